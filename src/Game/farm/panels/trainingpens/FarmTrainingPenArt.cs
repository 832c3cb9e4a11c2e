using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The training panels' energy icons, named as the pen kinds are ("FlyPen", "RoundPen", "ScratchPen",
    /// "SquarePen"): the name plates' white glyphs of the four pens, so the panel tints them as the plates do.
    /// </summary>
    public static class FarmTrainingPenArt
    {
        public const string AtlasName = "FarmTrainingPenArt";
        public const int IconSize = 64;

        /// <summary>The energy icon of each pen kind and the plate glyph it is painted from.</summary>
        public static readonly (FarmObjectType Kind, string Glyph)[] Icons =
        [
            (FarmObjectType.FlyPen, FarmArt.IconFlyPen), (FarmObjectType.RoundPen, FarmArt.IconRoundPen),
            (FarmObjectType.ScratchPen, FarmArt.IconScratchPen), (FarmObjectType.SquarePen, FarmArt.IconSquarePen),
        ];

        static readonly Lazy<Atlas> atlas = new(Make);

        /// <summary>Registers the icons once; the training view's builder calls it.</summary>
        public static void Register() => _ = atlas.Value;

        static Atlas Make()
        {
            var a = new Atlas(AtlasName);
            foreach (var (kind, glyph) in Icons)
            {
                var g = glyph;
                a.Add(kind.ToString(), IconSize, IconSize, c => FarmBadgeArt.PaintPenGlyph(c, g));
            }
            Atlases.Register(a);
            return a;
        }
    }
}
