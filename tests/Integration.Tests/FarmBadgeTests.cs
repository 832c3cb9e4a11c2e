using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Utilities;
using N = Talonvale.Farm.SOFarmNotifier;

namespace Integration.Tests;

/// <summary>
/// The main menu's farm badges after a real sign-in against the devserver's farm server: the tester's seeded farm
/// has a full pen, an idle hatchery, an empty teepee and a dead teepee rooster, and a brooder growing hatchlings
/// on three hours of feed.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmBadgeTests : IDisposable
{
    readonly DevServer server;
    readonly RealStart start;
    readonly List<string> log = new();
    readonly Action<LogEntry> listen;

    public FarmBadgeTests(DevServer server)
    {
        this.server = server;
        Log.ToConsole = false;
        start = new RealStart(server);
        N.Reset();
        server.ClearFarmRequests();
        listen = e => { lock (log) log.Add(e.Message); };
        Log.Logged += listen;
    }

    public void Dispose()
    {
        Log.Logged -= listen;
        N.Reset();
        start.Dispose();
        server.ClearFaults();
        server.Reset();
    }

    MenuView View => MenuManager.Instance!.view!;

    static bool Shown(Engine.UI.Sprite? badge, string sprite) => badge != null && badge.GameObject.ActiveSelf && badge.SpriteName == sprite;

    [Fact]
    public void The_sign_in_fetches_the_farm_after_its_time_and_the_main_menu_shows_the_seeded_farms_badges()
    {
        start.ToMainMenu();
        start.Expect(() => N.brooderFeed.EstimatedHungerTime != null, "the brooder feed never arrived");
        start.Host.RunFor(0.5);

        // The farm server's time first, so every check counts from it; then the three records in their order.
        var paths = server.FarmRequests().Select(r => r.Url.Split('?')[0]).ToList();
        Assert.Equal(["/api/v1/server-time", "/api/v1/farm/initiate-farm", "/api/v1/farm/brooder-yield", "/api/v1/farm/brooder-feed-status"],
            paths.Take(4).ToArray());

        Assert.True(N.BreedingPenHasNotif && N.HatcheryHasIdle && N.TeepeeIsEmpty && N.TeepeeHasDeadRooster);
        Assert.False(N.AppraisalIsEmpty || N.AppraisalAllReady || N.BrooderIsHungry || N.BrooderIsCritical);
        // Three hours of feed on the farm server's clock.
        Assert.InRange((N.BrooderHungerDue!.Value - N.ServerNow).TotalHours, 2.9, 3.01);
        Assert.True(N.AppraisalCompleteDue > N.ServerNow);

        var v = View;
        Assert.True(Shown(v.spr_NotifBreedingPen, "BreedingPenReady"));
        Assert.True(Shown(v.spr_NotifHatchery, "HatcheryCooldown"));
        Assert.True(Shown(v.spr_NotifTeepee, "TeepeeEmpty"));
        Assert.True(Shown(v.spr_NotifTeepeeBuff, "Dead"));
        Assert.False(v.spr_NotifAppraisal!.GameObject.ActiveSelf);
        Assert.False(v.spr_NotifAppraisalBuff!.GameObject.ActiveSelf);
        Assert.True(Notifier.IsRunning(FarmNotificationHandler.BrooderHungerTimer));
        Assert.True(Notifier.IsRunning(FarmNotificationHandler.AppraisalTimer));
    }

    // The farm clock run on to a minute before the brooder's feed runs out: the fetch sees a minute of feed, and the
    // hungry badge comes on a minute later while the player stays in the menu.
    [Fact]
    public void A_badge_comes_on_while_the_player_waits_in_the_main_menu()
    {
        server.AdminPost("/__dev/farm?username=tester");                        // the seeded farm, made now
        server.AdminPost("/__dev/farm-clock?seconds=" + (3 * 3600 - 60));
        start.ToMainMenu();
        start.Expect(() => N.BrooderHungerDue != null, "the brooder feed never arrived");
        start.Host.RunFor(0.5);
        Assert.False(N.BrooderIsHungry);
        Assert.InRange(N.SecondsUntil(N.BrooderHungerDue!.Value), 30, 60);
        Assert.False(View.spr_NotifAppraisalBuff!.GameObject.ActiveSelf);

        start.Host.RunFor(61, 0.5);
        Assert.True(N.BrooderIsHungry);
        Assert.True(Shown(View.spr_NotifAppraisalBuff, "CautionHungry"));
        Assert.True(SceneManager.IsSceneLoaded(MainMenuScene.Name));
    }

    [Theory]
    [InlineData("/api/v1/farm/initiate-farm", "500")]
    [InlineData("/api/v1/farm/initiate-farm", "nonjson")]
    [InlineData("/api/v1/farm/initiate-farm", "nodata")]
    [InlineData("/api/v1/server-time", "500")]
    public void A_failed_farm_state_is_a_log_line_and_the_sign_in_goes_on_without_badges(string path, string kind)
    {
        server.Fault(path, kind);
        start.ToMainMenu();
        start.Expect(() => { lock (log) return log.Any(l => l.Contains(N.FarmStateFailed, StringComparison.Ordinal)); }, "no log line");
        start.Host.RunFor(0.5);
        Assert.False(start.Shell.isErrorPopUpOpen);
        Assert.False(N.BreedingPenHasNotif || N.HatcheryHasIdle || N.TeepeeIsEmpty);
        Assert.False(View.spr_NotifBreedingPen!.GameObject.ActiveSelf);
        Assert.DoesNotContain(server.FarmRequests(), r => r.Url.StartsWith("/api/v1/farm/brooder-yield", StringComparison.Ordinal));
    }

    // The farm server holds the farm state past the sign-in: the request ends with the login screen's queue, and
    // the main menu asks again and shows the badges when the answer comes.
    [Fact]
    public void A_farm_state_still_unanswered_when_the_menu_opens_is_asked_again_from_the_menu()
    {
        server.Fault("/api/v1/farm/initiate-farm", "hold");
        try
        {
            start.ToMainMenu();
            start.Expect(() => !N.FetchPending && N.BreedingPenHasNotif, "the badges never came");
            start.Host.RunFor(0.5);
            Assert.True(Shown(View.spr_NotifBreedingPen, "BreedingPenReady"));
            Assert.True(Notifier.IsRunning(FarmNotificationHandler.BrooderHungerTimer));
            Assert.Equal(2, server.FarmRequests().Count(r => r.Url.StartsWith("/api/v1/farm/initiate-farm", StringComparison.Ordinal)));
        }
        finally { server.Release(); }
    }

    [Fact]
    public void A_failed_brooder_feed_leaves_the_brooder_hunger_as_it_was()
    {
        server.Fault("/api/v1/farm/brooder-feed-status", "500");
        start.ToMainMenu();
        start.Expect(() => { lock (log) return log.Any(l => l.Contains(N.BrooderFeedFailed, StringComparison.Ordinal)); }, "no log line");
        Assert.False(start.Shell.isErrorPopUpOpen);
        Assert.True(N.BreedingPenHasNotif);
        Assert.Null(N.BrooderHungerDue);
    }
}
