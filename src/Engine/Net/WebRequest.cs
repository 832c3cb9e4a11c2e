using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Engine;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No complete response arrived: refused, unreachable, reset, timed out or aborted. The code is 0.</summary>
    ConnectionError,
    /// <summary>A response arrived with a status of 400 or more.</summary>
    ProtocolError,
}

/// <summary>
/// One HTTP exchange over the engine's shared <see cref="HttpClient"/>. Build it with a factory, adjust headers or
/// time-out, call <see cref="Send"/>; a routine can yield it (it is an <see cref="IAsyncOperation"/>).
/// The transfer runs on the thread pool; the result is published, <see cref="IsDone"/> set and
/// <see cref="Completed"/> raised on the main thread through the dispatcher, so game code never sees a half-set request.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    public const string TimeoutSettingPath = "net.httpTimeoutSeconds";
    public const double DefaultTimeout = 30;

    static readonly Lazy<HttpClient> shared = new(CreateClient);

    /// <summary>The client every request goes through, so connections are pooled across the app.</summary>
    public static HttpClient SharedClient => shared.Value;

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            // Redirects are followed here, only within the host asked (see RunAsync).
            AllowAutoRedirect = false,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Talonvale/1.0");
        return client;
    }

    readonly List<KeyValuePair<string, string>> headers = new();
    readonly IReadOnlyList<KeyValuePair<string, string>>? form;
    readonly CancellationTokenSource abort = new();
    readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    Dispatcher? dispatcher;
    volatile bool isDone;
    int started;
    long downloaded;
    long expected = -1;
    byte[]? bytes;
    string? text;

    WebRequest(string url, string method, IReadOnlyList<KeyValuePair<string, string>>? form = null, string? downloadPath = null)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method;
        this.form = form;
        DownloadPath = downloadPath;
        TimeoutSeconds = Runtime.HasCurrent ? Runtime.Current.Settings.GetDouble(TimeoutSettingPath, DefaultTimeout) : DefaultTimeout;
        MaxBodyBytes = Runtime.HasCurrent ? (long)Runtime.Current.Settings.GetDouble(MaxBodySettingPath, DefaultMaxBodyBytes) : DefaultMaxBodyBytes;
    }

    public const string MaxBodySettingPath = "net.maxReplyBytes";
    /// <summary>Generous for the game's real replies (the largest are about a megabyte).</summary>
    public const long DefaultMaxBodyBytes = 32L * 1024 * 1024;
    const int MaxRedirects = 5;

    /// <summary>
    /// The largest body kept in memory; a longer one ends the exchange as a failure before it is read whole.
    /// Downloads to a file are not bound by it. 0 or less means no limit.
    /// </summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>The error text of a body over <see cref="MaxBodyBytes"/>.</summary>
    public static string TooLargeText(long limit) => $"Reply too large (over {limit} bytes)";

    public static WebRequest Get(string url) => new(url, "GET");
    public static WebRequest Head(string url) => new(url, "HEAD");
    public static WebRequest Delete(string url) => new(url, "DELETE");

    /// <summary>A POST whose body is the given fields, form-encoded.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> formFields)
        => new(url, "POST", formFields.ToList());

    public static WebRequest Post(string url, params (string Name, string Value)[] formFields)
        => new(url, "POST", formFields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList());

    /// <summary>A POST of a body made elsewhere (a multipart form, say) with its content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
        => new(url, "POST") { rawBody = body ?? throw new ArgumentNullException(nameof(body)), rawType = contentType };

    byte[]? rawBody;
    string? rawType;

    /// <summary>A GET whose body goes straight into <paramref name="filePath"/> (only for a 2xx answer; a failed transfer leaves no file).</summary>
    public static WebRequest Download(string url, string filePath) => new(url, "GET", null, filePath);

    public string Url { get; }
    public string Method { get; }
    public string? DownloadPath { get; }

    /// <summary>Seconds the whole exchange may take; 0 or less means no limit. Defaults to the "net.httpTimeoutSeconds" setting (30).</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>Sets a request header; Content-Type (and other content headers) replace the body's own.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (Volatile.Read(ref started) != 0) throw new InvalidOperationException("headers must be set before the request is sent");
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value));
    }

    public bool IsDone => isDone;
    public bool IsStarted => Volatile.Read(ref started) != 0;
    /// <summary>Completes (on the main thread when an engine runs) together with <see cref="IsDone"/>.</summary>
    public Task Completion => completion.Task;

    /// <summary>Raised once on the main thread when the request is done (right away for a late subscriber is not done: subscribe before sending).</summary>
    public event Action<WebRequest>? Completed;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    /// <summary>The HTTP status; 0 when no complete response arrived.</summary>
    public int ResponseCode { get; private set; }
    public bool IsNetworkError => Result == WebRequestResult.ConnectionError;
    public bool IsHttpError => Result == WebRequestResult.ProtocolError;
    public bool Succeeded => Result == WebRequestResult.Success;
    /// <summary>What went wrong (a transport message or "HTTP/1.1 404 Not Found"); null on success.</summary>
    public string? Error { get; private set; }
    public bool WasAborted { get; private set; }
    public bool TimedOut { get; private set; }

    /// <summary>The body; null before completion, for HEAD, for downloads to a file and when no response arrived.</summary>
    public byte[]? Bytes => bytes;
    public string? Text => text ??= bytes is null ? null : Encoding.UTF8.GetString(bytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders => responseHeaders;
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    public long DownloadedBytes => Interlocked.Read(ref downloaded);
    /// <summary>The announced body length; -1 while unknown.</summary>
    public long ExpectedBytes => Interlocked.Read(ref expected);
    public float Progress
    {
        get
        {
            if (isDone) return 1f;
            long e = ExpectedBytes;
            return e > 0 ? Math.Clamp((float)DownloadedBytes / e, 0f, 1f) : 0f;
        }
    }

    /// <summary>Starts the exchange once; later calls do nothing. Returns the request so a routine can yield it.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return this;
        dispatcher = Runtime.HasCurrent ? Runtime.Current.Dispatcher : null;
        var reply = dispatcher?.ExpectReply(ReplyKind.Http);
        _ = Task.Run(async () =>
        {
            try { await RunAsync().ConfigureAwait(false); }
            finally { reply?.Dispose(); }
        });
        return this;
    }

    /// <summary>Ends the exchange; it completes as a connection error with code 0.</summary>
    public void Abort()
    {
        WasAborted = true;
        try { abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        if (!isDone && IsStarted) Abort();
    }

    async Task RunAsync()
    {
        using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, timeout.Token);
        var token = linked.Token;
        WebRequestResult result;
        int code = 0;
        string? error = null;
        byte[]? body = null;
        bool fileWritten = false;
        try
        {
            var target = new Uri(Url);
            using var response = await SendFollowingAsync(target, token).ConfigureAwait(false);
            foreach (var h in response.Headers) responseHeaders[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) responseHeaders[h.Key] = string.Join(", ", h.Value);
            if (response.Content.Headers.ContentLength is long len) Interlocked.Exchange(ref expected, len);
            int status = (int)response.StatusCode;
            bool ok = status is >= 200 and < 300;
            if (Method != "HEAD")
            {
                if (DownloadPath != null && ok)
                {
                    fileWritten = true;
                    await CopyBodyAsync(response, File.Create(DownloadPath), token).ConfigureAwait(false);
                }
                else
                {
                    long limit = MaxBodyBytes;
                    if (limit > 0 && response.Content.Headers.ContentLength > limit) throw new ReplyTooLargeException(limit);
                    var ms = new MemoryStream();
                    await CopyBodyAsync(response, ms, token, limit).ConfigureAwait(false);
                    body = ms.ToArray();
                }
            }
            code = status;
            if (ok || status < 400) result = WebRequestResult.Success;
            else
            {
                result = WebRequestResult.ProtocolError;
                error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd();
            }
        }
        catch (ReplyTooLargeException tooLarge)
        {
            result = WebRequestResult.ConnectionError; error = tooLarge.Message; body = null;
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            result = WebRequestResult.ConnectionError; error = "Request aborted"; body = null;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            TimedOut = true;
            result = WebRequestResult.ConnectionError; error = "Request timeout"; body = null;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException or UnauthorizedAccessException or UriFormatException or NotSupportedException)
        {
            result = WebRequestResult.ConnectionError; error = Describe(ex); body = null;
        }
        if (result == WebRequestResult.ConnectionError)
        {
            code = 0;
            if (fileWritten) TryDelete(DownloadPath!);
        }
        Publish(result, code, error, body);
    }

    sealed class ReplyTooLargeException(long limit) : Exception(TooLargeText(limit));

    /// <summary>
    /// Sends the request and follows redirects that stay on the same scheme, host and port; a redirect elsewhere is
    /// answered as it came (a 3xx status), never followed, so a reply cannot send the client to another server.
    /// </summary>
    async Task<HttpResponseMessage> SendFollowingAsync(Uri target, CancellationToken token)
    {
        string method = Method;
        for (int hop = 0; ; hop++)
        {
            using var request = BuildRequest(target, method);
            var response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var location = response.Headers.Location;
            if (status is not (301 or 302 or 303 or 307 or 308) || location == null || hop >= MaxRedirects) return response;
            var next = location.IsAbsoluteUri ? location : new Uri(target, location);
            if (!string.Equals(next.GetLeftPart(UriPartial.Authority), target.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"redirect to another host not followed: {target.GetLeftPart(UriPartial.Authority)} -> {next.GetLeftPart(UriPartial.Authority)}");
                return response;
            }
            response.Dispose();
            if (status is 301 or 302 or 303 && method is not ("GET" or "HEAD")) method = "GET";
            target = next;
        }
    }

    HttpRequestMessage BuildRequest(Uri target, string method)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), target);
        var form = method == Method ? this.form : null;
        if (form != null) request.Content = new FormUrlEncodedContent(form);
        else if (rawBody != null && method == Method)
        {
            request.Content = new ByteArrayContent(rawBody);
            if (rawType != null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(rawType);
        }
        foreach (var (name, value) in headers)
        {
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                request.Content ??= new ByteArrayContent([]);
                request.Content.Headers.Remove(name);
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                else request.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                request.Headers.Remove(name);
                request.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return request;
    }

    async Task CopyBodyAsync(HttpResponseMessage response, Stream target, CancellationToken token, long limit = 0)
    {
        await using (target.ConfigureAwait(false))
        {
            await using var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[81920];
            int n;
            while ((n = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                if (limit > 0 && Interlocked.Read(ref downloaded) + n > limit) throw new ReplyTooLargeException(limit);
                await target.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                Interlocked.Add(ref downloaded, n);
            }
        }
    }

    void Publish(WebRequestResult result, int code, string? error, byte[]? body)
    {
        void Apply()
        {
            Result = result;
            ResponseCode = code;
            Error = error;
            bytes = body;
            isDone = true;
            try { Completed?.Invoke(this); }
            catch (Exception ex) { Log.Exception(ex, $"completion handler of {Method} request failed"); }
            completion.TrySetResult();
            abort.Dispose();
        }
        if (dispatcher != null) dispatcher.Post(Apply);
        else Apply();
    }

    static string Describe(Exception ex)
    {
        for (Exception? e = ex; e != null; e = e.InnerException)
            if (e is SocketException se)
                return se.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => "Cannot connect to destination host",
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
                    SocketError.ConnectionReset or SocketError.ConnectionAborted => "Connection reset by peer",
                    _ => se.Message,
                };
        if (ex is HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded }) return "Connection closed before a response arrived";
        return ex.InnerException?.Message ?? ex.Message;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
