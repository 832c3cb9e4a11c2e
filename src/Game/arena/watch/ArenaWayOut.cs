using Engine;
using Engine.UI;
using Talonvale.CinematicDirector;

/// <summary>
/// The way out of an arena that plays a single fight on its own (a fight watched from a card): its Back button and
/// the back key lead to the menu at any moment, whatever the fight is waiting for. While the arena's watch loop
/// drives the scene, the loop's own back button and key are the way out, and these stand aside.
/// </summary>
public class ArenaWayOut : Component
{
    public BackToMenu? exit;
    public GameObject? BackButton;

    public static bool LoopInCharge => CinematicDirectorSceneManager.WatchLoopPresent?.Invoke() == true;

    protected override void Update()
    {
        bool alone = !LoopInCharge;
        if (BackButton != null && BackButton.ActiveSelf != alone) BackButton.SetActive(alone);
        if (alone && Runtime.Current.Input.BackPressed) Leave();
    }

    public void Leave() => exit?.GoBackToMainMenu();
}
