using Talonvale.Farm.Base;

namespace Talonvale.Farm
{
    public partial class FarmBrooder
    {
        /// <summary>
        /// The hatchlings this brooder holds, by its level; the server's own figure is not used. A level outside the
        /// table holds the level-1 capacity.
        /// </summary>
        public int Capacity => Constants.Brooder.GetCapacity(level);
    }
}
