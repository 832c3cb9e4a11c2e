using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Essentials;

/// <summary>A form of text fields and raw byte parts; with byte parts it is sent as multipart form data.</summary>
public sealed class WWWForm
{
    readonly List<(string Name, byte[] Value, string? FileName, string? MimeType, bool Binary)> parts = new();
    readonly string boundary = "----EssFormBoundary" + Guid.NewGuid().ToString("N");

    public int Count => parts.Count;
    bool Multipart => parts.Any(p => p.Binary);

    public void AddField(string fieldName, string value) => AddField(fieldName, value, Encoding.UTF8);
    public void AddField(string fieldName, string value, Encoding encoding) => parts.Add((fieldName, encoding.GetBytes(value ?? ""), null, null, false));
    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(CultureInfo.InvariantCulture));

    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null)
        => parts.Add((fieldName, contents ?? [], fileName, mimeType, true));

    /// <summary>The form's own headers: its content type.</summary>
    public Dictionary<string, string> Headers => new()
    {
        ["Content-Type"] = Multipart ? "multipart/form-data; boundary=" + boundary : "application/x-www-form-urlencoded",
    };

    public byte[] Data
    {
        get
        {
            if (!Multipart)
            {
                var text = string.Join("&", parts.Select(p => Uri.EscapeDataString(p.Name) + "=" + Uri.EscapeDataString(Encoding.UTF8.GetString(p.Value))));
                return Encoding.ASCII.GetBytes(text);
            }
            var ms = new MemoryStream();
            void Write(string s) { var b = Encoding.UTF8.GetBytes(s); ms.Write(b, 0, b.Length); }
            foreach (var p in parts)
            {
                Write("--" + boundary + "\r\n");
                string disposition = "Content-Disposition: form-data; name=\"" + p.Name.Replace("\"", "") + "\"";
                if (p.Binary) disposition += "; filename=\"" + (p.FileName ?? p.Name).Replace("\"", "") + "\"";
                Write(disposition + "\r\n");
                Write("Content-Type: " + (p.Binary ? p.MimeType ?? "application/octet-stream" : "text/plain; charset=utf-8") + "\r\n\r\n");
                ms.Write(p.Value, 0, p.Value.Length);
                Write("\r\n");
            }
            Write("--" + boundary + "--\r\n");
            return ms.ToArray();
        }
    }
}

/// <summary>The failure record handed to <see cref="WWWRequest.OnFailed"/> as JSON text.</summary>
public sealed class Response
{
    public bool Success { get; set; }
    public string Message { get; set; } = "";
}

/// <summary>
/// One web request described in one object: address, GET or POST with a form, extra headers. It is sent from a
/// routine of a host component and tells its outcome through callbacks; a failure (an error with no reply body)
/// reaches <see cref="OnFailed"/> as a small JSON record.
/// </summary>
public sealed class WWWRequest : IDisposable
{
    /// <summary>An error text this long is a proxy's error page, not a message.</summary>
    public const int LongErrorLength = 500;
    public const string LongErrorMessage = "NGINX Error";

    bool m_isPost, m_isCreated, m_isActive, m_isTimedOut, m_isDisposed;
    readonly float m_timeOutDuration = -1;
    string m_url;
    WWWForm m_wwwForm = new();
    readonly Dictionary<string, string> m_headers = new();
    WebRequest? www;
    Component? m_host;
    Response? m_response;

    public Action<WebRequest>? OnFinished;
    public Action<WebRequest>? OnSuccessful;
    public Action<string>? OnFailed;
    public Action? OnTimedOut;
    public Action? OnDisposed;

    public WWWRequest(string url)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentNullException(nameof(url), "Cannot be null or empty.");
        m_url = url;
    }

    /// <summary>The texture flag is kept for callers that pass it; it changes nothing.</summary>
    public WWWRequest(string url, bool texture) : this(url) { }

    public string Url
    {
        get => m_url;
        set
        {
            if (string.IsNullOrEmpty(value)) throw new ArgumentNullException(nameof(Url), "Cannot be null or empty.");
            m_url = value;
            m_isCreated = false;
        }
    }

    public ReadOnlyDictionary<string, string> Headers => new(m_headers);

    public void AddHeader(string key, string value) { m_headers[key] = value; m_isCreated = false; }

    public void AddField(string fieldName, int value) { m_wwwForm.AddField(fieldName, value); Posted(); }
    public void AddField(string fieldName, string value) { m_wwwForm.AddField(fieldName, value); Posted(); }
    public void AddField(string fieldName, string value, Encoding encoding) { m_wwwForm.AddField(fieldName, value, encoding); Posted(); }
    public void AddBinaryData(string fieldName, byte[] contents) { m_wwwForm.AddBinaryData(fieldName, contents); Posted(); }
    public void AddBinaryData(string fieldName, byte[] contents, string fileName) { m_wwwForm.AddBinaryData(fieldName, contents, fileName); Posted(); }
    public void AddBinaryData(string fieldName, byte[] contents, string fileName, string mimeType) { m_wwwForm.AddBinaryData(fieldName, contents, fileName, mimeType); Posted(); }

    void Posted() { m_isPost = true; m_isCreated = false; }

    public void ForceAsPost() => m_isPost = true;

    public Component? Host
    {
        get => m_host;
        set
        {
            if (value == null) throw new ArgumentNullException(nameof(Host), "Cannot be null.");
            if (!m_isActive) m_host = value;
        }
    }

    public bool IsPost => m_isPost;
    public bool IsCreated => m_isCreated;
    public bool IsActive => m_isActive;
    public bool IsTimedOut => m_isTimedOut;
    public bool IsDisposed => m_isDisposed;
    public float TimeOutDuration => m_timeOutDuration;

    /// <summary>The engine request as last built (null before the first build).</summary>
    public WebRequest? EngineRequest => www;

    /// <summary>Builds the engine request: a POST of the form (taking its content type), or a GET.</summary>
    public void Create()
    {
        if (m_isPost)
        {
            foreach (var (k, v) in m_wwwForm.Headers) m_headers[k] = v;
            www = WebRequest.Post(m_url, m_wwwForm.Data, m_headers["Content-Type"]);
        }
        else www = WebRequest.Get(m_url);
        m_isCreated = true;
        m_isDisposed = false;
    }

    /// <summary>Sends the request from a routine of <paramref name="host"/>.</summary>
    public void Request(Component host)
    {
        if (host == null) throw new ArgumentNullException(nameof(host), "Cannot be null.");
        if (m_isActive) throw new InvalidOperationException("Cannot perform request as it is already active.");
        m_host = host;
        // Active from here to the end of the transfer, so a second send of the same request is refused.
        m_isActive = true;
        host.StartCoroutine(Handle());
    }

    IEnumerator Handle()
    {
        if (!m_isCreated || www == null || www.IsStarted) Create();
        var request = www!;
        foreach (var (k, v) in m_headers) request.SetRequestHeader(k, v);
        yield return request.Send();
        m_isActive = false;
        // The engine's own time limit ends a transfer that hangs: that is told as a time-out, not as a failure.
        if (request.TimedOut && !m_isDisposed)
        {
            m_isTimedOut = true;
            OnTimedOut?.Invoke();
        }
        if (m_isTimedOut || m_isDisposed) yield break;
        OnFinished?.Invoke(request);
        bool failed = request.Error != null && (request.Bytes == null || request.Bytes.Length == 0);
        if (!failed) OnSuccessful?.Invoke(request);
        else
        {
            m_response = new Response { Success = false, Message = FailureMessage(request.Error!) };
            OnFailed?.Invoke(JsonSerializer.Serialize(m_response));
            Dispose();
        }
        m_headers.Clear();
        m_response = null;
        m_isCreated = false;
    }

    /// <summary>The failure record's message for an error text: a very long one is a proxy's error page.</summary>
    public static string FailureMessage(string error) => error.Length >= LongErrorLength ? LongErrorMessage : error;

    public void Dispose()
    {
        if (www == null || m_isDisposed) return;
        www.Dispose();
        m_isDisposed = true;
        OnDisposed?.Invoke();
    }
}
