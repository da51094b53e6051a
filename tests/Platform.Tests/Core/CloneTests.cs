using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class CloneTests
{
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
        Assert.Same(outside, ch.Outside);
        Assert.Equal(new[] { copyChild, outside }, ch.Parts);
        Assert.NotSame(h.Parts, ch.Parts);
        Assert.Equal((7, "hola", 0), (ch.Number, ch.Text, ch.Scratch));
        Assert.Equal(1, ch.CreatedCalls);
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
        Assert.Equal(0, copy.GetComponent<Holder>()!.CreatedCalls);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.CreatedCalls);
        Assert.Equal(1, holder.CreatedCalls);
    }
}
