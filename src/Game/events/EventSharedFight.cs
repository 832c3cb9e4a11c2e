/// <summary>A shared or messaged fight: the match record with the event it belongs to (the match-details reply).</summary>
public class EventSharedFight : GFMatch
{
    public string? EventName { get; set; }
    public string? EventImage { get; set; }
    public int EventMin { get; set; }
    public int EventMax { get; set; }
    public string? Category { get; set; }

    /// <summary>An event card for the fight's event, enough to open its match list.</summary>
    public EventSelector ToEventCard() => new()
    {
        EventID = EventID ?? "",
        EventName = EventName ?? "",
        ImageURL = EventImage ?? "",
        MinimumBet = EventMin,
        MaximumBet = EventMax,
        Category = System.Enum.TryParse<VORNClassification.CategoryState>((Category ?? "").Replace(" ", ""), true, out var c) ? c : default,
        PaidFee = true,
    };
}
