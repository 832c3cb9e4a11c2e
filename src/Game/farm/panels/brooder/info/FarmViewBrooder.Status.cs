namespace Talonvale.Farm.View
{
    public partial class FarmViewBrooder
    {
        /// <summary>The two status sprites of the info screen (<see cref="_buildingState"/>, <see cref="_buffState"/>).</summary>
        public void SetBuildingBuffState() { }
    }
}
