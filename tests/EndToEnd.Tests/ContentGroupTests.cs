using System.Reflection;
using System.Text.Json;
using Casino.ContentBuilder;
using Casino.Game.Art;
using Casino.Game.Ui.Audio;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The builder owns the content groups; the game declares the names it looks into and where sounds
/// are. A group renamed, dropped or given sounds on one side only is caught here, not by a silent screen.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ContentGroupTests(BuiltContent content)
{
    [Fact]
    public void The_groups_the_game_declares_are_the_built_ones_with_the_sounds_where_the_game_looks()
    {
        var built = ContentBuild.Groups.ToDictionary(g => g, HasSounds, StringComparer.Ordinal);

        foreach (var group in GameArt.Groups)
        {
            Assert.True(built.ContainsKey(group.Name), "the game names group " + group.Name + ", which the builder does not write");
            Assert.True(built[group.Name] == group.HasSounds, group.Name + (group.HasSounds ? " is declared with sounds but has none" : " has sounds the game never looks for"));
        }
        foreach (var name in built.Where(g => g.Value).Select(g => g.Key))
            Assert.True(GameArt.Groups.Any(g => g.Name == name), name + " carries sounds but the game does not declare it");

        var names = typeof(GameArt).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(names, n => Assert.Contains(GameArt.Groups, g => g.Name == n));
        Assert.Equal(GameArt.Groups.Where(g => g.HasSounds).Select(g => g.Name), AudioUtil.audioGroups);
    }

    private bool HasSounds(string group)
    {
        var manifest = JsonSerializer.Deserialize<Manifest>(File.ReadAllBytes(Path.Combine(content.Root, group, ContentBuild.ManifestFile)))!;
        Assert.NotEmpty(manifest.Files);
        return manifest.Files.Any(f => f.Name.StartsWith("Audio/", StringComparison.Ordinal));
    }
}
