using Engine;

/// <summary>
/// The main menu's root, as far as the page machine uses it: the timed loaders, the returning sound and the
/// sub-managers it reaches through it. The main-menu start, reconnect and the rest of the root grow here.
/// </summary>
public class MenuManager : Component
{
    public static MenuManager? Instance { get; private set; }

    public MenuView? view;
    public PageManager? PageMng;
    public SampleWebView? WebMng;
    public LinkManager? LinkMng;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The full-screen loader for half a second.</summary>
    public void LoadingScreen() => LoadingTimer(0.5);

    /// <summary>The full-screen loader for the given seconds.</summary>
    public void LoadingTimer(double seconds) => ShowLoaderFor(seconds);

    /// <summary>The close sound, with click sounds muted for half a second so the tap that went back stays quiet.</summary>
    public void ReturningSFX() => PlayReturningSound();

    // The timers run on the global shell so that a scene change in between cannot leave the loader up or clicks muted.
    internal static void ShowLoaderFor(double seconds)
    {
        var shell = GlobalUIManager.Instance;
        if (shell == null) return;
        shell.PlayLoading(true);
        shell.WaitForAction(seconds, () => GlobalUIManager.Instance?.PlayLoading(false));
    }

    internal static void PlayReturningSound()
    {
        var sfx = GameData.Instance?.SFX;
        if (sfx == null) return;
        sfx.CloseSFX();
        var shell = GlobalUIManager.Instance;
        if (shell == null) return;
        sfx.isReturning = true;
        shell.WaitForAction(0.5, () => { if (sfx.IsAlive()) sfx.isReturning = false; });
    }
}

/// <summary>The main page's widgets (least form: what the page machine calls).</summary>
public class MenuView : Component
{
    /// <summary>Lays the farm badge grid out again.</summary>
    public void ForceFarmGrid() => FarmGridLaidOut++;

    /// <summary>How often the farm badge grid was laid out (the badge work lays out real widgets here).</summary>
    public int FarmGridLaidOut { get; private set; }
}

/// <summary>The announcement and report web pages (least form: the open flag most menu buttons test).</summary>
public class SampleWebView : Component
{
    public bool isOpenWebView { get; internal set; }
}

/// <summary>The main page's featured links (least form: the call the page machine makes).</summary>
public class LinkManager : Component
{
    public bool FeaturesShown { get; private set; }

    public void DisplayFeatures() => FeaturesShown = true;
}
