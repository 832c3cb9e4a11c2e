/*
 * Holds the small data and helper types that the round logic works with: a rooster's numbers and
 * scene parts, wrappers that place the clash markers, a breed's textures, and shake and particle
 * helpers. SetData brings in a clash's script values; CDRound then works out superiorCock and
 * jumpHeight from them and rescales aGDisposition before the behaviours run. The marker wrappers
 * keep no state beyond the transforms they are given, so a new one can be made on the spot and its
 * changes land directly on the scene marker.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>One rooster in the fight: this clash's numbers from the script, and the scene parts that show it.</summary>
public class CDCockComponent
{
    public float morale;
    public float health;
    public int damage;
    public bool critical;
    public bool moveSuccess;
    public float initiative;
    public bool superiorCock;
    /// <summary>
    /// Set from the script, then scaled in place from 0..1 to 0..0.6 by CDRound.JumpMatching, so
    /// its range depends on when it is read.
    /// </summary>
    public float aGDisposition;
    public float jumpHeight;
    public CDCockBehaviour? currentBehaviour;

    public Animator? animator;
    public Transform transform = null!;
    public Transform clashTarget = null!;
    public Transform landTarget = null!;
    public AudioSource? audioSource, audioSource2;
    public SoundProc? sound;

    public float Morale { get => morale; set => morale = value; }
    public float Health { get => health; set => health = value; }
    public int Damage { get => damage; set => damage = value; }
    public bool Critical { get => critical; set => critical = value; }
    public bool MoveSuccess { get => moveSuccess; set => moveSuccess = value; }
    public float Initiative { get => initiative; set => initiative = value; }
    public bool SuperiorCock { get => superiorCock; set => superiorCock = value; }
    public float AGDisposition { get => aGDisposition; set => aGDisposition = value; }
    public float JumpHeight { get => jumpHeight; set => jumpHeight = value; }
    public CDCockBehaviour? CurrentBehaviour { get => currentBehaviour; set => currentBehaviour = value; }

    /// <summary>
    /// Zero health already counts as dead.
    /// </summary>
    public bool IsAlive => health > 0;

    /// <summary>
    /// Leaves superiorCock and jumpHeight as the last clash left them, because they depend on both
    /// roosters and CDRound sets them when it starts.
    /// </summary>
    public void SetData(float morale, float health, int damage, bool critical, bool success, float initiative, float agDisposition)
    {
        this.morale = morale;
        this.health = health;
        this.damage = damage;
        this.critical = critical;
        moveSuccess = success;
        this.initiative = initiative;
        aGDisposition = agDisposition;
    }

    /// <summary>
    /// Plays on the second source without stopping it first; a missing or disabled source is
    /// skipped.
    /// </summary>
    public void SetAudioClipAndPlay(AudioClip? clip)
    {
        if (audioSource2 is not { Enabled: true }) return;
        audioSource2.Clip = clip;
        audioSource2.Play();
    }

    public void SetAudioClipAndPlayStop(AudioClip? clip, float delay) => StopSetPlay(audioSource, clip);
    public void SetAudioClipAndPlayStop2(AudioClip? clip, float delay) => StopSetPlay(audioSource2, clip);

    /// <summary>
    /// Stops the source before the clip is swapped, so the old sound is cut off before the new one
    /// starts. The pattern rejects both a null and a disabled source.
    /// </summary>
    static void StopSetPlay(AudioSource? source, AudioClip? clip)
    {
        if (source is not { Enabled: true }) return;
        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Cross-fades this rooster's animator, in seconds; nothing when it has no animator.</summary>
    public void CrossFade(string state, float seconds, int layer = 0, float offset = 0)
        => animator?.CrossFadeInFixedTime(state, seconds, layer, offset);

    /// <summary>
    /// A rooster without an animator is playing nothing, so the answer is false.
    /// </summary>
    public bool IsPlaying(string state, int layer = 0) => animator != null && animator.GetCurrentAnimatorStateInfo(layer).IsName(state);
}

/// <summary>The clash-area marker, around which a clash is staged.</summary>
public class CDClashComponent(Transform clashArea, Transform? cock1 = null, Transform? cock2 = null)
{
    public Transform ClashAreaTransform = clashArea;
    public Transform? Cock1 = cock1, Cock2 = cock2;

    public void SetPosition(Vector3 p) => ClashAreaTransform.Position = p;
    public void SetPosition(float x, float y, float z) => SetPosition(new Vector3(x, y, z));
    public void SetRotation(Quaternion q) => ClashAreaTransform.Rotation = q;
}

/// <summary>The clash-point marker: where in the air or on the ground the two strikes meet.</summary>
public class CDClashPointComponent(Transform clashPoint)
{
    public Transform ClashPointTransform = clashPoint;

    public void SetPosition(Vector3 p) => ClashPointTransform.Position = p;
    /// <summary>
    /// Changes the height alone, keeping X and Z, so height and ground position can be set at
    /// different times.
    /// </summary>
    public void SetPositionY(float y)
    {
        var p = ClashPointTransform.Position;
        ClashPointTransform.Position = new Vector3(p.X, y, p.Z);
    }
}

/// <summary>A breed's skin: one texture per feather region.</summary>
public class BreedProperties
{
    public string Name = "";
    public Engine.Render3D.TextureImage? Coat, Hackle, Saddle, Tail, Wing;

    /// <summary>
    /// Wing is the fallback arm, so a region added to the enum without its own arm would show the
    /// wing texture.
    /// </summary>
    public Engine.Render3D.TextureImage? Texture(SkinRegion region) => region switch
    {
        SkinRegion.Coat => Coat, SkinRegion.Hackle => Hackle, SkinRegion.Saddle => Saddle, SkinRegion.Tail => Tail, _ => Wing,
    };
}

public enum SkinRegion { Coat, Hackle, Saddle, Tail, Wing }

/// <summary>Noise on a fight camera; 0 and 0 stop the shake.</summary>
public interface ICameraNoise
{
    float AmplitudeGain { get; set; }
    float FrequencyGain { get; set; }
}

public static class CDEffects
{
    /// <summary>The source of chance in the fight's effects; tests seed it.</summary>
    public static Random Random = new();

    public static void CameraShake(ICameraNoise? camera, float amplitudeGain, float frequencyGain)
    {
        if (camera == null) return;
        camera.AmplitudeGain = amplitudeGain;
        camera.FrequencyGain = frequencyGain;
    }

    /// <summary>Emits 1 or 2 particles, with equal chance.</summary>
    public static int Emit(Action<int>? particleSystem)
    {
        // Next(2) gives 0 or 1: 0 emits one particle, 1 emits two. The number is drawn and
        // returned even without a particle system, so a seeded sequence does not shift.
        int n = Random.Next(2) == 0 ? 1 : 2;
        particleSystem?.Invoke(n);
        return n;
    }
}
