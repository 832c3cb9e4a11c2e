/*
 * Checks extension methods on colours, strings, numbers, flag enums, renderers and transforms,
 * mostly by comparing one call with a worked result. Tests that need game objects first make a
 * HeadlessHost and dispose of it at the end, so no scene objects pass from one test to another.
 * The one piece of static state changed here is EMString.EmailMatchTimeout, which its test puts
 * back.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;
using Essentials.ExtensionMethods;

namespace Game.Tests.Library;

public sealed class ExtensionMethodTests
{
    [Fact]
    public void Colours_to_and_from_hex_text()
    {
        // Called by its class: the colour's own ToHex (six digits, no sign) takes the call syntax.
        Assert.Equal("#FFFFFFFF", EMColor.ToHex(Rgba.White));
        // The red of -1 is clamped to 0 before it is written, so it gives 00.
        Assert.Equal("#00000000", EMColor.ToHex(new Rgba(-1, 0, 0, 0)));
        var c = "#12".ToColor();   // missing digits count as F
        // "#12" reads as 12FFFFFF: red is 18/255 and the other channels, alpha included, are full.
        Assert.Equal((0x12 / 255f, 1f, 1f, 1f), (c.R, c.G, c.B, c.A));
        // Leading signs are dropped even when doubled, and lower-case digits come back in upper
        // case.
        Assert.Equal("#1A2B3C80", EMColor.ToHex("##1a2b3c80".ToColor()));
        // Digits that are not hexadecimal count as F too, so the channel is full rather than an
        // error.
        Assert.Equal(1f, "zz".ToColor().R);
        // The overload follows the argument type: an int is a byte value out of 255, a float is
        // the alpha itself and is clamped to 1.
        Assert.Equal(128 / 255f, EMColor.WithAlpha(Rgba.White, 128).A, 5);
        Assert.Equal(1f, EMColor.WithAlpha(Rgba.Black, 3f).A);
    }

    /// <summary>
    /// The length covers the mark as well: for 8 with a mark of three, 8 - 3 = 5 letters are kept.
    /// Text that already fits, as "short" does at 5, comes back without a mark.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 8, true, "...", "abcde...")]
    [InlineData("abcdefghij", 3, true, "...", "abc")]      // the ellipsis would fill it all: cut without one
    [InlineData("abcdefghij", 4, false, "...", "abcd")]
    [InlineData("short", 5, true, "...", "short")]
    [InlineData("", 3, true, "...", "")]
    public void Truncate(string text, int length, bool ellipsis, string mark, string expected)
        => Assert.Equal(expected, text.Truncate(length, ellipsis, mark));

    [Fact]
    public void Truncate_refuses_a_length_of_zero()
        => Assert.Equal("length", Assert.Throws<ArgumentException>(() => "abc".Truncate(0)).ParamName);

    /// <summary>
    /// The refused rows each break one rule: no sign, two signs, a dot right before the sign, a
    /// domain label that begins with a hyphen, a domain without a dot. Null is a legal receiver for
    /// an extension method and answers false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("juan.dela-cruz@mail.example.ph", true)]
    [InlineData("A+b!#$%&'*/=?^_`{|}~-@x.io", true)]
    [InlineData("UPPER@CASE.COM", true)]
    [InlineData("no-at-sign.example.com", false)]
    [InlineData("two@@example.com", false)]
    [InlineData("dot.@example.com", false)]
    [InlineData("a@-example.com", false)]
    [InlineData("a@example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Email_addresses(string? text, bool valid) => Assert.Equal(valid, text.IsValidEmailAddress());

    [Fact]
    public void A_hostile_address_cannot_keep_the_check_running()
    {
        // Long runs of label characters with no dot make the domain part backtrack over every split of the run.
        string hostile = "a@" + string.Concat(Enumerable.Repeat("a-", 40_000)) + "!";
        var watch = Stopwatch.StartNew();
        Assert.False(hostile.IsValidEmailAddress());
        // The bound is wall-clock time, set wide so that a slow machine passes while a check that
        // runs on does not.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
    }

    [Fact]
    public void An_address_check_that_runs_out_of_time_answers_false()
    {
        // About 600,000 characters, so that matching needs far more than the single tick of 100 ns
        // allowed below. The first assertion shows that the text is valid, so the later false can
        // only come from the time limit.
        string valid = string.Concat(Enumerable.Repeat("ab.", 200_000)) + "c@mail.example.com";
        Assert.True(valid.IsValidEmailAddress());
        // The limit is static. It is restored in the finally block because a limit of one tick
        // left behind would make other address tests answer false.
        var before = EMString.EmailMatchTimeout;
        try
        {
            EMString.EmailMatchTimeout = TimeSpan.FromTicks(1);
            Assert.False(valid.IsValidEmailAddress());
        }
        finally { EMString.EmailMatchTimeout = before; }
    }

    [Theory]
    [InlineData("192.168.1.10", true, false)]
    [InlineData("::1", false, true)]
    [InlineData("fe80::1ff:fe23:4567:890a", false, true)]
    [InlineData("300.1.1.1", false, false)]
    [InlineData("host", false, false)]
    public void Ip_addresses(string text, bool v4, bool v6)
        => Assert.Equal((v4, v6), (text.IsValidIPvAddress(), text.IsValidIPv6Address()));

    /// <summary>
    /// Only absolute http and https addresses pass; the ftp row is absolute as well and still
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("https://talonvale.example/x?a=1", true)]
    [InlineData("http://127.0.0.1:8940", true)]
    [InlineData("ftp://files.example", false)]
    [InlineData("/relative/path", false)]
    public void Urls(string text, bool valid) => Assert.Equal(valid, text.IsValidUrl());

    /// <summary>
    /// In C# the remainder takes the sign of the dividend, -3 % 2 being -1, so an odd check that
    /// compares with 1 would miss negative numbers.
    /// </summary>
    [Theory]
    [InlineData(-3, false, true)]
    [InlineData(-4, true, false)]
    [InlineData(0, true, false)]
    public void Even_and_odd_work_for_negative_numbers(int i, bool even, bool odd) => Assert.Equal((even, odd), (i.IsEven(), i.IsOdd()));

    /// <summary>
    /// A negative number has no real root and answers false, and 15 would catch a root that is
    /// rounded up to 4.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(16, true)]
    [InlineData(15, false)]
    [InlineData(-4, false)]
    public void Perfect_squares(int i, bool square) => Assert.Equal(square, i.IsPerfectSquare());

    [Fact]
    public void Number_helpers()
    {
        Assert.Equal(2f, 2.5f.RoundToNearest(0));     // ties to even
        // Compared to four decimals because neither 1.235 nor 1.24 has an exact float form.
        Assert.Equal(1.24f, 1.235f.RoundToNearest(2), 4);
        Assert.True(5.InRange(5, 6));
        Assert.False(4.99f.InRange(5f, 6f));
        Assert.Equal(7, "x7".ParseToIntOrDefault(7));
        Assert.Equal(12, "12".ParseToIntOrDefault(7));
        Assert.Equal("<b>hi</b> <i>x</i> <size=12>y</size>", "hi".RichTextBolden() + " " + "x".RichTextItalicize() + " " + "y".RichTextResize(12));
        // Without a fourth argument the colour is opaque, hence the FF at the end of the tag.
        Assert.Equal("<color=#FF0000FF>red</color>", "red".RichTextColorize(new Rgba(1, 0, 0)));
    }

    /// <summary>
    /// One bit per value, so that the sets below can be combined and taken apart; None is the set
    /// without bits.
    /// </summary>
    [Flags]
    enum Look { None = 0, Comb = 1, Tail = 2, Hackle = 4 }

    [Fact]
    public void Flag_sets()
    {
        var l = Look.Comb.Add(Look.Tail);
        Assert.Equal(Look.Comb | Look.Tail, l);
        Assert.True(l.Has(Look.Tail));
        // Has asks for all the given bits: l is 3, the question is 6, and 3 & 6 is 2, not 6.
        Assert.False(l.Has(Look.Tail | Look.Hackle));
        Assert.False(l.Has(Look.None));            // only an empty set has the empty flag
        Assert.True(Look.None.Has(Look.None));
        // Removing Hackle, which is not set, changes nothing.
        Assert.Equal(Look.Comb, l.Remove(Look.Tail).Remove(Look.Hackle));
        // Toggle flips each given bit: 3 ^ 6 = 5, which is Comb and Hackle.
        Assert.Equal(Look.Comb | Look.Hackle, l.Toggle(Look.Tail | Look.Hackle));
        Assert.True(l.Is(Look.Comb | Look.Tail));
    }

    /// <summary>
    /// The camera stands at z = -10 and looks towards positive z, so a box at z lies z + 10 ahead
    /// of it. The edge row has its centre at x = 11, outside the view, but with a size of 6 it
    /// reaches in to x = 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, true)]      // in the middle of the view
    [InlineData(0, 0, -20, 1, false)]   // behind the camera
    [InlineData(50, 0, 0, 1, false)]    // far off to the side
    [InlineData(11, 0, 0, 6, true)]     // the view's edge (8.3 at that distance) cuts through the box
    [InlineData(0, 0, 2000, 1, false)]  // past the far plane
    public void A_renderer_is_visible_when_its_box_touches_the_view(float x, float y, float z, float size, bool visible)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Cam").AddComponent<Engine.Render3D.Camera3D>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.LookAt(Vector3.Zero);
        var box = Engine.Render3D.MeshRenderer.Create(new GameObject("Props"), "Box", Engine.Render3D.Mesh.Box(new Vector3(size)),
            new Engine.Render3D.Material(), new Vector3(x, y, z));
        Assert.Equal(visible, box.IsVisibleFrom(camera));
        Assert.Throws<ArgumentNullException>("camera", () => box.IsVisibleFrom(null!));
    }

    [Fact]
    public void Transform_members_change_only_the_axes_they_name()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Pit");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new GameObject("Rooster", parent);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.AddPositionXZ(5, -1);
        // World position before the call is 10 + 1 = 11 in x and 3 in z, so adding 5 and -1 gives
        // 16 and 2; y stays at 2.
        Assert.Equal(new Vector3(16, 2, 2), child.Transform.Position);
        child.Transform.SetPositionLocalY(7);
        // The local x is now 16 - 10 = 6, as the parent has not moved.
        Assert.Equal(new Vector3(6, 7, 2), child.Transform.LocalPosition);
        child.Transform.SetRotationLocalY(90);
        child.Transform.AddRotationLocalY(-30);
        // 90 - 30 = 60. Three decimals are enough to absorb the rounding of angle conversions.
        Assert.Equal(60, child.Transform.LocalEulerAngles.Y, 3);
        child.Transform.SetScaleLocalXZ(2, 3);
        Assert.Equal(new Vector3(2, 1, 3), child.Transform.LocalScale);
        child.Transform.ResetLocal();
        Assert.Equal((Vector3.Zero, Vector3.One), (child.Transform.LocalPosition, child.Transform.LocalScale));
        var loader = child.AddComponent<Essentials.SceneLoader>();
        // The component is already there, so the same one is returned and no second one is added.
        Assert.Same(loader, loader.GetOrAddComponent<Essentials.SceneLoader>());
        Assert.Equal("Pit.Rooster", loader.FullName());

        // A and B are both 3 away and C is 9, so the nearest is a tie that goes to the one listed
        // first.
        var near = new GameObject("A") { Transform = { Position = new Vector3(0, 0, 3) } }.Transform;
        var same = new GameObject("B") { Transform = { Position = new Vector3(3, 0, 0) } }.Transform;
        var far = new GameObject("C") { Transform = { Position = new Vector3(9, 0, 0) } }.Transform;
        var origin = new GameObject("O").Transform;
        Assert.Same(near, origin.GetNearest([near, same, far]));
        Assert.Same(far, origin.GetFarthest([near, far, same]));
        Assert.Equal("transforms", Assert.Throws<ArgumentException>(() => origin.GetNearest([])).ParamName);
    }

    [Fact]
    public void A_new_parent_sits_where_the_object_was()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var obj = new GameObject("Obj", root);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var sensor = obj.AddComponent<Essentials.SceneLoader>();
        // The new parent is put between root and obj and takes over the local position of obj,
        // which drops to zero. The position of obj in the world therefore does not change.
        var parent = sensor.AddParent();
        Assert.Same(root.Transform, parent.Parent);
        Assert.Same(parent, obj.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), parent.Position);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        // The child hangs under obj with no offset of its own, so it has the same world position.
        var child = sensor.AddChild();
        Assert.Same(obj.Transform, child.Parent);
        Assert.Equal(new Vector3(1, 2, 3), child.Position);
    }
}
