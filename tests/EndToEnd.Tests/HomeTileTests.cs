/*
 * Follows one home tile through its two taps: the first downloads the game while the tile is faded
 * under an overlay and stays at home, the second opens the game. A frame handler samples the
 * tile's alpha and the progress text while the overlay is visible, and the lists of toasts and
 * opened scenes then show that nothing extra happened.
 */
using Casino.Engine.Platform;
using Casino.Engine.Ui;

namespace Casino.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class HomeTileTests(BuiltContent content)
{
    private const string Tile = "Tile_RedBlack";
    private const string TileArt = "Tile_RedBlack/Art/Picture";
    private const string TileOverlay = "Tile_RedBlack/DownloadPanel";

    [Fact]
    public async Task The_first_tap_on_a_tile_downloads_its_game_with_the_tile_faded_and_the_next_opens_it_and_back_returns_home()
    {
        using var device = new TestDevice();
        await HomeScreenTests.SeedAccount(content, device, "Tara", 100m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForHome();
        // The content is cached from the run that made the account: the boot opens home without a toast.
        Assert.Empty(game.Toasts);
        Assert.Equal(1f, Alpha(game));

        var whileOverlaid = new List<float>();
        var percents = new List<string>();
        // Hooked up before the tap so the overlay's first frames are seen; frames without the
        // overlay are skipped, so the lists describe the download alone.
        game.Frame += () =>
        {
            if (game.Scene != "HomePage" || !game.Host.IsVisible(TileOverlay)) return;
            whileOverlaid.Add(Alpha(game));
            percents.Add(game.Host.Text(TileOverlay + "/Percent"));
        };

        game.Tap(Tile);
        Assert.True(game.RunUntil(() => game.Toasts.Contains("Download Successfully..."), 20),
            "no download toast; errors: " + string.Join(" | ", game.Errors));
        game.Host.Step();

        Assert.NotEmpty(whileOverlaid);
        // The faded alpha is 180 of 255, about 0.706, compared with a small tolerance for float
        // rounding.
        Assert.All(whileOverlaid, a => Assert.Equal(180f / 255f, a, 1e-5f));
        Assert.Contains(percents, p => p.StartsWith("Downloading.. ", StringComparison.Ordinal));
        Assert.Equal(1f, Alpha(game));
        Assert.False(game.Host.IsVisible(TileOverlay));
        // A second passes to show that the finished download does not open the game by itself.
        game.StepSeconds(1);
        Assert.Equal("HomePage", game.Scene);
        Assert.Equal(["Loading", "HomePage"], game.ScenesOpened);

        game.Tap(Tile);
        game.WaitForScene("RedBlack");
        // Still a single toast, so the second tap opened the game without another download.
        Assert.Equal(["Download Successfully..."], game.Toasts);

        game.Tap("BackButton");
        game.WaitForScene("HomePage");
        Assert.Equal(["Loading", "HomePage", "RedBlack", "HomePage"], game.ScenesOpened);
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    private static float Alpha(GameUnderTest game) => game.Host.Require(TileArt).GetComponent<Image>()!.Color.A;
}
