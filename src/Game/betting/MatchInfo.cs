using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// One match card: both roosters, the match number and start, a status badge from open to finished to the result,
/// and the player's own position. It counts down to the fight every second, joins the match's betting room when
/// selected (with retries), follows bets on its match and claims the payout of a finished match.
/// </summary>
public partial class MatchInfo : Component
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public const string JoinErrorText = "Unable to join fight. Please try again later.";
    public const string JoinErrorTitle = "Connection Error";
    public const string StatusFinished = "Finished", StatusOpen = "Open";
    public const string SolidBadge = "statsSolid", OutlineBadge = "statsOutline";

    public MatchSelector? ms;
    public EventSelector? es;
    public GameFowl? gf;
    public CategoryState category;
    public int OrderID;
    public GameObject? tracker;

    public GameObject? go_Matched, go_Queued, go_MeronEntry, go_WalaEntry;
    public GameObject? go_PopularTag, go_WithBet, go_BettingError, go_ToClaim, go_Claimed, go_Selected;
    public Sprite? spr_MeronBreed, spr_WalaBreed;
    public Label? lbl_FightNo, lbl_FightInfo, lbl_FightStatus;
    public Label? lbl_MeronBreed, lbl_WalaBreed, lbl_Countdown, lbl_Totals, lbl_OwnBet;
    public Box? spr_FightStatusBG, spr_FightStatusInner;
    /// <summary>The selection ring's and the status badge's animations.</summary>
    public UIAnimation? anim_FightSelected, anim_FightStatus;

    public TimeSpan t;
    public float endTime;
    public bool isQueue, isSelected, isJoiningMatch, onViewResult;
    /// <summary>The last payout line: 1 even, 2 gain, 3 loss.</summary>
    public int result;
    public string IGN = "";
    public int retryCount, maxRetryCount = 3;
    /// <summary>The badge's look, solid or outlined, as last drawn.</summary>
    public string statusSprite = OutlineBadge;

    bool subscribed, started;
    /// <summary>The last bet on the match failed: its mark shows until the next completion or live update.</summary>
    bool betFailed;
    Coroutine? countdown;

    static FightView? View => FightElement.Fight?.view;
    static MenuState? PageState => PageElement.Page?.model?.mState;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;

    protected override void OnEnable()
    {
        if (ms != null) Subscribe();
        // A list keeps only the cards in view active; one coming back into view catches up with the clock.
        if (started && ms != null && !ms.isFinished)
        {
            RedrawLive();
            if (Tick()) countdown = StartCoroutine(Countdown());
        }
    }

    protected override void Start()
    {
        started = true;
        Subscribe();
        IGN = AccountManager.Current?.IGN ?? "";
        onViewResult = false;
        if (ShowsMatch) MatchedLayout();
        else QueuedLayout();
        PopularBadge();
        RedrawLive();
        countdown = StartCoroutine(Countdown());
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Hears the record and the bet hub from now on, also while the card is out of view (inactive); the list that
    /// binds it unbinds it when the card goes.
    /// </summary>
    public void Bind() => Subscribe();
    public void Unbind() => Unsubscribe();

    void Subscribe()
    {
        if (subscribed || ms == null) return;
        subscribed = true;
        ms.onUpdate += OnRecordUpdate;
        BetSystem.onJoinFight += OnJoinFight;
        BetSystem.onFailedJoin += OnFailedJoin;
        BetSystem.onBetSubmit += OnBetSubmit;
        BetSystem.onSubmitFinished += OnBetFinished;
        BetSystem.onPopularBet += PopularBadge;
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        if (ms != null) ms.onUpdate -= OnRecordUpdate;
        BetSystem.onJoinFight -= OnJoinFight;
        BetSystem.onFailedJoin -= OnFailedJoin;
        BetSystem.onBetSubmit -= OnBetSubmit;
        BetSystem.onSubmitFinished -= OnBetFinished;
        BetSystem.onPopularBet -= PopularBadge;
    }

    /// <summary>A matched pair is drawn in the betting scene or for a record with a match; a waiting rooster otherwise.</summary>
    bool ShowsMatch => SceneManager.IsSceneLoaded(PageView.BettingScene) || !string.IsNullOrEmpty(ms?.MatchID);

    bool Mine(string matchId) => ms != null && matchId == ms.MatchID;

    // ---------------------------------------------------------------- layouts

    void MatchedLayout()
    {
        go_Matched?.SetActive(true);
        go_Queued?.SetActive(false);
        isQueue = false;
        var meron = ms?.MeronInformation;
        var wala = ms?.WalaInformation;
        BreedPicture(spr_MeronBreed, lbl_MeronBreed, meron, false);
        BreedPicture(spr_WalaBreed, lbl_WalaBreed, wala, false);
        go_MeronEntry?.SetActive(IsMine(meron));
        go_WalaEntry?.SetActive(IsMine(wala));
        if (lbl_FightNo != null) lbl_FightNo.Text = FightNumber(ms?.MatchNumber ?? 0);
        if (lbl_FightInfo != null && ms != null) lbl_FightInfo.Text = StartText(ms.MatchStart);
        FightPhase();
    }

    void QueuedLayout()
    {
        go_Queued?.SetActive(true);
        go_Matched?.SetActive(false);
        isQueue = true;
        if (gf != null) go_Queued?.GetComponent<QueuedInfo>()?.Setup(gf);
        BreedPicture(spr_MeronBreed, lbl_MeronBreed, gf, false);
        if (spr_WalaBreed != null) spr_WalaBreed.SpriteName = "";
        go_MeronEntry?.SetActive(IsMine(gf));
        go_WalaEntry?.SetActive(false);
    }

    bool IsMine(GameFowl? rooster) => rooster != null && !string.IsNullOrEmpty(IGN) && rooster.Breeder == IGN;

    /// <summary>The breed's cut picture, or its grey one for the loser of a claimed fight.</summary>
    static void BreedPicture(Sprite? sprite, Label? name, GameFowl? rooster, bool gray)
    {
        if (name != null) name.Text = rooster?.Breed ?? "";
        if (sprite == null) return;
        var data = GameData.Instance;
        var codes = rooster == null || data == null ? null : data.CheckBreed(rooster.Breed ?? "").BreedImageNames;
        sprite.SpriteName = BreedPictures.OrRooster(gray ? codes?.GrayScale : codes?.Sliced);
        sprite.Color = Rgba.White;
    }

    public static string FightNumber(int number) => number.ToString("D3", Inv);
    public static string StartText(DateTime start) => start.ToString("hh:mm tt  MM/dd/yy", Inv);

    void PopularBadge()
    {
        var ids = FightElement.Fight?.model?.PopularMatchesID;
        go_PopularTag?.SetActive(ms != null && ids != null && ids.Contains(ms.MatchID ?? ""));
    }

    // ---------------------------------------------------------------- status badge

    /// <summary>Redraws the status badge, its colours and marks, the claimed result line and its sound.</summary>
    public void FightPhase()
    {
        if (ms == null) return;
        ms.isFinished = ms.HasEnded(ServerSettings.CurrentServerTime);
        bool finished = ms.isFinished;
        var shell = Shell;
        Rgba yellow = shell?.Yellow ?? Palette.Yellow;
        if (lbl_FightStatus != null) lbl_FightStatus.Text = finished ? StatusFinished : StatusOpen;
        Rgba text, badge;
        if (finished) { text = Rgba.White; statusSprite = SolidBadge; badge = Rgba.Black; }
        else if (ms.hasBet) { text = Rgba.Black; statusSprite = SolidBadge; badge = yellow; }
        else { text = yellow; statusSprite = OutlineBadge; badge = Rgba.White; }

        go_WithBet?.SetActive(ms.hasBet && !ms.isRewardClaim);
        bool onTracker = PageState == MenuState.FightTrackerMenu;
        go_ToClaim?.SetActive(onTracker && finished && !ms.isRewardClaim);
        go_Claimed?.SetActive(onTracker && ms.isRewardClaim);

        if (ms.isRewardClaim)
        {
            int stake = ms.MeronBetAmount + ms.WalaBetAmount;
            (string status, Rgba colour, Rgba statusText, bool grayMeron, bool grayWala, int payout, int basis) = ms.Winner switch
            {
                "meron" => ("Meron Wins", shell?.Red ?? Palette.Red, Rgba.White, false, true, ms.MeronPayout, stake),
                "wala" => ("Wala Wins", View?.clr_SuperiorWhite ?? Palette.Blue, Rgba.Black, true, false, ms.WalaPayout, stake),
                // Both stakes come back on a draw: an even line, not a gain.
                _ => ("Draw", shell?.LightGray ?? Palette.LightGray, Rgba.White, false, false, stake, stake),
            };
            if (lbl_FightStatus != null) lbl_FightStatus.Text = status;
            badge = colour;
            text = statusText;
            statusSprite = SolidBadge;
            BreedPicture(spr_MeronBreed, lbl_MeronBreed, ms.MeronInformation, grayMeron);
            BreedPicture(spr_WalaBreed, lbl_WalaBreed, ms.WalaInformation, grayWala);
            if (lbl_FightInfo != null) lbl_FightInfo.Text = PayoutLine(payout, basis, out result);
            else PayoutLine(payout, basis, out result);
        }
        if (lbl_FightStatus != null) lbl_FightStatus.Color = text;
        if (spr_FightStatusBG != null) spr_FightStatusBG.Color = badge;
        spr_FightStatusInner?.GameObject.SetActive(statusSprite == OutlineBadge);
        StatusAnimation(ms.isRewardClaim ? MatchCardClips.ResultReveal : finished ? MatchCardClips.FinishState : MatchCardClips.OpenState);

        if (onViewResult)
        {
            var sfx = GameData.Instance?.SFX;
            if (result == 2) sfx?.WinResultSFX();
            else if (result == 3) sfx?.LossResultSFX();
            else sfx?.DrawResultSFX();
            onViewResult = false;
        }
    }

    /// <summary>The claimed result line: the payout in yellow, then the difference to the stake, grey, red or green.</summary>
    public static string PayoutLine(int payout, int stake, out int result)
    {
        result = payout == stake ? 1 : payout < stake ? 3 : 2;
        string mark = result switch { 1 => "[8F8F8FFF](", 3 => "[E40000](\u25BC", _ => "[81EB11](\u25B2" };
        return string.Format(Inv, "[FFDE00]{0}[-] {1}{2})[-]", payout, mark, Math.Abs(payout - stake));
    }

    // ---------------------------------------------------------------- countdown

    /// <summary>Hours, minutes and seconds to the fight; the hours run past a day (25 h is 25:00:00).</summary>
    public static string CountdownText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(Inv, "{0:00}:{1:00}:{2:00}", (long)left.TotalHours, left.Minutes, left.Seconds);
    }

    /// <summary>The server moved the card's match: its start line, badge, countdown and, when selected, the detail follow.</summary>
    public void Rescheduled()
    {
        if (ms == null) return;
        if (lbl_FightInfo != null && !ms.isRewardClaim) lbl_FightInfo.Text = StartText(ms.MatchStart);
        FightPhase();
        if (isSelected) { View?.ChangeGeneralDisplay(this, isQueue); View?.MatchEnded(ms.isFinished); }
        if (countdown != null) StopCoroutine(countdown);
        countdown = null;
        if (started && Tick()) countdown = StartCoroutine(Countdown());
    }

    IEnumerator Countdown()
    {
        while (true)
        {
            yield return new WaitForSeconds(1);
            if (!Tick()) yield break;
        }
    }

    /// <summary>One second of the countdown; false once the fight has started.</summary>
    public bool Tick()
    {
        if (ms == null) return false;
        var now = ServerSettings.CurrentServerTime;
        bool ended = ms.HasEnded(now);
        t = ended && ms.MatchStart > now ? TimeSpan.Zero : ms.MatchStart - now;
        endTime = ended ? Math.Min(0, (float)t.TotalSeconds) : (float)t.TotalSeconds;
        if (lbl_Countdown != null) lbl_Countdown.Text = CountdownText(t);
        if (isSelected) View?.ShowCountdown(ms.isFinished || endTime <= 0, CountdownText(t));
        if (endTime > 0) return true;

        ms.isFinished = true;
        FightPhase();
        if (isSelected) View?.MatchEnded(true);
        RecheckRow();
        if (PageState == MenuState.FightBrowserMenu && category == CategoryState.Backyard
            && FightElement.Fight?.model?.sorting == MSSortBy.Time && MenuManager.Instance is { } menu)
        {
            int order = OrderID;
            menu.WaitUntilAction(() => View == null || View.GetBettingState() == BetState.Close, () => View?.RemoveBackyard(order));
        }
        return false;
    }

    // ---------------------------------------------------------------- live record

    void OnRecordUpdate(object? sender, EventArgs e)
    {
        // A failed bet's mark stays until the next completion or live update.
        betFailed = false;
        go_BettingError?.SetActive(false);
        RedrawLive();
        if (isSelected) View?.RefreshSelected(this);
    }

    /// <summary>All players' totals and the player's own stakes on the card.</summary>
    void RedrawLive()
    {
        if (ms == null) return;
        if (lbl_Totals != null)
            lbl_Totals.Text = string.Format(Inv, "[E0413A]M[-] \u00A4 {0:n0}   [2F7DE1]W[-] \u00A4 {1:n0}", ms.MeronTotalBets, ms.WalaTotalBets);
        if (lbl_OwnBet != null)
        {
            lbl_OwnBet.Text = ms.hasBet
                ? string.Format(Inv, "Your bet: [E0413A]\u00A4 {0:n0}[-] / [2F7DE1]\u00A4 {1:n0}[-]", ms.MeronBetAmount, ms.WalaBetAmount)
                : "";
        }
        go_WithBet?.SetActive(ms.hasBet && !ms.isRewardClaim);
    }

    // ---------------------------------------------------------------- selection and room

    /// <summary>The card's tap: selects an unselected card.</summary>
    public void OnClick()
    {
        if (isSelected) return;
        GameData.Instance?.SFX?.SelectSFX(false);
        View?.SelectCard(this);
    }

    public void Activate(bool isActive)
    {
        if (isActive)
        {
            isSelected = true;
            SelectionAnimation(MatchCardClips.OnSelect);
            View?.ChangeGeneralDisplay(this, isQueue);
            if (ms?.isJoinedSocket == true || isQueue) View?.ConnectToSocket(2);
            else JoinToSocket();
        }
        else
        {
            isSelected = false;
            SelectionAnimation(MatchCardClips.UnSelect);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new(0, p.Y, p.Z);
            View?.ShowCountdown(false, "", FightView.LoadingText);
        }
    }

    // ---------------------------------------------------------------- card animations

    /// <summary>The state the status badge last animated into; a redraw in the same state does not replay it.</summary>
    public string statusClip = "";
    string selectionClip = "";

    /// <summary>The ring comes in around a selected card and fades from one that is left.</summary>
    void SelectionAnimation(string clip)
    {
        if (anim_FightSelected == null) { go_Selected?.SetActive(clip == MatchCardClips.OnSelect); return; }
        if (selectionClip == clip) return;
        // A card that was never selected has no ring to fade.
        bool shown = selectionClip == MatchCardClips.OnSelect;
        selectionClip = clip;
        if (clip == MatchCardClips.UnSelect && !shown) { go_Selected?.SetActive(false); return; }
        PlayClip(anim_FightSelected, clip);
    }

    /// <summary>The badge moves into a new state: open, finished, or the result once it is claimed.</summary>
    void StatusAnimation(string clip)
    {
        if (anim_FightStatus == null || statusClip == clip) return;
        statusClip = clip;
        PlayClip(anim_FightStatus, clip);
    }

    // A card out of view does not update: its animation goes to its end at once instead of waiting there.
    void PlayClip(UIAnimation anim, string clip)
    {
        anim.Play(clip);
        if (!GameObject.ActiveInHierarchy) anim.Complete();
    }

    public void JoinToSocket()
    {
        // Without a connection the join waits for the reconnection, and the panel says the room is not joined.
        View?.ConnectToSocket(NetManager.Instance?.BettingHandler is { IsClientConnected: false } ? -1 : 0);
        var ev = PageState == MenuState.FightTrackerMenu ? es : EventElement.EventArena?.model?.currentEventSelected ?? es;
        if (ms == null || ms.isJoinedSocket || isJoiningMatch) return;
        var push = GameData.Instance?.Push;
        if (push == null) return;
        isJoiningMatch = true;
        push.JoinMatch(ms, ms.MatchID ?? "", ms.EventID ?? "", ev?.EventName ?? "", category, ev?.MinimumBet ?? 0,
            ev?.MaximumBet ?? 0, ms.MatchNumber.ToString(Inv), ms.MatchName ?? "", ms.MeronInformation?.Id ?? "",
            ms.WalaInformation?.Id ?? "", ms.MeronInformation?.Breed ?? "", ms.WalaInformation?.Breed ?? "",
            PushMatches.DateText(ms.StartDate), PushMatches.DateText(ms.MatchStart), ms.Duration ?? "", ms.Winner,
            ms.DateCreated ?? "", ms.DateModified ?? "");
    }

    void OnJoinFight(string matchId)
    {
        if (!Mine(matchId)) return;
        ms!.isJoinedSocket = true;
        isJoiningMatch = false;
        if (isSelected) View?.ConnectToSocket(1);
    }

    void OnFailedJoin(string matchId)
    {
        if (!Mine(matchId)) return;
        isJoiningMatch = false;
        ms!.isJoinedSocket = false;
        // Without a connection every try fails at once: the reconnection joins the room again instead.
        if (NetManager.Instance?.BettingHandler is { IsClientConnected: false }) return;
        retryCount++;
        if (retryCount < maxRetryCount)
        {
            GameData.Instance?.Push?.RejoinMatch(matchId);
            JoinToSocket();
        }
        else Shell?.DisplayErrorPopUp(JoinErrorText, JoinErrorTitle, () => FightElement.Fight?.controller?.ReturnToMainMenu());
    }

    void OnBetSubmit(string matchId)
    {
        if (!Mine(matchId)) return;
        ms!.isBetting = true;
        NetLog.Normal("Submitted Bet for " + matchId);
    }

    void OnBetFinished(string matchId, bool success)
    {
        if (!Mine(matchId)) return;
        ms!.isBetting = false;
        ms.hasBet = success || ms.MeronBetAmount + ms.WalaBetAmount > 0;
        if (success) FightPhase();
        go_WithBet?.SetActive(success);
        betFailed = !success;
        go_BettingError?.SetActive(!success);
        RedrawLive();
    }

    // ---------------------------------------------------------------- claim

    public const string ClaimErrorText = "Sorry, something went wrong. Try again later.";
    public const string ClaimedErrorText = "Sorry, payout for this match has already been claimed.";
    public const string BusyText = "Please try again in a few seconds.";

    /// <summary>
    /// What the player is told of a claim the server refused, or that got no answer: the known refusals in the
    /// game's words, any other in the server's own, a failed request as every failed request is told.
    /// </summary>
    public static (string Text, string Title) ClaimRefusal(bool answered, DataResponse? reply) => !answered || reply == null
        ? (GlobalUIManager.StatusText(reply?.Message), "Error")
        : ClaimRefusal(reply.Message);

    public static (string Text, string Title) ClaimRefusal(string? message) => message switch
    {
        null or "" or "MISSING_PAYOUT" => (BusyText, "Server Busy"),
        "Connection Error" or "Something went wrong computing payout." => (ClaimErrorText, MatchResultController.ErrorTitle),
        MatchResultController.ClaimedMessage => (ClaimedErrorText, MatchResultController.ErrorTitle),
        _ => (message, MatchResultController.ErrorTitle),
    };

    public void ClaimFightPayout()
    {
        if (ms == null || !ms.isFinished) return;
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) return;
        var record = ms;
        View?.FightLoader(true, false);
        api.PostClaimPayout(record.MatchID ?? "", (ok, reply) =>
        {
            if (IsAlive()) View?.FightLoader(false, false);
            if (!ok || reply == null || !reply.Success)
            {
                // Every refusal is told, with the claim still offered as the way on.
                GameData.Instance?.SFX?.WrongInfoSFX();
                var (text, title) = ClaimRefusal(ok, reply);
                Shell?.DisplayErrorPopUp(text, title);
                return;
            }
            var payout = FightController.ReadOne<MatchPayout>(reply, "payout claim");
            if (payout == null) return;
            ApplyClaim(record, payout);
            if (!IsAlive()) return;
            onViewResult = true;
            FightPhase();
            View?.TriggerResultAnimation(this);
            RecheckRow();
        });
    }

    bool IsAlive() => ((EngineObject)this).IsAlive();

    /// <summary>
    /// A claim's results go into the record and into every other record this client holds of the match (the tracker's,
    /// the saved and listed matches), the payout fields of the claimed line included, so a claim made in one screen
    /// reads as claimed in all of them; the account takes the new balance first and the golden counter then rolls up to it.
    /// </summary>
    public static void ApplyClaim(MatchSelector record, MatchPayout payout)
    {
        CopyClaim(record, payout);
        foreach (var other in RecordsOf(record.MatchID)) if (!ReferenceEquals(other, record)) CopyClaim(other, payout);
        int won = payout.MeronResult + payout.WalaResult;
        if (won <= 0) return;
        CrownRoll.Receive(won, payout.CoinAmount);
    }

    static void CopyClaim(MatchSelector record, MatchPayout payout)
    {
        record.MeronBetAmount = payout.MeronBet;
        record.WalaBetAmount = payout.WalaBet;
        record.MeronNetPayout = record.MeronPayout = payout.MeronResult;
        record.WalaNetPayout = record.WalaPayout = payout.WalaResult;
        record.Winner = payout.MatchWinner;
        record.MatchResult = payout.Result;
        record.isRewardClaim = true;
        record.canClaimReward = false;
    }

    /// <summary>The records of one match in the game state's and the fight screen's lists.</summary>
    public static IEnumerable<MatchSelector> RecordsOf(string? matchId)
    {
        if (string.IsNullOrEmpty(matchId)) yield break;
        var lists = new List<IEnumerable<MatchSelector>>();
        if (GameData.Instance is { } data)
        {
            lists.Add(data.PlayerTracker.SelectMany(g => g.Matches));
            lists.Add(data.SavedMatches);
            lists.Add(data.EventCard.SelectMany(e => e.MatchCard));
            lists.Add(data.QuickFightCard.SelectMany(e => e.MatchCard));
            if (data.match != null) lists.Add([data.match]);
        }
        if (FightElement.Fight?.model is { } fight)
        {
            lists.Add(fight.AllPlayerMatches.SelectMany(g => g.Matches));
            lists.Add(fight.QueuedMatches.SelectMany(g => g.Matches));
            lists.Add(fight.AllMatches);
            lists.Add(fight.TopMatches);
        }
        var seen = new HashSet<MatchSelector>(ReferenceEqualityComparer.Instance);
        foreach (var list in lists)
            foreach (var m in list.ToList())
                if (m != null && m.MatchID == matchId && seen.Add(m)) yield return m;
    }

    /// <summary>The tracker row holding this card works its status out again (a match ended or was claimed).</summary>
    void RecheckRow() => (tracker.IsAlive() ? tracker!.GetComponent<ByEventInfo>() : null)?.CheckTracker();

    public void CloseClaimedMatch()
    {
        if (ms == null) return;
        FightElement.Fight?.controller?.RemoveFight(ms.EventID ?? "", ms.MatchID ?? "", OrderID);
        GameData.Instance?.SFX?.GeneralSFX();
    }

    public GameObject? BetIndicator() => go_WithBet;
}

/// <summary>The golden counter follows the account: the balance is set first, then the roll starts towards it.</summary>
public static class CrownRoll
{
    // Outside the menu (an arena's betting room) the shell's own counter shows the roll.
    static Label? MenuLabel => MenuManager.Instance?.view?.lbl_GoldenCrowns ?? GlobalUIManager.Instance?.lbl_GoldenCrowns;

    /// <summary>A charge: the server's new balance (0 or less means none left), then a roll down by the amount.</summary>
    public static void Charge(int amount, int balance)
    {
        var account = AccountManager.Current;
        var counter = GlobalUIManager.Instance?.GoldenCrowns;
        if (counter != null && !counter.rollingPoints) counter.SetUpCurrentValue();
        if (account != null)
        {
            if (balance > 0) account.UpdateCrowns(balance, 0);
            else account.UpdateZeroCrowns(true, false);
        }
        counter?.DeductCoins(amount, MenuLabel);
    }

    /// <summary>A payout: the balance the server sent (else the old one plus the amount), then a roll up.</summary>
    public static void Receive(int amount, long? balance)
    {
        var account = AccountManager.Current;
        var counter = GlobalUIManager.Instance?.GoldenCrowns;
        if (counter != null && !counter.rollingPoints) counter.SetUpCurrentValue();
        if (account != null) account.GoldenCrowns = (int)(balance ?? (long)account.GoldenCrowns + amount);
        if (counter == null) return;
        counter.CoinsValue(amount, MenuLabel);
        counter.AddValue();
    }
}
