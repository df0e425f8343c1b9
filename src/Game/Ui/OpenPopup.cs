using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Tweens;

namespace Casino.Game.Ui;

/// <summary>Grows its panel in when enabled and shrinks it out when disabled or asked to close.</summary>
public sealed class OpenPopup : Component
{
    /// <summary>The running world's popup of this kind, when a screen names one.</summary>
    public static OpenPopup? instance
    {
        get => World.Current.Slots.Instance<OpenPopup>();
        set => World.Current.Slots.SetInstance(value);
    }

    /// <summary>The object to deactivate on close; the panel's root object when empty.</summary>
    public Node? Penal;

    private Tween? _scale;

    private Node Target => Penal.IsAlive() ? Penal! : Node.Root;

    protected override void OnEnable()
    {
        Restart(Node, Vector3.Zero);
        _scale = Node.DOScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetDelay(0.2f).SetUpdate(true);
    }

    protected override void OnDisable() => Close();

    /// <summary>The disable step, also called directly by screens that close the popup themselves.</summary>
    public void Close()
    {
        Log.Info("Root:" + Node.Root.Name);
        Restart(Node, Vector3.One);
        var target = Target;
        _scale = Node.DOScale(Vector3.Zero, 0.2f).SetEase(Ease.InBack).OnComplete(() => target.SetActive(false));
    }

    public void ClosePanel(Node panel)
    {
        if (!panel.IsAlive() || !panel.ActiveSelf) return;
        panel.DOKill();
        panel.DOScale(Vector3.Zero, 0.2f).SetEase(Ease.InBack).OnComplete(() =>
        {
            panel.SetActive(false);
            Invoke(() =>
            {
                CommonUtil.CheckLog("+ back " + panel.Name);
                if (panel.Name != "backpanel") panel.LocalScale = Vector3.One;
            }, 0.2f, nameof(ClosePanel));
        });
    }

    public void OnCloseObject()
    {
        Log.Info("Root:" + Node.Root.Name);
        var target = Target;
        target.DOKill();
        target.DOScale(Vector3.Zero, 0.2f).SetEase(Ease.InBack).OnComplete(() =>
        {
            target.SetActive(false);
            target.LocalScale = Vector3.One;
        });
    }

    private void Restart(Node node, Vector3 scale)
    {
        _scale?.Kill();
        _scale = null;
        node.LocalScale = scale;
    }
}
