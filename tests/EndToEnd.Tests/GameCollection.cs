using Casino.ContentBuilder;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The end-to-end tests of the game share one build of the content. Each test's game has its own
/// world (configuration, app-wide instances) and log capture, so the collection runs beside others.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "Game end to end";
}

/// <summary>The content groups, built once per test run into a temporary folder.</summary>
public sealed class BuiltContent : IDisposable
{
    public BuiltContent()
    {
        string fonts = ContentBuild.LocateFonts(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("assets/fonts was not found above " + AppContext.BaseDirectory);
        Root = Directory.CreateTempSubdirectory("casino-e2e-content-").FullName;
        ContentBuild.BuildAll(Root, fonts);
    }

    /// <summary>What the sandbox serves, and where the boot screen's own group is read from.</summary>
    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>One player's machine: the preference file and the content cache, kept across starts.</summary>
public sealed class TestDevice : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("casino-e2e-device-").FullName;

    public string PrefsPath => Path.Combine(Folder, "prefs.json");

    public string ContentCache => Path.Combine(Folder, "content");

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
