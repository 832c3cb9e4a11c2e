/*
 * Checks how the net hub builds its server addresses, starts and stops its socket clients, and how
 * socket payloads are written, logged and read. Hub tests run inside a headless host that also
 * holds an account object, and the hub takes its credentials from that account. The order
 * therefore matters: host, account fields, hub, then AppendCredentials, and only then the full
 * addresses are compared. The payload tests need no host, because they hand JSON text or records
 * straight to static helpers.
 */
using Engine;

namespace Game.Tests.Net;

public sealed class NetManagerTests : IDisposable
{
    readonly HeadlessHost host;
    readonly AccountManager account;

    /// <summary>
    /// The host comes first because the account is a component on a game object, which is created
    /// in the running host.
    /// </summary>
    public NetManagerTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        account = new GameObject("Account").AddComponent<AccountManager>();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    static NetManager Hub(bool prod) => (NetManager)new GameObject("NetManager").AddComponent(new NetManager
    {
        ReadSettings = false,
        isProd = prod,
        _devAPI = "http://127.0.0.1:8600", _prodAPI = "https://api.example",
        _devSocket = "http://127.0.0.1:", _prodSocket = "https://io.example:",
        _bettingDevPort = "8610", _bettingPort = "4010",
        _chatDevPort = "8611", _chatPort = "4011",
        _derbyDevPort = "8612", _derbyPort = "4012",
        _notifDevPort = "8613", _notifPort = "4013",
    });

    [Theory]
    [InlineData(false, "http://127.0.0.1:8600", "http://127.0.0.1:8610", "http://127.0.0.1:8612", "http://127.0.0.1:8613")]
    [InlineData(true, "https://api.example", "https://io.example:4010", "https://io.example:4012", "https://io.example:4013")]
    public void The_production_flag_picks_the_addresses_and_the_credentials_go_in_their_order(
        bool prod, string api, string betting, string derby, string notif)
    {
        account.AccountID = "acc-1";
        account.UserToken = "tok";
        account.PlayerID = "ply-1";
        var hub = Hub(prod);
        // No frame has run yet, so the hub must be ready as soon as AddComponent returns.
        Assert.True(hub.Initialized);
        Assert.Equal(api, hub.ApiUrl);
        Assert.Equal(api, hub.ApiHandler!.BaseUrl);
        Assert.Same(hub, hub.Requests!.Host);

        hub.AppendCredentials();
        const string path = "/socket.io/?EIO=4&transport=websocket";
        // The parameter order belongs to each socket: betting puts username first, derby puts
        // playerID first, and the notification address carries no credentials. Comparing the whole
        // text pins that order.
        Assert.Equal(betting + path + "&username=acc-1&token=tok&playerID=ply-1", hub.BettingUri);
        Assert.Equal(derby + path + "&playerID=ply-1&username=acc-1&token=tok", hub.DerbyUri);
        Assert.Equal(notif + path, hub.NotifUri);
        Assert.EndsWith("&username=acc-1&token=tok&playerID=ply-1", hub.ChatUri);
        // The parsed form keeps the same order as the text, and its base address stops before the
        // path and the query.
        Assert.Equal(["playerID", "username", "token"], hub.DerbyAddress!.Query.Select(p => p.Key));
        Assert.Empty(hub.NotifAddress!.Query);
        Assert.Equal(new Uri(betting), hub.BettingAddress!.BaseUri);
    }

    [Fact]
    public void Values_with_query_meaning_stay_raw_in_the_text_and_intact_in_the_connection_address()
    {
        // These values contain characters that separate or escape parts of a query. In the raw
        // text "username=a&b" can no longer be split correctly, so the key and value pairs in the
        // address object are what keep "a&b" whole.
        account.AccountID = "a&b";
        account.UserToken = "t=1%2F+x";
        account.PlayerID = "p?q#";
        var hub = Hub(false);
        hub.AppendCredentials();
        Assert.EndsWith("&username=a&b&token=t=1%2F+x&playerID=p?q#", hub.BettingUri);
        Assert.Equal([("username", "a&b"), ("token", "t=1%2F+x"), ("playerID", "p?q#")],
            hub.BettingAddress!.Query.Select(p => (p.Key, p.Value)));
        // The argument names the key whose value must not show up in the log form.
        Assert.DoesNotContain("t=1%2F+x", hub.BettingAddress.ToLogString("token"));
    }

    [Fact]
    public void Without_a_server_address_the_rest_client_is_not_usable()
    {
        // With neither settings nor addresses the hub still comes up, and its addresses are empty
        // strings, not null.
        var hub = (NetManager)new GameObject("NetManager").AddComponent(new NetManager { ReadSettings = false });
        Assert.False(hub.Initialized);
        Assert.Equal("", hub.ApiUrl);
        Assert.Equal("", hub.BettingUri);
    }

    [Fact]
    public void The_hub_reads_its_configuration_from_the_net_settings()
    {
        // The unique name keeps test runs that overlap from sharing a settings file.
        string file = Path.Combine(Path.GetTempPath(), $"net-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """{"net":{"isProd":true,"isArenaIncluded":true,"prodAPI":"https://p.example","prodSocket":"https://s.example:","bettingPort":"4010"}}""");
        try
        {
            // The second host, which gets the settings file, replaces the one from the
            // constructor. The class's Dispose later disposes the first host again, so
            // HeadlessHost has to accept a repeated Dispose.
            host.Dispose();
            using var h = new HeadlessHost(configFile: file);
            var hub = new GameObject("NetManager").AddComponent<NetManager>();
            Assert.True(hub.IsProduction);
            Assert.True(hub.isArenaIncluded);
            // The JSON has no such key, so the flag stays at false, while isArenaIncluded is given
            // and becomes true.
            Assert.False(hub.isFarmIncluded);
            Assert.Equal("https://p.example", hub.ApiUrl);
            Assert.Equal("4010", hub._bettingPort);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_switched_off_server_is_not_connected_and_the_resume_check_needs_a_pause()
    {
        account.AccountID = "acc-1";
        var hub = Hub(false);
        hub.AppendCredentials();
        // Only the betting switch is forced off here, for as long as the override lives.
        using var off = SocketSwitches.Override(betting: () => false);
        hub.InitializeBettingHandler();
        // The handler exists and knows its address even when switched off; a null Connecting shows
        // that no attempt was begun.
        Assert.Null(hub.BettingHandler!.Connecting);
        Assert.Equal(hub.BettingUri, hub.BettingHandler.Uri);

        // No pause: nothing restarts.
        hub.CheckSocketConnection();
        Assert.Null(hub.NotifHandler!.Connecting);

        // After a pause every client that is down starts (the notification client has no switch).
        hub.isCalledOnPause = true;
        hub.CheckSocketConnection();
        // The check uses up the pause flag, so one pause leads to one round of restarts.
        Assert.False(hub.isCalledOnPause);
        Assert.NotNull(hub.NotifHandler.Connecting);
        Assert.NotNull(hub.ChatHandler!.Connecting);
        // The resume check respects the switch as well, so betting stays down while the other two
        // start.
        Assert.Null(hub.BettingHandler.Connecting);
        hub.CloseHandlers();
    }

    [Fact]
    public void Closing_with_a_client_gone_still_stops_the_others()
    {
        var hub = Hub(false);
        hub.AppendCredentials();
        // The frame that follows lets the destruction take effect, so CloseHandlers meets a chat
        // client that is really gone and must still reach the notification client.
        EngineObject.Destroy(hub.ChatHandler!.GameObject);
        host.Frames(1);
        hub.InitializeNotificationHandler();
        hub.CloseHandlers();
        Assert.False(hub.NotifHandler!.IsClientConnected);
    }
}

public sealed class SocketPayloadTests
{
    [Theory]
    [InlineData(500, 0, "{\"EventMatchID\":\"m\",\"FirstRooster\":500,\"SecondRooster\":null,\"token\":\"t\",\"Phase\":1}")]
    [InlineData(0, 0, "{\"EventMatchID\":\"m\",\"FirstRooster\":null,\"SecondRooster\":null,\"token\":\"t\",\"Phase\":1}")]
    public void Bets_write_their_keys_in_order_with_null_for_no_stake(int meron, int wala, string json)
    {
        // A stake of 0 turns into null, so the key is written with null instead of 0. Both rows
        // give 0 for the second rooster.
        var bet = new SocketIOBet { EventMatchID = "m", FirstRooster = meron > 0 ? meron : null, SecondRooster = wala > 0 ? wala : null, token = "t", Phase = 1 };
        Assert.Equal(json, bet.ToJson());
        // The log form drops the token key alone: Phase directly follows SecondRooster and the
        // nulls remain.
        Assert.Equal("{\"EventMatchID\":\"m\",\"FirstRooster\":" + (meron > 0 ? "500" : "null") + ",\"SecondRooster\":null,\"Phase\":1}", SocketLog.WithoutToken(bet));
    }

    /// <summary>
    /// The rows differ in where the half pair sits: as a JSON escape in the text, as a raw
    /// character in the string, and as an escape inside a nested list.
    /// </summary>
    [Theory]
    [InlineData("{\"message\":\"half \\ud800\",\"token\":\"secret\"}")]
    [InlineData("{\"message\":\"half \ud800\",\"token\":\"secret\"}")]
    [InlineData("{\"chat\":[{\"message\":\"\\udfff\",\"token\":\"secret\"}]}")]
    public void The_log_form_of_a_payload_with_a_lone_surrogate_comes_back_without_its_token(string json)
    {
        string line = SocketLog.WithoutToken(json);
        Assert.DoesNotContain("secret", line);
        Assert.Contains("message", line);
        Assert.DoesNotContain("secret", SocketLog.WithoutToken(new ChatIOMessage { message = "half \ud800", token = "secret" }));
    }

    [Fact]
    public void Lone_surrogate_escapes_are_mended_and_pairs_and_escaped_backslashes_kept()
    {
        Assert.Equal("{\"a\":\"x\\uFFFDy\"}", JsonText.MendLoneSurrogates("{\"a\":\"x\\ud800y\"}"));
        // A low half followed by a high half is the wrong order for a pair, so each is replaced on
        // its own.
        Assert.Equal("[\"\\uFFFD\\uFFFD\"]", JsonText.MendLoneSurrogates("[\"\\uDC00\\uD800\"]"));
        // Assert.Same demands the very same string object back when nothing needs mending. In the
        // second text the backslash is itself escaped, so "ud800" there is plain text.
        foreach (var kept in new[] { "[\"\\ud83d\\ude00\"]", "[\"\\\\ud800\"]", "[\"\\u0041\"]", "[\"plain\"]" })
            Assert.Same(kept, JsonText.MendLoneSurrogates(kept));
        var read = Helper.FromJson<ChatIOMessage>(JsonText.MendLoneSurrogates("{\"message\":\"a\\ud800\"}"))!;
        Assert.Equal("a\uFFFD", read.message);
    }

    [Fact]
    public void Stake_lists_are_read_to_their_cap_skipping_nulls_and_unfitting_entries()
    {
        // The null, the junk text and the one real stake come before 100,000 filler entries. Those
        // use rooster "3", so their totals must not be added to the 7 expected for rooster "1".
        string many = string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"{{\"rooster\":\"3\",\"total\":{i}}}"));
        var u = Helper.FromJson<SocketIOMatchUpdate>($"{{\"totals\":[null,\"junk\",{{\"rooster\":\"1\",\"total\":7}},{many}]}}")!;
        Assert.Equal(StakeList.MaxStakes, u.totals!.Count);
        Assert.Equal(7, u.GetPlayerMeronBet());
    }

    [Fact]
    public void Tokens_leave_log_lines_at_any_depth_and_updates_read_their_stakes()
    {
        // The nested "token" and the outer "Token" both go, so the key is matched without regard
        // to case.
        Assert.Equal("{\"chat\":[{\"message\":\"hi\"}]}", SocketLog.WithoutToken("{\"chat\":[{\"message\":\"hi\",\"token\":\"secret\"}],\"Token\":\"x\"}"));
        Assert.Equal("(unreadable payload)", SocketLog.WithoutToken("{not json"));

        var u = Helper.FromJson<SocketIOMatchUpdate>("{\"totals\":[{\"rooster\":\"2\",\"total\":30},{\"rooster\":\"1\",\"total\":\"20\"}],\"Coins\":\"1234.99\"}")!;
        // Rooster "1" supplies the first figure (20, sent as a string) and rooster "2" the second
        // (30). There is no matchTotals list, so both all-player sums are 0, and "1234.99" is cut
        // to 1234, not rounded up.
        Assert.Equal((20, 30, 0, 0, 1234), (u.GetPlayerMeronBet(), u.GetPlayerWalaBet(), u.GetAllPlayersMeronBet(), u.GetAllPlayersWalaBet(), u.UpdatedGoldenCrowns()));
        Assert.Equal(0, new SocketIOMatchUpdate { Coins = "n/a" }.UpdatedGoldenCrowns());
    }
}
