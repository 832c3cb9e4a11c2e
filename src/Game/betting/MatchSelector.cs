using System.Globalization;

/// <summary>
/// The client's record of one match, built from the server's <see cref="GFMatch"/> and kept current
/// by the live bet updates: odds, payouts, all players' and the player's own stakes, and flags.
/// </summary>
public class MatchSelector
{
    public string? EventID { get; set; }
    public string? MatchID { get; set; }
    public string? MatchName { get; set; }
    /// <summary>"meron", "wala" or "draw" once decided; any other text shows as a draw.</summary>
    public string? Winner { get; set; }
    public string? MatchResult { get; set; }
    /// <summary>Odds per side; 0 when built, NaN while a side has no odds (nothing staked that could be paid).</summary>
    public float MeronRatio { get; set; }
    public float WalaRatio { get; set; }
    public int MeronNetPayout { get; set; }
    public int WalaNetPayout { get; set; }
    public int MeronTotalBets { get; set; }
    public int WalaTotalBets { get; set; }
    public int MatchNumber { get; set; }
    public int MeronBetAmount { get; set; }
    public int WalaBetAmount { get; set; }
    public int MeronPayout { get; set; }
    public int WalaPayout { get; set; }
    /// <summary>Minutes to the fight, as decimal text.</summary>
    public string? Duration { get; set; }
    public DateTime StartDate { get; set; }
    /// <summary>The start of the fight: <see cref="StartDate"/> plus <see cref="Duration"/> minutes.</summary>
    public DateTime MatchStart { get; set; }
    public string? DateCreated { get; set; }
    public string? DateModified { get; set; }
    public GameFowl? MeronInformation { get; set; }
    public GameFowl? WalaInformation { get; set; }
    public bool canClaimReward { get; set; }
    public bool usedSilverTicket { get; set; }
    public bool isRewardClaim { get; set; }
    public bool hasBet { get; set; }
    public bool isFinished { get; set; }
    public bool isJoinedSocket { get; set; }
    public bool isBetting { get; set; }
    /// <summary>The server has said the match's betting is over (a bet refused as too late), whatever this clock says.</summary>
    public bool bettingEnded { get; set; }

    /// <summary>Betting on the match is over at <paramref name="now"/>: its fight has started, the server said so, or its payout is claimed.</summary>
    public bool HasEnded(DateTime now) => bettingEnded || isRewardClaim || now >= MatchStart;

    /// <summary>Raised after every live update, with the record as sender.</summary>
    public event EventHandler? onUpdate;

    public MatchSelector() { }

    public MatchSelector(GFMatch m)
    {
        ArgumentNullException.ThrowIfNull(m);
        EventID = m.EventID;
        MatchID = m.MatchID;
        MatchName = m.MatchName;
        MatchNumber = m.MatchNumber;
        Winner = m.MatchWinner;
        DateCreated = m.CreatedDate;
        DateModified = m.ModifiedDate;
        MeronInformation = m.Meron;
        WalaInformation = m.Wala;

        Duration = m.Duration.ToString(CultureInfo.InvariantCulture);
        StartDate = m.DateStartValue;
        MatchStart = AddMinutes(StartDate, double.Parse(Duration, CultureInfo.InvariantCulture));

        MeronBetAmount = m.MeronBet ?? 0;
        WalaBetAmount = m.WalaBet ?? 0;
        MeronPayout = m.MeronResult ?? 0;
        WalaPayout = m.WalaResult ?? 0;
        // The list's totals stand until the match's room sends newer ones.
        MeronTotalBets = m.MeronTotal ?? 0;
        WalaTotalBets = m.WalaTotal ?? 0;

        hasBet = MeronBetAmount > 0 || WalaBetAmount > 0;
        MeronRatio = WalaRatio = 0;

        usedSilverTicket = m.IsPlayerRewardDouble;
        canClaimReward = m.CanClaim;
        isRewardClaim = m.IsClaimed;
    }

    /// <summary>
    /// Applies a live update: the player's stakes (when the update is the player's own bet), payouts
    /// from the current odds, and all players' totals; then tells the card.
    /// </summary>
    public void MatchUpdate(MatchSelector update, bool userBet)
    {
        ArgumentNullException.ThrowIfNull(update);
        if (userBet)
        {
            MeronBetAmount = update.MeronBetAmount;
            WalaBetAmount = update.WalaBetAmount;
        }
        MeronNetPayout = NetPayout(MeronRatio, MeronBetAmount);
        WalaNetPayout = NetPayout(WalaRatio, WalaBetAmount);
        MeronTotalBets = update.MeronTotalBets;
        WalaTotalBets = update.WalaTotalBets;
        hasBet = MeronBetAmount > 0 || WalaBetAmount > 0;
        onUpdate?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>A stake times its odds in single precision, truncated toward zero; nothing while the side has no odds.</summary>
    public static int NetPayout(float ratio, int stake) => float.IsFinite(ratio) ? (int)(ratio * (float)stake) : 0;

    // A start time the server never sent (the smallest date) with a negative duration would fall
    // off the calendar; the fight start then stays at the start.
    static DateTime AddMinutes(DateTime start, double minutes)
    {
        try { return start.AddMinutes(minutes); }
        catch (ArgumentOutOfRangeException) { return start; }
    }
}

/// <summary>The reply of a payout claim.</summary>
public class MatchPayout
{
    public int MeronBet { get; set; }
    public int WalaBet { get; set; }
    public int MeronResult { get; set; }
    public int WalaResult { get; set; }
    public string? Result { get; set; }
    public string? MatchWinner { get; set; }
    /// <summary>The balance after the claim, when the server sends it.</summary>
    public long? CoinAmount { get; set; }
}
