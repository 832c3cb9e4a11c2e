using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.View;

namespace Integration.Tests;

/// <summary>
/// The breeding pen's panel after a real start (sign-in, the main menu's Farm card, a tap on the pen) against the
/// devserver's farm: claiming the stored points into the farm player's stock, choosing a booster in the game's
/// inventory and using it, and moving the panel to the other pen.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmBreedingPenPanelTests(DevServer server) : IDisposable
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    RealStart? start;
    HeadlessHost Host => start!.Host;
    static SOFarmRepositoryServer Farm => FarmRepository.Instance!.server!;
    static SOFarmPlayer Player => Farm.player;
    static FarmViewBreedingPen View => (FarmViewBreedingPen)FarmAppView.Instance!.breedingPenView!;
    static FarmControllerBreedingPen Controller => (FarmControllerBreedingPen)FarmAppController.Instance!.breedingPen!.controllerReference!;
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;
    static InventoryView Inv => GlobalUIManager.Instance!.InventoryMng!.view!;
    static int Cap => Constants.FarmHouse.GetMaxBreedingPoints(Player.playerLevel);

    public void Dispose()
    {
        FarmRoad.Leave(start);
        server.Reset();
    }

    // ---------------------------------------------------------------- rig

    /// <summary>Changes the tester's farm on the server (admin path), before or while the client runs.</summary>
    void SetFarm(string json)
    {
        using var r = http.PostAsync(server.ApiBase + "/__dev/farm?username=tester", new StringContent(json, Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    JsonElement ServerFarm() => http.GetFromJsonAsync<JsonElement>(server.ApiBase + "/__dev/farm?username=tester").GetAwaiter().GetResult()
        .GetProperty("Data");

    int ServerPenEnergy(string id) => ServerFarm().GetProperty("Farm").GetProperty("BreedingPen").EnumerateArray()
        .Single(p => p.GetProperty("Id").GetString() == id).GetProperty("Energy").GetInt32();

    int ServerStock(string code) => server.Economy().GetProperty("Inventory").EnumerateArray()
        .Where(i => i.GetProperty("Code").GetString() == code).Select(i => i.GetProperty("Qty").GetInt32()).FirstOrDefault();

    static int Held(string code) => GameData.Instance!.PlayerInventory.FirstOrDefault(s => s.Code == code)?.Qty ?? 0;

    /// <summary>The farm house's cap of breeding points as the server holds it.</summary>
    int ServerCap() => ServerFarm().GetProperty("Farm").GetProperty("FarmHouse")[0].GetProperty("MaxEnergy").GetInt32();

    int FarmRequests(string path) => server.FarmRequests().Count(r => r.Url.StartsWith(path, StringComparison.Ordinal));

    /// <summary>Enters the farm, giving it <paramref name="farm"/> first when set (a function of the farm house's cap).</summary>
    void EnterFarm(Func<int, string>? farm = null)
        => start = FarmRoad.Enter(server, farm == null ? null : () => SetFarm(farm(ServerCap())));

    /// <summary>Taps the placed pen as a player does: it becomes the touched building and its panel's state is entered.</summary>
    static FarmObjectBreedingPen OpenPen(string id)
    {
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.breedingPens.Single(p => p.Data!.id == id);
        FarmTouchHandler.Instance!.SetTouched(placed);
        FarmStateHandler.Instance!.ChangeState(FarmState.BreedingPen);
        Assert.Same(placed, Controller.BreedingPenModel);
        return placed;
    }

    static bool Waiting => FarmRoad.WaitScreenShown;

    /// <summary>Presses a button and waits until its request's reply has closed the wait screen.</summary>
    void PressAndAwaitReply(Button button, string verb)
    {
        Host.Click(button);
        Assert.True(Waiting, "no wait screen while the request is out");
        Assert.Contains(verb, WaitScreen.loading!.message!.Text);
        start!.Expect(() => !Waiting, "the reply never closed the wait screen", 15);
    }

    static string? LastSound => FarmAudio.audioPlayer is { } p && p.IsAlive() ? p.source?.Clip?.Name : null;
    static string? Sound(Func<SOFarmAudio, Engine.Audio.AudioClip?> clip) => clip(FarmRepository.Instance!.local!.audioPlayer)?.Name;

    /// <summary>Chooses a booster as a player does: Choose, a tap on the stack, Use.</summary>
    void ChooseBooster(string code)
    {
        Host.Click(View.btn_EquipBooster!);
        start!.Expect(() => Inv.IsOpen && Inv.Slots.Count > 0, "the inventory never opened on the pen boosters");
        Assert.All(Inv.Slots, s => Assert.Equal("Pen Booster", s.inventory!.CodeGroup));
        Host.Click(Inv.Slots.First(s => s.inventory!.Code == code));
        Assert.True(Inv.btn_OpenItem!.GameObject.ActiveInHierarchy && Inv.btn_OpenItem.IsEnabled, "the inventory offers no Use for the booster");
        Host.Click(Inv.btn_OpenItem);
        Assert.False(Inv.IsOpen);
    }

    // ---------------------------------------------------------------- claim

    [Fact]
    public void A_claim_moves_only_the_free_room_on_the_servers_success_and_the_burst_is_only_the_show()
    {
        // Five stored, room for three: the server's own farm says the same.
        EnterFarm(cap => $$"""{ "Energy": {{cap - 3}}, "Buildings": [ { "Id": "bp-2", "Energy": 5 } ] }""");
        int cap = Cap;
        Assert.Equal(ServerCap(), cap);
        Assert.Equal(cap - 3, Player.breedingPoints);
        var placed = OpenPen("bp-2");
        var pen = placed.Info!;
        Assert.Equal(("5 / 12", true), (View.lbl_Points!.Text, View.btn_Claim!.IsEnabled));
        var header = (FarmViewHeader)FarmAppView.Instance!.headerView!;

        PressAndAwaitReply(View.btn_Claim!, FarmControllerBreedingPen.ClaimWait);

        // On the reply, with the burst still on its way: the points have moved and everything shows it.
        Assert.True(Boom.boom is { Running: > 0 }, "no burst flies to the header");
        Assert.Equal((2, cap), (pen.energy, Player.breedingPoints));
        Assert.Equal("2 / 12", View.lbl_Points.Text);
        Assert.Contains($"]{cap}[-]", header.breedingPoints!.Text);
        Assert.True(placed.Notification!.GameObject.ActiveSelf, "the pen still holds points, so its bubble stays");
        Assert.Equal(Sound(a => a.claimBP), LastSound);
        Assert.Equal((2, cap), (ServerPenEnergy("bp-2"), ServerFarm().GetProperty("Energy").GetInt32()));

        // The burst lands and changes nothing more; a panel closed under it loses nothing either.
        FarmAppController.Instance!.HeaderBackButton();
        start!.Expect(() => Boom.boom is { Running: 0 }, "the burst never landed", 5);
        Assert.Equal((2, cap), (pen.energy, Player.breedingPoints));
    }

    [Fact]
    public void A_claim_is_refused_before_any_request_without_points_or_room_and_a_server_refusal_changes_nothing()
    {
        EnterFarm(cap => $$"""{ "Energy": {{cap}}, "Buildings": [ { "Id": "bp-2", "Energy": 0 }, { "Id": "bp-3", "Energy": 4 } ] }""");
        int cap = Cap;
        server.ClearFarmRequests();

        // An empty pen: the button is off, and the claim itself says why.
        OpenPen("bp-2");
        Assert.False(View.btn_Claim!.IsEnabled);
        Controller.ListenerOnClickAddPoints(null, View.btn_Claim.Transform);
        Assert.Equal((FarmControllerBreedingPen.Failed, FarmControllerBreedingPen.NothingToClaim), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Equal(Sound(a => a.noClaim), LastSound);
        Host.Click(Dialog.btnConfirm!);

        // A full stock.
        OpenPen("bp-3");
        Host.Click(View.btn_Claim!);
        Assert.False(Waiting);
        Assert.Equal((FarmControllerBreedingPen.Failed, FarmControllerBreedingPen.StockFull), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Equal(Sound(a => a.noClaim), LastSound);
        Host.Click(Dialog.btnConfirm!);
        Assert.Equal(0, FarmRequests("/api/v1/farm/add-energy"));

        // Room again on the client, but the server's pen was emptied meanwhile: its refusal shows, nothing moves.
        Player.AddBreedingPoints(-10);
        SetFarm("""{ "Buildings": [ { "Id": "bp-3", "Energy": 0 } ] }""");
        var pen = Controller.Pen!;
        PressAndAwaitReply(View.btn_Claim!, FarmControllerBreedingPen.ClaimWait);
        Assert.Equal(("Error", "No breeding points to claim."), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Equal((4, cap - 10, "4 / 12"), (pen.energy, Player.breedingPoints, View.lbl_Points!.Text));
        Assert.False(Boom.boom is { Running: > 0 }, "a refused claim flies no burst");
    }

    [Fact]
    public void The_countdown_runs_on_the_farm_clock_and_the_point_that_fills_the_pen_reads_full()
    {
        EnterFarm(_ => """{ "Buildings": [ { "Id": "bp-3", "Energy": 11 } ] }""");
        var pen = OpenPen("bp-3").Info!;
        Assert.Equal(("11 / 12", FarmPanelSprites.NoState), (View.lbl_Points!.Text, View.spr_BuildingState!.SpriteName));
        Host.RunFor(2, 0.25);
        Assert.Equal(FUtility.SecondsToTimeSpan(pen.currentTime, false), View.lbl_Countdown!.Text);
        Assert.InRange(View.bar_Countdown!.Value, 0.001f, 0.999f);

        Host.RunFor(pen.currentTime + 1.5, 0.25);
        Assert.Equal(("12 / 12", FarmViewBreedingPen.Full, 1f), (View.lbl_Points.Text, View.lbl_Countdown.Text, View.bar_Countdown.Value));
        Assert.Equal(FarmPanelSprites.BreedingPenReady, View.spr_BuildingState.SpriteName);
        Assert.True(View.btn_Claim!.IsEnabled);
    }

    // ---------------------------------------------------------------- boosters

    [Fact]
    public void A_special_booster_adds_the_pens_whole_stock_past_the_cap_and_leaves_the_pen()
    {
        EnterFarm(cap => $$"""{ "Energy": {{cap - 1}} }""");
        int cap = Cap;
        var pen = OpenPen("bp-3").Info!;
        Assert.False(View.btn_UseBooster!.IsEnabled);

        ChooseBooster("PEN_BOOSTER_SPC");
        Assert.Equal(("Pen Filler", "-"), (View.lbl_BoosterName!.Text, View.lbl_BoosterDuration!.Text));
        Assert.True(View.btn_UseBooster.IsEnabled);
        Assert.Equal(1, Held("PEN_BOOSTER_SPC"));    // chosen, not yet used

        PressAndAwaitReply(View.btn_UseBooster, FarmControllerBreedingPen.BoostWait);
        Assert.Equal(cap - 1 + pen.maxEnergy, Player.breedingPoints);
        Assert.Equal(cap - 1 + pen.maxEnergy, ServerFarm().GetProperty("Energy").GetInt32());
        Assert.False(pen.HasBooster);
        Assert.Equal((FarmViewBreedingPen.NoBooster, FarmPanelSprites.Equip, false),
            (View.lbl_BoosterName.Text, View.spr_Booster!.SpriteName, View.btn_UseBooster.IsEnabled));
        Assert.Equal((0, 0), (Held("PEN_BOOSTER_SPC"), ServerStock("PEN_BOOSTER_SPC")));

        // Another filler on a full stock is refused on the client.
        GameData.Instance!.PlayerInventory.First(s => s.Code == "PEN_BOOSTER_STD").Type = "Special";
        ChooseBooster("PEN_BOOSTER_STD");
        Host.Click(View.btn_UseBooster);
        Assert.False(Waiting);
        Assert.Equal((FarmControllerBreedingPen.Failed, FarmControllerBreedingPen.SpecialStockFull), (Dialog.header!.Text, Dialog.message!.Text));
    }

    [Fact]
    public void A_standard_booster_boosts_for_its_minutes_and_only_its_own_stack_loses_one_and_only_on_success()
    {
        EnterFarm();
        var pen = OpenPen("bp-3").Info!;
        Assert.Equal((FarmViewBreedingPen.NoBooster, FarmViewBreedingPen.NoDuration, "10"),
            (View.lbl_BoosterName!.Text, View.lbl_BoosterDuration!.Text, View.lbl_Rate!.Text));
        // Ninety minutes: the hours shown round down.
        GameData.Instance!.PlayerInventory.First(s => s.Code == "PEN_BOOSTER_STD").FarmValue = "90";
        ChooseBooster("PEN_BOOSTER_STD");
        Assert.Equal(("Pen Booster", "1 Hrs"), (View.lbl_BoosterName.Text, View.lbl_BoosterDuration.Text));

        // Before using it the player moves to the other pen and chooses the filler there: the inventory's last used
        // stack is now another one than the booster waiting on the first pen.
        var list = (FarmViewBuildingList)FarmAppView.Instance!.buildingList!;
        Host.Click(list.Thumbnails.Single(t => t.Target!.Data!.id == "bp-2").button!);
        ChooseBooster("PEN_BOOSTER_SPC");
        Host.Click(list.Thumbnails.Single(t => t.Target!.Data!.id == "bp-3").button!);
        Assert.Same(pen, Controller.Pen);
        Assert.True(View.btn_UseBooster!.IsEnabled, "the booster chosen earlier still waits on the pen");

        // Refused first (the server has the pen boosted already): nothing is taken, nothing boosted.
        SetFarm("""{ "Buildings": [ { "Id": "bp-3", "BoostSeconds": 600 } ] }""");
        PressAndAwaitReply(View.btn_UseBooster!, FarmControllerBreedingPen.BoostWait);
        Assert.Equal((FarmControllerBreedingPen.Failed, "This pen is already boosted"), (Dialog.header!.Text, Dialog.message!.Text));
        Host.Click(Dialog.btnConfirm!);
        Assert.False(pen.IsBoosted);
        Assert.Equal((3, 1, 3), (Held("PEN_BOOSTER_STD"), Held("PEN_BOOSTER_SPC"), ServerStock("PEN_BOOSTER_STD")));
        SetFarm("""{ "Buildings": [ { "Id": "bp-3", "BoostSeconds": 0 } ] }""");

        var now = FGameData.gameInfo!.Time;
        PressAndAwaitReply(View.btn_UseBooster!, FarmControllerBreedingPen.BoostWait);
        Assert.True(pen.IsBoosted);
        double ends = (FUtility.ParseGeneral(pen.boostEnd) - now).TotalSeconds;
        Assert.InRange(ends, 5400 - 2, 5400 + 2);
        Assert.Equal((2, 1), (Held("PEN_BOOSTER_STD"), Held("PEN_BOOSTER_SPC")));
        Assert.Equal((2, 1), (ServerStock("PEN_BOOSTER_STD"), ServerStock("PEN_BOOSTER_SPC")));
        Assert.Equal(("5", FarmPanelSprites.Boost, false), (View.lbl_Rate.Text, View.spr_BuffState!.SpriteName, View.btn_UseBooster!.IsEnabled));
        start!.Expect(() => View.lbl_BoosterDuration.Text.StartsWith("01:29:", StringComparison.Ordinal),
            $"the boost's countdown reads {View.lbl_BoosterDuration.Text}", 5);

        // Another booster chosen wakes the button again.
        ChooseBooster("PEN_BOOSTER_STD");
        Assert.True(View.btn_UseBooster.IsEnabled);
    }

    [Fact]
    public void A_booster_value_that_is_no_number_shows_nothing_new_and_boosts_for_no_time()
    {
        EnterFarm();
        var pen = OpenPen("bp-3").Info!;
        GameData.Instance!.PlayerInventory.First(s => s.Code == "PEN_BOOSTER_STD").FarmValue = "two hours";
        ChooseBooster("PEN_BOOSTER_STD");
        Assert.Equal((FarmViewBreedingPen.NoBooster, FarmViewBreedingPen.NoDuration, FarmPanelSprites.Equip),
            (View.lbl_BoosterName!.Text, View.lbl_BoosterDuration!.Text, View.spr_Booster!.SpriteName));
        Assert.True(View.btn_UseBooster!.IsEnabled, "the chosen stack is on the pen all the same");

        PressAndAwaitReply(View.btn_UseBooster, FarmControllerBreedingPen.BoostWait);
        Assert.False(pen.IsBoosted);
        Assert.Equal(("10", false, 2), (View.lbl_Rate!.Text, View.btn_UseBooster.IsEnabled, Held("PEN_BOOSTER_STD")));
    }

    // ---------------------------------------------------------------- in the window

    /// <summary>The panel over the farm in a real window: a pen with points before its claim, and the burst on its way after it.</summary>
    [WindowTheory]
    [InlineData("before-claim")]
    [InlineData("after-claim")]
    public void The_panel_is_drawn_over_the_farm_before_and_after_a_claim(string stage)
    {
        string shot = Path.Combine(DevServer.FindRepoRoot(), "artifacts", "screens", $"farm-breeding-pen-{stage}.png");
        EnterFarm(cap => $$"""{ "Energy": {{cap - 20}}, "Buildings": [ { "Id": "bp-3", "Energy": 7, "BoostSeconds": 3000 } ] }""");
        OpenPen("bp-3");
        if (stage == "after-claim")
        {
            PressAndAwaitReply(View.btn_Claim!, FarmControllerBreedingPen.ClaimWait);
            Assert.Equal("0 / 12", View.lbl_Points!.Text);
            // The window draws the host's clock as it stands: the burst is caught scattered and on its way in.
            Host.RunFor(0.4, 1 / 60.0);
            Assert.True(Boom.boom is { Running: > 0 }, "the burst landed before the picture");
        }
        var points = Shots.Of(View.lbl_Points!);
        var claim = Shots.Widget(View.btn_Claim!.GetComponent<Box>()!, "the claim button");
        var window = new WindowHost(Host.Runtime, "farm-breeding-pen");
        Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
        Shots.AssertDrawn(shot, points);
        Shots.AssertDrawn(shot, claim);
    }

    // ---------------------------------------------------------------- moving between pens

    [Fact]
    public void The_building_list_moves_the_panel_to_the_other_pen_with_its_bubble_and_one_set_of_timers()
    {
        EnterFarm(_ => """{ "Buildings": [ { "Id": "bp-2", "Energy": 0 }, { "Id": "bp-3", "Energy": 4 } ] }""");
        var first = OpenPen("bp-3");
        int running = StaticTaskRunner.runner!.Running;
        var list = (FarmViewBuildingList)FarmAppView.Instance!.buildingList!;
        var other = list.Thumbnails.Single(t => t.Target!.Data!.id == "bp-2");

        Host.Click(other.button!);

        var second = Controller.BreedingPenModel!;
        Assert.Equal("bp-2", second.Data!.id);
        Assert.Equal("0 / 12", View.lbl_Points!.Text);
        Assert.False(View.btn_Claim!.IsEnabled);
        Assert.False(first.Notification!.GameObject.ActiveSelf, "the pen left keeps no bubble");
        Assert.Equal("bp-2", list.Current!.Target!.Data!.id);
        Assert.Equal(running, StaticTaskRunner.runner.Running);    // the first pen's timer stopped, the second's runs

        // A point made in the first pen no longer reaches the panel.
        first.Info!.UseEnergy(1);
        Assert.Equal("0 / 12", View.lbl_Points.Text);
        FarmAppController.Instance!.HeaderBackButton();
        Assert.Equal(running - 1, StaticTaskRunner.runner.Running);
    }
}
