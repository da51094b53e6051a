using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Where a camera with a target texture draws: a render texture the size of the target, and two pixel
/// buffers taking turns. Each drawing starts copying its picture into one buffer and takes the other's,
/// the drawing before, so the CPU never waits for the GPU to finish a picture: the target holds the
/// picture one drawing late, together with the pose it was drawn from. Between drawings the last one can be
/// taken alone (<see cref="Collect"/>). Without pixel buffers the picture is read back at once.
/// </summary>
internal sealed class FrameReadback
{
    private readonly uint[] _buffers = new uint[2];
    private readonly int[] _frames = { -1, -1 };
    private readonly CameraPose[] _poses = new CameraPose[2];
    private int _next;

    public RenderTexture2D Texture { get; }
    public int Width => Texture.Texture.Width;
    public int Height => Texture.Texture.Height;

    public FrameReadback(int width, int height)
    {
        Texture = RL.LoadRenderTexture(width, height);
        if (GlFunctions.HasPixelBuffers)
            for (int i = 0; i < 2; i++) _buffers[i] = GlFunctions.NewPixelBuffer(width * height * 4);
    }

    /// <summary>Called with the render texture still bound, after drawing: starts this picture's copy, hands over the last one.</summary>
    public unsafe void Finish(Camera camera, Texture2D target)
    {
        var pose = new CameraPose(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        if (_buffers[0] == 0)
        {
            // The texture's rows come back bottom-up (GL's order), which is ours.
            RL.EndTextureMode();
            var picture = RL.LoadImageFromTexture(Texture.Texture);
            try
            {
                if (picture.Format == PixelFormat.UncompressedR8G8B8A8 && picture.Width == target.Width && picture.Height == target.Height)
                    new ReadOnlySpan<byte>(picture.Data, target.Width * target.Height * 4).CopyTo(target.Pixels);
            }
            finally { RL.UnloadImage(picture); }
            Deliver(camera, target, Time(), pose);
            return;
        }
        int slot = _next;
        GlFunctions.ReadPixelsInto(_buffers[slot], Width, Height);
        RL.EndTextureMode();
        _frames[slot] = Time();
        _poses[slot] = pose;
        int last = 1 - slot;
        _next = last;
        HandOver(last, camera, target);
    }

    /// <summary>Hands over the picture drawn last if it has not been yet (a drawing skipped).</summary>
    public void Collect(Camera camera, Texture2D target)
    {
        if (_buffers[0] != 0) HandOver(1 - _next, camera, target);
    }

    // Each picture is handed over once: its slot is then empty until drawn into again.
    private void HandOver(int slot, Camera camera, Texture2D target)
    {
        if (_frames[slot] < 0) return;
        int frame = _frames[slot];
        _frames[slot] = -1;
        if (GlFunctions.CopyPixelsOut(_buffers[slot], target.Pixels.AsSpan(0, Width * Height * 4)))
            Deliver(camera, target, frame, _poses[slot]);
    }

    private static int Time() => Core.Time.FrameCount;

    private static void Deliver(Camera camera, Texture2D target, int frame, CameraPose pose)
    {
        target.Apply();
        camera.TargetFrame = frame;
        camera.TargetPose = pose;
    }

    public void Release()
    {
        RL.UnloadRenderTexture(Texture);
        foreach (var b in _buffers) GlFunctions.DeleteBuffer(b);
    }
}
