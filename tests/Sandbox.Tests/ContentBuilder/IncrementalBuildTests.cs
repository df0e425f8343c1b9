/*
 * Tests that a content build does only the work a folder needs and still ends with the same bytes
 * as a full build. content.Root is the finished build the others are measured against, so a test
 * spoils a private copy from CopyOut or starts from an empty temp folder, and deletes it in a
 * finally block. The usual path is to damage the copy, see IsUpToDate turn false, run BuildAll,
 * read Rebuilt and Skipped from its result, and compare the whole tree through AssertSameTree.
 * Writing into content.Root would upset the other tests that compare against it.
 */
using Casino.ContentBuilder;

namespace Casino.Sandbox.Tests.ContentBuilder;

[Collection(ContentCollection.Name)]
public sealed class IncrementalBuildTests(ContentFixture content)
{
    /// <summary>
    /// Keys are paths relative to the root with forward slashes, so trees under different roots, or
    /// from different systems, can be matched by name. The lock file is left out at any depth, so
    /// whether a build leaves one behind cannot make two trees differ.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != ".build.lock")
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    /// <summary>
    /// Names are compared before bytes, so a missing or extra file fails at the first assertion and
    /// the lookup by name in the loop cannot throw. Both key lists are sorted because folder
    /// enumeration promises no order. Write times play no part here.
    /// </summary>
    private static void AssertSameTree(string expectedRoot, string actualRoot)
    {
        var expected = Snapshot(expectedRoot);
        var actual = Snapshot(actualRoot);
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), actual.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, bytes) in expected)
            Assert.True(bytes.AsSpan().SequenceEqual(actual[name]), name + " differs");
    }

    [Fact]
    public void Two_builds_into_two_folders_are_byte_identical()
    {
        var second = TempDir.Create();
        try
        {
            var result = ContentBuild.BuildAll(second, content.FontsDir, force: true);
            Assert.Equal(ContentBuild.Groups, result.Rebuilt);
            AssertSameTree(content.Root, second);
        }
        finally { TempDir.Delete(second); }
    }

    [Fact]
    public void A_second_build_skips_everything_and_writes_nothing()
    {
        var copy = content.CopyOut();
        try
        {
            Assert.True(ContentBuild.IsUpToDate(copy));
            // Times are taken before the build, with full paths as keys. Nothing is filtered here,
            // so a lock file that came along with the copy would have to keep its time too.
            var before = Directory.EnumerateFiles(copy, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
            var result = ContentBuild.BuildAll(copy, content.FontsDir);
            Assert.Empty(result.Rebuilt);
            Assert.Equal(ContentBuild.Groups, result.Skipped);
            Assert.True(result.Elapsed < TimeSpan.FromSeconds(5), "an up-to-date check took " + result.Elapsed);
            // The program logs the result as it prints: counts and group names, never a collection's type name.
            var text = result.ToString();
            // Only the start of the text can be fixed, because what follows "in " varies from run
            // to run.
            Assert.StartsWith("rebuilt 0 [], up to date " + ContentBuild.Groups.Count + " [" + string.Join(", ", ContentBuild.Groups) + "] in ", text, StringComparison.Ordinal);
            Assert.DoesNotContain("System.", text, StringComparison.Ordinal);
            foreach (var (file, time) in before)
                Assert.Equal(time, File.GetLastWriteTimeUtc(file));
        }
        finally { TempDir.Delete(copy); }
    }

    /// <summary>
    /// A row holds the kind of damage, the file it hits, and the groups that must be rebuilt for
    /// it. Harm inside a group's folder costs that group alone, while a lost or unreadable build
    /// stamp costs all thirteen named groups. The names are written out by hand, so a group added
    /// to the build has to be added to both stamp rows as well.
    /// </summary>
    public static TheoryData<string, string, string[]> Damage() => new()
    {
        { "delete", "RedBlack/Sprites/rp_a.png", ["RedBlack"] },
        { "delete", "Rummy/Sprites/jkr2.png", ["Rummy"] },
        { "truncate", "Login-Home/Sprites/Logo.png", ["Login-Home"] },
        { "truncate", "Login-Home/Audio/background.mp3", ["Login-Home"] },
        // A build stopped before its manifest was written leaves the group without one.
        { "delete", "RedBlack/manifest.json", ["RedBlack"] },
        { "garble", "Login-Home/manifest.json", ["Login-Home"] },
        { "garble", "build-stamp.json", ["Boot", "JhandiMunda", "Login-Home", "RedBlack", "Baccarat", "AndarBahar", "AndarBaharPlus", "JackpotTeenPatti", "SevenUpDown", "ColorPrediction", "DragonTiger", "HeadTail", "Rummy"] },
        { "delete", "build-stamp.json", ["Boot", "JhandiMunda", "Login-Home", "RedBlack", "Baccarat", "AndarBahar", "AndarBaharPlus", "JackpotTeenPatti", "SevenUpDown", "ColorPrediction", "DragonTiger", "HeadTail", "Rummy"] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_folder_is_noticed_and_only_the_damaged_groups_are_rebuilt(string how, string file, string[] rebuilt)
    {
        var copy = content.CopyOut();
        try
        {
            // File.Delete is silent about a file that isn't there, so a mistyped "delete" row
            // would leave the copy intact and fail at the first IsUpToDate check below.
            var path = Path.Combine(copy, file);
            switch (how)
            {
                case "delete": File.Delete(path); break;
                case "truncate":
                    // Cutting the file to half its length, 1000 bytes to 500 for example, keeps
                    // its name in place, so a check for existence alone would miss it. The using
                    // statement closes the file before the build needs to open it.
                    using (var stream = new FileStream(path, FileMode.Open)) stream.SetLength(stream.Length / 2);
                    break;
                // The opened brace is never closed, so the text cannot be parsed as JSON. The
                // build has to take that as damage and carry on, not throw.
                case "garble": File.WriteAllText(path, "{ not json"); break;
            }
            Assert.False(ContentBuild.IsUpToDate(copy));

            var result = ContentBuild.BuildAll(copy, content.FontsDir);
            Assert.Equal(rebuilt, result.Rebuilt);
            // Skipped must be exactly the groups not rebuilt, so a group may not be missing from
            // both lists.
            Assert.Equal(ContentBuild.Groups.Except(rebuilt), result.Skipped);
            Assert.True(ContentBuild.IsUpToDate(copy));
            AssertSameTree(content.Root, copy);
        }
        finally { TempDir.Delete(copy); }
    }

    [Fact]
    public void A_catalog_that_was_not_written_is_written_without_rebuilding_groups()
    {
        var copy = content.CopyOut();
        try
        {
            // The groups stay whole, so Rebuilt must be empty, yet the tree comparison below
            // passes only if the catalog came back with the same bytes.
            File.Delete(Path.Combine(copy, "catalog.json"));
            Assert.False(ContentBuild.IsUpToDate(copy));
            var result = ContentBuild.BuildAll(copy, content.FontsDir);
            Assert.Empty(result.Rebuilt);
            AssertSameTree(content.Root, copy);
        }
        finally { TempDir.Delete(copy); }
    }

    [Fact]
    public void Rebuilding_a_group_removes_files_it_no_longer_makes_and_leaves_no_temp_files()
    {
        var copy = content.CopyOut();
        try
        {
            File.WriteAllText(Path.Combine(copy, "RedBlack", "Sprites", "Old.png"), "stale");
            File.WriteAllText(Path.Combine(copy, "RedBlack", "Sprites", ".Chip_10.png.0123.tmp"), "half");
            // The lost manifest is what forces RedBlack to be rebuilt, as its row in Damage shows.
            // That rebuild must then clear out the two planted files, or the tree comparison finds
            // extra names.
            File.Delete(Path.Combine(copy, "RedBlack", "manifest.json"));
            ContentBuild.BuildAll(copy, content.FontsDir);
            AssertSameTree(content.Root, copy);
        }
        finally { TempDir.Delete(copy); }
    }

    [Fact]
    public void Force_rebuilds_an_up_to_date_folder()
    {
        var copy = content.CopyOut();
        try
        {
            // Without force this untouched copy would be skipped whole, as
            // A_second_build_skips_everything_and_writes_nothing shows.
            var result = ContentBuild.BuildAll(copy, content.FontsDir, force: true);
            Assert.Equal(ContentBuild.Groups, result.Rebuilt);
            AssertSameTree(content.Root, copy);
        }
        finally { TempDir.Delete(copy); }
    }

    [Fact]
    public void Different_fonts_make_the_folder_out_of_date()
    {
        var copy = content.CopyOut();
        var fonts = TempDir.Create();
        try
        {
            File.Copy(Path.Combine(content.FontsDir, ContentBuild.RegularFontFile), Path.Combine(fonts, ContentBuild.RegularFontFile));
            // Bold replaced by the regular face: same file names, different bytes.
            File.Copy(Path.Combine(content.FontsDir, ContentBuild.RegularFontFile), Path.Combine(fonts, ContentBuild.BoldFontFile));
            // The check without a fonts folder shows that the copy itself is sound, so the false
            // on the next check can come only from the fonts.
            Assert.True(ContentBuild.IsUpToDate(copy));
            Assert.False(ContentBuild.IsUpToDate(copy, fonts));
        }
        finally
        {
            TempDir.Delete(copy);
            TempDir.Delete(fonts);
        }
    }

    [Fact]
    public void Missing_fonts_fail_with_a_clear_error_and_write_no_content()
    {
        var outDir = TempDir.Create();
        var empty = TempDir.Create();
        try
        {
            var error = Assert.Throws<FileNotFoundException>(() => ContentBuild.BuildAll(outDir, empty));
            Assert.Contains(ContentBuild.RegularFontFile, error.Message, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(outDir, "catalog.json")));
            // No group folder may exist, so the fonts have to be found missing before any group is
            // started. Loose files in the root other than the catalog are not ruled out.
            Assert.Empty(Directory.EnumerateDirectories(outDir));
            Assert.False(ContentBuild.IsUpToDate(outDir));
        }
        finally
        {
            TempDir.Delete(outDir);
            TempDir.Delete(empty);
        }
    }

    [Fact]
    public async Task Two_builders_on_one_folder_take_turns()
    {
        var outDir = TempDir.Create();
        try
        {
            // Both builds start on pool threads against the same empty folder, so they can
            // overlap. A builder that threw because the folder was busy would fail the test
            // through WhenAll.
            var a = Task.Run(() => ContentBuild.BuildAll(outDir, content.FontsDir));
            var b = Task.Run(() => ContentBuild.BuildAll(outDir, content.FontsDir));
            var results = await Task.WhenAll(a, b);
            // One did the work; the other found it done.
            Assert.Equal(ContentBuild.Groups.Order(StringComparer.Ordinal), results.SelectMany(r => r.Rebuilt).Order(StringComparer.Ordinal));
            Assert.True(ContentBuild.IsUpToDate(outDir));
            AssertSameTree(content.Root, outDir);
        }
        finally { TempDir.Delete(outDir); }
    }
}
