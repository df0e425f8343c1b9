using System.Globalization;
using Casino.Engine.Platform;

namespace Pelk;

/// <summary>64-bit integers and flags in the preference store, as invariant-culture text.</summary>
public static class PreferenceExtension
{
    public static void SetLong(this IPreferenceStore prefs, string key, long value)
    {
        if (string.IsNullOrEmpty(key)) return;
        prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));
    }

    public static long GetLong(this IPreferenceStore prefs, string key, long defaultValue = 0)
    {
        if (string.IsNullOrEmpty(key)) return defaultValue;
        return long.TryParse(prefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public static void SetBool(this IPreferenceStore prefs, string key, bool value)
    {
        if (string.IsNullOrEmpty(key)) return;
        prefs.SetInt(key, value ? 1 : 0);
    }

    /// <summary>True when the stored integer is 1; the default when there is none.</summary>
    public static bool GetBool(this IPreferenceStore prefs, string key, bool defaultValue = false)
    {
        if (string.IsNullOrEmpty(key) || !prefs.HasKey(key)) return defaultValue;
        return prefs.GetInt(key, defaultValue ? 1 : 0) == 1;
    }
}
