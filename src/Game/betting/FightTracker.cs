/// <summary>One tracker group of the player's ongoing fights in an event.</summary>
public class FightTracker
{
    public string EventID { get; set; } = "";
    public string TemplateID { get; set; } = "";
    public string EventName { get; set; } = "";
}
