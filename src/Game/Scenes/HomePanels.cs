/*
 * Builds the home screen's banner strip and its welcome, notice, picture and settings popups, and
 * wires them to the managers that run them. Build is the entry point: it finds or creates the dim,
 * calls Banners, Notices and Settings, then adds the two header buttons that open panels and the
 * dim handler that closes them. The three helpers create nodes and fill a manager's fields;
 * BannerManager and NotificationManager also receive a factory that makes one tile or row per
 * call. The click-sound list is gathered last, because it searches the tree for the buttons that
 * exist by then.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.Art;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Scenes;

/// <summary>
/// The home screen's banner strip and welcome popup, its notice list with the picture popup, and
/// its settings panel with the two switches, the header buttons that open them, and the click
/// sound of every home button.
/// </summary>
public static class HomePanels
{
    /// <summary>
    /// Outer size of a banner tile, gold rim included. The picture inside is 6 smaller each way,
    /// 242 by 87, which leaves a rim 3 wide on each side.
    /// </summary>
    public static readonly Vector2 BannerSize = new(248, 93);
    public const float RowHeight = 132;

    /// <summary>
    /// The banner strip at the foot of the category panel <paramref name="side"/>, the two header
    /// buttons on <paramref name="top"/>, the popups on <paramref name="canvas"/>.
    /// </summary>
    public static void Build(Node canvas, Node top, Node side, Profile profile)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(profile);
        // An overlay already on the canvas is reused, so a second one is not stacked on it. This
        // comes before the popups are built because later siblings are drawn above earlier ones,
        // and a new dim must lie beneath the panels.
        var dim = canvas.FindChild(PopUpUtil.OverlayName)?.GetComponent<DimOverlay>() ?? UiFactory.Dim(canvas);
        dim.Color = GameArt.Night.WithAlpha(0.7f);
        var banners = Banners(canvas, side);
        profile.banner = banners;
        var notices = Notices(canvas);
        var (settings, settingsPanel) = Settings(canvas);

        var bell = HeaderButton(top, "NotificationButton", "Icon_Bell", new Vector2(20, 0));
        bell.OnClick.AddListener(() => PopUpUtil.ButtonClick(notices));
        var gear = HeaderButton(top, "SettingsButton", "Icon_Settings", new Vector2(625, 0));
        gear.OnClick.AddListener(() => PopUpUtil.ButtonClick(settingsPanel));
        // A tap beside an open panel closes it.
        dim.OnClick.AddListener(() =>
        {
            // The array is made at the tap, so banner_obj is read as it stands then. The
            // ActiveSelf test keeps ButtonCancel from running on panels that are already closed. A
            // further panel built by this class must be added here to close the same way.
            foreach (var panel in new[] { notices, settingsPanel, banners.banner_obj! })
                if (panel.ActiveSelf) PopUpUtil.ButtonCancel(panel);
        });

        // Every home button clicks, but the game tiles: theirs is the download's.
        var buttons = canvas.GetComponentsInChildren<Button>(includeInactive: true);
        // Inactive nodes are included because buttons inside closed popups must click too. The
        // search runs once, so buttons made afterwards, such as those of notice rows, are not in
        // the list.
        settings.AllHomeScreenButtons.AddRange(buttons.Where(b => b.GetComponent<LoaderScript>() == null));
    }

    private static Button HeaderButton(Node top, string name, string icon, Vector2 position)
    {
        // The radius of 42 is half the side of 84, which turns the square into a disc. The caller
        // adds the click handler.
        var disc = UiFactory.Image(top, name, new Vector2(84, 84), ColorF.FromHex("#3A0E20E6"), position);
        disc.CornerRadius = 42;
        var button = disc.Node.AddComponent<Button>();
        button.TargetGraphic = disc;
        GameUi.Picture(disc.Node, "Icon", GameArt.LoginHome, icon, new Vector2(60, 60));
        return button;
    }

    private static BannerManager Banners(Node canvas, Node side)
    {
        // A tile 248 wide plus the padding of 6 on both sides takes 260, which fits the strip's
        // 276.
        var strip = UiFactory.ScrollList(side, "BannerStrip", new Vector2(276, 142), out var content, new Vector2(0, -301), spacing: 8, padding: new Padding(6, 6, 6, 6));
        strip.Node.GetComponent<Image>()!.Color = ColorF.Clear;

        var (popup, close) = GameUi.PopupFrame(canvas, "WelcomePopup", "Welcome!", new Vector2(760, 560));
        var picture = UiFactory.Image(popup.Node, "Banner", new Vector2(600, 320), ColorF.White, new Vector2(0, -10));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var play = GameUi.Button(popup.Node, "PlayButton", "Let's Play", GameArt.LoginHome, "ButtonGreen", new Vector2(320, 90), new Vector2(0, -225));
        close.OnClick.AddListener(() => PopUpUtil.ButtonCancel(popup.Node));
        play.OnClick.AddListener(() => PopUpUtil.ButtonCancel(popup.Node));

        var manager = strip.Node.AddComponent<BannerManager>();
        // Off until the home screen has fetched the welcome banner.
        manager.Enabled = false;
        manager.banner_obj = popup.Node;
        manager.banner_img = picture;
        manager.bannerparent = content;
        manager.scroll = strip;
        // Makes one tile per call under the parent it is given, and returns the picture's image so
        // that the caller can fill it. Rim and picture ignore raycasts, so a drag that starts on a
        // banner reaches the scroll list behind it.
        manager.bannerTile = parent =>
        {
            var rim = UiFactory.Image(parent, "Banner", BannerSize, GameArt.Gold);
            rim.CornerRadius = 14;
            rim.RaycastTarget = false;
            var image = UiFactory.Image(rim.Node, "Picture", BannerSize - new Vector2(6, 6), ColorF.White);
            image.RaycastTarget = false;
            return new BannerTile(rim.Node, image);
        };
        return manager;
    }

    private static Node Notices(Node canvas)
    {
        var (panel, close) = GameUi.PopupFrame(canvas, "NotificationPanel", "Notifications", new Vector2(1160, 820));
        close.OnClick.AddListener(() => PopUpUtil.ButtonCancel(panel.Node));
        var list = UiFactory.ScrollList(panel.Node, "List", new Vector2(1060, 640), out var content, new Vector2(0, -60), spacing: 12, padding: new Padding(8, 8, 8, 8));
        list.Node.GetComponent<Image>()!.Color = GameArt.Night.WithAlpha(0.35f);

        // Shares the list's offset of -60, so the hint stands in the middle of the empty list. It
        // starts hidden, and NotificationManager gets it as NOdata.
        var empty = UiFactory.Node(panel.Node, "NoData", new Vector2(700, 260), new Vector2(0, -60));
        GameUi.Picture(empty, "Icon", GameArt.LoginHome, "Icon_Bell", new Vector2(120, 120), new Vector2(0, 60));
        GameUi.Label(empty, "Text", "No notifications yet", new Vector2(700, 60), new Vector2(0, -50), 36, GameArt.Cream.WithAlpha(0.8f));
        empty.SetActive(false);

        // The picture popup: a dim over the whole screen that closes on a tap, the picture framed on it.
        var viewer = UiFactory.Node(canvas, "NotificationPicture", Vector2.Zero);
        // The node is created with zero size; the stretch is what makes it, and so the shade that
        // takes the tap, cover the canvas.
        viewer.Rect!.Stretch();
        var shade = viewer.AddComponent<DimOverlay>();
        // The sprite can be missing. The frame then falls back to a flat panel colour, and slicing
        // is set only when there is a sprite to slice.
        var frameArt = GameArt.Sprite(GameArt.LoginHome, "Panel");
        var frame = UiFactory.Image(viewer, "Frame", new Vector2(860, 500), frameArt != null ? ColorF.White : UiFactory.PanelColor, Vector2.Zero, frameArt);
        if (frameArt != null) frame.Type = ImageType.Sliced;
        var picture = UiFactory.Image(frame.Node, "Picture", new Vector2(780, 420), ColorF.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var none = GameUi.Label(frame.Node, "NoPicture", "This notice has no picture", new Vector2(780, 80), Vector2.Zero, 36, GameArt.Cream.WithAlpha(0.8f));
        none.Node.SetActive(false);
        // Switches off the viewer alone, without PopUpUtil, so the notification panel it was
        // opened over stays open.
        shade.OnClick.AddListener(() => viewer.SetActive(false));
        viewer.SetActive(false);

        var manager = panel.Node.AddComponent<NotificationManager>();
        manager.parent = content;
        manager.NOdata = empty;
        manager.notificationbannerimg = viewer;
        manager.notificationbannerpicture = picture;
        manager.notificationbannerempty = none.Node;
        manager.row = Row;
        return panel.Node;
    }

    /// <summary>A notice row: the gold number badge, the message, and the date on two lines at the right.</summary>
    private static NotificationRow Row(Node parent)
    {
        var art = GameArt.Sprite(GameArt.LoginHome, "ListRow");
        // The width is 0 because the list's content has to supply it; the badge, message and date
        // are therefore anchored or stretched to the row's edges. Without the row art, a rounded
        // dark box stands in for the sliced sprite.
        var body = UiFactory.Image(parent, "Row", new Vector2(0, RowHeight), art != null ? ColorF.White : GameArt.Night.WithAlpha(0.8f), Vector2.Zero, art);
        if (art != null) body.Type = ImageType.Sliced;
        else body.CornerRadius = 22;
        var button = body.Node.AddComponent<Button>();
        button.TargetGraphic = body;
        var badge = UiFactory.Image(body.Node, "Badge", new Vector2(72, 72), GameArt.Gold);
        badge.CornerRadius = 36;
        badge.RaycastTarget = false;
        badge.Node.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(72, 72));
        var number = GameUi.Label(badge.Node, "Number", "", new Vector2(72, 72), Vector2.Zero, 32, GameArt.Night, bold: true);
        var message = GameUi.Label(body.Node, "Message", "", Vector2.Zero, Vector2.Zero, 30);
        // The insets keep the text between its neighbours: the badge ends at 24 + 72 = 96 from the
        // left, and the date begins 20 + 200 = 220 from the right, so 124 and 230 leave gaps of 28
        // and 10.
        message.Node.Rect!.Stretch(124, 12, 230, 12);
        message.Alignment = TextAnchor.MiddleLeft;
        message.Wrap = true;
        var date = GameUi.Label(body.Node, "Date", "", new Vector2(200, 100), Vector2.Zero, 26, GameArt.Gold);
        date.Node.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 100));
        date.Alignment = TextAnchor.MiddleRight;
        date.Wrap = true;
        return new NotificationRow(body.Node, number, message, date, button);
    }

    /// <summary>
    /// Shared by the music and sound rows so that their parts line up. Measured from the row's
    /// centre, the icon spans -282 to -218, the label -210 to 90 and the switch 140 to 280, all
    /// inside the row's half width of 300.
    /// </summary>
    private static readonly SwitchRowLayout SettingsRow = new(
        RowSize: new Vector2(600, 100), RowAlpha: 0.45f, RowCorner: 24,
        IconSize: 64, IconX: -250,
        LabelSize: new Vector2(300, 60), LabelX: -60, FontSize: 38,
        SwitchSize: new Vector2(140, 70), SwitchX: 210);

    /// <summary>
    /// Returns both parts because Build needs the panel for the gear button and the manager for its
    /// list of clicking buttons. The manager sits on the canvas, not on the panel, so hiding the
    /// panel does not deactivate the manager's node.
    /// </summary>
    private static (SettingManager Manager, Node Panel) Settings(Node canvas)
    {
        var (panel, close) = GameUi.PopupFrame(canvas, "SettingsPanel", "Settings", new Vector2(780, 660));
        close.OnClick.AddListener(() => PopUpUtil.ButtonCancel(panel.Node));
        var music = GameUi.SwitchRow(panel.Node, "Music", "Music", "Icon_Music", new Vector2(0, 130), SettingsRow);
        var sound = GameUi.SwitchRow(panel.Node, "Sound", "Sound", "Icon_Sound", new Vector2(0, 10), SettingsRow);
        var privacy = GameUi.Button(panel.Node, "PrivacyButton", "Privacy Policy", GameArt.LoginHome, "ButtonGold", new Vector2(560, 90), new Vector2(0, -115));
        var terms = GameUi.Button(panel.Node, "TermsButton", "Terms & Conditions", GameArt.LoginHome, "ButtonGold", new Vector2(560, 90), new Vector2(0, -220));
        var manager = canvas.AddComponent<SettingManager>();
        manager.musicToggle = music;
        manager.soundToggle = sound;
        manager.PrivacyButton = privacy;
        manager.TurmsConditionButton = terms;
        return (manager, panel.Node);
    }
}
