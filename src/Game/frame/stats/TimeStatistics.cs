using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Engine;

/// <summary>One day's play-time record; the keys are written in this order with these names.</summary>
public class TimeData
{
    [JsonPropertyOrder(0)] public string CreationPeriod { get; set; } = "";
    [JsonPropertyOrder(1)] public int TimesOpened { get; set; }
    [JsonPropertyOrder(2)] public float TotalOpenTime { get; set; }
    [JsonPropertyOrder(3)] public float LoginTime { get; set; }
    [JsonPropertyOrder(4)] public float MainMenuTime { get; set; }
    [JsonPropertyOrder(5)] public float FarmTime { get; set; }
    [JsonPropertyOrder(6)] public float MatchMenuTime { get; set; }
    [JsonPropertyOrder(7)] public float InspectTime { get; set; }
    [JsonPropertyOrder(8)] public float OGBMenuTime { get; set; }
    [JsonPropertyOrder(9)] public int EventDerby { get; set; }
    [JsonPropertyOrder(10)] public int EventBackyard { get; set; }
    [JsonPropertyOrder(11)] public int EventEvent { get; set; }

    /// <summary>The one format the creation date is written and read in, whatever the machine's culture.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    public static TimeData New(DateTime today) => new() { CreationPeriod = today.ToString(DateFormat, CultureInfo.InvariantCulture) };

    public bool TryCreationDate(out DateTime date)
        => DateTime.TryParseExact(CreationPeriod ?? "", DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    public void Add(DataID id, float seconds)
    {
        switch (id)
        {
            case DataID.Total: TotalOpenTime += seconds; break;
            case DataID.Login: LoginTime += seconds; break;
            case DataID.MainMenu: MainMenuTime += seconds; break;
            case DataID.Farm: FarmTime += seconds; break;
            case DataID.MatchMenu: MatchMenuTime += seconds; break;
            case DataID.InspectMenu: InspectTime += seconds; break;
            case DataID.OGBMenu: OGBMenuTime += seconds; break;
        }
    }

    // Generated at build time: the record is read in the first frame of every start, where the reflection-based
    // serializer's first use cost tens of milliseconds.
    public string ToJson() => JsonSerializer.Serialize(this, TimeDataJson.Default.TimeData);
    public static TimeData? FromJson(string json) => JsonSerializer.Deserialize(json, TimeDataJson.Default.TimeData);
}

[JsonSerializable(typeof(TimeData))]
[JsonSourceGenerationOptions(WriteIndented = false)]
partial class TimeDataJson : JsonSerializerContext { }

/// <summary>
/// Play-time statistics of this device: the current day's record in the enciphered "stat.karsel", each earlier
/// day's record archived as "stat" + number + ".karsel", saved every <see cref="TrackingFrequency"/> seconds and at
/// quit. The trackers of the scenes add their time here. Nothing is sent anywhere.
/// </summary>
public partial class TimeStatisticsMaster : Component
{
    public const string FileName = "stat.karsel";
    public const string UploadLine = "I should be uploading data here, or at least keep it until it is uploaded to the server";
    public const int keysize = 256;
    [GeneratedRegex(@"^stat(\d+)\.karsel$", RegexOptions.CultureInvariant)]
    private static partial Regex ArchiveName();

    static RunInstance<TimeStatisticsMaster> instance;
    /// <summary>The running master of this run; one left from an earlier run (tests start many) is not it.</summary>
    public static TimeStatisticsMaster? Instance => instance.Get();

    /// <summary>The local date and time.</summary>
    public static Func<DateTime> LocalNow { get; private set; } = () => DateTime.Now;

    /// <summary>Reads the date from <paramref name="clock"/> until the scope ends.</summary>
    public static IDisposable OverrideClock(Func<DateTime> clock) => Hook.Swap(() => LocalNow, v => LocalNow = v, clock);

    public bool EnableTracking = true;
    public double TrackingFrequency = 60;
    public bool ShowDebug;
    /// <summary>The cipher's pass phrase and initialisation vector (settings; a file reads only with the values that wrote it).</summary>
    public string passPhrase = "", initVector = "";
    /// <summary>The upload stub: off, it does nothing; on, it only probes the address and ignores the answer.</summary>
    public bool uploadEnabled;
    public string uploadUrl = "";

    public TimeData TrackedData = new();
    public string savePath = "";
    public readonly List<TimeTracker> timeTrackers = new();
    public readonly List<TimeTrackerDebug> debugs = new();
    public Coroutine? cr;
    /// <summary>The parent of the on-screen tracker list, when <see cref="ShowDebug"/> is on.</summary>
    public Func<string, Engine.UI.Label>? TextTemplate;

    public static TimeStatisticsMaster? Build(Settings settings)
    {
        var go = new GameObject("TimeStatisticsMaster");
        go.SetActive(false);    // the settings are in place before it wakes
        var master = go.AddComponent<TimeStatisticsMaster>();
        master.passPhrase = settings.GetString("stats.passPhrase");
        master.initVector = settings.GetString("stats.initVector");
        // Without its key material the file could not be written; the run then keeps no statistics at all.
        master.EnableTracking = settings.Get("stats.enableTracking", true) && master.passPhrase.Length > 0
            && System.Text.Encoding.UTF8.GetByteCount(master.initVector) == 16;
        master.TrackingFrequency = settings.Get("stats.trackingFrequency", 60.0);
        master.ShowDebug = settings.Get("stats.showDebug", false);
        master.uploadEnabled = settings.Get("stats.uploadEnabled", false);
        master.uploadUrl = settings.GetString("stats.uploadUrl");
        go.SetActive(true);
        return master.IsAlive() && master.EnableTracking ? master : null;
    }

    protected override void Awake()
    {
        if (!EnableTracking) Destroy(GameObject);
    }

    protected override void Start()
    {
        if (!EnableTracking) return;
        DontDestroyOnLoad(GameObject);
        instance.Set(this);
        string folder = Runtime.Current.Folders.DataPath;
        savePath = Path.Combine(folder, FileName);
        LoadAndArchive(folder);
        TrackedData.TimesOpened += 1;
        StartTotalTracker();
        cr = null;
        StartCoroutine(SaveData());
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    void LoadAndArchive(string folder)
    {
        var today = LocalNow().Date;
        if (!File.Exists(savePath))
        {
            TrackedData = TimeData.New(today);
            return;
        }
        var read = ReadRecord(savePath);
        if (read == null || !read.TryCreationDate(out var created))
        {
            SetAside(savePath);
            TrackedData = TimeData.New(today);
            return;
        }
        TrackedData = read;
        if (today - created.Date < TimeSpan.FromDays(1)) return;

        Log.Info(UploadLine);
        Log.Info(folder);
        var archives = Archives(folder);
        long n = archives.Count == 0 ? 0 : archives.Max(a => a.Number);
        foreach (var (path, _) in archives)
        {
            var record = ReadRecord(path);
            if (record == null || string.IsNullOrEmpty(record.CreationPeriod))
            {
                Log.Info("<color=#FF0000FF>" + path + "</color> is either invalid or it has been tampered.");
                TryDelete(path);
            }
            else Log.Info("<color=#00FFFFFF>" + path + "</color>");
        }
        Write(Path.Combine(folder, "stat" + (n + 1).ToString(CultureInfo.InvariantCulture) + ".karsel"), TrackedData);
        TrackedData = TimeData.New(today);
    }

    /// <summary>
    /// Runs the record's JSON both ways and the archive listing once (reading only), so their code is compiled
    /// before the first frame reads the record; the client calls it on its worker while the window opens.
    /// </summary>
    public static void Prepare(string folder)
    {
        _ = TimeData.FromJson(TimeData.New(DateTime.Today).ToJson());
        try { _ = Archives(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The archives in the folder with their numbers; a number too long even for a long is not an archive's.</summary>
    public static List<(string Path, long Number)> Archives(string folder)
    {
        var list = new List<(string, long)>();
        foreach (var path in Directory.EnumerateFiles(folder, "stat*.karsel"))
        {
            var m = ArchiveName().Match(Path.GetFileName(path));
            if (m.Success && long.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long number))
                list.Add((path, number));
        }
        return list;
    }

    /// <summary>A current file that cannot be read is moved aside under a name no archive has, so nothing is lost.</summary>
    static void SetAside(string path)
    {
        try
        {
            File.SetAttributes(path, FileAttributes.Normal);
            string? aside = AtomicFile.SetAside(path, "unreadable");
            Log.Warning($"play-time statistics unreadable; kept as {aside} and started afresh");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("play-time statistics unreadable and could not be moved aside: " + ex.Message);
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.SetAttributes(path, FileAttributes.Normal);
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("could not delete " + path + ": " + ex.Message); }
    }

    TimeData? ReadRecord(string path)
    {
        try { return TimeData.FromJson(DecryptString(File.ReadAllText(path), passPhrase)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or CryptographicException
                                       or JsonException or ArgumentException) { return null; }
    }

    void Write(string path, TimeData data)
    {
        try
        {
            if (File.Exists(path)) File.SetAttributes(path, FileAttributes.Normal);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, EncryptString(data.ToJson(), passPhrase));
            File.Move(tmp, path, overwrite: true);
            File.SetAttributes(path, FileAttributes.ReadOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Warning("play-time statistics not saved: " + ex.Message);
        }
    }

    public string EncryptString(string plainText, string phrase) => SimpleEncrypt.EncryptString(plainText, phrase, initVector);
    public string DecryptString(string cipherText, string phrase) => SimpleEncrypt.DecryptString(cipherText, phrase, initVector);

    // ---------------------------------------------------------------- trackers and saving

    void StartTotalTracker()
    {
        var total = new TimeTracker(DataID.Total) { Tracking = true };
        timeTrackers.Add(total);
        if (ShowDebug) AddToTrackingConsole(total, "Total time");
        foreach (var t in timeTrackers.ToList()) t.Record(this);
    }

    public IEnumerator SaveData()
    {
        while (true)
        {
            SaveNow();
            yield return new WaitForSecondsRealtime(TrackingFrequency);
        }
    }

    /// <summary>Adds every tracker's time to the record and writes it.</summary>
    public void SaveNow()
    {
        foreach (var d in debugs)
            if (d.SelfTracker.Tracking) d.TotalSessionTime += (float)d.SelfTracker.TrackerTime.Elapsed.TotalSeconds;
        foreach (var t in timeTrackers.ToList())
        {
            t.SaveData(TrackedData);
            t.ResetStopwatch();
        }
        Write(savePath, TrackedData);
        if (cr != null) StopCoroutine(cr);
        cr = StartCoroutine(postData());
    }

    IEnumerator postData()
    {
        if (!uploadEnabled || !Uri.TryCreate(uploadUrl, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) yield break;
        var started = DateTime.UtcNow;
        var probe = WebRequest.Get(uri.AbsoluteUri).Send();
        yield return probe;
        Log.Info($"upload probe answered in {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");
        probe.Dispose();
    }

    protected override void OnApplicationQuit()
    {
        if (Instance != this) return;
        foreach (var t in timeTrackers.ToList())
        {
            t.SaveData(TrackedData);
            t.ResetStopwatch();
        }
        Write(savePath, TrackedData);
    }

    public void Track(TimeTracker tracker) => Track(tracker, true);

    public void Track(TimeTracker tracker, bool recordNow)
    {
        tracker.OnEnd.Add(() => timeTrackers.RemoveAll(t => t.ID == tracker.ID));
        timeTrackers.Add(tracker);
        tracker.Tracking = recordNow;
        if (recordNow) tracker.Record(this);
    }

    public void AddToTrackingConsole(TimeTracker tracker, string name)
    {
        var label = TextTemplate?.Invoke(name);
        var entry = new TimeTrackerDebug(name, label, tracker);
        debugs.Add(entry);
        tracker.OnEnd.Add(() =>
        {
            if (label.IsAlive()) Destroy(label!.GameObject);
            debugs.Remove(entry);
        });
    }

    protected override void Update()
    {
        foreach (var d in debugs)
            if (d.SelfText != null)
                d.SelfText.Text = d.Name + ": " + (d.SelfTracker.TrackerTime.Elapsed.TotalSeconds + d.TotalSessionTime).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The data loader counts each arena it loads by the scene's own name: the derby, the big arena and the first
    /// backyard. Any other scene, the second backyard among them, counts nothing.
    /// </summary>
    public static void CountArenaLoad(string arenaScene)
    {
        if (Instance is not { } m) return;
        switch (arenaScene)
        {
            case "DerbyArena": m.TrackedData.EventDerby++; break;
            case "MegaArena": m.TrackedData.EventEvent++; break;
            case "BackyardArena_OG": m.TrackedData.EventBackyard++; break;
        }
    }
}
