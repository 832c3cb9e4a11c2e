using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Render2D;
using Talonvale.Farm;

namespace Bench;

/// <summary>
/// One frame of the farm map with a full farm (every kind at its most, every badge showing): headless under
/// BenchmarkDotNet, while the camera pans a little each frame; drawn at 1280 x 720 by <see cref="RunWindowed"/>
/// (`dotnet run -c Release --project bench/Bench -- --farm-frames 1200` under a display), which pans and zooms the
/// camera across the map as a player would.
/// </summary>
[MemoryDiagnoser]
public class FarmMapBench
{
    HeadlessHost host = null!;
    FarmCamera cam = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        host.Scenes.Register("FarmMapBench", scene => FarmMapGallery.Build(scene));
        host.LoadScene("FarmMapBench");
        if (!host.RunUntil(() => FarmComponentManager.Instance is { } c && FarmMapGallery.Ready(c), 10))
            throw new InvalidOperationException("the farm map did not build");
        cam = FarmCamera.Main!;
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        frame++;
        cam.Position = new Vector3(MathF.Sin(frame * 0.01f) * 4, MathF.Cos(frame * 0.013f) * 2, -10);
        host.Step(1.0 / 60);
    }

    /// <summary>Opens the window, draws <paramref name="frames"/> frames uncapped while the camera moves, and prints the rate.</summary>
    public static int RunWindowed(int frames)
    {
        if (!WindowHost.CheckDisplay(out string reason)) { Console.Error.WriteLine(reason); return 3; }
        Log.ToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "talonvale-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataDir = dir, LogToFile = false });
        runtime.Scenes.Register("FarmMapBench", scene =>
        {
            FarmMapGallery.Build(scene);
            new GameObject("Probe").AddComponent<Probe>();
        });
        runtime.Scenes.LoadScene("FarmMapBench");
        var host = new WindowHost(runtime, "Talonvale bench") { TargetFps = 0, IdleFps = 0 };
        int code = host.Run(frames);
        var probe = runtime.FindObjectOfType<Probe>(true)!;
        double seconds = probe.Watch.Elapsed.TotalSeconds;
        Console.WriteLine($"farm map, full farm, 1280x720: {probe.Counted} frames in {seconds:0.00} s = {probe.Counted / seconds:0.0} fps " +
            $"({1000 * seconds / Math.Max(1, probe.Counted):0.00} ms per frame), {World2D.For(runtime).SortedSprites.Count} sprites");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return code;
    }

    /// <summary>Times the frames once the buildings stand, and moves the camera: a slow pan, and the zoom in and out.</summary>
    sealed class Probe : Component
    {
        public int Counted, seen;
        public readonly Stopwatch Watch = new();

        protected override void Update()
        {
            var cam = FarmCamera.Main;
            var c = FarmComponentManager.Instance;
            if (cam == null || c == null || !FarmMapGallery.Ready(c)) return;
            seen++;
            if (seen == 60) Watch.Restart();
            else if (seen > 60) Counted++;
            cam.Position = new Vector3(MathF.Sin(seen * 0.01f) * 6, MathF.Cos(seen * 0.013f) * 3, -10);
            cam.Size = 7 + 4 * MathF.Sin(seen * 0.005f);
        }
    }
}
