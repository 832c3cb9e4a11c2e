namespace Talonvale.Farm
{
    public partial class FarmComponentManager
    {
        /// <summary>The brooder panel's controller, whose countdown the brooder's name plate reads while the panel is closed.</summary>
        public Controller.FarmControllerAppraisal? appraisal;
    }
}
