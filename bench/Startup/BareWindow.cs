using RL = Raylib_cs.Raylib;

namespace Studio.Benchmarks.Startup;

/// <summary>
/// The yardstick of the start-up benchmark: a bare Raylib-cs program that opens a window like the app's
/// (same size and flags), draws one cleared frame, says so on its output and waits to be ended (so the
/// benchmark can read its memory while it still runs) or for a line on its input.
/// </summary>
internal static class BareWindow
{
    public const string Flag = "--bare-window";
    public const string Ready = "first frame drawn";

    /// <summary>The program: <c>--bare-window MSAA</c> (1 to ask for multisampling, as the app does on a GPU).</summary>
    public static int Run(string[] args)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | (args is [_, "1", ..] ? Raylib_cs.ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(WindowFrameTimer.Width, WindowFrameTimer.Height, "bare window");
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
        RL.EndDrawing();
        Console.WriteLine(Ready);
        Console.In.ReadLine();
        RL.CloseWindow();
        return 0;
    }
}
