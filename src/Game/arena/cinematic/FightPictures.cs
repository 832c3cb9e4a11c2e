using Engine.Render3D;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>The fight's effect pictures, painted once per process: the flash strip, feathers and drops.</summary>
public static class FightPictures
{
    public const int Hit = 0, Critical = 1, Miss = 2, Dodge = 3, Spark = 4, FlashFrames = 5, FeatherFrames = 8;
    const int Size = 96;
    static readonly Rgba Clear = Rgba.White.WithAlpha(0);

    static readonly Lazy<TextureImage> flashes = new(() => EffectPictures.Strip(Size, FlashFrames, (u, v, f) => f switch
    {
        Hit => EffectPictures.Burst(u, v, 8, Rgba.Hex("#FFFFFF"), Rgba.Hex("#FFC53A")),
        // The critical: a red-hot burst with a ring around it.
        Critical => EffectPictures.Ring(u, v, 0.82f, 0.95f, Rgba.Hex("#FFD24A")) is { A: > 0 } ring ? ring
            : EffectPictures.Burst(u, v, 12, Rgba.Hex("#FFF4C0"), Rgba.Hex("#E8321E"), 0.13f),
        // The miss: an open grey swoosh.
        Miss => EffectPictures.Ring(u, v, 0.55f, 0.8f, Rgba.Hex("#D8DEE8"), 0.3f),
        // The dodge: two nested arcs, tinted by side.
        Dodge => EffectPictures.Ring(u, v, 0.62f, 0.82f, Rgba.White, 0.45f) is { A: > 0 } outer ? outer
            : EffectPictures.Ring(u, v, 0.3f, 0.46f, Rgba.White, 0.45f),
        Spark => EffectPictures.Burst(u, v, 6, Rgba.White, Rgba.Hex("#FFF0B0"), 0.4f),
        _ => Clear,
    }));

    static readonly Lazy<TextureImage> feathers = new(() => EffectPictures.Strip(48, FeatherFrames,
        (u, v, f) => EffectPictures.Feather(u, v, f * MathF.PI / FeatherFrames, Rgba.White)));

    static readonly Lazy<TextureImage> drops = new(() => EffectPictures.Strip(32, 1, (u, v, _) => EffectPictures.Disc(u, v, 0.8f, Rgba.White)));

    public static TextureImage Flashes => flashes.Value;
    public static TextureImage Feathers => feathers.Value;
    public static TextureImage Drops => drops.Value;
}
