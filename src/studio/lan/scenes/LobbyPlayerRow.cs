/*
 * Builds the inactive scene object that serves as the pattern for a lobby row. Template makes the
 * row image, adds the network identity and LobbyPlayer, then creates each widget and stores it in
 * the matching LobbyPlayer field. LobbyPlayer later drives the look through those fields, skipping
 * a widget whose field is null.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Lan;

/// <summary>The lobby-player template: one row with colour, name, ready and remove buttons.</summary>
public static class LobbyPlayerRow
{
    /// <summary>
    /// The widgets are centred on the row's mid-height and the tallest is 56, so a smaller value
    /// than that lets them stick out.
    /// </summary>
    public const float Height = 76f;

    public static SceneObject Template(Component parent)
    {
        var row = UIFactory.Image(parent, "LobbyPlayer", Theme.SurfaceAlt, new Vector2(820, Height), Theme.Radius);
        row.SceneObject.AddComponent<NetObject>(i => i.AssetName = "LobbyPlayer");
        var player = row.SceneObject.AddComponent<LobbyPlayer>(p =>
        {
            // The dark house style: the two row stripes are the surface tones rather than near-white.
            p.OddRowColor = Theme.SurfaceAlt;
            // Index 0 counts as even, so OnPlayerListChanged gives the first row this tone in
            // place of the image's initial one.
            p.EvenRowColor = Theme.Control;
        });

        var color = UIFactory.Button(row, "", null, new Vector2(52, 52), UIFactory.ButtonStyle.Normal, "ColorButton");
        color.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), new(14, 0), new(52, 52));
        ((UIImage)color.TargetGraphic!).OutlineWidth = 2;
        ((UIImage)color.TargetGraphic!).OutlineColor = Theme.Text.WithAlpha(0.6f);
        player.colorButton = color;

        // Both badges share one spot, and LobbyPlayer shows one while hiding the other. Offsets
        // run left to right: 14 + 52 + a gap of 14 gives 80 here, and 80 + 56 + 14 gives 150 for
        // the name.
        var local = UIFactory.Image(row, "LocalIcone", Theme.Accent, new Vector2(56, 30), 15);
        local.Rect!.PlaceAt(new(0, 0.5f), new(80, 0), new(56, 30));
        local.RaycastTarget = false;
        UIFactory.Label(local, "TÚ", Theme.FontSmall - 4, TextAlign.MiddleCenter, Theme.OnAccent).Bold = true;
        var remote = UIFactory.Image(row, "RemoteIcone", Theme.Track, new Vector2(56, 30), 15);
        remote.Rect!.PlaceAt(new(0, 0.5f), new(80, 0), new(56, 30));
        remote.RaycastTarget = false;
        UIFactory.Image(remote, "Icon", ShellIcons.Network, new Vector2(22, 22)).RaycastTarget = false;
        player.localIcone = local.SceneObject;
        player.remoteIcone = remote.SceneObject;

        var name = UIFactory.InputField(row, "Tu nombre", new Vector2(330, 56));
        name.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), new(150, 0), new(330, 56));
        name.CharacterLimit = LobbyPlayer.MaxNameLength;
        player.nameInput = name;

        // LobbyPlayer looks up the caption as this button's first child, so an icon must not be
        // put before the label.
        var ready = UIFactory.Button(row, "...", null, new Vector2(210, 56), UIFactory.ButtonStyle.Normal, "ReadyButton");
        // Measured from the right edge: the remove button takes 14 + 56 = 70, and 82 leaves a gap
        // of 12.
        ready.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-82, 0), new(210, 56));
        ready.Label!.Bold = true;
        player.readyButton = ready;

        var waiting = UIFactory.Button(row, "", null, new Vector2(210, 56), UIFactory.ButtonStyle.Quiet, "WaitingPlayerButton");
        waiting.SceneObject.SetActive(false);
        player.waitingPlayerButton = waiting;

        var remove = UIFactory.Button(row, "", null, new Vector2(56, 56), UIFactory.ButtonStyle.Quiet, "RemovePlayerButton");
        remove.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-14, 0), new(56, 56));
        var trash = UIFactory.Image(remove, "Icon", ShellIcons.Trash, new Vector2(30, 30));
        trash.Color = Theme.Danger;
        trash.RaycastTarget = false;
        player.removePlayerButton = remove;

        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }
}
