/*
 * Assembles ready-made UI nodes and returns the component the caller works with, or the bare node
 * where none stands for the whole. Node creates and places a child, Image, Panel and Text put a
 * graphic on it, and the larger controls combine these with extra children fitted to their parent.
 * Within a control the children are built first, then the controlling component is added and given
 * its references; Toggle and Slider set their starting values after that. Nothing is kept between
 * calls except the shared colours.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>
/// Builds the usual controls in code, with the usual child names (a button's "Text"; a toggle's
/// "Background", "Checkmark", "Label"; an input field's "Placeholder" and "Text"; a slider's
/// "Background", "Fill Area/Fill", "Handle Slide Area/Handle"; a scroll list's "Viewport/Content").
/// Every node is centred on its parent at <c>position</c> unless noted; sizes are canvas units.
/// </summary>
public static class UiFactory
{
    public static readonly ColorF PanelColor = ColorF.FromHex("#1C2230F0");
    /// <summary>
    /// Also colours a toggle's checkmark, as FieldColor does its box, so a change here shows in
    /// both controls.
    /// </summary>
    public static readonly ColorF ButtonColor = ColorF.FromHex("#2E7D32");
    public static readonly ColorF FieldColor = ColorF.FromHex("#F4F4F4");

    /// <summary>A root canvas added to the scene.</summary>
    public static Node Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        // Core.Node is spelt out because in an expression plain Node binds to this class's method
        // of that name, not to the type.
        var node = Core.Node.Ui(name);
        node.AddComponent<Canvas>().SortOrder = sortOrder;
        scene.Add(node);
        return node;
    }

    public static Node Node(Node parent, string name, Vector2 size, Vector2 position = default)
    {
        var n = Core.Node.Ui(name, parent);
        n.Rect!.Anchor(new Vector2(0.5f, 0.5f), position, size);
        return n;
    }

    public static Image Image(Node parent, string name, Vector2 size, ColorF color, Vector2 position = default, Sprite? sprite = null)
    {
        var img = Node(parent, name, size, position).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Node parent, string name, Vector2 size, Vector2 position = default, ColorF? color = null, float cornerRadius = 24)
    {
        // The colour defaults to null because a static readonly field cannot be a default
        // parameter value.
        var img = Image(parent, name, size, color ?? PanelColor, position);
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text Text(Node parent, string name, string value, Vector2 size, Vector2 position = default, float fontSize = 36, ColorF? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Node(parent, name, size, position).AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color ?? ColorF.White;
        t.Alignment = alignment;
        // Text lets the pointer through, so a press on a label lands on the graphic behind it,
        // such as the button's image.
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(Node parent, string name, string label, Vector2 size, Vector2 position = default, ColorF? color = null, float fontSize = 36)
    {
        var img = Image(parent, name, size, color ?? ButtonColor, position);
        // Half the height is the limit for short buttons: a height of 30 gives a radius of 15, a
        // height of 80 gives 18.
        img.CornerRadius = MathF.Min(size.Y / 2, 18);
        var text = Text(img.Node, "Text", label, size, fontSize: fontSize);
        // Replaces the fixed centred placement from Text, so the label follows the button's rect
        // if that is resized later.
        text.Node.Rect!.Stretch();
        text.Bold = true;
        var b = img.Node.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    public static Toggle Toggle(Node parent, string name, string label, bool isOn, Vector2 size, Vector2 position = default, float fontSize = 32)
    {
        var root = Node(parent, name, size, position);
        var hit = root.AddComponent<Image>();
        // Invisible, but it covers the whole root, so a press on the label or the gap beside it
        // still hits the toggle.
        hit.Color = ColorF.Clear;
        float box = size.Y;
        var bg = Core.Node.Ui("Background", root);
        bg.Rect!.Anchor(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(box, box));
        var bgImg = bg.AddComponent<Image>();
        bgImg.Color = FieldColor;
        bgImg.CornerRadius = box * 0.2f;
        var check = Core.Node.Ui("Checkmark", bg);
        // Insets of 20% on each side leave the mark 60% of the box: 8 units each and a mark of 24
        // for a box of 40.
        check.Rect!.Stretch(box * 0.2f, box * 0.2f, box * 0.2f, box * 0.2f);
        var checkImg = check.AddComponent<Image>();
        checkImg.Color = ButtonColor;
        checkImg.CornerRadius = box * 0.12f;
        checkImg.RaycastTarget = false;
        var text = Text(root, "Label", label, size, fontSize: fontSize, alignment: TextAnchor.MiddleLeft);
        // The left inset keeps the label clear of the box: 56 units for a toggle 40 high.
        text.Node.Rect!.Stretch(box + 16, 0, 0, 0);
        var t = root.AddComponent<Toggle>();
        t.TargetGraphic = bgImg;
        t.Graphic = checkImg;
        // Sets the starting state without raising the change event; the mark is then switched
        // directly, so it agrees with isOn from the start.
        t.SetIsOnWithoutNotify(isOn);
        checkImg.Enabled = isOn;
        return t;
    }

    public static InputField InputField(Node parent, string name, string placeholder, Vector2 size, Vector2 position = default,
        ContentType contentType = ContentType.Standard, float fontSize = 34)
    {
        var bg = Image(parent, name, size, FieldColor, position);
        bg.CornerRadius = 12;
        var ph = Text(bg.Node, "Placeholder", placeholder, size, fontSize: fontSize, color: new ColorF(0.45f, 0.45f, 0.48f), alignment: TextAnchor.MiddleLeft);
        // The placeholder and the text share the same insets, so typed text starts where the hint
        // stood.
        ph.Node.Rect!.Stretch(20, 6, 20, 6);
        ph.Wrap = false;
        var text = Text(bg.Node, "Text", "", size, fontSize: fontSize, color: new ColorF(0.1f, 0.1f, 0.12f), alignment: TextAnchor.MiddleLeft);
        text.Node.Rect!.Stretch(20, 6, 20, 6);
        var field = bg.Node.AddComponent<InputField>();
        field.ContentType = contentType;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.CaretColor = new ColorF(0.1f, 0.1f, 0.12f);
        field.TargetGraphic = bg;
        return field;
    }

    public static Slider Slider(Node parent, string name, Vector2 size, Vector2 position = default, float min = 0, float max = 1, float value = 0)
    {
        var root = Node(parent, name, size, position);
        var bg = Core.Node.Ui("Background", root);
        // The track takes the middle 40% of the height: for a height of 50, insets of 15 leave 20,
        // and the radius of 10 rounds its ends fully. The fill area uses the same insets so that
        // the fill lies exactly over the track.
        bg.Rect!.Stretch(0, size.Y * 0.3f, 0, size.Y * 0.3f);
        var bgImg = bg.AddComponent<Image>();
        bgImg.Color = ColorF.FromHex("#3A3F4B");
        bgImg.CornerRadius = size.Y * 0.2f;
        var area = Core.Node.Ui("Fill Area", root);
        area.Rect!.Stretch(0, size.Y * 0.3f, 0, size.Y * 0.3f);
        var fill = Core.Node.Ui("Fill", area);
        // The slider later moves the anchors and nothing else, so the zero insets set here are
        // what keep the fill's edges on them.
        fill.Rect!.Stretch();
        var fillImg = fill.AddComponent<Image>();
        fillImg.Color = ColorF.Gold;
        fillImg.CornerRadius = size.Y * 0.2f;
        fillImg.RaycastTarget = false;
        var handleArea = Core.Node.Ui("Handle Slide Area", root);
        handleArea.Rect!.Stretch();
        var handle = Core.Node.Ui("Handle", handleArea);
        handle.Rect!.AnchorMin = new Vector2(0, 0);
        handle.Rect.AnchorMax = new Vector2(0, 1);
        // Both anchors share one X, so the width is size.Y itself, while the 0 keeps the height
        // equal to the area's. With a radius of half the height, the handle is round.
        handle.Rect.SizeDelta = new Vector2(size.Y, 0);
        var handleImg = handle.AddComponent<Image>();
        handleImg.Color = ColorF.White;
        handleImg.CornerRadius = size.Y / 2;
        var s = root.AddComponent<Slider>();
        // The rects come first so that the calls below place them. The range must precede the
        // value: against the default range of 0 to 1, a value of 50 would be clamped to 1. None of
        // these calls raises OnValueChanged.
        s.FillRect = fill;
        s.HandleRect = handle;
        s.TargetGraphic = handleImg;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A vertical scroll list: a masked viewport over a content node that stacks its rows and grows with them.</summary>
    public static ScrollRect ScrollList(Node parent, string name, Vector2 size, out Node content, Vector2 position = default, float spacing = 8, Padding? padding = null)
    {
        var root = Image(parent, name, size, PanelColor, position);
        root.CornerRadius = 16;
        var viewport = MaskedViewport(root.Node, 8, 8, 8, 8);
        content = Core.Node.Ui("Content", viewport);
        // Anchors and pivot on the viewport's top edge make the content start at the first row and
        // grow downwards. The zero SizeDelta gives it the viewport's width.
        content.Rect!.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        content.Rect.AnchoredPosition = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = padding ?? new Padding(8, 8, 8, 8);
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        // Takes the height from the layout group's preferred height, so adding or removing rows
        // changes how far the list can scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return Scroll(root.Node, viewport, content, horizontal: false);
    }

    /// <summary>A clear, masking "Viewport" stretched inside <paramref name="parent"/> by the given insets, for content that scrolls.</summary>
    public static Core.Node MaskedViewport(Core.Node parent, float left, float top, float right, float bottom)
    {
        var viewport = Core.Node.Ui("Viewport", parent);
        viewport.Rect!.Stretch(left, top, right, bottom);
        // The image is clear and ShowMaskGraphic is off, so the viewport clips its children
        // without drawing anything itself.
        viewport.AddComponent<Image>().Color = ColorF.Clear;
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        return viewport;
    }

    /// <summary>Scrolls <paramref name="content"/> inside <paramref name="viewport"/> along one axis, dragged on <paramref name="on"/>.</summary>
    public static ScrollRect Scroll(Core.Node on, Core.Node viewport, Core.Node content, bool horizontal)
    {
        ArgumentNullException.ThrowIfNull(on);
        var scroll = on.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        // One flag drives both settings, so exactly one axis scrolls: ScrollList passes false and
        // gets vertical scrolling.
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        return scroll;
    }

    /// <summary>The shared dim overlay (named "Blackin", off until a popup turns it on), stretched over the canvas.</summary>
    public static DimOverlay Dim(Node canvas, string name = "Blackin")
    {
        var n = Core.Node.Ui(name, canvas);
        n.Rect!.Stretch();
        var d = n.AddComponent<DimOverlay>();
        // The node is switched off, not the component, so showing the overlay means activating its
        // node.
        n.SetActive(false);
        return d;
    }
}
