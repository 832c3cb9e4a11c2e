/*
 * Builds the composite widgets of the UI as extension methods: scroll views, grids, stacks,
 * progress bars and sliders. Each one creates a child object through the simpler helpers of the
 * same static class, adds the component that gives it behaviour, copies the arguments into it and
 * returns that component, so the caller can go on filling it. The methods keep no state of their
 * own; what they make lives in the object tree under the given parent. Positions are centres
 * relative to the parent with y growing downwards, so negative half sizes mean left and top.
 */
using System.Numerics;

namespace Engine.UI;

public static partial class Ui
{
    /// <summary>A clipped scroll view of <paramref name="size"/> centred at <paramref name="at"/>; add rows under its <see cref="ScrollView.Content"/>.</summary>
    public static ScrollView ScrollView(this Component parent, string name, Vector2 at, Vector2 size,
        ScrollMovement movement = ScrollMovement.Vertical, int depth = 1)
    {
        // The clip, the touch area and the content offset below all derive from this one size, so
        // change them together.
        var panel = parent.Panel(name, at, depth, clip: size);
        var sv = panel.AddComponent<ScrollView>();
        sv.Movement = movement;
        // Under an inactive parent the view has not woken yet, so its touch area may not exist.
        var area = sv.GetComponent<TouchArea>() ?? sv.AddComponent<TouchArea>();
        // Fills in a depth only where none is set; a depth the touch area already has is kept.
        area.Depth ??= -1000;
        area.Size = size;
        // Content origin at the view's top-left corner.
        sv.Content.LocalPosition = new Vector3(-size.X / 2, -size.Y / 2, 0);
        return sv;
    }

    /// <summary>A grid under a parent; add its cells as children.</summary>
    public static Grid Grid(this Component parent, string name, Vector2 at, Vector2 cell, int perLine = 0,
        Arrangement arrangement = Arrangement.Horizontal, Vector2? spacing = null)
    {
        var g = parent.Child(name, at).AddComponent<Grid>();
        g.CellSize = cell; g.MaxPerLine = perLine; g.Arrangement = arrangement; g.Spacing = spacing ?? Vector2.Zero;
        return g;
    }

    // Rows and columns take their top-left at `at` unless `pivot` says otherwise; add their children in order.
    public static Stack Column(this GameObject parent, string name, Vector2 at, float spacing = 0, StackAlign align = StackAlign.Start,
        Vector2? pivot = null) => parent.Stack(name, at, Arrangement.Vertical, spacing, align, pivot);
    public static Stack Row(this GameObject parent, string name, Vector2 at, float spacing = 0, StackAlign align = StackAlign.Start,
        Vector2? pivot = null) => parent.Stack(name, at, Arrangement.Horizontal, spacing, align, pivot);
    public static Stack Column(this Component parent, string name, Vector2 at, float spacing = 0, StackAlign align = StackAlign.Start,
        Vector2? pivot = null) => parent.GameObject.Column(name, at, spacing, align, pivot);
    public static Stack Row(this Component parent, string name, Vector2 at, float spacing = 0, StackAlign align = StackAlign.Start,
        Vector2? pivot = null) => parent.GameObject.Row(name, at, spacing, align, pivot);

    /// <summary>
    /// Row and Column both end here and differ only in the arrangement they pass.
    /// </summary>
    public static Stack Stack(this GameObject parent, string name, Vector2 at, Arrangement arrangement, float spacing = 0,
        StackAlign align = StackAlign.Start, Vector2? pivot = null)
    {
        var s = parent.Child(name, at).AddComponent<Stack>();
        s.Arrangement = arrangement; s.Spacing = spacing; s.Align = align; s.Pivot = pivot ?? Vector2.Zero;
        return s;
    }

    /// <summary>A rounded bar with a coloured fill.</summary>
    public static ProgressBar ProgressBar(this Component parent, string name, Vector2 at, Vector2 size, float value = 0,
        Rgba? fill = null)
    {
        var bg = parent.Box(name, at, size, Palette.Deep, size.Y / 2, outline: Palette.PanelBorder);
        // Leaves a 3 pixel rim of the track visible on each side: a 200 by 20 bar gets a 194 by 14
        // fill with corner radius 7, starting at x = -97.
        var fg = bg.Box("Fill", new(-size.X / 2 + 3, 0), new(size.X - 6, size.Y - 6), fill ?? Palette.Green, (size.Y - 6) / 2, depth: 1);
        // With the pivot at the middle of the left edge, the x given above is the fill's left end,
        // not its centre.
        fg.Pivot = new Vector2(0, 0.5f);
        fg.GradientBottom = (fill ?? Palette.Green).Darken(0.1f);
        var bar = bg.AddComponent<ProgressBar>();
        bar.Foreground = fg;
        bar.Value = value;
        return bar;
    }

    public static Slider Slider(this Component parent, string name, Vector2 at, float width, float value = 0, int steps = 0)
    {
        var bg = parent.Box(name, at, new(width, 12), Palette.DarkGray, 6);
        var fg = bg.Box("Fill", new(-width / 2, 0), new(width, 12), Palette.Yellow, 6, depth: 1);
        fg.Pivot = new Vector2(0, 0.5f);
        // Centred on the track's left end, so half of its 28 pixels stick out there.
        var thumb = bg.Box("Thumb", new(-width / 2, 0), new(28, 28), Palette.Text, 14, depth: 2, shadow: true);
        thumb.Round = true;
        var s = bg.AddComponent<Slider>();
        // Adds half a thumb at both ends, so a thumb at either extreme is covered whole: a 300
        // wide track takes touches over 328. The 40 pixel height makes the 12 pixel track easier
        // to hit.
        s.TouchArea.Size = new Vector2(width + 28, 40);
        s.Foreground = fg;
        s.Thumb = thumb;
        s.Steps = steps;
        s.Value = value;
        s.Apply();
        return s;
    }
}
