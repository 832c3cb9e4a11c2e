/*
 * Runs the chat module as a player uses it, from the input field to the rows on screen, against
 * the devserver. ChatRig builds the shell and the hub, signs in and waits for the general room; a
 * test then types through the spam check, the controller sends, and the line shows as a row once
 * the server relays it. The rig reaches its objects through static instances, so one rig is
 * disposed before the next is built. Other players act over bare connections on the same host.
 * Round trips come before checks that something did not arrive.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Engine;
using Engine.UI;

namespace Integration.Tests;

/// <summary>
/// One signed-in player's chat as a real start builds it: the global shell (with the chat module) from its scene
/// builder, a network hub on the devserver's ports, the account filled the way a sign-in fills it, then the login
/// sequence's last call into the chat. Other players are bare connections (<see cref="OtherPlayer"/>).
/// </summary>
public sealed class ChatRig : IDisposable
{
    public HeadlessHost Host { get; }
    public NetManager Hub { get; }
    readonly DevServer server;

    /// <summary>
    /// With reset false the server keeps what earlier rigs did, such as the lines they said. A text
    /// in words replaces the scene's list of censored words.
    /// </summary>
    public ChatRig(DevServer server, string username = "tester", string password = "tester123", string words = "", bool reset = true)
    {
        this.server = server;
        if (reset) server.Reset();
        Host = Net.Host();
        NetLog.Enabled = false;
        GameScenes.RegisterAll(Host.Scenes);
        // A bare login scene is enough here: a logout loads it, and the tests check the name of
        // the active scene.
        Host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        Host.LoadScene(GameScenes.GlobalUI);
        // The step lets the loaded scene come up, because the code below already uses the account
        // and controller that it creates.
        Host.Step();
        Hub = Net.Hub(server);
        using var http = new HttpClient();
        var r = http.PostAsync($"{server.ApiBase}/login?username={username}&password={password}&isFB=0", null).GetAwaiter().GetResult();
        var data = r.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult().GetProperty("Data");
        var a = Account;
        a.AccountID = data.GetProperty("AccountId").GetString()!;
        a.PlayerID = data.GetProperty("PlayerId").GetString()!;
        a.UserToken = data.GetProperty("Token").GetString()!;
        a.IGN = data.GetProperty("Ign").GetString()!;
        a.GoldenCrowns = data.GetProperty("CoinAmount").GetInt32();
        // The account's VIP days come from the profile, not the sign-in reply; the seed rival is a VIP.
        a.isUserVip = username == "rival";
        a.isGM = data.GetProperty("IsAdmin").GetBoolean();
        a.SignUpBonusClaimDate = "2024-01-01 00:00:00";
        // The credentials must be in place before the chat starts, since the server refuses a
        // handshake without a live token.
        Hub.ApiHandler!.Authenticate(a.AccountID, a.UserToken);
        Hub.AppendCredentials();
        if (words.Length > 0)
        {
            // The word list is an asset of the scene; a test gives its own and the controller reads it when enabled.
            Model.CensoredWords = words;
            // The controller was already enabled with the scene, so it has to go off and on again
            // to read the new list.
            Controller.Enabled = false;
            Controller.Enabled = true;
        }
        ChatController.ChatInitialized();
        // Being connected is not enough: a line counts for a room only once the server has let the
        // player in, so the general room's join is awaited too.
        Assert.True(Pump(() => Client.IsClientConnected && Client.isChatJoined, 15), "the chat did not connect");
    }

    /// <summary>
    /// These properties look their object up on every use, so they work only after the global scene
    /// has been built.
    /// </summary>
    public AccountManager Account => GameData.Instance!.Account!;
    public ChatManager Chat => ChatElement.Chat!;
    public ChatModel Model => Chat.model!;
    public ChatView View => Chat.view!;
    public ChatController Controller => Chat.controller!;
    public KarselChatIoClient Client => Hub.ChatHandler!;
    public GlobalUIManager Shell => GlobalUIManager.Instance!;

    /// <summary>
    /// The result tells whether the condition came true in time; a caller that depends on it must
    /// assert it.
    /// </summary>
    public bool Pump(Func<bool> until, double seconds = 10) => Host.PumpUntil(until, seconds);

    /// <summary>Waits until what the server sent on these connections, in this order, has arrived (see <see cref="Net.RoundTrip"/>).</summary>
    public void RoundTrip(params SocketIoConnection?[] connections) => Net.RoundTrip(Host, connections);

    /// <summary>The texts of a list's line rows, top to bottom, once the rows have started.</summary>
    public List<string> Rows(bool general)
    {
        // Rows about to be destroyed are skipped, as they can still hang under the parent after a
        // room switch. A row's text is its chat message, else its user name, else its first label,
        // else "".
        var parent = general ? View.GeneralParent! : View.ArenaParent!;
        return parent.Transform.Children.Where(c => !c.GameObject.DestroyPending)
            .Select(c => c.GameObject.GetComponent<ChatInfo>()?.lbl_Message?.Text ?? c.GameObject.GetComponent<ChatUserInfo>()?.lbl_Name?.Text
                ?? c.GameObject.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "")
            .ToList();
    }

    /// <summary>
    /// Puts the text in the field and runs the spam check, which sends it when allowed. A line that
    /// was held back or failed stays in the field, so calling Check again sends the same text.
    /// </summary>
    public void Type(string text)
    {
        Model.input_ChatMessage!.Value = text;
        Chat.spam!.Check();
    }

    /// <summary>
    /// The connection records just the events named here, and it shares the rig's host, so pumping
    /// the rig serves both.
    /// </summary>
    public OtherPlayer Other(string username, string password, params string[] events)
        => new(Host, server, "chat", events, username, password);

    public void Dispose()
    {
        // The sockets close while the host is still there, then the host goes, and logging comes
        // back on for later tests.
        Net.CloseSockets(Host, Hub);
        Host.Dispose();
        NetLog.Enabled = true;
    }
}

[Collection(DevServerCollection.Name)]
public sealed class ChatModuleTests(DevServer server)
{
    /// <summary>
    /// Wraps a text the way a client does, so that a bare connection's line unpacks like a typed
    /// one.
    /// </summary>
    static string Line(string text) => new RawChatMessage { ac = "AV002", msg = text }.ToJson();

    [Fact]
    public void History_loads_after_sign_in_and_the_arena_room_shows_only_its_own_lines()
    {
        // Lines said before this player signed in come back as the general room's history, oldest first.
        using (var early = new ChatRig(server, "rival", "rival123"))
        {
            early.Type("first");
            early.Type("second");
            // Both lines must have come back before this rig closes, or they might not be in the
            // server's history for the next player.
            Assert.True(early.Pump(() => early.Rows(true).Count(r => r is "first" or "second") == 2));
        }
        // Keeping the server's state is what carries the two lines over to this second player.
        using var rig = new ChatRig(server, reset: false);
        Assert.True(rig.Pump(() => rig.Rows(true).Contains("second")), "no history");
        var rows = rig.Rows(true);
        Assert.True(rows.IndexOf("first") < rows.IndexOf("second"));
        Assert.All(rig.Model.GeneralMessages.Where(l => l.message is "first" or "second"), l => Assert.True(l.isHistory));

        using var rival = rig.Other("rival", "rival123", "JoinChatRoomSuccess");
        rival.Emit("join", new ChatIOJoin { EventID = "ev-400" });
        // The rival has to be in the room before it speaks, because the server drops lines from
        // players outside it.
        Assert.True(rig.Pump(() => rival.Of("JoinChatRoomSuccess").Count == 1));

        rig.Controller.AddEventRoom("ev-400");
        // A room entered for the first time becomes current at once, with no wait for the server.
        Assert.Equal("ev-400", rig.Model.lastEventID);
        Assert.False(rig.Controller.isJoiningRoom);
        Assert.True(rig.Model.isEventTabAvailable);
        rig.Controller.OpenArenaTab();
        rig.Type("arena hello");
        rival.Emit("input", new ChatIOMessage { EventID = "ev-400", message = Line("from the rival") });
        Assert.True(rig.Pump(() => rig.Rows(false).Contains("arena hello") && rig.Rows(false).Contains("from the rival")), string.Join("|", rig.Rows(false)));
        Assert.DoesNotContain("arena hello", rig.Rows(true));
        // The room also stores join notices, so these are left out of the count of real lines.
        Assert.Equal(2, rig.Model.Room("ev-400")!.Msgs.Count(l => l.message != ChatController.JoinedText));
    }

    [Fact]
    public void A_room_left_earlier_shows_its_stored_lines_once_the_server_confirms_without_asking_history_again()
    {
        using var rig = new ChatRig(server);
        using var rival = rig.Other("rival", "rival123", "JoinChatRoomSuccess");
        rival.Emit("join", new ChatIOJoin { EventID = "ev-400" });
        Assert.True(rig.Pump(() => rival.Of("JoinChatRoomSuccess").Count == 1));
        rival.Emit("input", new ChatIOMessage { EventID = "ev-400", message = Line("said before") });
        // The line is on the server before this player enters the room, so it can reach the rows
        // only as history.
        rig.RoundTrip(rival.Connection);
        int histories = 0;
        // Counts the history replies. The expected total is one, for the first visit to ev-400:
        // ev-100 has no lines to return, and the second visit to ev-400 uses the stored ones.
        rig.Client.OnChatHistory += _ => histories++;
        rig.Controller.AddEventRoom("ev-400");
        rig.Controller.OpenArenaTab();
        Assert.True(rig.Pump(() => rig.Rows(false).Contains("said before")), "a new room shows its history");
        rig.Type("kept line");
        Assert.True(rig.Pump(() => rig.Rows(false).Contains("kept line")));

        // Entering the room already current sends nothing and keeps the rows.
        rig.Controller.AddEventRoom("ev-400");
        Assert.False(rig.Controller.isJoiningRoom);
        Assert.Contains("kept line", rig.Rows(false));

        rig.Controller.ExitToMainMenu();
        // Leaving clears the current room but not the stored ones, whose lines are checked again
        // below.
        Assert.Equal("", rig.Model.lastEventID);
        Assert.True(rig.Model.isGeneralActive);
        rig.Controller.AddEventRoom("ev-100");
        Assert.True(rig.Pump(() => !rig.Rows(false).Contains("kept line")), "the old room's rows stay");

        // Back to the first room: a switch in flight ignores other rooms until the join is confirmed.
        rig.Controller.AddEventRoom("ev-400");
        // Unlike a first visit, going back to a known room waits for the server's confirmation;
        // until then the room is not current.
        Assert.True(rig.Controller.isJoiningRoom);
        rig.Controller.AddEventRoom("ev-500");
        Assert.False(rig.Model.EventRooms.ContainsKey("ev-500"));
        Assert.True(rig.Pump(() => !rig.Controller.isJoiningRoom && rig.Model.lastEventID == "ev-400"));
        Assert.True(rig.Pump(() => rig.Rows(false).Contains("kept line")));
        // A history asked for by mistake would have arrived by the end of this round trip, so the
        // count below can be relied on.
        rig.RoundTrip(rig.Client.Connection);
        Assert.Equal(1, histories);
        Assert.Equal(["said before", "kept line"], rig.Model.Room("ev-400")!.Msgs.Where(l => l.message != ChatController.JoinedText).Select(l => l.message));
        // The list keeps the order of first entry; returning to ev-400 neither adds it again nor
        // moves it.
        Assert.Equal(["ev-400", "ev-100"], rig.Model.AllJoinedEventRooms.Select(r => r.EventID));
    }

    [Fact]
    public void A_switch_the_server_never_confirms_gives_up_and_another_players_join_does_not_complete_it()
    {
        using var rig = new ChatRig(server);
        // Seconds of the headless clock, which runs ahead of the wall clock while the test pumps.
        rig.Controller.RoomJoinTimeout = 10f;
        rig.Controller.AddEventRoom("ev-400");
        // The second room is new as well, so it is current at once. Both rooms are now known,
        // which makes the later return to ev-400 a switch that has to be confirmed.
        rig.Controller.AddEventRoom("ev-100");
        Assert.Equal("ev-100", rig.Model.lastEventID);
        // ev-100 must be confirmed before the fault below is set, or its join could use up the
        // single slow reply.
        Assert.True(rig.Pump(() => rig.Client.CurrentEvent == "ev-100"));
        using var rival = rig.Other("rival", "rival123");

        // One join is held for 30 seconds, well past the 10 second timeout. The count of 1 spends
        // it on this player's switch, so the rival's join afterwards goes through normally.
        server.Fault("socket:chat:join", "slow", count: 1, ms: 30000);
        rig.Controller.AddEventRoom("ev-400");
        Assert.True(rig.Controller.isJoiningRoom);
        // The room tells everyone when somebody joins it: that is not our confirmation.
        rival.Emit("join", new ChatIOJoin { EventID = "ev-400" });
        // First the server handles the rival's join, then the notice about it gets time to reach
        // this player. The switch must still be waiting after that.
        rig.RoundTrip(rival.Connection, rig.Client.Connection);
        Assert.True(rig.Controller.isJoiningRoom);
        Assert.Equal("ev-100", rig.Model.lastEventID);

        // The 20 seconds leave room for the 10 second timeout to run out.
        Assert.True(rig.Pump(() => !rig.Controller.isJoiningRoom, 20), "the switch stuck");
        Assert.Equal("", rig.Client.PendingEvent);
        // Free again: the next switch goes through.
        rig.Controller.AddEventRoom("ev-300");
        // A timed-out switch must not block later ones. ev-300 is new, so it is current without
        // waiting.
        Assert.Equal("ev-300", rig.Model.lastEventID);
    }

    [Fact]
    public void Announcer_lines_are_obeyed_only_with_the_servers_marks()
    {
        using var rig = new ChatRig(server);
        using var announcer = rig.Other("announcer", "announcer123");
        using var gm = rig.Other("rival", "rival123");

        // A GM who is not the announcer, and a player who claims the announcer's name and marks, are plain chat.
        gm.Emit("input", new ChatIOMessage { message = Line("/logout_all") });
        rig.Client.Connection!.EmitAsync("input", new ChatIOMessage
        {
            displayName = ChatController.Announcer, isGM = true, message = Line("/logout_all"), EventID = "",
        });
        // Both lines show up as ordinary rows, and the scene stays as it was, so neither was run
        // as a command.
        Assert.True(rig.Pump(() => rig.Rows(true).Count(r => r == "/logout_all") == 2));
        Assert.Equal(GameScenes.GlobalUI, SceneManager.GetActiveScene().Name);

        announcer.Emit("input", new ChatIOMessage { message = Line("Maintenance at midnight") });
        // Announcer text that is no command goes to the ticker.
        Assert.True(rig.Pump(() => rig.Shell.isTickerActive));
        Assert.Equal("Maintenance at midnight", rig.Shell.lbl_Ticker!.Text);
        announcer.Emit("input", new ChatIOMessage { message = Line("/logout_one acc-1002") });
        // The command names another account, so nothing visible follows that could be awaited. The
        // round trips give it time to arrive before the scene is checked.
        rig.RoundTrip(announcer.Connection, rig.Client.Connection);
        Assert.Equal(GameScenes.GlobalUI, SceneManager.GetActiveScene().Name);
        Assert.Equal(2, rig.Model.GeneralMessages.Count(l => l.message == "/logout_all"));
        // The announcer's lines are not kept as chat, apart from its join notice. The line that
        // claimed the announcer's name is stored under its sender's real one, or this check would
        // fail.
        Assert.DoesNotContain(rig.Model.GeneralMessages, l => l.displayName == ChatController.Announcer && l.message != ChatController.JoinedText);

        // With this player's own account id the same command does log out, and the login scene
        // loads.
        announcer.Emit("input", new ChatIOMessage { message = Line("/logout_one " + rig.Account.AccountID) });
        Assert.True(rig.Pump(() => SceneManager.GetActiveScene().Name == "LoginScreen"), "not logged out");
    }

    [Fact]
    public void A_send_while_the_socket_is_down_fails_and_keeps_the_typed_line()
    {
        using var rig = new ChatRig(server);
        // The server drops the connection.
        _ = rig.Client.Connection!.EmitAsync("devserver_close", new { });
        Assert.True(rig.Pump(() => !rig.Client.IsClientConnected));
        rig.Type("still here");
        // The failure shows at once, without pumping. The text stays in the field, and the sending
        // flag is clear so that another try is possible.
        Assert.True(rig.View.MessageFailed!.ActiveSelf);
        Assert.Equal("still here", rig.Model.input_ChatMessage!.Value);
        Assert.False(rig.Controller.isSendingChat);
        // The overlay follows the lost connection on a later frame, so it is awaited, unlike the
        // failure sign.
        Assert.True(rig.Pump(() => rig.View.ChatDisconnectedOverlay!.ActiveSelf), "no offline overlay");

        // Back online, the same text goes out and the sign clears.
        rig.Hub.InitializeChatHandler();
        Assert.True(rig.Pump(() => rig.Client.IsClientConnected));
        // Nothing is typed again: the check sends the text left in the field, and success empties
        // it.
        Chat(rig).spam!.Check();
        Assert.False(rig.View.MessageFailed.ActiveSelf);
        Assert.Equal("", rig.Model.input_ChatMessage.Value);
        Assert.True(rig.Pump(() => rig.Rows(true).Contains("still here")));
        Assert.False(rig.View.ChatDisconnectedOverlay!.ActiveSelf);
    }

    static ChatManager Chat(ChatRig rig) => rig.Chat;

    [Fact]
    public void A_shared_fight_opens_from_its_row_after_the_unpaid_fee_is_paid()
    {
        using var rig = new ChatRig(server, "rival", "rival123");
        var data = GameData.Instance!;
        // The card makes the event known with its fee of 250 unpaid, which is what brings up the
        // second popup.
        data.EventCard.Add(new EventSelector { EventID = "ev-400", EntranceFee = 250, PaidFee = false });
        int goldBefore = rig.Account.GoldenCrowns;
        // Another player's share: its name carries markup that must not reach the row or the confirm text.
        var share = new RawShare { Message = "Shareable Match Link", ei = "ev-400", name = "[FF0000]Sabong[-] Live", mi = "ev-400-m1", num = "1" };
        rig.Controller.SendShareLink(share.ToJson());
        Assert.True(rig.Pump(() => rig.Rows(true).Any(r => r.Contains("no.1"))));
        var row = rig.View.GeneralParent!.GetComponentsInChildren<ChatInfo>(includeInactive: true).Single(r => r.share != null);
        // The name's own colour tags are gone, so "[FF0000]Sabong[-] Live" reads "Sabong Live";
        // the colour and underline that remain belong to the row.
        Assert.Equal("[81EB11][u]Sabong Live | no.1 [/u][-]", row.lbl_Message!.Text);

        row.ViewLink();
        Assert.Equal(ChatInfo.ShareTitle, rig.Shell.lbl_PopUpTitle!.Text);
        Assert.Contains("Sabong Live | no.1", rig.Shell.lbl_PopUpDescrip!.Text);
        // Accepting the share does not open the fight yet: with the fee unpaid a second popup asks
        // for it, and accepting that one pays and loads the match.
        rig.Shell.PositiveActionPopup();
        Assert.Equal("Pay Entrance Fee", rig.Shell.lbl_PopUpTitle.Text);
        rig.Shell.PositiveActionPopup();
        Assert.True(rig.Pump(() => data.SavedMatches.Count == 1), "the fight was not loaded");
        Assert.Equal(goldBefore - 250, rig.Account.GoldenCrowns);
        // The client and the server must agree on the balance: both are 250 lower than before.
        Assert.Equal(goldBefore - 250, server.Account("rival").GetProperty("CoinAmount").GetInt32());
        Assert.True(data.EventCard[0].PaidFee);
        Assert.Equal("ev-400-m1", data.SavedMatches[0].MatchID);
        // This is the state the main menu finds when it loads: which event to open, and that the
        // player came by a link.
        Assert.Equal(("ev-400", true, VORNClassification.SceneState.Linking), (data.EventID, data.FromCinematic, data.scene));
        Assert.True(rig.Pump(() => SceneManager.GetActiveScene().Name == MainMenuScene.Name), "the main menu did not open");
        Assert.False(rig.Shell.isLoaderActive);
    }

    [Fact]
    public void Without_enough_crowns_for_the_fee_the_shortfall_shows_and_nothing_is_sent()
    {
        using var rig = new ChatRig(server, "rival", "rival123");
        // The fee of 5000 is more than this account holds, so the payment has to stop on the
        // client.
        GameData.Instance!.EventCard.Add(new EventSelector { EventID = "ev-400", EntranceFee = 5000, PaidFee = false });
        rig.Controller.SendShareLink(new RawShare { Message = "Shareable Match Link", ei = "ev-400", name = "Sabong Live", mi = "ev-400-m1", num = "1" }.ToJson());
        Assert.True(rig.Pump(() => rig.View.GeneralParent!.GetComponentsInChildren<ChatInfo>(includeInactive: true).Any(r => r.share != null)));
        var row = rig.View.GeneralParent!.GetComponentsInChildren<ChatInfo>(includeInactive: true).Single(r => r.share != null);
        // The log is emptied just before the link opens, so the check at the end covers what these
        // clicks sent.
        server.ClearRequests();
        row.ViewLink();
        rig.Shell.PositiveActionPopup();
        rig.Shell.PositiveActionPopup();
        Assert.Equal("Insufficient Funds", rig.Shell.lbl_ErrorTitle!.Text);
        // The popup names the missing amount, the fee less the balance, with commas between
        // thousands.
        Assert.Contains((5000 - rig.Account.GoldenCrowns).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), rig.Shell.lbl_ErrorDescription!.Text);
        // Lets the host settle first, so that a request wrongly started by the clicks would be in
        // the server's log.
        Net.Quiet(rig.Host);
        Assert.DoesNotContain(server.Requests(), r => r.Url.Contains("player-join-event") || r.Url.Contains("match-details"));
    }

    [Fact]
    public void Censored_words_are_masked_and_the_spam_limit_holds_the_next_line_back()
    {
        // The list holds one regular expression per line, and (?i) ignores case. The pattern
        // scam\w* takes in the whole of "scammers", and the comma after "idiot" matches nothing
        // and stays, which gives "you ***, *** here".
        using var rig = new ChatRig(server, words: "(?i)idiot\n(?i)scam\\w*\n");
        rig.Type("you idiot, scammers here");
        Assert.True(rig.Pump(() => rig.Rows(true).Contains("you ***, *** here")), string.Join("|", rig.Rows(true)));

        var spam = rig.Chat.spam!;
        for (int i = 1; i < spam.SpamLimit; i++) rig.Type("line " + i);
        // The flag is raised when the host next steps, not while the last line is being sent.
        rig.Host.Step();
        Assert.True(spam.Flagged);
        rig.Type("one too many");
        Assert.Equal("one too many", rig.Model.input_ChatMessage!.Value);
        Assert.True(rig.Pump(() => rig.Rows(true).Any(r => r.StartsWith("You have been flagged for spamming the chat.", StringComparison.Ordinal))));
        // The held line stayed in the field. Had it been sent after all, its echo would be among
        // the rows by now.
        rig.RoundTrip(rig.Client.Connection);
        Assert.DoesNotContain("one too many", rig.Rows(true));
    }
}
