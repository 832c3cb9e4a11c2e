using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The match result screen of the main menu: after a watched fight, who won with the odds and both roosters, then,
/// when the player had stakes, the bet-result page with stakes, winnings and the payout, which is claimed from the
/// server once. The client computes no payout: stakes, payouts and the claim state come from the server.
/// </summary>
public class MatchResultElement : Component
{
    public static MatchResultManager? Result => ScreenModule.Find<MatchResultManager>();
}

public class MatchResultManager : MatchResultElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public MatchResultModel? model;
    public MatchResultView? view;
    public MatchResultController? controller;
}

public class MatchResultModel : MatchResultElement
{
    /// <summary>The match whose result is open and whose payout is claimed; null when no result is open.</summary>
    public MatchSelector? ClaimingMatch;
    /// <summary>Sprite names of the meron (0) and wala (1) breeds.</summary>
    public readonly string[] BreedImageCode = new string[2];
    /// <summary>Opened by the return from a fight: the exit routes back to where the player watched from.</summary>
    public bool isAutoClaim;
}

public class MatchResultView : MatchResultElement
{
    public const string TapToExit = "Tap to Exit", TapToContinue = "Tap to Continue";
    public static readonly Vector3 MeronHome = new(-300, 180, 0), WalaHome = new(300, 180, 0), Centred = new(0, 180, 0);

    public Sprite? MeronSideImage, WalaSideImage;
    public Label? lbl_MeronBreed, lbl_WalaBreed, lbl_MeronBreeder, lbl_WalaBreeder, lbl_MeronWeight, lbl_WalaWeight,
        lbl_MeronSide, lbl_WalaSide, lbl_MatchNumber, lbl_MeronOdds, lbl_WalaOdds, lbl_ResultTip;
    public TextureWidget? spr_Logo;
    /// <summary>The event's name where its banner stands until the picture has arrived.</summary>
    public Label? lbl_EventName;
    public GameObject? OverallMeron, OverallWala, MeronWinnings, WalaWinnings;
    public Label? lbl_MeronBet, lbl_WalaBet, lbl_MeronWinnings, lbl_WalaWinnings, lbl_FinalPayout;
    /// <summary>The next tap leaves the screen.</summary>
    public bool isResultNext;

    static MatchResultModel? Model => Result?.model;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    // The winning side's bet stands with its winnings beside it and pays out; the losing side's is struck through.
    void Won(Label? bet, int stake, GameObject? winnings, Label? winningsText, int payout, Label? lostBet, int lostStake, GameObject? lostWinnings)
    {
        Set(bet, N0(stake));
        Set(lostBet, "[s]" + N0(lostStake) + "[/s]");
        winnings?.SetActive(true);
        lostWinnings?.SetActive(false);
        Set(winningsText, N0(payout - stake));
        Set(lbl_FinalPayout, N0(payout));
    }

    static string N0(int v) => string.Format(CultureInfo.InvariantCulture, "{0:n0}", v);

    /// <summary>Fills the result page from the open match and shows it.</summary>
    public void DisplayResult()
    {
        var m = Model?.ClaimingMatch;
        var data = GameData.Instance;
        if (m == null) return;
        Set(lbl_EventName, data?.SavedEventDetails?.EventName ?? "");
        if (spr_Logo != null) spr_Logo.ImageBytes = null;
        if (data?.SavedEventDetails?.ImageURL is { Length: > 0 } url && spr_Logo != null) data.Img?.GetOrDownload(url, spr_Logo);
        Set(lbl_MeronOdds, OddsText(m.MeronRatio));
        Set(lbl_WalaOdds, OddsText(m.WalaRatio));
        Set(lbl_MatchNumber, m.MatchNumber.ToString(CultureInfo.InvariantCulture));
        if (MeronSideImage != null && Model!.BreedImageCode[0] is { Length: > 0 } meronSprite) MeronSideImage.SpriteName = meronSprite;
        if (WalaSideImage != null && Model!.BreedImageCode[1] is { Length: > 0 } walaSprite) WalaSideImage.SpriteName = walaSprite;
        Set(lbl_MeronBreed, m.MeronInformation?.Breed ?? "");
        Set(lbl_WalaBreed, m.WalaInformation?.Breed ?? "");
        Set(lbl_MeronBreeder, m.MeronInformation?.Breeder ?? "");
        Set(lbl_WalaBreeder, m.WalaInformation?.Breeder ?? "");
        Set(lbl_MeronWeight, GameData.ComputeWeight(m.MeronInformation?.Weight ?? 0));
        Set(lbl_WalaWeight, GameData.ComputeWeight(m.WalaInformation?.Weight ?? 0));

        var gray = Shell?.DarkGray ?? Palette.DarkGray;
        switch (m.Winner)
        {
            case "draw": Sides(gray, gray, "Draw", "Draw"); break;
            case "meron": Sides(Rgba.White, gray, "Win", "Lose"); break;
            case "wala": Sides(gray, Rgba.White, "Lose", "Win"); break;
        }

        Shell?.PlayLoading(true);
        PageElement.Page?.controller?.ResultMenu();
        bool noStake = m.MeronBetAmount + m.WalaBetAmount <= 0;
        Set(lbl_ResultTip, noStake ? TapToExit : TapToContinue);
        isResultNext = noStake;
    }

    /// <summary>The side's odds as the page shows them: the ratio times 100, rounded up.</summary>
    public static string OddsText(float ratio)
        => float.IsFinite(ratio) ? ((int)MathF.Ceiling(ratio * 100f)).ToString(CultureInfo.InvariantCulture) : "0";

    void Sides(Rgba meron, Rgba wala, string meronText, string walaText)
    {
        if (MeronSideImage != null) MeronSideImage.Color = meron;
        if (WalaSideImage != null) WalaSideImage.Color = wala;
        Set(lbl_MeronSide, meronText);
        Set(lbl_WalaSide, walaText);
        // The word follows its picture: the winner's in the win colour, the loser's muted, a draw's plain.
        var menu = MenuManager.Instance?.model;
        Rgba Tint(string text) => text == "Win" ? menu?.WinColor ?? Palette.Green : text == "Lose" ? Palette.TextSecondary : Palette.Text;
        if (lbl_MeronSide != null) lbl_MeronSide.Color = Tint(meronText);
        if (lbl_WalaSide != null) lbl_WalaSide.Color = Tint(walaText);
    }

    static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>The screen's tap: leaves once the last page is up, else goes on to the bet result.</summary>
    public void ContinueResult()
    {
        if (isResultNext) ExitResult();
        else NextResult();
    }

    public void NextResult()
    {
        var m = Model?.ClaimingMatch;
        if (m == null) return;
        if (m.MeronBetAmount + m.WalaBetAmount <= 0) { ExitResult(); return; }
        if (m.isRewardClaim)
        {
            isResultNext = true;
            DisplayReward();
            PageElement.Page?.controller?.RewardMenu();
            return;
        }
        Shell?.PlayLoading(true);
        Result?.controller?.ClaimReward();
    }

    /// <summary>
    /// A claimed match's winnings and final payout, as every bet result shows them: the winnings are the payout less
    /// the stake on the winning side (none on a draw, or without a stake on the winner); a draw returns both stakes.
    /// </summary>
    public static (int? Winnings, int Payout) Outcome(MatchSelector m) => m.Winner switch
    {
        "draw" => (null, m.MeronBetAmount + m.WalaBetAmount),
        "meron" => (m.MeronBetAmount > 0 ? m.MeronNetPayout - m.MeronBetAmount : null, m.MeronNetPayout),
        "wala" => (m.WalaBetAmount > 0 ? m.WalaNetPayout - m.WalaBetAmount : null, m.WalaNetPayout),
        _ => (null, m.MeronNetPayout + m.WalaNetPayout),
    };

    /// <summary>Fills the bet-result page from the open match: stakes, winnings and the final payout.</summary>
    public void DisplayReward()
    {
        var m = Model?.ClaimingMatch;
        if (m == null) return;
        int meron = m.MeronBetAmount, wala = m.WalaBetAmount;
        // Both sides' totals when the player backed both; else only the backed side's (wala's without a meron stake), centred.
        bool both = meron > 0 && wala > 0;
        OverallMeron?.SetActive(both || meron > 0);
        OverallWala?.SetActive(both || meron <= 0);
        if (!both && (meron > 0 ? OverallMeron : OverallWala) is { } only) only.Transform.LocalPosition = Centred;

        var menu = MenuManager.Instance?.model;
        Rgba win = menu?.WinColor ?? Palette.Green, lose = menu?.LoseColor ?? Palette.Red;
        switch (m.Winner)
        {
            case "draw":
                Set(lbl_MeronBet, N0(meron));
                Set(lbl_WalaBet, N0(wala));
                MeronWinnings?.SetActive(false);
                WalaWinnings?.SetActive(false);
                Set(lbl_FinalPayout, N0(meron + wala));
                Colour(win, win);
                break;
            case "meron":
                Won(lbl_MeronBet, meron, MeronWinnings, lbl_MeronWinnings, m.MeronNetPayout, lbl_WalaBet, wala, WalaWinnings);
                Colour(win, lose);
                break;
            case "wala":
                Won(lbl_WalaBet, wala, WalaWinnings, lbl_WalaWinnings, m.WalaNetPayout, lbl_MeronBet, meron, MeronWinnings);
                Colour(lose, win);
                break;
        }
        Set(lbl_ResultTip, TapToExit);
        isResultNext = true;
    }

    void Colour(Rgba meron, Rgba wala)
    {
        if (lbl_MeronBet != null) lbl_MeronBet.Color = meron;
        if (lbl_WalaBet != null) lbl_WalaBet.Color = wala;
    }

    /// <summary>Leaves the screen: back where the fight was watched from, or to the tracker.</summary>
    public void ExitResult()
    {
        var model = Model;
        if (model?.isAutoClaim == true)
        {
            GameData.Instance?.Controller?.AfterAutoClaim();
            Shell?.PlayLoading(true);
        }
        else
        {
            MenuManager.Instance?.ReturningSFX();
            PageElement.Page?.controller?.TrackerMenu();
        }
        var meron = OverallMeron;
        var wala = OverallWala;
        void Home()
        {
            if (meron.IsAlive()) meron!.Transform.LocalPosition = MeronHome;
            if (wala.IsAlive()) wala!.Transform.LocalPosition = WalaHome;
        }
        if (MenuManager.Instance is { } menu) menu.WaitForAction(1, Home);
        else Home();
        AudioManager.Instance?.SelectMode("Default", 2);
        ResetResult();
    }

    /// <summary>Forgets the open result.</summary>
    public void ResetResult()
    {
        isResultNext = false;
        if (Model is { } model)
        {
            model.ClaimingMatch = null;
            model.isAutoClaim = false;
        }
    }

    public void IsResultAvailable(bool available) => isResultNext = available;
}

public class MatchResultController : MatchResultElement
{
    public const string ErrorTitle = "Payout Error";
    public const string ClaimedMessage = "Payout has been claimed and cannot be updated.";

    static GlobalUIManager? Shell => GlobalUIManager.Instance;

    /// <summary>Opens the result of a match of an event (the return from a fight).</summary>
    public void ViewResult(EventSelector? eventCard, MatchSelector? match)
    {
        if (match == null || Result is not { model: { } model, view: { } view }) return;
        MenuManager.Instance?.view?.UpdateMoney();
        model.ClaimingMatch = match;
        model.isAutoClaim = true;
        var data = GameData.Instance;
        model.BreedImageCode[0] = data?.CheckBreed(match.MeronInformation?.Breed ?? "").BreedImageNames?.Original ?? "";
        model.BreedImageCode[1] = data?.CheckBreed(match.WalaInformation?.Breed ?? "").BreedImageNames?.Original ?? "";
        if (FightElement.Fight?.model is { } fight) fight.fightSelected = match;
        _ = eventCard;
        view.DisplayResult();
    }

    /// <summary>Claims the open match's payout and shows the bet result, or says why it could not.</summary>
    public void ClaimReward()
    {
        var match = Result?.model?.ClaimingMatch;
        var api = NetManager.LiveApi;
        if (match == null || api == null)
        {
            Shell?.PlayLoading(false);
            return;
        }
        api.PostClaimPayout(match.MatchID ?? "", (ok, reply) => OnClaim(match, ok, reply));
    }

    internal void OnClaim(MatchSelector match, bool ok, DataResponse? reply)
    {
        var shell = Shell;
        try
        {
            if (!ok || reply == null)
            {
                // The way on is the player's own: the screen stays, the loader goes and the tap can try again.
                shell?.PlayLoading(false);
                shell?.DisplayStatusCode(reply?.Message);
                return;
            }
            if (reply.Success)
            {
                Claimed(match, reply);
                return;
            }
            // The loader stands above popups: it goes first, so the player can read and close the error.
            shell?.PlayLoading(false);
            switch (reply.Message)
            {
                case "Connection Error":
                case "Something went wrong computing payout.":
                    shell?.DisplayErrorPopUp(MatchInfo.ClaimErrorText, ErrorTitle, ErrorClaim);
                    break;
                case ClaimedMessage:
                    if (FightElement.Fight?.model?.fightSelected is { } selected) selected.isRewardClaim = true;
                    shell?.DisplayErrorPopUp(MatchInfo.ClaimedErrorText, ErrorTitle, ErrorClaim);
                    break;
                default:
                    var (text, title) = MatchInfo.ClaimRefusal(reply.Message);
                    shell?.DisplayErrorPopUp(text, title);
                    break;
            }
        }
        finally
        {
            if (SceneManager.IsSceneLoaded(PageView.BettingScene)) shell?.PlayTransparentLoader(false);
        }
    }

    void Claimed(MatchSelector match, DataResponse reply)
    {
        if (reply.Data is { ValueKind: not (System.Text.Json.JsonValueKind.Null or System.Text.Json.JsonValueKind.Undefined) })
        {
            var payout = FightController.ReadOne<MatchPayout>(reply, "payout claim");
            if (payout == null)
            {
                // An unreadable record is no claim to show: the loader goes as after any other failed claim.
                Shell?.PlayLoading(false);
                Shell?.DisplayStatusCode(null);
                return;
            }
            MatchInfo.ApplyClaim(match, payout);
            if (FightElement.Fight?.model?.fightSelected is { } selected) selected.isRewardClaim = true;
            MarkClaimed(match.MatchID);
            // The claimed fight belongs in the history from now on.
            HistoryElement.History?.controller?.StoreSingleHistory();
        }
        if (Result?.view is not { } view) return;
        view.isResultNext = true;
        PageElement.Page?.controller?.RewardMenu();
        view.DisplayReward();
    }

    /// <summary>
    /// The claim has reached every list that holds the match (with its figures, <see cref="MatchInfo.ApplyClaim"/>), so
    /// a second visit asks the server nothing; the watch the fight notifier offered is done with.
    /// </summary>
    static void MarkClaimed(string? matchId)
    {
        if (GameData.Instance is not { } data || matchId == null) return;
        data.FromFightNotif = false;
    }

    /// <summary>The close of a claim error: routing and reset only.</summary>
    public void ErrorClaim()
    {
        if (Result?.model?.isAutoClaim == true) GameData.Instance?.Controller?.AfterAutoClaim();
        else PageElement.Page?.controller?.TrackerMenu();
        Result?.view?.ResetResult();
    }
}
