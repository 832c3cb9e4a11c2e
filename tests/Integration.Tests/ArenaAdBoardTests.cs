using Engine;
using Engine.Render3D;

namespace Integration.Tests;

/// <summary>
/// The arena's ad boards against the devserver's event skins: a signed-in player enters an arena for an event, the
/// boards fetch the skin with the account's token as it is then, download each slot's picture once, remember them in
/// the name map, and keep a picture only when a 2xx reply brought one that decodes.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class ArenaAdBoardTests : IDisposable
{
    readonly DevServer server;
    readonly string dataDir = Directory.CreateTempSubdirectory("talonvale-ads-").FullName;
    readonly RealStart start;

    public ArenaAdBoardTests(DevServer server)
    {
        this.server = server;
        start = new RealStart(server, dataDir: dataDir);
    }

    public void Dispose()
    {
        foreach (var slot in new[] { "MAT_ads_BannerLarge_02", "MAT_ads_BannerLarge_03" })
            server.AdminPost($"/__dev/skin?eid=ev-100&slot={slot}&url=default");
        start.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    AdManager Ads => start.Host.Runtime.FindObjectOfType<AdManager>()!;

    Material Board(string slot) => Ads.materialList.arenaAds.First(a => a.name == slot).material!;

    Dictionary<string, string> MapFile() => File.ReadAllLines(Path.Combine(dataDir, AdManager.MapFileName))
        .Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);

    void Fetch()
    {
        var ads = Ads;
        ads.adsDownloaded = false;
        ads.StartCoroutine(ads.IDownloadServerAds());
        start.Expect(() => !ads.Busy && ads.adsDownloaded, "the boards were not brought up to date");
    }

    [Fact]
    public void The_boards_show_the_event_skin_download_each_picture_once_and_keep_only_pictures_that_came_whole()
    {
        start.ToMainMenu();
        var account = AccountManager.Current!;
        GameData.Instance!.SavedEventDetails = new EventSelector { EventID = "ev-100" };
        server.ClearRequests();
        start.Host.LoadScene("MegaArena");
        start.Expect(() => Ads is { adsDownloaded: true, Busy: false }, "the arena's boards never showed the skin");

        // The skin request went out with the account's token; the pictures are on their boards.
        Assert.Contains(server.Requests(), r => r.Url.Contains("/api/v1/skinmanager/event-skin?token=" + account.UserToken, StringComparison.Ordinal));
        Assert.Equal((512, 128), (Board("MAT_ads_BannerLarge_01").Texture!.Width, Board("MAT_ads_BannerLarge_01").Texture!.Height));
        Assert.Equal((1024, 64), (Board("MAT_ads_Ticker").Texture!.Width, Board("MAT_ads_Ticker").Texture!.Height));
        var map = MapFile();
        Assert.Equal("talonvale-crowns.png", map["MAT_ads_BannerLarge_01"]);
        Assert.Equal(AdManager.NoImage, map["MAT_ads_BannerMid_A_01"]);   // a slot without a picture keeps nothing
        Assert.Equal(AdManager.SlotNames.Length, map.Count);
        Assert.True(File.Exists(Path.Combine(dataDir, "ArenaAds", "MAT_ads_BannerLarge_01")));
        int first = Ads.DownloadsStarted;
        Assert.True(first >= 10);

        // Fetched again with nothing changed: nothing downloads, the saved pictures go up again, also on a second
        // surface of the same slot.
        var twin = new Material();
        Ads.materialList.arenaAds.Add(new CDAdMaterialsRef { name = "MAT_ads_BannerLarge_01", material = twin });
        Fetch();
        Assert.Equal(0, Ads.DownloadsStarted);
        Assert.Equal(512, twin.Texture!.Width);

        // A slot moved to a reply that is no picture, another to a missing file: neither is recorded nor saved,
        // both keep the picture they had.
        string kept = Convert.ToHexString(File.ReadAllBytes(Path.Combine(dataDir, "ArenaAds", "MAT_ads_BannerLarge_02")));
        server.AdminPost($"/__dev/skin?eid=ev-100&slot=MAT_ads_BannerLarge_02&url={Uri.EscapeDataString(server.ApiBase + "/ads/not-a-picture.png")}");
        server.AdminPost($"/__dev/skin?eid=ev-100&slot=MAT_ads_BannerLarge_03&url={Uri.EscapeDataString(server.ApiBase + "/ads/gone.png")}");
        Fetch();
        Assert.Equal(2, Ads.DownloadsStarted);
        map = MapFile();
        Assert.Equal("meron-red.png", map["MAT_ads_BannerLarge_02"]);
        Assert.Equal("feeds-pro.png", map["MAT_ads_BannerLarge_03"]);
        Assert.Equal(kept, Convert.ToHexString(File.ReadAllBytes(Path.Combine(dataDir, "ArenaAds", "MAT_ads_BannerLarge_02"))));
        Assert.Equal(512, Board("MAT_ads_BannerLarge_02").Texture!.Width);
    }

    [Fact]
    public void The_skin_request_takes_the_token_the_account_has_when_it_goes_out_and_a_refused_one_leaves_the_saved_pictures()
    {
        start.ToMainMenu();
        var account = AccountManager.Current!;
        GameData.Instance!.SavedEventDetails = new EventSelector { EventID = "ev-100" };
        start.Host.LoadScene("MegaArena");
        start.Expect(() => Ads is { adsDownloaded: true, Busy: false }, "the arena's boards never showed the skin");
        var shown = Board("MAT_ads_BannerLarge_01").Texture;

        string real = account.UserToken;
        account.UserToken = "stale-token";
        server.ClearRequests();
        Fetch();
        Assert.Contains(server.Requests(), r => r.Url.Contains("token=stale-token", StringComparison.Ordinal));
        Assert.Equal(0, Ads.DownloadsStarted);
        Assert.Equal(512, Board("MAT_ads_BannerLarge_01").Texture!.Width);

        account.UserToken = real;
        server.ClearRequests();
        Fetch();
        Assert.Contains(server.Requests(), r => r.Url.Contains("token=" + real, StringComparison.Ordinal));
        Assert.DoesNotContain(server.Requests(), r => r.Url.Contains("stale-token", StringComparison.Ordinal));
        Assert.NotNull(shown);
    }
}
