using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Input;

/// <summary>
/// Plays an input script through <see cref="ScriptedInput"/>, one step before each frame, so scripted
/// presses reach widgets and touch surfaces the same way the mouse does.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IEnumerator<bool> _steps;
    private readonly ScriptedInput _input;

    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, ScriptedInput input)
    {
        _input = input;
        _steps = Run(commands).GetEnumerator();
    }

    public bool Finished { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Why the script stopped early (a text it waited for never showed), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// The screen middles (pixels, origin lower-left) of the active labels whose text contains the given one,
    /// in scene order; <c>waittext</c>, <c>waitcount</c> and <c>tapbutton</c> ask it every frame.
    /// </summary>
    public Func<string, IReadOnlyList<Vector2>> TextsShown { get; set; } = _ => [];

    /// <summary>
    /// Where <c>tapbutton</c> taps: the screen middle of the first active, usable button whose caption contains
    /// the text, after scrolling any list it is in so that it shows; null while there is none.
    /// </summary>
    public Func<string, Vector2?> RevealButton { get; set; } = _ => null;

    /// <summary>How many drawn objects have a name starting with the given one (<c>waitdrawn</c>).</summary>
    public Func<string, int> DrawnCount { get; set; } = _ => 0;

    /// <summary>Writes the scene's drawn objects to a file (<c>dump</c>).</summary>
    public Action<string> DumpScene { get; set; } = _ => { };

    /// <summary>Where <c>mark</c> lines go: standard output, so a test that runs several programs lines up their clocks.</summary>
    public Action<string> MarkWriter { get; set; } = line => { Console.Out.WriteLine(line); Console.Out.Flush(); };

    /// <summary>A screenshot the host should take after the coming frame is drawn; the host clears it.</summary>
    public string? PendingScreenshot { get; set; }

    /// <summary>Sets up the input for the next frame.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        if (!_steps.MoveNext()) Finished = true;
    }

    // Each yield is one frame.
    private IEnumerable<bool> Run(IReadOnlyList<ScriptCommand> commands)
    {
        foreach (var cmd in commands)
        {
            switch (cmd)
            {
                case ScriptCommand.Press p:
                    _input.Press(p.X, FlipY(p.Y), p.Button);
                    yield return true;
                    break;
                case ScriptCommand.Move m:
                    _input.Move(m.X, FlipY(m.Y));
                    yield return true;
                    break;
                case ScriptCommand.Release r:
                    _input.Release(r.Button);
                    yield return true;
                    break;
                case ScriptCommand.Tap t:
                    _input.Move(t.X, FlipY(t.Y));
                    yield return true;
                    _input.Press(t.X, FlipY(t.Y));
                    yield return true;
                    yield return true;
                    _input.Release();
                    yield return true;
                    break;
                case ScriptCommand.Drag d:
                {
                    _input.Press(d.X1, FlipY(d.Y1));
                    yield return true;
                    double start = Time.ElapsedPrecise;
                    float t;
                    do
                    {
                        t = d.Seconds <= 0 ? 1f : (float)Math.Min(1.0, (Time.ElapsedPrecise - start) / d.Seconds);
                        _input.Move(d.X1 + (d.X2 - d.X1) * t, FlipY(d.Y1 + (d.Y2 - d.Y1) * t));
                        yield return true;
                    } while (t < 1f);
                    _input.Release();
                    yield return true;
                    break;
                }
                case ScriptCommand.KeyPress k:
                    _input.KeyDown(k.Key);
                    yield return true;
                    _input.KeyUp(k.Key);
                    yield return true;
                    break;
                case ScriptCommand.KeyDown k:
                    _input.KeyDown(k.Key);
                    yield return true;
                    break;
                case ScriptCommand.KeyUp k:
                    _input.KeyUp(k.Key);
                    yield return true;
                    break;
                case ScriptCommand.TypeText ty:
                    _input.Type(ty.Text);
                    yield return true;
                    break;
                case ScriptCommand.Scroll s:
                    _input.Scroll(s.Amount);
                    yield return true;
                    break;
                case ScriptCommand.WaitSeconds w:
                {
                    double until = Time.ElapsedPrecise + w.Seconds;
                    do yield return true; while (Time.ElapsedPrecise + 1e-6 < until);
                    break;
                }
                case ScriptCommand.Frames f:
                    for (int i = 0; i < f.Count; i++) yield return true;
                    break;
                case ScriptCommand.Screenshot s:
                    PendingScreenshot = s.Path;
                    yield return true;
                    break;
                case ScriptCommand.Quit:
                    QuitRequested = true;
                    yield break;
                case ScriptCommand.WaitDrawn w:
                {
                    string what = $"{(w.OrMore ? "not" : "not exactly")} {w.Count}{(w.OrMore ? " or more" : "")} objects named '{w.Name}…' were drawn";
                    bool Enough(int drawn) => w.OrMore ? drawn >= w.Count : drawn == w.Count;
                    foreach (var frame in WaitFor(w.Line, w.Seconds, () => Enough(DrawnCount(w.Name)), what)) yield return frame;
                    if (QuitRequested) yield break;
                    yield return true;
                    break;
                }
                case ScriptCommand.WaitText w:
                {
                    string what = w.Count == 1 ? $"'{w.Text}' was not shown" : $"'{w.Text}' was not shown {w.Count} times";
                    foreach (var frame in WaitFor(w.Line, w.Seconds, () => TextsShown(w.Text).Count >= w.Count, what)) yield return frame;
                    if (QuitRequested) yield break;
                    yield return true;
                    break;
                }
                case ScriptCommand.WaitFile w:
                    foreach (var frame in WaitFor(w.Line, w.Seconds, () => File.Exists(w.Path), $"'{w.Path}' did not appear")) yield return frame;
                    if (QuitRequested) yield break;
                    yield return true;
                    break;
                case ScriptCommand.TapButton t:
                {
                    // Found at the same place two frames running: a row just added has been laid out, an opening panel has settled.
                    Vector2? found = null, before = null;
                    bool Settled()
                    {
                        (before, found) = (found, RevealButton(t.Text));
                        return found is not null && found == before;
                    }
                    foreach (var frame in WaitFor(t.Line, t.Seconds, Settled, $"no button '{t.Text}' could be pressed")) yield return frame;
                    if (QuitRequested) yield break;
                    var at = found!.Value;
                    _input.Move(at.X, at.Y);
                    yield return true;
                    _input.Press(at.X, at.Y);
                    yield return true;
                    yield return true;
                    _input.Release();
                    yield return true;
                    break;
                }
                case ScriptCommand.Mark m:
                    MarkWriter($"mark {m.Name} {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}");
                    yield return true;
                    break;
                case ScriptCommand.Dump d:
                    DumpScene(d.Path);
                    yield return true;
                    break;
            }
        }
    }

    // Real seconds: what a script waits for usually comes over the network, which keeps real time while a
    // headless clock runs ahead. The pause between frames keeps a waiting run light.
    private IEnumerable<bool> WaitFor(int line, float seconds, Func<bool> done, string failure)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                Fail(line, $"{failure} within {seconds:0.#} s");
                yield break;
            }
            Thread.Sleep(2);
            yield return true;
        }
    }

    private void Fail(int line, string why)
    {
        Failure = $"script line {line}: {why}";
        QuitRequested = true;
    }

    private static float FlipY(float windowY) => Screen.Height - windowY;
}
