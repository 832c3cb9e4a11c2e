/*
 * Draws the farm panels' small pictures in code and hands them out as sprites of one shared atlas.
 * The first call to Register or Sprite, or the first read of Atlas, runs Make, which gives each
 * listed sprite name a size and a paint callback and then registers the atlas. Badges go through
 * PaintBadge, which takes colour and glyph from BadgeOf. Shapes are distance functions, negative
 * inside, so Min joins two shapes and Max keeps their overlap. Y grows downwards, and glyph
 * offsets are pixels about a centre, multiplied by the scale k.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Engine.UI.Canvas;

namespace Talonvale.Farm
{
    /// <summary>
    /// Paints the building panels' pictures (<see cref="FarmPanelSprites"/>) into the atlas "FarmPanelArt": the
    /// thumbnails' state badges as small round discs in the state's colour (gold to collect, blue idle or ready, green
    /// ready, orange hungry, red critical, grey empty, dusk dead) with a white glyph, "NoState" as an empty picture,
    /// and "Equip" as the dashed slot a booster goes into.
    /// </summary>
    public static class FarmPanelArt
    {
        public const string AtlasName = "FarmPanelArt";
        /// <summary>
        /// PaintBadge derives the disc from BadgeSize but draws glyphs at scale 1, so a larger
        /// badge alone would leave its glyph at the old size.
        /// </summary>
        public const int BadgeSize = 52, EquipSize = 96;

        static readonly Rgba Gold = Rgba.Hex("#F5B82E"), Blue = Rgba.Hex("#2F7DE1"), Green = Rgba.Hex("#3CB371"),
            Orange = Rgba.Hex("#F28A1E"), Red = Rgba.Hex("#E0413A"), Grey = Rgba.Hex("#8A93A3"), Dusk = Rgba.Hex("#5A5F6E"),
            Purple = Rgba.Hex("#8E5BD6");

        /// <summary>
        /// Make waits for the first read of Value, by which time the static colours have been set,
        /// including Ink and Shade declared further down. Later reads return the same atlas.
        /// </summary>
        static readonly Lazy<Atlas> atlas = new(Make);

        public static Atlas Atlas => atlas.Value;

        /// <summary>Makes sure the panels' sprites are registered before a panel names them.</summary>
        public static void Register() => _ = Atlas;

        /// <summary>
        /// A sprite of this atlas: the main menu's badges and the game's icons hold pictures of the same names, so a
        /// panel's sprite names its atlas.
        /// </summary>
        public static Sprite Sprite(Component parent, string name, string sprite, Vector2 at, Vector2 size, int depth = 0)
        {
            Register();
            var s = parent.Sprite(name, sprite, at, size, depth: depth);
            s.Atlas = AtlasName;
            return s;
        }

        /// <summary>
        /// A listed name that BadgeOf does not know still gets a picture: a grey disc without a
        /// glyph.
        /// </summary>
        static Atlas Make()
        {
            var a = new Atlas(AtlasName);
            foreach (var name in FarmPanelSprites.All)
            {
                // The paint callback captures this name, so each badge is painted as itself
                // whenever the callback runs.
                var n = name;
                if (n == FarmPanelSprites.Equip) a.Add(n, EquipSize, EquipSize, Borders.None, PaintEquip);
                else if (n == FarmPanelSprites.NoState) a.Add(n, 4, 4, Borders.None, _ => { });
                else a.Add(n, BadgeSize, BadgeSize, Borders.None, c => PaintBadge(c, n));
            }
            Atlases.Register(a);
            return a;
        }

        /// <summary>The colour and glyph of each badge.</summary>
        public static (Rgba Colour, Action<Canvas, Vector2, float> Glyph) BadgeOf(string name) => name switch
        {
            FarmPanelSprites.BreedingPenReady => (Gold, (c, at, k) => FarmBadgeArt.BreedingPoints(c, at, k * 0.62f)),
            FarmPanelSprites.HatcheryCooldown => (Blue, Egg),
            FarmPanelSprites.BrooderReady => (Green, Chick),
            FarmPanelSprites.BrooderEmpty => (Grey, Nest),
            FarmPanelSprites.TeepeeEmpty => (Grey, Teepee),
            FarmPanelSprites.TeepeeEnergy => (Blue, Bolt),
            FarmPanelSprites.TeepeeConditioned => (Purple, Star),
            FarmPanelSprites.Boost => (Orange, DoubleChevron),
            FarmPanelSprites.Dead => (Dusk, Tombstone),
            FarmPanelSprites.CautionHungry => (Orange, Bowl),
            FarmPanelSprites.CriticalHungry => (Red, Bowl),
            _ => (Grey, (_, _, _) => { }),
        };

        /// <summary>
        /// Paints back to front: shadow, white disc, coloured disc, highlight, glyph. Each step
        /// covers part of the one before, so the order matters.
        /// </summary>
        static void PaintBadge(Canvas c, string name)
        {
            var (colour, glyph) = BadgeOf(name);
            var m = new Vector2(BadgeSize / 2f, BadgeSize / 2f);
            // 26 - 4 = 22, which leaves a 4-pixel margin; the shadow, moved down by 2, reaches 24
            // from the centre and still fits.
            float r = BadgeSize / 2f - 4;
            c.Fill(p => CircleSdf(p, m + new Vector2(0, 2), r), new Rgba(0, 0, 0, 0.35f), 3);
            c.Circle(m, r, Rgba.White);
            // The radius of 19.5 over the white 22 leaves a 2.5-pixel white rim. The blend runs
            // from 0 at Y 4, the disc's top, to 1 at Y 48, its bottom.
            c.Fill(p => CircleSdf(p, m, r - 2.5f), p => Rgba.Lerp(colour.Lighten(0.25f), colour.Darken(0.18f), Math.Clamp((p.Y - 4) / (BadgeSize - 8), 0, 1)));
            c.Fill(p => EllipseSdf(p, m + new Vector2(-5, -10), new Vector2(11, 5)), Rgba.White.WithAlpha(0.25f), 3);
            glyph(c, m + new Vector2(0, 1), 1f);
            // Both hungry states share the bowl, so the critical one also gets an exclamation mark
            // at its upper right.
            if (name == FarmPanelSprites.CriticalHungry)
            {
                var b = m + new Vector2(14, -14);
                c.Circle(b, 8, Rgba.White);
                c.Circle(b, 6.2f, Red.Darken(0.2f));
                c.Fill(p => RoundedRectSdf(p, UIRect.FromCenter(b + new Vector2(0, -1.4f), new(2.6f, 6)), 1f), Rgba.White);
                c.Circle(b + new Vector2(0, 3.2f), 1.3f, Rgba.White);
            }
        }

        static void PaintEquip(Canvas c)
        {
            var m = new Vector2(EquipSize / 2f, EquipSize / 2f);
            float r = EquipSize / 2f - 6;
            c.Fill(p => CircleSdf(p, m, r), Rgba.Hex("#0E1726").WithAlpha(0.85f));
            // A dashed rim: twelve arcs with gaps between them.
            for (int i = 0; i < 12; i++)
            {
                // Each arc spans 18 of its 30 degrees and leaves a gap of 12; twelve steps close
                // the circle.
                float from = i * 30, to = from + 18;
                c.Fill(p => ArcSdf(p, m, r, 3.5f, from, to), Gold);
            }
            c.Fill(p => RoundedRectSdf(p, UIRect.FromCenter(m, new(30, 7)), 3), Gold);
            c.Fill(p => RoundedRectSdf(p, UIRect.FromCenter(m, new(7, 30)), 3), Gold);
        }

        // ------------------------------------------------------------ glyphs, white, about a centre at a scale

        static readonly Rgba Ink = Rgba.White, Shade = Rgba.Black.WithAlpha(0.25f);

        /// <summary>
        /// Fills the shape twice: first the shade, moved down by sampling the function 1.5 pixels
        /// higher, then the white on top. The shift does not scale with k.
        /// </summary>
        static void Shaded(Canvas c, Func<Vector2, float> sdf)
        {
            c.Fill(p => sdf(p - new Vector2(0, 1.5f)), Shade);
            c.Fill(sdf, Ink);
        }

        static void Egg(Canvas c, Vector2 at, float k)
            => Shaded(c, p =>
            {
                var q = (p - at) / k;
                // Narrows the upper half: the half-width is 8.5 from the centre down, 7.5 at q.Y
                // -5.5 and 6.5 at the top, -11.
                float rx = 8.5f - 2f * Math.Clamp(-q.Y / 11f, 0, 1);
                // Multiplying by k turns the distance back into canvas pixels after the division
                // above.
                return EllipseSdf(q, Vector2.Zero, new(rx, 11)) * k;
            });

        static void Chick(Canvas c, Vector2 at, float k)
        {
            // Body and head overlap, so Min merges them into one outline; beak and eye are painted
            // over it afterwards.
            Shaded(c, p => MathF.Min(CircleSdf(p, at + new Vector2(-1, 4) * k, 9 * k), CircleSdf(p, at + new Vector2(4, -6) * k, 6 * k)));
            c.Polygon(Orange, at + new Vector2(9, -7) * k, at + new Vector2(14, -5) * k, at + new Vector2(9, -3) * k);
            c.Circle(at + new Vector2(5, -7) * k, 1.4f * k, Rgba.Hex("#1A1206"));
        }

        static void Nest(Canvas c, Vector2 at, float k)
        {
            // The absolute distance minus 2.2 keeps a band on both sides of the ellipse's edge,
            // giving a ring instead of a filled oval.
            c.Fill(p => MathF.Abs(EllipseSdf(p, at + new Vector2(0, 3) * k, new Vector2(14, 7) * k)) - 2.2f * k, Ink);
            c.Line(at + new Vector2(-12, 6) * k, at + new Vector2(10, 1) * k, 1.6f * k, Ink.WithAlpha(0.7f));
        }

        static void Teepee(Canvas c, Vector2 at, float k)
        {
            Shaded(c, p => PolygonSdf((p - at) / k, new Vector2[] { new(0, -13), new(12, 11), new(-12, 11) }) * k);
            c.Polygon(Grey.Darken(0.2f), at + new Vector2(0, 2) * k, at + new Vector2(4.5f, 11) * k, at + new Vector2(-4.5f, 11) * k);
        }

        static void Bolt(Canvas c, Vector2 at, float k)
            => Shaded(c, p => PolygonSdf((p - at) / k, new Vector2[] { new(3, -14), new(-8, 2), new(-1, 2), new(-4, 14), new(8, -3), new(1, -3) }) * k);

        static void Star(Canvas c, Vector2 at, float k)
        {
            var pts = new Vector2[10];
            // Even points lie at radius 13 and odd ones at 5.5, 36 degrees apart starting at -90,
            // which makes five tips with one pointing up.
            for (int i = 0; i < 10; i++) pts[i] = (i % 2 == 0 ? 13f : 5.5f) * Dir(-90 + i * 36);
            Shaded(c, p => PolygonSdf((p - at) / k, pts) * k);
        }

        static void DoubleChevron(Canvas c, Vector2 at, float k)
        {
            // The offsets -5 and 5 put the tips at -9 and 1, one chevron above the other, both
            // pointing up.
            foreach (float dy in new[] { -5f, 5f })
                Shaded(c, p => PolylineSdf(p, 3.2f * k, new[] { at + new Vector2(-9, dy + 4) * k, at + new Vector2(0, dy - 4) * k, at + new Vector2(9, dy + 4) * k }));
        }

        static void Tombstone(Canvas c, Vector2 at, float k)
        {
            // The slab is 16 wide and the circle's radius is 8, so the rounded top meets the sides
            // flush.
            Shaded(c, p => MathF.Min(RoundedRectSdf(p, UIRect.FromCenter(at + new Vector2(0, 3) * k, new Vector2(16, 18) * k), 1.5f * k),
                CircleSdf(p, at + new Vector2(0, -5) * k, 8 * k)));
            // The cross uses the badge's own base colour, so it looks cut out of the white stone.
            c.Line(at + new Vector2(0, -7) * k, at + new Vector2(0, 5) * k, 2 * k, Dusk);
            c.Line(at + new Vector2(-4, -3) * k, at + new Vector2(4, -3) * k, 2 * k, Dusk);
        }

        static void Bowl(Canvas c, Vector2 at, float k)
        {
            // Grain heaped in a bowl.
            Shaded(c, p => MathF.Max(CircleSdf(p, at + new Vector2(0, -1) * k, 14 * k), (at.Y + 1 * k) - p.Y));
            foreach (var (x, y) in new[] { (-6f, -2f), (0f, -4f), (6f, -2f), (-3f, -6f), (3f, -6f) })
                c.Circle(at + new Vector2(x, y) * k, 2.2f * k, Ink);
        }
    }
}
