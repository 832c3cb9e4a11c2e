/*
 * Fills one line of the reward window from the item the caller sets before Show, trying it as
 * crowns first and as a catalogue item otherwise.
 */
using System.Globalization;
using Engine.UI;

/// <summary>One row of the response window: crowns by amount, items by name and quantity.</summary>
public class InboxRewardSummaryInfo : InboxElement
{
    public const float Duration = 0.12f;

    public ItemDetail? item;
    public Sprite? spr_Icon;
    public Label? lbl_Reward;

    public void Show()
    {
        var data = GameData.Instance;
        string code = item?.Code ?? "";
        int qty = item?.Qty ?? 0;
        if (CrownLine.Of(code, qty) is { } crown)
        {
            if (spr_Icon != null) spr_Icon.SpriteName = crown.Sprite;
            if (lbl_Reward != null) lbl_Reward.Text = crown.Text;
            return;
        }
        var catalogue = data?.ReturnItemInformation(code);
        // The whole VIP Token group shares one sprite; other items look theirs up by code.
        if (spr_Icon != null)
            spr_Icon.SpriteName = catalogue?.CodeGroup == "VIP Token" ? "VIP_Token" : GameIcons.OrUnknown(data?.ReturnAtlasName(code));
        // An item the catalogue lacks shows its bare code as the name.
        if (lbl_Reward != null) lbl_Reward.Text = string.Format(CultureInfo.InvariantCulture, "{0} x {1}", catalogue?.Name ?? code, qty);
    }
}
