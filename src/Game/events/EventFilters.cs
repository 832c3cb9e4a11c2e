using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The event page's category filters, phase and detail sorts, and the quick-fight refresh button.</summary>
public partial class EventView
{
    public List<VORNSortButton> PhaseSorting = new(), DetailSorting = new();
    /// <summary>At least four; the fourth is the quick-fight filter.</summary>
    public List<CategoryFilterInfo> CategorySorting = new();
    public GameObject? pnl_PanelObj;
    public Button? btn_Refresh;
    public Spinner? spr_RefreshIcon;

    public int CategoryActive => eCategory.Count;

    static readonly int CategoryCount = Enum.GetValues<CategoryState>().Length;

    public void DefaultEventPage()
    {
        if (pnl_PanelObj == null)
        {
            // A page without its panel has nothing to reset on screen; the lists still go back to their defaults.
            eCategory = [CategoryState.Backyard, CategoryState.Derby, CategoryState.Events, CategoryState.QuickFight];
            OrderPhase = [EventPhase.RegisterPhase, EventPhase.BettingPhase];
            eDetail = EventDetail.Time;
            fromMenu = EventFromMenu.None;
            qfOnly = false;
            return;
        }
        eCategory = new();
        foreach (var f in CategorySorting)
        {
            f.Activate(true);
            if (!eCategory.Contains(f.cState)) eCategory.Add(f.cState);
        }
        ResetSorts();
        CategorySorting.FirstOrDefault()?.Activate(true);
        ChangePhase(EventPhase.RegisterPhase);
        eDetail = EventDetail.Time;
        fromMenu = EventFromMenu.None;
        qfOnly = false;
    }

    public void QuickFightOnly()
    {
        foreach (var f in CategorySorting) f.Paint(false);
        eCategory = [CategoryState.QuickFight];
        if (CategorySorting.Count > 3) CategorySorting[3].Paint(true);
        ResetSorts();
        ChangePhase(EventPhase.RegisterPhase);
        eDetail = EventDetail.Time;
        qfOnly = true;
    }

    void ResetSorts()
    {
        bool redraw = isInitialize;
        isInitialize = false;   // the sort buttons' own actions must not draw the page half reset
        if (OrderPhase.FirstOrDefault() == EventPhase.BettingPhase) PhaseSorting.FirstOrDefault()?.Activate();
        if (eDetail != EventDetail.Time) DetailSorting.FirstOrDefault()?.Activate();
        isInitialize = redraw;
    }

    public void ChangePhase(EventPhase phase)
    {
        OrderPhase = [phase, phase == EventPhase.RegisterPhase ? EventPhase.BettingPhase : EventPhase.RegisterPhase];
        if (isInitialize) Redraw();
    }

    public void ChangeDetail(EventDetail detail)
    {
        eDetail = detail;
        if (isInitialize) Redraw();
    }

    /// <summary>A filter was tapped: its category joins or leaves the active ones (never twice), and the page redraws.</summary>
    public void ChangeCategory(CategoryState cat, bool add)
    {
        if (add) { if (!eCategory.Contains(cat)) eCategory.Add(cat); }
        else eCategory.Remove(cat);
        Redraw();
    }

    /// <summary>The cards to show, in display order: by the phase order, then the detail sort.</summary>
    public List<EventSelector> CardsToShow()
    {
        var m = EventArena?.model;
        if (m == null) return [];
        var cards = new List<EventSelector>();
        if (eCategory.Count > CategoryCount - 1)
            cards.AddRange(m.EventCard.Where(c => c.Category == eCategory[0]));
        else
            foreach (var cat in eCategory)
            {
                if (cat == CategoryState.QuickFight) cards.AddRange(m.QuickFightCards);
                else cards.AddRange(m.EventCard.Where(c => c.Category == cat));
            }
        bool bettingFirst = OrderPhase.FirstOrDefault() == EventPhase.BettingPhase;
        IOrderedEnumerable<EventSelector> sorted = cards.OrderBy(c => OrderPhase.IndexOf(c.Phase) is var i && i < 0 ? int.MaxValue : i);
        sorted = eDetail switch
        {
            EventDetail.Time => sorted.ThenBy(c => bettingFirst ? c.DateStart : c.EntryEndDate),
            EventDetail.Prize => sorted.ThenByDescending(c => c.GrandPrize),
            EventDetail.Type => sorted.ThenBy(c => c.RosterCount),
            _ => sorted,
        };
        return sorted.ToList();
    }

    /// <summary>The quick-fight refresh button: busy (inactive, icon turning) while the refresh runs.</summary>
    public void RefreshButton(bool load)
    {
        if (btn_Refresh != null) btn_Refresh.IsEnabled = !load;
        if (spr_RefreshIcon == null) return;
        spr_RefreshIcon.Enabled = load;
        if (!load) spr_RefreshIcon.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}

/// <summary>One category filter of the event page.</summary>
public class CategoryFilterInfo : Component
{
    public CategoryState cState;
    public Label? lbl;
    public Box? box;
    public bool isActive, isClicking;

    public CategoryState thisCategory => cState;

    static EventView? View => EventElement.EventArena?.view;

    public void OnClick()
    {
        isClicking = true;
        Activate(!isActive);
        isClicking = false;
    }

    /// <summary>Turns the filter on or off; the last active category cannot be turned off.</summary>
    public void Activate(bool show)
    {
        if (!show && (View?.CategoryActive ?? 0) <= 1) return;
        Paint(show);
        if (!isClicking) return;
        isClicking = false;
        View?.ChangeCategory(cState, show);
        if (show) UISounds.PlayClick();
        else GameData.Instance?.SFX?.CloseSFX();
    }

    /// <summary>The look alone: green when active, light grey when not.</summary>
    public void Paint(bool show)
    {
        isActive = show;
        if (lbl != null) lbl.Color = show ? Palette.Green : Palette.LightGray;
        if (box != null) box.OutlineColor = show ? Palette.Green : Palette.PanelBorder;
    }
}
