using Casino.Engine.Audio;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Game.App.Config;
using Casino.Game.Art;
using Casino.Game.Scenes;

namespace Casino.Game.App;

/// <summary>What the program (or a test) hands the game: settings, the device's services and the built-in art.</summary>
public sealed class GameEnvironment
{
    public required AppSettings Settings { get; init; }
    public required IPreferenceStore Prefs { get; init; }
    public required IContentService Content { get; init; }
    public required IRenderer Renderer { get; init; }

    /// <summary>Folder of the content built on this device (the boot screen's group lives here).</summary>
    public required string LocalContentRoot { get; init; }

    public ILinkOpener? Links { get; init; }
    public IReachability? Reachability { get; init; }
    public IKeepAwake? KeepAwake { get; init; }

    /// <summary>The device's clipboard; it replaces the host's, so text fields and the game copy to the same one.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>The device's picture picker for the gallery picks; without one a pick only logs.</summary>
    public IFilePicker? FilePicker { get; init; }
}

/// <summary>Start-up wiring: configuration, services on the world, and the scene registry.</summary>
public static class GameApp
{
    public static void Install(World world, GameEnvironment env)
    {
        Configuration.Init(world, env.Settings, env.Prefs);
        world.SetService(env.Prefs);
        world.SetService(env.Content);
        if (env.Links != null) world.SetService(env.Links);
        if (env.Reachability != null) world.SetService(env.Reachability);
        if (env.Clipboard != null) world.SetService(env.Clipboard);
        if (env.FilePicker != null) world.SetService(env.FilePicker);
        world.SetService(env.KeepAwake ?? new NoKeepAwake());
        // Without a sound device the game plays silence through the same paths.
        if (world.GetService<IAudioDevice>() == null) world.SetService<IAudioDevice>(new SilentAudioDevice());
        world.SetService(new SpriteLibrary(env.Renderer, (group, name) =>
            group == GameArt.Boot ? LocalFile(env.LocalContentRoot, group, name) : env.Content.ReadFile(group, name)));

        var scenes = world.Scenes;
        scenes.Register(BootScene.Name, BootScene.Build);
        scenes.Register(LoginRegisterScene.Name, LoginRegisterScene.Build);
        scenes.Register(HomeScene.Name, HomeScene.Build);
        scenes.Register(Tables.CardDeal.RedBlack.RedBlackScene.Name, Tables.CardDeal.RedBlack.RedBlackScene.Build);
        scenes.Register(Tables.CardDeal.JhandiMunda.JhandiMundaScene.Name, Tables.CardDeal.JhandiMunda.JhandiMundaScene.Build);
        scenes.Register(Tables.CardDeal.AndarBahar.AndarBaharScene.Name, Tables.CardDeal.AndarBahar.AndarBaharScene.Build);
        scenes.Register(Tables.Reveal.DragonTiger.DragonTigerScene.Name, Tables.Reveal.DragonTiger.DragonTigerScene.Build);
        scenes.Register(Tables.CardDeal.AndarBaharPlus.AndarBaharPlusScene.Name, Tables.CardDeal.AndarBaharPlus.AndarBaharPlusScene.Build);
        scenes.Register(Tables.Reveal.SevenUpDown.SevenUpDownScene.Name, Tables.Reveal.SevenUpDown.SevenUpDownScene.Build);
        scenes.Register(StandInScenes.LudoSplash, StandInScenes.BuildLudoSplash);
        scenes.Register(StandInScenes.LudoMenu, StandInScenes.BuildLudoMenu);
        scenes.Register(StandInScenes.PokerTable, StandInScenes.BuildPokerTable);
        GameScenes.Register(scenes);
    }

    /// <summary>Opens the boot scene (build index 0).</summary>
    public static void Start(World world) => world.Scenes.LoadScene(0);

    /// <summary>A file of the locally built content, refused when its name would leave the group folder.</summary>
    private static byte[]? LocalFile(string root, string group, string name)
    {
        var folder = Path.GetFullPath(Path.Combine(root, group));
        var path = Path.GetFullPath(Path.Combine(folder, name));
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path)) return null;
        return File.ReadAllBytes(path);
    }
}
