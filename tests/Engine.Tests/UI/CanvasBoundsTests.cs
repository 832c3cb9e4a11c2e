/*
 * Checks that bounds passed to Canvas.Fill limit where it paints without changing the pixels
 * inside them.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasBoundsTests
{
    [Fact]
    public void A_bounded_fill_paints_what_the_whole_fill_paints_inside_its_bounds_and_nothing_outside()
    {
        static float Disc(Vector2 p) => Canvas.CircleSdf(p, new(10, 10), 5.5f);
        var whole = new Canvas(24, 24);
        whole.Fill(Disc, _ => Rgba.White);
        var bounded = new Canvas(24, 24);
        // The disc spans 4.5 to 15.5, so these bounds hold its soft edge too.
        bounded.Fill(Disc, _ => Rgba.White, new UIRect(3, 3, 15, 15));
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 24; x++)
                Assert.Equal(whole.GetPixel(x, y), bounded.GetPixel(x, y));

        // Bounds that cut the shape leave the rest unpainted; bounds past the canvas are clamped.
        var cut = new Canvas(24, 24);
        cut.Fill(Disc, _ => Rgba.White, new UIRect(10, -5, 40, 40));
        // Both pixels are inside the disc, but x = 8 lies left of the bounds.
        Assert.Equal(0, cut.GetPixel(8, 10).A);
        Assert.Equal(1, cut.GetPixel(12, 10).A, 3);
    }
}
