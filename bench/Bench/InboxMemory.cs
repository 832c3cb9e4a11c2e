using System.Diagnostics;
using Engine;
using VORNClassification;

namespace Bench;

/// <summary>
/// What an inbox of N messages costs the main menu: managed memory with its messages only, with the page open and all
/// its rows built, and once the page is left; and the headless frame while the open page scrolls end to end.
/// `dotnet run -c Release --project bench/Bench -- --inbox-memory 3000`
/// </summary>
public static class InboxMemory
{
    public static int Run(int messages)
    {
        using var host = FightPage.MainMenuHost();
        var data = GameData.Instance!;
        long Managed() { host.Step(); host.Step(); return GC.GetTotalMemory(forceFullCollection: true); }

        long empty = Managed();
        data.PlayerInbox = Enumerable.Range(0, messages).Select(i => new InboxMessage(new InboxResponse
        {
            Id = $"msg-{i:D5}", SenderName = "Talonvale", Icon = "Gift", Type = i % 2 == 0 ? "System" : "Reward",
            Title = $"Reward for fight {i}", Body = "Your winnings from the fight tracker.", CreatedDate = "2026-05-01 10:00:00",
            ExpirationDate = "", Details = i % 3 == 0 ? [new ItemDetail("GC500", 1), new ItemDetail("TB01", 2)] : [],
        })).ToList();
        var inbox = InboxElement.Inbox!;
        inbox.controller!.InitializePlayerInbox();
        long held = Managed();

        inbox.controller.OpenInbox();
        int shown = data.PlayerInbox.Count(m => m.iSender == inbox.model!.cState);
        host.RunFor(shown * InboxMsgInfo.Duration + 1, 1.0 / 60);
        long open = Managed();

        const int frames = 600;
        var times = FightPage.ScrollFrames(inbox.view!.InboxSV!, frames, () => host.Step(1.0 / 60));
        var clock = new Stopwatch();
        var still = new double[120];
        for (int i = 0; i < still.Length; i++) { clock.Restart(); host.Step(1.0 / 60); still[i] = clock.Elapsed.TotalMilliseconds; }
        Array.Sort(still);

        PageElement.Page!.controller!.MainMenu();
        long left = Managed();
        static string MiB(long b) => (b / 1048576.0).ToString("F2");
        Console.WriteLine($"inbox {messages} messages ({inbox.view.go_InboxMessageSummary.Count} rows left, {shown} shown): " +
            $"messages {MiB(held - empty)} MiB, page open +{MiB(open - held)} MiB, page left +{MiB(left - held)} MiB over the messages " +
            $"({MiB(left - empty)} MiB in all); scrolling frame median {times[frames / 2]:F3} ms, p90 {times[frames * 9 / 10]:F3} ms; still frame median {still[60]:F3} ms");
        return 0;
    }
}
