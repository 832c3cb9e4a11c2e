using System.Text;

namespace Engine.UI;

/// <summary>Glyph advances of the UI fonts. Headless runs use <see cref="ApproxFontMetrics"/>; the window host swaps in its real fonts.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one codepoint at a font size, in virtual units.</summary>
    float Advance(int codepoint, float size, bool bold);
    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float size);
}

/// <summary>A fixed approximation of DejaVu Sans proportions, close enough for layout in tests.</summary>
public sealed class ApproxFontMetrics : IFontMetrics
{
    public static readonly ApproxFontMetrics Instance = new();

    public float Advance(int cp, float size, bool bold)
    {
        float em = cp switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' or 'I' => 0.28f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.39f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.9f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.70f,
            >= 'a' and <= 'z' => 0.60f,
            < 128 => 0.6f,
            _ => 0.75f,
        };
        // Raylib sizes a font by its full height (ascent + descent), about 1.16 em for DejaVu Sans.
        return em * size * (bold ? 1.08f : 1f) / 1.164f;
    }

    public float LineHeight(float size) => size * 1.2f;
}

/// <summary>The metrics every label measures with.</summary>
public static class UIFonts
{
    static IFontMetrics metrics = ApproxFontMetrics.Instance;

    public static IFontMetrics Metrics
    {
        get => metrics;
        set { metrics = value ?? ApproxFontMetrics.Instance; Version++; }
    }

    /// <summary>Bumped when the metrics change, so cached label layouts measure again.</summary>
    public static int Version { get; private set; }

    /// <summary>The advance of one codepoint in running text: an inline icon takes its square, a glyph its font's width.</summary>
    public static float Advance(int cp, float size, bool bold)
        => InlineIcons.Has(cp) ? InlineIcons.AdvanceFor(size) : metrics.Advance(cp, size, bold);

    public static float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(cp, size, bold);
        }
        return w;
    }
}

/// <summary>
/// Codepoints that running text draws as an atlas icon, such as the crown coin before an amount: texts keep one plain
/// character (so they stay searchable and testable) and every label shows the game's own picture in its place.
/// </summary>
public static class InlineIcons
{
    static readonly Dictionary<int, string> sprites = new();

    /// <summary>The icon's side as a share of the font size; its advance adds a small gap after it.</summary>
    public const float SizeEm = 0.8f, GapEm = 0.12f;

    public static float AdvanceFor(float size) => size * (SizeEm + GapEm);

    public static void Register(int codepoint, string sprite)
    {
        lock (sprites) sprites[codepoint] = sprite;
    }

    public static bool Has(int codepoint) { lock (sprites) return sprites.ContainsKey(codepoint); }

    public static string? SpriteFor(int codepoint) { lock (sprites) return sprites.GetValueOrDefault(codepoint); }
}

[Flags]
public enum TextStyle { None = 0, Bold = 1, Italic = 2, Underline = 4, Strike = 8 }

/// <summary>A stretch of text with one look.</summary>
public sealed class TextRun
{
    public TextRun(string text, Rgba? color, TextStyle style, string? url)
    { Text = text; Color = color; Style = style; Url = url; }

    public string Text { get; internal set; }
    /// <summary>Inline colour; null uses the label's colour.</summary>
    public Rgba? Color { get; }
    public TextStyle Style { get; }
    public string? Url { get; }
    /// <summary>Left edge inside its line, in virtual units at the label's scale of 1.</summary>
    public float X { get; internal set; }
    public float Width { get; internal set; }
    int[]? codepoints;

    /// <summary>The run as codepoints, made once, so drawing it allocates nothing.</summary>
    public int[] Codepoints => codepoints ??= ToCodepoints(Text);

    static int[] ToCodepoints(string s)
    {
        var list = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { list.Add(char.ConvertToUtf32(s[i], s[i + 1])); i++; }
            else list.Add(s[i]);
        }
        return list.ToArray();
    }

    public override string ToString() => $"{Text}|{Color}|{Style}|{Url}";
}

/// <summary>
/// Inline markup of labels: "[RRGGBB]" or "[RRGGBBAA]" ... "[-]" colours, "[b]", "[i]", "[u]", "[s]" and their closing
/// tags, "[url=...]" ... "[/url]". Anything else in brackets is plain text.
/// </summary>
public static class Markup
{
    public static List<TextRun> Parse(string text, bool enabled = true)
    {
        var runs = new List<TextRun>();
        if (!enabled || text.IndexOf('[') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(text, null, TextStyle.None, null));
            return runs;
        }
        var colors = new Stack<Rgba>();
        var style = TextStyle.None;
        string? url = null;
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, style, url));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '[' ? text.IndexOf(']', i + 1) : -1;
            if (close < 0) { sb.Append(ch); i++; continue; }
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool handled = true;
            TextStyle? on = null, off = null;
            switch (tag)
            {
                case "-": Flush(); if (colors.Count > 0) colors.Pop(); break;
                case "b": on = TextStyle.Bold; break;
                case "/b": off = TextStyle.Bold; break;
                case "i": on = TextStyle.Italic; break;
                case "/i": off = TextStyle.Italic; break;
                case "u": on = TextStyle.Underline; break;
                case "/u": off = TextStyle.Underline; break;
                case "s": on = TextStyle.Strike; break;
                case "/s": off = TextStyle.Strike; break;
                case "/url": Flush(); url = null; break;
                default:
                    if (tag.StartsWith("url=")) { Flush(); url = tag[4..].ToString(); }
                    else if ((tag.Length == 6 || tag.Length == 8) && Rgba.TryHex(tag, out var c)) { Flush(); colors.Push(c); }
                    else handled = false;
                    break;
            }
            if (on is { } o) { Flush(); style |= o; }
            if (off is { } f) { Flush(); style &= ~f; }
            if (!handled) { sb.Append(ch); i++; continue; }
            i = close + 1;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }
}

public sealed class TextLine
{
    public List<TextRun> Runs { get; } = new();
    public float Width { get; internal set; }
    /// <summary>Index of the line's first character in the plain (tag-free) text.</summary>
    public int Start { get; internal set; }
    public int Length { get; internal set; }
}

/// <summary>The result of laying out a label: lines of runs at a font size.</summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();
    public float FontSize { get; internal set; }
    public float LineHeight { get; internal set; }
    public float Width { get; internal set; }
    public float Height => Lines.Count * LineHeight;
    /// <summary>The plain text that was laid out.</summary>
    public string Plain { get; internal set; } = "";
    /// <summary>The layout dropped text (clamp or ellipsis).</summary>
    public bool Truncated { get; internal set; }

    /// <summary>
    /// Breaks runs into lines no wider than <paramref name="maxWidth"/> (no limit when &lt;= 0), at spaces where
    /// possible, inside words when a word alone is too wide. Explicit line breaks always break.
    /// </summary>
    public static TextLayout Build(List<TextRun> runs, float size, bool bold, float maxWidth, int maxLines = 0, bool ellipsis = false)
    {
        var m = UIFonts.Metrics;
        var layout = new TextLayout { FontSize = size, LineHeight = m.LineHeight(size) };
        // Flatten into characters with the index of the run they came from.
        var chars = new StringBuilder();
        var owner = new List<int>();
        for (int r = 0; r < runs.Count; r++)
        {
            chars.Append(runs[r].Text);
            for (int k = 0; k < runs[r].Text.Length; k++) owner.Add(r);
        }
        string s = chars.ToString();
        layout.Plain = s;
        var adv = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n' || char.IsLowSurrogate(s[i])) continue;
            int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
            bool b = bold || (runs[owner[i]].Style & TextStyle.Bold) != 0;
            adv[i] = UIFonts.Advance(cp, size, b);
        }

        var breaks = new List<(int Start, int End)>();
        int lineStart = 0;
        while (lineStart <= s.Length)
        {
            float w = 0;
            int i = lineStart, lastSpace = -1;
            int end = -1, next = -1;
            while (i < s.Length)
            {
                if (s[i] == '\n') { end = i; next = i + 1; break; }
                if (s[i] == ' ') lastSpace = i;
                if (maxWidth > 0 && w + adv[i] > maxWidth + 0.01f && i > lineStart && s[i] != ' ')
                {
                    if (lastSpace > lineStart) { end = lastSpace; next = lastSpace + 1; }
                    else { end = i; next = i; if (char.IsLowSurrogate(s[i])) { end--; next--; } }
                    break;
                }
                w += adv[i];
                i++;
            }
            if (end < 0) { end = s.Length; next = s.Length + 1; }
            breaks.Add((lineStart, end));
            lineStart = next;
            if (next > s.Length) break;
        }

        if (maxLines > 0 && breaks.Count > maxLines)
        {
            breaks.RemoveRange(maxLines, breaks.Count - maxLines);
            layout.Truncated = true;
        }

        for (int li = 0; li < breaks.Count; li++)
        {
            var (start, end) = breaks[li];
            // Trailing spaces do not count towards a wrapped line's width.
            int visibleEnd = end;
            while (visibleEnd > start && s[visibleEnd - 1] == ' ' && maxWidth > 0) visibleEnd--;
            bool addEllipsis = ellipsis && layout.Truncated && li == breaks.Count - 1;
            if (ellipsis && maxWidth > 0 && li == breaks.Count - 1)
            {
                float total = 0;
                for (int k = start; k < visibleEnd; k++) total += adv[k];
                if (addEllipsis || total > maxWidth + 0.01f)
                {
                    float dots = m.Advance('…', size, bold);
                    while (visibleEnd > start && total + dots > maxWidth + 0.01f) { visibleEnd--; total -= adv[visibleEnd]; }
                    addEllipsis = true;
                    layout.Truncated = true;
                }
            }
            var line = new TextLine { Start = start, Length = end - start };
            float x = 0;
            int k2 = start;
            while (k2 < visibleEnd)
            {
                int r = owner[k2];
                int j = k2;
                float rw = 0;
                while (j < visibleEnd && owner[j] == r) { rw += adv[j]; j++; }
                var src = runs[r];
                line.Runs.Add(new TextRun(s[k2..j], src.Color, src.Style, src.Url) { X = x, Width = rw });
                x += rw;
                k2 = j;
            }
            if (addEllipsis)
            {
                var last = visibleEnd > start ? runs[owner[visibleEnd - 1]] : runs.Count > 0 ? runs[owner[Math.Max(0, start - 1)]] : null;
                float dw = m.Advance('…', size, bold);
                line.Runs.Add(new TextRun("…", last?.Color, last?.Style ?? TextStyle.None, null) { X = x, Width = dw });
                x += dw;
            }
            line.Width = x;
            layout.Width = Math.Max(layout.Width, x);
            layout.Lines.Add(line);
        }
        return layout;
    }
}
