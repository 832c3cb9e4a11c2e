using Engine;

namespace Talonvale.CinematicDirector;

/// <summary>Reads the stored match result into one round per clash: the round data and the round objects that play them.</summary>
public sealed class CinematicDirector_MatchData : Component
{
    public const string LoadFailedToast = "Loading match failed! Error code: 10";

    public List<CDRoundData> matchData = new();
    public CDMatchTestData? testDataO;
    /// <summary>Why the last read gave no rounds, for the log and tests; null when it read a script.</summary>
    public string? lastFailure;

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;

    /// <summary>Builds the rounds of the stored match result; a reply or script that cannot be read ends the match.</summary>
    public void SetMatchData()
    {
        var mc = M.mc;
        matchData.Clear();
        mc.rounds.Clear();
        lastFailure = null;

        var json = GameData.Instance?.kMatchJSON;
        if (!FieldJson.TryParse<CDJSONTestRoot>(json, out var root, out var error) || root!.Data == null)
        {
            Fail(error ?? "the stored reply has no Data");
            return;
        }
        if (!FieldJson.TryParse<CDJSONTestData>(root.Data.MatchScript, out var script, out error))
        {
            Fail(error == "no text" ? "the match script is missing" : "the match script is not valid: " + error);
            return;
        }
        // A script without clashes has nothing to play: the match ends at once instead of waiting for a round forever.
        if (script!.cla is not { Count: > 0 } clashes)
        {
            Fail("the match script has no clashes");
            return;
        }
        // "NaN", "Infinity" or a number past a float's range has no place in a fight: the script is broken.
        if (script.FirstNonFinite() is { } key)
        {
            Fail($"the match script is not valid: {key} is not a finite number");
            return;
        }
        foreach (var clash in clashes)
        {
            var record = CDRoundData.From(script, clash ?? new CDJSONTestDataClash());
            matchData.Add(record);
            CreateRound(record);
        }
    }

    void Fail(string why)
    {
        lastFailure = why;
        Log.Warning("match script not played: " + why);
        AndroidToast.Instance?.ShowToast(LoadFailedToast);
        matchData.Clear();
        M.mc.rounds.Clear();
        M.RaiseMatchFinish();
    }

    /// <summary>The offline round list of the test asset; only when no server result was stored.</summary>
    public void SetTestData()
    {
        matchData.Clear();
        M.mc.rounds.Clear();
        foreach (var r in testDataO?.rounds ?? new List<CDRoundData>())
        {
            var copy = r.Clone();
            matchData.Add(copy);
            CreateRound(copy);
        }
    }

    public void CreateRound(CDRoundData data)
    {
        var m = M;
        var list = m.behaviourList;
        var round = m.settings.round.Copy();
        round.nextClashAreaYRot = data.nextClashAreaYRot;
        round.landingAreaXPos = data.landingAreaXPos;
        round.landingAreaZPos = data.landingAreaZPos;
        round.landingAreaYRot = data.landingAreaYRot;
        round.cock1PreanimID = data.Cock1PreAnimId;
        round.cock2PreanimID = data.Cock2PreAnimId;

        CDCockBehaviour Fresh(CDCockBehaviour? asset) => (asset ?? list.defaultBehaviour ?? new CDCockBehaviour()).Copy();
        round.cock1Repo = Fresh(list.repositionBehaviours);
        round.cock2Repo = Fresh(list.repositionBehaviours);
        round.cock1Approach = Fresh(list.approachBehaviours.FirstOrDefault());
        round.cock2Approach = Fresh(list.approachBehaviours.FirstOrDefault());
        round.cock1PreAnim = Fresh(list.preAnimationBehaviours);
        round.cock2PreAnim = Fresh(list.preAnimationBehaviours);
        round.cock1Attack = Fresh(list.SearchBehaviourList(data.Cock1AttackId));
        round.cock2Attack = Fresh(list.SearchBehaviourList(data.Cock2AttackId));
        m.mc.rounds.Add(round);
    }
}
