using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;

namespace Game.Tests.Events;

/// <summary>The small widgets of the event page: registration lines, prize layout and reward lines.</summary>
public sealed class EventPagePartsTests : IDisposable
{
    readonly MainMenuRig rig = new();

    public EventPagePartsTests()
    {
        rig.Data.BreedImages.Add(new ImageBreed { BreedName = "Kelso", BreedImageNames = new BreedCodes { Original = "Breed_Kelso" } });
        rig.Data.AllItems.Add(new GameItem { Code = "TKT01", CodeGroup = "Ticket" });
        rig.Enter();
    }

    public void Dispose() => rig.Dispose();

    GFRegisterInfo Line(GameFowlEntry? entry)
    {
        var go = new GameObject("line");
        var info = go.AddComponent<GFRegisterInfo>();
        info.GFEntry = entry;
        info.spr_Breed = go.AddComponent<Sprite>();
        info.lbl_Breed = new GameObject("lbl", go).AddComponent<Label>();
        rig.Host.Step();
        return info;
    }

    [Fact]
    public void A_registration_line_shows_its_breed_or_asks_for_a_rooster()
    {
        var filled = Line(new GameFowlEntry { Breed = "Kelso" });
        Assert.Equal(("Breed_Kelso", "Kelso"), (filled.spr_Breed!.SpriteName, filled.lbl_Breed!.Text));
        var empty = Line(null);
        Assert.Equal((GFRegisterInfo.EmptySprite, GFRegisterInfo.EmptyText), (empty.spr_Breed!.SpriteName, empty.lbl_Breed!.Text));
    }

    [Theory]
    [InlineData(true, 10, 15, false)]
    [InlineData(false, 0, -80, true)]
    public void A_prize_sits_by_whether_it_is_alone_and_keeps_its_depth(bool solo, float x, float y, bool divider)
    {
        var go = new GameObject("prize");
        go.Transform.LocalPosition = new Vector3(3, 4, 7);
        var prize = go.AddComponent<PrizeMoneyInfo>();
        prize.Divider = new GameObject("divider", go);
        prize.isSolo = solo;
        prize.Prize();
        Assert.Equal(new Vector3(x, y, 7), go.Transform.LocalPosition);
        Assert.Equal(divider, prize.Divider.ActiveSelf);
    }

    [Fact]
    public void A_reward_line_takes_its_group_from_the_catalogue()
    {
        var line = new EntryReward("Rank_1", new ItemDetail("TKT01", 2));
        Assert.Equal(("Rank_1", "TKT01", "Ticket", 2), (line.RankSpriteName, line.Code, line.CodeGroup, line.Qty));
        Assert.Equal("", new EntryReward("Rank_2", new ItemDetail("NOPE", 1)).CodeGroup);
    }
}
