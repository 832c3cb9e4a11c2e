#pragma warning disable CS8981 // the component keeps the lower-case name other modules know it by
using System.Collections;
using Engine;

/// <summary>
/// The opening of every start: plays the splash animation and after 3 s either starts the content download
/// or goes straight to "GlobalUIScene". Set up disabled in its scene; the developer lock enables it.
/// </summary>
public class splash : Component
{
    public const float WaitSeconds = 3f;
    static int sceneHookGeneration;

    static RunInstance<splash> instance;
    public static splash? Instance => instance.Get();

    public SplashAnimation? anim;
    public GameObject? Loading;
    public bool AssetBundleMode;
    public bool IsProd;
    public string DevLink = "";
    public string ProdLink = "";

    /// <summary>
    /// Builds what the steps after the wait show (the content download's screen, the toast). It runs in the frame after
    /// the splash first shows, so its cost falls inside the 3 s instead of delaying them or the splash itself.
    /// </summary>
    public Action? DuringWait;

    /// <summary>The bundle-list address the download uses.</summary>
    public string BundleListLink => IsProd ? ProdLink : DevLink;

    public static splash? GetInstance() => Runtime.Current.FindObjectOfType<splash>();

    protected override void Start()
    {
        instance.Set(this);
        anim?.Play();
        HookSceneChanges();
        StartCoroutine(AfterWait());
        var prepare = DuringWait;
        DuringWait = null;
        if (prepare != null) StartCoroutine(AfterFirstFrame(prepare));
    }

    // The first frame shows the splash; the work of the wait comes in the frames after it, not before it.
    static IEnumerator AfterFirstFrame(Action prepare)
    {
        yield return null;
        prepare();
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    /// <summary>Once per run, and for the rest of it: every change of the active scene resets the time scale and fixed step.</summary>
    static void HookSceneChanges()
    {
        var rt = Runtime.Current;
        if (sceneHookGeneration == rt.Generation) return;
        sceneHookGeneration = rt.Generation;
        rt.Scenes.ActiveSceneChanged += (_, _) =>
        {
            rt.Time.TimeScale = 1;
            rt.Time.FixedDeltaTime = rt.Time.TimeScale * 0.02;
        };
    }

    IEnumerator AfterWait()
    {
        yield return new WaitForSeconds(WaitSeconds);
        if (AssetBundleMode && Loading != null) Loading.SetActive(true);
        else SceneManager.LoadScene("GlobalUIScene");
    }
}

/// <summary>The splash's title animation: fades in, holds, and gently breathes; drawn by whatever it drives.</summary>
public class SplashAnimation : Component
{
    public const float FadeSeconds = 0.8f;
    public bool IsPlaying { get; private set; }
    public float Elapsed { get; private set; }
    /// <summary>0..1 opacity of the title at the current time.</summary>
    public float Alpha => IsPlaying ? Math.Clamp(Elapsed / FadeSeconds, 0, 1) : 0;
    /// <summary>Scale of the title: grows from 0.9 to 1 while it fades in.</summary>
    public float Scale => 0.9f + 0.1f * Ease(Alpha);
    public event Action<SplashAnimation>? Changed;

    public void Play()
    {
        IsPlaying = true;
        Elapsed = 0;
        Changed?.Invoke(this);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        Elapsed += Time.DeltaTime;
        Changed?.Invoke(this);
    }

    static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);
}
