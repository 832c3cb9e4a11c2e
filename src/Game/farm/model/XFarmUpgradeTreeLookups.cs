// Lookups over one upgrade-tree row. A code that appears twice answers with its first occurrence.

namespace Talonvale.Farm.JSONContainers
{
    public partial class XFarmUpgradeTree
    {
        XFarmUpgradeTreeRequirements? Find(XFarmRequirements requirement, int? level = null)
        {
            string name = requirement.ToString();
            foreach (var r in this.requirement ?? [])
                if (r != null && r.Code == name && (level == null || r.FarmLevel == level)) return r;
            return null;
        }

        /// <summary>The amount of the requirement; 0 when the row has none of that kind.</summary>
        public int GetReq(XFarmRequirements requirement) => Find(requirement)?.Value1 ?? 0;

        /// <summary>The farm level that goes with the requirement; 0 when absent.</summary>
        public int GetReqLevel(XFarmRequirements requirement) => Find(requirement)?.FarmLevel ?? 0;

        /// <summary>The amount of the requirement at a farm level; 0 when absent.</summary>
        public int GetReq(XFarmRequirements requirement, int level) => Find(requirement, level)?.Value1 ?? 0;

        /// <summary>The requirement kind that limits how many buildings of a kind may exist.</summary>
        public static XFarmRequirements GetBuildingRequirement(Talonvale.Farm.FarmObjectType farmObjectType) => farmObjectType switch
        {
            Talonvale.Farm.FarmObjectType.Hatchery => XFarmRequirements.BREEDING_FACILITY_LESS_THAN,
            Talonvale.Farm.FarmObjectType.Brooder => XFarmRequirements.BROODER_LESS_THAN,
            Talonvale.Farm.FarmObjectType.Teepee => XFarmRequirements.TEEPEE_LESS_THAN,
            _ => XFarmRequirements.PEN_LESS_THAN,
        };
    }
}
