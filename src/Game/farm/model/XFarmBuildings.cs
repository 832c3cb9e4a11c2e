// The farm state reply and the building records in it. Member order is the server's, so a record written back out
// reads the same to anyone comparing texts.

namespace Talonvale.Farm.JSONContainers
{
    /// <summary>What every building record carries, whatever its kind, so the collections can read them alike.</summary>
    public interface IXFarmBuilding
    {
        /// <summary>The building id every building call sends back.</summary>
        string? Id { get; }
        /// <summary>The id of the building kind.</summary>
        string? Type { get; }
        string? Name { get; }
        string? Code { get; }
        /// <summary>From 1.</summary>
        int Level { get; }
        /// <summary>The building's main tile on the map.</summary>
        int X { get; }
        int Y { get; }
    }

    /// <summary>The head most building records begin with.</summary>
    public abstract class XFarmBuildingHead : IXFarmBuilding
    {
        public string? Id { get; set; }
        public string? Type { get; set; }
        public string? Name { get; set; }
        public string? Code { get; set; }
        /// <summary>Carried, not read.</summary>
        public string? Group { get; set; }
        public int Level { get; set; }
        /// <summary>Carried, not read.</summary>
        public int PrestigePoint { get; set; }
        public int X { get; set; }
        public int Y { get; set; }
    }

    /// <summary>The farm house; its level is the farm level.</summary>
    public class XFarmMain : XFarmBuildingHead
    {
        /// <summary>The cap of the player's breeding points.</summary>
        public int MaxEnergy { get; set; }
        /// <summary>The player's breeding points.</summary>
        public int Energy { get; set; }
    }

    public class XFarmBreedingPen : XFarmBuildingHead
    {
        /// <summary>Points waiting in the pen.</summary>
        public int Energy { get; set; }
        public int MaxEnergy { get; set; }
        /// <summary>Minutes per point.</summary>
        public int EnergyInterval { get; set; }
        public string? Multiplier { get; set; }
        public string? BoostStart { get; set; }
        public string? BoostEnd { get; set; }
        public int TotalTime { get; set; }
        public int TotalBoostedTime { get; set; }
        public string? LastUpdatedDate { get; set; }
    }

    /// <summary>A hatchery; its head has no group.</summary>
    public class XFarmHatchery : IXFarmBuilding
    {
        string cooldown = "";

        public string? Id { get; set; }
        public string? Type { get; set; }
        public string? Name { get; set; }
        public string? Code { get; set; }
        public int Level { get; set; }
        public int PrestigePoint { get; set; }
        public int X { get; set; }
        public int Y { get; set; }

        /// <summary>Server time at which the cooldown ends; empty (never null) when the server sends none.</summary>
        public string Cooldown { get => cooldown; set => cooldown = value ?? ""; }
    }

    /// <summary>A fly, round, scratch or square pen, told apart by <see cref="XFarmBuildingHead.Code"/>.</summary>
    public class XFarmTrainingFacility : XFarmBuildingHead
    {
        /// <summary>Training points held.</summary>
        public int Charge { get; set; }
        public int MaxCharge { get; set; }
        /// <summary>Time per training point; each pen model settles the unit.</summary>
        public float ChargeInterval { get; set; }
        public string? LastUpdatedDate { get; set; }
    }

    public class XFarmTeepee : XFarmBuildingHead
    {
        XFarmTeepeeHunger hunger = new();

        /// <summary>Enhance charges held.</summary>
        public int Charge { get; set; }
        public int MaxCharge { get; set; }
        /// <summary>Seconds per charge.</summary>
        public int ChargeInterval { get; set; }
        public string? LastUpdatedDate { get; set; }
        /// <summary>The housed rooster; null when the teepee is empty.</summary>
        public XFarmTeepeeRooster? Rooster { get; set; }
        /// <summary>The housed rooster has died.</summary>
        public bool isDead { get; set; }
        /// <summary>Never null: a teepee the server sends without one gets an empty record.</summary>
        public XFarmTeepeeHunger Hunger { get => hunger; set => hunger = value ?? new(); }
    }

    /// <summary>A brooder; its members come in an order of their own.</summary>
    public class XFarmBrooder : IXFarmBuilding
    {
        public string? Id { get; set; }
        public string? Type { get; set; }
        public int Level { get; set; }
        public string? Name { get; set; }
        public string? Code { get; set; }
        public string? Group { get; set; }
        public int X { get; set; }
        public int Y { get; set; }
        public string? SelectedBloodlineId { get; set; }
        /// <summary>Not read: the capacity comes from the per-level constants.</summary>
        public int Capacity { get; set; }
        /// <summary>The open appraisal session; null when none is open.</summary>
        public XFarmBrooderSession? Session { get; set; }
        public int? AppraisalCount { get; set; }

        /// <summary>Appraisals done; a null or absent count is none.</summary>
        public int Appraisals => AppraisalCount ?? 0;
    }

    /// <summary>A rooster housed in a teepee; also the reply of the rooster detail.</summary>
    public class XFarmTeepeeRooster
    {
        public string? Id { get; set; }
        public string? Breeder { get; set; }
        public string? Breed { get; set; }
        public int A { get; set; }
        public int S { get; set; }
        public int T { get; set; }
        public int I { get; set; }
        public int G { get; set; }
        /// <summary>Raw weight; the shown weight is computed from it.</summary>
        public float Weight { get; set; }
        /// <summary>Empty or null when the rooster is not conditioned.</summary>
        public string? Conditioning { get; set; }
        /// <summary>Not read.</summary>
        public string? Food { get; set; }
        /// <summary>0 to 10.</summary>
        public int Grade { get; set; }
        public int Potential { get; set; }
        public int GeneticLevel { get; set; }
        public string? Building { get; set; }
        /// <summary>Enhance attempts so far.</summary>
        public int UpgradeCount { get; set; }
        public int HungerStack { get; set; }
        public int HungerStackDeduction { get; set; }
    }

    public class XFarmTeepeeHunger
    {
        /// <summary>Item code of the feed in use.</summary>
        public string? FeedCode { get; set; }
        /// <summary>Feed left.</summary>
        public float Feeds { get; set; }
        /// <summary>Feed eaten per second.</summary>
        public float Rate { get; set; }
        /// <summary>Server time at which the feed runs out.</summary>
        public string? EstimatedHungerTime { get; set; }
        public float TotalHungerTime { get; set; }
    }

    /// <summary>The farm state: every building of the farm, by kind.</summary>
    public class XFarmInitializeFarmData
    {
        public const string FlyPenCode = "FLY_PEN", RoundPenCode = "ROUND_PEN", ScratchPenCode = "SCRATCH_PEN",
            SquarePenCode = "SQUARE_PEN";

        /// <summary>The training pens of all four kinds, told apart by code.</summary>
        public XFarmTrainingFacility[]? Generic { get; set; }
        /// <summary>Only the first element is used.</summary>
        public XFarmMain[]? FarmHouse { get; set; }
        public XFarmTeepee[]? TeepeeList { get; set; }
        /// <summary>The hatcheries.</summary>
        public XFarmHatchery[]? BreedingFacility { get; set; }
        public XFarmBreedingPen[]? BreedingPen { get; set; }
        public XFarmBrooder[]? Brooder { get; set; }

        public XFarmMain? House => FarmHouse is { Length: > 0 } h ? h[0] : null;

        /// <summary>
        /// The training pens whose code is exactly <paramref name="code"/> (case counts), in the server's order;
        /// pens of an unknown code belong to no kind.
        /// </summary>
        public List<XFarmTrainingFacility> PensOf(string code)
            => (Generic ?? []).Where(p => p != null && string.Equals(p.Code, code, StringComparison.Ordinal)).ToList();
    }
}
