/*
 * Drives the farm's building panels end to end on a headless host against the dev server, covering
 * upgrades, inspect labels, the building list and the item picker. A test calls EnterFarm first,
 * because the static accessors read singletons that exist only once the farm is up. Open then
 * brings up a building's panel, unless the test works on the picker alone. Tests act through a
 * click or a direct call, wait with Expect until requests have drained, and compare client state
 * with what the server holds. Dispose tears down the farm and resets the server, which the tests
 * share.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Talonvale.Farm;

namespace Integration.Tests;

/// <summary>
/// What every building panel shares, after a real start (sign-in, the main menu's Farm card, the farm's start chain
/// against the devserver's farm): the upgrade with its checks, dialogs and server reply; the inspect-and-upgrade
/// labels; the building list that moves the panel between buildings of a kind; and the item picker over the game's
/// inventory, which takes a feed off its stack only on the server's success.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmPanelFrameworkTests(DevServer server) : IDisposable
{
    /// <summary>
    /// Used by SetFarm alone; the game's own requests do not pass through it.
    /// </summary>
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Expected numbers are formatted with this culture so that 1500 reads "1,500" whatever the
    /// machine's locale.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Null until EnterFarm runs, so Host may not be touched before it, and Dispose has to allow
    /// for a test that failed earlier.
    /// </summary>
    RealStart? start;
    HeadlessHost Host => start!.Host;

    /// <summary>
    /// These accessors look the singletons up on each use instead of caching them, because every
    /// test builds a new farm and a kept reference would point into the previous one.
    /// </summary>
    static FarmAppController Router => FarmAppController.Instance!;
    static FarmAppView Views => FarmAppView.Instance!;
    static FarmObjectData Objects => FarmComponentManager.Instance!.farmData.farmObjects!;
    /// <summary>
    /// The client's copy of the player. Its crowns can differ from the server's balance, which
    /// ServerGolden reads.
    /// </summary>
    static SOFarmPlayer Player => FarmRepository.Instance!.server!.player;
    static FarmViewInspectUpgrade Inspect => (FarmViewInspectUpgrade)Views.inspectUpgrade!;
    static FarmViewBuildingList List => (FarmViewBuildingList)Views.buildingList!;
    /// <summary>
    /// Valid only while a building panel is the current controller; otherwise the cast or the
    /// null-forgiving access throws.
    /// </summary>
    static IFarmControllerInspect Panel => (IFarmControllerInspect)Router.currentController!.controllerReference!;
    /// <summary>
    /// Read it only after DialogBox.IsOpen has been seen true.
    /// </summary>
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;

    public void Dispose()
    {
        // The order matters: the farm root and the task runner are marked for destruction while
        // the host still lives, one step gives the engine a frame to carry that out, and only then
        // is the host disposed. Left standing, these static singletons would leak into the next
        // test. IsAlive skips ones that are already destroyed.
        if (start != null)
        {
            if (FarmComponentManager.Instance is { } root && root.IsAlive()) EngineObject.Destroy(root.GameObject);
            if (StaticTaskRunner.runner is { } runner && runner.IsAlive()) EngineObject.Destroy(runner.GameObject);
            Host.Step();
        }
        start?.Dispose();
        // Outside the null check on purpose: faults and farm changes live on the shared server, so
        // they are cleared even when the sign-in never finished.
        server.ClearFaults();
        server.Reset();
    }

    /// <summary>
    /// Changes the tester account's farm on the server. The JSON names only what differs from the
    /// seed farm: with just a golden balance given, bp-2 can still be opened. Call it before the
    /// farm is entered, since the client loads its data on the way in.
    /// </summary>
    void SetFarm(string json)
    {
        using var r = http.PostAsync(server.ApiBase + "/__dev/farm?username=tester", new StringContent(json, Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        // The server's reply becomes the failure message, so a mistyped case shows why it was
        // rejected.
        Assert.True(r.IsSuccessStatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// Asks the server for the balance, so a test can tell a real charge from one made only on the
    /// client.
    /// </summary>
    int ServerGolden() => server.Account("tester").GetProperty("CoinAmount").GetInt32();

    /// <summary>Signs in (after the farm is set as the case needs), taps the main menu's Farm card, waits for the map.</summary>
    void EnterFarm(string? farm = null)
    {
        start = new RealStart(server);    // which resets the devserver: the farm is set after it
        if (farm != null) SetFarm(farm);
        start.ToMainMenu().PastCalendars();
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        // The View state alone is not enough: the loading screen may still cover the map, requests
        // may be queued, or the player's data may not have arrived. A non-empty player name shows
        // that it has.
        start.Expect(() => FarmStateHandler.Instance is { currentState: FarmState.View } && FarmAppController.Instance != null
            && !LoadingScreen.IsOpen && FWebRequest.pendingWebRequest == 0 && Player.playerName.Length > 0,
            $"the farm's map never came up: state {FarmStateHandler.Instance?.currentState}, loading {LoadingScreen.IsOpen}", 40);
        Host.RunFor(0.3);
    }

    /// <summary>
    /// Throws when no building has the id, so a wrong id in a case fails here and not later in the
    /// panel.
    /// </summary>
    static FarmObject Placed(string id) => Objects.allBuildings.First(o => o.Data!.id == id);

    /// <summary>
    /// Brooder is the kind whose state has another name, Appraisal. The default arm takes every
    /// kind not listed, so a new kind would land on SquarePen until it gets its own arm.
    /// </summary>
    static FarmState StateOf(FarmObjectType kind) => kind switch
    {
        FarmObjectType.FarmHouse => FarmState.FarmHouse,
        FarmObjectType.BreedingPen => FarmState.BreedingPen,
        FarmObjectType.Hatchery => FarmState.Hatchery,
        FarmObjectType.Brooder => FarmState.Appraisal,
        FarmObjectType.Teepee => FarmState.Teepee,
        FarmObjectType.FlyPen => FarmState.FlyPen,
        FarmObjectType.RoundPen => FarmState.RoundPen,
        FarmObjectType.ScratchPen => FarmState.ScratchPen,
        _ => FarmState.SquarePen,
    };

    /// <summary>What a tap on the building ends in: it is the touched building and its panel's state is entered.</summary>
    FarmObject Open(string id)
    {
        // The touched building is set before the state changes, because entering the state brings
        // up the panel for that building; the check at the end confirms the panel took it. This
        // skips the real tap and the camera's focus.
        var placed = Placed(id);
        FarmTouchHandler.Instance!.SetTouched(placed);
        FarmStateHandler.Instance!.ChangeState(StateOf(placed.Data!.type));
        // Settled is also true before anything has been sent, so two frames run first to let the
        // panel start its requests.
        Host.Frames(2);
        // A panel that fetches before it shows (the brooder's) is up once its requests are answered.
        start!.Expect(() => Settled, $"the panel of {id} never settled: wait screen {Waiting} \"{WaitScreen.loading?.message?.Text}\", queue {FWebRequest.pendingWebRequest}");
        Assert.Same(placed, Panel.GetObject());
        return placed;
    }

    // The pop-up's and the wait screen's widgets outlive a test's farm in their static fields: only this farm's count.
    // (An earlier test that left the farm with a fetch in flight leaves its wait screen there, still active.)
    static bool PopUpShown => UpgradePopUp.popup is { } p && p.IsAlive() && p.IsShown && p.GameObject.ActiveInHierarchy;
    static bool Waiting => FarmRoad.WaitScreenShown;

    /// <summary>
    /// True when nothing is in flight, which includes the moment before a request goes out. Tests
    /// that wait for an outcome therefore pair it with a visible sign, such as an open dialog or
    /// changed crowns.
    /// </summary>
    static bool Settled => !Waiting && FWebRequest.pendingWebRequest == 0;

    // ------------------------------------------------------------------------------------------------ upgrade flow

    public static TheoryData<string, string, string, string, string, bool> Refusals => new()
    {
        // case, farm, building, dialog header, message, whether the request goes out
        { "top level", """{ "Buildings": [{ "Id": "fh-1", "Level": 3 }] }""", "fh-1", "Upgrade", "Max grade reached.", false },
        { "too few crowns", """{ "Balances": { "Golden": 1499 } }""", "bp-2", "Action Failed", "Not enough golden crowns.", false },
        { "farm level too low", """{ "Buildings": [{ "Id": "br-6", "Level": 2 }] }""", "br-6", "Action Failed", "Farm level is not enough.", false },
        // A pen skips the farm-level check: the server judges it, and its refusal text stays unshown.
        { "pen past the farm level", """{ "Buildings": [{ "Id": "fp-7", "Level": 2 }] }""", "fp-7", "Error", "Request failed", true },
    };

    /// <summary>
    /// Takes a snapshot of client and server, tries the upgrade, and expects the same values
    /// afterwards. The first three cases are stopped on the client, for example 1499 crowns against
    /// a price of 1500, and send nothing. The pen's request does go out and comes back refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_upgrade_that_cannot_be_made_shows_its_dialog_and_changes_nothing(string _, string farm, string id, string header,
        string message, bool sent)
    {
        EnterFarm(farm);
        var placed = Open(id);
        int crowns = Player.crowns, golden = ServerGolden(), level = placed.Data!.level, farmLevel = Player.playerLevel;
        string? picture = placed.spriteRenderer!.SpriteName;
        // Drops the requests made while entering and opening, so that the later search sees only
        // what the upgrade sent.
        server.ClearFarmRequests();
        bool completed = false;
        // Called directly instead of through the button, which is disabled in the first three
        // cases, as the label cases show; a click would not reach the checks.
        Panel.UpgradeBuilding(() => completed = true);
        start!.Expect(() => Settled && DialogBox.IsOpen, $"no dialog after the upgrade: {DialogBox.IsOpen}", 10);

        Assert.Equal((header, message, "Ok"), (Dialog.header!.Text, Dialog.message!.Text, Dialog.confirmBtnLabel!.Text));
        Assert.Equal(sent, server.FarmRequests().Any(r => r.Url.Contains("/build-upgrade")));
        Assert.False(completed, "the inspect view refreshes only after a success");
        // Compares both balances, the building's level, the farm level and the sprite in one go,
        // so a partly applied upgrade fails as well.
        Assert.Equal((crowns, golden, level, farmLevel, picture), (Player.crowns, ServerGolden(), placed.Data.level, Player.playerLevel,
            placed.spriteRenderer.SpriteName));
        Assert.False(PopUpShown);
    }

    /// <summary>
    /// The four faults fall into two groups: a refusal or an unreadable body gives the "Error"
    /// dialog, while a 500 or a refused connection gives the network error header. A null message
    /// means that the dialog's text is not checked.
    /// </summary>
    [Theory]
    [InlineData("refusal", "Error", "Request failed")]
    [InlineData("nonjson", "Error", "Request failed")]
    [InlineData("500", FarmAPIHandler.NetworkErrorHeader, null)]
    [InlineData("refuse", FarmAPIHandler.NetworkErrorHeader, null)]
    public void A_refused_or_broken_upgrade_reply_closes_the_wait_screen_with_its_dialog_and_leaves_the_crowns(string fault, string header,
        string? message)
    {
        EnterFarm();
        var pen = Open("bp-2");
        int crowns = Player.crowns, golden = ServerGolden();
        // Set after the panel is open and only for the upgrade path, so that entering the farm and
        // opening the pen run undisturbed.
        server.Fault("/api/v1/farm/build-upgrade", fault);
        Host.Click(Inspect.upgradeButton!);
        start!.Expect(() => Settled && DialogBox.IsOpen, $"no dialog after the {fault} upgrade reply", 10);
        Assert.Equal(header, Dialog.header!.Text);
        if (message != null) Assert.Equal(message, Dialog.message!.Text);
        // The literal 1 is bp-2's level in the seed farm, so the building must not have moved up.
        Assert.Equal((crowns, golden, 1), (Player.crowns, ServerGolden(), pen.Data!.level));
        Assert.False(PopUpShown);
    }

    /// <summary>
    /// The farm level follows the farm house: it stays at 2 when another building is upgraded, and
    /// becomes 3 only in the row that takes the house from 2 to 3. The gold must match the price
    /// the server charges, since both balances are checked against it.
    /// </summary>
    public static TheoryData<string, int, int, string?, int> Successes => new()
    {
        // building, level before, gold, pop-up title (none: no pop-up), farm level after
        { "bp-2", 1, 1500, "Breeding Pen", 2 },
        { "ht-4", 1, 2500, "Hatchery", 2 },
        { "fh-1", 2, 20000, "Farm House", 3 },
        { "fp-7", 1, 1800, null, 2 },
    };

    /// <summary>
    /// Clicks the real button and follows the result through each place it shows. For bp-2 that
    /// means 1500 less on client and server, the sprite "BreedingPen2", the title "Breeding Pen Lvl
    /// 2" and a farm level still at 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Successes))]
    public void A_successful_upgrade_spends_the_crowns_shows_the_new_level_and_refreshes_the_panel(string id, int before, int gold,
        string? title, int farmLevel)
    {
        EnterFarm();
        var placed = Open(id);
        var kind = placed.Data!.type;
        Assert.Equal(before, placed.Data.level);
        int crowns = Player.crowns, golden = ServerGolden();
        var inspected = new List<FarmObject>();
        // Subscribed after Open, so events raised while the panel came up are not counted.
        Router.OnBuildingInspect += (_, b) => inspected.Add(b);
        string costBefore = Inspect.upgradeCost!.Text;
        Host.Click(Inspect.upgradeButton!);
        // Waits for the crowns to change, because Settled could already hold in the moment between
        // the click and the request.
        start!.Expect(() => Settled && Player.crowns != crowns, $"the upgrade never came back: crowns {Player.crowns}", 10);

        Assert.False(DialogBox.IsOpen, DialogBox.IsOpen ? Dialog.message!.Text : "");
        Assert.Equal(crowns - gold, Player.crowns);
        Assert.Equal(golden - gold, ServerGolden());
        // Sprite names are the kind's enum name followed by the level, so renaming an enum member
        // would break this match.
        Assert.Equal(kind + (before + 1).ToString(Inv), placed.spriteRenderer!.SpriteName);
        Assert.Equal(farmLevel, Player.playerLevel);
        if (title != null)
        {
            Assert.True(PopUpShown, "the upgrade pop-up is up");
            Assert.Equal($"{title} Lvl {before + 1}", UpgradePopUp.popup!.buildingName!.Text);
            // The inspect event must come exactly once and carry this building; the pen row, which
            // has no pop-up, expects none.
            Assert.Equal([placed], inspected);
        }
        else
        {
            Assert.False(PopUpShown, "a pen's upgrade shows no pop-up");
            Assert.Empty(inspected);
        }
        // The inspect block was filled again when the flow completed (its step follows the building's level).
        var next = Panel.GetUpgradeTree();
        // The expected cost is that of the step after the new level. For fh-1, now at its top
        // level 3, there is no further step, so the no-cost text is expected.
        Assert.Equal(next == null ? FarmViewInspectUpgrade.NoCostText : string.Format(Inv, FarmViewInspectUpgrade.CostFormat, FarmUpgradeFlow.Gold(next)),
            Inspect.upgradeCost.Text);
        Assert.NotEqual("", costBefore);
    }

    // ------------------------------------------------------------------------------------------------ inspect labels

    public static TheoryData<string, string, string, string, string, bool> Labels => new()
    {
        // farm, building, description ("*" the kind's upgrade text), cost, required level, button enabled
        { """{ "Buildings": [{ "Id": "fh-1", "Level": 3 }] }""", "fh-1", "Building is at max level.", "-", "", false },
        { "{}", "bp-2", "*", "1,500", "Farm Lvl. 2 is required", true },
        { """{ "Balances": { "Golden": 1499 } }""", "bp-2", "*", "1,500", "Farm Lvl. 2 is required", false },
        { """{ "Buildings": [{ "Id": "br-6", "Level": 2 }] }""", "br-6", "*", "8,000", "Farm Lvl. 3 is required", false },
        { "{}", "fh-1", "*", "20,000", "Farm Lvl. 2 is required", true },
    };

    /// <summary>
    /// The button needs both conditions. With 1499 crowns bp-2 meets the farm level but not the
    /// price of 1,500, and br-6 at level 2 asks for farm level 3 while the farm is at 2; each
    /// leaves it disabled. The required level is shown even when it is already met.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void The_inspect_block_shows_the_next_steps_text_cost_and_farm_level_and_enables_upgrade_only_when_both_are_met(string farm,
        string id, string description, string cost, string required, bool enabled)
    {
        EnterFarm(farm);
        Open(id);
        Assert.True(Inspect.GameObject.ActiveInHierarchy, "the inspect block is up with the panel");
        // "*" takes the expected text from the kind's own assets, so rewording it does not break
        // the case. The next check is needed because two empty texts would also match.
        Assert.Equal(description == "*" ? Panel.BuildingAssets()!.upgradeDescription : description, Inspect.upgradeDescription!.Text);
        Assert.NotEqual("", Inspect.upgradeDescription.Text);
        Assert.Equal((cost, required, enabled), (Inspect.upgradeCost!.Text, Inspect.requiredLevel!.Text, Inspect.upgradeButton!.IsEnabled));
    }

    // ------------------------------------------------------------------------------------------------ building list

    [Fact]
    public void The_list_holds_the_kinds_buildings_in_order_with_the_shown_one_highlighted_and_a_tap_moves_the_panel()
    {
        EnterFarm();
        var pens = Objects.breedingPens;
        Assert.True(pens.Count >= 2, "the seed farm has two breeding pens");
        // Opens the second pen, so a list that simply highlighted its first entry would fail.
        var second = Open(pens[1].Data!.id);
        Assert.True(List.GameObject.ActiveInHierarchy);
        Assert.Equal(pens.Select(p => p.Data!.id), List.Thumbnails.Select(t => t.Target!.Data!.id));
        Assert.Same(second, List.Current!.Target);
        // Compares the whole row of flags, which proves that the current thumbnail is lit and that
        // the others are not.
        Assert.Equal(List.Thumbnails.Select(t => ReferenceEquals(t, List.Current)), List.Thumbnails.Select(t => t.highlight!.GameObject.ActiveSelf));
        Assert.All(List.Thumbnails, t => Assert.Equal("BreedingPen" + t.Target!.Data!.level.ToString(Inv), t.picture!.SpriteName));
        foreach (var t in List.Thumbnails)
        {
            var pen = (FarmBreedingPen)t.Target!.Data!;
            // The ready badge depends on energy being exactly at its maximum; any lower value
            // shows the no-state sprite.
            Assert.Equal(pen.energy == pen.maxEnergy ? FarmPanelSprites.BreedingPenReady : FarmPanelSprites.NoState, t.buildingState!.SpriteName);
            Assert.Equal(pen.IsBoosted ? FarmPanelSprites.Boost : FarmPanelSprites.NoState, t.buffState!.SpriteName);
        }
        Assert.False(List.Thumbnails[0].teepeeNumber!.ActiveSelf, "only teepees show their number");

        // Many refreshes leave every picture where its first filling put it.
        var first = List.Thumbnails.Select(t => t.picture!.Transform.LocalPosition).ToList();
        for (int i = 0; i < 5; i++) List.Redraw();
        Assert.Equal(first, List.Thumbnails.Select(t => t.picture!.Transform.LocalPosition).ToList());
        // Matching the first reading only shows that nothing drifts; this pins the position itself
        // to the thumbnail's offset, which must be set and not added on each redraw.
        Assert.All(List.Thumbnails, t => Assert.Equal(new Vector3(t._spriteOffset, 0), t.picture!.Transform.LocalPosition));

        // A tap on the other pen's thumbnail moves the panel to it; the list is rebuilt around it.
        var inspected = new List<FarmObject>();
        Router.OnBuildingInspect += (_, b) => inspected.Add(b);
        var firstPen = pens[0];
        Host.Click(List.Thumbnails[0].button!);
        Host.Frames(2);
        Assert.Same(firstPen, Panel.GetObject());
        Assert.Same(firstPen, List.Current!.Target);
        // A rebuild that failed to drop the old thumbnails would show up here as too many entries.
        Assert.Equal(pens.Count, List.Thumbnails.Count);
        Assert.Equal([firstPen], inspected);
        Assert.True(List.Current.highlight!.GameObject.ActiveSelf);
        Assert.False(List.Thumbnails[1].highlight!.GameObject.ActiveSelf);
        // The selected layer moves along with the panel: the newly shown pen is raised and the one
        // left behind goes back to the default layer.
        Assert.Equal(FarmMapLook.LayerSelected, firstPen.spriteRenderer!.SortingLayer);
        Assert.Equal(FarmMapLook.LayerDefault, second.spriteRenderer!.SortingLayer);
    }

    /// <summary>
    /// The numbers count positions in the list from 1 and do not come from the building ids.
    /// Opening index 1 requires at least two teepees.
    /// </summary>
    [Fact]
    public void Teepees_show_their_number_and_the_farm_house_has_no_list()
    {
        EnterFarm();
        Open(Objects.teepees[1].Data!.id);
        Assert.Equal(Enumerable.Range(1, Objects.teepees.Count).Select(n => n.ToString(Inv)), List.Thumbnails.Select(t => t.teepeeNumberLabel!.Text));
        Assert.All(List.Thumbnails, t => Assert.True(t.teepeeNumber!.ActiveSelf));

        // The list was filled by the teepee panel just before, so finding it empty under the farm
        // house shows that it is cleared and not merely hidden.
        FarmStateHandler.Instance!.ChangeState(FarmState.View);
        Open(Objects.farmHouse!.Data!.id);
        Assert.False(List.GameObject.ActiveInHierarchy, "the farm house panel shows no building list");
        Assert.Empty(List.Thumbnails);
        Assert.True(Inspect.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Edits the client's yield data in place and redraws, with no server involved. The badge goes
    /// from ready, to still ready with 0 ready and some growing, to empty with 0 of both, and back
    /// to ready once the ready count returns.
    /// </summary>
    [Fact]
    public void A_brooder_whose_hatchlings_still_grow_keeps_its_last_badge()
    {
        EnterFarm();
        Open(Objects.brooders[0].Data!.id);
        var yield = FarmRepository.Instance!.server!.appraisal.yieldData;
        // Also requires that the seed farm has exactly one brooder.
        var thumb = Assert.Single(List.Thumbnails);
        Assert.True(yield.totalReady > 0 && yield.totalQueued > 0, "the seed brooder holds ready and growing hatchlings");
        Assert.Equal(FarmPanelSprites.BrooderReady, thumb.buildingState!.SpriteName);

        int ready = yield.totalReady;
        yield.totalReady = 0;    // all that is left is still growing
        List.Redraw();
        Assert.Equal(FarmPanelSprites.BrooderReady, thumb.buildingState.SpriteName);
        yield.totalQueued = 0;
        List.Redraw();
        Assert.Equal(FarmPanelSprites.BrooderEmpty, thumb.buildingState.SpriteName);
        yield.totalReady = ready;
        List.Redraw();
        Assert.Equal(FarmPanelSprites.BrooderReady, thumb.buildingState.SpriteName);
    }

    [Fact]
    public void An_open_panels_building_draws_above_the_dimming_and_goes_back_down_when_the_panel_closes()
    {
        EnterFarm();
        var house = Open(Objects.farmHouse!.Data!.id);
        Host.Frames(2);
        var world = Engine.Render2D.World2D.For(Runtime.Current);
        var sorted = world.SortedSprites.ToList();
        var dim = FarmCamera.Main!.sortingBG!.GetComponent<Engine.Render2D.SpriteRenderer2D>()!;
        Assert.True(dim.GameObject.ActiveInHierarchy, "the dimming is up under a panel");
        // A higher index is drawn later and so on top. IndexOf gives -1 for a sprite that is not
        // drawn, which is why the check below also asks for dimAt >= 0.
        int dimAt = sorted.IndexOf(dim), houseAt = sorted.IndexOf(house.spriteRenderer!);
        Assert.True(houseAt > dimAt && dimAt >= 0, $"the farm house is drawn at {houseAt}, the dimming at {dimAt}");
        Assert.All(Objects.allBuildings.Where(b => b != house), b => Assert.True(sorted.IndexOf(b.spriteRenderer!) < dimAt, $"{b.Data!.id} is under the dimming"));

        // Escape closes the panel, and the house must then return to the default layer or it would
        // keep drawing above its neighbours.
        Host.Press(Key.Escape);
        Host.Frames(2);
        Assert.Equal(FarmMapLook.LayerDefault, house.spriteRenderer!.SortingLayer);
    }

    // ------------------------------------------------------------------------------------------------ item picker

    /// <summary>Opens the game's inventory through the picker, taps the stack with the code and presses Use.</summary>
    void UseFromInventory(string code)
    {
        var view = InventoryElement.Inventory!.view!;
        // The slots fill some time after the picker opens, so the wait is for the wanted code to
        // be listed and not just for the view to open.
        start!.Expect(() => view.IsOpen && view.Slots.Any(s => s.inventory?.Code == code), $"the inventory never listed {code}", 5);
        Host.RunFor(0.4);
        Host.Click(view.Slots.First(s => s.inventory?.Code == code));
        // Use is offered for the selected slot, so this confirms that the tap selected something
        // before the button is pressed.
        Assert.True(view.btn_OpenItem!.GameObject.ActiveInHierarchy && view.btn_OpenItem.IsEnabled, "the inventory offers Use");
        Host.Click(view.btn_OpenItem);
        Host.Frames(1);
    }

    /// <summary>
    /// Sums over all entries with the code, since one item may be spread over several stacks; gives
    /// 0 when none is held.
    /// </summary>
    static int Held(string code) => GameData.Instance!.PlayerInventory.Where(s => s.Code == code).Sum(s => s.Qty);

    public static TheoryData<string, bool> Feeds => new()
    {
        { "Brooder", true }, { "Brooder", false }, { "Teepee", true }, { "Teepee", false },
    };

    /// <summary>
    /// Runs both feeds through a success and a refusal. The brooder's feed goes to the general
    /// claim-item call and the teepee's to the farm's own, so the fault and the request count use
    /// the path that matches the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Feeds))]
    public void A_feed_leaves_its_stack_only_on_the_servers_success(string state, bool succeeds)
    {
        EnterFarm();
        bool brooder = state == "Brooder";
        string code = brooder ? "FEED01" : "TEEPEE_FEED_A";
        // A teepee is usable here only if it has a living rooster; First throws if the seed farm
        // has none.
        var building = brooder ? (FarmObject)Objects.brooders[0] : Objects.teepees.First(t => t.Info is { HasRooster: true, isDead: false });
        string path = brooder ? "/api/v1/claim-item" : "/api/v1/farm/add-teepee-feed";
        if (!succeeds) server.Fault(path, "refusal");
        int held = Held(code);
        server.ClearFarmRequests();
        var picker = FarmComponentManager.Instance!.inventory!;
        // Three states: null while no reply has come, then true or false. The wait below relies on
        // the null.
        bool? replied = null;
        PlayerInventory? used = null;
        // This form of the callback also receives settle, through which the caller reports the
        // server's verdict; the picker takes one item off the stack on true and leaves it on
        // false. A missing reply counts as false.
        picker.Open(state, brooder ? FarmInventoryUI.BrooderFeedGroup : FarmInventoryUI.TeepeeFeedGroup, building, (item, settle) =>
        {
            used = item;
            // What the feeding code does: one request, and the item settled with its reply.
            if (brooder) FarmAPIHandler.UseBrooderFeed(item.Code!, r => { replied = r?.Success == true; settle(replied.Value); });
            else FarmAPIHandler.AddRoosterFeed(building.Data!.id, item.Code!, r => { replied = r?.Success == true; settle(replied.Value); });
        });
        Assert.Same(building, picker.CurrentObject);
        UseFromInventory(code);
        Assert.Equal(code, used?.Code);
        // The picker lets go of its building as soon as the item is handed over, without waiting
        // for the reply.
        Assert.Null(picker.CurrentObject);
        Assert.Equal(held, Held(code));    // nothing leaves the stack before the reply
        start!.Expect(() => replied != null, "the feed request never came back", 10);
        Assert.Equal(succeeds, replied);
        Assert.Equal(succeeds ? held - 1 : held, Held(code));
        // The version prefix is cut off before matching, so "/claim-item" is looked for; exactly
        // one match rules out a repeated request.
        Assert.Equal(1, server.FarmRequests().Count(r => r.Url.Contains(path.Replace("/api/v1", ""))));
    }

    /// <summary>
    /// Uses the callback without settle: the picker only hands the item over, and taking it off the
    /// stack is left to the panel.
    /// </summary>
    [Fact]
    public void A_booster_goes_to_its_panel_untouched_and_an_empty_or_unknown_use_does_nothing()
    {
        EnterFarm();
        var pen = Objects.breedingPens[0];
        var picker = FarmComponentManager.Instance!.inventory!;
        int held = Held("PEN_BOOSTER_STD");
        PlayerInventory? used = null;
        picker.Open(FarmInventoryUI.BreedingPenState, FarmInventoryUI.PenBoosterGroup, pen, item => used = item);
        UseFromInventory("PEN_BOOSTER_STD");
        Assert.Equal("PEN_BOOSTER_STD", used?.Code);
        Assert.Null(picker.CurrentObject);
        Assert.Equal(held, Held("PEN_BOOSTER_STD"));    // the breeding pen takes it off after its boost succeeds
        Assert.True(picker.ItemExists("PEN_BOOSTER_STD"));
        Assert.Equal(held, picker.GetItem("PEN_BOOSTER_STD")!.Qty);
        Assert.False(picker.ItemExists("NO_SUCH_ITEM"));

        // An unknown state hands nothing over; neither does a use without a selection.
        used = null;
        picker.Open("Somewhere", FarmInventoryUI.PenBoosterGroup, pen, item => used = item);
        picker.UseItem();
        // Clears the selection before opening with a valid state, so that only the missing
        // selection can stop this second use. The final null check covers both attempts.
        picker.selectedItem = null;
        picker.Open(FarmInventoryUI.BreedingPenState, FarmInventoryUI.PenBoosterGroup, pen, item => used = item);
        picker.UseItem();
        Assert.Null(used);
        Assert.True(picker.SelectedItemEmpty);
    }

    // ------------------------------------------------------------------------------------------------ window

    /// <summary>A breeding pen's panel over the dimmed map: its card with the list strip and the inspect block, drawn in a real window.</summary>
    [WindowFact]
    public void An_open_building_panel_shows_the_shared_list_and_inspect_block_in_its_card()
    {
        string shot = Path.Combine(DevServer.FindRepoRoot(), "artifacts", "screens", "farm-panel-breeding-pen.png");
        EnterFarm();
        Open(Objects.breedingPens[1].Data!.id);
        // Chosen from the live widgets before the window runs, so each mark refers to something
        // the open panel holds.
        var marks = new[]
        {
            Shots.Of(Inspect.upgradeCost!), Shots.Of(Inspect.upgradeDescription!),
            Shots.Widget(Inspect.upgradeButton!.GetComponent<Box>()!, "the upgrade button"),
            Shots.Of(List.Current!.level!),
        };
        // The window draws the same runtime the headless host has been driving, so the open panel
        // appears without a second sign-in. Run must return 0 within 40 frames and leave the
        // picture in which the marks are then looked for.
        var window = new WindowHost(Host.Runtime, "farm-panel");
        Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
        foreach (var mark in marks) Shots.AssertDrawn(shot, mark);
    }
}
