using VORNClassification;

/// <summary>The server's event record (only what the frame reads so far).</summary>
public class Event
{
    [System.Text.Json.Serialization.JsonPropertyName("Id")]
    public string? EventId { get; set; }
    public string? Name { get; set; }
    public string? Category { get; set; }
    public string? DateStart { get; set; }
}

/// <summary>The client's event card.</summary>
public class EventSelector
{
    public string EventID { get; set; } = "";
    public string EventName { get; set; } = "";
    public CategoryState Category { get; set; }
    public int MinimumBet { get; set; }
    public int MaximumBet { get; set; }
    public int EntranceFee { get; set; }
    public bool PaidFee { get; set; }
    public EventPhase Phase { get; set; }
    public string ImageURL { get; set; } = "";
    public string NumberOfMatches { get; set; } = "";
    public int RosterCount { get; set; }
    public List<MatchSelector> MatchCard { get; set; } = new();
}

/// <summary>Registration details of an event or quick-fight template.</summary>
public class GFRegister
{
    public string EventID { get; set; } = "";
    public string EventName { get; set; } = "";
    public int RosterCount { get; set; }
    public int RemainingSlot { get; set; }
    public int MaxSlot { get; set; }
}
