/*
 * Gives the bet history address of each game by joining an endpoint name to UserUrl, which is
 * BaseUrl plus "api/User/". The strings are built on each read from the running world's root, so
 * they follow Init and throw before it has run. The endpoint names follow several patterns
 * (wallet_history_ plus a game, a game plus _gamelog_history, and a few of their own), so a new
 * one has to be taken from the backend and not derived from a neighbour.
 */
namespace Casino.Game.App.Config;

// The addresses of each table's bet history.
public static partial class Configuration
{
    // ---- Per-game bet history ----

    public static string AndarBaharHistory => UserUrl + "wallet_history";
    /// <summary>
    /// The suffix alone separates this from AndarBaharHistory, whose endpoint is the bare
    /// "wallet_history".
    /// </summary>
    public static string AndarBaharPlusHistory => UserUrl + "wallet_history_andar_bahar_plus";
    public static string RedAndBlackGameHistory => UserUrl + "wallet_history_red_black";
    public static string JhandiMundaGameHistory => UserUrl + "jhandiMunda_gamelog_history";
    public static string BaccaratGameHistory => UserUrl + "wallet_history_baccarat";
    public static string JackPotGameHistory => UserUrl + "wallet_history_jackpot";
    public static string sevenupdownHistory => UserUrl + "wallet_history_seven_up";
    public static string HeadAndTileGameHistory => UserUrl + "wallet_history_head_tail";
    public static string DragonTigerHistory => UserUrl + "wallet_history_dragon";
    /// <summary>
    /// Gives the same address as DragonTigerHistory; a change to one has to be made in the other
    /// too.
    /// </summary>
    public static string wallet_history_dragon => UserUrl + "wallet_history_dragon";
    public static string Color_PredicationGameHistory => UserUrl + "wallet_history_color_prediction";
    public static string RouletteGameHistory => UserUrl + "wallet_history_roulette";
    /// <summary>
    /// The same address as RouletteGameHistory, so the two have to change together.
    /// </summary>
    public static string wallet_history_roulette => UserUrl + "wallet_history_roulette";
    public static string AnimalRoulletGameHistory => UserUrl + "wallet_history_animal_roulette";
    public static string CarRoulletGameHistory => UserUrl + "wallet_history_car_roulette";
    public static string AviatorMyHistory => UserUrl + "aviator_myHistory";
    public static string Rummy_PointGameHistory => UserUrl + "rummy_gamelog_history";
    public static string Rummy_poolGameHistory => UserUrl + "wallet_history_rummy_pool";
    public static string Rummy_dealGameHistory => UserUrl + "wallet_history_rummy_deal";
    public static string TeenPattiHistory => UserUrl + "teenpatti_gamelog_history";
    public static string PockerGameHistory => UserUrl + "poker_gamelog_history";
}
