/*
 * Plays fixture fights through FightRig and checks what the cameras, effects, after-images and
 * sounds do along the way. Some tests use Watch, which records the fight frame by frame and is
 * judged afterwards; others hand PlayUntilFinished a predicate that stops the play at a chosen
 * moment, or answers false throughout to look at each frame and let the fight run on. PressStart
 * comes after the pre-match screen has shown. The time scale and VFXCam.Instance are static,
 * shared by whatever runs in the process. The remaining theories call single rules with plain
 * numbers and open no fight.
 */
using System.Numerics;
using Engine;
using Engine.Render3D;
using Talonvale.CinematicDirector;
using CamState = Talonvale.CinematicDirector.CinematicDirectorCameraState;

namespace Game.Tests.Fight;

/// <summary>The fight's cameras, effects, trail and sound pitch, seen through whole fixture fights at 1/60 s.</summary>
public class FightCameraAndEffectsTests
{
    /// <summary>
    /// Press and release get a step each, so the input sees the pointer go down in one frame and up
    /// in the next.
    /// </summary>
    static void Tap(FightRig rig)
    {
        var at = new Vector2(640, 330);   // on the pit, away from every button
        rig.Host.Input.PointerDown(at);
        rig.Host.Step();
        rig.Host.Input.PointerUp(at);
        rig.Host.Step();
    }

    /// <summary>Plays a fixture to its end, recording every camera state entered and what each frame showed.</summary>
    sealed class Watch
    {
        /// <summary>
        /// Holds changes only, not one entry per frame; a state entered again appears again.
        /// </summary>
        public readonly List<CamState> States = new();
        public readonly List<(int Round, float TimeScale, float Pitch, string? Live)> Frames = new();
        public readonly Dictionary<string, List<(int Round, string Phase, Vector3 Meron, Vector3 Wala)>> Seen = new();
        public readonly HashSet<(int Cock, string State)> AnimatorStates = new();
        /// <summary>
        /// Left open when the constructor returns so that tests can go on using the ended fight;
        /// disposing it is theirs to do.
        /// </summary>
        public readonly FightRig Rig;

        /// <summary>
        /// afterStart gets Note along with the rig: a test that steps the fight by hand should call
        /// it as it steps, or those frames are missing from the record.
        /// </summary>
        public Watch(string fixture, Action<FightRig, Action>? afterStart = null)
        {
            Rig = new FightRig();
            Rig.Open(fixture);
            for (int i = 0; i < 600 && !Rig.PreMatchShown; i++) { Note(); Rig.Host.Step(); }
            Note();
            Rig.PressStart();
            afterStart?.Invoke(Rig, Note);
            // Answering false never stops the play, so the fight runs to its end with each frame
            // noted.
            Assert.True(Rig.PlayUntilFinished(120, () => { Note(); return false; }), "the fight did not end");
        }

        void Note()
        {
            var m = Rig.Manager;
            var s = m.cm!.cameraState;
            if (States.Count == 0 || States[^1] != s) States.Add(s);
            Frames.Add((Rig.Mc.currentRound, CinematicDirector_Dev.CurrentTimeScale, m.am!.pitch, m.cm.Live?.Name));
            foreach (var (i, c) in new[] { (1, Rig.Mc.cock1), (2, Rig.Mc.cock2) })
                if (c.animator is { } a) AnimatorStates.Add((i, a.GetCurrentAnimatorStateInfo(0).Name));
        }
    }

    /// <summary>
    /// How many times a flash has been shown so far, not whether it is visible now.
    /// </summary>
    static int Shown(GameObject? flash) => flash!.GetComponent<BillboardFlash>()!.Shown;

    [Fact]
    public void A_knockout_runs_the_camera_states_in_order_and_each_tap_skips_only_the_close_up_on_show()
    {
        int cock1Frames = 0, cock2Frames = 0;
        var watch = new Watch("knockout", (rig, note) =>
        {
            var cm = rig.Manager.cm!;
            while (cm.cameraState != CamState.Cock1) { rig.Host.Step(); note(); }
            for (int i = 0; i < 5; i++) { rig.Host.Step(); note(); cock1Frames++; }
            Tap(rig);
            note();
            // The tap ended the first close-up only: the second one is on and stays up without a tap.
            for (int i = 0; i < 4 && cm.cameraState == CamState.Cock1; i++) { rig.Host.Step(); note(); cock1Frames++; }
            Assert.Equal(CamState.Cock2, cm.cameraState);
            // The bound of 400 ends the loop if the close-up never does, and the range check below
            // then fails.
            while (cm.cameraState == CamState.Cock2 && cock2Frames < 400) { rig.Host.Step(); note(); cock2Frames++; }
        });
        // Default frames before the intro are skipped. Death sits between two Fight entries
        // because the camera goes back to the fight after the fatal blow.
        Assert.Equal([CamState.Intro, CamState.PreFight, CamState.Cock1, CamState.Cock2, CamState.Fight, CamState.Death, CamState.Fight],
            watch.States.SkipWhile(s => s == CamState.Default).Take(7));
        Assert.InRange(cock2Frames, 178, 186);   // 3 s of close-up at 60 frames a second, plus the three-frame settle
        Assert.InRange(cock1Frames, 5, 9);
        // The death camera went live on the last clash, and after the end the arena's idle view takes over.
        Assert.Contains(watch.Frames, f => f.Live == "Death" && f.Round == watch.Rig.Mc.rounds.Count - 1);
        var cm = watch.Rig.Manager.cm!;
        cm.SwitchToIdle();
        watch.Rig.Host.Step();
        Assert.Equal("Idle", cm.Live!.Name);
        // The idle view reports PreFight as its state, so only the live camera's name tells it
        // apart.
        Assert.Equal(CamState.PreFight, cm.cameraState);
        Assert.False(watch.Rig.Mc.cock1.transform.GameObject.ActiveSelf);
        watch.Rig.Dispose();
    }

    [Fact]
    public void The_fatal_blow_camera_stands_beside_the_killers_clash_spot_on_the_game_cameras_side_and_frames_both()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        rig.PressStart();
        var cm = rig.Manager.cm!;
        Assert.True(rig.PlayUntilFinished(120, () => cm.cameraState == CamState.Death));
        rig.Host.RunFor(0.6);   // the blend into it
        var f = cm.fatalBlowTarget!;
        var killer = rig.Mc.cock1.clashTarget.Position;
        Assert.InRange(Vector3.Distance(f.Position, killer), 2.0f, 3.2f);
        Assert.Equal(1f, f.Position.Y, 0.3f);
        foreach (var c in new[] { rig.Mc.cock1, rig.Mc.cock2 })
        {
            var cam = rig.Host.Runtime.FindObjectOfType<Camera3D>()!;
            // Aims 0.3 above each cock's own position; the point has to fall inside the 1280 by
            // 720 picture.
            Assert.True(cam.TryWorldToScreen(c.transform.Position + new Vector3(0, 0.3f, 0), out var p));
            Assert.InRange(p.X, 0, 1280);
            Assert.InRange(p.Y, 0, 720);
        }
    }

    [Fact]
    public void Slow_motion_on_the_deciding_jump_lowers_the_pitch_and_every_return_to_normal_time_brings_it_back()
    {
        var watch = new Watch("knockout");
        using var _ = watch.Rig;
        var slowed = watch.Frames.Where(f => f.TimeScale < 1).ToList();
        Assert.NotEmpty(slowed);
        Assert.Contains(slowed, f => Math.Abs(f.TimeScale - 0.09f) < 1e-4f);
        Assert.Contains(slowed, f => Math.Abs(f.TimeScale - 0.018f) < 1e-4f);   // the knockout overlay divides it by five
        // Rounds are counted from 0, so Count - 1 is the deciding one; no earlier round may be
        // slowed.
        Assert.All(slowed, f => Assert.Equal(watch.Rig.Mc.rounds.Count - 1, f.Round));
        Assert.Equal(1, watch.Rig.Manager.pm!.knockoutShows);
        // Once normal time is back, the sound is at its own pitch again, frame by frame, to the end.
        int lastSlow = watch.Frames.FindLastIndex(f => f.TimeScale < 1);
        // Starts two frames after the last slow one, which leaves the pitch one frame to follow
        // the time scale.
        Assert.All(watch.Frames.Skip(lastSlow + 2), f => Assert.Equal(1f, f.Pitch));
        Assert.All(new[] { watch.Rig.Mc.cock1, watch.Rig.Mc.cock2 }, c => Assert.Equal(1f, c.audioSource!.Pitch));
    }

    [Fact]
    public void A_draw_never_slows_down()
    {
        var watch = new Watch("draw");
        using var _ = watch.Rig;
        Assert.All(watch.Frames, f => Assert.Equal(1f, f.TimeScale));
        Assert.DoesNotContain(CamState.Death, watch.States);
    }

    [Fact]
    public void A_replay_and_a_reset_leave_normal_time_and_pitch()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        rig.PressStart();
        Assert.True(rig.PlayUntilFinished(120, () => rig.Manager.cm!.cameraState == CamState.Fight));
        rig.Mc.Replay();
        rig.Host.Step();
        // A replay runs at 0.195 of normal speed with the pitch halved; the first is ended by
        // switching to the game camera and the second by a reset, and either way has to restore
        // the sound.
        Assert.Equal(0.195f, CinematicDirector_Dev.CurrentTimeScale, 3);
        Assert.Equal(0.5f, rig.Manager.am!.pitch);
        rig.Manager.cm!.SwitchToGame();
        rig.Host.Step();
        Assert.Equal(1f, rig.Manager.am.pitch);
        Assert.Equal(1f, rig.Mc.cock2.audioSource2!.Pitch);

        rig.Mc.Replay();
        rig.Host.Step();
        rig.Mc.ResetMatch();
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(1f, rig.Manager.am.pitch);
    }

    [Fact]
    public void Each_outcome_shows_its_effect_and_a_heavy_counter_hit_rolls_the_victim_back()
    {
        var watch = new Watch("knockout");
        using var _ = watch.Rig;
        var fx = watch.Rig.Manager.pm!;
        // Round 1 both hit; round 2 meron misses and wala hits critically; round 3 meron air-dodges wala's miss;
        // round 4 meron's critical kills while wala's own hit lands.
        Assert.True(Shown(fx.MeronNormal) >= 2);
        Assert.True(Shown(fx.WalaNormal) >= 1);
        Assert.True(Shown(fx.WalaCritical) >= 1);
        Assert.True(Shown(fx.MeronCritical) >= 1);
        Assert.True(Shown(fx.MeronMiss) >= 1);
        Assert.True(Shown(fx.MeronDodge) >= 1);
        Assert.True(Shown(fx.MeronHitFeedback) + Shown(fx.WalaHitFeedback) >= 2);
        Assert.Contains((2, "Land_Roll"), watch.AnimatorStates);
        var root = watch.Rig.Manager.Transform.Root.GameObject;
        // Includes inactive objects. ToDictionary throws on a repeated name, so each particle
        // system under the root needs its own.
        var particles = root.GetComponentsInChildren<ParticleSystem>(true).ToDictionary(p => p.GameObject.Name);
        Assert.True(particles["Feathers"].Emitted > 0 && particles["Blood"].Emitted > 0 && particles["Sparks"].Emitted > 0);
        Assert.Equal(0, particles["Feathers"].LiveCount);   // the end of the fight clears them
    }

    [Theory]
    // Meron's air dodge of a miss leaps back three units towards the wall; leaving the bounds, it ends in a diagonal hop
    // (about two units from where it started, off to the side).
    [InlineData("draw", 1, 1, 1.8f, 2.3f)]
    [InlineData("counter", 2, 2, 0.3f, 0.55f)]  // wala's ground dodge of a hit covers a fifth of its side step, cut short by the knockout
    public void Dodges_cover_their_distance(string fixture, int round, int cock, float min, float max)
    {
        Vector3? start = null, end = null;
        using var rig = new FightRig().Open(fixture).UntilPreMatch();
        rig.PressStart();
        rig.PlayUntilFinished(120, () =>
        {
            var mc = rig.Mc;
            var c = cock == 1 ? mc.cock1 : mc.cock2;
            if (mc.currentRound == round && mc.rounds[round].Phase == "Attack")
            {
                // start keeps the first position of the attack phase, while end is overwritten
                // until the phase is over.
                start ??= c.transform.Position;
                end = c.transform.Position;
            }
            return mc.currentRound > round;
        });
        Assert.NotNull(start);
        // The height is dropped, so a jump adds nothing to the distance.
        var d = end!.Value - start!.Value; d.Y = 0;
        Assert.True(d.Length() >= min && d.Length() <= max, $"{start} -> {end}: {d.Length()}");
    }

    [Fact]
    public void The_after_image_trail_runs_only_during_a_successful_dodge_and_fades_away()
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        rig.PressStart();
        var trail = rig.Mc.cock1.transform.GameObject.GetComponent<CockTrail>()!;
        Assert.True(rig.PlayUntilFinished(120, () => trail.Enabled));
        rig.Host.RunUntil(() => !trail.Enabled, 3);
        // At 0.02 s a step, one second is 50 steps, and one copy every four makes about 12.
        Assert.InRange(trail.Spawned, 8, 20);   // one every four physics steps of a one-second leap
        Assert.NotEmpty(VFXCam.Instance!.ThingsToHide);
        Assert.All(VFXCam.Instance.ThingsToHide, g => Assert.Equal(MeshRenderer.EffectsLayer, g.GetComponent<MeshRenderer>()!.Layer));
        rig.Host.RunFor(1.5);
        // Copies that have faded must leave the list as well as the scene, or the effects camera
        // would keep hold of dead objects.
        Assert.Empty(VFXCam.Instance.ThingsToHide);
        Assert.Empty(rig.Manager.Transform.Root.GameObject.GetComponentsInChildren<RendererFader>(true));
    }

    /// <summary>Calls back on every physics step of the object it sits on.</summary>
    sealed class StepProbe : Component
    {
        public Action? OnStep;
        protected override void FixedUpdate() => OnStep?.Invoke();
    }

    /// <summary>
    /// A rate of 3 steps is divided by the time scale: 3 / 0.09 is 33.3, and the copy comes on the
    /// next whole step, 34.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.09f, 34)]   // slow motion spaces the copies out in physics steps, not only in game time
    public void The_trail_leaves_a_copy_at_once_and_then_one_every_rate_over_time_scale_physics_steps(float timeScale, int every)
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        var trail = rig.Mc.cock1.transform.GameObject.GetComponent<CockTrail>()!;
        trail.Rate = 3;
        CinematicDirector_Dev.SetTimeScale(timeScale, applyNow: true);
        int step = 0, seen = 0;
        var spawnedAt = new List<int>();
        // The probe sits on the same object as the trail, so both tick on the same physics steps;
        // it notes the step at which the count went up.
        rig.Mc.cock1.transform.GameObject.AddComponent<StepProbe>().OnStep = () =>
        {
            step++;
            if (trail.Spawned > seen) { spawnedAt.Add(step); seen = trail.Spawned; }
        };
        trail.Enabled = true;
        while (step < 4 * every + 2) rig.Host.Step();
        // 4 * every + 2 steps leave room for the first copy and four full gaps: at 3, copies near
        // steps 1, 4, 7, 10 and 13 of 14.
        Assert.True(spawnedAt.Count >= 4, string.Join(",", spawnedAt));
        Assert.InRange(spawnedAt[0], 1, 2);   // the first copy comes with the first step (the probe may tick first)
        // Each copy is paired with the one after it, so every gap must be exact, not only the
        // average.
        Assert.All(spawnedAt.Zip(spawnedAt.Skip(1)), p => Assert.Equal(every, p.Second - p.First));
    }

    [Theory]
    // Screen points in pixels, y down: the feedback a, the striker's hit flash b; the turn points the picture's top from b to a.
    [InlineData(700, 300, 600, 300, MathF.PI / 2, false)]    // right of the flash: lies on its side to the right
    [InlineData(500, 300, 600, 300, MathF.PI / 2, true)]     // left: the same turn the other way
    [InlineData(600, 200, 600, 300, 0, false)]               // straight above: upright
    [InlineData(600, 400, 600, 300, MathF.PI, false)]        // straight below: upside down
    [InlineData(700, 200, 600, 300, MathF.PI / 4, false)]    // up and to the right
    [InlineData(600, 300, 600, 300, MathF.PI / 2, false)]    // one point: a defined turn, never NaN
    public void The_hit_feedback_turns_by_where_it_falls_on_screen_beside_the_hit_flash(float ax, float ay, float bx, float by, float rotation, bool flip)
    {
        // In these cases the rotation lies between 0 and pi and carries no side; flip says left.
        // At (700, 200) against (600, 300) the feedback is 100 right and 100 up, an angle of pi /
        // 4.
        var (r, f) = CinematicDirector_VisualDamage.FeedbackTurn(new(ax, ay), new(bx, by));
        Assert.Equal(rotation, r, 3);
        Assert.Equal(flip, f);
    }

    [Fact]
    public void In_a_fight_every_hit_feedback_points_away_from_the_strikers_hit_flash_on_screen()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        rig.PressStart();
        var fx = rig.Manager.pm!;
        var cam = fx.mainCamera!;
        // Holds the show count last handled, so each feedback is checked once per show, on the
        // frame it appears, before the camera and the cocks move on.
        var seen = new Dictionary<GameObject, int> { [fx.MeronHitFeedback!] = 0, [fx.WalaHitFeedback!] = 0 };
        var checkedTurns = new List<float>();
        Assert.True(rig.PlayUntilFinished(120, () =>
        {
            // A feedback goes with the other cock's flash: Wala's marks a blow struck by Meron.
            foreach (var (feedback, reference) in new[] { (fx.WalaHitFeedback!, fx.MeronNormal!), (fx.MeronHitFeedback!, fx.WalaNormal!) })
            {
                var flash = feedback.GetComponent<BillboardFlash>()!;
                if (flash.Shown == seen[feedback]) continue;
                seen[feedback] = flash.Shown;
                var away = cam.WorldToScreen(feedback.Transform.Position) - cam.WorldToScreen(reference.Transform.Position);
                float turn = flash.FlipRotation ? -flash.Rotation : flash.Rotation;
                // A turn of 0 gives (0, -1), up on the screen, and pi / 2 gives (1, 0), right.
                var top = new Vector2(MathF.Sin(turn), -MathF.Cos(turn));   // clockwise on a y-down screen
                Assert.True(Vector2.Dot(top, Vector2.Normalize(away)) > 0.95f, $"turn {turn} against {away}");
                checkedTurns.Add(turn);
            }
            return false;
        }));
        Assert.True(checkedTurns.Count >= 2);
    }

    [Fact]
    public void Toggling_the_effects_camera_twice_restores_the_after_images()
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        rig.PressStart();
        var trail = rig.Mc.cock1.transform.GameObject.GetComponent<CockTrail>()!;
        Assert.True(rig.PlayUntilFinished(120, () => trail.Spawned >= 2));
        var vfx = VFXCam.Instance!;
        bool Shown() => vfx.ThingsToHide.All(g => g.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(Shown());
        // Activate works as a toggle: the first call switches off the effects camera and the
        // copies' renderers, the second brings both back.
        vfx.Activate();
        Assert.False(vfx.GameObject.ActiveSelf);
        Assert.True(vfx.ThingsToHide.All(g => !g.GetComponent<MeshRenderer>()!.Enabled));
        vfx.Activate();
        Assert.True(vfx.GameObject.ActiveSelf);
        Assert.True(Shown());
    }

    /// <summary>
    /// A band starts at its lower number: 70.5 has not reached 71 and stays in 51 to 70. A negative
    /// damage gives no shake.
    /// </summary>
    [Theory]
    [InlineData(100, "damage_100")]
    [InlineData(71, "damage_71_99")]
    [InlineData(70.5f, "damage_51_70")]
    [InlineData(11, "damage_11_20")]
    [InlineData(0, "damage_0_10")]
    [InlineData(-1, null)]
    public void The_shake_amplitude_comes_from_the_damage_band(float damage, string? field)
    {
        var s = new CinematicDirector_Settings();
        // The field is found by name, so the bands' field names in CinematicDirector_Settings must
        // match the strings above.
        float expected = field == null ? 0 : (float)typeof(CinematicDirector_Settings).GetField(field)!.GetValue(s)!;
        Assert.Equal(expected, CinematicDirector_VisualDamage.ShakeAmplitude(s, damage));
    }

    [Fact]
    public void A_shake_acts_on_the_live_camera_drops_requests_while_it_cools_down_and_never_sticks_to_the_fatal_blow_camera()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        rig.PressStart();
        var cm = rig.Manager.cm!;
        var fx = rig.Manager.pm!;
        Assert.True(rig.PlayUntilFinished(120, () => cm.cameraState == CamState.Fight && fx.Shake == null));
        // 35 falls in the band from 31 to 40, and the gain is ten times that band's setting.
        fx.CameraShake(35);
        Assert.Same(cm.gameCamera, fx.ShakeTarget);
        Assert.Equal(rig.Manager.settings.damage_31_40 * 10, cm.gameCamera.AmplitudeGain);
        var first = fx.Shake;
        fx.CameraShake(100);   // dropped: one runs
        Assert.Same(first, fx.Shake);
        // After 0.25 s the camera is still again, but Shake stays set until the cool-down is over,
        // and by 0.75 s it is null.
        rig.Host.RunFor(0.25);
        Assert.Equal(0, cm.gameCamera.AmplitudeGain);
        fx.CameraShake(100);   // still cooling down
        Assert.Same(first, fx.Shake);
        rig.Host.RunFor(0.5);
        Assert.Null(fx.Shake);

        // In slow motion the fatal-blow camera is live and takes the shake; the next match shakes the game camera again.
        rig.Mc.Replay();
        rig.Host.Step();
        fx.CameraShake(50);
        Assert.Same(cm.deathCam, fx.ShakeTarget);
        // The frequency is divided by the time scale, 5 / 0.195 or about 25.64, which keeps the
        // shake's pace in real time.
        Assert.Equal(5 / 0.195f, cm.deathCam.FrequencyGain, 2);
        // The reset comes right after the shake began, so it has to clear the fatal-blow camera's
        // gain itself instead of waiting for the shake to run out.
        rig.Mc.ResetMatch();
        Assert.Equal(0, cm.deathCam.AmplitudeGain);
        cm.SwitchToGame();
        rig.Host.Step();
        fx.CameraShake(50);
        Assert.Same(cm.gameCamera, fx.ShakeTarget);
    }

    [Fact]
    public void The_wheel_and_the_pinch_zoom_within_their_limits_and_a_drag_orbits_the_game_camera()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        var cm = rig.Manager.cm!;
        for (int i = 0; i < 50; i++) { rig.Host.Input.AddScroll(3); rig.Host.Step(); }
        Assert.Equal(CinematicDirector_CameraManager.ZoomMin, cm.Zoom);
        // MinDistance is the zoom times the stage scale, with the zoom at its minimum of 7.
        Assert.Equal(7 * cm.StageScale, cm.gameCamtarget.MinDistance);
        // The arguments are the two fingers before and then the two fingers now, here 10 and then
        // 1000 pixels apart.
        cm.Pinch(new(0, 0), new(10, 0), new(0, 0), new(1000, 0));   // fingers far apart: closer still, held at the limit
        Assert.Equal(7, cm.Zoom);
        cm.Pinch(new(0, 0), new(5000, 0), new(0, 0), new(1, 0));
        Assert.Equal(15, cm.Zoom);
        cm.Pinch(new(0, 0), new(100, 0), new(0, 0), new(80, 0));
        Assert.Equal(15, cm.Zoom);
        // Fingers 20 pixels farther apart bring the zoom in by 1, from 15 to 14.
        cm.Pinch(new(0, 0), new(100, 0), new(0, 0), new(120, 0));
        Assert.Equal(14, cm.Zoom, 3);

        float yaw = cm.gameCamtarget.OrbitYaw;
        rig.Host.Input.MovePointer(new(600, 300));
        rig.Host.Input.PointerDown(new(600, 300));
        rig.Host.Step();
        for (int i = 0; i < 10; i++) { rig.Host.Input.MovePointer(new(600 + i * 20, 300)); rig.Host.Step(); }
        rig.Host.Input.PointerUp(new(800, 300));
        rig.Host.Step();
        Assert.True(cm.gameCamtarget.OrbitYaw > yaw);
    }

    /// <summary>
    /// The lower edge belongs to the higher clip: 199 is still 1 and 200 is already 2. Zero and
    /// below share clip 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(199, 1)]
    [InlineData(200, 2)]
    [InlineData(500, 3)]
    public void Collecting_crowns_picks_its_sound_by_the_amount(int amount, int clip)
    {
        Assert.Equal(clip, CinematicDirector_AudioManager.CrownClipIndex(amount));
    }

    /// <summary>
    /// The upper edge belongs to its quarter: 25 gives entry 0 and 26 gives entry 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(25, 0)]
    [InlineData(26, 1)]
    [InlineData(50, 1)]
    [InlineData(75, 2)]
    [InlineData(100, 3)]
    public void The_pre_animation_is_chosen_by_quarter_of_its_id(int id, int entry)
    {
        var pre = (CDCockBehaviour_PreAnimation)CockBehaviourCatalogue.Create().preAnimationBehaviours!;
        pre.SetPreAnimTemporary(id);
        Assert.Same(pre.preAnimations[entry], pre.preAnim);
        // Ids outside 0 to 100 are ignored and the earlier choice stays.
        pre.SetPreAnimTemporary(101);
        pre.SetPreAnimTemporary(-1);
        Assert.Same(pre.preAnimations[entry], pre.preAnim);
    }
}
