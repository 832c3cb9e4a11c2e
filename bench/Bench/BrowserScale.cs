using System.Diagnostics;

namespace Bench;

/// <summary>
/// How the fight browser scales with its matches: the time to build the whole list (hour groups, page after page)
/// and the headless frame with live totals while it scrolls end to end and back. One process per size
/// (`dotnet run -c Release --project bench/Bench -- --browser-scale 2000`), so sizes do not warm each other.
/// </summary>
public static class BrowserScale
{
    public static int Run(int cards, int frames = 600)
    {
        var page = FightPage.Open(cards, hourGroups: true, out double build);
        var sv = page.View.sv_Cards!;
        for (int i = 0; i < 120; i++) page.Frame();
        var times = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // End to end and back over the run, as a player flicking through the list.
            float t = (float)i / frames * 2;
            sv.Value = t <= 1 ? t : 2 - t;
            clock.Restart();
            page.Frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        long mem = GC.GetTotalMemory(true);
        Console.WriteLine($"cards {page.View.cards.Count} of {cards}: build {build:F3} s, frame median {times[frames / 2]:F3} ms, " +
            $"p90 {times[frames * 9 / 10]:F3} ms, max {times[^1]:F3} ms, managed {mem / 1048576.0:F1} MiB");
        page.Host.Dispose();
        return 0;
    }
}
