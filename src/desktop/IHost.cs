using Studio.Platform.Input;

namespace Studio.Desktop;

/// <summary>
/// Runs frames somewhere: in a window, or without one. Opening comes in three steps so that the slowest part
/// of a start, the window itself, runs alongside the engine's set-up on another thread:
/// <see cref="BeginOpen"/> on the main thread, <see cref="Prepare"/> on the set-up thread once the engine
/// is set up, then <see cref="Open"/> on the main thread once both are done.
/// </summary>
internal interface IHost
{
    /// <summary>Starts what needs no engine state (the window); touches nothing the set-up thread uses.</summary>
    void BeginOpen();

    /// <summary>On the set-up thread: the work opening needs that uses the engine but not the display (reading settings, painting).</summary>
    void Prepare();

    /// <summary>Finishes opening; with <paramref name="scripted"/> set, input comes from the script instead of the user.</summary>
    void Open(ScriptedInput? scripted);

    /// <summary>Runs one frame and, when <paramref name="screenshot"/> is set, saves the drawn frame there as PNG.</summary>
    void Frame(string? screenshot);

    bool CloseRequested { get; }

    /// <summary>True when something the run was asked for (a screenshot) could not be done.</summary>
    bool Failed { get; }

    void Close();
}
