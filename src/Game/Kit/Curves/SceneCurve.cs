using System.Collections;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

public enum CurveDisplayMode { None, Selected, Always }

/// <summary>
/// Holds one Catmull-Rom path for a scene. On first activation it makes default handles (four across
/// its rect's width, or three a hundred units apart without a rect); every edit raises
/// <see cref="ChangeCurveEvent"/>. The handles are in the node's local space.
/// </summary>
public sealed class SceneCurve : Component
{
    public CRCurve? curve;
    public CurveDisplayMode displayMode = CurveDisplayMode.Selected;
    public ColorF color = ColorF.Green;
    public bool created;

    public UiEvent ChangeCurveEvent { get; } = new();

    protected override void Awake() => SetInitial();

    /// <summary>Makes the default handles once; a curve set before activation is kept.</summary>
    public void SetInitial()
    {
        if (created) return;
        if (curve == null)
        {
            var handles = new List<Vector3>();
            float width = Node.Rect?.Size.X ?? 0;
            if (width > 0)
            {
                for (int k = 0; k < 4; k++) handles.Add(new Vector3(-width / 2 + width * k / 3, 0, 0));
            }
            else
            {
                for (int k = -1; k <= 1; k++) handles.Add(new Vector3(100 * k, 0, 0));
            }
            curve = new CRCurve(handles);
        }
        created = true;
        ChangeCurveEvent.Invoke();
        Log.Info("created" + created);
    }

    public float Length => curve?.Length ?? 0;

    public void AddPoint(int index) => Edit(c => c.AddPoint(index));

    public void AddPoint(Vector3 position) => Edit(c => c.AddPoint(position));

    public void RemovePoint(int index) => Edit(c => c.RemovePoint(index));

    public void ChangePoint(int index, Vector3 position) => Edit(c => c.ChangePoint(index, position));

    public Vector3 GetPosition(float distance) => curve?.GetPosition(distance) ?? Vector3.Zero;

    private void Edit(Action<CRCurve> edit)
    {
        if (curve == null) return;
        edit(curve);
        ChangeCurveEvent.Invoke();
    }

    /// <summary>
    /// Moves <paramref name="target"/> along the whole path in <paramref name="time"/> seconds after
    /// <paramref name="delay"/>, the distance eased by <paramref name="ease"/> (a kit value tween on the
    /// target, so cancelling the target's tweens stops it); the path is read in
    /// <paramref name="relativeTo"/>'s space (this node's when null). Runs <paramref name="completion"/>
    /// at the end. Returns the tween's id.
    /// </summary>
    public int MoveAlongPath(Node target, Node? relativeTo, float time, float delay, EaseAnim ease, Action? completion)
    {
        var space = relativeTo ?? Node;
        var tween = SimpleTween.Value(target, 0, Length, time)
            .SetEase(ease)
            .SetDelay(delay)
            .SetOnUpdate(distance => Place(target, space, distance));
        if (completion != null) tween.AddCompleteCallBack(completion);
        return tween.ID;
    }

    /// <summary>
    /// Moves <paramref name="target"/> along the path, starting after <paramref name="delay"/> seconds at
    /// <paramref name="startSpeed"/> and speeding up (or slowing down) evenly so that it reaches the end at
    /// <paramref name="endSpeed"/> (units a second); the path is read in <paramref name="relativeTo"/>'s space
    /// (this node's when null). Runs <paramref name="completion"/> at the end. The routine belongs to this
    /// component and stops with it.
    /// </summary>
    public Casino.Engine.Scheduling.Routine? MoveAlongPath(Node target, Node? relativeTo, float startSpeed, float endSpeed, float delay, Action? completion)
    {
        Log.Info("move: " + delay.ToString(CultureInfo.InvariantCulture));
        return StartRoutine(Move(target, relativeTo ?? Node, startSpeed, endSpeed, delay, completion));
    }

    private IEnumerator Move(Node target, Node space, float v0, float v1, float delay, Action? completion)
    {
        float waited = 0;
        while (waited < delay)
        {
            yield return null;
            waited += Clock.DeltaTime;
        }
        float length = Length;
        v0 = MathF.Max(0, v0);
        v1 = MathF.Max(0, v1);
        // from v1² = v0² + 2·a·L; with no speed at all there is no way along, so it goes straight to the end
        float accel = length > 0 ? (v1 * v1 - v0 * v0) / (2 * length) : 0;
        float time = 0, s = 0;
        Place(target, space, 0);
        while (s < length && (v0 > 0 || v1 > 0))
        {
            yield return null;
            if (!target.IsAlive() || !space.IsAlive()) yield break;
            time += Clock.DeltaTime;
            // slowing to a stop exactly at the end: past the turning point rounding must not hold it short
            bool stopped = accel < 0 && v0 + accel * time <= 0;
            s = stopped ? length : MathF.Min(length, v0 * time + 0.5f * accel * time * time);
            Place(target, space, s);
        }
        if (!target.IsAlive()) yield break;
        Place(target, space, length);
        completion?.Invoke();
    }

    private void Place(Node target, Node space, float distance)
    {
        if (!target.IsAlive() || !space.IsAlive()) return;
        target.Position = space.TransformPoint(GetPosition(distance));
    }
}
