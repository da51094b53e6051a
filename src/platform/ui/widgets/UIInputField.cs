using System.Globalization;
using System.Numerics;
using System.Text;
using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Platform.UI;

/// <summary>
/// A one-line text input. A press on it starts editing and puts the caret at the nearest character
/// boundary; typed characters, including á é í ó ú ñ ¿ ¡, go in at the caret. Left/Right move the caret by a
/// character, Home/End to the ends, Backspace removes the character before it and Delete the one after
/// (held keys repeat). The text scrolls so the caret stays in view. Enter or Escape, or a press elsewhere,
/// ends editing and runs <see cref="OnEndEdit"/>. The placeholder shows while the text is empty.
/// </summary>
public sealed class UIInputField : UISelectable, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.04f, CaretBlink = 0.53f;
    /// <summary>Room kept at the right edge so a caret after the last visible character still shows.</summary>
    private const float CaretRoom = 4f, CaretWidth = 2.5f;
    private static readonly Key[] RepeatingKeys = [Key.Left, Key.Right, Key.Backspace, Key.Delete];

    private string _text = "";
    private int[] _bounds = [0];
    private int _caret, _scroll, _visibleEnd;
    private float _alignOffset;
    private Key _heldKey;
    private float _heldTime, _caretTime;
    private UIImage? _caretMark;
    [NotCloned] private (string text, int caret, float width, float size, bool bold, float scale, TextMeasure measure, TextAlign align)? _viewKey;

    public Listeners<string> OnValueChanged { get; private set; } = new();
    public Listeners<string> OnEndEdit { get; private set; } = new();
    /// <summary>Text was cut to <see cref="CharacterLimit"/> (typed, pasted or set); the argument is the limit.</summary>
    public Listeners<int> OnLimitReached { get; private set; } = new();

    /// <summary>The label that shows the text.</summary>
    public UIText? TextComponent { get; set; }
    /// <summary>The label shown while the text is empty.</summary>
    public UIText? Placeholder { get; set; }

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public bool IsEditing { get; private set; }

    protected override (UIGraphic? First, UIGraphic? Second) Companions => (TextComponent, Placeholder);

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Where the caret sits, as an index into <see cref="Text"/>; set values snap to the nearest
    /// earlier character boundary.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = SnapBack(Math.Clamp(value, 0, _text.Length));
            _caretTime = 0;
            Show();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Replaces the whole text; the caret goes to its end.</summary>
    private void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        bool cut = CharacterLimit > 0 && value.Length > CharacterLimit;
        if (cut) value = value[..Fit(value, CharacterLimit)];
        bool changed = value != _text;
        _scroll = 0;
        Commit(value, value.Length, notify && changed);
        if (cut) OnLimitReached.Invoke(CharacterLimit);
    }

    private void Commit(string text, int caret, bool notify)
    {
        if (!ReferenceEquals(text, _text))
        {
            _text = text;
            _bounds = Boundaries(text);
        }
        _caret = Math.Clamp(caret, 0, text.Length);
        Show();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected override void OnCreated() => Show();

    /// <summary>Starts editing, as a press on the field would.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable) UI.Select(SceneObject);
    }

    /// <summary>Ends editing, running the end-of-edit listeners.</summary>
    public void DeactivateInputField()
    {
        if (UI.Selected == SceneObject) UI.Select(null);
        else EndEdit();
    }

    public void OnSelect()
    {
        if (!IsInteractable) { UI.Select(null); return; }
        IsEditing = true;
        _caret = _text.Length;
        _caretTime = 0;
        _heldKey = Key.None;
        Show();
    }

    public void OnDeselect() => EndEdit();

    private void EndEdit()
    {
        if (!IsEditing) return;
        IsEditing = false;
        Show();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>A press while editing (the first press selects, then lands here) puts the caret at the
    /// character boundary nearest the pointer.</summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsEditing || !TextComponent.Exists() || TextComponent!.Rect is not { } rect) return;
        if (!rect.ScreenPointToLocal(e.Position, out var local)) return;
        Show(); // the view (scroll, alignment) the user sees
        float x = local.X - rect.Rect.Min.X - _alignOffset;
        int best = _scroll;
        float bestDistance = MathF.Abs(x);
        foreach (int b in _bounds)
        {
            if (b <= _scroll) continue;
            if (b > _visibleEnd) break;
            float d = MathF.Abs(Width(_scroll, b) - x);
            if (d < bestDistance) { best = b; bestDistance = d; }
        }
        CaretPosition = best;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (UI.Selected == SceneObject) UI.Select(null);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsEditing) return;
        if (!IsInteractable) { DeactivateInputField(); return; }

        if (Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }

        var text = _text;
        int caret = _caret;
        var typed = Clean(Input.Input.TypedText);
        if (typed.Length > 0)
        {
            if (CharacterLimit > 0 && text.Length + typed.Length > CharacterLimit)
            {
                typed = typed[..Fit(typed, Math.Max(0, CharacterLimit - text.Length))];
                OnLimitReached.Invoke(CharacterLimit);
            }
            text = text.Insert(caret, typed);
            caret += typed.Length;
        }
        if (Input.Input.GetKeyDown(Key.Home)) caret = 0;
        if (Input.Input.GetKeyDown(Key.End)) caret = text.Length;
        foreach (var key in RepeatingKeys)
        {
            for (int n = Presses(key); n > 0; n--)
            {
                var bounds = ReferenceEquals(text, _text) ? _bounds : Boundaries(text);
                switch (key)
                {
                    case Key.Left: caret = Previous(bounds, caret); break;
                    case Key.Right: caret = Next(bounds, caret); break;
                    case Key.Backspace when caret > 0:
                        int from = Previous(bounds, caret);
                        text = text.Remove(from, caret - from);
                        caret = from;
                        break;
                    case Key.Delete when caret < text.Length:
                        text = text.Remove(caret, Next(bounds, caret) - caret);
                        break;
                }
            }
        }

        bool changed = text != _text;
        if (changed || caret != _caret)
        {
            _caretTime = 0;
            Commit(changed ? text : _text, caret, notify: changed);
        }

        _caretTime += Time.Delta;
        Show();
    }

    /// <summary>How often a key acts this frame: once when it goes down, then repeating while held.</summary>
    private int Presses(Key key)
    {
        if (Input.Input.GetKeyDown(key))
        {
            _heldKey = key;
            _heldTime = 0;
            return 1;
        }
        if (key != _heldKey) return 0;
        if (!Input.Input.GetKey(key)) { _heldKey = Key.None; return 0; }
        float before = _heldTime;
        _heldTime += Time.Delta;
        return Repeats(_heldTime) - Repeats(before);

        static int Repeats(float held) => held < RepeatDelay ? 0 : 1 + (int)((held - RepeatDelay) / RepeatInterval);
    }

    // ---- the view: which part of the text shows, and where the caret is drawn ----

    private void Show()
    {
        if (Placeholder.Exists()) Placeholder!.Enabled = _text.Length == 0 && !IsEditing;
        if (!TextComponent.Exists()) return;
        var label = TextComponent!;
        // The field draws its own caret and scrolls by itself; the label just shows the visible part.
        label.RichText = false;
        label.KeepEndVisible = false;
        label.Ellipsis = false;
        label.ShowCaret = false;
        if (label.Rect is not { } rect) { label.Text = _text; return; }

        float width = rect.Size.X;
        var key = (_text, _caret, width, label.FontSize, label.Bold, Scale(rect), TextMeasures.Current, label.Alignment);
        if (_viewKey != key)
        {
            _viewKey = key;
            Scroll(width);
            label.Text = _text[_scroll.._visibleEnd];
            _alignOffset = MathF.Max(0, width - Width(_scroll, _visibleEnd)) * label.Alignment.Factors().h;
        }
        ShowCaret(label, rect);
    }

    /// <summary>Keeps the caret inside the box, fills the box when the text allows, and cuts the part past its right edge.</summary>
    private void Scroll(float width)
    {
        float room = MathF.Max(0, width - CaretRoom);
        _scroll = Math.Min(SnapBack(Math.Min(_scroll, _text.Length)), _caret);
        while (_scroll < _caret && Width(_scroll, _caret) > room) _scroll = Next(_bounds, _scroll);
        while (_scroll > 0 && Width(Previous(_bounds, _scroll), _text.Length) <= room) _scroll = Previous(_bounds, _scroll);

        // The last boundary whose text still fits (never before the caret).
        int lo = Array.BinarySearch(_bounds, _caret), hi = _bounds.Length - 1;
        if (lo < 0) lo = Math.Max(0, ~lo - 1);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Width(_scroll, _bounds[mid]) <= width) lo = mid; else hi = mid - 1;
        }
        _visibleEnd = _bounds[lo];
    }

    private void ShowCaret(UIText label, UIRect rect)
    {
        bool on = IsEditing && (_caretTime % (2 * CaretBlink)) < CaretBlink;
        if (!_caretMark.Exists())
        {
            if (!on) return;
            _caretMark = UIFactory.Image(label, "Caret", label.CaretColor);
            _caretMark.RaycastTarget = false;
        }
        var mark = _caretMark!;
        mark.Enabled = on;
        if (!on) return;
        // Lined up with the label's glyphs: its line box is 1.22 × the size, nudged down by 0.07 × the size.
        float size = label.FontSize, height = rect.Size.Y, line = size * TextLayout.LineHeightFactor;
        float top = height - (height - line) * label.Alignment.Factors().v - size * 0.07f;
        float x = _alignOffset + Width(_scroll, _caret) + 1;
        mark.Rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(x, top - line * 0.9f), new Vector2(CaretWidth, line * 0.85f));
        mark.Color = label.CaretColor;
    }

    private static float Scale(UIRect rect)
    {
        float s = rect.PixelScale.Y;
        return s > 1e-6f ? s : 1f;
    }

    /// <summary>The width of a piece of the text in the label's units, laid out as the label draws it.</summary>
    private float Width(int from, int to)
    {
        if (to <= from || !TextComponent.Exists()) return 0;
        var label = TextComponent!;
        float scale = label.Rect is { } r ? Scale(r) : 1f;
        var layout = TextLayout.Build([new TextRun(_text[from..to])], label.FontSize * scale, label.Bold, null, 1f, TextMeasures.Current);
        return layout.End.X / scale;
    }

    // ---- character boundaries (a letter with its accents, or a surrogate pair, is one step) ----

    private static int[] Boundaries(string s)
    {
        var list = new List<int>(s.Length + 1) { 0 };
        for (int i = 0; i < s.Length;)
        {
            i += Math.Max(1, StringInfo.GetNextTextElementLength(s, i));
            list.Add(i);
        }
        return list.ToArray();
    }

    private static int Previous(int[] bounds, int i)
    {
        int k = Array.BinarySearch(bounds, i);
        if (k < 0) k = ~k;
        return k > 0 ? bounds[k - 1] : 0;
    }

    private static int Next(int[] bounds, int i)
    {
        int k = Array.BinarySearch(bounds, i);
        k = k < 0 ? ~k : k + 1;
        return k < bounds.Length ? bounds[k] : bounds[^1];
    }

    private int SnapBack(int i)
    {
        int k = Array.BinarySearch(_bounds, i);
        return k >= 0 ? i : _bounds[Math.Max(0, ~k - 1)];
    }

    /// <summary>The longest start of <paramref name="s"/> within <paramref name="max"/> chars that splits no character.</summary>
    private static int Fit(string s, int max)
    {
        if (s.Length <= max) return s.Length;
        int end = 0;
        foreach (int b in Boundaries(s))
        {
            if (b > max) break;
            end = b;
        }
        return end;
    }

    /// <summary>Drops control characters: a one-line field holds printable text only.</summary>
    private static string Clean(string s)
    {
        bool clean = true;
        foreach (var c in s) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s) if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }
}
