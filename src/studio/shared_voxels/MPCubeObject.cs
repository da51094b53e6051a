using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;

namespace Studio.SharedVoxels;

/// <summary>
/// The part of every shared cube: the index of the template it was made from. The cube's scene object is
/// the networked one. Its spawn message carries how it sits in the workspace and its colour, which the
/// host otherwise sends once, in a call: a device that enters the shared scene later gets the cube whole.
/// </summary>
public sealed class MPCubeObject : NetBehaviour
{
    /// <summary>Not used by the shared mode.</summary>
    public bool canBeDeleted = true;
    /// <summary>Not used by the shared mode.</summary>
    public Material? newMat;
    /// <summary>Not used by the shared mode.</summary>
    public MeshRenderer? rend;
    /// <summary>Index into the cube templates of the template the cube was made from.</summary>
    public int currentType;

    [NotCloned] private (Color colour, Vector3 position, Quaternion rotation, Vector3 scale, int type)? _joinedWith;
    [NotCloned] private bool _awake;

    public override void WriteSpawnState(NetWriter writer)
    {
        var t = Transform;
        writer.WriteColor(MPCubeHandler.ColourOf(SceneObject));
        writer.WriteVector3(t.LocalPosition);
        writer.WriteQuaternion(t.LocalRotation);
        writer.WriteVector3(t.LocalScale);
        writer.WritePackedInt(currentType);
    }

    // A new copy is fitted once it is awake; one this device already holds, at once.
    public override void ReadSpawnState(ref NetReader reader)
    {
        var state = (reader.ReadColor(), reader.ReadVector3(), reader.ReadQuaternion(), reader.ReadVector3(), reader.ReadPackedInt());
        if (_awake) Fit(state);
        else _joinedWith = state;
    }

    public override void OnSpawnedOnClient()
    {
        _awake = true;
        if (IsServer || _joinedWith is not { } state) return;
        _joinedWith = null;
        Fit(state);
    }

    private void Fit((Color colour, Vector3 position, Quaternion rotation, Vector3 scale, int type) state)
    {
        var workspace = MPUserInterface.For(Identity.Manager)?.target?.SceneObject ?? Scenes.Active.FindByTag(MPCubeHandler.ContainerTag);
        if (workspace.Exists()) Transform.SetParent(workspace!.Transform, keepWorldPose: false);
        Transform.LocalPosition = state.position;
        Transform.LocalRotation = state.rotation;
        Transform.LocalScale = state.scale;
        // A cube still in its template's colour keeps the shared material.
        if (MPCubeHandler.ColourOf(SceneObject) != state.colour) MPCubeHandler.SetColour(SceneObject, state.colour);
        currentType = state.type;
    }
}
