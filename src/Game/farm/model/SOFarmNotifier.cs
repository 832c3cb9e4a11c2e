using System.Globalization;
using Engine;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's state as the main menu's badges show it: ten flags and eight forecasts. Filled at sign-in by its
    /// own fetch of the farm state, and when the farm is left from the live building models. Each forecast is also
    /// kept as its due moment on the farm server's clock, so the menu's timers count down what is left of it, however
    /// often the menu is entered, and a moment already passed turns its badge on at once.
    /// </summary>
    public static class SOFarmNotifier
    {
        // ---------------------------------------------------------------- flags

        public static bool BreedingPenHasNotif, HatcheryHasIdle, AppraisalAllReady, AppraisalIsEmpty, BrooderIsHungry,
            BrooderIsCritical, TeepeeIsEmpty, TeepeeHasHungryRooster, TeepeeHasHungryRoosterCritical, TeepeeHasDeadRooster;

        // ---------------------------------------------------------------- forecasts: seconds from the check's clock, 0 when none

        public static float BreedingPenNextUpdate, HatcheryNextIdle, AppraisalPendingComplete, BrooderNextHunger,
            BrooderNextCritical, TeepeeNextHungerTime, TeepeeNextHungerCritical, TeepeeNextDead;

        /// <summary>The forecasts as moments on the farm server's clock; null when the forecast is none.</summary>
        public static DateTime? BreedingPenDue, HatcheryIdleDue, AppraisalCompleteDue, BrooderHungerDue, BrooderCriticalDue,
            TeepeeHungerDue, TeepeeCriticalDue, TeepeeDeathDue;

        // ---------------------------------------------------------------- the sign-in fetch's records

        public static XFarmInitializeFarmData initData = new();
        public static XFarmBrooderYieldData appraisalData = new();
        public static XFarmBrooderFeed brooderFeed = new();

        public const string FarmStateFailed = "Getting farm state failed.", BrooderFeedFailed = "Getting brooder feed failed.";

        /// <summary>A hungry brooder turns critical this long after its feed ran out.</summary>
        static readonly TimeSpan BrooderCritical = TimeSpan.FromHours(12);
        static TimeSpan TeepeeCritical => FarmTeepeeHungerForecast.CriticalAfter;
        static TimeSpan TeepeeDeath => FarmTeepeeHungerForecast.DeadAfter;

        /// <summary>App start: every flag off, every forecast none, no records, no clock.</summary>
        public static void Reset()
        {
            BreedingPenHasNotif = HatcheryHasIdle = AppraisalAllReady = AppraisalIsEmpty = BrooderIsHungry = BrooderIsCritical
                = TeepeeIsEmpty = TeepeeHasHungryRooster = TeepeeHasHungryRoosterCritical = TeepeeHasDeadRooster = false;
            BreedingPenNextUpdate = HatcheryNextIdle = AppraisalPendingComplete = BrooderNextHunger = BrooderNextCritical
                = TeepeeNextHungerTime = TeepeeNextHungerCritical = TeepeeNextDead = 0;
            BreedingPenDue = HatcheryIdleDue = AppraisalCompleteDue = BrooderHungerDue = BrooderCriticalDue
                = TeepeeHungerDue = TeepeeCriticalDue = TeepeeDeathDue = null;
            initData = new();
            appraisalData = new();
            brooderFeed = new();
            clockKnown = false;
            fetch++;
            FetchPending = false;
        }

        // ---------------------------------------------------------------- the farm server's clock

        static DateTime clockAt;
        static double clockRealAt;
        static bool clockKnown;

        static double RealNow => Runtime.HasCurrent ? Engine.Time.RealTime : 0;

        /// <summary>Sets the farm server's clock to <paramref name="serverTime"/> as of now; it runs on in real seconds.</summary>
        public static void SetServerClock(DateTime serverTime)
        {
            clockAt = serverTime;
            clockRealAt = RealNow;
            clockKnown = true;
        }

        /// <summary>
        /// The farm server's time now, as last learnt (the sign-in fetch, or the farm clock when the farm was left),
        /// run on in real seconds; before either, the game server's clock.
        /// </summary>
        public static DateTime ServerNow => clockKnown ? clockAt.AddSeconds(RealNow - clockRealAt) : ServerSettings.CurrentServerTime;

        /// <summary>Seconds from now to a due moment; negative once it has passed.</summary>
        public static float SecondsUntil(DateTime due) => (float)(due - ServerNow).TotalSeconds;

        // A check over the live models counts on the farm clock and hands it on for the menu's timers.
        static DateTime LiveClock()
        {
            if (FGameData.HasClock && FGameData.gameInfo!.Time != DateTime.MinValue) SetServerClock(FGameData.gameInfo.Time);
            return ServerNow;
        }

        // ---------------------------------------------------------------- the sign-in fetch

        static int fetch;

        /// <summary>The sign-in fetch has started and not yet ended (answered, refused or failed).</summary>
        public static bool FetchPending { get; private set; }

        /// <summary>Raised when the sign-in fetch ends with its checks run, whatever it could read.</summary>
        public static event Action? FetchEnded;

        /// <summary>
        /// The sign-in fetch: the farm server's time first (every check counts from it), then the farm state, the
        /// brooder's yield and its feed, one after another on the farm's request queue, each followed by its checks.
        /// Nothing here shows a dialog: a failure is a log line and the badges keep what they showed.
        /// </summary>
        public static void GetFarmState()
        {
            initData = new();
            appraisalData = new();
            brooderFeed = new();
            int mine = ++fetch;
            FetchPending = true;
            void End(string? failure = null)
            {
                if (mine != fetch) return;
                if (failure != null) Log.Warning(failure);
                FetchPending = false;
                FetchEnded?.Invoke();
            }
            FarmAPIHandler.Initialize();
            FarmAPIHandler.GetServerTime(body =>
            {
                if (mine != fetch) return;
                var time = FNetwork.ParseServerTime(body?.Trim());
                if (time == DateTime.MinValue) { End(FarmStateFailed + " The farm server's time could not be read."); return; }
                SetServerClock(time);
                FarmAPIHandler.InitializeFarm(reply =>
                {
                    if (mine != fetch) return;
                    if (!reply.Success) { End(); return; }
                    if (reply.Data == null) { End(FarmStateFailed + " The farm state came without data."); return; }
                    initData = reply.Data;
                    CheckBreedingForNotif();
                    CheckHatcheryCooldown();
                    CheckEmptyTeepee();
                    CheckRoosterHunger();
                    FarmAPIHandler.GetBrooderYield("", yield =>
                    {
                        if (mine != fetch) return;
                        if (yield.Data == null) { End(); return; }
                        appraisalData = yield.Data;
                        GetBrooderYield();
                        FarmAPIHandler.GetBrooderFeed(feed =>
                        {
                            if (mine != fetch) return;
                            if (!feed.Success || feed.Data == null) { End(BrooderFeedFailed); return; }
                            brooderFeed = feed.Data;
                            CheckBrooderHunger();
                            End();
                        }, _ => End(BrooderFeedFailed));
                    }, error => End(FarmStateFailed + " " + error));
                }, error => End(FarmStateFailed + " " + error));
            }, error => End(FarmStateFailed + " " + error));
        }

        // ---------------------------------------------------------------- the rules, once, over either source

        /// <summary>What the pen rule reads of a breeding pen.</summary>
        readonly record struct Pen(int Points, int Max, float Interval, string? LastUpdated, string Id);

        /// <summary>What the teepee rules read of a teepee.</summary>
        readonly record struct Teepee(string? RoosterId, bool IsDead, float Feeds, string? HungerTime, string Id)
        {
            public bool Houses => !string.IsNullOrEmpty(RoosterId);
        }

        public static void CheckBreedingForNotif() => BreedingPens((initData.BreedingPen ?? [])
            .Where(p => p != null).Select(p => new Pen(p.Energy, p.MaxEnergy, p.EnergyInterval * 60f, p.LastUpdatedDate, p.Id ?? "")), ServerNow);

        public static void CheckBreedingForNotif(IEnumerable<FarmBreedingPen>? pens) => BreedingPens((pens ?? [])
            .Where(p => p != null).Select(p => new Pen(p.energy, p.maxEnergy, p.interval, p.lastUpdated, p.id)), LiveClock());

        static void BreedingPens(IEnumerable<Pen> source, DateTime now)
        {
            BreedingPenNextUpdate = 0;
            BreedingPenDue = null;
            var pens = source.Select(Clamped).ToList();
            // A pen with no room never fills, so it is neither full nor forecast.
            BreedingPenHasNotif = pens.Any(p => p.Max > 0 && p.Points >= p.Max);
            if (BreedingPenHasNotif) return;
            Pen? chosen = null;
            DateTime earliest = DateTime.MaxValue;
            foreach (var p in pens.Where(p => p.Max > 0))
            {
                var t = ReadTime(p.LastUpdated, "breeding pen " + p.Id);
                if (t <= earliest) { earliest = t; chosen = p; }   // ties: the last one in list order
            }
            if (chosen is not { } pen || string.IsNullOrEmpty(pen.LastUpdated) || earliest == DateTime.MinValue) return;
            if (!(pen.Interval > 0) || float.IsInfinity(pen.Interval))
            {
                Log.Warning($"farm notifier: breeding pen {pen.Id} has an interval of {pen.Interval}; no forecast");
                return;
            }
            double since = Math.Max(0, (now - earliest).TotalSeconds);
            double seconds = pen.Interval - since % pen.Interval + (double)pen.Interval * (pen.Max - pen.Points - 1);
            BreedingPenNextUpdate = (float)seconds;
            BreedingPenDue = now.AddSeconds(seconds);
        }

        static Pen Clamped(Pen p)
        {
            int max = Math.Max(0, p.Max), points = Math.Clamp(p.Points, 0, Math.Max(max, 0));
            if (points != p.Points || max != p.Max)
                Log.Warning($"farm notifier: breeding pen {p.Id} holds {p.Points} of {p.Max} points; read as {points} of {max}");
            return p with { Points = points, Max = max, Interval = float.IsNaN(p.Interval) ? 0 : p.Interval };
        }

        public static void CheckHatcheryCooldown() => Hatcheries((initData.BreedingFacility ?? [])
            .Where(h => h != null).Select(h => (h.Cooldown, h.Id ?? "")), ServerNow);

        public static void CheckHatcheryCooldown(IEnumerable<FarmHatchery>? hatcheries) => Hatcheries((hatcheries ?? [])
            .Where(h => h != null).Select(h => (h.cooldown ?? "", h.id)), LiveClock());

        static void Hatcheries(IEnumerable<(string Cooldown, string Id)> source, DateTime now)
        {
            HatcheryNextIdle = 0;
            HatcheryIdleDue = null;
            HatcheryHasIdle = false;
            var ends = source.Select(h => ReadTime(h.Cooldown, "hatchery " + h.Id)).ToList();
            if (ends.Count == 0) return;
            // An empty or unreadable cooldown reads as the earliest date: passed.
            HatcheryHasIdle = ends.Any(end => now > end);
            if (HatcheryHasIdle) return;
            var first = ends.Min();
            HatcheryNextIdle = (float)(first - now).TotalSeconds;
            HatcheryIdleDue = first;
        }

        public static void GetBrooderYield()
        {
            var data = appraisalData ?? new();
            BrooderYield(data.List ?? [], data.TotalPending, data.TotalReady, data.Rate, ServerNow);
        }

        public static void GetBrooderYield(FarmBrooderYieldData? live)
        {
            var data = live ?? new();
            BrooderYield(data.breedBatches ?? [], data.totalQueued, data.totalReady, data.rate, LiveClock());
        }

        static void BrooderYield(IReadOnlyList<XFarmBrooderYieldBatch?> batches, int totalQueued, int totalReady, float rate, DateTime now)
        {
            AppraisalPendingComplete = 0;
            AppraisalCompleteDue = null;
            AppraisalAllReady = false;
            AppraisalIsEmpty = false;
            int queued = Count(totalQueued, "queued"), ready = Count(totalReady, "ready");
            if (batches.Count == 0 || (queued == 0 && ready == 0))
            {
                AppraisalIsEmpty = true;
                return;
            }
            if (queued > 0)
            {
                var batch = batches.FirstOrDefault(b => b != null && b.Pending > 0);
                if (batch == null) return;
                if (!(rate > 0) || float.IsInfinity(rate))
                {
                    Log.Warning($"farm notifier: the brooder grows at a rate of {rate}; no forecast");
                    return;
                }
                float next = FarmBrooderYieldData.SetCurrentTime(out float perHatchling, batch.ElapsedTime, rate, false);
                // The next hatchling, then one interval for each of the others queued behind it.
                double seconds = next + (double)perHatchling * (queued - 1);
                AppraisalPendingComplete = (float)seconds;
                AppraisalCompleteDue = now.AddSeconds(seconds);
                return;
            }
            AppraisalAllReady = ready > 0;
        }

        public static void CheckBrooderHunger()
        {
            var yield = appraisalData ?? new();
            bool hatchlings = Count(yield.TotalPending, "queued") > 0 || Count(yield.TotalReady, "ready") > 0;
            var feed = brooderFeed ?? new();
            BrooderHunger(hatchlings, feed.Feeds, feed.EstimatedHungerTime, ServerNow);
        }

        /// <param name="hatchlings">the brooder's hatchlings, queued and ready</param>
        public static void CheckBrooderHunger(FarmBrooderFeed? live, int hatchlings)
        {
            var feed = live?.feed ?? new();
            BrooderHunger(hatchlings > 0, feed.Feeds, feed.EstimatedHungerTime, LiveClock());
        }

        /// <summary>
        /// The checks the farm runs when it is left, over its live models and on its clock, in their order; the main
        /// menu then shows the badges and starts the timers from them.
        /// </summary>
        public static void CheckFarm(SOFarmData? farm)
        {
            if (farm == null) return;
            var b = farm.buildings;
            CheckBreedingForNotif(b.breedingPens.Buildings);
            CheckHatcheryCooldown(b.hatcheries.Buildings);
            var yield = farm.appraisal.yieldData;
            GetBrooderYield(yield);
            CheckBrooderHunger(farm.appraisal.feedData, yield.TotalHatchlings);
            CheckRoosterHunger(b.teepees.Buildings);
            CheckEmptyTeepee(b.teepees.Buildings);
        }

        static void BrooderHunger(bool hatchlings, float feeds, string? hungerTime, DateTime now)
        {
            BrooderNextHunger = BrooderNextCritical = 0;
            BrooderHungerDue = BrooderCriticalDue = null;
            BrooderIsHungry = BrooderIsCritical = false;
            var hunger = ReadTime(hungerTime, "brooder feed");
            bool known = hunger != DateTime.MinValue;
            // Feed that has run out by the clock counts as none, whatever the last count said.
            if (hatchlings && (Feed(feeds, "brooder") <= 0 || (known && hunger <= now)))
            {
                BrooderIsHungry = true;
                if (!known) return;
                var critical = hunger + BrooderCritical;
                if (now >= critical) { BrooderIsCritical = true; return; }
                BrooderNextCritical = (float)(critical - now).TotalSeconds;
                BrooderCriticalDue = critical;
                return;
            }
            if (!known) return;
            BrooderNextHunger = (float)(hunger - now).TotalSeconds;
            BrooderHungerDue = hunger;
        }

        public static void CheckEmptyTeepee() => EmptyTeepees(RecordTeepees());

        public static void CheckEmptyTeepee(IEnumerable<FarmTeepee>? teepees) => EmptyTeepees(ModelTeepees(teepees));

        static void EmptyTeepees(IEnumerable<Teepee> teepees) => TeepeeIsEmpty = teepees.Any(t => !t.Houses);

        public static void CheckRoosterHunger() => RoosterHunger(RecordTeepees(), ServerNow);

        public static void CheckRoosterHunger(IEnumerable<FarmTeepee>? teepees) => RoosterHunger(ModelTeepees(teepees), LiveClock());

        static IEnumerable<Teepee> RecordTeepees() => (initData.TeepeeList ?? []).Where(t => t != null)
            .Select(t => new Teepee(t.Rooster?.Id, t.isDead, t.Hunger?.Feeds ?? 0, t.Hunger?.EstimatedHungerTime, t.Id ?? ""));

        static IEnumerable<Teepee> ModelTeepees(IEnumerable<FarmTeepee>? teepees) => (teepees ?? []).Where(t => t != null)
            .Select(t => new Teepee(t.rooster?.id, t.isDead, t.hunger?.Feeds ?? 0, t.hunger?.EstimatedHungerTime, t.id));

        static void RoosterHunger(IEnumerable<Teepee> source, DateTime now)
        {
            TeepeeNextHungerTime = TeepeeNextHungerCritical = TeepeeNextDead = 0;
            TeepeeHungerDue = TeepeeCriticalDue = TeepeeDeathDue = null;
            TeepeeHasHungryRooster = TeepeeHasHungryRoosterCritical = TeepeeHasDeadRooster = false;
            var all = source.ToList();
            // Only housed roosters get hungry: an empty teepee's old hunger time forecasts nothing.
            var housed = all.Where(t => t.Houses)
                .Select(t => (t, hunger: ReadTime(t.HungerTime, "teepee " + t.Id))).ToList();
            if (housed.Count == 0) return;
            if (all.Any(t => t.IsDead)) { TeepeeHasDeadRooster = true; return; }
            bool Known((Teepee t, DateTime hunger) h) => h.hunger != DateTime.MinValue;
            var hungry = housed.Where(h => Feed(h.t.Feeds, "teepee " + h.t.Id) <= 0 || (Known(h) && h.hunger <= now)).ToList();
            if (hungry.Count > 0)
            {
                TeepeeHasHungryRooster = true;
                var times = hungry.Where(Known).Select(h => h.hunger).ToList();
                if (times.Count == 0) return;
                var first = times.Min();
                if (times.Any(t => t + TeepeeCritical <= now))
                {
                    TeepeeHasHungryRoosterCritical = true;
                    var death = first + TeepeeDeath;
                    // Starved by the clock though the server has not yet said so: the dead badge at once.
                    if (death <= now) { TeepeeHasDeadRooster = true; return; }
                    TeepeeNextDead = (float)(death - now).TotalSeconds;
                    TeepeeDeathDue = death;
                    return;
                }
                var critical = first + TeepeeCritical;
                TeepeeNextHungerCritical = (float)(critical - now).TotalSeconds;
                TeepeeCriticalDue = critical;
                return;
            }
            var fed = housed.Where(Known).Select(h => h.hunger).ToList();
            if (fed.Count == 0) return;
            var hungerDue = fed.Min();
            TeepeeNextHungerTime = (float)(hungerDue - now).TotalSeconds;
            TeepeeHungerDue = hungerDue;
        }

        // ---------------------------------------------------------------- hostile numbers and times

        static int Count(int value, string what)
        {
            if (value >= 0) return value;
            Log.Warning($"farm notifier: the brooder reports {value} {what} hatchlings; read as none");
            return 0;
        }

        static float Feed(float value, string what)
        {
            if (float.IsFinite(value)) return value;
            Log.Warning($"farm notifier: the {what} feed reads {value.ToString(CultureInfo.InvariantCulture)}; read as none");
            return 0;
        }

        /// <summary>A farm time; an empty one is the earliest date, an unreadable one too, with a log line.</summary>
        static DateTime ReadTime(string? text, string what)
        {
            if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
            var t = FUtility.ParseGeneral(text);
            if (t == DateTime.MinValue) Log.Warning($"farm notifier: the time of {what} cannot be read: \"{text}\"");
            return t;
        }

        // ---------------------------------------------------------------- timer completions

        public static void BreedingPenNotifierOnComplete() => BreedingPenHasNotif = true;
        public static void HatcheryNotifierOnComplete() => HatcheryHasIdle = true;
        public static void AppraisalNotifierOnComplete() { AppraisalAllReady = true; AppraisalIsEmpty = false; }
        public static void BrooderHungerNotifierOnComplete() => BrooderIsHungry = true;
        public static void BrooderCriticalNotifierOnComplete() => BrooderIsCritical = true;
        public static void TeepeeHungryNotifierOnComplete() => TeepeeHasHungryRooster = true;
        public static void TeepeeCriticalNotifierOnComplete() => TeepeeHasHungryRoosterCritical = true;
        public static void TeepeeDeathNotifierOnComplete() => TeepeeHasDeadRooster = true;
    }
}
