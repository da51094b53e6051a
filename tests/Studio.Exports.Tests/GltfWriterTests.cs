/*
 * Checks the binary glTF that GltfWriter.Write makes from an ExportScene. One test sends
 * SampleScene, a mix of cubes, a tube, a textured ribbon and brush points, through a temporary
 * file to the validator, assimp and SharpGLTF, and compares counts and names. The others build
 * tiny scenes in place: a lone cube, parsed straight from memory, for the facing of its triangles,
 * and two meshes with broken index lists. Tests that need a path put a Guid in the file name and
 * delete the file in a finally block, so they do not collide.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Studio.Exports;
using Studio.Game;
using Studio.Platform.Render;
using Color = Studio.Platform.Core.Color;

namespace Studio.Exports.Tests;

/// <summary>The glTF file of a scene, read back by the Khronos validator, by assimp and by SharpGLTF's own reader.</summary>
public class GltfWriterTests
{
    /// <summary>
    /// The vertex counts, draw calls and node names expected below are worked out from these exact
    /// cubes, meshes and points, so a change here must be carried over to them. The tube has 8
    /// corners and 8 triangles, its sides only, with open ends.
    /// </summary>
    internal static ExportScene SampleScene()
    {
        var scene = new ExportScene("Construcción libre")
        {
            Cubes = new CubeSet(
            [
                new(new Vector3(0, 1, 0), new Color(1, 0, 0), CubeKinds.Brick),
                new(new Vector3(1, 1, 0), new Color(0, 1, 0), CubeKinds.Brick),
                new(new Vector3(0, 2, 0), new Color(0, 0, 1), CubeKinds.Glass),
                // Off the grid: keeps all its faces.
                new(new Vector3(3.5f, 1, 0), new Color(1, 1, 0), CubeKinds.Wood),
            ], CubeKinds.All.Select(k => new CubeLook(k.Name, CubeArt.Face(k))).ToArray(),
            Matrix4x4.CreateScale(0.0297f * 1.5f) * Matrix4x4.CreateRotationY(0.3f)),
        };
        // A two-ring square tube.
        scene.Meshes.Add(new ExportMesh("Línea 1",
            [new(0, 0, 0), new(0.01f, 0, 0), new(0.01f, 0.01f, 0), new(0, 0.01f, 0), new(0, 0, 0.1f), new(0.01f, 0, 0.1f), new(0.01f, 0.01f, 0.1f), new(0, 0.01f, 0.1f)],
            [4, 5, 0, 5, 1, 0, 5, 6, 1, 6, 2, 1, 6, 7, 2, 7, 3, 2, 7, 4, 3, 4, 0, 3], new Color(0.2f, 0.4f, 0.6f)));
        var ribbonTexture = new Texture2D(8, 4, "estela");
        ribbonTexture.Fill(new Color(1, 1, 1, 0.5f));
        scene.Meshes.Add(new ExportMesh("Estela 1", [new(0, 0, 0), new(0.1f, 0, 0), new(0.1f, 0, 0.02f), new(0, 0, 0.02f)], [0, 1, 2, 0, 2, 3], new Color(1, 0.5f, 0))
        {
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], Texture = ribbonTexture, Blended = true, Unlit = true,
        });
        var tip = new Texture2D(16, 16, "Suave");
        tip.Fill(new Color(1, 1, 1, 0.8f));
        scene.Tips.Add(new BrushTip("Pincel Suave", tip));
        // Three points 0.01 apart, of which only the middle one (i = 1) is mirrored. They are
        // expected back as one node and one draw call.
        for (int i = 0; i < 3; i++)
            scene.Points.Add(new ExportPoint(new Vector3(i * 0.01f, 0.02f, 0), new Vector3(0.005f, 0, 0), new Vector3(0, 0.005f, 0), new Color(0, 0, 1, 1), 0, FlipX: i == 1));
        return scene;
    }

    [ValidatorFact]
    public void AScene_PassesTheValidatorAndAssimp_WithTheScenesNodesMeshesAndVertices()
    {
        var scene = SampleScene();
        string file = Path.Combine(Path.GetTempPath(), $"studio-gltf-{Guid.NewGuid():N}.glb");
        File.WriteAllBytes(file, GltfWriter.Write(scene));
        try
        {
            var report = GltfValidator.Validate(file);
            Assert.True(report.Errors == 0, report.Messages);
            Assert.True(report.Warnings == 0, report.Messages);
            // Cubes: two touching bricks with glass on the first (9 faces), the glass (5), the wood (6). The tube 8,
            // the ribbon 4, three brush points 4 each.
            int cubeVertices = (9 + 5 + 6) * 4;
            // The two bricks have 12 faces; the pair where they touch and the top under the glass
            // go, leaving 9. The glass loses its bottom. At four corners a face the cubes give 80,
            // and 80 + 8 + 4 + 12 = 104.
            Assert.Equal(cubeVertices + 8 + 4 + 12, report.Vertices);
            // One draw call for each of the three cube kinds, one for each mesh and one for the
            // brush tip.
            Assert.Equal(3 + 2 + 1, report.DrawCalls);

            var info = GltfValidator.AssimpInfo(file);
            Assert.Contains("Meshes:", info);

            var model = ModelRoot.Load(file);
            var root = Assert.Single(model.DefaultScene.VisualChildren);
            Assert.Equal("Construcción libre", root.Name);
            // Compared in order: the glass node comes after the wood, although the scene lists the
            // glass cube first.
            Assert.Equal(
                ["Cubos de Ladrillo (2)", "Cubos de Madera (1)", "Cubos de Cristal (1)", "Línea 1", "Estela 1", "Pincel Suave (3 puntos)"],
                root.VisualChildren.Select(n => n.Name).ToArray());
            Assert.Equal(6, model.LogicalMeshes.Count);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void CubeFaces_FaceOutwards_InGltfsFrame()
    {
        var bytes = GltfWriter.Write(new ExportScene("x") { Cubes = new CubeSet([new(new Vector3(2, 3, 4), Color.White, 0)], [new CubeLook("A", null)], Matrix4x4.Identity) });
        var model = ModelRoot.ParseGLB(bytes);
        var primitive = model.LogicalMeshes[0].Primitives[0];
        var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
        var normals = primitive.GetVertexAccessor("NORMAL").AsVector3Array();
        // The centre needs the same conversion as the corners, or the outward directions below
        // would be measured from a point in another frame.
        var centre = GltfWriter.ToGltf(new Vector3(2, 3, 4));
        int triangles = 0;
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            // The cross product of two edges points to the side from which the corners run
            // anticlockwise, which is the front in glTF.
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // From the cube's centre to the middle of the triangle. The cube is convex, so a
            // positive dot product is enough to prove a direction points out; lengths do not
            // matter.
            var outwards = (positions[a] + positions[b] + positions[c]) / 3 - centre;
            Assert.True(Vector3.Dot(cross, outwards) > 0, $"triangle {a} {b} {c} faces inwards");
            Assert.True(Vector3.Dot(normals[a], outwards) > 0, $"the normal of corner {a} points inwards");
            triangles++;
        }
        Assert.Equal(12, triangles);
    }

    [ValidatorFact]
    public void AMeshWithoutAWholeTriangle_IsLeftOut_AndTheFileStaysValid()
    {
        var scene = new ExportScene("Dibujo de líneas");
        // Index 7 lies past the three corners and the closing 0, 1 lacks a third index, so no
        // triangle remains and the whole mesh must go.
        scene.Meshes.Add(new ExportMesh("Línea 1", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 7, 0, 1], Color.White));
        // 0, 1, 2 is whole while 2, 9, 0 names a corner that does not exist: the mesh stays, with
        // one triangle.
        scene.Meshes.Add(new ExportMesh("Línea 2", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2, 2, 9, 0], new Color(1, 0, 0)));
        string file = Path.Combine(Path.GetTempPath(), $"studio-gltf-{Guid.NewGuid():N}.glb");
        File.WriteAllBytes(file, GltfWriter.Write(scene));
        try
        {
            var report = GltfValidator.Validate(file);
            Assert.True(report.Errors == 0, report.Messages);
            var model = ModelRoot.Load(file);
            Assert.Equal("Línea 2", Assert.Single(model.LogicalMeshes).Name);
            Assert.Single(model.LogicalMeshes[0].Primitives[0].GetTriangleIndices());
        }
        finally { File.Delete(file); }
    }
}
