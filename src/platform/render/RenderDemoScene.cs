/*
 * Builds the demo's objects in code and supplies the small behaviours that animate them. Build
 * creates each SceneObject, adds its components and sets their properties; after that Spin and
 * Orbit move their objects from OnUpdate, while OverlayLabel hands its Draw method to
 * Graphics.Overlay for as long as it is enabled. Orbit.At gives both the marker's starting place
 * and its position in later frames, so the two lie on one path.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render.Raylib;

namespace Studio.Platform.Render;

/// <summary>
/// A scene that shows what the renderer draws: a lit turning cube, a camera-facing sprite, a trail left by
/// an orbiting marker, a particle fountain and Spanish text.
/// </summary>
public static class RenderDemoScene
{
    public const string SceneName = "RenderDemo";
    public const string Greeting = "¡Hola! Año, canción, ¿qué tal?";

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Background = new Color(0.13f, 0.15f, 0.19f);
        cam.Transform.Position = new Vector3(0f, 2.2f, -6f);
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 0f));

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.55f, 0);
        floor.Transform.LocalScale = new Vector3(8f, 0.1f, 5f);
        // Assigned through SharedMesh, the cube stays marked as shared, so a later read of this
        // filter's Mesh copies it and leaves the other users of the cube alone.
        floor.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.32f, 0.35f, 0.4f), "Floor");

        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(-1.6f, 0.5f, 0.5f);
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.95f, 0.45f, 0.2f), "Cube");
        cube.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 40, 0);
        cube.Transform.Rotation = MathEx.FromEuler(new Vector3(-20, 30, 0));

        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Transform.Position = new Vector3(1.7f, 1.0f, 0.3f);
        sprite.Sprite = Sprite.Whole(GeneratedTextures.Star(128));
        sprite.Size = new Vector2(1.3f, 1.3f);
        sprite.Color = new Color(1f, 0.85f, 0.25f);
        sprite.FaceCamera = true;

        var marker = new SceneObject("Trail Marker");
        var orbit = marker.AddComponent<Orbit>();
        // Set before At(0f) reads it; the marker then starts at (1.1, 0.9, 0.6).
        orbit.Centre = new Vector3(0f, 0.9f, 0.6f);
        marker.Transform.Position = orbit.At(0f); // the ribbon starts on the path, not at the origin
        var trail = marker.AddComponent<TrailRenderer>();
        trail.StartWidth = 0.28f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Color(0.3f, 0.8f, 1f);
        trail.EndColor = new Color(0.6f, 0.3f, 1f, 0.2f);
        trail.Time = 1.6f;
        trail.MinVertexDistance = 0.05f;
        trail.SharedMaterial = new Material(Ribbon.DefaultMaterial) { MainTexture = GeneratedTextures.RibbonStroke() };

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(0f, -0.4f, 1.6f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1.2f;
        ps.EmissionRate = 30f;
        // Looping rewinds the burst list, so each 1.2-second cycle emits these 20 plus about 30 *
        // 1.2 = 36 steady particles.
        ps.AddBurst(0f, 20);
        ps.StartSpeed = 2.4f;
        ps.StartSize = 0.12f;
        ps.StartLifetime = 1.1f;
        ps.GravityModifier = 0.3f;
        ps.StartColor = new Color(1f, 0.8f, 0.4f);
        ps.Texture = GeneratedTextures.SoftDot(32);
        // The additive blend goes on a new material, so the default sprite material keeps its own
        // setting.
        ps.SharedMaterial = new Material(SpriteRenderer.DefaultSpriteMaterial) { Blend = BlendMode.Additive };
        ps.Seed = 7;

        new SceneObject("Greeting").AddComponent<OverlayLabel>().Text = Greeting;
    }

    /// <summary>Turns its object steadily.</summary>
    private sealed class Spin : Behaviour
    {
        public Vector3 DegreesPerSecond { get; set; }
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: 40 degrees a
        /// second is a full turn in 9 seconds.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotate(DegreesPerSecond * Time.Delta);
    }

    /// <summary>Moves its object round a wavy circle.</summary>
    private sealed class Orbit : Behaviour
    {
        public Vector3 Centre { get; set; }
        /// <summary>
        /// The position is worked out afresh from elapsed time, so uneven frames add up no error.
        /// </summary>
        protected override void OnUpdate() => Transform.Position = At(Time.Elapsed);

        public Vector3 At(float seconds)
        {
            float t = seconds * 1.7f;
            // Height follows sin(2t), so the marker rises and falls twice per lap; at t = pi/4 the
            // offset is about (0.78, 0.35, 0.42).
            return Centre + new Vector3(MathF.Cos(t) * 1.1f, MathF.Sin(t * 2f) * 0.35f, MathF.Sin(t) * 0.6f);
        }
    }

    /// <summary>Draws a line of text near the top of the screen over the 3D picture.</summary>
    private sealed class OverlayLabel : Behaviour
    {
        public string Text { get; set; } = "";
        protected override void OnEnabled() => Graphics.Overlay.Add(Draw);
        /// <summary>
        /// Delegates made from the same method and object compare equal, so this one matches the
        /// one added in OnEnabled.
        /// </summary>
        protected override void OnDisabled() => Graphics.Overlay.Remove(Draw);
        private void Draw() => OverlayText.Draw(Text, 40, 70, 44, new Color(0.96f, 0.96f, 0.98f));
    }
}
