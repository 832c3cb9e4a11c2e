/*
 * Pins the rules by which JSON replies become records and records become JSON again. Helper does
 * the reading and writing; a reply whose Data can have any shape is read as DataResponse first,
 * then its Data is turned into text or read directly as a list. Further tests cover made-up
 * failure replies, the wrapper object for bare lists, and the masking of secrets in logged
 * addresses. The tests share no state and need no host, since they call static helpers on literal
 * text.
 */
using System.Text.Json;

namespace Game.Tests.Net;

public sealed class ReplyRecordTests
{
    /// <summary>
    /// Has a field for each kind of value the reading rules treat differently. Count and Maybe form
    /// a pair: null leaves 0 in the first but stays null in the second.
    /// </summary>
    public sealed class Sample
    {
        public int Count;
        public bool Flag;
        public string? Name;
        public float Ratio;
        public int? Maybe;
        public DayOfWeek Day;
        public DateTime When;
    }

    // One table of the reading rules: JSON in, what the record holds after reading.
    public static TheoryData<string, string, object?> Reading => new()
    {
        { "exact key", "{\"Count\":3}", 3 },
        { "key in other case", "{\"count\":4}", 4 },
        { "number as a string", "{\"Count\":\"12\"}", 12 },
        { "null into int leaves 0", "{\"Count\":null}", 0 },
        { "missing key leaves 0", "{}", 0 },
        { "unknown keys ignored", "{\"Other\":[1,{\"a\":2}],\"Count\":7}", 7 },
    };

    /// <summary>
    /// The first column only labels the row in the test report, which is why the parameter is
    /// discarded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reading))]
    public void Reading_rules(string _, string json, object? expectedCount)
        => Assert.Equal(expectedCount, Helper.FromJson<Sample>(json)!.Count);

    [Fact]
    public void Nulls_and_strings_fill_every_plain_value_type()
    {
        // All the keys are in lower case. The null for the bool gives false, the enum is read from
        // its name, and the date has a space where the ISO form has a T.
        var s = Helper.FromJson<Sample>("{\"flag\":null,\"ratio\":\"0.25\",\"maybe\":null,\"day\":\"Friday\",\"when\":\"2024-05-06 07:08:09\",\"name\":null}")!;
        Assert.False(s.Flag);
        Assert.Equal(0.25f, s.Ratio);
        Assert.Null(s.Maybe);
        Assert.Equal(DayOfWeek.Friday, s.Day);
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9), s.When);
        Assert.Null(s.Name);
        // Enums are also read from numbers: Sunday is 0, so 2 is Tuesday. The null date must not
        // make the read fail.
        Assert.Equal(DayOfWeek.Tuesday, Helper.FromJson<Sample>("{\"Day\":2,\"When\":null}")!.Day);
    }

    [Fact]
    public void Envelope_in_lower_case_and_a_lone_success_read_as_the_rules_say()
    {
        var r = Helper.FromJson<XSimpleResponse>("{\"success\":true,\"message\":\"hi\",\"errorcode\":\"7\"}")!;
        Assert.True(r.Success);
        Assert.Equal("hi", r.Message);
        Assert.Equal(7, r.ErrorCode);

        // Keys missing from the reply leave their members at null or 0, so a caller can read them
        // without a check for presence.
        var lone = Helper.FromJson<XSimpleResponse>("{\"Success\":false}")!;
        Assert.Null(lone.Message);
        Assert.Equal(0, lone.ErrorCode);
        Assert.Null(lone.PlayerRank);
    }

    /// <summary>
    /// A JSON string loses its quotes, while other values keep their JSON spelling, so 42 gives
    /// "42". A null Data and a missing Data both give null and cannot be told apart afterwards.
    /// </summary>
    public static TheoryData<string, string?> DataTexts => new()
    {
        { "{\"Data\":[]}", "[]" },
        { "{\"Data\":\"token-123\"}", "token-123" },
        { "{\"Data\":42}", "42" },
        { "{\"Data\":true}", "true" },
        { "{\"Data\":null}", null },
        { "{}", null },
    };

    [Theory]
    [MemberData(nameof(DataTexts))]
    public void Data_turns_back_into_text_for_a_second_parse(string json, string? expected)
        => Assert.Equal(expected, Helper.FromJson<DataResponse>(json)!.DataText());

    [Fact]
    public void Data_objects_and_arrays_parse_again_into_records()
    {
        var reply = Helper.FromJson<DataResponse>(
            "{\"Success\":true,\"Data\":{\"AccountId\":\"acc-1\",\"CoinAmount\":\"250\",\"IsAdmin\":null}}")!;
        // The same leniency holds in the second parse: "250" becomes a number, a null IsAdmin is
        // accepted, and the key AccountId fills AccountID.
        var user = Helper.FromJson<XUser>(reply.DataText()!)!;
        Assert.Equal("acc-1", user.AccountID);
        Assert.Equal(250, user.CoinAmount);

        // An empty list reads as an empty array, so it differs from the null that the text "null"
        // gives.
        Assert.Empty(Helper.FromJsonToArray<ItemDetail>("[]")!);
        var items = Helper.FromJsonToArray<ItemDetail>("[{\"code\":\"GC100\",\"Qty\":2,\"From\":1}]")!;
        // From and To are nullable, so the missing To stays null instead of becoming 0.
        Assert.Equal(("GC100", 2, (int?)1, (int?)null), (items[0].Code, items[0].Qty, items[0].From, items[0].To));
        Assert.Null(Helper.FromJson<XUser>("null"));
    }

    // The data loader reads a list straight from the parsed reply; it must read exactly what a second parse of the
    // payload's text reads, and refuse what that refuses.
    [Theory]
    [InlineData("{\"Data\":[{\"count\":\"3\",\"FLAG\":null,\"Name\":\"a\",\"Ratio\":\"1.5\",\"Maybe\":null,\"Day\":\"Friday\",\"When\":\"2024-05-06 07:08:09\",\"extra\":[1]},{}]}")]
    [InlineData("{\"Data\":\"[{\\\"Count\\\":7,\\\"Name\\\":\\\"held in a string\\\"}]\"}")]
    [InlineData("{\"Data\":[/* note */ {\"Count\":1,},]}")]
    [InlineData("{\"Data\":[]}")]
    [InlineData("{\"Data\":null}")]
    [InlineData("{\"Data\":{\"Count\":1}}")]
    [InlineData("{\"Data\":[{\"Count\":\"many\"}]}")]
    [InlineData("{\"Data\":42}")]
    [InlineData("{\"Data\":\"not json\"}")]
    public void A_list_read_from_the_parsed_reply_matches_a_second_parse_of_its_text(string json)
    {
        var reply = Helper.FromJson<DataResponse>(json)!;
        string? text = reply.DataText();
        Sample[]? expected = null;
        Exception? expectedError = null;
        // The two-step parse serves as the reference. Its result or its exception is kept, so rows
        // that must fail, such as a Count of "many", need no expected value of their own.
        try { expected = text == null ? null : Helper.FromJsonToArray<Sample>(text); }
        catch (Exception ex) { expectedError = ex; }

        if (expectedError != null)
        {
            var ex = Assert.ThrowsAny<Exception>(() => reply.DataArray<Sample>());
            // ThrowsAny also accepts derived exceptions, so the exact type is compared separately;
            // callers then see the same failure from either route.
            Assert.Equal(expectedError.GetType(), ex.GetType());
            return;
        }
        // Sample has no equality by value, so the arrays are compared through their JSON text.
        Assert.Equal(expected.ToJson(), reply.DataArray<Sample>().ToJson());
    }

    /// <summary>
    /// The rows fail for different reasons: text that is no JSON, a value that does not convert,
    /// and an array where an object belongs. ThrowsAny is needed because the JSON library may throw
    /// a type derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Count\":\"many\"}")]
    [InlineData("[1,2]")]
    public void Text_that_does_not_fit_throws(string json)
        => Assert.ThrowsAny<JsonException>(() => Helper.FromJson<Sample>(json));

    [Fact]
    public void An_object_where_an_array_belongs_throws()
        => Assert.ThrowsAny<JsonException>(() => Helper.FromJsonToArray<ItemDetail>("{\"Code\":\"x\"}"));

    [Fact]
    public void Writing_emits_every_envelope_key_in_order_and_renamed_keys()
    {
        // Members at their default are written too, nulls included, so the whole envelope is
        // always present in the output.
        Assert.Equal(
            "{\"Success\":false,\"Message\":\"Error message: x Response code:0\",\"ErrorCode\":0,\"DateFrom\":null,\"IsVip\":false,\"Page\":0,\"Total\":0,\"PlayerRank\":null}",
            new XSimpleResponse { Message = "Error message: x Response code:0" }.ToJson());

        // The key on the wire is AccountId although the member is AccountID. The second check is
        // case-sensitive, so it catches the member's own name slipping through.
        string user = new XUser { AccountID = "acc-9" }.ToJson();
        Assert.Contains("\"AccountId\":\"acc-9\"", user);
        Assert.DoesNotContain("AccountID", user);

        // A derived record writes the envelope first, then its own members; indented on request.
        object reply = new SingleData { Success = true, Data = "t" };
        // The variable is typed as object, so Data appears only if the writer goes by the runtime
        // type.
        string text = reply.ToJson();
        Assert.True(text.IndexOf("\"PlayerRank\"", StringComparison.Ordinal) < text.IndexOf("\"Data\"", StringComparison.Ordinal), text);
        Assert.Contains("\n", reply.ToJson(formatted: true));
    }

    [Fact]
    public void Made_up_failure_read_back_as_other_replies_has_defaults()
    {
        // The failure text holds no Data or status keys, so each reply type that reads it must
        // fall back to null and 0 and still report Success as false.
        string failure = KarselApiHandler.FailureJson("Error message: boom Response code:0");
        var data = Helper.FromJson<DataResponse>(failure)!;
        Assert.False(data.Success);
        Assert.Null(data.Data);
        var value = Helper.FromJson<ValueResponse>(failure)!;
        Assert.Null(value.Data);
        Assert.Equal(0, value.UpdatedValue);
        var status = Helper.FromJson<ServerStatus>(failure)!;
        Assert.Equal((0, null as string), (status.betting_connection, status.chat_color));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Only_maintenance_flag_1_means_maintenance(int flag, bool expected)
        => Assert.Equal(expected, Helper.FromJson<ServerStatus>($"{{\"is_server_maintenance\":{flag}}}")!.IsMaintenance);

    [Fact]
    public void Wrapped_lists_use_the_single_key_Items()
    {
        // A bare array is wrapped in an object under Items, and FromJson takes it out again.
        // ToJson writes the same wrapper, so its output can be read back without another fixJson.
        Assert.Equal("{\"Items\":[1,2]}", JsonHelper.fixJson("[1,2]"));
        var items = JsonHelper.FromJson<ItemDetail>(JsonHelper.fixJson("[{\"Code\":\"A\",\"Qty\":1}]"))!;
        Assert.Equal("A", items[0].Code);
        var back = JsonHelper.FromJson<ItemDetail>(JsonHelper.ToJson(items))!;
        Assert.Equal(1, back[0].Qty);
    }

    /// <summary>
    /// Masking replaces the value up to the next &amp; and leaves the key readable. Keys match as a
    /// whole: token is masked, but mytoken is not. Personal details such as fname and phone are
    /// masked as well, while username stays.
    /// </summary>
    [Theory]
    [InlineData("http://h/login?username=a&password=p%26q&isFB=0", "http://h/login?username=a&password=****&isFB=0")]
    [InlineData("http://h/v1/events?token=abc", "http://h/v1/events?token=****")]
    [InlineData("http://h/register?fname=a&fbtoken=x&phone=1&lang=English", "http://h/register?fname=****&fbtoken=****&phone=****&lang=English")]
    [InlineData("http://h/change-password?username=a&recoveryCode=12&password=z", "http://h/change-password?username=a&recoveryCode=****&password=****")]
    [InlineData("http://h/v1/x?mytoken=keep", "http://h/v1/x?mytoken=keep")]
    public void Log_urls_mask_secret_values(string url, string expected)
        => Assert.Equal(expected, NetLog.MaskUrl(url));
}
