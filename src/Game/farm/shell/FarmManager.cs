using System.Collections;
using System.Diagnostics;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Utilities;

namespace Talonvale.Farm
{
    /// <summary>
    /// Starts the farm once its scene has loaded: the farm REST client, the farm clock, the design tables, the farm's
    /// buildings, brooder and settings, the map and its buildings, then the map view and the player's bloodlines.
    /// While it lives the crown counters show the farm player's balances.
    /// </summary>
    public class FarmManager : Component
    {
        static RunInstance<FarmManager> instance;
        public static FarmManager? Instance => instance.Get();

        public const string InitiatingText = "Initiating Farm", SettingsText = "Loading Settings", CreatingText = "Creating Scene";
        public const string NoAccountHeader = "Error", NoAccountMessage = "Sign in to enter the farm.", NoAccountButton = "Ok";

        /// <summary>True when the network hub is not in production: the farm server's test address is used.</summary>
        public bool isTesting;
        /// <summary>The farm runs without the game's account and chat (a developer's farm start).</summary>
        public bool farmOnly;
        public FarmComponentManager? components;
        public string _logPrefix = "[Farm] ";

        public string ign = "", userToken = "";
        public int goldenCrowns, platinum;

        /// <summary>True once the start has made the farm player: the crown counters show its balances from then on.</summary>
        public bool playerReady;

        /// <summary>Set when the developer-only start lacks what it needs: the start shows why and leaves the farm.</summary>
        public string? refusedStart;

        /// <summary>Real seconds from the Farm card's tap (or, without one, the manager's making) to the map taking input; negative until then.</summary>
        public double startSeconds = -1;
        /// <summary>Raised when the start has put the farm in its map view with the loading screen closed.</summary>
        public static event Action? MapReady;

        readonly Stopwatch sinceBuild = Stopwatch.StartNew();
        // Where the start's time went, by step, for the log line that ends it.
        readonly List<string> steps = new();

        void Mark(string step) => steps.Add($"{step} {sinceBuild.Elapsed.TotalMilliseconds:0}");
        bool listening, started;

        SOFarmRepositoryServer Server => FarmRepository.Instance!.server!;
        SOFarmRepositoryLocal Local => FarmRepository.Instance!.local!;
        SOFarmData Data => components!.farmData.SOHandler;

        protected override void Awake()
        {
            instance.Set(this);
            if (components == null) FDebug.LogError("Reference to FarmComponentManager is null!", _logPrefix);
            if (!farmOnly && AccountManager.Current == null)
            {
                FDebug.Log("Warning! farmOnly is set to false but is trying to get data from AccountManager. Setting farmOnly to true", _logPrefix);
                farmOnly = true;
            }
            if (!farmOnly)
            {
                var account = AccountManager.Current!;
                ign = account.IGN ?? "";
                userToken = account.UserToken ?? "";
                goldenCrowns = (int)Math.Clamp(account.GoldenCrowns, 0, int.MaxValue);
                platinum = (int)Math.Clamp(account.PlatinumCrowns, 0, int.MaxValue);
            }
            else UseDeveloperValues();
            isTesting = !(NetManager.Instance?.isProd ?? false);
        }

        // No credential lives in the code or the packaged assets: a farm without an account takes its player from the
        // settings or the environment, and only with the developer options on.
        void UseDeveloperValues()
        {
            var s = Runtime.Current.Settings;
            string Value(string key, string env) => System.Environment.GetEnvironmentVariable(env) is { Length: > 0 } e ? e : s.GetString(key);
            if (!DebugModeChecker.DeveloperOptionsOn)
            {
                refusedStart = "the farm was entered without an account and without the developer options";
                return;
            }
            userToken = Value("farm.dev.token", "TALONVALE_FARM_TOKEN");
            ign = Value("farm.dev.ign", "TALONVALE_FARM_IGN");
            _ = int.TryParse(Value("farm.dev.goldenCrowns", "TALONVALE_FARM_GOLDEN"), out goldenCrowns);
            _ = int.TryParse(Value("farm.dev.platinum", "TALONVALE_FARM_PLATINUM"), out platinum);
            if (userToken.Length == 0) refusedStart = "the developer's farm start has no token (farm.dev.token or TALONVALE_FARM_TOKEN)";
        }

        protected override void OnEnable()
        {
            if (started || listening) return;
            Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
            listening = true;
        }

        protected override void OnDisable() => StopListening();

        protected override void OnDestroy()
        {
            StopListening();
            instance.Clear(this);
        }

        void StopListening()
        {
            if (!listening) return;
            Runtime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
            listening = false;
        }

        void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            // A burst widget the main game's crown counters made would otherwise be reused inside the farm.
            Boom.DestroyInstance();
            StopListening();
            if (started) return;
            started = true;
            FDebug.Log("OnSceneLoaded: " + scene.Name + " scenemode " + mode, _logPrefix);
            FarmStart();
        }

        // ---------------------------------------------------------------- the start chain

        public void FarmStart()
        {
            Notifier.CancelAll();
            GlobalUIManager.Instance?.PlayLoading(false);
            if (refusedStart != null)
            {
                Log.Warning("farm start refused: " + refusedStart);
                FarmAPIHandler.CreateError(NoAccountHeader, NoAccountMessage, NoAccountButton, Leave);
                return;
            }
            var hub = NetManager.Instance;
            string address = hub == null ? "" : isTesting ? hub._farmDevAPI : hub._farmProdAPI;
            FarmAPIHandler.Initialize(address, userToken);
            // The server time is the first request of the queue, so the clock runs before any later reply is handled.
            FGameData.InitializeGameInfo(Data, FarmAPIHandler.ServerTime);
            StaticTaskRunner.Start(LoadStreamingAssets(InitializeFarm));
        }

        IEnumerator LoadStreamingAssets(Action then)
        {
            FDebug.Log("Loading stream assets...", _logPrefix);
            Mark("begun");
            yield return StartCoroutine(Data.tables.LoadTables(this));
            Mark("tables");
            foreach (var failure in Data.tables.Failures()) Log.Warning("farm table not read: " + failure);
            Data.breeds.SetTable(Data.tables.bloodlineInfo.table?.ToList());
            then();
        }

        /// <summary>A table loader's routine is also a routine of the caller's; this one was never called.</summary>
        public void LoadLocalData() => StaticTaskRunner.Start(LoadStreamingAssets(() => { }));

        void InitializeFarm() => InitializeFarm(() => GetSettings(StartFarm));

        public void InitializeFarm(Action onComplete)
        {
            LoadingScreen.Display(InitiatingText);
            Server.GetBuildings(() =>
            {
                Mark("farm state");
                Server.appraisal.ClearData();
                // A refused feed status shows its dialog; closing it goes on with an empty feed, so the start is never
                // left standing on its loading screen.
                Server.GetBrooder(onComplete, onRefused: () =>
                {
                    Log.Warning("the brooder feed status was refused; the farm opens with an empty feed");
                    onComplete();
                });
            }, NetworkError);
        }

        public void GetSettings(Action onComplete)
        {
            Mark("buildings");
            LoadingScreen.Display(SettingsText);
            Server.GetSettings(onComplete, NetworkError);
        }

        public void StartFarm() => StartFarm(() => GetBloodline(null));

        public void StartFarm(Action onComplete)
        {
            Mark("settings");
            LoadingScreen.Display(CreatingText);
            Local.InitializeFarmObjectInfo();
            Server.GetAllRoosters(GameData.Instance?.PlayerRoosters);
            Data.player.Initialize(Server.farmHouse.Building, ign, goldenCrowns, platinum);
            playerReady = true;
            StaticTaskRunner.Start(CreateGameScene(onComplete));
        }

        IEnumerator CreateGameScene(Action onComplete)
        {
            var c = components!;
            if (c.tileMapper != null) yield return c.tileMapper.StartCoroutine(c.tileMapper.CreateTileMap());
            Mark("map");
            if (c.buildingMaker != null) yield return c.buildingMaker.StartCoroutine(c.buildingMaker.CreateObjects());
            Mark("buildings placed");
            c.stateHandler!.ChangeState(FarmState.View);
            if (!farmOnly) GlobalUIManager.Instance?.ChatUI(true);
            onComplete();
        }

        public void GetBloodline(Action? onComplete)
        {
            LoadingScreen.Close();
            startSeconds = sinceBuild.Elapsed.TotalSeconds;
            long asked = FarmScene.AskedAt;
            double sinceTap = asked == 0 ? -1 : Stopwatch.GetElapsedTime(asked).TotalSeconds;
            if (sinceTap >= startSeconds && sinceTap < startSeconds + 60) startSeconds = sinceTap;
            Log.Info($"farm: the map takes input {startSeconds * 1000:0} ms after the Farm card's tap "
                + $"(ms from the farm manager's making: {string.Join(", ", steps)})");
            MapReady?.Invoke();
            VideoAdsManager.Instance?.CheckFullScreenAd();
            Server.GetBloodlines(onComplete, () =>
            {
                Log.Info("no bloodline");
                components!.stateHandler!.ChangeState(FarmState.BloodlineManager);
            });
        }

        void NetworkError(string error) => FarmAPIHandler.CreateError(FarmAPIHandler.NetworkErrorHeader, error ?? "", FarmAPIHandler.NetworkErrorButton, Leave);

        void Leave() => components?.stateHandler?.ChangeState(FarmState.Exit);
    }
}
