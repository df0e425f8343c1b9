using System.Globalization;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Game.Net;

namespace Casino.Game.App.Config;

/// <summary>
/// The backend addresses, the endpoint addresses of every feature, the integer codes the card
/// and betting tables compare with server values, and one getter per stored preference.
/// The two host roots come from the settings: <see cref="Init"/> runs once at start-up, before
/// anything reads an address. The admin root ends with "/" and many paths begin with "/", so
/// those addresses carry two slashes after the host; the backend expects them as they are.
/// </summary>
public static class Configuration
{
    private static string? _baseUrl;
    private static string? _baseSocketUrl;
    private static string? _tokenLoginHeader;
    private static IPreferenceStore? _prefs;

    /// <summary>Takes the host roots and the client token from the settings, and the store the getters read.</summary>
    public static void Init(AppSettings settings, IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(prefs);
        var baseUrl = settings.Backend.BaseUrl;
        var socketUrl = settings.Backend.SocketUrl;
        if (baseUrl.Length == 0 || !baseUrl.EndsWith('/'))
            throw new ArgumentException("Backend:BaseUrl must be set and end with '/'", nameof(settings));
        if (socketUrl.Length == 0 || socketUrl.EndsWith('/'))
            throw new ArgumentException("Backend:SocketUrl must be set and not end with '/'", nameof(settings));
        LogRedactor.AddSecret(settings.Backend.ClientToken);
        _baseUrl = baseUrl;
        _baseSocketUrl = socketUrl;
        _tokenLoginHeader = settings.Backend.ClientToken;
        _prefs = prefs;
    }

    /// <summary>The store behind the getters.</summary>
    public static IPreferenceStore Prefs => _prefs ?? throw NotInitialised();

    private static InvalidOperationException NotInitialised() =>
        new("Configuration.Init has not run: addresses and preferences are not available yet");

    // ---- Base addresses ----

    public static string BaseUrl => _baseUrl ?? throw NotInitialised();
    public static string Website => BaseUrl;
    public static string APIUrl => BaseUrl + "api/";
    public static string Url => BaseUrl + "api/";
    public static string UserUrl => BaseUrl + "api/User/";
    public static string BaseSocketUrl => _baseSocketUrl ?? throw NotInitialised();
    /// <summary>The fixed client token for the request header "Token". Secret: never log it.</summary>
    public static string TokenLoginHeader => _tokenLoginHeader ?? throw NotInitialised();

    // ---- Account, profile and lobby ----

    public static string LogIn => APIUrl + "User/login";
    public static string Signup => APIUrl + "User/register";
    public static string guest_register => APIUrl + "user/guest_register";
    public static string Usersendotp => APIUrl + "User/send_otp";
    public static string Forgot => APIUrl + "User/forgot_password";
    public static string UpdatePassword => APIUrl + "User/update_password";
    public static string profile => APIUrl + "User/profile";
    public static string UserProfile => APIUrl + "User/profile";
    public static string wallet => APIUrl + "User/wallet";
    public static string Usersetting => APIUrl + "user/setting";
    public static string gameonoff => APIUrl + "user/game_on_off";
    public static string Update_profile => APIUrl + "user/update_profile";
    public static string Update_kyc => APIUrl + "user/update_kyc";
    public static string Update_bank_details => APIUrl + "user/update_bank_details";
    public static string Change_password => APIUrl + "user/change_password";
    public static string Welcomebonus => APIUrl + "User/welcome_bonus";
    public static string Collect_welcome_bonus => APIUrl + "User/collect_welcome_bonus";
    public static string LevelWiseRefer => BaseUrl + "api/User/reffer_level";
    public static string GameNotificcations => BaseUrl + "api/User/randomBoatUsers";
    public static string Get_Notification => BaseUrl + "api/User/getNotifications";
    public static string createticket => BaseUrl + "api/User/createTicket";
    public static string getticket => BaseUrl + "api/User/getTickets";
    /// <summary>Folder of profile pictures, bot avatars and uploaded documents.</summary>
    public static string ProfileImage => BaseUrl + "data/post/";
    /// <summary>Folder of home banners.</summary>
    public static string BannerImage => BaseUrl + "uploads/banner/";
    /// <summary>Folder of welcome and notification pictures.</summary>
    public static string NotificationBannerImage => BaseUrl + "uploads/images/";
    public static string TermsAndCondititon => BaseUrl + "terms-conditions";
    public static string PrivacyAndpolicy => BaseUrl + "privacy-policy";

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

    // ---- Per-game bet history ----

    public static string AndarBaharHistory => UserUrl + "wallet_history";
    public static string AndarBaharPlusHistory => UserUrl + "wallet_history_andar_bahar_plus";
    public static string RedAndBlackGameHistory => UserUrl + "wallet_history_red_black";
    public static string JhandiMundaGameHistory => UserUrl + "jhandiMunda_gamelog_history";
    public static string BaccaratGameHistory => UserUrl + "wallet_history_baccarat";
    public static string JackPotGameHistory => UserUrl + "wallet_history_jackpot";
    public static string sevenupdownHistory => UserUrl + "wallet_history_seven_up";
    public static string HeadAndTileGameHistory => UserUrl + "wallet_history_head_tail";
    public static string DragonTigerHistory => UserUrl + "wallet_history_dragon";
    public static string wallet_history_dragon => UserUrl + "wallet_history_dragon";
    public static string Color_PredicationGameHistory => UserUrl + "wallet_history_color_prediction";
    public static string RouletteGameHistory => UserUrl + "wallet_history_roulette";
    public static string wallet_history_roulette => UserUrl + "wallet_history_roulette";
    public static string AnimalRoulletGameHistory => UserUrl + "wallet_history_animal_roulette";
    public static string CarRoulletGameHistory => UserUrl + "wallet_history_car_roulette";
    public static string AviatorMyHistory => UserUrl + "aviator_myHistory";
    public static string Rummy_PointGameHistory => UserUrl + "rummy_gamelog_history";
    public static string Rummy_poolGameHistory => UserUrl + "wallet_history_rummy_pool";
    public static string Rummy_dealGameHistory => UserUrl + "wallet_history_rummy_deal";
    public static string TeenPattiHistory => UserUrl + "teenpatti_gamelog_history";
    public static string PockerGameHistory => UserUrl + "poker_gamelog_history";

    // ---- Timed betting tables ----

    private const string AnderBaharBetPath = "AnderBahar/place_bet";

    public static string Bacarrat_PutBet => BaseUrl + "/api/Baccarat/place_bet";
    public static string Jackpot_TeenPatti_PutBet => BaseUrl + "/api/jackpot/place_bet";
    public static string JhundiMunda_Prediction_PutBet => BaseUrl + "/api/JhandiMunda/place_bet";
    public static string AnimalRoulletePutBet => BaseUrl + "/api/AnimalRoulette/place_bet";
    public static string RoulettePlaceBet => BaseUrl + "/api/Roulette/place_bet";
    public static string RoulettePlacePreviousBet => BaseUrl + "/api/Roulette/repeat_bet";
    public static string SevenUpDownBet => APIUrl + "SevenUp/place_bet";
    public static string AnderBaharPlaceBet => BaseSocketUrl + "/api/" + AnderBaharBetPath;
    public static string Color_Prediction_PutBet => BaseSocketUrl + "/api/ColorPrediction/place_bet";
    public static string JColor_Prediction_PutBet => BaseSocketUrl + "/api/ColorPrediction/place_bet";
    public static string RedBlackCancelBet => BaseUrl + "/api/RedBlack/cancel_bet";
    public static string AndarbaharCancelBet => BaseUrl + "/api/AnderBahar/cancel_bet";
    public static string JhandimundaCancelBet => BaseUrl + "/api/JhandiMunda/cancel_bet";
    public static string BaccaratCancelBet => BaseUrl + "/api/Baccarat/cancel_bet";
    public static string JackpotpattiCancelBet => BaseUrl + "/api/Jackpot/cancel_bet";
    public static string sevenupdownCancelBet => BaseUrl + "/api/SevenUp/cancel_bet";
    public static string HeadTailCancelBet => BaseUrl + "/api/HeadTail/cancel_bet";
    public static string DragonTigerCancelBet => BaseUrl + "/api/DragonTiger/cancel_bet";
    public static string ColorPredicationCancelBet => BaseUrl + "/api/ColorPrediction/cancel_bet";
    public static string RouletteCancelBet => BaseUrl + "/api/Roulette/cancel_bet";
    public static string CarRouletteCancelBet => BaseUrl + "/api/CarRoulette/cancel_bet";
    public static string SevenUpDownResult => BaseUrl + "/api/SevenUp/get_result";
    public static string BaccaratResult => BaseUrl + "/api/baccarat/get_result";
    public static string JackpotTeenPatiResult => BaseUrl + "/api/jackpot/get_result";
    public static string AnimalRouletteResult => BaseUrl + "/api/AnimalRoulette/get_result";
    public static string rouletteresult => BaseUrl + "/api/roulette/get_result";
    public static string ColorPredictionResult => BaseSocketUrl + "/api/ColorPrediction/get_result";
    public static string VCPResult => BaseSocketUrl + "/api/ColorPrediction/get_result";

    // ---- Aviator and the portrait colour-prediction screen ----

    public static string AviatorAddBet => BaseSocketUrl + "/api/aviator/place_bet";
    public static string AviatorCancelBet => BaseSocketUrl + "/api/aviator/cancelBet";
    public static string AviatorRedeem => BaseSocketUrl + "/api/aviator/redeem";
    public static string AviatorHistory => BaseUrl + "api//User/aviatorHistory";
    public static string AviatorGameHistory => BaseUrl + "api/User/aviator_GameHistory";
    public static string Color_Prediction_1Min_PutBet => BaseSocketUrl + "/api/ColorPrediction1Min/place_bet";
    public static string Color_Prediction_3Min_PutBet => BaseSocketUrl + "/api/ColorPrediction3Min/place_bet";
    public static string Color_Prediction_5Min_PutBet => BaseSocketUrl + "/api/ColorPrediction5Min/place_bet";
    public static string VCP1MinResult => BaseSocketUrl + "/api/ColorPrediction1Min/get_result";
    public static string VCP3MinResult => BaseSocketUrl + "/api/ColorPrediction3Min/get_result";
    public static string VCP5MinResult => BaseSocketUrl + "/api/ColorPrediction5Min/get_result";
    public static string Color_Prediction_myHistory => BaseUrl + "api/ColorPrediction/myHistory";
    public static string Color_Prediction_1Min_myHistory => BaseUrl + "api/ColorPrediction1Min/myHistory";
    public static string Color_Prediction_3Min_myHistory => BaseUrl + "api/ColorPrediction3Min/myHistory";
    public static string Color_Prediction_5Min_myHistory => BaseUrl + "api/ColorPrediction5Min/myHistory";
    public static string Color_Prediction_GameHistory => BaseUrl + "api/ColorPrediction/GameHistory";
    public static string Color_Prediction_1Min_GameHistory => BaseUrl + "api/ColorPrediction1Min/GameHistory";
    public static string Color_Prediction_3Min_GameHistory => BaseUrl + "api/ColorPrediction3Min/GameHistory";
    public static string Color_Prediction_5Min_GameHistory => BaseUrl + "api/ColorPrediction5Min/GameHistory";
    public static string VCPmindetails => BaseUrl + "api/ColorPrediction/get_bet_details";
    public static string VCP1mindetails => BaseUrl + "api/ColorPrediction1Min/get_bet_details";
    public static string VCP3mindetails => BaseUrl + "api/ColorPrediction3Min/get_bet_details";
    public static string VCP5mindetails => BaseUrl + "api/ColorPrediction5Min/get_bet_details";

    // ---- Card tables and their lists ----

    public static string RummyGettablemaster => BaseUrl + "api/rummy/get_table_master";
    public static string RummyPoolGettablemaster => BaseUrl + "api/RummyPool/get_table_master";
    public static string RummyDealGettablemaster => BaseUrl + "api/RummyDeal/get_table_master";
    public static string LudoGettablemaster => BaseUrl + "api/ludo/get_table_master";
    public static string GameRummyStatus => BaseUrl + "api/rummy/status";
    public static string GamePoolRummyStatus => BaseUrl + "api/RummyPool/status";
    public static string GameDealRummyStatus => BaseUrl + "api/RummyDeal/status";
    public static string TeenPattiGettablemaster => BaseUrl + "api/game/get_table_master";
    public static string GameTeenPattiStatus => BaseUrl + "api/game/status";
    public static string poker_get_table_master => BaseUrl + "api/poker/get_table_master";
    public static string Poker_Status => BaseUrl + "api/poker/status";

    // ---- Poker hand classes ----

    public const int ROYAL_FLUSH = 1;
    public const int STRAIGHT_FLUSH = 2;
    public const int FOUR_OF_A_KIND = 3;
    public const int FULL_HOUSE = 4;
    public const int FLUSH = 5;
    public const int STRAIGHT = 6;
    public const int THREE_OF_KIND = 7;
    public const int TWO_PAIR = 8;
    public const int PAIR = 9;
    public const int HIGH_CARD = 10;

    // ---- Teen patti hand classes ----

    public const int INVALID = 0;
    public const int SET = 1;
    public const int PURE_SEQUENCE = 2;
    public const int SEQUENCE = 3;
    public const int COLOR = 4;
    public const int TPPAIR = 5;
    public const int TPHIGH_CARD = 6;

    // ---- Jackpot teen patti result classes (the opposite order of the teen patti classes) ----

    public const int jktset = 6;
    public const int jktpureeq = 5;
    public const int jktseq = 4;
    public const int jktcolor = 3;
    public const int jktpair = 2;
    public const int jkthigh = 1;

    // ---- Colour prediction bet codes ----

    public const int green = 10;
    public const int violet = 11;
    public const int red = 12;
    public const int small = 15;
    public const int big = 16;

    // ---- Baccarat bet codes ----

    public const int PLAYER_VALUE = 0;
    public const int BANKER_VALUE = 1;
    public const int TIE_VALUE = 2;
    public const int PLAYER_PAIR_VALUE = 3;
    public const int BANKER_PAIR_VALUE = 4;

    // ---- Stored preferences: the stored text, or "" when absent ----

    private static string Get(string key) => Prefs.GetString(key);

    public static string GetId() => Get(PrefKeys.Id);
    public static string GetToken() => Get(PrefKeys.Token);
    public static string GetName() => Get(PrefKeys.Name);
    public static string GetMobile() => Get(PrefKeys.Mobile);
    public static string getmobile() => Get(PrefKeys.Mobile);
    public static string getemail() => Get(PrefKeys.Email);
    public static string GetProfilePic() => Get(PrefKeys.ProfilePic);
    public static string GetAdharPic() => Get(PrefKeys.AdharPic);
    public static string GetPanPic() => Get(PrefKeys.PanPic);
    public static string GetPassbookPic() => Get(PrefKeys.PassbookPic);
    public static string GetWallet() => Get(PrefKeys.Wallet);
    public static string GetWinning() => Get(PrefKeys.Winning);
    public static string GetBonus() => Get(PrefKeys.Bonus);
    public static string GetUnutilized() => Get(PrefKeys.Unutilized);
    public static string getdollar() => Get(PrefKeys.GetDollar);
    public static string getFCMToken() => Get(PrefKeys.FCMToken);

    public static string GetMusic() => Get(PrefKeys.Music);
    public static string GetSound() => Get(PrefKeys.Sound);

    public static string getabid() => Get(PrefKeys.AndarBaharRoundId);
    public static string getbacid() => Get(PrefKeys.BaccaratRoundId);
    public static string getrbid() => Get(PrefKeys.RedBlackRoundId);
    public static string getjmid() => Get(PrefKeys.JhandiMundaRoundId);
    public static string getjptid() => Get(PrefKeys.JackpotTeenPattiRoundId);
    public static string getsevenupdownid() => Get(PrefKeys.SevenUpDownRoundId);
    /// <summary>Reads "htid", the key the head and tail table writes.</summary>
    public static string gethntid() => Get(PrefKeys.HeadTailRoundId);
    public static string getcpid() => Get(PrefKeys.ColourPredictionRoundId);

    public static string Getpointplayer() => Get(PrefKeys.Getpointplayer);
    public static string Getpointboot() => Get(PrefKeys.Getpointboot);
    public static string Getpoolplayer() => Get(PrefKeys.Getpoolplayer);
    public static string Getpoolboot() => Get(PrefKeys.Getpoolboot);
    public static string Getpooltableid() => Get(PrefKeys.Getpooltableid);
    public static string Getdealplayer() => Get(PrefKeys.Getdealplayer);
    public static string Getdealboot() => Get(PrefKeys.Getdealboot);
    public static string Getdealid() => Get(PrefKeys.Getdealid);
    public static string Gettpboot() => Get(PrefKeys.Gettpboot);
    public static string GetTableID() => Get(PrefKeys.TableId);

    public static string GetWithdraw() => Get(PrefKeys.Withdraw);
    public static string GetAddCash() => Get(PrefKeys.AddCash);

    // ---- Wallet refresh ----

    /// <summary>
    /// Posts a form to an address and answers the reply's code, message and wallet text (null when
    /// the reply has none); a failed request faults the task. Null (the default) posts through
    /// <see cref="APIManager.Instance"/>; tests put a stand-in here.
    /// </summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<(int code, string message, string? wallet)>>? PostWallet { get; set; }

    /// <summary>Starts the wallet refresh and returns at once; the reply's wallet is stored and flushed on code 200.</summary>
    public static void GetProfileWallet() => _ = GetProfileWalletAsync();

    /// <summary>The wallet refresh itself; completes when it is done (tests await it). Never faults.</summary>
    internal static async Task GetProfileWalletAsync()
    {
        var post = PostWallet ?? (APIManager.Instance is { } api ? api.PostWalletForm : null);
        if (post is null)
        {
            Log.Error("Wallet refresh skipped: there is no APIManager to post it");
            return;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", GetId()),
            new("token", GetToken()),
        };
        int code;
        string message;
        string? replyWallet;
        try
        {
            (code, message, replyWallet) = await post(wallet, form);
        }
        catch (Exception e)
        {
            // The request client has logged the failure; the stored wallet stays as it was.
            Log.Info($"Wallet refresh failed: {e.GetType().Name}");
            return;
        }
        message ??= "";
        if (code == 200)
        {
            // A reply without a usable number must not wipe the balance the player sees.
            if (IsDecimalText(replyWallet))
            {
                Prefs.SetString(PrefKeys.Wallet, replyWallet!.Trim());
                Prefs.Save();
            }
            else
            {
                Log.Warning("Wallet refresh: the reply's wallet is missing or not a number; stored wallet kept");
            }
        }
        else
        {
            Log.Info("Error_new:" + message);
        }
        Log.Info("RES+Message" + message);
        Log.Info("RES+Code" + code.ToString(CultureInfo.InvariantCulture));
    }

    private static bool IsDecimalText(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && decimal.TryParse(text.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _);
}
