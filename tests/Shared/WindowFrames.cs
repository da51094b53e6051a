using Studio.Platform.Core;
using Studio.Platform.Render;

/// <summary>Frames run in a test's window, read back whole, and compared byte for byte.</summary>
internal static class WindowFrames
{
    private static byte[] s_buffer = [];

    /// <summary>Runs one frame in the open window; the screen as it ended (BGRA rows bottom-up).</summary>
    public static byte[] Step(HeadlessRunner runner)
    {
        Raylib_cs.Raylib.BeginDrawing();
        runner.Step();
        var screen = Read();
        Raylib_cs.Raylib.EndDrawing();
        return screen;
    }

    /// <summary>What is on the screen so far this frame.</summary>
    public static byte[] Read()
    {
        var (w, h) = Graphics.ReadScreenRaw(ref s_buffer);
        return s_buffer.AsSpan(0, w * h * 4).ToArray();
    }

    public static void AssertSame(byte[] expected, byte[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        int differ = 0;
        for (int i = 0; i < expected.Length; i++) if (expected[i] != actual[i]) differ++;
        Assert.True(differ == 0, $"{differ} of {expected.Length} bytes differ");
    }
}
