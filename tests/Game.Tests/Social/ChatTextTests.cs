using System.Globalization;
using Engine;

namespace Game.Tests.Social;

public class ChatCensorTests
{
    static string Censor(string text, params string[] patterns) => new ChatCensor(patterns).CensorAsync(text).GetAwaiter().GetResult();

    [Theory]
    // Every occurrence of a matched text goes, not only the matched spot.
    [InlineData("bad dog, bad cat", "bad", "*** dog, *** cat")]
    // Case-sensitive unless the pattern says otherwise.
    [InlineData("Bad bad", "bad", "Bad ***")]
    [InlineData("Bad bad", "(?i)bad", "*** ***")]
    [InlineData("nothing here", "bad", "nothing here")]
    public void Matched_text_is_masked(string text, string pattern, string expected)
        => Assert.Equal(expected, Censor(text, pattern));

    [Fact]
    public void A_word_two_patterns_match_is_masked_once_and_an_earlier_mask_hides_a_later_match()
    {
        Assert.Equal("you *** there", Censor("you scammer there", "scam\\w*", "scammer"));
        // The second pattern matched "mmer" in the input, but that text is gone once the first replaced the word.
        Assert.Equal("*** ok", Censor("scammer ok", "scammer", "mmer"));
    }

    [Fact]
    public void A_broken_pattern_is_logged_and_the_others_still_apply()
    {
        var lines = new List<string>();
        void Catch(LogEntry e) { lock (lines) lines.Add(e.Message); }
        Log.Logged += Catch;
        try { Assert.Equal("a ***", Censor("a bad", "(unclosed", "bad")); }
        finally { Log.Logged -= Catch; }
        Assert.Contains("0 Index out of bounds.", lines);
    }

    [Fact]
    public void A_pattern_that_runs_too_long_is_skipped()
    {
        // Nested repetition over a long run that cannot match backtracks without end; the time-out stops it.
        string text = new string('a', 40) + "!";
        Assert.Equal(text.Replace("!", "***"), Censor(text, "(a+)+$", "!"));
    }

    [Theory]
    [InlineData("bad\r\nworse\r\nworst", new[] { "bad", "worse", "worst" })]
    [InlineData("bad\nworse\n", new[] { "bad", "worse" })]
    [InlineData("bad\n\n \r\nworse", new[] { "bad", "worse" })]
    [InlineData("", new string[0])]
    public void The_word_list_reads_the_same_with_either_line_end_and_skips_empty_lines(string text, string[] expected)
        => Assert.Equal(expected, ChatCensor.ParseWordList(text));
}

public class ChatMarkupTests
{
    [Theory]
    [InlineData("[b]bold[/b] move", "bold move")]
    [InlineData("[FF0000]red[-] rooster", "red rooster")]
    // An empty pair of brackets is no markup and stays.
    [InlineData("odds [] even", "odds [] even")]
    [InlineData("", "")]
    public void Markup_is_removed(string text, string expected) => Assert.Equal(expected, ChatController.RemoveBBCode(text));

    [Fact]
    public void A_column_of_short_lines_loses_its_line_breaks_only_past_five()
    {
        string six = string.Concat(Enumerable.Repeat("ab\r\n", 6));
        string five = string.Concat(Enumerable.Repeat("ab\r\n", 5));
        Assert.DoesNotContain("\n", ChatController.RemoveBBCode(six));
        Assert.Equal(five, ChatController.RemoveBBCode(five));
    }

    [Fact]
    public void A_letter_keeps_only_its_first_accent_mark()
    {
        // "e" with three stacked combining marks, then a precomposed "é" (decomposed, one mark, kept).
        string text = "e\u0301\u0302\u0303 \u00e9";
        Assert.Equal("e\u0301 e\u0301", ChatController.RemoveBBCode(text));
    }
}

public class ChatRowTextTests
{
    [Theory]
    [InlineData("Kristoffer", "[FFE600]Kristoffer:[-]")]
    // A name with its own colour keeps it.
    [InlineData("[3CB371]Mod[-]", "[3CB371]Mod:[-]")]
    public void The_sender_name_is_yellow_unless_it_brings_its_own_colour(string name, string expected)
        => Assert.Equal(expected, ChatInfo.NameText(name));

    [Fact]
    public void A_share_record_shows_as_a_link_with_its_markup_stripped()
    {
        var json = new RawShare { Message = "Shareable Match Link", ei = "ev-1", name = "[b]Big[/b] Derby", mi = "m-9", num = "[FF0000]7" }.ToJson();
        Assert.Equal("[81EB11][u]Big Derby | no.7 [/u][-]", ChatInfo.MessageText(json, out var share));
        Assert.Equal(("ev-1", "m-9"), (share!.ei, share.mi));
        // Text that only looks like a record stays as it is and opens nothing.
        Assert.Equal("{not json}", ChatInfo.MessageText("{not json}", out var none));
        Assert.Null(none);
        Assert.Equal("plain", ChatInfo.MessageText("plain", out _));
    }

    [Theory]
    [InlineData(-25, "Dec 26")]
    [InlineData(-24, "Dec 26")]
    [InlineData(-23, "03:30 PM")]
    public void A_line_a_day_old_shows_its_date_and_a_younger_one_its_time(int hours, string expected)
    {
        var now = new DateTime(2026, 12, 27, 14, 30, 0, DateTimeKind.Local);
        Assert.Equal(expected, ChatInfo.TimeText(new ChatIOMessage { date = now.AddHours(hours) }, now, CultureInfo.InvariantCulture));
    }
}

public class ChatSpamLimitTests
{
    [Theory]
    [InlineData(14.5f, "14.5")]
    [InlineData(3f, "3")]
    [InlineData(2.125f, "2.12")]   // ties go to the even digit
    [InlineData(2.135f, "2.14")]
    public void The_notice_gives_the_seconds_left_to_two_places(float left, string shown)
        => Assert.Equal($"You have been flagged for spamming the chat. Please wait for {shown} seconds.", ChatSpamController.NoticeText(left));

    [Fact]
    public void The_limit_th_send_goes_out_then_the_player_is_flagged_until_the_cool_down_ends()
    {
        var spam = new ChatSpamController { SpamLimit = 3, Rate = 5, Cooldown = 10 };
        for (int i = 0; i < 3; i++) { spam.CurrentSpamCount++; spam.RateTimerEnable = true; }
        Assert.False(spam.Flagged);
        spam.Tick(0.1f);
        Assert.True(spam.Flagged && spam.CdTimerEnable);
        Assert.Equal(0, spam.CurrentSpamCount);
        spam.Tick(9.8f);
        Assert.True(spam.Flagged);
        spam.Tick(0.2f);
        Assert.False(spam.Flagged);

        // Sends spread beyond the window never add up.
        spam.CurrentSpamCount = 2; spam.RateTimerEnable = true;
        spam.Tick(5f);
        Assert.Equal(0, spam.CurrentSpamCount);
        Assert.False(spam.RateTimerEnable);
    }
}
