using Engine;

/// <summary>
/// Everything the client keeps on the device between runs: the saved account (so the next start signs in without a
/// password), the item catalogue with its version, each account's player data and fight history, the image cache,
/// and the music, video and cache-version preference keys. Files are JSON in the data folder, written whole and
/// atomically; an unreadable file is set aside and treated as missing; the saved token is protected at rest.
/// </summary>
public class StoreAccountData : Component
{
    static RunInstance<StoreAccountData> instance;
    public static StoreAccountData? Instance => instance.Get();

    /// <summary>The live instance, or the one on the game-state object before its first update.</summary>
    public static StoreAccountData? Current
        => Instance ?? GameState.Current?.StoreAccount
           ?? Runtime.Current.FindObjectOfType<StoreAccountData>(includeInactive: true);

    public const string CacheKey = "Cache", BGMKey = "BGM", VideoKey = "Video";

    // File names: data folder + "/" + base name + "." + fileType.
    public string fileName = "talonvale";
    public string itemFileName = "vornai";
    public string playerFileName = "vornpir-";
    public string historyFileName = "vornah-";
    public string cacheImgFileName = "vornimg";
    public string fileType = "karsel";

    public string storedAccountID = "";
    public string storedUserToken = "";
    public string storedAnnouncementTime = "";
    public int storedVideoSetting = 1;
    public bool storedBGMSetting = true;
    public string storedCachedVersion = "";
    public ItemData storedItems = new();
    public List<MatchHistorySelector> storedHistory = new();
    public Dictionary<string, byte[]> storedImageData = new();

    KeyStore? keys;
    bool started;

    /// <summary>The key store that protects the saved token; the data folder's own unless a test gives another.</summary>
    public KeyStore Keys { get => keys ??= KeyStore.ForCurrentRun(); set => keys = value; }

    static string DataPath => Runtime.Current.Folders.DataPath;
    static IGameState? Data => GameState.Current;

    protected override void OnDestroy() => instance.Clear(this);

    protected override void Update()
    {
        if (started) return;
        started = true;
        instance.Set(this);
        StartUp();
    }

    /// <summary>What the first update does: the cache check, then the saved account and the image dictionary.</summary>
    public void StartUp()
    {
        if (Preferences.HasKey(CacheKey)) LoadCache();
        if (DataExists(fileName, fileType))
        {
            LoadData();
            if (DataExists(cacheImgFileName, fileType)) LoadImageData();
        }
    }

    // ---------------------------------------------------------------- paths

    /// <summary>The path of a save file; null when the name is refused (it would leave the data folder).</summary>
    public string? FilePath(string name, string extension) => LocalFiles.PathIn(DataPath, name + "." + extension);

    string? AccountPath => FilePath(fileName, fileType);
    string? ItemPath => FilePath(itemFileName, fileType);
    string? ImagePath => FilePath(cacheImgFileName, fileType);
    string? PlayerPath => string.IsNullOrEmpty(storedAccountID) ? null : FilePath(playerFileName + LocalFiles.SafeName(storedAccountID), fileType);
    string? HistoryPath => string.IsNullOrEmpty(storedAccountID) ? null : FilePath(historyFileName + LocalFiles.SafeName(storedAccountID), fileType);
    static string? LoosePath(string imageName) => LocalFiles.PathIn(DataPath, LocalFiles.SafeName(imageName));

    public bool DataExists(string name, string extension)
    {
        string? path = FilePath(name, extension);
        return path != null && File.Exists(path);
    }

    // ---------------------------------------------------------------- cache version and preferences

    public void LoadCache()
    {
        storedCachedVersion = Preferences.GetString(CacheKey);
        var server = ServerSettings.Current;
        // Without the build's cache version there is nothing to compare with, so nothing is wiped on a guess.
        if (server != null && storedCachedVersion != server.CacheVersion) TemporaryDeleteData();
    }

    public void SaveCache()
    {
        var server = ServerSettings.Current;
        if (server != null) Preferences.SetString(CacheKey, server.CacheVersion);
    }

    public void SaveBGMSetting(bool on)
    {
        storedBGMSetting = on;
        Preferences.SetInt(BGMKey, on ? 0 : 1);
    }

    public void SaveVideoQuality(int level)
    {
        storedVideoSetting = level;
        Preferences.SetInt(VideoKey, level);
    }

    // ---------------------------------------------------------------- the saved account

    public void LoadData()
    {
        storedBGMSetting = Preferences.GetInt(BGMKey, 0) == 0;
        storedVideoSetting = Preferences.HasKey(VideoKey) ? Preferences.GetInt(VideoKey) : 1;
        if (!ReadAccountFile()) return;
        if (CheckPlayerData()) LoadPlayerData();
    }

    bool ReadAccountFile()
    {
        string? path = AccountPath;
        if (!LocalFiles.TryRead<AccountData>(path, out var account) || account == null) return false;
        if (!Keys.TryUnprotect(account.UserToken, out string token))
        {
            // A token this install cannot open is as good as none: the player signs in again.
            LocalFiles.SetAside(path!, "the saved token cannot be opened with this device's key");
            return false;
        }
        storedAccountID = account.AccountID ?? "";
        storedUserToken = token;
        storedAnnouncementTime = account.LatestTime ?? "";
        return true;
    }

    public void SaveData()
    {
        var account = AccountManager.Current;
        string token = account?.UserToken ?? "";
        var record = new AccountData
        {
            AccountID = account?.AccountID ?? "",
            UserToken = string.IsNullOrEmpty(token) ? "" : Keys.Protect(token),
            LatestTime = storedAnnouncementTime ?? "",
        };
        LocalFiles.Write(AccountPath, record);
    }

    /// <summary>The login screen's start: a saved account signs in with its token, otherwise nothing happens here.</summary>
    public bool LoginChecker(Action<string, string>? savedTokenSignIn = null)
    {
        if (!DataExists(fileName, fileType) || string.IsNullOrEmpty(storedUserToken)) return false;
        savedTokenSignIn?.Invoke(storedAccountID, storedUserToken);
        return true;
    }

    public void CheckFileExist()
    {
        if (DataExists(fileName, fileType)) DeleteData();
    }

    /// <summary>The sign-out wipe: every preference key, the account and player files, the game state and the account.</summary>
    public void DeleteData()
    {
        Preferences.DeleteAll();
        // At start (a changed cache version) the account file is not read yet: its id still names the player file.
        if (string.IsNullOrEmpty(storedAccountID) && File.Exists(AccountPath ?? "")
            && LocalFiles.TryRead<AccountData>(AccountPath, out var saved) && saved != null)
            storedAccountID = saved.AccountID ?? "";
        LocalFiles.Delete(AccountPath);
        LocalFiles.Delete(PlayerPath);
        storedAccountID = "";
        storedUserToken = "";
        storedCachedVersion = "";
        storedHistory.Clear();
        Data?.ClearGameData();
        AccountManager.Current?.ClearData();
    }

    public void TemporaryDeleteData()
    {
        DeleteData();
        LocalFiles.Delete(ItemPath);
    }

    // ---------------------------------------------------------------- item catalogue

    public bool CheckItemFileExist()
    {
        if (!LocalFiles.TryRead<ItemData>(ItemPath, out var items) || items == null) return false;
        items.ItemVersion ??= "";
        items.AllItems ??= new();
        storedItems = items;
        return true;
    }

    public void SaveItemData()
    {
        LocalFiles.Write(ItemPath, storedItems);
        SaveCache();
    }

    // ---------------------------------------------------------------- player data and history

    public bool CheckPlayerData()
    {
        string? path = PlayerPath;
        return path != null && File.Exists(path);
    }

    public void SavePlayerData()
    {
        if (Data?.PlayerFileText() is not { } text || PlayerPath is not { } path) return;
        try { AtomicFile.WriteAllText(path, text); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"save file {path} could not be written ({ex.Message})");
        }
    }

    /// <summary>Reads the player file into the asset (a list the file lacks stays as it was), then into the game state.</summary>
    public void LoadPlayerData()
    {
        var data = Data;
        if (data?.HoldsPlayerData != true || PlayerPath is not { } path || !File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"save file {path} could not be read ({ex.Message})");
            return;
        }
        if (!data.ReadPlayerFile(text)) LocalFiles.SetAside(path, "not a player file");
    }

    public void SavePlayerHistory() => LocalFiles.Write(HistoryPath, storedHistory);

    public void LoadPlayerHistory()
    {
        if (LocalFiles.TryRead<List<MatchHistorySelector>>(HistoryPath, out var rows) && rows != null) storedHistory = rows;
    }

    // ---------------------------------------------------------------- images

    public void LoadImageData()
    {
        if (!LocalFiles.TryRead<Dictionary<string, byte[]>>(ImagePath, out var images) || images == null) return;
        storedImageData = images;
        var cache = Data?.CachedImages;
        if (cache == null) return;
        foreach (var (name, bytes) in images)
            if (bytes is { Length: > 0 } && !PictureHeader.TooLarge(bytes)) cache.Add(new ImageData { Name = name, Img = bytes });
    }

    public void UpdateImageList(string name, byte[] bytes)
    {
        if (name == null || storedImageData.ContainsKey(name)) return;
        storedImageData[name] = bytes;
        SaveImageData();
    }

    public void SaveImageData() => LocalFiles.Write(ImagePath, storedImageData);

    public void SaveImageByte(string name, byte[] bytes)
    {
        string? path = LoosePath(name);
        if (path == null || File.Exists(path)) return;
        try { AtomicFile.WriteAllBytes(path, bytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"image file {path} could not be written ({ex.Message})");
        }
    }

    public bool CheckIfImageExist(string name)
    {
        string? path = LoosePath(name);
        return path != null && File.Exists(path);
    }

    /// <summary>The bytes of a loose image file, or null when there is none.</summary>
    public byte[]? LoadImageBytes(string name)
    {
        string? path = LoosePath(name);
        if (path == null || !File.Exists(path)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"image file {path} could not be read ({ex.Message})");
            return null;
        }
    }
}
