using System.Text.Json.Serialization;

/// <summary>The match result: the Data of the match-result reply, with the finished match script inside it.</summary>
public class GCMatchData : XSimpleResponse
{
    public string? ArenaName { get; set; }
    [JsonPropertyName("MatchWinner")] public string? WinnerID { get; set; }
    public List<GCMatchRoundA>? RoundsA { get; set; }
    [JsonPropertyName("MatchScript")] public string? MatchScriptString { get; set; }
}

/// <summary>One per-round record of the match result; carried along, playback does not read it.</summary>
public class GCMatchRoundA
{
    [JsonPropertyName("mmr")] public int meronMorale { get; set; }
}
