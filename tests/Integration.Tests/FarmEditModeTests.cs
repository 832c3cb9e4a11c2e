/*
 * Plays edit mode on a headless host with pointer and key input, then checks the client's grid,
 * its dialogs and the places the farm server holds. A test starts with EnterFarm and
 * EnterEditMode, which leave the camera where screen points can be worked out. DragTo then chains
 * Press, MoveTo and Release, while FreeFor, OneTakenFor and LastColumnFor pick target tiles from
 * the live grid, so that tests need no fixed coordinates. AssertStandsOn and AssertGridConsistent
 * compare buildings and tiles from both sides. Client state is reached through static instances
 * that exist only once the farm is loaded, and the dev server outlives a test, so Dispose has to
 * put both back.
 */
using System.Net.Http;
using System.Net.Http.Json;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Render2D;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Integration.Tests;

/// <summary>
/// Edit mode as the player reaches it: a real sign-in, the main menu's Farm card, the overview's edit button, then
/// buildings dragged with the pointer over the seed farm's grid, the moves saved to or discarded against the
/// devserver's farm server, and the build shop's rows and purchases.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmEditModeTests : IDisposable
{
    /// <summary>
    /// Handed in by xUnit as the collection's fixture, so the same server carries on into other
    /// tests. Whatever a test changes on it, such as balances, buildings or faults, has to be
    /// undone in Dispose.
    /// </summary>
    readonly DevServer server;
    readonly RealStart start;
    /// <summary>
    /// Static because xUnit makes a new instance of the class for a test case. The timeout turns a
    /// hung server into a failure after ten seconds instead of a stuck run.
    /// </summary>
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public FarmEditModeTests(DevServer server)
    {
        this.server = server;
        Log.ToConsole = false;
        // The constants are static and would carry over from an earlier test, so they are restored
        // before the client starts and again in Dispose.
        Constants.RestoreBuiltIn();
        start = new RealStart(server);
    }

    public void Dispose()
    {
        // The farm root is destroyed while the host is still there. A test that failed before it
        // reached the farm has no instance, and the pattern then skips this step.
        if (FarmComponentManager.Instance is { } root) EngineObject.DestroyImmediate(root.GameObject);
        start.Dispose();
        // Needed by the purchase test that makes build-upgrade answer with something other than
        // JSON; a fault left behind would reach the next test's requests.
        server.ClearFaults();
        server.Reset();
        Constants.RestoreBuiltIn();
    }

    HeadlessHost Host => start.Host;
    /// <summary>
    /// These shortcuts look the instance up on each use instead of keeping it, so they still point
    /// at the right objects after a test leaves the farm and enters it again. Used before the farm
    /// is loaded they throw.
    /// </summary>
    static FarmComponentManager C => FarmComponentManager.Instance!;
    static FarmObjectData Objects => C.farmData.farmObjects!;
    static FarmTileMap Map => C.farmData.tileMap!.data!;
    static FarmTileMapData MapData => C.farmData.tileMap!;
    static FarmCamera Cam => FarmCamera.Main!;
    static FarmBuildTouch Touch => C.buildTouchHandler!;
    static FarmStateHandler States => FarmStateHandler.Instance!;
    static FarmViewBuild View => (FarmViewBuild)FarmAppView.Instance!.build!;
    static FarmBuildMenuShop Shop => View._newBuildingUI!;
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;
    static SOFarmPlayer Player => FarmRepository.Instance!.server!.player;
    static bool Waiting => FarmRoad.WaitScreenShown;

    /// <summary>
    /// Changes the server behind the client's back: the client learns nothing of it until it next
    /// asks. The call blocks until the answer is in, so the next line of a test can rely on the
    /// change, and a failure shows the server's own text.
    /// </summary>
    void Admin(string pathAndQuery, string body = "")
    {
        using var r = http.PostAsync(server.ApiBase + pathAndQuery, new StringContent(body, Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>Where the farm server holds a building: its record in the farm state it would send.</summary>
    (int X, int Y) ServerPlace(string id)
    {
        // Read over HTTP and not from the client's objects, so a move that only the client
        // believes in cannot pass.
        var farm = http.GetFromJsonAsync<System.Text.Json.JsonElement>(server.ApiBase + "/__dev/farm?username=tester")
            .GetAwaiter().GetResult().GetProperty("Data").GetProperty("Farm");
        // The farm's properties differ in shape: some hold a list of records, some a single one,
        // others plain values. The first two are brought to one list form and the rest give an
        // empty list, so one loop can search them all for the id.
        foreach (var kind in farm.EnumerateObject())
        {
            var records = kind.Value.ValueKind switch
            {
                System.Text.Json.JsonValueKind.Array => kind.Value.EnumerateArray().ToList(),
                System.Text.Json.JsonValueKind.Object => [kind.Value],
                _ => [],
            };
            foreach (var b in records)
                if (b.ValueKind == System.Text.Json.JsonValueKind.Object && b.TryGetProperty("Id", out var i) && i.GetString() == id)
                    return (b.GetProperty("X").GetInt32(), b.GetProperty("Y").GetInt32());
        }
        // Throwing keeps a missing building from looking like one that stands at (0, 0).
        throw new InvalidOperationException($"the farm server holds no building {id}");
    }

    /// <summary>
    /// With fromMenu the caller already stands in the main menu, either because it has just left
    /// the farm or because it changed the server's farm after signing in. Signing in again is then
    /// skipped.
    /// </summary>
    void EnterFarm(bool fromMenu = false)
    {
        if (!fromMenu) start.ToMainMenu().PastCalendars();
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        // All four have to hold together: the farm has started, the loading screen is gone, the
        // state is View and no request is pending. Clicking earlier could meet a map or an
        // interface that is not ready.
        start.Expect(() => FarmManager.Instance is { startSeconds: >= 0 } && !LoadingScreen.IsOpen
            && FarmStateHandler.Instance?.currentState == FarmState.View && FWebRequest.pendingWebRequest == 0,
            $"the farm never reached its map view: loading {LoadingScreen.IsOpen}, state {FarmStateHandler.Instance?.currentState}", 40);
        Host.Frames(2);
    }

    /// <summary>Edit mode through the overview's button, the camera far enough out that the whole grid is on screen.</summary>
    void EnterEditMode()
    {
        Host.Click(((FarmViewOverview)FarmAppView.Instance!.overviewView!).build!);
        Assert.Equal(FarmState.Build, States.currentState);
        Assert.True(Touch.Enabled, "edit mode turns the dragging on");
        Cam.Size = 6;
        Cam.Position = new Vector3(0, 0, -10);
        Host.Step();
    }

    /// <summary>
    /// Only clicks the back button. With moved buildings recorded this opens the save or discard
    /// dialog, and edit mode ends once that is answered; without any it goes straight to the map
    /// view.
    /// </summary>
    void LeaveEditMode() => Host.Click(View.back!);

    // ---------------------------------------------------------------- pointer

    Vector2 Screen(Vector3 world) => Cam.thisCamera!.WorldToScreen(world);

    /// <summary>The middle of a tile's diamond on screen.</summary>
    Vector2 ScreenOf(FarmTile t) => Screen(t.worldPosition + new Vector3(0, FarmMapLook.TileHeight / 2, 0));

    /// <summary>A point of the screen where the building, and no other, takes the press.</summary>
    Vector2 PointOn(FarmObject b)
    {
        // The height of the whole footprint's diamond, measured up from its lowest corner, where
        // the building's position lies. For a building of size 2 that is two tile heights, so the
        // factor 0.5 below gives a point one tile height up, the middle of its four tiles.
        float d = FarmMapLook.TileHeight * b.Size;
        var seen = new List<string>();
        // The middle is tried first. A neighbour's collider may cover it, so lower and higher
        // points follow until one belongs to this building.
        foreach (float up in new[] { 0.5f, 0.3f, 0.7f, 0.15f })
        {
            var world = b.Transform.Position + new Vector3(0, d * up, 0);
            // The mask has just the bit of the farm object layer set, so colliders on other layers
            // cannot answer for a building.
            var hit = World2D.For(Host.Runtime).OverlapPoint(new Vector2(world.X, world.Y), 1 << FarmMapLook.HitFarmObject);
            if (hit != null && ReferenceEquals(hit.GameObject, b.GameObject)) return Screen(world);
            seen.Add($"{world} {hit?.GameObject.Name ?? "nothing"} {hit?.GetComponent<FarmObject>()?.Data?.id}");
        }
        throw new InvalidOperationException($"no point of {b.Data?.id} takes a press: {string.Join("; ", seen)}; collider {b.objectCollider?.Enabled} {b.objectCollider?.PathCount}");
    }

    /// <summary>
    /// The pointer moves before the button goes down, so the press begins at this point and not at
    /// the last one. The step afterwards lets the game take the input in before a test looks at the
    /// result.
    /// </summary>
    void Press(Vector2 at) { Host.Input.MovePointer(at); Host.Input.PointerDown(at); Host.Step(); }
    void MoveTo(Vector2 at) { Host.Input.MovePointer(at); Host.Step(); }
    void Release() { Host.Input.PointerUp(Host.Input.PointerPosition); Host.Step(); }

    /// <summary>Presses on the building, drags it over to the tile and, unless told not to, lets it go there.</summary>
    void DragTo(FarmObject b, FarmTile target, bool release = true)
    {
        // Worked out before the press, because the press lifts the building and its position would
        // no longer match.
        var from = PointOn(b);
        Press(from);
        Assert.True(Touch.IsPlacing, $"the press did not lift {b.Data?.id}");
        // Going by way of the halfway point makes this a drag over the map and not a single jump.
        MoveTo(Vector2.Lerp(from, ScreenOf(target), 0.5f));
        MoveTo(ScreenOf(target));
        // Checks that the screen point led back to the intended tile. Without it a drop on a
        // neighbouring tile would show up later as a puzzling placement failure.
        Assert.Same(target, Touch.selectedTileMain);
        if (release) Release();
    }

    // ---------------------------------------------------------------- grid

    /// <summary>Tiles well inside the screen: clear of the header at the top and the edit bar at the bottom.</summary>
    static bool OnScreen(FarmTile t) => t.gridPositionX + t.gridPositionY is >= 6 and <= 54;

    /// <summary>
    /// Tiles held by the building being moved count as free, since it gives them up when it moves.
    /// </summary>
    static int Taken(List<FarmTile> footprint, FarmObject except) => footprint.Count(t => t.isOccupied && !ReferenceEquals(t.occupant, except));

    /// <summary>The first tile on screen whose footprint is whole and free, away from where the building stands.</summary>
    static FarmTile FreeFor(FarmObject b) => Map.tiles.First(t => OnScreen(t) && !b.OccupiedTiles.Contains(t)
        && Map.GetTiles(t, b.Size) is { } f && f.Count == b.Size * b.Size && Taken(f, b) == 0 && !f.Intersect(b.OccupiedTiles).Any());

    /// <summary>
    /// The footprint lies wholly on the map and exactly one of its tiles belongs to another
    /// building, so a refusal can only come from that one tile. First throws if the farm has no
    /// such place.
    /// </summary>
    static FarmTile OneTakenFor(FarmObject b) => Map.tiles.First(t => OnScreen(t)
        && Map.GetTiles(t, b.Size) is { } f && f.Count == b.Size * b.Size && Taken(f, b) == 1 && !f.Intersect(b.OccupiedTiles).Any());

    /// <summary>A tile of the second-last column: a footprint from there reaches the last column, which no footprint holds.</summary>
    static FarmTile LastColumnFor(FarmObject b) => Map.tiles.First(t => t.gridPositionX == Map.tileMapSizeX - 2 && OnScreen(t)
        && Enumerable.Range(t.gridPositionY, b.Size).All(y => y < Map.tileMapSizeY && !Map.GetTile(t.gridPositionX, y).isOccupied));

    /// <summary>
    /// Checks the link in both directions, from the building to its tiles and from the tiles to the
    /// building, since a move has to update both. The exact position also shows that no lift from
    /// dragging is left.
    /// </summary>
    static void AssertStandsOn(FarmObject b, FarmTile main)
    {
        Assert.Same(main, b.OccupiedTile);
        Assert.Equal(main.worldPosition, b.Transform.Position);
        var footprint = Map.GetTiles(main, b.Size);
        Assert.Equal(footprint, b.OccupiedTiles);
        Assert.All(footprint, t => Assert.Same(b, t.occupant));
    }

    /// <summary>Every building's own tiles are marked as its, and no other tile is taken.</summary>
    static void AssertGridConsistent()
    {
        // Add returns false for a tile already in the set, which is how two buildings claiming the
        // same tile are caught.
        var owned = new HashSet<FarmTile>();
        foreach (var b in Objects.allBuildings)
            foreach (var t in b.OccupiedTiles)
            {
                Assert.True(owned.Add(t), $"{b.Data!.id} shares tile {t}");
                Assert.True(t.isOccupied && ReferenceEquals(t.occupant, b), $"tile {t} of {b.Data!.id} is marked {(t.isOccupied ? t.occupant?.Data?.id : "free")}");
            }
        // The loop sees only tiles that buildings claim; this count finds those still marked after
        // their building left. If a building of four tiles moved and left one old tile marked,
        // five would be taken against four owned.
        Assert.Equal(owned.Count, Map.tiles.Count(t => t.isOccupied));
    }

    /// <summary>
    /// Channels run from 0 to 1 and alpha is left out. Rounding matters: 0x54 is 84, and 84 / 255 *
    /// 255 may come out just below 84 as a float, which plain truncation would turn into 53.
    /// </summary>
    static string Hex(Rgba c) => $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    // ---------------------------------------------------------------- dragging

    public enum Target { Free, OneTileTaken, LastColumn }

    /// <summary>
    /// Green goes with a drop that is accepted and red with one that is refused. The two red cases
    /// differ in the reason: a whole footprint with one taken tile, and a footprint cut off by the
    /// last column.
    /// </summary>
    [Theory]
    [InlineData(Target.Free, "#54FF00", true)]
    [InlineData(Target.OneTileTaken, "#FF1300", false)]
    [InlineData(Target.LastColumn, "#FF1300", false)]
    public void A_dragged_teepee_tints_its_footprint_and_is_set_down_only_where_it_is_whole_and_free(Target where, string tint, bool placed)
    {
        EnterFarm();
        EnterEditMode();
        var teepee = Objects.teepees[0];
        var home = teepee.OccupiedTile!;
        // Copied into a list of its own, so the drop cannot change the tiles the record is
        // compared with at the end.
        var homeTiles = teepee.OccupiedTiles.ToList();
        var target = where switch { Target.Free => FreeFor(teepee), Target.OneTileTaken => OneTakenFor(teepee), _ => LastColumnFor(teepee) };
        var camera = Cam.Position;

        DragTo(teepee, target, release: false);
        // While held: lifted over the pointer's tile, see-through, the map still and the interface deaf.
        Assert.Equal(target.worldPosition + new Vector3(0, FarmBuildTouch.LiftY, 0), teepee.Transform.Position);
        Assert.Equal(FarmBuildTouch.DraggedAlpha, teepee.spriteRenderer!.Color.A, 3);
        Assert.Equal(camera, Cam.Position);
        Assert.False(C.cameraHandler!.uiCamera!.Enabled);
        // Also copied, because after the release the same tiles are checked for having lost their
        // tint.
        var footprint = Touch.selectedTileOthers.ToList();
        // Tiles of the last column never join a footprint, so from the second-last column only one
        // column is left: 2 tiles for size 2, where a whole footprint has 4.
        Assert.Equal(where == Target.LastColumn ? teepee.Size : teepee.Size * teepee.Size, footprint.Count);
        Assert.All(footprint, t => Assert.Equal(tint, Hex(t.sprite!.Color)));

        Release();
        Assert.False(Touch.IsPlacing);
        AssertStandsOn(teepee, placed ? target : home);
        Assert.Equal(1f, teepee.spriteRenderer.Color.A, 3);
        Assert.All(footprint, t => Assert.Equal(FarmBuildTouch.Untinted, t.sprite!.Color));
        Assert.True(C.cameraHandler.uiCamera.Enabled);
        // Set down or sent home, it was let go over another tile: recorded, with the footprint it came from.
        var record = Assert.Single(Touch.MovedObjects);
        Assert.Same(teepee, record.farmObject);
        Assert.Equal(homeTiles, record.previousTiles);
        AssertGridConsistent();
        Assert.False(DialogBox.IsOpen);
    }

    [Fact]
    public void Three_moves_of_one_building_are_recorded_once_and_discard_puts_every_moved_building_back()
    {
        EnterFarm();
        EnterEditMode();
        var (a, b) = (Objects.teepees[0], Objects.teepees[1]);
        var (homeA, homeB) = (a.OccupiedTile!, b.OccupiedTile!);
        // The second teepee has to leave first, otherwise its tiles would still be taken when the
        // first is dropped there in the last round.
        DragTo(b, FreeFor(b));
        for (int i = 0; i < 3; i++) DragTo(a, i == 2 ? homeB : FreeFor(a));
        // The second teepee went first, then the first took its old place: discarding has to lift both before it sets
        // either down, or putting the second back would be undone by lifting the first from the same tiles.
        Assert.Equal([b, a], Touch.MovedObjects.Select(m => m.farmObject));
        // After three drags the first teepee's record still names the footprint it had on entering
        // edit mode, not the one before its latest move. Discard needs exactly that to bring it
        // home.
        Assert.Equal(Map.GetTiles(homeA, a.Size), Touch.MovedObjects[1].previousTiles);
        AssertStandsOn(a, homeB);

        LeaveEditMode();
        Assert.True(DialogBox.IsOpen, "moved buildings ask before edit mode is left");
        Assert.Equal((FarmViewBuild.LeaveHeader, FarmViewBuild.LeaveMessage), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Equal(("Save", "Discard"), (Dialog.confirmBtnLabel!.Text, Dialog.cancelBtnLabel!.Text));
        // Emptied just before the click, so the check at the end sees only requests caused by
        // discarding.
        server.ClearFarmRequests();
        Host.Click(Dialog.btnCancel!);
        AssertStandsOn(a, homeA);
        AssertStandsOn(b, homeB);
        AssertGridConsistent();
        Assert.Empty(Touch.MovedObjects);
        Assert.Equal(FarmState.View, States.currentState);
        // Gives a move request that is sent late time to show up before its absence is checked.
        Host.RunFor(0.5);
        Assert.DoesNotContain(server.FarmRequests(), r => r.Url.Contains("move-building"));
    }

    [Fact]
    public void Leaving_without_moves_asks_nothing_and_leaving_mid_drag_sends_the_held_building_home_first()
    {
        EnterFarm();
        EnterEditMode();
        // A press and release on a building without going over another tile moved nothing.
        var pen = Objects.breedingPens[0];
        Press(PointOn(pen));
        Release();
        Assert.Empty(Touch.MovedObjects);
        LeaveEditMode();
        Assert.False(DialogBox.IsOpen, "nothing moved, nothing to ask");
        Assert.Equal(FarmState.View, States.currentState);
        Assert.False(Touch.Enabled);

        // Edit mode is entered a second time in the same farm, which also shows that leaving it
        // turned nothing off for good.
        EnterEditMode();
        var teepee = Objects.teepees[0];
        var moved = FreeFor(teepee);
        DragTo(teepee, moved);
        var house = Objects.farmHouse!;
        var houseHome = house.OccupiedTile!;
        DragTo(house, FreeFor(house), release: false);
        // The back key while the house is held: the interface is deaf to the pointer, the key still leaves.
        Host.Press(Key.Escape);
        Assert.True(DialogBox.IsOpen);
        Assert.False(Touch.IsPlacing);
        AssertStandsOn(house, houseHome);
        Assert.Equal(1f, house.spriteRenderer!.Color.A, 3);
        Assert.True(house.objectCollider!.Enabled);
        // The teepee was set down and stays recorded. The house was still in the air and was sent
        // home, so it leaves no record.
        Assert.Same(teepee, Assert.Single(Touch.MovedObjects).farmObject);
        // The button has been down since the drag began. Letting go over the free target now must
        // not set the house down there.
        Release();
        AssertStandsOn(house, houseHome);
        AssertGridConsistent();
    }

    [Fact]
    public void A_one_tile_building_frees_the_tile_it_left_so_nothing_can_be_set_down_over_another()
    {
        EnterFarm();
        EnterEditMode();
        var teepee = Objects.teepees[0];
        var home = teepee.OccupiedTile!;
        // Turns the teepee into a one-tile building by hand. Its tiles are freed while it still
        // holds the full footprint; then it gets size 1 and takes only its home tile. With the
        // size changed first, the other tiles could stay marked.
        teepee.RemoveOccupiedTiles();
        teepee.SetProperties(1).SetTile(Map.GetTiles(home, 1));
        var first = FreeFor(teepee);
        DragTo(teepee, first);
        Assert.Equal([first], teepee.OccupiedTiles);
        // FreeFor leaves out the tile the building stands on, so this second drag is a real move
        // away from the first tile.
        DragTo(teepee, FreeFor(teepee));
        Assert.False(first.isOccupied, "the tile the building left is free again");
        Assert.False(home.isOccupied);
    }

    [Fact]
    public void Save_sends_one_move_per_moved_building_in_order_and_the_farm_entered_again_has_them()
    {
        EnterFarm();
        EnterEditMode();
        var (a, b) = (Objects.teepees[0], Objects.breedingPens[1]);
        var ta = FreeFor(a);
        DragTo(a, ta);
        var tb = FreeFor(b);
        DragTo(b, tb);
        // The first teepee moves again after the pen has been moved. It keeps its place at the
        // head of the record, and only its final tile may be sent.
        DragTo(a, FreeFor(a));
        ta = a.OccupiedTile!;
        string idA = a.Data!.id, idB = b.Data!.id;

        LeaveEditMode();
        server.ClearFarmRequests();
        Host.Click(Dialog.btnConfirm!);
        start.Expect(() => FWebRequest.pendingWebRequest == 0 && !Waiting, "the moves were never answered");
        var moves = server.FarmRequests().Where(r => r.Url.Contains("move-building")).Select(r => r.Url).ToList();
        // Three drags but two moved buildings, so two requests.
        Assert.Equal(2, moves.Count);
        Assert.Contains($"buildingId={idA}&x={ta.gridPositionX}&y={ta.gridPositionY}", moves[0]);
        Assert.Contains($"buildingId={idB}&x={tb.gridPositionX}&y={tb.gridPositionY}", moves[1]);
        Assert.False(DialogBox.IsOpen, "both moves were taken");
        Assert.Equal((ta.gridPositionX, ta.gridPositionY), ServerPlace(idA));
        Assert.Equal((tb.gridPositionX, tb.gridPositionY), ServerPlace(idB));

        // Leaving the farm and entering it again makes the client build its map from what the
        // server holds, so the places checked below do not come from the old objects.
        States.ChangeState(FarmState.Exit);
        start.Expect(() => Host.Scenes.IsLoaded(MainMenuScene.Name) && !Host.Scenes.IsLoaded(FarmScene.Name), "the farm never left", 20);
        Host.Frames(3);
        EnterFarm(fromMenu: true);
        // The buildings are looked up by id because the references a and b belong to the farm that
        // was left.
        var again = Objects.allBuildings.ToDictionary(o => o.Data!.id);
        Assert.Equal((ta.gridPositionX, ta.gridPositionY), (again[idA].OccupiedTile!.gridPositionX, again[idA].OccupiedTile!.gridPositionY));
        Assert.Equal((tb.gridPositionX, tb.gridPositionY), (again[idB].OccupiedTile!.gridPositionX, again[idB].OccupiedTile!.gridPositionY));
        AssertGridConsistent();
    }

    [Fact]
    public void A_building_set_down_where_a_later_moved_one_stood_is_saved_once_that_one_has_moved_away()
    {
        EnterFarm();
        EnterEditMode();
        var (a, b) = (Objects.teepees[0], Objects.teepees[1]);
        var homeB = b.OccupiedTile!;
        // The order matters: the first teepee is recorded ahead of the second, yet it can take the
        // second's old place only after that one has gone.
        DragTo(a, FreeFor(a));
        DragTo(b, FreeFor(b));
        DragTo(a, homeB);
        var placeB = b.OccupiedTile!;
        // The first teepee's move comes first and finds the second still there on the server.
        Assert.Equal([a, b], Touch.MovedObjects.Select(m => m.farmObject));

        LeaveEditMode();
        server.ClearFarmRequests();
        Host.Click(Dialog.btnConfirm!);
        start.Expect(() => FWebRequest.pendingWebRequest == 0 && !Waiting, "the moves were never answered");
        Assert.False(DialogBox.IsOpen, $"a move was refused: {Dialog.message?.Text}");
        // Two buildings but three requests: the first teepee's move is refused while the second
        // still stands there, the second's move goes through, and then the first is sent again and
        // accepted. No dialog may show for the refusal in between.
        Assert.Equal(3, server.FarmRequests().Count(r => r.Url.Contains("move-building")));
        Assert.Equal((homeB.gridPositionX, homeB.gridPositionY), ServerPlace(a.Data!.id));
        Assert.Equal((placeB.gridPositionX, placeB.gridPositionY), ServerPlace(b.Data!.id));
    }

    [Fact]
    public void A_refused_save_shows_the_servers_message_and_leaves_the_building_where_it_was_set_down()
    {
        EnterFarm();
        EnterEditMode();
        var teepee = Objects.teepees[0];
        var target = FreeFor(teepee);
        // Dropped before the server gets its extra building, so the client sees the place as free
        // and accepts it. The refusal can then come only from the server.
        DragTo(teepee, target);
        // The server has a building there that this client does not know of.
        Admin("/__dev/farm?username=tester", $$"""{ "Buildings": [ { "Kind": 4, "Level": 1, "X": {{target.gridPositionX}}, "Y": {{target.gridPositionY}} } ] }""");
        LeaveEditMode();
        Host.Click(Dialog.btnConfirm!);
        start.Expect(() => FWebRequest.pendingWebRequest == 0 && DialogBox.IsOpen, "the refusal never showed");
        Assert.Equal((FarmControllerBuild.FailedHeader, "That place is taken"), (Dialog.header!.Text, Dialog.message!.Text));
        AssertStandsOn(teepee, target);
    }

    // ---------------------------------------------------------------- the build shop

    void OpenShop()
    {
        Host.Click(View._buildButton!);
        Assert.True(Shop.GameObject.ActiveInHierarchy, "the shop did not open");
        Host.Frames(2);
    }

    /// <summary>
    /// Single throws when a kind is missing or listed twice, so looking a row up also checks the
    /// list.
    /// </summary>
    static FarmNewBuildingInfo Row(FarmObjectType kind) => Shop.Rows.Single(r => r.Kind == kind);

    /// <summary>
    /// Gathers what a player can read from a row into one tuple, so a failed comparison shows the
    /// whole row. Enabled tells whether the build button can be used, not whether it is visible.
    /// </summary>
    static (string Count, string Name, string Picture, string Cost, bool Enabled) Shown(FarmNewBuildingInfo r)
        => (r.buildingsCurrentCount!.Text, r.buildingName!.Text, r.buildingImage!.SpriteName!, r.buildingCost!.Text, r.btnBuild!.IsEnabled);

    [Fact]
    public void The_shop_lists_every_kind_it_sells_with_count_limit_name_picture_and_cost_and_builds_only_below_the_limit()
    {
        EnterFarm();
        EnterEditMode();
        // Enough for any of the costs checked here, so the limit alone decides which rows are
        // enabled. It is set before the shop opens, and later changes in this test are likewise
        // followed by opening it again.
        Player.Crowns = 100_000;
        OpenShop();
        Assert.False(View._buildButton!.GameObject.ActiveSelf);
        Assert.False(C.cameraHandler!.gameCamera!.Enabled, "no dragging while the shop is open");
        // The training pens come with the farm; the shop sells the four kinds a farm grows by.
        Assert.Equal(Enumerable.Range(1, 4).Select(k => (FarmObjectType)k), Shop.Rows.Select(r => r.Kind));
        // The seed farm is at level 2: four pens, two hatcheries, two brooders and twelve teepees allowed.
        Assert.Equal(("2/4", "Breeding Pen", "BreedingPen1", "500", true), Shown(Row(FarmObjectType.BreedingPen)));
        Assert.Equal(("2/2", "Hatchery", "Hatchery1", "800", false), Shown(Row(FarmObjectType.Hatchery)));
        Assert.Equal(("1/2", "Brooder", "Brooder1", "1,000", true), Shown(Row(FarmObjectType.Brooder)));
        Assert.Equal($"{Objects.teepees.Count}/12", Shown(Row(FarmObjectType.Teepee)).Count);

        // One row at a time shows its build button.
        Host.Click(Row(FarmObjectType.BreedingPen).btnThumbnail!);
        Assert.True(Row(FarmObjectType.BreedingPen).btnBuild!.GameObject.ActiveSelf);
        Host.Click(Row(FarmObjectType.Teepee).btnThumbnail!);
        Assert.False(Row(FarmObjectType.BreedingPen).btnBuild!.GameObject.ActiveSelf);
        Assert.True(Row(FarmObjectType.Teepee).btnBuild!.GameObject.ActiveSelf);

        // Too few crowns for the cost disables the row; a tree without the pen limit shows the farm's constant one
        // but allows nothing.
        Host.Click(Shop.background!);
        Assert.False(Shop.GameObject.ActiveSelf);
        Assert.True(View._buildButton.GameObject.ActiveSelf && C.cameraHandler.gameCamera.Enabled, "the backdrop goes back to edit mode");
        // One crown short of the pen's cost of 500, while its count of 2 out of 4 would still
        // allow it.
        Player.Crowns = 499;
        var tree = FarmRepository.Instance!.server!.upgradeData.GetTree(FarmObjectType.BreedingPen, 1)!;
        // The tree belongs to the shared repository, so its requirements are kept here and put
        // back at the end of the test.
        var requirements = tree.requirement;
        OpenShop();
        Assert.False(Row(FarmObjectType.BreedingPen).btnBuild!.IsEnabled);
        Host.Click(Shop.background!);
        // With plenty of crowns again, the missing limit is the only thing that can disable the
        // row.
        Player.Crowns = 100_000;
        tree.requirement = requirements!.Where(r => r.Code != nameof(XFarmRequirements.PEN_LESS_THAN)).ToArray();
        OpenShop();
        Assert.Equal(($"2/{Constants.BreedingPen.GetLimit(2)}", false), (Shown(Row(FarmObjectType.BreedingPen)).Count, Row(FarmObjectType.BreedingPen).btnBuild!.IsEnabled));
        tree.requirement = requirements;
    }

    [Fact]
    public void A_farm_at_level_one_builds_nothing_in_the_shop_nor_on_the_server()
    {
        start.ToMainMenu().PastCalendars();
        // Sent after signing in but before the farm is entered, so the client loads the farm house
        // at level 1. The large balance rules out a lack of crowns as the reason for the refusal.
        Admin("/__dev/farm?username=tester", """{ "Buildings": [ { "Id": "fh-1", "Level": 1 } ], "Balances": { "Golden": 100000 } }""");
        EnterFarm(fromMenu: true);
        Assert.Equal(1, Player.playerLevel);
        EnterEditMode();
        OpenShop();
        Assert.All(Shop.Rows, r => Assert.False(r.btnBuild!.IsEnabled, $"{r.Kind} can be built at level 1"));
        Assert.Equal("2/2", Shown(Row(FarmObjectType.BreedingPen)).Count);
        Assert.Equal($"{Objects.teepees.Count}/6", Shown(Row(FarmObjectType.Teepee)).Count);

        XFarmResponse<string>? reply = null;
        // Calls the API directly, since the disabled button would never send this. That way the
        // server's own rule is tested and not just the shop's.
        FarmAPIHandler.BuildOrUpgrade("", Row(FarmObjectType.Teepee).UpgradeTree!.id!, r => reply = r);
        start.Expect(() => reply != null, "the server never answered");
        Assert.False(reply!.Success);
        Assert.Equal("Upgrade your farm house to level 2 to build new buildings", reply.Message);
    }

    [Fact]
    public void A_bought_teepee_is_placed_on_the_first_free_footprint_and_the_camera_comes_to_it()
    {
        EnterFarm();
        EnterEditMode();
        int crowns = Player.Crowns;
        int teepees = Objects.teepees.Count;
        // Looked up before the purchase, because afterwards the new teepee stands on it. A teepee
        // is of size 2, hence the argument.
        var spot = Map.GetFreeTiles(2)[0];
        OpenShop();
        Host.Click(Row(FarmObjectType.Teepee).btnThumbnail!);
        server.ClearFarmRequests();
        Host.Click(Row(FarmObjectType.Teepee).btnBuild!);
        Assert.False(Shop.GameObject.ActiveSelf, "the shop closes as the purchase starts");
        // The purchase goes on after the click: the server builds, the client places, the camera
        // travels and the edit bar returns. Waiting for the teepee alone would check the camera
        // while it is still moving.
        start.Expect(() => Objects.teepees.Count == teepees + 1 && !Cam.isFocusing && View._buildButton!.GameObject.ActiveSelf,
            $"the teepee was not placed and focused: dialog {(DialogBox.IsOpen ? Dialog.message!.Text : "none")}");
        // A new building is added at the end of the list.
        var bought = Objects.teepees[^1];
        AssertStandsOn(bought, spot);
        Assert.Equal((spot.gridPositionX, spot.gridPositionY), ServerPlace(bought.Data!.id));
        Assert.Equal(crowns - 300, Player.Crowns);
        Assert.Equal(3, Cam.Size, 3);
        // Depth is left out because the camera keeps its own distance from the map; only the point
        // it looks at has to match.
        Assert.Equal(new Vector2(spot.worldPosition.X, spot.worldPosition.Y), new Vector2(Cam.Position.X, Cam.Position.Y));
        Assert.True(C.cameraHandler!.gameCamera!.Enabled, "edit mode takes the pointer again");
        var sent = server.FarmRequests().Select(r => r.Url).Where(u => u.Contains("/farm/")).ToList();
        // The building has to exist before it can be moved, so build-upgrade comes first and the
        // move then carries the new building's id.
        Assert.Equal(2, sent.Count);
        Assert.Contains("build-upgrade", sent[0]);
        Assert.Contains("move-building", sent[1]);
        Assert.Contains($"buildingId={bought.Data.id}&x={spot.gridPositionX}&y={spot.gridPositionY}", sent[1]);
        AssertGridConsistent();
    }

    public enum Refusal { Build, Move, UnreadableBuildReply }

    [Theory]
    [InlineData(Refusal.Build, "Not enough Golden Crowns")]
    [InlineData(Refusal.Move, "That place is taken")]
    [InlineData(Refusal.UnreadableBuildReply, FarmAPIHandler.UnreadableReply)]
    public void A_refused_purchase_shows_the_servers_message_places_nothing_and_returns_to_edit_mode(Refusal which, string message)
    {
        EnterFarm();
        EnterEditMode();
        int teepees = Objects.teepees.Count, buildings = Objects.allBuildings.Count;
        // The spot the client will choose for the teepee. In the Move case the server gets a
        // building on that same tile, so building succeeds and only the placing is refused.
        var spot = Map.GetFreeTiles(2)[0];
        // Raises only the client's count, which keeps the build button enabled. In the Build case
        // the server holds just 10 crowns, so the refusal has to come from there.
        Player.Crowns = 100_000;
        if (which == Refusal.Build) Admin("/__dev/farm?username=tester", """{ "Balances": { "Golden": 10 } }""");
        else if (which == Refusal.UnreadableBuildReply) server.Fault("/api/v1/farm/build-upgrade", "nonjson");
        else Admin("/__dev/farm?username=tester", $$"""{ "Buildings": [ { "Kind": 4, "Level": 1, "X": {{spot.gridPositionX}}, "Y": {{spot.gridPositionY}} } ] }""");
        OpenShop();
        Host.Click(Row(FarmObjectType.Teepee).btnThumbnail!);
        Host.Click(Row(FarmObjectType.Teepee).btnBuild!);
        start.Expect(() => DialogBox.IsOpen && FWebRequest.pendingWebRequest == 0, "no refusal showed");
        Assert.Equal((FarmControllerBuild.FailedHeader, "Ok"), (Dialog.header!.Text, Dialog.confirmBtnLabel!.Text));
        // Compares only the beginning, so the dialog may add further text after the expected
        // message.
        Assert.StartsWith(message, Dialog.message!.Text);
        Assert.False(Waiting);
        Assert.False(View._buildButton!.GameObject.ActiveSelf, "edit mode comes back when the dialog closes");
        Host.Click(Dialog.btnConfirm!);
        Assert.True(View._buildButton.GameObject.ActiveSelf && C.cameraHandler!.gameCamera!.Enabled);
        Assert.Equal((teepees, buildings), (Objects.teepees.Count, Objects.allBuildings.Count));
        Assert.False(spot.isOccupied);
        // Crowns go only with a building the server built: after a refused move it exists there, unplaced here.
        Assert.Equal(which == Refusal.Move ? 100_000 - 300 : 100_000, Player.Crowns);
    }

    [Fact]
    public void A_purchase_with_no_room_or_of_a_kind_the_map_cannot_make_is_refused_before_anything_is_sent()
    {
        EnterFarm();
        EnterEditMode();
        Player.Crowns = 100_000;
        int crowns = Player.Crowns;
        // ToList matters here: without it the query would run again after the tiles are marked,
        // find none free, and the loop that frees them would do nothing.
        var free = Map.tiles.Where(t => !t.isOccupied).ToList();
        var blocker = Objects.farmHouse!;
        // Marks the tiles as taken without adding them to the farm house's own list, so removing
        // the occupants later restores the grid completely.
        foreach (var t in free) t.SetOccupant(blocker);
        server.ClearFarmRequests();
        bool done = false;
        var controller = View.Controller!;
        controller.BuildNewBuilding("", FarmObjectType.Teepee, controller.GetUpgradeTree(FarmObjectType.Teepee), () => done = true);
        // Checked at once, without waiting for an answer, because this refusal is decided on the
        // client.
        Assert.True(DialogBox.IsOpen);
        Assert.Equal(FarmControllerBuild.NoRoomMessage, Dialog.message!.Text);
        Host.Click(Dialog.btnConfirm!);
        Assert.True(done, "edit mode comes back when the dialog closes");
        // The room is given back before the second purchase, so that one can be refused only for
        // its kind.
        foreach (var t in free) t.RemoveOccupant();

        done = false;
        controller.BuildNewBuilding("", FarmObjectType.FlyPen, controller.GetUpgradeTree(FarmObjectType.FlyPen), () => done = true);
        Assert.Equal(FarmControllerBuild.UnknownKindMessage, Dialog.message!.Text);
        Host.Click(Dialog.btnConfirm!);
        Assert.True(done);
        // A request sent late would turn up within this half second. The log was emptied before
        // the first attempt, so the check covers both purchases.
        Host.RunFor(0.5);
        Assert.DoesNotContain(server.FarmRequests(), r => r.Url.Contains("build-upgrade"));
        Assert.Equal(crowns, Player.Crowns);
    }
}
