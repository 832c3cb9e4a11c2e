namespace Engine.Tests.Core;

/// <summary>When the desktop window counts as paused: two clients side by side take the focus from each other all the time.</summary>
public class WindowPauseTests
{
    [Fact]
    public void Only_minimising_pauses_and_restoring_resumes_once()
    {
        var pause = new WindowPause();
        Assert.Null(pause.Poll(minimisedNow: false));
        Assert.True(pause.Poll(minimisedNow: true));
        Assert.Null(pause.Poll(minimisedNow: true));
        Assert.False(pause.Poll(minimisedNow: false));
        Assert.Null(pause.Poll(minimisedNow: false));
    }
}
