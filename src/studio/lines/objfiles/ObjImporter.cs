using System.Globalization;
using System.Numerics;
using System.Text;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Lines;

/// <summary>
/// Reads a Wavefront OBJ file into a mesh: one vertex per face corner (corners that share a position are not
/// merged), positions and normals from the file, texture coordinates of zero, and the faces as triangle fans.
/// Anything it cannot read is an <see cref="InvalidDataException"/> naming the line (in English, and in Spanish
/// for the screen through <see cref="SpanishReason"/>); it never guesses. Only a
/// regular file is read (never a link, pipe or device), and never more than a limit.
/// </summary>
public static class ObjImporter
{
    /// <summary>Larger files are refused before they are read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Face corners a mesh may get; each becomes a vertex, so this bounds the memory a file can claim.</summary>
    public const int MaxCorners = 4_000_000;

    /// <summary>The meaning of a face corner: 1-based position, texture-coordinate and normal numbers (0: none).</summary>
    private readonly record struct Corner(int Position, int TexCoord, int Normal);

    /// <summary>The mesh of the OBJ file at <paramref name="filePath"/>.</summary>
    /// <exception cref="PathRefusedException">not a regular file, or more than <see cref="MaxFileBytes"/></exception>
    /// <exception cref="InvalidDataException">text that is not an OBJ mesh this reader takes</exception>
    public static Mesh ImportFile(string filePath) => ImportFile(filePath, MaxFileBytes, MaxCorners);

    /// <summary>As <see cref="ImportFile(string)"/> within smaller limits (what is left of an import's budget).</summary>
    public static Mesh ImportFile(string filePath, long maxBytes, int maxCorners) =>
        Parse(Encoding.UTF8.GetString(FileKinds.ReadRegular(filePath, maxBytes)), Path.GetFileName(filePath), maxCorners);

    /// <summary>The mesh of an OBJ text; <paramref name="fileName"/> only names it in errors.</summary>
    public static Mesh Parse(string text, string fileName = "OBJ", int maxCorners = MaxCorners)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        int texCoords = 0;
        var corners = new List<Corner>();
        var triangles = new List<int>();

        int lineNumber = 0, start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOfAny(['\r', '\n'], start);
            if (end < 0) end = text.Length;
            lineNumber++;
            string line = text[start..end];
            // Every line after the first has double spaces made single, in one pass.
            if (lineNumber > 1) line = line.Replace("  ", " ");
            ReadLine(line, lineNumber);

            if (end >= text.Length) break;
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
            if (start == text.Length) break;
        }
        return Build();

        void ReadLine(string line, int number)
        {
            bool isFace = line.StartsWith("f ", StringComparison.Ordinal);
            if (!isFace && !line.StartsWith("v ", StringComparison.Ordinal) && !line.StartsWith("vt ", StringComparison.Ordinal)
                && !line.StartsWith("vn ", StringComparison.Ordinal)) return;
            // Every part counts: a face may have any number of corners.
            var parts = line.Trim().Split(' ');
            switch (parts[0])
            {
                case "v": positions.Add(Vector(parts, number)); break;
                case "vn": normals.Add(Vector(parts, number)); break;
                case "vt":
                    Number(parts, 1, number);
                    Number(parts, 2, number);
                    texCoords++;
                    break;
                case "f": Face(parts, number); break;
            }
        }

        void Face(string[] parts, int number)
        {
            int first = corners.Count, count = 0;
            for (int p = 1; p < parts.Length && parts[p].Length > 0; p++, count++)
            {
                if (corners.Count >= maxCorners)
                    throw Error(number, $"more than {maxCorners} face corners; the mesh would be too large",
                        $"más de {maxCorners} esquinas de caras; la malla sería demasiado grande");
                corners.Add(ReadCorner(parts[p], number));
            }
            for (int k = 2; k < count; k++)
            {
                triangles.Add(first);
                triangles.Add(first + k - 1);
                triangles.Add(first + k);
            }
        }

        Corner ReadCorner(string text, int number)
        {
            var pieces = text.Split('/', 3);
            if (pieces.Length == 2)
                throw Error(number, $"the corner '{Shown(text)}' names a position and a texture coordinate only; use 'v', 'v/t/n' or 'v//n'",
                    $"la esquina «{Shown(text)}» da solo posición y textura; se lee «v», «v/t/n» o «v//n»");
            int position = Index(pieces[0], positions.Count, number, "position", "posición");
            if (pieces.Length == 1) return new Corner(position, 0, 0);
            int texCoord = pieces[1].Length == 0 ? 0 : Index(pieces[1], texCoords, number, "texture coordinate", "coordenada de textura");
            int normal = pieces[2].Length == 0 ? 0 : Index(pieces[2], normals.Count, number, "normal", "normal");
            return new Corner(position, texCoord, normal);
        }

        Mesh Build()
        {
            var vertices = new Vector3[corners.Count];
            var vertexNormals = new Vector3[corners.Count];
            for (int i = 0; i < corners.Count; i++)
            {
                var c = corners[i];
                if (c.Position < 1 || c.Position > positions.Count)
                    throw Error(0, $"a face refers to position {c.Position}, but the file has {positions.Count}",
                        $"una cara usa la posición {c.Position} y el archivo tiene {positions.Count}");
                vertices[i] = positions[c.Position - 1];
                if (c.Normal >= 1)
                {
                    if (c.Normal > normals.Count)
                        throw Error(0, $"a face refers to normal {c.Normal}, but the file has {normals.Count}",
                            $"una cara usa la normal {c.Normal} y el archivo tiene {normals.Count}");
                    vertexNormals[i] = normals[c.Normal - 1];
                }
            }
            var mesh = new Mesh(fileName);
            mesh.SetVertices(vertices);
            mesh.SetNormals(vertexNormals);
            mesh.SetUV(new Vector2[corners.Count]);
            mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles));
            mesh.RecalculateBounds();
            return mesh;
        }

        Vector3 Vector(string[] parts, int number) =>
            new(Number(parts, 1, number), Number(parts, 2, number), Number(parts, 3, number));

        float Number(string[] parts, int index, int number)
        {
            if (index >= parts.Length) throw Error(number, $"'{parts[0]}' needs more numbers", $"a «{parts[0]}» le faltan números");
            if (!FloatText.TryRead(parts[index], out float value))
                throw Error(number, $"'{Shown(parts[index])}' is not a finite number", $"«{Shown(parts[index])}» no es un número finito");
            return value;
        }

        // A 1-based number; a negative one counts back from the last element read so far.
        int Index(string text, int readSoFar, int number, string what, string spanish)
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value == 0)
                throw Error(number, $"'{Shown(text)}' is not a {what} number", $"«{Shown(text)}» no es un número de {spanish}");
            if (value > 0) return value;
            int resolved = readSoFar + value + 1;
            if (resolved < 1) throw Error(number, $"the relative {what} {value} reaches before the first one", $"la {spanish} relativa {value} queda antes de la primera");
            return resolved;
        }

        InvalidDataException Error(int number, string message, string spanish)
        {
            var e = new InvalidDataException(number > 0 ? $"{fileName}, line {number}: {message}" : $"{fileName}: {message}");
            e.Data[SpanishKey] = number > 0 ? $"línea {number}: {spanish}" : spanish;
            return e;
        }
    }

    private const string SpanishKey = "Studio.Lines.ObjImporter.Spanish";

    /// <summary>Where and why a text could not be read, in Spanish ("línea 3: ..."); null for other errors.</summary>
    public static string? SpanishReason(Exception e) => e.Data[SpanishKey] as string;

    private static string Shown(string text) => text.Length > 40 ? text[..40] + "…" : text;
}
