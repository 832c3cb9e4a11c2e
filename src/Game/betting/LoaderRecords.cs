// Records the data loader reads or keeps that belong to the event and fight-tracker screens; those screens grow them.

/// <summary>One quick-fight template whose matches are being downloaded.</summary>
public class QFMatchChecker
{
    public QFMatchChecker(string id) { ID = id ?? ""; }

    public string ID { get; }
    public bool CheckDone { get; set; }
    public bool WithMatches { get; set; }
}

/// <summary>A record of "/v1/ongoing": a match with its event's details.</summary>
public class EventFightTracker : GFMatch
{
    public string? TemplateId { get; set; }
    public string? EventName { get; set; }
    public string? EventImage { get; set; }
    public int EventMin { get; set; }
    public int EventMax { get; set; }
    public int EntryCount { get; set; }
    public int RoosterEntryCount { get; set; }
    public int MatchDuration { get; set; }
    public string? Category { get; set; }
    public string? EventStartDate { get; set; }
    public string? MatchStartDate { get; set; }
    public GFMatch[]? EventMatches { get; set; }
    public GameFowl[]? RegisteredRoosters { get; set; }
}
