/*
 * Checks the 2D world through its public calls: the draw order of sprites, the camera's mapping
 * between screen and world, picking a collider at a point, and pointer delivery to a component.
 * The first three build objects straight into the host that the base class provides and ask
 * World2D or the camera at once. The pointer test loads a registered scene and steps it first,
 * because its clicks travel through the host's input. Screen points are in a 1280 by 720 space
 * with y growing downwards, while world y grows upwards.
 */
using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.Render2D;

public class World2DTests : EngineTest
{
    /// <summary>
    /// Call order matters to the tests: sprites with equal layer and order are drawn in the order
    /// they were added. Without a position the object stays where it was created.
    /// </summary>
    static SpriteRenderer2D Sprite(string name, int layer, int order, Vector3? at = null)
    {
        var s = new GameObject(name).AddComponent<SpriteRenderer2D>();
        s.SortingLayer = layer;
        s.SortingOrder = order;
        if (at is { } p) s.Transform.Position = p;
        return s;
    }

    [Fact]
    public void Sprites_draw_by_layer_then_order_then_arrival_across_negative_and_positive_values()
    {
        // Ground below the default layer and a high layer above it: a key that overflowed put layer 0 first.
        var a = Sprite("ground-far", -10, 2);
        var b = Sprite("ground-near", -10, 60);
        var c = Sprite("house", 0, -5);
        var d = Sprite("pen", 0, 40);
        // Ties with "pen" on both keys, so only its later arrival puts it second.
        var e = Sprite("pen-twin", 0, 40);
        var f = Sprite("selected", 10, -1000);
        // Large values on both keys: the layer must still outrank the order, just as "selected" at
        // order -1000 comes after "pen" at 40.
        var g = Sprite("top", 2047, 8_000_000);
        Assert.Equal(new[] { a, b, c, d, e, f, g }, World2D.Current.SortedSprites);
        // Layer 11 lies between "selected" (10) and "top" (2047), so the list must be sorted anew
        // after a change to a live sprite.
        d.SortingLayer = 11;
        Assert.Equal(new[] { a, b, c, e, f, d, g }, World2D.Current.SortedSprites);
        e.Enabled = false;
        Assert.DoesNotContain(e, World2D.Current.SortedSprites);
    }

    [Theory]
    // camera x, y, size; screen point; world point
    [InlineData(0, 0, 5, 640, 360, 0, 0)]
    [InlineData(0, 0, 5, 640, 0, 0, 5)]          // the top edge is half the visible height up
    [InlineData(0, 0, 5, 1280, 720, 8.8889, -5)] // 16:9: the right edge is 5 × 16/9 across
    [InlineData(3, -2, 2.5, 640, 360, 3, -2)]
    [InlineData(3, -2, 2.5, 784, 216, 4, -1)]    // 144 screen units are one world unit at size 2.5
    public void Screen_and_world_points_map_through_the_camera_both_ways(float cx, float cy, float size, float sx, float sy, float wx, float wy)
    {
        var cam = new GameObject("Cam").AddComponent<Camera2D>();
        cam.Transform.Position = new Vector3(cx, cy, -10);
        cam.OrthographicSize = size;
        // Size is half the visible height, so 2.5 gives 720 / 5 = 144 screen units per world unit.
        // Screen (784, 216) is 144 right of and 144 above the centre, hence (3 + 1, -2 + 1).
        var w = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        var back = cam.WorldToScreen(new Vector3(w, 0));
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void A_point_picks_the_collider_drawn_on_top_among_the_layers_asked_for()
    {
        // Hit layer and sorting layer are separate: the first is matched against the query's mask,
        // the second decides which match is on top.
        PolygonCollider2D Shape(string name, int hitLayer, int sortLayer, int order)
        {
            var s = Sprite(name, sortLayer, order);
            var c = s.GameObject.AddComponent<PolygonCollider2D>();
            c.Layer = hitLayer;
            c.SetPath(0, [new(-1, 0), new(1, 0), new(1, 2), new(-1, 2)]);
            return c;
        }
        var tile = Shape("tile", 9, -10, 50);
        var house = Shape("house", 8, 0, 3);
        var badge = Shape("badge", 0, 5, 0);
        var world = World2D.Current;
        Assert.Same(badge, world.OverlapPoint(new Vector2(0, 1)));
        // The mask has one bit per hit layer. Bits 8 and 9 leave out the badge on layer 0, and the
        // house wins by sorting layer 0 over -10.
        Assert.Same(house, world.OverlapPoint(new Vector2(0, 1), 1 << 8 | 1 << 9));
        Assert.Same(tile, world.OverlapPoint(new Vector2(0, 1), 1 << 9));
        Assert.Null(world.OverlapPoint(new Vector2(0, 2.5f)));
        // The path is local to the object, so the house now covers x 9 to 11.
        house.Transform.Position = new Vector3(10, 0, 0);
        Assert.Same(house, world.OverlapPoint(new Vector2(10.5f, 0.5f), 1 << 8));
    }

    sealed class Taps : Component, IPointerHandler2D
    {
        public readonly List<string> Heard = new();
        public void OnPointerPress(bool pressed) => Heard.Add(pressed ? "down" : "up");
        public void OnPointerClick() => Heard.Add("click");
    }

    [Fact]
    public void The_pointer_reaches_the_world_only_where_no_interface_takes_it_and_a_drag_clicks_nothing()
    {
        host.Scenes.Register("Flat", _ =>
        {
            var cam = new GameObject("Cam");
            cam.AddComponent<Camera2D>().OrthographicSize = 5;
            cam.AddComponent<PointerEvents2D>();
            var target = new GameObject("Target");
            var c = target.AddComponent<PolygonCollider2D>();
            c.SetPath(0, [new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)]);
            target.AddComponent<Taps>();
            var ui = Ui.Root("UI");
            ui.Box("Button", new(640, 300), new(40, 40), Rgba.White).GameObject.AddComponent<TouchArea>();
        });
        host.LoadScene("Flat");
        host.Step();
        var taps = host.Runtime.FindObjectsOfType<Taps>().Single();
        var events = host.Runtime.FindObjectsOfType<PointerEvents2D>().Single();

        // At 72 screen units per world unit the target spans 496 to 784 across and 216 to 504
        // down; this point is inside it and below the button.
        host.Click(new Vector2(660, 380));
        Assert.Equal(new[] { "down", "up", "click" }, taps.Heard);

        taps.Heard.Clear();
        host.Click(new Vector2(640, 300));       // on the interface's button, over the target
        Assert.Empty(taps.Heard);

        // Both ends lie on the target, so it is the movement that withholds the click, not leaving
        // the shape.
        host.Drag(new Vector2(660, 380), new Vector2(700, 380), steps: 4);
        Assert.Equal(new[] { "down", "up" }, taps.Heard);

        taps.Heard.Clear();
        events.Enabled = false;
        host.Click(new Vector2(660, 380));
        Assert.Empty(taps.Heard);
    }
}
