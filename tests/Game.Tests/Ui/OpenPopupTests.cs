/*
 * Follows a popup's opening and closing by checking scales at moments just before and after each
 * expected change. The constructor builds a canvas with a holder, the popup inside it and two
 * loose panels. Tests then enable the popup, or call its close methods, and step the host through
 * the delays. Times in successive steps add up, so the order and length of the steps matter.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Casino.Game.Ui;

namespace Casino.Game.Tests.Ui;

public sealed class OpenPopupTests : IDisposable
{
    private readonly GameWorld _game = new();
    private Node _holder = null!;
    private Node _popupNode = null!;
    private OpenPopup _popup = null!;

    public OpenPopupTests() => _game.Open(scene =>
    {
        var canvas = UiFactory.Canvas(scene);
        _holder = UiFactory.Node(canvas, "PopupHolder", new Vector2(900, 700));
        _popupNode = UiFactory.Panel(_holder, "Popup", new Vector2(800, 600)).Node;
        _popup = _popupNode.AddComponent<OpenPopup>();
        // OnCloseObject works on this node, the holder, and not on the popup's own node.
        _popup.Penal = _holder;
        // The popup starts inactive so that a test can trigger the opening by enabling it.
        _popupNode.SetActive(false);
        // The name matters: after closing, a panel called "backpanel" stays at zero scale, while
        // the other gets its size back.
        UiFactory.Panel(canvas, "backpanel", new Vector2(400, 300));
        UiFactory.Panel(canvas, "SettingPanel", new Vector2(400, 300));
    });

    public void Dispose() => _game.Dispose();

    private Node Find(string name) => _game.Host.Require(name);

    private static void AssertScale(float expected, Node node) =>
        Assert.True(Vector3.Distance(new Vector3(expected), node.LocalScale) < 1e-4f, $"{node.Name} scale {node.LocalScale}, expected {expected}");

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void An_enabled_popup_starts_at_zero_and_grows_to_full_size_after_a_fifth_of_a_second_of_real_time(float timeScale)
    {
        // A time scale of 0 stops game time, so growth in that case shows that the popup runs on
        // real time.
        _game.Host.Clock.TimeScale = timeScale;
        _popupNode.SetActive(true);
        AssertScale(0, _popupNode);
        _game.Host.StepSeconds(0.19f);
        AssertScale(0, _popupNode);
        // This is 0.30 s after enabling, in the middle of the growth; the upper bound of 1.2
        // leaves room for an overshoot past full size.
        _game.Host.StepSeconds(0.11f);
        Assert.InRange(_popupNode.LocalScale.X, 0.2f, 1.2f);
        _game.Host.StepSeconds(0.12f);
        AssertScale(1, _popupNode);
    }

    [Fact]
    public void Closing_the_back_panel_leaves_it_at_zero_while_another_panel_gets_its_full_size_back_a_fifth_of_a_second_later()
    {
        var back = Find("backpanel");
        var setting = Find("SettingPanel");
        _popup.ClosePanel(back);
        _popup.ClosePanel(setting);
        _game.Host.StepSeconds(0.21f);
        Assert.False(back.ActiveSelf);
        Assert.False(setting.ActiveSelf);
        AssertScale(0, back);
        AssertScale(0, setting);

        _game.Host.StepSeconds(0.1f);
        AssertScale(0, setting);
        // The checks fall at 0.21, 0.31 and 0.43 s after closing. The size returns between the
        // last two, when the panel is already hidden.
        _game.Host.StepSeconds(0.12f);
        AssertScale(1, setting);
        Assert.False(setting.ActiveSelf);
        AssertScale(0, back);
        Assert.Contains("RES_Check + back backpanel", _game.Infos);
        Assert.Contains("RES_Check + back SettingPanel", _game.Infos);

        // A long extra wait shows that the back panel's size is not merely late.
        _game.Host.StepSeconds(1);
        AssertScale(0, back);
    }

    [Fact]
    public void Closing_an_inactive_panel_changes_nothing()
    {
        var setting = Find("SettingPanel");
        setting.SetActive(false);
        _popup.ClosePanel(setting);
        _game.Host.StepSeconds(0.5f);
        AssertScale(1, setting);
        Assert.DoesNotContain("RES_Check + back SettingPanel", _game.Infos);
    }

    [Fact]
    public void On_close_object_shrinks_the_held_object_away_then_hides_it_at_full_size()
    {
        _popupNode.SetActive(true);
        // The opening takes under 0.42 s, so it is over before the closing starts.
        _game.Host.StepSeconds(0.5f);
        _popup.OnCloseObject();
        _game.Host.StepSeconds(0.15f);
        Assert.True(_holder.ActiveSelf);
        Assert.InRange(_holder.LocalScale.X, 0.01f, 0.95f);
        // At 0.22 s the holder is hidden and back at full scale, ready to be shown again.
        _game.Host.StepSeconds(0.07f);
        Assert.False(_holder.ActiveSelf);
        AssertScale(1, _holder);
        Assert.Contains("Root:Canvas", _game.Infos);
    }
}
