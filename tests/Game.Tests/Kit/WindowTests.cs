/*
 * Follows windows through their life under the manager: shown, fading or moving or scaling in,
 * open, closing and removed. Templates from WindowRig are shown through the manager, and the rig's
 * fixed clock is stepped to a known point of the animation, where position, alpha, scale or
 * control state is compared with a value worked out by hand. Calls into the scene go through
 * Rig.Run. Callbacks write to a shared log, so a test can check both which ones ran and in what
 * order.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Ui;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// One frame, 1/64 s. Time checks allow two of them, because a change is seen only at a frame
    /// and may be noticed one later.
    /// </summary>
    private const float F = TweenRig.Frame;
    private readonly WindowRig _w = new();
    private readonly List<string> _log = [];

    public void Dispose() => _w.Dispose();

    private TweenRig Rig => _w.Rig;

    /// <summary>
    /// Finds the button by name anywhere below the window, since "Ok" sits under the panel. A name
    /// that does not exist ends in a null reference, not in false.
    /// </summary>
    private static bool Interactable(PopUpsController window, string button) =>
        window.Node.Find(button)!.GetComponent<Button>()!.Interactable;

    [Fact]
    public void A_window_counts_from_its_creation_works_only_once_open_and_is_gone_when_its_close_animation_ends()
    {
        float shownAt = _w.Now;
        var window = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(), () => _log.Add("open"), () => _log.Add("close")))!;
        float openedAt = -1, closedAt = -1;
        // These handlers are added after the window was shown and still catch the opening, because
        // that is raised at the end of the fade.
        Rig.Run(() =>
        {
            window.OpenEvent += _ => openedAt = _w.Now;
            window.CloseEvent += _ => closedAt = _w.Now;
        });

        // Fading in: already counted, not yet visible, its controls off.
        Assert.False(Rig.Run(() => _w.Gui.HasNoPopUp));
        Assert.Equal([window], Rig.Run(() => _w.Gui.GetAllPopUps()));
        Assert.False(window.IsVisible);
        Assert.False(Interactable(window, "Ok"));
        Assert.Same(window.Node.Parent, _w.Canvas);

        Assert.True(_w.StepUntil(() => window.IsVisible));
        // The fade takes 0.2 s, so the opening must fall between 0.2 and about 0.231 s after the
        // window was asked for.
        Assert.InRange(openedAt - shownAt, WindowRig.FadeTime, WindowRig.FadeTime + 2 * F);
        Assert.Equal(["open"], _log);
        Assert.True(Interactable(window, "Ok"));
        Assert.False(Rig.Run(() => _w.Gui.HasNoPopUp));

        float closeAt = _w.Now;
        Rig.Run(() => window.CloseWindow());
        Rig.Run(() => window.CloseWindow()); // a second close does nothing
        // Controls go off as soon as closing starts, so nothing can be tapped during the fade-out.
        Assert.False(Interactable(window, "Ok"));
        // Four frames are 0.0625 s of the 0.2 s fade, so the window has to be present still.
        Rig.Step(4);
        Assert.False(Rig.Run(() => _w.Gui.HasNoPopUp)); // still there while it fades out
        Assert.True(window.IsVisible);

        Assert.True(_w.StepUntil(() => !window.Node.IsAlive()));
        Assert.InRange(closedAt - closeAt, WindowRig.FadeTime, WindowRig.FadeTime + 2 * F);
        Assert.Equal(["open", "close"], _log);
        Assert.True(Rig.Run(() => _w.Gui.HasNoPopUp));
        // Gives a repeated callback time to show itself: the log must not grow once the window is
        // gone.
        Rig.Step(20);
        Assert.Equal(["open", "close"], _log);
        Assert.Empty(Rig.Errors);
    }

    [Fact]
    public void A_window_closed_while_it_fades_in_never_turns_its_controls_on_and_goes_after_its_close_animation()
    {
        var window = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(), () => _log.Add("open"), () => _log.Add("close")))!;
        // Six frames are about 0.094 s, so the close arrives roughly halfway through the fade-in.
        Rig.Step(6);
        Rig.Run(() => window.CloseWindow());
        float closeAt = _w.Now;
        // 18 frames in all make about 0.28 s, past the 0.2 s at which the window would have
        // opened. Only 0.1875 s have gone since the close, so the node is still alive and its
        // button can be inspected.
        Rig.Step(12); // past the end of the fade-in
        Assert.False(window.IsVisible);
        Assert.False(Interactable(window, "Ok"));
        Assert.Empty(_log);
        Assert.True(_w.StepUntil(() => !window.Node.IsAlive()));
        // The close animation takes its full time, even though the window had only partly faded
        // in.
        Assert.InRange(_w.Now - closeAt, WindowRig.FadeTime, WindowRig.FadeTime + 2 * F);
        // The close callback runs although the open one never did.
        Assert.Equal(["close"], _log);
        Assert.True(Rig.Run(() => _w.Gui.HasNoPopUp));
    }

    [Theory]
    [InlineData("fading in")]
    [InlineData("open")]
    [InlineData("fading out")]
    public void A_destroyed_window_is_dropped_from_the_list_and_raises_no_close(string when)
    {
        var window = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(), () => _log.Add("open"), () => _log.Add("close")))!;
        Rig.Run(() => window.CloseEvent += _ => _log.Add("close event"));
        // Brings the window to the named stage. "fading out" passes through open first, and the
        // two frames below keep it well inside the 0.2 s fade.
        if (when != "fading in") Assert.True(_w.StepUntil(() => window.IsVisible));
        if (when == "fading out") Rig.Run(() => window.CloseWindow());
        Rig.Step(2);

        Rig.Run(() => window.Node.Destroy());
        Rig.Step();
        Assert.True(Rig.Run(() => _w.Gui.HasNoPopUp));
        Assert.Empty(_w.Gui.PopupsList);
        // 30 frames are about 0.47 s, longer than a fade, so a timer left over from the window
        // would have fired by then.
        Rig.Step(30);
        // "open" may rightly be in the log for two of the stages, so the check is for the close
        // entries and not for an empty log.
        Assert.DoesNotContain("close", _log);
        Assert.DoesNotContain("close event", _log);
        Assert.Empty(Rig.Errors);
    }

    [Theory]
    // how the message is asked, the button tapped | buttons shown, action run
    [InlineData("yes/no", "Yes", "Yes No", "yes")]
    [InlineData("yes/no", "No", "Yes No", "no")]
    [InlineData("yes/no/close", "Cancel", "Yes Cancel No", "cancel")]
    [InlineData("yes/no/close", "Yes", "Yes Cancel No", "yes")]
    [InlineData("yes/close", "Cancel", "Yes Cancel", "cancel")]
    [InlineData("close", "Cancel", "Cancel", "cancel")]
    public void A_message_shows_a_button_per_given_answer_and_a_tap_runs_only_its_action_after_the_window_is_gone(
        string kind, string tap, string shown, string expected)
    {
        // Runs as the message's action. A failed check throws before the name is logged, so the
        // wait for a log entry further down fails as well.
        void Answer(string name)
        {
            // The window is removed before the answer's action runs.
            Assert.True(_w.Gui.HasNoPopUp);
            Assert.Null(Rig.Host.FindNode("Canvas/Message"));
            _log.Add(name);
        }
        Action yes = () => Answer("yes"), cancel = () => Answer("cancel"), no = () => Answer("no");
        var message = Rig.Run(() => kind switch
        {
            "yes/no" => _w.Gui.ShowMessageWithYesNoButton("Spin", "Spin again?", yes, no),
            "yes/no/close" => _w.Gui.ShowMessageWithYesNoCloseButton("Spin", "Spin again?", yes, cancel, no),
            "yes/close" => _w.Gui.ShowMessageWithYesCloseButton("Spin", "Spin again?", yes, cancel),
            _ => _w.Gui.ShowMessageWithCloseButton("Spin", "Spin again?", cancel),
        })!;
        Assert.Equal("Spin", message.Caption);
        Assert.Equal("Spin again?", message.Message);
        // Buttons without an action are switched off, not removed: the node must be found in
        // either case, and its active flag tells which are shown. The fixed order here gives the
        // order of words in the row.
        var buttons = new[] { "Yes", "Cancel", "No" }.Where(b => Rig.Host.FindNode("Canvas/Message/Panel/" + b)!.ActiveSelf);
        Assert.Equal(shown, string.Join(" ", buttons));

        // A tap while it fades in finds the buttons off.
        Rig.Host.Tap("Canvas/Message/Panel/" + tap);
        Assert.Empty(_log);
        Assert.Equal(MessageAnswer.None, message.Answer);

        Assert.True(_w.StepUntil(() => message.IsVisible));
        Rig.Host.Tap("Canvas/Message/Panel/" + tap);
        // Closing: a second tap on another button is not taken.
        string other = shown.Split(' ').FirstOrDefault(b => b != tap) ?? tap;
        // For "yes/no" with Yes tapped this taps No. A message with the single Cancel button has
        // no other, so Cancel is tapped twice. Either way the first tap must decide the answer.
        Rig.Host.Tap("Canvas/Message/Panel/" + other);
        Assert.True(_w.StepUntil(() => _log.Count > 0));
        // Time for a second answer to arrive, which would make the log longer than one entry.
        Rig.Step(20);
        Assert.Equal([expected], _log);
        Assert.Empty(Rig.Errors);
    }

    [Fact]
    public void A_timed_message_runs_its_completion_after_the_show_time_then_fades_out()
    {
        // Negative means not done yet, as the clock does not go below zero; the wait below depends
        // on it.
        float doneAt = -1;
        var message = Rig.Run(() => _w.Gui.ShowMessage("Bonus", "Free spins!", 2, () => doneAt = _w.Now))!;
        var buttons = new[] { "Yes", "Cancel", "No" }.Where(b => message.Node.Find(b)!.ActiveSelf);
        Assert.Empty(buttons);
        Assert.True(_w.StepUntil(() => doneAt >= 0, 3));
        // The show time includes the fade-in. Counted from the end of the 0.2 s fade, the
        // completion would come at about 2.2 and fall outside the range.
        Assert.InRange(doneAt, 2, 2 + 2 * F);
        // The close animation has begun: the window is still counted, then goes.
        Assert.True(message.Node.IsAlive());
        Assert.True(message.close);
        Assert.False(Rig.Run(() => _w.Gui.HasNoPopUp));
        Assert.True(_w.StepUntil(() => Rig.Run(() => _w.Gui.HasNoPopUp), 1));
        Assert.InRange(_w.Now - doneAt, WindowRig.FadeTime - F, WindowRig.FadeTime + 2 * F);
        Assert.False(message.Node.IsAlive());
    }

    [Theory]
    // where the window is created | its panel's centre in parent widths and heights from the parent's bottom left
    [InlineData(Position.Center, 0.5f, 0.5f, 0, 0)]
    [InlineData(Position.LeftMiddleOut, 0, 0.5f, -1, 0)]
    [InlineData(Position.RightMiddleOut, 1, 0.5f, 1, 0)]
    [InlineData(Position.MiddleBottomOut, 0.5f, 0, 0, -1)]
    [InlineData(Position.MiddleTopOut, 0.5f, 1, 0, 1)]
    [InlineData(Position.LeftMiddleIn, 0, 0.5f, 1, 0)]
    [InlineData(Position.RightMiddleIn, 1, 0.5f, -1, 0)]
    [InlineData(Position.MiddleBottomIn, 0.5f, 0, 0, 1)]
    [InlineData(Position.MiddleTopIn, 0.5f, 1, 0, -1)]
    public void A_window_is_placed_against_its_parents_rectangle(Position place, float fx, float fy, float halfW, float halfH)
    {
        var window = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(new WindowOpions { instantiatePosition = place })))!;
        var (min, size) = _w.Canvas.Rect!.WorldRect;
        // The first pair picks a point of the parent and the second moves the centre from it by
        // half panels. For LeftMiddleOut that is the left edge minus 200, so the 400 wide panel
        // touches the parent from outside; LeftMiddleIn adds 200 and touches it from inside.
        // Vertically half a panel is 100.
        var expected = min + size * new Vector2(fx, fy) + WindowRig.PanelSize / 2 * new Vector2(halfW, halfH);
        var centre = WindowRig.CentreOf(window.Fader.Panel);
        Assert.Equal(expected.X, centre.X, 2);
        Assert.Equal(expected.Y, centre.Y, 2);
    }

    [Fact]
    public void A_window_at_a_custom_position_or_as_is_sits_there()
    {
        var custom = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(new WindowOpions
        {
            instantiatePosition = Position.CustomPosition,
            position = new Vector2(123, -45),
        })))!;
        // The position is the panel's centre in world coordinates, not an offset from the canvas
        // centre.
        Assert.Equal(new Vector2(123, -45), WindowRig.CentreOf(custom.Fader.Panel));
        var asIs = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(new WindowOpions { instantiatePosition = Position.AsIs })))!;
        Assert.Equal(WindowRig.CentreOf(_w.Canvas), WindowRig.CentreOf(asIs.Fader.Panel)); // built at the canvas centre
    }

    [Fact]
    public void The_fade_takes_every_image_and_text_from_nothing_to_its_own_alpha_and_back()
    {
        // The inner braces set the time on the animation objects the options already hold; their
        // other settings keep the defaults.
        var options = new WindowOpions { inFadeAnim = { time = 0.5f }, outFadeAnim = { time = 0.25f } };
        var window = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(options)))!;
        var panel = window.Fader.Panel.GetComponent<Image>()!;
        var label = window.Node.Find("Ok")!.GetComponentInChildren<Text>()!;
        // The alphas to fade to are taken from the fader's record, since the image and text
        // themselves already stand at 0.
        float labelAlpha = window.Fader.fObjectR.fObjects.Single(o => o.text == label).initAlpha;
        Assert.Equal(0.8f, window.Fader.fObjectR.fObjects.Single(o => o.image == panel).initAlpha, 4);
        Assert.Equal(0, panel.Alpha);
        Assert.Equal(0, label.Alpha);
        Rig.Step(16); // 0.25 s of 0.5 s, linear
        // Half of the panel's own 0.8. A fade towards 1 would give 0.5 here.
        Assert.Equal(0.4f, panel.Alpha, 2);
        Assert.Equal(labelAlpha / 2, label.Alpha, 2);
        Assert.True(_w.StepUntil(() => window.IsVisible));
        Assert.Equal(0.8f, panel.Alpha, 4);
        Assert.Equal(labelAlpha, label.Alpha, 4);

        Rig.Run(() => window.CloseWindow());
        Rig.Step(8); // 0.125 s of 0.25 s
        // 8 frames are half of the shorter closing time, so the panel is back at half of 0.8.
        Assert.Equal(0.4f, panel.Alpha, 2);
        Assert.True(window.Node.IsAlive());
    }

    [Theory]
    [InlineData(Position.LeftMiddleOut)]
    [InlineData(Position.MiddleTopOut)]
    [InlineData(Position.RightMiddleIn)]
    public void A_moving_window_comes_in_from_its_spot_to_where_it_was_placed_and_leaves_for_its_out_spot(Position from)
    {
        // Different times for the two moves show that each direction uses its own: 32 frames in,
        // 16 frames out.
        var options = new WindowOpions(new MoveAnim { toPosition = from, time = 0.5f }, new MoveAnim { toPosition = Position.MiddleBottomOut, time = 0.25f })
        {
            instantiatePosition = Position.Center,
        };
        var window = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(options)))!;
        var (min, size) = _w.Canvas.Rect!.WorldRect;
        var centre = min + size / 2;
        // The start is worked out by the same placing method that the options use, so this test
        // covers the motion; the places themselves are checked against plain numbers in the
        // placement test above.
        var spot = WindowOpions.PlaceCentre(from, min, size, WindowRig.PanelSize, default)!.Value;
        var panel = window.Fader.Panel;
        // The panel stands at its start before any frame is stepped, so it is not seen first at
        // its final place.
        Assert.Equal(spot, WindowRig.CentreOf(panel));
        Rig.Step(16); // halfway, linear
        var half = WindowRig.CentreOf(panel);
        Assert.Equal((spot + centre).X / 2, half.X, 1);
        Assert.Equal((spot + centre).Y / 2, half.Y, 1);
        Assert.True(_w.StepUntil(() => window.IsVisible));
        Assert.Equal(centre, WindowRig.CentreOf(panel));

        Rig.Run(() => window.CloseWindow());
        Rig.Step(8); // halfway out, linear
        var below = WindowOpions.PlaceCentre(Position.MiddleBottomOut, min, size, WindowRig.PanelSize, default)!.Value;
        // Makes sure that the target really lies below the canvas, or the halfway check would say
        // little about leaving it.
        Assert.True(below.Y < min.Y);
        Assert.Equal((centre.Y + below.Y) / 2, WindowRig.CentreOf(panel).Y, 1);
        // The out spot is centred horizontally, so x must not change on the way down.
        Assert.Equal(centre.X, WindowRig.CentreOf(panel).X, 1);
    }

    [Theory]
    // kept fixed | scales x, scales y, edge kept (0 none, 1 top, 2 bottom, 3 left, 4 right)
    [InlineData(ScaleType.CenterXY, true, true)]
    [InlineData(ScaleType.CenterX, true, false)]
    [InlineData(ScaleType.CenterY, false, true)]
    [InlineData(ScaleType.Top, false, true)]
    [InlineData(ScaleType.Bottom, false, true)]
    [InlineData(ScaleType.Left, true, false)]
    [InlineData(ScaleType.Right, true, false)]
    public void A_scaling_window_grows_along_its_axes_keeping_its_edge_or_centre_and_shrinks_away(ScaleType type, bool x, bool y)
    {
        var options = new WindowOpions
        {
            inAnim = WinAnimType.Scale,
            outAnim = WinAnimType.Scale,
            inScaleAnim = { scaleType = type, time = 0.5f },
            outScaleAnim = { scaleType = type, time = 0.5f },
            instantiatePosition = Position.Center,
        };
        var window = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain(options)))!;
        var panel = window.Fader.Panel;
        // The resting rectangle is computed, not read from the panel, whose scale is already 0 on
        // the growing axes.
        var (min0, size0) = (_w.Canvas.Rect!.WorldRect.Min + _w.Canvas.Rect.WorldRect.Size / 2 - WindowRig.PanelSize / 2, WindowRig.PanelSize);
        var max0 = min0 + size0;
        Assert.Equal(x ? 0 : 1, panel.LocalScale.X);
        Assert.Equal(y ? 0 : 1, panel.LocalScale.Y);

        // 16 frames are 0.25 s of 0.5 s, hence a scale of 0.5.
        Rig.Step(16);
        Assert.Equal(x ? 0.5f : 1, panel.LocalScale.X, 3);
        Assert.Equal(y ? 0.5f : 1, panel.LocalScale.Y, 3);
        var (min, size) = panel.Rect!.WorldRect;
        var max = min + size;
        var mid0 = (min0 + max0) / 2;
        var mid = (min + max) / 2;
        // Scaling about the centre alone would move the edges, so the panel must shift as it
        // grows. With Top at half scale it is 100 high instead of 200, and its centre sits 50
        // above the resting one so that the top edge stays put. The other axis keeps its middle.
        switch (type)
        {
            case ScaleType.Top: Assert.Equal(max0.Y, max.Y, 2); Assert.Equal(mid0.X, mid.X, 2); break;
            case ScaleType.Bottom: Assert.Equal(min0.Y, min.Y, 2); Assert.Equal(mid0.X, mid.X, 2); break;
            case ScaleType.Left: Assert.Equal(min0.X, min.X, 2); Assert.Equal(mid0.Y, mid.Y, 2); break;
            case ScaleType.Right: Assert.Equal(max0.X, max.X, 2); Assert.Equal(mid0.Y, mid.Y, 2); break;
            default: Assert.Equal(mid0.X, mid.X, 2); Assert.Equal(mid0.Y, mid.Y, 2); break;
        }

        Assert.True(_w.StepUntil(() => window.IsVisible));
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(mid0, WindowRig.CentreOf(panel));

        Rig.Run(() => window.CloseWindow());
        // One frame short of the 32 that closing takes, as the window is removed at the end. About
        // 1/32 of the scale, 0.031, is left, which is under the 0.05 allowed.
        Rig.Step(31);
        Assert.InRange(x ? panel.LocalScale.X : panel.LocalScale.Y, 0, 0.05f);
    }

    [Fact]
    public void Windows_are_found_by_description_and_a_missing_one_is_logged()
    {
        Rig.Run(() => _w.Gui.popUpPrefabs.AddRange([WindowRig.Plain(description: "PayTable"), WindowRig.Plain(description: "Menu")]));
        var menu = Rig.Run(() => _w.Gui.ShowPopUpByDescription("Menu"))!;
        Assert.Equal("Menu", menu.description);
        Assert.Same(menu, Rig.Run(() => _w.Gui.GetPopUpWindowByDescription("Menu")));

        Assert.Null(Rig.Run(() => _w.Gui.ShowPopUpByDescription("menu"))); // ordinal
        // "PayTable" is a known template but was never opened: this search covers open windows,
        // not templates.
        Assert.Null(Rig.Run(() => _w.Gui.GetPopUpWindowByDescription("PayTable")));
        // A null template gives null and leaves the list of open windows as it was.
        Assert.Null(Rig.Run(() => _w.Gui.ShowPopUp(null)));
        var info = Rig.Lines.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);
        Assert.Contains("Prefab not found : menu", info);
        Assert.Contains("Window not found : PayTable", info);
        Assert.Equal([menu], Rig.Run(() => _w.Gui.GetAllPopUps()));

        // A copy of a window opens through the scene's manager, and closes after its time.
        var copy = Rig.Run(() => menu.CreateWindowAndClose(1))!;
        Assert.Equal("Menu", copy.description);
        Assert.Equal(2, Rig.Run(() => _w.Gui.GetAllPopUps()).Count);
        // The second of show time plus the fades fits in the 2 s limit. The copy goes and the
        // window it was made from stays.
        Assert.True(_w.StepUntil(() => !copy.Node.IsAlive(), 2));
        Assert.Equal([menu], Rig.Run(() => _w.Gui.GetAllPopUps()));
    }

    [Fact]
    public void A_scene_keeps_one_manager_and_the_manager_switches_every_control_under_it()
    {
        // The later manager has to give way to the first. It is checked after a step, when its
        // removal is complete.
        var second = Rig.Run(() => UiFactory.Canvas(Rig.World.Scenes.Current, "Other").AddComponent<GuiController>());
        Rig.Step();
        Assert.False(second.IsAlive());
        Assert.Same(_w.Gui, Rig.Run(() => GuiController.Instance));

        var own = Rig.Run(() => UiFactory.Button(_w.Canvas, "Spin", "Spin", new Vector2(200, 80)));
        var window = Rig.Run(() => _w.Gui.ShowPopUp(WindowRig.Plain()))!;
        // Controls are off during the fade-in, so without this wait the check for a disabled "Ok"
        // could pass without the manager doing anything.
        Assert.True(_w.StepUntil(() => window.IsVisible));
        Rig.Run(() => _w.Gui.SetControlActivity(false));
        Assert.False(_w.Gui.IsActive);
        // One button sits directly on the canvas and the other inside an open window; the switch
        // has to reach both.
        Assert.False(own.Interactable);
        Assert.False(Interactable(window, "Ok"));
        Rig.Run(() => _w.Gui.SetControlActivity(true));
        Assert.True(_w.Gui.IsActive);
        Assert.True(own.Interactable);
        Assert.True(Interactable(window, "Ok"));
    }

    [Fact]
    public void A_window_opens_with_its_sound_flag_and_refreshes_once()
    {
        int refreshed = 0;
        var template = new PopUpTemplate("Counting", parent =>
        {
            var node = Node.Ui("Counting", parent);
            node.AddComponent<GuiFader_v2>();
            var w = node.AddComponent<CountingWindow>();
            // Set while the template builds the window, so a refresh made during the opening is
            // counted too.
            w.refreshed = () => refreshed++;
            return w;
        });
        var window = Rig.Run(() => _w.Gui.ShowPopUp(template))!;
        // The manager has already opened the window, so this second call, with the opposite sound
        // flag, must neither refresh it again nor change the flag.
        Rig.Run(() => window.ShowWindow(false));
        Assert.Equal(1, refreshed);
        Assert.True(window.playOpen); // the first open stands
    }

    /// <summary>
    /// Replaces the refresh step with a callback, so the test can count how often the base class
    /// calls it. With no callback set, a refresh does nothing.
    /// </summary>
    private sealed class CountingWindow : PopUpsController
    {
        public Action? refreshed;

        public override void RefreshWindow() => refreshed?.Invoke();
    }
}
