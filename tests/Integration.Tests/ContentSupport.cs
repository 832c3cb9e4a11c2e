/*
 * Lets a test run the content download against the devserver while steering what that server
 * answers. Creating a rig resets the server's content state and the static bundle tracker, then
 * opens an empty scene in a headless host; a test sets up lists, files, faults or throttling next,
 * calls Start, and pumps the host with Until. The server controls are blocking HTTP calls made
 * outside the client under test. Disposal resets the same shared state, so one test's setup does
 * not reach the next.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Engine;
using Engine.UI;

namespace Integration.Tests;

/// <summary>A server status with fixed answers, for runs of the content download that are not about the status.</summary>
public sealed class FixedStatus : IServerStatus
{
    public bool CheckingServer { get; set; }
    public bool ServerCheckSuccess { get; set; } = true;
    public bool IsServerMaintenance { get; set; }
    public string Message { get; set; } = "";
    public int StatusRequests { get; private set; }
    public Rgba? ChatColor { get; set; }
    public string GetMaintenanceMessage() => Message;
    /// <summary>
    /// Counts the call and changes nothing else, so the answers stay as the test set them.
    /// </summary>
    public void GetServerStatus() => StatusRequests++;
}

/// <summary>The devserver's content controls on the files port, and a content download run in a headless host.</summary>
public sealed class ContentRig : IDisposable
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly DevServer server;

    public ContentRig(DevServer server, bool realClock = false, string? dataDir = null)
    {
        this.server = server;
        // Server content and the bundle tracker outlive a single rig, so both are put back before
        // the scene loads.
        Post("/__dev/content/reset");
        Log.ToConsole = false;
        Host = new HeadlessHost(dataDir: dataDir, realClock: realClock);
        AssetBundleTracker.Reset();
        GameScenes.RegisterAll(Host.Scenes);
        Host.Scenes.Register("ContentTest", _ => { });
        Host.LoadScene("ContentTest");
    }

    public HeadlessHost Host { get; }
    public splashDownload? Download { get; private set; }
    public FixedStatus Status { get; } = new();

    public string Base => server.FilesBase;
    public string ListLink => Base + "/assetBundles/dev/dataList.karsel";
    public string BundlePath(string file) => Path.Combine(Host.DataPath, file);

    public void Post(string pathAndQuery, byte[]? body = null)
    {
        using var r = http.PostAsync(server.FilesBase + pathAndQuery, new ByteArrayContent(body ?? [])).GetAwaiter().GetResult();
        r.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Goes to the server's API port, unlike the content controls here, which post to the files
    /// port.
    /// </summary>
    public void Fault(string path, string kind, int count = 1) => server.Fault(path, kind, count);

    /// <summary>The next <paramref name="count"/> list fetches (0: all) answer this list; "{base}" is the server's address.</summary>
    public void ServeList(object list, int count = 0)
        => Post($"/__dev/content/list?channel=dev&count={count}", JsonSerializer.SerializeToUtf8Bytes(list));

    /// <summary>
    /// A negative truncate leaves the parameter out of the request, while 0 is still sent as a
    /// length.
    /// </summary>
    public void ServeFile(string name, byte[] data, string head = "", int truncate = -1)
        => Post($"/__dev/content/file?channel=dev&name={name}&head={head}" + (truncate >= 0 ? $"&truncate={truncate}" : ""), data);

    public void Throttle(int bytesPerSecond) => Post($"/__dev/content/throttle?bytesPerSecond={bytesPerSecond}");

    public int Hits(string method, string path)
    {
        var doc = http.GetFromJsonAsync<JsonElement>(server.FilesBase + "/__dev/content/hits").GetAwaiter().GetResult();
        // The server keys its counts by method and path, such as "GET /some/file"; a key that is
        // absent counts as 0.
        return doc.GetProperty("Data").TryGetProperty($"{method} {path}", out var n) ? n.GetInt32() : 0;
    }

    public DataBunchCollection OnlineList()
        => DataBunchCollection.Parse(http.GetStringAsync(ListLink).GetAwaiter().GetResult())!;

    public byte[] Fetch(string url) => http.GetByteArrayAsync(url).GetAwaiter().GetResult();

    /// <summary>Builds the download object inactive, then enables it, which starts the sequence.</summary>
    public splashDownload Start()
    {
        var go = new GameObject("Loading");
        // Enabling the object starts the sequence, so the list link and the status have to be in
        // place before it becomes active.
        go.SetActive(false);
        var d = go.AddComponent<splashDownload>();
        d.ListLink = ListLink;
        d.Status = Status;
        go.SetActive(true);
        Download = d;
        return d;
    }

    /// <summary>
    /// Returns false when the time runs out instead of failing, so callers assert the result.
    /// </summary>
    public bool Until(Func<bool> condition, double seconds = 15) => Host.PumpUntil(condition, seconds);

    public void Dispose()
    {
        Host.Dispose();
        AssetBundleTracker.Reset();
        // A server that can no longer be reached must not turn the clean-up into a test failure.
        try { Post("/__dev/content/reset"); } catch (HttpRequestException) { }
    }
}
