using System.Numerics;
using Studio.Platform.AR.Frames;
using Studio.Platform.Render;

namespace Studio.Platform.AR.Vision;

/// <summary>One target to look for: its tracker id, its picture (treated as read-only) and its size on the sheet.</summary>
public readonly record struct TargetSpec(int Id, Texture2D Picture, Vector2 Size);

/// <summary>
/// What the main thread asks the tracking thread for: the frame due now, and the targets to look for in it.
/// <paramref name="Picture"/> is the frame itself when the main thread already has it (the room drawn on the
/// GPU from <paramref name="Frame"/>'s pose; BGR, top row first; a frame of <see cref="TrackingWorker.RentFrame"/>,
/// which the tracking thread then owns), else null
/// and the frame source makes it. <paramref name="Lens"/> is the real camera's lens when known.
/// </summary>
public sealed record TrackingRequest(long Sequence, FrameRequest Frame, IReadOnlyList<TargetSpec> Targets, OpenCvSharp.Mat? Picture = null, CameraLens? Lens = null);
