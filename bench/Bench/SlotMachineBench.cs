using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Render2D;
using Talonvale.Farm;

namespace Bench;

/// <summary>
/// The ball-drop show with 200 balls over a full farm map: headless under BenchmarkDotNet, and drawn at 1280 x 720 by
/// <see cref="RunWindowed"/> (`dotnet run -c Release --project bench/Bench -- --slot-machine-frames 1200` under a
/// display), where the show is started again as soon as it ends and only the frames with balls on the board are timed.
/// </summary>
[MemoryDiagnoser]
public class SlotMachineBench
{
    /// <summary>The counts of one show: 200 balls over the six buckets.</summary>
    public static readonly int[] Counts = [100, 30, 25, 20, 15, 10];

    HeadlessHost host = null!;
    FarmSlotMachine machine = null!;

    /// <summary>
    /// Headless, one show's first three seconds at 60 frames a second: the second's wait, the launch of 200 balls, and
    /// two seconds of them falling through the pegs and piling into the baskets; then the end.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        host.Scenes.Register("SlotMachineBench", scene => FarmSlotMachine.Build(FarmMapGallery.Build(scene)));
        host.LoadScene("SlotMachineBench");
        if (!host.RunUntil(() => FarmComponentManager.Instance is { } c && FarmMapGallery.Ready(c), 10))
            throw new InvalidOperationException("the farm map did not build");
        machine = FarmComponentManager.Instance!.slotMachine!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ThreeSecondsOf200Balls()
    {
        machine.Initialize(Counts, () => { });
        host.RunFor(3, 1.0 / 60);
        if (machine.ballParent.ChildCount < Counts.Sum() / 2) throw new InvalidOperationException("the balls left too soon");
        machine.Exit();
        host.Step(1.0 / 60);
    }

    public static int RunWindowed(int frames)
    {
        if (!WindowHost.CheckDisplay(out string reason)) { Console.Error.WriteLine(reason); return 3; }
        Log.ToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "talonvale-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataDir = dir, LogToFile = false });
        runtime.Scenes.Register("SlotMachineBench", scene =>
        {
            var c = FarmMapGallery.Build(scene);
            FarmSlotMachine.Build(c);
            new GameObject("Probe").AddComponent<Probe>().target = frames;
        });
        runtime.Scenes.LoadScene("SlotMachineBench");
        var host = new WindowHost(runtime, "Talonvale bench") { TargetFps = 0, IdleFps = 0 };
        int code = host.Run(frames * 4 + 600);
        var probe = runtime.FindObjectOfType<Probe>(true)!;
        double seconds = probe.Watch.Elapsed.TotalSeconds;
        Console.WriteLine($"ball-drop show, 200 balls, over the full farm map, 1280x720: {probe.Counted} frames with balls in {seconds:0.00} s = " +
            $"{probe.Counted / Math.Max(1e-9, seconds):0.0} fps ({1000 * seconds / Math.Max(1, probe.Counted):0.00} ms per frame), " +
            $"{probe.BallFrames / Math.Max(1.0, probe.Counted):0} balls on average, {probe.Shows} shows, worst frame {probe.Worst * 1000:0.0} ms");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return code;
    }

    /// <summary>Starts the show once the map stands, and again whenever it ends; times the frames that hold balls.</summary>
    sealed class Probe : Component
    {
        public int target, Counted, Shows;
        public long BallFrames;
        public double Worst;
        public readonly Stopwatch Watch = new();
        readonly Stopwatch frame = new();
        int settle;

        protected override void Update()
        {
            var c = FarmComponentManager.Instance;
            if (c == null || !FarmMapGallery.Ready(c) || c.slotMachine is not { } machine) return;
            if (++settle < 60) return;
            if (!machine.IsShowing)
            {
                Shows++;
                machine.Initialize(Counts, () => { });
                return;
            }
            int balls = machine.ballParent.ChildCount;
            if (balls == 0) { Watch.Stop(); frame.Reset(); return; }
            if (frame.IsRunning)
            {
                Worst = Math.Max(Worst, frame.Elapsed.TotalSeconds);
                Counted++;
                BallFrames += balls;
            }
            frame.Restart();
            Watch.Start();
            if (Counted >= target) Runtime.Current.Quit();
        }
    }
}
