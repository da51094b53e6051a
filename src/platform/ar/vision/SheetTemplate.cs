using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The target's image scaled to about the size the sheet appears in the frame (never larger than the
/// working image), and the map from its pixels to the working image's. Comparing pixels at the size they
/// are seen keeps fine print that the frame cannot show from counting against the match.
/// </summary>
internal sealed class SheetTemplate : IDisposable
{
    private SheetTemplate(Mat image, Mat toModel) => (Image, ToModel) = (image, toModel);

    public Mat Image { get; }
    /// <summary>Template pixel to working-image pixel (3x3, pixel centres at whole numbers in both).</summary>
    public Mat ToModel { get; }

    /// <summary>Template widths are whole multiples of this, so a sheet that moves a little reuses its template.</summary>
    public const int WidthStep = 8;

    /// <summary>The width of the template for a sheet whose edges are about <paramref name="across"/> pixels wide in the frame.</summary>
    public static int WidthFor(TargetModel model, float across)
    {
        int smallest = Math.Max(8, (int)Math.Round(model.Width * 0.2));
        return Math.Clamp((int)MathF.Round(across / WidthStep) * WidthStep, smallest, model.Width);
    }

    /// <summary>The model's image scaled to <paramref name="width"/> pixels.</summary>
    public static SheetTemplate Scaled(TargetModel model, int width)
    {
        var image = new Mat();
        int height = Math.Max(8, (int)Math.Round(model.Height * width / (double)model.Width));
        Cv2.Resize(model.Image, image, new Size(width, height), 0, 0, InterpolationFlags.Area);
        double sx = image.Width / (double)model.Width, sy = image.Height / (double)model.Height;
        var toModel = Mat.FromArray(new double[,] { { 1 / sx, 0, 0.5 / sx - 0.5 }, { 0, 1 / sy, 0.5 / sy - 0.5 }, { 0, 0, 1 } });
        return new SheetTemplate(image, toModel);
    }

    public void Dispose()
    {
        Image.Dispose();
        ToModel.Dispose();
    }
}
