using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Events;
using Talonvale.Farm.Model;
using Talonvale.Farm.Tables;
using Talonvale.Farm.View;

namespace Talonvale.Farm.Controller
{
    /// <summary>
    /// The bloodline manager: the starting breeds with the owned ones first, the chosen breed's card, giving the
    /// chosen bloodline to the hatcheries that have none, and adding a starting breed as a new bloodline. A player
    /// without any bloodline can only add one or leave the farm.
    /// </summary>
    public class FarmControllerBloodlineManager : FarmController
    {
        public const string FailedHeader = "Action Failed", Ok = "Ok", Cancel = "Cancel";
        public const string ExitHeader = "Exit Farm", ExitMessage = "Return to main menu?";
        public const string LevelTooLow = "Increase your level to add more bloodlines.", CreatingVerb = "Creating bloodline";

        public FarmViewBloodlineManager? BloodlineManagerView;
        FarmRoosterBreed? _breed;

        static SOFarmRepositoryServer? Server => FarmRepository.Instance?.server;
        static FarmStateHandler? States => FarmStateHandler.Instance;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            base.Initialize(views, models, viewParams);
            BloodlineManagerView = Views.GetView<FarmViewBloodlineManager>();
            if (FarmAppController.Instance is { } router) router.BackBtnBloodlineManager = ReturnToPrevious;
            _breed = null;
            BloodlineManagerView?.Initialize(this);
        }

        /// <summary>
        /// Stops the view. The router's back action for this state is this panel's only while it is open: left in
        /// place it would answer back in the teepee's state too, which shares it.
        /// </summary>
        public override void Deinitialize()
        {
            base.Deinitialize();
            if (FarmAppController.Instance is { } router && router.BackBtnBloodlineManager == ReturnToPrevious) router.BackBtnBloodlineManager = null;
            BloodlineManagerView?.Deinitialize();
        }

        /// <summary>Back: a player without a bloodline is asked whether to leave the farm; anyone else goes back.</summary>
        public void ReturnToPrevious()
        {
            if (GetBreeds() is not { bloodlines.Count: > 0 })
            {
                DialogBox.CreateConfirm(ExitHeader, ExitMessage, Ok, Cancel, OnConfirm: () => States?.ChangeState(FarmState.Exit));
                return;
            }
            States?.ReturnToPreviousState();
        }

        public void SetSelected(FarmRoosterBreed? breed) => _breed = breed;
        public FarmRoosterBreed? GetBreed() => _breed;
        public SOFarmPlayer? GetPlayerInfo() => Server?.player;
        public SOFarmBreeds? GetBreeds() => Server?.breeds;

        /// <summary>The most bloodlines the farm player's level allows.</summary>
        public int MaxBloodlines => Constants.FarmHouse.GetMaxBloodline(GetPlayerInfo()?.playerLevel ?? 1);

        /// <summary>The player's bloodline of the chosen breed goes to every hatchery without one; then back.</summary>
        public void SetHatcheryBloodline()
        {
            if (_breed == null) return;
            var bloodline = GetBreeds()?.GetBloodlineByBreedId(_breed.Id);
            Server?.hatcheries.SetSelectedBloodline(bloodline);
            States?.ReturnToPreviousState();
        }

        /// <summary>
        /// Adds the chosen starting breed as a bloodline, then reads the player's bloodlines again; only a list the
        /// server gave replaces the local one, and only then does <paramref name="onComplete"/> run.
        /// </summary>
        public void CreateBloodline(Action? onComplete)
        {
            var breeds = GetBreeds();
            if (breeds == null || _breed == null) return;
            if (breeds.bloodlines.Count > 0 && (GetPlayerInfo()?.playerLevel ?? 1) <= 1)
            {
                DialogBox.CreateError(FailedHeader, LevelTooLow, Ok);
                return;
            }
            WaitScreen.Create(CreatingVerb);
            FarmAPIHandler.CreateBloodline(_breed.Id ?? "", created =>
            {
                if (created is not { Success: true })
                {
                    WaitScreen.Close();
                    DialogBox.CreateError(FailedHeader, created?.Message ?? "", Ok);
                    return;
                }
                FarmAPIHandler.GetPlayerBloodlines(lines =>
                {
                    if (!WaitScreen.Settle(lines, FailedHeader)) return;
                    breeds.SetBloodlines(lines.Data);
                    onComplete?.Invoke();
                });
            });
        }
    }
}
