using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Engine.Ads;

/// <summary>How a shown ad ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>What the ads service tells the game, in its slot order: ready, error, start, finish.</summary>
public interface IAdsListener
{
    void OnAdsReady(string placementId);
    void OnAdsError(string message);
    void OnAdsStart(string placementId);
    void OnAdsFinish(string placementId, ShowResult result);
}

/// <summary>The video ads service as the game uses it: initialise, listeners, ready test, show, and a banner.</summary>
public interface IVideoAds
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdsListener listener);
    void RemoveListener(IAdsListener listener);
    bool IsReady(string placementId);
    void Show(string placementId);
    void SetBannerPosition(BannerPosition position);
    void ShowBanner(string placementId);
    void HideBanner();
}

/// <summary>The one ads service of the run; tests and hosts may replace it.</summary>
public static class VideoAds
{
    public static IVideoAds Current { get; set; } = new DesktopVideoAds();
}

/// <summary>
/// The desktop has no ads network, so this draws the nearest thing in the game's own window: a full-screen
/// interstitial with a countdown and a close button, a banner strip, and a rewarded video whose close button only
/// finishes it once the countdown has run out (closing earlier skips it). What it shows is observable: tests read
/// <see cref="Showing"/>, <see cref="BannerShown"/> and <see cref="Log"/>.
/// </summary>
public sealed class DesktopVideoAds : IVideoAds
{
    /// <summary>Placements whose name says they are rewarded play their whole length before they count as watched.</summary>
    public static bool IsRewarded(string placementId) => placementId.Contains("reward", StringComparison.OrdinalIgnoreCase);

    readonly List<IAdsListener> listeners = new();
    readonly HashSet<string> unavailable = new(StringComparer.Ordinal);
    AdOverlay? overlay;

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    /// <summary>Seconds a full-screen ad runs before it can be closed (interstitial) or counts as watched (rewarded).</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    public float RewardedSeconds { get; set; } = 15f;
    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The placement on screen now, or null.</summary>
    public string? Showing => overlay.IsAlive() && overlay!.IsOpen ? overlay.Placement : null;
    public bool BannerShown => overlay.IsAlive() && overlay!.BannerVisible;
    /// <summary>Every show, banner and outcome, in order ("show:P", "finish:P:Finished", "banner:P", "banner-hide").</summary>
    public List<string> Log { get; } = new();

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        IsInitialized = true;
        Log.Add("init:" + GameId + (testMode ? ":test" : ""));
    }

    public void AddListener(IAdsListener listener) { if (!listeners.Contains(listener)) listeners.Add(listener); }
    public void RemoveListener(IAdsListener listener) => listeners.Remove(listener);

    /// <summary>A placement can be made unavailable, as a network with no fill would answer (tests).</summary>
    public void SetAvailable(string placementId, bool available)
    {
        if (available) unavailable.Remove(placementId); else unavailable.Add(placementId);
    }

    public bool IsReady(string placementId) => IsInitialized && Runtime.HasCurrent && !unavailable.Contains(placementId);

    public void Show(string placementId)
    {
        if (!IsReady(placementId) || Showing != null)
        {
            Finish(placementId, ShowResult.Failed);
            return;
        }
        Log.Add("show:" + placementId);
        foreach (var l in listeners.ToArray()) l.OnAdsStart(placementId);
        Overlay().Open(placementId, IsRewarded(placementId), IsRewarded(placementId) ? RewardedSeconds : InterstitialSeconds, TestMode);
    }

    public void SetBannerPosition(BannerPosition position)
    {
        Position = position;
        if (overlay.IsAlive()) overlay!.PlaceBanner(position);
    }

    public void ShowBanner(string placementId)
    {
        if (!IsReady(placementId)) return;
        Log.Add("banner:" + placementId);
        var o = Overlay();
        o.PlaceBanner(Position);
        o.ShowBanner(placementId, TestMode);
    }

    public void HideBanner()
    {
        Log.Add("banner-hide");
        if (overlay.IsAlive()) overlay!.HideBanner();
    }

    /// <summary>The close button of the full-screen ad, as the player presses it.</summary>
    public void Close()
    {
        if (!overlay.IsAlive() || !overlay!.IsOpen) return;
        var (placement, result) = overlay.Close();
        Finish(placement, result);
    }

    void Finish(string placementId, ShowResult result)
    {
        Log.Add("finish:" + placementId + ":" + result);
        foreach (var l in listeners.ToArray()) l.OnAdsFinish(placementId, result);
    }

    AdOverlay Overlay()
    {
        if (overlay.IsAlive() && overlay!.GameObject.Runtime == Runtime.Current) return overlay;
        var root = Ui.Root("DesktopVideoAds", UIRoot.Layers.Loader + 50);
        EngineObject.DontDestroyOnLoad(root.GameObject);
        overlay = root.AddComponent<AdOverlay>();
        overlay.Build(root, Close);
        return overlay;
    }
}

/// <summary>The drawn ad: a full-screen card with a countdown and a close button, and a banner strip.</summary>
public sealed class AdOverlay : Component
{
    Panel? full, banner;
    Label? title, countdown, bannerText, closeText;
    Box? bannerBox;
    ProgressBar? progress;
    float total, left;
    bool rewarded;

    public string Placement { get; private set; } = "";
    public bool IsOpen => full != null && full.GameObject.ActiveSelf;
    public bool BannerVisible => banner != null && banner.GameObject.ActiveSelf;
    /// <summary>Whether the close button works yet: an interstitial after its countdown, a rewarded video at any time.</summary>
    public bool CanClose => IsOpen && (rewarded || left <= 0);
    public float SecondsLeft => left;

    public void Build(UIRoot root, Action close)
    {
        const float W = Theme.ScreenWidth, H = Theme.ScreenHeight;
        full = root.Panel("Interstitial", Vector2.Zero, depth: 10);
        full.Backdrop(Palette.Deep.WithAlpha(0.97f));
        var card = full.Box("Card", new(W / 2, H / 2), new(900, 520), Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.Yellow.WithAlpha(0.6f));
        card.GradientBottom = Palette.Deep;
        card.Label("Tag", "ADVERTISEMENT", new(0, -226), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 2);
        title = card.Label("Title", "", new(0, -40), Theme.FontBanner, Palette.Yellow, bold: true, depth: 2);
        card.Label("Body", "Your ad could be here.", new(0, 20), Theme.FontBody, Palette.Text, depth: 2);
        countdown = card.Label("Countdown", "", new(0, 120), Theme.FontButton, Palette.Text, bold: true, depth: 2);
        progress = card.ProgressBar("Progress", new(0, 170), new(700, 12));
        var closeButton = card.Button("btn_CloseAd", "Close", new(380, -210), new(120, Theme.SecondaryButtonHeight), () => { if (CanClose) close(); },
            ButtonStyle.Secondary, Theme.FontBody, depth: 3);
        closeText = closeButton.Label;
        full.GameObject.SetActive(false);

        banner = root.Panel("Banner", Vector2.Zero, depth: 5);
        bannerBox = banner.Box("Strip", new(W / 2, H - 30), new(728, 56), Palette.PanelRaised, 8, outline: Palette.Yellow.WithAlpha(0.5f));
        bannerText = bannerBox.Label("Text", "", Vector2.Zero, Theme.FontBody, Palette.Text, bold: true, depth: 1);
        banner.GameObject.SetActive(false);
    }

    public void Open(string placement, bool isRewarded, float seconds, bool testMode)
    {
        Placement = placement;
        rewarded = isRewarded;
        total = left = MathF.Max(0, seconds);
        if (title != null) title.Text = (testMode ? "Test ad · " : "") + (isRewarded ? "Rewarded video" : "Sponsored");
        full?.GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Closes the full-screen ad and says how it ended: a rewarded video closed before its end is skipped.</summary>
    public (string Placement, ShowResult Result) Close()
    {
        var result = rewarded && left > 0 ? ShowResult.Skipped : ShowResult.Finished;
        full?.GameObject.SetActive(false);
        return (Placement, result);
    }

    public void PlaceBanner(BannerPosition position)
    {
        if (bannerBox == null) return;
        bannerBox.Transform.LocalPosition = new Vector3(Theme.ScreenWidth / 2, position == BannerPosition.TopCenter ? 30 : Theme.ScreenHeight - 30, 0);
    }

    public void ShowBanner(string placement, bool testMode)
    {
        if (bannerText != null) bannerText.Text = (testMode ? "Test banner · " : "") + "Talonvale sponsors";
        banner?.GameObject.SetActive(true);
        _ = placement;
    }

    public void HideBanner() => banner?.GameObject.SetActive(false);

    protected internal override void Update()
    {
        if (!IsOpen || left <= 0) return;
        left = MathF.Max(0, left - Time.UnscaledDeltaTime);
        Refresh();
    }

    void Refresh()
    {
        if (countdown != null)
            countdown.Text = left > 0
                ? (rewarded ? "Reward in " : "Close in ") + MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s"
                : rewarded ? "Reward earned" : "";
        if (progress != null) progress.Value = total <= 0 ? 1 : 1 - left / total;
        if (closeText != null) closeText.Color = CanClose ? Palette.Text : Palette.TextDisabled;
    }
}
