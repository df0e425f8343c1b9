namespace Casino.Sandbox.Accounts;

/// <summary>
/// The game switchboard that "api/user/game_on_off" answers: every field of the reply's
/// <c>game_setting</c> in its order, "1" for a game that is on. Every game starts on; a loopback
/// test hook changes fields.
/// </summary>
internal sealed class GameSwitchboard
{
    /// <summary>The fields in the order the reply carries them.</summary>
    public static readonly IReadOnlyList<string> Fields =
    [
        "id", "teen_patti", "dragon_tiger", "andar_bahar", "point_rummy", "private_rummy", "pool_rummy", "deal_rummy",
        "private_table", "custom_boot", "seven_up_down", "car_roulette", "jackpot_teen_patti", "animal_roulette",
        "color_prediction", "color_prediction_vertical", "poker", "head_tails", "red_vs_black", "ludo_local", "ludo_online",
        "ludo_computer", "bacarate", "jhandi_munda", "roulette", "tournament_rummy", "Aviator", "aviator_vertical", "Lottery",
        "maintainance", "added_date", "updated_date", "isDeleted", "aviator_ui_type", "color_prediction_ui_type",
    ];

    private const string Since = "2024-01-01 00:00:00";
    private const int MaxValueLength = 32;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, string> _values = Fields.ToDictionary(f => f, f => f switch
    {
        "id" => "1",
        "maintainance" or "isDeleted" or "aviator_ui_type" or "color_prediction_ui_type" => "0",
        "added_date" or "updated_date" => Since,
        _ => "1",
    }, StringComparer.Ordinal);

    /// <summary>A copy of the fields in reply order.</summary>
    public Dictionary<string, string> Snapshot()
    {
        lock (_gate)
            return Fields.ToDictionary(f => f, f => _values[f], StringComparer.Ordinal);
    }

    /// <summary>
    /// Sets every given field, or none: false when a name is not a field (names match exactly) or
    /// a value is not up to 32 visible characters.
    /// </summary>
    public bool TrySet(IReadOnlyCollection<KeyValuePair<string, string>> changes)
    {
        lock (_gate)
        {
            if (changes.Any(c => !_values.ContainsKey(c.Key) || c.Value.Length > MaxValueLength || c.Value.Any(char.IsControl)))
                return false;
            foreach (var (field, value) in changes)
                _values[field] = value;
            return true;
        }
    }
}
