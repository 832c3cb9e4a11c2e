using Engine.Audio;

/// <summary>
/// The music mixer: one group per stem under the master, and one snapshot per music mode giving each
/// stem's level. Modes share the piece and change its arrangement: calm flutes and voices at login,
/// guitars and gongs in the menus, the rock layer for live betting, everything silent for "MusicOff".
/// </summary>
public static class MusicMixer
{
    public static readonly string[] Modes = ["LogIn", "Default", "OGBMenu", "HypeMusic", "Farm", "MatchResult", "MusicOff"];

    // Levels per stem, in stem order:
    // HypeGuitar, HypeDrums, ACGLead, ACGRhythm, Bass, Kudyapi, Drums, Kulintang, Tongatong, Wooden, Hum, PaldongLip, Tongali
    static readonly Dictionary<string, float[]> levels = new()
    {
        ["LogIn"] =       [0,    0,    0,    0,    0,    0.6f, 0,    0,    0,    0.3f, 0.8f, 0.7f, 0.5f],
        ["Default"] =     [0,    0,    0.6f, 0.8f, 0.7f, 0.5f, 0.6f, 0.5f, 0.4f, 0.4f, 0.3f, 0,    0],
        ["OGBMenu"] =     [0,    0,    0,    0.5f, 0.7f, 0.4f, 0.7f, 0.7f, 0.6f, 0.5f, 0,    0,    0],
        ["HypeMusic"] =   [0.8f, 0.9f, 0.5f, 0,    0.9f, 0,    0.5f, 0.4f, 0.3f, 0,    0,    0,    0],
        ["Farm"] =        [0,    0,    0,    0.6f, 0.4f, 0.7f, 0,    0,    0.3f, 0.5f, 0.4f, 0,    0.6f],
        ["MatchResult"] = [0,    0,    0,    0.5f, 0.5f, 0,    0.3f, 0.6f, 0,    0,    0.5f, 0.6f, 0],
        ["MusicOff"] =    [0,    0,    0,    0,    0,    0,    0,    0,    0,    0,    0,    0,    0],
    };

    public static AudioMixer Create()
    {
        var mixer = new AudioMixer("Music");
        foreach (var stem in MusicStems.Names) mixer.AddGroup(stem);
        foreach (var mode in Modes)
        {
            var l = levels[mode];
            mixer.AddSnapshot(mode, MusicStems.Names.Select((n, i) => (n, l[i])).ToDictionary(p => p.n, p => p.Item2));
        }
        return mixer;
    }

    /// <summary>A mode's level for one stem, for checks and the developer window.</summary>
    public static float Level(string mode, string stem) => levels[mode][Array.IndexOf(MusicStems.Names, stem)];
}
