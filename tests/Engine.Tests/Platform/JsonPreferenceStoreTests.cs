/*
 * Checks the preference store, which keeps strings in memory and saves them as a JSON file. Most
 * tests write through one store, save, and open a second one on the same path, because a fresh
 * instance knows only what reached the disk. A save writes TempPath first and then renames it over
 * the real file; AfterTempWritten is a hook between those two steps. A file that cannot be used is
 * moved to a .corrupt name and the store starts empty, with LogCapture holding the warning.
 */
using System.Globalization;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;

namespace Casino.Engine.Tests.Platform;

/// <summary>
/// File.GetUnixFileMode, used by the owner-only test, is not supported on Windows.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class JsonPreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();
    private readonly string _path;

    public JsonPreferenceStoreTests() => _path = _temp.File("prefs.json");

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Values that a careless round trip would change: the lone surrogate has no UTF-8 form and
    /// survives only as an escape, the date must not be reformatted, and "1.50" must not come back
    /// as 1.5.
    /// </summary>
    public static TheoryData<string> Values => new()
    {
        "",
        " padded ",
        "émoji 🎰 and ♠♥♦♣",
        "日本語 中文 한국어",
        "עברית العربية",
        "line\nbreak\r\ntab\t",
        "quote\" back\\slash / slash",
        "nul\0inside",
        "lone \uD800 surrogate",
        "2024-01-01T00:00:00Z",
        "1.50",
        "{\"not\":\"json inside\"}",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Any_text_survives_a_save_and_a_reload(string value)
    {
        var store = new JsonPreferenceStore(_path);
        store.SetString("key ✓", value);
        // A plain second entry shows that the odd value does not damage its neighbours. The empty
        // log rules out a reload that took the corrupt-file path.
        store.SetString("wallet", "100.25");
        store.Save();

        var reloaded = new JsonPreferenceStore(_path);
        Assert.Equal(value, reloaded.GetString("key ✓"));
        Assert.Equal("100.25", reloaded.GetString("wallet"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Absent_keys_read_empty_and_deletes_are_kept()
    {
        var store = new JsonPreferenceStore(_path);
        // An absent key and a stored empty string both read as "", so HasKey is the only way to
        // tell them apart.
        Assert.Equal("", store.GetString("id"));
        Assert.False(store.HasKey("id"));

        store.SetString("id", "42");
        store.SetString("token", "t");
        store.DeleteKey("token");
        Assert.True(store.HasKey("id"));
        Assert.False(store.HasKey("token"));
        store.Save();

        var reloaded = new JsonPreferenceStore(_path);
        Assert.Equal("42", reloaded.GetString("id"));
        Assert.False(reloaded.HasKey("token"));
        Assert.False(File.Exists(reloaded.TempPath));
    }

    [Fact]
    public void Writes_stay_in_memory_until_saved_but_DeleteAll_saves_at_once()
    {
        var store = new JsonPreferenceStore(_path);
        store.SetString("id", "7");
        Assert.False(File.Exists(_path));
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        // The id is on disk by now, so the fresh store below lacks it only if DeleteAll wrote the
        // file without a call to Save.
        store.DeleteAll();
        Assert.False(store.HasKey("id"));
        Assert.False(new JsonPreferenceStore(_path).HasKey("id"));
    }

    [Fact]
    public void SaveIfDirty_writes_only_after_a_change()
    {
        var store = new JsonPreferenceStore(_path);
        store.SetString("music", "on");
        store.SaveIfDirty();
        Assert.Equal("on", new JsonPreferenceStore(_path).GetString("music"));

        // Deleting the file makes a write visible: if SaveIfDirty wrote anything, the file would
        // be back.
        File.Delete(_path);
        store.SaveIfDirty();
        Assert.False(File.Exists(_path));

        store.SetString("music", "on"); // the same value is no change
        store.SaveIfDirty();
        Assert.False(File.Exists(_path));

        // An empty string is a value like any other: it counts as a change from "on" and keeps its
        // key.
        store.SetString("music", "");
        store.SaveIfDirty();
        Assert.Equal("", new JsonPreferenceStore(_path).GetString("music"));
        Assert.True(new JsonPreferenceStore(_path).HasKey("music"));
    }

    [Fact]
    public void Reads_never_touch_the_disk_after_loading()
    {
        var first = new JsonPreferenceStore(_path);
        first.SetString("id", "99");
        first.Save();

        var store = new JsonPreferenceStore(_path);
        // The values were loaded by the constructor, so neither deleting nor rewriting the file
        // changes what this store answers.
        File.Delete(_path);
        Assert.Equal("99", store.GetString("id"));
        Assert.True(store.HasKey("id"));

        File.WriteAllText(_path, "{\"id\":\"changed behind its back\"}");
        Assert.Equal("99", store.GetString("id"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_complaint()
    {
        var store = new JsonPreferenceStore(_temp.File("sub/dir/prefs.json"));
        Assert.Equal("", store.GetString("id"));
        store.SetString("id", "1");
        store.Save(); // creates the folders
        Assert.Equal("1", new JsonPreferenceStore(_temp.File("sub/dir/prefs.json")).GetString("id"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Not only broken syntax counts as corrupt. The root must be a single object, its values must
    /// be strings (12.5, null and nested objects are refused), a key may appear once, and nothing
    /// may follow the object. An existing but empty file is corrupt too, while a missing one is
    /// not.
    /// </summary>
    public static TheoryData<string> CorruptContents => new()
    {
        "not json at all",
        "{\"token\":\"SECRET-CONTENT\", \"id\":",
        "{\"token\":\"SECRET-CONTENT\"",
        "[\"SECRET-CONTENT\"]",
        "\"SECRET-CONTENT\"",
        "{\"wallet\":12.5}",
        "{\"wallet\":null}",
        "{\"nested\":{\"a\":\"SECRET-CONTENT\"}}",
        "{\"a\":\"SECRET-CONTENT\"} {\"b\":\"c\"}",
        "{\"a\":\"1\",\"a\":\"2\"}",
        "",
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_corrupt_file_loads_empty_with_one_warning_and_is_kept_aside(string content)
    {
        File.WriteAllText(_path, content);

        var store = new JsonPreferenceStore(_path);

        // One bad entry rejects the whole file: in the row with "a" given twice, neither value is
        // kept.
        Assert.False(store.HasKey("token"));
        Assert.False(store.HasKey("a"));
        Assert.Equal("", store.GetString("wallet"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The warning names the file but must not quote it, as preferences can hold tokens. Parser
        // messages are a likely way for content to slip in.
        Assert.Contains(_path, line.Line, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET-CONTENT", line.Line, StringComparison.Ordinal);
        // The file is moved, not copied, so the next save starts from a free path and leaves the
        // kept content as it was.
        Assert.False(File.Exists(_path));
        Assert.Equal(content, File.ReadAllText(_path + ".corrupt"));

        store.SetString("id", "5");
        store.Save();
        Assert.Equal("5", new JsonPreferenceStore(_path).GetString("id"));
        Assert.Equal(content, File.ReadAllText(_path + ".corrupt"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(_path, "first {");
        _ = new JsonPreferenceStore(_path);
        File.WriteAllText(_path, "second {");
        _ = new JsonPreferenceStore(_path);

        Assert.Equal("first {", File.ReadAllText(_path + ".corrupt"));
        // Numbering starts with the second file: .corrupt, then .corrupt.2.
        Assert.Equal("second {", File.ReadAllText(_path + ".corrupt.2"));
        Assert.Equal(2, _log.At(LogLevel.Warning).Count);
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_only_from_the_moment_it_exists()
    {
        var store = new JsonPreferenceStore(_path);
        UnixFileMode? tempMode = null;
        string? tempContent = null;
        // The mode is read while only the temp file has been written. Checking just the final file
        // would miss a moment in which the token was readable by others.
        store.AfterTempWritten = temp =>
        {
            tempMode = File.GetUnixFileMode(temp);
            tempContent = File.ReadAllText(temp);
        };
        store.SetString("token", "abc");
        store.Save();

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, tempMode);
        Assert.Contains("abc", tempContent, StringComparison.Ordinal);
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_path));
    }

    /// <summary>
    /// A type of its own, so Assert.Throws cannot be satisfied by an exception that the store
    /// raises itself.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_old_file()
    {
        var store = new JsonPreferenceStore(_path);
        store.SetString("wallet", "100");
        store.Save();
        var before = File.ReadAllText(_path);

        store.SetString("wallet", "250");
        store.AfterTempWritten = _ => throw new SimulatedCrash();
        // The hook's exception passes through Save, unlike a disk failure, which Save logs and
        // swallows. It stops the save before the rename, as a crash would.
        Assert.Throws<SimulatedCrash>(store.Save);

        Assert.Equal(before, File.ReadAllText(_path));
        // At this point the temp file holds 250 and the real file still holds 100. A new store
        // reads only the real file and ignores the leftover.
        Assert.True(File.Exists(store.TempPath));
        Assert.Contains("250", File.ReadAllText(store.TempPath), StringComparison.Ordinal);
        Assert.Equal("100", new JsonPreferenceStore(_path).GetString("wallet"));

        // The next save still goes through and replaces the stale temp file.
        store.AfterTempWritten = null;
        // The interrupted save must not have cleared the flag, or SaveIfDirty would do nothing and
        // the 250 would be lost.
        Assert.True(store.IsDirty);
        store.SaveIfDirty();
        Assert.Equal("250", new JsonPreferenceStore(_path).GetString("wallet"));
        Assert.False(File.Exists(store.TempPath));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_disk_failure_is_logged_not_thrown_and_the_store_stays_dirty()
    {
        // A plain file where a folder is needed makes the save fail whatever rights the test runs
        // with; a folder without write permission would not stop root.
        var blocker = _temp.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new JsonPreferenceStore(Path.Combine(blocker, "prefs.json"));
        store.SetString("id", "1");

        store.Save();

        // Staying dirty lets a later SaveIfDirty try again, and the value can still be read from
        // memory.
        Assert.True(store.IsDirty);
        Assert.Equal("1", store.GetString("id"));
        var error = Assert.Single(_log.At(LogLevel.Error));
        Assert.Contains("prefs.json", error, StringComparison.Ordinal);
    }

    /// <summary>A store that only has the string members, to exercise the interface's own typed accessors.</summary>
    private sealed class BareStore : IPreferenceStore
    {
        private readonly Dictionary<string, string> _v = [];
        public string GetString(string key) => _v.GetValueOrDefault(key, "");
        public void SetString(string key, string value) => _v[key] = value;
        public bool HasKey(string key) => _v.ContainsKey(key);
        public void DeleteKey(string key) => _v.Remove(key);
        public void DeleteAll() => _v.Clear();
        public void Save() { }
        public void SaveIfDirty() { }
    }

    public static TheoryData<string> Stores => new() { "json", "interface" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Typed_values_are_invariant_text_even_under_a_comma_culture(string kind)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes 0.75 as "0,75" and uses the dot to group digits, so any formatting or
        // parsing that follows the current culture shows up below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // The variable is typed as the interface because default interface members cannot be
            // called through BareStore itself.
            IPreferenceStore store = kind == "json" ? new JsonPreferenceStore(_path) : new BareStore();

            store.SetFloat("volume", 0.75f);
            Assert.Equal("0.75", store.GetString("volume"));
            Assert.Equal(0.75f, store.GetFloat("volume"));
            // A third has no exact decimal form, so equality holds only if the text keeps enough
            // digits to restore the same float.
            store.SetFloat("third", 1f / 3f);
            Assert.Equal(1f / 3f, store.GetFloat("third"));

            store.SetInt("count", -1234567);
            Assert.Equal("-1234567", store.GetString("count"));
            Assert.Equal(-1234567, store.GetInt("count"));

            // Invariant parsing that allowed group separators would drop the comma and read 25.
            // The text must be refused instead, which returns the given default of 9.
            store.SetString("comma", "2,5");
            Assert.Equal(9f, store.GetFloat("comma", 9f));
            // Under German rules this would be one thousand; as an invariant integer it is not
            // valid, so the default of -1 comes back.
            store.SetString("grouped", "1.000");
            Assert.Equal(-1, store.GetInt("grouped", -1));
            Assert.Equal(3, store.GetInt("absent", 3));
            Assert.Equal(0, store.GetInt("absent"));
            Assert.Equal(0.5f, store.GetFloat("absent", 0.5f));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Typed_accessors_on_the_class_read_what_was_saved()
    {
        // Here the variable has the class type, so the calls bind to the typed accessors of the
        // class and not to the interface defaults tested above.
        var store = new JsonPreferenceStore(_path);
        store.SetInt("level", 12);
        store.SetFloat("ratio", 2.5f);
        store.Save();
        var reloaded = new JsonPreferenceStore(_path);
        Assert.Equal(12, reloaded.GetInt("level"));
        Assert.Equal(2.5f, reloaded.GetFloat("ratio"));
    }
}
