using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The event page's way into an event's arena: live betting on its matches one after another.</summary>
public partial class EventView
{
    public const string LiveText = "Live Arena";
    public Button? btn_Live;

    /// <summary>Shown beside the enter button while the selected event is in its betting phase.</summary>
    public void ShowLiveButton(EventPhase phase) => btn_Live?.GameObject.SetActive(phase == EventPhase.BettingPhase);

    /// <summary>The selected event's arena, after its entrance fee when it is not paid yet (a free event joins for 0).</summary>
    public void EnterLiveBetting()
    {
        var m = EventArena?.model;
        var ev = m?.currentEvent is { } widget && widget.IsAlive() && widget.es != null ? widget.es : m?.currentEventSelected;
        if (m == null || ev == null) return;
        m.currentEventSelected = ev;
        GameData.Instance?.SFX?.GeneralSFX();
        if (ev.PaidFee) { EventArena?.controller?.LiveBettingButton(); return; }
        if (ev.EntranceFee <= 0) { PayEntranceFee(ev.EventID, 0); return; }
        GlobalUIManager.Instance?.DisplayPopUp(EventController.PayTitle,
            string.Format(CultureInfo.InvariantCulture, "To enter {0}, please pay [FFDE00]{1:n0}[-]", ev.DisplayName, ev.EntranceFee),
            () => PayEntranceFee(ev.EventID, ev.EntranceFee), null, "Ok", "Cancel");
    }
}
