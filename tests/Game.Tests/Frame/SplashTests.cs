/*
 * Runs the start-up scene in a headless host and checks how the key file, the DebugModeChecker
 * window, splash and ServerSettings depend on one another. The constructor fills in the settings
 * and registers the scenes, then a test may write a key file or stored preferences, and only then
 * does it load GameScenes.First, because the checker has already decided about its window when
 * that load returns. Without an accepted key, splash and the server object start at once; with one
 * they wait for Confirm, which hands the switches and texts of the window to the other components.
 * The host is made anew for each test, so settings, files and game time start afresh.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;

namespace Game.Tests.Frame;

public class SplashTests : IDisposable
{
    readonly HeadlessHost host;
    const string Pass = "test-pass-phrase";

    public SplashTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        var s = host.Runtime.Settings;
        s.Set("cipher.initVector", "1234567890123456");
        s.Set("devlock.fileName", "dev.key");
        s.Set("devlock.keyName", "K");
        // These four values are what ValidKey must match: the line break separates the entries of
        // FirstData, so "a\nb" stands for the array a, b.
        s.Set("devlock.first", "a\nb");
        s.Set("devlock.second", "c");
        s.Set("devlock.finalPass", "final");
        s.Set("devlock.passWord", Pass);
        s.Set("splash.devLink", "http://dev/list.json");
        s.Set("splash.prodLink", "http://prod/list.json");
        s.Set("splash.bundleFolder", "http://cdn/bundles/");
        GameScenes.RegisterAll(host.Scenes);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The record goes to JSON, is encrypted with the pass phrase and lands under the name set as
    /// devlock.fileName. Call it before LoadScene, or the checker starts without it.
    /// </summary>
    void WriteKey(object record, string pass = Pass)
        => File.WriteAllText(Path.Combine(host.DataPath, "dev.key"), SimpleEncrypt.EncryptString(JsonSerializer.Serialize(record), pass));

    static object ValidKey => new { Name = "K", FirstData = new[] { "a", "b" }, SecondData = new[] { "c" }, FinalCheck = "final" };

    /// <summary>
    /// These look the object up on each access, so they work only once the scene is loaded. After
    /// the scene change the lookup may find nothing, so a test that needs the object later keeps it
    /// in a local.
    /// </summary>
    DebugModeChecker Checker => host.Runtime.FindObjectOfType<DebugModeChecker>()!;
    splash Splash => host.Runtime.FindObjectOfType<splash>(includeInactive: true)!;
    /// <summary>
    /// The server object is inactive while the window is open, so a search that left out inactive
    /// objects would not find it.
    /// </summary>
    GameObject ServerObject => host.Runtime.FindObjectOfType<ServerSettings>(includeInactive: true)!.GameObject;

    [Fact]
    public void Without_a_key_file_the_splash_and_server_status_start_at_once_and_the_menu_scene_follows_after_3_s()
    {
        host.LoadScene(GameScenes.First);
        // Asserted before the first step: the choice between window and immediate start falls
        // within the scene load itself.
        Assert.False(Checker.WindowShown);
        Assert.Null(Checker.Window);
        Assert.True(Splash.Enabled);
        Assert.True(ServerObject.ActiveSelf);
        host.Step();
        Assert.Same(Splash, splash.Instance);
        Assert.True(Splash.anim!.IsPlaying);
        // What the end of the wait shows is built while it runs, before the content download may need it.
        Assert.NotNull(AndroidToast.Instance);
        Assert.NotNull(host.Runtime.FindObjectOfType<splashDownload>(includeInactive: true)!.LoadingLabel);
        // The clock is read one step after the load, so the measured wait may come out slightly
        // under 3 s; the range allows for that and for the length of a frame.
        double started = host.Runtime.Time.GameTime;
        Assert.True(host.RunUntil(() => host.Scenes.IsLoaded(GameScenes.GlobalUI), 10));
        Assert.InRange(host.Runtime.Time.GameTime - started, 2.95, 3.1);
        Assert.False(host.Scenes.IsLoaded(GameScenes.First));
    }

    [Fact]
    public void With_a_valid_key_the_window_holds_the_start_until_confirmed()
    {
        WriteKey(ValidKey);
        host.LoadScene(GameScenes.First);
        Assert.True(Checker.WindowShown);
        // Five seconds is longer than the 3 s wait without a key, so a first scene that is still
        // loaded shows that the start is held and not merely under way.
        host.RunFor(5);
        Assert.False(Splash.Enabled);
        Assert.False(ServerObject.ActiveSelf);
        Assert.True(host.Scenes.IsLoaded(GameScenes.First));

        Checker.Confirm();
        Assert.True(Splash.Enabled);
        Assert.True(ServerObject.ActiveSelf);
        Assert.True(host.RunUntil(() => host.Scenes.IsLoaded(GameScenes.GlobalUI), 10));
    }

    /// <summary>
    /// Each name picks a case of the switch below. The switch has no default, so a name without a
    /// case would write no file and pass as the plain no-key start.
    /// </summary>
    public static TheoryData<string> BadKeys => new() { "garbage", "wrong-pass", "other-record", "not-json", "empty" };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_wrong_key_file_counts_as_none(string kind)
    {
        string path = Path.Combine(host.DataPath, "dev.key");
        switch (kind)
        {
            case "garbage": File.WriteAllText(path, "%%% not base64 %%%"); break;
            // The right record under another pass phrase: the file is well formed but cannot be
            // read with devlock.passWord.
            case "wrong-pass": WriteKey(ValidKey, "other"); break;
            // This one decrypts and parses, but FirstData lacks "b" and so differs from
            // devlock.first.
            case "other-record": WriteKey(new { Name = "K", FirstData = new[] { "a" }, SecondData = new[] { "c" }, FinalCheck = "final" }); break;
            // Encrypted with the right phrase, so it is the parsing after decryption that has to
            // cope.
            case "not-json": File.WriteAllText(path, SimpleEncrypt.EncryptString("not json at all", Pass)); break;
            case "empty": File.WriteAllText(path, ""); break;
        }
        host.LoadScene(GameScenes.First);
        Assert.False(Checker.WindowShown);
        Assert.True(Splash.Enabled);
        Assert.True(ServerObject.ActiveSelf);
    }

    [Fact]
    public void Stored_overrides_prefill_the_fields_but_only_switched_on_ones_apply()
    {
        WriteKey(ValidKey);
        // ab.l fills the link field and ver.O the version field. Nothing is stored for the cache,
        // so its field stays empty.
        host.Runtime.Preferences.SetString("ab.l", "custom/list.json");
        host.Runtime.Preferences.SetString("ver.O", "9.9.9");
        host.LoadScene(GameScenes.First);
        var c = Checker;
        Assert.Equal("custom/list.json", c.LinkOverride.text);
        Assert.Equal("9.9.9", c.VersionTextOverride.text);
        Assert.Equal("", c.CacheTextOverride.text);

        // Only the version switch goes on. The link field still holds custom/list.json, yet both
        // links keep the values from the settings.
        c.VersionOverride.isOn = true;
        c.Confirm();
        Assert.Equal("http://prod/list.json", Splash.ProdLink);
        Assert.Equal("http://dev/list.json", Splash.DevLink);
        Assert.Equal("9.9.9", ServerObject.GetComponent<ServerSettings>()!.VersionNumber);
        Assert.Equal("", ServerObject.GetComponent<ServerSettings>()!.CacheVersion);
    }

    [Fact]
    public void Confirm_applies_every_switch_in_its_place()
    {
        WriteKey(ValidKey);
        host.LoadScene(GameScenes.First);
        var c = Checker;
        c.Maintenance.isOn = true;
        c.DevServer.isOn = false;
        c.Logging.isOn = true;
        c.AssetBundleDev.isOn = false;        // production bundle list
        c.AseetBundleOverride.isOn = true;
        c.LinkOverride.text = "v2/list.json";
        c.CacheOverride.isOn = true;
        c.CacheTextOverride.text = "c7";
        c.Confirm();
        Assert.True(ServerObject.GetComponent<ServerSettings>()!.ignoreServerMaintenance);
        Assert.True(host.Runtime.FindObjectOfType<splashDownload>(includeInactive: true)!.ignoreServerMaintenance);
        // Switching DevServer off arrives at the NetManager as isProd on.
        Assert.True(host.Runtime.FindObjectOfType<NetManager>()!.isProd);
        Assert.True(host.Runtime.FindObjectOfType<Essentials.VORNDebug>()!.isDebugOn);
        Assert.True(Splash.IsProd);
        // The typed text is appended to splash.bundleFolder. With AssetBundleDev off it replaces
        // the production link, and the development link stays as it was.
        Assert.Equal("http://cdn/bundles/v2/list.json", Splash.ProdLink);
        Assert.Equal("http://dev/list.json", Splash.DevLink);
        // The preference keeps the text as typed, without the folder, so it can prefill the field
        // at a later start.
        Assert.Equal("v2/list.json", host.Runtime.Preferences.GetString("ab.l"));
        Assert.Equal("c7", host.Runtime.Preferences.GetString("cache.O"));
        // The version switch was left off, so its text is not stored.
        Assert.False(host.Runtime.Preferences.HasKey("ver.O"));
        // The window is checked one step after Confirm, when its removal has taken effect.
        host.Step();
        Assert.Null(c.Window);
    }

    [Fact]
    public void Every_later_change_of_the_active_scene_resets_time_scale_and_fixed_step()
    {
        host.LoadScene(GameScenes.First);
        host.Step();
        // Set after the first scene has become active, so only the change to the next scene can
        // bring the values back.
        host.Runtime.Time.TimeScale = 3;
        host.Runtime.Time.FixedDeltaTime = 0.5;
        Assert.True(host.RunUntil(() => host.Scenes.IsLoaded(GameScenes.GlobalUI), 10));
        Assert.Equal(1, host.Runtime.Time.TimeScale);
        Assert.Equal(0.02, host.Runtime.Time.FixedDeltaTime, 9);
    }

    [Fact]
    public void The_window_is_driven_by_its_widgets()
    {
        WriteKey(ValidKey);
        host.LoadScene(GameScenes.First);
        var window = Checker.Window!;
        var toggles = window.GetComponentsInChildren<Toggle>();
        // Widgets are found by the name of their object, so renaming one breaks this test; Single
        // also fails when two share a name.
        var logging = toggles.Single(t => t.GameObject.Name == "Logging");
        host.Click(logging);
        host.Step();
        Assert.True(Checker.Logging.isOn);
        var link = window.GetComponentsInChildren<TextInput>().Single(t => t.GameObject.Name == "LinkOverride");
        // The click comes first so that the typed text goes to this field.
        host.Click(link);
        host.Type("x.json");
        Assert.Equal("x.json", Checker.LinkOverride.text);
        var confirm = window.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Confirm");
        host.Click(confirm);
        host.Step();
        Assert.True(host.Runtime.FindObjectOfType<Essentials.VORNDebug>()!.isDebugOn);
        Assert.True(Splash.Enabled);
        Assert.False(window.IsAlive());
        // Text was typed, but the switch beside it was never turned on, so Confirm stores no link.
        Assert.False(host.Runtime.Preferences.HasKey("ab.l"));
    }
}
