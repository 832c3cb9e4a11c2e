using Engine;
using VORNClassification;

/// <summary>The watch hand-off (a match's script, then its arena) and the return from the arena to the page the player left.</summary>
public partial class DataController
{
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

    // ------------------------------------------------------------------ the way back from the arena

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
}
