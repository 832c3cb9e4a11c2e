using System.Diagnostics;

namespace Engine;

/// <summary>Source of real (unscaled) seconds since the clock started.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class RealClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to; tests step frames with it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}

/// <summary>Frame time of the running engine. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public sealed class TimeState
{
    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public double DeltaTime { get; internal set; }
    public double UnscaledDeltaTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public double TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }
    double timeScale = 1;
    public double FixedDeltaTime { get; set; } = 0.02;
    internal double FixedAccumulator;
    public bool InFixedStep { get; internal set; }
}

/// <summary>Static view of the running engine's time, for game code.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.Time;
    public static double GameTime => S.GameTime;
    public static double RealTime => S.RealTime;
    public static float DeltaTime => (float)(S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime);
    public static float UnscaledDeltaTime => (float)S.UnscaledDeltaTime;
    public static long FrameCount => S.FrameCount;
    public static double TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static double FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
}
