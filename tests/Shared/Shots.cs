using Engine;
using Engine.UI;
using Raylib_cs;

/// <summary>
/// What a screenshot test looks for in its frame: the element it put on screen, drawn in its own colour where its
/// widget is. A frame of the right size with nothing in it, or with the element elsewhere, fails.
/// </summary>
public static class Shots
{
    /// <summary>Where an element is on the 1280 x 720 frame and the colour it is drawn in.</summary>
    public readonly record struct Mark(UIRect Area, Rgba Ink, string What);

    /// <summary>The label on show whose text holds <paramref name="text"/>.</summary>
    public static Mark Text(Runtime runtime, string text)
    {
        var shown = runtime.FindObjectsOfType<Label>().Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0).ToList();
        // Of several such labels, one inside the frame (a list may hold copies scrolled far out of view).
        var matching = shown.Where(l => l.Text.Contains(text, StringComparison.Ordinal)).ToList();
        var label = matching.FirstOrDefault(l => l.WorldRect is { } r && r.Bottom > 0 && r.Y < 720 && r.Right > 0 && r.X < 1280)
            ?? matching.FirstOrDefault();
        Assert.True(label != null, $"no label on show reads \"{text}\"; shown: {string.Join(" | ", shown.Select(l => l.Text).Take(60))}");
        return new(label!.WorldRect, label.Color, $"\"{text}\"");
    }

    /// <summary>A label the test holds.</summary>
    public static Mark Of(Label label) => new(label.WorldRect, label.Color, $"\"{label.Text}\"");

    /// <summary>A widget and a margin around it, so that its ground is in the area too.</summary>
    public static Mark Widget(Widget widget, string what, float margin = 6)
    {
        var r = widget.WorldRect;
        return new(new(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin), widget.Color, what);
    }

    /// <summary>
    /// The frame is 1280 x 720 and, in the element's area, enough pixels are in the element's colour while the
    /// area is not all that colour: the element is drawn there, over something else.
    /// </summary>
    public static void AssertDrawn(string shot, Mark mark)
    {
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var a = mark.Area;
            int l = Math.Clamp((int)a.Left, 0, 1279), r = Math.Clamp((int)MathF.Ceiling(a.Right), 1, 1280);
            int t = Math.Clamp((int)a.Top, 0, 719), b = Math.Clamp((int)MathF.Ceiling(a.Bottom), 1, 720);
            int inked = 0, all = 0;
            for (int y = t; y < b; y++)
                for (int x = l; x < r; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    all++;
                    if (Math.Abs(c.R - mark.Ink.R8) + Math.Abs(c.G - mark.Ink.G8) + Math.Abs(c.B - mark.Ink.B8) < 60) inked++;
                }
            Assert.True(all > 0, $"{mark.What}: its area {a} is off the frame");
            Assert.True(inked >= 12 && inked < all * 0.95,
                $"{mark.What}: {inked} of the {all} pixels of its area {a} are in its colour {mark.Ink.R8},{mark.Ink.G8},{mark.Ink.B8}");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
