/*
 * Writes the crown balances to their labels and hands changes to the two counters. An addition is
 * only collected in its counter until AnimateCrowns starts the roll, while a deduction starts
 * rolling at once. A roll begins at the counter's current value, so SetupCrownsAnimationValues has
 * to run before the balance changes for the difference to be seen.
 */
using Engine;
using Engine.UI;

/// <summary>The two crown counters and their labels, which follow the player from scene to scene.</summary>
public partial class GlobalUIManager
{
    public void UpdateCrownsLabel()
    {
        var account = AccountManager.Current;
        if (lbl_GoldenCrowns != null) lbl_GoldenCrowns.Text = Amount(FarmCrowns.GoldenOverride ?? account?.GoldenCrowns ?? 0);
        if (lbl_PlatinumCrowns != null) lbl_PlatinumCrowns.Text = Amount(account?.PlatinumCrowns ?? 0);
    }

    public static string Amount(long value) => value.ToString("n0", Inv);

    public void UpdateGoldenCrownsLabel(int amount, bool add, Label? label = null)
    {
        if (add) GoldenCrowns?.CoinsValue(amount, label);
        else GoldenCrowns?.DeductCoins(amount, label);
        if (label != null) label.Text = Amount(AccountManager.Current?.GoldenCrowns ?? 0);
    }

    public void UpdatePlatinumCrownsLabel(int amount, bool add, Label? label = null)
    {
        if (add) AddPlatinumCrowns(amount);
        else PlatinumCrowns?.DeductCoins(amount, label);
        if (label != null) label.Text = Amount(AccountManager.Current?.PlatinumCrowns ?? 0);
    }

    public void AddPlatinumCrowns(int amount) => PlatinumCrowns?.CoinsValue(amount, null);

    public void AnimateCrowns(Transform? origin)
    {
        // A counter with nothing collected returns at once, so a reward in one currency moves only
        // that one.
        GoldenCrowns?.BoomCoins(origin);
        PlatinumCrowns?.BoomCoins(origin);
    }

    public void SetupCrownsAnimationValues()
    {
        GoldenCrowns?.SetUpCurrentValue();
        PlatinumCrowns?.SetUpCurrentValue();
    }
}
