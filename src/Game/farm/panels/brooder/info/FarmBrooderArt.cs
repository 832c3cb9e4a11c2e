using System.Numerics;
using Engine.UI;
using static Engine.UI.Canvas;

namespace Talonvale.Farm
{
    /// <summary>
    /// The brooder's own pictures, painted into the atlas "FarmBrooderArt": the premium feed's sack (the plain feed
    /// has the game's feed icon), gold-banded so the two read apart at a glance.
    /// </summary>
    public static class FarmBrooderArt
    {
        public const string AtlasName = "FarmBrooderArt", PremiumFeed = "Item_PremiumFeed";

        static readonly Lazy<Atlas> atlas = new(Make);

        /// <summary>Makes sure the pictures are registered before a sprite names them.</summary>
        public static void Register() => _ = atlas.Value;

        static Atlas Make()
        {
            var a = new Atlas(AtlasName);
            a.Add(PremiumFeed, 64, 64, Borders.None, PaintPremiumFeed);
            Atlases.Register(a);
            return a;
        }

        static void PaintPremiumFeed(Canvas c)
        {
            var sack = new UIRect(12, 16, 40, 42);
            c.Fill(p => RoundedRectSdf(p - new Vector2(0, 2), sack, 11), Rgba.Black.WithAlpha(0.3f), 2);
            c.Fill(p => RoundedRectSdf(p, sack, 11), p => Rgba.Lerp(Rgba.Hex("#E7C98F"), Rgba.Hex("#B98E52"), Math.Clamp((p.Y - 16) / 42, 0, 1)));
            // The tied neck and a gold band with a star.
            c.RoundedRect(new UIRect(21, 8, 22, 12), 4, Rgba.Hex("#A88449"));
            c.Line(new(20, 19), new(44, 19), 3, Palette.YellowPressed);
            c.RoundedRect(new UIRect(12, 32, 40, 14), 3, Palette.Yellow);
            var pts = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float ang = (-90 + i * 36) * MathF.PI / 180, r = i % 2 == 0 ? 6.5f : 2.8f;
                pts[i] = new Vector2(32, 39) + r * new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            }
            c.Fill(p => PolygonSdf(p, pts), Rgba.White);
            c.Circle(new(22, 52), 2, Rgba.Hex("#8A6A3E"));
            c.Circle(new(42, 52), 2, Rgba.Hex("#8A6A3E"));
        }
    }
}
