using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// The pool of one coin template of a screen: copies made ahead (inactive, under the template's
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
            coin.SetActive(true);
            return coin;
        }
        return Make(active: true);
    }

    public void ReturnObject(Node coin)
    {
        if (!coin.IsAlive()) return;
        Casino.Engine.Tweens.NodeTweens.DOKill(coin);
        coin.SetActive(false);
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
        var coin = UiFactory.Image(Node.Parent ?? Node, Node.Name + "(Clone)", size, ColorF.White, sprite: sprite).Node;
        coin.GetComponent<Image>()!.RaycastTarget = false;
        coin.AddComponent<PooledCoin>().Pool = this;
        coin.LocalScale = _scale;
        coin.SetActive(active);
        Made++;
        return coin;
    }
}
