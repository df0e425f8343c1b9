using System.Globalization;
using Casino.Engine.Diagnostics;
using Casino.Game.App;
using Casino.Game.App.Config;

namespace Casino.Game.Ui;

/// <summary>Debug lines with the system's fixed prefixes, toasts, wallet display and the two web pages.</summary>
public static class CommonUtil
{
    public const float ToastSeconds = 3f;

    public static void CheckLog(string text) => Log.Info("RES_Check " + text);

    public static void ValueLog(string text) => Log.Info("RES_Value " + text);

    public static void LogError(string text) => Log.Error("RES_Error " + text);

    public static void ShowToast(string message)
    {
        var toasts = AppServices.Toasts;
        if (toasts == null)
        {
            CheckLog("toast (no display): " + message);
            return;
        }
        toasts.Show(message, ToastSeconds);
    }

    public static void ShowToastDebug(string message) => ShowToast(message);

    /// <summary>
    /// The display form of a balance: two decimals, a half away from zero, no grouping; the stored
    /// wallet when the text is empty; "0.00" for anything that is not a number.
    /// </summary>
    public static string GetFormattedWallet(string? wallet)
    {
        if (string.IsNullOrEmpty(wallet)) wallet = Configuration.GetWallet();
        if (decimal.TryParse(wallet, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            return Math.Round(value, 2, MidpointRounding.AwayFromZero).ToString("F2", CultureInfo.InvariantCulture);
        return "0.00";
    }

    public static void OpenTandC() => Open(Configuration.TermsAndCondititon);

    public static void OpenPrivacyPolicy() => Open(Configuration.PrivacyAndpolicy);

    private static void Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            LogError("not a web address: " + address);
            return;
        }
        if (AppServices.Links is { } links) links.Open(uri);
        else LogError("no link opener to open " + address);
    }
}
