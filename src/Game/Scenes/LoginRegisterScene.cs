/*
 * Builds the sign-in screen and hands its inputs, toggles and panels to AuthManager and
 * OtpManager, which do the account work. Four panels share one place on the card: sign-in,
 * registration, code entry and password reset. Build creates them, leaves sign-in active, fills
 * the fields of the two managers and connects the buttons last. The local function Show moves
 * between panels and keeps the two tabs in step. The small helpers create styled parts, and Field
 * also registers its texts with AuthManager, so that component has to exist before the first
 * input.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.Art;
using Casino.Game.Ui;
using Corvani;

namespace Casino.Game.Scenes;

/// <summary>
/// The sign-in screen: the emblem on the left, and on the right a card with the sign-in and
/// registration tabs, the one-time code step, the password reset and guest play.
/// </summary>
public static class LoginRegisterScene
{
    public const string Name = "LoginRegister";

    /// <summary>
    /// Shared by every input on the card. Field also works out the icon position from the width, so
    /// the icon follows if this changes.
    /// </summary>
    private static readonly Vector2 FieldSize = new(640, 96);
    /// <summary>
    /// Passed to AuthManager as placeholdercolor, next to the input colour. Field does not apply it
    /// itself; it only registers the placeholder texts there.
    /// </summary>
    private static readonly ColorF Placeholder = GameArt.Cream.WithAlpha(0.45f);

    /// <summary>
    /// Runs in three stages: create the panels, give the managers their references, then connect
    /// the listeners. The locals of the first stage are captured by the handlers, so they serve as
    /// the link between panels for as long as the screen lives.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.LoginHome, "Background");
        GameUi.Picture(canvas, "Logo", GameArt.LoginHome, "Logo", new Vector2(760, 396), new Vector2(-470, 110));
        GameUi.Label(canvas, "Tagline", "Play. Win. Repeat.", new Vector2(700, 60), new Vector2(-470, -150), 40, GameArt.Gold, bold: true);

        var card = GameUi.Panel(canvas, "AuthCard", GameArt.LoginHome, new Vector2(820, 920), new Vector2(450, -20)).Node;
        // Needed before any input is made, because Field adds its texts to lists on this
        // component.
        var auth = canvas.AddComponent<AuthManager>();
        var otp = canvas.AddComponent<OtpManager>();
        auth.data = new GameBackendData { inputcolor = GameArt.Cream, placeholdercolor = Placeholder };

        var loginTab = GameUi.Button(card, "LoginTab", "Sign In", GameArt.LoginHome, "ButtonGold", new Vector2(340, 96), new Vector2(-180, 370));
        var registerTab = GameUi.Button(card, "RegisterTab", "Register", GameArt.LoginHome, "ButtonGrey", new Vector2(340, 96), new Vector2(180, 370));

        // Sign-in
        var login = UiFactory.Node(card, "LoginPanel", new Vector2(760, 700), new Vector2(0, -40));
        var loginMobile = Field(auth, login, "MobileInput", "Mobile Number", "Icon_Phone", new Vector2(0, 250), ContentType.IntegerNumber);
        var loginPassword = Field(auth, login, "PasswordInput", "Password", "Icon_Lock", new Vector2(0, 140), ContentType.Password);
        var showLogin = Check(login, "ShowPassword", "Show Password", false, new Vector2(300, 56), new Vector2(-170, 50));
        var forgot = Link(login, "ForgotButton", "Forgot Password?", new Vector2(300, 56), new Vector2(170, 50));
        var loginTerms = Check(login, "TermsToggle", "I agree with the terms & conditions", true, new Vector2(640, 56), new Vector2(0, -30));
        var (loginTandC, loginPrivacy) = Links(login, new Vector2(0, -90));
        var signIn = GameUi.Button(login, "LoginButton", "Sign In", GameArt.LoginHome, "ButtonGreen", new Vector2(520, 110), new Vector2(0, -200));
        var guest = GameUi.Button(login, "GuestButton", "Play as Guest", GameArt.LoginHome, "ButtonGold", new Vector2(520, 100), new Vector2(0, -315));

        // Registration
        var signUp = UiFactory.Node(card, "SignUpPanel", new Vector2(760, 700), new Vector2(0, -40));
        // Four inputs have to fit here, so they are 105 apart instead of the 110 used for sign-in.
        // With a height of 96 that leaves a gap of 9.
        var name = Field(auth, signUp, "NameInput", "Full Name", "Icon_User", new Vector2(0, 265), ContentType.Name);
        var mobile = Field(auth, signUp, "MobileInput", "Mobile Number", "Icon_Phone", new Vector2(0, 160), ContentType.IntegerNumber);
        var password = Field(auth, signUp, "PasswordInput", "Password", "Icon_Lock", new Vector2(0, 55), ContentType.Password);
        var referral = Field(auth, signUp, "ReferralInput", "Referral Code (optional)", "Icon_Gift", new Vector2(0, -50), ContentType.Standard);
        var showSignUp = Check(signUp, "ShowPassword", "Show Password", false, new Vector2(640, 50), new Vector2(0, -130));
        var registerTerms = Check(signUp, "TermsToggle", "I agree with the terms & conditions", true, new Vector2(640, 50), new Vector2(0, -185));
        var (signUpTandC, signUpPrivacy) = Links(signUp, new Vector2(0, -238));
        var getOtp = GameUi.Button(signUp, "SignUpButton", "Get OTP", GameArt.LoginHome, "ButtonGreen", new Vector2(520, 100), new Vector2(0, -325));
        // Hidden at the start, like the code and reset panels below. Sign-in is not switched off,
        // which makes it the opening panel.
        signUp.SetActive(false);

        // The code step of the registration
        var code = UiFactory.Node(card, "OtpPanel", new Vector2(760, 700), new Vector2(0, -40));
        GameUi.Label(code, "Title", "Verify Your Number", new Vector2(700, 70), new Vector2(0, 230), 48, GameArt.Gold, bold: true);
        GameUi.Label(code, "Note", "Enter the one-time code we sent to your mobile number.", new Vector2(640, 100), new Vector2(0, 140), 30).Wrap = true;
        var codeInput = Field(auth, code, "OtpInput", "One-Time Code", "Icon_Lock", new Vector2(0, 30), ContentType.IntegerNumber);
        var register = GameUi.Button(code, "RegisterButton", "Register", GameArt.LoginHome, "ButtonGreen", new Vector2(520, 110), new Vector2(0, -110));
        var codeBack = Link(code, "BackButton", "Back", new Vector2(300, 60), new Vector2(0, -220));
        // No button handler here passes this panel to Show. AuthManager gets it as OtpPanel, next
        // to the registration panel.
        code.SetActive(false);

        // Password reset: the number, then the code and the new password
        var reset = UiFactory.Node(card, "ForgotPanel", new Vector2(760, 700), new Vector2(0, -40));
        GameUi.Label(reset, "Title", "Reset Password", new Vector2(700, 70), new Vector2(0, 250), 48, GameArt.Gold, bold: true);
        // The reset has two halves inside one panel: this one asks for the number, and the one
        // named CodePanel takes the code and the new password. They overlap on the card, so one of
        // them has to be hidden at a time.
        var ask = UiFactory.Node(reset, "MobilePanel", new Vector2(760, 420), new Vector2(0, 10));
        GameUi.Label(ask, "Note", "We will send a one-time code to your registered mobile number.", new Vector2(640, 100), new Vector2(0, 150), 30).Wrap = true;
        var resetMobile = Field(auth, ask, "MobileInput", "Mobile Number", "Icon_Phone", new Vector2(0, 40), ContentType.IntegerNumber);
        var sendCode = GameUi.Button(ask, "SendOtpButton", "Send OTP", GameArt.LoginHome, "ButtonGreen", new Vector2(520, 100), new Vector2(0, -100));
        var answer = UiFactory.Node(reset, "CodePanel", new Vector2(760, 460), new Vector2(0, 0));
        var number = GameUi.Label(answer, "Number", "", new Vector2(640, 56), new Vector2(0, 180), 34, GameArt.Cream, bold: true);
        var resetCode = Field(auth, answer, "OtpInput", "One-Time Code", "Icon_Lock", new Vector2(0, 90), ContentType.IntegerNumber);
        var newPassword = Field(auth, answer, "NewPasswordInput", "New Password", "Icon_Lock", new Vector2(0, -20), ContentType.Password);
        var resetButton = GameUi.Button(answer, "ResetButton", "Reset Password", GameArt.LoginHome, "ButtonGreen", new Vector2(520, 100), new Vector2(0, -150));
        answer.SetActive(false);
        var resetBack = Link(reset, "BackButton", "Back to Sign In", new Vector2(400, 60), new Vector2(0, -300));
        reset.SetActive(false);

        auth.LogInDetail = new newLogInDetails { MobileInputfield = loginMobile, PasswordInputfield = loginPassword, LogInPnl = login };
        // The terms toggle of the registration form is given to AuthManager twice, here and as
        // registertoggle below. Both must go on pointing to the same toggle.
        auth.SignUpDetail = new newSignUpDetails
        {
            NameInputfield = name, MobileInputfield = mobile, PasswordInputfield = password, ReferralCodeInputfield = referral,
            _Toggle = registerTerms, OtpPanel = code, SignUpPnl = signUp,
        };
        auth.logintoggle = loginTerms;
        auth.registertoggle = registerTerms;
        auth.number_otp = number;
        // This is the code input of the password reset. The one for registration goes to
        // OtpManager as OTPCodeInputfield, so the two codes are kept in separate inputs.
        auth.otp_text = resetCode;
        auth.password_text = newPassword;
        // Go by the assignments here, not the names: otp_panel is the half with the code and the
        // new password, and password_panel is the half that asks for the mobile number.
        auth.otp_panel = answer;
        auth.password_panel = ask;
        auth.loginpanel = login;
        auth.forgotpanel = reset;
        // The mobile input is the one from the registration form, so the code step works on the
        // number typed there and the user does not enter it again.
        otp.OtpDetail = new OtpDetails { MobileInputfield = mobile, OTPCodeInputfield = codeInput };
        otp.ForgotDetial = new ForgotDetails { MobileInputfield = resetMobile };
        // After a sign-in the session keeper refreshes the profile, the pictures and the banners.
        auth.ProfileRefresh = (id, token) => auth.World?.Slots.Instance<SpriteManager>()?.UpdateData(id, token) ?? Task.CompletedTask;

        // The panels that exclude each other. A new panel must be added here, or Show would leave
        // it open behind the others.
        Node[] panels = [login, signUp, code, reset];
        void Show(Node panel, bool animate = true)
        {
            // Choosing the panel that is already open does nothing, so a second press on a tab
            // does not replay the animation.
            if (panel.ActiveSelf) return;
            foreach (var p in panels) p.SetActive(p == panel);
            // Code entry counts as part of registration and password reset as part of sign-in.
            // Opening reset therefore turns the Sign In tab gold, and going back from the code
            // step to registration keeps the Register tab gold.
            bool onLogin = panel != signUp && panel != code;
            Style(loginTab, onLogin ? "ButtonGold" : "ButtonGrey");
            Style(registerTab, onLogin ? "ButtonGrey" : "ButtonGold");
            if (animate) auth.AnimatePanel(panel);
        }
        loginTab.OnClick.AddListener(() => Show(login));
        registerTab.OnClick.AddListener(() => Show(signUp));
        signIn.OnClick.AddListener(auth.OnClickLogIn);
        guest.OnClick.AddListener(auth.OnClickGuest);
        forgot.OnClick.AddListener(() =>
        {
            // Each visit to the reset starts afresh: old details are cleared and the number half
            // is put back before the panel is shown. Without this, a user who had left at the code
            // half would return to it.
            otp.ClearOTPDetails();
            answer.SetActive(false);
            ask.SetActive(true);
            Show(reset);
        });
        getOtp.OnClick.AddListener(auth.OnClickSignUp);
        register.OnClick.AddListener(auth.OnClickOtp);
        codeBack.OnClick.AddListener(() => Show(signUp));
        sendCode.OnClick.AddListener(() => auth.forgotpassword(resetMobile));
        resetButton.OnClick.AddListener(auth.clickreset);
        resetBack.OnClick.AddListener(() => Show(login));
        foreach (var link in new[] { loginTandC, signUpTandC }) link.OnClick.AddListener(auth.OpenTermsAndCondition);
        foreach (var link in new[] { loginPrivacy, signUpPrivacy }) link.OnClick.AddListener(auth.OpenPrivacyAndPolicy);
        // Both forms show or mask their passwords together.
        showLogin.OnValueChanged.AddListener(on => { showSignUp.SetIsOnWithoutNotify(on); auth.ShowPassward(on); });
        // The other toggle is set without notifying. A normal change would fire its listener as
        // well, and ShowPassward would run a second time for one click.
        showSignUp.OnValueChanged.AddListener(on => { showLogin.SetIsOnWithoutNotify(on); auth.ShowPassward(on); });
        // From any other panel the back key goes straight to sign-in, even from code entry, where
        // the Back link leads to registration. On the sign-in panel it does nothing.
        canvas.AddComponent<BackKey>().Back = () => { if (!login.ActiveSelf) Show(login); };
    }

    /// <summary>
    /// Gives a tab its art and a label colour that can be read on it: dark on gold, white on the
    /// rest. Missing art leaves the old sprite in place but still changes the label. The button
    /// must have an Image as target and a child named Text, otherwise this throws.
    /// </summary>
    private static void Style(Button button, string style)
    {
        if (GameArt.Sprite(GameArt.LoginHome, style) is { } art) ((Image)button.TargetGraphic!).Sprite = art;
        button.Node.FindChild("Text")!.GetComponent<Text>()!.Color = style == "ButtonGold" ? GameArt.Night : ColorF.White;
    }

    /// <summary>An input on the gold-rimmed field art, with its icon on the left.</summary>
    private static InputField Field(AuthManager auth, Node parent, string name, string placeholder, string icon, Vector2 position, ContentType type)
    {
        var field = UiFactory.InputField(parent, name, placeholder, FieldSize, position, type, fontSize: 34);
        GameUi.FrameInput(field);
        // With a width of 640 the icon centre is at -270, so the icon covers 24 to 76 from the
        // left edge. The text and placeholder below start at 96, which leaves 20 between icon and
        // text.
        GameUi.Picture(field.Node, "Icon", GameArt.LoginHome, icon, new Vector2(52, 52), new Vector2(-FieldSize.X / 2 + 50, 0));
        field.TextComponent!.Node.Rect!.Stretch(96, 6, 24, 6);
        field.Placeholder!.Node.Rect!.Stretch(96, 6, 24, 6);
        field.CaretColor = GameArt.Gold;
        // Mobile numbers and one-time codes are both IntegerNumber and stop at 15 characters;
        // names, passwords and referral codes stop at 40.
        field.CharacterLimit = type == ContentType.IntegerNumber ? 15 : 40;
        // Input text and placeholder are added in the same call, so the same index in both lists
        // belongs to the same input.
        auth.TMPInput_Text.Add(field.TextComponent);
        auth.TMPPlaceholder_Text.Add((Text)field.Placeholder);
        return field;
    }

    /// <summary>
    /// Starts from the plain toggle of UiFactory and puts art on its box and mark. Each is replaced
    /// only if its sprite is found, so without art the plain look remains and the toggle still
    /// works. The tint is set to white so that the art shows in its own colours.
    /// </summary>
    private static Toggle Check(Node parent, string name, string label, bool on, Vector2 size, Vector2 position)
    {
        var toggle = UiFactory.Toggle(parent, name, label, on, size, position, fontSize: 28);
        var box = (Image)toggle.TargetGraphic!;
        var mark = (Image)toggle.Graphic!;
        if (GameArt.Sprite(GameArt.LoginHome, "CheckBox") is { } boxArt)
        {
            box.Sprite = boxArt;
            box.Color = ColorF.White;
            box.CornerRadius = 0;
        }
        if (GameArt.Sprite(GameArt.LoginHome, "CheckMark") is { } markArt)
        {
            mark.Sprite = markArt;
            mark.Color = ColorF.White;
            mark.CornerRadius = 0;
            // The mark fills its whole parent, so box and mark art line up when both are drawn to
            // the same bounds.
            mark.Node.Rect!.Stretch(0, 0, 0, 0);
        }
        toggle.Node.FindChild("Label")!.GetComponent<Text>()!.Color = GameArt.Cream;
        return toggle;
    }

    /// <summary>A gold text link.</summary>
    private static Button Link(Node parent, string name, string label, Vector2 size, Vector2 position)
    {
        // The background is clear, so only the text shows while the full size of the button still
        // belongs to the link.
        var button = UiFactory.Button(parent, name, label, size, position, ColorF.Clear, fontSize: 28);
        var text = button.Node.FindChild("Text")!.GetComponent<Text>()!;
        text.Color = GameArt.Gold;
        return button;
    }

    /// <summary>
    /// The terms and privacy links of one form. Both forms call this, and Build connects the
    /// returned pairs to the same two handlers.
    /// </summary>
    private static (Button Terms, Button Privacy) Links(Node parent, Vector2 position)
    {
        var row = UiFactory.Node(parent, "Links", new Vector2(640, 50), position);
        // Links 300 wide at -160 and 160 end at -10 and 10, which leaves exactly the 20 units
        // taken by the separator.
        var terms = Link(row, "TermsLink", "Terms & Conditions", new Vector2(300, 50), new Vector2(-160, 0));
        GameUi.Label(row, "And", "|", new Vector2(20, 50), Vector2.Zero, 28, GameArt.Cream.WithAlpha(0.6f));
        var privacy = Link(row, "PrivacyLink", "Privacy Policy", new Vector2(300, 50), new Vector2(160, 0));
        return (terms, privacy);
    }
}
