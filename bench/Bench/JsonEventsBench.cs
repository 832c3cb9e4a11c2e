using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

/// <summary>
/// Reading a 1 MB events reply the way the game does (the typed GET's read of the body as the reply envelope, handed on
/// to the data loader, which reads its Data as the event records), beside plain System.Text.Json on the same text
/// (envelope, then the Data's raw text into the same records). The Ratio column is the cost of the server-data rules.
/// </summary>
[MemoryDiagnoser]
public class JsonEventsBench
{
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
              .Append($"\"Category\":\"Backyard\",\"EntryCount\":\"{8 + i % 5}\",\"DateStart\":\"2024-05-06 07:08:09\",\"MatchStartDate\":\"2024-05-06 08:00:00\",")
              .Append($"\"MatchDuration\":10,\"EntranceFee\":{i % 3 * 100},\"MinBetAmount\":10,\"MaxBetAmount\":5000,\"RoosterEntryCount\":1,\"RoosterEntryFee\":50,")
              .Append("\"IsPlayerJoined\":false,\"ArenaId\":\"ar-1\",\"ArenaName\":\"Backyard Arena\",\"Image\":\"/files/banners/backyard.png\",\"CanJoin\":0,")
              .Append("\"Reward\":{\"Champion\":[{\"Code\":\"GC500\",\"CodeGroup\":\"Golden Crowns\",\"Qty\":1}]},")
              .Append("\"Ranking\":[{\"Name\":\"Champion\",\"Order\":1,\"ImageCode\":\"trophy\"}]}");
        }
        text = sb.Append("]}").ToString();
    }

    [Benchmark(Baseline = true)]
    public int PlainSystemTextJson()
    {
        var reply = JsonSerializer.Deserialize<DataResponse>(text, Plain)!;
        return JsonSerializer.Deserialize<Event[]>(reply.Data!.Value.GetRawText(), Plain)!.Length;
    }

    /// <summary>What a 1 MB body costs from the request's end to the event records in the data loader.</summary>
    [Benchmark]
    public int GamePath()
    {
        var reply = (DataResponse)KarselApiHandler.TrialParse(typeof(DataResponse), text, out _)!;
        return DataController.TryRead<Event>(reply, "events", out var events) ? events.Length : -1;
    }
}
