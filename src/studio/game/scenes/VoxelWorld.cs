using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.Voxel;

namespace Studio.Game;

/// <summary>
/// The 3D part of a voxel scene: the AR camera, the image target "MyTarget" with the workspace on it, the
/// base board, the cube templates and, for the game, the level's floors of ghost cells.
/// </summary>
/// <remarks>
/// The editor snaps to a grid that passes through the world origin, so the workspace's origin sits exactly
/// there (the target lies at the origin of the room, just above it by the sheet's thickness). The board is
/// half a cube thick, so the first layer of cubes sits on it with its centres one grid step up.
/// </remarks>
public sealed class VoxelWorld
{
    /// <summary>World units per cube edge at the start (the zoom changes it).</summary>
    public const float CubeSize = 1.5f;
    public const int BoardWidth = 7, BoardDepth = 5;

    /// <summary>The object shown, hidden or re-parented with the target.</summary>
    public SceneObject WorkspaceRoot { get; private init; } = null!;
    /// <summary>Parent of every cube: turned and scaled by the editor's controls.</summary>
    public SceneObject Workspace { get; private init; } = null!;
    /// <summary>The pivot pose the editor turns snapped cubes with.</summary>
    public SceneObject Auxiliar { get; private init; } = null!;
    /// <summary>Where the workspace waits while the target is lost (in front of the camera).</summary>
    public SceneObject Parking { get; private init; } = null!;
    public SceneObject[] CubeTemplates { get; private init; } = [];
    public Material ColorCarrier { get; } = new("CubeColor");
    public Level? Level { get; private set; }

    public static VoxelWorld Build()
    {
        var camera = new SceneObject("ARCamera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<ARCamera>();
        var parking = new SceneObject("WorkspaceParking");
        parking.Transform.SetParent(camera.Transform, false);
        parking.Transform.LocalPosition = new Vector3(0, -4f, 22f);

        var target = new SceneObject("MyTarget");
        target.AddComponent<ImageTarget>();
        float sheet = ArSession.Room.TargetPosition.Y;
        target.Transform.Position = ArSession.Room.TargetPosition;

        var root = new SceneObject("WorkspaceRoot");
        root.Transform.SetParent(target.Transform, false);
        // The pivot comes first: the game manager resets the root's first child whenever it re-parents the
        // root, and that must never be the workspace the player turned (the editor sets the pivot's rotation
        // itself before every use, so resetting it costs nothing).
        var auxiliar = new SceneObject("Auxiliar");
        auxiliar.Transform.SetParent(root.Transform, false);
        auxiliar.Transform.LocalPosition = new Vector3(0, -sheet, 0);
        var workspace = new SceneObject("Workspace");
        workspace.Transform.SetParent(root.Transform, false);
        workspace.Transform.LocalPosition = new Vector3(0, -sheet, 0);
        workspace.Transform.LocalScale = new Vector3(CubeSize);

        Board(workspace);
        return new VoxelWorld
        {
            WorkspaceRoot = root,
            Workspace = workspace,
            Auxiliar = auxiliar,
            Parking = parking,
            CubeTemplates = Templates(),
        };
    }

    /// <summary>The level's floors of ghost cells, bottom first; only the first is shown at the start.</summary>
    public Level AddLevel(LevelLayout layout)
    {
        var levelObject = new SceneObject("Level" + layout.Number);
        levelObject.Transform.SetParent(Workspace.Transform, false);
        levelObject.AddComponent<AudioSource>();
        var fx = Burst(WorkspaceRoot);
        var sound = ClipGenerator.Success();
        var floors = new List<Floor>();
        for (int f = 0; f < layout.Floors.Count; f++)
        {
            var floorObject = new SceneObject($"Floor{f + 1}");
            floorObject.Transform.SetParent(levelObject.Transform, false);
            float height = (layout.Floors[f].Cells[0].Y + 1) * CubeSize;
            var floor = floorObject.AddComponent<Floor>(x =>
            {
                x.fxTemplate = fx;
                x.completedSound = sound;
                x.fxOffset = new Vector3(0, height, 0);
            });
            foreach (var cell in layout.Floors[f].Cells) GhostCell(floorObject, cell);
            if (f > 0) floorObject.SetActive(false);
            floors.Add(floor);
        }
        Level = levelObject.AddComponent<Level>(l => l.floors = floors);
        return Level;
    }

    // The burst of sparks of a completed floor.
    private static ParticleSystem Burst(SceneObject parent)
    {
        var o = new SceneObject("FloorFx");
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnStart = false;
            p.Duration = 0.2f;
            p.StartLifetime = 1.1f;
            p.StartSpeed = 9f;
            p.StartSize = 0.45f;
            p.StartColor = new Color(0.76f, 1f, 0.37f);
            p.ConeAngle = 70f;
            p.GravityModifier = 1.2f;
            p.Randomness = 0.5f;
            p.AddBurst(0f, 90);
            p.Texture = GeneratedTextures.SoftDot(32);
            p.SharedMaterial = new Material(SpriteRenderer.DefaultSpriteMaterial) { Blend = BlendMode.Additive };
        });
    }

    // Cells and cubes of the first layer sit on the board: local y 1 is the first layer.
    private static Vector3 CellPosition(CellLayout c) => new(c.X, c.Y + 1, c.Z);

    private static void GhostCell(SceneObject floor, CellLayout cell)
    {
        var kind = CubeKinds.All[cell.Kind];
        var o = new SceneObject($"Cell {cell.X},{cell.Y},{cell.Z}") { Tag = kind.Tag, Layer = VoxelLayers.Ghosts };
        o.Transform.SetParent(floor.Transform, false);
        o.Transform.LocalPosition = CellPosition(cell);
        o.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = CubeMaterials.Ghost(kind));
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.9f); b.IsTrigger = true; });
        o.AddComponent<CubeTemplateObject>();
    }

    private static void Board(SceneObject workspace)
    {
        var board = new SceneObject("Board") { Layer = VoxelLayers.Cubes };
        board.Transform.SetParent(workspace.Transform, false);
        board.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        board.Transform.LocalScale = new Vector3(BoardWidth, 0.5f, BoardDepth);
        board.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
        board.AddComponent<MeshRenderer>(r => r.SharedMaterial = CubeMaterials.Board(BoardWidth, BoardDepth));
        board.AddComponent<BoxCollider>();
    }

    // Active templates under an inactive folder: invisible and untouchable, yet every clone comes out active.
    private static SceneObject[] Templates()
    {
        var folder = new SceneObject("CubeTemplates");
        folder.SetActive(false);
        var fail = CubeMaterials.Fail();
        return CubeKinds.All.Select((kind, i) =>
        {
            var o = new SceneObject("Cube " + kind.Name) { Tag = kind.Tag, Layer = VoxelLayers.Cubes };
            o.Transform.SetParent(folder.Transform, false);
            o.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
            o.AddComponent<MeshRenderer>(r => r.SharedMaterial = CubeMaterials.Solid(kind));
            o.AddComponent<BoxCollider>();
            o.AddComponent<CubeObject>(c => { c.canBeDeleted = true; c.newMat = fail; c.curType = i; });
            return o;
        }).ToArray();
    }
}
