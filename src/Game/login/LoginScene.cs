/*
 * Builds the login screen entirely in code, as game objects with components rather than from a
 * stored layout. Build creates the manager object with its model, controller and view first,
 * because the page builders bind button handlers to the controller and store the widgets they
 * create in the view's public fields. The view later shows and hides what was stored there, so a
 * widget that is not assigned to its field stays out of its reach. Child positions are offsets
 * from the parent's centre with y growing downwards. The closing calls of Build set the first
 * visible state and have to come after the builders.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds "LoginScreen": the brand panel on the left, the sign-in card on the right with its sign-in, register and
/// password-reset pages, the loading view the boot sequence fills, the privacy panel and the birthday picker.
/// </summary>
public static class LoginScene
{
    public const string Name = "LoginScreen";
    /// <summary>
    /// The card's edges lie at x ±250 and y ±310 from its centre. A 420 wide field reaches x ±210,
    /// which leaves a 40 margin on both sides.
    /// </summary>
    const float CardW = 500, CardH = 620, FieldW = 420, FieldH = 50;
    /// <summary>
    /// Centre of the card on the screen: with its size it covers x 650 to 1150 and y 50 to 670.
    /// </summary>
    static readonly Vector2 CardAt = new(900, 360);

    /// <summary>The social provider the scene's social login asks; null builds the desktop one from the settings.</summary>
    public static Func<Component, ISocialLoginProvider>? ProviderFactory { get; private set; }

    /// <summary>Gives the scene's social login the provider <paramref name="factory"/> builds until the scope ends.</summary>
    public static IDisposable OverrideProvider(Func<Component, ISocialLoginProvider> factory)
        => Hook.Swap(() => ProviderFactory, v => ProviderFactory = v, factory);

    /// <summary>
    /// Needs Runtime.Current for the settings. AccountManager, NetManager and ServerSettings may
    /// still be missing; each of those reads has a null path.
    /// </summary>
    public static void Build(Scene scene)
    {
        var settings = Runtime.Current.Settings;
        var managerObject = new GameObject("LoginManager");
        var manager = managerObject.AddComponent<LoginManager>();
        manager.model = managerObject.AddComponent<LoginModel>();
        manager.model.isGooglePlay = settings.GetBool("login.isGooglePlay", true);
        manager.controller = managerObject.AddComponent<LoginController>();
        manager.controller.StoreUrl = settings.GetString("login.storeUrl", "https://store.talonvale.example/app/talonvale");
        manager.controller.AltStoreUrl = settings.GetString("login.altStoreUrl", "https://apps.talonvale.example/talonvale");
        var view = manager.view = managerObject.AddComponent<LoginView>();

        var fbObject = new GameObject("FacebookManager");
        var fb = fbObject.AddComponent<FacebookManager>();
        // The provider receives fb as its host, since the desktop one runs its web requests as
        // coroutines of that component, so fb has to exist first. Set it before fb's first Update:
        // that update activates the SDK once, and with no provider the next try waits for the
        // application to resume. An override made after this line does not reach the scene already
        // built.
        fb.Provider = ProviderFactory?.Invoke(fb) ?? new DesktopSocialLogin(ProviderAddress(settings), fb);
        manager.controller.Facebook = fb;
        if (AccountManager.Current is { } account) account.FB = fb;

        var root = Ui.Root("LoginUI");
        BuildBackground(root);
        var c = manager.controller;

        // Brand and card share this parent, so DisplaySigning and ShowLoadingView switch both with
        // one call. The loading view therefore draws a brand of its own.
        var signing = root.Child("SigningObj");
        view.SigningObj = signing;
        BuildBrand(signing, new(330, 330), 1f);
        var card = signing.Box("Card", CardAt, new(CardW, CardH), Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        card.GradientBottom = Palette.Panel.Darken(0.08f);
        card.AddComponent<TouchArea>();
        // At y -307 with a height of 6 the strip covers -310 to -304, flush with the card's top
        // edge.
        card.Box("Accent", new(0, -CardH / 2 + 3), new(CardW - 24, 6), Palette.Yellow, 3, depth: 1);
        var cardAnim = card.AddComponent<UIAnimation>();
        _ = cardAnim;

        // The three pages are built on top of each other in the same card; PageTurn below leaves
        // one of them active.
        BuildLoginPage(view, c, card);
        BuildRegisterPage(view, c, card);
        BuildForgotPage(view, c, card);

        BuildLoadingView(view, root);
        BuildPrivacyPolicy(view, root);
        BuildDatePicker(view, root);

        // These work through the view's fields and skip null ones, so calling them before the
        // builders would change nothing and leave pages and reset steps overlapping.
        view.DisplaySigning();
        view.PageTurn();
        view.ShowResetStep(1);
    }

    /// <summary>
    /// Picks the address in order: the explicit social setting, the game server's API address, the
    /// development API setting, and last the local default. It is read once per build, and the
    /// desktop provider keeps what it was given.
    /// </summary>
    static string ProviderAddress(Settings settings)
    {
        string configured = settings.GetString("social.providerUrl", "");
        if (configured.Length > 0) return configured;
        var net = NetManager.Instance;
        // The length pattern rejects null and empty alike, so a missing NetManager and a blank
        // ApiUrl both fall through to the development setting.
        return net?.ApiUrl is { Length: > 0 } api ? api : settings.GetString("net.devAPI", "http://127.0.0.1:8600");
    }

    // ---------------------------------------------------------------- backdrop and brand

    static void BuildBackground(UIRoot root)
    {
        // Centred at half the screen size with the full size, it covers the screen exactly. Depth
        // -50 keeps it beneath the bands at -47.
        var bg = root.Box("Background", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2), new(Theme.ScreenWidth, Theme.ScreenHeight),
            Palette.Deep, depth: -50);
        bg.GradientBottom = Rgba.Hex("#08101C");
        // A few diagonal bands: a designed backdrop without any art.
        for (int i = 0; i < 4; i++)
        {
            // Centres step by 150 along x: 120, 270, 420 and 570. The turn below is in radians,
            // 0.5 being about 29 degrees.
            var band = root.Box("Band" + i, new(120 + i * 150, 690), new(40, 220), Palette.PanelBorder.WithAlpha(0.18f), 6, depth: -47);
            band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        }
        // Read once at build time; a null or empty version number shows as v1.0.0.
        root.Label("Version", "v" + (ServerSettings.Current?.VersionNumber is { Length: > 0 } v ? v : "1.0.0"),
            new(Theme.SafeMargin, Theme.ScreenHeight - Theme.SafeMargin), Theme.FontFine, Palette.TextDisabled, TextAlign.Left);
    }

    /// <summary>
    /// Used for the sign-in view at scale 1 and the loading view at 1.05. The scale sits on the
    /// parent object, so the offsets and sizes below are written unscaled and grow together.
    /// </summary>
    static void BuildBrand(GameObject parent, Vector2 at, float scale)
    {
        var brand = parent.Child("Brand", at);
        brand.Transform.LocalScale = new Vector3(scale, scale, 1);
        // Soft light behind the badge.
        brand.Box("Glow", new(0, -10), new(560, 560), Palette.PanelRaised.WithAlpha(0.35f), 280, depth: -3).Round = true;
        brand.Box("GlowInner", new(0, -10), new(380, 380), Palette.Yellow.WithAlpha(0.06f), 190, depth: -2).Round = true;
        // The corner value is half the side in all three round boxes: 280 of 560, 190 of 380 and
        // 95 of 190. Change both numbers together when resizing one.
        var ring = brand.Box("Badge", new(0, -70), new(190, 190), Palette.Panel, 95, outline: Palette.Yellow);
        ring.Round = true;
        ring.OutlineWidth = 4;
        brand.Sprite("Rooster", GameIcons.RoosterHead, new(0, -72), new(120, 120), depth: 2);
        // The badge's top edge is at -70 - 95 = -165 and the crown covers -208 to -152, so it sits
        // across the rim.
        var crown = brand.Sprite("Crown", GameIcons.Crown, new(0, -180), new(56, 56), Palette.Yellow, depth: 2);
        _ = crown;
        var title = brand.Label("Title", "TALONVALE", new(0, 70), Theme.FontBanner, Palette.Yellow, bold: true);
        title.Shadow = true;
        brand.Label("Tagline", "Raise champions. Rule the pit.", new(0, 118), Theme.FontBody, Palette.TextSecondary);
    }

    // ---------------------------------------------------------------- pieces

    static TextInput Field(GameObject page, string name, string placeholder, float y, bool password = false, int limit = 64)
    {
        var input = page.Input(name, new(0, y), new(FieldW, FieldH), placeholder, password, limit);
        return input;
    }

    /// <summary>
    /// Makes a button out of a bare label, without the box that page.Button draws. A null colour
    /// means yellow, for the text as well as for the button's own label colour.
    /// </summary>
    static Button Link(GameObject page, string name, string text, Vector2 at, Action onClick, Rgba? colour = null, float size = Theme.FontBody)
    {
        var label = page.Label(name, text, at, size, colour ?? Palette.Yellow, bold: true, depth: 2);
        var area = label.AddComponent<TouchArea>();
        // The tap area is the text's measured width plus 24, and 36 high. It is measured here
        // once, with the same size and bold flag as the label, so changing the text later needs a
        // new size.
        area.Size = new(UIFonts.Measure(text, size, true) + 24, 36);
        var b = label.AddComponent<Button>();
        b.NudgeOnPress = false;
        b.Label = label;
        b.LabelColor = colour ?? Palette.Yellow;
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>
    /// Title and subtitle land at -310 + 52 = -258 and -310 + 90 = -220, so page content has to
    /// start below that.
    /// </summary>
    static void Heading(GameObject page, string title, string subtitle)
    {
        page.Label("Title", title, new(0, -CardH / 2 + 52), Theme.FontTitle, bold: true);
        page.Label("Subtitle", subtitle, new(0, -CardH / 2 + 90), Theme.FontFine + 2, Palette.TextSecondary);
    }

    /// <summary>
    /// Left-aligned at x -210, the left edge of the fields. Spaces are dropped from the text to
    /// form the object's name.
    /// </summary>
    static void Caption(GameObject page, string text, float y)
        => page.Label("Caption" + text.Replace(" ", ""), text, new(-FieldW / 2, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left);

    // ---------------------------------------------------------------- sign-in page

    static void BuildLoginPage(LoginView view, LoginController c, Box card)
    {
        var page = card.Child("LoginPage");
        view.go_LoginPage = page;
        Heading(page, "Sign In", "Welcome back, breeder.");
        // A caption's centre goes 32 above its field's centre, here -158 over -126. The field's
        // top edge is at -151, so the caption clears it by 7.
        Caption(page, "Username", -158);
        view.input_LoginUsername = Field(page, "UsernameInput", "Enter your username", -126, limit: 32);
        Caption(page, "Password", -78);
        view.input_LoginPassWord = Field(page, "PasswordInput", "Enter your password", -46, password: true, limit: 64);
        // Submitting the user name only moves the focus on; submitting the password runs the same
        // Login as the button.
        view.input_LoginUsername.OnSubmit.Add(_ => view.SetFocusToPassword());
        view.input_LoginPassWord.OnSubmit.Add(_ => c.Login());
        Link(page, "ForgotPassword", "Forgot password?", new(FieldW / 2 - 80, 0), c.OpenForgetPassword, Palette.TextSecondary, Theme.FontFine);
        page.Button("SignIn", "Sign In", new(0, 58), new(FieldW, Theme.PrimaryButtonHeight), c.Login);

        // The rules cover 45 to 205 on either side of the centre, which leaves a gap of 90 for the
        // word between them.
        page.Box("RuleLeft", new(-125, 118), new(160, 2), Palette.PanelBorder, depth: 1);
        page.Box("RuleRight", new(125, 118), new(160, 2), Palette.PanelBorder, depth: 1);
        page.Label("Or", "or", new(0, 117), Theme.FontFine, Palette.TextSecondary);
        var social = page.Button("Facebook", "Continue with Facebook", new(0, 176), new(FieldW, Theme.PrimaryButtonHeight), c.FacebookBtn, ButtonStyle.Accent);
        var badge = social.GameObject.Box("Glyph", new(-FieldW / 2 + 34, 0), new(32, 32), Palette.Text, 8, depth: 2);
        badge.GameObject.Label("F", "f", new(1, 2), Theme.FontButton + 2, Palette.Blue, bold: true, depth: 3);
        // The glyph box covers x -192 to -160 inside the button, so the text moves 16 to the right
        // to look centred in what remains. This relies on page.Button having made a label.
        social.Label!.Transform.LocalPosition = new Vector3(16, 0, 0);

        page.Label("NewHere", "New to Talonvale?", new(-62, 256), Theme.FontBody, Palette.TextSecondary);
        Link(page, "OpenRegister", "Create account", new(102, 256), c.OpenRegister);
    }

    // ---------------------------------------------------------------- register page

    static void BuildRegisterPage(LoginView view, LoginController c, Box card)
    {
        var page = card.Child("RegisterPage");
        view.go_RegisterPage = page;
        Heading(page, "Create Account", "Your stable starts here.");
        // Fields follow at steps of 58, which leaves 8 between boxes 50 high.
        view.input_RegisterUser = Field(page, "UserInput", "Username", -166, limit: 20);
        view.input_Email = Field(page, "EmailInput", "E-mail address", -108, limit: 80);
        view.input_RegisterPass = Field(page, "PassInput", "Password (6 characters or more)", -50, password: true);
        view.input_RegisterPassConfirm = Field(page, "ConfirmInput", "Confirm password", 8, password: true);

        page.Label("BirthdayCaption", "Birthday", new(-FieldW / 2, 66), Theme.FontFine, Palette.TextSecondary, TextAlign.Left);
        // The birthday parts are labels, not inputs: a tap on any of the three boxes opens the
        // same picker, and only its result changes the text.
        Label DateBox(string name, string placeholder, float x, float w)
        {
            var box = page.Box(name, new(x, 66), new(w, 44), Palette.Deep, 8, outline: Palette.PanelBorder);
            var label = box.GameObject.Label("Text", placeholder, Vector2.Zero, Theme.FontBody, Palette.TextDisabled, depth: 1);
            box.Tappable(view.OpenDatePicker);
            return label;
        }
        // The placeholders must be these AccountLogin constants, because LoginView.Birthday
        // compares the label text with them to tell whether a part was chosen. The boxes cover -70
        // to 40, 50 to 130 and 140 to 210, so the last one ends level with the fields above.
        view.input_BYear = DateBox("Year", AccountLogin.YearPlaceholder, -15, 110);
        view.input_BMonth = DateBox("Month", AccountLogin.MonthPlaceholder, 90, 80);
        view.input_BDay = DateBox("Day", AccountLogin.DayPlaceholder, 175, 70);

        view.lbl_RegisterError = page.Label("Error", "", new(0, 110), Theme.FontFine, Palette.Red, width: FieldW, depth: 2);
        page.Button("SignUp", "Sign Up", new(0, 160), new(FieldW, Theme.PrimaryButtonHeight), c.Register);
        page.Label("Terms", "By signing up you accept our", new(-70, 214), Theme.FontFine, Palette.TextSecondary);
        Link(page, "PrivacyPolicy", "Privacy Policy", new(112, 214), view.OpenPrivacyPolicy, Palette.Blue.Lighten(0.2f), Theme.FontFine);
        Link(page, "BackToLogin", "Back to Sign In", new(0, 262), c.OpenLogin);
    }

    // ---------------------------------------------------------------- password reset page

    static void BuildForgotPage(LoginView view, LoginController c, Box card)
    {
        var page = card.Child("ForgotPasswordPage");
        view.go_ForgotPasswordPage = page;
        Heading(page, "Reset Password", "We'll send a recovery code to your e-mail.");

        // Both steps occupy the same area and ShowResetStep activates one of them, so their y
        // offsets may overlap freely.
        var step1 = view.go_Step01 = Step(page, 1, "Enter your username or the e-mail address of your account.");
        view.input_ResetUsername = Field(step1, "ResetUserInput", "Username", -64, limit: 32);
        step1.Label("Or", "or", new(0, -18), Theme.FontFine, Palette.TextSecondary);
        view.input_ResetEmail = Field(step1, "ResetEmailInput", "E-mail address", 28, limit: 80);
        step1.Button("SendCode", "Send Recovery Code", new(0, 110), new(FieldW, Theme.PrimaryButtonHeight), c.ResetSendEmail);

        var step2 = view.go_Step02 = Step(page, 2, "Enter the code from your e-mail and choose a new password.");
        view.input_ResetCode = Field(step2, "CodeInput", "Recovery code", -72, limit: 12);
        view.input_ResetPass = Field(step2, "NewPassInput", "New password", -14, password: true);
        view.input_ResetPassConfirm = Field(step2, "ConfirmPassInput", "Confirm new password", 44, password: true);
        step2.Button("Confirm", "Reset Password", new(0, 120), new(FieldW, Theme.PrimaryButtonHeight), c.ResetConfirmPassowrd);

        // Hangs on the page rather than on a step, so it stays visible through both. It has the
        // same object name as the register page's link but a different handler,
        // CloseForgetPassword instead of OpenLogin.
        Link(page, "BackToLogin", "Back to Sign In", new(0, 262), c.CloseForgetPassword);
    }

    /// <summary>A step of the reset: its dots, showing which of the two it is, and the hint over its fields.</summary>
    static GameObject Step(GameObject page, int number, string hint)
    {
        var step = page.Child("Step0" + number);
        StepDots(step, number);
        step.Label("Hint", hint, new(0, -128), Theme.FontFine, Palette.Text, width: FieldW);
        return step;
    }

    /// <summary>
    /// Dots sit at x -22 and 22, the current one 28 wide and yellow, the other 12 and gray. Each
    /// step carries its own pair, so nothing is redrawn when the step changes; a third step would
    /// need a longer loop and new spacing.
    /// </summary>
    static void StepDots(GameObject step, int current)
    {
        for (int i = 1; i <= 2; i++)
        {
            var dot = step.Box("Dot" + i, new(-22 + (i - 1) * 44, -170), new(i == current ? 28 : 12, 12),
                i == current ? Palette.Yellow : Palette.DarkGray, 6, depth: 1);
            _ = dot;
        }
    }

    // ---------------------------------------------------------------- loading view

    static void BuildLoadingView(LoginView view, UIRoot root)
    {
        var loadingPanel = root.Panel("LoadingObj");
        var loading = loadingPanel.GameObject;
        view.LoadingObj = loading;
        BuildBrand(loading, new(Theme.ScreenWidth / 2, 290), 1.05f);
        // Starts with the same constant that OnLoginFinished writes back, so a second sign-in does
        // not open with the last tip of the first.
        view.lbl_LoadingTips = loading.Label("Tips", LoginView.LoadingTips, new(Theme.ScreenWidth / 2, 560), Theme.FontBody,
            Palette.Text, width: 900, depth: 2);
        view.bar = loadingPanel.ProgressBar("Bar", new(Theme.ScreenWidth / 2, 610), new(760, 22), 0, Palette.Yellow);
        loading.SetActive(false);
    }

    // ---------------------------------------------------------------- privacy policy and date picker

    public const string PrivacyText =
        "We keep what your account needs to play: your user name, e-mail address and birthday, your game progress and "
        + "your purchases. We use them to run the game, keep your account safe and answer your support requests. "
        + "We never sell them. You can ask our support to delete your account and its data at any time.";

    static void BuildPrivacyPolicy(LoginView view, UIRoot root)
    {
        var card = root.Window("PrivacyPolicy", new(720, 460), "Privacy Policy", depth: 20);
        card.AddComponent<UIAnimation>();
        card.Label("Text", PrivacyText, new(0, -20), Theme.FontBody, Palette.Text, width: 620, depth: 2);
        card.Button("Close", "Close", new(0, 170), new(240, Theme.PrimaryButtonHeight), view.ClosePrivacyPolicy);
        // Window returns the inner card, while its parent is the whole popup. The view has to hold
        // the parent, so that switching it takes everything along; the animation on the card is
        // then found through the children.
        view.PrivacyPolicy = card.Transform.Parent!.GameObject;
        view.PrivacyPolicy.SetActive(false);
    }

    static void BuildDatePicker(LoginView view, UIRoot root)
    {
        var card = root.Window("BirthdayPicker", new(520, 380), "Birthday", depth: 20);
        card.AddComponent<UIAnimation>();
        var window = card.Transform.Parent!.GameObject;
        // The picker sits on the window object and not on the card because its Open and Close
        // switch their own GameObject.
        var picker = window.AddComponent<BirthdayPicker>();
        // One column of the picker: caption, plus, value and minus. The field number is captured
        // by both buttons and must match the cases in BirthdayPicker.Step: 0 year, 1 month, 2 day.
        // The value stays blank until Open writes it.
        Label Column(int field, string caption, float x)
        {
            card.Label(caption, caption, new(x, -90), Theme.FontFine, Palette.TextSecondary);
            card.Button(caption + "Up", "+", new(x, -44), new(96, Theme.SecondaryButtonHeight), () => picker.Step(field, 1), ButtonStyle.Secondary);
            var value = card.Label(caption + "Value", "", new(x, 10), Theme.FontTitle, Palette.Text, bold: true, depth: 2);
            card.Button(caption + "Down", "-", new(x, 64), new(96, Theme.SecondaryButtonHeight), () => picker.Step(field, -1), ButtonStyle.Secondary);
            return value;
        }
        picker.lbl_Year = Column(0, "Year", -140);
        picker.lbl_Month = Column(1, "Month", 0);
        picker.lbl_Day = Column(2, "Day", 140);
        card.Button("Cancel", "Cancel", new(-110, 140), new(180, Theme.SecondaryButtonHeight), picker.Close, ButtonStyle.Secondary);
        card.Button("Done", "Done", new(110, 140), new(180, Theme.PrimaryButtonHeight), picker.Done);
        // Done passes the date on through this delegate; Cancel only closes, so the view's labels
        // keep their text.
        picker.Picked = view.DisplayBirthday;
        view.DatePicker = picker;
        window.SetActive(false);
    }
}
