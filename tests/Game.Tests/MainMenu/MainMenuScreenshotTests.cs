/*
 * Loads the global UI and the main menu into a host on the real clock, fills the player data by
 * hand, runs up to 40 frames in a window and saves the picture. The place where a known text lies
 * is taken while the host is alive, and the saved picture is checked at that place once the host
 * is disposed.
 */
using Engine;
using Engine.UI;
using VORNClassification;
using Talonvale.Farm;

namespace Game.Tests.MainMenu;

/// <summary>Draws the main menu in a real window and keeps the frame.</summary>
public class MainMenuScreenshotTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder that holds Talonvale.slnx. If the climb passes
    /// the root, dir is null and the temp folder is used instead.
    /// </summary>
    static string ShotsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screens");
    }

    [WindowTheory]
    [InlineData("main", "Kristoffer")]
    [InlineData("page", "Leaderboards")]
    public void Main_menu_renders(string kind, string text)
    {
        Shots.Mark area;
        Log.ToConsole = false;
        string shot = Path.Combine(ShotsDir(), $"mainmenu-{kind}.png");
        using (var host = new HeadlessHost(realClock: true))
        {
            GameScenes.RegisterAll(host.Scenes);
            host.LoadScene(GameScenes.GlobalUI);
            var data = GameData.Instance!;
            data.Account!.IGN = "Kristoffer";
            data.Account.GoldenCrowns = 125_400;
            data.Account.PlatinumCrowns = 320;
            data.PlayerBloodline = "Kelso";
            data.scene = SceneState.MainMenu;
            host.Scenes.LoadScene(MainMenuScene.Name);
            host.Step();
            GlobalUIManager.Instance!.DisplayServerTime();
            SOFarmNotifier.TeepeeHasHungryRooster = true;
            SOFarmNotifier.BreedingPenHasNotif = true;
            MenuManager.Instance!.view!.UpdateFarmNotification();
            // These flags are static, so they are cleared as soon as the view has read them and
            // cannot reach another test.
            SOFarmNotifier.Reset();
            if (kind == "page") PageElement.Page!.view!.LeaderboardsMenu();
            var window = new WindowHost(host.Runtime, "mainmenu");
            Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
            area = Shots.Text(host.Runtime, text);
        }
        Shots.AssertDrawn(shot, area);
    }
}
