using System.Numerics;
using Engine.UI;

namespace Engine.Render3D;

/// <summary>How one burst of a particle system moves and looks.</summary>
public sealed class ParticleSettings
{
    public float Speed = 1.6f, SpeedJitter = 0.5f;
    /// <summary>Upward part of the throw, added to a random direction.</summary>
    public float Lift = 0.8f;
    public float Gravity = 6f, Drag = 1.5f;
    public float Life = 0.9f, LifeJitter = 0.3f;
    public Vector2 Size = new(0.08f, 0.08f);
    public float SizeJitter = 0.3f;
    /// <summary>Turns of the picture strip per second (the strip holds the picture at several angles).</summary>
    public float Spin = 3f;
    public Rgba Tint = Rgba.White;
    /// <summary>The particle rests on the floor (y = 0) instead of falling through.</summary>
    public bool Settle = true;
}

/// <summary>
/// A CPU particle system: bursts thrown from a point, pulled by gravity, slowed by drag, turning and shrinking away,
/// drawn in one batch of camera-facing pictures. Runs on game time, so slow motion slows it; the random source is
/// the caller's, so a seeded fight throws the same bursts.
/// </summary>
public sealed class ParticleSystem : Component
{
    struct Particle { public Vector3 P, V; public float Age, Life, Spin, Angle; public Vector2 Size; public Rgba Tint; }

    public ParticleSettings Settings { get; set; } = new();
    public Random Random { get; set; } = new();
    BillboardBatch? batch;
    /// <summary>The batch the particles draw in (made on first use, so a builder can dress it before the object wakes).</summary>
    public BillboardBatch Batch
    {
        get
        {
            if (batch != null) return batch;
            batch = GameObject.GetComponent<BillboardBatch>() ?? GameObject.AddComponent<BillboardBatch>();
            batch.HideNearerThan = 0.2f;
            return batch;
        }
    }
    readonly List<Particle> live = new();
    public int LiveCount => live.Count;
    /// <summary>Particles emitted since the system was made.</summary>
    public int Emitted { get; private set; }

    public void Emit(Vector3 at, int count, ParticleSettings? settings = null)
    {
        var s = settings ?? Settings;
        for (int i = 0; i < count; i++)
        {
            float R() => (float)Random.NextDouble() * 2 - 1;
            var dir = new Vector3(R(), 0, R());
            if (dir.LengthSquared() > 1e-6f) dir = Vector3.Normalize(dir);
            float speed = s.Speed * (1 + R() * s.SpeedJitter);
            var v = dir * speed + new Vector3(0, s.Lift * (1 + R() * 0.5f) * s.Speed, 0);
            float k = 1 + R() * s.SizeJitter;
            live.Add(new Particle
            {
                P = at, V = v, Age = 0, Life = MathF.Max(0.05f, s.Life * (1 + R() * s.LifeJitter)),
                Spin = s.Spin * (1 + R() * 0.5f) * (R() < 0 ? -1 : 1), Angle = (float)Random.NextDouble(),
                Size = s.Size * k, Tint = s.Tint,
            });
            Emitted++;
        }
        Rebuild();
    }

    public void Clear() { live.Clear(); Rebuild(); }

    protected internal override void Update()
    {
        if (live.Count == 0) return;
        float dt = Time.DeltaTime;
        var s = Settings;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Life) { live.RemoveAt(i); continue; }
            p.V.Y -= s.Gravity * dt;
            p.V *= 1 - MathF.Min(1, s.Drag * dt);
            p.P += p.V * dt;
            if (s.Settle && p.P.Y < 0.01f) { p.P.Y = 0.01f; p.V = Vector3.Zero; p.Spin = 0; }
            p.Angle += p.Spin * dt;
            live[i] = p;
        }
        Rebuild();
    }

    void Rebuild()
    {
        var items = Batch.Items;
        items.Clear();
        var inverse = Matrix4x4.Invert(Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        int frames = Math.Max(1, Batch.Frames);
        foreach (var p in live)
        {
            float left = 1 - p.Age / p.Life;
            float shrink = left < 0.3f ? left / 0.3f : 1;
            var size = p.Size * shrink;
            var local = Vector3.Transform(p.P - new Vector3(0, size.Y / 2, 0), inverse);
            int frame = (int)MathF.Floor((p.Angle - MathF.Floor(p.Angle)) * frames) % frames;
            items.Add(new Billboard { Position = local, Size = size, Tint = p.Tint, Frame = frame });
        }
    }
}

/// <summary>
/// A flash shown by activating its object: one camera-facing picture that swells from <see cref="StartScale"/> to
/// full size over <see cref="GrowTime"/>, stays for <see cref="Life"/> (game or real time) and hides its object.
/// </summary>
public sealed class BillboardFlash : Component
{
    public float Life = 0.45f, GrowTime = 0.15f, StartScale = 0.4f;
    public Vector2 Size = new(0.5f, 0.5f);
    public int Frame;
    public Rgba Tint = Rgba.White;
    public bool RealTime;
    /// <summary>Turn of the picture on screen, radians clockwise; <see cref="FlipRotation"/> turns it the other way.</summary>
    public float Rotation;
    public bool FlipRotation;
    /// <summary>Lifts the picture so it is centred on its object instead of standing on it.</summary>
    public bool Centred = true;
    public int Shown { get; private set; }
    BillboardBatch batch = null!;
    float age;

    protected internal override void Awake()
    {
        batch = GameObject.GetComponent<BillboardBatch>() ?? GameObject.AddComponent<BillboardBatch>();
        batch.HideNearerThan = 0.2f;
    }

    protected internal override void OnEnable() { age = 0; Shown++; Place(); }

    protected internal override void Update()
    {
        age += RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (age >= Life) { GameObject.SetActive(false); return; }
        Place();
    }

    void Place()
    {
        float grow = GrowTime <= 0 ? 1 : MathF.Min(1, age / GrowTime);
        float s = StartScale + (1 - StartScale) * (1 - (1 - grow) * (1 - grow));
        var size = Size * s;
        batch.Items.Clear();
        batch.Items.Add(new Billboard { Position = new Vector3(0, Centred ? -size.Y / 2 : 0, 0), Size = size, Tint = Tint, Frame = Frame, Rotation = FlipRotation ? -Rotation : Rotation });
    }
}

/// <summary>Pictures drawn in code for effects: bursts, rings, swooshes, feathers and drops, as strips of frames.</summary>
public static class EffectPictures
{
    /// <summary>A strip of <paramref name="frames"/> square frames, each painted by (u, v in -1..1, frame) → colour.</summary>
    public static TextureImage Strip(int size, int frames, Func<float, float, int, Rgba> paint) =>
        TextureImage.Fill(size * frames, size, (x, y) =>
        {
            int f = x / size;
            float u = ((x % size) + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
            return paint(u, -v, f);
        });

    /// <summary>A spiky burst: <paramref name="spikes"/> rays around a hot core.</summary>
    public static Rgba Burst(float u, float v, int spikes, Rgba core, Rgba edge, float twist = 0)
    {
        float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u) + twist;
        float ray = MathF.Pow(MathF.Abs(MathF.Cos(a * spikes / 2)), 6);
        float reach = 0.35f + 0.62f * ray;
        if (r > reach) return Rgba.White.WithAlpha(0);
        float k = Math.Clamp(r / reach, 0, 1);
        return Mix(core, edge, k);
    }

    /// <summary>A ring between two radii, open over part of its turn when <paramref name="gap"/> is above 0.</summary>
    public static Rgba Ring(float u, float v, float inner, float outer, Rgba color, float gap = 0)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r < inner || r > outer) return Rgba.White.WithAlpha(0);
        if (gap > 0 && MathF.Atan2(v, u) < -MathF.PI + gap * MathF.Tau) return Rgba.White.WithAlpha(0);
        return color;
    }

    /// <summary>A feather: a slim leaf shape with a darker shaft, turned by <paramref name="angle"/>.</summary>
    public static Rgba Feather(float u, float v, float angle, Rgba color)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float x = u * c - v * s, y = u * s + v * c;
        float half = 0.32f * MathF.Sqrt(MathF.Max(0, 1 - y * y)) * (y > 0 ? 1 - y * 0.4f : 1);
        if (MathF.Abs(y) > 0.95f || MathF.Abs(x) > half) return Rgba.White.WithAlpha(0);
        return MathF.Abs(x) < 0.05f ? color.Darken(0.25f) : color;
    }

    public static Rgba Disc(float u, float v, float radius, Rgba color) =>
        u * u + v * v <= radius * radius ? color : Rgba.White.WithAlpha(0);

    static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// Bakes what an object draws right now (every enabled mesh below it, in its pose) into one mesh in world space:
/// a frozen copy drawn in one call, as an after-image.
/// </summary>
public static class MeshSnapshot
{
    public static Mesh Bake(GameObject root)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            if (r.IsActiveAndEnabled && r.Mesh != null && r.Mesh.TriangleCount > 0) parts.Add((r.Mesh, r.Transform.LocalToWorld));
        return Mesh.Merge(parts);
    }
}
