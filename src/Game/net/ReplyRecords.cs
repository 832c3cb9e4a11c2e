using System.Text.Json;
using System.Text.Json.Serialization;

// Wire records of the REST game server. Keys are the member names unless renamed; reading and writing follow
// Engine.ServerJson (exact then case-insensitive keys, defaults for missing keys, numbers from strings).

/// <summary>The envelope every REST reply shares.</summary>
public class XSimpleResponse
{
    public bool Success;
    public string? Message;
    public int ErrorCode;
    public string? DateFrom;
    public bool IsVip;
    public int Page;
    public int Total;
    public LBPlayerRank? PlayerRank;
}

/// <summary>A reply whose payload is any JSON value, parsed again by the caller (<see cref="Helper.DataText"/>).</summary>
public class DataResponse : XSimpleResponse
{
    public JsonElement? Data;

    /// <summary>
    /// The server's refusal record when a plain-text reply (a version, a date) holds one instead of its text; null
    /// for an ordinary text.
    /// </summary>
    public static DataResponse? RefusalIn(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.TrimStart()[0] != '{') return null;
        return Engine.ServerJson.TryParse<DataResponse>(text, out var reply, out _) && reply is { Success: false } ? reply : null;
    }
}

public class SingleData : XSimpleResponse
{
    public string? Data;
}

public class SingleIntData : XSimpleResponse
{
    public int Data;
}

public class ResultResponse : XSimpleResponse
{
    public JsonElement? Result;
}

/// <summary>The reply of item claims and the name change.</summary>
public class ValueResponse : XSimpleResponse
{
    public string? Type;
    public int Value;
    /// <summary>The player's new total of the granted currency after the claim.</summary>
    public int UpdatedValue;
    public string? Code;
    public string? Reward;
    public string? ItemCodeGroup;
    public int RemainingToken;
    /// <summary>Roosters granted by the claim.</summary>
    public GameFowl[]? Data;
}

/// <summary>One inbox message; the inbox replies carry an array of them in <c>Data</c>.</summary>
public class InboxResponse : XSimpleResponse
{
    public string? Id;
    public string? SenderId;
    public string? SenderName;
    public string? Icon;
    public string? Type;
    public string? Title;
    public string? Body;
    public string? MatchId;
    public string? CreatedDate;
    public string? ExpirationDate;
    public bool IsClaimed;
    public ItemDetail[]? Details;
}

/// <summary>The server-setting reply: maintenance and the socket switches (1 means on).</summary>
public class ServerStatus : XSimpleResponse
{
    public int is_server_maintenance;
    /// <summary>An HTML colour code without its leading "#".</summary>
    public string? chat_color;
    public int betting_connection;
    public int chat_connection;
    public int derby_connection;
    public int farm_chat_connection;
    public string? maintenance_message;

    [JsonIgnore] public bool IsMaintenance => is_server_maintenance == 1;
}

/// <summary>The <c>Data</c> of a refusal of a banned or suspended account.</summary>
public class ErrorLogin
{
    /// <summary>End of the suspension; a date in the year 9999 means banned for good.</summary>
    public DateTime Date;
    public string? Note;
}

/// <summary>The signed-in player as the sign-in replies and the player record carry it.</summary>
public class XUser
{
    [JsonPropertyName("Token")] public string? Token;
    [JsonPropertyName("AccountId")] public string? AccountID;
    [JsonPropertyName("Ign")] public string? Ign;
    [JsonPropertyName("SignupBonusClaimDate")] public string? SignupBonusClaimDate;
    [JsonPropertyName("PlayerId")] public string? PlayerId;
    [JsonPropertyName("CoinAmount")] public int CoinAmount;
    [JsonPropertyName("PlatinumCoin")] public int PlatinumCoin;
    [JsonPropertyName("Portrait")] public string? Portrait;
    [JsonPropertyName("IsAdmin")] public bool IsAdmin;
}

/// <summary>The player's own line on a leaderboard.</summary>
public class LBPlayerRank
{
    /// <summary>"n/a" or empty when unranked.</summary>
    public string? Rank;
    /// <summary>Avatar code.</summary>
    public string? Portrait;
    public string? DisplayName;
    public bool IsVip;
    public int Score;
    public int Win;
    public int Lose;
    public int Draw;
}

/// <summary>One catalogue item, as the server's item list sends it.</summary>
public class GameItem
{
    public string? Name { get; set; }
    public string? Code { get; set; }
    public string? CodeGroup { get; set; }
    public string? Category { get; set; }
    public string? AltName { get; set; }
    public string? Description { get; set; }
    public string? Type { get; set; }
    public string? FarmValue { get; set; }
    public string? FarmValue2 { get; set; }
    public int Price { get; set; }
    public int SellPrice { get; set; }
    public bool IsVisible { get; set; }
    public bool IsUsable { get; set; }
    /// <summary>For packages: the contents, as the text of a JSON array of item lines.</summary>
    [JsonPropertyName("Package")] public string? PackageItems { get; set; }
    public int Level { get; set; }
    public string? Image { get; set; }
}
