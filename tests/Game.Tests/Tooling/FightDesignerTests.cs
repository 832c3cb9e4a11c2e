/*
 * Drives the designers' bench from design files to a finished fight. A test writes blue.json and
 * red.json into the host's data folder, then Open loads the bench scene and returns its view, and
 * the test clicks the view's buttons through the host. The full path runs from a simulation
 * through its script to the cinematic scene and back to the bench. The other tests check what the
 * bench offers when a file is broken or the decks cannot meet.
 */
using Engine;
using Engine.UI;
using Game.Tests.Fight;
using Talonvale.CinematicDirector;
using Talonvale.Tooling;
using static Game.Tests.Tooling.Designs;

namespace Game.Tests.Tooling;

/// <summary>The designers' bench as the developer command opens it, after the global shell, and the fight it plays.</summary>
public sealed class FightDesignerTests : IDisposable
{
    /// <summary>
    /// Created anew for each test along with the class instance; it holds the host, the match data
    /// and the cinematic that the tests read.
    /// </summary>
    readonly FightRig rig = new();
    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The side, "blue" or "red", becomes the file name. Call this before Open, so the file is
    /// there when the bench scene starts.
    /// </summary>
    void WriteDesign(string side, Gamecock g)
    {
        string dir = Path.Combine(rig.Host.DataPath, "designs");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, side + ".json"), Engine.ServerJson.Write(g));
    }

    FightDesignerView Open()
    {
        rig.Host.LoadScene(FightDesigner.SceneName);
        // The view is looked up only after one step of the loaded scene. If none exists, null is
        // returned and the caller fails at its first use.
        rig.Host.Step();
        return rig.Host.Runtime.FindObjectOfType<FightDesignerView>()!;
    }

    [Fact]
    public void A_simulated_fight_plays_in_the_cinematic_round_for_round_and_comes_back_to_the_bench()
    {
        // Each pairing of these heights (5 or 4 against 4 or 6) differs by at most 2, so the moves
        // meet in every clash and can do damage.
        WriteDesign("blue", Cock("ace", Card(Move(1, ver: 5, dmg: 30, acc: 60, anim: 1), Move(2, ver: 4, dmg: 20, acc: 55, anim: 3))));
        WriteDesign("red", Cock("duke", Card(Move(3, ver: 4, dmg: 25, acc: 60, anim: 5), Move(4, ver: 6, dmg: 15, acc: 70, anim: 12))));
        var view = Open();
        Assert.Equal("ace", view.Bench.Blue.UniqueId);
        // Play stays hidden until a simulation has produced a fight to show.
        Assert.False(view.PlayButton!.GameObject.ActiveSelf);
        rig.Host.Click(view.SimulateButton!);
        var fight = view.Bench.Last!;
        // Outcome carries the winner's id, while the view speaks of sides, so the id is translated
        // before comparing.
        Assert.StartsWith(fight.Outcome == "ace" ? "Blue wins" : fight.Outcome == "duke" ? "Red wins" : "Draw", view.Shown);

        // The same seed gives the same fight; the script carries one clash per simulated clash.
        var again = FightDesigner.Simulate(view.Bench);
        Assert.Equal(fight.Logs, again.Logs);
        var script = FightDesigner.ToScript(fight);
        Assert.Equal(fight.Clashes!.Length, script.cla!.Count);
        Assert.Equal(fight.Clashes[^1].RedHp, script.cla[^1].wla!.hth);

        rig.Host.Click(view.PlayButton!);
        rig.Host.Step();
        Assert.Equal(FightDesigner.FightSceneName, SceneManager.GetActiveScene().Name);
        Assert.Equal(FightDesigner.WinnerOf(fight), rig.Data.fightData!.WinnerID);
        Assert.Equal(fight.Clashes.Length, rig.Mc.rounds.Count);
        Assert.True(rig.Host.RunUntil(() => rig.PreMatchShown, 15), "the pre-match panel never came up");
        rig.PressStart();
        // The limit grows with the length of the fight: three clashes allow 240.
        Assert.True(rig.Host.RunUntil(() => SceneManager.GetActiveScene().Name == FightDesigner.SceneName, 60 * fight.Clashes.Length + 60),
            "the fight never ended back on the bench");
        // Finds the view again, because the scene has changed twice since the first one was
        // opened.
        Assert.Equal(fight.Logs, rig.Host.Runtime.FindObjectOfType<FightDesignerView>()!.Bench.Last!.Logs);   // the bench kept its fight
    }

    [Fact]
    public void An_unreadable_design_file_is_told_and_a_placeholder_fights_in_its_place()
    {
        WriteDesign("blue", Cock("ace", Card(Move(1, ver: 5, dmg: 30, acc: 60), Move(2, ver: 4))));
        // The text breaks off inside the card list, after a readable id. The bench must not use
        // the half that could be read.
        File.WriteAllText(Path.Combine(rig.Host.DataPath, "designs", "red.json"), "{ \"uId\": \"broken\", \"mvc\": [ {");
        var view = Open();
        Assert.Contains("red.json", view.Status!.Text);
        Assert.Contains("placeholder", view.Status.Text);
        Assert.Equal("MOVESUPERIOR", view.Bench.Red.MoveCards![0].Move1!.Name);
        Assert.True(view.SimulateButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Decks_that_can_never_meet_offer_no_fight()
    {
        // The closest heights are 1 and 4. That is 3 apart, one more than moves may differ and
        // still meet.
        WriteDesign("blue", Cock("low", Move(1, ver: 0), Move(2, ver: 1)));
        WriteDesign("red", Cock("high", Move(3, ver: 4), Move(4, ver: 9)));
        var view = Open();
        Assert.False(view.SimulateButton!.GameObject.ActiveSelf);
        Assert.False(view.BatchButton!.GameObject.ActiveSelf);
        Assert.Contains("never meet", view.Status!.Text);
    }
}
