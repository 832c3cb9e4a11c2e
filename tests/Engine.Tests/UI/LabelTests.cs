/*
 * Covers the path from marked-up text to laid-out lines. MarkupTests checks how tags split a
 * string into runs of text, colour, style and link; LabelLayoutTests checks how a label measures,
 * wraps, cuts or shrinks those runs to its box. Expected widths come from UIFonts.Measure and not
 * from fixed numbers, so the tests hold for whatever font is loaded. Labels are made with NewLabel
 * while a host is alive.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class MarkupTests
{
    [Theory]
    [InlineData("plain", "plain||None|")]
    [InlineData("a[FF0000]red[-]b", "a||None|;red|#FF0000|None|;b||None|")]
    [InlineData("[00FF0080]half[-]", "half|#00FF0080|None|")]
    [InlineData("[b]bold [i]both[/b] it[/i]", "bold |null|Bold|;both||Bold, Italic|; it||Italic|")]
    [InlineData("[u]u[/u][s]s[/s]", "u||Underline|;s||Strike|")]
    [InlineData("see [url=https://x.test/a]here[/url].", "see ||None|;here||None|https://x.test/a;.||None|")]
    [InlineData("[notatag] and [ unclosed", "[notatag] and [ unclosed||None|")]
    [InlineData("₱1,000 [FFD700]GC[-]", "₱1,000 ||None|;GC|#FFD700|None|")]
    public void Parses_markup_into_runs(string text, string expected)
    {
        // A run prints as text|colour|style|link, joined here by semicolons. Styles are
        // independent flags, not a stack: closing bold before italic leaves " it" italic.
        var runs = Markup.Parse(text);
        Assert.Equal(expected.Replace("|null|", "||"), string.Join(";", runs));
    }

    [Fact]
    public void Markup_can_be_switched_off()
    {
        using var host = new HeadlessHost();
        var l = NewLabel();
        l.SupportMarkup = false;
        l.Text = "[b]x[/b]";
        Assert.Equal("[b]x[/b]", l.Layout.Plain);
    }

    /// <summary>
    /// Shared by both classes. The label keeps its defaults, including font size 20, which several
    /// tests measure against without setting it.
    /// </summary>
    internal static Label NewLabel()
    {
        var go = new GameObject("L");
        return go.AddComponent<Label>();
    }
}

public class LabelLayoutTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so no labels carry over.
    /// </summary>
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Free_labels_size_to_their_text_and_measure_only_when_something_changes()
    {
        var l = MarkupTests.NewLabel();
        l.FontSize = 20;
        l.Text = "Hello";
        float w = UIFonts.Measure("Hello", 20);
        Assert.Equal(w, l.Width, 3);
        Assert.Equal(UIFonts.Metrics.LineHeight(20), l.Height, 3);
        int measured = l.LayoutCount;
        // Setting the same text is no change, and a new colour is one that does not affect size,
        // so neither may cause a new layout.
        for (int i = 0; i < 5; i++) { _ = l.Layout; l.Text = "Hello"; l.Color = Palette.Red; }
        Assert.Equal(measured, l.LayoutCount);
        l.Text = "Hello!";
        Assert.Equal(measured + 1, l.LayoutCount);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_words_too_long_for_a_line()
    {
        var l = MarkupTests.NewLabel();
        l.Overflow = Overflow.ResizeHeight;
        float word = UIFonts.Measure("word", 20);
        // Room for two words and the space between them, but not three. The line break in the text
        // then forces "x" onto its own line.
        l.Width = word * 2.5f;
        l.Text = "word word word\nx";
        Assert.Equal(new[] { "word word", "word", "x" }, l.Layout.Lines.Select(Text));
        Assert.Equal(3 * UIFonts.Metrics.LineHeight(20), l.Height, 3);

        // Half a unit of slack keeps "abc" on one line despite rounding, without room for a fourth
        // letter.
        l.Width = UIFonts.Measure("abc", 20) + 0.5f;
        l.Text = "abcdefg";
        Assert.Equal(new[] { "abc", "def", "g" }, l.Layout.Lines.Select(Text));
    }

    [Fact]
    public void Styled_runs_keep_their_style_across_a_wrap()
    {
        var l = MarkupTests.NewLabel();
        l.Overflow = Overflow.ResizeHeight;
        // Measured in bold, as the text is drawn, so that exactly one word fits on a line.
        l.Width = UIFonts.Measure("aaaa", 20, bold: true) + 1;
        l.Text = "[F5B82E][b]aaaa bbbb[/b][-]";
        var lines = l.Layout.Lines;
        Assert.Equal(2, lines.Count);
        Assert.All(lines.SelectMany(x => x.Runs), r => Assert.Equal((TextStyle.Bold, Palette.Yellow.ToHex()), (r.Style, r.Color!.Value.ToHex())));
    }

    [Fact]
    public void Clamp_ellipsis_and_shrink_keep_the_text_inside_the_box()
    {
        float lh = UIFonts.Metrics.LineHeight(20);
        var clamp = MarkupTests.NewLabel();
        clamp.Overflow = Overflow.ClampContent;
        // One word wide and two lines high: the third word has no place, and Truncated reports it.
        clamp.Size = new(UIFonts.Measure("word", 20) + 1, lh * 2);
        clamp.Text = "word word word";
        Assert.Equal(2, clamp.Layout.Lines.Count);
        Assert.True(clamp.Layout.Truncated);

        var dots = MarkupTests.NewLabel();
        dots.Overflow = Overflow.Ellipsis;
        // Wide enough for "Long name" alone, so the dots have to take room from the letters.
        dots.Size = new(UIFonts.Measure("Long name", 20), lh);
        dots.Text = "Long name here";
        var line = Assert.Single(dots.Layout.Lines);
        Assert.EndsWith("…", Text(line));
        Assert.True(line.Width <= dots.Width + 0.01f);

        var shrink = MarkupTests.NewLabel();
        shrink.Overflow = Overflow.ShrinkContent;
        // Half the width needed and only one line high, so wrapping cannot help and the font must
        // get smaller.
        shrink.Size = new(UIFonts.Measure("Wide words", 20) / 2, lh);
        shrink.Text = "Wide words";
        Assert.True(shrink.Layout.FontSize < 20);
        Assert.True(shrink.Layout.Width <= shrink.Width + 0.01f && shrink.Layout.Height <= shrink.Height + 0.01f);
    }

    static string Text(TextLine l) => string.Concat(l.Runs.Select(r => r.Text));
}
