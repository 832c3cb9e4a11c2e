/*
 * Builds the chat's whole object tree in code, once, and wires it together. Build first makes a
 * switched-off module object carrying the chat components, then the UI root, whose parts the other
 * Build methods create and store in the view's fields. Rows are not built up front: the view
 * receives functions that make one row under a given parent. Button handlers look the chat up
 * again at each tap through ChatElement.Chat, so a tap does nothing when no chat is found. The
 * module object is switched on last, after the references are set.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the chat module onto the persistent shell: the manager with its model, view, controller and spam limiter,
/// and the window that slides in from the left edge with its handle, tabs, two lists, input and signs.
/// </summary>
public static class ChatWindow
{
    public const float Width = 460, Height = 560, Top = 110;
    const float HandleWidth = 56;
    /// <summary>
    /// Positions are centres, with y growing downwards. Open, the window's left edge rests on the
    /// safe margin, and its centre is at y 110 + 280 = 390.
    /// </summary>
    static readonly Vector3 OpenAt = new(Theme.SafeMargin + Width / 2, Top + Height / 2, 0);
    /// <summary>
    /// Closed, the centre is at x = -234, which puts the card's right edge at -4, just off screen.
    /// The handle's centre is 256 to the right of that, at x = 22, so it covers -6 to 50 and stays
    /// reachable. A change to Width or HandleWidth must keep this true.
    /// </summary>
    static readonly Vector3 ClosedAt = new(-Width / 2 - 4, Top + Height / 2, 0);
    /// <summary>
    /// The list is 460 - 32 = 428 wide and 560 - 190 = 370 high. The 190 is split into 70 above for
    /// the tabs and 120 below for the notices and the input.
    /// </summary>
    const float ListWidth = Width - 32, ListHeight = Height - 190;
    const float RowWidth = ListWidth - 12;

    /// <summary>
    /// Looked up on every call instead of being captured while building, so the handlers hold no
    /// reference to a controller.
    /// </summary>
    static ChatController? C() => ChatElement.Chat?.controller;
    static ChatView? V() => ChatElement.Chat?.view;

    /// <summary>The chat's UI root (what <see cref="GlobalUIManager.ChatUI"/> shows and hides).</summary>
    public static GameObject Build(GlobalUIManager shell)
    {
        var moduleObject = new GameObject("ChatManager", shell.GameObject);
        moduleObject.SetActive(false);   // every reference is in place before the module wakes
        var chat = moduleObject.AddComponent<ChatManager>();
        var model = chat.model = moduleObject.AddComponent<ChatModel>();
        var view = chat.view = moduleObject.AddComponent<ChatView>();
        // Set while the module is still inactive, so the words are already there when its
        // components wake.
        model.CensoredWords = ReadWordList();
        model.isGlobalBroadcastOn = Runtime.Current.Settings.GetBool("chat.globalBroadcast", true);
        chat.controller = moduleObject.AddComponent<ChatController>();
        chat.spam = moduleObject.AddComponent<ChatSpamController>();

        var ui = Ui.Root("ChatUI", UIRoot.Layers.Global + 10);
        // The handle and the window stay beneath a dialog's dimming or a full page, as the fight notifier does.
        ui.UnderCovers = true;
        ui.GameObject.Transform.SetParent(shell.GameObject.Transform);
        BuildWindow(ui, model, view);
        // The UI is hidden before the module is switched on, and the caller receives it hidden.
        ui.GameObject.SetActive(false);
        moduleObject.SetActive(true);
        return ui.GameObject;
    }

    /// <summary>The packaged word list named by the settings; empty (no censoring) when it is missing.</summary>
    static string ReadWordList()
    {
        var rt = Runtime.Current;
        string name = rt.Settings.GetString("chat.censoredWordsFile", "chat/censored-words.txt");
        // A null path counts as a missing file: both give an empty string without a log line,
        // while a failed read gives the same result but logs a warning.
        var path = AppFolders.Inside(rt.Folders.AssetsPath, name);
        try { return path != null && File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException ex) { Log.Warning("Chat: the censored word list could not be read: " + ex.Message); return ""; }
    }

    static void BuildWindow(UIRoot ui, ChatModel model, ChatView view)
    {
        var slide = ui.Panel("ChatWindow", Vector2.Zero, depth: 0);
        slide.Transform.LocalPosition = ClosedAt;
        // The tween starts disabled, otherwise the window would slide open as soon as it is built.
        // The panel is set to ClosedAt by hand to match the tween's starting point.
        var tween = slide.AddComponent<TweenPosition>();
        tween.From = ClosedAt; tween.To = OpenAt; tween.Duration = 0.25f; tween.Ease = Ease.OutCubic;
        tween.Enabled = false;
        view.ChatWindow = tween;

        // Taps on the open window stay in it.
        var collider = slide.Box("Collider", Vector2.Zero, new(Width, Height), Rgba.Clear);
        collider.AddComponent<TouchArea>();
        // Starts off because the window starts closed; the view keeps the object so that it can be
        // switched along with the window.
        collider.GameObject.SetActive(false);
        view.Collider = collider.GameObject;

        var card = slide.Box("Card", Vector2.Zero, new(Width, Height), Palette.Panel, Theme.PanelCorner, depth: 1, shadow: true, outline: Palette.PanelBorder);
        // The handle hangs on the sliding panel beside the card, so it travels with the window yet
        // lies outside the card's area. The other parts are children of the card.
        BuildHandle(slide, view);
        BuildTabs(card, view);
        BuildLists(card, view);
        BuildBottom(card, model, view);
        BuildOverlay(card, view);
        BuildTemplates(view);
    }

    static void BuildHandle(Panel slide, ChatView view)
    {
        // Halfway down the window, clear of the pages' Back buttons and the featured links under the header.
        var handle = slide.Box("btn_Chat", new(Width / 2 + HandleWidth / 2 - 2, 0), new(HandleWidth, 120),
            Palette.PanelRaised, Theme.ButtonCorner, depth: 1, shadow: true, outline: Palette.Yellow.WithAlpha(0.6f));
        var b = handle.AddComponent<Button>();
        b.OnClick.Add(() => C()?.OpenCloseTab());
        handle.Label("Label", "C\nH\nA\nT", Vector2.Zero, Theme.FontFine, Palette.Yellow, bold: true, depth: 2);
        // A side of 18 with a corner of 9 makes a circle, set on the handle's upper right corner.
        // It is hidden until there is something to show.
        var dot = handle.Box("ChatIndicator", new(HandleWidth / 2 - 8, -52), new(18, 18), Palette.Red, 9, depth: 3);
        dot.Round = true;
        dot.GameObject.SetActive(false);
        view.ChatIndicator = dot.GameObject;
    }

    static void BuildTabs(Box card, ChatView view)
    {
        // The shared centre line of the tabs and the close button: -280 + 34 = -246, measured from
        // the card's centre.
        float y = -Height / 2 + 34;
        // The arena's tab shows only in the arena; its place after the general one is kept while it is hidden.
        var tabs = card.Row("Tabs", new(-Width / 2 + 16, y), spacing: 10, pivot: new(0, 0.5f));
        tabs.HideInactive = false;
        var general = tabs.Box("GeneralTab", Vector2.Zero, new(160, 44), Palette.PanelRaised, Theme.ButtonCorner, depth: 2, outline: Palette.PanelBorder);
        general.Tappable(() => C()?.OpenGeneralTab());
        view.lbl_GeneralTab = general.Label("lbl_GeneralTab", "General", Vector2.Zero, Theme.FontBody, Palette.Yellow, bold: true, depth: 3);
        view.btn_ArenaTab = tabs.Button("btn_ArenaTab", "Arena", Vector2.Zero, new(160, 44), () => C()?.OpenArenaTab(),
            ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        view.btn_ArenaTab.GameObject.SetActive(false);
        // Called after both tabs exist, so the row can place them side by side: the arena tab
        // starts 160 + 10 = 170 after the general one.
        tabs.Reposition();
        card.Button("btn_Close", "X", new(Width / 2 - 34, y), new(44, 44), () => C()?.CloseChat(), ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        card.Box("Rule", new(0, y + 32), new(Width - 32, 2), Palette.PanelBorder, depth: 2);
    }

    static void BuildLists(Box card, ChatView view)
    {
        // The centre of both lists: -280 + 70 + 185 = -25, so they run from -210 to 160. The rule
        // above them sits at -214, and a change to ListHeight moves the lower edge only.
        Vector2 at = new(0, -Height / 2 + 70 + ListHeight / 2);
        (ScrollView, GameObject) List(string name)
        {
            var sv = card.ScrollView(name, at, new(ListWidth, ListHeight), depth: 3);
            sv.Content.GameObject.Name = name + "Parent";
            var table = sv.Content.GameObject.AddComponent<Table>();
            table.Columns = 1;
            // Rows have their pivot at the top left, so the cells must not centre them.
            table.CenterInCell = false;
            table.Padding = new(6, 4);
            return (sv, sv.Content.GameObject);
        }
        (view.GeneralScroll, view.GeneralParent) = List("General");
        (view.ArenaScroll, view.ArenaParent) = List("Arena");
        // Both lists fill the same rectangle, so they must not be shown together; the general one
        // is on show first.
        view.ArenaScroll.GameObject.SetActive(false);

        // Covers the same rectangle as the lists. Depth 6 puts it over their depth 3 but under the
        // new-messages sign at depth 8.
        var loader = card.Box("ArenaLoader", at, new(ListWidth, ListHeight), Palette.Panel.WithAlpha(0.85f), depth: 6);
        loader.Label("Text", "Loading the arena chat...", Vector2.Zero, Theme.FontBody, Palette.TextSecondary, depth: 7);
        loader.GameObject.SetActive(false);
        view.ArenaLoader = loader.GameObject;

        var sign = card.Button("ChatNewMessageIndicator", "New messages below", new(0, at.Y + ListHeight / 2 - 26), new(240, 36),
            () => V()?.ManualScrollToLatest(), ButtonStyle.Accent, Theme.FontFine, depth: 8);
        sign.GameObject.SetActive(false);
        view.ChatNewMessageIndicator = sign.GameObject;
    }

    static void BuildBottom(Box card, ChatModel model, ChatView view)
    {
        float bottom = Height / 2;
        var warning = card.Label("ChatWarningDisplay", "Be kind. No spam, no scams, no sharing of accounts.", new(0, bottom - 100),
            Theme.FontFine, Palette.TextSecondary, width: Width - 40, depth: 3);
        view.ChatWarningDisplay = warning.GameObject;

        // Shares its place with the warning label above and is one depth higher, so both lines
        // would overlap if shown together.
        var failed = card.Label("MessageFailed", "Message failed to send. Check your connection.", new(0, bottom - 100),
            Theme.FontFine, Palette.Red, bold: true, width: Width - 40, depth: 4);
        failed.GameObject.SetActive(false);
        view.MessageFailed = failed.GameObject;

        // The input spans x -214 to 106 and the Send button 122 to 218, leaving a gap of 16. Model
        // and view are both given this same input object.
        var input = card.Input("inp_Msg", new(-54, bottom - 50), new(Width - 140, 48), "Say something...", limit: ChatController.CharacterLimit);
        // Submitting and the Send button both go through the spam limiter's Check, not straight to
        // the controller. A new way of sending must do the same or it bypasses the limiter. The
        // submitted text is ignored here because the model holds the input itself.
        input.OnSubmit.Add(_ => ChatElement.Chat?.spam?.Check());
        model.input_ChatMessage = input;
        view.inp_Msg = input;
        card.Button("btn_Send", "Send", new(Width / 2 - 60, bottom - 50), new(96, 48), () => ChatElement.Chat?.spam?.Check(),
            ButtonStyle.Primary, Theme.FontBody, depth: 2);
    }

    static void BuildOverlay(Box card, ChatView view)
    {
        // Centred at 24 and 504 high, it starts at -228, so most of the tab row and the close
        // button stay uncovered. Depth 12 puts it over the rest of the card. It is not hidden
        // here, unlike the loader and the failure label.
        var overlay = card.Box("ChatDisconnectedOverlay", new(0, 24), new(Width - 8, Height - 56), Palette.Deep.WithAlpha(0.88f), Theme.PanelCorner, depth: 12);
        overlay.AddComponent<TouchArea>();
        overlay.Label("Title", "Chat is offline", new(0, -20), Theme.FontButton, Palette.Text, bold: true, depth: 13);
        overlay.Label("Text", "Reconnecting to the chat server...", new(0, 16), Theme.FontBody, Palette.TextSecondary, depth: 13);
        view.ChatDisconnectedOverlay = overlay.GameObject;
    }

    // ---------------------------------------------------------------- rows

    static void BuildTemplates(ChatView view)
    {
        // These are methods, not prepared objects: each call builds a fresh row under the given
        // parent and returns the part the caller fills in.
        view.ChatTemplate = LineRow;
        view.ChatUserTemplate = JoinRow;
        view.ChatWarningTemplate = WarningRow;
        view.ChatSpamTemplate = SpamRow;
    }

    static Box RowBox(GameObject parent, string name, float height, Rgba colour, Rgba? edge = null)
    {
        var row = parent.Box(name, Vector2.Zero, new(RowWidth, height), colour, 10, depth: 1, outline: edge);
        // The zero pivot makes child positions count from the row's top left corner, which the row
        // methods below depend on.
        row.Pivot = Vector2.Zero;
        return row;
    }

    static ChatInfo LineRow(GameObject parent)
    {
        var row = RowBox(parent, "ChatLine", 64, Palette.PanelRaised);
        var info = row.AddComponent<ChatInfo>();
        info.Background = row;
        // The same 392 that is given to the message label below; keep the two equal so that text
        // is measured and drawn at one width.
        info.TextWidth = RowWidth - 24;
        info.lbl_Name = row.Label("lbl_Name", "", new(12, 16), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        info.lbl_TimeStamp = row.Label("lbl_TimeStamp", "", new(RowWidth - 12, 16), 14, Palette.TextSecondary, TextAlign.Right, depth: 2);
        info.lbl_Message = row.Label("lbl_Message", "", new(12, 32), Theme.FontBody, Palette.Text, TextAlign.Left, width: RowWidth - 24,
            depth: 2, pivot: Vector2.Zero);
        var b = row.AddComponent<Button>();
        b.NudgeOnPress = false;
        b.HoverColor = Palette.PanelRaised.Lighten(0.06f);
        b.PressedColor = Palette.PanelRaised;
        // The whole row is the tap target, not just the message text, and it hands the tap to the
        // row's own ChatInfo.
        b.OnClick.Add(info.ViewLink);
        // The rows are laid out from their top-left corner; the label and time positions follow that pivot.
        return info;
    }

    static ChatUserInfo JoinRow(GameObject parent)
    {
        var row = RowBox(parent, "ChatUser", 48, Palette.Deep.WithAlpha(0.6f));
        var info = row.AddComponent<ChatUserInfo>();
        info.lbl_Name = row.Label("lbl_Name", "", new(RowWidth / 2, 24), Theme.FontFine, Palette.Green, depth: 2);
        return info;
    }

    static ChatWarningInfo WarningRow(GameObject parent)
    {
        var row = RowBox(parent, "ChatWarning", 54, Palette.Yellow.WithAlpha(0.12f), Palette.Yellow.WithAlpha(0.5f));
        var info = row.AddComponent<ChatWarningInfo>();
        row.Label("Text", "Never share your password. Tap here to report a player.", new(RowWidth / 2, 27), Theme.FontFine, Palette.Yellow,
            width: RowWidth - 24, depth: 2);
        row.Tappable(info.OnClick);
        return info;
    }

    static Label SpamRow(GameObject parent)
    {
        var row = RowBox(parent, "ChatSpam", 58, Palette.Red.WithAlpha(0.14f), Palette.Red.WithAlpha(0.6f));
        // The holder stands at the row's centre and the label at zero inside it, so a movement of
        // the label is relative to that centre. Unlike the other row methods, this one returns the
        // label itself.
        var holder = row.GameObject.Child("Notice", new(RowWidth / 2, 29));
        return holder.Label("Text", "", Vector2.Zero, Theme.FontFine, Palette.Red, bold: true, width: RowWidth - 24, depth: 2);
    }
}
