using Engine;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster.Breed;

// The building model of each kind: its fields and how it reads its server record. The kinds' timers and actions
// live beside these in files of their own (the classes are partial).

namespace Talonvale.Farm
{
    /// <summary>The farm house; its level is the farm level.</summary>
    public partial class FarmHouse : FarmBuildingData
    {
        /// <summary>The player's breeding points as the server last counted them.</summary>
        public int energy;
        public int maxEnergy;

        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmMain r)) return;
            ReadHead(r, FarmObjectType.FarmHouse);
            energy = NotNegative(r.Energy, "energy");
            maxEnergy = NotNegative(r.MaxEnergy, "maxEnergy");
        }
    }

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
            lastUpdated = r.LastUpdatedDate;
            if (string.IsNullOrEmpty(boostStart)) boostStart = ClockText;
            if (string.IsNullOrEmpty(boostEnd)) boostEnd = ClockText;
            // The clock's own text is not in the server's form, so a pen loaded without a boost end is not boosted.
            boostTimer = SecondsUntil(boostEnd);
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
    }

    /// <summary>A brooder: its appraisal state. Its yields, feed and growth live in the appraisal model.</summary>
    public partial class FarmBrooder : FarmBuildingData
    {
        /// <summary>The bloodline id whose yield the brooder shows.</summary>
        public string? selectedBloodline;
        /// <summary>The open appraisal session; none when there is none.</summary>
        public FarmBrooderSession? session;
        /// <summary>Appraisals done in the open session.</summary>
        public int appraisalCount;

        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmBrooder r)) return;
            ReadHead(r, FarmObjectType.Brooder);
            selectedBloodline = r.SelectedBloodlineId;
            session = r.Session != null ? FarmBrooderSession.From(r.Session) : null;
            appraisalCount = NotNegative(r.Appraisals, "appraisalCount");
        }
    }

    /// <summary>An appraisal session: the graded hatchling counts of the brooder's last appraisal.</summary>
    public class FarmBrooderSession
    {
        public bool hasSession;
        /// <summary>Unfit hatchlings.</summary>
        public int s0;
        public int s1, s2, s3, s4, s5;
        public int hen;

        /// <summary>A missing record is no session and no counts; counts below 0 are none.</summary>
        public static FarmBrooderSession From(XFarmBrooderSession? record)
        {
            if (record == null) return new FarmBrooderSession();
            static int N(int v) => Math.Max(0, v);
            return new FarmBrooderSession
            {
                hasSession = true,
                s0 = N(record.s0), s1 = N(record.s1), s2 = N(record.s2), s3 = N(record.s3),
                s4 = N(record.s4), s5 = N(record.s5), hen = N(record.hen),
            };
        }

        public int GetTotal() => s0 + s1 + s2 + s3 + s4 + s5 + hen;

        public void ClearSession()
        {
            hasSession = false;
            s0 = s1 = s2 = s3 = s4 = s5 = hen = 0;
        }
    }

    /// <summary>What the four training-pen kinds share: training points over time, up to a maximum.</summary>
    public abstract partial class FarmTrainingPen : FarmBuildingData
    {
        /// <summary>Training points stored.</summary>
        public int energy;
        public int maxEnergy;
        /// <summary>Time per point.</summary>
        public float chargeInterval;
        /// <summary>The time from which the countdown is measured at load.</summary>
        public string? lastUpdated;
        /// <summary>Seconds to the next point.</summary>
        public float currentTime;

        protected abstract FarmObjectType Kind { get; }

        /// <summary>The server sends the interval in minutes; a kind that counts seconds converts it.</summary>
        protected virtual float IntervalFromServer(float sent) => sent;

        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmTrainingFacility r)) return;
            ReadHead(r, Kind);
            energy = NotNegative(r.Charge, "charge");
            maxEnergy = NotNegative(r.MaxCharge, "maxCharge");
            chargeInterval = IntervalFromServer(NotNegative(r.ChargeInterval, "chargeInterval"));
            lastUpdated = string.IsNullOrEmpty(r.LastUpdatedDate) ? ClockText : r.LastUpdatedDate;
            currentTime = FUtility.GetCurrentTime(FUtility.GetElapsedTime(lastUpdated, true), chargeInterval);
        }
    }

    public partial class FarmFlyPen : FarmTrainingPen
    {
        protected override FarmObjectType Kind => FarmObjectType.FlyPen;
        protected override float IntervalFromServer(float sent) => sent * 60;
    }

    public partial class FarmRoundPen : FarmTrainingPen
    {
        protected override FarmObjectType Kind => FarmObjectType.RoundPen;
    }

    public partial class FarmScratchPen : FarmTrainingPen
    {
        protected override FarmObjectType Kind => FarmObjectType.ScratchPen;
    }

    public partial class FarmSquarePen : FarmTrainingPen
    {
        protected override FarmObjectType Kind => FarmObjectType.SquarePen;
    }
}
