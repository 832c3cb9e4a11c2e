using Engine;

namespace Talonvale.Farm
{
    /// <summary>
    /// The one-second steps of a farm task, counted from the moment the task started, as the farm clock counts its
    /// seconds. Waiting a fresh second after each late frame would let every late frame add up, and a countdown would
    /// fall behind the clock it is read against. Unscaled time, like the clock.
    /// </summary>
    public sealed class FarmSecondPacer
    {
        readonly double started = Time.RealTime;
        long steps;

        /// <summary>What the task yields to wait for its next whole second.</summary>
        public WaitUntil Next()
        {
            double due = started + ++steps;
            return new WaitUntil(() => Time.RealTime + 1e-9 >= due);
        }
    }
}
