/*
 * Turns the quick-fight templates of a REST reply into cards and registration records, then
 * fetches the matches of each template. GetQuickFights leads to OnQuickFights, which rebuilds the
 * lists and starts a download round through GetQFMatches. The answers come in one by one at
 * OnQuickFightMatches, which ticks off a checker per template and refreshes the event page once
 * the whole round is in. A betting card is one object held by both BettingQF and the data's
 * QuickFightCard, so matches added to it show in both lists.
 */
using Essentials;
using VORNClassification;

/// <summary>The quick-fight templates, their betting cards and the matches generated for them.</summary>
public partial class DataController
{
    public const string QuickFightAvailable = "Quick Fight Betting Available";

    /// <summary>
    /// The templates of the current download round; GetQFMatches starts a round by clearing this
    /// list.
    /// </summary>
    public List<QFMatchChecker> QFChecker = new();
    /// <summary>The betting cards of the quick-fight templates.</summary>
    public List<EventSelector> BettingQF = new();

    // Registration entries that came with the quick-fight templates; the derby list replaces only the others.
    readonly List<GFRegister> templateRegistrations = new();

    public void GetQuickFights()
    {
        Ask((client, answer) => client.GetQuickFightTemplates(answer), OnQuickFights);
    }

    internal void OnQuickFights(bool ok, DataResponse? reply)
    {
        if (!ok || reply == null || Data is not { } data) return;
        // A success without templates is answered like a refusal: an expired token gives an empty payload too.
        if (!reply.Success || NoPayload(reply.DataText()))
        {
            Expired(reply.Message, GetQuickFights);
            return;
        }
        if (!TryRead<Event>(reply, "quick-fight templates", out var templates)) return;

        // The reply is the whole list of templates: an empty one leaves no quick fights.
        data.QuickFightCard.Clear();
        data.QuickFightCard.AddRange(templates.Select(EventSelector.FromEvent));
        BettingQF.Clear();
        // The old entries must leave RegisteredDetails before templateRegistrations is cleared,
        // because that list is what tells them from the derby records.
        data.RegisteredDetails.RemoveAll(templateRegistrations.Contains);
        templateRegistrations.Clear();
        foreach (var template in templates)
        {
            // A second card under the same event id: the first keeps the phase FromEvent gave it,
            // this one is free and in the betting phase. Two templates thus give four cards in
            // QuickFightCard and two in BettingQF.
            var betting = EventSelector.FromEvent(template);
            betting.PaidFee = true;
            betting.EntranceFee = 0;
            betting.Phase = EventPhase.BettingPhase;
            BettingQF.Add(betting);
            data.QuickFightCard.Add(betting);
            var registration = GFRegister.FromEvent(template);
            templateRegistrations.Add(registration);
            data.RegisteredDetails.Add(registration);
        }
        if (templates.Length > 0) GetQFMatches("");
    }

    /// <summary>Downloads the matches of one template, or of every template when the id is empty.</summary>
    public void GetQFMatches(string? templateId)
    {
        VORNDebug.Instance?.NormalLog("Download Quick Fight Matches " + templateId);
        QFChecker.Clear();
        if (string.IsNullOrEmpty(templateId))
        {
            var cards = BettingQF.ToList();
            // The whole round is listed before the first request goes out; otherwise an answer
            // that came at once could find every listed checker done and refresh too early.
            foreach (var card in cards) QFChecker.Add(new QFMatchChecker(card.EventID));
            foreach (var card in cards) DownloadQuickFightMatches(card.EventID);
        }
        else
        {
            QFChecker.Add(new QFMatchChecker(templateId));
            DownloadQuickFightMatches(templateId);
        }
    }

    public void DownloadQuickFightMatches(string templateId)
    {
        Ask((client, answer) => client.GetPlayerQuickFights(templateId, answer), (ok, reply) => OnQuickFightMatches(templateId, ok, reply));
    }

    internal void OnQuickFightMatches(string templateId, bool ok, DataResponse? reply)
    {
        if (Data is not { } data) return;
        // Null when the current round does not list this template; its matches are still added to
        // the card, but nothing is ticked off.
        var checker = QFChecker.Find(c => c.ID == templateId);
        string? text = reply?.DataText();
        if (!ok)
        {
            GlobalUIManager.Instance?.DisplayStatusCode(reply?.Message);
        }
        else if (reply is { Success: false } && Refused(reply, () => DownloadQuickFightMatches(templateId)))
        {
            // The checker stays unticked here, so the round completes only after a later download
            // of this template is answered.
            return;
        }
        else if (NoPayload(text) || text == "[]")
        {
            VORNDebug.Instance?.NormalLog("No matches available.");
        }
        else if (TryRead<GFMatch>(reply!, "quick-fight matches", out var matches))
        {
            var card = data.QuickFightCard.FirstOrDefault(c => c.EventID == templateId && c.Phase == EventPhase.BettingPhase);
            if (card != null)
            {
                card.MatchCard.AddRange(matches.Select(m => new MatchSelector(m)));
                // Keeps the first match of each id, so a repeated download adds no doubles: 11, 12
                // followed by a reply of 12, 13 ends as 11, 12, 13. Matches without an id share
                // the empty key, and one of them stays.
                var seen = new HashSet<string>();
                card.MatchCard.RemoveAll(m => !seen.Add(m.MatchID ?? ""));
            }
            if (checker != null) checker.WithMatches = true;
        }
        // Failed, empty and unreadable answers count as done too, or one template would hold up
        // the refresh for the others.
        if (checker != null) checker.CheckDone = true;
        GlobalUIManager.Instance?.PlayLoading(false);

        if (QFChecker.Count == 0 || !QFChecker.All(c => c.CheckDone) || !QFChecker.Any(c => c.WithMatches)) return;
        var events = EventElement.EventArena?.controller;
        events?.OnQFRefreshFinished();
        if (PageElement.Page?.model?.mState == MenuState.EventMenu)
        {
            events?.InitializeEvents();
            events?.InitializeEventArena(EventFromMenu.None);
            MenuManager.Instance?.LoadingScreen();
        }
        else if (!InScene(LoginScene))
        {
            FightNotifElement.FightNotif?.View?.TimedShow(QuickFightAvailable, 1.5f);
        }
    }
}
