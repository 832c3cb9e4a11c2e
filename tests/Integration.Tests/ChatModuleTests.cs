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

    public ChatRig(DevServer server, string username = "tester", string password = "tester123", string words = "", bool reset = true)
    {
        this.server = server;
        if (reset) server.Reset();
        Host = Net.Host();
        NetLog.Enabled = false;
        GameScenes.RegisterAll(Host.Scenes);
        Host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        Host.LoadScene(GameScenes.GlobalUI);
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
        Hub.ApiHandler!.Authenticate(a.AccountID, a.UserToken);
        Hub.AppendCredentials();
        if (words.Length > 0)
        {
            // The word list is an asset of the scene; a test gives its own and the controller reads it when enabled.
            Model.CensoredWords = words;
            Controller.Enabled = false;
            Controller.Enabled = true;
        }
        ChatController.ChatInitialized();
        Assert.True(Pump(() => Client.IsClientConnected && Client.isChatJoined, 15), "the chat did not connect");
    }

    public AccountManager Account => GameData.Instance!.Account!;
    public ChatManager Chat => ChatElement.Chat!;
    public ChatModel Model => Chat.model!;
    public ChatView View => Chat.view!;
    public ChatController Controller => Chat.controller!;
    public KarselChatIoClient Client => Hub.ChatHandler!;
    public GlobalUIManager Shell => GlobalUIManager.Instance!;

    public bool Pump(Func<bool> until, double seconds = 10) => Host.PumpUntil(until, seconds);

    public void Settle(double seconds = 0.6)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        Pump(() => DateTime.UtcNow >= until, seconds + 5);
    }

    /// <summary>The texts of a list's line rows, top to bottom, once the rows have started.</summary>
    public List<string> Rows(bool general)
    {
        var parent = general ? View.GeneralParent! : View.ArenaParent!;
        return parent.Transform.Children.Where(c => !c.GameObject.DestroyPending)
            .Select(c => c.GameObject.GetComponent<ChatInfo>()?.lbl_Message?.Text ?? c.GameObject.GetComponent<ChatUserInfo>()?.lbl_Name?.Text ?? "")
            .ToList();
    }

    public void Type(string text)
    {
        Model.input_ChatMessage!.Value = text;
        Chat.spam!.Check();
    }

    public OtherPlayer Other(string username, string password, params string[] events)
        => new(Host, server, "chat", events, username, password);

    public void Dispose()
    {
        Hub.CloseHandlers();
        Settle(0.2);
        Host.Dispose();
        NetLog.Enabled = true;
    }
}

[Collection(DevServerCollection.Name)]
public sealed class ChatModuleTests(DevServer server)
{
    static string Line(string text) => new RawChatMessage { ac = "AV002", msg = text }.ToJson();

    [Fact]
    public void History_loads_after_sign_in_and_the_arena_room_shows_only_its_own_lines()
    {
        // Lines said before this player signed in come back as the general room's history, oldest first.
        using (var early = new ChatRig(server, "rival", "rival123"))
        {
            early.Type("first");
            early.Type("second");
            Assert.True(early.Pump(() => early.Rows(true).Count(r => r is "first" or "second") == 2));
        }
        using var rig = new ChatRig(server, reset: false);
        Assert.True(rig.Pump(() => rig.Rows(true).Contains("second")), "no history");
        var rows = rig.Rows(true);
        Assert.True(rows.IndexOf("first") < rows.IndexOf("second"));
        Assert.All(rig.Model.GeneralMessages.Where(l => l.message is "first" or "second"), l => Assert.True(l.isHistory));

        using var rival = rig.Other("rival", "rival123", "JoinChatRoomSuccess");
        rival.Emit("join", new ChatIOJoin { EventID = "ev-400" });
        Assert.True(rig.Pump(() => rival.Of("JoinChatRoomSuccess").Count == 1));

        rig.Controller.AddEventRoom("ev-400");
        Assert.Equal("ev-400", rig.Model.lastEventID);
        Assert.False(rig.Controller.isJoiningRoom);
        Assert.True(rig.Model.isEventTabAvailable);
        rig.Controller.OpenArenaTab();
        rig.Type("arena hello");
        rival.Emit("input", new ChatIOMessage { EventID = "ev-400", message = Line("from the rival") });
        Assert.True(rig.Pump(() => rig.Rows(false).Contains("arena hello") && rig.Rows(false).Contains("from the rival")), string.Join("|", rig.Rows(false)));
        Assert.DoesNotContain("arena hello", rig.Rows(true));
        Assert.Equal(2, rig.Model.Room("ev-400")!.Msgs.Count(l => l.message != ChatController.JoinedText));
    }
}
