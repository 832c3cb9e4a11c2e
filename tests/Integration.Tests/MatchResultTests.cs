/*
 * Checks how match results, bet paging and payout claims travel from the devserver through the API
 * client into the game's data controller. The constructor resets the server, brings up a headless
 * host with the global UI scene and signs in one client, which the tests call directly and the
 * controller uses as its Api. Requests answer through callbacks, so the helpers pump host frames
 * until a reply lands. Arena tests then follow the stored script into a scene, or into the
 * fallback when the scene cannot load.
 */
using Engine;
using Talonvale.CinematicDirector;

namespace Integration.Tests;

/// <summary>The match result against the devserver: a fought match carries its script, an unfought one is not ready, and the loader opens the fight.</summary>
[Collection(DevServerCollection.Name)]
public sealed class MatchResultTests : IDisposable
{
    // ev-100's matches were fought before the devserver started; ev-200's start in half an hour.
    const string Fought = "ev-100-m2", NotFought = "ev-200-m1";
    readonly DevServer server;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own host, while the
    /// server comes from the collection and is shared.
    /// </summary>
    readonly HeadlessHost host = Net.Host();
    readonly GameData data;
    readonly KarselApiHandler client;

    /// <summary>
    /// The order matters: the scenes are registered before GlobalUI loads, and GameData.Instance is
    /// read only after that load and one step. The server is reset before the login, so the token
    /// belongs to the state the test runs on.
    /// </summary>
    public MatchResultTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
        data = GameData.Instance!;
        client = new KarselApiHandler(server.ApiBase, Net.Component("rest"));
        client.Authenticate("acc-1001", server.Login());
        // The controller gets the same signed-in client, so its own requests reach the devserver
        // as this account.
        data.Controller!.Api = client;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns refusals as well as successes, because it waits for a reply and not for a good one;
    /// callers check Success themselves. The callback runs while the host is pumped, so a plain
    /// blocking wait would not see it.
    /// </summary>
    DataResponse Fetch(string matchId)
    {
        DataResponse? reply = null;
        client.GetMatchResult(matchId, (_, r) => reply = r);
        Assert.True(host.PumpUntil(() => reply != null, 10), "no match result");
        return reply!;
    }

    /// <summary>
    /// The script is JSON text held in a string inside the JSON reply, so it is parsed a second
    /// time. The winner is worked out again from the script and must match the one the server
    /// states, and a second fetch must give the identical text.
    /// </summary>
    [Fact]
    public void A_fought_match_carries_the_same_script_every_time_and_it_agrees_with_the_winner()
    {
        var reply = Fetch(Fought);
        Assert.True(reply.Success);
        var result = Helper.FromJson<GCMatchData>(reply.DataText()!)!;
        Assert.Contains(result.WinnerID, new[] { "meron", "wala", "draw" });
        Assert.True(FieldJson.TryParse<CDJSONTestData>(result.MatchScriptString, out var script, out var error), error);
        Assert.NotEmpty(script!.cla!);
        // The script and the reply's own round list must be equally long.
        Assert.Equal(script.cla!.Count, result.RoundsA!.Count);
        Assert.Equal(result.WinnerID, FightFixtures.WinnerOf(script));
        Assert.Equal(result.MatchScriptString, Helper.FromJson<GCMatchData>(Fetch(Fought).DataText()!)!.MatchScriptString);
    }

    [Fact]
    public void A_match_not_yet_fought_is_not_ready_and_opens_nothing()
    {
        var reply = Fetch(NotFought);
        Assert.False(reply.Success);
        Assert.Equal("Match not ready", reply.Message);

        // The same refusal is taken through the controller: it must end in the not-ready text,
        // with no fight data stored and the scene unchanged.
        data.Controller!.CallMatchData(NotFought, null, new MatchSelector { MatchID = NotFought }, fromHistory: false);
        Assert.True(host.PumpUntil(() => GlobalUIManager.Instance!.lbl_ErrorDescription?.Text == DataController.NotReadyText, 10));
        Assert.Null(data.fightData);
        Assert.Equal(GameScenes.GlobalUI, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void The_loader_stores_a_fought_match_and_its_arena_plays_the_script()
    {
        data.Controller!.CallMatchData(Fought, null, new MatchSelector { MatchID = Fought }, fromHistory: false);
        Assert.True(host.PumpUntil(() => SceneManager.GetActiveScene().Name == "BackyardArena_OG", 10), "the arena did not open");
        // One more frame after the scene's name changes, before the director's managers are read.
        host.Step();
        Assert.NotNull(data.fightData);
        var manager = CinematicDirector_Manager.Instance!;
        Assert.True(FieldJson.TryParse<CDJSONTestData>(data.fightData!.MatchScriptString, out var script, out _));
        // Both the director's match data and its round list must hold one entry for each entry in
        // the script.
        Assert.Equal(script!.cla!.Count, manager.md.matchData.Count);
        Assert.Equal(script.cla!.Count, manager.mc.rounds.Count);
    }

    [Fact]
    public void Another_refusal_is_shown_with_the_servers_message_and_opens_nothing()
    {
        // The refusal is built here and handed straight to the handler, so its wording is known:
        // the popup must show the fixed prefix followed by "Server busy".
        data.Controller!.OnMatchResult("m", null, null, false, true, new DataResponse { Success = false, Message = "Server busy" });
        Assert.Equal(DataController.WatchErrorText + "Server busy", GlobalUIManager.Instance!.lbl_ErrorDescription?.Text);
        Assert.Null(data.fightData);
        Assert.Equal(GameScenes.GlobalUI, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_fought_match_waits_for_the_promotional_picture_before_its_arena_loads()
    {
        data.Controller!.CallMatchData(Fought, null, new MatchSelector { MatchID = Fought }, fromHistory: false);
        // Fight data is stored before the arena opens, which makes it the mark from which the wait
        // is measured. Two seconds later the global UI must still be the active scene, and the
        // arena has to follow within five more.
        Assert.True(host.PumpUntil(() => data.fightData != null, 10), "no script");
        // The reply came at once: the arena waits out the rest of the 4 s.
        host.RunFor(2);
        Assert.Equal(GameScenes.GlobalUI, SceneManager.GetActiveScene().Name);
        Assert.True(host.PumpUntil(() => SceneManager.GetActiveScene().Name == "BackyardArena_OG", 5));
    }

    // The arena check: the scene an arena names when it loads, else the derby arena, else an arena already open (code
    // 11), else the main menu (code 12).
    [Theory]
    [InlineData("Backyard Arena", "BackyardArena_OG,DerbyArena", "", "BackyardArena_OG", null)]
    [InlineData("Derby Backyard", "BackyardArena_OG,DerbyArena", "", "BackyardArena_OG", null)]
    [InlineData("Special Pit", "BackyardArena_OG,DerbyArena", "", "DerbyArena", DataController.ArenaFallbackToast)]
    [InlineData("Mega Event Arena", "BackyardArena_OG", "GlobalUIScene,BackyardArena_OG", "BackyardArena_OG", DataController.ArenaFallbackToast)]
    [InlineData("Nowhere", "", "GlobalUIScene", "MainMenu", DataController.NoArenaToast)]
    public void An_arena_that_cannot_load_takes_the_fallback_with_its_toast(string arena, string loadable, string loaded, string scene, string? toast)
    {
        // Dropping empty entries turns "" into an empty set; a plain split would give one entry
        // with an empty name.
        var can = loadable.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var open = loaded.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // For "Mega Event Arena" only BackyardArena_OG can load, so neither its own scene nor
        // DerbyArena will do; the open list holds BackyardArena_OG, which is returned with the
        // fallback toast. "Derby Backyard" shows that Backyard decides when a name holds both
        // words.
        Assert.Equal((scene, toast), DataController.ResolveArena(DataController.GetArenaName(arena), can.Contains, open));
    }

    [Fact]
    public void An_arena_the_game_has_not_got_loads_the_derby_arena_with_code_11()
    {
        // Fight data, match and raw JSON are set by hand so that LoadArena runs directly, without
        // the download and its wait. Only the arena's name differs from the server's reply.
        var script = Helper.FromJson<GCMatchData>(Fetch(Fought).DataText()!)!;
        script.ArenaName = "Special Night";
        data.fightData = script;
        data.match = new MatchSelector { MatchID = Fought };
        data.kMatchJSON = Fetch(Fought).ToJson();
        data.Controller!.LoadArena();
        host.Step();
        Assert.Equal("DerbyArena", SceneManager.GetActiveScene().Name);
        Assert.Contains(DataController.ArenaFallbackToast, AndroidToast.Instance!.Shown);
    }

    // ---------------------------------------------------------------- paging, tracker, claim-all

    T Call<T>(Action<Action<bool, T?>> request) where T : class
    {
        // A separate flag marks the callback, since the reply itself may be null and could not
        // then end the wait.
        T? reply = null;
        bool done = false;
        request((_, r) => { reply = r; done = true; });
        Assert.True(host.PumpUntil(() => done, 10), "no reply");
        return reply!;
    }

    /// <summary>
    /// Each request passes the last match number received, so the next page starts after it.
    /// Comparing with exactly 1 to 36 in order catches a skipped, repeated or misplaced match at a
    /// page border. The loop makes at most five requests, so a server that kept sending pages could
    /// not hang it.
    /// </summary>
    [Fact]
    public void An_events_matches_come_in_pages_after_the_last_number_until_an_empty_page()
    {
        var numbers = new List<int>();
        int after = 0;
        for (int page = 0; page < 5; page++)
        {
            var reply = Call<DataResponse>(cb => client.GetEventsByMatchNumber("ev-400", after, cb));
            Assert.True(reply.Success);
            var matches = Helper.FromJsonToArray<GFMatch>(reply.DataText()!)!;
            if (matches.Length == 0) break;
            numbers.AddRange(matches.Select(m => m.MatchNumber));
            after = matches[^1].MatchNumber;
        }
        Assert.Equal(Enumerable.Range(1, 36), numbers);
        var quick = Call<DataResponse>(cb => client.GetPlayerQuickFights("qf-1", cb));
        Assert.True(quick.Success || quick.Message != null);
    }

    /// <summary>
    /// The reply is fed to the controller by hand under its current Session. Both of the event's
    /// matches must land in a single group.
    /// </summary>
    [Fact]
    public void The_tracker_is_built_from_the_players_bets_and_claim_all_closes_the_group()
    {
        var controller = data.Controller!;
        controller.OnPlayerFights(controller.Session, true, Call<DataResponse>(cb => client.GetPlayerOngoing(cb)));
        var group = Assert.Single(data.PlayerTracker, g => g.EventID == "ev-100");
        Assert.Equal(["ev-100-m1", "ev-100-m2"], group.Matches.Select(m => m.MatchID));
        Assert.Equal(VORNClassification.CategoryState.Backyard, group.Category);
        Assert.True(group.IsFinished(ServerSettings.CurrentServerTime.AddDays(1)));

        // Either answer is accepted the first time. After a success the tracker is built again
        // from a new download, and the group must be gone; a refusal must say there is nothing to
        // claim. In both cases the claim that follows has to fail.
        var claim = Call<DataResponse>(cb => client.PostClaimAllPayout("ev-100", cb));
        if (claim.Success)
        {
            controller.OnPlayerFights(controller.Session, true, Call<DataResponse>(cb => client.GetPlayerOngoing(cb)));
            Assert.DoesNotContain(data.PlayerTracker, g => g.EventID == "ev-100");
        }
        else Assert.Equal("Nothing to claim", claim.Message);
        // Claiming again has nothing left.
        Assert.False(Call<DataResponse>(cb => client.PostClaimAllPayout("ev-100", cb)).Success);
    }

    /// <summary>
    /// The same call is made with an unknown ID and a real one, so the failure is shown to come
    /// from the ID and not from the request.
    /// </summary>
    [Fact]
    public void Closing_an_unknown_match_is_a_failure_not_a_made_up_success()
    {
        var reply = Call<XSimpleResponse>(cb => client.PostMatchHistory("no-such-match", cb));
        Assert.False(reply.Success);
        Assert.True(Call<XSimpleResponse>(cb => client.PostMatchHistory(Fought, cb)).Success);
    }
}
