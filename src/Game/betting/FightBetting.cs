using Engine;
using VORNClassification;

/// <summary>
/// A bet's way from the bet panel to the server and back: the increase over the stakes already placed is sent
/// through the betting socket, and the server's answer (new stakes, balance, the first bet's registration, the fight
/// notifier and the live lists) or its refusal is applied.
/// </summary>
public partial class FightController
{
    /// <summary>A bet refusal's kind, tested in order: the popup text, its title, and what follows.</summary>
    public static (string Text, string Title) FailureText(string kind) => kind switch
    {
        "Betting Ended" => ("This match has ended.", "Error"),
        "Coin Error" => ("Golden Crowns doesn't match. Please refresh your cache. Go to Settings.", "Error"),
        _ when kind.Contains("Unauthenticated", StringComparison.Ordinal) => ("Something went wrong. Please reconnect.", ""),
        _ when kind.Contains("Maximum Bet", StringComparison.Ordinal) => ("Over Maximum Bet Allowed.", "Error"),
        _ when kind.Contains("Player Not In Match", StringComparison.Ordinal) => ("Something went wrong!\nPlease try betting again.", "Error"),
        _ => ("Something went wrong!", "Error"),
    };

    static int Crowns => AccountManager.Current?.GoldenCrowns ?? 0;

    /// <summary>The panel's confirm: what the chosen totals add to the match on display is sent once its room is joined.</summary>
    public void ConfirmBet()
    {
        var ms = Model?.fightSelected;
        if (ms == null || View is not { } view) return;
        int meronAdd = view.tempMeron - ms.MeronBetAmount, walaAdd = view.tempWala - ms.WalaBetAmount;
        int total = meronAdd + walaAdd;
        if (total <= 0) return;
        if (!ms.isJoinedSocket)
        {
            AndroidToast.Instance?.ShowToast(FightView.WaitJoinText);
            return;
        }
        SubmitBet(ms, view.tempMeron, view.tempWala, meronAdd, walaAdd, total);
    }

    public void SubmitBet(MatchSelector ms, int chosenMeron, int chosenWala, int meronAdd, int walaAdd, int total)
    {
        if (ms.isBetting)
        {
            AndroidToast.Instance?.ShowToast(FightView.WaitBetText);
            return;
        }
        int oldTotal = ms.MeronBetAmount + ms.WalaBetAmount;
        if (Crowns - total < 0)
        {
            Shell?.PlayLoading(false);
            Shell?.DisplayErrorPopUp(FightView.InsufficientText, "Error");
            return;
        }
        string id = ms.MatchID ?? "";
        BetSystem.SubmitBet(id);
        if (ReferenceEquals(Model?.fightSelected, ms)) View?.CloseBet();
        var client = NetManager.Instance?.BettingHandler;
        if (client == null)
        {
            BetFailed(ms, KarselSocketIoClient.NotConnectedText);
            return;
        }
        client.EmitNewBet(id, meronAdd, walaAdd, AccountManager.Current?.UserToken ?? "", 1, (ok, text) =>
        {
            if (!ok) { BetFailed(ms, text); return; }
            // The answer's work runs on the next turn of the main thread.
            Runtime.Current.Dispatcher.Post(() => BetAccepted(ms, chosenMeron, chosenWala, meronAdd, walaAdd, total, oldTotal, text));
        });
    }

    void BetAccepted(MatchSelector ms, int chosenMeron, int chosenWala, int meronAdd, int walaAdd, int total, int oldTotal, string text)
    {
        Sfx?.PayCrowns(total);
        if (ReferenceEquals(Model?.fightSelected, ms)) { ms.MeronBetAmount = chosenMeron; ms.WalaBetAmount = chosenWala; }
        else { ms.MeronBetAmount += meronAdd; ms.WalaBetAmount += walaAdd; }
        if (chosenMeron > 0 || chosenWala > 0) ms.hasBet = true;
        if (oldTotal <= 0)
        {
            Api?.PostBetMatch(ms.MatchID ?? "", (ok, _) =>
            {
                if (ok) UpdateFightTracker(ms.EventID ?? "", ms);
            });
        }
        SocketIOMatchUpdate? update = null;
        try { update = Helper.FromJson<SocketIOMatchUpdate>(text); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException) { Log.Warning("bet answer unreadable: " + ex.Message); }
        if (update != null) CrownRoll.Charge(total, update.UpdatedGoldenCrowns());
        FightNotifElement.FightNotif?.Model?.AddToList(ms, false);
        UpdateMatches(ms, true);
        BetSystem.BetFinished(ms.MatchID ?? "", true);
    }

    void BetFailed(MatchSelector ms, string kind)
    {
        var (text, title) = FailureText(kind ?? "");
        var shell = Shell;
        if (kind?.Contains("Unauthenticated", StringComparison.Ordinal) == true)
            shell?.DisplayErrorPopUp(text, title, () => MenuManager.Instance?.controller?.ReconBetSocket());
        else shell?.DisplayErrorPopUp(text, title);
        var view = View;
        if (kind?.Contains("Maximum Bet", StringComparison.Ordinal) == true) { view?.ResetBet(); view?.CloseBet(); }
        if (kind == "Betting Ended")
        {
            // The server's word over this clock's: the card closes at its next second, the panel at once.
            ms.bettingEnded = true;
            if (ReferenceEquals(Model?.fightSelected, ms) && view != null && view.bState != BetState.Close) view.CloseBet();
        }
        if (kind?.Contains("Player Not In Match", StringComparison.Ordinal) == true) BetSystem.JoinFailed(ms.MatchID ?? "");
        shell?.PlayLoading(false);
        BetSystem.BetFinished(ms.MatchID ?? "", false);
    }
}
