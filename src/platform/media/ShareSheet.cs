using System.Diagnostics;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Platform.Media;

/// <summary>What was handed to the share sheet: a file (with its MIME type) or a text, the message and the sheet's title.</summary>
public sealed record SharedItem(string? FilePath, string? MimeType, string Message, string Title);

/// <summary>
/// The share sheet of the desktop: an in-app dialog with the title it is given, showing the file (with a
/// preview of a picture) and offering to open its folder and to copy its path, or, for a text, to copy it.
/// </summary>
public sealed class ShareSheet : Behaviour
{
    public const int SortOrder = 1000;

    /// <summary>The sheet on screen, or null.</summary>
    public static ShareSheet? Current { get; private set; }
    /// <summary>The last thing shared in this run.</summary>
    public static SharedItem? LastShared { get; private set; }

    /// <summary>Opens a folder in the desktop's file manager; replaced in tests.</summary>
    public static Action<string> FolderOpener { get; set; } = OpenWithDesktop;

    [NotCloned] public SharedItem? item;
    [NotCloned] public UIText? status;

    /// <summary>Shares one file: the sheet names it and offers its folder and its path.</summary>
    public static ShareSheet ShareFile(string path, string mimeType, string message, string title) =>
        Open(new SharedItem(Path.GetFullPath(path), mimeType, message, title));

    /// <summary>Shares a text: the sheet shows it and offers to copy it.</summary>
    public static ShareSheet ShareText(string message, string title) => Open(new SharedItem(null, null, message, title));

    /// <summary>Closes the sheet (the "Cerrar" button).</summary>
    public void Close()
    {
        SceneObject.Destroy();
        if (Current == this) Current = null;
    }

    public void CopyPath()
    {
        if (item?.FilePath is not { } path) return;
        Clipboard.Text = path;
        Say("Ruta copiada");
    }

    public void CopyText()
    {
        if (item is null) return;
        Clipboard.Text = item.Message;
        Say("Texto copiado");
    }

    public void OpenFolder()
    {
        if (item?.FilePath is not { } path) return;
        var folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder))
        {
            Say("La carpeta ya no existe");
            return;
        }
        try
        {
            FolderOpener(folder);
            Say("Carpeta abierta");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open folder '{folder}': {e.Message}");
            Say("No se pudo abrir la carpeta");
        }
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    private void Say(string text)
    {
        if (status is not null) status.Text = text;
    }

    private static ShareSheet Open(SharedItem item)
    {
        Current?.Close();
        LastShared = item;
        Log.Info(item.FilePath is null ? $"Share text with sheet '{item.Title}'" : $"Share '{item.FilePath}' ({item.MimeType}) with sheet '{item.Title}'");
        var sheet = Build(item);
        Current = sheet;
        return sheet;
    }

    private static ShareSheet Build(SharedItem item)
    {
        var canvas = UIFactory.Canvas("ShareSheet", SortOrder);
        // The backdrop takes every press, so nothing behind the sheet reacts while it is open.
        UIFactory.Image(canvas, "Backdrop", Theme.Backdrop).Rect!.Stretch();
        bool isFile = item.FilePath is not null;
        bool exists = isFile && File.Exists(item.FilePath);
        var preview = isFile && exists && item.MimeType?.StartsWith("image/", StringComparison.Ordinal) == true ? LoadPreview(item.FilePath!) : null;

        float width = 620, height = preview is null ? 300 : 560;
        var card = UIFactory.Panel(canvas, "Card", new Vector2(width, height));
        card.Rect!.PlaceAt(new(0.5f, 0.5f), Vector2.Zero, new(width, height));
        var title = UIFactory.Text(card, item.Title, Theme.FontTitle, TextAlign.MiddleCenter, Theme.Text, new Vector2(width - 40, 50), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -18), new(width - 40, 50));
        title.Bold = true;

        float y = -76;
        if (preview is not null)
        {
            var image = UIFactory.Image(card, "Preview", preview, new Vector2(width - 60, 280));
            image.Rect!.PlaceAt(new(0.5f, 1), new(0, y), new(width - 60, 280));
            image.RaycastTarget = false;
            y -= 292;
        }
        string line = !isFile ? item.Message
            : exists ? Path.GetFileName(item.FilePath!) : "No se encuentra el archivo";
        var name = UIFactory.Text(card, line, Theme.FontBody, TextAlign.MiddleCenter, exists || !isFile ? Theme.Text : Theme.Danger, new Vector2(width - 40, 40), "Subject");
        name.Rect!.PlaceAt(new(0.5f, 1), new(0, y), new(width - 40, 40));
        if (isFile) FitOnOneLine(name);
        if (isFile)
        {
            var path = UIFactory.Text(card, Path.GetDirectoryName(item.FilePath!) ?? "", Theme.FontSmall - 2, TextAlign.MiddleCenter, Theme.TextMuted, new Vector2(width - 40, 30), "Folder");
            path.Rect!.PlaceAt(new(0.5f, 1), new(0, y - 40), new(width - 40, 30));
            FitOnOneLine(path);
        }
        var status = UIFactory.Text(card, "", Theme.FontSmall, TextAlign.MiddleCenter, Theme.Accent, new Vector2(width - 40, 28), "Status");
        status.Rect!.PlaceAt(new(0, 0), new(20, 92), new(width - 40, 28));

        var sheet = canvas.SceneObject.AddComponent<ShareSheet>(s => { s.item = item; s.status = status; });
        var buttons = isFile
            ? new (string text, Action action, UIFactory.ButtonStyle style)[] { ("Abrir carpeta", sheet.OpenFolder, UIFactory.ButtonStyle.Normal), ("Copiar ruta", sheet.CopyPath, UIFactory.ButtonStyle.Normal), ("Cerrar", sheet.Close, UIFactory.ButtonStyle.Primary) }
            : [("Copiar texto", sheet.CopyText, UIFactory.ButtonStyle.Normal), ("Cerrar", sheet.Close, UIFactory.ButtonStyle.Primary)];
        float bw = 180, gap = 14, total = buttons.Length * bw + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UIFactory.Button(card, buttons[i].text, buttons[i].action, new Vector2(bw, 56), buttons[i].style);
            b.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(-total / 2 + bw / 2 + i * (bw + gap), 24), new(bw, 56));
            if (buttons[i].text != "Cerrar" && isFile && !exists) b.Interactable = false;
        }
        return sheet;
    }

    // A name or folder stays inside the card, as typed: a long one keeps its start and end around "…".
    private static void FitOnOneLine(UIText text)
    {
        text.RichText = false;
        text.Wrap = false;
        text.Ellipsis = true;
        text.EllipsisInMiddle = true;
    }

    private static Sprite? LoadPreview(string path)
    {
        try { return Sprite.Whole(Png.Decode(File.ReadAllBytes(path)), "shared picture"); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"No preview for '{path}': {e.Message}");
            return null;
        }
    }

    // The folder goes to the opener as one argument, never through a shell.
    private static void OpenWithDesktop(string folder)
    {
        using var p = Process.Start(new ProcessStartInfo("xdg-open", [folder]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("xdg-open did not start");
    }
}
