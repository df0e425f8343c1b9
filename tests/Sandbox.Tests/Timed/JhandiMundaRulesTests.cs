/*
 * Tests the six-dice table's rules and the state built from them without starting a sandbox. Throw
 * turns a dice list into an outcome through Script, and the payout, winner and state tests work
 * from that outcome. Random deals are checked against WinnerOf, the same judge the scripted throws
 * are held to. The last test stands apart: it writes the bots' pictures to a temporary folder and
 * measures them.
 */
using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.Files;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class JhandiMundaRulesTests
{
    private static readonly JhandiMundaRules Rules = (JhandiMundaRules)JhandiMundaRules.Game.Rules;

    /// <summary>
    /// Names no winner, so it only works for a throw that Script can judge by itself; a refused one
    /// comes back null and fails where it is used.
    /// </summary>
    private static TimedOutcome Throw(string dice) => Rules.Script(new Dictionary<string, string> { ["cards"] = dice }, out _)!;

    /// <summary>
    /// The return is the stake times the number of matching dice: 10 on "1" with three ones gives
    /// 30. The bet need not be on the winning symbol, as "2" still gets its 10 back while "1" wins.
    /// </summary>
    [Theory]
    // dice, bet code, what 10 brings back
    [InlineData("1,1,1,2,3,4", "1", "30")] // three hearts: the heart stake three times
    [InlineData("1,1,1,2,3,4", "2", "10")] // one die: the stake back
    [InlineData("1,1,1,2,3,4", "5", "0")] // no die
    [InlineData("6,6,6,6,6,6", "6", "60")]
    [InlineData("6,6,6,6,6,6", "7", "0")] // no such symbol
    public void A_stake_comes_back_once_for_every_die_that_shows_its_symbol(string dice, string bet, string returned)
    {
        Assert.Equal(decimal.Parse(returned, CultureInfo.InvariantCulture), Rules.Returned(bet, 10m, Throw(dice)));
    }

    /// <summary>
    /// In 2,5,5,3,3,6 both 5 and 3 show twice; 3 wins as the lower code although 5 was thrown
    /// first.
    /// </summary>
    [Theory]
    // dice, winning
    [InlineData("1,1,1,2,3,4", "1")]
    [InlineData("2,5,5,3,3,6", "3")] // equals: the lowest code
    [InlineData("4,5,6,6,5,6", "6")]
    public void The_winning_symbol_is_the_one_most_dice_show(string dice, string winning)
    {
        Assert.Equal(winning, Throw(dice).Winning);
        Assert.Equal(winning, JhandiMundaRules.WinnerOf(dice.Split(',')));
    }

    [Fact]
    public void Deals_six_dice_of_the_six_symbols_the_same_for_the_same_seed_and_every_symbol_comes()
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 300; seed++)
        {
            var outcome = Rules.Deal(new Random(seed));
            Assert.Equal(6, outcome.Cards.Count);
            Assert.All(outcome.Cards, d => Assert.Contains(d, JhandiMundaRules.Symbols));
            Assert.Equal(JhandiMundaRules.WinnerOf(outcome.Cards), outcome.Winning);
            // Dealt again from a new Random, because the first one has already moved on and would
            // give other dice.
            Assert.Equal(outcome.Cards, Rules.Deal(new Random(seed)).Cards);
            seen.UnionWith(outcome.Cards);
        }
        // Both sides are sorted because a HashSet promises no order.
        Assert.Equal(JhandiMundaRules.Symbols.Order(), seen.Order());
    }

    /// <summary>
    /// An empty winning counts as not named. Naming one rescues the four-dice throw with a 9 in it,
    /// but not nine dice, and a malformed name sinks even a real throw.
    /// </summary>
    [Theory]
    // dice, winning, accepted
    [InlineData("1,2,3,4,5,6", "", true)]
    [InlineData("1,1,9,2", "1", true)] // a screen's edge case names its result
    [InlineData("1,1,9,2", "", false)]
    [InlineData("1,2,3", "", false)]
    [InlineData("1,2,3,4,5,6,1,2,3", "1", false)]
    [InlineData("1,2,3,4,5,6", "one two", false)]
    public void A_scripted_throw_is_judged_when_it_is_a_real_one_and_must_name_its_result_otherwise(string dice, string winning, bool accepted)
    {
        var outcome = Rules.Script(new Dictionary<string, string> { ["cards"] = dice, ["winning"] = winning }, out var reason);

        Assert.Equal(accepted, outcome is not null);
        if (outcome is null)
            Assert.NotEmpty(reason);
        else
            Assert.Equal(dice.Split(','), outcome.Cards);
    }

    [Fact]
    public void The_state_carries_the_dice_only_when_the_round_is_over_and_no_other_players()
    {
        // Only 3 shows twice, so it is the winner expected below.
        var outcome = Throw("3,3,1,6,2,5");
        var opened = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        foreach (var over in new[] { false, true })
        {
            // The view holds the dice in both passes, so hiding them while betting is open is the
            // work of TimedState.Build. It also holds a bot, to show that this table's user list
            // stays empty.
            var view = new TimedRoundView(42, over, over ? 0 : 9, outcome, opened, opened.AddSeconds(20),
                new Dictionary<string, decimal> { ["3"] = 70m }, 2, [], [new TimedBot("1", "Aarav", "male", "100", "avatar_1.png")]);
            using var json = JsonDocument.Parse(TimedState.Build(JhandiMundaRules.Game, view).ToJsonString());
            var state = json.RootElement;

            var dice = state.GetProperty("game_cards").EnumerateArray().ToList();
            Assert.Equal(over ? ["3", "3", "1", "6", "2", "5"] : [], dice.Select(d => d.GetProperty("card").GetString()));
            // The round number 42 is sent as a string. With betting open the list is empty and
            // this check passes trivially.
            Assert.All(dice, d => Assert.Equal("42", d.GetProperty("jhandi_munda_id").GetString()));
            Assert.Equal(over ? "3" : "", state.GetProperty("game_data")[0].GetProperty("winning").GetString());
            // The 70 staked on code "3" comes out as diamond_amount, as a JSON number; flag_amount
            // has no entry in the view and becomes 0.
            Assert.Equal(70, state.GetProperty("diamond_amount").GetInt32());
            Assert.Equal(0, state.GetProperty("flag_amount").GetInt32());
            Assert.Equal(0, state.GetProperty("online_users").GetArrayLength());
        }
    }

    [Fact]
    public void The_bots_pictures_are_within_what_a_table_downloads()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "data", "post"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "uploads", "banner"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "uploads", "images"));
        SandboxPictures.Ensure(folder.Path);
        // The lower bound of 1 catches an empty file, and reading the length of a missing one
        // throws. The upper bound is 10 MiB.
        foreach (var avatar in SandboxPictures.Avatars)
            Assert.InRange(new FileInfo(Path.Combine(folder.Path, "data", "post", avatar)).Length, 1, 10L * 1024 * 1024);
    }
}
