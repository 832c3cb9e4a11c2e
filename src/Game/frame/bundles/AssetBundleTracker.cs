using System.IO.Compression;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

/// <summary>One content bundle of the server's list.</summary>
public class DataBunch
{
    public string Version { get; set; } = "";
    public string BundleName { get; set; } = "";
    public string BundleFileName { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public bool ForceUpdate { get; set; }
    public string Link { get; set; } = "";
    /// <summary>SHA-256 of the bundle file in hex, when the server gives one; a downloaded file must match it.</summary>
    public string Hash { get; set; } = "";
}

/// <summary>The bundle list: the server's copy and the stored "dataList.vorn" hold the same text.</summary>
public class DataBunchCollection
{
    public List<DataBunch> AssetBundleCollection { get; set; } = new();

    /// <summary>Null when the text is no list (broken JSON, a JSON null).</summary>
    public static DataBunchCollection? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var list = ServerJson.Parse<DataBunchCollection>(text);
            if (list == null) return null;
            list.AssetBundleCollection ??= new();
            list.AssetBundleCollection.RemoveAll(e => e == null);
            return list;
        }
        catch (JsonException) { return null; }
    }
}

/// <summary>One asset of a loaded bundle, as its manifest lists it.</summary>
public sealed class ContentAsset
{
    public string Name { get; set; } = "";
    /// <summary>"image", "sound", "table" or "data".</summary>
    public string Kind { get; set; } = "";
    public string Path { get; set; } = "";
}

/// <summary>What a bundle archive says about itself in its "manifest.json".</summary>
public sealed class ContentManifest
{
    public int Format { get; set; }
    public string Name { get; set; } = "";
    public string Version { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public List<ContentAsset> Assets { get; set; } = new();
}

/// <summary>
/// A loaded content bundle: a zip archive with a manifest and data assets (pictures, sounds, JSON tables), read once
/// into memory. Bundles carry data only; nothing in one is ever run.
/// </summary>
public sealed class ContentBundle
{
    readonly Dictionary<string, byte[]> assets;

    ContentBundle(string file, ContentManifest manifest, Dictionary<string, byte[]> assets)
    {
        FilePath = file;
        Manifest = manifest;
        this.assets = assets;
    }

    public string FilePath { get; }
    public ContentManifest Manifest { get; }
    public string Name => Manifest.Name;
    public bool IsLoaded { get; private set; } = true;
    public IReadOnlyCollection<string> AssetNames => assets.Keys;

    public bool Has(string asset) => IsLoaded && assets.ContainsKey(asset);
    public byte[]? Bytes(string asset) => IsLoaded && assets.TryGetValue(asset, out var b) ? b : null;
    public string? Text(string asset) => Bytes(asset) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>Drops the assets; whatever was made from them goes with the bundle.</summary>
    public void Unload()
    {
        IsLoaded = false;
        assets.Clear();
    }

    /// <summary>Reads a bundle archive; throws <see cref="InvalidDataException"/> with the reason when it is not a sound bundle.</summary>
    public static ContentBundle Open(string file)
    {
        using var zip = ZipFile.OpenRead(file);
        var manifestEntry = zip.GetEntry("manifest.json") ?? throw new InvalidDataException($"{System.IO.Path.GetFileName(file)} has no manifest");
        ContentManifest manifest;
        using (var reader = new StreamReader(manifestEntry.Open()))
        {
            try { manifest = ServerJson.Parse<ContentManifest>(reader.ReadToEnd()) ?? throw new InvalidDataException("empty manifest"); }
            catch (JsonException ex) { throw new InvalidDataException($"{System.IO.Path.GetFileName(file)} has a broken manifest: {ex.Message}"); }
        }
        if (string.IsNullOrEmpty(manifest.Name)) throw new InvalidDataException($"{System.IO.Path.GetFileName(file)}: the manifest names no bundle");
        var assets = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var asset in manifest.Assets ?? new())
        {
            if (asset == null) continue;
            var entry = zip.GetEntry(asset.Path ?? "") ?? throw new InvalidDataException($"{manifest.Name}: asset {asset.Name} is missing from the archive");
            using var s = entry.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            assets[asset.Name ?? asset.Path!] = ms.ToArray();
        }
        return new ContentBundle(file, manifest, assets);
    }
}

/// <summary>File names that come from the server: only bare names, kept inside the bundle folder.</summary>
public static class BundleFiles
{
    static readonly Regex Bare = new(@"^[A-Za-z0-9][A-Za-z0-9._-]{0,99}$", RegexOptions.Compiled);

    /// <summary>A plain file name: letters, digits, dot, dash, underscore; no folders, no "..", not hidden.</summary>
    public static bool IsSafeName(string? name) => name != null && Bare.IsMatch(name) && !name.Contains("..");

    /// <summary>The full path of a bundle file in the folder, or null when the name is not a safe bare name.</summary>
    public static string? PathOf(string folder, string? name)
        => IsSafeName(name) ? AppFolders.Inside(folder, name!) : null;
}

/// <summary>The stored bundle list and the bundles loaded in this run.</summary>
public static class AssetBundleTracker
{
    public const string ListFileName = "dataList.vorn";

    static string? path;

    /// <summary>The app's data folder followed by "/": every bundle file and the stored list live there.</summary>
    public static string Path
    {
        get => path ??= Runtime.Current.Folders.DataPath.TrimEnd('/', '\\') + "/";
        set => path = value;
    }

    public static DataBunchCollection StoredCollection { get; set; } = new();
    public static List<ContentBundle> LoadedSceneBundles { get; } = new();

    /// <summary>Back to a fresh run (a new engine, or a test).</summary>
    public static void Reset()
    {
        path = null;
        StoredCollection = new();
        UnloadAll(true);
    }

    public static string ListPath => Path + ListFileName;

    /// <summary>The file path of an entry, or null when the server gave it an unsafe file name.</summary>
    public static string? FileOf(DataBunch entry) => BundleFiles.PathOf(Path, entry.BundleFileName);

    public static ContentBundle? Find(string name) => LoadedSceneBundles.FirstOrDefault(b => b.IsLoaded && b.Name == name);

    /// <summary>Loads the bundle file; throws <see cref="InvalidDataException"/> or <see cref="IOException"/> when it cannot be read.</summary>
    public static ContentBundle Load(string file)
    {
        var bundle = ContentBundle.Open(file);
        LoadedSceneBundles.Add(bundle);
        Log.Info($"content bundle {bundle.Name} {bundle.Manifest.Version} loaded ({bundle.AssetNames.Count} assets)");
        return bundle;
    }

    public static void LoadAll(IEnumerable<string> files)
    {
        foreach (var f in files) Load(f);
    }

    public static void Unload(string name)
    {
        foreach (var b in LoadedSceneBundles.Where(b => b.Name == name).ToList()) b.Unload();
        LoadedSceneBundles.RemoveAll(b => !b.IsLoaded);
    }

    public static void UnloadAll(bool unloadObjects)
    {
        foreach (var b in LoadedSceneBundles) if (unloadObjects || b.IsLoaded) b.Unload();
        LoadedSceneBundles.Clear();
    }

    /// <summary>Loads the entry's file when it exists; a file that cannot be read is reported and skipped.</summary>
    public static void CheckThenLoad(DataBunch entry)
    {
        string? file = FileOf(entry);
        if (file == null || !File.Exists(file)) return;
        Unload(entry.BundleName);
        try { Load(file); }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content bundle {entry.BundleName} could not be loaded: {ex.Message}");
        }
    }

    public static void CheckThenLoad(IEnumerable<DataBunch> entries)
    {
        foreach (var e in entries)
        {
            string? file = FileOf(e);
            if (file == null || !File.Exists(file)) continue;
            Unload(e.BundleName);
            Load(file);
        }
    }

    /// <summary>
    /// The stored file of an entry can be used as it is: it matches the list's hash (when the list gives one) and
    /// opens as a bundle. A damaged file is reported, so the caller downloads it again.
    /// </summary>
    public static bool IsIntact(DataBunch entry, string file)
    {
        try
        {
            if (!string.IsNullOrEmpty(entry.Hash) && !ToFileDownloadHandler.MatchesHash(file, entry.Hash))
            {
                Log.Warning($"content bundle {entry.BundleName} does not match its hash; it is downloaded again");
                return false;
            }
            ContentBundle.Open(file);
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content bundle {entry.BundleName} cannot be opened ({ex.Message}); it is downloaded again");
            return false;
        }
    }

    public static void Replace(DataBunch entry)
    {
        int i = StoredCollection.AssetBundleCollection.FindIndex(e => e.BundleName == entry.BundleName);
        if (i >= 0) StoredCollection.AssetBundleCollection[i] = entry;
    }

    public static int FindIndex(string name, string version)
        => StoredCollection.AssetBundleCollection.FindIndex(e => e.BundleName == name && e.Version == version);
}
