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
}
