using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Studio.Recovery;

/// <summary>
/// The recovery file format: a fixed magic and version, the length of the body, the body's SHA-256, then the
/// body (mode, time, project, thumbnail, payload). A file cut short by a crash, changed on disk, or written by
/// something else fails the length, the checksum or a field check and is refused as a whole.
/// </summary>
public static class RecoveryFile
{
    private static ReadOnlySpan<byte> Magic => "STUDIO-RECOVERY\n"u8;
    public const int Version = 1;
    /// <summary>Refuses bodies beyond this size before reading them (a foreign or corrupt header).</summary>
    public const long MaxBody = 512L * 1024 * 1024;
    private const int HeaderSize = 16 + 4 + 8 + 32;

    public static byte[] Encode(RecoveryCopy copy)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(copy.Mode);
            w.Write(copy.SavedAtUtc.ToUniversalTime().Ticks);
            w.Write(copy.ProjectId);
            w.Write(copy.ProjectName);
            w.Write(copy.Thumbnail.Width);
            w.Write(copy.Thumbnail.Height);
            w.Write(copy.Thumbnail.Rgba);
            w.Write(copy.Payload.Length);
            w.Write(copy.Payload);
        }
        var bodyBytes = body.ToArray();
        var file = new byte[HeaderSize + bodyBytes.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), Version);
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(20), bodyBytes.Length);
        SHA256.HashData(bodyBytes, file.AsSpan(28, 32));
        bodyBytes.CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    /// <summary>Reads a copy; throws <see cref="InvalidDataException"/> saying what is wrong with anything else.</summary>
    public static RecoveryCopy Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize || !file[..16].SequenceEqual(Magic))
            throw new InvalidDataException("not a recovery copy of this program");
        int version = BinaryPrimitives.ReadInt32LittleEndian(file[16..]);
        if (version != Version) throw new InvalidDataException($"recovery copy of version {version}, this program reads {Version}");
        long length = BinaryPrimitives.ReadInt64LittleEndian(file[20..]);
        if (length < 0 || length > MaxBody || length != file.Length - HeaderSize)
            throw new InvalidDataException($"recovery copy is cut short or padded ({file.Length - HeaderSize} of {length} bytes)");
        var body = file[HeaderSize..];
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(file.Slice(28, 32))) throw new InvalidDataException("recovery copy is damaged (checksum mismatch)");

        try
        {
            using var r = new BinaryReader(new MemoryStream(body.ToArray()), Encoding.UTF8);
            string mode = r.ReadString();
            var at = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
            int projectId = r.ReadInt32();
            string projectName = r.ReadString();
            int w = r.ReadInt32(), h = r.ReadInt32();
            if (w < 0 || h < 0 || w > Thumbnail.MaxSide || h > Thumbnail.MaxSide)
                throw new InvalidDataException($"thumbnail of {w}x{h} pixels");
            var rgba = r.ReadBytes(w * h * 4);
            int payloadLength = r.ReadInt32();
            if (payloadLength < 0) throw new InvalidDataException("negative payload length");
            var payload = r.ReadBytes(payloadLength);
            if (rgba.Length != w * h * 4 || payload.Length != payloadLength || r.BaseStream.Position != r.BaseStream.Length)
                throw new InvalidDataException("recovery copy's fields do not fill its body");
            return new RecoveryCopy(mode, at, projectId, projectName, new Thumbnail(w, h, rgba), payload);
        }
        catch (EndOfStreamException) { throw new InvalidDataException("recovery copy's fields run past its end"); }
        catch (ArgumentOutOfRangeException e) { throw new InvalidDataException($"recovery copy holds an impossible value: {e.Message}"); }
        catch (FormatException e) { throw new InvalidDataException($"recovery copy holds bad text: {e.Message}"); }
    }
}
