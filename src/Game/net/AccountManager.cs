using Engine;

/// <summary>The signed-in account. So far the state other modules read and the balance writers; sign-in comes with the account work.</summary>
public class AccountManager : Component
{
    public string AccountID = "", UserToken = "", PlayerID = "", IGN = "", AvatarCode = "";
    public int GoldenCrowns, PlatinumCrowns;
    public bool isUserVip, isGM;

    /// <summary>The account on the game-state object, or any loaded one.</summary>
    public static AccountManager? Current => GameData.Instance?.Account ?? Runtime.Current.FindObjectOfType<AccountManager>();

    public void UpdateCrowns(int golden, int platinum)
    {
        GoldenCrowns = golden;
        PlatinumCrowns = platinum;
    }

    public void ClearData()
    {
        AccountID = UserToken = PlayerID = IGN = AvatarCode = "";
        GoldenCrowns = PlatinumCrowns = 0;
        isUserVip = isGM = false;
    }
}
