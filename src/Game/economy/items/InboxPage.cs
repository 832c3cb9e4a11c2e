/*
 * Builds the inbox widgets once and hands them to the view, which fills and shows them later.
 * Build lays out the page card with its tabs, bulk buttons and row list, then BuildDetail and
 * BuildResponse add two popup windows to the same UI root. Rows, item icons and reward lines are
 * not made up front: Row, Icon and RewardRow are stored in the view as templates that it calls
 * when it needs another one. The page and both windows start hidden, and hiding the page makes the
 * view release its rows.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>Calls <see cref="Hidden"/> whenever its object goes out of sight.</summary>
public sealed class OnHidden : Component
{
    public Action? Hidden;
    protected override void OnDisable() => Hidden?.Invoke();
}

/// <summary>Builds the main menu's inbox page, its detail window and its response window onto the inbox module.</summary>
public static class InboxPage
{
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;
    const float Top = 104, Bottom = H - 48;

    /// <summary>
    /// Looked up at each tap, not captured while building, so a button follows whichever inbox
    /// module exists then. With none it is null and the tap does nothing.
    /// </summary>
    static InboxController? C() => InboxElement.Inbox?.controller;

    /// <summary>The page object; the windows go onto the same UI above it.</summary>
    public static GameObject Build(UIRoot ui, InboxView view, Action back)
    {
        ItemTables.Register();
        var panel = ui.Panel("page_InboxMenu", Vector2.Zero, depth: 2);
        // Children are placed from the card's centre, so half the height above it is the top edge.
        // cardTop + 44 is the middle of the header line that title, tabs and buttons share.
        float h = Bottom - Top, cardTop = -h / 2;
        var card = panel.Box("Card", new(W / 2, (Top + Bottom) / 2), new(W - 2 * M, h), Palette.Panel, Theme.PanelCorner,
            shadow: true, outline: Palette.PanelBorder);
        card.Button("btn_Back", "Back", new(-(W - 2 * M) / 2 + 90, cardTop + 44), new(140, Theme.SecondaryButtonHeight), back, ButtonStyle.Secondary);
        card.Label("Title", "Inbox", new(-(W - 2 * M) / 2 + 260, cardTop + 44), Theme.FontTitle, Palette.Text, bold: true, depth: 2);

        // Tabs by sender.
        float tabX = -200;
        // Three tabs 150 wide at a step of 165, so their centres sit at x -200, -35 and 130 with
        // 15 between them. The view finds a tab by its category, not by its place in this list.
        foreach (var sender in new[] { InboxSender.System, InboxSender.Reward, InboxSender.Player })
        {
            var tabBox = card.Box("Tab_" + sender, new(tabX, cardTop + 44), new(150, 44), Palette.PanelRaised, 10, depth: 2, outline: Palette.PanelBorder);
            var active = tabBox.GameObject.Box("go_Active", Vector2.Zero, new(150, 44), Palette.Yellow, 10, depth: 3);
            var tab = tabBox.AddComponent<InboxTabInfo>();
            tab.category = sender;
            tab.go_Active = active.GameObject;
            tab.lbl_Category = tabBox.GameObject.Label("lbl_Category", sender.ToString(), Vector2.Zero, Theme.FontBody, Palette.Text, bold: true, depth: 4);
            active.GameObject.SetActive(false);
            var b = tabBox.AddComponent<Button>();
            b.OnClick.Add(tab.OnClick);
            view.go_InboxTabs.Add(tab);
            tabX += 165;
        }

        var buttons = card.Child("ButtonParent", new((W - 2 * M) / 2 - 24, cardTop + 44));
        var bg = buttons.AddComponent<Grid>();
        bg.CellSize = new(170, 50);
        // A pivot on the right edge keeps the buttons against the card's right side.
        // InboxButtonAll repositions the grid after it shows or hides them, as either can be
        // missing.
        bg.Pivot = new(1, 0.5f);
        view.ButtonParent = bg;
        view.btn_ClaimAll = buttons.Button("btn_ClaimAll", "Claim All", Vector2.Zero, new(160, Theme.SecondaryButtonHeight),
            () => C()?.ClaimAllInboxItem(), ButtonStyle.Success, Theme.FontBody).GameObject;
        view.btn_DeleteAll = buttons.Button("btn_DeleteAll", "Delete All", Vector2.Zero, new(160, Theme.SecondaryButtonHeight),
            () => C()?.OpenDeleteAllPrompt(), ButtonStyle.Danger, Theme.FontBody).GameObject;
        card.Box("Rule", new(0, cardTop + 86), new(W - 2 * M - 48, 2), Palette.PanelBorder, depth: 1);

        var scroll = card.ScrollView("InboxSV", new(0, 40), new(W - 2 * M - 48, h - 120), depth: 3);
        view.InboxSV = scroll;
        // The rows' grid keeps the cells of rows out of view, which sleep; an invisible box as tall as the whole list
        // beside it keeps the scroll range the list's.
        var grid = scroll.Content.GameObject.Child("Rows").AddComponent<Grid>();
        grid.HideInactive = false;
        // The 1 by 1 size only holds the place: SizeExtent sets the real height and position when
        // the number of rows changes.
        view.RowsExtent = scroll.Content.GameObject.Box("RowsExtent", Vector2.Zero, Vector2.One, Rgba.Clear);
        grid.Arrangement = Arrangement.Vertical;
        // The view multiplies this cell height by the row count and also culls by it, so a change
        // here moves both. A row is 94 high, which leaves 10 of the 104 free between neighbours.
        grid.CellSize = new(W - 2 * M - 48, 104);
        grid.Pivot = new(0, 0);
        view.InboxParent = grid;
        view.lbl_Empty = card.Label("lbl_Empty", "No messages here.", new(0, 40), Theme.FontBody, Palette.TextSecondary, depth: 4);
        // The view calls these three whenever it needs a widget and hands in the parent. A row is
        // 16 narrower than the grid's cell.
        view.RowTemplate = parent => Row(parent, W - 2 * M - 64);
        view.ItemTemplate = Icon;
        view.RewardTemplate = RewardRow;

        BuildDetail(ui, view);
        BuildResponse(ui, view);
        // Leaving the page gives back what its rows held; opening it builds them again.
        panel.GameObject.AddComponent<OnHidden>().Hidden = view.ReleaseRows;
        // Hidden only after the hook above is in place. If this fires it, ReleaseRows finds no
        // routine and no rows and returns without touching the model.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Makes an empty row; AddRows in the view then sets its message and calls Show. Positions are
    /// taken from the row's centre, with left as its left edge.
    /// </summary>
    static InboxMsgInfo Row(GameObject parent, float width)
    {
        var row = parent.Box("Row", new(width / 2 + 8, 50), new(width, 94), Palette.PanelRaised, 12, depth: 1, outline: Palette.PanelBorder);
        var info = row.AddComponent<InboxMsgInfo>();
        float left = -width / 2;
        row.GameObject.Box("Edge", new(left + 3, 0), new(6, 94), Palette.Yellow.WithAlpha(0.7f), 3, depth: 2);
        var frame = row.GameObject.Box("Frame", new(left + 56, 0), new(68, 68), Palette.Panel, 34, depth: 2);
        frame.Round = true;
        info.spr_SenderAvatar = row.GameObject.Sprite("spr_SenderAvatar", GameIcons.Gift, new(left + 56, 0), new(48, 48), depth: 3);
        info.spr_SenderThumbnail = Picture(row.GameObject, new(left + 56, 0), new(60, 60));
        var dot = row.GameObject.Box("go_InboxNotif", new(left + 84, -26), new(16, 16), Palette.Red, 8, depth: 4);
        dot.Round = true;
        info.go_InboxNotif = dot.GameObject;
        info.lbl_Title = row.GameObject.Label("lbl_Title", "", new(left + 104, -14), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        info.lbl_Sender = row.GameObject.Label("lbl_Sender", "", new(left + 104, 18), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        info.lbl_Expiration = row.GameObject.Label("lbl_Expiration", "", new(width / 2 - 330, 0), Theme.FontFine, Palette.Yellow, TextAlign.Right, depth: 3);
        var icons = row.GameObject.Child("InboxMsgParent", new(width / 2 - 280, 0));
        var g = icons.AddComponent<Grid>();
        // Three cells of 86 take 258 of the 280 left before the row's right edge; a fourth would
        // need 344 and run over it.
        g.CellSize = new(86, 86);
        g.Pivot = new(0, 0.5f);
        info.InboxMsgParent = g;
        row.Tappable(info.OpenInbox);
        return info;
    }

    /// <summary>
    /// The object starts inactive so that no empty picture covers the sprite at the same spot.
    /// SenderPicture in the view can then switch the two, showing one of them at a time.
    /// </summary>
    static TextureWidget Picture(GameObject parent, Vector2 at, Vector2 size)
    {
        var go = parent.Child("spr_SenderThumbnail", at);
        var t = go.AddComponent<TextureWidget>();
        t.Size = size;
        t.Depth = 3;
        go.SetActive(false);
        return t;
    }

    /// <summary>
    /// An item's tile of <paramref name="size"/>: its picture and the holder of its quantity, which the caller fills
    /// with the quantity and amount labels of its own size.
    /// </summary>
    internal static (Box Tile, InboxItemInfo Info, GameObject Qty) ItemTile(GameObject parent, Vector2 size, float corner, Vector2 iconAt, float icon)
    {
        var tile = parent.Box("Item", Vector2.Zero, size, Palette.Panel, corner, depth: 3, outline: Palette.PanelBorder);
        var info = tile.AddComponent<InboxItemInfo>();
        info.Icon = tile.GameObject.Sprite("Icon", GameIcons.Unknown, iconAt, new(icon, icon), depth: 4);
        var qty = tile.GameObject.Child("go_Qty");
        info.go_Qty = qty;
        return (tile, info, qty);
    }

    /// <summary>
    /// Wraps ItemTile at 80 by 80 and adds the small labels. Depth decides what covers what: labels
    /// at 5, the veil for further items at 6 with its text at 7, the tooltip at 8 and 9 over the
    /// rest.
    /// </summary>
    internal static InboxItemInfo Icon(GameObject parent)
    {
        var (tile, info, qty) = ItemTile(parent, new(80, 80), 10, new(0, -8), 48);
        info.lbl_Qty = qty.Label("lbl_Qty", "", new(34, 28), Theme.FontFine, Palette.Text, TextAlign.Right, bold: true, depth: 5);
        info.lbl_Lvl = tile.GameObject.Label("lbl_Lvl", "", new(-34, -30), 14, Palette.Green, TextAlign.Left, bold: true, depth: 5);
        info.lbl_Amount = tile.GameObject.Label("lbl_Amount", "", new(0, 28), Theme.FontFine, Palette.Yellow, bold: true, depth: 5);
        var more = tile.GameObject.Box("go_MoreThanThree", Vector2.Zero, new(80, 80), Palette.Deep.WithAlpha(0.72f), 10, depth: 6);
        info.go_MoreThanThree = more.GameObject;
        info.lbl_AdditionalItems = more.GameObject.Label("lbl_AdditionalItems", "", Vector2.Zero, Theme.FontButton, Palette.Text, bold: true, depth: 7);
        more.GameObject.SetActive(false);
        var tip = tile.GameObject.Box("go_Tooltip", new(0, -62), new(200, 34), Palette.Deep, 8, depth: 8, outline: Palette.Yellow.WithAlpha(0.6f));
        info.lbl_Tip = tip.GameObject.Label("lbl_Tip", "", Vector2.Zero, Theme.FontFine, Palette.Text, depth: 9);
        info.go_Tooltip = tip.GameObject;
        tip.GameObject.SetActive(false);
        var b = tile.AddComponent<Button>();
        b.NudgeOnPress = false;
        b.Pressed += info.OnPress;
        return info;
    }

    static void BuildDetail(UIRoot ui, InboxView view)
    {
        var card = ui.Window("go_InboxMsgDetailWindow", new(900, 600), null, depth: 20);
        // Window returns the card, and its parent is the whole window. The popup gets both: the
        // parent as the object to show and hide, and the animation that sits on the card.
        var window = card.Transform.Parent!.GameObject;
        view.go_InboxMsgDetailWindow = window;
        view.detailWindow = new ShellPopup(window, card.AddComponent<UIAnimation>());
        var frame = card.Box("Frame", new(-380, -240), new(80, 80), Palette.PanelRaised, 40, depth: 1);
        frame.Round = true;
        view.spr_SenderAvatar = card.Sprite("spr_SenderAvatar", GameIcons.Gift, new(-380, -240), new(56, 56), depth: 2);
        view.spr_SenderThumbnail = Picture(card.GameObject, new(-380, -240), new(72, 72));
        view.lbl_Title = card.Label("lbl_Title", "", new(-326, -256), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        view.lbl_Sender = card.Label("lbl_Sender", "", new(-326, -220), Theme.FontBody, Palette.TextSecondary, TextAlign.Left, depth: 2);
        view.lbl_ExpirationDate = card.Label("lbl_ExpirationDate", "", new(420, -220), Theme.FontFine, Palette.Yellow, TextAlign.Right, depth: 2);
        card.Button("btn_Close", "Close", new(360, -256), new(120, Theme.SecondaryButtonHeight), () => InboxElement.Inbox?.view?.CloseMessageFull(), ButtonStyle.Secondary, Theme.FontBody);
        card.Box("Rule", new(0, -186), new(840, 2), Palette.PanelBorder, depth: 1);
        // The pivot is the text's top left corner, so a longer message grows downwards from y
        // -160, within a width of 820. The item icons below are centred on y 60.
        view.lbl_Content = card.Label("lbl_Content", "", new(-410, -160), Theme.FontBody, Palette.Text, TextAlign.Left, width: 820, depth: 2, pivot: new(0, 0));

        var icons = card.Child("InboxMsgDetailParent", new(-390, 60));
        var g = icons.AddComponent<Grid>();
        // The view adds at most 8 icons: 8 cells of 98 make 784, which from x -390 ends at 394 and
        // stays inside the 900 wide card.
        g.CellSize = new(98, 98);
        g.Pivot = new(0, 0.5f);
        view.InboxMsgDetailParent = g;

        // The match the message is about.
        var match = card.Box("go_InboxMatchDetail", new(0, 160), new(840, 96), Palette.Deep, 12, depth: 1, outline: Palette.PanelBorder);
        view.go_InboxMatchDetail = match.GameObject;
        match.GameObject.Label("MeronCaption", "MERON", new(-370, -22), Theme.FontFine, Palette.Red, TextAlign.Left, bold: true, depth: 2);
        view.lbl_MatchResultMeron = match.GameObject.Label("lbl_MatchResultMeron", "", new(-370, 12), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        match.GameObject.Label("WalaCaption", "WALA", new(-220, -22), Theme.FontFine, Palette.Blue, TextAlign.Left, bold: true, depth: 2);
        view.lbl_MatchResultWala = match.GameObject.Label("lbl_MatchResultWala", "", new(-220, 12), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        view.lbl_MatchResultWinner = match.GameObject.Label("lbl_MatchResultWinner", "", new(-20, -4), Theme.FontTitle, Palette.Yellow, bold: true, depth: 2);
        match.GameObject.Label("RewardsCaption", "REWARDS", new(150, -22), Theme.FontFine, Palette.Green, TextAlign.Left, bold: true, depth: 2);
        view.lbl_MatchResultRewards = match.GameObject.Label("lbl_MatchResultRewards", "", new(150, 12), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        var fightBox = match.GameObject.Box("btn_ViewFight", new(330, 0), new(150, 50), Palette.Yellow, 10, depth: 2);
        var fightLabel = fightBox.GameObject.Label("Label", "View Fight", Vector2.Zero, Theme.FontBody, Palette.DarkText, bold: true, depth: 3);
        fightBox.AddComponent<TouchArea>().Size = new(150, 50);
        var vb = fightBox.AddComponent<VORNButton>();
        vb.spr = null;
        vb.lbl = fightLabel;
        vb.OnClicked!.Add(() => C()?.ViewFight());
        view.btn_ViewFight = vb;
        // Stays hidden for messages without a match: DisplayMessageMatchResult shows it and
        // CloseMessageFull hides it again, so it does not carry over to the next message.
        match.GameObject.SetActive(false);

        // Kept in the view because DisplayMessageFull hides it unless the message is unclaimed.
        // Delete has no such reference and stays visible with the card.
        view.btn_ClaimItem = card.Button("btn_ClaimItem", "Claim", new(120, 250), new(200, Theme.PrimaryButtonHeight), () => C()?.ClaimInboxItem(), ButtonStyle.Success).GameObject;
        card.Button("btn_Delete", "Delete", new(-120, 250), new(200, Theme.PrimaryButtonHeight), () => C()?.DeleteInboxMessage(), ButtonStyle.Danger);
        window.SetActive(false);
    }

    static void BuildResponse(UIRoot ui, InboxView view)
    {
        // Depth 25 puts it over the detail window at 20, from which a claim can be made while that
        // window is still open.
        var card = ui.Window("go_InboxResponseWindow", new(640, 520), "Rewards", depth: 25);
        var window = card.Transform.Parent!.GameObject;
        view.go_InboxResponseWindow = window;
        view.responseWindow = new ShellPopup(window, card.AddComponent<UIAnimation>());
        // Five rows show between the title and OK; more scroll (Claim All may merge many lines).
        var scroll = card.ScrollView("ResponseScroll", new(0, 10), new(580, 330), depth: 2);
        view.responseScroll = scroll;
        var rows = scroll.Content.GameObject.Child("go_InboxResponseParent", new(290, 4));
        var g = rows.AddComponent<Grid>();
        g.Arrangement = Arrangement.Vertical;
        // Five cells of 62 make 310, plus the 4 at the top 314, which fits the view's 330. A row
        // is 54 high and leaves 8 to the next.
        g.CellSize = new(560, 62);
        g.Pivot = new(0.5f, 0);
        view.go_InboxResponseParent = g;
        view.btn_responseOk = card.Button("btn_responseOk", "OK", new(0, 210), new(220, Theme.PrimaryButtonHeight), () => C()?.CloseInboxResponse());
        window.SetActive(false);
    }

    static InboxRewardSummaryInfo RewardRow(GameObject parent)
    {
        var row = parent.Box("Reward", Vector2.Zero, new(540, 54), Palette.PanelRaised, 10, depth: 1, outline: Palette.PanelBorder);
        var info = row.AddComponent<InboxRewardSummaryInfo>();
        info.spr_Icon = row.GameObject.Sprite("spr_Icon", GameIcons.Unknown, new(-240, 0), new(40, 40), depth: 2);
        info.lbl_Reward = row.GameObject.Label("lbl_Reward", "", new(-205, 0), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        // Each new line grows from 0.7 to full size. The view's reward routine waits the same
        // Duration between lines, so one has about finished growing when the next appears; both
        // read one constant and stay in step.
        var pop = TweenScale.Begin(row.GameObject, InboxRewardSummaryInfo.Duration, Vector3.One);
        pop.From = new Vector3(0.7f, 0.7f, 1);
        pop.Ease = Ease.OutBack;
        return info;
    }
}
