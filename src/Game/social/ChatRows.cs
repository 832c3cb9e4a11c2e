using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// A chat-line row: the sender's name, the text or a shared fight's link, and the time. A tap on a share link opens
/// that fight: the event's entrance fee first when it is unpaid, then the fight's page.
/// </summary>
public class ChatInfo : ChatElement
{
    public const string ShareTitle = "View Fight";
    public const string PayFailedText = "Something went wrong in the payment. Please try again.";

    public ChatIOMessage? cm;
    public Label? lbl_Name, lbl_Message, lbl_TimeStamp;
    public Box? Background;
    /// <summary>The shared fight this row shows; null for an ordinary line.</summary>
    public RawShare? share;
    /// <summary>The entrance fee being paid on the way to the shared fight.</summary>
    public int fee;
    /// <summary>Width of the message text, set by the row's builder.</summary>
    public float TextWidth = 360;

    /// <summary>Fills the row from its line; the view calls it as the row is added (the list may be hidden then).</summary>
    public void Show()
    {
        if (cm == null) return;
        if (lbl_Name != null) lbl_Name.Text = NameText(cm.displayName);
        if (lbl_Message != null) lbl_Message.Text = MessageText(cm.message, out share);
        if (lbl_TimeStamp != null) lbl_TimeStamp.Text = TimeText(cm, ServerSettings.CurrentServerTime);
        Fit();
    }

    /// <summary>A name that brings its own colour keeps it; any other is shown in the chat's yellow.</summary>
    public static string NameText(string? name)
    {
        name ??= "";
        return name.Contains("[-]", StringComparison.Ordinal)
            ? name.Replace("[-]", "", StringComparison.Ordinal) + ":[-]"
            : "[FFE600]" + name + ":[-]";
    }

    /// <summary>
    /// The text as shown: a share record becomes a green, underlined "event | no.N" link. Its name and number come
    /// from another player, so their markup is stripped before they are shown (or put into a confirm text).
    /// </summary>
    public static string MessageText(string? text, out RawShare? share)
    {
        share = null;
        text ??= "";
        bool looksShared = text.Contains(ChatController.ShareMarker, StringComparison.Ordinal)
                           || (text.StartsWith('{') && text.EndsWith('}'));
        if (!looksShared) return text;
        RawShare? parsed;
        try { parsed = Helper.FromJson<RawShare>(text); }
        catch (Exception) { return text; }
        if (parsed == null) return text;
        parsed.name = ChatMarkup.RemoveBBCode(parsed.name);
        parsed.num = ChatMarkup.RemoveBBCode(parsed.num);
        share = parsed;
        return "[81EB11][u]" + parsed.name + " | no." + parsed.num + " [/u][-]";
    }

    /// <summary>"MMM dd" for a line a day old or more by the server clock, otherwise "hh:mm tt".</summary>
    public static string TimeText(ChatIOMessage line, DateTime serverNow, CultureInfo? culture = null)
    {
        var at = line.date;
        // History lines, and any line the server dated in UTC, are shown in the device's time.
        if (line.isHistory || at.Kind == DateTimeKind.Utc) at = at.ToLocalTime();
        return at.AddDays(1) <= serverNow
            ? at.ToString("MMM dd", culture ?? CultureInfo.CurrentCulture)
            : at.ToString("hh:mm tt", culture ?? CultureInfo.CurrentCulture);
    }

    /// <summary>The row grows to the wrapped text (rows are laid out from their top-left corner).</summary>
    void Fit()
    {
        if (Background == null || lbl_Message == null) return;
        float h = MathF.Max(lbl_Message.TextSize.Y, Theme.FontBody) + 44;
        Background.Size = new Vector2(Background.Size.X, h);
    }

    // ---------------------------------------------------------------- opening a shared fight

    static GlobalUIManager? Shell => GlobalUIManager.Instance;

    /// <summary>A tap on the row.</summary>
    public void ViewLink()
    {
        if (string.IsNullOrEmpty(share?.name)) return;
        Shell?.DisplayPopUp(ShareTitle, "Are you sure you want to view fight \n " + (lbl_Message?.Text ?? ""), OpenLink, null, "Confirm", "Cancel");
    }

    public void OpenLink()
    {
        if (share == null) return;
        var card = GameData.Instance?.EventCard.FirstOrDefault(c => c.EventID == share.ei);
        if (card is { PaidFee: false })
        {
            fee = card.EntranceFee;
            Shell?.DisplayPopUp("Pay Entrance Fee", string.Format(CultureInfo.InvariantCulture, "To enter this Arena, please pay [FFDE00]{0:n0}[-]", fee),
                PayEntranceFee, null, "Ok", "Cancel");
            return;
        }
        DownloadMatchDetail();
    }

    public void PayEntranceFee()
    {
        var shell = Shell;
        var account = AccountManager.Current;
        var data = GameData.Instance;
        if (share == null) return;
        if (fee > 0 && BettingDownRefusal.RefuseWhileDown(shell)) return;
        shell?.PlayTransparentLoader(true);
        if (account == null || account.GoldenCrowns - fee < 0)
        {
            data?.SFX?.WrongInfoSFX();
            shell?.ClosePopUp();
            shell?.PlayTransparentLoader(false);
            shell?.OpenCrownRelated(CurrencyType.GoldenCrowns, fee);
            return;
        }
        if (ChatController.Hub?.ApiHandler is not { } api) { shell?.PlayTransparentLoader(false); return; }
        string eventId = share.ei ?? "";
        int paying = fee;
        api.PostJoinEvent(eventId, (ok, reply) =>
        {
            try
            {
                if (!ok || reply == null) { shell?.DisplayStatusCode(reply?.Message); return; }
                if (!reply.Success)
                {
                    shell?.ClosePopUp();
                    shell?.DisplayErrorPopUp(PayFailedText, "Error");
                    return;
                }
                account.GoldenCrowns -= paying;
                shell?.UpdateGoldenCrownsLabel(paying, add: false, MenuManager.Instance?.view?.lbl_GoldenCrowns);
                data?.SFX?.PayCrowns(paying);
                if (data?.EventCard.FirstOrDefault(c => c.EventID == eventId) is { } paid) paid.PaidFee = true;
                DownloadMatchDetail();
            }
            finally { shell?.PlayTransparentLoader(false); }
        });
    }

    public void DownloadMatchDetail()
    {
        var shell = Shell;
        var data = GameData.Instance;
        if (share == null || data == null || ChatController.Hub?.ApiHandler is not { } api) return;
        shell?.PlayLoading(true);
        data.scene = SceneState.Linking;
        string eventId = share.ei ?? "";
        api.GetMatchDetail(share.mi ?? "", (ok, reply) =>
        {
            try
            {
                if (!ok || reply == null) { shell?.DisplayStatusCode(reply?.Message); return; }
                if (!reply.Success)
                {
                    if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) shell?.DisplayErrorCode(reply);
                    else shell?.DisplayStatusCode(reply.Message);
                    return;
                }
                if (!ServerJson.TryParse<EventSharedFight>(reply.DataText(), out var fight, out _) || fight == null)
                {
                    shell?.DisplayStatusCode(reply.Message);
                    return;
                }
                data.FromCinematic = true;
                data.EventID = eventId;
                // The browser opens at the shared fight, not at the event's next one.
                data.MatchID = share.mi ?? "";
                data.SavedEventDetails = fight.ToEventCard();
                data.SavedMatches.Add(new MatchSelector(fight));
                Chat?.controller?.CloseChat();
                if (SceneManager.GetActiveScene()?.Name == MainMenuScene.Name)
                {
                    PageElement.Page?.controller?.SkipToMatches();
                    PageElement.Page?.controller?.BrowserMenu();
                }
                else SceneManager.LoadScene(MainMenuScene.Name);
            }
            finally { shell?.PlayLoading(false); }
        });
    }
}

/// <summary>A join notice row: "YOU" for the player's own join.</summary>
public class ChatUserInfo : ChatElement
{
    public ChatIOMessage? cm;
    public Label? lbl_Name;

    public void Show()
    {
        if (lbl_Name != null && cm != null) lbl_Name.Text = JoinText(cm, AccountManager.Current);
    }

    public static string JoinText(ChatIOMessage line, AccountManager? me)
        => me != null && line.AccountID == me.AccountID && line.displayName == me.IGN
            ? "YOU\nJoined The Chat"
            : (line.displayName ?? "") + "\nJoined The Chat";
}

/// <summary>A warning row; a tap opens the report page where there is one.</summary>
public class ChatWarningInfo : ChatElement
{
    public Action? Report;

    public void OnClick() => Report?.Invoke();
}
