using System.Runtime.InteropServices;

namespace Studio.Platform.Media;

/// <summary>
/// Keeps the video codecs' own console lines (a hardware encoder that is not there, a fallback tag) out of
/// the terminal. Their log level is read from the process environment when the video library first opens a
/// file, so it is set in the native environment, not only in .NET's copy of it; a value the user set stays.
/// </summary>
internal static partial class QuietVideoLibrary
{
    private const string Variable = "OPENCV_FFMPEG_LOGLEVEL";
    private static bool s_applied;

    public static void Apply()
    {
        if (s_applied) return;
        s_applied = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        if (Environment.GetEnvironmentVariable(Variable) is not null) return;
        try { _ = SetEnv(Variable, "-8", 0); } // -8: the codecs' "quiet"
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
