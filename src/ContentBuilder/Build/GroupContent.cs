using System.Collections.Concurrent;
using System.Text.Json;

namespace Casino.ContentBuilder;

/// <summary>One file of a group, rendered.</summary>
internal sealed record GroupFile(string Name, byte[] Bytes);

/// <summary>The recipe of a group: sprites (drawn on demand) and sounds, rendered in parallel.</summary>
internal sealed class GroupContent(string group)
{
    private readonly List<(SpriteInfo Info, Action<SkiaSharp.SKCanvas> Draw)> _sprites = [];
    private readonly List<(string Name, Func<byte[]> Make)> _sounds = [];

    public string Group { get; } = group;

    public void Sprite(string name, int width, int height, Action<SkiaSharp.SKCanvas> draw, SliceBorder? border = null, List<SpriteRegion>? regions = null)
    {
        if (_sprites.Any(s => s.Info.Name == name))
            throw new InvalidOperationException("Duplicate sprite " + name);
        _sprites.Add((new SpriteInfo { Name = name, File = "Sprites/" + name + ".png", Width = width, Height = height, Border = border, Regions = regions }, draw));
    }

    /// <summary>
    /// A sound under the file name the game asks for, extension included. The bytes are WAV whatever
    /// the extension says: the game's audio loader reads the format from the file's header.
    /// </summary>
    public void Sound(string file, Func<byte[]> make)
    {
        var name = "Audio/" + file;
        if (_sounds.Any(s => s.Name == name))
            throw new InvalidOperationException("Duplicate sound " + file);
        _sounds.Add((name, make));
    }

    public IReadOnlyList<GroupFile> Render()
    {
        var jobs = new List<(string Name, Func<byte[]> Make)>();
        jobs.AddRange(_sprites.Select(s => (s.Info.File, (Func<byte[]>)(() => Gfx.Png(s.Info.Width, s.Info.Height, s.Draw)))));
        jobs.AddRange(_sounds);
        var results = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        // The big pictures first, so that the parallel loop does not end on one long job.
        var ordered = jobs.OrderByDescending(j => Cost(j.Name)).ToList();
        Parallel.ForEach(ordered, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job => results[job.Name] = job.Make());

        var sheet = new SpriteSheet { Group = Group, Sprites = [.. _sprites.Select(s => s.Info)] };
        var files = jobs.Select(j => new GroupFile(j.Name, results[j.Name])).ToList();
        files.Add(new GroupFile("Sprites/sprites.json", JsonSerializer.SerializeToUtf8Bytes(sheet, ContentBuild.JsonOptions)));
        return files;
    }

    private long Cost(string file)
    {
        var sprite = _sprites.FirstOrDefault(s => s.Info.File == file);
        return sprite.Info is null ? 500_000 : (long)sprite.Info.Width * sprite.Info.Height;
    }
}
