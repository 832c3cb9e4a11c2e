// Upgrade records: what a build or upgrade requires, the tree of levels, and the per-level settings the game server
// hands over at sign-in. The farm server writes the first two with lower-case keys.

namespace Talonvale.Farm.JSONContainers
{
    public class XFarmUpgradeRequirements
    {
        public string? code { get; set; }
        public string? id { get; set; }
        public string? description { get; set; }
    }

    /// <summary>The kinds of requirement; the wire names one by its text in <see cref="XFarmUpgradeTreeRequirements.Code"/>.</summary>
    public enum XFarmRequirements
    {
        HAS_FARM_LEVEL = 0,
        HAS_GOLD = 1,
        PEN_LESS_THAN = 2,
        BREEDING_FACILITY_LESS_THAN = 3,
        BROODER_LESS_THAN = 4,
        TEEPEE_LESS_THAN = 5,
        FLY_PEN_LESS_THAN = 6,
        ROUND_PEN_LESS_THAN = 7,
        SCRATCH_PEN_LESS_THAN = 8,
        SQUARE_PEN_LESS_THAN = 9,
    }

    /// <summary>One row of the upgrade tree: what reaching <see cref="level"/> of a building kind requires.</summary>
    public partial class XFarmUpgradeTree
    {
        /// <summary>Begins with the building kind's display name.</summary>
        public string? code { get; set; }
        public string? id { get; set; }
        public string? parent { get; set; }
        /// <summary>The level the row leads to; 1 is building a new one.</summary>
        public int level { get; set; }
        public string? type { get; set; }
        public int is_hidden { get; set; }
        public XFarmUpgradeTreeRequirements[]? requirement { get; set; }
    }

    /// <summary>A requirement of an upgrade-tree row; a missing or null value is 0.</summary>
    public class XFarmUpgradeTreeRequirements
    {
        /// <summary>The name of one <see cref="XFarmRequirements"/> value.</summary>
        public string? Code { get; set; }
        /// <summary>The requirement's amount.</summary>
        public int Value1 { get; set; }
        /// <summary>Carried, not read.</summary>
        public int Value2 { get; set; }
        /// <summary>The farm level that goes with the amount.</summary>
        public int FarmLevel { get; set; }
    }

    /// <summary>The settings of one building kind at one level.</summary>
    public class XFarmUpgradeSettings
    {
        public string? Name { get; set; }
        public string? Id { get; set; }
        public string? Type { get; set; }
        public int Level { get; set; }
        public int PenChargeInterval { get; set; }
        public int PenLimit { get; set; }
        public float BrooderInterval { get; set; }
        public float TrainingChargeInterval { get; set; }
        public int FarmMaxEnergy { get; set; }
        public int PrestigeLimit { get; set; }
        public int CrownLimit { get; set; }
        public int BreedingPointsLimit { get; set; }
        public float TeepeeInterval { get; set; }
        public int TeepeeLimit { get; set; }
        public int FarmBloodlineLimit { get; set; }
        public int BrooderLimit { get; set; }
    }
}
