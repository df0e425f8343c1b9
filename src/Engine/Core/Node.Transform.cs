using System.Numerics;

namespace Casino.Engine.Core;

// Transform: position, rotation (Euler degrees, applied Z, X, then Y) and per-axis scale relative to
// the parent; y points up. The world matrix is cached and rebuilt only after a change above it.
public sealed partial class Node
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>The rect transform of a UI node; null for plain nodes.</summary>
    public RectTransform? Rect { get; private set; }

    public Vector3 LocalPosition
    {
        get => Rect != null ? Rect.LocalPositionFromAnchors(_localPosition.Z) : _localPosition;
        set
        {
            if (IsDestroyed) return;
            if (Rect != null) Rect.SetAnchoredFromLocal(value);
            _localPosition = value;
            MarkTransformDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            if (IsDestroyed) return;
            _localEuler = value;
            MarkTransformDirty();
        }
    }

    public Quaternion LocalRotation => Quaternion.CreateFromYawPitchRoll(
        Deg(_localEuler.Y), Deg(_localEuler.X), Deg(_localEuler.Z));

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (IsDestroyed) return;
            _localScale = value;
            MarkTransformDirty();
        }
    }

    /// <summary>World position (the canvas's units for UI).</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World scale, ignoring the skew a rotated parent would add.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>World rotation about the view axis in degrees, as 2D drawing needs it.</summary>
    public float WorldRotationZ => _parent == null ? _localEuler.Z : _localEuler.Z + _parent.WorldRotationZ;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(LocalRotation)
                    * Matrix4x4.CreateTranslation(LocalPosition);
                _world = _parent == null ? local : local * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>Changes since the last call; the renderer uses it to skip rebuilding what did not move.</summary>
    public int TransformVersion { get; private set; }

    internal void MarkTransformDirty()
    {
        TransformVersion++;
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkTransformDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    private static float Deg(float d) => d * (MathF.PI / 180f);
}

/// <summary>
/// Layout of a UI node inside its parent's rect: anchors (fractions of the parent rect), a pivot
/// (fraction of its own rect), the pivot's offset from the anchor point and the size beyond the
/// anchors' span. A parent without a rect counts as a zero-size rect at its origin.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    internal Node Owner = null!;

    public Node Node => Owner;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>Width and height of this rect in its own units.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Sets the size whatever the anchors span.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize * (_anchorMax - _anchorMin);

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Changed();
    }

    /// <summary>Anchors and pivot at one point of the parent (0,0 bottom left; 1,1 top right).</summary>
    public void Anchor(Vector2 point, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = point;
        _anchoredPosition = position;
        _sizeDelta = size;
        Changed();
    }

    /// <summary>This rect in its own local units: origin at the pivot, y up.</summary>
    public (float XMin, float YMin, float Width, float Height) LocalRect
    {
        get
        {
            var size = Size;
            return (-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The four corners in world units: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var (x, y, w, h) = LocalRect;
        var m = Owner.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(x, y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x, y + h, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x + w, y + h, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x + w, y, 0), m);
    }

    /// <summary>Axis-aligned world bounds: minimum corner and size.</summary>
    public (Vector2 Min, Vector2 Size) WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return (new Vector2(minX, minY), new Vector2(maxX - minX, maxY - minY));
        }
    }

    /// <summary>True when a world point lies inside this rect (rotation and scale respected).</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var local = Owner.InverseTransformPoint(new Vector3(worldPoint, 0));
        var (x, y, w, h) = LocalRect;
        return local.X >= x && local.X <= x + w && local.Y >= y && local.Y <= y + h;
    }

    private Vector2 ParentSize => Owner.Parent?.Rect?.Size ?? Vector2.Zero;

    private Vector2 AnchorReference()
    {
        var parent = Owner.Parent?.Rect;
        if (parent == null) return Vector2.Zero;
        var (px, py, pw, ph) = parent.LocalRect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(px + pw * a.X, py + ph * a.Y);
    }

    internal Vector3 LocalPositionFromAnchors(float z)
    {
        var p = AnchorReference() + _anchoredPosition;
        return new Vector3(p, z);
    }

    internal void SetAnchoredFromLocal(Vector3 local) =>
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();

    private void Changed()
    {
        Owner?.MarkTransformDirty();
        Owner?.OnRectChanged();
    }
}

public sealed partial class Node
{
    /// <summary>Bumped when this node's rect changes size or place; layout groups watch it.</summary>
    public int RectVersion { get; private set; }

    internal void OnRectChanged() => RectVersion++;

    /// <summary>Gives a plain node a rect transform (keeping its position), so it can hold UI.</summary>
    public RectTransform EnsureRect()
    {
        if (Rect != null) return Rect;
        var pos = _localPosition;
        Rect = new RectTransform { Owner = this };
        LocalPosition = pos;
        return Rect;
    }
}
