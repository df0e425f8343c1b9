/*
 * Carries two backend replies as plain data, the history switchboard and the bot feed, and picks
 * the home grid's column count. The switchboard's settings object turns itself into name and value
 * pairs, and the list of switched-on names is filtered from those pairs, so it keeps their order.
 * A setting therefore counts only if it is both declared and yielded as a pair. The grid rule
 * stands apart and keeps no state: 11 tiles give 6 columns and 19 give 10, while any count without
 * its own case, such as 12 or 0, falls back to 4.
 */
using Casino.Game.Net;

namespace Casino.Game.Account;

/// <summary>The reply of the history switchboard "api/user/game_on_off".</summary>
public class GameRootObject
{
    public string? message;
    /// <summary>
    /// Null until a reply fills it, so check it before asking for OnNames.
    /// </summary>
    public GameSetting? game_setting;
    /// <summary>
    /// Stays 0 when nothing sets it, so 0 alone does not prove that a code was received.
    /// </summary>
    public int code;
}

/// <summary>
/// The switchboard's fields in the reply's order; "1" turns on the bet-history tab of the same name.
/// </summary>
public class GameSetting
{
    /// <summary>
    /// The settings are kept as text because OnNames compares them with "1" exactly: "0", "01",
    /// "true" and null all count as off.
    /// </summary>
    public string? id;
    public string? teen_patti;
    public string? dragon_tiger;
    public string? andar_bahar;
    public string? point_rummy;
    public string? private_rummy;
    public string? pool_rummy;
    public string? deal_rummy;
    public string? private_table;
    public string? custom_boot;
    public string? seven_up_down;
    public string? car_roulette;
    public string? jackpot_teen_patti;
    public string? animal_roulette;
    public string? color_prediction;
    public string? color_prediction_vertical;
    public string? poker;
    public string? head_tails;
    public string? red_vs_black;
    public string? ludo_local;
    public string? ludo_online;
    public string? ludo_computer;
    public string? bacarate;
    public string? jhandi_munda;
    public string? roulette;
    public string? tournament_rummy;
    /// <summary>
    /// The capital letter matters: nameof passes this spelling on, and a case-sensitive match on
    /// "aviator" would miss it.
    /// </summary>
    public string? Aviator;
    public string? aviator_vertical;
    public string? Lottery;
    public string? maintainance;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? aviator_ui_type;
    public string? color_prediction_ui_type;

    /// <summary>Every field with its value, in the reply's order.</summary>
    public IEnumerable<(string Name, string? Value)> Fields()
    {
        // Pairs are produced lazily, so each value is read when the loop reaches it. The order of
        // these lines, not of the declarations, decides the order of OnNames: with teen_patti and
        // poker at "1" and ludo_local at "0" it gives teen_patti, then poker. Renaming a member
        // also changes the name yielded.
        yield return (nameof(id), id);
        yield return (nameof(teen_patti), teen_patti);
        yield return (nameof(dragon_tiger), dragon_tiger);
        yield return (nameof(andar_bahar), andar_bahar);
        yield return (nameof(point_rummy), point_rummy);
        yield return (nameof(private_rummy), private_rummy);
        yield return (nameof(pool_rummy), pool_rummy);
        yield return (nameof(deal_rummy), deal_rummy);
        yield return (nameof(private_table), private_table);
        yield return (nameof(custom_boot), custom_boot);
        yield return (nameof(seven_up_down), seven_up_down);
        yield return (nameof(car_roulette), car_roulette);
        yield return (nameof(jackpot_teen_patti), jackpot_teen_patti);
        yield return (nameof(animal_roulette), animal_roulette);
        yield return (nameof(color_prediction), color_prediction);
        yield return (nameof(color_prediction_vertical), color_prediction_vertical);
        yield return (nameof(poker), poker);
        yield return (nameof(head_tails), head_tails);
        yield return (nameof(red_vs_black), red_vs_black);
        yield return (nameof(ludo_local), ludo_local);
        yield return (nameof(ludo_online), ludo_online);
        yield return (nameof(ludo_computer), ludo_computer);
        yield return (nameof(bacarate), bacarate);
        yield return (nameof(jhandi_munda), jhandi_munda);
        yield return (nameof(roulette), roulette);
        yield return (nameof(tournament_rummy), tournament_rummy);
        yield return (nameof(Aviator), Aviator);
        yield return (nameof(aviator_vertical), aviator_vertical);
        yield return (nameof(Lottery), Lottery);
        yield return (nameof(maintainance), maintainance);
        yield return (nameof(added_date), added_date);
        yield return (nameof(updated_date), updated_date);
        yield return (nameof(isDeleted), isDeleted);
        yield return (nameof(aviator_ui_type), aviator_ui_type);
        // A new setting needs its own line in this sequence; without one OnNames leaves it out
        // even at "1".
        yield return (nameof(color_prediction_ui_type), color_prediction_ui_type);
    }

    /// <summary>The names of the fields whose value is exactly "1", in field order.</summary>
    public List<string> OnNames() => Fields().Where(f => f.Value == "1").Select(f => f.Name).ToList();
}

/// <summary>The reply of the bot feed "api/User/randomBoatUsers"; only logged.</summary>
public class notificationUserList
{
    /// <summary>
    /// Starts empty rather than null, so a fresh object can be looped over at once.
    /// </summary>
    public List<NotificationUser> List = [];
    public string? message;
    public int code;
}

/// <summary>One bot player of the feed.</summary>
public class NotificationUser
{
    public string? id;
    public string? name;
    public string? gender;
    /// <summary>
    /// Text that may be null, so it has to be parsed before any arithmetic.
    /// </summary>
    public string? coin;
    public string? avatar;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>The home grid's layout rule.</summary>
public static class GameGrid
{
    /// <summary>The grid's fixed column count for a category of <paramref name="tiles"/> tiles.</summary>
    public static int FixedCount(int tiles) => tiles switch
    {
        5 => 4,
        11 => 6,
        19 => 10,
        _ => 4,
    };
}
