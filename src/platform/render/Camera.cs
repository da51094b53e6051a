using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>A camera's place, turn and vertical field of view (degrees) at one moment.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView);

/// <summary>
/// A perspective camera looking along its object's +z. Screen points are pixels with the origin at the
/// lower-left corner and y up; the viewport is the whole screen.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_all = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.12f, 0.13f, 0.16f);
    /// <summary>Cameras draw in ascending depth; the main camera is the one tagged "MainCamera", else the first.</summary>
    public float Depth { get; set; }
    /// <summary>Bit i set: objects on layer i are drawn by this camera.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>Clear the colour to <see cref="Background"/> before drawing (the first camera only; the backdrop may cover it).</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>
    /// When set, the camera draws into this texture instead of the screen (cleared to <see cref="Background"/>,
    /// at the texture's size and aspect) and the picture is read back into its pixels, rows bottom-up, before
    /// the screen's cameras draw. Only where there is a GPU: headless the texture is left as it is.
    /// </summary>
    public Texture2D? TargetTexture { get; set; }
    /// <summary>
    /// The frame (<see cref="Time.FrameCount"/>) whose picture <see cref="TargetTexture"/> holds; -1 before the
    /// first. In a window the picture arrives a drawing late, so the GPU is never waited for.
    /// </summary>
    public int TargetFrame { get; internal set; } = -1;
    /// <summary>Where the camera stood, and its field of view, when it drew the picture <see cref="TargetTexture"/> holds.</summary>
    public CameraPose TargetPose { get; internal set; }
    /// <summary>
    /// While true a camera with a target texture draws no new picture (whoever reads the pictures has not
    /// taken the last one yet); a picture already on its way back is still handed over.
    /// </summary>
    public bool TargetPaused { get; set; }
    /// <summary>
    /// True when, this frame, the camera drew no new picture because it would have been the one it drew last
    /// (same pose, lens, light and draws): <see cref="TargetTexture"/> then holds that picture.
    /// </summary>
    public bool TargetUnchanged { get; internal set; }
    /// <summary>The key of the picture last drawn into <see cref="TargetTexture"/>.</summary>
    internal PictureKey? TargetKey;

    /// <summary>
    /// Whether the screen may show this camera's picture kept from before while nothing that picture depends
    /// on has changed: its pose, field of view and background, the window's size, the light, and every draw
    /// it sees (on by default; the screen's 3D is kept only while every screen camera allows it). One
    /// full-screen copy is far cheaper than drawing the scene again on software GL.
    /// </summary>
    public bool KeepsPicture { get; set; } = true;
    /// <summary>True when the last frame showed the kept picture instead of drawing this camera.</summary>
    public bool ShowedKeptPicture { get; internal set; }

    /// <summary>The enabled camera tagged "MainCamera" (the first enabled camera when none is tagged).</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_all)
            {
                if (!c.IsActiveAndEnabled || c.TargetTexture is not null) continue;
                if (c.SceneObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> All => s_all;

    [NotCloned] private DrawList? _draws;

    /// <summary>What this camera draws, kept from frame to frame.</summary>
    internal DrawList Draws => _draws ??= new DrawList();

    public float Aspect => Screen.Width / (float)Screen.Height;

    protected override void OnEnabled() => s_all.Add(this);
    protected override void OnDisabled() => s_all.Remove(this);

    /// <summary>World to view space: the camera at the origin looking along +z, y up (left-handed); its scale is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    internal float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / Screen.Width * 2f - 1f, screen.Y / Screen.Height * 2f - 1f);
        float tan = TanHalfFov;
        var dirView = new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(dirView));
    }

    /// <summary>Screen pixels (x, y) and the depth in front of the camera (z, negative when behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Transform.InverseTransformDirection(world - Transform.Position);
        float tan = TanHalfFov;
        float z = v.Z;
        float w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = v.X / (w * tan * Aspect), ny = v.Y / (w * tan);
        return new((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, z);
    }

    /// <summary>The world point at a screen point (x, y) and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tan = TanHalfFov;
        float nx = screen.X / Screen.Width * 2f - 1f, ny = screen.Y / Screen.Height * 2f - 1f;
        var view = new Vector3(nx * tan * Aspect * screen.Z, ny * tan * screen.Z, screen.Z);
        return Transform.Position + Transform.TransformDirection(view);
    }

    internal static void ResetAll() => s_all.Clear();
}
