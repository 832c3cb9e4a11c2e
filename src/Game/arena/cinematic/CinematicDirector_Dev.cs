using Engine;
using Essentials;

namespace Talonvale.CinematicDirector;

/// <summary>
/// Owner of the fight's time scale: writers set <see cref="timeScale"/>, and each frame a changed value becomes the
/// engine's time scale, with the fixed step at 0.02 game seconds times the scale. Also keeps the match log.
/// </summary>
public sealed class CinematicDirector_Dev : Component
{
    static RunInstance<CinematicDirector_Dev> instance;
    public static CinematicDirector_Dev? Instance => instance.Get();

    public float timeScale = 1f;
    float lastApplied = 1f;
    /// <summary>
    /// How many times faster than <see cref="timeScale"/> the fight runs: above 1 while a fight joined late catches
    /// up with the server. The writers of the time scale (slow motion, the cameras, the match end) leave it alone, so
    /// the fight keeps its shape, only faster.
    /// </summary>
    public float catchUp = 1f;
    float lastCatchUp = 1f;
    public const float BaseFixedStep = 0.02f;
    public readonly List<string> matchLog = new();

    protected override void Awake()
    {
        instance.Set(this);
        timeScale = lastApplied = (float)Time.TimeScale;
    }

    protected override void Start()
    {
        timeScale = lastApplied = (float)Time.TimeScale;
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    protected override void Update() => Apply();

    /// <summary>Applies a changed time scale now.</summary>
    public void Apply()
    {
        if (timeScale == lastApplied && catchUp == lastCatchUp) return;
        // Back to normal time from slow motion: the sound's pitch follows, whoever ended the slow motion.
        if (timeScale >= 1 && lastApplied < 1) CinematicDirector_Manager.Instance?.SetPitch(1);
        lastApplied = timeScale;
        lastCatchUp = catchUp;
        Time.TimeScale = timeScale * catchUp;
        // Catching up takes more fixed steps a frame rather than longer ones, so what they move moves as it would.
        Time.FixedDeltaTime = timeScale * BaseFixedStep;
    }

    /// <summary>Runs the fight <paramref name="factor"/> times faster than it wants (1: as it wants), from now.</summary>
    public static void SetCatchUp(float factor)
    {
        if (Instance is not { } dev || !dev.GameObject.IsAlive()) return;
        dev.catchUp = factor > 0 ? factor : 1;
        dev.Apply();
    }

    public static float CurrentCatchUp => Instance?.catchUp ?? 1f;

    public void AdjustTimeScale(float newTimeScale) => timeScale = newTimeScale;

    /// <summary>Sets the fight's time scale when a fight scene is up (the value also lands on the engine at once).</summary>
    public static void SetTimeScale(float value, bool applyNow = false)
    {
        if (Instance is not { } dev || !dev.GameObject.IsAlive()) { Time.TimeScale = value; Time.FixedDeltaTime = value * BaseFixedStep; return; }
        dev.timeScale = value;
        if (applyNow) dev.Apply();
    }

    public static float CurrentTimeScale => Instance?.timeScale ?? (float)Time.TimeScale;

    public static void AddLog(string line)
    {
        Instance?.matchLog.Add(line);
        VORNDebug.GetInstance()?.NormalLog(line);
    }
}
