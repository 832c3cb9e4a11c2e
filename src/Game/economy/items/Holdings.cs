using Engine;

/// <summary>
/// What the player holds after a grant is the server's to say: the balances and the items are read back from it
/// (the header rolls to the new balance), never reckoned here from the lines that were shown.
/// </summary>
public static class Holdings
{
    /// <param name="origin">where the coins fly from when the balance grew (the button the grant was claimed with)</param>
    public static void ReadBack(Transform? origin = null)
    {
        GameData.Instance?.Controller?.GetPlayerInventory();
        NetManager.LiveApi?.GetPlayerInfo((ok, reply) =>
        {
            if (!ok || reply is not { Success: true } || AccountManager.Current is not { } account) return;
            if (!ServerJson.TryParse<XUser>(reply.DataText(), out var user, out _) || user == null) return;
            int golden = user.CoinAmount - account.GoldenCrowns, platinum = user.PlatinumCoin - account.PlatinumCrowns;
            account.UpdateCrowns(user.CoinAmount, user.PlatinumCoin);
            var shell = GlobalUIManager.Instance;
            if (MainMenuLoaded.Menu?.view is { } menu && shell != null)
            {
                menu.AddValueToBoomCoins(golden, platinum);
                if (golden > 0) shell.GoldenCrowns?.BoomCoins(origin);
                if (platinum > 0) shell.PlatinumCrowns?.BoomCoins(origin);
            }
            else shell?.UpdateCrownsLabel();
        });
    }
}
