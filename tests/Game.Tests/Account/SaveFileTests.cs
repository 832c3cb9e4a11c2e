/*
 * Exercises StoreAccountData and the files it keeps in the host's data folder: what is written,
 * what comes back, and what happens to unreadable files, hostile names, a changed cache version
 * and a sign-out. A typical test fills the account through SignedIn, saves through Store, then
 * lets NextStart make a second store over the same folder, so that values must come from disk.
 * Both stores work with the same GameData, which is why some tests clear it before loading.
 * Warnings from the log are collected on the side for the tests that expect one.
 */
using System.Text.Json;
using Engine;

namespace Game.Tests.Account;

/// <summary>The device's save files: account, catalogue, player data, history, images and the preference keys.</summary>
public sealed class SaveFileTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<string> warnings = new();
    readonly GameData data;
    readonly ServerSettings server;

    public SaveFileTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        // Subscribed before the game state is built, so warnings raised while building it are
        // caught too.
        Log.Logged += OnLog;
        server = new GameObject("ServerSettings").AddComponent<ServerSettings>();
        server.CacheVersion = "3";
        // No frame is stepped here, unlike in the account state tests. A test can therefore still
        // put files in the folder before the store's start-up reads them.
        data = GlobalUIView.BuildGameState();
    }

    public void Dispose()
    {
        // Log.Logged is static and outlives the test: without this, the handler would keep the
        // instance alive and go on collecting warnings from later tests.
        Log.Logged -= OnLog;
        host.Dispose();
    }

    void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }

    StoreAccountData Store => data.StoreAccount!;
    AccountManager Account => data.Account!;
    string DataFile(string name) => Path.Combine(host.DataPath, name);
    string AccountFile => DataFile("talonvale.karsel");

    /// <summary>
    /// The id goes to both the account and the store, but the token only to the account, which is
    /// where SaveData gets it from.
    /// </summary>
    void SignedIn(string id = "acc-1001", string token = "tok-abc")
    {
        Account.AccountID = id;
        Account.UserToken = token;
        Store.storedAccountID = id;
    }

    /// <summary>A second store over the same folder, as the next start of the app would make it.</summary>
    StoreAccountData NextStart() => new GameObject("next").AddComponent<StoreAccountData>();

    [Fact]
    public void Account_file_round_trips_with_the_token_protected_at_rest()
    {
        SignedIn(token: "secret-token-123");
        Store.storedAnnouncementTime = "2024-05-01 10:00:00";
        Store.SaveData();

        string text = File.ReadAllText(AccountFile);
        // The raw text is searched, so the token would be found under whatever property it had
        // leaked into.
        Assert.DoesNotContain("secret-token-123", text);
        var saved = JsonDocument.Parse(text).RootElement;
        Assert.Equal("acc-1001", saved.GetProperty("AccountID").GetString());
        Assert.StartsWith(KeyStore.Prefix, saved.GetProperty("UserToken").GetString());

        var next = NextStart();
        next.LoadData();
        Assert.Equal("acc-1001", next.storedAccountID);
        Assert.Equal("secret-token-123", next.storedUserToken);
        Assert.Equal("2024-05-01 10:00:00", next.storedAnnouncementTime);
        // A finished save leaves no temporary file behind in the folder.
        Assert.Empty(Directory.GetFiles(host.DataPath, "*.tmp"));
    }

    [Fact]
    public void An_account_file_with_a_plain_token_is_read_and_the_next_write_protects_it()
    {
        // This token lacks KeyStore.Prefix, and LoadData takes such a value as it stands.
        File.WriteAllText(AccountFile, """{"AccountID":"acc-7","UserToken":"plain-old-token","LatestTime":""}""");
        Store.LoadData();
        Assert.Equal("acc-7", Store.storedAccountID);
        Assert.Equal("plain-old-token", Store.storedUserToken);

        // Loading fills only the store, so the token has to be copied to the account before
        // saving, or the file would not carry it.
        SignedIn("acc-7", Store.storedUserToken);
        Store.SaveData();
        Assert.DoesNotContain("plain-old-token", File.ReadAllText(AccountFile));
        var next = NextStart();
        next.LoadData();
        Assert.Equal("plain-old-token", next.storedUserToken);
    }

    /// <summary>
    /// Four ways to be unreadable: broken syntax, valid JSON that is not an object, an empty file,
    /// and a proper object whose token cannot be opened. The last one loses its readable account id
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("""{"AccountID":"acc-1","UserToken":"gcm1:AAAA"}""")]
    public void An_unreadable_account_file_is_set_aside_with_a_warning_and_counts_as_missing(string content)
    {
        File.WriteAllText(AccountFile, content);
        // The first frame runs the store's start-up, which reads the file, so the file must be in
        // place before this step.
        host.Step();
        Assert.Equal("", Store.storedAccountID);
        Assert.Equal("", Store.storedUserToken);
        Assert.False(File.Exists(AccountFile));
        // The bad file is renamed rather than deleted, so its content is still there to look at.
        Assert.Single(Directory.GetFiles(host.DataPath, "talonvale.karsel.broken-*"));
        Assert.Contains(warnings, w => w.Contains("talonvale.karsel") && w.Contains("missing"));
        Assert.False(Store.LoginChecker());
    }

    [Fact]
    public void A_token_saved_under_another_install_key_cannot_be_opened_and_the_account_is_dropped()
    {
        SignedIn();
        Store.SaveData();
        // Without its key file the next store cannot open the saved token. The whole account file
        // then goes, not just the token.
        File.Delete(Store.Keys.KeyPath);

        var next = NextStart();
        next.LoadData();
        Assert.Equal("", next.storedUserToken);
        Assert.False(File.Exists(AccountFile));
    }

    [Fact]
    public void The_key_file_is_readable_only_by_its_owner_and_a_loose_one_is_narrowed()
    {
        // Unix file modes do not exist on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        SignedIn();
        Store.SaveData();
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        string key = Store.Keys.KeyPath;
        Assert.Equal(Private, File.GetUnixFileMode(key));
        Assert.Equal(32, new FileInfo(key).Length);

        // Opens the key to group and others by hand. Loading must set the mode back to owner only
        // and still read the token with the same key.
        File.SetUnixFileMode(key, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var next = NextStart();
        next.LoadData();
        Assert.Equal("tok-abc", next.storedUserToken);
        Assert.Equal(Private, File.GetUnixFileMode(key));
    }

    /// <summary>
    /// These ids hold parent steps, an absolute path, and separators of both kinds with a colon.
    /// Each would change the target folder or be an illegal name on some system if it were put into
    /// a file name unaltered.
    /// </summary>
    [Theory]
    [InlineData("../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b\\c:d")]
    [InlineData("..")]
    public void Per_account_files_named_from_server_ids_stay_inside_the_data_folder(string accountId)
    {
        SignedIn(accountId);
        data.PlayerRoosters.Add(new GameFowl { Id = "r1" });
        data.UpdatingLocalFile();
        Store.SavePlayerHistory();

        string root = Path.GetFullPath(host.DataPath) + Path.DirectorySeparatorChar;
        // The search sees only the data folder and what lies below it, so a file written elsewhere
        // would be missing from the count. Two are expected: the player data and the history.
        var written = Directory.GetFiles(host.DataPath, "vorn*", SearchOption.AllDirectories);
        Assert.Equal(2, written.Length);
        Assert.All(written, f => Assert.Equal(Path.GetFullPath(host.DataPath), Path.GetDirectoryName(Path.GetFullPath(f))));
        Assert.All(written, f => Assert.StartsWith(root, Path.GetFullPath(f)));
        // The lookup must reduce the id in the same way as the write did, or the file just saved
        // would not be found.
        Assert.True(Store.CheckPlayerData());
    }

    [Fact]
    public void Different_ids_that_reduce_alike_get_different_files_and_save_names_cannot_escape()
    {
        // Replacing the separators alone would make these two ids equal, and two accounts would
        // share one file. The next check shows that an id with nothing to replace keeps its name
        // unchanged.
        Assert.NotEqual(LocalFiles.SafeName("a/b"), LocalFiles.SafeName("a\\b"));
        Assert.Equal("acc-1001_X", LocalFiles.SafeName("acc-1001_X"));
        // FilePath refuses a name that leads out of the folder by returning null, whereas the
        // image methods below accept such a name and map it to one inside.
        Assert.Null(Store.FilePath("../escape", "karsel"));
        Assert.Null(Store.FilePath("/tmp/escape", "karsel"));
        Store.SaveImageByte("../../escape.png", [1, 2, 3]);
        Assert.False(File.Exists(Path.Combine(host.DataPath, "..", "..", "escape.png")));
        // Saving, checking and loading must map the name alike, so the caller can go on using the
        // server's name.
        Assert.True(Store.CheckIfImageExist("../../escape.png"));
        Assert.Equal(new byte[] { 1, 2, 3 }, Store.LoadImageBytes("../../escape.png"));
    }

    [Fact]
    public void Player_data_round_trips_as_json_with_its_three_lists()
    {
        SignedIn();
        data.PlayerRoosters.Add(new GameFowl { Id = "r1", Breed = "Kelso" });
        data.PlayerInventory.Add(new PlayerInventory { Code = "FEED_1", Qty = 4 });
        data.PlayerReadInbox.Add("msg-9");
        data.UpdatingLocalFile();

        var json = JsonDocument.Parse(File.ReadAllText(DataFile("vornpir-acc-1001.karsel"))).RootElement.GetProperty("playerData");
        Assert.Equal("r1", json.GetProperty("PlayerRoosters")[0].GetProperty("Id").GetString());

        // Empties the lists in memory, so that what is found after loading can only come from the
        // file.
        data.ClearGameData();
        Store.LoadPlayerData();
        Assert.Equal("Kelso", Assert.Single(data.PlayerRoosters).Breed);
        Assert.Equal(4, Assert.Single(data.PlayerInventory).Qty);
        Assert.Equal("msg-9", Assert.Single(data.PlayerReadInbox));
    }

    [Fact]
    public void Start_reads_the_saved_account_and_its_player_file_and_images()
    {
        SignedIn();
        Store.SaveData();
        data.PlayerReadInbox.Add("m1");
        data.UpdatingLocalFile();
        Store.UpdateImageList("banner.png", [9, 9]);
        data.ClearGameData();
        // Matches server.CacheVersion, so StartUp sees no version change and does not wipe the
        // files just saved.
        Preferences.SetString("Cache", "3");

        var next = NextStart();
        next.StartUp();
        Assert.Equal("tok-abc", next.storedUserToken);
        Assert.Equal("m1", Assert.Single(data.PlayerReadInbox));
        Assert.Contains(data.CachedImages, i => i.Name == "banner.png" && i.Img!.SequenceEqual(new byte[] { 9, 9 }));
        Assert.True(next.LoginChecker());
    }

    [Fact]
    public void Without_an_account_file_the_image_dictionary_is_not_loaded()
    {
        // This writes the image file although nobody is signed in. StartUp then finds no account
        // file and leaves the images unread, in the store as well as in the game data.
        Store.UpdateImageList("a.png", [1]);
        var next = NextStart();
        next.StartUp();
        Assert.Empty(next.storedImageData);
        Assert.Empty(data.CachedImages);
    }

    [Fact]
    public void A_changed_cache_version_wipes_keys_account_player_and_catalogue_but_keeps_history()
    {
        SignedIn();
        Store.SaveData();
        data.UpdatingLocalFile();
        Store.storedHistory.Add(new MatchHistorySelector { MatchName = "M1" });
        Store.SavePlayerHistory();
        // The catalogue gets real content so that its file exists before the wipe; otherwise its
        // absence later would prove nothing.
        Store.storedItems = new ItemData { ItemVersion = "7", AllItems = { new GameItem { Code = "X" } } };
        Store.SaveItemData();
        Assert.Equal("3", Preferences.GetString("Cache"));
        // A key that has nothing to do with the version, to show that the wipe takes the
        // preferences as a whole.
        Preferences.SetInt("BGM", 1);

        // The saved key still says "3", so the next StartUp sees a difference and wipes.
        server.CacheVersion = "4";
        var next = NextStart();
        next.StartUp();
        // Not even the new version is stored by StartUp itself: no key at all is left.
        Assert.Empty(host.Runtime.Preferences.Keys);
        Assert.False(File.Exists(AccountFile));
        Assert.False(File.Exists(DataFile("vornpir-acc-1001.karsel")));
        Assert.False(File.Exists(DataFile("vornai.karsel")));
        // History is the one per-account file that survives a version change.
        Assert.True(File.Exists(DataFile("vornah-acc-1001.karsel")));
        Assert.Equal("", next.storedAccountID);
        Assert.Equal("", Account.AccountID);
    }

    [Fact]
    public void The_same_cache_version_keeps_everything()
    {
        SignedIn();
        Store.SaveData();
        Store.SaveItemData();
        var next = NextStart();
        next.StartUp();
        Assert.Equal("acc-1001", next.storedAccountID);
        Assert.True(next.CheckItemFileExist());
    }

    [Fact]
    public void Music_and_video_keys_are_stored_and_read_with_their_defaults()
    {
        SignedIn();
        Store.SaveData();
        // Neither setting has been chosen yet, so this load gives the defaults: music on and video
        // quality 1.
        Store.LoadData();
        Assert.True(Store.storedBGMSetting);
        Assert.Equal(1, Store.storedVideoSetting);

        Store.SaveBGMSetting(false);
        Store.SaveVideoQuality(0);
        // The music key is stored the other way round: 1 means off. Code that reads the key
        // directly must turn it over.
        Assert.Equal(1, Preferences.GetInt("BGM"));
        var next = NextStart();
        next.LoadData();
        Assert.False(next.storedBGMSetting);
        Assert.Equal(0, next.storedVideoSetting);
    }

    [Fact]
    public void Sign_out_wipes_the_account_but_history_comes_back_for_the_same_account()
    {
        SignedIn();
        Account.GoldenCrowns = 50;
        Account.PlatinumCrowns = 70;
        Store.SaveData();
        Store.storedHistory.Add(new MatchHistorySelector { MatchName = "M1", Meron = new GameFowlOwner { Breed = "Hatch" } });
        Store.SavePlayerHistory();

        Store.DeleteData();
        Assert.False(File.Exists(AccountFile));
        // Only the list in memory is emptied; the history file stays on disk, as the reload below
        // shows.
        Assert.Empty(Store.storedHistory);
        Assert.Equal(0, Account.GoldenCrowns);
        Assert.Equal(70, Account.PlatinumCrowns);

        // The history file is named after the account id, which sign-out cleared, so the id must
        // be set again before loading.
        Store.storedAccountID = "acc-1001";
        Store.LoadPlayerHistory();
        Assert.Equal("Hatch", Assert.Single(Store.storedHistory).Meron.Breed);
    }

    [Fact]
    public void An_image_name_already_in_the_dictionary_does_not_rewrite_it()
    {
        Store.UpdateImageList("a.png", [1]);
        string path = DataFile("vornimg.karsel");
        // With the file gone, its continued absence shows that the repeated name caused no write.
        File.Delete(path);
        Store.UpdateImageList("a.png", [2]);
        Assert.False(File.Exists(path));
        Store.UpdateImageList("b.png", [3]);
        var saved = JsonSerializer.Deserialize<Dictionary<string, byte[]>>(File.ReadAllText(path))!;
        // The new name writes the whole dictionary again, with the first bytes of a.png: the [2]
        // offered for a known name was dropped.
        Assert.Equal(new byte[] { 1 }, saved["a.png"]);
        Assert.Equal(2, saved.Count);
    }

    [Fact]
    public void A_corrupt_catalogue_is_set_aside_and_reads_as_no_catalogue()
    {
        File.WriteAllText(DataFile("vornai.karsel"), "\u0000\u0001binary");
        // This check does more than look for the file: it reads it, moves an unreadable one aside
        // and then answers false.
        Assert.False(Store.CheckItemFileExist());
        Assert.Single(Directory.GetFiles(host.DataPath, "vornai.karsel.broken-*"));
    }
}
