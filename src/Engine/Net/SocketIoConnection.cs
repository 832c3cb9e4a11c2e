using System.Collections.Specialized;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using SocketIOClient;
using SocketIOClient.Common;
using SocketIOClient.Protocol.WebSocket;

namespace Engine;

/// <summary>A Socket.IO server address: where to connect and the query pairs to send, values unescaped.</summary>
public sealed record SocketAddress(Uri BaseUri, string Path, IReadOnlyList<KeyValuePair<string, string>> Query)
{
    public const string DefaultPath = "/socket.io";

    public static SocketAddress Create(string baseAddress, params (string Key, string Value)[] query)
        => new(new Uri(baseAddress), DefaultPath, query.Select(q => new KeyValuePair<string, string>(q.Key, q.Value)).ToList());

    /// <summary>
    /// Reads an address of the form "http://host:port/socket.io/?EIO=4&transport=websocket&key=value...".
    /// The protocol keys EIO and transport are dropped (the client sets them); values are unescaped once,
    /// since the client escapes them again when it connects.
    /// </summary>
    public static SocketAddress Parse(string address)
    {
        int q = address.IndexOf('?');
        var uri = new Uri(q < 0 ? address : address[..q]);
        string path = uri.AbsolutePath.TrimEnd('/');
        if (path.Length == 0) path = DefaultPath;
        var pairs = new List<KeyValuePair<string, string>>();
        if (q >= 0)
            foreach (var part in address[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = part.IndexOf('=');
                string key = Uri.UnescapeDataString(eq < 0 ? part : part[..eq]);
                string value = eq < 0 ? "" : Uri.UnescapeDataString(part[(eq + 1)..]);
                if (key is "EIO" or "transport") continue;
                pairs.Add(new(key, value));
            }
        return new SocketAddress(new Uri(uri.GetLeftPart(UriPartial.Authority)), path, pairs);
    }

    /// <summary>The address with every value in <paramref name="maskedKeys"/> hidden, for log lines.</summary>
    public string ToLogString(params string[] maskedKeys)
    {
        var parts = Query.Select(p => $"{p.Key}={(maskedKeys.Contains(p.Key, StringComparer.OrdinalIgnoreCase) ? "****" : p.Value)}");
        return $"{BaseUri.GetLeftPart(UriPartial.Authority)}{Path}/?EIO=4&transport=websocket{string.Concat(parts.Select(p => "&" + p))}";
    }
}

/// <summary>One received event: its name and its arguments as raw JSON, parsed with the server-data rules on demand.</summary>
public sealed class SocketEvent(string name, IReadOnlyList<string> args)
{
    public string Name { get; } = name;
    /// <summary>Each argument's JSON text.</summary>
    public IReadOnlyList<string> Args { get; } = args;
    /// <summary>The first argument's JSON text, or null when the event carried none.</summary>
    public string? Json => Args.Count > 0 ? Args[0] : null;

    /// <summary>Parses an argument with <see cref="ServerJson"/>; throws <see cref="JsonException"/> when it does not fit.</summary>
    public T? Read<T>(int index = 0)
        => index < Args.Count ? ServerJson.Parse<T>(Args[index]) : default;

    /// <summary>What the event's preparation read on the receiving thread, for its main-thread handler.</summary>
    public object? Prepared { get; set; }
}

/// <summary>Received work that later work supersedes: its key, and how many of the key's entries are worth keeping.</summary>
public readonly record struct Supersede(object Key, int Keep);

/// <summary>
/// A Socket.IO connection (Engine.IO 4 over WebSocket only) over SocketIOClient. The library's own reconnection is
/// off: the game decides when to connect again. <see cref="Opened"/>, <see cref="Errored"/> and <see cref="Closed"/>
/// are raised on the library's receiving thread; handlers registered with <see cref="On"/> run on the main thread,
/// handed over through the dispatcher in the order the events arrived.
/// </summary>
public sealed class SocketIoConnection : IDisposable
{
    readonly Dictionary<string, Action<SocketEvent>> handlers = new();
    readonly Dictionary<string, Func<SocketEvent, Supersede?>> preparers = new();
    readonly object gate = new();
    readonly Dispatcher? dispatcher;
    SocketIO? client;
    int generation;
    volatile bool connected;
    // Sends not yet followed by as many received events: answers are on their way, and a host on a manual clock
    // waits for them rather than run the game's answer deadlines out before they can land. An event is not matched
    // to its send (a broadcast may come between), so a send the server never answers keeps the wait on until the
    // connection closes: slower for a test, never wrong.
    int unanswered;
    IDisposable? awaitingAnswer;

    public SocketIoConnection(Dispatcher? dispatcher = null)
    {
        this.dispatcher = dispatcher ?? (Runtime.HasCurrent ? Runtime.Current.Dispatcher : null);
    }

    /// <summary>How long one connection attempt may take.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The largest message read; a larger one is skipped as it arrives and reported through <see cref="Errored"/>.</summary>
    public int MaxMessageBytes { get; set; } = DefaultMaxMessageBytes;
    public const int DefaultMaxMessageBytes = 8 * 1024 * 1024;

    public SocketAddress? Address { get; private set; }
    public bool IsConnected => connected;

    /// <summary>Receiving thread: the connection opened.</summary>
    public event Action? Opened;
    /// <summary>Receiving thread (or the caller's, for a refused connect): a connection error, with its text.</summary>
    public event Action<string>? Errored;
    /// <summary>Receiving thread: the connection closed, with the reason ("io server disconnect", "io client disconnect", "transport close"...).</summary>
    public event Action<string>? Closed;

    /// <summary>
    /// Registers the main-thread handler for an event name, replacing an earlier one; applies to the current and later
    /// connections. <paramref name="prepare"/>, when given, runs on the receiving thread first: it may read the payload
    /// into <see cref="SocketEvent.Prepared"/> (so the frame does not pay for it) and say which earlier events of the
    /// same kind this one supersedes while they wait for the main thread.
    /// </summary>
    public void On(string eventName, Action<SocketEvent> handler, Func<SocketEvent, Supersede?>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        SocketIO? current;
        lock (gate)
        {
            bool isNew = !handlers.ContainsKey(eventName);
            handlers[eventName] = handler;
            if (prepare != null) preparers[eventName] = prepare;
            else preparers.Remove(eventName);
            current = isNew ? client : null;
        }
        if (current != null) Subscribe(current, eventName, generation);
    }

    public void Off(string eventName)
    {
        lock (gate) { handlers.Remove(eventName); preparers.Remove(eventName); }
    }

    public void ClearHandlers()
    {
        lock (gate) { handlers.Clear(); preparers.Clear(); }
    }

    /// <summary>
    /// Opens a connection to <paramref name="address"/>, closing any earlier one. The task ends when the connection is
    /// open (true) or has failed (false: refused, unreachable, timed out); a failure is reported through
    /// <see cref="Errored"/> and never thrown.
    /// </summary>
    public async Task<bool> ConnectAsync(SocketAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        using var opening = dispatcher?.ExpectReply(ReplyKind.Socket);
        SocketIO fresh;
        SocketIO? old;
        SocketGuard g;
        int gen;
        lock (gate)
        {
            old = client;
            gen = ++generation;
            Address = address;
            var query = new NameValueCollection();
            foreach (var (k, v) in address.Query) query.Add(k, v);
            g = new SocketGuard(MaxMessageBytes);
            g.Dropped = (size, head) => { if (IsCurrent(gen)) Raise(Errored, $"a message of {size} bytes is over the {g.MaxMessageBytes} byte limit and was dropped ({head}...)"); };
            g.Unreadable = (why, head) => { if (IsCurrent(gen)) Raise(Errored, $"a message that does not read as JSON was dropped ({why}; {head}...)"); };
            fresh = new SocketIO(address.BaseUri, new SocketIOOptions
            {
                EIO = EngineIO.V4,
                Transport = TransportProtocol.WebSocket,
                AutoUpgrade = false,
                Reconnection = false,
                Path = address.Path,
                Query = query,
                ConnectionTimeout = ConnectTimeout,
            }, services => services.AddScoped<IWebSocketClientAdapter>(sp => new GuardedWebSocket(sp.GetRequiredService<IWebSocketClient>(), g)));
            client = fresh;
        }
        connected = false;
        Answered(all: true);
        if (old != null) await CloseClientAsync(old).ConfigureAwait(false);

        fresh.OnConnected += (_, _) => { if (IsCurrent(gen)) { connected = true; Raise(Opened); } };
        // The library calls every end it did not see coming a "transport error"; the reader knows better.
        fresh.OnDisconnected += (_, reason) => { if (IsCurrent(gen)) { connected = false; Answered(all: true); Raise(Closed, g.EndReason ?? reason ?? ""); } };
        fresh.OnError += (_, error) => { if (IsCurrent(gen)) Raise(Errored, error ?? ""); };
        string[] names;
        lock (gate) names = handlers.Keys.ToArray();
        foreach (var name in names) Subscribe(fresh, name, gen);

        try
        {
            await fresh.ConnectAsync().ConfigureAwait(false);
            return true;
        }
        catch (Exception ex)
        {
            if (IsCurrent(gen))
            {
                connected = false;
                Raise(Errored, ex.InnerException?.Message ?? ex.Message);
            }
            return false;
        }
    }

    /// <summary>Sends an event with one JSON object, written with the server-data rules (member order kept).</summary>
    public Task EmitAsync(string eventName, object? payload)
    {
        string json = payload switch
        {
            null => "null",
            string s => JsonSerializer.Serialize(s, ServerJson.Options),
            JsonElement e => e.GetRawText(),
            _ => ServerJson.WriteObject(payload),
        };
        return EmitJsonAsync(eventName, json);
    }

    /// <summary>Sends an event whose one argument is the given JSON text.</summary>
    public async Task EmitJsonAsync(string eventName, string json)
    {
        SocketIO? c;
        lock (gate) c = client;
        if (c == null || !connected)
        {
            Raise(Errored, $"cannot send \"{eventName}\": not connected");
            return;
        }
        using var doc = JsonDocument.Parse(json);
        if (dispatcher != null) lock (gate) if (unanswered++ == 0) awaitingAnswer = dispatcher.ExpectReply(ReplyKind.Socket);
        try
        {
            await c.EmitAsync(eventName, [doc.RootElement.Clone()]).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Answered();
            Raise(Errored, $"cannot send \"{eventName}\": {ex.Message}");
        }
    }

    void Answered(bool all = false)
    {
        IDisposable? done = null;
        lock (gate)
        {
            if (unanswered == 0) return;
            unanswered = all ? 0 : unanswered - 1;
            if (unanswered == 0) { done = awaitingAnswer; awaitingAnswer = null; }
        }
        done?.Dispose();
    }

    /// <summary>Closes the connection; <see cref="Closed"/> follows for an open one.</summary>
    public async Task CloseAsync()
    {
        SocketIO? c;
        // Moving the generation on first keeps the library's own close report from arriving twice.
        lock (gate) { c = client; client = null; generation++; }
        Answered(all: true);
        if (c == null) return;
        bool wasConnected = connected;
        connected = false;
        await CloseClientAsync(c).ConfigureAwait(false);
        if (wasConnected) Raise(Closed, "io client disconnect");
    }

    public void Dispose()
    {
        SocketIO? c;
        lock (gate) { c = client; client = null; generation++; }
        connected = false;
        Answered(all: true);
        if (c != null) _ = CloseClientAsync(c);
    }

    bool IsCurrent(int gen) { lock (gate) return gen == generation; }

    void Subscribe(SocketIO target, string eventName, int gen)
    {
        target.On(eventName, ctx =>
        {
            if (!IsCurrent(gen)) return Task.CompletedTask;
            Receive(eventName, ctx.RawText);
            return Task.CompletedTask;
        });
    }

    /// <summary>
    /// One received event as the socket library hands it over (the packet's raw text, ["name", arg, ...]): read,
    /// prepared and queued for its main-thread handler. Benchmarks replay traffic through here.
    /// </summary>
    public void Receive(string eventName, string? rawPacketText)
    {
        var evt = new SocketEvent(eventName, ReadArgs(rawPacketText));
        Deliver(evt, Prepare(evt));
    }

    Supersede? Prepare(SocketEvent evt)
    {
        Func<SocketEvent, Supersede?>? prepare;
        lock (gate) preparers.TryGetValue(evt.Name, out prepare);
        if (prepare == null) return null;
        try { return prepare(evt); }
        catch (Exception ex)
        {
            // The handler still gets the event and reads it itself.
            Log.Warning($"socket event \"{evt.Name}\" could not be prepared: {ex.Message}");
            evt.Prepared = null;
            return null;
        }
    }

    void Deliver(SocketEvent evt, Supersede? supersede = null)
    {
        void Run()
        {
            Action<SocketEvent>? h;
            lock (gate) handlers.TryGetValue(evt.Name, out h);
            if (h == null) return;
            try { h(evt); }
            catch (Exception ex) { Log.Exception(ex, $"socket handler for \"{evt.Name}\" failed"); }
        }
        if (dispatcher == null) Run();
        else if (supersede is { } s) dispatcher.Post(s.Key, s.Keep, Run);
        else dispatcher.Post(Run);
        Answered();
    }

    /// <summary>
    /// The library's raw text is the whole packet array ["name", arg1, ...]; the arguments are kept as JSON. A lone
    /// surrogate escape (half of a pair, which no text can hold) becomes U+FFFD here, so the one string that carries
    /// it shows a replacement mark instead of making every reader of the payload throw.
    /// </summary>
    static IReadOnlyList<string> ReadArgs(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return [];
        raw = JsonText.MendLoneSurrogates(raw);
        try
        {
            using var doc = JsonDocument.Parse(raw);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return [raw];
            var list = new List<string>();
            foreach (var item in doc.RootElement.EnumerateArray().Skip(1))
                list.Add(item.GetRawText());
            return list;
        }
        catch (JsonException)
        {
            Log.Warning("socket event with unreadable payload dropped to raw text");
            return [raw];
        }
    }

    async Task CloseClientAsync(SocketIO c)
    {
        try { if (c.Connected) await c.DisconnectAsync().ConfigureAwait(false); }
        catch (Exception ex) { Log.Warning($"socket close failed: {ex.Message}"); }
        finally
        {
            try { c.Dispose(); } catch (Exception ex) { Log.Warning($"socket dispose failed: {ex.Message}"); }
        }
    }

    static void Raise(Action? a)
    {
        try { a?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "socket open handler failed"); }
    }

    static void Raise(Action<string>? a, string arg)
    {
        try { a?.Invoke(arg); } catch (Exception ex) { Log.Exception(ex, "socket handler failed"); }
    }
}
