using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>
/// The session keeper: refreshes the stored session when it is created, sends the player back to
/// sign-in when the account was signed in on another device (code 411), holds the pictures and
/// picked-picture texts that outlive a scene, and shows the reachability toasts.
/// </summary>
/// <remarks>
/// App-wide, once per world: the first instance survives scene changes; a later copy destroys
/// itself without refreshing, so one session is never refreshed twice at once. Used from the
/// world's main thread only.
/// </remarks>
public sealed class SpriteManager : Component
{
    public const string LostToast = "No Internet Connection!";
    public const string RestoredToast = "Back To Online!";
    public const string SignInScene = "LoginRegister";

    /// <summary>The surviving keeper of the running world; null until the first one is awake.</summary>
    public static SpriteManager? Instance => World.Current.Slots.Instance<SpriteManager>();

    public Sprite? profile_image;
    public Sprite? welcome_app_banner;
    public List<Sprite?> app_banner = [];
    public List<string> app_banner_name = [];
    public List<Sprite?> avatar = [];
    public List<string> avatar_name = [];
    public Sprite? passbook_image;
    public Sprite? crypto_image;
    public Sprite? aadhar_image;
    public Sprite? pan_image;

    public string base64forimgrofile = "";
    public string base64forimgpassbook = "";
    public string base64forimgcrypto = "";
    public string base64forimgaadhar = "";
    public string base64forimgpan = "";
    public string base64forimgmanualss = "";
    public string base64forimgeforusdt = "";
    public string base64forimgeforticket = "";

    public newLogInOutputs LogInOutput = new();

    // Each settings or avatar fetch takes a number; only the latest one started may swap its list in.
    private int _bannerFetch;
    private int _avatarFetch;
    private InternetMonitor.Handlers? _handlers;

    protected override void Awake()
    {
        var world = World!;
        if (!world.Slots.ClaimForRun(this)) return;
        var prefs = Configuration.Of(world).Store;
        var id = prefs.GetString(PrefKeys.Id);
        if (id.Length > 0) _ = UpdateData(id, prefs.GetString(PrefKeys.Token));
        else Log.Info("New User!");
    }

    protected override void Start()
    {
        _handlers = World!.Slots.Get<InternetMonitor.Handlers>();
        _handlers.Lost += OnLost;
        _handlers.Restored += OnRestored;
    }

    protected override void OnDestroy()
    {
        if (_handlers != null)
        {
            _handlers.Lost -= OnLost;
            _handlers.Restored -= OnRestored;
        }
        World?.Slots.Release(this);
    }

    private bool Live => this.IsAlive() && World is { } world && world.Slots.Holds(this);

    private void OnLost() => Toast(LostToast);

    private void OnRestored() => Toast(RestoredToast);

    private void Toast(string text)
    {
        if (World?.GetService<IToastService>() is { } toasts) toasts.Show(text, CommonUtil.ToastSeconds);
        else CommonUtil.CheckLog("toast (no display): " + text);
    }

    /// <summary>
    /// Refreshes the session of <paramref name="id"/> and <paramref name="token"/>: on 411 the
    /// session and every picture buffer are cleared and sign-in opens; on 200 the player's picture
    /// and the welcome banner are downloaded and the app settings fetched. Never fails.
    /// </summary>
    public async Task UpdateData(string id, string token)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(token);
        if (!Live) return;
        var world = World!;
        LogRedactor.AddSecret(token);
        LogInOutput = new newLogInOutputs();
        var settings = Configuration.Of(world);
        var api = world.Slots.Instance<APIManager>();
        if (api == null)
        {
            Log.Warning("Profile refresh skipped: no request client");
            return;
        }
        newLogInOutputs reply;
        try
        {
            reply = await api.Post<newLogInOutputs>(settings.Root + "api/User/profile",
            [
                new("fcm", settings.Store.GetString(PrefKeys.FCMToken)),
                new("app_version", "1"),
                new("id", id),
                new("token", token),
            ]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Profile refresh failed: " + e.Message);
            return;
        }
        if (!Live) return;
        if (reply.code == 411)
        {
            Log.Info("Already Login Somewhere Devices");
            // The stored session is dead: kept, it would be refreshed into this same answer at every start.
            settings.Store.DeleteKey(PrefKeys.Id);
            settings.Store.DeleteKey(PrefKeys.Token);
            settings.Store.Save();
            ClearAll();
            world.Scenes.LoadScene(SignInScene);
            return;
        }
        if (reply.code != 200) return;
        LogInOutput = reply;
        var pictures = world.Slots.Instance<ImageUtil>();
        if (pictures == null) return;
        profile_image = await pictures.GetSpriteFromURLAsync(settings.Root + "data/post/" + settings.Store.GetString(PrefKeys.ProfilePic));
        if (!Live) return;
        welcome_app_banner = await pictures.GetSpriteFromURLAsync(settings.Root + "uploads/images/" + reply.notification_image);
        if (!Live) return;
        PostUserSetting(settings.Root + "api/user/setting");
    }

    /// <summary>Fetches the app settings and refills the home banners in the reply's order (not awaitable).</summary>
    public void PostUserSetting(string url) => _ = FetchBanners(url);

    internal async Task FetchBanners(string url)
    {
        if (!Live) return;
        var world = World!;
        int fetch = ++_bannerFetch;
        var settings = Configuration.Of(world);
        var api = world.Slots.Instance<APIManager>();
        var pictures = world.Slots.Instance<ImageUtil>();
        if (api == null || pictures == null) return;
        UserSettingOutPuts reply;
        try
        {
            reply = await api.Post<UserSettingOutPuts>(url,
            [
                new("user_id", settings.Store.GetString(PrefKeys.Id)),
                new("token", settings.Store.GetString(PrefKeys.Token)),
            ]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("App settings fetch failed: " + e.Message);
            return;
        }
        CommonUtil.CheckLog("setting " + reply.message + " " + reply.code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await LoadBanners(reply.app_banner, fetch);
    }

    /// <summary>
    /// Downloads the banners of a settings reply (files in "uploads/banner/") and swaps them in, in
    /// order, once all arrived; a later fetch supersedes one still running.
    /// </summary>
    public Task LoadBanners(IReadOnlyList<AppBanner?> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        return Live ? LoadBanners(rows, ++_bannerFetch) : Task.CompletedTask;
    }

    private async Task LoadBanners(IReadOnlyList<AppBanner?> rows, int fetch)
    {
        var pictures = World?.Slots.Instance<ImageUtil>();
        if (pictures == null) return;
        var root = Configuration.Of(World!).Root;
        // Built aside and swapped in whole, so a fetch that overlaps another never shows a banner twice.
        var banners = new List<Sprite?>();
        var names = new List<string>();
        foreach (var row in rows)
        {
            var name = row?.banner ?? "";
            banners.Add(await pictures.GetSpriteFromURLAsync(root + "uploads/banner/" + name));
            names.Add(name);
            if (!Live) return;
        }
        if (fetch != _bannerFetch) return;
        app_banner = banners;
        app_banner_name = names;
    }

    /// <summary>
    /// Downloads the avatars named (files in "data/post/") and swaps them in, in order, once all
    /// arrived; a later call supersedes one still running.
    /// </summary>
    public async Task LoadAvatars(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (!Live) return;
        int fetch = ++_avatarFetch;
        var world = World!;
        var pictures = world.Slots.Instance<ImageUtil>();
        if (pictures == null) return;
        var root = Configuration.Of(world).Root;
        var list = new List<Sprite?>(names.Count);
        foreach (var name in names)
        {
            list.Add(await pictures.GetSpriteFromURLAsync(root + "data/post/" + name));
            if (!Live) return;
        }
        if (fetch != _avatarFetch) return;
        avatar = list;
        avatar_name = [.. names];
    }

    /// <summary>The buffer a gallery target fills, or null for a target the keeper does not know.</summary>
    internal static string? BufferName(string target) => target switch
    {
        "profile" => nameof(base64forimgrofile),
        "passbook" => nameof(base64forimgpassbook),
        "qr" => nameof(base64forimgcrypto),
        "adhar" => nameof(base64forimgaadhar),
        "pan" => nameof(base64forimgpan),
        "manual_ss" => nameof(base64forimgmanualss),
        "usdt_screenshort" => nameof(base64forimgeforusdt),
        "ticket" => nameof(base64forimgeforticket),
        _ => null,
    };

    /// <summary>The base64 text picked for <paramref name="target"/> ("" when none), or null for an unknown target.</summary>
    public string? Buffer(string target) => BufferName(target) switch
    {
        nameof(base64forimgrofile) => base64forimgrofile,
        nameof(base64forimgpassbook) => base64forimgpassbook,
        nameof(base64forimgcrypto) => base64forimgcrypto,
        nameof(base64forimgaadhar) => base64forimgaadhar,
        nameof(base64forimgpan) => base64forimgpan,
        nameof(base64forimgmanualss) => base64forimgmanualss,
        nameof(base64forimgeforusdt) => base64forimgeforusdt,
        nameof(base64forimgeforticket) => base64forimgeforticket,
        _ => null,
    };

    /// <summary>Stores <paramref name="base64"/> in the target's buffer; false for an unknown target.</summary>
    internal bool SetBuffer(string target, string base64)
    {
        switch (BufferName(target))
        {
            case nameof(base64forimgrofile): base64forimgrofile = base64; break;
            case nameof(base64forimgpassbook): base64forimgpassbook = base64; break;
            case nameof(base64forimgcrypto): base64forimgcrypto = base64; break;
            case nameof(base64forimgaadhar): base64forimgaadhar = base64; break;
            case nameof(base64forimgpan): base64forimgpan = base64; break;
            case nameof(base64forimgmanualss): base64forimgmanualss = base64; break;
            case nameof(base64forimgeforusdt): base64forimgeforusdt = base64; break;
            case nameof(base64forimgeforticket): base64forimgeforticket = base64; break;
            default: return false;
        }
        return true;
    }

    /// <summary>Empties the target's buffer; a form calls it once the backend accepted what it sent.</summary>
    public void ClearBuffer(string target)
    {
        if (!SetBuffer(target, "")) Log.Error("Unknown image name: " + target);
    }

    /// <summary>Forgets every picture and picked-picture text of the player (sign-out, or a session ended elsewhere).</summary>
    public void ClearAll()
    {
        profile_image = welcome_app_banner = passbook_image = crypto_image = aadhar_image = pan_image = null;
        // New lists, not cleared ones: a screen that holds the old list keeps what it showed.
        app_banner = [];
        app_banner_name = [];
        avatar = [];
        ++_bannerFetch;
        ++_avatarFetch;
        base64forimgrofile = base64forimgpassbook = base64forimgcrypto = base64forimgaadhar = "";
        base64forimgpan = base64forimgmanualss = base64forimgeforusdt = base64forimgeforticket = "";
        LogInOutput = new newLogInOutputs();
    }
}
