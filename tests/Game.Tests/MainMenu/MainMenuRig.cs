using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Tests.Support;
using VORNClassification;

namespace Game.Tests.MainMenu;

/// <summary>
/// The real "MainMenu" scene over the real global shell, started in the order a real run starts it: the network hub
/// made as the first scene makes it, from the "net" settings (its sockets point at a closed local port, so a start is
/// visible as a connect attempt and never reaches a server), a sign-in whose reply a scripted REST client gives, the
/// socket addresses taking its credentials, then the menu. The REST client answers the menu's own start-up requests
/// as a server that cannot be reached; a test scripts the replies it looks at on <see cref="Api"/>, and any other
/// request fails the test. Game state a test needs is set up before <see cref="Enter"/>.
/// </summary>
public sealed class MainMenuRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly NetManager Hub;
    public readonly FakeApi Api;

    /// <summary>What the menu and its screens ask the server for on their own when they open.</summary>
    public static readonly string[] StartRequests =
    [
        nameof(IKarselApiHandler.GetFeaturedLinks), nameof(IKarselApiHandler.GetTeepeeRoosters),
        nameof(IKarselApiHandler.GetBettingLBList), nameof(IKarselApiHandler.GetDerbyLBList),
    ];

    public MainMenuRig(bool arena = true, bool farm = true)
    {
        Log.ToConsole = false;
        NetLog.Enabled = false;
        Host = new HeadlessHost();
        string port = ClosedPort().ToString();
        var settings = Host.Runtime.Settings;
        settings.Set("net.isArenaIncluded", arena);
        settings.Set("net.isFarmIncluded", farm);
        settings.Set("net.isProd", false);
        settings.Set("net.devAPI", "http://127.0.0.1:" + port);
        settings.Set("net.devSocket", "http://127.0.0.1:");
        settings.Set("net.farmDevAPI", "http://127.0.0.1:" + port + "/");
        foreach (var key in new[] { "net.bettingDevPort", "net.chatDevPort", "net.derbyDevPort", "net.notifDevPort" }) settings.Set(key, port);
        GameScenes.RegisterAll(Host.Scenes);
        Host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        Host.Scenes.Register("BettingCore", _ => new GameObject("BettingRoot"));

        // As the first scene makes it; it stays for the whole run.
        Hub = new GameObject("NetManager").AddComponent<NetManager>();
        Api = new FakeApi(Hub);
        foreach (var m in StartRequests) Api.Fail(m).Always();
        Hub.UseApiHandler(Api);
        Host.LoadScene(GameScenes.GlobalUI);

        SignIn();
        Host.RunFor(1);   // past the shell's opening
    }

    /// <summary>A password sign-in the server accepts, with the record of a player of long standing (no first-visit claim).</summary>
    void SignIn()
    {
        Api.Answer(nameof(IKarselApiHandler.PostLogin), """
            {"Success":true,"Message":"","Data":{"Token":"tok","AccountId":"acc-1","PlayerId":"p-1","Ign":"Kristoffer",
             "CoinAmount":125400,"PlatinumCoin":320,"SignupBonusClaimDate":"2024-01-01 09:00:00"}}
            """);
        Data.Account!.UserLogin("kristoffer", "secret1");
        Assert.True(Host.RunUntil(() => Data.Account!.AccountID == "acc-1", 1), "the sign-in reply did not arrive");
        // The login screen's hand-over: the socket addresses take the new credentials.
        Hub.AppendCredentials();
    }

    /// <summary>Requests of the screens a test opens and does not look at, answered as by a server that cannot be reached.</summary>
    public MainMenuRig Unreachable(params string[] methods)
    {
        foreach (var m in methods) Api.Fail(m).Always();
        return this;
    }

    static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Enter()
    {
        Host.LoadScene(MainMenuScene.Name);
        Host.RunFor(0.2);
        AudioSystem.Current.ClearPlayed();
    }

    public GameData Data => GameData.Instance!;
    public GlobalUIManager Shell => GlobalUIManager.Instance!;
    public MenuManager Menu => MenuManager.Instance!;
    public MenuView View => Menu.view!;
    public PageManager Page => PageElement.Page!;
    public MenuState State => Page.model!.mState;
    public Button Entry(string name) => MainMenuScene.Entries[name];

    /// <summary>Names of the page objects on show.</summary>
    public string[] Shown()
    {
        var v = Page.view!;
        var all = new (string, GameObject?)[]
        {
            ("main", v.page_MainMenu), ("3d", v.page_MainMenu3DBG), ("event", v.page_EventMenu), ("fight", v.page_FightMenu),
            ("register", v.page_RegisterMenu), ("rooster", v.page_RoosterSelectionMenu), ("credits", v.page_CreditsMenu),
            ("inbox", v.page_InboxMenu), ("leaderboards", v.page_LeaderboardsMenu), ("quickfight", v.page_QuickFightMenu),
            ("result", v.page_ResultMenu), ("player", v.page_PlayerMenu),
        };
        return all.Where(p => p.Item2 != null && p.Item2.ActiveInHierarchy).Select(p => p.Item1).ToArray();
    }

    public void Dispose()
    {
        try { Api.Verify(); }
        finally
        {
            // A farm left open keeps its static registrations until its scene ends: it ends here, so the next
            // test's farm registers its own.
            if (Host.Scenes.IsLoaded(PageController.FarmScene))
            {
                Host.Scenes.UnloadSceneAsync(PageController.FarmScene);
                Host.Frames(3);
            }
            Host.Dispose();
            NetLog.Enabled = true;
        }
    }
}
