using Engine;
using Engine.UI;
using Talonvale.Farm;
using Base = Talonvale.Farm.Base;
using Talonvale.Farm.View;
using Panel = Talonvale.Farm.FarmAppController.FarmDataController;

namespace Integration.Tests;

/// <summary>
/// The farm's panel router after a real start (sign-in, the main menu's Farm card, the farm's start chain against the
/// devserver's farm): one panel at a time by state, the header and overview of the map, back by state with the back
/// key as a player presses it, the exit confirmation and the feedback form.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmRouterTests(DevServer server) : IDisposable
{
    RealStart? start;
    HeadlessHost Host => start!.Host;
    static FarmAppController Router => FarmAppController.Instance!;
    static FarmAppView Views => FarmAppView.Instance!;
    static FarmStateHandler States => FarmStateHandler.Instance!;
    static FarmCameraHandler Camera => FarmComponentManager.Instance!.cameraHandler!;
    static SOFarmRepositoryServer Farm => FarmRepository.Instance!.server!;

    public void Dispose()
    {
        // A disposed host destroys nothing, and the farm's components keep the first of their kind registered: the
        // farm root goes first, so the next test's farm registers its own.
        if (start != null)
        {
            if (FarmComponentManager.Instance is { } root && root.IsAlive()) EngineObject.Destroy(root.GameObject);
            if (StaticTaskRunner.runner is { } runner && runner.IsAlive()) EngineObject.Destroy(runner.GameObject);
            Host.Step();
        }
        start?.Dispose();
        server.Reset();
    }

    /// <summary>Signs in, taps the main menu's Farm card and waits for the map to take input.</summary>
    void EnterFarm()
    {
        start = new RealStart(server).ToMainMenu().PastCalendars();
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => FarmStateHandler.Instance is { currentState: FarmState.View } && FarmAppController.Instance != null
            && !LoadingScreen.IsOpen && Farm.player.playerName.Length > 0,
            $"the farm's map never came up: state {FarmStateHandler.Instance?.currentState}, loading {LoadingScreen.IsOpen} "
            + $"\"{LoadingScreen.loading?.message?.Text}\", player \"{FarmRepository.Instance?.server?.player.playerName}\", dialog {DialogBox.IsOpen}", 30);
        Host.RunFor(0.5);
    }

    /// <summary>What a tap on the placed building does: it becomes the touched building, then its panel's state is entered.</summary>
    static void Tap(FarmBuildingData building, FarmState state)
    {
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.allBuildings.First(o => ReferenceEquals(o.Data, building));
        FarmTouchHandler.Instance!.SetTouched(placed);
        States.ChangeState(state);
    }

    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;

    void Back() => Host.Press(Key.Escape);

    static bool Shown(FarmView? v) => v != null && v.GameObject.ActiveInHierarchy;

    static string Text(Label? l) => l?.Text ?? "";

    [Fact]
    public void The_map_shows_header_and_overview_and_each_building_panel_opens_alone_and_closes_with_back()
    {
        EnterFarm();
        var header = (FarmViewHeader)Views.headerView!;
        var player = Farm.player;
        Assert.True(Shown(header) && Shown(Views.overviewView), "the map shows its header and its overview");
        Assert.Null(Router.currentController);
        Assert.Equal(player.playerName, Text(header.playerName));
        Assert.Equal($"Lvl {player.playerLevel}", Text(header.playerLevel));
        Assert.Equal(player.crowns.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Text(header.goldenCrowns));
        Assert.Contains($"]{player.breedingPoints}[-]", Text(header.breedingPoints));
        // A spend rolls the header's balance down to the farm player's new one.
        player.Crowns = player.crowns - 1234;
        start!.Expect(() => Text(header.goldenCrowns) == player.crowns.ToString("n0", System.Globalization.CultureInfo.InvariantCulture),
            $"the header's golden crowns read {Text(header.goldenCrowns)}, not the farm player's {player.crowns}", 5);

        var pen = Farm.breedingPens.Buildings[0];
        Tap(pen, FarmState.BreedingPen);
        Assert.Same(Router.breedingPen, Router.currentController);
        Assert.True(Shown(Views.breedingPenView), "the breeding pen's frame is up");
        Assert.False(Shown(Views.overviewView), "the overview goes while a panel is open");
        Assert.True(Shown(header), "the header stays");
        Assert.Equal(pen.name, Text(header.playerName));
        Assert.Equal($"Lvl {pen.level}", Text(header.playerLevel));
        var penView = (FarmViewBreedingPen)Views.breedingPenView!;
        Assert.Equal(pen.name, Text(penView.lbl_Title));
        Assert.Equal($"{pen.energy} / {pen.maxEnergy}", Text(penView.lbl_Points));

        // Another building from the pen's panel: the pen's frame goes first.
        var hatchery = Farm.hatcheries.Buildings[0];
        Tap(hatchery, FarmState.Hatchery);
        Assert.Same(Router.hatchery, Router.currentController);
        Assert.False(Shown(Views.breedingPenView));
        Assert.True(Shown(Views.hatcheryView));
        Assert.Equal(hatchery.name, Text(header.playerName));

        Back();
        Assert.Equal(FarmState.View, States.currentState);
        Assert.Null(Router.currentController);
        Assert.False(Shown(Views.hatcheryView));
        Assert.True(Shown(Views.overviewView), "back on the map the overview is back");
        Assert.Equal(player.playerName, Text(header.playerName));
        Assert.Equal("View", Camera.preset);

        // The overview's buttons enter the managers' states; their frames open the same way.
        Host.Click(((FarmViewOverview)Views.overviewView!).roosters!);
        Assert.Equal(FarmState.RoosterManager, States.currentState);
        Assert.Same(Router.roosterManager, Router.currentController);
        Assert.Equal("Rooster Manager", Text(((FarmViewRoosterManager)Views.roosterManager!).title));
        Host.Click(((FarmViewRoosterManager)Views.roosterManager!).btnBack!);
        Assert.Equal(FarmState.View, States.currentState);
        Assert.False(Shown(Views.roosterManager));
    }

    [Fact]
    public void A_building_panel_shows_its_own_badge_but_the_brooder_keeps_its_hidden()
    {
        EnterFarm();
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!;
        static bool Badge(FarmObject o) => o.Notification!.GameObject.ActiveSelf;
        Assert.True(placed.breedingPens.All(Badge), "on the map every pen shows its badge");

        Tap(placed.breedingPens[0].Data!, FarmState.BreedingPen);
        Assert.True(Badge(placed.breedingPens[0]), "the inspected pen keeps its badge");
        Assert.False(Badge(placed.breedingPens[1]), "the other pens' badges are hidden");
        Assert.False(Badge(placed.hatcheries[0]));

        Tap(placed.brooders[0].Data!, FarmState.Appraisal);
        Assert.False(Badge(placed.brooders[0]), "the brooder's panel says what its badge would");
        Assert.Same(Router.appraisal, Router.currentController);
        // The brooder's panel fetches before it shows; the test leaves no wait screen up and nothing in flight.
        start!.Expect(() => FWebRequest.pendingWebRequest == 0
            && !(FarmModalWidgets.Live(WaitScreen.loading) && WaitScreen.loading!.GameObject.ActiveInHierarchy), "the brooder's fetch never came back");
        Assert.False(Badge(placed.brooders[0]), "the opened brooder's panel keeps its badge hidden");

        States.ChangeState(FarmState.View);
        Assert.True(Badge(placed.brooders[0]) && Badge(placed.breedingPens[1]), "back on the map every badge is back");
    }

    [Fact]
    public void The_header_follows_an_upgrade_and_the_points_cap_of_the_new_farm_level_in_their_colours()
    {
        EnterFarm();
        var header = (FarmViewHeader)Views.headerView!;
        var player = Farm.player;
        var house = Farm.farmHouse.Building!;
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!.farmHouse!;
        Tap(house, FarmState.FarmHouse);
        int level = house.level + 1;
        int oldCap = Base.Constants.FarmHouse.GetMaxBreedingPoints(player.playerLevel);
        try
        {
            // A cap per level, so the label shows that the cap followed the level.
            Base.Constants.FarmHouse.SetMaxBreedingPoints(Enumerable.Range(0, 5).Select(i => oldCap + 100 * i).ToArray());
            house.Upgrade(null);
            Router.RaiseOnBuildingInspect(placed);
            player.UpdateLevel(level);
            int cap = Base.Constants.FarmHouse.GetMaxBreedingPoints(level);
            Assert.NotEqual(oldCap, cap);
            Assert.Equal($"Lvl {level}", Text(header.playerLevel));
            Assert.Equal($"[{FarmViewHeader.Blue}]{player.breedingPoints}[-] [{FarmViewHeader.Blue}]/ {cap}[-]", Text(header.breedingPoints));

            player.AddBreedingPoints(cap + 1 - player.breedingPoints);
            Assert.Equal($"[{FarmViewHeader.Gold}]{cap + 1}[-] [{FarmViewHeader.Blue}]/ {cap}[-]", Text(header.breedingPoints));
            player.AddBreedingPoints(-1);
            Assert.StartsWith($"[{FarmViewHeader.Blue}]{cap}[-]", Text(header.breedingPoints));
        }
        finally { Base.Constants.RestoreBuiltIn(); }
    }

    [Fact]
    public void Back_in_each_state_goes_where_the_state_says()
    {
        EnterFarm();
        var pen = Farm.breedingPens.Buildings[0];
        var house = Farm.farmHouse.Building!;
        var teepee = Farm.teepees.Buildings[0];
        void Enter(FarmState s)
        {
            var b = s switch { FarmState.FarmHouse => house, FarmState.Teepee => teepee, _ => (FarmBuildingData)pen };
            Tap(b, s);
        }

        // Each case starts on the map, goes to a first state, then to the state under test, and presses back once.
        var cases = new (FarmState First, FarmState Then, FarmState AfterBack)[]
        {
            (FarmState.RoosterManager, FarmState.FarmHouse, FarmState.RoosterManager),   // not straight to the map
            (FarmState.Conditioning, FarmState.RoosterManager, FarmState.Conditioning),
            (FarmState.RoosterManager, FarmState.BreedingPen, FarmState.View),
            (FarmState.RoosterManager, FarmState.Conditioning, FarmState.View),
            (FarmState.BloodlineManager, FarmState.Build, FarmState.BloodlineManager),
            (FarmState.RoosterManager, FarmState.Teepee, FarmState.RoosterManager),       // the teepee's own back: as the previous state
            (FarmState.View, FarmState.BloodlineManager, FarmState.View),
        };
        foreach (var (first, then, afterBack) in cases)
        {
            States.ChangeState(FarmState.View);
            Enter(first);
            Enter(then);
            Back();
            Assert.True(afterBack == States.currentState, $"back from {then} after {first}: {States.currentState}, not {afterBack}");
        }

        // The teepee's and the bloodline manager's own back replaces the router's in those two states.
        // (The teepee panel installs its own when it opens; the stand-in goes in after it.)
        int overrides = 0;
        States.ChangeState(FarmState.View);
        Enter(FarmState.Teepee);
        Router.BackBtnBloodlineManager = () => overrides++;
        Back();
        Assert.Equal((1, FarmState.Teepee), (overrides, States.currentState));
        Router.BackBtnBloodlineManager = null;
    }

    [Fact]
    public void Back_on_the_map_asks_to_leave_and_a_confirmed_exit_keeps_the_cameras_off_until_the_menu()
    {
        EnterFarm();
        Back();
        Assert.True(DialogBox.IsOpen, "back on the map asks first");
        Assert.Equal((FarmAppController.ExitHeader, FarmAppController.ExitMessage), (Dialog.header!.Text, Dialog.message!.Text));
        Assert.Equal(("Ok", "Cancel"), (Dialog.confirmBtnLabel!.Text, Dialog.cancelBtnLabel!.Text));
        Assert.Equal("MenuNoBG", Camera.preset);

        // The back key cancels the question (the dialog's own close), and the same release opens nothing new.
        Back();
        Host.Frames(2);
        Assert.False(DialogBox.IsOpen, "one release closes the question and asks nothing more");
        Assert.Equal(("View", FarmState.View), (Camera.preset, States.currentState));

        Back();
        Assert.True(DialogBox.IsOpen);
        Host.Click(Dialog.btnCancel!);
        Assert.Equal(("View", FarmState.View), (Camera.preset, States.currentState));

        Back();
        Host.Click(Dialog.btnConfirm!);
        // The exit task's first step ran within the confirm, and the dialog's exit action, which runs after every
        // close, did not bring the map's cameras back.
        Assert.Equal(FarmState.Exit, States.currentState);
        Assert.Equal("Off", Camera.preset);
        start!.Expect(() => Host.Scenes.IsLoaded(MainMenuScene.Name) && !Host.Scenes.IsLoaded(FarmScene.Name), "the farm never left", 20);
    }

    [Fact]
    public void Back_closes_only_the_topmost_of_feedback_form_and_shop()
    {
        EnterFarm();
        var web = FarmComponentManager.Instance!.webview!;
        Host.Click(((FarmViewOverview)Views.overviewView!).feedback!);
        Assert.True(web.isOpenWebView && web.window!.ActiveInHierarchy);
        Back();
        Assert.False(web.isOpenWebView);
        Assert.False(DialogBox.IsOpen, "closing the form asks nothing");
        Assert.Equal(FarmState.View, States.currentState);

        var header = (FarmViewHeader)Views.headerView!;
        Host.Click(header.shop!);
        var shop = ShopElement.Shop!.view!;
        start!.Expect(() => shop.IsOpen, "the header's shop button opened no shop");
        Assert.Equal("Menu", Camera.preset);
        Back();
        Assert.False(shop.IsOpen);
        Assert.False(DialogBox.IsOpen, "the back that closed the shop asked nothing");
    }

    [Theory]
    [InlineData("https://feedback.talonvale.example/farm form", "https://feedback.talonvale.example/farm%20form")]
    [InlineData("http://feedback.talonvale.example/farm", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("feedback.talonvale.example/farm", null)]
    [InlineData("", null)]
    public void The_feedback_form_goes_to_the_browser_only_for_an_https_address_and_only_when_the_player_agrees(string address, string? opened)
    {
        EnterFarm();
        var launched = new List<Uri>();
        using var _ = DesktopBrowser.Override(launched.Add);
        var web = FarmComponentManager.Instance!.webview!;
        web.URL_Feedback = address;
        web.OpenFeedbackForm();
        Assert.True(web.isOpenWebView);
        Assert.Empty(launched);    // nothing leaves the game before the player's go-ahead
        Assert.Equal(opened != null ? FarmWebView.Prompt : FarmWebView.Unavailable, web.lbl_Message!.Text);
        if (opened == null)
        {
            Assert.Null(web.btn_Open);
            web.OpenInBrowser();
        }
        else Host.Click(web.btn_Open!);
        Assert.Equal(opened != null ? [opened] : Array.Empty<string>(), launched.Select(u => u.AbsoluteUri));
        Assert.False(web.isOpenWebView);
    }

    /// <summary>The map view's two bars, and a breeding pen's frame over the map, drawn in a real window.</summary>
    [WindowTheory]
    [InlineData("map")]
    [InlineData("panel")]
    public void Header_overview_and_a_panel_frame_are_drawn_over_the_farm(string stage)
    {
        string shot = Path.Combine(DevServer.FindRepoRoot(), "artifacts", "screens", $"farm-router-{stage}.png");
        EnterFarm();
        var header = (FarmViewHeader)Views.headerView!;
        Shots.Mark mark;
        if (stage == "panel")
        {
            Tap(Farm.breedingPens.Buildings[0], FarmState.BreedingPen);
            mark = Shots.Of(((FarmViewBreedingPen)Views.breedingPenView!).lbl_Title!);
        }
        else mark = Shots.Widget(((FarmViewOverview)Views.overviewView!).build!.GetComponent<Box>()!, "the overview's edit button");
        var nameMark = Shots.Of(header.playerName!);
        var window = new WindowHost(Host.Runtime, "farm-router");
        Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
        Shots.AssertDrawn(shot, nameMark);
        Shots.AssertDrawn(shot, mark);
    }
}
