/*
 * Exercises the fight history tab through the controller, view and model that
 * HistoryElement.History exposes. Tests of the page call rig.Enter first, then either put rows in
 * the model and call ShowHistory, or queue API answers and let a download fill the list. The host
 * has to run afterwards for the view to catch up. Converting a server record is a static call and
 * needs no menu.
 */
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Betting;

/// <summary>
/// The fight history on the real main menu entered after sign-in: the rows it builds from server records, the net
/// result, the trim of the stored history and the download count. Downloads themselves run against the devserver.
/// </summary>
public sealed class FightHistoryTests : IDisposable
{
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetPlayerStats));

    public FightHistoryTests()
    {
        // Both values are set before any test calls rig.Enter, so the menu comes up for this
        // account as if it had just signed in.
        rig.Data.StoreAccount!.storedAccountID = "acc-1";
        rig.Data.scene = SceneState.Login;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up at each use and not stored in the constructor, which runs before rig.Enter has
    /// brought up the menu.
    /// </summary>
    HistoryController Controller => HistoryElement.History!.controller!;
    HistoryView View => HistoryElement.History!.view!;
    /// <summary>
    /// The account's own list: rows added here are what the controller trims, and its changes show
    /// up in the assertions.
    /// </summary>
    List<MatchHistorySelector> Stored => rig.Data.StoreAccount!.storedHistory;

    static MatchHistorySelector Row(string winner, int meronBet, int walaBet, int meronPayout, int walaPayout, string start = "2026-05-01 10:00:00")
        => new() { WinnerID = winner, MeronBet = meronBet, WalaBet = walaBet, MeronPayout = meronPayout, WalaPayout = walaPayout, StartDate = start, EventName = "Sabong Live", MatchNumber = "3" };

    /// <summary>
    /// In the hedged row 300 + 200 is staked and 360 comes back, hence -140. The draw row adds the
    /// returned 50 and 70 and shows 120 without a sign, so it cannot be taken for a win. Breaking
    /// even reads 0, without a plus.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int, string> Nets => new()
    {
        // The payout less both own stakes: 100 on meron paying 186 is +86.
        { "win", "meron", 100, 0, 186, 0, "+86" },
        { "even", "meron", 100, 0, 100, 0, "0" },
        { "lost", "wala", 100, 0, 0, 0, "-100" },
        { "hedged", "wala", 300, 200, 0, 360, "-140" },
        // A draw shows the stakes that came back.
        { "draw", "draw", 50, 70, 50, 70, "120" },
    };

    [Theory, MemberData(nameof(Nets))]
    public void A_row_and_its_details_read_the_net_result_of_both_stakes(string why, string winner, int meronBet, int walaBet, int meronPayout, int walaPayout, string text)
    {
        rig.Enter();
        HistoryElement.History!.model!.PlayerHistory = [Row(winner, meronBet, walaBet, meronPayout, walaPayout)];
        View.ShowHistory();
        rig.Host.RunFor(0.5);
        var row = Assert.Single(View.rows);
        // Compared through Assert.True so that a failure names the case; the why text has no other
        // use.
        Assert.True(text == row.lbl_Payout!.Text, why);
        Assert.Equal(text, View.lbl_Payout!.Text);
        // The colour follows the sign of the text: green for a gain, light gray for a loss, white
        // for an even result or a draw.
        var expected = text.StartsWith('+') ? Palette.Green : text.StartsWith('-') ? Palette.LightGray : Rgba.White;
        Assert.Equal(expected, row.lbl_Payout.Color);
        Assert.Equal(winner == "draw", row.go_Draw!.ActiveSelf);
        Assert.True(row.isActive);
    }

    [Fact]
    public void Server_records_become_rows_with_odds_in_hundredths_and_an_unknown_category_as_none()
    {
        var h = HistoryController.FromServer(new PlayerHistory
        {
            MatchWinner = "wala", Category = "Quick Fight", MeronOdds = 1.8f, WalaOdds = 2.999f, MatchNo = "7", MeronResult = 10, WalaResult = 20,
            MeronBreeder = "A", MeronPortrait = "av1", MeronBreed = "Kelso", EventImage = "/files/banners/qf.png", StartDate = "2026-05-01 09:00:00",
        });
        // Odds are cut to hundredths, not rounded: 2.999 gives 299. The float 1.8f is stored
        // slightly below 1.8 and must still give 180, so a careless cut to 179 would fail here.
        Assert.Equal((CategoryState.QuickFight, 180, 299, "7", 10, 20), (h.Category, h.MeronOdds, h.WalaOdds, h.MatchNumber, h.MeronPayout, h.WalaPayout));
        Assert.Equal(("A", "av1", "Kelso"), (h.Meron.Breeder, h.Meron.Avatar, h.Meron.Breed));
        Assert.Equal(CategoryState.None, HistoryController.FromServer(new PlayerHistory { Category = "Cockpit Royale" }).Category);
    }

    [Fact]
    public void Rows_show_newest_first_by_date_and_the_first_is_selected()
    {
        // The menu is entered before the answer is queued, and the tab is opened only after that,
        // so the download started from the tab finds these two rows.
        rig.Enter();
        // As text "2026-5-9" sorts after "2026-12-01"; as dates it is earlier. The rows come with the first download.
        rig.Api.Answer(nameof(IKarselApiHandler.GetAllMatchHistory), """
            {"Success":true,"Message":"","Data":[
             {"MatchWinner":"meron","MatchNo":"3","EventName":"Sabong Live","MeronBet":1,"MeronResult":2,"StartDate":"2026-5-9 10:00:00"},
             {"MatchWinner":"wala","MatchNo":"4","EventName":"Sabong Live","MeronBet":1,"StartDate":"2026-12-01 08:00:00"}]}
            """);
        PageElement.Page!.controller!.PlayerMenu();
        rig.Host.RunFor(1);
        rig.Host.Click(rig.Page.view!.page_PlayerMenu!.GetComponentsInChildren<Button>().First(b => b.Name == "btn_HistoryTab"));
        rig.Host.RunFor(0.5);
        Assert.Equal(["2026-12-01 08:00:00", "2026-5-9 10:00:00"], View.rows.Select(r => r.mhs!.StartDate));
        Assert.True(View.rows[0].isActive);
        rig.Host.Click(View.rows[1].spr_HistoryBG!);
        // Selection moves: the clicked row becomes active, the first lets go, and the details
        // switch to the clicked fight.
        Assert.Equal((false, true), (View.rows[0].isActive, View.rows[1].isActive));
        Assert.Equal("2026-5-9 10:00:00", View.lbl_FightDate!.Text);

        // The date keeps to its plate, and neither reaches under a side's WINS pill.
        View.lbl_FightDate.Text = "2026-12-01 08:00:00 PM +08:00";
        // The step lets the layout take in the longer date before the rectangles are read; without
        // it they could still describe the old text.
        rig.Host.Step();
        var plate = View.go_HistoryDetails!.Transform.Find("DatePlate")!.GameObject.GetComponent<Box>()!.WorldRect;
        var date = View.lbl_FightDate.WorldRect;
        Assert.True(date.X >= plate.X && date.Right <= plate.Right, $"the date {date} runs out of its plate {plate}");
        foreach (var wins in new[] { View.go_MeronWins!, View.go_WalaWins! })
            Assert.True(wins.GetComponent<Box>()!.WorldRect.Intersect(plate).IsEmpty, $"{wins.Name} sits on the date");
    }

    [Fact]
    public void With_no_fights_the_tab_says_so_and_a_first_start_asks_for_25()
    {
        rig.Enter();
        Assert.Equal((true, HistoryController.FirstDownload), (Controller.newHistory, Controller.counter));
        // Emptying the model and showing it again forces the empty state, in which the notice
        // replaces the details panel.
        HistoryElement.History!.model!.PlayerHistory.Clear();
        View.ShowHistory();
        Assert.Equal(HistoryView.NoMatches, View.lbl_noMatches!.Text);
        Assert.False(View.go_HistoryDetails!.ActiveSelf);
    }

    [Fact]
    public void A_failed_download_keeps_the_count_and_the_limit_trims_the_oldest_once_rows_are_in()
    {
        rig.Enter();
        // The three rows stored next already fill this limit, so a single new row must push out
        // exactly one.
        Controller.Limiter = 3;
        Stored.AddRange([Row("meron", 1, 0, 2, 0, "2026-05-01 01:00:00"), Row("meron", 1, 0, 2, 0, "2026-05-01 02:00:00"), Row("meron", 1, 0, 2, 0, "2026-05-01 03:00:00")]);
        Controller.counter = 0;
        Controller.newHistory = false;
        // Notes one finished fight that still has to be downloaded, which takes the count from 0
        // to 1.
        Controller.StoreSingleHistory();
        const string download = nameof(IKarselApiHandler.GetAllMatchHistory);
        // Queued in order: the first request fails and the second gets the record.
        rig.Api.Fail(download);
        rig.Api.Answer(download, """{"Success":true,"Message":"","Data":[{"MatchWinner":"wala","MatchNo":"9","EventName":"Sabong Live","Category":"Derby","StartDate":"2026-05-01 04:00:00"}]}""");
        // Nothing is dropped before the new row has arrived.
        Controller.OpenHistory();
        Assert.Equal(3, Stored.Count);
        rig.Host.RunUntil(() => !rig.Shell.isTransparentLoaderActive, 1);
        // After the failure the count is still 1 and newHistory still true, so the next opening
        // asks for the same row again. Clearing them early would lose the fight.
        Assert.Equal((1, true, 3), (Controller.counter, Controller.newHistory, Stored.Count));

        Controller.OpenHistory();
        rig.Host.RunUntil(() => !rig.Shell.isTransparentLoaderActive, 1);
        // The first argument of the request is the number of rows wanted; the retry must ask for 1
        // again, neither 0 nor 2.
        Assert.Equal([1, 1], rig.Api.Requests.Where(r => r.Method == download).Select(r => (int)r.Args[0]!));
        Assert.Equal((0, false), (Controller.counter, Controller.newHistory));
        // Three rows and the new one make four, one over the limit, so the 01:00 row goes. The
        // list stays ordered from oldest to newest, with the download at the end.
        Assert.Equal(["2026-05-01 02:00:00", "2026-05-01 03:00:00", "2026-05-01 04:00:00"], Stored.Select(r => r.StartDate));
    }
}
