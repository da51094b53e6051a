using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.SharedStrokes;

// Redo of this participant's own strokes. An undone stroke's colour and mesh stay on the drawing device; redo
// asks the host to build the stroke again for everybody, and the host tells the asking device alone the new
// stroke's id, which goes back on that device's undo list. A new stroke forgets what could be redone.
public sealed partial class MPStrokeHandler
{
    private sealed record UndoneStroke(Color Colour, Vector3[] Vertices, int[] Triangles);

    [NotCloned] private readonly Studio.History.RedoStack<UndoneStroke> _redo = new(MaxUndo);

    private static readonly RemoteCall<MPStrokeHandler, uint, uint, Color, Vector3[], int[]> s_CmdRedoStroke =
        RemoteCall.Command<MPStrokeHandler, uint, uint, Color, Vector3[], int[]>("CmdRedoStroke", static (h, hid, cid, c, v, t) => h.RedoStrokeOnServer(hid, cid, c, v, t));
    private static readonly RemoteCall<MPStrokeHandler, uint> s_TargetStrokeRedone =
        RemoteCall.TargetCall<MPStrokeHandler, uint>("TargetStrokeRedone", static (h, id) => h.PushUndo(id));

    public void CmdRedoStroke(uint nIdHandler, uint nIdConnection, Color color, Vector3[] vertices, int[] triangles) =>
        s_CmdRedoStroke.Send(this, nIdHandler, nIdConnection, color, vertices, triangles);

    /// <summary>How many of this participant's undone strokes can be drawn again.</summary>
    public int RedoCount => _redo.Count;

    /// <summary>Asks the host to build this participant's newest undone stroke again, for every device.</summary>
    public void RedoStroke()
    {
        if (!HasAuthority) return;
        if (ConnectionObject() is not { } conn)
        {
            Log.Warning("No stroke redone: this player's connection object is not known yet");
            return;
        }
        if (!_redo.TryPop(out var stroke, "There aren't elements to redo")) return;
        CmdRedoStroke(NetId, conn.NetId, stroke.Colour, stroke.Vertices, stroke.Triangles);
    }

    // On the drawing device, as a stroke leaves by undo: what it looks like now, as every device shows it.
    private void KeepForRedo(uint nIdStroke)
    {
        if (FindLocalObject(nIdStroke)?.GetComponent<MPLineCreator>() is not { } stroke
            || stroke.listVertex.Count == 0 || stroke.listTriangles.Count == 0) return;
        var vertices = stroke.listVertex[0].vertices;
        var triangles = stroke.listTriangles[0].triangles;
        // A stroke too long for one message could not be sent back: it is not offered.
        if (vertices.Length > StrokeMeshLimits.MaxArrayLength || triangles.Length > StrokeMeshLimits.MaxArrayLength) return;
        _redo.Push(new UndoneStroke(stroke.lineColor, vertices, triangles));
    }

    private void ForgetRedo() => _redo.Clear();

    private void PushUndo(uint nIdStroke)
    {
        if (strokeContainer.Count >= maxToErase) strokeContainer.RemoveAt(0);
        strokeContainer.Add(nIdStroke);
    }

    private void RedoStrokeOnServer(uint nIdHandler, uint nIdConnection, Color color, Vector3[] vertices, int[] triangles)
    {
        if (!IsSendersOwn(nIdHandler, nIdConnection, "CmdRedoStroke", out var conn)) return;
        if (StrokeMeshLimits.Problem(vertices, triangles) is { } problem)
        {
            Log.Warning($"A redone stroke was refused: {problem}");
            return;
        }
        if (SpawnStroke(color) is not { } stroke) return;
        RpcChangeColor(stroke.NetId, stroke.lineColor);
        stroke.UpdateStrokeMesh(vertices, triangles);
        if (conn!.ConnectionToOwner is NetConnection owner) s_TargetStrokeRedone.SendTo(this, owner, stroke.NetId);
        Log.Info($"Stroke {stroke.NetId} redone: {vertices.Length} vertices, {triangles.Length} indices");
    }
}
