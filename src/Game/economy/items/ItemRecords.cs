using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using VORNClassification;

// The item vocabulary every economy screen shares (the catalogue item, as the server sends it, is net's): the owned stack, the scene-set tables, the
// inbox message and the per-account player data.

/// <summary>A picture field of a saved stack; no operation sets one, so it is always written as an empty object.</summary>
public sealed class PictureReference { }

/// <summary>One owned stack: an item line joined with its catalogue item.</summary>
public class PlayerInventory
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public PlayerInventory() { }

    public PlayerInventory(GameItem? item, ItemDetail? line)
    {
        if (line != null)
        {
            Code = line.Code;
            Qty = line.Qty;
        }
        if (item == null) return;
        Name = item.Name;
        CodeGroup = item.CodeGroup;
        AltName = item.AltName;
        SortName = SortKey(AltName, Name);
        Description = item.Description;
        Category = item.Category;
        Type = item.Type;
        FarmValue = item.FarmValue;
        FarmValue2 = item.FarmValue2;
        isVisible = item.IsVisible;
        isUsable = item.IsUsable;
        Level = item.Level;
    }

    public string? Name { get; set; }
    public string? Code { get; set; }
    public string? CodeGroup { get; set; }
    public string? AltName { get; set; }
    public string? SortName { get; set; }
    public string? Description { get; set; }
    public string? Category { get; set; }
    public string? Type { get; set; }
    public string? FarmValue { get; set; }
    public string? FarmValue2 { get; set; }
    public int Qty { get; set; }
    public bool isVisible { get; set; }
    public bool isUsable { get; set; }
    public int Level { get; set; }
    public PictureReference Image { get; set; } = new();
    public PictureReference Thumbnail { get; set; } = new();

    /// <summary>
    /// The display sort key: the alternative name as a six-digit number when it is one, else the digits of the name
    /// as such a number when they make one, else the alternative name itself.
    /// </summary>
    public static string? SortKey(string? altName, string? name)
    {
        if (int.TryParse(altName, NumberStyles.AllowLeadingSign, Inv, out int n)) return n.ToString("D6", Inv);
        string digits = new((name ?? "").Where(c => c is >= '0' and <= '9').ToArray());
        if (int.TryParse(digits, NumberStyles.None, Inv, out int d)) return d.ToString("D6", Inv);
        return altName;
    }
}

/// <summary>Which item codes are crown packs, and of which currency.</summary>
public class ConsumableCrown
{
    public CurrencyType Currency { get; set; }
    public List<string> Codes { get; set; } = new();
}

/// <summary>The sprite that shows a set of item codes.</summary>
public class ImageItem
{
    public string SpriteName { get; set; } = "";
    public List<string> ItemCodes { get; set; } = new();
}

/// <summary>An inbox message as the client keeps it, made from one received inbox entry.</summary>
public class InboxMessage
{
    public InboxMessage() { }

    /// <param name="isCrown">which codes are crown packs; the game state's table when not given</param>
    public InboxMessage(InboxResponse r, Func<string, bool>? isCrown = null)
    {
        isCrown ??= code => GameData.Instance?.IsConsumableCrowns(code) == true;
        // A stable sort: lines with equal codes keep the reply's order.
        Items = (r.Details ?? []).Where(d => d != null)
            .OrderBy(d => d.Code ?? "", StringComparer.Ordinal)
            .Where(d => !(isCrown(d.Code ?? "") && d.Qty <= 0))
            .ToList();
        iType = Items.Count > 0 ? InboxType.Item : InboxType.Message;
        iSender = ParseSender(r.Type);
        iMsgState = r.IsClaimed ? InboxMessageState.Read : InboxMessageState.Unread;
        iItemState = !r.IsClaimed && iType == InboxType.Item ? InboxItemState.Unclaimed : InboxItemState.Claimed;
        InboxID = r.Id ?? "";
        Thumbnail = r.Icon ?? "";
        Sender = r.SenderName ?? "";
        Title = r.Title ?? "";
        Content = r.Body ?? "";
        MatchID = r.MatchId ?? "";
        ExpirationDate = r.ExpirationDate ?? "";
        ReceivedDate = r.CreatedDate ?? "";
    }

    /// <summary>The sender kind by its name; an unknown name files the message under "System" (and says so in the log).</summary>
    public static InboxSender ParseSender(string? name)
    {
        if (Enum.TryParse<InboxSender>(name, ignoreCase: false, out var s) && Enum.IsDefined(s)) return s;
        Log.Warning($"inbox message of an unknown sender kind '{name}' is shown under System");
        return InboxSender.System;
    }

    public InboxType iType;
    public InboxSender iSender;
    public InboxMessageState iMsgState;
    public InboxItemState iItemState;
    public string InboxID = "";
    public string Thumbnail = "";
    public string Sender = "";
    public string Title = "";
    public string Content = "";
    public string MatchID = "";
    public string ExpirationDate = "";
    public string ReceivedDate = "";
    public List<ItemDetail> Items = new();
}

/// <summary>What the per-account player file holds.</summary>
public class PlayerData
{
    public List<GameFowl> PlayerRoosters { get; set; } = new();
    public List<PlayerInventory> PlayerInventory { get; set; } = new();
    public List<string> PlayerReadInbox { get; set; } = new();
}

/// <summary>The player-data asset on the game-state object; it writes itself to and reads itself from the player file's text.</summary>
public class VORNPlayerData : Component
{
    public PlayerData playerData = new();

    /// <summary>The pretty-printed JSON of the asset: one key "playerData" holding the three lists.</summary>
    public string DataToJSON() => ServerJson.Write(new FileShape { playerData = playerData }, indented: true);

    /// <summary>
    /// Overwrites the asset from a player file's text. A list the text lacks stays as it was; false (and nothing
    /// changed) when the text is not a player file.
    /// </summary>
    public bool ReadFromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return false;
        JsonElement inner;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("playerData", out var pd) || pd.ValueKind != JsonValueKind.Object) return false;
            inner = pd.Clone();
        }
        catch (JsonException) { return false; }
        if (!TryList<GameFowl>(inner, "PlayerRoosters", out var roosters)
            || !TryList<PlayerInventory>(inner, "PlayerInventory", out var stacks)
            || !TryList<string>(inner, "PlayerReadInbox", out var read)) return false;
        if (roosters != null) playerData.PlayerRoosters = roosters;
        if (stacks != null) playerData.PlayerInventory = stacks;
        if (read != null) playerData.PlayerReadInbox = read;
        return true;
    }

    /// <summary>A list member: absent gives (true, null); present and readable gives the list without null entries.</summary>
    static bool TryList<T>(JsonElement obj, string key, out List<T>? list) where T : class
    {
        list = null;
        if (!obj.TryGetProperty(key, out var e) || e.ValueKind == JsonValueKind.Null) return true;
        if (!ServerJson.TryParse<List<T?>>(e.GetRawText(), out var parsed, out _) || parsed == null) return false;
        list = parsed.OfType<T>().ToList();
        return true;
    }

    sealed class FileShape
    {
        public PlayerData? playerData { get; set; }
    }
}
