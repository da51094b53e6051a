using System.Diagnostics;
using System.Runtime.CompilerServices;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>
/// What one participant may ask of the host: a number of commands of a kind each second, and shared objects
/// up to a total every device can still hold and draw. Without them one device could send ten thousand cube
/// commands in under a second and every device would build them all. The host's own commands are its
/// user's and are not counted.
/// </summary>
public static class SessionLimits
{
    /// <summary>Networked objects a session holds at most (shared cubes and strokes, with the few session objects).</summary>
    public const int MaxSharedObjects = 10_000;

    public const string FullText = "Se ha llegado al máximo de objetos compartidos: borra algo antes de añadir más.";
    public const string TooFastText = "Demasiadas órdenes seguidas: algunas no se han hecho.";

    private sealed class Window
    {
        public long StartMs;
        public int Count;
    }

    private static readonly ConditionalWeakTable<NetConnection, Dictionary<string, Window>> s_windows = new();
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();

    /// <summary>
    /// Host: true when <paramref name="command"/> from the sender of <paramref name="b"/> is within
    /// <paramref name="perSecond"/>. <paramref name="firstRefusal"/> is set on the first refusal of a second,
    /// the one worth telling the sender about.
    /// </summary>
    public static bool Allow(NetBehaviour b, string command, int perSecond, out bool firstRefusal)
    {
        firstRefusal = false;
        var who = MPGameManager.SenderOf(b);
        if (who is null || who.IsLocal) return true;
        var windows = s_windows.GetOrCreateValue(who);
        if (!windows.TryGetValue(command, out var w)) windows[command] = w = new Window { StartMs = s_clock.ElapsedMilliseconds };
        long now = s_clock.ElapsedMilliseconds;
        if (now - w.StartMs >= 1000) { w.StartMs = now; w.Count = 0; }
        if (++w.Count <= perSecond) return true;
        firstRefusal = w.Count == perSecond + 1;
        DropLog.Warning(command + " over the rate", $"{command} from {who}: more than {perSecond} a second; dropped");
        return false;
    }

    /// <summary>Host: room for one more shared object; false (with a log line) when the session is full.</summary>
    public static bool RoomForOneMore(NetBehaviour b, string command)
    {
        if (b.Identity.Manager?.server is not { Active: true } s || s.Objects.Count < MaxSharedObjects) return true;
        DropLog.Warning(command + " over the object cap", $"{command} refused: the session already holds {MaxSharedObjects} shared objects");
        return false;
    }
}
