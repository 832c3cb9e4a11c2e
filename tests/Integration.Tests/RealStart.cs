using Engine;
using Engine.UI;

namespace Integration.Tests;

/// <summary>
/// A client started the way the executable starts it, against a devserver: the settings point at its ports, every
/// scene is registered, and the road runs from the splash through the content prompt, the login screen and a typed
/// sign-in to the main menu. Nothing is wired by hand, so what a real start leaves null stays null here too.
/// </summary>
public sealed class RealStart : IDisposable
{
    public HeadlessHost Host { get; }

    /// <param name="dataDir">a data folder of the caller's, kept after the run (a second start on it finds its files)</param>
    /// <param name="reset">whether the devserver starts afresh (a second start keeps what the first did there)</param>
    /// <param name="stepTimeoutSeconds">
    /// the start's step time-out in game time; the manual clock runs several times faster than the wall clock while a
    /// reply is awaited, so the game's own thirty seconds are what a loaded machine needs for a start to come through
    /// </param>
    public RealStart(DevServer server, double stepTimeoutSeconds = 30, string? dataDir = null, bool reset = true)
    {
        if (reset) server.Reset();
        server.ClearFaults();
        Host = Net.Host(dataDir);
        NetLog.Enabled = false;
        PointAt(Host, server, stepTimeoutSeconds);
        AssetBundleTracker.Reset();
        GameScenes.RegisterAll(Host.Scenes);
    }

    /// <summary>The settings a start reads, pointed at the devserver: its ports, its content files, the step time-out.</summary>
    public static void PointAt(HeadlessHost host, DevServer server, double stepTimeoutSeconds)
    {
        Net.UseDevServer(host, server);
        host.Runtime.Settings.Set("boot.stepTimeoutSeconds", stepTimeoutSeconds);
    }

    public NetManager Hub => NetManager.Instance!;
    public KarselSocketIoClient Betting => Hub.BettingHandler!;
    public ServerSettings Settings => ServerSettings.Current!;
    public GlobalUIManager Shell => GlobalUIManager.Instance!;
    public MenuModel Model => MenuManager.Instance!.model!;
    public string Ticker => Shell.isTickerActive ? Shell.lbl_Ticker!.Text : "";

    public bool Pump(Func<bool> until, double seconds = 10) => Host.PumpUntil(until, seconds);

    public void Expect(Func<bool> until, string what, double seconds = 20)
        => Assert.True(Pump(until, seconds), $"{what}; scenes {string.Join(",", Host.Scenes.LoadedSceneNames)}; error popup: {(Shell?.isErrorPopUpOpen == true ? Shell.lbl_ErrorDescription?.Text : "none")}");

    /// <summary>Splash, content download (accepting the prompt), the global scene and the login screen.</summary>
    public RealStart ToLoginScreen()
    {
        Host.LoadScene(GameScenes.First);
        Expect(() => Host.Runtime.FindObjectOfType<splashDownload>() is { DownloadPrompt.Shown: true }, "no download prompt");
        Host.Runtime.FindObjectOfType<splashDownload>()!.Pass();
        Expect(() => Host.Scenes.IsLoaded(LoginScene.Name) && LoginElement.App?.model?.isServerCheck == true, "never reached the login screen");
        return this;
    }

    /// <summary>Types the name and password into the sign-in page and presses "SignIn".</summary>
    public RealStart SignIn(string name = "tester", string password = "tester123")
    {
        var view = LoginElement.App!.view!;
        Host.Click(view.input_LoginUsername!);
        Host.Type(name);
        Host.Click(view.input_LoginPassWord!);
        Host.Type(password);
        Host.Click(view.go_LoginPage!.GetComponentsInChildren<Button>().First(b => b.Name == "SignIn"));
        return this;
    }

    /// <summary>The whole road to the main menu, with the betting session authenticated and the menu's start done.</summary>
    public RealStart ToMainMenu(string name = "tester", string password = "tester123")
    {
        ToLoginScreen().SignIn(name, password);
        // The menu's instance is static: only one woken in this run's main menu counts.
        Expect(() => Host.Scenes.IsLoaded(MainMenuScene.Name) && MenuManager.Instance is { } m
            && ReferenceEquals(m, Host.Runtime.FindObjectOfType<MenuManager>()) && m.controller?.AuthenticationDone == true,
            "never reached an authenticated main menu", 40);
        return this;
    }

    /// <summary>Closes the reward calendars the first menu after sign-in shows, one after another, as the back key does.</summary>
    public RealStart PastCalendars()
    {
        var calendars = RewardCalendarElement.Calendar?.controller;
        for (int i = 0; i < 10 && calendars != null && calendars.BackKey(); i++) Host.RunFor(0.5);
        return this;
    }

    public void Dispose()
    {
        Net.CloseSockets(Host, NetManager.Instance);
        Host.Dispose();
        NetLog.Enabled = true;
    }
}
