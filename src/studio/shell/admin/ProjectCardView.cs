using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// One card of the project browser's grid: the project's picture (its mode's icon while it has none), kind,
/// name, date and size; pressing the card opens the project, its two buttons rename and delete it. The grid
/// keeps a few of these and binds them to whichever projects are in view.
/// </summary>
public sealed class ProjectCardView : Behaviour
{
    public const float Padding = 8, NameHeight = 28, MetaHeight = 22, ButtonHeight = 36;

    public UIImage? background;
    public UIImage? picture;
    public UIImage? icon;
    public UIImage? badge;
    public UIText? badgeText;
    public UIText? nameText;
    public UIText? metaText;
    public UIButton? renameButton;
    public UIButton? deleteButton;

    [NotCloned] private ProjectBrowser.Entry? _entry;
    [NotCloned] private ProjectBrowser? _browser;

    public ProjectBrowser.Entry? Entry => _entry;

    /// <summary>The card's height for a width: a 16:9 picture and three rows under it.</summary>
    public static float HeightFor(float width) => PictureHeight(width) + NameHeight + MetaHeight + ButtonHeight + 5 * Padding;

    private static float PictureHeight(float width) => MathF.Round((width - 2 * Padding) * 9 / 16);

    public static ProjectCardView Create(UIRect parent, ProjectBrowser browser)
    {
        var card = UIFactory.Image(parent, "ProjectCard", Theme.SurfaceAlt, new Vector2(240, 240), 12);
        var open = card.SceneObject.AddComponent<UIButton>(b => b.TargetGraphic = card);
        var picture = UIFactory.Image(card, "Picture", Theme.Control, new Vector2(224, 126), 8);
        picture.RaycastTarget = false;
        var icon = UIFactory.Image(picture, "Icon", ShellIcons.Cubes, new Vector2(64, 64));
        icon.Rect!.PlaceAt(new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        icon.RaycastTarget = false;
        var badge = UIFactory.Image(picture, "Kind", Theme.Panel.WithAlpha(0.85f), new Vector2(80, 26), 8);
        badge.Rect!.PlaceAt(new(0, 1), new(8, -8), new(80, 26));
        badge.RaycastTarget = false;
        var badgeText = UIFactory.Label(badge, "", Theme.FontSmall - 6, TextAlign.MiddleCenter, Theme.Accent);
        var name = UIFactory.Text(card, "", Theme.FontBody - 4, TextAlign.MiddleLeft, Theme.Text, null, "Name");
        name.Bold = true;
        name.RichText = false; // names are shown as typed
        name.Wrap = false;
        name.Ellipsis = true;
        var meta = UIFactory.Text(card, "", Theme.FontSmall - 6, TextAlign.MiddleLeft, Theme.TextMuted, null, "Meta");
        meta.RichText = false;
        meta.Wrap = false;
        meta.Ellipsis = true;

        var view = card.SceneObject.AddComponent<ProjectCardView>(v =>
        {
            v.background = card; v.picture = picture; v.icon = icon; v.badge = badge; v.badgeText = badgeText; v.nameText = name; v.metaText = meta;
            v._browser = browser;
        });
        open.OnClick.Add(() => { if (view._entry is { } e) browser.Open(e); });
        var rename = UIFactory.Button(card, "Renombrar", () => { if (view._entry is { } e) browser.BeginRename(e); }, new Vector2(110, ButtonHeight), UIFactory.ButtonStyle.Normal, "RenameButton");
        rename.Label!.FontSize = Theme.FontSmall - 4;
        var delete = UIFactory.Button(card, "Eliminar", () => { if (view._entry is { } e) browser.AskDelete(e); }, new Vector2(110, ButtonHeight), UIFactory.ButtonStyle.Danger, "DeleteButton");
        delete.Label!.FontSize = Theme.FontSmall - 4;
        view.renameButton = rename;
        view.deleteButton = delete;
        view.Lay(240);
        return view;
    }

    /// <summary>Places the card's parts for a card <paramref name="width"/> wide.</summary>
    public void Lay(float width)
    {
        float ph = PictureHeight(width), inner = width - 2 * Padding;
        GetComponent<UIRect>()!.SizeDelta = new Vector2(width, HeightFor(width));
        picture!.Rect!.PlaceAt(new(0.5f, 1), new(0, -Padding), new(inner, ph));
        float y = -Padding - ph - Padding;
        nameText!.Rect!.PlaceAt(new(0.5f, 1), new(0, y), new(inner, NameHeight));
        metaText!.Rect!.PlaceAt(new(0.5f, 1), new(0, y - NameHeight), new(inner, MetaHeight));
        float half = (inner - Padding) / 2;
        renameButton!.GetComponent<UIRect>()!.PlaceAt(new(0, 0), new(Padding, Padding), new(half, ButtonHeight));
        deleteButton!.GetComponent<UIRect>()!.PlaceAt(new(1, 0), new(-Padding, Padding), new(half, ButtonHeight));
    }

    /// <summary>Shows <paramref name="entry"/> (null hides the card); the picture is filled in by <see cref="ShowPicture"/>.</summary>
    public void Bind(ProjectBrowser.Entry? entry)
    {
        _entry = entry;
        SceneObject.SetActive(entry is not null);
        if (entry is null) return;
        var kind = entry.StoredKind;
        nameText!.Text = ProjectNames.Display(entry.name);
        var when = entry.savedUtc ?? entry.createdUtc;
        metaText!.Text = $"{(when is { } t ? ProjectCardText.Date(t) : "sin fecha")} · {ProjectCardText.Size(entry.size)}";
        badgeText!.Text = ProjectCardText.KindName(kind);
        badgeText.Color = kind == ProjectKind.Cubes ? Theme.Accent : Theme.Info;
        icon!.Sprite = kind == ProjectKind.Cubes ? ShellIcons.Cubes : ShellIcons.Lines;
        icon.Color = kind == ProjectKind.Cubes ? Theme.Accent.WithAlpha(0.7f) : Theme.Info.WithAlpha(0.7f);
        ShowPicture(null);
    }

    /// <summary>The project's picture, or its mode's icon when it has none (yet).</summary>
    public void ShowPicture(Sprite? sprite)
    {
        if (picture is null) return;
        picture.Sprite = sprite;
        picture.Color = sprite is null ? Theme.Control : Color.White;
        icon?.SceneObject.SetActive(sprite is null);
    }
}
