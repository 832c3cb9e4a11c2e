/*
 * Runs real arena scenes through FightRig and checks what the camera side does in them: the derby
 * intro, the projectors, the culling of avatar panels and the free look of the drone view. A test
 * loads a scene, steps the host until the wanted state is reached, then compares the live camera
 * or a component's fields with what is expected. The drone tests start from Drone, which brings
 * the scene to the pre-match panel and switches the view, and they use Drag for pointer input.
 * Timing matters throughout, as the idle wait, the focus zoom and the picture changes advance only
 * while the host steps.
 */
using System.Numerics;
using Engine;
using Engine.Render3D;
using Engine.UI;
using Game.Tests.Fight;
using Talonvale.CinematicDirector;
using CamState = Talonvale.CinematicDirector.CinematicDirectorCameraState;

namespace Game.Tests.Arena;

/// <summary>The derby arena's intro move and projector screens, the crowd panels' culler, and the drone view's free look.</summary>
public sealed class ArenaCameraTests : IDisposable
{
    readonly FightRig rig = new();

    /// <summary>
    /// The flag is static, so it is cleared before and after each test; the one test that turns it
    /// on would otherwise affect those that follow.
    /// </summary>
    public ArenaCameraTests() => DebugModeChecker.DeveloperOptionsOn = false;

    public void Dispose()
    {
        DebugModeChecker.DeveloperOptionsOn = false;
        rig.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because the manager belongs to the loaded scene: call rig.Load first.
    /// </summary>
    CinematicDirector_CameraManager Cm => rig.Manager.cm!;

    [Fact]
    public void The_derby_intro_rides_its_camera_move_to_the_end_then_hides_the_move_and_shows_the_pre_match_panel()
    {
        rig.Load("DerbyArena");
        var intro = rig.Host.Runtime.FindObjectOfType<DiscreteArenaCamera>()!;
        Assert.True(rig.Host.RunUntil(() => Cm.cameraState == CamState.Intro, 3));
        var seen = new List<Vector3>();
        // The cap ends the loop if the intro never finishes: 900 frames are 15 seconds at 60
        // frames a second.
        while (Cm.cameraState == CamState.Intro && seen.Count < 900)
        {
            rig.Host.Step();
            seen.Add(Cm.LivePosition);
            // While the move object is active the live camera must sit on it, to within a
            // hundredth of a unit.
            if (intro.introCam!.ActiveSelf) Assert.Equal(intro.introCam.Transform.Position, Cm.LivePosition, new Vec3Near(0.01f));
        }
        rig.UntilPreMatch();
        // About the move's six seconds, high over the stands down towards the pit, and the move object hidden after.
        Assert.InRange(seen.Count / 60.0, 5.5, 7.5);
        // The last sample was taken after the step that left the intro, so it may belong to the
        // next camera; the one before it is the last sure intro position.
        Assert.True(seen[0].Y > seen[^2].Y + 1.5f);
        Assert.False(intro.introCam!.ActiveSelf);
        // The ad boards' list names the move; a name it lacks gives an empty entry.
        var cameras = rig.Host.Runtime.FindObjectOfType<AdManager>()!.materialList;
        Assert.Equal(6f, cameras.SearchAdCamera("Camera1").cameraAnimation!.Length);
        Assert.Equal(("", null), (cameras.SearchAdCamera("Camera4").name, cameras.SearchAdCamera("Camera4").cameraAnimation));
    }

    [Fact]
    public void The_backyard_arena_keeps_its_turning_intro_and_has_no_projector()
    {
        rig.Load("BackyardArena_OG");
        Assert.Null(rig.Host.Runtime.FindObjectOfType<DiscreteArenaProjector>());
        // Reaching the panel is the check here: this intro has to end by itself, without the
        // derby's move object.
        rig.UntilPreMatch();
    }

    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal but would hash differently, so one constant
        /// keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_projector_shows_each_picture_once_a_cycle_and_the_last_of_a_cycle_two_seconds_longer()
    {
        rig.Load("DerbyArena");
        var projector = rig.Host.Runtime.FindObjectsOfType<DiscreteArenaProjector>()[0];
        var shown = new List<(double At, TextureImage Picture)>();
        (List<TextureImage>? List, int Count) last = (null, 0);
        double start = Time.GameTime;
        // Long enough for three cycles of four pictures. Each cycle ends with two extra seconds,
        // which makes 6 of the 8 added; the other 2 are slack.
        while (Time.GameTime - start < 3 * 4 * projector.switchInterval + 8)
        {
            // A pick adds the shown picture to the cycle's used list.
            var now = (projector.usedTextures, projector.usedTextures.Count);
            // The tuple compares the list by reference and by count, so a pick shows as a changed
            // count or as a new list. An empty list means that nothing has been picked in this
            // cycle yet, and is skipped.
            if (now.Count > 0 && now != last) shown.Add((Time.GameTime - start, projector.projectorMaterial!.Texture!));
            last = now;
            rig.Host.Step();
        }
        // The derby projector has four pictures, so two full cycles need at least eight picks.
        int n = 4;
        Assert.True(shown.Count >= 2 * n);
        // Four different pictures in each run of four means that none repeats before all have been
        // shown.
        for (int cycle = 0; cycle < 2; cycle++)
            Assert.Equal(n, shown.Skip(cycle * n).Take(n).Select(s => s.Picture).Distinct().Count());
        double Gap(int i) => shown[i + 1].At - shown[i].At;
        Assert.Equal(projector.switchInterval, Gap(1), 1);
        // Gap(3) runs from the fourth pick, the last of the first cycle, to the fifth, the first
        // of the second. One decimal of precision leaves room for changes that fall on whole
        // frames.
        Assert.Equal(projector.switchInterval + 2, Gap(n - 1), 1);
    }

    [Fact]
    public void A_projector_with_one_picture_keeps_it_and_one_with_none_does_nothing()
    {
        rig.Load("BackyardArena_OG");
        var only = TextureImage.Fill(2, 2, (_, _) => Rgba.White);
        var keep = new Material();
        var one = new GameObject("One").AddComponent<DiscreteArenaProjector>();
        // Set before the host runs again, so the component has its pictures and a one-second
        // interval when it starts.
        one.projectorMaterial = keep; one.projectorTextures = [only]; one.switchInterval = 1;
        var empty = new Material();
        var none = new GameObject("None").AddComponent<DiscreteArenaProjector>();
        none.projectorMaterial = empty;
        rig.Host.RunFor(10);
        Assert.Same(only, keep.Texture);
        // A picture is either waiting or used. Taken together the two lists must still hold just
        // this one, so it was neither lost nor joined by another after many switches.
        Assert.Single(one.projectorTextures.Concat(one.usedTextures).Distinct());
        Assert.Null(empty.Texture);
    }

    [Theory]
    [InlineData(180, false)]
    [InlineData(53, true)]       // exactly the field of view plus the leeway
    [InlineData(53.5, false)]
    [InlineData(30, true)]
    public void The_culler_keeps_a_panel_on_up_to_the_whole_field_of_view_plus_the_leeway(float degrees, bool on)
    {
        // Turns the view direction -Z by the given angle and goes 10 units out, so 0 is dead ahead
        // and 180 straight behind. With a field of view of 45 and a leeway of 8 the limit is 53.
        // The 30 degree case is kept although it lies beyond half the field of view.
        float a = degrees * MathF.PI / 180;
        var point = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)) * 10;
        Assert.Equal(on, DisableOnCameraAngle.InView(Vector3.Zero, -Vector3.UnitZ, 45, 8, point));
    }

    [Fact]
    public void In_the_scene_the_panels_of_avatars_behind_the_camera_are_switched_off()
    {
        rig.Load("DerbyArena");
        rig.UntilPreMatch();
        var usher = ArenaUsher.Instance!;
        // The first message from an unknown account seats a new avatar, so this gives three
        // customers with panels.
        foreach (var n in new[] { "Ana", "Ben", "Cid" }) usher.PromptSpeak(new ChatIOMessage { displayName = n, AccountID = n }, "hi");
        rig.Host.Frames(3);
        var cam = usher.ReferenceCamera!;
        foreach (var a in usher.Customers)
        {
            // A dot product above 0.5 means within 60 degrees of the view direction. Avatars
            // outside that cone are not checked at this point.
            bool inFront = Vector3.Dot(cam.Forward, Vector3.Normalize(a.Transform.Position - cam.Position)) > 0.5f;
            if (inFront) Assert.True(a.PersonalPanel!.GameObject.ActiveSelf);
        }
        // Into the drone view, turned to look away from the avatars: their panels go off.
        Cm.SwitchToDrone();
        var look = Camera360Look.Instance!;
        // Yaw and Pitch are only numbers until Turn applies them; a zero movement applies them
        // without adding to them.
        look.Yaw = 180; look.Pitch = 0; look.Turn(Vector2.Zero);   // towards +Z: the first rows sit at -Z
        // Gives the live camera a second to come round before the panels are read.
        rig.Host.Frames(60);
        Assert.All(usher.Customers, a => Assert.False(a.PersonalPanel!.GameObject.ActiveSelf));
    }

    // ------------------------------------------------------------------ drone view

    Camera360Look Drone()
    {
        // The order matters: the manager exists only after the load, the switch is made once the
        // intro is over, and one more step lets the drone view take effect.
        rig.Load("DerbyArena");
        rig.UntilPreMatch();
        Cm.SwitchToDrone();
        rig.Host.Step();
        Assert.Equal(CamState.Drone, Cm.cameraState);
        return Camera360Look.Instance!;
    }

    /// <summary>
    /// Presses at the start point, moves in equal parts with a frame for each, and releases at the
    /// end. A drag by (200, 0) in 10 steps moves 20 units a frame, so the view sees many small
    /// movements, as from a real hand.
    /// </summary>
    void Drag(Vector2 from, Vector2 by, int steps = 10)
    {
        var input = rig.Host.Input;
        input.MovePointer(from);
        input.PointerDown(from);
        rig.Host.Step();
        for (int i = 1; i <= steps; i++) { input.MovePointer(from + by * i / steps); rig.Host.Step(); }
        input.PointerUp(from + by);
        rig.Host.Step();
    }

    [Fact]
    public void A_drag_turns_the_drone_view_and_a_drag_that_begins_on_a_button_does_not()
    {
        var look = Drone();
        var before = Cm.LiveForward;
        float yaw = look.Yaw;
        Drag(new Vector2(400, 300), new Vector2(200, 0));
        // Dragging to the right lowers the yaw, and at the widest field of view each pixel counts
        // with the greatest sensitivity.
        Assert.Equal(yaw - 200 * look.maxHorizontalSensitivity, look.Yaw, 2);
        rig.Host.Frames(60);
        Assert.True(Vector3.Distance(before, Cm.LiveForward) > 0.2f, "the drone camera did not turn");

        var button = Ui.Root("Overlay", UIRoot.Layers.Global).GameObject.Button("Free", "FREE VIEW", new Vector2(1100, 80), new Vector2(200, 56), () => { });
        rig.Host.Step();
        yaw = look.Yaw;
        // The drag begins on the button and soon leaves it. What lies under the press decides for
        // the whole drag, so the yaw must stay exactly the same.
        Drag(button.Transform.Position.AsVector2(), new Vector2(-300, 100));
        Assert.Equal(yaw, look.Yaw);
        // Lifted, the next drag turns again.
        Drag(new Vector2(400, 300), new Vector2(0, 100));
        Assert.NotEqual(12f, look.Pitch);
    }

    [Fact]
    public void Zoomed_in_to_the_least_field_of_view_a_drag_turns_a_hundredth_of_a_degree_a_pixel_and_the_pitch_stays_in_range()
    {
        var look = Drone();
        look.VirtualCamera!.FieldOfView = look.MinFOV;
        float yaw = look.Yaw;
        Drag(new Vector2(300, 300), new Vector2(100, 0));
        // 100 pixels at 0.01 degrees each make 1 degree.
        Assert.Equal(yaw - 1f, look.Yaw, 3);

        look.VirtualCamera.FieldOfView = look.MaxFOV;
        Drag(new Vector2(300, 100), new Vector2(0, 600));
        // A long downward drag at the widest view would carry the pitch past its lower limit; it
        // must stop exactly on it.
        Assert.Equal(look.MinimumVerticalAngle, look.Pitch, 2);
    }

    [Fact]
    public void A_speaker_turns_the_view_only_once_it_has_been_left_alone_and_then_zooms_in_for_the_focus_time()
    {
        var look = Drone();
        // Restarts the idle time, so the speaker below comes too early and must not move the view.
        look.active();   // the player has just touched the view
        var usher = ArenaUsher.Instance!;
        usher.PromptSpeak(new ChatIOMessage { displayName = "Early", AccountID = "e" }, "too soon");
        float yaw = look.Yaw;
        Assert.False(look.IsIdle);
        Assert.Equal(yaw, look.Yaw);

        // The extra 0.2 takes the wait clearly past the threshold despite frame rounding.
        rig.Host.RunFor(look.IdleThreshold + 0.2);
        Assert.True(look.IsIdle);
        usher.PromptSpeak(new ChatIOMessage { displayName = "Speaker", AccountID = "s" }, "over here!");
        var speaker = usher.Customers.Single(c => c.UserId == "s");
        Assert.True(look.IsFocusing);
        var towards = Vector3.Normalize(speaker.PersonalCanvas!.Position - look.RotationReference!.Position);
        // No frame is stepped after the message, so the turn has to happen at once. A dot product
        // above 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(towards, look.RotationReference.Forward) > 0.999f, "the view does not look at the speaker");

        rig.Host.RunFor(look.FocusTime + 0.1);
        Assert.False(look.IsFocusing);
        // Once the focus time is over the view stays zoomed in, by more than 10 degrees but not
        // closer than focusFOV.
        Assert.True(look.VirtualCamera!.FieldOfView < look.MaxFOV - 10);
        Assert.True(look.VirtualCamera.FieldOfView >= look.focusFOV);
    }

    [Fact]
    public void Speakers_heard_outside_the_drone_view_leave_it_as_it_was()
    {
        rig.Load("DerbyArena");
        rig.UntilPreMatch();
        var look = Camera360Look.Instance!;
        // Long enough to count as idle in the drone view, so only the missing drone view can be
        // what holds the focus back.
        rig.Host.RunFor(look.IdleThreshold + 1);
        ArenaUsher.Instance!.PromptSpeak(new ChatIOMessage { displayName = "Before", AccountID = "b" }, "hello");
        rig.Host.RunFor(1);
        Assert.False(look.IsFocusing);
        Assert.Equal(look.MaxFOV, look.VirtualCamera!.FieldOfView);
        Cm.SwitchToDrone();
        rig.Host.Step();
        // The time spent outside does not count: entering the drone view starts the idle wait
        // afresh.
        Assert.False(look.IsIdle);
    }

    [Fact]
    public void A_talker_during_a_drag_leaves_the_view_alone()
    {
        var look = Drone();
        // The view is idle before the press, so only the held pointer can stop the speaker from
        // taking it.
        rig.Host.RunFor(look.IdleThreshold + 0.2);
        var input = rig.Host.Input;
        input.MovePointer(new Vector2(500, 300));
        input.PointerDown(new Vector2(500, 300));
        rig.Host.Step();
        float yaw = look.Yaw, pitch = look.Pitch;
        ArenaUsher.Instance!.PromptSpeak(new ChatIOMessage { displayName = "Loud", AccountID = "l" }, "look at me");
        Assert.False(look.IsFocusing);
        Assert.Equal((yaw, pitch), (look.Yaw, look.Pitch));
        input.PointerUp(new Vector2(500, 300));
        rig.Host.Step();
    }

    [Fact]
    public void The_zoom_key_needs_the_developer_options_and_is_ignored_while_a_text_field_has_the_keyboard()
    {
        var look = Drone();
        var input = rig.Host.Input;
        float fov = look.VirtualCamera!.FieldOfView;
        // Presses T at the centre of the screen and moves right by 20 units a frame for 10 frames
        // before letting go, 200 units in all. Each call starts from the centre again, so the
        // three runs are alike.
        void HoldT()
        {
            input.MovePointer(new Vector2(640, 360));
            input.KeyDown(Key.T);
            rig.Host.Step();
            for (int i = 1; i <= 10; i++) { input.MovePointer(new Vector2(640 + i * 20, 360)); rig.Host.Step(); }
            input.KeyUp(Key.T);
            rig.Host.Step();
        }
        HoldT();
        Assert.Equal(fov, look.VirtualCamera.FieldOfView);

        DebugModeChecker.DeveloperOptionsOn = true;
        var field = Ui.Root("ChatInput", UIRoot.Layers.Global).GameObject.Input("Input", new Vector2(640, 680));
        rig.Host.Step();
        // The options are on now, so if the zoom stays unchanged it is because the focused field
        // has the keyboard.
        field.Focus();
        HoldT();
        Assert.Equal(fov, look.VirtualCamera.FieldOfView);

        field.Unfocus();
        HoldT();
        // The pointer moved 200 units away from the centre: 20 degrees closer.
        Assert.Equal(fov - 20, look.VirtualCamera.FieldOfView, 1);
    }

    [Fact]
    public void With_the_least_field_of_view_set_above_the_widest_both_become_the_widest()
    {
        rig.Load("BackyardArena_OG");
        var go = new GameObject("Look");
        var look = go.AddComponent<Camera360Look>();
        // Set the wrong way round before the first step, as it is during start-up that the
        // component brings the limits in line.
        look.MaxFOV = 40; look.MinFOV = 55;
        look.VirtualCamera = new CDVirtualCamera("Test") { FieldOfView = 40 };
        look.RotationReference = go.Transform;
        rig.Host.Step();
        Assert.Equal(40, look.MinFOV);
        Assert.Equal(40, look.focusFOV);
        // With both limits equal the zoom range is zero wide, and dividing by it would give
        // infinity or NaN. The turn must still end in an ordinary number.
        look.Turn(new Vector2(10, 0));
        Assert.True(float.IsFinite(look.Yaw));
    }
}

static class VectorExtensions
{
    /// <summary>
    /// Drops Z, so that a widget's position can be used as a pointer position.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
