using Engine;
using VORNClassification;

namespace Game.Tests.Menu;

/// <summary>The data loader's reply rules, fed with replies as the REST client hands them over.</summary>
public class DataLoaderReplyTests : IDisposable
{
    readonly MenuScene s = new();
    DataController Loader => s.Data.Controller!;

    public void Dispose() => s.Dispose();

    static DataResponse Reply(string data, bool success = true)
        => Helper.FromJson<DataResponse>($"{{\"Success\":{(success ? "true" : "false")},\"Message\":\"\",\"Data\":{data}}}")!;

    static string Events(params string[] ids) => "[" + string.Join(",", ids.Select(i => $"{{\"Id\":\"{i}\"}}")) + "]";

    [Fact]
    public void Events_in_a_new_order_rebuild_the_cards()
    {
        Loader.OnEvents(Loader.Session, true, Reply(Events("a", "b")));
        var first = s.Data.EventCard;
        s.Data.isUserRegistered = true;
        Loader.OnEvents(Loader.Session, true, Reply(Events("b", "a")));
        Assert.NotSame(first, s.Data.EventCard);
        Assert.Equal(["b", "a"], Loader.ListEventIDs);
        Assert.False(s.Data.isUserRegistered);
        Assert.Equal(["b", "a"], s.Events.model!.EventCard.Select(c => c.EventID));     // the open event page gets them

        Loader.OnEvents(Loader.Session, true, Reply("{\"not\":\"a list\"}"));           // unreadable: logged, nothing changes
        Assert.Equal(["b", "a"], Loader.ListEventIDs);
        Assert.False(Loader.isGettingEvents);
    }

    static string Matches(params string[] ids) => "[" + string.Join(",", ids.Select(i => $"{{\"MatchId\":\"{i}\"}}")) + "]";

    void TwoTemplates()
    {
        foreach (var id in new[] { "t1", "t2" })
        {
            var card = new EventSelector { EventID = id, Phase = EventPhase.BettingPhase };
            Loader.BettingQF.Add(card);
            s.Data.QuickFightCard.Add(card);
        }
        Loader.QFChecker.AddRange([new QFMatchChecker("t1"), new QFMatchChecker("t2")]);
    }

    [Fact]
    public void Quick_fight_matches_keep_one_card_per_match_and_the_notice_shows_once_after_the_last_reply()
    {
        var notifier = FightNotifElement.FightNotif!;
        TwoTemplates();
        s.Data.QuickFightCard[0].MatchCard.AddRange([new MatchSelector { MatchID = "101" }, new MatchSelector { MatchID = "102", MatchName = "earlier" }]);

        Loader.OnQuickFightMatches(Loader.Session, "t1", true, Reply(Matches("102", "103")));
        Assert.Equal(["101", "102", "103"], s.Data.QuickFightCard[0].MatchCard.Select(m => m.MatchID));
        Assert.Equal("earlier", s.Data.QuickFightCard[0].MatchCard[1].MatchName);
        Assert.Equal("", notifier.View!.lastMessage);

        Loader.OnQuickFightMatches(Loader.Session, "t2", true, Reply("[]"));
        Assert.Equal(DataController.QuickFightAvailable, notifier.View!.lastMessage);
        Assert.Equal(1.5f, notifier.View!.lastDuration);
    }

    [Fact]
    public void Quick_fight_notice_never_shows_without_matches_or_on_the_login_screen()
    {
        var notifier = FightNotifElement.FightNotif!;
        TwoTemplates();
        Loader.OnQuickFightMatches(Loader.Session, "t1", true, Reply("[]"));
        Loader.OnQuickFightMatches(Loader.Session, "t2", true, Reply("null"));
        Assert.Equal("", notifier.View!.lastMessage);

        s.Host.LoadScene("LoginScreen");
        notifier = FightNotifElement.FightNotif!;
        Loader.QFChecker.Clear();
        Loader.QFChecker.AddRange([new QFMatchChecker("t1")]);
        Loader.OnQuickFightMatches(Loader.Session, "t1", true, Reply(Matches("201")));
        Assert.True(Loader.QFChecker[0].WithMatches);
        Assert.Equal("", notifier.View!.lastMessage);
    }

    [Fact]
    public void On_the_event_page_finished_matches_rebuild_the_page_instead_of_the_notice()
    {
        TwoTemplates();
        s.Model.mState = MenuState.EventMenu;
        s.Events.controller!.QFRefreshing = true;
        Loader.OnQuickFightMatches(Loader.Session, "t1", true, Reply(Matches("1")));
        Loader.OnQuickFightMatches(Loader.Session, "t2", true, Reply(Matches("2")));
        // The refresh button cools down for five seconds before it can be pressed again.
        Assert.True(s.Events.controller.QFRefreshing);
        Assert.Equal(EventFromMenu.None, s.Events.view!.origin);
        Assert.True(s.Events.view.isInitialized);
        Assert.Equal(["t1", "t2"], s.Events.model!.QuickFightCards.Select(c => c.EventID));     // copied in again by the rebuild
        Assert.True(s.Shell.isLoaderActive);
        s.Host.RunFor(5.1);
        Assert.False(s.Events.controller.QFRefreshing);
    }

    [Fact]
    public void Avatars_are_listed_once_per_call_and_bet_settings_once_per_event()
    {
        s.Data.PlayerInventory = [new PlayerInventory { Code = "AV9", CodeGroup = "Avatar" }, new PlayerInventory { Code = "TB01", CodeGroup = "Tote Box" }];
        Loader.GetInventoryAvatar();
        Loader.GetInventoryAvatar();
        Loader.AddAquiredAvatar("AV7");
        Assert.Equal(["AV9", "AV7"], s.Data.AquiredAvatars);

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
