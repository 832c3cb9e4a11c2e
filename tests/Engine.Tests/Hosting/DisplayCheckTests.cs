/*
 * Checks that WindowHost.DisplayAnswers refuses a local display with no server behind it and says
 * why, while letting through those it cannot ask.
 */
using Engine;

namespace Engine.Tests.Hosting;

public class DisplayCheckTests
{
    [Fact]
    public void A_display_that_is_set_but_has_no_server_is_refused_with_a_reason_instead_of_ending_the_process()
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(WindowHost.DisplayAnswers(":7913", out string reason, waitSeconds: 0));
        Assert.Contains(":7913", reason);
    }

    /// <summary>
    /// True here means "not refused", not that a server answered.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("otherhost:0")]
    [InlineData(":abc")]
    public void Displays_it_cannot_ask_are_left_to_the_window_system(string? display)
        => Assert.True(WindowHost.DisplayAnswers(display, out _, waitSeconds: 0));

    [WindowFact]
    public void The_display_the_tests_run_under_answers()
        => Assert.True(WindowHost.DisplayAnswers(Environment.GetEnvironmentVariable("DISPLAY"), out string reason, waitSeconds: 1), reason);
}
