using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Rummy.Table;
using Casino.Game.Ui;

namespace Casino.Game.Scenes;

/// <summary>The rummy table's menu: its button in the top bar, and the panel it opens with the music and sound switches and the way out.</summary>
public static class RummyTableMenu
{
    public readonly record struct Parts(Button Open, Node Panel, Toggle Music, Toggle Sound, Button Leave);

    private static readonly Vector2 PanelSize = new(480, 440);

    /// <summary>The home settings panel's rows, made to fit the narrower panel.</summary>
    private static readonly SwitchRowLayout MenuRow = new(
        RowSize: new Vector2(420, 92), RowAlpha: 0.5f, RowCorner: 22,
        IconSize: 58, IconX: -166,
        LabelSize: new Vector2(200, 56), LabelX: -30, FontSize: 34,
        SwitchSize: new Vector2(124, 62), SwitchX: 136);

    /// <summary>The button sits where the top bar's corner is; the panel drops from under it, above the hand.</summary>
    public static Parts Add(Node table, Node panels, RummyTableSession session)
    {
        var open = GameUi.Button(table, "MenuButton", "Menu", GameArt.LoginHome, "ButtonGold", new Vector2(190, 72), new Vector2(-830, 490));

        var panel = GameUi.Panel(panels, "MenuPanel", GameArt.LoginHome, PanelSize, new Vector2(-960 + 24 + PanelSize.X / 2, 540 - 96 - PanelSize.Y / 2));
        GameUi.Label(panel.Node, "Title", "Menu", new Vector2(300, 60), new Vector2(-40, 168), 40, GameArt.Gold, bold: true);
        var close = UiFactory.Image(panel.Node, "CloseButton", new Vector2(70, 70), ColorF.Clear, new Vector2(PanelSize.X / 2 - 52, 168));
        var closeButton = close.Node.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        GameUi.Picture(close.Node, "Icon", GameArt.LoginHome, "Icon_Close", new Vector2(58, 58));

        var music = GameUi.SwitchRow(panel.Node, "Music", "Music", "Icon_Music", new Vector2(0, 66), MenuRow);
        var sound = GameUi.SwitchRow(panel.Node, "Sound", "Sound", "Icon_Sound", new Vector2(0, -42), MenuRow);
        var leave = GameUi.Button(panel.Node, "LeaveTable", "Leave Table", GameArt.LoginHome, "ButtonRed", new Vector2(400, 86), new Vector2(0, -154));

        open.OnClick.AddListener(() => session.openclosepanel(panel.Node));
        closeButton.OnClick.AddListener(() => session.openclosepanel(panel.Node));
        music.OnValueChanged.AddListener(session.OnMusicToggleChanged);
        sound.OnValueChanged.AddListener(session.OnSoundToggleChanged);
        leave.OnClick.AddListener(session.leave);
        panel.Node.SetActive(false);
        return new Parts(open, panel.Node, music, sound, leave);
    }
}
