/*
 * Appends "label.callback" entries to a list that several recorders can share, so one assertion
 * can check callback order across components. Awake is noted before the OnAwake hook runs, so
 * anything the hook sets off lands after it in the journal.
 */
using Casino.Engine.Core;

namespace Casino.Engine.Tests.Core;

/// <summary>Writes each lifecycle callback it gets into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "r";
    public Action<Recorder>? OnAwake { get; set; }

    private void Note(string what) => Journal.Add(Label + "." + what);

    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

