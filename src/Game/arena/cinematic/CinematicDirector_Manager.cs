using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Talonvale.CinematicDirector;

public enum CinematicDirectorArena { Mega, Derby, Backyard }

/// <summary>The fight scene's hub: links the cinematic's parts, prepares a match and starts it.</summary>
public sealed class CinematicDirector_Manager : Component
{
    static RunInstance<CinematicDirector_Manager> instance;
    public static CinematicDirector_Manager? Instance => instance.Get();

    public CinematicDirector_MatchData md = null!;
    public CinematicDirector_MatchController mc = null!;
    public CinematicDirector_AudioManager? am;
    public CinematicDirector_BreedManager? bm;
    public CinematicDirector_VisualDamage? pm;
    public CinematicDirector_CameraManager? cm;
    public UI_CDMain? ui;
    /// <summary>The arena's ad-board manager: its camera list names the big arena's intro moves.</summary>
    public AdManager? adm;
    public CockBehaviourList behaviourList = new();
    public CinematicDirector_Settings settings = new();
    public Transform clashPoint = null!, clashArea = null!, cock1Clash = null!, cock2Clash = null!;
    public Transform landingArea = null!, cock1Landing = null!, cock2Landing = null!;

    /// <summary>Raised when a match ends, is skipped, or cannot be read.</summary>
    public event Action? OnMatchFinish;
    public bool matchStarted, matchFinish, isSkipped, isSlowProc;
    public int matchFinishCount;

    protected override void Awake()
    {
        instance.Set(this);
        OnMatchFinish += backToMainMenu;
        // Leaving the fight never leaves the game in slow motion.
        var scenes = Runtime.Current.Scenes;
        Action<Scene, Scene>? handler = null;
        handler = (_, _) =>
        {
            scenes.ActiveSceneChanged -= handler;
            Time.TimeScale = 1;
            Time.FixedDeltaTime = CinematicDirector_Dev.BaseFixedStep;
        };
        scenes.ActiveSceneChanged += handler;
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    /// <summary>Replaces every listener of the match end (the arena's loop puts its own restart here).</summary>
    public void SetMatchFinishListener(Action? listener) => OnMatchFinish = listener;

    public void RaiseMatchFinish()
    {
        matchFinishCount++;
        OnMatchFinish?.Invoke();
    }

    /// <summary>Prepares the next match: rounds from the stored result, or the offline test rounds when none is stored.</summary>
    public void InstantiateObjects()
    {
        var data = GameData.Instance;
        if (data?.fightData != null)
        {
            md.SetMatchData();
            bm?.SetBreed(0, data.match?.MeronInformation?.Breed);
            bm?.SetBreed(1, data.match?.WalaInformation?.Breed);
        }
        else
        {
            md.SetTestData();
            bm?.SetBreed(0, "WARHORSE");
            bm?.SetBreed(1, "WHITEBULIK");
        }
        isSkipped = false;
    }

    public void StartMatch()
    {
        am?.EnableAudioSource();
        am?.PlayCrowd();
        void Begin()
        {
            if (cm != null) { cm.cameraState = CinematicDirectorCameraState.Fight; cm.SwitchToGame(); cm.notFromSwipe = true; }
            mc.StartMatch();
            isSlowProc = false;
            pm?.HideKnockout();
            mc.ToggleUI(true);
            StopAllCoroutines();
        }
        if (cm != null) cm.CockCamera(Begin); else Begin();
    }

    /// <summary>
    /// The one reset of fight state, run on a skip and between matches: no path move left on either rooster,
    /// normal time and pitch, no trail, no knockout overlay, the shake back on the game camera.
    /// </summary>
    public void ResetFightState()
    {
        foreach (var c in new[] { mc.cock1, mc.cock2 })
        {
            if (c?.transform == null) continue;
            PathTweens.Kill(c.transform);
            if (c.transform.GameObject.GetComponentInChildren<CockTrail>(true) is { } trail) trail.Enabled = false;
        }
        SetPitch(1);
        pm?.HideKnockout();
        pm?.StopShake();
        VFXCam.Instance?.Clear();
        if (pm != null)
            foreach (var ps in pm.Transform.Root.GameObject.GetComponentsInChildren<Engine.Render3D.ParticleSystem>(true)) ps.Clear();
        isSlowProc = false;
        CinematicDirector_Dev.SetTimeScale(1, applyNow: true);
    }

    /// <summary>One pitch for all the fight's sound: the fight source and both roosters' sources and sound players.</summary>
    public void SetPitch(float pitch)
    {
        am?.SetPitch(pitch);
        foreach (var c in new[] { mc?.cock1, mc?.cock2 })
        {
            if (c == null) continue;
            if (c.audioSource != null) c.audioSource.Pitch = pitch;
            if (c.audioSource2 != null) c.audioSource2.Pitch = pitch;
            if (c.sound?.AudioPlayer is { } player) player.Pitch = pitch;
        }
    }

    public void backToMainMenu()
    {
        // The interstitial is checked before the menu loads, so that load counts toward the next one.
        VideoAdsManager.Instance?.CheckFullScreenAd();
        ui?.GoBackToMainMenu();
    }
}

/// <summary>Plays the rounds in order, then the winner banner, then ends the match.</summary>
public sealed class CinematicDirector_MatchController : Component
{
    public CDCockComponent cock1 = new(), cock2 = new();
    public CDClashPointComponent? clashPoint;
    public CDClashComponent? clashArea;
    public Vector3 cock1InitialPosition, cock2InitialPosition;
    public Quaternion cock1InitialRotation = Quaternion.Identity, cock2InitialRotation = Quaternion.Identity;
    public List<CDRoundData> matchData = new();
    public List<CDRound> rounds = new();
    public int currentRound;
    public Transform? BoundsCollider;
    public bool Cylindrical = true;
    public NameTag? uiMeronName, uiWalaName;
    public WinnerBanner? banner;
    /// <summary>Every phase each round entered, in order: (round index, phase).</summary>
    public readonly List<(int Round, string Phase)> phaseLog = new();

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;
    public bool InitialPoseStored { get; private set; }
    /// <summary>Real seconds a round may take before it is given up, far beyond any round a script makes (a few seconds, slow motion included).</summary>
    public double RoundTimeLimit = 60;
    /// <summary>How far from the pit's centre a rooster may ever stand: the wall, less half a rooster.</summary>
    public float WallRadius = float.PositiveInfinity;

    // A leap or a roll that the script's geometry sends through the wall stops at the wall instead.
    protected override void LateUpdate()
    {
        foreach (var c in new[] { cock1, cock2 })
        {
            if (c.transform == null) continue;
            var p = c.transform.Position;
            var flat = new Vector2(p.X, p.Z);
            float d = flat.Length();
            if (d > WallRadius) { flat *= WallRadius / d; c.transform.Position = new Vector3(flat.X, p.Y, flat.Y); }
        }
    }

    public void StartMatch()
    {
        cock1InitialPosition = cock1.transform.Position; cock1InitialRotation = cock1.transform.Rotation;
        cock2InitialPosition = cock2.transform.Position; cock2InitialRotation = cock2.transform.Rotation;
        InitialPoseStored = true;
        currentRound = 0;
        M.matchStarted = true;
        clashPoint = new CDClashPointComponent(M.clashPoint);
        clashArea = new CDClashComponent(M.clashArea);
        matchData = M.md.matchData;
        phaseLog.Clear();
        StartCoroutine(RoundLoop());
    }

    IEnumerator RoundLoop()
    {
        for (int i = 0; i < rounds.Count && i < matchData.Count; i++)
        {
            currentRound = i;
            var d = matchData[i];
            cock1.SetData(d.Cock1Morale, d.Cock1Health, d.Cock1Damage, d.Cock1Critical, d.Cock1MoveSuccess, d.Cock1Initiative, d.Cock1AGD);
            cock2.SetData(d.Cock2Morale, d.Cock2Health, d.Cock2Damage, d.Cock2Critical, d.Cock2MoveSuccess, d.Cock2Initiative, d.Cock2AGD);
            var round = rounds[i];
            round.StartRound(this, cock1, cock2, false);
            double started = Time.RealTime;
            yield return new WaitUntil(() => round.roundComplete || Time.RealTime - started > RoundTimeLimit);
            if (!round.roundComplete)
            {
                // Whatever held the round up (geometry no move reaches, a wait nothing ends), the fight goes on.
                Log.Warning($"round {i + 1} did not end in {RoundTimeLimit:0} s; the fight moves on");
                round.Abandon();
            }
        }

        ToIdle(cock1); ToIdle(cock2);
        string? winner = GameData.Instance?.match?.Winner;
        if (banner != null)
        {
            banner.SetWinnerActive(winner == "meron" ? 0 : winner == "wala" ? 1 : 2);
            banner.Show();
            yield return new WaitUntil(() => banner.isDone);
        }
        yield return new WaitForSeconds(1);
        yield return new WaitUntil(() => rounds.Count == 0 || rounds[Math.Min(currentRound, rounds.Count - 1)].roundComplete);

        CinematicDirector_Dev.SetTimeScale(1, applyNow: true);
        ToIdle(cock1); ToIdle(cock2);
        yield return new WaitForSeconds(M.settings.gameOverDisplay);

        M.am?.DisableAudioSource();
        M.ResetFightState();
        M.matchFinish = true;
        PostWatched(skipped: false);
        if (banner != null) { banner.Hide(); banner.Restart(); banner.isDone = false; }
        M.RaiseMatchFinish();
        CinematicDirector_Dev.SetTimeScale(1, applyNow: true);
    }

    static void ToIdle(CDCockComponent c)
    {
        if (c.IsAlive) c.animator?.CrossFade("Idle_Left", 0.5f, 0);
    }

    static void PostWatched(bool skipped)
    {
        var id = GameData.Instance?.match?.MatchID;
        if (string.IsNullOrEmpty(id)) return;
        Runtime.Current.FindObjectOfType<NetManager>(includeInactive: true)?.ApiHandler?.PostWatchedMatch(id, skipped, null);
    }

    /// <summary>Both roosters back where the last match started them, with the fight state reset.</summary>
    public void ResetMatch()
    {
        StopAllCoroutines();
        M.ResetFightState();
        if (!InitialPoseStored) return;
        cock1.transform.Position = cock1InitialPosition; cock1.transform.Rotation = cock1InitialRotation;
        cock2.transform.Position = cock2InitialPosition; cock2.transform.Rotation = cock2InitialRotation;
    }

    /// <summary>Ends the current match at once; refused outside the fight camera, before the start and after the end.</summary>
    public bool SkipFight()
    {
        var m = M;
        if (m.cm != null && m.cm.cameraState != CinematicDirectorCameraState.Fight) return false;
        if (!m.matchStarted || m.matchFinish) return false;
        m.ResetFightState();
        m.am?.DisableAudioSource();
        m.matchFinish = true;
        m.isSkipped = true;
        PostWatched(skipped: true);
        StopAllCoroutines();
        if (banner != null) { banner.Hide(); banner.Restart(); }
        m.RaiseMatchFinish();
        return true;
    }

    /// <summary>The last blow again in slow motion from the fatal-blow camera; the pitch drops with it and comes back with normal time.</summary>
    public void Replay()
    {
        M.cm?.SwitchToReplay();
        M.SetPitch(0.5f);
    }

    public void ToggleUI(bool show)
    {
        uiMeronName?.GameObject.SetActive(show);
        uiWalaName?.GameObject.SetActive(show);
    }

    /// <summary>
    /// The rooster's health before the first clash, the reference for damage in percent: the first round's health
    /// (health left after that clash) plus the opponent's first damage. A reference of 0 or less counts as 100.
    /// </summary>
    public float MaxHealth(CDCockComponent cock)
    {
        if (matchData.Count == 0) return 100;
        var first = matchData[0];
        float b = cock == cock1 ? first.Cock1Health + first.Cock2Damage : first.Cock2Health + first.Cock1Damage;
        return b <= 0 ? 100 : b;
    }
}
