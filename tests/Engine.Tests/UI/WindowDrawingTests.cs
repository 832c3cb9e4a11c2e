/*
 * Renders small scenes in a real window for three frames, saves a screenshot and judges it by
 * single pixels. Each test builds its scene on a HeadlessHost, hands that host's runtime to a
 * WindowHost, and keeps data and image in a temporary directory of its own. The image is read
 * after the host is disposed, and a finally block releases both image and directory even when a
 * check fails. Scene positions are used as pixel positions, so the shot has to be 1280 by 720.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>Draws a few widgets in a real window (under xvfb-run in CI) and reads the pixels of the saved frame.</summary>
public class WindowDrawingTests
{
    [WindowFact]
    public void Translucent_boxes_dim_by_their_alpha_once_and_turned_boxes_draw_turned()
    {
        Log.ToConsole = false;
        // Part of a new GUID keeps the directories of separate runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "talonvale-draw-" + Guid.NewGuid().ToString("N")[..8]);
        string shot = Path.Combine(dir, "draw.png");
        using (var host = new HeadlessHost(dataDir: Path.Combine(dir, "data")))
        {
            host.Scenes.Register("Draw", _ =>
            {
                var root = Ui.Root("UI");
                root.Box("Bg", new(640, 360), new(1280, 720), Rgba.White);
                root.Box("Square", new(200, 200), new(120, 120), new Rgba(0, 0, 0, 0.6f), depth: 1);
                root.Box("Rounded", new(400, 200), new(120, 120), new Rgba(0, 0, 0, 0.6f), corner: 16, depth: 1);
                var turned = root.Box("Turned", new(700, 300), new(160, 160), Rgba.Black, depth: 1);
                // Turned by 45 degrees, the square becomes a diamond whose tips lie 80 * 1.414,
                // about 113, from its centre.
                turned.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            });
            host.Scenes.LoadScene("Draw");
            Assert.Equal(0, new WindowHost(host.Runtime, "draw").Run(maxFrames: 3, screenshotPath: shot));
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            // One channel is enough, as this scene holds nothing but black, white and their
            // mixtures.
            int Grey(int x, int y) => Raylib.GetImageColor(img, x, y).R;
            // 60% black over white leaves 40% white.
            Assert.InRange(Grey(200, 200), 96, 108);
            // 40% of 255 is 102, the middle of the range. Alpha applied twice would leave 16%,
            // about 41, and fail.
            Assert.InRange(Grey(400, 200), 96, 108);
            Assert.True(Grey(700, 300) < 20);
            // The corner of the unturned square lies outside the turned one; the diamond's tip lies inside.
            Assert.True(Grey(700 - 75, 300 - 75) > 240);
            // A point is inside the diamond when its two offsets add up to less than about 113: 75
            // + 75 = 150 is outside, 105 + 0 is inside. The tip also lies beyond the 80 an
            // unturned square would reach, so both checks need the turn.
            Assert.True(Grey(700, 300 - 105) < 20);
        }
        finally
        {
            Raylib.UnloadImage(img);
            // A directory that cannot be deleted because of an IOException does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_stage_view_draws_its_3D_layer_in_the_UI_order_and_lets_the_UI_below_show_around_it()
    {
        // Without a usable display the test prints the reason and returns, so such a run ends as a
        // pass.
        if (!WindowHost.CheckDisplay(out string reason))
        {
            Console.WriteLine($"skipped: {reason}");
            return;
        }
        Log.ToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "talonvale-stage-" + Guid.NewGuid().ToString("N")[..8]);
        string shot = Path.Combine(dir, "stage.png");
        using (var host = new HeadlessHost(dataDir: Path.Combine(dir, "data")))
        {
            host.Scenes.Register("Stage", _ =>
            {
                var root = Ui.Root("UI");
                root.Box("Bg", new(640, 360), new(1280, 720), Rgba.White);
                var view = root.GameObject.Child("View", new(640, 360)).AddComponent<Engine.Render3D.StageView>();
                view.Size = new(1280, 720);
                // The view fills the screen at depth 1, below the blue box at depth 2, so depth
                // has to order 3D and flat content together.
                view.Depth = 1;
                // Over the stage in the UI's order: it must cover the cube where they meet.
                root.Box("Over", new(760, 360), new(80, 80), new Rgba(0, 0, 1), depth: 2);

                var stage = new GameObject("Stage3D");
                var cam = new GameObject("Cam", stage);
                // The cube is 2 wide and centred on the origin, so its near face is 4 units from
                // the camera.
                cam.Transform.LocalPosition = new Vector3(0, 0, 5);
                var camera = cam.AddComponent<Engine.Render3D.Camera3D>();
                camera.LookAt(Vector3.Zero);
                view.Camera = camera;
                // Unlit material keeps the face plain red without a light in the scene, which the
                // colour limits below depend on.
                var cube = Engine.Render3D.MeshRenderer.Create(stage, "Cube", Engine.Render3D.Mesh.Box(new Vector3(2, 2, 2)), new Engine.Render3D.Material { Color = new Rgba(1, 0, 0), Lit = false });
                // The view draws the 3D objects of its own layer, so the cube has to share it to
                // appear.
                cube.Layer = view.Layer;
            });
            host.Scenes.LoadScene("Stage");
            Assert.Equal(0, new WindowHost(host.Runtime, "stage").Run(maxFrames: 3, screenshotPath: shot));
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            Color At(int x, int y) => Raylib.GetImageColor(img, x, y);
            var centre = At(600, 360);
            Assert.True(centre.R > 200 && centre.G < 60 && centre.B < 60, $"no cube at the middle: {centre.R},{centre.G},{centre.B}");
            // This point is inside the view but off the cube. White here means the view leaves
            // pixels without 3D content see-through.
            var around = At(100, 100);
            Assert.True(around.R > 240 && around.G > 240 && around.B > 240, $"the stage hid the UI below it: {around.R},{around.G},{around.B}");
            // This is the centre of the blue box; strong blue with little red shows that it lies
            // over the stage.
            var over = At(760, 360);
            Assert.True(over.B > 200 && over.R < 60, $"the box above the stage was drawn under it: {over.R},{over.G},{over.B}");
        }
        finally
        {
            Raylib.UnloadImage(img);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
