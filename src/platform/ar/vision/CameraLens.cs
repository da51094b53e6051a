using OpenCvSharp;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// What a real camera's lens does to its frames: the camera matrix (focal lengths and principal point in
/// pixels, for frames of <see cref="ImageWidth"/> by <see cref="ImageHeight"/>) and the distortion
/// coefficients in OpenCV's order (k1, k2, p1, p2[, k3[, k4, k5, k6]]). Stored in OpenCV's own calibration
/// file form (YAML or JSON, by the file's extension), so a file made by OpenCV's calibration tools reads too.
/// </summary>
public sealed record CameraLens(int ImageWidth, int ImageHeight, double Fx, double Fy, double Cx, double Cy, double[] Distortion)
{
    /// <summary>The lens of a camera whose only known property is its vertical field of view: square pixels, centred, no distortion.</summary>
    public static CameraLens FromFieldOfView(float verticalDegrees, int width = 1280, int height = 720)
    {
        double fy = height * 0.5 / Math.Tan(verticalDegrees * 0.5 * MathEx.Deg2Rad);
        return new CameraLens(width, height, fy, fy, width * 0.5 - 0.5, height * 0.5 - 0.5, new double[5]);
    }

    /// <summary>Degrees from the frame's top edge to its bottom, through the lens's centre.</summary>
    public float VerticalFieldOfView => (float)(2 * Math.Atan(ImageHeight * 0.5 / Fy) / MathEx.Deg2Rad);

    public bool Distorts => Distortion.Any(d => d != 0);

    /// <summary>
    /// The same lens for frames of another size: the same view, smaller or larger, when the shape is the
    /// same; otherwise the same height of view, cut to the new width about the middle (square pixels stay
    /// square), as a camera's other picture shapes usually are.
    /// </summary>
    public CameraLens At(int width, int height)
    {
        if (width == ImageWidth && height == ImageHeight) return this;
        double sx = width / (double)ImageWidth, sy = height / (double)ImageHeight;
        if (Math.Abs(sx / sy - 1) < 0.01)
            return this with { ImageWidth = width, ImageHeight = height, Fx = Fx * sx, Fy = Fy * sy, Cx = (Cx + 0.5) * sx - 0.5, Cy = (Cy + 0.5) * sy - 0.5 };
        double cut = (width - ImageWidth * sy) / 2;
        return this with { ImageWidth = width, ImageHeight = height, Fx = Fx * sy, Fy = Fy * sy, Cx = (Cx + 0.5) * sy - 0.5 + cut, Cy = (Cy + 0.5) * sy - 0.5 };
    }

    public double[,] Matrix => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };

    // The names OpenCV's calibration sample writes; the shorter ones other tools use are read too.
    private static readonly string[] MatrixNames = { "camera_matrix", "cameraMatrix", "K" };
    private static readonly string[] DistortionNames = { "distortion_coefficients", "dist_coeffs", "distCoeffs", "D" };

    /// <summary>Reads a calibration file; throws <see cref="CameraLensException"/> (with a message for the screen) when it cannot.</summary>
    public static CameraLens Load(string path)
    {
        string name = Path.GetFileName(path);
        if (!File.Exists(path)) throw new CameraLensException($"no calibration file at '{path}'", $"No se encuentra la calibración «{name}».");
        try
        {
            using var storage = new FileStorage(path, FileStorage.Modes.Read);
            if (!storage.IsOpened()) throw new CameraLensException($"cannot read calibration file '{path}'", $"No se puede leer la calibración «{name}».");
            using var matrix = ReadMat(storage, MatrixNames);
            using var distortion = ReadMat(storage, DistortionNames);
            if (matrix is null || matrix.Rows != 3 || matrix.Cols != 3)
                throw new CameraLensException($"calibration file '{path}' has no 3x3 camera_matrix", $"La calibración «{name}» no tiene la matriz de la cámara (camera_matrix, 3x3).");
            var k = Doubles(matrix);
            var d = distortion is null ? new double[5] : Doubles(distortion);
            if (d.Length is not (4 or 5 or 8 or 12 or 14))
                throw new CameraLensException($"calibration file '{path}' has {d.Length} distortion coefficients", $"La calibración «{name}» tiene {d.Length} coeficientes de distorsión (se esperan 4, 5, 8, 12 o 14).");
            double fx = k[0], fy = k[4], cx = k[2], cy = k[5];
            // Without the image size, the principal point is taken as the frame's centre.
            int width = ReadInt(storage, "image_width") ?? (int)Math.Round(2 * (cx + 0.5));
            int height = ReadInt(storage, "image_height") ?? (int)Math.Round(2 * (cy + 0.5));
            if (!(fx > 0 && fy > 0) || width < 2 || height < 2 || !k.Concat(d).All(double.IsFinite))
                throw new CameraLensException($"calibration file '{path}' holds an impossible camera", $"La calibración «{name}» no describe una cámara posible.");
            return new CameraLens(width, height, fx, fy, cx, cy, d);
        }
        catch (OpenCVException e)
        {
            throw new CameraLensException($"cannot read calibration file '{path}': {e.Message}", $"No se puede leer la calibración «{name}»: el archivo no es YAML ni JSON de OpenCV.");
        }
    }

    /// <summary>Writes the lens in OpenCV's form, with the reprojection error the calibration reached.</summary>
    public void Save(string path, double reprojectionError)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temporary = path + ".tmp" + Path.GetExtension(path);
        using (var storage = new FileStorage(temporary, FileStorage.Modes.Write))
        {
            storage.Write("image_width", ImageWidth);
            storage.Write("image_height", ImageHeight);
            using var k = Mat.FromArray(Matrix);
            storage.Write("camera_matrix", k);
            using var d = Mat.FromArray(Distortion);
            using var row = d.Reshape(1, 1);
            storage.Write("distortion_coefficients", row);
            storage.Write("avg_reprojection_error", reprojectionError);
        }
        // Whole or not at all: a calibration cut short never replaces a good one.
        File.Move(temporary, path, overwrite: true);
    }

    private static Mat? ReadMat(FileStorage storage, string[] names)
    {
        foreach (var n in names)
        {
            using var node = storage[n];
            if (node is null || node.Empty) continue;
            var mat = node.ReadMat();
            if (mat.Empty()) { mat.Dispose(); continue; }
            return mat;
        }
        return null;
    }

    private static int? ReadInt(FileStorage storage, string name)
    {
        using var node = storage[name];
        return node is null || node.Empty ? null : node.ReadInt();
    }

    private static double[] Doubles(Mat m)
    {
        using var d = new Mat();
        m.ConvertTo(d, MatType.CV_64FC1);
        using var flat = d.Reshape(1, 1);
        flat.GetArray(out double[] values);
        return values;
    }
}

/// <summary>A calibration file that cannot be used, with the message for the log and the one shown on screen.</summary>
public sealed class CameraLensException(string message, string userMessage) : Exception(message)
{
    /// <summary>What the person is told, in Spanish.</summary>
    public string UserMessage { get; } = userMessage;
}
