using System.Numerics;
using Engine;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;
using Anim = Engine.Animation;

/// <summary>
/// The 3D stage of an opening show: a lit pedestal that rises into a spotlight, a wooden crate with metal corners that
/// drops onto it, shakes and bursts apart (its sides fall open and its lid flies off), and the dust, motes and sparks
/// around it. Drawn by its own camera into a stage view of the show's window, so it sits over the windows below.
/// </summary>
public static class UnboxingStage
{
    /// <summary>The objects a show drives.</summary>
    public sealed class Parts
    {
        public GameObject Root = null!, Crate = null!, Platform = null!, DropDust = null!, Idle = null!, Burst = null!;
        public Anim.Animator CrateAnimator = null!, PlatformAnimator = null!;
        public Material CrateWood = null!;
        public StageIdle IdleMotion = null!;
    }

    public const float DropHeight = 4.2f, CrateSize = 1f;
    const float Half = CrateSize / 2, Plank = 0.08f;

    /// <summary>Builds the stage on <paramref name="layer"/> under <paramref name="parent"/> and points <paramref name="view"/>'s camera at it.</summary>
    public static Parts Build(GameObject parent, StageView view, int layer, Rgba burstTint)
    {
        var p = new Parts { Root = new GameObject("Stage3D", parent) };
        var root = p.Root;

        var camObject = new GameObject("StageCamera", root);
        camObject.Transform.LocalPosition = new Vector3(0, 2.1f, 6.6f);
        var cam = camObject.AddComponent<Camera3D>();
        cam.FieldOfView = 32;
        cam.Near = 0.2f;
        cam.Far = 40;
        cam.LookAt(new Vector3(0, 0.45f, 0));
        view.Layer = layer;
        view.Camera = cam;

        // The arena's light: a warm key from the spotlight above, a cool fill from the front, a dim ambient.
        Light3D.Create(root, "KeyLight", LightKind.Key, Rgba.Hex("#FFE2B8"), 1.05f, new Vector3(-1.4f, 7, 3.2f)).Layer = layer;
        Light3D.Create(root, "FillLight", LightKind.Fill, Rgba.Hex("#9CB0D4"), 0.5f, new Vector3(3f, 1.6f, 4f)).Layer = layer;
        Light3D.Create(root, "Ambient", LightKind.Ambient, Rgba.Hex("#4A4452"), 1f, Vector3.Zero).Layer = layer;

        BuildPlatform(p, layer);
        BuildCrate(p, layer);
        BuildEffects(p, layer, burstTint);
        return p;
    }

    static MeshRenderer Renderer(GameObject parent, string name, Mesh mesh, Material material, int layer, Vector3? at = null)
    {
        var r = MeshRenderer.Create(parent, name, mesh, material, at);
        r.Layer = layer;
        return r;
    }

    // ------------------------------------------------------------------ the pedestal

    static void BuildPlatform(Parts p, int layer)
    {
        var rig = new GameObject("PlatformRig", p.Root);
        var platform = new GameObject("Platform", rig);
        var b = new MeshBuilder();
        var stone = Rgba.Hex("#3A3346"); var stoneTop = Rgba.Hex("#5A506A"); var trim = Rgba.Hex("#B88A34");
        b.Band(new Vector3(0, -0.75f, 0), 1.3f, 0, 1.18f, 0.6f, stone, 48, topColor: stoneTop);
        b.Ring(new Vector3(0, -0.15f, 0), 0, 1.18f, stoneTop, 48);
        b.Band(new Vector3(0, -0.15f, 0), 1.16f, 0, 1.08f, 0.15f, trim, 48);
        b.Ring(Vector3.Zero, 0, 1.08f, Rgba.Hex("#6B2420"), 48);
        b.Ring(new Vector3(0, 0.004f, 0), 0.9f, 0.96f, Rgba.Hex("#E8C36A"), 48);
        Renderer(platform, "Pedestal", b.Build(), new Material(), layer);
        // The glow where the spotlight meets the pedestal's top.
        var pool = new MeshBuilder().Ring(new Vector3(0, 0.008f, 0), 0, 1.0f, Rgba.Hex("#FFE7A8").WithAlpha(0.28f), 40, 1f, Rgba.Hex("#FFE7A8").WithAlpha(0)).Build();
        Renderer(platform, "LightPool", pool, new Material { Lit = false, Color = Rgba.White.WithAlpha(0.99f) }, layer);
        p.Platform = rig;
        var ctrl = new Anim.AnimatorController();
        // Below the view until the show starts; then it rises into the light, overshooting a little.
        ctrl.AddState("LootBoxEntry", new Anim.AnimationClip("LootBoxEntry", 0.05f, false, (pose, t, _) => pose.SetOffset("Platform", new Vector3(0, -3f, 0))));
        ctrl.AddState("FadeIn", new Anim.AnimationClip("FadeIn", 0.35f, false, (pose, t, _) =>
            pose.SetOffset("Platform", new Vector3(0, -3f * (1 - Easing.Apply(Ease.OutBack, t)), 0))));
        p.PlatformAnimator = rig.AddComponent<Anim.Animator>();
        p.PlatformAnimator.Controller = ctrl;
    }

    // ------------------------------------------------------------------ the crate

    static void BuildCrate(Parts p, int layer)
    {
        var rig = new GameObject("CrateRig", p.Root);
        var crate = new GameObject("Crate", rig);
        var wood = p.CrateWood = new Material { Texture = CrateFace(CrateLook.White) };
        var metal = new Material();

        // Each side turns about its bottom edge, so the burst lays it open like a flower; the lid hinges at the back.
        GameObject Side(string name, Vector3 hinge, Vector3 panelAt, Vector3 panelSize)
        {
            var pivot = new GameObject(name, crate);
            pivot.Transform.LocalPosition = hinge;
            Renderer(pivot, name + "Panel", Mesh.Box(panelSize), wood, layer, panelAt);
            return pivot;
        }
        Side("Front", new(0, 0, Half), new(0, Half, -Plank / 2), new(CrateSize, CrateSize, Plank));
        Side("Back", new(0, 0, -Half), new(0, Half, Plank / 2), new(CrateSize, CrateSize, Plank));
        Side("Left", new(-Half, 0, 0), new(Plank / 2, Half, 0), new(Plank, CrateSize, CrateSize - 2 * Plank));
        Side("Right", new(Half, 0, 0), new(-Plank / 2, Half, 0), new(Plank, CrateSize, CrateSize - 2 * Plank));
        Renderer(crate, "Bottom", Mesh.Box(new Vector3(CrateSize, Plank, CrateSize)), wood, layer, new Vector3(0, Plank / 2, 0));

        var lid = new GameObject("Lid", crate);
        lid.Transform.LocalPosition = new Vector3(0, CrateSize, -Half);
        Renderer(lid, "LidPanel", Mesh.Box(new Vector3(CrateSize + 0.08f, 0.1f, CrateSize + 0.08f)), wood, layer, new Vector3(0, 0.05f, Half));
        var latch = new MeshBuilder();
        latch.Box(new Vector3(0, -0.06f, CrateSize + 0.05f), new Vector3(0.16f, 0.2f, 0.04f), Rgba.Hex("#B88A34"));
        latch.Box(new Vector3(0, -0.1f, CrateSize + 0.075f), new Vector3(0.06f, 0.06f, 0.03f), Rgba.Hex("#5A4420"));
        Renderer(lid, "Latch", latch.Build(), metal, layer);

        // The light inside, seen between the boards as the crate shakes and bursting out as it opens.
        Renderer(crate, "Core", Mesh.Sphere(0.36f, Rgba.Hex("#FFF1C0"), 16), new Material { Lit = false }, layer, new Vector3(0, Half, 0));

        var shadow = new MeshBuilder().Ring(Vector3.Zero, 0, 0.8f, Rgba.Black.WithAlpha(0.5f), 32, 1f, Rgba.Black.WithAlpha(0)).Build();
        var blob = Renderer(rig, "Shadow", shadow, new Material { Lit = false, Color = Rgba.White.WithAlpha(0.99f) }, layer, new Vector3(0, 0.012f, 0));
        rig.AddComponent<DropShadow>().Init(crate.Transform, blob.Transform);

        p.Crate = rig;
        p.CrateAnimator = rig.AddComponent<Anim.Animator>();
        p.CrateAnimator.Controller = CrateClips();
    }

    /// <summary>The crate's states: held above the view, the drop, the shake and the burst.</summary>
    public static Anim.AnimatorController CrateClips()
    {
        var c = new Anim.AnimatorController();
        c.AddState("Hover", new Anim.AnimationClip("Hover", 0.05f, false, (pose, _, _) => pose.SetOffset("Crate", new Vector3(0, DropHeight, 0))));
        c.AddState("Drop", new Anim.AnimationClip("Drop", 0.7f, false, (pose, t, _) =>
        {
            pose.SetOffset("Crate", new Vector3(0, DropHeight * (1 - Easing.Apply(Ease.OutBounce, t)), 0));
            pose.SetEuler("Crate", 0, -40 * (1 - Easing.Apply(Ease.OutCubic, t)), 0);
        }));
        c.AddState("Wiggle", new Anim.AnimationClip("Wiggle", 0.75f, false, (pose, t, _) =>
        {
            // A shake that grows, with small hops and the lid rattling against the latch.
            float grow = 0.35f + 0.65f * t, w = MathF.Sin(t * MathF.Tau * 5.5f);
            pose.SetEuler("Crate", 4 * grow * MathF.Sin(t * MathF.Tau * 3.5f), 0, 9 * grow * w);
            pose.SetOffset("Crate", new Vector3(0, 0.06f * grow * MathF.Abs(w), 0));
            pose.SetEuler("Lid", -6 * grow * MathF.Max(0, MathF.Sin(t * MathF.Tau * 8)), 0, 0);
        }));
        c.AddState("Open", new Anim.AnimationClip("Open", 0.55f, false, (pose, t, _) =>
        {
            float fall = Easing.Apply(Ease.OutBounce, Math.Min(1, t * 1.4f));
            pose.SetEuler("Front", 96 * fall, 0, 0);
            pose.SetEuler("Back", -96 * fall, 0, 0);
            pose.SetEuler("Left", 0, 0, 96 * fall);
            pose.SetEuler("Right", 0, 0, -96 * fall);
            float fly = Easing.Apply(Ease.OutCubic, t);
            pose.SetOffset("Lid", new Vector3(0.4f * fly, 3.2f * fly, -1.6f * fly));
            pose.SetEuler("Lid", -200 * fly, 30 * fly, 0);
        }));
        return c;
    }

    // ------------------------------------------------------------------ dust, motes, beams and the burst

    static void BuildEffects(Parts p, int layer, Rgba burstTint)
    {
        var flashes = FightPictures.Flashes;

        // The landing: a ring of dust thrown from under the crate.
        var drop = new GameObject("particleDrop", p.Root);
        var dust = drop.AddComponent<ParticleSystem>();
        dust.Batch.Strip = FightPictures.Drops;
        dust.Batch.Layer = layer;
        dust.Settings = new ParticleSettings { Speed = 1.7f, SpeedJitter = 0.4f, Lift = 0.25f, Gravity = 1.2f, Drag = 2.4f, Life = 0.8f, Size = new(0.13f, 0.13f), Tint = Rgba.Hex("#C9B8A0"), Settle = false };
        drop.AddComponent<EmitOnShow>().Init(dust, new Vector3(0, 0.06f, 0), 28);
        p.DropDust = drop;

        // While the crate waits: two turning cones of spotlight and motes drifting up through them.
        var idle = new GameObject("particleIdle", p.Root);
        var beams = new List<Material>();
        Material BeamMaterial() { var m = new Material { Lit = false, DoubleSided = true, Color = Rgba.White.WithAlpha(0.99f) }; beams.Add(m); return m; }
        var beam1 = new MeshBuilder().Band(Vector3.Zero, 1.15f, 0, 0.2f, 6f, Rgba.Hex("#FFE7A8").WithAlpha(0.03f), 32, topColor: Rgba.Hex("#FFE7A8").WithAlpha(0.11f)).Build();
        var beam2 = new MeshBuilder().Band(Vector3.Zero, 0.7f, 0, 0.1f, 6f, Rgba.Hex("#FFF4D6").WithAlpha(0.04f), 24, topColor: Rgba.Hex("#FFF4D6").WithAlpha(0.14f)).Build();
        var b1 = Renderer(idle, "particleIdleBeam1", beam1, BeamMaterial(), layer);
        var b2 = Renderer(idle, "particleIdleBeam2", beam2, BeamMaterial(), layer);
        var motesObject = new GameObject("particleIdleDust", idle);
        var motes = motesObject.AddComponent<ParticleSystem>();
        motes.Batch.Strip = FightPictures.Drops;
        motes.Batch.Layer = layer;
        motes.Settings = new ParticleSettings { Speed = 0.12f, Lift = 2.5f, Gravity = 0, Drag = 0, Life = 2.4f, LifeJitter = 0.4f, Size = new(0.035f, 0.035f), Tint = Rgba.Hex("#FFEFC2"), Settle = false };
        p.IdleMotion = idle.AddComponent<StageIdle>();
        p.IdleMotion.Init(motes, beams, b1.Transform, b2.Transform);
        p.Idle = idle;

        // The burst: a flash, sparks and confetti from the crate's heart.
        var burst = new GameObject("particleOpen", p.Root);
        var sparks = burst.AddComponent<ParticleSystem>();
        sparks.Batch.Strip = Sparks.Value;
        sparks.Batch.Layer = layer;
        sparks.Settings = new ParticleSettings { Speed = 3.4f, SpeedJitter = 0.5f, Lift = 0.9f, Gravity = 3.5f, Drag = 1.6f, Life = 1.0f, Size = new(0.16f, 0.16f), SizeJitter = 0.5f, Spin = 2, Tint = burstTint, Settle = false };
        burst.AddComponent<EmitOnShow>().Init(sparks, new Vector3(0, Half, 0), 70);
        var flashObject = new GameObject("Flash", burst);
        flashObject.Transform.LocalPosition = new Vector3(0, Half, 0.3f);
        var flashBatch = flashObject.AddComponent<BillboardBatch>();
        flashBatch.Strip = flashes;
        flashBatch.Frames = FightPictures.FlashFrames;
        flashBatch.Layer = layer;
        var flash = flashObject.AddComponent<BillboardFlash>();
        flash.Frame = FightPictures.Hit;
        flash.Size = new Vector2(1.8f);
        flash.Life = 0.5f;
        flash.GrowTime = 0.2f;
        flash.RealTime = true;
        burst.AddComponent<ShowChildOnShow>().Init(flashObject);
        p.Burst = burst;
    }

    // ------------------------------------------------------------------ the crate's boards

    static readonly Lazy<TextureImage> Sparks = new(() => EffectPictures.Strip(64, 1, (u, v, _) => EffectPictures.Burst(u, v, 4, Rgba.White, Rgba.Hex("#FFF0B0"), 0.1f)));

    public enum CrateLook { Grey, White, Gold }

    static readonly Dictionary<CrateLook, TextureImage> faces = new();

    /// <summary>
    /// One face of the crate: planks inside a frame, a diagonal brace, metal corner plates with rivets. The grey box is
    /// weathered wood and iron, the white one pale pine and brass, the gold one gilded boards and bright gold.
    /// </summary>
    public static TextureImage CrateFace(CrateLook look)
    {
        lock (faces)
        {
            if (faces.TryGetValue(look, out var t)) return t;
            var (wood, woodDark, metal) = look switch
            {
                CrateLook.Grey => (Rgba.Hex("#8E8A84"), Rgba.Hex("#5E5A55"), Rgba.Hex("#474C55")),
                CrateLook.Gold => (Rgba.Hex("#E2AE3C"), Rgba.Hex("#9A6A14"), Rgba.Hex("#FFE8A0")),
                _ => (Rgba.Hex("#E0C69A"), Rgba.Hex("#A8865A"), Rgba.Hex("#B88A34")),
            };
            const int n = 128;
            t = TextureImage.Fill(n, n, (x, y) =>
            {
                float grain = TextureImage.Noise(x, y * 4, n, 4, 3, 7 + (int)look);
                var c = Mix(woodDark, wood, 0.55f + 0.45f * grain);
                int frame = 16;
                bool onFrame = x < frame || y < frame || x >= n - frame || y >= n - frame;
                float d = MathF.Abs(x - y) / MathF.Sqrt(2);
                bool onBrace = !onFrame && d < 9;
                if (!onFrame && !onBrace && (y - frame) % 24 < 2) c = Mix(woodDark, Rgba.Black, 0.35f);     // plank seams
                if (onFrame || onBrace) c = Mix(c, woodDark, 0.35f);
                if ((onFrame && (x == frame || y == frame || x == n - frame - 1 || y == n - frame - 1)) || (onBrace && MathF.Abs(d - 9) < 1))
                    c = Mix(woodDark, Rgba.Black, 0.4f);
                bool corner = (x < 26 || x >= n - 26) && (y < 26 || y >= n - 26);
                if (corner)
                {
                    c = Mix(metal, Rgba.Black, 0.15f * TextureImage.Noise(x, y, n, 16, 1, 3));
                    int cx = x < 64 ? 12 : n - 13, cy = y < 64 ? 12 : n - 13;
                    float r = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    if (r < 4) c = Mix(metal, Rgba.White, 0.45f - r * 0.08f);
                    else if (r < 5.5f) c = Mix(metal, Rgba.Black, 0.4f);
                }
                return c;
            });
            faces[look] = t;
            return t;
        }
    }

    static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);
}

/// <summary>Throws one burst of particles each time its object is shown.</summary>
public sealed class EmitOnShow : Component
{
    ParticleSystem? system;
    Vector3 at;
    int count;

    public void Init(ParticleSystem particles, Vector3 from, int burst) { system = particles; at = from; count = burst; }

    protected override void OnEnable()
    {
        if (system == null) return;
        system.Clear();
        system.Emit(Vector3.Transform(at, Transform.LocalToWorld), count);
    }
}

/// <summary>Shows a child (a flash that hides itself when done) each time its object is shown.</summary>
public sealed class ShowChildOnShow : Component
{
    GameObject? child;
    public void Init(GameObject go) { child = go; go.SetActive(false); }
    protected override void OnEnable() { child?.SetActive(false); child?.SetActive(true); }
}

/// <summary>
/// The waiting box's light: the beams turn slowly and motes drift up through them while <see cref="Looping"/> holds;
/// once it is cleared no new motes come and the beams fade out, as a looping system left to run out would.
/// </summary>
public sealed class StageIdle : Component
{
    ParticleSystem? motes;
    List<Material> beams = new();
    readonly List<Rgba> beamColours = new();
    Transform? beam1, beam2;
    float nextMote, strength;
    readonly Random random = new(17);
    public Func<bool>? Looping;

    /// <summary>How bright the beams are now, 0..1.</summary>
    public float Strength => strength;

    public void Init(ParticleSystem m, List<Material> b, Transform one, Transform two)
    {
        motes = m; beams = b; beam1 = one; beam2 = two;
        beamColours.Clear();
        foreach (var mat in b) beamColours.Add(mat.Color);
    }

    protected override void OnEnable() { strength = 0; nextMote = 0; motes?.Clear(); Apply(); }

    protected override void Update()
    {
        float dt = (float)Runtime.Current.Time.UnscaledDeltaTime;
        bool looping = Looping?.Invoke() ?? true;
        strength = Math.Clamp(strength + (looping ? dt / 0.4f : -dt / 0.5f), 0, 1);
        if (beam1 != null) beam1.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, dt * 0.35f);
        if (beam2 != null) beam2.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, -dt * 0.5f);
        nextMote -= dt;
        if (looping && motes != null && nextMote <= 0)
        {
            nextMote = 0.09f;
            float a = (float)random.NextDouble() * MathF.Tau, r = 0.2f + 0.9f * (float)random.NextDouble();
            motes.Emit(new Vector3(MathF.Cos(a) * r, 0.1f + 1.2f * (float)random.NextDouble(), MathF.Sin(a) * r * 0.6f), 1);
        }
        Apply();
    }

    void Apply()
    {
        for (int i = 0; i < beams.Count && i < beamColours.Count; i++)
        {
            var c = beamColours[i];
            beams[i].Color = c.WithAlpha(Math.Min(0.99f, c.A * strength));
        }
        foreach (var b in new[] { beam1, beam2 })
            if (b != null) b.GameObject.SetActive(strength > 0.01f);
    }
}

/// <summary>The crate's shadow on the pedestal: smaller and fainter the higher the crate hangs.</summary>
public sealed class DropShadow : Component
{
    Transform? crate, blob;
    public void Init(Transform c, Transform b) { crate = c; blob = b; }

    protected override void LateUpdate()
    {
        if (crate == null || blob == null) return;
        float h = Math.Max(0, crate.LocalPosition.Y);
        float k = Math.Clamp(1 - h / UnboxingStage.DropHeight, 0, 1);
        float s = 0.45f + 0.55f * k;
        blob.LocalScale = new Vector3(s, 1, s);
        blob.GameObject.SetActive(k > 0.05f && crate.GameObject.ActiveInHierarchy);
    }
}
