using Talonvale.Farm.View;

namespace Game.Tests.Farm;

/// <summary>The brooder info screen's own texts: the growing thumbnail's countdown and the feed's expiry.</summary>
public sealed class FarmBrooderInfoTextTests
{
    [Theory]
    // Minutes and seconds only: an hour and more loses its hours.
    [InlineData(3700f, "01:40")]
    [InlineData(600f, "10:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(0.5f, "00:00")]
    // Nothing left, or a countdown that is no number, is ready.
    [InlineData(0f, "Ready")]
    [InlineData(-3f, "Ready")]
    [InlineData(float.NaN, "Ready")]
    public void The_countdown_shows_the_minutes_and_seconds_left(float seconds, string expected)
        => Assert.Equal(expected, FarmBrooderBloodlineThumbnail.TimerText(seconds));

    [Fact]
    public void The_expiry_reads_month_day_and_twelve_hour_time_only_while_it_lies_ahead_and_hatchlings_eat()
    {
        var now = new DateTime(2026, 12, 28, 20, 0, 0);
        var expiry = new DateTime(2027, 1, 3, 8, 5, 9);
        Assert.Equal("Jan 3 @ 08:05:09 AM", FarmBrooderFeedUI.ExpiryText(expiry, now, hatchlings: true));
        Assert.Equal("-", FarmBrooderFeedUI.ExpiryText(expiry, now, hatchlings: false));
        Assert.Equal("-", FarmBrooderFeedUI.ExpiryText(now, now, hatchlings: true));
    }
}
