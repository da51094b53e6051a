using System.Numerics;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// The one place where the world's convention meets OpenGL's. The world is left-handed, y up, +z forward,
/// with row-vector matrices (v' = v * M) and front faces wound clockwise as seen from the front. Rather
/// than mirroring geometry, the projection maps left-handed view space (camera looking along +z) straight
/// to GL clip space, so screen x and y keep their directions and a front face stays clockwise on screen;
/// the 3D pass therefore tells GL that clockwise is front (<see cref="FrontFaceWinding"/>). Matrices go to
/// the shader as their raw 16 floats, which GLSL reads column-major: it sees the transpose, and
/// <c>M_gl * v</c> equals the world's <c>v * M</c>.
/// </summary>
internal static class Convention
{
    public const uint FrontFaceWinding = GlFunctions.Cw;

    /// <summary>World to GL clip space for a camera (row-vector form).</summary>
    public static Matrix4x4 ViewProjection(Camera camera, float aspect) => camera.ViewMatrix * Projection(camera, aspect);

    /// <summary>Perspective from left-handed view space to GL clip space (depth -1 at near, +1 at far).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float f = 1f / camera.TanHalfFov;
        float n = camera.Near, far = camera.Far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (far - n), 1,
            0, 0, -2f * far * n / (far - n), 0);
    }
}
