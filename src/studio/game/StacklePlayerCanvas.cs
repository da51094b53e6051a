using Studio.Platform.Core;

namespace Studio.Game;

/// <summary>
/// The canvas of the voxel scenes: the current cube kind and colour that the cube tools read, the game's
/// cube counter, the open project's name, the new project's name input, the load panel and the colour panel.
/// </summary>
public sealed partial class StacklePlayerCanvas : Behaviour
{
    /// <summary>The single live canvas of the scene.</summary>
    public static StacklePlayerCanvas? stackleCanvas;

    /// <summary>The current cube colour; the hue picker writes it with alpha 1.</summary>
    public Color cColor = Color.White;
    /// <summary>Index of the current cube kind into the sprites and the editor's cube templates.</summary>
    public int currentType;
    /// <summary>A project has been created or loaded in this scene.</summary>
    public bool initialized;

    protected override void OnCreated()
    {
        if (stackleCanvas.Exists() && stackleCanvas != this)
        {
            SceneObject.Destroy();
            return;
        }
        stackleCanvas = this;
    }

    protected override void OnDestroyed()
    {
        if (stackleCanvas == this) stackleCanvas = null;
    }

    public void SetCubesText(string value)
    {
    }
}
