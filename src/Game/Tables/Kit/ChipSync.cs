using System.Globalization;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// The chip rule by wallet, as data: which chips may be pressed, which one ends selected and the
/// stake it gives. A chip whose name is not a number is left as it was; a stake equal to the wallet
/// is affordable; the selected chip's own value (not an assumed first chip) is what the wallet must cover.
/// </summary>
public static class ChipSync
{
    public readonly record struct Decision(bool[] Interactable, int Selected, string? BetAmount);

    /// <summary>A chip's value from its name; null when the name is not a number.</summary>
    public static decimal? Value(string name) =>
        decimal.TryParse(name, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>
    /// Null when the wallet text is not a number (nothing changes). Outside a betting window every
    /// chip is disabled and the stake is left as it was (<see cref="Decision.BetAmount"/> null).
    /// </summary>
    public static Decision? Decide(string? wallet, IReadOnlyList<string> chips, IReadOnlyList<bool> current, int selected, bool gameStart)
    {
        if (!decimal.TryParse(wallet, NumberStyles.Float, CultureInfo.InvariantCulture, out var money)) return null;
        var on = new bool[chips.Count];
        if (!gameStart) return new Decision(on, selected, null);
        for (int i = 0; i < chips.Count; i++)
            on[i] = Value(chips[i]) is { } v ? money >= v : current[i];
        if (chips.Count == 0) return new Decision(on, -1, "0");
        if (selected < 0 || selected >= chips.Count || !on[selected])
        {
            selected = LastAffordable(money, chips);
            if (selected < 0)
            {
                // Nothing is affordable: the first chip shows selected, with no stake behind it.
                on[0] = true;
                return new Decision(on, 0, "0");
            }
        }
        var value = Value(chips[selected]);
        string bet = value is { } s && s <= money ? Text(s) : "0";
        return new Decision(on, selected, bet);
    }

    /// <summary>The dearest affordable chip in list order (scanning from the last), or -1.</summary>
    public static int LastAffordable(decimal wallet, IReadOnlyList<string> chips)
    {
        for (int i = chips.Count - 1; i >= 0; i--)
            if (Value(chips[i]) is { } v && v <= wallet) return i;
        return -1;
    }

    public static string Text(decimal value) => value.ToString("0.############", CultureInfo.InvariantCulture);
}
