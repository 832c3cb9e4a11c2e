using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The event page's element: every part of the module reaches the manager through <see cref="EventArena"/>.</summary>
public class EventElement : Component
{
    public static EventManager? EventArena => ScreenModule.Find<EventManager>();
}

public class EventManager : EventElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public EventModel? model;
    public EventView? view;
    public EventController? controller;
}

public class EventModel : EventElement
{
    public CategoryState cState = CategoryState.None;
    /// <summary>Display phase of the selected card.</summary>
    public EventPhase ePhase = EventPhase.None;
    public List<EventSelector> EventCard = new();
    public List<EventSelector> QuickFightCards = new();
    /// <summary>The card the player is entering or betting on.</summary>
    public EventSelector? currentEventSelected;
    /// <summary>The selected card widget of the page.</summary>
    public EventInfo? currentEvent;
    public EventSelector? QuickEvent;
    public bool isStartingReg;
}

/// <summary>
/// The event page: a scrolling list of event cards (registration cards first, each group by its closing or start
/// time) and the selected card's info panel with its enter button.
/// </summary>
public partial class EventView : EventElement
{
    public const string NoEvents = "No events available.";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Widgets, set by the scene builder.
    public ScrollView? sv_Events;
    public Transform? EventParent;
    public Grid? grid_Events;
    public Func<GameObject, EventInfo>? CardTemplate;
    public Label? lbl_Empty, lbl_InfoTitle, lbl_InfoDescrip, lbl_InfoStatus, lbl_InfoGrandPrize, lbl_InfoSchedule, lbl_InfoMin,
        lbl_InfoMax, lbl_InfoPhaseTitle, lbl_InfoPhaseDateTime, lbl_InfoEntranceFee, lbl_InfoFreePaid, lbl_InfoRegistrationFee,
        lbl_InfoSlots, lbl_btnEvent;
    public GameObject? go_Info, go_InfoBetFee, go_InfoRegFee;
    public Button? btn_Event;
    public Box? spr_InfoStatus;

    public readonly List<EventInfo> go_Events = new();
    public List<EventPhase> OrderPhase = [EventPhase.RegisterPhase, EventPhase.BettingPhase];
    public List<CategoryState> eCategory = [CategoryState.Backyard, CategoryState.Derby, CategoryState.Events, CategoryState.QuickFight];
    public EventDetail eDetail = EventDetail.Time;
    public bool isInitialize, fromArena, qfOnly;
    public EventFromMenu fromMenu;
    /// <summary>Number of the running match of the shown betting card; the match download asks for the matches after it.</summary>
    public int currentMatchNumber;

    // Kept names of the menu's earlier calls.
    public bool isInitialized { get => isInitialize; set => isInitialize = value; }
    public EventFromMenu origin { get => fromMenu; set => fromMenu = value; }
    public bool openedFromArena { get => fromArena; set => fromArena = value; }
    public bool quickOnly { get => qfOnly; set => qfOnly = value; }

    public void MainPage(bool show, EventFromMenu menu)
    {
        isInitialize = show;
        fromMenu = menu;
        if (show) DisplayEvents();
    }

    public void EventArenaChecker()
    {
        if (qfOnly) DefaultEventPage();
    }

    public void SkipToMatches()
    {
        var data = GameData.Instance;
        if (data == null || !data.FromCinematic || data.isReloaded) return;
        isInitialize = fromArena = true;
        fromMenu = EventFromMenu.None;
        DisplayEvents();
    }

    public void ClearEvents()
    {
        foreach (var w in go_Events) if (w.IsAlive()) w.ReleaseRoom();
        go_Events.Clear();
        if (EventParent == null) return;
        foreach (var child in EventParent.Children.ToList()) Destroy(child.GameObject);
    }

    /// <summary>Draws the cards and selects one: the registration card the player came from, the betting card, or the first.</summary>
    public void DisplayEvents()
    {
        ClearEvents();
        var register = RegisterElement.Register?.model;
        var now = ServerSettings.CurrentServerTime;
        foreach (var card in CardsToShow())
        {
            if (card.Phase == EventPhase.BettingPhase && card.Category == CategoryState.QuickFight && card.MatchCard.Count == 0) continue;
            if (EventParent == null || CardTemplate == null) continue;
            var holder = new GameObject(card.EventName, EventParent.GameObject);
            var info = CardTemplate(holder);
            if (card.Phase == EventPhase.RegisterPhase)
            {
                var record = register?.RegisterEvent.FirstOrDefault(r => r.EventID == card.EventID);
                if (record != null)
                {
                    info.reg = record;
                    var entered = register!.RegisteredGameFowl.FirstOrDefault(r => r.EventID == card.EventID);
                    if (entered != null) info.gf.AddRange(entered.GameFowls);
                }
                else if (now >= card.EntryEndDate) card.Phase = EventPhase.BettingPhase;
            }
            info.es = card;
            info.Refresh();
            go_Events.Add(info);
        }
        grid_Events?.Reposition();
        if (lbl_Empty != null) lbl_Empty.GameObject.SetActive(go_Events.Count == 0);
        go_Info?.SetActive(go_Events.Count > 0);
        sv_Events?.ResetPosition();
        SelectOnArrival();
    }

    void SelectOnArrival()
    {
        var data = GameData.Instance;
        if (fromArena)
        {
            var back = go_Events.FirstOrDefault(w => w.es?.EventID == data?.EventID);
            if (back != null && EventArena?.model is { } m) { m.currentEvent = back; m.currentEventSelected = back.es; }
            else
            {
                go_Events.FirstOrDefault()?.DisplayDetails(true);
                if (EventArena?.model is { } mm) mm.currentEventSelected = data?.SavedEventDetails;
            }
            EventArena?.controller?.SetupEventMatches(data?.SavedMatches ?? []);
            PageElement.Page?.controller?.BrowserMenu();
            data?.SavedMatches.Clear();
            if (data != null) data.FromCinematic = false;
            fromArena = false;
            return;
        }
        if (keepSelection != null)
        {
            // The page's own redraw (a filter or a sort): the selected card stays selected while it is shown,
            // otherwise the first card is, so the info panel never describes a card that is not selected.
            string keep = keepSelection;
            keepSelection = null;
            (go_Events.FirstOrDefault(w => w.es?.EventID == keep) ?? go_Events.FirstOrDefault())?.DisplayDetails(true);
            return;
        }
        string? wanted = fromMenu switch
        {
            EventFromMenu.Register => RegisterElement.Register?.model?.RegID,
            EventFromMenu.QuickFight => QuickFightElement.QuickFight?.model?.QFID,
            EventFromMenu.Betting => data?.SavedEventDetails?.EventID,
            _ => null,
        };
        var pick = fromMenu == EventFromMenu.None ? go_Events.FirstOrDefault() : go_Events.FirstOrDefault(w => w.es?.EventID == wanted);
        RegisterElement.Register?.controller?.ExitRegister();
        if (pick != null) { pick.DisplayDetails(true); return; }
        // The card wanted is not drawn: nothing is selected, and the panel keeps no card of an earlier drawing.
        StopTimers();
        if (EventArena?.model is { } model) model.currentEvent = null;
        go_Info?.SetActive(false);
    }

    /// <summary>The event id the next redraw keeps selected; set by the page's own redraws.</summary>
    string? keepSelection;

    /// <summary>Redraws the cards for a filter or sort change, keeping the selected card when it is still shown.</summary>
    void Redraw()
    {
        keepSelection = EventArena?.model?.currentEvent is { } w && w.IsAlive() ? w.es?.EventID ?? "" : "";
        DisplayEvents();
        keepSelection = null;
    }

    /// <summary>The info panel of the selected card.</summary>
    public void FullInformation(EventInfo info, EventPhase phase)
    {
        var m = EventArena?.model;
        var card = info.es;
        if (m == null || card == null) return;
        StopTimers();
        if (m.currentEvent is { } previous && previous != info && previous.IsAlive()) previous.DisplayDetails(false);
        m.isStartingReg = false;
        m.currentEvent = info;
        m.cState = card.Category;
        go_Info?.SetActive(true);
        Set(lbl_InfoTitle, ChatController.RemoveBBCode(card.DisplayName));
        Set(lbl_InfoDescrip, card.Description);
        Set(lbl_InfoSchedule, card.ScheduleDay);
        bool betting = card.Phase == EventPhase.BettingPhase;
        if (spr_InfoStatus != null) spr_InfoStatus.Color = betting ? Palette.Yellow : Palette.Green;
        Set(lbl_InfoGrandPrize, card.GrandPrize.ToString("n0", Inv));
        Set(lbl_InfoMin, card.MinimumBet.ToString("n0", Inv));
        Set(lbl_InfoMax, card.MaximumBet.ToString("n0", Inv));
        Set(lbl_InfoPhaseDateTime, "--");
        go_InfoBetFee?.SetActive(betting);
        go_InfoRegFee?.SetActive(!betting);
        lbl_InfoSlots?.GameObject.SetActive(!betting && card.Category != CategoryState.QuickFight);
        if (betting)
        {
            lbl_InfoEntranceFee?.GameObject.SetActive(!card.PaidFee);
            Set(lbl_InfoEntranceFee, card.EntranceFee.ToString("n0", Inv));
            lbl_InfoFreePaid?.GameObject.SetActive(card.PaidFee);
            Set(lbl_InfoFreePaid, card.EntranceFee <= 0 ? "Free" : "Paid");
            Set(lbl_InfoPhaseTitle, "Next Match In:");
        }
        else
        {
            Set(lbl_InfoRegistrationFee, info.reg.Fee.ToString("n0", Inv));
            Set(lbl_InfoPhaseTitle, phase == EventPhase.RegisterPhase ? "Registration Ends:" : "Registration Starts in:");
            ShowSlots(info);
        }
        ChangeEventButton(phase);
        if (card.Category != CategoryState.QuickFight)
            InitializeEventTimer(card.Phase, card.DateStart, card.MatchStartDate, card.MatchDuration);
    }

    public void ShowSlots(EventInfo info)
        => Set(lbl_InfoSlots, string.Format(Inv, "Slots left: {0} of {1}", info.reg.RemainingSlot, info.reg.MaxSlot));

    public void ChangeEventButton(EventPhase phase)
    {
        if (EventArena?.model is { } m) m.ePhase = phase;
        bool enter = phase is EventPhase.RegisterPhase or EventPhase.BettingPhase;
        btn_Event?.GameObject.SetActive(enter);
        Set(lbl_btnEvent, phase == EventPhase.RegisterPhase ? (SelectedIsEntered() ? ViewEntryText : "Register") : "Bet");
        if (btn_Event != null) btn_Event.NormalColor = phase == EventPhase.RegisterPhase ? Palette.Green : Palette.Yellow;
        if (blr_btnEvent != null)
        {
            blr_btnEvent.GameObject.SetActive(phase is EventPhase.UpcomingReg or EventPhase.UpcomingBet);
            blr_btnEvent.Color = phase == EventPhase.UpcomingBet ? DarkYellow : DarkGreen;
        }
        Set(lbl_InfoStatus, ChangeEventPhaseLabel(phase));
        ShowLiveButton(phase);
    }

    /// <summary>The enter button of a derby the player has entered: it leads to the entry, not to a second one.</summary>
    public const string ViewEntryText = "View Entry";

    bool SelectedIsEntered()
        => EventArena?.model?.currentEvent is { } w && w.IsAlive() && w.reg.isUserRegister && w.es?.Category != CategoryState.QuickFight;

    public static string ChangeEventPhaseLabel(EventPhase phase) => phase switch
    {
        EventPhase.RegisterPhase => "Open",
        EventPhase.BettingPhase => "Ongoing",
        EventPhase.FullEvent => "Full",
        _ => "Close",
    };

    /// <summary>Fresh registration records arrived: the widgets take theirs.</summary>
    public void StartingRegistration()
    {
        var records = RegisterElement.Register?.model?.RegisterEvent ?? [];
        foreach (var w in go_Events)
        {
            if (w.es == null || w.es.Phase != EventPhase.RegisterPhase) continue;
            var r = records.FirstOrDefault(x => x.EventID == w.es.EventID);
            if (r == null) continue;
            w.reg = r;
            w.CopyCardIntoRecord();
            w.Refresh();
            if (w.isActive) ShowSlots(w);
        }
        if (RegEventID.Length == 0) return;
        RegEventID = "";
        // The registration the selected card counted down to has opened: it is shown again with its open slots.
        if (EventArena?.model is { isStartingReg: true, currentEvent: { } selected } && selected.IsAlive()) selected.DisplayDetails(true);
    }

    public void NotCurrentEventSelected(List<GameFowl> gf, int slot)
    {
        string id = RegisterElement.Register?.model?.RegID ?? "";
        var w = go_Events.FirstOrDefault(x => x.es?.EventID == id);
        if (w == null) return;
        w.gf.AddRange(gf);
        w.reg.isUserRegister = true;
        w.reg.RemainingSlot = slot;
        w.Refresh();
    }

    static void Set(Label? l, string text) { if (l != null) l.Text = text; }
}

/// <summary>One event card of the page: its labels, registration record and entered roosters, and while selected its derby room.</summary>
public class EventInfo : Component, IEventBannerCard
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public EventSelector? es;
    public GFRegister reg = new();
    public List<GameFowl> gf = new();
    public Label? lbl_Title, lbl_EventTime, lbl_Phase, lbl_Fee, lbl_GrandPrize;
    public Box? spr_Phase;
    public GameObject? go_Active;
    public TextureWidget? spr_Icon;
    /// <summary>The category's picture, shown until the banner arrives.</summary>
    public Sprite? spr_Category;
    public int slotCount;
    public bool isActive, isJoinedReg;
    bool started;

    static EventView? View => EventElement.EventArena?.view;

    protected override void Start()
    {
        started = true;
        CopyCardIntoRecord();
        Refresh();
        RequestBanner();
        if (es is { Phase: EventPhase.RegisterPhase } card && card.Category != CategoryState.QuickFight && gf.Count == 0) LoadEnteredRoosters(card);
    }

    public CategoryState BannerCategory => es?.Category ?? CategoryState.Backyard;

    /// <summary>Asks for the card's banner once; a card that already has it shows it at once.</summary>
    public void RequestBanner()
    {
        if (es == null || string.IsNullOrEmpty(es.ImageURL)) return;
        if (es.Emblem is byte[] have) { if (spr_Icon != null) spr_Icon.ImageBytes = have; return; }
        GameData.Instance?.Img?.GetOrDownloadOnEvents(this, es.ImageURL, es.Category);
    }

    public void OnDownloadImageSuccessfully(byte[]? image, string fallbackSprite)
    {
        if (image == null || es == null) return;
        es.Emblem = image;
        if (this.IsAlive() && spr_Icon != null) spr_Icon.ImageBytes = image;
    }

    public void CopyCardIntoRecord()
    {
        if (es == null) return;
        reg.EntryEndDate = es.EntryEndDate;
        reg.ItemCode = es.ItemCodeReq;
        reg.ItemQty = es.ItemQtyReq;
        slotCount = reg.MaxSlot - reg.RemainingSlot;
    }

    public void Refresh()
    {
        if (es == null) return;
        bool betting = es.Phase == EventPhase.BettingPhase;
        if (lbl_Title != null) lbl_Title.Text = es.DisplayName;
        if (lbl_EventTime != null)
            lbl_EventTime.Text = (betting ? es.DateStart : es.EntryEndDate) is var t && t != DateTime.MinValue ? t.ToString("MMM dd, h:mm tt", Inv) : "";
        if (spr_Phase != null) spr_Phase.Color = betting ? Palette.Yellow : Palette.Green;
        if (spr_Category != null) spr_Category.SpriteName = EventView.CategoryIcon(es.Category);
        if (lbl_Phase != null)
            lbl_Phase.Text = es.Category.DisplayText() + (betting ? " · Betting"
                : es.Category == CategoryState.QuickFight ? " · Registration"
                : string.Format(Inv, " · Registration · {0} of {1} slots left", reg.RemainingSlot, reg.MaxSlot));
        if (lbl_Fee != null)
            lbl_Fee.Text = betting
                ? (es.EntranceFee <= 0 ? "Free" : es.PaidFee ? "Paid" : "Fee " + es.EntranceFee.ToString("n0", Inv))
                : "Fee " + reg.Fee.ToString("n0", Inv);
        if (lbl_GrandPrize != null) lbl_GrandPrize.Text = es.GrandPrize > 0 ? es.GrandPrize.ToString("n0", Inv) : "";
    }

    void LoadEnteredRoosters(EventSelector card)
    {
        var register = RegisterElement.Register?.model;
        var entered = register?.RegisteredGameFowl.FirstOrDefault(r => r.EventID == card.EventID);
        if (entered != null) { reg.isUserRegister = true; gf.AddRange(entered.GameFowls); return; }
        reg.isUserRegister = false;
        var api = NetManager.Instance?.ApiHandler;
        api?.GetRegisteredUserRooster(card.EventID, (ok, reply) =>
        {
            if (!this.IsAlive() || !ok || reply is not { Success: true }) return;
            if (reply.DataText() is null or "[]" or "null" || !DataController.TryRead<GameFowl>(reply, "entered roosters", out var roosters)) return;
            gf = roosters.Where(r => r != null).ToList();
            if (gf.Count == reg.RosterCount && reg.RosterCount > 0)
            {
                reg.isUserRegister = true;
                var m = RegisterElement.Register?.model;
                if (m != null && !m.RegisteredGameFowl.Any(r => r.EventID == card.EventID))
                    m.RegisteredGameFowl.Add(new RegisteredGameFowl { EventID = card.EventID, GameFowls = gf.ToList() });
            }
        });
    }

    public void OnClick()
    {
        if (isActive) return;
        GameData.Instance?.SFX?.SelectSFX(true);
        DisplayDetails(true);
    }

    /// <summary>Selects or deselects the card; a selected registration card watches its derby's free slots.</summary>
    public void DisplayDetails(bool show)
    {
        if (!started) CopyCardIntoRecord();
        if (!show)
        {
            go_Active?.SetActive(false);
            isActive = false;
            LeaveEvent();
            if (lbl_Title != null) lbl_Title.Color = Palette.Text;
            return;
        }
        if (es == null) return;
        go_Active?.SetActive(true);
        isActive = true;
        var p = DisplayPhase(es, reg, slotCount, ServerSettings.CurrentServerTime);
        if (lbl_Title != null) lbl_Title.Color = Palette.Yellow;
        View?.FullInformation(this, p);
        JoinEvent();
        if (ChatElement.Chat?.model is { isChatOpen: true }) ChatElement.Chat?.controller?.CloseChat();
    }

    /// <summary>
    /// What the enter button offers: a full derby, a registration that is not open now, a betting countdown that is
    /// still running, or the card's own phase.
    /// </summary>
    public static EventPhase DisplayPhase(EventSelector card, GFRegister reg, int slotCount, DateTime now)
    {
        if (card.Category == CategoryState.QuickFight) return card.Phase;
        if (card.Phase == EventPhase.RegisterPhase)
        {
            if (slotCount == reg.MaxSlot) return EventPhase.FullEvent;
            if (now <= card.EntryStartDate || now >= card.EntryEndDate) return EventPhase.LockedPhase;
            return EventPhase.RegisterPhase;
        }
        return card.DateStart > now ? EventPhase.UpcomingBet : EventPhase.BettingPhase;
    }

    static KarselDerbyIoClient? Derby => NetManager.Instance?.DerbyHandler;

    public void JoinEvent()
    {
        if (isJoinedReg || es == null || es.Category == CategoryState.QuickFight || es.Phase == EventPhase.BettingPhase) return;
        if (!string.IsNullOrEmpty(RegisterElement.Register?.model?.RegID))
        {
            View?.ChangeEventButton(EventPhase.LockedPhase);
            return;
        }
        if (Derby is not { } derby) return;
        derby.OnDerbyEntryUpdate += RegisterUpdate;
        derby.EmitJoinEvent(es.EventID);
        isJoinedReg = true;
    }

    public void LeaveEvent()
    {
        if (!isJoinedReg || es == null || es.Category == CategoryState.QuickFight) return;
        if (RegisterElement.Register?.model?.RegID == es.EventID || es.Phase == EventPhase.BettingPhase) return;
        if (Derby is { } derby)
        {
            derby.OnDerbyEntryUpdate -= RegisterUpdate;
            derby.EmitLeaveEvent(es.EventID);
        }
        isJoinedReg = false;
    }

    /// <summary>A derby status: the free slots of this card's derby (a status that names another derby is not ours).</summary>
    public void RegisterUpdate(DerbyIOEntryUpdate update)
    {
        if (!update.Success || es == null) return;
        if (!string.IsNullOrEmpty(update.EventID) && update.EventID != es.EventID) return;
        reg.RemainingSlot = update.RemainingSlot;
        slotCount = reg.MaxSlot - update.RemainingSlot;
        if (!this.IsAlive()) return;
        Refresh();
        if (isActive) View?.ShowSlots(this);
    }

    protected override void OnDestroy() => ReleaseRoom();

    /// <summary>
    /// A widget going away leaves its derby room as a deselected one does, or the room would keep sending to a card
    /// that no longer exists. The page's redraw calls this before it destroys the widgets, because destruction waits
    /// for the end of the frame and the new widget may join the same room first.
    /// </summary>
    public void ReleaseRoom()
    {
        if (!isJoinedReg) return;
        if (Derby is { } derby)
        {
            derby.OnDerbyEntryUpdate -= RegisterUpdate;
            if (es != null && RegisterElement.Register?.model?.RegID != es.EventID) derby.EmitLeaveEvent(es.EventID);
        }
        isJoinedReg = false;
    }
}
