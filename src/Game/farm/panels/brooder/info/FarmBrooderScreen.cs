using Engine;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// A block of the brooder's info screen: it reads the panel's controller and brooder model through its view, and
    /// may follow the model's growth (each growth second, each ready hatchling).
    /// </summary>
    public abstract class FarmBrooderScreen : Component
    {
        public FarmViewBrooder? _brooder;

        SOFarmAppraisal? growthSource;

        protected FarmControllerAppraisal? Controller => _brooder?.Controller;
        protected SOFarmAppraisal? Model => Controller?.AppraisalModel;

        /// <summary>Follows the model's growth; following again replaces the old handlers, never doubles them.</summary>
        protected void FollowGrowth()
        {
            StopFollowingGrowth();
            growthSource = Model;
            if (growthSource == null) return;
            growthSource.OnGrowingHatchlings += OnGrowingHatchlings;
            growthSource.OnHatchlingReady += OnHatchlingReady;
        }

        protected void StopFollowingGrowth()
        {
            if (growthSource == null) return;
            growthSource.OnGrowingHatchlings -= OnGrowingHatchlings;
            growthSource.OnHatchlingReady -= OnHatchlingReady;
            growthSource = null;
        }

        /// <summary>A growth second: its arguments are the seconds left and the seconds per hatchling.</summary>
        protected virtual void OnGrowingHatchlings(object? sender, FarmCustomEventArgs e) { }

        protected virtual void OnHatchlingReady(object? sender, EventArgs e) { }
    }
}
