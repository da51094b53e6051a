using System.Numerics;
using System.Runtime.InteropServices;

namespace Studio.Platform.Render.Raylib;

/// <summary>What the shader gets per drawn object: its world matrix, colour and texture rectangle.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Stride = 96;

    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>Texture coordinates are scaled by xy, then offset by zw.</summary>
    public Vector4 Uv;
}
