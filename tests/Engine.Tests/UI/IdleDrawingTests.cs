/*
 * Tests two levels of the same saving. ScreenStamp reduces the visible interface to a number,
 * which must stay equal across idle frames and differ after a change; these tests run headless on
 * the small scene built by Scene. WindowHost is then run in a real window for a fixed number of
 * frames, and its count of drawn frames and a screenshot show whether it drew when needed. Run
 * holds the thread until it ends, so that test changes its scene from inside, through Changer.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>What an idle screen draws: the same picture is shown, not drawn again; any change is drawn at once.</summary>
public class IdleDrawingTests
{
    /// <summary>
    /// Hands the callback a count starting at 0 on its first call. With no callback set, the count
    /// does not advance.
    /// </summary>
    sealed class Changer : Component
    {
        public Action<int>? EachFrame;
        int frame;
        protected override void Update() => EachFrame?.Invoke(frame++);
    }

    /// <summary>
    /// The widgets are assigned while the scene loads, so they are read only after LoadScene and a
    /// step. The caller owns the returned host and must dispose it.
    /// </summary>
    static (UISystem Ui, HeadlessHost Host, Box Box, Label Label, Sprite Sprite) Scene()
    {
        Log.ToConsole = false;
        var host = new HeadlessHost();
        Box box = null!; Label label = null!; Sprite sprite = null!;
        host.Scenes.Register("Stamp", _ =>
        {
            var root = Ui.Root("UI");
            box = root.Box("Box", new(200, 200), new(100, 100), Rgba.White);
            label = root.Label("Label", "12:00:00", new(400, 200));
            sprite = root.Sprite("Bar", "circle", new(600, 200), new(100, 20), type: SpriteType.Filled);
        });
        host.Scenes.LoadScene("Stamp");
        host.Step();
        return (UISystem.For(host.Runtime), host, box, label, sprite);
    }

    /// <summary>
    /// Each name needs a case in the switch below; one without would change nothing and fail the
    /// final check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "text", "move", "colour", "fill", "outline", "hide", "panel alpha" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_stamp_stays_while_nothing_changes_and_moves_with_any_change_on_screen(string change)
    {
        var (ui, host, box, label, sprite) = Scene();
        using (host)
        {
            int before = ScreenStamp.Of(ui, 0.1);
            host.Step();
            // A later clock time and one more frame must not alter the stamp while no caret is
            // shown.
            Assert.Equal(before, ScreenStamp.Of(ui, 0.2));
            switch (change)
            {
                case "text": label.Text = "12:00:01"; break;
                case "move": box.Transform.LocalPosition += new Vector3(1, 0, 0); break;
                case "colour": box.Color = Rgba.Black; break;
                case "fill": sprite.FillAmount = 0.5f; break;
                case "outline": box.OutlineColor = Rgba.Black; break;
                case "hide": label.GameObject.SetActive(false); break;
                // Changes the root panel and not the box, so the stamp must take in alpha that
                // comes from a parent.
                case "panel alpha": box.Transform.Root.GameObject.GetComponent<Panel>()!.Alpha = 0.5f; break;
            }
            host.Step();
            Assert.NotEqual(before, ScreenStamp.Of(ui, 0.2));
        }
    }

    [Fact]
    public void A_shown_caret_blinks_the_stamp_by_the_clock()
    {
        var (ui, host, _, _, _) = Scene();
        using (host)
        {
            var input = UISystem.For(host.Runtime).Roots[0].GameObject.Input("Field", new(640, 400));
            host.Step();
            // Without focus the clock plays no part. Once the field has focus, the same two times
            // fall in different halves of the blink.
            Assert.Equal(ScreenStamp.Of(ui, 0.1), ScreenStamp.Of(ui, 0.7));
            UISystem.For(host.Runtime).Focus(input);
            host.Step();
            Assert.NotEqual(ScreenStamp.Of(ui, 0.1), ScreenStamp.Of(ui, 0.7));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_draws_a_still_screen_once_and_a_moving_one_every_frame_and_a_change_at_once(bool moving)
    {
        // Needs a display; without one the case ends here and counts as passed, with the reason on
        // the console.
        if (!WindowHost.CheckDisplay(out string reason))
        {
            Console.WriteLine($"skipped: {reason}");
            return;
        }
        Log.ToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "talonvale-idle-" + Guid.NewGuid().ToString("N")[..8]);
        string shot = Path.Combine(dir, "idle.png");
        const int frames = 30;
        int drawn;
        using (var host = new HeadlessHost(dataDir: Path.Combine(dir, "data")))
        {
            host.Scenes.Register("Idle", _ =>
            {
                var root = Ui.Root("UI");
                root.Box("Bg", new(640, 360), new(1280, 720), Rgba.White);
                var mark = root.Box("Mark", new(200, 200), new(100, 100), Rgba.White, depth: 1);
                root.GameObject.AddComponent<Changer>().EachFrame = f =>
                {
                    // Swings between x 200 and 201. The box is 100 wide, so the pixel read later
                    // at (200, 200) stays covered.
                    if (moving) mark.Transform.LocalPosition = new Vector3(200 + f % 2, 200, 0);
                    // One change halfway, on a frame no rule would draw by itself: it must reach the screen.
                    if (f == frames / 2) mark.Color = Rgba.Black;
                };
            });
            host.Scenes.LoadScene("Idle");
            // The window's own clock: its frames last their real time, so the idle rate is never due in 30 of them.
            var window = new WindowHost(host.Runtime, "idle") { IdleFps = 1 };
            Assert.Equal(0, window.Run(maxFrames: frames, screenshotPath: shot));
            drawn = window.DrawnFrames;
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            // Background and mark both start white, so a dark pixel here proves that the colour
            // change was drawn.
            Assert.True(Raylib.GetImageColor(img, 200, 200).R < 20);
            if (moving) Assert.Equal(frames, drawn);
            // The first frame, the change, the last one (for the screenshot), and at most the idle rate's one.
            else Assert.InRange(drawn, 3, 5);
        }
        finally
        {
            Raylib.UnloadImage(img);
            // A folder that is still in use is left behind, so that cleaning up does not fail the
            // test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
