/*
 * Checks when the runner calls a behaviour's lifecycle callbacks. A Recorder appends the name of
 * each callback it receives to a list, and tests compare that list after creating, activating,
 * disabling or destroying objects and stepping frames. Clearing the list between phases keeps
 * earlier calls out of the next comparison. Thrower supplies the failing callback for the error
 * test.
 */
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public string Id = "";
        /// <summary>
        /// Id is read at the moment of the call, so an entry's prefix shows whether the field had
        /// been set before the callback ran.
        /// </summary>
        private void Add(string what) => Calls.Add(Id + what);
        protected override void OnCreated() => Add("created");
        protected override void OnEnabled() => Add("enabled");
        protected override void OnStart() => Add("start");
        protected override void OnUpdate() => Add("update");
        protected override void OnPhysicsStep() => Add("physics");
        protected override void OnLateUpdate() => Add("late");
        protected override void OnDisabled() => Add("disabled");
        protected override void OnDestroyed() => Add("destroyed");
    }

    [Fact]
    public void Callbacks_follow_the_documented_order_within_and_across_frames()
    {
        // One frame equals one 0.02 s physics step, so exactly one physics call is expected in
        // each frame.
        using var runner = new HeadlessRunner(frameSeconds: 0.02f);
        var r = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);

        runner.Step();
        Assert.Equal(new[] { "created", "enabled", "start", "physics", "update", "late" }, r.Calls);

        r.Calls.Clear();
        r.SceneObject.Destroy();
        Assert.Empty(r.Calls); // removal waits for the end of the frame
        // The object still gets its full last frame, physics and updates included, before it is
        // disabled and destroyed.
        runner.Step();
        Assert.Equal(new[] { "physics", "update", "late", "disabled", "destroyed" }, r.Calls);
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.False(r.SceneObject.Exists());
    }

    [Fact]
    public void Several_physics_steps_run_in_a_long_frame_and_none_in_a_short_one()
    {
        using var runner = new HeadlessRunner(frameSeconds: 0.05f);
        var r = new SceneObject("a").AddComponent<Recorder>();
        runner.Step();
        Assert.Equal(2, r.Calls.Count(c => c == "physics")); // 0.05 s owes two 0.02 s steps (0.01 s carried)
        runner.Step();
        // The second frame adds 0.05 s to the 0.01 s carried over, which makes 0.06 s and three
        // more steps, five in total.
        Assert.Equal(5, r.Calls.Count(c => c == "physics"));

        using var fast = new HeadlessRunner(frameSeconds: 0.01f);
        var f = new SceneObject("b").AddComponent<Recorder>();
        // The first frame has 0.01 s, less than one step. The second brings the total to 0.02 s
        // and runs the first one.
        fast.Step();
        Assert.DoesNotContain("physics", f.Calls);
        fast.Step();
        Assert.Contains("physics", f.Calls);
    }

    [Fact]
    public void Scene_builders_set_fields_before_created_callbacks_run()
    {
        using var runner = new HeadlessRunner();
        Recorder? first = null, second = null;
        runner.LoadScene("S", _ =>
        {
            first = new SceneObject("a").AddComponent<Recorder>();
            // Inside a scene builder, adding a component runs no callbacks yet; outside one,
            // created and enabled run during AddComponent. The delay lets a builder finish wiring
            // its objects together first.
            Assert.Empty(first.Calls);
            second = new SceneObject("b").AddComponent<Recorder>();
            first.Id = "A.";
            second.Id = "B.";
        });
        Assert.Equal(new[] { "A.created", "A.enabled" }, first!.Calls);
        Assert.Equal(new[] { "B.created", "B.enabled" }, second!.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_start()
    {
        using var runner = new HeadlessRunner();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        runner.Step();
        r.Calls.Clear();

        parent.SetActive(false);
        // The child keeps its own active flag while its parent is off, which is how it can come
        // back when the parent does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        runner.Step();
        Assert.Equal(new[] { "disabled" }, r.Calls);

        r.Calls.Clear();
        parent.SetActive(true);
        runner.Step();
        // Physics calls are left out, as their number depends on the frame length, which this test
        // does not set. There is no second start or created call.
        Assert.Equal(new[] { "enabled", "update", "late" }, r.Calls.Where(c => c != "physics"));
    }

    [Fact]
    public void An_inactive_object_is_created_only_when_first_activated()
    {
        using var runner = new HeadlessRunner();
        var o = new SceneObject("o");
        // Deactivated before the component is added, so the component's created callback has not
        // run and must wait for the first activation.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        runner.Step();
        Assert.Empty(r.Calls);
        o.SetActive(true);
        // Both callbacks run within SetActive itself, without a frame in between.
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_destroying_it_leaves_the_object()
    {
        using var runner = new HeadlessRunner();
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        runner.Step();
        r.Calls.Clear();
        r.Enabled = false;
        runner.Step();
        // The disabled call is the only entry: the frame that follows brings no physics, update or
        // late call.
        Assert.Equal(new[] { "disabled" }, r.Calls);

        // Destroying the component, unlike destroying its object, removes it alone. As with
        // objects, the step lets the removal take effect.
        r.Destroy();
        runner.Step();
        Assert.True(r.IsDestroyed);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_stop_the_others()
    {
        using var runner = new HeadlessRunner();
        new SceneObject("bad").AddComponent<Thrower>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        // Taken before the step, so the error searched for must have been logged by this frame.
        int mark = Log.Mark();
        runner.Step();
        Assert.Contains("update", r.Calls);
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    /// <summary>
    /// Throws on each update, standing in for a broken component; the runner has to catch it and
    /// log its message.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
