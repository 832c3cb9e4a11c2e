/*
 * Pins down how the singleton base classes choose, keep and lose their instance. The small
 * components below differ in base class and options. An instance comes about either by adding a
 * component, where the first one registers, or through the Instance accessor, which finds or
 * creates one. The captured log lines then tell which path was taken.
 */
using Engine;
using Essentials;

namespace Engine.Tests.Core;

public sealed class Svc : Singleton<Svc> { }
public sealed class FsSvc : FSSingleton<FsSvc> { }
public sealed class AutoDel : Singleton<AutoDel>
{
    /// <summary>
    /// Set in the constructor so that the option is in place before any engine callback runs on the
    /// component.
    /// </summary>
    public AutoDel() { m_isAutoDeleteDuplicates = true; }
}
/// <summary>
/// Stays in the scene it was made in and goes away with it, unlike the persistent default.
/// </summary>
public sealed class Local : Singleton<Local>
{
    public Local() { m_isScenePersistent = false; }
}

public class SingletonTests : EngineTest
{
    readonly List<(LogLevel Level, string Text)> lines = new();

    public SingletonTests()
    {
        Log.Logged += OnLog;
        host.Scenes.Register("One", _ => { });
        host.Scenes.Register("Two", _ => { });
    }

    void OnLog(LogEntry e) => lines.Add((e.Level, e.Message));
    /// <summary>
    /// The log event is static: a handler left on it would keep collecting lines from later tests
    /// and keep this object alive.
    /// </summary>
    public override void Dispose() { Log.Logged -= OnLog; base.Dispose(); }

    [Fact]
    public void First_created_registers_and_a_second_is_disabled_with_a_warning()
    {
        host.Scenes.Register("S", _ => { new GameObject("a").AddComponent<Svc>(); new GameObject("b").AddComponent<Svc>(); });
        host.LoadScene("S");
        var a = host.Runtime.Find("a")!.GetComponent<Svc>()!;
        var b = host.Runtime.Find("b")!.GetComponent<Svc>()!;
        Assert.Same(a, Svc.Instance);
        Assert.True(a.IsInstance);
        // Registering also moves the object out of S into the persistent scene.
        Assert.Equal(SceneSystem.PersistentSceneName, a.GameObject.Scene.Name);
        Assert.False(b.Enabled);
        Assert.True(b.IsAlive());
        Assert.Contains((LogLevel.Warning, "Engine.Tests.Core.Svc: A duplicate was found in the scene. Disabling it."), lines);
    }

    [Fact]
    public void Auto_delete_destroys_the_duplicate_component_but_keeps_its_object()
    {
        new GameObject("a").AddComponent<AutoDel>();
        var dupObject = new GameObject("b");
        var dup = dupObject.AddComponent<AutoDel>();
        // The deletion is checked after a frame has run; only the component goes, not the object
        // carrying it.
        host.Step();
        Assert.False(dup.IsAlive());
        Assert.True(dupObject.IsAlive());
        Assert.Contains(lines, l => l.Text.EndsWith(": A duplicate was found in the scene. Deleting it."));
    }

    [Fact]
    public void Accessor_creates_a_persistent_object_once_and_logs_once()
    {
        // No Svc exists yet, so this read creates one, on an object named after the full type
        // name. The later read finds the same instance, which is why just one creation line is
        // logged.
        var a = Svc.Instance!;
        Assert.Equal("Engine.Tests.Core.Svc Singleton", a.GameObject.Name);
        host.LoadScene("One");
        Assert.True(a.IsAlive());
        Assert.Same(a, Svc.Instance);
        Assert.Single(lines, l => l.Text.EndsWith(": An instance was needed in the scene, creating a new one."));
    }

    [Fact]
    public void Accessor_adopts_the_first_found_and_retires_the_others()
    {
        var local = new List<Local>();
        // Three non-persistent components whose registered one then goes away with its scene.
        host.Scenes.Register("Three", _ => { for (int i = 0; i < 3; i++) local.Add(new GameObject("l" + i).AddComponent<Local>()); });
        host.LoadScene("Three");
        Assert.Same(local[0], Local.Instance);
        lines.Clear();
        // The list now holds six entries, and local[0] belongs to the unloaded scene. The current
        // components are therefore fetched from the runtime, and the accessor must answer with the
        // first of them.
        host.LoadScene("Three");
        var fresh = host.Runtime.FindObjectsOfType<Local>();
        Assert.Same(fresh[0], Local.Instance);
        Assert.DoesNotContain(lines, l => l.Text.Contains("creating a new one"));
    }

    [Fact]
    public void After_the_persistent_instance_is_destroyed_the_accessor_answers_null_and_warns_each_time()
    {
        var a = Svc.Instance!;
        EngineObject.Destroy(a.GameObject);
        host.Step();
        // Drops the line logged at creation, so the count below covers the two refused reads.
        lines.Clear();
        Assert.Null(Svc.Instance);
        Assert.Null(Svc.Instance);
        Assert.Equal(2, lines.Count(l => l.Text.EndsWith("Would not create a new instance anymore.")));
        // Inactive objects are included, so an instance created but hidden by a refused read would
        // show up too.
        Assert.Empty(host.Runtime.FindObjectsOfType<Svc>(includeInactive: true));
    }

    [Fact]
    public void FSSingleton_behaves_the_same_but_silently_and_deserialises_first()
    {
        var a = FsSvc.Instance!;
        // The flag is already set when the accessor returns, so callers get an instance that has
        // been deserialised.
        Assert.True(a.Deserialized);
        var dup = new GameObject("dup").AddComponent<FsSvc>();
        Assert.False(dup.Enabled);
        EngineObject.Destroy(a.GameObject);
        host.Step();
        Assert.Null(FsSvc.Instance);
        // The lines were not cleared in this test, so the silence covers creation, the duplicate
        // and the null answer.
        Assert.DoesNotContain(lines, l => l.Text.Contains("FsSvc"));
    }

    [Fact]
    public void State_is_fresh_for_each_engine_run()
    {
        var a = Svc.Instance!;
        EngineObject.Destroy(a.GameObject);
        host.Step();
        Assert.Null(Svc.Instance);
        // In the first run the accessor has just answered null. Starting another host begins a new
        // run, in which it creates an instance again, so the refusal belongs to a run and not to
        // the process.
        using var next = new HeadlessHost();
        Assert.NotNull(Svc.Instance);
    }

    [Fact]
    public void Debug_logger_writes_only_while_switched_on()
    {
        var dbg = VORNDebug.Instance!;
        // Creating the logger may itself write a line, so the list is emptied before checking that
        // logging starts switched off.
        lines.Clear();
        dbg.NormalLog("n"); dbg.WarningLog("w"); dbg.ErrorLog("e");
        Assert.Empty(lines);
        dbg.SetDebug(true);
        dbg.NormalLog("n"); dbg.WarningLog("w"); dbg.ErrorLog("e");
        Assert.Equal(new[] { (LogLevel.Info, "n"), (LogLevel.Warning, "w"), (LogLevel.Error, "e") }, lines);
        Assert.True(dbg.IsDebug());
        Assert.Same(dbg, VORNDebug.GetInstance());
    }
}
