using System.Numerics;
using Engine.UI;

/// <summary>
/// The game's icons, painted in code into one atlas ("GameIcons") and found by sprite name from any screen.
/// Glyph icons are white so widgets tint them; coins and pictures carry their own colours.
/// </summary>
public static class GameIcons
{
    public const string AtlasName = "GameIcons";

    public const string TooltipTail = "TooltipTail";
    public const string Info = "Info";

    static Atlas? atlas;
    static readonly object gate = new();

    /// <summary>The atlas, painted and registered on first use.</summary>
    public static Atlas Atlas
    {
        get
        {
            lock (gate)
            {
                if (atlas != null) return atlas;
                var a = new Atlas(AtlasName);
                AddAll(a);
                Atlases.Register(a);
                _ = BuiltinAtlas.Atlas;
                return atlas = a;
            }
        }
    }

    /// <summary>Makes sure the icons are registered before a screen names them.</summary>
    public static void Register() => _ = Atlas;

    static void AddAll(Atlas a)
    {
        a.Add(TooltipTail, 48, 28, c => c.Polygon(Rgba.White, new(2, 0), new(46, 0), new(24, 26)));
        a.Add(Info, 64, 64, c =>
        {
            c.Circle(new(32, 15), 6, Rgba.White);
            c.Fill(p => Canvas.RoundedRectSdf(p, new UIRect(26.5f, 26, 11, 30), 4), Rgba.White);
        });
    }
}
