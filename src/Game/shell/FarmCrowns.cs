/// <summary>While the farm runs its player model owns the balances the counters show; null outside the farm.</summary>
public static class FarmCrowns
{
    public static long? GoldenOverride => Farm is { } f ? f.Player?.Crowns ?? f.Manager.goldenCrowns : null;
    public static long? PlatinumOverride => Farm is { } f ? f.Player?.Platinum ?? f.Manager.platinum : null;

    // Until the start chain has made the farm player, the balances the farm took from the account.
    static (Talonvale.Farm.FarmManager Manager, Talonvale.Farm.SOFarmPlayer? Player)? Farm
        => Talonvale.Farm.FarmManager.Instance is { } m
            ? (m, m.playerReady ? Talonvale.Farm.FarmComponentManager.Instance?.farmData?.SOHandler.player : null)
            : null;
}
