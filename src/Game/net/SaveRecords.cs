using VORNClassification;

// The records the device's save files hold.

/// <summary>The saved account: who signed in last, the access token (protected at rest) and the announcement opt-out time.</summary>
public class AccountData
{
    public string AccountID { get; set; } = "";
    public string UserToken { get; set; } = "";
    public string LatestTime { get; set; } = "";
}

/// <summary>The item catalogue as stored, with the server's catalogue version it belongs to.</summary>
public class ItemData
{
    public string ItemVersion { get; set; } = "";
    public List<GameItem> AllItems { get; set; } = new();
}

/// <summary>One fight of the player's history, as the history file keeps it.</summary>
public class MatchHistorySelector
{
    public string PlayerHistoryID { get; set; } = "";
    public string WinnerID { get; set; } = "";
    public CategoryState Category { get; set; }
    public string EventName { get; set; } = "";
    public string MatchNumber { get; set; } = "";
    public string MatchName { get; set; } = "";
    public int MeronOdds { get; set; }
    public int WalaOdds { get; set; }
    public int MeronBet { get; set; }
    public int WalaBet { get; set; }
    public int MeronPayout { get; set; }
    public int WalaPayout { get; set; }
    public string EventImageURL { get; set; } = "";
    public string StartDate { get; set; } = "";
    public GameFowlOwner Meron { get; set; } = new();
    public GameFowlOwner Wala { get; set; } = new();
}

/// <summary>One side of a fight-history row.</summary>
public class GameFowlOwner
{
    public string? Breeder { get; set; }
    public string? Avatar { get; set; }
    public string? Breed { get; set; }
}
