/*
 * Checks the order and timing of component callbacks, fixed steps, errors thrown in Update, and
 * how transforms combine through their parents. The lifecycle tests attach Probe components, which
 * write their callbacks to one shared journal, and advance frames with host.Step. Drain returns
 * the journal and empties it, so an expected list covers just the calls since the previous drain,
 * and moving a drain changes what the next assertion means. The transform tests run no frames and
 * read the values straight after setting them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Order_awake_enable_start_update_late_then_destroy_at_end_of_frame()
    {
        // Zero turns fixed steps off. With the default 0.02, two default frames would already add
        // an a.Fixed entry to the exact lists below.
        host.Runtime.Time.FixedDeltaTime = 0;
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the next
        // step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Drain());
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Drain());
        host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, Drain());

        var p = go.GetComponent<Probe>()!;
        p.OnUpdate = _ => EngineObject.Destroy(go);
        host.Step();
        // Destroy waits for the end of the frame: late update still runs.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Drain());
        Assert.False(go.IsAlive());
        Assert.False(p.IsAlive());
        host.Step();
        Assert.Empty(Drain());
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activated_and_deactivation_disables_children()
    {
        var parent = new GameObject("p");
        // The parent is switched off before the child exists, so the probe is attached under an
        // inactive hierarchy. The child's own flag is not touched; it is inactive through its
        // parent.
        parent.SetActive(false);
        var child = new GameObject("c", parent);
        child.AddComponent<Probe>();
        host.Step();
        Assert.Empty(Drain());
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Drain());
        host.Step();
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate" }, Drain());

        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Drain());
        host.Step();
        Assert.Empty(Drain());
    }

    [Fact]
    public void Disabled_component_wakes_but_does_not_start_until_enabled()
    {
        var go = new GameObject("a");
        // Built by hand so that it can be disabled before it is attached; AddComponent<Probe>()
        // would have run OnEnable at once.
        var p = new Probe();
        p.Enabled = false;
        go.AddComponent(p);
        // Awake depends on the object being active and not on Enabled, which holds back OnEnable,
        // Start and the updates.
        Assert.Equal(new[] { "a.Awake" }, Drain());
        host.Step();
        Assert.Empty(Drain());
        p.Enabled = true;
        Assert.Equal(new[] { "a.OnEnable" }, Drain());
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Drain());
    }

    /// <summary>
    /// Runs a callback from within the start phase of a frame. Opens can be set after AddComponent
    /// because Start does not run until the next step.
    /// </summary>
    sealed class Gate : Component
    {
        public Action? Opens;
        protected override void Start() => Opens?.Invoke();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_a_Start_enables_or_activates_starts_in_the_same_frame_even_when_queued_before_it(bool byEnabling)
    {
        host.Runtime.Time.FixedDeltaTime = 0;
        var guarded = new GameObject("g");
        var p = new Probe();
        if (byEnabling) p.Enabled = false; else guarded.SetActive(false);
        // The probe is attached before the gate, so it has already been passed over when the
        // gate's Start lets it in; the same frame must still come back to it.
        guarded.AddComponent(p);
        var gate = new GameObject("gate").AddComponent<Gate>();
        gate.Opens = () => { if (byEnabling) p.Enabled = true; else guarded.SetActive(true); };
        Drain();
        host.Step();
        // When enabling, Awake already ran at AddComponent and was drained. When activating, it
        // could not run until the gate opened, so it appears here.
        Assert.Equal(byEnabling ? new[] { "g.OnEnable", "g.Start", "g.Update", "g.LateUpdate" }
                                : new[] { "g.Awake", "g.OnEnable", "g.Start", "g.Update", "g.LateUpdate" }, Drain());
        host.Step();
        Assert.Equal(new[] { "g.Update", "g.LateUpdate" }, Drain());
    }

    [Fact]
    public void A_component_switched_off_before_its_start_starts_once_whenever_it_comes_back()
    {
        host.Runtime.Time.FixedDeltaTime = 0;
        var row = new GameObject("r");
        row.AddComponent<Probe>();
        // Switched off after Awake and OnEnable but before a first frame, so its Start is still
        // owed.
        row.SetActive(false);
        host.Step(); host.Step();
        Drain();
        row.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, Drain());
        // Off and on again between two frames gives OnDisable and OnEnable, but Start has been
        // used up and must not come back.
        row.SetActive(false);
        row.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, Drain());
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_finds_skip_pending_destroys()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        child.AddComponent<Probe>();
        // The destroy is pending until the end of the frame: the child is still alive, yet
        // searches already leave it out because its parent is marked.
        EngineObject.Destroy(parent);
        Assert.True(child.IsAlive());
        Assert.Empty(host.Runtime.FindObjectsOfType<Probe>());
        host.Step();
        Assert.False(child.IsAlive());
        Assert.Contains("c.OnDestroy", Journal);
    }

    [Fact]
    public void Fixed_step_follows_game_time_and_time_scale()
    {
        new GameObject("f").AddComponent<Probe>();
        // Gets Start out of the way and leaves 0.001 in the fixed-step remainder. The next frame
        // then has 0.101 to spend, so five steps do not hang on how 0.1 / 0.02 rounds.
        host.Step(0.001);
        Drain();
        host.Step(0.1);                       // five fixed steps of 0.02
        Assert.Equal(5, Drain().Count(e => e == "f.Fixed"));
        host.Runtime.Time.TimeScale = 0.5;
        host.Step(0.1);                       // 0.05 game seconds: two steps, 0.01 left over
        Assert.Equal(2, Drain().Count(e => e == "f.Fixed"));
        Assert.Equal(0.1 + 0.1 + 0.001, host.Runtime.Time.RealTime, 9);
        // Only the last frame ran at half speed, so its 0.1 counts as 0.05 here but in full in
        // RealTime.
        Assert.Equal(0.001 + 0.1 + 0.05, host.Runtime.Time.GameTime, 9);
        Assert.Equal(3, host.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Exception_in_update_is_logged_and_other_components_still_run()
    {
        var errors = new List<string>();
        // The event is static and outlives the test, so the handler has to come off in the finally
        // block even when an assertion fails.
        Log.Logged += OnLog;
        try
        {
            var bad = new GameObject("bad").AddComponent<Probe>();
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            new GameObject("good").AddComponent<Probe>();
            host.Step();
            Assert.Contains("good.Update", Journal);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Log.Logged -= OnLog; }
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
    }

    [Fact]
    public void World_transform_composes_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var child = new GameObject("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), a
        // quarter turn about Z makes it (0, 2, 0), and the parent's offset gives (10, 2, 0).
        var world = child.Transform.Position;
        Assert.Equal(10, world.X, 4);
        Assert.Equal(2, world.Y, 4);

        // Keeping the world position moves the parent's share into the local values, so the local
        // scale becomes 2 and the child joins the scene's roots.
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(10, child.Transform.LocalPosition.X, 4);
        Assert.Equal(2, child.Transform.LocalPosition.Y, 4);
        Assert.Equal(2, child.Transform.LocalScale.X, 4);
        Assert.Contains(child, host.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void World_rotation_agrees_with_the_world_matrix_when_parent_and_child_turn_about_different_axes()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("c", parent);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The child pitches its +Z down to -Y; the parent's yaw leaves that alone. Once the rotation composed the other
        // way round and pointed +Z along +X.
        var byRotation = Vector3.Transform(Vector3.UnitZ, child.Transform.Rotation);
        // TransformNormal ignores translation, so it compares as a pure direction.
        var byMatrix = Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld);
        Assert.True(Vector3.Distance(byRotation, byMatrix) < 1e-5f, $"{byRotation} vs {byMatrix}");
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), byRotation) < 1e-5f);
        // Setting a world rotation lands it exactly.
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        child.Transform.Rotation = wanted;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(Math.Abs(Quaternion.Dot(wanted, child.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Kept_world_values_follow_every_change_above_them()
    {
        var top = new GameObject("top");
        var mid = new GameObject("mid", top);
        var leaf = new GameObject("leaf", mid);
        var other = new GameObject("other");
        leaf.Transform.LocalPosition = new Vector3(1, 2, 0);
        mid.Transform.LocalPosition = new Vector3(5, 0, 0);
        other.Transform.LocalPosition = new Vector3(0, 100, 0);

        // Works the world matrix out afresh from local matrices, as a reference for the kept one.
        // With row vectors the local matrix goes on the left of its parent's.
        static Matrix4x4 Expected(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * Expected(t.Parent);
        void Check()
        {
            var w = leaf.Transform;
            // The comparison has no tolerance, so the kept matrix must be multiplied in this same
            // order; another grouping could differ in the last bits.
            Assert.Equal(Expected(w), w.LocalToWorld);
            Assert.Equal(Vector3.Transform(Vector3.Zero, Expected(w)), w.Position);
        }

        // Check reads the leaf's world values, so they are already worked out before the next
        // change. A change above that failed to reach the leaf would then show as a stale value.
        Check();
        top.Transform.LocalPosition = new Vector3(10, 20, 0); Check();
        top.Transform.LocalScale = new Vector3(2, 3, 1); Check();
        Assert.Equal(new Vector3(2, 3, 1), leaf.Transform.LossyScale);
        mid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); Check();
        // Top and leaf have no rotation of their own, so the leaf's world rotation equals mid's.
        Assert.Equal(mid.Transform.LocalRotation, leaf.Transform.Rotation);
        mid.Transform.SetParent(other.Transform); Check();
        Assert.Equal(Quaternion.Identity, top.Transform.Rotation);
        // Mid now hangs under this object, so its moves must reach the leaf two levels down.
        other.Transform.LocalPosition = new Vector3(-7, 0, 0); Check();
        leaf.Transform.SetParent(null); Check();
        // SetParent without worldPositionStays keeps the local values, so the leaf lands at its
        // own (1, 2, 0) and the offsets above it are gone.
        Assert.Equal(new Vector3(1, 2, 0), leaf.Transform.Position);
    }

    sealed class SelfDestroying : Probe
    {
        /// <summary>
        /// The base call comes first so that Awake is still journalled. The destroy is asked for
        /// while AddComponent is still running.
        /// </summary>
        protected override void Awake() { base.Awake(); Destroy(this); }
    }

    [Fact]
    public void A_component_destroyed_in_its_awake_never_starts_or_updates()
    {
        var go = new GameObject("s");
        go.AddComponent<SelfDestroying>();
        host.Step();
        var j = Drain();
        Assert.DoesNotContain("s.Start", j);
        Assert.DoesNotContain("s.Update", j);
        Assert.Contains("s.OnDestroy", j);
        // Destroying a component leaves its object alive.
        Assert.True(go.IsAlive());
    }
}
