using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Game.Rummy.Hand;

/// <summary>
/// The panel under one group: green for a valid meld, red otherwise, as wide as the group's cards and
/// centred under them, with the group's label. It lives on the hand's panel canvas (drawn among the
/// world sprites at order 350) and follows the cards each frame unless a card is being dragged.
/// </summary>
public class GroupPanel : Component
{
    public const int CanvasOrder = 350;
    public const float Height = 0.42f;

    public Image panel = null!;
    public Text label = null!;
    public List<Node> cards = [];
    public RummyHand? obj;
    public bool active;
    public Sprite? red, green;

    public string Label
    {
        get => label.Value;
        set => label.Value = value;
    }

    protected override void Start()
    {
        // the deal is still under way: panel and label appear with the hand
        if (obj is { gamestart: false })
        {
            panel.Enabled = false;
            label.Node.SetActive(false);
            Invoke(Reveal, 2.5f, nameof(Reveal));
        }
    }

    private void Reveal()
    {
        panel.Enabled = true;
        label.Node.SetActive(true);
    }

    protected override void Update()
    {
        var hand = obj;
        if (hand == null || hand.isDragging) return;
        var sprite = active ? green : red;
        if (sprite != null) panel.Sprite = sprite;
        else panel.Color = active ? ColorF.FromHex("#1F9A4C") : ColorF.FromHex("#C81A32");

        float left = float.MaxValue, right = float.MinValue;
        foreach (var card in cards)
        {
            if (!card.IsAlive() || card.GetComponent<SpriteRenderer>() is not { } s) continue;
            var b = s.LocalBounds;
            var scale = card.LocalScale.X;
            left = MathF.Min(left, card.LocalPosition.X + b.X * scale);
            right = MathF.Max(right, card.LocalPosition.X + (b.X + b.Width) * scale);
        }
        if (left > right) return;
        var camera = hand.camera;
        var centre = camera.WorldToCanvas(new Vector2((left + right) / 2, RummyHand.PanelHeight));
        var rect = Node.Rect!;
        rect.AnchoredPosition = centre;
        var size = new Vector2(right - left, Height) * camera.UnitsPerWorldUnit;
        rect.SizeDelta = size;
        FitLabel(size.X - 24);
    }

    public const float LabelSize = 24, SmallestLabel = 13;
    private string? _fittedText;
    private float _fittedWidth;

    /// <summary>A label wider than a short group's panel is set smaller, on one line.</summary>
    private void FitLabel(float width)
    {
        if (label.Value == _fittedText && width == _fittedWidth) return;
        _fittedText = label.Value;
        _fittedWidth = width;
        label.Wrap = false;
        label.FontSize = LabelSize;
        float natural = label.PreferredWidth;
        if (natural > width && width > 0) label.FontSize = MathF.Max(SmallestLabel, LabelSize * width / natural);
    }
}

/// <summary>The point table's group panel.</summary>
public sealed class PanelPositioner : GroupPanel;

/// <summary>The pool table's group panel.</summary>
public sealed class PoolPositioner : GroupPanel;

/// <summary>The deal table's group panel.</summary>
public sealed class Deal_positioner : GroupPanel;
