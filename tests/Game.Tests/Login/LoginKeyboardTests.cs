using Engine;
using Engine.UI;

namespace Game.Tests.Login;

/// <summary>
/// The sign-in page driven from the keyboard as on a desktop: Enter and Tab between the fields, copy and paste,
/// and the global shell's popups taking the keys while they show. Built as a real start builds it.
/// </summary>
public sealed class LoginKeyboardTests : IDisposable
{
    readonly HeadlessHost host;
    int submits;

    public LoginKeyboardTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(GameScenes.GlobalUI);
        host.LoadScene(LoginScene.Name);
        host.RunFor(0.3);
        Password.OnSubmit.Add(_ => submits++);
    }

    public void Dispose() => host.Dispose();

    GlobalUIManager Shell => GlobalUIManager.Instance!;
    LoginView View => LoginElement.App!.view!;
    TextInput Name => View.input_LoginUsername!;
    TextInput Password => View.input_LoginPassWord!;
    TextInput? Focused => UISystem.For(host.Runtime).Focused;

    void Chord(Key modifier, Key key)
    {
        host.Input.KeyDown(modifier);
        host.Press(key);
        host.Input.KeyUp(modifier);
        host.Step();
    }

    [Fact]
    public void Enter_in_the_name_moves_to_the_password_without_submitting_it_or_typing_into_it()
    {
        host.Click(Name);
        // Text and Enter in one frame, as a fast typist or a paste-and-Enter gives them.
        host.Input.TypeText("tester");
        host.Input.KeyDown(Key.Enter);
        host.Step();
        host.Input.KeyUp(Key.Enter);
        host.Step();

        Assert.Same(Password, Focused);
        Assert.Equal(("tester", ""), (Name.Value, Password.Value));
        Assert.Equal(0, submits);
        Assert.False(Shell.isErrorPopUpOpen);

        // Enter in the password field does submit.
        Name.Value = "";
        host.Type("secret");
        host.Press(Key.Enter);
        Assert.Equal(1, submits);
        Assert.True(Shell.isErrorPopUpOpen);
        Assert.Equal("Username is required.", Shell.lbl_ErrorDescription!.Text);
    }

    [Fact]
    public void Tab_and_shift_tab_move_between_the_fields_in_reading_order()
    {
        host.Press(Key.Tab);
        Assert.Same(Name, Focused);
        host.Type("tester");
        host.Press(Key.Tab);
        Assert.Same(Password, Focused);
        host.Type("pw");
        host.Press(Key.Tab);
        Assert.Same(Name, Focused);
        Chord(Key.LeftShift, Key.Tab);
        Assert.Same(Password, Focused);
        Chord(Key.RightShift, Key.Tab);
        Assert.Same(Name, Focused);
        Assert.Equal(("tester", "pw"), (Name.Value, Password.Value));
        Assert.Equal(0, submits);
    }

    [Fact]
    public void Select_all_copy_and_paste_work_but_a_password_is_never_copied()
    {
        var clipboard = host.Runtime.Clipboard;
        host.Click(Name);
        host.Type("tester");
        Chord(Key.LeftControl, Key.A);
        Assert.Equal("tester", Name.SelectedText);
        Chord(Key.LeftControl, Key.C);
        Assert.Equal("tester", clipboard.GetText());

        host.Press(Key.Tab);
        Chord(Key.RightControl, Key.V);
        Chord(Key.LeftControl, Key.V);
        Assert.Equal("testertester", Password.Value);
        Chord(Key.LeftControl, Key.A);
        Chord(Key.LeftControl, Key.C);
        Assert.Equal("tester", clipboard.GetText());

        // Typing over a selection replaces it; a pasted line break is dropped and the length limit holds.
        host.Type("x");
        Assert.Equal("x", Password.Value);
        host.Press(Key.Tab);
        Chord(Key.LeftControl, Key.A);
        clipboard.SetText("line\r\nbreak" + new string('n', 40));
        Chord(Key.LeftControl, Key.V);
        Assert.Equal(("linebreak" + new string('n', 23)), Name.Value);
        Chord(Key.LeftControl, Key.A);
        host.Press(Key.Backspace);
        Assert.Equal("", Name.Value);
    }

    [Fact]
    public void A_shell_popup_takes_keys_clicks_and_focus_until_it_closes()
    {
        host.Click(Name);
        host.Type("tester");
        host.Press(Key.Enter);
        host.Press(Key.Enter);
        Assert.True(Shell.isErrorPopUpOpen);
        Assert.Equal("Password is required.", Shell.lbl_ErrorDescription!.Text);
        Assert.Equal(1, submits);

        host.Type("zz");
        host.Press(Key.Enter);
        host.Press(Key.Tab);
        Chord(Key.LeftControl, Key.A);
        host.Press(Key.Backspace);
        host.Click(Name);
        Assert.Null(Focused);
        Assert.Equal(("tester", ""), (Name.Value, Password.Value));
        Assert.Equal(1, submits);
        Assert.True(Shell.isErrorPopUpOpen);

        // The popup's own button still works; then the field that had the keys has them again.
        var ok = Shell.ErrorPopUp!.Root.GetComponentsInChildren<Button>().Single(b => b.Name == "Ok");
        host.Click(ok);
        host.RunFor(0.5);
        Assert.False(Shell.isErrorPopUpOpen);
        Assert.Same(Password, Focused);
        host.Type("pw");
        Assert.Equal("pw", Password.Value);
    }
}
