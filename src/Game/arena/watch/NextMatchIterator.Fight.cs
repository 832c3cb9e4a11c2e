using System.Collections;
using Engine;
using Talonvale.CinematicDirector;

// The fight's stretch of the watch loop: the poll for the taken card's script, the pre-fight screen (or the join of a
// fight already under way) and the fight itself.
public partial class NextMatchIterator
{
    /// <summary>
    /// Polls for the match's script: at most nine requests, each at least two seconds after the one before and never
    /// two at once. An expired token is refreshed and the same request sent again without counting a try. A script
    /// leads to the pre-fight screen; none after the last try leads out of the arena.
    /// </summary>
    IEnumerator Polling()
    {
        // After a fight the betting interface's animator rests once its hiding is done; the first card's activation
        // has rested it already.
        if (FightsPlayed > 0 && BetCoreAnimator != null) BetCoreAnimator.Enabled = false;
        var m = ms!;
        KnockoutObject?.SetActive(false);
        int tries = 0, refreshes = 0;
        bool gotIt = false, answered = false, notReady = false;
        var api = NetManager.Instance?.ApiHandler;

        void Ask()
        {
            PolledRequests.Add((m.MatchID ?? "", Time.GameTime));
            if (api == null) { answered = true; return; }
            api.GetMatchResult(m.MatchID ?? "", (ok, reply) =>
            {
                if (!this.IsAlive()) return;
                // A transport failure carries the request's own error text: it is retried, never shown as the server's refusal.
                if (!ok || reply == null)
                {
                    AndroidToast.Instance?.ShowToast(RetryingText);
                    answered = true;
                    return;
                }
                if (GameData.Instance?.IsTokenExpired(reply.Message) == true && refreshes < MaxRefreshesPerPoll && NetManager.Instance is { } hub)
                {
                    refreshes++;
                    hub.RefreshExpiredToken(Ask, _ => { AndroidToast.Instance?.ShowToast(RetryingText); answered = true; });
                    return;
                }
                if (reply.Success && Ready(m, reply)) gotIt = true;
                else if (!reply.Success && (reply.Message ?? "").Contains(NotReadyText, StringComparison.Ordinal)) notReady = true;
                else if (!reply.Success) AndroidToast.Instance?.ShowToast(WatchErrorText + reply.Message);
                answered = true;
            });
        }

        while (!gotIt)
        {
            if (tries >= MaxTries)
            {
                AndroidToast.Instance?.ShowToast(FatalText);
                BackToMenuObject?.GoBackToMainMenu();
                yield return WatchPhase.Left;
                yield break;
            }
            notReady = false;
            Ask();
            yield return new WaitForSeconds(PollSeconds);
            yield return new WaitUntil(() => answered);
            answered = false;
            if (notReady)
            {
                // A match the server moved after its card closed is not ready because its fight is still to come:
                // the poll follows it to its new start instead of spending its tries.
                yield return FreshSchedule();
                if (ServerSettings.CurrentServerTime < m.MatchStart)
                {
                    JoinCover?.SetActive(false);
                    yield return new WaitUntil(() => ServerSettings.CurrentServerTime >= m.MatchStart);
                    continue;
                }
            }
            tries++;
        }
        yield return WatchPhase.PreFight;
    }

    /// <summary>A script the fight can play is stored and staged; one without clashes counts as a failed try.</summary>
    bool Ready(MatchSelector m, DataResponse reply)
    {
        var text = reply.DataText();
        if (!ServerJson.TryParse<GCMatchData>(text, out var script, out _) || script == null) return false;
        if (!FieldJson.TryParse<CDJSONTestData>(script.MatchScriptString, out var parsed, out _) || parsed?.cla is not { Count: > 0 }) return false;
        if (GameData.Instance is not { } data) return false;
        data.match = m;
        data.fightData = script;
        data.kMatchJSON = reply.ToJson();
        data.MatchID = m.MatchID ?? "";
        if (string.IsNullOrEmpty(m.Winner)) m.Winner = script.WinnerID;
        Fight?.InstantiateObjects();
        CineSceneManager?.InitAndDisplay();
        FightOnShow = true;
        // A fight already under way is covered from the start: its pre-fight screen is skipped once the poll ends.
        JoinCover?.SetActive(ServerSeconds(m) > JoinMarginSeconds);
        return true;
    }

    /// <summary>Seconds since the match's fight began on the server clock (negative before).</summary>
    static double ServerSeconds(MatchSelector m) => (ServerSettings.CurrentServerTime - m.MatchStart).TotalSeconds;

    IEnumerator PreFight()
    {
        // From the first script on, the fight's end is the loop's alone: in the arena it never leaves by itself.
        if (!finishListened)
        {
            finishListened = true;
            Fight?.SetMatchFinishListener(RestartMatch);
        }
        // A fight the server has been running for a while is joined where it stands, without the pre-fight wait.
        if (ms is { } joined && FightOnShow && ServerSeconds(joined) > JoinMarginSeconds)
        {
            StartFight();
            StartCoroutine(CatchUp(joined));
            yield return WatchPhase.Fight;
            yield break;
        }
        float t = 0;
        while (PrefightScreen is not { ActiveSelf: false } && t < PreFightAutoDuration)
        {
            t += Time.DeltaTime;
            yield return null;
        }
        StartFight();
        yield return WatchPhase.Fight;
    }

    IEnumerator FightPlaying()
    {
        yield return new WaitUntil(() => Fight is { matchFinish: true });
        yield return WatchPhase.Result;
    }

    void StartFight()
    {
        uiMain?.ClosePrefight();
        StartCoroutine(CountFightClock());
    }

    IEnumerator CountFightClock()
    {
        FightClock = 0;
        while (FightOnShow && Fight is { matchFinish: false })
        {
            yield return null;
            FightClock += Time.UnscaledDeltaTime * CinematicDirector_Dev.CurrentCatchUp;
        }
    }

    /// <summary>
    /// The fight runs faster behind the join cover until it stands where the server's fight stands; a fight that
    /// ends first goes straight on to its result.
    /// </summary>
    IEnumerator CatchUp(MatchSelector m)
    {
        double atJoin = ServerSeconds(m);
        CatchingUp = true;
        JoinCover?.SetActive(true);
        CinematicDirector_Dev.SetCatchUp(CatchUpScale);
        while (FightOnShow && Fight is { matchFinish: false } && FightClock < ServerSeconds(m)) yield return null;
        EndCatchUp();
        Joins.Add((m.MatchID ?? "", atJoin, FightClock, ServerSeconds(m)));
    }

    void EndCatchUp()
    {
        if (!CatchingUp) return;
        CatchingUp = false;
        CinematicDirector_Dev.SetCatchUp(1);
        JoinCover?.SetActive(false);
    }
}
