using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The main menu's root: every module of the menu reaches the others through <see cref="Instance"/>, and the small
/// timing helpers live here so they stop with the scene.
/// </summary>
public class MenuManager : Component
{
    static RunInstance<MenuManager> instance;
    public static MenuManager? Instance => instance.Get();

    public MenuModel? model;
    public MenuView? view;
    public MenuController? controller;

    // Sub-managers of the scene; a module that is not built yet stays empty and its callers skip it.
    public InitialManager? InitMng;
    public NavigationManager? NavMng;
    public Component? CalendarMng;
    public PageManager? PageMng;
    public EventManager? EventMng;
    public HistoryManager? HistoryMng;
    public MatchResultManager? ResultMng;
    public ProfileManager? ProfileMng;
    public SampleWebView? WebMng;
    public EventResultManager? EventResultMng;
    public LinkManager? LinkMng;
    public SettingsManager? SettingsMng;
    public BreedsSelectionInfo? PlayerGameFowl;

    protected override void Awake()
    {
        ScreenModule.Register(this);
        instance.Set(this);
        if (PlayerGameFowl != null) PlayerGameFowl.SetBreed(GameData.Instance?.PlayerBloodline ?? "");
        // No reconnect run starts while the player signs out of this menu.
        supervisor = ConnectionSupervisor.Instance;
        if (supervisor != null) supervisor.HoldReconnect = SigningOut;
        settings = ServerSettings.Current;
        if (settings != null)
        {
            settings.PlayerRecordFailed += ShowStatus;
            settings.WaitingForBetting += ShowBettingWait;
        }
    }

    ConnectionSupervisor? supervisor;
    ServerSettings? settings;

    bool SigningOut() => model?.isLoggingOut == true;

    static void ShowStatus(string? message) => GlobalUIManager.Instance?.DisplayStatusCode(message);

    static void ShowBettingWait(bool waiting)
    {
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(waiting);
        if (!waiting) shell?.DisplayTicker(false, 0, "");
    }

    protected override void OnDestroy()
    {
        ScreenModule.Unregister(this);
        if (!instance.Clear(this)) return;
        if (supervisor.IsAlive() && supervisor!.HoldReconnect == SigningOut) supervisor.HoldReconnect = null;
        if (settings.IsAlive())
        {
            settings!.PlayerRecordFailed -= ShowStatus;
            settings.WaitingForBetting -= ShowBettingWait;
        }
    }

    /// <summary>Waits the seconds of game time, then runs the action.</summary>
    public Coroutine WaitForAction(double seconds, Action action) => After(seconds, action);

    /// <summary>Waits until the condition holds, tested once per frame, then runs the action.</summary>
    public Coroutine WaitUntilAction(Func<bool> condition, Action action) => StartCoroutine(Until(condition, action));

    static IEnumerator Until(Func<bool> condition, Action action)
    {
        yield return new WaitUntil(condition);
        action();
    }

    /// <summary>The full-screen loader for half a second.</summary>
    public void LoadingScreen() => LoadingTimer(0.5);

    /// <summary>
    /// The full-screen loader for the given seconds. Its hide runs on the global shell, not here: a page switch that
    /// loads another scene (the farm) would otherwise leave the loader up for good.
    /// </summary>
    public void LoadingTimer(double seconds) => ShowLoaderFor(seconds);

    /// <summary>The close sound, with click sounds muted for half a second so the tap that went back stays quiet.</summary>
    public void ReturningSFX() => PlayReturningSound();

    /// <summary>The server clock as date-and-time text in the one format the announcement choice is stored in.</summary>
    public string LatestTime()
        => InitialManager.WriteTime(ServerSettings.CurrentServerTime);

    /// <summary>The part of an address after its last "/", or the whole text when it has none.</summary>
    public static string ReturnUniqueName(string address)
    {
        address ??= "";
        int slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }

    // The timers run on the global shell, which outlives every scene, so a scene change in between cannot leave the
    // loader up or clicks muted; the page machine uses them too where no main menu exists (an arena's betting scene).
    internal static void ShowLoaderFor(double seconds)
    {
        var shell = GlobalUIManager.Instance;
        if (shell == null) return;
        shell.PlayLoading(true);
        shell.WaitForAction(seconds, () => GlobalUIManager.Instance?.PlayLoading(false));
    }

    internal static void PlayReturningSound()
    {
        var sfx = GameData.Instance?.SFX;
        if (sfx == null) return;
        sfx.CloseSFX();
        var shell = GlobalUIManager.Instance;
        if (shell == null) return;
        sfx.isReturning = true;
        shell.WaitForAction(0.5, () => { if (sfx.IsAlive()) sfx.isReturning = false; });
    }
}

/// <summary>The menu's own flags; all false on every load.</summary>
public class MenuModel : Component
{
    /// <summary>The reconnect saw the betting socket back; the betting client's next open hides the ticker and clears it.</summary>
    public bool reJoinBetServer;
    /// <summary>The betting server reported the player unauthenticated.</summary>
    public bool fromUnAuth;
    /// <summary>
    /// A reconnect run of the betting socket is under way; blocks a second one. The run is the connection
    /// supervisor's: this reads it, and clearing it ends the run.
    /// </summary>
    public bool isReconnecting
    {
        get => ConnectionSupervisor.Instance?.IsReconnecting == true;
        set { if (!value) ConnectionSupervisor.Instance?.EndRun(); }
    }
    /// <summary>The player is signing out; no reconnect starts.</summary>
    public bool isLoggingOut;
    public Rgba WinColor = Palette.Green, LoseColor = Palette.Red;
    public bool otherWindowOpen;
}
