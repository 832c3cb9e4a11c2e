/*
 * Runs the betting socket client against a dev server and checks what becomes of joins and bets
 * when the server answers, refuses, delays or drops them. The usual path is sign in, connect, join
 * the match, then emit a bet whose callback writes into a local, while the rig pumps frames until
 * that local changes. Nothing arrives unless the rig is pumped, so an assert placed straight after
 * an emit or a stop checks work done inside that call. Server faults are armed before the request
 * they should hit.
 */
using System.Text.Json;
using Engine;

namespace Integration.Tests;

[Collection(DevServerCollection.Name)]
public sealed class BettingSocketTests : IDisposable
{
    const string OpenMatch = "ev-200-m1";
    readonly DevServer server;
    readonly GameSocketRig rig;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the rig, its account and its
    /// socket start fresh, while the server is handed in from the collection.
    /// </summary>
    public BettingSocketTests(DevServer server)
    {
        this.server = server;
        rig = new GameSocketRig(server);
    }

    /// <summary>
    /// Runs after a test whether it passed or failed. A fault left armed, such as a 5000 ms delay
    /// on new_bet, would otherwise hit the next test that uses this server.
    /// </summary>
    public void Dispose()
    {
        rig.Dispose();
        server.ClearFaults();
    }

    /// <summary>
    /// Needs a connected client. Joins and pumps until the callback has run, so a test can bet as
    /// soon as this returns.
    /// </summary>
    void Join(string matchId)
    {
        // Null means not answered yet, which keeps a time-out and a refusal apart: each fails on
        // its own assert.
        bool? ok = null;
        rig.Betting.EmitJoinMatch(matchId, "ev-200", "Derby Night", "Derby", 50, 20000, "1", "Match 1", "r-001", "r-002",
            "Asil", "Kelso", "2026-01-01 10:00:00", "2026-01-01 10:15:00", "15", null, "", "", true, false, false,
            (success, _, _) => ok = success);
        Assert.True(rig.Pump(() => ok != null), "join not answered");
        Assert.True(ok);
    }

    /// <summary>
    /// Sign-in comes first because the betting address carries the user's token as a query value.
    /// </summary>
    void SignInAndConnect(string username = "tester", string password = "tester123")
    {
        rig.SignIn(username, password);
        rig.Connect(rig.Hub.InitializeBettingHandler, rig.Betting);
    }

    /// <summary>
    /// Follows one accepted bet of 500 on the first side. The total that comes back shows 49500
    /// coins, so the account held 50000 before, and the server's own record must show the same
    /// balance.
    /// </summary>
    [Fact]
    public void Authenticate_join_bet_and_the_total_reaches_the_main_thread_and_the_card()
    {
        // The test thread is the one that pumps, so a callback that ran straight on a socket
        // thread would record a different id.
        int mainThread = Environment.CurrentManagedThreadId;
        var card = new MatchSelector { MatchID = OpenMatch, isBetting = true };
        // The card is in the event data before the bet goes out, so the total can find it by match
        // id. It starts with isBetting true, so the later False proves a change.
        rig.Data.EventCard.Add(new EventSelector { MatchCard = { card } });
        SignInAndConnect();
        Assert.True(rig.Betting.Authenticated);

        SocketIOMatchUpdate? joined = null;
        // Emits the join directly instead of through Join, because the update in the third
        // callback argument is needed to show that the player starts with a bet of 0.
        rig.Betting.EmitJoinMatch(OpenMatch, "ev-200", "Derby Night", "Derby", 50, 20000, "1", "Match 1", "r-001", "r-002",
            "Asil", "Kelso", "2026-01-01 10:00:00", "2026-01-01 10:15:00", "15", null, "", "", true, false, false,
            (ok, text, update) => { Assert.True(ok); Assert.Equal("OnJoinMatchSuccess", text); joined = update; });
        Assert.True(rig.Pump(() => joined != null));
        Assert.Equal(OpenMatch, joined!.EventMatchID);
        Assert.Equal(0, joined.GetPlayerMeronBet());

        var updates = new List<SocketIOMatchUpdate>();
        // Subscribed after the join was answered, so the single update expected below is the one
        // that came with the bet's total.
        rig.Betting.OnMatchUpdateEvent += updates.Add;
        (bool Ok, string Text, int Thread)? result = null;
        rig.Betting.EmitNewBet(OpenMatch, 500, 0, rig.Account.UserToken, 1, (ok, text) => result = (ok, text, Environment.CurrentManagedThreadId));
        // No frame has been pumped yet, so the bet is queued inside EmitNewBet itself. The entry
        // must be gone once the total has answered it.
        Assert.Single(rig.Betting.OnTotalPlayerBetQueue);
        Assert.True(rig.Pump(() => result != null), "bet not answered");

        Assert.True(result!.Value.Ok);
        Assert.Equal(mainThread, result.Value.Thread);
        var total = Helper.FromJson<SocketIOMatchUpdate>(result.Value.Text)!;
        Assert.Equal(49500, total.UpdatedGoldenCrowns());
        Assert.Equal(500, total.GetPlayerMeronBet());
        Assert.Equal(500, total.GetAllPlayersMeronBet());
        Assert.Equal(0, total.GetAllPlayersWalaBet());
        Assert.Empty(rig.Betting.OnTotalPlayerBetQueue);
        Assert.Null(rig.Betting.PendingBet);
        Assert.Single(updates);
        Assert.True(card.hasBet);
        Assert.False(card.isBetting);
        Assert.Equal(49500, server.Account("tester").GetProperty("CoinAmount").GetInt32());
    }

    /// <summary>
    /// Two players bet on one match: we stake 100 on the first side and the rival 300 on the
    /// second. The rival's total must leave our bet pending, yet its 300 must show in the total
    /// that finally answers us.
    /// </summary>
    [Fact]
    public void Another_players_total_does_not_answer_our_bet_and_a_second_bet_on_the_match_waits()
    {
        SignInAndConnect();
        Join(OpenMatch);
        using var rival = new OtherPlayer(rig, server, "betting", ["joinMatchSuccess", "total_player_bet"]);
        // The rival has to be in the match before it bets, so the test waits for its join to be
        // confirmed.
        rival.Emit("join_match", new SocketIOMatch { EventMatchID = OpenMatch });
        Assert.True(rig.Pump(() => rival.Of("joinMatchSuccess").Count == 1));

        // Our bet is held back by the server; the rival's goes through meanwhile and its total reaches us first.
        server.Fault("socket:betting:new_bet", "slow", 1, 1500);
        var results = new List<(bool, string)>();
        rig.Betting.EmitNewBet(OpenMatch, 100, 0, rig.Account.UserToken, 1, (ok, t) => results.Add((ok, t)));
        // The round trip gives the server our bet before the rival sends one, so the single delay
        // is spent on ours and the rival's goes straight through.
        rig.RoundTrip(rig.Betting.Connection);
        // The first bet is still unanswered, so this one must not go out. Its 999 would show in
        // the balance: 50000 - 100 - 999 is 48901, not the 49900 checked at the end.
        rig.Betting.EmitNewBet(OpenMatch, 999, 0, rig.Account.UserToken, 1, (ok, t) => results.Add((ok, t)));
        rival.Emit("new_bet", new SocketIOBet { EventMatchID = OpenMatch, SecondRooster = 300, token = rival.Token, Phase = 1 });
        Assert.True(rig.Pump(() => rival.Of("total_player_bet").Count == 1));
        // Gives our own connection time to handle the rival's total as well. Without it, the empty
        // results could just mean that nothing had arrived yet.
        rig.RoundTrip(rig.Betting.Connection);
        Assert.Empty(results);
        Assert.Single(rig.Betting.OnTotalPlayerBetQueue);

        Assert.True(rig.Pump(() => results.Count == 1, 10));
        // One more round trip leaves room for a second, unwanted completion to show up before the
        // count is checked.
        rig.RoundTrip(rig.Betting.Connection);
        Assert.Single(results);
        Assert.True(results[0].Item1);
        var total = Helper.FromJson<SocketIOMatchUpdate>(results[0].Item2)!;
        Assert.Equal(100, total.GetPlayerMeronBet());
        Assert.Equal(300, total.GetAllPlayersWalaBet());
        // The second bet was never sent: only the first was charged.
        Assert.Equal(49900, server.Account("tester").GetProperty("CoinAmount").GetInt32());
    }

    /// <summary>
    /// Columns are user, password, match, stake on the first side, stake on the second side and the
    /// expected reason. 20001 is one more than the maximum of 20000 that Join passes, and the
    /// rival's row stakes 1000 on both sides at once.
    /// </summary>
    public static TheoryData<string, string, string, int, int, string> Refusals => new()
    {
        { "tester", "tester123", OpenMatch, 20001, 0, "Over Maximum Bet" },
        { "tester", "tester123", "ev-100-m1", 100, 0, "Betting Ended" },
        { "tester", "tester123", "ev-200-m2", 100, 0, "Player Not In Match" },
        { "tester", "tester123", "no-such-match", 100, 0, "Unknown Match" },
        { "rival", "rival123", OpenMatch, 1000, 1000, "Coin Error" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_server_refuses_bets_it_cannot_take_and_the_bet_fails_with_its_reason(
        string user, string password, string match, int meron, int wala, string expected)
    {
        SignInAndConnect(user, password);
        // Join asserts success, so it is called just for the matches that accept one. Leaving
        // ev-200-m2 unjoined is what brings "Player Not In Match".
        if (match is OpenMatch or "ev-100-m1") Join(match);
        var results = new List<(bool, string)>();
        rig.Betting.EmitNewBet(match, meron, wala, rig.Account.UserToken, 1, (ok, t) => results.Add((ok, t)));
        Assert.True(rig.Pump(() => results.Count > 0));
        // After the extra round trip, the comparison with a one-element list also catches a bet
        // that was completed twice.
        rig.RoundTrip(rig.Betting.Connection);
        Assert.Equal([(false, expected)], results);
        Assert.Empty(rig.Betting.OnTotalPlayerBetQueue);
        Assert.Null(rig.Betting.PendingBet);
    }

    /// <summary>
    /// Covers three states of the connection in turn: dropped with a bet waiting, down when a bet
    /// is made, and started again several times.
    /// </summary>
    [Fact]
    public void A_dropped_connection_fails_the_unanswered_bet_and_a_restart_registers_handlers_once()
    {
        SignInAndConnect();
        Join(OpenMatch);
        // onThread starts at -1, which is no managed thread id, so the check cannot pass if the
        // handler never ran.
        int disconnections = 0, mainThread = Environment.CurrentManagedThreadId, onThread = -1;
        rig.Betting.OnPlayerDisconnection = () => { disconnections++; onThread = Environment.CurrentManagedThreadId; };

        // Here the fault ends the connection instead of answering the bet. It is spent by this one
        // bet, as the last bet of the test gets a normal reply.
        server.Fault("socket:betting:new_bet", "refuse");
        var results = new List<(bool, string)>();
        rig.Betting.EmitNewBet(OpenMatch, 100, 0, rig.Account.UserToken, 1, (ok, t) => results.Add((ok, t)));
        Assert.True(rig.Pump(() => results.Count > 0), "drop not noticed");
        Assert.Equal([(false, KarselSocketIoClient.DisconnectedText)], results);
        Assert.False(rig.Betting.IsClientConnected);
        Assert.False(rig.Betting.Authenticated);
        Assert.Equal(1, disconnections);
        Assert.Equal(mainThread, onThread);

        // A bet while disconnected fails at once instead of waiting for an answer that cannot come.
        rig.Betting.EmitNewBet(OpenMatch, 100, 0, rig.Account.UserToken, 1, (ok, t) => results.Add((ok, t)));
        // Read without pumping, so the callback must have run before EmitNewBet returned.
        Assert.Equal((false, KarselSocketIoClient.NotConnectedText), results[^1]);

        // Started several times: a refusal completes the bet exactly once.
        for (int i = 0; i < 3; i++) rig.Hub.InitializeBettingHandler();
        // Waits for the pending connect to finish as well as for the open socket, so the next bet
        // does not overlap with a start still running.
        Assert.True(rig.Pump(() => rig.Betting.IsClientConnected && rig.Betting.Connecting!.IsCompleted, 15));
        results.Clear();
        rig.Betting.EmitNewBet("no-such-match", 100, 0, rig.Account.UserToken, 1, (ok, t) => results.Add((ok, t)));
        Assert.True(rig.Pump(() => results.Count > 0));
        // Handlers registered by all three starts would complete the bet three times; the round
        // trip lets such extras arrive before the list is compared.
        rig.RoundTrip(rig.Betting.Connection);
        Assert.Equal([(false, "Unknown Match")], results);
    }

    /// <summary>
    /// Both requests are slowed so that they are still open when the client stops. The bet and the
    /// join are on different matches, so each has its own pending entry.
    /// </summary>
    [Fact]
    public void A_stop_fails_the_bet_and_the_join_in_flight_and_later_bets_on_that_match_go_out()
    {
        SignInAndConnect();
        Join(OpenMatch);
        server.Fault("socket:betting:new_bet", "slow", ms: 5000);
        server.Fault("socket:betting:join_match", "slow", ms: 5000);
        var bets = new List<(bool, string)>();
        var joins = new List<(bool, string)>();
        rig.Betting.EmitNewBet(OpenMatch, 100, 0, rig.Account.UserToken, 1, (ok, t) => bets.Add((ok, t)));
        rig.Betting.EmitJoinMatch("ev-200-m2", "ev-200", "Derby Night", "Derby", 50, 20000, "2", "Match 2", "r-003", "r-004",
            "Asil", "Kelso", "2026-01-01 10:15:00", "2026-01-01 10:30:00", "15", null, "", "", true, false, false,
            (ok, t, _) => joins.Add((ok, t)));

        // The asserts follow with no pumping between, so QuitHandler must fail the open callbacks
        // and empty the queue before it returns.
        rig.Betting.QuitHandler();
        Assert.Equal([(false, KarselSocketIoClient.DisconnectedText)], bets);
        Assert.Equal([(false, KarselSocketIoClient.DisconnectedText)], joins);
        Assert.Empty(rig.Betting.OnTotalPlayerBetQueue);
        Assert.Equal(0, rig.Betting.JoinsInFlight);

        // The delays have to go before the reconnect, or the new join and bet could be held back
        // by them too.
        server.ClearFaults();
        rig.Connect(rig.Hub.InitializeBettingHandler, rig.Betting);
        Join(OpenMatch);
        rig.Betting.EmitNewBet(OpenMatch, 100, 0, rig.Account.UserToken, 1, (ok, t) => bets.Add((ok, t)));
        // The list still holds the failure from the stop, so the new answer is the second entry. A
        // leftover pending bet on the match would block it, and the count would stay at 1.
        Assert.True(rig.Pump(() => bets.Count == 2), "the later bet on the match was dropped");
        Assert.True(bets[1].Item1, bets[1].Item2);
    }

    [Fact]
    public void A_refused_handshake_leaves_the_client_down_and_the_next_start_connects()
    {
        rig.SignIn();
        server.Fault("socket:betting:connect", "refuse");
        rig.Hub.InitializeBettingHandler();
        // Waits for the attempt to end, whatever its outcome, since waiting for a connection would
        // run into the time limit.
        rig.WaitConnectAttempt(rig.Betting);
        Assert.False(rig.Betting.IsClientConnected);
        Assert.False(rig.Betting.Authenticated);

        // The resume check restarts what is down.
        rig.Hub.isCalledOnPause = true;
        // The check acts on the pause flag set just above and clears it, then starts the client
        // that is down.
        rig.Hub.CheckSocketConnection();
        Assert.False(rig.Hub.isCalledOnPause);
        Assert.True(rig.Pump(() => rig.Betting.IsClientConnected, 15));
    }

    [Fact]
    public void An_expired_session_is_unauthenticated_and_fails_the_bet_in_flight()
    {
        SignInAndConnect();
        Join(OpenMatch);
        int unauthenticated = 0;
        rig.Betting.OnUnautheticatedPlayerEvent = () => unauthenticated++;
        // The tokens expire after the join, so the client still counts as authenticated when it
        // sends the bet.
        server.ExpireTokens();
        var results = new List<(bool, string)>();
        rig.Betting.EmitNewBet(OpenMatch, 100, 0, rig.Account.UserToken, 1, (ok, t) => results.Add((ok, t)));
        Assert.True(rig.Pump(() => results.Count > 0));
        Assert.Equal([(false, "Unauthenticated Player")], results);
        Assert.Equal(1, unauthenticated);
        Assert.False(rig.Betting.Authenticated);
        Assert.False(rig.Betting.IsClientConnected);
    }

    [Fact]
    public void A_token_refresh_rebuilds_the_addresses_so_the_next_start_uses_the_new_token()
    {
        SignInAndConnect();
        string old = rig.Account.UserToken;
        string? refreshedId = null;
        void OnRefresh(string id, string _) => refreshedId = id;
        // TokenRefreshed is an event on the type, not on an instance. It outlives this test, so
        // the handler is removed in the finally block even when an assert fails.
        NetManager.TokenRefreshed += OnRefresh;
        try
        {
            bool again = false;
            rig.Hub.RefreshExpiredToken(() => again = true);
            Assert.True(rig.Pump(() => again));
            Assert.NotEqual(old, rig.Account.UserToken);
            Assert.Equal("acc-1001", refreshedId);
            Assert.Equal(rig.Account.UserToken, rig.Hub.BettingAddress!.Query.Single(p => p.Key == "token").Value);
            // The ampersands on both sides make this match the whole token value, not just the
            // start of a longer one.
            Assert.Contains("&token=" + rig.Account.UserToken + "&", rig.Hub.BettingUri);
            Assert.Equal(rig.Account.UserToken, rig.Hub.ApiHandler!.AccessToken);
        }
        finally { NetManager.TokenRefreshed -= OnRefresh; }

        // The refresh ended the old token; the rebuilt address opens a session with the new one.
        rig.Hub.ReInitializeConnection();
        Assert.True(rig.Pump(() => rig.Betting.IsClientConnected, 15));
        Join(OpenMatch);
    }

    /// <summary>
    /// The success and failure callbacks exclude each other here: the failure reason arrives, the
    /// success callback stays uncalled and the old token is kept.
    /// </summary>
    [Fact]
    public void A_refresh_that_fails_in_transport_reports_it_and_changes_nothing()
    {
        rig.SignIn();
        string token = rig.Account.UserToken;
        server.Fault("/refresh-token", "refuse");
        string? failure = null;
        bool called = false;
        rig.Hub.RefreshExpiredToken(() => called = true, reason => failure = reason);
        Assert.True(rig.Pump(() => failure != null, 15));
        Assert.False(called);
        Assert.Equal(token, rig.Account.UserToken);
    }

    [Fact]
    public void The_watchdog_offers_one_reconnect_after_the_threshold_and_its_ok_reconnects()
    {
        rig.SignIn();
        // The watchdog starts once the client is open: while the rig waits for the connect, frames run on the manual
        // clock faster than the wall clock, and a connect slowed by a loaded machine would count as a disconnection.
        rig.Connect(rig.Hub.InitializeBettingHandler, rig.Betting);
        var shown = new List<(string Text, string Title, Action Ok)>();
        // Checks every 0.5 seconds with a threshold of 1 second, so each run of 3 seconds below is
        // well past the point where a lost connection must be offered.
        var watch = new GameObject("Watchdog").AddComponent(new BettingSocketChecker
        {
            Frequency = 0.5f, DisconnectionThreshold = 1f, ShowPopup = (t, title, ok) => shown.Add((t, title, ok)),
        });
        bool back = false;
        ((BettingSocketChecker)watch).backToMenu = () => back = true;

        // Connected: the timers keep resetting.
        rig.Host.RunFor(3);
        Assert.Empty(shown);

        rig.Betting.QuitHandler();
        Assert.True(rig.Pump(() => !rig.Betting.IsClientConnected));
        rig.Host.RunFor(3);
        Assert.Single(shown);
        Assert.Equal((BettingSocketChecker.Message, ""), (shown[0].Text, shown[0].Title));
        // After its offer the watchdog stops its timer and switches its object off, which is why 3
        // seconds bring one popup and not several.
        Assert.False(((BettingSocketChecker)watch).enableTimer);
        Assert.False(watch.GameObject.ActiveSelf);

        // Pressing OK has to do two things: call backToMenu at once and start the connection
        // again, which then needs pumping.
        shown[0].Ok();
        Assert.True(back);
        Assert.True(rig.Pump(() => rig.Betting.IsClientConnected, 15));
    }
}
