using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;

/// <summary>
/// Builds a fight scene: the pit, both roosters, the clash anchors, the fight's cameras, effects and HUD, and the
/// cinematic's parts wired to each other. The arena scenes carry it, and "FightTest" plays the fixture scripts
/// one after another (a developer scene that opens with <c>--scene FightTest</c>).
/// </summary>
public static class FightScene
{
    public const string TestName = "FightTest";
    /// <summary>The fixture "FightTest" plays next; after each match it moves on to the following one.</summary>
    public static string Fixture = FightFixtures.Names[0];
    /// <summary>The roosters' size against the rig's own (about half a unit tall), to read well at the fight cameras' distance.</summary>
    public const float RoosterScale = 1.35f;
    public const float ClashSpot = 0.7f, LandingSpot = 1.1f, StartDistance = 2.2f, BoundsDiameter = 6.2f;

    public static void Register(SceneSystem scenes)
    {
        scenes.Register(TestName, _ => BuildTest());
        scenes.Register("BackyardArena_OG", _ => Build(CinematicDirectorArena.Backyard));
        scenes.Register("BackyardArena_ZIR", _ => Build(CinematicDirectorArena.Backyard));
        scenes.Register("DerbyArena", _ => Build(CinematicDirectorArena.Derby));
        scenes.Register("MegaArena", _ => Build(CinematicDirectorArena.Mega));
    }

    static void BuildTest()
    {
        FightFixtures.Store(Fixture);
        var manager = Build(CinematicDirectorArena.Backyard);
        manager.SetMatchFinishListener(() =>
        {
            int i = Array.IndexOf(FightFixtures.Names, Fixture);
            Fixture = FightFixtures.Names[(i + 1) % FightFixtures.Names.Length];
            SceneManager.LoadScene(TestName);
        });
    }

    public static CinematicDirector_Manager Build(CinematicDirectorArena arena)
    {
        var root = new GameObject("CinematicDirector");
        root.SetActive(false);   // every reference is in place before the fight wakes
        var manager = root.AddComponent<CinematicDirector_Manager>();
        manager.behaviourList = CockBehaviourCatalogue.Create();
        manager.settings = CockBehaviourCatalogue.Settings();
        manager.md = root.AddComponent<CinematicDirector_MatchData>();
        manager.md.testDataO = new CDMatchTestData { rounds = OfflineRounds() };
        var mc = manager.mc = root.AddComponent<CinematicDirector_MatchController>();
        root.AddComponent<CinematicDirector_Dev>();

        var world = new GameObject("World", root);
        ArenaPit.Build(world);
        BuildStage(world, manager);
        BuildBounds(world, mc);
        BuildRoosters(world, manager);
        var camera = BuildCamera(world, root, manager);
        BuildEffects(world, root, manager);
        BuildAudio(root, manager);
        BuildHud(manager, camera);

        var starter = root.AddComponent<CinematicDirectorSceneManager>();
        starter.arena = arena;
        starter.cd_preFight = manager.ui;
        root.SetActive(true);
        return manager;
    }

    static void BuildStage(GameObject world, CinematicDirector_Manager m)
    {
        var stage = new GameObject("Stage", world);
        Transform Marker(string name, GameObject parent, Vector3 at) => new GameObject(name, parent) { Transform = { LocalPosition = at } }.Transform;
        m.clashArea = Marker("ClashArea", stage, Vector3.Zero);
        m.cock1Clash = Marker("Cock1Clash", m.clashArea.GameObject, new(0, 0, ClashSpot));
        m.cock2Clash = Marker("Cock2Clash", m.clashArea.GameObject, new(0, 0, -ClashSpot));
        m.landingArea = Marker("LandingArea", stage, Vector3.Zero);
        m.cock1Landing = Marker("Cock1Landing", m.landingArea.GameObject, new(0, 0, LandingSpot));
        m.cock2Landing = Marker("Cock2Landing", m.landingArea.GameObject, new(0, 0, -LandingSpot));
        m.clashPoint = Marker("ClashPoint", stage, Vector3.Zero);
    }

    static void BuildBounds(GameObject world, CinematicDirector_MatchController mc)
    {
        var go = new GameObject("Bounds", world);
        go.Transform.LocalScale = new Vector3(BoundsDiameter, 1, BoundsDiameter);
        mc.BoundsCollider = go.Transform;
        mc.Cylindrical = true;
        mc.WallRadius = ArenaPit.FloorRadius - 0.4f;
        var bounds = go.AddComponent<ArenaBounds>();
        bounds.Radius = BoundsDiameter / 2;
    }

    static void BuildRoosters(GameObject world, CinematicDirector_Manager m)
    {
        var match = GameData.Instance?.match;
        var holder = new GameObject("Roosters", world);
        var bounds = m.mc.BoundsCollider!.GameObject.GetComponent<ArenaBounds>()!;
        var cocks = new[] { m.mc.cock1, m.mc.cock2 };
        string[] names = ["Meron", "Wala"];
        string?[] breeds = [match?.MeronInformation?.Breed, match?.WalaInformation?.Breed];

        void Place(int i, string? breed)
        {
            var c = cocks[i];
            Vector3 at = c.transform?.Position ?? new Vector3(0, 0, i == 0 ? -StartDistance : StartDistance);
            Quaternion facing = c.transform?.Rotation ?? CDUtility.LookRotation(new Vector3(0, 0, i == 0 ? 1 : -1));
            bool active = c.transform?.GameObject.ActiveSelf ?? true;
            if (c.transform != null) EngineObject.Destroy(c.transform.GameObject);
            var go = RoosterRig.Build(holder, names[i], RoosterLook.ForBreed(breed));
            go.Transform.LocalScale = new Vector3(RoosterScale);
            go.Transform.Position = at;
            go.Transform.Rotation = facing;
            go.SetActive(active);
            var trail = go.AddComponent<CockTrail>();
            trail.Meron = i == 0;
            trail.Enabled = false;
            c.transform = go.Transform;
            c.animator = go.GetComponent<Animator>();
            c.clashTarget = i == 0 ? m.cock1Clash : m.cock2Clash;
            c.landTarget = i == 0 ? m.cock1Landing : m.cock2Landing;
            c.audioSource = go.AddComponent<AudioSource>();
            c.audioSource2 = go.AddComponent<AudioSource>();
            var sound = go.AddComponent<SoundProc>();
            sound.AudioPlayer = c.audioSource2;
            sound.Reference = AudioLibrary.Instance;
            c.sound = sound;
            bounds.Track(go.Transform);
        }
        Place(0, breeds[0]);
        Place(1, breeds[1]);

        var breedManager = m.bm = m.AddComponent<CinematicDirector_BreedManager>();
        string?[] built = [RoosterLook.ForBreed(breeds[0]).Breed, RoosterLook.ForBreed(breeds[1]).Breed];
        breedManager.Apply = (i, breed) =>
        {
            string look = RoosterLook.ForBreed(breed).Breed;
            if (look == built[i]) return;
            built[i] = look;
            Place(i, breed);
        };
    }

    static Camera3D BuildCamera(GameObject world, GameObject root, CinematicDirector_Manager m)
    {
        var camObject = new GameObject("FightCamera", world);
        var cam = camObject.AddComponent<Camera3D>();
        cam.FieldOfView = 45;
        cam.Background = Rgba.Hex("#0B0F18");
        var cm = m.cm = root.AddComponent<CinematicDirector_CameraManager>();
        cm.Apply = (pos, look, fov) =>
        {
            camObject.Transform.Position = pos;
            cam.LookAt(look);
            cam.FieldOfView = fov;
        };
        return cam;
    }

    static void BuildEffects(GameObject world, GameObject root, CinematicDirector_Manager m)
    {
        var fx = m.pm = root.AddComponent<CinematicDirector_VisualDamage>();
        var holder = new GameObject("Effects", world);
        GameObject Effect(string name, Mesh mesh, Rgba color, float life = 0.45f)
        {
            var go = new GameObject(name, holder);
            MeshRenderer.Create(go, "Mesh", mesh, Material.Colored(color, lit: false));
            go.AddComponent<CDEffectObject>().Life = life;
            go.AddComponent<EffectPulse>();
            go.SetActive(false);
            return go;
        }
        var star = Star(0.17f, 7);
        var ring = Ring(0.16f);
        fx.MeronNormal = Effect("MeronNormal", star, Rgba.Hex("#FFE28A"));
        fx.WalaNormal = Effect("WalaNormal", star, Rgba.Hex("#FFE28A"));
        var bigStar = Star(0.2f, 10);
        fx.MeronCritical = Effect("MeronCritical", bigStar, Rgba.Hex("#FF5A36"), 0.6f);
        fx.WalaCritical = Effect("WalaCritical", bigStar, Rgba.Hex("#FF5A36"), 0.6f);
        fx.MeronMiss = Effect("MeronMiss", ring, Palette.LightGray);
        fx.WalaMiss = Effect("WalaMiss", ring, Palette.LightGray);
        fx.MeronDodge = Effect("MeronDodge", ring, Palette.Blue);
        fx.WalaDodge = Effect("WalaDodge", ring, Palette.Blue);
        fx.MeronHitFeedback = Effect("MeronHitFeedback", star, Rgba.Hex("#FFF4D0"), 0.3f);
        fx.WalaHitFeedback = Effect("WalaHitFeedback", star, Rgba.Hex("#FFF4D0"), 0.3f);
        var feather = Mesh.Box(new Vector3(0.05f, 0.012f, 0.09f), Rgba.White);
        fx.featherParticle = (at, n) => FeatherBurst.Spawn(holder, feather, Rgba.Hex("#E8DCC8"), at, n * 4);
        fx.bloodParticle = (at, n) => FeatherBurst.Spawn(holder, Mesh.Sphere(0.025f, Rgba.White, 6), Rgba.Hex("#9E1A14"), at, n * 3);
        fx.vCam = m.cm!.gameCamera;
    }

    /// <summary>An impact spark: thin spikes out of a point in every direction.</summary>
    static Mesh Star(float radius, int spikes)
    {
        var spike = Mesh.Box(new Vector3(0.022f, 0.022f, radius * 2), Rgba.White);
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < spikes; i++)
        {
            float yaw = i * 2.399963f, pitch = (i % 3 - 1) * 0.7f;
            parts.Add((spike, Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, 0)));
        }
        parts.Add((Mesh.Sphere(radius * 0.28f, Rgba.White, 8), Matrix4x4.Identity));
        return Mesh.Merge(parts);
    }

    /// <summary>A flat ring of little blocks, standing upright: the whoosh of a miss or a dodge.</summary>
    static Mesh Ring(float radius)
    {
        var bit = Mesh.Box(new Vector3(0.05f, 0.05f, 0.02f), Rgba.White);
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            parts.Add((bit, Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0)));
        }
        return Mesh.Merge(parts);
    }

    static void BuildAudio(GameObject root, CinematicDirector_Manager m)
    {
        var am = m.am = root.AddComponent<CinematicDirector_AudioManager>();
        am.audioSource = root.AddComponent<AudioSource>();
        am.audioSource.Enabled = false;
    }

    static void BuildHud(CinematicDirector_Manager m, Camera3D camera)
    {
        var ui = m.ui = m.AddComponent<UI_CDMain>();
        var hud = Ui.Root("FightHUD");
        hud.GameObject.Transform.SetParent(m.Transform);
        Vector2? Project(Vector3 p) => camera.TryWorldToScreen(p, out var s) ? s : null;

        NameTag Tag(string name, string text, Rgba color, Transform follow)
        {
            var label = hud.Label(name, text, Vector2.Zero, Theme.FontFine, color, bold: true);
            var tag = label.AddComponent<NameTag>();
            tag.Follow = follow;
            tag.Project = Project;
            label.GameObject.SetActive(false);
            return tag;
        }
        m.mc.uiMeronName = Tag("MeronName", "MERON", Palette.Red, m.mc.cock1.transform);
        m.mc.uiWalaName = Tag("WalaName", "WALA", Palette.Blue, m.mc.cock2.transform);

        BuildPreMatch(hud, ui);
        BuildDuringMatch(hud, ui, m);
        BuildBanner(hud, m);

        var ko = hud.Label("Knockout", "KNOCKOUT!", new(640, 112), 72, Palette.Yellow, bold: true);   // above the clash
        var koLife = ko.AddComponent<CDEffectObject>();
        koLife.Life = 1.6f;
        koLife.RealTime = true;
        ko.GameObject.SetActive(false);
        m.pm!.KnockoutObject = ko.GameObject;
    }

    static void BuildPreMatch(UIRoot hud, UI_CDMain ui)
    {
        // Along the bottom of the screen, so the two roosters stay in view above it.
        var panel = hud.Panel("PreMatch", new(640, 560), depth: 5);
        ui.PreMatchGO = panel.GameObject;
        panel.Box("Card", Vector2.Zero, new(820, 250), Palette.Panel.WithAlpha(0.93f), Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        panel.Box("MeronEdge", new(-406, 0), new(8, 250), Palette.Red);
        panel.Box("WalaEdge", new(406, 0), new(8, 250), Palette.Blue);
        ui.MatchNo = panel.Label("MatchNo", "", new(0, -96), Theme.FontTitle, bold: true);
        ui.Odds = panel.Label("Odds", "", new(0, -62), Theme.FontBody, Palette.TextSecondary);
        panel.Label("Versus", "VS", new(0, -6), 48, Palette.Yellow, bold: true);
        void Side(float x, string side, Rgba color, out Label breed, out Label breeder, out Label weight)
        {
            panel.Label(side + "Side", side.ToUpperInvariant(), new(x, -92), Theme.FontButton, color, bold: true);
            breed = panel.Label(side + "BreedName", "", new(x, -52), Theme.FontTitle, bold: true);
            breeder = panel.Label(side + "BreederName", "", new(x, -16), Theme.FontBody, Palette.TextSecondary);
            weight = panel.Label(side + "Weight", "", new(x, 12), Theme.FontBody, Palette.TextSecondary);
        }
        Side(-250, "Meron", Palette.Red, out var mb, out var mbr, out var mw);
        Side(250, "Wala", Palette.Blue, out var wb, out var wbr, out var ww);
        ui.MeronBreedName = mb; ui.MeronBreederName = mbr; ui.MeronWeight = mw;
        ui.WalaBreedName = wb; ui.WalaBreederName = wbr; ui.WalaWeight = ww;
        ui.StartButton = panel.Button("Start", "WATCH FIGHT", new(0, 78), new(280, 56), ui.ClosePrefight);
        panel.GameObject.SetActive(false);
    }

    static void BuildDuringMatch(UIRoot hud, UI_CDMain ui, CinematicDirector_Manager m)
    {
        var panel = hud.Panel("DuringMatch", Vector2.Zero, depth: 4);
        ui.DuringMatchGO = panel.GameObject;
        var hide = panel.Child("Hideable");
        ui.DuringMatchToHideGO = hide;
        hide.Box("TopBar", new(640, 36), new(1280, 72), Palette.Deep.WithAlpha(0.72f));
        hide.Box("MeronBand", new(150, 36), new(300, 72), Palette.Red.WithAlpha(0.35f));
        hide.Box("WalaBand", new(1130, 36), new(300, 72), Palette.Blue.WithAlpha(0.35f));
        ui.dm_MeronBreeder = hide.Label("MeronBreeder", "", new(36, 36), Theme.FontBody, align: TextAlign.Left, bold: true);
        ui.dm_WalaBreeder = hide.Label("WalaBreeder", "", new(1244, 36), Theme.FontBody, align: TextAlign.Right, bold: true);
        ui.dm_EventNameMatchNumber = hide.Label("EventMatch", "", new(640, 26), Theme.FontBody, bold: true);
        ui.dm_MatchNumber = hide.Label("MatchNumber", "", new(640, 54), Theme.FontFine, Palette.TextSecondary);

        var log = hud.AddComponent<WhatMove>();   // on the HUD's root, so it logs while the lines are hidden
        for (int i = 0; i < 3; i++)
        {
            float a = 1 - i * 0.28f;
            log.Meron.Add(hide.Label("MeronMove" + i, "", new(Theme.SafeMargin, 100 + i * 24), Theme.FontFine, Palette.Text.WithAlpha(a), TextAlign.Left));
            log.Wala.Add(hide.Label("WalaMove" + i, "", new(1280 - Theme.SafeMargin, 100 + i * 24), Theme.FontFine, Palette.Text.WithAlpha(a), TextAlign.Right));
        }
        ui.SkipButton = panel.Button("Skip", "SKIP", new(1180, 670), new(150, 44), () => m.mc.SkipFight(), ButtonStyle.Secondary);
        ui.EyeButton = panel.Button("Eye", "HUD", new(1020, 670), new(120, 44), ui.ShowHide, ButtonStyle.Secondary);
        panel.GameObject.SetActive(false);
    }

    static void BuildBanner(UIRoot hud, CinematicDirector_Manager m)
    {
        var panel = hud.Panel("WinnerBanner", new(640, 150), depth: 20);   // above the roosters, who stay in view
        var banner = panel.AddComponent<WinnerBanner>();
        banner.Bg.Add(panel.Box("Band", Vector2.Zero, new(10, 2), Palette.Red.WithAlpha(0.9f)));
        banner.Bg.Add(panel.Box("Edge", new(0, 0), new(10, 2), Palette.Deep.WithAlpha(0.25f), depth: 1));
        string[] texts = ["MERON WINS", "WALA WINS", "DRAW"];
        foreach (var t in texts) banner.Text.Add(panel.Label(t.Replace(" ", ""), t, Vector2.Zero, 64, Palette.Text, bold: true, depth: 3));
        banner.Colors.AddRange([Palette.Red, Palette.Blue, Palette.MidGray]);
        m.mc.banner = banner;
    }

    /// <summary>The offline rounds a fight plays when no result was stored: a short decisive fight.</summary>
    static List<CDRoundData> OfflineRounds()
    {
        var s = FightFixtures.Script("knockout");
        return s.cla!.Select(c => CDRoundData.From(s, c)).ToList();
    }
}

/// <summary>Swells an effect while it is shown.</summary>
public sealed class EffectPulse : Component
{
    float t;
    protected override void OnEnable() { t = 0; Transform.LocalScale = new Vector3(0.4f); }
    protected override void Update()
    {
        t += Time.DeltaTime;
        float s = 0.4f + MathF.Min(1, t / 0.25f) * 0.8f;
        Transform.LocalScale = new Vector3(s);
    }
}

/// <summary>A handful of bits thrown from a point, falling under gravity, gone after a moment.</summary>
public sealed class FeatherBurst : Component
{
    readonly List<(Transform T, Vector3 V)> bits = new();
    float life = 0.9f;

    public static void Spawn(GameObject parent, Mesh mesh, Rgba color, Vector3 at, int count)
    {
        var go = new GameObject("Burst", parent);
        var burst = go.AddComponent<FeatherBurst>();
        var material = Material.Colored(color);
        for (int i = 0; i < count; i++)
        {
            var r = MeshRenderer.Create(go, "Bit", mesh, material, at);
            var rnd = CDEffects.Random;
            var v = new Vector3((float)rnd.NextDouble() * 2 - 1, 0.6f + (float)rnd.NextDouble() * 1.2f, (float)rnd.NextDouble() * 2 - 1) * 1.6f;
            burst.bits.Add((r.Transform, v));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        life -= dt;
        for (int i = 0; i < bits.Count; i++)
        {
            var (t, v) = bits[i];
            v.Y -= 6f * dt;
            v *= 1 - MathF.Min(1, 1.5f * dt);
            var p = t.Position + v * dt;
            if (p.Y < 0.01f) { p.Y = 0.01f; v = Vector3.Zero; }
            t.Position = p;
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, life * 9 + i) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, life * 5);
            bits[i] = (t, v);
        }
        if (life <= 0) EngineObject.Destroy(GameObject);
    }
}
