using System.Numerics;

namespace Engine.UI;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InBack, OutBack, InOutBack, OutElastic, OutBounce, InSine, OutSine, InOutSine }
public enum LoopStyle { Once, Loop, PingPong }

public static class Easing
{
    public static float Apply(Ease e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1;
        switch (e)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.OutElastic:
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce:
            {
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1 / d1) return n1 * t * t;
                if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }
}

/// <summary>An animation curve: keys of (time, value) joined by straight lines, flat outside the keys.</summary>
public sealed class Curve
{
    readonly (float T, float V)[] keys;
    public Curve(params (float T, float V)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs a key");
        this.keys = keys.OrderBy(k => k.T).ToArray();
    }

    public float Evaluate(float t)
    {
        if (t <= keys[0].T) return keys[0].V;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].T)
            {
                var (t0, v0) = keys[i - 1]; var (t1, v1) = keys[i];
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
        return keys[^1].V;
    }

    public static readonly Curve Linear = new((0, 0), (1, 1));
}

/// <summary>
/// Moves one value of its object from a start to an end over <see cref="Duration"/> after <see cref="Delay"/>,
/// forward or in reverse, once, looping or ping-pong, on game time or real time.
/// </summary>
public abstract class Tweener : Component
{
    float factor;
    float delayLeft;
    int direction = 1;
    bool playing;

    public float Duration { get; set; } = 0.2f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.Linear;
    /// <summary>Replaces the ease when set (maps 0..1 to the blend of start and end; may leave 0..1).</summary>
    public Curve? Curve { get; set; }
    public LoopStyle Style { get; set; } = LoopStyle.Once;
    /// <summary>Run on real time, so a paused game (time scale 0) still animates its UI.</summary>
    public bool IgnoreTimeScale { get; set; } = true;
    /// <summary>Called once each time a one-shot play reaches its end (either end when reversed).</summary>
    public List<Action> OnFinished { get; set; } = new();

    /// <summary>Where the play is, 0 (start) to 1 (end), before easing.</summary>
    public float Factor => factor;
    public bool IsForward => direction > 0;
    public bool IsPlaying => Enabled && playing;

    protected internal override void OnEnable() { playing = true; delayLeft = Delay; }
    protected internal override void Start() => Sample(factor);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        direction = forward ? 1 : -1;
        delayLeft = Delay;
        playing = true;
        Enabled = true;
    }

    /// <summary>Jumps to a factor and plays from there.</summary>
    public void PlayFrom(float from, bool forward = true)
    {
        factor = Math.Clamp(from, 0f, 1f);
        Sample(factor);
        Play(forward);
    }

    /// <summary>Back to the start of the current direction, without playing.</summary>
    public void ResetToBeginning()
    {
        factor = direction > 0 ? 0 : 1;
        Sample(factor);
    }

    /// <summary>Puts the value at a factor without changing the play state.</summary>
    public void Sample(float f)
    {
        float t = Curve?.Evaluate(f) ?? Easing.Apply(Ease, f);
        Apply(t);
    }

    /// <summary>Moves time by hand (tests, or a tween driven by something else).</summary>
    public void Advance(float dt)
    {
        if (!playing) return;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
        }
        float step = Duration <= 0 ? 1f : dt / Duration;
        factor += direction * step;
        bool finished = false;
        switch (Style)
        {
            case LoopStyle.Once:
                if ((direction > 0 && factor >= 1f) || (direction < 0 && factor <= 0f)) { factor = Math.Clamp(factor, 0f, 1f); finished = true; }
                else factor = Math.Clamp(factor, 0f, 1f);
                break;
            case LoopStyle.Loop:
                if (factor > 1f) factor -= MathF.Floor(factor);
                else if (factor < 0f) factor += MathF.Ceiling(-factor);
                break;
            case LoopStyle.PingPong:
                if (factor > 1f) { factor = 2f - factor; direction = -direction; }
                else if (factor < 0f) { factor = -factor; direction = -direction; }
                break;
        }
        Sample(factor);
        if (finished)
        {
            playing = false;
            Enabled = false;
            foreach (var a in OnFinished.ToArray())
            {
                try { a(); }
                catch (Exception ex) { Log.Exception(ex, $"tween {GetType().Name} on {GameObjectOrNull?.Name} finished"); }
            }
        }
    }

    protected internal override void Update()
    {
        var time = GameObject.Runtime.Time;
        Advance((float)(IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime));
    }

    protected abstract void Apply(float t);

    /// <summary>Adds (or reuses) a tween of type T on an object, sets its duration and plays it forward from the start.</summary>
    public static T Begin<T>(GameObject go, float duration) where T : Tweener, new()
    {
        var t = go.GetComponent<T>() ?? go.AddComponent<T>();
        t.Duration = duration;
        t.Style = LoopStyle.Once;
        t.direction = 1;
        t.factor = 0;
        t.Play(true);
        return t;
    }
}

public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    /// <summary>Moves the world position instead of the local one.</summary>
    public bool World { get; set; }
    protected override void Apply(float t)
    {
        var p = Vector3.Lerp(From, To, t);
        if (World) Transform.Position = p; else Transform.LocalPosition = p;
    }
    public static TweenPosition Begin(GameObject go, float duration, Vector3 to, bool world = false)
    {
        var t = Begin<TweenPosition>(go, duration);
        t.World = world;
        t.From = world ? go.Transform.Position : go.Transform.LocalPosition;
        t.To = to;
        return t;
    }
}

public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;
    protected override void Apply(float t) => Transform.LocalScale = Vector3.Lerp(From, To, t);
    public static TweenScale Begin(GameObject go, float duration, Vector3 to)
    {
        var t = Begin<TweenScale>(go, duration);
        t.From = go.Transform.LocalScale; t.To = to;
        return t;
    }
}

/// <summary>Fades the panel on the object when there is one, else its widget.</summary>
public sealed class TweenAlpha : Tweener
{
    public float From { get; set; } = 1;
    public float To { get; set; } = 1;
    public float Value
    {
        get => GetComponent<Panel>()?.Alpha ?? GetComponent<Widget>()?.Alpha ?? 1f;
        set
        {
            var p = GetComponent<Panel>();
            if (p != null) { p.Alpha = value; return; }
            var w = GetComponent<Widget>();
            if (w != null) w.Alpha = value;
        }
    }
    protected override void Apply(float t) => Value = From + (To - From) * t;
    public static TweenAlpha Begin(GameObject go, float duration, float to)
    {
        var t = Begin<TweenAlpha>(go, duration);
        t.From = t.Value; t.To = to;
        return t;
    }
}

public sealed class TweenColor : Tweener
{
    public Rgba From { get; set; } = Rgba.White;
    public Rgba To { get; set; } = Rgba.White;
    protected override void Apply(float t) { var w = GetComponent<Widget>(); if (w != null) w.Color = Rgba.Lerp(From, To, t); }
    public static TweenColor Begin(GameObject go, float duration, Rgba to)
    {
        var t = Begin<TweenColor>(go, duration);
        t.From = go.GetComponent<Widget>()?.Color ?? Rgba.White; t.To = to;
        return t;
    }
}

public sealed class TweenWidth : Tweener
{
    public float From { get; set; }
    public float To { get; set; }
    protected override void Apply(float t) { var w = GetComponent<Widget>(); if (w != null) w.Width = From + (To - From) * t; }
}

