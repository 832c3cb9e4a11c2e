using System.Collections;
using Engine;

/// <summary>
/// While the player stays in the main menu the server is asked every 15 minutes whether it went into maintenance;
/// when it has, the player is told and the app closes. A failed ask is not reported: the next follows 15 minutes on.
/// </summary>
public class IdleTimer : Component
{
    public const string MaintenanceTitle = "Server Maintenance";
    public const double PollSeconds = 900;

    bool started;
    bool announced;

    protected override void Update()
    {
        if (started) return;
        started = true;
        if (ServerSettings.Current?.ignoreServerMaintenance == true) return;
        CheckServerStatus();
    }

    /// <summary>Starts one more poll at once; every poll ends with the first maintenance answer.</summary>
    public void CheckServerStatus() => StartCoroutine(Poll());

    IEnumerator Poll()
    {
        while (!announced)
        {
            yield return new WaitForSeconds(PollSeconds);
            var api = NetManager.Instance?.ApiHandler;
            if (api == null || announced) continue;
            bool answered = false, maintenance = false;
            api.GetServerStatus((ok, status) =>
            {
                maintenance = ok && status?.IsMaintenance == true;
                answered = true;
            });
            yield return new WaitUntil(() => answered);
            if (!maintenance || announced) continue;
            announced = true;
            // The text is the one the server settings hold from their own last status request.
            string text = ServerSettings.Current?.GetMaintenanceMessage() ?? "";
            GlobalUIManager.Instance?.DisplayErrorPopUp(text, MaintenanceTitle, () => MenuManager.Instance?.controller?.QuitApp());
        }
    }
}
