using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// One sampled pose: per joint name a local rotation and a local offset, both relative to the joint's rest
/// placement. Joints a pose leaves out stay at rest (or, in an upper layer, keep what the layers below gave them).
/// </summary>
public sealed class Pose
{
    readonly Dictionary<string, Quaternion> rotations = new();
    readonly Dictionary<string, Vector3> offsets = new();

    public IReadOnlyDictionary<string, Quaternion> Rotations => rotations;
    public IReadOnlyDictionary<string, Vector3> Offsets => offsets;
    public bool IsEmpty => rotations.Count == 0 && offsets.Count == 0;

    public void SetRotation(string joint, Quaternion q) => rotations[joint] = Quaternion.Normalize(q);
    public void SetOffset(string joint, Vector3 offset) => offsets[joint] = offset;

    /// <summary>Rotation from Euler degrees (X pitch, Y yaw, Z roll), the way pose clips are authored.</summary>
    public void SetEuler(string joint, float pitch, float yaw = 0, float roll = 0)
        => SetRotation(joint, Transform.FromEuler(new Vector3(pitch, yaw, roll)));

    /// <summary>Adds an Euler rotation on top of what the joint already has (or rest).</summary>
    public void AddEuler(string joint, float pitch, float yaw = 0, float roll = 0)
    {
        var q = Transform.FromEuler(new Vector3(pitch, yaw, roll));
        SetRotation(joint, rotations.TryGetValue(joint, out var had) ? had * q : q);
    }

    public void AddOffset(string joint, Vector3 offset)
        => offsets[joint] = offsets.TryGetValue(joint, out var had) ? had + offset : offset;

    public Quaternion RotationOf(string joint) => rotations.TryGetValue(joint, out var q) ? q : Quaternion.Identity;
    public Vector3 OffsetOf(string joint) => offsets.TryGetValue(joint, out var v) ? v : Vector3.Zero;

    public void Clear() { rotations.Clear(); offsets.Clear(); }

    public void CopyFrom(Pose other)
    {
        Clear();
        foreach (var (k, v) in other.rotations) rotations[k] = v;
        foreach (var (k, v) in other.offsets) offsets[k] = v;
    }

    /// <summary>
    /// Moves this pose towards <paramref name="other"/> by <paramref name="t"/> (0 keeps this, 1 gives other).
    /// A joint missing on one side counts as rest there, so a cross-fade between poses of different joints is smooth.
    /// </summary>
    public void BlendTowards(Pose other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t <= 0) return;
        var only = keys ??= new List<string>();
        only.Clear();
        foreach (var k in rotations.Keys) if (!other.rotations.ContainsKey(k)) only.Add(k);
        foreach (var k in only) rotations[k] = Quaternion.Slerp(rotations[k], Quaternion.Identity, t);
        foreach (var (k, q) in other.rotations)
            rotations[k] = Quaternion.Slerp(RotationOf(k), q, t);
        only.Clear();
        foreach (var k in offsets.Keys) if (!other.offsets.ContainsKey(k)) only.Add(k);
        foreach (var k in only) offsets[k] = Vector3.Lerp(offsets[k], Vector3.Zero, t);
        foreach (var (k, v) in other.offsets)
            offsets[k] = Vector3.Lerp(OffsetOf(k), v, t);
    }

    [ThreadStatic] static List<string>? keys;

    /// <summary>Lays <paramref name="layer"/> over this pose with a weight; only the joints the layer sets change.</summary>
    public void Override(Pose layer, float weight)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0) return;
        foreach (var (k, q) in layer.rotations) rotations[k] = Quaternion.Slerp(RotationOf(k), q, weight);
        foreach (var (k, v) in layer.offsets) offsets[k] = Vector3.Lerp(OffsetOf(k), v, weight);
    }
}

/// <summary>Fills a pose for a point of a clip; the animator is passed so a clip can read its float parameters.</summary>
public delegate void PoseSampler(Pose pose, float normalizedTime, Animator animator);

/// <summary>A procedural clip: a length, a loop flag, a pose sampler and events at normalised times.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float lengthSeconds, bool loop, PoseSampler? sample = null)
    {
        Name = name;
        Length = lengthSeconds > 0 && float.IsFinite(lengthSeconds) ? lengthSeconds : throw new ArgumentOutOfRangeException(nameof(lengthSeconds));
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public PoseSampler? Sample { get; }
    public List<(float NormalizedTime, string Name)> Events { get; } = new();

    /// <summary>Optional playback-rate factor read from the animator each frame (a walk that quickens with speed).</summary>
    public Func<Animator, float>? RateFrom { get; init; }
}

/// <summary>The named states of one animator, per layer. The first state added to a layer is where it starts.</summary>
public sealed class AnimatorController
{
    readonly List<Dictionary<string, AnimationClip>> layers = new();
    readonly List<string?> defaults = new();

    public int LayerCount => layers.Count;

    public void AddState(string stateName, AnimationClip clip, int layer = 0)
    {
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        while (layers.Count <= layer) { layers.Add(new Dictionary<string, AnimationClip>()); defaults.Add(null); }
        layers[layer][stateName] = clip;
        defaults[layer] ??= stateName;
    }

    public bool HasState(string stateName, int layer = 0)
        => layer >= 0 && layer < layers.Count && layers[layer].ContainsKey(stateName);

    public float LengthOf(string stateName, int layer = 0) => ClipOf(stateName, layer)?.Length ?? 0f;

    public AnimationClip? ClipOf(string stateName, int layer = 0)
        => layer >= 0 && layer < layers.Count && layers[layer].TryGetValue(stateName, out var c) ? c : null;

    public string? DefaultState(int layer) => layer >= 0 && layer < defaults.Count ? defaults[layer] : null;

    public IEnumerable<string> StatesOf(int layer) => layer >= 0 && layer < layers.Count ? layers[layer].Keys : Array.Empty<string>();
}

public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of a controller on the joints below its object: per layer a current state and, during a
/// cross-fade, the pose it fades from (a linear blend over the fade). Layer 0 is the body; each higher layer is laid
/// over the ones below by its weight, on the joints it sets. Joints are found by name among the descendants; poses
/// are relative to each joint's placement when the animator first bound them.
/// Normalised time is time / length and keeps growing past 1 (a loop's whole part counts its cycles).
/// </summary>
public sealed class Animator : Component
{
    sealed class Layer
    {
        public AnimationClip? Clip;
        public string Name = "";
        public float Time;            // seconds into the current state
        public AnimationClip? FromClip;
        public float FromTime;
        public bool FromFrozen;       // fading from a snapshot (a fade started during another fade)
        public readonly Pose FromSnapshot = new();
        public float FadeElapsed, FadeDuration;
        public bool Fading;
        public float Weight;
        public readonly Pose Scratch = new();
        public readonly Pose Output = new();
    }

    sealed class FloatParam { public float Value, Velocity; }

    readonly List<Layer> layers = new();
    readonly Dictionary<string, FloatParam> floats = new();
    readonly Dictionary<string, (Transform T, Vector3 Pos, Quaternion Rot)> joints = new();
    readonly Pose result = new();
    readonly Pose scratch = new();
    AnimatorController? controller;
    bool bound;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            layers.Clear();
            if (value == null) return;
            for (int i = 0; i < value.LayerCount; i++)
            {
                var layer = new Layer { Weight = i == 0 ? 1f : 0f };
                layers.Add(layer);
                string? first = value.DefaultState(i);
                if (first != null) { layer.Clip = value.ClipOf(first, i); layer.Name = first; }
            }
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public event Action<string>? ClipEvent;

    /// <summary>Forgets the joints so the next evaluation finds them again (after the rig below changed).</summary>
    public void Rebind() { bound = false; joints.Clear(); }

    protected internal override void Update() => Evaluate(Time.DeltaTime);

    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!Resolve(state, layer, out var clip)) return;
        var l = layers[layer];
        l.Clip = clip; l.Name = state;
        l.Time = float.IsFinite(normalizedTime) ? normalizedTime * clip.Length : 0;
        l.Fading = false; l.FromClip = null; l.FromFrozen = false;
    }

    /// <summary>Cross-fade whose duration is a fraction of the current state's length.</summary>
    public void CrossFade(string state, float normalizedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(state, layer, out var clip)) return;
        var l = layers[layer];
        float baseLength = l.Clip?.Length ?? clip.Length;
        StartFade(l, state, clip, normalizedTransitionDuration * baseLength, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string state, float transitionSeconds, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(state, layer, out var clip)) return;
        StartFade(layers[layer], state, clip, transitionSeconds, normalizedTimeOffset);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= layers.Count || layers[layer].Clip == null) return new AnimatorStateInfo("", 0, 0, false);
        var l = layers[layer];
        return new AnimatorStateInfo(l.Name, l.Time / l.Clip!.Length, l.Clip.Length, l.Clip.Loop);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < layers.Count && layers[layer].Fading;

    /// <summary>How far the running cross-fade of a layer has come, 0..1; 1 when none runs.</summary>
    public float TransitionProgress(int layer)
    {
        if (layer < 0 || layer >= layers.Count || !layers[layer].Fading) return 1f;
        var l = layers[layer];
        return l.FadeDuration <= 0 ? 1f : Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);
    }

    public void SetFloat(string name, float value)
    {
        var p = Param(name);
        p.Value = float.IsFinite(value) ? value : 0f;
        p.Velocity = 0;
    }

    /// <summary>Moves a float towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds without overshoot.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!float.IsFinite(value)) value = 0;
        var p = Param(name);
        if (dampTime <= 0 || deltaTime <= 0 || !float.IsFinite(deltaTime))
        {
            if (dampTime <= 0) { p.Value = value; p.Velocity = 0; }
            return;
        }
        p.Value = Damping.SmoothDamp(p.Value, value, ref p.Velocity, dampTime, deltaTime);
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var p) ? p.Value : 0f;

    public float GetLayerWeight(int layer) => layer == 0 ? 1f : layer > 0 && layer < layers.Count ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer <= 0 || layer >= layers.Count) return;
        layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    /// <summary>Advances every layer by <paramref name="deltaSeconds"/> times <see cref="Speed"/> and poses the joints.</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (controller == null || layers.Count == 0) return;
        float dt = float.IsFinite(deltaSeconds) && deltaSeconds > 0 ? deltaSeconds * Math.Max(0f, Speed) : 0f;
        for (int i = 0; i < layers.Count; i++) Advance(layers[i], dt);

        result.Clear();
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            float weight = i == 0 ? 1f : l.Weight;
            if (weight <= 0 || l.Clip == null) continue;
            SampleLayer(l);
            if (i == 0) result.CopyFrom(l.Output);
            else result.Override(l.Output, weight);
        }
        Apply(result);
    }

    /// <summary>The pose the last evaluation produced (relative to rest), for tests and debugging.</summary>
    public Pose LastPose => result;

    void Advance(Layer l, float dt)
    {
        if (l.Clip == null) return;
        float rate = Rate(l.Clip);
        float before = l.Time / l.Clip.Length;
        l.Time += dt * rate;
        float after = l.Time / l.Clip.Length;
        RaiseEvents(l.Clip, before, after);
        if (!l.Fading) return;
        if (l.FromClip != null) l.FromTime += dt * Rate(l.FromClip);
        l.FadeElapsed += dt;
        if (l.FadeElapsed >= l.FadeDuration) { l.Fading = false; l.FromClip = null; l.FromFrozen = false; }
    }

    float Rate(AnimationClip clip)
    {
        if (clip.RateFrom == null) return 1f;
        float r = clip.RateFrom(this);
        return float.IsFinite(r) && r > 0 ? r : 0f;
    }

    void RaiseEvents(AnimationClip clip, float before, float after)
    {
        if (clip.Events.Count == 0 || after <= before || ClipEvent == null) return;
        foreach (var (at, name) in clip.Events)
        {
            // An event at 0 fires as the state starts; a loop passes each event once a cycle, however long the step.
            int times = before == 0 && at == 0 ? 1 : 0;
            if (clip.Loop) times += Math.Min(8, (int)(MathF.Floor(after - at) - MathF.Floor(before - at)));
            else if (before < at && after >= at) times++;
            for (int k = 0; k < times; k++)
            {
                try { ClipEvent?.Invoke(name); }
                catch (Exception ex) { Log.Exception(ex, $"animation event {name} of {clip.Name}"); }
            }
        }
    }

    void StartFade(Layer l, string state, AnimationClip clip, float seconds, float offset)
    {
        // A repeated request for the state already being faded into keeps that fade going.
        if (l.Fading && l.Name == state) return;
        if (!float.IsFinite(offset)) offset = 0;
        if (!float.IsFinite(seconds) || seconds <= 0 || l.Clip == null)
        {
            l.Clip = clip; l.Name = state; l.Time = offset * clip.Length;
            l.Fading = false; l.FromClip = null; l.FromFrozen = false;
            return;
        }
        if (l.Fading)
        {
            // Fading again mid-fade: freeze where the blend is now and fade from that.
            SampleLayer(l);
            l.FromSnapshot.CopyFrom(l.Output);
            l.FromFrozen = true;
            l.FromClip = null;
        }
        else
        {
            l.FromClip = l.Clip;
            l.FromTime = l.Time;
            l.FromFrozen = false;
        }
        l.Clip = clip; l.Name = state; l.Time = offset * clip.Length;
        l.FadeElapsed = 0; l.FadeDuration = seconds; l.Fading = true;
    }

    void SampleLayer(Layer l)
    {
        Sample(l.Clip!, l.Time, l.Output);
        if (!l.Fading) return;
        float t = l.FadeDuration <= 0 ? 1f : Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);
        if (l.FromFrozen) l.Scratch.CopyFrom(l.FromSnapshot);
        else if (l.FromClip != null) Sample(l.FromClip, l.FromTime, l.Scratch);
        else { l.Scratch.Clear(); }
        l.Scratch.BlendTowards(l.Output, t);
        l.Output.CopyFrom(l.Scratch);
    }

    void Sample(AnimationClip clip, float time, Pose into)
    {
        into.Clear();
        if (clip.Sample == null) return;
        float n = time / clip.Length;
        float phase = clip.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        try { clip.Sample(into, phase, this); }
        catch (Exception ex) { Log.Exception(ex, $"pose of {clip.Name}"); into.Clear(); }
    }

    void Apply(Pose pose)
    {
        if (!bound) Bind();
        foreach (var (name, j) in joints)
        {
            if (!j.T.GameObject.IsAlive()) continue;
            var rot = pose.RotationOf(name);
            var off = pose.OffsetOf(name);
            if (!IsFinite(rot) || !IsFinite(off)) { rot = Quaternion.Identity; off = Vector3.Zero; }
            j.T.LocalRotation = j.Rot * rot;
            j.T.LocalPosition = j.Pos + off;
        }
    }

    void Bind()
    {
        bound = true;
        joints.Clear();
        Collect(Transform);
    }

    void Collect(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (!joints.ContainsKey(c.GameObject.Name))
                joints[c.GameObject.Name] = (c, c.LocalPosition, c.LocalRotation);
            Collect(c);
        }
    }

    bool Resolve(string state, int layer, out AnimationClip clip)
    {
        clip = null!;
        var c = controller?.ClipOf(state, layer);
        if (c == null || layer < 0 || layer >= layers.Count)
        {
            Log.Warning($"animator on {GameObjectName()}: no state \"{state}\" on layer {layer}");
            return false;
        }
        clip = c;
        return true;
    }

    string GameObjectName() => GameObjectOrNull?.Name ?? "(detached)";

    FloatParam Param(string name)
    {
        if (!floats.TryGetValue(name, out var p)) floats[name] = p = new FloatParam();
        return p;
    }

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
