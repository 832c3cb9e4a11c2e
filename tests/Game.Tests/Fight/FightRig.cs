using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.CinematicDirector;

namespace Game.Tests.Fight;

/// <summary>
/// A fight scene as a start builds it: the global shell first, then the fight scene with a match result stored in the
/// game state, stepped at 1/60 s with the effects' random source seeded. Records what every frame showed.
/// </summary>
public sealed class FightRig : IDisposable
{
    public readonly HeadlessHost Host;
    public bool Finished;
    public int FinishCount;
    public readonly List<Frame> Frames = new();

    public readonly record struct Frame(double GameTime, int Round, string Phase, float TimeScale, Vector3 Meron, Vector3 Wala, bool Banner);

    public FightRig()
    {
        Log.ToConsole = Environment.GetEnvironmentVariable("FIGHT_LOG") == "1";
        NetLog.Enabled = false;
        CDEffects.Random = new Random(1234);
        Host = new HeadlessHost();
        GameScenes.RegisterAll(Host.Scenes);
        Host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        Host.LoadScene(GameScenes.GlobalUI);
        Host.RunFor(0.5);
    }

    /// <summary>Opens the standalone fight scene on a fixture and takes over its end-of-match listener.</summary>
    public FightRig Open(string fixture)
    {
        FightScene.Fixture = fixture;
        return Load(FightScene.TestName);
    }

    /// <summary>Opens a fight scene by name on whatever result the game state holds.</summary>
    public FightRig Load(string scene, bool takeOverTheEnd = true)
    {
        // Take the end of the match over as soon as the scene is built, before its starter runs (an unreadable
        // script ends the match in the very first frame).
        void Hook(Scene s, LoadSceneMode _)
        {
            Host.Scenes.SceneLoaded -= Hook;
            CinematicDirector_Manager.Instance!.SetMatchFinishListener(() => { Finished = true; FinishCount++; });
        }
        if (takeOverTheEnd) Host.Scenes.SceneLoaded += Hook;
        Host.LoadScene(scene);
        Host.Step();
        return this;
    }

    public CinematicDirector_Manager Manager => CinematicDirector_Manager.Instance!;
    public CinematicDirector_MatchController Mc => Manager.mc;
    public GameData Data => GameData.Instance!;

    public bool PreMatchShown => Manager.ui!.PreMatchGO!.ActiveSelf;

    /// <summary>Steps until the pre-match panel is up (the intro ends by itself).</summary>
    public FightRig UntilPreMatch(double maxSeconds = 10)
    {
        Assert.True(Host.RunUntil(() => PreMatchShown || Finished, maxSeconds), "the pre-match panel never came up");
        return this;
    }

    public void PressStart() => Host.Click(Manager.ui!.StartButton!);

    /// <summary>Steps frames, recording each, until the match ends or the game-time budget runs out.</summary>
    public bool PlayUntilFinished(double maxGameSeconds = 240, Func<bool>? stopWhen = null)
    {
        double start = Time.GameTime;
        while (!Finished && Time.GameTime - start < maxGameSeconds)
        {
            if (stopWhen?.Invoke() == true) return true;
            Host.Step();
            if (Finished) break;
            var mc = Mc;
            var round = mc.rounds.Count > mc.currentRound ? mc.rounds[mc.currentRound] : null;
            Frames.Add(new Frame(Time.GameTime, mc.currentRound, round?.Phase ?? "", (float)Time.TimeScale,
                mc.cock1.transform.Position, mc.cock2.transform.Position, mc.banner!.GameObject.ActiveSelf));
        }
        return Finished;
    }

    public void Dispose() => Host.Dispose();
}
