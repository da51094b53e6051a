/*
 * Builds the boxes, triggers, falling cubes and downward rays that the physics tests place in
 * their scenes. Each object builder makes a new scene object, sets its transform, then adds the
 * components and returns the one a test works with; its object is reached through that component.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Physics;

namespace Studio.Platform.Physics.Tests;

/// <summary>Small builders for the scenes of these tests.</summary>
internal static class World
{
    public static BoxCollider Box(Vector3 position, Vector3? size = null, string name = "box", int layer = 0, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (rotation is { } r) o.Transform.Rotation = r;
        // With no size given the scale is left alone, which gives a box of edge 1 reaching 0.5
        // from its centre.
        if (size is { } s) o.Transform.LocalScale = s;
        return o.AddComponent<BoxCollider>();
    }

    public static BoxCollider Trigger(Vector3 position, string name = "cell")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>(c => c.IsTrigger = true);
    }

    public static RigidBody DroppedCube(Vector3 position, float size = 1f)
    {
        var o = new SceneObject("cube");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        // The collider is added first, so the object already has its shape when the body joins it.
        o.AddComponent<BoxCollider>();
        return o.AddComponent<RigidBody>();
    }

    public static Ray Down(float x, float z, float height = 10f) => new(new Vector3(x, height, z), -Vector3.UnitY);
}
