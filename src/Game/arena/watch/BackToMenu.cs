using System.Collections;
using Engine;
using VORNClassification;

/// <summary>
/// The arena's one way back to the main menu. It acts once, however often it is called: the fight's time back to
/// normal, the loader up, and one end of frame later the main menu loads in place of the arena; once it is up the
/// event page opens and this object goes.
/// </summary>
public partial class BackToMenu
{
    public bool isLeaving;

    public void GoBackToMainMenu()
    {
        if (isLeaving) return;
        isLeaving = true;
        Talonvale.CinematicDirector.CinematicDirector_Dev.SetTimeScale(1, applyNow: true);
        GlobalUIManager.Instance?.PlayLoading(true);
        DontDestroyOnLoad(GameObject);
        StartCoroutine(Leave());
    }

    IEnumerator Leave()
    {
        yield return WaitForEndOfFrame.Instance;
        var op = SceneManager.LoadSceneAsync(MainMenuScene.Name);
        yield return new WaitUntil(() => op.IsDone);
        var data = GameData.Instance;
        data?.SFX?.CloseSFX();
        data?.Push?.StopAllCoroutines();
        AudioManager.Instance?.SelectMode("Default", 2f);
        if (MatchResultElement.Result?.model is { } result) result.ClaimingMatch = null;
        yield return new WaitUntil(() => PageElement.Page?.controller != null || !SceneManager.IsSceneLoaded(MainMenuScene.Name));
        yield return null;
        if (data != null) data.scene = SceneState.MainMenu;
        PageElement.Page?.controller?.EventMenu();
        GlobalUIManager.Instance?.PlayLoading(false);
        Destroy(GameObject);
    }
}
