/*
 * Checks how StoreDownloadImages fetches pictures for widgets and event banners, queues them and
 * caches them in memory and on disk. Start builds a host, a fresh game state and its image store
 * over one temporary data folder. Because the folder outlives the host, a test can dispose the
 * host and call Start again to play a later run. Requests are made directly on the store, and the
 * host is pumped until the queue is idle or a receiver has its answer.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>The image download and cache against the devserver's pictures.</summary>
[Collection(DevServerCollection.Name)]
public sealed class ImageCacheTests : IDisposable
{
    readonly DevServer server;
    readonly string dataDir = Directory.CreateTempSubdirectory("talonvale-img-").FullName;
    HeadlessHost host;
    GameData data = null!;
    StoreDownloadImages images = null!;

    public ImageCacheTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        host = Start();
    }

    /// <summary>
    /// Besides returning the host it replaces data and images, so references taken from an earlier
    /// run are stale afterwards. The previous host has to be disposed first, as both use the same
    /// folder.
    /// </summary>
    HeadlessHost Start()
    {
        Log.ToConsole = false;
        var h = new HeadlessHost(dataDir: dataDir);
        h.Scenes.Register("Images", _ => { });
        h.LoadScene("Images");
        data = GlobalUIView.BuildGameState();
        // These names are what the banner test expects back as fallbacks, one for each category.
        data.sprBackyard = "banner_backyard"; data.sprDerby = "banner_derby"; data.sprSpecial = "banner_special";
        images = data.Img!;
        h.Step();
        return h;
    }

    public void Dispose()
    {
        host.Dispose();
        // A folder that is still in use is left behind rather than failing a test that has passed.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    string Url(string file, string hostName = "127.0.0.1") => $"http://{hostName}:{server.Ports["files"]}/images/{file}";

    TextureWidget Widget(string name) => new GameObject(name).AddComponent<TextureWidget>();

    sealed class Card : IEventBannerCard
    {
        public CategoryState BannerCategory { get; set; }
        public byte[]? Image;
        public string Fallback = "";
        /// <summary>
        /// Tells an answer without a picture from no answer at all, since Image is null in both
        /// cases.
        /// </summary>
        public bool Answered;
        public void OnDownloadImageSuccessfully(byte[]? image, string fallbackSprite) { Image = image; Fallback = fallbackSprite; Answered = true; }
    }

    [Fact]
    public void A_picture_is_downloaded_once_then_served_from_memory_and_from_the_cache_folder_in_a_later_run()
    {
        var a = Widget("a");
        var b = Widget("b");
        images.GetOrDownload(Url("board-wala.png"), a);
        images.GetOrDownload(Url("board-wala.png"), b);   // waits behind the first
        // Waiting for the idle flag as well lets the queued duplicate be answered before b is
        // checked.
        Assert.True(host.PumpUntil(() => a.ImageBytes != null && !images.isNonEventDownloading));
        Assert.Equal(1, images.DownloadCount);
        Assert.True(StoreDownloadImages.IsImage(a.ImageBytes));
        // The duplicate that waited is answered from the cache, not dropped.
        Assert.Same(a.ImageBytes, b.ImageBytes);
        Assert.Empty(images.NonEventDownloads);

        var c = Widget("c");
        images.GetOrDownload(Url("board-wala.png"), c);
        // No frame is pumped between the request and this check, so a picture held in memory must
        // be delivered within the call.
        Assert.Same(a.ImageBytes, c.ImageBytes);
        Assert.Equal(1, images.DownloadCount);

        string folder = Path.Combine(dataDir, StoreDownloadImages.CacheFolder);
        var file = Assert.Single(Directory.GetFiles(folder));
        // The stored name is 32 hex digits plus the extension, not the file name in the address.
        Assert.Matches("^[0-9a-f]{32}\\.png$", Path.GetFileName(file));

        host.Dispose();
        // The new store starts with empty memory and a count of 0. A picture that arrives while
        // the count stays 0 can only come from the folder.
        host = Start();
        var d = Widget("d");
        images.GetOrDownload(Url("board-wala.png"), d);
        Assert.NotNull(d.ImageBytes);
        Assert.Equal(0, images.DownloadCount);
    }

    [Fact]
    public void Two_addresses_ending_in_the_same_file_name_keep_their_own_pictures()
    {
        var a = Widget("a");
        var b = Widget("b");
        images.GetOrDownload(Url("board-wala.png"), a);
        images.GetOrDownload(Url("board-wala.png", "localhost"), b);
        Assert.True(host.PumpUntil(() => b.ImageBytes != null && !images.isNonEventDownloading));
        Assert.Equal(2, images.DownloadCount);
        // The cache name has to depend on the whole address; going by board-wala.png alone, the
        // second picture would replace the first.
        Assert.NotEqual(StoreDownloadImages.CacheName(Url("board-wala.png")), StoreDownloadImages.CacheName(Url("board-wala.png", "localhost")));
        Assert.Equal(2, data.CachedImages.Count);
    }

    // "bomb": a small PNG whose header states 16,000 x 16,000 pixels, refused by that header.
    public static TheoryData<string> Failures => new() { "404", "500", "empty", "nonjson", "bomb" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_leaves_the_widget_as_it_was_and_caches_nothing(string fault)
    {
        var w = Widget("w");
        var before = new byte[] { 1, 2, 3 };
        w.ImageBytes = before;
        string url = Url("board-meron.png");
        // A missing file and the oversized picture have addresses of their own; the other cases
        // make the server spoil its reply for a picture that exists.
        if (fault == "404") url = Url("no-such-picture.png");
        else if (fault == "bomb") url = Url("bomb-16000.png");
        else server.Fault("/images/board-meron.png", fault);
        images.GetOrDownload(url, w);
        Assert.True(host.PumpUntil(() => !images.isNonEventDownloading));
        // Compares references, so even an equal copy written back to the widget would fail.
        Assert.Same(before, w.ImageBytes);
        Assert.Empty(data.CachedImages);
        // The folder itself must not exist, so it may be created only once there is a picture to
        // store.
        Assert.False(Directory.Exists(Path.Combine(dataDir, StoreDownloadImages.CacheFolder)));
    }

    [Fact]
    public void Banners_fall_back_by_category_and_the_queue_moves_on_after_a_failure()
    {
        var empty = new Card { BannerCategory = CategoryState.Derby };
        images.GetOrDownloadOnEvents(empty, "", CategoryState.Derby);
        // An empty address is answered within the call, without a download or a frame.
        Assert.True(empty.Answered);
        Assert.Equal("banner_derby", empty.Fallback);

        server.Fault("/images/banner-special.png", "429");
        var refused = new Card { BannerCategory = CategoryState.Backyard };
        var next = new Card { BannerCategory = CategoryState.Backyard };
        images.GetOrDownloadOnEvents(refused, Url("banner-special.png"), CategoryState.Backyard);
        // Requested while the first is still pending, so its answer proves that the refused
        // download did not block the queue.
        images.GetOrDownloadOnEvents(next, Url("banner-derby.png"), CategoryState.Backyard);
        Assert.True(host.PumpUntil(() => next.Answered));
        Assert.Null(refused.Image);
        Assert.Equal("banner_backyard", refused.Fallback);
        Assert.True(StoreDownloadImages.IsImage(next.Image));
    }
}
