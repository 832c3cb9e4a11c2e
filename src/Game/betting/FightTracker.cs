/// <summary>One tracker group of the player's ongoing fights in an event.</summary>
public class FightTracker
{
    public string EventID { get; set; } = "";
    public string TemplateID { get; set; } = "";
    public string EventName { get; set; } = "";
    public List<MatchSelector> Matches { get; set; } = new();

    public FightTracker() { }

    /// <summary>The group of one ongoing-fight record (the fight tracker work adds its times and roosters).</summary>
    public FightTracker(EventFightTracker e)
    {
        ArgumentNullException.ThrowIfNull(e);
        EventID = e.EventID ?? "";
        TemplateID = e.TemplateId ?? "";
        EventName = e.EventName ?? "";
        Matches = (e.EventMatches ?? []).Select(m => new MatchSelector(m)).ToList();
    }
}
