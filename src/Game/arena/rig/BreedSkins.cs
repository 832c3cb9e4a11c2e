using System.Text.RegularExpressions;
using Engine.Render3D;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>
/// The breed skins, painted in code: for each known breed five feather textures (coat, hackle, saddle, tail, wing)
/// in the breed's own palette, laid over the rig's base colours. The first entry is the skin of an unknown breed.
/// </summary>
public static class BreedSkins
{
    public const int Size = 64;

    /// <summary>A breed's skin palette: the lacing of the coat's feathers, the hackle's and saddle's streaks, the tail's sheen, the wing's bar.</summary>
    public readonly record struct Palette(string Breed, Rgba Lacing, Rgba Streak, Rgba Sheen, Rgba Bar, float Speckle = 0);

    static Rgba H(string hex) => Rgba.Hex(hex);

    public static readonly Palette[] Palettes =
    {
        new("Kelso", H("#FFD27A"), H("#FFE6A8"), H("#6FE0B0"), H("#3A5A52")),
        new("Hatch", H("#C9823E"), H("#E8B070"), H("#4FB890"), H("#2E3E3A")),
        new("Sweater", H("#FFE08A"), H("#FFF2B8"), H("#7CF0C0"), H("#4E6A60")),
        new("Roundhead", H("#FFC890"), H("#FFF0C8"), H("#5AD0D8"), H("#5A6A66")),
        new("Albany", H("#7A4A3A"), H("#B06A48"), H("#4A90C8"), H("#22282A"), 0.1f),
        new("Claret", H("#C8546A"), H("#E07888"), H("#8A70E0"), H("#3A2A34")),
        new("Grey", H("#6A7078"), H("#FFFFFF"), H("#A8C0D8"), H("#40464C"), 0.35f),
        new("Lemon", H("#FFF0A0"), H("#FFFFD0"), H("#9AF0A0"), H("#5A6A50")),
    };

    static readonly Lazy<BBreedList> list = new(() =>
    {
        var l = new BBreedList();
        foreach (var p in Palettes) l.breeds.Add(Paint(p));
        return l;
    });

    /// <summary>The authored list: every known breed, the first standing in for any other name.</summary>
    public static BBreedList List => list.Value;

    static readonly (Regex Pattern, SkinRegion Region)[] Regions =
    {
        (new Regex("M_Coat_0\\d*"), SkinRegion.Coat), (new Regex("M_Hackle_0\\d*"), SkinRegion.Hackle),
        (new Regex("M_Saddle_0\\d*"), SkinRegion.Saddle), (new Regex("M_Tail_0\\d*"), SkinRegion.Tail),
        (new Regex("M_Wing_0\\d*"), SkinRegion.Wing),
    };

    /// <summary>The skin region a material's name marks (searched anywhere in the name), or none.</summary>
    public static SkinRegion? RegionOf(string? materialName)
    {
        if (string.IsNullOrEmpty(materialName)) return null;
        foreach (var (pattern, region) in Regions) if (pattern.IsMatch(materialName)) return region;
        return null;
    }

    /// <summary>Sets the texture of every skin material below a rooster model to the skin's texture of its region.</summary>
    public static void Dress(Engine.GameObject model, BreedProperties skin)
    {
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material is { } m && RegionOf(m.Name) is { } region) m.Texture = skin.Texture(region);
    }

    public static string MaterialName(SkinRegion region) => $"M_{region}_01";

    public static BreedProperties Paint(Palette p) => new()
    {
        Name = p.Breed,
        Coat = Texture(p, SkinRegion.Coat),
        Hackle = Texture(p, SkinRegion.Hackle),
        Saddle = Texture(p, SkinRegion.Saddle),
        Tail = Texture(p, SkinRegion.Tail),
        Wing = Texture(p, SkinRegion.Wing),
    };

    static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    /// <summary>One region's texture; white leaves the rig's base colour as it is, the palette's colours tint over it.</summary>
    public static TextureImage Texture(Palette p, SkinRegion region)
    {
        int seed = p.Breed.Aggregate(17, (h, c) => h * 31 + c) + (int)region * 101;
        return TextureImage.Fill(Size, Size, (x, y) =>
        {
            float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
            float grain = TextureImage.Noise(x, y, Size, 8, 2, seed);
            Rgba c = Rgba.White;
            switch (region)
            {
                case SkinRegion.Coat:
                {
                    // Overlapping rounded feathers, a laced rim on each.
                    float cu = u * 6, cv = v * 6;
                    float row = MathF.Floor(cv);
                    float fu = cu + (row % 2) * 0.5f - MathF.Floor(cu + (row % 2) * 0.5f) - 0.5f, fv = cv - row - 0.1f;
                    float d = MathF.Sqrt(fu * fu + fv * fv);
                    float rim = Math.Clamp((d - 0.32f) / 0.14f, 0, 1);
                    c = Mix(Rgba.White, p.Lacing, rim * 0.75f);
                    break;
                }
                case SkinRegion.Hackle:
                case SkinRegion.Saddle:
                {
                    // Long narrow feathers: a pale streak down each, the shaft darker.
                    float n = region == SkinRegion.Hackle ? 10 : 7;
                    float f = u * n - MathF.Floor(u * n) - 0.5f;
                    float streak = MathF.Max(0, 1 - MathF.Abs(f) / 0.38f);
                    c = Mix(Rgba.White, p.Streak, streak * (0.35f + 0.45f * v));
                    if (MathF.Abs(f) < 0.05f) c = c.Darken(0.25f);
                    break;
                }
                case SkinRegion.Tail:
                {
                    // The green-black sickles' sheen: a bright band along each feather.
                    float band = MathF.Max(0, 1 - MathF.Abs(u - 0.4f) / 0.22f);
                    c = Mix(Rgba.White, p.Sheen, band * 0.9f);
                    break;
                }
                case SkinRegion.Wing:
                {
                    // A bar across the coverts and the flight feathers' edges.
                    float bar = MathF.Abs(v - 0.55f) < 0.09f ? 1 : 0;
                    float edge = MathF.Abs(u * 5 - MathF.Floor(u * 5) - 0.5f) > 0.42f ? 1 : 0;
                    c = Mix(Rgba.White, p.Bar, MathF.Max(bar * 0.8f, edge * 0.5f));
                    break;
                }
            }
            if (p.Speckle > 0 && grain > 1 - p.Speckle * 0.5f) c = c.Darken(0.45f);
            return c.Darken((grain - 0.5f) * 0.16f);
        });
    }
}
