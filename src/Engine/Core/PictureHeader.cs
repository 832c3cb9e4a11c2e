namespace Engine;

/// <summary>
/// A downloaded picture's size, read from its file header before anything decodes it: a megabyte of PNG can hold a
/// picture of a gigabyte, and decoding is where that gigabyte is spent.
/// </summary>
public static class PictureHeader
{
    /// <summary>The largest side any picture of the game is drawn at, with room to spare.</summary>
    public const int MaxSide = 4096;

    /// <summary>The width and height the PNG or JPEG header states; false when the bytes are neither or the header is cut.</summary>
    public static bool TryRead(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G'
            && b[12] == (byte)'I' && b[13] == (byte)'H' && b[14] == (byte)'D' && b[15] == (byte)'R')
        {
            long w = BigEndian32(b[16..]), h = BigEndian32(b[20..]);
            if (w > int.MaxValue || h > int.MaxValue) return false;
            (width, height) = ((int)w, (int)h);
            return true;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8) return TryReadJpeg(b, out width, out height);
        return false;
    }

    /// <summary>A picture the game will decode: a readable header stating 1 to <paramref name="maxSide"/> pixels a side.</summary>
    public static bool IsSane(ReadOnlySpan<byte> bytes, int maxSide = MaxSide)
        => TryRead(bytes, out int w, out int h) && w > 0 && h > 0 && w <= maxSide && h <= maxSide;

    /// <summary>The header is readable and states more than <paramref name="maxSide"/> pixels on a side: a picture bomb.</summary>
    public static bool TooLarge(ReadOnlySpan<byte> bytes, int maxSide = MaxSide)
        => TryRead(bytes, out int w, out int h) && (w > maxSide || h > maxSide);

    /// <summary>Why a picture is refused, for a log line; null when it is sane.</summary>
    public static string? Refusal(ReadOnlySpan<byte> bytes, int maxSide = MaxSide)
    {
        if (!TryRead(bytes, out int w, out int h)) return "no readable picture header";
        if (w <= 0 || h <= 0 || w > maxSide || h > maxSide) return $"{w} x {h} pixels, beyond {maxSide} a side";
        return null;
    }

    /// <summary>
    /// The size to keep a decoded picture of <paramref name="width"/> x <paramref name="height"/> at when it is drawn in a
    /// place of the given size: the smallest that still covers the place at the picture's own proportions, and never
    /// larger than the picture. A place not laid out yet (zero) keeps the picture whole.
    /// </summary>
    public static (int Width, int Height) FitSize(int width, int height, int placeWidth, int placeHeight)
    {
        if (width <= 0 || height <= 0 || placeWidth <= 0 || placeHeight <= 0) return (width, height);
        double scale = Math.Max((double)placeWidth / width, (double)placeHeight / height);
        if (scale >= 1) return (width, height);
        return (Math.Clamp((int)Math.Ceiling(width * scale), 1, width), Math.Clamp((int)Math.Ceiling(height * scale), 1, height));
    }

    static long BigEndian32(ReadOnlySpan<byte> b) => ((long)b[0] << 24) | ((long)b[1] << 16) | ((long)b[2] << 8) | b[3];

    // The frame header (SOF0 to SOF15, but for the table and arithmetic-coding markers that share the range) holds
    // precision, height and width; every segment before it is skipped by its length.
    static bool TryReadJpeg(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        int i = 2;
        while (i + 3 < b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }   // fill bytes
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }   // segments without a length
            if (marker is 0xD9 or 0xDA) return false;   // image end or scan start before any frame header
            int length = (b[i + 2] << 8) | b[i + 3];
            if (length < 2) return false;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (i + 8 >= b.Length) return false;
                height = (b[i + 5] << 8) | b[i + 6];
                width = (b[i + 7] << 8) | b[i + 8];
                return true;
            }
            i += 2 + length;
        }
        return false;
    }
}
