using System.Globalization;
using Casino.Engine.Diagnostics;
using Casino.Game.Net;

namespace Casino.Game.App.Config;

// The addresses of the wallet, payments, withdrawals and statements, and the wallet refresh.
public static partial class Configuration
{
    // ---- Wallet, payments, withdrawals and statements ----

    public static string PlanChips => BaseUrl + "api/plan";
    public static string UpiGateway => BaseUrl + "api/Plan/Place_Order_Upi_Gateway";
    public static string addcash => BaseUrl + "api/Plan/addcash";
    public static string addcashgetQR => BaseUrl + "api/Plan/get_qr";
    public static string USDT_Get_QR => BaseUrl + "api/Plan/get_usdt_qr";
    public static string CryptoPayment => BaseUrl + "api/Plan/Place_Order_NowPayment";
    public static string Place_Order_NowPayment => APIUrl + "Plan/Place_Order_NowPayment";
    public static string PurchaseHistory => BaseUrl + "api/User/purchase_history";
    public static string purchasehistory => BaseUrl + "api/User/purchase_history";
    public static string Redeem_list => APIUrl + "Redeem/list";
    public static string Redeem => APIUrl + "Redeem/list";
    public static string Redeem_Withdraw => APIUrl + "Redeem/Withdraw";
    public static string Redeem_Withdraw_custom => APIUrl + "Redeem/Withdraw_custom";
    public static string Withdraw => APIUrl + "User/withdrawal_log";
    public static string GameStatement => APIUrl + "User/getStatement";

    // ---- Wallet refresh ----

    /// <summary>The wallet address after the admin root (<see cref="wallet"/>).</summary>
    private const string WalletPath = "api/User/wallet";

    /// <summary>
    /// Posts a form to an address and answers the reply's code, message and wallet text (null when
    /// the reply has none); a failed request faults the task. Null (the default) posts through
    /// <see cref="APIManager.Instance"/>; tests put a stand-in here. One per world.
    /// </summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<(int code, string message, string? wallet)>>? PostWallet
    {
        get => Current.PostWallet;
        set => Current.PostWallet = value;
    }

    /// <summary>Starts the wallet refresh and returns at once; the reply's wallet is stored and flushed on code 200.</summary>
    public static void GetProfileWallet() => _ = GetProfileWalletAsync();

    /// <summary>
    /// The wallet refresh behind <see cref="GetProfileWallet"/>; completes when it is done (tests await
    /// it). Never faults: a failed request is logged and the stored wallet stays.
    /// </summary>
    internal static async Task GetProfileWalletAsync()
    {
        var state = Current;
        var post = state.PostWallet ?? (APIManager.Instance is { } api ? api.PostWalletForm : null);
        if (post is null)
        {
            Log.Error("Wallet refresh skipped: there is no APIManager to post it");
            return;
        }
        int code;
        string message;
        try
        {
            (code, message) = await RefreshWallet(state, post);
        }
        catch (Exception e)
        {
            // The request client has logged the failure; the stored wallet stays as it was.
            Log.Info($"Wallet refresh failed: {e.GetType().Name}");
            return;
        }
        if (code != 200) Log.Info("Error_new:" + message);
        Log.Info("RES+Message" + message);
        Log.Info("RES+Code" + code.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The one wallet refresh of both entry points (this and <see cref="APIManager.GetWallet"/>):
    /// posts <c>user_id</c> and <c>token</c> to the wallet address and, on code 200 with a plain
    /// decimal number, stores it under "wallet" and flushes the store. Answers the reply's code
    /// and message; a failed request faults.
    /// </summary>
    internal static async Task<(int code, string message)> RefreshWallet(
        State state, Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<(int code, string message, string? wallet)>> post)
    {
        var prefs = state.Store;
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", prefs.GetString(PrefKeys.Id)),
            new("token", prefs.GetString(PrefKeys.Token)),
        };
        var (code, message, replyWallet) = await post(state.Root + WalletPath, form);
        if (code == 200)
        {
            // A reply without a usable number must not wipe the balance the player sees.
            if (Wallet.IsAmount(replyWallet))
            {
                prefs.SetString(PrefKeys.Wallet, replyWallet!.Trim());
                prefs.Save();
            }
            else
            {
                Log.Warning("Wallet refresh: the reply's wallet is missing or not a number; stored wallet kept");
            }
        }
        return (code, message ?? "");
    }
}
