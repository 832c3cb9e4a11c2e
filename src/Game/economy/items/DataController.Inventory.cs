/// <summary>The player's inventory, the item catalogue and the avatars the inventory holds.</summary>
public partial class DataController
{
    /// <summary>The catalogue as it went to the item file.</summary>
    public List<GameItem> StoredItems = new();

    public void GetPlayerInventory()
    {
        // The inventory on hand stays until the new one has arrived.
        Ask((client, answer) => client.GetPlayerInventory(answer), OnInventory);
    }

    internal void OnInventory(bool ok, DataResponse? reply)
    {
        if (!ok || reply == null || Data is not { } data) return;
        if (!reply.Success)
        {
            if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) GlobalUIManager.Instance?.DisplayErrorCode(reply);
            else Expired(reply.Message, GetPlayerInventory);
            return;
        }
        if (!TryRead<ItemDetail>(reply, "inventory", out var lines)) return;
        data.PlayerInventory = lines.Select(l => new PlayerInventory(data.ReturnItemInformation(l.Code ?? ""), l)).ToList();
        data.UpdatingLocalFile();
        InventoryElement.Inventory?.controller?.SetupInventory();
    }

    public void GetAllItems()
    {
        // The catalogue on hand stays until the new one has arrived.
        Ask((client, answer) => client.GetAllItems(answer), OnAllItems);
    }

    internal void OnAllItems(bool ok, DataResponse? reply)
    {
        if (!ok || reply == null || Data is not { } data) return;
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
