using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// How much of a sheet a frame really shows where a homography puts it: the frame is warped back onto the
/// sheet's image and each coverage cell is compared with the image by normalised correlation, which
/// ignores brightness and contrast. A cell hidden by something lying on the sheet, or outside the frame,
/// does not correlate. Points followed from frame to frame cannot tell this: on a book lying on the sheet
/// they move with the sheet.
/// </summary>
internal static class SheetCoverage
{
    /// <summary>A cell whose correlation with the image reaches this is seen.</summary>
    public const double MinCorrelation = 0.5;
    /// <summary>Grey levels of spread below which a cell of the image is plain: then it is seen when the frame is as plain and as bright there.</summary>
    private const double PlainSpread = 6, PlainBrightness = 40;

    /// <summary>
    /// The share of cells seen, comparing the frame with <paramref name="template"/> (the sheet's image at about
    /// the size seen); <paramref name="seen"/> is filled with the frame warped onto it, <paramref name="warp"/>
    /// with the map from the template to the frame (both kept by their owner, whose <paramref name="args"/> wrap them).
    /// </summary>
    public static float Measure(SheetTemplate template, Mat frameGrey, Mat homography, Mat seen, Mat warp, MatArguments args)
    {
        var image = template.Image;
        Homography.Multiply(homography, template.ToModel, warp);
        // Each template pixel takes the frame's pixel the homography maps it to; outside the frame is black.
        Cv2.WarpPerspective(frameGrey, seen, args.In(warp), image.Size(), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.Black);

        const int columns = TargetModel.CoverageColumns, rows = TargetModel.CoverageRows;
        Span<CellSums> sums = stackalloc CellSums[columns * rows];
        int w = image.Width, h = image.Height;
        unsafe
        {
            for (int y = 0; y < h; y++)
            {
                byte* a = (byte*)image.Ptr(y), b = (byte*)seen.Ptr(y);
                int rowCells = Math.Min(rows - 1, y * rows / h) * columns;
                for (int x = 0; x < w; x++)
                    sums[rowCells + Math.Min(columns - 1, x * columns / w)].Add(a[x], b[x]);
            }
        }
        int seenCells = 0;
        foreach (var cell in sums) if (cell.Correlates()) seenCells++;
        return seenCells / (float)sums.Length;
    }

    /// <summary>Running sums of one cell of the image (a) and of the frame warped onto it (b).</summary>
    private struct CellSums
    {
        private long _n, _a, _b, _aa, _bb, _ab;

        public void Add(int a, int b)
        {
            _n++; _a += a; _b += b; _aa += a * a; _bb += b * b; _ab += a * b;
        }

        public readonly bool Correlates()
        {
            if (_n == 0) return false;
            double ma = _a / (double)_n, mb = _b / (double)_n;
            double va = Math.Max(0, _aa / (double)_n - ma * ma), vb = Math.Max(0, _bb / (double)_n - mb * mb);
            double sa = Math.Sqrt(va), sb = Math.Sqrt(vb);
            if (sa < PlainSpread) return sb < 2 * PlainSpread && Math.Abs(ma - mb) < PlainBrightness;
            if (sb < 1) return false;
            return (_ab / (double)_n - ma * mb) / (sa * sb) >= MinCorrelation;
        }
    }
}
