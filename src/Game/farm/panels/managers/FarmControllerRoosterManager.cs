using Engine;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm.Controller
{
    /// <summary>
    /// The rooster manager: the farm's roosters and those of the totebox, the tapped one's card (a totebox rooster's
    /// stats fetched from the server first), and, opened for conditioning, the pick that goes back to the panel that asked.
    /// </summary>
    public class FarmControllerRoosterManager : FarmController
    {
        public const string FailedHeader = "Action Failed", Ok = "Ok", GettingVerb = "Getting rooster";
        public const string NoRecord = "The farm server sent no rooster.";

        public SOPlayerRoosters? RoostersModel;
        public FarmViewRoosterManager? RoosterManagerView;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            base.Initialize(views, models, viewParams);
            RoostersModel = Models.GetModel<SOPlayerRoosters>();
            RoosterManagerView = Views.GetView<FarmViewRoosterManager>();
            RoostersModel?.Prune();
            RoosterManagerView?.Initialize(this);
        }

        public override void Deinitialize()
        {
            base.Deinitialize();
            RoosterManagerView?.Deinitialize();
        }

        /// <summary>The filter the manager was opened with; null when it was opened without one.</summary>
        public FarmRoosterManagerFilter? Filter => ViewParameters?.Args is { Length: > 0 } args ? args[0] switch
        {
            FarmRoosterManagerFilter f => f,
            int i => (FarmRoosterManagerFilter)i,
            _ => null,
        } : null;

        /// <summary>
        /// A rooster's record from the server. A refusal says why and hands nothing on; so does an accepted reply
        /// without the record, which would otherwise leave the rooster with no stats at all.
        /// </summary>
        public void GetToteboxRoosterStats(string id, Action<XFarmTeepeeRooster> onComplete)
        {
            WaitScreen.Create(GettingVerb);
            FarmAPIHandler.GetRooster(id, reply =>
            {
                if (!WaitScreen.Settle(reply, FailedHeader)) return;
                if (reply.Data == null)
                {
                    DialogBox.CreateError(FailedHeader, NoRecord, Ok);
                    return;
                }
                onComplete(reply.Data);
            });
        }

        /// <summary>The pick is made: back to the panel the manager was opened from.</summary>
        public void Select() => FarmStateHandler.Instance?.ReturnToPreviousState();
    }
}
