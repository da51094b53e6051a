using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Input;

/// <summary>
/// The input of the current frame: pointer, buttons, keys, typed text and wheel, polled once at the start
/// of each frame from the current <see cref="Source"/>. Positions are pixels with the origin lower-left.
/// </summary>
public static class Input
{
    internal static InputState s_now = new();
    internal static InputState s_before = new();
    private static readonly TouchEmulator s_touches = new();

    /// <summary>The input source polled every frame (the window, or scripted input).</summary>
    public static IInputSource? Source { get; set; }

    public static Vector2 PointerPosition => s_now.PointerPosition;
    public static Vector2 PointerDelta => s_now.PointerPosition - s_before.PointerPosition;

    public static bool GetButton(PointerButton b = PointerButton.Left) => s_now.Buttons[(int)b];
    public static bool GetButtonDown(PointerButton b = PointerButton.Left) => s_now.Buttons[(int)b] && !s_before.Buttons[(int)b];
    public static bool GetButtonUp(PointerButton b = PointerButton.Left) => !s_now.Buttons[(int)b] && s_before.Buttons[(int)b];

    public static bool GetKey(Key k) => s_now.Keys.Contains(k);
    public static bool GetKeyDown(Key k) => s_now.Keys.Contains(k) && !s_before.Keys.Contains(k);
    public static bool GetKeyUp(Key k) => !s_now.Keys.Contains(k) && s_before.Keys.Contains(k);

    public static bool AnyKeyDown
    {
        get
        {
            foreach (var k in s_now.Keys) if (!s_before.Keys.Contains(k)) return true;
            return false;
        }
    }

    /// <summary>Fingers on the screen this frame, emulated from the mouse (see <see cref="TouchEmulator"/>):
    /// finger 0 is the left button; Ctrl + drag adds a mirrored second finger; the wheel pinches.</summary>
    public static int TouchCount => s_touches.Touches.Count;
    public static Touch GetTouch(int index) => s_touches.Touches[index];
    public static IReadOnlyList<Touch> Touches => s_touches.Touches;

    public static string TypedText => s_now.TypedText;
    public static float Wheel => s_now.Wheel;
    public static bool Focused => s_now.Focused;

    /// <summary>Raised in BeginFrame after polling, when focus changes (lost: false).</summary>
    public static event Action<bool>? FocusChanged;

    internal static void Poll()
    {
        (s_before, s_now) = (s_now, s_before);
        s_now.CopyFrom(s_before);
        s_now.TypedText = "";
        s_now.Wheel = 0;
        Source?.Poll(s_now);
        s_touches.Update(s_now);
        if (s_now.Focused != s_before.Focused) FocusChanged?.Invoke(s_now.Focused);
    }

    internal static void Reset()
    {
        s_now = new();
        s_before = new();
        Source = null;
        FocusChanged = null;
        s_touches.Reset();
    }
}

/// <summary>Polls input at the start of every frame.</summary>
internal sealed class InputSystem : IEngineSystem
{
    public InputSystem() => Input.Reset();
    public void BeginFrame() => Input.Poll();
}
