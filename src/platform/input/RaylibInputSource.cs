/*
 * Samples the mouse and keyboard through raylib and overwrites each field of the InputState it is
 * handed. Input.Poll passes a state that still holds the previous frame's buttons and keys, and
 * Input compares the two frames to find presses and releases. The key map is built once and shared
 * by all instances.
 */
using System.Text;
using Raylib_cs;
using Studio.Platform.Core;
using RKey = Raylib_cs.KeyboardKey;

namespace Studio.Platform.Input;

/// <summary>The window's mouse and keyboard, read through raylib (y flipped to our lower-left origin).</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key key, RKey raylib)[] s_keys = BuildKeyMap();
    private readonly StringBuilder _typed = new();

    public void Poll(InputState state)
    {
        var m = Raylib.GetMousePosition();
        state.PointerPosition = new(m.X, Screen.Height - m.Y);
        state.Buttons[(int)PointerButton.Left] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.Buttons[(int)PointerButton.Right] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.Buttons[(int)PointerButton.Middle] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        // The set arrives with last frame's keys, so without clearing it a released key would stay
        // down.
        state.Keys.Clear();
        foreach (var (key, raylib) in s_keys)
            if (Raylib.IsKeyDown(raylib)) state.Keys.Add(key);

        _typed.Clear();
        // raylib queues typed characters, so this reads until it returns 0. Control codes are
        // skipped; surrogates and values above 0x10FFFF are kept from ConvertFromUtf32, which
        // throws on them.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127 && cp <= 0x10FFFF && !(cp is >= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(cp));
        state.TypedText = _typed.ToString();
        state.Wheel = Raylib.GetMouseWheelMove();
        state.Focused = Raylib.IsWindowFocused();
    }

    private static (Key, RKey)[] BuildKeyMap()
    {
        var list = new List<(Key, RKey)>();
        // These loops need both enums to number each run consecutively: i = 2 pairs Key.C with
        // RKey.C.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RKey.F1 + i));
        // Enter is listed twice so that either physical key reports it; the state's HashSet keeps
        // one entry when both are held.
        list.AddRange(new (Key, RKey)[]
        {
            (Key.Space, RKey.Space), (Key.Enter, RKey.Enter), (Key.Enter, RKey.KpEnter), (Key.Escape, RKey.Escape),
            (Key.Backspace, RKey.Backspace), (Key.Tab, RKey.Tab), (Key.Delete, RKey.Delete), (Key.Insert, RKey.Insert),
            (Key.Home, RKey.Home), (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.Left, RKey.Left), (Key.Right, RKey.Right), (Key.Up, RKey.Up), (Key.Down, RKey.Down),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift),
            (Key.LeftControl, RKey.LeftControl), (Key.RightControl, RKey.RightControl),
            (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.Minus, RKey.Minus), (Key.Equal, RKey.Equal), (Key.Comma, RKey.Comma), (Key.Period, RKey.Period),
            (Key.Slash, RKey.Slash),
        });
        return list.ToArray();
    }
}
