/// <summary>The shell's answer to a payment for a room while the betting socket is down.</summary>
public static class BettingDownRefusal
{
    /// <summary>
    /// Refuses a payment for a room while the betting server should answer but its socket is down (a room entered
    /// now would never join): the popup and loader in the way close and the player is told. True when it refused.
    /// </summary>
    public static bool RefuseWhileDown(GlobalUIManager? shell)
    {
        if (!ConnectionSupervisor.BettingIsDown()) return false;
        shell?.ClosePopUp();
        shell?.PlayTransparentLoader(false);
        shell?.DisplayErrorPopUp(BettingSocketChecker.Message, "");
        return true;
    }
}
