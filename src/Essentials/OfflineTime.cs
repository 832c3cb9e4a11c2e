using System.Globalization;
using Engine;

namespace Essentials;

/// <summary>
/// The time the app spent closed: the moment of the last run's end is kept in the preferences and compared with
/// this start. The moment is stored in UTC in the invariant round-trip form, so a change of the device's language
/// or time zone between runs does not change it.
/// </summary>
public sealed class OfflineTime : Singleton<OfflineTime>
{
    public const string LastOnlineKey = "OfflineTime.LastOnline";

    /// <summary>The clock read for "now"; tests may replace it.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    DateTime m_lastOnlineUTC;
    TimeSpan m_timePassed;

    /// <summary>The stored moment, in UTC.</summary>
    public DateTime LasOnlineUTC => DateTime.SpecifyKind(m_lastOnlineUTC, DateTimeKind.Utc);
    /// <summary>The stored moment on the device's local clock.</summary>
    public DateTime LastOnlineLocal => LasOnlineUTC.ToLocalTime();
    public TimeSpan TimePassed => m_timePassed;

    protected override void Awake()
    {
        base.Awake();
        if (IsInstance) Initialize();
    }

    protected override void OnDestroy()
    {
        if (IsInstance) UpdateLastOnline();
        base.OnDestroy();
    }

    // The engine ends a run without destroying its objects: the moment is written then too.
    protected override void OnApplicationQuit()
    {
        if (IsInstance) UpdateLastOnline();
    }

    public void Initialize()
    {
        if (!Preferences.HasKey(LastOnlineKey)) UpdateLastOnline();
        if (!TryRead(Preferences.GetString(LastOnlineKey, ""), out var last))
        {
            Log.Warning($"the stored last-online time was not readable; it starts again from now");
            UpdateLastOnline();
            TryRead(Preferences.GetString(LastOnlineKey, ""), out last);
        }
        m_lastOnlineUTC = last;
        m_timePassed = UtcNow() - m_lastOnlineUTC;
    }

    /// <summary>Reads the round-trip form; a text of the older local-culture form is read as a UTC time too.</summary>
    static bool TryRead(string text, out DateTime utc)
    {
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out utc)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc))
        {
            utc = utc.Kind == DateTimeKind.Utc ? utc : DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }

    public void UpdateLastOnline()
        => Preferences.SetString(LastOnlineKey, DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture));

    public void Clear()
    {
        m_lastOnlineUTC = default;
        m_timePassed = TimeSpan.Zero;
        Preferences.DeleteKey(LastOnlineKey);
    }
}
