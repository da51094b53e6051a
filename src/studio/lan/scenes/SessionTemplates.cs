using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;
using Studio.Shell;

namespace Studio.Lan;

/// <summary>
/// The networked templates of a session: the two game players (voxel and stroke mode), the user marker and
/// the shared counters. They hang, inactive, under the lobby manager, so they outlive the lobby scene.
/// </summary>
public static class SessionTemplates
{
    public const string MarkerName = "UserMarker", GameManagerName = "MPGameManager";

    /// <summary>
    /// Adds a shared mode's own parts to the templates (its components on the game players, its networked
    /// templates); the modes build on the lobby, so they register here rather than the lobby knowing them.
    /// </summary>
    public static readonly List<Action<LobbyManager>> ModeParts = new();

    public static void AddTo(LobbyManager lobby)
    {
        var marker = Marker(lobby.Transform);
        lobby.playersTemplate = [GamePlayer(lobby.Transform, "VoxelPlayer", marker), GamePlayer(lobby.Transform, "StrokePlayer", marker)];
        lobby.gameManagerTemplate = Networked(lobby.Transform, GameManagerName);
        lobby.gameManagerTemplate.AddComponent<MPGameManager>();
        lobby.spawnTemplates.AddRange(lobby.playersTemplate);
        lobby.spawnTemplates.Add(marker);
        lobby.spawnTemplates.Add(lobby.gameManagerTemplate);
        lobby.SelectGameMode();
        lobby.gamePlayerTemplate ??= lobby.playersTemplate[0];
        foreach (var add in ModeParts) add(lobby);
    }

    private static SceneObject Networked(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.AddComponent<NetObject>(i => i.AssetName = name);
        o.SetActive(false);
        return o;
    }

    private static SceneObject GamePlayer(Transform parent, string name, SceneObject marker)
    {
        var o = Networked(parent, name);
        o.AddComponent<MPUserConnection>(c => c.userTemplate = marker);
        o.AddComponent<Player>();
        return o;
    }

    /// <summary>A round marker drawn facing the camera, in its own child so the owner can hide it.</summary>
    private static SceneObject Marker(Transform parent)
    {
        var o = Networked(parent, MarkerName);
        o.AddComponent<MPUserPosition>();
        var sprite = new SceneObject("Sprite");
        sprite.Transform.SetParent(o.Transform, keepWorldPose: false);
        sprite.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = MarkerSprite;
            s.FaceCamera = true;
            s.Size = new Vector2(1.6f, 1.6f);
        });
        return o;
    }

    private static Sprite? s_markerSprite;

    private static Sprite MarkerSprite => s_markerSprite ??= new IconCanvas(128)
        .Circle(new Vector2(0.5f, 0.5f), 0.46f, new Color(1, 1, 1, 0.35f))
        .Circle(new Vector2(0.5f, 0.5f), 0.3f, Color.White)
        .ToSprite("user-marker");
}
