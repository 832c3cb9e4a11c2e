using Engine;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>
    /// How one building kind's upgrade differs from the common flow: whether the farm level is checked, the title of
    /// the pop-up (none: no pop-up and no inspect event), whether the farm level follows the building's new level, and
    /// an extra step a controller runs on the server's success (after the picture changes, before the pop-up).
    /// </summary>
    public sealed record FarmUpgradeVariant(bool CheckFarmLevel, string? PopUpTitle, bool RaisesFarmLevel = false,
        Action<FarmObject, int>? AfterUpgrade = null)
    {
        public static readonly FarmUpgradeVariant FarmHouse = new(true, "Farm House", RaisesFarmLevel: true);
        public static readonly FarmUpgradeVariant BreedingPen = new(true, "Breeding Pen");
        public static readonly FarmUpgradeVariant Hatchery = new(true, "Hatchery");
        public static readonly FarmUpgradeVariant Brooder = new(true, "Brooder");
        public static readonly FarmUpgradeVariant Teepee = new(true, "Teepee");
        /// <summary>The four training pens: no farm-level check, no pop-up, no inspect event.</summary>
        public static readonly FarmUpgradeVariant TrainingPen = new(false, null);

        /// <summary>The same variant with an extra step on success (e.g. a pen raising its model's level).</summary>
        public FarmUpgradeVariant Then(Action<FarmObject, int> afterUpgrade) => this with { AfterUpgrade = afterUpgrade };
    }

    /// <summary>
    /// The upgrade every building panel runs: the next step's checks with their dialogs, the request behind the wait
    /// screen, and on the server's success only the crowns, the picture, the pop-up and the farm level.
    /// </summary>
    public static class FarmUpgradeFlow
    {
        public const string MaxHeader = "Upgrade", MaxMessage = "Max grade reached.";
        public const string FailedHeader = "Action Failed", NoCrownsMessage = "Not enough golden crowns.",
            FarmLevelMessage = "Farm level is not enough.";
        public const string ErrorHeader = "Error", RequestFailedMessage = "Request failed";
        public const string OkButton = "Ok";
        public const string WaitVerb = "Upgrading";

        /// <summary>The farm player both the checks and the crowns' change go through.</summary>
        public static SOFarmPlayer? Player => FarmRepository.Instance?.server?.player;

        /// <summary>Runs the upgrade of the controller's building with its kind's variant.</summary>
        public static void Upgrade(IFarmControllerInspect controller, FarmUpgradeVariant variant, Action? onComplete)
        {
            var building = controller.GetObject();
            var data = building?.Data;
            // 1. the next step
            var step = controller.GetUpgradeTree();
            if (step == null || building == null || data == null)
            {
                DialogBox.CreateInfo(MaxHeader, MaxMessage, OkButton);
                return;
            }
            // 2. crowns, 3. farm level (the pens skip it; the server still judges their request)
            var player = Player;
            int gold = Gold(step);
            if ((player?.crowns ?? 0) < gold)
            {
                DialogBox.CreateError(FailedHeader, NoCrownsMessage, OkButton);
                return;
            }
            if (variant.CheckFarmLevel && (player?.playerLevel ?? 0) < RequiredFarmLevel(step))
            {
                DialogBox.CreateError(FailedHeader, FarmLevelMessage, OkButton);
                return;
            }
            // 4., 5. the request behind the wait screen
            WaitScreen.Create(WaitVerb);
            int before = data.level;
            FarmAPIHandler.BuildOrUpgrade(data.id, step.id ?? "", reply =>
            {
                // 6. nothing changes before the server's success
                WaitScreen.Close();
                if (reply is not { Success: true })
                {
                    DialogBox.CreateError(ErrorHeader, RequestFailedMessage, OkButton);
                    return;
                }
                // 7. crowns, 8. the picture of the new level
                var p = Player;
                if (p != null) p.Crowns = p.crowns - gold;
                if (building.IsAlive()) building.Upgrade(NewLevelPicture(controller.BuildingAssets(), data.type, before));
                int after = before + 1;
                variant.AfterUpgrade?.Invoke(building, after);
                // 9. the inspect event and the pop-up
                if (variant.PopUpTitle != null)
                {
                    FarmAppController.Instance?.RaiseOnBuildingInspect(building);
                    UpgradePopUp.Create(data.type, variant.PopUpTitle, after);
                }
                // 10. the farm level is the farm house's level
                if (variant.RaisesFarmLevel) Player?.UpdateLevel(after);
                // 11.
                onComplete?.Invoke();
            }, error =>
            {
                // A connection that fails changes nothing either; the farm's network-error dialog takes it from here.
                WaitScreen.Close();
                FarmAPIHandler.RaiseOnNetworkError(error, null);
            });
        }

        /// <summary>
        /// The picture of the level after <paramref name="levelBefore"/>: index levelBefore of the kind's pictures, or
        /// the kind's name and the new level where the assets list fewer pictures.
        /// </summary>
        public static string NewLevelPicture(FarmBuildingAssets? assets, FarmObjectType kind, int levelBefore)
        {
            var sprites = assets?.sprites;
            if (sprites != null && levelBefore >= 0 && levelBefore < sprites.Length && !string.IsNullOrEmpty(sprites[levelBefore]))
                return sprites[levelBefore];
            return kind.ToString() + (levelBefore + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>The gold the step asks; 0 without a step or a gold requirement.</summary>
        public static int Gold(XFarmUpgradeTree? step) => step?.GetReq(XFarmRequirements.HAS_GOLD) ?? 0;

        /// <summary>The farm level the step asks; 0 without a step or a level on its gold requirement.</summary>
        public static int RequiredFarmLevel(XFarmUpgradeTree? step) => step?.GetReqLevel(XFarmRequirements.HAS_GOLD) ?? 0;
    }

    /// <summary>The one-line reads every building controller answers its inspect operations with.</summary>
    public static class FarmPanelReads
    {
        public static FarmObjectData? Buildings => FarmComponentManager.Instance?.farmData?.farmObjects;

        /// <summary>The assets of the building's kind.</summary>
        public static FarmBuildingAssets? Assets(FarmObject? building)
            => building?.Data is { } d ? FarmRepository.Instance?.local?.farmObjectAssets.GetAssets(d.type) : null;

        /// <summary>The step to the building's next level; none at the top level.</summary>
        public static XFarmUpgradeTree? NextStep(FarmObject? building)
            => building?.Data is { } d ? FarmRepository.Instance?.server?.upgradeData.GetTree(d.type, d.level + 1) : null;
    }
}
