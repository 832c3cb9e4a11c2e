/*
 * Drives the farm map's buildings through the real start-up and checks badges, animations,
 * requests, dialogs and models together. A test usually shapes the server's farm with SetFarm,
 * then calls EnterFarm, which loads that state and empties the request log. PressBadge taps a
 * badge through the camera, AwaitReplies waits for the traffic to end, and Sent counts what
 * reached the server. The scene singletons are static and the dev server is shared by the test
 * collection, so Dispose has to undo both.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Base;

namespace Integration.Tests;

/// <summary>
/// The placed buildings of the farm map as the player meets them after a real sign-in and the main menu's Farm card,
/// against the devserver's farm server: each kind's badge and animation from its model, the badges' own actions
/// (claiming a pen's breeding points, feeding the brooder and a teepee) with their requests, dialogs and camera
/// presets, the teepee numbers and the upgrades.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmPlacedBuildingTests : IDisposable
{
    readonly DevServer server;
    readonly RealStart start;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public FarmPlacedBuildingTests(DevServer server)
    {
        this.server = server;
        Log.ToConsole = false;
        Constants.RestoreBuiltIn();
        start = new RealStart(server);
    }

    /// <summary>
    /// The farm root is destroyed while the host is still running. Faults, farm data and constants
    /// are put back afterwards because the next test in the collection meets the same server and
    /// statics.
    /// </summary>
    public void Dispose()
    {
        if (FarmComponentManager.Instance is { } root) EngineObject.DestroyImmediate(root.GameObject);
        start.Dispose();
        http.Dispose();
        server.ClearFaults();
        server.Reset();
        Constants.RestoreBuiltIn();
    }

    /// <summary>
    /// These shortcuts look the singletons up at each use, so they work only once EnterFarm has
    /// brought the farm up and fail on null before that.
    /// </summary>
    static FarmComponentManager C => FarmComponentManager.Instance!;
    static FarmObjectData Objects => C.farmData.farmObjects!;
    static FarmCamera Cam => FarmCamera.Main!;
    static SOFarmPlayer Player => FarmRepository.Instance!.server!.player;

    /// <summary>Changes the tester's farm as the server holds it (made now when there is none yet).</summary>
    void SetFarm(string json)
    {
        // Blocks until the server has answered, so the change is in place before the next step. A
        // farm already open on the client is not reloaded by this, which the refused claim test
        // relies on.
        using var r = http.PostAsync(server.ApiBase + "/__dev/farm?username=tester", new StringContent(json, Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    void EnterFarm()
    {
        start.ToMainMenu().PastCalendars();
        start.Host.Click(MainMenuScene.Entries["btn_Farm"]);
        // Waits for the map view with the loading screen gone and no request pending; otherwise a
        // late load reply could overwrite what a test sets. The log is cleared last, so Sent
        // starts from zero.
        start.Expect(() => FarmManager.Instance is { startSeconds: >= 0 } && !LoadingScreen.IsOpen
            && FarmStateHandler.Instance?.currentState == FarmState.View && FWebRequest.pendingWebRequest == 0,
            $"the farm never reached its map view: state {FarmStateHandler.Instance?.currentState}", 40);
        start.Host.Frames(2);
        server.ClearFarmRequests();
    }

    /// <summary>
    /// Single makes a missing or doubled id fail here, and the cast fails when the building is of
    /// another kind.
    /// </summary>
    T Building<T>(string id) where T : FarmObject => (T)Objects.allBuildings.Single(b => b.Data!.id == id);

    static string Badge(FarmObject b) => b.Notification!._state;
    /// <summary>
    /// Both conditions count: a badge object can be active while its sprite is switched off, and
    /// the player then sees nothing.
    /// </summary>
    static bool BadgeShown(FarmObject b) => b.Notification!.GameObject.ActiveInHierarchy && b.Notification.sprite!.Enabled;
    static string? Anim(FarmObject b) => b._animator?.State;

    /// <summary>
    /// Brings the camera close over the building's badge and taps the badge as the player would, in its head, which
    /// stands above the building's picture.
    /// </summary>
    void PressBadge(FarmObject b)
    {
        var badge = b.Notification!.Transform;
        Cam.Position = new Vector3(badge.Position.X, badge.Position.Y, -10);
        Cam.Size = 3;
        // The frames let the moved camera take effect before the badge's position is turned into a
        // screen point.
        start.Host.Frames(2);
        float s = badge.LocalScale.Y;
        // The offset follows the badge's scale: at a scale of 0.5 the tap lands 0.2 world units
        // above the badge's origin.
        start.Host.Click(Cam.thisCamera!.WorldToScreen(badge.Position + new Vector3(0, 0.4f * s, 0)));
        start.Host.Step();
    }

    /// <summary>
    /// Matches a fragment of the address, so a path that is part of a longer one would be counted
    /// with it.
    /// </summary>
    int Sent(string path) => server.FarmRequests().Count(r => r.Url.Contains(path));

    /// <summary>
    /// The wait screen may close later than the last request ends, so both are awaited. A wait
    /// screen that was never created counts as closed.
    /// </summary>
    void AwaitReplies(string what) => start.Expect(() => FWebRequest.pendingWebRequest == 0 && !(WaitScreen.loading?.GameObject.ActiveSelf ?? false), what);

    static string DialogText => DialogBox.dialogBox!.header!.Text + " / " + DialogBox.dialogBox.message!.Text;

    [Fact]
    public void The_seed_farm_shows_every_kinds_badge_and_animation_from_its_model_and_numbers_the_teepees_in_list_order()
    {
        // bp-3 empty; the rest as seeded: bp-2 full, ht-5 cooling, br-6 growing with feed, teepees fed, dead, hungry, empty.
        SetFarm("""{ "Buildings": [ { "Id": "bp-3", "Energy": 0 }, { "Id": "fp-7", "Energy": 2 } ] }""");
        EnterFarm();
        Assert.True(Cam.Size <= 7, "the badges show at close zoom only");
        var expected = new (string Id, string Badge, bool Shown, string[] Anim)[]
        {
            ("fh-1", "FarmHouseUpgrade", true, [""]),
            ("bp-2", "BreedingPen", true, ["Empty"]),
            ("bp-3", "Clear", false, ["Active"]),
            ("ht-4", "HatcheryIdle", true, [""]),
            ("ht-5", "ClearNotification", false, [""]),
            ("br-6", "ClearNotification", false, ["Min", "Mid", "Max"]),
            ("tp-1", "ClearNotification", false, ["HasRooster"]),
            ("tp-2", "Dead", true, ["Dead"]),
            ("tp-11", "Hungry1", true, ["HasRooster"]),
            ("tp-13", "ClearNotification", false, ["Empty"]),
            ("fp-7", "BreedingPen", true, [""]),
        };
        // The id stands in both tuples so that a failure names the building. A building without an
        // animator gives null, compared as an empty string, and the brooder may be in any of its
        // three growth poses at this moment.
        Assert.All(expected, e =>
        {
            var b = Objects.allBuildings.Single(o => o.Data!.id == e.Id);
            Assert.Equal((e.Id, e.Badge, e.Shown), (e.Id, Badge(b), BadgeShown(b)));
            Assert.Contains(Anim(b) ?? "", e.Anim);
        });
        // The busy frame over the brooder is its own level's picture aglow.
        var brooder = Building<FarmObjectBrooder>("br-6");
        Assert.Equal(brooder.spriteRenderer!.SpriteName + FarmArt.BusySuffix,
            FarmBuildingAnimation.PoseAt(brooder._animator!.State, brooder.spriteRenderer.SpriteName, 0).Sprite);
        // Drawn over the picture unmirrored, whatever flip the draw gave the animator.
        var overlay = brooder._animator.sprite!;
        // Sets the wrong flip on purpose, so the check below proves that the update resets it and
        // does not merely find it unset.
        overlay.FlipX = true;
        start.Host.Step();
        // The overlay is not lit at every moment, so the test waits for a frame in which it shows
        // the busy picture.
        start.Expect(() => overlay.Enabled && overlay.SpriteName!.EndsWith(FarmArt.BusySuffix), "the brooder's busy frame never lit", 5);
        Assert.False(overlay.FlipX);
        Assert.Equal(brooder.spriteRenderer.SortingOrder, overlay.SortingOrder);

        var teepees = FarmRepository.Instance!.server!.teepees.Buildings;
        Assert.True(teepees.Count >= 3);
        for (int i = 0; i < teepees.Count; i++)
        {
            // Labels are matched by building id and not by position in the scene, since the number
            // must follow the server list: the teepee at index 0 reads 1.
            var label = Objects.teepees.Single(t => t.Data!.id == teepees[i].id).indexLabel!;
            Assert.Equal((i + 1).ToString(), label.Transform.GetChild(0).GameObject.GetComponent<Engine.UI.Label>()!.Text);
            Assert.Same(Objects.teepees.Single(t => t.Data!.id == teepees[i].id).Transform, label._target);
        }
    }

    /// <summary>
    /// The two rows sit on either side of the limit: level 2 still has an upgrade ahead, level 3
    /// has none.
    /// </summary>
    [Theory]
    [InlineData(2, "FarmHouseUpgrade")]
    [InlineData(3, "ClearNotification")]
    public void The_farm_house_asks_for_an_upgrade_below_the_last_row_of_its_tree(int level, string badge)
    {
        // With two dollar signs a single brace is plain JSON and only the doubled braces insert
        // the level.
        SetFarm($$"""{ "Buildings": [ { "Id": "fh-1", "Level": {{level}} } ] }""");
        EnterFarm();
        Assert.Equal(badge, Badge(Objects.farmHouse!));
    }

    [Fact]
    public void A_full_pens_badge_claims_its_points_on_the_servers_yes_and_the_burst_flies_to_the_header()
    {
        SetFarm("""{ "Energy": 10, "Buildings": [ { "Id": "bp-2", "Energy": 12 } ] }""");
        EnterFarm();
        var pen = Building<FarmObjectBreedingPen>("bp-2");
        Assert.Equal(("BreedingPen", "Empty"), (Badge(pen), Anim(pen)));
        // Read before the press, as the expected total is this value plus the pen's 12 points; a
        // player on 10 ends on 22.
        int before = Player.breedingPoints;
        PressBadge(pen);
        Assert.Equal(FarmObjectBreedingPen.ClaimingText, WaitScreen.loading!.message!.Text.Trim());
        // Nothing moves before the reply.
        Assert.Equal((12, before), (pen.Info!.energy, Player.breedingPoints));
        AwaitReplies("the claim did not end");
        Assert.Equal(1, Sent("/add-energy"));
        Assert.Equal((0, before + 12), (pen.Info.energy, Player.breedingPoints));
        Assert.Equal(("ClearNotification", "Active"), (Badge(pen), Anim(pen)));
        // The burst only shows what the models already hold: it flies to the header's breeding-point icon.
        var header = (FarmViewHeader)FarmAppView.Instance!.headerView!;
        Assert.True(Boom.boom is { Running: > 0 }, "no burst flies");
        var icon = Boom.OnScreen(header.bpIcon!);
        Assert.Contains(Runtime.FindAll<FarmBoomParticle>(), p => Vector3.Distance(p.finalTarget, icon) < 1);
        Assert.Contains((before + 12).ToString(), header.breedingPoints!.Text);

        // The pen's next point brings the badge back: its point task, two farm seconds before the point is due.
        pen.Info.wasFull = false;
        // Dates the last point back by all but two seconds of the interval: for an interval of 600
        // it lies 598 seconds ago.
        pen.Info.lastUpdated = FUtility.FormatGeneral(FGameData.gameInfo!.Time - TimeSpan.FromSeconds(pen.Info.interval - 2));
        var task = StaticTaskRunner.Start(pen.Info.GenerateBreedingPoints());
        start.Expect(() => pen.Info.energy == 1, "the pen made no point", 10);
        // Stopped before the badge is checked, so the task cannot change the pen any further.
        StaticTaskRunner.Stop(task);
        Assert.Equal(("BreedingPen", "Active"), (Badge(pen), Anim(pen)));
    }

    [Fact]
    public void A_claim_with_the_players_points_full_sends_nothing_and_a_refused_claim_shows_the_servers_words()
    {
        // 216 is the maximum for this player's level, which the first assertion confirms against
        // the constants, so a change to that table shows up there and not as a puzzling dialog.
        SetFarm("""{ "Energy": 216, "Buildings": [ { "Id": "bp-2", "Energy": 12 } ] }""");
        EnterFarm();
        var pen = Building<FarmObjectBreedingPen>("bp-2");
        Assert.Equal(Constants.FarmHouse.GetMaxBreedingPoints(Player.playerLevel), Player.breedingPoints);
        PressBadge(pen);
        start.Host.Frames(3);
        Assert.True(DialogBox.IsOpen);
        Assert.Equal("Action Failed / Breeding points are full.", DialogText);
        Assert.Equal(0, Sent("/add-energy"));
        Assert.Equal(12, pen.Info!.energy);
        DialogBox.dialogBox!.btnConfirm!.Click();
        start.Host.Frames(2);

        // Room again on the client, but the server's pen was emptied meanwhile: its refusal is shown, nothing moves.
        Player.breedingPoints = 10;
        // Changes the server's pen alone. The client's pen still holds 12 points and its badge, so
        // the press passes the client's own check and the refusal has to come from the server.
        SetFarm("""{ "Energy": 10, "Buildings": [ { "Id": "bp-2", "Energy": 0 } ] }""");
        PressBadge(pen);
        AwaitReplies("the refused claim did not end");
        Assert.Equal(1, Sent("/add-energy"));
        Assert.Equal("Action failed / There are no breeding points to claim yet", DialogText);
        Assert.Equal((12, 10), (pen.Info.energy, Player.breedingPoints));
        Assert.Equal("BreedingPen", Badge(pen));
    }

    [Fact]
    public void An_empty_pens_badge_shows_no_picture_and_takes_no_press()
    {
        SetFarm("""{ "Energy": 10, "Buildings": [ { "Id": "bp-3", "Energy": 0 } ] }""");
        EnterFarm();
        var pen = Building<FarmObjectBreedingPen>("bp-3");
        // Pressing goes to the place where the badge would stand, so the test covers the hidden
        // badge's reaction and not just its look.
        Assert.Equal("Clear", Badge(pen));
        PressBadge(pen);
        start.Host.Frames(3);
        Assert.Equal(0, Sent("/add-energy"));
        Assert.False(DialogBox.IsOpen);
    }

    [Fact]
    public void A_hungry_brooders_badge_feeds_it_with_one_request_from_the_players_stack_or_from_the_picker()
    {
        SetFarm("""{ "Brooder": { "Feeds": 0 } }""");
        EnterFarm();
        var brooder = Building<FarmObjectBrooder>("br-6");
        Assert.Equal(("Hungry2", true), (Badge(brooder), BadgeShown(brooder)));

        // The player holds the brooder's feed: one claim-item, then the feed status; the badge goes.
        PressBadge(brooder);
        // The camera leaves the View preset as soon as the feeding starts and must be back on it
        // after the last reply.
        Assert.Equal("MenuNoBG", C.cameraHandler!.preset);
        AwaitReplies("the feed did not end");
        // The order matters: claim-item spends the feed, and the status request then brings the
        // new feed amount into the model that the badge reads.
        Assert.Equal((1, 1), (Sent("/claim-item"), Sent("/brooder-feed-status")));
        Assert.Equal("View", C.cameraHandler.preset);
        Assert.Equal("ClearNotification", Badge(brooder));
        Assert.False(brooder.Notification!.GameObject.ActiveSelf);
        Assert.True(FarmRepository.Instance!.server!.appraisal.feedData.feed.Feeds > 0);
    }

    [Fact]
    public void Without_the_feed_the_picker_opens_and_using_a_feed_there_sends_claim_item_once_and_takes_it_off_on_success()
    {
        SetFarm("""{ "Brooder": { "Feeds": 0 } }""");
        EnterFarm();
        var brooder = Building<FarmObjectBrooder>("br-6");
        var appraisal = FarmRepository.Instance!.server!.appraisal;
        // A feed the player does not hold: the picker offers the brooder feeds instead.
        appraisal.feedData.feed.FeedCode = "NOT_HELD";
        PressBadge(brooder);
        var inventory = GlobalUIManager.Instance!.InventoryMng!;
        Assert.True(inventory.view!.IsOpen);
        Assert.Equal(0, Sent("/claim-item"));
        var slot = inventory.view.Slots.First(s => s.inventory?.Code == "FEED01");
        // Kept as a number before the feed is used, because the slot's inventory entry may itself
        // be changed by the successful reply.
        int held = slot.inventory!.Qty;
        slot.OnClick();
        inventory.controller!.OpenInventoryItem();
        AwaitReplies("the picker's feed did not end");
        Assert.Equal(1, Sent("/claim-item"));
        Assert.Equal(held - 1, GameData.Instance!.PlayerInventory.First(s => s.Code == "FEED01").Qty);
        Assert.Equal("ClearNotification", Badge(brooder));
    }

    [Fact]
    public void An_empty_stack_does_nothing_and_a_brooder_without_hatchlings_hides_its_badge_even_without_feed()
    {
        // No feed alone would give a hungry badge, as the tests above show; without batches there
        // is nothing to feed and the badge stays hidden.
        SetFarm("""{ "Brooder": { "Feeds": 0, "Batches": [] } }""");
        EnterFarm();
        var brooder = Building<FarmObjectBrooder>("br-6");
        Assert.Equal(("ClearNotification", false, "Empty"), (Badge(brooder), BadgeShown(brooder), Anim(brooder)));

        var teepee = Building<FarmObjectTeepee>("tp-11");
        // The stack stays in the inventory with a quantity of zero. That differs from holding no
        // such stack, which opens the picker: here neither a request, a wait screen nor the picker
        // may follow.
        GameData.Instance!.PlayerInventory.First(s => s.Code == teepee.Info!.hunger.FeedCode).Qty = 0;
        PressBadge(teepee);
        start.Host.Frames(3);
        Assert.False(WaitScreen.loading?.GameObject.ActiveSelf ?? false);
        Assert.False(GlobalUIManager.Instance!.InventoryMng!.view!.IsOpen);
        Assert.Equal(0, Sent("/add-teepee-feed"));
    }

    [Fact]
    public void A_hungry_teepee_is_fed_from_its_badge_and_a_refusal_brings_the_map_back_while_dead_roosters_ignore_presses()
    {
        EnterFarm();
        var hungry = Building<FarmObjectTeepee>("tp-11");
        Assert.Equal(("Hungry1", true), (Badge(hungry), BadgeShown(hungry)));
        PressBadge(hungry);
        Assert.Equal(FarmObjectTeepee.FeedingText, WaitScreen.loading!.message!.Text.Trim());
        AwaitReplies("the teepee feed did not end");
        Assert.Equal((1, 1), (Sent("/add-teepee-feed"), Sent("/get-teepees")));
        Assert.True(hungry.Info!.HasFeed);
        Assert.Equal(("ClearNotification", false), (Badge(hungry), hungry.Notification!.GameObject.ActiveSelf));
        Assert.Equal("View", C.cameraHandler!.preset);

        // The critical one: the server no longer holds the feed the client still shows.
        var critical = Building<FarmObjectTeepee>("tp-12");
        // Empties the server's stack while the client still counts a feed, so the client sends the
        // request and the server refuses it. The get-teepees follow-up must then stay out, and the
        // badge remains.
        server.AdminPost("/__dev/item?username=tester&code=" + critical.Info!.hunger.FeedCode + "&qty=0");
        server.ClearFarmRequests();
        PressBadge(critical);
        AwaitReplies("the refused teepee feed did not end");
        Assert.Equal((1, 0), (Sent("/add-teepee-feed"), Sent("/get-teepees")));
        Assert.Equal("Action Failed / You do not have this feed", DialogText);
        Assert.Equal("View", C.cameraHandler.preset);
        Assert.Equal("Hungry1", Badge(critical));

        DialogBox.dialogBox!.btnConfirm!.Click();
        // Clears the refused request from the log, so the empty log below speaks for the dead
        // teepee alone.
        server.ClearFarmRequests();
        var dead = Building<FarmObjectTeepee>("tp-2");
        Assert.Equal("Dead", Badge(dead));
        PressBadge(dead);
        start.Host.Frames(3);
        Assert.Empty(server.FarmRequests());
        Assert.False(GlobalUIManager.Instance!.InventoryMng!.view!.IsOpen);
    }

    [Fact]
    public void A_failed_follow_up_after_a_fed_badge_closes_the_wait_and_returns_the_map_keeping_the_models()
    {
        SetFarm("""{ "Brooder": { "Feeds": 0 } }""");
        EnterFarm();
        var brooder = Building<FarmObjectBrooder>("br-6");
        // The fault hits the second request: claim-item still succeeds, and the status refresh is
        // refused. The message is escaped because it is passed on as a query parameter.
        server.Fault("/api/v1/farm/brooder-feed-status", "refusal&message=" + Uri.EscapeDataString("Feed status unavailable"));
        PressBadge(brooder);
        AwaitReplies("the brooder feed did not end");
        Assert.Equal("Action Failed / Feed status unavailable", DialogText);
        Assert.Equal("View", C.cameraHandler!.preset);
        // The model was not refreshed, so the badge goes on showing the last known state.
        Assert.Equal("Hungry2", Badge(brooder));
        DialogBox.dialogBox!.btnConfirm!.Click();

        // A teepee reply without records leaves the teepee as it was.
        var hungry = Building<FarmObjectTeepee>("tp-11");
        // Unlike a refusal, a reply without data raises no dialog; the wait still has to close and
        // the camera has to return.
        server.Fault("/api/v1/farm/get-teepees", "nodata");
        PressBadge(hungry);
        AwaitReplies("the teepee feed did not end");
        Assert.False(DialogBox.IsOpen);
        Assert.Equal("View", C.cameraHandler.preset);
        Assert.False(hungry.Info!.HasFeed);
        Assert.Equal("Hungry1", Badge(hungry));
    }

    [Fact]
    public void An_upgrade_shows_the_next_picture_and_raises_the_five_kinds_models_but_not_a_training_pens()
    {
        EnterFarm();
        var kinds = new FarmObject[]
        {
            Objects.farmHouse!, Building<FarmObject>("bp-3"), Building<FarmObject>("ht-4"), Building<FarmObject>("br-6"),
            Building<FarmObject>("tp-13"), Objects.flyPens[0],
        };
        // Copied to an array before the upgrades, since Upgrade raises the level in the same model
        // objects.
        var levels = kinds.Select(k => k.Data!.level).ToArray();
        // Each building gets the level 3 picture whatever its own level is. The picture therefore
        // follows the argument, while the model's level goes up by one from where it stood.
        foreach (var k in kinds) k.Upgrade(FarmArt.SpriteOf(k.Data!.type, 3));
        for (int i = 0; i < kinds.Length; i++)
        {
            Assert.Equal(FarmArt.SpriteOf(kinds[i].Data!.type, 3), kinds[i].spriteRenderer!.SpriteName);
            // A training pen takes the new picture but keeps its level, so it is the one kind
            // compared with the unchanged number.
            Assert.Equal(kinds[i] is FarmObjectTrainingPen ? levels[i] : levels[i] + 1, kinds[i].Data!.level);
        }
        // The farm house reached the top of its tree: its badge goes.
        Assert.Equal("ClearNotification", Badge(Objects.farmHouse!));
    }

    [Fact]
    public void A_training_facility_counts_its_own_points_and_its_name_plate_shows_them_while_other_kinds_get_no_plate()
    {
        SetFarm("""{ "Buildings": [ { "Id": "fp-7", "Energy": 2 } ] }""");
        EnterFarm();
        var model = (FarmFlyPen)Objects.flyPens[0].Data!;
        // A point due in two seconds.
        model.lastUpdated = FUtility.FormatGeneral(FGameData.gameInfo!.Time - TimeSpan.FromSeconds(model.chargeInterval - 2));
        var go = FarmMapLook.Building(FarmObjectType.FlyPen, C.farmData.tileMap!.Transform);
        // Swaps the component on a finished fly pen object, so the facility under test finds the
        // sprites and children already in place.
        EngineObject.DestroyImmediate(go.GetComponent<FarmObjectFlyPen>()!);
        var facility = go.AddComponent<FarmObjectTrainingFacility>();
        var ticks = new List<float>();
        facility.OnTimerTick += (_, e) => ticks.Add(e.updatedTime);

        var drawer = new GameObject("Plates", C.ui.world.GameObject).AddComponent<FarmPlateDrawerUI>();
        drawer.plateTemplate = FarmPlateDrawerUI.Plate;
        // The facility takes its energy, maximum and interval from the model here, and the plate
        // drawn next shows those values.
        facility.Initialize(model);
        Assert.Equal((2, model.maxEnergy, model.chargeInterval), (facility.Energy, facility.MaxEnergy, facility._interval));
        var plate = drawer.DrawNewPlate(facility)!;
        Assert.Same(plate, facility.NamePlate);
        start.Expect(() => facility.Energy == 3, "the facility made no point", 10);
        Assert.Equal("3 / " + model.maxEnergy, plate._info!.Text);
        Assert.Equal((FarmArt.IconFlyPen, Rgba.Hex("#A2FA1F")), (plate._icon!.SpriteName, plate._icon.Color));
        // The tick carries the time left. It starts near two seconds and jumps to almost a full
        // interval once the point is made, so the largest tick proves that the countdown began
        // again.
        Assert.Equal(model.chargeInterval, ticks.Max(), 0.5f);
        // Returns the energy held before the use and then takes one off: 3 comes back and 2
        // remain.
        Assert.Equal(3, facility.UseEnergy(0));
        Assert.Equal(2, facility.Energy);

        Assert.Null(drawer.DrawNewPlate(Objects.hatcheries[0]));
        Assert.Null(drawer.DrawNewPlate(Objects.teepees[0]));
        var house = drawer.DrawNewPlate(Objects.farmHouse!)!;
        // The farm house does get a plate object at first, but it removes itself within one step,
        // unlike the kinds above, which get null at once.
        start.Host.Step();
        Assert.False(house.IsAlive());
    }

    [Fact]
    public void Leaving_the_farm_lets_go_of_every_model_event()
    {
        EnterFarm();
        var pen = Building<FarmObjectBreedingPen>("bp-2");
        // The models are kept in locals because the scene's buildings are gone after the unload,
        // while the models live on and could still hold their handlers.
        var model = pen.Info!;
        var teepee = Building<FarmObjectTeepee>("tp-11").Info!;
        // Reads the private delegate field that C# creates under the event's own name. A field
        // that is not found also gives 0, so the pen's count is first shown to be above zero while
        // the farm is open.
        static int Listeners(object model, string name)
            => (model.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
                ?.GetValue(model) as Delegate)?.GetInvocationList().Length ?? 0;
        Assert.True(Listeners(model, nameof(FarmBreedingPen.OnClaimEnergy)) > 0);
        start.Host.Scenes.UnloadSceneAsync(FarmScene.Name);
        start.Host.Frames(3);
        Assert.Equal(0, Listeners(model, nameof(FarmBreedingPen.OnClaimEnergy)));
        Assert.Equal(0, Listeners(teepee, nameof(FarmTeepee.OnFeedEmpty)));
    }
}
