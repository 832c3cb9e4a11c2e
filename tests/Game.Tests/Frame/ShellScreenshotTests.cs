using Engine;
using Engine.UI;

namespace Game.Tests.Frame;

/// <summary>Draws each global popup, the loader and the ticker over a scene in a real window and keeps the frames.</summary>
public class ShellScreenshotTests
{
    static string ShotsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screens");
    }

    /// <summary>Each element and a text of it that must be drawn where its label is.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "confirm", "Join this match" }, { "ok", "Your bet was placed" }, { "error", "unable to get a response" }, { "item", "You received" },
        { "itemlist", "Package Contents" }, { "loader", "Loading" }, { "ticker", "Reconnecting" }, { "toast", "No events available." },
    };

    [WindowTheory]
    [MemberData(nameof(Kinds))]
    public void Shell_element_renders_over_a_scene(string kind, string text)
    {
        Shots.Mark area;
        Log.ToConsole = false;
        string shot = Path.Combine(ShotsDir(), $"shell-{kind}.png");
        using (var host = new HeadlessHost())
        {
            GameScenes.RegisterAll(host.Scenes);
            host.LoadScene(GameScenes.GlobalUI);
            host.Scenes.LoadScene(GalleryScene.Name);
            host.Step();
            var shell = GlobalUIManager.Instance!;
            var data = GameData.Instance!;
            data.Account!.GoldenCrowns = 125_400;
            data.Account.PlatinumCrowns = 320;
            shell.UpdateCrownsLabel();
            shell.DisplayServerTime();
            switch (kind)
            {
                case "confirm": shell.DisplayPopUp("", "Join this match for [FFDE00]500[-] Golden Crowns?", () => { }, () => { }, "Join", "Cancel"); break;
                case "ok": shell.DisplayOkPopUp("Your bet was placed on [E0413A]MERON[-].", "Bet Placed"); break;
                case "error": shell.DisplayStatusCode("Error message: timeout Response code:0"); break;
                case "item": shell.DisplaySingleItemPopUp("Reward", "GC_500", "You received [FFDE00]500[-] Golden Crowns!"); break;
                case "itemlist":
                    shell.OpenItemInfo("Package Contents", Enumerable.Range(1, 7).Select(i => new ItemDetail { Code = "I" + i, Qty = i * 10 }).ToList());
                    break;
                case "loader": shell.PlayLoading(true); break;
                case "ticker": shell.DisplayTicker(true, 0, "Reconnecting to servers. . ."); break;
                case "toast": AndroidToast.Instance!.ShowToast("No events available."); break;
            }
            // Each window frame moves the manual clock one frame on, so the shot shows the elements 40 frames after they
            // came up however slowly a loaded machine draws: on the real clock 40 slow frames outlasted the toast.
            host.Runtime.Render += () => host.Clock.Advance(host.FrameTime);
            var window = new WindowHost(host.Runtime, "shell");
            Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
            area = Shots.Text(host.Runtime, text);
        }
        Shots.AssertDrawn(shot, area);
    }
}
