using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Tests.MainMenu;
using Talonvale.Farm;

namespace Game.Tests.Farm;

/// <summary>
/// The claim burst and the farm's sounds on the real farm scene (the main menu after a sign-in, its Farm card, a
/// farm server that never answers so the farm stays as it was entered): what the burst's sprites do frame by frame,
/// when a burst reports its end, bursts that overlap or find the pool taken, and the farm's own widget replacing one
/// the main menu's crown counters made.
/// </summary>
public sealed class FarmBoomTests : IDisposable
{
    const double Frame = 1 / 60.0;
    readonly SilentFarmServer server = new();
    readonly MainMenuRig rig = new();
    HeadlessHost Host => rig.Host;

    public FarmBoomTests()
    {
        rig.Hub._farmDevAPI = server.Address;
        rig.Enter();
    }

    public void Dispose()
    {
        try
        {
            FarmStateMachineTests.UnloadFarm(Host);
            rig.Dispose();
        }
        finally { server.Dispose(); }
    }

    void EnterFarm()
    {
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        Assert.True(Host.RunUntil(() => Host.Scenes.IsLoaded(FarmScene.Name) && FarmManager.Instance != null, 3), "the Farm card did not open the farm");
        Host.RunFor(0.2);
    }

    static FarmLayers Layers => FarmComponentManager.Instance!.ui;

    /// <summary>A badge standing on the map, and the header icon a burst flies to.</summary>
    static (Transform Badge, Transform Icon) Ends()
    {
        var badge = new GameObject("Badge");
        badge.Transform.Position = new Vector3(1.5f, -0.8f, 0);
        var icon = Layers.header.GameObject.Child("BPIcon", new(980, 60));
        return (badge.Transform, icon.Transform);
    }

    static Vector3 OnScreen(Transform badge)
    {
        var s = FarmCamera.Main!.thisCamera!.WorldToScreen(badge.Position);
        return new Vector3(s.X, s.Y, 0);
    }

    [Fact]
    public void A_burst_scatters_from_the_badge_and_lands_one_sprite_after_another_then_reports_once()
    {
        EnterFarm();
        var (badge, icon) = Ends();
        int completed = 0;
        var elements = Boom.Create(badge, icon, () => completed++);
        var widget = Boom.boom!;
        Assert.Equal(widget.explodeCount, elements.Count);
        Assert.Equal(7, elements.Count);
        Assert.Equal(widget.size - 7, widget.boomElements.Count);

        // Every sprite starts on the badge as the farm camera shows it, at its own scale.
        var origin = OnScreen(badge);
        var sprites = elements.ToArray();
        foreach (var e in sprites)
        {
            Assert.True(e.ActiveSelf);
            Assert.True(Vector3.Distance(origin, e.Transform.Position) < 0.01f, $"a sprite starts at {e.Transform.Position}, not at the badge's {origin}");
            var s = e.Transform.LocalScale;
            Assert.InRange(s.X, 0.7f, 1f);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(1f, s.Z);
        }

        // Scattered within 0.3 of a scene unit each way, all but there, before the first turns for the icon.
        Host.Frames(16, Frame);
        float reach = 0.3f * widget.unitPixels + 0.01f;
        foreach (var e in sprites)
        {
            var off = e.Transform.Position - origin;
            Assert.True(Math.Abs(off.X) <= reach && Math.Abs(off.Y) <= reach, $"a sprite scattered to {off}");
            Assert.True(Vector3.Distance(e.GetComponent<FarmBoomParticle>()!.initialTarget, e.Transform.Position) < 0.05f * reach);
        }

        // Arrivals: each sprite goes out when it lands; never a report before the last has landed.
        var landed = new double?[sprites.Length];
        var landedAt = new Vector3[sprites.Length];
        var last = new Vector3[sprites.Length];
        double start = Host.Clock.Now;
        for (int f = 0; f < 120 && completed == 0; f++)
        {
            for (int i = 0; i < sprites.Length; i++) last[i] = sprites[i].Transform.Position;
            Host.Step(Frame);
            for (int i = 0; i < sprites.Length; i++)
                if (landed[i] == null && !sprites[i].ActiveSelf) { landed[i] = Host.Clock.Now; landedAt[i] = sprites[i].Transform.Position; }
            if (completed == 0) Assert.Contains(sprites, e => e.ActiveSelf);
            else Assert.All(landed, t => Assert.NotNull(t));
        }
        Assert.Equal(1, completed);
        Assert.Empty(elements);
        Assert.Equal(widget.size, widget.boomElements.Count);
        for (int i = 1; i < sprites.Length; i++)
            Assert.InRange(landed[i]!.Value - landed[i - 1]!.Value, 0.05 - Frame - 1e-6, 0.05 + Frame + 1e-6);
        foreach (var p in landedAt)
            Assert.True(Vector3.Distance(p, icon.Position) < 3f, $"a sprite ended at {p}, not on the icon at {icon.Position}");
        // About 0.29 s out, its pause, about 0.31 s in: the last lands near 0.95 s after the start.
        Assert.InRange(landed[^1]!.Value - start + 16 * Frame, 0.85, 1.05);

        Host.RunFor(1, Frame);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Overlapping_bursts_each_complete_and_one_beyond_the_pool_waits_for_free_sprites()
    {
        EnterFarm();
        var (badge, icon) = Ends();
        var done = new List<string>();
        var first = Boom.Create(badge, icon, () => done.Add("first"));
        Host.Frames(6, Frame);
        var second = Boom.Create(icon, badge, () => done.Add("second"), "Icon_Bloodline");
        Assert.Equal(7, second.Count);
        Assert.All(second, e => Assert.Equal("Icon_Bloodline", e.GetComponent<Sprite>()!.SpriteName));
        Assert.Empty(Boom.boom!.boomElements);

        // Both bursts hold the whole pool: a third takes its sprites only when the first has handed its back.
        var third = Boom.Create(badge, icon, () => done.Add("third"));
        Assert.Empty(third);
        Assert.True(Host.RunUntil(() => done.Count > 0, 3, Frame));
        Assert.Equal(["first"], done);
        Host.Step(Frame);
        Assert.Equal(7, third.Count);

        Assert.True(Host.RunUntil(() => done.Count == 3, 3, Frame), $"only {string.Join(", ", done)} completed");
        Assert.Equal(["first", "second", "third"], done);
        Host.RunFor(1, Frame);
        Assert.Equal(3, done.Count);
        Assert.Equal(Boom.boom!.size, Boom.boom.boomElements.Count);

        // The sprites the second burst renamed come back as the widget's own when a burst names none.
        var fourth = Boom.Create(badge, icon);
        Assert.Equal(7, fourth.Count);
        Assert.All(fourth, e => Assert.Equal(FarmArt.IconBreedingPoints, e.GetComponent<Sprite>()!.SpriteName));
    }

    [Fact]
    public void The_farm_builds_its_own_burst_under_its_interface_even_after_the_menu_made_one()
    {
        // The main menu's crown counter flies its coins first, through its own widget under the global interface.
        rig.Data.Account!.PlatinumCrowns += 40;
        rig.Shell.AddPlatinumCrowns(40);
        rig.Shell.AnimateCrowns(rig.Entry("btn_Farm").Transform);
        var menuWidget = Boom.boom!;
        Assert.Equal(CrownsBehaviour.BoomName, menuWidget.GameObject.Name);
        Assert.Equal(CrownsBehaviour.BurstCoins, menuWidget.explodeCount);

        EnterFarm();
        Assert.True(menuWidget.GameObject.DestroyPending || !menuWidget.IsAlive(), "the menu's burst widget outlived the farm's start");
        Assert.Null(Boom.boom);

        var (badge, icon) = Ends();
        var sprites = Boom.Create(badge, icon);
        var farmWidget = Boom.boom!;
        Assert.Equal(FarmBoomUI.FarmName, farmWidget.GameObject.Name);
        Assert.Same(Layers.header.GameObject, farmWidget.Transform.Parent!.GameObject);
        Assert.Equal(7, sprites.Count);
        Assert.All(sprites, e => Assert.Equal(FarmArt.IconBreedingPoints, e.GetComponent<Sprite>()!.SpriteName));

        // Gone with the farm: the next burst makes a new widget.
        FarmStateMachineTests.UnloadFarm(Host);
        Assert.False(farmWidget.IsAlive() && !farmWidget.GameObject.DestroyPending);
    }

    [Fact]
    public void The_slide_show_pages_both_ways_relabels_its_last_page_and_ends_clear()
    {
        EnterFarm();
        var show = FarmTutorial.Build(Layers.dialogs.GameObject, ["Slide_A", "Slide_B", "Slide_C"]);
        show.Show();
        Host.RunFor(0.1);
        string Seen() => $"{show.slide!.SpriteName} prev:{show.previous!.IsEnabled} next:{show.next!.Label!.Text}";
        Assert.Equal("Slide_A prev:False next:Next", Seen());
        var seen = new List<string>();
        foreach (var step in new[] { "next", "next", "prev", "next" })
        {
            Host.Click(step == "next" ? show.next! : show.previous!);
            Host.Step();
            seen.Add(Seen());
        }
        Assert.Equal(["Slide_B prev:True next:Next", "Slide_C prev:True next:Finish", "Slide_B prev:True next:Next",
            "Slide_C prev:True next:Finish"], seen);
        Host.Click(show.next!);
        Host.Step();
        Assert.False(show.GameObject.ActiveSelf, "the show is still up after its last page");
        Assert.Empty(show.next!.OnClick);
        Assert.Empty(show.previous!.OnClick);
    }

    [Fact]
    public void The_older_coin_burst_spreads_sounds_flies_into_its_label_and_rolls_it_up()
    {
        EnterFarm();
        var button = Layers.header.GameObject.Button("Claim", "Claim", new(300, 500));
        var label = Layers.header.GameObject.Label("Balance", "0", new(1000, 40));
        var burst = new GameObject("OldBurst", Layers.header.GameObject).AddComponent<BoomExplodeCoins>();
        burst.random = new Random(3);
        burst.valueLabel = label;
        Host.Step(Frame);
        burst.currentValue = 1000;
        burst.amount = 3000;
        AudioSystem.Current.ClearPlayed();

        burst.BoomCoins(button);
        var shown = burst.coins.Where(c => c.Coin.ActiveSelf).ToArray();
        Assert.Equal(3, shown.Length);
        burst.amount = 5000;
        burst.BoomCoins(button);                    // one at a time: the second press finds it busy
        Assert.Equal(3, burst.coins.Count(c => c.Coin.ActiveSelf));
        burst.amount = 3000;

        Host.RunFor(0.45, Frame);
        Assert.Empty(AudioSystem.Current.Played);
        Assert.All(shown, c => Assert.True(Vector3.Distance(c.Coin.Transform.Position,
            Boom.OnScreen(button.Transform) + new Vector3(c.Point.X, c.Point.Y, 0) * 0.5f * burst.unitPixels) < 4f));
        Assert.True(Host.RunUntil(() => AudioSystem.Current.Played.Count > 0, 0.2, Frame), "the collect sound never played");
        Assert.True(Host.RunUntil(() => !burst.rolling, 2, Frame));
        Assert.Equal("4,000", label.Text);
        Assert.True(Host.RunUntil(() => !burst.isBooming, 1.5, Frame), "the burst never freed itself");
        Assert.All(burst.coins, c => Assert.False(c.Coin.ActiveSelf));

        burst.DeductCoins(1500, null);
        Assert.True(Host.RunUntil(() => !burst.rolling, 2, Frame));
        Assert.Equal("2,500", label.Text);
    }

    [Fact]
    public void The_farm_sounds_play_on_one_player_each_cutting_the_one_before()
    {
        EnterFarm();
        var set = FarmRepository.Instance!.local!.audioPlayer;
        AudioSystem.Current.ClearPlayed();
        FarmAudio.Play(set.noClaim);
        var player = FarmAudio.audioPlayer!;
        FarmAudio.Play(set.claimBP);
        Assert.Same(player, FarmAudio.audioPlayer);
        Assert.Equal([FarmSounds.NoClaim, FarmSounds.ClaimBP], AudioSystem.Current.Played.Select(p => p.Clip));
        var voices = AudioSystem.Current.Voices.Where(v => v.Source == player.source).ToArray();
        Assert.Equal(FarmSounds.ClaimBP, Assert.Single(voices).Clip);
        FarmAudio.Play(null);
        Assert.Equal(2, AudioSystem.Current.Played.Count);

        // The player goes with the farm; the next sound makes a new one.
        FarmStateMachineTests.UnloadFarm(Host);
        FarmAudio.Play(set.noClaim);
        Assert.NotSame(player, FarmAudio.audioPlayer);
        Assert.Equal(FarmSounds.NoClaim, AudioSystem.Current.Played[^1].Clip);
    }
}

/// <summary>The older coin burst's coin count by amount, with its defaults (200 and 10,000).</summary>
public sealed class BoomExplodeCoinsCountTests
{
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(200, 1)]
    [InlineData(1100, 1)]       // 1.1 tenths of the large amount
    [InlineData(1101, 2)]
    [InlineData(2100, 2)]       // an edge between two brackets stays in the lower one
    [InlineData(2101, 3)]
    [InlineData(5000, 5)]
    [InlineData(9999, 10)]
    [InlineData(10000, 10)]
    [InlineData(250000, 10)]
    public void Coins_follow_the_amount(int amount, int coins) => Assert.Equal(coins, BoomExplodeCoins.CoinCount(amount));
}
