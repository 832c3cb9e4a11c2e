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
/// The loop is a machine of <see cref="WatchPhase"/>s: each phase is one routine (in the partial files beside this
/// one, by the loop's three stretches: the card, the fight, what follows it) that ends by naming the next phase.
/// </summary>
public partial class NextMatchIterator : Component
{
    /// <summary>The loop's phases, in the order a card goes through them.</summary>
    public enum WatchPhase
    {
        /// <summary>From the start until the event is known, its chat room set and the browser holds a card.</summary>
        SettingUp,
        /// <summary>The next-match panel shows the first card until its betting is over.</summary>
        Betting,
        /// <summary>The card leaves the browser, the betting interface is hidden and the music switched off.</summary>
        TakingCard,
        /// <summary>The server is asked for the match's script.</summary>
        Polling,
        /// <summary>The fight is built and its pre-fight screen shown until the player closes it or it times out.</summary>
        PreFight,
        /// <summary>The fight plays until it has finished.</summary>
        Fight,
        /// <summary>The result windows with the claim, then an interstitial that is due.</summary>
        Result,
        /// <summary>The betting interface returns and the browser's next first card is taken up.</summary>
        ChoosingNext,
        /// <summary>The loop has led the player out of the arena (no script, no more matches).</summary>
        Left,
    }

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
    bool finishListened;

    /// <summary>
    /// The phase the loop is in (setting up from the component's start), and each phase the loop goes on to, as it
    /// goes on (a phase may last no frame at all).
    /// </summary>
    public WatchPhase Phase { get; private set; } = WatchPhase.SettingUp;
    public event Action<WatchPhase>? PhaseEntered;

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
        StartCoroutine(Watch());
    }

    void OnDroneToggled(bool drone) => BettingInterface?.SetActive(!drone);

    protected override void OnDestroy()
    {
        if (droneSource != null) droneSource.DroneToggled -= OnDroneToggled;
        instance.Clear(this);
    }

    static bool IsFinished(MatchSelector m) => m.isFinished || ServerSettings.CurrentServerTime >= m.MatchStart;

    // ---------------------------------------------------------------- the machine

    /// <summary>
    /// Steps the phases: a phase's routine yields its waits to the engine and, as its last item, the phase that
    /// follows; the loop ends once the player has been led out.
    /// </summary>
    IEnumerator Watch()
    {
        while (Phase != WatchPhase.Left)
        {
            var step = Routine(Phase);
            WatchPhase next = WatchPhase.Left;
            while (step.MoveNext())
            {
                if (step.Current is WatchPhase named) { next = named; break; }
                yield return step.Current;
            }
            Phase = next;
            PhaseEntered?.Invoke(next);
        }
    }

    IEnumerator Routine(WatchPhase phase) => phase switch
    {
        WatchPhase.SettingUp => SettingUp(),
        WatchPhase.Betting => Betting(),
        WatchPhase.TakingCard => TakingCard(),
        WatchPhase.Polling => Polling(),
        WatchPhase.PreFight => PreFight(),
        WatchPhase.Fight => FightPlaying(),
        WatchPhase.Result => Result(),
        WatchPhase.ChoosingNext => ChoosingNext(),
        _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "the loop has no routine for it"),
    };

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
