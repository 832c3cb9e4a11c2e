/*
 * Checks how AccountManager takes in balances, player records and tokens, hands them on to the API
 * client and the save file, and what a sign-out leaves behind. The constructor builds the host
 * before the game state, attaches a client and steps one frame, so start-up code has run before a
 * test touches the account. Tests then read results from the account, from api, or from a second
 * StoreAccountData that loads the same data folder. xUnit makes a new instance for each test, so
 * these fields are not carried over between tests.
 */
using Engine;

namespace Game.Tests.Account;

/// <summary>The signed-in account: balances, player records, token changes and the sign-out reset.</summary>
public sealed class AccountStateTests : IDisposable
{
    readonly HeadlessHost host;
    readonly GameData data;
    readonly KarselApiHandler api;

    public AccountStateTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        data = GlobalUIView.BuildGameState();
        api = new KarselApiHandler("http://127.0.0.1:1", data);
        data.Account!.Api = api;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    AccountManager Account => data.Account!;

    /// <summary>
    /// A balance of zero or less counts as no news. With (-5, 0) neither value is above zero, so
    /// the starting 100 and 200 stay; with (900, -1) golden becomes 900 and platinum stays 200.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 100, 500)]
    [InlineData(-5, 0, 100, 200)]
    [InlineData(900, -1, 900, 200)]
    [InlineData(1, 1, 1, 1)]
    public void UpdateCrowns_replaces_only_balances_above_zero(int golden, int platinum, int expectGolden, int expectPlatinum)
    {
        Account.GoldenCrowns = 100;
        Account.PlatinumCrowns = 200;
        Account.UpdateCrowns(golden, platinum);
        Assert.Equal(expectGolden, Account.GoldenCrowns);
        Assert.Equal(expectPlatinum, Account.PlatinumCrowns);

        // UpdateCrowns cannot bring a balance down to zero, so this separate call does. The first
        // flag clears golden, and the false second flag leaves platinum alone.
        Account.UpdateZeroCrowns(true, false);
        Assert.Equal(0, Account.GoldenCrowns);
        Assert.Equal(expectPlatinum, Account.PlatinumCrowns);
    }

    /// <summary>
    /// The name carries doubled spaces, a star and an exclamation mark on purpose: the account must
    /// reduce it to "Red Rooster".
    /// </summary>
    static XUser Record(string? token) => new()
    {
        Token = token, AccountID = "acc-1001", PlayerId = "p-77", CoinAmount = 1200, PlatinumCoin = 30,
        Ign = "Red  \u2605  Rooster!", Portrait = "PLAYER_AVATAR3", SignupBonusClaimDate = "2024-01-02", IsAdmin = true,
    };

    [Fact]
    public void A_player_record_fills_the_account_authenticates_the_client_and_saves_the_file()
    {
        Account.PlayerInfo(Record("tok-1"));
        Assert.Equal(("acc-1001", "tok-1", "p-77"), (Account.AccountID, Account.UserToken, Account.PlayerID));
        Assert.Equal((1200, 30), (Account.GoldenCrowns, Account.PlatinumCrowns));
        Assert.Equal("Red Rooster", Account.IGN);
        Assert.Equal(("PLAYER_AVATAR3", "2024-01-02", true), (Account.AvatarCode, Account.SignUpBonusClaimDate, Account.isGM));
        Assert.Equal(("acc-1001", "tok-1"), (api.UserId, api.AccessToken));
        Assert.Equal("acc-1001", data.StoreAccount!.storedAccountID);

        // A fresh store has nothing in memory, so a token found here was really written to disk.
        var next = new GameObject("next").AddComponent<StoreAccountData>();
        next.LoadData();
        Assert.Equal("tok-1", next.storedUserToken);
    }

    [Fact]
    public void A_player_record_without_a_token_keeps_the_current_one_and_still_rewrites_the_file()
    {
        Account.PlayerInfo(Record("tok-1"));
        // With the file gone, only the second PlayerInfo call can bring it back.
        string path = Path.Combine(host.DataPath, "talonvale.karsel");
        File.Delete(path);
        Account.PlayerInfo(Record(""));
        Assert.Equal("tok-1", Account.UserToken);
        Assert.Equal("tok-1", api.AccessToken);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_new_token_reaches_the_account_the_client_and_the_saved_file()
    {
        Account.PlayerInfo(Record("tok-1"));
        Account.UpdateToken("tok-2");
        Assert.Equal("tok-2", api.AccessToken);
        var next = new GameObject("next").AddComponent<StoreAccountData>();
        next.LoadData();
        Assert.Equal("tok-2", next.storedUserToken);
    }

    [Fact]
    public void Sign_out_empties_ids_and_golden_crowns_and_keeps_platinum_until_the_next_sign_in()
    {
        Account.PlayerInfo(Record("tok-1"));
        data.StoreAccount!.DeleteData();
        // The joined string is empty only if none of the six fields holds any text.
        Assert.Equal("", Account.AccountID + Account.UserToken + Account.PlayerID + Account.IGN + Account.AvatarCode + Account.SignUpBonusClaimDate);
        Assert.Equal(0, Account.GoldenCrowns);
        Assert.Equal(30, Account.PlatinumCrowns);
        Assert.True(Account.isGM);
        // Sign-out resets the fields in place, so references to the manager held elsewhere stay
        // valid.
        Assert.Same(Account, AccountManager.Instance);
    }
}
