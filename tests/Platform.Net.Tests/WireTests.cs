/*
 * Checks the byte format without a network: values written by NetWriter must come back equal from
 * NetReader when read in the same order. Hand-made bad bytes must raise MalformedMessageException,
 * and ArgCodec must reject a type it cannot carry.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

public sealed class WireTests
{
    [Fact]
    public void Values_round_trip_and_signed_ints_travel_as_two_complement()
    {
        var w = new NetWriter();
        w.WritePackedInt(-1);
        // A zigzag code would fit −1 into one byte, so the length of 5 tells the two forms apart.
        Assert.Equal(5, w.Length); // −1 is its 32-bit two's complement, packed
        w.WritePackedInt(int.MinValue);
        w.WritePackedUInt(uint.MaxValue);
        w.WriteString("sala ñandú ✓");
        w.WriteColor(new Color(0.1f, 0.2f, 0.3f, 0.4f));
        // This is not a unit quaternion, so an exact round trip shows that the components are not
        // normalised on the way.
        w.WriteQuaternion(new Quaternion(1, 2, 3, 4));
        w.WriteIntArray([3, -7, 0]);
        var r = new NetReader(w.Written);
        Assert.Equal(-1, r.ReadPackedInt());
        Assert.Equal(int.MinValue, r.ReadPackedInt());
        Assert.Equal(uint.MaxValue, r.ReadPackedUInt());
        Assert.Equal("sala ñandú ✓", r.ReadString());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), r.ReadColor());
        Assert.Equal(new Quaternion(1, 2, 3, 4), r.ReadQuaternion());
        Assert.Equal(new[] { 3, -7, 0 }, r.ReadIntArray());
        // Reads that consumed fewer bytes than were written would leave a rest here.
        Assert.True(r.AtEnd);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })] // packed integer too long
    [InlineData(new byte[] { 0x05, (byte)'a' })]                     // string past the end
    [InlineData(new byte[] { 0x02, 0xC3, 0x28 })]                    // not UTF-8
    public void Bad_bytes_are_refused_not_misread(byte[] bytes)
    {
        Assert.Throws<MalformedMessageException>(() =>
        {
            var r = new NetReader(bytes);
            // The first byte picks the read: 0xFF marks the packed integer case, and other rows
            // are read as a length followed by text.
            if (bytes[0] == 0xFF) r.ReadPackedUInt(); else r.ReadString();
        });
    }

    [Fact]
    public void Unsupported_argument_types_fail_when_declared()
    {
        Assert.ThrowsAny<Exception>(() => ArgCodec<DateTime>.EnsureSupported());
    }
}
