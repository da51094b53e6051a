/*
 * Draws five lines of white text on black in a real raylib window, then judges them by counting
 * pixels in a screenshot. The labels are placed by RowCentre, and Band turns the same centres into
 * pixel rows, so the layout and the measurements must change together. Ink shows that a line drew
 * something, while Differing tells whether two lines look alike. The window has to be open before
 * Graphics attaches to it, and it is detached before it closes, even when an assertion throws.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.UI.Tests;

/// <summary>The one test here that opens a window (raylib opens one per process): text drawn in real pixels.</summary>
public class GlyphWindowTests
{
    private const int W = 640, H = 360;
    private const float RowHeight = 90; // canvas units; the canvas is at half scale in this window

    [WindowFact]
    public void Names_in_other_scripts_draw_their_own_glyphs_and_characters_the_font_lacks_draw_one_replacement_mark()
    {
        using var runner = new HeadlessRunner(width: W, height: H);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(W, H, "glyph test");
        Graphics.AttachWindow();
        try
        {
            // Replacement is a code point, so it is converted to a string before being repeated.
            string mark = char.ConvertFromUtf32(Fonts.Glyphs()!.Replacement);
            string Marks(int n) => string.Concat(Enumerable.Repeat(mark, n));
            // Rows 1 and 2 copy the 5 + 6 letter shape of row 0 in replacement marks and question
            // marks, and row 4 has one mark for each of the three characters in row 3.
            string[] rows =
            [
                "Ωμέγα Привет",
                Marks(5) + " " + Marks(6),
                "????? ??????",
                "中文字",
                Marks(3),
            ];
            UiFixture.Canvas(runner, canvas =>
            {
                var cam = new SceneObject("Camera").AddComponent<Camera>();
                cam.Background = new Color(0, 0, 0);
                for (int i = 0; i < rows.Length; i++)
                {
                    var t = UIFactory.Text(canvas, rows[i], 56, TextAlign.MiddleLeft, new Color(1, 1, 1), new Vector2(1200, RowHeight));
                    t.RichText = false;
                    t.Rect!.AnchoredPosition = new Vector2(0, RowCentre(i));
                }
            });

            Texture2D shot = null!;
            for (int i = 0; i < 4; i++) // new glyphs join the atlas on the frame after they are first met
            {
                RL.BeginDrawing();
                runner.Step();
                // Captured before EndDrawing swaps the buffers; the assertions see the last of the
                // four shots.
                shot = ScreenCapture.Capture(TextureFormat.RGBA32);
                RL.EndDrawing();
            }

            Assert.True(Ink(shot, 0) > 150, $"the Greek and Cyrillic name drew almost nothing ({Ink(shot, 0)} lit pixels)");
            Assert.True(Differing(shot, 0, 1) > 150, "the Greek and Cyrillic name drew as replacement marks");
            Assert.True(Differing(shot, 0, 2) > 150, "the Greek and Cyrillic name drew as question marks");
            Assert.True(Ink(shot, 3) > 100, "the letters the font lacks drew nothing");
            Assert.Equal(0, Differing(shot, 3, 4));  // exactly the replacement mark, once per character
            Assert.True(Differing(shot, 3, 2) > 100, "the letters the font lacks drew as question marks");
        }
        finally
        {
            Graphics.DetachWindow();
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Rows are 110 units apart, which is 55 whole pixels at half scale, so equal texts can match
    /// pixel for pixel.
    /// </summary>
    private static float RowCentre(int row) => 270 - row * (RowHeight + 20);

    /// <summary>The pixel rows of one label's band (screen rows counted from the bottom).</summary>
    private static (int Y0, int Y1) Band(int row)
    {
        // Row 0 gives 180 + 135 = 315 and a half height of 22, so its band is 293 to 336.
        int centre = (int)(H / 2f + RowCentre(row) * 0.5f);
        int half = (int)(RowHeight * 0.5f * 0.5f);
        return (centre - half, centre + half);
    }

    private static int Ink(Texture2D shot, int row)
    {
        var (y0, y1) = Band(row);
        int lit = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < W; x++)
                if (shot.GetPixel(x, y).R > 0.5f) lit++;
        return lit;
    }

    private static int Differing(Texture2D shot, int a, int b)
    {
        var (ya, ya1) = Band(a);
        // The bands are equally high, so b's upper end is not needed.
        var (yb, _) = Band(b);
        int differing = 0;
        for (int dy = 0; dy < ya1 - ya; dy++)
            for (int x = 0; x < W; x++)
                if (MathF.Abs(shot.GetPixel(x, ya + dy).R - shot.GetPixel(x, yb + dy).R) > 0.25f) differing++;
        return differing;
    }
}
