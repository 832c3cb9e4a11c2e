/*
 * Plays the game's start on a headless host with real scenes, clicks and typed text, and judges it
 * by what the player would see: loading tips, the progress bar, the error popup and the scene
 * reached. A test goes to the login screen, arms a fault or changes the server, signs in and pumps
 * until the expected outcome. Pump also notes the tips as they change, which lets a test act in
 * the middle of a chosen step. The constructor puts the server, the tracker and the scenes into a
 * known state before any scene loads.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The whole road a new player takes, headless against the devserver: splash, content, "GlobalUIScene",
/// "LoginScreen", sign-in, the boot sequence, "MainMenu"; and each way the boot sequence can fail.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class BootRoadTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host;
    /// <summary>
    /// Tip texts in the order Pump saw them, with the bar's value at that moment. A tip that comes
    /// and goes between two samples is missed.
    /// </summary>
    readonly List<(string Tip, float Bar)> seen = new();
    readonly IDisposable progress;
    /// <summary>
    /// Null until the login controller asks for its progress object, as the factory set in the
    /// constructor creates it then.
    /// </summary>
    BootSequence? boot;

    /// <summary>
    /// Order matters: the server is reset before the host talks to it, and the progress factory and
    /// scenes are in place before ToLoginScreen loads the first one.
    /// </summary>
    public BootRoadTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        server.ClearFaults();
        host = Net.Host();
        Net.UseDevServer(host, server);
        AssetBundleTracker.Reset();
        progress = LoginController.OverrideProgress(() => boot = new BootSequence());
        GameScenes.RegisterAll(host.Scenes);
        // Tests here just ask whether "MainMenu" is loaded, so an object with nothing on it is
        // enough when RegisterAll has not registered that scene.
        if (!host.Scenes.CanLoad("MainMenu")) host.Scenes.Register("MainMenu", _ => new GameObject("MainMenuStandIn"));
    }

    /// <summary>
    /// Disposing progress takes back the factory override, which is set on LoginController itself
    /// and would reach later tests. The server reset keeps a ban or a changed setting from staying
    /// behind.
    /// </summary>
    public void Dispose()
    {
        progress.Dispose();
        host.Dispose();
        server.ClearFaults();
        server.Reset();
    }

    LoginManager App => LoginElement.App!;
    GlobalUIManager Shell => GlobalUIManager.Instance!;

    /// <summary>
    /// Samples the tip before testing the condition, so a condition that reads seen already knows
    /// the current tip. Because last starts empty on each call, a tip still on screen from an
    /// earlier call is added again, so seen can hold repeats.
    /// </summary>
    void Pump(Func<bool> until, string what, double seconds = 20)
    {
        string last = "";
        bool ok = host.PumpUntil(() =>
        {
            var tip = LoginElement.App?.view?.lbl_LoadingTips?.Text;
            var bar = LoginElement.App?.view?.bar?.Value ?? 0;
            if (tip != null && tip != last) { seen.Add((tip, bar)); last = tip; }
            return until();
        }, seconds);
        var seq = LoginElement.App?.controller?.Progress as BootSequence;
        // The message is built even when the check passes, so the lookups in it must tolerate a
        // missing login view, sequence or shell.
        Assert.True(ok, $"{what}; routine done {seq?.Routine?.IsDone} stopped {seq?.Routine?.WasStopped} err {seq?.Routine?.Error}; bar {LoginElement.App?.view?.bar?.Value}; scenes {string.Join(",", host.Scenes.LoadedSceneNames)}; tips {string.Join(" | ", seen.Select(x => x.Tip))}; error {Shell?.lbl_ErrorDescription?.Text}");
    }

    /// <summary>Splash, content download (accepting the prompt), the global scene and the login screen.</summary>
    void ToLoginScreen()
    {
        host.LoadScene(GameScenes.First);
        Pump(() => host.Runtime.FindObjectOfType<splashDownload>() is { } d && d.DownloadPrompt?.Shown == true, "no download prompt");
        host.Runtime.FindObjectOfType<splashDownload>()!.Pass();
        // The scene being loaded is not enough: the login model must also have its server check
        // flag set before a test signs in.
        Pump(() => host.Scenes.IsLoaded(LoginScene.Name) && LoginElement.App?.model?.isServerCheck == true, "never reached the login screen");
    }

    /// <summary>
    /// Goes through the real fields and button, clicking each field to give it focus before typing.
    /// It returns without waiting for the outcome, so the caller has to pump.
    /// </summary>
    void SignIn(string name, string password)
    {
        var view = App.view!;
        host.Click(view.input_LoginUsername!);
        host.Type(name);
        host.Click(view.input_LoginPassWord!);
        host.Type(password);
        host.Click(view.go_LoginPage!.GetComponentsInChildren<Button>().First(b => b.Name == "SignIn"));
    }

    /// <summary>Closing the start's popup leaves the player on the sign-in, signed out of the sequence.</summary>
    void CloseAndExpectSignIn()
    {
        Shell.CloseErrorPopUp();
        host.Step();
        Assert.False(App.model!.isLoginingIn);
        Assert.False(App.view!.IsLoadingViewShown);
        Assert.False(host.Scenes.IsLoaded("MainMenu"));
    }

    /// <summary>
    /// Compared with the recorded tips by exact text and order, so a reworded or moved step in the
    /// boot sequence must be changed here as well.
    /// </summary>
    static readonly string[] Order =
    [
        "Checking Server Availability...", "Checking App Version...", "Connecting to Server...", "Getting Available Arenas...",
        "Getting Talonvale Shop...", "Getting Player Inventory Items...", "Getting Player Rooster Inventory...",
        "Getting Player Inbox Messages...", "Getting Player Ongoing Fight Tracker...", "Getting Login Rewards...", "Finishing Up...",
    ];

    [Fact]
    public void A_new_player_goes_from_the_splash_to_the_main_menu()
    {
        ToLoginScreen();
        Assert.Equal("LogIn", AudioManager.Instance!.currentMode);
        SignIn("tester", "tester123");
        Pump(() => host.Scenes.IsLoaded("MainMenu"), "never reached the main menu", 40);

        // Tips outside Order are dropped and repeats are reduced to their first appearance, so a
        // step may show its text twice but may not be missing or come early.
        var tips = boot!.Tips.Where(t => Order.Contains(t)).Distinct().ToList();
        Assert.Equal(Order, tips);
        Assert.True(boot.Finished);
        // Each step's bar mark is reached before the next step's text shows.
        float Mark(string tip) => boot.Marks.First(x => x.Tip == tip).Bar;
        Assert.True(Mark("Checking App Version...") > 0.05f);
        Assert.True(Mark("Connecting to Server...") > 0.12f);
        Assert.True(Mark("Getting Player Ongoing Fight Tracker...") <= 0.89f);

        var data = GameData.Instance!;
        Assert.Equal(SceneState.Login, data.scene);
        Assert.NotEmpty(data.EventCard);
        Assert.NotEmpty(data.PlayerInventory);
        Assert.NotEmpty(data.PlayerRoosters);
        Assert.False(string.IsNullOrEmpty(data.InboxLastUpdate));
        Assert.Equal("Default", AudioManager.Instance!.currentMode);
        Assert.True(NetManager.Instance!.BettingHandler!.IsClientConnected);
        // The socket must be connected by the time the menu loads, but its authentication may come
        // later and gets up to 10 more seconds.
        Assert.True(host.PumpUntil(() => NetManager.Instance!.BettingHandler!.Authenticated, 10), "betting socket never authenticated");
        Assert.True(Shell.isServerTimeShown);
    }

    /// <summary>
    /// With these HTTP statuses the popup text depends on the status and not on the step that
    /// failed: 500, 429 and 404 each have their own sentence.
    /// </summary>
    [Theory]
    [InlineData("/v1/inventory", "500", "Please contact system administrator.")]
    [InlineData("/v1/player/player-inbox", "429", "Something hiccupped. Please try again.")]
    [InlineData("/v1/shop/category", "404", "Apologies, you shouldn't have found this.")]
    public void A_failing_step_ends_in_its_popup_and_closing_it_returns_to_the_sign_in(string path, string kind, string text)
    {
        ToLoginScreen();
        server.Fault(path, kind, count: 0);
        SignIn("tester", "tester123");
        Pump(() => Shell.isErrorPopUpOpen, "no error popup");
        Assert.Equal(text, Shell.lbl_ErrorDescription!.Text);
        CloseAndExpectSignIn();
    }

    [Fact]
    public void A_step_that_never_answers_times_out_with_a_message()
    {
        ToLoginScreen();
        // The inbox answer is held for 30 seconds, so the popup has to come from the sequence's
        // own time limit and not from a reply.
        server.Fault("/v1/player/player-inbox", "slow", count: 0, ms: 30_000);
        SignIn("tester", "tester123");
        Pump(() => Shell.isErrorPopUpOpen, "no time-out popup", 30);
        Assert.Equal(BootSequence.TimedOutText, Shell.lbl_ErrorDescription!.Text);
        CloseAndExpectSignIn();
    }

    [Fact]
    public void An_expired_token_is_refreshed_and_the_start_goes_on()
    {
        ToLoginScreen();
        SignIn("tester", "tester123");
        // Waiting for the shop step makes sure that sign-in is over and its token in use, so it is
        // a later request of the sequence that meets the expired token.
        Pump(() => seen.Any(x => x.Tip == "Getting Talonvale Shop..."), "never reached the shop step", 30);
        server.ExpireTokens();
        Pump(() => host.Scenes.IsLoaded("MainMenu"), "the start did not go on after the refresh", 40);
    }

    [Fact]
    public void With_betting_switched_off_the_start_says_so_instead_of_hanging()
    {
        // Switched off before the first scene loads, so the whole start runs with this setting.
        server.AdminPost("/__dev/server-setting?betting_connection=0");
        ToLoginScreen();
        SignIn("tester", "tester123");
        Pump(() => Shell.isErrorPopUpOpen, "no popup");
        Assert.Equal(BootSequence.BettingOffText, Shell.lbl_ErrorDescription!.Text);
    }

    [Fact]
    public void Losing_the_betting_server_during_the_start_returns_to_the_sign_in_without_quitting()
    {
        ToLoginScreen();
        // Holds the shop request for 5 seconds so that the sequence is still running when the
        // socket is stopped.
        server.Fault("/v1/shop/category", "slow", count: 0, ms: 5000);
        SignIn("tester", "tester123");
        Pump(() => seen.Any(x => x.Tip == "Getting Talonvale Shop..."), "never reached the shop step", 30);
        NetManager.Instance!.BettingHandler!.QuitHandler();
        // The loss is reported by hand after the socket has stopped. It must end in a popup, and
        // the last assert makes sure the game did not ask to quit.
        ServerSettings.Current!.OnDisconnection();
        Pump(() => Shell.isErrorPopUpOpen, "no popup");
        Assert.Equal(BootSequence.BettingLostText, Shell.lbl_ErrorDescription!.Text);
        Assert.False(host.Runtime.QuitRequested);
    }

    /// <summary>
    /// A refusal, unlike an HTTP status, gives a text that names the data that could not be
    /// fetched, so each path expects its own sentence.
    /// </summary>
    [Theory]
    [InlineData("/v1/calendar/login-calendar-events", "Unable to retrieve calendars.")]
    [InlineData("/v1/player-roosters", "Unable to retrieve player roosters.")]
    [InlineData("/v1/player/player-inbox", "Unable to retrieve player inbox.")]
    public void A_refused_step_shows_its_text_and_closing_it_returns_to_the_sign_in(string path, string text)
    {
        ToLoginScreen();
        server.Fault(path, "refusal", count: 0);
        SignIn("rival", "rival123");
        Pump(() => Shell.isErrorPopUpOpen, "no popup", 30);
        Assert.Equal(text, Shell.lbl_ErrorDescription!.Text);
        CloseAndExpectSignIn();
    }

    [Fact]
    public void An_account_banned_during_the_start_sees_the_ban()
    {
        ToLoginScreen();
        // One slow answer of 1.5 seconds keeps the shop step open long enough for the ban to land
        // during the start.
        server.Fault("/v1/shop/category", "slow", count: 1, ms: 1500);
        SignIn("tester", "tester123");
        // Reads the sequence's own tip list, and the null check covers the frames before the
        // sequence has been created.
        Pump(() => boot?.Tips.Contains("Getting Talonvale Shop...") == true, "never reached the shop step", 30);
        server.AdminPost("/__dev/ban?username=tester");
        // Other requests in flight may report their own refusal too; the ban must reach the player.
        Pump(() => Shell.isErrorPopUpOpen && Shell.lbl_ErrorTitle!.Text == "Account Banned", "no ban popup", 30);
        Assert.False(host.Scenes.IsLoaded("MainMenu"));
    }
}
