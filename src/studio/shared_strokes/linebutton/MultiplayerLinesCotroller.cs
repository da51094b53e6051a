using System.Numerics;
using Studio.Lan;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Shell;

namespace Studio.SharedStrokes;

/// <summary>
/// A participant's side of the line-button mode, on its player object. Pressing the line button asks the
/// host for a new line; while the button is held the device sends its cursor's pose every frame and the host
/// grows the line from it, so lines drawn on any device reach every device.
/// </summary>
public sealed class MultiplayerLinesCotroller : NetBehaviour
{
    public MPLinesCreator? curLine;
    /// <summary>The line template (set on the player template; the host's copy counts).</summary>
    public SceneObject? cubicLineTemplate;
    public Transform? lastTransformPoint, curTransformPoint;
    public bool backgroundButtonPressed;
    public bool canPlay;

    private static readonly RemoteCall<MultiplayerLinesCotroller, Color> s_CmdSpawnLineObject =
        RemoteCall.Command<MultiplayerLinesCotroller, Color>("CmdSpawnLineObject", static (p, c) => p.SpawnLineOnServer(c));
    private static readonly RemoteCall<MultiplayerLinesCotroller, uint> s_TargetSetLine =
        RemoteCall.TargetCall<MultiplayerLinesCotroller, uint>("TargetSetLine", static (p, id) => p.curLine = p.FindLocalObject(id)?.GetComponent<MPLinesCreator>());
    private static readonly RemoteCall<MultiplayerLinesCotroller, Vector3, Vector3, Vector3, float> s_CmdCreateLineObject =
        RemoteCall.Command<MultiplayerLinesCotroller, Vector3, Vector3, Vector3, float>("CmdCreateLineObject", static (p, pos, r, u, w) => p.GrowOnServer(pos, r, u, w));

    public void CmdSpawnLineObject(Color color) => s_CmdSpawnLineObject.Send(this, color);
    public void CmdCreateLineObject(Vector3 position, Vector3 right, Vector3 up, float width) => s_CmdCreateLineObject.Send(this, position, right, up, width);

    public override void OnSpawnedOnHost() => SharedStrokeSession.Wake(this);
    public override void OnSpawnedOnClient() => SharedStrokeSession.Wake(this);

    public override void OnBecameLocalPlayer()
    {
        canPlay = true;
        MPLinesHandler.onButtonDownDelegate = CmdSpawnLineObject;
    }

    protected override void OnDestroyed()
    {
        if (canPlay && MPLinesHandler.onButtonDownDelegate == CmdSpawnLineObject) MPLinesHandler.onButtonDownDelegate = null;
    }

    /// <summary>Installed as the line button's down operation: a new line in the current colour.</summary>
    public void CmdSpawnLineObject()
    {
        if (!canPlay) return;
        curLine = null;
        CmdSpawnLineObject(MyColorPicker.currentColor);
    }

    protected override void OnUpdate()
    {
        if (!canPlay || !MPLinesHandler.buttonPressed || !curLine.Exists()) return;
        var controller = MPStrokesController.For(Identity.Manager);
        var cursor = curTransformPoint ?? controller?.Cursor;
        if (!cursor.Exists()) return;
        float width = controller?.SizeSlider?.Value ?? LinesCreator.DefaultWidth;
        CmdCreateLineObject(cursor!.Position, cursor.Right, cursor.Up, width);
    }

    /// <summary>Host: one cursor pose of the drawer, within its pace and with a width a line can have.</summary>
    private void GrowOnServer(Vector3 position, Vector3 right, Vector3 up, float width)
    {
        if (!SessionLimits.Allow(this, "CmdCreateLineObject", StrokeMeshLimits.PosesPerSecond, out _)) return;
        if (!(width > 0 && width <= StrokeMeshLimits.MaxWidth))
        {
            DropLog.Warning("CmdCreateLineObject width", $"CmdCreateLineObject with width {width} refused: a line is wider than 0 and at most {StrokeMeshLimits.MaxWidth}");
            return;
        }
        curLine?.CreateLineObject(position, right, up, width);
    }

    /// <summary>Host: clones and spawns a new line for this player and tells the player's device which it is.</summary>
    private void SpawnLineOnServer(Color color)
    {
        if (!SessionLimits.Allow(this, "CmdSpawnLineObject", StrokeMeshLimits.CommandsPerSecond, out _)
            || !SessionLimits.RoomForOneMore(this, "CmdSpawnLineObject")) return;
        if (cubicLineTemplate is null || Identity.Manager?.server is not { Active: true } server || ConnectionToOwner is not { } owner)
        {
            Log.Error("Cannot create a line: no line template, no running host or no owner");
            return;
        }
        var clone = SceneObject.Clone(cubicLineTemplate, active: false);
        var line = clone.GetComponent<MPLinesCreator>();
        if (line is null || !server.Spawn(clone))
        {
            clone.Destroy();
            return;
        }
        line.SetColor(color);
        curLine = line;
        s_TargetSetLine.SendTo(this, owner, line.NetId);
    }
}
