using System.Text.Json.Serialization;

/// <summary>The betting settings of one event: its maximum bet, the hidden pre-bets and the house cut.</summary>
public class EventBetSetting
{
    [JsonPropertyName("EventId")] public string? EventID { get; set; }
    [JsonPropertyName("EventMax")] public int EventMaxBetAmount { get; set; }
    /// <summary>Multiplier of the maximum bet used as a hidden pre-bet on each side.</summary>
    [JsonPropertyName("Multiplier")] public float? PrebetMultiplier { get; set; }
    [JsonPropertyName("InvisibleMeron")] public float? InviMeronPrebet { get; set; }
    [JsonPropertyName("InvisibleWala")] public float? InviWalaPrebet { get; set; }
    /// <summary>Fraction of the pool the house keeps.</summary>
    [JsonPropertyName("HouseCut")] public float? HouseCut { get; set; }
}
