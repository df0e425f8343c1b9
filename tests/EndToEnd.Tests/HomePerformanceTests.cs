/*
 * Measures what a settled home screen costs per frame. It signs in an account, waits until header,
 * avatars, banner tiles and welcome popup are all present, warms up with drawing on, and then
 * counts the bytes allocated over 600 frames. Further loops time stepping and drawing separately.
 * Only the allocation is asserted; the timings go to the test output for a reader to judge.
 */
using System.Diagnostics;
using System.Globalization;
using Casino.Game.Account;
using Xunit.Abstractions;

namespace Casino.EndToEnd.Tests;

/// <summary>The home screen, once loaded with every tile, its banner strip and welcome popup, the avatars and the header, allocates nothing per frame.</summary>
[Collection(GameCollection.Name)]
public sealed class HomePerformanceTests(BuiltContent content, ITestOutputHelper output)
{
    private const int Frames = 600;

    [Fact]
    public async Task A_loaded_home_screen_frame_allocates_nothing()
    {
        using var device = new TestDevice();
        await HomeScreenTests.SeedAccount(content, device, "Devika", 500m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        // Holds the moment the home scene loaded, in seconds on the stopwatch, so the loading time
        // reported later leaves out the boot before it.
        double opened = -1;
        var wall = Stopwatch.StartNew();
        game.Host.World.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == "HomePage") opened = wall.Elapsed.TotalSeconds;
        };
        game.WaitForScene("HomePage");
        SpriteManager Keeper() => game.Host.Invoke(() => SpriteManager.Instance)!;
        // Complete: the header, the avatars, and the banner strip with its tiles under the welcome popup.
        var strip = game.Host.Invoke(() => game.Host.Require("Categories/BannerStrip").GetComponent<BannerManager>())!;
        // The strip must hold as many tiles as the keeper has banners; a tile added during the
        // measurement would count as an allocation.
        Assert.True(game.RunUntil(() => game.Host.Text("TopBar/PlayerName") == "Devika"
            && Keeper() is { avatar.Count: > 0, app_banner.Count: > 0 }
            && game.Host.Invoke(() => strip.app_banner.Count) == Keeper().app_banner.Count && game.Host.IsVisible("WelcomePopup"), 20), "home did not complete");
        double complete = wall.Elapsed.TotalSeconds - opened;

        game.Host.DrawFrames = true;
        game.Host.Step(120); // warm: every text laid out and every picture drawn once
        // The array is created before the first reading, so it is not part of the result.
        var ticks = new long[Frames];
        // This counter covers the calling thread only, so allocations made on other threads do not
        // show up in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            game.Host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorted only after the second reading; the median and the 99th percentile are then simply
        // the entries at 300 and 594.
        Array.Sort(ticks);
        double toMs = 1000.0 / Stopwatch.Frequency;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv,
            $"home complete {complete * 1000:0} ms after its scene opened; frame mean {ticks.Average() * toMs:0.000} ms, median {ticks[Frames / 2] * toMs:0.000} ms, p99 {ticks[Frames * 99 / 100] * toMs:0.000} ms; {allocated / (double)Frames:0.##} bytes per frame"));
        // Stepping without drawing, then drawing without stepping, splits the frame time into its
        // two parts.
        game.Host.DrawFrames = false;
        long tt = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) game.Host.Step();
        double tick = (Stopwatch.GetTimestamp() - tt) * toMs / Frames;
        tt = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) game.Host.DrawNow();
        double draw = (Stopwatch.GetTimestamp() - tt) * toMs / Frames;
        output.WriteLine(string.Create(inv, $"tick {tick:0.000} draw {draw:0.000} quads {game.Host.Renderer.Stats.Quads} glyphs {game.Host.Renderer.Stats.Glyphs}"));
        // Asserted last, so the timings are written out even when the test fails.
        Assert.Equal(0, allocated);
    }
}
