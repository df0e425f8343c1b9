/*
 * Checks what a tap on a home screen game tile does for each course the content service can take:
 * nothing to download, a size still being asked for, a failed query and a failed download. The
 * constructor puts a scripted content service and a recording scene opener into a fresh world,
 * opens the home screen and picks one tile. Tests then script sizes, tap, step frames and read the
 * overlay, the picture's opacity, the toasts, the logs and the recorded scene names. The tile asks
 * for the size once to decide whether a download is needed and a second time before it downloads,
 * so many scripts answer by query number.
 */
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Scenes;
using Casino.Game.Screens;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Screens;

/// <summary>The game tiles of the home screen, against a content service the test scripts.</summary>
public sealed class LoaderScriptTests : IDisposable
{
    private const string Tile = "Tile_RedBlack";

    private readonly GameWorld _game = new();
    private readonly FakeContent _content = new();
    private readonly List<string> _opened = [];
    private readonly LoaderScript _tile;

    /// <summary>
    /// The content service and the opener are put in place before the home screen is built, so the
    /// tile meets the scripted ones from its first frame. The opener is set inside Invoke because
    /// it belongs to one world, which the two-world test below relies on.
    /// </summary>
    public LoaderScriptTests()
    {
        _game.World.SetService<IContentService>(_content);
        _game.Host.Invoke(() => LoaderScript.OpenScene = _opened.Add);
        _game.Open(HomeScene.Build);
        _tile = _game.Host.Require(Tile).GetComponent<LoaderScript>()!;
    }

    public void Dispose() => _game.Dispose();

    private Node Overlay => _game.Host.Require(Tile + "/DownloadPanel");

    /// <summary>
    /// Picture is the one image the tile fades, as the first test shows, so its alpha stands for
    /// the whole tile: 1 when idle, 180/255 (about 0.706) while a download is prepared or runs.
    /// </summary>
    private float Alpha => _game.Host.Require(Tile + "/Art/Picture").GetComponent<Image>()!.Color.A;

    /// <summary>The player's tap on the tile, made to carry <paramref name="key"/> as a tile of that game would.</summary>
    private void TapTile(string key)
    {
        _tile.ContentKey = key;
        _game.Host.Tap(Tile);
    }

    [Fact]
    public void The_home_screen_hands_the_tile_its_key_overlay_fill_text_and_images()
    {
        Assert.Equal("RedBlack.scene", _tile.ContentKey);
        Assert.Same(Overlay, _tile.Panel);
        Assert.Equal("Fill", _tile.slider?.Node.Name);
        Assert.Equal("Percent", _tile.text?.Node.Name);
        Assert.Equal(["Picture"], _tile.AllImages.Select(i => i.Node.Name));
    }

    /// <summary>
    /// Four short keys map to a scene of another name; other keys pass through unchanged. "Point"
    /// stays "Point" because the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("point", "PointTable")]
    [InlineData("pool", "Join_Table(Pool)")]
    [InlineData("deal", "Join_Table(Deal)")]
    [InlineData("teenpatti", "TeenPatti_GamePlay")]
    [InlineData("RedBlack.scene", "RedBlack.scene")]
    [InlineData("Point", "Point")]
    public void Content_on_the_device_opens_the_game_under_its_scene_name(string key, string scene)
    {
        // Starting with the overlay shown and the tile faded proves that the tap resets both; from
        // the default state the checks below would pass without any reset.
        Overlay.SetActive(true);
        _tile.SetTransparency(100);
        TapTile(key);
        _game.Host.Step();

        Assert.Equal([scene], _opened);
        Assert.Equal([key], _content.SizeQueries);
        Assert.Empty(_content.Downloaded);
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal(1f, Alpha);
        Assert.Contains("Group " + key + " is already downloaded.", _game.Infos);
        // The log line is expected just for keys that have no mapping, which are the rows where
        // key and scene are equal.
        Assert.Equal(key == scene, _game.Infos.Contains("Name of Load Scene:" + key));
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void A_stand_in_opener_belongs_to_its_world_and_another_world_opens_through_its_own_scene_switcher()
    {
        // The second world gets no recording opener, so its tap has to go through the scene
        // loader.
        using var other = new GameWorld();
        other.World.SetService<IContentService>(new FakeContent());
        other.Open(HomeScene.Build);
        var otherTile = other.Host.Require(Tile).GetComponent<LoaderScript>()!;

        otherTile.ContentKey = "point";
        other.Host.Tap(Tile);
        other.Host.Step();
        TapTile("deal");
        _game.Host.Step();

        Assert.Equal(["Join_Table(Deal)"], _opened);
        // No loader runs in that world, so the attempt ends in this error. Together with the
        // single recorded scene it shows that the first world's opener was not used.
        Assert.Contains("RES_Error no scene loader is running to open PointTable", other.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_size_query_counts_as_nothing_to_download(bool throwsAtOnce)
    {
        // Covers both ways a query can fail: throwing before it returns a task, and returning a
        // task that has already failed.
        _content.Size = (_, _) => throwsAtOnce
            ? throw new ContentException("the content host could not be reached")
            : Task.FromException<long>(new ContentException("the content host could not be reached"));
        TapTile("teenpatti");
        _game.Host.Step();

        Assert.Equal(["TeenPatti_GamePlay"], _opened);
        Assert.Empty(_content.Downloaded);
    }

    [Fact]
    public void A_tap_on_the_home_screen_tile_drives_that_tile_with_its_own_key_whatever_the_input_has_selected()
    {
        // The first query reports 5000 bytes and the second never completes, which holds the tile
        // in its waiting state for the checks below.
        _content.Size = (n, _) => n == 1 ? Task.FromResult(5000L) : new TaskCompletionSource<long>().Task;
        var events = _game.Host.Events;
        // Press and release are sent separately instead of through Tap, so the selection can be
        // changed between them.
        _game.Host.Input.MoveTo(_game.Host.Viewport.CanvasToWindow(Casino.Engine.Hosts.HeadlessHost.CenterOf(_game.Host.Require(Tile))));
        _game.Host.Input.Press();
        _game.Host.Step();
        // Something else takes the selection between press and release (a field, a popup).
        _game.OnMainThread(() => events.SetSelected(_game.Host.Require("Tile_TeenPatti")));
        _game.Host.Input.Release();
        _game.Host.Step(2);

        Assert.Equal(["RedBlack.scene", "RedBlack.scene"], _content.SizeQueries);
        Assert.True(Overlay.ActiveSelf);
        Assert.Equal(180f / 255f, Alpha, 1e-6f);
        Assert.False(_game.Host.Require("Tile_TeenPatti/DownloadPanel").ActiveSelf);
    }

    [Fact]
    public void While_the_second_size_query_runs_the_tile_is_faded_with_its_overlay_and_an_empty_answer_ends_with_the_toast()
    {
        var second = new TaskCompletionSource<long>();
        _content.Size = (n, _) => n == 1 ? Task.FromResult(5000L) : second.Task;
        TapTile("RedBlack.scene");
        _game.Host.Step(3);

        Assert.True(Overlay.ActiveSelf);
        Assert.Equal(180f / 255f, Alpha, 1e-6f);
        Assert.Contains("Group RedBlack.scene needs to be downloaded. Size: 5000 bytes.", _game.Infos);

        // A second answer of zero counts as finished: the success toast appears, but nothing is
        // downloaded and no scene opens until another tap.
        second.SetResult(0);
        _game.Host.Step(2);
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal(1f, Alpha);
        Assert.Equal(["Download Successfully..."], _game.Toasts);
        Assert.Contains("RedBlack.scene is already downloaded.", _game.Infos);
        Assert.Empty(_opened);
        Assert.Empty(_content.Downloaded);
    }

    [Fact]
    public void A_failing_second_size_query_ends_without_a_toast_and_the_tile_opaque()
    {
        var second = new TaskCompletionSource<long>();
        _content.Size = (n, _) => n == 1 ? Task.FromResult(5000L) : second.Task;
        TapTile("RedBlack.scene");
        _game.Host.Step(2);
        second.SetException(new ContentException("the content host answered 503"));
        _game.Host.Step(2);

        Assert.Equal(["Failed to get download size."], _game.Errors);
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal(1f, Alpha);
        Assert.Empty(_game.Toasts);
        Assert.Empty(_content.Downloaded);
        Assert.Empty(_opened);
    }

    [Fact]
    public void A_failed_download_hides_the_overlay_restores_the_tile_and_shows_no_toast_and_the_next_tap_tries_again()
    {
        using var nowhere = new Nowhere();
        _content.Size = (_, _) => Task.FromResult(5000L);
        _content.Downloads = nowhere.Service.Download;
        var whileRunning = new List<float>();

        TapTile("RedBlack.scene");
        // The condition doubles as a sampler: on each poll it records the opacity once a download
        // has started and the overlay is up, and it ends the wait at the first error.
        bool ended = _game.WaitFor(() =>
        {
            if (_content.Downloaded.Count > 0 && Overlay.ActiveSelf) whileRunning.Add(Alpha);
            return _game.Errors.Any();
        });
        _game.Host.Step(2);

        Assert.True(ended, "the download never ended");
        Assert.Equal(["Failed to download group: RedBlack.scene"], _game.Errors);
        // Assert.All passes on an empty list, so this makes sure that at least one sample was
        // taken.
        Assert.NotEmpty(whileRunning);
        Assert.All(whileRunning, a => Assert.Equal(180f / 255f, a, 1e-6f));
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal(1f, Alpha);
        Assert.Empty(_game.Toasts);
        Assert.Empty(_opened);
        Assert.Empty(nowhere.CachedFiles);

        // With nothing left to download the same tile must open its scene, which shows that the
        // failure did not leave it blocked.
        _content.Size = (_, _) => Task.FromResult(0L);
        TapTile("RedBlack.scene");
        _game.Host.Step();
        Assert.Equal(["RedBlack.scene"], _opened);
    }
}
