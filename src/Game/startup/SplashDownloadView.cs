/*
 * Builds the widgets once for a splashDownload and stores those that change later in its fields,
 * so the component can drive them without knowing the layout. Two roots hang under the component's
 * object: one just above the scene layer for the veil and status card, one on the popup layer for
 * the five popups. Popup creates each popup hidden, Message adds its text, and the buttons call
 * the component's own methods. Positions are centres, with y growing downwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The content download's look, drawn in code over the splash: a veil that lifts as the download advances, a status
/// card with the step text, a progress bar and the amounts, and the prompt, retry, error, disk-full and maintenance
/// popups in the global shell's popup style.
/// </summary>
public static class SplashDownloadView
{
    /// <summary>How much the veil darkens the splash before anything is downloaded.</summary>
    public const float VeilAlpha = 0.55f;

    public static void Build(splashDownload d)
    {
        var owner = d.GameObject;
        var root = Ui.Root("DownloadUI", UIRoot.Layers.Scene + 10);
        root.GameObject.Transform.SetParent(owner.Transform);
        // The colour itself is opaque; the darkening comes only from the widget's Alpha, which the
        // component later lowers from VeilAlpha to 0. The low depth keeps it behind the card.
        var veil = root.GameObject.Box("Veil", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2),
            new(Theme.ScreenWidth, Theme.ScreenHeight), Palette.Deep.WithAlpha(1), depth: -50);
        veil.Alpha = VeilAlpha;
        d.Foreground = veil;

        // The centre lies 118 above the screen's bottom edge and the card is 132 high, which
        // leaves a gap of 52 below it.
        var card = root.GameObject.Box("StatusCard", new(Theme.ScreenWidth / 2, Theme.ScreenHeight - 118), new(780, 132),
            Palette.Panel.WithAlpha(0.94f), Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        card.GradientBottom = Palette.Deep.WithAlpha(0.94f);
        var icon = card.GameObject.Child("Icon", new(-350, -24));
        icon.Box("Disc", Vector2.Zero, new(36, 36), Palette.PanelRaised, 18, depth: 1, outline: Palette.Yellow.WithAlpha(0.7f)).Round = true;
        Arrow(icon, 0.45f, 2);
        // Filling this field also marks the view as built, so OnEnable does not call Build again.
        d.LoadingLabel = card.Label("Status", splashDownload.CheckingServerText, new(-320, -24), Theme.FontButton, Palette.Text,
            TextAlign.Left, bold: true, depth: 2);
        d.lbl_Amount = card.Label("Amount", "", new(360, -24), Theme.FontBody, Palette.TextSecondary, TextAlign.Right, depth: 2);
        d.LoadProgress = card.ProgressBar("Progress", new(0, 28), new(720, 24), 0, Palette.Yellow);
        card.Label("Hint", "Keep the app open while the game content downloads.", new(0, 56), Theme.FontFine, Palette.TextDisabled, depth: 2);

        var popups = Ui.Root("DownloadPopups", UIRoot.Layers.Popup);
        popups.GameObject.Transform.SetParent(owner.Transform);

        (d.DownloadPrompt, var prompt) = Popup(popups, "DownloadPrompt", new(620, 380), "New Content");
        var badge = prompt.GameObject.Child("Badge", new(0, -70));
        badge.Box("Ring", Vector2.Zero, new(84, 84), Palette.Yellow, 42, depth: 1).Round = true;
        badge.Box("Inner", Vector2.Zero, new(70, 70), Palette.PanelRaised, 35, depth: 2).Round = true;
        Arrow(badge, 1f, 3);
        // Empty until the sequence knows the total size and writes it just before showing the
        // prompt.
        d.DownloadPromptText = prompt.Label("Text", "", new(0, 18), Theme.FontButton, Palette.Text, bold: true, width: 540, depth: 2);
        prompt.Label("Sub", "Downloading over Wi-Fi is recommended.", new(0, 62), Theme.FontBody, Palette.TextSecondary, depth: 2);
        prompt.Button("Quit", "Quit", new(-140, 136), new(240, Theme.SecondaryButtonHeight), d.Quit, ButtonStyle.Secondary);
        prompt.Button("Download", "Download", new(140, 136), new(240, Theme.PrimaryButtonHeight), d.Pass);

        (d.RetryPopUp, var retry) = Popup(popups, "RetryPopUp", new(600, 340), "Connection Problem");
        d.lbl_RetryMessage = Message(retry, -10);
        retry.Button("Retry", "Retry", new(0, 115), new(240, Theme.PrimaryButtonHeight), d.RetryDownload);

        (d.ErrorPopUp, var error) = Popup(popups, "ErrorPopUp", new(600, 340), "Error");
        // Relies on Window having made a child named "Title" with a Label; without it, Build would
        // stop here with an exception.
        error.GameObject.Transform.Find("Title")!.GameObject.GetComponent<Label>()!.Color = Palette.Red;
        d.lbl_ErrorMessage = Message(error, -10);
        error.Button("Quit", "Quit", new(0, 115), new(240, Theme.PrimaryButtonHeight), d.Quit, ButtonStyle.Danger);

        (d.DiskFullPopUp, var disk) = Popup(popups, "DiskFullPopUp", new(600, 340), "Not Enough Space");
        // The text never changes, so no field of the component keeps this label.
        Message(disk, -10).Text = "There is not enough free space for the game content. Free up some storage, then retry.";
        disk.Button("Quit", "Quit", new(-140, 115), new(240, Theme.SecondaryButtonHeight), d.Quit, ButtonStyle.Secondary);
        // The same handler as in the retry popup; it hides both popups, whichever was open.
        disk.Button("Retry", "Retry", new(140, 115), new(240, Theme.PrimaryButtonHeight), d.RetryDownload);

        (d.Maintenance, var maint) = Popup(popups, "Maintenance", new(640, 360), "Server Maintenance");
        d.lbl_MaintenanceMessage = Message(maint, -10);
        maint.Button("Quit", "Quit", new(0, 125), new(240, Theme.PrimaryButtonHeight), d.Quit);
    }

    /// <summary>A download glyph: a shaft, a chevron pointing down and a tray under it.</summary>
    static void Arrow(GameObject parent, float scale, int depth)
    {
        Vector2 S(float x, float y) => new(x * scale, y * scale);
        // Line thickness, kept at 3 or more so that the small icon stays visible: scale 0.45 would
        // give 2.7 and gets 3, scale 1 gives 6.
        float w = MathF.Max(3, 6 * scale);
        // The width is added after scaling because w is already scaled; the shaft is w wide and 26
        // * scale high.
        parent.Box("Shaft", S(0, -6), S(0, 26) + new Vector2(w, 0), Palette.Yellow, w / 2, depth: depth);
        // The chevron as a run of round dots (boxes are drawn unrotated).
        for (int k = 0; k < 4; k++)
        {
            // At scale 1 the dots go from (12, -2) over (8, 2) and (4, 6) to (0, 10), mirrored on
            // the left, so both arms meet at the tip.
            float x = (12 - 4 * k) * scale, y = (-2 + 4 * k) * scale;
            // Dots are 7 wide at scale 1 and about 5.7 apart, so they overlap into a closed line.
            // A wider step would show gaps.
            parent.Box("ChevronL" + k, new(-x, y), new(w + scale, w + scale), Palette.Yellow, (w + scale) / 2, depth: depth).Round = true;
            parent.Box("ChevronR" + k, new(x, y), new(w + scale, w + scale), Palette.Yellow, (w + scale) / 2, depth: depth).Round = true;
        }
        parent.Box("Tray", S(0, 20), new(34 * scale, w), Palette.Yellow, w / 2, depth: depth);
    }

    /// <summary>
    /// Returns the popup for showing and hiding, and its card for the caller to fill.
    /// </summary>
    static (ShellPopup, Box) Popup(UIRoot root, string name, Vector2 size, string title)
    {
        var card = root.Window(name, size, title);
        var anim = card.AddComponent<UIAnimation>();
        // The card's parent is what gets switched on and off, so everything Window put under it
        // disappears together with the card.
        var panelObject = card.Transform.Parent!.GameObject;
        panelObject.SetActive(false);
        return (new ShellPopup(panelObject, anim), card);
    }

    static Label Message(Box card, float y)
    {
        var text = card.Label("Message", "", new(0, y), Theme.FontBody, Palette.Text, width: 520, depth: 2);
        // Messages vary in length, the maintenance text for one, so long ones shrink into the 520
        // by 150 area instead of running over the buttons.
        text.Overflow = Overflow.ShrinkContent;
        text.Size = new(520, 150);
        return text;
    }
}
