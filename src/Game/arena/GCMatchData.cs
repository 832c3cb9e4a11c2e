using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>The server's match script record, read from the Data of the match-result reply.</summary>
public class GCMatchData
{
    public string? ArenaName { get; set; }
    [JsonPropertyName("MatchWinner")] public string? WinnerID { get; set; }
    public JsonElement? RoundsA { get; set; }
    [JsonPropertyName("MatchScript")] public string? MatchScriptString { get; set; }
}
