/*
 * Builds the home screen's daily reward, referral and support popups and connects their controls
 * to the components that hold the behaviour. Build adds three header buttons, makes sure the
 * canvas has a dim, then creates the popups in turn, so that later ones are drawn above earlier
 * ones. The popup methods store node references in components such as DailyRewards, ShareManager
 * and TicketManager, and point button clicks at those components' methods. The referral and ticket
 * lists get a row factory instead of rows, and it shares its column widths with the header above
 * the list. Texts that depend on loaded data start empty.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.Art;
using Casino.Game.Ui;

namespace Casino.Game.Scenes;

/// <summary>
/// The home screen's rewards, referral and support features: three header buttons and their
/// popups (the daily reward popup, "Refer &amp; Earn" with the referral earnings, the "Share via"
/// sheet, and the support tickets with their form).
/// </summary>
public static class HomeRewards
{
    /// <summary>
    /// Number of reward tiles; RewardTileOf also uses it to recognise the last day. The tile
    /// spacing is laid out for seven: an eighth would put the outer edges at 3.5 * 204 + 94 = 808,
    /// past the row's half width of 720.
    /// </summary>
    public const int Days = 7;

    /// <summary>
    /// Dark text colour for the column titles, which stand on a gold header bar.
    /// </summary>
    private static readonly ColorF Ink = ColorF.FromHex("#2A0E1C");
    /// <summary>
    /// Dark, slightly transparent backing for text boxes, lists and the screenshot frame.
    /// </summary>
    private static readonly ColorF Well = ColorF.FromHex("#1A0812E6");
    /// <summary>
    /// A faint light tint for list rows, so that they stand out from the dark list behind them.
    /// </summary>
    private static readonly ColorF RowShade = ColorF.FromHex("#FFF4D614");

    /// <summary>Builds the buttons on the header and the popups on <paramref name="canvas"/>, above what is already there.</summary>
    public static void Build(Node canvas, Profile profile)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(profile);
        // Without a "TopBar" node the buttons go straight onto the canvas, with the same offsets.
        // The three offsets are 84 apart and each button is 80 wide, which leaves a gap of 4.
        var top = canvas.FindChild("TopBar") ?? canvas;
        var rewardsButton = HeaderButton(top, "RewardsButton", "Icon_Gift", "Rewards", new Vector2(-322, 0));
        var referButton = HeaderButton(top, "ReferButton", "Icon_Share", "Refer", new Vector2(-238, 0));
        var supportButton = HeaderButton(top, "SupportButton", "Icon_Support", "Support", new Vector2(-154, 0));

        // Adds a dim only when the canvas has none under the overlay's name. It must come before
        // the popups, so that they are drawn above it.
        if (canvas.FindChild(PopUpUtil.OverlayName) == null) UiFactory.Dim(canvas);

        var rewards = DailyRewardPopup(canvas, profile);
        // Opening goes through the component, not PopUpUtil as for the two other buttons, so
        // DailyRewards decides what happens on the tap.
        rewardsButton.OnClick.AddListener(rewards.DailyRewardButton);

        // The invite component comes back through the out parameter because its share sheet does
        // not exist yet; it is attached at the end of this method.
        var refer = ReferPopup(canvas, out var share);
        referButton.OnClick.AddListener(() => PopUpUtil.ButtonClick(refer));

        var tickets = TicketPopup(canvas);
        supportButton.OnClick.AddListener(() => PopUpUtil.ButtonClick(tickets));

        // Last: the sheet opens above the popup it was opened from.
        share.shareSheet = ShareSheet(canvas);
    }

    /// <summary>
    /// Makes an icon with a caption beneath it. The clear image covers the whole 80 by 110 node and
    /// is the button's target graphic, so a tap counts on the caption and in the gaps as well as on
    /// the icon. The caller adds the handler.
    /// </summary>
    private static Button HeaderButton(Node parent, string name, string icon, string caption, Vector2 position)
    {
        var node = UiFactory.Node(parent, name, new Vector2(80, 110), position);
        var hit = node.AddComponent<Image>();
        hit.Color = ColorF.Clear;
        GameUi.Picture(node, "Icon", GameArt.LoginHome, icon, new Vector2(62, 62), new Vector2(0, 14));
        GameUi.Label(node, "Caption", caption, new Vector2(96, 26), new Vector2(0, -38), 20, GameArt.Cream, bold: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = hit;
        return button;
    }

    private static (Node Panel, Button Close) Frame(Node parent, string name, string title, Vector2 size)
    {
        var (frame, close) = GameUi.PopupFrame(parent, name, title, size);
        return (frame.Node, close);
    }

    /// <summary>
    /// Makes a rounded background box. It ignores raycasts, so it never takes a tap or drag meant
    /// for what lies behind it.
    /// </summary>
    private static Image Box(Node parent, string name, Vector2 size, Vector2 position, ColorF color, float radius = 18)
    {
        var box = UiFactory.Image(parent, name, size, color, position);
        box.CornerRadius = radius;
        box.RaycastTarget = false;
        return box;
    }

    // ---- daily rewards ------------------------------------------------------------------------

    private static DailyRewards DailyRewardPopup(Node canvas, Profile profile)
    {
        var (panel, close) = Frame(canvas, "DailyRewardPanel", "Daily Rewards", new Vector2(1560, 720));
        GameUi.Label(panel, "Note", "Log in every day and collect a bigger bonus each day!", new Vector2(1300, 50), new Vector2(0, 210), 32, GameArt.Cream);
        var content = UiFactory.Node(panel, "Days", new Vector2(1440, 300), new Vector2(0, 20));
        // The component sits on the canvas, not on the panel, so hiding the panel does not
        // deactivate the component's node.
        var rewards = canvas.AddComponent<DailyRewards>();
        rewards.dailyrewardpanel = panel;
        rewards.dailyrewadcontent = content;
        rewards.profile_wallet = profile;
        // Centres the row on the middle tile: index 0 gives (0 - 3) * 204 = -612, index 3 gives 0
        // and index 6 gives 612. Tiles are 188 wide, so 16 stays free between neighbours, and the
        // outer edge at 706 is inside the 1440-wide row. Tiles are added in day order, so list
        // index 0 is day 1.
        for (int i = 0; i < Days; i++)
            rewards.dailyrewardlist.Add(RewardTileOf(content, i, new Vector2((i - (Days - 1) / 2f) * 204, 0)));
        var collect = GameUi.Button(panel, "CollectButton", "Collect", GameArt.LoginHome, "ButtonGreen", new Vector2(380, 104), new Vector2(0, -240));
        collect.OnClick.AddListener(rewards.Collect);
        rewards.collect = collect;
        close.OnClick.AddListener(rewards.Close);
        return rewards;
    }

    private static RewardTile RewardTileOf(Node parent, int index, Vector2 position)
    {
        // Index 0 becomes "1", both in the node's name and on the label; the invariant culture
        // keeps the name the same under any system language.
        string day = (index + 1).ToString(CultureInfo.InvariantCulture);
        bool last = index == Days - 1;
        var tile = GameUi.Panel(parent, "Day_" + day, GameArt.LoginHome, new Vector2(188, 290), position);
        tile.RaycastTarget = false;
        GameUi.Label(tile.Node, "Day", "Day " + day, new Vector2(170, 44), new Vector2(0, 102), 32, GameArt.Gold, bold: true);
        // The last day's big prize is a gift.
        GameUi.Picture(tile.Node, "CoinIcon", GameArt.LoginHome, last ? "Icon_Gift" : "Icon_Coin", new Vector2(104, 104), new Vector2(0, 12));
        // Left empty here; the label is returned in the RewardTile so that the amount can be set
        // later.
        var coin = GameUi.Label(tile.Node, "Coins", "", new Vector2(170, 48), new Vector2(0, -82), 36, last ? GameArt.Gold : GameArt.Cream, bold: true);
        // Created after the day, icon and amount, so once shown it covers them and they shine only
        // faintly through. At 176 by 278 it leaves a border of 6 around it on the 188 by 290 tile.
        var collected = Box(tile.Node, "Collected", new Vector2(176, 278), Vector2.Zero, GameArt.Night.WithAlpha(0.86f), 22);
        GameUi.Picture(collected.Node, "Tick", GameArt.LoginHome, "CheckMark", new Vector2(104, 104), new Vector2(0, 12));
        GameUi.Label(collected.Node, "Label", "Collected", new Vector2(170, 44), new Vector2(0, -82), 28, GameArt.Gold, bold: true);
        collected.Node.SetActive(false);
        return new RewardTile { Tile = tile.Node, Coin = coin, Collected = collected.Node };
    }

    // ---- refer & earn ---------------------------------------------------------------------------

    private static Node ReferPopup(Node canvas, out InviteWithCode invite)
    {
        var (panel, close) = Frame(canvas, "ReferPanel", "Refer & Earn", new Vector2(1640, 840));
        close.OnClick.AddListener(() => PopUpUtil.ButtonCancel(panel));
        // Two components share the panel: ShareManager fills the code and message texts and serves
        // the three channel buttons, while InviteWithCode serves the Invite button.
        var share = panel.AddComponent<ShareManager>();
        invite = panel.AddComponent<InviteWithCode>();
        // A lambda cannot capture an out parameter, so this local carries the same component into
        // it. World is looked up on each call, not now, and while it is null the whole chain
        // yields null instead of throwing.
        var shared = invite;
        // the chosen rummy table's record is the run's own: the lobby writes it, the invite reads its code
        invite.rum = () => shared.World?.Slots.Get<Casino.Game.Rummy.Table.RummyScriptable>().tableCode;

        // The left side spans -750 to -50 and the right side 0 to 760, so the two do not overlap
        // and both stay inside the panel's half width of 820.
        var left = UiFactory.Node(panel, "ShareSide", new Vector2(700, 660), new Vector2(-400, -50));
        GameUi.Label(left, "CodeTitle", "Your referral code", new Vector2(640, 44), new Vector2(0, 290), 30, GameArt.Cream);
        var codeBox = Box(left, "CodeBox", new Vector2(520, 96), new Vector2(0, 220), Well, 24);
        share.codeText = GameUi.Label(codeBox.Node, "Code", "", new Vector2(500, 80), Vector2.Zero, 52, GameArt.Gold, bold: true);
        var messageBox = Box(left, "MessageBox", new Vector2(660, 200), new Vector2(0, 50), Well, 18);
        var message = GameUi.Label(messageBox.Node, "Message", "", new Vector2(620, 180), Vector2.Zero, 24, GameArt.Cream);
        message.Wrap = true;
        message.Alignment = TextAnchor.MiddleLeft;
        share.messageText = message;
        GameUi.Button(left, "WhatsAppButton", "WhatsApp", GameArt.LoginHome, "ButtonGreen", new Vector2(320, 92), new Vector2(-170, -120))
            .OnClick.AddListener(share.ShareLinkViaWhatsApp);
        GameUi.Button(left, "TelegramButton", "Telegram", GameArt.LoginHome, "ButtonGold", new Vector2(320, 92), new Vector2(170, -120))
            .OnClick.AddListener(share.ShareLinkViaTelegram);
        GameUi.Button(left, "EmailButton", "E-mail", GameArt.LoginHome, "ButtonRed", new Vector2(320, 92), new Vector2(-170, -230))
            .OnClick.AddListener(share.ShareLinkViaEmail);
        GameUi.Button(left, "InviteButton", "Invite", GameArt.LoginHome, "ButtonGold", new Vector2(320, 92), new Vector2(170, -230))
            .OnClick.AddListener(invite.OnInviteButtonClick);

        var right = UiFactory.Node(panel, "EarningsSide", new Vector2(760, 660), new Vector2(380, -50));
        GameUi.Label(right, "EarningsTitle", "Referral Earnings", new Vector2(700, 48), new Vector2(0, 290), 34, GameArt.Gold, bold: true);
        // Header and rows use this one array, which keeps titles and values in line. The sum is
        // 700, so the columns fit the header's 740 with 20 free at each end; a changed width has
        // to keep to that limit.
        float[] widths = [110, 240, 150, 200];
        var header = Box(right, "Header", new Vector2(740, 56), new Vector2(0, 230), GameArt.Gold.WithAlpha(0.9f), 14);
        Columns(header.Node, widths, ["ID", "Name", "Coins", "Date"], Ink, 24, bold: true);
        var list = UiFactory.ScrollList(right, "EarningsList", new Vector2(740, 420), out var content, new Vector2(0, -30), spacing: 6);
        if (list.Node.GetComponent<Image>() is { } listBack) listBack.Color = Well;
        var history = right.AddComponent<LevelWiseReferHistory>();
        history.content = content;
        // Called with the parent for each row wanted; the lambda holds on to the widths, so the
        // history component needs no knowledge of the layout.
        history.rowTemplate = parent => ReferRow(parent, widths);
        // The arrow glyph stands in for a loading picture, and the Spinner component animates it.
        // It starts hidden, and the history component gets its node as loadinganim.
        var spinner = GameUi.Label(right, "Loading", "\u21BB", new Vector2(90, 90), new Vector2(0, -30), 72, GameArt.Gold, bold: true);
        spinner.Node.AddComponent<Spinner>();
        spinner.Node.SetActive(false);
        history.loadinganim = spinner.Node;
        var empty = GameUi.Label(right, "Empty", "No referrals yet. Share your code and earn a bonus for every friend who joins!",
            new Vector2(620, 120), new Vector2(0, -30), 28, GameArt.Cream.WithAlpha(0.75f));
        empty.Wrap = true;
        empty.Node.SetActive(false);
        history.emptyHint = empty.Node;
        return panel;
    }

    /// <summary>
    /// Makes one empty earnings row and returns the component whose fields point at its four texts.
    /// </summary>
    private static WithdrawtransactionsUI ReferRow(Node parent, float[] widths)
    {
        var row = Row(parent, "Referral", 64);
        var texts = Columns(row, widths, ["", "", "", ""], GameArt.Cream, 24);
        texts[2].Color = GameArt.Gold;
        texts[2].Bold = true;
        // The fields are matched by position, not by name: coin is the text under the "Name"
        // title, and status is the gold text under "Coins". Code that fills a row has to follow
        // this order.
        var ui = row.AddComponent<WithdrawtransactionsUI>();
        (ui.sr_no, ui.coin, ui.status, ui.added_date) = (texts[0], texts[1], texts[2], texts[3]);
        return ui;
    }

    /// <summary>
    /// Makes the shared background of a list row. The width of 100 is only nominal: Columns places
    /// its texts from the row's centre, so their positions do not depend on it.
    /// </summary>
    private static Node Row(Node parent, string name, float height)
    {
        var row = UiFactory.Image(parent, name, new Vector2(100, height), RowShade);
        row.CornerRadius = 12;
        row.RaycastTarget = false;
        return row.Node;
    }

    /// <summary>Texts side by side, left to right, each as wide as its column.</summary>
    private static Text[] Columns(Node row, float[] widths, string[] values, ColorF color, float size, bool bold = false)
    {
        var texts = new Text[widths.Length];
        float total = widths.Sum();
        // Starts at the left edge of the whole group, so that the group is centred on the row. For
        // widths 110, 240, 150 and 200 the total is 700 and x starts at -350; the column centres
        // are then -295, -120, 75 and 250.
        float x = -total / 2;
        for (int i = 0; i < widths.Length; i++)
        {
            // Each label is 12 narrower than its column, which keeps neighbouring texts apart. The
            // loop runs over widths, so values needs at least as many entries or the index goes
            // out of range.
            var text = GameUi.Label(row, "Column_" + i.ToString(CultureInfo.InvariantCulture), values[i],
                new Vector2(widths[i] - 12, 60), new Vector2(x + widths[i] / 2, 0), size, color, bold);
            text.Wrap = true;
            texts[i] = text;
            x += widths[i];
        }
        return texts;
    }

    private static ShareViaPopup ShareSheet(Node canvas)
    {
        // The sheet has a dim of its own, under its own name, because it opens over another popup:
        // this layer has to cover that popup too, which the dim beneath the popups cannot do.
        var dim = UiFactory.Dim(canvas, "ShareVia");
        var sheet = dim.Node.AddComponent<ShareViaPopup>();
        var (frame, close) = Frame(dim.Node, "ShareFrame", "Share via", new Vector2(1120, 660));
        // A child is visible only while its parent is active, so with the frame switched on the
        // dim node decides whether the sheet is seen.
        frame.SetActive(true);
        sheet.frame = frame;
        var box = Box(frame, "TextBox", new Vector2(960, 260), new Vector2(0, 30), Well, 20);
        var text = GameUi.Label(box.Node, "Text", "", new Vector2(900, 230), Vector2.Zero, 30, GameArt.Cream);
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleLeft;
        sheet.messageText = text;
        GameUi.Button(frame, "CopyButton", "Copy", GameArt.LoginHome, "ButtonGold", new Vector2(340, 100), new Vector2(0, -220))
            .OnClick.AddListener(sheet.Copy);
        close.OnClick.AddListener(sheet.Close);
        // A tap beside the frame does the same as the close button.
        dim.OnClick.AddListener(sheet.Close);
        return sheet;
    }

    // ---- support tickets ----------------------------------------------------------------------

    private static Node TicketPopup(Node canvas)
    {
        var (panel, close) = Frame(canvas, "TicketPanel", "Support Tickets", new Vector2(1760, 900));
        close.OnClick.AddListener(() => PopUpUtil.ButtonCancel(panel));
        var tickets = panel.AddComponent<TicketManager>();

        // Shared by the header and the rows, as in the referral list. The sum is 1450, within the
        // header's 1500.
        float[] widths = [80, 540, 200, 200, 230, 200];
        var header = Box(panel, "Header", new Vector2(1500, 60), new Vector2(0, 280), GameArt.Gold.WithAlpha(0.9f), 14);
        Columns(header.Node, widths, ["No.", "Description", "Status", "Category", "Date", "Screenshot"], Ink, 26, bold: true);
        var list = UiFactory.ScrollList(panel, "TicketList", new Vector2(1500, 490), out var content, new Vector2(0, -5), spacing: 8);
        if (list.Node.GetComponent<Image>() is { } listBack) listBack.Color = Well;
        tickets.content = content;
        tickets.rowTemplate = parent => TicketRowOf(parent, widths);
        var empty = GameUi.Label(panel, "Empty", "No tickets yet. Tell us what went wrong and we will help.", new Vector2(1200, 60), new Vector2(0, -5), 30,
            GameArt.Cream.WithAlpha(0.75f));
        empty.Node.SetActive(false);
        tickets.emptyHint = empty.Node;
        GameUi.Button(panel, "NewTicketButton", "New Ticket", GameArt.LoginHome, "ButtonGreen", new Vector2(380, 100), new Vector2(0, -330))
            .OnClick.AddListener(tickets.OpenForm);
        // Built after the list and the button, so the open form is drawn above them. It is a child
        // of the panel and disappears with it.
        TicketForm(panel, tickets);
        return panel;
    }

    /// <summary>
    /// Makes one empty ticket row. The sixth column holds a picture instead of text, so its label
    /// is switched off and the image takes its place.
    /// </summary>
    private static TicketRowUi TicketRowOf(Node parent, float[] widths)
    {
        var row = Row(parent, "Ticket", 100);
        var texts = Columns(row, widths, ["", "", "", "", "", ""], GameArt.Cream, 24);
        texts[0].Bold = true;
        texts[2].Color = GameArt.Gold;
        texts[5].Node.SetActive(false);
        // Centre of the last column, counted back from the right edge: 1450 / 2 - 200 / 2 = 625,
        // the same place Columns gave the hidden label.
        float x = widths.Sum() / 2 - widths[^1] / 2;
        var picture = UiFactory.Image(row, "Picture", new Vector2(140, 86), ColorF.White, new Vector2(x, 0));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // Stays hidden until the row is filled, so a ticket without a screenshot does not show a
        // white box.
        picture.Node.SetActive(false);
        return new TicketRowUi
        {
            Row = row, Number = texts[0], Description = texts[1], Status = texts[2], Category = texts[3], Date = texts[4], Picture = picture,
        };
    }

    /// <summary>
    /// Builds the form as a child of the ticket panel and hands its fields to the TicketManager. It
    /// is hidden at the end; OpenForm and CloseForm on the manager are what the buttons call.
    /// </summary>
    private static void TicketForm(Node panel, TicketManager tickets)
    {
        var form = GameUi.Panel(panel, "GenerateTicketPanel", GameArt.LoginHome, new Vector2(1560, 740), new Vector2(0, -45));
        GameUi.Label(form.Node, "Title", "New Ticket", new Vector2(800, 64), new Vector2(0, 280), 42, GameArt.Gold, bold: true);

        var description = UiFactory.InputField(form.Node, "DescriptionInput", "Describe the problem", new Vector2(1300, 100), new Vector2(0, 180), fontSize: 32);
        GameUi.FrameInput(description);
        description.TextComponent!.Color = GameArt.Cream;
        description.CaretColor = GameArt.Gold;
        // Caps the description at 500 characters while it is typed.
        description.CharacterLimit = 500;
        tickets.descriptionField = description;

        GameUi.Label(form.Node, "CategoryTitle", "Category", new Vector2(240, 50), new Vector2(-530, 60), 32, GameArt.Cream, bold: true);
        var chosen = Box(form.Node, "CategoryBox", new Vector2(300, 80), new Vector2(-250, 60), Well, 20);
        var label = GameUi.Label(chosen.Node, "CategoryLabel", "Select Category", new Vector2(280, 70), Vector2.Zero, 30, GameArt.Gold, bold: true);
        tickets.categoryLabel = label;
        // Each handler below captures this list, not a copy. It is complete before a tap can
        // arrive, so even the first button's handler restyles them all.
        var choices = new List<Button>();
        for (int i = 0; i < TicketCodes.CategoryNames.Count; i++)
        {
            // Declared inside the loop, so each handler keeps its own name; capturing i instead
            // would give all handlers its final value.
            var name = TicketCodes.CategoryNames[i];
            // Steps of 245 leave 15 between buttons 230 wide. The third one ends at 70 + 490 + 115
            // = 675, inside the form's half width of 780; a fourth would end at 920, so more
            // categories need another layout.
            var choice = GameUi.Button(form.Node, "Category_" + name, name, GameArt.LoginHome, "ButtonGrey", new Vector2(230, 80), new Vector2(70 + i * 245, 60));
            choices.Add(choice);
            choice.OnClick.AddListener(() =>
            {
                tickets.ChooseCategory(name);
                // Restyles all choices, not only the tapped one, so the earlier choice turns grey
                // again and exactly one is gold.
                foreach (var other in choices) Style(other, other == choice);
            });
        }

        var shot = UiFactory.Node(form.Node, "ScreenshotButton", new Vector2(420, 240), new Vector2(-430, -160));
        var shotBack = shot.AddComponent<Image>();
        shotBack.Color = Well;
        shotBack.CornerRadius = 22;
        // The placeholder and the screenshot holder lie on the same spot. At first the placeholder
        // shows and the holder is hidden; the manager gets the placeholder as ticketlogoImage and
        // the picture inside the holder as ticketImage.
        var placeholder = UiFactory.Node(shot, "Placeholder", new Vector2(420, 240));
        GameUi.Picture(placeholder, "Icon", GameArt.LoginHome, "Icon_Plus", new Vector2(90, 90), new Vector2(0, 30));
        GameUi.Label(placeholder, "Label", "Add Screenshot", new Vector2(380, 50), new Vector2(0, -60), 30, GameArt.Cream, bold: true);
        var holder = UiFactory.Node(shot, "Screenshot", new Vector2(400, 220));
        var image = UiFactory.Image(holder, "Image", new Vector2(400, 220), ColorF.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        holder.SetActive(false);
        var shotButton = shot.AddComponent<Button>();
        // The backing is the target graphic, so the whole 420 by 240 frame reacts to a tap, and
        // picking can be repeated while a picture is shown.
        shotButton.TargetGraphic = shotBack;
        shotButton.OnClick.AddListener(tickets.OnUpdateTicketImageButtonClick);
        tickets.ticketImage = image;
        tickets.ticketlogoImage = placeholder;
        // What the frame shows until a picked picture arrives (or after a cancelled pick).
        tickets.defaultImage = GameArt.Sprite(GameArt.LoginHome, "Icon_Plus");
        image.Sprite = tickets.defaultImage;

        GameUi.Button(form.Node, "SubmitButton", "Submit", GameArt.LoginHome, "ButtonGreen", new Vector2(360, 100), new Vector2(250, -110))
            .OnClick.AddListener(tickets.GenerateTicket);
        GameUi.Button(form.Node, "CancelButton", "Cancel", GameArt.LoginHome, "ButtonGrey", new Vector2(360, 100), new Vector2(250, -225))
            .OnClick.AddListener(tickets.CloseForm);
        form.Node.SetActive(false);
        tickets.generateTicketPanel = form.Node;
    }

    /// <summary>
    /// Marks a button as chosen or not. The two steps are independent: a missing sprite keeps the
    /// current picture, and a button without a "Text" child keeps its text colour. Dark text goes
    /// with the gold face, white with the grey one.
    /// </summary>
    private static void Style(Button button, bool on)
    {
        if (button.TargetGraphic is Image image && GameArt.Sprite(GameArt.LoginHome, on ? "ButtonGold" : "ButtonGrey") is { } sprite) image.Sprite = sprite;
        if (button.Node.FindChild("Text")?.GetComponent<Text>() is { } text) text.Color = on ? GameArt.Night : ColorF.White;
    }
}
