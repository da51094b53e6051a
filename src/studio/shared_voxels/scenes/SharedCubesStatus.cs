using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.SharedVoxels;

/// <summary>Keeps the shared scene's status in view: how many participants are ready, and the sight crosshair.</summary>
public sealed class SharedCubesStatus : Behaviour
{
    public MPUserInterface? ui;
    public UIText? readyLabel;
    public SceneObject? crosshair;
    /// <summary>The tool bar: hidden while this device has no handler yet, since no tap would reach the host.</summary>
    public UIRect? tools;

    [NotCloned] private string _shown = "";

    protected override void OnUpdate()
    {
        if (ui is null) return;
        if (crosshair is not null && crosshair.ActiveSelf != ui.sightActivated) crosshair.SetActive(ui.sightActivated);
        bool connected = ui.myPlayer.Exists();
        if (tools is not null && tools.SceneObject.ActiveSelf != connected) tools.SceneObject.SetActive(connected);
        if (readyLabel is null) return;
        var game = ui.Game;
        string text = game is null ? "Listo" : $"Listo · {game.clientsReady.Value} de {game.currentClients}";
        if (text == _shown) return;
        _shown = text;
        readyLabel.Text = text;
    }
}
