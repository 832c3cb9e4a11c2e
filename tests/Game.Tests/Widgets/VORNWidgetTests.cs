/*
 * Supplies the host used to test single widgets, and checks buttons, sort groups, tabs, paging and
 * other small controls with it. A test passes a builder that creates the widget under a fresh root
 * and stores it in captured variables. It then sends clicks, calls methods or advances time, and
 * reads the widget's state. WidgetHost loads its scene in the constructor, so those variables are
 * set once construction is over, and disposing it disposes the headless host.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Widgets;

public sealed class WidgetHost : IDisposable
{
    public HeadlessHost Host { get; }
    public UIRoot Root { get; private set; } = null!;
    public WidgetHost(Action<UIRoot> build)
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        // Root is assigned before the builder runs. It is null until the scene loads, which
        // happens on the next line.
        Host.Scenes.Register("W", _ => { Root = Ui.Root("Root"); build(Root); });
        Host.LoadScene("W");
    }
    public void Dispose() => Host.Dispose();
}

public class VORNWidgetTests
{
    /// <summary>
    /// The first press fires at once, the next after a full second, and then one every 0.1 seconds.
    /// </summary>
    [Fact]
    public void Holding_a_VORNButton_repeats_at_0_1_and_1_1_and_1_2_seconds_then_stops()
    {
        VORNButton b = null!;
        var times = new List<double>();
        using var w = new WidgetHost(root =>
        {
            var box = root.Box("B", new(640, 360), new(100, 60));
            b = box.AddComponent<VORNButton>();
            b.OnPressed = new() { () => times.Add(Time.GameTime) };
        });
        var h = w.Host;
        h.Input.PointerDown(new Vector2(640, 360));
        h.Step(0.01);
        // Taken after the step that handles the press, so times are relative to the first firing.
        // Rounding to one decimal absorbs the 0.01 step size.
        double t0 = Time.GameTime;
        h.RunFor(1.25, 0.01);
        // Released at about 1.25, before a firing at 1.3 could happen. The further second shows
        // that the repeat has really stopped.
        h.Input.PointerUp(new Vector2(640, 360));
        h.RunFor(1, 0.01);
        var rel = times.Select(t => Math.Round(t - t0, 1)).ToArray();
        Assert.Equal(new[] { 0.0, 1.0, 1.1, 1.2 }, rel);
        Assert.False(b.holding);
    }

    [Fact]
    public void Sort_group_keeps_exactly_one_button_active()
    {
        var buttons = new List<VORNSortButton>();
        var clicks = new List<string>();
        using var w = new WidgetHost(root =>
        {
            var group = root.Child("Sort").AddComponent<VORNSortBy>();
            for (int i = 0; i < 3; i++)
            {
                var box = group.GameObject.Box($"S{i}", new(400 + i * 150, 360), new(120, 40));
                var sb = box.AddComponent<VORNSortButton>();
                // The default button fires its onClick while the scene loads, which is why S0 is
                // already recorded before the first click.
                sb.isDefault = i == 0;
                sb.go = box.Child("Ind");
                // Declared inside the loop so that each handler captures its own name.
                string n = $"S{i}";
                sb.onClick.Add(() => clicks.Add(n));
                buttons.Add(sb);
            }
        });
        Assert.Equal(new[] { "S0" }, clicks);
        // Clicking the button that is already active must not fire its handler again.
        w.Host.Click(buttons[0].GetComponent<Box>()!);
        Assert.Equal(new[] { "S0" }, clicks);
        w.Host.Click(buttons[2].GetComponent<Box>()!);
        Assert.Equal(new[] { "S0", "S2" }, clicks);
        Assert.Equal(new[] { false, false, true }, buttons.Select(b => b.isActive));
        Assert.Equal(new[] { false, false, true }, buttons.Select(b => b.go!.ActiveSelf));
    }

    [Fact]
    public void Sort_button_without_group_warns_and_does_nothing()
    {
        VORNSortButton lone = null!;
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        using var w = new WidgetHost(root => lone = root.Box("L", new(640, 360), new(50, 50)).AddComponent<VORNSortButton>());
        // Subscribed after the scene is built, so only warnings raised from here on are collected.
        Log.Logged += OnLog;
        try { lone.OnClick(); }
        finally { Log.Logged -= OnLog; }
        Assert.Contains("Sort Button NEEDS the SortBy as its Parent Component!", warnings);
        Assert.False(lone.isActive);
    }

    [Fact]
    public void Cooldown_reenables_only_what_it_disabled()
    {
        Button a = null!, b = null!;
        ButtonCooldown ca = null!, cb = null!;
        using var w = new WidgetHost(root =>
        {
            a = root.Button("A", "A", new(400, 360));
            b = root.Button("B", "B", new(800, 360));
            ca = a.AddComponent<ButtonCooldown>(); ca.Cooldown = 1;
            cb = b.AddComponent<ButtonCooldown>(); cb.Cooldown = 1;
        });
        // Both buttons start the same one-second cooldown; only b is then disabled by something
        // else as well.
        ca.CoolDown();
        cb.CoolDown();
        w.Host.RunFor(0.5);
        b.IsEnabled = false; // other logic disables b for its own reason
        Assert.False(a.IsEnabled);
        // Brings the total to 1.1 seconds, just past the cooldown. Button a must come back, while
        // b has to stay disabled because the last decision about it was not the cooldown's.
        w.Host.RunFor(0.6);
        Assert.True(a.IsEnabled);
        Assert.Equal(ButtonState.Normal, a.State);
        Assert.False(b.IsEnabled);
    }

    [Fact]
    public void Scroll_snap_highlights_the_region_that_holds_the_value()
    {
        // Each number is where a region begins: 0.5 lies between 0.4 and 0.8 and gives index 1,
        // and 0.9 is past the last start and gives index 2.
        var snap = new ScrollSnap { regions = { 0f, 0.4f, 0.8f } };
        Assert.Equal(1, snap.Highlight(0.5f));
        Assert.Equal(0, snap.Highlight(0.2f));
        Assert.Equal(2, snap.Highlight(0.9f));
    }

    [Fact]
    public void Tab_runs_its_event_only_while_inactive_and_pagination_stops_at_the_ends()
    {
        VORNTab tab = null!;
        PopUpPagination pages = null!;
        int events = 0;
        using var w = new WidgetHost(root =>
        {
            tab = root.Box("Tab", new(100, 100), new(80, 40)).AddComponent<VORNTab>();
            tab.UnSelected = tab.GameObject.Child("Cover");
            tab.myEvent.Add(() => events++);
            var popup = root.Child("Popup");
            var parent = popup.Child("Pages");
            for (int i = 0; i < 3; i++) parent.Child($"P{i}");
            pages = popup.AddComponent<PopUpPagination>();
            pages.PageParent = parent.Transform;
        });
        tab.OnClick();
        // The tab is set active by hand here, so the click that follows must not raise the event a
        // second time. Being active also hides the cover.
        tab.Active(true);
        tab.OnClick();
        Assert.Equal(1, events);
        Assert.False(tab.UnSelected!.ActiveSelf);

        // Three steps from page 0 of 3 would return to 0 if paging wrapped round; it has to stop
        // at index 2. The way back is checked the same way at index 0.
        pages.NextPage(); pages.NextPage(); pages.NextPage();
        Assert.Equal(2, pages.selectedIndex);
        Assert.Equal(new[] { false, false, true }, pages.pages.Select(p => p.ActiveSelf));
        pages.PreviousPage(); pages.PreviousPage(); pages.PreviousPage();
        Assert.Equal(0, pages.selectedIndex);
    }

    [Theory]
    [InlineData(720f, 1.7786f, 1f)]
    [InlineData(3840f, 3.5286f, 2.75f)]
    public void Aspect_scale_follows_the_screen_width(float width, float x, float y)
    {
        // Both factors grow by the same 1.75 between the two widths, so X stays 0.7786 above Y in
        // each row.
        var s = AdjustToAspectRatio.ScaleFor(width);
        Assert.Equal(x, s.X, 4);
        Assert.Equal(y, s.Y, 4);
    }

    [Fact]
    public void Dynamic_image_with_one_image_and_tip_always_shows_them()
    {
        Sprite sprite = null!; Label label = null!; DynamicImage dyn = null!;
        using var w = new WidgetHost(root =>
        {
            sprite = root.Sprite("S", "promo", new(0, 0), new(10, 10));
            label = root.Label("L", "", new(0, 0));
            dyn = root.Child("D").AddComponent<DynamicImage>();
            dyn.images.Add("promo-a"); dyn.tips.Add("Tip");
        });
        // With one entry in each list every pick must be index 0; repeating the call would expose
        // an index that runs past the end.
        for (int i = 0; i < 5; i++) dyn.Play(sprite, label);
        Assert.Equal(("promo-a", "Tip"), (sprite.SpriteName, label.Text));
    }

    [Fact]
    public void Gallery_scene_builds_and_its_buttons_respond()
    {
        using var h = new HeadlessHost();
        Log.ToConsole = false;
        GalleryScene.Register(h.Scenes);
        h.LoadScene(GalleryScene.Name);
        h.Frames(3);
        // Single throws when the name is missing or used twice, so these look-ups also check that
        // the gallery's names are unique among labels and among buttons.
        var status = h.Runtime.FindObjectsOfType<Label>().Single(l => l.Name == "Status");
        var play = h.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "Primary");
        h.Click(play);
        Assert.Equal("Primary clicked", status.Text);
        // A lower bound and not an exact count, so the gallery can gain widgets without breaking
        // the test.
        Assert.True(UISystem.For(h.Runtime).DrawList.Count > 50);
    }
}
