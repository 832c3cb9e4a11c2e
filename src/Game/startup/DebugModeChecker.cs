using System.Collections;
using System.Text.Json;
using Engine;
using Essentials;

/// <summary>
/// The developer lock of the first scene: only a device carrying a valid developer key file gets the
/// developer-options window; every other start goes straight on to the splash and the server status request.
/// </summary>
public class DebugModeChecker : Component
{
    /// <summary>What a developer key file holds, enciphered.</summary>
    public sealed class Key
    {
        public string Name { get; set; } = "";
        public List<string> FirstData { get; set; } = new();
        public List<string> SecondData { get; set; } = new();
        public string FinalCheck { get; set; } = "";
    }

    public GameObject? Window;
    /// <summary>Builds <see cref="Window"/> when a valid key asks for it; most starts never need the window.</summary>
    public Action<DebugModeChecker>? BuildWindow;
    public IDevToggle Maintenance = new DevToggleValue(), DevServer = new DevToggleValue(), Logging = new DevToggleValue(),
        AssetBundleDev = new DevToggleValue(), VersionOverride = new DevToggleValue(), CacheOverride = new DevToggleValue(),
        AseetBundleOverride = new DevToggleValue();
    public IDevText VersionTextOverride = new DevTextValue(), CacheTextOverride = new DevTextValue(), LinkOverride = new DevTextValue();

    public splash? Splash;
    public splashDownload? SplashDownload;
    public GameObject? SocketConnectionObject;
    public GameObject? NetManagerObject;
    public GameObject? VORNDebugObject;

    public string FileNameAndExtension = "";
    public string KeyName = "";
    /// <summary>The two text assets the key's lists are compared with, split at line feeds.</summary>
    public string First = "", Second = "";
    public string FinalPass = "";
    public string PassWord = "";

    /// <summary>The content server's bundle folder address, which an overriding link is appended to.</summary>
    public string BundleFolderAddress = "";

    public bool WindowShown { get; private set; }

    /// <summary>The run started with a valid developer key, so the developer options (and the arena's developer keys) are on.</summary>
    public static bool DeveloperOptionsOn;

    protected override void Start()
    {
        Window?.SetActive(false);
        if (ReadValidKey())
        {
            DeveloperOptionsOn = true;
            if (Window == null) BuildWindow?.Invoke(this);
            Window?.SetActive(true);
            WindowShown = true;
            StartCoroutine(PrefillAtEndOfFrame());
            return;
        }
        Proceed();
    }

    IEnumerator PrefillAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (Preferences.HasKey("ver.O")) VersionTextOverride.text = Preferences.GetString("ver.O");
        if (Preferences.HasKey("cache.O")) CacheTextOverride.text = Preferences.GetString("cache.O");
        if (Preferences.HasKey("ab.l")) LinkOverride.text = Preferences.GetString("ab.l");
    }

    /// <summary>The window's confirm button: applies the switches and overrides, then lets the start go on.</summary>
    public void Confirm()
    {
        var server = SocketConnectionObject?.GetComponent<ServerSettings>();
        if (server != null) server.ignoreServerMaintenance = Maintenance.isOn;
        if (SplashDownload != null) SplashDownload.ignoreServerMaintenance = Maintenance.isOn;
        var net = NetManagerObject?.GetComponent<NetManager>();
        if (net != null) net.isProd = !DevServer.isOn;
        var debug = VORNDebugObject?.GetComponent<VORNDebug>();
        debug?.SetDebug(Logging.isOn);
        // The developer log window comes with the developer options, never without them.
        Debugger.Install();
        if (Splash != null) Splash.IsProd = !AssetBundleDev.isOn;

        if (VersionOverride.isOn)
        {
            if (server != null) server.VersionNumber = VersionTextOverride.text;
            Preferences.SetString("ver.O", VersionTextOverride.text);
        }
        if (CacheOverride.isOn)
        {
            if (server != null) server.CacheVersion = CacheTextOverride.text;
            Preferences.SetString("cache.O", CacheTextOverride.text);
        }
        if (AseetBundleOverride.isOn && Splash != null)
        {
            string link = BundleFolderAddress + LinkOverride.text;
            if (Splash.IsProd) Splash.ProdLink = link;
            else Splash.DevLink = link;
            Preferences.SetString("ab.l", LinkOverride.text);
        }
        Window?.SetActive(false);
        Proceed();
    }

    void Proceed()
    {
        if (Splash != null) Splash.Enabled = true;
        SocketConnectionObject?.SetActive(true);
        if (Window.IsAlive()) EngineObject.Destroy(Window);
        Window = null;
        WindowShown = false;
    }

    /// <summary>The record a valid key file must hold, from this lock's own values.</summary>
    public Key ExpectedKey() => new()
    {
        Name = KeyName,
        FirstData = First.Split('\n').ToList(),
        SecondData = Second.Split('\n').ToList(),
        FinalCheck = FinalPass,
    };

    /// <summary>Any failure to find, read, decipher or parse the file counts as no key.</summary>
    bool ReadValidKey()
    {
        if (string.IsNullOrEmpty(FileNameAndExtension)) return false;
        string? path = AppFolders.Inside(Runtime.Current.Folders.DataPath, FileNameAndExtension);
        if (path == null || !File.Exists(path)) return false;
        try
        {
            string cipher = File.ReadAllText(path);
            string json = SimpleEncrypt.DecryptString(cipher, PassWord);
            var key = JsonSerializer.Deserialize<Key>(json);
            return key != null && Matches(key, ExpectedKey());
        }
        catch (Exception ex)
        {
            Log.Warning($"developer key file {FileNameAndExtension} is not valid ({ex.GetType().Name})");
            return false;
        }
    }

    static bool Matches(Key a, Key b)
        => a.Name == b.Name && a.FinalCheck == b.FinalCheck
           && (a.FirstData ?? new()).SequenceEqual(b.FirstData) && (a.SecondData ?? new()).SequenceEqual(b.SecondData);
}
