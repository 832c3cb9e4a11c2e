using System.Numerics;
using Engine;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's pictures, painted in code into one atlas ("FarmArt"): every building kind at every level, the map's
    /// tiles, decorations and debris, the badges over buildings and the farm's own icons. Buildings and tiles are drawn
    /// in the map's 2:1 isometric projection, one tile <see cref="TileWidth"/> x <see cref="TileHeight"/> pixels at
    /// zoom 1; each sprite's pivot (<see cref="PivotOf"/>) is its footprint's lowest corner, the point the map places on
    /// a tile's origin. Crowns, the rooster head, the star and the help glyph come from <see cref="GameIcons"/>.
    /// </summary>
    public static class FarmArt
    {
        public const string AtlasName = "FarmArt";

        /// <summary>One tile in pixels at zoom 1: a diamond twice as wide as it is tall.</summary>
        public const int TileWidth = 128, TileHeight = 64;

        /// <summary>The levels the upgrade tree gives every building kind.</summary>
        public const int MaxLevel = 3;

        /// <summary>Pixels left beside a building's footprint for its flag, shadow and overhangs; its lowest corner is the picture's bottom edge.</summary>
        public const int SideMargin = 8;

        // ------------------------------------------------------------ buildings: kind name + level, as the pop-ups name them

        public const string FarmHouse1 = "FarmHouse1", FarmHouse2 = "FarmHouse2", FarmHouse3 = "FarmHouse3";
        public const string BreedingPen1 = "BreedingPen1", BreedingPen2 = "BreedingPen2", BreedingPen3 = "BreedingPen3";
        public const string Hatchery1 = "Hatchery1", Hatchery2 = "Hatchery2", Hatchery3 = "Hatchery3";
        public const string Brooder1 = "Brooder1", Brooder2 = "Brooder2", Brooder3 = "Brooder3";
        public const string Teepee1 = "Teepee1", Teepee2 = "Teepee2", Teepee3 = "Teepee3";
        public const string FlyPen1 = "FlyPen1", FlyPen2 = "FlyPen2", FlyPen3 = "FlyPen3";
        public const string RoundPen1 = "RoundPen1", RoundPen2 = "RoundPen2", RoundPen3 = "RoundPen3";
        public const string ScratchPen1 = "ScratchPen1", ScratchPen2 = "ScratchPen2", ScratchPen3 = "ScratchPen3";
        public const string SquarePen1 = "SquarePen1", SquarePen2 = "SquarePen2", SquarePen3 = "SquarePen3";
        public const string Infirmary1 = "Infirmary1";

        /// <summary>The second frame of a busy building: <c>&lt;sprite&gt;_busy</c>.</summary>
        public const string BusySuffix = "_busy";

        /// <summary>The kinds whose busy frame is painted (smoke from the chimney, hens at the nests, the lamp aglow).</summary>
        public static readonly FarmObjectType[] BusyKinds = [FarmObjectType.FarmHouse, FarmObjectType.Hatchery, FarmObjectType.Brooder];

        // ------------------------------------------------------------ decorations and debris

        public const string DecorationTree = "Decoration_Tree", DecorationBush = "Decoration_Bush", DecorationFlowers = "Decoration_Flowers",
            DecorationHaystack = "Decoration_Haystack", DecorationWell = "Decoration_Well";
        public const string DebrisRock = "Debris_Rock", DebrisStump = "Debris_Stump", DebrisWeeds = "Debris_Weeds";
        public static readonly string[] Decorations = [DecorationTree, DecorationBush, DecorationFlowers, DecorationHaystack, DecorationWell];
        public static readonly string[] Debris = [DebrisRock, DebrisStump, DebrisWeeds];

        // ------------------------------------------------------------ tiles

        public const string TileGrass1 = "Tile_Grass1", TileGrass2 = "Tile_Grass2", TileGrass3 = "Tile_Grass3";
        public const string TileDirt1 = "Tile_Dirt1", TileDirt2 = "Tile_Dirt2";
        /// <summary>Paths: running along the map's columns (u), along its rows (v), and a crossing.</summary>
        public const string TilePathU = "Tile_PathU", TilePathV = "Tile_PathV", TilePathCross = "Tile_PathCross";
        /// <summary>A white diamond laid over a tile and tinted with the map's valid or invalid placement colour.</summary>
        public const string TileMark = "Tile_Mark";
        public static readonly string[] Tiles = [TileGrass1, TileGrass2, TileGrass3, TileDirt1, TileDirt2, TilePathU, TilePathV, TilePathCross, TileMark];
        public static readonly string[] GrassTiles = [TileGrass1, TileGrass2, TileGrass3];

        // ------------------------------------------------------------ badges: "Badge_" + the badge animator's state

        public const string BadgeBreedingPen = "Badge_BreedingPen";
        public const string BadgeFarmHouseUpgrade = "Badge_FarmHouseUpgrade";
        public const string BadgeHatcheryIdle = "Badge_HatcheryIdle";
        public const string BadgeHatcheryCooldown = "Badge_HatcheryCooldown";
        /// <summary>A teepee's rooster without feed.</summary>
        public const string BadgeHungry1 = "Badge_Hungry1";
        /// <summary>A brooder's hatchlings without feed.</summary>
        public const string BadgeHungry2 = "Badge_Hungry2";
        public const string BadgeDead = "Badge_Dead";
        public const string BadgeTeepeeEmpty = "Badge_TeepeeEmpty";
        public const string BadgeTeepeeCritical = "Badge_TeepeeCritical";
        public const string BadgeBrooderEmpty = "Badge_BrooderEmpty";
        public const string BadgeBrooderReady = "Badge_BrooderReady";
        public const string BadgeBrooderCritical = "Badge_BrooderCritical";
        public const string BadgeTeepeeHungry = BadgeHungry1, BadgeTeepeeDead = BadgeDead, BadgeBrooderHungry = BadgeHungry2;
        public static readonly string[] Badges =
        [
            BadgeBreedingPen, BadgeFarmHouseUpgrade, BadgeHatcheryIdle, BadgeHatcheryCooldown, BadgeTeepeeEmpty, BadgeHungry1,
            BadgeTeepeeCritical, BadgeDead, BadgeBrooderEmpty, BadgeBrooderReady, BadgeHungry2, BadgeBrooderCritical,
        ];
        /// <summary>A badge is this size; its pivot is the tip of its pin, bottom centre.</summary>
        public const int BadgeWidth = 84, BadgeHeight = 100;

        /// <summary>The badge sprite for a badge animator state; none for "Clear", "ClearNotification" and unknown states.</summary>
        public static string? BadgeFor(string? state) => state switch
        {
            "BreedingPen" => BadgeBreedingPen,
            "FarmHouseUpgrade" => BadgeFarmHouseUpgrade,
            "HatcheryIdle" => BadgeHatcheryIdle,
            "Hungry1" => BadgeHungry1,
            "Hungry2" => BadgeHungry2,
            "Dead" => BadgeDead,
            _ => null,
        };

        // ------------------------------------------------------------ icons

        /// <summary>The name plates' training-pen glyphs, white so the plate tints them (<see cref="PlateTint"/>).</summary>
        public const string IconFlyPen = "FLY_PEN", IconRoundPen = "ROUND_PEN", IconScratchPen = "SCRATCH_PEN", IconSquarePen = "SQUARE_PEN";
        public static readonly string[] PenGlyphs = [IconFlyPen, IconRoundPen, IconScratchPen, IconSquarePen];

        /// <summary>The breeding-point icon of the header, the overview and the claim burst.</summary>
        public const string IconBreedingPoints = "Icon_BreedingPoints";
        public const string IconBloodline = "Icon_Bloodline", IconConditioning = "Icon_Conditioning", IconBuild = "Icon_Build",
            IconFeedback = "Icon_Feedback", IconShop = "Icon_Shop", IconEdit = "Icon_Edit", IconFarmLevel = "Icon_FarmLevel";
        /// <summary>Shared with the rest of the game.</summary>
        public const string IconRoosters = GameIcons.RoosterHead, IconHelp = GameIcons.Info,
            IconGoldenCrowns = GameIcons.GoldenCrowns, IconPlatinumCrowns = GameIcons.PlatinumCrowns, IconBack = GameIcons.ArrowLeft;
        /// <summary>The farm's own coloured icons, 96 x 96.</summary>
        public static readonly string[] Icons = [IconBreedingPoints, IconBloodline, IconConditioning, IconBuild, IconFeedback, IconShop, IconEdit, IconFarmLevel];
        public const int IconSize = 96;

        /// <summary>The name plates' tints of the four training-pen glyphs.</summary>
        public static Rgba PlateTint(string glyph) => glyph switch
        {
            IconFlyPen => Rgba.Hex("#A2FA1F"),
            IconRoundPen => Rgba.Hex("#FF2FC9"),
            IconScratchPen => Rgba.Hex("#FF5A47"),
            IconSquarePen => Rgba.Hex("#FF8700"),
            _ => Rgba.White,
        };

        // ------------------------------------------------------------ lookups

        /// <summary>The kinds that have a building picture per level.</summary>
        public static readonly FarmObjectType[] BuildingKinds =
        [
            FarmObjectType.FarmHouse, FarmObjectType.BreedingPen, FarmObjectType.Hatchery, FarmObjectType.Brooder, FarmObjectType.Teepee,
            FarmObjectType.FlyPen, FarmObjectType.RoundPen, FarmObjectType.ScratchPen, FarmObjectType.SquarePen,
        ];

        /// <summary>The footprint's edge in tiles: the farm house 4, a teepee 2, an infirmary, decoration or debris 1, the rest 3.</summary>
        public static int FootprintOf(FarmObjectType kind) => kind switch
        {
            FarmObjectType.FarmHouse => 4,
            FarmObjectType.Teepee => 2,
            FarmObjectType.Infirmary => 2,
            FarmObjectType.Decoration or FarmObjectType.Debris => 1,
            _ => 3,
        };

        /// <summary>
        /// The picture of a building of a kind at a level: the kind's name and the level (FarmHouse3, Brooder2). A level
        /// outside 1 to <see cref="MaxLevel"/> shows level 1, as every per-level table of the farm reads it. Decorations
        /// and debris take the level as their variant, from 1; the infirmary has one picture.
        /// </summary>
        public static string SpriteOf(FarmObjectType kind, int level)
        {
            if (level < 1) level = 1;
            switch (kind)
            {
                case FarmObjectType.Decoration: return Decorations[level <= Decorations.Length ? level - 1 : 0];
                case FarmObjectType.Debris: return Debris[level <= Debris.Length ? level - 1 : 0];
                case FarmObjectType.Infirmary: return Infirmary1;
            }
            if (!Enum.IsDefined(kind)) kind = FarmObjectType.FarmHouse;
            if (level > MaxLevel) level = 1;
            return kind.ToString() + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>The busy frame of a building's picture, or the picture itself for a kind that has none.</summary>
        public static string BusySpriteOf(FarmObjectType kind, int level)
        {
            var name = SpriteOf(kind, level);
            return Atlas.Has(name + BusySuffix) ? name + BusySuffix : name;
        }

        /// <summary>The size of a kind's building picture (every level of a kind shares it, so its bounds stay put on an upgrade).</summary>
        public static (int Width, int Height) BuildingSize(FarmObjectType kind)
        {
            int n = FootprintOf(kind);
            int head = kind switch
            {
                FarmObjectType.FarmHouse => 300,
                FarmObjectType.Teepee => 230,
                FarmObjectType.Infirmary => 170,
                FarmObjectType.Decoration or FarmObjectType.Debris => 150,
                _ => 210,
            };
            return (n * TileWidth + 2 * SideMargin, n * TileHeight + head);
        }

        static readonly Dictionary<string, Vector2> pivots = new(StringComparer.Ordinal);

        /// <summary>
        /// Where a sprite's pivot lies, in pixels from its top-left corner: the footprint's lowest corner for buildings,
        /// tiles and props (the middle of the bottom edge), the pin's tip for badges, the centre for icons; zero for a
        /// name the atlas does not hold.
        /// </summary>
        public static Vector2 PivotOf(string name)
        {
            _ = Atlas;
            return pivots.TryGetValue(name, out var p) ? p : Vector2.Zero;
        }

        /// <summary>The pivot as a fraction of the sprite's size (0,0 top-left, 1,1 bottom-right).</summary>
        public static Vector2 NormalizedPivotOf(string name)
        {
            var d = Atlas.Get(name);
            return d == null ? new Vector2(0.5f, 1) : PivotOf(name) / new Vector2(d.Width, d.Height);
        }

        /// <summary>Every sprite of the atlas, in the order a gallery shows them.</summary>
        public static IEnumerable<string> AllNames
        {
            get
            {
                foreach (var k in BuildingKinds)
                    for (int l = 1; l <= MaxLevel; l++)
                    {
                        yield return SpriteOf(k, l);
                        if (BusyKinds.Contains(k)) yield return SpriteOf(k, l) + BusySuffix;
                    }
                yield return Infirmary1;
                foreach (var n in Decorations) yield return n;
                foreach (var n in Debris) yield return n;
                foreach (var n in Tiles) yield return n;
                foreach (var n in Badges) yield return n;
                foreach (var n in PenGlyphs) yield return n;
                foreach (var n in Icons) yield return n;
            }
        }

        // ------------------------------------------------------------ the atlas

        static readonly Lazy<Atlas> atlas = new(Make);

        /// <summary>The atlas, registered on first use; its pixels are painted the first time they are read or drawn.</summary>
        public static Atlas Atlas => atlas.Value;

        /// <summary>Makes sure the farm's sprites are registered before a screen names them.</summary>
        public static void Register() => _ = Atlas;

        static readonly Lazy<Task> painting = new(() => Task.Run(() =>
        {
            try { _ = Atlas.Pixels; }
            catch (Exception ex) { Log.Exception(ex, "painting the farm's pictures"); }
        }));

        /// <summary>
        /// Starts painting the pictures on a worker, so the farm's first frame finds them ready: the farm's start calls
        /// it while its requests are out. The pictures are some megabytes, so nothing paints them before the farm is
        /// entered. Answers whether they are painted by now (or held by a texture).
        /// </summary>
        public static bool Prepare()
        {
            if (Atlas.Version > 0) return true;
            _ = painting.Value;
            return false;
        }

        static Atlas Make()
        {
            GameIcons.Register();
            // Rows of 2048 take five 3 x 3 buildings or three farm houses side by side; a power-of-two height would
            // leave nearly half the texture empty.
            var a = new Atlas(AtlasName, 2048, 64) { PaintInParallel = true };
            foreach (var kind in BuildingKinds)
                for (int level = 1; level <= MaxLevel; level++)
                {
                    var (w, h) = BuildingSize(kind);
                    var pivot = new Vector2(w / 2f, h);
                    var name = SpriteOf(kind, level);
                    int lv = level;
                    var k = kind;
                    Add(a, name, w, h, pivot, c =>
                    {
                        FarmBuildingArt.Paint(c, pivot, k, lv, busy: false);
                        headrooms[name] = Headroom(c);
                    });
                    if (BusyKinds.Contains(kind))
                        Add(a, name + BusySuffix, w, h, pivot, c => FarmBuildingArt.Paint(c, pivot, k, lv, busy: true));
                }
            {
                var (w, h) = BuildingSize(FarmObjectType.Infirmary);
                var pivot = new Vector2(w / 2f, h);
                Add(a, Infirmary1, w, h, pivot, c => FarmBuildingArt.Paint(c, pivot, FarmObjectType.Infirmary, 1, false));
            }
            foreach (var name in Decorations.Concat(Debris))
            {
                var (w, h) = BuildingSize(FarmObjectType.Decoration);
                var pivot = new Vector2(w / 2f, h);
                var n = name;
                Add(a, n, w, h, pivot, c => FarmGroundArt.PaintProp(c, pivot, n));
            }
            foreach (var name in Tiles)
            {
                int w = TileWidth, h = TileHeight;
                var pivot = new Vector2(w / 2f, h);
                var n = name;
                Add(a, n, w, h, pivot, c => FarmGroundArt.PaintTile(c, pivot, n));
            }
            foreach (var name in Badges)
            {
                var pivot = new Vector2(BadgeWidth / 2f, BadgeHeight - 4);
                var n = name;
                Add(a, n, BadgeWidth, BadgeHeight, pivot, c => FarmBadgeArt.PaintBadge(c, n));
            }
            foreach (var name in PenGlyphs)
            {
                var n = name;
                Add(a, n, 64, 64, new(32, 32), c => FarmBadgeArt.PaintPenGlyph(c, n));
            }
            foreach (var name in Icons)
            {
                var n = name;
                Add(a, n, IconSize, IconSize, new(IconSize / 2f, IconSize / 2f), c => FarmBadgeArt.PaintIcon(c, n));
            }
            Atlases.Register(a);
            return a;
        }

        static readonly System.Collections.Concurrent.ConcurrentDictionary<string, float> headrooms = new(StringComparer.Ordinal);

        /// <summary>
        /// The share of a building picture's height that lies above its topmost painted pixel: every picture of a kind
        /// has the kind's size, so a low pen leaves much of it empty, and a badge on the picture's edge would float
        /// over the buildings behind. 0 for other pictures. Waits for the painting, which records it.
        /// </summary>
        public static float HeadroomOf(string name)
        {
            if (headrooms.TryGetValue(name, out float share)) return share;
            if (!Atlas.Has(name)) return 0;
            _ = Atlas.Pixels;
            return headrooms.GetValueOrDefault(name);
        }

        static float Headroom(Canvas c)
        {
            for (int y = 0; y < c.Height; y++)
                for (int x = 0; x < c.Width; x++)
                    if (c.GetPixel(x, y).A > 0.5f) return (float)y / c.Height;
            return 0;
        }

        static void Add(Atlas a, string name, int w, int h, Vector2 pivot, Action<Canvas> paint)
        {
            pivots[name] = pivot;
            a.Add(name, w, h, paint);
        }

        internal static Vector2[] StarPoints(Vector2 c, float outer, float inner)
        {
            var pts = new Vector2[10];
            for (int i = 0; i < 10; i++) pts[i] = c + (i % 2 == 0 ? outer : inner) * Canvas.Dir(-90 + i * 36);
            return pts;
        }

        /// <summary>The farm's palette: one place for the colours every farm picture shares.</summary>
        public static class Colours
        {
            public static readonly Rgba Grass = Rgba.Hex("#7BC043"), GrassDark = Rgba.Hex("#5E9E33"), GrassLight = Rgba.Hex("#9AD45A");
            public static readonly Rgba Dirt = Rgba.Hex("#B98A57"), DirtDark = Rgba.Hex("#946A3E"), DirtLight = Rgba.Hex("#D2A56F");
            public static readonly Rgba Path = Rgba.Hex("#E2C48E"), PathEdge = Rgba.Hex("#C7A46B");
            public static readonly Rgba Wood = Rgba.Hex("#A8683A"), WoodDark = Rgba.Hex("#7A4724"), WoodLight = Rgba.Hex("#C98C55");
            public static readonly Rgba Plank = Rgba.Hex("#D9B48A");
            public static readonly Rgba Cream = Rgba.Hex("#F4E6C8"), White = Rgba.Hex("#FBF7EE");
            public static readonly Rgba RoofRed = Rgba.Hex("#D2473B"), RoofBlue = Rgba.Hex("#3F78C9"), RoofGreen = Rgba.Hex("#4E9A4A");
            public static readonly Rgba Stone = Rgba.Hex("#9AA0A6"), StoneDark = Rgba.Hex("#6F757C");
            public static readonly Rgba Straw = Rgba.Hex("#E8C95A"), StrawDark = Rgba.Hex("#C9A53A");
            public static readonly Rgba Canvas = Rgba.Hex("#EFE2C4"), CanvasDark = Rgba.Hex("#CDBB95");
            public static readonly Rgba Window = Rgba.Hex("#7FC4E8"), WindowLit = Rgba.Hex("#FFD77A");
            public static readonly Rgba Gold = Rgba.Hex("#F5B82E"), GoldDark = Rgba.Hex("#C98A0E");
            public static readonly Rgba Water = Rgba.Hex("#5AB6E6");
            public static readonly Rgba Hen = Rgba.Hex("#FFFFFF"), HenBrown = Rgba.Hex("#C7743A"), Comb = Rgba.Hex("#E0413A"), Chick = Rgba.Hex("#FFE066");
            public static readonly Rgba Lamp = Rgba.Hex("#FF9A3C"), Metal = Rgba.Hex("#8C96A3");
            public static readonly Rgba Outline = Rgba.Hex("#3B2A1A");
            /// <summary>A flag's cloth per level: bronze, silver-blue, gold.</summary>
            public static Rgba FlagOf(int level) => level switch { 2 => Rgba.Hex("#3F8DE0"), >= 3 => Gold, _ => Rgba.Hex("#E0413A") };
        }
    }
}
