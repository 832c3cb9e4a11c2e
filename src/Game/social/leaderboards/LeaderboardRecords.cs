using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using VORNClassification;

// The leaderboard records the REST server answers with, and the client's own board record built from either kind.

/// <summary>A betting board: a period ranked by the Golden Crowns gained.</summary>
public class BettingLeaderboard
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public string? DateTo { get; set; }
    public string? DateFrom { get; set; }
    /// <summary>Seconds left until the board ends.</summary>
    public int Seconds { get; set; }
    public string? Image { get; set; }
    public bool IsMain { get; set; }
    public bool HasClaimable { get; set; }
    public JsonElement? Reward { get; set; }
    [JsonConverter(typeof(RewardOrders))] public RewardOrder[]? RewardDetails { get; set; }
}

/// <summary>A derby board: one derby event ranked by derby points.</summary>
public class DerbyLeaderboard
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public string? StartDate { get; set; }
    public string? EndDate { get; set; }
    public string? EventImage { get; set; }
    public int RoosterEntryCount { get; set; }
    public bool HasClaimable { get; set; }
    public JsonElement? Reward { get; set; }
    [JsonConverter(typeof(RewardOrders))] public RewardOrder[]? RewardDetails { get; set; }
}

/// <summary>A page of a betting board and the player's own place on it.</summary>
public class SingleLeaderboard
{
    public LBRanking[]? Ranking { get; set; }
    public string? CurrentPlayerRank { get; set; }
    public string? CurrentPlayerScore { get; set; }
}

/// <summary>The player's own place on a derby board.</summary>
public class DerbyPlayerRanking
{
    public string? Ranking { get; set; }
    public int Win { get; set; }
    public int Lose { get; set; }
    public int Draw { get; set; }
}

/// <summary>One ranked player.</summary>
public class LBRanking
{
    public int Rank { get; set; }
    public string? PlayerID { get; set; }
    public string? Name { get; set; }
    public bool IsVip { get; set; }
    public string? Portrait { get; set; }
    public int Score { get; set; }
    public int Win { get; set; }
    public int Lose { get; set; }
    public int Draw { get; set; }
}

/// <summary>A board as the client keeps it: either kind, with its reward tiers and, once fetched, its ranking.</summary>
public class LBSelection
{
    public LeaderboardsCategory Category { get; set; }
    public string ID { get; set; } = "";
    public string Name { get; set; } = "";
    public string ImageURL { get; set; } = "";
    public string StartFrom { get; set; } = "";
    public string EndTo { get; set; } = "";
    public int Seconds { get; set; }
    public int EntryCount { get; set; }
    public bool isClaimable { get; set; }
    public List<RewardOrder> RewardOrders { get; set; } = new();
    public List<RewardContainer> LeaderboardRewards { get; set; } = new();
    public List<LBRanking> Ranking { get; set; } = new();
    public LBPlayerRank PlayerRank { get; set; } = new();

    public LBSelection() { }

    public LBSelection(BettingLeaderboard b)
    {
        Category = LeaderboardsCategory.Betting;
        ID = b.Id ?? "";
        Name = b.Name ?? "";
        ImageURL = b.Image ?? "";
        StartFrom = b.DateFrom ?? "";
        EndTo = b.DateTo ?? "";
        Seconds = b.Seconds;
        isClaimable = b.HasClaimable;
        RewardOrders = (b.RewardDetails ?? []).Where(o => o != null).ToList();
        LeaderboardRewards = ParseReward(b.Reward, RewardOrders);
    }

    public LBSelection(DerbyLeaderboard d)
    {
        Category = LeaderboardsCategory.Derby;
        ID = d.Id ?? "";
        Name = d.Name ?? "";
        ImageURL = d.EventImage ?? "";
        StartFrom = d.StartDate ?? "";
        EndTo = d.EndDate ?? "";
        EntryCount = d.RoosterEntryCount;
        isClaimable = d.HasClaimable;
        RewardOrders = (d.RewardDetails ?? []).Where(o => o != null).ToList();
        LeaderboardRewards = ParseReward(d.Reward, RewardOrders);
    }

    /// <summary>The reward tiers in the display order of <paramref name="orders"/>; none without a reward object.</summary>
    public static List<RewardContainer> ParseReward(JsonElement? reward, IReadOnlyList<RewardOrder> orders)
        => RewardList.FromRewardObject(reward, orders) ?? new();

    /// <summary>Whether this is the derby board of that event (a derby board's id is its event's id).</summary>
    public bool IsFor(string eventId) => eventId.Length > 0 && ID == eventId;

    /// <summary>The tier a rank falls in: by display order on a derby board, by the first item's rank range on a betting board.</summary>
    public RewardContainer? TierOf(int rank)
    {
        if (Category == LeaderboardsCategory.Derby)
        {
            var order = RewardOrders.FirstOrDefault(o => o.Order == rank);
            return order == null ? null : LeaderboardRewards.FirstOrDefault(c => c.Name == order.Name);
        }
        return LeaderboardRewards.FirstOrDefault(c => c.Rewards is { Length: > 0 } items
            && items[0].From is { } from && items[0].To is { } to && rank >= from && rank <= to);
    }
}

/// <summary>The texts the boards show: dates in the server's one format, time left, ranks and derby points.</summary>
public static class LeaderboardText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The server writes every date this way, whatever the player's culture.</summary>
    public const string ServerDateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>A server date, or null when the text is not one.</summary>
    public static DateTime? ParseDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text.Trim(), ServerDateFormat, Inv, DateTimeStyles.None, out var d)) return d;
        // A server that adds the "T" and fractions of the round-trip form is read all the same.
        if (DateTime.TryParse(text.Trim(), Inv, DateTimeStyles.RoundtripKind, out d)) return d;
        return null;
    }

    /// <summary>A date as the boards write it; empty when the server's text is no date.</summary>
    public static string Date(string? text, string format) => ParseDate(text)?.ToString(format, Inv) ?? "";

    /// <summary>"{start} - {end}" in "MM/dd/yy", the derby boards' period.</summary>
    public static string DerbyPeriod(LBSelection lb) => string.Format(Inv, "{0} - {1}", Date(lb.StartFrom, "MM/dd/yy"), Date(lb.EndTo, "MM/dd/yy"));

    /// <summary>
    /// A board's date line: a derby board's period; a betting board's time left, or once it has ended "Ended on"
    /// and its end date (the second value tells the ended form, shown in red).
    /// </summary>
    public static (string Text, bool Ended) DateLine(LBSelection lb)
    {
        if (lb.Category == LeaderboardsCategory.Derby) return (DerbyPeriod(lb), false);
        var left = TimeSpan.FromSeconds(lb.Seconds);
        return left <= TimeSpan.Zero ? ("Ended on " + Date(lb.EndTo, "MM-dd-yyyy"), true) : ("Ends in " + TimeLeft(left), false);
    }

    /// <summary>Days, hours or minutes left, as the board's entry and window say it.</summary>
    public static string TimeLeft(TimeSpan left)
    {
        if (left.TotalDays >= 2) return ((int)left.TotalDays).ToString("00", Inv) + " Days";
        if (left.TotalDays >= 1) return "1 Day";
        if (left.TotalHours >= 1) return ((int)left.TotalHours).ToString("00", Inv) + " Hours";
        return Math.Max(0, (int)left.TotalMinutes).ToString("00", Inv) + " Minutes";
    }

    /// <summary>The rank as a number, or null for "n/a", an empty rank or any text that is not a number.</summary>
    public static int? RankNumber(string? rank)
        => int.TryParse(rank, NumberStyles.Integer, Inv, out int n) && n > 0 ? n : null;

    public static int DerbyPoints(int win, int draw) => win + draw / 2;

    public static string WinLossDraw(int win, int lose, int draw)
        => string.Format(Inv, "[81EB11]{0}[-] / [E40000]{1}[-] / [8f8f8f]{2}[-]", win, lose, draw);

    public static string Amount(int n) => n.ToString("n0", Inv);

    /// <summary>
    /// A player's name as the boards show it: the plain-text clean-up, then every markup tag taken out (again until
    /// none is left, so a tag hidden inside another does not come back together), for the labels show it as written.
    /// </summary>
    public static string PlayerName(string? name)
    {
        string text = GameData.ConvertToPlainText(name);
        for (int i = 0; i < 8; i++)
        {
            string stripped = Engine.UI.Markup.Strip(text);
            if (stripped == text) break;
            text = stripped;
        }
        return text;
    }
}
