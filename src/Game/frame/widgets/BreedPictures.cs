using System.Numerics;
using Engine.UI;
using Talonvale.CinematicDirector;
using static Engine.UI.Canvas;

/// <summary>
/// The breeds' pictures, painted in code into one atlas ("BreedPictures") in the colours of the breed's fighting
/// rooster, so a card shows the bird the fight will show. Each breed has three: the bust ("Breed_X"), the head cut
/// for round frames ("Breed_X_Sliced") and that head in grey for the loser of a fight ("Breed_X_Gray").
/// </summary>
public static class BreedPictures
{
    public const string AtlasName = "BreedPictures";
    /// <summary>The breed the game state names first, which stands in for any breed it does not list.</summary>
    public const string DefaultBreed = "Gamefowl";

    public static string Original(string breed) => "Breed_" + breed;
    public static string Sliced(string breed) => "Breed_" + breed + "_Sliced";
    public static string GrayScale(string breed) => "Breed_" + breed + "_Gray";

    /// <summary>
    /// Every breed with pictures: the rig's breeds, the stand-in, and the farm's starting breeds, whose roosters join
    /// the player's list once kept from the brooder.
    /// </summary>
    public static IReadOnlyList<string> Breeds { get; } = RoosterLook.KnownBreeds.Prepend(DefaultBreed)
        .Concat(Talonvale.Farm.Rooster.Breed.Breeds.PortraitNames).Distinct(StringComparer.Ordinal).ToArray();

    static readonly Lazy<Atlas> atlas = new(Make);

    /// <summary>Registers the atlas; its pixels are painted when first drawn (or by the splash's background painting).</summary>
    public static void Register() => _ = atlas.Value;

    static Atlas Make()
    {
        var a = new Atlas(AtlasName);
        foreach (var breed in Breeds)
        {
            var look = RoosterLook.ForBreed(breed);
            a.Add(Original(breed), Size, Size, c => Outlined(c, (pen, ink) => Bust(pen, look, ink)));
            a.Add(Sliced(breed), Size, Size, c => Outlined(c, (pen, ink) => Head(pen, look, ink)));
            a.Add(GrayScale(breed), Size, Size, c => Outlined(c, (pen, ink) => Head(pen, look, ink), Gray));
        }
        Atlases.Register(a);
        return a;
    }

    /// <summary>The sprite of a breed picture when some atlas holds it, else the game's plain rooster icon.</summary>
    public static string OrRooster(string? sprite)
        => !string.IsNullOrEmpty(sprite) && Atlases.AtlasOf(sprite) != null ? sprite : GameIcons.RoosterHead;

    const int Size = 96;
    const float K = Size / 64f;

    static Rgba Same(Rgba c) => c;

    /// <summary>The loser's picture: the same bird in greys, a little darker, so the winner stands out beside it.</summary>
    static Rgba Gray(Rgba c)
    {
        float l = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 0.85f;
        return new Rgba(l, l, l, c.A);
    }

    /// <summary>The canvas and how far shapes grow: the outline pass paints every shape a little larger in one dark ink.</summary>
    readonly record struct Pen(Canvas Canvas, float Grow);

    static readonly Rgba Rim = Rgba.Hex("#141A24");

    /// <summary>
    /// A dark rim around the whole bird first, then the bird: the picture reads on the red and the blue side discs
    /// alike, the red comb on the red disc included.
    /// </summary>
    static void Outlined(Canvas c, Action<Pen, Func<Rgba, Rgba>> draw, Func<Rgba, Rgba>? ink = null)
    {
        draw(new Pen(c, 1.6f), colour => Rim.WithAlpha(colour.A < 1 ? 0 : 0.9f));
        draw(new Pen(c, 0), ink ?? Same);
    }

    // Shapes are drawn on a 64 grid and scaled to the sprite's size.
    static Func<Vector2, float> On(Pen pen, Func<Vector2, float> sdf) => p => (sdf(p / K) - pen.Grow) * K;

    static void Paint(Pen pen, Func<Rgba, Rgba> ink, Func<Vector2, float> sdf, Rgba colour)
    {
        var scaled = On(pen, sdf);
        pen.Canvas.Fill(scaled, _ => ink(colour), Reach(pen.Canvas, scaled));
    }

    static void Paint(Pen pen, Func<Rgba, Rgba> ink, Func<Vector2, float> sdf, Rgba top, Rgba bottom, float y0, float y1)
    {
        var scaled = On(pen, sdf);
        pen.Canvas.Fill(scaled, p => ink(Rgba.Lerp(top, bottom, Math.Clamp((p.Y / K - y0) / (y1 - y0), 0, 1))), Reach(pen.Canvas, scaled));
    }

    const int Step = 6;

    /// <summary>
    /// Where a shape can touch, from its distances on a coarse grid: a pixel within the shape lies within half a cell's
    /// diagonal of a grid point, so cells whose point is nearer than a whole step are all that need painting.
    /// </summary>
    static UIRect Reach(Canvas c, Func<Vector2, float> sdf)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int y = 0; y <= c.Height; y += Step)
            for (int x = 0; x <= c.Width; x += Step)
            {
                if (sdf(new Vector2(x, y)) > Step) continue;
                minX = MathF.Min(minX, x); minY = MathF.Min(minY, y); maxX = MathF.Max(maxX, x); maxY = MathF.Max(maxY, y);
            }
        if (minX > maxX) return new UIRect(0, 0, 0, 0);
        return UIRect.FromEdges(minX - Step, minY - Step, maxX + Step, maxY + Step);
    }

    static readonly Rgba Skin = Rgba.Hex("#D8342A"), Iris = Rgba.Hex("#F2A623"), Pupil = Rgba.Hex("#1A1410");

    /// <summary>Head and neck, the neck cut off square at the bottom of the frame.</summary>
    static void Head(Pen c, RoosterLook look, Func<Rgba, Rgba> ink)
    {
        Neck(c, look, ink, new Vector2[] { new(10, 36), new(34, 42), new(42, 64), new(4, 64) });
        Face(c, look, ink, Vector2.Zero);
    }

    /// <summary>The bust: breast and wing shoulder under the neck, the head a little higher.</summary>
    static void Bust(Pen c, RoosterLook look, Func<Rgba, Rgba> ink)
    {
        var up = new Vector2(0, -6);
        Paint(c, ink, p => EllipseSdf(p, new(28, 62), new(26, 14)), look.Breast.Lighten(0.1f), look.Breast.Darken(0.2f), 48, 64);
        Paint(c, ink, p => EllipseSdf(p, new(12, 58), new(12, 10)), look.Wing, look.Wing.Darken(0.25f), 48, 64);
        Paint(c, ink, p => SegmentSdf(p, new(4, 60), new(20, 56), 2.4f), look.WingBar);
        Neck(c, look, ink, new Vector2[] { new(10, 30), new(34, 36), new(42, 56), new(6, 58) });
        Face(c, look, ink, up);
    }

    /// <summary>The hackle: the neck mane in the breed's colours with lighter streaks down it.</summary>
    static void Neck(Pen c, RoosterLook look, Func<Rgba, Rgba> ink, Vector2[] outline)
    {
        float top = outline.Min(v => v.Y), bottom = outline.Max(v => v.Y);
        Paint(c, ink, p => PolygonSdf(p, outline) - 2, look.Hackle.Lighten(0.1f), look.Saddle.Darken(0.3f), top, bottom);
        var streak = look.Hackle.Lighten(0.35f).WithAlpha(0.55f);
        for (int i = 0; i < 4; i++)
        {
            float x = outline[0].X + 5 + i * 7;
            // Kept inside the mane: the larger of the two distances is the shapes' overlap.
            Paint(c, ink, p => MathF.Max(PolygonSdf(p, outline) + 1, SegmentSdf(p, new(x, top + 4), new(x - 3, bottom), 1.1f)), streak);
        }
    }

    static void Face(Pen c, RoosterLook look, Func<Rgba, Rgba> ink, Vector2 at)
    {
        Vector2 P(float x, float y) => new Vector2(x, y) + at;
        // The comb first, so the crown's feathers sit over its base.
        if (look.PeaComb)
            Paint(c, ink, p => MathF.Min(EllipseSdf(p, P(24, 20), new(4.5f, 3.4f)), MathF.Min(EllipseSdf(p, P(30.5f, 18), new(5, 3.8f)),
                EllipseSdf(p, P(37, 20), new(4.5f, 3.4f)))), look.Comb, look.Comb.Darken(0.25f), 14 + at.Y, 24 + at.Y);
        else
            Paint(c, ink, p => MathF.Min(MathF.Min(CircleSdf(p, P(20, 17), 5.5f), CircleSdf(p, P(28, 12), 7)),
                MathF.Min(CircleSdf(p, P(37, 14), 6), RoundedRectSdf(p - at, new UIRect(17, 14, 24, 10), 4))),
                look.Comb.Lighten(0.1f), look.Comb.Darken(0.2f), 6 + at.Y, 24 + at.Y);
        // Crown and nape in the hackle's colour, the bare red face in front of it.
        Paint(c, ink, p => CircleSdf(p, P(29, 32), 14.5f), look.Hackle.Lighten(0.15f), look.Hackle.Darken(0.2f), 18 + at.Y, 46 + at.Y);
        Paint(c, ink, p => EllipseSdf(p, P(37.5f, 33), new(9, 8.5f)), Skin.Lighten(0.1f), Skin.Darken(0.1f), 25 + at.Y, 41 + at.Y);
        // Beak, the lower half darker; then the wattles under it.
        Paint(c, ink, p => PolygonSdf(p, new Vector2[] { P(44, 28.5f), P(58, 33.5f), P(44, 38.5f) }) - 1, look.Beak.Lighten(0.15f));
        Paint(c, ink, p => PolygonSdf(p, new Vector2[] { P(44, 34), P(58, 33.5f), P(44, 38.5f) }) - 1, look.Beak.Darken(0.2f));
        Paint(c, ink, p => MathF.Min(EllipseSdf(p, P(43, 45), new(4, 6)), EllipseSdf(p, P(38.5f, 44), new(3.2f, 5))),
            look.Comb, look.Comb.Darken(0.3f), 38 + at.Y, 51 + at.Y);
        // The eye: a game bird's orange iris.
        Paint(c, ink, p => CircleSdf(p, P(38, 30), 3.6f), Iris);
        Paint(c, ink, p => CircleSdf(p, P(38.4f, 30), 1.9f), Pupil);
        Paint(c, ink, p => CircleSdf(p, P(39.3f, 29), 0.8f), Rgba.White);
    }
}
