using System.Collections;
using System.Text;
using Engine;
using Engine.Animation;
using Engine.Render3D;

/// <summary>One ad surface of the arena: a slot name and the material of that surface (several may share a slot).</summary>
public class CDAdMaterialsRef
{
    public string name = "";
    public Material? material;
}

/// <summary>A named intro camera move.</summary>
public class CDADCamera
{
    public string name = "";
    public AnimationClip? cameraAnimation;
}

/// <summary>The arena's ad surfaces and its named intro camera moves.</summary>
public class CDAdMaterials
{
    public List<CDAdMaterialsRef> arenaAds = new();
    public List<CDADCamera> arenaAdCameras = new();

    /// <summary>The first camera move of that name, or an empty one (no name, no clip).</summary>
    public CDADCamera SearchAdCamera(string name) => arenaAdCameras.FirstOrDefault(c => c.name == name) ?? new CDADCamera();
}

public class CDAdServer
{
    public bool Success;
    public string Message = "";
    public CDAdServerData? Data;
}

public class CDAdServerData
{
    public CDAdServerCamera? Camera;
    /// <summary>The slots by name; a slot the reply leaves out has no image.</summary>
    public Dictionary<string, CDAdServerMaterial>? Materials;
}

public class CDAdServerCamera
{
    public bool CAM_MinorB_Steady, CAM_Main_Steady, CAM_Main_Pass, CAM_OverviewB, CAM_MinorB_Pass, CAM_MinorA_Pass, CAM_Overview,
        CAM_MajorA_Steady, CAM_MinorA_Steady, CAM_Ring, CAM_OverviewC, CAM_MajorB_Pass, CAM_MajorA_Pass, CAM_MajorB_Steady;

    /// <summary>The names of the flags that are set, in their order.</summary>
    public List<string> Active() => typeof(CDAdServerCamera).GetFields()
        .Where(f => f.FieldType == typeof(bool) && (bool)f.GetValue(this)!).Select(f => f.Name).ToList();
}

public class CDAdServerMaterial
{
    public string color = "";
    public string url = "";
    public string adName = "";
}

/// <summary>
/// The arena's ad boards: fetches the event's skin from the skin server (with the signed-in account's token as it is
/// when the request goes out), downloads each slot's picture once into the ad folder, remembers slot → file name in
/// "AdData.txt", and puts the saved pictures on the slots' materials. A slot's picture is fetched again only when its
/// address's file name changes or its file is missing; a picture is kept only when it came with a 2xx reply and decodes.
/// </summary>
public class AdManager : Component
{
    public const string MapFileName = "AdData.txt", NoImage = "def";

    /// <summary>The 46 ad slots, in the skin reply's order.</summary>
    public static readonly string[] SlotNames = BuildSlotNames();

    public string server = "";
    public string eid = "";
    /// <summary>The address of the last skin request, without its token.</summary>
    public string url = "";
    public bool adsDownloaded;
    public CDAdServer? serverAds;
    public List<CDAdServerMaterial> adDownloadList = new();
    public string adsFolderName = "ArenaAds";
    public CDAdMaterials materialList = new();
    public List<string> activeCameras = new();
    public Dictionary<string, string> dictionaryAds = new();
    /// <summary>The account's token now; read when the request is sent, never kept.</summary>
    public Func<string> CurrentToken = () => AccountManager.Current?.UserToken ?? "";
    /// <summary>Starts the fetch when the component starts (the arena scenes do, once an event is known).</summary>
    public bool FetchOnStart;
    /// <summary>Picture downloads the last fetch started.</summary>
    public int DownloadsStarted { get; private set; }
    public bool Busy { get; private set; }

    static string[] BuildSlotNames()
    {
        var n = new List<string>();
        void Run(string stem, int count) { for (int i = 1; i <= count; i++) n.Add($"MAT_ads_{stem}_{i:D2}"); }
        Run("BannerLarge", 4); Run("BannerLong", 4); Run("BannerMid_A", 5); Run("BannerMid_B", 8); Run("BannerMid_C", 2);
        Run("BannerSmall", 4); Run("Flag", 4); Run("Other_BannerScr", 4); Run("Poster", 4);
        n.Add("MAT_ads_StageCenter"); n.Add("MAT_ads_StageCenter_01");
        Run("StageSide", 4);
        n.Add("MAT_ads_Ticker");
        return n.ToArray();
    }

    string DataPath => Runtime.Current.Folders.DataPath;
    public string MapPath => Path.Combine(DataPath, MapFileName);
    public string AdsFolder => Path.Combine(DataPath, SafeFolderName(adsFolderName));

    static string SafeFolderName(string name)
    {
        string n = Path.GetFileName(name ?? "");
        return string.IsNullOrWhiteSpace(n) || n is "." or ".." ? "ArenaAds" : n;
    }

    protected override void Start()
    {
        if (!FetchOnStart) return;
        // Without an event to ask for, the boards show what an earlier skin left, like a failed fetch does.
        StartCoroutine(!string.IsNullOrEmpty(server) && !string.IsNullOrEmpty(eid) ? IDownloadServerAds() : LoadSavedImages());
    }

    /// <summary>Fetches the event's skin and brings the ad surfaces up to date; a failed fetch shows the saved pictures.</summary>
    public IEnumerator IDownloadServerAds()
    {
        Busy = true;
        DownloadsStarted = 0;
        string baseUrl = server.TrimEnd('/') + "/api/v1/skinmanager/event-skin";
        url = baseUrl + "?eid=" + Uri.EscapeDataString(eid ?? "");
        string token = CurrentToken() ?? "";
        using (var request = WebRequest.Get(baseUrl + "?token=" + Uri.EscapeDataString(token) + "&eid=" + Uri.EscapeDataString(eid ?? "")).Send())
        {
            yield return request;
            if (!request.Succeeded)
            {
                Log.Warning($"arena skin not fetched ({request.ResponseCode} {request.Error}); the saved ad pictures stay");
                yield return LoadSavedImages();
                Busy = false;
                yield break;
            }
            if (!FieldJson.TryParse<CDAdServer>(request.Text, out var reply, out var error) || reply == null || !reply.Success || reply.Data == null)
            {
                Log.Warning($"arena skin reply not usable ({error ?? reply?.Message ?? "no data"}); the saved ad pictures stay");
                yield return LoadSavedImages();
                Busy = false;
                yield break;
            }
            serverAds = reply;
        }
        activeCameras = serverAds.Data!.Camera?.Active() ?? new List<string>();
        BuildDownloadList();
        yield return Download();
        Busy = false;
    }

    /// <summary>The file name an image address stands for (the last segment of its path), or null when it is no absolute web address.</summary>
    public static string? FileNameOf(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        string last = uri.AbsolutePath.TrimEnd('/');
        last = last[(last.LastIndexOf('/') + 1)..];
        // The name goes into a line of the name map: no blanks or line breaks (the path keeps them escaped).
        return last.Length == 0 || last.Any(char.IsWhiteSpace) ? null : last;
    }

    void ReadMap()
    {
        if (!File.Exists(MapPath)) return;
        try
        {
            foreach (var line in File.ReadAllLines(MapPath))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2) continue;
                dictionaryAds.TryAdd(parts[0], parts[1]);
            }
        }
        catch (IOException ex) { Log.Warning($"ad name map not read: {ex.Message}"); }
    }

    public void BuildDownloadList()
    {
        ReadMap();
        var slots = serverAds?.Data?.Materials ?? new Dictionary<string, CDAdServerMaterial>();
        foreach (var slot in SlotNames)
        {
            var m = slots.GetValueOrDefault(slot);
            string address = m?.url ?? "";
            string? file = address.Length == 0 ? null : FileNameOf(address);
            if (file == null)
            {
                if (address.Length > 0) Log.Warning($"ad slot {slot} has no usable picture address; it keeps its own look");
                dictionaryAds[slot] = NoImage;
                continue;
            }
            bool have = dictionaryAds.TryGetValue(slot, out var known) && known == file && File.Exists(Path.Combine(AdsFolder, slot));
            if (have) continue;
            m!.adName = slot;
            adDownloadList.Add(m);
        }
    }

    IEnumerator Download()
    {
        foreach (var slot in adDownloadList)
        {
            DownloadsStarted++;
            using var request = WebRequest.Get(slot.url).Send();
            yield return request;
            var body = request.Bytes;
            bool is2xx = request.Succeeded && request.ResponseCode is >= 200 and < 300;
            if (!is2xx || TextureDecode.Decode(body) == null)
            {
                // The slot keeps its old picture (or none) and is tried again at the next fetch.
                Log.Warning($"ad picture for {slot.adName} not kept ({request.ResponseCode} {request.Error ?? "not a picture"})");
                continue;
            }
            try
            {
                Directory.CreateDirectory(AdsFolder);
                AtomicFile.WriteAllBytes(Path.Combine(AdsFolder, slot.adName), body);
                dictionaryAds[slot.adName] = FileNameOf(slot.url)!;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"ad picture for {slot.adName} not saved: {ex.Message}");
            }
        }
        WriteMap();
        adDownloadList.Clear();
        yield return LoadSavedImages();
    }

    void WriteMap()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in dictionaryAds) sb.Append(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", k, v)).Append('\n');
        try { AtomicFile.WriteAllBytes(MapPath, Encoding.UTF8.GetBytes(sb.ToString())); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"ad name map not written: {ex.Message}"); }
    }

    /// <summary>Puts every saved picture on the materials of its slot; a slot marked "def" keeps the material's own look.</summary>
    public IEnumerator LoadSavedImages()
    {
        if (!Directory.Exists(AdsFolder)) yield break;
        if (dictionaryAds.Count == 0) ReadMap();
        foreach (var (slot, value) in dictionaryAds.ToList())
        {
            if (value == NoImage) continue;
            var targets = materialList.arenaAds.Where(a => a.name == slot && a.material != null).ToList();
            if (targets.Count == 0) continue;
            string file = Path.Combine(AdsFolder, slot);
            if (!File.Exists(file)) continue;
            TextureImage? picture;
            try { picture = TextureDecode.Decode(File.ReadAllBytes(file)); }
            catch (IOException) { picture = null; }
            if (picture == null) continue;
            yield return null;
            foreach (var t in targets) t.material!.Texture = picture;
        }
        adsDownloaded = true;
    }
}
