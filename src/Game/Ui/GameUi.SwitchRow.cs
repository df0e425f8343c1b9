using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;

namespace Casino.Game.Ui;

/// <summary>
/// How a panel lays out its switch rows: the row's plate, then the icon, the label and the switch, each
/// placed from the row's centre. The switch's track is rounded to half its height.
/// </summary>
public sealed record SwitchRowLayout(
    Vector2 RowSize, float RowAlpha, float RowCorner,
    float IconSize, float IconX,
    Vector2 LabelSize, float LabelX, float FontSize,
    Vector2 SwitchSize, float SwitchX);

public static partial class GameUi
{
    /// <summary>A settings row: icon, label, and the switch at the right whose lit track shows while on (it starts on).</summary>
    public static Toggle SwitchRow(Node panel, string name, string label, string icon, Vector2 position, SwitchRowLayout layout)
    {
        var row = UiFactory.Image(panel, name + "Row", layout.RowSize, GameArt.Night.WithAlpha(layout.RowAlpha), position);
        row.CornerRadius = layout.RowCorner;
        row.RaycastTarget = false;
        Picture(row.Node, "Icon", GameArt.LoginHome, icon, new Vector2(layout.IconSize, layout.IconSize), new Vector2(layout.IconX, 0));
        var text = Label(row.Node, "Label", label, layout.LabelSize, new Vector2(layout.LabelX, 0), layout.FontSize, GameArt.Cream, bold: true);
        text.Alignment = TextAnchor.MiddleLeft;
        var root = UiFactory.Node(row.Node, name + "Toggle", layout.SwitchSize, new Vector2(layout.SwitchX, 0));
        float round = layout.SwitchSize.Y / 2;
        var off = GameArt.Sprite(GameArt.LoginHome, "SwitchOff");
        var on = GameArt.Sprite(GameArt.LoginHome, "SwitchOn");
        var track = root.AddComponent<Image>();
        track.Sprite = off;
        track.Color = off != null ? ColorF.White : GameArt.Night;
        if (off == null) track.CornerRadius = round;
        var lit = UiFactory.Image(root, "On", Vector2.Zero, on != null ? ColorF.White : ColorF.FromHex("#22B35A"), Vector2.Zero, on);
        lit.Node.Rect!.Stretch();
        lit.RaycastTarget = false;
        if (on == null) lit.CornerRadius = round;
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = lit;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }
}
