using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Casino.ContentBuilder;

/// <summary>What one call of <see cref="ContentBuild.BuildAll"/> did.</summary>
public sealed record BuildResult(IReadOnlyList<string> Rebuilt, IReadOnlyList<string> Skipped, TimeSpan Elapsed)
{
    /// <summary>The groups by name and the time taken, as a log line wants them.</summary>
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"rebuilt {Rebuilt.Count} [{string.Join(", ", Rebuilt)}], up to date {Skipped.Count} [{string.Join(", ", Skipped)}] in {Elapsed.TotalSeconds:0.00} s");
}

/// <summary>
/// Builds every content group (pictures drawn from code, synthesized sounds) into an output folder laid out as
/// OUT/catalog.json and OUT/&lt;Group&gt;/manifest.json plus the group's files.
/// </summary>
public static class ContentBuild
{
    /// <summary>Bump when the output changes for a reason the assembly identity would not show.</summary>
    public const int FormatVersion = 1;

    public const string CatalogFile = "catalog.json";
    public const string ManifestFile = "manifest.json";
    public const string StampFile = "build-stamp.json";
    public const string RegularFontFile = "DejaVuSans.ttf";
    public const string BoldFontFile = "DejaVuSans-Bold.ttf";

    /// <summary>Every group the builder writes, in catalog order.</summary>
    public static IReadOnlyList<string> Groups { get; } = [.. ContentGroups.All.Select(g => g.Name)];

    /// <summary>Catalog keys: a group label or a scene address, each naming the groups it needs.</summary>
    public static IReadOnlyDictionary<string, string[]> Keys { get; } = ContentGroups.All
        .SelectMany(g => g.Scenes.Prepend(g.Name).Select(key => (Key: key, Groups: new[] { g.Name })))
        .ToDictionary(k => k.Key, k => k.Groups, StringComparer.Ordinal);

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Builds every group that is not up to date into <paramref name="outRoot"/>. Files are written atomically and each
    /// group's manifest, then the catalog, then the stamp come last, so an interrupted build is noticed and redone.
    /// </summary>
    public static BuildResult BuildAll(string outRoot, string fontsDir) => BuildAll(outRoot, fontsDir, force: false);

    /// <summary>As <see cref="BuildAll(string, string)"/>; <paramref name="force"/> rebuilds every group.</summary>
    public static BuildResult BuildAll(string outRoot, string fontsDir, bool force)
    {
        ArgumentException.ThrowIfNullOrEmpty(outRoot);
        ArgumentException.ThrowIfNullOrEmpty(fontsDir);
        var watch = Stopwatch.StartNew();
        outRoot = Path.GetFullPath(outRoot);
        Directory.CreateDirectory(outRoot);

        using var buildLock = AcquireLock(outRoot);
        var inputs = InputsHash(fontsDir);
        var stampOk = !force && ReadStamp(outRoot)?.Inputs == inputs;
        var rebuild = Groups.Where(g => !stampOk || !GroupIsComplete(outRoot, g)).ToList();
        var skipped = Groups.Where(g => !rebuild.Contains(g)).ToList();

        if (rebuild.Count == 0 && CatalogIsCurrent(outRoot))
            return new BuildResult([], skipped, watch.Elapsed);

        if (rebuild.Count > 0)
        {
            using var fonts = FontSet.Load(fontsDir);
            Parallel.ForEach(rebuild, group => BuildGroup(outRoot, group, fonts));
        }

        AtomicFile.Write(Path.Combine(outRoot, CatalogFile), CatalogJson());
        AtomicFile.Write(Path.Combine(outRoot, StampFile), JsonSerializer.SerializeToUtf8Bytes(new Stamp { Inputs = inputs, Fonts = Path.GetFullPath(fontsDir) }, JsonOptions));
        return new BuildResult(rebuild, skipped, watch.Elapsed);
    }

    /// <summary>
    /// True when this builder and the fonts recorded by the last build (rehashed from where they were) match the
    /// stamp, the catalog is current and every manifest's files exist with their recorded sizes.
    /// </summary>
    public static bool IsUpToDate(string outRoot) => IsUpToDate(outRoot, null);

    /// <summary>As <see cref="IsUpToDate(string)"/>, hashing the fonts in <paramref name="fontsDir"/> when given.</summary>
    public static bool IsUpToDate(string outRoot, string? fontsDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(outRoot);
        outRoot = Path.GetFullPath(outRoot);
        var stamp = ReadStamp(outRoot);
        fontsDir ??= stamp?.Fonts;
        if (stamp?.Inputs is null || fontsDir is null)
            return false;
        string inputs;
        try { inputs = InputsHash(fontsDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return stamp.Inputs == inputs && CatalogIsCurrent(outRoot) && Groups.All(g => GroupIsComplete(outRoot, g));
    }

    /// <summary>
    /// Finds the repository's font folder (assets/fonts holding both DejaVu files) at or above <paramref name="startDir"/>.
    /// </summary>
    public static string? LocateFonts(string startDir)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDir)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, RegularFontFile)) && File.Exists(Path.Combine(candidate, BoldFontFile)))
                return candidate;
        }
        return null;
    }

    private static void BuildGroup(string outRoot, string group, FontSet fonts)
    {
        var groupDir = Path.Combine(outRoot, group);
        Directory.CreateDirectory(groupDir);
        // The old manifest goes first: from here until the new one is written the group reads as incomplete.
        var manifestPath = Path.Combine(groupDir, ManifestFile);
        File.Delete(manifestPath);

        var content = new GroupContent(group);
        ContentGroups.Named(group).Describe(content, fonts);

        var files = content.Render();
        foreach (var file in files)
            AtomicFile.Write(Path.Combine(groupDir, file.Name.Replace('/', Path.DirectorySeparatorChar)), file.Bytes);
        RemoveStale(groupDir, files.Select(f => f.Name).ToHashSet(StringComparer.Ordinal));

        var manifest = new Manifest
        {
            Group = group,
            Files = [.. files.Select(f => new ManifestEntry { Name = f.Name, Size = f.Bytes.LongLength, Sha256 = Sha256Hex(f.Bytes) })],
        };
        AtomicFile.Write(manifestPath, JsonSerializer.SerializeToUtf8Bytes(manifest, JsonOptions));
    }

    private static void RemoveStale(string groupDir, HashSet<string> keep)
    {
        foreach (var path in Directory.EnumerateFiles(groupDir, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(groupDir, path).Replace(Path.DirectorySeparatorChar, '/');
            if (name != ManifestFile && !keep.Contains(name))
                File.Delete(path);
        }
    }

    internal static bool GroupIsComplete(string outRoot, string group)
    {
        var manifest = ReadManifest(Path.Combine(outRoot, group, ManifestFile));
        if (manifest is null || manifest.Group != group || manifest.Files.Count == 0)
            return false;
        foreach (var entry in manifest.Files)
        {
            if (!IsSafeName(entry.Name))
                return false;
            var info = new FileInfo(Path.Combine(outRoot, group, entry.Name));
            if (!info.Exists || info.Length != entry.Size)
                return false;
        }
        return true;
    }

    private static bool CatalogIsCurrent(string outRoot)
    {
        try
        {
            var path = Path.Combine(outRoot, CatalogFile);
            return File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(CatalogJson());
        }
        catch (IOException) { return false; }
    }

    /// <summary>Relative, "/"-separated, no "..", no leading "/", no drive letter, no backslash.</summary>
    internal static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.StartsWith('/') || name.Contains('\\') || name.Contains(':'))
            return false;
        return name.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
    }

    internal static Manifest? ReadManifest(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            var manifest = JsonSerializer.Deserialize<Manifest>(File.ReadAllBytes(path));
            return manifest?.Files is null ? null : manifest;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static Stamp? ReadStamp(string outRoot)
    {
        try
        {
            var path = Path.Combine(outRoot, StampFile);
            return File.Exists(path) ? JsonSerializer.Deserialize<Stamp>(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static byte[] CatalogJson()
    {
        var catalog = new Catalog { Groups = [.. Groups], Keys = Keys.ToDictionary(k => k.Key, k => k.Value, StringComparer.Ordinal) };
        return JsonSerializer.SerializeToUtf8Bytes(catalog, JsonOptions);
    }

    private static string InputsHash(string fontsDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(System.Text.Encoding.UTF8.GetBytes("format " + FormatVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
        sha.AppendData(typeof(ContentBuild).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        sha.AppendData(typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version?.ToString() is { } skia ? System.Text.Encoding.UTF8.GetBytes(skia) : []);
        foreach (var font in new[] { RegularFontFile, BoldFontFile })
            sha.AppendData(SHA256.HashData(File.ReadAllBytes(Path.Combine(fontsDir, font))));
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    internal static string Sha256Hex(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static FileStream AcquireLock(string outRoot)
    {
        var path = Path.Combine(outRoot, ".build.lock");
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (deadline.Elapsed < LockWait)
            {
                Thread.Sleep(100);
            }
        }
    }

    internal static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private sealed class Stamp
    {
        [JsonPropertyName("inputs")] public string? Inputs { get; set; }
        [JsonPropertyName("fonts")] public string? Fonts { get; set; }
    }
}
