using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The promotional loading pictures, painted in code: the two sides facing off under the pit's lamps, and a lone
/// gamecock in the spotlight before a full house. With the tips they make the game state's promotional set, shown
/// full screen while a fight loads.
/// </summary>
public static class PromotionalArt
{
    public const string AtlasName = "Promotions";
    /// <summary>Painted at half the screen's size and drawn across all of it.</summary>
    public const int Width = 640, Height = 360;
    public const string FaceOff = "Promo_FaceOff", Spotlight = "Promo_Spotlight";
    /// <summary>Two pictures: they pack into one 1024 x 1024 atlas (a third would double it).</summary>
    public static readonly string[] Pictures = [FaceOff, Spotlight];

    public static readonly string[] Tips =
    [
        "Tip: the odds move with every bet until the betting closes. Watch the totals before you commit.",
        "Tip: meron is the favourite's corner, wala the challenger's. The red and blue follow them everywhere.",
        "Tip: a winning bet pays its stake times the odds. Claim it from the Fight Tracker when the result is in.",
        "Tip: drag to turn the camera around the roosters, and scroll to move in or out.",
        "Tip: the HUD button hides the panels, so nothing stands between you and the fight.",
    ];

    static readonly Lazy<Atlas> atlas = new(() =>
    {
        var a = new Atlas(AtlasName);
        a.Add(FaceOff, Width, Height, c => Paint(c, FaceOffPixel));
        a.Add(Spotlight, Width, Height, c => Paint(c, SpotlightPixel));
        Atlases.Register(a);
        return a;
    });

    /// <summary>The pictures' atlas, registered on first use; its pixels are painted the first time it is drawn.</summary>
    public static Atlas Atlas => atlas.Value;

    /// <summary>The promotional set on the game state's object: every picture and every tip.</summary>
    public static DynamicImage AddTo(GameObject go)
    {
        _ = Atlas;
        var set = go.AddComponent<DynamicImage>();
        set.images.AddRange(Pictures);
        set.tips.AddRange(Tips);
        return set;
    }

    static readonly Lazy<Task> painting = new(() => Task.Run(() =>
    {
        try { _ = Atlas.Pixels; }
        catch (Exception ex) { Log.Exception(ex, "painting the promotional pictures"); }
    }));

    /// <summary>
    /// Whether the pictures have been painted (a texture may hold them by now). The first ask starts the painting on a
    /// worker: the pictures are wanted only once a fight loads, and painted ahead they held some megabytes from the
    /// sign-in on, in the menu's resident size, for players who never watch.
    /// </summary>
    public static bool Ready
    {
        get
        {
            if (Atlas.Version > 0) return true;
            _ = painting.Value;
            return false;
        }
    }

    /// <summary>Each pixel the mean of four samples inside it, so the silhouettes' edges come out smooth.</summary>
    static void Paint(Canvas c, Func<float, float, Rgba> pixel) => c.Fill(_ => -1, p =>
    {
        float x = p.X - 0.5f, y = p.Y - 0.5f;
        var a = pixel(x + 0.25f, y + 0.25f); var b = pixel(x + 0.75f, y + 0.25f);
        var d = pixel(x + 0.25f, y + 0.75f); var e = pixel(x + 0.75f, y + 0.75f);
        return new Rgba((a.R + b.R + d.R + e.R) / 4, (a.G + b.G + d.G + e.G) / 4, (a.B + b.B + d.B + e.B) / 4, 1);
    });

    /// <summary>
    /// Whether a point lies in a gamecock's side view: body, breast, neck and hackle, head with comb, wattle and beak,
    /// three tail sickles over the back, legs with spurs. Local units, feet at (0, 0), y down, about 115 tall, facing +x.
    /// </summary>
    static bool Gamecock(float X, float Y)
    {
        static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
            => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1;
        if (Ellipse(X, Y, -4, -52, 36, 22) || Ellipse(X, Y, 18, -58, 19, 21)) return true;
        // The neck leans forward from the breast to the head; the hackle fans over its base.
        float t = Math.Clamp((-Y - 62) / 36, 0, 1);
        if (-Y >= 60 && -Y <= 100 && MathF.Abs(X - (20 + 10 * t)) < 10 - 3 * t) return true;
        if (Ellipse(X, Y, 17, -70, 13, 16)) return true;
        if (Ellipse(X, Y, 31, -100, 9, 8)) return true;
        foreach (float cx in new[] { 25f, 30f, 35f })
            if (Ellipse(X, Y, cx, -110 + MathF.Abs(cx - 30) * 0.3f, 3.6f, 4.6f)) return true;
        if (Ellipse(X, Y, 36, -89, 3, 6)) return true;
        if (X >= 38 && X <= 47 && MathF.Abs(Y + 99) <= (47 - X) * 0.35f) return true;
        // Sickles: arcs curving up from the saddle and falling behind.
        foreach (var (r, w) in new[] { (44f, 4.5f), (35f, 4f), (26f, 3.5f) })
        {
            float dx = X + 26, dy = Y + 48;
            float a = MathF.Atan2(-dy, dx) * 180 / MathF.PI;
            if (MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) < w && a > 70 && a < 200) return true;
        }
        if (Ellipse(X, Y, -34, -50, 14, 12)) return true;
        // Legs, toes and spurs.
        foreach (float lx in new[] { -6f, 6f })
        {
            if (MathF.Abs(X - lx) < 2.2f && Y > -34 && Y <= 0) return true;
            if (Y > -2.5f && Y <= 0 && X > lx - 6 && X < lx + 9) return true;
            if (MathF.Abs(Y + 12) < 1.6f && X < lx && X > lx - 6) return true;
        }
        return false;
    }

    /// <summary>Whether a point lies in a gamecock standing on <paramref name="groundY"/> at <paramref name="ox"/>, scaled.</summary>
    static bool Bird(float x, float y, float ox, float groundY, bool faceLeft, float scale = 1.25f)
        => Gamecock((faceLeft ? ox - x : x - ox) / scale, (y - groundY) / scale);

    /// <summary>Darkens towards the corners, as a lens under the pit's lamps does.</summary>
    static Rgba Vignette(Rgba c, float x, float y, float strength = 0.55f)
    {
        float dx = (x - Width / 2f) / (Width / 2f), dy = (y - Height / 2f) / (Height / 2f);
        float v = Math.Clamp((dx * dx + dy * dy) * 0.5f, 0, 1);
        return c.Darken(v * strength);
    }

    static readonly Rgba Sand = Rgba.Hex("#C9A56B"), SandDark = Rgba.Hex("#7A5A32");

    /// <summary>The pit's floor: an ellipse of sand below the horizon line, lit from above.</summary>
    static Rgba? Floor(float x, float y, float horizon, float lit)
    {
        if (y < horizon) return null;
        float dx = (x - Width / 2f) / (Width * 0.62f), dy = (y - horizon) / (Height - horizon + 40);
        float shade = Math.Clamp(1 - (dx * dx) * 1.2f - (1 - dy) * 0.25f, 0, 1) * lit;
        return Rgba.Lerp(SandDark, Sand, shade);
    }

    static Rgba FaceOffPixel(float x, float y)
    {
        // Red and blue halves, split by a bright seam that leans with the clash.
        float seam = x - Width / 2f + (y - Height / 2f) * 0.35f;
        var side = seam < 0 ? Palette.Red : Palette.Blue;
        float toward = Math.Clamp(1 - MathF.Abs(seam) / (Width * 0.5f), 0, 1);
        var c = Rgba.Lerp(side.Darken(0.78f), side.Darken(0.25f), toward * toward);
        if (Floor(x, y, Height * 0.62f, 0.9f) is { } floor) c = Rgba.Lerp(floor, c, 0.35f);
        float glow = MathF.Max(0, 1 - MathF.Abs(seam) / 6f);
        c = Rgba.Lerp(c, Palette.Yellow, glow * 0.9f);
        // The two birds, a rim of their side's colour on the edge that faces the seam.
        float groundY = Height * 0.72f;
        foreach (var (ox, left, rim) in new[] { (Width * 0.28f, false, Palette.Red.Lighten(0.45f)), (Width * 0.72f, true, Palette.Blue.Lighten(0.45f)) })
        {
            if (!Bird(x, y, ox, groundY, left)) continue;
            float toSeam = left ? -2.5f : 2.5f;
            bool edge = !Bird(x + toSeam, y - 1.5f, ox, groundY, left);
            return edge ? rim : Palette.Deep.Lighten(0.04f);
        }
        // Their shadows on the sand.
        foreach (float ox in new[] { Width * 0.28f, Width * 0.72f })
        {
            float ex = (x - ox) / 80f, ey = (y - groundY - 2) / 8f;
            if (ex * ex + ey * ey < 1) c = c.Darken(0.35f * (1 - ex * ex - ey * ey));
        }
        return Vignette(c, x, y);
    }

    static readonly Rgba[] Shirts = [Palette.Red, Palette.Blue, Palette.Yellow, Palette.Green, Palette.LightGray, Rgba.Hex("#8E5BD0"), Rgba.Hex("#E8E8E8")];

    static Rgba SpotlightPixel(float x, float y)
    {
        var c = Rgba.Lerp(Rgba.Hex("#05080F"), Palette.Deep, y / Height);
        // The house: rows of heads and shoulders rising towards the back, lit less the higher they sit.
        const float rowHeight = 26;
        float horizon = Height * 0.56f;
        if (y < horizon)
        {
            int row = (int)(y / rowHeight);
            float rowY = y - row * rowHeight;
            float shift = (row % 2) * 11;
            int seat = (int)((x + shift) / 22);
            float seatX = (x + shift) - seat * 22 - 11;
            uint h = unchecked((uint)(row * 7919 + seat * 104729));
            var shirt = Shirts[h % (uint)Shirts.Length];
            float dim = 0.35f + 0.45f * (row / (horizon / rowHeight));
            bool head = seatX * seatX + (rowY - 9) * (rowY - 9) < 26;
            bool body = MathF.Abs(seatX) < 8 && rowY > 13;
            if (head) c = Rgba.Hex("#8A6248").Darken(0.55f + dim * 0.3f);
            else if (body) c = shirt.Darken(0.45f + dim * 0.4f);
        }
        if (Floor(x, y, horizon, 0.55f) is { } floor) c = floor;
        // A cone of warm light from the lamp rig onto the middle of the pit.
        float cx = Width / 2f, spread = 40 + y * 0.55f;
        float inCone = Math.Clamp(1 - MathF.Abs(x - cx) / spread, 0, 1);
        c = Rgba.Lerp(c, Rgba.Lerp(c, Rgba.Hex("#FFE2A6"), 0.55f), inCone * inCone);
        float groundY = Height * 0.74f;
        float ex = (x - cx) / 70f, ey = (y - groundY - 2) / 8f;
        if (ex * ex + ey * ey < 1) c = c.Darken(0.4f * (1 - ex * ex - ey * ey));
        if (Bird(x, y, cx, groundY, false))
        {
            // A red hackle over a dark body, lit on top.
            float k = Math.Clamp((groundY - y) / (100 * 1.25f), 0, 1);
            c = Rgba.Lerp(Rgba.Hex("#3A1A12"), Rgba.Hex("#C8452A"), k * 1.3f);
            if (!Bird(x, y - 2.5f, cx, groundY, false)) c = Rgba.Hex("#FFD98A");
        }
        return Vignette(c, x, y, 0.7f);
    }
}
