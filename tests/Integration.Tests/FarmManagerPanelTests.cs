/*
 * Drives the farm's rooster manager, bloodline manager and older bloodline list in a headless
 * client that talks to a development server, and compares what the screen shows with the client's
 * data and the server's record. A test starts with Enter or EnterWithoutBloodline, which fill the
 * start field that Host and the waits read, so neither may be used earlier. Taps and key presses
 * then go through Host, while start.Expect waits for work that needs a server reply or a scene
 * change. Server state is shaped through SetFarm and one-shot faults, and Dispose takes both away
 * again because the server is shared by the tests of the collection.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.View;

namespace Integration.Tests;

/// <summary>
/// The rooster manager and the bloodline manager after a real start (sign-in, the main menu's Farm card, the farm's
/// start against the devserver's farm): what each filter lists, a tap's card and the rooster-detail fetch behind it,
/// the breeds with the owned ones first, the count and the level's limit, a new player's first bloodline, and the
/// refusals of the server's three requests.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmManagerPanelTests(DevServer server) : IDisposable
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case. The ten-second
    /// limit turns a server that does not answer into a failed test rather than a hanging run.
    /// </summary>
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Null until one of the two entry helpers has returned from its start, so Dispose may pass
    /// null on when a start throws.
    /// </summary>
    RealStart? start;
    HeadlessHost Host => start!.Host;
    /// <summary>
    /// This and the properties below look the singleton up again at each use. A static field would
    /// keep the object of the first test's start for the tests that follow.
    /// </summary>
    static SOFarmRepositoryServer Farm => FarmRepository.Instance!.server!;
    static FarmAppController Router => FarmAppController.Instance!;
    static FarmStateHandler States => FarmStateHandler.Instance!;
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;
    static FarmViewRoosterManager Roosters => (FarmViewRoosterManager)FarmAppView.Instance!.roosterManager!;
    static FarmViewBloodlineManager Bloodlines => (FarmViewBloodlineManager)FarmAppView.Instance!.bloodlineManager!;
    /// <summary>
    /// The cast gives access to GetBreed and CreateBloodline, which the tests call directly to read
    /// the choice or to get past a disabled button.
    /// </summary>
    static FarmControllerBloodlineManager BloodlineController => (FarmControllerBloodlineManager)Router.bloodlineManager!.controllerReference!;

    /// <summary>
    /// xUnit runs this after failed tests too. The client leaves the farm first, so it is not still
    /// playing against the farm data while the server is reset. Faults are cleared as well, since a
    /// one-shot refusal that no request used up would otherwise hit a later test.
    /// </summary>
    public void Dispose()
    {
        FarmRoad.Leave(start);
        server.ClearFaults();
        server.Reset();
    }

    // ---------------------------------------------------------------- rig


    string[] ServerBloodlineBreeds() => server.ServerFarm()
        .GetProperty("Bloodlines").EnumerateArray().Select(b => b.GetProperty("Name").GetString()!).ToArray();

    /// <summary>The server's record of a rooster, asked with a token of its own.</summary>
    JsonElement ServerRooster(string id) => http.GetFromJsonAsync<JsonElement>($"{server.FarmBase}api/v1/rooster-detail?roosterId={id}&token={server.Login()}")
        .GetAwaiter().GetResult().GetProperty("Data");

    /// <summary>The next reply to a farm path is a refusal carrying <paramref name="message"/>.</summary>
    void Refuse(string path, string message)
        => server.AdminPost($"/__dev/fault?path={Uri.EscapeDataString(path)}&kind=refusal&count=1&message={Uri.EscapeDataString(message)}");

    /// <summary>
    /// Matches by prefix, so a query string after the path does not matter:
    /// "/api/v1/rooster-detail" also counts a URL that goes on with "?roosterId=". A test that
    /// expects an exact count calls ClearFarmRequests just before the step it measures.
    /// </summary>
    int FarmRequests(string path) => server.FarmRequests().Count(r => r.Url.StartsWith(path, StringComparison.Ordinal));

    /// <summary>The road into the farm, up to the end of the start's last chain (the breeds and bloodlines).</summary>
    void Enter(Action? beforeFarm = null)
    {
        // The callback lets a test change the server's farm before the client loads it; a change
        // made after this call would come too late for the start's own reads.
        start = FarmRoad.Enter(server, beforeFarm);
        // Both conditions are needed. The pending count can touch zero between two chained
        // requests, and the breeds can be there while the request after them is still running.
        start.Expect(() => FWebRequest.pendingWebRequest == 0 && Farm.breeds.b.Count > 0, "the breeds and bloodlines never came");
        Host.Frames(2);
    }

    /// <summary>
    /// The road into a level-1 farm that has no bloodline, as a new player's: the map comes up, then the bloodline
    /// manager over it.
    /// </summary>
    void EnterWithoutBloodline()
    {
        start = new RealStart(server).ToMainMenu().PastCalendars();
        // Placed between the main menu and the click on the Farm card, so the farm's first load
        // already finds a level 1 house and no bloodlines.
        server.SetFarm("""{"Buildings": [{"Id": "fh-1", "Level": 1}], "Bloodlines": []}""");
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        // The state can change before the loading screen closes or the view is shown, so all three
        // are awaited before a test taps anything. The pattern on Instance also copes with the
        // handler being null while the farm scene is still loading.
        start.Expect(() => FarmStateHandler.Instance is { currentState: FarmState.BloodlineManager } && !LoadingScreen.IsOpen
            && Bloodlines.GameObject.ActiveSelf, $"the bloodline manager never opened: state {FarmStateHandler.Instance?.currentState}", 30);
        Host.RunFor(0.2);
    }

    /// <summary>
    /// Without arguments the state change gets null instead of an empty argument object, and the
    /// manager opens on its full list, with farm and totebox roosters together in the farm table.
    /// With a filter as argument it opens on that filter. The checks follow directly, because the
    /// controller and view switch within ChangeState.
    /// </summary>
    void OpenRoosterManager(params object[] args)
    {
        States.ChangeState(FarmState.RoosterManager, args.Length == 0 ? null : new FarmCustomEventArgs(args));
        Assert.Same(Router.roosterManager, Router.currentController);
        Assert.True(Roosters.GameObject.ActiveSelf, "the rooster manager is shown");
    }

    void OpenBloodlineManager()
    {
        States.ChangeState(FarmState.BloodlineManager);
        Assert.Same(Router.bloodlineManager, Router.currentController);
        Assert.True(Bloodlines.GameObject.ActiveSelf, "the bloodline manager is shown");
    }

    /// <summary>
    /// Keeps the order of the thumbnails, so comparing the result with a rooster list checks the
    /// order as well as the content.
    /// </summary>
    static FarmRooster?[] Listed(IEnumerable<FarmRoosterManagerItemUI> thumbs) => [.. thumbs.Select(t => t.rooster)];

    /// <summary>
    /// Single throws when a breed has no thumbnail or more than one, so each lookup also checks
    /// that the breed is shown exactly once.
    /// </summary>
    FarmBloodlineManagerThumbnail Thumb(string breedName) => Bloodlines.Thumbnails.Single(t => t.breed!.BreedName == breedName);

    void Tap(FarmBloodlineManagerThumbnail thumb) => Host.Click(thumb.toggle!);

    /// <summary>
    /// Waits for the wait screen to go as well, so the reply has been dealt with before a test
    /// reads the dialog or presses its button.
    /// </summary>
    void WaitForDialog(string what)
        => start!.Expect(() => DialogBox.IsOpen && !FarmRoad.WaitScreenShown, what, 10);

    /// <summary>
    /// Meant for the "Action Failed" dialogs, where confirming just dismisses the message. On the
    /// "Exit Farm" dialog the same button leaves the farm.
    /// </summary>
    void CloseDialog()
    {
        Host.Click(Dialog.btnConfirm!);
        Host.Frames(2);
        Assert.False(DialogBox.IsOpen);
    }

    /// <summary>
    /// A missing label reads as an empty text, so the comparison fails and shows the expected words
    /// instead of throwing a null reference.
    /// </summary>
    static string Text(Label? l) => l?.Text ?? "";

    // ---------------------------------------------------------------- rooster manager

    [Fact]
    public void The_overview_lists_every_rooster_in_the_farm_table_and_conditioning_only_the_living_unconditioned_farm_roosters()
    {
        Enter();
        var r = Farm.roosters;
        // Three farm roosters are needed because the conditioning part leaves out one conditioned
        // and one deceased rooster: 3 - 2 = 1 still has to be listed and picked.
        Assert.True(r.XfarmRoosters.Count >= 3 && r.XtoteBoxRoosters.Count >= 1, "the seed farm has teepee and totebox roosters");
        // Entries with no record or no id are dropped as the manager opens, not shown as blank roosters.
        FarmRooster[] kept = [.. r.XfarmRoosters];
        // One bad entry goes into the middle and one to the end, after the good ones were copied
        // to kept. The later comparison with XfarmRoosters itself shows that the manager cleans
        // the shared list, not just its own thumbnails, and keeps the order of the rest.
        r.XfarmRoosters.Insert(1, new FarmRooster { id = "", breed = "Kelso" });
        r.XfarmRoosters.Add(null!);

        // From the overview's button: farm roosters then totebox roosters, all in the farm table; nothing to pick.
        Host.Click(((FarmViewOverview)FarmAppView.Instance!.overviewView!).roosters!);
        Assert.Equal(FarmState.RoosterManager, States.currentState);
        Assert.Equal(kept, r.XfarmRoosters);
        Assert.Equal([.. r.XfarmRoosters, .. r.XtoteBoxRoosters], Listed(Roosters.FarmThumbnails));
        Assert.Empty(Roosters.ToteboxThumbnails);
        Assert.False(Roosters.btnSelect!.GameObject.ActiveSelf, "no pick from the overview");
        // Single requires exactly one deceased rooster in the seed farm, and the check that the
        // other portraits are white rests on that.
        var dead = Roosters.FarmThumbnails.Single(t => t.rooster!.status == FarmRoosterStatus.Deceased);
        Assert.Equal(FarmRoosterManagerItemUI.DeceasedTint, dead.sprPortrait!.Color);
        Assert.All(Roosters.FarmThumbnails.Where(t => t != dead), t => Assert.Equal(Rgba.White, t.sprPortrait!.Color));
        Assert.Equal(dead.rooster!.grade.ToString(), Text(dead.lblGrade));

        // From the conditioning panel: a conditioned and a dead rooster are left out, the totebox too; Select goes back.
        var conditioned = r.XfarmRoosters.First(x => x.status != FarmRoosterStatus.Deceased);
        // A living rooster is taken so that the conditioned and the deceased one are different
        // birds and each exclusion is tested by itself. Changing the client's record is enough, as
        // the filter works on that list.
        conditioned.conditioning = "Sprint Regimen";
        // The state has to be Conditioning before the manager opens, so that Select has this panel
        // to go back to.
        States.ChangeState(FarmState.Conditioning);
        OpenRoosterManager(FarmRoosterManagerFilter.Unconditioned);
        var eligible = r.XfarmRoosters.Where(x => x != conditioned && x.status != FarmRoosterStatus.Deceased).ToArray();
        // Guards the next comparison, which two empty lists would also pass.
        Assert.NotEmpty(eligible);
        Assert.Equal(eligible, Listed(Roosters.FarmThumbnails));
        Assert.Empty(Roosters.ToteboxThumbnails);
        Assert.True(Roosters.btnSelect!.GameObject.ActiveSelf, "the conditioning pick shows Select");
        Host.Click(Roosters.FarmThumbnails[0].toggle!);
        // The pick is handed over through lastSelected: the tap sets it at once, Select merely
        // changes the state, and the value must still be there after the manager has closed.
        Assert.Same(eligible[0], r.lastSelected);
        Host.Click(Roosters.btnSelect);
        Assert.Equal(FarmState.Conditioning, States.currentState);
        Assert.False(Roosters.GameObject.ActiveSelf);
        Assert.Same(eligible[0], r.lastSelected);
    }

    /// <summary>
    /// Opened with Farm, the manager fills the farm table. Opened with Conditioned or Totebox it
    /// lists nothing and shows the empty label instead, although FilterByOrigin with the same
    /// Totebox value does list the totebox. None of the three offers Select.
    /// </summary>
    [Theory]
    [InlineData(FarmRoosterManagerFilter.Farm, true, false)]
    [InlineData(FarmRoosterManagerFilter.Conditioned, false, false)]
    [InlineData(FarmRoosterManagerFilter.Totebox, false, false)]
    public void Other_filters_list_the_farm_roosters_or_nothing(FarmRoosterManagerFilter filter, bool farmRoosters, bool select)
    {
        Enter();
        OpenRoosterManager(filter);
        Assert.Equal(farmRoosters ? [.. Farm.roosters.XfarmRoosters] : Array.Empty<FarmRooster>(), Listed(Roosters.FarmThumbnails));
        Assert.Empty(Roosters.ToteboxThumbnails);
        Assert.Equal(select, Roosters.btnSelect!.GameObject.ActiveSelf);
        // The label is the plain opposite of farmRoosters, which holds as long as the seed farm
        // has at least one farm rooster.
        Assert.Equal(!farmRoosters, Roosters.lblEmpty!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_filters_open_to_widgets_list_by_status_into_the_farm_table_and_the_totebox_into_its_own_table()
    {
        Enter();
        // Opening without a filter puts all roosters into the farm table first, so the deceased
        // filter has rows to remove before it lists its own.
        OpenRoosterManager();
        var r = Farm.roosters;
        Roosters.FilterByRoosterStatus(FarmRoosterStatus.Deceased);
        Assert.Equal(r.XfarmRoosters.Where(x => x.status == FarmRoosterStatus.Deceased), Listed(Roosters.FarmThumbnails));
        Assert.NotEmpty(Roosters.FarmThumbnails);
        Assert.Empty(Roosters.ToteboxThumbnails);

        // The farm table still holds the deceased rooster here, so finding it empty afterwards
        // shows that switching the filter clears the other table.
        Roosters.FilterByOrigin(FarmRoosterManagerFilter.Totebox);
        Assert.Empty(Roosters.FarmThumbnails);
        Assert.Equal(r.XtoteBoxRoosters, Listed(Roosters.ToteboxThumbnails));
        Assert.All(Roosters.ToteboxThumbnails, t => Assert.Same(Roosters.tbl_toteboxRoosters!.Transform, t.Transform.Parent));
    }

    [Fact]
    public void A_teepee_rooster_shows_at_once_and_a_totebox_rooster_is_fetched_and_keeps_the_fetched_stats()
    {
        Enter();
        OpenRoosterManager();
        var card = Roosters.selectedRoosterUi!;
        Assert.False(card.GameObject.ActiveSelf, "no card before a tap");

        // The start and the opening may have filled the request log; clearing it makes the count
        // of zero below speak for this tap alone.
        server.ClearFarmRequests();
        var housed = Roosters.FarmThumbnails.First(t => !string.IsNullOrEmpty(t.rooster!.teepee));
        Host.Click(housed.toggle!);
        // Gives a request that should not be sent a few frames to turn up in the log before the
        // zero is checked.
        Host.Frames(3);
        Assert.Equal(0, FarmRequests("/api/v1/rooster-detail"));
        Assert.Same(housed.rooster, card._rooster);
        Assert.True(card.GameObject.ActiveSelf);
        Assert.Same(housed.rooster, Farm.roosters.lastSelected);

        // The totebox copy's stats are wrong on purpose: the server's record must replace them.
        var loose = Roosters.FarmThumbnails.First(t => string.IsNullOrEmpty(t.rooster!.teepee));
        var rooster = loose.rooster!;
        rooster.ResetStats(new FarmRoosterPrimaryStats(1, 1, 1, 1, 1));
        var record = ServerRooster(rooster.id!);
        // Must come after ServerRooster, which itself calls rooster-detail. Cleared any earlier,
        // the log would hold two such requests and the expected count of 1 would fail.
        server.ClearFarmRequests();
        Host.Click(loose.toggle!);
        // The card still shows the housed rooster from the tap before, so the wait is for the card
        // to change to this very rooster, not for a card to be visible.
        start!.Expect(() => ReferenceEquals(card._rooster, rooster) && !FarmRoad.WaitScreenShown, "the totebox rooster's card never came");
        Assert.Equal(1, FarmRequests("/api/v1/rooster-detail"));
        var s = rooster.primaryStats;
        Assert.Equal((record.GetProperty("A").GetInt32(), record.GetProperty("S").GetInt32(), record.GetProperty("T").GetInt32(),
            record.GetProperty("I").GetInt32(), record.GetProperty("G").GetInt32()), (s.agility, s.strength, s.toughness, s.intellect, s.gameness));
        Assert.Same(rooster, Farm.roosters.GetToteboxRooster(rooster.id));
        Assert.Equal(s.agility.ToString(), Text(card._agility));

        // The stats stay on the record: opening the manager again shows them without asking.
        OpenRoosterManager();
        // Compares the object and not its numbers, so a reopening that put in a fresh stats object
        // would fail even with equal values.
        Assert.Same(s, Farm.roosters.GetToteboxRooster(rooster.id)!.primaryStats);
    }

    /// <summary>
    /// For a refusal the dialog repeats the words the server sent. For a reply without data the
    /// expected text is the controller's own constant.
    /// </summary>
    [Theory]
    [InlineData("refusal", "This gamefowl is resting")]
    [InlineData("nodata", FarmControllerRoosterManager.NoRecord)]
    public void A_refused_or_empty_rooster_detail_says_why_and_changes_nothing(string kind, string message)
    {
        Enter();
        OpenRoosterManager();
        var card = Roosters.selectedRoosterUi!;
        var loose = Roosters.FarmThumbnails.First(t => string.IsNullOrEmpty(t.rooster!.teepee));
        var before = loose.rooster!.primaryStats;
        // The reference in before catches a replaced stats object, and this copy of the five
        // numbers catches a change made inside the same object. Either alone would miss the other
        // case.
        var stats = (before.agility, before.strength, before.toughness, before.intellect, before.gameness);
        // Set just before the tap and good for one request, so the tap's own fetch is the one that
        // fails.
        server.AdminPost($"/__dev/fault?path={Uri.EscapeDataString("/api/v1/rooster-detail")}&kind={kind}&count=1&message={Uri.EscapeDataString(message)}");
        Host.Click(loose.toggle!);
        WaitForDialog("no dialog after the rooster-detail reply");
        Assert.Equal(("Action Failed", message, "Ok"), (Text(Dialog.header), Text(Dialog.message), Text(Dialog.confirmBtnLabel)));
        Assert.Same(before, loose.rooster.primaryStats);
        Assert.Equal(stats, (before.agility, before.strength, before.toughness, before.intellect, before.gameness));
        Assert.False(card.GameObject.ActiveSelf, "a rooster whose record did not come shows no card");
        CloseDialog();
        Assert.Equal(FarmState.RoosterManager, States.currentState);
    }

    // ---------------------------------------------------------------- bloodline manager

    [Fact]
    public void Owned_breeds_come_first_the_last_owned_is_chosen_and_unlock_is_disabled_at_the_levels_maximum()
    {
        Enter();
        OpenBloodlineManager();
        var breeds = Farm.breeds;
        // Pins the seed farm: two owned breeds, with Kelso later in the server's order. The checks
        // on the chosen breed and on the 2/2 count depend on it.
        Assert.Equal(["Sweater", "Kelso"], breeds.b.Where(b => breeds.HasBreed(b.Id)).Select(b => b.BreedName));

        // Owned first, each group in the server's order.
        var shown = Bloodlines.Thumbnails.Select(t => (t.breed!.BreedName, t.GameObject.Name, t.owned)).ToArray();
        // Where keeps the source order, so joining the two filtered lists gives the expected
        // order: Sweater and Kelso with the object name "a", then the breeds not owned with "b".
        var expected = breeds.b.Where(b => breeds.HasBreed(b.Id)).Select(b => (b.BreedName, "a", true))
            .Concat(breeds.b.Where(b => !breeds.HasBreed(b.Id)).Select(b => (b.BreedName, "b", false))).ToArray();
        Assert.Equal(expected, shown);
        Assert.Equal(FarmBloodlineManagerThumbnail.NotOwnedTint, Thumb("Albany").sprPortrait!.Color);
        Assert.Equal(Rgba.White, Thumb("Sweater").sprPortrait!.Color);

        // Every owned toggle came on in turn: the last owned breed is the chosen one, and its card is shown.
        Assert.Equal("Kelso", BloodlineController.GetBreed()?.BreedName);
        Assert.True(Thumb("Kelso").toggle!.Value && !Thumb("Sweater").toggle!.Value);
        var info = Bloodlines.bloodlineInfo!;
        Assert.Equal(("Kelso", "Bloodline Owner: " + FarmBloodlineManagerInfo.BreederPlaceholder), (Text(info.lblName), Text(info.lblBreeder)));
        Assert.Equal(Rgba.White, info.sprPicture!.Color);
        Assert.True(Bloodlines.btnSelect!.GameObject.ActiveSelf && !Bloodlines.btnUnlock!.GameObject.ActiveSelf);

        // The level-2 farm allows two: the count is full and a breed not owned cannot be unlocked.
        int max = Talonvale.Farm.Base.Constants.FarmHouse.GetMaxBloodline(Farm.player.playerLevel);
        // Fixes the limit for this level by itself, so a change to the level table fails here and
        // not as a puzzling label text. The label reads owned/allowed.
        Assert.Equal(2, max);
        Assert.Equal("2/2", Text(Bloodlines.lblCount));
        var albany = breeds.GetBreedByName("Albany")!;
        Tap(Thumb("Albany"));
        Assert.Same(albany, BloodlineController.GetBreed());
        Assert.Equal((albany.Description, albany.BaseAgility.ToString()), (Text(info.lblDescription), Text(info.lblAgility)));
        Assert.Equal(FarmBloodlineManagerInfo.NotOwnedTint, info.sprPicture.Color);
        // Which button is visible follows ownership, while whether Unlock is enabled follows the
        // count. An unowned breed at 2 of 2 therefore shows a disabled Unlock.
        Assert.True(!Bloodlines.btnSelect.GameObject.ActiveSelf && Bloodlines.btnUnlock.GameObject.ActiveSelf);
        Assert.False(Bloodlines.btnUnlock.IsEnabled, "unlock is disabled at the level's maximum");
    }

    [Fact]
    public void A_level_one_player_with_a_bloodline_is_refused_a_second_before_anything_is_sent()
    {
        Enter(() =>
        {
            // The first call sets the house level and empties the bloodlines, the second adds the
            // single one. The second names no buildings and the level is still 1 afterwards, so
            // SetFarm leaves alone what a call does not mention.
            server.SetFarm("""{"Buildings": [{"Id": "fh-1", "Level": 1}], "Bloodlines": []}""");
            server.SetFarm("""{"Bloodlines": [{"Id": "bl-1", "BreedId": "sb-08"}]}""");
        });
        // Checks the setup: at level 2 the limit would be 2 and the refusal below would not come.
        Assert.Equal(1, Farm.player.playerLevel);
        OpenBloodlineManager();
        Assert.Equal("1/1", Text(Bloodlines.lblCount));
        Tap(Thumb("Asil"));
        Assert.False(Bloodlines.btnUnlock!.IsEnabled);

        // The button is off; the rule behind it holds for any other way in.
        server.ClearFarmRequests();
        // Works on the breed chosen by the tap, Asil. The dialog is checked right after the call
        // without a wait, as the client refuses by itself before any request.
        BloodlineController.CreateBloodline(null);
        Assert.True(DialogBox.IsOpen);
        Assert.Equal(("Action Failed", "Increase your level to add more bloodlines."), (Text(Dialog.header), Text(Dialog.message)));
        Host.Frames(3);
        Assert.Equal(0, FarmRequests("/api/v1/farm/add-starter-breed"));
        Assert.Single(Farm.breeds.bloodlines);
    }

    [Fact]
    public void A_level_two_player_adds_a_second_bloodline_and_the_servers_limit_refuses_a_third()
    {
        Enter(() =>
        {
            // Empties the seed's two bloodlines before adding the one; the house is not mentioned
            // and keeps its level 2.
            server.SetFarm("""{"Bloodlines": []}""");
            server.SetFarm("""{"Bloodlines": [{"Id": "bl-1", "BreedId": "sb-08"}]}""");
        });
        Assert.Equal(2, Farm.player.playerLevel);
        OpenBloodlineManager();
        Assert.Equal("1/2", Text(Bloodlines.lblCount));
        Tap(Thumb("Albany"));
        Assert.True(Bloodlines.btnUnlock!.GameObject.ActiveSelf && Bloodlines.btnUnlock.IsEnabled);
        Host.Click(Bloodlines.btnUnlock);
        // The return to the map marks the end of the whole chain, adding and then reading the
        // bloodlines again, so the client's list can be compared directly afterwards.
        start!.Expect(() => States.currentState == FarmState.View, $"the second bloodline never brought the map back: {States.currentState}, dialog {DialogBox.IsOpen}");
        Assert.Equal(["Kelso", "Albany"], Farm.breeds.bloodlines.Select(l => l.breedName));
        Assert.Equal(["Kelso", "Albany"], ServerBloodlineBreeds());

        OpenBloodlineManager();
        Assert.Equal("2/2", Text(Bloodlines.lblCount));
        Tap(Thumb("Asil"));
        Assert.False(Bloodlines.btnUnlock.IsEnabled);
        // Past the disabled button the server's own limit still holds.
        BloodlineController.CreateBloodline(null);
        WaitForDialog("no dialog after the server's refusal");
        Assert.Equal(("Action Failed", "Upgrade your farm house to own more bloodlines"), (Text(Dialog.header), Text(Dialog.message)));
        Assert.Equal(2, Farm.breeds.bloodlines.Count);
        Assert.Equal(["Kelso", "Albany"], ServerBloodlineBreeds());
    }

    [Fact]
    public void A_new_player_cannot_back_out_without_leaving_and_picks_a_first_bloodline_that_returns_to_the_map()
    {
        EnterWithoutBloodline();
        Assert.Empty(Farm.breeds.bloodlines);
        Assert.All(Bloodlines.Thumbnails, t => Assert.False(t.owned));
        // With no owned breed no toggle comes on at the start, so there is no choice for either
        // button to act on.
        Assert.True(!Bloodlines.btnSelect!.GameObject.ActiveSelf && !Bloodlines.btnUnlock!.GameObject.ActiveSelf, "nothing chosen yet");
        Assert.Equal(1, Farm.player.playerLevel);
        Assert.Equal("0/1", Text(Bloodlines.lblCount));

        // Back asks to leave the farm; cancelling stays in the manager.
        Host.Press(Key.Escape);
        Assert.True(DialogBox.IsOpen, "back without a bloodline asks first");
        Assert.Equal(("Exit Farm", "Return to main menu?", "Ok", "Cancel"),
            (Text(Dialog.header), Text(Dialog.message), Text(Dialog.confirmBtnLabel), Text(Dialog.cancelBtnLabel)));
        Host.Click(Dialog.btnCancel!);
        Host.Frames(2);
        Assert.Equal(FarmState.BloodlineManager, States.currentState);

        // A first bloodline is allowed at the lowest level too.
        Tap(Thumb("Radio"));
        Assert.True(Bloodlines.btnUnlock.GameObject.ActiveSelf && Bloodlines.btnUnlock.IsEnabled);
        // Leaves in the log just what the unlock sets off, so the two requests below can be
        // checked by count and position.
        server.ClearFarmRequests();
        Host.Click(Bloodlines.btnUnlock);
        start!.Expect(() => States.currentState == FarmState.View, $"the first bloodline never brought the map back: {States.currentState}, dialog {DialogBox.IsOpen}");
        Assert.Equal(["Radio"], Farm.breeds.bloodlines.Select(l => l.breedName));
        Assert.Equal(Farm.breeds.GetBreedByName("Radio")!.Id, Farm.breeds.bloodlines[0].breedId);
        Assert.Equal(["Radio"], ServerBloodlineBreeds());
        var sent = server.FarmRequests().Select(r => r.Url).Where(u => u.Contains("add-starter-breed") || u.Contains("player-bloodline")).ToArray();
        // Adding takes two requests in a fixed order: the first sends the breed's id as bid, sb-04
        // for Radio, and the second reads the player's bloodlines back. The client's list is
        // filled from that second reply.
        Assert.Equal(2, sent.Length);
        Assert.Contains("bid=sb-04", sent[0]);
        Assert.Contains("player-bloodline", sent[1]);
        Assert.False(Bloodlines.GameObject.ActiveSelf);
        // The router's back entry for this manager has to be gone once the manager has closed.
        Assert.Null(Router.BackBtnBloodlineManager);
    }

    [Fact]
    public void A_new_players_confirmed_back_leaves_the_farm_for_the_main_menu_without_a_bloodline()
    {
        EnterWithoutBloodline();
        Host.Press(Key.Escape);
        Assert.True(DialogBox.IsOpen, "back without a bloodline asks first");
        Host.Click(Dialog.btnConfirm!);
        // Both scenes can be loaded for a while during the change, so the test waits until the
        // menu is there and the farm is gone.
        start!.Expect(() => Host.Scenes.IsLoaded(MainMenuScene.Name) && !Host.Scenes.IsLoaded(FarmScene.Name),
            $"the confirmed back never left the farm: state {FarmStateHandler.Instance?.currentState}", 20);
        // Asked of the server, since the client's farm went away with its scene.
        Assert.Empty(ServerBloodlineBreeds());
    }

    [Fact]
    public void Back_with_a_bloodline_returns_to_the_panel_or_map_the_manager_was_opened_from()
    {
        Enter();
        var overview = (FarmViewOverview)FarmAppView.Instance!.overviewView!;
        Host.Click(overview.bloodline!);
        Assert.Equal(FarmState.BloodlineManager, States.currentState);
        Host.Press(Key.Escape);
        Host.Frames(2);
        Assert.False(DialogBox.IsOpen, "a player with a bloodline is not asked to leave");
        Assert.Equal(FarmState.View, States.currentState);
        Assert.False(Bloodlines.GameObject.ActiveSelf);

        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.hatcheries.First(h => h.Data!.id == "ht-4");
        // Clicks the placed building itself. Its panel does not open within the call, so the state
        // is awaited, whereas the panel's bloodline button changes the state at once.
        placed.OnClick();
        start!.Expect(() => States.currentState == FarmState.Hatchery, "the hatchery panel never opened");
        var hatcheryView = (FarmViewHatchery)FarmAppView.Instance!.hatcheryView!;
        Host.Click(hatcheryView.btnSelectBloodline!);
        Assert.Equal(FarmState.BloodlineManager, States.currentState);
        Host.Press(Key.Escape);
        Host.Frames(2);
        // The same key led to View in the first half. The target is the state the manager was
        // opened from, here Hatchery, and the router's controller and the view must follow it.
        Assert.Equal(FarmState.Hatchery, States.currentState);
        Assert.Same(Router.hatchery, Router.currentController);
        Assert.True(hatcheryView.GameObject.ActiveSelf, "the hatchery panel is back");
        Assert.False(Bloodlines.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The add is refused before the server stores anything, so its list stays empty. The reread is
    /// refused after the add went through, so the server already has Radio while the client's list
    /// is still empty and the manager stays open.
    /// </summary>
    [Theory]
    [InlineData("/api/v1/farm/add-starter-breed", "Breeding season is closed", new string[0])]
    [InlineData("/api/v1/farm/player-bloodline", "Bloodlines are being counted", new[] { "Radio" })]
    public void A_refused_add_or_refused_reread_leaves_the_local_bloodlines_and_the_manager_as_they_were(string path, string message, string[] onServer)
    {
        EnterWithoutBloodline();
        Tap(Thumb("Radio"));
        // Set up after the start has finished its own requests, so the single refusal is left for
        // the click on Unlock.
        Refuse(path, message);
        Host.Click(Bloodlines.btnUnlock!);
        WaitForDialog("no dialog after the refusal");
        Assert.Equal(("Action Failed", message), (Text(Dialog.header), Text(Dialog.message)));
        Assert.Empty(Farm.breeds.bloodlines);
        Assert.Equal(onServer, ServerBloodlineBreeds());
        CloseDialog();
        Assert.Equal(FarmState.BloodlineManager, States.currentState);
        Assert.True(Bloodlines.GameObject.ActiveSelf);
    }

    // ---------------------------------------------------------------- the older bloodline list

    [Theory]
    [InlineData(FarmBloodlineUI.BloodlineState.ViewOnly, false, false)]
    [InlineData(FarmBloodlineUI.BloodlineState.SelectOnly, true, false)]
    [InlineData(FarmBloodlineUI.BloodlineState.UnlockOnly, false, true)]
    public void The_older_list_adds_named_entries_one_by_one_shows_the_first_and_its_buttons_follow_the_state(
        FarmBloodlineUI.BloodlineState state, bool selectOnUnlocked, bool unlockOnLocked)
    {
        Enter();
        var list = FarmBloodlineUI.Build(FarmAppView.Instance!.GameObject, default);
        list.GameObject.SetActive(true);
        list.state = state;
        // The list is built by the test and not by the farm's start, so the test sets the static
        // Instance itself and clears it at the end; Dispose does not touch it.
        FarmBloodlineUI.Instance = list;
        // One unlocked and one locked line, with different values filled in, so each label shows
        // which entry the card took its numbers from.
        Bloodline[] lines = [new() { Id = "bl-1", Name = "Kelso", A = 7, G = 3, isUnlocked = true }, new() { Id = "bl-2", Name = "Asil", S = 5 }];
        StaticTaskRunner.Start(list.OnDisplayBloodlines(lines));
        Host.Frames(1);
        // One frame brings one of the two entries, which shows that they are added step by step
        // and not all in the same frame.
        Assert.Single(list.Entries);
        start!.Expect(() => list.Entries.Count == 2 && list.Current != null, "the entries never all came");
        Assert.Equal(["Msg#0 Title: Kelso", "Msg#1 Title: Asil"], list.Entries.Select(e => e.GameObject.Name));

        // The first entry is the active one and the card shows it with the signed-in player as its owner.
        var (first, second) = (list.Entries[0], list.Entries[1]);
        Assert.Same(first, list.Current);
        Assert.True(first.isActive && first.highlight!.ActiveSelf && !second.isActive);
        Assert.Equal(("Kelso", "Bloodline Owner: " + AccountManager.Instance!.IGN, "7", "3"),
            (Text(list.lblName), Text(list.lblOwner), Text(list.lblA), Text(list.lblG)));
        // With an empty name the owner check above would pass on the bare prefix, so the name
        // itself must have text.
        Assert.True(AccountManager.Instance.IGN.Length > 0);
        // Kelso is unlocked, so Unlock stays hidden in all three states and Select shows for
        // SelectOnly alone. After the tap on the locked Asil it is the other way round: Select is
        // hidden and Unlock shows for UnlockOnly alone.
        Assert.Equal((selectOnUnlocked, false), (list.btnSelect!.GameObject.ActiveSelf, list.btnUnlock!.GameObject.ActiveSelf));
        Assert.Equal((Rgba.White, BloodlineInfo.LockedTint), (first.sprBreed!.Color, second.sprBreed!.Color));

        // A tap on the other entry moves the highlight and the card; a tap on the active one changes nothing.
        second.OnClick();
        Assert.True(second.isActive && !first.isActive && !first.highlight!.ActiveSelf);
        Assert.Equal(("Asil", "5"), (Text(list.lblName), Text(list.lblS)));
        Assert.Equal((false, unlockOnLocked), (list.btnSelect.GameObject.ActiveSelf, list.btnUnlock.GameObject.ActiveSelf));
        second.OnClick();
        Assert.Same(second, list.Current);

        list.DisplayBloodlines();
        Host.Frames(1);
        Assert.Empty(list.Entries);
        FarmBloodlineUI.Instance = null;
    }

    [Fact]
    public void The_hatcherys_change_of_bloodline_takes_the_managers_choice_back_to_the_hatchery()
    {
        Enter();
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.hatcheries.First(h => h.Data!.id == "ht-4");
        var other = FarmComponentManager.Instance.farmData.farmObjects.hatcheries.First(h => h.Data!.id == "ht-5").Info!;
        // A hatchery that breeds a bloodline keeps it; only the ones without get the manager's choice.
        var otherLine = Farm.breeds.bloodlines.First(l => l.breedName == "Kelso");
        // Done before the panel opens, so the final check can show that the choice made for ht-4
        // left this hatchery's bloodline as it was.
        other.SetBloodline(otherLine);
        placed.OnClick();
        start!.Expect(() => States.currentState == FarmState.Hatchery, "the hatchery panel never opened");
        var hatcheryView = (FarmViewHatchery)FarmAppView.Instance!.hatcheryView!;
        Host.Click(hatcheryView.btnSelectBloodline!);
        Assert.Equal(FarmState.BloodlineManager, States.currentState);
        // The hatchery must start without a bloodline, otherwise the one found at the end might
        // not come from the tap.
        Assert.False(placed.Info!.HasBloodline);

        // Sweater is owned but not the last owned one, so it must be chosen by the tap.
        Tap(Thumb("Sweater"));
        Host.Click(Bloodlines.btnSelect!);
        Assert.Equal(FarmState.Hatchery, States.currentState);
        Assert.Same(Router.hatchery, Router.currentController);
        // Goes from breed name to breed id to the player's bloodline and compares ids, so the
        // hatchery need not hold the same object. A hatchery still without a bloodline gives null
        // and fails the check.
        Assert.Equal(Farm.breeds.GetBloodlineByBreedId(Farm.breeds.GetBreedByName("Sweater")!.Id)!.bloodlineId, placed.Info.bloodline?.bloodlineId);
        Assert.Equal("Sweater", Text(hatcheryView.lblBreed));
        Assert.Same(otherLine, other.bloodline);
    }
}
