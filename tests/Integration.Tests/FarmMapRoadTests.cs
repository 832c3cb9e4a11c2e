using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Base;

namespace Integration.Tests;

/// <summary>
/// The farm map as the player reaches it, from the main menu's Farm card after a real sign-in against the devserver's
/// farm server: every building of the seed farm on its footprint, the camera's drag and wheel inside their limits, and
/// a tap on a building that draws the camera to it and opens its panel.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmMapRoadTests : IDisposable
{
    readonly DevServer server;
    readonly RealStart start;

    public FarmMapRoadTests(DevServer server)
    {
        this.server = server;
        Log.ToConsole = false;
        Constants.RestoreBuiltIn();
        start = new RealStart(server);
    }

    public void Dispose()
    {
        // The engine leaves objects standing when a host is disposed; the farm's singletons would outlive it and the
        // next test's farm would take itself for a second one.
        if (FarmComponentManager.Instance is { } root) EngineObject.DestroyImmediate(root.GameObject);
        start.Dispose();
        server.ClearFaults();
        server.Reset();
        Constants.RestoreBuiltIn();
    }

    static FarmComponentManager C => FarmComponentManager.Instance!;
    static FarmObjectData Objects => C.farmData.farmObjects!;
    static FarmTileMap Map => C.farmData.tileMap!.data!;
    static FarmCamera Cam => FarmCamera.Main!;

    void EnterFarm()
    {
        start.ToMainMenu().PastCalendars();
        start.Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => FarmManager.Instance is { startSeconds: >= 0 } && !LoadingScreen.IsOpen
            && FarmStateHandler.Instance?.currentState == FarmState.View && FWebRequest.pendingWebRequest == 0,
            $"the farm never reached its map view: start {FarmManager.Instance?.startSeconds}, loading {LoadingScreen.IsOpen}, state {FarmStateHandler.Instance?.currentState}, queue {FWebRequest.pendingWebRequest}", 40);
        // The frame that applies the map preset and the badge threshold.
        start.Host.Frames(2);
    }

    [Fact]
    public void Every_building_of_the_seed_farm_stands_on_its_own_whole_footprint_sorted_as_its_main_tile()
    {
        EnterFarm();
        var models = C.farmData.SOHandler.buildings;
        int expected = 1 + models.breedingPens.Buildings.Count + models.hatcheries.Buildings.Count + models.brooders.Buildings.Count
            + models.teepees.Buildings.Count + models.flyPens.Buildings.Count + models.roundPens.Buildings.Count
            + models.scratchPens.Buildings.Count + models.squarePens.Buildings.Count;
        Assert.True(expected >= 15, $"the seed farm came with {expected} buildings");
        Assert.Equal(expected, Objects.allBuildings.Count);
        Assert.Equal((31, 31), (Map.tileMapSizeX, Map.tileMapSizeY));
        Assert.NotNull(Objects.farmHouse);
        Assert.Equal(models.teepees.Buildings.Count, Objects.teepees.Count);

        var seen = new HashSet<FarmTile>();
        foreach (var b in Objects.allBuildings)
        {
            var model = b.Data!;
            // The footprints the farm server places by: farm house 4, teepee 2, every other kind 3.
            int size = model.type switch { FarmObjectType.FarmHouse => 4, FarmObjectType.Teepee => 2, _ => 3 };
            Assert.Equal(size, b.Size);
            Assert.Same(Map.GetTile(model.xPos, model.yPos), b.OccupiedTile);
            Assert.Equal(size * size, b.OccupiedTiles.Count);
            Assert.All(b.OccupiedTiles, t => Assert.Same(b, t.occupant));
            Assert.All(b.OccupiedTiles, t => Assert.True(seen.Add(t), $"{model.type} {model.id} shares tile {t}"));
            Assert.Equal(b.OccupiedTile!.sprite!.SortingOrder, b.spriteRenderer!.SortingOrder);
            Assert.Equal(b.OccupiedTile.worldPosition, b.Transform.Position);
        }
        Assert.Equal(seen.Count, Map.tiles.Count(t => t.isOccupied));
    }

    [Fact]
    public void A_drag_moves_the_map_with_the_pointer_and_the_wheel_zooms_only_within_the_limits()
    {
        EnterFarm();
        var host = start.Host;
        Cam.Position = new Vector3(0, 0, -10);
        float size = Cam.Size;
        // A drag of 100 units to the right on an empty spot of the ground moves the camera left by as much world.
        var from = new Vector2(640, 600);
        var world = Cam.thisCamera!.ScreenToWorld(from);
        host.Drag(from, from + new Vector2(100, 0), steps: 5);
        Assert.Equal(-100 * Cam.thisCamera.UnitsPerPixel, Cam.Position.X, 3);
        Assert.Equal(world.X, Cam.thisCamera.ScreenToWorld(from + new Vector2(100, 0)).X, 3);

        // A long drag stops at the pan bounds.
        host.Drag(new Vector2(200, 600), new Vector2(1200, 600), steps: 5);
        host.Drag(new Vector2(200, 600), new Vector2(1200, 600), steps: 5);
        Assert.Equal(-Cam._panBounds.X, Cam.Position.X, 3);

        // Wheel: out to the top limit and no further, in to the bottom one.
        for (int i = 0; i < 40; i++) { host.Input.AddScroll(-1); host.Step(); }
        Assert.Equal(Cam._zoomOutMax, Cam.Size, 3);
        Assert.True(Cam.Size > size);
        for (int i = 0; i < 40; i++) { host.Input.AddScroll(1); host.Step(); }
        Assert.Equal(Cam._zoomOutMin, Cam.Size, 3);
    }

    [Fact]
    public void A_tap_on_a_breeding_pen_draws_the_camera_to_it_then_records_it_and_opens_its_panel()
    {
        EnterFarm();
        var host = start.Host;
        var pen = Objects.breedingPens[0];
        var p = pen.Transform.Position;
        Cam.Position = new Vector3(p.X, p.Y + 1, -10);
        host.Step();
        var w = FarmTap.SpriteSize(pen).X;
        var (min, max) = pen.GetSpriteBounds();
        host.Click(Cam.thisCamera!.WorldToScreen(new Vector3((min + max) / 2, 0)));
        Assert.True(Cam.isFocusing);
        Assert.False(Cam.uiCam!.Enabled);
        start.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.BreedingPen, "the pen's panel did not open");
        Assert.Same(pen, FarmTouchHandler.Instance!.lastTouchedObject);
        Assert.Equal(3, Cam.Size, 3);
        Assert.Equal(p.X + 3 - w / 2, Cam.Position.X, 3);
        Assert.Equal(p.Y, Cam.Position.Y, 3);
        Assert.Equal("Menu", C.cameraHandler!.preset);
    }

    [Theory]
    [InlineData(FarmObjectType.FarmHouse, FarmState.FarmHouse)]
    [InlineData(FarmObjectType.BreedingPen, FarmState.BreedingPen)]
    [InlineData(FarmObjectType.Hatchery, FarmState.Hatchery)]
    [InlineData(FarmObjectType.Teepee, FarmState.Teepee)]
    [InlineData(FarmObjectType.FlyPen, FarmState.FlyPen)]
    [InlineData(FarmObjectType.RoundPen, FarmState.RoundPen)]
    [InlineData(FarmObjectType.SquarePen, FarmState.SquarePen)]
    public void A_tapped_building_ends_its_focus_wholly_in_view_left_of_its_panel_and_under_the_header(FarmObjectType kind, FarmState panel)
    {
        EnterFarm();
        var b = Objects.allBuildings.First(o => o.Data!.type == kind);
        TapMiddleOf(b);
        start.Expect(() => FarmStateHandler.Instance!.currentState == panel && !Cam.isFocusing, $"the {kind}'s focus did not end in its panel");
        var (min, max) = b.GetSpriteBounds();
        var topLeft = Cam.thisCamera!.WorldToScreen(new Vector3(min.X, max.Y, 0));
        var bottomRight = Cam.thisCamera.WorldToScreen(new Vector3(max.X, min.Y, 0));
        float panelLeft = FarmRouterBuilder.FrameCentre.X - FarmRouterBuilder.FrameSize.X / 2;
        var where = $"{kind} at {topLeft}..{bottomRight}";
        Assert.True(topLeft.X >= 0 && bottomRight.X <= panelLeft, where);
        Assert.True(topLeft.Y >= FarmRouterBuilder.HeaderHeight && bottomRight.Y <= Theme.ScreenHeight, where);
    }

    void TapMiddleOf(FarmObject b)
    {
        var p = b.Transform.Position;
        Cam.Position = new Vector3(p.X, p.Y + 1, -10);
        start.Host.Step();
        var (min, max) = b.GetSpriteBounds();
        start.Host.Click(Cam.thisCamera!.WorldToScreen(new Vector3((min + max) / 2, 0)));
    }

    [Fact]
    public void A_training_pen_moves_to_the_inspect_layer_at_the_tap_and_the_farm_house_ignores_taps_while_a_panel_is_open()
    {
        EnterFarm();
        var square = Objects.squarePens.Single();
        var pen = Objects.breedingPens[0];
        TapMiddleOf(square);
        // At once, before the focus has moved the camera: a breeding pen gets there only when its panel opens.
        Assert.Equal(FarmMapLook.LayerSelected, square.spriteRenderer!.SortingLayer);
        Assert.Equal(FarmMapLook.LayerDefault, pen.spriteRenderer!.SortingLayer);
        start.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.SquarePen, "the square pen's panel did not open");
        Assert.Equal(3, Cam.Size, 3);

        // In a panel state the farm camera's events are off: the tap reaches nothing, and the farm house would not answer.
        C.cameraHandler!.UseViewSettings();
        TapMiddleOf(Objects.farmHouse!);
        start.Host.Frames(90);
        Assert.Equal(FarmState.SquarePen, FarmStateHandler.Instance!.currentState);
        Assert.False(Cam.isFocusing);
    }
}
