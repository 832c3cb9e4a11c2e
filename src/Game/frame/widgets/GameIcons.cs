/*
 * Paints a sprite atlas once, the first time Atlas is read or Register is called, and offers its
 * sprite names as constants. Make creates the atlas, has AddAll fill it, then registers it
 * together with the crown mark and the breed pictures. AddAll pairs each name and pixel size with
 * a painter that layers shapes in call order, later ones covering earlier ones. Shapes are signed
 * distance functions, negative inside: Min joins two, Max keeps their overlap, and subtracting a
 * number grows a shape and rounds its corners. Y grows downwards.
 */
using System.Numerics;
using Engine.UI;
using static Engine.UI.Canvas;

/// <summary>
/// The game's icons, painted in code into one atlas ("GameIcons") and found by sprite name from any screen.
/// Glyphs are white so widgets tint them; coins and pictures (trophy, gift, rooster, egg, warning, unknown item)
/// carry the palette's colours and are shown untinted.
/// </summary>
public static class GameIcons
{
    public const string AtlasName = "GameIcons";

    /// <summary>The character that amounts put before their number; labels draw the golden crown coin in its place.</summary>
    public const char CrownMark = '\u00A4';

    // Coins and pictures, in colour.
    public const string GoldenCrowns = "GoldenCrowns_Flat";
    /// <summary>
    /// The small "f" in "flat" is part of the sprite name, unlike the golden coin's "Flat", so
    /// refer to the constant instead of typing the text.
    /// </summary>
    public const string PlatinumCrowns = "PlatinumCrowns_flat";
    public const string Trophy = "Trophy";
    public const string Gift = "Gift";
    public const string RoosterHead = "RoosterHead";
    public const string Egg = "Egg";
    public const string Warning = "Warning";
    /// <summary>
    /// OrUnknown falls back to this name, so the atlas must keep a sprite under it.
    /// </summary>
    public const string Unknown = "Unknown";

    // White glyphs.
    public const string Crown = "Crown";
    public const string Star = "Star";
    public const string Check = "Check";
    public const string Cross = "Cross";
    public const string Close = "Close";
    public const string Lock = "Lock";
    public const string Clock = "Clock";
    public const string Calendar = "Calendar";
    /// <summary>A white fan of rays fading from the middle, turned behind a reward.</summary>
    public const string RewardRays = "RewardRays";
    public const string Info = "Info";
    public const string Gear = "Gear";
    public const string Chat = "Chat";
    public const string ChevronLeft = "ChevronLeft", ChevronRight = "ChevronRight", ChevronUp = "ChevronUp", ChevronDown = "ChevronDown";
    public const string ArrowLeft = "ArrowLeft", ArrowRight = "ArrowRight", ArrowUp = "ArrowUp", ArrowDown = "ArrowDown";
    /// <summary>
    /// Left out of All, as RewardRays is. It is painted pointing down, and ToolTipController flips
    /// it when the balloon sits below its object.
    /// </summary>
    public const string TooltipTail = "TooltipTail";
    /// <summary>An empty equip slot: a ring with a plus.</summary>
    public const string Equip = "Equip";

    /// <summary>Every icon a screen may show, in the order the gallery lays them out.</summary>
    public static readonly string[] All =
    {
        GoldenCrowns, PlatinumCrowns, Crown, Star, Check, Cross, Close, Lock, Clock, Calendar, Info, Warning, Gear, Chat,
        Trophy, Gift, RoosterHead, Egg, Unknown, ChevronLeft, ChevronRight, ChevronUp, ChevronDown,
        ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Equip,
    };

    /// <summary>Icons painted in their own colours, which should be shown with a white tint.</summary>
    public static bool IsColoured(string name) =>
        name is GoldenCrowns or PlatinumCrowns or Trophy or Gift or RoosterHead or Egg or Warning or Unknown;

    /// <summary>The sprite for an item icon name, or the "Unknown" icon when no atlas has it.</summary>
    public static string OrUnknown(string? name) =>
        name != null && Atlases.AtlasOf(name) != null ? name : Unknown;

    /// <summary>
    /// Lazy runs Make once and, if Make throws, rethrows that same exception on later reads. It
    /// also puts the painting off until the static fields are set; an eager call here would see Mid
    /// as zero, since Mid is initialised further down.
    /// </summary>
    static readonly Lazy<Atlas> atlas = new(Make);

    /// <summary>The atlas, painted and registered on first use.</summary>
    public static Atlas Atlas => atlas.Value;

    /// <summary>
    /// Nothing called from here may read Atlas or call Register on this class, because Lazy throws
    /// when its factory asks for its own value.
    /// </summary>
    static Atlas Make()
    {
        var a = new Atlas(AtlasName);
        AddAll(a);
        // Registered only after AddAll, so the atlas is already full when lookups by sprite name
        // can find it.
        Atlases.Register(a);
        InlineIcons.Register(CrownMark, GoldenCrowns);
        _ = BuiltinAtlas.Atlas;
        BreedPictures.Register();
        return a;
    }

    /// <summary>Makes sure the icons are registered before a screen names them.</summary>
    public static void Register() => _ = Atlas;

    /// <summary>
    /// Width and height of a standard icon. The painters use literal coordinates on this 64 grid,
    /// so a different value would resize the canvas without scaling the drawings.
    /// </summary>
    const int S = 64;
    static readonly Vector2 Mid = new(32, 32);

    static void AddAll(Atlas a)
    {
        // Painted at twice the 24 by 14 at which ToolTipManager shows it, with the tip at the
        // bottom middle.
        a.Add(TooltipTail, 48, 28, c => c.Polygon(Rgba.White, new(2, 0), new(46, 0), new(24, 26)));
        a.Add(GoldenCrowns, 96, 96, c => Coin(c, Rgba.Hex("#B8780A"), Rgba.Hex("#FFE08A"), Rgba.Hex("#F0AE1E"), Rgba.Hex("#C98A0E")));
        a.Add(PlatinumCrowns, 96, 96, c => Coin(c, Rgba.Hex("#7D8BA3"), Rgba.Hex("#F7FAFF"), Rgba.Hex("#C3D0E3"), Rgba.Hex("#8593AB")));
        a.Add(Crown, S, S, c => CrownShape(c, Vector2.Zero, 1f, Rgba.White));
        // The centre lies 2 below the middle because a five-pointed star reaches less far down
        // than up: the points run from y 5 to about 57.5 before the 1.5 of rounding.
        a.Add(Star, S, S, c => c.Fill(p => PolygonSdf(p, StarPoints(new(32, 34), 29, 12.5f)) - 1.5f, Rgba.White));
        a.Add(Check, S, S, c => c.Fill(p => PolylineSdf(p, 9, new Vector2[] { new(13, 33), new(26, 46), new(51, 19) }), Rgba.White));
        a.Add(Cross, S, S, c => c.Fill(p => MathF.Min(SegmentSdf(p, new(15, 15), new(49, 49), 10), SegmentSdf(p, new(49, 15), new(15, 49), 10)), Rgba.White));
        a.Add(Close, S, S, c => c.Fill(p => MathF.Min(SegmentSdf(p, new(19, 19), new(45, 45), 7), SegmentSdf(p, new(45, 19), new(19, 45), 7)), Rgba.White));
        a.Add(Lock, S, S, LockShape);
        a.Add(Clock, S, S, c =>
        {
            c.Ring(Mid, 27, 6, Rgba.White);
            c.Fill(p => PolylineSdf(p, 5.5f, new Vector2[] { new(32, 15), new(32, 32), new(44, 39) }), Rgba.White);
        });
        a.Add(Calendar, S, S, c =>
        {
            // A page with binder rings and a grid of days.
            c.Fill(p => RoundedRectSdf(p, new UIRect(7, 12, 50, 46), 8), Rgba.White);
            // Hollows out the page below its header band. It has to come before the days, which
            // are painted into the cleared window and would be erased with it.
            c.Erase(p => RoundedRectSdf(p, new UIRect(12, 26, 40, 27), 3));
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 4; col++)
                {
                    // Declared inside the loop so that each lambda captures its own rectangle. The
                    // last column starts at 15 + 3 * 9.3 = 42.9 and ends at 48.9, inside the
                    // window's right edge at 52.
                    var cell = new UIRect(15 + col * 9.3f, 29 + row * 8, 6, 5);
                    c.Fill(p => RoundedRectSdf(p, cell, 1.2f), Rgba.White);
                }
            c.Fill(p => MathF.Min(RoundedRectSdf(p, new UIRect(17, 5, 7, 14), 3.5f), RoundedRectSdf(p, new UIRect(40, 5, 7, 14), 3.5f)), Rgba.White);
        });
        a.Add(RewardRays, 256, 256, c =>
        {
            var mid = new Vector2(128, 128);
            const int rays = 12;
            c.Fill(p =>
            {
                // The angle is measured in ray steps, so whole numbers are ray centres and off
                // runs from 0 on a ray to 0.5 between two. Atan2 jumps from 6 to -6 at the left;
                // both are ray centres, so no seam shows there.
                var d = p - mid;
                float r = d.Length(), a = MathF.Atan2(d.Y, d.X) / MathF.Tau * rays;
                // A ray covers 0.22 of a step to either side, about 13 of every 30 degrees.
                // Multiplying by the step angle and r below turns that into a length in pixels.
                float off = MathF.Abs(a - MathF.Round(a));
                // Wedges widening outwards, cut off at the rim.
                return MathF.Max((off - 0.22f) * MathF.Tau / rays * r, r - 126);
            }, p => Rgba.White.WithAlpha(MathF.Pow(Math.Clamp(1 - Vector2.Distance(p, mid) / 126f, 0, 1), 0.8f)));
        });
        a.Add(Info, S, S, c =>
        {
            c.Circle(new(32, 15), 6, Rgba.White);
            c.Fill(p => RoundedRectSdf(p, new UIRect(26.5f, 26, 11, 30), 4), Rgba.White);
        });
        a.Add(Warning, S, S, WarningShape);
        a.Add(Gear, S, S, GearShape);
        a.Add(Chat, S, S, c =>
        {
            // The tail's upper corners lie inside the bubble, so the two join without a gap.
            c.Fill(p => MathF.Min(RoundedRectSdf(p, new UIRect(5, 8, 54, 38), 13),
                PolygonSdf(p, new Vector2[] { new(15, 40), new(31, 42), new(12, 58) })), Rgba.White);
            c.Erase(p => MathF.Min(CircleSdf(p, new(20, 27), 4.2f), MathF.Min(CircleSdf(p, new(32, 27), 4.2f), CircleSdf(p, new(44, 27), 4.2f))));
        });
        a.Add(Trophy, S, S, TrophyShape);
        a.Add(Gift, S, S, GiftShape);
        a.Add(RoosterHead, S, S, RoosterShape);
        a.Add(Egg, S, S, EggShape);
        a.Add(Unknown, S, S, UnknownShape);
        a.Add(Equip, S, S, c =>
        {
            c.Ring(Mid, 27, 5, Rgba.White);
            c.Fill(p => MathF.Min(SegmentSdf(p, new(32, 19), new(32, 45), 6), SegmentSdf(p, new(19, 32), new(45, 32), 6)), Rgba.White);
        });
        // The base shape points right and the angle turns it clockwise on screen, so 90 gives down
        // and 270 gives up.
        Chevron(a, ChevronRight, 0); Chevron(a, ChevronDown, 90); Chevron(a, ChevronLeft, 180); Chevron(a, ChevronUp, 270);
        Arrow(a, ArrowRight, 0); Arrow(a, ArrowDown, 90); Arrow(a, ArrowLeft, 180); Arrow(a, ArrowUp, 270);
    }

    static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        // Starts at -90 degrees, straight up, and steps 36 degrees, with even points on the outer
        // radius and odd ones on the inner.
        for (int i = 0; i < 10; i++) pts[i] = c + (i % 2 == 0 ? outer : inner) * Dir(-90 + i * 36);
        return pts;
    }

    /// <summary>
    /// Turns the sampled point back by the angle instead of turning the shape. For 90 degrees the
    /// point (32, 43) lands on (43, 32), the tip, so the chevron points down.
    /// </summary>
    static void Chevron(Atlas a, string name, float deg) => a.Add(name, S, S, c =>
        c.Fill(p => PolylineSdf(Rotate(p, Mid, -deg), 8, new Vector2[] { new(25, 13), new(43, 32), new(25, 51) }), Rgba.White));

    static void Arrow(Atlas a, string name, float deg) => a.Add(name, S, S, c =>
        c.Fill(p =>
        {
            var q = Rotate(p, Mid, -deg);
            return MathF.Min(SegmentSdf(q, new(12, 32), new(48, 32), 8),
                PolylineSdf(q, 8, new Vector2[] { new(34, 16), new(50, 32), new(34, 48) }));
        }, Rgba.White));

    /// <summary>
    /// Dividing by k moves the point onto the 64 grid, and multiplying the result by k turns the
    /// distance back into canvas pixels, so edges keep their sharpness at any scale. k must not be
    /// zero.
    /// </summary>
    static float CrownSdf(Vector2 p, Vector2 at, float k)
    {
        // The shape is drawn on a 64 grid; k scales it and at moves it.
        var q = (p - at) / k;
        var body = PolygonSdf(q, new Vector2[] { new(13, 42), new(9, 19), new(22, 30), new(32, 13), new(42, 30), new(55, 19), new(51, 42) });
        var band = RoundedRectSdf(q, new UIRect(12, 44, 40, 8), 2.5f);
        var tips = MathF.Min(CircleSdf(q, new(9, 18), 4.2f), MathF.Min(CircleSdf(q, new(32, 12), 4.6f), CircleSdf(q, new(55, 18), 4.2f)));
        return MathF.Min(MathF.Min(body, band), tips) * k;
    }

    static void CrownShape(Canvas c, Vector2 at, float k, Rgba colour) => c.Fill(p => CrownSdf(p, at, k), colour);

    /// <summary>
    /// Coordinates here are for a 96 canvas, not the 64 grid. The disc spans 4 to 92, and its dark
    /// copy, 2 lower, ends at 94, still inside.
    /// </summary>
    static void Coin(Canvas c, Rgba rim, Rgba faceTop, Rgba faceBottom, Rgba emboss)
    {
        var m = new Vector2(48, 48);
        c.Circle(m + new Vector2(0, 2), 44, rim.Darken(0.35f));
        c.Fill(p => CircleSdf(p, m, 44), p => Rgba.Lerp(rim.Lighten(0.25f), rim, Math.Clamp((p.Y - 4) / 88f, 0, 1)));
        c.Fill(p => CircleSdf(p, m, 37f), p => Rgba.Lerp(faceTop, faceBottom, Math.Clamp((p.Y - 10) / 76f, 0, 1)));
        c.Ring(m, 34f, 2.2f, emboss.WithAlpha(0.55f));
        // A soft pressed-in crown with a light edge below it.
        c.Fill(p => CrownSdf(p - new Vector2(0, 1.5f), new(22.4f, 22.5f), 0.8f), Rgba.White.WithAlpha(0.45f));
        // Painted over the light copy that lies 1.5 lower, so only that copy's lower edge stays
        // visible. The offset centres the crown: 32 * 0.8 + 22.4 = 48.
        c.Fill(p => CrownSdf(p, new(22.4f, 22.5f), 0.8f), emboss);
        c.Fill(p => EllipseSdf(p, new(34, 26), new(15, 7)), Rgba.White.WithAlpha(0.28f), 3f);
    }

    static void LockShape(Canvas c)
    {
        // The arc is the upper half circle. Its ends fall at x 32 - 12.5 = 19.5 and 32 + 12.5 =
        // 44.5, where the straight legs take over and run down into the body.
        c.Fill(p => MathF.Min(ArcSdf(p, new(32, 26), 12.5f, 7, 180, 360), MathF.Min(
            SegmentSdf(p, new(19.5f, 26), new(19.5f, 33), 7), SegmentSdf(p, new(44.5f, 26), new(44.5f, 33), 7))), Rgba.White);
        c.RoundedRect(new UIRect(11, 31, 42, 28), 6, Rgba.White);
        // Comes after the body, so the keyhole is cut through to transparency.
        c.Erase(p => MathF.Min(CircleSdf(p, new(32, 42), 4.5f), RoundedRectSdf(p, new UIRect(30, 42, 4, 10), 1.5f)));
    }

    static void WarningShape(Canvas c)
    {
        var tri = new Vector2[] { new(32, 8), new(58, 54), new(6, 54) };
        // The same triangle 2 lower, painted first so that it shows as a darker edge beneath the
        // sign.
        c.Fill(p => PolygonSdf(p - new Vector2(0, 2), tri) - 3.5f, Palette.YellowPressed.Darken(0.3f));
        c.Fill(p => PolygonSdf(p, tri) - 3.5f, p => Rgba.Lerp(Palette.Yellow.Lighten(0.2f), Palette.Yellow, Math.Clamp((p.Y - 6) / 50, 0, 1)));
        c.Fill(p => RoundedRectSdf(p, new UIRect(28.5f, 21, 7, 20), 3.2f), Palette.DarkText);
        c.Circle(new(32, 47.5f), 4, Palette.DarkText);
    }

    static void GearShape(Canvas c)
    {
        const int teeth = 8;
        c.Fill(p =>
        {
            var q = p - Mid;
            float r = q.Length();
            // Cosine repeats eight times a turn, and clamping the amplified wave flattens it into
            // teeth, so the radius goes between 21 and 28.5. The tooth count must stay whole, or
            // the outline breaks where Atan2 wraps.
            float ang = MathF.Atan2(q.Y, q.X);
            // Square teeth with soft shoulders around a solid hub.
            float wave = Math.Clamp(MathF.Cos(ang * teeth) * 2.2f, -1f, 1f) * 0.5f + 0.5f;
            return r - (21 + 7.5f * wave);
        }, Rgba.White);
        c.Erase(p => CircleSdf(p, Mid, 9));
    }

    static void TrophyShape(Canvas c)
    {
        var gold = Palette.Yellow;
        Rgba Shade(Vector2 p) => Rgba.Lerp(gold.Lighten(0.35f), Palette.YellowPressed, Math.Clamp((p.X - 14) / 40f, 0, 1));
        // Angles run clockwise on screen: 90 to 270 is the left half, and 270 to 90 passes through
        // 0 for the right half. The cup is painted next and covers the inner ends.
        c.Fill(p => MathF.Min(ArcSdf(p, new(15, 21), 8, 4.5f, 90, 270), ArcSdf(p, new(49, 21), 8, 4.5f, 270, 90)), Palette.YellowPressed);
        // Keeps only the part of the circle below y 8, which gives the cup a flat rim.
        c.Fill(p => MathF.Max(CircleSdf(p, new(32, 18), 18), 8 - p.Y), Shade);
        c.Fill(p => RoundedRectSdf(p, new UIRect(28.5f, 34, 7, 10), 1.5f), Palette.YellowPressed);
        c.Fill(p => MathF.Min(RoundedRectSdf(p, new UIRect(21, 43, 22, 6), 2), RoundedRectSdf(p, new UIRect(16, 49, 32, 8), 2.5f)), Shade);
        c.Fill(p => RoundedRectSdf(p, new UIRect(22, 51, 20, 3), 1.5f), Palette.YellowPressed.Darken(0.2f));
        c.Fill(p => PolygonSdf(p, StarPoints(new(32, 20), 7.5f, 3.3f)), Rgba.White.WithAlpha(0.85f));
        c.Fill(p => EllipseSdf(p, new(23, 16), new(3, 6)), Rgba.White.WithAlpha(0.35f), 2f);
    }

    static void GiftShape(Canvas c)
    {
        var red = Palette.Red;
        c.Fill(p => RoundedRectSdf(p, new UIRect(10, 29, 44, 29), 4), p => Rgba.Lerp(red, red.Darken(0.25f), Math.Clamp((p.Y - 29) / 29f, 0, 1)));
        c.Fill(p => RoundedRectSdf(p, new UIRect(7, 20, 50, 12), 3.5f), red.Lighten(0.12f));
        c.Fill(p => RoundedRectSdf(p, new UIRect(7, 31, 50, 2), 1), red.Darken(0.4f).WithAlpha(0.6f));
        // Follows the box, lid and crease so the ribbon runs unbroken over all three.
        c.RoundedRect(new UIRect(28, 20, 8, 38), 1, Palette.Yellow);
        c.Ring(new(23.5f, 13.5f), 8, 4.5f, Palette.Yellow);
        c.Ring(new(40.5f, 13.5f), 8, 4.5f, Palette.Yellow);
        c.Circle(new(32, 18.5f), 5, Palette.YellowPressed);
    }

    static void RoosterShape(Canvas c)
    {
        var comb = Palette.Red;
        var feather = Rgba.Hex("#D9822B");
        // Neck hackles behind the head.
        c.Fill(p => PolygonSdf(p, new Vector2[] { new(12, 38), new(36, 46), new(40, 61), new(8, 61) }) - 2, p =>
            Rgba.Lerp(feather.Lighten(0.15f), feather.Darken(0.25f), Math.Clamp((p.Y - 38) / 23f, 0, 1)));
        // Painted before the head, which hides the comb's lower part and leaves only the ridges
        // showing.
        c.Fill(p => MathF.Min(MathF.Min(CircleSdf(p, new(20, 17), 6), CircleSdf(p, new(28.5f, 12.5f), 7.5f)),
            MathF.Min(CircleSdf(p, new(37.5f, 14.5f), 6.5f), RoundedRectSdf(p, new UIRect(17, 14, 26, 12), 4))), comb);
        c.Fill(p => CircleSdf(p, new(30, 34), 16.5f), p => Rgba.Lerp(Rgba.Hex("#FFF6E8"), Rgba.Hex("#E6D2B3"), Math.Clamp((p.Y - 18) / 33f, 0, 1)));
        c.Fill(p => PolygonSdf(p, new Vector2[] { new(44, 29), new(59, 35), new(44, 40) }) - 1, Palette.Yellow);
        // Shares the tip (59, 35) with the shape before it and covers its lower half, so the beak
        // reads as two parts.
        c.Fill(p => PolygonSdf(p, new Vector2[] { new(44, 35), new(59, 35), new(44, 40) }) - 1, Palette.YellowPressed);
        c.Fill(p => MathF.Min(EllipseSdf(p, new(43, 47), new(4.5f, 7)), EllipseSdf(p, new(38.5f, 46), new(3.5f, 5.5f))), comb.Darken(0.05f));
        c.Circle(new(36.5f, 30), 3.4f, Palette.DarkText);
        c.Circle(new(37.5f, 29), 1.1f, Rgba.White);
    }

    static void EggShape(Canvas c)
    {
        static float EggSdf(Vector2 p)
        {
            var q = p - new Vector2(32, 36);
            // Narrower towards the top.
            float rx = 19.5f - 4.5f * Math.Clamp(-q.Y / 24f, 0, 1);
            return EllipseSdf(q, Vector2.Zero, new(rx, 25));
        }
        c.Fill(p => EggSdf(p - new Vector2(0, 2)), Rgba.Hex("#B89B70").WithAlpha(0.6f));
        c.Fill(EggSdf, p => Rgba.Lerp(Rgba.Hex("#FFF8EC"), Rgba.Hex("#E9D4AE"), Math.Clamp((p.Y - 12) / 48f, 0, 1)));
        foreach (var (x, y, r) in new[] { (24f, 40f, 1.8f), (38f, 46f, 2.2f), (40f, 31f, 1.5f), (28f, 51f, 1.4f), (33f, 24f, 1.2f) })
            c.Circle(new(x, y), r, Rgba.Hex("#CDB189"));
        c.Fill(p => EllipseSdf(p, new(25, 26), new(4, 8)), Rgba.White.WithAlpha(0.6f), 3f);
    }

    static void UnknownShape(Canvas c)
    {
        var box = new UIRect(6, 6, 52, 52);
        c.Fill(p => RoundedRectSdf(p, box, 11), p => Rgba.Lerp(Palette.MidGray, Palette.DarkGray, Math.Clamp((p.Y - 6) / 52f, 0, 1)));
        c.RoundedRectOutline(box, 11, 2.5f, Palette.LightGray.WithAlpha(0.5f));
        // The arc runs from the left over the top to 60 degrees, ending at 32 + 9.5 * 0.5 = 36.75
        // and 26 + 9.5 * 0.866 = 34.2. The polyline starts at that point, so a new radius or end
        // angle means moving it too.
        c.Fill(p => MathF.Min(ArcSdf(p, new(32, 26), 9.5f, 6.5f, 180, 60),
            PolylineSdf(p, 6.5f, new Vector2[] { new(36.75f, 34.2f), new(32, 37.5f), new(32, 40) })), Palette.Text);
        c.Circle(new(32, 48.5f), 4, Palette.Text);
    }
}
