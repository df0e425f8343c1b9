/*
 * Opens the pictures and sounds of the shared build and checks their actual content: size,
 * colours, transparency, PNG chunks, sample format, loudness and clean endings. Matching walks the
 * manifests of ContentBuild.Groups and yields full paths; Files narrows it by extension and Sounds
 * by folder, so the broad tests pick up new media by themselves. The other tests name single
 * files. The tests only read the fixture's folder and do not depend on each other's order.
 */
using System.Text.Json;
using Casino.ContentBuilder;
using SkiaSharp;

namespace Casino.Sandbox.Tests.ContentBuilder;

[Collection(ContentCollection.Name)]
public sealed class ContentMediaTests(ContentFixture content)
{
    private IEnumerable<(string Group, string Path)> Files(string extension) => Matching(n => n.EndsWith(extension, StringComparison.Ordinal));

    // Sounds are WAV data whatever their names' extensions say, so they are found by folder.
    private IEnumerable<(string Group, string Path)> Sounds() => Matching(n => n.StartsWith("Audio/", StringComparison.Ordinal));

    /// <summary>
    /// The filter sees the manifest name, such as "Audio/win.mp3", and not the full path. The query
    /// is lazy and reads the manifests again on each enumeration, so callers that count and then
    /// loop call ToList first.
    /// </summary>
    private IEnumerable<(string Group, string Path)> Matching(Func<string, bool> name) =>
        from g in ContentBuild.Groups
        let manifest = JsonSerializer.Deserialize<Manifest>(File.ReadAllBytes(Path.Combine(content.Root, g, "manifest.json")))!
        from f in manifest.Files
        where name(f.Name)
        select (g, Path.Combine(content.Root, g, f.Name));

    [Fact]
    public void Every_png_decodes_and_is_not_a_single_colour()
    {
        var pngs = Files(".png").ToList();
        // A minimum count keeps the loop from passing on an empty or badly shortened list.
        Assert.True(pngs.Count > 100, "expected the whole sprite set, found " + pngs.Count);
        foreach (var (_, path) in pngs)
        {
            using var bitmap = SKBitmap.Decode(path);
            Assert.True(bitmap is not null, path + " does not decode");
            Assert.Equal(Media.PngSize(path), (bitmap.Width, bitmap.Height));
            // The dim overlay is the one picture meant to be flat: it is tinted when drawn.
            if (Path.GetFileName(path) == "Blackin.png")
            {
                // SKColors.Black has full alpha, so the overlay must be solid black and not a
                // translucent one.
                Assert.All(bitmap.Pixels, p => Assert.Equal(SKColors.Black, p));
                continue;
            }
            // Take(50) stops the scan at the fiftieth distinct colour, so a rich picture ends
            // early and the count never goes above 50. A lower number is the picture's true total.
            var colours = bitmap.Pixels.Distinct().Take(50).Count();
            Assert.True(colours >= 50, path + " has only " + colours + " colours");
        }
    }

    [Fact]
    public void Pngs_carry_no_time_or_text_chunks()
    {
        foreach (var (_, path) in Files(".png"))
        {
            var chunks = Media.PngChunks(File.ReadAllBytes(path)).ToList();
            Assert.Equal("IHDR", chunks[0]);
            Assert.Equal("IEND", chunks[^1]);
            // A stored time would change the file's bytes, and with them the SHA-256 in the
            // manifest, even when no pixel had changed.
            Assert.DoesNotContain("tIME", chunks);
            Assert.DoesNotContain("tEXt", chunks);
        }
    }

    [Theory]
    [InlineData("Login-Home", "Icon_User")]
    [InlineData("Login-Home", "Logo")]
    [InlineData("Login-Home", "Avatar_1")]
    [InlineData("RedBlack", "Chip_100")]
    [InlineData("RedBlack", "Coin")]
    [InlineData("Rummy", "JokerMarker")]
    [InlineData("Rummy", "Tick")]
    [InlineData("Rummy", "TickSlot")]
    public void Emblems_have_transparent_corners(string group, string sprite)
    {
        using var bitmap = SKBitmap.Decode(Path.Combine(content.Root, group, "Sprites", sprite + ".png"));
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        Assert.Equal(0, bitmap.GetPixel(bitmap.Width - 1, 0).Alpha);
        // Clear corners alone would also be true of a blank picture, so the centre has to be
        // nearly opaque as well.
        Assert.True(bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2).Alpha > 200, sprite + " is empty in the middle");
    }

    [Fact]
    public void Backdrops_are_opaque()
    {
        foreach (var (group, sprite) in new[] { ("Login-Home", "Background"), ("Login-Home", "BootBackground"), ("RedBlack", "TableBackground"), ("AndarBahar", "TableBackground"), ("AndarBaharPlus", "TableBackground"), ("SevenUpDown", "TableBackground"), ("ColorPrediction", "TableBackground"), ("DragonTiger", "TableBackground"), ("HeadTail", "TableBackground") })
        {
            using var bitmap = SKBitmap.Decode(Path.Combine(content.Root, group, "Sprites", sprite + ".png"));
            Assert.Equal((1920, 1080), (bitmap.Width, bitmap.Height));
            // Samples the four corner pixels and the centre; the last column and row are 1919 and
            // 1079 because coordinates start at zero.
            Assert.All(new[] { (0, 0), (1919, 0), (0, 1079), (1919, 1079), (960, 540) }, p => Assert.Equal(255, bitmap.GetPixel(p.Item1, p.Item2).Alpha));
        }
    }

    [Fact]
    public void Every_sound_is_16_bit_pcm_mono_wav_and_audible()
    {
        var wavs = Sounds().ToList();
        // AudioFiles in ContentLayoutTests accounts for 64 of these sounds, which leaves 32 for
        // the groups it does not list. Adding or removing a sound means changing this total.
        Assert.Equal(96, wavs.Count);
        foreach (var (_, path) in wavs)
        {
            var wave = Media.ReadWav(path);
            Assert.Equal(1, wave.Channels);
            Assert.Equal(16, wave.BitsPerSample);
            Assert.Contains(wave.SampleRate, new[] { 22050, 44100 });
            Assert.InRange(wave.Seconds, 0.03, 16.5);
            // The cast to int comes before Abs because a 16-bit Abs overflows on -32768.
            var peak = wave.Samples.Max(s => Math.Abs((int)s));
            var rms = Math.Sqrt(wave.Samples.Average(s => (double)s * s));
            Assert.True(peak > 8000, Path.GetFileName(path) + " peak " + peak);
            Assert.True(rms > 300, Path.GetFileName(path) + " rms " + rms);
            // A sample at full scale counts as clipping, so the loudest one must stay below 32767.
            Assert.True(peak < 32767, Path.GetFileName(path) + " clips");
        }
    }

    [Fact]
    public void Background_music_is_an_8_to_16_second_loop_without_a_click_at_the_wrap()
    {
        var wave = Media.ReadWav(Path.Combine(content.Root, "Login-Home", "Audio", "background.mp3"));
        Assert.InRange(wave.Seconds, 8, 16);
        var s = wave.Samples;
        // Across the wrap the step must look like any other step of the tune, not a click.
        var typicalStep = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Order().ElementAt((int)(s.Length * 0.99));
        var wrapStep = Math.Abs(s[0] - s[^1]);
        Assert.True(wrapStep <= typicalStep, "wrap step " + wrapStep + " > 99th percentile " + typicalStep);
        // Sound continues through the wrap: neither end fades to silence.
        var edge = wave.SampleRate / 10;
        Assert.True(s.Take(edge).Max(x => Math.Abs((int)x)) > 2000);
        Assert.True(s.TakeLast(edge).Max(x => Math.Abs((int)x)) > 2000);
    }

    [Fact]
    public void Effects_are_short_and_end_without_a_click()
    {
        // The music is left out because it loops: it runs longer than 2.5 seconds and must still
        // be sounding at its end.
        foreach (var (_, path) in Sounds().Where(f => !f.Path.EndsWith("background.mp3", StringComparison.Ordinal)))
        {
            var wave = Media.ReadWav(path);
            Assert.InRange(wave.Seconds, 0.03, 2.5);
            // Playback drops to silence after the last sample, so a value far from zero would be
            // heard as a click; 100 is about 0.3 percent of full scale.
            Assert.True(Math.Abs((int)wave.Samples[^1]) < 100, Path.GetFileName(path) + " ends at " + wave.Samples[^1]);
        }
    }
}
