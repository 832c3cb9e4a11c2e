using System.Numerics;
using Engine;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;
using CamState = Talonvale.CinematicDirector.CinematicDirectorCameraState;

namespace Game.Tests.Fight;

/// <summary>What the fight shows on screen: close-ups, name tags and the knockout, measured frame by frame at 1/60 s.</summary>
public class FightLookTests
{
    static Camera3D RenderCamera(FightRig rig) => rig.Host.Runtime.FindObjectsOfType<Camera3D>().First(c => !c.EffectsPass);

    /// <summary>
    /// Plays a fixture from the start control to its end, calling back at the moment each frame would be drawn (after
    /// every update, before the end-of-frame routines), where a failed assertion is kept and raised after the frame.
    /// </summary>
    static FightRig Play(string fixture, Action<FightRig> everyFrame, string scene = FightScene.TestName, Action<FightRig>? beforeStart = null)
    {
        var rig = new FightRig();
        if (scene == FightScene.TestName) rig.Open(fixture);
        else { FightFixtures.Store(fixture); rig.Load(scene); }
        rig.UntilPreMatch(30);
        beforeStart?.Invoke(rig);
        rig.PressStart();
        Exception? failure = null;
        void Drawn() { if (failure == null) try { everyFrame(rig); } catch (Exception e) { failure = e; } }
        rig.Host.Runtime.Render += Drawn;
        Assert.True(rig.PlayUntilFinished(120, () => failure != null), "the fight did not end");
        rig.Host.Runtime.Render -= Drawn;
        if (failure != null) throw failure;
        return rig;
    }

    [Theory]
    [InlineData("FightTest")]
    [InlineData("MegaArena")]
    public void Every_frame_of_both_close_ups_keeps_its_rooster_whole_and_near_the_middle(string scene)
    {
        int frames = 0;
        using var rig = Play("knockout", r =>
        {
            // The close-up the frame is filmed with (blending in or on show).
            var state = r.Manager.cm!.brain.Live?.Name;
            if (state is not ("Cock1" or "Cock2")) return;
            var cock = state == "Cock1" ? r.Mc.cock1 : r.Mc.cock2;
            var cam = RenderCamera(r);
            var at = cock.transform.Position;
            Assert.True(cam.TryWorldToScreen(at + new Vector3(0, 0.35f, 0), out var body), $"{state}: the rooster is behind the lens");
            Assert.True(cam.TryWorldToScreen(at + new Vector3(0, 0.7f, 0), out var comb));
            // Not the sand between the roosters with a pair of legs at the edge: the body in the middle, the comb in frame.
            Assert.InRange(body.X, 1280 * 0.2f, 1280 * 0.8f);
            Assert.InRange(body.Y, 720 * 0.15f, 720 * 0.85f);
            Assert.InRange(comb.Y, 0, body.Y);
            frames++;
        }, scene);
        Assert.True(frames > 300, $"{frames} close-up frames");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Sweater")]   // a breed of another shape: the meron's model is built again before the fight
    public void The_name_tags_float_just_above_their_roosters_in_every_camera_of_the_fight(string? meronBreed)
    {
        var cameras = new HashSet<string>();
        using var rig = Play("knockout", r =>
        {
            var cam = RenderCamera(r);
            foreach (var (tag, cock) in new[] { (r.Mc.uiMeronName!, r.Mc.cock1), (r.Mc.uiWalaName!, r.Mc.cock2) })
            {
                if (!tag.GameObject.ActiveInHierarchy) continue;
                if (!cam.TryWorldToScreen(cock.transform.Position + new Vector3(0, 0.7f, 0), out var comb)) continue;
                var p = tag.Transform.LocalPosition;
                string live = r.Manager.cm!.brain.Live!.Name;
                cameras.Add(live);
                // Over the comb by a few text lines at most, whatever the lens: close and low, far and high, rolled.
                Assert.True(MathF.Abs(p.X - comb.X) < 3 && comb.Y - p.Y is >= 8 and <= 40,
                    $"{tag.GameObject.Name} at {p.X:0},{p.Y:0} for a comb at {comb.X:0},{comb.Y:0} in the {live} camera");
            }
        }, beforeStart: r =>
        {
            // As the arena does for its next match, whose meron is of another breed than the one the scene was built with.
            if (meronBreed != null) r.Manager.bm!.SetBreed(0, meronBreed);
        });
        Assert.Contains("Game", cameras);
        Assert.Contains("Death", cameras);
    }

    [Theory]
    [InlineData("knockout")]
    [InlineData("counter")]
    [InlineData("tight")]
    public void The_knockout_shows_with_the_deciding_clash_not_while_the_roosters_still_close_in(string fixture)
    {
        double shownAt = -1, clashAt = -1;
        float nearest = float.MaxValue;
        using var rig = Play(fixture, r =>
        {
            var ko = r.Manager.pm!.KnockoutObject!;
            if (shownAt < 0 && ko.ActiveSelf) shownAt = Time.GameTime;
            int last = r.Mc.rounds.Count - 1;
            if (r.Mc.currentRound != last || r.Mc.rounds[last].Phase != "Attack" || r.Mc.banner!.GameObject.ActiveSelf) return;
            float d = Vector3.Distance(r.Mc.cock1.transform.Position, r.Mc.cock2.transform.Position);
            if (d < nearest) { nearest = d; clashAt = Time.GameTime; }
        });
        Assert.True(shownAt > 0, "no knockout");
        Assert.Equal(1, rig.Manager.pm!.knockoutShows);
        // In slow motion a hundredth of a game second is a tenth of a second on the screen.
        Assert.True(shownAt >= clashAt - 0.01, $"knockout at {shownAt:0.000}, the roosters met at {clashAt:0.000}");
        Assert.True(shownAt <= clashAt + 0.15, $"knockout at {shownAt:0.000}, long after the clash at {clashAt:0.000}");
    }

    [Fact]
    public void The_big_arena_opens_with_its_own_two_moves_in_order_and_hands_over_to_the_pre_match_view_without_a_jump()
    {
        using var rig = new FightRig();
        FightFixtures.Store("knockout");
        rig.Load("MegaArena");
        var cm = rig.Manager.cm!;
        var played = new List<(string State, double Seconds)>();
        Vector3? lastIntro = null, firstAfter = null;
        Assert.True(rig.Host.RunUntil(() =>
        {
            if (cm.cameraState == CamState.Intro && cm.introAnimator is { } a && cm.brain.Live?.Name == "Intro")
            {
                string state = a.GetCurrentAnimatorStateInfo(0).Name;
                if (played.Count == 0 || played[^1].State != state) played.Add((state, 0));
                played[^1] = (state, played[^1].Seconds + Time.DeltaTime);
                // The intro camera rides the rig's camera object: what the rig moves is what the screen shows.
                Assert.True(Vector3.Distance(cm.LivePosition, cm.introRider!.Position) < 1e-3f);
                lastIntro = cm.LivePosition;
            }
            else if (lastIntro != null && firstAfter == null) firstAfter = cm.LivePosition;
            return rig.PreMatchShown;
        }, 20), "the pre-match panel never came up");
        Assert.Equal(["Camera4", "Camera1"], played.Select(p => p.State));
        var clips = rig.Manager.adm!.materialList;
        foreach (var (state, seconds) in played)
            Assert.Equal(clips.SearchAdCamera(state).cameraAnimation!.Length, seconds, 0.05);
        Assert.True(Vector3.Distance(lastIntro!.Value, firstAfter!.Value) < 0.1f, $"{lastIntro} -> {firstAfter}");
        Assert.Equal(CamState.PreFight, cm.cameraState);
    }

    [Theory]
    [InlineData("Del Rosario Farm", "Bacolod Gamefarm")]
    [InlineData("", "")]
    public void Each_corner_card_of_the_fight_bar_names_its_side_breed_and_breeder_beside_the_breeds_picture(string meronBreeder, string walaBreeder)
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        rig.Data.match!.MeronInformation!.Breeder = meronBreeder;
        rig.Data.match.WalaInformation!.Breeder = walaBreeder;
        rig.PressStart();
        rig.Host.Step();
        var ui = rig.Manager.ui!;
        foreach (var (word, breed, breeder, picture, owner) in new[]
        {
            ("MERON", rig.Data.match.MeronInformation, ui.dm_MeronBreeder, ui.dm_MeronBreed, "MeronCorner"),
            ("WALA", rig.Data.match.WalaInformation, ui.dm_WalaBreeder, ui.dm_WalaBreed, "WalaCorner"),
        })
        {
            var corner = ui.DuringMatchToHideGO!.Transform.Find(owner)!.GameObject;
            Assert.True(corner.ActiveInHierarchy);
            // Never an empty coloured panel: the side's word and its breed are there whatever the breeder.
            var texts = corner.GetComponentsInChildren<Label>().Where(l => l.IsActiveAndEnabled).Select(l => l.Text).ToList();
            Assert.Contains(word, texts);
            Assert.Contains(breed.Breed, texts);
            Assert.Equal(breed.Breeder, breeder!.Text);
            Assert.True(breeder.Transform.IsChildOf(corner.Transform));
            Assert.True(picture!.Transform.IsChildOf(corner.Transform) && picture.IsActiveAndEnabled);
            Assert.Equal(rig.Data.CheckBreed(breed.Breed!).BreedImageNames?.Original ?? GameIcons.RoosterHead, picture.SpriteName);
            Assert.NotNull(Atlases.AtlasOf(picture.SpriteName!));
        }
    }
}
