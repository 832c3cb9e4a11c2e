using System.Net.Http.Json;
using Engine;
using Engine.Ads;
using Talonvale.CinematicDirector;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// A client started as the executable starts it, signed in through the login screen, enters an event's Live Arena
/// from the event page. The devserver's match cycle runs on its own clock; the tests move it with the admin paths
/// (a pace change, a match moved, a fight started) the way a real server's schedule moves under a player.
/// </summary>
public sealed class LiveArena : IDisposable
{
    public readonly RealStart Start;
    readonly DevServer server;

    public LiveArena(DevServer server)
    {
        this.server = server;
        Start = new RealStart(server).ToMainMenu().PastCalendars();
        ToEventPage();
    }

    public HeadlessHost Host => Start.Host;
    public NextMatchIterator? Loop => NextMatchIterator.Instance;
    public FightView Browser => FightElement.Fight!.view!;
    public List<string> Toasts => AndroidToast.Instance!.Shown;
    public bool InArena => SceneManager.GetActiveScene().Name.Contains("Arena", StringComparison.Ordinal);
    public bool OnEventPage => SceneManager.GetActiveScene().Name == MainMenuScene.Name && PageElement.Page?.model?.mState == MenuState.EventMenu;
    public MatchSelector First => Browser.cards[0].ms!;
    static DateTime Now => ServerSettings.CurrentServerTime;

    public void Expect(Func<bool> until, string what, double seconds = 25) => Start.Expect(until, what, seconds);

    public void ToEventPage()
    {
        PageElement.Page!.controller!.EventMenu();
        Expect(() => OnEventPage && EventElement.EventArena?.view?.go_Events.Any(w => w.es?.EventID == "ev-100") == true, "the event page did not list ev-100");
        // The page selects its default card a moment after it shows.
        Host.RunFor(1);
    }

    void Select(string eventId)
    {
        var view = EventElement.EventArena!.view!;
        view.go_Events.Single(w => w.es!.EventID == eventId).OnClick();
        Host.Step();
    }

    /// <summary>The event page's Bet: the menu's fight browser downloads and lists the event's matches.</summary>
    public void BrowseInMenu(string eventId = "ev-100")
    {
        Select(eventId);
        foreach (var press in EventElement.EventArena!.view!.btn_Event!.OnClick.ToList()) press();
        Expect(() => PageElement.Page?.model?.mState == MenuState.FightBrowserMenu && FightElement.Fight?.view?.cards.Count > 0, $"the menu's fight browser did not fill: page {PageElement.Page?.model?.mState}, popup {Start.Shell.isPopUpOpen}, paid {EventElement.EventArena!.model!.currentEventSelected?.PaidFee}, phase {EventElement.EventArena!.model!.ePhase}");
    }

    /// <summary>Presses the selected event's Live Arena and waits until the loop shows a card for betting.</summary>
    public void Enter(string eventId = "ev-100")
    {
        Select(eventId);
        var live = EventElement.EventArena!.view!.btn_Live!;
        Assert.True(live.GameObject.ActiveInHierarchy, $"no Live Arena for {eventId}");
        foreach (var press in live.OnClick.ToList()) press();
        Expect(() => InArena && Loop is { } l && l.backToDroneFunctions.Count > 0 && Browser.cards.Count > 0
            && Browser.currentMatchInfo?.ms?.isJoinedSocket == true && l.FightNumber?.Text.Length > 0, "the arena did not fill", 40);
    }

    public void Admin(string pathAndQuery) => server.AdminPost(pathAndQuery);

    /// <summary>The server's phase of a match ("scheduled", "open", "fighting", "finished").</summary>
    public string Phase(string matchId)
        => http.GetFromJsonAsync<System.Text.Json.JsonElement>($"{server.ApiBase}/__dev/match?matchId={matchId}").GetAwaiter().GetResult()
            .GetProperty("Data").GetProperty("phase").GetString()!;

    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Whether the card counts down to a start still to come, with a real date.</summary>
    public static bool Upcoming(MatchSelector m) => m.StartDate.Year > 2000 && m.MatchStart > Now;

    public void Dispose()
    {
        server.ClearFaults();
        Start.Dispose();
    }
}

[Collection(DevServerCollection.Name)]
public sealed class LiveArenaTests(DevServer server) : IDisposable
{
    LiveArena? rig;

    LiveArena Rig() => rig = new LiveArena(server);

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void After_browsing_the_event_in_the_menu_the_arena_still_opens_on_the_match_to_come_with_its_start()
    {
        var rig = Rig();
        rig.BrowseInMenu();
        rig.ToEventPage();
        rig.Enter();
        var first = rig.First;
        Assert.Equal("open", rig.Phase(first.MatchID!));
        Assert.All(rig.Browser.cards, c => Assert.True(LiveArena.Upcoming(c.ms!), $"{c.ms!.MatchID} starts {c.ms.StartDate:u}"));
        Assert.Equal(first.MatchNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Loop!.FightNumber!.Text);
        // Nothing is taken while the first card's betting runs.
        rig.Host.RunFor(3);
        Assert.Same(first, rig.First);
        Assert.False(rig.Loop.FightOnShow);
        Assert.Empty(rig.Loop.PolledRequests);
    }

    [Fact]
    public void A_second_visit_opens_on_the_next_match_and_its_back_button_goes_to_the_drone_view_first()
    {
        var rig = Rig();
        rig.Enter();
        var firstLoop = rig.Loop!;
        var back = rig.Loop!.BackButton!;
        Press(back);
        Assert.Equal(1, rig.Loop.State);
        Press(back);
        rig.Expect(() => rig.OnEventPage, "the first visit did not leave to the event page");
        rig.Host.RunFor(1);
        Assert.True(rig.Loop == null, $"the first visit's loop outlived it: scenes {string.Join(",", rig.Host.Scenes.LoadedSceneNames)}, alive {firstLoop.IsAlive()}");

        rig.Enter();
        var loop = rig.Loop!;
        Assert.NotSame(firstLoop, loop);
        Assert.All(rig.Browser.cards, c => Assert.True(LiveArena.Upcoming(c.ms!), $"{c.ms!.MatchID} starts {c.ms.StartDate:u}"));
        Assert.True(loop.BackLeadsToDrone, $"the second visit's back button leads out at once (taken {loop.ms?.MatchID}, polled {loop.PolledRequests.Count}, first {rig.First.MatchID})");
        Press(loop.BackButton!);
        rig.Host.Step();
        Assert.Equal(1, loop.State);
        Assert.True(rig.InArena, "the second visit's first back left the arena");
        Assert.All(rig.Browser.cards, c => Assert.True(LiveArena.Upcoming(c.ms!), $"{c.ms!.MatchID} starts {c.ms.StartDate:u}"));
    }

    static void Press(Engine.UI.Button button)
    {
        foreach (var a in button.OnClick.ToList()) a();
    }
}
