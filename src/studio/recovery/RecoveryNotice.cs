using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Recovery;

/// <summary>Shows a recovery message on the scene's toast, making one over everything when the scene has none.</summary>
public static class RecoveryNotice
{
    /// <summary>Says that a copy could not be read; it is left on disk, untouched.</summary>
    public static void Damaged(InvalidDataException e) =>
        Show("La copia de recuperación está dañada y no se pudo abrir: " + e.Message, error: true);

    public static void Show(string message, bool error)
    {
        if (error) Log.Error($"Shown to the user: {message}");
        else Log.Info($"Shown to the user: {message}");
        var toast = Scenes.Active.FindFirst<Toast>();
        if (!toast.Exists()) toast = Toast.Create(Studio.Platform.UI.UIFactory.Canvas("RecoveryNotice", sortOrder: 300));
        toast!.Show(message, error);
    }
}
