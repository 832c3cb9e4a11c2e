using System.Globalization;
using VORNClassification;

/// <summary>One tracker group of the player's ongoing fights in an event: its matches, or the roosters still waiting.</summary>
public class FightTracker
{
    public string TemplateID { get; set; } = "";
    public string EventID { get; set; } = "";
    public string EventName { get; set; } = "";
    public string EventImageURL { get; set; } = "";
    public int EventMin { get; set; }
    public int EventMax { get; set; }
    public int EntryCount { get; set; }
    public CategoryState Category { get; set; }
    public DateTime EndTime { get; set; }
    public bool isQueued { get; set; }
    public List<MatchSelector> Matches { get; set; } = new();
    public List<GameFowl> Roosters { get; set; } = new();
    public int NumberOfMatches { get; set; }
    public int Duration { get; set; }
    public string StartMatchTime { get; set; } = "";
    public string EndEventTime { get; set; } = "";

    public FightTracker() { }

    /// <summary>The group of one ongoing-fight record.</summary>
    public FightTracker(EventFightTracker e)
    {
        ArgumentNullException.ThrowIfNull(e);
        TemplateID = e.TemplateId ?? "";
        EventID = e.EventID ?? "";
        EventName = e.EventName ?? "";
        EventImageURL = e.EventImage ?? "";
        EventMin = e.EventMin;
        EventMax = e.EventMax;
        EntryCount = e.RoosterEntryCount;
        if (!string.IsNullOrEmpty(e.MatchStartDate) && ServerSettings.TryParseServerTime(e.MatchStartDate, out var start))
        {
            EndTime = start.AddMinutes((double)e.MatchDuration * (e.EntryCount / 2));
            NumberOfMatches = e.EntryCount;
            Duration = e.MatchDuration;
            StartMatchTime = start.ToString("M/dd/yyyy hh:mm:ss tt", CultureInfo.InvariantCulture);
            EndEventTime = EndTime.ToString(CultureInfo.InvariantCulture);
        }
        if (!string.IsNullOrEmpty(e.Category)) Category = ReadCategory(e.Category);
        if (e.EventMatches is { Length: > 0 } matches)
        {
            // A match the server lists twice is one card: the first record counts.
            Matches = FightController.Distinct(matches.Where(m => m != null).Select(m => new MatchSelector(m)));
            foreach (var m in Matches) m.EventID ??= EventID;
        }
        else Roosters = (e.RegisteredRoosters ?? []).Where(r => r != null).ToList();
        isQueued = Roosters.Count > 0;
    }

    /// <summary>
    /// The category named by a text with its blanks removed ("Quick Fight" is <see cref="CategoryState.QuickFight"/>);
    /// a text that names no category is <see cref="CategoryState.None"/>, so one odd record cannot lose the tracker.
    /// </summary>
    public static CategoryState ReadCategory(string? text)
    {
        if (string.IsNullOrEmpty(text)) return CategoryState.None;
        string name = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        if (name.Length > 0 && !char.IsDigit(name[0]) && !name.StartsWith('-')
            && Enum.TryParse<CategoryState>(name, ignoreCase: false, out var c) && Enum.IsDefined(c)) return c;
        return CategoryState.None;
    }

    /// <summary>Server time has reached the end of the event's last match (never for a queued group).</summary>
    public bool IsFinished(DateTime now) => !isQueued && now >= EndTime;

    /// <summary>The event's card as the tracker knows it.</summary>
    public EventSelector ToEventSelector() => new()
    {
        EventID = EventID, EventName = EventName, ImageURL = EventImageURL, MinimumBet = EventMin, MaximumBet = EventMax,
        RosterCount = EntryCount, Category = Category,
    };
}
