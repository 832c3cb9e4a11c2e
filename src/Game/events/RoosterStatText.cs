using System.Globalization;

/// <summary>The texts of the stats panel that are worked out from a rooster's numbers rather than copied.</summary>
public static class RoosterStatText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A derived stat rounded half to even (2.5 shows 2, 3.5 shows 4).</summary>
    public static string Stat(float value) => Math.Round(value, MidpointRounding.ToEven).ToString(Inv);

    /// <summary>The hunger sprite of a teepee rooster; empty when none shows.</summary>
    public static string HungerState(TeepeeGameFowl? teepee)
    {
        int t = teepee?.Hunger?.TotalHungerTime ?? 0;
        if (teepee == null || t <= 0) return "";
        if (teepee.IsDead) return "Notify_Dead";
        return t <= 43200 ? "Notify_Hungry" : "Notify_Starving";
    }

    /// <summary>The word the panel writes for a hunger sprite; empty for none.</summary>
    public static string HungerWord(string sprite) => sprite switch
    {
        "Notify_Dead" => "Dead",
        "Notify_Starving" => "Starving",
        "Notify_Hungry" => "Hungry",
        _ => "",
    };

    /// <summary>The cutting value in two labels: 3 gives "3." and "00%", 12.5 gives "12." and "5%".</summary>
    public static (string Whole, string Part) CuttingLabels(float cutting)
    {
        string text = cutting.ToString("#.##", Inv);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        string whole = dot < 0 ? text : text[..dot];
        string part = dot < 0 ? "00" : text[(dot + 1)..];
        return (whole + ".", part + "%");
    }
}
