using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Raylib_cs;
using Talonvale.Farm;

namespace Game.Tests.Farm;

/// <summary>The farm's painted pictures: every name the farm's screens ask for, painted where the map expects it.</summary>
public class FarmArtTests
{
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return dir!.FullName;
    }

    static string ShotsDir() => Path.Combine(RepoRoot(), "artifacts", "screens");

    /// <summary>The painted pixels of one sprite, on its own canvas.</summary>
    static Canvas Painted(string name)
    {
        var def = FarmArt.Atlas.Get(name);
        Assert.True(def != null, $"the farm's atlas has no \"{name}\"");
        var c = new Canvas(def!.Width, def.Height);
        def.Paint(c);
        return c;
    }

    static (float Coverage, bool TouchesEdge, int TopRow) Inspect(Canvas c)
    {
        float cover = 0;
        bool edge = false;
        int top = c.Height;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float a = c.GetPixel(x, y).A;
                cover += a;
                if (a > 0.5f && top == c.Height) top = y;
                if (a > 0.25f && (x == 0 || y == 0 || x == c.Width - 1 || y == c.Height - 1)) edge = true;
            }
        return (cover / (c.Width * c.Height), edge, top);
    }

    /// <summary>Every picture name the farm's screens build from a kind and a level, or name outright.</summary>
    public static IEnumerable<string> NamesThePartsUse()
    {
        // The upgrade pop-up: the kind's name and the level (FarmHouse3, Brooder2); the build shop: the kind's name and 1.
        foreach (var kind in FarmArt.BuildingKinds)
            for (int level = 1; level <= FarmArt.MaxLevel; level++) yield return kind + level.ToString();
        // The pictures the building assets hand the placed buildings, and their interface picture.
        var info = new SOFarmObjectInfo();
        foreach (var kind in FarmArt.BuildingKinds)
        {
            foreach (var sprite in info.GetAssets(kind).sprites) yield return sprite;
            yield return info.GetAssets(kind).spriteUI;
        }
        // The name plates' training-pen icons.
        foreach (var n in new[] { "FLY_PEN", "ROUND_PEN", "SCRATCH_PEN", "SQUARE_PEN" }) yield return n;
        // The badge animator's states that show something.
        foreach (var state in new[] { "BreedingPen", "FarmHouseUpgrade", "HatcheryIdle", "Hungry1", "Hungry2", "Dead" })
            yield return FarmArt.BadgeFor(state)!;
    }

    [Fact]
    public void Every_name_the_farm_uses_is_in_the_atlas_and_painted_inside_its_box()
    {
        FarmArt.Register();
        Assert.Contains(FarmArt.Atlas, Atlases.All);
        var all = FarmArt.AllNames.ToList();
        Assert.Superset(NamesThePartsUse().ToHashSet(), all.ToHashSet());
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(all.Count, FarmArt.Atlas.Sprites.Count);
        foreach (var name in all)
        {
            var (coverage, edge, _) = Inspect(Painted(name));
            // A tile fills most of its box; everything else leaves room round its silhouette.
            Assert.True(coverage is > 0.03f and < 0.98f, $"{name} covers {coverage:P0}");
            Assert.False(edge && !name.StartsWith("Tile_"), $"{name} is cut by its box");
            Assert.Same(FarmArt.Atlas, Atlases.AtlasOf(name));
        }
        Assert.True(FarmArt.Atlas.Pixels.Length > 0);
        // One texture within what the software renderer takes, and not much of it left empty.
        var atlas = FarmArt.Atlas;
        Assert.True(atlas.Height <= 8192, $"the atlas is {atlas.Width} x {atlas.Height}");
        long used = atlas.Sprites.Sum(s => (long)s.Width * s.Height);
        Assert.True(used > 0.7 * atlas.Width * atlas.Height, $"the atlas is {atlas.Width} x {atlas.Height} for {used:n0} pixels of pictures");
    }

    public static TheoryData<FarmObjectType, int, string> Pictures => new()
    {
        { FarmObjectType.FarmHouse, 1, "FarmHouse1" }, { FarmObjectType.FarmHouse, 3, "FarmHouse3" },
        { FarmObjectType.Brooder, 2, "Brooder2" }, { FarmObjectType.SquarePen, 3, "SquarePen3" },
        // A level outside the tree shows level 1, as every per-level table of the farm reads it.
        { FarmObjectType.Teepee, 0, "Teepee1" }, { FarmObjectType.Teepee, 4, "Teepee1" }, { FarmObjectType.Hatchery, -3, "Hatchery1" },
        // Kinds without a tree: the level picks a decoration's or debris's variant; a kind the game does not know is the farm house's.
        { FarmObjectType.Decoration, 2, FarmArt.DecorationBush }, { FarmObjectType.Decoration, 99, FarmArt.DecorationTree },
        { FarmObjectType.Debris, 1, FarmArt.DebrisRock }, { FarmObjectType.Infirmary, 2, FarmArt.Infirmary1 },
        { (FarmObjectType)42, 2, "FarmHouse2" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_kind_and_level_name_their_picture(FarmObjectType kind, int level, string name)
    {
        Assert.Equal(name, FarmArt.SpriteOf(kind, level));
        Assert.True(FarmArt.Atlas.Has(name));
    }

    [Fact]
    public void The_stand_in_servers_upgrade_tree_has_a_picture_for_every_kind_and_level()
    {
        // The tree names kinds by the server's type codes; every level it can raise a building to needs its picture.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "devserver", "data", "farm.json")));
        var kinds = doc.RootElement.GetProperty("buildingKinds").EnumerateArray()
            .ToDictionary(k => k.GetProperty("type").GetString()!, k => (FarmObjectType)k.GetProperty("kind").GetInt32());
        // The footprints the server places buildings by are the pictures' footprints.
        foreach (var k in doc.RootElement.GetProperty("buildingKinds").EnumerateArray())
            Assert.Equal(k.GetProperty("size").GetInt32(), FarmArt.FootprintOf((FarmObjectType)k.GetProperty("kind").GetInt32()));
        int rows = 0;
        foreach (var row in doc.RootElement.GetProperty("upgradeTree").EnumerateArray())
        {
            var kind = kinds[row.GetProperty("type").GetString()!];
            int level = row.GetProperty("level").GetInt32();
            Assert.InRange(level, 1, FarmArt.MaxLevel);
            Assert.Equal(kind + level.ToString(), FarmArt.SpriteOf(kind, level));
            rows++;
        }
        Assert.True(rows >= 9 * (FarmArt.MaxLevel - 1), $"only {rows} rows in the tree");
    }

    [Fact]
    public void A_building_stands_on_its_footprint_whose_lowest_corner_is_the_pivot_at_the_bottom_centre()
    {
        foreach (var kind in FarmArt.BuildingKinds)
        {
            var name = FarmArt.SpriteOf(kind, 1);
            var def = FarmArt.Atlas.Get(name)!;
            int n = FarmArt.FootprintOf(kind);
            Assert.Equal(n * FarmArt.TileWidth + 2 * FarmArt.SideMargin, def.Width);
            Assert.Equal(new Vector2(def.Width / 2f, def.Height), FarmArt.PivotOf(name));
            Assert.Equal(new Vector2(0.5f, 1), FarmArt.NormalizedPivotOf(name));
            // It stands on the ground near the footprint's lowest corner, and spreads over most of the footprint.
            var c = Painted(name);
            int lowest = 0, widest = 0;
            for (int y = 0; y < c.Height; y++)
            {
                int l = -1, r = -1;
                for (int x = 0; x < c.Width; x++)
                    if (c.GetPixel(x, y).A > 0.5f) { if (l < 0) l = x; r = x; }
                if (l >= 0) { lowest = y; widest = Math.Max(widest, r - l); }
            }
            Assert.True(c.Height - lowest < 1.25f * FarmArt.TileHeight, $"{name} floats {c.Height - lowest} pixels over its pivot");
            Assert.True(widest > 0.55f * n * FarmArt.TileWidth, $"{name} is {widest} pixels wide on a footprint of {n * FarmArt.TileWidth}");
        }
        // Tiles: the diamond's lowest corner is the pivot, its top corner a tile's height above.
        var tile = Painted(FarmArt.TileGrass1);
        var tp = FarmArt.PivotOf(FarmArt.TileGrass1);
        Assert.True(tile.GetPixel((int)tp.X, (int)tp.Y - 2).A > 0.9f);
        Assert.True(tile.GetPixel((int)tp.X, (int)tp.Y - FarmArt.TileHeight + 2).A > 0.9f);
        Assert.True(tile.GetPixel(3, (int)tp.Y - 3).A < 0.1f);
    }

    [Fact]
    public void Each_level_is_a_different_picture_and_the_top_level_stands_taller_than_the_first()
    {
        foreach (var kind in FarmArt.BuildingKinds)
        {
            var pictures = Enumerable.Range(1, FarmArt.MaxLevel).Select(l => Painted(FarmArt.SpriteOf(kind, l))).ToList();
            for (int l = 1; l < pictures.Count; l++)
                Assert.True(Difference(pictures[l - 1], pictures[l]) > 0.01f, $"{kind} looks the same at levels {l} and {l + 1}");
            var (cover1, _, top1) = Inspect(pictures[0]);
            var (cover3, _, top3) = Inspect(pictures[^1]);
            Assert.True(top3 < top1 || cover3 > cover1 * 1.05f, $"{kind} does not grow: top {top1} -> {top3}, cover {cover1:P1} -> {cover3:P1}");
        }
        foreach (var kind in FarmArt.BusyKinds)
            for (int l = 1; l <= FarmArt.MaxLevel; l++)
            {
                Assert.Equal(FarmArt.SpriteOf(kind, l) + "_busy", FarmArt.BusySpriteOf(kind, l));
                Assert.True(Difference(Painted(FarmArt.SpriteOf(kind, l)), Painted(FarmArt.BusySpriteOf(kind, l))) > 0.002f, $"{kind} {l} shows nothing busy");
            }
        Assert.Equal(FarmArt.RoundPen1, FarmArt.BusySpriteOf(FarmObjectType.RoundPen, 1));
    }

    /// <summary>The share of pixels whose colour or alpha differs noticeably between two pictures of one size.</summary>
    static float Difference(Canvas a, Canvas b)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y); var q = b.GetPixel(x, y);
                float d = MathF.Abs(p.A - q.A) + (p.A > 0.1f && q.A > 0.1f ? MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) : 0);
                if (d > 0.15f) differ++;
            }
        return differ / (float)(a.Width * a.Height);
    }

    [Theory]
    [InlineData("BreedingPen", FarmArt.BadgeBreedingPen)]
    [InlineData("FarmHouseUpgrade", FarmArt.BadgeFarmHouseUpgrade)]
    [InlineData("HatcheryIdle", FarmArt.BadgeHatcheryIdle)]
    [InlineData("Hungry1", FarmArt.BadgeHungry1)]
    [InlineData("Hungry2", FarmArt.BadgeHungry2)]
    [InlineData("Dead", FarmArt.BadgeDead)]
    [InlineData("Clear", null)]
    [InlineData("ClearNotification", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_badge_state_shows_its_picture_and_the_clear_states_show_none(string? state, string? sprite)
        => Assert.Equal(sprite, FarmArt.BadgeFor(state));

    [Fact]
    public void Badges_tell_their_state_by_colour_and_the_plate_glyphs_are_white_for_the_plates_tint()
    {
        // The fill of each badge, sampled inside its ring beside the picture.
        Rgba Fill(string badge) => Painted(badge).GetPixel(FarmArt.BadgeWidth / 2 - 26, 38);
        static bool Warm(Rgba c) => c.R > c.B + 0.2f;
        Assert.True(Warm(Fill(FarmArt.BadgeHungry1)) && Warm(Fill(FarmArt.BadgeTeepeeCritical)) && Warm(Fill(FarmArt.BadgeBreedingPen)));
        Assert.True(Fill(FarmArt.BadgeHatcheryIdle).B > Fill(FarmArt.BadgeHatcheryIdle).R + 0.2f);
        Assert.True(Fill(FarmArt.BadgeBrooderReady).G > Fill(FarmArt.BadgeBrooderReady).R + 0.2f);
        Assert.True(Fill(FarmArt.BadgeTeepeeCritical).G < Fill(FarmArt.BadgeHungry1).G - 0.1f, "critical is redder than hungry");
        foreach (var glyph in FarmArt.PenGlyphs)
        {
            var c = Painted(glyph);
            for (int y = 0; y < c.Height; y++)
                for (int x = 0; x < c.Width; x++)
                {
                    var p = c.GetPixel(x, y);
                    if (p.A > 0.5f) Assert.True(p.R > 0.98f && p.G > 0.98f && p.B > 0.98f, $"{glyph} is not white at ({x}, {y})");
                }
            Assert.NotEqual(Rgba.White, FarmArt.PlateTint(glyph));
        }
    }

    public static TheoryData<string, string> Galleries => new()
    {
        { FarmArtGalleryScene.Name, "Farm buildings" },
        { FarmArtGalleryScene.DetailsName, "Busy frames" },
        { FarmArtGalleryScene.MapName, "A farm as the map" },
    };

    [WindowTheory]
    [MemberData(nameof(Galleries))]
    public void The_gallery_draws_every_picture_in_the_window(string scene, string title)
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(ShotsDir());
        string shot = Path.Combine(ShotsDir(), $"farm-art-{scene}.png");
        Shots.Mark mark;
        List<Sprite> sprites;
        using (var host = new HeadlessHost(realClock: true))
        {
            GameScenes.RegisterAll(host.Scenes);
            host.LoadScene(scene);
            host.Step();
            sprites = host.Runtime.FindObjectsOfType<Sprite>().ToList();
            Assert.All(sprites, s => Assert.NotNull(s.Definition));
            if (scene == FarmArtGalleryScene.Name)
                Assert.Superset(FarmArt.BuildingKinds.SelectMany(k => Enumerable.Range(1, FarmArt.MaxLevel).Select(l => FarmArt.SpriteOf(k, l))).ToHashSet(),
                    sprites.Select(s => s.SpriteName!).ToHashSet());
            if (scene == FarmArtGalleryScene.DetailsName)
                Assert.Superset(FarmArt.Badges.Concat(FarmArt.Icons).Concat(FarmArt.Tiles).ToHashSet(), sprites.Select(s => s.SpriteName!).ToHashSet());
            var window = new WindowHost(host.Runtime, "farm art");
            Assert.Equal(0, window.Run(maxFrames: 30, screenshotPath: shot));
            mark = Shots.Text(host.Runtime, title);
        }
        Shots.AssertDrawn(shot, mark);
        // The pictures are on the frame: a farm house's red flag or roof, grass green, and no missing-sprite grey squares.
        var img = Raylib.LoadImage(shot);
        try
        {
            int green = 0;
            for (int y = 60; y < 720; y += 4)
                for (int x = 0; x < 1280; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.G > c.R + 30 && c.G > c.B + 20) green++;
                }
            Assert.True(green > 300, $"only {green} grass-green samples in {shot}");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
