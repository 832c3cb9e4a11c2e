/*
 * Checks the Essentials components that live in a running game, together with two dictionary
 * types: object pools, events, saved preferences, time spent offline, quitting and scene loading.
 * Tests of game objects advance a HeadlessHost by frames or seconds, since timers, key presses and
 * scene loads show their results only as it runs. Tests of stored data open two hosts in turn on
 * the same temporary folder, and the first must be closed before the second starts, as in a
 * restart. Clock, culture and time zone are shared by the process, so the tests that change them
 * put them back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Essentials;

namespace Game.Tests.Library;

public sealed class ObjectPoolTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The two subscribers are what switches a copy on and off, so the ActiveSelf checks rest on
    /// them. Each call makes a new template, and the factory treats two templates as different even
    /// when their contents match.
    /// </summary>
    static ObjectPoolMember Template()
    {
        var go = new GameObject("Feather");
        go.AddComponent<Engine.UI.Label>().Text = "plume";
        var member = go.AddComponent<ObjectPoolMember>();
        member.m_onAcquire.Add(m => m.GameObject.SetActive(true));
        member.m_onRelease.Add(m => m.GameObject.SetActive(false));
        return member;
    }

    [Fact]
    public void A_pool_without_initial_members_makes_them_on_demand_up_to_its_maximum()
    {
        // With an initial size of 0 the count starts at zero; the two requests below each add a
        // member, and the third finds the maximum of 2 reached and gets null.
        var pool = new ObjectPool(Template(), 0, 2);
        Assert.Equal(0, pool.PooledMembersCount);
        var a = pool.GetPoolMember(Vector3.Zero, Quaternion.Identity)!;
        var b = pool.GetPoolMember(Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(a, b);
        Assert.Null(pool.GetPoolMember(Vector3.Zero, Quaternion.Identity));   // full and all handed out
        Assert.Equal(2, pool.ActivePooledMembersCount);
        Assert.Equal("plume", a.GetComponent<Engine.UI.Label>()!.Text);        // a copy carries the template's values

        var member = a.GetComponent<ObjectPoolMember>()!;
        member.Release();
        Assert.False(a.ActiveSelf);                                             // the subscribers decide what giving back means
        Assert.Same(a, pool.GetPoolMember(Vector3.Zero, Quaternion.Identity));  // the free one comes back first
        // A copy remembers the instance id of its template, which ties it to the pool it came
        // from.
        Assert.Equal(EssObjects.InstanceId(pool.PooledMember), member.RootInstanceId);
    }

    [Fact]
    public void Shrinking_drops_free_members_from_the_end_and_keeps_those_handed_out()
    {
        // The pool starts with 2 members, and the five requests below make it grow to its maximum.
        var pool = new ObjectPool(Template(), 2, 5);
        var members = Enumerable.Range(0, 5).Select(_ => pool.GetPoolMember(Vector3.Zero, Quaternion.Identity)!.GetComponent<ObjectPoolMember>()!).ToList();
        for (int i = 0; i < 3; i++) members[i].Release();
        // Shrinking aims at the initial size: 5 members down to 2 means three must go, and exactly
        // the three released ones are free. Members 3 and 4 stay although they stand at the end of
        // the list.
        pool.Shrink();
        // Destruction is checked after a step, when it has been carried out.
        host.Step();
        Assert.Equal([members[3], members[4]], pool.PooledMembers);
        Assert.True(members[0].GameObject.Destroyed);
        Assert.False(members[4].GameObject.Destroyed);
    }

    [Fact]
    public void Copies_do_not_share_their_subscriber_lists()
    {
        var pool = new ObjectPool(Template(), 2, 2);
        var (a, b) = (pool.PooledMembers[0], pool.PooledMembers[1]);
        int heard = 0;
        // Added to one copy after both were made. If the copies held one list between them,
        // b.Acquire would raise the count.
        a.m_onAcquire.Add(_ => heard++);
        b.Acquire();
        Assert.Equal(0, heard);
        a.Acquire();
        a.Acquire();   // already handed out: no second call
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// ThrowsAny is used because a null template may raise a subclass of ArgumentException. The
    /// message is compared by its start, since .NET appends the parameter name to it.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1, "pooledMember", "Cannot be null.")]
    [InlineData(false, -1, 1, "poolSizeInitial", "Cannot be less than zero.")]
    [InlineData(false, 3, 2, "poolSizeMax", "Cannot be less than poolSizeInitial.")]
    public void A_pool_refuses_bad_arguments(bool noTemplate, int initial, int max, string param, string message)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => new ObjectPool(noTemplate ? null! : Template(), initial, max));
        Assert.Equal(param, e.ParamName);
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void The_factory_keeps_one_pool_per_template()
    {
        var factory = ObjectPoolFactory.Instance!;
        var t = Template();
        Assert.True(factory.CreateObjectPool(t, 1, 3));
        // A second request for the same template is answered with false, and the pool made first
        // stays in use.
        Assert.False(factory.CreateObjectPool(t, 1, 3));
        Assert.NotNull(factory.GetPoolMember(t, Vector3.Zero, Quaternion.Identity));
        // A template without a pool yields null; the request does not create one.
        Assert.Null(factory.GetPoolMember(Template(), Vector3.Zero, Quaternion.Identity));
        Assert.Null(factory.GetObjectPool(null!));
    }
}

public sealed class EssEventTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object is inactive while the component is added, so type and settings are in place
    /// before the event first becomes active. Adding it to an active object would let it start with
    /// its default values.
    /// </summary>
    EssEvent Make(EssEvent.EssEventType type, Action<EssEvent>? set = null)
    {
        var go = new GameObject("Event");
        go.SetActive(false);
        var e = go.AddComponent<EssEvent>();
        e.m_eventType = type;
        set?.Invoke(e);
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void A_key_event_on_release_fires_once_per_release_up_to_its_limit()
    {
        // End means the release of the key, so holding it over several frames must not fire the
        // event.
        var e = Make(EssEvent.EssEventType.Key, x => { x.m_keyCode = Key.Space; x.m_keyPressType = EssEvent.EssEventKeyPressType.End; x.m_invokesMax = 2; });
        int fired = 0;
        e.m_onInvoke.Add(() => fired++);
        host.Step();
        host.Input.KeyDown(Key.Space);
        host.Frames(3);
        Assert.Equal(0, fired);   // held, not yet released
        host.Input.KeyUp(Key.Space);
        host.Frames(3);
        Assert.Equal(1, fired);
        // Three more taps but only one more call, because the limit of 2 counts the first release
        // as well.
        for (int i = 0; i < 3; i++) { host.Input.TapKey(Key.Space); host.Frames(3); }
        Assert.Equal(2, fired);
        // Resetting the counter makes room under the same limit, and the next release fires again.
        e.ResetEventCounter();
        host.Input.TapKey(Key.Space);
        host.Frames(3);
        Assert.Equal(3, fired);
    }

    [Fact]
    public void A_repeating_timer_with_the_default_repeats_fires_at_its_delay_and_once_more()
    {
        // The first call is due after 1 s and the next 2 s later, at about 1 s and 3 s. An
        // m_invokesMax of 0 does not keep the event from firing.
        var e = Make(EssEvent.EssEventType.TimerRepeat, x => { x.m_timerDelay = 1; x.m_timerRepeatDelay = 2; x.m_invokesMax = 0; });
        var times = new List<double>();
        e.m_onInvoke.Add(() => times.Add(Time.GameTime));
        host.RunFor(10, 0.25);
        // Ten seconds leave time for more calls, so a count of two shows that the repeats have run
        // out.
        Assert.Equal(2, times.Count);
        Assert.Equal(2, times[1] - times[0], 1);
        Assert.True(e.TimerEnded);
        Assert.False(e.TimerActive);
    }

    [Fact]
    public void A_one_shot_timer_fires_once_and_can_be_reset_to_run_again()
    {
        var e = Make(EssEvent.EssEventType.TimerOnce, x => x.m_timerDelay = 0.5f);
        int fired = 0;
        e.m_onInvoke.Add(() => fired++);
        host.RunFor(2);
        Assert.Equal(1, fired);
        e.StartTimer();   // ended: a second start does nothing
        host.RunFor(2);
        Assert.Equal(1, fired);
        // ResetEvent clears the ended state and Initialize then starts the timer again, so the
        // order matters.
        e.ResetEvent();
        e.Initialize();
        host.RunFor(2);
        Assert.Equal(2, fired);
    }
}

public sealed class EssPrefsTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so that stored preferences cannot reach another test.
    /// Hosts opened within one test share it on purpose.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "essprefs-" + Guid.NewGuid().ToString("N")[..8]);
    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so that case is ignored here along with files still in use.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_key_list_is_saved_and_read_back_at_the_next_start()
    {
        using (var first = new HeadlessHost(folder))
        {
            EssPrefs.Load();
            EssPrefs.SetInt("coins", 5);
            EssPrefs.SetString("name", "Ace");
            EssPrefs.Save();
            // The names are joined by commas in the order in which they were first set.
            Assert.Equal("coins,name", Preferences.GetString(EssPrefs.KeyList));
        }
        using (var second = new HeadlessHost(folder))
        {
            EssPrefs.Load();
            // The list comes from the stored text and not from memory of the first host, as Load
            // reads it again.
            Assert.Equal(["coins", "name"], EssPrefs.Keys);
            Assert.Equal(5, EssPrefs.GetInt("coins", 0));
            Assert.False(EssPrefs.HasKey("gone"));
            // Deleting a key also takes it off the list.
            EssPrefs.DeleteKey("name");
            Assert.Equal(["coins"], EssPrefs.Keys);
        }
    }

    [Fact]
    public void A_missing_key_is_written_with_its_default_and_joins_the_list()
    {
        using var host = new HeadlessHost(folder);
        EssPrefs.Load();
        // Reading has a side effect: a missing key is stored with the default that was passed in.
        Assert.Equal(2.5f, EssPrefs.GetFloat("speed", 2.5f));
        Assert.True(Preferences.HasKey("speed"));
        Assert.Contains("speed", EssPrefs.Keys);
    }

    /// <summary>
    /// German writes a decimal comma, so a value formatted by the current culture would show in
    /// that row; the English row is the control.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void A_double_is_stored_in_the_invariant_round_trip_form(string culture)
    {
        using var host = new HeadlessHost(folder);
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            EssPrefs.SetDouble("test", 0.001123313);
            Assert.Equal("0.001123313", Preferences.GetString("test"));
            // The sum is 0.30000000000000004, which comes back equal only if no digit is lost in
            // the text.
            Assert.Equal(0.1 + 0.2, RoundTrip(0.1 + 0.2));
            // Written past EssPrefs to plant text that cannot be parsed; GetDouble then answers
            // with its default.
            Preferences.SetString("bad", "not a number");
            Assert.Equal(7.5, EssPrefs.GetDouble("bad", 7.5));
        }
        finally { CultureInfo.CurrentCulture = before; }

        // The default of -1 differs from the values passed in, so a failed read could not look
        // like a success.
        static double RoundTrip(double v) { EssPrefs.SetDouble("v", v); return EssPrefs.GetDouble("v", -1); }
    }
}

public sealed class OfflineTimeTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "offline-" + Guid.NewGuid().ToString("N")[..8]);
    public void Dispose()
    {
        // The clock is a static delegate. Left at a fixed moment, it would stop the time for later
        // users of OfflineTime.
        OfflineTime.UtcNow = () => DateTime.UtcNow;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_time_offline_is_the_time_between_the_last_run_and_this_start()
    {
        // A device clock eight hours ahead of UTC, so relabelling a UTC time as local would show.
        string? tz = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Asia/Manila");
        // .NET caches the local zone, so the new variable takes effect only after the cache is
        // cleared; the same goes for putting it back.
        TimeZoneInfo.ClearCachedData();
        try { AcrossARestart(); }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", tz);
            TimeZoneInfo.ClearCachedData();
        }
    }

    void AcrossARestart()
    {
        var start = new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc);
        OfflineTime.UtcNow = () => start;
        using (var first = new HeadlessHost(folder))
        {
            var t = OfflineTime.Instance!;
            Assert.Equal(TimeSpan.Zero, t.TimePassed);   // a first start has been offline for no time
            // The clock moves before the shutdown because that call stores the current moment,
            // here 10:30 UTC.
            OfflineTime.UtcNow = () => start.AddMinutes(30);
            first.Runtime.Shutdown();                     // the end of a run writes the moment
        }
        // Set before the second host starts: 12:35 less the stored 10:30 makes the 125 minutes
        // expected below.
        OfflineTime.UtcNow = () => start.AddMinutes(30 + 125);
        using (var second = new HeadlessHost(folder))
        {
            var t = OfflineTime.Instance!;
            Assert.Equal(TimeSpan.FromMinutes(125), t.TimePassed);
            // The moment is that of the shutdown, 10:30 UTC, which a clock eight hours ahead shows
            // as 18:30.
            Assert.Equal(start.AddMinutes(30), t.LasOnlineUTC);
            // Comparing two DateTime values ignores their Kind, so it needs an assertion of its
            // own.
            Assert.Equal(DateTimeKind.Utc, t.LasOnlineUTC.Kind);
            // Converted to the device's clock, not relabelled.
            Assert.Equal(new DateTime(2026, 12, 28, 18, 30, 0), t.LastOnlineLocal);
            Assert.Equal(DateTimeKind.Local, t.LastOnlineLocal.Kind);
        }
    }

    [Fact]
    public void An_unreadable_stored_moment_is_replaced_at_start()
    {
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        OfflineTime.UtcNow = () => now;
        using var host = new HeadlessHost(folder);
        // Stored before Instance is first used in this test, so the start finds text that is no
        // date. It is treated like a first start: no time passed, and the current moment replaces
        // it.
        Preferences.SetString(OfflineTime.LastOnlineKey, "yesterday-ish");
        var t = OfflineTime.Instance!;
        Assert.Equal(TimeSpan.Zero, t.TimePassed);
        Assert.Equal(now, t.LasOnlineUTC);
        // The round-trip format: seven digits of fraction and a Z for UTC.
        Assert.Equal("2026-01-02T03:04:05.0000000Z", Preferences.GetString(OfflineTime.LastOnlineKey));
        t.Clear();
        Assert.False(Preferences.HasKey(OfflineTime.LastOnlineKey));
    }
}

public sealed class DictionaryTests
{
    [Fact]
    public void Writing_through_a_read_only_view_fails_and_leaves_the_dictionary_alone()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(inner);
        // The writing members are the indexer, both forms of Add, Clear and both forms of Remove.
        // Each must throw before it touches the inner dictionary, which is compared by content
        // afterwards.
        Action[] writes = [() => view["b"] = 2, () => view.Add("b", 2), () => view.Add(new KeyValuePair<string, int>("b", 2)), view.Clear, () => view.Remove("a"), () => view.Remove(new KeyValuePair<string, int>("a", 1))];
        foreach (var w in writes) Assert.Equal("Read only.", Assert.Throws<InvalidOperationException>(w).Message);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, inner);
        Assert.True(view.IsReadOnly);
        Assert.Equal((1, 1, true), (view["a"], view.Count, view.TryGetValue("a", out _)));
    }

    [Fact]
    public void A_serializable_dictionary_answers_empty_before_its_first_write_and_survives_a_store_and_load()
    {
        var d = new SerializableDictionary<string, int>();
        Assert.Empty(d);
        Assert.False(d.ContainsKey("x"));
        Assert.False(d.TryGetValue("x", out int v));
        Assert.Equal(0, v);
        Assert.Empty(d);
        // Clearing before the first write is allowed and does nothing.
        d.Clear();
        // Only the indexer throws for a missing key; TryGetValue above answers false and gives 0.
        Assert.Throws<KeyNotFoundException>(() => d["x"]);
        d.OnBeforeSerialize();
        // With nothing written there is nothing to store, so the list stays null rather than
        // empty.
        Assert.Null(d._keys);

        d["b"] = 2;
        d["a"] = 1;
        d.OnBeforeSerialize();
        // Keys and values go into two parallel lists in the order of insertion, and an entry is
        // found by its shared index.
        Assert.Equal(["b", "a"], d._keys!);
        Assert.Equal([2, 1], d._values!);

        var back = new SerializableDictionary<string, int> { _keys = ["b", "a", "c"], _values = [2, 1] };
        back.OnAfterDeserialize();
        Assert.Equal((2, 1, 0), (back["b"], back["a"], back["c"]));   // a key without a value gets none
        // The lists only carry the data through storage and are dropped once the dictionary is
        // filled.
        Assert.Null(back._keys);
    }
}

public sealed class OneLineComponentTests
{
    [Fact]
    public void The_quitter_asks_to_quit_and_takes_it_back_and_the_loader_loads_its_scene()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Next", _ => new GameObject("NextRoot"));
        var go = new GameObject("Tools");
        var quitter = go.AddComponent<ApplicationQuitter>();
        // Quit only records a request with the runtime, which is why it can still be taken back.
        quitter.Quit();
        Assert.True(host.Runtime.QuitRequested);
        quitter.CancelQuit();
        Assert.False(host.Runtime.QuitRequested);

        var loader = go.AddComponent<SceneLoader>();
        loader.LoadScene();   // no name: nothing
        host.Step();
        loader.m_name = "Next";
        loader.LoadScene();
        // The scene becomes active during the step, not in the LoadScene call.
        host.Step();
        Assert.Equal("Next", SceneManager.GetActiveScene().Name);
    }
}
