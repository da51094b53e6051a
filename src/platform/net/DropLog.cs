using System.Collections.Concurrent;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// Log lines about refused or dropped input from peers, at most one a second for each kind: a peer that
/// floods the host with bad messages would otherwise fill the log file as fast as it can send. The first line
/// of a kind is written at once; the next one a second later says how many were left out in between.
/// </summary>
public static class DropLog
{
    private const long IntervalMs = 1000;

    private sealed class Kind
    {
        public long LastWrittenMs = -IntervalMs;
        public int Skipped;
    }

    private static readonly ConcurrentDictionary<string, Kind> s_kinds = new();

    /// <summary>Notes a dropped message; <paramref name="kind"/> groups lines that say the same thing about different senders or ids.</summary>
    public static void Warning(string kind, string line)
    {
        var k = s_kinds.GetOrAdd(kind, static _ => new Kind());
        long now = Environment.TickCount64;
        lock (k)
        {
            if (now - k.LastWrittenMs < IntervalMs)
            {
                k.Skipped++;
                return;
            }
            k.LastWrittenMs = now;
            int skipped = k.Skipped;
            k.Skipped = 0;
            Log.Warning(skipped == 0 ? line : $"{line} (and {skipped} more like it in the last second)");
        }
    }

    /// <summary>Forgets what was written: a new session reports its first drop of each kind at once.</summary>
    public static void Clear() => s_kinds.Clear();

    /// <summary>A line that is its own kind.</summary>
    public static void Warning(string line) => Warning(line, line);
}
