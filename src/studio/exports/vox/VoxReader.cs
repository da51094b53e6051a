/*
 * Turns the bytes of a .vox file into a VoxFile in two steps. Read first walks MAIN's children in
 * file order, filling models, palette and layer names, and only collects the scene nodes by id.
 * When the chunks run out, Place walks those nodes from node 0 and writes the placements, so a
 * node may name children or models that come later in the file. The bytes are read through Cursor,
 * whose Take is the one place that moves the position and checks the end. Nothing is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Studio.Exports;

/// <summary>
/// Reads a .vox file from its published description: "VOX ", the version, and a MAIN chunk whose children are
/// SIZE/XYZI pairs (one per model), the palette (RGBA), the scene graph (nTRN, nGRP, nSHP), layers (LAYR)
/// and chunks this app has no use for (materials, render settings, notes), which it steps over. Every count
/// and size is checked against the bytes that are really there before anything is allocated; a damaged,
/// truncated or unknown file throws a <see cref="VoxFormatException"/> that says what is wrong in Spanish.
/// </summary>
public static class VoxReader
{
    /// <summary>
    /// Ids whose content Read passes over unread. An id that is neither here nor a case of its
    /// switch makes the whole file refused, so a chunk to be ignored has to be added here.
    /// </summary>
    private static readonly HashSet<string> Skipped = ["PACK", "MATL", "MATT", "rOBJ", "rCAM", "NOTE", "IMAP"];

    /// <summary>How deep transform and group nodes may nest.</summary>
    private const int MaxDepth = 64;

    public static VoxFile Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..4].SequenceEqual("VOX "u8))
            throw new VoxFormatException("No es un archivo .vox: no empieza por «VOX »");
        int version = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
        if (version < 150 || version > 200)
            throw new VoxFormatException($"Versión de .vox no admitida: {version} (se leen de la 150 a la 200)");
        var main = new Cursor(data, 8);
        var (id, content, children) = main.Chunk();
        if (id != "MAIN") throw new VoxFormatException($"El archivo .vox está dañado: falta el bloque MAIN (hay «{Printable(id)}»)");
        // MAIN's own content comes before its children, so it is stepped over to reach them. Bytes
        // after the children are not looked at.
        main.Skip(content);

        var file = new VoxFile();
        bool palette = false;
        (int x, int y, int z)? size = null;
        var nodes = new Dictionary<int, Node>();
        var inside = new Cursor(main.Take(children), 0);
        while (!inside.AtEnd)
        {
            var (kind, n, m) = inside.Chunk();
            // The body gets a cursor of its own and the outer one moves past content and children
            // before the switch. A case may therefore leave bytes unread, and one that reads too
            // far throws instead of running into the next chunk.
            var body = new Cursor(inside.Take(n), 0);
            inside.Skip(m);
            switch (kind)
            {
                case "SIZE":
                    int sx = body.Int(), sy = body.Int(), sz = body.Int();
                    if (sx < 1 || sy < 1 || sz < 1 || sx > VoxFile.MaxModelSize || sy > VoxFile.MaxModelSize || sz > VoxFile.MaxModelSize)
                        throw new VoxFormatException($"Un modelo del .vox mide {sx}×{sy}×{sz}: cada lado debe medir de 1 a {VoxFile.MaxModelSize}");
                    size = (sx, sy, sz);
                    break;
                case "XYZI":
                    if (size is not { } s) throw new VoxFormatException("El archivo .vox está dañado: hay vóxeles (XYZI) sin tamaño (SIZE) delante");
                    file.Models.Add(ReadVoxels(ref body, s));
                    // A size serves one XYZI. Clearing it makes a second XYZI without its own SIZE
                    // an error, and lets the check after the loop notice a SIZE left without
                    // voxels.
                    size = null;
                    break;
                case "RGBA":
                    for (int i = 0; i < 256; i++)
                    {
                        uint c = body.UInt();
                        // The chunk's entries are shifted by one: its entry 0 is colour index 1
                        // and its entry 254 is index 255. The 256th is read but has no index to go
                        // to.
                        if (i < 255) file.Palette[i + 1] = c;
                    }
                    palette = true;
                    break;
                case "nTRN":
                    {
                        int nodeId = body.Int();
                        body.Dict();
                        int child = body.Int();
                        body.Int(); // reserved
                        int layer = body.Int();
                        int frames = body.Int();
                        // A loose bound before the loop: a frame's dictionary takes at least the 4
                        // bytes of its count, so more frames than bytes cannot be real. The exact
                        // end is checked by Dict.
                        if (frames < 1 || frames > n) throw Damaged("un nodo de transformación sin fotogramas");
                        var frame = body.Dict();
                        // The frames after the first are read and dropped, so an animated model
                        // stands where its first frame puts it.
                        for (int f = 1; f < frames; f++) body.Dict();
                        AddNode(nodes, nodeId, new Node(NodeKind.Transform, [child], layer, Rotation(frame), Translation(frame)));
                        break;
                    }
                case "nGRP":
                    {
                        int nodeId = body.Int();
                        body.Dict();
                        int count = body.Int();
                        if (count < 0 || count > body.Remaining / 4) throw Damaged("un grupo con más hijos de los que caben");
                        var ids = new int[count];
                        for (int i = 0; i < count; i++) ids[i] = body.Int();
                        AddNode(nodes, nodeId, new Node(NodeKind.Group, ids, -1, VoxRotation.Identity, Vector3.Zero));
                        break;
                    }
                case "nSHP":
                    {
                        int nodeId = body.Int();
                        body.Dict();
                        int count = body.Int();
                        // Each model shown takes at least 8 bytes, 4 for its index and 4 for the
                        // count of its attributes, so a count that passes cannot allocate more
                        // than the chunk's size allows.
                        if (count < 0 || count > body.Remaining / 8) throw Damaged("una forma con más modelos de los que caben");
                        var ids = new int[count];
                        for (int i = 0; i < count; i++) { ids[i] = body.Int(); body.Dict(); }
                        AddNode(nodes, nodeId, new Node(NodeKind.Shape, ids, -1, VoxRotation.Identity, Vector3.Zero));
                        break;
                    }
                case "LAYR":
                    {
                        int layerId = body.Int();
                        var attributes = body.Dict();
                        // A layer without a name gets no entry, and a repeated id keeps the last
                        // name.
                        if (attributes.TryGetValue("_name", out var name)) file.Layers[layerId] = name;
                        break;
                    }
                default:
                    if (!Skipped.Contains(kind))
                        throw new VoxFormatException($"El archivo .vox tiene un bloque desconocido «{Printable(kind)}»: no se puede leer");
                    break;
            }
        }
        if (size is not null) throw Damaged("el último modelo no tiene vóxeles (XYZI)");
        if (!palette) VoxPalette.Default.CopyTo(file.Palette, 0);
        Place(file, nodes);
        return file;
    }

    /// <summary>
    /// Takes the cursor by reference because it is a struct: a copy would advance alone and leave
    /// the caller's where it was.
    /// </summary>
    private static VoxModel ReadVoxels(ref Cursor body, (int x, int y, int z) size)
    {
        int count = body.Int();
        if (count < 0 || count > body.Remaining / 4)
            throw Damaged($"un modelo dice tener {count} vóxeles y no caben en su bloque");
        var voxels = new VoxVoxel[count];
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            byte x = body.Byte(), y = body.Byte(), z = body.Byte(), c = body.Byte();
            if (x >= size.x || y >= size.y || z >= size.z)
                throw Damaged($"un vóxel ({x}, {y}, {z}) cae fuera de su modelo de {size.x}×{size.y}×{size.z}");
            // Colour index 0 means no voxel, so such entries are dropped and the array is cut to
            // those kept: 5 read with 2 of index 0 leave 3. The length must be exact, since
            // VoxCubes.ToCubes counts cubes by it.
            if (c != 0) voxels[kept++] = new VoxVoxel(x, y, z, c);
        }
        if (kept < count) Array.Resize(ref voxels, kept);
        return new VoxModel(size.x, size.y, size.z, voxels);
    }

    // ---- the scene graph ----

    private enum NodeKind { Transform, Group, Shape }

    /// <summary>
    /// Children holds node ids for a transform (exactly one) and a group, but model indexes for a
    /// shape. Layer, Rotation and Translation carry meaning for transforms only; the other kinds
    /// get fillers that Visit does not read.
    /// </summary>
    private sealed record Node(NodeKind Kind, int[] Children, int Layer, VoxRotation Rotation, Vector3 Translation);

    private static void AddNode(Dictionary<int, Node> nodes, int id, Node node)
    {
        if (!nodes.TryAdd(id, node)) throw Damaged($"el nodo {id} aparece dos veces");
    }

    private static void Place(VoxFile file, Dictionary<int, Node> nodes)
    {
        if (nodes.Count == 0)
        {
            // An older file without a scene graph: every model once, its corner at the origin.
            for (int i = 0; i < file.Models.Count; i++)
            {
                var m = file.Models[i];
                // Adding half the size, rounded down, cancels the centre that a placement
                // subtracts. For a side of 5 the half is 2, so voxel 0 lands at 0 - 2 + 2 = 0.
                file.Placements.Add(new VoxPlacement(i, VoxRotation.Identity, new Vector3(m.SizeX / 2, m.SizeY / 2, m.SizeZ / 2), 0));
            }
            return;
        }
        if (!nodes.ContainsKey(0)) throw Damaged("falta el nodo raíz de la escena");
        Visit(file, nodes, 0, VoxRotation.Identity, Vector3.Zero, 0, 0);
    }

    /// <summary>
    /// Goes down depth first, carrying the rotation, translation and layer gathered so far. A node
    /// named by two parents is visited once for each, and a model that no visited shape names gets
    /// no placement.
    /// </summary>
    private static void Visit(VoxFile file, Dictionary<int, Node> nodes, int id, VoxRotation rotation, Vector3 translation, int layer, int depth)
    {
        // A cycle would recurse until the stack overflowed, which .NET code cannot catch; the
        // limit turns it into an ordinary format error.
        if (depth > MaxDepth) throw Damaged("la escena se anida demasiado (¿un ciclo?)");
        if (!nodes.TryGetValue(id, out var node)) throw Damaged($"la escena nombra un nodo {id} que no existe");
        switch (node.Kind)
        {
            case NodeKind.Transform:
                // The node's shift is given in its parent's axes, so the parent's rotation turns
                // it before it is added. Under a parent at (10, 0, 0) with packed rotation 17,
                // which maps (x, y, z) to (-y, x, z), a shift of (5, 0, 0) gives (10, 5, 0).
                var t = translation + rotation.Apply(node.Translation);
                // The node's own turn applies first and the parent's after it, hence the order of
                // Then. The layer is replaced, not combined: the transform nearest above a shape
                // decides it.
                Visit(file, nodes, node.Children[0], node.Rotation.Then(rotation), t, node.Layer, depth + 1);
                break;
            case NodeKind.Group:
                foreach (var child in node.Children) Visit(file, nodes, child, rotation, translation, layer, depth + 1);
                break;
            case NodeKind.Shape:
                foreach (var model in node.Children)
                {
                    if (model < 0 || model >= file.Models.Count) throw Damaged($"una forma muestra el modelo {model}, que no existe");
                    file.Placements.Add(new VoxPlacement(model, rotation, translation, layer));
                }
                break;
        }
    }

    /// <summary>
    /// The attribute is the packed byte written in decimal digits, without sign or spaces: "4" is
    /// the identity (columns 0 and 1, no sign bits). A missing attribute also means no turn.
    /// </summary>
    private static VoxRotation Rotation(Dictionary<string, string> frame)
    {
        if (!frame.TryGetValue("_r", out var text)) return VoxRotation.Identity;
        if (!byte.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var packed)
            || !VoxRotation.TryUnpack(packed, out var rotation))
            throw Damaged($"un giro «{Printable(text)}» no es válido");
        return rotation;
    }

    private static Vector3 Translation(Dictionary<string, string> frame)
    {
        if (!frame.TryGetValue("_t", out var text)) return Vector3.Zero;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var v = new int[3];
        // The length is tested first because the lambda writes each parsed part into v by its
        // index, which must stay below 3. "10 -3 0" gives (10, -3, 0).
        if (parts.Length != 3 || !parts.Select((p, i) => int.TryParse(p, System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out v[i]) && Math.Abs(v[i]) <= 1_000_000).All(ok => ok))
            throw Damaged($"un desplazamiento «{Printable(text)}» no es válido");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Damaged(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    private static VoxFormatException Damaged(string what) => new($"El archivo .vox está dañado: {what}");

    /// <summary>
    /// Makes text from the file fit for a message: at most 16 characters, with control characters
    /// and those beyond ~ shown as "?".
    /// </summary>
    private static string Printable(string text) => new(text.Select(c => char.IsControl(c) || c > '~' ? '?' : c).Take(16).ToArray());

    /// <summary>Reads inside a span, refusing to step past its end.</summary>
    private ref struct Cursor(ReadOnlySpan<byte> data, int position)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _position = position;

        public readonly bool AtEnd => _position >= _data.Length;
        public readonly int Remaining => _data.Length - _position;

        public ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || count > Remaining) throw Truncated();
            var part = _data.Slice(_position, count);
            _position += count;
            return part;
        }

        public void Skip(int count) => Take(count);
        public byte Byte() => Take(1)[0];
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public (string id, int content, int children) Chunk()
        {
            var id = Encoding.ASCII.GetString(Take(4));
            int content = Int(), children = Int();
            // Both lengths are checked together, as a long because two large ints would overflow
            // to a negative sum and pass. Once this holds, taking the content and then the
            // children cannot run out.
            if (content < 0 || children < 0 || (long)content + children > Remaining) throw Truncated();
            return (id, content, children);
        }

        /// <summary>
        /// A length in bytes followed by UTF-8 text. More than 4096 bytes is refused even when they
        /// are there; invalid sequences become replacement characters instead of an error.
        /// </summary>
        public string Text()
        {
            int length = Int();
            if (length < 0 || length > 4096 || length > Remaining) throw Truncated();
            return Encoding.UTF8.GetString(Take(length));
        }

        public Dictionary<string, string> Dict()
        {
            int count = Int();
            // A pair takes at least 8 bytes, the two lengths of an empty key and an empty value,
            // which bounds the capacity asked for below.
            if (count < 0 || count > Remaining / 8) throw Truncated();
            var dict = new Dictionary<string, string>(count);
            // C# evaluates the index before the right-hand side, so the key is read first and then
            // its value, as they are stored. A repeated key keeps its last value.
            for (int i = 0; i < count; i++) dict[Text()] = Text();
            return dict;
        }

        private static VoxFormatException Truncated() => new("El archivo .vox está cortado o dañado: un bloque dice ser más largo de lo que queda");
    }
}
