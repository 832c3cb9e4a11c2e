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
        var client = Api;
        if (client == null)
        {
            Log.Warning("events not requested: there is no REST client");
        }
        else
        {
            isGettingEvents = true;
            int asked = session;
            client.GetAllEvents((ok, reply) => OnEvents(asked, ok, reply));
        }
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

    internal void OnEvents(int asked, bool ok, DataResponse? reply)
    {
        try
        {
            if (asked != session || !ok || reply == null || Data is not { } data) return;
            if (!reply.Success)
            {
                if (data.IsTokenExpired(reply.Message)) RefreshToken(null);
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
            if (asked == session) isGettingEvents = false;
        }
    }

    // ------------------------------------------------------------------ registration details

    public void GetRegisterEventDetails()
    {
        if (isGettingRegisterDetails) return;
        var client = Api;
        if (client == null) return;
        isGettingRegisterDetails = true;
        int asked = session;
        client.GetRegisterEventDetails(null, (ok, reply) => OnRegisterDetails(asked, ok, reply));
    }

    internal void OnRegisterDetails(int asked, bool ok, DataResponse? reply)
    {
        if (asked != session) return;
        isGettingRegisterDetails = false;
        if (!ok || reply == null || Data is not { } data) return;
        if (!reply.Success)
        {
            if (data.IsTokenExpired(reply.Message)) RefreshToken(GetRegisterEventDetails);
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
