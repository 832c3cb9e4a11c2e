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
    /// Steps frames until the condition holds or <paramref name="timeoutSeconds"/> of wall time pass, for work that
    /// completes on other threads (network) as well as on game time. On the manual clock a frame follows the last at
    /// once while nothing on another thread is awaited, so a wait on game time (a fight, a poll's interval, a retry's
    /// cadence) costs only the frames' own work; while a reply is awaited (see <see cref="Dispatcher.IsAwaitingReply"/>)
    /// each frame waits for the dispatcher's queue up to <see cref="ReplyWait"/> first, so game time cannot run past
    /// the reply and a reply that lands is taken at once.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double timeoutSeconds = 10, double? dt = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var dispatcher = Runtime.Dispatcher;
        double start = manual?.Now ?? 0;
        while (watch.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (condition()) return true;
            Step(dt);
            // On the real clock a frame without work would only spin: it waits for work as a frame's pace.
            bool wait = manual == null || dispatcher.IsAwaitingReply
                || (MaxClockSpeed is double speed && manual.Now - start > speed * watch.Elapsed.TotalSeconds);
            if (wait) dispatcher.WaitForPost(ReplyWait);
        }
        return condition();
    }

    /// <summary>
    /// At most this many seconds of the manual clock per second of wall time in <see cref="PumpUntil"/>; null (the
    /// default) lets the clock run as fast as the frames do. A test whose server keeps its own clock (a match that
    /// starts in two seconds, a fight the server runs for thirty) sets it, so that the game's polls and deadlines
    /// keep step with what the server does meanwhile.
    /// </summary>
    public double? MaxClockSpeed { get; set; }

    /// <summary>How long a frame of <see cref="PumpUntil"/> waits for a reply from another thread before it moves on.</summary>
    public TimeSpan ReplyWait { get; set; } = TimeSpan.FromMilliseconds(2);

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
