/*
 * Paints small pictures onto a Canvas: the status pins that float over buildings, white glyphs for
 * the training pens, and the farm's coloured icons. PaintBadge, PaintPenGlyph and PaintIcon each
 * switch on a name from FarmArt and paint the picture that belongs to it; an unknown glyph or icon
 * name paints nothing. Shapes are signed distances, negative inside, so MathF.Min joins two
 * shapes, MathF.Max cuts one by another, and subtracting a number grows a shape. Later fills cover
 * earlier ones, so the order of the calls is the stacking order.
 */
using System.Numerics;
using Engine.UI;
using static Engine.UI.Canvas;
using C = Talonvale.Farm.FarmArt.Colours;

namespace Talonvale.Farm
{
    /// <summary>
    /// The badges that float over buildings (a round pin in the state's colour with a picture of what the building
    /// wants) and the farm's icons. A badge's colour tells its urgency from afar: gold for something to collect, blue
    /// for idle, green for ready or an upgrade, orange for hungry, red for critical, grey for empty or dead.
    /// </summary>
    public static class FarmBadgeArt
    {
        static readonly Rgba Gold = Rgba.Hex("#F5B82E"), Blue = Rgba.Hex("#2F7DE1"), Green = Rgba.Hex("#3CB371"),
            Orange = Rgba.Hex("#F28A1E"), Red = Rgba.Hex("#E0413A"), Grey = Rgba.Hex("#8A93A3"), Dusk = Rgba.Hex("#5A5F6E");

        /// <summary>
        /// Picks a colour and a picture by name, then builds the pin in layers from the shadow up.
        /// The layout is fixed in pixels round a centre 38 below the top edge; the horizontal
        /// centre follows FarmArt.BadgeWidth and the tip follows BadgeHeight.
        /// </summary>
        public static void PaintBadge(Canvas c, string name)
        {
            // The cast in the first arm gives the tuple its delegate type, and the bare method
            // names in the arms below convert to it. A name that matches no arm gets a grey pin
            // with an empty picture instead of an exception.
            var (colour, picture) = name switch
            {
                FarmArt.BadgeBreedingPen => (Gold, (Action<Canvas, Vector2, float>)BreedingPoints),
                FarmArt.BadgeFarmHouseUpgrade => (Green, UpArrow),
                FarmArt.BadgeHatcheryIdle => (Blue, EggPicture),
                FarmArt.BadgeHatcheryCooldown => (Grey, ClockPicture),
                FarmArt.BadgeTeepeeEmpty => (Grey, EmptyRoost),
                FarmArt.BadgeHungry1 => (Orange, GrainBowl),
                FarmArt.BadgeTeepeeCritical => (Red, GrainBowl),
                FarmArt.BadgeDead => (Dusk, Tombstone),
                FarmArt.BadgeBrooderEmpty => (Grey, EmptyNest),
                FarmArt.BadgeBrooderReady => (Green, ChickPicture),
                FarmArt.BadgeHungry2 => (Orange, FeedSack),
                FarmArt.BadgeBrooderCritical => (Red, FeedSack),
                _ => (Grey, (Action<Canvas, Vector2, float>)((_, _, _) => { })),
            };
            bool critical = name is FarmArt.BadgeTeepeeCritical or FarmArt.BadgeBrooderCritical;
            var m = new Vector2(FarmArt.BadgeWidth / 2f, 38);
            float r = 33;
            var tip = new Vector2(m.X, FarmArt.BadgeHeight - 7);
            // Joins the disc to a triangle that runs down to the tip. The triangle's upper corners
            // lie sqrt(17² + 22²), about 27.8, from the centre, inside the radius of 33, so the
            // join leaves no notch; a smaller r must keep that true.
            float Pin(Vector2 p) => MathF.Min(CircleSdf(p, m, r), PolygonSdf(p, new[] { m + new Vector2(-17, 22), m + new Vector2(17, 22), tip }));
            // Drop shadow, white rim, the state's colour with a gloss, then the picture.
            c.Fill(p => Pin(p - new Vector2(0, 3)) - 3, new Rgba(0, 0, 0, 0.3f), 4);
            // The white pin is grown by 3 and the coloured one shrunk by 2, which leaves a rim 5
            // pixels wide. The shadow above samples at p - (0, 3): shifting the sample up moves
            // the shape down by 3.
            c.Fill(p => Pin(p) - 3, Rgba.White);
            c.Fill(p => Pin(p) + 2, p => Rgba.Lerp(colour.Lighten(0.25f), colour.Darken(0.18f), Math.Clamp((p.Y - 6) / 70, 0, 1)));
            c.Fill(p => EllipseSdf(p, m + new Vector2(-8, -17), new Vector2(18, 9)), Rgba.White.WithAlpha(0.28f), 4);
            picture(c, m + new Vector2(0, 2), 1f);
            if (critical)
            {
                // The mark sits up and to the right, about 34 from the pin's centre, so it
                // straddles the disc's edge at 33. Its bar ends 2.5 below b and the dot starts 2.9
                // below, which keeps a thin gap between them.
                var b = m + new Vector2(24, -24);
                c.Circle(b, 12, Rgba.White);
                c.Circle(b, 9.5f, Red.Darken(0.15f));
                c.Fill(p => RoundedRectSdf(p, UIRect.FromCenter(b + new Vector2(0, -2), new(3.6f, 9)), 1.5f), Rgba.White);
                c.Circle(b + new Vector2(0, 4.8f), 1.9f, Rgba.White);
            }
        }

        // ------------------------------------------------------------ pictures, drawn about a centre at a scale

        /// <summary>The breeding-point mark: a pink heart with a golden egg at its heart.</summary>
        public static void BreedingPoints(Canvas c, Vector2 at, float k)
        {
            float Heart(Vector2 p)
            {
                // Mirrors the sample across the vertical axis, so one lobe and one half of the
                // point describe the whole heart. Both parts reach slightly past the axis (the
                // lobe to 8.5 - 10.5 = -2), otherwise a seam could show down the middle. The
                // sample is divided by k and the distance multiplied back, so edges are measured
                // in canvas pixels at any scale; k must be above zero.
                var q = (p - at) / k;
                q.X = MathF.Abs(q.X);
                float lobe = CircleSdf(q, new(8.5f, -5), 10.5f);
                float point = PolygonSdf(q, new Vector2[] { new(0, 19), new(18.5f, -1.5f), new(0, -3), new(-0.5f, -3) });
                return MathF.Min(lobe, point) * k;
            }
            // The dark copy is moved down by 1.5k and grown by 1.5k, so it stays level with the
            // heart's top, shows 1.5k at the sides and 3k under the point. It must come before the
            // pink fill, which covers the rest of it.
            c.Fill(p => Heart(p - new Vector2(0, 1.5f * k)) - 1.5f * k, Rgba.Hex("#8E1F4A"));
            c.Fill(Heart, p => Rgba.Lerp(Rgba.Hex("#FF7AA8"), Rgba.Hex("#D62E6E"), Math.Clamp((p.Y - at.Y + 16 * k) / (34 * k), 0, 1)));
            c.Fill(p => EllipseSdf(p, at + new Vector2(-9, -8) * k, new Vector2(4, 5.5f) * k), Rgba.White.WithAlpha(0.55f), 2);
            var e = at + new Vector2(0, 3) * k;
            c.Fill(p => EllipseSdf(p, e, new Vector2(6.5f, 8.5f) * k), p => Rgba.Lerp(Rgba.Hex("#FFE9A0"), C.GoldDark, Math.Clamp((p.Y - e.Y + 8 * k) / (16 * k), 0, 1)));
            c.Fill(p => EllipseSdf(p, e + new Vector2(-2, -3) * k, new Vector2(1.8f, 2.6f) * k), Rgba.White.WithAlpha(0.8f));
        }

        static void UpArrow(Canvas c, Vector2 at, float k)
        {
            // Seven corners round an arrow whose tip is at Y = -20, since Y grows downwards: a
            // head 34 wide on a shaft 14 wide. The final - 1 in the fills stands outside the
            // scaling, so the corners are rounded by one pixel at any k.
            var pts = new Vector2[] { new(0, -20), new(17, -2), new(7, -2), new(7, 17), new(-7, 17), new(-7, -2), new(-17, -2) };
            c.Fill(p => PolygonSdf((p - at) / k - new Vector2(0, 2), pts) * k - 1, Rgba.Black.WithAlpha(0.25f));
            c.Fill(p => PolygonSdf((p - at) / k, pts) * k - 1, Rgba.White);
        }

        static void EggPicture(Canvas c, Vector2 at, float k)
        {
            float Egg(Vector2 p)
            {
                var q = (p - at) / k - new Vector2(0, 2);
                // The horizontal radius narrows with height, which turns the ellipse into an egg:
                // 13 from the middle down, 11.5 at 8 above it, and 10 from 16 up.
                float rx = 13f - 3f * Math.Clamp(-q.Y / 16f, 0, 1);
                return EllipseSdf(q, Vector2.Zero, new(rx, 17)) * k;
            }
            c.Fill(p => Egg(p - new Vector2(0, 2 * k)), Rgba.Black.WithAlpha(0.25f));
            c.Fill(Egg, p => Rgba.Lerp(Rgba.Hex("#FFFDF6"), Rgba.Hex("#EBD6B0"), Math.Clamp((p.Y - at.Y + 14 * k) / (32 * k), 0, 1)));
            foreach (var (x, y) in new[] { (-4f, 4f), (5f, 8f), (4f, -4f) }) c.Circle(at + new Vector2(x, y) * k, 1.5f * k, Rgba.Hex("#CDB189"));
        }

        static void ClockPicture(Canvas c, Vector2 at, float k)
        {
            c.Circle(at, 18 * k, Rgba.White);
            c.Circle(at, 14.5f * k, Rgba.Hex("#E9EEF5"));
            for (int i = 0; i < 12; i++)
            {
                var d = Dir(i * 30);
                c.Fill(p => SegmentSdf(p, at + d * 11 * k, at + d * 13.5f * k, 1.6f * k), Grey.Darken(0.2f));
            }
            // The long hand points straight up and the shorter one along (7, 4), about 30 degrees
            // below level, so the clock reads four. The red hub comes last to cover the joint.
            c.Fill(p => PolylineSdf(p, 3 * k, new[] { at + new Vector2(0, -10) * k, at, at + new Vector2(7, 4) * k }), Palette.DarkText);
            c.Circle(at, 2.2f * k, Red);
        }

        static void EmptyRoost(Canvas c, Vector2 at, float k)
        {
            // A teepee with its door open and nobody home.
            var cone = new[] { at + new Vector2(0, -20) * k, at + new Vector2(19, 15) * k, at + new Vector2(-19, 15) * k };
            c.Fill(p => PolygonSdf(p - new Vector2(0, 2 * k), cone) - 1.5f * k, Rgba.Black.WithAlpha(0.25f));
            c.Fill(p => PolygonSdf(p, cone) - 1.5f * k, Rgba.White);
            c.Fill(p => MathF.Min(SegmentSdf(p, at + new Vector2(-3, -20) * k, at + new Vector2(-8, -27) * k, 2.2f * k), SegmentSdf(p, at + new Vector2(3, -20) * k, at + new Vector2(8, -27) * k, 2.2f * k)), Rgba.White);
            c.Fill(p => PolygonSdf(p, new[] { at + new Vector2(0, -1) * k, at + new Vector2(7, 15) * k, at + new Vector2(-7, 15) * k }), Grey.Darken(0.35f));
        }

        static void GrainBowl(Canvas c, Vector2 at, float k)
        {
            // Works from the back forwards: the heap, its specks, the front of the bowl, then the
            // rim and the grain inside it. The heap reaches 10 above the rim line and the rim
            // ellipse 4, so the top of the heap still shows behind the bowl.
            var rim = at + new Vector2(0, 2) * k;
            // Grain heaped over the rim, the bowl's front below it.
            c.Fill(p => EllipseSdf(p, rim + new Vector2(0, -3) * k, new Vector2(14, 7) * k), C.Straw);
            for (int i = 0; i < 9; i++)
            {
                var g = rim + new Vector2(-10 + i * 2.5f, -4 - (i % 3) * 2.2f) * k;
                c.Fill(p => EllipseSdf(p, g, new Vector2(1.6f, 1.1f) * k), C.StrawDark);
            }
            // The maximum with rim.Y - p.Y keeps what lies below the rim line, cutting the ellipse
            // flat across the top. The rim painted next hides that straight cut.
            c.Fill(p => MathF.Max(EllipseSdf(p, rim + new Vector2(0, 2) * k, new Vector2(19, 14) * k), rim.Y - p.Y), p => Rgba.Lerp(Rgba.White, Rgba.Hex("#C9D3E0"), Math.Clamp((p.Y - rim.Y) / (14 * k), 0, 1)));
            c.Fill(p => EllipseSdf(p, rim, new Vector2(19, 4) * k) , Rgba.Hex("#B8C4D4"));
            c.Fill(p => EllipseSdf(p, rim + new Vector2(0, -1) * k, new Vector2(16, 3) * k), C.Straw.Darken(0.1f));
        }

        static void Tombstone(Canvas c, Vector2 at, float k)
        {
            float Stone(Vector2 p)
            {
                // The disc's radius equals half the slab's width and its centre lies on the slab's
                // top edge, so the round head runs into the straight sides without a step. Change
                // 12 and 24 together.
                var q = (p - at) / k;
                return MathF.Min(CircleSdf(q, new(0, -6), 12), RoundedRectSdf(q, new UIRect(-12, -6, 24, 24), 2)) * k;
            }
            c.Fill(p => Stone(p - new Vector2(2, 2) * k), Rgba.Black.WithAlpha(0.3f));
            c.Fill(Stone, p => Rgba.Lerp(Rgba.Hex("#E4E8EE"), Rgba.Hex("#A8B0BC"), Math.Clamp((p.X - at.X + 12 * k) / (24 * k), 0, 1)));
            c.Fill(p => MathF.Min(SegmentSdf(p, at + new Vector2(0, -11) * k, at + new Vector2(0, 9) * k, 3.6f * k),
                SegmentSdf(p, at + new Vector2(-6, -4) * k, at + new Vector2(6, -4) * k, 3.6f * k)), Dusk);
            c.Fill(p => EllipseSdf(p, at + new Vector2(0, 19) * k, new Vector2(17, 3) * k), C.GrassDark);
        }

        static void EmptyNest(Canvas c, Vector2 at, float k)
        {
            var n = at + new Vector2(0, 5) * k;
            // Cuts the bowl of the nest flat at 3 above n. At that height the ellipse is about
            // 18.3 to each side, so the straw rim, 19 to each side and centred on the cut, covers
            // it fully.
            c.Fill(p => MathF.Max(EllipseSdf(p, n, new Vector2(19, 11) * k), n.Y - 3 * k - p.Y), C.StrawDark);
            c.Fill(p => EllipseSdf(p, n + new Vector2(0, -3) * k, new Vector2(19, 6) * k), C.Straw);
            c.Fill(p => EllipseSdf(p, n + new Vector2(0, -2) * k, new Vector2(13, 3.5f) * k), C.WoodDark);
            for (int i = 0; i < 8; i++)
            {
                var a = n + new Vector2(-16 + i * 4.5f, 4 + (i % 2) * 2) * k;
                c.Fill(p => SegmentSdf(p, a, a + new Vector2(5, -3) * k, 1.4f * k), C.WoodDark.WithAlpha(0.7f));
            }
        }

        static void ChickPicture(Canvas c, Vector2 at, float k)
        {
            // Body, head, beak, eye and wing come first, then the half shell over the lower body,
            // so the chick seems to sit in it. The shell's ellipse and the body both end at Y =
            // 20, so no yellow shows under the shell.
            c.Circle(at + new Vector2(0, 6) * k, 14 * k, C.Chick);
            c.Circle(at + new Vector2(3, -9) * k, 9.5f * k, C.Chick.Lighten(0.25f));
            c.Fill(p => PolygonSdf(p, new[] { at + new Vector2(11, -10) * k, at + new Vector2(19, -7) * k, at + new Vector2(11, -4) * k }), Rgba.Hex("#F08A1E"));
            c.Circle(at + new Vector2(6, -11) * k, 2 * k, Palette.DarkText);
            c.Fill(p => EllipseSdf(p, at + new Vector2(-6, 6) * k, new Vector2(6, 4) * k), C.Chick.Darken(0.1f));
            c.Fill(p => MathF.Max(EllipseSdf(p, at + new Vector2(0, 12) * k, new Vector2(18, 8) * k), at.Y + 12 * k - p.Y), Rgba.Hex("#FFF8EC"));
            c.Fill(p => PolylineSdf(p, 1.6f * k, new[] { at + new Vector2(-18, 12) * k, at + new Vector2(-12, 8) * k, at + new Vector2(-6, 12) * k, at + new Vector2(0, 8) * k, at + new Vector2(6, 12) * k, at + new Vector2(12, 8) * k, at + new Vector2(18, 12) * k }), Rgba.Hex("#E6CFA5"));
        }

        static void FeedSack(Canvas c, Vector2 at, float k)
        {
            var body = new[] { at + new Vector2(-13, -8) * k, at + new Vector2(13, -8) * k, at + new Vector2(17, 16) * k, at + new Vector2(-17, 16) * k };
            c.Fill(p => PolygonSdf(p, body) - 4 * k, p => Rgba.Lerp(Rgba.Hex("#F2DDB0"), Rgba.Hex("#C9A76E"), Math.Clamp((p.X - at.X + 18 * k) / (36 * k), 0, 1)));
            c.Fill(p => EllipseSdf(p, at + new Vector2(0, -13) * k, new Vector2(10, 5) * k), Rgba.Hex("#E8CF98"));
            c.Fill(p => SegmentSdf(p, at + new Vector2(-10, -9) * k, at + new Vector2(10, -9) * k, 3 * k), Rgba.Hex("#8A5A30"));
            // A chick's footprint marks the sack as the brooder's feed.
            var f = at + new Vector2(0, 5) * k;
            c.Fill(p => MathF.Min(SegmentSdf(p, f + new Vector2(0, 6) * k, f + new Vector2(0, -3) * k, 2.2f * k),
                MathF.Min(SegmentSdf(p, f + new Vector2(0, -3) * k, f + new Vector2(-6, -8) * k, 2.2f * k), SegmentSdf(p, f + new Vector2(0, -3) * k, f + new Vector2(6, -8) * k, 2.2f * k))), Orange.Darken(0.1f));
        }

        // ------------------------------------------------------------ the plates' white training-pen glyphs

        public static void PaintPenGlyph(Canvas c, string name)
        {
            // The glyphs are laid out in fixed pixels about (32, 32) and drawn in plain white;
            // they don't follow a size constant as PaintIcon's centre does.
            var m = new Vector2(32, 32);
            switch (name)
            {
                case FarmArt.IconFlyPen:
                    // A wing: three feathers fanning from the shoulder.
                    for (int i = 0; i < 4; i++)
                    {
                        // Four strokes leave the same root at -150, -124, -98 and -72 degrees,
                        // with lengths 34, 30, 26 and 22 and widths from 12 down to 7.5. The disc
                        // painted afterwards covers the spot where they meet.
                        float a = -150 + i * 26;
                        var root = new Vector2(44, 40);
                        var end = root + Dir(a) * (34 - i * 4);
                        c.Fill(p => SegmentSdf(p, root, end, 12 - i * 1.5f), Rgba.White);
                    }
                    c.Circle(new(44, 40), 9, Rgba.White);
                    break;
                case FarmArt.IconRoundPen:
                    c.Ring(m, 25, 7, Rgba.White);
                    for (int i = 0; i < 8; i++) c.Circle(m + Dir(i * 45) * 21.5f, 4.8f, Rgba.White);
                    c.Circle(m, 6, Rgba.White);
                    break;
                case FarmArt.IconScratchPen:
                    for (int i = -1; i <= 1; i++)
                    {
                        var a = new Vector2(22 + i * 11, 10); var b = new Vector2(36 + i * 11, 54);
                        c.Fill(p => MathF.Min(SegmentSdf(p, a, b, 7), CircleSdf(p, a, 3.5f)), Rgba.White);
                    }
                    break;
                case FarmArt.IconSquarePen:
                    c.RoundedRectOutline(new UIRect(12, 12, 40, 40), 3, 4, Rgba.White);
                    c.RoundedRectOutline(new UIRect(17, 17, 30, 30), 2, 2.5f, Rgba.White);
                    foreach (var (x, y) in new[] { (12f, 12f), (52f, 12f), (12f, 52f), (52f, 52f) }) c.Circle(new(x, y), 6.5f, Rgba.White);
                    break;
            }
        }

        // ------------------------------------------------------------ the farm's coloured icons

        public static void PaintIcon(Canvas c, string name)
        {
            // m follows FarmArt.IconSize, but the painters below measure from it in fixed pixels,
            // and MoveTile and FarmLevelBadge reach 44 below it. A size under 88 would crop them
            // rather than shrink them. The heart alone takes a scale, 1.95, at which it reaches
            // about 37 to each side.
            float s = FarmArt.IconSize;
            var m = new Vector2(s / 2, s / 2);
            switch (name)
            {
                case FarmArt.IconBreedingPoints: BreedingPoints(c, m + new Vector2(0, -2), 1.95f); break;
                case FarmArt.IconBloodline: Bloodline(c, m); break;
                case FarmArt.IconConditioning: Dumbbell(c, m); break;
                case FarmArt.IconBuild: Hammer(c, m); break;
                case FarmArt.IconFeedback: Envelope(c, m); break;
                case FarmArt.IconShop: Stall(c, m); break;
                case FarmArt.IconEdit: MoveTile(c, m); break;
                case FarmArt.IconFarmLevel: FarmLevelBadge(c, m); break;
            }
        }

        static void Bloodline(Canvas c, Vector2 m)
        {
            var purple = Rgba.Hex("#8E5BD9");
            var top = m + new Vector2(0, -24); var l = m + new Vector2(-24, 20); var r = m + new Vector2(24, 20);
            c.Fill(p => MathF.Min(PolylineSdf(p, 6, new[] { top, m + new Vector2(0, -2), m + new Vector2(-24, -2), l }), PolylineSdf(p, 6, new[] { m + new Vector2(0, -2), m + new Vector2(24, -2), r })), purple.Darken(0.25f));
            foreach (var (q, col) in new[] { (top, Rgba.Hex("#FFB547")), (l, Rgba.Hex("#FF7AA8")), (r, Rgba.Hex("#5AB6E6")) })
            {
                c.Circle(q + new Vector2(0, 2), 15, Rgba.Black.WithAlpha(0.25f));
                c.Circle(q, 15, Rgba.White);
                c.Fill(p => CircleSdf(p, q, 11.5f), p => Rgba.Lerp(col.Lighten(0.2f), col.Darken(0.2f), Math.Clamp((p.Y - q.Y + 11) / 22, 0, 1)));
                // A small head and shoulders.
                c.Circle(q + new Vector2(0, -3), 4.2f, Rgba.White.WithAlpha(0.9f));
                // The shoulders are an ellipse cut to the coloured disc by the maximum, otherwise
                // they would spill over the white rim: the ellipse reaches 14 below q, the disc
                // 11.5.
                c.Fill(p => MathF.Max(EllipseSdf(p, q + new Vector2(0, 8), new Vector2(7.5f, 6)), CircleSdf(p, q, 11.5f)), Rgba.White.WithAlpha(0.9f));
            }
        }

        static void Dumbbell(Canvas c, Vector2 m)
        {
            float deg = -30;
            // Turns the sample by -deg instead of turning the shapes, so the bar and plates can be
            // written as upright boxes and still appear tilted by deg. The shading reads R(p) as
            // well, so it tilts with the bar.
            Vector2 R(Vector2 p) => Rotate(p, m, -deg);
            c.Fill(p => RoundedRectSdf(R(p) - new Vector2(0, 3), UIRect.FromCenter(m, new(64, 9)), 4.5f), Rgba.Black.WithAlpha(0.25f));
            c.Fill(p => RoundedRectSdf(R(p), UIRect.FromCenter(m, new(64, 9)), 4.5f), p => Rgba.Lerp(Rgba.Hex("#E6EBF2"), Rgba.Hex("#8C96A3"), Math.Clamp((R(p).Y - m.Y + 5) / 10, 0, 1)));
            foreach (float dx in new[] { -24f, -15f, 15f, 24f })
            {
                float h = MathF.Abs(dx) > 20 ? 30 : 40;
                var box = UIRect.FromCenter(m + new Vector2(dx, 0), new(9, h));
                c.Fill(p => RoundedRectSdf(R(p), box, 3.5f) - 1.5f, Rgba.Hex("#7A1F1A"));
                c.Fill(p => RoundedRectSdf(R(p), box, 3.5f), p => Rgba.Lerp(Rgba.Hex("#FF6A5E"), Rgba.Hex("#C22E26"), Math.Clamp((R(p).Y - box.Top) / box.Height, 0, 1)));
            }
        }

        static void Hammer(Canvas c, Vector2 m)
        {
            // A plank under a hammer, as on a building site.
            var plank = new[] { m + new Vector2(-38, 22), m + new Vector2(30, 2), m + new Vector2(36, 16), m + new Vector2(-32, 36) };
            c.Fill(p => PolygonSdf(p, plank) - 2, p => Rgba.Lerp(C.WoodLight, C.Wood, Math.Clamp((p.Y - m.Y) / 36, 0, 1)));
            c.Fill(p => SegmentSdf(p, m + new Vector2(-30, 27), m + new Vector2(30, 10), 1.4f), C.WoodDark);
            float deg = 40;
            Vector2 R(Vector2 p) => Rotate(p, m, -deg);
            // Uses a turned sample as Dumbbell does. The handle's top at -23 lies inside the head,
            // which spans -32 to -16 and is painted later, so the joint is hidden. The narrow box
            // at -20 is taller than the head and forms its striking face.
            c.Fill(p => RoundedRectSdf(R(p), UIRect.FromCenter(m + new Vector2(0, 6), new(10, 58)), 4), p => Rgba.Lerp(Rgba.Hex("#E2A868"), Rgba.Hex("#9A5A2E"), Math.Clamp((R(p).X - m.X + 5) / 10, 0, 1)));
            c.Fill(p => MathF.Min(RoundedRectSdf(R(p), UIRect.FromCenter(m + new Vector2(0, -24), new(40, 16)), 4), RoundedRectSdf(R(p), UIRect.FromCenter(m + new Vector2(-20, -24), new(6, 22)), 2)),
                p => Rgba.Lerp(Rgba.Hex("#EEF2F7"), Rgba.Hex("#7D8896"), Math.Clamp((R(p).Y - m.Y + 32) / 16, 0, 1)));
        }

        static void Envelope(Canvas c, Vector2 m)
        {
            var box = UIRect.FromCenter(m + new Vector2(-2, 4), new(66, 46));
            c.Fill(p => RoundedRectSdf(p - new Vector2(0, 3), box, 6), Rgba.Black.WithAlpha(0.25f));
            c.Fill(p => RoundedRectSdf(p, box, 6), p => Rgba.Lerp(Rgba.White, Rgba.Hex("#D9E2EE"), Math.Clamp((p.Y - box.Top) / box.Height, 0, 1)));
            c.Fill(p => PolylineSdf(p, 3.5f, new[] { new Vector2(box.Left + 4, box.Top + 5), new Vector2(box.Center.X, box.Center.Y + 2), new Vector2(box.Right - 4, box.Top + 5) }), Rgba.Hex("#9AA8BC"));
            // A pencil across the corner.
            var a = m + new Vector2(10, 30); var b = m + new Vector2(36, -6);
            c.Fill(p => SegmentSdf(p, a, b, 9), Rgba.Hex("#F5B82E"));
            c.Fill(p => SegmentSdf(p, b, b + Vector2.Normalize(b - a) * 5, 9), Rgba.Hex("#FF8FB1"));
            // Points from the rubber end b to the writing end a, with n at right angles to it. The
            // wooden cone is 4.5 to each side of the axis because the pencil's stroke is 9 wide,
            // and the lead sits at 8 of the cone's 10.
            var tipDir = Vector2.Normalize(a - b);
            var n = new Vector2(-tipDir.Y, tipDir.X);
            c.Fill(p => PolygonSdf(p, new[] { a + n * 4.5f, a - n * 4.5f, a + tipDir * 10 }), Rgba.Hex("#F4E1C1"));
            c.Circle(a + tipDir * 8, 2, Palette.DarkText);
        }

        static void Stall(Canvas c, Vector2 m)
        {
            var counter = UIRect.FromCenter(m + new Vector2(0, 20), new(62, 26));
            c.Fill(p => RoundedRectSdf(p, counter, 3), p => Rgba.Lerp(C.WoodLight, C.Wood, Math.Clamp((p.Y - counter.Top) / counter.Height, 0, 1)));
            c.Fill(p => MathF.Min(RoundedRectSdf(p, UIRect.FromCenter(m + new Vector2(-27, 0), new(5, 40)), 2), RoundedRectSdf(p, UIRect.FromCenter(m + new Vector2(27, 0), new(5, 40)), 2)), C.WoodDark);
            // A striped awning with a scalloped edge.
            for (int i = 0; i < 5; i++)
            {
                // Five stripes of 15.2 span 76, from 38 left of m to 38 right. The scallop's
                // radius is half a stripe, 7.6, so neighbours just touch; these numbers have to
                // change together. Even stripes are red, so both ends are red.
                float x0 = m.X - 38 + i * 15.2f;
                var col = i % 2 == 0 ? Rgba.Hex("#E0413A") : Rgba.White;
                c.Fill(p => MathF.Min(PolygonSdf(p, new[] { new Vector2(x0 + 4, m.Y - 36), new Vector2(x0 + 15.2f - 2, m.Y - 36), new Vector2(x0 + 15.2f, m.Y - 16), new Vector2(x0, m.Y - 16) }), CircleSdf(p, new(x0 + 7.6f, m.Y - 16), 7.6f)), col);
            }
            c.Circle(m + new Vector2(-14, 16), 7, Rgba.Hex("#FFE066"));
            c.Circle(m + new Vector2(2, 16), 7, Rgba.Hex("#FF6A5E"));
            c.Circle(m + new Vector2(17, 16), 7, Rgba.Hex("#7BC043"));
        }

        static void MoveTile(Canvas c, Vector2 m)
        {
            var d = new[] { m + new Vector2(0, 8), m + new Vector2(36, 26), m + new Vector2(0, 44), m + new Vector2(-36, 26) };
            c.Fill(p => PolygonSdf(p, d), Rgba.Hex("#7BC043").WithAlpha(0.9f));
            c.Fill(p => MathF.Abs(PolygonSdf(p, d) + 1.5f) - 1.5f, Rgba.Hex("#3E7A22"));
            var blue = Rgba.Hex("#2F7DE1");
            foreach (var ang in new[] { 0f, 90f, 180f, 270f })
            {
                var dir = Dir(ang);
                var n = new Vector2(-dir.Y, dir.X);
                var o = m + new Vector2(0, -8);
                var tip = o + dir * 26;
                // The arrow's head runs from 26 back to 15 while the shaft ends at 16, so they
                // overlap by one pixel and leave no gap.
                c.Fill(p => MathF.Min(SegmentSdf(p, o, o + dir * 16, 7), PolygonSdf(p, new[] { tip, tip - dir * 11 + n * 9, tip - dir * 11 - n * 9 })), blue);
            }
            c.Circle(m + new Vector2(0, -8), 7, Rgba.White);
        }

        static void FarmLevelBadge(Canvas c, Vector2 m)
        {
            // A green shield with a barn and a star.
            var shield = new[] { m + new Vector2(-32, -36), m + new Vector2(32, -36), m + new Vector2(32, 4), m + new Vector2(0, 40), m + new Vector2(-32, 4) };
            c.Fill(p => PolygonSdf(p, shield) - 4, Rgba.White);
            c.Fill(p => PolygonSdf(p, shield), p => Rgba.Lerp(Rgba.Hex("#5FCB6E"), Rgba.Hex("#2E8A4A"), Math.Clamp((p.Y - m.Y + 36) / 76, 0, 1)));
            var barn = new[] { m + new Vector2(-18, 20), m + new Vector2(-18, -4), m + new Vector2(0, -20), m + new Vector2(18, -4), m + new Vector2(18, 20) };
            c.Fill(p => PolygonSdf(p, barn), Rgba.Hex("#E0413A"));
            c.Fill(p => RoundedRectSdf(p, UIRect.FromCenter(m + new Vector2(0, 10), new(14, 20)), 2), Rgba.White);
            // The braces run corner to corner of the door, which spans 7 to each side and 0 to 20
            // below m, so they have to move with it.
            c.Fill(p => MathF.Min(SegmentSdf(p, m + new Vector2(-7, 0), m + new Vector2(7, 20), 2), SegmentSdf(p, m + new Vector2(7, 0), m + new Vector2(-7, 20), 2)), Rgba.Hex("#E0413A"));
            c.Fill(p => PolygonSdf(p, FarmArt.StarPoints(m + new Vector2(0, -27), 9, 4)), Rgba.Hex("#FFE066"));
        }
    }
}
