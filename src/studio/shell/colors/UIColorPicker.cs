using System.Numerics;
using Studio.Game;
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Input = Studio.Platform.Input.Input;

namespace Studio.Shell;

/// <summary>
/// A hue strip beside a saturation-value square, built at run time from two colour tables. The colour it
/// makes goes to every mode present in the scene: the voxel canvas's cube colour, and the shared current
/// colour of the line and trail scenes, and the point-brush colour.
/// </summary>
public sealed partial class UIColorPicker : Behaviour
{
    private enum Drag { Idle, Hue, SatVal }

    [NotCloned] private Color _color = new(1, 0, 0, 1);
    [NotCloned] private Action<Color>? _onValueChange;
    [NotCloned] private Drag _update = Drag.Idle;

    /// <summary>The object whose images show the resulting colour; the child "Result" when not set.</summary>
    public SceneObject? result;

    // Set-up state, kept for the life of the picker.
    public float Hue, Saturation, Value;
    [NotCloned] private Color[] hueColors = [];
    [NotCloned] private Color[] satvalColors = [];
    [NotCloned] private Texture2D? satvalTex;
    [NotCloned] private Vector2 satvalSz, hueSz;
    [NotCloned] private SceneObject? satvalGO, satvalKnob, hueGO, hueKnob;

    public Color Color
    {
        get => _color;
        set => Setup(value);
    }

    public void SetOnValueChangeCallback(Action<Color>? onValueChange) => _onValueChange = onValueChange;

    // Red unless the colour was written before the first set-up.
    protected override void OnCreated() => Setup(_color);

    protected override void OnCloned(Component template, CloneMap map) => _color = new Color(1, 0, 0, 1);

    public void Setup(Color inputColor)
    {
        satvalGO = GO("SaturationValue");
        satvalKnob = GO("SaturationValue/Knob");
        hueGO = GO("Hue");
        hueKnob = GO("Hue/Knob");
        if (result is null) result = GO("Result");
        if (satvalGO is null || hueGO is null)
        {
            Log.Error($"UIColorPicker on '{SceneObject.Name}' needs the children \"SaturationValue\" and \"Hue\"");
            return;
        }

        hueColors = HueSpace.HueColors();
        satvalColors = HueSpace.SatValColors(hueColors[0]);

        var hueTex = new Texture2D(1, 7, "hue") { Filter = TextureFilter.Bilinear };
        for (int i = 0; i < 7; i++) hueTex.SetPixel(0, i, hueColors[i % 6]);
        hueTex.Apply();
        // Pixel centre to pixel centre, so the strip blends from red through every hue back to red.
        ImageOn(hueGO).Sprite = new Sprite(hueTex, new Rect(0, 0.5f, 1, 6), new Vector2(0.5f, 0.5f), "hue strip");
        hueSz = GetWidgetSize(hueGO);
        Listen(hueGO, hue: true);

        satvalTex = new Texture2D(2, 2, "saturation-value") { Filter = TextureFilter.Bilinear };
        ImageOn(satvalGO).Sprite = new Sprite(satvalTex, new Rect(0.5f, 0.5f, 1, 1), new Vector2(0.5f, 0.5f), "saturation-value square");
        satvalSz = GetWidgetSize(satvalGO);
        Listen(satvalGO, hue: false);

        RGBToHSV(inputColor, out Hue, out Saturation, out Value);
        ApplyHue();
        ApplySaturationValue();

        PlaceKnob(satvalKnob, new Vector2(Saturation * satvalSz.X, Value * satvalSz.Y));
        if (hueKnob?.GetComponent<UIRect>() is { } hk) hk.AnchoredPosition = new Vector2(hk.AnchoredPosition.X, Hue / 6 * satvalSz.Y);
        _update = Drag.Idle;
    }

    public static void RGBToHSV(Color color, out float h, out float s, out float v) => HueSpace.RGBToHSV(color, out h, out s, out v);

    private void ApplyHue()
    {
        satvalColors[3] = HueSpace.PureHue(hueColors, Hue);
        if (satvalTex is null) return;
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++) satvalTex.SetPixel(x, y, satvalColors[2 * y + x]);
        satvalTex.Apply();
    }

    private void ApplySaturationValue()
    {
        var color = HueSpace.SatVal(satvalColors, Saturation, Value);
        if (result.Exists())
            foreach (var image in result!.GetComponentsInChildren<UIImage>(includeInactive: true)) image.Color = color;

        var opaque = new Color(color.R, color.G, color.B, 1);
        if (StacklePlayerCanvas.stackleCanvas.Exists()) StacklePlayerCanvas.stackleCanvas!.cColor = opaque;
        if (PlayerCanvas.canvas.Exists() || PlayerCanvasP.canvas.Exists()) MyColorPicker.currentColor = opaque;
        if (NewPlayerCanvas.newCanvas.Exists())
        {
            var paint = NewPlayerCanvas.newCanvas!;
            if (paint.gameMode == GAMEMODE.LINES) MyColorPicker.currentColor = opaque;
            else paint.ChangePointColor(opaque);
        }

        if (color != _color)
        {
            _onValueChange?.Invoke(color);
            _color = color;
        }
    }

    // The pointer arrives through the interface events of the two areas (see PickerArea).
    internal void PressArea(bool hue, Vector2 screen)
    {
        _update = hue ? Drag.Hue : Drag.SatVal;
        DragArea(screen);
    }

    internal void DragArea(Vector2 screen)
    {
        switch (_update)
        {
            case Drag.Hue:
            {
                GetLocalPoint(hueGO!, screen, out var p);
                Hue = p.Y / hueSz.Y * 6;
                ApplyHue();
                ApplySaturationValue();
                if (hueKnob?.GetComponent<UIRect>() is { } hk) hk.AnchoredPosition = new Vector2(hk.AnchoredPosition.X, p.Y);
                break;
            }
            case Drag.SatVal:
            {
                GetLocalPoint(satvalGO!, screen, out var p);
                Saturation = p.X / satvalSz.X;
                Value = p.Y / satvalSz.Y;
                ApplySaturationValue();
                PlaceKnob(satvalKnob, p);
                break;
            }
        }
    }

    internal void ReleaseArea(Vector2 screen)
    {
        DragArea(screen);
        _update = Drag.Idle;
    }

    /// <summary>
    /// The pointer in <paramref name="go"/>'s local coordinates, (0, 0) at its lower-left corner, clamped to
    /// its rectangle; whether the unclamped point lies inside it.
    /// </summary>
    public bool GetLocalMouse(SceneObject go, out Vector2 result) => GetLocalPoint(go, Input.PointerPosition, out result);

    private static bool GetLocalPoint(SceneObject go, Vector2 screen, out Vector2 result)
    {
        result = Vector2.Zero;
        var rect = go.GetComponent<UIRect>();
        if (rect is null || !rect.ScreenPointToLocal(screen, out var local)) return false;
        var size = rect.Size;
        var p = local - rect.Rect.Min;
        result = Vector2.Clamp(p, Vector2.Zero, size);
        return p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
    }

    public Vector2 GetWidgetSize(SceneObject go) => go.GetComponent<UIRect>()?.Size ?? Vector2.Zero;

    /// <summary>The child at a path of names below the picker, or null.</summary>
    public SceneObject? GO(string name)
    {
        var t = Transform;
        foreach (var part in name.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t.SceneObject;
    }

    private void Listen(SceneObject area, bool hue)
    {
        var relay = area.GetComponent<PickerArea>() ?? area.AddComponent<PickerArea>();
        relay.picker = this;
        relay.isHue = hue;
        ImageOn(area).RaycastTarget = true;
    }

    private static UIImage ImageOn(SceneObject go) => go.GetComponent<UIImage>() ?? go.AddComponent<UIImage>();

    private static void PlaceKnob(SceneObject? knob, Vector2 p)
    {
        if (knob?.GetComponent<UIRect>() is { } r) r.AnchoredPosition = p;
    }
}
