using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Render3D;
using Talonvale.CinematicDirector;

namespace Bench;

/// <summary>
/// One frame of the fight cinematic: the "FightTest" scene playing its fixture fights back to back (pit, both roosters,
/// rounds, behaviours, path moves, effects, cameras and HUD), the start pressed as soon as the pre-match panel is up.
/// The update half runs headless under BenchmarkDotNet; the drawn frame needs a window and is timed by
/// <see cref="RunWindowed"/> (`dotnet run -c Release --project bench/Bench -- --fight-frames 1200` under a display).
/// </summary>
[MemoryDiagnoser]
public class FightFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        Load(host.Runtime);
        for (int i = 0; i < 600; i++) host.Step();   // into the fight
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void UpdateFrame() => host.Step();

    static void Load(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime.Scenes);
        FightScene.Fixture = "knockout";
        runtime.Scenes.LoadScene(FightScene.TestName);
        new GameObject("FightProbe").AddComponent<FightProbe>();
        EngineObject.DontDestroyOnLoad(runtime.Find("FightProbe")!);
    }

    public static int RunWindowed(int frames)
    {
        if (!WindowHost.CheckDisplay(out string reason)) { Console.Error.WriteLine(reason); return 3; }
        Log.ToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "talonvale-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataDir = dir, LogToFile = false });
        Load(runtime);
        var host = new WindowHost(runtime, "Talonvale bench") { TargetFps = 0 };
        int code = host.Run(frames);
        var probe = runtime.FindObjectOfType<FightProbe>(true)!;
        double seconds = probe.Watch.Elapsed.TotalSeconds;
        Console.WriteLine($"fight cinematic, 1280x720: {probe.Counted} frames in {seconds:0.00} s = {probe.Counted / seconds:0.0} fps " +
            $"({1000 * seconds / probe.Counted:0.00} ms per frame, worst {probe.Worst * 1000:0.0} ms), up to {probe.MaxDrawCalls} draw calls; " +
            $"frame rate median {probe.FpsAt(0.5):0.0} fps, p10 {probe.FpsAt(0.1):0.0} fps (the rate nine frames in ten reach)");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return code;
    }

    /// <summary>Presses the start when the pre-match panel shows and times the frames of the fight itself.</summary>
    sealed class FightProbe : Component
    {
        public int Counted, MaxDrawCalls;
        public double Worst;
        public readonly Stopwatch Watch = new();
        readonly List<double> frameSeconds = new();

        /// <summary>The frame rate at the given share of frames from the slowest: 0.1 is the rate all but the slowest tenth reach.</summary>
        public double FpsAt(double share)
        {
            if (frameSeconds.Count == 0) return 0;
            var sorted = frameSeconds.OrderByDescending(s => s).ToList();
            return 1 / sorted[Math.Clamp((int)(share * sorted.Count), 0, sorted.Count - 1)];
        }
        double last;

        protected override void Update()
        {
            var m = CinematicDirector_Manager.Instance;
            if (m?.ui?.PreMatchGO is { ActiveSelf: true }) m.ui.ClosePrefight();
            bool fighting = m is { matchStarted: true, matchFinish: false };
            if (!fighting) { if (Watch.IsRunning) Watch.Stop(); return; }
            if (!Watch.IsRunning) { Watch.Start(); last = Watch.Elapsed.TotalSeconds; return; }
            double now = Watch.Elapsed.TotalSeconds;
            Worst = Math.Max(Worst, now - last);
            frameSeconds.Add(now - last);
            last = now;
            Counted++;
            MaxDrawCalls = Math.Max(MaxDrawCalls, World3D.Current.LastDrawCalls);
        }
    }
}
