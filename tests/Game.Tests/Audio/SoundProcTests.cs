/*
 * Checks that the play methods of SoundProc send one AudioLibrary clip each to the attached
 * AudioSource at a set volume, and that a call stays silent when the player, the clips or the
 * library is missing. AudioPlayer and Reference are assigned by hand before any sound is expected,
 * and results are read from AudioSystem's played list.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Audio;

public class SoundProcTests : IDisposable
{
    readonly HeadlessHost host = new();
    public SoundProcTests() { Log.ToConsole = false; }
    public void Dispose() => host.Dispose();

    [Fact]
    public void EachAnimationEventPlaysOneLibraryClipAtItsVolume()
    {
        var library = new GameObject("Library").AddComponent<AudioLibrary>();
        var rooster = new GameObject("Rooster");
        var proc = rooster.AddComponent<SoundProc>();
        proc.AudioPlayer = rooster.AddComponent<AudioSource>();
        proc.Reference = library;
        host.Step();
        Assert.Same(library, AudioLibrary.Instance);

        // Only the start of the clip name is compared, which leaves open which clip of a group
        // gets picked, while the volume must match exactly.
        var calls = new (Action play, string prefix, float volume)[]
        {
            (proc.PlayWalkPeck, "WalkPeck", 0.1f), (proc.PlayPeck, "Peck", 0.05f), (proc.PlayFlap, "Flap", 0.05f),
            (proc.PlayBonk, "Bonk", 1f), (proc.PlayIdleCaw, "IdleCaw", 0.1f), (proc.PlayDeathCaw, "DeathCaw", 0.5f),
            (proc.PlayCriticalCaw, "CriticalCaw", 0.7f), (proc.PlayTariSlash, "TariSlash", 1f),
            (proc.PlayDodgeWoosh, "DodgeWoosh", 0.3f), (proc.PlayKO, "KnockOut", 1f),
        };
        foreach (var (play, prefix, volume) in calls)
        {
            // Emptying the list before each call lets Assert.Single count that call alone.
            AudioSystem.Current.ClearPlayed();
            play();
            var p = Assert.Single(AudioSystem.Current.Played);
            Assert.StartsWith(prefix, p.Clip);
            Assert.Equal(volume, p.Volume);
        }
    }

    [Fact]
    public void NothingPlaysWithoutPlayerLibraryOrClips()
    {
        var library = new GameObject("Library").AddComponent<AudioLibrary>();
        var proc = new GameObject("Rooster").AddComponent<SoundProc>();
        proc.Reference = library;
        proc.PlayBonk();                       // no player
        // The player is attached now so that the silence of the next call can come only from the
        // empty Pecks list.
        proc.AudioPlayer = proc.AddComponent<AudioSource>();
        library.Pecks = [];
        proc.PlayPeck();                       // empty list
        proc.Reference = null;
        proc.PlayKO();                         // no library
        Assert.Empty(AudioSystem.Current.Played);
    }
}
