using System.Text.Json.Serialization;
using Engine;

namespace Talonvale.CinematicDirector;

// The match script as the server writes it. Read with the field-name reader: every key is the field's own name.

/// <summary>The stored match-result reply, as far as the reader needs it.</summary>
public class CDJSONTestRoot
{
    public CDJSONTestDataMatchScript? Data;
}

public class CDJSONTestDataMatchScript
{
    public string? MatchWinner;
    public string? MatchScript;
}

/// <summary>The match script: both sides' morale and disposition for the whole match, then one record per clash.</summary>
public class CDJSONTestData
{
    /// <summary>Clashes a script may hold: real fights have a handful; a script beyond this is refused unread.</summary>
    public const int MaxClashes = 1000;

    public int mmr;
    public float mds;
    public int wmr;
    public float wds;
    public float sca;
    [JsonConverter(typeof(ClashList))] public List<CDJSONTestDataClash>? cla;

    /// <summary>The first number of the script that is not finite ("NaN", "Infinity", or beyond a float), by its key; null when all are.</summary>
    public string? FirstNonFinite()
    {
        static string? Check(params (string Key, float Value)[] values)
        {
            foreach (var (key, value) in values) if (!float.IsFinite(value)) return key;
            return null;
        }
        if (Check(("mds", mds), ("wds", wds), ("sca", sca)) is { } top) return top;
        for (int i = 0; i < (cla?.Count ?? 0); i++)
        {
            var c = cla![i];
            if (c == null) continue;   // a null clash plays as an empty one
            string? bad = Check(("lnd", c.lnd), ("ldz", c.ldz), ("ldy", c.ldy), ("naz", c.naz), ("nay", c.nay))
                ?? (c.mrn is { } m ? Check(("mrn.ini", m.ini), ("mrn.hth", m.hth)) : null)
                ?? (c.wla is { } w ? Check(("wla.ini", w.ini), ("wla.hth", w.hth)) : null);
            if (bad != null) return $"cla[{i}].{bad}";
        }
        return null;
    }
}

public sealed class ClashList() : LimitedListConverter<CDJSONTestDataClash>(CDJSONTestData.MaxClashes);

public class CDJSONTestDataClash
{
    public float lnd;
    public float ldz;
    public float ldy;
    public float naz;
    public float nay;
    public CDJSONTestDataClashMeronWala? mrn;
    public CDJSONTestDataClashMeronWala? wla;
}

public class CDJSONTestDataClashMeronWala
{
    public int mpa;
    public int man;
    public int mdr;
    public float ini;
    public string? mov;
    public bool crt;
    public int dmg;
    public bool hit;
    public float hth;
}

/// <summary>One clash as a round plays it. Rooster 1 is always meron, rooster 2 always wala.</summary>
public class CDRoundData
{
    public float nextClashAreaYRot;
    public float landingAreaXPos;
    public float landingAreaZPos;
    public float landingAreaYRot;

    public float Cock1Morale;
    public float Cock1Health;
    public float Cock1Initiative;
    public int Cock1PreAnimId;
    public string? Cock1AttackId;
    public int Cock1Damage;
    public bool Cock1MoveSuccess;
    public float Cock1AGD;
    public bool Cock1Critical;

    public float Cock2Morale;
    public float Cock2Health;
    public float Cock2Initiative;
    public int Cock2PreAnimId;
    public string? Cock2AttackId;
    public int Cock2Damage;
    public bool Cock2MoveSuccess;
    public float Cock2AGD;
    public bool Cock2Critical;

    public const float MinInitiative = 1, MaxInitiative = 40;
    /// <summary>Morale is compared as a difference of at most 100 either way, which places the clash inside the pit.</summary>
    public const int MinMorale = 0, MaxMorale = 100;
    /// <summary>Health and damage beyond this are no fight's; held within it, every number the fight derives stays in reach.</summary>
    public const int HealthLimit = 1000;

    static float Percent(float v) => Math.Clamp(v, 0f, 100f);
    static float Health(float v) => Math.Clamp(v, -HealthLimit, HealthLimit);
    static int Damage(int v) => Math.Clamp(v, 0, HealthLimit);
    static int Morale(int v) => Math.Clamp(v, MinMorale, MaxMorale);

    /// <summary>
    /// The round of one clash: morale and disposition from the script's top, the rest from the clash. Numbers out of
    /// their range are brought into it (percentages 0 to 100, a yaw within one turn, health and damage within
    /// <see cref="HealthLimit"/>), so a clash is always staged inside the pit and a rooster can always fall.
    /// </summary>
    public static CDRoundData From(CDJSONTestData script, CDJSONTestDataClash clash)
    {
        var m = clash.mrn ?? new CDJSONTestDataClashMeronWala();
        var w = clash.wla ?? new CDJSONTestDataClashMeronWala();
        return new CDRoundData
        {
            nextClashAreaYRot = clash.nay % 360f,
            landingAreaXPos = Percent(clash.lnd),
            landingAreaZPos = Percent(clash.ldz),
            landingAreaYRot = Percent(clash.ldy),
            Cock1Morale = Morale(script.mmr),
            Cock1Health = Health(m.hth),
            Cock1Initiative = Math.Clamp(m.ini, MinInitiative, MaxInitiative),
            Cock1PreAnimId = m.mpa,
            Cock1AttackId = m.mov,
            Cock1Damage = Damage(m.dmg),
            Cock1MoveSuccess = m.hit,
            Cock1AGD = Math.Clamp(script.mds / 100f, 0f, 1f),
            Cock1Critical = m.crt,
            Cock2Morale = Morale(script.wmr),
            Cock2Health = Health(w.hth),
            Cock2Initiative = Math.Clamp(w.ini, MinInitiative, MaxInitiative),
            Cock2PreAnimId = w.mpa,
            Cock2AttackId = w.mov,
            Cock2Damage = Damage(w.dmg),
            Cock2MoveSuccess = w.hit,
            Cock2AGD = Math.Clamp(script.wds / 100f, 0f, 1f),
            Cock2Critical = w.crt,
        };
    }

    public CDRoundData Clone() => (CDRoundData)MemberwiseClone();
}

/// <summary>The offline round list that a fight plays when no server script was stored.</summary>
public class CDMatchTestData
{
    public List<CDRoundData> rounds = new();
}

/// <summary>The fight cinematic's tuning.</summary>
public class CinematicDirector_Settings
{
    public CDRound round = new();
    public float arenaIntroDuration = 3f;
    public float gameOverDisplay = 2f;
    // Seconds per unit of path: the superior initiative moves the walk from maxSpeed (slow) towards minSpeed (quick).
    public float minSpeed = 0.3f, maxSpeed = 0.6f, maxInitiative = 40f;
    /// <summary>
    /// Heights of jumps, hops and effects against the script's own units: the roosters here stand about two thirds
    /// of a unit tall, so the script's jump heights are flattened by this much on stage.
    /// </summary>
    public float heightScale = 0.45f;
    public float damage_0_10 = 0.2f, damage_11_20 = 0.35f, damage_21_30 = 0.5f, damage_31_40 = 0.65f,
        damage_41_50 = 0.8f, damage_51_70 = 1f, damage_71_99 = 1.3f, damage_100 = 1.6f;
}
