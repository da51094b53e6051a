/*
 * Starts child programs for the tests and returns their exit code with all they printed. Run
 * builds the command line for the built program and passes it to RunProgram, which other tests
 * call directly for scripts and installed copies.
 */
using System.Diagnostics;

namespace Studio.Desktop.Tests;

/// <summary>Runs the built executable with arguments and a bounded wait.</summary>
public static class StudioProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "studio.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static (int exitCode, string output) Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return RunProgram(psi, timeout);
    }

    /// <summary>Runs <paramref name="psi"/> to its end (killed after <paramref name="timeout"/>); its standard output, then its errors.</summary>
    public static (int exitCode, string output) RunProgram(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree, because a script's own children would otherwise live on.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not finish within {timeout}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// The caller owns the folder; nothing here deletes it.
    /// </summary>
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "studio-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
