/*
 * Checks the network log by sending requests through KarselApiHandler and by calling NetLog and
 * Log directly. The constructor hooks Log.Logged, so entries gather in a list; a test pumps the
 * headless host until its request is answered and then reads a copy of that list through Lines.
 * The server, the log event and NetLog.Override outlive a single test, so Dispose puts them back
 * for the next one.
 */
using Engine;
using Essentials;

namespace Integration.Tests;

/// <summary>What the network layer writes to the log, against the devserver: the debug switch, refusals, private fields, colour.</summary>
[Collection(DevServerCollection.Name)]
public sealed class NetLogTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();
    readonly List<LogEntry> log = new();
    readonly KarselApiHandler api;

    public NetLogTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        api = new KarselApiHandler(server.ApiBase, Net.Component());
        Log.Logged += OnLog;
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        NetLog.Override = null;
        host.Dispose();
        server.Reset();
    }

    /// <summary>
    /// Takes the same lock as Lines, so an entry raised on another thread cannot change the list
    /// while it is being copied.
    /// </summary>
    void OnLog(LogEntry e) { lock (log) log.Add(e); }

    List<string> Lines() { lock (log) return log.Select(e => e.Message).ToList(); }

    /// <summary>
    /// The request gets a callback to call on its answer; the host is pumped until that has
    /// happened, and running out of time fails the test.
    /// </summary>
    void Run(Action<Action> request)
    {
        bool done = false;
        request(() => done = true);
        Assert.True(host.PumpUntil(() => done, 10), "no answer");
    }

    /// <summary>
    /// Both callback arguments are ignored, so a refusal ends the wait just as a success does; the
    /// outcome is read from the log.
    /// </summary>
    void Register(string name, string email) => Run(done => api.PostRegister(name, "secret123", email, "1990-04-01", (_, _) => done()));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Request_and_reply_lines_follow_the_debug_switch(bool on)
    {
        // NetLog.Override is not set here, so the component's switch decides whether the request's
        // address shows up.
        new GameObject("VORNDebug").AddComponent<VORNDebug>().isDebugOn = on;
        Run(done => api.GetServerStatus((_, _) => done()));
        Assert.Equal(on, Lines().Any(l => l.Contains("/v1/server-setting")));
    }

    [Fact]
    public void A_refusal_is_logged_as_one_and_no_personal_field_reaches_the_log()
    {
        NetLog.Override = true;
        Register("newbie", "newbie@example.test");
        Register("newbie", "newbie@example.test");   // the name is taken now: the server refuses
        var lines = Lines();
        Assert.Contains(lines, l => l.Contains("Success callback (post) on: " + server.ApiBase + "/register"));
        Assert.Contains(lines, l => l.StartsWith("<color=#AA0000FF>Refused callback (post) on: " + server.ApiBase + "/register"));
        // Two requests were sent, so a refusal that was also written as a success would make this
        // two.
        Assert.Single(lines, l => l.Contains("Success callback"));
        Assert.DoesNotContain(lines, l => l.Contains("newbie@example") || l.Contains("1990-04-01") || l.Contains("secret123"));
    }

    /// <summary>
    /// The cases cover member names in either letter case, an escaped quote that must not end the
    /// value early, and a bare number, which is replaced by a quoted mask.
    /// </summary>
    [Theory]
    [InlineData("{\"Email\":\"a@b.c\",\"Birthday\":\"1990-04-01\",\"Ign\":\"Bo\"}", "{\"Email\":\"****\",\"Birthday\":\"****\",\"Ign\":\"Bo\"}")]
    [InlineData("{\"Data\":[{\"email\" : \"x\\\"y@z\"}]}", "{\"Data\":[{\"email\" : \"****\"}]}")]
    [InlineData("{\"phone\":639171234567}", "{\"phone\":\"****\"}")]
    public void Bodies_are_logged_without_personal_members(string body, string logged) => Assert.Equal(logged, NetLog.Body(body));

    [Fact]
    public void A_big_body_is_cut_in_the_log_and_a_cut_private_value_stays_hidden()
    {
        // The text from the quote before email to the quote opening its value is 9 characters, so
        // the value starts 3 characters before the limit and its closing quote falls beyond it.
        string body = new string('x', NetLog.MaxBodyChars - 12) + "\"email\":\"someone@example.test\"}";
        string logged = NetLog.Body(body);
        Assert.DoesNotContain("someone", logged);
        Assert.EndsWith($"… ({body.Length} characters)", logged);
        // The 40 characters leave room for the suffix that states the full length.
        Assert.True(logged.Length < NetLog.MaxBodyChars + 40);
    }

    [Fact]
    public void Colour_tags_reach_the_log_window_but_not_the_console_or_the_file()
    {
        string file = Path.Combine(host.DataPath, "colour.log");
        Log.OpenFile(file);
        var console = new StringWriter();
        var old = Console.Out;
        Console.SetOut(console);
        bool toConsole = Log.ToConsole;
        Log.ToConsole = true;
        // Console output and Log.ToConsole are shared by the whole process, so they are restored
        // even if logging throws; the file is closed before it is read below.
        try { Log.Info("<color=#007700FF>Success callback (get) on: x</color>"); }
        finally { Log.ToConsole = toConsole; Console.SetOut(old); Log.CloseFile(); }
        Assert.Contains(Lines(), l => l == "<color=#007700FF>Success callback (get) on: x</color>");
        Assert.EndsWith("[I] Success callback (get) on: x", File.ReadAllText(file).TrimEnd());
        Assert.EndsWith("[I] Success callback (get) on: x", console.ToString().TrimEnd());
    }
}
