using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>
/// The picture service: downloads pictures from links and runs the gallery pick that fills the
/// session keeper's picture buffers. Textures are made on the world's main thread; only file and
/// network reads happen elsewhere.
/// </summary>
/// <remarks>App-wide, once per world, like <see cref="SpriteManager"/>.</remarks>
public sealed class ImageUtil : Component
{
    /// <summary>The most picture data an upload may carry; the backend's form limit is set above it.</summary>
    public const long MaxUploadBytes = 5L * 1024 * 1024;
    public const string TooLargeToast = "Picture too large! Choose one under 5 MB.";

    /// <summary>The surviving picture service of the running world; null until the first one is awake.</summary>
    public static ImageUtil? Instance => World.Current.Slots.Instance<ImageUtil>();

    /// <summary>The welcome banner popup was already shown in this run.</summary>
    public bool bannerloaded;

    // The file each picture was made from, for as long as its texture lives: a picture is sent
    // on from what was downloaded or picked, never read back from the graphics device.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<ITexture, byte[]> _sources = new();

    /// <summary>The file (PNG or JPEG bytes) a picture of this service was made from, or null.</summary>
    public byte[]? SourceOf(Sprite? sprite) => sprite != null && _sources.TryGetValue(sprite.Texture, out var data) ? data : null;

    protected override void Awake() => World!.Slots.ClaimForRun(this);

    protected override void OnDestroy() => World?.Slots.Release(this);

    /// <summary>The picture at <paramref name="url"/>, or null with a log line; never fails. Call on the main thread.</summary>
    public async Task<Sprite?> GetSpriteFromURLAsync(string url, long? maxBytes = null)
    {
        var world = World;
        if (world == null) return null;
        if (url == Configuration.Of(world).Root + "data/post/")
        {
            Log.Info("URL NOT Found:");
            return null;
        }
        try
        {
            var data = await Download(url, Configuration.Of(world).RequestTimeout, maxBytes);
            Log.Info("Image data received. Processing...");
            var sprite = MakeSprite(world, data, url);
            _sources.AddOrUpdate(sprite.Texture, data);
            return sprite;
        }
        catch (PictureException e)
        {
            Log.Warning("Error downloading image from " + url + ": " + e.Message);
            return null;
        }
    }

    private static async Task<byte[]> Download(string url, TimeSpan timeLimit, long? maxBytes = null)
    {
        if (!BackendHttp.TryExactUri(url, out var uri)) throw new PictureException("Download failed: not a web address");
        using var timeout = new CancellationTokenSource(timeLimit);
        try
        {
            using var response = await BackendHttp.Client.GetAsync(uri, maxBytes == null ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (!response.IsSuccessStatusCode)
                throw new PictureException("Download failed: " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + (response.ReasonPhrase ?? "Unknown error"));
            var data = maxBytes is { } limit ? await ReadAtMost(response.Content, limit, timeout.Token) : await response.Content.ReadAsByteArrayAsync(timeout.Token);
            if (data.Length == 0) throw new PictureException("Download failed: Unknown error");
            return data;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            throw new PictureException("Download failed: " + (e.Message.Length > 0 ? e.Message : "Unknown error"));
        }
    }

    /// <summary>The body, refused once it is larger than <paramref name="limit"/> bytes: nothing more is buffered.</summary>
    private static async Task<byte[]> ReadAtMost(HttpContent content, long limit, CancellationToken ct)
    {
        string tooLarge = "Download failed: the picture is larger than " + limit.ToString(CultureInfo.InvariantCulture) + " bytes";
        if (content.Headers.ContentLength is { } length && length > limit) throw new PictureException(tooLarge);
        await using var body = await content.ReadAsStreamAsync(ct);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + read > limit) throw new PictureException(tooLarge);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>A picture covering the whole decoded texture, pivot at its centre. Main thread only: the device's textures live there.</summary>
    private static Sprite MakeSprite(World world, byte[] data, string name)
    {
        var renderer = world.GetService<IRenderer>() ?? throw new PictureException("Error processing image: no renderer");
        ITexture texture;
        try
        {
            texture = renderer.LoadTexture(data, name);
        }
        catch (Exception e) when (e is not PictureException)
        {
            throw new PictureException("Error processing image: " + e.Message);
        }
        if (!texture.IsValid || texture.Width <= 0 || texture.Height <= 0)
            throw new PictureException("Failed to load texture from image data.");
        Log.Info("Image loaded successfully.");
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Asks the device's picker for a picture; once chosen it is shown in <paramref name="image"/>,
    /// its base64 text fills the keeper's buffer of <paramref name="target"/> ("profile" also
    /// becomes the player's picture) and <paramref name="placeholder"/> is hidden for the targets
    /// that have one. Nothing changes when anything goes wrong; only log lines (and a toast for a
    /// picture over <see cref="MaxUploadBytes"/>).
    /// </summary>
    public void OpenGallery(string target, Image? image, Node? placeholder) => _ = PickAsync(target, image, placeholder);

    internal async Task PickAsync(string target, Image? image, Node? placeholder)
    {
        var world = World;
        if (world == null) return;
        Log.Info("Opening gallery to pick an image...");
        if (world.GetService<IFilePicker>() is not { } picker)
        {
            Log.Error("File picker permission denied or not granted.");
            return;
        }
        try
        {
            string? path;
            try
            {
                path = await picker.PickPictureAsync();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                Log.Error("File picker permission denied or not granted.");
                return;
            }
            if (string.IsNullOrEmpty(path))
            {
                Log.Info("No image selected.");
                return;
            }
            Log.Info("Image selected from gallery: " + path);
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                Log.Error("File does not exist at path: " + path);
                return;
            }
            if (file.Length > MaxUploadBytes)
            {
                Log.Warning("The picked picture is over the upload limit: " + file.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
                CommonUtil.ShowToast(TooLargeToast);
                return;
            }
            var bytes = await File.ReadAllBytesAsync(path);
            if (bytes.LongLength > MaxUploadBytes)
            {
                CommonUtil.ShowToast(TooLargeToast);
                return;
            }
            if (!this.IsAlive()) return;
            var sprite = MakeSprite(world, bytes, Path.GetFileName(path));
            _sources.AddOrUpdate(sprite.Texture, bytes);
            var base64 = Convert.ToBase64String(bytes);
            // Applied in the next frame's main-thread work, never while a form is reading a buffer.
            world.MainThread.Post(_ => Apply(world, target, sprite, base64, image, placeholder), null);
        }
        catch (PictureException e)
        {
            Log.Error("Exception during image loading: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Exception during image loading: " + e.Message);
        }
    }

    private static void Apply(World world, string target, Sprite sprite, string base64, Image? image, Node? placeholder)
    {
        if (image.IsAlive()) image!.Sprite = sprite;
        var keeper = world.Slots.Instance<SpriteManager>();
        if (SpriteManager.BufferName(target) == null)
        {
            Log.Error("Unknown image name: " + target);
            return;
        }
        if (keeper == null)
        {
            Log.Warning("No session keeper holds the picked picture");
            return;
        }
        keeper.SetBuffer(target, base64);
        if (target == "profile") keeper.profile_image = sprite;
        if (target is not ("profile" or "ticket") && placeholder.IsAlive()) placeholder!.SetActive(false);
    }

    private sealed class PictureException(string message) : Exception(message);
}
