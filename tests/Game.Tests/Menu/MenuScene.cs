using Engine;
using Engine.Audio;

namespace Game.Tests.Menu;

/// <summary>
/// A main-menu scene with the page module and the screens it calls, over the real global shell (game state, sounds,
/// music, loader). Page objects are plain objects so a test can see which are on.
/// </summary>
public sealed class MenuScene : IDisposable
{
    public const string Name = "MainMenu";
    public readonly HeadlessHost Host;
    public PageManager Page = null!;
    public MenuManager Menu = null!;
    public EventManager Events = null!;
    public FightManager Fight = null!;
    public ChatManager Chat = null!;
    public QuickFightManager QuickFight = null!;
    public ProfileManager Profile = null!;
    public MatchResultManager Result = null!;
    public ToolTipManager Tips = null!;
    public VideoAdsManager Ads = null!;

    public MenuScene(Action<PageView>? pages = null)
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        GameScenes.RegisterAll(Host.Scenes);
        Host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        Host.Scenes.Register(Name, _ => Build(pages));
        Host.Scenes.Register("BettingCore", _ => new GameObject("BettingRoot"));
        Host.Scenes.Register("BackyardArena_OG", _ => new GameObject("ArenaRoot"));
        Host.Scenes.Register(PageController.FarmScene, _ => new GameObject("FarmRoot"));
        Host.LoadScene(GameScenes.GlobalUI);
        Host.LoadScene(Name);
        Host.RunFor(1);      // past the shell's start-up and the click block
        AudioSystem.Current.ClearPlayed();
    }

    public void Dispose() => Host.Dispose();

    public PageModel Model => Page.model!;
    public PageView View => Page.view!;
    public PageController Controller => Page.controller!;
    public GameData Data => GameData.Instance!;
    public GlobalUIManager Shell => GlobalUIManager.Instance!;
    public string Music => AudioManager.Instance!.currentMode;
    public static string[] Sounds => AudioSystem.Current.Played.Select(p => p.Clip).ToArray();

    /// <summary>Time enough for the click block, the returning mute and the short loaders to pass.</summary>
    public void Settle()
    {
        Host.RunFor(1.2);
        AudioSystem.Current.ClearPlayed();
    }

    /// <summary>The names of the page objects that are on.</summary>
    public string[] Shown()
    {
        var v = View;
        var all = new (string, GameObject?)[]
        {
            ("main", v.page_MainMenu), ("3d", v.page_MainMenu3DBG), ("event", v.page_EventMenu), ("fight", v.page_FightMenu),
            ("register", v.page_RegisterMenu), ("rooster", v.page_RoosterSelectionMenu), ("credits", v.page_CreditsMenu),
            ("inbox", v.page_InboxMenu), ("leaderboards", v.page_LeaderboardsMenu), ("quickfight", v.page_QuickFightMenu),
            ("result", v.page_ResultMenu), ("winner", v.page_ResultWinner), ("next", v.page_ResultNext), ("player", v.page_PlayerMenu),
        };
        return all.Where(p => p.Item2 != null && p.Item2.ActiveInHierarchy).Select(p => p.Item1).ToArray();
    }

    void Build(Action<PageView>? pages)
    {
        var root = new GameObject("MenuRoot");
        Menu = root.AddComponent<MenuManager>();
        Menu.view = root.AddComponent<MenuView>();
        Menu.WebMng = root.AddComponent<SampleWebView>();
        Menu.LinkMng = root.AddComponent<LinkManager>();

        var pageObject = new GameObject("Pages", root);
        Page = pageObject.AddComponent<PageManager>();
        Page.model = pageObject.AddComponent<PageModel>();
        Page.view = pageObject.AddComponent<PageView>();
        Page.controller = pageObject.AddComponent<PageController>();
        Menu.PageMng = Page;
        var v = Page.view;
        GameObject P(string name) => new(name, pageObject);
        v.page_MainMenu = P("page_MainMenu");
        v.page_MainMenu3DBG = P("page_MainMenu3DBG");
        v.page_EventMenu = P("page_EventMenu");
        v.page_FightMenu = P("page_FightMenu");
        v.page_RegisterMenu = P("page_RegisterMenu");
        v.page_RoosterSelectionMenu = P("page_RoosterSelectionMenu");
        v.page_CreditsMenu = P("page_CreditsMenu");
        v.page_InboxMenu = P("page_InboxMenu");
        v.page_LeaderboardsMenu = P("page_LeaderboardsMenu");
        v.page_QuickFightMenu = P("page_QuickFightMenu");
        v.page_ResultMenu = P("page_ResultMenu");
        v.page_ResultWinner = new GameObject("page_ResultWinner", v.page_ResultMenu);
        v.page_ResultNext = new GameObject("page_ResultNext", v.page_ResultMenu);
        v.page_PlayerMenu = P("page_PlayerMenu");
        foreach (var p in new[] { v.page_EventMenu, v.page_FightMenu, v.page_RegisterMenu, v.page_RoosterSelectionMenu,
                     v.page_CreditsMenu, v.page_InboxMenu, v.page_LeaderboardsMenu, v.page_QuickFightMenu, v.page_ResultMenu,
                     v.page_PlayerMenu })
            p.SetActive(false);
        pages?.Invoke(v);

        var ev = new GameObject("Events", root);
        Events = ev.AddComponent<EventManager>();
        Events.model = ev.AddComponent<EventModel>();
        Events.view = ev.AddComponent<EventView>();
        Events.controller = ev.AddComponent<EventController>();

        var fight = new GameObject("Fight", root);
        Fight = fight.AddComponent<FightManager>();
        Fight.model = fight.AddComponent<FightModel>();
        Fight.view = fight.AddComponent<FightView>();
        Fight.controller = fight.AddComponent<FightController>();
        Fight.view.go_TrackerLoader = new GameObject("TrackerLoader", fight);
        Fight.view.go_TrackerLoader.SetActive(false);

        var chat = new GameObject("Chat", root);
        Chat = chat.AddComponent<ChatManager>();
        Chat.model = chat.AddComponent<ChatModel>();
        Chat.controller = chat.AddComponent<ChatController>();

        var qf = new GameObject("QuickFight", root);
        QuickFight = qf.AddComponent<QuickFightManager>();
        QuickFight.model = qf.AddComponent<QuickFightModel>();

        var profile = new GameObject("Profile", root);
        Profile = profile.AddComponent<ProfileManager>();
        Profile.view = profile.AddComponent<ProfileView>();
        Profile.view.page_PlayerStats = new GameObject("page_PlayerStats", profile);
        Profile.view.page_PlayerStats.SetActive(false);

        var result = new GameObject("Result", root);
        Result = result.AddComponent<MatchResultManager>();
        Result.model = result.AddComponent<MatchResultModel>();

        var tips = new GameObject("Tips", root);
        Tips = tips.AddComponent<ToolTipManager>();
        Tips.view = tips.AddComponent<ToolTipView>();
        Tips.view.Overlay = new GameObject("TipsOverlay", tips);
        Tips.controller = tips.AddComponent<ToolTipController>();

        Ads = root.AddComponent<VideoAdsManager>();
    }
}
