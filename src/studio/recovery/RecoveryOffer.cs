/*
 * Offers recovery copies on a card when its scene object starts. OnStart takes the store's list,
 * keeps the readable copies of known modes and renames the others aside; Build then draws the card
 * from both results. Row wires each copy's two buttons to the store and to the recover callback.
 * The store has to be assigned before OnStart runs, since without it nothing is listed. Close
 * destroys the shared overlay, and _rowsLeft tells the discard buttons when the last row is gone.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Recovery;

/// <summary>
/// The main menu's offer of the recovery copies found: one row per mode with its picture, when it was
/// written, and "Recuperar" or "Descartar" (which asks once more on the button itself). Copies that cannot be
/// read are set aside and named, never offered or written over.
/// </summary>
public sealed class RecoveryOffer : Behaviour
{
    /// <summary>
    /// ConfirmDiscardText is also state: the discard button compares its own label with it to tell
    /// the first press from the second.
    /// </summary>
    public const string RecoverText = "Recuperar", DiscardText = "Descartar", ConfirmDiscardText = "¿Descartar?", LaterText = "Más tarde";
    private const float RowHeight = 112, CardWidth = 900;

    [NotCloned] public RecoveryStore? store;
    /// <summary>Opens a mode's scene with a recovered copy.</summary>
    [NotCloned] public Action<RecoveryCopy>? recover;
    /// <summary>Shown after the title of a copy an earlier session left.</summary>
    public const string PreviousText = "copia anterior";
    /// <summary>Said of shared work, which opens in this device's own mode.</summary>
    public const string OpensInText = "Se abre en ";
    [NotCloned] private SceneObject? _overlay;
    [NotCloned] private int _rowsLeft;

    /// <summary>The set-aside notes shown (tests read them).</summary>
    public List<string> SetAsideNotes { get; } = new();

    protected override void OnStart()
    {
        if (store is null) return;
        var copies = new List<StoredCopy>();
        foreach (var found in store.List())
        {
            // Copy is null when decoding failed or the mode inside differs from the file name; one
            // that decodes may still name an unknown mode.
            if (found.Copy is { } copy && RecoveryHooks.IsMode(copy.Mode))
            {
                copies.Add(found);
                continue;
            }
            string problem = found.Problem ?? $"it is of an unknown mode '{found.Mode}'";
            // The new name no longer ends in the store's extension, so the next List passes over
            // it; null means the move failed and the file keeps its name.
            var aside = RecoveryStore.SetAside(found.Path);
            Log.Error($"Recovery copy '{found.Path}' set aside: {problem}");
            SetAsideNotes.Add(aside is null
                ? $"Una copia de recuperación no se pudo leer ni apartar: {Path.GetFileName(found.Path)}"
                : $"Una copia de recuperación estaba dañada o no es de Studio; se apartó como {Path.GetFileName(aside)}");
        }
        // Notes alone still open the card, so the user learns of a damaged copy.
        if (copies.Count == 0 && SetAsideNotes.Count == 0) return;
        Build(copies);
    }

    private void Build(List<StoredCopy> copies)
    {
        var root = UIFactory.Canvas("RecoveryOffer", sortOrder: 200);
        _overlay = root.SceneObject;
        var overlay = UIFactory.Node(root, "Overlay").Stretch();
        Overlay.Backdrop(overlay, 0.8f);
        int rows = Math.Min(copies.Count, 4);
        float notes = SetAsideNotes.Count > 0 ? 34 * Math.Min(SetAsideNotes.Count, 3) + 10 : 0;
        // Two copies and one note give 110 + 2 * 124 + 44 + 96 = 498: heading, rows with their
        // gaps, notes, then room for the bottom button.
        float height = 110 + rows * (RowHeight + 12) + notes + 96;
        var card = Overlay.Card(overlay, "Window", new Vector2(CardWidth, height), accentBarWidth: 120);

        var title = UIFactory.Text(card, RecoveryTexts.OfferTitle, Theme.FontTitle, TextAlign.MiddleLeft, Theme.Text, new Vector2(CardWidth - 60, 48), "Title");
        title.Rect!.PlaceAt(new(0, 1), new(30, -28), new(CardWidth - 60, 48));
        title.Bold = true;
        var sub = UIFactory.Text(card, copies.Count > 0 ? "Trabajo que no está guardado en ningún proyecto." : "No hay trabajo que recuperar.",
            Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(CardWidth - 60, 30), "Subtitle");
        sub.Rect!.PlaceAt(new(0, 1), new(30, -72), new(CardWidth - 60, 30));

        float y = -110;
        foreach (var copy in copies.Take(rows))
        {
            Row(card, copy, y);
            y -= RowHeight + 12;
        }
        // Zero when the card holds only notes; it then closes by the later button alone.
        _rowsLeft = rows;
        if (copies.Count > rows)
        {
            // List sorts newest first, so the copies left out are the oldest: six copies show four
            // rows and say 2.
            var more = UIFactory.Text(card, $"Hay {copies.Count - rows} copias más: se ofrecerán cuando recuperes o descartes estas.",
                Theme.FontSmall - 2, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(CardWidth - 300, 30), "More");
            more.Rect!.PlaceAt(new(0, 0), new(30, 40), new(CardWidth - 300, 30));
        }
        // y goes on from under the last row, or from -110 without rows. Notes past the third are
        // only in the log and SetAsideNotes.
        foreach (var note in SetAsideNotes.Take(3))
        {
            var t = UIFactory.Text(card, note, Theme.FontSmall - 2, TextAlign.MiddleLeft, Theme.Danger, new Vector2(CardWidth - 60, 30), "SetAside");
            t.Rect!.PlaceAt(new(0, 1), new(30, y - 4), new(CardWidth - 60, 30));
            t.RichText = false;
            t.Ellipsis = true;
            y -= 34;
        }
        var later = UIFactory.Button(card, LaterText, Close, new Vector2(220, 60), UIFactory.ButtonStyle.Quiet, "LaterButton");
        later.GetComponent<UIRect>()!.Place(new(1, 0), new(1, 0), new(1, 0), new(-30, 24), new(220, 60));
    }

    private void Row(Component card, StoredCopy stored, float y)
    {
        var copy = stored.Copy!;
        var row = UIFactory.Image(card, "Copy-" + copy.Mode, Theme.Surface, new Vector2(CardWidth - 60, RowHeight), 16);
        row.Rect!.PlaceAt(new(0, 1), new(30, y), new(CardWidth - 60, RowHeight));
        var thumb = UIFactory.Image(row, "Thumbnail", ToSprite(copy), new Vector2(160, 100));
        thumb.Rect!.PlaceAt(new(0, 0.5f), new(6, 0), new(160, 100));
        thumb.RaycastTarget = false;

        // A mode can have two rows, its current copy and its previous one; the suffix tells them
        // apart.
        var title = UIFactory.Text(row, RecoveryHooks.TitleOf(copy.Mode) + (stored.Previous ? " · " + PreviousText : ""), Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, new Vector2(360, 34), "Mode");
        title.Rect!.PlaceAt(new(0, 1), new(186, -14), new(360, 34));
        title.Ellipsis = true;
        title.Wrap = false;
        title.Bold = true;
        string about = "Copia de " + RecoveryTexts.When(copy.SavedAtUtc) + (copy.ProjectName.Length > 0 ? $" · proyecto «{copy.ProjectName}»" : "");
        string opensIn = RecoveryHooks.OpensIn(copy.Mode);
        if (opensIn != copy.Mode) about += "\n" + OpensInText + RecoveryHooks.TitleOf(opensIn);
        var when = UIFactory.Text(row, about, Theme.FontSmall - 1, TextAlign.UpperLeft, Theme.TextMuted, new Vector2(330, 56), "When");
        when.Rect!.PlaceAt(new(0, 1), new(186, -50), new(330, 56));
        when.RichText = false;

        var open = UIFactory.Button(row, RecoverText, null, new Vector2(150, 56), UIFactory.ButtonStyle.Primary, "RecoverButton");
        open.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-180, 0), new(150, 56));
        open.OnClick.Add(() =>
        {
            Close();
            // Comes before recover: it moves a previous copy's file into the current place, so the
            // mode opens owning it. What is recovered is already decoded in memory.
            store?.MakeCurrent(stored);
            recover?.Invoke(copy);
        });
        var discard = UIFactory.Button(row, DiscardText, null, new Vector2(150, 56), UIFactory.ButtonStyle.Danger, "DiscardButton");
        discard.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-16, 0), new(150, 56));
        discard.OnClick.Add(() =>
        {
            // A second press confirms: the copy is the only place this work still exists.
            if (discard.Label is { } label && label.Text != ConfirmDiscardText)
            {
                label.Text = ConfirmDiscardText;
                return;
            }
            // A previous copy's file is deleted here at once; a current one is only queued for the
            // store's worker.
            store?.Discard(stored);
            Log.Info($"Recovery copy of {copy.Mode} discarded");
            row.SceneObject.SetActive(false);
            if (--_rowsLeft <= 0) Close();
        });
    }

    /// <summary>
    /// Touches no file: copies left by the later button stay on disk and are listed at the next
    /// start. Does nothing while no card was built.
    /// </summary>
    public void Close() => _overlay?.Destroy();

    private static Sprite ToSprite(RecoveryCopy copy)
    {
        var t = copy.Thumbnail;
        if (t.Width == 0 || t.Height == 0) return ShellIcons.Save;
        var texture = new Texture2D(t.Width, t.Height, "recovery-" + copy.Mode);
        for (int y = 0; y < t.Height; y++)
        {
            // Rows are stored top first; textures count from the bottom.
            int from = y * t.Width * 4, to = (t.Height - 1 - y) * t.Width * 4;
            // With 160 by 100 pixels, row 0 starts at byte 0 and lands at 99 * 640 = 63360, the
            // texture's last row.
            Array.Copy(t.Rgba, from, texture.Pixels, to, t.Width * 4);
        }
        texture.Apply();
        return Sprite.Whole(texture, texture.Name);
    }
}
