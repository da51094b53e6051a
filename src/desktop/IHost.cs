using Studio.Platform.Input;

namespace Studio.Desktop;

/// <summary>Runs frames somewhere: in a window, or without one.</summary>
internal interface IHost
{
    /// <summary>Opens the host; with <paramref name="scripted"/> set, input comes from the script instead of the user.</summary>
    void Open(ScriptedInput? scripted);

    /// <summary>Runs one frame and, when <paramref name="screenshot"/> is set, saves the drawn frame there as PNG.</summary>
    void Frame(string? screenshot);

    bool CloseRequested { get; }

    /// <summary>True when something the run was asked for (a screenshot) could not be done.</summary>
    bool Failed { get; }

    void Close();
}
