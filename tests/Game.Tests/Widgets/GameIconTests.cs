/*
 * Checks the icon atlas pixel by pixel, then through the gallery scenes that display it. Inspect
 * paints one icon on its own canvas and reduces it to three facts, which the first test compares
 * with limits for each name in GameIcons.All. The gallery tests run a headless host instead: they
 * load a scene, step frames and click buttons found by name. The atlas registry is static, so the
 * tests that use it directly call GameIcons.Register first and do not rely on another test having
 * run.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Widgets;

public class GameIconTests
{
    /// <summary>
    /// Coverage is the sum of alpha divided by the pixel count, so 30 opaque pixels on a 10 by 10
    /// canvas give 0.30. Colour and edge contact are judged only where alpha exceeds 0.5, which
    /// keeps faint fringe pixels from counting.
    /// </summary>
    static (float Coverage, bool AllWhite, bool TouchesEdge) Inspect(string name)
    {
        var def = GameIcons.Atlas.Get(name)!;
        var c = new Canvas(def.Width, def.Height);
        def.Paint(c);
        float cover = 0;
        bool white = true, edge = false;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = c.GetPixel(x, y);
                cover += p.A;
                if (p.A > 0.5f && (p.R < 0.98f || p.G < 0.98f || p.B < 0.98f)) white = false;
                if (p.A > 0.5f && (x == 0 || y == 0 || x == c.Width - 1 || y == c.Height - 1)) edge = true;
            }
        return (cover / (c.Width * c.Height), white, edge);
    }

    [Fact]
    public void Every_icon_is_registered_painted_inside_its_box_and_glyphs_are_white_so_they_tint()
    {
        GameIcons.Register();
        Assert.Contains(GameIcons.Atlas, Atlases.All);
        foreach (var name in GameIcons.All)
        {
            Assert.Same(GameIcons.Atlas, Atlases.AtlasOf(name));
            var (coverage, white, edge) = Inspect(name);
            Assert.True(coverage is > 0.08f and < 0.9f, $"{name} covers {coverage:P0}");
            Assert.False(edge, $"{name} is cut by its box");
            // Cuts both ways: a plain icon must have no solid pixel off white, and a coloured one
            // must have at least one.
            Assert.Equal(!GameIcons.IsColoured(name), white);
        }
        Assert.NotNull(Atlases.Find("GoldenCrowns_Flat"));
        Assert.NotNull(Atlases.Find("PlatinumCrowns_flat"));
        Assert.True(GameIcons.Atlas.Pixels.Length > 0);
    }

    [Fact]
    public void Item_icons_without_a_sprite_fall_back_to_unknown()
    {
        GameIcons.Register();
        Assert.Equal(GameIcons.Egg, GameIcons.OrUnknown(GameIcons.Egg));
        Assert.Equal(GameIcons.Unknown, GameIcons.OrUnknown("ItemThatHasNoArt"));
        Assert.Equal(GameIcons.Unknown, GameIcons.OrUnknown(null));
    }

    [Fact]
    public void Icon_gallery_shows_every_icon_and_leads_back_to_the_widget_gallery()
    {
        using var h = new HeadlessHost();
        Log.ToConsole = false;
        GalleryScene.Register(h.Scenes);
        h.LoadScene(GalleryScene.Name);
        h.Frames(2);
        h.Click(h.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "Icons"));
        h.Frames(2);
        Assert.Equal(GalleryScene.IconsName, h.Scenes.ActiveScene.Name);
        var shown = h.Runtime.FindObjectsOfType<Sprite>().Select(s => s.SpriteName).ToHashSet();
        // Extra sprites in the scene are allowed; only a missing icon fails.
        Assert.Superset(GameIcons.All.ToHashSet(), shown!);
        Assert.All(h.Runtime.FindObjectsOfType<Sprite>(), s => Assert.NotNull(s.Definition));

        // Holder and child share the name Loader; the child is the one switched on and off.
        var loader = h.Runtime.Find("Loader")!.Transform.Find("Loader")!.GameObject;
        Assert.False(loader.ActiveSelf);
        h.Click(h.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "ShowLoader"));
        Assert.True(loader.ActiveSelf);
        // Nothing here hides the loader, so it has to switch itself off within 2.2 seconds.
        h.RunFor(2.2);
        Assert.False(loader.ActiveSelf);

        h.Click(h.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "Back"));
        h.Frames(2);
        Assert.Equal(GalleryScene.Name, h.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Gallery_help_button_shows_the_tooltip_markers()
    {
        using var h = new HeadlessHost();
        Log.ToConsole = false;
        GalleryScene.Register(h.Scenes);
        h.LoadScene(GalleryScene.Name);
        h.Frames(2);
        var view = ToolTipElement.Instance!.view!;
        // Assert.All passes on an empty list, so the count is checked before the markers are.
        Assert.True(view.obj_ToolTips.Count >= 3);
        h.Click(h.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "Help"));
        Assert.All(view.obj_ToolTips, t => Assert.True(t.Indicator!.ActiveSelf));
        h.Click(view.CloseButton!.GetComponent<Box>()!);
        Assert.All(view.obj_ToolTips, t => Assert.False(t.Indicator!.ActiveSelf));
    }
}
