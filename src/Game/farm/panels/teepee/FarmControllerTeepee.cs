using Engine;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm.Controller
{
    /// <summary>
    /// The teepee panel: the housed rooster's card, its feed, the teepee's enhance charges and the next enhancement's
    /// gains and chance. The player adds feed, equips a supplement, enhances the rooster one grade at a time, removes a
    /// dead rooster and upgrades the teepee. The server rolls the enhancement; its reply is applied to the models the
    /// moment it arrives, and the enhance screen only shows it.
    /// </summary>
    public class FarmControllerTeepee : FarmBuildingPanelController, IFarmControllerFeed
    {
        public const string EnhanceFailedHeader = "Enhance Failed", ActionFailedHeader = "Action Failed", Ok = "Ok";
        public const string NoFeedMessage = "No Feed. Equip a feed to enhance!",
            NoSupplementMessage = "No Supplement. Equip a supplement to enhance!", NoEnergyMessage = "Not enough energy.";
        public const string FeedVerb = "Adding feeds", RemoveVerb = "Removing dead rooster";
        /// <summary>
        /// The error code with which the server answers a roll that did not take. Any other code, or none, is a
        /// refusal: a reply that could not be read says nothing of a roll.
        /// </summary>
        public const string FailedRollCode = "ENHANCE_FAILED";

        public SOFarmTeepees? TeepeesModel;
        public FarmViewTeepee? TeepeeView;
        public Coroutine? feedRoutine, chargeRoutine;
        Action? backAction;

        /// <summary>The placed teepee the panel shows.</summary>
        public FarmObjectTeepee? TeepeeModel => building as FarmObjectTeepee;
        public FarmTeepee? Info => TeepeeModel?.Info;
        public FarmViewInspectUpgrade? InspectUpgradeView => inspectView;
        public FarmViewBuildingList? BuildingListView => buildingList;

        protected override FarmUpgradeVariant Variant => FarmUpgradeVariant.Teepee;
        // The teepee goes to the inspect layer first of all in its own start.
        protected override bool LiftsBuilding => false;

        static Talonvale.Farm.Tables.EnhanceTable? Table => FarmRepository.Instance?.local?.table.roosterEnhancement.table;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            backAction ??= BackKey;
            if (FarmAppController.Instance is { } router) router.BackBtnBloodlineManager = backAction;
            base.Initialize(views, models, viewParams);
        }

        protected override void StartController()
        {
            TeepeesModel = Models.GetModel<SOFarmTeepees>();
            TeepeeView = Views.GetView<FarmViewTeepee>();
            building?.SetInspectSortingLayer(true);
            ChargeEnergy();
            ConsumeFeed();
            TeepeeView?.Initialize(this);
            base.StartController();
        }

        /// <summary>The feed task stops with the panel; the charge task goes on charging the teepee.</summary>
        public override void Deinitialize()
        {
            StaticTaskRunner.Stop(feedRoutine);
            feedRoutine = null;
            TeepeeView?.Deinitialize();
            base.Deinitialize();
            if (FarmAppController.Instance is { } router && router.BackBtnBloodlineManager == backAction) router.BackBtnBloodlineManager = null;
        }

        /// <summary>
        /// The back key: back to the previous state while the enhance screen is down; while it is up, it closes only
        /// once a result has been applied in this panel.
        /// </summary>
        public void BackKey()
        {
            var view = TeepeeView;
            if (view != null && view.IsEnhancing)
            {
                if (view.canSkipEnhance) view.CloseEnhance();
                return;
            }
            FarmAppController.Instance?.DeinitializeCurrentController();
            FarmStateHandler.Instance?.ReturnToPreviousState();
        }

        public void ChargeEnergy()
        {
            if (Info is not { HasRooster: true } t || t.charge >= t.maxCharge) return;
            StaticTaskRunner.Stop(chargeRoutine);
            chargeRoutine = StaticTaskRunner.Start(t.ChargeEnergy());
        }

        public void ConsumeFeed()
        {
            if (Info is not { HasRooster: true } t) return;
            StaticTaskRunner.Stop(feedRoutine);
            feedRoutine = StaticTaskRunner.Start(t.ConsumeFeed());
        }

        /// <summary>The badge goes with the panel: the old teepee's is hidden, the new one's shown.</summary>
        public override void ChangeTarget(FarmObject target)
        {
            TeepeeModel?.Notification?.Toggle(false);
            target.Notification?.Toggle(true);
            if (FarmTouchHandler.Instance is { } touch) touch.lastTouchedObject = target;
            base.ChangeTarget(target);
        }

        // ---------------------------------------------------------------- items

        /// <summary>The supplement picker; the chosen one is equipped and nothing leaves the inventory until an enhancement.</summary>
        public void EquipSupplement(Action<PlayerInventory>? callback)
            => FarmComponentManager.Instance?.inventory?.Open(FarmInventoryUI.TeepeeState, FarmInventoryUI.TeepeeBoosterGroup, TeepeeModel, item =>
            {
                Info?.SetSupplement(item);
                callback?.Invoke(item);
            });

        /// <summary>
        /// The feed picker, then the feed to the server; the item leaves its stack when the server has taken it, so a
        /// refused feed keeps it.
        /// </summary>
        public void AddFeed(Action<PlayerInventory>? callback)
            => FarmComponentManager.Instance?.inventory?.Open(FarmInventoryUI.TeepeeState, FarmInventoryUI.TeepeeFeedGroup, TeepeeModel,
                (PlayerInventory item, Action<bool> settle) => SendFeed(item, settle, callback));

        void SendFeed(PlayerInventory item, Action<bool> settle, Action<PlayerInventory>? callback)
        {
            if (Info is not { } t)
            {
                settle(false);
                return;
            }
            t.SetFeed(item);
            WaitScreen.Create(FeedVerb);
            FarmAPIHandler.AddRoosterFeed(t.id ?? "", item.Code ?? "", reply =>
            {
                bool taken = reply is { Success: true };
                settle(taken);
                if (!taken)
                {
                    WaitScreen.Close();
                    DialogBox.CreateError(ActionFailedHeader, reply?.Message ?? "", Ok);
                    return;
                }
                FarmAPIHandler.GetTeepee(t.id ?? "", read =>
                {
                    if (!WaitScreen.Settle(read, ActionFailedHeader)) return;
                    if (RecordOf(read, t.id) is { } record) t.hunger = record.Hunger;
                    if (ReferenceEquals(t, Info)) ConsumeFeed();
                    BuildingListView?.Redraw();
                    callback?.Invoke(item);
                });
            });
        }

        /// <summary>
        /// The teepee's own record in a get-teepees reply: the one with its id. A reply without it (or with records of
        /// other teepees only) changes nothing.
        /// </summary>
        public static XFarmTeepee? RecordOf(XFarmResponseArray<XFarmTeepee>? reply, string? teepeeId)
        {
            var record = reply?.Data?.FirstOrDefault(r => r != null && r.Id == teepeeId);
            if (record == null) Log.Warning($"farm teepee {teepeeId}: the teepees read back hold no record of it; nothing changes");
            return record;
        }

        /// <summary>
        /// One supplement leaves the inventory after an enhancement the server rolled: the equipped supplement's own
        /// stack, whatever was picked after it; the supplement stays equipped while its stack holds another.
        /// </summary>
        public void DeductSupplement() => DeductSupplement(Info);

        static void DeductSupplement(FarmTeepee? t)
        {
            if (t?.supplement?.Code is not { Length: > 0 } code) return;
            var stack = FarmComponentManager.Instance?.inventory?.GetItem(code);
            if (stack == null || stack.Qty < 2) t.Unequipsupplement();
            InventoryElement.Inventory?.controller?.BarterItems(code, 1);
        }

        // ---------------------------------------------------------------- removing a dead rooster

        public void RemoveRooster(string? roosterId, Action? onComplete)
        {
            if (Info is not { } t || string.IsNullOrEmpty(roosterId)) return;
            WaitScreen.Create(RemoveVerb);
            FarmAPIHandler.RemoveRooster(roosterId, reply =>
            {
                if (!WaitScreen.Settle(reply, ActionFailedHeader)) return;
                t.EmptyTeepee();
                FarmRepository.Instance?.server?.roosters.Prune();
                BuildingListView?.Redraw();
                onComplete?.Invoke();
            });
        }

        // ---------------------------------------------------------------- enhancing

        /// <summary>
        /// The local checks in order (feed, supplement, charge), then the request. A rolled reply, taken or not, is
        /// applied at once and handed to <paramref name="onResult"/>; a refusal closes the enhance screen and shows the
        /// server's reason, and changes nothing. After every reply the teepee is read again from the server.
        /// </summary>
        public void AttemptEnhanceRooster(Action? onValidated, Action<bool>? onResult)
        {
            if (Info is not { HasRooster: true } t) return;
            if (!(t.hunger.Feeds > 0))
            {
                DialogBox.CreateError(EnhanceFailedHeader, NoFeedMessage, Ok);
                return;
            }
            if (!t.HasSupplement)
            {
                TeepeeView?.UnequipSupplement();
                DialogBox.CreateError(EnhanceFailedHeader, NoSupplementMessage, Ok);
                return;
            }
            if (t.charge <= 0)
            {
                DialogBox.CreateError(EnhanceFailedHeader, NoEnergyMessage, Ok);
                return;
            }
            onValidated?.Invoke();
            string? code = (TeepeesModel?.GetTeepee(t.id) ?? t) is { HasSupplement: true } record ? record.supplement!.Code : null;
            Action<XFarmResponse> handle = reply => OnEnhanceReply(t, reply, onResult);
            if (string.IsNullOrEmpty(code)) FarmAPIHandler.EnhanceRooster(t.id ?? "", handle);
            else FarmAPIHandler.EnhanceRoosterWithBooster(t.id ?? "", code, handle);
        }

        /// <summary>Whether a reply is the server's roll (taken or not), as against a refusal to roll.</summary>
        public static bool IsRoll(XFarmResponse? reply)
            => reply != null && (reply.Success || reply.ErrorCode == FailedRollCode);

        void OnEnhanceReply(FarmTeepee t, XFarmResponse? reply, Action<bool>? onResult)
        {
            bool shown = ReferenceEquals(t, Info);
            if (!IsRoll(reply))
            {
                if (shown) TeepeeView?.CloseEnhance();
                DialogBox.CreateError(EnhanceFailedHeader, reply?.Message is { Length: > 0 } m ? m : FarmUpgradeFlow.RequestFailedMessage, Ok);
            }
            else
            {
                bool success = reply!.Success;
                EnhanceRooster(t, success);
                DeductSupplement(t);
                if (shown) onResult?.Invoke(success);
            }
            ReadBack(t);
        }

        /// <summary>The model takes the server's roll: the table's gains on success, an attempt and a charge in every case.</summary>
        public void EnhanceRooster(bool success)
        {
            if (Info is { } t) EnhanceRooster(t, success);
        }

        void EnhanceRooster(FarmTeepee t, bool success)
        {
            t.EnhanceRooster(Table, success);
            BuildingListView?.Redraw();
            if (ReferenceEquals(t, Info)) ChargeEnergy();
        }

        /// <summary>The server's word on the teepee after an attempt: its charge, feed and rooster as it holds them.</summary>
        void ReadBack(FarmTeepee t)
        {
            FarmAPIHandler.GetTeepee(t.id ?? "", read =>
            {
                if (read is not { Success: true } || RecordOf(read, t.id) is not { } record) return;
                t.Refresh(record);
                if (!ReferenceEquals(t, Info)) return;
                ChargeEnergy();
                TeepeeView?.Redraw();
                BuildingListView?.Redraw();
            });
        }
    }
}
