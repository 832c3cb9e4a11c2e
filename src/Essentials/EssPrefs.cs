using System.Globalization;
using Engine;

namespace Essentials;

/// <summary>
/// Typed preferences over the engine's preference store that remember which keys were written, so the key list can
/// be saved and read back at the next start. Numbers stored as text use the invariant round-trip form, so a value
/// reads back the same whatever the device's language.
/// </summary>
public static class EssPrefs
{
    /// <summary>The preference under which <see cref="Save"/> keeps the key list.</summary>
    public const string KeyList = "EssPrefs.KeyList";

    static readonly List<string> keys = new();

    /// <summary>The keys written through these preferences, in first-write order.</summary>
    public static IReadOnlyList<string> Keys => keys;

    static void Track(string key) { if (!keys.Contains(key)) keys.Add(key); }

    public static void SetString(string key, string value) { Preferences.SetString(key, value); Track(key); }
    public static void SetFloat(string key, float value) { Preferences.SetFloat(key, value); Track(key); }
    public static void SetInt(string key, int value) { Preferences.SetInt(key, value); Track(key); }
    public static void SetDouble(string key, double value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static string GetString(string key, string defaultValue)
    {
        if (!Preferences.HasKey(key)) SetString(key, defaultValue);
        return Preferences.GetString(key, defaultValue);
    }

    public static float GetFloat(string key, float defaultValue)
    {
        if (!Preferences.HasKey(key)) SetFloat(key, defaultValue);
        return Preferences.GetFloat(key, defaultValue);
    }

    public static int GetInt(string key, int defaultValue)
    {
        if (!Preferences.HasKey(key)) SetInt(key, defaultValue);
        return Preferences.GetInt(key, defaultValue);
    }

    /// <summary>The stored double, or the default when the text there is not a number.</summary>
    public static double GetDouble(string key, double defaultValue)
    {
        if (!Preferences.HasKey(key)) SetString(key, defaultValue.ToString("R", CultureInfo.InvariantCulture));
        string text = Preferences.GetString(key, "");
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : defaultValue;
    }

    /// <summary>The store's answer; the key list follows it.</summary>
    public static bool HasKey(string key)
    {
        bool has = Preferences.HasKey(key);
        if (has) Track(key);
        else keys.Remove(key);
        return has;
    }

    public static void DeleteKey(string key)
    {
        Preferences.DeleteKey(key);
        keys.Remove(key);
    }

    public static void DeleteAll()
    {
        Preferences.DeleteAll();
        keys.Clear();
    }

    /// <summary>Keeps the key list in the store and writes the store to disk.</summary>
    public static void Save()
    {
        Preferences.SetString(KeyList, string.Join(",", keys));
        Preferences.Save();
    }

    /// <summary>Reads the key list back (empty when none was saved).</summary>
    public static void Load()
    {
        keys.Clear();
        if (!Preferences.HasKey(KeyList)) return;
        foreach (var k in Preferences.GetString(KeyList, "").Split(','))
            if (k.Length > 0) Track(k);
    }
}

/// <summary>Tries the typed preferences out: writes a double, saves and reads the key list back.</summary>
public sealed class EssPrefsLoader : Singleton<EssPrefsLoader>
{
    protected override void Awake()
    {
        base.Awake();
        EssPrefs.SetDouble("test", 0.001123313);
        EssPrefs.Save();
        EssPrefs.Load();
    }
}
