using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster;

namespace Talonvale.Farm
{
    public partial class FarmTeepee
    {
        /// <summary>
        /// Takes the server's record of this teepee again, keeping the rooster object when the record houses the same
        /// rooster: the farm's rooster list and the open card hold that object, so it takes the record's values in place.
        /// A record of another teepee changes nothing.
        /// </summary>
        public void Refresh(XFarmTeepee record)
        {
            if (record.Id != id) return;
            var kept = rooster;
            Initialize(record);
            if (kept == null || rooster == null || string.IsNullOrEmpty(kept.id) || kept.id != rooster.id || ReferenceEquals(kept, rooster)) return;
            Copy(rooster, kept);
            rooster = kept;
        }

        static void Copy(FarmRooster from, FarmRooster to)
        {
            to.breed = from.breed;
            to.breeder = from.breeder;
            to.grade = from.grade;
            to.potential = from.potential;
            to.weight = from.weight;
            to.primaryStats = from.primaryStats;
            to.conditioning = from.conditioning;
            to.teepee = from.teepee;
            to.enhanceAttempts = from.enhanceAttempts;
            to.hungerStack = from.hungerStack;
            to.hungerStackDeduction = from.hungerStackDeduction;
            to.status = from.status;
        }
    }
}
