/*
 * Drives the two colour pickers inside headless scenes and checks the colour state they publish.
 * UIColorPicker is fed either through its Color setter or through scripted presses and moves,
 * which take effect when the runner steps. Its results are read back from its properties, its knob
 * positions and the image under "Result". MyColorPicker is mostly called directly through PickAt,
 * and its pick is compared with a pixel of its own cropped texture. Each class has a Build helper
 * that loads a scene and steps it once before handing the picker over. MyColorPicker.currentColor
 * is static, so it outlives the picker that wrote it.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class UIColorPickerTests
{
    /// <summary>
    /// The scene callback runs inside LoadScene and fills the local, so picker is set by the time
    /// it is returned. With voxelCanvas a StacklePlayerCanvas joins the scene, which changes where
    /// the picked colour goes.
    /// </summary>
    private static UIColorPicker Build(HeadlessRunner runner, bool voxelCanvas = false)
    {
        UIColorPicker picker = null!;
        runner.LoadScene("Picker", _ =>
        {
            var canvas = UIFactory.Canvas();
            picker = UIColorPicker.Create(canvas);
            if (voxelCanvas) new SceneObject("GameCanvas").AddComponent<StacklePlayerCanvas>();
        });
        runner.Step();
        return picker;
    }

    private static Vector2 Knob(UIColorPicker p, string path) => p.GO(path)!.GetComponent<UIRect>()!.AnchoredPosition;
    private static Color Shown(UIColorPicker p) => p.GO("Result")!.GetComponentInChildren<UIImage>()!.Color;
    private static Rect Area(UIColorPicker p, string name) => p.GO(name)!.GetComponent<UIRect>()!.ScreenRect;

    [Fact]
    public void Blue_IsHueFour_WithTheStripKnobAtTwoThirds()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        picker.Color = new Color(0, 0, 1, 1);
        Assert.Equal(4f, picker.Hue, 5);
        Assert.Equal(1f, picker.Saturation, 5);
        Assert.Equal(1f, picker.Value, 5);
        // Hue runs from 0 to 6 along the strip, so blue at 4 puts the knob at 4/6, or two thirds,
        // of its length.
        Assert.Equal(UIColorPicker.SquareSize * 2 / 3, Knob(picker, "Hue/Knob").Y, 3);
        // Saturation and value are both 1, which puts the knob in the far corner of the square on
        // both axes.
        Assert.Equal(new Vector2(UIColorPicker.SquareSize), Knob(picker, "SaturationValue/Knob"));
        Assert.Equal(new Color(0, 0, 1, 1), picker.Color);
    }

    [Fact]
    public void Grey_HasNoHueNorSaturation_AndTheResultShowsIt()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        picker.Color = new Color(0.5f, 0.5f, 0.5f, 1);
        // With equal channels there is no strongest one to derive a hue from, so both hue and
        // saturation fall to 0 and only value carries the 0.5.
        Assert.Equal(0f, picker.Hue);
        Assert.Equal(0f, picker.Saturation);
        Assert.Equal(0.5f, picker.Value, 5);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Shown(picker));
    }

    [Fact]
    public void DraggingToTheTopOfTheStrip_GivesRedAgain()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        picker.Color = new Color(0, 1, 0, 1);
        var strip = Area(picker, "Hue");
        runner.Input.Press(strip.Center.X, strip.Center.Y);
        runner.Step();
        runner.Input.Move(strip.Center.X, strip.YMax + 80); // past the top: clamped
        runner.Step();
        // The overshoot is clamped to 6 and not wrapped to 0, although both ends are red. A wrap
        // would give the same colour but a different Hue.
        Assert.Equal(6f, picker.Hue, 4);
        Assert.Equal(new Color(1, 0, 0, 1), Shown(picker));
        runner.Input.Release();
        runner.Step();
        // Moving back to the middle would pull the hue away from 6 if the drag were still being
        // followed.
        runner.Input.Move(strip.Center.X, strip.Center.Y);
        runner.Step();
        Assert.Equal(6f, picker.Hue, 4); // released: idle again
    }

    [Fact]
    public void A_drag_over_an_open_dialog_leaves_the_colour_and_the_cube_colour_alone()
    {
        using var runner = new HeadlessRunner();
        UIColorPicker picker = null!;
        ModalPanel dialog = null!;
        StacklePlayerCanvas cubes = null!;
        runner.LoadScene("Picker", _ =>
        {
            var canvas = UIFactory.Canvas();
            picker = UIColorPicker.Create(canvas);
            cubes = new SceneObject("GameCanvas").AddComponent<StacklePlayerCanvas>();
            // The dialog gets its own canvas with sort order 5, so that it lies over the picker
            // and is the one to receive the pointer.
            dialog = ModalPanel.Create(UIFactory.Canvas("Dialog", sortOrder: 5));
        });
        runner.Step();
        picker.Color = new Color(0, 1, 0, 1);
        // Captured after the colour is set, so the pair holds the settled green state. Tuples
        // compare by content, which lets one assertion cover both colours at the end.
        var before = (picker.Color, cubes.cColor);
        dialog.ShowConfirmDialog("discard", () => { });
        runner.Step();

        foreach (var area in new[] { Area(picker, "Hue"), Area(picker, "SaturationValue") })
        {
            runner.Input.Press(area.Center.X, area.Center.Y);
            runner.Step();
            // This point is near the top left of each area. On the strip it would give a hue close
            // to 6 and in the square a saturation close to 0, so a drag that got past the dialog
            // would visibly change the green.
            runner.Input.Move(area.X + 2, area.YMax - 2);
            runner.Step();
            runner.Input.Release();
            runner.Step();
        }
        Assert.True(dialog.IsShown);
        Assert.Equal(before, (picker.Color, cubes.cColor));
    }

    [Fact]
    public void DraggingInTheSquare_SetsSaturationAndValue_AndCallsBack()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        var seen = new List<Color>();
        picker.SetOnValueChangeCallback(seen.Add);
        var square = Area(picker, "SaturationValue");
        // A quarter of the width and half of the height stand for saturation 0.25 and value 0.5.
        runner.Input.Press(square.X + square.Width * 0.25f, square.Y + square.Height * 0.5f);
        // The pointer is held still for the second step, so the single callback asserted below
        // also shows that an unchanged position is not reported again.
        runner.Step(2);
        Assert.Equal(0.25f, picker.Saturation, 2);
        Assert.Equal(0.5f, picker.Value, 2);
        // The picker starts at red, hue 0. The red channel therefore equals the value, 0.5, and
        // the other two are value times (1 - saturation), 0.5 * 0.75 = 0.375.
        var expected = new Color(0.5f, 0.5f * 0.75f, 0.5f * 0.75f, 1);
        Assert.Equal(expected.R, Shown(picker).R, 2);
        Assert.Equal(expected.G, Shown(picker).G, 2);
        Assert.Single(seen);
    }

    [Fact]
    public void PressOutsideBothAreas_LeavesThePickerIdle()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        var square = Area(picker, "SaturationValue");
        // The press decides which area is dragged. It lands in neither, so entering the square
        // later with the pointer still down must leave the starting red untouched.
        runner.Input.Press(square.X - 200, square.Y - 200);
        runner.Step();
        runner.Input.Move(square.Center.X, square.Center.Y);
        runner.Step(2);
        Assert.Equal(1f, picker.Saturation);
        Assert.Equal(new Color(1, 0, 0, 1), picker.Color);
    }

    [Fact]
    public void WithTheVoxelCanvas_OnlyTheCubeColourAndTheResultChange()
    {
        using var runner = new HeadlessRunner();
        // The static colour is seeded with a value that the picker is not given, so the last
        // assertion can tell "left alone" from "overwritten".
        MyColorPicker.currentColor = new Color(0.2f, 0.3f, 0.4f, 1);
        var picker = Build(runner, voxelCanvas: true);
        // The alpha of 0.5 is deliberately not opaque: both the cube colour and the result are
        // expected with alpha 1.
        picker.Color = new Color(0, 0, 1, 0.5f);
        Assert.Equal(new Color(0, 0, 1, 1), StacklePlayerCanvas.stackleCanvas!.cColor);
        Assert.Equal(new Color(0, 0, 1, 1), Shown(picker));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1), MyColorPicker.currentColor);
    }
}

public class MyColorPickerTests
{
    /// <summary>
    /// Builds a strip of 100 by 20 units. The tests rely on this size for their pixel numbers: the
    /// last column is 99 and the last row is 19.
    /// </summary>
    private static MyColorPicker Build(HeadlessRunner runner)
    {
        MyColorPicker picker = null!;
        runner.LoadScene("Strip", _ =>
        {
            var canvas = UIFactory.Canvas();
            picker = MyColorPicker.Create(canvas, width: 100, height: 20);
        });
        runner.Step();
        return picker;
    }

    private static Rect Strip(MyColorPicker p) => p.image!.Rect!.ScreenRect;

    [Fact]
    public void TouchLeftOfThePicture_PicksPixelZeroZero()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        var r = Strip(picker);
        // The touch is 5 above the middle, yet row 0 is expected: leaving the picture on the left
        // resets the row as well as the column.
        picker.PickAt(new Vector2(r.X - 40, r.Center.Y + 5));
        Assert.Equal(picker.croppedTexture!.GetPixel(0, 0), MyColorPicker.currentColor);
        Assert.Equal(0, picker.handlerRect!.AnchoredPosition.X);
    }

    [Fact]
    public void TouchRightOfThePicture_PicksTheLastColumnOfRowZero()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        var r = Strip(picker);
        picker.PickAt(new Vector2(r.XMax + 40, r.Center.Y));
        Assert.Equal(picker.croppedTexture!.GetPixel(99, 0), MyColorPicker.currentColor);
        // The handle goes to the full width, 100, while the pixel is read from column 99, the last
        // one that exists.
        Assert.Equal(100, picker.handlerRect!.AnchoredPosition.X);
    }

    [Fact]
    public void TouchInside_PicksThatColumn_EvenWhenDraggedOffTheStripVertically()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        var r = Strip(picker);
        // Screen pixels per strip unit, so the touch can be given in units whatever the canvas
        // scale. A touch 9.5 units in selects column 10, and the vertical middle of 20 rows is row
        // 10.
        float perUnit = r.Width / 100f;
        picker.PickAt(new Vector2(r.X + 9.5f * perUnit, r.Center.Y));
        var column10 = picker.croppedTexture!.GetPixel(10, 10);
        Assert.Equal(column10, MyColorPicker.currentColor);
        Assert.Equal(10, picker.handlerRect!.AnchoredPosition.X);

        // Above the strip the row is clamped to 19 and the column is kept, unlike a horizontal
        // overrun, which falls back to row 0.
        picker.PickAt(new Vector2(r.X + 9.5f * perUnit, r.YMax + 300));
        Assert.Equal(picker.croppedTexture.GetPixel(10, 19), MyColorPicker.currentColor);
    }

    [Fact]
    public void PointerDownOnTheStrip_PicksThroughTheInterfaceEvents()
    {
        using var runner = new HeadlessRunner();
        var picker = Build(runner);
        // Seeded with a colour that the middle of the strip does not hold, so any difference
        // afterwards comes from the press.
        MyColorPicker.currentColor = Color.Red;
        var r = Strip(picker);
        runner.Input.Press(r.X + r.Width * 0.5f, r.Center.Y);
        runner.Step(2);
        Assert.NotEqual(Color.Red, MyColorPicker.currentColor);
        runner.Input.Release();
        runner.Step();
    }
}
