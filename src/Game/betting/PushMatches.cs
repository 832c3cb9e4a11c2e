using System.Globalization;
using Engine;
using VORNClassification;

/// <summary>The arguments of one room join waiting for the join in flight.</summary>
public sealed record JoinBetServerQueue(MatchSelector thisMatch, string MatchID, string EventID, string EventName,
    CategoryState Category, int MinAmount, int MaxAmount, string MatchNo, string MatchName, string MeronID, string WalaID,
    string MeronBreed, string WalaBreed, string StartDate, string MatchStart, string Duration, string? WinnerID,
    string CreatedDate, string ModifiedDate);

/// <summary>
/// The client's betting-room membership: the rooms joined, the one join in flight and the joins waiting behind it.
/// Every live update of a joined match goes on to the fight screen. The queue moves on after every answer (joined,
/// refused, already joined) and after a join that was never answered, so one lost answer cannot hold back the rest.
/// </summary>
public class PushMatches : Component
{
    /// <summary>How long a join may stay unanswered before it counts as failed (real seconds).</summary>
    public double JoinTimeoutSeconds = 10;

    public readonly List<string> AllJoinedMatches = new();
    public readonly List<JoinBetServerQueue> joinQueue = new();
    public bool isJoiningBet;

    // The join in flight: its match, when it was sent (real time) and a number that tells its answer from a late one.
    string? joiningMatch;
    double joiningSince;
    int joinSerial;
    KarselSocketIoClient? subscribed;
    NetManager? hub;
    double hubSearchedAt = double.NegativeInfinity;

    /// <summary>
    /// The hub's betting client. This service starts before the hub may exist, so it looks the hub up rather than
    /// asking the singleton, which would create one; the per-frame check looks at most once a second.
    /// </summary>
    KarselSocketIoClient? Client => FindClient(throttled: false);

    KarselSocketIoClient? FindClient(bool throttled)
    {
        double now = Runtime.Current.Time.RealTime;
        if (!hub.IsAlive() && (!throttled || now - hubSearchedAt >= 1))
        {
            hubSearchedAt = now;
            hub = Runtime.Current.FindObjectOfType<NetManager>(includeInactive: true);
        }
        return hub.IsAlive() ? hub.BettingHandler : null;
    }

    static MenuState? PageState => PageElement.State;

    protected override void Start() => EnsureSubscribed();

    protected override void Update()
    {
        EnsureSubscribed();
        if (isJoiningBet && Runtime.Current.Time.RealTime - joiningSince >= JoinTimeoutSeconds)
        {
            Log.Warning($"betting: the join of {joiningMatch} was not answered in {JoinTimeoutSeconds} s");
            JoinFinished(joinSerial, joiningMatch ?? "", false, null);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnMatchUpdateEvent -= SocketPush;
        subscribed = null;
    }

    /// <summary>The betting client can be rebuilt by the hub; the live updates follow whichever is current.</summary>
    void EnsureSubscribed()
    {
        var client = FindClient(throttled: true);
        if (ReferenceEquals(client, subscribed)) return;
        if (subscribed != null) subscribed.OnMatchUpdateEvent -= SocketPush;
        subscribed = client;
        if (client != null) client.OnMatchUpdateEvent += SocketPush;
    }

    // ---------------------------------------------------------------- joining

    public void JoinMatch(MatchSelector thisMatch, string MatchID, string EventID, string EventName, CategoryState Category,
        int MinAmount, int MaxAmount, string MatchNo, string MatchName, string MeronID, string WalaID, string MeronBreed,
        string WalaBreed, string StartDate, string MatchStart, string Duration, string? WinnerID, string CreatedDate,
        string ModifiedDate)
        => Join(new JoinBetServerQueue(thisMatch, MatchID, EventID, EventName, Category, MinAmount, MaxAmount, MatchNo, MatchName,
            MeronID, WalaID, MeronBreed, WalaBreed, StartDate, MatchStart, Duration, WinnerID, CreatedDate, ModifiedDate));

    void Join(JoinBetServerQueue j)
    {
        if (AllJoinedMatches.Contains(j.MatchID))
        {
            j.thisMatch.isJoinedSocket = true;
            Client?.EmitGetPayout(j.MatchID);
            return;
        }
        if (isJoiningBet)
        {
            joinQueue.Add(j);
            return;
        }
        var client = Client;
        if (client == null)
        {
            // No betting client at all: the join fails at once, the card decides on a retry.
            BetSystem.JoinFailed(j.MatchID);
            return;
        }
        isJoiningBet = true;
        joiningMatch = j.MatchID;
        joiningSince = Runtime.Current.Time.RealTime;
        int serial = ++joinSerial;
        client.EmitJoinMatch(j.MatchID, j.EventID, j.EventName, j.Category.ToString(), j.MinAmount, j.MaxAmount, j.MatchNo,
            j.MatchName, j.MeronID, j.WalaID, j.MeronBreed, j.WalaBreed, j.StartDate, j.MatchStart, j.Duration, j.WinnerID,
            j.CreatedDate, j.ModifiedDate, true, false, false,
            (ok, _, update) => JoinFinished(serial, j.MatchID, ok, update), SocketPush);
    }

    /// <summary>The answer of a join: its own (the one in flight) moves the queue on; a late one only records a success.</summary>
    void JoinFinished(int serial, string matchId, bool ok, SocketIOMatchUpdate? update)
    {
        bool current = isJoiningBet && serial == joinSerial;
        if (current)
        {
            isJoiningBet = false;
            joiningMatch = null;
        }
        else if (!ok) return;
        var dispatcher = Runtime.HasCurrent ? Runtime.Current.Dispatcher : null;
        void Work()
        {
            if (ok)
            {
                OnJoinSuccessfully(matchId);
                if (update != null) SocketPush(update);
            }
            else BetSystem.JoinFailed(matchId);
            if (current) NextJoin();
        }
        if (dispatcher != null) dispatcher.Post(Work); else Work();
    }

    public void OnJoinSuccessfully(string matchId)
    {
        // On the tracker page a joined room is not remembered, so a later join of the match is sent again.
        if (PageState != MenuState.FightTrackerMenu && !AllJoinedMatches.Contains(matchId)) AllJoinedMatches.Add(matchId);
        BetSystem.JoinFight(matchId);
    }

    /// <summary>Sends the oldest waiting join; a waiting match that was joined meanwhile is marked and the next one goes.</summary>
    void NextJoin()
    {
        while (!isJoiningBet && joinQueue.Count > 0)
        {
            var next = joinQueue[0];
            joinQueue.RemoveAt(0);
            Join(next);
        }
    }

    /// <summary>Forgets a room so that the next join of the match is sent again (a card's retry).</summary>
    public void RejoinMatch(string matchId) => AllJoinedMatches.Remove(matchId);

    // ---------------------------------------------------------------- live updates

    public void SocketPush(SocketIOMatchUpdate update)
    {
        if (update == null || PageState is not (MenuState.FightTrackerMenu or MenuState.FightBrowserMenu)) return;
        var record = new MatchSelector
        {
            MatchID = update.EventMatchID,
            MeronTotalBets = update.GetAllPlayersMeronBet(),
            WalaTotalBets = update.GetAllPlayersWalaBet(),
        };
        string me = AccountManager.Current?.AccountID ?? "";
        bool userBet = me.Length > 0 && update.AccountID == me;
        if (userBet)
        {
            record.MeronBetAmount = update.GetPlayerMeronBet();
            record.WalaBetAmount = update.GetPlayerWalaBet();
        }
        FightElement.Fight?.controller?.UpdateMatches(record, userBet);
    }

    // ---------------------------------------------------------------- leaving

    public void LeavingEventMatches()
    {
        foreach (var ev in EventElement.EventArena?.model?.EventCard ?? [])
        {
            if (!ev.MatchCard.Any(m => m.isJoinedSocket)) continue;
            foreach (var m in ev.MatchCard) m.isJoinedSocket = false;
        }
        var client = Client;
        foreach (var id in AllJoinedMatches)
        {
            // A room with a bet still unanswered stays joined on the server, so the answer can still arrive.
            if (client == null || client.OnTotalPlayerBetQueue.Any(b => b.ID == id)) continue;
            client.EmitLeaveMatch(id);
        }
        // The joins still waiting belong to the event being left.
        joinQueue.Clear();
        ResetPushData(false);
    }

    public void ResetPushData(bool softReset)
    {
        if (!softReset)
        {
            AllJoinedMatches.Clear();
            return;
        }
        var pending = Client?.OnTotalPlayerBetQueue;
        AllJoinedMatches.RemoveAll(id => pending == null || !pending.Any(b => b.ID == id));
    }

    internal static string DateText(DateTime d) => d.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
