using System.Numerics;

namespace Studio.Platform.Input;

/// <summary>
/// Input set by code: tests and scripts press, move, release, hold keys and type. The state set here is
/// what the next frame polls. Positions are pixels, origin lower-left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputState _state = new();
    private string _typed = "";
    private float _wheel;

    public Vector2 PointerPosition => _state.PointerPosition;

    public void Move(float x, float y) => _state.PointerPosition = new(x, y);
    public void Press(float x, float y, PointerButton b = PointerButton.Left) { Move(x, y); _state.Buttons[(int)b] = true; }
    public void Release(PointerButton b = PointerButton.Left) => _state.Buttons[(int)b] = false;
    public void KeyDown(Key k) => _state.Keys.Add(k);
    public void KeyUp(Key k) => _state.Keys.Remove(k);
    public void Type(string text) => _typed += text;
    public void Scroll(float amount) => _wheel += amount;
    public void SetFocus(bool focused) => _state.Focused = focused;

    public void Poll(InputState state)
    {
        state.CopyFrom(_state);
        state.TypedText = _typed;
        state.Wheel = _wheel;
        _typed = "";
        _wheel = 0;
    }
}
