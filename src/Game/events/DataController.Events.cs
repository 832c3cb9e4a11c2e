using System.Collections;
using Engine;

/// <summary>The event cards with their ten-minute poll, and the registration details of the derbies.</summary>
public partial class DataController
{
    public const double EventPollSeconds = 600;

    // The REST client's lanes of these requests: a busy flag whose lane is gone was dropped without an answer.
    const string EventsPath = "/v1/events";
    const string RegisterPath = "/v1/event/rooster-derbies";

    /// <summary>An events request is pending; also holds the poll back.</summary>
    public bool isGettingEvents;
    public bool isGettingRegisterDetails;

    /// <summary>The event ids of the event cards as last taken, in card order.</summary>
    public List<string> ListEventIDs = new();

    Coroutine? eventPoll;

    /// <summary>True while an event poll waits.</summary>
    public bool IsPolling => eventPoll is { IsDone: false };

    // ------------------------------------------------------------------ event poll

    /// <summary>Takes the ids of the current event cards and starts the poll.</summary>
    public void AutoDerby()
    {
        SetEventIDs((Data?.EventCard ?? []).Select(c => c.EventID).ToList());
        StopPoll();
        StartPoll();
    }

    public void GetAllEvents()
    {
        StopPoll();
        if (!Ask((client, answer) => { isGettingEvents = true; client.GetAllEvents(answer); }, OnEvents))
            Log.Warning("events not requested: there is no REST client");
        StartPoll();
    }

    void StartPoll()
    {
        if (!IsActiveAndEnabled) return;
        eventPoll = StartCoroutine(EventPoll());
    }

    void StopPoll()
    {
        if (eventPoll != null) StopCoroutine(eventPoll);
        eventPoll = null;
    }

    IEnumerator EventPoll()
    {
        yield return new WaitForSeconds(EventPollSeconds);
        while (isGettingEvents) yield return null;
        // This routine is the pending poll: forget it so that the call below does not stop it while it runs.
        eventPoll = null;
        GetAllEvents();
    }

    public void SetEventIDs(List<string> ids)
    {
        var copy = ids.ToList();
        ListEventIDs.Clear();
        ListEventIDs.AddRange(copy);
    }

    internal void OnEvents(bool ok, DataResponse? reply)
    {
        try
        {
            if (!ok || reply == null || Data is not { } data) return;
            if (!reply.Success)
            {
                Expired(reply.Message, null);
                return;
            }
            if (!TryRead<Event>(reply, "events", out var events)) return;
            var ids = events.Select(e => e.EventId ?? "").ToList();
            if (!ids.SequenceEqual(ListEventIDs))
            {
                data.isUserRegistered = false;
                data.EventCard = events.Select(EventSelector.FromEvent).ToList();
                SetEventIDs(ids);
                EventElement.EventArena?.controller?.UpdateEventArenas(data.EventCard);
                GetRegisterEventDetails();
            }
            else if (GlobalUIManager.Instance is { isLoaderActive: true } shell)
            {
                shell.PlayLoading(false);
            }
        }
        finally
        {
            isGettingEvents = false;
        }
    }

    // ------------------------------------------------------------------ registration details

    public void GetRegisterEventDetails()
    {
        if (isGettingRegisterDetails) return;
        Ask((client, answer) => { isGettingRegisterDetails = true; client.GetRegisterEventDetails(null, answer); }, OnRegisterDetails);
    }

    internal void OnRegisterDetails(bool ok, DataResponse? reply)
    {
        isGettingRegisterDetails = false;
        if (!ok || reply == null || Data is not { } data) return;
        if (!reply.Success)
        {
            Expired(reply.Message, GetRegisterEventDetails);
            return;
        }
        if (!TryRead<GFRegister>(reply, "registration details", out var entries)) return;
        var kept = new List<GFRegister>();
        foreach (var entry in entries)
        {
            if (string.IsNullOrEmpty(Helper.DataText(entry.Reward))) continue;
            entry.EventRewards = RewardList.FromRewardObject(entry.Reward, entry.RewardDetails);
            kept.Add(entry);
        }
        // The reply is the whole list: it replaces the last one (the quick-fight templates' entries stay).
        data.RegisteredDetails.RemoveAll(r => !templateRegistrations.Contains(r));
        data.RegisteredDetails.InsertRange(0, kept);
        RegisterElement.Register?.controller?.OnGetEventDetailsFinished();
    }
}
