using Engine;

/// <summary>What a socket handler gets from a payload the server got wrong: the bad entry skipped, or nothing at all.</summary>
public sealed class SocketPayloadReadTests
{
    static SocketEvent Event(string json) => new("notification", [json]);

    [Fact]
    public void A_null_entry_of_a_list_is_skipped_at_every_depth()
    {
        var notif = SocketLog.Read<SocketIONotif>(Event("""{"action":"qf_update","data":[null,"ply-1",null],"ActionId":"qf-1"}"""), "test");
        Assert.Equal(["ply-1"], notif!.data);

        var update = SocketLog.Read<SocketIOMatchUpdate>(Event(
            """{"EventMatchID":"m1","totals":[null,{"rooster":"1","total":5}],"matchTotals":[{"rooster":"2","total":7},null],"AccountID":"a","Coins":"1"}"""), "test");
        Assert.Equal(5, update!.GetPlayerMeronBet());
        Assert.Equal(7, update.GetAllPlayersWalaBet());

        var events = SocketLog.Read<List<SocketIOEvents>>(Event("""[null,{"EventID":"e1"}]"""), "test");
        Assert.Equal("e1", Assert.Single(events!).EventID);
    }

    [Theory]
    [InlineData("""{"action":"\ud800","data":["ply-1"]}""")]     // a lone surrogate is no text
    [InlineData("""{"action":"qf_update","data":"ply-1"}""")]    // a list that is not one
    [InlineData("""{"action":""")]                               // cut short
    public void A_payload_that_is_bad_data_reads_as_nothing(string json)
        => Assert.Null(SocketLog.Read<SocketIONotif>(Event(json), "test"));

    [Fact]
    public void A_reply_member_with_a_lone_surrogate_reads_as_nothing()
    {
        var response = SocketLog.Read<SocketIOResponse>(new SocketEvent("joinMatchSuccess", ["""{"betReturn":"\udc00"}"""]), "test");
        Assert.Null(SocketLog.ReadValue<SocketIOMatchUpdate>(response!.betReturn));
    }
}
