using Studio.Platform.Core;

namespace Studio.Game;

/// <summary>Makes the list's refresh button usable as soon as the panel opens and stored projects exist.</summary>
public sealed class ProjectPanelState : Behaviour
{
    public StacklePlayerCanvas? canvas;

    protected override void OnEnabled() => canvas?.GetRowNumber();
}
