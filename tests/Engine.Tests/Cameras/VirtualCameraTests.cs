/*
 * Checks the virtual cameras and the billboard effects. The camera tests pass time steps by hand
 * to CameraBrain, GroupFraming and Composer and compare the poses they return; a real Camera3D
 * serves for projection and for the choice of live camera. The particle tests let the host run
 * frames of 1/60 s and read the items left in the billboard batch. Random bursts are seeded, so
 * they can be repeated.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Render3D;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.Cameras;

public class VirtualCameraTests : EngineTest
{
    /// <summary>
    /// The pose ignores its argument and stays put, so a movement seen in a test comes from the
    /// brain's blending or from noise.
    /// </summary>
    static VirtualCamera Fixed(string name, Vector3 at, Vector3 look, int priority, float blend = 1f, float fov = 45) =>
        new(name) { Priority = priority, BlendIn = blend, FieldOfView = fov, Pose = _ => CameraPose.Looking(at, look, fov) };

    [Fact]
    public void The_highest_priority_is_live_and_a_change_blends_position_aim_and_lens_unless_cut()
    {
        var brain = new CameraBrain();
        var a = Fixed("A", new(0, 2, -6), Vector3.Zero, 10, fov: 40);
        var b = Fixed("B", new(6, 2, 0), Vector3.Zero, 5, blend: 1f, fov: 60);
        brain.Cameras.AddRange([a, b]);
        // The first camera is taken over without a blend, since there is nothing to blend from.
        brain.Update(0.1f, 0.1f);
        Assert.Same(a, brain.Live);
        Assert.Equal(new Vector3(0, 2, -6), brain.Output.Position);

        b.Priority = 20;
        // Halfway through the 1 s BlendIn of "B". The checks below are ranges, so they do not
        // depend on the shape of the blend curve.
        brain.Update(0.5f, 0.5f);
        Assert.Same(b, brain.Live);
        Assert.True(brain.IsBlending);
        var mid = brain.Output;
        Assert.InRange(mid.FieldOfView, 41, 59);
        Assert.InRange(mid.Position.X, 0.5f, 5.5f);
        // Mid-blend the camera still looks at what both cameras look at.
        var toTarget = Vector3.Normalize(-mid.Position);
        Assert.True(Vector3.Dot(mid.Forward, toTarget) > 0.99f);
        // With the 0.5 s before, this makes 1.1 s, past the end of the blend.
        brain.Update(0.6f, 0.6f);
        Assert.False(brain.IsBlending);
        Assert.Equal(60, brain.Output.FieldOfView, 3);

        a.Priority = 30;
        // Has to be called before the Update that notices the new priority. Without it, the 1 s
        // BlendIn of "A" would leave the view close to "B" after 0.01 s.
        brain.CutNext();
        brain.Update(0.01f, 0.01f);
        Assert.Equal(new Vector3(0, 2, -6), brain.Output.Position);
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void Group_framing_keeps_both_targets_in_view_between_its_distance_limits_and_orbits_about_them()
    {
        var t1 = new GameObject("T1").Transform; var t2 = new GameObject("T2").Transform;
        // Without damping, each Evaluate gives the settled framing at once, so one call per
        // spacing is enough.
        var g = new GroupFraming { FramingSize = 0.6f, FrameDamping = 0, MinDistance = 3.5f, MaxDistance = 7.5f };
        g.Targets.AddRange([t1, t2]);
        var cam = new GameObject("Cam").AddComponent<Camera3D>();
        foreach (float apart in new[] { 0.2f, 2f, 4f })
        {
            t1.Position = new(-apart / 2, 0, 0); t2.Position = new(apart / 2, 0, 0);
            var pose = g.Evaluate(45, 1 / 60f);
            float d = Vector3.Distance(pose.Position, Vector3.Zero);
            // The targets lie evenly about the origin, so d is the distance to their centre. Up to
            // 9 is accepted, 20 percent above MaxDistance.
            Assert.InRange(d, 3.5f, 7.5f * 1.2f);
            // The pose is copied to a real camera, whose projection then tells whether both
            // targets fall on the 1280 by 720 screen.
            cam.Transform.Position = pose.Position; cam.Transform.Rotation = pose.Rotation; cam.FieldOfView = 45;
            foreach (var t in new[] { t1, t2 })
            {
                var p = cam.WorldToScreen(t.Position);
                Assert.InRange(p.X, 0, 1280); Assert.InRange(p.Y, 0, 720);
            }
        }
        // Far apart, the distance stops at its limit; close together, it never comes nearer than the least distance.
        t1.Position = new(-20, 0, 0); t2.Position = new(20, 0, 0);
        Assert.Equal(7.5f, g.DistanceFor(g.Bounds().Radius, 45));
        Assert.Equal(3.5f, g.DistanceFor(0, 45));

        t1.Position = new(-0.5f, 0, 0); t2.Position = new(0.5f, 0, 0);
        var before = g.Evaluate(45, 1 / 60f).Position;
        // A turn about the group keeps the horizontal distance and moves the camera. The second
        // check makes sure that the yaw was not simply ignored.
        g.OrbitYaw = 90;
        var after = g.Evaluate(45, 1 / 60f).Position;
        Assert.Equal(new Vector2(before.X, before.Z).Length(), new Vector2(after.X, after.Z).Length(), 3);
        Assert.True(Vector3.Distance(before, after) > 1);
    }

    [Fact]
    public void The_composer_holds_still_inside_its_dead_zone_and_puts_the_target_at_its_screen_position()
    {
        var c = new Composer { ScreenPosition = new(0.5f, 0.6f), DeadZone = new(0.1f, 0.1f), SoftZone = new(0.8f, 0.8f), Damping = 0 };
        var at = new Vector3(0, 1, -5);
        // The composer remembers its aim from call to call, so the order matters: this first call
        // sets the aim that the next two start from.
        var rot = c.Aim(at, Vector3.Zero, 45, 1 / 60f);
        var sp = Composer.ScreenPoint(new CameraPose(at, rot, 45), Vector3.Zero);
        Assert.Equal(0.5f, sp.X, 2);
        Assert.Equal(0.6f, sp.Y, 2);
        // A small move of the target stays in the dead zone: the aim does not change.
        var still = c.Aim(at, new Vector3(0.05f, 0, 0), 45, 1 / 60f);
        // From about 5 units away, a 45 degree view is some 4.2 units across. A shift of 0.05 is
        // therefore about one percent of it, well inside the dead zone of 0.1.
        Assert.Equal(rot, still);
        // A larger one is followed.
        var moved = c.Aim(at, new Vector3(1.5f, 0, 0), 45, 1 / 60f);
        Assert.NotEqual(rot, moved);
    }

    [Fact]
    public void Noise_shakes_the_rotation_smoothly_only_while_it_has_gain()
    {
        Assert.All(Enumerable.Range(0, 400), i => Assert.InRange(Perlin.Noise(i * 0.037f, 3), -1.2f, 1.2f));
        // The same input must give the same value, so that a shake can be repeated.
        Assert.Equal(Perlin.Noise(1.234f, 7), Perlin.Noise(1.234f, 7));
        Assert.True(MathF.Abs(Perlin.Noise(2.5f) - Perlin.Noise(2.501f)) < 0.02f);   // smooth

        var cam = Fixed("A", new(0, 2, -6), Vector3.Zero, 10, blend: 0);
        var brain = new CameraBrain();
        brain.Cameras.Add(cam);
        var calm = brain.Update(0.1f, 0.1f);
        cam.AmplitudeGain = 5; cam.FrequencyGain = 5;
        var shaken = brain.Update(0.1f, 0.1f);
        // Noise turns the camera but does not move it.
        Assert.Equal(calm.Position, shaken.Position);
        Assert.NotEqual(calm.Rotation, shaken.Rotation);
        cam.AmplitudeGain = 0;
        // With the gain back at 0 the rotation is exactly the calm one, so the shake is laid over
        // the pose and does not build up in it.
        Assert.Equal(calm.Rotation, brain.Update(0.1f, 0.1f).Rotation);
    }

    [Fact]
    public void The_effects_camera_never_becomes_the_live_camera()
    {
        var main = new GameObject("Main").AddComponent<Camera3D>();
        var fx = new GameObject("Fx").AddComponent<Camera3D>();
        fx.EffectsPass = true;
        // With the higher priority this camera would win if it took part in the choice; the
        // effects pass keeps it out.
        fx.Priority = 100;
        Assert.Same(main, World3D.Current.LiveCamera);
        Assert.Same(fx, World3D.Current.EffectsCamera);
    }
}

public class ParticleTests : EngineTest
{
    [Fact]
    public void A_burst_flies_up_falls_settles_on_the_floor_and_is_gone_after_its_life_with_one_batch_item_each()
    {
        var ps = new GameObject("P").AddComponent<ParticleSystem>();
        ps.Random = new Random(5);
        // Without jitter all six particles end together at 1 s, so one check after that time
        // covers them all.
        ps.Settings = new ParticleSettings { Life = 1, LifeJitter = 0, Gravity = 6 };
        ps.Emit(new Vector3(0, 0.5f, 0), 6);
        // The batch is filled by Emit itself, before a frame has run.
        Assert.Equal(6, ps.Batch.Items.Count);
        host.RunFor(0.1, 1 / 60.0);
        Assert.True(ps.Batch.Items.Average(b => b.Position.Y + b.Size.Y / 2) > 0.5f);   // thrown upwards first
        host.RunFor(0.7, 1 / 60.0);
        // At 0.8 s the particles have come down but are still alive, so this is where one that
        // sank through the floor would be found.
        Assert.All(ps.Batch.Items, b => Assert.True(b.Position.Y + b.Size.Y / 2 >= 0.0099f));
        host.RunFor(0.3, 1 / 60.0);
        // 1.1 s have passed, beyond the life of 1 s. LiveCount drops to 0, while Emitted keeps the
        // total.
        Assert.Equal(0, ps.LiveCount);
        Assert.Empty(ps.Batch.Items);
        Assert.Equal(6, ps.Emitted);
    }

    [Fact]
    public void The_same_seed_throws_the_same_burst()
    {
        // Each call builds a new system with a new generator of the same seed. The lists are
        // compared in order, so each particle must match its counterpart.
        List<Vector3> Throw()
        {
            var ps = new GameObject("P").AddComponent<ParticleSystem>();
            ps.Random = new Random(9);
            ps.Emit(Vector3.Zero, 5);
            host.RunFor(0.2, 1 / 60.0);
            return ps.Batch.Items.Select(b => b.Position).ToList();
        }
        Assert.Equal(Throw(), Throw());
    }

    [Fact]
    public void A_flash_swells_then_hides_its_object_after_its_life()
    {
        var go = new GameObject("Flash");
        // The object is inactive while the component is added, so Life and Size are set before the
        // flash first becomes active.
        go.SetActive(false);
        var f = go.AddComponent<BillboardFlash>();
        f.Life = 0.3f; f.Size = new Vector2(1);
        go.SetActive(true);
        host.Step(1 / 60.0);
        var batch = go.GetComponent<BillboardBatch>()!;
        float early = batch.Items[0].Size.X;
        host.RunFor(0.15, 1 / 60.0);
        Assert.True(batch.Items[0].Size.X > early);
        // About 0.37 s have now passed, more than the life of 0.3 s, so the flash has switched off
        // its own object.
        host.RunFor(0.2, 1 / 60.0);
        Assert.False(go.ActiveSelf);
        Assert.Equal(1, f.Shown);
    }

    [Fact]
    public void A_snapshot_bakes_every_shown_mesh_below_an_object_where_it_stands()
    {
        var root = new GameObject("R");
        root.Transform.Position = new Vector3(2, 0, 0);
        MeshRenderer.Create(root, "A", Mesh.Box(Vector3.One), new Material());
        var hidden = MeshRenderer.Create(root, "B", Mesh.Box(Vector3.One), new Material(), new Vector3(0, 5, 0));
        hidden.GameObject.SetActive(false);
        var baked = MeshSnapshot.Bake(root);
        // Exactly one box is counted: the inactive mesh adds no triangles.
        Assert.Equal(Mesh.Box(Vector3.One).TriangleCount, baked.TriangleCount);
        // The centre lies at x = 2, where the root stands, so the vertices are baked in world
        // space and not relative to the root.
        Assert.Equal(2, (baked.BoundsMin.X + baked.BoundsMax.X) / 2, 3);
    }
}
