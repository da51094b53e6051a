using System.Runtime.InteropServices;

namespace Studio.Platform.Audio;

/// <summary>
/// Stops libasound printing its own errors on the terminal. Without a sound card, opening the default
/// device makes it print some forty lines ("ALSA lib confmisc.c:855: cannot find card '0'", ...) before the
/// sound library gives up; the app says in one line of its own log that sound is off instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool s_done;

    /// <summary>Installs a handler that drops every message, where libasound exists; does nothing elsewhere.</summary>
    public static void Install()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Drop);
    }

    // The handler's type is variadic (file, line, function, err, fmt, ...); the caller owns the extra
    // arguments, so a callee that takes only the fixed ones is called safely.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int err, byte* fmt) { }
}
