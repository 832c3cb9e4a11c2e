using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm.Rooster
{
    /// <summary>Agility, strength, toughness, intellect and gameness, always in this order.</summary>
    public class FarmRoosterPrimaryStats
    {
        public int agility, strength, toughness, intellect, gameness;

        public FarmRoosterPrimaryStats() { }

        public FarmRoosterPrimaryStats(int agility, int strength, int toughness, int intellect, int gameness)
            => (this.agility, this.strength, this.toughness, this.intellect, this.gameness) = (agility, strength, toughness, intellect, gameness);

        public void Enhance(int agility, int strength, int toughness, int intellect, int gameness)
        {
            this.agility += agility;
            this.strength += strength;
            this.toughness += toughness;
            this.intellect += intellect;
            this.gameness += gameness;
        }
    }

    public enum FarmRoosterStatus
    {
        Normal = 0,
        MaxGrade = 1,
        Conditioned = 2,
        Deceased = 3,
    }

    /// <summary>
    /// A rooster inside the farm: a teepee's occupant or a copy of a game rooster that no building houses. A teepee's
    /// rooster object is shared with the farm's rooster list, so what a panel does to it is what goes back to the game.
    /// </summary>
    public class FarmRooster : FarmFightValues
    {
        public string? id;
        /// <summary>Place in the game's rooster list.</summary>
        public int index;
        /// <summary>Place in a farm list.</summary>
        public int localIndex;
        public string? breed, breeder;
        /// <summary>0 to 10.</summary>
        public int grade;
        public int potential;
        /// <summary>The raw weight as the server stores it; <see cref="ComputeWeight"/> gives the shown one.</summary>
        public float weight;
        public FarmRoosterPrimaryStats primaryStats = new();
        /// <summary>The regimen applied; empty or null when not conditioned.</summary>
        public string? conditioning;
        /// <summary>The housing teepee's id; empty for a rooster of the totebox.</summary>
        public string? teepee;
        public int enhanceAttempts, hungerStack, hungerStackDeduction;
        public FarmRoosterStatus status = FarmRoosterStatus.Normal;

        /// <summary>Raised after every enhance reply with the stats, the new grade and the new attempt count.</summary>
        public event EventHandler<FarmCustomEventArgs>? OnRoosterEnhanced;

        protected override (int a, int s, int t, int i, int g) FightStats
            => (primaryStats.agility, primaryStats.strength, primaryStats.toughness, primaryStats.intellect, primaryStats.gameness);

        /// <summary>Takes a teepee's rooster record; status and both places stay, food and genetic level are not kept.</summary>
        public void UpdateRooster(XFarmTeepeeRooster record)
        {
            id = record.Id;
            breed = record.Breed;
            breeder = record.Breeder;
            grade = record.Grade;
            potential = record.Potential;
            weight = record.Weight;
            primaryStats = new FarmRoosterPrimaryStats(record.A, record.S, record.T, record.I, record.G);
            conditioning = record.Conditioning;
            teepee = record.Building;
            enhanceAttempts = record.UpgradeCount;
            hungerStack = record.HungerStack;
            hungerStackDeduction = record.HungerStackDeduction;
        }

        /// <summary>The status a rooster read from its teepee has: dead first, then conditioned, then at the top grade.</summary>
        public void SetStatusOnLoad(bool isDead)
        {
            status = isDead ? FarmRoosterStatus.Deceased
                : !string.IsNullOrEmpty(conditioning) ? FarmRoosterStatus.Conditioned
                : grade == Constants.Teepee.MaxRoosterGrade ? FarmRoosterStatus.MaxGrade
                : FarmRoosterStatus.Normal;
        }

        /// <summary>
        /// Applies the server's enhance reply. On success the table's gains for the current grade are added and the
        /// grade rises; every reply counts as an attempt. A grade with no row in the table (the top grade, or a
        /// short or missing table) is refused whole: nothing changes, nothing is raised, and false comes back.
        /// </summary>
        public bool Enhance(EnhanceTable? table, bool success)
        {
            if (success)
            {
                var gains = table?.EntryFor(grade);
                if (gains == null)
                {
                    Log.Warning($"rooster {id} at grade {grade} has no enhancement row among {table?.enhanceInfo?.Length ?? 0}; not enhanced");
                    return false;
                }
                primaryStats.Enhance(gains.agility, gains.strength, gains.toughness, gains.intellect, gains.gameness);
                grade++;
                if (grade == Constants.Teepee.MaxRoosterGrade) status = FarmRoosterStatus.MaxGrade;
            }
            enhanceAttempts++;
            OnRoosterEnhanced?.Invoke(this, new FarmCustomEventArgs(primaryStats, grade, enhanceAttempts));
            return true;
        }

        /// <summary>Adds the regimen's stats; a conditioned rooster is ready for derbies and is enhanced no more.</summary>
        public void Condition(FarmRegimen regimen)
        {
            primaryStats.Enhance(regimen.addedAgility, regimen.addedStrength, regimen.addedToughness, regimen.addedIntellect, regimen.addedGameness);
            status = FarmRoosterStatus.Conditioned;
            conditioning = regimen.regimenName;
        }

        public void ResetStats(FarmRoosterPrimaryStats stats) => primaryStats = stats ?? new();

        /// <summary>The shown weight of a raw one: 1 shows 1.4, 50 shows 2.7.</summary>
        public static float ComputeWeight(float raw) => FightValues.ShownWeight(raw);
    }
}
