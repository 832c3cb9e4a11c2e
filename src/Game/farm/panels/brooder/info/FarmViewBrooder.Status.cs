using Engine.UI;

namespace Talonvale.Farm.View
{
    public partial class FarmViewBrooder
    {
        /// <summary>Hunger turns critical this long after the feed ran out.</summary>
        public static readonly TimeSpan CriticalHunger = TimeSpan.FromHours(12);

        /// <summary>The two status sprites of the info screen (<see cref="_buildingState"/>, <see cref="_buffState"/>).</summary>
        public void SetBuildingBuffState()
        {
            if (Model is not { } m) return;
            Show(_buildingState, BuildingState(m.yieldData));
            Show(_buffState, BuffState(m.yieldData, m.feedData.feed));
        }

        // The main menu's badges have pictures of the same names: these are the panels'.
        static void Show(Sprite? sprite, string name)
        {
            if (sprite == null) return;
            FarmPanelArt.Register();
            sprite.Atlas = FarmPanelArt.AtlasName;
            sprite.SpriteName = name;
        }

        /// <summary>Ready hatchlings to appraise; hatchlings still growing (no mark); or an empty brooder.</summary>
        public static string BuildingState(FarmBrooderYieldData yield)
            => yield.totalReady > 0 ? FarmPanelSprites.BrooderReady
                : yield.TotalHatchlings != 0 ? FarmPanelSprites.NoState
                : FarmPanelSprites.BrooderEmpty;

        /// <summary>
        /// Dead when the brooder is empty after deaths; no mark while there is feed; without feed, hungry, and
        /// critical once <see cref="CriticalHunger"/> has passed since the feed ran out (a missing time counts as passed).
        /// </summary>
        public static string BuffState(FarmBrooderYieldData yield, JSONContainers.XFarmBrooderFeed feed)
        {
            if (yield.TotalHatchlings == 0 && yield.totalDeath > 0) return FarmPanelSprites.Dead;
            if (feed.Feeds > 0) return FarmPanelSprites.NoState;
            return CriticalHungerPassed(feed.EstimatedHungerTime) ? FarmPanelSprites.CriticalHungry : FarmPanelSprites.CautionHungry;
        }

        static bool CriticalHungerPassed(string? hungerTime)
        {
            if (string.IsNullOrEmpty(hungerTime)) return true;
            var empty = FUtility.ParseGeneral(hungerTime);
            if (empty > DateTime.MaxValue - CriticalHunger) return false;
            return FUtility.TimeHasPassed(FUtility.FormatGeneral(empty + CriticalHunger));
        }
    }
}
