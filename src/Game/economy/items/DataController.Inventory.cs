/// <summary>The player's inventory, the item catalogue and the avatars the inventory holds.</summary>
public partial class DataController
{
    /// <summary>The catalogue as it went to the item file.</summary>
    public List<GameItem> StoredItems = new();

    // ------------------------------------------------------------------ inventory and catalogue

    public void GetPlayerInventory()
    {
        var client = Api;
        if (client == null) return;
        int asked = session;
        // The inventory on hand stays until the new one has arrived.
        client.GetPlayerInventory((ok, reply) => OnInventory(asked, ok, reply));
    }

    internal void OnInventory(int asked, bool ok, DataResponse? reply)
    {
        if (asked != session || !ok || reply == null || Data is not { } data) return;
        if (!reply.Success)
        {
            if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) GlobalUIManager.Instance?.DisplayErrorCode(reply);
            else if (data.IsTokenExpired(reply.Message)) RefreshToken(GetPlayerInventory);
            return;
        }
        if (!TryRead<ItemDetail>(reply, "inventory", out var lines)) return;
        data.PlayerInventory = lines.Select(l => new PlayerInventory(data.ReturnItemInformation(l.Code ?? ""), l)).ToList();
        data.UpdatingLocalFile();
        InventoryElement.Inventory?.controller?.SetupInventory();
    }

    public void GetAllItems()
    {
        var client = Api;
        if (client == null) return;
        int asked = session;
        // The catalogue on hand stays until the new one has arrived.
        client.GetAllItems((ok, reply) => OnAllItems(asked, ok, reply));
    }

    internal void OnAllItems(int asked, bool ok, DataResponse? reply)
    {
        if (asked != session || !ok || reply == null || Data is not { } data) return;
        if (!reply.Success) { Refused(reply, GetAllItems); return; }
        if (!TryRead<GameItem>(reply, "item catalogue", out var items)) return;
        var sorted = items.OrderBy(i => i.CodeGroup ?? "", StringComparer.Ordinal)
            .ThenBy(i => i.Name ?? "", StringComparer.Ordinal).ToList();
        data.AllItems = sorted;
        StoredItems = sorted.ToList();
        // The stored copy lets the next start's item-version check skip the download.
        if (StoreAccountData.Current is { } store)
        {
            store.storedItems.AllItems = StoredItems;
            store.SaveItemData();
        }
    }

    // ------------------------------------------------------------------ avatars

    public void GetInventoryAvatar()
    {
        if (Data is not { } data) return;
        // Read again after every inventory download, so an avatar is listed once however often that runs.
        foreach (var code in data.PlayerInventory.Where(i => i.CodeGroup == "Avatar").Select(i => i.Code ?? ""))
            AddAquiredAvatar(code);
    }

    public void AddAquiredAvatar(string code)
    {
        if (Data is { } data && !string.IsNullOrEmpty(code) && !data.AquiredAvatars.Contains(code)) data.AquiredAvatars.Add(code);
    }
}
