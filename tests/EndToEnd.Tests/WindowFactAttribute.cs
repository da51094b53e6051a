namespace EndToEnd.Tests;

/// <summary>A test that needs a display for the real window; skipped, with the reason, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (StudioProcess.SkipReason is { } reason) Skip = reason;
    }
}
