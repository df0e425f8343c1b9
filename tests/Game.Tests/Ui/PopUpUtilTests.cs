/*
 * Tests the static open and close helpers for popup panels together with the dim overlay they
 * share. ButtonClick shows a panel and grows it from zero to its rest scale; ButtonCancel shrinks
 * it, hides it and puts the rest scale back. The main risk is a tap during an animation, when the
 * current scale is not the rest scale. The tests therefore cut animations short and then check
 * that a later opening reaches the same size.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Casino.Game.Ui;

namespace Casino.Game.Tests.Ui;

public sealed class PopUpUtilTests : IDisposable
{
    /// <summary>
    /// This differs from a scale of one, and z differs from x and y, so code that simply restores
    /// one would fail.
    /// </summary>
    private static readonly Vector3 Rest = new(0.8f, 0.8f, 1f);

    private readonly GameWorld _game = new();
    private Node _panel = null!;
    private Node? _overlay;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The rest scale is set before the first click, because the helper has to learn it from the
    /// panel itself.
    /// </summary>
    private void Open(bool withOverlay = true) => _game.Open(scene =>
    {
        var canvas = UiFactory.Canvas(scene);
        if (withOverlay) _overlay = UiFactory.Dim(canvas).Node;
        _panel = UiFactory.Panel(canvas, "SettingPanel", new Vector2(800, 600)).Node;
        _panel.LocalScale = Rest;
        _panel.SetActive(false);
    });

    /// <summary>
    /// Plays a script of words split by single spaces: "click 0.1 cancel" opens the panel, lets 0.1
    /// s pass and closes it. A word other than click or cancel is parsed as seconds with a decimal
    /// point, whatever the culture, and throws if it is not a number.
    /// </summary>
    private void Run(string script)
    {
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "click": PopUpUtil.ButtonClick(_panel); break;
                case "cancel": PopUpUtil.ButtonCancel(_panel); break;
                default: _game.Host.StepSeconds(float.Parse(step, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    }

    private static void AssertScale(Vector3 expected, Node node) =>
        Assert.True(Vector3.Distance(expected, node.LocalScale) < 1e-4f, $"scale {node.LocalScale}, expected {expected}");

    [Fact]
    public void Opening_grows_the_panel_from_zero_to_its_scale_and_closing_shrinks_it_away_and_restores_the_scale()
    {
        Open();
        // The second round would grow to a wrong size if the first closing had left a shrunken
        // scale behind.
        for (int round = 0; round < 2; round++)
        {
            PopUpUtil.ButtonClick(_panel);
            Assert.True(_panel.ActiveSelf);
            Assert.True(_overlay!.ActiveSelf);
            // No step has run since the click, so the zero scale must be set by the call itself
            // and no full-size frame shows.
            AssertScale(Vector3.Zero, _panel);
            _game.Host.StepSeconds(0.15f);
            Assert.InRange(_panel.LocalScale.X, 0.1f, 1.2f);
            _game.Host.StepSeconds(0.2f);
            AssertScale(Rest, _panel);

            PopUpUtil.ButtonCancel(_panel);
            // The overlay goes at once, while the panel stays active until its shrinking ends.
            Assert.False(_overlay.ActiveSelf);
            _game.Host.StepSeconds(0.15f);
            Assert.True(_panel.ActiveSelf);
            // The upper bound of 0.75 lies below the rest scale of 0.8, so the shrinking must have
            // begun.
            Assert.InRange(_panel.LocalScale.X, 0.01f, Rest.X - 0.05f);
            _game.Host.StepSeconds(0.1f);
            Assert.False(_panel.ActiveSelf);
            AssertScale(Rest, _panel);
        }
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The flag follows the last tap: a script ending in click must end open, one ending in cancel
    /// closed. The short waits place that tap inside a running growth or shrink.
    /// </summary>
    [Theory]
    [InlineData("click 0.1 click", true)]
    [InlineData("click 0.1 cancel", false)]
    [InlineData("click 0.05 click 0.05 click", true)]
    [InlineData("click 0.4 cancel 0.1 click", true)]
    [InlineData("click 0.4 cancel 0.1 cancel", false)]
    [InlineData("click 0.1 cancel 0.05 click", true)]
    public void A_second_tap_during_an_animation_never_leaves_the_panel_shrunk_or_at_another_rest_scale(string taps, bool open)
    {
        Open();
        Run(taps);
        // This outlasts any animation still running, so the checks see the final state.
        _game.Host.StepSeconds(0.6f);
        Assert.Equal(open, _panel.ActiveSelf);
        Assert.Equal(open, _overlay!.ActiveSelf);
        AssertScale(Rest, _panel);

        // and the next opening still grows to the same scale
        Run("cancel 0.4 click 0.4");
        // For the scripts that ended closed, the extra cancel met a hidden panel, and that must
        // not spoil the rest scale either.
        Assert.True(_panel.ActiveSelf);
        AssertScale(Rest, _panel);
    }

    [Fact]
    public void The_overlay_stays_while_a_second_popup_is_still_open_and_goes_with_the_last()
    {
        Node second = null!;
        // This test needs two panels under one overlay, so it builds its own scene instead of
        // calling Open.
        _game.Open(scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            _overlay = UiFactory.Dim(canvas).Node;
            _panel = UiFactory.Panel(canvas, "DailyPanel", new Vector2(800, 600)).Node;
            second = UiFactory.Panel(canvas, "WelcomePanel", new Vector2(600, 400)).Node;
            _panel.SetActive(false);
            second.SetActive(false);
        });
        PopUpUtil.ButtonClick(_panel);
        PopUpUtil.ButtonClick(second);
        _game.Host.StepSeconds(0.4f);

        PopUpUtil.ButtonCancel(second);
        _game.Host.StepSeconds(0.3f);
        Assert.False(second.ActiveSelf);
        Assert.True(_overlay!.ActiveSelf, "closing the top popup took the dim from under the other");

        PopUpUtil.ButtonCancel(_panel);
        _game.Host.StepSeconds(0.3f);
        Assert.False(_overlay.ActiveSelf);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_scene_without_the_overlay_still_animates_the_panel()
    {
        // _overlay stays null here, and a missing overlay must not log an error.
        Open(withOverlay: false);
        PopUpUtil.ButtonClick(_panel);
        AssertScale(Vector3.Zero, _panel);
        _game.Host.StepSeconds(0.35f);
        Assert.True(_panel.ActiveSelf);
        AssertScale(Rest, _panel);
        PopUpUtil.ButtonCancel(_panel);
        _game.Host.StepSeconds(0.25f);
        Assert.False(_panel.ActiveSelf);
        AssertScale(Rest, _panel);
        Assert.Empty(_game.Errors);
    }
}
