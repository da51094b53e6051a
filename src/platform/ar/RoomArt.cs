/*
 * Paints the surface pictures of the synthetic room pixel by pixel. Each public method builds a
 * new texture, writes its pixels, calls Apply and returns it; nothing is cached here, so a caller
 * that wants one picture on several boxes must share the result, as SyntheticRoom does with the
 * wall. RoomView keys its materials by texture reference, so sharing also saves materials. The
 * random generators start from constant seeds and are drawn from in pixel order, so reordering a
 * loop changes the picture.
 */
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>The room's surfaces, generated in code: plain walls, wooden planks and table, a book, a rug, a painting.</summary>
internal static class RoomArt
{
    public static Texture2D Wall() => Noise("wall", 64, new(0.90f, 0.88f, 0.84f), 0.008f, 11);

    public static Texture2D Ceiling() => Noise("ceiling", 32, new(0.96f, 0.96f, 0.95f), 0.005f, 12);

    public static Texture2D FloorPlanks()
    {
        var t = new Texture2D(128, 128, "floor planks") { Repeat = true };
        var rng = new ArtRandom(7);
        const int plank = 16;
        for (int y = 0; y < t.Height; y++)
        {
            int row = y / plank;
            float shade = 0.85f + (row * 37 % 5) * 0.04f;
            // Shifts the end joints from plank to plank: row 1 has offset 53, so its joint falls
            // at x = 43, while row 0 has joints at 0 and 96.
            int seamOffset = row * 53 % t.Width;
            for (int x = 0; x < t.Width; x++)
            {
                bool seam = y % plank == 0 || (x + seamOffset) % 96 == 0;
                // Drawn for seam pixels too, so moving a seam leaves the grain elsewhere
                // unchanged.
                float grain = 0.04f * MathF.Sin(x * 0.35f + row * 2.1f) + (rng.NextFloat() - 0.5f) * 0.03f;
                var c = seam ? new Color(0.30f, 0.20f, 0.12f) : new Color(0.62f * shade + grain, 0.43f * shade + grain, 0.26f * shade + grain);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    public static Texture2D TableWood()
    {
        var t = new Texture2D(128, 64, "table wood") { Repeat = true };
        var rng = new ArtRandom(5);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Fine grain lines along the boards, slowly wavering, and a seam between boards.
                float waver = MathF.Sin(x * 0.045f + (y / 16) * 1.7f) * 1.5f;
                float grain = 0.018f * MathF.Sin((y + waver) * 2.4f) + 0.02f * MathF.Sin(y * 0.39f) + (rng.NextFloat() - 0.5f) * 0.012f;
                // Darkens the first row of each 16-row board, the same board height that steps the
                // waver's phase above.
                if (y % 16 == 0) grain -= 0.06f;
                t.SetPixel(x, y, new Color(0.80f + grain, 0.66f + grain, 0.48f + grain));
            }
        t.Apply();
        return t;
    }

    public static Texture2D BookCover()
    {
        var t = new Texture2D(64, 96, "book cover");
        t.Fill(new Color(0.55f, 0.10f, 0.12f));
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                bool band = y is > 66 and < 72 or > 24 and < 28;
                // The lines mirror each other: 5 and 58 add up to 63, 6 and 89 to 95.
                bool frame = x is 5 or 58 || y is 6 or 89;
                if (band || frame) t.SetPixel(x, y, new Color(0.86f, 0.70f, 0.30f));
            }
        t.Apply();
        return t;
    }

    public static Texture2D Rug()
    {
        var t = new Texture2D(64, 64, "rug");
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Distance to the nearest edge in steps of 6 gives nested square rings, 0 at the
                // rim to 5 in the middle 4 by 4 pixels.
                int band = Math.Min(Math.Min(x, 63 - x), Math.Min(y, 63 - y)) / 6;
                t.SetPixel(x, y, band % 2 == 0 ? new Color(0.22f, 0.32f, 0.45f) : new Color(0.78f, 0.72f, 0.58f));
            }
        t.Apply();
        return t;
    }

    public static Texture2D Painting()
    {
        var t = new Texture2D(96, 64, "painting");
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float sky = y / 64f;
                // The hill line swings between rows 16 and 28, counted from the bottom.
                var c = y < 22 + 6 * MathF.Sin(x * 0.08f) ? new Color(0.25f, 0.45f, 0.30f) : Color.Lerp(new(0.95f, 0.75f, 0.45f), new(0.45f, 0.65f, 0.90f), sky);
                float dx = x - 70, dy = y - 46;
                // A disc of radius about 7.7, painted over the sky; the frame is chosen last and
                // covers everything.
                if (dx * dx + dy * dy < 60) c = new Color(1f, 0.95f, 0.7f);
                bool frame = x < 4 || x > 91 || y < 4 || y > 59;
                t.SetPixel(x, y, frame ? new Color(0.25f, 0.18f, 0.10f) : c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D Noise(string name, int size, Color baseColor, float amount, uint seed)
    {
        var t = new Texture2D(size, size, name) { Repeat = true };
        var rng = new ArtRandom(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // One offset for all three channels varies brightness and barely touches the hue.
                float n = (rng.NextFloat() - 0.5f) * 2f * amount;
                t.SetPixel(x, y, new Color(baseColor.R + n, baseColor.G + n, baseColor.B + n));
            }
        t.Apply();
        return t;
    }
}
