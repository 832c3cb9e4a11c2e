using VORNClassification;

// The login calendars as the server sends them and as the client keeps them. Wire keys are the member names.

/// <summary>One calendar of the login-calendar list.</summary>
public class RewardCalendarData
{
    public string? Id;
    public string? Name;
    public string? Description;
    public string? Banner;
    public string? Icon;
    public string? Expiration;
    public bool IsClaimedToday;
    /// <summary>Contains "SPONSOR" for a sponsored calendar.</summary>
    public string? CalendarType;
    public CalendarDetail[]? Details;
}

/// <summary>One day of a calendar on the wire.</summary>
public class CalendarDetail
{
    public int Order;
    /// <summary>The reward's item code.</summary>
    public string? Icon;
    public string? IconVip;
    /// <summary>Contains "HOT" for a highlighted day.</summary>
    public string? BorderType;
    public string? Value;
    public string? ValueVip;
    public bool IsCurrent;
    public bool IsDone;
}

/// <summary>A login reward calendar as the menu shows it.</summary>
public class RewardCalendar
{
    public string CalendarID = "";
    public string CalendarName = "";
    public string CalendarDescription = "";
    public string BannerURL = "";
    public string ThumbnailURL = "";
    public string IconURL = "";
    public string Expiration = "";
    public bool isClaimed;
    public bool isViewed;
    public CalendarType Type;
    /// <summary>The days in server order; null when the server sent none.</summary>
    public List<RewardCalendarDetail>? BonusDetail;

    public RewardCalendar() { }

    public RewardCalendar(RewardCalendarData data)
    {
        CalendarID = data.Id ?? "";
        CalendarName = data.Name ?? "";
        CalendarDescription = data.Description ?? "";
        BannerURL = data.Banner ?? "";
        IconURL = data.Icon ?? "";
        Expiration = data.Expiration ?? "";
        isClaimed = data.IsClaimedToday;
        Type = (data.CalendarType ?? "").Contains("SPONSOR", StringComparison.Ordinal) ? CalendarType.Sponsor : CalendarType.Regular;
        BonusDetail = data.Details?.Where(d => d != null).Select(d => new RewardCalendarDetail(d)).ToList();
    }
}

/// <summary>One day of a calendar.</summary>
public class RewardCalendarDetail
{
    public int Index;
    public string ItemName = "";
    public string ItemVipName = "";
    public string Quantity = "";
    public string QuantityVip = "";
    public RewardType Type;
    public bool isDone;
    public bool isCurrent;

    public RewardCalendarDetail() { }

    public RewardCalendarDetail(CalendarDetail d)
    {
        Index = d.Order;
        ItemName = d.Icon ?? "";
        ItemVipName = d.IconVip ?? "";
        Quantity = d.Value ?? "";
        QuantityVip = d.ValueVip ?? "";
        Type = d.BorderType != null && d.BorderType.Contains("HOT", StringComparison.Ordinal) ? RewardType.Hot : RewardType.Normal;
        isDone = d.IsDone;
        isCurrent = d.IsCurrent;
    }
}
