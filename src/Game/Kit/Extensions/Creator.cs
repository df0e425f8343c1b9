using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>
/// Builds world sprites: a new unnamed node under a parent (or at the top of the current scene) at a
/// world position, with a sprite renderer.
/// </summary>
public static class Creator
{
    public static SpriteRenderer CreateSpriteAtPosition(Node? parent, Sprite? sprite, Vector3 position)
    {
        var node = new Node("");
        if (parent.IsAlive())
        {
            node.SetParent(parent);
            node.LocalScale = Vector3.One;
        }
        else
        {
            // a node with no parent lives at the top of the scene on screen now, as a new scene object does
            World.CurrentOrNull?.Scenes.Current.Add(node);
        }
        node.Position = position;
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    public static SpriteRenderer CreateSpriteAtPosition(Node? parent, Sprite? sprite, Vector3 position, int sortingOrder)
    {
        var renderer = CreateSpriteAtPosition(parent, sprite, position);
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    public static SpriteRenderer CreateSpriteAtPosition(Node? parent, Sprite? sprite, Vector3 position, int sortingLayerId, int sortingOrder)
    {
        var renderer = CreateSpriteAtPosition(parent, sprite, position, sortingOrder);
        renderer.SortingLayer = sortingLayerId;
        return renderer;
    }

    /// <summary>Builds a copy of <paramref name="prefab"/> under <paramref name="parent"/>; null without a template.</summary>
    public static Node? InstantiatePrefab(Func<Node>? prefab, Node? parent)
    {
        if (prefab == null) return null;
        var node = prefab();
        if (parent.IsAlive()) node.SetParent(parent);
        else World.CurrentOrNull?.Scenes.Current.Add(node);
        return node;
    }

    /// <summary>As <see cref="InstantiatePrefab"/>, at a world position; with a layer and order, every sprite of the copy takes them.</summary>
    public static Node? InstantiatePrefabAtPosition(Func<Node>? prefab, Node? parent, Vector3 position, int? sortingLayerId = null, int? sortingOrder = null)
    {
        var node = InstantiatePrefab(prefab, parent);
        if (node == null) return null;
        node.Position = position;
        if (sortingLayerId != null || sortingOrder != null)
        {
            foreach (var renderer in node.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                if (sortingLayerId is { } layer) renderer.SortingLayer = layer;
                if (sortingOrder is { } order) renderer.SortingOrder = order;
            }
        }
        return node;
    }

    /// <summary>As <see cref="InstantiatePrefabAtPosition"/>, and the copy destroys itself after <paramref name="destroyTime"/> seconds.</summary>
    public static Node? InstantiatePrefabAtPosition(Func<Node>? prefab, Node? parent, Vector3 position, float destroyTime, int? sortingLayerId = null, int? sortingOrder = null)
    {
        var node = InstantiatePrefabAtPosition(prefab, parent, position, sortingLayerId, sortingOrder);
        node?.AddComponent<DestroyAfter>().Arm(destroyTime);
        return node;
    }

    /// <summary>
    /// A copy of an animated template that goes when its animation ends: the animation's end event
    /// (its <see cref="AnimCallBack"/>, added when the template has none) destroys the copy and then runs
    /// <paramref name="completion"/>.
    /// </summary>
    public static Node? InstantiateAnimPrefab(Func<Node>? prefab, Node? parent, Action? completion = null)
    {
        var node = InstantiatePrefab(prefab, parent);
        if (node == null) return null;
        var callback = node.GetComponentInChildren<AnimCallBack>(includeInactive: true) ?? node.AddComponent<AnimCallBack>();
        callback.SetEndCallBack(() =>
        {
            node.Destroy();
            completion?.Invoke();
        });
        return node;
    }

    public static Node? InstantiateAnimPrefabAtPosition(Func<Node>? prefab, Node? parent, Vector3 position, Action? completion = null)
    {
        var node = InstantiateAnimPrefab(prefab, parent, completion);
        if (node != null) node.Position = position;
        return node;
    }

    /// <summary>Destroys its node a set time after it is armed (a delayed call: it runs while the node is off too).</summary>
    private sealed class DestroyAfter : Component
    {
        private float _seconds = -1;

        public void Arm(float seconds)
        {
            _seconds = seconds;
            if (World != null) Schedule();
        }

        protected override void Awake()
        {
            if (_seconds >= 0 && !IsInvoking()) Schedule();
        }

        private void Schedule() => Invoke(() => Node.Destroy(), MathF.Max(0, _seconds), "Destroy");
    }
}
