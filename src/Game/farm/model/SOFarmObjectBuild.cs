/*
 * Keeps the server's upgrade requirement rows and sorts its upgrade tree rows into one list per
 * building kind. SetTree rebuilds those lists from each reply, and GetTree then picks a row by its
 * position in the sorted list. Until SetTree has run, GetTree returns null.
 */
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>The upgrade tree: per building kind and level, what building or upgrading requires.</summary>
    public class SOFarmObjectBuild
    {
        public XFarmUpgradeRequirements[] upgradeRequirements = [];

        public readonly List<XFarmUpgradeTree> farmHouseTree = [];
        public readonly List<XFarmUpgradeTree> breedingPenTree = [];
        public readonly List<XFarmUpgradeTree> breedingFacilityTree = [];
        public readonly List<XFarmUpgradeTree> brooderTree = [];
        public readonly List<XFarmUpgradeTree> teepeeTree = [];
        public readonly List<XFarmUpgradeTree> flyPenTree = [];
        public readonly List<XFarmUpgradeTree> roundPenTree = [];
        public readonly List<XFarmUpgradeTree> scratchPenTree = [];
        public readonly List<XFarmUpgradeTree> squarePenTree = [];

        /// <summary>
        /// The order must match both Constants.KindNames and the FarmObjectType values, which index
        /// it. Each read builds a new array over the same list objects, so changes reach the
        /// fields.
        /// </summary>
        List<XFarmUpgradeTree>[] Lists =>
            [farmHouseTree, breedingPenTree, breedingFacilityTree, brooderTree, teepeeTree, flyPenTree, roundPenTree, scratchPenTree, squarePenTree];

        public void SetUpgradeRequirements(XFarmResponseArray<XFarmUpgradeRequirements>? reply)
            => upgradeRequirements = reply?.Data?.Where(r => r != null).ToArray() ?? [];

        public void SetTree(XFarmResponseArray<XFarmUpgradeTree>? reply)
        {
            // Clearing comes first, so a null reply empties the tree.
            ClearLists();
            var lists = Lists;
            foreach (var row in reply?.Data ?? [])
            {
                if (row?.code == null) continue;
                // The first name that prefixes the code wins; a row matching none gets -1 and is
                // dropped.
                int kind = Array.FindIndex(Constants.KindNames, name => row.code.StartsWith(name, StringComparison.Ordinal));
                if (kind >= 0) lists[kind].Add(row);
            }
            // A stable sort: rows of one level keep their arrival order.
            foreach (var list in lists)
            {
                var ordered = list.OrderBy(r => r.level).ToList();
                list.Clear();
                list.AddRange(ordered);
            }
        }

        /// <summary>The row for reaching a level of a kind 0 to 8; none past the top level or for any other kind.</summary>
        public XFarmUpgradeTree? GetTree(FarmObjectType kind, int level)
        {
            if (kind < FarmObjectType.FarmHouse || kind > FarmObjectType.SquarePen) return null;
            var list = Lists[(int)kind];
            if (level == 0) Log.Info("Invalid level");
            // Goes by position, not the row's own level, so levels must run from 1 without gaps or
            // duplicates: level 2 reads index 1, and with three rows level 4 gives null.
            return level >= 1 && level <= list.Count ? list[level - 1] : null;
        }

        public void ClearLists()
        {
            foreach (var list in Lists) list.Clear();
        }
    }
}
