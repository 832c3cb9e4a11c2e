using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The arena's result windows after each fight, advanced by a timer: the rooster result first; for a match the
/// player bet on, then the bet result with the payout claimed from the server; then the loop moves on.
/// </summary>
public class CustomMatchResult : Component
{
    public const string PostMatchErrorText = "Something went wrong!", PostMatchErrorTitle = "Post-match error";

    static RunInstance<CustomMatchResult> instance;
    public static CustomMatchResult? Instance => instance.Get();

    public GameObject? MatchResultWindow, BetResultWindow, CockMatchResultWindow;
    public Label? lbl_Winner, lbl_EventMatch, lbl_MeronBreeder, lbl_WalaBreeder;
    public Label? lbl_MeronBet, lbl_WalaBet, lbl_Winnings, lbl_FinalPayout;
    public bool Pass;
    public Coroutine? Automation;
    public float AutomationDuration = 4;
    /// <summary>The match whose result is shown.</summary>
    public MatchSelector? ClaimingMatch;
    public bool isClaiming;
    /// <summary>Claims sent, by match id (what the server was asked to pay).</summary>
    public readonly List<string> Claims = new();

    protected override void Start() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>The result of the fight just watched: the winner and both breeders, the bet view still hidden.</summary>
    public void ViewResult(EventSelector? ev, MatchSelector? match)
    {
        ClaimingMatch = match;
        if (MatchResultElement.Result?.model is { } model) model.ClaimingMatch = match;
        string winner = match?.Winner ?? "";
        if (lbl_Winner != null)
        {
            lbl_Winner.Text = winner == "meron" ? "MERON WINS" : winner == "wala" ? "WALA WINS" : "DRAW";
            lbl_Winner.Color = winner == "meron" ? Palette.Red : winner == "wala" ? Palette.Blue : Palette.MidGray;
        }
        if (lbl_EventMatch != null)
            lbl_EventMatch.Text = (ev?.EventName ?? "") + " / Match " + (match?.MatchNumber ?? 0).ToString(CultureInfo.InvariantCulture);
        if (lbl_MeronBreeder != null) lbl_MeronBreeder.Text = NextMatchIterator.BreederOf(match?.MeronInformation);
        if (lbl_WalaBreeder != null) lbl_WalaBreeder.Text = NextMatchIterator.BreederOf(match?.WalaInformation);
        MatchResultWindow?.SetActive(true);
        CockMatchResultWindow?.SetActive(true);
        BetResultWindow?.SetActive(false);
    }

    public void StartAutomation()
    {
        StopAutomation();
        Automation = StartCoroutine(Automate(AutomationDuration));
    }

    public void StopAutomation()
    {
        if (Automation == null) return;
        StopCoroutine(Automation);
        Automation = null;
    }

    IEnumerator Automate(float duration)
    {
        float t = 0;
        while (t < duration)
        {
            t += Time.DeltaTime;
            yield return null;
        }
        Automation = null;
        Next();
    }

    /// <summary>One step of the result windows (the timer's, or a tap on them).</summary>
    public void Next()
    {
        try
        {
            StopAutomation();
            if (MatchResultWindow == null || BetResultWindow == null || CockMatchResultWindow == null)
                throw new InvalidOperationException("a result window is missing");
            if (BetResultWindow.ActiveSelf)
            {
                MatchResultWindow.SetActive(false);
                Pass = true;
                return;
            }
            var match = ClaimingMatch ?? throw new InvalidOperationException("no match to show");
            if (match.MeronBetAmount + match.WalaBetAmount > 0)
            {
                BetResultWindow.SetActive(true);
                CockMatchResultWindow.SetActive(false);
                if (match.isRewardClaim) DisplayReward(match);
                else
                {
                    GlobalUIManager.Instance?.PlayTransparentLoader(true);
                    ClaimReward(match);
                }
                StartAutomation();
                return;
            }
            MatchResultWindow.SetActive(false);
            Pass = true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException)
        {
            Log.Warning("post-match windows failed: " + ex.Message);
            NextMatchIterator.Instance?.BackToMenuObject?.GoBackToMainMenu();
            GlobalUIManager.Instance?.DisplayErrorPopUp(PostMatchErrorText, PostMatchErrorTitle);
            GlobalUIManager.Instance?.PlayLoading(false);
        }
    }

    /// <summary>
    /// The bet-result view: the stakes on each side and, once the claim has answered, the winnings (the payout less
    /// the stake on the winning side) and the payout. Until then only the server's figures are shown: no estimate.
    /// </summary>
    public void DisplayReward(MatchSelector match)
    {
        string N(int v) => v.ToString("n0", CultureInfo.InvariantCulture);
        if (lbl_MeronBet != null) lbl_MeronBet.Text = "Meron: " + N(match.MeronBetAmount);
        if (lbl_WalaBet != null) lbl_WalaBet.Text = "Wala: " + N(match.WalaBetAmount);
        if (!match.isRewardClaim || refusal != null)
        {
            if (lbl_Winnings != null) lbl_Winnings.Text = "";
            if (lbl_FinalPayout != null) lbl_FinalPayout.Text = refusal ?? ClaimingText;
            return;
        }
        var (winnings, payout) = MatchResultView.Outcome(match);
        if (lbl_Winnings != null) lbl_Winnings.Text = winnings is { } w ? "Winnings: " + N(w) : "";
        if (lbl_FinalPayout != null) lbl_FinalPayout.Text = "Payout: " + N(payout);
    }

    public const string ClaimingText = "Claiming...", NotClaimedText = "Not claimed: see the Fight Tracker", ClaimedBeforeText = "Claimed before";
    /// <summary>What the bet view says instead of figures after the server refused the claim of the match shown.</summary>
    string? refusal;

    public const string MissingPayout = "MISSING_PAYOUT";
    /// <summary>How often, and how far apart, a claim the server is not ready for yet is sent again.</summary>
    public const int BusyRetries = 10;
    public const float BusyRetrySeconds = 3;
    int busyRetries;

    IEnumerator ClaimAgain(MatchSelector match)
    {
        yield return new WaitForSeconds(BusyRetrySeconds);
        if (ReferenceEquals(match, ClaimingMatch)) ClaimReward(match, again: true);
    }

    /// <summary>Claims the payout of the match shown; the answer fills the bet view and restarts the timer.</summary>
    public void ClaimReward(MatchSelector match) => ClaimReward(match, again: false);

    void ClaimReward(MatchSelector match, bool again)
    {
        if (!again) { busyRetries = 0; refusal = null; }
        var api = NetManager.Instance?.ApiHandler;
        DisplayReward(match);
        if (api == null || isClaiming) { GlobalUIManager.Instance?.PlayTransparentLoader(false); return; }
        isClaiming = true;
        Claims.Add(match.MatchID ?? "");
        api.PostClaimPayout(match.MatchID ?? "", (ok, reply) =>
        {
            isClaiming = false;
            var shell = GlobalUIManager.Instance;
            shell?.PlayTransparentLoader(false);
            if (!this.IsAlive()) return;
            if (ok && reply is { Success: true } && FightController.ReadOne<MatchPayout>(reply, "payout claim") is { } payout)
            {
                MatchInfo.ApplyClaim(match, payout);
                DisplayReward(match);
            }
            else if (reply is { Message: MatchResultController.ClaimedMessage })
            {
                // Claimed elsewhere: the tracker's next load has its figures, none are guessed here.
                match.isRewardClaim = true;
                refusal = ClaimedBeforeText;
                DisplayReward(match);
                shell?.DisplayErrorPopUp(MatchInfo.ClaimedErrorText, MatchResultController.ErrorTitle);
            }
            else if (reply is { Message: MissingPayout } && busyRetries < BusyRetries)
            {
                // The server settles a match a little after its fight has played here: asked again shortly,
                // with the bet view kept up meanwhile.
                busyRetries++;
                StopAutomation();
                StartCoroutine(ClaimAgain(match));
                return;
            }
            else
            {
                refusal = NotClaimedText;
                DisplayReward(match);
                var (text, title) = MatchInfo.ClaimRefusal(ok, reply);
                shell?.DisplayErrorPopUp(text, title);
            }
            StopAutomation();
            StartAutomation();
        });
    }
}
