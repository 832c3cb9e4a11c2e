/// <summary>
/// The announcement hub between the match rooms, the bet panel and the match cards: every announcement names its
/// match, and each card reacts only to its own. Subscribers are called in the order they subscribed.
/// </summary>
public static class BetSystem
{
    public delegate void OnJoinFight(string matchId);
    public delegate void OnFailedJoin(string matchId);
    public delegate void OnBetSubmit(string matchId);
    public delegate void OnBetSubmitFinished(string matchId, bool success);
    public delegate void OnPopularBet();

    public static event OnJoinFight? onJoinFight;
    public static event OnFailedJoin? onFailedJoin;
    public static event OnBetSubmit? onBetSubmit;
    public static event OnBetSubmitFinished? onSubmitFinished;
    public static event OnPopularBet? onPopularBet;

    public static void JoinFight(string matchId) => onJoinFight?.Invoke(matchId);
    public static void JoinFailed(string matchId) => onFailedJoin?.Invoke(matchId);
    public static void SubmitBet(string matchId) => onBetSubmit?.Invoke(matchId);
    public static void BetFinished(string matchId, bool success) => onSubmitFinished?.Invoke(matchId, success);
    public static void PopularFight() => onPopularBet?.Invoke();
}
