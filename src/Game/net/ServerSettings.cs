using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Essentials;

/// <summary>
/// What the client learns about the server before and around sign-in: maintenance and its message, the chat colour,
/// the socket switches, the build's app and cache versions, and the server clock. It also runs the boot's version
/// checks and the two app-wide reactions to the betting socket: an unauthenticated player and a lost connection.
/// </summary>
public class ServerSettings : Component
{
    public const string MainMenuScene = "MainMenu", LoginScene = "LoginScreen";

    static RunInstance<ServerSettings> instance;
    public static ServerSettings? Instance => instance.Get();

    public string VersionNumber = "";
    public string CacheVersion = "";
    public string maintMsg = "";
    public bool ignoreServerMaintenance;
    public bool IsServerMaintenance;
    public bool IsBettingSocketOn;
    public bool IsChatSocketOn;
    public bool IsDerbySocketOn;
    public bool CheckingServer = true;
    public bool ServerCheckSuccess;
    public Rgba chatClr = Rgba.White;
    /// <summary>The connection supervisor's reconnect run last started for the main menu.</summary>
    public Coroutine? AttemptToRecon;
    public DateTime RawServerTime;

    /// <summary>The address of the game's social page, linked from the fallback maintenance message.</summary>
    public string socialPageUrl = "";

    public bool getServerMaint { get => ignoreServerMaintenance; set => ignoreServerMaintenance = value; }

    /// <summary>Server time minus local time at the last server-time reply; zero until then.</summary>
    public static TimeSpan ClockOffset { get; private set; }

    public TimeSpan serverOffset { get => ClockOffset; set => ClockOffset = value; }

    /// <summary>
    /// The server's clock, the one every screen counts down and every match start is compared with, also before
    /// this component exists (then the local clock).
    /// </summary>
    public static DateTime CurrentServerTime => LocalClock() + ClockOffset + ahead;

    /// <summary>The local clock the offset is measured against.</summary>
    public static Func<DateTime> LocalClock { get; private set; } = () => DateTime.Now;

    // Time a test lets pass on this client alone; a server-time reply does not take it back, as it does the offset.
    static TimeSpan ahead;

    /// <summary>Runs the server clock on <paramref name="local"/> with <paramref name="offset"/> until the scope ends.</summary>
    public static IDisposable OverrideClock(Func<DateTime> local, TimeSpan offset = default)
        => Hook.All(Hook.Swap(() => LocalClock, v => LocalClock = v, local), Hook.Swap(() => ClockOffset, v => ClockOffset = v, offset));

    /// <summary>
    /// Puts this client's server clock <paramref name="by"/> later than the server's own until the scope ends, as if
    /// that much time had passed here (a match start is then behind it).
    /// </summary>
    public static IDisposable RunAhead(TimeSpan by) => Hook.Swap(() => ahead, v => ahead = v, by);

    /// <summary>The live instance, or the one in the loaded scenes before its first update.</summary>
    public static ServerSettings? Current
        => Instance ?? Runtime.Current.FindObjectOfType<ServerSettings>(includeInactive: true);

    // ---------------------------------------------------------------- what the screens and the hub plug in

    /// <summary>The REST client: the one given, else the network hub's.</summary>
    public IKarselApiHandler? Api { get; set; }

    /// <summary>A version or item-version check failed in transport: the login screen resets its sign-in.</summary>
    public event Action? LoginFailed;
    /// <summary>The app-version answer: true when the build is current, false when an update is required (the update window opens).</summary>
    public event Action<bool>? AppVersionChecked;
    /// <summary>The item-version check needs the catalogue downloaded (the data loader's catalogue download).</summary>
    public Action? DownloadAllItems;
    /// <summary>The main menu was told the player is unauthenticated (its model's flag).</summary>
    public event Action? UnauthenticatedInMenu;
    /// <summary>The player record could not be read in the menu: the reply's message, for the status popup.</summary>
    public event Action<string?>? PlayerRecordFailed;
    /// <summary>The menu waits for the betting client (true: the loader goes up) or has it back (false: loader and ticker go).</summary>
    public event Action<bool>? WaitingForBetting;
    /// <summary>A token refresh with an optional follow-up (the network hub's).</summary>
    public Action<Action?>? RefreshExpiredToken;
    /// <summary>Shuts the betting client down.</summary>
    public Action? QuitBettingHandler;
    /// <summary>Whether the login screen is running its boot sequence.</summary>
    public Func<bool>? IsLoggingIn;
    /// <summary>The betting connection closed while the boot sequence ran (the login screen resets to the sign-in).</summary>
    public Action? BettingLostDuringLogin;

    /// <summary>
    /// Wires the hooks to the network hub, whichever of the two exists first: the betting client reports a refused
    /// session and a lost connection here, and these reactions reach the betting client and the token refresh
    /// through the hub. Hooks already set (tests, tools) are kept.
    /// </summary>
    public void UseHub(NetManager hub)
    {
        QuitBettingHandler ??= () => hub.BettingHandler?.QuitHandler();
        RefreshExpiredToken ??= followUp => hub.RefreshExpiredToken(followUp);
        if (hub.BettingHandler is { } betting)
        {
            betting.OnUnautheticatedPlayerEvent ??= OnAuthenticatedPlayer;
            betting.OnPlayerDisconnection ??= OnDisconnection;
        }
    }

    IKarselApiHandler? RestClient => Api ?? NetManager.LiveApi;

    bool started;
    double recoveringUntil;

    protected override void Awake()
    {
        // A new run starts on the local clock until the server's time is known.
        ClockOffset = TimeSpan.Zero;
    }

    protected override void Update()
    {
        if (started) return;
        started = true;
        // A reloaded first scene builds another copy: the newest takes over, so its developer switches apply.
        var older = Instance;
        if (older != null && !ReferenceEquals(older, this)) Destroy(older.GameObject);
        instance.Set(this);
        // The status and clock serve every later scene, so this object outlives the first one.
        if (GameObject.Transform.Parent == null) DontDestroyOnLoad(GameObject);
        if (Runtime.Current.FindObjectOfType<NetManager>(includeInactive: true) is { } hub) UseHub(hub);
        // The screen's sleep time-out belongs to the phone; a desktop window has none to switch off.
        GetServerStatus();
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    static bool SceneLoaded(string name) => Runtime.Current.Scenes.IsLoaded(name);
    static bool BettingConnected => NetManager.Instance?.BettingHandler?.IsClientConnected == true;

    // ---------------------------------------------------------------- status

    public void GetServerStatus()
    {
        CheckingServer = true;
        // The answer belongs to this check: an earlier success must not stand in for it.
        ServerCheckSuccess = false;
        var api = RestClient;
        if (api == null)
        {
            Log.Warning("server status not requested: the REST client does not exist yet");
            CheckingServer = false;
            return;
        }
        api.GetServerStatus((ok, reply) =>
        {
            if (ok && reply != null)
            {
                ApplyStatus(reply);
                ServerCheckSuccess = true;
            }
            CheckingServer = false;
        });
    }

    public void ApplyStatus(ServerStatus reply)
    {
        IsServerMaintenance = reply.is_server_maintenance == 1;
        if (!IsServerMaintenance && TryParseHtmlColour("#" + (reply.chat_color ?? ""), out var colour)) chatClr = colour;
        IsBettingSocketOn = reply.betting_connection == 1;
        IsChatSocketOn = reply.chat_connection == 1;
        IsDerbySocketOn = reply.derby_connection == 1;
        maintMsg = reply.maintenance_message ?? "";
    }

    public string GetMaintenanceMessage()
    {
        if (!string.IsNullOrEmpty(maintMsg)) return maintMsg;
        return "Server is under maintenance please check back again later. \n For more information go to our"
            + "[url=" + socialPageUrl + "]" + "[u]Facebook page[/u][/url].";
    }

    static readonly Dictionary<string, string> NamedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "FF0000", ["cyan"] = "00FFFF", ["blue"] = "0000FF", ["darkblue"] = "0000A0", ["lightblue"] = "ADD8E6",
        ["purple"] = "800080", ["yellow"] = "FFFF00", ["lime"] = "00FF00", ["fuchsia"] = "FF00FF", ["white"] = "FFFFFF",
        ["silver"] = "C0C0C0", ["grey"] = "808080", ["black"] = "000000", ["orange"] = "FFA500", ["brown"] = "A52A2A",
        ["maroon"] = "800000", ["green"] = "008000", ["olive"] = "808000", ["navy"] = "000080", ["teal"] = "008080",
        ["aqua"] = "00FFFF", ["magenta"] = "FF00FF",
    };

    /// <summary>An HTML colour: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name; false for anything else.</summary>
    public static bool TryParseHtmlColour(string? text, out Rgba colour)
    {
        colour = Rgba.White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (NamedColours.TryGetValue(text, out var named)) text = "#" + named;
        if (text[0] != '#') return false;
        string hex = text[1..];
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length is not (6 or 8) || !hex.All(Uri.IsHexDigit)) return false;
        return Rgba.TryHex(hex.AsSpan(), out colour);
    }

    // ---------------------------------------------------------------- version checks

    public void CheckVersionNumber()
    {
        var api = RestClient;
        if (api == null) { LoginFailed?.Invoke(); return; }
        api.GetVersion(VersionNumber, (ok, reply) =>
        {
            if (!ok || reply == null) { LoginFailed?.Invoke(); return; }
            AppVersionChecked?.Invoke(reply.Message != "true");
        });
    }

    public void CheckItemVersion()
    {
        var api = RestClient;
        if (api == null) { LoginFailed?.Invoke(); return; }
        api.GetItemVersion((ok, text) =>
        {
            if (!ok || text == null) { LoginFailed?.Invoke(); return; }
            string version = text.Trim();
            var store = StoreAccountData.Current;
            if (store == null)
            {
                Log.Warning("item version checked before the save store exists; the catalogue is downloaded");
                DownloadAllItems?.Invoke();
                return;
            }
            if (store.CheckItemFileExist())
            {
                if (store.storedItems.ItemVersion == version)
                {
                    GameState.Current?.StoredCatalogueCurrent(store.storedItems);
                    return;
                }
                store.storedItems.ItemVersion = version;
                store.storedItems.AllItems.Clear();
            }
            else
            {
                store.storedItems.ItemVersion = version;
            }
            if (DownloadAllItems != null) DownloadAllItems();
            else Log.Warning("the item catalogue is out of date and nothing downloads it");
        });
    }

    public void GetUpgradeSettings()
    {
        var api = RestClient;
        if (api == null) { Log.Info("FAIR"); return; }
        api.GetUpgradeSettings((ok, text) =>
        {
            if (!ok || text == null) { Log.Info("FAIR"); return; }
            GameState.Current?.UpgradeSettingsArrived(text);
        });
    }

    // ---------------------------------------------------------------- clock

    public void GetServerTime()
    {
        var api = RestClient;
        if (api == null) return;
        api.GetServerTime((ok, text) =>
        {
            if (!ok) return;
            if (DataResponse.RefusalIn(text) is { } refusal)
            {
                // An expired or unknown token: a fresh one, then the clock again (a refused refresh signs out).
                if (GameState.Current?.IsTokenExpired(refusal.Message) == true) NetManager.Instance?.RefreshExpiredToken(GetServerTime);
                else Log.Warning("server time refused: " + refusal.Message);
                return;
            }
            if (!TryParseServerTime(text, out var raw))
            {
                // An unreadable reply must not move the clock: the last good offset stays.
                Log.Warning($"server time reply is not a date: {text}");
                return;
            }
            RawServerTime = raw;
            serverOffset = raw - LocalClock();
        });
    }

    /// <summary>
    /// Reads the server's date and time the same way on every device, whatever its language: a text without a zone
    /// is taken as the server's wall clock; one with a zone is converted to the device's local time.
    /// </summary>
    public static bool TryParseServerTime(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string t = text.Trim().Trim('"');
        return DateTime.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out time);
    }

    /// <summary>The one server clock, read through the live component; the same as <see cref="CurrentServerTime"/>.</summary>
    public DateTime ServerTime() => CurrentServerTime;

    // ---------------------------------------------------------------- betting socket reactions

    public void OnAuthenticatedPlayer()
    {
        VORNDebug.GetInstance()?.NormalLog("Kicked, Disconnected from Socket Server and Punched.\n" + DateTime.Now.ToString(CultureInfo.InvariantCulture));
        if (!SceneLoaded(MainMenuScene)) return;
        UnauthenticatedInMenu?.Invoke();
        var api = RestClient;
        if (api == null) return;
        // A server repeating the refusal gets one recovery at a time, not one request per event; one whose request
        // was dropped unanswered no longer blocks the next after a while.
        double now = Runtime.Current.Time.RealTime;
        if (now < recoveringUntil) return;
        recoveringUntil = now + 30;
        api.GetPlayerInfo((ok, reply) =>
        {
            if (!ok || reply == null)
            {
                recoveringUntil = 0;
                PlayerRecordFailed?.Invoke(reply?.Message);
                return;
            }
            if (!reply.Success)
            {
                // The recovery lasts until the new token is in: a refusal still on its way, of a request sent with
                // the old token, would otherwise start a second refresh once the first is done.
                if (RefreshExpiredToken != null) RefreshExpiredToken(() => recoveringUntil = 0);
                else
                {
                    recoveringUntil = 0;
                    Log.Warning("the player record was refused and nothing refreshes the token");
                }
                return;
            }
            recoveringUntil = 0;
            var account = AccountManager.Current;
            if (account != null)
            {
                api.Authenticate(account.AccountID, account.UserToken);
                if (ServerJson.TryParse<XUser>(reply.DataText(), out var user, out _) && user != null) account.GoldenCrowns = user.CoinAmount;
                else Log.Warning("player record without a readable player; balance unchanged");
            }
            if (SceneLoaded(MainMenuScene)) HideLoaderWhenConnected();
        });
    }

    public void OnDisconnection()
    {
        QuitBettingHandler?.Invoke();
        if (SceneLoaded(MainMenuScene))
        {
            // A run already under way keeps its handle; a second one does not start.
            if (ConnectionSupervisor.Instance?.Reconnect() is { } run) AttemptToRecon = run;
            return;
        }
        // Losing the betting server while signing in returns to the sign-in with a message; it never quits the game.
        if (SceneLoaded(LoginScene) && IsLoggingIn?.Invoke() == true) BettingLostDuringLogin?.Invoke();
    }

    public void Reconnected()
    {
        if (SceneLoaded(MainMenuScene))
        {
            WaitingForBetting?.Invoke(true);
            HideLoaderWhenConnected();
        }
        NetManager.Instance?.InitializeBettingHandler();
    }

    void HideLoaderWhenConnected()
    {
        StartCoroutine(HideWhen());
        IEnumerator HideWhen()
        {
            yield return new WaitUntil(() => BettingConnected);
            WaitingForBetting?.Invoke(false);
        }
    }
}
