using VORNClassification;

/// <summary>The fight tracker with its bet settings, and what it hands the fight notifier.</summary>
public partial class DataController
{
    public const string TrackerError = "Something went wrong with the Fight Tracker";

    public void GetPlayerFights()
    {
        Ask((client, answer) => client.GetPlayerOngoing(answer), OnPlayerFights);
    }

    /// <summary>A tracker reply fed in from outside with the session it was asked in: one of an ended session is dropped.</summary>
    internal void OnPlayerFights(int asked, bool ok, DataResponse? reply)
    {
        if (asked == session) OnPlayerFights(ok, reply);
    }

    internal void OnPlayerFights(bool ok, DataResponse? reply)
    {
        if (Data is not { } data) return;
        if (!ok || reply == null)
        {
            if (!Expired(reply?.Message, GetPlayerFights)) GlobalUIManager.Instance?.DisplayErrorPopUp(TrackerError, "Error");
            return;
        }
        // The server refuses an expired token with its own reply, not a transport failure.
        if (!reply.Success && Expired(reply.Message, GetPlayerFights)) return;
        if (reply.Success && !NoPayload(reply.DataText())
            && TryRead<EventFightTracker>(reply, "fight tracker", out var entries))
        {
            // "[]" is an answer too: the player has no ongoing fights any more.
            data.PlayerTracker = entries.Select(e => new FightTracker(e)).ToList();
            if (TryRead<EventBetSetting>(reply, "tracker bet settings", out var settings))
                AddFTBetSettings(settings.Where(s => !string.IsNullOrEmpty(s.EventID)).ToList());
            refreshFightNotifier();
            FightNotifElement.FightNotif?.Controller?.UpdateButtonData();
            if (InScene(MenuScene))
            {
                FightElement.Fight?.controller?.OnGetPlayerFightsFinished();
                if (PageElement.Page?.model?.mState == MenuState.MainMenu) EventElement.EventArena?.view?.SetQuickFight();
            }
        }
        if (InScene(LoginScene)) LoginElement.App?.controller?.OnTrackerFinished();
        else if (InScene(MenuScene)) FightElement.Fight?.view?.RefreshButton(false);
    }

    /// <summary>Adds each event's bet settings once: the first setting of an event wins.</summary>
    public void AddFTBetSettings(List<EventBetSetting> settings)
    {
        if (Data is not { } data) return;
        foreach (var s in settings)
            if (!data.BetSettingExist(s.EventID ?? "")) data.EventBetSettings.Add(s);
    }

    /// <summary>Hands the matches still to come, and their tracker groups, to the fight notifier.</summary>
    public void refreshFightNotifier()
    {
        if (Data is not { } data) return;
        var now = ServerSettings.CurrentServerTime;
        var matches = new List<MatchSelector>();
        var trackers = new List<FightTracker>();
        foreach (var tracker in data.PlayerTracker)
        {
            foreach (var m in tracker.Matches) m.EventID = tracker.EventID;
            var upcoming = tracker.Matches.Where(m => m.MatchStart > now).ToList();
            matches.AddRange(upcoming);
            if (upcoming.Count > 0 && !trackers.Contains(tracker)) trackers.Add(tracker);
        }
        FightNotifElement.FightNotif?.Model?.AddRangeToList(matches, trackers);
    }
}
