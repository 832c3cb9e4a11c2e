/*
 * Checks drawing helpers against numbers worked out separately: the frame UIRenderer derives from
 * a widget's matrix, the angle a Spinner reaches and shows, and the distances and pixels of
 * Canvas. The frame and canvas tests call their code directly. The spinner test builds a scene on
 * a HeadlessHost, because the angle advances as the host runs.
 */
using System.Numerics;
using Engine;
using Engine.Render;
using Engine.UI;

namespace Engine.Tests.UI;

public class TurnAndSpinnerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(90f, 2f)]
    [InlineData(-135f, 0.5f)]
    public void A_turned_widget_drawn_unturned_in_its_frame_lands_on_its_screen_corners(float degrees, float scale)
    {
        // Row vectors make this scale first, then turn, then move, so the pivot lands on (400,
        // 300) whatever the angle and scale.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(400, 300, 0);
        var local = new UIRect(-30, -10, 60, 20); // a pivot in the middle
        var (rect, origin, deg) = UIRenderer.Frame(m, local);
        // An unturned frame comes back already placed on the screen: 400 - 30 = 370 and 300 - 10 =
        // 290. The checks below are for turned frames.
        if (degrees == 0) { Assert.Equal(0, deg); Assert.Equal(new UIRect(370, 290, 60, 20), rect); return; }
        Assert.Equal(degrees, deg, 2);
        Assert.Equal(60 * scale, rect.Width, 3);
        Assert.Equal(20 * scale, rect.Height, 3);
        // The drawing matrix: turn by deg (clockwise on a y-down screen) then move to the origin.
        var draw = Matrix4x4.CreateRotationZ(deg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(origin.X, origin.Y, 0);
        foreach (var (x, y) in new[] { (local.Left, local.Top), (local.Right, local.Top), (local.Right, local.Bottom), (local.Left, local.Bottom) })
        {
            var expected = Vector2.Transform(new Vector2(x, y), m);
            // The scale is applied by hand because the drawing matrix holds just a turn and a
            // move. At 90 degrees and scale 2, corner (-30, -10) becomes (-60, -20), turns to (20,
            // -60) and lands on (420, 240) by both routes.
            var drawn = Vector2.Transform(new Vector2(x * scale, y * scale), draw);
            Assert.Equal(expected.X, drawn.X, 2);
            Assert.Equal(expected.Y, drawn.Y, 2);
        }
    }

    [Fact]
    public void Spinner_turns_on_real_time_smoothly_or_in_steps()
    {
        using var h = new HeadlessHost();
        Spinner smooth = null!, stepped = null!;
        h.Scenes.Register("S", _ =>
        {
            var root = Ui.Root("R");
            smooth = root.Spinner("Smooth", new(100, 100));
            stepped = root.Spinner("Stepped", new(200, 100));
            stepped.Steps = 12;
            stepped.DegreesPerSecond = 100;
        });
        h.LoadScene("S");
        // With scaled time stopped, a turn can come from real time alone.
        h.Runtime.Time.TimeScale = 0;
        float before = smooth.Angle;
        h.RunFor(0.5, 0.05);
        // Half a second at 300 degrees a second gives 150; the modulo covers a start that carries
        // the angle past 360.
        Assert.Equal((before + 150) % 360, smooth.Angle, 0);
        Assert.Equal(BuiltinAtlas.Spinner, smooth.GetComponent<Sprite>()!.SpriteName);
        Assert.NotNull(smooth.GetComponent<Sprite>()!.Definition);
        // 100 degrees a second in 30-degree steps: the shown turn is the last whole step.
        float shown = stepped.Transform.LocalEulerAngles.Z;
        // Twelve steps make 360 / 12 = 30 degrees each, so an angle of 50 shows as 30. Adding 360
        // first brings a negative Euler angle into range.
        Assert.Equal(MathF.Floor(stepped.Angle / 30) * 30, (shown + 360) % 360, 1);
    }

    [Fact]
    public void Canvas_arcs_leave_their_gap_and_erase_cuts_holes()
    {
        var c = new Vector2(32, 32);
        // An arc over the top from the left to the right: the bottom of the circle stays empty.
        Assert.True(Canvas.ArcSdf(new(32, 12), c, 20, 4, 180, 360) < 0);
        // The arc's ends lie at (12, 32) and (52, 32), about 28 from this point, hence a distance
        // well above 10.
        Assert.True(Canvas.ArcSdf(new(32, 52), c, 20, 4, 180, 360) > 10);
        Assert.True(Canvas.ArcSdf(new(12, 32), c, 20, 4, 180, 360) < 0);

        var canvas = new Canvas(16, 16);
        canvas.Fill(_ => -1, Rgba.White);
        // A negative distance means inside. The constant -1 above therefore fills the whole
        // canvas, while this circle removes pixels within 3 of (8, 8); (1, 1) is almost 10 away
        // and stays.
        canvas.Erase(p => Canvas.CircleSdf(p, new(8, 8), 3));
        Assert.Equal(0, canvas.GetPixel(8, 8).A, 3);
        Assert.Equal(1, canvas.GetPixel(1, 1).A, 3);
    }
}
