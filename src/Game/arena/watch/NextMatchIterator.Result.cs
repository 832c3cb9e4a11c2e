using System.Collections;
using Engine;
using VORNClassification;

// The stretch that follows a fight: its result windows with the claim, an interstitial that is due, and the browser's
// next first card taken up, or the way out when the event has none.
public partial class NextMatchIterator
{
    IEnumerator Result()
    {
        EndCatchUp();
        FightsPlayed++;
        AudioManager.Instance?.SelectMode("MatchResult", 1f);
        Fight?.cm?.DisableAudienceCam();
        Fight?.cm?.SwitchToIdle();
        FightOnShow = false;
        CineSceneManager?.InitUI();
        if (CineSceneManager != null) CineSceneManager.Ready = false;
        var result = CustomMatchResult.Instance;
        result?.ViewResult(GameData.Instance?.SavedEventDetails, GameData.Instance?.match);
        result?.StartAutomation();
        yield return new WaitUntil(() => result == null || result.Pass);
        if (result != null) result.Pass = false;
        // The interstitial is due between fights: the loop stands still while it is up, so nothing plays unseen behind it.
        if (VideoAdsManager.Instance is { } ads)
        {
            ads.CheckFullScreenAd();
            yield return new WaitUntil(() => !ads.IsAlive() || !ads.FullScreenShowing);
        }
        // The fight's objects are gone: what they held goes back before the next match.
        Runtime.Current.ReleaseUnusedMemory();
        yield return WatchPhase.ChoosingNext;
    }

    IEnumerator ChoosingNext()
    {
        ShowBetting();
        if (State == 1) GlobalUIManager.Instance?.PlayTransparentLoader(true);
        AudioManager.Instance?.SelectMode("HypeMusic", 1f);
        yield return WaitForEndOfFrame.Instance;
        NudgeCrownCounter(-1);
        yield return WaitForEndOfFrame.Instance;

        GlobalUIManager.Instance?.PlayLoading(false);
        // Matches may have been fought while this one played: the schedule says which card comes next.
        yield return FreshSchedule();
        // The event's last cards may still be on their way from the server: the answer is waited for once.
        if (NoNewCard())
        {
            TopUp();
            float waited = 0;
            while (toppingUp && waited < 10) { waited += Time.UnscaledDeltaTime; yield return null; }
        }
        if (NoNewCard())
        {
            GlobalUIManager.Instance?.PlayTransparentLoader(false);
            AndroidToast.Instance?.ShowToast(NoMoreText);
            BackToMenuObject?.GoBackToMainMenu();
            yield return WatchPhase.Left;
            yield break;
        }
        ms = FirstCard!;
        previousMatchID = ms.MatchID ?? "";
        if (BetCoreAnimator != null)
        {
            yield return new WaitUntil(() => BetCoreAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1);
            BetCoreAnimator.Enabled = false;
        }
        NudgeCrownCounter(1);
        if (Fight is { } f) { f.matchStarted = false; f.matchFinish = false; }
        Browser?.view?.ChangeSorting(MSSortBy.Time);
        if (Browser?.view is { } v && v.cards.FirstOrDefault() is { } firstCard) v.SelectCard(firstCard);
        FillPanel(ms);

        if (State == 0) SetBackButton(backButtonToDrone);
        else
        {
            yield return new WaitUntil(() => !string.IsNullOrEmpty(Browser?.view?.lbl_Countdown?.Text));
            yield return WaitForEndOfFrame.Instance;
            SetBackButton(backButtonToDrone);
            Run(backToDroneFunctions);
            RestartTimerLabel();
            GlobalUIManager.Instance?.PlayTransparentLoader(false);
        }
        yield return WatchPhase.Betting;
    }

    bool NoNewCard() => FirstCard is not { } f || f.MatchID == previousMatchID;
}
