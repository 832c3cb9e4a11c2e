using Engine;
using Engine.UI;
using Talonvale.Farm;

namespace Integration.Tests;

/// <summary>
/// The road into the farm as a player takes it: sign-in, the main menu past its calendars, the Farm card, and the map
/// taking input; and out again, so the next test's farm registers its own root.
/// </summary>
static class FarmRoad
{
    /// <summary>The farm's wait screen is up in this farm; one left showing by an earlier test's farm does not count.</summary>
    public static bool WaitScreenShown => FarmModalWidgets.Live(WaitScreen.loading) && WaitScreen.loading!.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Signs in (which starts the devserver afresh), runs <paramref name="beforeFarm"/> (the place to change the farm on
    /// the server), taps the Farm card and waits for the map.
    /// </summary>
    public static RealStart Enter(DevServer server, Action? beforeFarm = null)
    {
        var start = new RealStart(server).ToMainMenu().PastCalendars();
        beforeFarm?.Invoke();
        start.Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => FarmStateHandler.Instance is { currentState: FarmState.View } && FarmAppController.Instance != null
            && !LoadingScreen.IsOpen && FarmRepository.Instance?.server?.player.playerName.Length > 0,
            $"the farm's map never came up: state {FarmStateHandler.Instance?.currentState}, loading {LoadingScreen.IsOpen}, dialog {DialogBox.IsOpen}", 30);
        start.Host.RunFor(0.5);
        return start;
    }

    /// <summary>
    /// A new player's way to the main menu: the account made on the login screen's register page, signed in, named on
    /// its first menu, the sign-up bonus and the calendars closed. The account has no farm yet, so no bloodline either.
    /// </summary>
    public static RealStart RegisterToMainMenu(RealStart start, string name, string password, string ign)
    {
        var host = start.Host;
        void TypeInto(TextInput input, string text) { host.Click(input); host.Type(text); }
        static Button Button(GameObject page, string label) => page.GetComponentsInChildren<Button>().First(b => b.Name == label);

        start.ToLoginScreen();
        var view = LoginElement.App!.view!;
        host.Click(Button(view.go_LoginPage!, "OpenRegister"));
        host.RunFor(0.3);
        TypeInto(view.input_RegisterUser!, name);
        TypeInto(view.input_Email!, name + "@example.com");
        TypeInto(view.input_RegisterPass!, password);
        TypeInto(view.input_RegisterPassConfirm!, password);
        view.DisplayBirthday("1990/03/04");
        host.Click(Button(view.go_RegisterPage!, "SignUp"));
        start.Expect(() => start.Shell.isOkPopUpOpen && start.Shell.lbl_OkPopUpTitle!.Text == "New Account", "the account was not made");
        start.Shell.CloseOkPopUp();
        host.RunFor(0.5);   // the page turn back to the sign-in takes no touches meanwhile

        start.SignIn(name, password);
        start.Expect(() => MenuManager.Instance?.controller?.AuthenticationDone == true && MenuManager.Instance.InitMng?.IsIGNWindowOpen == true,
            "the new account's menu never asked for a name");
        var init = MenuManager.Instance!.InitMng!;
        host.Click(init.input_IGN!);
        host.Type(ign);
        host.Click(init.InitialIGNWindow!.GetComponentsInChildren<Button>().First(b => b.Name == "btn_ConfirmIGN"));
        start.Expect(() => !init.IsIGNWindowOpen, "the name was not taken");
        start.Expect(() => init.IsSignUpBonusOpen, "no sign-up bonus");
        init.CloseSignUpBonus();
        return start.PastCalendars();
    }

    /// <summary>
    /// Ends the run. A disposed host destroys nothing, and the farm's components keep the first of their kind
    /// registered: the farm root and the task runner go first.
    /// </summary>
    public static void Leave(RealStart? start)
    {
        if (start == null) return;
        if (FarmComponentManager.Instance is { } root && root.IsAlive()) EngineObject.Destroy(root.GameObject);
        if (StaticTaskRunner.runner is { } runner && runner.IsAlive()) EngineObject.Destroy(runner.GameObject);
        start.Host.Step();
        start.Dispose();
    }
}
