using System.Numerics;
using Engine;
using Engine.UI;
using static Engine.UI.Canvas;

namespace Talonvale.Farm
{
    /// <summary>
    /// Paints the rooster card's home icons into the atlas "FarmRoosterCardArt": "ICON_TOTEBOX", a wooden tote box
    /// with a carrying slot, for a rooster no teepee houses, and "ICON_TEEPEE", a canvas teepee with its poles, for
    /// one that lives on the farm. Both sit on a dark round plate so they read over a portrait.
    /// </summary>
    public static class FarmRoosterCardArt
    {
        public const string AtlasName = "FarmRoosterCardArt";
        public const int IconSize = 64;

        static readonly Rgba Plate = Rgba.Hex("#0E1726"), Rim = Rgba.Hex("#F5B82E"), Wood = Rgba.Hex("#B07A43"),
            WoodDark = Rgba.Hex("#7A5028"), Canvas_ = Rgba.Hex("#E8D3A6"), CanvasDark = Rgba.Hex("#B89968"), Pole = Rgba.Hex("#6B4424");

        static readonly Lazy<Atlas> atlas = new(Make);

        public static void Register() => _ = atlas.Value;

        static Atlas Make()
        {
            var a = new Atlas(AtlasName);
            a.Add(FarmRoosterUI.IconTotebox, IconSize, IconSize, Borders.None, PaintTotebox);
            a.Add(FarmRoosterUI.IconTeepee, IconSize, IconSize, Borders.None, PaintTeepee);
            Atlases.Register(a);
            return a;
        }

        static Vector2 Mid => new(IconSize / 2f, IconSize / 2f);

        static void PlateUnder(Canvas c)
        {
            c.Fill(p => CircleSdf(p, Mid + new Vector2(0, 2), IconSize / 2f - 3), Rgba.Black.WithAlpha(0.35f), 3);
            c.Circle(Mid, IconSize / 2f - 3, Rim);
            c.Circle(Mid, IconSize / 2f - 5.5f, Plate);
        }

        static void PaintTotebox(Canvas c)
        {
            PlateUnder(c);
            var m = Mid;
            // The box body, its lid band and the slot it is carried by.
            c.RoundedRect(UIRect.FromCenter(m + new Vector2(0, 5), new(34, 22)), 3, Wood, WoodDark);
            c.RoundedRect(UIRect.FromCenter(m + new Vector2(0, -8), new(38, 8)), 2.5f, WoodDark);
            c.Fill(p => RoundedRectSdf(p, UIRect.FromCenter(m + new Vector2(0, 2), new(14, 4)), 2), Plate);
            c.Line(m + new Vector2(-17, 11), m + new Vector2(17, 11), 1.4f, WoodDark);
            foreach (float x in new[] { -13f, 13f }) c.Circle(m + new Vector2(x, 7), 1.6f, Rgba.Hex("#D9C7A0"));
        }

        static void PaintTeepee(Canvas c)
        {
            PlateUnder(c);
            var m = Mid;
            // The poles crossing above the tip, the canvas cone, its open flap.
            c.Line(m + new Vector2(-4, -21), m + new Vector2(3, -12), 2, Pole);
            c.Line(m + new Vector2(4, -21), m + new Vector2(-3, -12), 2, Pole);
            c.Polygon(Canvas_, m + new Vector2(0, -15), m + new Vector2(17, 16), m + new Vector2(-17, 16));
            c.Polygon(CanvasDark, m + new Vector2(0, -15), m + new Vector2(17, 16), m + new Vector2(6, 16));
            c.Polygon(Plate, m + new Vector2(0, 1), m + new Vector2(6, 16), m + new Vector2(-6, 16));
            c.Line(m + new Vector2(-9, 2), m + new Vector2(9, 2), 1.4f, Rgba.Hex("#C0413A"));
        }
    }
}
