/*
 * Plays four fixtures from the pre-match panel to the end of the match, then puts the logged
 * phases, the last frame's game time and the lowest time scale into the assertion text.
 */
namespace Game.Tests.Fight;

public class FightSmokeTests
{
    [Theory]
    [InlineData("knockout")]
    [InlineData("draw")]
    [InlineData("counter")]
    [InlineData("tight")]
    public void Smoke(string fixture)
    {
        using var rig = new FightRig().Open(fixture).UntilPreMatch();
        rig.PressStart();
        bool done = rig.PlayUntilFinished();
        var phases = string.Join(",", rig.Mc.phaseLog.Select(p => p.Round + p.Phase));
        Assert.True(done, $"not finished; phases {phases}; last {rig.Frames.LastOrDefault()}");
        Assert.Fail($"phases {phases}; time {rig.Frames.Last().GameTime}; minTs {rig.Frames.Min(f => f.TimeScale)}");
    }
}
