using Engine.Audio;

/// <summary>The matches the player joined, their events, and the choice of the one the popup counts down to.</summary>
public class FightNotifModel : FightNotifElement
{
    public MatchSelector? UpcomingMatch;
    /// <summary>Two joined matches starting closer than this (seconds) count as starting together; also what a swipe drops.</summary>
    public float TimeDifferenceThreshold = 120;
    /// <summary>One card per match, ordered by event id and then by start; the cards are the screens' own.</summary>
    public List<MatchSelector> MatchesJoined = new();
    public List<EventSelector> EventsAssociated = new();
    public AudioClip? AppearSound, DisappearSound;

    static DateTime Now => ServerSettings.CurrentServerTime;

    /// <summary>The state the popup shows: the first active state group, <see cref="FightNotifState.Null"/> when none.</summary>
    public int GetState()
    {
        var states = NotifView?.States;
        if (states == null) return (int)FightNotifState.Null;
        for (int i = 0; i < states.Length; i++)
            if (states[i] != null && states[i].ActiveSelf) return i;
        return (int)FightNotifState.Null;
    }

    bool Joined(MatchSelector card) => MatchesJoined.Any(m => m.MatchID == card.MatchID);
    bool HasEvent(string? id) => EventsAssociated.Any(e => e.EventID == id);

    void Sort()
    {
        // A stable sort: equal keys keep their order.
        var sorted = MatchesJoined.OrderBy(m => m.EventID ?? "", StringComparer.Ordinal).ThenBy(m => m.MatchStart).ToList();
        MatchesJoined.Clear();
        MatchesJoined.AddRange(sorted);
    }

    static EventSelector? FindEvent(string? id, bool fromGameData)
    {
        if (fromGameData) return GameData.Instance?.EventCard.FirstOrDefault(e => e.EventID == id);
        return EventElement.EventArena?.model?.EventCard.FirstOrDefault(e => e.EventID == id);
    }

    /// <summary>Appends a card not joined yet and keeps the order; false when there is no card or it is joined already.</summary>
    bool Join(MatchSelector card)
    {
        if (card == null || Joined(card)) return false;
        MatchesJoined.Add(card);
        Sort();
        return true;
    }

    public void AddToList(MatchSelector card, bool fromGameData)
    {
        if (!Join(card)) return;
        if (!HasEvent(card.EventID) && FindEvent(card.EventID, fromGameData) is { } ev) EventsAssociated.Add(ev);
        if (!fromGameData) RefreshUpcoming();
    }

    public void AddToList(MatchSelector card, EventSelector eventCard)
    {
        if (!Join(card)) return;
        if (eventCard != null) EventsAssociated.Add(eventCard);
        RefreshUpcoming();
    }

    public void AddToEvents(EventSelector eventCard)
    {
        if (eventCard != null && !HasEvent(eventCard.EventID)) EventsAssociated.Add(eventCard);
    }

    public void AddRangeToList(List<MatchSelector> cards, bool fromGameData) => AddRange(cards, id => FindEvent(id, fromGameData), !fromGameData);

    public void AddRangeToList(IEnumerable<MatchSelector> cards, bool fromGameData)
        => AddRange(cards, id => FindEvent(id, true) ?? FindEvent(id, false), !fromGameData);

    void AddRange(IEnumerable<MatchSelector> cards, Func<string?, EventSelector?> find, bool refresh)
    {
        foreach (var card in cards.ToList())
        {
            if (card == null || Joined(card)) continue;
            MatchesJoined.Add(card);
            if (!HasEvent(card.EventID) && find(card.EventID) is { } ev) EventsAssociated.Add(ev);
        }
        Sort();
        if (refresh) RefreshUpcoming();
    }

    /// <summary>The tracker's matches with their groups' events: an event card of the game state, or one built from the group.</summary>
    public void AddRangeToList(List<MatchSelector> cards, List<FightTracker> trackers)
    {
        foreach (var card in cards.ToList())
            if (card != null && !Joined(card)) MatchesJoined.Add(card);
        Sort();
        foreach (var tracker in trackers)
        {
            if (tracker == null || HasEvent(tracker.EventID)) continue;
            EventsAssociated.Add(GameData.Instance?.EventCard.FirstOrDefault(e => e.EventID == tracker.EventID) ?? tracker.ToEventSelector());
        }
        RefreshUpcoming();
    }

    /// <summary>Drops every joined match that has started.</summary>
    public void RemoveFinished()
    {
        var now = Now;
        MatchesJoined.RemoveAll(m => m.MatchStart <= now);
        CleanUp();
    }

    /// <summary>Drops the first joined match of the ordering (not necessarily the upcoming one).</summary>
    public void RemoveUpcoming()
    {
        if (MatchesJoined.Count > 0) MatchesJoined.RemoveAt(0);
        CleanUp();
    }

    /// <summary>Keeps only the joined matches that start at least the threshold after now (the swipe's dismissal).</summary>
    public void RemoveWithinTimeFrame()
    {
        var now = Now;
        MatchesJoined.RemoveAll(m => (m.MatchStart - now).TotalSeconds < TimeDifferenceThreshold);
        CleanUp();
    }

    void CleanUp()
    {
        EventsAssociated.RemoveAll(e => !MatchesJoined.Any(m => m.EventID == e.EventID));
        RefreshUpcoming();
    }

    /// <summary>Chooses the match to count down to and starts the countdown.</summary>
    public void RefreshUpcoming()
    {
        if (MatchesJoined.Count == 0)
        {
            NotifController?.UpdateButtonData();
            UpcomingMatch = null;
            return;
        }
        UpcomingMatch = Choose(MatchesJoined, TimeDifferenceThreshold);
        NotifController?.InitiateTimer(UpcomingMatch);
    }

    static int Stake(MatchSelector m) => m.MeronBetAmount + m.WalaBetAmount;

    /// <summary>
    /// The earliest match, unless the second-earliest starts within the threshold of it with a larger own stake; equal
    /// starts are ordered by own stake, the smaller counting as the earlier.
    /// </summary>
    public static MatchSelector Choose(IReadOnlyList<MatchSelector> joined, float threshold)
    {
        if (joined.Count == 1) return joined[0];
        var order = joined.OrderByDescending(m => m.MatchStart).ThenBy(Stake).ToList();
        var earliest = order[^1];
        var second = order[^2];
        if ((second.MatchStart - earliest.MatchStart).TotalSeconds >= threshold) return earliest;
        return Stake(second) > Stake(earliest) ? second : earliest;
    }
}
