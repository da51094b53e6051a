using System.Runtime.CompilerServices;

/// <summary>
/// Every test run checks the cameras' kept draw lists against a fresh collection each frame (in this process
/// and in the app processes it starts), so a change that was never told fails a test instead of leaving a
/// stale picture.
/// </summary>
internal static class VerifyDraws
{
    [ModuleInitializer]
    internal static void TurnOn() => Environment.SetEnvironmentVariable("STUDIO_VERIFY_DRAWS", "1");
}
