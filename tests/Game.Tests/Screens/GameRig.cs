using Casino.Engine.Audio;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.App;
using Casino.Game.Screens;
using Casino.Game.Tests.Support;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tests.Screens;

/// <summary>
/// The game on a <see cref="GameWorld"/>: content that is all on the device, a silent audio device,
/// and the game's scenes. Leaves nothing behind: the persistent objects are destroyed (clearing the
/// app-wide instances) before the world goes.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float Step = GameWorld.Frame;
    private static readonly byte[] WavHeader = [.. "RIFF"u8, 0x24, 0, 0, 0, .. "WAVEfmt "u8, 16, 0, 0, 0];

    private readonly GameWorld _game;

    /// <param name="admin">The admin host's root, for a rig that talks to a test backend.</param>
    public GameRig(IAudioDevice? audio = null, bool install = true, IClipboard? clipboard = null, string? admin = null)
    {
        _game = new GameWorld(admin);
        Audio = audio ?? new SilentAudioDevice();
        Host.World.SetService(Audio);
        if (install)
        {
            GameApp.Install(Host.World, new GameEnvironment
            {
                Settings = _game.AppSettings,
                Prefs = Prefs,
                Content = Content,
                Renderer = Host.Renderer,
                LocalContentRoot = Path.Combine(_game.Folder, "built"),
                Clipboard = clipboard,
            });
        }
        else
        {
            Host.World.SetService<IContentService>(Content);
        }
    }

    public HeadlessHost Host => _game.Host;
    public JsonPreferenceStore Prefs => _game.Prefs;
    public FakeContent Content { get; } = new() { Cached = true };
    public IAudioDevice Audio { get; }
    public MemoryLogSink LogSink => _game.Lines;
    public string PrefsPath => _game.PrefsPath;

    public World World => Host.World;
    public Scene Current => World.Scenes.Current;
    public string? Toast => World.GetService<IToastService>()?.Current;

    public IEnumerable<string> Lines(LogLevel level) => _game.At(level);

    /// <summary>Boots the game and waits for the sign-in scene (no one is signed in).</summary>
    public void BootToSignIn()
    {
        GameApp.Start(World);
        Assert.True(Host.RunUntil(() => Current.Name == "LoginRegister", 10), "the boot did not reach the sign-in scene");
        Assert.True(Host.RunUntil(() => World.Slots.Instance<Pelk.SceneLoader>()?.loading == false, 5));
    }

    public static byte[] Wav(int tag = 0) => [.. WavHeader, (byte)tag];

    public void Dispose()
    {
        Host.Invoke(() =>
        {
            foreach (var root in World.Scenes.Persistent.Roots.ToArray()) root.Destroy();
            foreach (var root in World.Scenes.Current.Roots.ToArray()) root.Destroy();
        });
        Host.Step();
        _game.Dispose();
    }
}
