using System.Numerics;
using Engine.UI;

namespace Engine.Render2D;

/// <summary>
/// Particles of the flat world: while playing (for <see cref="Duration"/> seconds) it emits <see cref="RateOverTime"/>
/// particles a second from its object's place, thrown within <see cref="Spread"/> of <see cref="Direction"/>, pulled
/// by gravity and fading out over their life. Each particle is a sprite of a pool kept under the emitter, on the
/// emitter's stage and layer. Runs on game time; the random source is the caller's.
/// </summary>
public sealed class ParticleEmitter2D : Component
{
    struct Particle { public Vector2 P, V; public float Age, Life; }

    public float RateOverTime = 10;
    public float Duration = 1;
    public float Life = 0.8f, LifeJitter = 0.3f;
    public float Speed = 4, SpeedJitter = 0.5f;
    /// <summary>Direction of the throw (need not be of unit length) and the half-angle around it, in radians.</summary>
    public Vector2 Direction = Vector2.UnitY;
    public float Spread = MathF.PI;
    public Vector2 Gravity = new(0, -6);
    /// <summary>Width of a particle in world units.</summary>
    public float Size = 0.2f;
    public string? SpriteName;
    public Rgba Color = Rgba.White;
    public int Stage, SortingLayer;
    public Random Random = new();

    readonly List<Particle> live = new();
    readonly List<SpriteRenderer2D> pool = new();
    float emitting, owed;

    public bool IsPlaying => emitting > 0;
    public int LiveCount => live.Count;
    /// <summary>Particles emitted since the emitter was made.</summary>
    public int Emitted { get; private set; }

    /// <summary>Starts (or restarts) an emission of <see cref="Duration"/> seconds at the current rate.</summary>
    public void Play()
    {
        emitting = MathF.Max(Duration, 1e-4f);
        owed = 0;
    }

    /// <summary>Ends the emission and removes the particles in flight.</summary>
    public void Stop()
    {
        emitting = 0;
        owed = 0;
        live.Clear();
        foreach (var s in pool) s.GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (emitting > 0)
        {
            float span = MathF.Min(dt, emitting);
            emitting -= dt;
            owed += MathF.Max(0, RateOverTime) * span;
            int n = (int)owed;
            owed -= n;
            for (int i = 0; i < n; i++) Emit();
        }
        if (live.Count == 0 && pool.Count == 0) return;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Life) { live.RemoveAt(i); continue; }
            p.V += Gravity * dt;
            p.P += p.V * dt;
            live[i] = p;
        }
        Show();
    }

    void Emit()
    {
        float R() => (float)Random.NextDouble() * 2 - 1;
        float baseAngle = MathF.Atan2(Direction.Y, Direction.X), a = baseAngle + R() * Spread;
        float speed = Speed * (1 + R() * SpeedJitter);
        var at = Transform.Position;
        live.Add(new Particle
        {
            P = new Vector2(at.X, at.Y), V = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
            Life = MathF.Max(0.05f, Life * (1 + R() * LifeJitter)),
        });
        Emitted++;
    }

    void Show()
    {
        while (pool.Count < live.Count)
        {
            var go = new GameObject("Particle", GameObject);
            var s = go.AddComponent<SpriteRenderer2D>();
            s.SpriteName = SpriteName;
            s.Stage = Stage;
            s.SortingLayer = SortingLayer;
            pool.Add(s);
        }
        for (int i = 0; i < pool.Count; i++)
        {
            var s = pool[i];
            if (i >= live.Count)
            {
                if (s.GameObject.ActiveSelf) s.GameObject.SetActive(false);
                continue;
            }
            var p = live[i];
            if (!s.GameObject.ActiveSelf) s.GameObject.SetActive(true);
            if (s.Definition is { Width: > 0 } def) s.PixelsPerUnit = def.Width / MathF.Max(1e-3f, Size);
            float left = 1 - p.Age / p.Life;
            s.Color = Color.WithAlpha(Color.A * MathF.Min(1, left * 2));
            s.Transform.Position = new Vector3(p.P.X, p.P.Y, 0);
        }
    }
}
