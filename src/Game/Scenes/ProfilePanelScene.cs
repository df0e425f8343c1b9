/*
 * Builds the profile panel and the five dialogs it leads to as node trees, and stores in Profile
 * the fields, pictures and forms that the controller works with. Build is the way in: it calls one
 * builder per dialog, hands the finished nodes to Profile, and then wires the panel's buttons,
 * since those need dialogs that already exist. The builders share a few helpers for dialogs, tabs,
 * inputs and upload boxes. The dialogs start hidden. No state is kept here: taps go to Profile's
 * methods, and the dialogs are opened through its PopUpPanelOpen.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.Art;
using Casino.Game.Ui;

namespace Casino.Game.Scenes;

/// <summary>
/// The home screen's profile panel (opened from the header's picture) and its dialogs: the profile
/// form with the avatar chooser, the password form, the payout details with a bank and a crypto
/// tab, and the identity documents. Every part the controller works with is handed to it here.
/// </summary>
public static class ProfilePanelScene
{
    /// <summary>
    /// The size an input gets when the caller gives no width; the height of 84 applies to all of
    /// them, including those with a width of their own.
    /// </summary>
    private static readonly Vector2 FieldSize = new(600, 84);
    private static readonly Vector2 DialogSize = new(1240, 800);
    private static readonly ColorF Caption = GameArt.Cream.WithAlpha(0.75f);
    private static readonly ColorF Well = ColorF.FromHex("#2A0E1CE0");

    /// <summary>Adds the panel and dialogs over the home screen; a tap on <paramref name="opener"/> opens the panel.</summary>
    public static void Build(Node canvas, Profile profile, Node opener)
    {
        // All three checks run before the first node is added, so a null argument throws and
        // leaves the canvas as it was.
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(opener);
        UiFactory.Dim(canvas);
        // Creation order matters: the avatar chooser has to lie over the profile form, so it is
        // added to the canvas after it.
        var panel = Panel(canvas, profile);
        var form = ProfileForm(canvas, profile);
        var avatars = AvatarChooser(canvas, profile);
        var password = PasswordForm(canvas, profile);
        var payout = PayoutForms(canvas, profile);
        var kyc = DocumentsForm(canvas, profile);
        profile.ProfilePopup = form;
        profile.avatar_penal = avatars;
        profile.PasswordPopup = password;
        profile.PayoutPopup = payout;
        profile.KycPopup = kyc;

        // The opener is turned into a button here, so Build is meant to run once for each opener;
        // a second run would add another Button and another set of dialogs.
        var hit = opener.AddComponent<Button>();
        hit.TargetGraphic = opener.GetComponent<Image>();
        // An opener without an Image is accepted and this step is skipped. Where there is one, it
        // must take raycasts, or taps on the picture would not reach the new button.
        if (opener.GetComponent<Image>() is { } ring) ring.RaycastTarget = true;
        hit.OnClick.AddListener(() => profile.PopUpPanelOpen(panel.Node));

        // Each entry of the panel closes it and opens its dialog.
        void Entry(Button button, Node dialog, Action? before = null) => button.OnClick.AddListener(() =>
        {
            // The panel closes first, then the optional preparation runs, and the dialog opens
            // last, so it comes up already prepared, with its fields reset or its tab chosen.
            profile.PopUpPanelClose(panel.Node);
            before?.Invoke();
            profile.PopUpPanelOpen(dialog);
        });
        Entry(panel.EditProfile, form);
        Entry(panel.ChangePassword, password, profile.ResetFieldUpdatePassword);
        // Bank and crypto entries open the same dialog and differ only in the tab index: 0 is bank
        // and 1 is crypto, the same numbers the tabs in PayoutForms pass.
        Entry(panel.Bank, payout, () => profile.SwitchBankAndCrypto(0));
        Entry(panel.Crypto, payout, () => profile.SwitchBankAndCrypto(1));
        Entry(panel.Documents, kyc);
    }

    /// <summary>
    /// Carries the panel's menu buttons back to Build. Panel runs before the other dialogs exist,
    /// so it can't attach the listeners that open them.
    /// </summary>
    private sealed record PanelParts(Node Node, Button EditProfile, Button ChangePassword, Button Bank, Button Crypto, Button Documents);

    /// <summary>A framed dialog with its title, a close button, hidden until opened.</summary>
    private static Node Dialog(Node canvas, Profile profile, string name, string title, Vector2 size) =>
        Dialog(canvas, profile, name, title, size, out _);

    /// <summary>
    /// Places the title and close button from the dialog's size, measured from its centre. A 1240
    /// by 800 dialog gets a band 1120 wide at y = 400 - 82 = 318 and its close button at (550,
    /// 330). The close button is handed out so that a caller can add a listener beside the one set
    /// here.
    /// </summary>
    private static Node Dialog(Node canvas, Profile profile, string name, string title, Vector2 size, out Button close)
    {
        var dialog = GameUi.Panel(canvas, name, GameArt.LoginHome, size).Node;
        var band = UiFactory.Image(dialog, "TitleBand", new Vector2(size.X - 120, 84), GameArt.Night.WithAlpha(0.55f), new Vector2(0, size.Y / 2 - 82));
        band.CornerRadius = 42;
        band.RaycastTarget = false;
        GameUi.Label(band.Node, "Title", title, new Vector2(size.X - 260, 70), Vector2.Zero, 46, GameArt.Gold, bold: true);
        close = GameUi.Button(dialog, "CloseButton", "", GameArt.LoginHome, "ButtonRed", new Vector2(84, 84), new Vector2(size.X / 2 - 70, size.Y / 2 - 70));
        GameUi.Picture(close.Node, "Icon", GameArt.LoginHome, "Icon_Close", new Vector2(48, 48));
        close.OnClick.AddListener(() => profile.PopUpPanelClose(dialog));
        // Hidden as the last step of the shared frame; callers go on adding children to the
        // inactive node, and it shows once PopUpPanelOpen is called with it.
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Fills the left half with the player card and the right half with the menu. Name, id and
    /// wallet labels start empty and are stored in Profile, which has to write their text.
    /// </summary>
    private static PanelParts Panel(Node canvas, Profile profile)
    {
        var panel = Dialog(canvas, profile, "ProfilePanel", "My Profile", new Vector2(1200, 780));
        // Children of the card are placed from the card's centre, not the panel's. The card covers
        // x from -535 to -65, which leaves the right side free for the menu buttons, covering -10
        // to 510.
        var card = UiFactory.Image(panel, "PlayerCard", new Vector2(470, 560), Well, new Vector2(-300, -40));
        card.CornerRadius = 30;
        var ring = UiFactory.Image(card.Node, "PictureFrame", new Vector2(236, 236), GameArt.Gold, new Vector2(0, 120));
        ring.CornerRadius = 40;
        ring.RaycastTarget = false;
        // At 220 inside a frame of 236, the picture leaves a gold rim 8 units wide on each side.
        profile.profilesettingpic = GameUi.Picture(ring.Node, "Avatar", GameArt.LoginHome, "Avatar_1", new Vector2(220, 220));
        profile.profilename = GameUi.Label(card.Node, "PlayerName", "", new Vector2(440, 60), new Vector2(0, -40), 40, bold: true);
        profile.profileid = GameUi.Label(card.Node, "PlayerId", "", new Vector2(440, 44), new Vector2(0, -92), 30, Caption);
        var purse = UiFactory.Image(card.Node, "WalletPanel", new Vector2(380, 84), GameArt.Night.WithAlpha(0.8f), new Vector2(0, -190));
        purse.CornerRadius = 42;
        GameUi.Picture(purse.Node, "WalletIcon", GameArt.LoginHome, "Icon_Wallet", new Vector2(60, 60), new Vector2(-145, 0));
        var wallet = GameUi.Label(purse.Node, "Wallet", "", new Vector2(260, 60), new Vector2(30, 0), 38, GameArt.Gold, bold: true);
        wallet.Alignment = TextAnchor.MiddleLeft;
        profile.profilewallet = wallet;

        Button MenuEntry(string name, string label, string icon, int row)
        {
            // Rows step down by 106 while a button is 92 high, which leaves gaps of 14. Row 0 sits
            // at y = 205 and row 4 at 205 - 424 = -219. Only row 0 gets the gold art.
            var button = GameUi.Button(panel, name, label, GameArt.LoginHome, row == 0 ? "ButtonGold" : "ButtonGreen",
                new Vector2(520, 92), new Vector2(250, 205 - row * 106));
            GameUi.Picture(button.Node, "Icon", GameArt.LoginHome, icon, new Vector2(48, 48), new Vector2(-210, 2));
            return button;
        }
        var edit = MenuEntry("EditProfileButton", "Edit Profile", "Icon_User", 0);
        var password = MenuEntry("ChangePasswordButton", "Change Password", "Icon_Lock", 1);
        var bank = MenuEntry("BankDetailsButton", "Bank Details", "Icon_Wallet", 2);
        var crypto = MenuEntry("CryptoDetailsButton", "Crypto Details", "Icon_Coin", 3);
        var documents = MenuEntry("KycButton", "KYC Documents", "Icon_Info", 4);

        // The last menu button ends at y = -265 and this strip begins at -305, so another menu row
        // would run into the links.
        var links = UiFactory.Node(panel, "Links", new Vector2(520, 50), new Vector2(250, -330));
        Link(links, "TermsLink", "Terms & Conditions", new Vector2(260, 50), new Vector2(-130, 0)).OnClick.AddListener(profile.OpenTermsAndCondition);
        Link(links, "PrivacyLink", "Privacy Policy", new Vector2(220, 50), new Vector2(150, 0)).OnClick.AddListener(profile.OpenPrivacyAndPolicy);
        return new PanelParts(panel, edit, password, bank, crypto, documents);
    }

    /// <summary>
    /// Stores the name, e-mail and phone inputs and a second profile picture in Profile. This
    /// picture is separate from the one on the panel's card, so a change to one does not show on
    /// the other by itself.
    /// </summary>
    private static Node ProfileForm(Node canvas, Profile profile)
    {
        var dialog = Dialog(canvas, profile, "Profile", "Edit Profile", DialogSize, out var close);
        // Added to the closing listener that Dialog has already attached, so one tap on the close
        // button does both. This is the reason the form uses the overload that hands the button
        // out.
        close.OnClick.AddListener(profile.ForgetUnsentPicture);
        var ring = UiFactory.Image(dialog, "PictureRing", new Vector2(276, 276), GameArt.Gold, new Vector2(-380, 90));
        ring.CornerRadius = 44;
        ring.RaycastTarget = false;
        profile.profilesettingpic2 = GameUi.Picture(ring.Node, "Picture", GameArt.LoginHome, "Avatar_1", new Vector2(256, 256));
        GameUi.Button(dialog, "GalleryButton", "Gallery", GameArt.LoginHome, "ButtonGold", new Vector2(260, 84), new Vector2(-380, -130))
            .OnClick.AddListener(() => profile.OnUpdateProfileImageButtonClick("profile"));
        GameUi.Button(dialog, "AvatarButton", "Avatars", GameArt.LoginHome, "ButtonGreen", new Vector2(260, 84), new Vector2(-380, -230))
            .OnClick.AddListener(profile.OnClickAvatar);

        profile.entername = Field(dialog, "NameInput", "Name", "Your name", "Icon_User", new Vector2(180, 190), ContentType.Name);
        profile.EmailAddressInputField = Field(dialog, "EmailInput", "E-mail", "you@example.com", "Icon_Info", new Vector2(180, 50), ContentType.Standard);
        var phone = Field(dialog, "PhoneInput", "Mobile number", "", "Icon_Phone", new Vector2(180, -90), ContentType.Standard);
        // The number is shown in the same kind of field as the others but can't be typed over
        // here; only the controller sets its text.
        phone.ReadOnly = true;
        profile.phonenumber = phone;
        GameUi.Button(dialog, "UpdateButton", "Update Profile", GameArt.LoginHome, "ButtonGreen", new Vector2(420, 100), new Vector2(180, -260))
            .OnClick.AddListener(profile.UpdateProfileDetails);
        return dialog;
    }

    /// <summary>
    /// Builds the avatar window without the Dialog helper, because it opens on top of the profile
    /// form and brings its own shade. Profile receives the node the tiles go under and a function
    /// that makes one tile; no tiles are made here.
    /// </summary>
    private static Node AvatarChooser(Node canvas, Profile profile)
    {
        // Over the profile form, on a shade of its own that also takes the taps around it.
        var shade = UiFactory.Image(canvas, "AvatarPanel", Vector2.Zero, ColorF.Black.WithAlpha(0.55f));
        // The shade is created with size zero and takes its real size from this stretch, so it
        // covers the whole canvas whatever its size.
        shade.Node.Rect!.Stretch();
        var chooser = GameUi.Panel(shade.Node, "Window", GameArt.LoginHome, new Vector2(1080, 760)).Node;
        GameUi.Label(chooser, "Title", "Choose Your Avatar", new Vector2(800, 70), new Vector2(0, 300), 46, GameArt.Gold, bold: true);
        var close = GameUi.Button(chooser, "CloseButton", "", GameArt.LoginHome, "ButtonRed", new Vector2(84, 84), new Vector2(470, 310));
        GameUi.Picture(close.Node, "Icon", GameArt.LoginHome, "Icon_Close", new Vector2(48, 48));
        // Hides the shade rather than the window. The window is its child, so both vanish and the
        // profile form beneath can take taps again.
        close.OnClick.AddListener(() => shade.Node.SetActive(false));
        var well = UiFactory.Image(chooser, "Avatars", new Vector2(940, 470), Well, new Vector2(0, 10));
        well.CornerRadius = 28;
        var content = UiFactory.Node(well.Node, "Content", new Vector2(900, 440));
        var grid = content.AddComponent<GridLayoutGroup>();
        // Four columns need 4 * 196 + 3 * 22 = 850 of the content's 900 width, and two rows need 2
        // * 196 + 22 = 414 of its 440 height, so eight tiles fit. Changing the cell size or
        // spacing means checking both sums.
        grid.CellSize = new Vector2(196, 196);
        grid.Spacing = new Vector2(22, 22);
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        profile.content = content;
        // Called by the controller once per avatar with the parent to build under. The tile comes
        // back with placeholder art and no listener; picture and tap are the caller's to set
        // through the returned AvatarTile.
        profile.avatar = parent =>
        {
            var frame = UiFactory.Image(parent, "Avatar", new Vector2(196, 196), GameArt.Gold.WithAlpha(0.9f));
            frame.CornerRadius = 34;
            var picture = GameUi.Picture(frame.Node, "Picture", GameArt.LoginHome, "Avatar_1", new Vector2(180, 180));
            var button = frame.Node.AddComponent<Button>();
            button.TargetGraphic = frame;
            return new AvatarTile(button, picture);
        };
        GameUi.Button(chooser, "ConfirmButton", "Confirm", GameArt.LoginHome, "ButtonGreen", new Vector2(360, 100), new Vector2(0, -300))
            .OnClick.AddListener(profile.confirm);
        shade.Node.SetActive(false);
        // Returning the shade, not the window, lets the controller show or hide the two together.
        return shade.Node;
    }

    /// <summary>
    /// The Clear button calls the same reset that Build runs before it opens this dialog.
    /// </summary>
    private static Node PasswordForm(Node canvas, Profile profile)
    {
        var dialog = Dialog(canvas, profile, "PasswordPanel", "Change Password", new Vector2(900, 640));
        profile.oldpassword = Field(dialog, "OldPasswordInput", "Old password", "Old password", "Icon_Lock", new Vector2(0, 110), ContentType.Password);
        profile.newpassword = Field(dialog, "NewPasswordInput", "New password", "New password", "Icon_Lock", new Vector2(0, -30), ContentType.Password);
        GameUi.Button(dialog, "ResetButton", "Clear", GameArt.LoginHome, "ButtonGrey", new Vector2(260, 96), new Vector2(-170, -200))
            .OnClick.AddListener(profile.ResetFieldUpdatePassword);
        GameUi.Button(dialog, "UpdateButton", "Update", GameArt.LoginHome, "ButtonGreen", new Vector2(300, 96), new Vector2(150, -200))
            .OnClick.AddListener(profile.OnUpdatePassword);
        return dialog;
    }

    /// <summary>
    /// Both payout forms live in one dialog, and Profile gets the two forms and the two tab marks
    /// so that SwitchBankAndCrypto can swap them.
    /// </summary>
    private static Node PayoutForms(Node canvas, Profile profile)
    {
        var dialog = Dialog(canvas, profile, "PayoutPanel", "Payout Details", DialogSize);
        var bankTab = Tab(dialog, "BankTab", "Bank", new Vector2(-160, 222), out var bankMark);
        var cryptoTab = Tab(dialog, "CryptoTab", "Crypto", new Vector2(160, 222), out var cryptoMark);
        bankTab.OnClick.AddListener(() => profile.SwitchBankAndCrypto(0));
        cryptoTab.OnClick.AddListener(() => profile.SwitchBankAndCrypto(1));
        profile.bank_selected = bankMark;
        profile.crypto_selected = cryptoMark;

        // The bank form has the same size and position as the crypto form below, so only one of
        // them may be visible at a time.
        var bank = UiFactory.Node(dialog, "BankForm", new Vector2(1160, 540), new Vector2(0, -110));
        profile.bank_name = Field(bank, "BankNameInput", "Bank name", "Bank name", "Icon_Wallet", new Vector2(-250, 200), ContentType.Standard);
        // The integer type also makes Field cap this input at 20 characters, where the other bank
        // fields allow 60.
        profile.account_number = Field(bank, "AccountNumberInput", "Account number", "Account number", "Icon_Lock", new Vector2(-250, 70), ContentType.IntegerNumber);
        profile.account_holder_name = Field(bank, "HolderNameInput", "Account holder", "Name on the account", "Icon_User", new Vector2(-250, -60), ContentType.Name);
        profile.IFSCCode = Field(bank, "IfscInput", "IFSC code", "IFSC code", "Icon_Info", new Vector2(-250, -190), ContentType.Alphanumeric);
        // The box takes the tap, while the picture and the hint go to the controller, which swaps
        // them when a picture is picked.
        var (passbookBox, passbook, passbookHint) = Upload(bank, "PassbookUpload", "Upload passbook", new Vector2(340, 5));
        passbookBox.OnClick.AddListener(() => profile.OnUpdatePassbookImageButtonClick("passbook"));
        profile.passbook_img = passbook;
        profile.passbook_logo_img = passbookHint;
        GameUi.Button(bank, "SaveButton", "Save Bank Details", GameArt.LoginHome, "ButtonGreen", new Vector2(380, 92), new Vector2(340, -210))
            .OnClick.AddListener(profile.OnUpdateBankDetails);
        profile.bank_panel = bank;

        var crypto = UiFactory.Node(dialog, "CryptoForm", new Vector2(1160, 540), new Vector2(0, -110));
        profile.crypto_address = Field(crypto, "AddressInput", "Wallet address", "Crypto address", "Icon_Coin", new Vector2(-250, 140), ContentType.Standard);
        profile.crypto_wallet_type = Field(crypto, "WalletTypeInput", "Wallet type", "e.g. USDT TRC20", "Icon_Wallet", new Vector2(-250, 0), ContentType.Standard);
        var (qrBox, qr, qrHint) = Upload(crypto, "QrUpload", "Upload QR code", new Vector2(340, 5));
        qrBox.OnClick.AddListener(() => profile.OnUpdateCryptoImageButtonClick("qr"));
        profile.crypto_img = qr;
        profile.crypto_logo_img = qrHint;
        GameUi.Button(crypto, "SaveButton", "Save Crypto Details", GameArt.LoginHome, "ButtonGreen", new Vector2(380, 92), new Vector2(340, -210))
            .OnClick.AddListener(profile.OnUpdateCryptoDetails);
        profile.crypto_panel = crypto;
        // This calls into the controller during the build, so it stays last: both marks and both
        // forms are assigned by now, and the dialog starts on the bank tab.
        profile.SwitchBankAndCrypto(0);
        return dialog;
    }

    /// <summary>
    /// Lays the two documents out as columns centred at -290 and 290. With inputs 540 wide they
    /// cover -560 to -20 and 20 to 560, leaving a gap of 40; the default width of 600 would make
    /// them overlap.
    /// </summary>
    private static Node DocumentsForm(Node canvas, Profile profile)
    {
        var dialog = Dialog(canvas, profile, "KycPanel", "KYC Documents", DialogSize);
        profile.aadhar_no = Field(dialog, "AadharInput", "Aadhaar number (12 digits)", "Aadhaar number", "Icon_Info", new Vector2(-290, 170), ContentType.IntegerNumber, 540);
        profile.pan_no = Field(dialog, "PanInput", "PAN number", "ABCDE1234F", "Icon_Info", new Vector2(290, 170), ContentType.Alphanumeric, 540);
        var (aadharBox, aadhar, aadharHint) = Upload(dialog, "AadharUpload", "Upload Aadhaar photo", new Vector2(-290, -60));
        aadharBox.OnClick.AddListener(() => profile.UpdateAadharImage("adhar"));
        var (panBox, pan, panHint) = Upload(dialog, "PanUpload", "Upload PAN photo", new Vector2(290, -60));
        panBox.OnClick.AddListener(() => profile.UpdatePanImage("pan"));
        profile.aadhar_img = aadhar;
        profile.aadhar_logo_img = aadharHint;
        profile.pan_img = pan;
        profile.pan_logo_img = panHint;
        GameUi.Button(dialog, "SubmitButton", "Submit Documents", GameArt.LoginHome, "ButtonGreen", new Vector2(420, 96), new Vector2(0, -300))
            .OnClick.AddListener(profile.OnUpdate_kyc);
        return dialog;
    }

    /// <summary>A tab button with the gold bar under it that marks the chosen tab.</summary>
    private static Button Tab(Node parent, string name, string label, Vector2 position, out Node mark)
    {
        var size = new Vector2(300, 84);
        var tab = GameUi.Button(parent, name, label, GameArt.LoginHome, "ButtonGrey", size, position);
        // The gold art may be missing. Then the mark is drawn as a plain gold shape with round
        // corners; with the art, a white tint keeps the sprite's own colours.
        var gold = GameArt.Sprite(GameArt.LoginHome, "ButtonGold");
        var selected = UiFactory.Image(tab.Node, "Selected", size, gold != null ? ColorF.White : GameArt.Gold, sprite: gold);
        if (gold != null) selected.Type = ImageType.Sliced;
        else selected.CornerRadius = 30;
        // The mark covers the whole tab, so it must let taps through to the button beneath it.
        selected.RaycastTarget = false;
        // The tab's own label is hidden under the mark, so the text is repeated on it in a dark
        // colour that reads on gold.
        var text = GameUi.Label(selected.Node, "Text", label, size, Vector2.Zero, size.Y * 0.36f, GameArt.Night, bold: true);
        text.Node.Rect!.Stretch(0, 0, 0, size.Y * 0.06f);
        mark = selected.Node;
        return tab;
    }

    /// <summary>An input with its caption above it, on the gold-rimmed field art with an icon.</summary>
    private static InputField Field(Node parent, string name, string caption, string placeholder, string icon, Vector2 position, ContentType type, float width = 0)
    {
        // A width of zero or less means the default of 600.
        var fieldSize = width > 0 ? new Vector2(width, FieldSize.Y) : FieldSize;
        // The caption's centre lies 84 / 2 + 20 = 62 above the field's centre. Being 36 high, it
        // ends 2 units above the field's top edge.
        var label = GameUi.Label(parent, name + "Caption", caption, new Vector2(fieldSize.X, 36), position + new Vector2(0, fieldSize.Y / 2 + 20), 26, Caption);
        label.Alignment = TextAnchor.MiddleLeft;
        var field = UiFactory.InputField(parent, name, placeholder, fieldSize, position, type, fontSize: 32);
        GameUi.FrameInput(field);
        // For a field 600 wide the icon is centred at x = -254, so it covers 23 to 69 units from
        // the left edge. The text inset of 88 below keeps typing clear of it.
        GameUi.Picture(field.Node, "Icon", GameArt.LoginHome, icon, new Vector2(46, 46), new Vector2(-fieldSize.X / 2 + 46, 0));
        field.TextComponent!.Node.Rect!.Stretch(88, 6, 22, 6);
        field.TextComponent.Color = GameArt.Cream;
        // The placeholder uses the same insets as the text, so typed characters begin exactly
        // where the hint stood.
        field.Placeholder!.Node.Rect!.Stretch(88, 6, 22, 6);
        field.Placeholder.Color = GameArt.Cream.WithAlpha(0.45f);
        field.CaretColor = GameArt.Gold;
        // The limit follows the content type, not the caption: 20 characters for whole numbers and
        // 60 for everything else.
        field.CharacterLimit = type == ContentType.IntegerNumber ? 20 : 60;
        return field;
    }

    /// <summary>
    /// A picture upload box: a tap picks a picture; the hint (placeholder) shows until one is
    /// picked, the preview frame (the picture's parent) once one is.
    /// </summary>
    private static (Button Box, Image Picture, Node Hint) Upload(Node parent, string name, string hint, Vector2 position)
    {
        var size = new Vector2(400, 260);
        var box = UiFactory.Image(parent, name, size, Well, position);
        box.CornerRadius = 24;
        var rim = UiFactory.Image(box.Node, "Rim", size - new Vector2(16, 16), GameArt.Gold.WithAlpha(0.35f));
        rim.CornerRadius = 20;
        rim.RaycastTarget = false;
        var inner = UiFactory.Image(rim.Node, "Inner", size - new Vector2(24, 24), Well);
        inner.CornerRadius = 18;
        inner.RaycastTarget = false;
        var placeholder = UiFactory.Node(box.Node, "Hint", size);
        GameUi.Picture(placeholder, "Icon", GameArt.LoginHome, "Icon_Plus", new Vector2(84, 84), new Vector2(0, 30));
        GameUi.Label(placeholder, "Label", hint, new Vector2(370, 44), new Vector2(0, -60), 28, GameArt.Cream);
        // The picture gets a parent of its own so that the whole preview can be toggled apart from
        // the hint.
        var preview = UiFactory.Node(box.Node, "Preview", size - new Vector2(28, 28));
        var picture = GameUi.Picture(preview, "Picture", GameArt.LoginHome, "Banner_Welcome", size - new Vector2(28, 28));
        preview.SetActive(false);
        var button = box.Node.AddComponent<Button>();
        button.TargetGraphic = box;
        return (button, picture, placeholder);
    }

    /// <summary>
    /// A text-only button: the background is clear and just the gold label shows.
    /// </summary>
    private static Button Link(Node parent, string name, string label, Vector2 size, Vector2 position)
    {
        var button = UiFactory.Button(parent, name, label, size, position, ColorF.Clear, fontSize: 26);
        // Relies on UiFactory.Button naming its label node "Text"; if that name changes, this line
        // throws while the panel is being built.
        button.Node.FindChild("Text")!.GetComponent<Text>()!.Color = GameArt.Gold;
        return button;
    }
}
