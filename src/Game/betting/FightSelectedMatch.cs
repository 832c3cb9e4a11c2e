using Engine;
using VORNClassification;

/// <summary>
/// The controller's side of the match on display: choosing it, keeping its match room across the betting
/// connection's losses and returns, and the rises of its pot that other players' bets bring.
/// </summary>
public partial class FightController
{
    KarselSocketIoClient? watched;

    protected override void OnEnable()
    {
        watched = NetManager.Instance?.BettingHandler;
        if (watched == null) return;
        watched.TotalPlayerBet += OnTotalPlayerBet;
        watched.Connected += OnBettingReconnected;
        watched.Disconnected += OnBettingLost;
    }

    protected override void OnDisable()
    {
        if (watched == null) return;
        watched.TotalPlayerBet -= OnTotalPlayerBet;
        watched.Connected -= OnBettingReconnected;
        watched.Disconnected -= OnBettingLost;
        watched = null;
    }

    /// <summary>
    /// A card was selected: its match is the one on display, and on the tracker and queue pages, which mix events,
    /// its event and that event's bet limits become the screen's.
    /// </summary>
    public void ChooseFight(MatchInfo card)
    {
        if (Model is not { } m) return;
        m.fightSelected = card.ms;
        if (PageElement.State is MenuState.FightTrackerMenu or MenuState.FightQueueMenu && card.es is { } ev)
        {
            m.eventSelected = ev;
            View?.MinMaxForEvent(ev.MinimumBet, ev.MaximumBet);
        }
    }

    /// <summary>
    /// A new betting connection is in no room: the rooms remembered from the last one are forgotten and the match on
    /// display joins its room again, so its totals keep coming and its next bet is taken.
    /// </summary>
    void OnBettingReconnected()
    {
        if (ForgetRooms() is { } card) card.JoinToSocket();
    }

    /// <summary>Without a connection no room is joined: the match on display says so instead of showing the room it was in.</summary>
    void OnBettingLost()
    {
        // The rooms are remembered as joined no longer, so a card selected next is not marked as in its room.
        if (ForgetRooms() is not null) View?.ConnectToSocket(-1);
    }

    /// <summary>Every listed match is out of its room; answers the card on display when it is a match's.</summary>
    static MatchInfo? ForgetRooms()
    {
        GameData.Instance?.Push?.ResetPushData(false);
        if (View is not { } view) return null;
        foreach (var c in view.cards) if (c.ms != null) c.ms.isJoinedSocket = false;
        var shown = view.currentMatchInfo;
        return shown != null && shown.IsAlive() && !shown.isQueue ? shown : null;
    }

    /// <summary>Other players' bets raised the pot of the match on display: the rise floats up beside the total, with the hype sound.</summary>
    void OnTotalPlayerBet(SocketIOMatchUpdate update)
    {
        var ms = Model?.fightSelected;
        if (ms == null || PageState != MenuState.FightBrowserMenu || update.EventMatchID != ms.MatchID) return;
        int meron = update.GetAllPlayersMeronBet(), wala = update.GetAllPlayersWalaBet();
        if (meron <= 0 && wala <= 0) return;
        int increase = meron + wala - (ms.MeronTotalBets + ms.WalaTotalBets);
        if (increase <= 0) return;
        View?.TotalPotFeedback(increase);
        int max = Model?.eventSelected?.MaximumBet ?? 0;
        if (max > 0) Sfx?.PlayHypeBet((float)increase / max);
    }
}
