using System.Text;
using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Platform.UI;

/// <summary>
/// A one-line text input. A press on it starts editing (the caret shows); typed characters, including
/// á é í ó ú ñ ¿ ¡, go in at the end, Backspace removes the last one; Enter or Escape, or a press
/// elsewhere, ends editing and runs <see cref="OnEndEdit"/>. The placeholder shows while the text is empty.
/// </summary>
public sealed class UIInputField : UISelectable, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.04f, CaretBlink = 0.53f;

    private string _text = "";
    private float _backspaceHeld, _caretTime;

    public Listeners<string> OnValueChanged { get; private set; } = new();
    public Listeners<string> OnEndEdit { get; private set; } = new();

    /// <summary>The label that shows the text.</summary>
    public UIText? TextComponent { get; set; }
    /// <summary>The label shown while the text is empty.</summary>
    public UIText? Placeholder { get; set; }

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public bool IsEditing { get; private set; }

    protected override IEnumerable<UIGraphic?> Companions() => [TextComponent, Placeholder];

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        bool changed = value != _text;
        _text = value;
        Show();
        if (changed && notify) OnValueChanged.Invoke(_text);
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
        _caretTime = 0;
        _backspaceHeld = 0;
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

        var typed = Clean(Input.Input.TypedText);
        var text = _text;
        if (typed.Length > 0) text += typed;
        if (Input.Input.GetKey(Key.Backspace))
        {
            bool first = Input.Input.GetKeyDown(Key.Backspace);
            float before = _backspaceHeld;
            _backspaceHeld += Time.Delta;
            bool repeat = before >= RepeatDelay && (int)((before - RepeatDelay) / RepeatInterval) != (int)((_backspaceHeld - RepeatDelay) / RepeatInterval);
            if ((first || repeat) && text.Length > 0) text = RemoveLast(text);
        }
        else _backspaceHeld = 0;
        if (text != _text) { SetText(text, notify: true); _caretTime = 0; }

        _caretTime += Time.Delta;
        Show();
    }

    private void Show()
    {
        if (TextComponent.Exists())
        {
            TextComponent!.Text = _text;
            TextComponent.RichText = false;
            TextComponent.KeepEndVisible = true;
            TextComponent.ShowCaret = IsEditing && (_caretTime % (2 * CaretBlink)) < CaretBlink;
        }
        if (Placeholder.Exists()) Placeholder!.Enabled = _text.Length == 0 && !IsEditing;
    }

    private static string RemoveLast(string s) =>
        s.Length >= 2 && char.IsSurrogatePair(s[^2], s[^1]) ? s[..^2] : s[..^1];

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
