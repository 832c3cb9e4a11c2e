using Engine;
using Raylib_cs;
using VORNClassification;

namespace Game.Tests.Login;

/// <summary>Draws the login screen's pages in a real window and keeps the frames in artifacts/screens.</summary>
public class LoginScreenshotTests
{
    static string ShotsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screens");
    }

    public static TheoryData<string> Kinds => new() { "login", "register", "reset", "reset-code", "loading", "invalid" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Login_page_renders(string kind)
    {
        if (!WindowHost.CheckDisplay(out string reason)) { Console.WriteLine($"skipped: {reason}"); return; }
        Log.ToConsole = false;
        string shot = Path.Combine(ShotsDir(), $"login-{kind}.png");
        using (var host = new HeadlessHost(realClock: true))
        {
            GameScenes.RegisterAll(host.Scenes);
            host.LoadScene(GameScenes.GlobalUI);
            host.LoadScene(LoginScene.Name);
            host.Step();
            var app = LoginElement.App!;
            var view = app.view!;
            switch (kind)
            {
                case "login":
                    view.input_LoginUsername!.Value = "tester";
                    break;
                case "register":
                    app.model!.aState = AppState.Register;
                    view.PageTurn();
                    view.input_RegisterUser!.Value = "new_breeder";
                    view.input_Email!.Value = "breeder@example.com";
                    view.input_RegisterPass!.Value = "abc";
                    view.input_RegisterPassConfirm!.Value = "abc";
                    view.DisplayBirthday("1994/07/21");
                    view.lbl_RegisterError!.Text = "Password need to be at least 6 characters.";
                    break;
                case "reset":
                    app.model!.aState = AppState.ForgotPassword;
                    view.PageTurn();
                    view.input_ResetUsername!.Value = "tester";
                    break;
                case "reset-code":
                    app.model!.aState = AppState.ForgotPassword;
                    view.PageTurn();
                    view.ShowResetStep(2);
                    view.input_ResetCode!.Value = "482913";
                    break;
                case "loading":
                    view.OnLoginFinished();
                    view.bar!.Value = 0.42f;
                    view.lbl_LoadingTips!.Text = "Getting Talonvale Shop...";
                    break;
                case "invalid":
                    GlobalUIManager.Instance!.DisplayStatusCode("Invalid Credentials");
                    break;
            }
            var window = new WindowHost(host.Runtime, "login");
            Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
        }
        var img = Raylib.LoadImage(shot);
        try { Assert.Equal((1280, 720), (img.Width, img.Height)); }
        finally { Raylib.UnloadImage(img); }
    }
}
