using System.Numerics;

namespace Studio.Voxel;

public enum SwipeDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

public enum ZoomDirection { In = 0, Out = 1 }

/// <summary>One swipe: the newest touch position, the position the movement is measured from, the axis and how far.</summary>
public readonly record struct SwipeData(Vector2 StartPosition, Vector2 EndPosition, SwipeDirection Direction, float Distance);

/// <summary>One zoom step: the finger spread now and whether the fingers came closer (In) or went apart (Out).</summary>
public readonly record struct ZoomData(float Distance, ZoomDirection Direction);
