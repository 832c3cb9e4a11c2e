using BenchmarkDotNet.Attributes;
using Engine;
using VORNClassification;

namespace Bench;

/// <summary>
/// What one socket event costs on its way to the screen, headless: a packet as the socket library hands it over
/// (read and prepared as on the receiving thread), the dispatcher's turn, the handler, and the frames until its row or
/// card shows. Batches of 100 per invocation, so the figure is per line (per total) with the lists at their cap.
/// </summary>
[MemoryDiagnoser]
public class SocketFloodBenchmark
{
    const int Batch = 100;
    HeadlessHost host = null!;
    NetManager hub = null!;
    int seq;

    void Start()
    {
        Log.ToConsole = false;
        NetLog.Enabled = false;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        host.LoadScene(GameScenes.GlobalUI);
        // A hub pointed nowhere: the traffic is replayed into its clients' connections.
        hub = (NetManager)new GameObject("NetManager").AddComponent(new NetManager
        {
            ReadSettings = false, isArenaIncluded = true, _devAPI = "http://127.0.0.1:9", _devSocket = "http://127.0.0.1:",
            _bettingDevPort = "9", _chatDevPort = "9", _derbyDevPort = "9", _notifDevPort = "9",
        });
        var account = GameData.Instance!.Account!;
        account.AccountID = "acc-1";
        account.UserToken = "t";
        account.PlayerID = "p-1";
        account.IGN = "Bench";
        account.GoldenCrowns = 100_000;
        account.SignUpBonusClaimDate = "2024-01-01 00:00:00";
        hub.AppendCredentials();
        host.Step();
    }

    static void Settle(SocketClientBase client)
    {
        // The connect to port 9 is refused; the handlers stay registered for the replayed traffic.
        client.Connecting?.Wait(TimeSpan.FromSeconds(20));
    }

    // ---------------------------------------------------------------- chat

    ChatView view = null!;
    SocketIoConnection chat = null!;

    [GlobalSetup(Target = nameof(ChatLineToRow))]
    public void SetupChat()
    {
        Start();
        hub.InitializeChatHandler();
        Settle(hub.ChatHandler!);
        ChatController.ChatInitialized();
        chat = hub.ChatHandler!.Connection!;
        view = ChatElement.Chat!.view!;
        host.RunFor(1);
        for (int i = 0; i < 3; i++) ChatLineToRow();
    }

    /// <summary>100 chat lines from the socket to their drawn rows (the censor's tasks included), per line.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void ChatLineToRow()
    {
        int first = seq;
        for (int i = 0; i < Batch; i++, seq++)
            chat.Receive("output", $"[\"output\",{{\"displayName\":\"Flood\",\"message\":\"line {seq} of the flood, with some words\",\"AccountID\":\"acc-9\",\"EventID\":\"\",\"date\":\"2026-01-01T00:00:00\"}}]");
        string last = $"line {seq - 1} of the flood, with some words";
        var rows = view.GeneralMessageGO;
        while (rows.Count == 0 || rows[^1].GetComponent<ChatInfo>()?.cm?.message != last) host.Step();
    }

    // ---------------------------------------------------------------- totals

    SocketIoConnection betting = null!;
    List<MatchSelector> matches = null!;

    /// <summary>With the fight page of 500 cards on show (what the update costs the screen), or without.</summary>
    public bool FightPage;

    [GlobalSetup(Target = nameof(TotalUpdateToData))]
    public void SetupTotalsAlone()
    {
        FightPage = false;
        SetupTotals();
    }

    [GlobalSetup(Target = nameof(TotalUpdateToCard))]
    public void SetupTotalsOnPage()
    {
        FightPage = true;
        SetupTotals();
    }

    void SetupTotals()
    {
        Start();
        hub.InitializeBettingHandler();
        Settle(hub.BettingHandler!);
        betting = hub.BettingHandler!.Connection!;
        var data = GameData.Instance!;
        if (!FightPage)
        {
            host.RunFor(1);
            for (int i = 0; i < 3; i++) TotalUpdateToData();
            return;
        }
        data.scene = SceneState.MainMenu;
        host.LoadScene(MainMenuScene.Name);
        host.RunFor(0.5);
        var ev = new EventSelector { EventID = "ev-1", EventName = "Backyard Brawl", Category = CategoryState.Derby, MinimumBet = 10, MaximumBet = 5000 };
        data.EventBetSettings.Add(new EventBetSetting { EventID = "ev-1", EventMaxBetAmount = 5000, PrebetMultiplier = 0.1f, HouseCut = 0.1f });
        PageElement.Page!.view!.BrowserMenu();
        var fight = FightElement.Fight!;
        var now = DateTime.Now;
        matches = Enumerable.Range(1, 500).Select(i => new MatchSelector
        {
            EventID = "ev-1", MatchID = $"m{i}", MatchNumber = i, Duration = "600", StartDate = now, MatchStart = now.AddHours(10).AddMinutes(i),
            MeronInformation = new GameFowl { Breed = "Kelso" }, WalaInformation = new GameFowl { Breed = "Hatch" }, isJoinedSocket = true,
        }).ToList();
        fight.model!.eventSelected = ev;
        fight.model.AllMatches = matches;
        ev.MatchCard = matches;
        data.EventCard.Add(ev);
        fight.view!.ShowCards(ev, matches);
        host.RunFor(2);
        for (int i = 0; i < 3; i++) TotalUpdateToCard();
    }

    /// <summary>100 totals of 100 matches from the socket to the match records and the room's subscribers, per total (no screen on show).</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void TotalUpdateToData() => Totals();

    /// <summary>The same with the fight page of 500 cards on show: to the cards.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void TotalUpdateToCard() => Totals();

    void Totals()
    {
        seq++;
        for (int i = 0; i < Batch; i++)
            betting.Receive("total_player_bet", $"[\"total_player_bet\",{{\"message\":{{\"EventMatchID\":\"m{i + 1}\",\"AccountID\":\"acc-9\",\"Coins\":\"1\",\"totals\":[],\"matchTotals\":[{{\"rooster\":\"1\",\"total\":{seq}}},{{\"rooster\":\"2\",\"total\":{seq + i}}}]}}}}]");
        while (host.Runtime.Dispatcher.Pending > 0) host.Step();
        host.Step();
    }

    /// <summary>
    /// A flood held for a while on the real clock: a feeder thread hands the client <paramref name="perSecond"/> chat
    /// lines (or totals, spread over 100 matches) a second as the socket library would, while the main thread runs
    /// frames paced at 60 a second. Prints each frame's working time (the part of its 16.7 ms it used), what was
    /// worked and dropped, and the memory held.
    /// </summary>
    public static int Flood(string kind, int perSecond, double seconds)
    {
        var b = new SocketFloodBenchmark { FightPage = kind == "totals-page" };
        if (kind == "chat") b.SetupChat(); else if (b.FightPage) b.SetupTotalsOnPage(); else b.SetupTotalsAlone();
        var d = b.host.Runtime.Dispatcher;
        long worked = 0;
        if (kind == "chat") b.hub.ChatHandler!.OnChatUpdate += _ => worked++;
        else b.hub.BettingHandler!.OnMatchUpdateEvent += _ => worked++;
        GC.Collect();
        long heapBefore = GC.GetTotalMemory(true);
        long dropped0 = d.Dropped;
        bool stop = false;
        long sent = 0;
        var feeder = new Thread(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!Volatile.Read(ref stop))
            {
                long due = (long)(clock.Elapsed.TotalSeconds * perSecond);
                for (; sent < due; sent++)
                {
                    if (kind == "chat")
                        b.chat.Receive("output", $"[\"output\",{{\"displayName\":\"Flood\",\"message\":\"line {sent} of the flood, with some words\",\"AccountID\":\"acc-9\",\"EventID\":\"\",\"date\":\"2026-01-01T00:00:00\"}}]");
                    else
                        b.betting.Receive("total_player_bet", $"[\"total_player_bet\",{{\"message\":{{\"EventMatchID\":\"m{sent % 100 + 1}\",\"AccountID\":\"acc-9\",\"Coins\":\"1\",\"totals\":[],\"matchTotals\":[{{\"rooster\":\"1\",\"total\":{sent}}},{{\"rooster\":\"2\",\"total\":1}}]}}}}]");
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        var frames = new List<double>();
        long peakHeap = 0, peakPending = 0;
        var run = System.Diagnostics.Stopwatch.StartNew();
        var frame = new System.Diagnostics.Stopwatch();
        feeder.Start();
        while (run.Elapsed.TotalSeconds < seconds)
        {
            double next = (frames.Count + 1) / 60.0;
            frame.Restart();
            b.host.Clock.Advance(1 / 60.0);
            b.host.Runtime.Tick();
            frames.Add(frame.Elapsed.TotalMilliseconds);
            peakPending = Math.Max(peakPending, d.Pending);
            if (frames.Count % 30 == 0) peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            double wait = next - run.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        Volatile.Write(ref stop, true);
        feeder.Join();
        double elapsed = run.Elapsed.TotalSeconds;
        frames.Sort();
        double P(double q) => frames[Math.Min(frames.Count - 1, (int)(q * frames.Count))];
        Console.WriteLine($"{kind} at {perSecond:n0}/s for {elapsed:0.0} s: {frames.Count} frames ({frames.Count / elapsed:0.0} fps), " +
            $"frame work p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {frames[^1]:0.00} ms, over 16.7 ms: {frames.Count(f => f > 1000 / 60.0)}; " +
            $"sent {sent:n0}, worked {worked:n0}, dropped as superseded {d.Dropped - dropped0:n0}, queue peak {peakPending:n0}; " +
            $"managed heap {heapBefore / 1048576.0:0.0} MB before, peak {peakHeap / 1048576.0:0.0} MB; working set {Environment.WorkingSet / 1048576.0:0} MB");
        b.Cleanup();
        return 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        hub.CloseHandlers();
        host.Dispose();
    }
}
