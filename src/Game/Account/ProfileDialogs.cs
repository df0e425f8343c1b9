using System.Globalization;
using System.Text.RegularExpressions;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>
/// The profile panel and its profile form, avatar chooser and password form. A change of name,
/// e-mail or picture reaches the screen and the store only once the backend accepted it.
/// </summary>
public sealed partial class Profile
{
    public const string EnterNameToast = "Please Enter Name";
    public const string EnterEmailToast = "Please Enter Email Id";
    public const string ValidEmailToast = "Please Enter Valid Email Address";
    public const string ProfileUpdatedToast = "Profile Updated Successfully";
    public const string SelectAvatarToast = "Please Select Avatar";
    public const string OldPasswordToast = "Please fill old password details";
    public const string NewPasswordToast = "Please fill new password details";
    public const string AvatarUnusableToast = "That avatar could not be used. Please choose another.";

    // The profile panel's copies of the header.
    public Text? profilewallet;
    public Text? profilename;
    public Text? profileid;
    public Image? profilesettingpic;

    // Profile form.
    public InputField? entername;
    public InputField? EmailAddressInputField;
    public InputField? phonenumber;
    public Node? ProfilePopup;

    // Avatar chooser: the screen hands a maker of tiles instead of a template to copy.
    public Node? avatar_penal;
    public Func<Node, AvatarTile>? avatar;
    public Node? content;
    public List<Node> AvatarReset = [];
    public Sprite? selectedavatar;
    public ITexture? texture2d;

    // Password form, in a dialog of its own.
    public InputField? oldpassword;
    public InputField? newpassword;
    public Node? PasswordPopup;

    // What the e-mail input was last filled with: the mask of the stored address.
    private string _emailMask = "";
    // The player's picture before a pick or an avatar that the backend has not accepted yet.
    private Sprite? _acceptedPicture;
    private bool _pictureUnsent;
    private Sprite? _chosenAvatar;
    private readonly List<AvatarTile> _avatarTiles = [];

    [GeneratedRegex(@"^[^\s@]+@[^\s@]+\.[^\s@]+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();

    /// <summary>The profile panel and form from the store: names, ids, wallet, pictures, the masked e-mail and phone.</summary>
    private void FillProfileForm(SpriteManager? keeper)
    {
        var prefs = Configuration.Prefs;
        var wallet = prefs.GetString(PrefKeys.Wallet);
        var name = prefs.GetString(PrefKeys.Name);
        if (profilewallet != null) profilewallet.Value = wallet;
        if (profileid != null) profileid.Value = "ID :" + prefs.GetString(PrefKeys.Id);
        if (profilename != null) profilename.Value = name;
        entername?.SetTextWithoutNotify(name);
        _emailMask = MaskEmail(prefs.GetString(PrefKeys.Email));
        EmailAddressInputField?.SetTextWithoutNotify(_emailMask);
        phonenumber?.SetTextWithoutNotify(MaskMobile(prefs.GetString(PrefKeys.Mobile)));
        // A picture picked but not accepted yet shows in the form only; the header and the panel
        // keep the one the backend has.
        if (_pictureUnsent && _acceptedPicture != null && profilepic != null) profilepic.Sprite = _acceptedPicture;
        var picture = _pictureUnsent ? _acceptedPicture : keeper?.profile_image ?? profilepic?.Sprite;
        if (picture == null) return;
        if (profilesettingpic != null) profilesettingpic.Sprite = picture;
        if (profilesettingpic2 != null && !_pictureUnsent) profilesettingpic2.Sprite = picture;
    }

    /// <summary>The address the form sends: the stored one while the input still shows its mask.</summary>
    internal string EmailToSend(string shown) =>
        shown == _emailMask && _emailMask.Length > 0 ? Configuration.Prefs.GetString(PrefKeys.Email) : shown;

    /// <summary>Checks the profile form in order and sends it; the first failed check toasts and stops.</summary>
    public void UpdateProfileDetails()
    {
        var name = entername?.Text ?? "";
        var shown = EmailAddressInputField?.Text ?? "";
        if (string.IsNullOrWhiteSpace(name))
        {
            CommonUtil.ShowToast(EnterNameToast);
            return;
        }
        if (string.IsNullOrWhiteSpace(shown))
        {
            CommonUtil.ShowToast(EnterEmailToast);
            return;
        }
        var email = EmailToSend(shown);
        if (email.Contains(' ', StringComparison.Ordinal) || !EmailPattern().IsMatch(email))
        {
            CommonUtil.ShowToast(ValidEmailToast);
            return;
        }
        _ = SendProfile(name, email);
    }

    private async Task SendProfile(string name, string email)
    {
        var api = APIManager.Instance;
        var keeper = SpriteManager.Instance;
        if (api == null || keeper == null) return;
        var prefs = Configuration.Prefs;
        UpdateProfileOutputs reply;
        try
        {
            reply = await api.Post<UpdateProfileOutputs>(Configuration.Update_profile,
            [
                new("user_id", prefs.GetString(PrefKeys.Id)),
                new("token", prefs.GetString(PrefKeys.Token)),
                new("email", email),
                new("name", name),
                new("profile_pic", keeper.base64forimgrofile),
            ]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Profile update failed: " + e.Message);
            KeepAcceptedPicture(keeper);
            return;
        }
        if (!this.IsAlive()) return;
        LogReply("update_profile", reply);
        if (reply.code != 200)
        {
            KeepAcceptedPicture(keeper);
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        prefs.SetString(PrefKeys.Name, name);
        prefs.SetString(PrefKeys.Email, email);
        prefs.SetString(PrefKeys.MyEmail, email);
        prefs.Save();
        if (_chosenAvatar != null) keeper.profile_image = _chosenAvatar;
        else if (_pictureUnsent && profilesettingpic2?.Sprite != null) keeper.profile_image = profilesettingpic2.Sprite;
        keeper.ClearBuffer("profile");
        _pictureUnsent = false;
        _acceptedPicture = null;
        _chosenAvatar = null;
        selectedavatar = null;
        texture2d = null;
        if (profilepic != null && keeper.profile_image != null) profilepic.Sprite = keeper.profile_image;
        SetUserProfileDetails();
        if (ProfilePopup != null && ProfilePopup.ActiveSelf) PopUpPanelClose(ProfilePopup);
        ResetFieldUpdatePassword();
        CommonUtil.ShowToast(ProfileUpdatedToast);
        // The refresh brings the picture's new file name and the figures as the backend keeps them.
        _ = UpdateData(prefs.GetString(PrefKeys.Id), prefs.GetString(PrefKeys.Token));
    }

    /// <summary>A refused or failed update: the player's picture stays the one the backend has.</summary>
    private void KeepAcceptedPicture(SpriteManager keeper)
    {
        if (_acceptedPicture != null) keeper.profile_image = _acceptedPicture;
    }

    /// <summary>The profile form closed without an accepted send: its picked picture or avatar is forgotten.</summary>
    public void ForgetUnsentPicture()
    {
        if (!_pictureUnsent) return;
        if (SpriteManager.Instance is { } keeper)
        {
            KeepAcceptedPicture(keeper);
            keeper.ClearBuffer("profile");
        }
        _pictureUnsent = false;
        _acceptedPicture = null;
        _chosenAvatar = null;
        SetUserProfileDetails();
    }

    /// <summary>Gallery pick for the profile form; it shows in the form only until the form is accepted.</summary>
    public void OnUpdateProfileImageButtonClick(string target)
    {
        var keeper = SpriteManager.Instance;
        if (!_pictureUnsent) _acceptedPicture = keeper?.profile_image ?? profilepic?.Sprite;
        _pictureUnsent = true;
        _chosenAvatar = null;
        ImageUtil.Instance?.OpenGallery(target, profilesettingpic2, null);
    }

    public void OnClickAvatar() => ShowAvatars();

    /// <summary>Shows the chooser with one tile per avatar the keeper holds, named as the backend names them.</summary>
    public void ShowAvatars()
    {
        if (avatar_penal != null) avatar_penal.SetActive(true);
        foreach (var tile in AvatarReset) tile.Destroy();
        AvatarReset.Clear();
        _avatarTiles.Clear();
        selectedavatar = null;
        texture2d = null;
        var keeper = SpriteManager.Instance;
        if (keeper == null || content == null || avatar == null) return;
        for (int i = 0; i < keeper.avatar.Count; i++)
        {
            var picture = keeper.avatar[i];
            var tile = avatar(content);
            tile.Tile.Node.Name = i < keeper.avatar_name.Count ? keeper.avatar_name[i] : "avatar_" + i.ToString(CultureInfo.InvariantCulture);
            if (picture != null) tile.Picture.Sprite = picture;
            tile.Tile.OnClick.AddListener(() => SelectAvatar(tile));
            AvatarReset.Add(tile.Tile.Node);
            _avatarTiles.Add(tile);
        }
    }

    private void SelectAvatar(AvatarTile chosen)
    {
        foreach (var tile in _avatarTiles)
            if (tile.Picture.IsAlive()) tile.Picture.Color = tile.Picture.Color.WithAlpha(1f);
        chosen.Picture.Color = chosen.Picture.Color.WithAlpha(0.5f);
        selectedavatar = chosen.Picture.Sprite;
        texture2d = selectedavatar?.Texture;
    }

    /// <summary>Takes the chosen avatar as the player's picture, encoded as PNG, and sends the profile form.</summary>
    public void confirm()
    {
        if (selectedavatar == null)
        {
            CommonUtil.ShowToast(SelectAvatarToast);
            return;
        }
        var keeper = SpriteManager.Instance;
        if (keeper == null) return;
        var png = AvatarPng(ImageUtil.Instance?.SourceOf(selectedavatar));
        if (png == null)
        {
            Log.Warning("The chosen avatar has no picture data that decodes as PNG");
            CommonUtil.ShowToast(AvatarUnusableToast);
            return;
        }
        if (!_pictureUnsent) _acceptedPicture = keeper.profile_image ?? profilepic?.Sprite;
        _pictureUnsent = true;
        _chosenAvatar = selectedavatar;
        keeper.base64forimgrofile = Convert.ToBase64String(png);
        if (profilesettingpic2 != null) profilesettingpic2.Sprite = selectedavatar;
        avatar_penal?.SetActive(false);
        UpdateProfileDetails();
    }

    /// <summary>
    /// The avatar's file decoded to 32-bit RGBA at its own size and written as PNG, all on the CPU;
    /// null when the file is no PNG this client decodes.
    /// </summary>
    internal static byte[]? AvatarPng(byte[]? source) =>
        source != null && PngCodec.TryDecode(source) is { } pixels ? PngCodec.Encode(pixels) : null;

    /// <summary>Checks the password form and sends it.</summary>
    public void OnUpdatePassword()
    {
        var old = oldpassword?.Text ?? "";
        var next = newpassword?.Text ?? "";
        if (old.Length == 0)
        {
            CommonUtil.ShowToast(OldPasswordToast);
            return;
        }
        if (next.Length == 0)
        {
            CommonUtil.ShowToast(NewPasswordToast);
            return;
        }
        _ = SendPassword(old, next);
    }

    private async Task SendPassword(string old, string next)
    {
        var api = APIManager.Instance;
        if (api == null) return;
        var prefs = Configuration.Prefs;
        BankOutputs reply;
        try
        {
            reply = await api.Post<BankOutputs>(Configuration.Change_password,
            [
                new("old_password", old),
                new("new_password", next),
                new("user_id", prefs.GetString(PrefKeys.Id)),
                new("token", prefs.GetString(PrefKeys.Token)),
            ]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Password change failed: " + e.Message);
            return;
        }
        if (!this.IsAlive()) return;
        LogReply("change_password", reply);
        if (reply.code == 200)
        {
            foreach (var dialog in new[] { PasswordPopup, ProfilePopup })
                if (dialog != null && dialog.ActiveSelf) PopUpPanelClose(dialog);
            ResetFieldUpdatePassword();
            CommonUtil.ShowToast(reply.message ?? "");
        }
        else if (reply.code == 406) CommonUtil.ShowToast(reply.message ?? "");
    }

    public void ResetFieldUpdatePassword()
    {
        oldpassword?.SetTextWithoutNotify("");
        newpassword?.SetTextWithoutNotify("");
    }

    /// <summary>What a form's reply leaves in the log: the path, the code and the message's length, never the reply.</summary>
    private static void LogReply(string path, ReplyEnvelope reply) =>
        CommonUtil.CheckLog(string.Create(CultureInfo.InvariantCulture, $"{path} {reply.code} ({reply.message?.Length ?? 0} characters)"));
}
