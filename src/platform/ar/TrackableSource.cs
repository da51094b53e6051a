using System.Numerics;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// What the target builder made from one camera frame: the name asked for, the patch of the room it saw
/// and where that patch lies (centre, orientation with local y the surface normal, width and height).
/// </summary>
public sealed record TrackableSource(string TargetName, Vector3 Position, Quaternion Rotation, float Width, float Height, Texture2D Picture);
