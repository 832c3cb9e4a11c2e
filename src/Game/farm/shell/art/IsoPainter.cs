using System.Numerics;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// Paints isometric solids onto a sprite's canvas. Points are (u, v, z): u and v run along the map's two tile axes
    /// in tiles (u up to the right, v up to the left, as the map's columns and rows), z is height in pixels. The pivot is
    /// the footprint's nearest (lowest) corner; one tile is <see cref="FarmArt.TileWidth"/> by <see cref="FarmArt.TileHeight"/>.
    /// Faces are shaded from one light so every building agrees on where the sun is; callers paint back to front.
    /// </summary>
    public sealed class IsoPainter
    {
        public IsoPainter(Canvas canvas, Vector2 pivot, float scale = 1f)
        {
            Canvas = canvas; Pivot = pivot; Scale = scale;
        }

        public Canvas Canvas { get; }
        public Vector2 Pivot { get; }
        /// <summary>Pixels per painted pixel, so one drawing serves a small icon and a full-size building.</summary>
        public float Scale { get; }

        const float HalfW = FarmArt.TileWidth / 2f, HalfH = FarmArt.TileHeight / 2f;

        public Vector2 P(float u, float v, float z = 0) =>
            Pivot + new Vector2((u - v) * HalfW, -(u + v) * HalfH - z) * Scale;

        public Vector2 P(Vector3 q) => P(q.X, q.Y, q.Z);

        // The sun stands high on the left: tops brightest, faces towards -u (the left) lit, faces towards -v darker.
        static readonly Vector3 Sun = Vector3.Normalize(new(-0.62f, -0.2f, 0.76f));
        static readonly Vector3 Eye = Vector3.Normalize(new(-1, -1, 1.2f));

        /// <summary>A colour lit as a face with this normal (in u, v, z, a tile counting as 90 pixels) is lit.</summary>
        public static Rgba Lit(Rgba colour, Vector3 normal)
        {
            var n = Vector3.Normalize(normal);
            if (Vector3.Dot(n, Eye) < 0) n = -n;
            float k = 0.64f + 0.46f * MathF.Max(0, Vector3.Dot(n, Sun));
            return k >= 1 ? colour.Lighten((k - 1) * 1.4f) : colour.Darken(1 - k);
        }

        static Vector3 World(Vector3 q) => new(q.X * 90.5f, q.Y * 90.5f, q.Z);

        public static Vector3 NormalOf(ReadOnlySpan<Vector3> pts)
        {
            var a = World(pts[0]);
            var n = Vector3.Zero;
            for (int i = 1; i + 1 < pts.Length; i++) n += Vector3.Cross(World(pts[i]) - a, World(pts[i + 1]) - a);
            return n.LengthSquared() < 1e-6f ? Vector3.UnitZ : n;
        }

        // ------------------------------------------------------------ flat shapes, with bounds kept tight

        static UIRect BoundsOf(ReadOnlySpan<Vector2> pts, float grow)
        {
            float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
            foreach (var p in pts) { l = MathF.Min(l, p.X); t = MathF.Min(t, p.Y); r = MathF.Max(r, p.X); b = MathF.Max(b, p.Y); }
            return UIRect.FromEdges(l - grow, t - grow, r + grow, b + grow);
        }

        /// <summary>A filled polygon in canvas pixels, grown by <paramref name="grow"/> and softened over <paramref name="soft"/>.</summary>
        public void Poly2(Rgba colour, Vector2[] pts, float grow = 0, float soft = 1)
        {
            if (colour.A <= 0) return;
            Canvas.Fill(p => Canvas.PolygonSdf(p, pts) - grow, _ => colour, BoundsOf(pts, grow + soft + 1), soft);
        }

        public void Poly2(Func<Vector2, Rgba> paint, Vector2[] pts, float grow = 0)
            => Canvas.Fill(p => Canvas.PolygonSdf(p, pts) - grow, paint, BoundsOf(pts, grow + 2));

        public void Line2(Vector2 a, Vector2 b, float width, Rgba colour)
        {
            var r = UIRect.FromEdges(MathF.Min(a.X, b.X) - width, MathF.Min(a.Y, b.Y) - width, MathF.Max(a.X, b.X) + width, MathF.Max(a.Y, b.Y) + width);
            Canvas.Fill(p => Canvas.SegmentSdf(p, a, b, width), _ => colour, r);
        }

        public void Circle2(Vector2 c, float r, Rgba colour, float soft = 1)
            => Canvas.Fill(p => Canvas.CircleSdf(p, c, r), _ => colour, UIRect.FromCenter(c, new(2 * r + 2 * soft + 4)), soft);

        public void Ellipse2(Vector2 c, Vector2 radii, Rgba colour, float soft = 1)
            => Canvas.Fill(p => Canvas.EllipseSdf(p, c, radii), _ => colour, UIRect.FromCenter(c, 2 * radii + new Vector2(2 * soft + 4)), soft);

        public void Ellipse2(Vector2 c, Vector2 radii, Func<Vector2, Rgba> paint)
            => Canvas.Fill(p => Canvas.EllipseSdf(p, c, radii), paint, UIRect.FromCenter(c, 2 * radii + new Vector2(4)));

        // ------------------------------------------------------------ solids

        /// <summary>A planar face through 3D points, lit by its normal unless <paramref name="flat"/>.</summary>
        public void Face(Rgba colour, bool flat, params Vector3[] pts)
        {
            var c = flat ? colour : Lit(colour, NormalOf(pts));
            Poly2(c, pts.Select(P).ToArray(), 0.35f);
        }

        public void Face(Rgba colour, params Vector3[] pts) => Face(colour, false, pts);

        /// <summary>A box from (u0, v0, z0) to (u1, v1, z1): the two faces towards the viewer and the top.</summary>
        public void Box(float u0, float v0, float u1, float v1, float z0, float z1, Rgba colour, Rgba? top = null)
        {
            Face(colour, V(u0, v0, z0), V(u0, v1, z0), V(u0, v1, z1), V(u0, v0, z1));
            Face(colour, V(u0, v0, z0), V(u1, v0, z0), V(u1, v0, z1), V(u0, v0, z1));
            Face(top ?? colour, V(u0, v0, z1), V(u1, v0, z1), V(u1, v1, z1), V(u0, v1, z1));
        }

        /// <summary>A box centred on (u, v) with half sizes, standing on z0.</summary>
        public void BoxAt(float u, float v, float hu, float hv, float z0, float z1, Rgba colour, Rgba? top = null)
            => Box(u - hu, v - hv, u + hu, v + hv, z0, z1, colour, top);

        /// <summary>
        /// A gable roof over (u0, v0)-(u1, v1) from the eaves at <paramref name="zEave"/> to the ridge at
        /// <paramref name="zRidge"/>, the ridge along u when <paramref name="ridgeAlongU"/>; the roof overhangs by
        /// <paramref name="over"/> tiles. Gable ends are painted in <paramref name="gable"/>.
        /// </summary>
        public void Gable(float u0, float v0, float u1, float v1, float zEave, float zRidge, bool ridgeAlongU, Rgba roof, Rgba gable, float over = 0.12f, int rows = 0)
        {
            if (ridgeAlongU)
            {
                float vm = (v0 + v1) / 2;
                // Gable wall under the roof at the near end.
                Face(gable, V(u0, v0, zEave), V(u0, v1, zEave), V(u0, vm, zRidge));
                var back = new[] { V(u0 - over, vm, zRidge), V(u1 + over, vm, zRidge), V(u1 + over, v1 + over, zEave - over * 30), V(u0 - over, v1 + over, zEave - over * 30) };
                var front = new[] { V(u0 - over, v0 - over, zEave - over * 30), V(u1 + over, v0 - over, zEave - over * 30), V(u1 + over, vm, zRidge), V(u0 - over, vm, zRidge) };
                Face(roof, back);
                Face(roof, front);
                Shingles(front, rows, roof);
                // The roof's edge seen at the near gable.
                Line2(P(u0 - over, v0 - over, zEave - over * 30), P(u0 - over, vm, zRidge), 3.5f * Scale, roof.Darken(0.35f));
                Line2(P(u0 - over, vm, zRidge), P(u0 - over, v1 + over, zEave - over * 30), 3.5f * Scale, roof.Darken(0.2f));
                Line2(P(u0 - over, vm, zRidge), P(u1 + over, vm, zRidge), 3f * Scale, roof.Lighten(0.25f));
            }
            else
            {
                float um = (u0 + u1) / 2;
                Face(gable, V(u0, v0, zEave), V(u1, v0, zEave), V(um, v0, zRidge));
                var back = new[] { V(um, v0 - over, zRidge), V(um, v1 + over, zRidge), V(u1 + over, v1 + over, zEave - over * 30), V(u1 + over, v0 - over, zEave - over * 30) };
                var front = new[] { V(u0 - over, v0 - over, zEave - over * 30), V(u0 - over, v1 + over, zEave - over * 30), V(um, v1 + over, zRidge), V(um, v0 - over, zRidge) };
                Face(roof, back);
                Face(roof, front);
                Shingles(front, rows, roof);
                Line2(P(u0 - over, v0 - over, zEave - over * 30), P(um, v0 - over, zRidge), 3.5f * Scale, roof.Darken(0.2f));
                Line2(P(um, v0 - over, zRidge), P(u1 + over, v0 - over, zEave - over * 30), 3.5f * Scale, roof.Darken(0.35f));
                Line2(P(um, v0 - over, zRidge), P(um, v1 + over, zRidge), 3f * Scale, roof.Lighten(0.25f));
            }
        }

        /// <summary>Rows of shingles across a roof face: lines parallel to its eave (the first edge).</summary>
        public void Shingles(Vector3[] face, int rows, Rgba roof)
        {
            if (rows <= 0) return;
            var ink = Lit(roof, NormalOf(face)).Darken(0.18f);
            for (int r = 1; r <= rows; r++)
            {
                float t = r / (rows + 1f);
                var a = Vector3.Lerp(face[0], face[3], t);
                var b = Vector3.Lerp(face[1], face[2], t);
                Line2(P(a), P(b), 1.6f * Scale, ink);
            }
        }

        /// <summary>Evenly spaced lines across a face from its edge 0-1 towards its edge 3-2 (planks, bricks, boards).</summary>
        public void Lines(Vector3[] face, int count, Rgba ink, float width = 1.3f, bool across = false)
        {
            for (int r = 1; r <= count; r++)
            {
                float t = r / (count + 1f);
                Vector3 a, b;
                if (!across) { a = Vector3.Lerp(face[0], face[3], t); b = Vector3.Lerp(face[1], face[2], t); }
                else { a = Vector3.Lerp(face[0], face[1], t); b = Vector3.Lerp(face[3], face[2], t); }
                Line2(P(a), P(b), width * Scale, ink);
            }
        }

        /// <summary>A vertical post: a thin box with a lighter cap.</summary>
        public void Post(float u, float v, float z0, float z1, float half, Rgba colour)
            => BoxAt(u, v, half, half, z0, z1, colour, colour.Lighten(0.15f));

        /// <summary>A rail or beam between two 3D points, drawn as a stroke lit like the face it runs along.</summary>
        public void Rail(Vector3 a, Vector3 b, float width, Rgba colour)
        {
            Line2(P(a), P(b), width * Scale, colour);
            Line2(P(a) - new Vector2(0, width * 0.25f * Scale), P(b) - new Vector2(0, width * 0.25f * Scale), width * 0.35f * Scale, colour.Lighten(0.18f));
        }

        /// <summary>A vertical cylinder (tank, post, chimney pot) of radius <paramref name="r"/> tiles.</summary>
        public void Cylinder(float u, float v, float r, float z0, float z1, Rgba colour, Rgba? top = null)
        {
            var c0 = P(u, v, z0); var c1 = P(u, v, z1);
            var rad = new Vector2(r * HalfW * 1.41f, r * HalfH * 1.41f) * Scale;
            Rgba Side(Vector2 p)
            {
                float t = Math.Clamp((p.X - (c0.X - rad.X)) / (2 * rad.X), 0, 1);
                return Rgba.Lerp(colour.Lighten(0.12f), colour.Darken(0.32f), t);
            }
            Ellipse2(c0, rad, Side);
            var body = new[] { c0 - new Vector2(rad.X, 0), c1 - new Vector2(rad.X, 0), c1 + new Vector2(rad.X, 0), c0 + new Vector2(rad.X, 0) };
            Poly2(Side, body);
            Ellipse2(c1, rad, (top ?? colour).Lighten(0.18f));
        }

        /// <summary>A flat ellipse lying on the ground (or at height z), as seen from the camera.</summary>
        public void GroundEllipse(float u, float v, float r, Rgba colour, float z = 0, float soft = 1)
            => Ellipse2(P(u, v, z), new Vector2(r * HalfW * 1.41f, r * HalfH * 1.41f) * Scale, colour, soft);

        /// <summary>A soft shadow cast away from the sun over the ground, the footprint's shape grown and blurred.</summary>
        public void Shadow(float u0, float v0, float u1, float v1, float reach, float alpha = 0.32f)
        {
            var pts = new[] { P(u0, v0), P(u1 + reach, v0), P(u1 + reach, v1 + reach), P(u0, v1 + reach) };
            Poly2(new Rgba(0.05f, 0.08f, 0.02f, alpha), pts, -6 * Scale, 18 * Scale);
        }

        /// <summary>A flag on a pole standing at (u, v) from height z: its cloth in <paramref name="cloth"/>.</summary>
        public void Flag(float u, float v, float z, float pole, Rgba cloth, Rgba? mark = null)
        {
            var foot = P(u, v, z); var topP = P(u, v, z + pole);
            Line2(foot, topP, 3.2f * Scale, Rgba.Hex("#5B3A1E"));
            Circle2(topP, 3.2f * Scale, FarmArt.Colours.Gold);
            float w = 34 * Scale, h = 22 * Scale;
            var a = topP + new Vector2(0, 4 * Scale);
            var cloth1 = new[] { a, a + new Vector2(w * 0.55f, -3 * Scale), a + new Vector2(w, 2 * Scale), a + new Vector2(w * 0.82f, h * 0.5f + 1 * Scale), a + new Vector2(w, h + 1 * Scale), a + new Vector2(w * 0.5f, h - 2 * Scale), a + new Vector2(0, h) };
            Poly2(p => Rgba.Lerp(cloth.Lighten(0.15f), cloth.Darken(0.2f), Math.Clamp((p.X - a.X) / w, 0, 1)), cloth1);
            if (mark is { } m)
            {
                var c = a + new Vector2(w * 0.42f, h * 0.48f);
                Canvas.Fill(p => Canvas.PolygonSdf(p, FarmArt.StarPoints(c, 6.5f * Scale, 2.8f * Scale)), _ => m, UIRect.FromCenter(c, new(18 * Scale)));
            }
        }

        public static Vector3 V(float u, float v, float z) => new(u, v, z);
    }
}
