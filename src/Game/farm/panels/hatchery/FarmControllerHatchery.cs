using System.Globalization;
using Engine;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.View;

namespace Talonvale.Farm.Controller
{
    /// <summary>
    /// The hatchery panel: breeds hatchlings of the hatchery's bloodline into the brooder with one of five choices,
    /// runs the cooldown the server sets, equips a facility booster from the inventory, and upgrades the hatchery.
    /// </summary>
    public class FarmControllerHatchery : FarmBuildingPanelController
    {
        public const string FailedHeader = "Action Failed", Ok = "Ok";
        public const string NoCapacity = "Brooder capacity is not enough.", NoFeed = "Brooder has no feed.", GoToBrooder = "Go to Brooder";
        public const string BreedVerb = "Breeding", SuccessHeader = "Breeding successful", SuccessText = " hatchlings sent to Brooder.";
        const string Rule = "=========================================";

        public SOFarmHatcheries? HatcheriesModel;
        public FarmViewHatchery? HatcheryView;
        public Coroutine? cooldownRoutine;

        /// <summary>The placed hatchery the panel shows.</summary>
        public FarmObjectHatchery? HatcheryModel => building as FarmObjectHatchery;
        public FarmViewInspectUpgrade? InspectUpgradeView => inspectView;
        public FarmViewBuildingList? BuildingListView => buildingList;

        protected override FarmUpgradeVariant Variant => FarmUpgradeVariant.Hatchery;

        static SOFarmRepositoryServer? Server => FarmRepository.Instance?.server;
        FarmHatchery? Info => HatcheryModel?.Info;

        protected override void StartController()
        {
            HatcheriesModel = Models.GetModel<SOFarmHatcheries>();
            HatcheryView = Views.GetView<FarmViewHatchery>();
            SetHatcheryBloodline();
            StartCooldown(Info?.cooldown);
            HatcheryView?.Initialize(this);
            base.StartController();
        }

        public override void Deinitialize()
        {
            StaticTaskRunner.Stop(cooldownRoutine);
            cooldownRoutine = null;
            HatcheryView?.Deinitialize();
            base.Deinitialize();
        }

        /// <summary>A hatchery without a bloodline breeds the player's first.</summary>
        public void SetHatcheryBloodline()
        {
            if (Info is not { } h || h.HasBloodline) return;
            if (Server?.breeds.bloodlines.FirstOrDefault() is { } first) h.SetBloodline(first);
        }

        /// <summary>Counts down to the end time on the farm clock; an empty time starts nothing.</summary>
        public void StartCooldown(string? endTime)
        {
            if (string.IsNullOrEmpty(endTime) || Info is not { } h) return;
            h.SetCurrentTime(endTime);
            StaticTaskRunner.Stop(cooldownRoutine);
            cooldownRoutine = StaticTaskRunner.Start(h.StartCooldown());
        }

        public void OpenBloodlineManager() => FarmStateHandler.Instance?.ChangeState(FarmState.BloodlineManager);

        public void OpenInventory()
            => FarmComponentManager.Instance?.inventory?.Open(FarmInventoryUI.BreedingFacilityState, FarmInventoryUI.FacilityBoosterGroup, HatcheryModel, item => Info?.EquipBooster(item));

        /// <summary>
        /// Takes the booster off the hatchery and one item off the stack of its code; the stack the player tapped last
        /// in the inventory may be another one.
        /// </summary>
        public void DeductBooster() => DeductBooster(Info, Info?.booster?.Code);

        static void DeductBooster(FarmHatchery? h, string? code)
        {
            if (h == null) return;
            h.UnequipBooster();
            if (!string.IsNullOrEmpty(code)) InventoryElement.Inventory?.controller?.BarterItems(code, 1);
        }

        // ---------------------------------------------------------------- breeding

        /// <summary>
        /// Breeds with the chosen option. The brooder's room and feed are looked at first; whether the player has
        /// the points is the server's to say.
        /// </summary>
        public void Breed(int option, int cost, int max, Action? onComplete)
        {
            var appraisal = Server?.appraisal;
            if (appraisal == null || Info is not { } h) return;
            if (appraisal.FreeSpace < max)
            {
                DialogBox.CreateError(FailedHeader, NoCapacity, Ok);
                return;
            }
            if (!(appraisal.feedData.feed.Feeds > 0))
            {
                // The link goes to the brooder; a farm without one placed gets the message alone.
                var brooder = Buildings()?.brooders.FirstOrDefault();
                if (brooder == null) DialogBox.CreateError(FailedHeader, NoFeed, Ok);
                else DialogBox.CreateInfoLink(FailedHeader, NoFeed, GoToBrooder, Ok, OnLink: () =>
                {
                    FarmAppController.Instance?.DeinitializeCurrentController();
                    brooder.OnClick();
                });
                return;
            }
            WaitScreen.Create(BreedVerb);
            string booster = h.HasBooster ? h.booster!.Code ?? "" : "";
            FarmAPIHandler.CreateYield(h.bloodline?.bloodlineId ?? "", h.id ?? "", option, booster,
                reply => OnBred(reply, h, booster, cost, onComplete));
        }

        // The server took the booster it was sent, so that code is the one deducted.
        void OnBred(XFarmResponse<XFarmCreateYield>? reply, FarmHatchery h, string booster, int cost, Action? onComplete)
        {
            if (!WaitScreen.Settle(reply, FailedHeader)) return;
            int hatchlings = reply.Data?.Yield ?? 0;
            string cooldown = reply.Data?.FacilityCooldown ?? "";
            DialogBox.CreateInfo(SuccessHeader, hatchlings.ToString(CultureInfo.InvariantCulture) + SuccessText, Ok);
            if (Server?.appraisal is { } appraisal)
            {
                appraisal.RaiseOnHatcheryBreed();
                // The brooder now grows the new hatchlings too, and its room is what is left beside them.
                appraisal.yieldData.totalQueued = Math.Max(1, appraisal.yieldData.totalQueued + hatchlings);
            }
            if (ReferenceEquals(h, Info)) StartCooldown(cooldown);
            else h.SetCurrentTime(cooldown);
            Log.Info(Rule + "\n ServerTime: " + (FGameData.HasClock ? FGameData.gameInfo!.GameTime : "") + "\nresponse_CD: " + cooldown
                + "\ncTime: " + h.currentTime.ToString(CultureInfo.InvariantCulture) + "\n" + Rule);
            if (booster.Length > 0) DeductBooster(h, booster);
            Server?.player.AddBreedingPoints(-cost);
            BuildingListView?.Redraw();
            onComplete?.Invoke();
        }

        // ---------------------------------------------------------------- moving along the list

        /// <summary>The badge goes with the panel: the old hatchery's is hidden, the new one's shown.</summary>
        public override void ChangeTarget(FarmObject target)
        {
            HatcheryModel?.Notification?.Toggle(false);
            target.Notification?.Toggle(true);
            // The panel reopens on the touched building when the farm comes back to this state (after the
            // bloodline manager): that is the building moved to, not the one first tapped.
            if (FarmTouchHandler.Instance is { } touch) touch.lastTouchedObject = target;
            base.ChangeTarget(target);
        }
    }
}
