/// <summary>A test that opens a real window (one per test process: raylib has one): skipped, saying why, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display; run under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test ...";
    }
}
