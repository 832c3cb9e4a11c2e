namespace Engine;

/// <summary>
/// Runs the engine without a window or any Raylib call. Tests step frames with its manual clock;
/// the client's --headless mode runs it against the real clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly string? ownedDataDir;
    readonly ManualClock? manual;

    /// <param name="dataDir">data folder; null makes a fresh temporary one that is deleted on dispose</param>
    /// <param name="realClock">run against the real clock instead of the manual one</param>
    public HeadlessHost(string? dataDir = null, string? assetsDir = null, string? configFile = null, bool realClock = false, bool logToFile = false)
    {
        if (dataDir == null)
        {
            ownedDataDir = Path.Combine(Path.GetTempPath(), "talonvale-test-" + Guid.NewGuid().ToString("N")[..12]);
            dataDir = ownedDataDir;
        }
        IClock clock = realClock ? new RealClock() : (manual = new ManualClock());
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = clock, DataDir = dataDir, AssetsDir = assetsDir, ConfigFile = configFile, LogToFile = logToFile,
        });
    }

    public Runtime Runtime { get; }
    public SceneSystem Scenes => Runtime.Scenes;
    public InputState Input => Runtime.Input;
    public string DataPath => Runtime.Folders.DataPath;

    /// <summary>Seconds the manual clock moves per frame when a call does not say.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    public ManualClock Clock => manual ?? throw new InvalidOperationException("this host runs on the real clock");

    /// <summary>One frame, after moving the clock by <paramref name="dt"/> seconds.</summary>
    public void Step(double? dt = null)
    {
        manual?.Advance(dt ?? FrameTime);
        Runtime.Tick();
    }

    public void Frames(int count, double? dt = null)
    {
        for (int i = 0; i < count; i++) Step(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(double seconds, double? dt = null)
    {
        double step = dt ?? FrameTime;
        int n = (int)Math.Ceiling(seconds / step - 1e-9);
        Frames(n, step);
    }

    /// <summary>Steps frames until the condition holds or <paramref name="maxSeconds"/> of clock time pass.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30, double? dt = null)
    {
        double step = dt ?? FrameTime;
        for (double t = 0; t <= maxSeconds; t += step)
        {
            if (condition()) return true;
            Step(step);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames while real time passes, for work that completes on other threads (network);
    /// stops when the condition holds or after <paramref name="timeoutSeconds"/> of wall time.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double timeoutSeconds = 10, double? dt = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (condition()) return true;
            Step(dt);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Loads a scene and runs one frame so its objects have started.</summary>
    public void LoadScene(string name)
    {
        Scenes.LoadScene(name);
        Step();
    }

    public void Dispose()
    {
        try { Runtime.Shutdown(); }
        finally
        {
            Runtime.Dispose();
            if (ownedDataDir != null)
            {
                try { Directory.Delete(ownedDataDir, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }
}
