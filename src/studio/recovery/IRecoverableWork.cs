namespace Studio.Recovery;

/// <summary>How a mode keeps its work when the person leaves and asks to save it.</summary>
public enum SaveKind
{
    /// <summary>Into the open project (a mode with projects; with none open, the person is shown where to create one).</summary>
    Project,
    /// <summary>As the recovery copy, offered again in the main menu (a mode without projects).</summary>
    KeepCopy,
    /// <summary>
    /// Nothing to ask on leaving: the work also lives on the other devices of a shared session. A copy of what
    /// this device saw is kept for the menu, which opens it in this device's own mode.
    /// </summary>
    Unasked,
}

/// <summary>
/// What the autosaver needs of a mode: whether its work changed, a copy of it, and how to bring a copy back.
/// Each mode has one small adapter; the autosaver, the leave question and the menu's offer are shared.
/// </summary>
public interface IRecoverableWork
{
    /// <summary>The mode's scene name: the recovery file's name and the scene a recovery opens.</summary>
    string Mode { get; }

    /// <summary>Changes whenever the work changes; cheap, read several times a second.</summary>
    long ChangeStamp { get; }

    /// <summary>Anything on screen worth keeping.</summary>
    bool HasWork { get; }

    SaveKind SaveKind { get; }

    /// <summary>Raised when the work went into a project without error (created, saved or opened): what is on screen is then stored.</summary>
    event Action? Stored;

    /// <summary>
    /// Takes what a copy needs now, on the main thread, and hands back the step that makes the copy on the
    /// recovery worker (it reads only what was taken here).
    /// </summary>
    Func<RecoveryCopy> Capture();

    /// <summary>Puts a recovered copy's work into the mode, replacing what is there. False (and a message on screen) when it cannot be read.</summary>
    bool Restore(RecoveryCopy copy);

    /// <summary>
    /// Starts saving into the open project. Returns false when there is none (the mode shows where to create
    /// one); else true, and <see cref="IsSaving"/> stays true until the save has ended, well or not.
    /// </summary>
    bool StartSave();

    bool IsSaving { get; }
}
