/*
 * Runs one SOFarmAppraisal, without the brooder panel, against the devserver and compares its
 * numbers with the server's. The constructor resets the server, logs in, loads the global UI scene
 * and gives the token to FarmAPIHandler, which the tests then use for their fetches. A test seeds
 * the brooder with Admin, pumps the host until a reply arrives, hands that reply to the model and
 * reads the server's state again at the end. The model's time and the server's farm clock are
 * separate, so a test that lets time pass has to move both.
 */
using System.Net.Http;
using System.Text;
using System.Text.Json;
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.JSONContainers;

namespace Integration.Tests;

/// <summary>
/// The brooder model over the farm client and the stand-in farm server: the bloodline switch as the server
/// receives it, and the model's growth between fetches agreeing with the server's own after the same farm time.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmBrooderModelServerTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly SOFarmAppraisal model = new();

    public FarmBrooderModelServerTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        var token = server.Login();
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
        // The game info and the task runner are static and outlive a test, so both are cleared
        // here and again in Dispose; otherwise a clock or routine of an earlier test could reach
        // into this one.
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
        FarmAPIHandler.Initialize(server.FarmBase, token);
    }

    public void Dispose()
    {
        // Routines are stopped while the runner and the host still exist; only then are the
        // statics dropped and the host disposed.
        StaticTaskRunner.StopAll();
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
        host.Dispose();
        http.Dispose();
        server.Reset();
    }

    /// <summary>
    /// Null JSON means GET and anything else means POST, so a POST without a body has to pass an
    /// empty string. The returned element is cloned, which frees it from the parsed document.
    /// </summary>
    JsonElement Admin(string pathAndQuery, string? json = null)
    {
        using var r = json != null
            ? http.PostAsync(server.ApiBase + pathAndQuery, new StringContent(json, Encoding.UTF8, "application/json")).GetAwaiter().GetResult()
            : http.GetAsync(server.ApiBase + pathAndQuery).GetAwaiter().GetResult();
        var body = r.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, body);
        return JsonDocument.Parse(body).RootElement.GetProperty("Data").Clone();
    }

    string ServerSelection() => Admin("/__dev/farm?username=tester").GetProperty("Brooder").GetProperty("SelectedBloodlineId").GetString()!;

    XFarmResponse<XFarmBrooderYieldData> FetchYield()
    {
        XFarmResponse<XFarmBrooderYieldData>? reply = null;
        // The callback stores the reply, and PumpUntil steps the host until it is there. A refused
        // reply fails here with the server's message, so callers can use Data directly.
        FarmAPIHandler.GetBrooderYield("", r => reply = r);
        Assert.True(host.PumpUntil(() => reply != null), "no brooder-yield reply");
        Assert.True(reply!.Success, reply.Message);
        return reply;
    }

    [Fact]
    public void A_chosen_bloodline_with_only_ready_hatchlings_makes_the_server_grow_the_first_one_with_queued()
    {
        Admin("/__dev/farm?username=tester", """
            { "Brooder": { "SelectedBloodlineId": "bl-1",
              "Batches": [ { "BloodlineId": "bl-1", "Ready": 5, "Pending": 0 }, { "BloodlineId": "bl-2", "Ready": 0, "Pending": 4 } ] } }
            """);
        model.UpdateBrooderYield(FetchYield());
        // The server lists the growing batch first, so the model follows it without asking.
        Assert.Equal("bl-2", model.yieldData.selectedBloodline);
        Assert.Equal(4, model.selectedBloodlineData.totalQueued);

        Assert.Equal("bl-1", ServerSelection());
        int raised = 0;
        // The handler is attached before the call, and the request log is cleared after the
        // seeding and fetching, so the single request found below is the one made by the switch.
        model.OnSetBloodline += (_, _) => raised++;
        server.ClearFarmRequests();
        model.SetBloodline("bl-1");
        Assert.True(host.PumpUntil(() => raised == 1), "the switch's reply never came");

        var sent = Assert.Single(server.FarmRequests());
        Assert.Equal("POST", sent.Method);
        Assert.StartsWith("/api/v1/farm/select-bloodline?", sent.Url);
        Assert.EndsWith("&bid=bl-2", sent.Url);
        Assert.Equal("bl-2", ServerSelection());     // the server took the switch
        // Two values differ here: the request carried bl-2, which has the queued hatchlings, while
        // the model's own mark is the bl-1 it was asked for.
        Assert.Equal("bl-1", model.yieldData.selectedBloodline);
        Assert.Equal("bl-2", FetchYield().Data!.List![0].BloodlineId);
    }

    [Fact]
    public void Between_fetches_the_model_grows_the_hatchlings_the_server_grows_in_the_same_farm_time()
    {
        // The server's time arrives asynchronously, so the test waits until the clock has left
        // DateTime.MinValue before it fetches anything that is measured against it.
        FGameData.InitializeGameInfo(new SOFarmData(), FarmAPIHandler.ServerTime);
        Assert.True(host.PumpUntil(() => FGameData.gameInfo!.Time != DateTime.MinValue), "no server time");
        Admin("/__dev/farm?username=tester", """
            { "Brooder": { "SelectedBloodlineId": "bl-1", "Feeds": 3, "Batches": [ { "BloodlineId": "bl-1", "Ready": 2, "Pending": 3 } ] } }
            """);
        model.UpdateBrooderYield(FetchYield());
        XFarmResponse<XFarmBrooderFeed>? feed = null;
        FarmAPIHandler.GetBrooderFeed(r => feed = r);
        Assert.True(host.PumpUntil(() => feed != null), "no feed reply");
        model.UpdateBrooderFeed(feed);
        float perHatchling = model.boostedRate;
        Assert.True(perHatchling > 0);
        Assert.InRange(model.currentTime, perHatchling - 1, perHatchling);     // the server's clock runs on meanwhile

        // As the panel starts them, then a hatchling's time and a little more on the manual clock.
        StaticTaskRunner.Start(model.feedData.ConsumeFeed());
        StaticTaskRunner.Start(model.GrowCurrentYield());
        // Five seconds over one hatchling's time completes exactly one: 2 ready and 3 queued
        // become 3 and 2.
        int seconds = (int)perHatchling + 5;
        host.RunFor(seconds, 0.25);
        Assert.Equal((3, 2), (model.yieldData.totalReady, model.yieldData.totalQueued));
        // Some feed was eaten but it did not run out, so hunger cannot have held the growth back.
        Assert.True(model.feedData.feed.Feeds is > 0 and < 3);

        // The host's run did not move the server's farm clock, so it is advanced by the same
        // number of seconds before the totals are compared. The empty string makes this a POST.
        Admin($"/__dev/farm-clock?seconds={seconds}", "");
        var after = FetchYield().Data!;
        Assert.Equal((model.yieldData.totalReady, model.yieldData.totalQueued), (after.TotalReady, after.TotalPending));
    }
}
