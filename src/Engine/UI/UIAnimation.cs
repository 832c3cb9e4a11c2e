/*
 * Plays short named UI animations by writing keyed values to an object's transform and to the
 * alpha of its panel or widget. A clip holds tracks and timed events, a shared table builds clips
 * by name, and the component keeps its own clip per name and runs one at a time. Play applies the
 * first frame at once, then each Update passes frame time to Advance, which samples the tracks,
 * fires due events and ends the clip. While a clip that hides its object plays, the component sits
 * in the UI system's Closing list, which Play, Stop, OnDisable and the clip's end keep up to date.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One animated property of a clip: keys of (time in seconds, value), eased between keys.</summary>
public sealed class ClipTrack
{
    public ClipTrack(ClipProperty property, Ease ease, params (float Time, float Value)[] keys)
    {
        // Evaluate walks the keys in ascending time and reads the first one directly, so a track
        // needs at least one key; they may be given in any order.
        Property = property; Ease = ease; Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public ClipProperty Property { get; }
    public Ease Ease { get; }
    public (float Time, float Value)[] Keys { get; }

    /// <summary>
    /// Holds the first and last values outside the keys and eases each segment separately.
    /// ShowWindow's scale at 0.1 s has u = 0.5, which OutBack turns into about 1.088, giving 0.85 +
    /// 0.15 * 1.088 = 1.013, a slight overshoot.
    /// </summary>
    public float Evaluate(float time)
    {
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Length; i++)
            if (time <= Keys[i].Time)
            {
                var (t0, v0) = Keys[i - 1]; var (t1, v1) = Keys[i];
                float u = t1 <= t0 ? 1 : (time - t0) / (t1 - t0);
                return v0 + (v1 - v0) * Easing.Apply(Ease, u);
            }
        return Keys[^1].Value;
    }
}

public enum ClipProperty { Scale, Alpha, OffsetX, OffsetY, Rotation }

/// <summary>A named UI animation: tracks over time and events at times.</summary>
public sealed class UIClip
{
    public UIClip(string name, float length) { Name = name; Length = length; }
    public string Name { get; }
    public float Length { get; }
    public List<ClipTrack> Tracks { get; } = new();
    public List<(float Time, Action<GameObject> Action)> Events { get; } = new();
    /// <summary>Hide the object when the clip ends (closing animations).</summary>
    public bool DeactivateAtEnd { get; set; }

    public UIClip Track(ClipProperty p, Ease ease, params (float, float)[] keys) { Tracks.Add(new ClipTrack(p, ease, keys)); return this; }
    /// <summary>
    /// Events may be added in any order, because Advance sorts them by time.
    /// </summary>
    public UIClip Event(float time, Action<GameObject> action) { Events.Add((time, action)); return this; }
}

/// <summary>The clips the game's screens play by name, with the timings of the game's motion rules.</summary>
public static class UIClips
{
    /// <summary>
    /// Holds factories rather than clips, so each Create returns a separate instance and events
    /// added to one object's clip don't reach another's.
    /// </summary>
    static readonly Dictionary<string, Func<UIClip>> library = new(StringComparer.Ordinal)
    {
        ["ShowWindow"] = () => new UIClip("ShowWindow", 0.2f)
            .Track(ClipProperty.Scale, Ease.OutBack, (0, 0.85f), (0.2f, 1f))
            .Track(ClipProperty.Alpha, Ease.OutQuad, (0, 0f), (0.2f, 1f)),
        ["HideWindow"] = () => new UIClip("HideWindow", 0.15f) { DeactivateAtEnd = true }
            .Track(ClipProperty.Scale, Ease.InQuad, (0, 1f), (0.15f, 0.85f))
            .Track(ClipProperty.Alpha, Ease.InQuad, (0, 1f), (0.15f, 0f)),
        ["Show"] = () => new UIClip("Show", 0.15f)
            .Track(ClipProperty.Alpha, Ease.OutQuad, (0, 0f), (0.15f, 1f))
            .Track(ClipProperty.Scale, Ease.OutQuad, (0, 0.95f), (0.15f, 1f)),
        ["Hide"] = () => new UIClip("Hide", 0.15f)
            .Track(ClipProperty.Alpha, Ease.InQuad, (0, 1f), (0.15f, 0f)),
        ["Tap"] = () => new UIClip("Tap", 0.35f)
            .Track(ClipProperty.Scale, Ease.OutQuad, (0, 0.6f), (0.35f, 1.4f))
            .Track(ClipProperty.Alpha, Ease.InQuad, (0, 1f), (0.35f, 0f)),
        ["Pulse"] = () => new UIClip("Pulse", 0.3f)
            .Track(ClipProperty.Scale, Ease.InOutSine, (0, 1f), (0.15f, 1.08f), (0.3f, 1f)),
        ["SlideInRight"] = () => new UIClip("SlideInRight", 0.25f)
            .Track(ClipProperty.OffsetX, Ease.OutCubic, (0, 80f), (0.25f, 0f))
            .Track(ClipProperty.Alpha, Ease.OutQuad, (0, 0f), (0.25f, 1f)),
    };

    /// <summary>
    /// Replaces an existing entry of that name, but components that already cached the old clip
    /// keep it.
    /// </summary>
    public static void Register(string name, Func<UIClip> make) => library[name] = make;
    public static UIClip? Create(string name) => library.TryGetValue(name, out var f) ? f() : null;
    public static IEnumerable<string> Names => library.Keys;
}

/// <summary>
/// Plays named clips on its object: play by name, is-playing, length, normalised time, events at times.
/// Offsets are added to the position the object had when the clip started.
/// </summary>
public sealed class UIAnimation : Component
{
    readonly Dictionary<string, UIClip> clips = new(StringComparer.Ordinal);
    UIClip? current;
    float time;
    /// <summary>
    /// Index of the first event not yet fired, counted in time order.
    /// </summary>
    int nextEvent;
    Vector3 basePosition;

    public bool IgnoreTimeScale { get; set; } = true;
    public UIClip? Current => current;
    public float Time => time;
    public float NormalizedTime => current == null || current.Length <= 0 ? 0 : Math.Clamp(time / current.Length, 0, 1);
    public bool IsPlaying(string? name = null) => current != null && (name == null || current.Name == name);

    public void Add(UIClip clip) => clips[clip.Name] = clip;

    /// <summary>A clip of this object, or the game's shared clip of that name.</summary>
    public UIClip? GetClip(string name)
    {
        if (clips.TryGetValue(name, out var c)) return c;
        c = UIClips.Create(name);
        // Cached so that events added to the returned clip are still there when it is played by
        // name.
        if (c != null) clips[name] = c;
        return c;
    }

    public float Length(string name) => GetClip(name)?.Length ?? 0;

    /// <summary>Plays a clip from its start (false when no clip has the name; a warning is logged).</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null) { Log.Warning($"no UI animation \"{name}\" on {Name}"); return false; }
        // Taken only when nothing is playing: in mid-slide the position already includes an
        // offset, and with 40 left to slide the object would end up 40 off.
        if (current == null) basePosition = Transform.LocalPosition;
        current = clip;
        time = 0;
        nextEvent = 0;
        // A closing clip leaves its object inactive, so playing again has to wake it.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        // Also takes the component off the list when an opening clip interrupts a closing one.
        Closing(clip.DeactivateAtEnd);
        Sample();
        return true;
    }

    /// <summary>
    /// Leaves the values where they are, fires no remaining events and doesn't hide the object.
    /// </summary>
    public void Stop() { current = null; Closing(false); }

    /// <summary>A closing clip is playing: what it closes still shows while it fades, but takes no touch.</summary>
    public bool IsClosing => current is { DeactivateAtEnd: true };

    void Closing(bool on)
    {
        var list = UISystem.For(GameObject.Runtime).Closing;
        if (on) { if (!list.Contains(this)) list.Add(this); }
        else list.Remove(this);
    }

    protected internal override void OnDisable() => Closing(false);

    /// <summary>Moves the current clip to its end at once.</summary>
    public void Complete() { if (current != null) Advance(current.Length - time + 1e-4f); }

    public void Advance(float dt)
    {
        if (current == null) return;
        // Kept because an event may change current while the loop runs.
        var clip = current;
        time += dt;
        Sample();
        var events = clip.Events.OrderBy(e => e.Time).ToList();
        // A long frame can pass several events, which then fire in order.
        while (nextEvent < events.Count && events[nextEvent].Time <= time)
        {
            var e = events[nextEvent++];
            try { e.Action(GameObject); }
            catch (Exception ex) { Log.Exception(ex, $"animation event of {clip.Name} on {Name}"); }
            // The event stopped this clip or started another, so the end handling below must not
            // touch the new state.
            if (current != clip) return;
        }
        if (time >= clip.Length)
        {
            // Cleared before hiding, so code that runs on deactivation sees no clip playing.
            current = null;
            Closing(false);
            if (clip.DeactivateAtEnd) GameObject.SetActive(false);
        }
    }

    void Sample()
    {
        if (current == null) return;
        float t = Math.Min(time, current.Length);
        // Shared by both offset tracks, so a clip moving X and Y keeps both.
        var pos = basePosition;
        foreach (var track in current.Tracks)
        {
            float v = track.Evaluate(t);
            switch (track.Property)
            {
                case ClipProperty.Scale: Transform.LocalScale = new Vector3(v, v, 1); break;
                case ClipProperty.Alpha:
                    var p = GetComponent<Panel>();
                    if (p != null) p.Alpha = v;
                    else if (GetComponent<Widget>() is { } w) w.Alpha = v;
                    break;
                case ClipProperty.OffsetX: pos.X = basePosition.X + v; Transform.LocalPosition = pos; break;
                case ClipProperty.OffsetY: pos.Y = basePosition.Y + v; Transform.LocalPosition = pos; break;
                case ClipProperty.Rotation: Transform.LocalEulerAngles = new Vector3(0, 0, v); break;
            }
        }
    }

    protected internal override void Update()
    {
        var tm = GameObject.Runtime.Time;
        Advance((float)(IgnoreTimeScale ? tm.UnscaledDeltaTime : tm.DeltaTime));
    }
}
