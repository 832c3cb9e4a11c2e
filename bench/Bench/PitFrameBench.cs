using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Render3D;
using Talonvale.CinematicDirector;

namespace Bench;

/// <summary>
/// One frame of the pit with two animated roosters, seen from the fight cameras' distance. The update half runs
/// headless under BenchmarkDotNet; the drawn frame needs a window and is timed by <see cref="RunWindowed"/>
/// (`dotnet run -c Release --project bench/Bench -- --pit-frames 600` under a display; add `--scene NAME` to time
/// any registered scene of the game, such as the fight, the same way).
/// </summary>
[MemoryDiagnoser]
public class PitFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        Build(host.Runtime);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Scene update of the fight world: both animators cross-fading between states, blend floats damped.</summary>
    [Benchmark]
    public void UpdateFrame() => host.Step();

    /// <summary>The scene the benchmark draws: the gallery's pit and roosters seen by a fight-distance camera.</summary>
    public static void Build(Runtime runtime)
    {
        runtime.Scenes.Register("PitBench", scene =>
        {
            RoosterGalleryScene.Build(scene);
            var cam = new GameObject("BenchCamera").AddComponent<Camera3D>();
            cam.FieldOfView = 40;
            cam.Priority = 10;
            cam.Transform.Position = new Vector3(4.2f, 2.2f, 4.6f);
            cam.LookAt(new Vector3(0, 0.3f, 0));
            new GameObject("FrameProbe").AddComponent<FrameProbe>().CycleStates = true;
        });
        runtime.Scenes.LoadScene("PitBench");
    }

    /// <summary>Opens the window, draws <paramref name="frames"/> frames uncapped and prints the frame rate.</summary>
    public static int RunWindowed(int frames, string? scene = null)
    {
        if (!WindowHost.CheckDisplay(out string reason)) { Console.Error.WriteLine(reason); return 3; }
        Log.ToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "talonvale-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataDir = dir, LogToFile = false });
        if (scene == null) Build(runtime);
        else
        {
            GameScenes.RegisterAll(runtime.Scenes);
            if (!runtime.Scenes.CanLoad(scene)) { Console.Error.WriteLine($"unknown scene '{scene}'"); return 2; }
            EngineObject.DontDestroyOnLoad(new GameObject("FrameProbe").AddComponent<FrameProbe>());
            runtime.Scenes.LoadScene(scene);
        }
        FrameProbe.Warmup = Math.Min(60, frames / 5);
        var host = new WindowHost(runtime, "Talonvale bench") { TargetFps = 0 };
        int code = host.Run(frames);
        var probe = runtime.FindObjectOfType<FrameProbe>(true)!;
        var world = World3D.For(runtime);
        double seconds = probe.Watch.Elapsed.TotalSeconds;
        int counted = probe.Counted;
        Console.WriteLine($"{scene ?? "pit + two roosters"}, 1280x720: {counted} frames in {seconds:0.00} s = {counted / seconds:0.0} fps ({1000 * seconds / counted:0.00} ms per frame), {world.LastDrawCalls} draw calls");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return code;
    }

    sealed class FrameProbe : Component
    {
        public static int Warmup = 60;
        public int Counted, seen;
        public bool CycleStates;
        public readonly Stopwatch Watch = new();
        static readonly string[] Cycle = { "Approach_WalkBlendLook", "Attack_Jump", "PreAnim_Stare2", "Body_Hit01", "Attack_JumpKick", "Land_Stand" };

        protected override void Update()
        {
            seen++;
            if (seen == Warmup) Watch.Restart();
            else if (seen > Warmup) Counted++;
            if (CycleStates && seen % 45 == 0)
                foreach (var a in Runtime.FindAll<Animator>())
                    a.CrossFadeInFixedTime(Cycle[seen / 45 % Cycle.Length], 0.15f);
        }
    }
}
