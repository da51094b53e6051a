/*
 * Checks that SceneObject.Clone copies a tree of objects and components, and that destroying
 * objects keeps their siblings in order. The small behaviours here carry fields of different
 * kinds, so a test can see which values are copied, which references are redirected into the copy,
 * and which are skipped. A typical test builds a template, clones it, and compares the two by
 * identity. Callback counts show when the copy's own lifecycle begins.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Holds one field for each way a clone may treat a value: references inside and outside the
    /// template, a list mixing both, plain values, listeners, and fields marked to be skipped.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? Inside;
        public Transform? InsideTransform;
        public Holder? Sibling;
        public SceneObject? Outside;
        public List<SceneObject> Parts = new();
        public int Number;
        public string Text = "";
        public Listeners Clicked = new();
        [NotCloned] public int Scratch;
        /// <summary>
        /// Left out of cloning so that the copy counts from zero. If it were copied, a clone of a
        /// live template would begin at 1 and reach 2 after its own created callback.
        /// </summary>
        [NotCloned] public int CreatedCalls;
        protected override void OnCreated() => CreatedCalls++;
    }

    [Fact]
    public void Clone_copies_children_and_fields_and_remaps_inner_references()
    {
        using var runner = new HeadlessRunner();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root") { Tag = "Cube", Layer = 8 };
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = root.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h.Inside = child; h.InsideTransform = child.Transform; h.Sibling = h2; h.Outside = outside;
        h.Parts.Add(child); h.Parts.Add(outside);
        h.Number = 7; h.Text = "hola"; h.Scratch = 99;
        int clicks = 0;
        h.Clicked.Add(() => clicks++);

        // The position given here replaces the root's own, while the child keeps its local (1, 2,
        // 3) and so ends at (6, 2, 3) in the world.
        var copy = SceneObject.Clone(root, new Vector3(5, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;

        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal(("Cube", 8), (copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(6, 2, 3), copyChild.Transform.Position);
        Assert.Same(copyChild, ch.Inside);
        Assert.Same(copyChild.Transform, ch.InsideTransform);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.Sibling);
        // The outside object is not part of the cloned tree, so the copy goes on pointing at the
        // same one.
        Assert.Same(outside, ch.Outside);
        Assert.Equal(new[] { copyChild, outside }, ch.Parts);
        Assert.NotSame(h.Parts, ch.Parts);
        Assert.Equal((7, "hola", 0), (ch.Number, ch.Text, ch.Scratch));
        Assert.Equal(1, ch.CreatedCalls);
        // The handler added to the template came along, so invoking the copy's listeners raises
        // the shared counter once. The listener objects themselves are separate.
        ch.Clicked.Invoke();
        Assert.Equal(1, clicks);
        Assert.NotSame(h.Clicked, ch.Clicked);
    }

    [Fact]
    public void Clone_can_be_made_inactive_under_a_parent()
    {
        using var runner = new HeadlessRunner();
        var template = new SceneObject("t");
        var holder = template.AddComponent<Holder>();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);

        var copy = SceneObject.Clone(template, parent.Transform, active: false);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.ActiveSelf);
        // An inactive clone has not been created yet; its callback waits until SetActive(true)
        // below. The template's own count must stay at 1 throughout.
        Assert.Equal(0, copy.GetComponent<Holder>()!.CreatedCalls);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.CreatedCalls);
        Assert.Equal(1, holder.CreatedCalls);
    }

    /// <summary>
    /// Keeps its value in a private field of a base class, which is easily missed when the fields
    /// of the derived type alone are looked up.
    /// </summary>
    private class Base : Behaviour
    {
        private int _hidden;
        public int Hidden { get => _hidden; set => _hidden = value; }
        public SceneObject? Self;
    }

    private sealed class Derived : Base
    {
        /// <summary>
        /// Read-only and already filled by the constructor, yet the copy must end up with its own
        /// instance holding the template's handlers.
        /// </summary>
        public readonly Listeners<int> Changed = new();
        public Transform[] Bones = [];
        public Vector3 Offset;
    }

    [Fact]
    public void Clone_copies_private_inherited_and_read_only_fields()
    {
        using var runner = new HeadlessRunner();
        var template = new SceneObject("t");
        var bone = new SceneObject("bone");
        bone.Transform.SetParent(template.Transform);
        // The fields are set in the setup callback. Self and Bones point into the template's own
        // tree, so both have to be redirected in the copy, the second one inside an array.
        var d = template.AddComponent<Derived>(x => { x.Hidden = 5; x.Self = template; x.Bones = [bone.Transform]; x.Offset = Vector3.UnitY; });
        int heard = 0;
        d.Changed.Add(v => heard += v);

        var copy = SceneObject.Clone(template).GetComponent<Derived>()!;
        Assert.Equal((5, Vector3.UnitY), (copy.Hidden, copy.Offset));
        Assert.Same(copy.SceneObject, copy.Self);
        Assert.Same(copy.Transform.GetChild(0), Assert.Single(copy.Bones));
        Assert.NotSame(d.Changed, copy.Changed);
        copy.Changed.Invoke(2);
        Assert.Equal(2, heard);
    }

    [Fact]
    public void Destroying_many_children_keeps_the_others_in_order_and_takes_grandchildren_along()
    {
        using var runner = new HeadlessRunner();
        var parent = new SceneObject("parent");
        // ToArray is needed: without it the query would run again on each enumeration and create
        // new objects.
        var children = Enumerable.Range(0, 6).Select(i =>
        {
            var c = new SceneObject("c" + i);
            c.Transform.SetParent(parent.Transform);
            return c;
        }).ToArray();
        var grandchild = new SceneObject("g");
        grandchild.Transform.SetParent(children[1].Transform);
        var loose = new SceneObject("loose");

        // Destroyed out of order, with gaps between them, so that removal by a stale index would
        // take or reorder the wrong siblings. The removal takes effect during the step below.
        foreach (var i in new[] { 5, 1, 3 }) children[i].Destroy();
        loose.Destroy();
        runner.Step();

        Assert.Equal(["c0", "c2", "c4"], parent.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.True(grandchild.IsDestroyed);
        Assert.Equal(0, children[1].Transform.ChildCount);
        Assert.DoesNotContain(loose, Scenes.Active.Roots);
    }

    // Clones another template from its clone hook, as a component that builds its own parts might.
    private sealed class Spawner : Behaviour
    {
        public SceneObject? Template;
        [NotCloned] public SceneObject? Spawned;
        /// <summary>
        /// Starts a second clone while the first is still in progress, so the two must not mix up
        /// their reference maps. Template lies outside the cloned tree, so the copy still refers to
        /// the same one. The result is parented to the copy.
        /// </summary>
        protected override void OnCloned(Component template, CloneMap map) =>
            Spawned = Template is null ? null : SceneObject.Clone(Template, Transform);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)] // more parts than the clone map keeps in its short list
    public void Clones_of_small_and_big_templates_and_clones_made_while_cloning_point_at_their_own_parts(int children)
    {
        using var runner = new HeadlessRunner();
        var inner = new SceneObject("inner");
        var innerHolder = inner.AddComponent<Holder>(h => h.Inside = inner);
        var template = new SceneObject("t");
        var holder = template.AddComponent<Holder>();
        for (int i = 0; i < children; i++)
        {
            var c = new SceneObject("c" + i);
            c.Transform.SetParent(template.Transform);
            c.AddComponent<Holder>(h => h.Inside = c);
            holder.Parts.Add(c);
        }
        template.AddComponent<Spawner>(s => s.Template = inner);

        var copy = SceneObject.Clone(template);
        // The spawned object is also a child of the copy, so it is filtered out by name before the
        // rest are compared with Parts.
        var copyChildren = copy.Transform.Children.Where(t => t.SceneObject.Name != "inner(Clone)").Select(t => t.SceneObject).ToList();
        Assert.Equal(copyChildren, copy.GetComponent<Holder>()!.Parts);
        // Each child's holder pointed at its own object in the template, so in the copy it must
        // point at the copied child and not at the original or a sibling.
        Assert.All(copyChildren, c => Assert.Same(c, c.GetComponent<Holder>()!.Inside));
        Assert.All(copyChildren.Select(c => c.GetComponent<Holder>()!), h => Assert.Equal(1, h.CreatedCalls));

        var spawned = copy.GetComponent<Spawner>()!.Spawned!;
        Assert.Same(copy.Transform, spawned.Transform.Parent);
        // The inner clone has to resolve its self-reference through its own map, not through the
        // one of the outer clone around it.
        Assert.Same(spawned, spawned.GetComponent<Holder>()!.Inside);
        Assert.Equal(1, spawned.GetComponent<Holder>()!.CreatedCalls);
        // Cloning must not run the created callback on the template again.
        Assert.Equal(1, innerHolder.CreatedCalls);
        Assert.Equal("inner(Clone)", spawned.Name);
        Assert.Equal("t(Clone)", copy.Name);
    }
}
