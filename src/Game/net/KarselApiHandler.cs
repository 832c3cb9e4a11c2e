using System.Collections;
using System.Text.Json;
using Engine;

/// <summary>
/// The REST game server's client: one method per endpoint. Each builds the full URL (base + path + query, values
/// percent-encoded, the access token as <c>token</c>), wraps the caller's callback and places a request routine in the
/// lane of its key. Callbacks get (transport success, reply) exactly once for every request that runs, on the main thread.
/// </summary>
public partial class KarselApiHandler : IKarselApiHandler
{
    string _baseUrl = "";
    string _userId = "";
    string _accessToken = "";
    bool _blockDownload;
    RequestManager? _requestDispatcher;

    public KarselApiHandler() { }

    public KarselApiHandler(string baseUrl, Component host)
    {
        _baseUrl = baseUrl ?? "";
        Host = host;
        _requestDispatcher = new RequestManager(host);
    }

    public string BaseUrl { get => _baseUrl; set => _baseUrl = value ?? ""; }
    public string UserId { get => _userId; set => _userId = value ?? ""; }
    public string AccessToken { get => _accessToken; set => _accessToken = value ?? ""; }
    public bool BlockDownload { get => _blockDownload; set => _blockDownload = value; }
    public RequestManager? RequestDispatcher { get => _requestDispatcher; set => _requestDispatcher = value; }

    /// <summary>The component that must be alive for requests to be accepted.</summary>
    public Component? Host { get; set; }

    public bool Validate() => !string.IsNullOrEmpty(_baseUrl) && Host.IsAlive() && !Host.DestroyPending;

    public void Authenticate(string userId, string token)
    {
        UserId = userId;
        AccessToken = token;
    }

    public void DownloadTexture(string url, Action<bool, byte[]?>? callback)
    {
        Place(url, url, byteGetRequest(url,
            bytes => Invoke(callback, true, bytes),
            _ => Invoke(callback, false, (byte[]?)null)));
    }

    // ---------------------------------------------------------------- URL building

    /// <summary>Query pairs in the order given; values percent-encoded, keys written as they are.</summary>
    protected sealed class Query
    {
        readonly List<string> parts = new();
        public bool IsEmpty => parts.Count == 0;

        public Query Add(string key, string? value) { parts.Add(key + "=" + Uri.EscapeDataString(value ?? "")); return this; }
        public Query Add(string key, int value) { parts.Add(key + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return this; }
        public Query Add(string key, bool value) { parts.Add(key + "=" + (value ? "1" : "0")); return this; }
        /// <summary>A pair the caller already wrote (its value encoded by the caller).</summary>
        public Query Raw(string pair) { if (!string.IsNullOrEmpty(pair)) parts.Add(pair); return this; }
        /// <summary>"roosters[0]=id0&amp;roosters[1]=id1"...; an empty list adds nothing.</summary>
        public Query Roosters(IEnumerable<string>? ids)
        {
            int i = 0;
            foreach (var id in ids ?? []) Add($"roosters[{i++}]", id);
            return this;
        }

        public override string ToString() => string.Join("&", parts);
    }

    protected Query Q() => new();
    protected Query Token() => new Query().Add("token", _accessToken);

    protected string Url(string path, Query? query = null)
        => _baseUrl + path + (query is null || query.IsEmpty ? "" : "?" + query);

    // ---------------------------------------------------------------- placing requests

    void Place(string key, string url, IEnumerator routine)
    {
        if (_requestDispatcher == null)
        {
            NetLog.Error("Request dropped, the client has no request lanes: " + NetLog.MaskUrl(url));
            return;
        }
        _requestDispatcher.RequestAction(key, url, routine);
    }

    /// <summary>Typed GET: the body is trial-parsed as <paramref name="trial"/> (default: the reply type) and handed on as <typeparamref name="T"/>.</summary>
    protected void GetTyped<T>(string path, Query? query, Action<bool, T?>? callback, string? laneKey = null,
        bool validate = true, Type? trial = null, bool logBody = true) where T : XSimpleResponse, new()
    {
        if (validate && !Validate()) return;
        string url = Url(path, query);
        var adaptor = new RecordAdaptor<T>(callback);
        Place(_baseUrl + (laneKey ?? path), url, stringGetRequest(trial ?? typeof(T), url, adaptor.Parsed, adaptor.Fail, logBody));
    }

    protected void GetText(string path, Query? query, Action<bool, string?>? callback, string? laneKey = null, bool validate = true)
    {
        if (validate && !Validate()) return;
        string url = Url(path, query);
        Place(_baseUrl + (laneKey ?? path), url, stringGetRequest(url,
            text => Invoke(callback, true, text),
            text => Invoke(callback, false, text)));
    }

    protected void PostRecord<T>(string path, Query? query, Action<bool, T?>? callback, string? laneKey = null,
        bool validate = true, bool logBody = true, IList<KeyValuePair<string, string>>? headers = null) where T : XSimpleResponse, new()
    {
        if (validate && !Validate()) return;
        string url = Url(path, query);
        var adaptor = new RecordAdaptor<T>(callback);
        Place(_baseUrl + (laneKey ?? path), url, postRequest(url, adaptor.Success, adaptor.Fail, headers ?? [], logBody));
    }

    protected void DeleteRecord<T>(string path, Query? query, Action<bool, T?>? callback, string? laneKey = null) where T : XSimpleResponse, new()
    {
        if (!Validate()) return;
        string url = Url(path, query);
        var adaptor = new RecordAdaptor<T>(callback);
        Place(_baseUrl + (laneKey ?? path), url, deleteRequest(url, adaptor.Success, adaptor.Fail, []));
    }

    // ---------------------------------------------------------------- adaptors

    /// <summary>Turns the routine's text into the reply record; a text that does not fit becomes a failure record, never an exception.</summary>
    sealed class RecordAdaptor<T>(Action<bool, T?>? callback) where T : XSimpleResponse, new()
    {
        public void Success(string? body)
        {
            if (LoneSurrogateIn(body)) Invoke(callback, false, FailureRecord<T>(BadTextMessage));
            else if (ServerJson.TryParse<T>(body, out var reply, out var error) && reply != null) Invoke(callback, true, reply);
            else Invoke(callback, false, FailureRecord<T>(error ?? "empty reply"));
        }

        /// <summary>The typed GET's success: its trial parse already read the body, so a reply of this type is not read twice.</summary>
        public void Parsed(string body, object? trial)
        {
            // The trial parse accepts a lone surrogate escape, which no later read of that text survives.
            if (trial is T reply && !LoneSurrogateIn(body)) Invoke(callback, true, reply);
            else Success(body);
        }

        public void Fail(string? text)
        {
            if (ServerJson.TryParse<T>(text, out var reply, out _) && reply != null) Invoke(callback, false, reply);
            else Invoke(callback, false, FailureRecord<T>(text ?? ""));
        }
    }

    protected static T FailureRecord<T>(string message) where T : XSimpleResponse, new() => new() { Success = false, Message = message };

    public const string BadTextMessage = "Unreadable reply: a text in it is not valid UTF-16";

    /// <summary>
    /// A JSON text holding an escaped surrogate without its partner (a high surrogate escape alone, say): it parses,
    /// but no string can hold it, so every later read or write of that value would throw. Such a reply is bad data
    /// for its request.
    /// </summary>
    internal static bool LoneSurrogateIn(string? json)
    {
        if (json == null) return false;
        bool wantLow = false;
        int lastEnd = -1;
        for (int i = json.IndexOf("\\u", StringComparison.Ordinal); i >= 0; i = json.IndexOf("\\u", i + 2, StringComparison.Ordinal))
        {
            int slashes = 0;
            for (int j = i; j >= 0 && json[j] == '\\'; j--) slashes++;
            if (slashes % 2 == 0) continue;   // an escaped backslash followed by the letter u
            if (i + 6 > json.Length || !int.TryParse(json.AsSpan(i + 2, 4), System.Globalization.NumberStyles.AllowHexSpecifier, null, out int unit))
                return false;   // no escape at all: the parser reports that itself
            bool high = unit is >= 0xD800 and <= 0xDBFF, low = unit is >= 0xDC00 and <= 0xDFFF;
            if (wantLow && !(low && i == lastEnd)) return true;
            if (low && !wantLow) return true;
            wantLow = high;
            lastEnd = i + 6;
        }
        return wantLow;
    }

    /// <summary>The JSON of a made-up failure reply: <c>Success</c> false, the text as <c>Message</c>, the rest at defaults.</summary>
    internal static string FailureJson(string message) => new XSimpleResponse { Success = false, Message = message }.ToJson();

    internal static string FailureText(WebRequest request) => $"Error message: {request.Error} Response code:{request.ResponseCode}";

    static void Invoke<T>(Action<bool, T>? callback, bool ok, T value)
    {
        if (callback == null) return;
        try { callback(ok, value); }
        catch (Exception ex) { Log.Exception(ex, "REST callback failed"); }
    }

    // ---------------------------------------------------------------- transport rules

    /// <summary>
    /// A request failed when no response arrived (code 0), the server throttled it (429), the body is empty, or the
    /// status is 400 or more and the body is not the reply envelope (a JSON refusal of the server is handed on).
    /// </summary>
    internal static bool Failed(WebRequest r)
    {
        if ((r.IsHttpError && r.IsNetworkError) || r.ResponseCode == 429 || r.ResponseCode == 0) return true;
        string? body = r.Text;
        if (string.IsNullOrEmpty(body)) return true;
        return r.ResponseCode >= 400 && !IsEnvelope(body);
    }

    /// <summary>DELETE: a missing response or throttling is a transport failure; any other non-2xx status is a refusal.</summary>
    internal static bool DeleteFailed(WebRequest r) => r.IsNetworkError || r.ResponseCode == 429 || r.ResponseCode == 0;

    /// <summary>A JSON object carrying Success or Message: the server's own reply, also when it comes with an error status.</summary>
    internal static bool IsEnvelope(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.NameEquals("Success") || p.NameEquals("Message")
                    || p.Name.Equals("success", StringComparison.OrdinalIgnoreCase) || p.Name.Equals("message", StringComparison.OrdinalIgnoreCase))
                    return true;
            return false;
        }
        catch (JsonException) { return false; }
    }

    // ---------------------------------------------------------------- request routines

    const string Green = "<color=#007700FF>";
    const string Red = "<color=#AA0000FF>";
    const string End = "</color>";

    /// <summary>
    /// The answer's log lines: a reply record whose <c>Success</c> is false is a refusal and says so; the body is
    /// cut and cleaned of private fields. Nothing is built while the debug switch is off.
    /// </summary>
    static void Answered(string kind, string url, string? body, bool logBody)
    {
        if (!NetLog.On) return;
        bool refused = NetLog.IsRefusal(body);
        string colour = refused ? Red : Green;
        NetLog.Normal($"{colour}{(refused ? "Refused" : "Success")} callback ({kind}) on: {NetLog.MaskUrl(url)}{End}");
        if (logBody) NetLog.Normal(colour + NetLog.Body(body) + End);
    }

    protected IEnumerator byteGetRequest(string url, Action<byte[]> success, Action<byte[]?> fail)
    {
        using var request = WebRequest.Get(url);
        yield return request.Send();
        if (Failed(request))
        {
            NetLog.Normal($"{Red}Failed callback on: {NetLog.MaskUrl(url)}\nError message: {request.Error} Response code:{request.ResponseCode}{End}");
            fail(null);
        }
        else
        {
            Answered("get", url, request.Text, logBody: true);
            success(request.Bytes ?? []);
        }
    }

    protected IEnumerator stringGetRequest(string url, Action<string> success, Action<string> fail)
    {
        using var request = WebRequest.Get(url);
        yield return request.Send();
        if (Failed(request))
        {
            NetLog.Normal($"{Red}Failed callback on: {NetLog.MaskUrl(url)}\nError message: {request.Error} Response code:{request.ResponseCode}{End}");
            fail(FailureText(request));
        }
        else
        {
            Answered("get", url, request.Text, logBody: true);
            success(request.Text!);
        }
    }

    /// <summary>
    /// Reads a typed GET's body as its trial type: the record, or the reason it does not fit. The reply record is
    /// handed on as read here; the big event lists are not read a second time.
    /// </summary>
    internal static object? TrialParse(Type trial, string body, out Exception? error)
    {
        error = null;
        try { return ServerJson.Parse(body, trial); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = ex;
            return null;
        }
    }

    protected IEnumerator stringGetRequest(Type trial, string url, Action<string, object?> success, Action<string> fail, bool logBody = true)
    {
        NetLog.Normal("Url Request: " + NetLog.MaskUrl(url));
        using var request = WebRequest.Get(url);
        yield return request.Send();
        if (Failed(request))
        {
            NetLog.Normal(Red + "Failed callback on: " + NetLog.MaskUrl(url) + "\nError message: " + request.Error + End);
            fail(FailureJson(FailureText(request)));
            yield break;
        }
        string body = request.Text!;
        object? parsed = TrialParse(trial, body, out var parseError);
        if (parseError != null)
        {
            NetLog.Normal($"{Red}{parseError.Message} Response code:{request.ResponseCode}{End} URL: {NetLog.MaskUrl(url)}");
            fail(FailureJson($"Exception type:{parseError.GetType().Name} Exception message: {parseError.Message} Response code:{request.ResponseCode}"));
            yield break;
        }
        Answered("get", url, body, logBody);
        success(body, parsed);
    }

    protected IEnumerator postRequest(string url, Action<string> success, Action<string> fail, IList<KeyValuePair<string, string>> headers, bool logBody = true)
    {
        using var request = WebRequest.Post(url, ("post", "true"));
        foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        yield return request.Send();
        if (Failed(request))
        {
            NetLog.Normal($"{Red}Failed callback on: {NetLog.MaskUrl(url)}\nError message: {request.Error} Response code:{request.ResponseCode}{End}");
            fail(FailureJson(FailureText(request)));
            NetLog.Error(request.Error ?? "");
        }
        else
        {
            Answered("post", url, request.Text, logBody);
            success(request.Text!);
            if (logBody && NetLog.On) NetLog.Normal(NetLog.Body(request.Text));
        }
    }

    protected IEnumerator deleteRequest(string url, Action<string> success, Action<string> fail, IList<KeyValuePair<string, string>> headers)
    {
        using var request = WebRequest.Delete(url);
        foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        yield return request.Send();
        if (DeleteFailed(request))
        {
            NetLog.Normal($"{Red}Failed callback on: {NetLog.MaskUrl(url)}\nError message: {request.Error} Response code:{request.ResponseCode}{End}");
            fail(FailureJson(FailureText(request)));
            NetLog.Error(request.Error ?? "");
        }
        else if (request.ResponseCode is < 200 or >= 300)
        {
            // A refused removal (an unknown match, a server error) is a failure with the server's own reply when it
            // sent one, never a success the tracker would act on.
            NetLog.Normal($"{Red}Failed callback on: {NetLog.MaskUrl(url)}\nResponse code:{request.ResponseCode}{End}");
            string body = request.Text ?? "";
            fail(IsEnvelope(body) ? body : FailureJson(FailureText(request)));
        }
        else
        {
            NetLog.Normal(Green + "Success callback (delete) on: " + NetLog.MaskUrl(url) + End);
            success(new XSimpleResponse { Success = true }.ToJson());
        }
    }
}
