using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Engine.Ui;

/// <summary>
/// A 2D hit shape on a node, tested in the node's local space (so it turns and scales with it).
/// Which collider is on top is decided by the sorting order of the nearest sprite renderer on the
/// node or above it (0 without one), then by the later enabled.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    internal long Sequence;

    /// <summary>True when a point in canvas (world) units lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        if (!IsActiveAndEnabled) return false;
        var local = Node.InverseTransformPoint(new Vector3(world, 0));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 p);

    public int SortingOrder
    {
        get
        {
            for (var n = Node; n != null; n = n.Parent)
                if (n.GetComponent<SpriteRenderer>() is { } s) return s.SortingOrder;
            return 0;
        }
    }

    /// <summary>The size of the node's sprite or rect, for shapes left at their automatic size.</summary>
    protected Vector2 NodeSize => Node.GetComponent<SpriteRenderer>() is { } s
        ? s.LocalBounds.Size
        : Node.Rect?.Size ?? Vector2.One;

    /// <summary>Centre of the node's sprite or rect in local units (the pivot may be off-centre).</summary>
    protected Vector2 NodeCenter
    {
        get
        {
            if (Node.GetComponent<SpriteRenderer>() is { } s) return s.LocalBounds.Center;
            if (Node.Rect is { } r) { var (x, y, w, h) = r.LocalRect; return new Vector2(x + w / 2, y + h / 2); }
            return Vector2.Zero;
        }
    }

    protected internal override void OnEnable()
    {
        var world = World;
        if (world == null) return;
        var reg = UiRegistry.Of(world);
        Sequence = reg.NextSequence();
        reg.Colliders.Add(this);
    }

    protected internal override void OnDisable()
    {
        var world = World;
        if (world != null) UiRegistry.Of(world).Colliders.Remove(this);
    }
}

/// <summary>A rectangle centred on the offset; a zero size follows the node's sprite or rect.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; }

    protected override bool ContainsLocal(Vector2 p)
    {
        var size = Size == Vector2.Zero ? NodeSize : Size;
        var c = Size == Vector2.Zero ? NodeCenter : Vector2.Zero;
        var d = p - c;
        return MathF.Abs(d.X) <= size.X / 2 && MathF.Abs(d.Y) <= size.Y / 2;
    }
}

/// <summary>A circle centred on the offset; a zero radius is half the larger side of the node's sprite or rect.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; }

    protected override bool ContainsLocal(Vector2 p)
    {
        float r = Radius > 0 ? Radius : MathF.Max(NodeSize.X, NodeSize.Y) / 2;
        var c = Radius > 0 ? Vector2.Zero : NodeCenter;
        return Vector2.DistanceSquared(p, c) <= r * r;
    }
}

/// <summary>A polygon in local units (even-odd rule, so concave outlines work).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = [];

    protected override bool ContainsLocal(Vector2 p)
    {
        var pts = Points;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}

/// <summary>Point queries against the active colliders of a world.</summary>
public static class Physics2D
{
    /// <summary>The topmost collider under the point (canvas units), or null.</summary>
    public static Collider2D? OverlapPoint(World world, Vector2 point)
    {
        Collider2D? best = null;
        foreach (var c in UiRegistry.Of(world).Colliders)
        {
            if (!c.OverlapPoint(point)) continue;
            if (best == null || Above(c, best)) best = c;
        }
        return best;
    }

    /// <summary>Every collider under the point, topmost first.</summary>
    public static List<Collider2D> OverlapPointAll(World world, Vector2 point)
    {
        var list = new List<Collider2D>();
        OverlapPointAll(world, point, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (emptied first) with every collider under the point, topmost first.</summary>
    public static void OverlapPointAll(World world, Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        foreach (var c in UiRegistry.Of(world).Colliders)
            if (c.OverlapPoint(point)) results.Add(c);
        results.Sort(static (a, b) => Above(a, b) ? -1 : Above(b, a) ? 1 : 0);
    }

    private static bool Above(Collider2D a, Collider2D b)
    {
        int sa = a.SortingOrder, sb = b.SortingOrder;
        return sa != sb ? sa > sb : a.Sequence > b.Sequence;
    }
}
