namespace Talonvale.Farm
{
    /// <summary>Holds the farm player the farm data asset hands out.</summary>
    public class SOFarmHandler
    {
        public SOFarmPlayer player = new();
    }

    public partial class SOFarmData
    {
        public SOFarmHandler SOHandler = new();
    }
}
