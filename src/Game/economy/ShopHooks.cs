using Engine;

/// <summary>
/// The shop's controller as far as the sign-in needs it: the shop categories are fetched once per sign-in and the
/// boot sequence is told when they are in. The shop screens fill their tabs from <see cref="Categories"/>.
/// </summary>
public static class ShopController
{
    // One request at a time within a run; a request of an earlier run (or one dropped unanswered) never blocks a new one.
    static int pendingRun = -1;
    static bool Pending => Runtime.HasCurrent && pendingRun == Runtime.Current.Generation;

    /// <summary>The last categories reply, as received.</summary>
    public static string? Categories { get; private set; }

    /// <summary>Requests the shop categories; <paramref name="failed"/> runs when the request or the server refused.</summary>
    public static void GetGameShop(IKarselApiHandler api, Action<string?>? failed = null)
    {
        if (Pending) return;
        pendingRun = Runtime.Current.Generation;
        api.GetGameShop((ok, reply) =>
        {
            pendingRun = -1;
            if (ok && reply is { Success: true })
            {
                Categories = reply.DataText();
                LoginElement.App?.controller?.OnShopFinished();
                return;
            }
            Log.Warning("shop categories not loaded: " + (reply?.Message ?? "no reply"));
            failed?.Invoke(reply?.Message);
        });
    }
}
