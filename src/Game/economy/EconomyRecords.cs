using VORNClassification;

// The item, inventory and inbox records the frame and network code hold; the economy screens build on them.

/// <summary>A catalogue item.</summary>
public class GameItem
{
    public string? Code { get; set; }
    public string? CodeGroup { get; set; }
    public string? Name { get; set; }
    public string? AltName { get; set; }
    public string? Category { get; set; }
    public string? Type { get; set; }
    public string? Description { get; set; }
    public string? Image { get; set; }
}

/// <summary>An owned item stack: the catalogue entry's description with the owned quantity.</summary>
public class PlayerInventory
{
    public PlayerInventory() { }

    public PlayerInventory(GameItem? item, ItemDetail detail)
    {
        Code = detail.Code;
        CodeGroup = item?.CodeGroup ?? detail.CodeGroup;
        Name = item?.Name;
        Category = item?.Category;
        Type = item?.Type;
        Image = item?.Image;
        Qty = detail.Qty;
    }

    public string? Code { get; set; }
    public string? CodeGroup { get; set; }
    public string? Name { get; set; }
    public string? Category { get; set; }
    public string? Type { get; set; }
    public string? Image { get; set; }
    public int Qty { get; set; }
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

/// <summary>An inbox message, made from one received inbox entry.</summary>
public class InboxMessage
{
    public InboxMessage() { }

    public InboxMessage(InboxResponse r)
    {
        Id = r.Id ?? "";
        SenderId = r.SenderId;
        SenderName = r.SenderName;
        Title = r.Title;
        Body = r.Body;
        CreatedDate = r.CreatedDate;
        ExpirationDate = r.ExpirationDate;
        IsClaimed = r.IsClaimed;
        Items = r.Details?.ToList() ?? new();
    }

    public string Id { get; set; } = "";
    public string? SenderId { get; set; }
    public string? SenderName { get; set; }
    public string? Title { get; set; }
    public string? Body { get; set; }
    public string? CreatedDate { get; set; }
    public string? ExpirationDate { get; set; }
    public bool IsClaimed { get; set; }
    public List<ItemDetail> Items { get; set; } = new();
}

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

/// <summary>What the per-account player file holds.</summary>
public class PlayerData
{
    public List<GameFowl> PlayerRoosters { get; set; } = new();
    public List<PlayerInventory> PlayerInventory { get; set; } = new();
    public List<string> PlayerReadInbox { get; set; } = new();
}

/// <summary>The player-data save wrapper on the game-state object.</summary>
public class VORNPlayerData : Engine.Component
{
    public PlayerData playerData = new();
}

/// <summary>The shop's purchase-limit reset times, on the game-state object.</summary>
public class ModifiedDateTime : Engine.Component
{
}
