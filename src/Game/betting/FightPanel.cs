using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The selected fight's panel: both roosters with their breeders and five base stats as compared bars, the event
/// line, the stakes, odds and payouts, the total pot counting up, the result once the match has ended, and the
/// watch, replay, share and claim buttons.
/// </summary>
public partial class FightView
{
    public const string HiddenStatsText = "Hidden Stats", AllOrNothingRule = "All or Nothing", HouseRule = "VORN";

    public Label? lbl_FightNumber, lbl_FightDate, lbl_CountdownStatus, lbl_Countdown, lbl_Connection, lbl_HouseRules, lbl_FightResult;
    public Label? lbl_MeronBreed, lbl_WalaBreed, lbl_MeronBet, lbl_WalaBet, lbl_MeronPayout, lbl_WalaPayout;
    public Label? lbl_MeronOdds, lbl_WalaOdds, lbl_TotalPot, lbl_MeronPlayerName, lbl_WalaPlayerName, lbl_MeronHideStats, lbl_WalaHideStats;
    public Box? spr_FightResult;
    public GameObject? go_Detail, btn_Claim, go_SideButtons, btn_WatchLive, btn_WatchReplay, btn_ViewResult, btn_Share;
    public GameObject? go_MeronIndicator, go_WalaIndicator;
    /// <summary>The stat labels and bars, A S T I G, meron then wala.</summary>
    public readonly Label?[] lbl_MeronStats = new Label?[5], lbl_WalaStats = new Label?[5];
    public readonly ProgressBar?[] bar_MeronStats = new ProgressBar?[5], bar_WalaStats = new ProgressBar?[5];
    /// <summary>The connection indicator's last state: "connStart", "connTrans" or "connEnd".</summary>
    public string connectionState = "";
    public bool isQueued, isHideStats;
    /// <summary>The pot as the count-up shows it.</summary>
    public float deltaValue;
    /// <summary>The result animation last played: "TrackerResult", "TrackerInitial" or "TrackerTransition".</summary>
    public string resultAnimation = "";
    Coroutine? lerpValue;
    readonly List<Coroutine> barRoutines = new();

    // ---------------------------------------------------------------- selecting a card

    public void ResetFightView()
    {
        CloseInspectPanel();
        if (bState != BetState.Close) CloseBet(slide: false);
    }

    public void ChangeGeneralDisplay(MatchInfo card, bool queue)
    {
        var model = Model;
        isQueued = queue;
        ResetFightView();
        if (!ReferenceEquals(currentMatchInfo, card) && currentMatchInfo != null && currentMatchInfo.IsAlive() && currentMatchInfo.isSelected)
            currentMatchInfo.Activate(false);
        currentMatchInfo = card;
        Fight?.controller?.ChooseFight(card);
        go_Detail?.SetActive(true);
        string name = card.es?.EventName is { Length: > 0 } n ? n : model?.eventSelected?.EventName ?? "";
        HideStats(name.Contains("HIDE", StringComparison.Ordinal));
        var ms = card.ms;
        if (queue || ms == null)
        {
            UpdateQueueStats(card.gf);
            OnQueueInspect();
            SecondaryStatsBG(card, true);
            DisplayFightInfo(card);
            return;
        }
        UpdateBrowserStats(ms);
        DisplayAmounts();
        MatchEnded(ms.isFinished);
        SecondaryStatsBG(card, false);
        DisplayFightInfo(card);
        ShowCountdown(ms.isFinished, MatchInfo.CountdownText(ms.MatchStart - ServerSettings.CurrentServerTime));
    }

    /// <summary>
    /// The selected card's record changed (live totals, the player's own bet): totals, odds and payouts follow under
    /// the open bet panel, which keeps its side and the amount being built. A whole redraw would close the panel on
    /// every total, and with other players betting a bet could hardly be placed.
    /// </summary>
    public void RefreshSelected(MatchInfo card)
    {
        if (!ReferenceEquals(card, currentMatchInfo) || card.isQueue || card.ms is not { isFinished: false })
        {
            ChangeGeneralDisplay(card, card.isQueue);
            return;
        }
        DisplayAmounts();
    }

    public void HideStats(bool hidden)
    {
        isHideStats = hidden;
        InspectLock(hidden);
        if (lbl_HouseRules != null) lbl_HouseRules.Text = hidden ? HiddenStatsText : allOrNothing && !isQueued ? AllOrNothingRule : HouseRule;
    }

    void DisplayFightInfo(MatchInfo card)
    {
        var ms = card.ms;
        if (lbl_FightNumber != null) lbl_FightNumber.Text = ms == null ? "Queued" : "Fight " + MatchInfo.FightNumber(ms.MatchNumber);
        if (lbl_FightDate != null)
            lbl_FightDate.Text = isQueued || ms == null ? "Matchmaking" : ms.MatchStart.ToString("hh:mm tt  MM/dd/yy", Inv);
        if (lbl_EventName != null && PageNow != MenuState.FightBrowserMenu && card.es != null)
            lbl_EventName.Text = card.es.EventName.Replace("HIDE", "", StringComparison.Ordinal).Trim();
    }

    // ---------------------------------------------------------------- roosters and stats

    static int[] Stats(GameFowl? g) => g == null ? new int[5] : [g.A, g.S, g.T, g.I, g.G];

    void UpdateBrowserStats(MatchSelector ms)
    {
        foreach (var r in barRoutines) StopCoroutine(r);
        barRoutines.Clear();
        string ign = AccountManager.Current?.IGN ?? "";
        var meron = ms.MeronInformation;
        var wala = ms.WalaInformation;
        if (lbl_MeronBreed != null) lbl_MeronBreed.Text = meron?.Breed ?? "";
        if (lbl_WalaBreed != null) lbl_WalaBreed.Text = wala?.Breed ?? "";
        if (lbl_MeronPlayerName != null) lbl_MeronPlayerName.Text = meron?.Breeder ?? "";
        if (lbl_WalaPlayerName != null) lbl_WalaPlayerName.Text = wala?.Breeder ?? "";
        go_MeronIndicator?.SetActive(ign.Length > 0 && meron?.Breeder == ign);
        go_WalaIndicator?.SetActive(ign.Length > 0 && wala?.Breeder == ign);
        int[] m = Stats(meron), w = Stats(wala);
        var all = m.Concat(w).ToArray();
        for (int i = 0; i < 5; i++)
        {
            var (mc, wc) = CompareStats(m[i], w[i]);
            if (bar_MeronStats[i]?.Foreground is { } mb) mb.Color = mc;
            if (bar_WalaStats[i]?.Foreground is { } wb) wb.Color = wc;
        }
        bool Masked(GameFowl? g) => isHideStats && (g?.Breeder ?? "") != ign && !ms.isRewardClaim;
        Side(lbl_MeronStats, bar_MeronStats, lbl_MeronHideStats, m, Masked(meron), all);
        Side(lbl_WalaStats, bar_WalaStats, lbl_WalaHideStats, w, Masked(wala), all);
    }

    void Side(Label?[] labels, ProgressBar?[] bars, Label? hide, int[] values, bool masked, int[] all)
    {
        for (int i = 0; i < 5; i++)
        {
            if (labels[i] is { } l) l.Text = masked ? "" : values[i].ToString(Inv);
            if (bars[i] is not { } bar) continue;
            bar.Value = 0;
            if (!masked) barRoutines.Add(StartCoroutine(AnimateStatsBar(bar, SliderValue(values[i], all))));
        }
        if (hide != null) hide.Text = masked ? "?" : "";
    }

    void UpdateQueueStats(GameFowl? gf)
    {
        foreach (var r in barRoutines) StopCoroutine(r);
        barRoutines.Clear();
        if (lbl_MeronBreed != null) lbl_MeronBreed.Text = gf?.Breed ?? "";
        if (lbl_WalaBreed != null) lbl_WalaBreed.Text = "";
        if (lbl_MeronPlayerName != null) lbl_MeronPlayerName.Text = AccountManager.Current?.IGN ?? "";
        if (lbl_WalaPlayerName != null) lbl_WalaPlayerName.Text = "Waiting for a match";
        go_MeronIndicator?.SetActive(false);
        go_WalaIndicator?.SetActive(false);
        var m = Stats(gf);
        Side(lbl_MeronStats, bar_MeronStats, lbl_MeronHideStats, m, false, m);
        Side(lbl_WalaStats, bar_WalaStats, lbl_WalaHideStats, new int[5], true, m);
        if (lbl_WalaHideStats != null) lbl_WalaHideStats.Text = "";
        go_SideButtons?.SetActive(false);
        btn_Claim?.SetActive(false);
        btn_WatchLive?.SetActive(false);
        btn_WatchReplay?.SetActive(false);
        btn_Share?.SetActive(false);
        ShowCountdown(false, "", "Matchmaking");
        foreach (var l in new[] { lbl_MeronBet, lbl_WalaBet, lbl_MeronPayout, lbl_WalaPayout, lbl_MeronOdds, lbl_WalaOdds }) if (l != null) l.Text = "0";
        if (lbl_TotalPot != null) lbl_TotalPot.Text = "\u00A4 0";
        if (lbl_FightResult != null) lbl_FightResult.Text = "";
    }

    /// <summary>The bar colours of one stat pair, compared as whole numbers: the lower side takes its inferior colour.</summary>
    public (Rgba Meron, Rgba Wala) CompareStats(float meron, float wala)
    {
        double m = Math.Round(meron, MidpointRounding.ToEven), w = Math.Round(wala, MidpointRounding.ToEven);
        return (m < w ? clr_InferiorRed : clr_SuperiorRed, w < m ? clr_InferiorWhite : clr_SuperiorWhite);
    }

    /// <summary>
    /// A stat's bar between a tenth and a full bar, scaled over the ten stats of both roosters. When all ten are
    /// equal there is no spread to scale: every bar is full rather than undefined.
    /// </summary>
    public static float SliderValue(int v, IReadOnlyList<int> all)
    {
        if (all.Count == 0) return 1f;
        float lo = all.Min(), hi = all.Max();
        float x = lo + (hi - lo) * -0.11f;
        float d = hi - x;
        if (d == 0 || !float.IsFinite(d)) return 1f;
        return (v - x) / d;
    }

    IEnumerator AnimateStatsBar(ProgressBar bar, float target)
    {
        bar.Value = 0;
        yield return new WaitForSeconds(0.1);
        while (bar.Value <= target)
        {
            bar.Value += 0.03f;
            yield return new WaitForSeconds(0.01);
        }
        bar.Value = target;
    }

    // ---------------------------------------------------------------- amounts and pot

    public void DisplayAmounts()
    {
        var ms = Selected;
        if (ms == null) return;
        static string Stake(int v) => v <= 0 ? "0" : string.Format(Inv, "\u00A4 {0:n0}", v);
        static string Crowns(int v) => string.Format(Inv, "\u00A4 {0:n0}", v);
        if (lbl_MeronBet != null) lbl_MeronBet.Text = Stake(ms.MeronBetAmount);
        if (lbl_WalaBet != null) lbl_WalaBet.Text = Stake(ms.WalaBetAmount);
        if (lbl_MeronPayout != null) lbl_MeronPayout.Text = Crowns(ms.isFinished ? ms.MeronPayout : ms.MeronNetPayout);
        if (lbl_WalaPayout != null) lbl_WalaPayout.Text = Crowns(ms.isFinished ? ms.WalaPayout : ms.WalaNetPayout);
        if (lbl_MeronOdds != null) lbl_MeronOdds.Text = FightController.OddsText(ms.MeronRatio);
        if (lbl_WalaOdds != null) lbl_WalaOdds.Text = FightController.OddsText(ms.WalaRatio);
        var stakeColour = ms.isRewardClaim ? Shell?.Yellow ?? Palette.Yellow : Rgba.White;
        if (lbl_MeronBet != null) lbl_MeronBet.Color = stakeColour;
        if (lbl_WalaBet != null) lbl_WalaBet.Color = stakeColour;
        if (lerpValue != null) StopCoroutine(lerpValue);
        deltaValue = 0;
        int pot = ms.MeronTotalBets + ms.WalaTotalBets;
        if (lbl_TotalPot != null) lbl_TotalPot.Text = Crowns(0);
        if (IsActiveAndEnabled) lerpValue = StartCoroutine(UpdateValue(pot));
        else if (lbl_TotalPot != null) { deltaValue = pot; lbl_TotalPot.Text = Crowns(pot); }
    }

    /// <summary>The pot counts up to its total, at most 5 % of it a frame.</summary>
    IEnumerator UpdateValue(float target)
    {
        float step = MathF.Abs(target) * 0.05f;
        while (deltaValue != target)
        {
            deltaValue = step <= 0 ? target : MoveTowards(deltaValue, target, step);
            if (lbl_TotalPot != null) lbl_TotalPot.Text = string.Format(Inv, "\u00A4 {0:n0}", deltaValue);
            if (deltaValue == target) yield break;
            yield return null;
        }
    }

    static float MoveTowards(float from, float to, float step) => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    // ---------------------------------------------------------------- match state and result

    public void ShowCountdown(bool finished, string countdown, string? status = null)
    {
        if (lbl_CountdownStatus != null) lbl_CountdownStatus.Text = status ?? (finished ? "Fight has Ended" : "Fight Starts In");
        if (lbl_Countdown != null) lbl_Countdown.Text = countdown;
    }

    public const string NoRoomText = "\u25CB Not in the match room";

    public void ConnectToSocket(int level)
    {
        connectionState = level switch { 1 => "connTrans", 2 => "connEnd", _ => "connStart" };
        if (lbl_Connection == null) return;
        (lbl_Connection.Text, lbl_Connection.Color) = level switch
        {
            1 or 2 => ("\u25CF In the match room", Palette.Green),
            < 0 => (NoRoomText, Palette.Red),
            _ => ("\u25CB Joining the match room...", Palette.TextSecondary),
        };
    }

    /// <summary>The panel's ended state: betting gives way to the replay, the claim and the result.</summary>
    public void MatchEnded(bool ended)
    {
        var ms = Selected;
        bool browser = PageNow == MenuState.FightBrowserMenu;
        btn_WatchLive?.SetActive(browser && !ended);
        btn_WatchReplay?.SetActive(ended);
        btn_ViewResult?.SetActive(!browser && ended);
        btn_Share?.SetActive(ms != null);
        if (browser) resultAnimation = "TrackerResult";
        else if (ms is { isFinished: true } or { isRewardClaim: true }) resultAnimation = ms.isRewardClaim ? "TrackerResult" : "TrackerInitial";
        go_SideButtons?.SetActive(!ended);
        if (lbl_MeronEnterBet != null) lbl_MeronEnterBet.Text = ended ? "No Bets Placed" : "Enter Bet";
        if (lbl_WalaEnterBet != null) lbl_WalaEnterBet.Text = ended ? "No Bets Placed" : "Enter Bet";
        btn_Claim?.SetActive(ended && ms is { hasBet: true, isRewardClaim: false });
        if (ended) FightResult();
        else
        {
            if (lbl_FightResult != null) lbl_FightResult.Text = "";
            spr_FightResult?.GameObject.SetActive(false);
        }
    }

    public void FightResult()
    {
        var ms = Selected;
        if (ms == null) return;
        if (lbl_CountdownStatus != null) lbl_CountdownStatus.Text = "Fight has Ended";
        string winner = ms.Winner ?? "";
        spr_FightResult?.GameObject.SetActive(true);
        if (spr_FightResult != null)
            spr_FightResult.Color = !ms.isRewardClaim || winner == "draw" ? Shell?.Yellow ?? Palette.Yellow
                : winner == "meron" ? clr_SuperiorRed : clr_SuperiorWhite;
        if (lbl_FightResult == null) return;
        if (ms.isRewardClaim)
        {
            lbl_FightResult.Text = winner switch { "meron" => "Meron Wins", "wala" => "Wala Wins", _ => "Fight Draw" };
            lbl_FightResult.Color = winner == "meron" ? Rgba.White : clr_WalaLabel;
        }
        else
        {
            lbl_FightResult.Text = "Watch the fight to see result";
            lbl_FightResult.Color = Palette.DarkText;
        }
    }

    public void TriggerResultAnimation(MatchInfo card)
    {
        if (!ReferenceEquals(card, currentMatchInfo)) return;
        resultAnimation = "TrackerTransition";
        DisplayAmounts();
        MatchEnded(true);
    }

    /// <summary>The claim button of the panel: the selected card claims its payout.</summary>
    public void ClaimSelected() => currentMatchInfo?.ClaimFightPayout();

    public void ViewFight() => ClaimSelected();

    /// <summary>
    /// The pot's increase rises a little beside the total and fades. It keeps to the total's row, right of the figure:
    /// risen any higher it would run over the "TOTAL POT" caption above, and further out over the row's buttons.
    /// </summary>
    public void TotalPotFeedback(float amount)
    {
        if (lbl_TotalPot == null || lbl_TotalPot.Transform.Parent == null) return;
        var parent = lbl_TotalPot.Transform.Parent.GameObject;
        var at = lbl_TotalPot.Transform.LocalPosition;
        string text = string.Format(Inv, "+\u00A4 {0:n0}", amount);
        float size = Theme.FontBody;
        float total = UIFonts.Measure(lbl_TotalPot.Text, lbl_TotalPot.FontSize, lbl_TotalPot.Bold), own = UIFonts.Measure(text, size, true);
        // The room on either side of the total; a long figure in a narrow room is set smaller rather than let overlap.
        float room = PotFeedbackReach - total / 2 - PotFeedbackGap;
        if (own > room && room > 0) { size = Math.Max(Theme.FontFine - 4, size * room / own); own = UIFonts.Measure(text, size, true); }
        float x = at.X + total / 2 + PotFeedbackGap;
        var copy = parent.Label("PotFeedback", text, new(x, at.Y), size, Shell?.Yellow ?? Palette.Yellow, TextAlign.Left, bold: true, depth: 30);
        var start = copy.Transform.LocalPosition;
        var move = TweenPosition.Begin(copy.GameObject, 1.5f, start + new Vector3(0, -PotFeedbackRise, 0));
        move.Ease = Ease.OutCubic;
        var fade = TweenAlpha.Begin(copy.GameObject, 1.5f, 0f);
        fade.OnFinished.Add(() => EngineObject.Destroy(copy.GameObject));
    }

    const float PotFeedbackGap = 10, PotFeedbackRise = 10;
    /// <summary>How far either side of the total's centre the increase may reach before the row's buttons.</summary>
    public const float PotFeedbackReach = 136;
}
