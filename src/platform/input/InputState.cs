using System.Numerics;

namespace Studio.Platform.Input;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>One frame's raw input: what an input source reports when polled.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in pixels, origin at the lower-left corner, y up.</summary>
    public Vector2 PointerPosition;
    public readonly bool[] Buttons = new bool[3];
    public readonly HashSet<Key> Keys = new();
    /// <summary>Characters typed during the frame, in order.</summary>
    public string TypedText = "";
    /// <summary>Wheel movement during the frame (positive: away from the user).</summary>
    public float Wheel;
    /// <summary>Whether the window has the input focus.</summary>
    public bool Focused = true;

    public void CopyFrom(InputState other)
    {
        PointerPosition = other.PointerPosition;
        Array.Copy(other.Buttons, Buttons, Buttons.Length);
        Keys.Clear();
        Keys.UnionWith(other.Keys);
        TypedText = other.TypedText;
        Wheel = other.Wheel;
        Focused = other.Focused;
    }
}

/// <summary>Where input comes from: the window, or a script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with the input as it stands now.</summary>
    void Poll(InputState state);
}
