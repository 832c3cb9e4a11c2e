// Brooder replies: growth, feed, appraisal and claims.

namespace Talonvale.Farm.JSONContainers
{
    public class XFarmBrooderYieldData
    {
        public XFarmBrooderYieldBatch[]? List { get; set; }
        public int TotalReady { get; set; }
        public int TotalPending { get; set; }
        public int TotalDeaths { get; set; }
        /// <summary>Hatchlings per 600 seconds.</summary>
        public float Rate { get; set; }
        public float Multiplier { get; set; }
        public string? LastUpdated { get; set; }
    }

    public class XFarmBrooderYieldBatch
    {
        public string? Id { get; set; }
        public string? BloodlineId { get; set; }
        public int Ready { get; set; }
        public int Pending { get; set; }
        public int Death { get; set; }
        public string? LastUpdated { get; set; }
        /// <summary>Seconds.</summary>
        public float ElapsedTime { get; set; }
        /// <summary>Seconds.</summary>
        public float NormalElapsedTime { get; set; }
    }

    public class XFarmBrooderFeed
    {
        public string? FeedCode { get; set; }
        public float Feeds { get; set; }
        /// <summary>Per second.</summary>
        public float Rate { get; set; }
        public float Multiplier { get; set; }
        public string? EstimatedHungerTime { get; set; }
        public float TotalHungerTime { get; set; }
    }

    /// <summary>Counts of appraised hatchlings: unfit, grades 1 to 5, hens.</summary>
    public class XFarmBrooderSession
    {
        public int s0 { get; set; }
        public int s1 { get; set; }
        public int s2 { get; set; }
        public int s3 { get; set; }
        public int s4 { get; set; }
        public int s5 { get; set; }
        public int hen { get; set; }
    }

    public class XFarmBrooderReturn
    {
        public int UpdatedCoinAmount { get; set; }
        /// <summary>Not read.</summary>
        public int TotalCoinAmount { get; set; }
        /// <summary>The new appraisal session.</summary>
        public XFarmBrooderSession? Session { get; set; }
        /// <summary>Appraisals done in the session.</summary>
        public int AppraiseCount { get; set; }
    }

    /// <summary>The claim reply; the sale is reckoned on the client, so neither member is read.</summary>
    public class XFarmBrooderClaim
    {
        public int UpdatedCoinAmount { get; set; }
        public XFarmBrooderSession? Session { get; set; }
    }

    public class XFarmCreateYield
    {
        /// <summary>Hatchlings sent to the brooder.</summary>
        public int Yield { get; set; }
        /// <summary>Server time at which the hatchery's new cooldown ends.</summary>
        public string? FacilityCooldown { get; set; }
    }
}
