/*
 * Plays one guest session from a failed content load through retry, sign-in, a game's download and
 * its scene, then back home. The token check comes last, so it covers the lines of all those
 * steps.
 */
namespace Casino.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class SecretTests(BuiltContent content)
{
    [Fact]
    public async Task No_log_line_of_a_whole_session_carries_the_client_token()
    {
        using var device = new TestDevice();
        await using var game = await GameUnderTest.StartAsync(content, device);

        // Failures write the most detail, so the session starts with one.
        game.Sandbox.ContentFailure = 503;
        Assert.True(game.RunUntil(() => game.Host.IsVisible("Canvas/RetryPanel"), 20));
        game.Sandbox.ContentFailure = null;
        game.Tap("RetryButton");
        game.WaitForScene("LoginRegister");
        game.Tap("AuthCard/LoginPanel/GuestButton");
        game.WaitForHome();
        game.Tap("Tile_RedBlack");
        Assert.True(game.RunUntil(() => game.Toasts.Contains("Download Successfully..."), 20));
        game.Tap("Tile_RedBlack");
        game.WaitForScene("RedBlack");
        game.Tap("BackButton");
        game.WaitForScene("HomePage");

        // Shows that the raw log really recorded the download, so the token's absence is not just
        // the result of an empty log.
        Assert.Contains(game.RawLines, l => l.Contains("Successfully downloaded group: RedBlack.scene", StringComparison.Ordinal));
        game.AssertClientTokenNeverLogged();
    }
}
