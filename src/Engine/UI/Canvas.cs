using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A small anti-aliased software painter for generated sprites: shapes are signed distance functions, coverage comes
/// from the distance at each pixel centre, and paint is laid over what is there. Runs headless.
/// </summary>
public sealed class Canvas
{
    readonly float[] px; // straight-alpha RGBA

    public Canvas(int width, int height)
    {
        Width = width; Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public Rgba GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgba(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Paints where <paramref name="sdf"/> is negative (inside), softened over <paramref name="soft"/> pixels.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Rgba> paint, float soft = 1f)
        => Fill(sdf, paint, new UIRect(0, 0, Width, Height), soft);

    /// <summary>
    /// As <see cref="Fill(Func{Vector2, float}, Func{Vector2, Rgba}, float)"/>, looking only at the pixels inside
    /// <paramref name="bounds"/>: a small shape on a large sprite costs its own area, not the sprite's.
    /// </summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Rgba> paint, UIRect bounds, float soft = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X)), y0 = Math.Max(0, (int)MathF.Floor(bounds.Y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.X + bounds.Width)), y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.Y + bounds.Height));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf(p);
                float cover = soft <= 1f ? Math.Clamp(0.5f - d, 0f, 1f) : SmoothCover(d, soft);
                if (cover <= 0) continue;
                Blend(x, y, paint(p), cover);
            }
    }

    public void Fill(Func<Vector2, float> sdf, Rgba color, float soft = 1f) => Fill(sdf, _ => color, soft);

    static float SmoothCover(float d, float soft)
    {
        float t = Math.Clamp(0.5f - d / soft, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    void Blend(int x, int y, Rgba c, float cover)
    {
        int i = (y * Width + x) * 4;
        float sa = c.A * cover;
        if (sa <= 0) return;
        float da = px[i + 3];
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        px[i] = (c.R * sa + px[i] * da * (1 - sa)) / oa;
        px[i + 1] = (c.G * sa + px[i + 1] * da * (1 - sa)) / oa;
        px[i + 2] = (c.B * sa + px[i + 2] * da * (1 - sa)) / oa;
        px[i + 3] = oa;
    }

    // ------------------------------------------------------------ shapes (distance functions)

    public static float RoundedRectSdf(Vector2 p, UIRect r, float radius)
    {
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) / 2);
        var c = r.Center;
        var half = r.Size / 2 - new Vector2(radius);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float CircleSdf(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float SegmentSdf(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - thickness / 2;
    }

    public static float PolygonSdf(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Math.Max(Vector2.Dot(e, e), 1e-6f), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    // ------------------------------------------------------------ helpers

    public void RoundedRect(UIRect r, float radius, Rgba color) => Fill(p => RoundedRectSdf(p, r, radius), color);

    public void RoundedRect(UIRect r, float radius, Rgba top, Rgba bottom) =>
        Fill(p => RoundedRectSdf(p, r, radius), p => Rgba.Lerp(top, bottom, Math.Clamp((p.Y - r.Top) / Math.Max(1, r.Height), 0, 1)));

    /// <summary>An outline of <paramref name="width"/> pixels just inside the rectangle's edge.</summary>
    public void RoundedRectOutline(UIRect r, float radius, float width, Rgba color) =>
        Fill(p => MathF.Abs(RoundedRectSdf(p, r, radius) + width / 2) - width / 2, color);

    /// <summary>A soft shadow: the shape blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(UIRect r, float radius, float blur, Rgba color) =>
        Fill(p => RoundedRectSdf(p, r, radius), color, blur);

    public void Circle(Vector2 c, float r, Rgba color) => Fill(p => CircleSdf(p, c, r), color);
    public void Ring(Vector2 c, float r, float width, Rgba color) => Fill(p => MathF.Abs(CircleSdf(p, c, r - width / 2)) - width / 2, color);
    public void Line(Vector2 a, Vector2 b, float thickness, Rgba color) => Fill(p => SegmentSdf(p, a, b, thickness), color);

    public void Polygon(Rgba color, params Vector2[] points)
    {
        var pts = points;
        Fill(p => PolygonSdf(p, pts), color);
    }

    /// <summary>Takes paint away where <paramref name="sdf"/> is negative (holes, cut-outs), with the same soft edge.</summary>
    public void Erase(Func<Vector2, float> sdf)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0) px[(y * Width + x) * 4 + 3] *= 1 - cover;
            }
    }

    /// <summary>A stroke of <paramref name="width"/> along a circle from <paramref name="fromDeg"/> clockwise to
    /// <paramref name="toDeg"/> (0 points right, 90 down, as on screen), with round ends.</summary>
    public static float ArcSdf(Vector2 p, Vector2 c, float r, float width, float fromDeg, float toDeg)
    {
        var q = p - c;
        float a = MathF.Atan2(q.Y, q.X) * 180f / MathF.PI;
        float span = ((toDeg - fromDeg) % 360 + 360) % 360;
        float rel = ((a - fromDeg) % 360 + 360) % 360;
        if (rel <= span) return MathF.Abs(q.Length() - r) - width / 2;
        var e0 = c + r * Dir(fromDeg);
        var e1 = c + r * Dir(toDeg);
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
    }

    /// <summary>A unit vector at an angle in degrees (0 right, 90 down).</summary>
    public static Vector2 Dir(float deg) => new(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));

    /// <summary>Turns a point about a centre by degrees (clockwise as seen on screen).</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 c, float deg)
    {
        var d = Dir(deg);
        var q = p - c;
        return c + new Vector2(q.X * d.X - q.Y * d.Y, q.X * d.Y + q.Y * d.X);
    }

    /// <summary>An approximate distance to an ellipse (good for edges a pixel wide).</summary>
    public static float EllipseSdf(Vector2 p, Vector2 c, Vector2 radii)
    {
        var q = (p - c) / radii;
        return (q.Length() - 1) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>A stroke through several points with round joints.</summary>
    public static float PolylineSdf(Vector2 p, float thickness, ReadOnlySpan<Vector2> pts)
    {
        float d = float.MaxValue;
        for (int i = 1; i < pts.Length; i++) d = MathF.Min(d, SegmentSdf(p, pts[i - 1], pts[i], thickness));
        return d;
    }

    /// <summary>Writes the canvas into an RGBA8 image at (x, y).</summary>
    public void CopyTo(byte[] dest, int destWidth, int x, int y)
    {
        for (int row = 0; row < Height; row++)
            for (int col = 0; col < Width; col++)
            {
                int s = (row * Width + col) * 4;
                int d = ((y + row) * destWidth + x + col) * 4;
                int src = s;
                if (px[s + 3] <= 0) src = OpaqueNeighbour(col, row, s);
                for (int k = 0; k < 3; k++) dest[d + k] = (byte)Math.Clamp((int)MathF.Round(px[src + k] * 255f), 0, 255);
                dest[d + 3] = (byte)Math.Clamp((int)MathF.Round(px[s + 3] * 255f), 0, 255);
            }
    }

    // Transparent pixels take a painted neighbour's colour so bilinear filtering does not pull in black fringes.
    int OpaqueNeighbour(int x, int y, int self)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                int i = (ny * Width + nx) * 4;
                if (px[i + 3] > 0) return i;
            }
        return self;
    }
}
