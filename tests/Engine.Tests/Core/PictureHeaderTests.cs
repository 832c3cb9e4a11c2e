/*
 * Checks that a picture's size is read from its header bytes, that unreasonable sizes are refused,
 * and what size a decoded picture is kept at. Png and Jpeg build headers without pixel data, so a
 * huge picture costs a few bytes to test, and Cases feeds them to one theory that checks the
 * queries against each other.
 */
namespace Engine.Tests.Core;

public class PictureHeaderTests
{
    static byte[] Png(uint w, uint h)
    {
        // 8 signature bytes, 4 of length, 4 of type, 13 of data and 4 of checksum. Width sits at
        // 16 and height at 20; the bytes after them stay zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    /// <summary>SOI, an APP0 segment, optionally a table segment in the SOF range (DHT), then the frame header.</summary>
    static byte[] Jpeg(int w, int h, bool tableFirst)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 };
        b.AddRange(new byte[14]);
        if (tableFirst) { b.AddRange([0xFF, 0xC4, 0, 5, 0x00, 0xAA, 0xBB]); }
        // Height comes before width, high byte first: 480 is written as 1, 224.
        b.AddRange([0xFF, 0xC2, 0, 17, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 3]);
        b.AddRange(new byte[9]);
        b.AddRange([0xFF, 0xD9]);
        return b.ToArray();
    }

    /// <summary>
    /// A side of -1 means the size cannot be read. The cut JPEG ends at byte 22, right after the
    /// frame marker.
    /// </summary>
    public static TheoryData<string, byte[], int, int, bool> Cases => new()
    {
        { "png", Png(256, 128), 256, 128, true },
        { "png bomb", Png(16000, 16000), 16000, 16000, false },
        { "png of a side past int", Png(0xFFFFFFFF, 1), -1, -1, false },
        { "png of no pixels", Png(0, 10), 0, 10, false },
        { "jpeg", Jpeg(640, 480, tableFirst: false), 640, 480, true },
        { "jpeg bomb behind a table", Jpeg(60000, 60000, tableFirst: true), 60000, 60000, false },
        { "cut jpeg", Jpeg(640, 480, false)[..22], -1, -1, false },
        { "no picture", "GIF89a-------------------------"u8.ToArray(), -1, -1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_size_comes_from_the_header_and_only_sane_sizes_pass(string what, byte[] bytes, int w, int h, bool sane)
    {
        bool read = PictureHeader.TryRead(bytes, out int width, out int height);
        Assert.Equal(w >= 0, read);
        if (read) Assert.Equal((w, h), (width, height));
        Assert.True(sane == PictureHeader.IsSane(bytes), what);
        Assert.Equal(sane, PictureHeader.Refusal(bytes) == null);
        // Too large is narrower than refused: a zero side or an unreadable header is refused
        // without being too large.
        Assert.Equal(read && (w > PictureHeader.MaxSide || h > PictureHeader.MaxSide), PictureHeader.TooLarge(bytes));
    }

    /// <summary>
    /// The larger of the two ratios wins: 4000x1000 in 400x300 gives 0.1 and 0.3, so 0.3 keeps
    /// 1200x300.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 400, 300, 400, 300)]
    [InlineData(4000, 1000, 400, 300, 1200, 300)]     // covers the place at its own proportions
    [InlineData(200, 100, 400, 300, 200, 100)]        // a smaller picture is kept as it is
    [InlineData(4000, 3000, 0, 0, 4000, 3000)]        // not laid out yet
    [InlineData(4096, 4096, 1, 1, 1, 1)]
    public void A_decoded_picture_is_kept_no_larger_than_the_place_it_covers(int w, int h, int pw, int ph, int ew, int eh)
        => Assert.Equal((ew, eh), PictureHeader.FitSize(w, h, pw, ph));
}
