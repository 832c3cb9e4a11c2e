using Engine;
using Engine.Audio;
using Game.Tests.MainMenu;
using Game.Tests.Support;

namespace Game.Tests.Menu;

/// <summary>
/// The real main menu after a sign-in (see <see cref="MainMenuRig"/>), with the page module and the screens it calls
/// at hand by name. <paramref name="pages"/> changes the built page view before the first frame, for a test of a
/// view with parts missing.
/// </summary>
public sealed class MenuScene : IDisposable
{
    public const string Name = MainMenuScene.Name;
    public readonly MainMenuRig Rig;

    /// <param name="unreachable">requests of the screens a test opens and does not look at (see <see cref="MainMenuRig.Unreachable"/>)</param>
    public MenuScene(Action<PageView>? pages = null, string[]? unreachable = null)
    {
        // The farm switch is off until a test turns it on.
        Rig = new MainMenuRig(farm: false).Unreachable(unreachable ?? []);
        Rig.Enter();
        pages?.Invoke(View);
        Host.RunFor(0.8);      // past the shell's start-up and the click block
        AudioSystem.Current.ClearPlayed();
    }

    public void Dispose() => Rig.Dispose();

    public HeadlessHost Host => Rig.Host;
    public FakeApi Api => Rig.Api;
    public PageManager Page => PageElement.Page!;
    public MenuManager Menu => MenuManager.Instance!;
    public EventManager Events => EventElement.EventArena!;
    public FightManager Fight => FightElement.Fight!;
    public ChatManager Chat => ChatElement.Chat!;
    public QuickFightManager QuickFight => QuickFightElement.QuickFight!;
    public ProfileManager Profile => Runtime.Current.FindObjectOfType<ProfileManager>()!;
    public MatchResultManager Result => Runtime.Current.FindObjectOfType<MatchResultManager>()!;
    public ToolTipManager Tips => ToolTipElement.Instance!;
    public VideoAdsManager Ads => Runtime.Current.FindObjectOfType<VideoAdsManager>()!;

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
}
