/*
 * Builds a shop row or an inbox icon through its own factory, gives its level tag a two-digit
 * text, steps one frame and compares the world rectangles of tag and tile.
 */
using Engine;
using Engine.UI;
using Game.Tests.Frame;

namespace Game.Tests.Widgets;

/// <summary>The small reward tiles that carry a farm item's level: the tag must stay inside its tile.</summary>
public sealed class LevelTagTests : ShellFixture
{
    public static TheoryData<string> Tiles => new() { "shop row", "inbox icon" };

    [Theory, MemberData(nameof(Tiles))]
    public void A_two_digit_level_tag_stays_inside_its_tile(string kind)
    {
        var root = Ui.Root("LevelTagTest", UIRoot.Layers.Global);
        var parent = root.GameObject.Child("Holder", new(640, 360));
        // An "is var" pattern matches whatever it is given, so it only names the built object
        // inside the expression, and the default branches are not reached.
        var (tile, tag) = kind == "shop row"
            ? ShopWindow.ItemRow(parent) is var row ? (row.GetComponent<Box>()!, row.lbl_Lvl!) : default
            : InboxPage.Icon(parent) is var icon ? (icon.GetComponent<Box>()!, icon.lbl_Lvl!) : default;
        tag.Text = "Lv. 10";
        // The step comes after the text is set, so the rectangles are read for the longer tag.
        host.Step();
        var t = tile.WorldRect;
        var r = tag.WorldRect;
        Assert.True(r.X >= t.X && r.Y >= t.Y && r.Right <= t.Right && r.Bottom <= t.Bottom, $"the tag {r} sticks out of its tile {t}");
    }
}
