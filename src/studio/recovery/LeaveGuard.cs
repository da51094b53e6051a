using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>
/// Leaving a mode with unsaved work asks first: "Menú" and the window's close button both come here. Without
/// unsaved work nothing is asked here (the mode's own question, if any, stays as it was).
/// </summary>
public static class LeaveGuard
{
    public const string NoProjectOpen = "Para guardar, abre Proyectos, escribe un nombre y pulsa Crear (o abre un proyecto).";

    /// <summary>Set once the person agreed to close the program; the host then ends the frame loop.</summary>
    public static bool QuitApproved { get; private set; }

    /// <summary>
    /// Asks before <paramref name="leave"/> when the active mode has unsaved work; true when it asked (the leave
    /// then runs, or not, from the answer), false when there was nothing to ask about.
    /// </summary>
    public static bool AskBeforeLeaving(Action leave)
    {
        var saver = Autosaver.Active;
        if (saver?.work is not { } work || !saver.HasUnsavedWork || work.SaveKind == SaveKind.Unasked) return false;
        if (LeavePrompt.Shown is not null) return true;
        string detail = work.SaveKind == SaveKind.Project
            ? "Guarda tus cambios en el proyecto, descártalos o sigue trabajando."
            : "Esta obra no se guarda en proyectos: puedes dejarla para recuperarla desde el menú, descartarla o seguir pintando.";
        LeavePrompt.Show(work.SaveKind, detail,
            save: () => Save(saver, work, leave),
            discard: () =>
            {
                saver.Discard();
                leave();
            });
        return true;
    }

    /// <summary>The window's close button: closes at once without unsaved work, else asks first.</summary>
    public static void RequestQuit()
    {
        if (QuitApproved) return;
        if (!AskBeforeLeaving(() => QuitApproved = true)) QuitApproved = true;
    }

    /// <summary>For a new run of the frame loop (tests start several in one process).</summary>
    public static void Reset() => QuitApproved = false;

    private static void Save(Autosaver saver, IRecoverableWork work, Action leave)
    {
        if (work.SaveKind == SaveKind.KeepCopy)
        {
            saver.CopyNow();
            leave();
            return;
        }
        if (!work.StartSave())
        {
            RecoveryNotice.Show(NoProjectOpen, error: true);
            return;
        }
        saver.StartRoutine(LeaveOnceSaved(saver, work, leave));
    }

    // A save may take several frames (lines are written off the frame thread, and the mode takes the answer
    // up a frame later). A failed one has said why on screen: stay.
    private static IEnumerator<Wait> LeaveOnceSaved(Autosaver saver, IRecoverableWork work, Action leave)
    {
        while (work.IsSaving) yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        if (!saver.HasUnsavedWork) leave();
    }
}
