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
}
