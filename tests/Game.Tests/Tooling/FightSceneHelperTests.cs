/*
 * Covers small scene components, each built on a bare object in a headless host: scaling with the
 * camera's field of view, short amount texts, the crowd spawn key, the knockout splash and the
 * steadied framing. The tests set a component's fields, advance the host by steps, frames or time,
 * feed it input where needed, and then read the resulting state. The spawn key's developer switch
 * is static, so Dispose puts it back before it closes the host.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Render3D;
using Engine.UI;
using Talonvale.Tooling;

namespace Game.Tests.Tooling;

public sealed class FightSceneHelperTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The spawn test replaces this static delegate. Left in place, its constant answer would
        // reach later tests in the same process.
        spawnTest.DeveloperKeysOn = () => DebugModeChecker.DeveloperOptionsOn;
        host.Dispose();
    }

    /// <summary>
    /// With mapping on, fields of view from 20 to 60 run linearly from 0.25 * 2 = 0.5 to 1 * 2 = 2.
    /// So 40 lies halfway, at 1.25, and 10 continues the line below the minimum: 0.5 - 10 * 1.5 /
    /// 40 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(60f, true, false, 2f, 2f)]      // at the threshold the scale stays
    [InlineData(20f, true, false, 0.5f, 0.5f)]  // at the minimum: 0.25 times the multiplier
    [InlineData(40f, true, false, 1.25f, 1.25f)]
    [InlineData(10f, true, false, 0.125f, 0.125f)]   // below the minimum the map is not clamped
    [InlineData(10f, true, true, 0.4f, 0.4f)]   // unless the initial scale is the maximum: clamped to the minimum scale
    [InlineData(30f, false, false, 60f, 2f)]     // without mapping: base scale times field of view times multiplier
    public void The_scale_follows_the_cameras_field_of_view(float fov, bool map, bool clamp, float x, float y)
    {
        var cam = new GameObject("Cam").AddComponent<Camera3D>();
        cam.FieldOfView = fov;
        var go = new GameObject("Tag");
        // The unmapped row starts with different X and Y scales to show that each axis keeps its
        // own base: 1 * 30 * 2 = 60 and 1/30 * 30 * 2 = 2.
        go.Transform.LocalScale = new Vector3(1, fov == 30f ? 1f / 30 : 1, 1);
        var s = go.AddComponent<ScaleToCamera>();
        s.Reference = cam;
        s.AdditionalScaleMultiplier = 2;
        s.MinimumFOV = 20; s.MaximumFOVThreshold = 60; s.MinimumScale = 0.4f;
        s.MapValues = map; s.InitialScaleIsMaximum = clamp;
        // At the threshold the scale is expected to stay untouched, so the object has to start at
        // the expected 2.
        if (fov == 60f) go.Transform.LocalScale = new Vector3(2);
        host.Step();
        Assert.Equal(x, go.Transform.LocalScale.X, 3);
        Assert.Equal(y, go.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// The unit is chosen before rounding: 999999999 is still counted in millions and rounds up to
    /// 1000M, not 1B.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1500, "1.5K")]
    [InlineData(1000000, "1M")]
    [InlineData(999999999, "1000M")]
    [InlineData(1250000000, "1.25B")]
    public void The_short_amount_text(int amount, string text)
        => Assert.Equal(text, new GameObject("T").AddComponent<Test_Temp>().Converting(amount));

    [Fact]
    public void The_crowd_spawn_key_seats_someone_only_with_the_developer_options_on()
    {
        var row = new GameObject("Row").AddComponent<CrowdSector>();
        row.SpawnPoints = [new CrowdSpawnPoint(new Vector3(1, 0, 2)), new CrowdSpawnPoint(new Vector3(2, 0, 2))];
        var template = new GameObject("Fan");
        // The Ball serves only as a tag: searching for it finds the copies of the template, and
        // the template's own marker is filtered out below.
        var marker = template.AddComponent<Ball>();
        var spawner = new GameObject("Spawner").AddComponent<spawnTest>();
        spawner.sectors.Add(row);
        spawner.crowdTemplates.Add(template);
        host.Step();

        spawnTest.DeveloperKeysOn = () => false;
        host.Input.TapKey(Key.P);
        host.Frames(2);
        Assert.DoesNotContain(row.SpawnPoints, p => p.Taken);

        spawnTest.DeveloperKeysOn = () => true;
        host.Input.TapKey(Key.P);
        host.Frames(2);
        var fans = host.Runtime.FindObjectsOfType<Ball>().Where(b => b != marker).Select(b => b.Transform).ToList();
        Assert.Single(fans);
        Assert.Single(row.SpawnPoints, p => p.Taken);
        // The test leaves open which of the two seats is picked and asks only that the fan sits on
        // the one marked as taken.
        Assert.Equal(row.SpawnPoints.Single(p => p.Taken).Position, fans[0].Position);
    }

    [Fact]
    public void The_knockout_splash_vanishes_after_its_last_frame_and_plays_again_from_the_start()
    {
        var ui = Ui.Root("Hud");
        var sprite = ui.Sprite("Ko", BuiltinAtlas.White, new(640, 360), new(200, 100));
        // Hidden before the components go on, so that activating it below is the first showing
        // they see.
        sprite.GameObject.SetActive(false);
        sprite.AddComponent<UIAnimation>();
        var ko = sprite.AddComponent<KoOnDisable>();
        ko.clip = "Pulse";   // 0.3 s
        ko.sprite = sprite;

        sprite.GameObject.SetActive(true);
        host.RunFor(0.1);
        sprite.GameObject.SetActive(false);   // hidden before its last frame: stays visible for the next showing
        Assert.Equal(1f, sprite.Color.A);
        sprite.GameObject.SetActive(true);
        Assert.Equal(0f, ko.animator!.Time);
        // Had the clip gone on from 0.1, it would reach its end at 0.3 here and the splash would
        // be gone. Still being visible proves the restart.
        host.RunFor(0.2);
        Assert.Equal(1f, sprite.Color.A);
        host.RunFor(0.3);
        Assert.Equal(0f, sprite.Color.A);
        sprite.GameObject.SetActive(false);
        // Hiding after the last frame gives the colour back; otherwise the next showing would
        // begin fully transparent.
        Assert.Equal(Rgba.White, sprite.Color);
    }

    [Fact]
    public void Holding_the_mouse_steadies_the_framing_and_letting_go_restores_it()
    {
        var cam = new VirtualCamera("Game") { Composer = new Composer { Damping = 0.25f, DeadZone = new(0.1f, 0.1f), SoftZone = new(0.5f, 0.6f) } };
        var damp = new GameObject("GameCam").AddComponent<GameCamDamp>();
        damp.virtualGameCam = cam;
        damp.DampingValue = 40;
        host.Step();
        host.Input.PointerDown(new(640, 360));
        host.Frames(2);
        // While the button is held, damping takes DampingValue and the soft zone narrows to 0.1 in
        // X only; Y keeps its 0.6.
        Assert.Equal((40f, 0.1f, 0.6f), (cam.Composer.Damping, cam.Composer.SoftZone.X, cam.Composer.SoftZone.Y));
        host.Input.PointerUp(new(640, 360));
        host.Frames(2);
        // The expected figures are those the composer was created with, so the component has to
        // remember them before it overwrites them.
        Assert.Equal((0.25f, 0.5f), (cam.Composer.Damping, cam.Composer.SoftZone.X));

        var lone = new GameObject("NoCam").AddComponent<GameCamDamp>();
        host.Frames(2);
        Assert.True(lone.Destroyed);   // without a virtual camera it removes itself
    }
}
