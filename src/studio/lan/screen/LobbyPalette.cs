using Studio.Platform.Core;

namespace Studio.Lan;

/// <summary>
/// The six row colours and the search for the next free one. The lobby holds at most six players, but a
/// request with every colour taken keeps the current colour rather than searching for ever.
/// </summary>
public static class LobbyPalette
{
    public static readonly Color[] Colors =
    [
        new(1, 0, 1, 1),
        new(1, 0, 0, 1),
        new(0, 1, 1, 1),
        new(0, 0, 1, 1),
        new(0, 1, 0, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
    ];

    public static int IndexOf(Color c) => Array.IndexOf(Colors, c);

    /// <summary>
    /// The index after <paramref name="current"/> (−1 for none, so the search starts at red) that no row
    /// holds, with <paramref name="inUse"/> updated; <paramref name="current"/> itself when none is free.
    /// </summary>
    public static int Next(int current, List<int> inUse)
    {
        int k = current < 0 ? -1 : inUse.IndexOf(current);
        int i = (Math.Max(current, 0) + 1) % Colors.Length;
        for (int tried = 0; inUse.Contains(i); tried++)
        {
            if (tried == Colors.Length) return current;
            i = (i + 1) % Colors.Length;
        }
        if (k >= 0) inUse[k] = i;
        else inUse.Add(i);
        return i;
    }
}
