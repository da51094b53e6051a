/*
 * Carries the start from arguments to the running app: parse, answer help or version, check the
 * data folder and settings, branch to headless calibration, read the script, run App. A step that
 * finds a problem prints it to the error stream and returns 2, so App is built only once all of
 * them have passed.
 */
using Studio.Desktop;
using Studio.Platform.Core;
using Studio.Platform.Input;

StartupClock.Begin();
Options options;
try { options = Options.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine($"studio: {e.Message}");
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine($"studio {AppVersion.Text}");
    return 0;
}

string dataDir = options.DataDir ?? DataFolders.DefaultPersistent;
// The settings check runs only when the folder check finds nothing, so one problem is reported at
// a time.
if ((StartupChecks.DataFolderProblem(dataDir) ?? StartupChecks.SettingsProblem(dataDir)) is { } problem)
{
    Console.Error.WriteLine($"studio: {problem}");
    return 2;
}

// Headless, calibration is a command; in a window it is a screen showing the camera's picture.
if (options.Calibrate && options.Headless) return CalibrateCommand.Run(options, dataDir);
// This replaces a scene given with --scene.
if (options.Calibrate) options = options with { Scene = Studio.Shell.CalibrationScene.SceneName };

List<ScriptCommand>? script = null;
if (options.ScriptFile is { } scriptPath)
{
    var text = StartupChecks.ReadScript(scriptPath, out var scriptProblem);
    if (text is null)
    {
        Console.Error.WriteLine($"studio: {scriptProblem}");
        return 2;
    }
    try { script = InputScript.Parse(text); }
    catch (ScriptException e)
    {
        Console.Error.WriteLine($"studio: {scriptPath}: {e.Message}");
        return 2;
    }
}

StartupClock.EndPhase("options");
return new App(options, script).Run();
