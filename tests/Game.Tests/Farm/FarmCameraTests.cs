/*
 * Steps a FarmCamera through frames on a HeadlessHost and checks where it ends up, next to direct
 * checks of the static sums in FCamera. The constructor builds a fresh scene for each test: a
 * ground sprite, and one object holding a Camera2D, a PointerEvents2D and the FarmCamera wired to
 * them. A test sets a size, feeds in scroll, drag or touches, and steps the host so that the
 * camera's frame code reacts. The expected numbers rest on a 16:9 screen and a starting size of 7.
 */
using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;
using Talonvale.Farm;

namespace Game.Tests.Farm;

/// <summary>
/// The farm camera on the manual clock: its sums, pan bounds, zoom limits and the width cap, the spring band and the
/// pinch of a touch screen, the badge threshold, and the animated focus.
/// </summary>
public sealed class FarmCameraTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly FarmCamera cam;
    readonly SpriteRenderer2D area;
    /// <summary>
    /// Read through the lambda given to the camera, so a test can switch the map-view state in the
    /// middle of a run.
    /// </summary>
    bool inView = true;

    public FarmCameraTests()
    {
        Log.ToConsole = false;
        FarmMapLook.EnsurePictures();
        // A farm 56 units wide and 28 high around the origin: wide enough that the zoom limits, not the width cap, bound the wheel.
        area = new GameObject("FarmArea").AddComponent<SpriteRenderer2D>();
        area.SpriteName = FarmMapLook.GroundSprite;
        area.PixelsPerUnit = FarmMapLook.PixelsPerUnit;
        float groundWide = FarmMapLook.GroundPixelsWide / FarmMapLook.PixelsPerUnit;
        // The sprite's own width is its pixels over its pixels per unit, so this factor stretches
        // it to 56 units. It goes on both axes: the height of 28 holds only while the picture is
        // twice as wide as high.
        area.Transform.LocalScale = new Vector3(56 / groundWide, 56 / groundWide, 1);
        var go = new GameObject("FarmCamera");
        go.Transform.Position = new Vector3(0, 0, -10);
        var view = go.AddComponent<Camera2D>();
        view.OrthographicSize = 7;
        var events = go.AddComponent<PointerEvents2D>();
        cam = go.AddComponent<FarmCamera>();
        (cam.thisCamera, cam.uiCam, cam.farmArea) = (view, events, area);
        cam.inViewState = () => inView;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The width is the height times the screen's shape: size 9 is 18 high and 18 × 16 / 9 = 32
    /// wide.
    /// </summary>
    [Theory]
    [InlineData(9f, 32f, 18f)]
    [InlineData(2.5f, 8.8889f, 5f)]
    public void The_visible_area_is_twice_the_size_high_and_as_wide_as_the_screen_makes_it(float size, float w, float h)
    {
        var wh = FCamera.GetOrthographicWidthHeight(size);
        Assert.Equal(w, wh.X, 3);
        Assert.Equal(h, wh.Y, 3);
    }

    /// <summary>
    /// A bound is the farm's reach from the origin less half the view, without its sign: 28 −
    /// 24.8889 / 2 = 15.5556, and in the last row |10 − 30 / 2| = 5.
    /// </summary>
    [Theory]
    // farm min x, min y, view width, height → bounds
    [InlineData(-28f, -14f, 24.8889f, 14f, 15.5556f, 7f)]
    [InlineData(-28f, -14f, 56f, 28f, 0f, 0f)]
    [InlineData(-10f, -5f, 30f, 14f, 5f, 2f)]     // a view wider than the farm still gives a positive bound
    public void The_pan_bounds_are_what_the_farm_reaches_past_the_view(float minX, float minY, float w, float h, float bx, float by)
    {
        var b = FCamera.CalculatePanBounds(new Vector2(minX, minY), w, h);
        Assert.Equal(bx, b.X, 3);
        Assert.Equal(by, b.Y, 3);
    }

    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(-100f, 3f, -1f, 2f)]
    [InlineData(0.5f, -9f, 0.5f, -2f)]
    public void A_position_is_clamped_to_the_bounds_on_each_axis_and_keeps_its_depth(float x, float y, float cx, float cy)
    {
        var p = FarmCamera.ClampToBounds(new Vector3(x, y, -10), 1, 2);
        Assert.Equal(new Vector3(cx, cy, -10), p);
        // The limits themselves count as inside: 12 is allowed, 12.1 is not.
        Assert.True(FCamera.IsZoomingOutOfBounds(12.1f, 2.5f, 12));
        Assert.False(FCamera.IsZoomingOutOfBounds(12f, 2.5f, 12));
    }

    [Fact]
    public void The_wheel_zooms_between_the_limits_and_the_position_stays_inside_the_new_bounds()
    {
        cam.Position = new Vector3(100, 100, -10);
        host.Input.AddScroll(1);
        host.Step();
        // One notch of the desktop's wheel.
        Assert.Equal(6.8f, cam.Size, 4);
        Assert.Equal(cam._panBounds.X + 0, cam.Position.X, 4);
        Assert.Equal(cam._panBounds.Y, cam.Position.Y, 4);
        // A notch changes the size by 0.2, so 50 of them make 10 units, more than the 9.5 between
        // the limits 2.5 and 12. Both loops therefore push against a limit.
        for (int i = 0; i < 50; i++) { host.Input.AddScroll(-1); host.Step(); }
        Assert.Equal(12f, cam.Size, 4);
        for (int i = 0; i < 50; i++) { host.Input.AddScroll(1); host.Step(); }
        Assert.Equal(2.5f, cam.Size, 4);
    }

    [Fact]
    public void A_view_already_wider_than_the_farm_lowers_the_top_limit_to_its_size_on_that_frame()
    {
        // A farm whose right edge is at 15: at size 9 the view is 32 wide, at least 2 × (15 − 1).
        cam._farmBoundsMaxX = 15;
        // Set before CalculateBounds so that the bounds belong to the 32-unit view. The next frame
        // lowers the limit from 12 to 9, and ten notches outwards, worth 2 units, then change
        // nothing.
        cam.Size = 9;
        cam.CalculateBounds();
        host.Step();
        Assert.Equal(9f, cam._zoomOutMax);
        for (int i = 0; i < 10; i++) { host.Input.AddScroll(-1); host.Step(); }
        Assert.Equal(9f, cam.Size, 4);
    }

    [Fact]
    public void A_drag_keeps_the_first_touched_point_under_the_pointer_and_a_press_on_the_interface_pans_nothing()
    {
        var start = new Vector2(600, 400);
        // Taken before the drag moves the camera; afterwards the pointer's new place has to map to
        // this same world point.
        var world = cam.thisCamera!.ScreenToWorld(start);
        host.Drag(start, start + new Vector2(-50, 30), steps: 5);
        Assert.Equal(world.X, cam.thisCamera.ScreenToWorld(start + new Vector2(-50, 30)).X, 3);
        Assert.Equal(world.Y, cam.thisCamera.ScreenToWorld(start + new Vector2(-50, 30)).Y, 3);

        var before = cam.Position;
        var ui = Ui.Root("UI");
        // The bar spans y from 680 to 720, so the drag along y = 700 begins and stays on its
        // TouchArea.
        ui.Box("Bar", new(640, 700), new(1280, 40), Rgba.Black).GameObject.AddComponent<TouchArea>();
        host.Step();
        host.Drag(new Vector2(300, 700), new Vector2(500, 700), steps: 5);
        Assert.Equal(before, cam.Position);
    }

    [Theory]
    [InlineData(11f)]
    [InlineData(10.5f)]
    public void Left_beyond_the_upper_band_the_spring_eases_the_size_in_until_it_is_inside(float from)
    {
        cam.touchSupported = true;
        cam.Size = from;
        host.Step();
        Assert.True(cam.Size < from);
        Assert.True(host.RunUntil(() => cam.Size <= 10, 5));
        float stopped = cam.Size;
        host.RunFor(1);
        // Compared without tolerance: once inside the band the spring must let go of the size, not
        // creep on.
        Assert.Equal(stopped, cam.Size);
        Assert.Equal(0.01f, cam._zoomSpeed);
    }

    [Fact]
    public void Left_below_the_lower_band_the_spring_raises_the_size_toward_its_edge()
    {
        cam.touchSupported = true;
        cam.Size = 3;
        host.RunFor(3);
        // The spring closes in on the edge at 4.5 and may still be just short of it after 3
        // seconds, hence a range.
        Assert.InRange(cam.Size, 4.4f, 4.5f);
    }

    /// <summary>
    /// Replaces the whole touch list and runs one frame with it; a call without arguments is a
    /// frame with no finger down.
    /// </summary>
    void Fingers(params FarmTouch[] touches)
    {
        cam.touches.Clear();
        cam.touches.AddRange(touches);
        host.Step();
    }

    [Fact]
    public void Fingers_moving_apart_zoom_in_by_the_distance_gained_and_moving_together_pan()
    {
        cam.touchSupported = true;
        cam.Size = 6;
        Fingers(new FarmTouch(0, new(500, 360), Vector2.Zero, FarmTouchPhase.Stationary), new FarmTouch(1, new(700, 360), Vector2.Zero, FarmTouchPhase.Began));
        // Each finger 20 units outwards: the distance grows by 40.
        Fingers(new FarmTouch(0, new(480, 360), new(-20, 0), FarmTouchPhase.Moved), new FarmTouch(1, new(720, 360), new(20, 0), FarmTouchPhase.Moved));
        Assert.Equal(6 - 40 * 0.01f, cam.Size, 4);

        var before = cam.Position;
        // Both fingers go 20 to the right and stay 240 apart, so the size has no reason to change.
        // The camera moves left, which makes the farm follow the fingers.
        Fingers(new FarmTouch(0, new(500, 360), new(20, 0), FarmTouchPhase.Moved), new FarmTouch(1, new(740, 360), new(20, 0), FarmTouchPhase.Moved));
        Assert.True(cam.Position.X < before.X);

        // A pinch that ends outside the band halves the speed; the spring puts it back.
        cam.Size = 4.6f;
        // The distance grows from 240 to 280, and 4.6 − 0.4 = 4.2 lies below the band's lower edge
        // of 4.5.
        Fingers(new FarmTouch(0, new(480, 360), new(-20, 0), FarmTouchPhase.Moved), new FarmTouch(1, new(760, 360), new(20, 0), FarmTouchPhase.Moved));
        Assert.Equal(0.005f, cam._zoomSpeed);
        Fingers();
        Assert.Equal(0.01f, cam._zoomSpeed);
    }

    [Fact]
    public void In_the_map_view_the_badges_show_from_size_7_in_and_hide_beyond_and_a_panel_state_leaves_them()
    {
        var objects = new GameObject("Objects").AddComponent<FarmObjectData>();
        var pen = FarmMapLook.Building(FarmObjectType.BreedingPen, objects.Transform).GetComponent<FarmObject>()!;
        pen.Initialize(new FarmBuildingData { type = FarmObjectType.BreedingPen });
        objects.AddBuilding(pen);
        cam.farmObjects = objects;
        cam.Size = 7.5f;
        host.Step();
        Assert.False(pen.Notification!.GameObject.ActiveSelf);
        cam.Size = 7f;
        host.Step();
        Assert.True(pen.Notification.GameObject.ActiveSelf);
        // Size 9 would hide the badge in the map view; outside it the camera must leave the badge
        // as it was, here shown.
        inView = false;
        cam.Size = 9f;
        host.Step();
        Assert.True(pen.Notification.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_focus_eases_to_the_size_and_the_offset_point_in_about_a_second_with_input_off_then_completes_once()
    {
        int done = 0;
        // The target is the point plus the offset, (4 + 1.5, 2 − 0.5) = (5.5, 1.5), at the
        // camera's own depth of −10 and not the point's 0.
        cam.FocusBuilding(new Vector3(4, 2, 0), 3, new Vector2(1.5f, -0.5f), () => done++);
        Assert.False(cam.uiCam!.Enabled);
        Assert.True(cam.isFocusing);
        host.RunFor(0.5);
        Assert.InRange(cam.Size, 3.01f, 6.99f);
        host.Input.AddScroll(5);                 // input does not move the camera during a focus
        host.RunFor(0.7);
        Assert.Equal(3f, cam.Size);
        Assert.Equal(new Vector3(5.5f, 1.5f, -10), cam.Position);
        Assert.Equal(1, done);
        Assert.False(cam.isFocusing);
        Assert.False(cam.uiCam.Enabled);         // the next preset turns it on again
        Assert.Equal(7f, cam._lastZoom);
    }

    /// <summary>
    /// The sizes are compared exactly, so the last step has to land on the target itself. 1.5 lies
    /// below the wheel's lower limit of 2.5: a focus is not held to that limit.
    /// </summary>
    [Theory]
    [InlineData(7f, 2.9f)]
    [InlineData(12f, 1.5f)]
    [InlineData(2.5f, 4f)]
    public void A_focus_always_ends_on_its_size_whatever_the_rounding(float from, float to)
    {
        cam.Size = from;
        bool done = false;
        cam.FocusBuilding(Vector3.Zero, to, Vector2.Zero, () => done = true);
        Assert.True(host.RunUntil(() => done, 3));
        Assert.Equal(to, cam.Size);
    }

    [Fact]
    public void A_second_focus_restarts_from_where_the_first_got_to_and_only_the_second_completes()
    {
        int first = 0, second = 0;
        cam.FocusBuilding(new Vector3(4, 0, 0), 3, Vector2.Zero, () => first++);
        host.RunFor(0.3);
        var midway = cam.Position;
        // Called while the first focus is still under way: it takes the position reached so far as
        // its own start, and the first callback is dropped.
        cam.FocusBuilding(new Vector3(-4, 0, 0), 4, Vector2.Zero, () => second++);
        Assert.Equal(midway, cam._lastPosition);
        host.RunFor(1.5);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(-4, cam.Position.X, 4);
    }
}
