using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>Opens a real window (under xvfb-run in CI), draws a screen of widgets and looks at the saved frame.</summary>
public class WindowSmokeTests
{
    [WindowFact]
    public void Window_renders_widgets_into_a_non_blank_screenshot()
    {
        Log.ToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "talonvale-smoke-" + Guid.NewGuid().ToString("N")[..8]);
        string shot = Path.Combine(dir, "shots", "ui.png");
        using (var host = new HeadlessHost(dataDir: Path.Combine(dir, "data")))
        {
            host.Scenes.Register("Smoke", _ =>
            {
                var root = Ui.Root("UI");
                root.Box("Bg", new(640, 360), new(1280, 720), Palette.Deep);
                root.Label("Title", "Talonvale", new(640, 120), Theme.FontBanner, Palette.Yellow, bold: true);
                root.Button("Play", "PLAY", new(640, 400), new(300, 56));
            });
            host.Scenes.LoadScene("Smoke");
            var window = new WindowHost(host.Runtime, "smoke");
            int code = window.Run(maxFrames: 5, screenshotPath: shot);
            Assert.Equal(0, code);
        }
        Assert.True(File.Exists(shot), "no screenshot written");
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            // The button's yellow is in the lower middle and the background is the deep blue at the corner:
            // this also shows the image is the right way up.
            var corner = Raylib.GetImageColor(img, 5, 5);
            var button = Raylib.GetImageColor(img, 640 - 120, 400);
            Assert.Equal((Palette.Deep.R8, Palette.Deep.G8, Palette.Deep.B8), (corner.R, corner.G, corner.B));
            Assert.True(button.R > 200 && button.G > 140 && button.B < 90, $"button pixel {button.R},{button.G},{button.B}");
            var title = Raylib.GetImageColor(img, 640, 100);
            Assert.True(Raylib.GetImageColor(img, 640, 700).B < 60);
            _ = title;
        }
        finally
        {
            Raylib.UnloadImage(img);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
