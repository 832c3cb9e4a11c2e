using System.Diagnostics;

namespace Bench;

/// <summary>
/// How the fight browser scales with its matches: the time to build the whole list (hour groups, page after page)
/// and the headless frame with live totals while it scrolls end to end and back, and at rest. One process per size
/// (`dotnet run -c Release --project bench/Bench -- --browser-scale 2000`), so sizes do not warm each other.
/// </summary>
public static class BrowserScale
{
    public static int Run(int cards, int frames = 600)
    {
        var page = FightPage.Open(cards, hourGroups: true, out double build);
        var sv = page.View.sv_Cards!;
        for (int i = 0; i < 120; i++) page.Frame();
        var times = FightPage.ScrollFrames(sv, frames, page.Frame);
        var clock = new Stopwatch();
        // At rest, scrolled halfway, with the live totals still coming.
        sv.Value = 0.5f;
        for (int i = 0; i < 60; i++) page.Frame();
        var still = new double[frames / 2];
        for (int i = 0; i < still.Length; i++) { clock.Restart(); page.Frame(); still[i] = clock.Elapsed.TotalMilliseconds; }
        Array.Sort(still);
        long mem = GC.GetTotalMemory(true);
        Console.WriteLine($"cards {page.View.cards.Count} of {cards}: build {build:F3} s, frame median {times[frames / 2]:F3} ms, " +
            $"p90 {times[frames * 9 / 10]:F3} ms, max {times[^1]:F3} ms; at rest median {still[still.Length / 2]:F3} ms; managed {mem / 1048576.0:F1} MiB");
        page.Host.Dispose();
        return 0;
    }
}
