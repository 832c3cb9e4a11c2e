/*
 * Checks the profile against a real main menu run without a window, on a rig that xUnit builds
 * anew for each test case. Tests that need the menu write their account data into the rig first,
 * call Enter, and then read the profile's view, model or controller through P. The name filter is
 * a static method, so its cases never enter the menu.
 */
using Game.Tests.MainMenu;

namespace Game.Tests.Economy;

/// <summary>The profile in the real main menu, headless: what it shows of the account, the statistics' texts, the owned avatars and the name filter.</summary>
public sealed class ProfileTests : IDisposable
{
    readonly MainMenuRig rig = new();

    public void Dispose() => rig.Dispose();

    ProfileManager P => ProfileElement.Profile!;

    [Theory]
    [InlineData("", false, "a_0000", "b_0001")]          // an account without a portrait shows the default one
    [InlineData("a_0010", true, "a_0010", "b_0002")]
    public void The_header_and_the_page_show_the_portrait_and_the_border_of_the_vip_state(string portrait, bool vip, string sprite, string border)
    {
        // The portrait and the VIP flag are written before Enter, so the menu's first drawing
        // already has to use them.
        rig.Data.Account!.AvatarCode = portrait;
        rig.Data.Account.isUserVip = vip;
        rig.Enter();
        var v = P.view!;
        Assert.Equal(new[] { sprite, sprite }, new[] { v.spr_MainMenuAvatar!.SpriteName, v.spr_Avatar!.SpriteName });
        Assert.Equal(new[] { border, border }, new[] { v.spr_MainMenuAvatarBorder!.SpriteName, v.spr_AvatarBorder!.SpriteName });
        Assert.Equal(vip, v.go_PlayerVipIndicator!.ActiveSelf);
        Assert.Equal("Kristoffer", v.lbl_PlayerName!.Text);
    }

    [Fact]
    public void Statistics_show_na_for_nothing_won_or_bet_and_amounts_with_separators()
    {
        rig.Enter();
        var v = P.view!;
        // Zero and null both have to end as N/A, as LargestWeeklyPotWon = 0 and LargestWon = null
        // show, while 12500 becomes "12,500".
        v.UpdateProfileStats(new PlayerStats
        {
            AccountAge = "3 months", LargestWeeklyPotWon = 0, CurrentWeekWinnings = 12_500, TotalCareerWinnings = 1_234_567,
            LargestWon = null, HighestBet = 0, VipDaysLeft = 4, VipHoursLeft = 7,
        });
        Assert.Equal(["3 months", "N/A", "12,500", "1,234,567", "N/A", "N/A", "VIP status for 4d, 7hrs"],
            new[] { v.lbl_PlayerAccountAge, v.lbl_LargestWeekly, v.lbl_TotalWeekly, v.lbl_TotalWinnings, v.lbl_LargestWinnings,
                v.lbl_LargestBet, v.lbl_PlayerVipExpiration }.Select(l => l!.Text));
    }

    [Fact]
    public void An_avatar_already_owned_adds_no_second_tile()
    {
        // The same code is listed twice before Enter and added once more afterwards, yet the model
        // must end with a single a_0010; only PLAYER_AVATAR_0011 brings a new entry.
        rig.Data.AquiredAvatars.AddRange(["PLAYER_AVATAR_0010", "PLAYER_AVATAR_0010"]);
        rig.Enter();
        P.controller!.AddAquiredAvatar("PLAYER_AVATAR_0010");
        P.controller.AddAquiredAvatar("PLAYER_AVATAR_0011");
        Assert.Equal(["a_0010", "a_0011"], P.model!.AvailableAvatar);
    }

    [Theory]
    [InlineData("Rooster#King!", "RoosterKing")]
    [InlineData("Juan dela Cruz", "Juan dela Cruz")]
    [InlineData("a.b-c_d", "a.b-c_d")]
    [InlineData("[b]Bold[/b]", "bBoldb")]                 // no markup survives: brackets are not name characters
    [InlineData("Ana    Cruz", "Ana Cruz")]
    public void Typed_names_keep_only_name_characters(string typed, string kept)
        => Assert.Equal(kept, ProfileController.CleanName(typed));
}
