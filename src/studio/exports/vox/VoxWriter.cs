using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Studio.Exports;

/// <summary>
/// Writes a .vox file, version 150: MAIN holding a SIZE and XYZI chunk per model, the scene graph (a root
/// transform over one group with a transform and a shape per placement, each transform on its layer and at
/// its translation), a LAYR chunk per named layer and the RGBA palette. The graph is written even for one
/// model, since it is what keeps a model's place and layer.
/// </summary>
public static class VoxWriter
{
    public static byte[] Write(VoxFile file)
    {
        var body = new MemoryStream();
        foreach (var model in file.Models)
        {
            Chunk(body, "SIZE", w => { Int(w, model.SizeX); Int(w, model.SizeY); Int(w, model.SizeZ); });
            Chunk(body, "XYZI", w =>
            {
                Int(w, model.Voxels.Length);
                var bytes = new byte[model.Voxels.Length * 4];
                for (int i = 0; i < model.Voxels.Length; i++)
                {
                    var v = model.Voxels[i];
                    bytes[i * 4] = v.X; bytes[i * 4 + 1] = v.Y; bytes[i * 4 + 2] = v.Z; bytes[i * 4 + 3] = v.Color;
                }
                w.Write(bytes);
            });
        }

        // Node 0: the root transform; node 1: the group of every placement; then a transform and a shape each.
        Chunk(body, "nTRN", w => { Int(w, 0); Dict(w, []); Int(w, 1); Int(w, -1); Int(w, -1); Int(w, 1); Dict(w, []); });
        Chunk(body, "nGRP", w =>
        {
            Int(w, 1);
            Dict(w, []);
            Int(w, file.Placements.Count);
            for (int i = 0; i < file.Placements.Count; i++) Int(w, 2 + 2 * i);
        });
        for (int i = 0; i < file.Placements.Count; i++)
        {
            var p = file.Placements[i];
            int node = 2 + 2 * i;
            Chunk(body, "nTRN", w =>
            {
                Int(w, node);
                Dict(w, []);
                Int(w, node + 1);
                Int(w, -1);
                Int(w, p.Layer);
                Int(w, 1);
                var frame = new List<(string, string)>();
                if (p.Rotation != VoxRotation.Identity) frame.Add(("_r", p.Rotation.Pack().ToString(CultureInfo.InvariantCulture)));
                frame.Add(("_t", string.Create(CultureInfo.InvariantCulture, $"{(int)p.Translation.X} {(int)p.Translation.Y} {(int)p.Translation.Z}")));
                Dict(w, frame);
            });
            Chunk(body, "nSHP", w => { Int(w, node + 1); Dict(w, []); Int(w, 1); Int(w, p.Model); Dict(w, []); });
        }
        foreach (var (id, name) in file.Layers.OrderBy(l => l.Key))
            Chunk(body, "LAYR", w => { Int(w, id); Dict(w, [("_name", name)]); Int(w, -1); });
        Chunk(body, "RGBA", w =>
        {
            // Entry i of the chunk is colour index i + 1; the last entry is never used.
            for (int i = 1; i <= 256; i++) UInt(w, i < 256 ? file.Palette[i] : 0);
        });

        var output = new MemoryStream((int)body.Length + 20);
        output.Write("VOX "u8);
        Int(output, 150);
        output.Write("MAIN"u8);
        Int(output, 0);
        Int(output, (int)body.Length);
        body.Position = 0;
        body.CopyTo(output);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string id, Action<Stream> content)
    {
        var part = new MemoryStream();
        content(part);
        output.Write(Encoding.ASCII.GetBytes(id));
        Int(output, (int)part.Length);
        Int(output, 0);
        part.Position = 0;
        part.CopyTo(output);
    }

    private static void Dict(Stream w, List<(string key, string value)> pairs)
    {
        Int(w, pairs.Count);
        foreach (var (key, value) in pairs) { Text(w, key); Text(w, value); }
    }

    private static void Text(Stream w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Int(w, bytes.Length);
        w.Write(bytes);
    }

    private static void Int(Stream w, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        w.Write(b);
    }

    private static void UInt(Stream w, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        w.Write(b);
    }
}
