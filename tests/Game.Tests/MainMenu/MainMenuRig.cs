using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Audio;
using Engine.UI;
using VORNClassification;

namespace Game.Tests.MainMenu;

/// <summary>
/// The real "MainMenu" scene over the real global shell, with a network hub whose sockets point at a closed local
/// port (so a start is visible as a connect attempt and never reaches a server). The game state is set up by the
/// caller before <see cref="Enter"/>.
/// </summary>
public sealed class MainMenuRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly NetManager Hub;

    public MainMenuRig(bool arena = true, bool farm = true)
    {
        Log.ToConsole = false;
        NetLog.Enabled = false;
        Host = new HeadlessHost();
        GameScenes.RegisterAll(Host.Scenes);
        Host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        Host.Scenes.Register(PageController.FarmScene, _ => new GameObject("FarmRoot"));
        Host.Scenes.Register("BettingCore", _ => new GameObject("BettingRoot"));
        Host.LoadScene(GameScenes.GlobalUI);
        string port = ClosedPort().ToString();
        Hub = (NetManager)new GameObject("NetManager").AddComponent(new NetManager
        {
            ReadSettings = false,
            isArenaIncluded = arena,
            isFarmIncluded = farm,
            _devAPI = "http://127.0.0.1:" + port,
            _devSocket = "http://127.0.0.1:",
            _bettingDevPort = port, _chatDevPort = port, _derbyDevPort = port, _notifDevPort = port,
        });
        var account = Data.Account!;
        account.AccountID = "acc-1";
        account.PlayerID = "p-1";
        account.UserToken = "tok";
        account.IGN = "Kristoffer";
        account.GoldenCrowns = 125_400;
        account.PlatinumCrowns = 320;
        account.SignUpBonusClaimDate = "2024-01-01 09:00:00";   // a player of long standing: no first-visit claim
        Hub.AppendCredentials();
        Host.RunFor(1);   // past the shell's opening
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
        Host.Dispose();
        NetLog.Enabled = true;
    }
}
