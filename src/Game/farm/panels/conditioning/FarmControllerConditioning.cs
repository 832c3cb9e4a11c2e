using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Base.Training;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.View;

namespace Talonvale.Farm.Controller
{
    /// <summary>
    /// The conditioning panel: a regimen applied to the rooster picked in the rooster manager. The server applies it;
    /// on its word the rooster, the crowns and the pens' points are brought along here.
    /// </summary>
    public class FarmControllerConditioning : FarmController
    {
        public const string NoRoosterHeader = "Action failed", NoRoosterText = "Please select a rooster.";
        public const string FailedHeader = "Action Failed", NoRegimenText = "Please select a regimen.", Ok = "Ok";
        public const string ConfirmHeader = "Conditioning", Confirm = "Confirm", Cancel = "Cancel";
        public const string WaitVerb = "Conditioning", SuccessHeader = "Conditioning Successful";

        public SOFarmRegimens? RegimenModel;
        public FarmViewConditioning? ConditioningView;
        /// <summary>Kept while the panel is closed, so the player's choice is still there when it opens again.</summary>
        public FarmRegimen? selectedRegimen;

        static SOFarmRepositoryServer? Server => FarmRepository.Instance?.server;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            base.Initialize(views, models, viewParams);
            RegimenModel = Server?.regimens;
            // A regimen of a list read before is not one the server offers now.
            if (selectedRegimen != null && RegimenModel?.regimens.Contains(selectedRegimen) != true) selectedRegimen = null;
            ConditioningView = Views.GetView<FarmViewConditioning>();
            ConditioningView?.Initialize(this);
        }

        public override void Deinitialize()
        {
            base.Deinitialize();
            ConditioningView?.Deinitialize();
        }

        /// <summary>The stored points of all pens of each kind.</summary>
        public TrainingPoints GetPoints()
        {
            var s = Server;
            if (s == null) return default;
            return new TrainingPoints(s.flyPens.GetTotalPoints(), s.roundPens.GetTotalPoints(),
                s.squarePens.GetTotalPoints(), s.scratchPens.GetTotalPoints());
        }

        public IReadOnlyList<FarmRegimen> GetRegimens() => RegimenModel?.regimens ?? [];

        /// <summary>A rooster is picked, and it is neither conditioned nor dead.</summary>
        public bool HasRooster()
            => GetRooster() is { } r && !string.IsNullOrEmpty(r.id) && string.IsNullOrEmpty(r.conditioning)
               && r.status is FarmRoosterStatus.Normal or FarmRoosterStatus.MaxGrade;

        public FarmRooster? GetRooster() => Server?.roosters.lastSelected;

        public void SetRegimen(FarmRegimen? regimen) => selectedRegimen = regimen;
        public FarmRegimen? GetRegimen() => selectedRegimen;

        /// <summary>The rooster manager, listing the roosters that may still be conditioned.</summary>
        public void OpenRoosterManager()
        {
            FarmStateHandler.Instance?.ChangeState(FarmState.RoosterManager, new FarmCustomEventArgs(FarmRoosterManagerFilter.Unconditioned));
            Deinitialize();
        }

        /// <summary>
        /// Conditions the picked rooster with the picked regimen after the player confirms. Whether the pens hold the
        /// points and the player the crowns is the server's to say.
        /// </summary>
        public void ConditionRooster(Action? onComplete)
        {
            if (!HasRooster())
            {
                DialogBox.CreateError(NoRoosterHeader, NoRoosterText, Ok);
                return;
            }
            if (GetRegimen() is not { } regimen)
            {
                DialogBox.CreateError(FailedHeader, NoRegimenText, Ok);
                return;
            }
            var rooster = GetRooster()!;
            DialogBox.CreateConfirm(ConfirmHeader, Constants.Message.Conditioning, Confirm, Cancel, OnConfirm: () =>
            {
                WaitScreen.Create(WaitVerb);
                FarmAPIHandler.Condition(rooster.id!, regimen.Id, reply => OnConditioned(reply, rooster, regimen, onComplete));
            });
        }

        void OnConditioned(XFarmResponseUpdatedCoin? reply, FarmRooster rooster, FarmRegimen regimen, Action? onComplete)
        {
            if (!WaitScreen.Settle(reply, FailedHeader)) return;
            UpdateSelectedRooster(rooster, regimen);
            if (Server?.player is { } player) player.Crowns -= regimen.price;
            if (Server is { } s)
            {
                TakePoints(s.flyPens.Buildings, regimen.requiredFlyPenPoints, "fly");
                TakePoints(s.roundPens.Buildings, regimen.requiredRoundPenPoints, "round");
                TakePoints(s.scratchPens.Buildings, regimen.requiredScratchPenPoints, "scratch");
                TakePoints(s.squarePens.Buildings, regimen.requiredSquarePenPoints, "square");
            }
            onComplete?.Invoke();
        }

        /// <summary>The rooster takes the regimen and is shown in the info dialog; it is no longer the picked one.</summary>
        public void UpdateSelectedRooster(FarmRooster rooster, FarmRegimen regimen)
        {
            rooster.Condition(regimen);
            DialogBoxRoosterInfo.Display(rooster, SuccessHeader, Ok);
            if (Server?.roosters is { } roosters && ReferenceEquals(roosters.lastSelected, rooster)) roosters.lastSelected = null;
        }

        /// <summary>
        /// Takes <paramref name="amount"/> points from the pens of one kind in their order, each giving what it holds
        /// until the amount is taken, as the server takes them; a pen that gives nothing is left alone.
        /// </summary>
        public static void TakePoints<TPen>(IEnumerable<TPen> pens, int amount, string kind) where TPen : FarmTrainingPen
        {
            int left = amount;
            foreach (var pen in pens)
            {
                if (left <= 0) break;
                int take = Math.Min(Math.Max(pen.energy, 0), left);
                if (take <= 0) continue;
                pen.UseEnergy(take);
                left -= take;
            }
            if (left > 0) Log.Warning($"conditioning took {amount - left} of {amount} {kind} pen points; the pens held no more");
        }
    }
}
