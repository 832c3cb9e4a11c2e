using System.Net.Http.Json;
using System.Text.Json;
using Engine;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The real main menu signed in to the devserver with the fight page open on one event: its cards come from the
/// server's match cycle, the first open card is selected and joins its room.
/// </summary>
public sealed class FightRig : IDisposable
{
    public readonly MainMenuRig Menu;
    readonly DevServer server;
    public readonly List<string> Joined = new();
    readonly BetSystem.OnJoinFight onJoined;

    public FightRig(DevServer server, string eventId = "ev-100")
    {
        this.server = server;
        Menu = new MainMenuRig(server);
        onJoined = id => Joined.Add(id);
        // The balance a sign-in brings.
        Account.GoldenCrowns = ServerCoins;
        BetSystem.onJoinFight += onJoined;
        var data = GameData.Instance!;
        if (!data.EventCard.Any(e => e.EventID == eventId)) data.Controller!.GetAllEvents();
        Assert.True(Pump(() => data.EventCard.Any(e => e.EventID == eventId)), "events did not arrive");
        EventElement.EventArena!.model!.currentEventSelected = data.EventCard.First(e => e.EventID == eventId);
        PageElement.Page!.controller!.BrowserMenu();
        Assert.True(Pump(() => View.cards.Count > 0 && data.EventBetSettings.Any(s => s.EventID == eventId)),
            $"the fight page did not fill: {View.cards.Count} cards, settings for {string.Join(",", data.EventBetSettings.Select(s => s.EventID))}, "
            + $"page {PageElement.Page!.model!.mState}, loading {Model.isLoadingMatches}, shown {View.GameObject.ActiveInHierarchy}");
        Assert.True(Pump(() => Selected.isJoinedSocket), "the selected card did not join");
    }

    public FightView View => FightElement.Fight!.view!;
    public FightModel Model => FightElement.Fight!.model!;
    public MatchSelector Selected => Model.fightSelected!;
    public PushMatches Push => GameData.Instance!.Push!;
    public KarselSocketIoClient Betting => Menu.Betting;
    public GlobalUIManager Shell => Menu.Shell;
    public AccountManager Account => Menu.Account;
    public MatchInfo CardOf(string id) => View.cards.First(c => c.ms!.MatchID == id);
    public List<MatchInfo> OpenCards => View.cards.Where(c => c.ms!.MatchStart > ServerSettings.CurrentServerTime).ToList();

    public bool Pump(Func<bool> until, double seconds = 10) => Menu.Pump(until, seconds);
    /// <summary>Waits until what the betting server sent before now has arrived (see <see cref="Net.RoundTrip"/>).</summary>
    public void RoundTrip() => Net.RoundTrip(Menu.Host, Betting.Connection);

    /// <summary>Opens a side of the selected match, builds a total with the increments and confirms, as the player does.</summary>
    public void Bet(BetState side, params Denomination[] steps)
    {
        if (side == BetState.Meron) View.OpenMeronBet(); else View.OpenWalaBet();
        foreach (var d in steps)
        {
            View.AddIncrement(d);
            Menu.Host.RunFor(0.12);
        }
        View.ConfirmBet();
    }

    public bool BetDone(MatchSelector ms) => Pump(() => !ms.isBetting, 15);

    public JsonElement ServerMatch(string id) => Get($"/__dev/match?matchId={id}");
    public int ServerCoins => server.Account("tester").GetProperty("CoinAmount").GetInt32();
    public void Admin(string pathAndQuery) => server.AdminPost(pathAndQuery);

    JsonElement Get(string pathAndQuery)
    {
        using var http = new HttpClient();
        return http.GetFromJsonAsync<JsonElement>(server.ApiBase + pathAndQuery).GetAwaiter().GetResult().GetProperty("Data");
    }

    public void Dispose()
    {
        BetSystem.onJoinFight -= onJoined;
        if (FightElement.Fight?.view is { } view) { view.ClearCards(); Menu.Host.Step(); }
        Menu.Dispose();
    }
}

[Collection(DevServerCollection.Name)]
public class LiveBettingTests(DevServer server)
{
    [Fact]
    public void Joins_wait_in_order_and_each_answer_sends_the_next_one()
    {
        using var rig = new FightRig(server);
        var open = rig.OpenCards;
        Assert.True(open.Count >= 4, "the match cycle keeps four matches open");
        rig.Joined.Clear();
        // Three cards picked one after the other before any answer: one join in flight, two waiting.
        var picked = open.Skip(1).Take(3).Select(c => c.ms!.MatchID!).ToList();
        foreach (var c in open.Skip(1).Take(3)) rig.View.SelectCard(c);
        Assert.True(rig.Push.isJoiningBet);
        Assert.Equal(2, rig.Push.joinQueue.Count);
        // The live cycle goes on meanwhile: a backyard match that starts moves the selection to the match being
        // fought, which joins its own room. Only the picked cards' joins are this test's.
        List<string> Ours(IEnumerable<string> ids, List<string> of) => ids.Where(of.Contains).ToList();
        Assert.True(rig.Pump(() => Ours(rig.Joined, picked).Count == 3 && rig.Push.joinQueue.Count == 0 && !rig.Push.isJoiningBet));
        Assert.Equal(picked, Ours(rig.Joined, picked));
        var first4 = open.Take(4).Select(c => c.ms!.MatchID!).ToList();
        Assert.Equal(first4, Ours(rig.Push.AllJoinedMatches, first4));

        // A room already joined is not joined again: its card is marked at once and no join is announced.
        rig.Joined.Clear();
        open[0].ms!.isJoinedSocket = false;
        rig.View.SelectCard(open[0]);
        Assert.True(open[0].ms!.isJoinedSocket);
        Assert.False(rig.Push.isJoiningBet);
        rig.RoundTrip();
        Assert.DoesNotContain(open[0].ms!.MatchID, rig.Joined);
    }

    [Fact]
    public void A_refused_join_is_retried_and_the_joins_behind_it_still_go()
    {
        using var rig = new FightRig(server);
        var open = rig.OpenCards;
        server.Fault("socket:betting:join_match", "refusal", 1);
        rig.View.SelectCard(open[1]);
        rig.View.SelectCard(open[2]);
        Assert.True(rig.Pump(() => open[1].ms!.isJoinedSocket && open[2].ms!.isJoinedSocket));
        Assert.Equal(1, open[1].retryCount);
        Assert.Equal(0, open[2].retryCount);
        Assert.False(rig.Shell.isErrorPopUpOpen);
        Assert.False(rig.Push.isJoiningBet);
    }

    [Fact]
    public void A_join_refused_three_times_gives_up_with_the_popup()
    {
        using var rig = new FightRig(server);
        var card = rig.OpenCards[1];
        server.Fault("socket:betting:join_match", "refusal", 3);
        rig.View.SelectCard(card);
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen));
        Assert.Equal(3, card.retryCount);
        Assert.Equal((MatchInfo.JoinErrorText, MatchInfo.JoinErrorTitle), (rig.Shell.lbl_ErrorDescription!.Text, rig.Shell.lbl_ErrorTitle!.Text));
        Assert.False(card.ms!.isJoinedSocket);
        Assert.False(rig.Push.isJoiningBet);
    }

    [Fact]
    public void After_a_reconnection_the_match_on_display_joins_its_room_again_and_takes_bets()
    {
        using var rig = new FightRig(server);
        var ms = rig.Selected;
        rig.Joined.Clear();
        rig.Menu.DropBetting();
        Assert.True(rig.Pump(() => rig.Joined.Contains(ms.MatchID!) && ms.isJoinedSocket, 30), "the room was not joined again");
        Assert.False(rig.Shell.isErrorPopUpOpen);
        rig.Bet(BetState.Meron, Denomination.TenPercent);
        Assert.True(rig.BetDone(ms));
        Assert.Equal(500, ms.MeronBetAmount);
    }

    [Fact]
    public void A_join_never_answered_is_released_after_its_time_out_and_one_in_flight_on_a_close()
    {
        using var rig = new FightRig(server);
        var open = rig.OpenCards;
        rig.Push.JoinTimeoutSeconds = 1;
        server.Fault("socket:betting:join_match", "slow", 1, 30_000);
        rig.View.SelectCard(open[1]);
        rig.View.SelectCard(open[2]);
        Assert.Single(rig.Push.joinQueue);
        // The first join times out and counts as failed; its card retries behind the join that waited.
        Assert.True(rig.Pump(() => open[2].ms!.isJoinedSocket && open[1].ms!.isJoinedSocket, 15));
        Assert.Equal(1, open[1].retryCount);

        server.Fault("socket:betting:join_match", "slow", 1, 30_000);
        rig.Push.JoinTimeoutSeconds = 60;
        rig.View.SelectCard(open[3]);
        Assert.True(rig.Push.isJoiningBet);
        rig.Menu.DropBetting();
        Assert.True(rig.Pump(() => !rig.Push.isJoiningBet, 10), "the close must release the join in flight");
    }

    [Fact]
    public void Two_players_in_one_room_see_each_others_totals()
    {
        using var rig = new FightRig(server);
        var ms = rig.Selected;
        using var rival = new OtherPlayer(rig.Menu.Host, server, "betting", ["joinMatchSuccess", "total_player_bet"]);
        rival.Emit("join_match", new SocketIOMatch { EventMatchID = ms.MatchID! });
        Assert.True(rig.Pump(() => rival.Of("joinMatchSuccess").Count == 1));

        rival.Emit("new_bet", new SocketIOBet { EventMatchID = ms.MatchID!, SecondRooster = 300, token = rival.Token, Phase = 1 });
        Assert.True(rig.Pump(() => ms.WalaTotalBets == 300), "the rival's total did not reach our card");
        Assert.Equal(0, ms.WalaBetAmount);
        Assert.Contains("\u00A4 300", rig.CardOf(ms.MatchID!).lbl_Totals!.Text);
        // The pot counts up to the new total.
        Assert.True(rig.Pump(() => rig.View.lbl_TotalPot!.Text == "\u00A4 300"), rig.View.lbl_TotalPot!.Text);

        rig.Bet(BetState.Meron, Denomination.TenPercent);   // 500 of the 5,000 maximum
        Assert.True(rig.BetDone(ms));
        Assert.True(rig.Pump(() => rival.Of("total_player_bet").Count == 2));
        var seen = Helper.FromJson<SocketIOResponse>(rival.Of("total_player_bet")[1].Json!)!;
        var update = Helper.FromJson<SocketIOMatchUpdate>(ServerJson.ValueText(seen.message)!)!;
        Assert.Equal((500, 300), (update.GetAllPlayersMeronBet(), update.GetAllPlayersWalaBet()));
        Assert.Equal(rig.Account.AccountID, update.AccountID);
    }

    [Fact]
    public void A_bet_is_accepted_and_charged_and_a_second_one_sends_only_the_increase()
    {
        using var rig = new FightRig(server);
        var ms = rig.Selected;
        int before = rig.ServerCoins;
        server.ClearRequests();
        rig.Bet(BetState.Meron, Denomination.TenPercent, Denomination.TenPercent);   // 1,000
        Assert.True(ms.isBetting);
        Assert.True(rig.BetDone(ms));
        Assert.True(rig.Pump(() => server.Requests().Any(r => r.Url.StartsWith("/v1/match-join", StringComparison.Ordinal))));
        Assert.True(rig.Pump(() => ms.MeronBetAmount == 1000), $"the bet reads {ms.MeronBetAmount}");

        Assert.Equal((1000, 0), (ms.MeronBetAmount, ms.WalaBetAmount));
        Assert.Equal(before - 1000, rig.ServerCoins);
        Assert.Equal(before - 1000, rig.Account.GoldenCrowns);
        var counter = rig.Shell.GoldenCrowns!;
        Assert.Equal(before - 1000, counter.finalValue);
        Assert.True(rig.Pump(() => rig.Menu.Menu.view!.lbl_GoldenCrowns!.Text == (before - 1000).ToString("n0", System.Globalization.CultureInfo.InvariantCulture)));
        var card = rig.CardOf(ms.MatchID!);
        Assert.Contains("\u00A4 1,000", card.lbl_OwnBet!.Text);
        Assert.True(card.go_WithBet!.ActiveSelf);
        Assert.Equal("Open", card.lbl_FightStatus!.Text);
        Assert.Equal(MatchInfo.SolidBadge, card.statusSprite);

        // Raised to 1,500: the server is sent and charges the 500 more, not 1,500 again.
        server.ClearRequests();
        rig.Bet(BetState.Meron, Denomination.TenPercent);
        Assert.True(rig.BetDone(ms));
        // A total naming our account can clear the in-flight mark a frame before the accepted amount is in.
        Assert.True(rig.Pump(() => ms.MeronBetAmount == 1500), $"the raise reads {ms.MeronBetAmount}");
        Assert.Equal(before - 1500, rig.ServerCoins);
        Assert.Equal(1500, rig.ServerMatch(ms.MatchID!).GetProperty("totals").GetProperty("meron").GetInt32());
        Net.Quiet(rig.Menu.Host);
        Assert.DoesNotContain(server.Requests(), r => r.Url.StartsWith("/v1/match-join", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "over", "Over Maximum Bet Allowed." },
        { "ended", "This match has ended." },
        { "not-in-match", "Something went wrong!\nPlease try betting again." },
        { "balance", "Golden Crowns doesn't match. Please refresh your cache. Go to Settings." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_reaches_the_player_with_its_text_and_changes_nothing(string kind, string text)
    {
        using var rig = new FightRig(server);
        var ms = rig.Selected;
        switch (kind)
        {
            case "over": rig.Admin("/__dev/match-event-max?eventId=ev-100&max=400"); break;   // the client still has 5,000
            case "ended": rig.Admin($"/__dev/match/advance?matchId={ms.MatchID}&to=fighting"); break;
            case "not-in-match": rig.Admin($"/__dev/match/kick?matchId={ms.MatchID}"); break;
            case "balance": rig.Admin("/__dev/balance?username=tester&golden=100"); break;
        }
        int coins = rig.ServerCoins;
        rig.Joined.Clear();
        rig.Bet(BetState.Meron, Denomination.TenPercent);
        Assert.True(rig.BetDone(ms));
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen));
        Assert.Equal(text, rig.Shell.lbl_ErrorDescription!.Text);
        Assert.Equal((0, 0), (ms.MeronBetAmount, ms.WalaBetAmount));
        Assert.Equal(coins, rig.ServerCoins);
        Assert.True(rig.CardOf(ms.MatchID!).go_BettingError!.ActiveSelf);
        if (kind == "over") Assert.Equal((BetState.Close, 0), (rig.View.bState, rig.View.tempMeron));
        if (kind == "not-in-match")
        {
            // The card joins its room again, and the next bet goes through.
            Assert.True(rig.Pump(() => rig.Joined.Contains(ms.MatchID!) && ms.isJoinedSocket));
            rig.Shell.CloseErrorPopUp();
            rig.Bet(BetState.Meron, Denomination.TenPercent);
            Assert.True(rig.BetDone(ms));
            Assert.Equal(500, ms.MeronBetAmount);
        }
    }

    [Fact]
    public void The_socket_dropping_with_a_bet_in_flight_fails_the_bet_and_nothing_hangs()
    {
        using var rig = new FightRig(server);
        var ms = rig.Selected;
        int coins = rig.ServerCoins;
        server.Fault("socket:betting:new_bet", "refuse");
        rig.Bet(BetState.Meron, Denomination.TenPercent);
        Assert.True(rig.BetDone(ms), "the bet must not stay in flight");
        Assert.Equal("Something went wrong!", rig.Shell.lbl_ErrorDescription!.Text);
        Assert.Empty(rig.Betting.OnTotalPlayerBetQueue);
        Assert.Equal(0, ms.MeronBetAmount);
        Assert.Equal(coins, rig.ServerCoins);
        Assert.False(rig.Push.isJoiningBet);
        // The menu reconnects; the panel opens again once the card is back in its room.
        Assert.True(rig.Pump(() => rig.Betting.IsClientConnected, 20));
    }

    [Fact]
    public void A_claim_after_the_result_pays_what_the_odds_said()
    {
        using var rig = new FightRig(server);
        var ms = rig.Selected;
        var card = rig.CardOf(ms.MatchID!);
        rig.Admin($"/__dev/match/winner?matchId={ms.MatchID}&winner=meron");
        rig.Bet(BetState.Meron, Denomination.TenPercent, Denomination.TenPercent);
        Assert.True(rig.BetDone(ms));
        // Only this bet on the match: pool (500 + 1,000) + (500 + 0) less 10 %, over meron's 1,000.
        Assert.Equal(1.8f, ms.MeronRatio);
        Assert.Equal(1800, ms.MeronNetPayout);

        using var later = ServerSettings.RunAhead(TimeSpan.FromHours(3));
        card.FightPhase();
        rig.Admin($"/__dev/match/advance?matchId={ms.MatchID}&to=fighting");
        card.ClaimFightPayout();
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen));
        Assert.Equal((MatchInfo.BusyText, "Server Busy"), (rig.Shell.lbl_ErrorDescription!.Text, rig.Shell.lbl_ErrorTitle!.Text));
        rig.Shell.CloseErrorPopUp();

        rig.Admin($"/__dev/match/advance?matchId={ms.MatchID}&to=finished");
        int before = rig.ServerCoins;
        card.ClaimFightPayout();
        Assert.True(rig.Pump(() => ms.isRewardClaim));
        Assert.Equal(before + 1800, rig.ServerCoins);
        Assert.Equal((1800, 1800, "meron"), (ms.MeronPayout, ms.MeronNetPayout, ms.Winner));
        Assert.Equal(rig.ServerCoins, rig.Account.GoldenCrowns);
        Assert.Equal(rig.ServerCoins, rig.Shell.GoldenCrowns!.finalValue);
        Assert.Equal("Meron Wins", card.lbl_FightStatus!.Text);
        Assert.Equal("[FFDE00]1800[-] [81EB11](\u25B2800)[-]", card.lbl_FightInfo!.Text);

        card.ClaimFightPayout();
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen));
        Assert.Equal(MatchInfo.ClaimedErrorText, rig.Shell.lbl_ErrorDescription!.Text);
        Assert.Equal(before + 1800, rig.ServerCoins);
    }
}
