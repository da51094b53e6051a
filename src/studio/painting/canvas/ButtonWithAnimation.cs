using Studio.Platform.Core;

namespace Studio.Painting;

/// <summary>Marks an animated toggle button: <see cref="oAnim"/> is the object whose animation it plays.</summary>
public sealed class ButtonWithAnimation : Component
{
    public SceneObject? oAnim;
}
