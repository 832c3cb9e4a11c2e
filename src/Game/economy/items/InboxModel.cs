using System.Globalization;
using VORNClassification;

public class InboxModel : InboxElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public InboxSender cState = InboxSender.System;
    public List<InboxMessage> PlayerInbox = new();
    public InboxMsgInfo? currentInbox;
    public EventSharedFight? currentMatchResult;
    public bool redisplayingInbox;

    /// <summary>The expiry text of a message's date; nothing for a message that does not expire.</summary>
    public static string ExpiryOf(string date) => date.Length > 0 ? ExpiresIn(date) : "";

    /// <summary>The expiry text of a date against the server clock.</summary>
    public static string ExpiresIn(string date, DateTime? now = null)
    {
        var at = GFMatch.ParseDate(date);
        var span = at - (now ?? ServerSettings.CurrentServerTime);
        int d = span.Days, h = span.Hours, m = span.Minutes;
        if (d == 1) return "Expires in 1 Day";
        if (d <= 0 && h >= 1) return string.Format(Inv, "Expires in {0} Hours", h);
        if (d >= 2) return string.Format(Inv, "Expires in {0} Days", d);
        return string.Format(Inv, "Expires in {0} Mins", m);
    }
}
