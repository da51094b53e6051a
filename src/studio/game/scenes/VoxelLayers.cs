namespace Studio.Game;

/// <summary>The physics layers of the voxel scenes: taps hit cubes and the base board, never the ghost cells.</summary>
public static class VoxelLayers
{
    public const int Cubes = 8;
    public const int Ghosts = 9;
    public const int TapMask = 1 << Cubes;
}
