using VORNClassification;

// Economy records of the calendars; the item, inventory and inbox records live under items/.

/// <summary>A login reward calendar.</summary>
public class RewardCalendar
{
    public string CalendarID { get; set; } = "";
    public string? Name { get; set; }
    /// <summary>The server's kind text ("Monthly", "Sponsored"...); <see cref="Kind"/> reads it.</summary>
    public string? Type { get; set; }
    public bool Sponsored { get; set; }
    public bool ClaimedToday { get; set; }
    public CalendarType Kind => Sponsored ? CalendarType.Sponsor : CalendarType.Regular;
}
