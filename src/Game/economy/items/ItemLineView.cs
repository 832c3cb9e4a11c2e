using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The icon widgets of one item line, as every reward list shows them.</summary>
public static class ItemLineView
{
    /// <summary>Crowns show their coloured amount; an item its icon, "x" and quantity, its level when it is a farm item, and its name as the tip.</summary>
    public static void Fill(string code, int qty, Sprite? icon, GameObject? qtyGroup, Label? qtyLabel, Label? level, Label? amount, Label? tip)
    {
        var data = GameData.Instance;
        var inv = CultureInfo.InvariantCulture;
        if (CrownLine.Of(code, qty) is { } crown)
        {
            qtyGroup?.SetActive(false);
            if (level != null) level.Text = "";
            if (icon != null) icon.SpriteName = crown.Sprite;
            if (amount != null) amount.Text = crown.Amount;
            if (tip != null) tip.Text = crown.Text;
            return;
        }
        var catalogue = data?.ReturnItemInformation(code);
        qtyGroup?.SetActive(true);
        if (amount != null) amount.Text = "";
        if (icon != null) icon.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(code));
        if (qtyLabel != null) qtyLabel.Text = "x" + qty.ToString(inv);
        if (level != null) level.Text = catalogue != null && data!.IsFarmItem(catalogue.Category ?? "") ? string.Format(inv, "Lv. {0}", catalogue.Level) : "";
        if (tip != null) tip.Text = catalogue?.Name ?? code;
    }
}
