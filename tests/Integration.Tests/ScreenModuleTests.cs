/*
 * Checks that the static module accessors follow the life of the scene objects behind them. Each
 * test brings a full client start to the main menu or the login screen, then signs in, signs out
 * or switches an object off. After a change of scene it waits with Expect until scene and login
 * state agree, and only then reads the accessors. The start sits in a field so that Dispose can
 * end it when an assertion has thrown.
 */
using Engine;

namespace Integration.Tests;

/// <summary>
/// Module lookups across a sign-out and a second sign-in on a real start: the menu's modules go with its scene and the
/// next menu's are found in their place, never a destroyed one.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class ScreenModuleTests(DevServer server) : IDisposable
{
    /// <summary>
    /// Null until a test has built its start, so Dispose must accept null.
    /// </summary>
    RealStart? start;

    public void Dispose() => start?.Dispose();

    /// <summary>
    /// Reads each accessor anew, so the array is a snapshot of that moment. The fixed order lets
    /// two snapshots be compared index by index.
    /// </summary>
    static Component?[] MenuModules() =>
    [
        PageElement.Page, FightElement.Fight, InboxElement.Inbox, NavigationElement.Nav, EventElement.EventArena,
        MainMenuLoaded.Menu, ToolTipElement.Instance,
    ];

    [Fact]
    public void A_destroyed_module_is_no_longer_found_and_the_next_menus_is()
    {
        start = new RealStart(server).ToMainMenu();
        var first = MenuModules();
        Assert.All(first, m => Assert.NotNull(m));
        Assert.Same(start.Host.Runtime.FindObjectOfType<PageManager>(), PageElement.Page);

        start.Shell.Logout();
        // The menu scene must be gone as well: the checks below would come too early while its
        // objects still live.
        start.Expect(() => start.Host.Scenes.IsLoaded(LoginScene.Name) && !start.Host.Scenes.IsLoaded(MainMenuScene.Name)
            && LoginElement.App?.model?.isServerCheck == true, "never went back to the login screen");
        Assert.All(first, m => Assert.True(m!.Destroyed));
        Assert.All(MenuModules(), m => Assert.Null(m));

        start.SignIn();
        start.Expect(() => start.Host.Scenes.IsLoaded(MainMenuScene.Name) && MenuManager.Instance?.controller?.AuthenticationDone == true,
            "never reached the main menu again", 40);
        var second = MenuModules();
        for (int i = 0; i < first.Length; i++)
        {
            Assert.NotNull(second[i]);
            // NotNull alone would also pass for a leftover of the first menu; this proves that the
            // object was replaced.
            Assert.NotSame(first[i], second[i]);
            Assert.False(second[i]!.Destroyed);
        }
        Assert.Same(start.Host.Runtime.FindObjectOfType<FightManager>(), FightElement.Fight);
    }

    [Fact]
    public void The_login_screen_is_found_only_while_it_is_loaded_and_each_sign_out_brings_a_new_one()
    {
        start = new RealStart(server).ToLoginScreen();
        var first = LoginElement.App;
        Assert.NotNull(first);
        Assert.Same(start.Host.Runtime.FindObjectOfType<LoginManager>(), first);

        start.SignIn();
        start.Expect(() => start.Host.Scenes.IsLoaded(MainMenuScene.Name) && !start.Host.Scenes.IsLoaded(LoginScene.Name)
            && MenuManager.Instance?.controller?.AuthenticationDone == true, "never reached the main menu", 40);
        Assert.True(first!.Destroyed);
        Assert.Null(LoginElement.App);

        start.Shell.Logout();
        start.Expect(() => LoginElement.App?.model?.isServerCheck == true, "never went back to the login screen");
        Assert.NotSame(first, LoginElement.App);
        Assert.False(LoginElement.App!.Destroyed);
    }

    [Fact]
    public void A_module_whose_object_is_switched_off_reads_as_absent_until_it_is_back_on()
    {
        start = new RealStart(server).ToMainMenu();
        var inbox = InboxElement.Inbox!;
        inbox.GameObject.SetActive(false);
        Assert.Null(InboxElement.Inbox);
        inbox.GameObject.SetActive(true);
        Assert.Same(inbox, InboxElement.Inbox);
    }
}
