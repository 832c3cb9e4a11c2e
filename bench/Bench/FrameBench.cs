/*
 * Fills a headless host with spinning objects once, then steps it one frame per invocation, so
 * building the objects stays out of the measured time.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One headless frame over many objects that each carry one updating component.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    [Params(10_000)]
    public int Objects;

    HeadlessHost host = null!;

    sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += 90f * Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        for (int i = 0; i < Objects; i++) new GameObject("o" + i).AddComponent<Spinner>();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Time and allocations of the step are divided by this constant to give a cost per object, so
    /// it must equal the Objects parameter.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public void FramePerObject() => host.Step();
}
