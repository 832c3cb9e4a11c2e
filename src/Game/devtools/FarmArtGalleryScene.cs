/*
 * Draws the farm's pictures on three developer pages that share one set of helpers. Register ties
 * each scene name to its builder; a builder first calls Page, which registers the farm atlas and
 * lays the backdrop, and then puts pictures down through Place. Ground and the map use the same
 * projection: a tile's i grows up and to the right, its j up and to the left, and y grows
 * downwards on the screen. Depth decides what covers what, so the loops run from far tiles to near
 * ones and nearer buildings get higher depths.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm;

/// <summary>
/// Developer scenes of the farm's pictures: every building kind at every level on its footprint of tiles
/// ("FarmArtGallery"), the busy frames, props, tiles, badges and icons ("FarmArtDetails"), and a small farm laid out
/// as the map lays one ("FarmArtMap"), to judge the pictures together.
/// </summary>
public static class FarmArtGalleryScene
{
    public const string Name = "FarmArtGallery", DetailsName = "FarmArtDetails", MapName = "FarmArtMap";

    public static void Register(SceneSystem scenes)
    {
        scenes.Register(Name, _ => BuildBuildings());
        scenes.Register(DetailsName, _ => BuildDetails());
        scenes.Register(MapName, _ => BuildMap());
    }

    static UIRoot Page(string title)
    {
        // The atlas must be registered before the first picture, since Place looks sizes and
        // pivots up in it.
        FarmArt.Register();
        var root = Ui.Root("FarmArtGallery");
        var bg = root.Box("Background", new(640, 360), new(1280, 720), Rgba.Hex("#A8D8F0"), depth: -10);
        bg.GradientBottom = Rgba.Hex("#DFF2D8");
        // Depths 20 and 21 keep the title above pictures placed at low depths, while the backdrop
        // at -10 stays behind them.
        root.Box("TitleBar", new(640, 22), new(1280, 44), Palette.Deep.WithAlpha(0.75f), depth: 20);
        root.Label("Title", title, new(640, 22), Theme.FontBody, bold: true, depth: 21);
        return root;
    }

    /// <summary>A picture placed by its pivot at <paramref name="at"/>, at a scale.</summary>
    public static Sprite Place(Component parent, string name, Vector2 at, float scale, int depth, Rgba? tint = null)
    {
        var def = FarmArt.Atlas.Get(name);
        // A name the atlas does not know still gets a sprite, 32 by 32 and not scaled, instead of
        // failing on the missing size.
        var s = parent.Sprite(name, name, at, def == null ? new Vector2(32) : new Vector2(def.Width, def.Height) * scale, tint, depth: depth);
        s.Atlas = FarmArt.AtlasName;
        s.Pivot = FarmArt.NormalizedPivotOf(name);
        return s;
    }

    /// <summary>The grass of a footprint of n x n tiles whose lowest corner is at <paramref name="at"/>.</summary>
    static void Ground(Component parent, Vector2 at, int n, float scale, int depth)
    {
        for (int i = n - 1; i >= 0; i--)
            for (int j = n - 1; j >= 0; j--)
            {
                // One step in i or j moves half a tile across and half a tile up. With n = 2, tile
                // (1, 1) has no sideways shift and lies one full tile height above the corner,
                // while (1, 0) and (0, 1) lie to its right and left at half that height.
                var q = at + new Vector2((i - j) * FarmArt.TileWidth / 2f, -(i + j) * FarmArt.TileHeight / 2f) * scale;
                // 7i + 3j leaves the same remainder by 3 as i alone, so the grass changes along i
                // and stays the same along j: i = 4, j = 2 gives 34 % 3 = 1.
                Place(parent, FarmArt.GrassTiles[(i * 7 + j * 3) % 3], q, scale, depth);
            }
    }

    static void BuildBuildings()
    {
        var root = Page("Farm buildings: every kind at every level");
        const float scale = 0.31f;
        var kinds = FarmArt.BuildingKinds;
        for (int k = 0; k < kinds.Length; k++)
        {
            float x = 74 + k * 141.5f;
            root.Label("Kind" + k, Title(kinds[k]), new(x, 62), Theme.FontFine, Palette.DarkText, bold: true, depth: 5);
            for (int level = 1; level <= FarmArt.MaxLevel; level++)
            {
                // The lowest corner of the footprint, shared by the grass and the building's
                // pivot. Levels 1, 2 and 3 put it at y 262, 480 and 698.
                var at = new Vector2(x, 262 + (level - 1) * 218);
                Ground(root, at, FarmArt.FootprintOf(kinds[k]), scale, 0);
                Place(root, FarmArt.SpriteOf(kinds[k], level), at, scale, 1);
            }
        }
        for (int level = 1; level <= FarmArt.MaxLevel; level++)
            root.Label("Level" + level, "Lv " + level, new(8, 104 + (level - 1) * 218), Theme.FontFine, Palette.DarkText, TextAlign.Left, bold: true, depth: 5);
    }

    /// <summary>
    /// Spells the two-word kinds with a space; a kind without its own case shows its enum name.
    /// </summary>
    static string Title(FarmObjectType kind) => kind switch
    {
        FarmObjectType.FarmHouse => "Farm House",
        FarmObjectType.BreedingPen => "Breeding Pen",
        FarmObjectType.FlyPen => "Fly Pen",
        FarmObjectType.RoundPen => "Round Pen",
        FarmObjectType.ScratchPen => "Scratch Pen",
        FarmObjectType.SquarePen => "Square Pen",
        _ => kind.ToString(),
    };

    static void BuildDetails()
    {
        var root = Page("Busy frames, props, tiles, badges and icons");
        const float scale = 0.31f;
        int col = 0;
        // The column number runs on across kinds, so the levels of one kind stand side by side and
        // the next kind follows directly. A busy frame is found by adding the suffix to the name
        // of the same level's normal sprite.
        foreach (var kind in FarmArt.BusyKinds)
            for (int level = 1; level <= FarmArt.MaxLevel; level++, col++)
            {
                var at = new Vector2(80 + col * 140, 236);
                Ground(root, at, FarmArt.FootprintOf(kind), scale, 0);
                Place(root, FarmArt.SpriteOf(kind, level) + FarmArt.BusySuffix, at, scale, 1);
            }
        col = 0;
        foreach (var name in FarmArt.Decorations.Concat(FarmArt.Debris))
        {
            var at = new Vector2(60 + col * 74, 388);
            Ground(root, at, 1, 0.5f, 0);
            Place(root, name, at, 0.5f, 1);
            col++;
        }
        col = 0;
        foreach (var name in FarmArt.Tiles)
        {
            // The mark tile is tinted green here; the other tiles pass no tint.
            Place(root, name, new(684 + col * 66, 372), 0.5f, 1, name == FarmArt.TileMark ? Rgba.Hex("#54FF00") : null);
            col++;
        }
        // After the loop col equals the number of tiles, so this second mark, in red, takes the
        // next free place in the row.
        Place(root, FarmArt.TileMark, new(684 + col * 66, 372), 0.5f, 1, Rgba.Hex("#FF1300"));
        col = 0;
        foreach (var name in FarmArt.Badges)
        {
            Place(root, name, new(60 + col * 84, 510), 0.8f, 1);
            col++;
        }
        col = 0;
        foreach (var name in FarmArt.PenGlyphs)
        {
            root.Box("Plate" + col, new(80 + col * 74, 620), new(62, 62), Palette.Panel, 12, depth: 0);
            Place(root, name, new(80 + col * 74, 620), 0.75f, 1, FarmArt.PlateTint(name));
            col++;
        }
        col = 0;
        foreach (var name in FarmArt.Icons.Concat(new[] { FarmArt.IconRoosters, FarmArt.IconGoldenCrowns, FarmArt.IconPlatinumCrowns }))
        {
            // These go through the plain Sprite call at a fixed size of 64, not through Place, so
            // neither the farm atlas nor its pivot is set on them.
            root.Sprite("Icon" + col, name, new(420 + col * 78, 620), new(64, 64), depth: 1);
            col++;
        }
    }

    /// <summary>A small farm: a ten by ten field with a path, and a building of every kind on its tiles.</summary>
    static void BuildMap()
    {
        var root = Page("A farm as the map lays it out");
        const float scale = 0.5f;
        // Tile indices run from 0 to 11 on both axes; buildings and props must stay inside that
        // range to stand on drawn ground.
        const int size = 12;
        var origin = new Vector2(640, 700);
        Vector2 At(int i, int j) => origin + new Vector2((i - j) * FarmArt.TileWidth / 2f, -(i + j) * FarmArt.TileHeight / 2f) * scale;
        // X and Y name the lowest tile of the footprint, which extends towards higher i and j. The
        // badges below pick entries by index, so reordering this list moves them to other
        // buildings.
        var placed = new (FarmObjectType Kind, int Level, int X, int Y)[]
        {
            (FarmObjectType.FarmHouse, 3, 7, 7), (FarmObjectType.BreedingPen, 2, 3, 8), (FarmObjectType.BreedingPen, 1, 7, 3),
            (FarmObjectType.Hatchery, 2, 3, 4), (FarmObjectType.Brooder, 3, 0, 8), (FarmObjectType.Teepee, 1, 0, 5),
            (FarmObjectType.Teepee, 3, 0, 3), (FarmObjectType.FlyPen, 2, 8, 0), (FarmObjectType.RoundPen, 1, 4, 0),
            (FarmObjectType.ScratchPen, 3, 0, 0), (FarmObjectType.SquarePen, 2, 10, 4),
        };
        var taken = new HashSet<(int, int)>();
        foreach (var b in placed)
            for (int i = 0; i < FarmArt.FootprintOf(b.Kind); i++)
                for (int j = 0; j < FarmArt.FootprintOf(b.Kind); j++) taken.Add((b.X + i, b.Y + j));
        // Tiles far to near, as the map's sorting orders them; the path runs along row 2 and column 6.
        for (int i = size - 1; i >= 0; i--)
            for (int j = size - 1; j >= 0; j--)
            {
                string tile = (i == 6 && j == 2) ? FarmArt.TilePathCross : j == 2 ? FarmArt.TilePathU : i == 6 ? FarmArt.TilePathV : FarmArt.GrassTiles[(i * 7 + j * 3) % 3];
                // A tile under a building loses its plain grass or the path crossing and takes
                // grass that varies along both axes; the straight path tiles stay even where a
                // footprint covers them.
                if (taken.Contains((i, j)) && tile != FarmArt.TilePathU && tile != FarmArt.TilePathV) tile = FarmArt.GrassTiles[(i + j) % 3];
                Place(root, tile, At(i, j), scale, 0);
            }
        // Buildings and props far to near, so nearer pictures cover those behind them.
        var pictures = placed.Select(b => (Name: FarmArt.SpriteOf(b.Kind, b.Level), b.X, b.Y))
            .Concat(new (string Name, int X, int Y)[] { (FarmArt.DecorationTree, 11, 11), (FarmArt.DecorationTree, 11, 0), (FarmArt.DecorationBush, 0, 11), (FarmArt.DebrisRock, 11, 8), (FarmArt.DecorationWell, 5, 11) });
        int depth = 1;
        // A larger X + Y is further away and is drawn first. The tree at (11, 11), sum 22, gets
        // depth 1, and the scratch pen at (0, 0) comes last of the 16 pictures with depth 16.
        foreach (var (name, x, y) in pictures.OrderByDescending(q => q.X + q.Y))
            Place(root, name, At(x, y), scale, depth++);
        // Badges over a few buildings, as the map shows them at close zoom.
        foreach (var (b, badge) in new[] { (placed[0], FarmArt.BadgeFarmHouseUpgrade), (placed[1], FarmArt.BadgeBreedingPen), (placed[3], FarmArt.BadgeHatcheryIdle),
                     (placed[4], FarmArt.BadgeHungry2), (placed[5], FarmArt.BadgeHungry1), (placed[6], FarmArt.BadgeDead) })
        {
            int n = FarmArt.FootprintOf(b.Kind);
            // An n by n footprint reaches n tile heights above its lowest corner; the badge floats
            // 80 art units over that top, which is 40 on the screen at scale 0.5. Its depth of 100
            // keeps it above the buildings.
            var over = At(b.X, b.Y) - new Vector2(0, (n * FarmArt.TileHeight + 80) * scale);
            Place(root, badge, over, 0.55f, 100);
        }
    }
}
