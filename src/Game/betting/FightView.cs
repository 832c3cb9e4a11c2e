using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The fight screen's view: the three tabs (browser, tracker, queue) over one list of match cards, the selected
/// match's panel and the slide-in bet entry panel. This part holds the tab frame the three tabs share; the list,
/// each tab, the selected fight's panel, its inspect sheet and the bet panel have a file each.
/// </summary>
public partial class FightView : FightElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public const string LoadingText = "Loading...";

    // ---------------------------------------------------------------- widgets (set by the scene builder)

    public GameObject? go_FightUI, go_NoFightUI, go_TrackerLoader, go_ListLoader, go_MoreMatchLoader;
    public GameObject? go_Filters, go_ViewEvent, btn_Refresh;
    public Label? lbl_PageTitle, lbl_Empty, lbl_EventName;
    public TextureWidget? spr_Logo;
    public readonly List<(MSSortBy Sort, Button Button)> sortButtons = new();
    /// <summary>The tracker's refresh is under way: its button is held.</summary>
    public bool refreshSpinning;

    static FightModel? Model => Fight?.model;
    static AccountManager? Account => AccountManager.Current;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    int Crowns => Account?.GoldenCrowns ?? 0;
    MatchSelector? Selected => Model?.fightSelected;
    static MenuState PageNow => PageElement.State ?? MenuState.MainMenu;
    static CategoryState EventPageCategory
        => EventElement.EventArena?.model?.cState ?? Fight?.model?.eventSelected?.Category ?? CategoryState.None;

    // ---------------------------------------------------------------- tab frame

    /// <summary>The content frame, or the empty frame when the tab has nothing to list; the bet panel closes.</summary>
    public void FightMainUI(bool empty)
    {
        CloseBet(slide: false);
        go_NoFightUI?.SetActive(empty);
        go_FightUI?.SetActive(!empty);
        if (lbl_Empty != null) lbl_Empty.Text = empty ? NoMatchesText : "";
    }

    public void FightButtons(bool browser)
    {
        btn_Refresh?.SetActive(!browser);
        go_Filters?.SetActive(browser);
        go_ViewEvent?.SetActive(false);
    }

    public void RefreshButton(bool loading)
    {
        refreshSpinning = loading;
        if (btn_Refresh?.GetComponent<Button>() is { } b) b.TouchArea.Enabled = !loading;
        if (btn_Refresh?.GetComponent<Button>()?.Label is { } l) l.Text = loading ? "Refreshing..." : "Refresh";
    }

    public void TrackerLoader() => go_TrackerLoader?.SetActive(true);

    public void FightLoader(bool show, bool clean)
    {
        go_ListLoader?.SetActive(show);
        if (clean) CleanCards();
    }

    public void MoreMatchLoader(bool show) => go_MoreMatchLoader?.SetActive(show);

    public void ShowEmpty(string text)
    {
        CleanCards();
        if (lbl_Empty != null) lbl_Empty.Text = text;
    }

    public void ShowEventTitle(EventSelector ev)
    {
        if (lbl_EventName != null) lbl_EventName.Text = ev.EventName.Replace("HIDE", "", StringComparison.Ordinal).Trim();
    }

    void Title(string text)
    {
        if (lbl_PageTitle != null) lbl_PageTitle.Text = text;
    }

    public void CheckIfSharedLink()
    {
        var ev = Model?.eventSelected;
        if (GameData.Instance?.scene != SceneState.Linking || ev == null) return;
        if (EventElement.EventArena?.model?.EventCard.Any(e => e.EventID == ev.EventID) != true) return;
        go_ViewEvent?.SetActive(true);
        if (!string.IsNullOrEmpty(ev.ImageURL) && spr_Logo != null) GameData.Instance?.Img?.GetOrDownload(ev.ImageURL, spr_Logo);
    }
}
