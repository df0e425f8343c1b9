using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;

namespace Casino.Game.Ui;

/// <summary>Opens and closes panels with the shared dim overlay "Blackin" and a scale animation.</summary>
public static class PopUpUtil
{
    public const string OverlayName = "Blackin";

    public static void ButtonClick(Node panel)
    {
        if (!panel.IsAlive()) return;
        SetOverlay(panel, true);
        var state = PanelScale.Of(panel);
        state.Open = true;
        state.Kill();
        panel.LocalScale = Vector3.Zero;
        panel.SetActive(true);
        state.Running = panel.DOScale(state.Rest, 0.3f).SetEase(Ease.OutBack);
    }

    public static void ButtonCancel(Node panel)
    {
        if (!panel.IsAlive()) return;
        var state = PanelScale.Of(panel);
        state.Open = false;
        // Popups share the one overlay: it stays while another one is still open over the screen.
        if (!AnotherOpen(panel, state)) SetOverlay(panel, false);
        state.Kill();
        state.Running = panel.DOScale(Vector3.Zero, 0.2f).SetEase(Ease.InBack).OnComplete(() =>
        {
            panel.SetActive(false);
            panel.LocalScale = state.Rest;
        });
    }

    private static void SetOverlay(Node panel, bool active)
    {
        var overlay = FindOverlay(panel);
        if (overlay == null) return;
        Log.Info("Blackin found: " + overlay.Node.Path);
        overlay.Node.SetActive(active);
    }

    private static bool AnotherOpen(Node near, PanelScale closing)
    {
        var world = near.World ?? World.CurrentOrNull;
        if (world == null) return false;
        foreach (var other in world.FindAll<PanelScale>())
            if (other != closing && other.Open && other.Node.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>The overlay image among every image of the current scene, active or not.</summary>
    private static Image? FindOverlay(Node near)
    {
        var world = near.World ?? World.CurrentOrNull;
        if (world == null) return null;
        foreach (var image in world.FindAll<Image>())
            if (image.Node.Name == OverlayName) return image;
        return null;
    }
}

/// <summary>
/// A panel's resting scale, taken once when it is first opened, and its running scale tween, so a
/// second tap during an animation starts from the rest scale instead of a half-shrunk one.
/// </summary>
internal sealed class PanelScale : Component
{
    public Vector3 Rest;
    public Tween? Running;
    /// <summary>Opened and not closed since, whatever its animation is doing.</summary>
    public bool Open;

    public static PanelScale Of(Node panel)
    {
        var state = panel.GetComponent<PanelScale>();
        if (state != null) return state;
        state = panel.AddComponent<PanelScale>();
        state.Rest = panel.LocalScale == Vector3.Zero ? Vector3.One : panel.LocalScale;
        return state;
    }

    public void Kill()
    {
        Running?.Kill();
        Running = null;
    }
}
