using System.Numerics;
using Engine;
using Engine.UI;
using static Engine.UI.Canvas;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// Paints the teepee panel's own pictures into the atlas "FarmTeepeeArt": the enhance screen's glow (a soft gold
    /// halo with twelve rays, turned by its clip), and the charge cell, a white rounded cell with a bolt cut out that
    /// the charge row tints green for a charge held and grey for one to come.
    /// </summary>
    public static class FarmTeepeeEnhanceArt
    {
        public const string AtlasName = "FarmTeepeeArt";
        public const string Glow = "TeepeeEnhanceGlow", ChargeCell = "TeepeeChargeCell";
        const int GlowSize = 192, CellW = 40, CellH = 48;

        static readonly Lazy<Atlas> atlas = new(Make);

        public static void Register() => _ = atlas.Value;

        static Atlas Make()
        {
            var a = new Atlas(AtlasName);
            a.Add(Glow, GlowSize, GlowSize, Borders.None, PaintGlow);
            a.Add(ChargeCell, CellW, CellH, Borders.None, PaintCell);
            Atlases.Register(a);
            return a;
        }

        static void PaintGlow(Canvas c)
        {
            var m = new Vector2(GlowSize / 2f, GlowSize / 2f);
            var gold = Rgba.Hex("#F5B82E");
            float r = GlowSize / 2f - 2;
            // Rays first, the halo over them, so the rays fade into it.
            for (int i = 0; i < 12; i++)
            {
                float a0 = i * 30 - 4, a1 = i * 30 + 4;
                c.Polygon(gold.WithAlpha(0.35f), m + Dir(a0) * 30, m + Dir(i * 30) * r, m + Dir(a1) * 30);
            }
            c.Fill(p => CircleSdf(p, m, r * 0.62f), p =>
            {
                float d = Vector2.Distance(p, m) / (r * 0.62f);
                return gold.WithAlpha(Math.Clamp(0.75f * (1 - d * d), 0, 1));
            }, 2);
            c.Ring(m, r * 0.66f, 3, Rgba.Hex("#FFE39A").WithAlpha(0.8f));
        }

        static void PaintCell(Canvas c)
        {
            var rect = UIRect.FromCenter(new(CellW / 2f, CellH / 2f), new(CellW - 4, CellH - 4));
            c.RoundedRect(rect, 7, Rgba.White);
            var m = new Vector2(CellW / 2f, CellH / 2f);
            c.Erase(p => PolygonSdf(p - m, new Vector2[] { new(3, -15), new(-8, 2), new(-1, 2), new(-4, 15), new(8, -3), new(1, -3) }));
        }
    }
}
