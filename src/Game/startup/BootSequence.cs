using Talonvale.Farm.JSONContainers;
using System.Collections;
using Engine;
using VORNClassification;

/// <summary>
/// What runs after every sign-in on the loading view: server and version checks, the betting socket, events, shop,
/// the player's items, roosters and inbox, fight tracker and login rewards, each step moving the bar to its mark;
/// then "MainMenu". Every wait has a time-out and a way back to the sign-in, so the start never hangs.
/// </summary>
public sealed class BootSequence : ILoginProgress
{
    public const string NoArena = "No Arena Available.";
    public const string TimedOutText = "The server took too long to answer. Please sign in again.";
    public const string BettingOffText = "Betting is switched off on the server right now. Please try again later.";
    public const string BettingLostText = "The connection to the betting server was lost. Please sign in again.";

    LoginController c = null!;
    readonly Random random;

    public BootSequence(Random? random = null) { this.random = random ?? new Random(); }

    /// <summary>Seconds one step may wait for its answer before the sequence gives up.</summary>
    public double StepTimeout { get; set; } = 30;
    /// <summary>The texts shown, in order, with the bar's value when each appeared (what the player saw).</summary>
    public List<string> Tips { get; } = new();
    public List<(string Tip, float Bar)> Marks { get; } = new();
    public float R1 { get; private set; }
    public float R2 { get; private set; }
    public bool Finished { get; private set; }
    public Coroutine? Routine { get; private set; }

    LoginModel? Model => c.GetComponent<LoginModel>() ?? LoginElement.App?.model;
    LoginView? View => c.GetComponent<LoginView>() ?? LoginElement.App?.view;
    static GameData? Data => GameData.Instance;
    static IKarselApiHandler? Api => NetManager.Instance?.ApiHandler;

    public void Begin(LoginController controller)
    {
        c = controller;
        StepTimeout = Runtime.Current.Settings.GetDouble("boot.stepTimeoutSeconds", StepTimeout);
        var model = Model;
        if (model != null) model.isLoginingIn = true;
        var server = ServerSettings.Current;
        if (server != null)
        {
            server.IsLoggingIn = () => Model?.isLoginingIn == true;
            server.BettingLostDuringLogin = () => { if (Current) Fail(BettingLostText); };
            // The item-version check of the first step downloads the catalogue through the data loader.
            server.DownloadAllItems ??= () => GameData.Instance?.Controller?.GetAllItems();
        }
        Routine = c.StartCoroutine(ProgressBar());
    }

    void Tip(string text)
    {
        Tips.Add(text);
        Marks.Add((text, Bar));
        if (View?.lbl_LoadingTips is { } l) l.Text = text;
    }

    float Bar
    {
        get => View?.bar?.Value ?? barValue;
        set { barValue = value; if (View?.bar is { } b) b.Value = value; }
    }
    float barValue;

    /// <summary>Adds 0.01 every 0.01 s of game time while the bar is at or below the mark, so it stops just above it.</summary>
    IEnumerator Fill(float mark)
    {
        while (Bar <= mark)
        {
            Bar += 0.01f;
            yield return new WaitForSeconds(0.01);
        }
    }

    bool failed;

    /// <summary>
    /// Waits for a flag (tested once per frame); a server error already on screen or the time-out ends the wait. The
    /// time-out does not run while a popup is up (maintenance, an update, a ban): the start then waits for the
    /// player, and the popup is never replaced by the time-out's.
    /// </summary>
    IEnumerator Wait(Func<bool> done)
    {
        var time = Runtime.Current.Time;
        double until = time.RealTime + StepTimeout;
        while (!done())
        {
            if (failed) yield break;
            if (PopupUp) until = time.RealTime + StepTimeout;
            else if (time.RealTime > until) { Fail(TimedOutText); yield break; }
            yield return null;
        }
    }

    static bool PopupUp => GlobalUIManager.Instance is { } s && (s.isPopUpOpen || s.isOkPopUpOpen || s.isErrorPopUpOpen);

    /// <summary>A step that cannot end: the player reads why and closing the popup returns to the sign-in.</summary>
    void Fail(string text)
    {
        if (failed) return;
        failed = true;
        Log.Warning("the start stopped: " + text);
        var controller = c;
        var shell = GlobalUIManager.Instance;
        if (shell != null) shell.DisplayErrorPopUp(text, "Error", controller.LoginFailed);
        else controller.LoginFailed();
    }

    IEnumerator ProgressBar()
    {
        var model = Model;
        var server = ServerSettings.Current;
        var data = Data;
        var loader = data?.Controller;
        failed = false;

        // 1. Server availability.
        server?.CheckItemVersion();
        loader?.CheckInboxLastUpdate();
        Tip("Checking Server Availability...");
        yield return Wait(() => Model?.isServerCheck == true);
        if (failed) yield break;

        // 2. Versions, farm settings and the server clock.
        server?.CheckVersionNumber();
        server?.GetUpgradeSettings();
        Talonvale.Farm.SOFarmNotifier.GetFarmState();
        server?.GetServerTime();
        yield return Fill(0.05f);
        Tip("Checking App Version...");
        // An update popup holds the start here on purpose: it waits for the player, not for the server.
        while (Model?.isAppUpdated != true)
        {
            if (failed || Model?.isLoginingIn != true) yield break;
            yield return null;
        }

        // 3. The betting socket.
        var net = NetManager.Instance;
        if (!SocketSwitches.Betting()) { Fail(BettingOffText); yield break; }
        net?.InitializeBettingHandler();
        yield return Fill(0.12f);
        Tip("Connecting to Server...");
        R1 = 0.12f + (float)random.NextDouble() * (0.35f - 0.12f);
        // A refused handshake is an answer: the start stops at once instead of waiting out its time-out.
        yield return Wait(() => net?.BettingHandler is { } b && (b.IsClientConnected || b.ConnectFailed));
        if (failed) yield break;
        if (net?.BettingHandler?.IsClientConnected != true) { Fail(BettingLostText); yield break; }

        // 4. Events.
        if (net?.isArenaIncluded == true)
        {
            yield return Wait(() => !string.IsNullOrEmpty(Api?.AccessToken));
            if (failed) yield break;
            GetEvents();
        }
        else if (model != null) model.isLoadingFinished = true;
        Tip("Getting Available Arenas...");
        yield return Fill(R1);
        yield return Wait(() => Model?.isLoadingFinished == true);
        if (failed) yield break;

        // 5. Shop.
        if (Api is { } shopApi) ShopController.GetGameShop(shopApi, ShopFailed);
        Tip("Getting Talonvale Shop...");
        yield return Fill(0.4f);
        yield return Wait(() => c.wasShopInitialized);
        if (failed) yield break;

        // 6. The player's items, roosters, bloodline and inbox.
        if (data == null || data.PlayerInventory.Count == 0 || data.PlayerRoosters.Count == 0)
        {
            GetPlayerInventory();
            Tip("Getting Player Inventory Items...");
            yield return Fill(0.65f);
            yield return Wait(() => Data?.AllItems.Count > 0);
            if (failed) yield break;
            yield return Wait(() => c.wasInventoryInitialized);
            if (failed) yield break;
            GetPlayerRooster();
            Tip("Getting Player Rooster Inventory...");
            yield return Wait(() => c.wasPlayerRoosterInitialized);
            if (failed) yield break;
        }
        else
        {
            Tip("Getting Player Inventory Items...");
            R2 = R1 + (float)random.NextDouble() * (0.6f - R1);
            yield return Fill(R2);
            Tip("Getting Player Rooster Inventory...");
            yield return Fill(0.7f);
        }
        GetPlayerBloodline();
        GetPlayerInbox();
        Tip("Getting Player Inbox Messages...");
        yield return Fill(0.75f);
        yield return Wait(() => c.wasInboxInitialized);
        if (failed) yield break;

        // 7. Fight tracker.
        loader?.GetPlayerFights();
        Tip("Getting Player Ongoing Fight Tracker...");
        yield return Fill(0.88f);
        yield return Wait(() => c.wasTrackerInitialized);
        if (failed) yield break;

        // 8. Login rewards.
        GetRewardCalendar();
        Tip("Getting Login Rewards...");
        yield return Fill(0.94f);
        yield return Wait(() => c.wasCalendarInitialized);
        if (failed) yield break;

        // 9-10. Finishing up.
        Tip("Finishing Up...");
        yield return new WaitForSeconds(0.05);
        yield return Fill(0.99f);
        AudioManager.Instance?.SelectMode("Default", 0.8f);
        yield return new WaitForSeconds(0.5);
        Bar = 1;
        GlobalUIManager.Instance?.PlayLoading(true);
        yield return new WaitForSeconds(0.3);

        // 11. Finish.
        var shell = GlobalUIManager.Instance;
        shell?.DisplayServerTime();
        if (net?.isArenaIncluded == true) loader?.AutoDerby();
        var store = StoreAccountData.Current;
        if (store != null && !store.CheckPlayerData()) data?.UpdatingLocalFile();
        if (data != null && string.IsNullOrEmpty(data.InboxLastUpdate)) data.InboxLastUpdate = "new";
        ChatController.ChatInitialized();
        if (data != null) data.scene = SceneState.Login;
        if (model != null) model.isLoginingIn = false;
        Finished = true;
        if (SceneManager.CanLoad("MainMenu")) SceneManager.LoadScene("MainMenu");
        else Log.Warning("the main menu scene is not part of this build");
    }

    // ---------------------------------------------------------------- step replies

    /// <summary>The common rule: a transport failure shows the status text and closing it resets to the sign-in.</summary>
    bool TransportFailed(bool ok, XSimpleResponse? reply)
    {
        if (ok) return false;
        if (Model is { } m) m.Error = true;
        failed = true;
        GlobalUIManager.Instance?.DisplayStatusCode(reply?.Message ?? "", c.LoginFailed);
        return true;
    }

    /// <summary>A reply's list; an unreadable one stops the start with a message instead of leaving its step waiting.</summary>
    T[]? ParseList<T>(string text, string what)
    {
        try { return Helper.FromJsonToArray<T>(text) ?? []; }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{what} reply unreadable: {ex.Message}");
            Fail(GlobalUIManager.StatusText(""));
            return null;
        }
    }

    static bool Expired(XSimpleResponse? reply) => Data?.IsTokenExpired(reply?.Message) == true;

    void Refresh(Action again)
        => NetManager.Instance?.RefreshExpiredToken(() => { if (Current) again(); }, m => { if (Current) Fail(GlobalUIManager.StatusText(m)); });

    /// <summary>
    /// This sequence is the one of the screen's sign-in in progress. A reset or a reload leaves it behind; a reply
    /// that arrives after that is dropped, never acted on.
    /// </summary>
    bool Current => c.IsAlive() && ReferenceEquals(c.Progress, this);

    bool Dropped()
    {
        if (Current) return false;
        Log.Info("a start reply arrived after the player left that start; dropped");
        return true;
    }

    /// <summary>A refusal of a step that cannot go on: the message, and closing it returns to the sign-in.</summary>
    void Refused(XSimpleResponse? reply, string text, bool banCheck = true)
    {
        if (Model is { } m) m.Error = true;
        var shell = GlobalUIManager.Instance;
        string message = reply?.Message ?? "";
        if (banCheck && message.Contains("banned", StringComparison.OrdinalIgnoreCase) && reply is DataResponse d)
        {
            shell?.DisplayErrorCode(d);
            failed = true;
            return;
        }
        if (Expired(reply)) { if (Model is { } m2) m2.Error = false; return; }
        shell?.DisplayErrorPopUp(text, "Error", c.LoginFailed);
        failed = true;
    }

    /// <summary>A shop request that failed or was refused stops the start with its reason (a ban shows the ban).</summary>
    void ShopFailed(bool ok, DataResponse? reply)
    {
        if (Dropped() || TransportFailed(ok, reply)) return;
        if (Expired(reply)) { Refresh(() => { if (Api is { } a) ShopController.GetGameShop(a, ShopFailed); }); return; }
        Refused(reply, GlobalUIManager.StatusText(reply?.Message));
    }

    public void GetEvents()
    {
        Api?.GetAllEvents((ok, reply) =>
        {
            if (Dropped() || TransportFailed(ok, reply)) return;
            string? text = reply?.DataText();
            if (reply is { Success: true } && !string.IsNullOrEmpty(text) && text != "[]")
            {
                var events = ParseList<Event>(text, "events");
                if (events == null) return;
                if (Model is { } m) m.EventCard = events.Select(EventSelector.FromEvent).ToList();
                EventInitialize(events);
                return;
            }
            if (reply is { Success: true })
            {
                if (string.IsNullOrEmpty(AccountManager.Current?.UserToken)) { View?.OpenFailedLogin(); return; }
                if (!string.IsNullOrEmpty(reply.Message) && Expired(reply)) { Refresh(GetEvents); return; }
                // Quick fights run without events: their templates are asked for all the same.
                Data?.Controller?.GetQuickFights();
                Tip(NoArena);
                if (Model is { } m) m.isLoadingFinished = true;
                return;
            }
            if ((reply?.Message ?? "").Contains("banned", StringComparison.OrdinalIgnoreCase)) { GlobalUIManager.Instance?.DisplayErrorCode(reply!); failed = true; return; }
            if (Expired(reply)) { Refresh(GetEvents); return; }
            Fail(GlobalUIManager.StatusText(reply?.Message));
        });
    }

    void EventInitialize(Event[] events)
    {
        if (c.wasEventsInitialized) return;
        c.wasEventsInitialized = true;
        var data = Data;
        data?.Controller?.GetRegisterEventDetails();
        Tip("Getting Derby Registration...");
        if (data != null && Model is { } m)
        {
            var byStart = events.Select((e, i) => (Card: m.EventCard[i], Start: ParseDate(e.StartDate), i))
                .OrderBy(x => x.Start).ThenBy(x => x.i).Select(x => x.Card);
            data.EventCard.Clear();
            data.EventCard.AddRange(byStart);
        }
        data?.Controller?.GetQuickFights();
        if (Model is { } model) model.isLoadingFinished = true;
    }

    static DateTime ParseDate(string? text)
        => DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AllowWhiteSpaces, out var d) ? d : DateTime.MaxValue;

    /// <summary>
    /// The rule the list steps share: a transport failure resets through its popup; a success stores the parsed list
    /// (when the reply holds one) and sets the step's flag; an expired token is refreshed and the request sent again;
    /// any other refusal shows the step's text.
    /// </summary>
    Action<bool, DataResponse?> ListReply<T>(string what, Action<GameData, T[]> store, Action done, Action again,
        string refusal, bool banCheck = true, Action<DataResponse>? accepted = null) => (ok, reply) =>
    {
        if (Dropped() || TransportFailed(ok, reply)) return;
        if (reply is { Success: true })
        {
            accepted?.Invoke(reply);
            string? text = reply.DataText();
            if (!string.IsNullOrEmpty(text) && Data is { } d)
            {
                var list = ParseList<T>(text, what);
                if (list == null) return;
                store(d, list);
            }
            done();
            return;
        }
        if (Expired(reply)) { Refresh(again); return; }
        Refused(reply, refusal, banCheck);
    };

    public void GetRewardCalendar()
        => Api?.GetRewardCalendar(ListReply<RewardCalendarData>("calendar",
            (d, list) => d.LoginReward = list.Where(x => x != null).Select(x => new RewardCalendar(x)).ToList(),
            () => c.wasCalendarInitialized = true, GetRewardCalendar, "Unable to retrieve calendars.",
            accepted: reply => { if (AccountManager.Current is { } a) a.isUserVip = reply.IsVip; }));

    public void GetPlayerRooster()
    {
        if (Data is { PlayerRoosters.Count: > 0 }) { c.wasPlayerRoosterInitialized = true; return; }
        Api?.GetPlayerRoosters(ListReply<GameFowl>("rooster",
            (d, list) => d.PlayerRoosters = list.OrderBy(r => r.Breed ?? "", StringComparer.Ordinal).ThenByDescending(r => r.Grade).ToList(),
            () => c.wasPlayerRoosterInitialized = true, GetPlayerRooster, "Unable to retrieve player roosters."));
    }

    public void GetPlayerInventory()
    {
        // The owned avatars come from the stacks, so the inventory sets itself up from whichever list the start took.
        if (Data is { PlayerInventory.Count: > 0 }) { InventoryElement.Inventory?.controller?.SetupInventory(); c.wasInventoryInitialized = true; return; }
        Api?.GetPlayerInventory(ListReply<ItemDetail>("inventory",
            (d, list) => d.PlayerInventory = list.Select(i => new PlayerInventory(d.ReturnItemInformation(i.Code ?? ""), i)).ToList(),
            () => { InventoryElement.Inventory?.controller?.SetupInventory(); c.wasInventoryInitialized = true; },
            GetPlayerInventory, "Unable to retrieve player inventory."));
    }

    public void GetPlayerInbox()
        => Api?.GetPlayerInbox(ListReply<InboxResponse>("inbox",
            (d, list) => d.PlayerInbox = list.Select(r => new InboxMessage(r)).ToList(),
            () => c.wasInboxInitialized = true, GetPlayerInbox, "Unable to retrieve player inbox.", banCheck: false));

    public void GetPlayerBloodline()
    {
        Api?.GetPlayerBloodline((ok, reply) =>
        {
            string? text = reply?.DataText();
            if (Dropped() || !ok || string.IsNullOrEmpty(text) || text == "[]") return;
            try
            {
                var first = Helper.FromJsonToArray<XFarmPlayerBreed>(text)?.FirstOrDefault();
                if (first?.Breed != null && Data is { } d) d.PlayerBloodline = first.Breed;
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException)
            {
                Log.Warning("bloodline reply unreadable: " + ex.Message);
            }
        });
    }
}
