/*
 * Drives the data loader with scripted replies and checks what ends up in the game data, on the
 * event page and in the fight notifier. Each test starts from a signed-in menu scene whose loader
 * has been given a fake API, queues its answers, calls a loader method and steps the host so the
 * replies arrive. A held answer stays in flight until the test releases it, which lets other calls
 * run in between. Dispose checks the script after each test and then takes the scene down.
 */
using Engine;
using VORNClassification;
using Game.Tests.Support;

namespace Game.Tests.Menu;

/// <summary>The data loader's reply rules, with replies a scripted REST client sends through the loader's own requests.</summary>
public class DataLoaderReplyTests : IDisposable
{
    const string GetAllEvents = nameof(IKarselApiHandler.GetAllEvents), Templates = nameof(IKarselApiHandler.GetQuickFightTemplates),
        QuickFights = nameof(IKarselApiHandler.GetPlayerQuickFights);
    readonly MenuScene s = new();
    readonly FakeApi api;
    DataController Loader => s.Data.Controller!;

    public DataLoaderReplyTests()
    {
        // The lanes run on the global shell, as on the hub in a real start: a sign-out's stop of the loader's own
        // routines leaves them running. A changed event list asks for the registration details, not looked at here.
        api = new FakeApi(s.Shell).Ignore(nameof(IKarselApiHandler.GetRegisterEventDetails));
        // The scene has already signed in by now, so the requests of that start do not go through
        // this fake.
        Loader.Api = api;
    }

    public void Dispose()
    {
        // The finally takes the scene down even when Verify throws, so a failed script does not
        // leave its host behind.
        try { api.Verify(); }
        finally { s.Dispose(); }
    }

    /// <summary>
    /// Events("a", "b") gives [{"Id":"a"},{"Id":"b"}] and no ids give []. The ids are not escaped.
    /// </summary>
    static string Events(params string[] ids) => "[" + string.Join(",", ids.Select(i => $"{{\"Id\":\"{i}\"}}")) + "]";

    void FetchEvents(string data)
    {
        api.AnswerData(GetAllEvents, data);
        Loader.GetAllEvents();
        // The flag has to be up here, or the wait below would end at once and prove nothing.
        Assert.True(Loader.isGettingEvents);
        Assert.True(s.Host.RunUntil(() => !Loader.isGettingEvents, 1), "the events request did not finish");
    }

    [Fact]
    public void Events_in_a_new_order_rebuild_the_cards()
    {
        FetchEvents(Events("a", "b"));
        var first = s.Data.EventCard;
        // Set by hand so the false checked below can only come from the rebuild.
        s.Data.isUserRegistered = true;
        FetchEvents(Events("b", "a"));
        Assert.NotSame(first, s.Data.EventCard);
        Assert.Equal(["b", "a"], Loader.ListEventIDs);
        Assert.False(s.Data.isUserRegistered);
        Assert.Equal(["b", "a"], s.Events.model!.EventCard.Select(c => c.EventID));     // the open event page gets them

        FetchEvents("{\"not\":\"a list\"}");           // unreadable: logged, nothing changes, the poll is free again
        Assert.Equal(["b", "a"], Loader.ListEventIDs);
    }

    [Fact]
    public void A_reply_to_the_session_before_a_sign_out_changes_nothing()
    {
        FetchEvents(Events("a"));
        // The reply is held so that the reset falls between the request and its answer.
        var late = api.AnswerData(GetAllEvents, Events("z")).Hold();
        Loader.GetAllEvents();
        Loader.ResetEventData();
        late.Release();
        // These frames give the released reply its chance to do harm; without them the empty lists
        // would prove little.
        s.Host.Frames(5);
        Assert.Empty(Loader.ListEventIDs);
        Assert.Empty(s.Data.EventCard);
        Assert.False(Loader.isGettingEvents);
    }

    static string Matches(params string[] ids) => "[" + string.Join(",", ids.Select(i => $"{{\"MatchId\":\"{i}\"}}")) + "]";

    /// <summary>The quick-fight templates t1 and t2 arrive; their matches are asked for at once.</summary>
    void TwoTemplates()
    {
        // The Events helper serves here too, as the template answer uses the same Id field.
        api.AnswerData(Templates, Events("t1", "t2"));
        Loader.GetQuickFights();
    }

    /// <summary>
    /// The filter compares the request's first argument with the template, so each template gets
    /// its own matches whichever is asked first.
    /// </summary>
    FakeApi.Reply MatchesOf(string template, string data)
        => api.AnswerData(QuickFights, data).For(a => (string?)a[0] == template);

    /// <summary>
    /// Cards are picked by template and phase together; First throws when the template has no
    /// betting card.
    /// </summary>
    EventSelector BettingCard(string template) => s.Data.QuickFightCard.First(c => c.EventID == template && c.Phase == EventPhase.BettingPhase);

    [Fact]
    public void Quick_fight_matches_keep_one_card_per_match_and_the_notice_shows_once_after_the_last_reply()
    {
        var notifier = FightNotifElement.FightNotif!;
        MatchesOf("t1", "[{\"MatchId\":\"101\"},{\"MatchId\":\"102\",\"MatchName\":\"earlier\"}]");
        MatchesOf("t2", "[]");
        TwoTemplates();
        s.Host.Frames(5);
        // Clears what the first round left, so any message seen later belongs to the second.
        notifier.View!.lastMessage = "";

        // This overlaps the first reply: 101, 102 and then 102, 103 must give three cards, and 102
        // keeps the name it already had.
        MatchesOf("t1", Matches("102", "103"));
        var last = MatchesOf("t2", "[]").Hold();
        Loader.GetQFMatches("");
        s.Host.Frames(5);
        Assert.Equal(["101", "102", "103"], BettingCard("t1").MatchCard.Select(m => m.MatchID));
        Assert.Equal("earlier", BettingCard("t1").MatchCard[1].MatchName);
        // The reply for t1 is in and has matches, but t2 is still held, so the notice has to wait.
        Assert.Equal("", notifier.View!.lastMessage);

        last.Release();
        s.Host.Frames(5);
        Assert.Equal(DataController.QuickFightAvailable, notifier.View!.lastMessage);
        Assert.Equal(1.5f, notifier.View!.lastDuration);
    }

    [Fact]
    public void Quick_fight_notice_never_shows_without_matches_or_on_the_login_screen()
    {
        var notifier = FightNotifElement.FightNotif!;
        MatchesOf("t1", "[]");
        MatchesOf("t2", "null");
        TwoTemplates();
        s.Host.Frames(5);
        Assert.Equal("", notifier.View!.lastMessage);

        s.Host.LoadScene("LoginScreen");
        // Looked up again after the scene change, so the check below reads the login screen's
        // notifier.
        notifier = FightNotifElement.FightNotif!;
        MatchesOf("t1", Matches("201"));
        Loader.GetQFMatches("t1");
        s.Host.Frames(5);
        // Matches did arrive, so the silence checked next is due to the screen and not to an empty
        // reply.
        Assert.True(Loader.QFChecker.Single().WithMatches);
        Assert.Equal("", notifier.View!.lastMessage);
    }

    [Fact]
    public void On_the_event_page_finished_matches_rebuild_the_page_instead_of_the_notice()
    {
        s.Model.mState = MenuState.EventMenu;
        s.Events.controller!.QFRefreshing = true;
        MatchesOf("t1", Matches("1"));
        MatchesOf("t2", Matches("2"));
        TwoTemplates();
        s.Host.Frames(5);
        // The refresh button cools down for five seconds before it can be pressed again.
        Assert.True(s.Events.controller.QFRefreshing);
        Assert.Equal(EventFromMenu.None, s.Events.view!.origin);
        Assert.True(s.Events.view.isInitialized);
        Assert.Equal(["t1", "t2"], s.Events.model!.QuickFightCards.Select(c => c.EventID).Distinct());     // copied in again by the rebuild
        Assert.True(s.Shell.isLoaderActive);
        // Runs just past the five-second cooldown.
        s.Host.RunFor(5.1);
        Assert.False(s.Events.controller.QFRefreshing);
    }

    [Fact]
    public void Avatars_are_listed_once_per_call_and_bet_settings_once_per_event()
    {
        // Only the Avatar group counts, so TB01 must stay out of the list.
        s.Data.PlayerInventory = [new PlayerInventory { Code = "AV9", CodeGroup = "Avatar" }, new PlayerInventory { Code = "TB01", CodeGroup = "Tote Box" }];
        Loader.GetInventoryAvatar();
        Loader.GetInventoryAvatar();
        Loader.AddAquiredAvatar("AV7");
        Assert.Equal(["AV9", "AV7"], s.Data.AquiredAvatars);

        // Both settings share an event id; the first one stays, with an amount of 1, and the
        // second is dropped.
        Loader.AddFTBetSettings([new EventBetSetting { EventID = "e", EventMaxBetAmount = 1 }, new EventBetSetting { EventID = "e", EventMaxBetAmount = 2 }]);
        Assert.Equal(1, Assert.Single(s.Data.EventBetSettings).EventMaxBetAmount);
    }

    [Fact]
    public void The_notifier_gets_only_matches_still_to_come_with_their_groups()
    {
        var notifier = FightNotifElement.FightNotif!;
        var now = ServerSettings.CurrentServerTime;
        var past = new MatchSelector { MatchID = "p", MatchStart = now.AddMinutes(-5) };
        var soon = new MatchSelector { MatchID = "s", MatchStart = now.AddMinutes(5) };
        var later = new MatchSelector { MatchID = "l", MatchStart = now.AddMinutes(50) };
        // The matches start without an event id; the refresh fills it in from their tracker, even
        // for the past one the notifier leaves out.
        var done = new FightTracker { EventID = "e1", Matches = [past] };
        var live = new FightTracker { EventID = "e2", Matches = [soon, later] };
        s.Data.PlayerTracker = [done, live];
        Loader.refreshFightNotifier();
        Assert.Equal(["s", "l"], notifier.Model!.MatchesJoined.Select(m => m.MatchID));
        Assert.Equal("e2", Assert.Single(notifier.Model.EventsAssociated).EventID);
        Assert.Same(soon, notifier.Model.UpcomingMatch);
        Assert.Equal("e2", soon.EventID);
        Assert.Equal("e1", past.EventID);
    }
}
