using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

/// <summary>
/// Parsing a 1 MB events reply (envelope, then its Data parsed again into event records) with the server-data rules,
/// beside plain System.Text.Json on the same text. The Ratio column is the cost of the lenient rules.
/// </summary>
[MemoryDiagnoser]
public class JsonEventsBench
{
    public sealed class BenchEvent
    {
        public string? Id { get; set; }
        public string? Template { get; set; }
        public string? Name { get; set; }
        public string? Description { get; set; }
        public string? Category { get; set; }
        public string? EntryCount { get; set; }
        public string? StartDate { get; set; }
        public string? MatchStartDate { get; set; }
        public int MatchDuration { get; set; }
        public int EntranceFee { get; set; }
        public int MinBetAmount { get; set; }
        public int MaxBetAmount { get; set; }
        public int RoosterEntryCount { get; set; }
        public int? RoosterEntryFee { get; set; }
        public bool IsPlayerJoined { get; set; }
        public string? ArenaId { get; set; }
        public string? ArenaName { get; set; }
        public string? Image { get; set; }
        public int CanJoin { get; set; }
        public JsonElement? Reward { get; set; }
    }

    static readonly JsonSerializerOptions Plain = new() { IncludeFields = true };
    string text = "";

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("{\"Success\":true,\"Message\":\"\",\"ErrorCode\":0,\"Data\":[");
        for (int i = 0; sb.Length < 1_000_000; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"Id\":\"ev-{i}\",\"Template\":\"Backyard Brawl\",\"Name\":\"Backyard Brawl {i}\",\"Description\":\"Open backyard fights every hour, bring your best gamefowl.\",")
              .Append($"\"Category\":\"Backyard\",\"EntryCount\":\"{8 + i % 5}\",\"StartDate\":\"2024-05-06 07:08:09\",\"MatchStartDate\":\"2024-05-06 08:00:00\",")
              .Append($"\"MatchDuration\":10,\"EntranceFee\":{i % 3 * 100},\"MinBetAmount\":10,\"MaxBetAmount\":5000,\"RoosterEntryCount\":1,\"RoosterEntryFee\":50,")
              .Append("\"IsPlayerJoined\":false,\"ArenaId\":\"ar-1\",\"ArenaName\":\"Backyard Arena\",\"Image\":\"/files/banners/backyard.png\",\"CanJoin\":0,")
              .Append("\"Reward\":{\"Champion\":[{\"Code\":\"GC500\",\"CodeGroup\":\"Golden Crowns\",\"Qty\":1}]}}");
        }
        text = sb.Append("]}").ToString();
    }

    [Benchmark(Baseline = true)]
    public int PlainSystemTextJson()
    {
        var reply = JsonSerializer.Deserialize<DataResponse>(text, Plain)!;
        return JsonSerializer.Deserialize<BenchEvent[]>(reply.Data!.Value.GetRawText(), Plain)!.Length;
    }

    [Benchmark]
    public int ServerRules()
    {
        var reply = Helper.FromJson<DataResponse>(text)!;
        return Helper.FromJsonToArray<BenchEvent>(reply.DataText()!)!.Length;
    }
}
