/*
 * Checks the engine's small services: the main-thread dispatcher, the preference store, layered
 * settings, data-folder paths and per-frame input. Posted work, autosave and input take effect
 * when a frame runs, so those tests queue something, call host.Step and then look at the result.
 * The file tests work under host.DataPath, and the preference tests read back through a second
 * store so that they see the disk and not the first store's memory.
 */
using Engine;

namespace Engine.Tests.Core;

public class ServicesTests : EngineTest
{
    [Fact]
    public void Dispatcher_runs_work_from_other_threads_on_the_main_thread_in_order()
    {
        int mainId = Environment.CurrentManagedThreadId;
        // A plain list without a lock, because the posted actions append to it and they are
        // expected to run on the main thread alone.
        var seen = new List<(int Thread, int N)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Packs thread and position into one number: thread 2, item 7 gives 2007, and
                // dividing by 1000 gives the thread back. The local copy is needed because the
                // closure would otherwise share i, which keeps changing.
                int n = t * 1000 + i;
                MainThreadPostFrom(host.Runtime.Dispatcher, () => seen.Add((Environment.CurrentManagedThreadId, n)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // After the joins, 200 actions are queued, yet none has run: posting alone executes
        // nothing.
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(200, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainId, s.Thread));
        // Order is checked within each thread only, since the interleaving of the four threads is
        // not fixed.
        foreach (var g in seen.GroupBy(s => s.N / 1000))
            Assert.Equal(g.Select(s => s.N).OrderBy(n => n), g.Select(s => s.N));
    }

    static void MainThreadPostFrom(Dispatcher d, Action a) => d.Post(a);

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var d = host.Runtime.Dispatcher;
        int runs = 0;
        // The inner action is posted while the queue is being drained. If a frame went on until
        // the queue was empty, runs would already be 2 after the first step, and work that keeps
        // reposting itself would never let the frame end.
        d.Post(() => { runs++; d.Post(() => runs++); });
        host.Step();
        Assert.Equal(1, runs);
        host.Step();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Preferences_round_trip_through_the_file()
    {
        var dir = host.DataPath;
        var p = host.Runtime.Preferences;
        p.SetInt("BGM", 1);
        p.SetFloat("vol", 0.25f);
        p.SetString("ab.l", "bundles/list.json");
        p.SetString("gone", "x");
        p.DeleteKey("gone");
        p.Save();
        // A separate store on the same path has to load its values from the file, which proves
        // that Save wrote them.
        var again = new PreferenceStore(Path.Combine(dir, "prefs.json"));
        Assert.Equal(1, again.GetInt("BGM"));
        Assert.Equal(0.25f, again.GetFloat("vol"));
        Assert.Equal("bundles/list.json", again.GetString("ab.l"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // DeleteAll followed by Save must reach the disk too, so a third store is opened to look
        // for leftover keys.
        again.DeleteAll();
        again.Save();
        Assert.Empty(new PreferenceStore(again.FilePath).Keys);
    }

    [Fact]
    public void Preferences_autosave_at_the_end_of_a_frame()
    {
        host.Runtime.Preferences.SetInt("Video", 2);
        // No Save is called: the frame itself has to write the changed value.
        host.Step();
        Assert.Equal(2, new PreferenceStore(host.Runtime.Preferences.FilePath).GetInt("Video"));
    }

    /// <summary>
    /// The contents are broken in different ways: not JSON at all, valid JSON with an array at the
    /// root, an object holding a bare number, and an empty file. Each must lead to the same
    /// recovery.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("")]
    public void A_broken_preferences_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        string path = Path.Combine(host.DataPath, "broken-prefs.json");
        File.WriteAllText(path, content);
        var warnings = new List<string>();
        // The log event is static and outlives the test, hence the removal in the finally block
        // even when an assertion fails.
        Log.Logged += OnLog;
        try
        {
            var store = new PreferenceStore(path);
            Assert.Empty(store.Keys);
            Assert.False(File.Exists(path));
            Assert.Single(Directory.GetFiles(host.DataPath, "broken-prefs.json.broken-*"));
            Assert.Contains(warnings, w => w.Contains("unreadable"));
            // After the recovery the store must still be usable and write a new file at the
            // original path.
            store.SetInt("a", 1);
            store.Save();
            Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
        }
        finally { Log.Logged -= OnLog; }
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
    }

    [Fact]
    public void Settings_layer_data_folder_over_packaged_and_skip_broken_files()
    {
        string assets = Path.Combine(host.DataPath, "assets");
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, "settings.json"), "{\"net\":{\"port\":1,\"host\":\"a\"},\"flag\":true}");
        string data = Path.Combine(host.DataPath, "data");
        Directory.CreateDirectory(data);
        // The data folder overrides net.port alone. That net.host still reads "a" shows that
        // nested objects are merged key by key; replacing the whole net object would lose it.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"net\":{\"port\":2}}");
        string broken = Path.Combine(host.DataPath, "broken.json");
        File.WriteAllText(broken, "{{{");
        var s = Settings.Load(new AppFolders(data, assets), broken);
        Assert.Equal(2, s.GetInt("net.port"));
        Assert.Equal("a", s.GetString("net.host"));
        Assert.True(s.GetBool("flag"));
        Assert.Equal("x", s.GetString("net.missing", "x"));
        Assert.Equal(9, s.GetInt("net.host", 9));   // wrong type falls back
    }

    /// <summary>
    /// A refused name gives null, not an exception. "sub/../../x" goes one level down and two up,
    /// so it ends outside the folder although it begins inside.
    /// </summary>
    [Theory]
    [InlineData("a.txt", true)]
    [InlineData("sub/b.txt", true)]
    [InlineData("../x", false)]
    [InlineData("sub/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Data_file_paths_stay_inside_the_data_folder(string name, bool ok)
    {
        Assert.Equal(ok, host.Runtime.Folders.DataFile(name) != null);
    }

    [Fact]
    public void Input_keeps_a_quick_click_as_press_then_release_on_two_frames()
    {
        var input = host.Input;
        // Both events arrive before any frame has run. They are spread out: pressed and held on
        // the first frame, released on the second, nothing on the third. Code that polls once per
        // frame therefore still notices a very short click.
        input.PointerDown(new(100, 200));
        input.PointerUp(new(100, 200));
        host.Step();
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerHeld);
        host.Step();
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        host.Step();
        Assert.False(input.PointerReleased);

        // Typed text and the back press last for one frame, then clear by themselves.
        input.TypeText("ab");
        input.TapKey(Key.Escape);
        host.Step();
        Assert.True(input.BackPressed);
        Assert.Equal("ab", input.TypedText);
        host.Step();
        Assert.False(input.BackPressed);
        Assert.Equal("", input.TypedText);
    }

    [Fact]
    public void A_consumed_key_is_gone_for_the_rest_of_its_frame_on_the_press_and_on_the_release()
    {
        var input = host.Input;
        input.TapKey(Key.Escape);
        host.Step();
        // Consuming hides the press for this frame only. The release still arrives on the next
        // frame and has to be consumed separately.
        input.Consume(Key.Escape);
        Assert.False(input.BackPressed);
        host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
        input.Consume(Key.Escape);
        Assert.False(input.GetKeyUp(Key.Escape));
    }
}
