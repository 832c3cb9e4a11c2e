using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The icon of one item line: crowns show their amount, items their icon, quantity and level.</summary>
public class InboxItemInfo : InboxElement
{
    public ItemDetail? item;
    public bool isClaimed, isBonus;
    public Sprite? Icon;
    public Label? lbl_Qty, lbl_Lvl, lbl_Amount, lbl_Tip, lbl_AdditionalItems;
    public GameObject? go_Qty, go_Tooltip, go_MoreThanThree, go_Bonus;

    /// <summary>The icon of one line under a parent, named as every inbox list names its icons ("Item#" and the index).</summary>
    public static InboxItemInfo Add(Func<GameObject, InboxItemInfo> template, GameObject parent, int index, ItemDetail line, bool claimed)
    {
        var icon = template(parent);
        icon.GameObject.Name = "Item#" + index.ToString(CultureInfo.InvariantCulture);
        icon.item = line;
        icon.isClaimed = claimed;
        icon.Show();
        return icon;
    }

    public void Show()
    {
        ItemLineView.Fill(item?.Code ?? "", item?.Qty ?? 0, Icon, go_Qty, lbl_Qty, lbl_Lvl, lbl_Amount, lbl_Tip);
        SetClaimed(isClaimed);
        go_Bonus?.SetActive(isBonus);
    }

    public void SetClaimed(bool claimed)
    {
        isClaimed = claimed;
        if (!claimed) return;
        go_MoreThanThree?.SetActive(true);
        if (lbl_AdditionalItems != null) lbl_AdditionalItems.Text = "";
    }

    /// <summary>The third icon of a row with more lines: the overlay counts the rest.</summary>
    public void More(int count)
    {
        go_MoreThanThree?.SetActive(true);
        if (lbl_AdditionalItems != null) lbl_AdditionalItems.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPress(bool down) => go_Tooltip?.SetActive(down);
}
