using System.Text.Json;
using System.Text.Json.Serialization;

// Stand-ins for records that belong to the betting subsystem and are not built yet. They keep every key they
// receive, so nothing read through them is lost; delete each one when its real record lands.

/// <summary>Stand-in for the rooster record (betting records); keeps the keys it receives.</summary>
public class GameFowl
{
    [JsonExtensionData] public Dictionary<string, JsonElement>? Fields;
}

/// <summary>Stand-in for the reward reply of the quick-fight templates (betting records).</summary>
public class RewardObject : XSimpleResponse
{
    public JsonElement? Reward;
    public JsonElement? RewardDetails;
}
