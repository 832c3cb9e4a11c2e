using System.Collections;
using System.Text.Json;
using Engine;
using Essentials;
using VORNClassification;

/// <summary>
/// The data loader of the signed-in game, on the game-state object: fills and refreshes the lists of
/// <see cref="GameData"/> from the REST game server (event cards with a poll every ten minutes, registration details,
/// quick fights and their matches, inventory, item catalogue, inbox version, fight tracker) and hands them to the
/// screens. Every reply arrives on the main thread.
/// </summary>
public class DataController : Component
{
    public const double EventPollSeconds = 600;
    public const string LoginScene = "LoginScreen";
    public const string MenuScene = "MainMenu";
    public const string TrackerError = "Something went wrong with the Fight Tracker";
    public const string QuickFightAvailable = "Quick Fight Betting Available";

    // Lanes of the REST client: a busy flag whose lane is gone was dropped without an answer.
    const string EventsPath = "/v1/events";
    const string RegisterPath = "/v1/event/rooster-derbies";
    const string InboxVersionPath = "/v1/player/last-inbox-date";

    /// <summary>An events request is pending; also holds the poll back.</summary>
    public bool isGettingEvents;
    public bool isGettingRegisterDetails;
    /// <summary>An inbox-version request is pending.</summary>
    public bool isRequesting;

    /// <summary>The event ids of the event cards as last taken, in card order.</summary>
    public List<string> ListEventIDs = new();
    public List<QFMatchChecker> QFChecker = new();
    /// <summary>The betting cards of the quick-fight templates.</summary>
    public List<EventSelector> BettingQF = new();

    /// <summary>The catalogue as it went to the item file.</summary>
    public List<GameItem> StoredItems = new();

    // Registration entries that came with the quick-fight templates; the derby list replaces only the others.
    readonly List<GFRegister> templateRegistrations = new();

    Coroutine? eventPoll;
    // Bumped at sign-out so that a reply to an earlier account's request changes nothing.
    int session;
    internal int Session => session;

    IKarselApiHandler? api;

    /// <summary>The REST client: the network hub's unless one is set here.</summary>
    public IKarselApiHandler? Api
    {
        get => api ?? NetManager.Instance?.ApiHandler;
        set => api = value;
    }

    /// <summary>True while an event poll waits.</summary>
    public bool IsPolling => eventPoll is { IsDone: false };

    static GameData? Data => GameData.Instance;

    static bool InScene(string name) => Runtime.HasCurrent && SceneManager.GetActiveScene().Name == name;

    // ------------------------------------------------------------------ event poll

    /// <summary>Takes the ids of the current event cards and starts the poll.</summary>
    public void AutoDerby()
    {
        SetEventIDs((Data?.EventCard ?? []).Select(c => c.EventID).ToList());
        StopPoll();
        StartPoll();
    }

    public void GetAllEvents()
    {
        StopPoll();
        var client = Api;
        if (client == null)
        {
            Log.Warning("events not requested: there is no REST client");
        }
        else
        {
            isGettingEvents = true;
            int asked = session;
            client.GetAllEvents((ok, reply) => OnEvents(asked, ok, reply));
        }
        StartPoll();
    }

    void StartPoll()
    {
        if (!IsActiveAndEnabled) return;
        eventPoll = StartCoroutine(EventPoll());
    }

    void StopPoll()
    {
        if (eventPoll != null) StopCoroutine(eventPoll);
        eventPoll = null;
    }

    IEnumerator EventPoll()
    {
        yield return new WaitForSeconds(EventPollSeconds);
        while (isGettingEvents) yield return null;
        // This routine is the pending poll: forget it so that the call below does not stop it while it runs.
        eventPoll = null;
        GetAllEvents();
    }

    public void SetEventIDs(List<string> ids)
    {
        var copy = ids.ToList();
        ListEventIDs.Clear();
        ListEventIDs.AddRange(copy);
    }

    internal void OnEvents(int asked, bool ok, DataResponse? reply)
    {
        try
        {
            if (asked != session || !ok || reply == null || Data is not { } data) return;
            if (!reply.Success)
            {
                if (data.IsTokenExpired(reply.Message)) RefreshToken(null);
                return;
            }
            if (!TryRead<Event>(reply, "events", out var events)) return;
            var ids = events.Select(e => e.EventId ?? "").ToList();
            if (!ids.SequenceEqual(ListEventIDs))
            {
                data.isUserRegistered = false;
                data.EventCard = events.Select(EventSelector.FromEvent).ToList();
                SetEventIDs(ids);
                EventElement.EventArena?.controller?.UpdateEventArenas(data.EventCard);
                GetRegisterEventDetails();
            }
            else if (GlobalUIManager.Instance is { isLoaderActive: true } shell)
            {
                shell.PlayLoading(false);
            }
        }
        finally
        {
            if (asked == session) isGettingEvents = false;
        }
    }

    // ------------------------------------------------------------------ registration details

    public void GetRegisterEventDetails()
    {
        if (isGettingRegisterDetails) return;
        var client = Api;
        if (client == null) return;
        isGettingRegisterDetails = true;
        int asked = session;
        client.GetRegisterEventDetails(null, (ok, reply) => OnRegisterDetails(asked, ok, reply));
    }

    internal void OnRegisterDetails(int asked, bool ok, DataResponse? reply)
    {
        if (asked != session) return;
        isGettingRegisterDetails = false;
        if (!ok || reply == null || Data is not { } data) return;
        if (!reply.Success)
        {
            if (data.IsTokenExpired(reply.Message)) RefreshToken(GetRegisterEventDetails);
            return;
        }
        if (!TryRead<GFRegister>(reply, "registration details", out var entries)) return;
        var kept = new List<GFRegister>();
        foreach (var entry in entries)
        {
            if (string.IsNullOrEmpty(Helper.DataText(entry.Reward))) continue;
            entry.EventRewards = RewardList.FromRewardObject(entry.Reward, entry.RewardDetails);
            kept.Add(entry);
        }
        // The reply is the whole list: it replaces the last one (the quick-fight templates' entries stay).
        data.RegisteredDetails.RemoveAll(r => !templateRegistrations.Contains(r));
        data.RegisteredDetails.InsertRange(0, kept);
        RegisterElement.Register?.controller?.OnGetEventDetailsFinished();
    }

    // ------------------------------------------------------------------ quick fights

    public void GetQuickFights()
    {
        var client = Api;
        if (client == null) return;
        int asked = session;
        client.GetQuickFightTemplates((ok, reply) => OnQuickFights(asked, ok, reply));
    }

    internal void OnQuickFights(int asked, bool ok, DataResponse? reply)
    {
        if (asked != session || !ok || reply == null || Data is not { } data) return;
        if (!reply.Success)
        {
            if (data.IsTokenExpired(reply.Message)) RefreshToken(GetQuickFights);
            return;
        }
        string? text = reply.DataText();
        if (string.IsNullOrEmpty(text) || text == "null")
        {
            if (data.IsTokenExpired(reply.Message)) RefreshToken(GetQuickFights);
            return;
        }
        if (!TryRead<Event>(reply, "quick-fight templates", out var templates)) return;

        // The reply is the whole list of templates: an empty one leaves no quick fights.
        data.QuickFightCard.Clear();
        data.QuickFightCard.AddRange(templates.Select(EventSelector.FromEvent));
        BettingQF.Clear();
        data.RegisteredDetails.RemoveAll(templateRegistrations.Contains);
        templateRegistrations.Clear();
        foreach (var template in templates)
        {
            var betting = EventSelector.FromEvent(template);
            betting.PaidFee = true;
            betting.EntranceFee = 0;
            betting.Phase = EventPhase.BettingPhase;
            BettingQF.Add(betting);
            data.QuickFightCard.Add(betting);
            var registration = GFRegister.FromEvent(template);
            templateRegistrations.Add(registration);
            data.RegisteredDetails.Add(registration);
        }
        if (templates.Length > 0) GetQFMatches("");
    }

    /// <summary>Downloads the matches of one template, or of every template when the id is empty.</summary>
    public void GetQFMatches(string? templateId)
    {
        VORNDebug.Instance?.NormalLog("Download Quick Fight Matches " + templateId);
        QFChecker.Clear();
        if (string.IsNullOrEmpty(templateId))
        {
            var cards = BettingQF.ToList();
            foreach (var card in cards) QFChecker.Add(new QFMatchChecker(card.EventID));
            foreach (var card in cards) DownloadQuickFightMatches(card.EventID);
        }
        else
        {
            QFChecker.Add(new QFMatchChecker(templateId));
            DownloadQuickFightMatches(templateId);
        }
    }

    public void DownloadQuickFightMatches(string templateId)
    {
        var client = Api;
        if (client == null) return;
        int asked = session;
        client.GetPlayerQuickFights(templateId, (ok, reply) => OnQuickFightMatches(asked, templateId, ok, reply));
    }

    internal void OnQuickFightMatches(int asked, string templateId, bool ok, DataResponse? reply)
    {
        if (asked != session || Data is not { } data) return;
        var checker = QFChecker.Find(c => c.ID == templateId);
        string? text = reply?.DataText();
        if (!ok)
        {
            GlobalUIManager.Instance?.DisplayStatusCode(reply?.Message);
        }
        else if (reply is { Success: false } && Refused(reply, () => DownloadQuickFightMatches(templateId)))
        {
            return;
        }
        else if (string.IsNullOrEmpty(text) || text == "null" || text == "[]")
        {
            VORNDebug.Instance?.NormalLog("No matches available.");
        }
        else if (TryRead<GFMatch>(reply!, "quick-fight matches", out var matches))
        {
            var card = data.QuickFightCard.FirstOrDefault(c => c.EventID == templateId && c.Phase == EventPhase.BettingPhase);
            if (card != null)
            {
                card.MatchCard.AddRange(matches.Select(m => new MatchSelector(m)));
                var seen = new HashSet<string>();
                card.MatchCard.RemoveAll(m => !seen.Add(m.MatchID ?? ""));
            }
            if (checker != null) checker.WithMatches = true;
        }
        if (checker != null) checker.CheckDone = true;
        GlobalUIManager.Instance?.PlayLoading(false);

        if (QFChecker.Count == 0 || !QFChecker.All(c => c.CheckDone) || !QFChecker.Any(c => c.WithMatches)) return;
        var events = EventElement.EventArena?.controller;
        events?.OnQFRefreshFinished();
        if (PageElement.Page?.model?.mState == MenuState.EventMenu)
        {
            events?.InitializeEvents();
            events?.InitializeEventArena(EventFromMenu.None);
            MenuManager.Instance?.LoadingScreen();
        }
        else if (!InScene(LoginScene))
        {
            FightNotifElement.FightNotif?.View?.TimedShow(QuickFightAvailable, 1.5f);
        }
    }

    // ------------------------------------------------------------------ inventory and catalogue

    public void GetPlayerInventory()
    {
        var client = Api;
        if (client == null) return;
        int asked = session;
        // The inventory on hand stays until the new one has arrived.
        client.GetPlayerInventory((ok, reply) => OnInventory(asked, ok, reply));
    }

    internal void OnInventory(int asked, bool ok, DataResponse? reply)
    {
        if (asked != session || !ok || reply == null || Data is not { } data) return;
        if (!reply.Success)
        {
            if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) GlobalUIManager.Instance?.DisplayErrorCode(reply);
            else if (data.IsTokenExpired(reply.Message)) RefreshToken(GetPlayerInventory);
            return;
        }
        if (!TryRead<ItemDetail>(reply, "inventory", out var lines)) return;
        data.PlayerInventory = lines.Select(l => new PlayerInventory(data.ReturnItemInformation(l.Code ?? ""), l)).ToList();
        data.UpdatingLocalFile();
        InventoryElement.Inventory?.controller?.SetupInventory();
    }

    public void GetAllItems()
    {
        var client = Api;
        if (client == null) return;
        int asked = session;
        // The catalogue on hand stays until the new one has arrived.
        client.GetAllItems((ok, reply) => OnAllItems(asked, ok, reply));
    }

    internal void OnAllItems(int asked, bool ok, DataResponse? reply)
    {
        if (asked != session || !ok || reply == null || Data is not { } data) return;
        if (!reply.Success) { Refused(reply, GetAllItems); return; }
        if (!TryRead<GameItem>(reply, "item catalogue", out var items)) return;
        var sorted = items.OrderBy(i => i.CodeGroup ?? "", StringComparer.Ordinal)
            .ThenBy(i => i.Name ?? "", StringComparer.Ordinal).ToList();
        data.AllItems = sorted;
        StoredItems = sorted.ToList();
        // The stored copy lets the next start's item-version check skip the download.
        if (StoreAccountData.Current is { } store)
        {
            store.storedItems.AllItems = StoredItems;
            store.SaveItemData();
        }
    }

    // ------------------------------------------------------------------ inbox version

    public void CheckInboxLastUpdate()
    {
        if (isRequesting) return;
        var client = Api;
        if (client == null) return;
        isRequesting = true;
        int asked = session;
        client.GetInboxVersion((ok, text) => OnInboxVersion(asked, ok, text));
    }

    internal void OnInboxVersion(int asked, bool ok, string? text)
    {
        if (asked != session) return;
        isRequesting = false;
        if (!ok || Data is not { } data) return;
        // The version is plain text; a refusal comes as the server's reply record instead and is no version.
        if (DataResponse.RefusalIn(text) is { } refusal) { Refused(refusal, CheckInboxLastUpdate); return; }
        text ??= "";
        if (InboxElement.Inbox is { } inbox && text != data.InboxLastUpdate) inbox.controller?.GetPlayerInbox();
        data.InboxLastUpdate = text;
    }

    // ------------------------------------------------------------------ avatars

    public void GetInventoryAvatar()
    {
        if (Data is not { } data) return;
        // Read again after every inventory download, so an avatar is listed once however often that runs.
        foreach (var code in data.PlayerInventory.Where(i => i.CodeGroup == "Avatar").Select(i => i.Code ?? ""))
            AddAquiredAvatar(code);
    }

    public void AddAquiredAvatar(string code)
    {
        if (Data is { } data && !string.IsNullOrEmpty(code) && !data.AquiredAvatars.Contains(code)) data.AquiredAvatars.Add(code);
    }

    // ------------------------------------------------------------------ fight tracker

    public void GetPlayerFights()
    {
        var client = Api;
        if (client == null) return;
        int asked = session;
        client.GetPlayerOngoing((ok, reply) => OnPlayerFights(asked, ok, reply));
    }

    internal void OnPlayerFights(int asked, bool ok, DataResponse? reply)
    {
        if (asked != session || Data is not { } data) return;
        if (!ok || reply == null)
        {
            if (data.IsTokenExpired(reply?.Message)) RefreshToken(GetPlayerFights);
            else GlobalUIManager.Instance?.DisplayErrorPopUp(TrackerError, "Error");
            return;
        }
        if (!reply.Success && data.IsTokenExpired(reply.Message))
        {
            // The server refuses an expired token with its own reply, not a transport failure.
            RefreshToken(GetPlayerFights);
            return;
        }
        string? text = reply.DataText();
        if (reply.Success && !string.IsNullOrEmpty(text) && text != "null"
            && TryRead<EventFightTracker>(reply, "fight tracker", out var entries))
        {
            // "[]" is an answer too: the player has no ongoing fights any more.
            data.PlayerTracker = entries.Select(e => new FightTracker(e)).ToList();
            if (TryRead<EventBetSetting>(reply, "tracker bet settings", out var settings))
                AddFTBetSettings(settings.Where(s => !string.IsNullOrEmpty(s.EventID)).ToList());
            refreshFightNotifier();
            FightNotifElement.FightNotif?.Controller?.UpdateButtonData();
            if (InScene(MenuScene))
            {
                FightElement.Fight?.controller?.OnGetPlayerFightsFinished();
                if (PageElement.Page?.model?.mState == MenuState.MainMenu) EventElement.EventArena?.view?.SetQuickFight();
            }
        }
        if (InScene(LoginScene)) LoginElement.App?.controller?.OnTrackerFinished();
        else if (InScene(MenuScene)) FightElement.Fight?.view?.RefreshButton(false);
    }

    /// <summary>Adds each event's bet settings once: the first setting of an event wins.</summary>
    public void AddFTBetSettings(List<EventBetSetting> settings)
    {
        if (Data is not { } data) return;
        foreach (var s in settings)
            if (!data.BetSettingExist(s.EventID ?? "")) data.EventBetSettings.Add(s);
    }

    /// <summary>Hands the matches still to come, and their tracker groups, to the fight notifier.</summary>
    public void refreshFightNotifier()
    {
        if (Data is not { } data) return;
        var now = ServerSettings.CurrentServerTime;
        var matches = new List<MatchSelector>();
        var trackers = new List<FightTracker>();
        foreach (var tracker in data.PlayerTracker)
        {
            foreach (var m in tracker.Matches) m.EventID = tracker.EventID;
            var upcoming = tracker.Matches.Where(m => m.MatchStart > now).ToList();
            matches.AddRange(upcoming);
            if (upcoming.Count > 0 && !trackers.Contains(tracker)) trackers.Add(tracker);
        }
        FightNotifElement.FightNotif?.Model?.AddRangeToList(matches, trackers);
    }

    /// <summary>Copies the loaded lists into the screens (the callers empty theirs first).</summary>
    public void GetData()
    {
        if (Data is not { } data) return;
        if (EventElement.EventArena?.model is { } events)
        {
            events.EventCard.AddRange(data.EventCard);
            events.QuickFightCards.AddRange(data.QuickFightCard);
        }
        RegisterElement.Register?.model?.RegisterEvent.AddRange(data.RegisteredDetails);
        FightElement.Fight?.model?.AllPlayerMatches.AddRange(data.PlayerTracker);
        refreshFightNotifier();
    }

    // ------------------------------------------------------------------ the fight of a match

    public const string NoArena = "nil", FallbackArena = "DerbyArena";
    public const string ArenaFallbackToast = "Unable to load arena. Error code: 11";
    public const string NoArenaToast = "Unable to watch fight. Error code: 12";
    public const string NotReadyText = "Unable to watch fight. Error code: 13";
    public const string WatchErrorText = "Watch error: ";
    /// <summary>The promotional picture stays up at least this long before an arena loads.</summary>
    public const double MinimumWatchWait = 4;

    /// <summary>Server time when the last match script was asked for.</summary>
    public DateTime dt_Initial;

    /// <summary>Counts the watch requests; a reply or a wait that belongs to an earlier (or a given-up) one does nothing.</summary>
    int watchTicket;
    /// <summary>True from a watch request until its arena loads or its failure is shown.</summary>
    public bool IsWatchPending { get; private set; }

    /// <summary>
    /// The player gives up a watch that is still on its way (the back key while the promotional picture waits for a
    /// slow or gone server): the picture goes, and the late reply loads no arena. False when no watch was pending.
    /// </summary>
    public bool CancelWatch()
    {
        if (!IsWatchPending) return false;
        watchTicket++;
        IsWatchPending = false;
        Promotional(false);
        GlobalUIManager.Instance?.PlayLoading(false);
        return true;
    }

    /// <summary>
    /// The arena scene an arena or event type names (first match wins; tests are case-sensitive): "Backyard", "Derby",
    /// "Event", "Buwan-Ng-Lagim", then a "Special" type that names its scene itself; "nil" for anything else. The
    /// event page and the watch hand-off both use it and check the result with <see cref="ResolveArena"/>.
    /// </summary>
    public static string GetArenaName(string? eventType)
    {
        if (string.IsNullOrEmpty(eventType)) return NoArena;
        if (eventType.Contains("Backyard", StringComparison.Ordinal)) return "BackyardArena_OG";
        if (eventType.Contains("Derby", StringComparison.Ordinal)) return "DerbyArena";
        if (eventType.Contains("Event", StringComparison.Ordinal)) return "MegaArena";
        if (eventType.Contains("Buwan-Ng-Lagim", StringComparison.Ordinal)) return "BackyardArena_ZIR";
        if (eventType.Contains("Special", StringComparison.Ordinal)) return eventType;
        return NoArena;
    }

    /// <summary>
    /// The scene to load for an arena scene name, checked against the scenes the game can load: an unknown one falls
    /// back to the derby arena, else to an arena scene already loaded (both with the error-code-11 toast), else to
    /// the main menu (error code 12). The toast is null when the named scene itself loads.
    /// </summary>
    public static (string Scene, string? Toast) ResolveArena(string scene, Func<string, bool> canLoad, IEnumerable<string> loaded)
    {
        if (scene != NoArena && canLoad(scene)) return (scene, null);
        if (canLoad(FallbackArena)) return (FallbackArena, ArenaFallbackToast);
        var open = loaded.FirstOrDefault(n => n.Contains("Arena", StringComparison.Ordinal));
        if (open != null) return (open, ArenaFallbackToast);
        return (MenuScene, NoArenaToast);
    }

    /// <summary>Records the event and match the player is going to watch.</summary>
    public void StoreIDs(string eventId, string matchId)
    {
        if (Data is not { } data) return;
        data.EventID = eventId ?? "";
        data.MatchID = matchId ?? "";
    }

    static void Promotional(bool show) => MenuManager.Instance?.view?.PromotionalLoading(show);

    /// <summary>Fetches a match's script; the arena that plays it loads once the reply is in and at least 4 s have passed.</summary>
    public void CallMatchData(string matchId, EventSelector? eventCard, MatchSelector? matchCard, bool fromHistory)
    {
        var client = Api;
        if (client == null || Data is not { } data) return;
        dt_Initial = ServerSettings.CurrentServerTime;
        Promotional(true);
        data.MatchID = matchId;
        data.match = matchCard;
        data.SavedEventDetails = eventCard;
        int ticket = ++watchTicket;
        IsWatchPending = true;
        client.GetMatchResult(matchId, (ok, reply) =>
        {
            if (ticket == watchTicket) OnMatchResult(matchId, eventCard, matchCard, fromHistory, ok, reply);
        });
    }

    internal void OnMatchResult(string matchId, EventSelector? eventCard, MatchSelector? matchCard, bool fromHistory, bool ok, DataResponse? reply)
    {
        if (Data is not { } data) return;
        var shell = GlobalUIManager.Instance;
        int ticket = watchTicket;
        // Every way on from here ends this watch, except the wait before the arena, whose end ends it.
        IsWatchPending = false;
        if (!ok || reply == null)
        {
            shell?.DisplayStatusCode(reply?.Message ?? "", null);
            Promotional(false);
            shell?.PlayLoading(false);
            return;
        }
        if (data.IsTokenExpired(reply.Message))
        {
            Promotional(false);
            RefreshToken(() => CallMatchData(data.MatchID, data.SavedEventDetails, matchCard, fromHistory));
            return;
        }
        if (!reply.Success)
        {
            Promotional(false);
            string message = reply.Message ?? "";
            if (message.Contains("banned", StringComparison.Ordinal)) shell?.DisplayErrorCode(reply);
            else if (message.Contains("Match not ready", StringComparison.Ordinal)) shell?.DisplayErrorPopUp(NotReadyText, "Error");
            else shell?.DisplayErrorPopUp(WatchErrorText + message, "Error");
            return;
        }
        // A successful reply that carries no script is a failure too: the fight would have nothing to play.
        var text = reply.DataText();
        if (!ServerJson.TryParse<GCMatchData>(text, out var result, out _) || result == null)
        {
            Promotional(false);
            shell?.DisplayErrorPopUp(WatchErrorText + "the match script is unreadable", "Error");
            return;
        }
        data.fightData = result;
        data.kMatchJSON = reply.ToJson();
        double elapsed = Math.Floor((ServerSettings.CurrentServerTime - dt_Initial).TotalSeconds);
        if (elapsed > 3) { StartLoadArena(); return; }
        double wait = MinimumWatchWait - Math.Max(0, elapsed);
        IsWatchPending = true;
        void Load() { if (ticket == watchTicket && IsWatchPending) StartLoadArena(); }
        // The wait runs on the global shell, which outlives the menu's scene.
        if (shell != null) shell.WaitForAction(wait, Load);
        else if (MenuManager.Instance is { } menu) menu.WaitForAction(wait, Load);
        else StartLoadArena();
    }

    /// <summary>Pending requests are dropped before the arena takes over.</summary>
    public void StartLoadArena()
    {
        IsWatchPending = false;
        Api?.RequestDispatcher?.CancelAllRequest();
        LoadArena();
    }

    public void LoadArena()
    {
        var data = Data;
        string named = GetArenaName(data?.fightData?.ArenaName);
        var (scene, toast) = ResolveArena(named, SceneManager.CanLoad, SceneManager.LoadedSceneNames);
        // A visit counts only when the arena the script names is the one that loads: a fallback is no visit to it.
        if (toast != null) AndroidToast.Instance?.ShowToast(toast);
        else TimeStatisticsMaster.CountArenaLoad(scene);
        SceneManager.LoadScene(scene);
    }

    /// <summary>The main menu's start: back from a fight, the page the player left is shown again.</summary>
    public void SceneChecker()
    {
        if (Data is { FromCinematic: true }) FromCinematicScene();
    }

    /// <summary>
    /// Routes the return from a fight by where the player went from: a fight watched from the tracker or the browser
    /// opens its result (which claims the payout and then goes back to that page).
    /// </summary>
    public void FromCinematicScene()
    {
        if (Data is not { } data) return;
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(true);
        var pages = PageElement.Page?.controller;
        switch (data.scene)
        {
            case SceneState.MainMenu: shell?.PlayLoading(false); pages?.MainMenu(); break;
            case SceneState.Tracker:
            case SceneState.Browser:
                if (MatchResultElement.Result?.controller is { } result && data.match != null)
                {
                    // A card watched before its room heard the result takes the winner the fight itself announced.
                    if (string.IsNullOrEmpty(data.match.Winner) && data.fightData?.WinnerID is { Length: > 0 } announced) data.match.Winner = announced;
                    result.ViewResult(data.SavedEventDetails, data.match);
                }
                else AfterAutoClaim();
                break;
            case SceneState.Linking: pages?.SkipToMatches(); break;
            case SceneState.History: pages?.PlayerMenu(); ProfileElement.Profile?.controller?.PlayerHistoryTab(); break;
        }
        CleanFightScript();
    }

    /// <summary>After the result's claim: back to the tracker or to the event's browser.</summary>
    public void AfterAutoClaim()
    {
        if (Data is not { } data) return;
        var pages = PageElement.Page?.controller;
        if (data.scene == SceneState.Tracker)
        {
            if (FightElement.Fight?.model is { } fm) fm.AllPlayerMatches = data.PlayerTracker.ToList();
            pages?.SkipToTracker();
        }
        else if (data.scene == SceneState.Browser)
        {
            if (EventElement.EventArena?.model is { } em && data.SavedEventDetails != null) em.currentEventSelected = data.SavedEventDetails;
            pages?.BrowserMenu();
        }
    }

    /// <summary>Forgets the last fight's result and match card.</summary>
    public void CleanFightScript()
    {
        if (Data is not { } data) return;
        data.fightData = null;
        data.match = null;
    }

    // ------------------------------------------------------------------ sign-out and effects

    /// <summary>Sign-out: stops the poll and every waiting routine and empties the loaded lists.</summary>
    public void ResetEventData()
    {
        StopAllCoroutines();
        eventPoll = null;
        session++;
        // Their requests were cancelled with the rest: nothing will answer them now.
        isGettingEvents = isGettingRegisterDetails = isRequesting = false;
        QFChecker.Clear();
        BettingQF.Clear();
        ListEventIDs.Clear();
        templateRegistrations.Clear();
        if (Data is not { } data) return;
        data.EventCard.Clear();
        data.QuickFightCard.Clear();
        data.RegisteredDetails.Clear();
        data.EventBetSettings.Clear();
        data.ClearGameData();
    }

    public void DestroyBoomCoins()
    {
        var boom = Runtime.Current.Find("PF_MMBoom");
        if (boom == null) return;
        boom.Transform.SetParent(null);
        Destroy(boom);
    }

    protected override void Update() => ReleaseDropped();

    /// <summary>
    /// A request dropped before it ran (cancel-all, a replaced lane, a client that could not send) never answers,
    /// so its busy flag would hold for good: the poll would wait for ever and the inbox would not be asked again.
    /// A flag whose lane has gone without an answer is released.
    /// </summary>
    void ReleaseDropped()
    {
        if (!isGettingEvents && !isGettingRegisterDetails && !isRequesting) return;
        ReleaseDroppedFlags();
    }

    // Apart from the per-frame check, so the lookup's closure is made only while a request is pending.
    void ReleaseDroppedFlags()
    {
        var client = Api;
        var lanes = client?.RequestDispatcher?.Requests;
        if (client == null || lanes == null) return;
        bool Gone(string path) => !lanes.Any(l => l.BaseURL == client.BaseUrl + path);
        if (isGettingEvents && Gone(EventsPath)) { isGettingEvents = false; Log.Info("events request dropped; the poll goes on"); }
        if (isGettingRegisterDetails && Gone(RegisterPath)) isGettingRegisterDetails = false;
        if (isRequesting && Gone(InboxVersionPath)) isRequesting = false;
    }

    void RefreshToken(Action? followUp) => NetManager.Instance?.RefreshExpiredToken(followUp);

    /// <summary>
    /// A refusal of the server met after sign-in: a ban shows the account's status; an expired or unknown token is
    /// refreshed and <paramref name="again"/> runs with the new one (a refused refresh signs out). False for any
    /// other refusal, which the caller handles.
    /// </summary>
    internal bool Refused(XSimpleResponse reply, Action again)
    {
        string message = reply.Message ?? "";
        if (message.Contains("banned", StringComparison.Ordinal))
        {
            if (reply is DataResponse d) GlobalUIManager.Instance?.DisplayErrorCode(d);
            return true;
        }
        if (Data?.IsTokenExpired(message) != true) return false;
        int asked = session;
        RefreshToken(() => { if (asked == session) again(); });
        return true;
    }

    /// <summary>The reply's payload as an array; a payload that does not fit is logged and read as nothing.</summary>
    internal static bool TryRead<T>(DataResponse reply, string what, out T[] items)
    {
        items = [];
        if (reply.Data is not { } data || data.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined
            || (data.ValueKind == JsonValueKind.String && string.IsNullOrEmpty(data.GetString())))
            return false;
        try
        {
            items = reply.DataArray<T>() ?? [];
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"{what} reply unreadable: {ex.Message}");
            return false;
        }
    }
}
