/*
 * Feeds the REST client bad replies by arming a fault on a devserver path and then making the
 * game's own request to it. Events() asks the client directly and returns its raw answer, while
 * LoadEvents() goes through the DataController, so its result is read from the shared GameData.
 * Both pump the headless host until the request ends. Dispose clears the faults and resets the
 * server, because the other tests of the collection use the same one.
 */
using Engine;

namespace Integration.Tests;

/// <summary>
/// Replies a hostile or broken server could send, through the game's own REST path against the devserver: each is
/// bad data for its one request, which fails (or drops the bad element) at once; the next request works.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class HostileReplyTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();
    readonly GameData data;
    readonly DataController loader;
    readonly KarselApiHandler client;

    public HostileReplyTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        // Lowers the body limit to 256 KB before a request is made, so an oversized reply need not
        // be very large.
        host.Runtime.Settings.Set(WebRequest.MaxBodySettingPath, 256 * 1024);
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
        data = GameData.Instance!;
        loader = data.Controller!;
        client = new KarselApiHandler(server.ApiBase, Net.Component("rest"));
        client.Authenticate("acc-1001", server.Login());
        loader.Api = client;
    }

    public void Dispose()
    {
        host.Dispose();
        server.ClearFaults();
        server.Reset();
    }

    (bool Ok, DataResponse? Reply) Events()
    {
        (bool, DataResponse?)? answer = null;
        // The tuple is nullable so that "not answered yet" stays distinct from an answer of false
        // with no reply.
        client.GetAllEvents((ok, reply) => answer = (ok, reply));
        Assert.True(host.PumpUntil(() => answer != null, 5), "no answer within 5 s");
        return answer!.Value;
    }

    /// <summary>
    /// Waits on the loader's busy flag, which has to clear after a failed request as well as a good
    /// one; callers then look at data.EventCard.
    /// </summary>
    void LoadEvents()
    {
        loader.GetAllEvents();
        Assert.True(host.PumpUntil(() => !loader.isGettingEvents, 5), "the events request never ended");
    }

    [Fact]
    public void A_reply_over_the_size_limit_fails_with_its_message_and_the_next_request_works()
    {
        server.Fault("/v1/events", "huge", ms: 4);   // about 4 MB against a 256 KB limit
        var (ok, reply) = Events();
        Assert.False(ok);
        Assert.Contains(WebRequest.TooLargeText(256 * 1024), reply!.Message);
        // A fault spoils one request and is then used up, so this second request gets the ordinary
        // fixture.
        LoadEvents();
        Assert.Equal(6, data.EventCard.Count);   // every event of the fixture
    }

    [Fact]
    public void A_lone_surrogate_makes_that_reply_bad_data_and_the_next_reply_is_read()
    {
        server.Fault("/v1/events", "surrogate");
        var (ok, reply) = Events();
        Assert.False(ok);
        Assert.Equal(KarselApiHandler.BadTextMessage, reply!.Message);
        // Armed again because Events() above consumed the first one; this time the loader meets
        // the bad reply and must end with no cards.
        server.Fault("/v1/events", "surrogate");
        LoadEvents();
        Assert.Empty(data.EventCard);
        LoadEvents();
        Assert.Equal(6, data.EventCard.Count);   // every event of the fixture
    }

    [Fact]
    public void Null_elements_of_a_list_are_skipped()
    {
        server.Fault("/v1/events", "nulls");
        LoadEvents();
        Assert.Equal(["ev-kept"], data.EventCard.Select(c => c.EventID));
    }

    [Fact]
    public void Null_elements_of_a_reward_order_are_skipped_by_the_events_registration_and_quick_fight_readers()
    {
        server.Fault("/v1/events", "nullorders");
        server.Fault("/v1/event/rooster-derbies", "nullorders");
        LoadEvents();
        var card = Assert.Single(data.EventCard);
        Assert.Equal(["1st"], card.EventRewardsOrder.Select(o => o.Name));
        Assert.Equal(["1st"], card.EventRewards.Select(r => r.Name));
        // No call is made for these details here: loading the events sets off the registration
        // request, which is why its fault was armed before LoadEvents().
        Assert.True(host.PumpUntil(() => !loader.isGettingRegisterDetails && data.RegisteredDetails.Count > 0, 5), "no registration details");
        var registration = data.RegisteredDetails.Single(r => r.EventID == "ev-orders");
        Assert.Equal(["1st"], registration.RewardDetails!.Select(o => o.Name));
        Assert.Equal(["1st"], registration.EventRewards!.Select(r => r.Name));

        server.Fault("/v1/quick-fight/templates", "nullorders");
        loader.GetQuickFights();
        Assert.True(host.PumpUntil(() => data.QuickFightCard.Any(c => c.EventID == "ev-orders"), 5), "no quick-fight templates");
        Assert.All(data.QuickFightCard, c => Assert.Equal(["1st"], c.EventRewardsOrder.Select(o => o.Name)));
        Assert.All(data.RegisteredDetails, r => Assert.DoesNotContain(null, r.RewardDetails ?? []));
    }

    [Fact]
    public void A_redirect_to_another_host_is_not_followed()
    {
        server.Fault("/v1/events", "redirect");
        var (ok, reply) = Events();
        Assert.False(ok);
        Assert.Contains("Response code:302", reply!.Message);
    }

    [Theory]
    [InlineData(@"{""Name"":""Derby \ud83d\udc13 night""}", false)]
    [InlineData(@"{""Name"":""a \\ud800 b""}", false)]
    [InlineData(@"{""Name"":""\u00e9t\u00e9""}", false)]
    [InlineData(@"{""Name"":""Derby \ud800 night""}", true)]
    [InlineData(@"{""Name"":""\udc13""}", true)]
    [InlineData(@"{""Name"":""\ud83d\u0041""}", true)]
    [InlineData(@"{""Name"":""end \ud83d""}", true)]
    public void Escaped_surrogates_must_come_in_pairs(string json, bool bad) => Assert.Equal(bad, KarselApiHandler.LoneSurrogateIn(json));
}
