using System.Collections;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// In the main menu: once the player enters live betting it outlives the scene change, waits for the arena to load
/// and puts its companion scenes in front of the arena's own list, then removes itself.
/// </summary>
public class AdditionalCoreLoader : Component
{
    static RunInstance<AdditionalCoreLoader> instance;
    public static AdditionalCoreLoader? Instance => instance.Get();

    /// <summary>Part of the arena scene's name: every open scene whose name contains it counts as the arena.</summary>
    public string SceneNameContains = "Arena";
    public List<string> AdditionalScenes = new() { BettingCoreScene.Name };
    /// <summary>True from <see cref="AddCores"/> until the companions were handed to the arena (or none could be).</summary>
    public bool IsHandingOver { get; private set; }

    /// <summary>A hand-over is on its way, so the arena's own start must leave the fight to the watch loop.</summary>
    public static bool Pending => Instance is { IsHandingOver: true };

    protected override void Start() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public void AddCores()
    {
        if (IsHandingOver) return;
        instance.Set(this);
        IsHandingOver = true;
        DontDestroyOnLoad(GameObject);
        StartCoroutine(HandOver());
    }

    bool ArenaNamed(Scene s) => s.Name.Contains(SceneNameContains, StringComparison.Ordinal);

    IEnumerator HandOver()
    {
        var scenes = Runtime.Current.Scenes;
        yield return new WaitUntil(() => scenes.LoadedScenes.Any(ArenaNamed));
        foreach (var s in scenes.LoadedScenes.Where(ArenaNamed).ToList())
            yield return new WaitUntil(() => s.IsLoaded);
        var loader = Runtime.FindAny<LoadAdditionalFunctionalities>();
        if (loader != null)
        {
            var merged = new List<string>(AdditionalScenes);
            merged.AddRange(loader.AdditionalScenes);
            loader.AdditionalScenes = merged;
        }
        IsHandingOver = false;
        Destroy(GameObject);
    }
}

/// <summary>
/// In "BettingCore": takes the event card the main menu handed over, makes it the current event and downloads its
/// matches into the fight browser. A download that fails is tried again after a growing wait; when no card or no
/// match arrives, an error popup takes the player back to the menu instead of leaving the arena loading for good.
/// </summary>
public class EventSelectorHolder : Component
{
    public const string NoMatchesToast = "There seems to be a problem. Unable to download matches or no matches available.";
    public const string NoEventText = "Unable to open the event. Please try again.";
    public const string DownloadFailedText = "Unable to download the event's matches. Please try again.";
    /// <summary>Waits before each further try of a failed download (or a missing hand-over), in seconds.</summary>
    public static readonly double[] RetrySeconds = [1, 2, 4];

    static RunInstance<EventSelectorHolder> instance;
    public static EventSelectorHolder? Instance => instance.Get();

    public GameObject? MatchWindow;
    public EventSelector? es;
    /// <summary>Where the hand-over file is looked for (the data folder unless a test says otherwise).</summary>
    public string? DataFolder;
    public int tries;
    public bool gaveUp, matchesArrived;
    Action<Scene, Scene>? sceneChanged;

    protected override void Start()
    {
        var scenes = Runtime.Current.Scenes;
        sceneChanged = (_, _) => LeaveArena();
        scenes.ActiveSceneChanged += sceneChanged;
        instance.Set(this);
        StartCoroutine(TakeHandOver());
    }

    protected override void OnDestroy()
    {
        LeaveArena();
        instance.Clear(this);
    }

    void LeaveArena()
    {
        if (sceneChanged == null) return;
        Runtime.Current.Scenes.ActiveSceneChanged -= sceneChanged;
        sceneChanged = null;
        GameData.Instance?.Push?.LeavingEventMatches();
    }

    IEnumerator TakeHandOver()
    {
        // The main menu writes the file before it asks for the arena, so a missing file is unusual: it is looked
        // for again a few times before the player is told.
        for (int attempt = 0; ; attempt++)
        {
            var card = EventHandOver.Read(DataFolder);
            if (card != null && !string.IsNullOrEmpty(card.EventID))
            {
                // The file keeps no dates: the matches the menu had listed would all read as long over (the
                // smallest date), so the arena reads them afresh instead.
                card.MatchCard.Clear();
                es = card;
                break;
            }
            if (attempt >= RetrySeconds.Length) { GiveUp(NoEventText); yield break; }
            yield return new WaitForSeconds(RetrySeconds[attempt]);
        }
        if (EventElement.EventArena?.model is { } em)
        {
            em.currentEventSelected = es;
            em.cState = es.Category;
        }
        // Live Arena cancelled the menu's requests on its way here, and one of them (the event page's own read of
        // these matches) may not have come back yet: asked for now, the matches would join its lane and be dropped
        // with it, and the arena would wait for them for good.
        while (NetManager.Instance?.ApiHandler?.RequestDispatcher is { HasCanceledLanes: true }) yield return null;
        RequestMatches();
    }

    /// <summary>Pages read past the event's fought matches before its first match to come (a long event has many).</summary>
    public const int MaxPagesPastFought = 50;
    int afterNumber, pagesRead;
    MatchSelector? lastFought;

    void RequestMatches()
    {
        var card = es!;
        var api = NetManager.Instance?.ApiHandler;
        tries++;
        if (api == null) { EventHandOver.Delete(DataFolder); Retry(false, null); return; }
        bool quick = card.Category == CategoryState.QuickFight;
        if (quick) api.GetPlayerQuickFights(card.EventID, (ok, reply) => OnMatches(card, quick, ok, reply));
        else api.GetEventsByMatchNumber(card.EventID, afterNumber, (ok, reply) => OnMatches(card, quick, ok, reply));
        // Consumed as soon as it is asked for: a later start without a new hand-over finds no file.
        EventHandOver.Delete(DataFolder);
    }

    void OnMatches(EventSelector card, bool quick, bool ok, DataResponse? reply)
    {
        if (!this.IsAlive() || !ReferenceEquals(card, es)) return;
        if (!ok || reply == null) { Retry(false, null); return; }
        if (GameData.Instance?.IsTokenExpired(reply.Message) == true)
        {
            NetManager.Instance?.RefreshExpiredToken(RequestMatches, _ => Retry(false, null));
            tries--;
            return;
        }
        if (reply.Data == null || !reply.Success)
        {
            string message = reply.Message ?? "";
            if (!quick && message.Contains("banned", StringComparison.Ordinal)) { GlobalUIManager.Instance?.DisplayErrorCode(reply); gaveUp = true; return; }
            Retry(true, reply);
            return;
        }
        DataController.TryRead<GFMatch>(reply, "event matches", out var read);
        var list = read.Where(x => x != null).Select(x => new MatchSelector(x)).ToList();
        foreach (var x in list) x.EventID ??= card.EventID;
        if (!quick)
        {
            var numbers = new HashSet<int>();
            list = list.Where(x => numbers.Add(x.MatchNumber)).ToList();
        }
        // The loop plays what is still to come: matches fought before the player came in stay out (the pages after
        // them are read until one to come shows), except the event's last when nothing else is left, so a finished
        // event still shows its final fight.
        var now = ServerSettings.CurrentServerTime;
        if (!quick && list.Count > 0 && list.All(x => x.MatchStart <= now) && pagesRead < MaxPagesPastFought)
        {
            lastFought = list.OrderBy(x => x.MatchNumber).Last();
            afterNumber = lastFought.MatchNumber;
            pagesRead++;
            tries = 0;
            RequestMatches();
            return;
        }
        if (list.Count == 0 && lastFought != null) list = [lastFought];
        if (list.Count == 0) { Retry(true, reply); return; }
        var coming = list.Where(x => x.MatchStart > now).ToList();
        // A fight the server is running now (its betting closed, no winner announced yet) is joined first.
        var running = list.Where(x => x.MatchStart <= now && string.IsNullOrEmpty(x.Winner)).OrderBy(x => x.MatchNumber).LastOrDefault();
        if (running != null) coming.Insert(0, running);
        list = coming.Count > 0 ? coming : [list.OrderBy(x => x.MatchNumber).Last()];
        card.MatchCard.AddRange(list);
        var events = EventElement.EventArena?.controller;
        events?.UpdateEventMatches(list);
        events?.SetupEventMatches(list);
        if (GameData.Instance is { } data) { data.SavedEventDetails = card; data.EventID = card.EventID; }
        FightElement.Fight?.controller?.BrowserInitialize(card, FightController.Distinct(card.MatchCard));
        matchesArrived = true;
        MatchWindow?.SetActive(true);
    }

    void Retry(bool answered, DataResponse? reply)
    {
        if (answered && tries == 1) AndroidToast.Instance?.ShowToast(NoMatchesToast);
        if (tries > RetrySeconds.Length) { GiveUp(answered ? NoMatchesToast : DownloadFailedText); return; }
        After(RetrySeconds[tries - 1], RequestMatches);
        _ = reply;
    }

    void GiveUp(string text)
    {
        gaveUp = true;
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(false);
        shell?.DisplayErrorPopUp(text, "Error", () => NextMatchIterator.Instance?.BackToMenuObject?.GoBackToMainMenu());
        // The popup's close is the usual way out; the loop's way out is taken too, so no loader stays behind it.
        NextMatchIterator.Instance?.BackToMenuObject?.GoBackToMainMenu();
    }
}

/// <summary>The phone's back key in the arena (Escape here): it does what the on-screen back button does right now.</summary>
public class BackButtonBettingCore : Component
{
    public BackToMenu? backToMenu;
    public Button? actualButton;
    public bool isTapped;
    public Coroutine? tapTimer;
    /// <summary>Whether the fight's first rooster is on show (pre-fight screen or fight); the arena leaves at once then.</summary>
    public Func<bool> RoosterShown = () => Talonvale.CinematicDirector.CinematicDirector_Manager.Instance?.mc.cock1.transform?.GameObject.ActiveInHierarchy == true
        && NextMatchIterator.Instance is { FightOnShow: true };

    protected override void Update()
    {
        if (!Runtime.Current.Input.BackPressed || isTapped) return;
        isTapped = true;
        if (RoosterShown()) backToMenu?.GoBackToMainMenu();
        else if (actualButton != null)
            foreach (var action in actualButton.OnClick.ToList()) action();
        tapTimer ??= StartCoroutine(Debounce());
    }

    IEnumerator Debounce()
    {
        yield return new WaitForSeconds(0.5);
        isTapped = false;
        tapTimer = null;
    }
}

/// <summary>The free-view button: from the drone view back to the betting view (or into the drone view again).</summary>
public class BackButtonLabelHolder : Component
{
    public Label? Header, Timer;
    public ButtonCooldown? btnCd;
    public ArenaUsher? usher;
    public Talonvale.CinematicDirector.CinematicDirector_CameraManager? cm;
    public ObjectEnabler? enabler;
    public NMFunctionReset? nmfr;

    protected override void Start()
    {
        btnCd ??= Runtime.FindAny<ButtonCooldown>();
        usher ??= Runtime.FindAny<ArenaUsher>();
        cm ??= Runtime.FindAny<Talonvale.CinematicDirector.CinematicDirector_CameraManager>();
        enabler ??= Runtime.Current.FindObjectOfType<ObjectEnabler>(includeInactive: true);
        nmfr ??= Runtime.FindAny<NMFunctionReset>();
    }

    public void OnPress()
    {
        if (btnCd?.button is { IsEnabled: false }) return;
        btnCd?.CoolDown();
        usher?.HistoryFill();
        cm?.SwitchToDrone();
        enabler?.Setactive();
        nmfr?.Press();
        GameData.Instance?.SFX?.GeneralSFX();
    }
}

/// <summary>Puts the watch loop's on-screen back button into its first mode: it leads to the drone view again.</summary>
public class NMFunctionReset : Component
{
    public void Press()
    {
        if (NextMatchIterator.Instance is not { } loop) return;
        loop.ResetDroneButton();
        loop.State = 0;
    }
}
