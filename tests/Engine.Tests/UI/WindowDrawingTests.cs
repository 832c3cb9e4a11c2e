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
                turned.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            });
            host.Scenes.LoadScene("Draw");
            Assert.Equal(0, new WindowHost(host.Runtime, "draw").Run(maxFrames: 3, screenshotPath: shot));
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            int Grey(int x, int y) => Raylib.GetImageColor(img, x, y).R;
            // 60% black over white leaves 40% white.
            Assert.InRange(Grey(200, 200), 96, 108);
            Assert.InRange(Grey(400, 200), 96, 108);
            Assert.True(Grey(700, 300) < 20);
            // The corner of the unturned square lies outside the turned one; the diamond's tip lies inside.
            Assert.True(Grey(700 - 75, 300 - 75) > 240);
            Assert.True(Grey(700, 300 - 105) < 20);
        }
        finally
        {
            Raylib.UnloadImage(img);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
