using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// The project browser's grid of cards in a scroll view. As many columns as fit the view; only the rows in
/// view (and one past) have cards, a few cards reused as the list scrolls, so a thousand projects cost what
/// a dozen do. Pictures come from the cache as the cards showing them need them.
/// </summary>
public sealed class ProjectGrid : Behaviour
{
    public const float Gap = 12, MinCardWidth = 230, Inset = 6;

    public UIScrollView? scroll;
    public UIRect? content;
    public UIText? emptyText;
    public ProjectBrowser? browser;

    [NotCloned] private readonly List<ProjectCardView> _pool = new();
    [NotCloned] private IReadOnlyList<ProjectBrowser.Entry> _entries = [];
    [NotCloned] private ProjectPictureCache? _pictures;
    [NotCloned] private float _laidWidth = -1;

    /// <summary>Cards showing a project now, in grid order.</summary>
    public IEnumerable<ProjectCardView> ShownCards => _pool.Where(c => c.SceneObject.ActiveSelf && c.Entry is not null);

    public int Columns { get; private set; } = 1;
    public float CardWidth { get; private set; } = MinCardWidth;
    public float RowHeight => ProjectCardView.HeightFor(CardWidth) + Gap;

    /// <summary>Shows these projects, in this order; the view keeps its place when it can.</summary>
    public void Show(IReadOnlyList<ProjectBrowser.Entry> entries, string emptyMessage)
    {
        _entries = entries;
        if (emptyText is not null)
        {
            emptyText.Text = emptyMessage;
            emptyText.SceneObject.SetActive(entries.Count == 0);
        }
        Arrange();
    }

    /// <summary>A picture changed or went: the card showing it asks again.</summary>
    public void ForgetPicture(ProjectKind kind, int id) => _pictures?.Forget(kind, id);

    /// <summary>Scrolls so the project's card is wholly in view.</summary>
    public void ScrollTo(ProjectBrowser.Entry entry)
    {
        int index = IndexOf(entry);
        if (index < 0 || content is null || scroll?.Viewport is not { } view) return;
        float top = Inset + index / Columns * RowHeight, bottom = top + RowHeight - Gap;
        var p = content.AnchoredPosition;
        if (top < p.Y) p.Y = top;
        else if (bottom > p.Y + view.Size.Y) p.Y = bottom - view.Size.Y;
        content.AnchoredPosition = p;
        Arrange();
    }

    protected override void OnLateUpdate()
    {
        _pictures?.Pump();
        Arrange();
    }

    protected override void OnDestroyed() => _pictures?.Dispose();

    private int IndexOf(ProjectBrowser.Entry entry)
    {
        for (int i = 0; i < _entries.Count; i++) if (ReferenceEquals(_entries[i], entry)) return i;
        return -1;
    }

    // Columns from the view's width, the content as tall as every row, and cards bound to the rows in view.
    private void Arrange()
    {
        if (content is null || browser is null || scroll?.Viewport is not { } view) return;
        float width = view.Size.X - 2 * Inset;
        if (width <= 0) return;
        Columns = Math.Max(1, (int)((width + Gap) / (MinCardWidth + Gap)));
        CardWidth = MathF.Floor((width - (Columns - 1) * Gap) / Columns);
        int rows = (_entries.Count + Columns - 1) / Columns;
        content.SizeDelta = content.SizeDelta with { Y = 2 * Inset + Math.Max(0, rows * RowHeight - Gap) };
        if (CardWidth != _laidWidth)
        {
            foreach (var card in _pool) card.Lay(CardWidth);
            _laidWidth = CardWidth;
        }

        float scrolled = Math.Max(0, content.AnchoredPosition.Y - Inset);
        int firstRow = (int)(scrolled / RowHeight);
        int lastRow = (int)((scrolled + view.Size.Y) / RowHeight);
        int first = firstRow * Columns, end = Math.Min(_entries.Count, (lastRow + 1) * Columns);
        int needed = Math.Max(0, end - first);
        while (_pool.Count < needed)
        {
            var card = ProjectCardView.Create(content, browser);
            card.Lay(CardWidth);
            _pool.Add(card);
        }

        for (int k = 0; k < _pool.Count; k++)
        {
            var card = _pool[k];
            int index = first + k;
            var entry = index < end ? _entries[index] : null;
            if (!ReferenceEquals(card.Entry, entry)) card.Bind(entry);
            if (entry is null) continue;
            int row = index / Columns, column = index % Columns;
            card.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(Inset + column * (CardWidth + Gap), -(Inset + row * RowHeight)), new(CardWidth, ProjectCardView.HeightFor(CardWidth)));
            if (entry.hasPicture) card.ShowPicture(Pictures()?.Get(entry.StoredKind, entry.id));
        }
    }

    private ProjectPictureCache? Pictures()
    {
        if (_pictures is null && DatabaseManager.Instance.Exists()) _pictures = new ProjectPictureCache(DatabaseManager.Instance!);
        return _pictures;
    }
}
