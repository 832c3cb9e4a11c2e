using VORNClassification;

/// <summary>The event page's element (least form until the event browser is built: what the menu and the data loader call).</summary>
public class EventElement : Engine.Component
{
    public static EventManager? EventArena => ScreenModule.Find<EventManager>();
}

public class EventManager : EventElement
{
    public EventModel? model;
    public EventView? view;
    public EventController? controller;
}

public class EventModel : EventElement
{
    public List<EventSelector> EventCard = new();
    public List<EventSelector> QuickFightCards = new();
    public EventSelector? currentEventSelected;
}

public class EventView : EventElement
{
    public bool isInitialized;
    public EventFromMenu origin;
    public bool openedFromArena;

    /// <summary>The main page's quick-arena event: a betting-phase card, paid ones first.</summary>
    public EventSelector? QuickArenaEvent { get; private set; }

    public void SetQuickFight()
    {
        var cards = EventArena?.model?.EventCard ?? [];
        QuickArenaEvent = cards.Where(c => c.Phase == EventPhase.BettingPhase).OrderByDescending(c => c.PaidFee).FirstOrDefault();
    }

    /// <summary>Whether the event page is initialised, and from where; shown rebuilds the page.</summary>
    public void MainPage(bool shown, EventFromMenu from)
    {
        isInitialized = shown;
        origin = from;
        if (shown) EventArena?.controller?.InitializeEventArena(from);
    }

    /// <summary>Quick fights only, until the arena button resets the page to every event.</summary>
    public bool quickOnly;

    public void EventArenaChecker()
    {
        if (quickOnly) quickOnly = false;
    }

    public const string NoEvents = "No events available.";

    /// <summary>The quick-arena button: the picked event's live betting, or a notice when there is none.</summary>
    public void GoToQuickFight()
    {
        var ev = QuickArenaEvent;
        if (ev == null) { AndroidToast.Instance?.ShowToast(NoEvents); return; }
        if (EventArena?.model is { } m) m.currentEventSelected = ev;
        // Paying the entrance fee belongs to the event page; a paid event goes straight to its fights.
        if (ev.PaidFee) PageElement.Page?.controller?.BrowserMenu();
        else PageElement.Page?.controller?.EventMenu();
    }

    public void SkipToMatches()
    {
        var data = GameData.Instance;
        if (data == null || !data.FromCinematic || data.isReloaded) return;
        openedFromArena = true;
        EventArena?.controller?.InitializeEventArena(origin);
    }
}

public class EventController : EventElement
{
    /// <summary>How often the event page was rebuilt (the event browser builds its cards here).</summary>
    public int Rebuilds { get; private set; }
    public bool QFRefreshing { get; set; }

    public void InitializeEventArena(EventFromMenu from)
    {
        if (EventArena?.view is { } v)
        {
            v.isInitialized = true;
            v.origin = from;
        }
        Rebuilds++;
    }

    public void InitializeEvents()
    {
        var m = EventArena?.model;
        m?.EventCard.Clear();
        m?.QuickFightCards.Clear();
        RegisterElement.Register?.model?.RegisterEvent.Clear();
        FightElement.Fight?.model?.AllPlayerMatches.Clear();
        GameData.Instance?.Controller?.GetData();
    }

    public void UpdateEventArenas(List<EventSelector> cards)
    {
        if (EventArena?.model is { } m) m.EventCard = cards.ToList();
        if (PageElement.Page?.model?.mState == MenuState.EventMenu)
        {
            InitializeEventArena(EventFromMenu.None);
            GlobalUIManager.Instance?.PlayLoading(false);
        }
    }

    public void OnQFRefreshFinished() => QFRefreshing = false;
}

/// <summary>The quick-fight screen's element (least form).</summary>
public class QuickFightElement : Engine.Component
{
    public static QuickFightManager? QuickFight => ScreenModule.Find<QuickFightManager>();
}

public class QuickFightManager : QuickFightElement
{
    public QuickFightModel? model;
    public QuickFightView? view;
    public QuickFightController? controller;
}

public class QuickFightModel : QuickFightElement
{
    public bool isPickingRoster;
}

public class QuickFightView : QuickFightElement { }
public class QuickFightController : QuickFightElement
{
    /// <summary>The bonus item picked from the inventory for the next entry.</summary>
    public string equippedItem = "";

    public void EquipItem(string code) => equippedItem = code ?? "";
}

/// <summary>The registration screen's element (least form: what the data loader calls).</summary>
public class RegisterElement : Engine.Component
{
    public static RegisterManager? Register => ScreenModule.Find<RegisterManager>();
}

public class RegisterManager : RegisterElement
{
    public RegisterModel? model;
    public RegisterView? view;
    public RegisterController? controller;
}

public class RegisterModel : RegisterElement
{
    public List<GFRegister> RegisterEvent = new();
}

public class RegisterView : RegisterElement { }

public class RegisterController : RegisterElement
{
    public int rewardsParsed;

    /// <summary>Builds the reward lists of the registration entries (the registration screen reads them).</summary>
    public void ParseReward() => rewardsParsed++;

    public void OnGetEventDetailsFinished()
    {
        if (Register?.model is not { } m || GameData.Instance is not { } data) return;
        m.RegisterEvent = data.RegisteredDetails.ToList();
    }
}
