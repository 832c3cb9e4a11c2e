using Engine;

// Screens the data loader hands results to, in their least form; the inventory, inbox, login and fight-notifier work
// replaces each.

public class InventoryElement : Component
{
    public static InventoryManager? Inventory => ScreenModule.Find<InventoryManager>();
}

public class InventoryManager : InventoryElement
{
    public InventoryModel? model;
    public InventoryView? view;
    public InventoryController? controller;
}

public class InventoryModel : InventoryElement
{
    public List<PlayerInventory> Items = new();
}

public class InventoryView : InventoryElement { }

public class InventoryController : InventoryElement
{
    /// <summary>Takes the owned avatars and rebuilds the inventory page from the player's inventory.</summary>
    public void SetupInventory()
    {
        var data = GameData.Instance;
        if (data == null) return;
        data.Controller?.GetInventoryAvatar();
        if (Inventory?.model is { } m) m.Items = data.PlayerInventory.ToList();
    }

    /// <summary>Takes items the server has already taken (an entry's required item) off the owned stack and saves.</summary>
    public void BarterItems(string code, int qty)
    {
        var data = GameData.Instance;
        var stack = data?.PlayerInventory.FirstOrDefault(i => i.Code == code);
        if (data == null || stack == null) return;
        stack.Qty = Math.Max(0, stack.Qty - qty);
        if (stack.Qty == 0) data.PlayerInventory.Remove(stack);
        data.UpdatingLocalFile();
        SetupInventory();
    }
}

public class InboxElement : Component
{
    public static InboxManager? Inbox => ScreenModule.Find<InboxManager>();
}

public class InboxManager : InboxElement
{
    public InboxModel? model;
    public InboxView? view;
    public InboxController? controller;
}

public class InboxModel : InboxElement
{
    /// <summary>The messages the inbox page shows, copied from the game state.</summary>
    public List<InboxMessage> messages = new();
}
public class InboxView : InboxElement { }

public class InboxController : InboxElement
{
    /// <summary>An inbox download is under way.</summary>
    public bool isRequestingInbox;

    /// <summary>The page takes the messages the game state holds (the main menu's start; after a download).</summary>
    public void InitializePlayerInbox()
    {
        if (Inbox?.model is { } m) m.messages = GameData.Instance?.PlayerInbox.ToList() ?? new();
    }

    /// <summary>
    /// Downloads the player's inbox again into the game state (an expired token is refreshed and the download sent
    /// again); the inbox page shows what the game state holds. One download at a time.
    /// </summary>
    public void GetPlayerInbox()
    {
        var api = Runtime.Current.FindObjectOfType<NetManager>(includeInactive: true)?.ApiHandler;
        if (api == null || isRequestingInbox) return;
        isRequestingInbox = true;
        api.GetPlayerInbox((ok, reply) =>
        {
            isRequestingInbox = false;
            var data = GameData.Instance;
            if (!ok || reply == null || data == null) { Log.Warning("inbox not reloaded: " + (reply?.Message ?? "no reply")); return; }
            if (!reply.Success)
            {
                if (data.IsTokenExpired(reply.Message)) NetManager.Instance?.RefreshExpiredToken(GetPlayerInbox);
                else Log.Warning("inbox not reloaded: " + reply.Message);
                return;
            }
            string? text = reply.DataText();
            if (string.IsNullOrEmpty(text)) return;
            if (ServerJson.TryParse<List<InboxResponse?>>(text, out var list, out var error) && list != null)
            {
                data.PlayerInbox = list.OfType<InboxResponse>().Select(r => new InboxMessage(r)).ToList();
                InitializePlayerInbox();
            }
            else Log.Warning("inbox reply unreadable: " + error);
        });
    }
}

/// <summary>The fight notifier's element keeps its manager in a field (the manager sets it while it lives).</summary>
public class FightNotifElement : Component
{
    public static FightNotifManager? FightNotif;
}

public class FightNotifManager : FightNotifElement
{
    public FightNotifModel? Model;
    public FightNotifView? View;
    public FightNotifController? Controller;

    protected override void Awake() => FightNotif = this;

    protected override void OnDestroy()
    {
        if (FightNotif == this) FightNotif = null;
    }
}

public class FightNotifModel : FightNotifElement
{
    public List<MatchSelector> UpcomingMatches = new();
    public List<FightTracker> Trackers = new();

    /// <summary>A match the player just bet on joins the upcoming matches (the notifier work shows it).</summary>
    public void AddToList(MatchSelector match, bool fromTracker)
    {
        if (match == null || UpcomingMatches.Any(m => m.MatchID == match.MatchID)) return;
        UpcomingMatches.Add(match);
    }

    /// <summary>The upcoming matches and their tracker groups, replacing the last ones.</summary>
    public void AddRangeToList(List<MatchSelector> matches, List<FightTracker> trackers)
    {
        UpcomingMatches = matches.ToList();
        Trackers = trackers.ToList();
    }
}

public class FightNotifView : FightNotifElement
{
    public string lastMessage = "";
    public float lastDuration;

    /// <summary>A short message on the notifier, in its default state.</summary>
    public void TimedShow(string message, float seconds)
    {
        lastMessage = message;
        lastDuration = seconds;
    }
}

public class FightNotifController : FightNotifElement
{
    public bool hasUpcoming;

    public void UpdateButtonData() => hasUpcoming = FightNotif?.Model?.UpcomingMatches.Count > 0;
}
