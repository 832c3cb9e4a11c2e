/*
 * Checks how the headless pump balances game time against real time, and that it holds game time
 * back while a reply from another thread is awaited. The reply tests race a Deadline component,
 * which counts game seconds, against a worker or a small local server that answers after a real
 * delay. If the pump ran on at full speed, the deadline would expire long before the answer.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Engine.Tests.Core;

/// <summary>The headless pump: game time runs at the frames' own speed, and a reply from another thread is waited for.</summary>
public class PumpTests : EngineTest
{
    /// <summary>Waits in game time for a reply, as the game's answer deadlines do.</summary>
    sealed class Deadline : Component
    {
        public double Seconds = 5;
        public bool Answered, Expired;
        /// <summary>
        /// Negative means not started; counting begins at the first Update and not when the
        /// component is made.
        /// </summary>
        double since = -1;
        protected override void Update()
        {
            if (since < 0) since = Time.GameTime;
            if (!Answered && Time.GameTime - since >= Seconds) Expired = true;
        }
    }

    [Fact]
    public void A_wait_on_game_time_alone_runs_its_frames_without_pausing()
    {
        var watch = Stopwatch.StartNew();
        Assert.True(host.PumpUntil(() => host.Runtime.Time.GameTime >= 60, 30));
        // 3600 frames: a pause of even 1 ms a frame would be 3.6 s on its own.
        Assert.True(watch.Elapsed.TotalSeconds < 3.6, $"a minute of game time took {watch.Elapsed.TotalSeconds:0.00} s");
    }

    [Fact]
    public void A_clock_speed_limit_keeps_game_time_within_its_multiple_of_wall_time()
    {
        host.MaxClockSpeed = 10;
        var watch = Stopwatch.StartNew();
        Assert.True(host.PumpUntil(() => host.Runtime.Time.GameTime >= 2, 30));
        // Two game seconds at ten times wall speed need at least 0.2 real seconds.
        Assert.True(watch.Elapsed.TotalSeconds >= 0.2, $"two seconds of game time went by in {watch.Elapsed.TotalSeconds:0.000} s");
    }

    [Fact]
    public void A_reply_awaited_from_another_thread_lands_before_a_game_time_deadline()
    {
        var deadline = new GameObject("deadline").AddComponent<Deadline>();
        var dispatcher = host.Runtime.Dispatcher;
        // Registered before the worker starts, so there is no moment when the pump sees nothing to
        // wait for and runs past the deadline.
        var reply = dispatcher.ExpectReply("worker");
        var worker = new Thread(() =>
        {
            Thread.Sleep(100);
            // Posted before the handle is released. The other way round, there would be a gap with
            // no reply awaited and none queued, in which game time could run out.
            dispatcher.Post(() => deadline.Answered = true);
            reply.Dispose();
        });
        worker.Start();

        // Expiry also ends the pump, so a failure shows up as an expired deadline and not as a
        // timeout.
        Assert.True(host.PumpUntil(() => deadline.Answered || deadline.Expired, 20));
        // The answer can be seen before the worker has released its handle; joining makes the last
        // check reliable.
        worker.Join();
        Assert.True(deadline.Answered);
        Assert.False(deadline.Expired, $"game time ran {host.Runtime.Time.GameTime:0.0} s past the deadline before the reply");
        Assert.False(dispatcher.IsAwaitingReply);
    }

    [Fact]
    public void A_request_on_the_wire_holds_game_time_back_until_its_answer()
    {
        // Port 0 lets the system pick a free one, which the request reads back from LocalEndpoint.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var serving = new Thread(() =>
        {
            try
            {
                using var client = listener.AcceptTcpClient();
                var stream = client.GetStream();
                _ = stream.Read(new byte[4096]);
                Thread.Sleep(150);
                stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"));
            }
            // A failed test stops the listener under the thread.
            catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException) { }
        });
        serving.Start();
        var deadline = new GameObject("deadline").AddComponent<Deadline>();
        // Runs the deadline's first Update, so its count is already going when the request is
        // sent.
        host.Step();

        var request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/slow").Send();
        // Send registers the awaited reply itself, before any further frame runs.
        Assert.Equal(1, host.Runtime.Dispatcher.Awaiting(ReplyKind.Http));
        Assert.True(host.PumpUntil(() => request.IsDone || deadline.Expired, 20));

        Assert.True(request.IsDone, $"game time ran {host.Runtime.Time.GameTime:0.0} s and past the deadline before the answer");
        Assert.Equal("ok", request.Text);
        Assert.False(host.Runtime.Dispatcher.IsAwaitingReply);
        serving.Join(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_post_wakes_a_waiting_pump_and_a_handle_released_twice_counts_once()
    {
        var dispatcher = host.Runtime.Dispatcher;
        var first = dispatcher.ExpectReply("worker");
        var second = dispatcher.ExpectReply("worker");
        first.Dispose();
        // The second release must not use up the other handle's count: two less one leaves one.
        first.Dispose();
        Assert.True(dispatcher.IsAwaitingReply);
        Assert.Equal(1, dispatcher.Awaiting("worker"));
        second.Dispose();
        Assert.False(dispatcher.IsAwaitingReply);
        Assert.Equal(0, dispatcher.Awaiting("worker"));

        // Nothing is posted, so the wait runs its 20 ms and returns false.
        Assert.False(dispatcher.WaitForPost(TimeSpan.FromMilliseconds(20)));
        var poster = new Thread(() => { Thread.Sleep(50); dispatcher.Post(() => { }); });
        poster.Start();
        // The post comes after about 50 ms and ends the wait with true, well short of the ten
        // seconds.
        Assert.True(dispatcher.WaitForPost(TimeSpan.FromSeconds(10)));
        poster.Join();
    }
}
