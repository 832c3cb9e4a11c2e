using Engine.UI;

namespace Engine.Tests.UI;

public class AtlasPackingTests
{
    static Atlas Filled(Atlas a)
    {
        // Five pictures 400 wide and 416 tall: two to a row of 1024, five to a row of 2048.
        for (int i = 0; i < 5; i++) a.Add("Big" + i, 400, 416, c => c.Circle(new(200, 208), 150, Rgba.White));
        _ = a.Pixels;
        return a;
    }

    [Fact]
    public void A_default_atlas_packs_rows_of_1024_into_a_power_of_two_height()
    {
        var a = Filled(new Atlas("Packing1"));
        Assert.Equal((1024, 2048), (a.Width, a.Height));   // three rows of 424 need 1280 rows of pixels
    }

    [Fact]
    public void An_atlas_with_its_own_row_width_packs_wider_and_rounds_its_height_to_the_step_only()
    {
        var a = Filled(new Atlas("Packing2", 2048, 64));
        Assert.Equal((2048, 448), (a.Width, a.Height));   // one row: 8 + 416 + 8 = 432, up to 448
        var last = a.Get("Big4")!;
        Assert.Equal((8 + 4 * 408, 8), (last.X, last.Y));
        // The painted pixels land where the layout says.
        Assert.Equal(255, a.Pixels[((last.Y + 208) * a.Width + last.X + 200) * 4 + 3]);
    }

    [Fact]
    public void An_atlas_painted_in_parallel_holds_the_same_pixels_as_one_painted_in_turn()
    {
        static Atlas Many(Atlas a)
        {
            for (int i = 0; i < 40; i++)
            {
                int k = i;
                a.Add("S" + i, 40 + i, 30 + 2 * i, c => c.Circle(new(20 + k * 0.5f, 15 + k), 10 + k * 0.3f, new Rgba(k / 40f, 1 - k / 40f, 0.5f)));
            }
            return a;
        }
        var serial = Many(new Atlas("Serial", 512, 16));
        var parallel = Many(new Atlas("Parallel", 512, 16) { PaintInParallel = true });
        Assert.Equal(serial.Pixels, parallel.Pixels);
        Assert.Contains(parallel.Pixels, b => b != 0);
    }
}
