using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

/// <summary>One prize tier and the items it gives.</summary>
public class RewardContainer
{
    public string? Name { get; set; }
    public ItemDetail[]? Rewards { get; set; }
}

/// <summary>One prize tier's place in the display order, with its picture.</summary>
public class RewardOrder
{
    public string? Name { get; set; }
    public int Order { get; set; }
    public string? ImageCode { get; set; }
}

/// <summary>A reward order read without its null elements, wherever a record carries one.</summary>
public sealed class RewardOrders : NoNullsArrayConverter<RewardOrder>;

/// <summary>A reward reply: the reward object (tier name to item lines) and the tiers' display order.</summary>
public partial class RewardObject
{
    public JsonElement? Reward { get; set; }
    [JsonConverter(typeof(RewardOrders))] public RewardOrder[]? RewardDetails { get; set; }
}

/// <summary>Turns the reward object that events, registrations and leaderboards carry into an ordered tier list.</summary>
public static class RewardList
{
    static readonly JsonSerializerOptions fallbackOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>
    /// The tiers of <paramref name="reward"/> in the order the names of <paramref name="order"/> give;
    /// tiers the order does not name come first, by name. Null when there is no reward object.
    /// A reward that is not an object (or a text holding one) is logged and gives no list.
    /// </summary>
    public static List<RewardContainer>? FromRewardObject(JsonElement? reward, IReadOnlyList<RewardOrder>? order,
        JsonSerializerOptions? options = null)
    {
        options ??= fallbackOptions;
        if (reward is not { } value) return null;
        JsonElement obj;
        switch (value.ValueKind)
        {
            case JsonValueKind.Undefined or JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                string text = value.GetString() ?? "";
                if (text.Length == 0) return null;
                try { obj = JsonSerializer.Deserialize<JsonElement>(text); }
                catch (JsonException ex)
                {
                    Log.Warning($"reward text is not JSON: {ex.Message}");
                    return null;
                }
                if (obj.ValueKind != JsonValueKind.Object) goto default;
                break;
            case JsonValueKind.Object:
                obj = value;
                break;
            default:
                Log.Warning($"reward is a JSON {value.ValueKind}, not an object of prize tiers; no rewards shown");
                return null;
        }

        var tiers = new List<RewardContainer>();
        foreach (var prop in obj.EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            ItemDetail[] items;
            try { items = prop.Value.Deserialize<ItemDetail[]>(options) ?? []; }
            catch (JsonException ex)
            {
                Log.Warning($"reward tier '{prop.Name}' has no readable item list: {ex.Message}");
                items = [];
            }
            tiers.Add(new RewardContainer { Name = prop.Name, Rewards = items });
        }

        var names = order?.Select(o => o.Name).ToList() ?? [];
        // OrderBy is stable: tiers missing from the order (position -1) keep their name order in front.
        return tiers.OrderBy(t => names.IndexOf(t.Name)).ToList();
    }
}
