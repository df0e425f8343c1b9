using System.Globalization;

namespace Casino.Engine.Platform;

/// <summary>
/// The key-value store of strings that survives restarts. Reads and writes work on memory;
/// <see cref="Save"/> puts the whole store on disk.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The stored text, or "" when the key is absent (never null).</summary>
    string GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Empties the store and saves at once.</summary>
    void DeleteAll();
    /// <summary>Writes the store to disk now.</summary>
    void Save();
    /// <summary>Writes the store to disk if anything changed since the last save.</summary>
    void SaveIfDirty();

    /// <summary>The stored integer (invariant text), or <paramref name="fallback"/> when absent or not an integer.</summary>
    int GetInt(string key, int fallback = 0) => PreferenceText.ToInt(GetString(key), fallback);

    void SetInt(string key, int value) => SetString(key, PreferenceText.FromInt(value));

    /// <summary>The stored number (invariant text), or <paramref name="fallback"/> when absent or not a number.</summary>
    float GetFloat(string key, float fallback = 0) => PreferenceText.ToFloat(GetString(key), fallback);

    void SetFloat(string key, float value) => SetString(key, PreferenceText.FromFloat(value));
}

/// <summary>How typed values are written as preference text: invariant culture, always.</summary>
internal static class PreferenceText
{
    public static int ToInt(string text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static string FromInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static float ToFloat(string text, float fallback) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static string FromFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
