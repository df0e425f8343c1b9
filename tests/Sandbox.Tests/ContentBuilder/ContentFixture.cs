/*
 * Runs ContentBuild.BuildAll once into a fresh temporary folder and hands the result to the test
 * classes that name the "Built content" collection. xUnit creates the fixture before the
 * collection's first test and disposes it after the last, so tests share Root and must leave it
 * unchanged. A test that needs to alter files works on the folder from CopyOut, which the caller
 * has to delete.
 */
using Casino.ContentBuilder;

namespace Casino.Sandbox.Tests.ContentBuilder;

/// <summary>One real build into a temporary folder, shared by the read-only checks.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // Fonts are located before Root is created, so a missing fonts folder leaves no temporary
        // folder behind.
        FontsDir = ContentBuild.LocateFonts(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("assets/fonts not found above " + AppContext.BaseDirectory);
        Root = TempDir.Create();
        Result = ContentBuild.BuildAll(Root, FontsDir);
    }

    public string FontsDir { get; }
    public string Root { get; }
    public BuildResult Result { get; }

    /// <summary>A private copy of the built folder for tests that change it.</summary>
    public string CopyOut()
    {
        var target = TempDir.Create();
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    public void Dispose() => TempDir.Delete(Root);
}

internal static class TempDir
{
    public static string Create()
    {
        var dir = Path.Combine(Path.GetTempPath(), "content-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        // Only IOException is swallowed: a file still in use leaves the folder behind without
        // failing the run.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class ContentCollection : ICollectionFixture<ContentFixture>
{
    public const string Name = "Built content";
}
