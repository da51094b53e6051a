using System.Numerics;
using Studio.Lines;

namespace Studio.SharedStrokes;

/// <summary>
/// What one mesh message can carry. Arrays travel with a 16-bit count, so a stroke's indices (24 per
/// segment) run out first: 2,731 rings is the longest stroke that still fits in one message.
/// </summary>
public static class StrokeMeshLimits
{
    public const int MaxArrayLength = ushort.MaxValue;

    /// <summary>The most rings a stroke can have: 24·(n − 1) indices must stay within the 16-bit count.</summary>
    public const int MaxRings = MaxArrayLength / LineGeometry.SegmentIndices + 1;

    /// <summary>The widest line a command may ask for (the width slider stops far below).</summary>
    public const float MaxWidth = 1f;

    /// <summary>Commands of one kind a participant may send each second: above the pace of any hand or sampler.</summary>
    public const int CommandsPerSecond = 30;

    /// <summary>The line-button mode sends its cursor every frame while the button is held.</summary>
    public const int PosesPerSecond = 150;

    /// <summary>
    /// Why a received mesh cannot be shown, or null when it can: whole triangles only, each index naming a
    /// vertex, no number that is not finite.
    /// </summary>
    public static string? Problem(Vector3[]? vertices, int[]? triangles)
    {
        if (vertices is null || triangles is null) return "a mesh array is missing";
        if (triangles.Length % 3 != 0) return $"{triangles.Length} indices do not make whole triangles";
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) return $"index {i} names no vertex (there are {vertices.Length})";
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return "a vertex is not a finite point";
        return null;
    }
}
