using Engine;
using Engine.UI;

/// <summary>Builds the notifier's popup on its own layer; it lives for the whole run.</summary>
public static class FightNotifPopup
{
    const float Width = 300, Height = 64;
    /// <summary>How much of the popup shows partly out: the clock icon (it ends 53 units in; the headline starts at 64).</summary>
    public const float PeekWidth = 60;

    public static FightNotifManager Build()
    {
        var existing = FightNotifElement.FightNotif ?? Runtime.Current.FindObjectOfType<FightNotifManager>(includeInactive: true);
        if (existing != null) return existing;
        var root = Ui.Root("FightNotifier", UIRoot.Layers.Global + 50);
        // Over the scene's screens, never over a dialog's dimming, a full page (the announcement) or a loading screen.
        root.UnderCovers = true;
        EngineObject.DontDestroyOnLoad(root.GameObject);
        var go = root.GameObject;
        go.SetActive(false);    // every reference is in place before the notifier wakes
        var manager = go.AddComponent<FightNotifManager>();
        manager.Model = go.AddComponent<FightNotifModel>();
        var view = manager.View = go.AddComponent<FightNotifView>();

        float y = Theme.ScreenHeight - Height / 2 - 8;
        view.HiddenPosition = new(Theme.ScreenWidth + Width / 2 + 8, y, 0);
        // Partly out, only the clock shows, as a tab at the edge: a cut-off headline beside it read as a popup
        // stuck on its way in.
        view.PartialShowPosition = new(Theme.ScreenWidth - PeekWidth + Width / 2, y, 0);
        view.CompleteShowPosition = new(Theme.ScreenWidth - Theme.SafeMargin - Width / 2, y, 0);

        var popup = root.Box("NotifButton", new(view.HiddenPosition.X, y), new(Width, Height), Palette.Panel, Theme.PanelCorner,
            shadow: true, outline: Palette.Yellow.WithAlpha(0.7f));
        popup.OutlineWidth = 2;
        popup.GameObject.Sprite("Icon", GameIcons.Clock, new(-Width / 2 + 34, 0), new(38, 38), Palette.Yellow, depth: 2);
        var button = popup.AddComponent<Button>();
        button.NudgeOnPress = false;
        var tween = popup.AddComponent<TweenPosition>();
        tween.Duration = 0.3f;
        tween.Ease = Ease.OutCubic;
        tween.From = view.HiddenPosition;
        tween.To = view.CompleteShowPosition;
        tween.Enabled = false;
        view.NotifButton = popup.GameObject;
        view.positionTweener = tween;
        view.ActualButton = button;
        view.bgCollider = button.TouchArea;

        var normal = popup.GameObject.Child("State_Default");
        view.DefaultHeader = normal.Label("DefaultHeader", FightNotifController.TrackerHeadline, new(-Width / 2 + 64, -12), Theme.FontFine,
            Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
        view.DefaultContent = normal.Label("DefaultContent", "", new(-Width / 2 + 64, 12), Theme.FontButton, Palette.Text, TextAlign.Left,
            bold: true, width: Width - 80, depth: 2);
        var countdown = popup.GameObject.Child("State_CountDown");
        view.CountdownHeader = countdown.Label("CountdownHeader", "", new(-Width / 2 + 64, -12), Theme.FontBody, Palette.Text, TextAlign.Left,
            bold: true, depth: 2);
        view.CountdownContent = countdown.Label("CountdownContent", "starts in", new(-Width / 2 + 64, 13), Theme.FontFine,
            Palette.TextSecondary, TextAlign.Left, depth: 2);
        view.CountdownTimer = countdown.Label("CountdownTimer", "", new(Width / 2 - 16, 0), Theme.FontTitle, Palette.Yellow, TextAlign.Right,
            bold: true, depth: 2);
        countdown.SetActive(false);
        view.States = [normal, countdown];

        manager.Controller = go.AddComponent<FightNotifController>();
        go.SetActive(true);
        return manager;
    }
}
