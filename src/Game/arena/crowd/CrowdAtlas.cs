using Engine.Render3D;
using Engine.UI;

/// <summary>
/// The crowd avatars' pictures, painted once in code into one strip so the whole crowd draws in one call: flat busts
/// (shirt, head, hair or cap) named "c_0000" to "c_0011", and "missing" (a grey shape for a sender with no avatar).
/// </summary>
public sealed class CrowdAtlas
{
    public const int FrameWidth = 48, FrameHeight = 64;
    public const string Fallback = "c_0000", Missing = "missing";

    readonly Dictionary<string, int> frames;

    public TextureImage Strip { get; }
    public int Frames => frames.Count;
    public IReadOnlyCollection<string> Names => frames.Keys;

    CrowdAtlas(TextureImage strip, Dictionary<string, int> frames) { Strip = strip; this.frames = frames; }

    public bool Has(string name) => frames.ContainsKey(name);

    /// <summary>The frame of a sprite name, or -1.</summary>
    public int FrameOf(string name) => frames.TryGetValue(name, out int f) ? f : -1;

    static CrowdAtlas? shared;
    public static CrowdAtlas Shared => shared ??= Paint(withMissing: true);

    /// <summary>An atlas with the same figures but no "missing" picture (a crowd whose atlas lacks it).</summary>
    public static CrowdAtlas WithoutMissing() => Paint(withMissing: false);

    static readonly (string Shirt, string Skin, string Hair, int Style)[] Looks =
    {
        ("#E0413A", "#C08A60", "#201814", 0), ("#2F7DE1", "#8E5E3C", "#2C2420", 1), ("#F5B82E", "#D8A878", "#3A2A1C", 2),
        ("#3CB371", "#A8724A", "#201814", 3), ("#8A5AB8", "#C08A60", "#5A3A22", 0), ("#E8E4DA", "#8E5E3C", "#201814", 2),
        ("#1B2A41", "#D8A878", "#B8BFCA", 1), ("#D96A2A", "#A8724A", "#201814", 3), ("#2AA6A0", "#C08A60", "#2C2420", 1),
        ("#B83A6A", "#D8A878", "#201814", 0), ("#6B7280", "#8E5E3C", "#3A2A1C", 2), ("#9CB83A", "#C08A60", "#201814", 3),
    };

    static CrowdAtlas Paint(bool withMissing)
    {
        int n = Looks.Length + (withMissing ? 1 : 0);
        var img = new TextureImage(FrameWidth * n, FrameHeight);
        var names = new Dictionary<string, int>();
        for (int f = 0; f < Looks.Length; f++)
        {
            var (shirt, skin, hair, style) = Looks[f];
            PaintFigure(img, f, Rgba.Hex(shirt), Rgba.Hex(skin), Rgba.Hex(hair), style);
            names[$"c_{f:D4}"] = f;
        }
        if (withMissing)
        {
            PaintFigure(img, Looks.Length, Rgba.Hex("#6B778A"), Rgba.Hex("#A9B4C6"), Rgba.Hex("#6B778A"), -1);
            names[Missing] = Looks.Length;
        }
        img.MarkChanged();
        return new CrowdAtlas(img, names);
    }

    /// <summary>A bust: rounded shoulders, a round head, and a hair style (0 short, 1 cap, 2 long, 3 bald) or none (-1).</summary>
    static void PaintFigure(TextureImage img, int frame, Rgba shirt, Rgba skin, Rgba hair, int style)
    {
        var outline = Rgba.Hex("#0E1726");
        int ox = frame * FrameWidth;
        for (int y = 0; y < FrameHeight; y++)
            for (int x = 0; x < FrameWidth; x++)
            {
                float cx = x - FrameWidth / 2f + 0.5f, cy = y + 0.5f;
                Rgba c = Rgba.Clear;
                // Shoulders: a rounded block from y 36 down, a little wider at the bottom.
                float half = 19 - MathF.Max(0, 44 - cy) * 0.9f;
                bool body = cy >= 36 && MathF.Abs(cx) <= half;
                bool bodyEdge = body && (MathF.Abs(cx) > half - 2 || cy < 38);
                if (body) c = bodyEdge ? outline : shirt.Darken((cy - 36) * 0.006f);
                // A collar in the skin colour.
                if (cy >= 37 && cy < 42 && MathF.Abs(cx) < 5 - (cy - 37)) c = skin;
                // Head.
                float dx = cx, dy = cy - 22;
                float r2 = dx * dx / 121f + dy * dy / 144f;
                if (r2 <= 1) c = r2 > 0.82f ? outline : skin;
                bool inHead = r2 <= 0.82f;
                switch (style)
                {
                    case 0 when inHead && dy < -4: c = hair; break;
                    case 1 when (inHead && dy < -3) || (cy >= 17 && cy < 20 && cx > -11 && cx < 16): c = shirt.Darken(0.25f); break;
                    case 2 when (inHead && dy < -3) || (r2 <= 1.15f && r2 > 0.82f && dy > -2 && dy < 10): c = hair; break;
                    case -1 when inHead && MathF.Abs(dx) < 2 && (dy < 3 && dy > -7 || dy > 5 && dy < 8): c = outline; break;
                }
                // Eyes for everyone with a face.
                if (style >= 0 && inHead && MathF.Abs(dy - 1) < 1.6f && (MathF.Abs(dx - 4) < 1.4f || MathF.Abs(dx + 4) < 1.4f)) c = outline;
                img.Set(ox + x, y, c);
            }
    }
}
