using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.View;

namespace Integration.Tests;

/// <summary>
/// The teepee panel after a real start (sign-in, the main menu's Farm card, a tap on a teepee of the seed farm)
/// against the devserver's farm: the status block's numbers, feeding, the enhancement's checks, rolls and refusals
/// with the enhance screen, the removal of a dead rooster, an empty teepee, and the rooster card.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmTeepeePanelTests(DevServer server) : IDisposable
{
    RealStart? start;
    HeadlessHost Host => start!.Host;
    static SOFarmRepositoryServer Farm => FarmRepository.Instance!.server!;
    static FarmViewTeepee View => (FarmViewTeepee)FarmAppView.Instance!.teepeeView!;
    static FarmTeepeeStatusUI Status => View._roosterStatus!;
    static FarmTeepeeEnhanceUI Enhance => View._roosterEnhance!;
    static FarmControllerTeepee Controller => (FarmControllerTeepee)FarmAppController.Instance!.teepee!.controllerReference!;
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;
    static InventoryView Inv => GlobalUIManager.Instance!.InventoryMng!.view!;

    public void Dispose()
    {
        FarmRoad.Leave(start);
        server.Reset();
    }

    // ---------------------------------------------------------------- rig


    JsonElement ServerTeepee(string id) => server.ServerFarm()
        .GetProperty("Farm").GetProperty("TeepeeList").EnumerateArray().Single(t => t.GetProperty("Id").GetString() == id);

    int FarmRequests(string path) => server.FarmRequests().Count(r => r.Url.StartsWith(path, StringComparison.Ordinal));

    static int Held(string code) => GameData.Instance!.PlayerInventory.FirstOrDefault(s => s.Code == code)?.Qty ?? 0;

    /// <summary>Signs in (after <paramref name="beforeSignIn"/>, where items are given), changes the farm, enters it.</summary>
    void EnterFarm(string? farm = null, Action? beforeSignIn = null)
    {
        if (beforeSignIn == null)
        {
            start = FarmRoad.Enter(server, farm == null ? null : () => server.SetFarm(farm));
            return;
        }
        start = new RealStart(server);
        beforeSignIn();
        start.ToMainMenu().PastCalendars();
        if (farm != null) server.SetFarm(farm);
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => FarmStateHandler.Instance is { currentState: FarmState.View } && FarmAppController.Instance != null
            && !LoadingScreen.IsOpen && Farm.player.playerName.Length > 0, "the farm's map never came up", 30);
        Host.RunFor(0.5);
    }

    /// <summary>Taps the placed teepee as a player does: it becomes the touched building and the panel's state is entered.</summary>
    static FarmTeepee Open(string id)
    {
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.teepees.Single(t => t.Data!.id == id);
        if (FarmStateHandler.Instance!.currentState != FarmState.View) FarmStateHandler.Instance.ChangeState(FarmState.View);
        FarmTouchHandler.Instance!.SetTouched(placed);
        FarmStateHandler.Instance.ChangeState(FarmState.Teepee);
        Assert.Same(placed, Controller.TeepeeModel);
        return placed.Info!;
    }

    static bool Waiting => FarmRoad.WaitScreenShown;

    void AwaitWaitScreen() => start!.Expect(() => !Waiting, "the reply never closed the wait screen", 15);

    /// <summary>Picks an item in the inventory the button opened: a tap on its stack, then Use.</summary>
    void Pick(Button opener, string group, string code)
    {
        Host.Click(opener);
        start!.Expect(() => Inv.IsOpen && Inv.Slots.Count > 0, "the inventory never opened");
        Assert.All(Inv.Slots, s => Assert.Equal(group, s.inventory!.CodeGroup));
        Host.RunFor(0.5);
        Host.Click(Inv.Slots.First(s => s.inventory!.Code == code));
        Assert.True(Inv.btn_OpenItem!.IsEnabled, "the inventory offers no Use");
        Host.Click(Inv.btn_OpenItem);
        Assert.False(Inv.IsOpen);
    }

    void ExpectDialog(string header, string message)
    {
        start!.Expect(() => DialogBox.IsOpen, $"no \"{header}\" dialog");
        Assert.Equal((header, message), (Dialog.header!.Text, Dialog.message!.Text));
        Host.Click(Dialog.btnConfirm!);
        Host.Frames(2);
    }

    /// <summary>Presses Enhance and waits until the reply has been applied and the teepee read back.</summary>
    void EnhanceAndAwait(Button button, string teepee)
    {
        int reads = FarmRequests("/api/v1/farm/get-teepees");
        Host.Click(button);
        start!.Expect(() => FarmRequests("/api/v1/farm/get-teepees") > reads && !Pending(), $"teepee {teepee} was never read back");
        Host.Frames(3);
    }

    static bool Pending() => FWebRequest.pendingWebRequest > 0;

    /// <summary>Teepee tp-1 with three charges and a grade-3 rooster, two sure supplements held and one of them equipped.</summary>
    FarmTeepee OpenWithSureSupplement()
    {
        EnterFarm("""{ "Buildings": [ { "Id": "tp-1", "Charge": 3, "RoosterGrade": 3, "RoosterAttempts": 0 } ] }""",
            () => server.AdminPost("/__dev/item?username=tester&code=TEEPEE_SUPP_SURE&qty=2"));
        var t = Open("tp-1");
        Pick(Status._btnSupplement!, "Teepee Booster", "TEEPEE_SUPP_SURE");
        return t;
    }

    void Refuse(string path, string message)
        => server.AdminPost($"/__dev/fault?path={Uri.EscapeDataString(path)}&kind=refusal&count=1&message={Uri.EscapeDataString(message)}");

    // ---------------------------------------------------------------- status block and card

    [Fact]
    public void The_status_block_shows_attempts_left_the_charges_the_countdown_the_gains_and_the_chance()
    {
        EnterFarm("""{ "Buildings": [ { "Id": "tp-1", "Charge": 4, "RoosterGrade": 5, "RoosterPotential": 1, "RoosterAttempts": 3 }, { "Id": "tp-11", "Charge": 6, "RoosterAttempts": 25 } ] }""",
            () => server.AdminPost("/__dev/item?username=tester&code=TEEPEE_SUPP_SURE&qty=1"));
        var t = Open("tp-1");
        Assert.True(Status._statusNormal!.ActiveSelf);
        Assert.Equal("17", Status._attemptsLeft!.Text);
        Assert.Equal(["81EB11", "81EB11", "81EB11", "81EB11", "444444", "444444"],
            Status._charges!._charges.Select(s => s.Color.ToHex()[..6]));
        Host.RunFor(2);
        Assert.Equal(FUtility.SecondsToTimeSpan(t.currentTime, true), Status._countdown!.Text);
        Assert.NotEqual(FarmTeepeeStatusUI.FullCharge, Status._countdown.Text);
        // Grade 5's gains and its chance for potential 1, then with a supplement beside it.
        Assert.Equal(["+2", "+2", "+2", "+2", "+2"], new[] { Status._agility, Status._strength, Status._toughness, Status._intellect, Status._gameness }.Select(l => l!.Text));
        Assert.Equal("40%", Status._chance!.Text);
        Assert.Equal((FarmTeepeeStatusUI.NoSupplement, FarmPanelSprites.Equip), (Status._supplementName!.Text, Status._supplementSprite!.SpriteName));
        Pick(Status._btnSupplement!, "Teepee Booster", "TEEPEE_SUPP_STD");
        Assert.Equal("40% [81EB11]+15%[-]", Status._chance.Text);
        Assert.Equal("Vita Supplement", Status._supplementName.Text);
        Pick(Status._btnSupplement!, "Teepee Booster", "TEEPEE_SUPP_SURE");
        Assert.Equal("[81EB11]100%[-]", Status._chance.Text);
        Assert.Equal((2, 1), (Held("TEEPEE_SUPP_STD"), Held("TEEPEE_SUPP_SURE")));    // equipping takes nothing yet

        // The card of a housed rooster: its teepee's number and the teepee as its home.
        var card = View._roosterInfo!;
        Assert.True(card.IsShown);
        Assert.Equal(("5", "1", FarmRoosterUI.IconTeepee), (card._grade!.Text, card._teepeeNumber!.Text, card._home!.SpriteName));
        Assert.Equal(t.rooster!.Accuracy.ToString("N0", CultureInfo.InvariantCulture), card._secondary!._accuracy!.Text);
        Assert.Equal(FarmPanelSprites.TeepeeEnergy, View._buildingState!.SpriteName);

        // Twenty-five attempts leave none; a full teepee has no countdown; a hungry rooster's badge says so.
        Open("tp-11");
        Assert.Equal(("0", FarmTeepeeStatusUI.FullCharge), (Status._attemptsLeft.Text, Status._countdown.Text));
        Assert.Equal(FarmPanelSprites.CautionHungry, View._buffState!.SpriteName);
        Assert.Equal("3", View._roosterInfo!._teepeeNumber!.Text);    // the third teepee of the farm
    }

    [Fact]
    public void A_rooster_of_the_totebox_shows_no_teepee_and_the_tote_box()
    {
        EnterFarm();
        var rooster = Farm.roosters.XtoteBoxRoosters.First();
        Assert.True(DialogBoxRoosterInfo.Display(rooster, "Rooster", "Ok"));
        var card = DialogBoxRoosterInfo.dialogBox!.roosterInfo!;
        Assert.Equal((FarmRoosterUI.NoTeepee, FarmRoosterUI.IconTotebox), (card._teepeeNumber!.Text, card._home!.SpriteName));
        Assert.Equal(!string.IsNullOrEmpty(rooster.conditioning), card._conditioned!.ActiveSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:0.##}%", rooster.Cutting), card._secondary!._cutting!.Text);
    }

    /// <summary>
    /// The panel's cards block taps on the map beneath them, so each carries a touch area: their screen rectangles
    /// are where the map cannot be seen.
    /// </summary>
    static List<UIRect> Cards() => View.GameObject.GetComponentsInChildren<TouchArea>()
        .Where(a => a.IsActiveAndEnabled && a.GetComponent<Button>() == null).Select(a => a.WorldRect).ToList();

    void AssertInView(FarmObjectTeepee teepee)
    {
        var cam = FarmCamera.Main!;
        start!.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.Teepee && !cam.isFocusing && Controller.TeepeeModel == teepee,
            $"the focus on teepee {teepee.Data!.id} did not end in its panel");
        Host.Frames(2);
        var (min, max) = teepee.GetSpriteBounds();
        var topLeft = cam.thisCamera!.WorldToScreen(new System.Numerics.Vector3(min.X, max.Y, 0));
        var bottomRight = cam.thisCamera.WorldToScreen(new System.Numerics.Vector3(max.X, min.Y, 0));
        var building = UIRect.FromEdges(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
        var where = $"teepee {teepee.Data!.id} at {building}";
        Assert.True(building.Left >= 0 && building.Right <= Theme.ScreenWidth, where);
        Assert.True(building.Top >= FarmRouterBuilder.HeaderHeight && building.Bottom <= Theme.ScreenHeight, where);
        var cards = Cards();
        Assert.True(cards.Count >= 2, $"the panel shows {cards.Count} cards");
        Assert.All(cards, c => Assert.True(building.Intersect(c).IsEmpty, $"{where} lies under the card at {c}"));
    }

    [Fact]
    public void The_focused_teepee_stays_in_view_beside_the_panel_and_the_rooster_card_when_tapped_and_when_picked_in_the_list()
    {
        EnterFarm();
        var teepees = FarmComponentManager.Instance!.farmData.farmObjects!.teepees;
        var housed = teepees.First(t => t.Info!.HasRooster);
        housed.OnClick();
        AssertInView(housed);
        Assert.True(View._roosterInfo!.GameObject.ActiveInHierarchy);

        // Another teepee picked in the building list refocuses the camera, the panel staying open.
        var other = teepees.First(t => t != housed);
        Controller.ChangeTarget(other);
        AssertInView(other);
    }

    // ---------------------------------------------------------------- feeding and the checks

    [Fact]
    public void The_enhance_checks_come_in_order_and_send_nothing_and_feeding_fills_the_feed_block()
    {
        EnterFarm("""{ "Buildings": [ { "Id": "tp-1", "Charge": 0, "Feeds": 0 } ] }""");
        var t = Open("tp-1");
        var feed = View._feedUI!;
        Assert.Equal((FarmTeepeeFeedUI.NoFeed, "-", FarmPanelSprites.Equip), (feed._feedPoints!.Text, feed._hungerRate!.Text, feed._feedSprite!.SpriteName));
        server.ClearFarmRequests();

        // No feed, no supplement and no charge: the feed is named first.
        Host.Click(Status._btnEnhance!);
        ExpectDialog(FarmControllerTeepee.EnhanceFailedHeader, FarmControllerTeepee.NoFeedMessage);

        // A refused feed: the server's reason, the teepee and the stack as they were.
        int feeds = Held("TEEPEE_FEED_A");
        Refuse("/api/v1/farm/add-teepee-feed", "The trough is frozen");
        Pick(feed._addFeed!, "Teepee Feed", "TEEPEE_FEED_A");
        AwaitWaitScreen();
        ExpectDialog(FarmControllerTeepee.ActionFailedHeader, "The trough is frozen");
        Assert.Equal((0f, feeds), (t.hunger.Feeds, Held("TEEPEE_FEED_A")));

        Pick(feed._addFeed!, "Teepee Feed", "TEEPEE_FEED_A");
        Assert.Contains(FarmControllerTeepee.FeedVerb, WaitScreen.loading!.message!.Text);
        AwaitWaitScreen();
        Assert.True(t.hunger.Feeds > 0, "the teepee took no feed from the server's record");
        Assert.Equal(feeds - 1, Held("TEEPEE_FEED_A"));
        Assert.Equal(ServerTeepee("tp-1").GetProperty("Hunger").GetProperty("Feeds").GetSingle(), t.hunger.Feeds, 1);
        Assert.NotEqual(FarmTeepeeFeedUI.NoFeed, feed._feedPoints.Text);
        Assert.NotEqual("-", feed._expiry!.Text);

        // A read-back holding other records than this teepee's changes nothing: the teepee keeps its id and feed.
        float before = t.hunger.Feeds;
        server.Fault("/api/v1/farm/get-teepees", "nulls");
        Pick(feed._addFeed!, "Teepee Feed", "TEEPEE_FEED_A");
        AwaitWaitScreen();
        Assert.False(DialogBox.IsOpen);
        Assert.Equal("tp-1", t.id);
        Assert.Equal(before, t.hunger.Feeds, 0.1f);    // a day's feed more had it been taken

        Host.Click(Status._btnEnhance!);
        ExpectDialog(FarmControllerTeepee.EnhanceFailedHeader, FarmControllerTeepee.NoSupplementMessage);
        Pick(Status._btnSupplement!, "Teepee Booster", "TEEPEE_SUPP_STD");
        Host.Click(Status._btnEnhance!);
        ExpectDialog(FarmControllerTeepee.EnhanceFailedHeader, FarmControllerTeepee.NoEnergyMessage);
        Assert.False(Enhance.IsShown);
        Assert.Equal(0, FarmRequests("/api/v1/farm/upgrade-rooster"));
    }

    // ---------------------------------------------------------------- enhancing

    [Fact]
    public void A_grade_9_rooster_enhanced_reaches_grade_10_and_enhance_again_turns_off()
    {
        EnterFarm("""{ "Buildings": [ { "Id": "tp-1", "Charge": 3, "RoosterGrade": 9, "RoosterAttempts": 4 } ] }""",
            () => server.AdminPost("/__dev/item?username=tester&code=TEEPEE_SUPP_SURE&qty=1"));
        var t = Open("tp-1");
        var r = t.rooster!;
        int agility = r.primaryStats.agility;
        Pick(Status._btnSupplement!, "Teepee Booster", "TEEPEE_SUPP_SURE");
        EnhanceAndAwait(Status._btnEnhance!, "tp-1");
        Assert.True(Enhance.IsShown);
        start!.Expect(() => Enhance.animator!.CurrentState != FarmTeepeeEnhanceAnimator.BuildUp, "the result never showed", 5);

        Assert.Equal((10, 5, 2, FarmRoosterStatus.MaxGrade), (r.grade, r.enhanceAttempts, t.charge, r.status));
        Assert.Equal(agility + 4, r.primaryStats.agility);
        Assert.Equal((FarmTeepeeEnhanceUI.SuccessText, "GRADE 10"), (Enhance._banner!.Text, Enhance._grade!.Text));
        Assert.Equal(FarmTeepeeEnhanceAnimator.SuccessState, Enhance.animator!.CurrentState);
        Assert.False(Enhance._enhance!.IsEnabled);
        Assert.Equal("10", View._roosterInfo!._grade!.Text);
        // The one supplement was used: unequipped, off the inventory, the slot empty again.
        Assert.Equal((false, 0), (t.HasSupplement, Held("TEEPEE_SUPP_SURE")));
        Assert.Equal(FarmTeepeeStatusUI.NoSupplement, Status._supplementName!.Text);
        // What the server holds is what the panel shows; the same rooster object is kept in the farm's list.
        var record = ServerTeepee("tp-1");
        Assert.Equal((10, 2), (record.GetProperty("Rooster").GetProperty("Grade").GetInt32(), record.GetProperty("Charge").GetInt32()));
        Assert.Same(r, t.rooster);
        Assert.Contains(r, Farm.roosters.XfarmRoosters);

        Host.Click(Enhance._confirm!);
        Assert.False(Enhance.IsShown);
        Assert.True(Status._statusMaxGrade!.ActiveSelf);
    }

    [Fact]
    public void A_failed_roll_counts_an_attempt_and_a_refusal_is_shown_as_one_and_counts_nothing()
    {
        // Seed 1 rolls 62.7 first: above grade 5's 40 plus the supplement's 15.
        EnterFarm("""{ "Seed": 1, "Buildings": [ { "Id": "tp-1", "Charge": 3, "RoosterGrade": 5, "RoosterPotential": 1, "RoosterAttempts": 0 } ] }""");
        var t = Open("tp-1");
        var r = t.rooster!;
        Pick(Status._btnSupplement!, "Teepee Booster", "TEEPEE_SUPP_STD");
        // A feed picked after the supplement: the enhancement still takes the supplement, not the feed.
        Pick(View._feedUI!._addFeed!, "Teepee Feed", "TEEPEE_FEED_A");
        AwaitWaitScreen();
        int feeds = Held("TEEPEE_FEED_A");
        EnhanceAndAwait(Status._btnEnhance!, "tp-1");
        start!.Expect(() => Enhance.animator!.CurrentState != FarmTeepeeEnhanceAnimator.BuildUp, "the result never showed", 5);
        Assert.Equal(feeds, Held("TEEPEE_FEED_A"));
        Assert.Equal(FarmTeepeeEnhanceUI.FailText, Enhance._banner!.Text);
        Assert.Equal(FarmTeepeeEnhanceAnimator.FailState, Enhance.animator!.CurrentState);
        Assert.False(DialogBox.IsOpen);
        Assert.Equal((5, 1, 2), (r.grade, r.enhanceAttempts, t.charge));
        // The stack held two: one is used, the supplement stays on.
        Assert.Equal((1, true), (Held("TEEPEE_SUPP_STD"), t.HasSupplement));
        Assert.True(Enhance._enhance!.IsEnabled);

        // Again from the screen: seed 1 rolls 0.3 next, which takes; the last supplement of the stack is used up.
        EnhanceAndAwait(Enhance._enhance!, "tp-1");
        start.Expect(() => Enhance.animator!.CurrentState == FarmTeepeeEnhanceAnimator.SuccessState, "the second result never showed", 5);
        Assert.Equal((6, 2, 1), (r.grade, r.enhanceAttempts, t.charge));
        Assert.Equal((0, false), (Held("TEEPEE_SUPP_STD"), t.HasSupplement));
        Assert.Equal(FarmTeepeeStatusUI.NoSupplement, Status._supplementName!.Text);
        Assert.False(Status._btnEnhance!.IsEnabled);
        Host.Click(Enhance._confirm!);
        // Opened again, the button is on and says what is missing.
        Open("tp-1");
        Assert.True(Status._btnEnhance.IsEnabled);
        Host.Click(Status._btnEnhance);
        ExpectDialog(FarmControllerTeepee.EnhanceFailedHeader, FarmControllerTeepee.NoSupplementMessage);

        // The server has no charge left while the panel still counts one: it refuses, and nothing is counted.
        Pick(Status._btnSupplement!, "Teepee Booster", "TEEPEE_SUPP_SPC");
        Assert.True(Status._btnEnhance.IsEnabled);
        server.SetFarm("""{ "Buildings": [ { "Id": "tp-1", "Charge": 0 } ] }""");
        EnhanceAndAwait(Status._btnEnhance, "tp-1");
        Assert.False(Enhance.IsShown);
        start.Expect(() => DialogBox.IsOpen, "the refusal was not shown");
        Assert.Equal((FarmControllerTeepee.EnhanceFailedHeader, "The teepee has no charge yet"), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Equal((6, 2), (r.grade, r.enhanceAttempts));
        Assert.Equal((1, true), (Held("TEEPEE_SUPP_SPC"), t.HasSupplement));
        // The teepee read back says what the server holds.
        Assert.Equal(0, t.charge);
    }

    [Fact]
    public void An_enhance_reply_that_does_not_read_is_no_roll_and_a_read_back_without_the_teepees_record_keeps_the_result()
    {
        var t = OpenWithSureSupplement();
        var r = t.rooster!;

        // A gateway's page where the reply should be: the server never rolled, so nothing is counted or used.
        server.Fault("/api/v1/farm/upgrade-rooster", "nonjson");
        EnhanceAndAwait(Status._btnEnhance!, "tp-1");
        start!.Expect(() => DialogBox.IsOpen, "the unreadable reply was not shown");
        Assert.False(Enhance.IsShown);
        Assert.Equal(FarmControllerTeepee.EnhanceFailedHeader, Dialog.header!.Text);
        Assert.StartsWith(FarmAPIHandler.UnreadableReply, Dialog.message!.Text);
        Host.Click(Dialog.btnConfirm!);
        Assert.Equal((3, 0, 3), (r.grade, r.enhanceAttempts, t.charge));
        Assert.Equal((2, true), (Held("TEEPEE_SUPP_SURE"), t.HasSupplement));

        // A roll whose read-back holds only records of other teepees: the result applied on the reply stands.
        server.Fault("/api/v1/farm/get-teepees", "nulls");
        EnhanceAndAwait(Status._btnEnhance!, "tp-1");
        start.Expect(() => Enhance.animator!.CurrentState == FarmTeepeeEnhanceAnimator.SuccessState, "the result never showed", 5);
        Assert.Equal(("tp-1", 4, 1, 2), (t.id, r.grade, r.enhanceAttempts, t.charge));
        Assert.Same(r, t.rooster);
        Assert.Equal(1, Held("TEEPEE_SUPP_SURE"));
    }

    [Fact]
    public void Back_during_the_build_up_closes_the_screen_and_the_result_stays_applied()
    {
        var t = OpenWithSureSupplement();
        var r = t.rooster!;
        Host.Click(Status._btnEnhance!);
        Assert.True(Enhance.IsShown);
        // Before any result the back key is ignored: the screen stays.
        Host.Input.TapKey(Key.Escape);
        Host.Frames(2);
        Assert.True(Enhance.IsShown);

        start!.Expect(() => r.enhanceAttempts == 1, "the reply was never applied", 10);
        Assert.Equal(FarmTeepeeEnhanceAnimator.BuildUp, Enhance.animator!.CurrentState);
        Assert.True(Enhance.animator.NormalizedTime < 1, "the build-up had already ended");
        Host.Input.TapKey(Key.Escape);
        Host.Frames(2);
        Assert.False(Enhance.IsShown);
        Assert.Equal(FarmState.Teepee, FarmStateHandler.Instance!.currentState);
        Assert.Equal((4, 1, 2, 1), (r.grade, r.enhanceAttempts, t.charge, Held("TEEPEE_SUPP_SURE")));
        Assert.Equal("4", View._roosterInfo!._grade!.Text);
        start.Expect(() => !Pending(), "the teepee was never read back");
        Assert.Equal(4, ServerTeepee("tp-1").GetProperty("Rooster").GetProperty("Grade").GetInt32());

        // A later attempt closed by Back before its reply has come: the reply is applied when it comes.
        server.Fault("/api/v1/farm/upgrade-rooster", "hold");
        int sent = FarmRequests("/api/v1/farm/upgrade-rooster");
        Host.Click(Status._btnEnhance!);
        Assert.True(Enhance.IsShown);
        start.Expect(() => FarmRequests("/api/v1/farm/upgrade-rooster") > sent, "the second attempt never reached the server");
        Host.Input.TapKey(Key.Escape);
        Host.Frames(2);
        Assert.False(Enhance.IsShown);
        Assert.Equal(1, r.enhanceAttempts);
        server.Release();
        start.Expect(() => r.enhanceAttempts == 2 && !Pending(), "the reply that came after Back was never applied", 10);
        Assert.Equal((5, 1, 0, false), (r.grade, t.charge, Held("TEEPEE_SUPP_SURE"), t.HasSupplement));
        Assert.Equal("5", View._roosterInfo!._grade!.Text);
        Assert.Equal(FarmState.Teepee, FarmStateHandler.Instance.currentState);

        // With the screen down the back key leaves the panel.
        Host.Input.TapKey(Key.Escape);
        Host.Frames(2);
        Assert.NotEqual(FarmState.Teepee, FarmStateHandler.Instance.currentState);
    }

    [Fact]
    public void The_teepee_upgrades_through_the_shared_flow_under_its_own_title()
    {
        EnterFarm();
        var t = Open("tp-1");
        int level = t.level, crowns = Farm.player.crowns;
        var inspect = (FarmViewInspectUpgrade)FarmAppView.Instance!.inspectUpgrade!;
        Assert.True(inspect.upgradeButton!.IsEnabled, "the seed farm can afford the teepee's next level");
        Host.Click(inspect.upgradeButton);
        start!.Expect(() => Farm.player.crowns < crowns && UpgradePopUp.popup is { IsShown: true }, "no upgrade taken and shown");
        Assert.Equal($"Teepee Lvl {level + 1}", UpgradePopUp.popup!.buildingName!.Text);
        Assert.Equal((level + 1, Talonvale.Farm.Base.Constants.Teepee.GetInterval(level + 1)), (t.level, t.interval));
    }

    // ---------------------------------------------------------------- a dead rooster and an empty teepee

    [Fact]
    public void A_dead_rooster_is_removed_on_the_servers_word_and_leaves_an_empty_teepee()
    {
        EnterFarm();
        var t = Open("tp-2");
        var dead = t.rooster!;
        Assert.True(Status._statusDeceased!.ActiveSelf);
        Assert.False(View._feedUI!.GameObject.ActiveSelf);
        Assert.Equal((Palette.MidGray, FarmPanelSprites.Dead), (View._roosterInfo!._portrait!.Color, View._buffState!.SpriteName));

        Refuse("/api/v1/farm/delete-rooster", "Not today");
        Host.Click(Status._btnRemove!);
        Assert.Contains(FarmControllerTeepee.RemoveVerb, WaitScreen.loading!.message!.Text);
        AwaitWaitScreen();
        ExpectDialog(FarmControllerTeepee.ActionFailedHeader, "Not today");
        Assert.True(t.HasRooster);

        Host.Click(Status._btnRemove!);
        AwaitWaitScreen();
        Assert.False(t.HasRooster);
        Assert.DoesNotContain(dead, Farm.roosters.XfarmRoosters);
        Assert.True(Status._statusEmpty!.ActiveSelf);
        Assert.False(View._roosterInfo.IsShown);
        Assert.True(View._noRooster!.ActiveSelf);
        Assert.True(View._feedUI.GameObject.ActiveSelf);
        Assert.Equal(FarmPanelSprites.TeepeeEmpty, View._buildingState!.SpriteName);
        Assert.Equal(JsonValueKind.Null, ServerTeepee("tp-2").GetProperty("Rooster").ValueKind);

        // The seed's empty teepee opens the same way.
        Open("tp-13");
        Assert.True(Status._statusEmpty.ActiveSelf);
        Assert.False(Status._statusNormal!.ActiveSelf);
        Assert.False(View._roosterInfo.IsShown);
        Assert.Equal(FarmPanelSprites.TeepeeEmpty, View._buildingState.SpriteName);
    }
}
