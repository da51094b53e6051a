using Studio.Desktop;
using Studio.Platform.Core;
using Studio.Platform.Input;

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

List<ScriptCommand>? script = null;
if (options.ScriptFile is { } scriptPath)
{
    try { script = InputScript.Parse(File.ReadAllText(scriptPath)); }
    catch (ScriptException e)
    {
        Console.Error.WriteLine($"studio: {scriptPath}: {e.Message}");
        return 2;
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"studio: cannot read script {scriptPath}: {e.Message}");
        return 2;
    }
}

return new App(options, script).Run();
