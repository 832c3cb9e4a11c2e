using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame of a signed-in player's main menu at rest, at 60 frames a second: every module's update, the
/// server clock label, the menu's tickers and layout. The baseline against which a rearrangement of the menu's code
/// must not cost more.
/// </summary>
[MemoryDiagnoser]
public class MainMenuFrameBenchmark
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = FightPage.MainMenuHost();
        host.RunFor(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameAtRest() => host.Step(1.0 / FightPage.FramesPerSecond);
}
