using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The event page's live countdowns (registration opening and closing, betting start, the running match) and the
/// main menu's quick-arena shortcut. Every countdown reads the server clock, never the device's.
/// </summary>
public partial class EventView
{

    // The countdown placeholder over the enter button and its colours.
    public Box? blr_btnEvent;
    public Rgba DarkYellow = Palette.Yellow.Darken(0.35f), DarkGreen = Palette.Green.Darken(0.35f);

    // The quick-arena shortcut on the main menu's Quick Fight card.
    public Sprite? spr_QuickArenaIcon;
    /// <summary>The event's banner over the category icon, once it has been downloaded.</summary>
    public TextureWidget? tex_QuickArenaBanner;
    public Box? spr_QuickArenaBG;
    public Label? lbl_QuickArenaLabel;
    public List<Rgba> quickArenaSpriteList = new();
    /// <summary>The card's own picture, hidden while the shortcut shows an event.</summary>
    public GameObject? go_QuickArenaPicture;

    public string RegEventID = "";
    public bool isRegEventDone;
    public int remainingTillNextMatchSec;
    public float endTime;
    public TimeSpan t;

    /// <summary>Name of the running one-second countdown; empty when none runs.</summary>
    public string RunningTimer { get; private set; } = "";
    int timerGeneration;
    Coroutine? timer;
    Coroutine? emblemWait;

    /// <summary>The main page's quick-arena event (the event model's <see cref="EventModel.QuickEvent"/>).</summary>
    public EventSelector? QuickArenaEvent => EventArena?.model?.QuickEvent;

    static DateTime Now => ServerSettings.CurrentServerTime;
    EventSelector? Selected => EventArena?.model?.currentEvent?.es;

    // ---------------------------------------------------------------- the repeating timer

    void StartTimer(string name, Action tick)
    {
        StopTimers();
        RunningTimer = name;
        timer = StartCoroutine(Repeat(++timerGeneration, tick));
    }

    IEnumerator Repeat(int generation, Action tick)
    {
        while (true)
        {
            yield return new WaitForSeconds(1);
            if (generation != timerGeneration) yield break;
            tick();
            if (generation != timerGeneration) yield break;
        }
    }

    /// <summary>Stops the page's countdown; a tick that stops it ends its own routine.</summary>
    public void StopTimers()
    {
        timerGeneration++;
        RunningTimer = "";
        var running = timer;
        timer = null;
        if (running != null && this.IsAlive()) StopCoroutine(running);
    }

    /// <summary>Hours, minutes and seconds of the remaining time, two digits each; whole days are not shown.</summary>
    public static string LongCountdown(TimeSpan left)
        => string.Format(Inv, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);

    /// <summary>Whole seconds left, rounded up: 0 or less means the moment has come.</summary>
    static int SecondsUntil(DateTime when) => (int)Math.Ceiling((when - Now).TotalSeconds);

    void SetPhaseTime(string text) { if (lbl_InfoPhaseDateTime != null) lbl_InfoPhaseDateTime.Text = text; }
    void SetPhaseTitle(string text) { if (lbl_InfoPhaseTitle != null) lbl_InfoPhaseTitle.Text = text; }

    // ---------------------------------------------------------------- countdowns

    /// <summary>Starts the selected card's countdown: registration, betting start, or the running match.</summary>
    public void InitializeEventTimer(EventPhase phase, DateTime start, DateTime firstMatch, int minutes)
    {
        var card = Selected;
        followingServer = false;
        listedMatchCount = 0;
        if (phase == EventPhase.RegisterPhase)
        {
            isRegEventDone = false;
            if (card != null && Now <= card.EntryStartDate) StartTimer(nameof(UpcomingRegistration), UpcomingRegistration);
            else StartTimer(nameof(OngoingRegistration), OngoingRegistration);
            return;
        }
        var now = Now;
        if (now <= start)
        {
            ChangeEventButton(EventPhase.UpcomingBet);
            SetPhaseTitle("Betting Starts in:");
            StartTimer(nameof(UpcomingBetting), UpcomingBetting);
            return;
        }
        int d = minutes * 60;
        if (d <= 0)
        {
            // A match without a length has no running match to count down (and nothing to divide by).
            SetPhaseTime("--");
            return;
        }
        (currentMatchNumber, remainingTillNextMatchSec) = RunningMatch(firstMatch, minutes, now);
        // By the schedule the final match is over; whether the event is over too, only the server knows: a live event
        // goes on taking matches past its count, and a finished one has none left to come.
        if (card?.MatchCountValue is int count && currentMatchNumber > count)
        {
            FollowServerMatches(card, Math.Max(0, count - 1), endedNow: false);
            return;
        }
        StartTimer(nameof(NextMatchTimer), NextMatchTimer);
    }

    /// <summary>The running match comes from the server's list of the event's matches, not from the schedule.</summary>
    bool followingServer;
    /// <summary>The highest match number the server listed for the event, shown when it runs past the event's count.</summary>
    int listedMatchCount;

    /// <summary>At most this many pages of fought matches are read looking for the next one.</summary>
    const int MatchPagesToRead = 20;

    /// <summary>
    /// Asks the server for the event's matches after a number and counts down to the first one still to start. With
    /// none to come the event is over: the page says so (and, when its final match has just ended, loads the events).
    /// </summary>
    void FollowServerMatches(EventSelector card, int after, bool endedNow, int pages = MatchPagesToRead)
    {
        StopTimers();
        SetPhaseTime("--");
        int generation = timerGeneration;
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) { NoMatchesToCome(endedNow); return; }
        api.GetEventsByMatchNumber(card.EventID, after, (ok, reply) =>
        {
            // Another card was selected, or another countdown began, while the list was on its way.
            if (!this.IsAlive() || generation != timerGeneration || !ReferenceEquals(Selected, card)) return;
            // A failed request says nothing about the event: the page shows no time and offers what it offered; at
            // the end of a match the event list is loaded again, as after the final match.
            if (!ok || reply is not { Success: true }) { if (endedNow) EventOver(); return; }
            var text = reply.DataText();
            var matches = text is null or "null" or "[]" || !DataController.TryRead<GFMatch>(reply, "event matches", out var read)
                ? [] : read.Where(m => m != null).Select(m => new MatchSelector(m)).ToList();
            var now = Now;
            var next = matches.Where(m => m.MatchStart > now).OrderBy(m => m.MatchStart).FirstOrDefault();
            if (next != null)
            {
                followingServer = true;
                listedMatchCount = Math.Max(listedMatchCount, matches.Max(m => m.MatchNumber));
                currentMatchNumber = next.MatchNumber;
                remainingTillNextMatchSec = Math.Max(1, SecondsUntil(next.MatchStart));
                ChangeEventButton(EventPhase.BettingPhase);
                ShowRunningMatch(card);
                StartTimer(nameof(NextMatchTimer), NextMatchTimer);
                return;
            }
            if (matches.Count > 0 && pages > 1) { FollowServerMatches(card, matches.Max(m => m.MatchNumber), endedNow, pages - 1); return; }
            NoMatchesToCome(endedNow);
        });
    }

    /// <summary>A finished event: nothing to bet on and no arena to enter; when its final match has just ended, the events again.</summary>
    void NoMatchesToCome(bool endedNow)
    {
        SetPhaseTime("--");
        ChangeEventButton(EventPhase.EmptyPhase);
        if (endedNow) EventOver();
    }

    string MatchCountText(EventSelector? card)
    {
        string count = card?.NumberOfMatches ?? "";
        if (followingServer && card?.MatchCountValue is int n && listedMatchCount > n) count = listedMatchCount.ToString("00", Inv);
        return count;
    }

    void ShowRunningMatch(EventSelector? card)
    {
        var left = TimeSpan.FromSeconds(Math.Max(0, remainingTillNextMatchSec));
        SetPhaseTime(string.Format(Inv, "{0:00}:{1:00} ({2:00} of {3})", (int)left.TotalMinutes, left.Seconds, currentMatchNumber, MatchCountText(card)));
    }

    /// <summary>
    /// The running match of a betting event and its seconds left: the first match until it ends, then one more per
    /// match length (150 s after the first match's end with 2-minute matches: match 3, 90 s left).
    /// </summary>
    public static (int Number, int SecondsLeft) RunningMatch(DateTime firstMatch, int minutes, DateTime now)
    {
        int d = Math.Max(1, minutes) * 60;
        var firstEnd = firstMatch.AddSeconds(d);
        if (now < firstEnd) return (1, (int)Math.Floor((firstEnd - now).TotalSeconds));
        int e = (int)Math.Floor((now - firstEnd).TotalSeconds);
        int x = e / d;
        return (x + 2, d * (x + 1) - e);
    }

    /// <summary>One second of the running match: "mm:ss (NN of count)", the next match when it ends.</summary>
    public void NextMatchTimer()
    {
        var card = Selected;
        remainingTillNextMatchSec--;
        string of = string.Format(Inv, " ({0:00} of {1})", currentMatchNumber, MatchCountText(card));
        if (remainingTillNextMatchSec > 0)
        {
            var left = TimeSpan.FromSeconds(remainingTillNextMatchSec);
            SetPhaseTime(string.Format(Inv, "{0:00}:{1:00}", left.Minutes, left.Seconds) + of);
            return;
        }
        remainingTillNextMatchSec = 0;
        StopTimers();
        if (card == null) return;
        // The final match by the count, or one the server listed: the next, if any, is the server's to name.
        if (followingServer || card.MatchCountValue is int count && currentMatchNumber >= count)
        {
            FollowServerMatches(card, currentMatchNumber, endedNow: true);
            return;
        }
        SetPhaseTime("00:00" + of);
        InitializeEventTimer(card.Phase, card.DateStart, card.MatchStartDate, card.MatchDuration);
    }

    /// <summary>The final match has ended: "--" and, a second later, the event list again.</summary>
    void EventOver()
    {
        StopTimers();
        SetPhaseTime("--");
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(true);
        void Reload()
        {
            GameData.Instance?.Controller?.GetAllEvents();
            shell?.PlayLoading(false);
        }
        if (shell != null) shell.WaitForAction(1, Reload);
        else Reload();
    }

    /// <summary>Until the selected card's betting starts; then the card is selected again for its match countdown.</summary>
    public void UpcomingBetting()
    {
        var card = Selected;
        if (card == null) { StopTimers(); return; }
        endTime = SecondsUntil(card.DateStart);
        if (endTime <= 0)
        {
            endTime = 0;
            SetPhaseTime("--:--:--");
            StopTimers();
            EventArena?.model?.currentEvent?.DisplayDetails(true);
            return;
        }
        t = TimeSpan.FromSeconds(endTime);
        SetPhaseTime(LongCountdown(t));
    }

    /// <summary>Until the selected card's registration opens; then its registration records are fetched again.</summary>
    public void UpcomingRegistration()
    {
        var card = Selected;
        if (card == null) { StopTimers(); return; }
        endTime = SecondsUntil(card.EntryStartDate);
        t = TimeSpan.FromSeconds(Math.Max(0, endTime));
        SetPhaseTime(LongCountdown(t));
        ChangeEventButton(EventPhase.UpcomingReg);
        if (endTime > 0) return;
        RegEventID = card.EventID;
        SetPhaseTime("--:--:--");
        StopTimers();
        void Fetch() => GameData.Instance?.Controller?.GetRegisterEventDetails();
        if (MenuManager.Instance is { } menu) menu.WaitForAction(0.5, Fetch);
        else Fetch();
        if (EventArena?.model is { } m) m.isStartingReg = true;
    }

    /// <summary>Until registration closes, then until betting starts; then the card becomes a betting card.</summary>
    public void OngoingRegistration()
    {
        var card = Selected;
        if (card == null) { StopTimers(); return; }
        endTime = SecondsUntil(card.DateStart);
        int r = SecondsUntil(card.EntryEndDate);
        if (r <= 0 && !isRegEventDone)
        {
            isRegEventDone = true;
            SetPhaseTitle("Betting Starts in:");
            ChangeEventButton(EventPhase.UpcomingBet);
            return;
        }
        if (isRegEventDone && endTime <= 0)
        {
            endTime = 0;
            card.Phase = EventPhase.BettingPhase;
            StopTimers();
            var widget = EventArena?.model?.currentEvent;
            widget?.Refresh();
            widget?.DisplayDetails(true);
            return;
        }
        t = TimeSpan.FromSeconds(Math.Max(0, isRegEventDone ? endTime : r));
        SetPhaseTime(LongCountdown(t));
    }

    // ---------------------------------------------------------------- the quick-arena shortcut

    /// <summary>
    /// Picks the shortcut's event: the event of the player's next upcoming fight, else a betting-phase event or derby
    /// (paid ones first, events before derbies), and shows it on the main menu's Quick Fight card.
    /// </summary>
    public void SetQuickFight()
    {
        var m = EventArena?.model;
        if (m == null) return;
        EventArena?.controller?.InitializeEventArena(EventFromMenu.None);
        var upcoming = FightNotifElement.FightNotif?.Model?.UpcomingMatch;
        if (upcoming != null)
        {
            var associated = m.EventCard.FirstOrDefault(c => c.EventID == upcoming.EventID)
                ?? GameData.Instance?.EventCard.FirstOrDefault(c => c.EventID == upcoming.EventID);
            var template = GameData.Instance?.GetTemplateID(upcoming.EventID ?? "") ?? "";
            if (associated == null && template.Length > 0)
                associated = new EventSelector { EventID = upcoming.EventID ?? "", Category = CategoryState.QuickFight };
            if (associated == null) return;
            switch (associated.Category)
            {
                case CategoryState.Derby or CategoryState.Events:
                    ShowQuickEvent(associated);
                    return;
                case CategoryState.QuickFight:
                    var qf = GameData.Instance?.QuickFightCard.FirstOrDefault(c => c.EventID == template && c.Phase == EventPhase.BettingPhase)
                        ?? GameData.Instance?.QuickFightCard.FirstOrDefault(c => c.EventID == template);
                    if (qf == null) { m.QuickEvent = null; return; }
                    ShowQuickEvent(qf);
                    return;
            }
        }
        var e = m.EventCard.FirstOrDefault(c => c.Category == CategoryState.Events && c.Phase == EventPhase.BettingPhase);
        var d = m.EventCard.FirstOrDefault(c => c.Category == CategoryState.Derby && c.Phase == EventPhase.BettingPhase);
        var chosen = e is { PaidFee: true } ? e : d is { PaidFee: true } ? d : e ?? d;
        if (chosen == null)
        {
            m.QuickEvent = null;
            if (spr_QuickArenaIcon != null) spr_QuickArenaIcon.SpriteName = null;
            if (lbl_QuickArenaLabel != null) lbl_QuickArenaLabel.Text = "";
            spr_QuickArenaBG?.GameObject.SetActive(false);
            go_QuickArenaPicture?.SetActive(true);
            return;
        }
        ShowQuickEvent(chosen);
    }

    void ShowQuickEvent(EventSelector c)
    {
        if (EventArena?.model is not { } m) return;
        m.QuickEvent = c;
        if (lbl_QuickArenaLabel != null) lbl_QuickArenaLabel.Text = c.DisplayName;
        if (spr_QuickArenaIcon != null) spr_QuickArenaIcon.SpriteName = CategoryIcon(c.Category);
        spr_QuickArenaBG?.GameObject.SetActive(true);
        go_QuickArenaPicture?.SetActive(false);
        if (emblemWait != null) StopCoroutine(emblemWait);
        emblemWait = null;
        ShowBanner(null);
        var widget = go_Events.FirstOrDefault(w => w.es?.EventID == c.EventID);
        if (c.Emblem is byte[] have) ShowBanner(have);
        else if (widget != null && !string.IsNullOrEmpty(c.ImageURL))
        {
            widget.RequestBanner();
            emblemWait = StartCoroutine(WaitForEmblem(c));
        }
        int index = c.ArenaName.Contains("Backyard", StringComparison.Ordinal) ? 0
            : c.ArenaName.Contains("Derby", StringComparison.Ordinal) ? 1
            : c.ArenaName.Contains("Event", StringComparison.Ordinal) ? 2
            : c.ArenaName.Contains("Special", StringComparison.Ordinal) ? 3 : -1;
        if (index >= 0 && index < quickArenaSpriteList.Count && spr_QuickArenaBG != null)
        {
            spr_QuickArenaBG.Color = quickArenaSpriteList[index];
            spr_QuickArenaBG.GradientBottom = quickArenaSpriteList[index].Darken(0.3f);
        }
    }

    /// <summary>The shortcut shows the event's banner once its card widget has it.</summary>
    IEnumerator WaitForEmblem(EventSelector c)
    {
        while (c.Emblem is not byte[]) yield return null;
        emblemWait = null;
        if (EventArena?.model?.QuickEvent == c) ShowBanner((byte[])c.Emblem);
    }

    void ShowBanner(byte[]? image)
    {
        if (tex_QuickArenaBanner != null)
        {
            tex_QuickArenaBanner.GameObject.SetActive(image != null);
            if (image != null) tex_QuickArenaBanner.ImageBytes = image;
        }
        spr_QuickArenaIcon?.GameObject.SetActive(image == null || tex_QuickArenaBanner == null);
    }

    public static string CategoryIcon(CategoryState category) => category switch
    {
        CategoryState.Derby => GameIcons.Trophy,
        CategoryState.Events => GameIcons.Crown,
        CategoryState.QuickFight => GameIcons.Star,
        _ => GameIcons.RoosterHead,
    };

    /// <summary>The Quick Fight card: the shortcut's event's live betting, after its entrance fee when it has one.</summary>
    public void GoToQuickFight()
    {
        var m = EventArena?.model;
        var ev = m?.QuickEvent;
        if (m == null || ev == null) { AndroidToast.Instance?.ShowToast(NoEvents); return; }
        m.currentEventSelected = ev;
        m.currentEvent = go_Events.FirstOrDefault(w => w.es?.EventID == ev.EventID);
        // The match download asks for the matches after the running one: that of this event, not of the card the
        // event page last counted down.
        if (ev.MatchDuration > 0 && Now > ev.DateStart) currentMatchNumber = RunningMatch(ev.MatchStartDate, ev.MatchDuration, Now).Number;
        else currentMatchNumber = 1;
        if (ev.PaidFee) { EventArena?.controller?.LiveBettingButton(); return; }
        GlobalUIManager.Instance?.DisplayPopUp(EventController.PayTitle,
            string.Format(Inv, "To enter {0}, please pay [FFDE00]{1:n0}[-]", ev.DisplayName, ev.EntranceFee),
            () => PayEntranceFee(ev.EventID, ev.EntranceFee), null, "Ok", "Cancel");
    }

    /// <summary>Pays the shortcut event's fee (once, however often the button is tapped), then its live betting.</summary>
    public void PayEntranceFee(string eventId, int fee)
    {
        var controller = EventArena?.controller;
        if (controller == null || controller.isClicked) return;
        var shell = GlobalUIManager.Instance;
        if (fee > 0 && BettingDownRefusal.RefuseWhileDown(shell)) return;
        controller.isClicked = true;
        shell?.PlayTransparentLoader(true);
        var account = AccountManager.Current;
        if ((account?.GoldenCrowns ?? 0) - fee < 0)
        {
            controller.isClicked = false;
            GameData.Instance?.SFX?.WrongInfoSFX();
            shell?.ClosePopUp();
            shell?.PlayTransparentLoader(false);
            shell?.OpenCrownRelated(CurrencyType.GoldenCrowns, fee);
            return;
        }
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) { controller.isClicked = false; shell?.PlayTransparentLoader(false); return; }
        api.PostJoinEvent(eventId, (ok, reply) =>
        {
            controller.isClicked = false;
            shell?.PlayTransparentLoader(false);
            if (!ok) { shell?.DisplayStatusCode(reply?.Message); return; }
            if (reply is { Success: true })
            {
                if (AccountManager.Current is { } acc) acc.GoldenCrowns -= fee;
                shell?.GoldenCrowns?.DeductCoins(fee, MenuManager.Instance?.view?.lbl_GoldenCrowns);
                GameData.Instance?.SFX?.PayCrowns(fee);
                foreach (var card in GameData.Instance?.EventCard.Where(c => c.EventID == eventId) ?? []) card.PaidFee = true;
                if (EventArena?.model?.currentEventSelected is { } selected && selected.EventID == eventId) selected.PaidFee = true;
                if (this.IsAlive()) StartCoroutine(EnterAfterPayment());
                return;
            }
            shell?.ClosePopUp();
            shell?.DisplayErrorPopUp(EventController.PaymentFailed, "Error");
        });
    }

    IEnumerator EnterAfterPayment()
    {
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(true);
        yield return new WaitForSeconds(0.5);
        EventArena?.controller?.LiveBettingButton();
        shell?.PlayLoading(false);
    }
}
