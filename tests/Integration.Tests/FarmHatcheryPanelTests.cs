using System.Net.Http;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;

namespace Integration.Tests;

/// <summary>
/// The hatchery panel after a real start (sign-in, the main menu's Farm card, the farm's start against the
/// devserver's farm): its five choices and what a booster makes of them, the checks before a breeding, a breeding
/// the server accepts or refuses, the cooldown, and the road to the bloodline manager and back.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmHatcheryPanelTests(DevServer server) : IDisposable
{
    RealStart? start;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    HeadlessHost Host => start!.Host;
    static FarmAppController Router => FarmAppController.Instance!;
    static FarmStateHandler States => FarmStateHandler.Instance!;
    static SOFarmRepositoryServer Farm => FarmRepository.Instance!.server!;
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;
    static FarmViewHatchery View => (FarmViewHatchery)FarmAppView.Instance!.hatcheryView!;
    static FarmControllerHatchery Controller => (FarmControllerHatchery)Router.hatchery!.controllerReference!;

    public void Dispose()
    {
        if (start != null)
        {
            if (FarmComponentManager.Instance is { } root && root.IsAlive()) EngineObject.Destroy(root.GameObject);
            if (StaticTaskRunner.runner is { } runner && runner.IsAlive()) EngineObject.Destroy(runner.GameObject);
            Host.Step();
        }
        start?.Dispose();
        http.Dispose();
        server.Reset();
    }

    JsonElement Admin(string pathAndQuery, string? json = null)
    {
        using var r = json != null
            ? http.PostAsync(server.ApiBase + pathAndQuery, new StringContent(json, Encoding.UTF8, "application/json")).GetAwaiter().GetResult()
            : http.GetAsync(server.ApiBase + pathAndQuery).GetAwaiter().GetResult();
        var body = r.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, body);
        var root = JsonDocument.Parse(body).RootElement;
        return root.TryGetProperty("Data", out var data) ? data.Clone() : root.Clone();
    }

    void SetFarm(string json) => Admin("/__dev/farm?username=tester", json);

    int ServerQty(string code) => server.Economy().GetProperty("Inventory").EnumerateArray()
        .Where(i => i.GetProperty("Code").GetString() == code).Select(i => i.GetProperty("Qty").GetInt32()).FirstOrDefault();

    static int ClientQty(string code) => GameData.Instance!.ReturnQtyOfItem(code);

    static PlayerInventory Stack(string code) => GameData.Instance!.PlayerInventory.First(s => s.Code == code);

    /// <summary>Signs in, taps the main menu's Farm card and waits for the map to take input.</summary>
    void EnterFarm(Action? beforeSignIn = null)
    {
        start = new RealStart(server);
        beforeSignIn?.Invoke();
        start.ToMainMenu().PastCalendars();
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => FarmStateHandler.Instance is { currentState: FarmState.View } && FarmAppController.Instance != null
            && !LoadingScreen.IsOpen && Farm.player.playerName.Length > 0, "the farm's map never came up", 30);
        Host.RunFor(0.5);
    }

    /// <summary>A tap on the placed hatchery as the map takes it: the camera's focus, then the panel.</summary>
    FarmObjectHatchery Open(string id)
    {
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.hatcheries.First(h => h.Data!.id == id);
        if (States.currentState != FarmState.View) States.ChangeState(FarmState.View);
        placed.OnClick();
        start!.Expect(() => States.currentState == FarmState.Hatchery && ReferenceEquals(Controller.HatcheryModel, placed),
            $"the panel of {id} never opened");
        return placed;
    }

    static string Text(Label? l) => l?.Text ?? "";

    static (string Time, string Unit, string Cost)[] Options()
        => [.. new[] { View._option0, View._option1, View._option2, View._option3, View._option4 }
            .Select(o => (Text(o!.lblTime), Text(o.lblUnit), Text(o.lblCost)))];

    static int Selected() => View.GetSelected()!.GetId();

    void Choose(int option) => Host.Click(new[] { View._option0, View._option1, View._option2, View._option3, View._option4 }[option]!.toggle!);

    /// <summary>Presses Breed and waits for the reply's dialog.</summary>
    void BreedAndWait()
    {
        Host.Click(View.btnBreed!);
        start!.Expect(() => DialogBox.IsOpen && !FarmRoad.WaitScreenShown, "no dialog after the breeding", 10);
    }

    void CloseDialog()
    {
        Host.Click(Dialog.btnConfirm!);
        Host.Frames(2);
        Assert.False(DialogBox.IsOpen);
    }

    /// <summary>The booster card opens the inventory on the facility boosters; the stack of the code is used.</summary>
    void Use(string code)
    {
        var inventory = start!.Shell.InventoryMng!;
        Host.Click(View.btnEquipBooster!);
        start.Expect(() => inventory.view!.IsOpen && inventory.view.Slots.Count > 0, "the inventory never opened on the boosters");
        Assert.All(inventory.view!.Slots, s => Assert.Equal("Facility Booster", s.inventory?.CodeGroup));
        Host.RunFor(0.5);
        Host.Click(inventory.view.Slots.First(s => s.inventory?.Code == code));
        Host.Click(inventory.view.btn_OpenItem!);
        Assert.False(inventory.view.IsOpen);
    }

    static readonly (string, string, string)[] Plain =
        [("10", "Min", "6"), ("30", "Min", "12"), ("2", "Hrs", "36"), ("4", "Hrs", "60"), ("12", "Hrs", "144")];

    [Fact]
    public void An_idle_hatchery_shows_its_bloodline_and_five_choices_and_a_cooling_one_its_time_left()
    {
        EnterFarm();
        var idle = Open("ht-4").Info!;
        Assert.Equal(Farm.breeds.bloodlines[0].bloodlineId, idle.bloodline!.bloodlineId);
        Assert.Equal(idle.bloodline.breedName, Text(View.lblBreed));
        Assert.Equal(Plain, Options());
        Assert.Equal((0, "13-13"), (Selected(), Text(View.lblEstimate)));
        Assert.Equal(("Breed", true), (Text(View.lblCooldown), View.btnBreed!.IsEnabled));
        Assert.Equal(("No Booster", GameIcons.Equip), (Text(View.lblBooster), View.sprBooster!.SpriteName));
        Assert.Equal(FarmPanelSprites.HatcheryCooldown, View.sprState!.SpriteName);

        // The estimate follows the chosen option.
        Choose(4);
        Assert.Equal((4, "165-300"), (Selected(), Text(View.lblEstimate)));
        Choose(2);
        Assert.Equal((2, "58-75"), (Selected(), Text(View.lblEstimate)));

        // The seed's other hatchery cools down for 20 minutes: its panel counts the time left from the stored end.
        var cooling = Open("ht-5").Info!;
        Assert.InRange(cooling.currentTime, 19 * 60, 20 * 60);
        Assert.Matches(@"^00:(19|20):\d\d$", Text(View.lblCooldown));
        Assert.Equal((false, FarmPanelSprites.NoState), (View.btnBreed.IsEnabled, View.sprState.SpriteName));
        string before = Text(View.lblCooldown);
        Host.RunFor(3, 0.25);
        Assert.NotEqual(before, Text(View.lblCooldown));
    }

    /// <summary>What each booster makes of the five choices: its time, unit and cost, option 0 to 4.</summary>
    public static TheoryData<string, string, string> Boosters => new()
    {
        // Minutes from the booster replace each choice's time; an hour and more reads in hours.
        { "Standard", "5,10,30,60,120", "5 Min 6|10 Min 12|30 Min 36|1 Hrs 60|2 Hrs 144" },
        { "Standard", "90, 10, 30, 60, 720", "1 Hrs 6|10 Min 12|30 Min 36|1 Hrs 60|12 Hrs 144" },
        // A list that does not give five whole numbers boosts nothing.
        { "Standard", "5,10,30", "10 Min 6|30 Min 12|2 Hrs 36|4 Hrs 60|12 Hrs 144" },
        { "Standard", "5,ten,30,60,120", "10 Min 6|30 Min 12|2 Hrs 36|4 Hrs 60|12 Hrs 144" },
        { "Standard", "", "10 Min 6|30 Min 12|2 Hrs 36|4 Hrs 60|12 Hrs 144" },
        // Only a "Standard" booster changes the times.
        { "Special", "5,10,30,60,120", "10 Min 6|30 Min 12|2 Hrs 36|4 Hrs 60|12 Hrs 144" },
    };

    [Theory]
    [MemberData(nameof(Boosters))]
    public void A_booster_sets_the_choices_anew_and_selects_the_first_again(string type, string value, string expected)
    {
        EnterFarm();
        var h = Open("ht-4").Info!;
        Choose(3);
        h.EquipBooster(new PlayerInventory { Code = "HATCH_BOOSTER_X", Name = "Test Booster", Type = type, FarmValue = value, Qty = 1 });
        Assert.Equal(expected, string.Join("|", Options().Select(o => $"{o.Time} {o.Unit} {o.Cost}")));
        Assert.Equal(0, Selected());
        Assert.Equal("Test Booster", Text(View.lblBooster));

        // A "Special" booster makes the estimate the most hatchlings at both ends.
        Choose(4);
        Assert.Equal(type == "Special" ? "300-300" : "165-300", Text(View.lblEstimate));

        Choose(1);
        h.UnequipBooster();
        Assert.Equal(Plain, Options());
        Assert.Equal((0, "13-13", "No Booster"), (Selected(), Text(View.lblEstimate), Text(View.lblBooster)));
    }
    [Fact]
    public void Before_sending_the_brooder_room_is_checked_then_its_feed_and_exactly_enough_room_breeds()
    {
        EnterFarm();
        var h = Open("ht-4").Info!;
        var brooder = Farm.appraisal;
        int cap = brooder.capacity;
        Assert.True(cap > 13, $"the brooder holds {cap}");
        // Room for 12: the first option's 13 do not fit, and the feed is not looked at.
        var feed = brooder.feedData.feed.Feeds;
        brooder.yieldData.totalReady = 0;
        brooder.yieldData.totalQueued = cap - 12;
        brooder.feedData.feed.Feeds = 0;
        server.ClearFarmRequests();
        Host.Click(View.btnBreed!);
        Assert.True(DialogBox.IsOpen);
        Assert.Equal(("Action Failed", "Brooder capacity is not enough."), (Dialog.header!.Text, Dialog.message!.Text));
        CloseDialog();

        // Room enough, no feed: the dialog links to the brooder's panel.
        brooder.yieldData.totalQueued = cap - 13;
        Host.Click(View.btnBreed!);
        Assert.Equal(("Action Failed", "Brooder has no feed.", "Go to Brooder"), (Dialog.header!.Text, Dialog.message!.Text, Dialog.linkBtnLabel!.Text));
        Assert.DoesNotContain(server.FarmRequests(), r => r.Url.Contains("create-yield"));
        Host.Click(Dialog.btnLink!);
        start!.Expect(() => States.currentState == FarmState.Appraisal && ReferenceEquals(Router.currentController, Router.appraisal),
            $"the link did not open the brooder's panel: state {States.currentState}");
        // The brooder's panel reads its yields and feed from the server before it shows: the brooder is made
        // foodless and full-enough here again.
        start.Expect(() => !FarmRoad.WaitScreenShown && FWebRequest.pendingWebRequest == 0, "the brooder's panel never settled");
        brooder = Farm.appraisal;
        brooder.yieldData.totalReady = 0;
        brooder.yieldData.totalQueued = cap - 13;
        brooder.feedData.feed.Feeds = 0;
        Assert.False(View.GameObject.ActiveSelf, "the hatchery's panel went");
        Assert.False(DialogBox.IsOpen);

        // The brooder's panel reads its brooder from the server as it opens: the room and feed set above come back.
        start.Expect(() => FWebRequest.pendingWebRequest == 0, "the brooder's panel never finished opening");
        (brooder.yieldData.totalReady, brooder.yieldData.totalQueued, brooder.feedData.feed.Feeds) = (0, cap - 13, 0);

        // A farm whose brooder is gone from the map has nowhere to link to: the message comes alone.
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.brooders;
        var brooders = placed.ToList();
        placed.Clear();
        Open("ht-4");
        Host.Click(View.btnBreed!);
        Assert.Equal(("Action Failed", "Brooder has no feed.", false), (Dialog.header!.Text, Dialog.message!.Text, Dialog.btnLink!.GameObject.ActiveSelf));
        CloseDialog();
        Assert.Equal(FarmState.Hatchery, States.currentState);
        placed.AddRange(brooders);

        // Exactly the option's most hatchlings free, with feed: the server is asked and breeds.
        SetFarm($$"""{ "Brooder": { "Batches": [ { "BloodlineId": "bl-1", "Ready": 0, "Pending": {{cap - 13}}, "Death": 0 } ] } }""");
        brooder.feedData.feed.Feeds = feed;
        Open("ht-4");
        BreedAndWait();
        Assert.Equal(("Breeding successful", "13 hatchlings sent to Brooder."), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Single(server.FarmRequests(), r => r.Url.Contains("create-yield"));
        Assert.Equal(cap, brooder.yieldData.totalQueued);
        Assert.Equal(0, brooder.FreeSpace);
    }

    [Fact]
    public void A_breeding_shows_its_yield_runs_the_servers_cooldown_and_takes_the_points_and_the_equipped_booster_by_its_code()
    {
        EnterFarm();
        var placed = Open("ht-4");
        var h = placed.Info!;
        int std = ClientQty("HATCH_BOOSTER_STD"), spc = ClientQty("HATCH_BOOSTER_SPC");
        Assert.True(std > 0 && spc > 0, "the seed holds both hatchery boosters");

        // The quick hatch on this hatchery; then the big clutch on the other one, so the stack tapped last is not
        // the one this hatchery holds.
        Use("HATCH_BOOSTER_STD");
        Assert.Equal(("Quick Hatch", "HATCH_BOOSTER_STD"), (Text(View.lblBooster), h.booster?.Code));
        Assert.Equal(("5", "Min"), (Options()[0].Time, Options()[0].Unit));
        Assert.Equal((std, spc), (ClientQty("HATCH_BOOSTER_STD"), ClientQty("HATCH_BOOSTER_SPC")));
        Open("ht-5");
        Use("HATCH_BOOSTER_SPC");
        Open("ht-4");
        Assert.Equal("Quick Hatch", Text(View.lblBooster));

        var player = Farm.player;
        int points = player.breedingPoints, serverStd = ServerQty("HATCH_BOOSTER_STD");
        BreedAndWait();
        Assert.Equal(("Breeding successful", "13 hatchlings sent to Brooder."), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Equal(points - 6, player.breedingPoints);
        // The server took the quick hatch; the client took the same one, and left the stack tapped last alone.
        Assert.Equal(serverStd - 1, ServerQty("HATCH_BOOSTER_STD"));
        Assert.Equal((std - 1, spc), (ClientQty("HATCH_BOOSTER_STD"), ClientQty("HATCH_BOOSTER_SPC")));
        Assert.False(h.HasBooster);
        Assert.Equal(("No Booster", GameIcons.Equip), (Text(View.lblBooster), View.sprBooster!.SpriteName));
        Assert.Equal("HATCH_BOOSTER_SPC", Farm.hatcheries.GetHatchery("ht-5")!.booster?.Code);

        // The server's cooldown: the boosted first option's five minutes.
        var serverEnd = Admin("/__dev/farm?username=tester").GetProperty("Farm").GetProperty("BreedingFacility").EnumerateArray()
            .Single(x => x.GetProperty("Id").GetString() == "ht-4").GetProperty("Cooldown").GetString();
        Assert.Equal(serverEnd, h.cooldown);
        Assert.InRange(h.currentTime, 270, 300);   // the manual clock runs ahead of the server's while replies are awaited
        Assert.Matches(@"^00:0[45]:\d\d$", Text(View.lblCooldown));
        Assert.Equal((false, FarmPanelSprites.NoState), (View.btnBreed!.IsEnabled, View.sprState!.SpriteName));
        CloseDialog();

        // The cooldown ends on the farm clock; the server's ends as well, and the next breeding is taken.
        Host.RunFor(301, 0.5);
        Assert.Equal(("Breed", true, FarmPanelSprites.HatcheryCooldown), (Text(View.lblCooldown), View.btnBreed.IsEnabled, View.sprState.SpriteName));
        Admin("/__dev/farm-clock?seconds=301", "");
        BreedAndWait();
        Assert.Equal("Breeding successful", Dialog.header!.Text);
        Assert.Equal(points - 12, player.breedingPoints);
    }

    [Fact]
    public void A_refused_breeding_shows_the_servers_message_and_changes_nothing()
    {
        EnterFarm();
        var h = Open("ht-4").Info!;
        var player = Farm.player;
        var quick = Stack("HATCH_BOOSTER_STD");
        int points = player.breedingPoints, qty = ClientQty("HATCH_BOOSTER_STD"), farmEnergy = points;
        int cap = Farm.appraisal.capacity;

        // Each case makes the server's farm refuse what the client still sees as possible, then puts it back.
        var cases = new (string What, Action Make, PlayerInventory? Booster, string Message, Action Undo)[]
        {
            ("a pen booster", () => { }, Stack("PEN_BOOSTER_STD"), "This item is not a hatchery booster", () => { }),
            ("a booster the player no longer has", () => Admin("/__dev/item?username=tester&code=HATCH_BOOSTER_STD&qty=0", ""), quick,
                "You do not have this booster", () => Admin($"/__dev/item?username=tester&code=HATCH_BOOSTER_STD&qty={qty}", "")),
            ("a cooldown", () => SetFarm("""{ "Buildings": [ { "Id": "ht-4", "CooldownSeconds": 600 } ] }"""), quick,
                "The hatchery is still cooling down", () => SetFarm("""{ "Buildings": [ { "Id": "ht-4", "CooldownSeconds": 0 } ] }""")),
            ("too few points", () => SetFarm("""{ "Energy": 5 }"""), null, "Not enough breeding points",
                () => SetFarm($$"""{ "Energy": {{farmEnergy}} }""")),
            ("a full brooder", () => SetFarm($$"""{ "Brooder": { "Batches": [ { "BloodlineId": "bl-1", "Ready": {{cap}}, "Pending": 0, "Death": 0 } ] } }"""),
                quick, "Not enough space in the brooder", () => { }),
            // A reply that does not read is told as the farm's own refusal, and the panel stays as it was.
            ("a broken reply", () => server.Fault("/api/v1/farm/create-yield", "nonjson"), quick, FarmAPIHandler.UnreadableReply,
                () => server.ClearFaults()),
            ("no brooder", () => SetFarm("""{ "Buildings": [ { "Id": "br-6", "Remove": true } ] }"""), null, "Build a brooder first", () => { }),
        };
        foreach (var (what, make, booster, message, undo) in cases)
        {
            make();
            if (booster != null) h.EquipBooster(booster); else h.UnequipBooster();
            string boosterCode = h.booster?.Code ?? "";
            BreedAndWait();
            Assert.True(Dialog.header!.Text == "Action Failed" && Dialog.message!.Text.StartsWith(message, StringComparison.Ordinal),
                $"{what}: \"{Dialog.header.Text}\" / \"{Dialog.message.Text}\", not \"{message}\"");
            Assert.True(player.breedingPoints == points, $"{what}: the points moved to {player.breedingPoints}");
            Assert.True((h.booster?.Code ?? "") == boosterCode && ClientQty("HATCH_BOOSTER_STD") == qty, $"{what}: the booster changed");
            Assert.True(("Breed", true, "") == (Text(View.lblCooldown), View.btnBreed!.IsEnabled, h.cooldown), $"{what}: a cooldown started");
            CloseDialog();
            undo();
        }
    }

    [Fact]
    public void Choosing_another_bloodline_goes_to_the_bloodline_manager_and_back_brings_the_panel_again()
    {
        EnterFarm();
        Open("ht-4");
        // The building list moves the panel to the other hatchery; the road back must come to that one.
        var list = (FarmViewBuildingList)FarmAppView.Instance!.buildingList!;
        var other = list.Thumbnails.Single(t => t.Target!.Data!.id == "ht-5");
        Host.Click(other.button!);
        Assert.Equal("ht-5", Controller.HatcheryModel!.Data!.id);
        var h = Controller.HatcheryModel.Info!;
        Host.Click(View.btnSelectBloodline!);
        Assert.Equal(FarmState.BloodlineManager, States.currentState);
        Assert.Same(Router.bloodlineManager, Router.currentController);
        Assert.False(h.HasBloodline, "the hatchery waits for the manager's choice");
        Assert.False(View.GameObject.ActiveSelf);

        Host.Press(Key.Escape);
        start!.Expect(() => States.currentState == FarmState.Hatchery && ReferenceEquals(Router.currentController, Router.hatchery),
            $"back from the bloodline manager went to {States.currentState}");
        Assert.True(View.GameObject.ActiveSelf);
        Assert.Equal("ht-5", Controller.HatcheryModel!.Data!.id);
        Assert.Equal(Farm.breeds.bloodlines[0].bloodlineId, h.bloodline?.bloodlineId);
        Assert.Equal(h.bloodline!.breedName, Text(View.lblBreed));
    }
    [Fact]
    public void The_hatchery_upgrades_through_the_shared_flow_under_its_own_title()
    {
        EnterFarm();
        var placed = Open("ht-4");
        int level = placed.Data!.level, crowns = Farm.player.crowns;
        var inspect = (FarmViewInspectUpgrade)FarmAppView.Instance!.inspectUpgrade!;
        Assert.True(inspect.upgradeButton!.IsEnabled, "the seed farm can afford the hatchery's next level");
        Host.Click(inspect.upgradeButton);
        // The pop-up of an earlier farm may still read as shown: the crowns say this upgrade was answered.
        start!.Expect(() => Farm.player.crowns < crowns && UpgradePopUp.popup is { IsShown: true }, "no upgrade taken and shown");
        Assert.Equal($"Hatchery Lvl {level + 1}", Text(UpgradePopUp.popup!.buildingName));
        Assert.Equal($"Hatchery{level + 1}", placed.spriteRenderer!.SpriteName);
    }
    [Fact]
    public void A_booster_that_lists_fewer_than_five_times_shortens_nothing_on_the_panel_or_the_server()
    {
        EnterFarm(() => server.AdminPost("/__dev/item?username=tester&code=HATCH_BOOSTER_OLD&qty=1"));
        var h = Open("ht-4").Info!;
        Use("HATCH_BOOSTER_OLD");
        Assert.Equal(("Old Quick Hatch", "HATCH_BOOSTER_OLD"), (Text(View.lblBooster), h.booster?.Code));
        Assert.Equal(Plain, Options());
        BreedAndWait();
        Assert.Equal("Breeding successful", Dialog.header!.Text);
        // The first choice's plain ten minutes, as the panel showed them.
        Assert.InRange(h.currentTime, 570, 600);
        Assert.Equal(0, ClientQty("HATCH_BOOSTER_OLD"));
        Assert.Equal(0, ServerQty("HATCH_BOOSTER_OLD"));
    }
}
