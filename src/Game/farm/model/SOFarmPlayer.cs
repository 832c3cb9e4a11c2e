using Engine;
using Talonvale.Farm.Base;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's own copy of the player: name, farm level, both crown balances and breeding points. Filled from the
    /// account and the farm house at every farm start; the golden balance goes back to the account when the farm is
    /// left. Each event is raised with this model as sender and the new value as the one argument.
    /// </summary>
    public class SOFarmPlayer : Talonvale.Farm.Model.FarmModel
    {
        public string playerName = "";
        /// <summary>The farm level, which is the farm house's level.</summary>
        public int playerLevel;
        public string? playerBreed, playerBreedId;
        /// <summary>Golden crowns.</summary>
        public int crowns;
        /// <summary>Platinum crowns.</summary>
        public int platinum;
        public int breedingPoints;
        public int prestigePoints;

        public event EventHandler<int>? OnLevelUpdate, OnCrownsUpdate, OnPlatinumUpdate, OnBreedingPointsUpdate;

        /// <summary>
        /// The farm start's fill: the name and balances the farm manager copied from the account, the level and
        /// breeding points from the farm house.
        /// </summary>
        public void Initialize(FarmHouse? house, string? name, int golden, int platinumCrowns)
            => Initialize(name, golden, platinumCrowns, house?.level ?? 1, house?.energy ?? 0);

        public void Initialize(string? name, int golden, int platinumCrowns, int houseLevel, int houseEnergy)
        {
            playerName = name ?? "";
            Crowns = golden;
            Platinum = platinumCrowns;
            playerLevel = houseLevel;
            breedingPoints = houseEnergy;
        }

        public int Crowns
        {
            get => crowns;
            set { crowns = value; Raise(OnCrownsUpdate, value); }
        }

        public int Platinum
        {
            get => platinum;
            set { platinum = value; Raise(OnPlatinumUpdate, value); }
        }

        /// <summary>Stores the points without an event: the header keeps its value until the next event.</summary>
        public int BreedingPoints
        {
            get => breedingPoints;
            set => breedingPoints = value;
        }

        /// <param name="amount">may be negative</param>
        public void AddBreedingPoints(int amount)
        {
            breedingPoints += amount;
            Raise(OnBreedingPointsUpdate, breedingPoints);
        }

        public void UpdateLevel(int level)
        {
            playerLevel = level;
            Raise(OnLevelUpdate, level);
        }

        public bool BreedingPointsHasExcess() => breedingPoints > Constants.FarmHouse.GetMaxBreedingPoints(playerLevel);

        /// <summary>Room left under the farm level's cap; negative when the points are over it.</summary>
        public int GetBreedingPointSpace() => Constants.FarmHouse.GetMaxBreedingPoints(playerLevel) - breedingPoints;

        /// <summary>
        /// Forgets every subscriber when the farm is left. Panels subscribe when they open, so one left over from a
        /// closed farm would only be called on objects that are gone.
        /// </summary>
        public void Unload()
        {
            OnLevelUpdate = null;
            OnCrownsUpdate = null;
            OnPlatinumUpdate = null;
            OnBreedingPointsUpdate = null;
        }

        /// <summary>
        /// The golden balance back into the account when the farm is left; platinum is not written back (the shop
        /// keeps the account's platinum in step itself). A balance of 0 is written too: the account's own update
        /// skips amounts of 0, which would hand back crowns the player spent on the farm. A negative balance is a
        /// miscount of the farm's and is not taken.
        /// </summary>
        public void WriteBackCrowns(AccountManager? account)
        {
            if (account == null) return;
            if (crowns > 0) account.UpdateCrowns(crowns, 0);
            else if (crowns == 0) account.UpdateZeroCrowns(golden: true, platinum: false);
            else Log.Warning($"the farm left a negative golden balance ({crowns}); the account keeps {account.GoldenCrowns}");
        }

        void Raise(EventHandler<int>? handler, int value) => handler?.Invoke(this, value);
    }

    /// <summary>The farm's player, breeds, rooster lists and design tables: the same objects the repository holds.</summary>
    public partial class SOFarmData
    {
        public SOFarmPlayer player => SOHandler.player;
        public SOFarmBreeds breeds = new();
        public SOPlayerRoosters roosters = new();
        public Talonvale.Farm.Tables.SOFarmTable tables = new();
    }
}
