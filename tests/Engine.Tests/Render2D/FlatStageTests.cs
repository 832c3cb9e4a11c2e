/*
 * Checks that numbered stages, shown through a view in the UI, stay apart from the main 2D world,
 * and that particle emitters start, count and end as set. Cameras and sprites belong to a stage by
 * number. Once there, they must not affect the world's live camera or its version, whereas changes
 * to world sprites must raise a new version. The emitter tests play an emitter, run the host at 60
 * frames per second and compare its counters.
 */
using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.Render2D;

public class FlatStageTests : EngineTest
{
    [Fact]
    public void A_stage_camera_never_takes_the_world_over_and_its_view_is_listed_only_while_shown()
    {
        var world = new GameObject("World").AddComponent<Camera2D>();
        var stageCam = new GameObject("StageCam").AddComponent<Camera2D>();
        // The higher priority makes this camera the live one at first. When the world camera takes
        // over below, it is therefore the stage that excludes this one, not its priority.
        stageCam.Priority = 100;
        Assert.Same(stageCam, World2D.Current.LiveCamera);

        var ui = Ui.Root("UI");
        var view = ui.GameObject.Child("View", new(640, 360)).AddComponent<FlatStageView>();
        view.Size = new Vector2(400, 300);
        view.Stage = 2;
        // Assigning the camera passes the view's stage and size on to it. It gets the 400 by 300
        // set on the view, not the 640 by 360 of the UI element.
        view.Camera = stageCam;
        Assert.Equal(2, stageCam.Stage);
        Assert.Equal(new Vector2(400, 300), stageCam.ScreenSize);
        Assert.Same(world, World2D.Current.LiveCamera);
        Assert.Equal(new[] { view }, World2D.Current.ActiveStages);

        // Hiding the root is enough: the view leaves the list through its inactive parent.
        ui.GameObject.SetActive(false);
        Assert.Empty(World2D.Current.ActiveStages);
        Assert.Throws<ArgumentOutOfRangeException>(() => view.Stage = 0);
    }

    [Fact]
    public void Stage_sprites_change_without_touching_the_world_s_version_and_world_sprites_still_do()
    {
        var world = World2D.Current;
        var onStage = new GameObject("Ball").AddComponent<SpriteRenderer2D>();
        onStage.Stage = 2;
        // Read after the sprite has moved to its stage, because creating it in the world and
        // moving it out each change the version.
        int version = world.Version;
        onStage.Color = Rgba.Hex("#F5B82E");
        onStage.SortingOrder = 4;
        onStage.GameObject.SetActive(false);
        onStage.GameObject.SetActive(true);
        EngineObject.DestroyImmediate(onStage.GameObject);
        Assert.Equal(version, world.Version);

        var inWorld = new GameObject("Tile").AddComponent<SpriteRenderer2D>();
        Assert.NotEqual(version, world.Version);
        version = world.Version;
        inWorld.Color = Rgba.Hex("#2F5A2A");
        Assert.NotEqual(version, world.Version);
        // The version is taken afresh before each change, so one change cannot hide that another
        // had no effect.
        version = world.Version;
        inWorld.Stage = 2;   // leaves the world's view: the world's picture changes
        Assert.NotEqual(version, world.Version);
    }

    /// <summary>
    /// The expected count is rate times duration, as in 150 × 0.5 = 75. At 400 per second several
    /// particles are due in one frame, so an emitter limited to one per frame would fall short.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 10)]
    [InlineData(400, 1, 400)]
    [InlineData(150, 0.5, 75)]
    [InlineData(0, 1, 0)]
    public void An_emitter_emits_its_rate_over_its_duration_and_its_particles_fade_away(float rate, float duration, int expected)
    {
        var emitter = new GameObject("Burst").AddComponent<ParticleEmitter2D>();
        emitter.SpriteName = BuiltinAtlas.White;
        emitter.Stage = 2;
        emitter.RateOverTime = rate;
        emitter.Duration = duration;
        emitter.Life = 0.5f;
        // Without jitter each particle lives exactly 0.5 seconds, so the later 0.6-second run is
        // long enough for the last of them to disappear.
        emitter.LifeJitter = 0;
        emitter.Play();
        // The extra 0.2 seconds carries the run past the end of the emission, and the range of one
        // either way allows for how frames fall around that end.
        host.RunFor(duration + 0.2, 1.0 / 60);
        Assert.InRange(emitter.Emitted, expected - 1, expected + 1);
        Assert.False(emitter.IsPlaying);
        Assert.All(emitter.GameObject.GetComponentsInChildren<SpriteRenderer2D>(), s => Assert.Equal(2, s.Stage));
        host.RunFor(0.6, 1.0 / 60);
        Assert.Equal(0, emitter.LiveCount);
        Assert.Empty(emitter.GameObject.GetComponentsInChildren<SpriteRenderer2D>());   // the pool's sprites are hidden
    }

    [Fact]
    public void Stopping_an_emitter_ends_the_emission_and_clears_the_particles_in_flight()
    {
        var emitter = new GameObject("Burst").AddComponent<ParticleEmitter2D>();
        emitter.RateOverTime = 100;
        emitter.Duration = 2;
        emitter.Play();
        // A quarter of the duration has passed, so the emitter is still emitting when it is
        // stopped.
        host.RunFor(0.5, 1.0 / 60);
        Assert.True(emitter.LiveCount > 0);
        emitter.Stop();
        // Stopping does not reset this total, which serves as the baseline: half a second more
        // must add nothing to it.
        int emitted = emitter.Emitted;
        host.RunFor(0.5, 1.0 / 60);
        Assert.Equal(emitted, emitter.Emitted);
        Assert.Equal(0, emitter.LiveCount);
    }
}
