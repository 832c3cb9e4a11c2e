using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using VORNClassification;

/// <summary>The server's event record: one element of the event list and of the quick-fight template list.</summary>
public class Event
{
    public string? Template { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public string? Schedule { get; set; }
    public string? Category { get; set; }
    /// <summary>Number of entries as decimal text; two entries make one match.</summary>
    public string? EntryCount { get; set; }
    public string? StartDate { get; set; }
    public string? MatchStartDate { get; set; }
    public int MatchDuration { get; set; }
    public int EntranceFee { get; set; }
    public int MinBetAmount { get; set; }
    public int MaxBetAmount { get; set; }
    public int RoosterEntryCount { get; set; }
    public int? RoosterEntryFee { get; set; }
    public bool IsPlayerJoined { get; set; }
    public string? ArenaId { get; set; }
    public string? ArenaName { get; set; }
    public string? EntryStartDate { get; set; }
    public string? EntryEndDate { get; set; }
    public string? Item { get; set; }
    public int? Quantity { get; set; }
    public JsonElement? Reward { get; set; }
    [JsonConverter(typeof(RewardOrders))] public RewardOrder[]? Ranking { get; set; }
    [JsonPropertyName("Id")] public string? EventId { get; set; }
    [JsonPropertyName("Image")] public string? ImageURL { get; set; }
    /// <summary>1 marks a normal derby.</summary>
    [JsonPropertyName("CanJoin")] public int NormalDerby { get; set; }
    public EventLeaderboard[]? Leaderboard { get; set; }
}

/// <summary>Id and name of an event's leaderboard.</summary>
public class EventLeaderboard
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
}

/// <summary>
/// The client's event card. Cards are shared by reference between the game state's lists and the event page's, so a
/// flag set through one list shows through the other. The member order is the order of the hand-over file.
/// </summary>
public class EventSelector
{
    public int EventIndex { get; set; }
    public string EventID { get; set; } = "";
    public string ArenaID { get; set; } = "";
    public string ArenaName { get; set; } = "";
    public string EventName { get; set; } = "";
    public string TemplateName { get; set; } = "";
    public string ImageName { get; set; } = "";
    public CategoryState Category { get; set; }
    public EventPhase Phase { get; set; }
    public string Description { get; set; } = "";
    public string Weight { get; set; } = "";
    /// <summary>Number of matches, at least two digits; empty when the event sent no entry count.</summary>
    public string NumberOfMatches { get; set; } = "";
    public string ScheduleDay { get; set; } = "";
    public string ScheduleTime { get; set; } = "";
    public string ImageURL { get; set; } = "";
    public string ItemCodeReq { get; set; } = "";
    public int ItemQtyReq { get; set; }
    public int MatchDuration { get; set; }
    public int RosterCount { get; set; }
    public int EntranceFee { get; set; }
    public int MinimumBet { get; set; }
    public int MaximumBet { get; set; }
    public int CurrentPotAmount { get; set; }
    public bool PaidFee { get; set; }
    public bool isDerby { get; set; }
    public bool isFeatured { get; set; }
    public bool joinCooldown { get; set; }
    /// <summary>The downloaded banner, set by the card widget; written to the hand-over file as an object reference.</summary>
    [JsonIgnore] public object? Emblem { get; set; }
    public DateTime DateStart { get; set; } = DateTime.MinValue;
    public DateTime MatchStartDate { get; set; } = DateTime.MinValue;
    public DateTime EntryStartDate { get; set; } = DateTime.MinValue;
    public DateTime EntryEndDate { get; set; } = DateTime.MinValue;
    public EventLeaderboard LeaderboardDetail { get; set; } = new();
    public List<RewardOrder> EventRewardsOrder { get; set; } = new();
    public List<RewardContainer> EventRewards { get; set; } = new();
    public List<MatchSelector> MatchCard { get; set; } = new();

    public EventSelector() { }

    /// <summary>The card of a received event.</summary>
    public EventSelector(Event e)
    {
        ArgumentNullException.ThrowIfNull(e);
        EventID = e.EventId ?? "";
        ArenaID = e.ArenaId ?? "";
        ArenaName = e.ArenaName ?? "";
        EventName = e.Name ?? "";
        TemplateName = e.Template ?? "";
        MatchDuration = e.MatchDuration;
        Description = e.Description ?? "";
        ScheduleDay = e.Schedule ?? "";
        ImageURL = e.ImageURL ?? "";
        RosterCount = e.RoosterEntryCount == 0 ? 1 : e.RoosterEntryCount;
        EntranceFee = e.EntranceFee;
        MaximumBet = e.MaxBetAmount;
        MinimumBet = e.MinBetAmount;
        PaidFee = e.EntranceFee <= 0 || e.IsPlayerJoined;
        ItemCodeReq = e.Item ?? "";
        ItemQtyReq = e.Quantity ?? 0;
        NumberOfMatches = MatchCount(e.EntryCount);
        DateStart = Date(e.StartDate);
        MatchStartDate = Date(e.MatchStartDate);
        if (!string.IsNullOrEmpty(e.EntryEndDate)) EntryEndDate = Date(e.EntryEndDate);
        if (!string.IsNullOrEmpty(e.EntryStartDate)) EntryStartDate = Date(e.EntryStartDate);
        if (e.Leaderboard is { Length: > 0 } boards && boards[0] is { } first)
            LeaderboardDetail = new EventLeaderboard { Id = first.Id ?? "", Name = first.Name ?? "" };
        Category = ReadCategory(e.Category) ?? CategoryState.Backyard;
        Phase = string.IsNullOrEmpty(e.EntryStartDate) && Category != CategoryState.QuickFight
            ? EventPhase.BettingPhase : EventPhase.RegisterPhase;
        isDerby = e.NormalDerby == 1;
        if (e.Ranking != null) EventRewardsOrder = e.Ranking.ToList();
        EventRewards = RewardList.FromRewardObject(e.Reward, e.Ranking) ?? new();
    }

    /// <summary>A reduced card for a shared fight or an inbox match link.</summary>
    public EventSelector(EventSharedFight f)
    {
        ArgumentNullException.ThrowIfNull(f);
        EventID = f.EventID ?? "";
        EventName = f.EventName ?? "";
        ImageURL = f.EventImage ?? "";
        MinimumBet = f.EventMin;
        MaximumBet = f.EventMax;
        Category = ReadCategory(f.Category) ?? CategoryState.Backyard;
    }

    public static EventSelector FromEvent(Event e) => new(e);

    public string ToJson() => KarselExt.ToJson(this);
    public static EventSelector? FromJson(string text) => Helper.FromJson<EventSelector>(text);

    /// <summary>Entries halved, at least two digits: 9 gives 04, 250 gives 125. An empty or unreadable count gives none.</summary>
    public static string MatchCount(string? entryCount)
    {
        if (string.IsNullOrWhiteSpace(entryCount)) return "";
        if (!int.TryParse(entryCount.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            Engine.Log.Warning($"event entry count '{entryCount}' is not a number; no match count");
            return "";
        }
        return (n / 2).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The match count as a number; none when the card has no count. An empty count means "not known", never a
    /// parse failure.
    /// </summary>
    public int? MatchCountValue
        => int.TryParse(NumberOfMatches, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>Blanks removed, matched to a member name exactly: "Quick Fight" is <see cref="CategoryState.QuickFight"/>.</summary>
    public static CategoryState? ReadCategory(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        string name = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        if (Enum.TryParse<CategoryState>(name, ignoreCase: false, out var c) && Enum.IsDefined(c) && !char.IsDigit(name[0])) return c;
        Engine.Log.Warning($"event category '{text}' is not known; read as Backyard");
        return null;
    }

    static DateTime Date(string? text)
        => ServerSettings.TryParseServerTime(text, out var t) ? t : DateTime.MinValue;

    /// <summary>The name as shown: without the marker text "HIDE".</summary>
    public string DisplayName => EventName.Replace("HIDE", "", StringComparison.Ordinal).Trim();

    /// <summary>The "GLD_COIN" quantity of the first prize tier; 0 without one.</summary>
    public int GrandPrize => EventRewards.FirstOrDefault()?.Rewards?.FirstOrDefault(r => r.Code == "GLD_COIN")?.Qty ?? 0;
}

/// <summary>The player's registration record of a derby or a quick-fight template.</summary>
public class GFRegister
{
    [JsonPropertyName("Id")] public string EventID { get; set; } = "";
    [JsonPropertyName("Name")] public string EventName { get; set; } = "";
    [JsonPropertyName("NoOfChicken")] public int RosterCount { get; set; }
    [JsonPropertyName("Slot")] public int MaxSlot { get; set; }
    [JsonPropertyName("AmountPerEntry")] public int EachRoosterFee { get; set; }
    public string ItemCode { get; set; } = "";
    public int ItemQty { get; set; }
    public int RemainingSlot { get; set; }
    public string StartDate { get; set; } = "";
    [JsonConverter(typeof(ServerDateConverter))] public DateTime EntryEndDate { get; set; } = DateTime.MinValue;
    public bool isUserRegister { get; set; }
    public JsonElement? Reward { get; set; }
    [JsonConverter(typeof(RewardOrders))] public RewardOrder[]? RewardDetails { get; set; }
    public List<RewardContainer>? EventRewards { get; set; }

    [JsonIgnore]
    public DateTime MatchStart => ServerSettings.TryParseServerTime(StartDate, out var t) ? t : DateTime.MinValue;

    /// <summary>The registration fee of one entry.</summary>
    [JsonIgnore] public int Fee => EachRoosterFee * RosterCount;

    public GFRegister() { }

    /// <summary>The registration record of a quick-fight template.</summary>
    public GFRegister(Event? e)
    {
        if (e == null) return;
        EventID = e.EventId ?? "";
        EventName = e.Name ?? "";
        RosterCount = RemainingSlot = MaxSlot = e.RoosterEntryCount;
        EachRoosterFee = e.RoosterEntryFee ?? 0;
        Reward = e.Reward;
        if (!string.IsNullOrEmpty(Helper.DataText(e.Reward)))
        {
            EventRewards = RewardList.FromRewardObject(e.Reward, e.Ranking);
            RewardDetails = e.Ranking;
        }
    }

    public static GFRegister FromEvent(Event e) => new(e);
}

/// <summary>A server date text read into a date, the earliest date when it is missing or unreadable.</summary>
public sealed class ServerDateConverter : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && ServerSettings.TryParseServerTime(reader.GetString(), out var t)) return t;
        reader.Skip();
        return DateTime.MinValue;
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
}

/// <summary>A match of a shared fight or an inbox match message, with its event's details.</summary>
public class EventSharedFight : GFMatch
{
    public string? EventName { get; set; }
    public string? EventImage { get; set; }
    public int EventMin { get; set; }
    public int EventMax { get; set; }
    public string? Category { get; set; }

    /// <summary>An event card for the fight's event, enough to open its match list.</summary>
    public EventSelector ToEventCard() => new()
    {
        EventID = EventID ?? "",
        EventName = EventName ?? "",
        ImageURL = EventImage ?? "",
        MinimumBet = EventMin,
        MaximumBet = EventMax,
        Category = EventSelector.ReadCategory(Category) ?? default,
        PaidFee = true,
    };
}

/// <summary>One of the player's event results.</summary>
public class EventSummary
{
    public string? EventName { get; set; }
    [JsonPropertyName("EventId")] public string? EventID { get; set; }
    public string? Group { get; set; }
    [JsonPropertyName("ClaimedId")] public string? ClaimedID { get; set; }
    public GameFowlEntry[]? Roosters { get; set; }
}

/// <summary>One entered rooster of an event summary.</summary>
public class GameFowlEntry
{
    public string? Breed { get; set; }
    [JsonPropertyName("Match")] public int? MatchNumber { get; set; }
    [JsonPropertyName("Rooster")] public string? RoosterID { get; set; }
    public string? Result { get; set; }
}

/// <summary>The roosters the player entered in one derby.</summary>
public class RegisteredGameFowl
{
    public string EventID { get; set; } = "";
    public List<GameFowl> GameFowls { get; set; } = new();
}
