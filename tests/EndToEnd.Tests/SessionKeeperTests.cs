/*
 * Runs the game against its sandbox and checks what the keeper holds, what the picture service
 * returns, and what reaches the log and the toasts. Each test has its own device folder and steps
 * the game's frames itself, so game work is posted to the main thread through OnMain, Run or Pick
 * and then stepped until it ends. A stored session needs two runs on one device: SeedAccount makes
 * the account in a first game and writes the preferences, and the game under test starts after
 * that. The gallery and the network are replaced by small fakes, set as services of the world
 * before they are used.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Account;
using SkiaSharp;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The session keeper and the picture service against the sandbox: the refresh of a stored
/// session, the return to sign-in once the account signs in elsewhere, picture downloads, the
/// gallery pick and the reachability toasts.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SessionKeeperTests(BuiltContent content)
{
    /// <summary>
    /// SeedAccount creates the user with this pair and the second device signs in with it; both
    /// must use the same values, or the second sign-in would not reach the same account.
    /// </summary>
    private const string Mobile = "9876500001";
    private const string Password = "keeper-pass-1";

    [Fact]
    public async Task A_stored_session_is_refreshed_at_start_and_a_sign_in_elsewhere_sends_it_to_sign_in_with_session_and_pictures_cleared()
    {
        using var device = new TestDevice();
        var (id, token) = await SeedAccount(device);
        await using var game = await GameUnderTest.StartAsync(content, device);

        // The pattern is false while there is no keeper yet, and it holds only once the profile
        // picture, the welcome banner and all three banners are there together, so the checks
        // below never see a half-filled keeper.
        Assert.True(game.RunUntil(() => Keeper(game) is { profile_image: not null, welcome_app_banner: not null, app_banner.Count: 3 }, 30),
            "the refresh did not fill the pictures; errors: " + string.Join(" | ", game.Errors));
        var keeper = Keeper(game)!;
        // 40 by 30 is the size of the keeper.jpg that SeedAccount stored, which shows that the
        // account's own picture arrived.
        Assert.Equal((40, 30), (keeper.profile_image!.Texture.Width, keeper.profile_image.Texture.Height));
        Assert.Equal(["banner_1.png", "banner_2.png", "banner_3.png"], keeper.app_banner_name);
        Assert.All(keeper.app_banner, b => Assert.NotNull(b));
        Assert.Equal(200, keeper.LogInOutput.code);

        // Two settings fetches that overlap never show a banner twice.
        var settingUrl = game.Sandbox.BaseAddress + "api/user/setting";
        // Kept to compare by reference: a different list afterwards proves that the overlapping
        // fetches replaced it, and a count of 3 instead of 6 proves that they did not both add
        // their banners.
        var shown = keeper.app_banner;
        Run(game, () => Task.WhenAll(keeper.FetchBanners(settingUrl), keeper.FetchBanners(settingUrl)));
        Assert.NotSame(shown, keeper.app_banner);
        Assert.Equal(3, keeper.app_banner.Count);

        // A later copy of the keeper gives way to the live one.
        var copy = game.Host.World.Scenes.Current.Add(new Node("KeeperCopy")).AddComponent<SpriteManager>();
        game.Host.Step(2);
        Assert.False(copy.IsAlive());
        Assert.Same(keeper, Keeper(game));

        // No picture is picked in this test, so the buffers are filled by hand; otherwise finding
        // them empty after the sign-out would prove nothing.
        keeper.base64forimgpan = "cGFu";
        keeper.base64forimgeforticket = "dGlja2V0";

        // The same account signs in on a second device: this one's token is dead from now on.
        using (var http = new HttpClient())
        {
            using var form = new MultipartFormDataContent { { new StringContent(Mobile), "mobile" }, { new StringContent(Password), "password" } };
            // The request goes straight to the sandbox and not through the game, so the game's
            // stored session still has its old token when the refresh runs.
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(game.Sandbox.BaseAddress, "api/User/login")) { Content = form };
            request.Headers.Add("Token", game.ClientToken);
            using var reply = await http.SendAsync(request);
            using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            // The outcome is read from the body's code. If this sign-in had failed, the old token
            // would stay valid and the wait for the sign-in scene below would fail for a
            // misleading reason.
            Assert.Equal(200, json.RootElement.GetProperty("code").GetInt32());
        }

        game.Host.Step();
        // Refreshes with the id and token from before the second sign-in; the reply to that
        // outdated token is what leads to the sign-in scene.
        Run(game, () => keeper.UpdateData(id, token));
        game.WaitForScene("LoginRegister");
        Assert.Contains(game.Lines.Lines, l => l.Line.Contains("Already Login Somewhere Devices", StringComparison.Ordinal));
        Assert.Equal(("", ""), (game.Prefs.GetString("id"), game.Prefs.GetString("token")));
        Assert.Null(keeper.profile_image);
        Assert.Null(keeper.welcome_app_banner);
        Assert.Empty(keeper.app_banner);
        Assert.Equal(["", ""], new[] { keeper.base64forimgpan, keeper.base64forimgeforticket });
        // A session token is never written to the log, not even before redaction.
        Assert.DoesNotContain(game.RawLines, l => l.Contains(token, StringComparison.Ordinal));
        game.AssertClientTokenNeverLogged();
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task Pictures_download_as_png_and_jpeg_and_a_bad_or_missing_picture_is_a_logged_line_without_a_request_or_a_crash()
    {
        using var device = new TestDevice();
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForScene("LoginRegister");
        // The folder behind the sandbox's data/post/ address: a file written here as photo.jpg is
        // requested below as root + "photo.jpg".
        var posts = Path.Combine(device.Folder, "sandbox-data", "data", "post");
        await File.WriteAllBytesAsync(Path.Combine(posts, "photo.jpg"), Jpeg(64, 48));
        await File.WriteAllBytesAsync(Path.Combine(posts, "broken.png"), [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        var root = game.Sandbox.BaseAddress + "data/post/";

        // Each row gives an address, the expected size (null for no sprite) and a piece of the
        // expected log line. broken.png exists but its nine bytes are no picture, so it fails at
        // decoding, while nobody.png fails at the download with 404. The last row is the bare
        // folder address, without a file name.
        var cases = new (string Url, (int, int)? Size, string Logged)[]
        {
            (root + "avatar_1.png", (128, 128), "Image loaded successfully."),
            (root + "photo.jpg", (64, 48), "Image loaded successfully."),
            (root + "broken.png", null, "Error downloading image from " + root + "broken.png: Failed to load texture from image data."),
            (root + "nobody.png", null, "Error downloading image from " + root + "nobody.png: Download failed: 404"),
            (root, null, "URL NOT Found:"),
        };
        foreach (var (url, size, logged) in cases)
        {
            // Only lines added after this count are searched. The first two rows expect the same
            // text, so the second would otherwise pass on the first one's line.
            int before = game.Lines.Lines.Count;
            var sprite = OnMain(game, () => ImageUtil.Instance!.GetSpriteFromURLAsync(url));
            Assert.Equal(size, sprite is null ? null : (sprite.Texture.Width, sprite.Texture.Height));
            Assert.Contains(game.Lines.Lines.Skip(before), l => l.Line.Contains(logged, StringComparison.Ordinal));
            if (sprite != null) Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        }
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task The_gallery_pick_fills_only_its_targets_buffer_profile_replaces_the_players_picture_and_a_picture_over_5_MB_fills_nothing()
    {
        using var device = new TestDevice();
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForScene("LoginRegister");
        var picker = new QueuedPicker();
        game.Host.World.SetService<IFilePicker>(picker);
        var pan = Write(device, "pan.jpg", Jpeg(30, 20));
        var qr = Write(device, "qr.jpg", Jpeg(50, 50));
        var face = Write(device, "face.jpg", Jpeg(20, 20));
        // One byte over the limit. The array begins with a real JPEG, so the size is what sets
        // this file apart from the others.
        var huge = new byte[ImageUtil.MaxUploadBytes + 1];
        Jpeg(8, 8).CopyTo(huge, 0);
        var tooBig = Write(device, "huge.jpg", huge);

        var scene = game.Host.World.Scenes.Current;
        var shown = scene.Add(new Node("Shown")).AddComponent<Image>();
        var placeholder = scene.Add(new Node("Placeholder"));
        var keeper = Keeper(game)!;

        Pick(game, picker, pan, "pan", shown, placeholder, () => keeper.base64forimgpan.Length > 0);
        // The buffer must equal the file's own bytes in base64, so a picture that was re-encoded
        // on the way would fail here.
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(pan)), keeper.base64forimgpan);
        Assert.Equal(30, shown.Sprite!.Texture.Width);
        Assert.False(placeholder.ActiveSelf);

        // The pick before hid the placeholder; it is shown again so that the next check sees what
        // this pick does.
        placeholder.SetActive(true);
        Pick(game, picker, qr, "qr", shown, placeholder, () => keeper.base64forimgcrypto.Length > 0);
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(qr)), keeper.base64forimgcrypto);
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(pan)), keeper.base64forimgpan);
        Assert.False(placeholder.ActiveSelf);

        placeholder.SetActive(true);
        Pick(game, picker, face, "profile", shown, placeholder, () => keeper.base64forimgrofile.Length > 0);
        // The profile target shares one sprite object between the image on screen and the keeper,
        // and, unlike the other two targets, leaves the placeholder visible.
        Assert.Same(shown.Sprite, keeper.profile_image);
        Assert.Equal(20, keeper.profile_image!.Texture.Width);
        Assert.True(placeholder.ActiveSelf);

        var crypto = keeper.base64forimgcrypto;
        // The qr buffer is already filled from the earlier pick, so its length cannot signal the
        // end; the toast does. The extra 0.2 seconds let a late write show up before the buffer is
        // compared.
        Pick(game, picker, tooBig, "qr", shown, placeholder, () => game.Toasts.Contains(ImageUtil.TooLargeToast));
        game.StepSeconds(0.2f);
        Assert.Equal(crypto, keeper.base64forimgcrypto);

        // The form was accepted: its buffer empties, the others stay.
        keeper.ClearBuffer("pan");
        Assert.Equal(("", crypto), (keeper.base64forimgpan, keeper.base64forimgcrypto));
        // Signing out forgets everything the keeper holds.
        keeper.ClearAll();
        Assert.Equal(("", "", null), (keeper.base64forimgcrypto, keeper.base64forimgrofile, keeper.profile_image));
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task Losing_and_regaining_the_network_toasts_each_change_once()
    {
        using var device = new TestDevice();
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForScene("LoginRegister");
        var network = new SwitchedReachability();
        // The fake starts as reachable, so the first change the game sees is the loss made below.
        game.Host.World.SetService<IReachability>(network);

        network.IsReachable = false;
        Assert.True(game.RunUntil(() => game.Toasts.Contains(SpriteManager.LostToast), 10));
        // Stays offline for a while, so that a toast repeated during the outage would appear in
        // the list compared at the end.
        game.StepSeconds(0.5f);
        network.IsReachable = true;
        Assert.True(game.RunUntil(() => game.Toasts.Contains(SpriteManager.RestoredToast), 10));
        // Comparing the whole list, less the scene's own toast, checks the order and that neither
        // message came twice.
        Assert.Equal(["No Internet Connection!", "Back To Online!"], game.Toasts.Where(t => t != "LoginRegister loaded successfully!"));
    }

    private static SpriteManager? Keeper(GameUnderTest game) => game.Host.World.Slots.Instance<SpriteManager>();

    /// <summary>Starts <paramref name="work"/> in the game's main-thread work and steps until it ends.</summary>
    private static T OnMain<T>(GameUnderTest game, Func<Task<T>> work)
    {
        // Stays null until a step runs the posted callback, which the pattern below counts as not
        // finished.
        Task<T>? task = null;
        game.Host.World.MainThread.Post(_ => task = work(), null);
        Assert.True(game.RunUntil(() => task is { IsCompleted: true }, 30), "the work did not end");
        return task!.Result;
    }

    private static void Run(GameUnderTest game, Func<Task> work)
    {
        Task? task = null;
        game.Host.World.MainThread.Post(_ => task = work(), null);
        Assert.True(game.RunUntil(() => task is { IsCompleted: true }, 30), "the work did not end");
        // A failed task also counts as completed, so the result is taken here to rethrow its
        // exception; without this a failure would pass unnoticed.
        task!.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The pick gives back no task to wait on, so the caller passes the effect it expects. That
    /// condition must be false beforehand, as with an empty buffer, or the wait could end before
    /// the pick has landed.
    /// </summary>
    private static void Pick(GameUnderTest game, QueuedPicker picker, string path, string target, Image image, Node placeholder, Func<bool> done)
    {
        picker.Next = path;
        game.Host.World.MainThread.Post(_ => ImageUtil.Instance!.OpenGallery(target, image, placeholder), null);
        Assert.True(game.RunUntil(done, 20), "the pick of " + target + " did not land; errors: " + string.Join(" | ", game.Errors));
    }

    /// <summary>A user with a live session in the device's sandbox store and its picture, stored as signed in.</summary>
    private async Task<(string Id, string Token)> SeedAccount(TestDevice device)
    {
        string id, token;
        // A first run makes the sandbox's store on the device; the account and its session outlive it.
        await using (var first = await GameUnderTest.StartAsync(content, device))
        {
            first.WaitForScene("LoginRegister");
            Assert.True(first.Sandbox.Store.TryCreateUser("Keeper", Mobile, Password, out var userId));
            id = userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            token = first.Sandbox.Store.CreateSession(userId);
            await File.WriteAllBytesAsync(Path.Combine(device.Folder, "sandbox-data", "data", "post", "keeper.jpg"), Jpeg(40, 30));
        }
        // Written after the block above has disposed the first game, so the next start on this
        // device reads these values as its stored session.
        var prefs = new JsonPreferenceStore(device.PrefsPath);
        prefs.SetString("id", id);
        prefs.SetString("token", token);
        prefs.SetString("profile_pic", "keeper.jpg");
        prefs.Save();
        return (id, token);
    }

    private static string Write(TestDevice device, string name, byte[] bytes)
    {
        var path = Path.Combine(device.Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Makes a real JPEG in one plain colour. Callers choose different sizes, so a texture's width
    /// or height tells which picture arrived.
    /// </summary>
    private static byte[] Jpeg(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(0x2E, 0x86, 0xDE));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 85);
        return data.ToArray();
    }

    /// <summary>
    /// Holds a single path, not a queue: each call returns the current Next at once, and the same
    /// path again until a test replaces it.
    /// </summary>
    private sealed class QueuedPicker : IFilePicker
    {
        public string? Next;

        public Task<string?> PickPictureAsync() => Task.FromResult(Next);
    }

    private sealed class SwitchedReachability : IReachability
    {
        public bool IsReachable { get; set; } = true;

        /// <summary>
        /// Does nothing, so IsReachable changes only when the test sets it.
        /// </summary>
        public void Poll()
        {
        }
    }
}
