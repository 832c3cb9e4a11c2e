/*
 * Checks the content download at two levels against a devserver whose lists, files and faults each
 * test can replace. The comparison tests prepare the local bundle folder and call Compare, which
 * runs GetPatchData alone; the others start the splash sequence with rig.Start, wait with
 * rig.Until for a popup or the end, and act as the player through Pass and RetryDownload. A fault
 * or replacement list has to be in place before the request it is meant to meet. xUnit builds the
 * class anew for each test case, so each has its own rig, disposed afterwards.
 */
using System.Collections;
using Engine;

namespace Integration.Tests;

/// <summary>The content download against the devserver's bundle list and bundle files.</summary>
[Collection(DevServerCollection.Name)]
public sealed class ContentBundleTests : IDisposable
{
    readonly ContentRig rig;

    public ContentBundleTests(DevServer server) => rig = new ContentRig(server);

    public void Dispose() => rig.Dispose();

    (List<DataBunch>? List, bool Error, KarselApiHandler Api) Compare(IReadOnlyList<string>? names = null)
    {
        var api = new KarselApiHandler();
        // Without names, the comparison covers all bundles on the server's current list.
        names ??= rig.OnlineList().AssetBundleCollection.Select(e => e.BundleName).ToList();
        List<DataBunch>? list = null;
        bool error = false, done = false;
        // The result arrives through the callback, which sets done last; Until keeps the host
        // running until then, so list and error are filled in when Compare returns.
        Net.Component().StartCoroutine(Wrap(api.GetPatchData(rig.ListLink, names, (l, e) => { list = l; error = e; done = true; })));
        Assert.True(rig.Until(() => done));
        return (list, error, api);
    }

    /// <summary>
    /// Hands the inner enumerator to the coroutine runner as a nested coroutine.
    /// </summary>
    static IEnumerator Wrap(IEnumerator inner) { yield return inner; }

    /// <summary>
    /// Writes the local list that the comparison reads as the previous state. The property names of
    /// the given object become the JSON keys, so renaming one changes the file.
    /// </summary>
    void Store(object list) => File.WriteAllText(rig.BundlePath("dataList.vorn"), System.Text.Json.JsonSerializer.Serialize(list));

    /// <summary>
    /// Has no Hash property, so a list built from these entries cannot be checked by hash; tests
    /// that need one write their own object.
    /// </summary>
    static object Entry(string name, string version, string file, bool force = false, string link = "")
        => new { Version = version, BundleName = name, BundleFileName = file, DisplayName = name, ForceUpdate = force, Link = link };

    /// <summary>
    /// Each row pairs a situation with the bundles expected to be downloaded, in list order. The
    /// situation text must match a case in the test's switch: "new" and "same" have none on purpose
    /// of their setup, and a misspelt one would silently run like "same".
    /// </summary>
    public static TheoryData<string, string[]> Comparisons => new()
    {
        { "new", ["arenaads", "promotions"] },
        { "same", [] },
        { "outdated", ["promotions"] },
        { "forced", ["arenaads"] },
        { "file missing", ["arenaads"] },
        { "removed", [] },
        { "damaged", ["promotions"] },
        { "unreadable, no hash", ["arenaads"] },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Server_and_stored_lists_are_compared(string situation, string[] expected)
    {
        var online = rig.OnlineList().AssetBundleCollection;
        // Starts as a copy of the server's names, versions and file names, so whatever the switch
        // changes is the only difference left to find.
        var stored = online.Select(e => Entry(e.BundleName, e.Version, e.BundleFileName)).ToList();
        if (situation != "new")
        {
            // The real bundle bytes are stored, so these files count as intact. In the "new"
            // situation neither files nor a list exist, and both bundles are expected.
            foreach (var e in online) File.WriteAllBytes(rig.BundlePath(e.BundleFileName), rig.Fetch(e.Link));
        }
        switch (situation)
        {
            case "outdated":
                // Index 1 is promotions, as the server lists arenaads first. Its file stays
                // intact, so the differing version alone must cause the download.
                stored[1] = Entry("promotions", "0.9.0", "promotions.vab");
                break;
            case "forced":
                // Version and file still match for both bundles; the ForceUpdate flag alone must
                // bring arenaads back.
                var forced = online.Select(e => new { e.Version, e.BundleName, e.BundleFileName, e.DisplayName, ForceUpdate = e.BundleName == "arenaads", Link = "{base}/assetBundles/dev/" + e.BundleFileName });
                rig.ServeList(new { AssetBundleCollection = forced });
                break;
            case "file missing":
                File.Delete(rig.BundlePath("arenaads.vab"));
                break;
            case "damaged":
                // The stored name and version still match, so only the file's content can reveal
                // the damage.
                File.WriteAllText(rig.BundlePath("promotions.vab"), "old");
                break;
            case "unreadable, no hash":
                // The served list carries no hash here, so the damage has to be noticed from the
                // file not being a readable bundle.
                rig.ServeList(new { AssetBundleCollection = online.Select(e => Entry(e.BundleName, e.Version, e.BundleFileName, link: "{base}/assetBundles/dev/" + e.BundleFileName)) });
                File.WriteAllText(rig.BundlePath("arenaads.vab"), "not a bundle");
                break;
            case "removed":
                // The bundle is known locally but gone from the server: nothing is to be
                // downloaded, and its leftover file must be deleted.
                stored.Add(Entry("oldads", "1.0.0", "oldads.vab"));
                File.WriteAllText(rig.BundlePath("oldads.vab"), "old");
                break;
        }
        // Written after the switch, because some cases edit the stored entries first.
        if (situation != "new") Store(new { AssetBundleCollection = stored });

        var (list, error, _) = Compare();

        Assert.False(error);
        Assert.Equal(expected, list!.Select(e => e.BundleName).ToArray());
        // The stored list is the server's text as received.
        Assert.Equal(DataBunchCollection.Parse(File.ReadAllText(rig.BundlePath("dataList.vorn")))!.AssetBundleCollection.Select(e => e.BundleName),
            rig.OnlineList().AssetBundleCollection.Select(e => e.BundleName));
        if (situation == "removed")
        {
            Assert.False(File.Exists(rig.BundlePath("oldads.vab")));
            // The tracker still holds the list as it was before the comparison, although
            // dataList.vorn on disk already has the server's text.
            Assert.Contains(AssetBundleTracker.StoredCollection.AssetBundleCollection, e => e.BundleName == "oldads");
        }
    }

    [Fact]
    public void A_damaged_stored_list_is_reported_and_intact_files_are_kept()
    {
        // With intact files and a list cut off in mid-entry, an empty result shows that the files
        // are judged by themselves and not fetched again for want of a list.
        foreach (var e in rig.OnlineList().AssetBundleCollection) File.WriteAllBytes(rig.BundlePath(e.BundleFileName), rig.Fetch(e.Link));
        File.WriteAllText(rig.BundlePath("dataList.vorn"), "{\"AssetBundleCollection\": [ {\"BundleName\": ");
        var warnings = new List<string>();
        // The lock keeps the list consistent should a log entry arrive from another thread.
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }
        // The event is static, so the handler must come off again in the finally block or it would
        // go on collecting during later tests.
        Log.Logged += OnLog;
        try
        {
            var (list, error, _) = Compare();
            Assert.False(error);
            Assert.Empty(list!);
        }
        finally { Log.Logged -= OnLog; }
        lock (warnings) Assert.Contains(warnings, w => w.Contains("dataList.vorn is damaged"));
    }

    [Fact]
    public void Unsafe_file_names_and_links_from_the_server_are_skipped()
    {
        // The first three entries have a usable link and a bad file name; "local" has a good name
        // and a bad link. Each is therefore dropped for one reason, and the good last entry shows
        // that the rest of the list survives.
        rig.ServeList(new
        {
            AssetBundleCollection = new[]
            {
                Entry("escape", "1", "../escape.vab", link: "{base}/assetBundles/dev/promotions.vab"),
                Entry("nested", "1", "sub/nested.vab", link: "{base}/assetBundles/dev/promotions.vab"),
                Entry("rooted", "1", "/tmp/rooted.vab", link: "{base}/assetBundles/dev/promotions.vab"),
                Entry("local", "1", "local.vab", link: "file:///etc/passwd"),
                Entry("promotions", "1", "promotions.vab", link: "{base}/assetBundles/dev/promotions.vab"),
            },
        });
        var (list, error, _) = Compare(["escape", "nested", "rooted", "local", "promotions"]);
        Assert.False(error);
        Assert.Equal(["promotions"], list!.Select(e => e.BundleName));
        // PathOf answers null for a name that would lead out of the bundle folder, and a path for
        // a plain file name.
        Assert.Null(BundleFiles.PathOf(rig.Host.DataPath, "../escape.vab"));
        Assert.Null(BundleFiles.PathOf(rig.Host.DataPath, ".."));
        Assert.NotNull(BundleFiles.PathOf(rig.Host.DataPath, "promotions.vab"));
    }

    [Fact]
    public void A_list_that_changed_between_the_two_fetches_shows_the_retry_popup_and_retry_starts_over()
    {
        var online = rig.OnlineList().AssetBundleCollection;
        var withGhost = online.Select(e => Entry(e.BundleName, e.Version, e.BundleFileName, link: "{base}/assetBundles/dev/" + e.BundleFileName))
            .Append(Entry("ghost", "1", "ghost.vab", link: "{base}/assetBundles/dev/ghost.vab")).ToList();
        // Only the first fetch gets the list with ghost. The second gets the usual one, so three
        // names meet two and the sequence stops with ListChanged.
        rig.ServeList(new { AssetBundleCollection = withGhost }, count: 1);

        var d = rig.Start();
        Assert.True(rig.Until(() => d.RetryPopUp!.Shown));
        Assert.Equal(PatchDataError.ListChanged, d.Api.LastPatchError);
        Assert.False(rig.Host.Scenes.IsLoaded(GameScenes.GlobalUI));

        // Starting over fetches the list twice again; both answers now agree, so the prompt
        // appears with the two real bundles.
        d.RetryDownload();
        Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
        Assert.Equal(["arenaads", "promotions"], d.ToDownload.Select(e => e.BundleName));
    }

    [Fact]
    public void Sizes_are_summed_from_HEAD_and_shown_in_the_prompt()
    {
        // A megabyte is 1024 * 1024 bytes here: 1,572,864 / 1,048,576 = 1.5, shown with two
        // decimals.
        Assert.Equal("1.50MB of data is ready for download.", splashDownload.PromptText(1_572_864));
        var online = rig.OnlineList().AssetBundleCollection;
        ulong sum = 0;
        // The expected total comes from the real bodies, so the sizes announced by HEAD are
        // checked against what would be downloaded.
        foreach (var e in online) sum += (ulong)rig.Fetch(e.Link).Length;

        var d = rig.Start();
        Assert.Equal(splashDownload.CheckingServerText, d.LoadingLabel!.Text);
        Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
        Assert.Equal(sum, d.totalSize);
        Assert.Equal(splashDownload.PromptText(sum), d.DownloadPromptText!.Text);
        Assert.Equal(splashDownload.CheckingContentText, d.LoadingLabel.Text);
        foreach (var e in online) Assert.Equal(1, rig.Hits("HEAD", new Uri(e.Link).AbsolutePath));
        // Nothing is fetched before the player accepts (the one GET is this test's own).
        foreach (var e in online) Assert.Equal(1, rig.Hits("GET", new Uri(e.Link).AbsolutePath));
    }

    [Fact]
    public void Download_streams_to_a_temporary_file_shows_progress_then_loads_the_bundles_and_opens_the_global_scene()
    {
        // Slows the transfer so that the temporary file and partial progress last long enough to
        // be observed.
        rig.Throttle(600_000);
        var d = rig.Start();
        Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
        d.Pass();

        string first = rig.BundlePath("arenaads.vab");
        // Waits for a moment in mid-transfer. The final name must not exist yet, since a partial
        // file under it could be taken for a finished bundle.
        Assert.True(rig.Until(() => File.Exists(first + ".tmp") && d.LoadProgress!.Value > 0.05f));
        Assert.Equal("Downloading Arena Ads  1/2", d.LoadingLabel!.Text);
        Assert.False(File.Exists(first));
        Assert.InRange(d.Foreground!.Alpha, 0.01f, SplashDownloadView.VeilAlpha);

        // The label moves on to the second bundle once the first is done, so by now the first must
        // have its final name and its temporary file must be gone.
        Assert.True(rig.Until(() => d.LoadingLabel.Text == "Downloading Promotions  2/2"));
        Assert.True(File.Exists(first));
        Assert.False(File.Exists(first + ".tmp"));

        Assert.True(rig.Until(() => d.Finished, 20));
        Assert.Equal(d.totalSize, d.downloaded);
        // Compared to three decimals, as the fade may end a tiny fraction away from zero.
        Assert.Equal(0, d.Foreground.Alpha, 3);
        var promotions = AssetBundleTracker.Find("promotions");
        Assert.NotNull(promotions);
        Assert.Contains("banner-derby.png", promotions!.AssetNames);
        Assert.Contains("derby-weekend", promotions.Text("promotions.json"));
        Assert.Contains("jingle.wav", AssetBundleTracker.Find("arenaads")!.AssetNames);
        Assert.True(rig.Until(() => rig.Host.Scenes.IsLoaded(GameScenes.GlobalUI), 5));

        // A second start finds everything up to date: no prompt, no download, straight on.
        AssetBundleTracker.UnloadAll(true);
        rig.Host.LoadScene("ContentTest");
        var again = rig.Start();
        Assert.True(rig.Until(() => again.Finished));
        Assert.Empty(again.ToDownload);
        Assert.False(again.DownloadPrompt!.Shown);
        // UnloadAll emptied the tracker, so finding the bundle again proves it was loaded from
        // disk without a download.
        Assert.NotNull(AssetBundleTracker.Find("arenaads"));
    }

    [Fact]
    public void A_failed_download_shows_retry_and_retry_downloads_the_same_bundle_again()
    {
        var d = rig.Start();
        Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
        // Set after the prompt, when the size requests are over, so the fault meets the download
        // itself. It is used up by that one request, and the retry succeeds.
        rig.Fault("/assetBundles/dev/arenaads.vab", "500");
        d.Pass();
        Assert.True(rig.Until(() => d.RetryPopUp!.Shown));
        Assert.True(d.Api.BlockDownload);
        Assert.False(File.Exists(rig.BundlePath("arenaads.vab")));
        Assert.False(File.Exists(rig.BundlePath("arenaads.vab.tmp")));

        d.RetryDownload();
        Assert.True(rig.Until(() => d.Finished));
        Assert.NotNull(AssetBundleTracker.Find("arenaads"));
    }

    [Fact]
    public void The_fifth_failure_in_a_row_gives_up_with_the_error_popup()
    {
        var d = rig.Start();
        Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
        rig.Fault("/assetBundles/dev/arenaads.vab", "500", count: 5);
        d.Pass();
        // Accepting the prompt causes the first failure and the four retries cause the second to
        // the fifth. The first four show the retry popup; the fifth shows the error popup instead.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(rig.Until(() => d.RetryPopUp!.Shown), $"retry {i + 1}");
            d.RetryDownload();
        }
        Assert.True(rig.Until(() => d.ErrorPopUp!.Shown));
        Assert.False(d.RetryPopUp!.Shown);
        Assert.False(d.Finished);
    }

    [Fact]
    public void A_size_request_that_keeps_failing_is_retried_a_few_times_then_offers_a_retry()
    {
        // Set before the start, so the size requests meet it. The count equals the tries of one
        // run, which leaves no fault for the run after the retry.
        rig.Fault("/assetBundles/dev/arenaads.vab", "500", count: splashDownload.HeadTries);
        var d = rig.Start();
        Assert.True(rig.Until(() => d.RetryPopUp!.Shown, 20));
        Assert.Equal(splashDownload.HeadTries, rig.Hits("HEAD", "/assetBundles/dev/arenaads.vab"));

        d.RetryDownload();
        Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
    }

    public static TheoryData<string> BadDownloads => new() { "short body", "wrong hash", "not a bundle" };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_download_becomes_the_bundle_only_when_complete_and_matching(string kind)
    {
        var good = rig.Fetch(rig.OnlineList().AssetBundleCollection.First(e => e.BundleName == "promotions").Link);
        string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(good));
        // Each case breaks one thing: half of the body is missing, the listed hash does not match,
        // or the content is no bundle at all.
        switch (kind)
        {
            case "short body": rig.ServeFile("odd.vab", good, truncate: good.Length / 2); break;
            case "wrong hash": rig.ServeFile("odd.vab", good); hash = new string('0', 64); break;
            case "not a bundle": rig.ServeFile("odd.vab", "just some text, no zip"u8.ToArray()); hash = ""; break;
        }
        // Written out instead of using Entry because the list must carry a Hash.
        rig.ServeList(new { AssetBundleCollection = new[] { new { Version = "1", BundleName = "odd", BundleFileName = "odd.vab", DisplayName = "Odd", ForceUpdate = false, Link = "{base}/assetBundles/dev/odd.vab", Hash = hash } } });
        var d = rig.Start();
        Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
        d.Pass();
        Assert.True(rig.Until(() => d.RetryPopUp!.Shown));
        // A rejected download leaves neither the final file nor the temporary one, so a later
        // start cannot mistake it for a bundle.
        Assert.False(File.Exists(rig.BundlePath("odd.vab")));
        Assert.False(File.Exists(rig.BundlePath("odd.vab.tmp")));
        Assert.Null(AssetBundleTracker.Find("odd"));
    }

    [Fact]
    public void Bundles_with_no_announced_size_download_without_a_prompt_and_count_as_complete()
    {
        var good = rig.Fetch(rig.OnlineList().AssetBundleCollection.First(e => e.BundleName == "promotions").Link);
        // HEAD announces no size for this file, so the total stays 0. With nothing to state in the
        // prompt, the sequence runs to its end without Pass being called.
        rig.ServeFile("nosize.vab", good, head: "none");
        rig.ServeList(new { AssetBundleCollection = new[] { Entry("promotions", "1", "nosize.vab", link: "{base}/assetBundles/dev/nosize.vab") } });
        var d = rig.Start();
        Assert.True(rig.Until(() => d.Finished));
        Assert.Equal(0UL, d.totalSize);
        Assert.False(d.DownloadPrompt!.Shown);
        Assert.Equal(0, d.Foreground!.Alpha);
        Assert.NotNull(AssetBundleTracker.Find("promotions"));
    }

    [Fact]
    public void Upload_length_counts_when_content_length_is_missing()
    {
        var good = rig.Fetch(rig.OnlineList().AssetBundleCollection.First(e => e.BundleName == "promotions").Link);
        // HEAD gives the size only as an upload length. The prompt appearing with the exact body
        // length shows that this value was used, unlike the case with no size at all.
        rig.ServeFile("upload.vab", good, head: "upload");
        rig.ServeList(new { AssetBundleCollection = new[] { Entry("promotions", "1", "upload.vab", link: "{base}/assetBundles/dev/upload.vab") } });
        var d = rig.Start();
        Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
        Assert.Equal((ulong)good.Length, d.totalSize);
    }

    public static TheoryData<string> StatusCases => new() { "failed", "maintenance" };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void The_server_status_gates_the_download(string kind)
    {
        // Must be set before the start: while the check is pending, the sequence waits and shows
        // neither popup, which the five frames below confirm.
        rig.Status.CheckingServer = true;
        if (kind == "failed") rig.Status.ServerCheckSuccess = false;
        else { rig.Status.IsServerMaintenance = true; rig.Status.Message = "Back at noon."; }
        var d = rig.Start();
        rig.Host.Frames(5);
        Assert.Equal(splashDownload.CheckingServerText, d.LoadingLabel!.Text);
        Assert.False(d.RetryPopUp!.Shown || d.Maintenance!.Shown);
        rig.Status.CheckingServer = false;
        rig.Host.Frames(2);
        if (kind == "failed")
        {
            Assert.True(d.RetryPopUp.Shown);
            // The server is asked again when the player presses retry, not before.
            Assert.Equal(0, rig.Status.StatusRequests);
            // The test sets the outcome by hand before pressing retry; the press itself sends the
            // one status request counted next.
            rig.Status.ServerCheckSuccess = true;
            d.RetryDownload();
            Assert.Equal(1, rig.Status.StatusRequests);
            Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
        }
        else
        {
            Assert.True(d.Maintenance!.Shown);
            Assert.Equal("Back at noon.", d.lbl_MaintenanceMessage!.Text);
            // Maintenance stops the sequence before the list is ever requested.
            Assert.Equal(0, rig.Hits("GET", "/assetBundles/dev/dataList.karsel"));
        }
    }

    [Fact]
    public void A_list_holding_a_lone_surrogate_is_no_list_and_the_error_popup_shows()
    {
        rig.Post("/__dev/content/list?channel=dev&count=0",
            System.Text.Encoding.UTF8.GetBytes("{\"AssetBundleCollection\":[{\"BundleName\":\"bad\\ud800\",\"Version\":\"1\"}]}"));
        var d = rig.Start();
        Assert.True(rig.Until(() => d.ErrorPopUp!.Shown));
        // The sequence has to end by itself and not hang behind the popup.
        Assert.True(d.dlSequence!.IsDone);
    }

    [Fact]
    public void The_list_is_tried_five_times_then_the_error_popup_shows()
    {
        // Exactly five faults are set: a sixth try would get the real list and no error popup
        // would show.
        rig.Fault("/assetBundles/dev/dataList.karsel", "500", count: 5);
        var d = rig.Start();
        Assert.True(rig.Until(() => d.ErrorPopUp!.Shown));
        Assert.Equal(5, rig.Hits("GET", "/assetBundles/dev/dataList.karsel"));
    }
}
