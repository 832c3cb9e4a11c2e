using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The tracker tab (per event, the matches the player bet on or entered roosters in, as collapsible groups) and the
/// queue tab (the open quick-fight template's waiting roosters and made matches).
/// </summary>
public partial class FightView
{
    // ---------------------------------------------------------------- the tracker

    public void FightTracker()
    {
        Title(TrackerTitle);
        if (lbl_EventName != null) lbl_EventName.Text = "Your bets and entries, by event";
        CleanCards();
        var groups = Model?.AllPlayerMatches ?? [];
        if (groups.Count == 0) { FightMainUI(true); go_TrackerLoader?.SetActive(false); if (lbl_Empty != null) lbl_Empty.Text = "No fights tracked yet."; }
        else { FightMainUI(false); DisplayTracker(); }
        FightButtons(false);
    }

    public void DisplayTracker()
    {
        if (Model is not { } m || EventGroupTemplate == null) return;
        int startsAt = 0;
        foreach (var group in m.AllPlayerMatches)
        {
            var card = EventGroupTemplate(Column());
            card.GameObject.Name = group.EventName;
            card.tracker = group;
            card.startsAt = startsAt;
            go_ByCard.Add(card);
            card.Setup(this);
            startsAt += group.isQueued ? group.Roosters.Count : group.Matches.Count;
        }
        TableReposition();
        go_TrackerLoader?.SetActive(false);
        StartDefaultCard();
    }

    /// <summary>The leaderboards answered: every group's status is worked out again.</summary>
    public void UpdateTrackers()
    {
        foreach (var g in go_ByCard) if (g is ByEventInfo e) e.CheckTracker();
    }

    public void CheckCollapsed()
    {
        if (go_ByCard.All(g => !g.isOpen)) go_TrackerLoader?.SetActive(false);
    }

    /// <summary>A closed group leaves the tab, the tracker lists and the player file; the last one leads back to the menu.</summary>
    public void RemoveTracker(FightTracker group)
    {
        if (Model is not { } m) return;
        bool hadCurrent = false;
        foreach (var ms in group.Matches)
        {
            var card = cards.FirstOrDefault(c => c.ms?.MatchID == ms.MatchID);
            if (card == null) continue;
            if (ReferenceEquals(card, currentMatchInfo)) { hadCurrent = true; currentMatchInfo = null; }
            cards.Remove(card);
            DropCard(card);
        }
        m.AllPlayerMatches.RemoveAll(g => g.EventID == group.EventID);
        GameData.Instance?.PlayerTracker.RemoveAll(g => g.EventID == group.EventID);
        DropGroupRow(group.EventID);
        if (go_ByCard.Count == 0) Fight?.controller?.ReturnToMainMenu();
        else
        {
            ReIndexFightCards();
            TableReposition();
            if (hadCurrent) ReActivate(0);
        }
        GameData.Instance?.UpdatingLocalFile();
        FightLoader(false, false);
    }

    /// <summary>After one match was closed: a group left without matches goes too.</summary>
    public void CheckIfInsideBy(string eventId, string matchId)
    {
        if (Model is not { } m) return;
        var group = m.AllPlayerMatches.FirstOrDefault(g => g.EventID == eventId);
        if (group != null && group.Matches.Count == 0)
        {
            m.AllPlayerMatches.Remove(group);
            DropGroupRow(eventId);
        }
        TableReposition();
        FightLoader(false, false);
    }

    /// <summary>The event's group heading leaves the tab.</summary>
    void DropGroupRow(string eventId)
    {
        var row = go_ByCard.OfType<ByEventInfo>().FirstOrDefault(g => g.tracker?.EventID == eventId);
        if (row != null) { go_ByCard.Remove(row); EngineObject.Destroy(row.GameObject); }
    }

    /// <summary>The entry-count badge of a group: 3 and 6 have their own, every other count the single one.</summary>
    public static string RoosterEntryCount(int count) => count switch { 3 => "EntryCount_3", 6 => "EntryCount_6", _ => "EntryCount_1" };

    // ---------------------------------------------------------------- the queue

    public void FightQueue()
    {
        // The open template's name: its queued groups carry it.
        Title("Queued - " + (Model?.QueuedMatches.FirstOrDefault()?.EventName ?? ""));
        CleanCards();
        var groups = Model?.QueuedMatches ?? [];
        if (groups.Count == 0) FightMainUI(true);
        else { FightMainUI(false); DisplayQueue(); }
        FightButtons(false);
    }

    public void DisplayQueue()
    {
        if (Model is not { } m) return;
        foreach (var group in m.QueuedMatches)
        {
            var ev = group.ToEventSelector();
            if (group.isQueued) foreach (var gf in group.Roosters) AddRoosterCard(gf, ev, group.Category);
            else foreach (var ms in group.Matches) AddCard(ms, ev, group.Category, "No. " + ms.MatchNumber).ms!.hasBet = true;
        }
        TableReposition();
        StartDefaultCard();
    }
}

/// <summary>One tracker group's heading: event, status, entry badge, the taking-part mark and the delete button.</summary>
public class ByEventInfo : FightGroupRow
{
    public FightTracker? tracker;
    public EventSelector? es;
    public TextureWidget? spr_Logo;
    public Label? lbl_Name, lbl_Status, spr_EntryCount, lbl_Toggle;
    public GameObject? go_IndicatorRegistered, go_DerbyRewardAvailable, go_Delete;
    /// <summary>The derby board badge; its sprite is "DerbyLBClaimed" or "DerbyLBUnclaimed".</summary>
    public GameObject? spr_DerbyLB;
    public Label? lbl_DerbyLB;
    public string derbyLBSprite = "";
    public bool twentyfourhrs, isEventFinished, hasPlayerGameFowlRegistered, downloadDerbyLB;

    static DateTime Now => ServerSettings.CurrentServerTime;

    public void Setup(FightView view)
    {
        if (tracker == null) return;
        if (!string.IsNullOrEmpty(tracker.EventImageURL) && spr_Logo != null) GameData.Instance?.Img?.GetOrDownload(tracker.EventImageURL, spr_Logo);
        twentyfourhrs = Now >= tracker.EndTime.AddDays(1);
        if (lbl_Name != null) lbl_Name.Text = tracker.EventName.Replace("HIDE", "", StringComparison.Ordinal);
        if (spr_EntryCount != null) spr_EntryCount.Text = "x" + FightView.RoosterEntryCount(tracker.EntryCount)[^1];
        string ign = AccountManager.Current?.IGN ?? "";
        hasPlayerGameFowlRegistered = !tracker.isQueued && ign.Length > 0
            && tracker.Matches.Any(m => m.MeronInformation?.Breeder == ign || m.WalaInformation?.Breeder == ign);
        go_IndicatorRegistered?.SetActive(hasPlayerGameFowlRegistered || tracker.isQueued);
        es = tracker.ToEventSelector();
        CheckTracker();
        DisplayCards(view);
        // A group starts closed once its cards are placed, but the first one stays open so the tab is not bare.
        isOpen = startsAt == 0;
        Toggled();
    }

    public void DisplayCards(FightView view)
    {
        if (tracker == null) return;
        if (tracker.isQueued)
            foreach (var gf in tracker.Roosters) Cards.Add(view.AddRoosterCard(gf, es, tracker.Category));
        else
            foreach (var ms in tracker.Matches)
            {
                // One card a match in the tab, however often a group came to hold it.
                if (view.cards.Any(c => c.ms?.MatchID == ms.MatchID)) continue;
                var card = view.AddCard(ms, es, tracker.Category, "No. " + ms.MatchNumber);
                ms.hasBet = ms.MeronBetAmount > 0 || ms.WalaBetAmount > 0 || ms.hasBet;
                card.tracker = GameObject;
                Cards.Add(card);
            }
    }

    public void CheckTracker()
    {
        if (tracker == null) return;
        isEventFinished = tracker.IsFinished(Now);
        if (lbl_Status != null) lbl_Status.Text = EventStatus();
        if (isEventFinished) LeaderboardStatus();
        else
        {
            go_Delete?.SetActive(false);
            go_DerbyRewardAvailable?.SetActive(false);
            spr_DerbyLB?.SetActive(false);
        }
    }

    public string EventStatus()
    {
        if (tracker == null) return "";
        bool finished = tracker.IsFinished(Now);
        if (!twentyfourhrs && hasPlayerGameFowlRegistered && finished) return "Result Available";
        if (finished) return "Finished";
        if (!tracker.isQueued) return "Ongoing";
        return tracker.Category switch { CategoryState.QuickFight => "Matching", CategoryState.Derby => "Registered", _ => "Ongoing" };
    }

    /// <summary>
    /// The derby board's badge, the reward mark and the delete button of a finished group. Without a board for the
    /// event the boards are fetched once; if the board is still missing after that, the marks stay as they were.
    /// </summary>
    public void LeaderboardStatus()
    {
        if (tracker == null) return;
        var board = LeaderboardElement.Leaderboard?.model.LeaderboardSelection.FirstOrDefault(b => b.IsFor(tracker.EventID));
        bool a = board != null;
        bool t = twentyfourhrs;
        if (!t && a) t = !board!.isClaimable;
        if (a || t)
        {
            bool mine = hasPlayerGameFowlRegistered;
            derbyLBSprite = t && isEventFinished ? "DerbyLBClaimed" : "DerbyLBUnclaimed";
            spr_DerbyLB?.SetActive(mine);
            if (lbl_DerbyLB != null) lbl_DerbyLB.Text = derbyLBSprite == "DerbyLBClaimed" ? "BOARD \u2713" : "BOARD";
            go_DerbyRewardAvailable?.SetActive(a && !t && mine && isEventFinished && tracker.Matches.All(m => m.isRewardClaim));
            go_Delete?.SetActive((t || !mine) && isEventFinished);
        }
        else if (!downloadDerbyLB)
        {
            downloadDerbyLB = true;
            LeaderboardElement.Leaderboard?.controller?.RefreshDerbyLB();
        }
        else downloadDerbyLB = false;
    }

    /// <summary>The badge was tapped: the event's derby board, for a player who takes part.</summary>
    public void DerbyLeaderboard()
    {
        if (hasPlayerGameFowlRegistered) LeaderboardElement.Leaderboard?.controller?.FromFightTracker(this);
    }

    /// <summary>The derby reward was claimed on the boards: the board is no longer claimable.</summary>
    public void OnSuccessLBClaimFinished()
    {
        if (tracker != null)
            foreach (var b in LeaderboardElement.Leaderboard?.model.LeaderboardSelection ?? [])
                if (b.IsFor(tracker.EventID)) b.isClaimable = false;
        CheckTracker();
    }

    public void OnClick()
    {
        isOpen = !isOpen;
        Toggled();
        GameData.Instance?.SFX?.GeneralSFX();
        FightElement.Fight?.view?.TableReposition();
    }

    void Toggled()
    {
        if (lbl_Toggle != null) lbl_Toggle.Text = isOpen ? "\u25B2" : "\u25BC";
    }

    public void Remove()
    {
        GameData.Instance?.SFX?.GeneralSFX();
        if (tracker != null) FightElement.Fight?.controller?.RemoveTracker(tracker);
    }
}
