using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>An event card that takes a banner: the downloaded picture, or the name of its category's default sprite.</summary>
public interface IEventBannerCard
{
    /// <summary>The category of the card's event, used for a request that waited in the queue.</summary>
    CategoryState BannerCategory { get; }
    /// <summary><paramref name="image"/> is the picture's bytes, or null with <paramref name="fallbackSprite"/> set.</summary>
    void OnDownloadImageSuccessfully(byte[]? image, string fallbackSprite);
}

/// <summary>
/// Puts server pictures into widgets: from the in-memory cache, else from the device's image cache folder, else by
/// downloading them once. Two queues (event banners, everything else) each keep at most one download in flight.
/// A picture is cached under a hash of its whole address, so two addresses that end in the same file name never share
/// a picture, and the cache file name never comes from the server.
/// </summary>
public class StoreDownloadImages : Component
{
    public const string CacheFolder = "imgcache";
    /// <summary>A picture from the server larger than this is no picture the game shows: it is neither shown nor cached.</summary>
    public const int MaxImageBytes = 4 * 1024 * 1024;

    public sealed class ImageQueue
    {
        public string URL = "";
        public TextureWidget? Sprite;
        public IEventBannerCard? Info;
    }

    public List<ImageQueue> NonEventDownloads = new();
    public List<ImageQueue> EventDownloads = new();
    public bool isNonEventDownloading;
    public bool isEventDownloading;

    /// <summary>Downloads started, for the log and the tests.</summary>
    public int DownloadCount { get; private set; }

    GameData? Data => GameData.Instance ?? GetComponent<GameData>();

    /// <summary>The cache name of an address: 32 hex digits of its SHA-256 plus the picture's kind.</summary>
    public static string CacheName(string url, byte[]? bytes = null)
    {
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url ?? "")))[..32].ToLowerInvariant();
        return hash + (bytes != null && IsJpeg(bytes) ? ".jpg" : ".png");
    }

    static bool IsPng(byte[] b) => b.Length > 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';
    static bool IsJpeg(byte[] b) => b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
    public static bool IsImage(byte[]? b) => b != null && (IsPng(b) || IsJpeg(b));

    static string Key(string url) => CacheName(url)[..32];

    /// <summary>The cached picture of an address, from memory or from the cache folder (which then fills memory).</summary>
    public byte[]? Cached(string url)
    {
        var data = Data;
        string key = Key(url);
        var hit = data?.CachedImages.FirstOrDefault(c => c.Name.StartsWith(key, StringComparison.Ordinal));
        if (hit?.Img != null) return hit.Img;
        foreach (string ext in new[] { ".png", ".jpg" })
        {
            string? file = AppFolders.Inside(Path.Combine(Runtime.Current.Folders.DataPath, CacheFolder), key + ext);
            if (file == null || !File.Exists(file)) continue;
            try
            {
                var bytes = File.ReadAllBytes(file);
                if (!IsImage(bytes) || PictureHeader.TooLarge(bytes)) continue;
                data?.CachedImages.Add(new ImageData { Name = key + ext, Img = bytes });
                return bytes;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>Adds a picture to the memory cache and writes it to the cache folder.</summary>
    public void AddCache(string name, byte[] bytes)
    {
        var data = Data;
        if (data != null && !data.isImgCache(name)) data.CachedImages.Add(new ImageData { Name = name, Img = bytes });
        string folder = Path.Combine(Runtime.Current.Folders.DataPath, CacheFolder);
        string? file = AppFolders.Inside(folder, name);
        if (file == null || File.Exists(file)) return;
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(file, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"image cache could not keep a picture: {ex.Message}");
        }
    }

    public void GetOrDownload(string url, TextureWidget? widget)
    {
        if (isNonEventDownloading)
        {
            NonEventDownloads.Add(new ImageQueue { URL = url, Sprite = widget });
            return;
        }
        Ordinary(url, widget);
    }

    void Ordinary(string url, TextureWidget? widget)
    {
        if (string.IsNullOrEmpty(url)) { Advance(NonEventDownloads, ordinary: true); return; }
        if (Cached(url) is { } hit)
        {
            if (widget != null) widget.ImageBytes = hit;
            isNonEventDownloading = false;
            Advance(NonEventDownloads, ordinary: true);
            return;
        }
        isNonEventDownloading = true;
        StartCoroutine(DownloadTexture(url, (ok, bytes) =>
        {
            if (ok && bytes != null)
            {
                AddCache(CacheName(url, bytes), bytes);
                if (widget.IsAlive() && widget!.IsActiveAndEnabled) widget.ImageBytes = bytes;
            }
            isNonEventDownloading = false;
            Advance(NonEventDownloads, ordinary: true);
        }));
    }

    public static string Fallback(CategoryState category)
    {
        var data = GameData.Instance;
        return category switch
        {
            CategoryState.Backyard => data?.sprBackyard ?? "",
            CategoryState.Derby => data?.sprDerby ?? "",
            _ => data?.sprSpecial ?? "",
        };
    }

    public void GetOrDownloadOnEvents(IEventBannerCard card, string url, CategoryState category)
    {
        if (isEventDownloading)
        {
            EventDownloads.Add(new ImageQueue { URL = url, Info = card });
            return;
        }
        Banner(card, url, category);
    }

    void Banner(IEventBannerCard? card, string url, CategoryState category)
    {
        string fallback = Fallback(category);
        if (string.IsNullOrEmpty(url))
        {
            card?.OnDownloadImageSuccessfully(null, fallback);
            Advance(EventDownloads, ordinary: false);
            return;
        }
        if (Cached(url) is { } hit)
        {
            card?.OnDownloadImageSuccessfully(hit, "");
            isEventDownloading = false;
            Advance(EventDownloads, ordinary: false);
            return;
        }
        isEventDownloading = true;
        StartCoroutine(DownloadTexture(url, (ok, bytes) =>
        {
            if (ok && bytes != null)
            {
                AddCache(CacheName(url, bytes), bytes);
                card?.OnDownloadImageSuccessfully(bytes, "");
            }
            else card?.OnDownloadImageSuccessfully(null, fallback);
            isEventDownloading = false;
            Advance(EventDownloads, ordinary: false);
        }));
    }

    /// <summary>
    /// Starts the next waiting request. A request leaves its queue when it is taken, so a waiting request for the
    /// address that just ended stays and is answered from the cache in its turn, never dropped unanswered.
    /// </summary>
    void Advance(List<ImageQueue> queue, bool ordinary)
    {
        if (queue.Count == 0) return;
        var next = queue[0];
        queue.RemoveAt(0);
        if (ordinary) Ordinary(next.URL, next.Sprite);
        else Banner(next.Info, next.URL, next.Info?.BannerCategory ?? CategoryState.Backyard);
    }

    /// <summary>
    /// One GET. Failure: no response, any HTTP error (an error page is no picture), code 429 or 0, an empty body, or a
    /// body that is neither PNG nor JPEG.
    /// </summary>
    public IEnumerator DownloadTexture(string url, Action<bool, byte[]?> callback)
    {
        DownloadCount++;
        using var request = WebRequest.Get(url).Send();
        yield return request;
        var body = request.Bytes;
        bool failed = !request.Succeeded || request.ResponseCode is 429 or 0 || body == null || body.Length == 0 || !IsImage(body)
            || body.Length > MaxImageBytes;
        // The picture's size is read from its header before anything decodes or keeps it: a small file can state a
        // picture of gigabytes.
        string? refusal = failed ? null : PictureHeader.Refusal(body);
        if (refusal != null) failed = true;
        if (failed) Log.Warning($"image {NetLog.MaskUrl(url)} not downloaded: {refusal ?? request.Error ?? "not a picture"}");
        callback(!failed, failed ? null : body);
    }
}
