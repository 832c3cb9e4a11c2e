using System.Collections;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;

// The brooder's side of the farm: the yield batches the hatchery sent, the feed, the appraisal session and the claim.
// The farm server owns every number; this model mirrors its replies and keeps the display moving between fetches
// with two per-second tasks on the farm clock. Its one write to the server is the automatic bloodline switch.

namespace Talonvale.Farm
{
    /// <summary>
    /// The brooder model of the farm, one per farm: the batches growing hatchlings one at a time while feed lasts,
    /// the bloodline the brooder grows, the open appraisal session and the claim. Each event is raised with the model
    /// as sender.
    /// </summary>
    public class SOFarmAppraisal : FarmModel
    {
        /// <summary>Hatchlings the brooders hold together.</summary>
        public int capacity;
        /// <summary>Seconds until the next hatchling of the growing batch is ready.</summary>
        public float currentTime;
        /// <summary>Seconds per hatchling: 600 ÷ the yield's rate; 0 while the brooder has no growth rate.</summary>
        public float boostedRate;
        /// <summary>Appraisals done in the open session; the panel prices the next one from it.</summary>
        public int appraisalCount;
        /// <summary>Totals of the selected bloodline.</summary>
        public FarmBrooderYieldBloodline selectedBloodlineData = new();
        /// <summary>The batch that grows now.</summary>
        public FarmBrooderYieldBloodline currentYield = new();
        public FarmBrooderYieldData yieldData = new();
        /// <summary>Hatchlings the player sends to the next appraisal.</summary>
        public int appraisedHatchlings;
        /// <summary>The open appraisal session; none when a brooder without one was set.</summary>
        public FarmBrooderSession? sessionData = new();
        public FarmBrooderFeed feedData = new();
        public FarmBrooderClaimResult claimData = new();

        public event EventHandler? OnHatcheryBreed;
        /// <summary>Each growth second: seconds left (float), then seconds per hatchling (float).</summary>
        public event EventHandler<FarmCustomEventArgs>? OnGrowingHatchlings;
        public event EventHandler? OnHatchlingReady;
        public event EventHandler? OnSetBloodline;

        /// <summary>
        /// How the bloodline switch reaches the farm server: the farm REST client's select-bloodline. The reply comes
        /// back on the main thread.
        /// </summary>
        public Action<string, Action<XFarmResponse<string>>?> SelectBloodlineOnServer = FarmAPIHandler.SetSelectedBloodline;

        // ---------------------------------------------------------------- replies

        /// <summary>
        /// Takes a brooder-yield reply. A reply without batches updates only the three totals and keeps the batches,
        /// the rate and the selection; one with batches replaces them and follows the server's selection. A reply
        /// without data changes nothing.
        /// </summary>
        public void UpdateBrooderYield(XFarmResponse<XFarmBrooderYieldData>? reply)
        {
            var data = reply?.Data;
            if (data == null)
            {
                Log.Warning($"the brooder yield reply carries no data ({reply?.Message}); the brooder stays as it was");
                return;
            }
            var batches = FarmBrooderYieldData.CleanBatches(data.List);
            int totalQueued = Count(data.TotalPending, "pending total");
            int totalReady = Count(data.TotalReady, "ready total");
            int totalDeath = Count(data.TotalDeaths, "death total");
            if (batches.Count == 0)
            {
                yieldData.totalQueued = totalQueued;
                yieldData.totalReady = totalReady;
                yieldData.totalDeath = totalDeath;
                return;
            }
            yieldData.SetYield(batches, data.Rate, totalQueued, totalReady, totalDeath, data.Multiplier);
            UpdateSetBloodline();
        }

        /// <summary>Takes a brooder-feed-status reply: its data becomes the feed record.</summary>
        public void UpdateBrooderFeed(XFarmResponse<XFarmBrooderFeed>? reply) => feedData.UpdateFeed(reply?.Data);

        /// <summary>The open session, its appraisal count and the capacity of one brooder's level.</summary>
        public void SetBrooderData(FarmBrooder? brooder)
        {
            if (brooder == null)
            {
                Log.Warning("the brooder panel set no brooder; the appraisal state stays as it was");
                return;
            }
            sessionData = brooder.session;
            appraisalCount = Math.Max(0, brooder.appraisalCount);
            capacity = Constants.Brooder.GetCapacity(brooder.level);
        }

        /// <summary>The player's choice of the growing bloodline, once the server has accepted it.</summary>
        public void SetBloodline(string? bloodlineId)
        {
            yieldData.selectedBloodline = bloodlineId;
            UpdateSetBloodline();
        }

        /// <summary>
        /// Follows the selected bloodline: its totals and countdown when it has hatchlings queued; otherwise asks the
        /// server to grow the first bloodline that has some. The local selection stays until the next brooder-yield
        /// reply brings the server's new order.
        /// </summary>
        public void UpdateSetBloodline()
        {
            selectedBloodlineData = yieldData.GetBloodlineTotalHatchlings(yieldData.selectedBloodline, hasPendingOnly: true);
            if (selectedBloodlineData.totalQueued != 0)
            {
                currentTime = FarmBrooderYieldData.SetCurrentTime(out boostedRate, selectedBloodlineData.elapsedTime, yieldData.rate, false);
                SetCurrentYield();
                return;
            }
            var other = yieldData.breedBatches.FirstOrDefault(b => b.Pending > 0 && b.BloodlineId != selectedBloodlineData.bloodlineId);
            if (other == null) return;
            SelectBloodlineOnServer(other.BloodlineId ?? "", _ =>
            {
                // Whatever the server answered: the selection is read again from the data the model holds now.
                selectedBloodlineData = yieldData.GetBloodlineTotalHatchlings(yieldData.selectedBloodline, hasPendingOnly: true);
                currentTime = FarmBrooderYieldData.SetCurrentTime(out boostedRate, selectedBloodlineData.elapsedTime, yieldData.rate, false);
                OnSetBloodline?.Invoke(this, EventArgs.Empty);
            });
            SetCurrentYield();
        }

        /// <summary>The first batch of the selected bloodline with hatchlings queued grows next; without one nothing changes.</summary>
        void SetCurrentYield()
        {
            var batch = yieldData.breedBatches.FirstOrDefault(b => b.Pending > 0 && b.BloodlineId == yieldData.selectedBloodline);
            if (batch != null) currentYield = FarmBrooderYieldBloodline.From(batch, batch.Ready, batch.Pending, batch.Death);
        }

        // ---------------------------------------------------------------- reading

        /// <summary>Room left in the brooders, never below 0 and never above the capacity.</summary>
        public int FreeSpace
        {
            get
            {
                long cap = Math.Max(0, capacity);
                return (int)Math.Clamp(cap - ((long)yieldData.totalQueued + yieldData.totalReady), 0, cap);
            }
        }

        public bool HasSession => sessionData is { hasSession: true };

        /// <summary>How full the brooders are, 0 to 1 (the total bar); 0 without capacity.</summary>
        public float FillShare => Share(yieldData.TotalHatchlings, capacity);

        /// <summary>What is left of the growing hatchling's time, 0 to 1 (the thumbnail's radial timer); 0 without a rate.</summary>
        public static float CountdownShare(float secondsLeft, float secondsPerHatchling) => Share(secondsLeft, secondsPerHatchling);

        // A bar's fill from a count and its whole: a whole of 0 (or anything unreadable) is an empty bar, never NaN.
        internal static float Share(float part, float whole)
        {
            if (!(whole > 0) || !float.IsFinite(part)) return 0f;
            return Math.Clamp(FUtility.ScaleTo01(part, whole, false), 0f, 1f);
        }

        // ---------------------------------------------------------------- tasks

        /// <summary>
        /// The hatchling growth task: counts down the growing batch's next hatchling each farm second while there is
        /// feed, moving each ready one from queued to ready. It ends when the batch has nothing queued, when the feed
        /// is gone, or at once when nothing is queued or the brooder has no growth rate.
        /// </summary>
        public IEnumerator GrowCurrentYield()
        {
            if (!yieldData.breedBatches.Any(b => b.Pending > 0)) yield break;
            currentTime = FarmBrooderYieldData.SetCurrentTime(out boostedRate, currentYield.elapsedTime, yieldData.rate, false);
            // Without a rate every countdown would be 0 and the whole batch would be "ready" at once.
            if (!(boostedRate > 0))
            {
                Log.Warning($"the brooder's growth rate is {yieldData.rate}; its hatchlings stand still");
                yield break;
            }
            var second = new FarmSecond();
            while (currentYield.queued > 0)
            {
                if (!(currentTime > 0))
                {
                    yieldData.totalReady++;
                    yieldData.totalQueued = Math.Max(0, yieldData.totalQueued - 1);
                    selectedBloodlineData.totalQueued = Math.Max(0, selectedBloodlineData.totalQueued - 1);
                    selectedBloodlineData.totalReady++;
                    currentYield.queued--;
                    currentTime = boostedRate;
                    OnHatchlingReady?.Invoke(this, EventArgs.Empty);
                    continue;
                }
                if (!(feedData.feed.Feeds > 0)) yield break;
                currentTime -= 1;
                currentYield.elapsedTime += 1;
                OnGrowingHatchlings?.Invoke(this, new FarmCustomEventArgs(currentTime, boostedRate));
                yield return second.Next();
            }
        }

        // ---------------------------------------------------------------- hatchery and lifecycle

        /// <summary>The hatchery put new hatchlings into the brooder; the brooders on the map listen.</summary>
        public void RaiseOnHatcheryBreed() => OnHatcheryBreed?.Invoke(this, EventArgs.Empty);

        /// <summary>Every count to 0 and every record new and empty; the farm start calls it before its brooder chain.</summary>
        public void ClearData()
        {
            appraisedHatchlings = 0;
            capacity = 0;
            currentTime = 0;
            boostedRate = 0;
            appraisalCount = 0;
            currentYield = new FarmBrooderYieldBloodline();
            yieldData = new FarmBrooderYieldData();
            selectedBloodlineData = new FarmBrooderYieldBloodline();
            sessionData = new FarmBrooderSession();
            feedData = new FarmBrooderFeed();
            claimData = new FarmBrooderClaimResult();
        }

        /// <summary>The model is let go: nobody listens any more and its data is cleared.</summary>
        public void Unload()
        {
            OnHatcheryBreed = null;
            OnGrowingHatchlings = null;
            OnHatchlingReady = null;
            OnSetBloodline = null;
            ClearData();
        }

        static int Count(int value, string what)
        {
            if (value >= 0) return value;
            Log.Warning($"the brooder yield's {what} came as {value}; read as 0");
            return 0;
        }
    }

    /// <summary>The brooder's yield as the server last sent it: the batches in the server's order and the totals.</summary>
    public class FarmBrooderYieldData
    {
        /// <summary>Seconds of one hatchling's growth at a rate of 1.</summary>
        public const float GrowthPeriod = 600f;

        /// <summary>The bloodline whose hatchlings grow.</summary>
        public string? selectedBloodline;
        /// <summary>Hatchlings per 600 seconds.</summary>
        public float rate;
        /// <summary>Held only.</summary>
        public float multiplier;
        public int totalQueued, totalReady, totalDeath;
        /// <summary>Server time text.</summary>
        public string? lastUpdated;
        public List<XFarmBrooderYieldBatch> breedBatches = new();

        public int TotalHatchlings => (int)Math.Min((long)totalQueued + totalReady, int.MaxValue);

        /// <summary>The share of the brooder's hatchlings that are ready, 0 to 1 (the growth bar); 0 when it holds none.</summary>
        public float ReadyShare => SOFarmAppraisal.Share(totalReady, TotalHatchlings);

        /// <summary>The batches, rate, selection and totals of a reply that carries batches.</summary>
        internal void SetYield(List<XFarmBrooderYieldBatch> batches, float replyRate, int queued, int ready, int death, float replyMultiplier)
        {
            breedBatches = new List<XFarmBrooderYieldBatch>(batches);
            selectedBloodline = breedBatches[0].BloodlineId;
            if (!float.IsFinite(replyRate) || replyRate < 0)
            {
                Log.Warning($"the brooder yield's rate came as {replyRate}; read as 0 (no growth)");
                replyRate = 0;
            }
            rate = replyRate;
            totalQueued = queued;
            totalReady = ready;
            totalDeath = death;
            _ = replyMultiplier;    // the reply's multiplier and its own time are not taken
            var growing = breedBatches.FirstOrDefault(b => b.Pending > 0) ?? breedBatches[^1];
            lastUpdated = growing.LastUpdated;
            if (!string.IsNullOrEmpty(lastUpdated) && FNetwork.ParseServerTime(lastUpdated) == DateTime.MinValue)
            {
                Log.Warning($"brooder batch {growing.Id}: its time \"{lastUpdated}\" is not a server time; read as now");
                lastUpdated = null;
            }
            if (string.IsNullOrEmpty(lastUpdated)) lastUpdated = FGameData.HasClock ? FGameData.gameInfo!.GameTime : FUtility.FormatGeneral(DateTime.MinValue);
        }

        public XFarmBrooderYieldBatch? GetBatch(string? bloodlineId) => breedBatches.FirstOrDefault(b => b.BloodlineId == bloodlineId);

        public XFarmBrooderYieldBatch? GetBatchWithPending(string? bloodlineId)
            => breedBatches.FirstOrDefault(b => b.Pending > 0 && b.BloodlineId == bloodlineId);

        /// <summary>
        /// One bloodline's totals over all its batches, carried by its first batch (its first with hatchlings queued
        /// when <paramref name="hasPendingOnly"/>); without such a batch the record is empty, totals included.
        /// </summary>
        public FarmBrooderYieldBloodline GetBloodlineTotalHatchlings(string? bloodlineId, bool hasPendingOnly)
        {
            long ready = 0, pending = 0, death = 0;
            foreach (var b in breedBatches)
            {
                if (b.BloodlineId != bloodlineId) continue;
                ready += b.Ready;
                pending += b.Pending;
                death += b.Death;
            }
            var batch = hasPendingOnly ? GetBatchWithPending(bloodlineId) : GetBatch(bloodlineId);
            return FarmBrooderYieldBloodline.From(batch, Clamp(ready), Clamp(pending), Clamp(death));
        }

        /// <summary>The bloodlines with hatchlings queued or ready, in order of their first batch.</summary>
        public List<FarmBrooderYieldBloodline> GetBloodlinesWithYields()
        {
            var list = new List<FarmBrooderYieldBloodline>();
            foreach (var id in breedBatches.Select(b => b.BloodlineId).Distinct())
            {
                var totals = GetBloodlineTotalHatchlings(id, hasPendingOnly: false);
                if (totals.totalQueued > 0 || totals.totalReady > 0) list.Add(totals);
            }
            return list;
        }

        /// <summary>
        /// Seconds until the next hatchling from the batch's elapsed growth: the seconds per hatchling (600 ÷ rate,
        /// written to <paramref name="secondsPerHatchling"/>) times the part of the current 600 not yet grown. A rate
        /// of 0 or below (or none at all) grows nothing: both come out 0, never infinite or NaN.
        /// </summary>
        public static float SetCurrentTime(out float secondsPerHatchling, float elapsedTime, float rate, bool isConstantTime)
        {
            _ = isConstantTime;     // has no effect
            secondsPerHatchling = rate > 0 ? GrowthPeriod / rate : 0f;
            if (!float.IsFinite(secondsPerHatchling)) secondsPerHatchling = 0f;
            if (secondsPerHatchling == 0f) return 0f;
            float elapsed = float.IsFinite(elapsedTime) && elapsedTime > 0 ? elapsedTime : 0f;
            float done = elapsed % GrowthPeriod / GrowthPeriod;
            return secondsPerHatchling * (1 - done);
        }

        /// <summary>
        /// A reply's batch list as the model keeps it: missing entries left out, counts below 0 and times that are
        /// no number read as 0, each with a log line. A missing list is an empty one.
        /// </summary>
        internal static List<XFarmBrooderYieldBatch> CleanBatches(XFarmBrooderYieldBatch?[]? list)
        {
            var clean = new List<XFarmBrooderYieldBatch>();
            if (list == null)
            {
                Log.Warning("the brooder yield reply has no batch list; read as none");
                return clean;
            }
            foreach (var b in list)
            {
                if (b == null) { Log.Warning("the brooder yield reply holds an empty batch; left out"); continue; }
                clean.Add(new XFarmBrooderYieldBatch
                {
                    Id = b.Id,
                    BloodlineId = b.BloodlineId,
                    Ready = NotNegative(b.Ready, b, "ready"),
                    Pending = NotNegative(b.Pending, b, "pending"),
                    Death = NotNegative(b.Death, b, "death"),
                    LastUpdated = b.LastUpdated,
                    ElapsedTime = NotNegative(b.ElapsedTime, b, "elapsed time"),
                    NormalElapsedTime = NotNegative(b.NormalElapsedTime, b, "normal elapsed time"),
                });
            }
            return clean;
        }

        static int NotNegative(int value, XFarmBrooderYieldBatch b, string what)
        {
            if (value >= 0) return value;
            Log.Warning($"brooder batch {b.Id}: {what} came as {value}; read as 0");
            return 0;
        }

        static float NotNegative(float value, XFarmBrooderYieldBatch b, string what)
        {
            if (float.IsFinite(value) && value >= 0) return value;
            Log.Warning($"brooder batch {b.Id}: {what} came as {value}; read as 0");
            return 0;
        }

        static int Clamp(long n) => (int)Math.Min(n, int.MaxValue);
    }

    /// <summary>One bloodline's batch in the brooder, with the totals of that bloodline (or of the batch alone).</summary>
    public class FarmBrooderYieldBloodline
    {
        public string? id;
        public string? bloodlineId;
        public int ready;
        public int queued;
        public int deceased;
        public string? lastUpdated;
        /// <summary>Seconds.</summary>
        public float elapsedTime;
        /// <summary>Seconds.</summary>
        public float normalElapsedTime;
        public int totalReady, totalQueued, totalDeceased;

        /// <summary>The batch's fields and the given totals; without a batch, the empty record (its totals 0 as well).</summary>
        public static FarmBrooderYieldBloodline From(XFarmBrooderYieldBatch? batch, int totalReady, int totalQueued, int totalDeceased)
        {
            if (batch == null) return new FarmBrooderYieldBloodline();
            return new FarmBrooderYieldBloodline
            {
                id = batch.Id,
                bloodlineId = batch.BloodlineId,
                ready = batch.Ready,
                queued = batch.Pending,
                deceased = batch.Death,
                lastUpdated = batch.LastUpdated,
                elapsedTime = batch.ElapsedTime,
                normalElapsedTime = batch.NormalElapsedTime,
                totalReady = totalReady,
                totalQueued = totalQueued,
                totalDeceased = totalDeceased,
            };
        }
    }

    /// <summary>The brooder's feed. Each event is raised with this feed object as sender.</summary>
    public class FarmBrooderFeed
    {
        /// <summary>What the brooder eats per second when the server gives no rate.</summary>
        public const float IdleRate = 0.039f;

        public XFarmBrooderFeed feed = new();

        public event EventHandler? OnFeedAdd;
        /// <summary>The feed left, each second of consumption.</summary>
        public event EventHandler<float>? OnFeedConsume;
        public event EventHandler? OnFeedEmpty;

        /// <summary>
        /// A new feed record (the feed-status reply, or after feed was used). Amounts and rates that are no number or
        /// below 0 read as 0, and a hunger time in another form is named in the log; a missing record keeps the old one.
        /// </summary>
        public void UpdateFeed(XFarmBrooderFeed? next)
        {
            if (next == null)
            {
                Log.Warning("the brooder feed reply carries no feed; the feed stays as it was");
                return;
            }
            next.Feeds = NotNegative(next.Feeds, "feed left");
            next.Rate = NotNegative(next.Rate, "feed rate");
            next.TotalHungerTime = NotNegative(next.TotalHungerTime, "hunger time");
            if (!float.IsFinite(next.Multiplier)) next.Multiplier = NotNegative(next.Multiplier, "feed multiplier");
            if (!string.IsNullOrEmpty(next.EstimatedHungerTime) && FNetwork.ParseServerTime(next.EstimatedHungerTime) == DateTime.MinValue)
                Log.Warning($"the brooder's hunger time \"{next.EstimatedHungerTime}\" is not a server time; it reads as long passed");
            feed = next;
            OnFeedAdd?.Invoke(this, EventArgs.Empty);
        }

        /// <summary>The moment the feed runs out.</summary>
        public DateTime FeedExpiry => FNetwork.ParseServerTime(feed.EstimatedHungerTime);

        /// <summary>
        /// The feed consumption task: each farm second the rate (or <see cref="IdleRate"/> when the rate is 0) is
        /// eaten; when nothing is left it says so and ends. With no feed at the start it ends at once, silently.
        /// </summary>
        public IEnumerator ConsumeFeed()
        {
            if (!(feed.Feeds > 0)) yield break;
            float amount = feed.Rate == 0 ? IdleRate : feed.Rate;
            var second = new FarmSecond();
            while (true)
            {
                yield return second.Next();
                feed.Feeds -= amount;
                OnFeedConsume?.Invoke(this, feed.Feeds);
                yield return null;
                if (!(feed.Feeds > 0))
                {
                    OnFeedEmpty?.Invoke(this, EventArgs.Empty);
                    yield break;
                }
            }
        }

        static float NotNegative(float value, string what)
        {
            if (float.IsFinite(value) && value >= 0) return value;
            Log.Warning($"the brooder's {what} came as {value}; read as 0");
            return 0;
        }
    }

    /// <summary>What the player keeps and sells of an appraisal; the panel fills it before its receipt.</summary>
    public class FarmBrooderClaimResult
    {
        public readonly Claimed claimed = new();
        public readonly Sold sold = new();

        /// <summary>The hatchlings of each grade kept as roosters.</summary>
        public class Claimed
        {
            public int s1, s2, s3, s4, s5;

            public void Set(int grade1, int grade2, int grade3, int grade4, int grade5)
            {
                s1 = N(grade1); s2 = N(grade2); s3 = N(grade3); s4 = N(grade4); s5 = N(grade5);
            }
        }

        /// <summary>The hatchlings sold: hens, unfit ones and each grade.</summary>
        public class Sold
        {
            public int hen, unfit, s1, s2, s3, s4, s5;

            public void Set(int hens, int unfitOnes, int grade1, int grade2, int grade3, int grade4, int grade5)
            {
                hen = N(hens); unfit = N(unfitOnes);
                s1 = N(grade1); s2 = N(grade2); s3 = N(grade3); s4 = N(grade4); s5 = N(grade5);
            }
        }

        static int N(int count) => Math.Max(0, count);
    }

    /// <summary>The farm's brooder model, the same object the repository holds.</summary>
    public partial class SOFarmData
    {
        public SOFarmAppraisal appraisal = new();
    }
}
