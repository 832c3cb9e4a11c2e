using Engine;
using VORNClassification;

/// <summary>Signing out and reloading the scene the player is on.</summary>
public partial class GlobalUIManager
{
    public void Logout()
    {
        ChatUI(false);
        Sfx?.CloseSFX();
        PlayLoading(true);
        // Connections and pending requests go first, so no late reply can restore the session being wiped.
        NetManager.Instance?.CloseHandlers();
        NetManager.Instance?.CancelAllRequests();
        GameData.Instance?.StoreAccount?.DeleteData();
        GameData.Instance?.Push?.ResetPushData(false);
        GameData.Instance?.Controller?.ResetEventData();
        AudioManager.Instance?.SelectMode("LogIn", 1f);
        LogoutHooks?.Invoke();
        WaitForAction(0.5, () =>
        {
            NetManager.Instance?.CancelAllRequests();
            // The clock belongs to the session: the sign-in page keeps its version label in that corner.
            HideServerTime();
            SceneManager.LoadScene("LoginScreen");
        });
    }

    /// <summary>Screens that keep their own data (chat window, shop) clear it here when the player signs out.</summary>
    public static event Action? LogoutHooks;

    public void Reload()
    {
        var data = GameData.Instance;
        if (SceneManager.IsSceneLoaded("MainMenu"))
        {
            if (data != null) { data.scene = SceneState.MainMenu; data.FromCinematic = false; data.isReloaded = true; }
            AudioManager.Instance?.SelectMode("Default", 0f);
            SceneManager.LoadScene("MainMenu");
        }
        else if (SceneManager.IsSceneLoaded("LoginScreen"))
        {
            if (data != null) data.scene = SceneState.Login;
            SceneManager.LoadScene("LoginScreen");
        }
    }
}
