/*
 * Runs WWWRequest against the devserver and records which callbacks it reaches, in order. Send
 * hooks up the four callbacks, starts the request on a component of its own and pumps the host
 * until the request has ended; the tests then compare the recorded names and look at the request
 * itself. The echo address answers with the method, headers and body it received, so what was sent
 * can be checked from the reply. xUnit builds a new instance per test, so the host and the record
 * start fresh.
 */
using System.Text.Json;
using Engine;
using Essentials;

namespace Integration.Tests;

/// <summary>The library's request helper against the devserver: what it sends, and which callback each outcome reaches.</summary>
[Collection(DevServerCollection.Name)]
public sealed class RequestHelperTests(DevServer server) : IDisposable
{
    readonly HeadlessHost host = Net.Host();
    /// <summary>
    /// Callback names in order of arrival. A test that sends twice has to clear it in between.
    /// </summary>
    readonly List<string> heard = new();

    public void Dispose()
    {
        host.Dispose();
        server.Reset();
    }

    /// <summary>
    /// Adds nothing to Component; Request needs a component to run on.
    /// </summary>
    sealed class RequestHost : Component { }

    /// <summary>
    /// Runs one request to its end. The wait stops at "successful" or "disposed", not at "failed",
    /// because a failing request is still to be disposed after that and the record would lack its
    /// last entry.
    /// </summary>
    WWWRequest Send(WWWRequest request)
    {
        string? failed = null;
        request.OnFinished = _ => heard.Add("finished");
        request.OnSuccessful = _ => heard.Add("successful");
        request.OnFailed = text => { heard.Add("failed"); failed = text; };
        request.OnDisposed = () => heard.Add("disposed");
        request.Request(new GameObject("RequestHost").AddComponent<RequestHost>());
        Assert.True(host.PumpUntil(() => heard.Contains("successful") || heard.Contains("disposed"), 10), "the request never ended");
        // Overwritten by each Send, so it is null again after a request that did not fail.
        Failure = failed;
        return request;
    }

    string? Failure;

    /// <summary>
    /// The echo sits under "Data" in the reply. Call it after Send, when the reply's text is there.
    /// </summary>
    static JsonElement Echo(WWWRequest r) => JsonDocument.Parse(r.EngineRequest!.Text!).RootElement.GetProperty("Data");

    [Fact]
    public void A_request_without_fields_is_a_get_with_its_headers()
    {
        var r = new WWWRequest(server.ApiBase + "/__dev/echo?q=1");
        r.AddHeader("X-Design", "blue");
        r.AddHeader("X-Design", "red");   // a header added again is replaced
        Assert.Equal("red", r.Headers["X-Design"]);
        // Headers can be read but not written through; changes go through AddHeader.
        Assert.Throws<InvalidOperationException>(() => r.Headers["X"] = "y");
        var echo = Echo(Send(r));
        Assert.Equal(["finished", "successful"], heard);
        Assert.Equal("GET", echo.GetProperty("method").GetString());
        // The echo gives header names in lower case, hence "x-design" for "X-Design".
        Assert.Equal("red", echo.GetProperty("headers").GetProperty("x-design").GetString());
        Assert.Empty(r.Headers);   // emptied once the request is done
        Assert.False(r.IsActive);
    }

    [Fact]
    public void A_field_makes_a_post_carrying_the_forms_content_type_and_bytes_make_it_multipart()
    {
        var r = new WWWRequest(server.ApiBase + "/__dev/echo");
        r.AddField("name", "Ace & co");
        r.AddField("level", 7);
        Assert.True(r.IsPost);
        var echo = Echo(Send(r));
        Assert.Equal("POST", echo.GetProperty("method").GetString());
        Assert.StartsWith("application/x-www-form-urlencoded", echo.GetProperty("headers").GetProperty("content-type").GetString());
        // The space becomes %20 and not "+", and the ampersand becomes %26, so it cannot be read
        // as the separator before "level". Fields keep the order in which they were added.
        Assert.Equal("name=Ace%20%26%20co&level=7", echo.GetProperty("body").GetString());

        // Without this, the first request's "successful" would end the second Send's wait before
        // its reply came.
        heard.Clear();
        var m = new WWWRequest(server.ApiBase + "/__dev/echo");
        m.AddField("note", "hi");
        m.AddBinaryData("file", [0x41, 0x42, 0x43], "abc.bin", "application/octet-stream");
        var body = Echo(Send(m));
        Assert.StartsWith("multipart/form-data; boundary=", body.GetProperty("headers").GetProperty("content-type").GetString());
        string text = body.GetProperty("body").GetString()!;
        Assert.Contains("name=\"file\"; filename=\"abc.bin\"", text);
        // The bytes 0x41 to 0x43 are "ABC" in ASCII. The blank line before them ends the part's
        // headers, and the line break after them precedes the next boundary.
        Assert.Contains("\r\n\r\nABC\r\n", text);
        Assert.Contains("name=\"note\"", text);
    }

    /// <summary>
    /// OnSuccessful means that an answer came, not that the server agreed: a 500 gets there with
    /// Error set, so a caller has to look at ResponseCode or Error itself.
    /// </summary>
    [Fact]
    public void An_http_error_with_a_body_counts_as_a_success()
    {
        var r = new WWWRequest(server.ApiBase + "/v1/events");
        r.AddHeader("X-Dev-Fault", "500");
        Send(r);
        Assert.Equal(["finished", "successful"], heard);
        Assert.Equal(500, r.EngineRequest!.ResponseCode);
        Assert.NotNull(r.EngineRequest.Error);
    }

    /// <summary>
    /// With no answer at all, the failure text is itself a small JSON record, with Success first
    /// and Message second, so it can be read like a server's refusal.
    /// </summary>
    [Fact]
    public void A_dead_port_fails_with_the_failure_record_and_disposes_the_request()
    {
        var r = new WWWRequest($"http://127.0.0.1:{Net.ClosedPort()}/v1/events");
        Send(r);
        Assert.Equal(["finished", "failed", "disposed"], heard);
        var record = JsonDocument.Parse(Failure!).RootElement;
        Assert.Equal(["Success", "Message"], record.EnumerateObject().Select(p => p.Name));
        Assert.False(record.GetProperty("Success").GetBoolean());
        Assert.Equal("Cannot connect to destination host", record.GetProperty("Message").GetString());
        Assert.True(r.IsDisposed);
    }

    [Fact]
    public void A_request_is_refused_while_it_runs_and_needs_an_address_and_a_host()
    {
        var r = new WWWRequest(server.ApiBase + "/v1/events");
        // Slowed down so that the second Request below finds the first one still running.
        r.AddHeader("X-Dev-Fault", "slow;400");
        var hostComponent = new GameObject("H").AddComponent<RequestHost>();
        r.Request(hostComponent);
        Assert.True(r.IsActive);
        Assert.Equal("Cannot perform request as it is already active.", Assert.Throws<InvalidOperationException>(() => r.Request(hostComponent)).Message);
        // The refused second call must not disturb the first, which still has to come to its end.
        Assert.True(host.PumpUntil(() => !r.IsActive, 10));
        Assert.Equal("url", Assert.Throws<ArgumentNullException>(() => new WWWRequest("")).ParamName);
        // Tried once the request has ended, so the check for a running request cannot answer in
        // place of the one for the host.
        Assert.Equal("host", Assert.Throws<ArgumentNullException>(() => r.Request(null!)).ParamName);
        Assert.Equal("Url", Assert.Throws<ArgumentNullException>(() => r.Url = null!).ParamName);
    }

    /// <summary>
    /// The length decides, with the limit at 500: 499 characters come back unchanged, while 500 are
    /// replaced by "NGINX Error".
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void A_very_long_error_text_is_reported_as_a_proxy_error(int length, bool proxy)
    {
        string error = new('x', length);
        Assert.Equal(proxy ? "NGINX Error" : error, WWWRequest.FailureMessage(error));
    }
}
