/*
 * Converts textures to PNG bytes and back. Encoding walks the texture's rows from last to first,
 * packs each behind a filter byte, compresses all rows as one zlib stream and wraps the result in
 * checksummed chunks. Decoding goes the other way: it checks the signature and each chunk's CRC,
 * gathers the image data, inflates it, undoes the row filters and turns the rows bottom-up again.
 * Both directions share the CRC table and the Paeth predictor, so a change to either affects
 * reading and writing alike.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Studio.Platform.Render;

namespace Studio.Platform.Media;

/// <summary>
/// PNG encoding of textures (8-bit RGB for RGB24 textures, RGBA otherwise) and decoding of 8-bit
/// greyscale, RGB and RGBA PNGs without interlacing, which is what screenshots and generated pictures use.
/// </summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The texture as PNG bytes, top row first as PNG wants (texture rows run bottom-up). Fast by default;
    /// <paramref name="compact"/> filters each row the way that packs best and compresses harder (pictures kept in the repository).
    /// </summary>
    public static byte[] Encode(Texture2D texture, bool compact = false)
    {
        bool rgb = texture.Format == TextureFormat.RGB24;
        int channels = rgb ? 3 : 4, w = texture.Width, h = texture.Height;
        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;                      // bit depth
        header[9] = (byte)(rgb ? 2 : 6);    // colour type: truecolour, or truecolour with alpha
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before the IDAT chunk is written, because closing it
            // flushes the last compressed bytes; leaveOpen keeps the memory stream usable
            // afterwards.
            using (var z = new ZLibStream(raw, compact ? CompressionLevel.SmallestSize : CompressionLevel.Fastest, leaveOpen: true))
            {
                // Index 0 of each row buffer holds the filter byte, so two RGB pixels take 7
                // bytes. The row above starts as zeros, as PNG defines it for the top row.
                var line = new byte[1 + w * channels];
                var above = new byte[1 + w * channels];
                // Without compact both names alias the line buffer, so the write below sends the
                // unfiltered row without a copy.
                var filtered = compact ? new byte[1 + w * channels] : line;
                var trial = compact ? new byte[1 + w * channels] : line;
                var px = texture.Pixels;
                for (int row = h - 1; row >= 0; row--)
                {
                    line[0] = 0; // no filter: fast, and screenshots compress well enough
                    // Source pixels take four bytes even in an RGB24 texture; for those the alpha
                    // byte is stepped over.
                    int src = row * w * 4, dst = 1;
                    for (int x = 0; x < w; x++, src += 4)
                    {
                        line[dst++] = px[src];
                        line[dst++] = px[src + 1];
                        line[dst++] = px[src + 2];
                        if (!rgb) line[dst++] = px[src + 3];
                    }
                    if (compact)
                    {
                        // Prediction needs the unfiltered bytes of both rows, hence the separate
                        // output buffer; the swap then makes this row the one above for the next
                        // pass.
                        FilterBest(line, above, channels, filtered, trial);
                        (line, above) = (above, line);
                    }
                    z.Write(filtered);
                }
            }
            // GetBuffer returns the whole backing array, which can be longer than the data, so it
            // is cut to the stream's length.
            WriteChunk(output, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>Writes the texture as a PNG file (replacing it once the new one is whole), creating its folder.</summary>
    public static void Write(Texture2D texture, string path, bool compact = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Encoding finishes before any file is touched, so a failure there leaves an existing file
        // alone.
        AtomicFile.WriteReplacing(path, Encode(texture, compact));
    }

    /// <summary>Decodes PNG bytes into a texture (RGB24 when the file has no alpha). Throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, colorType = -1;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // A chunk is its body plus 12 bytes: length, type and CRC, four each. The length is
            // read as signed, so huge values show up as negative.
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("truncated PNG chunk");
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            var body = data.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            // The CRC covers type and body but not the length field.
            if (crc != Crc(data.Slice(pos + 4, 4 + len))) throw new InvalidDataException($"bad CRC in PNG chunk {type}");
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    w = BinaryPrimitives.ReadInt32BigEndian(body);
                    h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colorType = body[9];
                    if (body[8] != 8 || body[12] != 0 || colorType is not (0 or 2 or 6))
                        throw new InvalidDataException("only 8-bit grey, RGB and RGBA PNGs without interlacing are read");
                    // Widening to long keeps the product from overflowing. The limit of 2^28
                    // pixels (16384 x 16384 just passes) also keeps the byte counts computed below
                    // within an int.
                    if (w <= 0 || h <= 0 || (long)w * h > 1L << 28) throw new InvalidDataException("PNG size out of range");
                    break;
                // Image data may be split over several chunks that form one zlib stream, so the
                // bodies are joined before inflating.
                case "IDAT": idat.Write(body); break;
                // Jumping to the end stops the loop, so bytes after this chunk are ignored. Types
                // without a case are skipped once their CRC has matched.
                case "IEND": pos = data.Length; break;
            }
        }
        if (colorType < 0) throw new InvalidDataException("PNG without a header");
        int channels = colorType switch { 0 => 1, 2 => 3, _ => 4 };
        int stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A single read may return fewer bytes than asked for, so it repeats until every row
            // is in.
            while (read < raw.Length)
            {
                int r = z.Read(raw, read, raw.Length - read);
                if (r == 0) throw new InvalidDataException("PNG image data ends early");
                read += r;
            }
        }
        var tex = new Texture2D(w, h, colorType == 6 ? TextureFormat.RGBA32 : TextureFormat.RGB24, "png");
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int row = 0; row < h; row++)
        {
            int at = row * (stride + 1);
            Unfilter(raw[at], raw.AsSpan(at + 1, stride), prev, cur, channels);
            // File row 0 is the top one and goes last in the texture: with h = 3 it becomes
            // texture row 2.
            int dst = (h - 1 - row) * w * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                int s = x * channels;
                if (channels == 1) { tex.Pixels[dst] = tex.Pixels[dst + 1] = tex.Pixels[dst + 2] = cur[s]; tex.Pixels[dst + 3] = 255; }
                else
                {
                    tex.Pixels[dst] = cur[s]; tex.Pixels[dst + 1] = cur[s + 1]; tex.Pixels[dst + 2] = cur[s + 2];
                    tex.Pixels[dst + 3] = channels == 4 ? cur[s + 3] : (byte)255;
                }
            }
            (prev, cur) = (cur, prev);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Rebuilds one row from left to right, since the left neighbour must already be decoded. The
    /// filter byte is passed separately, so these rows start at index 0, unlike those in
    /// FilterBest.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] prev, byte[] cur, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int v = filter switch
            {
                0 => line[i],
                1 => line[i] + a,
                2 => line[i] + b,
                3 => line[i] + ((a + b) >> 1),
                4 => line[i] + Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
            // The cast keeps the sum modulo 256: 250 + 10 gives 4.
            cur[i] = (byte)v;
        }
    }

    /// <summary>
    /// Writes into <paramref name="output"/> the row filtered the way whose bytes, read as signed, add up to the
    /// least: the usual rule for picking a PNG filter. Both rows keep their filter byte at index 0.
    /// </summary>
    private static void FilterBest(byte[] line, byte[] above, int bpp, byte[] output, byte[] trial)
    {
        long best = long.MaxValue;
        for (byte filter = 0; filter <= 4; filter++)
        {
            long sum = 0;
            for (int i = 1; i < line.Length; i++)
            {
                // The filter byte shifts pixels by one, so with bpp 3 indices 1 to 3 have no left
                // neighbour and use 0.
                int a = i > bpp ? line[i - bpp] : 0, b = above[i], c = i > bpp ? above[i - bpp] : 0;
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                byte v = (byte)(line[i] - predicted);
                trial[i] = v;
                // Reading the byte as signed makes 255 count as 1, a small step down. Widening to
                // int first lets Math.Abs take -128.
                sum += Math.Abs((int)(sbyte)v);
            }
            // On a tie the lower filter number stays. Filter 0 always beats the starting value, so
            // the output is always filled.
            if (sum >= best) continue;
            best = sum;
            trial[0] = filter;
            Array.Copy(trial, output, trial.Length);
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper-left lies closest to a + b - c. For 10, 20 and 15
    /// the estimate is 15, so c wins. Ties go to a, then b; that order is part of the format, and
    /// changing it would garble pictures.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The type must be four ASCII characters, to fill the second half of the head that the CRC
    /// also covers.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        uint crc = Crc(head[4..], body);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Shifts out one bit per round and applies the bit-reversed CRC-32 polynomial when
            // that bit was set.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Runs over both spans as if they were joined, so a chunk's type and body need no common
    /// buffer.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b = default)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in a) c = s_crcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = s_crcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
