/*
 * Starts the built client as a separate dotnet process and judges it from outside, by its exit
 * code, printed text, log file and the screenshot it writes. RunClient launches it for nearly all
 * tests, using the dll that ClientDll finds below RepoRoot; the display test starts its own
 * process because it has to change the environment. The client must already be built in the same
 * configuration as the tests. Tests that need files make a fresh temporary folder, so no run sees
 * another's settings.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Integration.Tests;

/// <summary>Runs the built client in a real window (under xvfb-run in CI) and looks at what it drew.</summary>
public class ClientSmokeTests
{
    /// <summary>
    /// Climbs from the test binaries towards the drive root until a folder holds the solution file.
    /// Parent is null above the root, which ends the loop and leads to the exception.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    static string ClientDll()
    {
        // The tests' own output path picks the configuration: a folder named exactly Release on
        // the way gives Release, anything else Debug.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string dll = Path.Combine(RepoRoot(), "src", "Client", "bin", config, "net10.0", "Talonvale.dll");
        Assert.True(File.Exists(dll), $"build the client first: {dll} is missing");
        return dll;
    }

    static (int Code, string Output) RunClient(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ClientDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the client runs. If one were left unread, a client that
        // filled it would block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Assert.Fail throws, so ExitCode is read only after a real exit. Kill(true) also ends
        // processes the client started.
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the client did not stop"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    static string TempDir() => Directory.CreateTempSubdirectory("talonvale-client-").FullName;

    /// <summary>The 3D pass draws before the UI: the lit sand floor fills the lower screen and both roosters show.</summary>
    [WindowFact]
    public void Rooster_gallery_draws_the_lit_pit_and_two_roosters()
    {
        string dir = TempDir();
        string shot = Path.Combine(dir, "shots", "gallery.png");
        var (code, output) = RunClient("--data-dir", Path.Combine(dir, "data"), "--scene", "RoosterGallery", "--frames", "30", "--screenshot", shot);
        Assert.True(code == 0, output);
        var img = Raylib.LoadImage(shot);
        try
        {
            int sand = 0, orange = 0, pale = 0, samples = 0;
            // The grid has 50 rows of 200 points, 10,000 samples, so more than 5,000 must look
            // like sand.
            for (int y = 380; y < 680; y += 6)
                for (int x = 40; x < 1240; x += 6)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    samples++;
                    // Warm and bright counts as sand: (200, 170, 120) passes, while a neutral grey
                    // (200, 200, 200) fails because red must lead blue by more than 40.
                    if (c.R > 150 && c.R > c.B + 40 && c.G > c.B) sand++;
                }
            // The meron (a red breed) stands left of the middle, the wala (a grey one) right of it.
            for (int y = 200; y < 480; y += 3)
                for (int x = 300; x < 1000; x += 3)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (x < 640 && c.R > 120 && c.R > c.G + 50 && c.G > c.B) orange++;
                    // Nearly neutral and bright counts as pale: (200, 190, 170) passes, but sand
                    // like (200, 170, 120) fails because its blue is not above 150.
                    if (x >= 640 && c.R > 150 && c.B > c.R - 50 && c.G > c.R - 30) pale++;
                }
            Assert.True(sand > samples / 2, $"the floor is not lit sand: {sand} of {samples}");
            Assert.True(orange > 150, $"no red rooster on the left: {orange}");
            Assert.True(pale > 150, $"no grey rooster on the right: {pale}");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void Splash_renders_a_non_blank_frame()
    {
        string dir = TempDir();
        string shot = Path.Combine(dir, "shots", "splash.png");
        var (code, output) = RunClient("--data-dir", Path.Combine(dir, "data"), "--frames", "40", "--screenshot", shot);
        Assert.True(code == 0, output);
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < img.Height; y += 8)
                for (int x = 0; x < img.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            // The 160 by 90 grid collects exact RGB values, so a frame of one flat colour gives a
            // count of 1.
            Assert.True(colours.Count > 20, $"the splash looks blank: {colours.Count} colours");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void The_splash_hands_over_to_the_global_ui_scene_after_3_seconds()
    {
        string dir = TempDir();
        // Without the content download: that start waits for the player to accept the download.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"splash\":{\"assetBundleMode\":false}}");
        var (code, output) = RunClient("--headless", "--data-dir", dir, "--frames", "300");
        Assert.True(code == 0, output);
        int splash = output.IndexOf("Loaded scene \"Splash\"", StringComparison.Ordinal);
        int global = output.IndexOf("Loaded scene \"GlobalUIScene\"", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so being greater than splash also proves that the
        // global scene was logged.
        Assert.True(splash >= 0 && global > splash, output);
        Assert.True(File.Exists(Path.Combine(dir, "talonvale.log")));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    [InlineData("--screenshot", "x.png")]
    public void Bad_options_exit_with_usage(params string[] args)
    {
        var (code, output) = RunClient(args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ClientDll());
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        // Only the child's environment changes. Without both variables it finds no X11 or Wayland
        // display, even when the tests themselves run under xvfb-run.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        // Exit code 3 keeps a missing display apart from bad options, which give 2.
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("needs a display", err);
    }

    [Fact]
    public void A_corrupt_settings_file_in_the_data_folder_gives_defaults_not_a_crash()
    {
        string dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ broken");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "\0\0garbage");
        var (code, output) = RunClient("--headless", "--data-dir", dir, "--frames", "10");
        Assert.True(code == 0, output);
        Assert.Contains("unreadable", output);
    }
}
