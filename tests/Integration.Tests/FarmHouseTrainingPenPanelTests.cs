/*
 * Runs the farm house and training pen panels from sign-in to screen, against a farm whose state
 * the test can choose. Tests that need a special farm call SetFarm before EnterFarm, which signs
 * in, taps the Farm card and waits for the map. Open or OpenPen then brings up a building's panel,
 * and the test clicks, or lets the host's clock run, and compares the panel's texts with the
 * client's model and, for upgrades, with the server's farm read back through ServerFarm. The
 * farm's objects are reached through static singletons, so the constructor and Dispose must leave
 * nothing of one test's farm to the next.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Base;

namespace Integration.Tests;

/// <summary>
/// The farm house panel and the four training pen panels after a real start (sign-in, the main menu's Farm card, the
/// farm's start chain against the devserver's farm, whose state is set first through its admin path): the next farm
/// level's unlocks, the farm house's upgrade as the farm level's, the pens' totals and countdowns, and a pen's upgrade.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmHouseTrainingPenPanelTests : IDisposable
{
    readonly DevServer server;
    readonly RealStart start;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    HeadlessHost Host => start.Host;

    /// <summary>
    /// xUnit builds a new instance for each test case, each theory row included, so each one gets
    /// its own started host. The constants are restored before the start because the expected
    /// unlock rows rest on the built-in limits.
    /// </summary>
    public FarmHouseTrainingPenPanelTests(DevServer server)
    {
        this.server = server;
        Log.ToConsole = false;
        Constants.RestoreBuiltIn();
        start = new RealStart(server);
    }

    public void Dispose()
    {
        // A disposed host leaves the farm's singletons standing; the next test's farm would take itself for a second one.
        if (FarmComponentManager.Instance is { } root && root.IsAlive()) EngineObject.DestroyImmediate(root.GameObject);
        // The task runner is a singleton like the farm's root and is taken down for the same
        // reason. Both go before the host is disposed; the IsAlive checks let a test that failed
        // before the farm came up pass through here without an error.
        if (StaticTaskRunner.runner is { } runner && runner.IsAlive()) EngineObject.DestroyImmediate(runner.GameObject);
        start.Dispose();
        http.Dispose();
        // The server is shared by the whole test collection, so injected faults and the changed
        // farm are put back here rather than left to the next test.
        server.ClearFaults();
        server.Reset();
        Constants.RestoreBuiltIn();
    }

    /// <summary>
    /// These accessors read the singletons anew at each use, so they follow the current test's
    /// farm. They hold only after EnterFarm: before it the instances may be null, and the
    /// null-forgiving marks do not guard against that.
    /// </summary>
    static FarmAppController Router => FarmAppController.Instance!;
    static FarmAppView Views => FarmAppView.Instance!;
    static SOFarmRepositoryServer Farm => FarmRepository.Instance!.server!;
    static FarmObjectData Placed => FarmComponentManager.Instance!.farmData.farmObjects!;
    static FarmViewInspectUpgrade Inspect => (FarmViewInspectUpgrade)Views.inspectUpgrade!;
    static string Text(Label? l) => l?.Text ?? "";

    /// <summary>Changes the tester's farm on the server before the farm is entered.</summary>
    void SetFarm(string json)
    {
        // Blocks until the server has answered, so a farm entered afterwards starts from the
        // changed state. A refused change fails the test here, with the server's reply as the
        // message, and not later as a puzzling panel text.
        using var r = http.PostAsync(server.ApiBase + "/__dev/farm?username=tester", new StringContent(json, Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// Asks the server, not the client, so an assertion on it shows that a change really arrived
    /// there. The result holds FarmLevel beside the Farm object, whose arrays ServerBuilding
    /// searches for an id.
    /// </summary>
    JsonElement ServerFarm() => http.GetFromJsonElement(server.ApiBase + "/__dev/farm?username=tester");

    /// <summary>A building's record in the farm state the server would send now.</summary>
    JsonElement ServerBuilding(string id) => ServerFarm().GetProperty("Farm").EnumerateObject()
        .Where(p => p.Value.ValueKind == JsonValueKind.Array).SelectMany(p => p.Value.EnumerateArray())
        .First(b => b.TryGetProperty("Id", out var i) && i.GetString() == id);

    void EnterFarm()
    {
        start.ToMainMenu().PastCalendars();
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        // An open map alone is not enough: with replies still pending, the farm's data could
        // change under the assertions. The wait therefore asks for the start time, a closed
        // loading screen, the View state and no pending request together.
        start.Expect(() => FarmManager.Instance is { startSeconds: >= 0 } && !LoadingScreen.IsOpen
            && FarmStateHandler.Instance?.currentState == FarmState.View && FWebRequest.pendingWebRequest == 0,
            $"the farm never reached its map view: loading {LoadingScreen.IsOpen}, state {FarmStateHandler.Instance?.currentState}", 40);
        Host.Frames(2);
    }

    /// <summary>What a tap on the placed building does: it becomes the touched building, then its panel's state is entered.</summary>
    static FarmObject Open(FarmObject building, FarmState state)
    {
        FarmTouchHandler.Instance!.SetTouched(building);
        FarmStateHandler.Instance!.ChangeState(state);
        return building;
    }

    /// <summary>
    /// The default arm stands for the square pen, here and in PensOf and PenView. A new pen kind
    /// must be added to all three, or it would silently be tested as a square pen; it also needs an
    /// entry in PenKinds, EnergyColors and EveryPen.
    /// </summary>
    static FarmState StateOf(FarmObjectType kind) => kind switch
    {
        FarmObjectType.FlyPen => FarmState.FlyPen,
        FarmObjectType.RoundPen => FarmState.RoundPen,
        FarmObjectType.ScratchPen => FarmState.ScratchPen,
        _ => FarmState.SquarePen,
    };

    static IEnumerable<FarmObject> PensOf(FarmObjectType kind) => kind switch
    {
        FarmObjectType.FlyPen => Placed.flyPens,
        FarmObjectType.RoundPen => Placed.roundPens,
        FarmObjectType.ScratchPen => Placed.scratchPens,
        _ => Placed.squarePens,
    };

    /// <summary>
    /// The cast applies to the result of the whole switch: the four pen panels share one view type,
    /// which lets one test body serve all kinds.
    /// </summary>
    static FarmViewTrainingFacility PenView(FarmObjectType kind) => (FarmViewTrainingFacility)(kind switch
    {
        FarmObjectType.FlyPen => Views.flyPen,
        FarmObjectType.RoundPen => Views.roundPen,
        FarmObjectType.ScratchPen => Views.scratchPen,
        _ => Views.squarePen,
    })!;

    static readonly FarmObjectType[] PenKinds = [FarmObjectType.FlyPen, FarmObjectType.RoundPen, FarmObjectType.ScratchPen, FarmObjectType.SquarePen];

    /// <summary>The panel's pen by its server id, opened.</summary>
    static (FarmObject Placed, FarmTrainingPen Model, FarmViewTrainingFacility View) OpenPen(FarmObjectType kind, string id)
    {
        // First throws when the farm has no such pen, so a wrong id stops the test before any
        // panel is opened.
        var placed = PensOf(kind).First(p => p.Data!.id == id);
        Open(placed, StateOf(kind));
        return (placed, (FarmTrainingPen)placed.Data!, PenView(kind));
    }

    static double Seconds(string mmss)
    {
        // Turns a countdown into seconds so that two readings can be subtracted: "09:55" gives 9 *
        // 60 + 55 = 595. A text without a colon, such as the one a full pen shows, splits into one
        // part and fails with the message below.
        var parts = mmss.Split(':');
        Assert.True(parts.Length == 2, $"\"{mmss}\" is no minutes-and-seconds countdown");
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- farm house

    public static TheoryData<int, string> Unlocks => new()
    {
        // farm level, the unlock rows shown (the built-in limits: pens 2/4/6, hatcheries 1/2/2, brooders 1/2/3,
        // teepees 6/12/18; bloodlines 1/2/3 from the server's settings)
        { 1, "BreedingPen +2, Hatchery +1, Brooder +1, Teepee +6, Bloodline +1" },
        { 2, "BreedingPen +2, Brooder +1, Teepee +6, Bloodline +1" },
        // Past the tables every limit reads as level 1's: nothing grows, so nothing shows.
        { 3, "" },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void The_farm_house_panel_shows_what_the_next_farm_level_adds_and_says_so_at_the_top(int level, string rows)
    {
        // The doubled dollar sign makes only double braces a placeholder, so the JSON's own single
        // braces stay as they are.
        SetFarm($$"""{ "Buildings": [ { "Id": "fh-1", "Level": {{level}} } ] }""");
        EnterFarm();
        Open(Placed.farmHouse!, FarmState.FarmHouse);

        Assert.Same(Router.farmHouse, Router.currentController);
        var view = (FarmHouseUI)Views.farmHouse!;
        Assert.True(view.GameObject.ActiveInHierarchy, "the farm house panel is up");
        Assert.False(Views.buildingList!.GameObject.ActiveInHierarchy, "the farm house has no building list");
        Assert.True(Inspect.GameObject.ActiveInHierarchy, "the inspect-and-upgrade block is up");
        // Builds the expected row text from what is visible: a row whose limit does not grow is
        // hidden and drops out. From level 1 to 2 the hatcheries go from 1 to 2 and read "Hatchery
        // +1"; from 2 to 3 they stay at 2, so that row is missing. The order is the order of this
        // array.
        var shown = new[] { view.breedingPen, view.hatchery, view.brooder, view.teepee, view.bloodline }
            .Where(i => i!.GameObject.ActiveSelf).Select(i => $"{i!.GameObject.Name} {i.value!.Text}");
        Assert.Equal(rows, string.Join(", ", shown));
        // The maxed text and the unlock rows exclude each other: it must be empty as long as one
        // row shows, and it appears at level 3, where the expected list is empty.
        Assert.Equal(rows.Length == 0 ? FarmHouseUI.MaxedText : "", Text(view._maxed));
        Assert.Equal($"Lvl {level}", Text(view.level));
    }

    [Fact]
    public void Upgrading_the_farm_house_raises_the_farm_level_changes_its_picture_and_shows_the_pop_up()
    {
        EnterFarm();
        var house = Open(Placed.farmHouse!, FarmState.FarmHouse);
        var view = (FarmHouseUI)Views.farmHouse!;
        var player = Farm.player;
        // Pins the seed's farm level, since the expected level 3, the price of 20000 and the
        // FarmHouse3 picture below all follow from starting at 2.
        Assert.Equal(2, player.playerLevel);
        int crowns = player.crowns;
        Assert.True(Inspect.upgradeButton!.IsEnabled, "the seed farm can afford farm level 3");

        Host.Click(Inspect.upgradeButton);
        start.Expect(() => PopUpShown, $"no upgrade pop-up; dialog {DialogBox.IsOpen} \"{Text(DialogBox.dialogBox?.message)}\"");

        // One upgrade has to move two values on the client, the player's farm level and the
        // building's own level. The server's farm level is compared at the end, so the three
        // cannot drift apart unnoticed.
        Assert.Equal(3, player.playerLevel);
        Assert.Equal(3, house.Data!.level);
        Assert.Equal(crowns - 20000, player.crowns);
        Assert.Equal("FarmHouse3", house.spriteRenderer!.SpriteName);
        Assert.Equal("Farm House Lvl 3", Text(UpgradePopUp.popup!.buildingName));
        // The panel follows the new level: nothing left to unlock, and no further step.
        Assert.Equal(FarmHouseUI.MaxedText, Text(view._maxed));
        Assert.Equal("Lvl 3", Text(view.level));
        Assert.Equal(FarmViewInspectUpgrade.MaxLevelText, Text(Inspect.upgradeDescription));
        Assert.Equal(3, ServerFarm().GetProperty("FarmLevel").GetInt32());
    }

    // ---------------------------------------------------------------- training pens

    static readonly Dictionary<FarmObjectType, string> EnergyColors = new()
    {
        [FarmObjectType.FlyPen] = "#A2FA1F", [FarmObjectType.RoundPen] = "#FF2FC9",
        [FarmObjectType.ScratchPen] = "#FF5A47", [FarmObjectType.SquarePen] = "#FF8700",
    };

    [Fact]
    public void Every_pen_panel_shows_the_stored_points_of_all_pens_of_each_kind()
    {
        SetFarm("""
            { "Buildings": [ { "Id": "fp-7", "Energy": 3 }, { "Id": "fp-2", "Kind": 5, "Energy": 4 }, { "Id": "cp-9", "Energy": 5 },
                             { "Id": "rp-8", "Energy": 0 }, { "Id": "qp-10", "Energy": 0 } ] }
            """);
        EnterFarm();
        Assert.Equal(2, Placed.flyPens.Count);
        foreach (var kind in PenKinds)
        {
            Open(PensOf(kind).First(), StateOf(kind));
            var view = PenView(kind);
            Assert.True(view.GameObject.ActiveInHierarchy, $"the {kind} panel is up");
            // The fly pens' 3 and 4 add up to 7, the one scratch pen holds 5, and the other two
            // kinds were set to 0. The same four totals are expected on all four panels, whichever
            // kind is open.
            Assert.Equal(("7", "0", "5", "0"), (Text(view.flyPenPoints), Text(view.roundPenPoints), Text(view.scratchPenPoints), Text(view.squarePenPoints)));
            Assert.Equal(kind.ToString(), view.energyIcon!.SpriteName);
            Assert.Equal(Rgba.Hex(EnergyColors[kind]), view.energyIcon.Color);
            // Leaves the panel before the next kind is opened, so each panel comes up freshly and
            // not on top of the previous one.
            Back();
        }
        // The fly pens' list holds both, the inspected one highlighted.
        Open(Placed.flyPens[1], FarmState.FlyPen);
        var list = (FarmViewBuildingList)Views.buildingList!;
        Assert.Equal(2, list.Thumbnails.Count);
        Assert.Same(Placed.flyPens[1], list.Current!.Target);
    }

    void Back() => Host.Press(Key.Escape);

    [Fact]
    public void A_full_pen_reads_Full_with_a_full_bar_and_makes_no_points()
    {
        EnterFarm();
        var (_, pen, view) = OpenPen(FarmObjectType.FlyPen, "fp-7");      // the seed's fly pen is full
        Assert.Equal(pen.maxEnergy, pen.energy);
        var controller = (FarmControllerFlyPen)Router.flyPen!.controllerReference!;
        // A full pen has no next point to wait for, so no countdown routine may be running. The
        // three seconds that follow would reveal one through a changed text, bar or energy.
        Assert.Null(controller.energyRoutine);
        Host.RunFor(3);
        Assert.Equal(FarmViewTrainingFacility.FullText, Text(view.countdown));
        Assert.Equal(1f, view.bar!.Value);
        Assert.Equal(pen.maxEnergy, pen.energy);
        Assert.Equal($"{pen.maxEnergy} / {pen.maxEnergy}", Text(view.stored));
    }

    public static TheoryData<FarmObjectType, string> EveryPen => new()
    {
        { FarmObjectType.FlyPen, "fp-7" }, { FarmObjectType.RoundPen, "rp-8" },
        { FarmObjectType.ScratchPen, "cp-9" }, { FarmObjectType.SquarePen, "qp-10" },
    };

    [Theory]
    [MemberData(nameof(EveryPen))]
    public void Every_pen_panel_counts_its_pen_down_to_the_next_point_each_second(FarmObjectType kind, string id)
    {
        // One stored point leaves room in the pen; the seed's fly pen is full and would show no
        // countdown at all.
        SetFarm($$"""{ "Buildings": [ { "Id": "{{id}}", "Energy": 1 } ] }""");
        EnterFarm();
        var (_, pen, view) = OpenPen(kind, id);
        // Ten minutes a point at level 1, as the server's minutes say.
        Assert.Equal(600, pen.chargeInterval);
        var relayed = new List<float>();
        // Goes through the shared interface because the controller's concrete type differs with
        // the pen kind.
        var controller = (IFarmControllerTrainingFacility)Router.currentController!.controllerReference!;
        controller.OnCurrentTimeUpdate += (_, s) => relayed.Add(s);
        // The panel paints 0 s when it opens; the pen's next second brings the countdown.
        Assert.Equal("00:00", Text(view.countdown));
        // Slightly more than a second, so that the pen's first tick has surely come and replaced
        // the opening "00:00".
        Host.RunFor(1.1);
        double first = Seconds(Text(view.countdown));
        float firstBar = view.bar!.Value;
        Assert.InRange(first, 590, 600);

        Host.RunFor(5);

        double later = Seconds(Text(view.countdown));
        // Five seconds pass, but the text shows whole seconds and the tick need not fall together
        // with the readings, hence one second of leeway either way.
        Assert.InRange(first - later, 4, 6);
        Assert.True(view.bar.Value > firstBar, $"the bar fills as the point comes: {firstBar} then {view.bar.Value}");
        // The bar shows the elapsed share of the interval: with 594 of 600 seconds left it stands
        // at 1 - 0.99 = 0.01. The comparison is to three decimals.
        Assert.Equal(1 - pen.currentTime / 600, view.bar.Value, 3);
        // The handler was added before the first wait, so it has heard about 6.1 seconds at one
        // call a second. Two relays running at once would give about twelve and break the upper
        // bound.
        Assert.InRange(relayed.Count, 5, 8);
        Assert.Equal(pen.currentTime, relayed[^1]);
        Assert.Equal("1 / 8", Text(view.stored));
    }

    [Fact]
    public void The_building_list_moves_the_panel_to_the_other_pen_whose_countdown_then_runs_alone_once_a_second()
    {
        SetFarm("""{ "Buildings": [ { "Id": "fp-7", "Energy": 3 }, { "Id": "fp-2", "Kind": 5, "Energy": 4 } ] }""");
        EnterFarm();
        var (first, firstPen, view) = OpenPen(FarmObjectType.FlyPen, "fp-7");
        // Leaving and opening again must not leave a second relay of the same pen behind.
        Back();
        OpenPen(FarmObjectType.FlyPen, "fp-7");
        var controller = (FarmControllerFlyPen)Router.flyPen!.controllerReference!;
        var relayed = new List<(object? Sender, float Seconds)>();
        controller.OnCurrentTimeUpdate += (sender, s) => relayed.Add((sender, s));
        Host.RunFor(3);
        // Three seconds should give about three calls. A relay left over from the first opening
        // would double that to about six, beyond the limit of 4.
        Assert.InRange(relayed.Count, 2, 4);
        Assert.All(relayed, r => Assert.Same(firstPen, r.Sender));

        var list = (FarmViewBuildingList)Views.buildingList!;
        // Picks the other pen by reference, and Single also demands that there is exactly one
        // besides the first.
        var other = list.Thumbnails.Single(t => !ReferenceEquals(t.Target, first));
        Host.Click(other.button!);

        var second = Placed.flyPens.Single(p => p.Data!.id == "fp-2");
        Assert.Same(second, controller.FlyPenModel);
        Assert.Same(second, list.Current!.Target);
        Assert.Equal("4 / 8", Text(view.stored));
        // Read after the move, so any later change would mean that the first pen's countdown is
        // still running. The list is cleared for the same reason: only calls made after the move
        // may count.
        float firstLeft = firstPen.currentTime;
        relayed.Clear();
        Host.RunFor(3);
        Assert.InRange(relayed.Count, 2, 4);
        Assert.All(relayed, r => Assert.Same(second.Data, r.Sender));
        Assert.Equal(firstLeft, firstPen.currentTime);     // the first pen's task stopped with the move
    }

    [Fact]
    public void A_pen_upgrade_raises_the_pens_level_so_the_inspect_block_offers_the_next_step()
    {
        EnterFarm();
        var (placed, pen, view) = OpenPen(FarmObjectType.FlyPen, "fp-7");   // full, level 1
        var player = Farm.player;
        int crowns = player.crowns;
        Assert.Equal("1,800", Text(Inspect.upgradeCost));

        Host.Click(Inspect.upgradeButton!);
        // A pen's upgrade shows no pop-up to wait for, so the new level and the vanished wait
        // screen together mark the end of the request.
        start.Expect(() => pen.level == 2 && !WaitScreenShown(), $"the pen never reached level 2; dialog \"{Text(DialogBox.dialogBox?.message)}\"");

        // The new level raises the room from 8 to 12 points and shortens a point from 600 to 480
        // seconds. The 8 stored points stay, so the pen is no longer full, and the two seconds run
        // below are too short to add a ninth.
        Assert.Equal((12, 480f), (pen.maxEnergy, pen.chargeInterval));
        Assert.Equal(crowns - 1800, player.crowns);
        Assert.Equal("FlyPen2", placed.spriteRenderer!.SpriteName);
        Assert.Equal("5,000", Text(Inspect.upgradeCost));
        Assert.Equal("Farm Lvl. 3 is required", Text(Inspect.requiredLevel));
        Assert.False(Inspect.upgradeButton!.IsEnabled, "farm level 2 cannot take the pen to level 3");
        Assert.False(PopUpShown, "a pen's upgrade shows no pop-up");
        Assert.Equal("Lvl 2", Text(view.level));
        Assert.Equal("Lvl 2", Text(((FarmViewHeader)Views.headerView!).playerLevel));
        Assert.Equal(2, ServerBuilding("fp-7").GetProperty("Level").GetInt32());
        // The full pen has room at its new level and starts on its next point.
        Host.RunFor(2);
        Assert.NotEqual(FarmViewTrainingFacility.FullText, Text(view.countdown));
        Assert.Equal("8 / 12", Text(view.stored));
    }

    [Fact]
    public void A_pen_upgrade_beyond_the_farm_level_is_still_sent_and_the_servers_refusal_changes_nothing()
    {
        SetFarm("""{ "Buildings": [ { "Id": "fp-7", "Level": 2 } ] }""");
        EnterFarm();
        var (_, pen, _) = OpenPen(FarmObjectType.FlyPen, "fp-7");
        int crowns = Farm.player.crowns;
        Assert.Equal("Farm Lvl. 3 is required", Text(Inspect.requiredLevel));
        // Forgets the requests made while entering the farm, so the build-upgrade found below must
        // come from this call. The controller is called directly because the button is disabled
        // for a pen whose next level needs a higher farm level.
        server.ClearFarmRequests();

        ((IFarmControllerInspect)Router.flyPen!.controllerReference!).UpgradeBuilding(null);
        start.Expect(() => DialogBox.IsOpen, "no dialog after the refused upgrade");

        Assert.Contains(server.FarmRequests(), r => r.Url.Contains("build-upgrade") && r.Url.Contains("fp-7"));
        // The refusal must reach the player as the upgrade flow's own error dialog. The level and
        // crowns are checked after it, when the reply has been handled, so a change made too early
        // on the client would still be seen.
        Assert.Equal((FarmUpgradeFlow.ErrorHeader, FarmUpgradeFlow.RequestFailedMessage), (Text(DialogBox.dialogBox!.header), Text(DialogBox.dialogBox.message)));
        Assert.Equal(2, pen.level);
        Assert.Equal(crowns, Farm.player.crowns);
        Assert.Equal(2, ServerBuilding("fp-7").GetProperty("Level").GetInt32());
    }

    // A pop-up or wait screen left from an earlier test's farm is no longer alive: only this farm's count.
    static bool PopUpShown => UpgradePopUp.popup is { } p && p.IsAlive() && p.IsShown;

    static bool WaitScreenShown() => FarmRoad.WaitScreenShown;
}

static class HttpJson
{
    public static JsonElement GetFromJsonElement(this HttpClient http, string url)
    {
        // Throws on a status that is not a success, so a failed read ends the test here instead of
        // handing an error body to the assertions.
        var text = http.GetStringAsync(url).GetAwaiter().GetResult();
        using var doc = JsonDocument.Parse(text);
        // The clone is needed because the document is disposed on return, and its elements may not
        // be read after that; the Data element taken from the clone stays valid too.
        var root = doc.RootElement.Clone();
        // Unwraps the server's Data envelope when there is one and otherwise returns the whole
        // reply. The root must be a JSON object, since TryGetProperty throws on an array or a
        // plain value.
        return root.TryGetProperty("Data", out var data) ? data : root;
    }
}
