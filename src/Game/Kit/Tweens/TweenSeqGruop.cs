namespace Pelk;

/// <summary>Whole sequences chained: each one's end starts the next, the last one's runs the group's completion action.</summary>
public sealed class TweenSeqGruop
{
    private readonly List<TweenSeq> _seqs = [];
    private Action? _complete;

    public void Add(TweenSeq seq) => _seqs.Add(seq);

    public void OnComplete(Action? completeCallBack) => _complete = completeCallBack;

    /// <summary>Starts the first sequence; a group without sequences does nothing.</summary>
    public void Start()
    {
        if (_seqs.Count == 0) return;
        for (int i = 0; i < _seqs.Count - 1; i++)
        {
            var next = _seqs[i + 1];
            _seqs[i].OnComplete(next.Start);
        }
        _seqs[^1].OnComplete(() => _complete?.Invoke());
        _seqs[0].Start();
    }
}
