using System.Collections;
using System.Globalization;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

// The pens that make points over time: the breeding pen (breeding points, with boosts) and the four training pens.
// The server keeps the real counts and replaces these values at every farm start; the tasks here keep the display
// and the local bookkeeping moving in between, on the farm clock.

namespace Talonvale.Farm
{
    /// <summary>A breeding pen: breeding points over time, one per interval, up to its maximum.</summary>
    public partial class FarmBreedingPen : FarmBuildingData
    {
        /// <summary>The interval a newly built pen starts with: ten minutes, in seconds like every loaded pen's.</summary>
        public const float StartingInterval = 10 * 60;
        public const int StartingMaxEnergy = 12;

        /// <summary>Breeding points waiting in the pen.</summary>
        public int energy;
        public int maxEnergy;
        /// <summary>Seconds per point (the server sends minutes).</summary>
        public float interval;
        public string? multiplier;
        public string? boostStart;
        public int totalTime;
        public int totalBoostedTime;
        /// <summary>The pen is boosted while the farm clock has not passed it.</summary>
        public string? boostEnd;
        /// <summary>The time of the last point, claim or load; none while the pen is full.</summary>
        public string? lastUpdated;
        /// <summary>Seconds to the next point.</summary>
        public float currentTime;
        /// <summary>Seconds of boost left.</summary>
        public float boostTimer;
        /// <summary>The booster item equipped in the pen and not yet used.</summary>
        public PlayerInventory? booster;
        /// <summary>The pen was full when its points were last claimed.</summary>
        public bool wasFull;

        /// <summary>Seconds to the next point, every second the point task runs.</summary>
        public event EventHandler<float>? OnEnergyTimeUpdate;
        /// <summary>A point was made; carries the new <see cref="energy"/>.</summary>
        public event EventHandler<int>? OnGenerateEnergy;
        public event EventHandler? OnEnergyMaxed;
        /// <summary>Carries the points claimed.</summary>
        public event EventHandler<int>? OnClaimEnergy;
        /// <summary>Carries the booster item.</summary>
        public event EventHandler<PlayerInventory>? OnBoosterEquipped;
        /// <summary>Seconds of boost left, every second the boost timer runs.</summary>
        public event EventHandler<float>? OnBoostTimeUpdate;
        public event EventHandler? OnBoosterExpired;

        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmBreedingPen r)) return;
            ReadHead(r, FarmObjectType.BreedingPen);
            energy = NotNegative(r.Energy, "energy");
            maxEnergy = NotNegative(r.MaxEnergy, "maxEnergy");
            interval = NotNegative((float)r.EnergyInterval, "interval") * 60;
            multiplier = r.Multiplier;
            boostStart = r.BoostStart;
            boostEnd = r.BoostEnd;
            totalTime = r.TotalTime;
            totalBoostedTime = r.TotalBoostedTime;
            lastUpdated = PenTimes.Readable(r.LastUpdatedDate, id, "last update");
            if (lastUpdated == null && !string.IsNullOrEmpty(r.LastUpdatedDate)) lastUpdated = ClockText;
            if (string.IsNullOrEmpty(boostStart)) boostStart = ClockText;
            // A boost end is read in the server's form only; any other text is no boost, and the clock's own text
            // stands for it, so the boost timer and the boosted rate can never disagree.
            if (!string.IsNullOrEmpty(boostEnd) && FNetwork.ParseServerTime(boostEnd) == DateTime.MinValue)
            {
                Log.Warning($"farm breeding pen {id}: boost end \"{boostEnd}\" is not a server time; read as no boost");
                boostEnd = null;
            }
            if (string.IsNullOrEmpty(boostEnd)) boostEnd = ClockText;
            boostTimer = BoostLeft();
        }

        /// <summary>A pen just built: empty, at the starting maximum and interval, never boosted.</summary>
        internal void SetStartingValues()
        {
            energy = 0;
            maxEnergy = StartingMaxEnergy;
            interval = StartingInterval;
            multiplier = "0";
            lastUpdated = null;
            boostStart = null;
            boostEnd = null;
        }

        /// <summary>
        /// The clock has not yet reached the boost's end: boosted exactly while the boost timer has seconds left. A pen
        /// loaded without a boost has its end at the clock's now and so is not boosted from its first second.
        /// </summary>
        public bool IsBoosted => BoostLeft() > 0;

        public bool HasBooster => booster != null && !string.IsNullOrEmpty(booster.Name);

        public void SetBooster(PlayerInventory? item)
        {
            if (item == null) return;
            booster = item;
            Raise(OnBoosterEquipped, item);
        }

        public void UnequipBooster() => booster = null;

        /// <summary>Seconds per point now: half the interval while boosted.</summary>
        float Rate => IsBoosted ? interval * 0.5f : interval;

        /// <summary>
        /// The point task: counts down to the next point each second on the farm clock and makes a point when it
        /// runs out, until the pen is full. A pen whose interval is 0 or no number makes nothing (it would otherwise
        /// fill at once); the task says so and ends.
        /// </summary>
        public IEnumerator GenerateBreedingPoints()
        {
            var second = new FarmSecond();
            if (!wasFull) currentTime = FUtility.GetCurrentTime(PenTimes.Since(lastUpdated), Rate);
            else
            {
                // A pen that stood full starts a fresh interval now.
                currentTime = Rate;
                lastUpdated = ClockText;
                wasFull = false;
            }
            if (energy < maxEnergy && !Constants.Charge.Runs(interval))
            {
                Log.Warning($"farm breeding pen {id}: an interval of {interval} s makes no points");
                currentTime = 0;
                yield break;
            }
            while (energy < maxEnergy)
            {
                if (!float.IsFinite(currentTime)) currentTime = Rate;
                if (currentTime > 0)
                {
                    currentTime -= 1;
                    Raise(OnEnergyTimeUpdate, currentTime);
                    yield return second.Next();
                }
                else
                {
                    energy += 1;
                    currentTime = Rate;
                    lastUpdated = ClockText;
                    Raise(OnGenerateEnergy, energy);
                }
            }
            lastUpdated = null;
            Raise(OnEnergyMaxed);
        }

        /// <summary>
        /// The boost timer: the seconds left of the boost, counted down each second on the farm clock from the time
        /// until the boost ends; when none are left it says the booster has expired and ends.
        /// </summary>
        public IEnumerator BoostExpireTimer()
        {
            var second = new FarmSecond();
            // What is left of the boost now, not when the pen was loaded or boosted: a panel may open much later.
            boostTimer = BoostLeft();
            while (boostTimer > 0)
            {
                boostTimer -= 1;
                Raise(OnBoostTimeUpdate, boostTimer);
                yield return second.Next();
            }
            Raise(OnBoosterExpired);
        }

        /// <summary>
        /// Takes up to <paramref name="space"/> points out of the pen (the room the farm player has) and answers how
        /// many; a space below 0 takes none.
        /// </summary>
        public int UseEnergy(int space)
        {
            wasFull = energy == maxEnergy;
            int claimed = Math.Max(0, Math.Min(space, energy));
            energy -= claimed;
            lastUpdated = ClockText;
            Raise(OnClaimEnergy, claimed);
            return claimed;
        }

        /// <summary>
        /// The boost's end: the farm clock plus the booster's value in minutes (0 when it is no number, below 0 or
        /// beyond any date), written in the server's form.
        /// </summary>
        public void SetBoostEnd()
        {
            string? value = booster?.FarmValue;
            double minutes = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 0;
            if (!double.IsFinite(minutes) || minutes < 0)
            {
                Log.Warning($"farm breeding pen {id}: booster value \"{value}\" read as 0 minutes");
                minutes = 0;
            }
            var now = ClockNow;
            double seconds = Math.Min(minutes * 60, (DateTime.MaxValue - now).TotalSeconds - 1);
            boostTimer = (float)seconds;
            Log.Info("T: " + ClockText + " > " + minutes.ToString(CultureInfo.InvariantCulture) + " > "
                     + boostTimer.ToString(CultureInfo.InvariantCulture) + " > ");
            boostEnd = now.AddSeconds(Math.Floor(seconds)).ToString(FNetwork.ServerTimeFormat, CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Starts the boost that <see cref="SetBoostEnd"/> set: the running countdown goes over to half the interval,
        /// and the boost timer shows the time until the boost ends.
        /// </summary>
        public void Boost()
        {
            boostTimer = BoostLeft();
            // A booster of no minutes gives no boost, so the countdown is not halved either.
            currentTime = FUtility.GetCurrentTime(PenTimes.Since(lastUpdated), Rate);
        }

        /// <summary>A settings row fills the pen to the new level's limit; then one level up.</summary>
        public override void Upgrade(XFarmUpgradeSettings? row)
        {
            if (row != null)
            {
                int limit = NotNegative(row.PenLimit, "pen limit");
                energy = maxEnergy = limit;
                Raise(OnGenerateEnergy, limit);
                Raise(OnEnergyMaxed);
            }
            base.Upgrade(row);
        }

        /// <summary>Seconds from the farm clock to the boost's end; 0 when it has passed, is missing or cannot be read.</summary>
        float BoostLeft()
        {
            var end = FUtility.ParseGeneral(boostEnd);
            if (end == DateTime.MinValue) return 0;
            return (float)Math.Max(0, (end - ClockNow).TotalSeconds);
        }

        void Raise<T>(EventHandler<T>? handler, T value) => handler?.Invoke(this, value);
        void Raise(EventHandler? handler) => handler?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>What the four training-pen kinds share: training points over time, up to a maximum.</summary>
    public abstract partial class FarmTrainingPen : FarmBuildingData
    {
        /// <summary>Training points stored.</summary>
        public int energy;
        public int maxEnergy;
        /// <summary>Seconds per point (the server sends minutes).</summary>
        public float chargeInterval;
        /// <summary>The time from which the countdown is measured at load.</summary>
        public string? lastUpdated;
        /// <summary>Seconds to the next point.</summary>
        public float currentTime;

        /// <summary>Seconds to the next point, every second the point task runs.</summary>
        public event EventHandler<float>? OnEnergyTimeUpdate;
        /// <summary>A point was made; carries the new <see cref="energy"/>.</summary>
        public event EventHandler<int>? OnGenerateEnergy;
        public event EventHandler? OnEnergyMaxed;

        protected abstract FarmObjectType Kind { get; }

        /// <summary>The kind's per-level tables (the server's upgrade settings once they are applied).</summary>
        protected abstract Constants.TrainingPen Table { get; }

        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmTrainingFacility r)) return;
            ReadHead(r, Kind);
            energy = NotNegative(r.Charge, "charge");
            maxEnergy = NotNegative(r.MaxCharge, "maxCharge");
            // Every kind's record carries minutes in the one field; all four count in seconds.
            chargeInterval = NotNegative(r.ChargeInterval, "chargeInterval") * 60;
            lastUpdated = PenTimes.Readable(r.LastUpdatedDate, id, "last update") ?? ClockText;
            currentTime = FUtility.GetCurrentTime(PenTimes.Since(lastUpdated), chargeInterval);
        }

        /// <summary>
        /// The point task: makes a point whenever the countdown has run out and counts it down each second on the
        /// farm clock, until the pen is full. A pen whose interval is 0 or no number (the top level's built-in
        /// interval is 0) makes nothing rather than filling at once; the task says so and ends.
        /// </summary>
        public IEnumerator GenerateTrainingPoints()
        {
            if (energy >= maxEnergy)
            {
                Raise(OnEnergyMaxed);
                yield break;
            }
            if (!Constants.Charge.Runs(chargeInterval))
            {
                Log.Warning($"farm {Kind} {id}: an interval of {chargeInterval} makes no points");
                currentTime = 0;
                yield break;
            }
            var second = new FarmSecond();
            while (true)
            {
                if (!float.IsFinite(currentTime)) currentTime = chargeInterval;
                while (!(currentTime > 0))
                {
                    currentTime = chargeInterval;
                    energy += 1;
                    Raise(OnGenerateEnergy, energy);
                    if (energy >= maxEnergy)
                    {
                        Raise(OnEnergyMaxed);
                        yield break;
                    }
                }
                currentTime -= 1;
                Raise(OnEnergyTimeUpdate, currentTime);
                yield return second.Next();
            }
        }

        /// <summary>
        /// One level up, taking the new level's limit and interval, so the pen counts as the server now does; the
        /// stored points stay. A table with no entry for the level keeps the values the pen has.
        /// </summary>
        public override void Upgrade(XFarmUpgradeSettings? row)
        {
            int next = level + 1;
            if (next >= 1 && next <= Table.MaxEnergy.Length) maxEnergy = Math.Max(0, Table.MaxEnergy[next - 1]);
            if (next >= 1 && next <= Table.Interval.Length) chargeInterval = Table.Interval[next - 1];
            if (currentTime > chargeInterval && Constants.Charge.Runs(chargeInterval)) currentTime = chargeInterval;
            base.Upgrade(row);
        }

        /// <summary>Spends training points; conditioning decides how many.</summary>
        public void UseEnergy(int value) => energy -= value;

        void Raise<T>(EventHandler<T>? handler, T value) => handler?.Invoke(this, value);
        void Raise(EventHandler? handler) => handler?.Invoke(this, EventArgs.Empty);
    }

    public partial class FarmFlyPen : FarmTrainingPen
    {
        protected override FarmObjectType Kind => FarmObjectType.FlyPen;
        protected override Constants.TrainingPen Table => Constants.FlyPen;
    }

    public partial class FarmRoundPen : FarmTrainingPen
    {
        protected override FarmObjectType Kind => FarmObjectType.RoundPen;
        protected override Constants.TrainingPen Table => Constants.RoundPen;
    }

    public partial class FarmScratchPen : FarmTrainingPen
    {
        protected override FarmObjectType Kind => FarmObjectType.ScratchPen;
        protected override Constants.TrainingPen Table => Constants.ScratchPen;
    }

    public partial class FarmSquarePen : FarmTrainingPen
    {
        protected override FarmObjectType Kind => FarmObjectType.SquarePen;
        protected override Constants.TrainingPen Table => Constants.SquarePen;
    }

    /// <summary>How the pens read the times of their records.</summary>
    static class PenTimes
    {
        /// <summary>
        /// The text when it is a time (in any common form); none for no text, and none with a log line for text that
        /// is no time at all, which would otherwise count as two thousand years ago.
        /// </summary>
        public static string? Readable(string? text, string id, string what)
        {
            if (string.IsNullOrEmpty(text)) return null;
            if (FUtility.ParseGeneral(text) != DateTime.MinValue) return text;
            Log.Warning($"farm building {id}: {what} \"{text}\" is not a time; read as now");
            return null;
        }

        /// <summary>Seconds since a time on the farm clock; a time still ahead of the clock counts as now.</summary>
        public static TimeSpan Since(string? time)
        {
            var elapsed = FUtility.GetElapsedTime(time, true);
            return elapsed < TimeSpan.Zero ? TimeSpan.Zero : elapsed;
        }
    }
}
