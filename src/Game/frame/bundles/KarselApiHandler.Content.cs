using System.Collections;
using Engine;

/// <summary>Why the last list comparison gave no download list.</summary>
public enum PatchDataError
{
    None,
    /// <summary>The list could not be fetched or read.</summary>
    Unreachable,
    /// <summary>A bundle named by the first fetch is missing from the second: the list changed in between.</summary>
    ListChanged,
}

/// <summary>The content-bundle operations of the client: the list comparison and the download loop.</summary>
public partial class KarselApiHandler
{
    public const string GiveUpText = "wala na par awit na";
    public const string DownloadFailedText = "Download failed:\n";
    public const string OopsText = "Oops, something went wrong.";
    public const string NameMismatchText = "Check name parameters and online data.";

    /// <summary>Consecutive failures of the same bundle after which the loop gives up.</summary>
    public const int MaxBundleFailures = 4;

    public PatchDataError LastPatchError { get; private set; }

    /// <summary>The entry as we may use it: a bare file name in the bundle folder and an http(s) link.</summary>
    public static bool IsUsable(DataBunch e)
        => BundleFiles.IsSafeName(e.BundleFileName) && !string.IsNullOrEmpty(e.BundleName)
           && Uri.TryCreate(e.Link, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Fetches the list at <paramref name="link"/>, compares the bundles named in <paramref name="names"/> with the
    /// stored list, deletes files of bundles the server dropped, stores the server's text and reports what to download.
    /// </summary>
    public IEnumerator GetPatchData(string link, IReadOnlyList<string> names, Action<List<DataBunch>?, bool> callback)
    {
        LastPatchError = PatchDataError.None;
        using var request = WebRequest.Get(link).Send();
        yield return request;
        var online = request.Succeeded ? DataBunchCollection.Parse(request.Text) : null;
        if (online == null)
        {
            Log.Warning($"bundle list {link}: {request.Error ?? "not a bundle list"}");
            AndroidToast.Instance?.ShowToast(OopsText);
            LastPatchError = PatchDataError.Unreachable;
            callback(null, true);
            yield break;
        }

        var requested = new List<DataBunch>();
        foreach (string name in names)
        {
            var entry = online.AssetBundleCollection.FirstOrDefault(e => e.BundleName == name);
            if (entry == null)
            {
                Log.Warning($"{NameMismatchText} ({name} is no longer listed)");
                LastPatchError = PatchDataError.ListChanged;
                callback(null, true);
                yield break;
            }
            if (!IsUsable(entry))
            {
                Log.Warning($"bundle {entry.BundleName} skipped: unsafe file name or link ({entry.BundleFileName}, {entry.Link})");
                continue;
            }
            requested.Add(entry);
        }

        var stored = ReadStoredList();
        AssetBundleTracker.StoredCollection = stored.AssetBundleCollection.Count == 0 ? CopyOf(online) : stored;
        var storedList = AssetBundleTracker.StoredCollection.AssetBundleCollection;

        foreach (var old in storedList)
        {
            if (online.AssetBundleCollection.Any(e => e.BundleName == old.BundleName)) continue;
            string? file = AssetBundleTracker.FileOf(old);
            if (file != null && File.Exists(file)) TryDelete(file);
        }

        var toDownload = new List<DataBunch>();
        foreach (var entry in requested)
        {
            var have = storedList.FirstOrDefault(e => e.BundleName == entry.BundleName);
            if (have != null)
            {
                string? file = AssetBundleTracker.FileOf(entry);
                bool upToDate = have.Version == entry.Version && file != null && File.Exists(file) && !entry.ForceUpdate
                    && AssetBundleTracker.IsIntact(entry, file);
                if (upToDate) continue;
                AssetBundleTracker.Replace(entry);
            }
            else storedList.Add(entry);
            toDownload.Add(entry);
        }

        try { AtomicFile.WriteAllText(AssetBundleTracker.ListPath, request.Text!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the bundle list could not be stored: {ex.Message}");
        }
        callback(toDownload, false);
    }

    static DataBunchCollection ReadStoredList()
    {
        string file = AssetBundleTracker.ListPath;
        if (!File.Exists(file)) return new();
        try
        {
            var list = DataBunchCollection.Parse(File.ReadAllText(file));
            if (list != null) return list;
            Log.Warning($"the stored bundle list {file} is damaged; every bundle is checked against the server's list");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the stored bundle list {file} could not be read ({ex.Message})");
        }
        return new();
    }

    static DataBunchCollection CopyOf(DataBunchCollection list)
        => new() { AssetBundleCollection = list.AssetBundleCollection.ToList() };

    /// <summary>
    /// Downloads the entries one after another, each through a temporary file. A failure blocks the loop
    /// (<see cref="BlockDownload"/>) until the caller clears it, then the same bundle is tried again; from the fifth
    /// failure in a row the error callback gets the give-up text. <paramref name="sizes"/> holds the sizes the size
    /// requests reported, used when the answer itself announces none.
    /// </summary>
    public IEnumerator GetBundle(IReadOnlyList<DataBunch> entries, Action<WebRequest>? hook, Action<string>? onError,
        IReadOnlyDictionary<string, ulong>? sizes = null)
    {
        BlockDownload = false;
        int failures = 0;
        int i = 0;
        while (i < entries.Count)
        {
            yield return new WaitWhile(() => BlockDownload);
            var entry = entries[i];
            string? file = AssetBundleTracker.FileOf(entry);
            if (file == null) { i++; continue; }
            var handler = new ToFileDownloadHandler(file);
            using var request = handler.Create(entry.Link);
            hook?.Invoke(request);
            request.Send();
            yield return request;

            ulong headSize = sizes != null && sizes.TryGetValue(entry.BundleName, out var s) ? s : 0;
            string? problem = null;
            if (!handler.Complete(request, headSize, entry.Hash)) problem = handler.Failure;
            else
            {
                AssetBundleTracker.Unload(entry.BundleName);
                try { AssetBundleTracker.Load(file); }
                catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    TryDelete(file);
                    problem = "the bundle is damaged: " + ex.Message;
                }
            }

            if (problem == null)
            {
                failures = 0;
                i++;
                continue;
            }
            Log.Warning($"bundle {entry.BundleName} download failed: {problem}");
            LastDownloadDiskFull = ToFileDownloadHandler.IsDiskFull(request.Error);
            onError?.Invoke(failures >= MaxBundleFailures ? GiveUpText : DownloadFailedText + (request.Error ?? problem));
            handler.Cancel();
            BlockDownload = true;
            failures++;
        }
    }

    /// <summary>The last failed bundle download could not be written to the disk.</summary>
    public bool LastDownloadDiskFull { get; private set; }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
