/*
 * Drives the PlaySFX component on a headless host and reads AudioSystem's played list to learn
 * which clips sounded, at what volume and pitch, and when. The constructor resets the static
 * delayed-action hook, adds the component and steps once, so tests begin with it running.
 * Simulated time moves only when a test calls Step or RunFor, which lets the click block and the
 * hype sequence be checked against exact delays.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Audio;

public class PlaySFXTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly PlaySFX sfx;

    public PlaySFXTests()
    {
        Log.ToConsole = false;
        // The hook is static and outlives a test. Left set, it would send the next test's click
        // delay to an old recorder, and the block would not lift as host time passes.
        PlaySFX.DelayedActions = null;
        sfx = new GameObject("GameData").AddComponent<PlaySFX>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    static IReadOnlyList<PlayedSound> Played => AudioSystem.Current.Played;
    static string[] Names => Played.Select(p => p.Clip).ToArray();

    [Fact]
    public void ClickBlockLastsPointThreeSecondsFromTheClickThatPlayed()
    {
        // The clicks fall at 0, 0.1 and 0.35 s. The second is inside the 0.3 s block and is
        // dropped. The third plays only if the block counts from the first click; restarted by the
        // dropped one, it would run until 0.4 s.
        sfx.GeneralSFX();
        host.Step(0.1);
        sfx.GeneralSFX();
        host.Step(0.25);
        sfx.GeneralSFX();
        Assert.Equal(new[] { "GeneralClick", "GeneralClick" }, Names);
        Assert.Equal((0.7f, 0.7f), (Played[0].Volume, Played[0].Pitch));
    }

    [Fact]
    public void WidgetKitSoundsAreBoundWhileTheComponentIsEnabled()
    {
        Engine.UI.UISounds.PlayClick();
        Engine.UI.UISounds.PlayClose();
        Assert.Equal(new[] { "GeneralClick", "Close" }, Names);
        // Disabling must take both handlers off the static UISounds, or widgets would go on
        // calling a component that is switched off.
        sfx.Enabled = false;
        Assert.Null(Engine.UI.UISounds.Click);
        Assert.Null(Engine.UI.UISounds.Close);
    }

    [Fact]
    public void ReturningBlockSilencesClicks()
    {
        // With isReturning set the click is refused before generalTriggered is raised, so no click
        // block is left behind.
        sfx.isReturning = true;
        sfx.GeneralSFX();
        Assert.Empty(Played);
        Assert.False(sfx.generalTriggered);
    }

    /// <summary>
    /// Records each request without running it, so the test itself decides when the delay is over.
    /// </summary>
    sealed class Delays : IDelayedActions
    {
        public readonly List<(float, Action)> Calls = new();
        public void WaitForAction(float seconds, Action action) => Calls.Add((seconds, action));
    }

    [Fact]
    public void ClickBlockIsClearedThroughTheShellsDelayedActionWhenThereIsOne()
    {
        var delays = new Delays();
        PlaySFX.DelayedActions = delays;
        sfx.GeneralSFX();
        var (seconds, clear) = Assert.Single(delays.Calls);
        Assert.Equal(0.3f, seconds);
        Assert.True(sfx.generalTriggered);
        // Running the recorded action by hand is what lifts the block; no host time passes in this
        // test.
        clear();
        Assert.False(sfx.generalTriggered);
        PlaySFX.DelayedActions = null;
    }

    /// <summary>
    /// The rows sit on both sides of each border: 1 to 199 gives Pay0, 200 to 499 Pay1, and 500
    /// Pay2. Zero and negative amounts fall back to the general click.
    /// </summary>
    [Theory]
    [InlineData(199, "Pay0")]
    [InlineData(1, "Pay0")]
    [InlineData(200, "Pay1")]
    [InlineData(499, "Pay1")]
    [InlineData(500, "Pay2")]
    [InlineData(0, "GeneralClick")]
    [InlineData(-5, "GeneralClick")]
    public void PayCrownsPicksTheClipByAmount(int amount, string clip)
    {
        sfx.PayCrowns(amount);
        var p = Assert.Single(Played);
        Assert.Equal((clip, 0.7f, 0.7f), (p.Clip, p.Volume, p.Pitch));
    }

    /// <summary>
    /// The top tier borrows Pay2 from the paying set. An amount of 0 falls back to the general
    /// click, which keeps its own 0.7 volume and pitch instead of full level.
    /// </summary>
    [Theory]
    [InlineData(150, "Recieve0", 1f)]
    [InlineData(200, "Recieve1", 1f)]
    [InlineData(500, "Pay2", 1f)]
    [InlineData(0, "GeneralClick", 0.7f)]
    public void CollectCrownsPlaysAtFullVolumeAndPitch(int amount, string clip, float level)
    {
        sfx.CollectCrowns(amount);
        var p = Assert.Single(Played);
        Assert.Equal((clip, level, level), (p.Clip, p.Volume, p.Pitch));
    }

    [Fact]
    public void NamedSoundsPlayTheirClips()
    {
        sfx.CloseSFX(); sfx.SelectSFX(false); sfx.SelectSFX(true); sfx.WinResultSFX(); sfx.LossResultSFX();
        // The closing PlayClip(null) must add nothing: eleven calls leave ten names.
        sfx.DrawResultSFX(); sfx.AddCrown(); sfx.WrongInfoSFX(); sfx.MainButton(); sfx.Swiping(); sfx.PlayClip(null);
        Assert.Equal(new[] { "Close", "Selection", "Selection2", "WinResult", "LossResult", "DrawResult", "Add", "WrongInfo", "MainButton", "Swipe" }, Names);
    }

    [Fact]
    public void HypeBetAtPointEightIsBuildupTenTicksTwoFixedStepsApartThenTheEnd()
    {
        // Two fixed steps of 0.02 s make the 0.04 s tick spacing. The ticks start at 0.2 s, the
        // tenth falls at 0.56 and the end sound at 0.6, well inside the 1 s run. Frames of 0.005 s
        // are finer than a fixed step, so they do not blur the times.
        Time.FixedDeltaTime = 0.02;
        sfx.PlayHypeBet(0.8f);
        host.RunFor(1, 0.005);
        Assert.Equal("Buildup", Names[0]);
        Assert.Equal("EndSound", Names[^1]);
        var ticks = Played.Skip(1).SkipLast(1).ToList();
        Assert.Equal(10, ticks.Count);
        Assert.All(ticks, t => Assert.StartsWith("ValueProc", t.Clip));
        Assert.All(ticks, t => Assert.Equal((0.7f, 1f), (t.Volume, t.Pitch)));   // on the component's own source
        Assert.Equal(0.2, ticks[0].RealTime - Played[0].RealTime, 2);
        for (int i = 1; i < ticks.Count; i++) Assert.Equal(0.04, ticks[i].RealTime - ticks[i - 1].RealTime, 2);
        Assert.Equal(0.04, Played[^1].RealTime - ticks[^1].RealTime, 2);
        // The constructor adds only PlaySFX, so the audio source found here was supplied by the
        // component.
        Assert.NotNull(sfx.GetComponent<AudioSource>());
    }

    /// <summary>
    /// More growth gives more ticks, up to 20 from a fraction of 1. Values past either end stay in
    /// the outer tiers, and NaN, which compares false with every number, has to land in the lowest
    /// tier with 3.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 20)]
    [InlineData(1f, 20)]
    [InlineData(0.75f, 10)]
    [InlineData(0.5f, 7)]
    [InlineData(0.25f, 5)]
    [InlineData(0.1f, 3)]
    [InlineData(-2f, 3)]
    [InlineData(float.NaN, 3)]
    public void HypeTiersByPotGrowth(float fraction, int ticks)
    {
        Assert.Equal(ticks, PlaySFX.HypeTier(fraction, 0.02f).ticks);
        sfx.PlayHypeBet(fraction);
        host.RunFor(10, 0.01);
        Assert.Equal(ticks, Names.Count(n => n.StartsWith("ValueProc")));
    }

    [Fact]
    public void OverlappingHypeBetsAllPlay()
    {
        // The second bet starts 0.1 s after the first and must neither cancel nor merge with it:
        // two runs of 3 ticks give 6, with one end sound each.
        sfx.PlayHypeBet(0.1f);
        host.Step(0.1);
        sfx.PlayHypeBet(0.1f);
        host.RunFor(3, 0.01);
        Assert.Equal(2, Names.Count(n => n == "EndSound"));
        Assert.Equal(6, Names.Count(n => n.StartsWith("ValueProc")));
    }

    [Fact]
    public void MissingClipsPlayNothingAndNeverThrow()
    {
        // Both an empty array and null are tried, with amounts that would otherwise pick a clip.
        // The hype sequence still plays its buildup and end, since only its tick clips are gone.
        sfx.sound_Pay = [];
        sfx.sound_Recieve = null;
        sfx.ValueProc = null;
        sfx.PayCrowns(600);
        sfx.CollectCrowns(100);
        sfx.PlayHypeBet(1);
        host.RunFor(2);
        Assert.Equal(new[] { "Buildup", "EndSound" }, Names);
    }
}
