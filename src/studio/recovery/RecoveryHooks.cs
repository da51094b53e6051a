using Studio.History;
using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Recovery;

/// <summary>
/// Joins recovery to the app's scenes as they load: every mode with recoverable work gets an autosaver (and
/// its undo keys), the main menu gets the offer of the copies found, and leaving a mode asks about unsaved
/// work. The modes themselves only say when their work changed and when it was stored.
/// </summary>
public static class RecoveryHooks
{
    private sealed record ModeEntry(string Title, Func<Scene, string, IRecoverableWork?> Find, string OpensIn);

    private static readonly Dictionary<string, ModeEntry> s_modes = new(StringComparer.Ordinal);
    private static RecoveryCopy? s_pendingRestore;

    /// <summary>Call after the scenes are registered (each fresh engine).</summary>
    public static void Install()
    {
        s_modes.Clear();
        foreach (var (scene, title, find, opensIn) in RecoverableModes.All) s_modes[scene] = new ModeEntry(title, find, opensIn);
        Scenes.Loaded += OnLoaded;
        Scenes.Leaving += OnLeaving;
        LevelManager.AskBeforeLeaving = LeaveGuard.AskBeforeLeaving;
        LeaveGuard.Reset();
        s_pendingRestore = null;
    }

    public static bool IsMode(string mode) => s_modes.ContainsKey(mode);

    public static string TitleOf(string mode) => s_modes.TryGetValue(mode, out var e) ? e.Title : mode;

    /// <summary>The scene <paramref name="mode"/>'s copy opens in: its own, or for shared work this device's own mode.</summary>
    public static string OpensIn(string mode) => s_modes.TryGetValue(mode, out var e) ? e.OpensIn : mode;

    /// <summary>The program is ending (its frame loop is over, the scene still whole): unsaved work is copied and written.</summary>
    public static void BeforeQuit()
    {
        if (Autosaver.Active is not { } saver) return;
        saver.CopyIfUnsaved();
        saver.store?.Flush(TimeSpan.FromSeconds(5));
    }

    /// <summary>Opens <paramref name="copy"/>'s mode with its work.</summary>
    public static void Recover(RecoveryCopy copy)
    {
        s_pendingRestore = copy;
        if (!Scenes.Load(OpensIn(copy.Mode))) s_pendingRestore = null;
    }

    // Another scene is about to replace this one (a leave without a question, a session's scene change).
    private static void OnLeaving(Scene scene) => Autosaver.Active?.CopyIfUnsaved();

    private static void OnLoaded(Scene scene)
    {
        if (scene.Name == MenuModes.MainMenuScene)
        {
            new SceneObject("RecoveryOffer").AddComponent<RecoveryOffer>(o =>
            {
                o.store = RecoveryStore.Current;
                o.recover = Recover;
            });
            return;
        }
        var restore = s_pendingRestore;
        s_pendingRestore = null;
        var work = s_modes.TryGetValue(scene.Name, out var entry) ? entry.Find(scene, scene.Name) : null;
        var undoable = work as IUndoRedo ?? scene.FindFirst<IUndoRedo>();
        if (work is null && undoable is null) return;
        var holder = new SceneObject("Autosaver");
        if (work is not null)
            holder.AddComponent<Autosaver>(a =>
            {
                a.work = work;
                a.store = RecoveryStore.Current;
                a.restore = restore is not null && OpensIn(restore.Mode) == scene.Name ? restore : null;
            });
        if (undoable is not null)
            holder.AddComponent<UndoKeys>(k =>
            {
                k.target = undoable;
                k.blocked = () => LeavePrompt.Shown is not null || ModalPanel.modalPanel is { IsShown: true };
            });
    }
}
