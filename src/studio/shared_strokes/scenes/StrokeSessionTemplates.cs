using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;

namespace Studio.SharedStrokes;

/// <summary>
/// The networked templates of a stroke session: the stroke player gets a connection object that spawns the
/// participant's stroke handler, and the handler clones the shared stroke. They hang, inactive, under the
/// lobby manager beside the lobby's own templates, so every device can copy what the host spawns.
/// </summary>
public static class StrokeSessionTemplates
{
    public const string HandlerName = "StrokeHandler", StrokeName = "SharedStroke", LineName = "SharedLine";
    /// <summary>The slot of the stroke mode's game player among the lobby's player templates.</summary>
    public const int StrokePlayerSlot = 1;

    /// <summary>Adds the stroke mode's parts to every lobby made from now on; once per program.</summary>
    public static void Install()
    {
        if (!SessionTemplates.ModeParts.Contains(AddTo)) SessionTemplates.ModeParts.Add(AddTo);
    }

    private static readonly Action<LobbyManager> AddTo = lobby =>
    {
        if (lobby.playersTemplate.ElementAtOrDefault(StrokePlayerSlot) is not { } player) return;
        var stroke = Stroke(lobby.Transform);
        var handler = Networked(lobby.Transform, HandlerName);
        handler.AddComponent<MPStrokeHandler>(h => h.strokeTemplate = stroke);
        player.AddComponent<MPPlayerConnection>(c => c.playerTemplate = handler);
        var line = Line(lobby.Transform);
        player.AddComponent<MultiplayerLinesCotroller>(c => c.cubicLineTemplate = line);
        lobby.spawnTemplates.Add(handler);
        lobby.spawnTemplates.Add(stroke);
        lobby.spawnTemplates.Add(line);
    };

    /// <summary>The stroke template registered with the lobby of <paramref name="manager"/>, if it has one.</summary>
    public static SceneObject? StrokeTemplateOf(SessionManager? manager) =>
        (manager as LobbyManager ?? LobbyManager.s_Singleton)?.spawnTemplates.FirstOrDefault(t => t.Exists() && t.Name == StrokeName);

    private static SceneObject Stroke(Transform parent)
    {
        var o = Networked(parent, StrokeName);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Color.White, "Stroke") { TwoSided = true });
        o.AddComponent<MPLineCreator>();
        return o;
    }

    private static SceneObject Line(Transform parent)
    {
        var o = Networked(parent, LineName);
        o.AddComponent<MeshFilter>();
        var material = new Material(Color.White, "Line") { TwoSided = true };
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        o.AddComponent<MPLinesCreator>(l => l.mat = material);
        return o;
    }

    private static SceneObject Networked(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.AddComponent<NetObject>(i => i.AssetName = name);
        o.SetActive(false);
        return o;
    }
}
