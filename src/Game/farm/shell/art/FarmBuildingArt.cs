/*
 * Draws the picture of a farm building, chosen by kind, level and whether it is busy. Paint puts a
 * soft shadow straight on the target, lets the kind's painter draw on an empty layer of the same
 * size, and has Compose lay that layer over the target with a dark outline. Positions are
 * footprint coordinates u and v plus a height z, which IsoPainter's P turns into canvas points.
 * Larger u + v is farther away and later calls cover earlier ones, so painters work from the far
 * sides to the near ones, and moving a call changes what hides what.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Talonvale.Farm.IsoPainter;
using C = Talonvale.Farm.FarmArt.Colours;

namespace Talonvale.Farm
{
    /// <summary>
    /// The building pictures. Each kind keeps one silhouette through its levels so a player knows it at a glance; a level
    /// shows as a bigger building, richer trims (plain wood, then white paint, then gold) and its flag's colour.
    /// Everything is painted back to front on a layer of its own, then laid on a soft shadow with a dark outline.
    /// </summary>
    public static class FarmBuildingArt
    {
        /// <summary>
        /// The shadow goes on the target and not on the layer, because Compose outlines whatever
        /// the layer holds. The layer has the target's size and the same pivot, so its pixels can
        /// be copied one to one. A kind without a case leaves the layer empty and Compose returns
        /// at once, so just the shadow appears. Levels above 3 keep the materials of level 3, but
        /// sizes computed from level go on growing.
        /// </summary>
        public static void Paint(Canvas target, Vector2 pivot, FarmObjectType kind, int level, bool busy)
        {
            int n = FarmArt.FootprintOf(kind);
            var shadow = new IsoPainter(target, pivot);
            ShadowOf(shadow, kind, n, level);

            var layer = new Canvas(target.Width, target.Height);
            var p = new IsoPainter(layer, pivot);
            switch (kind)
            {
                case FarmObjectType.FarmHouse: FarmHouse(p, level, busy); break;
                case FarmObjectType.BreedingPen: BreedingPen(p, level); break;
                case FarmObjectType.Hatchery: Hatchery(p, level, busy); break;
                case FarmObjectType.Brooder: Brooder(p, level, busy); break;
                case FarmObjectType.Teepee: Teepee(p, level); break;
                case FarmObjectType.FlyPen: FlyPen(p, level); break;
                case FarmObjectType.RoundPen: RoundPen(p, level); break;
                case FarmObjectType.ScratchPen: ScratchPen(p, level); break;
                case FarmObjectType.SquarePen: SquarePen(p, level); break;
                case FarmObjectType.Infirmary: Infirmary(p); break;
            }
            Compose(target, layer, C.Outline.WithAlpha(0.85f), 2.2f);
        }

        /// <summary>
        /// Tall buildings get corners of their own and a fifth value that rises with level, for the
        /// farm house 0.65, 0.75 and 0.85. The pens and the infirmary fall to the default, which
        /// covers the footprint less 0.15 on each side with a smaller value, 0.23 at level 1.
        /// </summary>
        static void ShadowOf(IsoPainter s, FarmObjectType kind, int n, int level)
        {
            switch (kind)
            {
                case FarmObjectType.FarmHouse: s.Shadow(0.5f, 0.8f, 3.4f, 3.4f, 0.55f + 0.1f * level); break;
                case FarmObjectType.Teepee: s.Shadow(0.3f, 0.3f, 1.6f, 1.6f, 0.35f + 0.06f * level); break;
                case FarmObjectType.Hatchery: s.Shadow(0.4f, 0.5f, 2.6f, 2.6f, 0.45f + 0.06f * level); break;
                default: s.Shadow(0.15f, 0.15f, n - 0.15f, n - 0.15f, 0.18f + 0.05f * level, 0.26f); break;
            }
        }

        /// <summary>
        /// Lays <paramref name="layer"/> over <paramref name="target"/> with an outline of <paramref name="width"/>
        /// pixels around everything painted on it: a cartoon edge that keeps a building readable on any ground.
        /// </summary>
        public static void Compose(Canvas target, Canvas layer, Rgba outline, float width)
        {
            // Works in three passes: copy the layer's alpha, paint the outline from it, then lay
            // the layer on top. Copying the alpha first spares the brush loop a GetPixel call per
            // neighbour.
            int w = layer.Width, h = layer.Height;
            var alpha = new float[w * h];
            int x0 = w, y0 = h, x1 = -1, y1 = -1;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float a = layer.GetPixel(x, y).A;
                    alpha[y * w + x] = a;
                    // Grows a box round the visible pixels. Fainter ones, at 0.02 or less, don't
                    // widen it, yet their alpha is still stored and can feed the outline. If
                    // nothing passes the test, x1 keeps its -1 and the method ends with the target
                    // unchanged.
                    if (a > 0.02f) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
                }
            if (x1 < 0) return;
            int r = (int)MathF.Ceiling(width);
            // Leaves room for the outline plus one pixel; the far edges get one more, since they
            // lie past the last pixel. With width 2.2, r is 3, and painted pixels 10 to 20 give
            // edges at 6 and 25.
            var bounds = UIRect.FromEdges(x0 - r - 1, y0 - r - 1, x1 + r + 2, y1 + r + 2);
            // The edge's weight at each offset of the brush, worked out once.
            var brush = new List<(int Dx, int Dy, float Fall)>();
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    // Full strength near the middle, fading over the last pixel. With width 2.2 a
                    // distance of 1 gives 1, a distance of 2 gives 0.7, and 3 gives 0 and is left
                    // out of the brush.
                    float fall = Math.Clamp(width + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                    if (fall > 0) brush.Add((dx, dy, fall));
                }
            target.Fill(_ => -1, q =>
            {
                int cx = (int)q.X, cy = (int)q.Y;
                // Under a solid pixel the outline would not show: skip the brush there.
                if (cx >= 0 && cy >= 0 && cx < w && cy < h && alpha[cy * w + cx] >= 0.999f) return Rgba.Clear;
                // Takes the strongest neighbour instead of a sum, so the outline doesn't grow
                // darker where several edges meet. Neighbours off the layer are skipped, and the
                // search stops at 1 because there is nothing more to gain.
                float best = 0;
                foreach (var (dx, dy, fall) in brush)
                {
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    best = MathF.Max(best, alpha[ny * w + nx] * fall);
                    if (best >= 1) break;
                }
                return outline.WithAlpha(outline.A * best);
            }, bounds);
            // Has to follow the outline: at the building's half transparent edge pixels the
            // outline then shows through from below, so the two blend.
            target.Fill(_ => -1, q => layer.GetPixel((int)q.X, (int)q.Y), bounds);
        }

        // ------------------------------------------------------------ shared pieces

        /// <summary>A low slab of ground inside a footprint: the pen's floor, with an edge that gives it a little depth.</summary>
        static void Floor(IsoPainter p, float u0, float v0, float u1, float v1, Rgba top, float z = 5)
        {
            // The sides take the top's colour darkened, which gives the slab its thickness.
            // Contents must be placed at the slab's top to rest on it: with the default of 5,
            // callers put ground birds at 5 and specks at 5.2.
            p.Box(u0, v0, u1, v1, 0, z, top.Darken(0.2f), top);
        }

        /// <summary>Specks scattered over a floor (straw, grain, pebbles), placed by a fixed seed so every paint is the same.</summary>
        static void Specks(IsoPainter p, float u0, float v0, float u1, float v1, float z, int count, Rgba colour, int seed, float len = 5)
        {
            // Draws three random numbers per speck, in the order u, v, angle; another draw in
            // between would move the specks that follow. A higher count with the same seed and
            // area keeps the earlier specks in place, so the breeding pen's 60, 80 and 100 specks
            // add to each other from level to level. Half a turn of angles is enough for a stroke
            // that looks the same both ways.
            var rng = new Random(seed);
            for (int i = 0; i < count; i++)
            {
                float u = u0 + (float)rng.NextDouble() * (u1 - u0), v = v0 + (float)rng.NextDouble() * (v1 - v0);
                var a = p.P(u, v, z);
                float ang = (float)rng.NextDouble() * 180f;
                var d = Canvas.Dir(ang) * len * 0.5f * p.Scale;
                p.Line2(a - d, a + d, 1.6f * p.Scale, colour);
            }
        }

        /// <summary>
        /// A fence round (u0, v0)-(u1, v1): the far two sides when <paramref name="far"/>, else the near two, so the
        /// pen's contents stand between them. <paramref name="gate"/> leaves a gap in the near left side.
        /// </summary>
        static void Fence(IsoPainter p, float u0, float v0, float u1, float v1, bool far, float height, Rgba wood, Rgba? cap = null, bool picket = false, bool gate = false)
        {
            // Paints one side of the fence from a to b: rails first, then the posts over them.
            // gapHere is set for the near side along u = u0 when gate is asked for; the far sides
            // ignore gate.
            void Side(Vector2 a, Vector2 b, bool gapHere)
            {
                float len = Vector2.Distance(a, b);
                // Spaces posts about 0.55 apart, or pickets 0.28. A side 2.68 long gets
                // round(4.87) + 1 = 6 posts or round(9.57) + 1 = 11 pickets. At least 2 are made,
                // so the division by posts - 1 can't hit zero.
                int posts = Math.Max(2, (int)MathF.Round(len / (picket ? 0.28f : 0.55f)) + 1);
                // Far sides are painted from their far end forward, so nearer posts cover the ones behind.
                var pts = new List<Vector2>();
                for (int i = 0; i < posts; i++) pts.Add(Vector2.Lerp(a, b, i / (posts - 1f)));
                // Sorts by u + v with the largest first, so the order is right whichever way a and
                // b were passed.
                pts.Sort((x, y) => (y.X + y.Y).CompareTo(x.X + x.Y));
                foreach (var z in new[] { height * 0.4f, height * 0.8f })
                {
                    if (gapHere)
                    {
                        // These rails stop at 0.38 and 0.62 of the side, and posts between 0.4 and
                        // 0.6 are left out below, so the rail ends stand close to the edges of the
                        // gap. Change the two pairs together.
                        var m0 = Vector2.Lerp(a, b, 0.38f); var m1 = Vector2.Lerp(a, b, 0.62f);
                        p.Rail(V(a.X, a.Y, z), V(m0.X, m0.Y, z), 4.5f, wood.Darken(0.08f));
                        p.Rail(V(m1.X, m1.Y, z), V(b.X, b.Y, z), 4.5f, wood.Darken(0.08f));
                    }
                    else if (!picket) p.Rail(V(a.X, a.Y, z), V(b.X, b.Y, z), 4.5f, wood.Darken(0.08f));
                }
                if (picket)
                {
                    var zr = height * 0.55f;
                    p.Rail(V(a.X, a.Y, zr), V(b.X, b.Y, zr), 3.5f, wood.Darken(0.12f));
                }
                foreach (var q in pts)
                {
                    if (gapHere)
                    {
                        float t = Vector2.Distance(a, q) / MathF.Max(len, 1e-3f);
                        if (t > 0.4f && t < 0.6f) continue;
                    }
                    float ph = picket ? height : height + 4;
                    float half = picket ? 0.035f : 0.05f;
                    p.Post(q.X, q.Y, 0, ph, half, wood);
                    if (picket) p.Face(wood.Lighten(0.1f), V(q.X - half, q.Y - half, ph), V(q.X + half, q.Y + half, ph), V(q.X, q.Y, ph + 6));
                    if (cap is { } cc) p.Circle2(p.P(q.X, q.Y, ph + 2), 3.2f, cc);
                }
            }
            if (far)
            {
                Side(new(u0, v1), new(u1, v1), false);
                Side(new(u1, v0), new(u1, v1), false);
            }
            else
            {
                Side(new(u0, v0), new(u0, v1), gate);
                Side(new(u0, v0), new(u1, v0), false);
            }
        }

        /// <summary>A window on a wall facing -u (at u = wall) or -v (at v = wall), with its frame and a glint.</summary>
        static void Window(IsoPainter p, bool onU, float wall, float a0, float a1, float z0, float z1, Rgba frame, bool lit = false, bool shutters = false)
        {
            // Maps a position along the wall and a height to a point 0.01 in front of the wall, so
            // the rest of the method is the same for both wall directions. Callers pass a0 below
            // a1 and z0 below z1.
            Vector3 Q(float a, float z) => onU ? V(wall - 0.01f, a, z) : V(a, wall - 0.01f, z);
            float fa = (a1 - a0) * 0.12f, fz = (z1 - z0) * 0.12f;
            if (shutters)
            {
                float sw = (a1 - a0) * 0.42f;
                // Shutters come before the frame: they start right at the glass, and the frame,
                // which reaches 12 percent of the width beyond it on each side, then covers their
                // inner edges.
                p.Face(C.RoofGreen, true, Q(a0 - sw, z0), Q(a0, z0), Q(a0, z1), Q(a0 - sw, z1));
                p.Face(C.RoofGreen, true, Q(a1, z0), Q(a1 + sw, z0), Q(a1 + sw, z1), Q(a1, z1));
            }
            p.Face(frame, true, Q(a0 - fa, z0 - fz), Q(a1 + fa, z0 - fz), Q(a1 + fa, z1 + fz), Q(a0 - fa, z1 + fz));
            var glass = lit ? C.WindowLit : C.Window;
            // Shades the glass from the screen height of its upper corner at a0 downwards, over
            // the pane's height in pixels. MathF.Max(1, ...) keeps a pane of no height from
            // dividing by zero.
            p.Poly2(q => Rgba.Lerp(glass.Lighten(0.35f), glass.Darken(0.15f), Math.Clamp((q.Y - p.P(Q(a0, z1)).Y) / MathF.Max(1, (z1 - z0) * p.Scale), 0, 1)),
                new[] { p.P(Q(a0, z0)), p.P(Q(a1, z0)), p.P(Q(a1, z1)), p.P(Q(a0, z1)) });
            p.Line2(p.P(Q((a0 + a1) / 2, z0)), p.P(Q((a0 + a1) / 2, z1)), 2f, frame);
            p.Line2(p.P(Q(a0, (z0 + z1) / 2)), p.P(Q(a1, (z0 + z1) / 2)), 2f, frame);
            p.Line2(p.P(Q(a0 + (a1 - a0) * 0.15f, z1 - (z1 - z0) * 0.2f)), p.P(Q(a0 + (a1 - a0) * 0.35f, z1 - (z1 - z0) * 0.05f)), 2f, Rgba.White.WithAlpha(0.7f));
        }

        /// <summary>A door on a wall facing -u, its frame and a knob.</summary>
        static void Door(IsoPainter p, float wall, float a0, float a1, float z1, Rgba wood, Rgba frame)
        {
            Vector3 Q(float a, float z) => V(wall - 0.01f, a, z);
            float fa = (a1 - a0) * 0.12f;
            p.Face(frame, true, Q(a0 - fa, 0), Q(a1 + fa, 0), Q(a1 + fa, z1 + 5), Q(a0 - fa, z1 + 5));
            var face = new[] { Q(a0, 0), Q(a1, 0), Q(a1, z1), Q(a0, z1) };
            p.Face(wood, face);
            p.Lines(face, 2, wood.Darken(0.3f), 1.2f, across: true);
            p.Circle2(p.P(Q(a1 - (a1 - a0) * 0.2f, z1 * 0.48f)), 2.2f, C.Gold);
        }

        /// <summary>A hen: white or brown body, red comb, tail up; facing right unless <paramref name="left"/>.</summary>
        static void Hen(IsoPainter p, float u, float v, float z, bool left, Rgba body, float size = 1f)
        {
            // g is the ground point under the hen, and the offsets are measured from it with
            // negative Y upwards. s mirrors the X offsets, so a new part needs s on its X or it
            // stays put when the hen turns left.
            var g = p.P(u, v, z);
            float k = size * p.Scale, s = left ? -1 : 1;
            p.Ellipse2(g + new Vector2(0, 1), new Vector2(9, 3.5f) * k, Rgba.Black.WithAlpha(0.22f), 2);
            p.Line2(g + new Vector2(-2 * s, -1) * k, g + new Vector2(-2 * s, -5) * k, 1.5f * k, C.Gold.Darken(0.1f));
            p.Line2(g + new Vector2(2 * s, -1) * k, g + new Vector2(2 * s, -5) * k, 1.5f * k, C.Gold.Darken(0.1f));
            // A direct Fill is given its own bounds, and they have to hold the whole shape. The
            // tail spans X from -13 to -2 and Y from -21 to -10; the box of 22 about (-7, -14)
            // leaves room on each side.
            p.Canvas.Fill(q => Canvas.PolygonSdf(q, new[] { g + new Vector2(-6 * s, -10) * k, g + new Vector2(-13 * s, -21) * k, g + new Vector2(-2 * s, -14) * k }) - 1,
                _ => body.Darken(0.12f), UIRect.FromCenter(g + new Vector2(-7 * s, -14) * k, new Vector2(22, 22) * k));
            p.Ellipse2(g + new Vector2(0, -10) * k, new Vector2(9, 6.5f) * k, q => Rgba.Lerp(body.Lighten(0.2f), body.Darken(0.15f), Math.Clamp((q.Y - (g.Y - 16 * k)) / (13 * k), 0, 1)));
            var head = g + new Vector2(7 * s, -17) * k;
            p.Circle2(head, 4.6f * k, body.Lighten(0.1f));
            p.Circle2(head + new Vector2(0.5f * s, -4.5f) * k, 2.4f * k, C.Comb);
            p.Circle2(head + new Vector2(2.5f * s, 3) * k, 1.6f * k, C.Comb);
            p.Canvas.Fill(q => Canvas.PolygonSdf(q, new[] { head + new Vector2(3.5f * s, -1.5f) * k, head + new Vector2(8 * s, 0.5f) * k, head + new Vector2(3.5f * s, 2) * k }),
                _ => C.Gold, UIRect.FromCenter(head + new Vector2(5 * s, 0) * k, new Vector2(14, 10) * k));
            p.Circle2(head + new Vector2(1.5f * s, -0.8f) * k, 1f * k, Palette.DarkText);
        }

        /// <summary>A gamecock for the training pens: dark green tail sickles, copper hackle, red comb.</summary>
        static void Rooster(IsoPainter p, float u, float v, float z, bool left, float size = 1.15f)
        {
            // Built like Hen but taller, with the head 26 above the ground against 17, and drawn
            // from the tail forwards, so the body covers the roots of the sickles and the neck
            // covers the body.
            var g = p.P(u, v, z);
            float k = size * p.Scale, s = left ? -1 : 1;
            var body = Rgba.Hex("#B5452A");
            p.Ellipse2(g + new Vector2(0, 1), new Vector2(10, 3.5f) * k, Rgba.Black.WithAlpha(0.22f), 2);
            p.Line2(g + new Vector2(-2 * s, 0) * k, g + new Vector2(-2 * s, -8) * k, 1.8f * k, C.Gold.Darken(0.15f));
            p.Line2(g + new Vector2(3 * s, 0) * k, g + new Vector2(3 * s, -8) * k, 1.8f * k, C.Gold.Darken(0.15f));
            var tail = g + new Vector2(-8 * s, -16) * k;
            foreach (var (r, a) in new[] { (13f, 0f), (11f, 18f), (9f, 36f) })
                p.Canvas.Fill(q => Canvas.ArcSdf(q, tail + new Vector2(-2 * s, 6) * k, r * k, 3.2f * k, left ? 270 + a : 180 - a, left ? 360 + a - 30 : 270 - a + 30),
                    _ => Rgba.Hex("#1F4A3A"), UIRect.FromCenter(tail, new Vector2(40, 40) * k));
            p.Ellipse2(g + new Vector2(0, -13) * k, new Vector2(10, 7) * k, q => Rgba.Lerp(body.Lighten(0.15f), body.Darken(0.3f), Math.Clamp((q.Y - (g.Y - 20 * k)) / (14 * k), 0, 1)));
            p.Ellipse2(g + new Vector2(6 * s, -20) * k, new Vector2(5, 7) * k, Rgba.Hex("#E08A2E"));
            var head = g + new Vector2(8 * s, -26) * k;
            p.Circle2(head, 4.4f * k, Rgba.Hex("#D9822B"));
            p.Circle2(head + new Vector2(0, -4.5f) * k, 2.6f * k, C.Comb);
            p.Circle2(head + new Vector2(-2.5f * s, -3.5f) * k, 2f * k, C.Comb);
            p.Circle2(head + new Vector2(2.5f * s, 3.5f) * k, 1.8f * k, C.Comb);
            p.Canvas.Fill(q => Canvas.PolygonSdf(q, new[] { head + new Vector2(3.5f * s, -1.5f) * k, head + new Vector2(8 * s, 0.5f) * k, head + new Vector2(3.5f * s, 2) * k }),
                _ => C.Gold, UIRect.FromCenter(head + new Vector2(5 * s, 0) * k, new Vector2(14, 10) * k));
            p.Circle2(head + new Vector2(1.5f * s, -0.8f) * k, 1f * k, Palette.DarkText);
        }

        static void Chick(IsoPainter p, float u, float v, float z, bool left)
        {
            var g = p.P(u, v, z);
            float s = left ? -1 : 1;
            p.Ellipse2(g + new Vector2(0, 1), new Vector2(5, 2), Rgba.Black.WithAlpha(0.2f), 1.5f);
            p.Circle2(g + new Vector2(0, -5), 5, C.Chick);
            p.Circle2(g + new Vector2(3 * s, -10), 3.4f, C.Chick.Lighten(0.2f));
            p.Circle2(g + new Vector2(4.2f * s, -10.6f), 0.9f, Palette.DarkText);
            p.Canvas.Fill(q => Canvas.PolygonSdf(q, new[] { g + new Vector2(5.5f * s, -10.5f), g + new Vector2(8.5f * s, -9.5f), g + new Vector2(5.5f * s, -8.5f) }),
                _ => Rgba.Hex("#F08A1E"), UIRect.FromCenter(g + new Vector2(7 * s, -9.5f), new(8, 6)));
        }

        static void Egg(IsoPainter p, float u, float v, float z, float size = 1)
        {
            // The centre lies 4.5 above the ground point and the radius is 4.8, both times size,
            // so an egg of any size rests on z with its foot sunk by a hair.
            var g = p.P(u, v, z);
            p.Ellipse2(g + new Vector2(0, -4.5f * size), new Vector2(3.6f, 4.8f) * size, q => Rgba.Lerp(Rgba.Hex("#FFF8EC"), Rgba.Hex("#E6CFA5"), Math.Clamp((q.Y - g.Y + 9 * size) / (9 * size), 0, 1)));
        }

        /// <summary>A trough: a long wooden box on short legs, filled with grain or water.</summary>
        static void Trough(IsoPainter p, float u0, float v0, float u1, float v1, Rgba fill, Rgba wood)
        {
            p.Box(u0, v0, u1, v1, 0, 14, wood, wood.Lighten(0.1f));
            // The fill lies at 13, one below the box's top, and 0.05 in from each side, so a
            // wooden rim shows round it. It has to be drawn after the box, whose top would
            // otherwise cover it.
            p.Face(fill, true, V(u0 + 0.05f, v0 + 0.05f, 13), V(u1 - 0.05f, v0 + 0.05f, 13), V(u1 - 0.05f, v1 - 0.05f, 13), V(u0 + 0.05f, v1 - 0.05f, 13));
            p.Line2(p.P(u0 + 0.08f, v0 + 0.1f, 13.5f), p.P(u0 + 0.08f, v1 - 0.15f, 13.5f), 1.5f, fill.Lighten(0.4f));
        }

        /// <summary>
        /// hu and hv are half sizes, while h is the full height measured up from z, so a bale
        /// stacked on another starts at z + h: ScratchPen puts one at 5 with height 28 and the next
        /// at 33. Straw lines and cords go on the -u face alone.
        /// </summary>
        static void HayBale(IsoPainter p, float u, float v, float hu, float hv, float z, float h)
        {
            p.BoxAt(u, v, hu, hv, z, z + h, C.Straw.Darken(0.05f), C.Straw.Lighten(0.1f));
            var face = new[] { V(u - hu, v - hv, z), V(u - hu, v + hv, z), V(u - hu, v + hv, z + h), V(u - hu, v - hv, z + h) };
            p.Lines(face, 3, C.StrawDark, 1.1f);
            p.Rail(V(u - hu, v - hv * 0.4f, z + h), V(u - hu, v - hv * 0.4f, z), 1.8f, C.WoodDark);
            p.Rail(V(u - hu, v + hv * 0.4f, z + h), V(u - hu, v + hv * 0.4f, z), 1.8f, C.WoodDark);
        }

        /// <summary>The level's trim: plain wood, white paint, gold.</summary>
        static Rgba Trim(int level) => level switch { 1 => C.WoodLight, 2 => C.White, _ => C.Gold };

        // ------------------------------------------------------------ the farm house

        static void FarmHouse(IsoPainter p, int level, bool busy)
        {
            // The main sizes depend on level, and windows, door, porch, chimney and flag are
            // placed from them, so moving a wall carries those parts along. The path stones and
            // the back wing use absolute positions and have to be moved by hand.
            float u0 = 1.05f, u1 = level >= 2 ? 3.3f : 3.05f;
            float v0 = level >= 3 ? 0.8f : 1.0f, v1 = level >= 2 ? 3.45f : 3.15f;
            float wall = level switch { 1 => 76, 2 => 96, _ => 142 };
            float rise = level switch { 1 => 64, 2 => 74, _ => 84 };
            var walls = level switch { 1 => C.Plank, 2 => C.Cream, _ => C.White };
            var roof = level switch { 1 => Rgba.Hex("#B5523B"), 2 => C.RoofRed, _ => C.RoofBlue };
            var trim = Trim(level);
            float um = (u0 + u1) / 2;

            // A stone path from the porch steps to the front corner.
            for (int i = 0; i < 4; i++)
            {
                float t = i / 3.5f;
                p.GroundEllipse(0.25f + 0.2f * t, 2.05f - 0.1f * i + 0.05f, 0.11f, C.Stone.Lighten(0.2f), 1);
            }

            // A back wing on the top level.
            if (level >= 3)
            {
                // Goes in before the main walls, which then cover its near part: the wing starts
                // at u = 2.2 and v = 2.7, inside the house's 3.3 by 3.45.
                p.Box(2.2f, 2.7f, 3.7f, 3.8f, 0, 80, C.White);
                p.Gable(2.2f, 2.7f, 3.7f, 3.8f, 80, 130, true, C.RoofBlue, C.White, 0.08f, 3);
            }

            // Walls: the long lit side faces -u, the gable end faces -v.
            var left = new[] { V(u0, v0, 0), V(u0, v1, 0), V(u0, v1, wall), V(u0, v0, wall) };
            var right = new[] { V(u0, v0, 0), V(u1, v0, 0), V(u1, v0, wall), V(u0, v0, wall) };
            p.Face(walls, left);
            p.Face(walls, right);
            if (level == 1) { p.Lines(left, 6, walls.Darken(0.28f), 1.1f); p.Lines(right, 6, walls.Darken(0.35f), 1.1f); }
            else { p.Lines(left, level >= 3 ? 12 : 8, walls.Darken(0.1f), 1f); p.Lines(right, level >= 3 ? 12 : 8, walls.Darken(0.16f), 1f); }
            // A stone footing.
            p.Face(C.Stone, V(u0 - 0.02f, v0, 0), V(u0 - 0.02f, v1, 0), V(u0 - 0.02f, v1, 10), V(u0 - 0.02f, v0, 10));
            p.Face(C.Stone, V(u0, v0 - 0.02f, 0), V(u1, v0 - 0.02f, 0), V(u1, v0 - 0.02f, 10), V(u0, v0 - 0.02f, 10));
            // Corner boards in the trim colour.
            p.Line2(p.P(u0, v0, 0), p.P(u0, v0, wall), 4, trim);
            p.Line2(p.P(u0, v1, 8), p.P(u0, v1, wall), 4, trim.Darken(0.1f));
            p.Line2(p.P(u1, v0, 8), p.P(u1, v0, wall), 4, trim.Darken(0.25f));

            // Windows: one storey, or two on the top level.
            float storey = level >= 3 ? wall / 2 : wall;
            // Places each floor's windows by the storey's height: at level 3 a storey is 142 / 2 =
            // 71, so the ground floor's run from 28.4 to 58.2 and the upper floor's lie 71 higher.
            // The extra window for floor 1 sits above the door, where the ground floor has no room
            // for one.
            for (int floor = 0; floor < (level >= 3 ? 2 : 1); floor++)
            {
                float zb = floor * storey + storey * 0.4f, zt = floor * storey + storey * 0.82f;
                Window(p, false, v0, u0 + 0.4f, u0 + 0.4f + 0.55f, zb, zt, trim, lit: busy, shutters: level >= 2);
                if (level >= 2) Window(p, false, v0, u1 - 0.95f, u1 - 0.4f, zb, zt, trim, lit: busy, shutters: true);
                Window(p, true, u0, v1 - 0.85f, v1 - 0.35f, zb, zt, trim, lit: busy, shutters: level >= 2);
                if (floor == 1) Window(p, true, u0, v0 + 0.55f, v0 + 1.05f, zb, zt, trim, lit: busy, shutters: true);
            }
            // The door takes 78 percent of the storey but stops at 62, so the three levels get
            // about 59.3, 62 and 55.4.
            Door(p, u0, v0 + 0.75f, v0 + 1.2f, Math.Min(storey * 0.78f, 62), level >= 3 ? C.RoofRed.Darken(0.1f) : C.Wood, trim);

            // The roof, ridge along v, with its gable towards the viewer's right.
            p.Gable(u0, v0, u1, v1, wall, wall + rise, false, roof, walls, 0.14f, level + 3);
            // A round window in the gable on the upper levels.
            if (level >= 2)
            {
                var gc = p.P(um, v0 - 0.01f, wall + rise * 0.38f);
                p.Circle2(gc, 10, trim);
                p.Circle2(gc, 7, C.Window);
                p.Line2(gc - new Vector2(5, 0), gc + new Vector2(5, 0), 1.6f, trim);
            }

            // The chimney rises through the near slope, close to the far end.
            float cu = u0 + (um - u0) * 0.55f, cv = v1 - 0.5f;
            // Finds the roof's height under the chimney by following the slope from the eave, 0.14
            // outside u0, to the ridge at um, then goes 6 lower so the foot is sunk into the roof.
            // At level 1 the share is 0.69 / 1.14, about 0.605, so zc is 76 + 38.7 - 6, about
            // 108.7. The 0.14 has to match the overhang passed to Gable.
            float zc = wall + rise * ((cu - u0 + 0.14f) / (um - u0 + 0.14f)) - 6;
            p.BoxAt(cu, cv, 0.17f, 0.17f, zc, wall + rise + 30, C.Stone, C.StoneDark);
            p.BoxAt(cu, cv, 0.21f, 0.21f, wall + rise + 26, wall + rise + 34, C.StoneDark);
            var face = new[] { V(cu - 0.17f, cv - 0.17f, zc), V(cu - 0.17f, cv + 0.17f, zc), V(cu - 0.17f, cv + 0.17f, wall + rise + 26), V(cu - 0.17f, cv - 0.17f, wall + rise + 26) };
            p.Lines(face, 4, C.StoneDark, 1.2f);
            if (busy)
            {
                var top = p.P(cu, cv, wall + rise + 36);
                // Puffs that grow, drift with the wind and thin out as they rise.
                foreach (var (dx, dy, r, a) in new[] { (1f, -8f, 8f, 0.85f), (7f, -22f, 11f, 0.75f), (16f, -40f, 14f, 0.6f), (29f, -62f, 17f, 0.42f), (45f, -86f, 19f, 0.25f) })
                {
                    p.Circle2(top + new Vector2(dx + 2, dy + 2), r, Rgba.Hex("#AEB6C2").WithAlpha(a * 0.7f), 6);
                    p.Circle2(top + new Vector2(dx, dy), r, Rgba.Hex("#F1F4F8").WithAlpha(a), 6);
                    p.Circle2(top + new Vector2(dx - r * 0.3f, dy - r * 0.3f), r * 0.45f, Rgba.White.WithAlpha(a * 0.8f), 4);
                }
            }

            // The porch along the lit side: a deck, posts and a shed roof.
            float pv0 = v0 + 0.45f, pv1 = level >= 2 ? v1 - 0.95f : v1 - 1.0f, pu = u0 - 0.55f;
            // Puts the porch roof's eave at 62 percent of the storey, 58 at most: about 47.1, 58
            // and 44 for the three levels. The porch stands in front of the -u wall, so it is
            // painted after that wall's door and windows.
            float pz = Math.Min(storey * 0.62f, 58);
            p.Box(pu, pv0, u0, pv1, 0, 9, C.Wood, C.WoodLight);
            var deck = new[] { V(pu, pv0, 9), V(u0, pv0, 9), V(u0, pv1, 9), V(pu, pv1, 9) };
            p.Lines(deck, 5, C.Wood.Darken(0.15f), 1f, across: false);
            p.Box(pu - 0.2f, v0 + 0.72f, pu, v0 + 1.23f, 0, 5, C.WoodLight);
            int posts = level >= 2 ? 4 : 3;
            for (int i = 0; i < posts; i++)
            {
                float v = pv0 + 0.05f + (pv1 - pv0 - 0.1f) * i / (posts - 1f);
                p.Post(pu + 0.05f, v, 9, pz, 0.04f, trim);
            }
            // The two rails leave out v0 + 0.72 to v0 + 1.23, the width of the steps, so the way
            // to the door stays open.
            if (level >= 2) p.Rail(V(pu + 0.05f, pv0 + 0.05f, 30), V(pu + 0.05f, v0 + 0.72f, 30), 3, trim);
            if (level >= 2) p.Rail(V(pu + 0.05f, v0 + 1.23f, 30), V(pu + 0.05f, pv1 - 0.05f, 30), 3, trim);
            var porchRoof = new[] { V(pu - 0.1f, pv0 - 0.05f, pz), V(u0, pv0 - 0.05f, pz + 16), V(u0, pv1 + 0.05f, pz + 16), V(pu - 0.1f, pv1 + 0.05f, pz) };
            p.Face(roof, porchRoof);
            p.Shingles(new[] { porchRoof[0], porchRoof[3], porchRoof[2], porchRoof[1] }, 2, roof);
            p.Line2(p.P(pu - 0.1f, pv0 - 0.05f, pz), p.P(pu - 0.1f, pv1 + 0.05f, pz), 3, roof.Darken(0.3f));

            // A flower box under the lit side's window, and the level's flag on the ridge.
            if (level >= 2)
                for (int i = 0; i < 5; i++)
                    p.Circle2(p.P(u0 - 0.04f, v1 - 0.8f + i * 0.1f, storey * 0.36f), 3.2f, i % 2 == 0 ? Rgba.Hex("#FF6B8A") : C.Gold);
            p.Flag(um, v0 + 0.15f, wall + rise - 4, 44 + 6 * level, C.FlagOf(level), level >= 3 ? Rgba.White : null);
        }

        // ------------------------------------------------------------ the breeding pen

        static void BreedingPen(IsoPainter p, int level)
        {
            // Stacks the pen from back to front: floor, far fence, coop, trough, hens, near fence
            // with the gate. The near fence has to stay last, and both fence calls need the same
            // corners, height and wood to join at the shared corners.
            float e = 0.16f;
            var wood = level >= 2 ? C.White : C.Wood;
            Floor(p, e, e, 3 - e, 3 - e, level >= 3 ? C.Straw.Darken(0.05f) : C.Dirt);
            Specks(p, e + 0.1f, e + 0.1f, 3 - e - 0.1f, 3 - e - 0.1f, 5.2f, 40 + 20 * level, level >= 3 ? C.StrawDark : C.Straw, 11, 7);
            Fence(p, e, e, 3 - e, 3 - e, far: true, 30, wood, level >= 3 ? C.Gold : null, picket: level >= 2);

            // The coop at the back corner: a little house on stilts with a ramp.
            float cu0 = 1.55f, cu1 = level >= 3 ? 2.75f : 2.6f, cv0 = 1.55f, cv1 = 2.75f;
            float cz = 18, ch = 36 + 8 * level;
            var body = level switch { 1 => C.WoodLight, 2 => C.Cream, _ => C.RoofRed.Lighten(0.1f) };
            foreach (var (u, v) in new[] { (cu0 + 0.06f, cv0 + 0.06f), (cu1 - 0.06f, cv0 + 0.06f), (cu0 + 0.06f, cv1 - 0.06f) })
                p.Post(u, v, 0, cz, 0.04f, C.WoodDark);
            p.Box(cu0, cv0, cu1, cv1, cz, cz + ch, body);
            var cl = new[] { V(cu0, cv0, cz), V(cu0, cv1, cz), V(cu0, cv1, cz + ch), V(cu0, cv0, cz + ch) };
            p.Lines(cl, 4, body.Darken(0.2f), 1);
            // The hen door with its ramp.
            p.Face(Rgba.Hex("#3A2414"), true, V(cu0 - 0.01f, cv0 + 0.35f, cz + 2), V(cu0 - 0.01f, cv0 + 0.7f, cz + 2), V(cu0 - 0.01f, cv0 + 0.7f, cz + 26), V(cu0 - 0.01f, cv0 + 0.35f, cz + 26));
            // The ramp's low end rests on the floor at 5 and its high end on the door sill at cz +
            // 2. The coop's height carries the upper end along, but a thicker floor means changing
            // the 5.
            var ramp = new[] { V(cu0 - 0.55f, cv0 + 0.38f, 5), V(cu0, cv0 + 0.38f, cz + 2), V(cu0, cv0 + 0.67f, cz + 2), V(cu0 - 0.55f, cv0 + 0.67f, 5) };
            p.Face(C.Wood, ramp);
            p.Lines(ramp, 3, C.WoodDark, 1.2f, across: true);
            Window(p, false, cv0, cu0 + 0.3f, cu0 + 0.65f, cz + ch * 0.35f, cz + ch * 0.8f, Trim(level));
            p.Gable(cu0, cv0, cu1, cv1, cz + ch, cz + ch + 34, true, level >= 2 ? C.RoofRed : Rgba.Hex("#8B5A3C"), body, 0.12f, 2);
            p.Flag(cu0 + 0.2f, (cv0 + cv1) / 2, cz + ch + 30, 34 + 4 * level, C.FlagOf(level), level >= 3 ? Rgba.White : null);

            // A trough and a water dish at the front, and the hens.
            Trough(p, 0.45f, 0.5f, 0.75f, 1.7f, C.Straw, C.Wood);
            p.Cylinder(1.9f, 0.6f, 0.17f, 5, 14, C.Metal, C.Water);
            Hen(p, 1.2f, 1.0f, 5, false, C.Hen);
            Hen(p, 0.95f, 2.1f, 5, true, C.HenBrown);
            if (level >= 2) Hen(p, 2.05f, 1.1f, 5, true, C.Hen);
            if (level >= 3) { Hen(p, 1.5f, 0.55f, 5, false, C.HenBrown); Hen(p, 0.55f, 2.45f, 5, false, C.Hen); }
            Fence(p, e, e, 3 - e, 3 - e, far: false, 30, wood, level >= 3 ? C.Gold : null, picket: level >= 2, gate: true);
        }

        // ------------------------------------------------------------ the hatchery

        static void Hatchery(IsoPainter p, int level, bool busy)
        {
            // A shed open towards -u, with a roof that rises by 30 from front to back at each
            // level. The nest boxes are painted flat on the front wall in tiny steps outwards:
            // 0.01 for the backing, 0.02 for the boxes, 0.03 for birds, eggs and boards, in the
            // order they are drawn.
            float u0 = 0.55f, u1 = 2.55f, v0 = 0.45f, v1 = 2.6f;
            float front = level switch { 1 => 90, 2 => 112, _ => 134 }, back = front + 30;
            var walls = level switch { 1 => Rgba.Hex("#C9834B"), 2 => Rgba.Hex("#D06A4A"), _ => Rgba.Hex("#C4473E") };
            var trim = level >= 3 ? C.Gold : C.White;
            var roof = level >= 3 ? C.RoofGreen.Darken(0.05f) : Rgba.Hex("#6E8C5A");

            // Side wall (gable of the lean-to) and the open front that shows the nest boxes.
            var side = new[] { V(u0, v0, 0), V(u1, v0, 0), V(u1, v0, back), V(u0, v0, front) };
            var face = new[] { V(u0, v0, 0), V(u0, v1, 0), V(u0, v1, front), V(u0, v0, front) };
            p.Face(walls, face);
            p.Face(walls, side);
            p.Lines(side, 7, walls.Darken(0.3f), 1.1f, across: true);
            p.Line2(p.P(u0, v0, 0), p.P(u0, v0, front), 4, trim);
            p.Line2(p.P(u1, v0, 4), p.P(u1, v0, back), 4, trim.Darken(0.2f));
            // A big egg painted on the side wall: the sign of the hatchery.
            var ec = p.P((u0 + u1) / 2 + 0.1f, v0 - 0.01f, front * 0.62f);
            p.Ellipse2(ec, new Vector2(15, 20), trim);
            p.Ellipse2(ec + new Vector2(0, 1), new Vector2(11, 15.5f), q => Rgba.Lerp(Rgba.Hex("#FFF8EC"), Rgba.Hex("#E6CFA5"), Math.Clamp((q.Y - ec.Y + 12) / 28, 0, 1)));

            // The nest boxes: rows of cubbies with straw and eggs, a hen in some.
            int rows = level >= 2 ? 2 : 1, cols = level >= 3 ? 4 : 3;
            float a0 = v0 + 0.18f, a1 = v1 - 0.18f, z0 = 10, z1 = front - 14;
            p.Face(C.WoodDark, true, V(u0 - 0.01f, a0 - 0.05f, z0 - 4), V(u0 - 0.01f, a1 + 0.05f, z0 - 4), V(u0 - 0.01f, a1 + 0.05f, z1 + 4), V(u0 - 0.01f, a0 - 0.05f, z1 + 4));
            // Seeded by level, so a repaint looks the same. A number is drawn just for boxes
            // without a hen, so the busy and idle pictures can differ in where the second eggs
            // lie.
            var rng = new Random(5 + level);
            for (int r = 0; r < rows; r++)
                for (int cI = 0; cI < cols; cI++)
                {
                    // Divides the front evenly, then takes 0.04 off each side of a box and 3 off
                    // its top and bottom. At level 1 the span from 0.63 to 2.42 split in three
                    // puts the boxes about 0.60 apart and makes them 0.52 wide.
                    float ca = a0 + (a1 - a0) * cI / cols + 0.04f, cb = a0 + (a1 - a0) * (cI + 1) / cols - 0.04f;
                    float za = z0 + (z1 - z0) * r / rows + 3, zb = z0 + (z1 - z0) * (r + 1) / rows - 3;
                    p.Face(Rgba.Hex("#2E1C10"), true, V(u0 - 0.02f, ca, za), V(u0 - 0.02f, cb, za), V(u0 - 0.02f, cb, zb), V(u0 - 0.02f, ca, zb));
                    p.Face(C.Straw, true, V(u0 - 0.02f, ca, za), V(u0 - 0.02f, cb, za), V(u0 - 0.02f, cb, za + 9), V(u0 - 0.02f, ca, za + 9));
                    p.Line2(p.P(u0 - 0.02f, ca, za + 9), p.P(u0 - 0.02f, cb, za + 9), 2, C.StrawDark);
                    // Busy puts hens in a checkerboard, idle in places 1, 5 and so on counted
                    // along the rows. That gives 2 of 3 boxes against 1 at level 1, 3 of 6 against
                    // 2 at level 2, and 4 of 8 against 2 at level 3.
                    bool hen = busy ? (r + cI) % 2 == 0 : (r * cols + cI) % 4 == 1;
                    var mid = (ca + cb) / 2;
                    if (hen) Hen(p, u0 - 0.03f, mid, za + 2, cI % 2 == 0, (r + cI) % 3 == 0 ? C.HenBrown : C.Hen, 0.9f);
                    else
                    {
                        Egg(p, u0 - 0.03f, mid - 0.07f, za + 6);
                        if (rng.Next(2) == 0) Egg(p, u0 - 0.03f, mid + 0.08f, za + 6, 0.9f);
                    }
                }
            // Shelf boards between the rows and the posts of the front.
            for (int r = 0; r <= rows; r++)
            {
                float z = z0 + (z1 - z0) * r / rows;
                p.Rail(V(u0 - 0.03f, a0 - 0.05f, z), V(u0 - 0.03f, a1 + 0.05f, z), 4, C.Wood);
            }
            p.Line2(p.P(u0, v1, 0), p.P(u0, v1, front), 4, trim.Darken(0.1f));

            // The lean-to roof, high at the back.
            var roofFace = new[] { V(u0 - 0.14f, v0 - 0.1f, front - 2), V(u0 - 0.14f, v1 + 0.1f, front - 2), V(u1 + 0.08f, v1 + 0.1f, back + 3), V(u1 + 0.08f, v0 - 0.1f, back + 3) };
            p.Face(roof, roofFace);
            p.Lines(new[] { roofFace[0], roofFace[3], roofFace[2], roofFace[1] }, 6, roof.Darken(0.2f), 1.6f, across: true);
            p.Line2(p.P(roofFace[0]), p.P(roofFace[1]), 4, roof.Darken(0.35f));
            p.Line2(p.P(roofFace[0]), p.P(roofFace[3]), 3.5f, roof.Lighten(0.2f));
            // A ridge board along the high edge, in the level's trim.
            p.Line2(p.P(roofFace[3]), p.P(roofFace[2]), 4.5f, trim.Darken(0.1f));

            // A vent on the roof on the upper levels, a warm glow from the boxes when busy, and the flag.
            if (level >= 2)
            {
                float vu = (u0 + u1) / 2 + 0.2f, vv = (v0 + v1) / 2;
                // Works out the roof's height at the vent: (1.2 + 0.18) / 2.3 = 0.6 of the rise of
                // 30, so 130 at level 2. The vent's box starts 6 below that, sunk into the roof.
                float vz = front + (back - front) * ((vu - u0 + 0.18f) / (u1 - u0 + 0.3f));
                p.BoxAt(vu, vv, 0.22f, 0.22f, vz - 6, vz + 22, trim);
                p.Face(roof.Darken(0.1f), V(vu - 0.3f, vv - 0.3f, vz + 20), V(vu + 0.3f, vv - 0.3f, vz + 20), V(vu, vv, vz + 38));
                p.Face(roof, V(vu - 0.3f, vv - 0.3f, vz + 20), V(vu - 0.3f, vv + 0.3f, vz + 20), V(vu, vv, vz + 38));
            }
            if (busy) p.Ellipse2(p.P(u0 - 0.05f, (v0 + v1) / 2, front * 0.45f), new Vector2(60, 44), C.WindowLit.WithAlpha(0.22f), 24);
            p.Flag(u1 - 0.1f, v0 + 0.1f, back, 40 + 4 * level, C.FlagOf(level), level >= 3 ? Rgba.White : null);
        }

        // ------------------------------------------------------------ the brooder

        static void Brooder(IsoPainter p, int level, bool busy)
        {
            // Sets the chicks between two pairs of walls: far lamp post, floor and far walls
            // first, then light and chicks, then the near walls with their mesh, and at last the
            // beam, lamps, near post and canopy, which stand above the box. The frame rises with
            // level (142, 152, 162) but the lamps hang at 88, so their wires get longer.
            float u0 = 0.45f, u1 = 2.55f, v0 = 0.45f, v1 = 2.55f;
            float h = 34;
            var wood = level >= 3 ? C.White : C.WoodLight;
            int lamps = level;

            // The frame that holds the lamps: a post at each end of a beam along the box, under a little roof.
            float frameZ = 132 + 10 * level;
            float mu = (u0 + u1) / 2;
            p.Post(mu, v1 - 0.04f, 0, frameZ, 0.06f, C.WoodDark);

            // The box: straw floor, low walls, chicks under the lamps.
            p.Box(u0, v0, u1, v1, 0, 6, wood.Darken(0.2f), C.Straw);
            Specks(p, u0 + 0.1f, v0 + 0.1f, u1 - 0.1f, v1 - 0.1f, 6.2f, 60, C.StrawDark, 7, 6);
            p.Face(wood, V(u0, v1, 0), V(u1, v1, 0), V(u1, v1, h), V(u0, v1, h));
            p.Face(wood, V(u1, v0, 0), V(u1, v1, 0), V(u1, v1, h), V(u1, v0, h));

            // The warm pools of light on the straw.
            var lampsAt = new List<(float u, float v)>();
            for (int i = 0; i < lamps; i++)
            {
                // One lamp hangs in the middle at v = 1.5 and is handled apart, since lamps - 1
                // would be zero. Two go to 0.95 and 2.05, three to 0.95, 1.5 and 2.05. The same
                // list serves the light pools and the lamps, which keeps each pool under its lamp.
                float t = lamps == 1 ? 0.5f : i / (lamps - 1f);
                lampsAt.Add((mu, lamps == 1 ? 1.5f : 0.95f + 1.1f * t));
            }
            foreach (var (lu, lv) in lampsAt)
            {
                p.GroundEllipse(lu, lv, busy ? 0.75f : 0.6f, C.Lamp.WithAlpha(busy ? 0.5f : 0.35f), 6.5f, 16);
                p.GroundEllipse(lu, lv, 0.32f, C.WindowLit.WithAlpha(busy ? 0.55f : 0.4f), 6.5f, 10);
            }
            var chicks = new[] { (1.1f, 1.0f), (1.45f, 1.25f), (1.8f, 0.9f), (1.3f, 1.7f), (1.75f, 1.9f), (1.0f, 2.1f), (2.0f, 1.5f), (1.55f, 2.25f), (0.95f, 1.45f) };
            int shown = 4 + 2 * level;
            // Levels 1, 2 and 3 ask for 6, 8 and 10 chicks; the list holds 9, so the second test
            // ends the loop there.
            for (int i = 0; i < shown && i < chicks.Length; i++) Chick(p, chicks[i].Item1, chicks[i].Item2, 6, i % 2 == 0);

            // The near walls with a wire mesh above them.
            var nl = new[] { V(u0, v0, 0), V(u0, v1, 0), V(u0, v1, h), V(u0, v0, h) };
            var nr = new[] { V(u0, v0, 0), V(u1, v0, 0), V(u1, v0, h), V(u0, v0, h) };
            p.Face(wood, nl);
            p.Face(wood, nr);
            p.Lines(nl, 2, wood.Darken(0.3f), 1.1f);
            p.Lines(nr, 2, wood.Darken(0.35f), 1.1f);
            var mesh = C.Metal.WithAlpha(0.75f);
            float mz = h + 26;
            foreach (var (a, b) in new[] { (V(u0, v0, h), V(u0, v1, h)), (V(u0, v0, h), V(u1, v0, h)) })
            {
                for (int i = 0; i <= 10; i++)
                {
                    var q = Vector3.Lerp(a, b, i / 10f);
                    p.Line2(p.P(q), p.P(q + new Vector3(0, 0, 26)), 1.1f, mesh);
                }
                p.Line2(p.P(a + new Vector3(0, 0, 13)), p.P(b + new Vector3(0, 0, 13)), 1.1f, mesh);
                p.Rail(a + new Vector3(0, 0, 26), b + new Vector3(0, 0, 26), 3, wood);
            }
            p.Rail(V(u1, v0, mz), V(u1, v1, mz), 3, wood);
            p.Rail(V(u0, v1, mz), V(u1, v1, mz), 3, wood);
            foreach (var (u, v) in new[] { (u0, v0), (u1, v0), (u0, v1) }) p.Post(u, v, 0, mz + 2, 0.045f, wood.Darken(0.1f));

            // The beam and the lamps hanging from it.
            p.Rail(V(mu, v0 + 0.04f, frameZ), V(mu, v1 - 0.04f, frameZ), 5, C.WoodDark);
            foreach (var (lu, lv) in lampsAt)
            {
                float lz = 88;
                var hang = p.P(lu, lv, frameZ);
                var shade = p.P(lu, lv, lz);
                // The wire runs up to the beam over the lamp.
                p.Line2(shade, hang, 1.6f, Palette.DarkText);
                if (busy) p.Circle2(shade + new Vector2(0, 10), 34, C.Lamp.WithAlpha(0.28f), 22);
                p.Circle2(shade + new Vector2(0, 10), 14, C.WindowLit.WithAlpha(busy ? 0.95f : 0.8f), 4);
                p.Canvas.Fill(q => Canvas.PolygonSdf(q, new[] { shade + new Vector2(-5, -6), shade + new Vector2(5, -6), shade + new Vector2(16, 8), shade + new Vector2(-16, 8) }),
                    q => Rgba.Lerp(Rgba.Hex("#C94A2E"), Rgba.Hex("#8A2E1C"), Math.Clamp((q.X - shade.X + 16) / 32, 0, 1)), UIRect.FromCenter(shade, new(40, 24)));
                p.Ellipse2(shade + new Vector2(0, 8), new Vector2(16, 3.5f), Rgba.Hex("#FFE9A8"));
            }
            // Stands at the near end of the beam, in front of the lamps, so it waits until they
            // are painted.
            p.Post(mu, v0 + 0.04f, 0, frameZ, 0.06f, C.WoodDark);
            var canopy = level switch { 1 => C.CanvasDark, 2 => C.RoofRed, _ => C.RoofRed.Darken(0.05f) };
            p.Gable(mu - 0.5f, v0 - 0.02f, mu + 0.5f, v1 + 0.02f, frameZ - 4, frameZ + 26, false, canopy, Trim(level), 0.06f, 2);
            p.Flag(mu, v0 + 0.1f, frameZ + 22, 30 + 4 * level, C.FlagOf(level), level >= 3 ? Rgba.White : null);
        }

        // ------------------------------------------------------------ the teepee

        static void Teepee(IsoPainter p, int level)
        {
            // Works mostly in canvas pixels: the base is an ellipse round baseC and the tip a
            // point at apex. A circle on the ground turns into an ellipse half as high as wide;
            // 1.41 is about sqrt(2), the most that u + v or u - v reaches on a unit circle. At
            // level 1, r is 0.86 and the half axes are about 77.6 and 38.8.
            float cu = 1, cv = 1;
            float r = 0.78f + 0.08f * level, height = 120 + 28 * level;
            var cloth = level switch { 1 => C.Canvas, 2 => Rgba.Hex("#F1D9B0"), _ => Rgba.Hex("#F6E7C8") };
            var band = level switch { 1 => Rgba.Hex("#B5523B"), 2 => Rgba.Hex("#2F7DE1"), _ => C.Gold };
            var apex = p.P(cu, cv, height);
            var baseC = p.P(cu, cv, 0);
            var rad = new Vector2(r * 64 * 1.41f, r * 32 * 1.41f);

            // Poles crossing above the apex.
            foreach (var dx in new[] { -16f, -6f, 7f, 17f })
                p.Line2(apex + new Vector2(dx * 0.2f, 6), apex + new Vector2(dx, -26 - MathF.Abs(dx) * 0.3f), 3, C.WoodDark);

            // The cone: a triangle to the apex over the base's ellipse, lit from the left.
            Rgba Cloth(Vector2 q)
            {
                float t = Math.Clamp((q.X - (baseC.X - rad.X)) / (2 * rad.X), 0, 1);
                return Rgba.Lerp(cloth.Lighten(0.2f), cloth.Darken(0.3f), MathF.Pow(t, 1.2f));
            }
            var cone = new[] { apex, baseC + new Vector2(rad.X, 0), baseC - new Vector2(rad.X, 0) };
            // Joins the base ellipse to the triangle, so the foot is round and the sides straight.
            // Band reuses this distance to stay inside the cone, so a new outline here carries
            // over to the bands.
            float ConeSdf(Vector2 q) => MathF.Min(Canvas.EllipseSdf(q, baseC, rad), MathF.Max(Canvas.PolygonSdf(q, cone), q.Y - baseC.Y));
            p.Canvas.Fill(ConeSdf, Cloth, UIRect.FromEdges(baseC.X - rad.X - 3, apex.Y - 3, baseC.X + rad.X + 3, baseC.Y + rad.Y + 3));
            // Seams from the apex.
            foreach (var t in new[] { -0.7f, -0.3f, 0.15f, 0.55f })
            {
                // Ends each seam on the front of the base ellipse: at t the edge lies rad.Y *
                // sqrt(1 - t * t) below the centre, so t = -0.7 gives about 0.71 of rad.Y. t has
                // to stay between -1 and 1, or the root has no value.
                var foot = baseC + new Vector2(rad.X * t, rad.Y * MathF.Sqrt(1 - t * t));
                p.Line2(apex, foot, 1.2f, cloth.Darken(0.25f).WithAlpha(0.7f));
            }
            // Painted bands round the cone (the front arcs of two rings), zigzags on the top level.
            float FrontArc(float x, float f)
            {
                // Gives the Y of a ring's front edge at column x, for a ring the fraction f of the
                // way up. The ring shrinks with 1 - f: half way up it is half as wide and half as
                // deep. Columns outside the ring are held to its ends, and MathF.Max(half, 1)
                // covers f = 1, where the width is zero.
                var c = Vector2.Lerp(baseC, apex, f);
                float half = rad.X * (1 - f);
                float t = Math.Clamp((x - c.X) / MathF.Max(half, 1), -1, 1);
                return c.Y + rad.Y * (1 - f) * MathF.Sqrt(1 - t * t);
            }
            void Band(float f0, float f1, Rgba colour, bool zig)
            {
                p.Canvas.Fill(q =>
                {
                    // Y grows downwards, so the band is what lies above the ring at f0 and below
                    // the ring at f1; the maximum keeps the pixels that pass both tests and lie in
                    // the cone.
                    float lower = FrontArc(q.X, f0), upper = FrontArc(q.X, f1);
                    // Adds a triangle wave between -4 and 4 that repeats every 2 / 0.16 = 12.5
                    // pixels. Adding 2 and taking the remainder again keeps the phase from going
                    // negative, as % in C# keeps the sign of X. The band's lower edge stays
                    // smooth.
                    if (zig) upper += MathF.Abs(((q.X * 0.16f) % 2 + 2) % 2 - 1) * 8 - 4;
                    return MathF.Max(ConeSdf(q), MathF.Max(q.Y - lower, upper - q.Y));
                }, q => Rgba.Lerp(colour.Lighten(0.15f), colour.Darken(0.35f), Math.Clamp((q.X - (baseC.X - rad.X)) / (2 * rad.X), 0, 1)),
                    UIRect.FromEdges(baseC.X - rad.X - 2, apex.Y, baseC.X + rad.X + 2, baseC.Y + rad.Y + 2));
            }
            Band(0.12f, 0.2f, band, false);
            if (level >= 2) Band(0.5f, 0.56f, band, false);
            if (level >= 3) Band(0.26f, 0.34f, Rgba.Hex("#C4473E"), true);

            // The door flap, open, facing the viewer.
            var door0 = baseC + new Vector2(-rad.X * 0.22f, rad.Y * 0.97f);
            // Both feet of the door lie on the front of the base ellipse: sqrt(1 - 0.22²) is about
            // 0.975 and sqrt(1 - 0.28²) is 0.96. A wider door needs new Y factors.
            var door1 = baseC + new Vector2(rad.X * 0.28f, rad.Y * 0.96f);
            var doorTop = Vector2.Lerp(baseC + new Vector2(0, rad.Y), apex, 0.42f);
            p.Poly2(Rgba.Hex("#3A2414"), new[] { door0, doorTop, door1 });
            p.Poly2(cloth.Darken(0.12f), new[] { door0 + new Vector2(-2, 0), doorTop + new Vector2(-2, 2), door0 + new Vector2(-14, -6) });
            p.Line2(doorTop, door1, 2, cloth.Darken(0.3f));
            // Pegs at the foot and the flag on top.
            foreach (var t in new[] { -0.85f, -0.45f, 0.6f, 0.9f })
                p.Circle2(baseC + new Vector2(rad.X * t * 1.04f, rad.Y * MathF.Sqrt(1 - t * t) * 1.04f), 2.4f, C.WoodDark);
            p.Flag(cu + 0.02f, cv + 0.02f, height + 20, 26 + 4 * level, C.FlagOf(level), level >= 3 ? Rgba.White : null);
        }

        // ------------------------------------------------------------ the four training pens

        /// <summary>The fly pen: a tall netted run with perches at several heights for flying up.</summary>
        static void FlyPen(IsoPainter p, int level)
        {
            // e is the near edge and a the far one in a footprint 3 wide. The far net comes first,
            // then perches, tower and birds, then the near net, and each net reaches from the
            // ground to tall, which is 125, 140 or 155.
            float e = 0.18f, a = 3 - e;
            float tall = 110 + 15 * level;
            var post = level >= 2 ? C.White : C.Wood;
            var net = Rgba.Hex("#2E5F3A").WithAlpha(0.55f);
            Floor(p, e, e, a, a, C.GrassDark.Lighten(0.05f));
            Specks(p, e + 0.1f, e + 0.1f, a - 0.1f, a - 0.1f, 5.2f, 30, C.GrassLight, 3, 6);
            // Far corner posts and the net on the two far sides.
            foreach (var (u, v) in new[] { (a, a), (e, a), (a, e) }) p.Post(u, v, 0, tall, 0.05f, post);
            foreach (var (s, t) in new[] { (V(e, a, 0), V(a, a, 0)), (V(a, e, 0), V(a, a, 0)) })
            {
                // Each side gets thirteen upright lines and, in the next loop, seven level ones; j
                // = 7 lands on tall itself, so the net closes at the top.
                for (int i = 0; i <= 12; i++) { var q = Vector3.Lerp(s, t, i / 12f); p.Line2(p.P(q), p.P(q + new Vector3(0, 0, tall)), 1, net); }
                for (int j = 1; j <= 7; j++) { var dz = new Vector3(0, 0, tall * j / 7f); p.Line2(p.P(s + dz), p.P(t + dz), 1, net); }
            }
            // Perches: poles with bars, more and higher by level.
            var perches = new List<(float u, float v, float h)> { (1.7f, 1.8f, 70) };
            if (level >= 2) perches.Add((2.25f, 1.1f, 95));
            if (level >= 3) perches.Add((1.0f, 2.3f, 112));
            // Paints the perch with the largest u + v first. Each gets bars at a third, two thirds
            // and the full height, so the first one has them at about 23.3, 46.7 and 70.
            foreach (var (u, v, h) in perches.OrderByDescending(x => x.u + x.v))
            {
                p.Post(u, v, 5, h, 0.04f, C.WoodDark);
                for (int k = 1; k <= 3; k++)
                {
                    float z = h * k / 3f;
                    p.Rail(V(u - 0.28f, v + 0.05f, z), V(u + 0.28f, v - 0.05f, z), 3.5f, C.Wood);
                }
            }
            // A perch tower with a platform on the top level.
            if (level >= 3)
            {
                p.Box(0.55f, 0.95f, 0.95f, 1.35f, 5, 80, C.Wood, C.WoodLight);
                p.Box(0.5f, 0.9f, 1.0f, 1.4f, 80, 86, C.WoodLight);
            }
            // Stands on the top bar of the first perch, which is why the position repeats 1.7, 1.8
            // and 70; moving that perch means moving the bird.
            Rooster(p, 1.7f + 0.05f, 1.8f - 0.02f, 70, true);
            Rooster(p, 1.05f, 0.7f, 5, false);
            // Near posts and net, thinner so the birds show through.
            p.Post(e, e, 0, tall, 0.05f, post);
            foreach (var (s, t) in new[] { (V(e, e, 0), V(e, a, 0)), (V(e, e, 0), V(a, e, 0)) })
            {
                for (int i = 0; i <= 12; i++) { var q = Vector3.Lerp(s, t, i / 12f); p.Line2(p.P(q), p.P(q + new Vector3(0, 0, tall)), 0.9f, net.WithAlpha(0.22f)); }
                for (int j = 1; j <= 7; j++) { var dz = new Vector3(0, 0, tall * j / 7f); p.Line2(p.P(s + dz), p.P(t + dz), 0.9f, net.WithAlpha(0.22f)); }
                p.Rail(s + new Vector3(0, 0, tall), t + new Vector3(0, 0, tall), 4, post);
            }
            p.Rail(V(e, a, tall), V(a, a, tall), 4, post);
            p.Rail(V(a, e, tall), V(a, a, tall), 4, post);
            p.Flag(a, a, tall, 28 + 4 * level, FarmArt.PlateTint(FarmArt.IconFlyPen).Darken(0.15f), level >= 3 ? C.Gold : null);
            LevelPips(p, e, e, tall, level);
        }

        /// <summary>The round pen: a circular corral of sand with a ring fence and a post in the middle.</summary>
        static void RoundPen(IsoPainter p, int level)
        {
            // At level 3 the radius is 1.44, so the ring spans 0.06 to 2.94 and still fits a
            // footprint of 3; one more step, 1.52, would cross the edge.
            float cu = 1.5f, cv = 1.5f, r = 1.2f + 0.08f * level;
            var wood = level >= 2 ? C.White : C.Wood;
            var accent = FarmArt.PlateTint(FarmArt.IconRoundPen);
            // The sand floor, a little raised.
            var c0 = p.P(cu, cv, 0); var c1 = p.P(cu, cv, 5);
            var rad = new Vector2(r * 64 * 1.41f, r * 32 * 1.41f);
            p.Ellipse2(c0, rad, C.DirtDark);
            // Fills the gap between the lower and the raised ellipse at the left and right ends,
            // so the two read as one disc 5 high.
            p.Poly2(C.DirtDark, new[] { c0 - new Vector2(rad.X, 0), c1 - new Vector2(rad.X, 0), c1 + new Vector2(rad.X, 0), c0 + new Vector2(rad.X, 0) });
            p.Ellipse2(c1, rad, q => Rgba.Lerp(C.Path.Lighten(0.1f), C.Path.Darken(0.08f), Math.Clamp((q.X - c1.X + rad.X) / (2 * rad.X), 0, 1)));
            p.Ellipse2(c1, rad * 0.62f, C.PathEdge.WithAlpha(0.35f));
            p.Ellipse2(c1, rad * 0.56f, C.Path.Darken(0.02f));

            int posts = 16;
            void Ring(bool far)
            {
                // Collects the posts and paints one half of the fence. cos + sin tells how far
                // back a post stands, positive for the far half; a rail goes by the sum of its two
                // posts, so each rail and post is painted in exactly one of the two calls. The
                // index wraps with % posts to close the ring.
                var pts = new List<(float u, float v, float depth)>();
                for (int i = 0; i < posts; i++)
                {
                    float ang = i * MathF.Tau / posts;
                    float u = cu + r * MathF.Cos(ang), v = cv + r * MathF.Sin(ang);
                    pts.Add((u, v, MathF.Cos(ang) + MathF.Sin(ang)));
                }
                for (int i = 0; i < posts; i++)
                {
                    var (ua, va, da) = pts[i]; var (ub, vb, db) = pts[(i + 1) % posts];
                    if ((da + db > 0) != far) continue;
                    foreach (var z in level >= 3 ? new[] { 12f, 24f, 36f } : new[] { 16f, 32f })
                        p.Rail(V(ua, va, z), V(ub, vb, z), 4, level >= 2 && z > 30 ? accent.Darken(0.1f) : wood.Darken(0.05f));
                }
                foreach (var (u, v, d) in pts.OrderByDescending(x => x.depth))
                    if ((d > 0) == far) p.Post(u, v, 0, 42, 0.05f, wood);
            }
            Ring(far: true);
            // The middle post with a lead rope, and a bird on its run.
            p.Post(cu, cv, 5, 50 + 12 * level, 0.06f, C.WoodDark);
            p.Circle2(p.P(cu, cv, 52 + 12 * level), 4, level >= 3 ? C.Gold : C.WoodLight);
            // The rope runs from z = 60 at the post to 22 beside the bird painted next; their
            // offsets, -0.6 and 0.35 against -0.62 and 0.36, have to move together.
            p.Line2(p.P(cu, cv, 60), p.P(cu - 0.6f, cv + 0.35f, 22), 1.4f, C.Straw.Darken(0.3f));
            Rooster(p, cu - 0.62f, cv + 0.36f, 5, false);
            if (level >= 2) Rooster(p, cu + 0.45f, cv - 0.6f, 5, true);
            Ring(far: false);
            if (level >= 3)
            {
                // Bunting from the middle post to the ring.
                var top = p.P(cu, cv, 70);
                foreach (var (tu, tv) in new[] { (cu - r, cv), (cu, cv - r) })
                {
                    var end = p.P(tu, tv, 42);
                    for (int i = 1; i < 6; i++)
                    {
                        var q = Vector2.Lerp(top, end, i / 6f) + new Vector2(0, MathF.Sin(i / 6f * MathF.PI) * 8);
                        p.Poly2(i % 2 == 0 ? accent : C.Gold, new[] { q + new Vector2(-4, 0), q + new Vector2(4, 0), q + new Vector2(0, 8) });
                    }
                    p.Line2(top, end, 1, Palette.DarkText.WithAlpha(0.5f));
                }
            }
            p.Flag(cu, cv, 50 + 12 * level, 26 + 4 * level, accent.Darken(0.1f), level >= 3 ? C.Gold : null);
            // 0.71 is about the cosine of 45 degrees, so the studs land on the post nearest the
            // viewer: number 10, at 225 degrees.
            LevelPips(p, cu - r * 0.71f, cv - r * 0.71f, 42, level);
        }

        /// <summary>The scratch pen: a low board fence round deep straw and leaf litter, a bale and a pile to scratch through.</summary>
        static void ScratchPen(IsoPainter p, int level)
        {
            float e = 0.18f, a = 3 - e;
            var boards = level >= 2 ? C.White : C.Wood;
            var accent = FarmArt.PlateTint(FarmArt.IconScratchPen);
            Floor(p, e, e, a, a, C.Straw.Darken(0.12f));
            Specks(p, e + 0.05f, e + 0.05f, a - 0.05f, a - 0.05f, 5.2f, 130, C.StrawDark, 21, 8);
            Specks(p, e + 0.05f, e + 0.05f, a - 0.05f, a - 0.05f, 5.2f, 50, Rgba.Hex("#D98A3A"), 22, 5);
            void Wall(Vector3 s, Vector3 t)
            {
                // Builds a board wall 22 high on the line from s to t. The far pair is painted
                // before the litter and the birds and the near pair after them, so the birds stand
                // inside.
                var face = new[] { s, t, t + new Vector3(0, 0, 22), s + new Vector3(0, 0, 22) };
                p.Face(boards, face);
                p.Lines(face, 2, boards.Darken(0.25f), 1.1f);
                p.Rail(s + new Vector3(0, 0, 22), t + new Vector3(0, 0, 22), 3, boards.Lighten(0.1f));
            }
            Wall(V(e, a, 0), V(a, a, 0));
            Wall(V(a, e, 0), V(a, a, 0));
            // A shelter over the back corner on the top level.
            if (level >= 3)
            {
                foreach (var (u, v) in new[] { (1.8f, 2.8f), (2.8f, 1.8f), (2.8f, 2.8f) }) p.Post(u, v, 0, 70, 0.04f, C.WoodDark);
                var roofF = new[] { V(1.6f, 1.6f, 72), V(2.95f, 1.6f, 84), V(2.95f, 2.95f, 92), V(1.6f, 2.95f, 80) };
                p.Face(accent.Darken(0.25f), roofF);
                p.Lines(roofF, 4, accent.Darken(0.45f), 1.3f, across: true);
            }
            // The mound of litter, the bale, grain, and birds scratching.
            p.GroundEllipse(2.1f, 2.05f, 0.55f, C.DirtDark, 5);
            p.GroundEllipse(2.1f, 2.05f, 0.45f, Rgba.Hex("#8A5A30"), 9);
            Specks(p, 1.8f, 1.75f, 2.4f, 2.35f, 11, 25, Rgba.Hex("#D98A3A"), 5, 6);
            HayBale(p, 2.3f, 0.8f, 0.22f, 0.36f, 5, 28);
            if (level >= 2) HayBale(p, 2.3f, 0.8f, 0.2f, 0.32f, 33, 24);
            Rooster(p, 1.2f, 1.5f, 5, false);
            if (level >= 2) Rooster(p, 1.55f, 0.75f, 5, true);
            p.GroundEllipse(1.35f, 1.55f, 0.18f, C.DirtDark.WithAlpha(0.5f), 5.5f, 4);
            Wall(V(e, e, 0), V(e, a, 0));
            Wall(V(e, e, 0), V(a, e, 0));
            // A rake leaning on the near wall.
            p.Line2(p.P(e - 0.05f, 2.1f, 0), p.P(e - 0.05f, 2.5f, 60), 2.4f, C.WoodDark);
            var head = p.P(e - 0.05f, 2.5f, 60);
            p.Line2(head + new Vector2(-10, -4), head + new Vector2(10, 4), 3, C.Metal);
            // Spaces five tines along the rake's head: 1.6 down per 4 across is the head's own
            // slope of 4 in 10, so they start on it.
            for (int i = -2; i <= 2; i++) p.Line2(head + new Vector2(i * 4, i * 1.6f), head + new Vector2(i * 4, i * 1.6f - 8), 1.5f, C.Metal);
            p.Flag(e, e, 22, 38 + 4 * level, accent.Darken(0.1f), level >= 3 ? C.Gold : null);
            LevelPips(p, e, a, 22, level);
        }

        /// <summary>The square pen: a raised sparring ring with padded corner posts and ropes.</summary>
        static void SquarePen(IsoPainter p, int level)
        {
            // h is the height of the platform; birds, posts and ropes start from it, so changing
            // it lifts the whole ring. The steps beside it have a fixed height of 7, half of h.
            float e = 0.3f, a = 3 - e, h = 14;
            var accent = FarmArt.PlateTint(FarmArt.IconSquarePen);
            var mat = level switch { 1 => C.Plank, 2 => Rgba.Hex("#5B86C4"), _ => Rgba.Hex("#3F6FB5") };
            var apron = level >= 2 ? Rgba.Hex("#2E4466") : C.Wood;
            // The platform with its apron and the mat.
            p.Box(e - 0.08f, e - 0.08f, a + 0.08f, a + 0.08f, 0, h, apron, mat);
            var front = new[] { V(e - 0.08f, e - 0.08f, 0), V(a + 0.08f, e - 0.08f, 0), V(a + 0.08f, e - 0.08f, h), V(e - 0.08f, e - 0.08f, h) };
            if (level == 1) p.Lines(front, 1, C.WoodDark, 1.1f);
            p.Face(mat.Lighten(0.12f), true, V(e + 0.25f, e + 0.25f, h + 0.2f), V(a - 0.25f, e + 0.25f, h + 0.2f), V(a - 0.25f, a - 0.25f, h + 0.2f), V(e + 0.25f, a - 0.25f, h + 0.2f));
            if (level >= 2)
            {
                var cc = p.P(1.5f, 1.5f, h + 0.5f);
                p.Ellipse2(cc, new Vector2(46, 23), Rgba.White.WithAlpha(0.5f));
                p.Ellipse2(cc, new Vector2(41, 20.5f), mat.Lighten(0.12f));
            }
            // Steps up to the ring.
            p.Box(e - 0.4f, 1.3f, e - 0.08f, 1.7f, 0, 7, C.WoodLight);
            float top = h + 40 + 6 * level;
            var rope = level >= 3 ? C.Gold : Rgba.White;
            void Corner(float u, float v, Rgba pad)
            {
                p.Post(u, v, h, top, 0.05f, C.Metal);
                p.BoxAt(u, v, 0.07f, 0.07f, h + 10, top - 4, pad.Darken(0.05f), pad.Lighten(0.2f));
            }
            void Ropes(Vector2 s, Vector2 t)
            {
                int n = level >= 2 ? 3 : 2;
                for (int k = 1; k <= n; k++)
                {
                    // Spreads n ropes evenly so that the last lies 6 below the post's top. At
                    // level 1 top is 60 and the ropes lie at 34 and 54; at level 2 top is 66 and
                    // they lie at about 29.3, 44.7 and 60.
                    float z = h + (top - h - 6) * k / n;
                    p.Rail(V(s.X, s.Y, z), V(t.X, t.Y, z), 2.8f, k == n && level >= 2 ? Palette.Red : rope);
                }
            }
            // Far corners and ropes, birds, near ropes, nearest corner: this order puts the birds
            // between the ropes. Corner(e, e) is left for last, so its pad covers the ends of the
            // two near ropes.
            Corner(a, a, accent);
            Corner(e, a, Palette.Blue);
            Corner(a, e, Palette.Red);
            Ropes(new(e, a), new(a, a));
            Ropes(new(a, e), new(a, a));
            Rooster(p, 1.25f, 1.7f, h, false);
            Rooster(p, 1.85f, 1.15f, h, true);
            Ropes(new(e, e), new(e, a));
            Ropes(new(e, e), new(a, e));
            Corner(e, e, accent);
            // Banner over the far side on the top level.
            if (level >= 3)
            {
                p.Line2(p.P(e, a, top), p.P(a, a, top + 26), 2, C.Metal);
                p.Line2(p.P(a, e, top), p.P(a, a, top + 26), 2, C.Metal);
                // Lists the band's upper edge one way and its lower edge back again, each lower
                // point 12 under its partner, so the outline doesn't cross itself.
                p.Poly2(accent, new[] { p.P(e + 0.5f, a, top + 20), p.P(a, a, top + 34), p.P(a, e + 0.5f, top + 20), p.P(a, e + 0.5f, top + 8), p.P(a, a, top + 22), p.P(e + 0.5f, a, top + 8) });
            }
            p.Flag(a, e, top, 24 + 4 * level, accent.Darken(0.1f), level >= 3 ? C.Gold : null);
            LevelPips(p, e, e, top, level);
        }

        /// <summary>Small gold studs on a corner post, one per level, so a pen's level reads even from afar.</summary>
        static void LevelPips(IsoPainter p, float u, float v, float z, int level)
        {
            // Counts downwards from 10 below z in steps of 10: a post 155 tall at level 3 carries
            // studs at 145, 135 and 125. Level 0 or less paints none. The gold disc is smaller and
            // set 0.8 up and to the left, which leaves a dark edge at the lower right.
            for (int i = 0; i < level; i++)
            {
                var c = p.P(u, v, z - 10 - i * 10);
                p.Circle2(c, 4.2f, C.GoldDark);
                p.Circle2(c + new Vector2(-0.8f, -0.8f), 3f, C.Gold);
            }
        }

        // ------------------------------------------------------------ the infirmary

        static void Infirmary(IsoPainter p)
        {
            // Takes neither level nor busy, so the infirmary has one picture, though level still
            // changes its shadow. The cross is two boxes joined by MathF.Min, centred at 55
            // percent of the height of the wall facing -v; its bounds of 32 leave 3 beyond the
            // arms' 26 on each side. The wall's box comes first, as door and cross lie on it.
            float u0 = 0.3f, u1 = 1.7f, v0 = 0.3f, v1 = 1.7f, wall = 70;
            p.Box(u0, v0, u1, v1, 0, wall, C.White);
            Door(p, u0, v0 + 0.45f, v0 + 0.85f, 48, Rgba.Hex("#5B86C4"), C.White);
            var cc = p.P((u0 + u1) / 2, v0 - 0.01f, wall * 0.55f);
            p.Canvas.Fill(q => MathF.Min(Canvas.RoundedRectSdf(q, UIRect.FromCenter(cc, new(26, 8)), 1.5f), Canvas.RoundedRectSdf(q, UIRect.FromCenter(cc, new(8, 26)), 1.5f)), _ => Palette.Red, UIRect.FromCenter(cc, new(32, 32)));
            p.Gable(u0, v0, u1, v1, wall, wall + 40, true, C.RoofGreen, C.White, 0.1f, 3);
        }
    }
}
