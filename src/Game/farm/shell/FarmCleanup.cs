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
        /// <summary>The farm's manager, set with the scene: it knows whether the farm finished loading.</summary>
        public FarmManager? manager;

        bool done;

        protected override void OnDisable()
        {
            if (done) return;
            done = true;
            var data = FarmComponentManager.Instance?.farmData?.SOHandler;
            if (data == null) return;
            // A farm that never loaded its player holds empty models: written back, they would zero the account's
            // golden balance and clear the menu's badges.
            if (manager is not { playerReady: true })
            {
                Log.Info("the farm was left before it had loaded; nothing is written back");
                return;
            }
            FarmWriteBack.ToGame(data, GameData.Instance, AccountManager.Current);
            SOFarmNotifier.CheckFarm(data);
        }
    }
}
