/*
 * Checks the scripted client through one of its methods, GetPlayerInbox. Each test scripts replies
 * or none, makes requests, lets the headless host run frames where a callback is expected, and
 * then expects Verify to throw with a telling message.
 */
using Engine;

namespace Game.Tests.Support;

/// <summary>The scripted REST client itself: a test that leans on it must hear of every request it did not expect.</summary>
public sealed class FakeApiTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly FakeApi api;

    public FakeApiTests()
    {
        Log.ToConsole = false;
        api = new FakeApi(new GameObject("Lanes").AddComponent<LaneHost>());
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An empty component, enough to carry the request lanes.
    /// </summary>
    sealed class LaneHost : Component;

    [Fact]
    public void A_request_nobody_scripted_throws_and_is_named_again_by_the_check()
    {
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => api.GetPlayerInbox(null));
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(api.Verify);
        Assert.Contains("GetPlayerInbox", e.Message);
    }

    [Fact]
    public void Replies_answer_a_frame_later_in_order_and_a_reply_nobody_asked_for_fails_the_check()
    {
        var seen = new List<string>();
        api.AnswerData(nameof(IKarselApiHandler.GetPlayerInbox), "1");
        api.Fail(nameof(IKarselApiHandler.GetPlayerInbox));
        api.AnswerData(nameof(IKarselApiHandler.GetPlayerInbox), "3");
        api.GetPlayerInbox((ok, r) => seen.Add(ok + ":" + r?.DataText()));
        // The second request meets the transport failure, and the third reply is left over for
        // Verify to name.
        api.GetPlayerInbox((ok, r) => seen.Add(ok + ":" + r?.Message));
        // No frame has run yet, so no callback may have been called.
        Assert.Empty(seen);
        host.Frames(3);
        Assert.Equal(["True:1", "False:" + FakeApi.TransportError], seen);
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(api.Verify);
        Assert.Contains("never asked: GetPlayerInbox", e.Message);
    }

    [Fact]
    public void A_handler_that_throws_fails_the_check_though_the_game_would_only_log_it()
    {
        api.AnswerData(nameof(IKarselApiHandler.GetPlayerInbox), "[]");
        api.GetPlayerInbox((_, _) => throw new InvalidOperationException("boom"));
        host.Frames(3);
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(api.Verify);
        Assert.Contains("boom", e.Message);
    }
}
