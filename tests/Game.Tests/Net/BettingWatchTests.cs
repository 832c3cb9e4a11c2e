using Engine;

namespace Game.Tests.Net;

/// <summary>The arena watchdog's count, frame by frame: when it tells the player, and that it tells them once.</summary>
public sealed class BettingWatchTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Frames as letters, c connected and d down; the last letter repeats to the end of the run.</summary>
    [Theory]
    // Down from the start: the first check is at 1 s, the threshold 5 s of down frames later.
    [InlineData(1f, 5f, "d", 11)]
    // Connected checks keep both counts at 0; the count starts with the first check that finds it down.
    [InlineData(1f, 5f, "ccccd", 15)]
    // A blip that ends before the threshold is forgotten: the next loss counts from 0 again.
    [InlineData(1f, 5f, "ddddddcd", 18)]
    // A threshold shorter than the check interval is met on the first check.
    [InlineData(2f, 0.5f, "d", 4)]
    // Connected all along: never.
    [InlineData(1f, 5f, "c", -1)]
    public void The_watch_trips_once_when_the_down_time_reaches_the_threshold(float frequency, float threshold, string frames, int trippedAt)
    {
        var watch = new GameObject("Watchdog").AddComponent(new BettingSocketChecker { Frequency = frequency, DisconnectionThreshold = threshold });
        var trips = new List<int>();
        for (int frame = 1; frame <= 60; frame++)
        {
            bool connected = frames[Math.Min(frame, frames.Length) - 1] == 'c';
            if (ConnectionSupervisor.StepWatch((BettingSocketChecker)watch, 0.5f, connected)) trips.Add(frame);
        }
        Assert.Equal(trippedAt < 0 ? [] : new[] { trippedAt }, trips);
        Assert.Equal(trippedAt < 0, ((BettingSocketChecker)watch).enableTimer);
    }
}
