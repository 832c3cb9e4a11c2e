/*
 * Turns taps on the bet panel into a chosen total per side and hands those totals to the
 * controller. Opening a side sets bState, and OpenBet copies the stakes already placed on the
 * selected match into tempMeron and tempWala. AddIncrement and MaxBet then raise the open side's
 * total within the event's limits, which MinMaxForEvent must have set beforehand. ConfirmBet
 * passes to the controller, which sends the difference between the chosen totals and the placed
 * stakes. Each BetIncrementInfo reads its amount, label and colours from the view and sends its
 * click back to AddIncrement.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The slide-in bet entry panel with which the player stakes on meron or wala of the match on display: a side, the
/// chosen totals built from increments of the event's maximum, and the confirm that hands them to the controller.
/// </summary>
public partial class FightView
{
    public const string ConnectingText = "Please wait, connecting to fight.";
    public const string WaitJoinText = "Please wait until the match has been joined.";
    public const string WaitBetText = "Please wait for current bet to finish updating.";
    public const string InsufficientText = "Insufficient Funds to Bet!";
    public const string MaxReachedText = "You have reached the max bet allowed.";
    public const string MaxUnableText = "Unable to Bet. You have reached max bet allowed.";
    public const string AllOrNothingText =
        "The max bet for this event is set to [FFDE00]\u00A4 {0:n0}[-]. this denomination is fixed and cannot be changed for all players.";

    // ---------------------------------------------------------------- panel state

    public BetState bState = BetState.Close;

    /// <summary>The side the bet panel is open on, or <see cref="BetState.Close"/>.</summary>
    public BetState GetBettingState() => bState;
    public MatchInfo? currentMatchInfo;
    public int initialMinAmount, initialMaxAmount;
    /// <summary>
    /// Whole totals per side, including what is already placed, not the increase. With 100 placed
    /// on meron and tempMeron at 150, the controller sends 50.
    /// </summary>
    public int tempMeron, tempWala;
    /// <summary>
    /// isAllIn is written by MaxButtonLabel and read by MaxButtonEnabled and MaxBet;
    /// addingIncrement blocks further increment taps for a moment after one is taken.
    /// </summary>
    public bool isAllIn, addingIncrement, allOrNothing;

    // ---------------------------------------------------------------- widgets (set by the scene builder)

    public Label? lbl_MeronEnterBet, lbl_WalaEnterBet;
    public GameObject? go_MinMaxBetting, go_AllOrNothingBetting;
    public List<BetIncrementInfo> btn_BetCalc = new();
    public Label? lbl_AONAmount;
    /// <summary>The bet panel; it slides between its shown and hidden places.</summary>
    public GameObject? go_BetPanel;
    public Vector3 betPanelShown, betPanelHidden;
    public Box? spr_BettingBG, spr_BetSideBG, spr_BetInputBG;
    public Label? lbl_BetSide, lbl_BetAmount;
    public Rgba clr_SuperiorRed = Palette.Red, clr_InferiorRed = Rgba.Hex("#7A2622");
    public Rgba clr_SuperiorWhite = Palette.Blue, clr_InferiorWhite = Rgba.Hex("#1E4577");
    public Rgba clr_WalaLabel = Palette.Text;
    /// <summary>The sprite the panel's background shows for the open side.</summary>
    public string bettingBackground = "";

    // ---------------------------------------------------------------- limits and control sets

    public void MinMaxForEvent(int min, int max)
    {
        initialMinAmount = min;
        initialMaxAmount = max;
        // Equal limits leave a single possible stake, so the increment buttons give way to the
        // fixed-amount view.
        allOrNothing = min == max;
        SetBettingObject();
    }

    public void SetBettingObject()
    {
        go_MinMaxBetting?.SetActive(!allOrNothing);
        go_AllOrNothingBetting?.SetActive(allOrNothing);
        if (allOrNothing && lbl_AONAmount != null) lbl_AONAmount.Text = string.Format(Inv, AllOrNothingText, initialMaxAmount);
    }

    // ---------------------------------------------------------------- opening and closing

    public void OpenMeronBet() => OpenSide(BetState.Meron);
    public void OpenWalaBet() => OpenSide(BetState.Wala);

    /// <summary>
    /// A tap on the side already open closes the panel. A tap on the other side switches over
    /// without closing, and OpenBet reloads the placed stakes, so unconfirmed increments are
    /// dropped.
    /// </summary>
    void OpenSide(BetState side)
    {
        if (bState == side) { CloseBet(); return; }
        bState = side;
        OpenBet();
    }

    public void OpenBet()
    {
        // No selected match counts as not joined. OpenSide has already set the side, so it is put
        // back to Close; otherwise the next tap on that side would be taken as a wish to close.
        if (Selected?.isJoinedSocket != true)
        {
            AndroidToast.Instance?.ShowToast(ConnectingText);
            bState = BetState.Close;
            return;
        }
        Slide(true);
        Sfx?.GeneralSFX();
        bool meron = bState == BetState.Meron;
        bettingBackground = meron ? "in_meronBGTile" : "in_walaBGTile";
        if (spr_BettingBG != null) spr_BettingBG.Color = (meron ? clr_SuperiorRed : clr_SuperiorWhite).Darken(0.55f);
        if (spr_BetSideBG != null) spr_BetSideBG.Color = meron ? clr_SuperiorRed : clr_SuperiorWhite;
        if (spr_BetInputBG != null) spr_BetInputBG.Color = meron ? clr_InferiorRed : clr_InferiorWhite;
        if (lbl_BetSide != null)
        {
            lbl_BetSide.Text = meron ? "Meron | Enter Bet" : "Wala | Enter Bet";
            lbl_BetSide.Color = meron ? Rgba.White : clr_WalaLabel;
        }
        UpdateBettingDisplay();
        if (lbl_MeronEnterBet != null) lbl_MeronEnterBet.Text = meron ? "Close" : "Enter Bet";
        if (lbl_WalaEnterBet != null) lbl_WalaEnterBet.Text = meron ? "Enter Bet" : "Close";
        // Runs after bState is set, because SetButton picks its colours by the open side.
        if (!allOrNothing) foreach (var b in btn_BetCalc) b.SetButton();
    }

    public void CloseBet() => CloseBet(slide: true);

    /// <summary>Closes the panel; a tab change closes it without the slide.</summary>
    public void CloseBet(bool slide)
    {
        // Read before bState is overwritten, so the closing sound plays just for a panel that was
        // really open.
        bool wasOpen = bState != BetState.Close;
        bState = BetState.Close;
        if (lbl_MeronEnterBet != null) lbl_MeronEnterBet.Text = "Enter Bet";
        if (lbl_WalaEnterBet != null) lbl_WalaEnterBet.Text = "Enter Bet";
        if (slide) Slide(false);
        else go_BetPanel?.SetActive(false);
        if (slide && wasOpen) Sfx?.CloseSFX();
    }

    void Slide(bool shown)
    {
        if (go_BetPanel == null) return;
        var tween = go_BetPanel.GetComponent<TweenPosition>();
        if (shown)
        {
            go_BetPanel.SetActive(true);
            tween = TweenPosition.Begin(go_BetPanel, 0.2f, betPanelShown);
            tween.Ease = Ease.OutCubic;
        }
        else if (go_BetPanel.ActiveSelf)
        {
            tween = TweenPosition.Begin(go_BetPanel, 0.15f, betPanelHidden);
            // Old handlers go first, so repeated closes cannot pile them up should the tween be
            // reused.
            tween.OnFinished.Clear();
            // The panel may be opened again during the 0.15 second slide; without the check on
            // bState this late handler would hide the reopened panel.
            tween.OnFinished.Add(() => { if (bState == BetState.Close) go_BetPanel.SetActive(false); });
        }
        _ = tween;
    }

    public void UpdateBettingDisplay()
    {
        var ms = Selected;
        tempMeron = ms?.MeronBetAmount ?? 0;
        tempWala = ms?.WalaBetAmount ?? 0;
        // With a fixed stake and nothing placed on either side, the open side starts at the full
        // amount, ready to confirm. Once something is placed the totals equal the stakes, and
        // ConfirmBet finds no increase to send.
        if (tempMeron <= 0 && tempWala <= 0 && allOrNothing)
        {
            if (bState == BetState.Meron) tempMeron = initialMaxAmount;
            else if (bState == BetState.Wala) tempWala = initialMaxAmount;
        }
        ShowAmount();
    }

    int OpenTotal => bState == BetState.Wala ? tempWala : tempMeron;

    void ShowAmount()
    {
        if (lbl_BetAmount != null) lbl_BetAmount.Text = OpenTotal.ToString("n0", Inv);
    }

    // ---------------------------------------------------------------- increments

    /// <summary>The share of the event's maximum a button adds, in single precision, rounded half to even.</summary>
    public int GetDenomVal(Denomination d)
    {
        float share = d switch
        {
            Denomination.OnePercent => 0.01f, Denomination.TwoPercent => 0.02f, Denomination.FivePercent => 0.05f,
            Denomination.TenPercent => 0.10f, Denomination.TwentyPercent => 0.20f, _ => 0f,
        };
        // Halves go to the even number: 5% of 50 is 2.5 and gives 2, while 5% of 150 is 7.5 and
        // gives 8. A small maximum can give 0, as 1% of 20 does.
        return (int)MathF.Round(share * initialMaxAmount, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Also sets isAllIn, so it must run before MaxButtonEnabled or MaxBet relies on that flag.
    /// With limits 100 and 1000, a balance of 400 gives ALL IN; 1000 gives MAX, and so does 100,
    /// since the balance must exceed the minimum.
    /// </summary>
    public string MaxButtonLabel()
    {
        int c = Crowns;
        if (initialMinAmount < c)
        {
            isAllIn = c < initialMaxAmount;
            return isAllIn ? "ALL IN" : "MAX";
        }
        isAllIn = false;
        return "MAX";
    }

    public bool MaxButtonEnabled() => isAllIn || Crowns >= initialMaxAmount;

    public void AddIncrement(Denomination d)
    {
        if (addingIncrement) return;
        addingIncrement = true;
        Sfx?.AddCrown();
        // Taps within the next 0.1 seconds are ignored. Without a menu to run the timer the gate
        // opens at once, or it would stay shut.
        if (MenuManager.Instance is { } menu) menu.WaitForAction(0.1, () => addingIncrement = false);
        else addingIncrement = false;
        if (d == Denomination.Max) { MaxBet(); return; }

        int step = GetDenomVal(d);
        // Both sides share one maximum. With a maximum of 1000, meron at 700 and wala at 200, 100
        // remains, so a step of 200 is cut to 100 below.
        int rem = initialMaxAmount - (tempMeron + tempWala);
        int placed = (Selected?.MeronBetAmount ?? 0) + (Selected?.WalaBetAmount ?? 0);
        if (rem <= 0 || placed >= initialMaxAmount)
        {
            Shell?.DisplayErrorPopUp(MaxReachedText, "Error");
            return;
        }
        int add = Math.Min(step, rem);
        if (bState == BetState.Meron) tempMeron += add;
        else if (bState == BetState.Wala) tempWala += add;
        ShowAmount();
    }

    /// <summary>
    /// Sets the open side (s) to the most it may hold beside the other side's total (o). For all
    /// in, with 100 placed, 400 crowns, a maximum of 1000 and 700 on the other side, the balance
    /// would allow 500 but the maximum leaves 300, so s becomes 300. The outer Math.Max keeps s
    /// from falling below the placed stake.
    /// </summary>
    public void MaxBet()
    {
        bool meron = bState == BetState.Meron;
        int s = meron ? tempMeron : tempWala, o = meron ? tempWala : tempMeron;
        int placedS = meron ? Selected?.MeronBetAmount ?? 0 : Selected?.WalaBetAmount ?? 0;
        if (isAllIn)
        {
            // The whole balance on top of the side's placed stake, but never past what the event's maximum leaves.
            s = Math.Max(placedS, Math.Min(placedS + Crowns, initialMaxAmount - o));
        }
        else if (o <= 0 && initialMaxAmount != o) s = initialMaxAmount;
        else if (s != 0 || initialMaxAmount - tempMeron - tempWala >= initialMinAmount) s = initialMaxAmount - o;
        else
        {
            // Reached when the open side is empty and the other leaves less than the minimum: with
            // limits 100 and 1000 and 950 on the other side, just 50 is left.
            AndroidToast.Instance?.ShowToast(MaxUnableText);
            return;
        }
        if (meron) tempMeron = s; else tempWala = s;
        ShowAmount();
    }

    /// <summary>
    /// Drops unconfirmed increments. Unlike UpdateBettingDisplay it does not preset the fixed
    /// stake; the controller calls it when the server refuses a bet as over the maximum.
    /// </summary>
    public void ResetBet()
    {
        tempMeron = Selected?.MeronBetAmount ?? 0;
        tempWala = Selected?.WalaBetAmount ?? 0;
        ShowAmount();
    }

    // ---------------------------------------------------------------- confirming and sending

    /// <summary>The confirm button; the controller sends the bet and applies the answer.</summary>
    public void ConfirmBet() => Fight?.controller?.ConfirmBet();

    /// <summary>
    /// The chosen values are whole totals and the add values the increases over the placed stakes.
    /// The increases go to the server; the totals are stored once it accepts, if the match is still
    /// on display.
    /// </summary>
    public void SubmitBet(MatchSelector ms, int chosenMeron, int chosenWala, int meronAdd, int walaAdd, int total)
        => Fight?.controller?.SubmitBet(ms, chosenMeron, chosenWala, meronAdd, walaAdd, total);
}

/// <summary>One increment button of the bet panel.</summary>
public class BetIncrementInfo : Component
{
    public static readonly Rgba MeronDisabledLabel = Rgba.Hex("#d49191"), WalaDisabledLabel = Rgba.Hex("#8d9fab");

    public Denomination increment;
    public Label? lbl;
    public Box? background;
    public Button? button;
    public bool enabled;

    static FightView? View => FightElement.Fight?.view;

    public void SetButton()
    {
        var v = View;
        if (v == null) return;
        int c = AccountManager.Current?.GoldenCrowns ?? 0;
        if (increment == Denomination.Max)
        {
            // The label comes first because MaxButtonLabel refreshes isAllIn, which
            // MaxButtonEnabled reads on the next line.
            if (lbl != null) lbl.Text = v.MaxButtonLabel();
            enabled = v.MaxButtonEnabled();
        }
        else
        {
            int value = v.GetDenomVal(increment);
            if (lbl != null) lbl.Text = value.ToString("n0", CultureInfo.InvariantCulture);
            // Compares the balance with this one step, not with the total chosen so far; SubmitBet
            // checks the whole increase against the balance.
            enabled = c >= value;
        }
        bool meron = v.bState == BetState.Meron;
        if (background != null) background.Color = enabled ? (meron ? v.clr_SuperiorRed : v.clr_SuperiorWhite) : (meron ? v.clr_InferiorRed : v.clr_InferiorWhite);
        var labelColour = enabled ? (meron ? Rgba.White : v.clr_WalaLabel) : (meron ? MeronDisabledLabel : WalaDisabledLabel);
        if (lbl != null) lbl.Color = labelColour;
        if (button != null)
        {
            // Both colours get the same value, since labelColour already depends on whether the
            // button is enabled.
            button.LabelColor = labelColour;
            button.DisabledLabelColor = labelColour;
            button.TouchArea.Enabled = enabled;
        }
    }

    public void OnClick() => View?.AddIncrement(increment);
}
