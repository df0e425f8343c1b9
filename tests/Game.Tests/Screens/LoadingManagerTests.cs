/*
 * Covers the boot screen's download progress: how a fraction becomes a percentage, and what stays
 * on screen when the boot download fails.
 */
using Casino.Engine.Content;
using Casino.Game.Scenes;
using Casino.Game.Screens;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Screens;

public sealed class LoadingManagerTests
{
    /// <summary>
    /// Halves go to the even neighbour: 0.125 is 12.5 and gives 12, while 0.135 is 13.5 and gives
    /// 14, as does 0.145 from 14.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.004f, 0)]
    [InlineData(0.005f, 0)]
    [InlineData(0.015f, 2)]
    [InlineData(0.125f, 12)]
    [InlineData(0.135f, 14)]
    [InlineData(0.145f, 14)]
    [InlineData(0.5f, 50)]
    [InlineData(0.999f, 100)]
    [InlineData(1f, 100)]
    public void The_percentage_is_the_fraction_rounded_to_a_whole_number_a_half_to_the_even_neighbour(float fraction, int percent) =>
        Assert.Equal(percent, LoadingManager.Percent(fraction));

    [Fact]
    public void A_failed_boot_download_shows_the_retry_message_instead_of_a_frozen_bar()
    {
        using var game = new GameWorld();
        using var nowhere = new Nowhere();
        // Each size query answers 4096 bytes, so the boot goes past both queries and starts the
        // download that is going to fail.
        var content = new FakeContent { Size = (_, _) => Task.FromResult(4096L), Downloads = nowhere.Service.Download };
        game.World.SetService<IContentService>(content);

        var boot = game.Open(BootScene.Build);
        Assert.True(game.WaitFor(() => game.Host.IsVisible("Canvas/RetryPanel")), "no retry panel");

        Assert.Equal(["Login-Home", "Login-Home"], content.SizeQueries);
        Assert.Equal(["Login-Home"], content.Downloaded);
        Assert.Equal(["Failed to download group: Login-Home"], game.Errors);
        Assert.Equal(LoadingManager.RetryMessage, game.Host.Text("Canvas/RetryPanel/Message"));
        Assert.StartsWith("Downloading.. ", game.Host.Text("Canvas/DownloadPanel/ProgressText"), StringComparison.Ordinal);
        // Another second must change nothing: the boot neither moves on to the next scene nor
        // takes the retry panel away.
        game.Host.StepSeconds(1);
        Assert.Same(boot, game.World.Scenes.Current);
        Assert.True(game.Host.IsVisible("Canvas/RetryPanel"));
        Assert.Empty(game.Toasts);
        Assert.Empty(nowhere.CachedFiles);
    }
}
