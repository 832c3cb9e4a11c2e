/*
 * Drives the fight popup with two coroutines and a watch offer. The model's RefreshUpcoming calls
 * InitiateTimer, whose countdown shows the popup near the start and, once the fight has begun, has
 * the model drop started matches, which leads back to RefreshUpcoming. Scene changes arrive in
 * checkScene, which on the main menu also starts a follower that adapts the popup to the open
 * page. A tap leads through HeadToWatch and its question to headToWatch, which joins the match and
 * ends in OnJoined. These paths share duration and the popup's single button action, so the last
 * to write wins.
 */
using System.Collections;
using System.Globalization;
using Engine;
using VORNClassification;

/// <summary>Runs the countdown, follows scene and page changes, and hands a started fight to the watch hand-off.</summary>
public class FightNotifController : FightNotifElement
{
    /// <summary>
    /// MatchesText takes the count and FightText the match number; WatchQuestion takes the match
    /// number first, then the event name.
    /// </summary>
    public const string TrackerHeadline = "FIGHT TRACKER", MatchesText = "{0} MATCHES", FightText = "Fight no. {0}", ReadyText = "Ready!";
    public const string PopupTitle = "Fight Notifier", WatchQuestion = "Watch Match #{0} from {1} now?";
    public const string MatchOverToast = "Match was over!", JoinFailedToast = "Something went wrong!";
    public const string MenuScene = "MainMenu", LoginScene = "LoginScreen", FarmScene = "NewFarm", BettingScene = "BettingCore";

    /// <summary>
    /// Handles of the running coroutines, kept so that each can be stopped before a replacement
    /// starts.
    /// </summary>
    public Coroutine? currentMonitoredMatchUpdate, toWatch, mainMenuUpdate;
    public PageManager? pageManager;
    /// <summary>Seconds added to the time left until the match starts.</summary>
    public int Leeway;
    /// <summary>The countdown shows once this many seconds or fewer are left.</summary>
    public int ShowWhenLessThan = 60;
    public bool OnMainMenuScene;
    public Scene? currentScene;
    /// <summary>Seconds left in the countdown; below 0 once the fight has started.</summary>
    public int duration;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    FightNotifView? V => NotifView;
    /// <summary>
    /// Null while no menu page or model exists, so a test such as Page != MenuState.MainMenu is
    /// then true.
    /// </summary>
    static MenuState? Page => PageElement.Page?.model?.mState;
    /// <summary>
    /// Asks whether a scene is loaded, whereas ActiveName tells which one is active; the betting
    /// scene is tested this way.
    /// </summary>
    static bool Loaded(string scene) => SceneManager.IsSceneLoaded(scene);
    /// <summary>The farm's loading screen, when the farm scene has made one; the notifier stays out of its way.</summary>
    static Talonvale.Farm.FarmLoadingScreenUI? FarmLoading => Runtime.FindAny<Talonvale.Farm.FarmLoadingScreenUI>(includeInactive: true);
    /// <summary>
    /// Finding the component is not enough, because the search includes inactive ones; it must also
    /// be active in the hierarchy.
    /// </summary>
    static bool FarmLoadingShown => FarmLoading is { } loading && loading.GameObject.ActiveInHierarchy;
    /// <summary>
    /// Prefers the scene stored by checkScene, then the run's active scene, and gives an empty name
    /// when there is no run.
    /// </summary>
    string ActiveName => currentScene?.Name ?? (Runtime.HasCurrent ? SceneManager.GetActiveScene().Name : "");

    protected override void Start()
    {
        Runtime.Current.Scenes.ActiveSceneChanged += checkScene;
        // The scene already active raises no change event for this new subscriber, so it is
        // handled by hand.
        checkScene(null, SceneManager.GetActiveScene());
    }

    protected override void OnDestroy()
    {
        // Runtime.Current is touched only while a run exists, as this can be called after the run
        // has ended.
        if (Runtime.HasCurrent) Runtime.Current.Scenes.ActiveSceneChanged -= checkScene;
    }

    /// <summary>The number of matches in the player's tracker groups.</summary>
    public static int TrackerCount() => GameData.Instance?.PlayerTracker.Sum(t => t.Matches.Count) ?? 0;

    /// <summary>
    /// Switches on the group at index and all others off; an index outside the array leaves none
    /// on, which GetState in the model reports as Null.
    /// </summary>
    public void SetState(int index)
    {
        var states = V?.States;
        if (states == null) return;
        for (int i = 0; i < states.Length; i++) states[i]?.SetActive(i == index);
    }

    /// <summary>
    /// Replaces the action instead of adding to it, so one tap does one thing; null leaves the
    /// button without any.
    /// </summary>
    public void changeButtonFunction(Action? action)
    {
        var button = V?.ActualButton;
        if (button == null) return;
        button.OnClick.Clear();
        if (action != null) button.OnClick.Add(action);
    }

    public void InitiateTimer(MatchSelector match)
    {
        // Two countdowns at once would both lower duration, so the old one is stopped first.
        CancelTimer();
        currentMonitoredMatchUpdate = StartCoroutine(timer(match));
    }

    public void CancelTimer()
    {
        if (currentMonitoredMatchUpdate != null) StopCoroutine(currentMonitoredMatchUpdate);
        currentMonitoredMatchUpdate = null;
    }

    public void toFightTracker()
    {
        PageElement.Page?.controller?.TrackerMenu();
        changeButtonFunction(null);
        V?.Hide();
    }

    void SetMatches(int count)
    {
        if (V?.DefaultContent is { } label) label.Text = string.Format(Inv, MatchesText, count);
    }

    void ShowFight(MatchSelector m) => V?.Show(string.Format(Inv, FightText, m.MatchNumber), false, FightNotifState.CountDown);

    IEnumerator timer(MatchSelector m)
    {
        var view = V;
        // The cast cuts towards zero: a start 90.7 seconds ahead with a Leeway of 5 gives 95, and
        // a start half a second ago gives 0 without Leeway, not a negative count.
        duration = Leeway + (int)(m.MatchStart - ServerSettings.CurrentServerTime).TotalSeconds;
        while (true)
        {
            // The check.
            bool onMenu = ActiveName == MenuScene;
            // Reached one tick after 0. Each branch decides by scene whether the popup may appear;
            // on the menu's tracker page it is left as it is.
            if (duration < 0)
            {
                if (onMenu) { if (Page != MenuState.FightTrackerMenu) view?.Show(FightNotifState.CountDown); }
                else if (ActiveName == FarmScene) { if (FarmLoadingShown) view?.InstantHide(); }
                else if (ActiveName != FarmScene && !Loaded(BettingScene) && ActiveName != LoginScene) view?.Show(FightNotifState.CountDown);
                // The last tick has just written -1 to this label, and no yield lies between, so
                // this overwrites it before a frame can show it.
                if (view?.CountdownTimer is { } ready) ready.Text = ReadyText;
                yield return new WaitForSecondsRealtime(view?.NotifShowDuration ?? 3);
                var model = NotifModel;
                // The clean-up starts the next countdown; this one only finishes its own hide.
                currentMonitoredMatchUpdate = null;
                // RemoveFinished ends in InitiateTimer if matches remain, and that calls
                // CancelTimer. With the handle already null, CancelTimer finds nothing to stop and
                // this coroutine lives on to its last lines.
                model?.RemoveFinished();
                // On the menu's main page the popup stays, since it holds the tracker summary
                // there.
                if (!(ActiveName == MenuScene && Page == MenuState.MainMenu)) view?.Hide();
                yield break;
            }
            // Read once, so that a popup shown by the first branch is not treated by the second as
            // already visible in the same pass.
            bool shown = view?.NotifDisplayed() == true;
            if (!shown && duration <= ShowWhenLessThan)
            {
                // The tracker page already lists the fights, so only the button changes and no
                // popup is shown.
                if (onMenu && Page == MenuState.FightTrackerMenu) changeButtonFunction(toFightTracker);
                else if (!onMenu && ActiveName == FarmScene && FarmLoadingShown) view?.InstantHide();
                else if (onMenu || !Loaded(BettingScene))
                {
                    changeButtonFunction(HeadToWatch);
                    ShowFight(m);
                }
            }
            else if (shown && duration <= ShowWhenLessThan)
            {
                if (onMenu && Page == MenuState.FightTrackerMenu)
                {
                    changeButtonFunction(null);
                    view?.Hide();
                }
                if (Loaded(BettingScene)) view?.Hide();
            }
            yield return new WaitForSecondsRealtime(1);

            // The tick.
            duration--;
            // Outside the window only the match count is refreshed. Starting at 62 with the
            // default of 60, the first tick gives 61 and stops here; the second gives 60 and goes
            // on to show the fight.
            if (duration > ShowWhenLessThan)
            {
                SetMatches(TrackerCount());
                continue;
            }
            // Read again because the scene may have changed during the wait.
            onMenu = ActiveName == MenuScene;
            if (onMenu) { if (Page != MenuState.FightTrackerMenu) ShowFight(m); }
            else if (ActiveName == FarmScene)
            {
                if (FarmLoadingShown) view?.InstantHide();
                else
                {
                    // Null means the farm has no loading screen at all, not even a hidden one;
                    // only then is the button set here.
                    if (FarmLoading == null) changeButtonFunction(HeadToWatch);
                    ShowFight(m);
                }
            }
            else if (!Loaded(BettingScene)) ShowFight(m);
            if (view?.CountdownTimer is { } number) number.Text = duration.ToString(Inv);
        }
    }

    /// <summary>The popup's tap away from the tracker summary: once the fight has started, the offer to watch it.</summary>
    public void HeadToWatch()
    {
        // A tap during the countdown does nothing; from 0 downwards the offer opens.
        if (duration > 0) return;
        var model = NotifModel;
        // The match and event are captured now and used by the "Yes" action, as the model may drop
        // both while the question is open.
        var match = model?.UpcomingMatch;
        var ev = model?.EventsAssociated.FirstOrDefault(e => e.EventID == match?.EventID);
        string text = string.Format(Inv, WatchQuestion, match?.MatchNumber ?? 0, ev?.EventName ?? "");
        Shell?.DisplayPopUp(PopupTitle, text, () =>
        {
            // Checked again on "Yes": duration is shared, so a countdown to another match started
            // in the meantime can have raised it above 0, and then only the toast appears.
            if (duration > 0)
            {
                AndroidToast.Instance?.ShowToast(MatchOverToast);
                return;
            }
            if (toWatch != null) StopCoroutine(toWatch);
            toWatch = StartCoroutine(headToWatch(match, ev));
        }, () => { }, "Yes", "No");
    }

    /// <summary>
    /// Watches the match the offer named: the "Ready!" showing may end (and drop the started match) while the offer is
    /// open, and a "Yes" must still lead to that fight rather than to nothing.
    /// </summary>
    IEnumerator headToWatch(MatchSelector? offered, EventSelector? offeredEvent)
    {
        // Stops the countdown for the time of the hand-off; RemoveFinished in OnJoined starts one
        // again if joined matches remain.
        CancelTimer();
        V?.Hide();
        if (!Loaded(MenuScene))
        {
            Shell?.PlayLoading(true);
            SceneManager.LoadScene(MenuScene);
        }
        while (!Loaded(MenuScene)) yield return null;
        // Looked up after the wait for the menu scene, so it is the notifier alive at that point.
        var model = NotifModel;
        var m = offered ?? model?.UpcomingMatch;
        var ev = offeredEvent ?? model?.EventsAssociated.FirstOrDefault(e => e.EventID == m?.EventID);
        if (m == null || ev == null) yield break;
        var client = NetManager.Instance?.BettingHandler;
        if (client == null)
        {
            // With no betting client the join counts as failed, and OnJoined handles it like a
            // refusal by the room.
            OnJoined(m, ev, false, null);
            yield break;
        }
        // The reply is posted to the main thread, because OnJoined works on the loading screen,
        // toasts and game state.
        client.EmitJoinMatch(m.MatchID ?? "", ev.EventID, ev.EventName, ev.Category.ToString(), ev.MinimumBet, ev.MaximumBet,
            m.MatchNumber.ToString(Inv), m.MatchName ?? "", m.MeronInformation?.Id ?? "", m.WalaInformation?.Id ?? "",
            m.MeronInformation?.Breed ?? "", m.WalaInformation?.Breed ?? "", PushMatches.DateText(m.StartDate),
            PushMatches.DateText(m.MatchStart), m.Duration ?? "", m.Winner, m.DateCreated ?? "", m.DateModified ?? "",
            true, false, false, (ok, _, update) => MainThread.Post(() => OnJoined(m, ev, ok, update)));
    }

    /// <summary>The room's answer: the card takes the fresh totals and odds and goes to the watch hand-off.</summary>
    internal void OnJoined(MatchSelector m, EventSelector ev, bool ok, SocketIOMatchUpdate? update)
    {
        var shell = Shell;
        var model = NotifModel;
        // An ok answer without an update counts as a failure too, since the totals below come from
        // it.
        if (!ok || update == null)
        {
            shell?.PlayLoading(false);
            AndroidToast.Instance?.ShowToast(JoinFailedToast);
            model?.RemoveFinished();
            return;
        }
        int allMeron = update.GetAllPlayersMeronBet(), allWala = update.GetAllPlayersWalaBet();
        bool own = update.AccountID == AccountManager.Current?.AccountID;
        // The update's stakes are the player's only if it carries the player's account id;
        // otherwise the card's present stakes stand.
        int ownMeron = own ? update.GetPlayerMeronBet() : m.MeronBetAmount, ownWala = own ? update.GetPlayerWalaBet() : m.WalaBetAmount;

        // The odds follow the totals the room has just sent, as every live update's do.
        if (allMeron + allWala > 0 && FightController.BetSettingOf(ev.EventID) is { } setting)
            (m.MeronRatio, m.WalaRatio) = FightController.Odds(setting, allMeron, allWala);
        // A finished match keeps its stakes and net payouts. For an open one the payouts come
        // last, as they are worked out from the odds and stakes set just before.
        if (!m.isFinished)
        {
            if (own)
            {
                m.MeronBetAmount = ownMeron;
                m.WalaBetAmount = ownWala;
            }
            m.MeronNetPayout = MatchSelector.NetPayout(m.MeronRatio, m.MeronBetAmount);
            m.WalaNetPayout = MatchSelector.NetPayout(m.WalaRatio, m.WalaBetAmount);
        }
        m.MeronTotalBets = allMeron;
        m.WalaTotalBets = allWala;
        m.hasBet = m.MeronBetAmount > 0 || m.WalaBetAmount > 0;

        var data = GameData.Instance;
        if (data != null)
        {
            // The old list is dropped in either case, but refilled only when coming from the fight
            // browser; the tracker route sets FromFightNotif instead.
            data.SavedMatches.Clear();
            if (Page == MenuState.FightBrowserMenu)
            {
                data.scene = SceneState.Browser;
                if (FightElement.Fight?.model is { } fight) data.SavedMatches.AddRange(fight.AllMatches);
            }
            else
            {
                data.scene = SceneState.Tracker;
                data.FromFightNotif = true;
            }
            shell?.PlayLoading(false);
            data.SavedEventDetails = ev;
            data.Controller?.CallMatchData(m.MatchID ?? "", ev, m, false);
            data.Controller?.StoreIDs(ev.EventID, m.MatchID ?? "");
        }
        model?.RemoveFinished();
    }

    /// <summary>The tracker summary, on the main menu's main page; elsewhere the popup's tap is the watch offer.</summary>
    public void UpdateButtonData()
    {
        // Called by RefreshUpcoming when no joined match is left. Off the main menu it only sets
        // the button; on it, the summary is shown on the main page alone.
        if (ActiveName != MenuScene)
        {
            changeButtonFunction(HeadToWatch);
            return;
        }
        changeButtonFunction(toFightTracker);
        if (Page != MenuState.MainMenu) return;
        if (V is { } view) view.AllowClosing = false;
        ShowTracker(FightNotifState.Default);
    }

    /// <summary>The tracker summary slides out, only partly while no match is tracked; the count shows in the default state.</summary>
    void ShowTracker(FightNotifState state)
    {
        int count = TrackerCount();
        V?.Show(TrackerHeadline, count <= 0, state);
        // Show may have left another state group active, so the count is written only if the
        // default one is on.
        if (NotifModel?.GetState() == (int)FightNotifState.Default) SetMatches(count);
    }

    public void checkScene(Scene? previous, Scene? next)
    {
        currentScene = next;
        string name = next?.Name ?? "";
        OnMainMenuScene = name == MenuScene;
        if (OnMainMenuScene)
        {
            pageManager = PageElement.Page;
            changeButtonFunction(toFightTracker);
            // Page is null if the menu's pages do not exist yet, which gives the countdown state;
            // the follower settles the popup once they do.
            ShowTracker(Page != MenuState.MainMenu ? FightNotifState.CountDown : FightNotifState.Default);
            // Keeps a single follower when the menu scene is entered again.
            StopFollower();
            mainMenuUpdate = StartCoroutine(mainMenuExclusiveUpdate());
            return;
        }
        StopFollower();
        pageManager = null;
        if (name == LoginScene)
        {
            CancelTimer();
            if (NotifModel is { } model)
            {
                // The lists are emptied directly rather than through the model's clean-up, so no
                // RefreshUpcoming follows and no new countdown or summary starts on the login
                // screen.
                model.UpcomingMatch = null;
                model.EventsAssociated.Clear();
                model.MatchesJoined.Clear();
            }
            changeButtonFunction(HeadToWatch);
            V?.InstantHide();
        }
        else
        {
            changeButtonFunction(HeadToWatch);
            V?.Hide();
        }
        if (V is { } view) view.AllowClosing = true;
    }

    void StopFollower()
    {
        if (mainMenuUpdate != null) StopCoroutine(mainMenuUpdate);
        mainMenuUpdate = null;
    }

    /// <summary>
    /// Acts once for each page change, then waits frame by frame until the page differs. It runs
    /// until StopFollower ends it on the next scene change.
    /// </summary>
    IEnumerator mainMenuExclusiveUpdate()
    {
        // The menu's pages exist from its first frame on.
        while (PageElement.Page?.model == null) yield return null;
        while (true)
        {
            V?.StopTimedHide();
            var page = Page;
            // True with no model, no joined match, or time to spare: 60 seconds left still counts
            // as idle, 59 does not. When false, the popup is left to the countdown and not
            // overwritten.
            bool idle = NotifModel is not { MatchesJoined.Count: > 0 } || duration >= ShowWhenLessThan;
            if (page != MenuState.MainMenu)
            {
                changeButtonFunction(HeadToWatch);
                if (V is { } view) view.AllowClosing = true;
                if (idle) V?.InstantHide();
            }
            else
            {
                changeButtonFunction(toFightTracker);
                // Counts the fight model's own groups, not the GameData list TrackerCount uses; 0
                // when that model is missing.
                int count = FightElement.Fight?.model?.AllPlayerMatches.Sum(t => t.Matches.Count) ?? 0;
                if (idle) V?.InstantShow(TrackerHeadline, count <= 0, FightNotifState.Default);
                SetMatches(count);
                if (V is { } view) view.AllowClosing = false;
            }
            while (Page == page) yield return null;
        }
    }
}
