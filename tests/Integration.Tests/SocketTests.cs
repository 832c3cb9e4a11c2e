/*
 * Runs the socket client against the devserver's betting socket, and against a closed port for the
 * refused connect. The connection is given the host's dispatcher, so its event handlers run while
 * the test pumps the host: PumpUntil both waits and delivers. Handlers registered with On collect
 * into plain lists, since they run on the test's thread, while close and error reports go into
 * concurrent queues, which hold whatever thread raises them. Payload parsing is checked without a
 * connection.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Engine;

namespace Integration.Tests;

[Collection(DevServerCollection.Name)]
public sealed class SocketTests(DevServer server) : IDisposable
{
    readonly HeadlessHost host = Net.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The order of the parameters is the order on the wire, and the round trip compares it as
    /// text.
    /// </summary>
    sealed record Payload(string Name, int Count, string Token);

    [Fact]
    public void Round_trip_connect_with_query_emit_receive_on_main_thread_and_server_close()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        using var socket = new SocketIoConnection(host.Runtime.Dispatcher);
        var received = new List<(string Name, string Json, int Thread)>();
        var closed = new ConcurrentQueue<string>();
        bool opened = false;
        socket.Opened += () => opened = true;
        socket.Closed += closed.Enqueue;
        // Registered before connecting, because the server sends its greeting as soon as the
        // connection stands.
        socket.On("devserver_hello", e => received.Add((e.Name, e.Json!, Environment.CurrentManagedThreadId)));
        socket.On("devserver_echo", e => received.Add((e.Name, e.Json!, Environment.CurrentManagedThreadId)));

        // Values with query meaning must arrive as they are: the library escapes them, we must not.
        var address = SocketAddress.Parse(server.SocketBase("betting") + "/socket.io/?EIO=4&transport=websocket&username=acc-1001&token=abc&playerID=ply-1001");
        // The copy adds the pair unescaped. It must come back as one value; badly escaped, it
        // would split at the ampersand into odd=a and a separate b.
        var withAmpersand = address with { Query = [.. address.Query, new("odd", "a&b=c d")] };
        var connect = socket.ConnectAsync(withAmpersand);
        // The connect task is polled, not awaited, so that this thread stays free to pump the
        // dispatcher that delivers the greeting.
        Assert.True(host.PumpUntil(() => connect.IsCompleted && received.Count == 1, 15), "no greeting from the server");
        Assert.True(opened);
        Assert.True(socket.IsConnected);

        var hello = JsonDocument.Parse(received[0].Json).RootElement;
        Assert.Equal("betting", hello.GetProperty("server").GetString());
        var query = hello.GetProperty("query");
        Assert.Equal("acc-1001", query.GetProperty("username").GetString());
        Assert.Equal("abc", query.GetProperty("token").GetString());
        Assert.Equal("ply-1001", query.GetProperty("playerID").GetString());
        Assert.Equal("a&b=c d", query.GetProperty("odd").GetString());
        Assert.Equal(mainThread, received[0].Thread);

        var emit = socket.EmitAsync("devserver_echo", new Payload("x", 3, "t"));
        Assert.True(host.PumpUntil(() => emit.IsCompleted && received.Count == 2, 10), "no echo");
        var echo = JsonDocument.Parse(received[1].Json).RootElement.GetProperty("payload");
        // Written with our rules: declaration order kept.
        Assert.Equal("{\"Name\":\"x\",\"Count\":3,\"Token\":\"t\"}", echo.GetRawText());
        Assert.Equal(mainThread, received[1].Thread);

        // The emit's own result is of no interest, as the server answers by ending the connection;
        // the Closed event is the proof.
        _ = socket.EmitAsync("devserver_close", new { });
        Assert.True(host.PumpUntil(() => !closed.IsEmpty, 10), "server close not reported");
        // Single also checks that the close was reported only once.
        Assert.Equal("io server disconnect", closed.Single());
        Assert.False(socket.IsConnected);
    }

    [Fact]
    public async Task Refused_connect_reports_an_error_and_throws_nothing()
    {
        using var socket = new SocketIoConnection(host.Runtime.Dispatcher);
        var errors = new ConcurrentQueue<string>();
        socket.Errored += errors.Enqueue;
        var connect = socket.ConnectAsync(SocketAddress.Create($"http://127.0.0.1:{Net.ClosedPort()}"));
        // The test steps no frame here, so both the task and the error report must come through
        // without pumping. A connect that hangs ends in a TimeoutException after 25 seconds.
        await connect.WaitAsync(TimeSpan.FromSeconds(25));
        Assert.False(errors.IsEmpty);
        Assert.False(socket.IsConnected);
    }

    [Fact]
    public void Event_payloads_parse_with_the_server_rules()
    {
        // The number comes as the string "4" and must be read as 4, and null is accepted for
        // Token. Payload is a record, so Equal compares it member by member.
        var e = new SocketEvent("x", ["{\"name\":\"n\",\"count\":\"4\",\"token\":null}"]);
        var p = e.Read<Payload>();
        Assert.Equal(new Payload("n", 4, null!), p);
        // An event without arguments has null as its Json, not an empty text.
        Assert.Null(new SocketEvent("y", []).Json);
    }

    [Fact]
    public void A_message_over_the_size_limit_is_dropped_with_its_reason_and_the_next_one_arrives()
    {
        // The limit is set low so that an echo of 50,000 characters is far over it, while the
        // short one fits easily.
        using var socket = new SocketIoConnection(host.Runtime.Dispatcher) { MaxMessageBytes = 4096 };
        var echoes = new List<string>();
        var errors = new ConcurrentQueue<string>();
        socket.Errored += errors.Enqueue;
        socket.On("devserver_echo", e => echoes.Add(e.Json!));
        var connect = socket.ConnectAsync(SocketAddress.Create(server.SocketBase("betting")));
        Assert.True(host.PumpUntil(() => connect.IsCompleted && socket.IsConnected, 15));

        _ = socket.EmitAsync("devserver_echo", new Payload(new string('x', 50_000), 1, ""));
        Assert.True(host.PumpUntil(() => !errors.IsEmpty, 10), "the large message was not reported");
        Assert.Contains("over the 4096 byte limit", errors.Single());
        _ = socket.EmitAsync("devserver_echo", new Payload("small", 2, ""));
        // A count of one, holding the small text, also proves that the large echo never reached
        // the handler.
        Assert.True(host.PumpUntil(() => echoes.Count == 1, 10), "the reader did not go on");
        Assert.Contains("small", echoes[0]);
        // Dropping a message must not cost the connection.
        Assert.True(socket.IsConnected);
    }
}
