/*
 * Exercises the sprite widgets and the audio switch against a headless host whose step is 0.1 s.
 * Sprites and atlases are made on the spot, and log lines are collected in a memory sink, because
 * a missing frame, atlas or target shows itself mainly through what is logged. The animation and
 * audio tests add components to the current scene, while the atlas tests call the static helper
 * directly.
 */
using Casino.Engine.Audio;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Ui;

namespace Casino.Game.Tests.Ui;

public sealed class AtlasWidgetTests : IDisposable
{
    private readonly IDisposable _listening;
    private readonly HeadlessHost _host = new(fixedStep: 0.1f);
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Listening starts before the test body, so lines logged while components start are caught
    /// too.
    /// </summary>
    public AtlasWidgetTests() => _listening = Log.Listen(_log);

    public void Dispose()
    {
        // The sink is detached first, so nothing the host logs while shutting down reaches it.
        _listening.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// A 2 by 2 texture takes 16 bytes, four for each pixel. Each call makes a new sprite, so two
    /// sprites of one name can still be told apart by reference.
    /// </summary>
    private Sprite MakeSprite(string name) =>
        new(_host.Renderer.CreateTexture(2, 2, new byte[16], name), name);

    private SpriteAtlas Atlas(params string[] names)
    {
        var atlas = new SpriteAtlas("test");
        foreach (var n in names) atlas.Add(MakeSprite(n));
        return atlas;
    }

    private IEnumerable<string> Lines(LogLevel level) => _log.Lines.Where(l => l.Level == level).Select(l => l.Line);

    [Fact]
    public void Animation_shows_its_frames_in_turn_at_once_and_wraps_warning_of_each_missing_frame()
    {
        var node = _host.World.Scenes.Current.Add(Node.Ui("Spinner"));
        var image = node.AddComponent<Image>();
        // Frame names are the prefix and a five-digit index, with endIndex included: fx00000 to
        // fx00002, of which the atlas lacks fx00001.
        var loader = new SpriteAnimationLoader { atlas = Atlas("fx00000", "fx00002"), spritePrefix = "fx", endIndex = 2, frameRate = 0.2f };
        node.AddComponent(loader);

        _host.Step();
        Assert.Equal("fx00000", image.Sprite?.Name);
        Assert.Contains("Sprite 'fx00001' not found in Sprite Atlas!", Lines(LogLevel.Warning));
        // frameRate is the seconds a frame stays: two steps of 0.1 s make 0.2 s. The missing frame
        // takes no time of its own, so fx00002 follows fx00000 directly, and two steps later the
        // cycle starts again.
        _host.Step(2);
        Assert.Equal("fx00002", image.Sprite?.Name);
        _host.Step(2);
        Assert.Equal("fx00000", image.Sprite?.Name);
    }

    [Theory]
    [InlineData(true, "No valid sprites found! Check naming in the Sprite Atlas.")]
    [InlineData(false, "SpriteAnimationLoader: no Sprite Atlas is set on Spinner.")]
    public void Animation_without_frames_or_atlas_logs_an_error_and_plays_nothing(bool withAtlas, string error)
    {
        var node = _host.World.Scenes.Current.Add(Node.Ui("Spinner"));
        var image = node.AddComponent<Image>();
        // The first case has an atlas with no name that fits the prefix, the second has no atlas;
        // each has its own error text.
        node.AddComponent(new SpriteAnimationLoader { atlas = withAtlas ? Atlas("other") : null, spritePrefix = "fx", endIndex = 1 });
        _host.Step(5);
        Assert.Contains(error, Lines(LogLevel.Error));
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void Atlas_lookup_is_cached_by_name_and_reports_what_is_missing()
    {
        using var other = new HeadlessHost(fixedStep: 0.1f);
        // The cache belongs to a world, so the lookups run inside this host's Invoke, which
        // decides whose cache is used.
        _host.Invoke(() =>
        {
            var first = Atlas("coin");
            var coin = SpriteAtlasUtil.LoadSprite(first, "coin");
            Assert.Same(coin, SpriteAtlasUtil.LoadSprite(Atlas("coin"), "coin")); // the cache answers first
            Assert.Null(SpriteAtlasUtil.LoadSprite(null, "chip"));
            // "chip" was not cached by the failed lookup above, so this call reaches the atlas and
            // reports the miss.
            Assert.Null(SpriteAtlasUtil.LoadSprite(first, "chip"));
            Assert.Contains("SpriteAtlas is null. Please provide a valid Sprite Atlas.", Lines(LogLevel.Error));
            Assert.Contains("Sprite 'chip' not found in the provided Sprite Atlas.", Lines(LogLevel.Error));

            // Another world keeps its own cache: its lookup reads its own atlas.
            var elsewhere = Atlas("coin");
            other.Invoke(() => Assert.Same(elsewhere.GetSprite("coin"), SpriteAtlasUtil.LoadSprite(elsewhere, "coin")));
            // Back in the first world the same atlas still gives the old coin, because the name
            // alone is the cache key.
            Assert.Same(coin, SpriteAtlasUtil.LoadSprite(elsewhere, "coin"));

            SpriteAtlasUtil.ClearCache();
            Assert.Contains("SpriteAtlasUtil: Cache cleared.", Lines(LogLevel.Info));
            // A new atlas holds a new coin, so getting a different sprite proves that the cache
            // was emptied.
            Assert.NotSame(coin, SpriteAtlasUtil.LoadSprite(Atlas("coin"), "coin"));
        });
    }

    [Fact]
    public void Assign_gives_each_sprite_to_the_targets_of_its_name()
    {
        var scene = _host.World.Scenes.Current;
        var coinImage = scene.Add(Node.Ui("coin")).AddComponent<Image>();
        var chipImage = scene.Add(Node.Ui("chip")).AddComponent<Image>();
        var coinRenderer = scene.Add(new Node("coin")).AddComponent<SpriteRenderer>();
        var coin = MakeSprite("coin");

        // One sprite can serve several targets: coin goes to an image and a renderer. The chip
        // image has no sprite and stays empty, while dice has no target and is logged.
        SpriteAtlasUtil.Assign([coin, MakeSprite("dice")], [coinImage, chipImage], [coinRenderer]);

        Assert.Same(coin, coinImage.Sprite);
        Assert.Same(coin, coinRenderer.Sprite);
        Assert.Null(chipImage.Sprite);
        Assert.Contains("SpriteAtlasUtil: no target is named 'dice'.", Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("", false)]
    public void Patti_audio_follows_the_sound_setting(string sound, bool enabled)
    {
        var prefs = new JsonPreferenceStore(Path.Combine(Path.GetTempPath(), "casino-patti-" + Guid.NewGuid().ToString("N") + ".json"));
        Configuration.Init(_host.World, new AppSettings
        {
            Backend = new BackendSettings { BaseUrl = "https://admin.example/", SocketUrl = "https://socket.example", ClientToken = new string('a', 128) },
        }, prefs);
        // The setting is stored before the component exists, and no step runs before the check, so
        // adding the node must be enough to apply it.
        prefs.SetString("sound", sound);
        var node = new Node("Patti");
        var source = node.AddComponent<AudioSource>();
        node.AddComponent<PAttiaudio>();
        _host.World.Scenes.Current.Add(node);
        Assert.Equal(enabled, source.Enabled);
    }
}
