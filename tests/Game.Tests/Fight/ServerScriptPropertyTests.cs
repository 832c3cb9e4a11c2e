/*
 * Runs an external generator once for a day of match scripts, then checks each script's arithmetic
 * and plays it through the arena. The abstract base holds the script list, the split into quarters
 * and the check itself; each derived class supplies one quarter's indices and passes them to
 * Plays. The matches of a class run on one rig, so Plays has to reset what the last match left
 * before it loads the next. The scripts are shared by the classes that run in the same process.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Talonvale.CinematicDirector;

namespace Game.Tests.Fight;

/// <summary>
/// The stand-in server's match scripts, a day of them, each played through the fight scene. The day is played in its
/// four quarters, one class each, so that a run that gives each class a process of its own plays them side by side.
/// </summary>
public abstract class ServerScriptPropertyTests(ServerScriptPropertyTests.Stage stage) : IClassFixture<ServerScriptPropertyTests.Stage>
{
    /// <summary>
    /// Has to be divisible by four, or the quarters would leave matches out. 96 gives 24 in each.
    /// </summary>
    public const int MatchesInADay = 96;
    const int MatchesInAQuarter = MatchesInADay / 4;

    /// <summary>One fight scene per quarter, its matches played on it one after another as the arena plays them.</summary>
    public sealed class Stage : IDisposable
    {
        /// <summary>
        /// xUnit creates one Stage per test class and disposes it after the last test, so this rig
        /// carries its state from match to match.
        /// </summary>
        public readonly FightRig Rig = new();
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Lazy starts the generator on first use and just once per process; classes running in
    /// parallel wait for the same list.
    /// </summary>
    static readonly Lazy<List<(string Id, string Winner, string Script)>> Day = new(ADayOfScripts);

    static List<(string Id, string Winner, string Script)> ADayOfScripts()
    {
        // Climbs from the test output folder until the script is found. GetDirectoryName returns
        // null above the root, which ends the loop and fails the assertion.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "devserver", "lib", "matchscript.js"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("NODE") ?? "node")
        {
            WorkingDirectory = Path.Combine(dir!, "devserver"),
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "lib/matchscript.js", "--day", MatchesInADay.ToString(), "prop" }) psi.ArgumentList.Add(a);
        using var node = Process.Start(psi)!;
        // Standard output is read to its end before the wait, since a process that fills the pipe
        // could not exit until someone reads it.
        string output = node.StandardOutput.ReadToEnd();
        Assert.True(node.WaitForExit(20_000), "the script generator did not finish");
        Assert.Equal(0, node.ExitCode);
        // One match per line in three columns separated by tabs: id, winner, script.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).Select(p => (p[0], p[1], p[2])).ToList();
    }

    public static TheoryData<int> Quarter(int quarter)
    {
        // Hands out indices and not scripts, so listing the tests does not start the generator.
        // Quarter 2 gives 48 to 71.
        var matches = new TheoryData<int>();
        for (int i = 0; i < MatchesInAQuarter; i++) matches.Add(quarter * MatchesInAQuarter + i);
        return matches;
    }

    protected static void DayIsWhole()
    {
        Assert.Equal(MatchesInADay, Day.Value.Count);
        Assert.Contains(Day.Value, d => d.Winner == "draw");
    }

    protected void Plays(int match)
    {
        var (id, winner, text) = Day.Value[match];
        Assert.True(FieldJson.TryParse<CDJSONTestData>(text, out var script, out var error), $"{id}: {error}");
        var clashes = script!.cla!;
        Assert.NotEmpty(clashes);
        // Health falls by exactly the damage the other side dealt, and the last clash decides the announced winner.
        float meron = 100, wala = 100;
        foreach (var c in clashes)
        {
            // Damage is a whole number, so the float sums stay exact and can be compared without a
            // tolerance.
            meron -= c.wla!.dmg; wala -= c.mrn!.dmg;
            Assert.Equal((meron, wala), (c.mrn.hth, c.wla.hth));
            Assert.True(c.mrn.hit || c.mrn.dmg == 0, $"{id}: a missed strike dealt damage");
        }
        Assert.All(clashes.SkipLast(1), c => Assert.True(c.mrn!.hth > 0 && c.wla!.hth > 0, $"{id}: a rooster fell before the last clash"));
        Assert.Equal(winner, FightFixtures.WinnerOf(script));

        var rig = stage.Rig;
        FightFixtures.Store(text, id, winner);
        // Left at true from the match before, this would make UntilPreMatch and PlayUntilFinished
        // return without playing. The frames are cleared so that the checks below see this match
        // alone.
        rig.Finished = false;
        rig.Frames.Clear();
        rig.Load("BackyardArena_OG").UntilPreMatch();
        Assert.Equal(clashes.Count, rig.Mc.rounds.Count);
        rig.PressStart();
        Assert.True(rig.PlayUntilFinished(maxGameSeconds: 150), $"{id} did not finish; phases {string.Join(",", rig.Mc.phaseLog)}");
        Assert.Equal(winner == "meron" ? 0 : winner == "wala" ? 1 : 2, rig.Mc.banner!.shownIndex);
        Assert.All(rig.Frames, f => Assert.True(CDUtility.IsFinite(f.Meron) && CDUtility.IsFinite(f.Wala), $"{id}: not a number"));
        // The distance is measured on the floor from the origin, so the height of a jump does not
        // count.
        Assert.All(rig.Frames, f => Assert.True(Flat(f.Meron) <= 3.85f && Flat(f.Wala) <= 3.85f, $"{id} left the pit: {f}"));
        // Slow motion must be undone by the end, as the next match on this rig would start with
        // it.
        Assert.Equal(1, Time.TimeScale);
    }

    static float Flat(Vector3 p) => new Vector2(p.X, p.Z).Length();
}

public sealed class ScriptsOfTheNight(ServerScriptPropertyTests.Stage stage) : ServerScriptPropertyTests(stage)
{
    /// <summary>
    /// Stands in one of the four classes, as the whole day needs checking just once.
    /// </summary>
    [Fact]
    public void A_day_holds_every_match_and_at_least_one_draw() => DayIsWhole();

    /// <summary>
    /// MemberType is given because Quarter is declared in the base class. Quarter 0 covers matches
    /// 0 to 23.
    /// </summary>
    [Theory, MemberData(nameof(Quarter), 0, MemberType = typeof(ServerScriptPropertyTests))]
    public void Each_script_agrees_with_its_winner_and_plays_to_its_end(int match) => Plays(match);
}

public sealed class ScriptsOfTheMorning(ServerScriptPropertyTests.Stage stage) : ServerScriptPropertyTests(stage)
{
    /// <summary>
    /// Matches 24 to 47.
    /// </summary>
    [Theory, MemberData(nameof(Quarter), 1, MemberType = typeof(ServerScriptPropertyTests))]
    public void Each_script_agrees_with_its_winner_and_plays_to_its_end(int match) => Plays(match);
}

public sealed class ScriptsOfTheAfternoon(ServerScriptPropertyTests.Stage stage) : ServerScriptPropertyTests(stage)
{
    /// <summary>
    /// Matches 48 to 71.
    /// </summary>
    [Theory, MemberData(nameof(Quarter), 2, MemberType = typeof(ServerScriptPropertyTests))]
    public void Each_script_agrees_with_its_winner_and_plays_to_its_end(int match) => Plays(match);
}

public sealed class ScriptsOfTheEvening(ServerScriptPropertyTests.Stage stage) : ServerScriptPropertyTests(stage)
{
    /// <summary>
    /// Matches 72 to 95, the last of the day.
    /// </summary>
    [Theory, MemberData(nameof(Quarter), 3, MemberType = typeof(ServerScriptPropertyTests))]
    public void Each_script_agrees_with_its_winner_and_plays_to_its_end(int match) => Plays(match);
}
