using System.Globalization;

namespace Casino.Game.Tables.Reveal.ColorPrediction;

/// <summary>
/// The terms of the colour-prediction round stream, the one place that fixes them: the bet codes
/// and what each backs, the numbers a round draws, what a stake pays and which stakes a player
/// may make once a round. The server's side and both screens of the stream read this, so the
/// file uses nothing but the base library (the sandbox compiles it in as a linked source).
/// </summary>
internal static class ColorPredictionContract
{
    /// <summary>The lowest and highest number a round draws; <c>winning</c> is one of them as decimal text.</summary>
    public const int LowestNumber = 0;
    public const int HighestNumber = 9;
    public const int NumberCount = HighestNumber - LowestNumber + 1;

    public const string Green = "10";
    public const string Violet = "11";
    public const string Red = "12";
    public const string Big = "15";
    public const string Small = "16";

    /// <summary>The reply code of a second stake on a colour the player already backs in the round.</summary>
    public const int RepeatedColourCode = 226;
    public const string RepeatedColourMessage = "Already Added Bet On The Same Color";

    /// <summary>Big backs the numbers above this one; Small the rest.</summary>
    public const int SmallUpTo = 4;

    /// <summary>Every code a stake may name: the numbers "0" to "9", the three colours, Big and Small.</summary>
    public static IReadOnlyList<string> BetCodes { get; } =
        [.. Enumerable.Range(LowestNumber, NumberCount).Select(n => n.ToString(CultureInfo.InvariantCulture)), Green, Violet, Red, Big, Small];

    /// <summary>The colour codes: a player backs each at most once a round.</summary>
    public static IReadOnlyList<string> Colours { get; } = [Green, Violet, Red];

    public static bool IsColour(string? code) => code is Green or Violet or Red;

    /// <summary>The drawn number of a <c>winning</c> text; null when it is not one of the round's numbers.</summary>
    public static int? Number(string? winning) =>
        int.TryParse(winning, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= LowestNumber and <= HighestNumber ? n : null;

    /// <summary>Odd numbers are green, even ones red; 0 and 5 are violet as well.</summary>
    public static bool IsGreen(int number) => number % 2 == 1;

    public static bool IsRed(int number) => number % 2 == 0;

    public static bool IsViolet(int number) => number is 0 or 5;

    public static bool IsBig(int number) => number > SmallUpTo;

    /// <summary>
    /// What one unit staked on <paramref name="code"/> brings back, stake included, when
    /// <paramref name="number"/> is drawn; 0 for a lost stake or a code that names nothing. A
    /// number pays 9; green and red 2, or 1.5 on the number they share with violet; violet 4.5;
    /// Big and Small 2.
    /// </summary>
    public static decimal Pays(string? code, int number)
    {
        if (number is < LowestNumber or > HighestNumber) return 0m;
        return code switch
        {
            Green => IsGreen(number) ? (IsViolet(number) ? 1.5m : 2m) : 0m,
            Red => IsRed(number) ? (IsViolet(number) ? 1.5m : 2m) : 0m,
            Violet => IsViolet(number) ? 4.5m : 0m,
            Big => IsBig(number) ? 2m : 0m,
            Small => IsBig(number) ? 0m : 2m,
            _ => int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n == number && code!.Length == 1 ? 9m : 0m,
        };
    }
}
