namespace Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

public enum Overflow
{
    /// <summary>No wrapping; the label's size becomes the text's size.</summary>
    ResizeFreely,
    /// <summary>Wraps at the label's width; the height follows the text.</summary>
    ResizeHeight,
    /// <summary>Wraps at the width and drops lines that do not fit the height.</summary>
    ClampContent,
    /// <summary>Wraps at the width and makes the font smaller until the text fits the height.</summary>
    ShrinkContent,
    /// <summary>Like clamp, but the last line that fits ends in "…".</summary>
    Ellipsis,
}

/// <summary>
/// Text with inline markup. The layout (lines and runs) is measured when the text, font or width change and kept
/// until then, so drawing a label each frame costs no measuring.
/// </summary>
public sealed class Label : Widget
{
    string text = "";
    float fontSize = Theme.FontBody;
    bool bold;
    bool markup = true;
    Overflow overflow = Overflow.ResizeFreely;
    int maxLines;
    TextLayout? layout;
    (string Text, float Size, bool Bold, bool Markup, Overflow Overflow, float W, float H, int MaxLines, int Metrics) key;
    bool sizing;

    public Label() { Color = Palette.Text; }

    public string Text { get => text; set { value ??= ""; if (text != value) { text = value; Relayout(); } } }
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = Math.Max(1, value); Relayout(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; Relayout(); } } }
    public bool SupportMarkup { get => markup; set { if (markup != value) { markup = value; Relayout(); } } }
    public Overflow Overflow { get => overflow; set { if (overflow != value) { overflow = value; Relayout(); } } }
    /// <summary>At most this many lines (0: no limit).</summary>
    public int MaxLines { get => maxLines; set { if (maxLines != value) { maxLines = value; Relayout(); } } }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Italic { get; set; }
    /// <summary>A soft dark copy under the text for legibility over busy backgrounds.</summary>
    public bool Shadow { get; set; }
    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Caret position in the plain text that the renderer draws (set by a focused text input; -1 none).</summary>
    public int CaretIndex { get; internal set; } = -1;
    /// <summary>Selected characters of a text input, [start, end) of the shown text; empty when start equals end.</summary>
    public int SelectionStart { get; internal set; }
    public int SelectionEnd { get; internal set; }

    /// <summary>How many times this label measured its text (for tests and benchmarks of the cache).</summary>
    public int LayoutCount { get; private set; }

    public TextLayout Layout { get { EnsureLayout(); return layout!; } }

    /// <summary>The size the text takes (for a wrapped label, width is the widest line).</summary>
    public System.Numerics.Vector2 TextSize { get { var l = Layout; return new(l.Width, l.Height); } }

    protected internal override void Awake() => EnsureLayout();

    protected override void OnSizeChanged() { if (!sizing && overflow != Overflow.ResizeFreely) layout = null; }

    void Relayout() { layout = null; Changed(); EnsureLayout(); }

    public void EnsureLayout()
    {
        var k = (text, fontSize, bold, markup, overflow, Width, Height, maxLines, UIFonts.Version);
        if (overflow == Overflow.ResizeFreely) { k.Width = 0; k.Height = 0; }
        else if (overflow == Overflow.ResizeHeight) k.Height = 0;
        if (layout != null && k == key) return;
        key = k;
        LayoutCount++;
        var runs = Markup.Parse(text, markup);
        switch (overflow)
        {
            case Overflow.ResizeFreely:
                layout = TextLayout.Build(runs, fontSize, bold, 0, maxLines);
                SetSizeQuietly(new(layout.Width, layout.Height));
                break;
            case Overflow.ResizeHeight:
                layout = TextLayout.Build(runs, fontSize, bold, Width, maxLines);
                SetSizeQuietly(new(Width, layout.Height));
                break;
            case Overflow.ClampContent:
            case Overflow.Ellipsis:
            {
                var lh = UIFonts.Metrics.LineHeight(fontSize);
                int fit = Math.Max(1, (int)MathF.Floor(Height / lh + 0.01f));
                if (maxLines > 0) fit = Math.Min(fit, maxLines);
                layout = TextLayout.Build(runs, fontSize, bold, Width, fit, overflow == Overflow.Ellipsis);
                break;
            }
            case Overflow.ShrinkContent:
            {
                float size = fontSize;
                layout = TextLayout.Build(runs, size, bold, Width, maxLines);
                while (size > 6 && (layout.Height > Height + 0.01f || layout.Width > Width + 0.01f))
                {
                    size -= 1;
                    layout = TextLayout.Build(runs, size, bold, Width, maxLines);
                }
                break;
            }
        }
        Changed();
    }

    void SetSizeQuietly(System.Numerics.Vector2 s)
    {
        sizing = true;
        try { Size = s; }
        finally { sizing = false; }
    }
}
