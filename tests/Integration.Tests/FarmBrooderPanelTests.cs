/*
 * Plays the brooder panel through clicks and typing, then checks the client's model, the texts on
 * screen and the server's own farm against each other. A panel test calls Enter to seed and start
 * the farm, then Open to tap the brooder; for an appraisal it goes on with Select and
 * View.OpenSelection before it types a count. Tests of the result begin at OpenPendingResult,
 * which seeds a finished appraisal and so skips the selection and the show. The arithmetic tests
 * call static methods and need no start. The server is shared by the collection, so Dispose leaves
 * the farm and resets the server after each test.
 */
using System.Text.Json;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Tables;
using Talonvale.Farm.View;

namespace Integration.Tests;

/// <summary>
/// The brooder panel after a real start (sign-in, the main menu's Farm card, a tap on the brooder) against the
/// devserver's farm: the appraisal's prices, the selection and its appraisal with the show, the result's keep and
/// sell-back, the claim with its receipt, and the refusals of each.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmBrooderPanelTests(DevServer server) : IDisposable
{
    /// <summary>
    /// Set by Enter. It stays null in the arithmetic tests, so Host must not be used there, and
    /// Dispose then passes null to FarmRoad.Leave.
    /// </summary>
    RealStart? start;
    HeadlessHost Host => start!.Host;
    /// <summary>
    /// This and the properties below go through the singletons at each use instead of keeping a
    /// reference, so they follow the farm of the current start and need Enter to have run.
    /// </summary>
    static SOFarmRepositoryServer Farm => FarmRepository.Instance!.server!;
    static SOFarmAppraisal Model => Farm.appraisal;
    static FarmViewBrooder View => (FarmViewBrooder)FarmAppView.Instance!.appraisalView!;
    static FarmControllerAppraisal Controller => (FarmControllerAppraisal)FarmAppController.Instance!.appraisal!.controllerReference!;
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;
    static FarmBrooderSelectionUI Selection => View.selection!;
    static FarmBrooderAppraisalResultUI Result => View.selectionResult!;
    static FarmBrooderReceiptUI Receipt => View._brooderReceipt!;
    /// <summary>
    /// The balance as the client counts it. ServerCrowns reads the server's, and tests compare the
    /// two to show that a charge or sale was booked alike on both sides.
    /// </summary>
    static int Crowns => Farm.player.crowns;

    /// <summary>The packaged hatchling table's sale prices, row 0 the unfit grade.</summary>
    static readonly int[] T = [1, 2, 4, 8, 15, 30];

    public void Dispose()
    {
        FarmRoad.Leave(start);
        server.Reset();
    }

    // ---------------------------------------------------------------- arithmetic

    [Theory]
    [InlineData(1, 2)]
    [InlineData(10, 14)]
    [InlineData(0, 0)]
    [InlineData(5, 7)]
    public void An_appraisal_costs_the_count_times_the_hatchling_value_rounded_up(int hatchlings, int cost)
        => Assert.Equal(cost, FarmControllerAppraisal.AppraisalCost(hatchlings));

    /// <summary>
    /// For ten hatchlings the price goes 14, 20, 28 as appraisals add up: it starts at the plain
    /// appraisal price and has doubled after two. With no hatchlings it is 0 however many
    /// appraisals were made.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 20)]
    [InlineData(2, 10, 28)]
    [InlineData(0, 10, 14)]
    [InlineData(3, 0, 0)]
    public void A_reappraisal_grows_with_the_appraisals_already_made(int appraisals, int total, int cost)
        => Assert.Equal(cost, FarmControllerAppraisal.ReappraisalCost(appraisals, total));

    /// <summary>
    /// Worked out, the first case is 60 for two hens, 3 for the unfit, 4 x 2 for grade 1 and 4 for
    /// the single grade 2, which makes 75. Keeping one grade 1 takes off its 2 and leaves 73.
    /// </summary>
    [Theory]
    [InlineData(0, 60 + 3 * 1 + 4 * 2 + 4)]    // nothing kept
    [InlineData(1, 60 + 3 * 1 + 3 * 2 + 4)]    // one grade-1 kept: the sale loses its price
    public void The_sale_prices_hens_at_30_and_the_rest_from_the_hatchling_table(int keptGrade1, float value)
    {
        // The index in T becomes the potential, so row 0 prices the unfit at 1 and row 1 prices
        // grade 1 at 2. Hens have no row; their 30 comes from the calculation itself.
        var table = T.Select((v, i) => new HatchlingTable { potential = i, sellValue = v }).ToArray();
        Assert.Equal(value, FarmControllerAppraisal.CalculateSellValue(table, unfit: 3, hen: 2, 4 - keptGrade1, 1, 0, 0, 0));
    }

    [Fact]
    public void The_receipt_lists_the_sale_at_the_prices_it_was_reckoned_with()
    {
        var table = T.Select((v, i) => new HatchlingTable { potential = i, sellValue = v }).ToArray();
        var sold = new FarmBrooderClaimResult.Sold();
        // After hens and unfit come the counts of grades 1 to 5, here three of grade 1 and one of
        // grade 3. The expected text has no line for a grade with a count of zero.
        sold.Set(hens: 2, unfitOnes: 3, 3, 0, 1, 0, 0);
        Assert.Equal("\nUnfit x3 for [FFFF00]3[-] Crowns\nHens x2 for [FFFF00]60[-] Crowns\n1[FFFF00]★[-] x3 roosters for [FFFF00]6[-] Crowns\n"
            + "3[FFFF00]★[-] x1 roosters for [FFFF00]8[-] Crowns\n\n", FarmBrooderReceiptUI.SoldText(sold, table));
        var kept = new FarmBrooderClaimResult.Claimed();
        // With nothing claimed the header itself changes and the list is empty, so the header and
        // the list have to be checked as a pair.
        Assert.Equal(("NO ROOSTERS CLAIMED", ""), FarmBrooderReceiptUI.ClaimedText(kept));
        kept.Set(1, 0, 0, 0, 2);
        Assert.Equal(("YOU CLAIMED:", "\n 1[FFFF00]★[-] x1\n 5[FFFF00]★[-] x2\n\n"), FarmBrooderReceiptUI.ClaimedText(kept));
    }

    // ---------------------------------------------------------------- rig



    int ServerCrowns() => server.ServerFarm().GetProperty("Golden").GetInt32();

    /// <summary>
    /// Without an argument the farm is entered as the server has it after its reset. A given farm
    /// is passed on as a callback, so that FarmRoad.Enter applies it as part of the start.
    /// </summary>
    void Enter(string? farm = null)
    {
        start = FarmRoad.Enter(server, farm == null ? null : () => server.SetFarm(farm));
    }

    /// <summary>A tap on the placed brooder; the panel is up once its yields are fetched and its view is showing.</summary>
    void Open()
    {
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.brooders[0];
        placed.OnClick();
        // The state, the active view and the end of the wait screen are awaited together, because
        // one of them alone does not show that the yields have arrived.
        start!.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.Appraisal && View.GameObject.ActiveSelf
            && !FarmRoad.WaitScreenShown, "the brooder panel never opened");
    }

    /// <summary>The bloodline the list's thumbnail gives the controller when the player taps it.</summary>
    static void Select(string bloodlineId)
        => Controller.SelectedBloodline = Model.yieldData.GetBloodlineTotalHatchlings(bloodlineId, hasPendingOnly: false);

    /// <summary>
    /// Waiting for the wait screen to go as well means the request is over, so what a test checks
    /// next is the outcome and not a stage on the way.
    /// </summary>
    void WaitForDialog(string what)
        => start!.Expect(() => DialogBox.IsOpen && !FarmRoad.WaitScreenShown, what, 15);

    /// <summary>
    /// The two frames give the action behind the confirm button time to run before the test looks
    /// at the panel.
    /// </summary>
    void CloseDialog()
    {
        Host.Click(Dialog.btnConfirm!);
        Host.Frames(2);
    }

    /// <summary>
    /// The click puts the focus on the input, which is where the typed text goes, so the selection
    /// must be open. The extra frame lets cost, slider and button follow the new count.
    /// </summary>
    void TypeCount(string text)
    {
        Host.Click(Selection._input!);
        Host.Type(text);
        Host.Frames(1);
    }

    /// <summary>
    /// Gives the ready counts of one bloodline batch by batch in the model's order, since a total
    /// would not show which batch hatchlings were taken from.
    /// </summary>
    static int[] Batches(string bloodlineId) => [.. Model.yieldData.breedBatches.Where(b => b.BloodlineId == bloodlineId).Select(b => b.Ready)];

    /// <summary>
    /// Thirteen ready hatchlings of one bloodline, split 3 and 10 with none pending: a count above
    /// 3 has to draw on both batches, and 13 empties the brooder.
    /// </summary>
    const string TwoReadyBatches = """
        { "Brooder": { "SelectedBloodlineId": "bl-1", "Feeds": 5,
          "Batches": [ { "BloodlineId": "bl-1", "Ready": 3, "Pending": 0, "Death": 0 }, { "BloodlineId": "bl-1", "Ready": 10, "Pending": 0, "Death": 0 } ] } }
        """;

    // ---------------------------------------------------------------- selection and appraisal

    [Fact]
    public void Moving_five_appraised_hatchlings_takes_the_first_batch_then_the_next()
    {
        Enter(TwoReadyBatches);
        Open();
        Select("bl-1");
        Assert.Equal([3, 10], Batches("bl-1"));
        int ready = Model.yieldData.totalReady;

        // The first batch gives its 3 and the second the remaining 2, which leaves 0 and 8. The
        // emptied batch stays in the list with a count of 0.
        Assert.Equal(5, Controller.MoveHatchlingsFromSelectedBloodline(5));
        Assert.Equal([0, 8], Batches("bl-1"));
        Assert.Equal(ready - 5, Model.yieldData.totalReady);
    }

    [Fact]
    public void The_panel_runs_the_feed_and_growth_while_open_and_stops_them_on_Back()
    {
        // Feed and pending hatchlings are both seeded, so that the feed and the growth routine
        // each have something to do and are still running when they are checked.
        Enter("""{ "Brooder": { "Feeds": 5, "Batches": [ { "BloodlineId": "bl-1", "Ready": 1, "Pending": 6, "Death": 0 } ] } }""");
        Open();
        Assert.Same(Controller, FarmComponentManager.Instance!.appraisal);
        // The routines are held in locals so that the same two objects can be checked after Back,
        // whatever the controller's fields hold by then.
        var (feed, grow) = (Controller.feedRoutine, Controller.growRoutine);
        Assert.False(feed is null or { IsDone: true });
        Assert.False(grow is null or { IsDone: true });
        Assert.True(Controller.GetCurrentTime() > 0);

        Host.Click(View.btnBack!);
        start!.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.View, "Back never left the panel");
        Host.Frames(2);
        Assert.True(feed!.IsDone && grow!.IsDone);
    }

    [Fact]
    public void An_appraisal_charges_its_price_plays_the_show_and_opens_the_result()
    {
        Enter(TwoReadyBatches);
        Open();
        Select("bl-1");
        View.OpenSelection();
        // No count has been entered yet, so there is nothing to appraise and the button is off;
        // typing 5 turns it on at a price of 7.
        Assert.False(Selection._appraise!.IsEnabled);
        TypeCount("5");
        Assert.Equal("7", Selection._cost!.Text);
        Assert.True(Selection._appraise.IsEnabled);
        int before = Crowns;

        Host.Click(Selection._appraise);
        // The wait ends when the session arrives, which is before the result opens, so the charge
        // and the session are checked independently of the show.
        start!.Expect(() => Model.HasSession, "the appraisal never came back", 15);
        Assert.Equal(before - 7, Crowns);
        Assert.Equal(ServerCrowns(), Crowns);
        Assert.Equal(1, Model.appraisalCount);
        Assert.Equal(5, Model.sessionData!.GetTotal());
        // The session belongs to the brooders as a whole: each building is marked, not just the
        // one that was tapped.
        Assert.All(Farm.brooders.Buildings, b => Assert.True(b.session is { hasSession: true }));
        // The show replays the result: hens with the unfit, then the five grades.
        var s = Model.sessionData;
        // The show has six slots for seven counts, so hens and unfit share the first one and
        // grades 1 to 5 follow in order.
        Assert.Equal([s.hen + s.s0, s.s1, s.s2, s.s3, s.s4, s.s5], FarmComponentManager.Instance!.slotMachine!.ballsPerPotential);

        start.Expect(() => Result.IsShowing, "the result never opened after the show", 20);
        Assert.False(Selection.IsShowing);
        // Appraised hatchlings leave the ready count at once, without waiting for a claim: 13 less
        // 5 leaves 8.
        Assert.Equal(13 - 5, Model.yieldData.totalReady);
        Assert.Equal(s.GetTotal().ToString(), Result._total!.Text);
        Assert.Equal(FarmControllerAppraisal.ReappraisalCost(1, 5).ToString(), Result._reappraiseCost!.Text);
    }

    [Fact]
    public void The_back_key_during_the_show_is_dropped_and_the_result_opens_in_the_panel_still_open()
    {
        Enter(TwoReadyBatches);
        Open();
        Select("bl-1");
        View.OpenSelection();
        TypeCount("5");
        Host.Click(Selection._appraise!);
        var show = FarmComponentManager.Instance!.slotMachine!;
        start!.Expect(() => show.IsShowing, "the show never started", 15);

        // The key is pressed while the show is up, and half a second passes so that a back step,
        // if one were taken, would have shown itself before the state is checked.
        Host.Input.TapKey(Key.Escape);
        Host.RunFor(0.5, 0.1);
        Assert.True(show.IsShowing);
        Assert.Equal(FarmState.Appraisal, FarmStateHandler.Instance!.currentState);

        start.Expect(() => Result.IsShowing, "the result never opened after the show", 30);
        Assert.True(View.GameObject.ActiveSelf);
        Assert.Equal(FarmState.Appraisal, FarmStateHandler.Instance.currentState);
    }

    [Theory]
    [InlineData(0)]    // without feed the badge asks for some while the brooder holds hatchlings
    [InlineData(5)]    // with feed the feed runs down while it holds them
    public void Appraising_every_ready_hatchling_takes_the_brooders_badges_down_and_stops_the_feed(int feeds)
    {
        // The replacement depends on the exact text of the feed entry in TwoReadyBatches. If that
        // constant is reformatted, nothing is replaced and the case for 0 runs with feed.
        Enter(TwoReadyBatches.Replace("\"Feeds\": 5", $"\"Feeds\": {feeds}"));
        Open();
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.brooders;
        // Taken before the appraisal so that this very routine can be checked afterwards. Without
        // feed it may be null or already done, which is why the last assertion accepts null too.
        var feed = Controller.feedRoutine;
        if (feeds == 0) Assert.Contains(placed, b => b.Notification is { GameObject.ActiveSelf: true });
        else Assert.False(feed is null or { IsDone: true });
        Select("bl-1");
        View.OpenSelection();
        // All 13 are taken, 3 from one batch and 10 from the other, and none are pending, so
        // nothing is left that eats or needs feed.
        TypeCount("13");

        Host.Click(Selection._appraise!);
        start!.Expect(() => Result.IsShowing, "the result never opened after the show", 25);
        Assert.Equal(0, Model.yieldData.totalReady);
        Assert.All(placed, b => Assert.False(b.Notification is { GameObject.ActiveSelf: true }));
        Assert.True(feed is null or { IsDone: true });
    }

    [Fact]
    public void A_bloodline_the_farm_has_no_breed_for_is_refused_and_sends_the_player_to_the_map()
    {
        Enter("""{ "Brooder": { "Feeds": 5, "Batches": [ { "BloodlineId": "bl-1", "Ready": 2, "Pending": 0, "Death": 0 } ] } }""");
        Open();
        // Built by hand because the fetched yields hold no bl-9. The ready count of 2 rules out a
        // lack of hatchlings as the reason for the refusal.
        Controller.SelectedBloodline = new FarmBrooderYieldBloodline { id = "x", bloodlineId = "bl-9", totalReady = 2 };

        View.OpenSelection();
        // No wait is needed: the dialog is open as soon as OpenSelection returns, and the name and
        // portrait are left blank behind it.
        Assert.True(DialogBox.IsOpen);
        Assert.Equal(("Error", "Mismatched data."), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Equal("", Selection._bloodlineName!.Text);
        Assert.False(Selection._portrait!.GameObject.ActiveSelf);
        CloseDialog();
        // The way back to the map is awaited after the dialog has been confirmed, since the player
        // gets to read the message first.
        start!.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.View, "the player was not sent back to the map");
    }

    [Fact]
    public void A_refused_first_appraisal_stays_on_the_selection_without_a_result()
    {
        Enter(TwoReadyBatches);
        Open();
        Select("bl-1");
        View.OpenSelection();
        TypeCount("5");
        int before = Crowns;
        // The server's balance is gone while the client still counts its own.
        server.SetFarm("""{ "Balances": { "Golden": 0 } }""");

        Host.Click(Selection._appraise!);
        WaitForDialog("no dialog after the refused appraisal");
        // The client's own balance still covers the price of 7, so this refusal comes from the
        // server. The test below with a client balance of 5 expects the same words without a
        // server round trip.
        Assert.Equal(("Action Failed", "Not enough Golden Crowns"), (Dialog.header!.Text, Dialog.message!.Text));
        CloseDialog();
        Assert.True(Selection.IsShowing);
        Assert.False(Result.IsShowing);
        Assert.False(Model.HasSession);
        // The session data is an object even when there is no session, so code has to ask
        // HasSession and cannot rely on a null check.
        Assert.NotNull(Model.sessionData);
        Assert.Equal(before, Crowns);
        Assert.Equal(13, Model.yieldData.totalReady);
    }

    [Fact]
    public void Without_ready_hatchlings_a_typed_count_appraises_none()
    {
        // Four hatchlings are pending and none ready. Pending ones do not count for an appraisal,
        // so the upper limit is 0 and a typed 3 falls back to it.
        Enter("""{ "Brooder": { "Feeds": 5, "Batches": [ { "BloodlineId": "bl-1", "Ready": 0, "Pending": 4, "Death": 0 } ] } }""");
        Open();
        Select("bl-1");
        View.OpenSelection();
        TypeCount("3");

        Assert.Equal("0", Selection._input!.Value);
        Assert.Equal(0f, Selection._slider!.Value);
        Assert.False(Selection._appraise!.IsEnabled);
        Assert.Equal("0", Selection._cost!.Text);
    }

    [Fact]
    public void Without_enough_crowns_the_appraisal_is_refused_before_any_request()
    {
        Enter(TwoReadyBatches);
        Open();
        // Only the client's balance is lowered, to 5 against a price of 7. The dialog is expected
        // straight after the click, with no pumping for a reply, so the client itself must have
        // refused.
        Farm.player.Crowns = 5;
        Select("bl-1");
        View.OpenSelection();
        TypeCount("5");

        Host.Click(Selection._appraise!);
        Assert.True(DialogBox.IsOpen);
        Assert.Equal(("Action Failed", "Not enough Golden Crowns"), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.False(Model.HasSession);
        Assert.Equal(13, Model.yieldData.totalReady);
    }

    /// <summary>
    /// With 13 ready hatchlings one step is a thirteenth of the bar. If the count for step 7 were
    /// rounded up to 8, the price would be 12 instead of 10.
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(7, "10")]    // 7/13 of the bar times 13 is a hair over 7 in single precision
    [InlineData(13, "19")]
    public void The_slider_at_a_step_appraises_that_many_hatchlings(int step, string cost)
    {
        Enter(TwoReadyBatches);
        Open();
        Select("bl-1");
        View.OpenSelection();
        // The click is measured on the slider's background where it has one, otherwise on the
        // slider's own widget, because the share of the width decides the count.
        var bar = (Selection._slider!.Background ?? Selection._slider.GetComponent<Widget>()!).WorldRect;

        Host.Click(new System.Numerics.Vector2(bar.Left + bar.Width * step / 13f, bar.Center.Y));
        Assert.Equal(step, Selection._hatchlingsToAppraise);
        Assert.Equal((step.ToString(), step.ToString(), cost), (Selection._count!.Text, Selection._input!.Value, Selection._cost!.Text));
        // The count is also kept in the model, so the slider, the input, the label and the model
        // have to agree after each change.
        Assert.Equal(step, Model.appraisedHatchlings);
        Assert.True(Selection._appraise!.IsEnabled);
    }

    /// <summary>More ready hatchlings than a thousand, so the counts are written with a thousands separator.</summary>
    const string ManyReady = """
        { "Brooder": { "SelectedBloodlineId": "bl-1", "Feeds": 5, "Batches": [ { "BloodlineId": "bl-1", "Ready": 1500, "Pending": 0, "Death": 0 } ] } }
        """;

    [Fact]
    public void A_count_written_back_with_a_thousands_separator_still_reads_as_that_count()
    {
        Enter(ManyReady);
        Open();
        Select("bl-1");
        View.OpenSelection();
        TypeCount("1200");
        Assert.Equal("1,200", Selection._input!.Value);

        // Enter submits the field again with its own formatted text, so "1,200" is now what gets
        // parsed. A parser that stopped at the separator would read 1.
        Host.Press(Key.Enter);
        Assert.Equal(1200, Selection._hatchlingsToAppraise);
        Assert.Equal("1,200", Selection._input.Value);
        Assert.Equal("1,680", Selection._cost!.Text);
        Assert.True(Selection._appraise!.IsEnabled);
        Assert.Equal(1200, Model.appraisedHatchlings);
    }

    /// <summary>
    /// Sums over stacks, because one code may fill several; a code that is not held gives 0.
    /// ServerHeld counts the server's inventory the same way, so the two can be compared.
    /// </summary>
    static int Held(string code) => GameData.Instance!.PlayerInventory.Where(s => s.Code == code).Sum(s => s.Qty);

    int ServerHeld(string code) => server.Economy().GetProperty("Inventory").EnumerateArray()
        .Where(l => l.GetProperty("Code").GetString() == code).Sum(l => l.GetProperty("Qty").GetInt32());

    /// <summary>
    /// The farm starts with four vitamins. The number covered is the smaller of the hatchling count
    /// and 4, and what is left is 4 minus that: 3 hatchlings leave 1, while 6 use up all 4.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1, false)]   // fewer hatchlings than vitamins: each takes one and one is left
    [InlineData(6, 4, 0, false)]   // more hatchlings than vitamins: all four go, and the stack with them
    [InlineData(3, 3, 1, true)]    // the selection closed and opened again: the vitamin is still equipped, and shown so
    public void A_vitamin_covers_as_many_hatchlings_as_it_has_items_and_only_those_leave_the_inventory(int hatchlings, int covered, int left,
        bool reopened)
    {
        Enter(TwoReadyBatches);
        Open();
        Select("bl-1");
        View.OpenSelection();
        Assert.Equal(4, Held(Vitamin));
        Host.Click(Selection._addVitamin!);
        var inventory = InventoryElement.Inventory!.view!;
        start!.Expect(() => inventory.IsOpen && inventory.Slots.Any(s => s.inventory?.Code == Vitamin), "the inventory never listed the vitamin", 5);
        Host.RunFor(0.4);
        Host.Click(inventory.Slots.First(s => s.inventory?.Code == Vitamin));
        Host.Click(inventory.btn_OpenItem!);
        Host.Frames(1);
        Assert.Equal(("Hatchling Vitamin", "5%"), (Selection._vitaminName!.Text, Selection._vitaminBonus!.Text));
        // The inventory lies over the selection, so it must be closed before the count is typed or
        // the selection is closed.
        start.Expect(() => !inventory.IsOpen, "the inventory stayed over the selection");
        if (reopened)
        {
            // The equipped vitamin has to survive closing the selection, and opening it again must
            // redraw the name, the bonus and the count's background from what is still equipped.
            Host.Click(Selection._close!);
            View.OpenSelection();
            Assert.Equal(("Hatchling Vitamin", "5%"), (Selection._vitaminName!.Text, Selection._vitaminBonus!.Text));
            Assert.True(Selection._vitaminCountBackground!.GameObject.ActiveSelf);
        }
        TypeCount(hatchlings.ToString());
        Assert.Equal("x" + covered, Selection._vitaminCountText!.Text);
        // Cleared just before the click, so that Single finds the one appraise request and would
        // fail on a second.
        server.ClearFarmRequests();

        Host.Click(Selection._appraise!);
        start.Expect(() => Result.IsShowing, "the result never opened after the show", 25);
        string sent = server.FarmRequests().Single(r => r.Url.Contains("/farm/appraise")).Url;
        Assert.Contains("itemCode=" + Vitamin, sent);
        Assert.Contains("itemQty=" + covered, sent);
        // The server's stock and the client's are checked separately: the client has to take off
        // the same number of items without relying on the server's count alone.
        Assert.Equal(left, ServerHeld(Vitamin));
        Assert.Equal(left, Held(Vitamin));
    }

    const string Vitamin = "BROODER_VITAMIN";

    [Theory]
    [InlineData("bl-2", true, "")]
    [InlineData("bl-9", false, "You do not own this bloodline")]
    public void Setting_the_growing_bloodline_follows_the_server(string bloodlineId, bool accepted, string refusal)
    {
        Enter("""
            { "Brooder": { "SelectedBloodlineId": "bl-1", "Feeds": 5, "Batches": [ { "BloodlineId": "bl-1", "Ready": 0, "Pending": 4, "Death": 0 },
              { "BloodlineId": "bl-2", "Ready": 0, "Pending": 3, "Death": 0 } ] } }
            """);
        Open();
        // Setting the bloodline directly bypasses the list, which would have no thumbnail for
        // bl-9. That lets the same steps run the accepted and the refused case.
        Controller.SelectedBloodline = new FarmBrooderYieldBloodline { id = "x", bloodlineId = bloodlineId };
        bool done = false;

        Controller.SetBloodline(() => done = true);
        // The callback runs only when the server accepts and a refusal opens a dialog instead, so
        // the wait takes either and the next line checks which one it was.
        start!.Expect(() => !FarmRoad.WaitScreenShown && (done || DialogBox.IsOpen), "the bloodline change never came back");
        Assert.Equal(accepted, done);
        Assert.Equal(accepted ? "bl-2" : "bl-1", Model.yieldData.selectedBloodline);
        Assert.Equal(accepted ? "bl-2" : "bl-1", server.ServerFarm().GetProperty("Brooder").GetProperty("SelectedBloodlineId").GetString());
        if (!accepted) Assert.Equal(("Action Failed", refusal), (Dialog.header!.Text, Dialog.message!.Text));
    }

    // ---------------------------------------------------------------- result, claim and receipt

    /// <summary>A pending result of 2 hens, 3 unfit and grades {4, 1, 0, 0, 0}, and a second empty teepee beside the seed's one.</summary>
    const string PendingResult = """
        { "Buildings": [ { "Kind": 4 } ],
          "Brooder": { "Feeds": 5, "Session": { "s0": 3, "s1": 4, "s2": 1, "s3": 0, "s4": 0, "s5": 0, "hen": 2 }, "AppraisalCount": 1 } }
        """;

    /// <summary>The panel opened on the pending result, which it shows at once.</summary>
    void OpenPendingResult()
    {
        Enter(PendingResult);
        Open();
        start!.Expect(() => Result.IsShowing, "the pending result did not open with the panel");
    }

    /// <summary>
    /// Maps grades 1 to 5 to their rows; another grade is out of the array's range and throws.
    /// Unfit and hens have no row because they cannot be kept.
    /// </summary>
    FarmClaimRoosterUI Row(int grade) => new[] { Result._claimRoosterS1, Result._claimRoosterS2, Result._claimRoosterS3, Result._claimRoosterS4,
        Result._claimRoosterS5 }[grade - 1]!;

    [Fact]
    public void Reopening_with_a_pending_result_opens_it_and_two_free_teepees_take_two_keeps()
    {
        OpenPendingResult();
        Assert.Equal(2, Controller.GetEmptyTeepee());
        Assert.Equal(("10", "3", "2"), (Result._total!.Text, Result._unfit!.Text, Result._hens!.Text));
        // One appraisal is already on record and the session holds ten hatchlings, so the next one
        // costs 20.
        Assert.Equal("20", Result._reappraiseCost!.Text);
        // Grade 3 has a count of 0, and a grade without roosters has its row hidden.
        Assert.False(Row(3).GameObject.ActiveSelf);
        Assert.Equal("+" + (60 + 3 * T[0] + 4 * T[1] + T[2]), Result._sellPrice!.Text);

        // Each keep takes the price of that grade off the sale: 75 drops to 73 here.
        Host.Click(Row(1)._keep!);
        Assert.Equal("+" + (60 + 3 * T[0] + 3 * T[1] + T[2]), Result._sellPrice.Text);
        Host.Click(Row(2)._keep!);
        // Both teepees are spoken for, so keeping stops for each grade, even for grade 1, which
        // still has three roosters to sell.
        Assert.Equal("2 / 2", Result._teepee!.Text);
        Assert.False(Row(1)._keep!.IsEnabled);
        Assert.False(Row(2)._keep!.IsEnabled);

        // Selling one back frees a teepee, so both rows can keep again. Row 2 has nothing kept any
        // more, so its own sell-back goes off, while row 1 still stands at 3 sold and 1 kept.
        Host.Click(Row(2)._sellBack!);
        Assert.True(Row(1)._keep!.IsEnabled);
        Assert.True(Row(2)._keep!.IsEnabled);
        Assert.False(Row(2)._sellBack!.IsEnabled);
        Assert.Equal(("3", "1"), (Row(1)._sold!.Text, Row(1)._kept!.Text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reappraisal_charges_its_rising_price_and_a_refused_one_returns_to_the_same_result(bool affordable)
    {
        OpenPendingResult();
        // The client asks the server without a check of its own: only the server's balance decides.
        if (!affordable) server.SetFarm("""{ "Balances": { "Golden": 19 } }""");
        int before = Crowns;

        Host.Click(Result._reappraise!);
        if (affordable)
        {
            // The count changes when the reply is in, before the show ends, so the charge of 20
            // can be checked here and the new result after the wait below.
            start!.Expect(() => Model.appraisalCount == 2, "the reappraisal never came back", 15);
            Assert.Equal(before - 20, Crowns);
            Assert.Equal(ServerCrowns(), Crowns);
            start.Expect(() => Result.IsShowing, "the result never opened again after the show", 25);
            // The total stays ten, since a reappraisal grades the same hatchlings anew, and with
            // two appraisals made the next price is 28.
            Assert.Equal(("10", "28"), (Result._total!.Text, Result._reappraiseCost!.Text));
            return;
        }
        WaitForDialog("no dialog after the refused reappraisal");
        Assert.Equal(("Action Failed", "Not enough Golden Crowns"), (Dialog.header!.Text, Dialog.message!.Text));
        CloseDialog();
        // After the refusal the old result is back with its numbers, its price and working keep
        // buttons, so the player can still claim it.
        Assert.True(Result.IsShowing);
        Assert.Equal(1, Model.appraisalCount);
        Assert.Equal(before, Crowns);
        Assert.Equal(("10", "3", "2", "20"), (Result._total!.Text, Result._unfit!.Text, Result._hens!.Text, Result._reappraiseCost!.Text));
        Assert.True(Row(1)._keep!.IsEnabled);
    }

    [Fact]
    public void A_claim_credits_the_figure_shown_lists_the_receipt_and_houses_the_rooster()
    {
        OpenPendingResult();
        var roostersBefore = server.Economy().GetProperty("Roosters").GetArrayLength();
        Host.Click(Row(1)._keep!);
        // The figure is read before the claim, as it is what the player agreed to: 75 less the
        // kept grade 1 makes 73.
        string shown = Result._sellPrice!.Text;
        int before = Crowns;

        Host.Click(Result._claim!);
        start!.Expect(() => Receipt.IsShowing && !FarmRoad.WaitScreenShown, "the receipt never opened", 15);
        Assert.Equal(before + int.Parse(shown.TrimStart('+')), Crowns);
        Assert.Equal(ServerCrowns(), Crowns);
        Assert.False(Model.HasSession);
        Assert.Equal(0, Model.appraisalCount);
        Assert.Equal("YOU CLAIMED:", Receipt._claimedHeader!.Text);
        Assert.Equal("\n 1[FFFF00]★[-] x1\n\n", Receipt._claimedList!.Text);
        // The receipt's lines add up to the figure shown before: 3 + 60 + 6 + 4 = 73. Grade 1 is
        // listed with three, since the fourth was kept.
        Assert.Equal("\nUnfit x3 for [FFFF00]3[-] Crowns\nHens x2 for [FFFF00]60[-] Crowns\n1[FFFF00]★[-] x3 roosters for [FFFF00]6[-] Crowns\n"
            + "2[FFFF00]★[-] x1 roosters for [FFFF00]4[-] Crowns\n\n", Receipt._soldList!.Text);
        var roosters = server.Economy().GetProperty("Roosters");
        Assert.Equal(roostersBefore + 1, roosters.GetArrayLength());
        // The server appends the new rooster, so the last entry is its id. It is used below to
        // find the same rooster in the client's teepees and rooster list.
        string bred = roosters[roosters.GetArrayLength() - 1].GetString()!;

        Host.Click(Receipt._confirm!);
        start.Expect(() => !Receipt.IsShowing && !FarmRoad.WaitScreenShown, "the receipt never closed", 15);
        Assert.Contains(Farm.teepees.Buildings, t => t.rooster?.id == bred);
        Assert.Contains(Farm.roosters.XfarmRoosters, r => r.id == bred);
        // One of the two empty teepees now houses the kept rooster.
        Assert.Equal(1, Controller.GetEmptyTeepee());
    }

    [Fact]
    public void A_claim_whose_teepee_read_back_is_refused_still_shows_its_receipt()
    {
        OpenPendingResult();
        Host.Click(Row(1)._keep!);
        string shown = Result._sellPrice!.Text;
        int before = Crowns;
        // The fault refuses a single read of the teepees. The claim request is not affected, and a
        // later read of the teepees works again.
        server.AdminPost($"/__dev/fault?path={Uri.EscapeDataString("/api/v1/farm/get-teepees")}&kind=refusal&count=1&message=Busy");

        Host.Click(Result._claim!);
        WaitForDialog("no dialog after the refused teepee read");
        Assert.Equal("Busy", Dialog.message!.Text);
        CloseDialog();
        // The claim itself went through: its crowns are in and its receipt is there to read.
        start!.Expect(() => Receipt.IsShowing, "the receipt never opened after the claim");
        Assert.Equal(before + int.Parse(shown.TrimStart('+')), Crowns);
        Assert.Equal("\n 1[FFFF00]★[-] x1\n\n", Receipt._claimedList!.Text);

        Host.Click(Receipt._confirm!);
        start.Expect(() => !Receipt.IsShowing && !FarmRoad.WaitScreenShown, "the receipt never closed", 15);
        // The count drops from two to one although the first read was refused, so the housing is
        // up to date once the receipt has been confirmed.
        Assert.Equal(1, Controller.GetEmptyTeepee());
    }

    [Fact]
    public void A_kept_rooster_is_housed_on_the_farm_even_when_the_receipt_is_left_with_Back()
    {
        OpenPendingResult();
        Host.Click(Row(1)._keep!);
        Host.Click(Result._claim!);
        start!.Expect(() => Receipt.IsShowing && !FarmRoad.WaitScreenShown, "the receipt never opened", 15);
        var roosters = server.Economy().GetProperty("Roosters");
        string bred = roosters[roosters.GetArrayLength() - 1].GetString()!;

        // Back leaves the panel without the receipt's confirm button, so the teepees and the
        // rooster list must not depend on that button to be brought up to date.
        Host.Click(View.btnBack!);
        start.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.View, "Back never left the panel");
        Assert.Contains(Farm.teepees.Buildings, t => t.rooster?.id == bred);
        Assert.Contains(Farm.roosters.XfarmRoosters, r => r.id == bred);
    }

    [Fact]
    public void A_claim_takes_the_balance_the_server_reports()
    {
        // The server's balance moved while the farm was open (a purchase elsewhere): the sale is added to that one.
        OpenPendingResult();
        // The server now has 500 while the client still counts its old balance. With nothing kept
        // the sale is 75, so the client must end at 575; adding the sale to its own number would
        // miss that.
        server.SetFarm("""{ "Balances": { "Golden": 500 } }""");
        string shown = Result._sellPrice!.Text;

        Host.Click(Result._claim!);
        start!.Expect(() => Receipt.IsShowing, "the receipt never opened", 15);
        Assert.Equal(500 + int.Parse(shown.TrimStart('+')), Crowns);
        Assert.Equal(ServerCrowns(), Crowns);
    }

    [Fact]
    public void A_refused_claim_shows_the_result_again_and_keeps_the_session()
    {
        OpenPendingResult();
        // Two keeps need both empty teepees, so losing a single one on the server is enough to
        // have the whole claim refused.
        Host.Click(Row(1)._keep!);
        Host.Click(Row(2)._keep!);
        int before = Crowns;
        // One of the two empty teepees is taken on the server meanwhile.
        var empty = server.ServerFarm().GetProperty("Farm").GetProperty("TeepeeList").EnumerateArray()
            .First(t => t.GetProperty("Rooster").ValueKind == JsonValueKind.Null);
        // The teepee is filled on the server alone. The client still believes in two empty ones
        // and sends the claim, which leaves the refusal to the server.
        server.SetFarm($$"""{ "Buildings": [ { "Id": "{{empty.GetProperty("Id").GetString()}}", "RoosterId": "fr-1" } ] }""");

        Host.Click(Result._claim!);
        WaitForDialog("no dialog after the refused claim");
        Assert.Equal("Action Failed", Dialog.header!.Text);
        Assert.Equal("Not enough empty teepees", Dialog.message!.Text);
        CloseDialog();
        Assert.True(Result.IsShowing);
        Assert.False(Receipt.IsShowing);
        // The session outlives the refusal and no crowns are booked, so nothing of the claim has
        // been carried out in part and the player can choose again.
        Assert.True(Model.HasSession);
        Assert.Equal(before, Crowns);
    }
}
