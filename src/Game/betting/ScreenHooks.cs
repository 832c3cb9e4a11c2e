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

public class InboxModel : InboxElement { }
public class InboxView : InboxElement { }

public class InboxController : InboxElement
{
    public bool isRequestingInbox;

    /// <summary>Asks for the player's inbox again (the inbox work sends the request and fills the screen).</summary>
    public void GetPlayerInbox() => isRequestingInbox = true;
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
