using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Talonvale.CinematicDirector;
using VORNClassification;

/// <summary>
/// The arena's watch loop: the fight browser's first card is shown on the next-match panel while the player bets;
/// once its betting is over the card is taken, its script polled for, the fight played after a pre-fight screen,
/// the result windows shown with the claim, and the next first card follows, as long as the event has one.
/// </summary>
public class NextMatchIterator : Component
{
    public const string FatalText = "Fatal Error, unable to get match";
    public const string RetryingText = "Unable to watch fight. Retrying";
    public const string WatchErrorText = "Watch error: ";
    public const string NotReadyText = "Match not ready";
    public const string NoMoreText = "No more matches.";
    public const string HeaderText = "FIGHT STARTS IN";
    public const string JoiningText = "Joining the fight in progress...";
    /// <summary>
    /// A fight the server started more than this many seconds before it is staged is joined where it stands; it
    /// runs <see cref="CatchUpScale"/> times faster behind the join cover until it has caught up.
    /// </summary>
    public const double JoinMarginSeconds = 2;
    public const float CatchUpScale = 8;
    /// <summary>The poll's requests: at most this many, each at least <see cref="PollSeconds"/> after the one before.</summary>
    public const int MaxTries = 9;
    public const double PollSeconds = 2;
    /// <summary>Refreshes of an expired token one poll may ask for before the answer counts as a failed try.</summary>
    public const int MaxRefreshesPerPoll = 3;
    /// <summary>
    /// How often the event's schedule is read again (a server moves matches: a pace change, a delay), and how long a
    /// read that confirms a card's close is waited for before the loop goes on without it, in seconds.
    /// </summary>
    public const double ScheduleSeconds = 10, ConfirmSeconds = 5;

    static RunInstance<NextMatchIterator> instance;
    public static NextMatchIterator? Instance => instance.Get();

    public CinematicDirectorSceneManager? CineSceneManager;
    public BackButtonLabelHolder? customBackButton;
    public Label? MeronBreeder, WalaBreeder, FightNumber;
    public Sprite? MeronSprite, WalaSprite;
    public Animator? BetCoreAnimator;
    public GameObject? TouchBlocker;
    public BackToMenu? BackToMenuObject;
    public Button? BackButton;
    public GameObject? PrefightScreen, KnockoutObject, FreeViewButton;
    /// <summary>The betting interface the loop hides while a fight is on (the fight browser and the next-match panel).</summary>
    public GameObject? BettingInterface, NextMatchPanel;
    /// <summary>Shown over a fight joined late while it catches up with the server.</summary>
    public GameObject? JoinCover;
    public float PreFightAutoDuration = 5, PostFightAutoDuration = 4;
    public byte State;
    public bool manuallyClaimed;
    public string previousMatchID = "";
    public MatchSelector? ms;
    public UI_CDMain? uiMain;
    public readonly List<Action> backToDroneFunctions = new(), backToBetFunctions = new();
    public List<Action> backButtonToDrone = new(), backButtonToBet = new();
    public Coroutine? fightTimer;

    /// <summary>Requests the poll sent, in order (match id and game time), and the fights the loop played.</summary>
    public readonly List<(string MatchId, double At)> PolledRequests = new();
    public int FightsPlayed;
    /// <summary>Schedule reads answered, and the matches they found moved.</summary>
    public int ScheduleReads, MatchesMoved;
    /// <summary>True from the script's arrival until the fight's result windows: the roosters are on show.</summary>
    public bool FightOnShow { get; private set; }
    /// <summary>Seconds of the fight on show since it started, as it plays at its own pace (catching up counts faster).</summary>
    public double FightClock { get; private set; }
    /// <summary>True while a fight joined late runs faster to catch up with the server.</summary>
    public bool CatchingUp { get; private set; }
    /// <summary>Fights joined late: the match, the server's seconds into it when it was staged, and the fight clock and the server's seconds when it had caught up.</summary>
    public readonly List<(string MatchId, double ServerSecondsAtJoin, double FightClockCaughtUp, double ServerSecondsCaughtUp)> Joins = new();
    bool wired, toppingUp, readingSchedule;
    readonly List<Action> scheduleRead = new();
    Coroutine? activation;

    static FightManager? Browser => FightElement.Fight;
    static CinematicDirector_Manager? Fight => CinematicDirector_Manager.Instance;
    MatchSelector? FirstCard => Browser?.view?.cards.FirstOrDefault(c => c.IsAlive() && c.ms != null)?.ms
        ?? Browser?.model?.AllMatches.FirstOrDefault();

    protected override void Awake()
    {
        if (GameData.Instance is { } data) data.scene = SceneState.Browser;
        instance.Set(this);
    }

    CinematicDirector_CameraManager? droneSource;

    protected override void Start()
    {
        // The betting interface steps aside for the drone view and comes back with the betting view.
        droneSource = Fight?.cm;
        if (droneSource != null) droneSource.DroneToggled += OnDroneToggled;
        StartCoroutine(StartSequence());
    }

    void OnDroneToggled(bool drone) => BettingInterface?.SetActive(!drone);

    protected override void OnDestroy()
    {
        if (droneSource != null) droneSource.DroneToggled -= OnDroneToggled;
        instance.Clear(this);
    }

    static bool IsFinished(MatchSelector m) => m.isFinished || ServerSettings.CurrentServerTime >= m.MatchStart;

    // ---------------------------------------------------------------- start sequence

    IEnumerator StartSequence()
    {
        StartCoroutine(Wiring());
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(true);
        MenuManager.Instance?.view?.PromotionalLoading(true);
        GameData.Instance?.Push?.StopAllCoroutines();
        if (PageElement.Page?.model is { } pages) pages.mState = MenuState.FightBrowserMenu;
        State = 0;
        foreach (var s in Runtime.Current.Scenes.LoadedScenes.Where(s => s.Name.Contains("Core", StringComparison.Ordinal)).ToList())
            yield return null;
        while ((CineSceneManager = Runtime.FindAny<CinematicDirectorSceneManager>()) == null) yield return null;
        CineSceneManager.Ready = false;
        Fight?.cm?.SwitchToIdle();
        CineSceneManager.InitUI();

        yield return new WaitUntil(() => EventSelectorHolder.Instance?.es is { EventID.Length: > 0 });
        string eventId = EventSelectorHolder.Instance!.es!.EventID;
        if (CustomMatchResult.Instance is { } result) result.AutomationDuration = PostFightAutoDuration;
        ChatElement.Chat?.controller?.AddEventRoom(eventId);
        shell?.ChatUI(true);
        ChatElement.Chat?.view?.ShowArenaTab(true);
        ChatElement.Chat?.controller?.ShowArenaTab();
        yield return new WaitForSeconds(0.5);

        yield return new WaitUntil(() => Browser?.model?.AllMatches.Count > 0 && Browser.view?.cards.Count > 0);
        activation = StartCoroutine(Activation());
        FillPanel(FirstCard!);
        if (customBackButton?.Header is { } header) header.Text = HeaderText;
        StartCoroutine(FollowSchedule());

        yield return UntilBettingCloses();
        TakeCard();
        yield return new WaitForSeconds(1.5);
        yield return ResultPoll(ms!);
        Fight?.SetMatchFinishListener(RestartMatch);
        yield return PreFightTimer();
    }

    /// <summary>The back-button chains, wired once per arena however often the start runs again.</summary>
    IEnumerator Wiring()
    {
        while ((uiMain = Runtime.FindAny<UI_CDMain>()) == null) yield return null;
        yield return WaitForEndOfFrame.Instance;
        customBackButton ??= Runtime.FindAny<BackButtonLabelHolder>();
        if (customBackButton != null) FreeViewButton = customBackButton.GameObject;
        PrefightScreen = uiMain.PreMatchGO;
        if (!wired)
        {
            wired = true;
            var cooldown = Runtime.Current.FindObjectOfType<ButtonCooldown>(includeInactive: true);
            var enabler = Runtime.Current.FindObjectOfType<ObjectEnabler>(includeInactive: true);
            backToDroneFunctions.Add(() => cooldown?.CoolDown());
            backToDroneFunctions.Add(() => enabler?.Setactive());
            backToDroneFunctions.Add(() => ArenaUsher.Instance?.HistoryFill());
            backToDroneFunctions.Add(() => Fight?.cm?.SwitchToDrone());
            backToDroneFunctions.Add(() => GameData.Instance?.SFX?.GeneralSFX());
            backToDroneFunctions.Add(() => State = 1);
            backToDroneFunctions.Add(() => SetBackButton(backButtonToBet));
            backToBetFunctions.Add(() => BackToMenuObject?.GoBackToMainMenu());
            backToBetFunctions.Add(() => GameData.Instance?.SFX?.GeneralSFX());
            backButtonToDrone = [() => Run(backToDroneFunctions)];
            backButtonToBet = [() => Run(backToBetFunctions)];
            SetBackButton(backButtonToDrone);
            Runtime.Current.FindObjectOfType<ButtonCooldown>(includeInactive: true)?.GameObject.SetActive(false);
        }
        RestartTimerLabel();
    }

    static void Run(List<Action> chain)
    {
        foreach (var a in chain.ToList()) a();
    }

    void SetBackButton(List<Action> list)
    {
        if (BackButton != null) BackButton.OnClick = list;
    }

    /// <summary>Whether the on-screen back button leads to the drone view now (else out of the arena).</summary>
    public bool BackLeadsToDrone => BackButton != null && ReferenceEquals(BackButton.OnClick, backButtonToDrone);

    void RestartTimerLabel()
    {
        if (fightTimer != null) StopCoroutine(fightTimer);
        fightTimer = StartCoroutine(TimerLabel());
    }

    IEnumerator TimerLabel()
    {
        while (true)
        {
            if (customBackButton?.Timer is { } timer && Browser?.view?.lbl_Countdown is { } countdown) timer.Text = countdown.Text;
            yield return new WaitForSeconds(1);
        }
    }

    IEnumerator Activation()
    {
        yield return new WaitForSeconds(1);
        if (Browser?.view is { } view && view.cards.FirstOrDefault() is { } first && first.IsAlive()) view.SelectCard(first);
        GlobalUIManager.Instance?.PlayLoading(false);
        MenuManager.Instance?.view?.PromotionalLoading(false);
        if (BetCoreAnimator != null) BetCoreAnimator.Enabled = false;
        activation = null;
    }

    /// <summary>The next-match panel from a card: both breeds' pictures, both breeders and the match number.</summary>
    public void FillPanel(MatchSelector card)
    {
        var data = GameData.Instance;
        void Picture(Sprite? sprite, string? breed)
        {
            if (sprite == null || data == null || breed == null || data.BreedImages.Count == 0) return;
            sprite.SpriteName = data.CheckBreed(breed).BreedImageNames?.Original ?? sprite.SpriteName;
        }
        Picture(MeronSprite, card.MeronInformation?.Breed);
        Picture(WalaSprite, card.WalaInformation?.Breed);
        if (MeronBreeder != null) MeronBreeder.Text = BreederOf(card.MeronInformation);
        if (WalaBreeder != null) WalaBreeder.Text = BreederOf(card.WalaInformation);
        if (FightNumber != null) FightNumber.Text = card.MatchNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A rooster's breeder; one without a breeder's name is shown by its breed, so no panel stands empty.</summary>
    public static string BreederOf(GameFowl? f) => f == null ? "" : !string.IsNullOrEmpty(f.Breeder) ? f.Breeder : f.Breed ?? "";

    void HideBetting()
    {
        if (BetCoreAnimator != null)
        {
            BetCoreAnimator.Enabled = true;
            BetCoreAnimator.Play(BetCoreAnimator.GetCurrentAnimatorStateInfo(0).Name == "HideT" ? "HideRT" : "Hide");
        }
        Browser?.view?.CloseBet(slide: false);
        BettingInterface?.SetActive(false);
        NextMatchPanel?.SetActive(false);
    }

    void ShowBetting()
    {
        if (BetCoreAnimator != null) { BetCoreAnimator.Enabled = true; BetCoreAnimator.Play("Show"); }
        BettingInterface?.SetActive(true);
        NextMatchPanel?.SetActive(true);
    }

    /// <summary>
    /// The first card's betting is over: it becomes the watched match and always leaves the browser, whose next
    /// unwatched match takes its place; more of the event's matches are asked for while few are left.
    /// </summary>
    void TakeCard()
    {
        var first = FirstCard!;
        previousMatchID = first.MatchID ?? "";
        ms = first;
        int at = Browser?.view?.cards.FindIndex(c => ReferenceEquals(c.ms, first)) ?? -1;
        if (at >= 0) Browser!.view!.RemoveBackyard(Browser.view.cards[at].OrderID);
        else Browser?.model?.AllMatches.Remove(first);
        TopUp();
        AudioManager.Instance?.SelectMode("MusicOff", 2.5f);
        HideBetting();
        // A fight already under way is joined: the cover says so while its script is fetched, not an empty pit.
        if (ServerSeconds(first) > JoinMarginSeconds) JoinCover?.SetActive(true);
        FreeViewButton?.SetActive(false);
        SetBackButton(backButtonToBet);
        Fight?.cm?.SwitchToIdle();
    }

    /// <summary>Asks the server for the event's matches after the last one the browser holds, unless that is underway.</summary>
    public void TopUp()
    {
        var fight = Browser;
        var ev = fight?.model?.eventSelected ?? EventSelectorHolder.Instance?.es;
        var api = NetManager.Instance?.ApiHandler;
        if (fight?.model is not { } m || ev == null || api == null || toppingUp) return;
        int last = Math.Max(m.AllMatches.Select(x => x.MatchNumber).DefaultIfEmpty(0).Max(), ms?.MatchNumber ?? 0);
        toppingUp = true;
        api.GetEventsByMatchNumber(ev.EventID, last, (ok, reply) =>
        {
            toppingUp = false;
            if (!this.IsAlive() || !ok || reply is not { Success: true }) return;
            DataController.TryRead<GFMatch>(reply, "event matches", out var read);
            fight.view?.AppendMatches(Cards(read, ev.EventID), watched: previousMatchID);
        });
    }

    // ---------------------------------------------------------------- the server's schedule

    /// <summary>
    /// Waits until the first card's betting is over. The server may have moved the match since its card was read, so
    /// a countdown that ran out is confirmed by a fresh read of the schedule; a match moved later keeps its card and
    /// the wait goes on. A read that fails or does not come in time leaves the card's own start to decide.
    /// </summary>
    IEnumerator UntilBettingCloses()
    {
        while (true)
        {
            yield return new WaitUntil(() => FirstCard is { } f && IsFinished(f));
            yield return FreshSchedule();
            if (FirstCard is { } first && IsFinished(first)) yield break;
        }
    }

    /// <summary>Reads the schedule and waits for the answer, at most <see cref="ConfirmSeconds"/>.</summary>
    IEnumerator FreshSchedule()
    {
        bool read = false;
        ReadSchedule(() => read = true);
        double waited = 0;
        while (!read && waited < ConfirmSeconds) { waited += Time.UnscaledDeltaTime; yield return null; }
    }

    IEnumerator FollowSchedule()
    {
        while (true)
        {
            yield return new WaitForSeconds(ScheduleSeconds);
            ReadSchedule();
        }
    }

    /// <summary>
    /// Reads the event's matches from the browser's first one on: moved start times reach the cards (and the watched
    /// match), new matches join the list. <paramref name="then"/> runs once the answer is in, whatever it was.
    /// </summary>
    public void ReadSchedule(Action? then = null)
    {
        if (then != null) scheduleRead.Add(then);
        if (readingSchedule) return;
        var model = Browser?.model;
        var ev = model?.eventSelected ?? EventSelectorHolder.Instance?.es;
        var api = NetManager.Instance?.ApiHandler;
        if (model == null || ev == null || api == null || ev.Category == CategoryState.QuickFight) { ScheduleAnswered(); return; }
        var numbers = model.AllMatches.Select(x => x.MatchNumber).ToList();
        if (ms != null) numbers.Add(ms.MatchNumber);
        int after = Math.Max(0, numbers.DefaultIfEmpty(1).Min() - 1);
        readingSchedule = true;
        api.GetEventsByMatchNumber(ev.EventID, after, (ok, reply) =>
        {
            readingSchedule = false;
            if (!this.IsAlive()) return;
            if (ok && reply is { Success: true } && DataController.TryRead<GFMatch>(reply, "event matches", out var read))
            {
                ScheduleReads++;
                ApplySchedule(Cards(read, ev.EventID));
            }
            ScheduleAnswered();
        });
    }

    /// <summary>The cards of an event-matches answer, each knowing its event.</summary>
    static List<MatchSelector> Cards(IEnumerable<GFMatch?> read, string eventId)
    {
        var cards = read.Where(x => x != null).Select(x => new MatchSelector(x!)).ToList();
        foreach (var x in cards) x.EventID ??= eventId;
        return cards;
    }

    void ScheduleAnswered()
    {
        var waiting = scheduleRead.ToList();
        scheduleRead.Clear();
        foreach (var a in waiting) a();
    }

    void ApplySchedule(List<MatchSelector> fresh)
    {
        var model = Browser?.model;
        var view = Browser?.view;
        if (model == null) return;
        var now = ServerSettings.CurrentServerTime;
        foreach (var f in fresh)
        {
            var known = model.AllMatches.FirstOrDefault(x => x.MatchID == f.MatchID) ?? (ms?.MatchID == f.MatchID ? ms : null);
            if (known == null || f.StartDate == DateTime.MinValue || known.MatchStart == f.MatchStart) continue;
            known.StartDate = f.StartDate;
            known.Duration = f.Duration;
            known.MatchStart = f.MatchStart;
            known.isFinished = now >= known.MatchStart;
            MatchesMoved++;
            view?.cards.FirstOrDefault(c => c.IsAlive() && ReferenceEquals(c.ms, known))?.Rescheduled();
        }
        // A match the server decided while the player watched another is over: it leaves the list so the loop goes
        // on with the fight running now or the next one open for bets, never replaying it. An event with nothing
        // else left keeps it, so its last fight is still shown.
        var decided = fresh.Where(x => !string.IsNullOrEmpty(x.Winner)).Select(x => x.MatchID).ToHashSet();
        if (model.AllMatches.Any(x => !decided.Contains(x.MatchID)))
        {
            foreach (var gone in model.AllMatches.Where(x => decided.Contains(x.MatchID) && !ReferenceEquals(x, ms)).ToList())
            {
                var card = view?.cards.FirstOrDefault(c => c.IsAlive() && ReferenceEquals(c.ms, gone));
                if (card != null) view!.RemoveBackyard(card.OrderID);
                else model.AllMatches.Remove(gone);
            }
        }
        // New matches to come join the list.
        view?.AppendMatches(fresh.Where(x => x.MatchStart > now || string.IsNullOrEmpty(x.Winner)).ToList(), previousMatchID);
    }

    // ---------------------------------------------------------------- result poll

    /// <summary>
    /// Polls for the match's script: at most nine requests, each at least two seconds after the one before and never
    /// two at once. An expired token is refreshed and the same request sent again without counting a try.
    /// </summary>
    public IEnumerator ResultPoll(MatchSelector m)
    {
        KnockoutObject?.SetActive(false);
        int tries = 0, refreshes = 0;
        bool gotIt = false, answered = false, notReady = false;
        var api = NetManager.Instance?.ApiHandler;

        void Ask()
        {
            PolledRequests.Add((m.MatchID ?? "", Time.GameTime));
            if (api == null) { answered = true; return; }
            api.GetMatchResult(m.MatchID ?? "", (ok, reply) =>
            {
                if (!this.IsAlive()) return;
                // A transport failure carries the request's own error text: it is retried, never shown as the server's refusal.
                if (!ok || reply == null)
                {
                    AndroidToast.Instance?.ShowToast(RetryingText);
                    answered = true;
                    return;
                }
                if (GameData.Instance?.IsTokenExpired(reply.Message) == true && refreshes < MaxRefreshesPerPoll && NetManager.Instance is { } hub)
                {
                    refreshes++;
                    hub.RefreshExpiredToken(Ask, _ => { AndroidToast.Instance?.ShowToast(RetryingText); answered = true; });
                    return;
                }
                if (reply.Success && Ready(m, reply)) gotIt = true;
                else if (!reply.Success && (reply.Message ?? "").Contains(NotReadyText, StringComparison.Ordinal)) notReady = true;
                else if (!reply.Success) AndroidToast.Instance?.ShowToast(WatchErrorText + reply.Message);
                answered = true;
            });
        }

        while (true)
        {
            if (gotIt) yield break;
            if (tries >= MaxTries)
            {
                AndroidToast.Instance?.ShowToast(FatalText);
                BackToMenuObject?.GoBackToMainMenu();
                yield break;
            }
            notReady = false;
            Ask();
            yield return new WaitForSeconds(PollSeconds);
            yield return new WaitUntil(() => answered);
            answered = false;
            if (notReady)
            {
                // A match the server moved after its card closed is not ready because its fight is still to come:
                // the poll follows it to its new start instead of spending its tries.
                yield return FreshSchedule();
                if (ServerSettings.CurrentServerTime < m.MatchStart)
                {
                    JoinCover?.SetActive(false);
                    yield return new WaitUntil(() => ServerSettings.CurrentServerTime >= m.MatchStart);
                    continue;
                }
            }
            tries++;
        }
    }

    /// <summary>A script the fight can play is stored and staged; one without clashes counts as a failed try.</summary>
    bool Ready(MatchSelector m, DataResponse reply)
    {
        var text = reply.DataText();
        if (!ServerJson.TryParse<GCMatchData>(text, out var script, out _) || script == null) return false;
        if (!FieldJson.TryParse<CDJSONTestData>(script.MatchScriptString, out var parsed, out _) || parsed?.cla is not { Count: > 0 }) return false;
        if (GameData.Instance is not { } data) return false;
        data.match = m;
        data.fightData = script;
        data.kMatchJSON = reply.ToJson();
        data.MatchID = m.MatchID ?? "";
        if (string.IsNullOrEmpty(m.Winner)) m.Winner = script.WinnerID;
        Fight?.InstantiateObjects();
        CineSceneManager?.InitAndDisplay();
        FightOnShow = true;
        // A fight already under way is covered from the start: its pre-fight screen is skipped once the poll ends.
        JoinCover?.SetActive(ServerSeconds(m) > JoinMarginSeconds);
        StartCoroutine(NextMatch());
        return true;
    }

    /// <summary>Seconds since the match's fight began on the server clock (negative before).</summary>
    static double ServerSeconds(MatchSelector m) => (ServerSettings.CurrentServerTime - m.MatchStart).TotalSeconds;

    IEnumerator PreFightTimer()
    {
        // A fight the server has been running for a while is joined where it stands, without the pre-fight wait.
        if (ms is { } joined && FightOnShow && ServerSeconds(joined) > JoinMarginSeconds)
        {
            StartFight();
            StartCoroutine(CatchUp(joined));
            yield break;
        }
        float t = 0;
        while (true)
        {
            if (PrefightScreen is { ActiveSelf: false } || t >= PreFightAutoDuration)
            {
                StartFight();
                yield break;
            }
            t += Time.DeltaTime;
            yield return null;
        }
    }

    void StartFight()
    {
        uiMain?.ClosePrefight();
        StartCoroutine(CountFightClock());
    }

    IEnumerator CountFightClock()
    {
        FightClock = 0;
        while (FightOnShow && Fight is { matchFinish: false })
        {
            yield return null;
            FightClock += Time.UnscaledDeltaTime * CinematicDirector_Dev.CurrentCatchUp;
        }
    }

    /// <summary>
    /// The fight runs faster behind the join cover until it stands where the server's fight stands; a fight that
    /// ends first goes straight on to its result.
    /// </summary>
    IEnumerator CatchUp(MatchSelector m)
    {
        double atJoin = ServerSeconds(m);
        CatchingUp = true;
        JoinCover?.SetActive(true);
        CinematicDirector_Dev.SetCatchUp(CatchUpScale);
        while (FightOnShow && Fight is { matchFinish: false } && FightClock < ServerSeconds(m)) yield return null;
        EndCatchUp();
        Joins.Add((m.MatchID ?? "", atJoin, FightClock, ServerSeconds(m)));
    }

    void EndCatchUp()
    {
        if (!CatchingUp) return;
        CatchingUp = false;
        CinematicDirector_Dev.SetCatchUp(1);
        JoinCover?.SetActive(false);
    }

    // ---------------------------------------------------------------- next match

    IEnumerator NextMatch()
    {
        yield return new WaitUntil(() => Fight is { matchFinish: true });
        EndCatchUp();
        FightsPlayed++;
        AudioManager.Instance?.SelectMode("MatchResult", 1f);
        Fight?.cm?.DisableAudienceCam();
        Fight?.cm?.SwitchToIdle();
        FightOnShow = false;
        CineSceneManager?.InitUI();
        if (CineSceneManager != null) CineSceneManager.Ready = false;
        var result = CustomMatchResult.Instance;
        result?.ViewResult(GameData.Instance?.SavedEventDetails, GameData.Instance?.match);
        result?.StartAutomation();
        yield return new WaitUntil(() => result == null || result.Pass);
        if (result != null) result.Pass = false;
        // The interstitial is due between fights: the loop stands still while it is up, so nothing plays unseen behind it.
        if (VideoAdsManager.Instance is { } ads)
        {
            ads.CheckFullScreenAd();
            yield return new WaitUntil(() => !ads.IsAlive() || !ads.FullScreenShowing);
        }
        // The fight's objects are gone: what they held goes back before the next match.
        Runtime.Current.ReleaseUnusedMemory();

        ShowBetting();
        if (State == 1) GlobalUIManager.Instance?.PlayTransparentLoader(true);
        AudioManager.Instance?.SelectMode("HypeMusic", 1f);
        yield return WaitForEndOfFrame.Instance;
        NudgeCrownCounter(-1);
        yield return WaitForEndOfFrame.Instance;

        GlobalUIManager.Instance?.PlayLoading(false);
        // Matches may have been fought while this one played: the schedule says which card comes next.
        yield return FreshSchedule();
        // The event's last cards may still be on their way from the server: the answer is waited for once.
        if (NoNewCard())
        {
            TopUp();
            float waited = 0;
            while (toppingUp && waited < 10) { waited += Time.UnscaledDeltaTime; yield return null; }
        }
        if (NoNewCard())
        {
            GlobalUIManager.Instance?.PlayTransparentLoader(false);
            AndroidToast.Instance?.ShowToast(NoMoreText);
            BackToMenuObject?.GoBackToMainMenu();
            yield break;
        }
        ms = FirstCard!;
        previousMatchID = ms.MatchID ?? "";
        if (BetCoreAnimator != null)
        {
            yield return new WaitUntil(() => BetCoreAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1);
            BetCoreAnimator.Enabled = false;
        }
        NudgeCrownCounter(1);
        if (Fight is { } f) { f.matchStarted = false; f.matchFinish = false; }
        Browser?.view?.ChangeSorting(MSSortBy.Time);
        if (Browser?.view is { } v && v.cards.FirstOrDefault() is { } firstCard) v.SelectCard(firstCard);
        FillPanel(ms);

        if (State == 0) SetBackButton(backButtonToDrone);
        else
        {
            yield return new WaitUntil(() => !string.IsNullOrEmpty(Browser?.view?.lbl_Countdown?.Text));
            yield return WaitForEndOfFrame.Instance;
            SetBackButton(backButtonToDrone);
            Run(backToDroneFunctions);
            RestartTimerLabel();
            GlobalUIManager.Instance?.PlayTransparentLoader(false);
        }

        yield return UntilBettingCloses();
        TakeCard();
        yield return new WaitForSeconds(1.5);
        if (BetCoreAnimator != null) BetCoreAnimator.Enabled = false;
        yield return ResultPoll(ms);
        yield return PreFightTimer();
    }

    bool NoNewCard() => FirstCard is not { } f || f.MatchID == previousMatchID;

    void NudgeCrownCounter(float z)
    {
        Component? label = (Component?)MenuManager.Instance?.view?.lbl_GoldenCrowns ?? GlobalUIManager.Instance?.GoldenCrowns;
        if (label?.Transform.Parent is { } parent) parent.LocalPosition += new Vector3(0, 0, z);
    }

    /// <summary>After <paramref name="duration"/> seconds the crown counter is redrawn and the betting interface's animator rests.</summary>
    public void RefreshMenu(float duration) => StartCoroutine(RefreshAfter(duration));

    IEnumerator RefreshAfter(float duration)
    {
        yield return new WaitForSeconds(duration);
        NudgeCrownCounter(-1);
        NudgeCrownCounter(1);
        if (BetCoreAnimator != null) BetCoreAnimator.Enabled = false;
    }

    /// <summary>The fight's sole finish listener in the arena: the fight is made ready for the next match.</summary>
    public void RestartMatch()
    {
        var fight = Fight;
        fight?.mc.ResetMatch();
        if (CineSceneManager != null) { CineSceneManager.Ready = false; CineSceneManager.ResetThis(); }
        // The fight counts towards the interstitial, which the loop shows once the result windows are done.
        VideoAdsManager.Instance?.AddCount();
    }

    public void ResetDroneButton() => SetBackButton(backButtonToDrone);
}
