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
}
