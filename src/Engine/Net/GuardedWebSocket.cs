using System.Net.WebSockets;
using System.Text.Json;
using SocketIOClient.Protocol.WebSocket;
using LibMessage = SocketIOClient.Protocol.WebSocket.WebSocketMessage;
using LibMessageType = SocketIOClient.Protocol.WebSocket.WebSocketMessageType;

namespace Engine;

/// <summary>
/// What one connection's reading learned and decided: the server's heartbeat, why the connection ended when the
/// socket library would not say, and the messages dropped for their size.
/// </summary>
sealed class SocketGuard(int maxMessageBytes)
{
    public int MaxMessageBytes { get; } = maxMessageBytes;

    /// <summary>The longest silence the server allows itself (its ping interval plus its ping timeout); null until its open packet.</summary>
    public TimeSpan? Heartbeat { get; set; }

    /// <summary>Why the reading ended, in the words of a Socket.IO client ("ping timeout", "transport close"); null while it runs.</summary>
    public volatile string? EndReason;

    /// <summary>A message was larger than the limit and was skipped unread: its size so far and its first bytes.</summary>
    public Action<long, string>? Dropped;

    /// <summary>A message whose JSON the socket library could not read was skipped: why, and its first bytes.</summary>
    public Action<string, string>? Unreadable;
}

/// <summary>
/// The socket library's WebSocket reader with the three things it lacks: a close from the server ends the connection
/// (the library returns from its reader without a word, so a server that shuts down is never noticed); a server
/// silent for longer than its own heartbeat allows ends it too (a frozen server or a cut cable never closes the
/// socket); and a message above the size limit is skipped as it streams in, never held whole in memory.
/// Each ending throws, which makes the library report the connection closed. A message whose JSON does not read
/// (nested deeper than a reader goes, a raw control character, a broken escape) is skipped too: the library's reader
/// throws on it, and a throw there ends the connection, so one bad packet would drop the socket every time it came.
/// </summary>
sealed class GuardedWebSocket(IWebSocketClient ws, SocketGuard guard) : IWebSocketClientAdapter
{
    const int ChunkSize = 8192;

    public Task ConnectAsync(Uri uri, CancellationToken cancellationToken) => ws.ConnectAsync(uri, cancellationToken);

    public async Task SendAsync(byte[] data, LibMessageType messageType, CancellationToken cancellationToken)
    {
        var type = messageType == LibMessageType.Binary ? System.Net.WebSockets.WebSocketMessageType.Binary : System.Net.WebSockets.WebSocketMessageType.Text;
        int offset = 0;
        do
        {
            int count = Math.Min(ChunkSize, data.Length - offset);
            bool last = offset + count >= data.Length;
            await ws.SendAsync(new ArraySegment<byte>(data, offset, count), type, last, cancellationToken).ConfigureAwait(false);
            offset += count;
        }
        while (offset < data.Length);
    }

    public void SetDefaultHeader(string name, string value) => ws.SetDefaultHeader(name, value);

    public Task CloseAsync(CancellationToken cancellationToken)
        => ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "io client disconnect", cancellationToken);

    public async Task<LibMessage> ReceiveAsync(CancellationToken cancellationToken)
    {
        while (true)
        {
            var message = await ReceiveOneAsync(cancellationToken).ConfigureAwait(false);
            if (message != null) return message;
        }
    }

    /// <summary>One whole message, or null for one skipped for its size.</summary>
    async Task<LibMessage?> ReceiveOneAsync(CancellationToken cancellationToken)
    {
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (guard.Heartbeat is { } beat) silence.CancelAfter(beat);
        var chunk = new byte[ChunkSize];
        var buffer = new MemoryStream();
        long size = 0;
        string head = "";
        WebSocketReceiveResult result;
        do
        {
            try
            {
                result = await ws.ReceiveAsync(new ArraySegment<byte>(chunk), silence.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                guard.EndReason ??= "ping timeout";
                throw new TimeoutException($"the server sent nothing for {guard.Heartbeat?.TotalSeconds:0.#} s");
            }
            if (result.MessageType == System.Net.WebSockets.WebSocketMessageType.Close)
            {
                guard.EndReason ??= "transport close";
                throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely,
                    $"the server closed the connection ({result.CloseStatus} {result.CloseStatusDescription})");
            }
            if (size == 0) head = System.Text.Encoding.UTF8.GetString(chunk, 0, Math.Min(result.Count, 64));
            size += result.Count;
            if (size <= guard.MaxMessageBytes) buffer.Write(chunk, 0, result.Count);
            // Past the limit what was kept is let go, and the rest streams by unread.
            else if (buffer.Length > 0) buffer = new MemoryStream();
        }
        while (!result.EndOfMessage);

        if (size > guard.MaxMessageBytes)
        {
            guard.Dropped?.Invoke(size, head);
            return null;
        }
        var bytes = buffer.ToArray();
        bool binary = result.MessageType == System.Net.WebSockets.WebSocketMessageType.Binary;
        if (!binary && guard.Heartbeat == null) ReadHeartbeat(bytes);
        if (!binary && UnreadableJson(bytes) is { } why)
        {
            guard.Unreadable?.Invoke(why, head);
            return null;
        }
        return new LibMessage { Bytes = bytes, Type = binary ? LibMessageType.Binary : LibMessageType.Text };
    }

    /// <summary>
    /// Why the JSON of an Engine.IO message packet ("4" and a Socket.IO packet: "42[...]", "42/ns,7[...]") does not read,
    /// with the limits of the library's reader; null when it reads or the packet carries none.
    /// </summary>
    internal static string? UnreadableJson(byte[] bytes)
    {
        if (bytes.Length < 2 || bytes[0] != (byte)'4') return null;
        int start = Array.FindIndex(bytes, 1, b => b == (byte)'[' || b == (byte)'{');
        if (start < 0) return null;
        try
        {
            var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions { MaxDepth = MaxDepth });
            while (reader.Read()) { }
            return null;
        }
        catch (JsonException ex) { return ex.Message; }
    }

    /// <summary>The nesting the library's reader (System.Text.Json's default) accepts.</summary>
    const int MaxDepth = 64;

    /// <summary>The Engine.IO open packet ("0{...}") names the server's ping interval and ping timeout.</summary>
    void ReadHeartbeat(byte[] bytes)
    {
        if (bytes.Length < 2 || bytes[0] != (byte)'0' || bytes[1] != (byte)'{') return;
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(1));
            var root = doc.RootElement;
            if (root.TryGetProperty("pingInterval", out var interval) && interval.TryGetInt32(out int i)
                && root.TryGetProperty("pingTimeout", out var timeout) && timeout.TryGetInt32(out int t) && i > 0 && t > 0)
                guard.Heartbeat = TimeSpan.FromMilliseconds(i + t);
        }
        catch (JsonException) { }
    }
}
