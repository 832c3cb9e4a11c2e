/*
 * Wires the farm map's button bar to what each button does. The controller picks its view out of
 * the views it is handed, initializes it and adds one action per button: four ask FarmStateHandler
 * for another farm state, one opens the feedback form and one writes a log line. The view holds
 * the buttons, any of which may be missing, and takes the actions off again in Deinitialize, so
 * Initialize and Deinitialize belong in pairs.
 */
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>The map view's bar of managers: bloodlines, conditioning, roosters, edit mode and the feedback form.</summary>
    public class FarmControllerOverview : FarmController
    {
        public FarmViewOverview? Overview;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            base.Initialize(views, models, viewParams);
            Overview = Views.GetView<FarmViewOverview>();
            if (Overview == null) return;
            Overview.Initialize(this);
            Overview.OnClickTooltip(() => Log.Info("Tooltip clicked!"));
            // The handler is looked up at the click, not here, so the bar can be wired before it
            // exists; a click while it is missing does nothing.
            Overview.OnClickBloodline(() => FarmStateHandler.Instance?.ChangeState(FarmState.BloodlineManager));
            Overview.OnClickConditioning(() => FarmStateHandler.Instance?.ChangeState(FarmState.Conditioning));
            Overview.OnClickRoosters(() => FarmStateHandler.Instance?.ChangeState(FarmState.RoosterManager));
            Overview.OnClickBuild(() => FarmStateHandler.Instance?.ChangeState(FarmState.Build));
            Overview.OnClickFeedback(() => FarmComponentManager.Instance?.webview?.OpenFeedbackForm());
        }

        public override void Deinitialize() => Overview?.Deinitialize();

        /// <summary>Shows or hides the bar; the buttons keep their actions.</summary>
        public override void Activate(bool active) => Overview?.Activate(active);
    }

    public class FarmViewOverview : FarmView
    {
        public Button? tooltips, bloodline, conditioning, roosters, build, feedback;

        public void OnClickTooltip(Action a) => tooltips?.OnClick.Add(a);
        public void OnClickBloodline(Action a) => bloodline?.OnClick.Add(a);
        public void OnClickConditioning(Action a) => conditioning?.OnClick.Add(a);
        public void OnClickRoosters(Action a) => roosters?.OnClick.Add(a);
        public void OnClickBuild(Action a) => build?.OnClick.Add(a);
        public void OnClickFeedback(Action a) => feedback?.OnClick.Add(a);

        /// <summary>
        /// OfType drops the null entries, so callers can loop over a bar that lacks some buttons.
        /// </summary>
        public IEnumerable<Button> Buttons => new[] { tooltips, bloodline, conditioning, roosters, build, feedback }.OfType<Button>();

        public override void Deinitialize()
        {
            // Initialize adds its actions anew, so without this a second opening would make one
            // click run its action twice.
            foreach (var b in Buttons) b.OnClick.Clear();
            base.Deinitialize();
        }
    }
}
