/*
 * Covers the visual helpers: the carousel that enlarges its centred item, the tap feedback, and
 * the component that repoints sprites to a loaded atlas. Each scene is built in a WidgetHost
 * callback that hands its objects out through captured variables. The carousel tests move the
 * scroll content directly and step one frame, so expected values follow from the distance between
 * an item and the centre. The tap tests send pointer input instead and read the resulting
 * transforms.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Widgets;

public class VORNEffectTests
{
    static readonly Rgba Start = Rgba.White;

    /// <summary>
    /// A strip of nine 100-wide cells in a 500-wide viewport. Each grid item holds a card, and the
    /// card holds a face; the effect changes the card and its children, while it tracks the item
    /// that contains them.
    /// </summary>
    sealed class Carousel : IDisposable
    {
        public readonly WidgetHost W;
        public ScrollView View = null!;
        public UIScaleOnCenter Effect = null!;
        public readonly List<Box> Cards = new();
        public Carousel(bool identical)
        {
            W = new WidgetHost(root =>
            {
                View = root.ScrollView("Strip", new(640, 360), new(500, 150), ScrollMovement.Horizontal);
                var content = View.Content.GameObject;
                var grid = content.AddComponent<Grid>();
                grid.CellSize = new(100, 100);
                for (int i = 0; i < 9; i++)
                {
                    var item = content.Box($"Item{i}", Vector2.Zero, new(100, 100), Palette.Panel);
                    // Card and face get different depths so the test can see that both are raised
                    // by the same amount and keep their order.
                    var card = item.Box("Card", Vector2.Zero, new(80, 80), Start, 8, depth: 1);
                    card.Box("Face", Vector2.Zero, new(40, 40), Start, depth: 2);
                    Cards.Add(card);
                }
                Effect = content.AddComponent<UIScaleOnCenter>();
                Effect.identicalItems = identical;
                Effect.localTrans = true;
                Effect.scaleOffset = new Vector3(0.2f, 0.2f, 0);
                Effect.positionOffset = -10;
                Effect.tintChange = true;
                Effect.tintOffset = Palette.Yellow;
            });
            W.Host.Step();
        }
        /// <summary>
        /// The viewport is centred on 640, so its left edge is at 390 and content x -250 lines up
        /// with it. Item i is then centred at 390 + 100 * i + 50 + x, which puts item 2 on 640 when
        /// x is 0.
        /// </summary>
        public void Scroll(float x) { View.Content.LocalPosition = new Vector3(-250 + x, -75, 0); W.Host.Step(); }
        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_centred_item_grows_tints_and_comes_forward_by_its_closeness_and_goes_back_once_far(bool identical)
    {
        using var c = new Carousel(identical);
        c.Scroll(0);              // item 2 exactly at the centre (640)
        var card = c.Cards[2];
        // At full closeness the whole offset applies: scale 1 + 0.2, y -10, the full tint, and 10
        // added to each depth.
        Assert.Equal(1.2f, card.Transform.LocalScale.X, 3);
        Assert.Equal(-10, card.Transform.LocalPosition.Y, 3);
        Assert.Equal(Palette.Yellow.ToHex(), card.Color.ToHex());
        Assert.Equal(11, card.Depth);
        Assert.Equal(12, card.Transform.GetChild(0).GameObject.GetComponent<Box>()!.Depth);
        // Centred is the grid item, which is the card's parent, not the card itself.
        Assert.Equal(c.Cards[2].Transform.Parent, c.Effect.Centred);

        c.Scroll(-30);            // 30 off: closeness 0.4
        // Closeness falls linearly over half a cell: 1 - 30 / 50 = 0.4. Scale becomes 1 + 0.2 *
        // 0.4 = 1.08 and the depth gains 10 * 0.4 = 4.
        Assert.Equal(1.08f, card.Transform.LocalScale.X, 3);
        Assert.Equal(1 + (int)MathF.Round(4f), card.Depth);
        // Item 3 is centred at 710, 70 away and so outside the half cell, which leaves its depth
        // alone.
        Assert.Equal(1, c.Cards[3].Depth);

        c.Scroll(-130);           // 130 off: between one and one and a half cells, left as it was
        Assert.True(c.Effect.IsChanged(card.Transform.Parent!));
        Assert.Equal(1.08f, card.Transform.LocalScale.X, 3);

        c.Scroll(-200);           // 200 off: back to the start
        Assert.False(c.Effect.IsChanged(card.Transform.Parent!));
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
        Assert.Equal(Vector3.Zero, card.Transform.LocalPosition);
        Assert.Equal(Start.ToHex(), card.Color.ToHex());
        Assert.Equal(1, card.Depth);
        // With x at -200 item 4 is centred at 390 + 450 - 200 = 640 and takes the full effect.
        Assert.Equal(1.2f, c.Cards[4].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Scale_on_centre_without_a_scroll_view_warns_and_removes_itself()
    {
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        // Logged is a static event, so the handler is removed in the finally block; otherwise it
        // would go on collecting entries from later tests.
        Log.Logged += OnLog;
        try
        {
            UIScaleOnCenter fx = null!;
            using var w = new WidgetHost(root =>
            {
                var g = root.Child("Grid");
                g.AddComponent<Grid>();
                fx = g.AddComponent<UIScaleOnCenter>();
            });
            w.Host.Frames(2);
            Assert.False(fx.IsAlive());
            Assert.Contains(warnings, m => m.Contains("ScrollView"));
        }
        finally { Log.Logged -= OnLog; }
    }

    [Theory]
    [InlineData(100, 0, 245.15f)]   // drag right
    [InlineData(0, -100, 155.15f)]  // drag up
    [InlineData(-100, 0, 65.15f)]   // drag left
    [InlineData(0, 100, -24.85f)]   // drag down
    public void Tap_feedback_turns_along_the_drag(float dx, float dy, float expected)
    {
        float a = Tap.ScreenAngle(new Vector2(dx, dy));
        // Wraps the difference into -180 up to 180, so angles a full turn apart compare as equal.
        // For example, 335.15 against -24.85 gives 360, which wraps to 0.
        float diff = ((a - expected) % 360 + 540) % 360 - 180;
        Assert.Equal(0, diff, 2);
    }

    [Fact]
    public void Tap_shows_the_pulse_while_held_and_plays_at_the_release_point()
    {
        Tap tap = null!;
        using var w = new WidgetHost(root =>
        {
            var fx = root.Child("TapFx");
            tap = fx.AddComponent<Tap>();
            tap.TapAnimationObject = fx.Child("Ring");
            tap.TapAnimationObject.AddComponent<Box>();
            tap.TapAnimator = tap.TapAnimationObject.AddComponent<UIAnimation>();
            tap.PulseObject = fx.Child("Pulse");
        });
        var h = w.Host;
        h.Step();
        Assert.False(tap.PulseObject!.ActiveSelf);
        // The pointer stays down after the drag, so the pulse can be checked at its last point
        // before the release.
        h.Drag(new(300, 300), new(300, 200), steps: 4, release: false);
        Assert.True(tap.PulseObject.ActiveSelf);
        Assert.Equal(new Vector3(300, 200, 0), tap.PulseObject.Transform.Position);
        h.Input.PointerUp(new(300, 200));
        h.Step();
        Assert.False(tap.PulseObject.ActiveSelf);
        var ring = tap.TapAnimationObject!.Transform;
        Assert.Equal(new Vector3(300, 200, 0), ring.Position);
        // The drag went from y 300 to 200, which is up on the screen, so the ring takes the same
        // 155.15 as the drag-up row above.
        Assert.Equal(155.15f, ring.LocalEulerAngles.Z, 1);
        Assert.True(tap.TapAnimator!.IsPlaying("Tap"));

        h.Click(new Vector2(500, 500));
        // A click has no direction, so the rotation left by the earlier drag must be cleared.
        Assert.Equal(0, ring.LocalEulerAngles.Z, 2);
        // Kept across scene loads.
        h.Scenes.Register("Next", _ => { });
        h.LoadScene("Next");
        Assert.True(tap.IsAlive());
    }

    [Fact]
    public void Shader_reloader_repoints_sprites_whose_atlas_is_gone()
    {
        Sprite stale = null!, fine = null!;
        ShaderReloader reloader = null!;
        using var w = new WidgetHost(root =>
        {
            GameIcons.Register();
            var holder = root.Child("Holder");
            stale = holder.Sprite("Stale", GameIcons.Info, new(100, 100), new(32, 32));
            stale.Atlas = "UnloadedBundle";
            fine = holder.Sprite("Fine", BuiltinAtlas.Circle, new(200, 100), new(32, 32));
            fine.Atlas = BuiltinAtlas.Name;
            // Its atlas is gone too, but no atlas holds this name, so it must not be counted.
            holder.Sprite("Unknown", "NoSuchSprite", new(300, 100), new(32, 32)).Atlas = "UnloadedBundle";
            reloader = holder.AddComponent<ShaderReloader>();
        });
        w.Host.Step();
        // Only the stale sprite is repointed: the fine one already names a loaded atlas.
        Assert.Equal(1, reloader.Reloaded);
        Assert.Equal(GameIcons.AtlasName, stale.Atlas);
        Assert.NotNull(stale.Definition);
        Assert.Equal(BuiltinAtlas.Name, fine.Atlas);
    }
}
