using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using VORNClassification;

namespace Bench;

/// <summary>
/// The main menu's fight page with 500 match cards while total updates arrive at 100 a second: one headless frame at
/// 60 frames a second (the updates due in it, every component's update including the cards' countdowns, layout).
/// </summary>
[MemoryDiagnoser]
public class FightPageBenchmark
{
    const int Cards = 500;
    /// <summary>The browser's own list: every match shown in hour groups, page after page, as the player scrolls.</summary>
    [Params(false, true)] public bool HourGroups;
    FightPage page = null!;

    [GlobalSetup]
    public void Setup()
    {
        page = FightPage.Open(Cards, HourGroups);
        page.Host.RunFor(2);
    }

    [GlobalCleanup]
    public void Cleanup() => page.Host.Dispose();

    [Benchmark]
    public void FrameWithLiveTotals() => page.Frame();
}

/// <summary>
/// The fight page of the main menu holding an event of N matches, shown as the player would see them after scrolling
/// through all of them: a headless host, a hub pointed nowhere, the browser opened on the event.
/// </summary>
public sealed class FightPage
{
    public const int UpdatesPerSecond = 100, FramesPerSecond = 60;
    public HeadlessHost Host { get; private init; } = null!;
    public FightController Controller { get; private init; } = null!;
    public FightView View { get; private init; } = null!;
    public List<MatchSelector> Matches { get; private set; } = null!;
    readonly Random random = new(7);
    double due;
    int total;

    public static FightPage Open(int cards, bool hourGroups) => Open(cards, hourGroups, out _);

    /// <summary>Opens the page; <paramref name="buildSeconds"/> is the time the matches took to become the list.</summary>
    public static FightPage Open(int cards, bool hourGroups, out double buildSeconds)
    {
        var host = MainMenuHost();
        var data = GameData.Instance!;
        data.Account!.GoldenCrowns = 100_000;

        var ev = new EventSelector { EventID = "ev-1", EventName = "Backyard Brawl", Category = CategoryState.Derby, MinimumBet = 10, MaximumBet = 5000 };
        data.EventBetSettings.Add(new EventBetSetting { EventID = "ev-1", EventMaxBetAmount = 5000, PrebetMultiplier = 0.1f, HouseCut = 0.1f });
        PageElement.Page!.view!.BrowserMenu();
        var fight = FightElement.Fight!;
        var controller = fight.controller!;
        var now = DateTime.Now;
        var matches = Enumerable.Range(1, cards).Select(i => new MatchSelector
        {
            EventID = "ev-1", MatchID = $"m{i}", MatchNumber = i, Duration = "600", StartDate = now, MatchStart = now.AddHours(10).AddMinutes(i),
            MeronInformation = new GameFowl { Breed = "Kelso" }, WalaInformation = new GameFowl { Breed = "Hatch" }, isJoinedSocket = true,
        }).ToList();
        fight.model!.eventSelected = ev;
        fight.model.AllMatches = matches;
        ev.MatchCard = matches;
        var clock = Stopwatch.StartNew();
        if (hourGroups)
        {
            // Opening the browser empties the lists it had; the matches come in as the event's.
            fight.model.AllMatches = new();
            controller.BrowserInitialize(ev, matches);
            matches = fight.model.AllMatches;
            for (int page = 0; page < cards && fight.view!.cards.Count < cards; page++) fight.view!.LoadMatchCards();
        }
        else fight.view!.ShowCards(ev, matches);
        host.Step(1.0 / FramesPerSecond);
        buildSeconds = clock.Elapsed.TotalSeconds;
        return new FightPage { Host = host, Controller = controller, View = fight.view!, Matches = matches };
    }

    /// <summary>A headless host on the main menu of a signed-in player, with a hub pointed nowhere (no server is reached).</summary>
    public static HeadlessHost MainMenuHost()
    {
        Log.ToConsole = false;
        NetLog.Enabled = false;
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        host.LoadScene(GameScenes.GlobalUI);
        new GameObject("NetManager").AddComponent(new NetManager
        {
            ReadSettings = false, isArenaIncluded = true, _devAPI = "http://127.0.0.1:9", _devSocket = "http://127.0.0.1:",
            _bettingDevPort = "9", _chatDevPort = "9", _derbyDevPort = "9", _notifDevPort = "9",
        });
        var data = GameData.Instance!;
        data.Account!.AccountID = "acc-1";
        data.scene = SceneState.MainMenu;
        host.LoadScene(MainMenuScene.Name);
        host.RunFor(0.5);
        return host;
    }

    /// <summary>
    /// Frames while a list scrolls from its start to its end and back, each timed (milliseconds, sorted): what a player
    /// flicking through the list costs a frame.
    /// </summary>
    public static double[] ScrollFrames(ScrollView sv, int frames, Action frame)
    {
        var times = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / frames * 2;
            sv.Value = t <= 1 ? t : 2 - t;
            clock.Restart();
            frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>One frame at 60 a second with the total updates due in it.</summary>
    public void Frame()
    {
        due += (double)UpdatesPerSecond / FramesPerSecond;
        for (; due >= 1; due--)
        {
            var m = Matches[random.Next(Matches.Count)];
            total += 50;
            Controller.UpdateMatches(new MatchSelector { MatchID = m.MatchID, MeronTotalBets = total, WalaTotalBets = total / 2 }, false);
        }
        Host.Step(1.0 / FramesPerSecond);
    }
}
