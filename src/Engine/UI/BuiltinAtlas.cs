using System.Numerics;

namespace Engine.UI;

/// <summary>
/// White shapes the renderer tints and slices: rounded rectangles (filled, with a soft top-to-bottom shade, outlined),
/// soft shadows and circles, at a few corner radii. Drawing boxes from these gives smooth edges at any size.
/// </summary>
public static class BuiltinAtlas
{
    public const string Name = "Engine";
    public static readonly int[] Radii = { 2, 4, 6, 8, 10, 12, 16, 20, 24, 32 };
    public const int ShadowBlur = 10;

    public static string Fill(int r) => NameOf(fills, "rr", r);
    public static string Shade(int r) => NameOf(shades, "rrg", r);
    public static string Outline(int r) => NameOf(outlines, "rro", r);
    public static string ShadowOf(int r) => NameOf(shadows, "rrs", r);

    // The renderer asks for these names for every box it draws, every frame: made once per radius, not each time.
    static readonly string?[] fills = new string?[64], shades = new string?[64], outlines = new string?[64], shadows = new string?[64];

    static string NameOf(string?[] made, string prefix, int r)
    {
        if ((uint)r >= (uint)made.Length) return prefix + r;
        return made[r] ??= prefix + r;
    }
    public const string Circle = "circle";
    public const string CircleOutline = "circle-o";
    public const string White = "white";
    /// <summary>A faint ring with a bright arc that fades towards its tail; loaders turn it.</summary>
    public const string Spinner = "spinner";

    static Atlas? atlas;

    public static Atlas Atlas
    {
        get
        {
            if (atlas != null) return atlas;
            var a = new Atlas(Name);
            foreach (int r in Radii)
            {
                int s = 2 * r + 4;
                var rect = new UIRect(0, 0, s, s);
                a.Add(Fill(r), s, s, new Borders(r + 1), c => c.RoundedRect(rect, r, Rgba.White));
                a.Add(Shade(r), s, s, new Borders(r + 1), c => c.RoundedRect(rect, r, Rgba.White, new Rgba(0.84f, 0.84f, 0.84f)));
                a.Add(Outline(r), s, s, new Borders(r + 1), c => c.RoundedRectOutline(rect, r, 2, Rgba.White));
                int ss = s + 2 * ShadowBlur;
                a.Add(ShadowOf(r), ss, ss, new Borders(r + ShadowBlur + 1),
                    c => c.Shadow(new UIRect(ShadowBlur, ShadowBlur, s, s), r, ShadowBlur * 1.6f, Rgba.White));
            }
            a.Add(Circle, 128, 128, c => c.Circle(new Vector2(64, 64), 63, Rgba.White));
            a.Add(CircleOutline, 128, 128, c => c.Ring(new Vector2(64, 64), 63, 4, Rgba.White));
            a.Add(White, 8, 8, c => c.Fill(_ => -1, Rgba.White));
            a.Add(Spinner, 96, 96, PaintSpinner);
            Atlases.Register(a);
            return atlas = a;
        }
    }

    static void PaintSpinner(Canvas c)
    {
        var m = new Vector2(48, 48);
        c.Ring(m, 44, 10, Rgba.White.WithAlpha(0.16f));
        c.Fill(p => Canvas.ArcSdf(p, m, 39, 10, -90, 170), p =>
        {
            var q = p - m;
            // 0 at the tail (the top), 1 at the head, clockwise.
            float along = ((MathF.Atan2(q.Y, q.X) * 180f / MathF.PI + 90 + 360) % 360) / 260f;
            return Rgba.White.WithAlpha(0.15f + 0.85f * Math.Clamp(along, 0f, 1f));
        });
    }

    /// <summary>The generated radius nearest to <paramref name="r"/> from below (0 when none fits).</summary>
    public static int NearestRadius(float r)
    {
        int best = 0;
        foreach (int x in Radii) if (x <= r + 0.5f) best = x;
        return best;
    }
}
