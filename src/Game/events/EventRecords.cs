using VORNClassification;

/// <summary>The server's event record (only what the frame reads so far).</summary>
public class Event
{
    [System.Text.Json.Serialization.JsonPropertyName("Id")]
    public string? EventId { get; set; }
    public string? Name { get; set; }
    public string? Category { get; set; }
    public string? DateStart { get; set; }
    public int EntranceFee { get; set; }
    public int MinBetAmount { get; set; }
    public int MaxBetAmount { get; set; }
    public bool IsPlayerJoined { get; set; }
    public string? Image { get; set; }
    public string? EntryCount { get; set; }
    public int RoosterEntryCount { get; set; }
    public int RoosterEntryFee { get; set; }
    public System.Text.Json.JsonElement? Reward { get; set; }
    public RewardOrder[]? Ranking { get; set; }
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

    /// <summary>The card of a received event; the phase is the event browser's to work out.</summary>
    public static EventSelector FromEvent(Event e)
    {
        ArgumentNullException.ThrowIfNull(e);
        string category = (e.Category ?? "").Replace(" ", "", StringComparison.Ordinal);
        return new EventSelector
        {
            EventID = e.EventId ?? "",
            EventName = e.Name ?? "",
            Category = Enum.TryParse<CategoryState>(category, true, out var c) ? c : default,
            MinimumBet = e.MinBetAmount,
            MaximumBet = e.MaxBetAmount,
            EntranceFee = e.EntranceFee,
            PaidFee = e.EntranceFee <= 0 || e.IsPlayerJoined,
            ImageURL = e.Image ?? "",
            NumberOfMatches = e.EntryCount ?? "",
            RosterCount = e.RoosterEntryCount,
        };
    }
}

/// <summary>Registration details of an event or quick-fight template.</summary>
public class GFRegister
{
    public string EventID { get; set; } = "";
    public string EventName { get; set; } = "";
    public int RosterCount { get; set; }
    public int RemainingSlot { get; set; }
    public int MaxSlot { get; set; }
    public int EachRoosterFee { get; set; }
    public System.Text.Json.JsonElement? Reward { get; set; }
    public RewardOrder[]? RewardDetails { get; set; }
    /// <summary>The prize tiers built from <see cref="Reward"/> in the order of <see cref="RewardDetails"/>.</summary>
    public List<RewardContainer>? EventRewards { get; set; }

    /// <summary>The registration details of a quick-fight template.</summary>
    public static GFRegister FromEvent(Event e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return new GFRegister
        {
            EventID = e.EventId ?? "",
            EventName = e.Name ?? "",
            RosterCount = e.RoosterEntryCount,
            RemainingSlot = e.RoosterEntryCount,
            MaxSlot = e.RoosterEntryCount,
            EachRoosterFee = e.RoosterEntryFee,
            Reward = e.Reward,
            RewardDetails = e.Ranking,
            EventRewards = RewardList.FromRewardObject(e.Reward, e.Ranking),
        };
    }
}
