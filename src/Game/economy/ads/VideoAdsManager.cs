using Engine;
using Engine.Ads;

/// <summary>
/// Video ads: an interstitial after a counted number of game moments, a bottom banner and a rewarded video, none of
/// the first two for VIP players. It only shows ads: no outcome grants anything, a finished ad is reported by a toast.
/// It outlives scene changes, so the main menu, the arena and the farm reach the same one through <see cref="Instance"/>.
/// </summary>
public class VideoAdsManager : Component, IAdsListener
{
    static RunInstance<VideoAdsManager> instance;
    public static VideoAdsManager? Instance => instance.Get();

    public const string NotReadyFull = "Full Screen ad not ready at the moment! Please try again later!";
    public const string NotReadyBanner = "Banner Bottom ad not ready at the moment! Please try again later!";
    public const string NotReadyRewarded = "Rewarded video is not ready at the moment! Please try again later!";

    // The game ids and the test switch belong to the deployment: they come from the settings.
    public string GooglePlayID = "";
    public string AppleID = "";
    public bool AppleMode;
    public bool TestMode = true;
    public int currentCount;
    public int requiredCount = 3;
    public List<string> ScenesNames = new() { "MainMenu" };
    public string bannerBottom = "bannerBottom";
    public string rewardVideo = "rewardedVideo";
    public string afterLoadingAds = "AfterLoadingAds";
    public string GameID = "";

    /// <summary>The ads service; the desktop stand-in unless a test or host set another.</summary>
    public IVideoAds Ads => VideoAds.Current;

    bool subscribed;

    protected override void Awake()
    {
        var s = Runtime.Current.Settings;
        GooglePlayID = s.GetString("ads.googlePlayId", GooglePlayID);
        AppleID = s.GetString("ads.appleId", AppleID);
        AppleMode = s.GetBool("ads.appleMode", AppleMode);
        TestMode = s.GetBool("ads.testMode", TestMode);
        requiredCount = s.GetInt("ads.requiredCount", requiredCount);
        ScenesNames = s.Get("ads.countedScenes", ScenesNames) ?? new();
        instance.Set(this);
    }

    protected override void Start()
    {
        instance.Set(this);
        Subscribe();
        GameID = AppleMode ? AppleID : GooglePlayID;
        Ads.AddListener(this);
        Ads.Initialize(GameID, TestMode);
    }

    protected override void OnEnable() { if (Instance == this) Subscribe(); }

    void Subscribe()
    {
        if (subscribed) return;
        Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        Runtime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Ads.RemoveListener(this);
        instance.Clear(this);
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (ScenesNames.Contains(scene.Name)) currentCount++;
    }

    static bool IsVip => AccountManager.Current?.isUserVip == true;
    static void Toast(string text) => AndroidToast.Instance?.ShowToast(text);

    public void AddCount() => currentCount++;

    /// <summary>Shows the interstitial once the count is reached; the count restarts either way.</summary>
    public void CheckFullScreenAd()
    {
        if (currentCount < requiredCount) return;
        FullScreenAd();
        currentCount = 0;
    }

    public void FullScreenAd()
    {
        if (IsVip) return;
        if (!Ads.IsReady(afterLoadingAds)) { Toast(NotReadyFull); return; }
        Ads.Show(afterLoadingAds);
    }

    /// <summary>
    /// Shows or hides the bottom banner. A VIP player is never shown one, but hiding always works, so a banner shown
    /// before the player became VIP does not stay on screen.
    /// </summary>
    public void BannerBottom(bool show)
    {
        if (!show) { Ads.HideBanner(); return; }
        if (IsVip) return;
        if (!Ads.IsReady(bannerBottom)) { Toast(NotReadyBanner); return; }
        Ads.SetBannerPosition(BannerPosition.BottomCenter);
        Ads.ShowBanner(bannerBottom);
    }

    /// <summary>The rewarded video plays for every player; its end is only reported.</summary>
    public void ShowRewardedVideo()
    {
        if (Ads.IsReady(rewardVideo)) Ads.Show(rewardVideo);
        else Toast(NotReadyRewarded);
    }

    /// <summary>True while the interstitial is on screen (from its start to its close).</summary>
    public bool FullScreenShowing { get; private set; }

    public void OnAdsReady(string placementId) { }
    public void OnAdsError(string message) { }
    public void OnAdsStart(string placementId) { if (placementId == afterLoadingAds) FullScreenShowing = true; }

    public void OnAdsFinish(string placementId, ShowResult result)
    {
        if (placementId == afterLoadingAds) FullScreenShowing = false;
        // The outcome speaks of a video the player chose to watch; an interstitial's close needs no word.
        if (placementId != rewardVideo) return;
        switch (result)
        {
            case ShowResult.Failed: Toast("Failed! Due to error."); break;
            case ShowResult.Skipped: Toast("Skipped Video"); break;
            case ShowResult.Finished: Toast("Finished Video"); break;
        }
    }
}
