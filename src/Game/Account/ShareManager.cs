using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>The texts and links of a share: the referral message, the invite, and the messaging apps' share links.</summary>
public static class ShareText
{
    /// <summary>The first messaging app's web share link; the escaped message goes in its <c>text</c> query.</summary>
    public const string WhatsAppShare = "https://api.whatsapp.com/send?text=";
    /// <summary>The second messaging app's web share link; the escaped message goes in its <c>url</c> query.</summary>
    public const string TelegramWebShare = "https://t.me/share/url?url=";
    /// <summary>The second messaging app's own share link, for a device where it is installed.</summary>
    public const string TelegramAppShare = "tg://msg?text=";
    /// <summary>The second messaging app's package, looked for by the installed check.</summary>
    public const string TelegramPackage = "org.telegram.messenger";
    public const string MailSubject = "Check out this app!";
    public const string InviteDefault = "Check out this awesome app!";

    /// <summary>
    /// The referral message: the share text, the code, and the link carrying "ref=777-" and the
    /// code (after "&amp;" when the link already has a query, else after "?").
    /// </summary>
    public static string ReferralMessage(string shareText, string code, string link) =>
        shareText + " Use Refer code: " + code + "\n Download the app from: \n" + WithReferral(link, code);

    /// <summary>The link with the referral code in its query.</summary>
    public static string WithReferral(string link, string code) =>
        link + (link.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "ref=" + ReferralCode.Marker + code;

    public static Uri WhatsApp(string message) => new(WhatsAppShare + Uri.EscapeDataString(message));

    public static Uri TelegramWeb(string message) => new(TelegramWebShare + Uri.EscapeDataString(message));

    public static Uri TelegramApp(string message) => new(TelegramAppShare + Uri.EscapeDataString(message));

    public static Uri Mail(string message) =>
        new("mailto:?subject=" + Uri.EscapeDataString(MailSubject) + "&body=" + Uri.EscapeDataString(message));

    /// <summary>
    /// The invite: the message, a blank, the table's code, then a new line and where to download
    /// the game (the admin host). A "/n" typed into the message stands for a line break.
    /// </summary>
    public static string Invite(string messageToShare, string? tableCode, string adminHost) =>
        (messageToShare + " " + tableCode + "/nPlease download the game Via: " + adminHost).Replace("/n", "\n", StringComparison.Ordinal);
}

/// <summary>
/// Shares the referral message through a messaging app or e-mail. A desktop has no share
/// intents: the web share link opens in the browser through the link opener, and where no link
/// opener works (the mail link is not a web link) the message goes to the clipboard with a toast.
/// </summary>
public sealed class ShareManager : Component
{
    public const string CopiedToast = "Message copied to the clipboard. Paste it to share!";

    /// <summary>Shows the player's referral code.</summary>
    public Text? codeText;
    /// <summary>Shows the message a share sends.</summary>
    public Text? messageText;

    protected override void OnEnable()
    {
        if (codeText != null) codeText.Value = Configuration.Of(World!).Store.GetString(PrefKeys.ReferralCode);
        if (messageText != null) messageText.Value = Message();
    }

    /// <summary>The message built from the stored share text, referral code and link.</summary>
    public string Message()
    {
        var prefs = Configuration.Of(World!).Store;
        return ShareText.ReferralMessage(prefs.GetString(PrefKeys.ShareText), prefs.GetString(PrefKeys.ReferralCode), prefs.GetString(PrefKeys.ReferralLink));
    }

    public void ShareLinkViaWhatsApp() => OpenOrCopy(ShareText.WhatsApp(Message()), Message());

    public void ShareLinkViaTelegram()
    {
        var message = Message();
        var web = ShareText.TelegramWeb(message);
        Log.Info("Telegram share link: " + web.GetLeftPart(UriPartial.Path));
        if (IsAppInstalled(ShareText.TelegramPackage))
        {
            Log.Info("Telegram URL android app");
            OpenOrCopy(ShareText.TelegramApp(message), message);
            return;
        }
        Log.Info("Telegram app not found. Opening web URL.");
        OpenOrCopy(web, message);
    }

    public void ShareLinkViaEmail()
    {
        var message = Message();
        OpenOrCopy(ShareText.Mail(message), message);
    }

    /// <summary>Whether a phone app is installed; a desktop has none of them.</summary>
    public static bool IsAppInstalled(string package)
    {
        ArgumentNullException.ThrowIfNull(package);
        return false;
    }

    /// <summary>Opens a web link through the link opener; anything it cannot open puts <paramref name="text"/> on the clipboard with a toast.</summary>
    internal void OpenOrCopy(Uri link, string text)
    {
        var world = World!;
        if (DesktopLinkOpener.IsWebLink(link) && AppServices.Of(world).Links is { } links)
        {
            links.Open(link);
            return;
        }
        CopyToClipboard(world, text, CopiedToast);
    }

    /// <summary>Puts <paramref name="text"/> on the device's clipboard and shows <paramref name="toast"/>.</summary>
    internal static void CopyToClipboard(World world, string text, string toast)
    {
        if (world.GetService<IClipboard>() is not { } clipboard)
        {
            Log.Warning("No clipboard to copy the share text to");
            return;
        }
        clipboard.SetText(text);
        if (world.GetService<IToastService>() is { } toasts) toasts.Show(toast, CommonUtil.ToastSeconds);
        else CommonUtil.CheckLog("toast (no display): " + toast);
    }
}

/// <summary>
/// The invite button: the invite text goes to the "Share via" popup, the desktop's stand-in for
/// the phone's share sheet.
/// </summary>
public sealed class InviteWithCode : Component
{
    public string messageToShare = ShareText.InviteDefault;

    /// <summary>The chosen rummy table's code, read when the invite is sent; null or empty when no table is chosen.</summary>
    public Func<string?>? rum;

    public ShareViaPopup? shareSheet;

    public string InviteText() => ShareText.Invite(messageToShare, rum?.Invoke(), Configuration.Of(World!).Root);

    public void OnInviteButtonClick()
    {
        var text = InviteText();
        if (shareSheet.IsAlive()) shareSheet!.Show(text);
        else ShareManager.CopyToClipboard(World!, text, ShareManager.CopiedToast);
    }
}

/// <summary>The "Share via" popup: the text to share and a button that copies it.</summary>
public sealed class ShareViaPopup : Component
{
    public const string CopiedToast = "Copied to the clipboard";

    /// <summary>The framed part that grows in; the component's own node is the dim behind it.</summary>
    public Node? frame;
    public Text? messageText;

    public string Shown { get; private set; } = "";

    public void Show(string text)
    {
        Shown = text ?? "";
        if (messageText != null) messageText.Value = Shown;
        Node.SetActive(true);
        if (frame.IsAlive() && frame is { } grow)
        {
            grow.DOKill();
            grow.LocalScale = Vector3.Zero;
            grow.DOScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
    }

    public void Copy() => ShareManager.CopyToClipboard(World!, Shown, CopiedToast);

    public void Close()
    {
        frame?.DOKill();
        if (frame != null) frame.LocalScale = Vector3.One;
        Node.SetActive(false);
    }
}
