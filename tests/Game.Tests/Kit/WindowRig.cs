using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>
/// A scene with a canvas "Canvas" holding the window manager, on the tween rig's fixed clock, with a
/// message template ("Message": caption, message, Yes, Cancel and No buttons on a panel) and a plain
/// window template ("Plain": a 400 by 200 panel with an "Ok" button).
/// </summary>
public sealed class WindowRig : IDisposable
{
    public const float FadeTime = 0.2f;
    public static readonly Vector2 PanelSize = new(400, 200);

    public TweenRig Rig { get; } = new();
    public GuiController Gui { get; private set; } = null!;
    public Node Canvas { get; private set; } = null!;

    public readonly PopUpTemplate Message = new("Message", BuildMessage);

    public WindowRig()
    {
        Rig.World.Scenes.Register("Windows", scene =>
        {
            Canvas = UiFactory.Canvas(scene, "Canvas");
            Gui = Canvas.AddComponent<GuiController>();
            Gui.MessageWindowPrefab = Message;
        });
        Rig.Run(() => Rig.World.Scenes.LoadScene("Windows"));
        for (int i = 0; i < 10 && Rig.World.Scenes.Current.Name != "Windows"; i++) Rig.Step();
        Rig.Step();
    }

    public void Dispose() => Rig.Dispose();

    public float Now => (float)Rig.World.Clock.Time;

    /// <summary>A plain window's template with the given options; each window it makes is handed to <paramref name="made"/>.</summary>
    public static PopUpTemplate Plain(WindowOpions? options = null, string description = "Plain", Action<PopUpsController>? made = null) =>
        new(description, parent =>
        {
            var node = Node.Ui(description, parent);
            node.Rect!.Stretch();
            var window = node.AddComponent<PopUpsController>();
            var fader = node.AddComponent<GuiFader_v2>();
            var panel = UiFactory.Image(node, "Panel", PanelSize, ColorF.White.WithAlpha(0.8f));
            UiFactory.Button(panel.Node, "Ok", "Ok", new Vector2(120, 60), new Vector2(0, -40));
            fader.guiPanel = panel.Node;
            fader.winOptions = options;
            made?.Invoke(window);
            return window;
        });

    private static PopUpsController BuildMessage(Node parent)
    {
        var node = Node.Ui("Message", parent);
        node.Rect!.Stretch();
        var window = node.AddComponent<WarningMessController>();
        var fader = node.AddComponent<GuiFader_v2>();
        var panel = UiFactory.Panel(node, "Panel", new Vector2(800, 400));
        fader.guiPanel = panel.Node;
        window.caption = UiFactory.Text(panel.Node, "Caption", "", new Vector2(700, 60), new Vector2(0, 140));
        window.message = UiFactory.Text(panel.Node, "Body", "", new Vector2(700, 120), new Vector2(0, 40));
        window.yesButton = UiFactory.Button(panel.Node, "Yes", "Yes", new Vector2(200, 80), new Vector2(-250, -120));
        window.cancelButton = UiFactory.Button(panel.Node, "Cancel", "Cancel", new Vector2(200, 80), new Vector2(0, -120));
        window.noButton = UiFactory.Button(panel.Node, "No", "No", new Vector2(200, 80), new Vector2(250, -120));
        return window;
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/>; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 5)
    {
        int frames = (int)(seconds / TweenRig.Frame) + 1;
        for (int i = 0; i < frames; i++)
        {
            if (Rig.Run(condition)) return true;
            Rig.Step();
        }
        return Rig.Run(condition);
    }

    public static Vector2 CentreOf(Node node)
    {
        var (min, size) = node.Rect!.WorldRect;
        return min + size / 2;
    }
}
