using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>The fight HUD: the pre-match panel (match, odds, both roosters, the start control) and the during-match panel.</summary>
public sealed class UI_CDMain : Component
{
    public GameObject? PreMatchGO, DuringMatchGO, DuringMatchToHideGO;
    public TextureWidget? EventIcon, dm_EventIcon;
    public Label? MatchNo, Odds, MeronBreedName, WalaBreedName, MeronBreederName, WalaBreederName, MeronWeight, WalaWeight;
    public Sprite? MeronBreedImage, WalaBreedImage, dm_MeronBreed, dm_WalaBreed, dm_Eye;
    public Label? dm_MeronBreeder, dm_WalaBreeder, dm_MatchNumber, dm_EventNameMatchNumber;
    /// <summary>The breed names on the during-match bar's corner cards.</summary>
    public Label? MeronCornerBreed, WalaCornerBreed;
    public Button? StartButton, SkipButton, EyeButton;

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;

    public void InitializeUI()
    {
        PreMatchGO?.SetActive(false);
        DuringMatchGO?.SetActive(false);
        DuringMatchToHideGO?.SetActive(false);
        GlobalUIManager.Instance?.PlayLoading(false);
        M.mc.ToggleUI(false);
    }

    /// <summary>The odds text: each side's ratio times 100, rounded up.</summary>
    public static string FormatOdds(float meronRatio, float walaRatio)
        => string.Format(CultureInfo.InvariantCulture, "[E40000]{0}[-][C2C2C2]-[-]{1}",
            (int)Math.Ceiling(Math.Round(meronRatio * 100, 4)), (int)Math.Ceiling(Math.Round(walaRatio * 100, 4)));

    public void DisplayUI()
    {
        GlobalUIManager.Instance?.PlayLoading(false);
        PreMatchGO?.SetActive(true);
        var data = GameData.Instance;
        if (data == null) return;
        if (data.SavedEventDetails?.ImageURL is { Length: > 0 } url) data.Img?.GetOrDownload(url, EventIcon);
        var match = data.match;
        if (match != null)
        {
            Set(MatchNo, "Match " + match.MatchNumber.ToString(CultureInfo.InvariantCulture));
            Set(Odds, FormatOdds(match.MeronRatio, match.WalaRatio));
            Set(MeronBreedName, match.MeronInformation?.Breed);
            Set(WalaBreedName, match.WalaInformation?.Breed);
            Set(MeronBreederName, match.MeronInformation?.Breeder);
            Set(WalaBreederName, match.WalaInformation?.Breeder);
            Set(MeronWeight, match.MeronInformation is { } mw ? GameData.ComputeWeight(mw.Weight) + " kg" : "");
            Set(WalaWeight, match.WalaInformation is { } ww ? GameData.ComputeWeight(ww.Weight) + " kg" : "");
            SetBreedImage(MeronBreedImage, match.MeronInformation?.Breed);
            SetBreedImage(WalaBreedImage, match.WalaInformation?.Breed);
            if (string.IsNullOrEmpty(match.Winner)) match.Winner = data.fightData?.WinnerID;
        }
    }

    static void Set(Label? label, string? text) { if (label != null) label.Text = text ?? ""; }

    static void SetBreedImage(Sprite? sprite, string? breed)
    {
        var data = GameData.Instance;
        if (sprite == null || data == null || data.BreedImages.Count == 0 || breed == null) return;
        sprite.SpriteName = data.CheckBreed(breed).BreedImageNames?.Original ?? sprite.SpriteName;
    }

    /// <summary>The pre-match panel's start: the during-match panel comes up and the fight begins.</summary>
    public void ClosePrefight()
    {
        if (PreMatchGO is { ActiveSelf: false }) return;
        PreMatchGO?.SetActive(false);
        DuringFightUI();
        M.StartMatch();
    }

    void DuringFightUI()
    {
        DuringMatchGO?.SetActive(true);
        DuringMatchToHideGO?.SetActive(true);
        var data = GameData.Instance;
        var match = data?.match;
        if (data?.SavedEventDetails?.ImageURL is { Length: > 0 } url) data.Img?.GetOrDownload(url, dm_EventIcon);
        SetBreedImage(dm_MeronBreed, match?.MeronInformation?.Breed);
        SetBreedImage(dm_WalaBreed, match?.WalaInformation?.Breed);
        Set(dm_MeronBreeder, match?.MeronInformation?.Breeder);
        Set(dm_WalaBreeder, match?.WalaInformation?.Breeder);
        Set(MeronCornerBreed, match?.MeronInformation?.Breed);
        Set(WalaCornerBreed, match?.WalaInformation?.Breed);
        string number = match?.MatchNumber.ToString(CultureInfo.InvariantCulture) ?? "";
        Set(dm_MatchNumber, number);
        Set(dm_EventNameMatchNumber, (data?.SavedEventDetails?.EventName ?? "") + " / " + number);
    }

    public void ShowHide()
    {
        bool h = DuringMatchToHideGO?.ActiveSelf ?? false;
        M.mc.ToggleUI(!h);
        DuringMatchToHideGO?.SetActive(!h);
        if (dm_Eye != null) dm_Eye.SpriteName = !h ? "Button_Hide" : "Button_Show";
    }

    public void GoBackToMainMenu()
    {
        GlobalUIManager.Instance?.PlayLoading(true);
        if (GameData.Instance is { } data) data.FromCinematic = true;
        AudioManager.Instance?.SelectMode("MatchResult", 3f);
        SceneManager.LoadScene("MainMenu");
    }
}

/// <summary>The banner that names the winner (0 meron, 1 wala, 2 draw) at the end of a match.</summary>
public sealed class WinnerBanner : Component
{
    static RunInstance<WinnerBanner> instance;
    public static WinnerBanner? Instance => instance.Get();
    public List<Box> Bg = new();
    public List<Label> Text = new();
    public List<Rgba> Colors = new();
    public bool isDone;
    public int shownIndex = -1;
    public float growSeconds = 0.45f, holdSeconds = 1.6f;
    public Vector2 fullSize = new(1280, 150);
    Coroutine? show;

    protected override void Start()
    {
        instance.Set(this);
        GameObject.SetActive(false);
        Restart();
    }

    protected override void OnDestroy() { instance.Clear(this); }

    public void Restart()
    {
        foreach (var b in Bg) b.Size = new Vector2(10, 2);
    }

    public void SetWinnerActive(int index)
    {
        shownIndex = index;
        for (int i = 0; i < Text.Count; i++) Text[i].GameObject.SetActive(i == index);
        if (index >= 0 && index < Colors.Count) SetBGColor(Colors[index]);
    }

    public void SetBGColor(Rgba color)
    {
        foreach (var b in Bg) b.Color = color.WithAlpha(b.Color.A);
    }

    public void Show()
    {
        isDone = false;
        GameObject.SetActive(true);
        instance.Set(this);
        show = StartCoroutine(Play());
    }

    public void Hide()
    {
        if (show != null) StopCoroutine(show);
        GameObject.SetActive(false);
    }

    // Real time: the banner reads the same whatever the fight's time scale is doing.
    IEnumerator Play()
    {
        Restart();
        float t = 0;
        while (t < growSeconds)
        {
            t += Time.UnscaledDeltaTime;
            float k = Easing.Apply(Ease.OutBack, Math.Clamp(t / growSeconds, 0, 1));
            foreach (var b in Bg) b.Size = new Vector2(MathF.Max(10, fullSize.X * MathF.Min(1, k)), MathF.Max(2, fullSize.Y * k));
            yield return null;
        }
        yield return new WaitForSecondsRealtime(holdSeconds);
        MarkAsDone();
    }

    public void MarkAsDone() => isDone = true;
}

/// <summary>A rooster's name over its head, placed through the scene's projection once the camera has moved.</summary>
public sealed class NameTag : Component
{
    public Transform? Follow;
    public Func<Vector3, Vector2?>? Project;
    /// <summary>The top of the standing rooster's comb above its feet, in world units.</summary>
    public Vector3 Offset = new(0, 0.7f, 0);
    /// <summary>
    /// How far above the comb the tag floats, in screen units. A height in the world would float the tag hundreds of
    /// units off in a close, low lens and shrink to nothing in a far one.
    /// </summary>
    public float ScreenLift = 22;

    /// <summary>The camera's move of this frame must come first: the owner calls this right after it.</summary>
    public void Place()
    {
        if (Follow == null || Project == null) return;
        if (Project(Follow.Position + Offset) is { } p && float.IsFinite(p.X) && float.IsFinite(p.Y))
            Transform.LocalPosition = new Vector3(p.X, p.Y - ScreenLift, 0);
        else Transform.LocalPosition = new Vector3(-1000, -1000, 0);   // behind the lens: off the screen, not where it last was
    }

    protected override void LateUpdate() => Place();
}

/// <summary>The scene starter: with no arena loop in the scene it prepares the match, plays the intro and shows the pre-match panel.</summary>
public sealed class CinematicDirectorSceneManager : Component
{
    public UI_CDMain? cd_preFight;
    public CinematicDirectorArena arena = CinematicDirectorArena.Backyard;
    public bool Ready = true;
    /// <summary>True when an arena watch loop drives this scene; the standalone start then stands aside.</summary>
    public static Func<bool>? WatchLoopPresent { get; internal set; }

    /// <summary>Answers whether a watch loop drives the scene with <paramref name="present"/> until the scope ends.</summary>
    public static IDisposable OverrideWatchLoop(Func<bool> present) => Hook.Swap(() => WatchLoopPresent, v => WatchLoopPresent = v, present);

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;

    protected override void Start()
    {
        GlobalUIManager.Instance?.ChatUI(false);
        StartCoroutine(Begin());
    }

    IEnumerator Begin()
    {
        if (WatchLoopPresent?.Invoke() == true) { Ready = false; yield break; }
        Ready = true;
        M.InstantiateObjects();
        if (M.matchFinish || M.matchFinishCount > 0) yield break;   // the script could not be read; the match already ended
        GlobalUIManager.Instance?.PlayLoading(true);
        yield return new WaitForSeconds(0.8f);
        cd_preFight?.InitializeUI();
        M.cm?.ResetCameras();
        AudioManager.Instance?.SelectMode("MusicOff", 5f);
        var discrete = arena == CinematicDirectorArena.Derby ? Runtime.Current.FindObjectOfType<DiscreteArenaCamera>() : null;
        if (M.cm != null)
            yield return discrete != null ? M.cm.IntroCameraDiscrete(discrete)
                : arena == CinematicDirectorArena.Mega ? M.cm.IntroCameraMega() : M.cm.IntroCameraBackyard();
        M.cm?.SwitchToPreFight();
        cd_preFight?.DisplayUI();
    }

    /// <summary>The arena loop's pre-fight: the interface reset, the roosters on show and the pre-match panel filled.</summary>
    public void InitAndDisplay()
    {
        cd_preFight?.InitializeUI();
        M.cm?.SwitchToPreFight();
        cd_preFight?.DisplayUI();
    }

    /// <summary>The pre-fight interface reset only (every fight panel hidden).</summary>
    public void InitUI() => cd_preFight?.InitializeUI();

    /// <summary>Between the arena loop's fights: the pre-fight camera again.</summary>
    public void ResetThis() => M.cm?.SwitchToPreFight();
}
