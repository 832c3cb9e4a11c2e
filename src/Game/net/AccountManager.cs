using Engine;

/// <summary>
/// The signed-in account for the whole run: ids, access token, in-game name, avatar, both crown balances and the
/// VIP and GM flags. The server is the authority for balances; the client only mirrors them.
/// </summary>
public class AccountManager : Component
{
    static RunInstance<AccountManager> instance;
    public static AccountManager? Instance => instance.Get();

    public string AccountID = "";
    public string UserToken = "";
    public string PlayerID = "";
    public string IGN = "";
    public string AvatarCode = "";
    public string SignUpBonusClaimDate = "";
    public int GoldenCrowns;
    public int PlatinumCrowns;
    public bool isUserVip;
    public bool isGM;
    /// <summary>The social login component of the login scene, when it is loaded.</summary>
    public Component? FB;

    /// <summary>The account on the game-state object, or any loaded one.</summary>
    public static AccountManager? Current
        => Instance ?? GameState.Current?.Account ?? Runtime.Current.FindObjectOfType<AccountManager>(includeInactive: true);

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    /// <summary>The REST client the account authenticates: the one given, else the network hub's.</summary>
    public IKarselApiHandler? Api { get; set; }

    IKarselApiHandler? RestClient => Api ?? NetManager.LiveApi;

    /// <summary>Applies a player record after a sign-in or a player-info fetch, then authenticates the client and saves the account.</summary>
    public void PlayerInfo(XUser? user)
    {
        if (user == null) return;
        // A player-info reply carries no token and keeps the current one.
        if (!string.IsNullOrEmpty(user.Token)) UserToken = user.Token;
        AccountID = user.AccountID ?? "";
        PlayerID = user.PlayerId ?? "";
        GoldenCrowns = user.CoinAmount;
        PlatinumCrowns = user.PlatinumCoin;
        IGN = ServerText.Plain(user.Ign);
        AvatarCode = user.Portrait ?? "";
        SignUpBonusClaimDate = user.SignupBonusClaimDate ?? "";
        isGM = user.IsAdmin;

        var store = StoreAccountData.Current;
        if (store != null) store.storedAccountID = AccountID;
        RestClient?.Authenticate(AccountID, UserToken);
        store?.SaveData();
    }

    /// <summary>Takes a new access token everywhere it lives: here, in the REST client and in the saved account file.</summary>
    public void UpdateToken(string token)
    {
        UserToken = token ?? "";
        var store = StoreAccountData.Current;
        if (store != null) store.storedAccountID = AccountID;
        RestClient?.Authenticate(AccountID, UserToken);
        store?.SaveData();
    }

    /// <summary>Replaces each balance whose new value is above 0; 0 or below leaves that balance as it is.</summary>
    public void UpdateCrowns(int golden, int platinum)
    {
        if (golden > 0) GoldenCrowns = golden;
        if (platinum > 0) PlatinumCrowns = platinum;
    }

    public void UpdateZeroCrowns(bool golden, bool platinum)
    {
        if (golden) GoldenCrowns = 0;
        if (platinum) PlatinumCrowns = 0;
    }

    /// <summary>The sign-out reset. Platinum crowns and the VIP and GM flags stay until the next sign-in overwrites them.</summary>
    public void ClearData()
    {
        AccountID = UserToken = PlayerID = IGN = AvatarCode = SignUpBonusClaimDate = "";
        GoldenCrowns = 0;
    }
}
