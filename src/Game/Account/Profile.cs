using System.Collections;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>
/// The home screen's controller: refreshes the profile each time the screen is enabled, fills the
/// header, shows the tiles of the chosen category, reads the history switchboard, refreshes the
/// wallet on request, fetches the banners and avatars, and signs the player out.
/// </summary>
public sealed partial class Profile : Component
{
    public const string SignInScene = "LoginRegister";

    // Header.
    public Text? wallet;
    public Text? name;
    public Text? id;
    public Image? profilepic;
    /// <summary>The profile dialog's copy of the player's picture.</summary>
    public Image? profilesettingpic2;
    /// <summary>The wallet refresh button's icon, spun while a refresh runs.</summary>
    public Node? RefreshWallet;

    // Game grid: one list of tiles per category; allgames holds every tile.
    public List<Node> allgames = [];
    public List<Node> rummygames = [];
    public List<Node> smallgames = [];
    public List<Node> roulettegames = [];
    public List<Node> coingames = [];
    public List<Node> Slotgames = [];
    public GridLayoutGroup? gridlayoutgroup;
    public Node? gamecontent;

    /// <summary>The bet-history tabs, each named after a switchboard field.</summary>
    public List<Node> allhistory = [];

    /// <summary>The banner strip and welcome popup, enabled once the settings fetch has the welcome banner.</summary>
    public BannerManager? banner;

    public GameSelection? selection;

    public newLogInOutputs LogInOutput = new();
    public List<string> activegamenames = [];
    public List<Node> activehistory = [];
    public UserSettingOutPuts settingputput = new();

    // Each enable starts a sequence; only the latest one may write the screen.
    private int _sequence;

    protected override void Awake()
    {
        selection ??= Node.GetComponent<GameSelection>();
        var keeper = SpriteManager.Instance;
        if (profilepic != null && keeper?.profile_image != null) profilepic.Sprite = keeper.profile_image;
    }

    protected override void Start()
    {
        if (gridlayoutgroup != null) gridlayoutgroup.ConstraintCount = 10;
    }

    protected override void OnEnable()
    {
        SetUserProfileDetails();
        var prefs = Configuration.Prefs;
        _ = UpdateData(prefs.GetString(PrefKeys.Id), prefs.GetString(PrefKeys.Token));
    }

    /// <summary>Refills the header from the stored preferences and the keeper's pictures.</summary>
    public void SetUserProfileDetails()
    {
        var prefs = Configuration.Prefs;
        if (wallet != null) wallet.Value = prefs.GetString(PrefKeys.Wallet);
        if (id != null) id.Value = "ID :" + prefs.GetString(PrefKeys.Id);
        if (name != null) name.Value = prefs.GetString(PrefKeys.Name);
        var keeper = SpriteManager.Instance;
        if (profilepic != null && keeper != null)
        {
            var picture = keeper.profile_image ?? (keeper.avatar.Count > 0 ? keeper.avatar[0] : null);
            if (picture != null) profilepic.Sprite = picture;
        }
        FillProfileForm(keeper);
    }

    private bool Current(int sequence) => this.IsAlive() && sequence == _sequence;

    /// <summary>The profile refresh: stores the reply's figures, then starts the bot feed, the header and the settings fetch.</summary>
    public async Task UpdateData(string userId, string token)
    {
        int sequence = ++_sequence;
        LogRedactor.AddSecret(token);
        LogInOutput = new newLogInOutputs();
        var api = APIManager.Instance;
        if (api == null)
        {
            Log.Warning("Profile refresh skipped: no request client");
            return;
        }
        newLogInOutputs reply;
        try
        {
            reply = await api.Post<newLogInOutputs>(Configuration.UserProfile,
            [
                new("fcm", Configuration.Prefs.GetString(PrefKeys.FCMToken)),
                new("app_version", "1"),
                new("id", userId),
                new("token", token),
            ]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Profile refresh failed: " + e.Message);
            return;
        }
        if (!Current(sequence)) return;
        LogInOutput = reply;
        if (reply.code == 411)
        {
            logout();
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        if (reply.code != 200 || reply.user_data.Count == 0)
        {
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        Store(reply);
        _ = GetRandomNotifications(sequence);
        SetUserProfileDetails();
        _ = PostUserSetting(Configuration.Usersetting, sequence);
    }

    private static void Store(newLogInOutputs reply)
    {
        var prefs = Configuration.Prefs;
        var user = reply.user_data[0];
        prefs.SetString(PrefKeys.Id, user.id ?? "");
        prefs.SetString(PrefKeys.Mobile, user.mobile ?? "");
        if (!string.IsNullOrEmpty(user.token))
        {
            LogRedactor.AddSecret(user.token);
            prefs.SetString(PrefKeys.Token, user.token);
        }
        prefs.SetString(PrefKeys.Wallet, user.wallet ?? "");
        prefs.SetString(PrefKeys.ProfilePic, user.profile_pic ?? "");
        prefs.SetString(PrefKeys.Name, user.name ?? "");
        prefs.SetString(PrefKeys.Email, user.email ?? "");
        prefs.SetString(PrefKeys.Bonus, user.bonus_wallet ?? "");
        prefs.SetString(PrefKeys.Winning, user.winning_wallet ?? "");
        prefs.SetString(PrefKeys.Unutilized, user.unutilized_wallet ?? "");
        prefs.SetString(PrefKeys.ShareText, reply.setting?.share_text ?? "");
        prefs.SetString(PrefKeys.ReferralLink, reply.setting?.referral_link ?? "");
        prefs.SetString(PrefKeys.ReferralCode, user.referral_code ?? "");
        prefs.SetString(PrefKeys.GetDollar, reply.setting?.dollar ?? "");
        if (reply.user_bank_details.Count > 0) prefs.SetString(PrefKeys.PassbookPic, reply.user_bank_details[0].passbook_img ?? "");
        if (reply.user_kyc.Count > 0)
        {
            prefs.SetString(PrefKeys.AdharPic, reply.user_kyc[0].aadhar_img ?? "");
            prefs.SetString(PrefKeys.PanPic, reply.user_kyc[0].pan_img ?? "");
        }
        prefs.Save();
    }

    /// <summary>The bot feed, then the switchboard, which runs whether or not the feed answered.</summary>
    private async Task GetRandomNotifications(int sequence)
    {
        notificationUserList? bots = null;
        var api = APIManager.Instance;
        if (api == null) return;
        try
        {
            bots = await api.Post<notificationUserList>(Configuration.GameNotificcations, [new("user_id", ""), new("token", "")]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Bot feed failed: " + e.Message);
        }
        if (!Current(sequence)) return;
        await InitializeGamesAsync(sequence);
        if (bots != null) CommonUtil.CheckLog("bots " + bots.message + " " + bots.code.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the switchboard and shows exactly the history tabs whose fields are "1".</summary>
    public Task InitializeGamesAsync() => InitializeGamesAsync(_sequence);

    private async Task InitializeGamesAsync(int sequence)
    {
        var api = APIManager.Instance;
        if (api == null) return;
        var prefs = Configuration.Prefs;
        GameRootObject reply;
        try
        {
            reply = await api.Post<GameRootObject>(Configuration.gameonoff,
                [new("id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token))]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Switchboard failed: " + e.Message);
            return;
        }
        if (!Current(sequence)) return;
        if (reply.code == 200 && reply.game_setting == null) Log.Error("GameSetting is null.");
        activegamenames = reply.code == 200 && reply.game_setting != null ? reply.game_setting.OnNames() : [];
        ShowHistory();
    }

    private void ShowHistory()
    {
        var on = new HashSet<string>(activegamenames, StringComparer.Ordinal);
        activehistory = allhistory.Where(tab => on.Contains(tab.Name)).ToList();
        foreach (var tab in allhistory) tab.SetActive(false);
        foreach (var tab in activehistory) tab.SetActive(true);
    }

    /// <summary>The settings fetch: banners, the welcome banner, the player's picture and the avatars, in that order.</summary>
    public void PostUserSetting(string url) => _ = PostUserSetting(url, _sequence);

    private async Task PostUserSetting(string url, int sequence)
    {
        var keeper = SpriteManager.Instance;
        var pictures = ImageUtil.Instance;
        var api = APIManager.Instance;
        if (keeper == null || pictures == null || api == null) return;
        var prefs = Configuration.Prefs;
        UserSettingOutPuts reply;
        try
        {
            reply = await api.Post<UserSettingOutPuts>(url,
                [new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token))]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("App settings fetch failed: " + e.Message);
            return;
        }
        if (!Current(sequence)) return;
        settingputput = reply;
        CommonUtil.CheckLog("setting " + reply.message + " " + reply.code.ToString(CultureInfo.InvariantCulture));
        await keeper.LoadBanners(reply.app_banner);
        if (!Current(sequence)) return;
        var welcome = await pictures.GetSpriteFromURLAsync(Configuration.NotificationBannerImage + LogInOutput.notification_image);
        if (!Current(sequence)) return;
        if (welcome != null) keeper.welcome_app_banner = welcome;
        if (banner.IsAlive())
        {
            // A later sequence finds the strip enabled already: it only takes the new banners.
            if (banner!.Enabled) banner.Rebuild();
            else banner.Enabled = true;
        }
        var picture = await pictures.GetSpriteFromURLAsync(Configuration.ProfileImage + prefs.GetString(PrefKeys.ProfilePic));
        if (!Current(sequence)) return;
        if (picture != null) keeper.profile_image = picture;
        await keeper.LoadAvatars(reply.avatar);
        if (!Current(sequence)) return;
        SetUserProfileDetails();
        await FillPayoutDialogs(sequence);
    }

    /// <summary>Shows the tiles of category <paramref name="selected"/> (0 all, 1 rummy, 2 small, 3 roulette, 4 coin, 5 slots).</summary>
    public void ShowGames(int selected)
    {
        var chosen = selected switch
        {
            0 => allgames,
            1 => rummygames,
            2 => smallgames,
            3 => roulettegames,
            4 => coingames,
            5 => Slotgames,
            _ => throw new ArgumentException("Invalid selection.", nameof(selected)),
        };
        foreach (var tile in allgames) tile.SetActive(false);
        foreach (var tile in chosen) tile.SetActive(true);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "CHECK LIST COUNT {0}", chosen.Count));
        if (gridlayoutgroup != null) gridlayoutgroup.ConstraintCount = GameGrid.FixedCount(chosen.Count);
        if (gamecontent != null)
        {
            gamecontent.SetActive(false);
            gamecontent.SetActive(true);
        }
    }

    public void UpdateWalletButton()
    {
        if (RefreshWallet.IsAlive() && RefreshWallet != null)
        {
            // The refresh state: one full turn of the button's icon.
            RefreshWallet.DOKill();
            RefreshWallet.LocalEulerAngles = Vector3.Zero;
            RefreshWallet.DOLocalRotate(new Vector3(0, 0, -360), 0.6f, RotateMode.FastBeyond360);
        }
        StartRoutine(UpdateWallet());
    }

    /// <summary>The wallet refresh; the caller starts it on its own screen object.</summary>
    public IEnumerator UpdateWallet()
    {
        var prefs = Configuration.Prefs;
        var request = WebRequest.PostForm(Configuration.wallet,
            [new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token))]);
        yield return request;
        if (!request.Succeeded || !request.TryParse<Wallet>(out var reply) || reply.code != 200)
        {
            Log.Info("Wallet refresh: no update (" + request.Status.ToString(CultureInfo.InvariantCulture) + ")");
            yield break;
        }
        if (Wallet.IsAmount(reply.wallet)) prefs.SetString(PrefKeys.Wallet, reply.wallet!.Trim());
        if (Wallet.IsAmount(reply.winning_wallet)) prefs.SetString(PrefKeys.Winning, reply.winning_wallet!.Trim());
        if (Wallet.IsAmount(reply.bonus_wallet)) prefs.SetString(PrefKeys.Bonus, reply.bonus_wallet!.Trim());
        // Stored too, so the figures of one refresh always belong together.
        if (Wallet.IsAmount(reply.unutilized_wallet)) prefs.SetString(PrefKeys.Unutilized, reply.unutilized_wallet!.Trim());
        prefs.Save();
        if (this.IsAlive()) SetUserProfileDetails();
    }

    /// <summary>Signs out: the preference store and every picture the keeper holds are cleared, then sign-in opens.</summary>
    public void logout()
    {
        GetComponent<SettingManager>()?.ResetSettingButtons();
        LogoutFromGame();
    }

    public void LogoutFromGame()
    {
        ++_sequence;
        var prefs = Configuration.Prefs;
        prefs.DeleteAll();
        prefs.Save();
        SpriteManager.Instance?.ClearAll();
        StartRoutine(OpenSignIn());
    }

    // A sign-out that comes while the switch into this screen is still closing its popup would be
    // dropped by the scene loader: it waits for the loader instead.
    private IEnumerator OpenSignIn()
    {
        while (Pelk.SceneLoader.Instance is { loading: true } loader && loader.IsAlive()) yield return null;
        if (selection.IsAlive()) selection!.loaddynamicscenebyname(SignInScene);
        else World?.Scenes.LoadScene(SignInScene);
    }

    /// <summary>Opens a dialog of this screen; the "Profile" dialog first takes the header's picture.</summary>
    public void PopUpPanelOpen(Node panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.Name == "Profile" && profilesettingpic2 != null && profilepic?.Sprite != null) profilesettingpic2.Sprite = profilepic.Sprite;
        PopUpUtil.ButtonClick(panel);
    }

    public void PopUpPanelClose(Node panel) => PopUpUtil.ButtonCancel(panel);

    public void OpenTermsAndCondition() => CommonUtil.OpenTandC();

    public void OpenPrivacyAndPolicy() => CommonUtil.OpenPrivacyPolicy();

    /// <summary>"Invalid Mobile Number" unless ten characters; else the first four, four "*", the last two.</summary>
    public static string MaskMobile(string? mobile) =>
        string.IsNullOrEmpty(mobile) || mobile.Length != 10 ? "Invalid Mobile Number" : mobile[..4] + "****" + mobile[^2..];

    /// <summary>The part before "@" keeps its first half, the rest of it becomes "*"; empty without "@".</summary>
    public static string MaskEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "";
        int at = email.IndexOf('@', StringComparison.Ordinal);
        if (at < 0) return "";
        var local = email[..at];
        var domain = email[(at + 1)..];
        int second = domain.IndexOf('@', StringComparison.Ordinal);
        if (second >= 0) domain = domain[..second];
        int keep = local.Length / 2;
        return local[..keep] + new string('*', local.Length - keep) + "@" + domain;
    }
}
