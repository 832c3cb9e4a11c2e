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
    readonly HeadlessHost host = Net.Host();
    readonly GameData data;
    readonly KarselApiHandler client;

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
        data.Controller!.Api = client;
    }

    public void Dispose() => host.Dispose();

    DataResponse Fetch(string matchId)
    {
        DataResponse? reply = null;
        client.GetMatchResult(matchId, (_, r) => reply = r);
        Assert.True(host.PumpUntil(() => reply != null, 10), "no match result");
        return reply!;
    }

    [Fact]
    public void A_fought_match_carries_the_same_script_every_time_and_it_agrees_with_the_winner()
    {
        var reply = Fetch(Fought);
        Assert.True(reply.Success);
        var result = Helper.FromJson<GCMatchData>(reply.DataText()!)!;
        Assert.Contains(result.WinnerID, new[] { "meron", "wala", "draw" });
        Assert.True(FieldJson.TryParse<CDJSONTestData>(result.MatchScriptString, out var script, out var error), error);
        Assert.NotEmpty(script!.cla!);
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

        data.Controller!.CallMatchData(NotFought, null, new MatchSelector { MatchID = NotFought }, fromHistory: false);
        Assert.True(host.PumpUntil(() => AndroidToast.Instance!.Shown.Contains("Match not ready"), 10));
        Assert.Null(data.fightData);
        Assert.Equal(GameScenes.GlobalUI, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void The_loader_stores_a_fought_match_and_its_arena_plays_the_script()
    {
        data.Controller!.CallMatchData(Fought, null, new MatchSelector { MatchID = Fought }, fromHistory: false);
        Assert.True(host.PumpUntil(() => SceneManager.GetActiveScene().Name == "BackyardArena_OG", 10), "the arena did not open");
        host.Step();
        Assert.NotNull(data.fightData);
        var manager = CinematicDirector_Manager.Instance!;
        Assert.True(FieldJson.TryParse<CDJSONTestData>(data.fightData!.MatchScriptString, out var script, out _));
        Assert.Equal(script!.cla!.Count, manager.md.matchData.Count);
        Assert.Equal(script.cla!.Count, manager.mc.rounds.Count);
    }
}
