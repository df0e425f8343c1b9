using Casino.Game.Rummy.Hand;

namespace Casino.Benchmarks;

/// <summary>
/// Two 14-card hands in six groups that together cover every test of the evaluation: pure runs
/// (one with a wild-rank card in its place), impure runs, sets with and without a joker, invalid
/// groups and a declarable hand, so the labels change on every call when they alternate.
/// </summary>
internal static class MeldHands
{
    public const int WildRank = 2;

    public static readonly IReadOnlyList<string>[] Declarable =
    [
        ["rp_a", "rp_2", "rp_3"],
        ["rs_q", "rs_a", "jkr1"],
        ["bl_8", "rp_8", "rs_8"],
        ["bp_4", "bp_5", "bp_6", "bp_7"],
        ["bl_k"],
        ["rs_2"],
    ];

    public static readonly IReadOnlyList<string>[] Messy =
    [
        ["rp_a", "rp_2"],
        ["rs_q", "rs_9", "jkr1", "rs_2"],
        ["bl_8", "rp_8", "rp_8"],
        ["bp_4", "bp_6", "bp_7"],
        ["bl_k", "rs_k", "jkr2"],
        ["bp_5"],
    ];
}
