using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;

/// <summary>
/// What an arena scene adds around the fight: the seat rows of the chat crowd and its usher, the ad boards and their
/// manager, the drone view with its free-look camera, and in the derby arena the intro camera move and the projector
/// screens. Built inside the fight scene before it wakes.
/// </summary>
public static class ArenaDressing
{
    public const int SeatsPerRow = 10;
    public const float CrowdScale = 0.42f;
    /// <summary>How far below the tier's top a seat's point lies, so a seated picture's bottom meets the tier.</summary>
    const float SeatDrop = 0.5f;
    /// <summary>Where the drone hovers: over the pit's middle, below the lamp rig.</summary>
    public static readonly Vector3 DronePoint = new(0, 2.9f, 0);

    public static void Build(GameObject world, CinematicDirector_Manager m, Camera3D camera, CinematicDirectorArena arena)
    {
        var root = new GameObject("ArenaDressing", world);
        FaceCamera.MainCamera = () => camera.IsAlive() ? camera : null;
        BuildDrone(root, m);
        BuildCrowd(root, world, camera);
        var ads = m.adm = BuildAdBoards(root, arena);
        if (arena == CinematicDirectorArena.Derby) BuildDerby(root, ads);
        if (arena == CinematicDirectorArena.Mega) BuildMegaIntro(root, m, ads);
    }

    // ------------------------------------------------------------------ drone view

    static void BuildDrone(GameObject root, CinematicDirector_Manager m)
    {
        var point = new GameObject("DroneView", root);
        point.Transform.Position = DronePoint;
        var drone = m.cm!.droneCam ??= new CDVirtualCamera("Drone");
        var look = point.AddComponent<Camera360Look>();
        look.VirtualCamera = drone;
        look.RotationReference = point.Transform;
        look.IsLive = () => m.cm.cameraState == CinematicDirectorCameraState.Drone;
        look.Pitch = 12;
        point.Transform.Rotation = Camera360Look.RotationOf(look.Pitch, 0);
        drone.FieldOfView = look.MaxFOV;
        drone.Rig.BlendIn = 0.6f;
        drone.Rig.Pose = _ => new CameraPose(point.Transform.Position, point.Transform.Rotation, drone.FieldOfView, 6);
    }

    // ------------------------------------------------------------------ crowd

    /// <summary>
    /// The rows in seating order: the front row that the pre-match view and the drone's first look face, then round
    /// both sides (the usher fills from both ends of this list in turn).
    /// </summary>
    static readonly (int Tier, float Degrees)[] Rows =
    [
        (0, 180), (1, 135), (0, 90), (1, 45), (0, 0), (1, 315), (0, 270), (1, 225),
    ];

    static void BuildCrowd(GameObject root, GameObject world, Camera3D camera)
    {
        var crowd = new GameObject("Crowd", root);
        var usher = crowd.AddComponent<ArenaUsher>();
        usher.CrowdScale = CrowdScale;
        usher.CrowdDataScalePercent = 1;
        usher.AFKThreshold = 300;
        usher.ReferenceCamera = camera;
        usher.PanelRoot = Ui.Root("CrowdPanels", UIRoot.Layers.World);
        usher.PanelRoot.GameObject.Transform.SetParent(crowd.Transform);
        usher.CrowdTemplates.AddRange(
        [
            new AudienceTemplate("Plain", Palette.Deep.WithAlpha(0.8f), Rgba.Hex("#F2F4F8"), Palette.Deep),
            new AudienceTemplate("Gold", Rgba.Hex("#6B4A0E").WithAlpha(0.85f), Rgba.Hex("#FFF4D6"), Palette.Deep, 1.05f),
            new AudienceTemplate("Blue", Rgba.Hex("#14325E").WithAlpha(0.85f), Rgba.Hex("#E6EEFA"), Palette.Deep, 0.95f),
        ]);
        var pictures = new GameObject("CrowdPictures", crowd).AddComponent<BillboardBatch>();
        pictures.Strip = usher.Atlas.Strip;
        pictures.Frames = usher.Atlas.Frames;
        pictures.BobHeight = 0.03f;
        pictures.BobRate = 0.8f;
        pictures.Brightness = 0.95f;
        pictures.HideNearerThan = 0.8f;
        usher.Pictures = pictures;

        var culler = crowd.AddComponent<DisableOnCameraAngle>();
        culler.Reference = camera;
        culler.AdditionalLeeway = 8;
        usher.FrustrumCuller = culler;

        var seats = new List<Vector3>();
        for (int r = 0; r < Rows.Length; r++)
        {
            var (tier, degrees) = Rows[r];
            var sector = BuildRow(crowd, r, tier, degrees);
            usher.Sectors.Add(sector);
            seats.AddRange(sector.SpawnPoints.Select(s => s.Position));
        }
        ClearBackgroundSeats(world, seats);
    }

    static CrowdSector BuildRow(GameObject crowd, int index, int tier, float degrees)
    {
        var go = new GameObject($"Row{index}", crowd);
        float a = degrees * MathF.PI / 180;
        float radius = ArenaPit.TierRadius(tier) + ArenaPit.TierDepth * 0.45f;
        float height = ArenaPit.TierHeight(tier) - SeatDrop;
        go.Transform.Position = new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        // Seated avatars look at the pit's middle.
        go.Transform.Rotation = CDUtility.FromYaw(degrees + 180);
        new GameObject("Seated", go);
        var sector = go.AddComponent<CrowdSector>();
        sector.BaseLayer = index * 20;
        float spacing = 0.62f + tier * 0.06f;
        float step = spacing / radius;
        var points = new CrowdSpawnPoint[SeatsPerRow];
        for (int i = 0; i < SeatsPerRow; i++)
        {
            // From the left end to the right end as seen from the pit.
            float s = a + (i - (SeatsPerRow - 1) / 2f) * step;
            points[i] = new CrowdSpawnPoint(new Vector3(MathF.Sin(s) * radius, height, MathF.Cos(s) * radius))
            {
                // Lower rows in front of higher ones.
                SortingLayer = sector.BaseLayer + (ArenaPit.Tiers - tier) * 2,
            };
        }
        sector.SpawnPoints = points;
        return sector;
    }

    /// <summary>The painted background crowd leaves the chat crowd's seats free.</summary>
    static void ClearBackgroundSeats(GameObject world, List<Vector3> seats)
    {
        var batch = world.Transform.Find("ArenaPit/Crowd")?.GameObject.GetComponent<BillboardBatch>();
        if (batch == null) return;
        batch.Items.RemoveAll(b => seats.Any(s => MathF.Abs(b.Position.Y - s.Y - SeatDrop) < 0.2f
            && Vector2.Distance(new Vector2(b.Position.X, b.Position.Z), new Vector2(s.X, s.Z)) < 0.5f));
    }

    // ------------------------------------------------------------------ ad boards

    static AdManager BuildAdBoards(GameObject root, CinematicDirectorArena arena)
    {
        var boards = new GameObject("AdBoards", root);
        var ads = boards.AddComponent<AdManager>();
        ads.adsFolderName = "ArenaAds";
        var settings = Runtime.Current.Settings;
        ads.server = settings.GetString("arena.skinServer", "") is { Length: > 0 } s ? s : NetManager.Instance?.ApiUrl ?? "";
        ads.eid = GameData.Instance?.SavedEventDetails?.EventID ?? "";
        ads.FetchOnStart = true;

        void Add(string slot, Mesh mesh, Vector3 at, float degrees)
        {
            var material = new Material { Name = slot, Lit = false, Texture = HouseAd(slot), Color = Rgba.Hex("#E8E8E8") };
            var r = MeshRenderer.Create(boards, slot, mesh, material, at);
            r.Transform.Rotation = CDUtility.FromYaw(degrees + 180);
            ads.materialList.arenaAds.Add(new CDAdMaterialsRef { name = slot, material = material });
        }
        // On the pit wall: large and small boards in turn, every 45 degrees.
        var wallBoard = Board(1.5f, 0.375f);
        for (int i = 0; i < 8; i++)
        {
            float d = 22.5f + i * 45, a = d * MathF.PI / 180, r = ArenaPit.FloorRadius - 0.11f;
            string slot = i % 2 == 0 ? $"MAT_ads_BannerLarge_{i / 2 + 1:D2}" : $"MAT_ads_BannerSmall_{i / 2 + 1:D2}";
            Add(slot, wallBoard, new Vector3(MathF.Sin(a) * r, ArenaPit.WallHeight * 0.5f, MathF.Cos(a) * r), d);
        }
        // High on the hall's back wall: long banners, flags between them, two posters.
        float back = ArenaPit.TierRadius(ArenaPit.Tiers) - 0.06f, top = ArenaPit.TierHeight(ArenaPit.Tiers - 1);
        var longBoard = Board(4.6f, 1.15f);
        var flag = Board(0.9f, 1.9f);
        var poster = Board(1.3f, 1.3f);
        for (int i = 0; i < 4; i++)
        {
            float d = i * 90, a = d * MathF.PI / 180;
            // A flat board on a curved wall stands in by its bow, or its ends go behind the wall.
            float inset = back - 0.32f;
            Add($"MAT_ads_BannerLong_{i + 1:D2}", longBoard, new Vector3(MathF.Sin(a) * inset, top + 1.35f, MathF.Cos(a) * inset), d);
            float fd = 45 + i * 90, fa = fd * MathF.PI / 180;
            Add($"MAT_ads_Flag_{i + 1:D2}", flag, new Vector3(MathF.Sin(fa) * back, top + 1.6f, MathF.Cos(fa) * back), fd);
        }
        foreach (var (slot, d) in new[] { ("MAT_ads_Poster_01", 160f), ("MAT_ads_Poster_02", 200f) })
        {
            float a = d * MathF.PI / 180;
            Add(slot, poster, new Vector3(MathF.Sin(a) * back, top + 1.3f, MathF.Cos(a) * back), d);
        }
        // A ticker band right round the hall under the banners.
        var ticker = new Material { Name = "MAT_ads_Ticker", Lit = false, Texture = HouseAd("MAT_ads_Ticker") };
        MeshRenderer.Create(boards, "MAT_ads_Ticker", TickerBand(back - 0.01f, top + 0.35f, top + 0.62f), ticker);
        ads.materialList.arenaAds.Add(new CDAdMaterialsRef { name = "MAT_ads_Ticker", material = ticker });
        return ads;
    }

    /// <summary>A flat face facing +Z (its object turns it), texture coordinates across the whole face.</summary>
    static MeshBuilder Face(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width / 2, h = height / 2;
        var n = Vector3.UnitZ;
        int v0 = b.Vertex(new(-w, -h, 0), n, new(0, 1), Rgba.White);
        int v1 = b.Vertex(new(w, -h, 0), n, new(1, 1), Rgba.White);
        int v2 = b.Vertex(new(w, h, 0), n, new(1, 0), Rgba.White);
        int v3 = b.Vertex(new(-w, h, 0), n, new(0, 0), Rgba.White);
        b.Quad(v0, v1, v2, v3);
        return b;
    }

    /// <summary>An ad board: the face with a dark frame behind, a little larger.</summary>
    static Mesh Board(float width, float height)
        => Face(width, height).Box(new Vector3(0, 0, -0.03f), new Vector3(width + 0.08f, height + 0.08f, 0.05f), Rgba.Hex("#1A1410")).Build();

    /// <summary>A band on the inside of a circle; the picture repeats eight times round it.</summary>
    static Mesh TickerBand(float radius, float y0, float y1)
    {
        var b = new MeshBuilder();
        const int segments = 96;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            float u0 = i * 8f / segments, u1 = (i + 1) * 8f / segments;
            Vector3 P(float a, float y) => new(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
            var n = -Vector3.Normalize(new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)));
            // Seen from inside, the picture runs left to right with the angle going down.
            int v0 = b.Vertex(P(a0, y0), n, new(-u0, 1), Rgba.White);
            int v1 = b.Vertex(P(a1, y0), n, new(-u1, 1), Rgba.White);
            int v2 = b.Vertex(P(a1, y1), n, new(-u1, 0), Rgba.White);
            int v3 = b.Vertex(P(a0, y1), n, new(-u0, 0), Rgba.White);
            b.Quad(v0, v3, v2, v1);
        }
        return b.Build();
    }

    static readonly Dictionary<string, TextureImage> houseAds = new();

    /// <summary>The board's own look before (or without) a downloaded picture: the house colours in bands with a crown mark.</summary>
    static TextureImage HouseAd(string slot)
    {
        bool ticker = slot.Contains("Ticker", StringComparison.Ordinal), flag = slot.Contains("Flag", StringComparison.Ordinal);
        string key = ticker ? "ticker" : flag ? "flag" : "board";
        if (houseAds.TryGetValue(key, out var t)) return t;
        int w = ticker ? 256 : flag ? 64 : 128, h = ticker ? 16 : flag ? 128 : 32;
        var gold = Palette.Yellow; var deep = Palette.Deep; var panel = Palette.Panel;
        t = TextureImage.Fill(w, h, (x, y) =>
        {
            if (x < 2 || y < 2 || x >= w - 2 || y >= h - 2) return gold;
            float cx = x - w / 2f, cy = y - h / 2f;
            // A crown: three points over a band.
            float s = MathF.Min(w, h) * 0.3f;
            bool band = MathF.Abs(cy - s * 0.35f) < s * 0.18f && MathF.Abs(cx) < s;
            bool points = cy < s * 0.2f && cy > -s * 0.7f && MathF.Abs(cx) < s
                && (MathF.Abs(cx) - s * 0.1f) % (s * 0.95f) < (cy + s * 0.7f) * 0.55f;
            if (!ticker && (band || points)) return gold;
            if (ticker) return ((x / 8) % 2 == 0) ? deep : panel;
            return ((x + y) / 6 % 2 == 0) ? deep : panel;
        });
        houseAds[key] = t;
        return t;
    }

    // ------------------------------------------------------------------ derby arena

    static void BuildDerby(GameObject root, AdManager ads)
    {
        // Two projector screens hang above the stands at the betting view's left and right.
        var screens = new GameObject("ProjectorScreens", root);
        float back = ArenaPit.TierRadius(ArenaPit.Tiers) - 0.25f, top = ArenaPit.TierHeight(ArenaPit.Tiers - 1);
        var pictures = ProjectorPictures();
        int n = 0;
        foreach (float d in new[] { 35f, 325f })
        {
            float a = d * MathF.PI / 180;
            var material = new Material { Name = "MAT_ads_StageSide_0" + (n + 1), Lit = false, Texture = pictures[0] };
            var r = MeshRenderer.Create(screens, $"Screen{n}", Screen(3.2f, 1.8f), material, new Vector3(MathF.Sin(a) * back, top + 1.5f, MathF.Cos(a) * back));
            r.Transform.Rotation = CDUtility.FromYaw(d + 180);
            var projector = r.AddComponent<DiscreteArenaProjector>();
            projector.projectorMaterial = material;
            projector.projectorTextures = pictures.ToList();
            projector.switchInterval = 5;
            projector.Random = new Random(77 + n);
            n++;
        }

        // The intro: one sweep from high over the stands, past the screens, down to the pit.
        var rig = new GameObject("DiscreteIntro", root);
        var camObject = new GameObject("IntroCam", rig);
        var animator = rig.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("Main", new AnimationClip("Main", 6f, false, (pose, t, _) =>
        {
            float e = Easing.Apply(Ease.InOutSine, Math.Clamp(t, 0, 1));
            // It ends where the turning view starts, behind the meron corner, so the hand-over to the fight is seamless.
            float angle = (60 + 120 * e) * MathF.PI / 180;
            float radius = 9f - 1.5f * e, height = 6f - 1.8f * e;
            var p = new Vector3(MathF.Sin(angle) * radius, height, -MathF.Cos(angle) * radius);
            var aim = Vector3.Lerp(new Vector3(0, 3.4f, 8), new Vector3(0, 0.4f, 0), MathF.Min(1, e * 1.4f));
            pose.SetOffset("IntroCam", p);
            pose.SetRotation("IntroCam", Look.Rotation(p - aim, Vector3.UnitY));
        }));
        animator.Controller = controller;
        var intro = rig.AddComponent<DiscreteArenaCamera>();
        intro.camAnimator = animator;
        intro.mainCamera = "Main";
        intro.introCam = camObject;
        ads.materialList.arenaAdCameras.Add(new CDADCamera { name = "Camera1", cameraAnimation = controller.ClipOf("Main") });
    }

    // ------------------------------------------------------------------ big arena

    /// <summary>
    /// The big arena's intro: "Camera4" drifts high over the stands with the whole house and its boards in view, then
    /// "Camera1" drops to the pit's edge and rises back over the wall to where the turning view starts, so the
    /// pre-match view follows on without a jump.
    /// </summary>
    static void BuildMegaIntro(GameObject root, CinematicDirector_Manager m, AdManager ads)
    {
        var rig = new GameObject("MegaIntro", root);
        var camObject = new GameObject("IntroCam", rig);
        var animator = rig.AddComponent<Animator>();
        var controller = new AnimatorController();
        static void Place(Pose pose, Vector3 p, Vector3 aim)
        {
            pose.SetOffset("IntroCam", p);
            pose.SetRotation("IntroCam", Look.Rotation(p - aim, Vector3.UnitY));
        }
        static Vector3 Around(float degrees, float radius, float height)
        {
            float a = degrees * MathF.PI / 180;
            return new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        }
        controller.AddState("Camera4", new AnimationClip("Camera4", 4.5f, false, (pose, t, _) =>
        {
            float e = Easing.Apply(Ease.InOutSine, Math.Clamp(t, 0, 1));
            Place(pose, Around(300 - 70 * e, 10.5f - 1f * e, 7.2f - 0.8f * e), Vector3.Lerp(new Vector3(0, 2.6f, 0), new Vector3(0, 1.2f, 0), e));
        }));
        controller.AddState("Camera1", new AnimationClip("Camera1", 4f, false, (pose, t, _) =>
        {
            float e = Easing.Apply(Ease.InOutSine, Math.Clamp(t, 0, 1));
            // Low over the wall first, side-on to the two corners so both roosters are in the frame, then up and
            // round to the turning view's start.
            float lift = Easing.Apply(Ease.InOutSine, Math.Clamp((t - 0.3f) / 0.7f, 0, 1));
            Place(pose, Around(90 + 90 * e, 5.4f + 2.1f * lift, 1.1f + 3.1f * lift), new Vector3(0, 0.35f, 0));
        }));
        animator.Controller = controller;
        foreach (var name in CinematicDirector_CameraManager.MegaIntroCameras)
            ads.materialList.arenaAdCameras.Add(new CDADCamera { name = name, cameraAnimation = controller.ClipOf(name) });
        m.cm!.introAnimator = animator;
        m.cm.introRider = camObject.Transform;
    }

    /// <summary>A projector screen: the face in a thick frame, hung from a rod.</summary>
    static Mesh Screen(float width, float height)
    {
        var frame = Rgba.Hex("#101218");
        return Face(width, height)
            .Box(new Vector3(0, 0, -0.04f), new Vector3(width + 0.16f, height + 0.16f, 0.06f), frame)
            .Box(new Vector3(0, height / 2 + 0.5f, -0.04f), new Vector3(0.05f, 1, 0.05f), frame)
            .Build();
    }

    static TextureImage[]? projectorPictures;

    /// <summary>The screens' pictures: a meron and a wala rooster in their colours, the crown mark, and the two sides facing off.</summary>
    static TextureImage[] ProjectorPictures() => projectorPictures ??=
    [
        RoosterPicture(Palette.Red, Palette.Red.Darken(0.45f), false),
        RoosterPicture(Palette.Blue, Palette.Blue.Darken(0.45f), true),
        CrownPicture(),
        FaceOff(),
    ];

    const int PictureW = 192, PictureH = 108;

    /// <summary>Whether a point of a 192 x 108 picture lies in a rooster's side view (body, tail, head, comb, legs), facing right.</summary>
    static bool Rooster(float x, float y, float ox, bool faceLeft)
    {
        float X = faceLeft ? ox - x : x - ox, Y = y;
        bool body = (X * X) / 900f + ((Y - 62) * (Y - 62)) / 380f <= 1;
        bool neck = X > 12 && X < 30 && Y > 30 && Y < 60 && (X - 12) > (60 - Y) * 0.2f;
        bool head = (X - 28) * (X - 28) + (Y - 30) * (Y - 30) <= 64;
        bool comb = (X - 26) * (X - 26) / 30f + (Y - 20) * (Y - 20) / 12f <= 1;
        bool beak = X > 34 && X < 42 && MathF.Abs(Y - 31 + (X - 34) * 0.2f) < 2.5f - (X - 34) * 0.25f;
        bool tail = X < -18 && X > -46 && Y > 28 + (X + 46) * 0.2f && Y < 70 - (X + 46) * 0.9f;
        bool legs = Y > 78 && Y < 96 && (MathF.Abs(X - 4) < 1.8f || MathF.Abs(X + 6) < 1.8f);
        return body || neck || head || comb || beak || tail || legs;
    }

    static TextureImage RoosterPicture(Rgba top, Rgba bottom, bool faceLeft) => TextureImage.Fill(PictureW, PictureH, (x, y) =>
    {
        var ground = Rgba.Lerp(top, bottom, y / (float)PictureH);
        if (x < 3 || y < 3 || x >= PictureW - 3 || y >= PictureH - 3) return Palette.Yellow;
        return Rooster(x, y, PictureW / 2f + (faceLeft ? 8 : -8), faceLeft) ? Palette.Deep : ground;
    });

    static TextureImage FaceOff() => TextureImage.Fill(PictureW, PictureH, (x, y) =>
    {
        var ground = x < PictureW / 2 ? Palette.Red.Darken(0.2f) : Palette.Blue.Darken(0.2f);
        if (MathF.Abs(x - PictureW / 2f + (y - PictureH / 2f) * 0.3f) < 2) return Palette.Yellow;
        bool bird = Rooster(x, y, 56, false) || Rooster(x, y, PictureW - 56, true);
        return bird ? Palette.Deep : ground;
    });

    static TextureImage CrownPicture() => TextureImage.Fill(PictureW, PictureH, (x, y) =>
    {
        float cx = x - PictureW / 2f, cy = y - PictureH / 2f;
        var ground = Rgba.Lerp(Palette.Panel, Palette.Deep, y / (float)PictureH);
        bool band = MathF.Abs(cy - 14) < 7 && MathF.Abs(cx) < 34;
        bool body = cy > -16 && cy < 10 && MathF.Abs(cx) < 34;
        bool notch = cy < 4 && cy > -16 && (MathF.Abs(MathF.Abs(cx) - 17) < (cy + 16) * 0.45f && MathF.Abs(cx) > 4);
        bool tips = (MathF.Pow(cx, 2) + MathF.Pow(cy + 24, 2) < 30) || (MathF.Pow(MathF.Abs(cx) - 34, 2) + MathF.Pow(cy + 20, 2) < 26);
        return (band || (body && !notch) || tips) ? Palette.Yellow : ground;
    });
}
