using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine;

// The wire records of the four socket servers. Keys are the member names; members are written in declaration order.

// ---------------------------------------------------------------- betting

/// <summary>Sent with "join_match": the match the player opens, as the card holds it.</summary>
public class SocketIOMatch
{
    public string EventMatchID = "";
    public string EventID = "";
    public string EventName = "";
    public string EventCategoryId = "";
    public int EventMinBetAmount;
    public int EventMaxBetAmount;
    public int MatchNo;
    public string MatchName = "";
    public string FirstRoosterID = "";
    public string SecondRoosterID = "";
    public string FirstRoosterBreed = "";
    public string SecondRoosterBreed = "";
    public string StartTime = "";
    public string EndTime = "";
    public string Duration = "";
    public string? MatchWinner;
    public string CreatedDate = "";
    public string ModifiedDate = "";
    public int Active;
    public int Deleted;
    public int isFinished;
}

/// <summary>Sent with "new_bet": the stakes added on each side (null for none).</summary>
public class SocketIOBet
{
    public string EventMatchID = "";
    public int? FirstRooster;
    public int? SecondRooster;
    public string token = "";
    public int Phase;
}

/// <summary>The wrapper of "joinMatchSuccess" and "total_player_bet".</summary>
public class SocketIOResponse
{
    public JsonElement? message;
    public JsonElement? chat;
    public JsonElement? betReturn;
}

public class SocketIOStake
{
    /// <summary>"1" meron, "2" wala.</summary>
    public string rooster = "";
    public int total;
}

public class SocketIOPayout
{
    public double r1;
    public double r2;
}

/// <summary>The stakes on one match after a bet or a join: the named account's and everyone's.</summary>
public class SocketIOMatchUpdate
{
    public string EventMatchID = "";
    [JsonConverter(typeof(StakeList))] public List<SocketIOStake>? totals;
    [JsonConverter(typeof(StakeList))] public List<SocketIOStake>? matchTotals;
    public SocketIOPayout? payout;
    public string AccountID = "";
    public string Coins = "";

    public int GetPlayerMeronBet() => Stake(totals, "1");
    public int GetPlayerWalaBet() => Stake(totals, "2");
    public int GetAllPlayersMeronBet() => Stake(matchTotals, "1");
    public int GetAllPlayersWalaBet() => Stake(matchTotals, "2");

    /// <summary>The account's new Golden Crowns balance, fraction dropped; 0 when the text is no number.</summary>
    public int UpdatedGoldenCrowns()
    {
        if (!decimal.TryParse(Coins, NumberStyles.Number, CultureInfo.InvariantCulture, out var d)) return 0;
        d = decimal.Truncate(d);
        return d > int.MaxValue ? int.MaxValue : d < int.MinValue ? int.MinValue : (int)d;
    }

    static int Stake(List<SocketIOStake>? list, string side)
        => list?.FirstOrDefault(s => s != null && s.rooster == side)?.total ?? 0;
}

/// <summary>A side's stakes come first in a stake list; a list far longer than the two sides is read no further.</summary>
public sealed class StakeList() : CappedListConverter<SocketIOStake>(MaxStakes)
{
    public const int MaxStakes = 64;
}

public class SocketIOEvents
{
    public string EventID = "";
    public string EventName = "";
    public string EventCategory = "";
    public int EventMinBetAmount;
    public int EventMaxBetAmount;
}

/// <summary>One unanswered bet: its match and the completion the bet panel waits on.</summary>
public class OnPlayerBetData
{
    public string ID = "";
    public Action<bool, string>? SubmitAction;
}

// ---------------------------------------------------------------- chat

public class ChatIOMessage
{
    public string? displayName;
    public string? message;
    public string? avatar;
    public bool isVip;
    public bool isHistory;
    public bool isGM;
    public string? AccountID;
    public string? EventID;
    public string? token;
    public DateTime date;
}

public class ChatIOHistoryMessage
{
    public List<ChatIOMessage>? chat;
}

public class ChatIOJoin
{
    public string? AccountID;
    public string? EventID;
    public string? displayName;
}

public class ChatIOHistory
{
    public string? AccountID;
    public string? EventID;
    public string? limit;
    public string? token;
}

/// <summary>What the chat screen puts into a line's <c>message</c>: avatar code, VIP and GM flags, and the text.</summary>
public class RawChatMessage
{
    public string? ac;
    public bool iv;
    public bool ig;
    public string? msg;
}

// ---------------------------------------------------------------- derby

public class DerbyIOEntry
{
    /// <summary>Rooster ids, each between two "#", joined by commas.</summary>
    public string roosterIds = "";
    public string playerId = "";
    public string EventID = "";
}

public class DerbyIOEntryUpdate : XSimpleResponse
{
    public int RemainingSlot;
    /// <summary>The derby and the player whose entry the status answers, when the server names them.</summary>
    public string? EventID;
    public string? PlayerId;
}

public class DerbyIORawEntryUpdate
{
    public DerbyIOEntryUpdate? s;
}

// ---------------------------------------------------------------- notification

public class SocketIONotif
{
    public string? action;
    /// <summary>The player ids the notification is for.</summary>
    public List<string>? data;
    public string? ActionId;
    public string? Note;
}

/// <summary>
/// Log forms of socket payloads: every <c>token</c> member removed, at any depth. Total: whatever a peer sends, the
/// log form comes back and nothing throws, so a handler that logs first still reads its payload.
/// </summary>
public static class SocketLog
{
    /// <summary>Payloads longer than this are logged cut, private members masked by pattern, without parsing them.</summary>
    public const int MaxParsedChars = 4 * NetLog.MaxBodyChars;

    public static string WithoutToken(object? payload)
    {
        if (payload is string s) return WithoutToken(s);
        try { return WithoutToken(payload.ToJson()); }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return $"(payload not writable: {ex.GetType().Name})";
        }
    }

    public static string WithoutToken(string? json)
    {
        if (string.IsNullOrEmpty(json)) return "";
        if (json.Length > MaxParsedChars) return NetLog.Body(json);
        try
        {
            var node = JsonNode.Parse(json);
            Strip(node);
            return node?.ToJsonString() ?? "null";
        }
        catch (JsonException) { return "(unreadable payload)"; }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // Text the writer refuses (a lone surrogate): the masked raw text serves as well.
            return NetLog.Body(json);
        }
    }

    static void Strip(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // The token and personal details never reach the log.
                foreach (var key in o.Select(p => p.Key).Where(NetLog.IsPrivateKey).ToList())
                    o.Remove(key);
                foreach (var p in o) Strip(p.Value);
                break;
            case JsonArray a:
                foreach (var item in a) Strip(item);
                break;
        }
    }

    /// <summary>
    /// Reads a payload, or null (with a log line) when it does not fit the record: text that is no JSON, a string
    /// that is not valid UTF-16 (a lone surrogate), a value of the wrong kind. A null inside a list is no entry and
    /// is skipped, so no handler meets one.
    /// </summary>
    public static T? Read<T>(SocketEvent e, string what) where T : class
    {
        if (ServerJson.TryParse<T>(WithoutNullEntries(e.Json), out var value, out var error) && value != null) return value;
        NetLog.Error($"{what}: unreadable \"{e.Name}\" payload ({error ?? "empty"})");
        return null;
    }

    /// <summary>
    /// Reads a payload that is a list, keeping at most <paramref name="cap"/> entries (the rest skipped unread, null
    /// and unfitting entries dropped); null (with a log line) when it is no list.
    /// </summary>
    public static List<T>? ReadList<T>(SocketEvent e, string what, int cap)
    {
        if (string.IsNullOrEmpty(e.Json)) return null;
        try
        {
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(e.Json));
            if (reader.Read() && reader.TokenType == JsonTokenType.StartArray)
                return new CappedListConverter<T>(cap).Read(ref reader, typeof(List<T>), ServerJson.Options);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException) { }
        NetLog.Error($"{what}: unreadable \"{e.Name}\" payload (no list)");
        return null;
    }

    /// <summary>Reads an any-value member as a record: an object directly, a string as JSON text.</summary>
    public static T? ReadValue<T>(JsonElement? value) where T : class
    {
        string? text;
        try { text = ServerJson.ValueText(value, indented: false); }
        catch (InvalidOperationException) { return null; }   // a string member that is not valid UTF-16
        if (string.IsNullOrEmpty(text)) return null;
        return ServerJson.TryParse<T>(WithoutNullEntries(text), out var v, out _) ? v : null;
    }

    /// <summary>The JSON text with every null entry of every array taken out (the text itself when it has none or is unreadable).</summary>
    public static string? WithoutNullEntries(string? json)
    {
        if (string.IsNullOrEmpty(json) || !json.Contains("null", StringComparison.Ordinal)) return json;
        try
        {
            var node = JsonNode.Parse(json);
            return Prune(node) ? node?.ToJsonString() ?? json : json;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return json;
        }
    }

    static bool Prune(JsonNode? node)
    {
        bool changed = false;
        switch (node)
        {
            case JsonObject o:
                foreach (var p in o) changed |= Prune(p.Value);
                break;
            case JsonArray a:
                for (int i = a.Count - 1; i >= 0; i--)
                {
                    if (a[i] is null) { a.RemoveAt(i); changed = true; }
                    else changed |= Prune(a[i]);
                }
                break;
        }
        return changed;
    }
}
