using System.Text.Json;
using Engine;

namespace Talonvale.CinematicDirector;

/// <summary>
/// Hand-written match scripts for the standalone fight scene: a decisive knockout, a draw, a counter, and a tight
/// first approach that makes both roosters reposition. Each is stored in the game state the way the data loader
/// stores a server result, so the fight plays it through the live path.
/// </summary>
public static class FightFixtures
{
    public static readonly string[] Names = ["knockout", "draw", "counter", "tight"];

    static CDJSONTestDataClashMeronWala Side(string move, bool hit, int damage, float health, float initiative, bool crit = false, int preAnim = 10)
        => new() { mov = move, hit = hit, dmg = damage, hth = health, ini = initiative, crt = crit, mpa = preAnim };

    static CDJSONTestDataClash Clash(CDJSONTestDataClashMeronWala meron, CDJSONTestDataClashMeronWala wala, float yaw = 0, float lnd = 50, float ldz = 50, float ldy = 40)
        => new() { mrn = meron, wla = wala, nay = yaw, lnd = lnd, ldz = ldz, ldy = ldy };

    public static CDJSONTestData Script(string name) => name switch
    {
        "draw" => new CDJSONTestData
        {
            mmr = 50, mds = 40, wmr = 50, wds = 60, cla =
            [
                Clash(Side("3", true, 12, 92, 20, preAnim: 40), Side("13", true, 8, 88, 20, preAnim: 80), yaw: 175),
                Clash(Side("10", true, 0, 92, 15), Side("15", false, 0, 88, 24), lnd: 20, ldy: 70),
                Clash(Side("9", false, 0, 84, 30), Side("1", true, 8, 88, 28), lnd: 80, ldz: 30),
            ],
        },
        "counter" => new CDJSONTestData
        {
            mmr = 70, mds = 30, wmr = 35, wds = 75, cla =
            [
                Clash(Side("5", true, 18, 100, 12, preAnim: 60), Side("2", false, 0, 82, 34, preAnim: 5), yaw: 190),
                Clash(Side("7", true, 22, 88, 26, crit: true), Side("11", true, 12, 60, 18), ldy: 10),
                Clash(Side("13", true, 70, 88, 38, crit: true), Side("12", false, 0, -10, 9), lnd: 70),
            ],
        },
        "tight" => new CDJSONTestData
        {
            mmr = 45, mds = 55, wmr = 55, wds = 45, cla =
            [
                // Yaw 0 puts each clash spot on the far side: the paths are tight and the roosters meet head on.
                Clash(Side("1", true, 15, 85, 22, preAnim: 30), Side("3", true, 15, 85, 21, preAnim: 55), yaw: 0),
                Clash(Side("15", true, 90, 85, 30, crit: true), Side("9", false, 0, -5, 12)),
            ],
        },
        _ => new CDJSONTestData
        {
            mmr = 80, mds = 65, wmr = 20, wds = 35, cla =
            [
                Clash(Side("1", true, 14, 92, 25, preAnim: 20), Side("4", true, 8, 86, 18, preAnim: 90), yaw: 170, ldy: 30),
                Clash(Side("13", false, 0, 70, 12), Side("6", true, 22, 86, 30, crit: true), lnd: 35, ldz: 70, ldy: 55),
                Clash(Side("14", true, 0, 70, 20), Side("2", false, 0, 86, 15), lnd: 65),
                Clash(Side("1", true, 95, 60, 36, crit: true), Side("3", true, 10, -9, 10), lnd: 50, ldz: 40, ldy: 20),
            ],
        },
    };

    public static string WinnerOf(CDJSONTestData s)
    {
        var last = s.cla![^1];
        bool m = last.mrn!.hth > 0, w = last.wla!.hth > 0;
        return m && !w ? "meron" : w && !m ? "wala" : "draw";
    }

    /// <summary>Stores a script in the game state as a fetched match result, with a match card for the HUD.</summary>
    public static void Store(string name) => Store(FieldJson.Write(Script(name)), "fixture-" + name, WinnerOf(Script(name)));

    public static void Store(string scriptText, string matchId, string winner, string meronBreed = "Kelso", string walaBreed = "Grey")
    {
        var data = GameData.Instance!;
        var result = new GCMatchData { Success = true, ArenaName = "Backyard", WinnerID = winner, MatchScriptString = scriptText };
        var reply = new DataResponse { Success = true, Data = JsonDocument.Parse(result.ToJson()).RootElement.Clone() };
        data.fightData = result;
        data.kMatchJSON = reply.ToJson();
        data.match = new MatchSelector
        {
            MatchID = matchId, MatchNumber = 7, MeronRatio = 1.234f, WalaRatio = 0.5f, Winner = "",
            MeronInformation = new GameFowl { Breed = meronBreed, Breeder = "Del Rosario Farm", Weight = 41 },
            WalaInformation = new GameFowl { Breed = walaBreed, Breeder = "Bacolod Gamefarm", Weight = 38 },
        };
        data.SavedEventDetails ??= new EventSelector { EventName = "Practice Pit" };
    }
}
