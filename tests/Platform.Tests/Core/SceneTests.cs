/*
 * Checks when a scene change takes effect and what lookups find in the active scene. Each test
 * opens a HeadlessRunner, builds objects through it or straight into its active scene, and steps
 * frames by hand so that the state before and after a frame can be compared. Scenes and Log are
 * reached through statics, so the runner is created before they are touched and disposed when the
 * test ends.
 */
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Something to search for that also counts its OnDestroyed calls, so a test can tell exactly
    /// one teardown from none or two.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int Destroyed;
        protected override void OnDestroyed() => Destroyed++;
    }

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        using var runner = new HeadlessRunner();
        Scenes.Register("B", _ => new SceneObject("in B"));
        runner.LoadScene("A", _ => new SceneObject("in A").AddComponent<Marker>());
        var marker = Scenes.Active.FindFirst<Marker>()!;
        var survivor = new SceneObject("survivor");
        survivor.KeepAcrossLoads();

        Assert.True(Scenes.Load("B"));
        Assert.Equal("A", Scenes.Active.Name); // not yet
        runner.Step();
        Assert.Equal("B", Scenes.Active.Name);
        Assert.Equal(1, marker.Destroyed);
        Assert.Null(Scenes.Active.FindByName("in A"));
        Assert.NotNull(Scenes.Active.FindByName("in B"));
        Assert.Same(survivor, Scenes.Active.FindByName("survivor"));
        Assert.False(survivor.IsDestroyed);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_a_log_line_and_the_scene_stays()
    {
        using var runner = new HeadlessRunner();
        runner.LoadScene("A", _ => new SceneObject("in A"));
        // Taken after scene A has loaded, so that only lines logged by the refused loads and the
        // following step are searched.
        int mark = Log.Mark();
        Assert.False(Scenes.Load("Nowhere"));
        Assert.Null(Scenes.LoadInBackground("Nowhere"));
        runner.Step();
        Assert.Equal("A", Scenes.Active.Name);
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("Nowhere"));
    }

    [Fact]
    public void A_background_load_reports_done_once_the_scene_is_active()
    {
        using var runner = new HeadlessRunner();
        Scenes.Register("B", _ => new SceneObject("in B"));
        runner.LoadScene("A", _ => { });
        var load = Scenes.LoadInBackground("B")!;
        Assert.False(load.IsDone);
        Assert.True(runner.RunUntil(() => load.IsDone, 1f));
        Assert.Equal("B", Scenes.Active.Name);
    }

    [Fact]
    public void Lookups_find_active_objects_in_engine_order()
    {
        using var runner = new HeadlessRunner();
        var first = new SceneObject("x") { Tag = "Container" };
        var m1 = first.AddComponent<Marker>();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var second = new SceneObject("x");
        var m2 = second.AddComponent<Marker>();

        Assert.Same(m1, Scenes.Active.FindFirst<Marker>());
        // The hidden object was created between the other two, so this result shows both that
        // inactive objects are skipped and that matches come in creation order.
        Assert.Equal(new[] { m1, m2 }, Scenes.Active.FindAll<Marker>());
        Assert.Equal(3, Scenes.Active.FindAll<Marker>(includeInactive: true).Count);
        Assert.Same(first, Scenes.Active.FindByName("x"));
        Assert.Same(first, Scenes.Active.FindByTag("Container"));
        Assert.Null(Scenes.Active.FindByName("hidden"));

        // Both lookups returned this object until now; once it is gone they must move on to the
        // next match instead of returning a destroyed one.
        first.Destroy();
        runner.Step();
        Assert.Same(m2, Scenes.Active.FindFirst<Marker>());
        Assert.Same(second, Scenes.Active.FindByName("x"));
    }
}
