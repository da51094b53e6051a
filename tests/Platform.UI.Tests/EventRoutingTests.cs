/*
 * Checks which element receives a press, drag or scroll when several lie under the pointer. Most
 * tests call Build, which puts a button over a full touch surface and writes what each of them
 * hears into one list; then they act through Tap and Drag from UiFixture and compare the list.
 * Because the whole list is compared, an event that reached the wrong element, came twice or came
 * out of order fails the test. Positions are in window units with y pointing up, usually given
 * relative to Centre.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using static Studio.Platform.UI.Tests.UiFixture;

namespace Studio.Platform.UI.Tests;

public class EventRoutingTests
{
    /// <summary>
    /// What Build hands to a test; Log keeps the events of both elements in the order they arrived.
    /// </summary>
    private sealed class Scene
    {
        public UIButton Button = null!;
        public TouchSurface Surface = null!;
        public readonly List<string> Log = new();
    }

    /// <summary>A 200×80 button at the screen centre over a touch surface that logs what reaches it.</summary>
    private static Scene Build(HeadlessRunner runner)
    {
        var s = new Scene();
        Canvas(runner, canvas =>
        {
            s.Surface = UIFactory.TouchSurface(canvas);
            s.Surface.PointerDown.Add(_ => s.Log.Add("bg-down"));
            s.Surface.PointerUp.Add(_ => s.Log.Add("bg-up"));
            s.Surface.Click.Add(_ => s.Log.Add("bg-click"));
            s.Surface.BeginDrag.Add(_ => s.Log.Add("bg-begin"));
            // The number of moves depends on how many frames a drag takes, so a run of them is
            // logged once. Log[^1] needs an entry to look at, which the press and the begin event
            // have supplied by then.
            s.Surface.Drag.Add(_ => { if (s.Log[^1] != "bg-drag") s.Log.Add("bg-drag"); });
            s.Surface.EndDrag.Add(_ => s.Log.Add("bg-end"));
            // Added after the surface, so it lies above it and gets the press first.
            s.Button = UIFactory.Button(canvas, "Guardar", () => s.Log.Add("click"), new Vector2(200, 80));
        });
        return s;
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_and_never_reaches_the_background()
    {
        using var runner = new HeadlessRunner();
        var s = Build(runner);
        Tap(runner, Centre);
        Assert.Equal(["click"], s.Log);
    }

    [Fact]
    public void A_press_on_empty_space_reaches_the_background()
    {
        using var runner = new HeadlessRunner();
        var s = Build(runner);
        Tap(runner, new Vector2(100, 100));
        Assert.Equal(["bg-down", "bg-up", "bg-click"], s.Log);
    }

    [Fact]
    public void A_drag_on_the_background_begins_moves_and_ends_there()
    {
        using var runner = new HeadlessRunner();
        var s = Build(runner);
        Drag(runner, new Vector2(100, 100), new Vector2(300, 120));
        // The release comes before the end of the drag, and no click follows because the pointer
        // was dragged.
        Assert.Equal(["bg-down", "bg-begin", "bg-drag", "bg-up", "bg-end"], s.Log);
    }

    [Fact]
    public void A_release_away_from_the_button_is_no_click()
    {
        using var runner = new HeadlessRunner();
        var s = Build(runner);
        Drag(runner, Centre, new Vector2(100, 100));
        // The button took the press, so the surface hears nothing of the release over it either.
        Assert.Empty(s.Log);
    }

    [Fact]
    public void Remove_all_then_add_runs_only_the_new_listener()
    {
        using var runner = new HeadlessRunner();
        var s = Build(runner);
        s.Button.OnClick.Add(() => s.Log.Add("old"));
        // Removes the listener given to the factory as well as "old", which is why "click" is
        // missing below.
        s.Button.OnClick.RemoveAll();
        s.Button.OnClick.Add(() => s.Log.Add("new"));
        Tap(runner, Centre);
        Assert.Equal(["new"], s.Log);
    }

    [Fact]
    public void Disabled_buttons_and_non_interactable_groups_take_the_press_without_clicking()
    {
        using var runner = new HeadlessRunner();
        var s = Build(runner);
        s.Button.Interactable = false;
        Tap(runner, Centre);
        s.Button.Interactable = true;
        // The button itself is enabled again by now, so only the group can stop this click. The
        // list stays empty in both cases, which shows that the press did not fall through to the
        // surface.
        var group = s.Button.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        Tap(runner, Centre);
        Assert.Empty(s.Log);

        // A group that lets the pointer through, or one faded out, hands the press to the background.
        group.BlocksRaycasts = false;
        Tap(runner, Centre);
        // Switched back on so that the zero alpha alone explains why the next press passes
        // through.
        group.BlocksRaycasts = true;
        group.Alpha = 0;
        Tap(runner, Centre);
        Assert.Equal(["bg-down", "bg-up", "bg-click", "bg-down", "bg-up", "bg-click"], s.Log);
    }

    [Fact]
    public void A_cloned_row_has_its_own_listeners_and_widgets()
    {
        using var runner = new HeadlessRunner();
        var s = Build(runner);
        // Moved up out of the way, so that the copy at the centre and the original can be tapped
        // separately.
        s.Button.Rect().AnchoredPosition = new Vector2(0, 200);
        var copy = SceneObject.Clone(s.Button.SceneObject, s.Button.Transform.Parent).GetComponent<UIButton>()!;
        copy.Rect().AnchoredPosition = Vector2.Zero;
        runner.Step();
        // References inside the cloned tree must point to the copy's own label, otherwise changing
        // one row would change the other.
        Assert.NotSame(s.Button.Label, copy.Label);
        Assert.Same(copy.Label!.SceneObject.Transform.Parent, copy.Transform);

        copy.OnClick.RemoveAll();
        copy.OnClick.Add(() => s.Log.Add("copy"));
        Tap(runner, Centre);
        // The original must still answer with its first listener after the copy's list was
        // cleared.
        Tap(runner, Centre + new Vector2(0, 200));
        Assert.Equal(["copy", "click"], s.Log);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        using var runner = new HeadlessRunner();
        var log = new List<string>();
        Canvas(runner, canvas =>
        {
            UIFactory.Button(canvas, "below", () => log.Add("below"), new Vector2(200, 80));
            // Same size and place as the button before it; the later sibling is drawn above and
            // takes the tap.
            UIFactory.Button(canvas, "above", () => log.Add("above"), new Vector2(200, 80));
            var overlay = UIFactory.Canvas("Overlay", sortOrder: 5);
            UIFactory.Button(overlay, "overlay", () => log.Add("overlay"), new Vector2(100, 40)).Rect().AnchoredPosition = new Vector2(0, 100);
        });
        Tap(runner, Centre);
        Tap(runner, Centre + new Vector2(0, 100));
        Assert.Equal(["above", "overlay"], log);
    }

    [Fact]
    public void Pointer_over_interface_sees_widgets_but_not_the_background_or_hidden_or_click_through_elements()
    {
        using var runner = new HeadlessRunner();
        var s = Build(runner);
        UIText label = null!;
        label = UIFactory.Text(s.Button.Transform.Parent!.SceneObject.GetComponent<Canvas>()!, "solo texto", box: new Vector2(200, 40));
        label.Rect!.AnchoredPosition = new Vector2(0, 200);

        // Moves the pointer without pressing and runs a frame, so that the answer is for the new
        // position.
        bool Over(Vector2 p)
        {
            runner.Input.Move(p.X, p.Y);
            runner.Step();
            return UI.IsPointerOverInterface();
        }

        Assert.True(Over(Centre));
        // The button reaches 100 to the side and 40 up from its centre, so (99, 39) is just inside
        // and 102 just outside, where only the touch surface lies.
        Assert.True(Over(Centre + new Vector2(99, 39)));
        Assert.False(Over(Centre + new Vector2(102, 0)));
        Assert.False(Over(Centre + new Vector2(0, 200))); // labels let the pointer through
        s.Button.SceneObject.SetActive(false);
        Assert.False(Over(Centre));
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_does_not_click_the_row_under_the_finger()
    {
        using var runner = new HeadlessRunner();
        var clicks = new List<string>();
        UIScrollView scroll = null!;
        UIVerticalLayout content = null!;
        Canvas(runner, canvas =>
        {
            scroll = UIFactory.ScrollView(canvas, new Vector2(400, 300), out content);
            // Without inertia the list stops where the drag leaves it, so the offset can be
            // checked exactly.
            scroll.Inertia = false;
            for (int i = 0; i < 10; i++)
            {
                // Declared inside the loop so that each listener captures its own name; capturing
                // i would give all rows the final value.
                var name = "row" + i;
                UIFactory.Button(content, name, () => clicks.Add(name), new Vector2(100, 60));
            }
        });
        runner.Step();
        // Padding of 6 at both ends, ten rows of 60 and nine gaps of 8 make 684.
        Assert.Equal(6 + 10 * 60 + 9 * 8 + 6, content.Rect()!.Size.Y, 2);

        Drag(runner, Centre, Centre + new Vector2(0, 100));
        Assert.Empty(clicks);
        // The content follows the finger one to one: 100 up moves it 100 up.
        Assert.Equal(100, scroll.Content!.AnchoredPosition.Y, 1);

        // The top row's first pixels were at the viewport's top (y = 510 - 6 - 6); now row 1 is there.
        Tap(runner, new Vector2(640, 490));
        // Row 1 covered y 430 to 370 before the drag and 530 to 470 after it, so the tap at 490
        // falls inside it.
        Assert.Equal(["row1"], clicks);

        // The wheel scrolls, within the content.
        runner.Input.Move(640, 360);
        // A negative amount moves towards the end of the list.
        runner.Input.Scroll(-100);
        runner.Step(2);
        // The viewport is 288 high, the 300 of the list less 6 on each side, so the furthest
        // offset is 684 - 288 = 396.
        Assert.Equal(content.Rect()!.Size.Y - 288, scroll.Content!.AnchoredPosition.Y, 1);
    }
}

/// <summary>
/// Shortens the way from a component to the UIRect beside it. The object must have one, because a
/// missing UIRect is not caught here and shows up as a null at the caller.
/// </summary>
internal static class ComponentRect
{
    public static UIRect Rect(this Component c) => c.GetComponent<UIRect>()!;
}
