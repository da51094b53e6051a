/*
 * Wraps a child process whose output handlers append lines to a shared list while test threads
 * read it. The gate lock guards that list and the closed flag, and each change pulses it to wake
 * callers blocked in WaitForLine. Reading begins in the constructor, so early lines are kept for
 * later calls. Disposing kills the process tree if it is still running.
 */
using System.Diagnostics;

namespace Lan.Namespaces.Tests.Harness;

/// <summary>A program running inside one test host; its output is collected line by line.</summary>
public sealed class HostProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    internal HostProcess(string name, ProcessStartInfo start)
    {
        Name = name;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        _process = new Process { StartInfo = start };
        // A null Data marks the end of the stream. Standard output's end sets the closed flag;
        // standard error's end is ignored.
        _process.OutputDataReceived += (_, e) => { if (e.Data is null) Closed(); else Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => Add(e.Data is null ? null : "stderr: " + e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    public string[] Lines { get { lock (_gate) return _lines.ToArray(); } }

    public string Output => $"--- {Name} ---\n" + string.Join('\n', Lines);

    private bool _outputClosed;

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_gate) { _lines.Add(line); Monitor.PulseAll(_gate); }
    }

    private void Closed()
    {
        lock (_gate) { _outputClosed = true; Monitor.PulseAll(_gate); }
    }

    /// <summary>The first line that matches, waiting at most <paramref name="seconds"/>; null if none came.</summary>
    public string? WaitForLine(Func<string, bool> match, double seconds)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            while (true)
            {
                // Each pass rescans from the first line, so a line printed before the call also
                // matches. Scanning comes before the closed check, so the final lines are still
                // seen after the stream ends.
                foreach (var line in _lines) if (match(line)) return line;
                double left = seconds - clock.Elapsed.TotalSeconds;
                if (left <= 0 || _outputClosed) return null;
                // Wait releases the gate so handlers can add lines. It lasts at most 200 ms, or
                // less near the deadline: with 0.05 s left it waits 50 ms.
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(left * 1000, 200)));
            }
        }
    }

    /// <summary>Waits for the program to end by itself; false if it is still running after <paramref name="seconds"/>.</summary>
    public bool WaitForExit(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        // The timed overload can return before the asynchronous output handlers have finished;
        // this call waits for them, so Lines is complete once the method returns true.
        _process.WaitForExit();
        return true;
    }

    private bool _disposed;

    public void Dispose()
    {
        lock (_gate) { if (_disposed) return; _disposed = true; }
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        _process.Dispose();
    }
}
