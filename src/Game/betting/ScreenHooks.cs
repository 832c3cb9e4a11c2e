using Engine;

// Screens the data loader hands results to, in their least form; the fight-notifier work replaces it.

/// <summary>The fight notifier's element keeps its manager in a field (the manager sets it while it lives).</summary>
public class FightNotifElement : Component
{
    public static FightNotifManager? FightNotif;
}

public class FightNotifManager : FightNotifElement
{
    public FightNotifModel? Model;
    public FightNotifView? View;
    public FightNotifController? Controller;

    protected override void Awake() => FightNotif = this;

    protected override void OnDestroy()
    {
        if (FightNotif == this) FightNotif = null;
    }
}

public class FightNotifModel : FightNotifElement
{
    public List<MatchSelector> UpcomingMatches = new();
    public List<FightTracker> Trackers = new();

    /// <summary>A match the player just bet on joins the upcoming matches (the notifier work shows it).</summary>
    public void AddToList(MatchSelector match, bool fromTracker)
    {
        if (match == null || UpcomingMatches.Any(m => m.MatchID == match.MatchID)) return;
        UpcomingMatches.Add(match);
    }

    /// <summary>The upcoming matches and their tracker groups, replacing the last ones.</summary>
    public void AddRangeToList(List<MatchSelector> matches, List<FightTracker> trackers)
    {
        UpcomingMatches = matches.ToList();
        Trackers = trackers.ToList();
    }
}

public class FightNotifView : FightNotifElement
{
    public string lastMessage = "";
    public float lastDuration;

    /// <summary>A short message on the notifier, in its default state.</summary>
    public void TimedShow(string message, float seconds)
    {
        lastMessage = message;
        lastDuration = seconds;
    }
}

public class FightNotifController : FightNotifElement
{
    public bool hasUpcoming;

    public void UpdateButtonData() => hasUpcoming = FightNotif?.Model?.UpcomingMatches.Count > 0;
}
