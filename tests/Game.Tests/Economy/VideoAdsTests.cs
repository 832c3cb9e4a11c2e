/*
 * Drives the ads manager of a real main menu against a desktop ad provider and reads the results
 * from the provider's log, its showing placement and the toasts. The constructor installs the
 * provider in the static VideoAds.Current and enters the menu, so each test of the first class
 * starts with a count of one. Host time is advanced by hand with RunFor, which is what lets
 * countdowns and videos reach their end. The screenshot class builds its own host on the real
 * clock and checks the drawn text in a saved picture.
 */
using Engine;
using Engine.Ads;
using Engine.UI;
using Game.Tests.MainMenu;

namespace Game.Tests.Economy;

/// <summary>
/// Video ads over the desktop stand-in, from the real shell and main menu: the interstitial's count, VIP players, the
/// banner and the rewarded video, and what the drawn ads let the player do.
/// </summary>
public sealed class VideoAdsTests : IDisposable
{
    readonly DesktopVideoAds ads = new();
    readonly MainMenuRig rig;

    public VideoAdsTests()
    {
        // The provider has to be in place before the rig starts the shell and menu: the manager's
        // init call is expected as the first entry of this very log.
        VideoAds.Current = ads;
        rig = new MainMenuRig();
        rig.Enter();      // "MainMenu" is a counted scene: one moment
        rig.Host.RunFor(0.3);
    }

    public void Dispose()
    {
        rig.Dispose();
        // VideoAds.Current is static and outlives the test, so a fresh provider replaces the one
        // whose log and availability were changed here.
        VideoAds.Current = new DesktopVideoAds();
    }

    VideoAdsManager M => VideoAdsManager.Instance!;
    List<string> Toasts => AndroidToast.Instance!.Shown;
    void Vip(bool on) => rig.Data.Account!.isUserVip = on;

    [Fact]
    public void The_main_menu_load_is_counted_and_the_game_id_and_test_mode_come_from_the_settings()
    {
        Assert.Equal(1, M.currentCount);
        Assert.Equal("init::test", ads.Log[0]);      // no ids configured here: test mode stays on

        var settings = rig.Host.Runtime.Settings;
        settings.Set("ads.googlePlayId", "android-1");
        settings.Set("ads.appleId", "apple-1");
        settings.Set("ads.appleMode", true);
        settings.Set("ads.testMode", false);
        // A second manager is added because the settings changed after the first had initialised.
        // With appleMode on it must pick apple-1 over android-1, and with testMode off the log
        // entry loses its ":test" ending.
        new GameObject("OtherAds").AddComponent<VideoAdsManager>();
        rig.Host.RunFor(0.1);
        Assert.Equal("init:apple-1", ads.Log.Last());
    }

    [Theory]
    [InlineData(false, "AfterLoadingAds")]
    [InlineData(true, null)]                  // a VIP player reaching the count sees nothing, and the count restarts too
    public void The_interstitial_waits_for_its_count_then_the_count_restarts(bool vip, string? shown)
    {
        Vip(vip);
        // The menu load already counted one, so this makes two and the check shows nothing. The
        // next AddCount makes three, which is the count that triggers the ad and falls back to
        // zero.
        M.AddCount();               // two moments: not yet
        M.CheckFullScreenAd();
        Assert.Null(ads.Showing);
        Assert.Equal(2, M.currentCount);

        M.AddCount();
        M.CheckFullScreenAd();
        Assert.Equal(shown, ads.Showing);
        Assert.Equal(0, M.currentCount);
    }

    [Fact]
    public void The_interstitial_closes_only_after_its_countdown_and_its_close_shows_no_video_toast()
    {
        int toasts = Toasts.Count;
        M.FullScreenAd();
        Assert.Equal("AfterLoadingAds", ads.Showing);
        Assert.True(M.FullScreenShowing);
        var overlay = Runtime.Current.FindObjectOfType<AdOverlay>()!;
        Assert.False(overlay.CanClose);
        // A click during the countdown must leave the ad up; the same click is repeated below once
        // CanClose has turned true.
        rig.Host.Click(CloseButton());
        Assert.Equal("AfterLoadingAds", ads.Showing);

        rig.Host.RunFor(ads.InterstitialSeconds + 0.2);
        Assert.True(overlay.CanClose);
        rig.Host.Click(CloseButton());
        Assert.Null(ads.Showing);
        Assert.False(M.FullScreenShowing);
        Assert.Equal(toasts, Toasts.Count);
        Assert.Contains("finish:AfterLoadingAds:Finished", ads.Log);
    }

    [Fact]
    public void A_placement_that_is_not_ready_is_reported_and_not_retried()
    {
        ads.SetAvailable("AfterLoadingAds", false);
        ads.SetAvailable("bannerBottom", false);
        ads.SetAvailable("rewardedVideo", false);
        M.FullScreenAd();
        M.BannerBottom(true);
        M.ShowRewardedVideo();
        // The last three toasts follow the order of the calls above: full screen, banner,
        // rewarded. A retry that reported again would shift this sequence.
        Assert.Equal([VideoAdsManager.NotReadyFull, VideoAdsManager.NotReadyBanner, VideoAdsManager.NotReadyRewarded], Toasts.TakeLast(3));
        Assert.Null(ads.Showing);
        Assert.False(ads.BannerShown);
    }

    [Fact]
    public void The_banner_is_never_shown_to_a_vip_but_hiding_it_always_works()
    {
        M.BannerBottom(true);
        Assert.True(ads.BannerShown);
        Vip(true);
        M.BannerBottom(false);      // a banner from before the player became VIP does not stay
        Assert.False(ads.BannerShown);
        M.BannerBottom(true);
        Assert.False(ads.BannerShown);
    }

    [Fact]
    public void The_rewarded_video_plays_for_vips_too_and_counts_as_watched_only_at_its_end()
    {
        Vip(true);
        int golden = rig.Data.Account!.GoldenCrowns;
        M.ShowRewardedVideo();
        Assert.Equal("rewardedVideo", ads.Showing);
        rig.Host.RunFor(2);
        // Closing after 2 seconds, before RewardedSeconds has passed, counts as skipped; the
        // second run waits the full length plus 0.2 s and counts as finished.
        ads.Close();
        Assert.Equal("Skipped Video", Toasts.Last());

        M.ShowRewardedVideo();
        rig.Host.RunFor(ads.RewardedSeconds + 0.2);
        ads.Close();
        Assert.Equal("Finished Video", Toasts.Last());
        Assert.Equal(golden, rig.Data.Account.GoldenCrowns);     // an ad grants nothing
        Assert.Equal(["finish:rewardedVideo:Skipped", "finish:rewardedVideo:Finished"], ads.Log.Where(l => l.StartsWith("finish:")));
    }

    static Engine.UI.Button CloseButton()
        => Runtime.Current.FindObjectOfType<AdOverlay>()!.GameObject.GetComponentsInChildren<Engine.UI.Button>(true).First(b => b.Name == "btn_CloseAd");
}

/// <summary>Draws the desktop ads over the main menu in a real window and keeps the frames.</summary>
public class VideoAdsScreenshotTests
{
    [WindowTheory]
    [InlineData("interstitial", "Sponsored")]
    [InlineData("rewarded-banner", "Rewarded video")]
    public void The_drawn_ads_render_over_the_menu(string kind, string text)
    {
        // Declared outside the try because the text's area is measured while the host is alive,
        // but compared with the picture only after the host is disposed.
        Shots.Mark area;
        Log.ToConsole = false;
        // Climbs from the test's output folder to the one holding the solution file, so pictures
        // land in its artifacts folder. If the root is reached without finding it, dir is null and
        // the temp folder is used.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        string shot = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screens", $"ads-{kind}.png");
        var ads = new DesktopVideoAds();
        VideoAds.Current = ads;
        try
        {
            using var host = new HeadlessHost(realClock: true);
            GameScenes.RegisterAll(host.Scenes);
            host.LoadScene(GameScenes.GlobalUI);
            GameData.Instance!.scene = VORNClassification.SceneState.MainMenu;
            host.Scenes.LoadScene(MainMenuScene.Name);
            host.Step();
            var m = VideoAdsManager.Instance!;
            if (kind == "interstitial") m.FullScreenAd();
            else { m.BannerBottom(true); m.ShowRewardedVideo(); }
            var window = new WindowHost(host.Runtime, "ads");
            // The window is limited to 40 frames and must return 0; the ad has to be still showing
            // afterwards, or the picture would prove nothing.
            Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
            Assert.NotNull(ads.Showing);
            area = Shots.Text(host.Runtime, text);
        }
        finally { VideoAds.Current = new DesktopVideoAds(); }
        Shots.AssertDrawn(shot, area);
    }
}
