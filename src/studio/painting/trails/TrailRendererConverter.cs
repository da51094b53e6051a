using Studio.Platform.Core;
using Studio.Platform.Render;
using Input = Studio.Platform.Input.Input;

namespace Studio.Painting;

/// <summary>Turns a ribbon into a still mesh: each time the finger goes down, the trail's shape is baked into the mesh.</summary>
public sealed class TrailRendererConverter : Behaviour
{
    public TrailRenderer? trail;
    [NotCloned] public Mesh? mesh;

    protected override void OnStart()
    {
        mesh = new Mesh("Baked trail");
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
    }

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown() && trail is not null && mesh is not null) trail.BakeMesh(mesh, useTransform: true);
    }
}
