using Engine;
using Engine.UI;

/// <summary>
/// The note of a main-menu page whose screen is not built yet: it says what the start loaded for it, each time the
/// page opens, rather than claiming there is nothing.
/// </summary>
public class PageNote : Component
{
    public Label? Label;
    public Func<string>? Text;

    protected override void OnEnable()
    {
        if (Label != null && Text != null) Label.Text = Text();
    }
}

/// <summary>The honest texts of the pages and cards that wait for their screens.</summary>
public static class PageNotes
{
    public const string FarmClosed = "The farm is not open yet.";
    public const string FarmClosedCard = "Not open yet";

    static GameData? Data => GameData.Instance;

    static string Count(int n, string one, string many) => n == 1 ? "1 " + one : $"{n} {many}";

    public static string QuickFights()
    {
        int n = Data?.Controller?.BettingQF.Count ?? 0;
        return n == 0 ? "No quick fights available." : $"{Count(n, "quick fight", "quick fights")} loaded. The quick-fight page opens soon.";
    }

}
