using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.AR.Vision.Tests;

public class LazyStartTests
{
    private static bool TrackerMade(int mark) => Log.Since(mark).Any(l => l.Text.StartsWith("Vision tracker on", StringComparison.Ordinal));

    // Building the tracker's target model is a large part of a start: a scene with no AR in it (the menu)
    // must not pay for it, and the first scene that has some gets the vision tracker as before.
    [Theory]
    [InlineData("an AR camera")]
    [InlineData("a target")]
    public void The_vision_tracker_is_made_by_the_first_scene_that_needs_it(string needs)
    {
        ArSession.Settings = new ArSettings { Tracker = TrackerKind.Vision };
        using var runner = new HeadlessRunner(width: 640, height: 360);
        int mark = Log.Mark();
        runner.LoadScene("Menu", _ => new SceneObject("Title"));
        runner.Step(5);
        Assert.False(TrackerMade(mark), "a scene without AR made the vision tracker");

        runner.LoadScene("Workspace", _ =>
        {
            if (needs == "a target") new SceneObject("MyTarget").AddComponent<ImageTarget>();
            else new SceneObject("AR Camera").AddComponent<ARCamera>();
        });
        runner.Step(3);
        Assert.True(TrackerMade(mark), "the scene's first frames did not make the vision tracker");
        Assert.Equal(TrackerKind.Vision, ArSession.TrackerKind);
    }
}
