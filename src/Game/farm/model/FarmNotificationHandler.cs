using Engine;
using Essentials;
using Talonvale.Farm.Utilities;
using N = Talonvale.Farm.SOFarmNotifier;

namespace Talonvale.Farm
{
    /// <summary>
    /// Shows the farm badges each time the main menu loads and starts one timer per badge, so a badge comes on at its
    /// moment while the player stays in the menu. Leaving for the login screen stops every timer.
    /// </summary>
    public sealed class FarmNotificationHandler : Component
    {
        public const string MainMenuScene = "MainMenu", LoginScene = "LoginScreen";

        public const string BreedingPenTimer = "BP", HatcheryTimer = "hatcheryNextIdle", AppraisalTimer = "appraisal",
            BrooderCriticalTimer = "brooderNextCritical", BrooderHungerTimer = "brooderNextHunger",
            TeepeeDeathTimer = "teepeeNextDeath", TeepeeCriticalTimer = "teepeeNextCritical", TeepeeHungryTimer = "teepeeNextHungry";

        /// <summary>The handler's object, made once by the first scene and kept across every load.</summary>
        public static FarmNotificationHandler Create()
        {
            var go = new GameObject("FarmNotificationHandler");
            EngineObject.DontDestroyOnLoad(go);
            return go.AddComponent<FarmNotificationHandler>();
        }

        SceneSystem? scenes;

        protected override void OnEnable()
        {
            scenes = Runtime.Current.Scenes;
            scenes.SceneLoaded += OnSceneLoaded;
            N.FetchEnded += OnFetchEnded;
        }

        protected override void OnDisable()
        {
            if (scenes != null) scenes.SceneLoaded -= OnSceneLoaded;
            scenes = null;
            N.FetchEnded -= OnFetchEnded;
        }

        // A fetch that ends while the menu shows brings its badges and timers at once, not at the next menu load.
        static void OnFetchEnded()
        {
            if (InMainMenu) ShowAndStart();
        }

        void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            switch (scene.Name)
            {
                case LoginScene: Notifier.CancelAll(); break;
                case MainMenuScene:
                    // The sign-in's fetch runs on a queue that ends with the login screen: one still unanswered
                    // then is lost, so the menu asks again.
                    if (N.FetchPending && FWebRequest.pendingWebRequest == 0) N.GetFarmState();
                    ShowAndStart();
                    break;
                default: VORNDebug.GetInstance()?.NormalLog("Changing Scene: " + scene.Name); break;
            }
        }

        static bool InMainMenu => SceneManager.GetActiveScene()?.Name == MainMenuScene;

        static void Refresh() => MenuManager.Instance?.view?.UpdateFarmNotification();

        /// <summary>The badges as the flags say, then the timers, each counting what is left to its due moment.</summary>
        public static void ShowAndStart()
        {
            Notifier.Cancel(BreedingPenTimer);
            Refresh();

            Due(BreedingPenTimer, N.BreedingPenDue, false, InMenu(N.BreedingPenNotifierOnComplete));
            if (!N.HatcheryHasIdle) Due(HatcheryTimer, N.HatcheryIdleDue, false, InMenu(N.HatcheryNotifierOnComplete));
            Due(AppraisalTimer, N.AppraisalCompleteDue, true, InMenu(N.AppraisalNotifierOnComplete));
            if (!N.AppraisalIsEmpty && !N.BrooderIsCritical)
            {
                if (N.BrooderIsHungry) Due(BrooderCriticalTimer, N.BrooderCriticalDue, true, AnyScene(N.BrooderCriticalNotifierOnComplete));
                else Due(BrooderHungerTimer, N.BrooderHungerDue, true, AnyScene(N.BrooderHungerNotifierOnComplete));
            }
            if (!N.TeepeeHasDeadRooster)
            {
                if (N.TeepeeHasHungryRoosterCritical) Due(TeepeeDeathTimer, N.TeepeeDeathDue, true, InMenu(N.TeepeeDeathNotifierOnComplete));
                else if (N.TeepeeHasHungryRooster) Due(TeepeeCriticalTimer, N.TeepeeCriticalDue, true, InMenu(N.TeepeeCriticalNotifierOnComplete));
                else Due(TeepeeHungryTimer, N.TeepeeHungerDue, true, InMenu(N.TeepeeHungryNotifierOnComplete));
            }
        }

        // Completions that only count while the menu shows them: elsewhere the next check sets the flag.
        static Action InMenu(Action complete) => () =>
        {
            if (!InMainMenu) return;
            complete();
            Refresh();
        };

        static Action AnyScene(Action complete) => () =>
        {
            complete();
            if (InMainMenu) Refresh();
        };

        /// <summary>
        /// A timer for what is left to <paramref name="due"/>; a moment already passed completes at once. Without a
        /// forecast the timer is asked for 0 seconds, which it refuses.
        /// </summary>
        static void Due(string id, DateTime? due, bool overrideTimer, Action complete)
        {
            if (due is not { } moment) { Notifier.Start(id, 0, complete, overrideTimer); return; }
            float left = N.SecondsUntil(moment);
            if (left > 0) { Notifier.Start(id, left, complete, overrideTimer); return; }
            // A timer of that id that still runs (kept without override) completes on its own.
            if (!overrideTimer && Notifier.IsRunning(id)) return;
            if (overrideTimer) Notifier.Cancel(id);
            complete();
        }
    }
}
