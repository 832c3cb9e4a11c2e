using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using VORNClassification;

/// <summary>What the notifier's popup shows: a headline and a line, the same with a countdown, or nothing.</summary>
public enum FightNotifState { Default = 0, CountDown = 1, Null = 2 }

/// <summary>
/// The fight notifier: a small popup that follows the player through every scene and counts down to the next fight
/// the player has a stake in; its parts reach the manager through <see cref="FightNotif"/>, never by a search.
/// </summary>
public class FightNotifElement : Component
{
    static RunInstance<FightNotifManager> instance;

    /// <summary>The notifier of this run (set by the manager while it lives).</summary>
    public static FightNotifManager? FightNotif
    {
        get => instance.Get();
        set => instance.Set(value);
    }

    protected static FightNotifModel? NotifModel => FightNotif?.Model;
    protected static FightNotifView? NotifView => FightNotif?.View;
    protected static FightNotifController? NotifController => FightNotif?.Controller;
}

public class FightNotifManager : FightNotifElement
{
    public FightNotifModel? Model;
    public FightNotifView? View;
    public FightNotifController? Controller;

    protected override void Awake() => FightNotif = this;

    protected override void OnDestroy()
    {
        if (FightNotif == this) FightNotif = null;
    }
}

/// <summary>The matches the player joined, their events, and the choice of the one the popup counts down to.</summary>
public class FightNotifModel : FightNotifElement
{
    public MatchSelector? UpcomingMatch;
    /// <summary>Two joined matches starting closer than this (seconds) count as starting together; also what a swipe drops.</summary>
    public float TimeDifferenceThreshold = 120;
    /// <summary>One card per match, ordered by event id and then by start; the cards are the screens' own.</summary>
    public List<MatchSelector> MatchesJoined = new();
    public List<EventSelector> EventsAssociated = new();
    public AudioClip? AppearSound, DisappearSound;

    static DateTime Now => ServerSettings.CurrentServerTime;

    /// <summary>The state the popup shows: the first active state group, <see cref="FightNotifState.Null"/> when none.</summary>
    public int GetState()
    {
        var states = NotifView?.States;
        if (states == null) return (int)FightNotifState.Null;
        for (int i = 0; i < states.Length; i++)
            if (states[i] != null && states[i].ActiveSelf) return i;
        return (int)FightNotifState.Null;
    }

    bool Joined(MatchSelector card) => MatchesJoined.Any(m => m.MatchID == card.MatchID);
    bool HasEvent(string? id) => EventsAssociated.Any(e => e.EventID == id);

    void Sort()
    {
        // A stable sort: equal keys keep their order.
        var sorted = MatchesJoined.OrderBy(m => m.EventID ?? "", StringComparer.Ordinal).ThenBy(m => m.MatchStart).ToList();
        MatchesJoined.Clear();
        MatchesJoined.AddRange(sorted);
    }

    static EventSelector? FindEvent(string? id, bool fromGameData)
    {
        if (fromGameData) return GameData.Instance?.EventCard.FirstOrDefault(e => e.EventID == id);
        return EventElement.EventArena?.model?.EventCard.FirstOrDefault(e => e.EventID == id);
    }

    public void AddToList(MatchSelector card, bool fromGameData)
    {
        if (card == null || Joined(card)) return;
        MatchesJoined.Add(card);
        Sort();
        if (!HasEvent(card.EventID) && FindEvent(card.EventID, fromGameData) is { } ev) EventsAssociated.Add(ev);
        if (!fromGameData) RefreshUpcoming();
    }

    public void AddToList(MatchSelector card, EventSelector eventCard)
    {
        if (card == null || Joined(card)) return;
        MatchesJoined.Add(card);
        Sort();
        if (eventCard != null) EventsAssociated.Add(eventCard);
        RefreshUpcoming();
    }

    public void AddToEvents(EventSelector eventCard)
    {
        if (eventCard != null && !HasEvent(eventCard.EventID)) EventsAssociated.Add(eventCard);
    }

    public void AddRangeToList(List<MatchSelector> cards, bool fromGameData) => AddRange(cards, id => FindEvent(id, fromGameData), !fromGameData);

    public void AddRangeToList(IEnumerable<MatchSelector> cards, bool fromGameData)
        => AddRange(cards, id => FindEvent(id, true) ?? FindEvent(id, false), !fromGameData);

    void AddRange(IEnumerable<MatchSelector> cards, Func<string?, EventSelector?> find, bool refresh)
    {
        foreach (var card in cards.ToList())
        {
            if (card == null || Joined(card)) continue;
            MatchesJoined.Add(card);
            if (!HasEvent(card.EventID) && find(card.EventID) is { } ev) EventsAssociated.Add(ev);
        }
        Sort();
        if (refresh) RefreshUpcoming();
    }

    /// <summary>The tracker's matches with their groups' events: an event card of the game state, or one built from the group.</summary>
    public void AddRangeToList(List<MatchSelector> cards, List<FightTracker> trackers)
    {
        foreach (var card in cards.ToList())
            if (card != null && !Joined(card)) MatchesJoined.Add(card);
        Sort();
        foreach (var tracker in trackers)
        {
            if (tracker == null || HasEvent(tracker.EventID)) continue;
            EventsAssociated.Add(GameData.Instance?.EventCard.FirstOrDefault(e => e.EventID == tracker.EventID) ?? tracker.ToEventSelector());
        }
        RefreshUpcoming();
    }

    /// <summary>Drops every joined match that has started.</summary>
    public void RemoveFinished()
    {
        var now = Now;
        MatchesJoined.RemoveAll(m => m.MatchStart <= now);
        CleanUp();
    }

    /// <summary>Drops the first joined match of the ordering (not necessarily the upcoming one).</summary>
    public void RemoveUpcoming()
    {
        if (MatchesJoined.Count > 0) MatchesJoined.RemoveAt(0);
        CleanUp();
    }

    /// <summary>Keeps only the joined matches that start at least the threshold after now (the swipe's dismissal).</summary>
    public void RemoveWithinTimeFrame()
    {
        var now = Now;
        MatchesJoined.RemoveAll(m => (m.MatchStart - now).TotalSeconds < TimeDifferenceThreshold);
        CleanUp();
    }

    void CleanUp()
    {
        EventsAssociated.RemoveAll(e => !MatchesJoined.Any(m => m.EventID == e.EventID));
        RefreshUpcoming();
    }

    /// <summary>Chooses the match to count down to and starts the countdown.</summary>
    public void RefreshUpcoming()
    {
        if (MatchesJoined.Count == 0)
        {
            NotifController?.UpdateButtonData();
            UpcomingMatch = null;
            return;
        }
        UpcomingMatch = Choose(MatchesJoined, TimeDifferenceThreshold);
        NotifController?.InitiateTimer(UpcomingMatch);
    }

    static int Stake(MatchSelector m) => m.MeronBetAmount + m.WalaBetAmount;

    /// <summary>
    /// The earliest match, unless the second-earliest starts within the threshold of it with a larger own stake; equal
    /// starts are ordered by own stake, the smaller counting as the earlier.
    /// </summary>
    public static MatchSelector Choose(IReadOnlyList<MatchSelector> joined, float threshold)
    {
        if (joined.Count == 1) return joined[0];
        var order = joined.OrderByDescending(m => m.MatchStart).ThenBy(Stake).ToList();
        var earliest = order[^1];
        var second = order[^2];
        if ((second.MatchStart - earliest.MatchStart).TotalSeconds >= threshold) return earliest;
        return Stake(second) > Stake(earliest) ? second : earliest;
    }
}

/// <summary>Runs the countdown, follows scene and page changes, and hands a started fight to the watch hand-off.</summary>
public class FightNotifController : FightNotifElement
{
    public const string TrackerHeadline = "FIGHT TRACKER", MatchesText = "{0} MATCHES", FightText = "Fight no. {0}", ReadyText = "Ready!";
    public const string PopupTitle = "Fight Notifier", WatchQuestion = "Watch Match #{0} from {1} now?";
    public const string MatchOverToast = "Match was over!", JoinFailedToast = "Something went wrong!";
    public const string MenuScene = "MainMenu", LoginScene = "LoginScreen", FarmScene = "NewFarm", BettingScene = "BettingCore";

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
    static MenuState? Page => PageElement.Page?.model?.mState;
    static bool Loaded(string scene) => SceneManager.IsSceneLoaded(scene);
    /// <summary>The farm's loading screen, when the farm scene has made one; the notifier stays out of its way.</summary>
    static Talonvale.Farm.FarmLoadingScreenUI? FarmLoading => Runtime.FindAny<Talonvale.Farm.FarmLoadingScreenUI>(includeInactive: true);
    static bool FarmLoadingShown => FarmLoading is { } loading && loading.GameObject.ActiveInHierarchy;
    string ActiveName => currentScene?.Name ?? (Runtime.HasCurrent ? SceneManager.GetActiveScene().Name : "");

    protected override void Start()
    {
        Runtime.Current.Scenes.ActiveSceneChanged += checkScene;
        checkScene(null, SceneManager.GetActiveScene());
    }

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) Runtime.Current.Scenes.ActiveSceneChanged -= checkScene;
    }

    /// <summary>The number of matches in the player's tracker groups.</summary>
    public static int TrackerCount() => GameData.Instance?.PlayerTracker.Sum(t => t.Matches.Count) ?? 0;

    public void SetState(int index)
    {
        var states = V?.States;
        if (states == null) return;
        for (int i = 0; i < states.Length; i++) states[i]?.SetActive(i == index);
    }

    public void changeButtonFunction(Action? action)
    {
        var button = V?.ActualButton;
        if (button == null) return;
        button.OnClick.Clear();
        if (action != null) button.OnClick.Add(action);
    }

    public void InitiateTimer(MatchSelector match)
    {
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
        duration = Leeway + (int)(m.MatchStart - ServerSettings.CurrentServerTime).TotalSeconds;
        while (true)
        {
            // The check.
            bool onMenu = ActiveName == MenuScene;
            if (duration < 0)
            {
                if (onMenu) { if (Page != MenuState.FightTrackerMenu) view?.Show(FightNotifState.CountDown); }
                else if (ActiveName == FarmScene) { if (FarmLoadingShown) view?.InstantHide(); }
                else if (ActiveName != FarmScene && !Loaded(BettingScene) && ActiveName != LoginScene) view?.Show(FightNotifState.CountDown);
                if (view?.CountdownTimer is { } ready) ready.Text = ReadyText;
                yield return new WaitForSecondsRealtime(view?.NotifShowDuration ?? 3);
                var model = NotifModel;
                // The clean-up starts the next countdown; this one only finishes its own hide.
                currentMonitoredMatchUpdate = null;
                model?.RemoveFinished();
                if (!(ActiveName == MenuScene && Page == MenuState.MainMenu)) view?.Hide();
                yield break;
            }
            bool shown = view?.NotifDisplayed() == true;
            if (!shown && duration <= ShowWhenLessThan)
            {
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
            if (duration > ShowWhenLessThan)
            {
                SetMatches(TrackerCount());
                continue;
            }
            onMenu = ActiveName == MenuScene;
            if (onMenu) { if (Page != MenuState.FightTrackerMenu) ShowFight(m); }
            else if (ActiveName == FarmScene)
            {
                if (FarmLoadingShown) view?.InstantHide();
                else
                {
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
        if (duration > 0) return;
        var model = NotifModel;
        var match = model?.UpcomingMatch;
        var ev = model?.EventsAssociated.FirstOrDefault(e => e.EventID == match?.EventID);
        string text = string.Format(Inv, WatchQuestion, match?.MatchNumber ?? 0, ev?.EventName ?? "");
        Shell?.DisplayPopUp(PopupTitle, text, () =>
        {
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
        CancelTimer();
        V?.Hide();
        if (!Loaded(MenuScene))
        {
            Shell?.PlayLoading(true);
            SceneManager.LoadScene(MenuScene);
        }
        while (!Loaded(MenuScene)) yield return null;
        var model = NotifModel;
        var m = offered ?? model?.UpcomingMatch;
        var ev = offeredEvent ?? model?.EventsAssociated.FirstOrDefault(e => e.EventID == m?.EventID);
        if (m == null || ev == null) yield break;
        var client = NetManager.Instance?.BettingHandler;
        if (client == null)
        {
            OnJoined(m, ev, false, null);
            yield break;
        }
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
        if (!ok || update == null)
        {
            shell?.PlayLoading(false);
            AndroidToast.Instance?.ShowToast(JoinFailedToast);
            model?.RemoveFinished();
            return;
        }
        int allMeron = update.GetAllPlayersMeronBet(), allWala = update.GetAllPlayersWalaBet();
        bool own = update.AccountID == AccountManager.Current?.AccountID;
        int ownMeron = own ? update.GetPlayerMeronBet() : m.MeronBetAmount, ownWala = own ? update.GetPlayerWalaBet() : m.WalaBetAmount;

        // The odds follow the totals the room has just sent, as every live update's do.
        if (allMeron + allWala > 0 && FightController.BetSettingOf(ev.EventID) is { } setting)
            (m.MeronRatio, m.WalaRatio) = FightController.Odds(setting, allMeron, allWala);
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
        if (ActiveName != MenuScene)
        {
            changeButtonFunction(HeadToWatch);
            return;
        }
        changeButtonFunction(toFightTracker);
        if (Page != MenuState.MainMenu) return;
        if (V is { } view) view.AllowClosing = false;
        int count = TrackerCount();
        V?.Show(TrackerHeadline, count <= 0, FightNotifState.Default);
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
            int count = TrackerCount();
            V?.Show(TrackerHeadline, count <= 0, Page != MenuState.MainMenu ? FightNotifState.CountDown : FightNotifState.Default);
            if (NotifModel?.GetState() == (int)FightNotifState.Default) SetMatches(count);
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

    IEnumerator mainMenuExclusiveUpdate()
    {
        // The menu's pages exist from its first frame on.
        while (PageElement.Page?.model == null) yield return null;
        while (true)
        {
            V?.StopTimedHide();
            var page = Page;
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
                int count = FightElement.Fight?.model?.AllPlayerMatches.Sum(t => t.Matches.Count) ?? 0;
                if (idle) V?.InstantShow(TrackerHeadline, count <= 0, FightNotifState.Default);
                SetMatches(count);
                if (V is { } view) view.AllowClosing = false;
            }
            while (Page == page) yield return null;
        }
    }
}

/// <summary>Moves the popup, writes its labels, plays its sounds and lets the player swipe it away.</summary>
public class FightNotifView : FightNotifElement
{
    public GameObject? NotifButton;
    public Button? ActualButton;
    public GameObject[] States = [];
    public Label? CountdownHeader, CountdownContent, CountdownTimer, DefaultHeader, DefaultContent;
    /// <summary>How long "Ready!" and a timed message stay (seconds): long enough to tap "Ready!" for the watch offer.</summary>
    public float NotifShowDuration = 10;
    public Vector3 HiddenPosition, PartialShowPosition, CompleteShowPosition;
    /// <summary>A swipe may dismiss the popup.</summary>
    public bool AllowClosing;
    public Coroutine? HideProcess;
    public TweenPosition? positionTweener;
    public TouchArea? bgCollider;
    /// <summary>The last timed message (what the data loader and the registration announced).</summary>
    public string lastMessage = "";
    public float lastDuration;

    float TweenDuration => positionTweener?.Duration ?? 0.3f;

    protected override void Start()
    {
        if (NotifButton == null) return;
        positionTweener ??= NotifButton.GetComponent<TweenPosition>();
        bgCollider ??= NotifButton.GetComponent<TouchArea>();
        ActualButton ??= NotifButton.GetComponent<Button>();
    }

    void SetState(FightNotifState state) => NotifController?.SetState((int)state);

    void PlayOnce(AudioClip? clip, bool when)
    {
        if (clip != null && when) AudioSystem.Current.PlayOneShot(clip);
    }

    void Forward(Vector3? target)
    {
        if (positionTweener is not { } t) return;
        t.From = HiddenPosition;
        if (target is { } to) t.To = to;
        t.Play(true);
    }

    public void Show(FightNotifState state)
    {
        SetState(state);
        PlayOnce(NotifModel?.AppearSound, !NotifDisplayed());
        Forward(null);
    }

    public void Show(string headline, bool partial, FightNotifState state)
    {
        SetState(state);
        var label = state == FightNotifState.CountDown ? CountdownHeader : DefaultHeader;
        if (label != null) label.Text = headline ?? "";
        PlayOnce(NotifModel?.AppearSound, !NotifDisplayed());
        Forward(partial ? PartialShowPosition : CompleteShowPosition);
    }

    public void InstantShow(string headline, bool partial, FightNotifState state)
    {
        SetState(state);
        var label = state == FightNotifState.CountDown ? CountdownHeader : DefaultHeader;
        if (label != null) label.Text = headline ?? "";
        Forward(partial ? PartialShowPosition : CompleteShowPosition);
        positionTweener?.PlayFrom(1, true);
    }

    public bool NotifDisplayed() => positionTweener is { Factor: >= 1 };

    public void TimedShow(string text, FightNotifState state = FightNotifState.Default)
    {
        lastMessage = text ?? "";
        SetState(state);
        var label = state == FightNotifState.CountDown ? CountdownTimer : DefaultContent;
        if (label != null) label.Text = text ?? "";
        PlayOnce(NotifModel?.AppearSound, !NotifDisplayed());
        Forward(null);
        StopTimedHide();
        HideProcess = StartCoroutine(TimedHide(NotifShowDuration, null));
    }

    public void TimedShow(string text, float seconds, FightNotifState state = FightNotifState.Default)
    {
        lastMessage = text ?? "";
        lastDuration = seconds;
        SetState(state);
        var before = positionTweener?.To;
        var label = state == FightNotifState.CountDown ? CountdownTimer : DefaultContent;
        if (label != null) label.Text = text ?? "";
        PlayOnce(NotifModel?.AppearSound, !NotifDisplayed());
        Forward(CompleteShowPosition);
        StopTimedHide();
        HideProcess = StartCoroutine(TimedHide(seconds, before));
    }

    IEnumerator TimedHide(double seconds, Vector3? restore)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Hide();
        yield return new WaitForSecondsRealtime(TweenDuration);
        HideProcess = null;
        NotifModel?.RemoveFinished();
        if (restore is { } to && positionTweener != null) positionTweener.To = to;
    }

    public void StopTimedHide()
    {
        if (HideProcess != null) StopCoroutine(HideProcess);
        HideProcess = null;
    }

    public void Hide()
    {
        PlayOnce(NotifModel?.DisappearSound, NotifDisplayed());
        positionTweener?.Play(false);
    }

    public void InstantHide()
    {
        positionTweener?.Play(false);
        positionTweener?.PlayFrom(0, false);
    }

    /// <summary>Whether a point lies within the popup's touch area, borders included.</summary>
    public bool withinButton(Vector2 point)
    {
        if (bgCollider == null) return false;
        var r = bgCollider.WorldRect;
        return point.X >= r.Left && point.X <= r.Right && point.Y >= r.Top && point.Y <= r.Bottom;
    }

    protected override void Update()
    {
        // A swipe to the right on the shown popup dismisses it and the fights starting about now.
        if (!NotifDisplayed() || !AllowClosing || !Input.PointerHeld) return;
        var delta = Runtime.Current.Input.PointerDelta;
        if (!withinButton(Input.PointerPosition) || delta.X < 0.025f * Theme.ScreenWidth) return;
        NotifController?.CancelTimer();
        NotifModel?.RemoveWithinTimeFrame();
        Hide();
    }
}

/// <summary>Builds the notifier's popup on its own layer; it lives for the whole run.</summary>
public static class FightNotifPopup
{
    const float Width = 300, Height = 64;
    /// <summary>How much of the popup shows partly out: the clock icon (it ends 53 units in; the headline starts at 64).</summary>
    public const float PeekWidth = 60;

    public static FightNotifManager Build()
    {
        var existing = FightNotifElement.FightNotif ?? Runtime.Current.FindObjectOfType<FightNotifManager>(includeInactive: true);
        if (existing != null) return existing;
        var root = Ui.Root("FightNotifier", UIRoot.Layers.Global + 50);
        // Over the scene's screens, never over a dialog's dimming, a full page (the announcement) or a loading screen.
        root.UnderCovers = true;
        EngineObject.DontDestroyOnLoad(root.GameObject);
        var go = root.GameObject;
        go.SetActive(false);    // every reference is in place before the notifier wakes
        var manager = go.AddComponent<FightNotifManager>();
        manager.Model = go.AddComponent<FightNotifModel>();
        var view = manager.View = go.AddComponent<FightNotifView>();

        float y = Theme.ScreenHeight - Height / 2 - 8;
        view.HiddenPosition = new(Theme.ScreenWidth + Width / 2 + 8, y, 0);
        // Partly out, only the clock shows, as a tab at the edge: a cut-off headline beside it read as a popup
        // stuck on its way in.
        view.PartialShowPosition = new(Theme.ScreenWidth - PeekWidth + Width / 2, y, 0);
        view.CompleteShowPosition = new(Theme.ScreenWidth - Theme.SafeMargin - Width / 2, y, 0);

        var popup = root.Box("NotifButton", new(view.HiddenPosition.X, y), new(Width, Height), Palette.Panel, Theme.PanelCorner,
            shadow: true, outline: Palette.Yellow.WithAlpha(0.7f));
        popup.OutlineWidth = 2;
        popup.GameObject.Sprite("Icon", GameIcons.Clock, new(-Width / 2 + 34, 0), new(38, 38), Palette.Yellow, depth: 2);
        var button = popup.AddComponent<Button>();
        button.NudgeOnPress = false;
        var tween = popup.AddComponent<TweenPosition>();
        tween.Duration = 0.3f;
        tween.Ease = Ease.OutCubic;
        tween.From = view.HiddenPosition;
        tween.To = view.CompleteShowPosition;
        tween.Enabled = false;
        view.NotifButton = popup.GameObject;
        view.positionTweener = tween;
        view.ActualButton = button;
        view.bgCollider = button.TouchArea;

        var normal = popup.GameObject.Child("State_Default");
        view.DefaultHeader = normal.Label("DefaultHeader", FightNotifController.TrackerHeadline, new(-Width / 2 + 64, -12), Theme.FontFine,
            Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
        view.DefaultContent = normal.Label("DefaultContent", "", new(-Width / 2 + 64, 12), Theme.FontButton, Palette.Text, TextAlign.Left,
            bold: true, width: Width - 80, depth: 2);
        var countdown = popup.GameObject.Child("State_CountDown");
        view.CountdownHeader = countdown.Label("CountdownHeader", "", new(-Width / 2 + 64, -12), Theme.FontBody, Palette.Text, TextAlign.Left,
            bold: true, depth: 2);
        view.CountdownContent = countdown.Label("CountdownContent", "starts in", new(-Width / 2 + 64, 13), Theme.FontFine,
            Palette.TextSecondary, TextAlign.Left, depth: 2);
        view.CountdownTimer = countdown.Label("CountdownTimer", "", new(Width / 2 - 16, 0), Theme.FontTitle, Palette.Yellow, TextAlign.Right,
            bold: true, depth: 2);
        countdown.SetActive(false);
        view.States = [normal, countdown];

        manager.Controller = go.AddComponent<FightNotifController>();
        go.SetActive(true);
        return manager;
    }
}
