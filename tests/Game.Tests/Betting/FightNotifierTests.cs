/*
 * Tests the notifier that counts down to the player's next joined match, from the choice of that
 * match to the offer to watch it. Matches enter through the model, which keeps them ordered and
 * picks the upcoming one; the controller counts down to it, and the view slides the popup in and
 * out. Server time is tied to the host's running time, so RunFor moves both the frames and the
 * countdown. Most tests enter the menu and open a page first, because scene and page decide
 * whether the popup may show. Matches are dated from the current server time at the moment they
 * are made.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Betting;

/// <summary>
/// The fight notifier as a real start builds it (with the global scene, on the real main menu): the choice of the
/// match it counts down to, the countdown by scene and page, the swipe that dismisses it, and the watch offer.
/// The server clock follows the host's clock, so countdowns run exactly.
/// </summary>
public sealed class FightNotifierTests : IDisposable
{
    /// <summary>
    /// Zero point of the server clock: after 90 seconds of host time the server reads 10:01:30.
    /// </summary>
    static readonly DateTime T0 = new(2026, 5, 1, 10, 0, 0);
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion), nameof(IKarselApiHandler.GetMatchResult), nameof(IKarselApiHandler.GetPlayerStats));
    readonly IDisposable clock;

    public FightNotifierTests()
    {
        clock = ServerSettings.OverrideClock(() => T0.AddSeconds(rig.Host.Runtime.Time.RealTime));
    }

    public void Dispose()
    {
        // The clock override reads the rig's host, so it is taken away before the host is
        // disposed. Left in place, it would go on serving this rig's time to whatever reads the
        // server clock next.
        clock.Dispose();
        rig.Dispose();
    }

    static DateTime Now => ServerSettings.CurrentServerTime;
    /// <summary>
    /// Exists as soon as the rig is built, which is why some tests use the model without entering
    /// the menu. It is looked up anew at each use, not kept in a field.
    /// </summary>
    FightNotifManager Notif => FightNotifElement.FightNotif!;
    FightNotifModel Model => Notif.Model!;
    FightNotifView View => Notif.View!;
    FightNotifController Controller => Notif.Controller!;

    /// <summary>
    /// StartDate lies ten minutes before MatchStart, in step with the Duration of "10". Stakes
    /// default to zero, so two cards without stakes tie and the earlier one is chosen.
    /// </summary>
    static MatchSelector Card(string id, DateTime start, int meron = 0, int wala = 0, string ev = "ev-1", int number = 5) => new()
    {
        MatchID = id, EventID = ev, MatchNumber = number, MatchStart = start, StartDate = start.AddMinutes(-10), Duration = "10",
        MeronBetAmount = meron, WalaBetAmount = wala,
    };

    /// <summary>
    /// Each pair is a start in minutes after T0 and a stake on Meron. The expected id is the pair's
    /// position in its list, so "m1" is the second pair.
    /// </summary>
    public static TheoryData<string, (int Minutes, int Stake)[], string> Choices => new()
    {
        // Five minutes apart with a ten-minute threshold: the larger own stake wins, an equal one keeps the earlier.
        { "larger stake later", [(0, 100), (5, 300)], "m1" },
        { "equal stakes", [(0, 200), (5, 200)], "m0" },
        { "smaller stake later", [(0, 300), (5, 100)], "m0" },
        // Twenty minutes apart: the earliest whatever the stakes.
        { "far apart", [(0, 100), (20, 900)], "m0" },
        // Only the two earliest are compared; the third, larger, is too late to count.
        { "three", [(0, 100), (2, 200), (60, 900)], "m1" },
        // The same start: the larger stake counts as the earlier one and is chosen.
        { "tie", [(0, 100), (0, 300)], "m1" },
    };

    [Theory, MemberData(nameof(Choices))]
    public void The_upcoming_match_is_the_earliest_unless_the_next_starts_with_it_and_has_more_at_stake(string why, (int Minutes, int Stake)[] joined, string chosen)
    {
        // Ids are given in input order before Choose sees the list. The threshold passed below is
        // in seconds: 600 is ten minutes, so starts 5 minutes (300 s) apart are weighed by stake
        // and starts 20 minutes (1200 s) apart are not.
        var cards = joined.Select((j, i) => Card("m" + i, T0.AddMinutes(j.Minutes), meron: j.Stake)).ToList();
        Assert.True(chosen == FightNotifModel.Choose(cards, 600).MatchID, why);
    }

    [Fact]
    public void Joined_matches_stay_one_per_match_ordered_and_started_ones_go_in_one_sweep()
    {
        Model.TimeDifferenceThreshold = 600;
        var later = Card("b", Now.AddMinutes(30), ev: "ev-2");
        var soon = Card("a", Now.AddMinutes(5), ev: "ev-2");
        var other = Card("c", Now.AddMinutes(1), ev: "ev-1");
        Model.AddToList(later, false);
        Model.AddToList(soon, false);
        // Keeps the running countdown so that the next step can prove it is the same object. The
        // repeated "a" comes with a start 50 minutes away; had it replaced the first, "a" would
        // sort behind "b" at 30 minutes.
        var countdown = Controller.currentMonitoredMatchUpdate;
        Model.AddToList(Card("a", Now.AddMinutes(50), ev: "ev-2"), false);
        // A match already joined changes nothing, and the countdown is not restarted.
        Assert.Same(countdown, Controller.currentMonitoredMatchUpdate);
        Model.AddToList(other, false);
        // Added as b, a, c and returned by start: 1, 5 and 30 minutes. c and a are only 240 s
        // apart, within the threshold, but neither has a stake, so the earlier c is upcoming.
        Assert.Equal(["c", "a", "b"], Model.MatchesJoined.Select(m => m.MatchID));
        Assert.Same(other, Model.UpcomingMatch);

        // The first three have started: one sweep takes them all, also at the front of the list.
        rig.Host.RunFor(6 * 60);
        Model.AddToList(Card("d", Now.AddMinutes(40), ev: "ev-2"), false);
        Model.RemoveFinished();
        Assert.Equal(["b", "d"], Model.MatchesJoined.Select(m => m.MatchID));
        Assert.Same(later, Model.UpcomingMatch);
    }

    [Fact]
    public void A_tracker_refresh_brings_event_cards_from_the_game_state_or_built_from_its_groups()
    {
        // The game state knows ev-1 only. Its group carries no name, so "Sabong Live" can come
        // from nowhere but this card, while qf-7 has no card and must take name and category from
        // its group.
        rig.Data.EventCard = [new EventSelector { EventID = "ev-1", EventName = "Sabong Live" }];
        var t1 = new FightTracker { EventID = "ev-1", Matches = [Card("a", Now.AddMinutes(5))] };
        var t2 = new FightTracker { EventID = "qf-7", EventName = "Quick Fight Bronze", Category = CategoryState.QuickFight, Matches = [Card("b", Now.AddMinutes(9), ev: "qf-7")] };
        Model.AddRangeToList(t1.Matches.Concat(t2.Matches).ToList(), [t1, t2]);
        Assert.Equal(["Sabong Live", "Quick Fight Bronze"], Model.EventsAssociated.Select(e => e.EventName));
        Assert.Equal(CategoryState.QuickFight, Model.EventsAssociated[1].Category);
    }

    [Fact]
    public void The_countdown_writes_the_summary_then_counts_the_last_minute_and_says_ready()
    {
        rig.Enter();
        PageElement.Page!.controller!.PlayerMenu();
        rig.Host.RunFor(1);
        // Both limits are set before the match is added, since adding it starts the countdown.
        // With no leeway the duration is exactly the 100 seconds to the start.
        Controller.Leeway = 0;
        Controller.ShowWhenLessThan = 60;
        Model.AddToList(Card("m", Now.AddSeconds(100), number: 7), false);
        Assert.Equal(100, Controller.duration);

        // Stops one second above the limit: 100 - 39 = 61, so the summary still stands. Its "0
        // MATCHES" shows that a match added to the notifier alone is not counted there.
        rig.Host.RunFor(39);
        Assert.Equal(61, Controller.duration);
        Assert.Equal("0 MATCHES", View.DefaultContent!.Text);
        Assert.Equal((int)FightNotifState.Default, Model.GetState());

        // At exactly 60 the countdown takes over, so the limit itself belongs to the countdown.
        rig.Host.RunFor(1);
        Assert.Equal(((int)FightNotifState.CountDown, "Fight no. 7", "60"), (Model.GetState(), View.CountdownHeader!.Text, View.CountdownTimer!.Text));
        rig.Host.RunFor(1);
        Assert.True(View.NotifDisplayed());
        Assert.Equal("59", View.CountdownTimer.Text);
        rig.Host.RunFor(59);
        Assert.Equal("0", View.CountdownTimer.Text);
        // Zero is still shown as a number; the ready text comes one second later.
        rig.Host.RunFor(1);
        Assert.Equal(FightNotifController.ReadyText, View.CountdownTimer.Text);
        // After the showing the started match leaves and the popup slides out (this is not the main page).
        rig.Host.RunFor(View.NotifShowDuration + 1);
        Assert.Empty(Model.MatchesJoined);
        Assert.False(View.NotifDisplayed());
    }

    [Fact]
    public void The_countdown_keeps_away_from_the_tracker_page_and_the_arena()
    {
        rig.Enter();
        PageElement.Page!.controller!.TrackerMenu();
        rig.Host.RunFor(1);
        // ShownWithTwoMatches gets the popup with a match 40 seconds away, so at 30 seconds it is
        // the page that keeps it hidden here.
        Model.AddToList(Card("m", Now.AddSeconds(30)), false);
        rig.Host.RunFor(5);
        Assert.False(View.NotifDisplayed());

        // Loaded additively, so the menu stays alive beneath the arena. The player page would
        // allow the popup, which leaves the arena scene as the reason it stays away.
        SceneManager.LoadScene("BettingCore", LoadSceneMode.Additive);
        rig.Host.Step();
        PageElement.Page!.controller!.PlayerMenu();
        rig.Host.RunFor(5);
        Assert.False(View.NotifDisplayed());
    }

    /// <summary>The popup shown in its countdown on a page where it may be swiped, with one match near and one far.</summary>
    (MatchSelector Near, MatchSelector Far) ShownWithTwoMatches()
    {
        rig.Enter();
        PageElement.Page!.controller!.PlayerMenu();
        rig.Host.RunFor(1);
        // The two starts are 1800 - 40 = 1760 seconds apart, far beyond this threshold of 120. So
        // near is the upcoming match, and far does not count among the fights starting now.
        Model.TimeDifferenceThreshold = 120;
        var near = Card("near", Now.AddSeconds(40));
        var far = Card("far", Now.AddMinutes(30));
        Model.AddToList(near, false);
        Model.AddToList(far, false);
        rig.Host.RunFor(2);
        // Checked here so that a swipe test cannot pass merely because the popup was never out or
        // could not be closed.
        Assert.True(View.NotifDisplayed());
        Assert.True(View.AllowClosing);
        return (near, far);
    }

    /// <summary>
    /// Movement per frame decides, not the whole distance: 200 / 4 = 50 units passes the 32, 200 /
    /// 10 = 20 does not, and -200 / 4 = -50 is fast enough but goes the wrong way.
    /// </summary>
    public static TheoryData<string, float, int, bool> Swipes => new()
    {
        // Per frame the touch moves (dx / steps): at least 2.5 % of the width (32 units) to the right dismisses.
        { "right", 200, 4, true },
        { "too slow", 200, 10, false },
        { "left", -200, 4, false },
    };

    [Theory, MemberData(nameof(Swipes))]
    public void A_swipe_to_the_right_on_the_popup_drops_the_fights_starting_now_and_slides_it_out(string why, float dx, int steps, bool dismissed)
    {
        var (near, far) = ShownWithTwoMatches();
        var centre = View.bgCollider!.WorldRect.Center;
        // Starting half the distance before the centre keeps the drag centred on the popup. For a
        // negative dx this puts the start to the right of the centre.
        var from = centre - new Vector2(dx / 2, 0);
        rig.Host.Drag(from, from + new Vector2(dx, 0), steps);
        rig.Host.RunFor(0.5);
        Assert.True(dismissed == !View.NotifDisplayed(), why);
        // false sorts before true, so the undismissed case expects near first and far second, the
        // order of their starts.
        Assert.Equal(dismissed ? ["far"] : new[] { "near", "far" }.OrderBy(id => id == "far").ToArray(), Model.MatchesJoined.Select(m => m.MatchID).ToArray());
        if (dismissed) Assert.Same(far, Model.UpcomingMatch);
        else Assert.Same(near, Model.UpcomingMatch);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timed_message_shows_its_text_then_slides_out_and_leaves_the_popups_resting_place_as_it_was(bool ownTime)
    {
        rig.Enter();
        PageElement.Page!.controller!.PlayerMenu();
        rig.Host.RunFor(1);
        View.Show(FightNotifController.TrackerHeadline, true, FightNotifState.Default);
        // Taken after a first Show, with the popup at its partial place. The same tween is read to
        // the end, because its target is what a timed message may change for a while.
        var tween = View.positionTweener!;

        if (ownTime) View.TimedShow("Registered", 2f);
        else View.TimedShow("Registered");
        rig.Host.RunFor(tween.Duration + 0.1);
        Assert.Equal(("Registered", (int)FightNotifState.Default), (View.DefaultContent!.Text, Model.GetState()));
        // A message with its own time comes fully out; the other keeps the tab's place.
        Assert.Equal(ownTime ? View.CompleteShowPosition : View.PartialShowPosition, tween.To);

        // Covers the showing time plus a slide each way. By then the hide process must be gone and
        // the tween's target back at the partial place, or the next ordinary showing would come
        // out too far.
        rig.Host.RunFor((ownTime ? 2 : View.NotifShowDuration) + 2 * tween.Duration);
        Assert.Null(View.HideProcess);
        Assert.Equal(0, tween.Factor);
        Assert.Equal(View.PartialShowPosition, tween.To);
    }

    [Fact]
    public void The_watch_offer_waits_for_the_start_and_a_tap_after_a_new_countdown_says_the_match_is_over()
    {
        rig.Enter();
        PageElement.Page!.controller!.PlayerMenu();
        rig.Data.EventCard = [new EventSelector { EventID = "ev-1", EventName = "Sabong Live" }];
        // The match and its event are both registered before RefreshUpcoming, since the offer
        // below names the match number and the event together.
        Model.AddToList(Card("m", Now.AddSeconds(20), number: 9), true);
        Model.AddToEvents(rig.Data.EventCard[0]);
        Model.RefreshUpcoming();
        rig.Host.RunFor(2);
        // Before the start a tap does nothing.
        rig.Host.Click(View.ActualButton!);
        Assert.False(rig.Shell.isPopUpOpen);

        // 2 + 20 seconds have now run against a start 20 seconds away, so the match began about
        // two seconds ago and the offer may open.
        rig.Host.RunFor(20);
        Assert.True(Controller.duration <= 0);
        Controller.HeadToWatch();
        Assert.True(rig.Shell.isPopUpOpen);
        Assert.Equal(("Fight Notifier", "Watch Match #9 from Sabong Live now?"), (rig.Shell.lbl_PopUpTitle!.Text, rig.Shell.lbl_PopUpDescrip!.Text));
        // Meanwhile a new countdown started: "Yes" tells the player the match is over.
        Model.AddToList(Card("n", Now.AddMinutes(10)), false);
        Model.RemoveFinished();
        Assert.True(Controller.duration > 0);
        rig.Shell.PositiveActionPopup();
        Assert.Equal(FightNotifController.MatchOverToast, AndroidToast.Instance!.Current);
    }

    [Fact]
    public void A_yes_after_the_ready_showing_has_ended_still_goes_for_the_offered_match()
    {
        rig.Enter();
        PageElement.Page!.controller!.PlayerMenu();
        rig.Data.EventCard = [new EventSelector { EventID = "ev-1", EventName = "Sabong Live" }];
        Model.AddToList(Card("m", Now.AddSeconds(3), number: 4), true);
        Model.AddToEvents(rig.Data.EventCard[0]);
        Model.RefreshUpcoming();
        // The start was 3 seconds away, so this is about two seconds into the ready showing, early
        // enough for the offer to open while the match is still held.
        rig.Host.RunFor(5);
        Controller.HeadToWatch();
        Assert.True(rig.Shell.isPopUpOpen);
        // The showing ends with the popup still open: the started match leaves the notifier.
        rig.Host.RunFor(View.NotifShowDuration);
        Assert.Null(Model.UpcomingMatch);
        // The notifier no longer has an upcoming match, so the answer can only work with the match
        // the offer itself kept. Unlike in the test before, no new countdown is running, and the
        // join is therefore tried.
        rig.Shell.PositiveActionPopup();
        rig.Host.RunFor(0.5);
        // This rig's betting socket reaches no server: the join of match 4 is tried and fails aloud.
        Assert.Equal(FightNotifController.JoinFailedToast, AndroidToast.Instance!.Current);
    }

    [Fact]
    public void The_room_answer_prices_the_card_with_the_totals_it_brings_and_hands_it_to_the_watch()
    {
        rig.Enter();
        PageElement.Page!.controller!.TrackerMenu();
        rig.Data.EventBetSettings.Add(new EventBetSetting { EventID = "ev-1", EventMaxBetAmount = 5_000, PrebetMultiplier = 0.1f, HouseCut = 0.1f });
        var ev = new EventSelector { EventID = "ev-1", EventName = "Sabong Live" };
        var m = Card("m", Now.AddSeconds(-5), meron: 100);
        m.MeronTotalBets = 100;
        // totals holds the account's own stakes and matchTotals those of the whole match; rooster
        // "1" is Meron and "2" is Wala. The figures differ everywhere, so a mix-up of the two
        // lists would show.
        var update = new SocketIOMatchUpdate
        {
            EventMatchID = "m", AccountID = rig.Data.Account!.AccountID,
            totals = [new SocketIOStake { rooster = "1", total = 300 }, new SocketIOStake { rooster = "2", total = 0 }],
            matchTotals = [new SocketIOStake { rooster = "1", total = 1_300 }, new SocketIOStake { rooster = "2", total = 700 }],
        };
        Controller.OnJoined(m, ev, true, update);

        // The odds of the fresh totals, not of the card's stale ones.
        var (meron, wala) = FightController.Odds(rig.Data.EventBetSettings[0], 1_300, 700);
        Assert.Equal((meron, wala), (m.MeronRatio, m.WalaRatio));
        Assert.Equal((300, MatchSelector.NetPayout(meron, 300), 1_300, 700), (m.MeronBetAmount, m.MeronNetPayout, m.MeronTotalBets, m.WalaTotalBets));
        Assert.Equal((SceneState.Tracker, true, "m"), (rig.Data.scene, rig.Data.FromFightNotif, rig.Data.MatchID));
        Assert.Same(ev, rig.Data.SavedEventDetails);

        // Another account's update keeps the card's own stakes.
        var other = Card("o", Now.AddSeconds(-5), meron: 100);
        // The same update now belongs to someone else, so its 300 must not replace the card's 100.
        // The payout is still worked out with the card's new ratio.
        update.AccountID = "someone-else";
        Controller.OnJoined(other, ev, true, update);
        Assert.Equal((100, MatchSelector.NetPayout(other.MeronRatio, 100)), (other.MeronBetAmount, other.MeronNetPayout));
    }

    [Fact]
    public void A_failed_room_join_says_so_and_watches_nothing()
    {
        rig.Enter();
        // The loader is turned on first, so finding it off afterwards proves that the failed join
        // took it down. A failed join brings no update, hence the null.
        rig.Shell.PlayLoading(true);
        Controller.OnJoined(Card("m", Now.AddSeconds(-5)), new EventSelector { EventID = "ev-1" }, false, null);
        Assert.Equal(FightNotifController.JoinFailedToast, AndroidToast.Instance!.Current);
        Assert.False(rig.Shell.isLoaderActive);
        Assert.Equal("", rig.Data.MatchID);
    }

    [Fact]
    public void Signing_out_empties_the_notifier_and_the_main_page_shows_the_tracker_summary()
    {
        // One group with two matches: the summary below must read two, because it counts matches
        // and not groups.
        rig.Data.PlayerTracker = [new FightTracker { EventID = "ev-1", Matches = [Card("a", Now.AddMinutes(30)), Card("b", Now.AddMinutes(60))] }];
        rig.Enter();
        FightElement.Fight!.model!.AllPlayerMatches = rig.Data.PlayerTracker.ToList();
        PageElement.Page!.controller!.PlayerMenu();
        rig.Host.RunFor(1);
        PageElement.Page!.controller!.MainMenu();
        rig.Host.RunFor(1.5);
        Assert.True(View.NotifDisplayed());
        Assert.Equal(("FIGHT TRACKER", "2 MATCHES"), (View.DefaultHeader!.Text, View.DefaultContent!.Text));
        // The tap on the summary leads to the tracker page.
        rig.Host.Click(View.ActualButton!);
        Assert.Equal(MenuState.FightTrackerMenu, rig.State);

        // Gives the notifier something to lose, so that the empty list after the login screen has
        // loaded is a real result.
        Model.AddToList(Card("z", Now.AddMinutes(5)), false);
        rig.Host.LoadScene("LoginScreen");
        rig.Host.Step();
        Assert.Empty(Model.MatchesJoined);
        Assert.Null(Model.UpcomingMatch);
        Assert.False(View.NotifDisplayed());
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("announcement")]
    [InlineData("loading picture")]
    public void The_popup_stays_beneath_a_dialogs_dimming_a_full_page_and_the_loading_picture_and_over_the_menu_otherwise(string cover)
    {
        rig.Data.PlayerTracker = [new FightTracker { EventID = "ev-1", Matches = [Card("a", Now.AddMinutes(30))] }];
        rig.Enter();
        PageElement.Page!.controller!.MainMenu();
        rig.Host.RunFor(1.5);
        Assert.True(View.NotifDisplayed());
        var ui = UISystem.For(rig.Host.Runtime);
        var popup = View.NotifButton!.GetComponent<Box>()!;
        // Position in the draw list, where a later entry is painted over an earlier one; a widget
        // that is not drawn gives -1. The list is read anew at each call, so the answer fits the
        // latest frame.
        int Drawn(Widget w) => ui.DrawList.Select(d => d.Widget).ToList().IndexOf(w);
        int Touched(TouchArea t) => ui.TouchList.Select(d => d.Area).ToList().IndexOf(t);
        // The last widget drawn under the menu's own root. The popup must come after it while
        // nothing covers the page.
        int lastOfMenu = ui.DrawList.Select(d => d.Widget).ToList().FindLastIndex(w => w.GameObject.GetComponentInParent<UIRoot>()?.GameObject.Name == "MainMenuUI");
        Assert.True(Drawn(popup) > lastOfMenu, "the popup is under the menu's own page");

        var menu = MenuManager.Instance!;
        // Kept as a function so that the cover opens only after the uncovered order has been
        // checked. Each one returns a widget of the cover to compare with, and any name but the
        // first two opens the loading picture.
        Func<Widget> over = cover switch
        {
            "settings" => () => { NavigationElement.Nav!.view!.OpenSettings(); return NavigationElement.Nav.view.SettingWindow!.GetComponentInChildren<Box>()!; },
            "announcement" => () =>
            {
                menu.WebMng!.AnnouncementWebViewOpen();
                return menu.WebMng.announcementObject!.GetComponentsInChildren<Label>().First(l => l.GameObject.Name == "DontShowText");
            },
            _ => () => { menu.view!.PromotionalLoading(true); return menu.view.PromotionalImage!.GetComponentInChildren<Box>()!; },
        };
        var covering = over();
        rig.Host.Step();
        // The test for zero or more is needed because -1, a popup not drawn, would otherwise count
        // as being beneath the cover.
        Assert.True(Drawn(popup) >= 0 && Drawn(popup) < Drawn(covering), $"the popup draws over the {cover}");
        // Touch order is compared only where the covering widget has a touch area of its own; for
        // the others the draw order is the whole check.
        if (covering.GetComponent<TouchArea>() is { } blocker)
            Assert.True(Touched(View.NotifButton.GetComponent<TouchArea>()!) < Touched(blocker), "the popup takes touches meant for the dialog");
    }
}
