/*
 * Checks how server settings take in a status reply, work out the server's clock and react when
 * the betting connection is lost during boot. Every test gets a fresh host with one ServerSettings
 * component, and nothing steps the host until a test does, so the state before the first reply can
 * be inspected. The tests hand replies over directly or through a fake API, and replace the clock
 * and the login callbacks with their own.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Tests.Net;

/// <summary>Reading the server-setting reply, the maintenance message and the server's clock text.</summary>
public sealed class ServerSettingsTests : IDisposable
{
    readonly HeadlessHost host;
    readonly ServerSettings server;
    /// <summary>
    /// A colour that no valid row produces, so finding it again proves that the reply left the chat
    /// colour alone.
    /// </summary>
    static readonly Rgba Start = new(0.1f, 0.2f, 0.3f);

    public ServerSettingsTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        server = new GameObject("ServerSettings").AddComponent<ServerSettings>();
        server.chatClr = Start;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, "00FF00", true, 0f, 1f, 0f)]
    [InlineData(2, "00FF00", false, 0f, 1f, 0f)]      // only 1 means maintenance
    [InlineData(1, "00FF00", true, 0.1f, 0.2f, 0.3f)] // under maintenance the colour is not read
    [InlineData(0, "nonsense", true, 0.1f, 0.2f, 0.3f)]
    [InlineData(0, "", true, 0.1f, 0.2f, 0.3f)]
    [InlineData(0, "F00", true, 1f, 0f, 0f)]
    public void The_status_reply_sets_maintenance_switches_and_chat_colour(int maintenance, string colour, bool switchesOn, float r, float g, float b)
    {
        // When off, chat is given 2 and the other two 0, which shows that a switch is on only for
        // 1 and not for any non-zero number.
        server.ApplyStatus(new ServerStatus
        {
            is_server_maintenance = maintenance, chat_color = colour, maintenance_message = "swept",
            betting_connection = switchesOn ? 1 : 0, chat_connection = switchesOn ? 1 : 2, derby_connection = switchesOn ? 1 : 0,
        });
        Assert.Equal(maintenance == 1, server.IsServerMaintenance);
        Assert.Equal((switchesOn, switchesOn, switchesOn), (server.IsBettingSocketOn, server.IsChatSocketOn, server.IsDerbySocketOn));
        // The short form "F00" doubles each digit to FF0000, giving (1, 0, 0). Text that is no
        // colour, or is empty, keeps the starting colour.
        Assert.Equal((r, g, b), (server.chatClr.R, server.chatClr.G, server.chatClr.B));
        Assert.Equal("swept", server.GetMaintenanceMessage());
    }

    [Fact]
    public void An_empty_maintenance_message_gives_the_fixed_text_with_the_social_page_link()
    {
        server.socialPageUrl = "https://social.example/page";
        server.ApplyStatus(new ServerStatus { is_server_maintenance = 1, maintenance_message = "" });
        Assert.Equal("Server is under maintenance please check back again later. \n For more information go to our"
            + "[url=https://social.example/page][u]Facebook page[/u][/url].", server.GetMaintenanceMessage());
    }

    /// <summary>
    /// The slash form is month first, so 03/05/2024 is 5 March. Surrounding quotes and spaces are
    /// tolerated.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 14:07:09", 2024, 3, 5, 14, 7, 9)]
    [InlineData("\"2024-03-05 14:07:09\"", 2024, 3, 5, 14, 7, 9)]
    [InlineData("03/05/2024 14:07:09", 2024, 3, 5, 14, 7, 9)]
    [InlineData(" 2024-12-31T23:59:58 ", 2024, 12, 31, 23, 59, 58)]
    public void Server_time_text_reads_the_same_in_every_culture(string text, int y, int mo, int d, int h, int mi, int s)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // These cultures would break a parse that follows the current one: German and French
            // put the day first, and Thai counts years by the Buddhist calendar, where 2024 is
            // 2567.
            foreach (var culture in new[] { "en-US", "de-DE", "th-TH", "ar-SA", "fr-FR" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.True(ServerSettings.TryParseServerTime(text, out var t), culture);
                Assert.Equal(new DateTime(y, mo, d, h, mi, s), t);
            }
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Covers a missing reply, an empty one, an HTML page sent in place of the time, and a word.
    /// Each must give false without throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<html>busy</html>")]
    [InlineData("yesterday")]
    public void Text_that_is_no_date_is_refused(string? text)
        => Assert.False(ServerSettings.TryParseServerTime(text, out _));

    [Fact]
    public void A_clock_run_ahead_stays_ahead_when_the_server_time_answers()
    {
        // The status request is not under test, so the fake is told to ignore it. The fake is set
        // before the host runs a frame, so that the component's own requests reach it.
        var api = new Game.Tests.Support.FakeApi(server).Ignore(nameof(IKarselApiHandler.GetServerStatus));
        server.Api = api;
        var local = new DateTime(2026, 5, 1, 9, 0, 0);
        // The local clock is frozen at 09:00 so the result can be compared exactly. The server's
        // 10:00 makes the offset one hour, and the five minutes come on top: 10:05. Both overrides
        // are static, so they are disposed at the end of the test.
        using var clock = ServerSettings.OverrideClock(() => local);
        using var ahead = ServerSettings.RunAhead(TimeSpan.FromMinutes(5));
        api.Answer(nameof(IKarselApiHandler.GetServerTime), "2026-05-01 10:00:00");
        server.GetServerTime();
        Assert.True(host.RunUntil(() => server.RawServerTime.Year == 2026, 1), "the server time did not arrive");
        // The offset is the server's hour; the five minutes this client was let run are on top of it.
        Assert.Equal(new DateTime(2026, 5, 1, 10, 5, 0), ServerSettings.CurrentServerTime);
        api.Verify();
    }

    [Fact]
    public void Before_any_reply_the_status_is_unknown_and_the_clock_is_local()
    {
        // CheckingServer starts out true, so "not answered yet" differs from "failed", where both
        // flags are false. The one second of leeway covers the time between the two clock
        // readings.
        Assert.True(server.CheckingServer);
        Assert.False(server.ServerCheckSuccess);
        Assert.InRange((server.ServerTime() - DateTime.Now).Duration().TotalSeconds, 0, 1);
        // Without a REST client the status request cannot go out: nobody is left waiting for it.
        host.Step();
        Assert.False(server.CheckingServer);
        Assert.False(server.ServerCheckSuccess);
        Assert.Same(server, ServerSettings.Instance);
    }

    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData(ServerSettings.LoginScene, false, false, false)]
    [InlineData(ServerSettings.LoginScene, true, true, false)]
    [InlineData(ServerSettings.MainMenuScene, true, false, true)]
    public void A_lost_betting_connection_during_boot_returns_to_sign_in_and_reconnects_in_the_menu(string? scene, bool loggingIn, bool backToSignIn, bool reconnects)
    {
        // The step after LoadScene lets the load complete, since the outcome depends on which
        // scene is loaded. The null row leaves this out and expects neither a return to sign-in
        // nor a reconnect.
        if (scene != null)
        {
            host.Scenes.Register(scene, _ => new GameObject(scene));
            host.Scenes.LoadScene(scene, LoadSceneMode.Additive);
            host.Step();
        }
        int quitHandler = 0, reconnectRuns = 0;
        server.QuitBettingHandler = () => quitHandler++;
        server.IsLoggingIn = () => loggingIn;
        var supervisor = new GameObject("ConnectionSupervisor").AddComponent<ConnectionSupervisor>();
        // Only the change to the first attempt is counted, so the number tells how many reconnect
        // runs were started, not how many tries they made.
        supervisor.StateChanged += (_, now) => { if (now == new ConnectionStatus(ConnectionState.Reconnecting, 1)) reconnectRuns++; };
        int lost = 0;
        server.BettingLostDuringLogin = () => lost++;

        // No frame runs between this call and the checks, so the handler must be quit and the way
        // back chosen within the call itself.
        server.OnDisconnection();
        Assert.Equal(1, quitHandler);
        // It never quits the game: the sign-in gets it back instead.
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal(backToSignIn ? 1 : 0, lost);
        Assert.Equal(reconnects ? 1 : 0, reconnectRuns);
        Assert.Equal(reconnects, server.AttemptToRecon != null);
    }
}
