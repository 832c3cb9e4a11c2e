using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine;

/// <summary>
/// The settings page's "clear local game data": nothing is deleted; the balances, roosters, inbox and inventory are
/// fetched again from the server, replace the game state's copies and are written to the device files. After a
/// complete refresh the button rests for a minute.
/// </summary>
public class SettingsManager : Component
{
    public const string ConfirmText = "Are you sure you want to clear local game data on your device? (This will not remove player progress)";
    public const string GenericError = "Something went wrong. Try again later.";
    public const double CoolDownSeconds = 60;
    /// <summary>Token refreshes one refresh run may make: a refused account cannot loop refresh, refuse, refresh.</summary>
    public const int MaxTokenRefreshes = 1;

    public bool isRefreshingAccount;
    int tokenRefreshes;

    static GameData? Data => GameData.Instance;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static IKarselApiHandler? Api => NetManager.Instance?.ApiHandler;

    public void OpenWindow()
    {
        if (isRefreshingAccount) return;
        Data?.SFX?.GeneralSFX();
        tokenRefreshes = 0;
        Shell?.DisplayPopUp("", ConfirmText, RefreshPlayerAccount, null, "Yes", "No");
    }

    public void Failed()
    {
        isRefreshingAccount = false;
        Shell?.PlayTransparentLoader(false);
    }

    static bool Banned(XSimpleResponse reply) => (reply.Message ?? "").Contains("banned", StringComparison.Ordinal);

    /// <summary>
    /// A refusal that names an expired token starts one token refresh with the step as its follow-up; any other
    /// refusal (a ban, a server fault) is shown and ends the refresh.
    /// </summary>
    bool TryTokenRefresh(DataResponse reply, Action again)
    {
        if (Data?.IsTokenExpired(reply.Message) != true || tokenRefreshes >= MaxTokenRefreshes) return false;
        tokenRefreshes++;
        var hub = NetManager.Instance;
        if (hub == null) return false;
        hub.RefreshExpiredToken(again, _ => Failed());
        return true;
    }

    /// <summary>
    /// The roster and inbox steps' failures: not answered shows the status text; refused, the token refresh when the
    /// refusal names the token, else the ban popup (where the step checks bans) or the generic error. True ends the step.
    /// </summary>
    bool Stopped(bool ok, [NotNullWhen(false)] DataResponse? reply, Action again, bool banCheck, bool refusalAsStatus = false)
    {
        if (!this.IsAlive()) return true;
        if (!ok || reply == null) { Shell?.DisplayStatusCode(reply?.Message); Failed(); return true; }
        if (reply.Success) return false;
        if (TryTokenRefresh(reply, again)) return true;
        Failed();
        if (banCheck && Banned(reply)) Shell?.DisplayErrorCode(reply);
        else if (refusalAsStatus) Shell?.DisplayStatusCode(reply.Message);
        else Shell?.DisplayErrorPopUp(GenericError, "Error");
        return true;
    }

    public void RefreshPlayerAccount()
    {
        var api = Api;
        if (api == null) return;
        Shell?.PlayTransparentLoader(true);
        isRefreshingAccount = true;
        api.GetPlayerInfo((ok, reply) =>
        {
            if (Stopped(ok, reply, RefreshPlayerAccount, banCheck: true, refusalAsStatus: true)) return;
            XUser? user = null;
            try { user = reply.Data is { ValueKind: JsonValueKind.Object } d ? d.Deserialize<XUser>(ServerJson.Options) : null; }
            catch (Exception ex) when (ex is JsonException or NotSupportedException) { Log.Warning("player record unreadable: " + ex.Message); }
            if (user == null) { Failed(); Shell?.DisplayErrorPopUp(GenericError, "Error"); return; }
            if (AccountManager.Current is { } account)
            {
                account.GoldenCrowns = user.CoinAmount;
                account.PlatinumCrowns = user.PlatinumCoin;
            }
            Data?.StoreAccount?.SaveData();
            MenuManager.Instance?.view?.UpdateMoney();
            Shell?.SetupCrownsAnimationValues();
            RefreshPlayerRoosterList();
        });
    }

    public void RefreshPlayerRoosterList()
    {
        Api?.GetPlayerRoosters((ok, reply) =>
        {
            if (Stopped(ok, reply, RefreshPlayerRoosterList, banCheck: true)) return;
            if (HasList(reply!) && DataController.TryRead<GameFowl>(reply!, "roosters", out var roosters) && Data is { } data)
            {
                data.PlayerRoosters = roosters.Where(r => r != null)
                    .OrderBy(r => r.Breed ?? "", StringComparer.Ordinal).ThenByDescending(r => r.Grade).ToList();
                RoosterElement.Rooster?.controller?.RoosterInitialize();
                data.UpdatingLocalFile();
            }
            RefreshPlayerInbox();
        });
    }

    public void RefreshPlayerInbox()
    {
        Api?.GetPlayerInbox((ok, reply) =>
        {
            if (Stopped(ok, reply, RefreshPlayerInbox, banCheck: false)) return;
            if (HasList(reply!) && DataController.TryRead<InboxResponse>(reply!, "inbox", out var lines) && Data is { } data)
            {
                data.PlayerInbox = lines.Where(l => l != null).Select(l => new InboxMessage(l)).ToList();
                InboxElement.Inbox?.controller?.InitializePlayerInbox();
            }
            RefreshPlayerInventory();
        });
    }

    public void RefreshPlayerInventory()
    {
        Api?.GetPlayerInventory((ok, reply) =>
        {
            if (Stopped(ok, reply, RefreshPlayerInventory, banCheck: true, refusalAsStatus: true)) return;
            // An empty inventory is a valid answer: the player simply holds nothing now.
            ItemDetail[] items = [];
            if (Data is not { } data || (HasList(reply) && !DataController.TryRead(reply, "inventory", out items)))
            {
                Failed();
                Shell?.DisplayErrorPopUp(GenericError, "Error");
                return;
            }
            data.PlayerInventory = items.Where(i => i != null)
                .Select(i => new PlayerInventory(data.ReturnItemInformation(i.Code ?? ""), i)).ToList();
            InventoryElement.Inventory?.controller?.SetupInventory();
            data.UpdatingLocalFile();
            Shell?.PlayTransparentLoader(false);
            CoolDown();
        });
    }

    void CoolDown()
    {
        if (MenuManager.Instance is { } menu) menu.WaitForAction(CoolDownSeconds, () => { if (this.IsAlive()) isRefreshingAccount = false; });
        else isRefreshingAccount = false;
    }

    /// <summary>Renews the token, then runs the whole refresh.</summary>
    public void RefreshToken()
    {
        Api?.PostRefreshToken((ok, reply) =>
        {
            if (!this.IsAlive()) return;
            if (!ok || reply == null) { Shell?.DisplayStatusCode(reply?.Message); Failed(); return; }
            if (!reply.Success || string.IsNullOrEmpty(reply.Data)) { Shell?.DisplayErrorPopUp(GenericError, "Error"); Failed(); return; }
            if (AccountManager.Current is { } account) account.UpdateToken(reply.Data);
            if (Data?.StoreAccount is { } store) store.storedUserToken = reply.Data;
            NetManager.Instance?.AppendCredentials();
            RefreshPlayerAccount();
        });
    }

    static bool HasList(DataResponse reply) => reply.DataText() is { Length: > 0 } t && t != "[]" && t != "null";
}
