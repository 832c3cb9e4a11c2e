using Engine;

namespace Talonvale.Farm
{
    /// <summary>
    /// The one-second step of a farm timer, taken on the farm clock. A timer that waited a second of its own each
    /// step would fall behind the clock by part of a frame every second and would stop with the game's time scale
    /// while the clock runs on; stepping on the clock's seconds keeps every countdown on the same time as the points
    /// it stamps. A late frame is caught up one step a frame, so no second is lost. Without a running clock the step
    /// is a second of real time.
    /// </summary>
    public sealed class FarmSecond
    {
        DateTime due;
        bool counting;
        readonly WaitUntil onClock;

        public FarmSecond() => onClock = new WaitUntil(Reached);

        /// <summary>What the timer yields to wait for its next second.</summary>
        public object Next()
        {
            if (!FGameData.HasClock) { counting = false; return new WaitForSecondsRealtime(1); }
            var now = FGameData.gameInfo!.Time;
            // The next second after the one just reached; a clock that stands before it was set back (a new farm
            // clock), and the count starts again from its now.
            due = counting && due <= now ? due.AddSeconds(1) : now.AddSeconds(1);
            counting = true;
            return onClock;
        }

        bool Reached()
        {
            if (!FGameData.HasClock) return true;
            var now = FGameData.gameInfo!.Time;
            return now >= due || (due - now).TotalSeconds > 2;
        }
    }
}
