using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// A move of one transform along a cubic Bézier path, timed in scaled game time (slow motion slows it).
/// The four points come in the path's own order: start, the control near the end, the control near the start, end.
/// </summary>
public sealed class PathTween
{
    internal PathTween(Transform target, Vector3[] points, float duration, Ease ease, bool orientToPath)
    {
        if (points.Length != 4) throw new ArgumentException("a path move takes four points", nameof(points));
        Target = target;
        Points = (Vector3[])points.Clone();
        Duration = MathF.Max(0, duration);
        Ease = ease;
        OrientToPath = orientToPath;
    }

    public Transform Target { get; }
    public Vector3[] Points { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    /// <summary>Turn the target so its +Z follows the path.</summary>
    public bool OrientToPath { get; }
    /// <summary>Game seconds since the move started.</summary>
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;
    /// <summary>Elapsed time over duration, 0 to 1 (1 once complete).</summary>
    public float ElapsedPercentage => IsComplete || Duration <= 0 ? (IsComplete ? 1 : 0) : Math.Clamp(Elapsed / Duration, 0, 1);
    public Action? OnComplete { get; set; }

    /// <summary>Stops the move where it is (or at its end with <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Apply(1); IsComplete = true; OnComplete?.Invoke(); }
        else IsKilled = true;
    }

    /// <summary>The path's point at curve parameter <paramref name="t"/> (0..1).</summary>
    public static Vector3 Evaluate(Vector3[] points, float t)
    {
        t = Math.Clamp(t, 0, 1);
        float u = 1 - t;
        Vector3 p0 = points[0], nearEnd = points[1], nearStart = points[2], p3 = points[3];
        return u * u * u * p0 + 3 * u * u * t * nearStart + 3 * u * t * t * nearEnd + t * t * t * p3;
    }

    internal void Step(float dt)
    {
        if (!IsActive) return;
        if (!Target.GameObject.IsAlive()) { IsKilled = true; return; }
        Elapsed += dt;
        if (Duration <= 0 || Elapsed >= Duration)
        {
            Apply(1);
            IsComplete = true;
            OnComplete?.Invoke();
            return;
        }
        Apply(Easing.Apply(Ease, Elapsed / Duration));
    }

    void Apply(float t)
    {
        var p = Evaluate(Points, t);
        if (OrientToPath)
        {
            var ahead = Evaluate(Points, MathF.Min(1, t + 0.01f)) - (t >= 0.99f ? Evaluate(Points, 0.98f) : p);
            if (ahead.X * ahead.X + ahead.Z * ahead.Z > 1e-10f)
                Target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
        }
        Target.Position = p;
    }
}

/// <summary>Starts, finds and stops path moves; one runner per running engine steps them every frame.</summary>
public static class PathTweens
{
    public static PathTween DOPath(Transform target, Vector3[] points, float duration, Ease ease = Ease.Linear, bool orientToPath = false)
    {
        var tween = new PathTween(target, points, duration, ease, orientToPath);
        Runner().Add(tween);
        return tween;
    }

    /// <summary>True while a path move of this target is running.</summary>
    public static bool IsTweening(Transform target) => Current()?.IsTweening(target) ?? false;

    /// <summary>Stops every path move of this target; the count stopped.</summary>
    public static int Kill(Transform target) => Current()?.Kill(target) ?? 0;

    static readonly ConditionalWeakTable<Runtime, PathTweenRunner> runners = new();

    static PathTweenRunner? Current()
    {
        if (!Runtime.HasCurrent) return null;
        return runners.TryGetValue(Runtime.Current, out var r) && r.GameObject.IsAlive() && !r.DestroyPending ? r : null;
    }

    static PathTweenRunner Runner()
    {
        var r = Current();
        if (r != null) return r;
        var go = new GameObject("PathTweens");
        EngineObject.DontDestroyOnLoad(go);
        r = go.AddComponent<PathTweenRunner>();
        runners.AddOrUpdate(Runtime.Current, r);
        return r;
    }
}

/// <summary>Steps the running path moves by the frame's scaled game time.</summary>
public sealed class PathTweenRunner : Component
{
    readonly List<PathTween> tweens = new();

    internal void Add(PathTween t) => tweens.Add(t);

    public int Count => tweens.Count(t => t.IsActive);

    internal bool IsTweening(Transform target)
    {
        foreach (var t in tweens) if (t.IsActive && t.Target == target) return true;
        return false;
    }

    internal int Kill(Transform target)
    {
        int n = 0;
        foreach (var t in tweens) if (t.IsActive && t.Target == target) { t.Kill(); n++; }
        return n;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        // Moves started during this step's callbacks wait for the next frame.
        var batch = tweens.ToArray();
        foreach (var t in batch) t.Step(dt);
        tweens.RemoveAll(t => !t.IsActive);
    }
}
