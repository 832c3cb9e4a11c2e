/*
 * Holds a colour as four floats and converts it to and from hex text and bytes. Parsing goes
 * through TryHex, with Hex throwing when it returns false. The arithmetic returns new values
 * without clamping, so channels can leave 0..1 until ToByte limits them.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1. Widgets hold these; the renderer converts.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB", "RRGGBB", "#RRGGBBAA" or "RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        if (!TryHex(hex, out var c)) throw new FormatException($"not a colour: {hex}");
        return c;
    }

    public static bool TryHex(ReadOnlySpan<char> hex, out Rgba colour)
    {
        // A failed parse leaves White in colour.
        colour = White;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha byte: FF8000 becomes 0xFF8000FF, so both lengths unpack
        // alike.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Darker by a fraction (0.15 = 15% darker), alpha kept.</summary>
    public Rgba Darken(float amount) => new(R * (1 - amount), G * (1 - amount), B * (1 - amount), A);
    /// <summary>
    /// Closes a share of each channel's gap to 1: 0.2 by 0.5 gives 0.6.
    /// </summary>
    public Rgba Lighten(float amount) => new(R + (1 - R) * amount, G + (1 - G) * amount, B + (1 - B) * amount, A);

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// A t outside 0..1 extrapolates past a or b.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);
    /// <summary>
    /// Ties round to even, so 0.5 gives 127.5, then 128; 1.2 gives 306, clamped to 255.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>
    /// Alpha is omitted at 255, which TryHex restores.
    /// </summary>
    public string ToHex() => $"{R8:X2}{G8:X2}{B8:X2}{(A8 == 255 ? "" : A8.ToString("X2", CultureInfo.InvariantCulture))}";
    public override string ToString() => "#" + ToHex();
}
