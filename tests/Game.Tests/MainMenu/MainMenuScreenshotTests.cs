using Engine;
using Raylib_cs;
using VORNClassification;

namespace Game.Tests.MainMenu;

/// <summary>Draws the main menu in a real window and keeps the frame.</summary>
public class MainMenuScreenshotTests
{
    static string ShotsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screens");
    }

    [Theory]
    [InlineData("main")]
    [InlineData("page")]
    public void Main_menu_renders(string kind)
    {
        if (!WindowHost.CheckDisplay(out string reason)) { Console.WriteLine($"skipped: {reason}"); return; }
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
            SOFarmNotifier.Reset();
            if (kind == "page") PageElement.Page!.view!.LeaderboardsMenu();
            var window = new WindowHost(host.Runtime, "mainmenu");
            Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
        }
        var img = Raylib.LoadImage(shot);
        try { Assert.Equal((1280, 720), (img.Width, img.Height)); }
        finally { Raylib.UnloadImage(img); }
    }
}
