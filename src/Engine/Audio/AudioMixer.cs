namespace Engine.Audio;

/// <summary>Which clock a mixer's snapshot transitions run on.</summary>
public enum AudioMixerUpdateMode
{
    /// <summary>Game time: transitions slow down and stop with the time scale.</summary>
    Normal,
    /// <summary>Real time: transitions ignore the time scale.</summary>
    UnscaledTime,
}

/// <summary>A volume stage of a mixer; sources route into one, and groups nest under the mixer's master.</summary>
public sealed class AudioMixerGroup
{
    float volume;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volume)
    {
        Mixer = mixer; Name = name; Parent = parent; this.volume = volume;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own linear volume (0..1), as the mixer's snapshots set it. Setting it ends a running transition.</summary>
    public float Volume
    {
        get { Mixer.Refresh(); return volume; }
        set { Mixer.Refresh(); Mixer.CancelTransition(); volume = Math.Clamp(value, 0f, 1f); }
    }

    internal float RawVolume { get => volume; set => volume = value; }

    /// <summary>The volume this group passes on: its own times every parent's.</summary>
    public float EffectiveVolume
    {
        get
        {
            Mixer.Refresh();
            float v = volume;
            for (var p = Parent; p != null; p = p.Parent) v *= p.volume;
            return v;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}

/// <summary>A named set of group volumes a mixer can move to.</summary>
public sealed class AudioMixerSnapshot
{
    internal readonly Dictionary<AudioMixerGroup, float> levels = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name) { Mixer = mixer; Name = name; }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The volume this snapshot gives a group; groups it does not name go to full volume.</summary>
    public float LevelOf(AudioMixerGroup group) => levels.TryGetValue(group, out var v) ? v : 1f;

    public void TransitionTo(double seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => $"{Mixer.Name}:{Name}";
}

/// <summary>
/// A tree of groups with named snapshots. A transition moves every group's volume in a straight line
/// from where it was to the snapshot's level over the given time, on the engine's frame clock
/// (real or game time, see <see cref="UpdateMode"/>). Volumes are worked out when read, so they
/// are exact for the frame whatever order the frame's components run in.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = new();
    readonly List<AudioMixerSnapshot> snapshots = new();
    Transition? transition;

    sealed class Transition
    {
        public required AudioMixerSnapshot Target;
        public required Dictionary<AudioMixerGroup, float> From;
        public double Start, Duration;
        public int Generation;
        public AudioMixerUpdateMode Mode;
    }

    public AudioMixer(string name)
    {
        Name = name ?? "";
        Master = new AudioMixerGroup(this, "Master", null, 1f);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;
    public AudioMixerUpdateMode UpdateMode { get; set; } = AudioMixerUpdateMode.Normal;

    /// <summary>The snapshot the mixer is at or moving to; null before the first transition.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }
    public string? CurrentSnapshotName => CurrentSnapshot?.Name;

    public bool InTransition { get { Refresh(); return transition != null; } }

    public event Action<AudioMixerSnapshot, double>? TransitionStarted;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volume = 1f)
    {
        if (FindGroup(name) != null) throw new ArgumentException($"mixer {Name} already has a group {name}");
        if (parent != null && parent.Mixer != this) throw new ArgumentException("parent group belongs to another mixer");
        var g = new AudioMixerGroup(this, name, parent ?? Master, Math.Clamp(volume, 0f, 1f));
        groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Adds a snapshot from group names and volumes; a name that is no group of this mixer is an error.</summary>
    public AudioMixerSnapshot AddSnapshot(string name, IReadOnlyDictionary<string, float> levels)
    {
        if (FindSnapshot(name) != null) throw new ArgumentException($"mixer {Name} already has a snapshot {name}");
        var s = new AudioMixerSnapshot(this, name);
        foreach (var (groupName, level) in levels)
        {
            var g = FindGroup(groupName) ?? throw new ArgumentException($"mixer {Name} has no group {groupName}");
            s.levels[g] = Math.Clamp(level, 0f, 1f);
        }
        snapshots.Add(s);
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => snapshots.FirstOrDefault(s => s.Name == name);

    /// <summary>Moves to the named snapshot over <paramref name="seconds"/>; false (and nothing changes) when there is none.</summary>
    public bool TransitionTo(string name, double seconds)
    {
        var s = FindSnapshot(name);
        if (s == null) return false;
        TransitionTo(s, seconds);
        return true;
    }

    public void TransitionTo(AudioMixerSnapshot snapshot, double seconds)
    {
        if (snapshot.Mixer != this) throw new ArgumentException("snapshot belongs to another mixer");
        Refresh();
        CurrentSnapshot = snapshot;
        TransitionStarted?.Invoke(snapshot, seconds);
        if (!(seconds > 0) || !Runtime.HasCurrent)
        {
            transition = null;
            foreach (var g in groups) g.RawVolume = snapshot.LevelOf(g);
            return;
        }
        transition = new Transition
        {
            Target = snapshot,
            From = groups.ToDictionary(g => g, g => g.RawVolume),
            Start = Now(UpdateMode),
            Duration = seconds,
            Generation = Runtime.Current.Generation,
            Mode = UpdateMode,
        };
    }

    /// <summary>Brings the group volumes up to the frame clock.</summary>
    internal void Refresh()
    {
        var t = transition;
        if (t == null) return;
        double progress = 1;
        if (Runtime.HasCurrent && Runtime.Current.Generation == t.Generation)
            progress = Math.Clamp((Now(t.Mode) - t.Start) / t.Duration, 0, 1);
        foreach (var g in groups)
        {
            float from = t.From.TryGetValue(g, out var f) ? f : g.RawVolume;
            float to = t.Target.LevelOf(g);
            g.RawVolume = progress >= 1 ? to : (float)(from + (to - from) * progress);
        }
        if (progress >= 1) transition = null;
    }

    internal void CancelTransition() => transition = null;

    static double Now(AudioMixerUpdateMode mode)
    {
        var time = Runtime.Current.Time;
        return mode == AudioMixerUpdateMode.UnscaledTime ? time.RealTime : time.GameTime;
    }

    public override string ToString() => $"AudioMixer '{Name}' at {CurrentSnapshotName ?? "(none)"}";
}
