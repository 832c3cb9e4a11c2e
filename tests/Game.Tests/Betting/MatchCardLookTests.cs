/*
 * Checks how a match card looks in each state: breed pictures, the selection ring and the status
 * badge. A test changes the clock or the match, calls FightPhase or Tick to redraw, and then steps
 * the rig part of the way into a clip and again past its end. The card remembers its badge's last
 * clip in statusClip, so a redraw in the same state plays nothing. A card scrolled out of view has
 * no Face and therefore nothing to animate; it shows its state when it gets one again.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Betting;

/// <summary>The match card's breed pictures and its animations, on the real fight page.</summary>
public class MatchCardLookTests
{
    [Fact]
    public void Cards_show_each_rooster_in_its_breed_picture_and_the_loser_of_a_claimed_fight_in_grey()
    {
        using var rig = new FightPageRig();
        var card = rig.Card(0);   // Kelso against Hatch
        Assert.Equal(("Breed_Kelso_Sliced", "Breed_Hatch_Sliced"), (card.spr_MeronBreed!.SpriteName, card.spr_WalaBreed!.SpriteName));
        Assert.NotNull(Atlases.Find("Breed_Kelso_Sliced"));
        // The breed pictures have to come from another atlas than the general icons, so a sprite
        // must be drawn with the atlas it was found in.
        Assert.NotEqual(Atlases.Find("Breed_Kelso_Sliced")!.Atlas, Atlases.Find(GameIcons.RoosterHead)!.Atlas);

        // The clock goes to the start of the fight first, so that the claim lands on a match that
        // has begun.
        rig.Now = card.ms!.MatchStart;
        MatchInfo.ApplyClaim(card.ms, new MatchPayout { MeronBet = 100, WalaBet = 0, MeronResult = 190, MatchWinner = "meron", Result = "Win" });
        card.FightPhase();
        Assert.Equal(("Breed_Kelso_Sliced", "Breed_Hatch_Gray"), (card.spr_MeronBreed.SpriteName, card.spr_WalaBreed.SpriteName));
        // The grey comes from the Breed_Hatch_Gray sprite itself; a tint on top would darken it
        // twice, so the colour stays white.
        Assert.Equal(Rgba.White, card.spr_WalaBreed.Color);
    }

    [Fact]
    public void A_breed_without_a_picture_shows_the_stand_in_breed_and_a_missing_sprite_the_plain_rooster()
    {
        Assert.Equal(GameIcons.RoosterHead, BreedPictures.OrRooster("NoSuchSprite"));
        Assert.Equal(GameIcons.RoosterHead, BreedPictures.OrRooster(null));
        using var rig = new FightPageRig();
        rig.Card(1).ms!.MeronInformation!.Breed = "Unheard-of";
        // Nothing on the card is asserted after this redraw; it has to get through an unknown
        // breed without throwing.
        rig.Card(1).FightPhase();
        var data = GameData.Instance!;
        // CheckBreed falls back to the first entry of BreedImages, so the order of that list
        // decides which picture stands in.
        Assert.Equal(data.BreedImages[0].BreedImageNames!.Sliced, data.CheckBreed("Unheard-of").BreedImageNames!.Sliced);
    }

    [Fact]
    public void Selecting_a_card_brings_its_ring_in_and_the_card_it_leaves_fades_its_ring_out()
    {
        using var rig = new FightPageRig();
        var (first, second) = (rig.Card(0), rig.Card(1));
        // Lets the clips started by opening the page run out, so that what plays later comes from
        // the selection.
        rig.Step(0.5);
        var ring = second.go_Selected!.GetComponent<Box>()!;
        rig.View.SelectCard(second);
        Assert.True(second.anim_FightSelected!.IsPlaying(MatchCardClips.OnSelect));
        Assert.True(first.anim_FightSelected!.IsPlaying(MatchCardClips.UnSelect));
        rig.Step(0.1);
        Assert.InRange(ring.Alpha, 0.05f, 0.95f);   // on its way in
        // The ring's object must stay active during the fade and go inactive at its end; switched
        // off at once, the fade would never be seen.
        Assert.True(first.go_Selected!.ActiveSelf);  // still fading
        rig.Step(0.2);
        Assert.Equal(1f, ring.Alpha, 3);
        Assert.Equal(1f, second.go_Selected.Transform.LocalScale.X, 3);
        Assert.False(first.go_Selected.ActiveSelf);

        // Selecting the selected card again does not replay its ring; leaving a card never selected shows none.
        second.Activate(true);
        Assert.False(second.anim_FightSelected.IsPlaying());
        rig.Card(2).Activate(false);
        Assert.False(rig.Card(2).go_Selected!.ActiveSelf);
        Assert.False(rig.Card(2).anim_FightSelected!.IsPlaying());
    }

    [Fact]
    public void The_badge_animates_into_each_state_once_open_then_finished_then_the_revealed_result()
    {
        using var rig = new FightPageRig();
        var card = rig.Card(0);
        var anim = card.anim_FightStatus!;
        Assert.Equal(MatchCardClips.OpenState, card.statusClip);
        rig.Step(0.5);
        card.FightPhase();   // a redraw in the same state
        Assert.False(anim.IsPlaying());

        rig.Now = card.ms!.MatchStart;
        // Tick returns true while the countdown runs and false once the fight has started.
        Assert.False(card.Tick());   // the second the fight starts
        Assert.True(anim.IsPlaying(MatchCardClips.FinishState));
        rig.Step(0.1);
        Assert.True(card.spr_FightStatusBG!.Transform.LocalScale.X > 1.01f);   // stamped down from above
        rig.Step(0.5);
        Assert.Equal(1f, card.spr_FightStatusBG.Transform.LocalScale.X, 3);

        MatchInfo.ApplyClaim(card.ms, new MatchPayout { MeronBet = 100, MeronResult = 0, MatchWinner = "wala", Result = "Lose" });
        // Set before the redraw, because FightPhase is what starts the reveal clip and it needs to
        // know that the result is being viewed.
        card.onViewResult = true;
        card.FightPhase();
        Assert.True(anim.IsPlaying(MatchCardClips.ResultReveal));
        rig.Step(0.5);
        Assert.False(anim.IsPlaying());
        // The clips scale the badge, so each has to leave it at exactly 1 or the next state would
        // start out of size.
        Assert.Equal(1f, card.spr_FightStatusBG.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_card_out_of_view_takes_its_new_state_at_once()
    {
        using var rig = new FightPageRig(matches: 40);
        var far = rig.Card(30);
        // Seen once, then scrolled away: out of view a card holds no widgets, and the state it reached meanwhile
        // shows, finished, in the face it is lent when it comes back.
        rig.View.ScrollToCard(30);
        rig.Step();
        rig.View.ScrollToCard(0);
        Assert.False(far.GameObject.ActiveSelf);
        Assert.Null(far.Face);
        rig.Now = far.ms!.MatchStart;
        // The card has no face at this moment, so the redraw must manage without widgets.
        far.FightPhase();
        rig.View.ScrollToCard(30);
        Assert.NotNull(far.Face);
        Assert.Equal(MatchInfo.StatusFinished, far.lbl_FightStatus!.Text);
        Assert.Equal(MatchCardClips.FinishState, far.statusClip);
        // The change happened unseen, so the badge appears in its final pose instead of playing
        // the finish clip late.
        Assert.False(far.anim_FightStatus!.IsPlaying());
        Assert.Equal(1f, far.spr_FightStatusBG!.Transform.LocalScale.X, 3);
    }
}
