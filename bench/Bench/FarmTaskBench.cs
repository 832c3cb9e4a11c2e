using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;
using Talonvale.Farm;

namespace Bench;

/// <summary>
/// One headless frame of the farm with its per-second timers running on the farm's task runner (every building's
/// points, boosts, cooldowns, charge and feed are such tasks), against the same frame with none.
/// </summary>
[MemoryDiagnoser]
public class FarmTaskBench
{
    [Params(0, 1_000)]
    public int Tasks;

    HeadlessHost host = null!;
    int ticks;

    IEnumerator EverySecond()
    {
        while (true)
        {
            ticks++;
            yield return new WaitForSeconds(1);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        for (int i = 0; i < Tasks; i++) StaticTaskRunner.Start(EverySecond());
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        StaticTaskRunner.StopAll();
        host.Dispose();
    }

    /// <summary>A frame at 60 a second: each task ticks about once in sixty of them.</summary>
    [Benchmark]
    public void Frame() => host.Step(1.0 / 60);
}
