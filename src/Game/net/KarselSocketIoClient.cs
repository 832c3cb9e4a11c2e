using System.Globalization;
using Engine;

public delegate void OnMatchUpdateEvent(SocketIOMatchUpdate update);
public delegate void OnUnautheticatedPlayerEvent();
public delegate void OnPlayerDisconnection();

/// <summary>
/// The betting server's client: joins and leaves match rooms, sends bets, and brings back stake totals, bet
/// confirmations and bet errors. Unanswered bets and room joins are kept per match, so one match's answer never
/// completes another's; a connection that closes completes every unanswered bet and join with a failure, so no
/// card stays "betting". Every reaction that reaches game state runs on the main thread.
/// </summary>
public class KarselSocketIoClient : SocketClientBase
{
    public const string DisconnectedText = "Disconnected";
    public const string NotConnectedText = "Not Connected";

    static readonly (string Event, string Text)[] BetErrors =
    [
        ("betError_DBError", "Database Error"),
        ("matchBetError_DBError", "Database Error"),
        ("betError_PlayerNotInMatch", "Player Not In Match"),
        ("betError_UnknownMatch", "Unknown Match"),
        ("betError_BettingEnded", "Betting Ended"),
        ("betError_CoinsUpdate", "Coin Error"),
        ("betError_OverMaxBet", "Over Maximum Bet"),
    ];

    // Room joins in flight, per match, in the order sent.
    readonly List<(string MatchId, Action<bool, string, SocketIOMatchUpdate?> Done)> joins = new();
    // Bets sent and not answered, per match, in the order sent.
    readonly List<SocketIOBet> pendingBets = new();

    Action<SocketIOMatchUpdate>? _onMatchUpdate;
    OnMatchUpdateEvent? _onMatchUpdateEvent;
    OnUnautheticatedPlayerEvent? _onUnautheticatedPlayerEvent;
    OnPlayerDisconnection? _onPlayerDisconnection;
    volatile bool authenticated;

    /// <summary>The unanswered bets, at most one per match, in the order sent.</summary>
    public List<OnPlayerBetData> OnTotalPlayerBetQueue { get; } = new();

    public bool Authenticated { get => authenticated; private set => authenticated = value; }

    /// <summary>The last bet sent that is still unanswered; none when no bet is in flight.</summary>
    public SocketIOBet? PendingBet => pendingBets.Count > 0 ? pendingBets[^1] : null;
    public IReadOnlyList<SocketIOBet> PendingBets => pendingBets;
    public int JoinsInFlight => joins.Count;

    public OnMatchUpdateEvent? OnMatchUpdateEvent { get => _onMatchUpdateEvent; set => _onMatchUpdateEvent = value; }
    public OnUnautheticatedPlayerEvent? OnUnautheticatedPlayerEvent { get => _onUnautheticatedPlayerEvent; set => _onUnautheticatedPlayerEvent = value; }
    public OnPlayerDisconnection? OnPlayerDisconnection { get => _onPlayerDisconnection; set => _onPlayerDisconnection = value; }

    /// <summary>Main thread, after the connection opened: the main menu's reconnection display hangs here.</summary>
    public event Action? Connected;
    /// <summary>Main thread, after the connection closed or was stopped: the rooms it was in are gone with it.</summary>
    public event Action? Disconnected;
    /// <summary>Main thread: every bet total, after the cards were updated; the fight browser's pot feedback hangs here.</summary>
    public event Action<SocketIOMatchUpdate>? TotalPlayerBet;
    /// <summary>
    /// Whether the event page on show lists a match. Without an answer the match room is kept; with "no", a total for
    /// one of our bets in the main menu leaves the room.
    /// </summary>
    public Func<string, bool>? EventPageListsMatch { get; set; }

    public Action<List<SocketIOEvents>>? OnEventsWithBet { get; set; }
    public Action<List<GFMatch>>? OnEventMatchesWithBet { get; set; }

    protected override string ClientName => "betting";

    // ---------------------------------------------------------------- start and stop

    /// <summary>Every start asked of this client, also one its server switch then refuses.</summary>
    public event Action? Starting;

    public void InitializeHandler()
    {
        Starting?.Invoke();
        if (!SocketSwitches.Betting()) return;
        Open();
    }

    public void QuitHandler()
    {
        Authenticated = false;
        Close();
        // The stopped connection's close is never reported here, so nothing else would answer what it carried.
        FailAll(DisconnectedText);
        Disconnected?.Invoke();
    }

    protected override IEnumerable<(string Event, Action<SocketEvent> Reaction)> Handlers()
    {
        yield return ("errorCreatingMatch", e => JoinFailed(e, "Error Creating Match"));
        yield return ("errorJoiningMatch", e => JoinFailed(e, "Error Joining Match"));
        yield return ("joinMatchSuccess", OnJoinMatchSuccess);
        yield return ("unauthenticatedPlayer", OnUnauthenticatedPlayer);
        foreach (var (name, text) in BetErrors)
            yield return (name, e => OnBetError(e, text));
        yield return ("total_player_bet", OnTotalPlayerBet);
        yield return ("playerMatchBets", OnPlayerMatchBets);
        yield return ("playerEventsWithBet", e =>
        {
            if (OnEventsWithBet == null) return;
            var list = e.Prepared as List<SocketIOEvents> ?? SocketLog.ReadList<SocketIOEvents>(e, ClientName, MaxListed);
            if (list != null) OnEventsWithBet?.Invoke(list);
        });
        yield return ("playerEventMatchesWithBet", e =>
        {
            if (OnEventMatchesWithBet == null) return;
            var list = e.Prepared as List<GFMatch> ?? SocketLog.ReadList<GFMatch>(e, ClientName, MaxListed);
            if (list != null) OnEventMatchesWithBet?.Invoke(list);
        });
    }

    /// <summary>Events or matches read from one list the server sends; far more than any player has bet on.</summary>
    public const int MaxListed = 1000;

    sealed record PreparedTotal(SocketIOResponse? Response, SocketIOMatchUpdate? Update);

    // Payloads are read on the receiving thread, so a long list costs the frame nothing. A match's totals supersede
    // each other while they wait, except one that answers our own bet: that one completes the bet.
    protected override Supersede? Prepare(SocketEvent e)
    {
        switch (e.Name)
        {
            case "total_player_bet":
            {
                var response = SocketLog.Read<SocketIOResponse>(e, ClientName);
                var update = SocketLog.ReadValue<SocketIOMatchUpdate>(response?.message);
                e.Prepared = new PreparedTotal(response, update);
                if (update == null || (!string.IsNullOrEmpty(update.AccountID) && update.AccountID == AccountId)) return null;
                return new Supersede(("total", update.EventMatchID), 1);
            }
            case "playerMatchBets":
            {
                var update = SocketLog.Read<SocketIOMatchUpdate>(e, ClientName);
                e.Prepared = update;
                return update == null ? null : new Supersede(("match-bets", update.EventMatchID), 1);
            }
            case "joinMatchSuccess":
            {
                var response = SocketLog.Read<SocketIOResponse>(e, ClientName);
                e.Prepared = new PreparedTotal(response, SocketLog.ReadValue<SocketIOMatchUpdate>(response?.betReturn));
                return null;
            }
            case "playerEventsWithBet":
                if (OnEventsWithBet != null) e.Prepared = SocketLog.ReadList<SocketIOEvents>(e, ClientName, MaxListed);
                return null;
            case "playerEventMatchesWithBet":
                if (OnEventMatchesWithBet != null) e.Prepared = SocketLog.ReadList<GFMatch>(e, ClientName, MaxListed);
                return null;
            default:
                return null;
        }
    }

    protected override void OnOpen()
    {
        Debug(AccountId + " is Connected to Betting Server");
        Authenticated = true;
        OnMain(() => Connected?.Invoke());
    }

    protected override void OnClose(string reason)
    {
        Debug("OnDisconnection: " + reason);
        Authenticated = false;
        OnMain(() =>
        {
            _onPlayerDisconnection?.Invoke();
            FailAll(DisconnectedText);
            Disconnected?.Invoke();
        });
    }

    // ---------------------------------------------------------------- sending

    public void EmitJoinMatch(string eventMatchID, string eventID, string eventName, string category, int minAmount, int maxAmount,
        string matchNo, string matchName, string firstRoosterID, string secondRoosterID, string meronBreed, string walaBreed,
        string startTime, string endTime, string duration, string? matchWinner, string createdDate, string modifiedDate,
        bool active, bool deleted, bool isFinished,
        Action<bool, string, SocketIOMatchUpdate?>? callback = null, Action<SocketIOMatchUpdate>? continuousCallback = null)
    {
        var match = new SocketIOMatch
        {
            EventMatchID = eventMatchID ?? "", EventID = eventID ?? "", EventName = eventName ?? "", EventCategoryId = category ?? "",
            EventMinBetAmount = minAmount, EventMaxBetAmount = maxAmount,
            MatchNo = int.TryParse(matchNo, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0,
            MatchName = matchName ?? "", FirstRoosterID = firstRoosterID ?? "", SecondRoosterID = secondRoosterID ?? "",
            FirstRoosterBreed = meronBreed ?? "", SecondRoosterBreed = walaBreed ?? "",
            StartTime = WireDate(startTime), EndTime = WireDate(endTime), Duration = duration ?? "", MatchWinner = matchWinner,
            CreatedDate = createdDate ?? "", ModifiedDate = modifiedDate ?? "",
            Active = active ? 1 : 0, Deleted = deleted ? 1 : 0, isFinished = isFinished ? 1 : 0,
        };
        bool sent = Emit("join_match", match);
        DebugPayload("Joining Match: ", (object)match);
        if (continuousCallback != null) _onMatchUpdate = continuousCallback;
        if (callback == null) return;
        if (!sent)
        {
            callback(false, NotConnectedText, null);
            return;
        }
        // A second join of the same match (the notifier's beside the match rooms') waits beside the first: one
        // answer completes both, so neither caller is left waiting.
        joins.Add((match.EventMatchID, callback));
    }

    public void EmitNewBet(string eventMatchID, int meronBet, int walaBet, string token, int phase, Action<bool, string>? callback)
    {
        eventMatchID ??= "";
        if (OnTotalPlayerBetQueue.Any(b => b.ID == eventMatchID)) return;
        var bet = new SocketIOBet
        {
            EventMatchID = eventMatchID,
            FirstRooster = meronBet > 0 ? meronBet : null,
            SecondRooster = walaBet > 0 ? walaBet : null,
            token = token ?? "",
            Phase = phase,
        };
        if (!Emit("new_bet", bet))
        {
            // Nothing went out, so nothing will answer: say so now rather than leave the card betting.
            DebugPayload("New Bet not sent, not connected: ", bet);
            callback?.Invoke(false, NotConnectedText);
            return;
        }
        if (callback != null) OnTotalPlayerBetQueue.Add(new OnPlayerBetData { ID = eventMatchID, SubmitAction = callback });
        DebugPayload("New Bet: ", bet);
        pendingBets.RemoveAll(b => b.EventMatchID == eventMatchID);
        pendingBets.Add(bet);
    }

    public void EmitGetPayout(string eventMatchID)
    {
        Debug("Get Payout: " + eventMatchID);
        Emit("get_payout", new MatchIdPayload(eventMatchID));
    }

    public void EmitLeaveMatch(string id) => Emit("leave_match", new MatchIdPayload(id));

    sealed record MatchIdPayload(string EventMatchID);

    static string WireDate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string[] forms = ["yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm:ssZ", "yyyy-MM-ddTHH:mm:ss.fffZ", "MM/dd/yyyy HH:mm:ss"];
        if (DateTime.TryParseExact(text, forms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out d))
            return d.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        NetLog.Error("betting: unreadable match date " + text);
        return text;
    }

    // ---------------------------------------------------------------- received

    void JoinFailed(SocketEvent e, string text)
    {
        foreach (var done in TakeJoin(MatchIdOf(e))) done(false, text, null);
        _onMatchUpdate = null;
    }

    void OnJoinMatchSuccess(SocketEvent e)
    {
        DebugPayload("OnJoinMatchSuccess: ", e.Json);
        SocketIOMatchUpdate? update;
        if (e.Prepared is PreparedTotal p) update = p.Update;
        else update = SocketLog.ReadValue<SocketIOMatchUpdate>(SocketLog.Read<SocketIOResponse>(e, ClientName)?.betReturn);
        foreach (var done in TakeJoin(update?.EventMatchID)) done(true, "OnJoinMatchSuccess", update);
    }

    void OnUnauthenticatedPlayer(SocketEvent e)
    {
        DebugPayload("OnUnauthenticatedPlayer: ", e.Json);
        IsClientConnected = false;
        Authenticated = false;
        // The server refuses the session, so no bet it holds will be answered.
        while (pendingBets.Count > 0) FailBet(pendingBets[0].EventMatchID, "Unauthenticated Player");
        _onMatchUpdate = null;
        _onUnautheticatedPlayerEvent?.Invoke();
    }

    void OnBetError(SocketEvent e, string text)
    {
        if (e.Name == "betError_CoinsUpdate" && NetLog.On) NetLog.Normal("BET ERROR COIN UPDATE: " + SocketLog.WithoutToken(e.Json));
        // The server names the match when it can; otherwise the oldest unanswered bet is the one it refused.
        string? id = MatchIdOf(e);
        var bet = pendingBets.FirstOrDefault(b => b.EventMatchID == id) ?? pendingBets.FirstOrDefault();
        if (bet != null) FailBet(bet.EventMatchID, text);
        _onMatchUpdate = null;
    }

    void OnTotalPlayerBet(SocketEvent e)
    {
        DebugPayload("OnTotalPlayerBet: ", e.Json);
        SocketIOResponse? response;
        SocketIOMatchUpdate? update;
        if (e.Prepared is PreparedTotal p) (response, update) = (p.Response, p.Update);
        else
        {
            response = SocketLog.Read<SocketIOResponse>(e, ClientName);
            update = SocketLog.ReadValue<SocketIOMatchUpdate>(response?.message);
        }
        if (update == null) return;
        bool ours = !string.IsNullOrEmpty(update.AccountID) && update.AccountID == AccountId;
        if (ours)
        {
            // Only our own total answers our bet, and only the bet of that match.
            pendingBets.RemoveAll(b => b.EventMatchID == update.EventMatchID);
            int i = OnTotalPlayerBetQueue.FindIndex(b => b.ID == update.EventMatchID);
            if (i >= 0)
            {
                var entry = OnTotalPlayerBetQueue[i];
                OnTotalPlayerBetQueue.RemoveAt(i);
                entry.SubmitAction?.Invoke(true, ServerJson.ValueText(response!.message, indented: false) ?? "");
                if (SceneManager.GetActiveScene().Name == "MainMenu" && EventPageListsMatch?.Invoke(update.EventMatchID) == false)
                {
                    EmitLeaveMatch(update.EventMatchID);
                    GameState.Current?.RoomsLeft();
                }
            }
        }
        UpdateCard(update, ours);
        TotalPlayerBet?.Invoke(update);
        Deliver(update);
    }

    void OnPlayerMatchBets(SocketEvent e)
    {
        var update = e.Prepared as SocketIOMatchUpdate ?? SocketLog.Read<SocketIOMatchUpdate>(e, ClientName);
        if (update != null) Deliver(update);
    }

    void Deliver(SocketIOMatchUpdate update)
    {
        _onMatchUpdate?.Invoke(update);
        _onMatchUpdateEvent?.Invoke(update);
    }

    static void UpdateCard(SocketIOMatchUpdate update, bool ours)
    {
        if (ours) GameState.Current?.OwnBetConfirmed(update.EventMatchID ?? "");
    }

    // ---------------------------------------------------------------- completions

    /// <summary>Every completion waiting for the match's join; an answer that names no known match answers the oldest join.</summary>
    List<Action<bool, string, SocketIOMatchUpdate?>> TakeJoin(string? matchId)
    {
        if (joins.Count == 0) return [];
        string id = matchId != null && joins.Any(j => j.MatchId == matchId) ? matchId : joins[0].MatchId;
        var done = joins.Where(j => j.MatchId == id).Select(j => j.Done).ToList();
        joins.RemoveAll(j => j.MatchId == id);
        return done;
    }

    void FailBet(string matchId, string text)
    {
        pendingBets.RemoveAll(b => b.EventMatchID == matchId);
        int i = OnTotalPlayerBetQueue.FindIndex(b => b.ID == matchId);
        if (i < 0) return;
        var entry = OnTotalPlayerBetQueue[i];
        OnTotalPlayerBetQueue.RemoveAt(i);
        entry.SubmitAction?.Invoke(false, text);
    }

    void FailAll(string text)
    {
        var bets = OnTotalPlayerBetQueue.ToList();
        OnTotalPlayerBetQueue.Clear();
        pendingBets.Clear();
        var open = joins.ToList();
        joins.Clear();
        foreach (var b in bets) Safe(() => b.SubmitAction?.Invoke(false, text));
        foreach (var j in open) Safe(() => j.Done(false, text, null));
    }

    static void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, "betting: completion failed"); }
    }

    static string? MatchIdOf(SocketEvent e)
    {
        if (string.IsNullOrEmpty(e.Json)) return null;
        return ServerJson.TryParse<MatchIdPayload>(e.Json, out var p, out _) ? p?.EventMatchID : null;
    }
}
