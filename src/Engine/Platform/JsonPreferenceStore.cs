using System.Text;
using Casino.Engine.Diagnostics;
using Newtonsoft.Json;

namespace Casino.Engine.Platform;

/// <summary>
/// The preference store as one JSON object of strings in a file. The file is read once, at
/// construction; after that every read is served from memory. <see cref="Save"/> replaces the
/// file atomically (temp file beside it, flushed to disk, renamed over it), so a crash leaves
/// either the old file or the new one, never a mix.
/// </summary>
public sealed class JsonPreferenceStore : IPreferenceStore
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    // Saves are one at a time: two writers must never share the temp file.
    private readonly object _saveGate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public JsonPreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath => FilePath + ".tmp";

    /// <summary>Test seam: runs after the temp file is written and flushed, before the rename.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : "";
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty = true;
        }
        Save();
    }

    public int GetInt(string key, int fallback = 0) => PreferenceText.ToInt(GetString(key), fallback);

    public void SetInt(string key, int value) => SetString(key, PreferenceText.FromInt(value));

    public float GetFloat(string key, float fallback = 0) => PreferenceText.ToFloat(GetString(key), fallback);

    public void SetFloat(string key, float value) => SetString(key, PreferenceText.FromFloat(value));

    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    /// <summary>
    /// Writes the whole store. A disk failure is logged and leaves the old file in place; the
    /// store stays dirty so a later save tries again.
    /// </summary>
    public void Save()
    {
        lock (_saveGate)
        {
            string text;
            lock (_gate)
            {
                text = Serialize(_values);
                _dirty = false;
            }
            try
            {
                WriteAtomically(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) _dirty = true;
                TryDelete(TempPath);
                Log.Error($"Preferences could not be saved to {FilePath}: {e.GetType().Name}");
            }
            catch
            {
                lock (_gate) _dirty = true;
                throw;
            }
        }
    }

    private void WriteAtomically(string text)
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // A temp file left by a crash is stale; start afresh so the new one gets its mode at creation.
        File.Delete(TempPath);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(TempPath, options))
        {
            // The creation mode is subject to the umask; set it exactly before any content exists.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            stream.Write(Utf8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        AfterTempWritten?.Invoke(TempPath);
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private static string Serialize(Dictionary<string, string> values)
    {
        var sb = new StringBuilder();
        using (var writer = new JsonTextWriter(new StringWriter(sb, System.Globalization.CultureInfo.InvariantCulture)))
        {
            writer.Formatting = Formatting.Indented;
            // ASCII on disk: every string survives byte for byte, even unpaired surrogates.
            writer.StringEscapeHandling = StringEscapeHandling.EscapeNonAscii;
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                writer.WriteValue(value);
            }
            writer.WriteEndObject();
        }
        return sb.Append('\n').ToString();
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath, Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {FilePath} could not be read ({e.GetType().Name}); starting with empty preferences");
            return;
        }

        if (TryParse(text, _values)) return;

        _values.Clear();
        var aside = KeepAside();
        Log.Warning(aside is null
            ? $"Preferences file {FilePath} is corrupt and could not be moved aside; starting with empty preferences"
            : $"Preferences file {FilePath} is corrupt; kept as {aside}; starting with empty preferences");
    }

    /// <summary>Reads a JSON object whose every member is a string; anything else is corrupt.</summary>
    private static bool TryParse(string text, Dictionary<string, string> into)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                // Keep every value as the exact text stored: no date or number conversion.
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Decimal,
                MaxDepth = 4,
            };
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject) return false;
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonToken.Comment:
                        continue;
                    case JsonToken.EndObject:
                        while (reader.Read())
                        {
                            if (reader.TokenType != JsonToken.Comment) return false;
                        }
                        return true;
                    case JsonToken.PropertyName:
                        var key = (string)reader.Value!;
                        if (!reader.Read() || reader.TokenType != JsonToken.String) return false;
                        if (!into.TryAdd(key, (string)reader.Value!)) return false;
                        break;
                    default:
                        return false;
                }
            }
            return false; // ran out of text before the object closed
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private string? KeepAside()
    {
        try
        {
            var aside = FilePath + ".corrupt";
            for (int n = 2; File.Exists(aside); n++)
                aside = FilePath + ".corrupt." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Move(FilePath, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* best effort */ }
    }
}
