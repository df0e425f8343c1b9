/*
 * Drives the profile, password, payout and document dialogs of a running game and checks each
 * outcome on the screen, in the stored preferences and in the sandbox's store. OpenHome seeds an
 * account, starts the game, waits for the home screen and swaps in a ToastLog and a QueuedPicker,
 * so that tests can read toasts and choose files. OpenDialog then reaches a dialog through the
 * profile panel, and TapForToast presses a button and returns the toast it caused. Forms with many
 * checks go through Run as a table of steps. Picked pictures wait in SpriteManager's base64
 * buffers until they are sent.
 */
using System.Globalization;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Account;
using SkiaSharp;

namespace Casino.EndToEnd.Tests;

/// <summary>The profile panel's dialogs against the sandbox, driven by taps and typing as a player would.</summary>
[Collection(GameCollection.Name)]
public sealed class ProfileDialogTests(BuiltContent content)
{
    private const string Email = "meera.iyer@example.com";

    /// <summary>Every toast shown, in order, even the same text twice; the screen's toast still shows each.</summary>
    private sealed class ToastLog(IToastService screen) : IToastService
    {
        /// <summary>
        /// Entries are added and not removed, which TapForToast relies on when it uses the count as
        /// an index.
        /// </summary>
        public List<string> Shown { get; } = [];
        public string? Current => screen.Current;

        public void Show(string text, float seconds, ColorF? tint = null)
        {
            Shown.Add(text);
            screen.Show(text, seconds, tint);
        }
    }

    private sealed class QueuedPicker : IFilePicker
    {
        /// <summary>
        /// The path the next pick returns. It is not used up by a pick, so a test sets it before
        /// each tap that should deliver another file.
        /// </summary>
        public string? Next;

        public Task<string?> PickPictureAsync() => Task.FromResult(Next);
    }

    /// <summary>
    /// Disposing a Home disposes the game alone. The device belongs to the test, which declares it
    /// first so that it is disposed after the game.
    /// </summary>
    private sealed record Home(GameUnderTest Game, HomeScreenTests.Account Account, ToastLog Toasts, QueuedPicker Picker) : IAsyncDisposable
    {
        public long UserId => long.Parse(Account.Id, CultureInfo.InvariantCulture);
        public ValueTask DisposeAsync() => Game.DisposeAsync();
    }

    /// <summary>
    /// The account must exist before the game starts, and the e-mail must be stored before the wait
    /// for home, so that the refresh brings it in. The toast and picker services are replaced at
    /// the end, so toasts from the start-up are not recorded.
    /// </summary>
    private async Task<Home> OpenHome(TestDevice device, string name, string? email = null)
    {
        var account = await HomeScreenTests.SeedAccount(content, device, name, 100m);
        var game = await GameUnderTest.StartAsync(content, device);
        if (email != null) Assert.True(game.Sandbox.Store.UpdateProfile(long.Parse(account.Id, CultureInfo.InvariantCulture), name, email, null));
        game.WaitForHome();
        // The name in the header and a filled avatar list together show that the refresh has
        // landed; the dialogs depend on both.
        Assert.True(game.RunUntil(() => game.Host.Text("TopBar/PlayerName") == name && Keeper(game).avatar.Count > 0, 30),
            "the home screen was not refreshed; errors: " + string.Join(" | ", game.Errors));
        var toasts = new ToastLog(game.Host.Toasts);
        game.Host.World.SetService<IToastService>(toasts);
        var picker = new QueuedPicker();
        game.Host.World.SetService<IFilePicker>(picker);
        return new Home(game, account, toasts, picker);
    }

    /// <summary>
    /// Fetches the manager on the host. It holds the avatar list, the accepted profile picture and
    /// the buffers of picked pictures.
    /// </summary>
    private static SpriteManager Keeper(GameUnderTest game) => game.Host.Invoke(() => SpriteManager.Instance)!;

    /// <summary>Opens the profile panel from the header's picture, then one of its entries.</summary>
    private static void OpenDialog(GameUnderTest game, string entry, string dialog)
    {
        // The entries sit on the profile panel, so that has to be open first. After each panel
        // turns visible, 0.4 seconds of frames run before the next tap.
        game.Tap("TopBar/AvatarRing");
        Assert.True(game.RunUntil(() => game.Host.IsVisible("ProfilePanel"), 10), "the profile panel did not open");
        game.StepSeconds(0.4f);
        game.Tap("ProfilePanel/" + entry);
        Assert.True(game.RunUntil(() => game.Host.IsVisible(dialog), 10), dialog + " did not open");
        game.StepSeconds(0.4f);
    }

    /// <summary>Taps and waits for the next toast; returns its text.</summary>
    private static string TapForToast(Home home, string button, float seconds = 20)
    {
        // The count is taken before the tap, so an older toast cannot end the wait. With two
        // toasts on record the wait ends at three and Shown[2] is returned: the first new one,
        // even if others follow.
        int before = home.Toasts.Shown.Count;
        home.Game.Tap(button);
        Assert.True(home.Game.RunUntil(() => home.Toasts.Shown.Count > before, seconds),
            "no toast after tapping " + button + "; errors: " + string.Join(" | ", home.Game.Errors));
        return home.Toasts.Shown[before];
    }

    private static void AssertNoErrors(GameUnderTest game) => Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));

    /// <summary>
    /// Reads the field whether or not its dialog is visible; some tests look at inputs after the
    /// dialog has closed or before it has opened.
    /// </summary>
    private static string Input(GameUnderTest game, string path) => game.Host.Require(path).GetComponent<InputField>()!.Text;

    [Fact]
    public async Task A_name_edit_reaches_the_header_after_the_refresh_a_refused_one_leaves_the_old_name_and_the_masked_e_mail_is_never_sent()
    {
        using var device = new TestDevice();
        await using var home = await OpenHome(device, "Meera Iyer", Email);
        var game = home.Game;
        OpenDialog(game, "EditProfileButton", "Profile");
        // The form is filled with the masked address, so the expected text is the mask and not the
        // address itself.
        Assert.True(game.RunUntil(() => Input(game, "Profile/EmailInput") == Profile.MaskEmail(Email), 20), "the e-mail input shows " + Input(game, "Profile/EmailInput"));
        Assert.Equal(Profile.MaskMobile(home.Account.Mobile), Input(game, "Profile/PhoneInput"));

        // Refused: the old name everywhere, the message as a toast, the dialog still open with the typed name.
        var hook = await game.HookAsync("test/refuse_next", ("path", "update_profile"), ("message", "Profile changes are paused"));
        Assert.Equal(200, hook.GetProperty("code").GetInt32());
        game.Fill("Profile/NameInput", "Meera Nair");
        // The hook refuses a single request: the same button, tapped again further down with
        // nothing else changed, succeeds.
        Assert.Equal("Profile changes are paused", TapForToast(home, "Profile/UpdateButton"));
        // Half a second more, so that a late change to the header or the stored name would be
        // caught by the checks below.
        game.StepSeconds(0.5f);
        Assert.Equal("Meera Iyer", game.Host.Text("TopBar/PlayerName"));
        Assert.Equal("Meera Iyer", game.Prefs.GetString("name"));
        Assert.Equal("Meera Iyer", game.Sandbox.Store.FindAccount(home.UserId)!.Name);
        Assert.True(game.Host.IsVisible("Profile"));
        Assert.Equal("Meera Nair", Input(game, "Profile/NameInput"));

        // Accepted with the e-mail untouched: the real address goes out, never its mask.
        Assert.Equal(Profile.ProfileUpdatedToast, TapForToast(home, "Profile/UpdateButton"));
        // The toast comes before the header changes, because the new name arrives with the refresh
        // that follows the update; hence the wait.
        Assert.True(game.RunUntil(() => game.Host.Text("TopBar/PlayerName") == "Meera Nair", 20));
        var stored = game.Sandbox.Store.FindAccount(home.UserId)!;
        Assert.Equal(("Meera Nair", Email), (stored.Name, stored.Email));
        // The preferences hold the full address too, so the mask exists in the input alone.
        Assert.Equal((Email, "Meera Nair"), (game.Prefs.GetString("email"), game.Prefs.GetString("name")));
        Assert.True(game.RunUntil(() => !game.Host.IsVisible("Profile"), 10), "the dialog stayed open");

        // A typed address is sent as typed, and a bad one is refused before anything is sent.
        OpenDialog(game, "EditProfileButton", "Profile");
        game.Fill("Profile/EmailInput", "meera@nair");
        Assert.Equal(Profile.ValidEmailToast, TapForToast(home, "Profile/UpdateButton"));
        game.Fill("Profile/EmailInput", "meera@nair.in");
        Assert.Equal(Profile.ProfileUpdatedToast, TapForToast(home, "Profile/UpdateButton"));
        Assert.True(game.RunUntil(() => game.Sandbox.Store.FindAccount(home.UserId)!.Email == "meera@nair.in", 10));
        // Once accepted, the new address is masked in the input like the old one.
        Assert.True(game.RunUntil(() => Input(game, "Profile/EmailInput") == Profile.MaskEmail("meera@nair.in"), 10));
        AssertNoErrors(game);
    }

    [Fact]
    public async Task A_refused_picture_stays_in_the_form_and_a_chosen_avatar_goes_out_as_a_PNG_of_the_same_size_and_pixels()
    {
        using var device = new TestDevice();
        await using var home = await OpenHome(device, "Ravi", Email);
        var game = home.Game;
        var header = game.Host.Require("TopBar/AvatarRing/Avatar").GetComponent<Image>()!;
        // Sprites are compared by reference from here on: the same object means the picture was
        // not replaced, whatever it looks like.
        var before = header.Sprite;
        Assert.NotNull(before);

        // A gallery picture whose update is refused: shown in the form only, the header and the
        // keeper keep the accepted picture, and closing the form forgets the pick.
        OpenDialog(game, "EditProfileButton", "Profile");
        home.Picker.Next = Picture(device, "face.png", 30, 30, SKEncodedImageFormat.Png);
        var form = game.Host.Require("Profile/PictureRing/Picture").GetComponent<Image>()!;
        game.Tap("Profile/GalleryButton");
        // A texture 30 pixels wide can be told from the picture shown before, so its width shows
        // that the pick was decoded and placed in the form.
        Assert.True(game.RunUntil(() => form.Sprite?.Texture.Width == 30, 20), "the gallery pick did not land");
        // The header is refilled (as a wallet or profile refresh does) while the pick is not sent yet.
        var profile = game.Host.Invoke(() => game.Host.World.FindAll<Profile>()[0]);
        game.Host.Invoke(profile.SetUserProfileDetails);
        Assert.Same(before, header.Sprite);
        await game.HookAsync("test/refuse_next", ("path", "update_profile"), ("message", "Pictures are checked by hand today"));
        Assert.Equal("Pictures are checked by hand today", TapForToast(home, "Profile/UpdateButton"));
        game.Host.Invoke(profile.SetUserProfileDetails);
        Assert.Same(before, header.Sprite);
        Assert.Same(before, Keeper(game).profile_image);
        // A refusal keeps the picked picture in its buffer, so the player could send it again;
        // closing the form is what drops it.
        Assert.NotEqual("", Keeper(game).base64forimgrofile);
        game.Tap("Profile/CloseButton");
        game.StepSeconds(0.5f);
        Assert.Equal("", Keeper(game).base64forimgrofile);

        OpenDialog(game, "EditProfileButton", "Profile");
        // Opened again, the form is back to the accepted picture, the very sprite the header
        // shows.
        Assert.Same(before, form.Sprite);
        Assert.Equal(Profile.SelectAvatarToast, TapForGalleryOrAvatar(home));

        var tile = "AvatarPanel/Window/Avatars/Content/avatar_3.png";
        game.Tap(tile);
        game.Host.Step(2);
        // The chosen tile's picture is drawn at half opacity, which marks the selection before it
        // is confirmed.
        Assert.Equal(0.5f, game.Host.Require(tile + "/Picture").GetComponent<Image>()!.Color.A);
        Assert.Equal(Profile.ProfileUpdatedToast, TapForToast(home, "AvatarPanel/Window/ConfirmButton"));
        Assert.False(game.Host.IsVisible("AvatarPanel"));

        Assert.True(game.RunUntil(() => header.Sprite != before, 10), "the header kept the old picture");
        // The update is stored under a new file name, profile_ with 32 hex digits, and not under
        // the avatar's own name. Both files lie in the same folder, where they are compared next.
        var name = game.Sandbox.Store.FindAccount(home.UserId)!.ProfilePic;
        Assert.Matches("^profile_[0-9a-f]{32}\\.png$", name);
        var posts = Path.Combine(device.Folder, "sandbox-data", "data", "post");
        using var sent = SKBitmap.Decode(Path.Combine(posts, name));
        using var original = SKBitmap.Decode(Path.Combine(posts, "avatar_3.png"));
        Assert.Equal((original.Width, original.Height), (sent.Width, sent.Height));
        // Decoded pixels are compared and not file bytes, since the picture was encoded anew and
        // the files may differ while the image is the same.
        Assert.Equal(original.Pixels, sent.Pixels);
        // Copied into 32-bit RGBA before it was encoded: colour type 6 at 8 bits, whatever the avatar's own file was.
        var depthAndType = File.ReadAllBytes(Path.Combine(posts, name))[24..26];
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, then width and height at 4 bytes each: 24 bytes in all. Byte 24 is therefore the
        // bit depth and byte 25 the colour type.
        Assert.Equal(new byte[] { 8, 6 }, depthAndType);
        // The avatar's own file has another colour type, so the result above cannot come from
        // sending that file unchanged.
        Assert.NotEqual(6, File.ReadAllBytes(Path.Combine(posts, "avatar_3.png"))[25]);
        // The buffer is emptied once accepted, and the refresh stores the new file name, not the picture.
        Assert.Equal("", Keeper(game).base64forimgrofile);
        Assert.True(game.RunUntil(() => game.Prefs.GetString("profile_pic") == name, 20), "stored: " + game.Prefs.GetString("profile_pic"));
        AssertNoErrors(game);
    }

    /// <summary>
    /// Opens the avatar panel from the profile form and confirms with nothing chosen, so the toast
    /// returned is the one asking for a choice. A visible avatar_8 tile is taken as the sign that
    /// the list has been filled.
    /// </summary>
    private static string TapForGalleryOrAvatar(Home home)
    {
        home.Game.Tap("Profile/AvatarButton");
        Assert.True(home.Game.RunUntil(() => home.Game.Host.IsVisible("AvatarPanel/Window/Avatars/Content/avatar_8.png"), 10), "the avatars were not shown");
        return TapForToast(home, "AvatarPanel/Window/ConfirmButton");
    }

    [Fact]
    public async Task The_password_form_checks_both_inputs_toasts_a_406_and_on_200_closes_and_the_new_password_signs_in()
    {
        using var device = new TestDevice();
        await using var home = await OpenHome(device, "Sunil");
        var game = home.Game;
        OpenDialog(game, "ChangePasswordButton", "PasswordPanel");
        // The inputs are checked in order: with both blank the old password is asked for, and with
        // that filled in the new one is.
        Assert.Equal(Profile.OldPasswordToast, TapForToast(home, "PasswordPanel/UpdateButton"));
        game.Fill("PasswordPanel/OldPasswordInput", "not-it");
        Assert.Equal(Profile.NewPasswordToast, TapForToast(home, "PasswordPanel/UpdateButton"));
        game.Fill("PasswordPanel/NewPasswordInput", "fresh-pass-2");
        // With both inputs filled the form's own checks pass, so this refusal is about the old
        // password being wrong.
        Assert.Equal("Your old password is not correct", TapForToast(home, "PasswordPanel/UpdateButton"));
        Assert.True(game.Host.IsVisible("PasswordPanel"));
        // After a refusal the dialog stays open with the new password still typed, so correcting
        // the old one is enough for the next try.
        Assert.Equal("fresh-pass-2", Input(game, "PasswordPanel/NewPasswordInput"));

        game.Fill("PasswordPanel/OldPasswordInput", "home-pass-1");
        Assert.Equal("Password changed successfully", TapForToast(home, "PasswordPanel/UpdateButton"));
        Assert.True(game.RunUntil(() => !game.Host.IsVisible("PasswordPanel"), 10));
        // Closing after success empties both inputs, so opening the dialog again would not show
        // the passwords.
        Assert.Equal(("", ""), (Input(game, "PasswordPanel/OldPasswordInput"), Input(game, "PasswordPanel/NewPasswordInput")));
        // The store must accept the new password and reject the old one; the toast alone would not
        // prove the change.
        Assert.True(game.Sandbox.Store.CheckPassword(home.UserId, "fresh-pass-2"));
        Assert.False(game.Sandbox.Store.CheckPassword(home.UserId, "home-pass-1"));
        // Neither password may appear in the raw log lines, although both were typed and sent.
        Assert.DoesNotContain(game.RawLines, line => line.Contains("fresh-pass-2", StringComparison.Ordinal) || line.Contains("home-pass-1", StringComparison.Ordinal));
        AssertNoErrors(game);
    }

    /// <summary>One step of a form table: inputs typed (path, text), pictures picked (upload box, file), and the first toast.</summary>
    private sealed record FormStep((string Input, string Text)[] Typed, (string Box, string File)[] Picks, string Toast);

    /// <summary>
    /// Steps build on one another: inputs and picks are not reset in between, so a step names just
    /// what it changes and expects the toast of the next check that fails. A step ends with one tap
    /// on submit.
    /// </summary>
    private static void Run(Home home, string submit, FormStep[] steps)
    {
        var game = home.Game;
        foreach (var (typed, picks, toast) in steps)
        {
            foreach (var (input, text) in typed) game.Fill(input, text);
            foreach (var (box, file) in picks)
            {
                home.Picker.Next = file;
                var shown = game.Host.Require(box + "/Preview/Picture").GetComponent<Image>()!;
                // The box may already show a picture, so a changed sprite, and not merely a
                // present one, tells that the pick has landed.
                var before = shown.Sprite;
                game.Tap(box);
                Assert.True(game.RunUntil(() => shown.Sprite != before, 20), "the pick into " + box + " did not land");
                Assert.False(game.Host.IsVisible(box + "/Hint"));
            }
            Assert.Equal(toast, TapForToast(home, submit));
        }
    }

    [Fact]
    public async Task Bank_crypto_and_document_forms_toast_their_first_failed_check_in_order_and_send_each_its_own_picture()
    {
        using var device = new TestDevice();
        await using var home = await OpenHome(device, "Kiran");
        var game = home.Game;
        // The pictures differ in size, and so in their bytes, which lets the file comparisons at
        // the end notice a picture sent in another's place.
        var passbook = Picture(device, "passbook.jpg", 60, 40, SKEncodedImageFormat.Jpeg);
        var qr = Picture(device, "qr.png", 48, 48, SKEncodedImageFormat.Png);
        var aadhaar = Picture(device, "aadhaar.jpg", 50, 30, SKEncodedImageFormat.Jpeg);
        var pan = Picture(device, "pan.png", 40, 25, SKEncodedImageFormat.Png);
        const string bank = "PayoutPanel/BankForm/";
        const string crypto = "PayoutPanel/CryptoForm/";
        const string kyc = "KycPanel/";

        OpenDialog(game, "BankDetailsButton", "PayoutPanel");
        // The 8-digit account number passes the check for a blank field in step three and stays
        // there unnoticed until the passbook is picked. Then its length is refused, and nine
        // digits go through.
        Run(home, bank + "SaveButton",
        [
            new([], [], Profile.FillBankToast),
            new([(bank + "BankNameInput", "State Bank")], [], Profile.FillAccountToast),
            new([(bank + "AccountNumberInput", "12345678")], [], Profile.FillHolderToast),
            new([(bank + "HolderNameInput", "Kiran Rao")], [], Profile.FillIfscToast),
            // An empty passbook is refused before the 8-character account number.
            new([(bank + "IfscInput", "SBIN0001234")], [], Profile.UploadPassbookToast),
            new([], [(bank + "PassbookUpload", passbook)], Profile.ValidAccountToast),
            new([(bank + "AccountNumberInput", "123456789")], [], "Bank details updated successfully"),
        ]);
        Assert.True(game.RunUntil(() => !game.Host.IsVisible("PayoutPanel"), 10), "the payout dialog stayed open");
        Assert.Equal("", Keeper(game).base64forimgpassbook);

        OpenDialog(game, "CryptoDetailsButton", "PayoutPanel");
        // Bank and crypto details share one panel, and the entry tapped decides which form shows:
        // here the bank form's button must be hidden.
        Assert.False(game.Host.IsVisible(bank + "SaveButton"));
        // A passbook picked again must not travel as the QR picture.
        game.Tap("PayoutPanel/BankTab");
        // The text inputs still hold the accepted values, so a fresh pick is enough to save again.
        // It is needed because the buffer was emptied when the first save was accepted.
        Run(home, bank + "SaveButton", [new([], [(bank + "PassbookUpload", passbook)], "Bank details updated successfully")]);
        OpenDialog(game, "CryptoDetailsButton", "PayoutPanel");
        Run(home, crypto + "SaveButton",
        [
            new([], [], Profile.FillCryptoAddressToast),
            new([(crypto + "AddressInput", "TXy7Wallet42")], [], Profile.FillCryptoWalletToast),
            new([(crypto + "WalletTypeInput", "USDT TRC20")], [], Profile.UploadCryptoToast),
            new([], [(crypto + "QrUpload", qr)], "Crypto details updated successfully"),
        ]);
        // Two bank saves and one crypto save end in a single row, and the crypto save leaves the
        // bank columns as they were.
        var row = Assert.Single(game.Sandbox.Store.GetBankDetails(home.UserId));
        Assert.Equal(("State Bank", "123456789", "Kiran Rao", "SBIN0001234"), (row.BankName, row.AccNo, row.AccHolderName, row.IfscCode));
        Assert.Equal(("TXy7Wallet42", "USDT TRC20"), (row.CryptoAddress, row.CryptoWalletType));
        var posts = Path.Combine(device.Folder, "sandbox-data", "data", "post");
        // Unlike a chosen avatar, an uploaded file arrives byte for byte as picked, without being
        // encoded again.
        Assert.Equal(File.ReadAllBytes(qr), File.ReadAllBytes(Path.Combine(posts, row.CryptoQr)));
        Assert.Equal(File.ReadAllBytes(passbook), File.ReadAllBytes(Path.Combine(posts, row.PassbookImg)));

        OpenDialog(game, "KycButton", "KycPanel");
        // Blank fields and missing pictures are reported first, in form order; formats are checked
        // once everything is there. So the 11-digit number from step two is refused in step five,
        // 13 digits fail as well, and 12 pass. Then the lower-case PAN from step four is refused,
        // and the same letters in upper case are accepted.
        Run(home, kyc + "SubmitButton",
        [
            new([], [], Profile.FillAadharToast),
            new([(kyc + "AadharInput", "12345678901")], [], Profile.UploadAadharToast),
            new([], [(kyc + "AadharUpload", aadhaar)], Profile.FillPanToast),
            new([(kyc + "PanInput", "abcde1234f")], [], Profile.UploadPanToast),
            new([], [(kyc + "PanUpload", pan)], Profile.ValidAadharToast),
            new([(kyc + "AadharInput", "1234567890123")], [], Profile.ValidAadharToast),
            new([(kyc + "AadharInput", "123456789012")], [], Profile.ValidPanToast),
            new([(kyc + "PanInput", "ABCDE1234F")], [], "KYC details submitted successfully"),
        ]);
        Assert.True(game.RunUntil(() => !game.Host.IsVisible("KycPanel"), 10), "the documents dialog stayed open");
        var documents = Assert.Single(game.Sandbox.Store.GetKyc(home.UserId));
        Assert.Equal(("123456789012", "ABCDE1234F"), (documents.AadharNo, documents.PanNo));
        Assert.Equal(File.ReadAllBytes(aadhaar), File.ReadAllBytes(Path.Combine(posts, documents.AadharImg)));
        Assert.Equal(File.ReadAllBytes(pan), File.ReadAllBytes(Path.Combine(posts, documents.PanImg)));
        // Accepting the documents empties both picture buffers, as it does for the passbook.
        Assert.Equal(("", ""), (Keeper(game).base64forimgaadhar, Keeper(game).base64forimgpan));
        AssertNoErrors(game);
    }

    [Fact]
    public async Task Details_on_file_fill_the_forms_and_show_their_pictures_but_a_form_sent_again_needs_a_new_pick()
    {
        using var device = new TestDevice();
        // OpenHome is not used here: it waits for the home screen itself, and the details must be
        // in the store before that refresh reads them.
        var account = await HomeScreenTests.SeedAccount(content, device, "Asha", 10m);
        long id = long.Parse(account.Id, CultureInfo.InvariantCulture);
        await using var game = await GameUnderTest.StartAsync(content, device);
        // Put on file before the home screen's refresh reads them: a passbook and both documents.
        var posts = Path.Combine(device.Folder, "sandbox-data", "data", "post");
        // The widths, 64 for the passbook and 36 for the PAN card, identify the pictures when they
        // turn up in the previews.
        File.WriteAllBytes(Path.Combine(posts, "passbook_on_file.jpg"), File.ReadAllBytes(Picture(device, "p.jpg", 64, 40, SKEncodedImageFormat.Jpeg)));
        File.WriteAllBytes(Path.Combine(posts, "pan_on_file.png"), File.ReadAllBytes(Picture(device, "q.png", 36, 24, SKEncodedImageFormat.Png)));
        game.Sandbox.Store.SaveBankDetails(id, new Sandbox.Store.BankDetails("Union Bank", "UBIN0555555", "Asha K", "998877665544", "passbook_on_file.jpg"));
        game.Sandbox.Store.SaveKyc(id, new Sandbox.Store.KycDetails("123412341234", "", "ABCDE1234F", "pan_on_file.png"));
        game.WaitForHome();
        var passbook = game.Host.Require("PayoutPanel/BankForm/PassbookUpload/Preview/Picture").GetComponent<Image>()!;
        // The forms are filled by the home refresh, before their dialogs have been opened. The
        // picture is loaded for itself, so its arrival is waited for.
        Assert.True(game.RunUntil(() => passbook.Sprite?.Texture.Width == 64, 30), "the passbook on file was not shown");
        Assert.Equal("Union Bank", Input(game, "PayoutPanel/BankForm/BankNameInput"));
        Assert.Equal("998877665544", Input(game, "PayoutPanel/BankForm/AccountNumberInput"));
        Assert.Equal(("123412341234", "ABCDE1234F"), (Input(game, "KycPanel/AadharInput"), Input(game, "KycPanel/PanInput")));
        Assert.True(game.RunUntil(() => game.Host.Require("KycPanel/PanUpload/Preview/Picture").GetComponent<Image>()!.Sprite?.Texture.Width == 36, 20));
        Assert.Equal("", Keeper(game).base64forimgpassbook);

        // The services are swapped by hand, as OpenHome would do. The picker is not registered
        // with the world, because this test picks no file.
        var toasts = new ToastLog(game.Host.Toasts);
        game.Host.World.SetService<IToastService>(toasts);
        var home = new Home(game, account, toasts, new QueuedPicker());
        OpenDialog(game, "BankDetailsButton", "PayoutPanel");
        Assert.True(game.Host.IsVisible("PayoutPanel/BankForm/PassbookUpload/Preview"));
        Assert.False(game.Host.IsVisible("PayoutPanel/BankForm/PassbookUpload/Hint"));
        // Save looks at the upload buffer and not at the preview. A picture loaded from the store
        // is shown but not put in the buffer, so the form still asks for a passbook.
        Assert.Equal(Profile.UploadPassbookToast, TapForToast(home, "PayoutPanel/BankForm/SaveButton"));
        AssertNoErrors(game);
    }

    /// <summary>
    /// Draws a gradient, encodes it into the device's folder and returns the path; an existing file
    /// of the same name is overwritten. Sizes here stay within 64 by 48, so the largest red is 63 *
    /// 4 = 252 and the largest green 47 * 5 = 235. A bigger picture would wrap round in the byte
    /// casts, which changes the colours but breaks nothing.
    /// </summary>
    private static string Picture(TestDevice device, string name, int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 4), (byte)(y * 5), (byte)(x + y)));
        using var image = SKImage.FromBitmap(bitmap);
        // The quality of 90 matters for JPEG; PNG is lossless and ignores it.
        using var data = image.Encode(format, 90);
        var path = Path.Combine(device.Folder, name);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }
}
