/*
 * Times the evaluator on one of two fixed hands, chosen by Declarable, and returns the match count
 * so the call's result is used.
 */
using BenchmarkDotNet.Attributes;
using Casino.Game.Rummy.Hand;

namespace Casino.Benchmarks;

/// <summary>One evaluation of a 14-card hand in six groups, on a warm evaluator.</summary>
[MemoryDiagnoser]
public class MeldBenchmarks
{
    private readonly MeldEvaluator _evaluator = new();

    [Params(false, true)]
    public bool Declarable { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Both hands run whichever one is measured, so each case starts from the same warm
        // evaluator.
        _evaluator.Evaluate(MeldHands.Declarable, MeldHands.WildRank, RummyVariant.Point);
        _evaluator.Evaluate(MeldHands.Messy, MeldHands.WildRank, RummyVariant.Point);
    }

    [Benchmark]
    public int Evaluate() =>
        _evaluator.Evaluate(Declarable ? MeldHands.Declarable : MeldHands.Messy, MeldHands.WildRank, RummyVariant.Point).numofmatch;
}
