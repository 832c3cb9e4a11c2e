/*
 * Checks how an AudioMixer moves between snapshots and how group volumes combine, by stepping a
 * headless host for known times and reading the volumes. The constructor prepares two groups and
 * three snapshots for each test, and Dispose closes the host after it. Groups have to be added
 * before a snapshot that names them, since an unknown name is refused with an exception.
 */
using Engine;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class MixerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly AudioMixer mixer = new("Music");
    readonly AudioMixerGroup drums, lead;

    public MixerTests()
    {
        Log.ToConsole = false;
        drums = mixer.AddGroup("Drums");
        lead = mixer.AddGroup("Lead");
        mixer.AddSnapshot("Quiet", new Dictionary<string, float> { ["Drums"] = 0f, ["Lead"] = 0.2f });
        mixer.AddSnapshot("Loud", new Dictionary<string, float> { ["Drums"] = 1f, ["Lead"] = 1f });
        mixer.AddSnapshot("Half", new Dictionary<string, float> { ["Master"] = 0.5f });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TransitionMovesLinearlyOverItsTimeAndEndsExactly()
    {
        // A time of 0 applies the snapshot inside the call; no host step is needed.
        mixer.TransitionTo("Quiet", 0);
        Assert.Equal((0f, 0.2f), (drums.Volume, lead.Volume));

        Assert.True(mixer.TransitionTo("Loud", 2));
        Assert.Equal("Loud", mixer.CurrentSnapshotName);   // named at once, reached over time
        // A quarter of the 2 s has passed: drums 0 + 0.25 × 1 = 0.25, lead 0.2 + 0.25 × 0.8 = 0.4.
        host.Step(0.5);
        Assert.Equal(0.25f, drums.Volume, 4);
        Assert.Equal(0.4f, lead.Volume, 4);
        host.Step(0.5);
        Assert.Equal(0.5f, drums.Volume, 4);
        Assert.True(mixer.InTransition);
        // This makes 2.5 s in all. The surplus must not carry the volumes past their targets.
        host.Step(1.5);
        Assert.Equal((1f, 1f), (drums.Volume, lead.Volume));
        Assert.False(mixer.InTransition);
    }

    [Fact]
    public void NewTransitionStartsFromWhereTheLastOneGot()
    {
        mixer.TransitionTo("Loud", 0);
        mixer.TransitionTo("Quiet", 1);
        host.Step(0.5);
        Assert.Equal(0.5f, drums.Volume, 4);
        mixer.TransitionTo("Loud", 1);
        // Half of the way from 0.5 to 1 is 0.75; a start from the "Quiet" level of 0 would give
        // only 0.5.
        host.Step(0.5);
        Assert.Equal(0.75f, drums.Volume, 4);
    }

    [Fact]
    public void UnknownSnapshotChangesNothing()
    {
        mixer.TransitionTo("Quiet", 0);
        Assert.False(mixer.TransitionTo("Nope", 1));
        Assert.Equal("Quiet", mixer.CurrentSnapshotName);
        // The step gives a transition that was started in spite of the refusal time to show.
        host.Step(1);
        Assert.Equal(0f, drums.Volume);
    }

    /// <summary>
    /// With the time scale at 0, the unscaled mixer still gets through half of its 1 s fade, while
    /// the normal one does not move.
    /// </summary>
    [Theory]
    [InlineData(AudioMixerUpdateMode.UnscaledTime, 0.5f)]
    [InlineData(AudioMixerUpdateMode.Normal, 0f)]
    public void UnscaledMixerIgnoresTheTimeScale(AudioMixerUpdateMode mode, float expected)
    {
        mixer.UpdateMode = mode;
        mixer.TransitionTo("Quiet", 0);
        Time.TimeScale = 0;
        mixer.TransitionTo("Loud", 1);
        host.Step(0.5);
        Assert.Equal(expected, drums.Volume, 4);
        Time.TimeScale = 1;
    }

    [Fact]
    public void GroupsPassOnTheirParentsVolume()
    {
        var sub = mixer.AddGroup("Sub", drums);
        mixer.TransitionTo("Loud", 0);
        mixer.TransitionTo("Half", 0);   // snapshot names only the master; the rest go to full
        Assert.Equal(1f, drums.Volume);
        Assert.Equal(0.5f, drums.EffectiveVolume);
        drums.Volume = 0.5f;
        // Volume is the group's own setting; EffectiveVolume multiplies it by those of its
        // parents: 1 for the group, 0.5 for drums and 0.5 for the master make 0.25.
        Assert.Equal(0.25f, sub.EffectiveVolume);
    }

    [Fact]
    public void SnapshotNamingAMissingGroupIsRefused()
        => Assert.Throws<ArgumentException>(() => mixer.AddSnapshot("Bad", new Dictionary<string, float> { ["Nope"] = 1 }));
}
