using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// One breeding pen's panel: its stored points and the countdown to the next, its booster, and the shared
    /// inspect-and-upgrade view and building list. The player claims the points into the farm player's stock, picks a
    /// booster from the inventory and uses it, and upgrades the pen.
    /// </summary>
    public class FarmControllerBreedingPen : FarmBuildingPanelController
    {
        public const string PickerState = "Breeding Pen", PickerGroup = "Pen Booster";
        public const string ClaimWait = "Claiming your breeding points", BoostWait = "Boosting";
        public const string Failed = "Action Failed", ErrorHeader = "Error", Ok = "Ok";
        public const string NothingToClaim = "No breeding points to claim.", StockFull = "Breeding points are full.";
        public const string SpecialStockFull = "Breeding Points is full.";
        public const string Special = "Special";

        public SOFarmBreedingPens? BreedingPenListModel;
        public FarmViewBreedingPen? BreedingPenView;
        public Coroutine? energyRoutine, boosterRoutine;

        protected override FarmUpgradeVariant Variant => FarmUpgradeVariant.BreedingPen;

        /// <summary>The placed pen the panel shows.</summary>
        public FarmObjectBreedingPen? BreedingPenModel => building as FarmObjectBreedingPen;
        public FarmViewInspectUpgrade? InspectUpgradeView => inspectView;
        public FarmViewBuildingList? BuildingListView => buildingList;
        /// <summary>The pen's model.</summary>
        public FarmBreedingPen? Pen => BreedingPenModel?.Info;
        static SOFarmPlayer? Player => FarmRepository.Instance?.server?.player;

        /// <summary>The pen's timers and bubble, its own view, then the shared views.</summary>
        protected override void StartController()
        {
            BreedingPenListModel = Models.GetModel<SOFarmBreedingPens>();
            BreedingPenView = Views.GetView<FarmViewBreedingPen>();
            GenerateBreedingPoints();
            BoosterCountdown();
            BreedingPenNotif();
            BreedingPenView?.Initialize(this);
            base.StartController();
        }

        public override void Deinitialize()
        {
            StopTasks();
            BreedingPenView?.Deinitialize();
            base.Deinitialize();
        }

        void StopTasks()
        {
            StaticTaskRunner.Stop(energyRoutine);
            StaticTaskRunner.Stop(boosterRoutine);
            energyRoutine = boosterRoutine = null;
        }

        /// <summary>Restarts the pen's point task while it has room; a full pen has nothing to count.</summary>
        public void GenerateBreedingPoints()
        {
            if (Pen is not { } pen || pen.energy >= pen.maxEnergy) return;
            StaticTaskRunner.Stop(energyRoutine);
            energyRoutine = StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        }

        /// <summary>Restarts the boost's countdown while the pen is boosted.</summary>
        public void BoosterCountdown()
        {
            if (Pen is not { IsBoosted: true } pen) return;
            StaticTaskRunner.Stop(boosterRoutine);
            boosterRoutine = StaticTaskRunner.Start(pen.BoostExpireTimer());
        }

        /// <summary>The pen's bubble says it holds points.</summary>
        public void BreedingPenNotif() => BreedingPenModel?.Notification?.Toggle((Pen?.energy ?? 0) > 0);

        // ---------------------------------------------------------------- claim

        /// <summary>
        /// Claims the stored points. The server's success moves them at once (the pen gives up what the farm player has
        /// room for), so a panel closed while the burst flies loses nothing; the burst from the claim button to the
        /// header's points icon is only the show.
        /// </summary>
        public void ListenerOnClickAddPoints(Action? onComplete, Transform? origin)
        {
            var placed = BreedingPenModel;
            var pen = Pen;
            var player = Player;
            if (placed == null || pen == null || player == null) return;
            if (pen.energy <= 0)
            {
                Refuse(NothingToClaim);
                return;
            }
            if (player.breedingPoints >= Constants.FarmHouse.GetMaxBreedingPoints(player.playerLevel))
            {
                Refuse(StockFull);
                return;
            }
            WaitScreen.Create(ClaimWait);
            FarmAPIHandler.ClaimBreedingPoints(pen.id, reply =>
            {
                WaitScreen.Close();
                if (!reply.Success)
                {
                    DialogBox.CreateError(ErrorHeader, reply.Message ?? "", Ok);
                    return;
                }
                int claimed = pen.UseEnergy(player.GetBreedingPointSpace());
                player.AddBreedingPoints(claimed);
                FarmAudio.Play(FarmRepository.Instance?.local?.audioPlayer?.claimBP);
                if (IsShowing(placed))
                {
                    GenerateBreedingPoints();
                    BreedingPenNotif();
                    BuildingListView?.Redraw();
                    onComplete?.Invoke();
                }
                if (origin != null && origin.GameObject.IsAlive() && HeaderPointsIcon() is { } icon)
                    Boom.Create(origin, icon, () => FDebug.Log("Claimed points"));
            });
        }

        static void Refuse(string message)
        {
            FarmAudio.Play(FarmRepository.Instance?.local?.audioPlayer?.noClaim);
            DialogBox.CreateError(Failed, message, Ok);
        }

        /// <summary>The header's breeding-points icon: the first of the header view's elements.</summary>
        static Transform? HeaderPointsIcon()
        {
            var args = FarmAppView.Instance?.headerView?.GetElements().Args;
            return args is { Length: > 0 } && args[0] is Transform t && t.GameObject.IsAlive() ? t : null;
        }

        /// <summary>The panel is open and still on this pen (a reply may come after the player moved on).</summary>
        bool IsShowing(FarmObjectBreedingPen placed) => ReferenceEquals(BreedingPenModel, placed) && BreedingPenView is { } v
            && v.IsAlive() && v.GameObject.ActiveInHierarchy;

        // ---------------------------------------------------------------- booster

        /// <summary>
        /// Opens the item picker on the pen boosters. The chosen stack only goes onto the pen: nothing is sent, and
        /// nothing taken off the stack, until the booster is used.
        /// </summary>
        public void OpenInventory(Action<PlayerInventory>? callback)
        {
            var picker = FarmComponentManager.Instance?.inventory;
            if (picker == null || BreedingPenModel == null) return;
            picker.Open(PickerState, PickerGroup, BreedingPenModel, callback);
        }

        /// <summary>
        /// Uses the chosen booster. A "Special" one gives the pen's whole stock of points at once; any other boosts
        /// the pen for its value in minutes. One item of the booster's own stack (found by its code, not whichever
        /// slot was tapped last) goes only after the server's success.
        /// </summary>
        public void BoostBreedingPen(Action? onComplete)
        {
            var placed = BreedingPenModel;
            var pen = Pen;
            var player = Player;
            if (placed == null || pen == null || player == null || !pen.HasBooster) return;
            var booster = pen.booster!;
            bool special = booster.Type == Special;
            if (special && player.breedingPoints >= Constants.FarmHouse.GetMaxBreedingPoints(player.playerLevel))
            {
                DialogBox.CreateError(Failed, SpecialStockFull, Ok);
                return;
            }
            WaitScreen.Create(BoostWait);
            FarmAPIHandler.BoostBreedingPen(pen.id, booster.Code ?? "", reply =>
            {
                WaitScreen.Close();
                if (!reply.Success)
                {
                    // The pen booster's refusals carry their text as the error code; a reply that did not read has
                    // only its message.
                    DialogBox.CreateError(Failed, string.IsNullOrEmpty(reply.ErrorCode) ? reply.Message ?? "" : reply.ErrorCode, Ok);
                    return;
                }
                if (special)
                {
                    player.AddBreedingPoints(pen.maxEnergy);
                    pen.UnequipBooster();
                }
                else
                {
                    pen.SetBoostEnd();
                    pen.Boost();
                }
                TakeOne(booster);
                if (!IsShowing(placed)) return;
                if (!special) BoosterCountdown();
                BuildingListView?.Redraw();
                onComplete?.Invoke();
            });
        }

        /// <summary>
        /// One item off the player's stack of the booster's code: the booster may have been chosen long before it is
        /// used, so the slot the inventory last had tapped may hold another item by now.
        /// </summary>
        static void TakeOne(PlayerInventory booster)
        {
            string code = booster.Code ?? "";
            if (code.Length == 0) return;
            if (InventoryElement.Inventory?.controller is { } inventory) inventory.BarterItems(code, 1);
            else Log.Warning($"no inventory to take the used booster {code} from; the stack is left until the inventory is read again");
        }

        // ---------------------------------------------------------------- inspect

        /// <summary>Moves the open panel to another pen; the bubble goes with it.</summary>
        public override void ChangeTarget(FarmObject target)
        {
            if (target is not FarmObjectBreedingPen pen) return;
            BreedingPenModel?.Notification?.Toggle(false);
            pen.Notification?.Toggle(true);
            base.ChangeTarget(pen);
        }
    }
}
