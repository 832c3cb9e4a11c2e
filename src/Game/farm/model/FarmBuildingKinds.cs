using Engine;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster.Breed;

// The building model of each kind: its fields and how it reads its server record. The kinds' timers and actions
// live beside these in files of their own (the classes are partial); the breeding pen and the training pens live
// whole in FarmPens.cs.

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

    /// <summary>A hatchery: breeds hatchlings of one bloodline; each breeding starts a cooldown.</summary>
    public partial class FarmHatchery : FarmBuildingData
    {
        /// <summary>Seconds left of the cooldown.</summary>
        public float currentTime;
        /// <summary>The bloodline the hatchery breeds; none until one is chosen.</summary>
        public FarmPlayerBloodline? bloodline;
        /// <summary>The booster item equipped for the next breeding.</summary>
        public PlayerInventory? booster;
        /// <summary>When the cooldown ends, in the server's form; empty when there is none.</summary>
        public string cooldown = "";

        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmHatchery r)) return;
            ReadHead(r, FarmObjectType.Hatchery);
            cooldown = r.Cooldown ?? "";
            currentTime = SecondsUntil(cooldown);
        }

        /// <summary>A countdown of −1: a newly built hatchery, no cooldown.</summary>
        public void ResetCurrentTime() => currentTime = -1;

        public bool HasBloodline => bloodline != null && !string.IsNullOrEmpty(bloodline.bloodlineId);

        public void SetBloodline(FarmPlayerBloodline? value) => bloodline = value;
        public void RemoveBloodline() => bloodline = null;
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

    /// <summary>A teepee: houses one rooster, gains enhance charges over time, and holds the rooster's feed.</summary>
    public partial class FarmTeepee : FarmBuildingData
    {
        /// <summary>Enhance charges held.</summary>
        public int charge;
        public int maxCharge;
        /// <summary>Seconds per charge.</summary>
        public float interval;
        /// <summary>The time from which the charge countdown is measured.</summary>
        public string? lastUpdated;
        /// <summary>The housed rooster has died.</summary>
        public bool isDead;
        /// <summary>The housed rooster as the server last sent it; none when the teepee is empty.</summary>
        public XFarmTeepeeRooster? roosterRecord;
        /// <summary>The feed record; never none.</summary>
        public XFarmTeepeeHunger hunger = new();
        /// <summary>The supplement item equipped for the next enhancement.</summary>
        public PlayerInventory? supplement;
        /// <summary>The feed item last equipped.</summary>
        public PlayerInventory? feed;
        /// <summary>Seconds to the next charge.</summary>
        public float currentTime;

        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmTeepee r)) return;
            ReadHead(r, FarmObjectType.Teepee);
            charge = NotNegative(r.Charge, "charge");
            maxCharge = NotNegative(r.MaxCharge, "maxCharge");
            interval = NotNegative((float)r.ChargeInterval, "interval");
            lastUpdated = r.LastUpdatedDate;
            isDead = r.isDead;
            hunger = r.Hunger ?? new XFarmTeepeeHunger();
            hunger.Feeds = NotNegative(hunger.Feeds, "feed left");
            hunger.Rate = NotNegative(hunger.Rate, "feed rate");
            hunger.TotalHungerTime = NotNegative(hunger.TotalHungerTime, "hunger time");
            roosterRecord = r.Rooster;
            if (roosterRecord == null) return;
            currentTime = FUtility.GetCurrentTime(FUtility.GetElapsedTime(lastUpdated, true), interval);
        }

        public bool HasRooster => roosterRecord != null && !string.IsNullOrEmpty(roosterRecord.Id);

        /// <summary>
        /// A teepee just built: full of charges, charging at the level-1 interval from now, no feed and no rooster.
        /// </summary>
        internal void SetStartingValues()
        {
            charge = Base.Constants.Teepee.MaxCharge;
            maxCharge = Base.Constants.Teepee.MaxCharge;
            interval = Base.Constants.Teepee.GetInterval(1);
            lastUpdated = ClockText;
            hunger = new XFarmTeepeeHunger();
            roosterRecord = null;
        }
    }
}
