/*
 * Starts a command without a shell, feeds it optional input and returns its exit code with
 * standard output followed by standard error. Try reports a failed start or a timeout as an exit
 * code, while Run and RunWithInput turn any nonzero code into an exception.
 */
using System.Diagnostics;

namespace Lan.Namespaces.Tests.Harness;

/// <summary>Runs one command of the harness (ip, nft, apt-get...) with a time limit.</summary>
internal static class Shell
{
    public static (int exitCode, string output) Try(string file, IEnumerable<string> args, double seconds = 30, string? stdin = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin is not null,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        Process p;
        // A command that cannot be started gives 127, the code shells use for a command not found,
        // so callers need just one check.
        try { p = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e) { return (127, $"{file}: {e.Message}"); }
        using (p)
        {
            // Both streams are drained before input is written or exit awaited; otherwise a child
            // filling one pipe would block and never finish.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // Closing the input signals its end, which a command reading to the end, such as nft
            // -f -, needs before it can act.
            if (stdin is not null) { p.StandardInput.Write(stdin); p.StandardInput.Close(); }
            if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return (124, $"{file} {string.Join(' ', args)}: no answer within {seconds} s");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
    }

    /// <summary>Runs a command that must succeed.</summary>
    public static string Run(string file, params string[] args) => RunWithInput(file, null, args);

    public static string RunWithInput(string file, string? stdin, params string[] args)
    {
        var (code, output) = Try(file, args, stdin: stdin);
        if (code != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({code}): {output.Trim()}");
        return output;
    }

    public static bool Exists(string command) => Try("sh", ["-c", $"command -v {command}"], 5).exitCode == 0;
}
