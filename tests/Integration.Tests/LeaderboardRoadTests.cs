/*
 * Plays the leaderboards through the real client: lists, ranks, claim dots, board windows, claims
 * and the ways in from the event page and fight tracker. Each test calls Menu first, which starts
 * the client, brings it to the main menu and waits for both board lists. It then acts through
 * clicks or controller calls and pumps frames with Expect until the screen shows the outcome.
 * Server state is arranged with AdminPost and Fault, and claims are checked against the server's
 * own economy as well as the client's.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The leaderboards after a real start against the devserver: the lists the menu's start fills, the page with its
/// ranks and dots, a board's window, the claims of both kinds and the ways in from the event page and the tracker.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class LeaderboardRoadTests : IDisposable
{
    readonly DevServer server;
    /// <summary>
    /// Stays null until Menu runs, so Host and the screens cannot be used before it, and Dispose
    /// allows for a test that failed earlier.
    /// </summary>
    RealStart? start;

    public LeaderboardRoadTests(DevServer server) => this.server = server;

    public void Dispose()
    {
        start?.Dispose();
        server.Reset();
    }

    HeadlessHost Host => start!.Host;
    static LeaderboardManager Boards => LeaderboardElement.Leaderboard!;
    static LeaderboardView View => Boards.view!;
    /// <summary>
    /// Single makes each lookup an assertion too: it throws when the board is missing or listed
    /// twice.
    /// </summary>
    static LBSelection Board(string id) => Boards.model.LeaderboardSelection.Single(b => b.ID == id);
    static MenuState Page => PageElement.Page!.model!.mState;
    AndroidToast Toast => AndroidToast.Instance!;

    /// <summary>
    /// The hook runs after the start object is built but before the menu is reached, so what it
    /// changes on the server is in place when the lists are loaded.
    /// </summary>
    RealStart Menu(Action? before = null)
    {
        start = new RealStart(server);
        before?.Invoke();
        start.ToMainMenu().PastCalendars();
        // Both lists are in once the derby list's wait has shown the dots.
        start.Expect(() => Boards.model.LeaderboardSelection.Any(b => b.Category == LeaderboardsCategory.Derby)
            && Boards.model.LeaderboardSelection.Any(b => b.Category == LeaderboardsCategory.Betting) && !Boards.controller!.isGettingDerbyLB,
            "the board lists never arrived");
        Host.Step();
        return start;
    }

    /// <summary>
    /// Rows already marked for destruction can still hang under the grid; counting them would give
    /// too many after a list is rebuilt.
    /// </summary>
    List<LeaderboardsInfo> Entries(Grid grid) => grid.GameObject.GetComponentsInChildren<LeaderboardsInfo>().Where(e => !e.GameObject.DestroyPending).ToList();

    [Fact]
    public void The_page_lists_the_boards_with_their_dates_the_players_ranks_and_the_claim_dots()
    {
        Menu();
        // A board that ended more than a week ago is no longer listed.
        Assert.Equal(["lb-bet-weekly", "lb-bet-last-week", "lb-ev-100", "lb-ev-400", "ev-200", "ev-600"],
            Boards.model.LeaderboardSelection.Select(b => b.ID));
        Assert.True(View.LBNotif!.ActiveSelf);

        Host.Click(MainMenuScene.Entries["btn_Leaderboards"]);
        Assert.Equal(MenuState.LeaderboardsMenu, Page);
        Assert.True(Boards.controller!.isLeaderOpen);
        // Rows appear before their ranks are filled in, so the wait asks for both the count and a
        // text in every rank label.
        start!.Expect(() => Entries(View.LBBettingListParent!) is { Count: 4 } e && e.All(x => x.lbl_Rank!.Text.Length > 0), "the entries never showed their ranks");
        var rows = Entries(View.LBBettingListParent!).ToDictionary(e => e.lb!.ID);
        Assert.Equal(("Ends in 02 Days", "4"), (rows["lb-bet-weekly"].lbl_Date!.Text, rows["lb-bet-weekly"].lbl_Rank!.Text));
        Assert.StartsWith("Ended on ", rows["lb-bet-last-week"].lbl_Date!.Text);
        Assert.Equal(Palette.Red, rows["lb-bet-last-week"].lbl_Date!.Color);
        Assert.Equal(("Ends in 05 Hours", "1000+"), (rows["lb-ev-100"].lbl_Date!.Text, rows["lb-ev-100"].lbl_Rank!.Text));
        // The model keeps "n/a" for a player without a rank on the board, while the row shows it
        // as "1000+".
        Assert.Equal("n/a", Board("lb-ev-100").PlayerRank.Rank);
        // Ended boards with a tier for the player's rank wait to be claimed; a running one does not.
        Assert.Equal([false, true, false, true], new[] { "lb-bet-weekly", "lb-bet-last-week", "lb-ev-100", "lb-ev-400" }.Select(id => rows[id].go_notif!.ActiveSelf));
        var bettingTab = View.Tabs.Single(t => t.category == LeaderboardsCategory.Betting);
        Assert.True(bettingTab.go_Notif!.ActiveSelf);
        // The derby board's event has not finished: nothing to claim there.
        var derbyTab = View.Tabs.Single(t => t.category == LeaderboardsCategory.Derby);
        Assert.False(derbyTab.go_Notif!.ActiveSelf);

        Host.Click(derbyTab);
        start.Expect(() => Entries(View.LBDerbyListParent!) is { Count: 2 } e && e.All(x => x.lbl_Rank!.Text.Length > 0), "no derby entries");
        var derby = Entries(View.LBDerbyListParent!).Single(e => e.lb!.ID == "ev-200");
        // The title joins the event's name and its derby type with a bar.
        Assert.Equal(("Derby Night | 3 Cock Derby", "2"), (derby.lbl_Title!.Text, derby.lbl_Rank!.Text));
        Assert.Matches(@"^\d\d/\d\d/\d\d - \d\d/\d\d/\d\d$", derby.lbl_Date!.Text);

        // The page's close control returns to the main page.
        Host.Click(PageElement.Page!.view!.page_LeaderboardsMenu!.GetComponentsInChildren<Button>().First(b => b.Name == "btn_Back"));
        Assert.Equal(MenuState.MainMenu, Page);
        Assert.False(Boards.controller.isLeaderOpen);
    }

    [Fact]
    public void A_betting_reward_is_claimed_once_from_its_window_and_the_balance_comes_back_from_the_server()
    {
        Menu();
        // Taken before the claim, as the baseline for the 5000 crowns it should add.
        int golden = AccountManager.Current!.GoldenCrowns;
        Boards.controller!.OpenLeaderboardsList();
        start!.Expect(() => Entries(View.LBBettingListParent!).Count == 4, "no entries");
        var entry = Entries(View.LBBettingListParent!).Single(e => e.lb!.ID == "lb-bet-last-week");
        // Requests made during the start are dropped here, so the check below counts just those
        // the click caused.
        server.ClearRequests();
        Host.Click(entry);
        var window = View.Betting!;
        start.Expect(() => window.IsWindowActive && window.Rows.Count == 10, "the window never filled its ten rows");
        // The window asks for one page of ten from the top, and does so once.
        Assert.Single(server.Requests(), r => r.Url.StartsWith("/v1/leaderboard/leaderboard-ranking", StringComparison.Ordinal) && r.Url.Contains("&limit=10&offset=0"));
        // Rows count from 0, so index 1 is rank 2, the player's own line.
        Assert.Equal(("Last Week's Bettors", "2", "Tester"), (window.lbl_LBTitle!.Text, window.currentRank_Number!.Text, window.Rows[1].userName!.Text));
        Assert.StartsWith("Ended on ", window.lbl_LBDate!.Text);
        Assert.True(window.btnClaim!.ActiveSelf);
        Assert.Equal(["GOLDEN_CROWNS", "TKT01"], window.PlayerRewards.Select(r => r.item!.Code));
        // Names come without the markup players put in them.
        Assert.DoesNotContain(window.Rows, r => r.userName!.Text.Contains('[', StringComparison.Ordinal));

        // Sums over all stacks with the code, which gives 0 rather than an error when the player
        // holds no ticket.
        int tickets = server.Economy().GetProperty("Inventory").EnumerateArray().Where(i => i.GetProperty("Code").GetString() == "TKT01").Sum(i => i.GetProperty("Qty").GetInt32());
        Host.Click(window.btnClaim.GetComponent<Button>()!);
        // The hidden button marks the end of the claim; the toast, the dots and the reward list
        // are read after that.
        start.Expect(() => !window.btnClaim.ActiveSelf, "the claim never ended");
        Assert.Equal("Leaderboard reward claimed!", Toast.Shown.LastOrDefault());
        Assert.False(Board("lb-bet-last-week").isClaimable);
        // This is the row found before the click, so its dot must be switched off in place,
        // without reopening the page.
        Assert.False(entry.go_notif!.ActiveSelf);
        Assert.Empty(window.PlayerRewards);
        Assert.False(start.Shell.go_OverlayLoader!.ActiveSelf);
        // The server granted the tier of rank 2; the client read the new balance back.
        Assert.Equal(golden + 5000, server.Economy().GetProperty("CoinAmount").GetInt32());
        Assert.Equal(tickets + 1, server.Economy().GetProperty("Inventory").EnumerateArray().Where(i => i.GetProperty("Code").GetString() == "TKT01").Sum(i => i.GetProperty("Qty").GetInt32()));
        // The client's balance is waited for separately, since it can arrive later than the end of
        // the claim.
        start.Expect(() => AccountManager.Current!.GoldenCrowns == golden + 5000, "the balance never came back");

        // A second claim, or one on a board still running, is the server's to refuse.
        window.DisplayClaimButton(true);
        Host.Click(window.btnClaim.GetComponent<Button>()!);
        start.Expect(() => start.Shell.isErrorPopUpOpen, "a second claim was not refused");
        Assert.Equal(golden + 5000, server.Economy().GetProperty("CoinAmount").GetInt32());
    }

    [Fact]
    public void A_derby_reward_is_claimed_from_the_fight_trackers_board_badge()
    {
        // Without this call the same derby board has nothing to claim, as the page test shows. It
        // has to run before the menu loads the lists.
        Menu(() => server.AdminPost("/__dev/derby-fight?eid=ev-200&username=tester"));
        Assert.True(Board("ev-200").isClaimable);
        int golden = server.Economy().GetProperty("CoinAmount").GetInt32();
        PageElement.Page!.controller!.TrackerMenu();
        ByEventInfo? card = null;
        // The condition also stores the card it finds on each poll. The pattern does not match
        // null, so the wait goes on until the card exists, is registered and shows its badge.
        start!.Expect(() => (card = FightElement.Fight!.view!.go_ByCard.OfType<ByEventInfo>().FirstOrDefault(c => c.tracker?.EventID == "ev-200"))
            is { hasPlayerGameFowlRegistered: true, spr_DerbyLB.ActiveSelf: true }, "the tracker never showed the derby's board badge");
        Assert.Equal("DerbyLBUnclaimed", card!.derbyLBSprite);

        card.DerbyLeaderboard();
        // The card that opened the board is remembered until the claim ends; its badge then turns
        // to claimed and the reference is cleared.
        Assert.Same(card, Boards.controller!.currentInfo);
        var window = View.Derby!;
        start.Expect(() => window.IsWindowActive && window.btnClaim!.ActiveSelf, "the derby window never offered the claim");
        Assert.Equal(("2", "6"), (window.currentRank_Number!.Text, window.currentRank_DPoints!.Text));
        Assert.Equal(["GOLDEN_CROWNS", "VIP7"], window.PlayerRewards.Select(r => r.item!.Code));

        server.ClearRequests();
        Host.Click(window.btnClaim!.GetComponent<Button>()!);
        // Both signs are required, because the button is also hidden when there is nothing to
        // claim.
        start.Expect(() => !window.btnClaim!.ActiveSelf && Toast.Shown.LastOrDefault() == "Derby reward claimed!", "the derby claim never ended");
        // A derby claim goes to the player's event-reward address with the event id, not to the
        // claim address of the betting boards.
        Assert.Single(server.Requests(), r => r.Url.StartsWith("/v1/player/claim-event-reward?", StringComparison.Ordinal) && r.Url.Contains("&eid=ev-200"));
        Assert.False(Board("ev-200").isClaimable);
        Assert.Equal("DerbyLBClaimed", card.derbyLBSprite);
        Assert.Null(Boards.controller.currentInfo);
        Assert.Equal(golden + 4000, server.Economy().GetProperty("CoinAmount").GetInt32());
    }

    [Fact]
    public void The_event_page_opens_its_events_betting_board_or_says_there_is_none()
    {
        Menu();
        PageElement.Page!.controller!.EventMenu();
        Assert.Equal(MenuState.EventMenu, Page);
        Boards.controller!.FromEventBrowser("lb-no-such-board");
        Assert.True(start!.Shell.isErrorPopUpOpen);
        Assert.Equal(("Leaderboard Error", LeaderboardController.NoBoardText), (start!.Shell.lbl_ErrorTitle!.Text, start.Shell.lbl_ErrorDescription!.Text));
        // The error window has to be closed here, because the end of the test checks that none is
        // open.
        start.Shell.CloseInformationHandler();

        Boards.controller.FromEventBrowser("lb-ev-100");
        start.Expect(() => View.Betting!.IsWindowActive && View.Betting.Rows.Count > 0, "the event's board never opened");
        Assert.Equal("Backyard Brawl Board", View.Betting!.lbl_LBTitle!.Text);
        // A board that is still running opens with the player unranked, and therefore without a
        // claim button.
        Assert.Equal("1000+", View.Betting.currentRank_Number!.Text);
        Assert.False(View.Betting.btnClaim!.ActiveSelf);
        Assert.Null(Boards.model.currentLB);
        View.Betting.CloseWindow();

        // Every event that names a board names one the lists hold; a derby's is its derby board.
        var named = GameData.Instance!.EventCard.Where(c => c.LeaderboardDetail is { Id.Length: > 0 }).ToList();
        Assert.Contains(named, c => c.EventName == "Derby Night");
        Assert.All(named, c => Assert.Contains(Boards.model.LeaderboardSelection, b => b.ID == c.LeaderboardDetail!.Id));
        Boards.controller.FromEventBrowser(named.Single(c => c.EventName == "Derby Night").LeaderboardDetail!.Id);
        // Pump returns false on a timeout instead of failing, and the message is built after it,
        // so the toasts listed are those shown during the wait.
        Assert.True(start.Pump(() => View.Derby!.IsWindowActive), "Derby Night's board never opened; toasts: " + string.Join(" | ", Toast.Shown));
        Assert.False(start.Shell.isErrorPopUpOpen);
    }

    [Fact]
    public void A_ranking_that_arrives_after_the_player_left_opens_nothing_but_keeps_the_players_rank()
    {
        Menu();
        var board = Board("lb-bet-weekly");
        // The menu's start may already have filled the rank; a blank one makes the wait for "4"
        // depend on the late reply.
        board.PlayerRank = new LBPlayerRank();
        server.Fault("/v1/leaderboard/leaderboard-ranking", "slow", ms: 600);
        Boards.controller!.OpenLeaderboardsList();
        View.ShowLeaderboards(board, null);
        // The player leaves before a single frame is pumped, so the reply, held back 600 ms, can
        // only arrive after the page has closed.
        PageElement.Page!.controller!.MainMenu();
        start!.Expect(() => board.PlayerRank.Rank == "4", "the late reply never filled the rank");
        // A few more frames give a wrongly opened window time to show before the checks that
        // nothing happened.
        Host.Frames(5);
        Assert.Empty(board.Ranking);
        Assert.False(View.Betting!.IsWindowActive);
        Assert.False(start.Shell.go_OverlayLoader!.ActiveSelf);
    }

    [Fact]
    public void A_player_banned_meanwhile_is_shown_the_ban_when_a_board_opens()
    {
        Menu();
        // The ban comes after the menu is reached, so the start goes through and the player first
        // meets it on opening a board.
        server.AdminPost("/__dev/ban?username=tester");
        Boards.controller!.OpenLeaderboardsList();
        View.ShowLeaderboards(Board("lb-bet-weekly"), null);
        start!.Expect(() => start.Shell.isErrorPopUpOpen, "the ban was never shown");
        Assert.Equal("Account Banned", start.Shell.lbl_ErrorTitle!.Text);
        Assert.False(View.Betting!.IsWindowActive);
        Assert.False(start.Shell.go_OverlayLoader!.ActiveSelf);
    }

    [Fact]
    public void Derby_refreshes_are_one_request_per_twenty_seconds_and_a_known_board_is_kept()
    {
        Menu();
        var known = Board("ev-200");
        // A made-up row marks this object; finding it again after the refresh proves the board was
        // neither replaced nor emptied.
        known.Ranking = [new LBRanking { Rank = 1, Name = "cached" }];
        // The menu's start fetched the derby list itself, so 21 seconds have to pass before a
        // refresh may go out again.
        Host.RunFor(21);
        server.ClearRequests();
        Boards.controller!.RefreshDerbyLB();
        // Called in the same frame as the first, this one must be swallowed by the twenty-second
        // limit.
        Boards.controller.RefreshDerbyLB();
        start!.Expect(() => !Boards.controller.isGettingDerbyLB, "the refresh never ended");
        // Extra frames let a stray second request reach the server's log before it is counted.
        Host.Frames(3);
        Assert.Single(server.Requests(), r => r.Url.StartsWith("/v1/leaderboard/derby-leaderboard-list", StringComparison.Ordinal));
        Assert.Same(known, Board("ev-200"));
        Assert.Equal("cached", known.Ranking.Single().Name);
    }

    [Fact]
    public void A_claim_that_never_reaches_the_server_keeps_the_button_and_says_why()
    {
        Menu();
        var board = Board("lb-ev-400");
        board.Ranking = [new LBRanking { Rank = 1, Name = "x" }];
        PageElement.Page!.controller!.LeaderboardMenu();
        View.ShowLeaderboards(board, null);
        var window = View.Betting!;
        start!.Expect(() => window.btnClaim!.ActiveSelf, "no claim button");
        // Set once the window is up and aimed at the claim address alone, so opening the board is
        // not disturbed.
        server.Fault("/v1/leaderboard/claim", "refuse");
        Host.Click(window.btnClaim!.GetComponent<Button>()!);
        start.Expect(() => start.Shell.isErrorPopUpOpen, "the failed claim said nothing");
        // A failed claim must leave the way to try again: the button, the claimable mark and a
        // screen no longer covered by the loader.
        Assert.True(window.btnClaim!.ActiveSelf);
        Assert.True(board.isClaimable);
        Assert.False(start.Shell.go_OverlayLoader!.ActiveSelf);
    }
}
