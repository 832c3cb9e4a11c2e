using System.Globalization;
using System.Text.Json.Serialization;

/// <summary>A match of an event, with both roosters and the player's own stakes and results on it.</summary>
public class GFMatch
{
    string matchId = "";
    string firstRoosterId = "";
    string secondRoosterId = "";
    // The smallest date-time marks "not converted yet".
    DateTime dateStartValue = DateTime.MinValue;

    [JsonPropertyName("EventId")] public string? EventID { get; set; }
    [JsonPropertyName("MatchNo")] public int MatchNumber { get; set; }
    public string? MatchName { get; set; }
    [JsonPropertyName("StartTime")] public string? DateStart { get; set; }
    /// <summary>Minutes from <see cref="DateStart"/> to the fight.</summary>
    public int Duration { get; set; }
    /// <summary>"meron", "wala" or "draw"; any other text reads as a draw.</summary>
    public string? MatchWinner { get; set; }
    [JsonPropertyName("CreatedAt")] public string? CreatedDate { get; set; }
    [JsonPropertyName("UpdatedAt")] public string? ModifiedDate { get; set; }
    public GameFowl? Meron { get; set; }
    public GameFowl? Wala { get; set; }
    public bool IsPlayerRewardDouble { get; set; }

    // Some replies name the match id "MatchId", others "EventMatchID"; both keys land in one value
    // and whichever comes later in the reply wins.
    [JsonPropertyName("MatchId")] public string MatchID { get => matchId; set => matchId = value ?? ""; }
    public string EventMatchID { get => matchId; set => matchId = value ?? ""; }

    [JsonPropertyName("first_rooster_id")] public string FirstRoosterID { get => firstRoosterId; set => firstRoosterId = value ?? ""; }
    public string First_RoosterId { get => firstRoosterId; set => firstRoosterId = value ?? ""; }
    [JsonPropertyName("second_rooster_id")] public string SecondRoosterID { get => secondRoosterId; set => secondRoosterId = value ?? ""; }

    /// <summary>
    /// <see cref="DateStart"/> as a date-time, parsed on first read and kept. A missing or unreadable
    /// start time gives the smallest date-time (and is tried again on the next read).
    /// </summary>
    [JsonIgnore]
    public DateTime DateStartValue
    {
        get
        {
            if (dateStartValue != DateTime.MinValue) return dateStartValue;
            dateStartValue = ParseDate(DateStart);
            return dateStartValue;
        }
    }

    public int? MeronBet { get; set; }
    public int? WalaBet { get; set; }
    public int? MeronResult { get; set; }
    public int? WalaResult { get; set; }
    /// <summary>All players' stakes per side when the list was read, where the server sends them.</summary>
    public int? MeronTotal { get; set; }
    public int? WalaTotal { get; set; }
    public bool CanClaim { get; set; }
    public bool IsClaimed { get; set; }

    /// <summary>
    /// Reads a server date-time text (ISO 8601 or the invariant general forms). A text with a zone
    /// comes out as local time, the same base the server clock is kept in.
    /// </summary>
    internal static DateTime ParseDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value)) return value;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value)) return value;
        return DateTime.MinValue;
    }
}
