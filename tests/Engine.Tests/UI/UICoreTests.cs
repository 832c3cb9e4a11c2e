/*
 * Drives the UI without a window, through pointer and key input, and checks which widget takes a
 * touch, how controls change, and what enters the draw list with which alpha and clip. Each test
 * passes UIFixture a delegate that builds widgets under a scene root and stores them in captured
 * locals. The test then sends input through the fixture's host, or changes the tree and steps the
 * host, and reads those locals or the UISystem. Positions are in a 1280 by 720 space with y
 * pointing down, so (640, 360) is the centre.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Owns one HeadlessHost with a loaded scene for the length of a test; disposing the fixture
/// disposes the host.
/// </summary>
public sealed class UIFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public UIRoot Root { get; private set; } = null!;

    /// <summary>
    /// The delegate runs as part of loading the scene, after Root is set. Tests rely on this: their
    /// locals start as null! and are filled once the constructor returns.
    /// </summary>
    public UIFixture(Action<UIRoot>? build = null)
    {
        // This is a static switch, so it reaches beyond this fixture, and Dispose here does not
        // turn it back.
        Log.ToConsole = false;
        Host = new HeadlessHost();
        Host.Scenes.Register("UI", _ => { Root = Ui.Root("Root"); build?.Invoke(Root); });
        Host.LoadScene("UI");
    }

    public UISystem System => UISystem.For(Host.Runtime);
    public void Dispose() => Host.Dispose();
}

public class TouchRoutingTests
{
    [Fact]
    public void Click_goes_to_the_top_most_area_and_passes_through_disabled_ones()
    {
        Button below = null!, above = null!;
        int belowClicks = 0, aboveClicks = 0;
        using var f = new UIFixture(root =>
        {
            // Both buttons share centre, size and default depth, so the order of creation alone
            // puts Above on top.
            below = root.Button("Below", "Below", new(640, 360), new(200, 60), () => belowClicks++);
            above = root.Button("Above", "Above", new(640, 360), new(200, 60), () => aboveClicks++);
        });
        f.Host.Click(new Vector2(640, 360));
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        above.IsEnabled = false;
        f.Host.Click(new Vector2(640, 360));
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
        // State and the target's tint are checked apart: the first is the button's logic, the
        // second what the player sees.
        Assert.Equal(ButtonState.Disabled, above.State);
        Assert.Equal(Palette.DarkGray, above.Target!.Color);

        // The buttons span x 540 to 740 and y 330 to 390, so this click meets neither and both
        // counts must stay.
        f.Host.Click(new Vector2(100, 100));
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void A_panel_above_wins_over_a_deeper_widget_of_the_panel_below()
    {
        int clickedBack = 0, clickedPopup = 0;
        using var f = new UIFixture(root =>
        {
            // Depth 50 ranks Back inside the root's own panel. The popup is a panel of depth 1,
            // and panels are compared before the widgets in them, so Front still wins.
            var back = root.Button("Back", "Back", new(640, 360), new(300, 100), () => clickedBack++, depth: 50);
            var popup = root.Panel("Popup", depth: 1);
            popup.Button("Front", "Front", new(640, 360), new(100, 50), () => clickedPopup++);
        });
        f.Host.Click(new Vector2(640, 360));
        f.Host.Click(new Vector2(520, 360)); // outside the popup button, inside the back one
        Assert.Equal((1, 1), (clickedBack, clickedPopup));
        // The draw list runs from back to front: a higher index is drawn later and so lies on top.
        var order = f.System.DrawList.Select(d => d.Widget.Name).ToList();
        Assert.True(order.IndexOf("Front") > order.IndexOf("Back"));
    }

    [Fact]
    public void A_root_under_covers_goes_beneath_a_shown_dialog_of_a_lower_root_and_over_the_rest_of_it()
    {
        GameObject dialog = null!, higherDialog = null!;
        int clicks = 0;
        using var f = new UIFixture(root =>
        {
            root.Box("Screen", new(640, 360), new(1280, 720), depth: 0);
            var card = root.Window("Dialog", new(400, 300), "Dialog", depth: 10);
            // Window returns the card. Its parent holds the backdrop as well, so switching the
            // parent hides or shows the whole dialog.
            dialog = card.Transform.Parent!.GameObject;
            // Global is a higher layer than the first root's, so this root would normally draw
            // over the dialog; UnderCovers is what lowers it beneath one that is shown.
            var small = Ui.Root("Small", UIRoot.Layers.Global);
            small.UnderCovers = true;
            small.Button("Piece", "Piece", new(640, 360), new(100, 50), () => clicks++);
            var higher = Ui.Root("Higher", UIRoot.Layers.Popup);
            higherDialog = higher.Window("Above", new(300, 200), "Above").Transform.Parent!.GameObject;
            // The higher dialog starts hidden so that the first checks see a single dialog.
            higherDialog.SetActive(false);
        });
        // Reads the list afresh on every call, as the order changes after a step. IndexOf finds
        // the first match, so with several windows up "Backdrop" means the one drawn lowest.
        List<string> Order() => f.System.DrawList.Select(d => d.Widget.Name).ToList();
        // The dialog is up: the piece draws under its backdrop, and the backdrop takes the touch.
        var order = Order();
        Assert.True(order.IndexOf("Screen") < order.IndexOf("Piece") && order.IndexOf("Piece") < order.IndexOf("Backdrop"));
        f.Host.Click(new Vector2(640, 360));
        Assert.Equal(0, clicks);

        dialog.SetActive(false);
        // The step lets the UI take in the switched object before the order is read and the same
        // point is clicked again.
        f.Host.Step();
        Assert.True(Order().IndexOf("Piece") > Order().IndexOf("Screen"));
        f.Host.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);

        // A dialog of a higher layer is above it anyway; the piece keeps its own place.
        higherDialog.SetActive(true);
        f.Host.Step();
        order = Order();
        Assert.True(order.IndexOf("Screen") < order.IndexOf("Piece") && order.IndexOf("Piece") < order.IndexOf("Backdrop"));

        // A page of the lower root stays over it while a dialog of a root between them opens above that page.
        higherDialog.SetActive(false);
        dialog.SetActive(true);
        // Layers are numbers, so Scene + 50 makes a root between the first one and Small. With two
        // dialogs up, the piece must go beneath the lower backdrop, not merely beneath the one of
        // the upper root.
        var middle = Ui.Root("Middle", UIRoot.Layers.Scene + 50);
        middle.Window("OverPage", new(300, 200), "Over the page");
        f.Host.Step();
        order = Order();
        Assert.True(order.IndexOf("Piece") < order.IndexOf("Backdrop"), "the piece shows over the page beneath the upper dialog");
        middle.GameObject.SetActive(false);

        // In one root, what draws first counts, not what was shown first: a page beneath the dialog, shown after it.
        var page = f.Root.Window("Page", new(1280, 720), "Page", depth: 5);
        // Page has depth 5 against the dialog's 10, so its backdrop is drawn first although it was
        // created last. The piece has to go under that one.
        f.Host.Step();
        order = Order();
        Assert.True(order.IndexOf("Piece") < order.IndexOf("Backdrop"), "the piece shows over the page beneath the dialog");
        page.Transform.Parent!.GameObject.SetActive(false);

        // A dialog whose panel is switched off draws nothing and hides nothing: the piece is still drawn.
        higherDialog.SetActive(false);
        dialog.SetActive(true);
        // The object stays active here and just its panel is off, so a search for active dialogs
        // alone would wrongly treat it as a cover.
        dialog.GetComponent<Panel>()!.Enabled = false;
        f.Host.Step();
        Assert.Contains("Piece", Order());
    }

    [Fact]
    public void Clipped_areas_take_no_touch_outside_the_clip_and_raycast_honours_layer_masks()
    {
        TouchArea inside = null!;
        using var f = new UIFixture(root =>
        {
            // The clip spans x 590 to 690 while the box reaches from 440 to 840. A touch at x =
            // 800 is therefore on the box but outside the clip.
            var clip = root.Panel("Clip", new(640, 360), clip: new Vector2(100, 100));
            var box = clip.Box("Wide", Vector2.Zero, new(400, 40));
            inside = box.AddComponent<TouchArea>();
            inside.Layer = 3;
        });
        Assert.Same(inside, f.System.Raycast(new Vector2(640, 360)));
        Assert.Null(f.System.Raycast(new Vector2(800, 360)));
        // The mask has one bit per layer number: layer 3 answers to 1 << 3 and not to 1 << 2. A
        // call without a mask finds it too.
        Assert.Null(f.System.Raycast(new Vector2(640, 360), layerMask: 1 << 2));
        Assert.Same(inside, f.System.Raycast(new Vector2(640, 360), layerMask: 1 << 3));
    }

    [Fact]
    public void Polygon_area_hits_only_inside_its_shape()
    {
        TouchArea tri = null!;
        using var f = new UIFixture(root =>
        {
            tri = root.Child("Tri", new(640, 360)).AddComponent<TouchArea>();
            // Points are relative to the object, which puts the tip at (640, 310) and the base at
            // y = 410. At y = 320 the shape is just 10 wide, from 635 to 645, so x = 600 misses
            // it.
            tri.Polygon = new[] { new Vector2(0, -50), new Vector2(50, 50), new Vector2(-50, 50) };
        });
        Assert.Same(tri, f.System.Raycast(new Vector2(640, 380)));
        Assert.Null(f.System.Raycast(new Vector2(600, 320))); // inside the bounds, outside the triangle
    }

    /// <summary>
    /// Records the drag calls it receives. OnDrag gets the movement since the previous call, so the
    /// sum in Total equals the pointer's whole travel, however many steps the drag takes.
    /// </summary>
    sealed class DragCatcher : Component, IDragHandler
    {
        public Vector2 Total; public int Starts, Ends; public Vector2 EndVelocity;
        public void OnDragStart(Vector2 p) => Starts++;
        public void OnDrag(Vector2 d) => Total += d;
        public void OnDragEnd(Vector2 v) { Ends++; EndVelocity = v; }
    }

    [Fact]
    public void Drag_reaches_the_handler_above_the_touched_area_and_cancels_the_click()
    {
        DragCatcher catcher = null!;
        int clicks = 0;
        var swipes = new List<SwipeDirection>();
        using var f = new UIFixture(root =>
        {
            var list = root.Child("List", new(640, 360));
            // The catcher sits on the parent while the touch lands on the button's area, so the
            // drag has to climb the tree to find its handler.
            catcher = list.AddComponent<DragCatcher>();
            var b = list.Button("Row", "Row", Vector2.Zero, new(400, 80), () => clicks++);
            b.TouchArea.Swiped += swipes.Add;
        });
        f.Host.Drag(new Vector2(640, 360), new Vector2(640, 260), steps: 5);
        Assert.Equal(0, clicks);
        Assert.Equal((1, 1), (catcher.Starts, catcher.Ends));
        // Up is negative: 260 - 360 = -100.
        Assert.Equal(-100, catcher.Total.Y, 2);
        Assert.Equal(new[] { SwipeDirection.Up }, swipes);

        // A slow drag is no swipe.
        f.Host.Drag(new Vector2(640, 360), new Vector2(740, 360), steps: 60);
        Assert.Single(swipes);
    }

    [Fact]
    public void Holding_still_raises_held_once_after_the_hold_time()
    {
        TouchArea area = null!;
        int held = 0;
        using var f = new UIFixture(root =>
        {
            area = root.Box("B", new(640, 360), new(100, 100)).AddComponent<TouchArea>();
            area.Held += () => held++;
        });
        // The hold time lies between 0.3 and 1.5 seconds. The first hold ends too early and must
        // not count towards the second, which runs well past the limit yet raises the event once.
        f.Host.Hold(new Vector2(640, 360), 0.3);
        Assert.Equal(0, held);
        f.Host.Hold(new Vector2(640, 360), 1.5);
        Assert.Equal(1, held);
    }
}

public class ControlTests
{
    [Fact]
    public void Toggles_of_a_group_are_exclusive_and_the_chosen_one_stays_on()
    {
        Toggle a = null!, b = null!, solo = null!;
        var changes = new List<(string, bool)>();
        using var f = new UIFixture(root =>
        {
            // Starting as true reports no change: the list checked below holds just the two
            // entries of the first click, the old choice going off before the new one goes on.
            a = root.Toggle("A", "A", new(640, 100), true, v => changes.Add(("A", v)), group: 1);
            b = root.Toggle("B", "B", new(640, 200), false, v => changes.Add(("B", v)), group: 1);
            solo = root.Toggle("S", "S", new(640, 300));
        });
        f.Host.Click(b);
        Assert.Equal((false, true), (a.Value, b.Value));
        Assert.Equal(new[] { ("A", false), ("B", true) }, changes);
        // A second click on the chosen toggle leaves it on, as its group must keep a choice. The
        // toggle without a group flips both ways, from false to true and back.
        f.Host.Click(b);
        Assert.True(b.Value);
        f.Host.Click(solo);
        f.Host.Click(solo);
        Assert.False(solo.Value);
    }

    [Fact]
    public void Text_input_focuses_on_touch_types_edits_limits_and_submits()
    {
        TextInput input = null!, other = null!;
        var changes = new List<string>();
        var submits = new List<string>();
        using var f = new UIFixture(root =>
        {
            input = root.Input("Name", new(640, 200), placeholder: "Name", limit: 5);
            other = root.Input("Other", new(640, 300));
            input.OnChange.Add(changes.Add);
            input.OnSubmit.Add(submits.Add);
        });
        // The label shows the placeholder while the field is empty, but Value remains an empty
        // string.
        Assert.Equal("Name", input.Label!.Text);
        // No field has the focus yet, so the typed text goes nowhere.
        f.Host.Type("ignored");
        Assert.Equal("", input.Value);

        f.Host.Click(input);
        Assert.True(input.Focused);
        // The control character is dropped and leaves "abc". Of the next five letters two fit the
        // limit of 5, which gives "abcde".
        f.Host.Type("abc\u0007");
        f.Host.Type("defgh");
        Assert.Equal("abcde", input.Value);
        // Backspace leaves "abcd", Home puts the caret at 0, and X goes in there: "Xabcd" with the
        // caret at 1.
        f.Host.Press(Key.Backspace);
        f.Host.Press(Key.Home);
        f.Host.Type("X");
        Assert.Equal("Xabcd", input.Value);
        Assert.Equal(1, input.Caret);
        Assert.Equal(1, input.Label!.CaretIndex);
        f.Host.Press(Key.Enter);
        Assert.Equal(new[] { "Xabcd" }, submits);
        Assert.Equal("Xabcd", changes[^1]);

        f.Host.Click(other);
        Assert.False(input.Focused);
        // An index of -1 on the label means that no caret is shown.
        Assert.Equal(-1, input.Label.CaretIndex);
    }

    [Fact]
    public void A_line_longer_than_its_field_is_clipped_to_the_field_and_slides_to_keep_the_caret_in_view()
    {
        TextInput input = null!;
        using var f = new UIFixture(root => input = root.Input("Long", new(640, 200), new(300, 48)));
        var frame = input.GetComponent<Box>()!.WorldRect;
        // The clip belongs to the panel the label is drawn in, so it is read from there and
        // compared with the field's visible box.
        var clip = input.Label!.Panel!.FinalClipRect;
        Assert.NotNull(clip);
        Assert.True(clip.Value.X >= frame.X && clip.Value.Right <= frame.Right, $"the text may show outside its field: {clip} in {frame}");

        f.Host.Click(input);
        // Eighty wide letters far exceed the 300 of the field, which forces the text to slide.
        f.Host.Type(new string('W', 80));
        var text = input.Label.WorldRect;
        // After typing, the caret stands at the end of the text, so its place is the label's left
        // edge, already moved by the scroll, plus the measured width.
        float caret = text.X + UIFonts.Measure(input.Label.Text, input.Label.FontSize, input.Label.Bold);
        Assert.InRange(caret, clip.Value.X, clip.Value.Right + 1);
        Assert.True(input.ScrollOffset > 0);

        f.Host.Press(Key.Home);
        Assert.Equal(0, input.ScrollOffset);
        // Back at the start, the text begins inside the clip, at most 16 from its left edge.
        Assert.InRange(input.Label.WorldRect.X, clip.Value.X, clip.Value.X + 16);
    }

    [Fact]
    public void Password_input_shows_only_mask_characters()
    {
        TextInput pw = null!;
        using var f = new UIFixture(root => pw = root.Input("Pw", new(640, 200), password: true, value: "hunter2"));
        // One mask character stands for each of the seven typed, while Value keeps the real text.
        Assert.Equal("•••••••", pw.Label!.Text);
        Assert.Equal("hunter2", pw.Value);
    }

    [Fact]
    public void Button_click_list_can_be_replaced_and_a_throwing_handler_does_not_stop_the_rest()
    {
        Button b = null!;
        var log = new List<string>();
        using var f = new UIFixture(root => b = root.Button("B", "B", new(640, 360), onClick: () => log.Add("old")));
        // Assigning the list drops the handler given at creation, so "old" is never logged. The
        // exception must be caught per handler: if it escaped, "new" would be missing.
        b.OnClick = new List<Action> { () => throw new InvalidOperationException("boom"), () => log.Add("new") };
        f.Host.Click(b);
        Assert.Equal(new[] { "new" }, log);
    }

    [Fact]
    public void Pressed_button_moves_down_and_comes_back()
    {
        Button b = null!;
        using var f = new UIFixture(root => b = root.Button("B", "B", new(640, 360)));
        var start = b.Transform.LocalPosition;
        // Raw pointer calls need a step after them, in which the button changes its state and
        // position. The start position is read beforehand so that the return can be checked
        // exactly.
        f.Host.Input.PointerDown(new Vector2(640, 360));
        f.Host.Step();
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.Equal(start.Y + Theme.PressedNudge, b.Transform.LocalPosition.Y);
        f.Host.Input.PointerUp(new Vector2(640, 360));
        f.Host.Step();
        Assert.Equal(start, b.Transform.LocalPosition);
    }

    /// <summary>A player's press: down, a little under a tenth of a second, up, at the same point.</summary>
    static void Press(HeadlessHost host, Vector2 at, double hold = 0.07)
    {
        host.Input.MovePointer(at);
        host.Input.PointerDown(at);
        // The frames between down and up matter: in them the button sinks or its window grows, so
        // at the release it is no longer where it was pressed.
        host.Step(1 / 60.0);
        host.RunFor(hold, 1 / 60.0);
        host.Input.PointerUp(at);
        host.Step(1 / 60.0);
    }

    // A button in a dialog's card; the card takes touches too, as every window's does. The card grows in as it
    // opens; the whole window (backdrop and card) fades out as it closes.
    static (Button Button, UIAnimation Anim, GameObject Window) Dialog(UIRoot root, Action click, bool animateWindow = false)
    {
        var card = root.Window("Dialog", new(400, 300), "Dialog");
        // A clip acts on the object that carries the animation: the card alone, or its parent with
        // the backdrop included.
        var anim = animateWindow ? card.Transform.Parent!.GameObject.AddComponent<UIAnimation>() : card.AddComponent<UIAnimation>();
        var button = card.Button("Ok", "OK", new(0, 100), new(240, Theme.PrimaryButtonHeight), click);
        return (button, anim, card.Transform.Parent!.GameObject);
    }

    [Theory]
    [InlineData(1f, false)]     // just inside the top edge: the button sinks from under the pointer while held
    [InlineData(27f, false)]    // the middle
    [InlineData(3f, true)]      // near the top edge, pressed in the window's first frame while it grows in
    public void A_button_pressed_and_released_in_place_is_clicked_though_it_moves_from_under_the_pointer(float belowTop, bool opening)
    {
        int clicks = 0;
        (Button Button, UIAnimation Anim, GameObject Window) d = (null!, null!, null!);
        using var f = new UIFixture(root => d = Dialog(root, () => clicks++));
        // Half a second lets the window settle. The opening case then restarts the clip and takes
        // one frame, so that the button is caught while still growing.
        f.Host.RunFor(0.5, 1 / 60.0);
        if (opening)
        {
            d.Anim.Play("ShowWindow");
            f.Host.Step(1 / 60.0);
        }
        // Where the player sees the button now.
        var shown = d.Button.GetComponent<Box>()!.WorldRect;
        Press(f.Host, new Vector2(shown.Center.X, shown.Top + belowTop));
        Assert.Equal(1, clicks);
        // Makes sure the case is real: had the button not moved, the click would prove nothing.
        if (opening) Assert.NotEqual(shown, d.Button.GetComponent<Box>()!.WorldRect);
    }

    [Fact]
    public void A_release_that_moved_onto_another_window_clicks_nothing()
    {
        int clicks = 0;
        (Button Button, UIAnimation Anim, GameObject Window) d = (null!, null!, null!);
        using var f = new UIFixture(root => d = Dialog(root, () => clicks++));
        var at = UITesting.CenterOf(d.Button);
        f.Host.Input.MovePointer(at);
        f.Host.Input.PointerDown(at);
        f.Host.Step();
        // A second window opens over it while the press is held.
        var other = f.Root.Window("Other", new(400, 300));
        f.Host.Input.PointerUp(at);
        f.Host.Step();
        Assert.Equal(0, clicks);
        Assert.True(other.IsActiveAndEnabled);
    }

    [Fact]
    public void A_popup_playing_its_closing_clip_lets_a_press_through_to_what_lies_beneath()
    {
        int below = 0, dialog = 0;
        (Button Button, UIAnimation Anim, GameObject Window) d = (null!, null!, null!);
        using var f = new UIFixture(root =>
        {
            root.Button("Below", "Below", new(640, 100), new(200, 60), () => below++);
            d = Dialog(root, () => dialog++, animateWindow: true);
            d.Window.AddComponent<Modal>();
        });
        // This point lies above the card, so the backdrop is what blocks the button.
        f.Host.Click(new Vector2(640, 100));
        Assert.Equal(0, below);     // the dialog's backdrop covers it

        d.Anim.Play("HideWindow");
        // The clip has only begun and the window is still active, yet the touch already passes
        // through. When the clip ends it switches the window object off, as checked after the
        // wait.
        f.Host.Click(new Vector2(640, 100));
        Assert.Equal(1, below);
        f.Host.RunFor(0.5);
        Assert.False(d.Window.ActiveSelf);
        // Shown again, it covers as before.
        d.Window.SetActive(true);
        d.Anim.Play("ShowWindow");
        f.Host.RunFor(0.5);
        f.Host.Click(new Vector2(640, 100));
        Assert.Equal(1, below);
    }
}

public class PanelTests
{
    [Fact]
    public void Alpha_multiplies_down_the_panels_and_hidden_objects_are_not_drawn()
    {
        Box inner = null!, hidden = null!;
        using var f = new UIFixture(root =>
        {
            root.Panel.Alpha = 0.5f;
            var p = root.Panel("P");
            p.Alpha = 0.5f;
            inner = p.Box("Inner", new(100, 100), new(10, 10), Rgba.White.WithAlpha(0.8f));
            hidden = p.Box("Hidden", new(100, 100), new(10, 10));
            hidden.GameObject.SetActive(false);
        });
        var item = Assert.Single(f.System.DrawList);
        Assert.Same(inner, item.Widget);
        // 0.5 of the root, 0.5 of the panel and 0.8 of the box's own colour multiply to 0.2. The
        // draw item and the widget must agree on it.
        Assert.Equal(0.2f, item.Alpha, 4);
        Assert.Equal(0.2f, inner.FinalAlpha, 4);
    }

    [Fact]
    public void Nested_clips_intersect_and_world_rects_follow_scale_and_pivot()
    {
        Box box = null!;
        Panel inner = null!;
        using var f = new UIFixture(root =>
        {
            var outer = root.Panel("Outer", new(640, 360), clip: new Vector2(200, 200));
            inner = outer.Panel("Inner", new(100, 0), clip: new Vector2(200, 50));
            box = inner.Box("B", Vector2.Zero, new(40, 20));
            box.Pivot = new Vector2(0, 0);
            // The scale is set after the child was made and still reaches it, as the expected
            // rectangles show.
            inner.Transform.LocalScale = new Vector3(2, 2, 1);
        });
        // Outer clips x 540 to 740 and y 260 to 460. Inner is centred on (740, 360) and its
        // doubled clip of 400 by 100 covers 540 to 940 and 310 to 410. The overlap is 540 to 740
        // by 310 to 410.
        Assert.Equal(UIRect.FromEdges(540, 310, 740, 410), inner.FinalClipRect);
        // A pivot of (0, 0) puts the top left corner on the object's position, and the scale
        // doubles 40 by 20 to 80 by 40.
        Assert.Equal(new UIRect(740, 360, 80, 40), box.WorldRect);
        // The box merely touches the clip's right edge at 740, but it stays in the draw list and
        // carries the panel's clip.
        Assert.Equal(inner.FinalClipRect, f.System.DrawList.Single(d => d.Widget == box).Clip);
    }
}
