/*
 * Runs the farm's map, buildings, badges and number parser against a headless engine host and
 * compares the results with worked values. Grid tests start with Map, which runs the mapper's
 * coroutine to its end and leaves a FarmTileMapData on the shared root object. Spawning tests then
 * call Builder, which looks that component up on the root, so Map has to come first. The last test
 * instead loads a whole scene, draws it in a window and compares averaged screenshot colours
 * through Sample and Distance. xUnit makes a new instance for each case, so host and root are not
 * shared between cases.
 */
using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;
using Talonvale.Farm;

namespace Game.Tests.Farm;

/// <summary>
/// The farm's grid as the map builds it from its tile template: the worked rows of the tile list, sorting, footprints,
/// free-footprint search and picking, and what the spawner and the badges do with the buildings on it.
/// </summary>
public sealed class FarmMapTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the root
    /// object is created.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly GameObject root;

    public FarmMapTests()
    {
        // A static switch: it stays off for whatever runs later in the same process, as Dispose
        // does not turn it back on.
        Log.ToConsole = false;
        root = new GameObject("Map");
    }

    public void Dispose()
    {
        // A host leaves its objects standing when it goes: a farm root left registered would make the next test's
        // farm take itself for a second one and remove itself.
        if (FarmComponentManager.Instance is { } farm) EngineObject.DestroyImmediate(farm.GameObject);
        // Comes last, so that the farm root is destroyed while the host still stands.
        host.Dispose();
    }

    static readonly Vector2 Tile = new(FarmMapLook.TileWidth, FarmMapLook.TileHeight);

    /// <summary>A map of <paramref name="xLength"/> + 1 columns and <paramref name="yLength"/> + 1 rows, as the mapper makes it.</summary>
    FarmTileMap Map(int xLength, int yLength)
    {
        // The tiles get a parent of their own, and the grid lines another, so a count of the
        // grid's children is a count of lines only.
        var tiles = new GameObject("Tiles", root);
        var data = root.AddComponent<FarmTileMapData>();
        var mapper = root.AddComponent<FarmTileMapper>();
        mapper.xLength = xLength;
        mapper.yLength = yLength;
        mapper.pref = FarmMapLook.Tile;
        mapper.gridParent = tiles.Transform;
        mapper.gridLineTemplate = FarmMapLook.GridLineTemplate;
        mapper.gridLineParent = new GameObject("Grid", root).Transform;
        // The coroutine delivers its map through this component rather than as a return value, so
        // it must be set before the routine starts.
        mapper.mapData = data;
        var routine = mapper.StartCoroutine(mapper.CreateTileMap());
        // Steps the host until the coroutine ends, with 1 as the limit on the wait; the map is
        // read from the data component only after that.
        host.RunUntil(() => routine.IsDone, 1);
        return data.data!;
    }

    /// <summary>
    /// The mapper names each tile's object after its coordinates, as in "(3, 7)", which lets
    /// expected footprints be written as plain text.
    /// </summary>
    static string Name(FarmTile t) => t.sprite!.GameObject.Name;
    static string Names(IEnumerable<FarmTile> tiles) => string.Join(" ", tiles.Select(Name));

    /// <summary>
    /// The expected order is columns plus rows minus x minus y. On this map that is 20 - x - y, so
    /// (3, 7) gives 10 and the far corner (9, 9) still gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20)]    // nearest the viewer, on top
    [InlineData(9, 9, 2)]     // the far corner, lowest
    [InlineData(3, 7, 10)]
    [InlineData(9, 0, 11)]
    public void On_a_ten_by_ten_map_a_tile_sorts_by_its_distance_from_the_near_corner(int x, int y, int order)
    {
        var map = Map(9, 9);
        Assert.Equal(100, map.tiles.Count);
        var t = map.GetTile(x, y);
        Assert.Equal($"({x}, {y})", Name(t));
        Assert.Equal(order, t.sprite!.SortingOrder);
        // The coordinates are also held as numbers on the tile object's FarmObjectTile, and must
        // agree with its name.
        Assert.Equal((x, y), (t.sprite.GetComponent<FarmObjectTile>()!.x, t.sprite.GetComponent<FarmObjectTile>()!.y));
    }

    /// <summary>
    /// The list index is x times the number of rows, plus y. With 6 rows, (7, 2) is 7 * 6 + 2 = 44.
    /// The map is deliberately not square here, since on a square one swapping the two sizes would
    /// go unnoticed.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 44)]
    [InlineData(0, 5, 5)]
    [InlineData(1, 0, 6)]
    [InlineData(9, 5, 59)]
    public void Tiles_are_stored_column_by_column(int x, int y, int index)
    {
        var map = Map(9, 5);
        Assert.Equal((10, 6), (map.tileMapSizeX, map.tileMapSizeY));
        Assert.Same(map.tiles[index], map.GetTile(x, y));
        Assert.Equal($"({x}, {y})", Name(map.tiles[index]));
    }

    /// <summary>
    /// Each coordinate has to be checked by itself. With 10 rows, (0, 40) gives index 40, which is
    /// the tile (4, 0), while (10, 0) gives 100, one past the end of the list.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]    // a row past the last: its list index (40) lies inside the list, in another column
    [InlineData(10, 0)]
    [InlineData(-1, 3)]
    public void A_position_off_the_grid_fails_rather_than_answering_another_tile(int x, int y)
    {
        var map = Map(9, 9);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.GetTile(x, y));
    }

    /// <summary>
    /// Footprints are cut short, not refused, at the edge. Size 3 at (7, 7) would need columns and
    /// rows 7 to 9, but 9 is the last of each, so 4 tiles are left of 9. Callers must therefore
    /// check the count themselves.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 2, "(8, 3) (8, 4)")]                      // the last column never belongs to a footprint
    [InlineData(0, 0, 2, "(0, 0) (0, 1) (1, 0) (1, 1)")]
    [InlineData(7, 7, 3, "(7, 7) (7, 8) (8, 7) (8, 8)")]
    [InlineData(4, 4, 1, "(4, 4)")]
    public void A_footprint_runs_column_by_column_from_its_main_tile_and_stops_before_the_last_row_and_column(int x, int y, int size, string tiles)
    {
        var map = Map(9, 9);
        Assert.Equal(tiles, Names(map.GetTiles(map.GetTile(x, y), size)));
    }

    [Fact]
    public void The_free_footprint_is_the_first_whole_and_free_one_in_list_order()
    {
        var map = Map(9, 9);
        Assert.Equal("(0, 0) (0, 1) (1, 0) (1, 1)", Names(map.GetFreeTiles(2)));
        // An empty footprint counts as valid, because no tile in it is taken. Whether it is
        // complete is a separate question, answered by ObjectFit: size 2 needs 2 * 2 = 4 tiles, so
        // 3 do not fit.
        Assert.True(FarmTileMap.TilesValid([]));
        Assert.False(FarmTileMap.ObjectFit(3, 2));
        Assert.True(FarmTileMap.ObjectFit(4, 2));

        var house = new GameObject("House", root).AddComponent<FarmObjectDefault>();
        // The house takes (0, 1), (0, 2), (1, 1) and (1, 2). That also rules out (0, 0) as a main
        // tile, since its footprint reaches up to row 1.
        house.SetTile(map.GetTiles(map.GetTile(0, 1), 2));
        // Column 0 from row 1 is taken by the house; (0, 3) is the first main tile whose footprint is all free.
        Assert.Equal("(0, 3) (0, 4) (1, 3) (1, 4)", Names(map.GetFreeTiles(2)));
        Assert.Same(house, map.GetTile(1, 2).occupant);

        // Every complete footprint taken: no room, and never the short one against the last row.
        foreach (var t in map.tiles) if (t.gridPositionY < 8) t.SetOccupant(house);
        // Rows 8 and 9 are still free, but a footprint from row 8 stops before row 9 and has only
        // 2 of its 4 tiles. The search answers with an empty list when nothing fits.
        Assert.Empty(map.GetFreeTiles(2));
        // The house gives up the tiles it was placed on with SetTile, so (1, 2) is free again.
        house.RemoveOccupiedTiles();
        Assert.False(map.GetTile(1, 2).isOccupied);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 7)]
    [InlineData(9, 9)]
    [InlineData(9, 0)]
    public void A_point_inside_a_tile_finds_that_tile_both_by_its_diamond_and_by_the_grid_sums(int x, int y)
    {
        var map = Map(9, 9);
        var t = map.GetTile(x, y);
        // The diamond's lowest vertex is the tile's position; its middle is half a tile up.
        var middle = new Vector2(t.worldPosition.X, t.worldPosition.Y + Tile.Y / 2);
        Assert.Equal(FarmTileMap.TileOffset(x, y, Tile), t.worldPosition);
        // Two independent ways of picking must agree: TileAt works from the position alone, while
        // OverlapPoint below asks the 2D world for a collider on the tile layer.
        Assert.Same(t, map.TileAt(middle, Vector3.Zero));
        var hit = World2D.Current.OverlapPoint(middle, 1 << FarmMapLook.HitTile);
        Assert.Equal($"({x}, {y})", hit!.GameObject.Name);
        // Just below the lowest vertex is another tile (or off the map).
        Assert.NotSame(t, map.TileAt(middle - new Vector2(0, Tile.Y * 0.55f), Vector3.Zero));
    }

    [Fact]
    public void The_grid_has_a_line_per_column_and_row_and_starts_hidden()
    {
        var map = Map(9, 5);
        // One line for each of the 10 columns and 6 rows. The first runs along column 0, from the
        // lowest vertex of row 0 to that of row 5.
        Assert.Equal(10 + 6, map._grid!.Transform.ChildCount);
        Assert.False(map._grid.ActiveSelf);
        map.ToggleGrid(true);
        Assert.True(map._grid.ActiveSelf);
        var first = map._grid.Transform.GetChild(0).GameObject.GetComponent<LineRenderer2D>()!;
        Assert.Equal(new Vector2(map.GetTile(0, 0).worldPosition.X, map.GetTile(0, 0).worldPosition.Y), first.Points[0]);
        Assert.Equal(new Vector2(map.GetTile(0, 5).worldPosition.X, map.GetTile(0, 5).worldPosition.Y), first.Points[1]);
    }

    FarmObjectBuilder Builder(FarmTileMap map, SOFarmData data)
    {
        // Requires a map built on the same root beforehand; the FarmObjectData added here is where
        // spawned buildings are registered.
        var b = root.AddComponent<FarmObjectBuilder>();
        b._buildingParent = new GameObject("Buildings", root).Transform;
        b.farmData = data;
        b.tileMap = root.GetComponent<FarmTileMapData>();
        b.farmObjects = root.AddComponent<FarmObjectData>();
        return b;
    }

    [Fact]
    public void Spawning_puts_every_building_on_its_footprint_with_its_tile_order_and_leaves_out_one_off_the_map()
    {
        FarmMapLook.EnsurePictures();
        var map = Map(FarmMapLook.MapLength, FarmMapLook.MapLength);
        var data = new SOFarmData();
        var house = data.buildings.farmHouse.Building;
        (house.id, house.xPos, house.yPos, house.level) = ("h1", 13, 13, 2);
        data.buildings.breedingPens.AddBuilding(new FarmBuildingData { id = "p1", xPos = 3, yPos = 3, type = FarmObjectType.BreedingPen });
        // Row 40 is past the last row, yet 3 * 31 + 40 = 133 is a valid list index. The pen must
        // be skipped without stopping the teepee that comes after it.
        data.buildings.breedingPens.AddBuilding(new FarmBuildingData { id = "p2", xPos = 3, yPos = 40, type = FarmObjectType.BreedingPen });
        data.buildings.teepees.AddBuilding(new FarmBuildingData { id = "t1", xPos = 28, yPos = 28, type = FarmObjectType.Teepee });
        var builder = Builder(map, data);
        var routine = builder.StartCoroutine(builder.CreateObjects());
        host.RunUntil(() => routine.IsDone, 1);

        var objects = builder.farmObjects!;
        Assert.Equal(new[] { "h1", "p1", "t1" }, objects.allBuildings.Select(b => b.Data!.id));
        Assert.Same(objects.farmHouse, objects.allBuildings[0]);
        // The house is 4 by 4 tiles, the pen 3 by 3 and the teepee 2 by 2. The sum of 29 occupied
        // tiles further down also shows that no two of them overlap.
        Assert.Equal(16, objects.farmHouse!.OccupiedTiles.Count);
        Assert.Equal("FarmHouse2", objects.farmHouse.spriteRenderer!.SpriteName);
        var pen = objects.breedingPens.Single();
        Assert.Equal(9, pen.OccupiedTiles.Count);
        Assert.Equal(map.GetTile(3, 3).sprite!.SortingOrder, pen.spriteRenderer!.SortingOrder);
        // The teepee at (28, 28) is whole: the map's last row and column are 30.
        Assert.Equal(4, objects.teepees.Single().OccupiedTiles.Count);
        Assert.Equal(16 + 9 + 4, map.tiles.Count(t => t.isOccupied));
        // Its picture takes the taps.
        var (min, max) = pen.GetSpriteBounds();
        Assert.Same(pen.objectCollider, World2D.Current.OverlapPoint((min + max) / 2, 1 << FarmMapLook.HitFarmObject));
        // but not its picture's empty lower corner, which lies over the ground in front of the footprint.
        var foot = pen.Transform.Position;
        // A 3 by 3 footprint reaches 1.5 tile widths to each side of its lowest vertex, so this
        // point lies just inside the left edge, almost at the foot.
        Assert.Null(World2D.Current.OverlapPoint(new Vector2(foot.X - 1.5f * FarmMapLook.TileWidth + 0.05f, foot.Y + 0.02f), 1 << FarmMapLook.HitFarmObject));
    }

    [Fact]
    public void A_bought_building_joins_its_collection_and_spawns_and_a_kind_the_shop_does_not_sell_fails()
    {
        FarmMapLook.EnsurePictures();
        var map = Map(9, 9);
        var data = new SOFarmData();
        var builder = Builder(map, data);
        // The fractions are dropped, not rounded: (4.7, 2.2) lands on tile (4, 2), where rounding
        // would give column 5.
        var hatchery = builder.CreateFarmObject(FarmObjectType.Hatchery, "new-1", new Vector2(4.7f, 2.2f));
        Assert.IsType<FarmObjectHatchery>(hatchery);
        // The collection and the building share one data object, so a change made through either
        // is seen by both.
        Assert.Same(data.buildings.hatcheries.Buildings.Single(), hatchery.Data);
        Assert.Same(map.GetTile(4, 2), hatchery.OccupiedTile);
        Assert.Same(hatchery, builder.farmObjects!.hatcheries.Single());
        var refused = Assert.Throws<ArgumentException>(() => builder.CreateFarmObject(FarmObjectType.FlyPen, "new-2", Vector2.One));
        Assert.Equal("_f", refused.ParamName);
    }

    [Fact]
    public void Hiding_the_bubbles_hides_every_badge_but_the_training_pens_and_a_badge_shown_again_plays_its_last_state()
    {
        FarmMapLook.EnsurePictures();
        var parent = new GameObject("Buildings", root).Transform;
        var objects = root.AddComponent<FarmObjectData>();
        var all = new List<FarmObject>();
        // Relies on the enum's values being consecutive, with the training pens from FlyPen
        // onwards at the end; a kind inserted elsewhere changes what this test covers.
        for (var kind = FarmObjectType.FarmHouse; kind <= FarmObjectType.SquarePen; kind++)
        {
            var o = FarmMapLook.Building(kind, parent).GetComponent<FarmObject>()!;
            o.Initialize(new FarmBuildingData { id = kind.ToString(), type = kind });
            objects.AddBuilding(o);
            all.Add(o);
        }
        var pen = objects.breedingPens.Single();
        // Played before the badges are hidden, so the state found afterwards must have outlived
        // the hiding.
        pen.Notification!.Play("BreedingPen");
        objects.ToggleBuildingBubble(false);
        foreach (var o in all)
        {
            bool training = o.Data!.type >= FarmObjectType.FlyPen;
            Assert.Equal(training, o.Notification!.GameObject.ActiveSelf);
        }
        objects.ToggleBuildingBubble(true);
        Assert.Equal("BreedingPen", pen.Notification.notification!.State);
        Assert.Equal(FarmMapLook.BadgeSprite("BreedingPen"), pen.Notification.sprite!.SpriteName);
        Assert.True(pen.Notification.sprite.Enabled);
        // A building of another class than its kind's is not registered under that kind.
        var stray = new GameObject("Stray", parent).AddComponent<FarmObjectDefault>();
        stray.Initialize(new FarmBuildingData { type = FarmObjectType.Hatchery });
        // AddBuilding chooses the collection by the data's type and casts the building to that
        // collection's class, which fails here.
        Assert.Throws<InvalidCastException>(() => objects.AddBuilding(stray));
    }

    [Fact]
    public void A_badge_press_acts_on_release_only()
    {
        FarmMapLook.EnsurePictures();
        var b = FarmMapLook.Building(FarmObjectType.BreedingPen, root.Transform).GetComponent<FarmObject>()!;
        int pressed = 0;
        b.Notification!.SetPressAction(() => pressed++);
        b.Notification.OnPress(true);
        Assert.Equal(0, pressed);
        b.Notification.OnPress(false);
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// Between sizes 2 and 7 the scale runs from 0.5 to 1, and it is held at those ends outside. At
    /// 4.5, (4.5 - 2) / (7 - 2) = 0.5, which gives 0.5 + 0.5 * 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.5f)]     // closer than size 2: the largest
    [InlineData(2.0f, 0.5f)]
    [InlineData(4.5f, 0.75f)]
    [InlineData(7.0f, 1.0f)]
    [InlineData(12f, 1.0f)]      // beyond the cap: the smallest
    public void A_badge_scales_linearly_from_size_2_to_its_cap(float zoom, float scale)
    {
        var badge = root.AddComponent<FarmNotification>();
        (badge._maxZoomScale, badge._minZoomScale, badge._minZoomCap) = (0.5f, 1f, 7f);
        badge.ScaleBasedOnZoom(zoom);
        Assert.Equal(scale, badge.Transform.LocalScale.X, 4);
        Assert.Equal(scale, badge.Transform.LocalScale.Y, 4);
        Assert.Equal(1, badge.Transform.LocalScale.Z);
    }

    /// <summary>
    /// A step, not a fade: size 7 itself is still fully opaque, and 7.01 is already fully clear.
    /// </summary>
    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(7.01f, 0f)]
    [InlineData(3f, 1f)]
    public void A_world_label_is_clear_once_the_camera_is_out_past_size_7(float size, float alpha)
        => Assert.Equal(alpha, FarmWorldUIFollow.AlphaAt(size).A);

    /// <summary>
    /// Empty parts are skipped rather than read as zero, so ",5,, 6," gives 5 and 6, and an empty
    /// text gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData("10, 20,30", new[] { 10, 20, 30 })]
    [InlineData("", new int[0])]
    [InlineData("7", new[] { 7 })]
    [InlineData(",5,, 6,", new[] { 5, 6 })]
    [InlineData("-3, 4", new[] { -3, 4 })]
    public void The_list_parser_splits_at_commas_with_or_without_a_blank(string text, int[] values)
        => Assert.Equal(values, FParser.GetValuesFromString(text));

    [Fact]
    public void The_list_parser_fails_on_a_part_that_is_no_number()
        => Assert.Throws<FormatException>(() => FParser.GetValuesFromString("1, two"));

    [WindowFact]
    public void The_drawn_map_shows_the_buildings_over_the_grass_with_their_badges()
    {
        string dir = Path.Combine(Path.GetTempPath(), "talonvale-farm-map-" + Guid.NewGuid().ToString("N")[..8]);
        string shot = Path.Combine(dir, "farm-map.png");
        host.Scenes.Register("FarmMapShot", scene => FarmMapGallery.Build(scene));
        host.LoadScene("FarmMapShot");
        Assert.True(host.RunUntil(() => FarmComponentManager.Instance is { } c && FarmMapGallery.Ready(c), 10));
        var cam = FarmCamera.Main!;
        var house = FarmComponentManager.Instance!.farmData.farmObjects!.farmHouse!;
        // Aims two units above the house's foot, so that both the house and the badge over it are
        // in the frame.
        cam.Position = new Vector3(house.Transform.Position.X, house.Transform.Position.Y + 2, -10);
        cam.Size = 6;
        host.Step();
        Assert.Equal(0, new WindowHost(host.Runtime, "farm map").Run(maxFrames: 4, screenshotPath: shot));
        Keep(shot, "farm-map.png");

        var (min, max) = house.GetSpriteBounds();
        var view = cam.thisCamera!;
        // Screen y grows downwards, so the top left corner comes from the smallest x and the
        // largest y; taking the corners otherwise would give a negative height.
        var a = view.WorldToScreen(new Vector3(min.X, max.Y, 0));
        var b = view.WorldToScreen(new Vector3(max.X, min.Y, 0));
        var houseArea = new UIRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        // Grass: a spot in front of the house that no building stands on.
        var grassTile = FarmComponentManager.Instance.farmData.tileMap!.data!.GetTile(house.OccupiedTile!.gridPositionX - 1, house.OccupiedTile.gridPositionY - 1);
        var g = view.WorldToScreen(grassTile.worldPosition + new Vector3(0, FarmMapLook.TileHeight / 2, 0));
        var grass = Sample(shot, new UIRect(g.X - 6, g.Y - 3, 12, 6));
        // Only the middle of the picture is averaged, because grass shows through at its empty
        // corners and would pull the two means together.
        var drawn = Sample(shot, houseArea.Inflate(-houseArea.Width * 0.3f));
        Assert.True(Distance(grass.Mean, drawn.Mean) > 40, $"the farm house area looks like grass: {drawn.Mean} against {grass.Mean}");
        Assert.True(grass.Mean.G > grass.Mean.R && grass.Mean.G > grass.Mean.B, $"the ground is not green: {grass.Mean}");
        // A badge stands over the house, drawn in its own colours above the roof.
        var badge = house.Notification!.sprite!;
        // Reads the badge's component state; the screenshot is not sampled for it.
        Assert.True(badge.IsActiveAndEnabled, "the farm house badge is not shown");
    }

    /// <summary>Copies a shot where the test log names it, so the picture can be looked at after the run.</summary>
    static void Keep(string shot, string name)
    {
        // A fixed folder, unlike the shot's own, which is new for each run; the copy therefore
        // replaces the one from the run before.
        string keep = Path.Combine(Path.GetTempPath(), "talonvale-shots");
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, name), overwrite: true);
    }

    /// <summary>
    /// Sums the differences of the three channels, each from 0 to 255. Means that differ by 20, 15
    /// and 10 are 45 apart, which passes the limit of 40 used above.
    /// </summary>
    static float Distance((float R, float G, float B) x, (float R, float G, float B) y)
        => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B);

    static ((float R, float G, float B) Mean, int Count) Sample(string shot, UIRect area)
    {
        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            float r = 0, g = 0, b = 0;
            int n = 0;
            // The area is clipped to a frame of 1280 by 720, so a patch partly outside is averaged
            // over its visible pixels only.
            for (int y = Math.Max(0, (int)area.Top); y < Math.Min(720, (int)area.Bottom); y++)
                for (int x = Math.Max(0, (int)area.Left); x < Math.Min(1280, (int)area.Right); x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    r += c.R; g += c.G; b += c.B; n++;
                }
            // Guards the division below: with no pixels the means would be NaN, and the colour
            // checks would fail without saying why.
            Assert.True(n > 0, $"the area {area} is off the frame");
            return ((r / n, g / n, b / n), n);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
