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
        scenes.Register("BackyardArena_OG", _ => BuildArena(CinematicDirectorArena.Backyard));
        scenes.Register("BackyardArena_ZIR", _ => BuildArena(CinematicDirectorArena.Backyard));
        scenes.Register("DerbyArena", _ => BuildArena(CinematicDirectorArena.Derby));
        scenes.Register("MegaArena", _ => BuildArena(CinematicDirectorArena.Mega));
        BettingCoreScene.Register(scenes);
        // Live betting brings the watch loop in a companion scene a frame after the arena: the arena's own start
        // leaves the fight to it from the first frame on.
        CinematicDirectorSceneManager.WatchLoopPresent = () => NextMatchIterator.Instance != null || AdditionalCoreLoader.Pending;
    }

    /// <summary>An arena: the fight scene and the loader of its companion scenes (those live betting hands it).</summary>
    static CinematicDirector_Manager BuildArena(CinematicDirectorArena arena)
    {
        var manager = Build(arena);
        var companions = new GameObject("LoadAdditionalFunctionalities");
        companions.AddComponent<LoadAdditionalFunctionalities>();
        BuildWayOut();
        return manager;
    }

    /// <summary>How long the arena goes on without the betting server before the player is told and offered the way back.</summary>
    public const float BettingLostSeconds = 8;

    /// <summary>The arena's way back to the menu: its Back button and key, and the betting watchdog that leads there too.</summary>
    static void BuildWayOut()
    {
        var root = new GameObject("ArenaWayOut");
        var exit = new GameObject("BackToMenu").AddComponent<BackToMenu>();
        var way = root.AddComponent<ArenaWayOut>();
        way.exit = exit;
        var ui = Ui.Root("ArenaWayOutUI");
        ui.GameObject.Transform.SetParent(root.Transform);
        var back = ui.Button("btn_Back", "Back", new(Theme.SafeMargin + 70, 40), new(140, Theme.SecondaryButtonHeight), way.Leave,
            ButtonStyle.Secondary, depth: 8);
        way.BackButton = back.GameObject;
        back.GameObject.SetActive(false);

        var watchdog = new GameObject("BettingSocketChecker").AddComponent<BettingSocketChecker>();
        watchdog.Frequency = 1;
        watchdog.DisconnectionThreshold = BettingLostSeconds;
        watchdog.ShowPopup = ShowBettingLost;
        // With the watch loop in the scene its own way back is taken, so the arena leaves once however it is asked.
        watchdog.backToMenu = () =>
        {
            if (SceneManager.GetActiveScene().Name == MainMenuScene.Name) return;
            var loopExit = NextMatchIterator.Instance?.BackToMenuObject;
            (loopExit.IsAlive() ? loopExit : exit.IsAlive() ? exit : null)?.GoBackToMainMenu();
        };
    }

    /// <summary>The watchdog's popup on the global shell; a loader left up by a wait the lost server will never end would cover its OK.</summary>
    static void ShowBettingLost(string text, string title, Action ok)
    {
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(false);
        shell?.PlayTransparentLoader(false);
        MenuManager.Instance?.view?.PromotionalLoading(false);
        shell?.DisplayErrorPopUp(text, title, ok);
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
        BuildEffects(world, root, manager, camera);
        BuildAudio(root, manager);
        BuildHud(manager, camera);
        ArenaDressing.Build(world, manager, camera, arena);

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
            trail.Holder = world.Transform.Find("Effects")?.GameObject ?? new GameObject("Effects", world);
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
        // A breed of another shape (comb, tail) needs a new model; the skins are painted on after.
        breedManager.Rebuild = (i, breed) =>
        {
            string look = RoosterLook.ForBreed(breed).Breed;
            if (look == built[i]) return;
            built[i] = look;
            Place(i, breed);
            m.cm?.TrackRoosters(m.mc.cock1.transform, m.mc.cock2.transform);
            // The tag went on following the model just destroyed, standing where that rooster had last been.
            if ((i == 0 ? m.mc.uiMeronName : m.mc.uiWalaName) is { } tag) tag.Follow = cocks[i].transform;
        };
    }

    static Camera3D BuildCamera(GameObject world, GameObject root, CinematicDirector_Manager m)
    {
        var camObject = new GameObject("FightCamera", world);
        var cam = camObject.AddComponent<Camera3D>();
        cam.FieldOfView = 45;
        cam.Background = Rgba.Hex("#0B0F18");
        // The effects camera: a second pass at the fight camera's place that draws the after-images.
        var fxObject = new GameObject("VFXCamera", world);
        var fxCam = fxObject.AddComponent<Camera3D>();
        fxCam.EffectsPass = true;
        var vfx = fxObject.AddComponent<VFXCam>();
        vfx.CameraToFollow = cam;
        var cm = m.cm = root.AddComponent<CinematicDirector_CameraManager>();
        cm.mainCamera = cam;
        cm.TrackRoosters(m.mc.cock1.transform, m.mc.cock2.transform);
        cm.Apply = pose =>
        {
            camObject.Transform.Position = pose.Position;
            camObject.Transform.Rotation = pose.Rotation;
            cam.FieldOfView = pose.FieldOfView;
            vfx.Follow();
            // The tags follow this frame's camera, not the last one's.
            m.mc.uiMeronName?.Place();
            m.mc.uiWalaName?.Place();
        };
        return cam;
    }

    static void BuildEffects(GameObject world, GameObject root, CinematicDirector_Manager m, Camera3D camera)
    {
        var fx = m.pm = root.AddComponent<CinematicDirector_VisualDamage>();
        var holder = world.Transform.Find("Effects")?.GameObject ?? new GameObject("Effects", world);
        var flashes = FightPictures.Flashes;
        GameObject Flash(string name, int frame, float size, float life = 0.45f, Rgba? tint = null)
        {
            var go = new GameObject(name, holder);
            var batch = go.AddComponent<BillboardBatch>();
            batch.Strip = flashes;
            batch.Frames = FightPictures.FlashFrames;
            var f = go.AddComponent<BillboardFlash>();
            f.Frame = frame; f.Size = new Vector2(size); f.Life = life; f.Tint = tint ?? Rgba.White;
            go.SetActive(false);
            return go;
        }
        fx.MeronNormal = Flash("MeronNormal", FightPictures.Hit, 0.55f);
        fx.WalaNormal = Flash("WalaNormal", FightPictures.Hit, 0.55f);
        fx.MeronCritical = Flash("MeronCritical", FightPictures.Critical, 0.8f, 0.6f);
        fx.WalaCritical = Flash("WalaCritical", FightPictures.Critical, 0.8f, 0.6f);
        fx.MeronMiss = Flash("MeronMiss", FightPictures.Miss, 0.5f);
        fx.WalaMiss = Flash("WalaMiss", FightPictures.Miss, 0.5f);
        fx.MeronDodge = Flash("MeronDodge", FightPictures.Dodge, 0.55f, 0.45f, Palette.Red.Lighten(0.3f));
        fx.WalaDodge = Flash("WalaDodge", FightPictures.Dodge, 0.55f, 0.45f, Palette.Blue.Lighten(0.3f));
        fx.MeronHitFeedback = Flash("MeronHitFeedback", FightPictures.Spark, 0.4f, 0.3f);
        fx.WalaHitFeedback = Flash("WalaHitFeedback", FightPictures.Spark, 0.4f, 0.3f);

        ParticleSystem Particles(string name, TextureImage strip, int frames, ParticleSettings settings)
        {
            var go = new GameObject(name, holder);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Batch.Strip = strip;
            ps.Batch.Frames = frames;
            ps.Settings = settings;
            ps.Random = CDEffects.Random;
            return ps;
        }
        var feathers = Particles("Feathers", FightPictures.Feathers, FightPictures.FeatherFrames,
            new ParticleSettings { Speed = 1.2f, Lift = 0.9f, Gravity = 1.6f, Drag = 2.5f, Life = 1.6f, Size = new(0.16f, 0.16f), Spin = 2.5f, Tint = Rgba.Hex("#F2E8D8") });
        var blood = Particles("Blood", FightPictures.Drops, 1,
            new ParticleSettings { Speed = 1.8f, Lift = 0.7f, Gravity = 7f, Drag = 0.8f, Life = 0.8f, Size = new(0.05f, 0.05f), Spin = 0, Tint = Rgba.Hex("#A3161A") });
        var sparks = Particles("Sparks", FightPictures.Drops, 1,
            new ParticleSettings { Speed = 2.6f, Lift = 0.5f, Gravity = 3f, Drag = 3f, Life = 0.35f, Size = new(0.035f, 0.035f), Spin = 0, Settle = false, Tint = Rgba.Hex("#FFE9A0") });
        // One emitted particle of the script's count is a small cluster, so a hit reads at the fight cameras' distance.
        fx.featherParticle = (at, n) => { feathers.Emit(at, n * 4); sparks.Emit(at, n * 5); };
        fx.bloodParticle = (at, n) => blood.Emit(at, n * 4);
        fx.vCam = m.cm!.gameCamera;
        fx.mainCamera = camera;
    }

    static void BuildAudio(GameObject root, CinematicDirector_Manager m)
    {
        var am = m.am = root.AddComponent<CinematicDirector_AudioManager>();
        am.audioSource = root.AddComponent<AudioSource>();
        am.audioSource.Enabled = false;
        am.audioCrowd = GameSounds.Get("CrowdBed");
        am.audioCollectCrowns = [GameSounds.Get("Recieve0"), GameSounds.Get("Recieve1"), GameSounds.Get("Recieve2"), GameSounds.Get("EndSound")];
        var custom = root.AddComponent<CinematicDirectorCustomAudio>();
        custom._long = root.AddComponent<AudioSource>();
        custom._short = root.AddComponent<AudioSource>();
    }

    static void BuildHud(CinematicDirector_Manager m, Camera3D camera)
    {
        var ui = m.ui = m.AddComponent<UI_CDMain>();
        GameIcons.Register();   // the corner cards' breed pictures, also when the scene opens first (the developer start)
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
        // The title plate in the middle of the top edge; each side's corner card below the row the global crowns
        // take at the top right, so neither card hides under them.
        hide.Box("TitlePlate", new(640, 30), new(400, 84), Palette.Deep.WithAlpha(0.86f), Theme.PanelCorner, outline: Palette.PanelBorder);
        ui.dm_EventNameMatchNumber = hide.Label("EventMatch", "", new(640, 28), Theme.FontBody, bold: true, depth: 2);
        ui.dm_MatchNumber = hide.Label("MatchNumber", "", new(640, 54), Theme.FontFine, Palette.TextSecondary, depth: 2);
        (ui.dm_MeronBreed, ui.MeronCornerBreed, ui.dm_MeronBreeder) = SideCorner(hide, "Meron", "MERON", Palette.Red, left: true);
        (ui.dm_WalaBreed, ui.WalaCornerBreed, ui.dm_WalaBreeder) = SideCorner(hide, "Wala", "WALA", Palette.Blue, left: false);

        var log = hud.AddComponent<WhatMove>();   // on the HUD's root, so it logs while the lines are hidden
        for (int i = 0; i < 3; i++)
        {
            float a = 1 - i * 0.28f;
            log.Meron.Add(hide.Label("MeronMove" + i, "", new(Theme.SafeMargin, 168 + i * 24), Theme.FontFine, Palette.Text.WithAlpha(a), TextAlign.Left));
            log.Wala.Add(hide.Label("WalaMove" + i, "", new(1280 - Theme.SafeMargin, 168 + i * 24), Theme.FontFine, Palette.Text.WithAlpha(a), TextAlign.Right));
        }
        ui.SkipButton = panel.Button("Skip", "SKIP", new(1180, 670), new(150, 44), () => m.mc.SkipFight(), ButtonStyle.Secondary);
        ui.EyeButton = panel.Button("Eye", "HUD", new(1020, 670), new(120, 44), ui.ShowHide, ButtonStyle.Secondary);
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// A side's corner card in the during-match bar: the panel with the side's coloured edge at the screen's side, a
    /// round badge with the breed's picture, the side's word, the breed and the breeder.
    /// </summary>
    static (Sprite Picture, Label Breed, Label Breeder) SideCorner(GameObject parent, string name, string word, Rgba side, bool left)
    {
        const float width = 360, height = 68, margin = Theme.SafeMargin;
        float sign = left ? 1 : -1, edgeX = left ? margin : 1280 - margin;
        var card = parent.Box(name + "Corner", new(edgeX + sign * width / 2, 112), new(width, height), Palette.Panel.WithAlpha(0.94f),
            Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        var g = card.GameObject;
        float inner = -sign * width / 2;   // the card's edge at the screen's side, in its own units
        g.Box("Edge", new(inner + sign * 4, 0), new(8, height - 16), side, 4, depth: 1);
        var badge = g.Box("Badge", new(inner + sign * 46, 0), new(52, 52), side.Darken(0.35f), 26, depth: 2, outline: side.Lighten(0.3f));
        var picture = badge.GameObject.Sprite(name + "BreedPicture", GameIcons.RoosterHead, Vector2.Zero, new(38, 38), depth: 3);
        float textX = inner + sign * 84;
        var align = left ? TextAlign.Left : TextAlign.Right;
        g.Label(name + "Word", word, new(textX, -18), Theme.FontFine, side.Lighten(0.2f), align, bold: true, depth: 2);
        var breed = g.Label(name + "CornerBreed", "", new(textX, 2), Theme.FontBody, Palette.Text, align, bold: true, depth: 2);
        var breeder = g.Label(name + "Breeder", "", new(textX, 22), Theme.FontFine, Palette.TextSecondary, align, depth: 2);
        return (picture, breed, breeder);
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
