using BenchmarkDotNet.Attributes;
using Engine;
using VORNClassification;

namespace Bench;

/// <summary>
/// The main menu's fight page with 500 match cards while total updates arrive at 100 a second: one headless frame at
/// 60 frames a second (the updates due in it, every component's update including the cards' countdowns, layout).
/// </summary>
[MemoryDiagnoser]
public class FightPageBenchmark
{
    const int Cards = 500, UpdatesPerSecond = 100, FramesPerSecond = 60;
    /// <summary>The browser's own list: every match shown in hour groups, page after page, as the player scrolls.</summary>
    [Params(false, true)] public bool HourGroups;
    HeadlessHost host = null!;
    FightController controller = null!;
    List<MatchSelector> matches = null!;
    readonly Random random = new(7);
    double due;
    int total;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        NetLog.Enabled = false;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        host.LoadScene(GameScenes.GlobalUI);
        // A hub pointed nowhere: the page never reaches a server.
        new GameObject("NetManager").AddComponent(new NetManager
        {
            ReadSettings = false, isArenaIncluded = true, _devAPI = "http://127.0.0.1:9", _devSocket = "http://127.0.0.1:",
            _bettingDevPort = "9", _chatDevPort = "9", _derbyDevPort = "9", _notifDevPort = "9",
        });
        var data = GameData.Instance!;
        data.Account!.AccountID = "acc-1";
        data.Account.GoldenCrowns = 100_000;
        data.scene = SceneState.MainMenu;
        host.LoadScene(MainMenuScene.Name);
        host.RunFor(0.5);

        var ev = new EventSelector { EventID = "ev-1", EventName = "Backyard Brawl", Category = CategoryState.Derby, MinimumBet = 10, MaximumBet = 5000 };
        data.EventBetSettings.Add(new EventBetSetting { EventID = "ev-1", EventMaxBetAmount = 5000, PrebetMultiplier = 0.1f, HouseCut = 0.1f });
        PageElement.Page!.view!.BrowserMenu();
        var fight = FightElement.Fight!;
        controller = fight.controller!;
        var now = DateTime.Now;
        matches = Enumerable.Range(1, Cards).Select(i => new MatchSelector
        {
            EventID = "ev-1", MatchID = $"m{i}", MatchNumber = i, Duration = "600", StartDate = now, MatchStart = now.AddHours(10).AddMinutes(i),
            MeronInformation = new GameFowl { Breed = "Kelso" }, WalaInformation = new GameFowl { Breed = "Hatch" }, isJoinedSocket = true,
        }).ToList();
        fight.model!.eventSelected = ev;
        fight.model.AllMatches = matches;
        ev.MatchCard = matches;
        if (HourGroups)
        {
            // Opening the browser empties the lists it had; the matches come in as the event's.
            fight.model.AllMatches = new();
            controller.BrowserInitialize(ev, matches);
            matches = fight.model.AllMatches;
            for (int page = 0; page < Cards && fight.view!.cards.Count < Cards; page++) fight.view!.LoadMatchCards();
        }
        else fight.view!.ShowCards(ev, matches);
        host.RunFor(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWithLiveTotals()
    {
        due += (double)UpdatesPerSecond / FramesPerSecond;
        for (; due >= 1; due--)
        {
            var m = matches[random.Next(matches.Count)];
            total += 50;
            controller.UpdateMatches(new MatchSelector { MatchID = m.MatchID, MeronTotalBets = total, WalaTotalBets = total / 2 }, false);
        }
        host.Step(1.0 / FramesPerSecond);
    }
}
