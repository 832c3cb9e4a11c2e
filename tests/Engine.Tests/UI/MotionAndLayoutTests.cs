/*
 * Exercises the moving and self-arranging parts of the interface: tweens, animation clips, grids,
 * tables, stacks, scroll views, bars and sliders. Most tests build their widgets in the callback
 * given to UIFixture, and the first layout is done by the time its constructor returns. They then
 * change something, step the host so that the layout can follow, and compare positions worked out
 * by hand. Tweens and clips are mostly driven by Advance, which needs no frames. Boxes are placed
 * by their centre and y grows downwards, so a 40 by 20 box in the top-left corner sits at (20,
 * 10).
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TweenTests
{
    [Fact]
    public void Tween_values_follow_the_clock_with_delay_reverse_and_finished_callbacks()
    {
        using var f = new UIFixture();
        var go = f.Root.Child("T");
        var t = go.AddComponent<TweenPosition>();
        t.From = Vector3.Zero; t.To = new Vector3(100, 0, 0); t.Duration = 1; t.Delay = 0.5f;
        int finished = 0;
        t.OnFinished.Add(() => finished++);
        t.PlayFrom(0);
        // Uses up exactly the delay, so the value is still at its start; the next quarter second
        // gives 25 of 100.
        t.Advance(0.5f);
        Assert.Equal(0, go.Transform.LocalPosition.X, 3);
        t.Advance(0.25f);
        Assert.Equal(25, go.Transform.LocalPosition.X, 3);
        // Runs half a second... past the end: the value must stop at exactly 100 and the callback
        // run once.
        t.Advance(1f);
        Assert.Equal((100f, 1), (go.Transform.LocalPosition.X, finished));
        Assert.False(t.IsPlaying);

        // With the delay cleared, the way back starts at once: 100 - 40 = 60 after 0.4 seconds.
        // Reaching the start counts as finishing too.
        t.Delay = 0;
        t.PlayReverse();
        t.Advance(0.4f);
        Assert.Equal(60, go.Transform.LocalPosition.X, 3);
        t.Advance(1f);
        Assert.Equal((0f, 2), (go.Transform.LocalPosition.X, finished));
    }

    [Theory]
    [InlineData(LoopStyle.Loop, 1.25f, 25f)]
    [InlineData(LoopStyle.PingPong, 1.25f, 75f)]
    [InlineData(LoopStyle.PingPong, 2.5f, 50f)]
    public void Looping_tweens_wrap_or_bounce(LoopStyle style, float seconds, float expected)
    {
        using var f = new UIFixture();
        var w = f.Root.Box("B", Vector2.Zero, new(0, 10));
        var t = w.AddComponent<TweenWidth>();
        t.From = 0; t.To = 100; t.Duration = 1; t.Style = style;
        // Small steps carry the tween over its ends as frames would. After 1.25 seconds Loop is a
        // quarter into its second pass (25) and PingPong a quarter of the way back (75); after 2.5
        // PingPong is halfway up again (50).
        for (int i = 0; i < (int)(seconds * 20); i++) t.Advance(0.05f);
        Assert.Equal(expected, w.Width, 2);
    }

    [Fact]
    public void Game_time_tweens_stop_with_the_time_scale_and_real_time_ones_do_not()
    {
        using var f = new UIFixture();
        var a = f.Root.Box("A", Vector2.Zero, new(10, 10));
        var b = f.Root.Box("B", Vector2.Zero, new(10, 10));
        // Only this tween is tied to game time; the other keeps the default and runs on real time.
        var ta = TweenAlpha.Begin(a.GameObject, 1, 0); ta.IgnoreTimeScale = false;
        var tb = TweenAlpha.Begin(b.GameObject, 1, 0);
        f.Host.Runtime.Time.TimeScale = 0;
        // Real time still passes at time scale 0, so b is about half faded. The range leaves room
        // for the length of a frame.
        f.Host.RunFor(0.5);
        Assert.Equal(1f, a.Alpha, 3);
        Assert.InRange(b.Alpha, 0.45f, 0.55f);
        Assert.Equal(0.5f, Easing.Apply(Ease.InOutQuad, 0.5f), 4);
        // This curve overshoots its target before settling, so code using it must accept values
        // above 1.
        Assert.True(Easing.Apply(Ease.OutBack, 0.7f) > 1f);
    }
}

public class ClipTests
{
    [Fact]
    public void Show_window_clip_scales_and_fades_in_and_fires_events_once()
    {
        using var f = new UIFixture();
        var panel = f.Root.Panel("Win");
        var anim = panel.AddComponent<UIAnimation>();
        var clip = anim.GetClip("ShowWindow")!;
        int fired = 0;
        clip.Event(0.1f, _ => fired++);
        Assert.Equal(0.2f, anim.Length("ShowWindow"), 4);
        Assert.True(anim.Play("ShowWindow"));
        // Play applies the clip's first frame at once, before any Advance, so the window does not
        // flash at full size.
        Assert.Equal((0.85f, 0f), (panel.Transform.LocalScale.X, panel.Alpha));
        anim.Advance(0.1f);
        Assert.True(anim.IsPlaying("ShowWindow"));
        Assert.Equal(0.5f, anim.NormalizedTime, 3);
        // Makes 0.25 seconds in all, past the clip's 0.2, so the end values must be exact. The
        // event at 0.1 lies on the border between the two advances and must still fire only once.
        anim.Advance(0.15f);
        Assert.False(anim.IsPlaying());
        Assert.Equal((1f, 1f, 1), (panel.Transform.LocalScale.X, panel.Alpha, fired));

        anim.Play("HideWindow");
        // Jumps to the end of the clip, where hiding also switches the object off.
        anim.Complete();
        Assert.False(panel.GameObject.ActiveSelf);
        // An unknown name is answered with false, not an exception.
        Assert.False(anim.Play("NoSuchClip"));
    }
}

public class LayoutTests
{
    [Fact]
    public void Grid_places_cells_in_lines_and_repositions_when_children_change()
    {
        Grid grid = null!;
        using var f = new UIFixture(root =>
        {
            grid = root.Grid("G", new(100, 100), new(50, 40), perLine: 2, spacing: new(10, 0));
            for (int i = 0; i < 3; i++) grid.GameObject.Box($"C{i}", Vector2.Zero, new(50, 40));
        });
        var pos = grid.Transform.Children.Select(c => c.LocalPosition).ToList();
        // Columns are 50 + 10 apart, so the centres are at 25 and 85; the third cell starts a
        // second line at 40 + 20. The block is 2 × 50 + 10 wide and 2 × 40 high.
        Assert.Equal(new[] { new Vector3(25, 20, 0), new Vector3(85, 20, 0), new Vector3(25, 60, 0) }, pos);
        Assert.Equal(new Vector2(110, 80), grid.BlockSize);

        grid.Transform.GetChild(0).GameObject.SetActive(false);
        f.Host.Step();
        // The hidden cell gives up its place, so the second child moves into the first slot.
        Assert.Equal(new Vector3(25, 20, 0), grid.Transform.GetChild(1).LocalPosition);
        grid.Pivot = new Vector2(0.5f, 0.5f);
        // The two cells left make a block of 110 by 40. A centred pivot moves it by (-55, -20),
        // which takes (25, 20) to (-30, 0). The direct call applies this without a frame.
        grid.Reposition();
        Assert.Equal(new Vector3(-30, 0, 0), grid.Transform.GetChild(1).LocalPosition);
    }

    [Fact]
    public void Table_sizes_columns_and_rows_by_their_largest_child()
    {
        Table table = null!;
        using var f = new UIFixture(root =>
        {
            table = root.Child("T").AddComponent<Table>();
            table.Columns = 2;
            table.Padding = new(5, 5);
            table.GameObject.Box("A", Vector2.Zero, new(100, 20));
            table.GameObject.Box("B", Vector2.Zero, new(30, 50));
            table.GameObject.Box("C", Vector2.Zero, new(40, 10));
        });
        var p = table.Transform.Children.Select(c => c.LocalPosition).ToList();
        // Padding counts on both sides of a cell. Columns are 100 + 10 and 30 + 10 wide, rows 50 +
        // 10 and 10 + 10 high, which makes 150 by 80.
        Assert.Equal(new Vector2(150, 80), table.BlockSize);
        Assert.Equal(new Vector3(55, 30, 0), p[0]);
        Assert.Equal(new Vector3(130, 30, 0), p[1]);
        // C is centred in the column that A made wide, at 5 + 50, and its row starts at 60, so y =
        // 60 + 5 + 5.
        Assert.Equal(new Vector3(55, 70, 0), p[2]);
    }

    [Theory]
    [InlineData("grid")]
    [InlineData("table")]
    public void Layouts_follow_added_and_destroyed_children_and_tell_their_listeners(string kind)
    {
        LayoutGroup layout = null!;
        using var f = new UIFixture(root =>
        {
            layout = kind == "grid"
                ? root.Grid("L", Vector2.Zero, new(40, 40), perLine: 1)
                : root.Child("L").AddComponent<Table>();
            // The boxes start far away at (500, 500), so only the layout can have brought them to
            // the expected places.
            for (int i = 0; i < 2; i++) layout.GameObject.Box($"C{i}", new(500, 500), new(40, 40));
        });
        int told = 0;
        // Added after the first layout, so the count starts with the change made below.
        layout.OnReposition.Add(() => told++);
        Assert.Equal(new[] { new Vector3(20, 20, 0), new Vector3(20, 60, 0) }, layout.Transform.Children.Select(c => c.LocalPosition));

        var added = layout.GameObject.Box("C2", new(500, 500), new(40, 40));
        f.Host.Step();
        Assert.Equal((new Vector3(20, 100, 0), new Vector2(40, 120), 1), (added.Transform.LocalPosition, layout.BlockSize, told));

        // The child leaves at the end of the frame; the layout follows on the next.
        Engine.EngineObject.Destroy(layout.Transform.GetChild(0).GameObject);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal((new Vector3(20, 60, 0), new Vector2(40, 80), 2), (added.Transform.LocalPosition, layout.BlockSize, told));
    }

    [Fact]
    public void Table_lays_out_again_when_a_child_grows()
    {
        Table table = null!;
        Box first = null!, second = null!;
        using var f = new UIFixture(root =>
        {
            table = root.Child("T").AddComponent<Table>();
            first = table.GameObject.Box("A", Vector2.Zero, new(40, 20));
            second = table.GameObject.Box("B", Vector2.Zero, new(40, 20));
        });
        // No padding is set, so B's centre is A's height plus half its own: 20 + 10. When A grows
        // to 60 this becomes 70.
        Assert.Equal(30, second.Transform.LocalPosition.Y);
        first.Size = new Vector2(40, 60);
        f.Host.Step();
        Assert.Equal((70f, new Vector2(40, 80)), (second.Transform.LocalPosition.Y, table.BlockSize));
    }

    // Children 40x20, 60x30 and 20x10, each placed by its centre; expected centres x0,y0,x1,y1,x2,y2.
    [Theory]
    [InlineData(Arrangement.Vertical, 0f, 0f, 0f, StackAlign.Start, 0f, 60f, 60f, new[] { 20f, 10, 30, 35, 10, 55 })]
    [InlineData(Arrangement.Vertical, 5f, 4f, 2f, StackAlign.Center, 0f, 68f, 74f, new[] { 34f, 12, 34, 42, 34, 67 })]
    [InlineData(Arrangement.Vertical, 0f, 0f, 0f, StackAlign.End, 0f, 60f, 60f, new[] { 40f, 10, 30, 35, 50, 55 })]
    [InlineData(Arrangement.Horizontal, 10f, 0f, 0f, StackAlign.End, 0f, 140f, 30f, new[] { 20f, 20, 80, 15, 130, 25 })]
    [InlineData(Arrangement.Horizontal, 0f, 3f, 0f, StackAlign.Start, 0.5f, 126f, 30f, new[] { -40f, -5, 10, 0, 50, -10 })]
    public void Stack_places_children_by_their_sizes_spacing_padding_and_alignment(Arrangement arrangement, float spacing,
        float padX, float padY, StackAlign align, float pivot, float blockW, float blockH, float[] expected)
    {
        Stack stack = null!;
        using var f = new UIFixture(root =>
        {
            stack = root.GameObject.Stack("S", new(300, 300), arrangement, spacing, align, new(pivot, pivot));
            stack.Padding = new(padX, padY);
            stack.GameObject.Box("A", Vector2.Zero, new(40, 20));
            stack.GameObject.Box("B", Vector2.Zero, new(60, 30));
            stack.GameObject.Box("C", Vector2.Zero, new(20, 10));
        });
        // Second row of data: width 60 + 2 × 4 = 68, height 20 + 30 + 10 + 2 × 5 + 2 × 2 = 74, and
        // B's centre is at y = 2 + 20 + 5 + 15 = 42. In the last row the pivot of 0.5 moves the
        // 126 by 30 block by (-63, -15), so A's x is -63 + 3 + 20 = -40.
        Assert.Equal(new Vector2(blockW, blockH), stack.BlockSize);
        var at = stack.Transform.Children.SelectMany(c => new[] { c.LocalPosition.X, c.LocalPosition.Y }).ToArray();
        Assert.Equal(expected, at);
    }

    [Fact]
    public void Stack_gives_a_hidden_child_no_room_and_a_nested_row_the_room_of_its_block()
    {
        Stack column = null!, row = null!;
        Box first = null!, last = null!;
        using var f = new UIFixture(root =>
        {
            column = root.Column("Col", new(100, 100), spacing: 10);
            first = column.GameObject.Box("First", Vector2.Zero, new(80, 40));
            row = column.Row("Row", Vector2.Zero, spacing: 4);
            for (int i = 0; i < 3; i++) row.GameObject.Box($"Cell{i}", Vector2.Zero, new(30, 30));
            last = column.GameObject.Box("Last", Vector2.Zero, new(80, 20));
        });
        // The row's top-left is its position, so it sits where the column's cursor is.
        Assert.Equal((new Vector3(0, 50, 0), 100f, new Vector2(98, 110)), (row.Transform.LocalPosition, last.Transform.LocalPosition.Y, column.BlockSize));

        first.GameObject.SetActive(false);
        f.Host.Step();
        // Both the child's height of 40 and the spacing of 10 after it go: the row starts at 0 and
        // the last box is centred at 30 + 10 + 10.
        Assert.Equal((0f, 50f, new Vector2(98, 60)), (row.Transform.LocalPosition.Y, last.Transform.LocalPosition.Y, column.BlockSize));

        // A cell hidden in the row narrows it, and the column lays out again around the narrower block.
        row.Transform.GetChild(2).GameObject.SetActive(false);
        // Two steps, because the column can only measure the row's new block once the row has laid
        // itself out.
        f.Host.Step();
        f.Host.Step();
        // Two cells and one spacing make 64, so the 80 wide last box now sets the column's width.
        Assert.Equal((new Vector2(64, 30), new Vector2(80, 60)), (row.BlockSize, column.BlockSize));

        first.GameObject.SetActive(true);
        f.Host.Step();
        Assert.Equal((50f, 100f), (row.Transform.LocalPosition.Y, last.Transform.LocalPosition.Y));

        // A stack told to keep hidden children's places moves nothing when one hides.
        column.HideInactive = false;
        first.GameObject.SetActive(false);
        f.Host.Step();
        // Asked for directly, so that the unchanged places come from a real layout and not from
        // one that never ran.
        column.Reposition();
        Assert.Equal((50f, 100f), (row.Transform.LocalPosition.Y, last.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Stack_moves_the_children_after_one_that_grows_or_whose_text_gets_longer()
    {
        Stack row = null!;
        Box box = null!;
        Label label = null!, tail = null!;
        using var f = new UIFixture(root =>
        {
            row = root.Row("R", Vector2.Zero, spacing: 8, align: StackAlign.Center);
            box = row.GameObject.Box("Box", Vector2.Zero, new(40, 40));
            label = row.GameObject.Label("Name", "Ab", Vector2.Zero, align: TextAlign.Left);
            tail = row.GameObject.Label("Tail", "x", Vector2.Zero, align: TextAlign.Left);
        });
        int told = 0;
        row.OnReposition.Add(() => told++);
        // A left-aligned label's position is its left edge.
        Assert.Equal((48f, 56 + label.Width), (label.Transform.LocalPosition.X, tail.Transform.LocalPosition.X));

        float before = label.Width;
        label.Text = "Ab and a much longer name";
        f.Host.Step();
        Assert.True(label.Width > before);
        // The tail follows at 40 + 8 + label width + 8, and one change of text causes one layout.
        Assert.Equal((56 + label.Width, 1), (tail.Transform.LocalPosition.X, told));

        box.Size = new Vector2(100, 80);
        f.Host.Step();
        // The row is now 80 high, so centred children sit at y = 40.
        Assert.Equal((108f, 116 + label.Width, 40f), (label.Transform.LocalPosition.X, tail.Transform.LocalPosition.X, tail.Transform.LocalPosition.Y));
        Assert.Equal(2, told);
    }

    [Fact]
    public void Scroll_view_drags_springs_back_and_reports_its_value()
    {
        ScrollView sv = null!;
        using var f = new UIFixture(root =>
        {
            sv = root.ScrollView("S", new(640, 360), new(300, 200));
            var g = sv.Content.GameObject.AddComponent<Grid>();
            g.CellSize = new(300, 50); g.Arrangement = Arrangement.Vertical;
            // The rows carry touch areas so that a drag starting over them is picked up. Ten rows
            // of 50 in a view 200 high leave 300 to scroll.
            for (int i = 0; i < 10; i++) sv.Content.GameObject.Box($"R{i}", Vector2.Zero, new(300, 50)).AddComponent<TouchArea>();
        });
        f.Host.Step();
        Assert.Equal(0, sv.Value);
        f.Host.Drag(new(640, 400), new(640, 250), steps: 30);
        f.Host.RunFor(2);
        // The drag moved 150 of 300 scrollable units; momentum carries it further, then it rests.
        float rested = sv.Value;
        Assert.InRange(rested, 0.55f, 0.95f);
        f.Host.RunFor(1);
        Assert.Equal(rested, sv.Value, 3);

        // Past the start: it comes back to 0.
        sv.ResetPosition();
        f.Host.Drag(new(640, 300), new(640, 400), steps: 10);
        // At value 0 the content rests at -100, the top edge of the view. Being above that shows
        // the drag may pull it past the start before it springs back.
        Assert.True(sv.Content.LocalPosition.Y > -100);
        f.Host.RunFor(1.5);
        Assert.Equal(0, sv.Value, 3);
        Assert.Equal(-100, sv.Content.LocalPosition.Y, 1);

        sv.Value = 1;
        Assert.Equal(-100 - 300, sv.Content.LocalPosition.Y, 1);
        sv.ScrollTo(sv.Content.GetChild(2));
        // The third row starts at 2 × 50 = 100, so bringing it to the top takes 100 of the 300
        // units.
        Assert.Equal(100f / 300f, sv.Value, 3);
    }

    [Fact]
    public void Scroll_range_follows_rows_added_resized_hidden_and_removed_in_the_same_frame()
    {
        ScrollView sv = null!;
        using var f = new UIFixture(root =>
        {
            sv = root.ScrollView("S", new(640, 360), new(300, 200));
            for (int i = 0; i < 4; i++) sv.Content.GameObject.Box($"R{i}", new(0, -75 + i * 50), new(300, 50));
        });
        f.Host.Step();
        // Gives the scroll range as a negative offset: it jumps to the end, reads the content's
        // position and returns to the start. No step is run, so each change below must count
        // within the same frame.
        float EndY() { sv.Value = 1; float y = sv.Content.LocalPosition.Y; sv.Value = 0; return y; }
        // Rows from -100 to 100 fill the 200 high view exactly: nothing to scroll.
        Assert.Equal(0, EndY(), 3);

        // Scrolling alone must not stale what is measured next.
        sv.OnScroll(-1);
        var row = sv.Content.GameObject.Box("R4", new(0, 125), new(300, 50));
        // The rows now reach from -100 to 150, which is 50 more than the view.
        Assert.Equal(-50, EndY(), 3);
        row.Height = 150;
        // A box grows around its centre: 150 high at y = 125 it ends at 200, so the range is 100.
        Assert.Equal(-100, EndY(), 3);
        row.Transform.LocalPosition = new Vector3(0, 225, 0);
        Assert.Equal(-200, EndY(), 3);
        row.GameObject.SetActive(false);
        Assert.Equal(0, EndY(), 3);
        row.GameObject.SetActive(true);
        var holder = sv.Content.GameObject.Child("Holder");
        row.Transform.SetParent(holder.Transform);
        // A row inside a holder must still be measured, and moving the holder by 100 must then add
        // 100 to the range.
        Assert.Equal(-200, EndY(), 3);
        holder.Transform.LocalPosition = new Vector3(0, 100, 0);
        Assert.Equal(-300, EndY(), 3);
        // The object itself goes at the end of the frame, but the range must stop counting it at
        // once.
        Engine.EngineObject.Destroy(holder);
        Assert.Equal(0, EndY(), 3);
    }

    [Fact]
    public void Progress_bar_snaps_to_steps_and_slider_follows_the_pointer()
    {
        ProgressBar bar = null!;
        Slider slider = null!;
        using var f = new UIFixture(root =>
        {
            bar = root.ProgressBar("P", new(640, 100), new(200, 20));
            slider = root.Slider("S", new(640, 300), 200, steps: 5);
        });
        bar.Steps = 5;
        bar.Value = 0.3f;
        // Five steps are the stops 0, 0.25, 0.5, 0.75 and 1, and 0.3 goes to the nearest.
        Assert.Equal(0.25f, bar.Value);
        Assert.Equal(0.25f * 194, bar.Foreground!.Width, 2);
        f.Host.Click(new Vector2(640 + 60, 300));
        // The track runs from 540 to 740, so 700 is 0.8 of the way and snaps to 0.75. The thumb is
        // placed from the centre: (0.75 - 0.5) × 200 = 50.
        Assert.Equal(0.75f, slider.Value);
        Assert.Equal(50f, slider.Thumb!.LocalPosition.X, 2);
        Assert.Equal(new Vector2(1280 - 24, 24), Anchor.PointOf(ScreenEdge.TopRight) + new Vector2(-24, 24));
    }
}
