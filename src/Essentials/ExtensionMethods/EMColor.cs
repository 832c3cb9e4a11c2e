using System.Globalization;
using Engine.UI;

namespace Essentials.ExtensionMethods;

public static class EMColor
{
    /// <summary>"#RRGGBBAA" with upper-case digits.</summary>
    public static string ToHex(this Rgba colour)
    {
        static string C(float f) => ((int)MathF.Round(Math.Clamp(f, 0, 1) * 255)).ToString("X2", CultureInfo.InvariantCulture);
        return "#" + C(colour.R) + C(colour.G) + C(colour.B) + C(colour.A);
    }

    /// <summary>Reads up to eight hex digits (r, g, b, a); a missing or unreadable digit counts as F.</summary>
    public static Rgba ToColor(this string text)
    {
        var s = (text ?? "").TrimStart('#');
        int Digit(int i) => i < s.Length && Uri.IsHexDigit(s[i]) ? Convert.ToInt32(s[i].ToString(), 16) : 15;
        float Channel(int i) => Math.Clamp((Digit(2 * i) * 16 + Digit(2 * i + 1)) / 255f, 0, 1);
        return new Rgba(Channel(0), Channel(1), Channel(2), Channel(3));
    }

    public static Rgba WithAlpha(this Rgba colour, int alpha) => colour with { A = Math.Clamp(alpha / 255f, 0, 1) };
    public static Rgba WithAlpha(Rgba colour, float alpha) => colour with { A = Math.Clamp(alpha, 0, 1) };
}
