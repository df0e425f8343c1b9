/*
 * Checks FileWorker on a real temporary folder: objects saved and loaded plain or gzipped, text
 * files, deletion and checksums. The constructor starts capturing log lines before it creates the
 * worker, and each test compares both what is on disk and what was logged, with an empty capture
 * standing for a silent result. Corrupt content is written straight to the path given by PathOf,
 * bypassing the save methods. Dispose ends the capture and removes the folder.
 */
using System.IO.Compression;
using System.Text;
using Casino.Engine.Diagnostics;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class FileWorkerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("casino-files-").FullName;
    private readonly MemoryLogSink _lines = new();
    private readonly IDisposable _listening;
    private readonly FileWorker _files;

    public FileWorkerTests()
    {
        _listening = Log.Listen(_lines);
        _files = new FileWorker(_folder);
    }

    public void Dispose()
    {
        _listening.Dispose();
        // Recursive, because tests leave files and even subfolders behind, and a plain delete
        // fails on a folder that isn't empty.
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Holds its data in public fields, so saving has to cover fields and not only properties. The
    /// field names are also the JSON keys in the corrupt samples.
    /// </summary>
    public sealed class Progress
    {
        public string name = "";
        public long coins;
        public decimal bonus;
        public List<int> lines = [];
        public Dictionary<string, bool> flags = [];
    }

    /// <summary>
    /// Returns a new object on each call, so changing one copy leaves the expected values alone.
    /// The name needs escaping and a non-ASCII letter, and the coins exceed the range of int.
    /// </summary>
    private static Progress Sample() => new()
    {
        name = "Zoë \"ace\"",
        coins = 9_000_000_000,
        bonus = 12.35m,
        lines = [1, 5, 9],
        flags = new() { ["auto"] = true, ["turbo"] = false },
    };

    /// <summary>
    /// Compares field by field, since Progress doesn't define equality and two equal copies would
    /// otherwise count as different.
    /// </summary>
    private static void Same(Progress expected, Progress? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.name, actual.name);
        Assert.Equal(expected.coins, actual.coins);
        Assert.Equal(expected.bonus, actual.bonus);
        Assert.Equal(expected.lines, actual.lines);
        Assert.Equal(expected.flags, actual.flags);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_round_trip_and_a_second_save_replaces_the_first_leaving_no_temp_file(bool compress)
    {
        Assert.True(_files.SaveData(Sample(), "progress.dat", compress));
        Same(Sample(), _files.LoadData<Progress>("progress.dat", compress));

        var changed = Sample();
        // Fewer digits and an emptied list make the second save shorter, so bytes left over from
        // the first would spoil the load.
        changed.coins = 1;
        changed.lines.Clear();
        Assert.True(_files.SaveData(changed, "progress.dat", compress));
        Same(changed, _files.LoadData<Progress>("progress.dat", compress));
        Assert.Equal(["progress.dat"], Directory.GetFiles(_folder).Select(Path.GetFileName));

        var bytes = File.ReadAllBytes(_files.PathOf("progress.dat"));
        // A gzip stream begins with the bytes 1f 8b, which tells whether the file on disk was
        // really compressed.
        bool gzip = bytes.Length > 2 && bytes[0] == 0x1f && bytes[1] == 0x8b;
        Assert.Equal(compress, gzip);
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// The columns are a label for the test output, the file's bytes and whether it is read as
    /// gzip. A literal JSON null counts as corrupt too. Twelve bytes of gzip are its ten-byte
    /// header and two bytes of data, so that row fails while unpacking.
    /// </summary>
    public static TheoryData<string, byte[], bool> Corrupt => new()
    {
        { "cut short", Encoding.UTF8.GetBytes("{\"name\":\"a\",\"coins\":"), false },
        { "not json", Encoding.UTF8.GetBytes("\u0001\u0002binary junk"), false },
        { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]"), false },
        { "wrong type", Encoding.UTF8.GetBytes("{\"coins\":\"many\"}"), false },
        { "null", Encoding.UTF8.GetBytes("null"), false },
        { "empty", [], false },
        { "not gzip", Encoding.UTF8.GetBytes("{\"coins\":5}"), true },
        { "gzip cut short", Gzip("{\"coins\":5,\"name\":\"a long enough name to compress\"}")[..12], true },
    };

    private static byte[] Gzip(string text)
    {
        using var output = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, because closing it writes the
        // last block and the trailer.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_file_reads_as_the_default_with_a_warning_that_does_not_quote_it(string _, byte[] content, bool compressed)
    {
        File.WriteAllBytes(_files.PathOf("progress.dat"), content);
        var fallback = new Progress { name = "fresh" };
        // The caller's own fallback object must come back, not a copy or a half-filled result.
        Assert.Same(fallback, _files.LoadData("progress.dat", compressed, fallback));
        Assert.Null(_files.LoadData<Progress>("progress.dat", compressed));
        var warnings = _lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line).ToList();
        Assert.Equal(2, warnings.Count); // one a load
        // Equal counts mean that nothing was logged at another level.
        Assert.Equal(_lines.Lines.Count, warnings.Count);
        Assert.All(warnings, line =>
        {
            Assert.Contains("progress.dat", line);
            Assert.DoesNotContain("coins", line);
            Assert.DoesNotContain("junk", line);
        });
    }

    [Fact]
    public void A_missing_file_reads_as_the_default_silently()
    {
        // A file that doesn't exist is an ordinary case and not corruption, so none of these calls
        // may log anything.
        Assert.Equal(42, _files.LoadData("none.dat", fallback: 42));
        Assert.Null(_files.ReadText("none.txt"));
        Assert.Empty(_files.ReadLines("none.txt"));
        Assert.False(_files.Delete("none.txt"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_save_that_cannot_be_written_returns_false_with_the_save_error_line_and_keeps_the_old_file()
    {
        Assert.True(_files.SaveData(Sample(), "progress.dat"));
        // a folder where the temp file should go: the write fails before the rename
        Directory.CreateDirectory(_files.PathOf("progress.dat.tmp"));
        var changed = Sample();
        changed.coins = 3;
        Assert.False(_files.SaveData(changed, "progress.dat"));
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Error && l.Line == FileWorker.SaveErrorLine);
        // The failed save never reached the rename, so the old content still loads, with
        // 9,000,000,000 coins and not 3.
        Same(Sample(), _files.LoadData<Progress>("progress.dat"));
    }

    [Fact]
    public void Text_files_save_append_and_read_as_lines_or_one_text_and_can_be_deleted()
    {
        // The notes folder doesn't exist yet, so saving has to create it.
        Assert.True(_files.SaveText("notes/log.txt", "first\r\nsecond"));
        // The appended text brings its own line break, as AppendText adds none.
        Assert.True(_files.AppendText("notes/log.txt", "\nthird"));
        Assert.Equal("first\r\nsecond\nthird", _files.ReadText("notes/log.txt"));
        Assert.Equal(["first", "second", "third"], _files.ReadLines("notes/log.txt"));
        Assert.True(_files.SaveText("notes/log.txt", "replaced"));
        // The static reader takes a full path, while the instance methods take names relative to
        // the worker's folder.
        Assert.Equal("replaced", FileWorker.ReadTextAtPath(Path.Combine(_folder, "notes", "log.txt")));
        Assert.True(_files.Delete("notes/log.txt"));
        Assert.False(_files.Exists("notes/log.txt"));
    }

    [Fact]
    public void The_checksum_is_the_sha256_of_the_file_in_hex_and_empty_for_a_missing_file()
    {
        _files.SaveText("abc.txt", "abc");
        // This is the digest of the three ASCII bytes of "abc", so it also fails if SaveText adds
        // a byte order mark or a line break.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", FileWorker.GetChecksum(_files.PathOf("abc.txt")));
        Assert.Equal("", FileWorker.GetChecksum(_files.PathOf("missing.txt")));
    }
}
