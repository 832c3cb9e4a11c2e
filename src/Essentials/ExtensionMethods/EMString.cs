/*
 * Adds checks, parsing, rich text tags and shortening to strings. The validity checks and the
 * parsers accept null and report failure through their result, false or the caller's fallback,
 * instead of throwing. Parsing and title case follow the current culture, so the same text can
 * give different results on differently configured machines. The colour tag takes its digits from
 * EMColor, and the edit distance comes from EssMath.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine.UI;

namespace Essentials.ExtensionMethods;

public static class EMString
{
    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    /// <summary>How long the address check may run: the pattern could otherwise backtrack without end on a hostile text.</summary>
    public static TimeSpan EmailMatchTimeout { get; set; } = TimeSpan.FromMilliseconds(250);

    // The simplified RFC 5322 form: dot-separated atoms, "@", labels each followed by a dot, a last label.
    const string EmailPattern = @"^[a-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\.[a-z0-9!#$%&'*+/=?^_`{|}~-]+)*@(?:[a-z0-9](?:[a-z0-9-]*[a-z0-9])?\.)+[a-z0-9](?:[a-z0-9-]*[a-z0-9])?$";

    /// <summary>True for a text of the address form; a check that runs out of time answers false.</summary>
    public static bool IsValidEmailAddress(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        // IgnoreCase lets capitals through a pattern that lists only a-z, and CultureInvariant
        // keeps that case matching the same under every culture.
        try { return Regex.IsMatch(text, EmailPattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, EmailMatchTimeout); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>
    /// The parser accepts both address families, so the family check is what separates this test
    /// from the IPv6 one.
    /// </summary>
    public static bool IsValidIPvAddress(this string? text)
        => IPAddress.TryParse(text, out var a) && a.AddressFamily == AddressFamily.InterNetwork;

    public static bool IsValidIPv6Address(this string? text)
        => IPAddress.TryParse(text, out var a) && a.AddressFamily == AddressFamily.InterNetworkV6;

    /// <summary>
    /// Only absolute http and https addresses pass; a relative path or another scheme such as ftp
    /// gives false.
    /// </summary>
    public static bool IsValidUrl(this string? text)
        => Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public static int LevenshteinDistance(this string text, string other) => EssMath.LevenshteinDistance(text, other);

    /// <summary>
    /// Text that is null, malformed or too large for an int gives the fallback.
    /// </summary>
    public static int ParseToIntOrDefault(this string? text, int fallback) => int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int v) ? v : fallback;
    public static long ParseToLongOrDefault(this string? text, long fallback) => long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out long v) ? v : fallback;
    /// <summary>
    /// The current culture decides which character is the decimal separator and which one groups
    /// thousands.
    /// </summary>
    public static float ParseToFloatOrDefault(this string? text, float fallback) => float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float v) ? v : fallback;
    public static double ParseToDoubleOrDefault(this string? text, double fallback) => double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out double v) ? v : fallback;
    public static decimal ParseToDecimalOrDefault(this string? text, decimal fallback) => decimal.TryParse(text, NumberStyles.Number, CultureInfo.CurrentCulture, out decimal v) ? v : fallback;

    /// <summary>Composite formatting of <paramref name="format"/>; the extended text itself is not used.</summary>
    public static string Format(this string? text, string format, params object?[] arguments) => string.Format(format, arguments);

    public static string RichTextColorize(this string text, Rgba colour) => string.Format("<color={0}>{1}</color>", EMColor.ToHex(colour), text);
    public static string RichTextBolden(this string text) => string.Format("<b>{0}</b>", text);
    public static string RichTextItalicize(this string text) => string.Format("<i>{0}</i>", text);
    /// <summary>
    /// The size is written with invariant digits and sign, since it is markup and not text for a
    /// reader.
    /// </summary>
    public static string RichTextResize(this string text, int size) => string.Format(CultureInfo.InvariantCulture, "<size={0}>{1}</size>", size, text);

    /// <summary>
    /// Lower-casing comes first because TextInfo.ToTitleCase leaves words in all capitals alone:
    /// "NASA report" becomes "Nasa Report".
    /// </summary>
    public static string ToTitleCase(this string text) => CultureInfo.CurrentCulture.TextInfo.ToTitleCase(text.ToLower(CultureInfo.CurrentCulture));

    /// <summary>
    /// The result is never longer than length, ellipsis included: "abcdefgh" cut to 5 with "..."
    /// gives "ab...".
    /// </summary>
    public static string? Truncate(this string? text, int length, bool addEllipsis = false, string ellipsis = "...")
    {
        // The length is checked before the text, so a bad length throws even for null or empty
        // text.
        if (length <= 0) throw new ArgumentException("Cannot be less than or equal to zero.", nameof(length));
        if (string.IsNullOrEmpty(text) || text.Length <= length) return text;
        ellipsis ??= "";
        // The ellipsis is used only when at least one character of the text still fits beside it;
        // with length 3 and "..." the plain cut "abc" is returned.
        if (addEllipsis && ellipsis.Length < length) return text[..(length - ellipsis.Length)] + ellipsis;
        return text[..length];
    }
}
