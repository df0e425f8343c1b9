/*
 * Builds the addresses for betting, cancelling, results, histories and table lists from two roots
 * that end differently. Init requires BaseUrl to end with "/" and BaseSocketUrl not to, so the
 * leading slash of a path has to be judged together with the root it follows. One game may use
 * both roots, for example placing a bet on the socket root and cancelling it on the admin root, so
 * the root cannot be inferred from the game. Each read takes the roots from the running world and
 * throws before Init.
 */
namespace Casino.Game.App.Config;

// The addresses of the timed betting tables, aviator, the portrait colour prediction and the card tables' lists.
public static partial class Configuration
{
    // ---- Timed betting tables ----

    private const string AnderBaharBetPath = "AnderBahar/place_bet";

    /// <summary>
    /// With a root of "R/" this gives "R//api/Baccarat/place_bet". The backend expects the double
    /// slash, so do not trim it or normalise the address.
    /// </summary>
    public static string Bacarrat_PutBet => BaseUrl + "/api/Baccarat/place_bet";
    public static string Jackpot_TeenPatti_PutBet => BaseUrl + "/api/jackpot/place_bet";
    public static string JhundiMunda_Prediction_PutBet => BaseUrl + "/api/JhandiMunda/place_bet";
    public static string AnimalRoulletePutBet => BaseUrl + "/api/AnimalRoulette/place_bet";
    public static string RoulettePlaceBet => BaseUrl + "/api/Roulette/place_bet";
    /// <summary>
    /// Repeating the previous bet has its own endpoint, repeat_bet, instead of going through
    /// place_bet.
    /// </summary>
    public static string RoulettePlacePreviousBet => BaseUrl + "/api/Roulette/repeat_bet";
    /// <summary>
    /// Starts from APIUrl, so "R/" gives "R/api/SevenUp/place_bet" with one slash, while
    /// SevenUpDownResult gives "R//api/SevenUp/get_result".
    /// </summary>
    public static string SevenUpDownBet => APIUrl + "SevenUp/place_bet";
    /// <summary>
    /// The socket root has no trailing slash, so "/api/" supplies the only one: "S" gives
    /// "S/api/AnderBahar/place_bet".
    /// </summary>
    public static string AnderBaharPlaceBet => BaseSocketUrl + "/api/" + AnderBaharBetPath;
    public static string Color_Prediction_PutBet => BaseSocketUrl + "/api/ColorPrediction/place_bet";
    /// <summary>
    /// The same address as Color_Prediction_PutBet; keep the two in step.
    /// </summary>
    public static string JColor_Prediction_PutBet => BaseSocketUrl + "/api/ColorPrediction/place_bet";
    public static string RedBlackCancelBet => BaseUrl + "/api/RedBlack/cancel_bet";
    /// <summary>
    /// Cancels on the admin root although AnderBaharPlaceBet posts to the socket root.
    /// </summary>
    public static string AndarbaharCancelBet => BaseUrl + "/api/AnderBahar/cancel_bet";
    public static string JhandimundaCancelBet => BaseUrl + "/api/JhandiMunda/cancel_bet";
    public static string BaccaratCancelBet => BaseUrl + "/api/Baccarat/cancel_bet";
    public static string JackpotpattiCancelBet => BaseUrl + "/api/Jackpot/cancel_bet";
    public static string sevenupdownCancelBet => BaseUrl + "/api/SevenUp/cancel_bet";
    public static string HeadTailCancelBet => BaseUrl + "/api/HeadTail/cancel_bet";
    public static string DragonTigerCancelBet => BaseUrl + "/api/DragonTiger/cancel_bet";
    /// <summary>
    /// Also on the admin root, while this game's bet and result addresses use the socket root.
    /// </summary>
    public static string ColorPredicationCancelBet => BaseUrl + "/api/ColorPrediction/cancel_bet";
    public static string RouletteCancelBet => BaseUrl + "/api/Roulette/cancel_bet";
    public static string CarRouletteCancelBet => BaseUrl + "/api/CarRoulette/cancel_bet";
    public static string SevenUpDownResult => BaseUrl + "/api/SevenUp/get_result";
    public static string BaccaratResult => BaseUrl + "/api/baccarat/get_result";
    public static string JackpotTeenPatiResult => BaseUrl + "/api/jackpot/get_result";
    public static string AnimalRouletteResult => BaseUrl + "/api/AnimalRoulette/get_result";
    public static string rouletteresult => BaseUrl + "/api/roulette/get_result";
    public static string ColorPredictionResult => BaseSocketUrl + "/api/ColorPrediction/get_result";
    /// <summary>
    /// The same address as ColorPredictionResult.
    /// </summary>
    public static string VCPResult => BaseSocketUrl + "/api/ColorPrediction/get_result";

    // ---- Aviator and the portrait colour-prediction screen ----

    public static string AviatorAddBet => BaseSocketUrl + "/api/aviator/place_bet";
    /// <summary>
    /// The endpoint is spelled "cancelBet", unlike the "cancel_bet" of the tables above.
    /// </summary>
    public static string AviatorCancelBet => BaseSocketUrl + "/api/aviator/cancelBet";
    public static string AviatorRedeem => BaseSocketUrl + "/api/aviator/redeem";
    public static string AviatorHistory => BaseUrl + "api//User/aviatorHistory";
    public static string AviatorGameHistory => BaseUrl + "api/User/aviator_GameHistory";
    /// <summary>
    /// The round length is part of the path, not a parameter: the 1, 3 and 5 minute games each have
    /// their own segment, and the game without a length uses plain "ColorPrediction". A screen has
    /// to take its bet, result, history and detail addresses from the same set.
    /// </summary>
    public static string Color_Prediction_1Min_PutBet => BaseSocketUrl + "/api/ColorPrediction1Min/place_bet";
    public static string Color_Prediction_3Min_PutBet => BaseSocketUrl + "/api/ColorPrediction3Min/place_bet";
    public static string Color_Prediction_5Min_PutBet => BaseSocketUrl + "/api/ColorPrediction5Min/place_bet";
    public static string VCP1MinResult => BaseSocketUrl + "/api/ColorPrediction1Min/get_result";
    public static string VCP3MinResult => BaseSocketUrl + "/api/ColorPrediction3Min/get_result";
    public static string VCP5MinResult => BaseSocketUrl + "/api/ColorPrediction5Min/get_result";
    /// <summary>
    /// The histories and bet details use the admin root without a leading slash, so "R/" gives
    /// "R/api/ColorPrediction/myHistory". Moving one to the socket root would need the slash added,
    /// or host and path would run together.
    /// </summary>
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
    /// <summary>
    /// Each status address shares its path segment with the table list of the same game: rummy,
    /// RummyPool or RummyDeal.
    /// </summary>
    public static string GameRummyStatus => BaseUrl + "api/rummy/status";
    public static string GamePoolRummyStatus => BaseUrl + "api/RummyPool/status";
    public static string GameDealRummyStatus => BaseUrl + "api/RummyDeal/status";
    /// <summary>
    /// Teen patti uses the general segment "game" for both its table list and its status.
    /// </summary>
    public static string TeenPattiGettablemaster => BaseUrl + "api/game/get_table_master";
    public static string GameTeenPattiStatus => BaseUrl + "api/game/status";
    public static string poker_get_table_master => BaseUrl + "api/poker/get_table_master";
    public static string Poker_Status => BaseUrl + "api/poker/status";
}
