/*
 * Drives the tooltip manager with simulated pointer input and checks when the balloon appears,
 * where it and its tail land, and how help mode changes both. Fixture builds a scene with the
 * named targets and one manager, then exposes the manager's view and controller to the tests. A
 * typical test presses on a target, steps time until the controller reports the balloon as shown,
 * and compares world positions with the target's 120 by 60 box. The last test skips the scene and
 * feeds rectangles straight to the edge calculation.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Widgets;

public class ToolTipTests
{
    /// <summary>
    /// Owns the host for one test. M and Tips are filled inside the scene builder, which has run by
    /// the time the WidgetHost constructor returns, so both are usable right after construction.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly WidgetHost W;
        public ToolTipManager M = null!;
        public readonly Dictionary<string, ToolTippable> Tips = new();
        public Fixture(params (string Name, Vector2 At, string Text)[] targets)
        {
            W = new WidgetHost(root =>
            {
                foreach (var (name, at, text) in targets)
                    Tips[name] = root.Box(name, at, new(120, 60), Palette.PanelRaised).AddToolTip(text);
                // Created after the targets, so they already exist when the manager starts. A hold
                // must last 0.5 seconds to open a balloon.
                M = ToolTipManager.Create(root, threshold: 0.5f);
            });
            W.Host.Step();
        }
        public HeadlessHost H => W.Host;
        public ToolTipView View => M.view!;
        public ToolTipController C => M.controller!;
        public bool Visible => View.ToolTipBG!.ActiveSelf;
        public UIRect Balloon => View.BalloonSprite!.WorldRect;
        public Vector3 TailWorld => View.ToolLiteralTip!.Transform.Position;

        /// <summary>
        /// Only queues the input. No time passes until the caller steps the host, whereas Release
        /// steps one frame itself.
        /// </summary>
        public void Press(Vector2 at) { H.Input.MovePointer(at); H.Input.PointerDown(at); }
        public void Release(Vector2 at) { H.Input.PointerUp(at); H.Step(); }
        /// <summary>Holds at a point until the balloon has settled (or the time runs out).</summary>
        public void HoldUntilShown(Vector2 at, double max = 2)
        {
            Press(at);
            // The result of RunUntil is dropped, so running out of time is not reported here; the
            // caller's own asserts have to notice it.
            H.RunUntil(() => C.show, max, 0.02);
        }
        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_hold_shorter_than_the_threshold_shows_nothing_and_a_longer_one_shows_the_balloon_a_frame_after_its_text()
    {
        using var f = new Fixture(("Crowns", new(640, 400), "Golden Crowns"));
        var at = new Vector2(640, 400);
        f.Press(at);
        // 0.4 seconds in steps of 0.02 stays below the 0.5 second threshold.
        f.H.RunFor(0.4, 0.02);
        Assert.False(f.Visible);
        Assert.Equal("", f.View.ToolTipContent!.Text);

        bool textSeen = false;
        // Up to 20 steps of 0.02 add 0.4 seconds to the hold, 0.8 in total, which leaves room for
        // the threshold and the extra frame. Stepping singly is what lets the test catch the very
        // frame in which the text arrives.
        for (int i = 0; i < 20 && !f.C.show; i++)
        {
            f.H.Step(0.02);
            if (!textSeen && f.View.ToolTipContent!.Text.Length > 0)
            {
                textSeen = true;
                // The frame the text arrives the balloon is only made visible, not placed.
                Assert.False(f.C.show);
                Assert.True(f.Visible);
                f.H.Step(0.02);
                Assert.True(f.C.show);
            }
        }
        Assert.True(textSeen);
        Assert.Equal("Golden Crowns", f.View.ToolTipContent!.Text);
        // The upper limit allows six 0.02 steps beyond the threshold.
        Assert.InRange(f.C.deltaTime, 0.5f, 0.62f);

        // Above the object with the tail between them, colours back after the invisible layout pass.
        var b = f.Balloon;
        float tailH = f.View.TailSprite!.Height;
        // The target is centred on y 400 and 60 high, so its top is at 370; the balloon ends one
        // tail height above that.
        Assert.Equal(400 - 30 - tailH, b.Bottom, 1);
        Assert.Equal(640, b.Center.X, 1);
        Assert.Equal(Palette.Text, f.View.BalloonSprite!.Color);
        Assert.Equal(Palette.Text, f.View.TailSprite.Color);

        f.Release(at);
        Assert.False(f.Visible);
        Assert.Equal("", f.View.ToolTipContent.Text);
        Assert.Equal(0, f.C.deltaTime);
        // Release must also rearm the one-frame delay, or the next hold would start from a used-up
        // state.
        Assert.True(f.C.waitForNextFrame);
    }

    [Fact]
    public void A_balloon_that_would_leave_the_right_edge_slides_left_and_its_tail_stays_on_the_object()
    {
        using var f = new Fixture(("Edge", new(1230, 400), "A rather long explanation of what this counter shows"));
        f.HoldUntilShown(new(1230, 400));
        Assert.True(f.C.show);
        // The target's centre is only 50 from the right edge, too little for half of this long
        // text. The balloon is therefore pushed flush with the edge while the tail keeps the
        // target's x of 1230.
        Assert.Equal(Theme.ScreenWidth, f.Balloon.Right, 1);
        Assert.Equal(1230, f.TailWorld.X, 1);
        Assert.True(f.Balloon.Bottom <= 370);
    }

    [Fact]
    public void A_balloon_whose_top_would_leave_the_screen_goes_below_with_the_tail_flipped_and_comes_back_up_next_time()
    {
        using var f = new Fixture(("Top", new(400, 40), "Top of the screen"), ("Middle", new(800, 400), "Middle"));
        f.HoldUntilShown(new(400, 40));
        // The target spans y 10 to 70, so there is no room above it and the balloon has to start
        // at 70 or lower.
        Assert.True(f.Balloon.Top >= 70);
        var tail = (Sprite)f.View.TailSprite!;
        Assert.Equal(SpriteFlip.Vertical, tail.Flip);
        // The flipped tail sits directly under the target: centre 40, plus half the target's 60,
        // plus half the tail's height.
        Assert.Equal(40 + (60 + tail.Height) / 2, f.TailWorld.Y, 1);
        Assert.Equal(400, f.TailWorld.X, 1);
        f.Release(new(400, 40));

        f.HoldUntilShown(new(800, 400));
        // Both balloons use the same tail sprite, so the flip from the first must be undone for
        // the second.
        Assert.Equal(SpriteFlip.None, tail.Flip);
        Assert.True(f.Balloon.Bottom <= 370);
        // The tail hangs under the balloon again, pointing at the object.
        Assert.InRange(f.TailWorld.Y, f.Balloon.Bottom, 370.5f);
        Assert.Equal(800, f.TailWorld.X, 1);
    }

    [Fact]
    public void Forced_below_and_offsets_apply_when_the_object_asks_for_them()
    {
        using var f = new Fixture(("Forced", new(640, 400), "Below"));
        var tip = f.Tips["Forced"];
        tip.OverrideVerticalEdgeCheck = true;
        tip.ForceBelow = true;
        tip.OffsetEnabled = true;
        tip.ContainerOffset = new(10, 5, 0);
        f.HoldUntilShown(new(640, 400));
        Assert.Equal(650, f.Balloon.Center.X, 1);
        // The target's bottom is at 430 and the container offset adds 5. Its x offset of 10
        // likewise moves the centre from 640 to 650.
        Assert.True(f.Balloon.Top >= 430 + 5);
    }

    [Fact]
    public void A_backslash_n_in_the_content_breaks_the_line()
    {
        // The input holds a backslash followed by the letter n, two characters, which DisplayText
        // turns into one real line break.
        Assert.Equal("Win crowns\nBet wisely", ToolTippable.DisplayText("Win crowns\\nBet wisely"));
        using var f = new Fixture(("Two", new(640, 400), "Win crowns\\nBet wisely"));
        f.HoldUntilShown(new(640, 400));
        var layout = f.View.ToolTipContent!.Layout;
        Assert.Equal(2, layout.Lines.Count);
        Assert.True(f.Balloon.Height > 2 * UIFonts.Metrics.LineHeight(Theme.FontBody));
    }

    [Fact]
    public void Help_mode_shows_markers_blocks_holds_and_a_marker_tap_opens_the_balloon()
    {
        using var f = new Fixture(("A", new(400, 400), "First"), ("B", new(800, 400), "Second"));
        TouchArea farm = null!;
        f.H.Scenes.Register("Farm", _ =>
        {
            var tile = new GameObject("Tile");
            tile.AddComponent<Tag>().Value = "FarmTile";
            farm = tile.AddComponent<TouchArea>();
        });
        // Loaded additively so that the tooltip scene stays alive beside the farm. The load
        // finishes over later frames, hence the wait for farm to be assigned.
        f.H.Scenes.LoadSceneAsync("Farm", LoadSceneMode.Additive);
        Assert.True(f.H.RunUntil(() => farm != null, 2));
        Assert.Equal(2, f.View.obj_ToolTips.Count);
        Assert.All(f.View.obj_ToolTips, t => Assert.False(t.Indicator!.ActiveSelf));

        f.C.AllTooltips();
        Assert.True(f.M.model!.tappingOpen);
        Assert.All(f.View.obj_ToolTips, t => Assert.True(t.Indicator!.ActiveSelf));
        Assert.True(f.View.CloseButton!.ActiveSelf);
        Assert.False(farm.Enabled);

        f.Press(new(400, 400));
        // Twice the normal threshold, so the missing balloon is due to help mode and not to a
        // short hold.
        f.H.RunFor(1, 0.02);
        Assert.False(f.Visible);
        f.Release(new(400, 400));

        var marker = f.Tips["B"].Indicator!.GetComponent<Box>()!;
        f.H.Click(marker);
        Assert.True(f.Visible);
        Assert.Equal("Second", f.View.ToolTipContent!.Text);
        Assert.Equal(800, f.TailWorld.X, 1);
        Assert.True(f.Tips["B"].isActive);

        // A second tap on the same marker closes its balloon.
        f.H.Click(marker);
        Assert.False(f.Visible);

        // The same call leaves help mode, and it must give the farm tile its touch input back.
        f.C.AllTooltips();
        Assert.All(f.View.obj_ToolTips, t => Assert.False(t.Indicator!.ActiveSelf));
        Assert.True(farm.Enabled);
    }

    [Fact]
    public void Always_shown_objects_get_no_marker_and_content_comes_from_the_authored_list()
    {
        using var f = new Fixture(("A", new(400, 400), "First"), ("B", new(800, 400), "Second"));
        var m = f.M.model!;
        m.AddContainer();
        Assert.Equal("String that will appear in game", m.ToolTipContainers[0].Description);
        m.ToolTipContainers[0].Description = "From the list";
        var a = f.Tips["A"];
        a.UpdateContent();
        Assert.Equal("From the list", a.Content);
        // The list has one entry, so index 5 is out of range and the previous content has to stay.
        a.SelectedContentIndex = 5;
        a.UpdateContent();
        Assert.Equal("From the list", a.Content);
        m.RemoveContainer();
        // One removal more than there are entries: removing from an empty list must do nothing.
        m.RemoveContainer();
        Assert.Empty(m.ToolTipContainers);

        using var g = new WidgetHost(root =>
        {
            root.Box("Shown", new(400, 400), new(100, 40)).AddToolTip("x").alwaysShow = true;
            root.Box("Listed", new(800, 400), new(100, 40)).AddToolTip("y");
            ToolTipManager.Create(root);
        });
        g.Host.Step();
        // The static Instance now refers to the manager of the second host, although the first
        // host is still alive.
        var view = ToolTipElement.Instance!.view!;
        Assert.Equal(new[] { "Listed" }, view.obj_ToolTips.Select(t => t.Name));
    }

    [Theory]
    [InlineData(100, 100, 200, 50, 0, 0)]      // inside
    [InlineData(1200, 100, 200, 50, -120, 0)]  // past the right edge by 120
    [InlineData(-30, 100, 200, 50, 30, 0)]     // past the left edge by 30
    [InlineData(-10, 100, 1400, 50, -110, 0)]  // wider than the screen: the right side is checked last
    [InlineData(100, 0, 200, 50, 0, 1)]        // a top edge exactly on the screen's edge counts as outside
    [InlineData(100, 690, 200, 50, 0, 1)]      // past the bottom
    public void Edge_overflow(float x, float y, float w, float h, float expectH, float expectV)
    {
        // Horizontal overflow is the signed shift that brings the rectangle back; vertical is only
        // a 0 or 1 flag. In the fourth row the right side is at 1390, 110 past the width of 1280,
        // so the result is -110 and not the +10 the left side alone would give.
        var (dh, dv) = ToolTipController.EdgeOverflow(new UIRect(x, y, w, h), UIRect.Screen);
        Assert.Equal(expectH, dh, 2);
        Assert.Equal(expectV, dv);
    }
}
