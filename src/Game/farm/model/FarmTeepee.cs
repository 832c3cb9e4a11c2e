using System.Collections;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm
{
    /// <summary>How a teepee's rooster fares for food, as the farm's building status and the teepee panel show it.</summary>
    public enum FarmTeepeeHungerState
    {
        /// <summary>No rooster, or a rooster with feed.</summary>
        None,
        /// <summary>Out of feed, not yet starving.</summary>
        Caution,
        /// <summary>Out of feed and starving: the server has counted hunger against it.</summary>
        Critical,
        Dead,
    }

    /// <summary>
    /// When a housed rooster gets hungry, turns critical and dies, as moments of server time: the feed runs out at
    /// the hunger time, the rooster turns critical 12 hours later and dies 24 hours after it.
    /// </summary>
    public readonly record struct FarmTeepeeHungerForecast(DateTime Hungry, DateTime Critical, DateTime Dead)
    {
        public static readonly TimeSpan CriticalAfter = TimeSpan.FromHours(12);
        public static readonly TimeSpan DeadAfter = TimeSpan.FromHours(24);

        public static FarmTeepeeHungerForecast From(DateTime hungry) => new(hungry, hungry + CriticalAfter, hungry + DeadAfter);

        /// <summary>The state at <paramref name="now"/> by the moments alone; a moment reached counts as arrived.</summary>
        public FarmTeepeeHungerState StateAt(DateTime now)
            => now >= Dead ? FarmTeepeeHungerState.Dead
            : now >= Critical ? FarmTeepeeHungerState.Critical
            : now >= Hungry ? FarmTeepeeHungerState.Caution
            : FarmTeepeeHungerState.None;
    }

    /// <summary>
    /// A teepee: houses one rooster, gains enhance charges over time up to its maximum, and feeds its rooster second
    /// by second. Charges rise only while the charge task runs and feed falls only while the feed task runs; the
    /// teepee panel starts both.
    /// </summary>
    public partial class FarmTeepee : FarmBuildingData
    {
        /// <summary>The feed that makes charges come twice as fast when the teepee is upgraded.</summary>
        public const string PremiumFeedCode = "TEEPEE_PREMIUM_FEED_A_500000";
        /// <summary>From this many charges on, charging starts a whole interval from now.</summary>
        public const int FreshIntervalFromCharge = 5;

        /// <summary>Enhance charges held.</summary>
        public int charge;
        public int maxCharge;
        /// <summary>Seconds per charge.</summary>
        public float interval;
        /// <summary>The time from which the charge countdown is measured.</summary>
        public string? lastUpdated;
        /// <summary>The housed rooster has died.</summary>
        public bool isDead;
        /// <summary>The housed rooster; a rooster without id in an empty teepee, none after the rooster was removed.</summary>
        public FarmRooster? rooster;
        /// <summary>The feed record; never none.</summary>
        public XFarmTeepeeHunger hunger = new();
        /// <summary>The supplement item equipped for the next enhancement.</summary>
        public PlayerInventory? supplement;
        /// <summary>The feed item last equipped.</summary>
        public PlayerInventory? feed;
        /// <summary>Seconds to the next charge.</summary>
        public float currentTime;

        public event EventHandler? OnInitializeRooster;
        public event EventHandler? OnRoosterRemoved;
        /// <summary>Seconds to the next charge, every second of the charge task.</summary>
        public event EventHandler<float>? OnChargeTimerUpdate;
        /// <summary>The new charge.</summary>
        public event EventHandler<int>? OnChargeIncreased;
        public event EventHandler<int>? OnChargeMaxed;
        /// <summary>The charges left, then the rooster's enhance attempts.</summary>
        public event EventHandler<FarmCustomEventArgs>? OnChargeUse;
        public event EventHandler<PlayerInventory>? OnSupplementEquipped;
        public event EventHandler<PlayerInventory>? OnFeedEquipped;
        /// <summary>The hunger record, every second of the feed task.</summary>
        public event EventHandler<XFarmTeepeeHunger>? OnFeedUpdate;
        public event EventHandler? OnFeedEmpty;

        /// <summary>Loads the teepee from its record; a get-teepees reply refreshes it the same way.</summary>
        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmTeepee r)) return;
            ReadHead(r, FarmObjectType.Teepee);
            maxCharge = NotNegative(r.MaxCharge, "maxCharge");
            charge = NotNegative(r.Charge, "charge");
            interval = NotNegative((float)r.ChargeInterval, "interval");
            if (interval == 0) Log.Warning($"farm teepee {id}: no charge interval; it gains no charges");
            lastUpdated = ReadableOrNow(r.LastUpdatedDate);
            isDead = r.isDead;
            hunger = r.Hunger ?? new XFarmTeepeeHunger();
            hunger.Feeds = NotNegative(hunger.Feeds, "feed left");
            hunger.Rate = NotNegative(hunger.Rate, "feed rate");
            hunger.TotalHungerTime = NotNegative(hunger.TotalHungerTime, "hunger time");

            rooster = new FarmRooster();
            if (r.Rooster == null) return;          // an empty teepee: no countdown, no event
            rooster.UpdateRooster(r.Rooster);
            rooster.teepee = id;
            ClampRooster(rooster);
            rooster.SetStatusOnLoad(isDead);
            currentTime = FUtility.GetCurrentTime(FUtility.GetElapsedTime(lastUpdated, true), interval);
            OnInitializeRooster?.Invoke(this, EventArgs.Empty);
        }

        // The charge countdown is measured from this time; one that cannot be read would count from the year 1.
        string? ReadableOrNow(string? text)
        {
            if (string.IsNullOrEmpty(text) || FUtility.ParseGeneral(text) != DateTime.MinValue) return text;
            Log.Warning($"farm teepee {id}: last update \"{text}\" is no time; counted from now");
            return ClockText;
        }

        // The grade indexes the enhancement table and the counts are shown as they are; out of range they would
        // fault or show nonsense.
        void ClampRooster(FarmRooster r)
        {
            int Clamp(int value, int min, int max, string what)
            {
                if (value >= min && value <= max) return value;
                int read = Math.Clamp(value, min, max);
                Log.Warning($"farm teepee {id}: rooster {r.id} {what} came as {value}; read as {read}");
                return read;
            }
            r.grade = Clamp(r.grade, 0, Constants.Teepee.MaxRoosterGrade, "grade");
            r.enhanceAttempts = Clamp(r.enhanceAttempts, 0, int.MaxValue, "enhance attempts");
            r.hungerStack = Clamp(r.hungerStack, 0, int.MaxValue, "hunger stack");
            r.hungerStackDeduction = Clamp(r.hungerStackDeduction, 0, int.MaxValue, "hunger stack deduction");
            r.potential = Clamp(r.potential, 0, int.MaxValue, "potential");
            r.weight = NotNegative(r.weight, "rooster weight");
        }

        /// <summary>
        /// One level up. With the new level's settings row the interval becomes the row's, halved while the rooster
        /// eats the premium feed, and the countdown is measured again from the last update. A row whose interval is
        /// no time keeps the interval as it was.
        /// </summary>
        public override void Upgrade(XFarmUpgradeSettings? row)
        {
            base.Upgrade(row);
            if (row == null) return;
            if (!(row.TeepeeInterval > 0) || !float.IsFinite(row.TeepeeInterval))
            {
                Log.Warning($"farm teepee {id}: the level {level} interval came as {row.TeepeeInterval}; the interval stays {interval}");
                return;
            }
            bool premium = HasRooster && hunger.Feeds > 0 && hunger.FeedCode == PremiumFeedCode;
            interval = premium ? row.TeepeeInterval * 0.5f : row.TeepeeInterval;
            var elapsed = FUtility.GetElapsedTime(lastUpdated, true);
            Log.Info("elapsed time " + elapsed);
            currentTime = FUtility.GetCurrentTime(elapsed, interval);
        }

        /// <summary>
        /// The charge task, for the farm's task runner: a charge each interval until the teepee is full, then the
        /// last update is now. Without an interval nothing charges: a charge every instant would fill the teepee at once.
        /// </summary>
        public IEnumerator ChargeEnergy()
        {
            if (!(interval > 0) || !float.IsFinite(interval))
            {
                Log.Warning($"farm teepee {id}: no charge interval ({interval}); not charging");
                yield break;
            }
            currentTime = charge >= FreshIntervalFromCharge
                ? interval
                : FUtility.GetCurrentTime(FUtility.GetElapsedTime(lastUpdated, true), interval);
            var second = new FarmSecond();
            while (charge < maxCharge)
            {
                if (currentTime > 0)
                {
                    currentTime -= 1;
                    OnChargeTimerUpdate?.Invoke(this, currentTime);
                    yield return second.Next();
                }
                else
                {
                    charge += 1;
                    currentTime = interval;
                    OnChargeIncreased?.Invoke(this, charge);
                }
            }
            OnChargeMaxed?.Invoke(this, charge);
            lastUpdated = ClockText;
        }

        /// <summary>
        /// The feed task, for the farm's task runner: the rooster eats its rate every second while feed is left.
        /// It announces an empty feed at its start whatever the feed, so listeners look at the teepee again.
        /// </summary>
        public IEnumerator ConsumeFeed()
        {
            Log.Info("feed?");
            OnFeedEmpty?.Invoke(this, EventArgs.Empty);
            var second = new FarmSecond();
            while (hunger.Feeds > 0)
            {
                hunger.Feeds -= hunger.Rate;
                OnFeedUpdate?.Invoke(this, hunger);
                yield return second.Next();
            }
            OnFeedEmpty?.Invoke(this, EventArgs.Empty);
        }

        public bool HasRooster => rooster != null && !string.IsNullOrEmpty(rooster.id);
        public bool HasFeed => hunger != null && hunger.Feeds > 0;
        public bool HasSupplement => supplement != null && !string.IsNullOrEmpty(supplement.Name);

        /// <summary>
        /// The rooster's food state: dead when the server says so; nothing to show without a rooster or with feed;
        /// out of feed it is critical once the server has counted hunger against it, else a caution.
        /// </summary>
        public FarmTeepeeHungerState HungerState
            => isDead ? FarmTeepeeHungerState.Dead
            : !HasRooster || HasFeed ? FarmTeepeeHungerState.None
            : rooster!.hungerStack > 0 ? FarmTeepeeHungerState.Critical
            : FarmTeepeeHungerState.Caution;

        /// <summary>
        /// The moments the housed rooster gets hungry, turns critical and dies, from the feed record's hunger time;
        /// none without a rooster or a hunger time in the server's form.
        /// </summary>
        public FarmTeepeeHungerForecast? HungerForecast
        {
            get
            {
                if (!HasRooster || string.IsNullOrEmpty(hunger.EstimatedHungerTime)) return null;
                var hungry = FNetwork.ParseServerTime(hunger.EstimatedHungerTime);
                if (hungry == DateTime.MinValue)
                {
                    Log.Warning($"farm teepee {id}: hunger time \"{hunger.EstimatedHungerTime}\" is not a server time; no forecast");
                    return null;
                }
                return FarmTeepeeHungerForecast.From(hungry);
            }
        }

        /// <summary>
        /// After the server's reply to an enhancement: the rooster takes the table's gains (on success) and one
        /// attempt, and one charge is used. The server has used the charge whatever the local rooster could take.
        /// </summary>
        public void EnhanceRooster(EnhanceTable? table, bool success)
        {
            if (!HasRooster)
            {
                Log.Warning($"farm teepee {id}: an enhancement came for a teepee without a rooster; nothing changes");
                return;
            }
            rooster!.Enhance(table, success);
            if (charge > 0) charge -= 1;
            else Log.Warning($"farm teepee {id}: an enhancement used a charge the teepee did not hold; the charge stays 0");
            OnChargeUse?.Invoke(this, new FarmCustomEventArgs(charge, rooster.enhanceAttempts));
        }

        public void SetFeed(PlayerInventory? item)
        {
            if (item == null) return;
            feed = item;
            OnFeedEquipped?.Invoke(this, item);
        }

        public void SetSupplement(PlayerInventory? item)
        {
            if (item == null) return;
            supplement = item;
            OnSupplementEquipped?.Invoke(this, item);
        }

        public void Unequipsupplement() => supplement = null;

        /// <summary>
        /// A special supplement's bonus from its value pair: the second value for a rooster of grade 7 or more, the
        /// first below. A value missing from the pair is no bonus.
        /// </summary>
        public int GetSpecialSupplementValue(int[]? values)
        {
            int i = rooster != null && rooster.grade >= 7 ? 1 : 0;
            if (values != null && i < values.Length) return values[i];
            Log.Warning($"farm teepee {id}: a special supplement value pair of {values?.Length ?? 0} values has none for place {i}; no bonus");
            return 0;
        }

        /// <summary>
        /// Takes the rooster out after the server deleted it. The rooster object loses its id, as it may still be
        /// listed with the farm's roosters.
        /// </summary>
        public void EmptyTeepee()
        {
            isDead = false;
            if (rooster != null) rooster.id = "";
            rooster = null;
            OnRoosterRemoved?.Invoke(this, EventArgs.Empty);
        }

        /// <summary>
        /// A teepee just built: full of charges, charging at the level-1 interval from now, no feed and no rooster.
        /// </summary>
        internal void SetStartingValues()
        {
            charge = Constants.Teepee.MaxCharge;
            maxCharge = Constants.Teepee.MaxCharge;
            interval = Constants.Teepee.GetInterval(1);
            lastUpdated = ClockText;
            hunger = new XFarmTeepeeHunger();
            rooster = new FarmRooster();
        }
    }
}
