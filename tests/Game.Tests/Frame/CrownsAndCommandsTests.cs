/*
 * Exercises the crown counters, the announcer's chat commands and the toast on a running shell.
 * The fixture supplies host, data and shell; the tests change the account balance, start a counter
 * and step time by hand to watch the value roll. A counter needs SetupCrownsAnimationValues while
 * the old balance is still stored, because the roll starts from there and ends on the account's
 * new total. Command tests look at the loader and the active scene to see whether a logout began.
 */
using Engine;
using VORNClassification;

namespace Game.Tests.Frame;

public class CrownsAndCommandsTests : ShellFixture
{

    [Fact]
    public void A_golden_roll_climbs_to_its_end_and_shows_it_with_separators()
    {
        data.Account!.GoldenCrowns = 1000;
        // Fixes the starting value at 1000; calling it after the balance changes would leave
        // nothing to roll.
        shell.SetupCrownsAnimationValues();
        var counter = shell.GoldenCrowns!;
        data.Account.GoldenCrowns = 1500;     // the server's new total arrives before the counter rolls
        shell.UpdateGoldenCrownsLabel(500, add: true, label: shell.lbl_GoldenCrowns);
        counter.lbl_DisplayValue = shell.lbl_GoldenCrowns;
        // The update with add: true has queued the 500, and this call sets it rolling.
        counter.BoomCoins(null);
        var seen = new List<int>();
        for (int i = 0; i < 60 && counter.rollingPoints; i++) { host.Step(0.02); seen.Add(counter.currentValue); }
        Assert.False(counter.rollingPoints);
        Assert.Equal(1500, seen[^1]);
        Assert.All(seen, v => Assert.InRange(v, 1000, 1500));
        // Equal to its own sorted copy, the sequence never steps backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);
        // 20 to 30 steps of 0.02 s are 0.4 to 0.6 s.
        Assert.InRange(seen.Count, 20, 30);               // about half a second at the fixed step
        Assert.Equal("1,500", shell.lbl_GoldenCrowns!.Text);
        Assert.Equal(0, counter.amount);
    }

    [Fact]
    public void A_deduction_rolls_down_at_once()
    {
        data.Account!.GoldenCrowns = 800;
        shell.SetupCrownsAnimationValues();
        data.Account.GoldenCrowns = 500;
        // Unlike an addition, a deduction needs no BoomCoins call to start.
        shell.UpdateGoldenCrownsLabel(300, add: false, label: shell.lbl_GoldenCrowns);
        host.RunFor(1, 0.02);
        Assert.Equal(500, shell.GoldenCrowns!.currentValue);
    }

    [Fact]
    public void A_roll_restarted_mid_way_still_ends_on_the_balance()
    {
        data.Account!.GoldenCrowns = 1000;
        shell.SetupCrownsAnimationValues();
        data.Account.GoldenCrowns = 600;
        shell.GoldenCrowns!.DeductCoins(400, shell.lbl_GoldenCrowns);
        host.Frames(5, 0.02);
        // After 0.1 s the roll must be strictly between its ends, or the next deduction would not
        // interrupt anything.
        Assert.InRange(shell.GoldenCrowns.currentValue, 601, 999);
        data.Account.GoldenCrowns = 500;
        // The second roll starts from a half-way value, so subtracting 100 from what is displayed
        // would miss 500; the end has to come from the balance.
        shell.GoldenCrowns.DeductCoins(100, shell.lbl_GoldenCrowns);
        host.RunFor(1, 0.02);
        Assert.Equal(500, shell.GoldenCrowns.currentValue);
        Assert.Equal("500", shell.lbl_GoldenCrowns!.Text);
    }

    [Fact]
    public void A_burst_with_nothing_queued_does_nothing_and_a_real_one_flies_then_counts()
    {
        var counter = shell.PlatinumCrowns!;
        // No amount has been queued yet, so neither a roll nor flying coins may start.
        shell.AnimateCrowns(shell.btn_ItemPopUpOk!.Transform);
        Assert.False(counter.rollingPoints);
        Assert.Empty(counter.burst);

        data.Account!.PlatinumCrowns = 40;
        shell.AddPlatinumCrowns(40);
        shell.AnimateCrowns(shell.btn_ItemPopUpOk.Transform);
        Assert.True(counter.withBoomCoins);
        Assert.Equal(CrownsBehaviour.BurstCoins, counter.burst.Count);
        host.RunFor(0.45, 0.02);
        Assert.False(counter.rollingPoints);          // the count starts 0.5 s after the burst
        // Now 1.65 s after the burst: past the 0.5 s wait, the count and the coins' flight.
        host.RunFor(1.2, 0.02);
        Assert.Equal(40, counter.currentValue);
        Assert.Empty(counter.burst);
        Assert.False(counter.withBoomCoins);
    }

    [Fact]
    public void Counters_use_their_currency_sprite()
    {
        Assert.Equal("GoldenCrowns_Flat", shell.GoldenCrowns!.spriteName);
        Assert.Equal("PlatinumCrowns_flat", shell.PlatinumCrowns!.spriteName);
        Assert.Equal(CurrencyType.PlatinumCrowns, shell.PlatinumCrowns.currency);
    }

    /// <summary>
    /// A plain line goes to the ticker. A logout for one account must carry this account's id:
    /// acc-7 matches, while acc-8, a missing id and an unknown command do nothing and show nothing.
    /// </summary>
    [Theory]
    [InlineData("Big derby tonight!", "ticker", false)]
    [InlineData("/logout_all", "none", true)]
    [InlineData("/logout_one acc-7", "none", true)]
    [InlineData("/logout_one acc-8", "none", false)]
    [InlineData("/logout_one", "none", false)]
    [InlineData("/unknown x", "none", false)]
    public void Announcer_lines(string line, string shows, bool logsOut)
    {
        data.Account!.AccountID = "acc-7";
        GMCommands.Instance!.ParseCommands(line);
        Assert.Equal(shows == "ticker", shell.isTickerActive);
        if (shows == "ticker") Assert.Equal(line, shell.lbl_Ticker!.Text);
        Assert.Equal(logsOut, shell.isLoaderActive);
        // Leaves time for the delayed load of the login scene that follows a logout.
        host.RunFor(1);
        Assert.Equal(logsOut, host.Scenes.ActiveScene.Name == "LoginScreen");
        if (shows == "ticker")
        {
            // Brings the total to 15.5 s, by which time the ticker has hidden itself.
            host.RunFor(14.5);
            Assert.False(shell.isTickerActive);
        }
    }

    [Fact]
    public void Only_lines_the_server_marks_as_the_announcers_are_obeyed()
    {
        // A general-room line whose own flags claim to be the announcer, but which the server did not mark.
        Assert.False(GMCommands.TryHandleAnnouncerLine(null, senderMarkedByServer: false, "/logout_all"));
        // The server's mark is not enough: a line from a room with an event id is refused, whereas
        // the empty room id below is accepted.
        Assert.False(GMCommands.TryHandleAnnouncerLine("event-1", senderMarkedByServer: true, "/logout_all"));
        Assert.False(shell.isLoaderActive);
        Assert.True(GMCommands.TryHandleAnnouncerLine("", senderMarkedByServer: true, "/logout_all"));
        Assert.True(shell.isLoaderActive);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_cancel_hides_the_last()
    {
        var toast = AndroidToast.Instance!;
        toast.ShowToast("first");
        host.RunFor(2);
        toast.ShowToast("second");
        Assert.Equal("second", toast.Current);
        Assert.Equal("second", shell.Toast!.Text!.Text);
        host.RunFor(2);                              // the first toast's time is up, the second stays
        Assert.Equal("second", toast.Current);
        toast.CancelToast();
        Assert.Null(toast.Current);
        Assert.False(shell.Toast.GameObject.ActiveSelf);
        // The history keeps both texts even though the first was replaced and the second
        // cancelled.
        Assert.Equal(new[] { "first", "second" }, toast.Shown);
    }
}
