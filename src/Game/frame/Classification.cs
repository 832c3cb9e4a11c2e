/*
 * Turns enumeration values into screen text and declares the enumerations that screens, menus,
 * events, the shop and the inbox share. A member may carry a DisplayText attribute; the extension
 * method looks for it by reflection on first use and then answers from a process-wide cache.
 * Members without the attribute show their own name, so renaming one changes what DisplayText
 * returns.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace VORNClassification;

/// <summary>The text a screen shows for an enumeration value where it differs from the member name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DisplayTextAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

public static class DisplayTexts
{
    /// <summary>
    /// Keyed by type as well as name because enumerations share member names:
    /// CategoryState.QuickFight gives "Quick Fight", while EventFromMenu.QuickFight has no
    /// attribute and gives "QuickFight".
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), string> cache = new();

    /// <summary>The value's display text, or its member name when it has none.</summary>
    public static string DisplayText(this Enum value)
    {
        var type = value.GetType();
        // A number with no matching member becomes its digits here; GetField then finds nothing
        // and the digits are returned instead of an exception.
        string name = value.ToString();
        // Threads racing on a new key may both run the lookup, which is harmless because it gives
        // the same text each time.
        return cache.GetOrAdd((type, name), static key =>
            key.Item1.GetField(key.Item2, BindingFlags.Public | BindingFlags.Static)?.GetCustomAttribute<DisplayTextAttribute>()?.Text
            ?? key.Item2);
    }
}

// Values are stored in files and compared as numbers: never reorder members.

public enum SceneState { Login, MainMenu, Tracker, Browser, Linking, History, Farm }

public enum AppState { Login, Register, ForgotPassword }

public enum EventFromMenu { None, Register, QuickFight, Betting }

/// <summary>
/// Numbering is implicit, from MainMenu = 0 to Menu = 17, so a member inserted midway shifts the
/// later ones; add new ones at the end.
/// </summary>
public enum MenuState
{
    MainMenu, FightTrackerMenu, FightBrowserMenu, FightQueueMenu, EventMenu, RegisterMenu, RoosterSelectionMenu,
    ResultMenu, ResultNext, PlayerMenu, PlayerRecords, PlayerHistory, CalendarMenu, InboxMenu, LeaderboardsMenu,
    CreditsMenu, QuickFightMenu, Menu,
}

public enum CategoryState
{
    [DisplayText("Backyard")] Backyard,
    [DisplayText("Derby")] Derby,
    [DisplayText("Event")] Events,
    [DisplayText("None")] None,
    [DisplayText("Quick Fight")] QuickFight,
}

/// <summary>
/// None is 7 here, so an unset field reads as RegisterPhase.
/// </summary>
public enum EventPhase { RegisterPhase, BettingPhase, FullEvent, EmptyPhase, LockedPhase, UpcomingReg, UpcomingBet, None }

public enum EventDetail { Time, Prize, Type, Popular }

/// <summary>
/// The numbers are positions, not percentages: FivePercent is 2.
/// </summary>
public enum Denomination { OnePercent, TwoPercent, FivePercent, TenPercent, TwentyPercent, Max }

public enum MSSortBy { Time, Popular, TotalPot, Entries }

public enum BetState { Meron, Wala, Close }

public enum CurrencyType { GoldenCrowns, PlatinumCrowns, Cash, Item }

public enum ShopLayout
{
    [DisplayText("Single Item")] SH_ONE,
    [DisplayText("Bundle")] SH_BUN,
    [DisplayText("VIP Status")] SH_VIP,
    [DisplayText("Platinum Crowns")] SH_PLAT,
    [DisplayText("Barter Item")] BR_ONE,
}

public enum ShopReset
{
    [DisplayText("None")] SHOP_RESET_NONE,
    [DisplayText("Daily")] SHOP_RESET_DAILY,
    [DisplayText("Weekly")] SHOP_RESET_WEEKLY,
    [DisplayText("Monthly")] SHOP_RESET_MONTHLY,
}

public enum ToteboxRarity { Grey, White, Gold }

public enum InboxSender
{
    [DisplayText("System")] System,
    [DisplayText("Reward")] Reward,
    [DisplayText("Player")] Player,
}

public enum InboxType { Message, Item }

public enum InboxMessageState { Unread, Read }

public enum InboxItemState { Unclaimed, Claimed }

public enum RewardType { Normal, Hot }

public enum CalendarType { Regular, Sponsor }

public enum LeaderboardsCategory { Betting, Derby }

public enum FeatureLink { Deeplinking, Hotlinking, Htmllinking }

/// <summary>
/// InAppShop and FarmShop depend on their attributes for readable text.
/// </summary>
public enum FeaturedPage
{
    [DisplayText("Event")] Event,
    [DisplayText("Calendar")] Calendar,
    [DisplayText("Leaderboard")] Leaderboard,
    [DisplayText("SHOP - Premium Packages")] InAppShop,
    [DisplayText("SHOP - Farm Supplies")] FarmShop,
}
