/*
 * Runs the content update as one coroutine, DownloadSequence, which StartSequence starts on enable
 * and starts afresh after a failed check. The buttons do not resume it directly: Pass sets
 * promptPass, which the sequence polls, and RetryDownload either clears Api.BlockDownload or
 * restarts everything. While Api.GetBundle works, it reports back through FollowRequest and
 * OnBundleError, and FollowRequest runs a second coroutine, Progress, that moves the bar, the veil
 * and the amounts. The size checks must finish before the prompt and the download, because both
 * use their results.
 */
#pragma warning disable CS8981 // the component keeps the lower-case name other modules know it by
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The content download the splash hands over to when bundle mode is on: checks the server status, fetches the
/// bundle list, compares it with the stored one, asks the player to accept the download size, downloads every missing
/// or outdated bundle, loads the current bundles and opens "GlobalUIScene". Runs each time its object is enabled.
/// </summary>
public class splashDownload : Component
{
    public const string CheckingServerText = "Checking server status...";
    public const string CheckingPackagesText = "Checking for packages...";
    public const string CheckingContentText = "Checking new content...";
    public const string PromptSuffix = "MB of data is ready for download.";
    public const int ListTries = 5;
    /// <summary>Size requests per bundle before the player is asked to retry.</summary>
    public const int HeadTries = 5;
    /// <summary>
    /// Seconds of real time between two size requests for the same bundle; the bundle-list tries
    /// have no such pause.
    /// </summary>
    public const float HeadRetryPause = 1f;

    static RunInstance<splashDownload> instance;
    public static splashDownload? Instance => instance.Get();

    /// <summary>
    /// Also the sign that the view exists: OnEnable builds the whole view only while this is null.
    /// </summary>
    public Label? LoadingLabel;
    /// <summary>
    /// Follows the current request alone, so it starts over for each bundle; Foreground follows the
    /// sum of all of them.
    /// </summary>
    public ProgressBar? LoadProgress;
    /// <summary>Veils the splash and fades out as the whole download advances.</summary>
    public Widget? Foreground;
    /// <summary>
    /// ErrorPopUp and Maintenance offer only Quit, while RetryPopUp and DiskFullPopUp both lead to
    /// RetryDownload.
    /// </summary>
    public ShellPopup? ErrorPopUp, RetryPopUp, DiskFullPopUp, DownloadPrompt, Maintenance;
    public Label? lbl_ErrorMessage, lbl_RetryMessage;
    public Label? DownloadPromptText;
    public Label? lbl_MaintenanceMessage;
    /// <summary>The byte counts under the bar ("3.10 / 4.25 MB").</summary>
    public Label? lbl_Amount;

    public bool ignoreServerMaintenance;
    public Coroutine? dlSequence;
    /// <summary>
    /// Bytes. downloaded grows only when a request has succeeded, by its Content-Length; the bytes
    /// of a running request are added just for display.
    /// </summary>
    public ulong downloaded, totalSize;
    /// <summary>
    /// promptPass is cleared at each start of the sequence. maintenancePass stays set once the
    /// server check was passed or skipped, and tells RetryDownload that a download may be waiting.
    /// </summary>
    public bool promptPass, maintenancePass;

    /// <summary>The bundle-list address when no splash gives one.</summary>
    public string ListLink = "";
    public IServerStatus Status = new ServerSettingsStatus();
    public KarselApiHandler Api = new();

    /// <summary>The list of this run's last comparison and what it gave to download.</summary>
    public List<string> Names { get; private set; } = new();
    /// <summary>
    /// The bundles GetPatchData reported as needing a download, whereas Names holds every name on
    /// the server's list.
    /// </summary>
    public List<DataBunch> ToDownload { get; private set; } = new();
    /// <summary>
    /// Bytes by BundleName, with 0 for a size the server did not state readably.
    /// </summary>
    public Dictionary<string, ulong> Sizes { get; } = new();

    /// <summary>The retry popup restarts the whole sequence (server check, size requests, a changed list), rather than unblocking a download.</summary>
    bool retryRestarts;
    /// <summary>The server check failed: the retry asks the server again, and the player sees that answer.</summary>
    bool statusFailed;
    /// <summary>
    /// The Progress coroutine of the latest request, kept so that it can be stopped before another
    /// starts or final values are shown.
    /// </summary>
    Coroutine? progressRoutine;

    public bool Finished { get; private set; }

    protected override void OnEnable()
    {
        instance.Set(this);
        // The view must exist before the sequence starts, since that writes to the labels. The
        // null check keeps a second enable from building it twice.
        if (LoadingLabel == null) SplashDownloadView.Build(this);
        StartSequence();
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    void StartSequence()
    {
        // Two running sequences would write the same totals and flags, so the old one is stopped
        // first.
        if (dlSequence != null) StopCoroutine(dlSequence);
        dlSequence = StartCoroutine(DownloadSequence());
    }

    public void SetServerMaintenance(bool ignore) => ignoreServerMaintenance = ignore;

    /// <summary>The prompt's accept button.</summary>
    public void Pass()
    {
        DownloadPrompt?.Hide();
        promptPass = true;
    }

    public void Quit() => Runtime.Current.Quit();

    /// <summary>The retry button: unblocks the waiting download, or starts again after a failed check.</summary>
    public void RetryDownload()
    {
        Api.BlockDownload = false;
        RetryPopUp?.Hide();
        DiskFullPopUp?.Hide();
        // The server check is behind us and no step asked for a restart, so the sequence is still
        // inside Api.GetBundle and clearing BlockDownload is enough.
        if (maintenancePass && !retryRestarts) return;
        // DownloadSequence only reads the status and never requests it, so the new request has to
        // go out before the restart.
        if (statusFailed) Status.GetServerStatus();
        StartSequence();
    }

    void SetLabel(string text)
    {
        if (LoadingLabel != null) LoadingLabel.Text = text;
    }

    void ShowRetry(string message)
    {
        if (lbl_RetryMessage != null) lbl_RetryMessage.Text = message;
        RetryPopUp?.Show();
    }

    void ShowError(string message)
    {
        if (lbl_ErrorMessage != null) lbl_ErrorMessage.Text = message;
        ErrorPopUp?.Show();
    }

    /// <summary>
    /// Counts in units of 1024 * 1024 bytes with a point as decimal sign: 4456448 bytes give
    /// "4.25MB of data is ready for download."
    /// </summary>
    public static string PromptText(ulong bytes)
        => (bytes / 1024.0 / 1024.0).ToString("0.00", CultureInfo.InvariantCulture) + PromptSuffix;

    IEnumerator DownloadSequence()
    {
        // A retry runs through here again, so the results of the earlier attempt are cleared;
        // otherwise totalSize would add the same bundles twice.
        if (LoadProgress != null) LoadProgress.Value = 0;
        downloaded = 0;
        totalSize = 0;
        promptPass = false;
        retryRestarts = false;
        statusFailed = false;
        Finished = false;
        Sizes.Clear();
        SetAmount();

        SetLabel(CheckingServerText);
        if (!ignoreServerMaintenance)
        {
            yield return new WaitWhile(() => Status.CheckingServer);
            if (!Status.ServerCheckSuccess)
            {
                // The sequence ends here, so there is nothing left to unblock and the retry button
                // has to start a new one.
                retryRestarts = true;
                statusFailed = true;
                ShowRetry("We couldn't reach the server. Please check your connection and try again.");
                yield break;
            }
            if (Status.IsServerMaintenance)
            {
                if (lbl_MaintenanceMessage != null) lbl_MaintenanceMessage.Text = Status.GetMaintenanceMessage();
                Maintenance?.Show();
                var store = StoreAccountData.Instance ?? Runtime.Current.FindObjectOfType<StoreAccountData>();
                store?.TemporaryDeleteData();
                yield break;
            }
        }

        maintenancePass = true;
        SetLabel(CheckingPackagesText);
        string link = splash.Instance != null ? splash.Instance.BundleListLink : ListLink;

        // This first fetch supplies the names that GetPatchData is given. A reply that does not
        // parse counts as a failed try, just like a failed request.
        DataBunchCollection? first = null;
        for (int attempt = 1; attempt <= ListTries && first == null; attempt++)
        {
            using var get = WebRequest.Get(link).Send();
            yield return get;
            if (get.Succeeded) first = DataBunchCollection.Parse(get.Text);
            if (first == null) Log.Warning($"bundle list try {attempt}: {get.Error ?? "not a bundle list"}");
        }
        if (first == null)
        {
            ShowError("The game content could not be checked. Please try again later.");
            yield break;
        }
        Names = first.AssetBundleCollection.Select(e => e.BundleName).ToList();

        List<DataBunch>? list = null;
        bool failed = false;
        // The callback hands over the result, which is read only after the yield. If it never set
        // a list, the check below treats that as a failure.
        yield return Api.GetPatchData(link, Names, (l, e) => { list = l; failed = e; });
        if (failed || list == null)
        {
            // A list that changed between the two fetches gets a retry popup; any other failure
            // reloads the active scene.
            if (Api.LastPatchError == PatchDataError.ListChanged)
            {
                retryRestarts = true;
                ShowRetry("The game content changed while it was being checked. Please try again.");
            }
            else SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().Name);
            yield break;
        }
        ToDownload = list;

        SetLabel(CheckingContentText);
        foreach (var entry in ToDownload)
        {
            // Null means no answer yet, which is different from 0, an answer without a readable
            // size. Only null leads to another try.
            ulong? size = null;
            for (int attempt = 1; attempt <= HeadTries && size == null; attempt++)
            {
                using var head = WebRequest.Head(entry.Link).Send();
                yield return head;
                if (head.Succeeded) size = ReadSize(head, entry);
                else
                {
                    Log.Warning($"size of {entry.BundleName}, try {attempt}: {head.Error}");
                    // Real time, so the time scale does not matter. There is no pause after the
                    // last try: five failures wait 4 s in all.
                    if (attempt < HeadTries) yield return new WaitForSecondsRealtime(HeadRetryPause);
                }
            }
            if (size == null)
            {
                retryRestarts = true;
                ShowRetry("The download size could not be checked. Please check your connection and try again.");
                yield break;
            }
            Sizes[entry.BundleName] = size.Value;
            totalSize += size.Value;
        }

        // Comes after the size checks, so a failure there leaves the stored files in place. A file
        // that cannot be deleted does not stop the sequence.
        foreach (var entry in ToDownload)
        {
            string? file = AssetBundleTracker.FileOf(entry);
            if (file != null && File.Exists(file))
                try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        SetAmount();
        // The total is 0 when nothing needs downloading or no size was readable; then there is no
        // prompt, but GetBundle is still called.
        if (totalSize > 0)
        {
            if (DownloadPromptText != null) DownloadPromptText.Text = PromptText(totalSize);
            DownloadPrompt?.Show();
            yield return new WaitUntil(() => promptPass);
        }

        retryRestarts = false;
        yield return Api.GetBundle(ToDownload, FollowRequest, OnBundleError, Sizes);
        // A Progress coroutine still running would overwrite the final values set below.
        if (progressRoutine != null) { StopCoroutine(progressRoutine); progressRoutine = null; }

        // Loops over a copy, so loading may change the stored collection meanwhile. Stored bundles
        // that are not on the server's list are left unloaded.
        foreach (var entry in AssetBundleTracker.StoredCollection.AssetBundleCollection.ToList())
            if (Names.Contains(entry.BundleName)) AssetBundleTracker.CheckThenLoad(entry);

        if (LoadProgress != null) LoadProgress.Value = 1;
        if (Foreground != null) Foreground.Alpha = 0;
        downloaded = totalSize;
        SetAmount();
        Finished = true;
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(GameScenes.GlobalUI);
    }

    /// <summary>"Content-Length", else "Upload-Length"; a missing or unreadable size counts 0 (the download's own length is still checked).</summary>
    static ulong ReadSize(WebRequest head, DataBunch entry)
    {
        string? text = head.GetResponseHeader("Content-Length");
        if (string.IsNullOrEmpty(text)) text = head.GetResponseHeader("Upload-Length");
        // Digits only: "4456448" is accepted, while null, "-1" and "1,024" fall through to 0.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n)) return n;
        Log.Warning($"size of {entry.BundleName} unknown (no readable Content-Length or Upload-Length)");
        return 0;
    }

    void FollowRequest(WebRequest request)
    {
        // The request is matched to its bundle by address. The second of three bundles shows
        // "2/3"; an unknown address gives an empty name and 0.
        int index = ToDownload.FindIndex(e => e.Link == request.Url);
        string name = index >= 0 ? ToDownload[index].DisplayName : "";
        SetLabel($"Downloading {name}  {index + 1}/{ToDownload.Count}");
        if (progressRoutine != null) StopCoroutine(progressRoutine);
        progressRoutine = StartCoroutine(Progress(request));
    }

    IEnumerator Progress(WebRequest request)
    {
        while (!request.IsDone)
        {
            // The count is raised to at least 0 first, because a negative value cast to ulong
            // would become a huge number.
            ShowProgress(request.Progress, downloaded + (ulong)Math.Max(0, request.DownloadedBytes));
            yield return null;
        }
        // A failed request adds nothing, so its retry counts on from the same base.
        if (request.Succeeded && ulong.TryParse(request.GetResponseHeader("Content-Length"), NumberStyles.None, CultureInfo.InvariantCulture, out ulong n))
            downloaded += n;
        ShowProgress(request.Succeeded ? 1 : 0, downloaded);
    }

    void ShowProgress(float requestProgress, ulong soFar)
    {
        if (LoadProgress != null) LoadProgress.Value = requestProgress;
        // With nothing to download the download is complete.
        float whole = totalSize == 0 ? 1 : Math.Clamp((float)((double)soFar / totalSize), 0, 1);
        // The veil thins with the share of all bytes: 1 of 4 MB gives whole = 0.25 and an alpha of
        // 0.55 * 0.75 = 0.4125. The clamp holds it at 0 if more arrives than was announced.
        if (Foreground != null) Foreground.Alpha = SplashDownloadView.VeilAlpha * (1 - whole);
        SetAmount(soFar);
    }

    void SetAmount(ulong? soFar = null)
    {
        if (lbl_Amount == null) return;
        // Stays empty while the total is unknown or 0, instead of showing "0.00 / 0.00 MB".
        lbl_Amount.Text = totalSize == 0 ? "" :
            string.Format(CultureInfo.InvariantCulture, "{0:0.00} / {1:0.00} MB", (soFar ?? downloaded) / 1048576.0, totalSize / 1048576.0);
    }

    void OnBundleError(string text)
    {
        if (progressRoutine != null) { StopCoroutine(progressRoutine); progressRoutine = null; }
        // This exact text gets the error popup, which offers only Quit; the cases below let the
        // player retry.
        if (text == KarselApiHandler.GiveUpText)
        {
            ShowError("The game content could not be downloaded. Please try again later.");
            return;
        }
        if (Api.LastDownloadDiskFull) { DiskFullPopUp?.Show(); return; }
        ShowRetry(text.Replace(KarselApiHandler.DownloadFailedText, "The download failed: ").TrimEnd());
    }
}
