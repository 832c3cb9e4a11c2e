using System.Globalization;
using VORNClassification;

/// <summary>How a crown line of a reward list reads: its icon, its coloured amount and its text.</summary>
public sealed record CrownLine(string Sprite, string Amount, string Text)
{
    /// <summary>The crown form of a line, or null when its code is no crown item.</summary>
    public static CrownLine? Of(string code, int qty)
    {
        var data = GameData.Instance;
        if (data == null || !data.IsConsumableCrowns(code)) return null;
        var inv = CultureInfo.InvariantCulture;
        bool plat = data.CrownCurrency(code) != CurrencyType.GoldenCrowns;
        return new CrownLine(GameIcons.OrUnknown(data.ReturnAtlasName(code)),
            (plat ? "[50FAFA]" : "[FFDE00]") + string.Format(inv, "{0:n0}[-]", qty),
            string.Format(inv, "{0:n0} ", qty) + (plat ? "Platinum Crowns" : "Golden Crowns"));
    }
}
