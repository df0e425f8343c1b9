/*
 * Turns the cards in the six group lists into one meld evaluation and spreads it over the hand.
 * CheckAfterEveryMove gathers the names, runs the evaluator, copies the counts into fields, then
 * updates the panels and ticks by group index. It has to run after a change to the groups, because
 * isvaliddeclare and the finish read the stored result and do not evaluate again.
 */
using Casino.Engine.Core;

namespace Casino.Game.Rummy.Hand;

// The groups' evaluation applied to the hand: labels and colours of the panels, the counts the
// finish needs, and the three hint ticks, all from one evaluation.
public partial class RummyHand
{
    private readonly MeldEvaluator _evaluator = new();
    /// <summary>
    /// One name list per group, cleared and refilled at each evaluation so that no new lists are
    /// needed.
    /// </summary>
    private readonly List<string>[] _names = [[], [], [], [], [], []];
    private readonly IReadOnlyList<string>[] _groupsForEvaluation = new IReadOnlyList<string>[MeldEvaluation.GroupCount];
    /// <summary>
    /// Null until the first CheckAfterEveryMove; isvaliddeclare answers false until then.
    /// </summary>
    private MeldEvaluation _lastResult = null!;

    public bool check1, check2, check3, check4, check5, check6;
    public int numoflist, numofmatch, numofmatchcards, numberofpuresequence, numberofimpuresequence;
    public int seqcheck, setcheck;
    public bool isValid, ispuresequenceincards, puresequence, sequence;
    public int puresequenceint = -1, sequencelist = -1;

    /// <summary>The last evaluation (the evaluator's own result, overwritten by the next).</summary>
    public MeldEvaluation LastEvaluation => _lastResult;

    /// <summary>Evaluates all six groups and applies the result to the panels and ticks.</summary>
    public void CheckAfterEveryMove()
    {
        for (int k = 0; k < MeldEvaluation.GroupCount; k++)
        {
            var names = _names[k];
            names.Clear();
            // Destroyed cards still in a list are left out; a live one must carry a Card
            // component.
            foreach (var card in lists[k])
                if (card.IsAlive()) names.Add(card.GetComponent<Card>()!.name);
            _groupsForEvaluation[k] = names;
        }
        var r = _evaluator.Evaluate(_groupsForEvaluation, wildcardrank, Variant.Kind);
        _lastResult = r;
        var g = r.Groups;
        check1 = g[0].IsValid; check2 = g[1].IsValid; check3 = g[2].IsValid;
        check4 = g[3].IsValid; check5 = g[4].IsValid; check6 = g[5].IsValid;
        numoflist = r.numoflist;
        numofmatch = r.numofmatch;
        numofmatchcards = r.numofmatchcards;
        numberofpuresequence = r.numberofpuresequence;
        numberofimpuresequence = r.numberofimpuresequence;
        seqcheck = r.numberofpuresequence + r.numberofimpuresequence;
        setcheck = r.numberofsets;
        isValid = r.isValid;
        puresequence = r.PureSequenceTick;
        sequence = r.SequenceTick;
        // Once a pure sequence has been seen this stays true, unlike puresequence, which follows
        // the current groups.
        ispuresequenceincards |= puresequence;
        // With no such group now (-1), the index found earlier is kept.
        if (r.puresequenceint >= 0) puresequenceint = r.puresequenceint;
        if (r.sequencelist >= 0) sequencelist = r.sequencelist;

        if (!spawned && textovercardcanvas != null)
        {
            // Panels are added in group order, so textcavas[k] belongs to lists[k] below.
            for (int k = 0; k < MeldEvaluation.GroupCount; k++)
            {
                var panel = textovercardcanvas(k);
                panel.obj = this;
                textcavas.Add(panel);
            }
            spawned = true;
        }
        for (int k = 0; k < textcavas.Count; k++)
        {
            var panel = textcavas[k];
            if (!panel.IsAlive()) continue;
            bool used = lists[k].Count > 0;
            panel.Node.SetActive(used);
            // The panel gets the list itself, so it sees later changes to the group.
            panel.cards = lists[k];
            panel.active = g[k].IsValid;
            panel.Label = g[k].Label;
        }

        sequencetick?.SetActive(r.SequenceTick);
        puresequecetick?.SetActive(r.PureSequenceTick);
        scoretick?.SetActive(r.ScoreTick);
    }

    /// <summary>The declaration rule of the last evaluation.</summary>
    public bool isvaliddeclare() => _lastResult?.isValid ?? false;
}
