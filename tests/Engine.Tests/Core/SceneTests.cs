/*
 * Exercises scene loading, unloading and object lookup through the host supplied by the base
 * class. The constructor registers three small scenes and gathers load and active-scene events in
 * one shared list. Tests request a load, advance frames with host.Step or host.Frames, and compare
 * the scene list, the events and the probe journal returned by Drain. Loads asked for through
 * host.Scenes wait for a frame, whereas host.LoadScene has taken effect by the time it returns.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests : EngineTest
{
    readonly List<string> events = new();

    public SceneTests()
    {
        // Object names carry the scene's letter, so a journal line such as "Bobj.Awake" tells
        // which scene and which level of the hierarchy it came from.
        foreach (var name in new[] { "A", "B", "C" })
            host.Scenes.Register(name, scene =>
            {
                var go = new GameObject(name + "obj");
                go.AddComponent<Probe>();
                new GameObject(name + "child", go).AddComponent<Probe>();
            });
        // Both events go into one list so that their relative order can be asserted, not just
        // their occurrence.
        host.Scenes.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        host.Scenes.ActiveSceneChanged += (a, b) => events.Add($"active {a.Name}->{b.Name}");
    }

    [Fact]
    public void Single_load_replaces_scenes_keeps_persistent_objects_and_logs_the_name()
    {
        var lines = new List<string>();
        Log.Logged += e => lines.Add(e.Message);
        host.LoadScene("A");
        // Made while A is active, so without DontDestroyOnLoad it would go away together with A.
        var kept = new GameObject("kept");
        kept.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(kept);
        // Empties the journal, so what is read after the step comes from the switch to B alone.
        Drain();

        host.Scenes.LoadScene("B");
        Assert.True(host.Scenes.IsLoaded("A"));   // sync loads happen at the end of the frame
        host.Step();
        Assert.Equal(new[] { "B" }, host.Scenes.LoadedSceneNames);
        Assert.Equal("B", host.Scenes.ActiveScene.Name);
        Assert.True(kept.IsAlive());
        var j = Drain();
        Assert.Contains("Aobj.OnDestroy", j);
        Assert.Contains("Achild.OnDestroy", j);
        Assert.Contains("Bobj.Awake", j);
        Assert.DoesNotContain("kept.OnDestroy", j);
        // The left side of the first entry is blank because no scene was active before A. The
        // active scene changes before the load is reported.
        Assert.Equal(new[] { "active ->A", "loaded A Single", "active A->B", "loaded B Single" }, events);
        Assert.Contains(lines, l => l.Contains("\"B\""));
    }

    [Fact]
    public void Async_single_load_reports_progress_then_done()
    {
        host.LoadScene("A");
        var op = host.Scenes.LoadSceneAsync("B");
        Assert.False(op.IsDone);
        // The first step brings the operation to 0.9 and the second activates B, so A stays active
        // for a full frame after the request.
        host.Step();
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", host.Scenes.ActiveScene.Name);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Activation_can_be_held_back()
    {
        host.LoadScene("A");
        var op = host.Scenes.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        // Five frames are more than the two an unheld load needs, so it is the flag that keeps
        // progress at 0.9. Once released, one step completes it.
        host.Frames(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_finds_follow_load_order()
    {
        host.LoadScene("A");
        var op = host.Scenes.LoadSceneAsync("C", LoadSceneMode.Additive);
        host.Frames(2);
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "A", "C" }, host.Scenes.LoadedSceneNames);
        Assert.Equal("A", host.Scenes.ActiveScene.Name);
        var persistent = new GameObject("P");
        persistent.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(persistent);
        var names = host.Runtime.FindObjectsOfType<Probe>().Select(p => p.GameObject.Name);
        // Expected order: scenes as they were loaded, parent before child, and the persistent
        // object last.
        Assert.Equal(new[] { "Aobj", "Achild", "Cobj", "Cchild", "P" }, names);

        host.Runtime.Find("Cchild")!.SetActive(false);
        Assert.Equal(4, host.Runtime.FindObjectsOfType<Probe>().Count);
        Assert.Equal(5, host.Runtime.FindObjectsOfType<Probe>(includeInactive: true).Count);

        var un = host.Scenes.UnloadSceneAsync("C");
        host.Frames(2);
        Assert.True(un.IsDone);
        Assert.Equal(new[] { "A" }, host.Scenes.LoadedSceneNames);
    }

    [Fact]
    public void Queries_and_unknown_scenes()
    {
        Assert.True(host.Scenes.CanLoad("A"));
        Assert.False(host.Scenes.CanLoad("Nope"));
        // An unknown name does not throw here: the operation finishes with Error set and no scene
        // is loaded.
        var op = host.Scenes.LoadSceneAsync("Nope");
        host.Frames(2);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Empty(host.Scenes.LoadedSceneNames);

        host.LoadScene("A");
        host.Scenes.ReloadActive();
        // The reload is still pending at this point, so draining removes the first load's Awake
        // lines. The Aobj.Awake found below must then come from the rebuilt scene.
        Drain();
        host.Step();
        var j = Drain();
        Assert.Contains("Aobj.OnDestroy", j);
        Assert.Contains("Aobj.Awake", j);
        Assert.Equal("A", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Objects_made_by_a_scene_start_on_the_next_frame()
    {
        host.Scenes.LoadScene("A");
        host.Step();        // requested between frames: built at the start of this frame, started in it
        Assert.Contains("Aobj.Start", Drain());
    }
}
