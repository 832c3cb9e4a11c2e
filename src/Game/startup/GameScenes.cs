using Engine;
using Engine.UI;
using Essentials;

/// <summary>Registers every named scene of the game, in build order, and applies start-up settings.</summary>
public static class GameScenes
{
    /// <summary>The first scene built: splash, developer lock and server status.</summary>
    public const string First = "Splash";
    public const string GlobalUI = "GlobalUIScene";

    /// <summary>
    /// The faces and sizes the opening draws up to the login screen (the splash, the global shell, the login form):
    /// the client has them rasterised while the window opens. A size missing here is only loaded when first drawn.
    /// </summary>
    public static readonly (bool Bold, float Size)[] OpeningFonts =
    [
        .. SplashView.Fonts,
        (false, Theme.FontFine), (false, Theme.FontBody), (true, Theme.FontFine), (true, Theme.FontBody),
        (true, Theme.FontButton), (true, Theme.FontTitle - 4), (true, Theme.FontTitle), (true, Theme.FontBanner),
    ];

    public static void RegisterAll(SceneSystem scenes)
    {
        ApplySettings(Runtime.Current.Settings);
        scenes.Register(First, SplashScene.Build);
        scenes.Register(GlobalUI, GlobalUIView.BuildScene);
        scenes.Register(SetupGlobalUI.LoginScene, LoginScene.Build);
        scenes.Register("MainMenu", MainMenuScene.Build);
        Talonvale.Farm.FarmScene.Register(scenes);
        FightScene.Register(scenes);
        GalleryScene.Register(scenes);
        MenuPeripheryScene.RegisterTools(scenes);
        Talonvale.Tooling.FightDesigner.Register(scenes);
    }

    /// <summary>
    /// First uses that cost the start-up its time and need no window, done by the client on its worker while the
    /// window opens: the native cipher and the reading of the play-time record, which the splash needs, and the typed
    /// tables of the game state and the music mixer, which the global scene builds.
    /// </summary>
    public static void Prepare()
    {
        // The settings are read here, before the engine is handed to the main thread; the rest reads no shared state
        // and runs on while the first frame is built.
        GlobalUIView.PrepareTables(Runtime.Current.Settings);
        string folder = Runtime.Current.Folders.DataPath;
        Task.Run(() =>
        {
            SimpleEncrypt.Prepare();
            TimeStatisticsMaster.Prepare(folder);
            _ = MusicMixer.Create();
        });
    }

    static void ApplySettings(Settings settings)
    {
        SimpleEncrypt.initVector = settings.GetString("cipher.initVector");
    }
}

/// <summary>Builds the first scene: the objects the opening of every start runs on.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var settings = Runtime.Current.Settings;
        SetupGlobalUI.MarkOpening();
        GameIcons.Register();
        Engine.UI.Atlases.PaintInBackground();

        var debugObject = new GameObject("VORNDebug");
        var debug = debugObject.AddComponent<VORNDebug>();
        debug.isDebugOn = settings.GetBool("debug.logging");

        var netObject = new GameObject("NetManager");
        var net = netObject.AddComponent<NetManager>();
        net.isProd = settings.GetBool("net.isProd");

        var serverObject = new GameObject("ServerSettings");
        serverObject.SetActive(false);
        var server = serverObject.AddComponent<ServerSettings>();
        server.VersionNumber = settings.GetString("server.versionNumber");
        server.CacheVersion = settings.GetString("server.cacheVersion");
        server.socialPageUrl = settings.GetString("server.socialPageUrl");

        new GameObject("VORNNotification").AddComponent<VORNNotification>();
        Talonvale.Farm.FarmNotificationHandler.Create();

        var splashObject = new GameObject("Splash");
        var anim = splashObject.AddComponent<SplashAnimation>();
        var loading = new GameObject("Loading", splashObject);
        loading.SetActive(false);
        var download = loading.AddComponent<splashDownload>();
        var sp = new splash
        {
            anim = anim,
            Loading = loading,
            AssetBundleMode = settings.GetBool("splash.assetBundleMode"),
            IsProd = settings.GetBool("splash.isProd"),
            DevLink = settings.GetString("splash.devLink"),
            ProdLink = settings.GetString("splash.prodLink"),
        };
        // Built once the 3 s wait has begun, not before it: the content download reports a failed list check with
        // a toast, before the global UI shell is built, and shows its own screen.
        sp.DuringWait = () =>
        {
            // Work the first screens need, done on worker threads while the splash waits; started before the wait,
            // they took the cores from building the splash and its first frame.
            MusicStems.Prepare();
            GameSounds.Prepare();
            // The play-time record is read and archived here, in the wait, not in the frame that first shows the
            // splash; the statistics then run from the splash's start.
            TimeStatisticsMaster.Build(settings);
            AndroidToast.Build();
            if (download.LoadingLabel == null) SplashDownloadView.Build(download);
        };
        sp.Enabled = false;
        splashObject.AddComponent(sp);
        SplashView.Build(splashObject, anim);

        var lockObject = new GameObject("DebugModeChecker");
        var checker = new DebugModeChecker
        {
            Splash = sp,
            SplashDownload = download,
            SocketConnectionObject = serverObject,
            NetManagerObject = netObject,
            VORNDebugObject = debugObject,
            FileNameAndExtension = settings.GetString("devlock.fileName"),
            KeyName = settings.GetString("devlock.keyName"),
            First = settings.GetString("devlock.first"),
            Second = settings.GetString("devlock.second"),
            FinalPass = settings.GetString("devlock.finalPass"),
            PassWord = settings.GetString("devlock.passWord"),
            BundleFolderAddress = settings.GetString("splash.bundleFolder"),
        };
        checker.BuildWindow = c => DevOptionsWindow.Build(lockObject, c);
        lockObject.AddComponent(checker);
    }
}
