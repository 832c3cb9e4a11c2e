/*
 * Renders the login pages in a real window, saves a PNG of each and checks that an expected text
 * was drawn in its place. Each case loads the shell and the login scene, puts one page into a
 * chosen state by setting fields directly, and runs the window for a fixed number of frames. The
 * text's area is taken from the live host, and the saved image is checked against it after the
 * host is gone.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Game.Tests.Login;

/// <summary>Draws the login screen's pages in a real window and keeps the frames in artifacts/screens.</summary>
public class LoginScreenshotTests
{
    static string ShotsDir()
    {
        // Climbs from the test binaries to the folder holding the solution file. If the root is
        // passed without finding it, the directory is null and the shots go under the temp folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screens");
    }

    /// <summary>Each page and a text of it that must be drawn where its label is.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "login", "tester" }, { "register", "at least 6 characters" }, { "reset", "tester" }, { "reset-code", "482913" },
        { "loading", "TALONVALE" }, { "invalid", "Username and/or password is invalid" },
    };

    [WindowTheory]
    [MemberData(nameof(Kinds))]
    public void Login_page_renders(string kind, string text)
    {
        // Declared outside the using block because it is needed after the host is disposed.
        Shots.Mark area;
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
            // There is no default case: a kind without a branch would draw the sign-in page
            // untouched.
            switch (kind)
            {
                case "login":
                    view.input_LoginUsername!.Value = "tester";
                    break;
                case "register":
                    // The state is set first, since PageTurn takes no argument and shows the page
                    // for the current state.
                    app.model!.aState = AppState.Register;
                    view.PageTurn();
                    view.input_RegisterUser!.Value = "new_breeder";
                    view.input_Email!.Value = "breeder@example.com";
                    view.input_RegisterPass!.Value = "abc";
                    view.input_RegisterPassConfirm!.Value = "abc";
                    view.DisplayBirthday("1994/07/21");
                    // Written by hand; no registration check runs here.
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
                    // Fixed by hand after the loading view opens, so the bar has a part-filled
                    // look to draw.
                    view.bar!.Value = 0.42f;
                    view.lbl_LoadingTips!.Text = "Getting Talonvale Shop...";
                    break;
                case "invalid":
                    // The popup shows different words from those passed in: the expected text is
                    // "Username and/or password is invalid".
                    GlobalUIManager.Instance!.DisplayStatusCode("Invalid Credentials");
                    break;
            }
            var window = new WindowHost(host.Runtime, "login");
            // The frame limit ends the run without anyone closing the window; 0 is the result
            // expected of a good run.
            Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
            // Must be read before the host is disposed, while its labels still exist.
            area = Shots.Text(host.Runtime, text);
        }
        Shots.AssertDrawn(shot, area);
    }
}
