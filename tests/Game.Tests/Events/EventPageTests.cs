using Engine;
using Engine.UI;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Events;

/// <summary>
/// The event page on the real main menu, on a manual clock: the server clock is the manual clock plus the measured
/// offset, far from the machine's own date, so a countdown that read the device clock would show nonsense.
/// </summary>
public sealed class EventCountdownTests : IDisposable
{
    static readonly DateTime Base = new(2031, 3, 14, 9, 0, 0);
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetEventsByMatchNumber), nameof(IKarselApiHandler.GetAllEvents));
    readonly IDisposable clock;

    public EventCountdownTests()
    {
        // The "device" starts at Base; the server runs an hour and a half ahead of it.
        clock = ServerSettings.OverrideClock(() => Base.AddSeconds(rig.Host.Clock.Now), TimeSpan.FromMinutes(90));
        rig.Enter();
    }

    public void Dispose()
    {
        clock.Dispose();
        rig.Dispose();
    }

    static DateTime Server => ServerSettings.CurrentServerTime;
    static EventView View => EventElement.EventArena!.view!;
    static EventModel Model => EventElement.EventArena!.model!;
    string Countdown => View.lbl_InfoPhaseDateTime!.Text;
    string Title => View.lbl_InfoPhaseTitle!.Text;

    /// <summary>Draws the page with these cards and selects the first.</summary>
    EventInfo Show(params EventSelector[] cards)
    {
        Model.EventCard = cards.ToList();
        Model.QuickFightCards.Clear();
        EventElement.EventArena!.controller!.InitializeEventArena(EventFromMenu.None);
        rig.Host.Step();
        return View.go_Events.First();
    }

    static EventSelector Betting(DateTime start, DateTime firstMatch, int minutes, string matches = "12")
        => new() { EventID = "b1", EventName = "Sabong", Category = CategoryState.Events, Phase = EventPhase.BettingPhase,
            DateStart = start, MatchStartDate = firstMatch, MatchDuration = minutes, NumberOfMatches = matches };

    [Fact]
    public void A_running_match_counts_down_on_the_server_clock_and_hands_over_to_the_next()
    {
        // 150 s after the end of the first 2-minute match: match 3 with 90 s left. Half a frame more, so that the
        // countdown's ticks, which sum frame times, never land on a match's end itself and read the match before it.
        var first = Server.AddSeconds(-150 - 120 - 0.008);
        Show(Betting(first.AddMinutes(-10), first, 2));
        Assert.Equal((3, 90), (View.currentMatchNumber, View.remainingTillNextMatchSec));
        rig.Host.RunFor(1.05);
        Assert.Equal("01:29 (03 of 12)", Countdown);

        rig.Host.RunFor(89);
        Assert.Equal("00:00 (03 of 12)", Countdown);
        Assert.Equal(4, View.currentMatchNumber);
        rig.Host.RunFor(1);
        Assert.Equal("01:59 (04 of 12)", Countdown);
        Assert.Equal(nameof(EventView.NextMatchTimer), View.RunningTimer);
    }

    [Theory]
    // The final match ends while it is counted down: "--" and the event list again, no "13 of 12".
    [InlineData(-120 * 11 - 60, 2, "12", 61)]
    // A countdown that starts after the final match: nothing to count, no "15 of 12".
    [InlineData(-120 * 14 - 30, 2, "12", 1)]
    // A match without a length: nothing to divide by.
    [InlineData(-600, 0, "12", 1)]
    public void A_finished_or_lengthless_event_shows_no_match_number(int firstMatchSeconds, int minutes, string matches, double run)
    {
        var first = Server.AddSeconds(firstMatchSeconds);
        Show(Betting(first.AddMinutes(-5), first, minutes, matches));
        rig.Host.RunFor(run);
        Assert.Equal("--", Countdown);
        Assert.Equal("", View.RunningTimer);
        Assert.DoesNotContain(" of ", Countdown);
        rig.Host.RunFor(1.5);
        Assert.False(rig.Shell.isLoaderActive);
    }

    [Fact]
    public void Betting_that_has_not_started_counts_down_then_the_card_is_selected_again_for_its_first_match()
    {
        var start = Server.AddSeconds(2.5);
        Show(Betting(start, start.AddMinutes(5), 10));
        Assert.Equal(EventPhase.UpcomingBet, Model.ePhase);
        Assert.Equal("Betting Starts in:", Title);
        rig.Host.RunFor(1.05);
        Assert.Equal("00:00:02", Countdown);
        rig.Host.RunFor(3);
        Assert.Equal(EventPhase.BettingPhase, Model.ePhase);
        Assert.Equal("Next Match In:", Title);
        Assert.Equal(nameof(EventView.NextMatchTimer), View.RunningTimer);
        Assert.Equal(1, View.currentMatchNumber);
    }

    [Fact]
    public void Registration_closing_then_betting_starting_turn_the_card_into_a_betting_card()
    {
        var card = new EventSelector
        {
            EventID = "d1", EventName = "Derby", Category = CategoryState.Derby, Phase = EventPhase.RegisterPhase,
            EntryStartDate = Server.AddHours(-1), EntryEndDate = Server.AddSeconds(2.5), DateStart = Server.AddSeconds(4.5),
            MatchStartDate = Server.AddMinutes(1), MatchDuration = 5, NumberOfMatches = "04",
        };
        RegisterElement.Register!.model!.RegisterEvent.Add(new GFRegister { EventID = "d1", MaxSlot = 4, RemainingSlot = 4, RosterCount = 1 });
        var widget = Show(card);
        Assert.Equal(EventPhase.RegisterPhase, Model.ePhase);
        rig.Host.RunFor(2.05);
        Assert.Equal("00:00:01", Countdown);

        rig.Host.RunFor(1);
        Assert.Equal("Betting Starts in:", Title);
        Assert.Equal(EventPhase.UpcomingBet, Model.ePhase);
        rig.Host.RunFor(1);
        Assert.Equal("00:00:01", Countdown);

        rig.Host.RunFor(1);
        Assert.Equal(EventPhase.BettingPhase, card.Phase);
        Assert.Equal(Palette.Yellow, widget.spr_Phase!.Color);
        Assert.Equal("Next Match In:", Title);
        Assert.Equal(nameof(EventView.NextMatchTimer), View.RunningTimer);
    }

    [Fact]
    public void Registration_that_has_not_opened_counts_down_and_then_asks_for_the_records()
    {
        var card = new EventSelector
        {
            EventID = "d2", EventName = "Later Derby", Category = CategoryState.Derby, Phase = EventPhase.RegisterPhase,
            EntryStartDate = Server.AddSeconds(1.5), EntryEndDate = Server.AddHours(2), DateStart = Server.AddHours(3),
        };
        Show(card);
        Assert.Equal("Registration Starts in:", Title);
        rig.Host.RunFor(1.05);
        Assert.Equal(("00:00:01", EventPhase.UpcomingReg), (Countdown, Model.ePhase));
        rig.Host.RunFor(1);
        Assert.Equal("--:--:--", Countdown);
        Assert.Equal("d2", View.RegEventID);
        Assert.True(Model.isStartingReg);
        Assert.Equal("", View.RunningTimer);

        // The fresh records arrive: the card is shown again, now open, counting down to its close.
        RegisterElement.Register!.model!.RegisterEvent.Add(new GFRegister { EventID = "d2", MaxSlot = 4, RemainingSlot = 3, RosterCount = 1 });
        View.StartingRegistration();
        Assert.Equal(("", EventPhase.RegisterPhase), (View.RegEventID, Model.ePhase));
        Assert.Equal(3, View.go_Events.Single().reg.RemainingSlot);
        Assert.Equal(nameof(EventView.OngoingRegistration), View.RunningTimer);
    }

    [Fact]
    public void The_skew_of_the_server_clock_decides_the_phase_not_the_device_clock()
    {
        // By the device this event starts in an hour; by the server (90 minutes ahead) it started half an hour ago.
        var deviceNow = ServerSettings.LocalClock();
        Show(Betting(deviceNow.AddHours(1), deviceNow.AddHours(1), 60, "04"));
        Assert.Equal(EventPhase.BettingPhase, Model.ePhase);
        Assert.Equal((1, 30 * 60), (View.currentMatchNumber, View.remainingTillNextMatchSec));
    }

    [Theory]
    [InlineData(26 * 3600, "02:00:00")]
    [InlineData(3 * 3600 + 61, "03:01:01")]
    [InlineData(59, "00:00:59")]
    public void The_long_countdown_shows_hours_minutes_and_seconds_without_days(int seconds, string text)
        => Assert.Equal(text, EventView.LongCountdown(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Only_one_countdown_runs_and_selecting_another_card_replaces_it()
    {
        var first = Server.AddMinutes(-1);
        var a = Betting(first.AddMinutes(-5), first, 10);
        var b = Betting(Server.AddMinutes(5), Server.AddMinutes(10), 10);
        b.EventID = "b2";
        b.EventName = "Later";
        Show(a, b);
        var later = View.go_Events.Single(w => w.es == b);
        later.OnClick();
        rig.Host.RunFor(3.05);
        Assert.Equal(nameof(EventView.UpcomingBetting), View.RunningTimer);
        Assert.Equal("00:04:57", Countdown);
    }
}

/// <summary>The page's filters and sorts, and the Quick Fight card's choice of event.</summary>
public sealed class EventFilterAndShortcutTests : IDisposable
{
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetRegisteredUserRooster));

    public EventFilterAndShortcutTests() => rig.Enter();
    public void Dispose() => rig.Dispose();

    static EventView View => EventElement.EventArena!.view!;
    static EventModel Model => EventElement.EventArena!.model!;
    static DateTime Now => ServerSettings.CurrentServerTime;

    static EventSelector Card(string id, CategoryState cat, EventPhase phase, int hours = 1, bool paid = false, int fee = 100) => new()
    {
        EventID = id, EventName = id, Category = cat, Phase = phase, PaidFee = paid, EntranceFee = fee,
        DateStart = Now.AddHours(hours), EntryStartDate = Now.AddHours(-5), EntryEndDate = Now.AddHours(hours),
        MatchStartDate = Now.AddHours(hours + 1), MatchDuration = 10, NumberOfMatches = "04", ArenaName = cat + " Arena",
    };

    string[] Drawn => View.go_Events.Select(w => w.es!.EventID).ToArray();

    void Open()
    {
        rig.Page.controller!.EventMenu();
        rig.Host.RunFor(0.7);
    }

    [Fact]
    public void Cards_come_by_phase_then_detail_and_the_last_active_filter_stays_on()
    {
        RegisterElement.Register!.model!.RegisterEvent.Add(new GFRegister { EventID = "r2", MaxSlot = 2, RemainingSlot = 2 });
        RegisterElement.Register!.model!.RegisterEvent.Add(new GFRegister { EventID = "r1", MaxSlot = 2, RemainingSlot = 2 });
        Model.EventCard.AddRange([
            Card("b1", CategoryState.Backyard, EventPhase.BettingPhase, 3), Card("r2", CategoryState.Derby, EventPhase.RegisterPhase, 2),
            Card("b2", CategoryState.Events, EventPhase.BettingPhase, 1), Card("r1", CategoryState.Derby, EventPhase.RegisterPhase, 1),
        ]);
        var noMatches = Card("qf", CategoryState.QuickFight, EventPhase.BettingPhase);
        Model.QuickFightCards.Add(noMatches);
        Open();
        // Registration first by closing time, then betting by start; a betting quick fight without matches is left out.
        Assert.Equal(["r1", "r2", "b2", "b1"], Drawn);

        View.PhaseSorting[1].OnClick();
        Assert.Equal(["b2", "b1", "r1", "r2"], Drawn);
        noMatches.MatchCard.Add(new MatchSelector(new GFMatch { MatchID = "m1" }));
        View.DetailSorting[2].OnClick();
        Assert.Contains("qf", Drawn);

        // Backyard, Derby and Event off: the quick-fight filter is the last one and cannot go.
        for (int i = 0; i < 4; i++) View.CategorySorting[i].OnClick();
        Assert.Equal([CategoryState.QuickFight], View.eCategory);
        Assert.True(View.CategorySorting[3].isActive);
        Assert.Equal(Palette.Green, View.CategorySorting[3].lbl!.Color);
        Assert.Equal(["qf"], Drawn);

        // Turning a filter on twice never lists its cards twice.
        View.CategorySorting[1].OnClick();
        View.ChangeCategory(CategoryState.Derby, true);
        Assert.Equal(2, View.eCategory.Count);
        Assert.Equal(1, Drawn.Count(d => d == "r1"));
    }

    [Fact]
    public void A_registration_card_without_a_record_past_its_close_is_drawn_as_a_betting_card_and_a_full_one_is_full()
    {
        var late = Card("late", CategoryState.Derby, EventPhase.RegisterPhase, -1);
        var full = Card("full", CategoryState.Derby, EventPhase.RegisterPhase, 2);
        Model.EventCard.AddRange([late, full]);
        Open();
        Assert.Equal(EventPhase.BettingPhase, late.Phase);
        View.go_Events.Single(w => w.es == full).OnClick();
        Assert.Equal(EventPhase.FullEvent, Model.ePhase);
        Assert.Equal("Full", View.lbl_InfoStatus!.Text);
    }

    public static TheoryData<bool, bool, bool, bool, string> Preferences => new()
    {
        // Events card present/paid, derby present/paid: the shortcut's event.
        { true, false, true, true, "derby" },
        { true, true, true, true, "event" },
        { true, false, true, false, "event" },
        { false, false, true, false, "derby" },
        { false, false, false, false, "" },
    };

    [Theory, MemberData(nameof(Preferences))]
    public void The_shortcut_prefers_a_paid_event_then_a_paid_derby_then_any_event_then_any_derby(
        bool hasEvent, bool eventPaid, bool hasDerby, bool derbyPaid, string expected)
    {
        Model.EventCard.Add(Card("backyard", CategoryState.Backyard, EventPhase.BettingPhase, paid: true));
        if (hasEvent) Model.EventCard.Add(Card("event", CategoryState.Events, EventPhase.BettingPhase, paid: eventPaid));
        if (hasDerby) Model.EventCard.Add(Card("derby", CategoryState.Derby, EventPhase.BettingPhase, paid: derbyPaid));
        View.SetQuickFight();
        Assert.Equal(expected, Model.QuickEvent?.EventID ?? "");
        Assert.Equal(expected.Length > 0, View.spr_QuickArenaBG!.GameObject.ActiveSelf);
        if (expected.Length > 0)
        {
            Assert.Equal(expected, View.lbl_QuickArenaLabel!.Text);
            Assert.Equal(View.quickArenaSpriteList[expected == "derby" ? 1 : 2], View.spr_QuickArenaBG.Color);
        }
        else
        {
            rig.Host.Click(rig.Entry("btn_QuickFight"));
            rig.Host.Step();
            Assert.Equal(EventView.NoEvents, AndroidToast.Instance!.Current);
        }
    }

    [Fact]
    public void The_shortcut_takes_a_paid_event_into_the_arena_its_name_names()
    {
        var card = Card("derby", CategoryState.Derby, EventPhase.BettingPhase, -1, paid: true);
        card.ArenaName = "Derby Arena";
        for (int i = 1; i <= 5; i++)
            card.MatchCard.Add(new MatchSelector(new GFMatch { MatchID = "m" + i, MatchNumber = i, DateStart = "2099-01-01 00:00:00" }));
        Model.EventCard.Add(card);
        View.SetQuickFight();
        rig.Host.Click(rig.Entry("btn_QuickFight"));
        rig.Host.RunFor(1.2);
        Assert.Equal("DerbyArena", SceneManager.GetActiveScene().Name);
        Assert.Same(card, rig.Data.SavedEventDetails);
        // The card waits in the hand-over file for the arena's betting room (a stand-in here, which leaves it).
        Assert.Equal(card.EventID, EventHandOver.Read(rig.Host.DataPath)!.EventID);
    }
}

/// <summary>What the info panel shows and offers for the selected card.</summary>
public sealed class EventInfoPanelTests : IDisposable
{
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetEventsByMatchNumber), nameof(IKarselApiHandler.GetRegisteredUserRooster));

    public EventInfoPanelTests() => rig.Enter();
    public void Dispose() => rig.Dispose();

    static EventView View => EventElement.EventArena!.view!;
    static EventModel Model => EventElement.EventArena!.model!;
    static DateTime Now => ServerSettings.CurrentServerTime;

    static EventSelector Betting(string id, CategoryState cat) => new()
    {
        EventID = id, EventName = "Name " + id, Category = cat, Phase = EventPhase.BettingPhase, PaidFee = true,
        DateStart = Now.AddHours(-1), MatchStartDate = Now.AddMinutes(-5), MatchDuration = 10, NumberOfMatches = "20",
    };

    [Fact]
    public void After_a_filter_hides_the_selected_card_the_panel_shows_the_card_then_selected()
    {
        var backyard = Betting("b1", CategoryState.Backyard);
        var events = Betting("e1", CategoryState.Events);
        Model.EventCard.AddRange([backyard, events]);
        // Arriving from the fight browser of the Events card: that card is selected.
        rig.Data.SavedEventDetails = events;
        rig.Page.controller!.BrowserMenu();
        rig.Page.controller!.EventMenu();
        rig.Host.RunFor(0.5);
        Assert.Same(events, Model.currentEvent!.es);

        // The Events filter off: its card goes, and the panel follows the selection instead of keeping it.
        View.CategorySorting.Single(f => f.cState == CategoryState.Events).OnClick();
        rig.Host.Step();
        var selected = View.go_Events.Single(w => w.isActive);
        Assert.Same(backyard, selected.es);
        Assert.Same(selected, Model.currentEvent);
        Assert.Equal(backyard.DisplayName, View.lbl_InfoTitle!.Text);

        // A sort keeps the selected card selected while it is still shown.
        View.CategorySorting.Single(f => f.cState == CategoryState.Events).OnClick();
        View.go_Events.Single(w => w.es == events).OnClick();
        View.PhaseSorting[1].OnClick();
        Assert.Same(events, View.go_Events.Single(w => w.isActive).es);
        Assert.Equal(events.DisplayName, View.lbl_InfoTitle!.Text);
    }

    [Fact]
    public void A_derby_the_player_has_entered_offers_its_entry_not_another_registration()
    {
        var derby = new EventSelector
        {
            EventID = "d1", EventName = "Derby", Category = CategoryState.Derby, Phase = EventPhase.RegisterPhase,
            EntryStartDate = Now.AddHours(-1), EntryEndDate = Now.AddHours(1), DateStart = Now.AddHours(2),
        };
        var record = new GFRegister { EventID = "d1", MaxSlot = 6, RemainingSlot = 6, RosterCount = 3 };
        RegisterElement.Register!.model!.RegisterEvent.Add(record);
        Model.EventCard.Add(derby);
        rig.Page.controller!.EventMenu();
        rig.Host.RunFor(0.5);
        Assert.Equal("Register", View.lbl_btnEvent!.Text);

        record.isUserRegister = true;
        record.RemainingSlot = 5;
        rig.Page.controller!.EventMenu();
        rig.Host.RunFor(0.5);
        Assert.Equal(EventPhase.RegisterPhase, Model.ePhase);
        Assert.Equal(EventView.ViewEntryText, View.lbl_btnEvent.Text);
    }

    [Fact]
    public void The_live_arena_button_stands_clear_of_the_enter_button_below_it()
    {
        var card = Betting("e1", CategoryState.Events);
        Model.EventCard.Add(card);
        rig.Page.controller!.EventMenu();
        rig.Host.RunFor(0.5);
        Assert.True(View.btn_Live!.GameObject.ActiveInHierarchy && View.btn_Event!.GameObject.ActiveInHierarchy);
        var live = View.btn_Live.GetComponent<Widget>()!.WorldRect;
        var bet = View.btn_Event.GetComponent<Widget>()!.WorldRect;
        // The enter button's shadow reaches 4 units below it and a press moves it 2 down; the live button must end
        // with a visible gap above the enter button's top.
        Assert.True(live.Y + live.Height + 6 <= bet.Y, $"live ends at {live.Y + live.Height}, bet starts at {bet.Y}");
    }
}
