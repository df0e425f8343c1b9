using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// The pool of one coin template of a screen: copies made ahead (hidden, under the template's
/// parent), handed out first in first out, new copies when empty. It lives and dies with its screen.
/// </summary>
public sealed class ObjectPoolUtil : Component
{
    public int initialPoolSize = 10;
    public Sprite? sprite;
    public Vector2 size = new(64, 64);

    private readonly Queue<Node> _pool = new();
    private Vector3 _scale = Vector3.One;

    /// <summary>Copies made so far, for the tests that check the pool is used.</summary>
    public int Made { get; private set; }

    public int Pooled => _pool.Count;

    public void InitializePool(int count)
    {
        for (int i = 0; i < count; i++) _pool.Enqueue(Make(active: false));
    }

    /// <summary>A pooled copy made active, or a new one.</summary>
    public Node GetObject()
    {
        while (_pool.Count > 0)
        {
            var coin = _pool.Dequeue();
            if (!coin.IsAlive()) continue;
            Show(coin, true);
            return coin;
        }
        return Make(active: true);
    }

    public void ReturnObject(Node coin)
    {
        if (!coin.IsAlive()) return;
        if (coin.GetComponent<PooledCoin>() is { InPool: true }) return;
        Casino.Engine.Tweens.NodeTweens.DOKill(coin);
        Show(coin, false);
        coin.LocalScale = _scale;
        coin.LocalEulerAngles = Vector3.Zero;
        coin.SetParent(Node.Parent, worldPositionStays: false);
        _pool.Enqueue(coin);
    }

    public void SetLocalScale(float s)
    {
        _scale = new Vector3(s, s, s);
        foreach (var coin in _pool) if (coin.IsAlive()) coin.LocalScale = _scale;
    }

    private Node Make(bool active)
    {
        var image = UiFactory.Image(Node.Parent ?? Node, Node.Name + "(Clone)", size, ColorF.White, sprite: sprite);
        image.RaycastTarget = false;
        var coin = image.Node;
        var tag = coin.AddComponent<PooledCoin>();
        tag.Pool = this;
        tag.Image = image;
        coin.LocalScale = _scale;
        Show(coin, active);
        Made++;
        return coin;
    }

    // A pooled coin stays active and only stops drawing: switching a node's activity walks copies
    // of its parts, which a busy table would pay for on every throw.
    private static void Show(Node coin, bool shown)
    {
        if (coin.GetComponent<PooledCoin>() is not { } tag) return;
        tag.InPool = !shown;
        if (tag.Image.IsAlive()) tag.Image!.Enabled = shown;
    }
}
