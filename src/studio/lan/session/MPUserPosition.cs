using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;

namespace Studio.Lan;

/// <summary>
/// A participant's marker: the owner moves it to its camera every frame and reports the position; every
/// other device glides its copy there. Each marker gets the next of six colours; the owner hides its own.
/// </summary>
public sealed class MPUserPosition : SessionBehaviour
{
    public readonly SyncField<Vector3> serverPosition = new(Vector3.Zero);
    public Vector3 velocity;
    public float smoothValue = 6f;
    public Vector3 camPosition;
    public List<Color> spriteColors = new();

    public static readonly Color[] MarkerColors =
    [
        Rgb(105, 180, 220), Rgb(255, 70, 60), Rgb(120, 255, 125),
        Rgb(250, 240, 125), Rgb(190, 155, 255), Rgb(150, 255, 210),
    ];

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static readonly RemoteCall<MPUserPosition, Vector3> s_CmdUpdatePosition =
        RemoteCall.Command<MPUserPosition, Vector3>("CmdUpdatePosition", static (self, pos) => self.serverPosition.Value = pos);
    private static readonly RemoteCall<MPUserPosition, SceneObject> s_CmdChangeColor =
        RemoteCall.Command<MPUserPosition, SceneObject>("CmdChangeColor", static (self, sprite) => self.AssignColor(sprite));
    private static readonly RemoteCall<MPUserPosition, SceneObject, Color> s_RpcChangeColor =
        RemoteCall.ClientCall<MPUserPosition, SceneObject, Color>("RpcChangeColor", static (self, spr, col) => SetSpriteColor(spr, col));

    public void CmdUpdatePosition(Vector3 pos) => s_CmdUpdatePosition.Send(this, pos);
    public void CmdChangeColor(SceneObject sprite) => s_CmdChangeColor.Send(this, sprite);
    public void RpcChangeColor(SceneObject spr, Color col) => s_RpcChangeColor.Send(this, spr, col);

    /// <summary>The colour the marker's sprite shows now.</summary>
    public Color ShownColor => SceneObject.GetComponentInChildren<SpriteRenderer>(true)?.Color ?? Color.White;

    /// <summary>Whether the marker's sprite is drawn on this device.</summary>
    public bool SpriteShown => SceneObject.GetComponentInChildren<SpriteRenderer>(true) is { } s && s.Enabled && s.SceneObject.ActiveInHierarchy;

    protected override void OnStart() => spriteColors.AddRange(MarkerColors);

    public override void OnAuthorityGained()
    {
        if (SceneObject.GetComponentInChildren<SpriteRenderer>(true) is { } sprite) sprite.Enabled = false;
        camPosition = Camera.Main?.Transform.Position ?? Transform.Position;
        CmdChangeColor(SceneObject);
    }

    protected override void OnUpdate()
    {
        if (HasAuthority)
        {
            camPosition = Camera.Main?.Transform.Position ?? camPosition;
            Transform.Position = camPosition;
            ReportPosition();
        }
        else
            Transform.Position = MathEx.SmoothDamp(Transform.Position, serverPosition.Value, ref velocity, smoothValue * Time.Delta, Time.Delta);
    }

    /// <summary>Shortest time between two position reports; the other copies glide between them.</summary>
    public const float ReportInterval = 0.1f;

    [NotCloned] private Vector3? _reported;
    [NotCloned] private double _reportedAt = double.NegativeInfinity;

    // Every message travels on the one reliable channel. A report every frame, moving or not, is more than
    // a lossy link carries: the queue in front of it grows and every later message (a stroke, a vote) waits
    // behind it for seconds. So only a move is reported, at most ten times a second; the last is never lost.
    private void ReportPosition()
    {
        var now = Time.ElapsedPrecise;
        if (_reported == Transform.Position || now - _reportedAt < ReportInterval) return;
        _reported = Transform.Position;
        _reportedAt = now;
        CmdUpdatePosition(Transform.Position);
    }

    private void AssignColor(SceneObject? sprite)
    {
        var game = (Identity.Manager as LobbyManager)?.game ?? MPGameManager.s_instance;
        if (sprite is null || game is null) return;
        // A participant colours its own marker only, and once: a repeated request gets the same colour back
        // instead of taking the next one (a device that asked twice made the next device skip a colour).
        if (sprite != SceneObject)
        {
            DropLog.Warning("CmdChangeColor for another marker", $"CmdChangeColor for '{sprite.Name}' from the marker '{SceneObject.Name}'; dropped");
            return;
        }
        if (_assignedColor is { } already)
        {
            RpcChangeColor(sprite, already);
            return;
        }
        int i = game.clientColor.Value;
        // More than six markers: the colours wrap round.
        var color = ColorAt(i);
        SetSpriteColor(sprite, color);
        _assignedColor = color;
        RpcChangeColor(sprite, color);
        game.clientColor.Value = i + 1;
        // Colours travel as calls, and a device that was still loading missed the earlier ones: the host
        // repeats every marker's colour, so the device that arrives last still sees them all.
        foreach (var other in Scenes.Active.FindAll<MPUserPosition>())
            if (other != this && other.IsServer && other.Identity.Manager == Identity.Manager && other._assignedColor is { } c)
                other.RpcChangeColor(other.SceneObject, c);
    }

    private Color? _assignedColor;

    private Color ColorAt(int i)
    {
        var list = spriteColors.Count > 0 ? spriteColors : MarkerColors.ToList();
        // Colours set in the template come first; the six are found after them.
        int offset = Math.Max(0, list.Count - MarkerColors.Length);
        int n = list.Count - offset;
        return list[offset + ((i % n) + n) % n];
    }

    private static void SetSpriteColor(SceneObject? spr, Color col)
    {
        if (spr?.GetComponentInChildren<SpriteRenderer>(true) is { } sprite) sprite.Color = col;
    }
}
