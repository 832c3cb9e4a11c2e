using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The result screen's claim against the devserver: a match bet on from the fight page, settled by the server's
/// cycle, then the main menu loaded again as the arena's return loads it, so its start opens the result.
/// </summary>
[Collection(DevServerCollection.Name)]
public class MatchResultClaimTests(DevServer server)
{
    const string Unreachable = "We're unable to get a response, please check your connection.";

    /// <summary>One thousand on meron, who wins; the match then stands in <paramref name="phase"/> on the server.</summary>
    static (FightRig Rig, MatchSelector Match) BetAndWatch(DevServer server, string phase = "finished")
    {
        var rig = new FightRig(server);
        var ms = rig.Selected;
        var ev = EventElement.EventArena!.model!.currentEventSelected!;
        rig.Admin($"/__dev/match/winner?matchId={ms.MatchID}&winner=meron");
        rig.Bet(BetState.Meron, Denomination.TenPercent, Denomination.TenPercent);
        Assert.True(rig.BetDone(ms));
        rig.Admin($"/__dev/match/advance?matchId={ms.MatchID}&to={phase}");

        // Back from the arena: the main menu loads with the watched card handed over.
        var data = GameData.Instance!;
        data.scene = SceneState.Browser;
        data.FromCinematic = true;
        data.match = ms;
        data.SavedEventDetails = ev;
        data.fightData = new GCMatchData { WinnerID = "meron" };
        rig.Menu.Host.LoadScene(MainMenuScene.Name);
        Assert.True(rig.Pump(() => PageElement.Page?.model?.mState == MenuState.ResultMenu), "the result did not open");
        rig.Pump(() => !rig.Shell.isLoaderActive, 3);
        return (rig, ms);
    }

    static MatchResultView View => MatchResultElement.Result!.view!;
    static MenuState State => PageElement.Page!.model!.mState;
    static void Tap(FightRig rig) => rig.Menu.Host.Click(new Vector2(640, 300));

    [Fact]
    public void The_result_claims_the_payout_into_the_crowns_goes_back_to_the_fight_page_and_the_history_lists_the_fight()
    {
        var (rig, ms) = BetAndWatch(server);
        using var _ = rig;
        Assert.Equal(("Win", "Lose", "180"), (View.lbl_MeronSide!.Text, View.lbl_WalaSide!.Text, View.lbl_MeronOdds!.Text));
        int before = rig.ServerCoins;

        Tap(rig);
        Assert.True(rig.Pump(() => State == MenuState.ResultNext), "the bet result did not show");
        Assert.Equal(("1,000", "800", "1,800"), (View.lbl_MeronBet!.Text, View.lbl_MeronWinnings!.Text, View.lbl_FinalPayout!.Text));
        Assert.Equal(before + 1_800, rig.ServerCoins);
        Assert.Equal(rig.ServerCoins, rig.Account.GoldenCrowns);
        Assert.True(ms.isRewardClaim);

        // The page's short loader, then its change to the last page.
        Assert.True(rig.Pump(() => !rig.Shell.isLoaderActive), "the loader stayed");
        rig.Menu.Host.RunFor(1);
        Tap(rig);
        Assert.True(rig.Pump(() => State == MenuState.FightBrowserMenu), "the exit did not go back to the fight page");

        // The history's first download after sign-in lists the fight with its net result.
        PageElement.Page!.controller!.PlayerMenu();
        Assert.True(rig.Pump(() => State == MenuState.PlayerMenu && !rig.Shell.isLoaderActive), "the player page did not open");
        rig.Menu.Host.RunFor(1);
        var tab = PageElement.Page.view!.page_PlayerMenu!.GetComponentsInChildren<Button>().First(b => b.Name == "btn_HistoryTab");
        rig.Menu.Host.Click(tab);
        var history = HistoryElement.History!.view!;
        Assert.True(rig.Pump(() => history.rows.Any(r => r.mhs!.MatchNumber == ms.MatchNumber.ToString() && r.mhs.EventName == "Backyard Brawl"), 10),
            "the fight is not in the history");
        var row = history.rows.First(r => r.mhs!.MatchNumber == ms.MatchNumber.ToString() && r.mhs.EventName == "Backyard Brawl");
        Assert.Equal(("+800", 180), (row.lbl_Payout!.Text, row.mhs!.MeronOdds));
        Assert.False(rig.Shell.isTransparentLoaderActive);
    }

    public static TheoryData<string, string, string, bool> Failures => new()
    {
        // case, phase, the popup's text, whether the popup's close routes back (the two listed errors do)
        { "already claimed", "finished", MatchInfo.ClaimedErrorText, true },
        { "Something went wrong computing payout.", "finished", MatchInfo.ClaimErrorText, true },
        { "Connection Error", "finished", MatchInfo.ClaimErrorText, true },
        { "not settled", "fighting", MatchInfo.BusyText, false },
        { "Refused by a test fault", "finished", "Refused by a test fault", false },
        { "transport", "finished", Unreachable, false },
    };

    [Theory, MemberData(nameof(Failures))]
    public void Each_failed_claim_tells_the_player_and_never_leaves_the_loader_up(string kind, string phase, string text, bool routes)
    {
        var (rig, ms) = BetAndWatch(server, phase);
        using var _ = rig;
        switch (kind)
        {
            case "already claimed":
                bool done = false;
                NetManager.LiveApi!.PostClaimPayout(ms.MatchID!, (_, _) => done = true);
                Assert.True(rig.Pump(() => done));
                break;
            case "transport":
                server.Fault("/v1/payout/claim", "refuse");
                break;
            case "not settled":
                break;
            default:
                server.AdminPost($"/__dev/fault?path=/v1/payout/claim&kind=refusal&message={Uri.EscapeDataString(kind)}");
                break;
        }
        int coins = rig.ServerCoins;
        Tap(rig);
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen), "no popup");
        Assert.Equal(text, rig.Shell.lbl_ErrorDescription!.Text);
        if (routes) Assert.Equal(MatchResultController.ErrorTitle, rig.Shell.lbl_ErrorTitle!.Text);
        if (kind == "already claimed") Assert.True(FightElement.Fight!.model!.fightSelected!.isRewardClaim);
        Assert.Equal(coins, rig.ServerCoins);
        if (!routes) Assert.True(rig.Pump(() => !rig.Shell.isLoaderActive), "the loader stayed over the error");

        rig.Shell.CloseErrorPopUp();
        if (routes) Assert.True(rig.Pump(() => State == MenuState.FightBrowserMenu), "the error did not lead back to the fight page");
        else
        {
            rig.Menu.Host.RunFor(1.2);
            Net.Quiet(rig.Menu.Host);
        }
        Assert.Equal(routes ? MenuState.FightBrowserMenu : MenuState.ResultMenu, State);
        if (routes) return;
        // The screen stayed: a tap tries again once the fault has passed.
        server.ClearFaults();
        rig.Admin($"/__dev/match/advance?matchId={ms.MatchID}&to=finished");
        Tap(rig);
        Assert.True(rig.Pump(() => State == MenuState.ResultNext), "the second try did not claim");
        Assert.Equal("1,800", View.lbl_FinalPayout!.Text);
    }

    [Fact]
    public void The_history_download_asks_for_as_many_rows_as_it_needs_newest_first_with_every_field_it_keeps()
    {
        server.Reset();
        using var host = Net.Host();
        var client = new KarselApiHandler(server.ApiBase, Net.Component("rest"));
        client.Authenticate("acc-1001", server.Login());
        PlayerHistory[] Rows(int limit)
        {
            DataResponse? reply = null;
            client.GetAllMatchHistory(limit, (_, r) => reply = r);
            Assert.True(host.PumpUntil(() => reply != null, 10));
            Assert.True(reply!.Success);
            return reply.DataArray<PlayerHistory>()!;
        }
        // The seed's two settled bets: 100 on meron in match 1 and 250 on wala in match 2, both won by wala.
        var both = Rows(25);
        Assert.Equal(["2", "1"], both.Select(r => r.MatchNo));
        var won = HistoryController.FromServer(both[0]);
        Assert.Equal(("wala", CategoryState.Backyard, "Backyard Brawl", 250), (won.WinnerID, won.Category, won.EventName, won.WalaBet));
        Assert.Equal(won.WalaPayout - 250, HistoryController.Net(won));
        Assert.True(won.WalaOdds > 100 && won.Meron.Breed!.Length > 0 && won.StartDate.Length > 0 && won.EventImageURL.Length > 0);
        Assert.Equal(-100, HistoryController.Net(HistoryController.FromServer(both[1])));
        Assert.Equal(["2"], Rows(1).Select(r => r.MatchNo));
    }
}

/// <summary>The notifier's watch offer against the devserver: a bet on a match about to start, then the offer taken.</summary>
[Collection(DevServerCollection.Name)]
public class FightNotifierWatchTests(DevServer server)
{
    [Fact]
    public void Taking_the_watch_offer_joins_the_room_and_hands_the_fight_to_the_arena()
    {
        using var rig = new FightRig(server);
        var ms = rig.Selected;
        var notif = FightNotifElement.FightNotif!;
        rig.Bet(BetState.Meron, Denomination.TenPercent);
        // A confirmed bet puts the match into the notifier.
        Assert.True(rig.Pump(() => notif.Model!.UpcomingMatch?.MatchID == ms.MatchID), "the bet did not reach the notifier");
        // The tracker refresh the bet starts points the popup at the tracker; the page change after it points it at the watch.
        Assert.True(rig.Pump(() => GameData.Instance!.PlayerTracker.Any(t => t.Matches.Any(m => m.MatchID == ms.MatchID))), "no tracker refresh");
        Net.Quiet(rig.Menu.Host);
        PageElement.Page!.controller!.PlayerMenu();
        Assert.True(rig.Pump(() => PageElement.Page!.model!.mState == MenuState.PlayerMenu), "the player page did not open");
        Net.Quiet(rig.Menu.Host);

        // The fight starts now on the server; the card is told so and the countdown starts again. (This host's frames
        // run ahead of the wall clock the server keeps, so the offer is taken once the server says the fight is on.)
        rig.Admin($"/__dev/match/start-in?matchId={ms.MatchID}&seconds=1");
        ms.MatchStart = ServerSettings.CurrentServerTime.AddSeconds(2);
        notif.Model!.RefreshUpcoming();
        Assert.True(rig.Pump(() => notif.View!.CountdownTimer!.Text == FightNotifController.ReadyText
            && rig.ServerMatch(ms.MatchID!).GetProperty("phase").GetString() == "fighting", 15), "no Ready!");
        Assert.True(rig.Pump(() => notif.View!.NotifDisplayed() && !rig.Shell.isLoaderActive), "the popup did not come in");
        rig.Menu.Host.Click(notif.View!.ActualButton!);
        Assert.True(rig.Shell.isPopUpOpen, "no watch offer");
        Assert.Equal($"Watch Match #{ms.MatchNumber} from Backyard Brawl now?", rig.Shell.lbl_PopUpDescrip!.Text);
        rig.Shell.PositiveActionPopup();
        Assert.True(rig.Pump(() => SceneManager.GetActiveScene().Name.Contains("Arena"), 20),
            $"the arena did not open; popup {(rig.Shell.isErrorPopUpOpen ? rig.Shell.lbl_ErrorDescription!.Text : "none")}");
        Assert.Equal((SceneState.Tracker, true, ms.MatchID), (GameData.Instance!.scene, GameData.Instance.FromFightNotif, GameData.Instance.MatchID));
        Assert.True(ms.MeronTotalBets > 0);
    }
}
