using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;

namespace Integration.Tests;

/// <summary>
/// The brooder panel's info screen after a real start (sign-in, the main menu's Farm card, a tap on the seed brooder
/// br-6) against the devserver's farm, whose brooder the admin path sets: the two status sprites, the bloodline list
/// with its selection and the growing bloodline's countdown, choosing the bloodline that grows, the feed block and
/// the growth block.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmBrooderInfoScreenTests(DevServer server) : IDisposable
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    RealStart? start;
    HeadlessHost Host => start!.Host;
    static SOFarmAppraisal Model => FarmRepository.Instance!.server!.appraisal;
    static FarmViewBrooder View => (FarmViewBrooder)FarmAppView.Instance!.appraisalView!;
    static FarmControllerAppraisal Controller => (FarmControllerAppraisal)FarmAppController.Instance!.appraisal!.controllerReference!;
    static FarmBrooderBloodlineUI List => View.brooderInfo!.bloodline!;
    static FarmBrooderFeedUI Feed => View.brooderInfo!.feed!;
    static FarmBrooderGrowthUI Growth => View.growth!;
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;

    public void Dispose()
    {
        FarmRoad.Leave(start);
        server.Reset();
    }

    // ---------------------------------------------------------------- rig

    void Admin(string pathAndQuery, string json = "")
    {
        using var r = http.PostAsync(server.ApiBase + pathAndQuery, new StringContent(json, Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    void SetBrooder(string brooder) => Admin("/__dev/farm?username=tester", $$"""{ "Brooder": {{brooder}} }""");

    string ServerSelectedBloodline()
    {
        var farm = System.Text.Json.JsonDocument.Parse(http.GetStringAsync(server.ApiBase + "/__dev/farm?username=tester").GetAwaiter().GetResult());
        return farm.RootElement.GetProperty("Data").GetProperty("Brooder").GetProperty("SelectedBloodlineId").GetString() ?? "";
    }

    /// <summary>Gives the brooder <paramref name="brooder"/>, runs the farm clock on, enters the farm and taps br-6.</summary>
    void OpenBrooder(string brooder, int clockSeconds = 0)
    {
        TapBrooder(brooder, clockSeconds);
        start!.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.Appraisal && !Waiting && View.brooderInfo!.IsShowing,
            "the brooder's info screen never opened");
        Host.Frames(2);
    }

    void TapBrooder(string brooder, int clockSeconds)
    {
        start = FarmRoad.Enter(server, () =>
        {
            SetBrooder(brooder);
            if (clockSeconds > 0) Admin($"/__dev/farm-clock?seconds={clockSeconds}");
        });
        FarmComponentManager.Instance!.farmData.farmObjects!.brooders.Single(b => b.Data!.id == "br-6").OnClick();
    }

    static bool Waiting => FarmRoad.WaitScreenShown;

    static string Text(Label? l) => l?.Text ?? "";

    static bool Shown(Component? c) => c != null && c.IsAlive() && c.GameObject.ActiveInHierarchy;

    static FarmBrooderBloodlineThumbnail Thumb(string bloodlineId) => List._bloodlineThumbnails.Single(t => t._bloodlineId == bloodlineId);

    const string Fed = "\"Feeds\": 5";

    // ---------------------------------------------------------------- status sprites

    /// <summary>The brooder's state and its feed state for what it holds, its feed and how long ago the feed ran out.</summary>
    public static TheoryData<string, string, int, string, string> States => new()
    {
        // Ready hatchlings to appraise; growing ones alone show no state.
        { """[{ "BloodlineId": "bl-1", "Ready": 5, "Pending": 10 }]""", Fed, 0, FarmPanelSprites.BrooderReady, FarmPanelSprites.NoState },
        { """[{ "BloodlineId": "bl-1", "Ready": 0, "Pending": 10 }]""", Fed, 0, FarmPanelSprites.NoState, FarmPanelSprites.NoState },
        { "[]", Fed, 0, FarmPanelSprites.BrooderEmpty, FarmPanelSprites.NoState },
        // Without feed: hungry, and critical from 12 hours after it ran out.
        { """[{ "BloodlineId": "bl-1", "Ready": 0, "Pending": 10 }]""", "\"Feeds\": 0", 11 * 3600, FarmPanelSprites.NoState, FarmPanelSprites.CautionHungry },
        { """[{ "BloodlineId": "bl-1", "Ready": 0, "Pending": 10 }]""", "\"Feeds\": 0", 13 * 3600, FarmPanelSprites.NoState, FarmPanelSprites.CriticalHungry },
        // An empty brooder after deaths shows them, fed or not.
        { """[{ "BloodlineId": "bl-1", "Ready": 0, "Pending": 0, "Death": 3 }]""", "\"Feeds\": 0", 0, FarmPanelSprites.BrooderEmpty, FarmPanelSprites.Dead },
        { """[{ "BloodlineId": "bl-1", "Ready": 0, "Pending": 0, "Death": 3 }]""", Fed, 0, FarmPanelSprites.BrooderEmpty, FarmPanelSprites.Dead },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_status_sprites_show_what_the_brooder_holds_and_how_hungry_it_is(string batches, string feed, int clock, string building, string buff)
    {
        OpenBrooder($$"""{ "Batches": {{batches}}, {{feed}} }""", clock);
        Assert.Equal((building, buff), (View._buildingState!.SpriteName, View._buffState!.SpriteName));
        Assert.Equal(FarmPanelArt.AtlasName, View._buffState.Atlas);
    }

    [Fact]
    public void Feed_running_out_under_the_open_panel_turns_it_hungry()
    {
        // A few seconds of feed at the server's rate of one unit an hour.
        OpenBrooder($$"""{ "Batches": [{ "BloodlineId": "bl-1", "Ready": 0, "Pending": 10 }], "Feeds": 0.003 }""");
        Assert.Equal(FarmPanelSprites.NoState, View._buffState!.SpriteName);
        start!.Expect(() => View._buffState.SpriteName == FarmPanelSprites.CautionHungry, "the feed never ran out", 30);
        Assert.Equal(FarmBrooderFeedUI.NoFeedText, Text(Feed._amount));
        Assert.Equal((FarmBrooderFeedUI.NoValue, FarmBrooderFeedUI.NoValue), (Text(Feed._rate), Text(Feed._expiry)));
    }

    // ---------------------------------------------------------------- the bloodline list

    [Fact]
    public void The_list_holds_each_bloodline_with_hatchlings_and_the_growing_one_is_selected_with_its_countdown()
    {
        // bl-2 has only ready hatchlings: nothing of it can grow, so it offers no set button.
        OpenBrooder($$"""
            { "SelectedBloodlineId": "bl-1", {{Fed}}, "Batches": [
              { "BloodlineId": "bl-1", "Ready": 5, "Pending": 10 }, { "BloodlineId": "bl-2", "Ready": 3, "Pending": 0 },
              { "BloodlineId": "bl-1", "Ready": 1, "Pending": 0 } ] }
            """);
        Assert.Equal(["bl-1", "bl-2"], List._bloodlineThumbnails.Select(t => t._bloodlineId));
        Assert.False(Shown(List._NoHatchlings!.GetComponent<Widget>()));
        // The portraits are the breeds' even before any bloodline was selected.
        Assert.Equal([FarmRoosterUI.Portrait("Kelso"), FarmRoosterUI.Portrait("Sweater")],
            List._bloodlineThumbnails.Select(t => t.bloodlineImage!.SpriteName));

        var growing = Thumb("bl-1");
        Assert.Same(growing, List.selectedThumbnail);
        Assert.Equal((true, true, 1.2f), (growing._selected, growing._set, growing.Transform.LocalScale.X));
        Assert.True(Shown(growing.bloodlineTimer) && Shown(growing.bloodlineRadialTimer) && Shown(growing.thumbnailBorder));
        Assert.False(Shown(growing.setButton));
        Assert.Equal(("Kelso", "10", "6"), (Text(List._bloodlineName), Text(List._queued), Text(List._ready)));
        Assert.Equal("bl-1", Controller.SelectedBloodline!.bloodlineId);
        Assert.True(List._selection!.IsEnabled);

        // The countdown runs each farm second on the growing thumbnail, the pie the share of one hatchling's time left.
        string before = Text(growing.bloodlineTimer);
        Host.RunFor(2.5, 0.25);
        Assert.NotEqual(before, Text(growing.bloodlineTimer));
        Assert.Equal(FarmBrooderBloodlineThumbnail.TimerText(Model.currentTime), Text(growing.bloodlineTimer));
        Assert.Equal(Model.currentTime / Model.boostedRate, growing.bloodlineRadialTimer!.FillAmount, 3);

        // A tap on the other one: it alone is large, the counts are its own, and the countdown stays with the growing one.
        Host.Click(Thumb("bl-2"));
        var other = Thumb("bl-2");
        Assert.Same(other, List.selectedThumbnail);
        Assert.Equal((1.2f, 1f), (other.Transform.LocalScale.X, growing.Transform.LocalScale.X));
        Assert.Equal(("Sweater", "0", "3"), (Text(List._bloodlineName), Text(List._queued), Text(List._ready)));
        Assert.Equal("bl-2", Controller.SelectedBloodline!.bloodlineId);
        Assert.False(Shown(other.setButton));
        Assert.False(Shown(other.bloodlineTimer));
        before = Text(growing.bloodlineTimer);
        Host.RunFor(2.5, 0.25);
        Assert.NotEqual(before, Text(growing.bloodlineTimer));
        Assert.Equal("", Text(other.bloodlineTimer));
    }

    [Fact]
    public void Back_from_the_receipt_the_list_is_rebuilt_and_the_growing_bloodlines_counts_follow_its_ready_hatchlings()
    {
        // An appraisal left open: the panel opens on its result, over an info screen that was built and closed again.
        TapBrooder($$"""
            { "SelectedBloodlineId": "bl-1", {{Fed}}, "Session": { "s0": 1, "s1": 0, "s2": 0, "s3": 0, "s4": 0, "s5": 0, "hen": 1 },
              "Batches": [ { "BloodlineId": "bl-1", "Ready": 5, "Pending": 10 }, { "BloodlineId": "bl-2", "Ready": 3, "Pending": 0 } ] }
            """, 585);
        var result = View.selectionResult!;
        start!.Expect(() => result.IsShowing && !Waiting, "the open appraisal's result never showed");
        Assert.False(View.brooderInfo!.IsShowing);
        var first = List._bloodlineThumbnails.ToList();
        string frozen = Text(first.Single(t => t._set).bloodlineTimer);

        // Closed, the list follows nothing: the countdown of the growing thumbnail stands.
        Host.RunFor(2.5, 0.25);
        Assert.Equal(frozen, Text(first.Single(t => t._set).bloodlineTimer));

        Host.Click(result._claim!);
        var receipt = View._brooderReceipt!;
        start!.Expect(() => receipt.IsShowing && !Waiting, "the receipt never opened", 15);
        Host.Click(receipt._confirm!);
        start!.Expect(() => View.brooderInfo!.IsShowing && !receipt.IsShowing && !Waiting, "the info screen never came back", 15);
        Host.Frames(2);

        // New thumbnails, the marks again from the model; the old ones are gone.
        Assert.All(first, t => Assert.False(t.IsAlive()));
        Assert.Equal(["bl-1", "bl-2"], List._bloodlineThumbnails.Select(t => t._bloodlineId));
        var growing = Thumb("bl-1");
        Assert.Same(growing, List.selectedThumbnail);
        Assert.True(growing._set && growing._selected);
        Assert.Equal(("10", "5"), (Text(List._queued), Text(List._ready)));

        // The growing bloodline is on show: its next ready hatchling moves one from queued to ready in its counts.
        start.Expect(() => Text(Growth._readyHatchlings) == "9", "no hatchling became ready", 30);
        Assert.Equal(("Kelso", "9", "6"), (Text(List._bloodlineName), Text(List._queued), Text(List._ready)));
        Host.RunFor(1.5, 0.25);
        Assert.Matches(@"^(09:5\d|10:00)$", Text(growing.bloodlineTimer));
    }

    [Fact]
    public void An_empty_brooder_shows_its_marker_and_dashes_and_its_bars_stay_empty()
    {
        OpenBrooder($$"""{ "Batches": [], {{Fed}} }""");
        Assert.Empty(List._bloodlineThumbnails);
        Assert.True(Shown(List._NoHatchlings!.GetComponent<Widget>()));
        Assert.Equal(("", "-", "-"), (Text(List._bloodlineName), Text(List._queued), Text(List._ready)));
        Assert.False(List._selection!.IsEnabled);
        // Feed is there, but nothing eats it.
        Assert.Equal(("5", "-", "-"), (Text(Feed._amount), Text(Feed._rate), Text(Feed._expiry)));
        Assert.Equal(FarmBrooderGrowthUI.SpaceColour + "0" + FarmBrooderGrowthUI.RestColour + "/" + Model.capacity, Text(Growth._brooderSpace));
        Assert.Equal(("0", FarmBrooderGrowthUI.NoPending), (Text(Growth._readyHatchlings), Text(Growth._timeToComplete)));
        Assert.Equal((0f, 0f), (Growth._totalHatchlings!.Value, Growth._hatchlingGrowth!.Value));
    }

    [Fact]
    public void The_total_bar_without_capacity_is_empty_not_full()
    {
        OpenBrooder($$"""{ "Batches": [{ "BloodlineId": "bl-1", "Ready": 5, "Pending": 10 }], {{Fed}} }""");
        Assert.Equal(15f / Model.capacity, Growth._totalHatchlings!.Value, 4);
        Assert.Equal(5f / 15, Growth._hatchlingGrowth!.Value, 4);

        // The info screen opens again (as after a receipt) over a model that has lost its capacity.
        Model.capacity = 0;
        View.CloseBrooderInfo();
        View.OpenBrooderInfo();
        Assert.Equal(0f, Growth._totalHatchlings.Value);
        Assert.Equal(FarmBrooderGrowthUI.SpaceColour + "15" + FarmBrooderGrowthUI.RestColour + "/0", Text(Growth._brooderSpace));
    }

    // ---------------------------------------------------------------- choosing the growing bloodline

    [Fact]
    public void The_set_button_moves_the_growing_mark_only_when_the_server_accepts()
    {
        OpenBrooder($$"""
            { "SelectedBloodlineId": "bl-1", {{Fed}}, "Batches": [
              { "BloodlineId": "bl-1", "Ready": 2, "Pending": 10 }, { "BloodlineId": "bl-2", "Ready": 1, "Pending": 4 } ] }
            """);
        var first = Thumb("bl-1");
        var second = Thumb("bl-2");
        Host.Click(second);
        Assert.True(Shown(second.setButton), "a bloodline with queued hatchlings offers to grow");

        // Refused: the server no longer knows the bloodline. Its message shows and the mark stays where it was.
        Admin("/__dev/farm?username=tester", """{ "Bloodlines": [] }""");
        Host.Click(second.setButton!);
        start!.Expect(() => !Waiting && DialogBox.IsOpen, "no dialog after the refused choice", 15);
        Assert.Equal(("Action Failed", "You do not own this bloodline"), (Dialog.header!.Text, Dialog.message!.Text));
        Host.Click(Dialog.btnConfirm!);
        Assert.Equal((true, false), (first._set, second._set));
        Assert.Equal("bl-1", Model.yieldData.selectedBloodline);
        Assert.True(Shown(first.bloodlineTimer));
        Assert.False(Shown(second.bloodlineTimer));

        // Accepted: the mark moves to it, its set button goes, and its countdown runs.
        Admin("/__dev/farm?username=tester", """{ "Bloodlines": [{ "Id": "bl-1", "BreedId": "sb-08" }, { "Id": "bl-2", "BreedId": "sb-05" }] }""");
        Host.Click(second.setButton!);
        start.Expect(() => !Waiting && second._set, "the mark never moved", 15);
        Assert.False(DialogBox.IsOpen);
        Assert.Equal((false, true, false), (first._set, second._set, second._selected));
        Assert.True(Shown(second.bloodlineTimer) && Shown(second.thumbnailBorder));
        Assert.False(Shown(first.bloodlineTimer) || Shown(first.thumbnailBorder) || Shown(second.setButton));
        Assert.Equal(("bl-2", "bl-2"), (Model.yieldData.selectedBloodline, ServerSelectedBloodline()));
        Host.RunFor(2.5, 0.25);
        Assert.Matches(@"^\d\d:\d\d$", Text(second.bloodlineTimer));
    }

    [Fact]
    public void A_bloodline_set_to_grow_after_the_growing_one_has_nothing_queued_starts_its_countdown()
    {
        // bl-1's last queued hatchling is ten seconds from ready; bl-2 waits with four.
        OpenBrooder($$"""
            { "SelectedBloodlineId": "bl-1", {{Fed}}, "Batches": [
              { "BloodlineId": "bl-1", "Ready": 0, "Pending": 1 }, { "BloodlineId": "bl-2", "Ready": 0, "Pending": 4 } ] }
            """, 590);
        start!.Expect(() => Text(Thumb("bl-1").bloodlineTimer) == FarmBrooderBloodlineThumbnail.ReadyText && Text(Growth._readyHatchlings) == "1",
            "bl-1's last hatchling never became ready", 30);

        var second = Thumb("bl-2");
        Host.Click(second);
        Host.Click(second.setButton!);
        start.Expect(() => !Waiting && second._set, "the mark never moved", 15);
        Host.RunFor(2.5, 0.25);
        string timer = Text(second.bloodlineTimer), left = Text(Growth._timeToComplete);
        Assert.Matches(@"^\d\d:\d\d$", timer);
        Host.RunFor(2.5, 0.25);
        Assert.NotEqual(timer, Text(second.bloodlineTimer));
        Assert.NotEqual(left, Text(Growth._timeToComplete));
    }

    // ---------------------------------------------------------------- feed and growth

    [Theory]
    [InlineData(70000, "Item_Feed")]
    [InlineData(70000.1, FarmBrooderArt.PremiumFeed)]
    public void The_feed_picture_is_the_premium_feed_only_above_seventy_thousand(double feeds, string sprite)
    {
        OpenBrooder($$"""{ "Batches": [{ "BloodlineId": "bl-1", "Ready": 0, "Pending": 10 }], "Feeds": {{feeds.ToString(CultureInfo.InvariantCulture)}} }""");
        Assert.Equal(sprite, Feed._feedImage!.SpriteName);
        Assert.False(Shown(Feed._noFeed));
        // Rate and expiry while hatchlings eat: the rate directly followed by its unit, the expiry as month, day and time.
        Assert.Equal(Model.feedData.feed.Rate.ToString(CultureInfo.InvariantCulture) + "FP / Sec", Text(Feed._rate));
        Assert.Matches(@"^[A-Z][a-z]{2} \d{1,2} @ \d\d:\d\d:\d\d [AP]M$", Text(Feed._expiry));
    }

    [Fact]
    public void Feed_used_from_the_feed_button_redraws_the_block_and_ends_the_hunger()
    {
        OpenBrooder("""{ "Batches": [{ "BloodlineId": "bl-1", "Ready": 0, "Pending": 10 }], "Feeds": 0 }""");
        Assert.Equal((FarmPanelSprites.CautionHungry, "No Feed"), (View._buffState!.SpriteName, Text(Feed._amount)));
        int held = GameData.Instance!.ReturnQtyOfItem("FEED01");

        var inv = GlobalUIManager.Instance!.InventoryMng!.view!;
        Host.Click(Feed._selectFeed!);
        start!.Expect(() => inv.IsOpen && inv.Slots.Count > 0, "the inventory never opened on the brooder feeds");
        Assert.All(inv.Slots, s => Assert.Equal("Brooder Feed", s.inventory!.CodeGroup));
        Host.Click(inv.Slots.First(s => s.inventory!.Code == "FEED01"));
        Host.Click(inv.btn_OpenItem!);
        start.Expect(() => !Waiting && View._buffState.SpriteName == FarmPanelSprites.NoState, "the feed never reached the brooder", 15);

        // Ten hours of feed at one unit an hour, eaten while the hatchlings grow.
        Assert.InRange(float.Parse(Text(Feed._amount), CultureInfo.InvariantCulture), 9.9f, 10f);
        Assert.NotEqual(FarmBrooderFeedUI.NoValue, Text(Feed._rate));
        Assert.NotEqual(FarmBrooderFeedUI.NoValue, Text(Feed._expiry));
        Assert.Equal(held - 1, GameData.Instance.ReturnQtyOfItem("FEED01"));
        float next = Model.currentTime;
        Host.RunFor(2.5, 0.25);
        // Each second eats from it, shown with two decimals, and the hatchlings that stood still while it was hungry grow again.
        Assert.Matches(@"^\d+\.\d\d$", Text(Feed._amount));
        Assert.InRange(Model.currentTime, next - 3, next - 1);
    }

    [Fact]
    public void The_growth_block_follows_each_second_and_each_ready_hatchling()
    {
        // Ten seconds short of bl-1's next hatchling when the panel opens; bl-2 has ready ones only.
        OpenBrooder($$"""
            { "SelectedBloodlineId": "bl-1", {{Fed}}, "Batches": [
              { "BloodlineId": "bl-1", "Ready": 5, "Pending": 10 }, { "BloodlineId": "bl-2", "Ready": 3, "Pending": 0 } ] }
            """, 590);
        int cap = Model.capacity;
        Assert.Equal(FarmBrooderGrowthUI.SpaceColour + "18" + FarmBrooderGrowthUI.RestColour + "/" + cap, Text(Growth._brooderSpace));
        Assert.Equal(("8", "1 Pts/Sec"), (Text(Growth._readyHatchlings), Text(Growth._rate)));
        Assert.InRange(int.Parse(Text(Growth._timeToComplete), CultureInfo.InvariantCulture), 1, 12);
        Assert.Equal(("10", "5"), (Text(List._queued), Text(List._ready)));

        // The player looks at bl-2 while bl-1's hatchling comes: bl-2's counts stay on show.
        Host.Click(Thumb("bl-2"));
        start!.Expect(() => Text(Growth._readyHatchlings) == "9", "no hatchling became ready", 30);
        Assert.Equal(9f / 18, Growth._hatchlingGrowth!.Value, 4);
        Assert.Equal(18f / cap, Growth._totalHatchlings!.Value, 4);
        Assert.Equal(("Sweater", "0", "3"), (Text(List._bloodlineName), Text(List._queued), Text(List._ready)));
        Host.RunFor(1.5, 0.25);
        Assert.InRange(int.Parse(Text(Growth._timeToComplete), CultureInfo.InvariantCulture), 590, 600);
        Assert.Matches(@"^(09:5\d|10:00)$", Text(Thumb("bl-1").bloodlineTimer));
    }

    [Fact]
    public void An_upgrade_of_the_brooder_shows_its_new_room_at_once()
    {
        OpenBrooder($$"""{ "Batches": [{ "BloodlineId": "bl-1", "Ready": 5, "Pending": 10 }], {{Fed}} }""");
        int before = Model.capacity, crowns = FarmRepository.Instance!.server!.player.crowns;
        var inspect = (FarmViewInspectUpgrade)FarmAppView.Instance!.inspectUpgrade!;
        Assert.True(inspect.upgradeButton!.IsEnabled, "the seed farm can afford the brooder's next level");
        Host.Click(inspect.upgradeButton);
        start!.Expect(() => FarmRepository.Instance!.server!.player.crowns < crowns && !Waiting, "the brooder was never upgraded");
        Assert.True(Model.capacity > before, $"the room stayed {Model.capacity}");
        Assert.Equal(FarmBrooderGrowthUI.SpaceColour + "15" + FarmBrooderGrowthUI.RestColour + "/" + Model.capacity, Text(Growth._brooderSpace));
        Assert.Equal(15f / Model.capacity, Growth._totalHatchlings!.Value, 4);
    }
}
