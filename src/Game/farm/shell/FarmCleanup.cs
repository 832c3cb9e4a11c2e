using Engine;

namespace Talonvale.Farm
{
    /// <summary>
    /// Hands the farm's results back to the game when the farm scene ends (leaving or reloading alike): the teepee
    /// roosters into the game's rooster list, the golden balance into the account, and the main menu's badges
    /// recomputed from the farm's live models.
    /// </summary>
    public class FarmCleanup : Component
    {
        bool done;

        protected override void OnDisable()
        {
            if (done) return;
            done = true;
            var data = FarmComponentManager.Instance?.farmData?.SOHandler;
            if (data == null) return;
            FarmWriteBack.ToGame(data, GameData.Instance, AccountManager.Current);
            SOFarmNotifier.CheckFarm(data);
        }
    }
}
