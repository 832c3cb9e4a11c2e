/*
 * Runs WebRequest against a live devserver through a headless host and checks results, status
 * codes, error texts, timeouts and coroutine timing. A test builds a request and hands it to Run,
 * which sends it and pumps host frames until it is done; Echo then unpacks what the server says it
 * received. Handlers, headers and timeouts have to be set before Run, because Run does the
 * sending. The server is handed in from outside and outlives the test, so Dispose resets it.
 */
using System.Collections;
using System.Text.Json;
using Engine;

namespace Integration.Tests;

[Collection(DevServerCollection.Name)]
public sealed class HttpTests(DevServer server) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initializer gives every
    /// case its own host.
    /// </summary>
    readonly HeadlessHost host = Net.Host();

    public void Dispose()
    {
        host.Dispose();
        // State a test left on the server, such as a fault that was not used up, must not reach
        // the next test.
        server.Reset();
    }

    /// <summary>
    /// Returns the request it was given, so a call can sit inside a using declaration or inside
    /// Echo. The abort test passes a request that was already sent, so a second Send has to be
    /// harmless.
    /// </summary>
    WebRequest Run(WebRequest request, double timeout = 10)
    {
        request.Send();
        Assert.True(host.PumpUntil(() => request.IsDone, timeout), $"{request.Method} {request.Url} did not complete");
        return request;
    }

    /// <summary>
    /// Works only on a JSON reply with a "Data" property; a null text or any other shape throws and
    /// fails the test.
    /// </summary>
    static JsonElement Echo(WebRequest r) => JsonDocument.Parse(r.Text!).RootElement.GetProperty("Data");

    [Fact]
    public void Get_returns_status_body_and_headers_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has id -1, so the last assertion also fails if Completed was never
        // raised.
        int completedOn = -1;
        using var r = WebRequest.Get(server.ApiBase + "/__dev/echo?a=1");
        r.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Run(r);
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(200, r.ResponseCode);
        Assert.Null(r.Error);
        Assert.Equal("GET", Echo(r).GetProperty("method").GetString());
        Assert.StartsWith("application/json", r.GetResponseHeader("content-type"));
        // Text has to be the UTF-8 reading of the same bytes that Bytes returns.
        Assert.Equal(r.Text, System.Text.Encoding.UTF8.GetString(r.Bytes!));
        Assert.Equal(mainThread, completedOn);
    }

    /// <summary>
    /// With null the form type set by Post stays; with a value only the header changes, and the
    /// body is still form-encoded.
    /// </summary>
    [Theory]
    [InlineData(null, "application/x-www-form-urlencoded")]
    [InlineData("application/json", "application/json")]
    public void Post_sends_the_form_body_and_a_content_type_override_replaces_only_the_type(string? overrideType, string expectedType)
    {
        using var r = WebRequest.Post(server.ApiBase + "/__dev/echo", ("post", "true"), ("name", "a b&c"));
        r.SetRequestHeader("X-Extra", "yes");
        if (overrideType != null) r.SetRequestHeader("Content-Type", overrideType);
        var echo = Echo(Run(r));
        Assert.Equal("POST", echo.GetProperty("method").GetString());
        // A space becomes + and & becomes %26, so the value "a b&c" cannot be taken for the start
        // of another field.
        Assert.Equal("post=true&name=a+b%26c", echo.GetProperty("body").GetString());
        Assert.StartsWith(expectedType, echo.GetProperty("headers").GetProperty("content-type").GetString());
        Assert.Equal("yes", echo.GetProperty("headers").GetProperty("x-extra").GetString());
    }

    [Fact]
    public void Delete_and_head_use_their_methods_and_head_reports_the_size()
    {
        using var del = Run(WebRequest.Delete(server.ApiBase + "/__dev/echo"));
        Assert.Equal("DELETE", Echo(del).GetProperty("method").GetString());

        // The expected size comes from the file on disk, because a HEAD reply has no body to
        // measure.
        long size = new FileInfo(Path.Combine(DevServer.FindRepoRoot(), "devserver", "data", "files", "bundles.json")).Length;
        using var head = Run(WebRequest.Head(server.FilesBase + "/bundles.json"));
        Assert.Equal(200, head.ResponseCode);
        Assert.Equal(size.ToString(), head.GetResponseHeader("Content-Length"));
        Assert.True(head.Bytes is null || head.Bytes.Length == 0);
    }

    [Fact]
    public void Download_writes_the_file_with_progress_and_a_missing_file_leaves_none()
    {
        string dir = Path.Combine(host.DataPath, "dl");
        Directory.CreateDirectory(dir);
        string target = Path.Combine(dir, "bundles.json");
        using var ok = Run(WebRequest.Download(server.FilesBase + "/bundles.json", target));
        Assert.True(ok.Succeeded);
        Assert.Equal(File.ReadAllText(Path.Combine(DevServer.FindRepoRoot(), "devserver", "data", "files", "bundles.json")), File.ReadAllText(target));
        Assert.Equal(new FileInfo(target).Length, ok.DownloadedBytes);
        // Received and expected counts must both equal the file length, which makes the progress
        // exactly 1.
        Assert.Equal(ok.DownloadedBytes, ok.ExpectedBytes);
        Assert.Equal(1f, ok.Progress);

        string missing = Path.Combine(dir, "nothing.bin");
        using var bad = Run(WebRequest.Download(server.FilesBase + "/nothing.bin", missing));
        Assert.Equal(WebRequestResult.ProtocolError, bad.Result);
        Assert.Equal(404, bad.ResponseCode);
        // The body of the 404 reply must not end up on disk under the target name.
        Assert.False(File.Exists(missing));
    }

    [Fact]
    public void Http_error_status_is_kept_apart_from_network_errors()
    {
        using var r = Run(WebRequest.Get(server.ApiBase + "/no/such/path"));
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(404, r.ResponseCode);
        Assert.Contains("404", r.Error);
        // An HTTP error still keeps the reply's body, unlike a network error, where Text is null.
        Assert.Contains("Cannot GET", r.Text);
    }

    [Fact]
    public void Refused_connection_and_dropped_reply_end_with_code_0()
    {
        using var refused = Run(WebRequest.Get($"http://127.0.0.1:{Net.ClosedPort()}/x"));
        Assert.True(refused.IsNetworkError);
        Assert.Equal(0, refused.ResponseCode);
        Assert.Equal("Cannot connect to destination host", refused.Error);
        Assert.Null(refused.Text);

        // HttpClient retries a GET on another pooled connection when one drops, so every attempt carries the fault.
        using var dropped = WebRequest.Get(server.ApiBase + "/v1/server-setting");
        dropped.SetRequestHeader("X-Dev-Fault", "refuse");
        Run(dropped);
        Assert.True(dropped.IsNetworkError, $"{dropped.Result} {dropped.ResponseCode} {dropped.Error} {dropped.Text}");
        Assert.Equal(0, dropped.ResponseCode);
        Assert.False(string.IsNullOrEmpty(dropped.Error));
    }

    [Fact]
    public void Time_out_and_abort_end_as_connection_errors()
    {
        // The delay of 3000 ms is ten times the 0.3 s timeout below. The count of 2 covers both
        // requests of this test, so the aborted one is also still waiting when it is cut off.
        server.Fault("/v1/server-setting", "slow", count: 2, ms: 3000);
        using var slow = WebRequest.Get(server.ApiBase + "/v1/server-setting");
        slow.TimeoutSeconds = 0.3;
        Run(slow);
        Assert.True(slow.TimedOut);
        Assert.Equal(0, slow.ResponseCode);
        Assert.Equal("Request timeout", slow.Error);

        using var aborted = WebRequest.Get(server.ApiBase + "/v1/server-setting").Send();
        // Two frames let the request get under way, so the abort hits one in flight.
        host.Frames(2);
        aborted.Abort();
        Run(aborted);
        Assert.True(aborted.WasAborted);
        Assert.Equal(0, aborted.ResponseCode);
        Assert.Equal("Request aborted", aborted.Error);
    }

    [Fact]
    public void Time_out_defaults_to_the_setting()
    {
        // The default has to be read before the setting changes; the second request then shows
        // that a new request picks up the current value, 12.5. Neither request is sent.
        Assert.Equal(WebRequest.DefaultTimeout, WebRequest.Get("http://127.0.0.1/").TimeoutSeconds);
        host.Runtime.Settings.Set(WebRequest.TimeoutSettingPath, 12.5);
        Assert.Equal(12.5, WebRequest.Get("http://127.0.0.1/").TimeoutSeconds);
    }

    [Fact]
    public void A_routine_waits_on_a_request_and_resumes_in_the_frame_it_completes()
    {
        var owner = Net.Component();
        string? seen = null;
        // The two start values differ, so the final comparison cannot pass when neither frame was
        // recorded.
        long doneFrame = -1, resumedFrame = -2;
        IEnumerator Routine()
        {
            using var r = WebRequest.Get(server.ApiBase + "/v1/item-version");
            r.Completed += _ => doneFrame = Time.FrameCount;
            yield return r.Send();
            resumedFrame = Time.FrameCount;
            // Set last, because the pump below stops on it; both frame numbers are known by then.
            // The text is copied out before the using disposes the request.
            seen = r.Text;
        }
        owner.StartCoroutine(Routine());
        Assert.True(host.PumpUntil(() => seen != null));
        Assert.Equal("7", seen);
        Assert.Equal(doneFrame, resumedFrame);
    }
}
