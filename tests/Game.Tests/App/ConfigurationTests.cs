/*
 * Checks the addresses, integer codes and stored-value getters of Configuration against
 * hand-written tables, mostly by reflection. The constructor gives each test a fresh world,
 * initialised with two example roots and a preference file in a temporary folder, and reads then
 * go through OnMainThread because the static members answer for the world whose main thread is
 * running. Two tests go the other way and fail when Configuration has an address or a code without
 * a row, so adding one there means adding a row here. The others cover roots that Init refuses and
 * the masking of the client token in the log.
 */
using System.Reflection;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Game.App.Config;

namespace Casino.Game.Tests.App;

/// <summary>The configuration of one world, read as the game reads it: on that world's main thread.</summary>
public sealed class ConfigurationTests : IDisposable
{
    private readonly IDisposable _listening;
    /// <summary>
    /// The two roots differ in shape on purpose: this one ends in a slash and the socket root does
    /// not, which is what Init demands. Different host names also show at once when an address is
    /// built on the wrong root.
    /// </summary>
    private const string Admin = "https://admin.example/";
    private const string Socket = "https://socket.example";
    /// <summary>
    /// Sixteen characters repeated eight times, 128 in all: long and distinctive enough that
    /// finding it in a log line could not be chance.
    /// </summary>
    private static readonly string ClientToken = string.Concat(Enumerable.Repeat("0123456789abcdef", 8));

    private readonly string _folder = Directory.CreateTempSubdirectory("casino-config-").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly JsonPreferenceStore _prefs;
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The test framework builds a new instance for each fact and each table row, so preferences
    /// written by one case are never seen by the next. The store is created here and not in its
    /// field initialiser because its path depends on the instance's folder.
    /// </summary>
    public ConfigurationTests()
    {
        _prefs = new JsonPreferenceStore(PrefsPath);
        Configuration.Init(_host.World, Settings(Admin, Socket), _prefs);
        // Listening starts after Init, so the captured lines hold what the test itself causes and
        // not what Init may write.
        _listening = Log.Listen(_log);
    }

    /// <summary>
    /// The listener goes first and the folder last, so the preference file's directory still exists
    /// while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        _listening.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Runs the read as main-thread work of this test's world and returns its result. Called
    /// straight from the test's thread, the static members would have no current world to answer
    /// for.
    /// </summary>
    private T OnMainThread<T>(Func<T> read) => _host.Invoke(read);

    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    /// <summary>
    /// Only the two roots vary between tests; the token is the same in each, so a second Init
    /// changes nothing but the addresses.
    /// </summary>
    private static AppSettings Settings(string admin, string socket) => new()
    {
        Backend = new BackendSettings { BaseUrl = admin, SocketUrl = socket, ClientToken = ClientToken },
    };

    /// <summary>
    /// Each row pairs a property name with the full address expected under the constructor's roots.
    /// The names are matched with their case, so "PurchaseHistory" and "purchasehistory" are two
    /// members that happen to give one address. The expected text is written out in full, not built
    /// from the constants, so that odd casing and doubled slashes in a route are pinned as they
    /// are: "guest_register" has "api/user" where "LogIn" has "api/User".
    /// </summary>
    public static TheoryData<string, string> Addresses => new()
    {
        { "BaseUrl", "https://admin.example/" },
        { "Website", "https://admin.example/" },
        { "APIUrl", "https://admin.example/api/" },
        { "Url", "https://admin.example/api/" },
        { "UserUrl", "https://admin.example/api/User/" },
        { "BaseSocketUrl", "https://socket.example" },
        // account, profile and lobby
        { "LogIn", "https://admin.example/api/User/login" },
        { "Signup", "https://admin.example/api/User/register" },
        { "guest_register", "https://admin.example/api/user/guest_register" },
        { "Usersendotp", "https://admin.example/api/User/send_otp" },
        { "Forgot", "https://admin.example/api/User/forgot_password" },
        { "UpdatePassword", "https://admin.example/api/User/update_password" },
        { "profile", "https://admin.example/api/User/profile" },
        { "UserProfile", "https://admin.example/api/User/profile" },
        { "wallet", "https://admin.example/api/User/wallet" },
        { "Usersetting", "https://admin.example/api/user/setting" },
        { "gameonoff", "https://admin.example/api/user/game_on_off" },
        { "Update_profile", "https://admin.example/api/user/update_profile" },
        { "Update_kyc", "https://admin.example/api/user/update_kyc" },
        { "Update_bank_details", "https://admin.example/api/user/update_bank_details" },
        { "Change_password", "https://admin.example/api/user/change_password" },
        { "Welcomebonus", "https://admin.example/api/User/welcome_bonus" },
        { "Collect_welcome_bonus", "https://admin.example/api/User/collect_welcome_bonus" },
        { "LevelWiseRefer", "https://admin.example/api/User/reffer_level" },
        { "GameNotificcations", "https://admin.example/api/User/randomBoatUsers" },
        { "Get_Notification", "https://admin.example/api/User/getNotifications" },
        { "createticket", "https://admin.example/api/User/createTicket" },
        { "getticket", "https://admin.example/api/User/getTickets" },
        { "ProfileImage", "https://admin.example/data/post/" },
        { "BannerImage", "https://admin.example/uploads/banner/" },
        { "NotificationBannerImage", "https://admin.example/uploads/images/" },
        { "TermsAndCondititon", "https://admin.example/terms-conditions" },
        { "PrivacyAndpolicy", "https://admin.example/privacy-policy" },
        // wallet, payments, withdrawals and statements
        { "PlanChips", "https://admin.example/api/plan" },
        { "UpiGateway", "https://admin.example/api/Plan/Place_Order_Upi_Gateway" },
        { "addcash", "https://admin.example/api/Plan/addcash" },
        { "addcashgetQR", "https://admin.example/api/Plan/get_qr" },
        { "USDT_Get_QR", "https://admin.example/api/Plan/get_usdt_qr" },
        { "CryptoPayment", "https://admin.example/api/Plan/Place_Order_NowPayment" },
        { "Place_Order_NowPayment", "https://admin.example/api/Plan/Place_Order_NowPayment" },
        { "PurchaseHistory", "https://admin.example/api/User/purchase_history" },
        { "purchasehistory", "https://admin.example/api/User/purchase_history" },
        { "Redeem_list", "https://admin.example/api/Redeem/list" },
        { "Redeem", "https://admin.example/api/Redeem/list" },
        { "Redeem_Withdraw", "https://admin.example/api/Redeem/Withdraw" },
        { "Redeem_Withdraw_custom", "https://admin.example/api/Redeem/Withdraw_custom" },
        { "Withdraw", "https://admin.example/api/User/withdrawal_log" },
        { "GameStatement", "https://admin.example/api/User/getStatement" },
        // per-game bet history
        { "AndarBaharHistory", "https://admin.example/api/User/wallet_history" },
        { "AndarBaharPlusHistory", "https://admin.example/api/User/wallet_history_andar_bahar_plus" },
        { "RedAndBlackGameHistory", "https://admin.example/api/User/wallet_history_red_black" },
        { "JhandiMundaGameHistory", "https://admin.example/api/User/jhandiMunda_gamelog_history" },
        { "BaccaratGameHistory", "https://admin.example/api/User/wallet_history_baccarat" },
        { "JackPotGameHistory", "https://admin.example/api/User/wallet_history_jackpot" },
        { "sevenupdownHistory", "https://admin.example/api/User/wallet_history_seven_up" },
        { "HeadAndTileGameHistory", "https://admin.example/api/User/wallet_history_head_tail" },
        { "DragonTigerHistory", "https://admin.example/api/User/wallet_history_dragon" },
        { "wallet_history_dragon", "https://admin.example/api/User/wallet_history_dragon" },
        { "Color_PredicationGameHistory", "https://admin.example/api/User/wallet_history_color_prediction" },
        { "RouletteGameHistory", "https://admin.example/api/User/wallet_history_roulette" },
        { "wallet_history_roulette", "https://admin.example/api/User/wallet_history_roulette" },
        { "AnimalRoulletGameHistory", "https://admin.example/api/User/wallet_history_animal_roulette" },
        { "CarRoulletGameHistory", "https://admin.example/api/User/wallet_history_car_roulette" },
        { "AviatorMyHistory", "https://admin.example/api/User/aviator_myHistory" },
        { "Rummy_PointGameHistory", "https://admin.example/api/User/rummy_gamelog_history" },
        { "Rummy_poolGameHistory", "https://admin.example/api/User/wallet_history_rummy_pool" },
        { "Rummy_dealGameHistory", "https://admin.example/api/User/wallet_history_rummy_deal" },
        { "TeenPattiHistory", "https://admin.example/api/User/teenpatti_gamelog_history" },
        { "PockerGameHistory", "https://admin.example/api/User/poker_gamelog_history" },
        // timed betting tables: a leading slash after the admin root gives two slashes
        { "Bacarrat_PutBet", "https://admin.example//api/Baccarat/place_bet" },
        { "Jackpot_TeenPatti_PutBet", "https://admin.example//api/jackpot/place_bet" },
        { "JhundiMunda_Prediction_PutBet", "https://admin.example//api/JhandiMunda/place_bet" },
        { "AnimalRoulletePutBet", "https://admin.example//api/AnimalRoulette/place_bet" },
        { "RoulettePlaceBet", "https://admin.example//api/Roulette/place_bet" },
        { "RoulettePlacePreviousBet", "https://admin.example//api/Roulette/repeat_bet" },
        { "SevenUpDownBet", "https://admin.example/api/SevenUp/place_bet" },
        { "AnderBaharPlaceBet", "https://socket.example/api/AnderBahar/place_bet" },
        { "Color_Prediction_PutBet", "https://socket.example/api/ColorPrediction/place_bet" },
        { "JColor_Prediction_PutBet", "https://socket.example/api/ColorPrediction/place_bet" },
        { "RedBlackCancelBet", "https://admin.example//api/RedBlack/cancel_bet" },
        { "AndarbaharCancelBet", "https://admin.example//api/AnderBahar/cancel_bet" },
        { "JhandimundaCancelBet", "https://admin.example//api/JhandiMunda/cancel_bet" },
        { "BaccaratCancelBet", "https://admin.example//api/Baccarat/cancel_bet" },
        { "JackpotpattiCancelBet", "https://admin.example//api/Jackpot/cancel_bet" },
        { "sevenupdownCancelBet", "https://admin.example//api/SevenUp/cancel_bet" },
        { "HeadTailCancelBet", "https://admin.example//api/HeadTail/cancel_bet" },
        { "DragonTigerCancelBet", "https://admin.example//api/DragonTiger/cancel_bet" },
        { "ColorPredicationCancelBet", "https://admin.example//api/ColorPrediction/cancel_bet" },
        { "RouletteCancelBet", "https://admin.example//api/Roulette/cancel_bet" },
        { "CarRouletteCancelBet", "https://admin.example//api/CarRoulette/cancel_bet" },
        { "SevenUpDownResult", "https://admin.example//api/SevenUp/get_result" },
        { "BaccaratResult", "https://admin.example//api/baccarat/get_result" },
        { "JackpotTeenPatiResult", "https://admin.example//api/jackpot/get_result" },
        { "AnimalRouletteResult", "https://admin.example//api/AnimalRoulette/get_result" },
        { "rouletteresult", "https://admin.example//api/roulette/get_result" },
        { "ColorPredictionResult", "https://socket.example/api/ColorPrediction/get_result" },
        { "VCPResult", "https://socket.example/api/ColorPrediction/get_result" },
        // aviator and the portrait colour-prediction screen
        { "AviatorAddBet", "https://socket.example/api/aviator/place_bet" },
        { "AviatorCancelBet", "https://socket.example/api/aviator/cancelBet" },
        { "AviatorRedeem", "https://socket.example/api/aviator/redeem" },
        { "AviatorHistory", "https://admin.example/api//User/aviatorHistory" },
        { "AviatorGameHistory", "https://admin.example/api/User/aviator_GameHistory" },
        { "Color_Prediction_1Min_PutBet", "https://socket.example/api/ColorPrediction1Min/place_bet" },
        { "Color_Prediction_3Min_PutBet", "https://socket.example/api/ColorPrediction3Min/place_bet" },
        { "Color_Prediction_5Min_PutBet", "https://socket.example/api/ColorPrediction5Min/place_bet" },
        { "VCP1MinResult", "https://socket.example/api/ColorPrediction1Min/get_result" },
        { "VCP3MinResult", "https://socket.example/api/ColorPrediction3Min/get_result" },
        { "VCP5MinResult", "https://socket.example/api/ColorPrediction5Min/get_result" },
        { "Color_Prediction_myHistory", "https://admin.example/api/ColorPrediction/myHistory" },
        { "Color_Prediction_1Min_myHistory", "https://admin.example/api/ColorPrediction1Min/myHistory" },
        { "Color_Prediction_3Min_myHistory", "https://admin.example/api/ColorPrediction3Min/myHistory" },
        { "Color_Prediction_5Min_myHistory", "https://admin.example/api/ColorPrediction5Min/myHistory" },
        { "Color_Prediction_GameHistory", "https://admin.example/api/ColorPrediction/GameHistory" },
        { "Color_Prediction_1Min_GameHistory", "https://admin.example/api/ColorPrediction1Min/GameHistory" },
        { "Color_Prediction_3Min_GameHistory", "https://admin.example/api/ColorPrediction3Min/GameHistory" },
        { "Color_Prediction_5Min_GameHistory", "https://admin.example/api/ColorPrediction5Min/GameHistory" },
        { "VCPmindetails", "https://admin.example/api/ColorPrediction/get_bet_details" },
        { "VCP1mindetails", "https://admin.example/api/ColorPrediction1Min/get_bet_details" },
        { "VCP3mindetails", "https://admin.example/api/ColorPrediction3Min/get_bet_details" },
        { "VCP5mindetails", "https://admin.example/api/ColorPrediction5Min/get_bet_details" },
        // card tables and their lists
        { "RummyGettablemaster", "https://admin.example/api/rummy/get_table_master" },
        { "RummyPoolGettablemaster", "https://admin.example/api/RummyPool/get_table_master" },
        { "RummyDealGettablemaster", "https://admin.example/api/RummyDeal/get_table_master" },
        { "LudoGettablemaster", "https://admin.example/api/ludo/get_table_master" },
        { "GameRummyStatus", "https://admin.example/api/rummy/status" },
        { "GamePoolRummyStatus", "https://admin.example/api/RummyPool/status" },
        { "GameDealRummyStatus", "https://admin.example/api/RummyDeal/status" },
        { "TeenPattiGettablemaster", "https://admin.example/api/game/get_table_master" },
        { "GameTeenPattiStatus", "https://admin.example/api/game/status" },
        { "poker_get_table_master", "https://admin.example/api/poker/get_table_master" },
        { "Poker_Status", "https://admin.example/api/poker/status" },
    };

    /// <summary>
    /// Looks the property up by its exact name among the public static ones. It has to run inside
    /// OnMainThread, because reading the value runs the property's getter.
    /// </summary>
    private static string Read(string name)
    {
        var property = typeof(Configuration).GetProperty(name, BindingFlags.Public | BindingFlags.Static);
        // Checked before the read so that a renamed or removed property fails with its name
        // instead of a null reference.
        Assert.True(property is not null, $"Configuration.{name} is missing");
        return (string)property.GetValue(null)!;
    }

    /// <summary>
    /// Takes one row at a time, so a wrong route fails under its own name and leaves the others to
    /// be judged separately.
    /// </summary>
    [Theory]
    [MemberData(nameof(Addresses))]
    public void Every_address_is_its_host_root_followed_by_the_path_as_written(string name, string expected) =>
        Assert.Equal(expected, OnMainThread(() => Read(name)));

    /// <summary>
    /// Guards the table's completeness in both directions, then shows that the addresses are worked
    /// out from the current settings and not kept from the first Init.
    /// </summary>
    [Fact]
    public void Every_address_member_is_in_the_table_and_follows_the_settings()
    {
        var listed = Addresses.Select(row => (string)row[0]).ToHashSet();
        // An address is taken to be any public static string property. TokenLoginHeader is a
        // string property too but holds the token, so it is left out; another property that is not
        // an address would need the same exception.
        var members = typeof(Configuration).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string) && p.Name != nameof(Configuration.TokenLoginHeader))
            .Select(p => p.Name)
            .ToHashSet();
        // Both sides are sorted because reflection promises no order. They are sets, so a name
        // listed twice in the table is not noticed here.
        Assert.Equal(members.Order(), listed.Order());

        Configuration.Init(_host.World, Settings("https://other.example/root/", "https://s2.example"), _prefs);
        Assert.Equal("https://other.example/root//api/Roulette/place_bet", OnMainThread(() => Configuration.RoulettePlaceBet));
        Assert.Equal("https://s2.example/api/aviator/redeem", OnMainThread(() => Configuration.AviatorRedeem));
        Assert.Equal("https://other.example/root/api/User/login", OnMainThread(() => Configuration.LogIn));
    }

    /// <summary>
    /// Several independent scales share these numbers, so a value means nothing without its group:
    /// 1 is ROYAL_FLUSH, SET, jkthigh and BANKER_VALUE. The scales also run in different
    /// directions. In the first one the best hand is lowest, from ROYAL_FLUSH at 1 to HIGH_CARD at
    /// 10, while the jkt group counts upwards, from jkthigh at 1 to jktset at 6.
    /// </summary>
    public static TheoryData<string, int> Codes => new()
    {
        { "ROYAL_FLUSH", 1 }, { "STRAIGHT_FLUSH", 2 }, { "FOUR_OF_A_KIND", 3 }, { "FULL_HOUSE", 4 }, { "FLUSH", 5 },
        { "STRAIGHT", 6 }, { "THREE_OF_KIND", 7 }, { "TWO_PAIR", 8 }, { "PAIR", 9 }, { "HIGH_CARD", 10 },
        { "INVALID", 0 }, { "SET", 1 }, { "PURE_SEQUENCE", 2 }, { "SEQUENCE", 3 }, { "COLOR", 4 }, { "TPPAIR", 5 }, { "TPHIGH_CARD", 6 },
        { "jktset", 6 }, { "jktpureeq", 5 }, { "jktseq", 4 }, { "jktcolor", 3 }, { "jktpair", 2 }, { "jkthigh", 1 },
        { "green", 10 }, { "violet", 11 }, { "red", 12 }, { "small", 15 }, { "big", 16 },
        { "PLAYER_VALUE", 0 }, { "BANKER_VALUE", 1 }, { "TIE_VALUE", 2 }, { "PLAYER_PAIR_VALUE", 3 }, { "BANKER_PAIR_VALUE", 4 },
    };

    /// <summary>
    /// Pins the kind of member as well as its number. A constant can be used in case labels and
    /// attributes, which a static readonly field cannot, so turning one into the other would break
    /// such uses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void The_integer_codes_are_compile_time_constants(string name, int value)
    {
        var field = typeof(Configuration).GetField(name, BindingFlags.Public | BindingFlags.Static);
        // The pattern also fails on null, so a missing field and a field that is not a constant
        // give the same message.
        Assert.True(field is { IsLiteral: true }, $"Configuration.{name} is not a constant");
        // The raw value is read from the metadata without running any code of Configuration, so no
        // world and no main thread are needed. The cast also fails if the constant is not an int.
        Assert.Equal(value, (int)field.GetRawConstantValue()!);
    }

    /// <summary>
    /// The reverse of the check above: a public int constant added to Configuration fails here
    /// until it has a row. Constants of other types are passed over.
    /// </summary>
    [Fact]
    public void Every_integer_code_is_in_the_table()
    {
        var constants = typeof(Configuration).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int)).Select(f => f.Name);
        // These are plain lists and not sets, so a code listed twice makes the right side longer
        // and fails.
        Assert.Equal(constants.Order(), Codes.Select(row => (string)row[0]).Order());
    }

    /// <summary>
    /// Pairs each getter with the preference key it reads. The key often cannot be guessed from the
    /// name: "gethntid" reads "htid" and "GetTableID" reads "table_id", while "Getpointplayer" uses
    /// its own name. "GetMobile" and "getmobile" are separate methods on one key. The keys name
    /// values already stored on players' devices, so changing one would make the old value
    /// unreachable.
    /// </summary>
    public static TheoryData<string, string> Getters => new()
    {
        { "GetId", "id" }, { "GetToken", "token" }, { "GetName", "name" }, { "GetMobile", "mobile" }, { "getmobile", "mobile" },
        { "getemail", "email" }, { "GetProfilePic", "profile_pic" }, { "GetAdharPic", "adhar_pic" }, { "GetPanPic", "pan_pic" },
        { "GetPassbookPic", "passbook_pic" }, { "GetWallet", "wallet" }, { "GetWinning", "winning" }, { "GetBonus", "bonus" },
        { "GetUnutilized", "unutilized" }, { "getdollar", "getdollar" }, { "getFCMToken", "FCMToken" },
        { "GetMusic", "music" }, { "GetSound", "sound" },
        { "getabid", "abid" }, { "getbacid", "bacid" }, { "getrbid", "rbid" }, { "getjmid", "jmid" }, { "getjptid", "jptid" },
        { "getsevenupdownid", "sevenupdownid" }, { "gethntid", "htid" }, { "getcpid", "cpid" },
        { "Getpointplayer", "Getpointplayer" }, { "Getpointboot", "Getpointboot" }, { "Getpoolplayer", "Getpoolplayer" },
        { "Getpoolboot", "Getpoolboot" }, { "Getpooltableid", "Getpooltableid" }, { "Getdealplayer", "Getdealplayer" },
        { "Getdealboot", "Getdealboot" }, { "Getdealid", "Getdealid" }, { "Gettpboot", "Gettpboot" }, { "GetTableID", "table_id" },
        { "GetWithdraw", "withdraw" }, { "GetAddCash", "addcash" },
    };

    /// <summary>
    /// Finds the getter by name and runs it on the world's main thread. Reflection wraps whatever
    /// the getter throws in a TargetInvocationException, so the real cause of a failure is the
    /// inner exception.
    /// </summary>
    private string Call(string getter)
    {
        // Asking for an empty parameter list picks the overload without arguments, should the name
        // have others.
        var method = typeof(Configuration).GetMethod(getter, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        Assert.True(method is not null && method.ReturnType == typeof(string), $"Configuration.{getter}() is missing");
        return OnMainThread(() => (string)method.Invoke(null, null)!);
    }

    /// <summary>
    /// Goes through three states of the store for each getter: nothing stored, everything except
    /// its own key stored, and its own key stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Getters))]
    public void Each_getter_reads_its_own_key_and_is_empty_when_absent(string getter, string key)
    {
        // The store is new for this case, so this is the answer of a getter on a first run: an
        // empty string and not null.
        Assert.Equal("", Call(getter));

        // Fill every other key, so a getter reading the wrong key shows a wrong value.
        foreach (var row in Getters) _prefs.SetString((string)row[1], "other:" + (string)row[1]);
        // Removes only this getter's key. For GetWallet, "winning" now holds "other:winning" and
        // "wallet" is absent, so a getter that read "winning" would return that text instead of an
        // empty string. Getters that share a key, such as the two for "mobile", lose it together.
        _prefs.DeleteKey(key);
        Assert.Equal("", Call(getter));

        // The value contains its own key, so it cannot be mistaken for another's, and the check
        // mark takes a character outside ASCII through the store.
        _prefs.SetString(key, "value of " + key + " ✓");
        Assert.Equal("value of " + key + " ✓", Call(getter));
    }

    /// <summary>
    /// Writes "ID" and "Wallet" while the getters ask for "id" and "wallet". Both must stay empty,
    /// so a store that ignored case would fail here.
    /// </summary>
    [Fact]
    public void Keys_are_case_sensitive()
    {
        _prefs.SetString("ID", "1");
        _prefs.SetString("Wallet", "5");
        Assert.Equal(("", ""), OnMainThread(() => (Configuration.GetId(), Configuration.GetWallet())));
    }

    [Theory]
    [InlineData("", Socket)]
    [InlineData("https://admin.example", Socket)]
    [InlineData(Admin, "")]
    [InlineData(Admin, "https://socket.example/")]
    public void Init_refuses_roots_of_the_wrong_shape(string admin, string socket) =>
        Assert.Throws<ArgumentException>(() => Configuration.Init(_host.World, Settings(admin, socket), _prefs));

    /// <summary>
    /// Two rules together: code on the main thread gets the token unchanged, and a log line that
    /// contains it shows "***" in its place.
    /// </summary>
    [Fact]
    public void The_client_token_is_available_but_never_reaches_a_log()
    {
        var token = OnMainThread(() => Configuration.TokenLoginHeader);
        Assert.Equal(ClientToken, token);
        Log.Info("Token: " + token);
        // The last captured line is the one just written. The words around the token are kept, so
        // only the secret is replaced and the line stays readable.
        Assert.Equal("Token: ***", _log.Lines[^1].Line);
    }
}
