/*
 * Runs the loading popup, toggle button, link buttons, popup buttons and slide show inside the
 * scene that WindowRig loads. Objects are built and called through Rig.Run, and time moves on only
 * when the rig steps, so positions and states can be checked at an exact frame. Taps go through
 * the host by node path, while other actions call the component directly. Several tests end by
 * checking what was logged or that no error was recorded.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Screens;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>The loading popup on the window manager, the scene buttons and the slide show.</summary>
public sealed class WindowSceneTests : IDisposable
{
    private readonly WindowRig _w = new();

    public void Dispose() => _w.Dispose();

    private TweenRig Rig => _w.Rig;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loading_popup_is_a_window_of_the_scenes_manager_or_of_its_own_and_fades_in(bool sceneHasManager)
    {
        // The rig's manager sits on the canvas, so destroying the canvas leaves the scene without
        // one. The step that follows lets the removal finish before the popup looks for a manager.
        if (!sceneHasManager) Rig.Run(() => _w.Canvas.Destroy());
        Rig.Step();
        var root = Rig.Run(() => LoadingPopup.Build(Rig.World.Scenes.Current));
        var gui = Rig.Run(() => GuiController.Instance)!;
        Assert.Equal(sceneHasManager, gui == _w.Gui);
        // With a manager in the scene the popup adds none of its own; without one it brings
        // exactly one under its root.
        Assert.Equal(sceneHasManager ? 0 : 1, root.GetComponentsInChildren<GuiController>().Count);
        var window = Assert.Single(Rig.Run(() => gui.GetAllPopUps()));
        Assert.Same(root, window.Node.Parent);
        Assert.Equal(LoadingPopup.Description, window.description);
        Assert.NotNull(root.GetComponentInChildren<PSlider>());

        var panel = root.Find("Panel")!.GetComponent<Image>()!;
        Assert.Equal(0, panel.Alpha);
        Assert.False(Rig.Run(() => gui.HasNoPopUp));
        // The panel is already at alpha 0 here, so its full alpha has to be read from the value
        // the fader stored. Requiring more than 0.5 keeps the later comparison from passing on a
        // panel that is nearly invisible anyway.
        float own = window.Fader.fObjectR.fObjects.Single(o => o.image == panel).initAlpha;
        Assert.True(own > 0.5f);
        Assert.True(_w.StepUntil(() => window.IsVisible, 1));
        Assert.Equal(own, panel.Alpha);

        Rig.Run(() => root.Destroy());
        Rig.Step();
        // A manager of the scene outlives the popup and must have dropped the window from its
        // list. The popup's own manager goes with the root, so there is no instance left.
        Assert.True(Rig.Run(() => sceneHasManager ? gui.HasNoPopUp : GuiController.Instance == null));
        Assert.Empty(Rig.Errors);
    }

    [Fact]
    public void A_toggle_button_flips_on_each_tap_and_a_quiet_set_tells_nobody()
    {
        Sprite S(string name) => new(Rig.Host.Renderer.CreateTexture(2, 2, new byte[16], name), name);
        var (on, off) = (S("on"), S("off"));
        var told = new List<bool>();
        var toggle = Rig.Run(() =>
        {
            var button = UiFactory.Button(_w.Canvas, "Autoplay", "", new Vector2(200, 100));
            var t = button.Node.AddComponent<ToggleButton>();
            t.image = button.Node.GetComponent<Image>();
            t.onSprite = on;
            t.offSprite = off;
            t.text = button.Node.GetComponentInChildren<Text>();
            t.onText = "AUTO";
            t.offText = "MANUAL";
            t.clickEvent.AddListener(told.Add);
            return t;
        });
        // The sprites and texts are assigned after the component is added, and the off look is
        // checked once a frame has passed.
        Rig.Step();
        Assert.Same(off, toggle.image!.Sprite);
        Assert.Equal("MANUAL", toggle.text!.Value);

        Rig.Host.Tap("Canvas/Autoplay");
        Assert.True(toggle.IsOn);
        Assert.Same(on, toggle.image.Sprite);
        Assert.Equal("AUTO", toggle.text.Value);
        Rig.Host.Tap("Canvas/Autoplay");
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], told);

        // The look changes as with a tap, but the list of told values must stay as the two taps
        // left it.
        Rig.Run(() => toggle.SetOnWithoutNotify(true));
        Assert.Same(on, toggle.image.Sprite);
        Assert.Equal([true, false], told);
    }

    /// <summary>
    /// Stands in for the platform's link opener and keeps the addresses in the order they were
    /// asked for, so no browser is started.
    /// </summary>
    private sealed class Links : ILinkOpener
    {
        public List<Uri> Opened { get; } = [];

        public void Open(Uri uri) => Opened.Add(uri);
    }

    [Theory]
    // link | opened, warned
    [InlineData("https://example.com/rate", true, false)]
    [InlineData("", false, false)]
    [InlineData("not a link", false, true)]
    public void The_rate_and_support_buttons_open_their_link_only_when_they_have_one(string link, bool opened, bool warned)
    {
        var links = new Links();
        Rig.World.SetService<ILinkOpener>(links);
        var (rate, support) = Rig.Run(() =>
        {
            var r = _w.Canvas.AddComponent<RateUsButton>();
            var s = _w.Canvas.AddComponent<SupportButton>();
            r.link = s.link = link;
            return (r, s);
        });
        Rig.Run(rate.Click);
        Rig.Run(support.Click);
        // Both buttons share one link, so a good one is opened twice and a bad one warned about
        // twice, while an empty one does neither. The expected addresses are built only in the
        // opened case, because the Uri constructor throws on the other two strings.
        Assert.Equal(opened ? [new Uri(link), new Uri(link)] : [], links.Opened);
        Assert.Equal(warned ? 2 : 0, Rig.Lines.Lines.Count(l => l.Level == LogLevel.Warning && l.Line == "Not a link: " + link));
    }

    [Fact]
    public void The_popup_buttons_open_their_templates_through_the_scenes_manager()
    {
        var (show, random) = Rig.Run(() =>
        {
            var node = Node.Ui("Buttons", _w.Canvas);
            var s = node.AddComponent<ShowGuiPopUp>();
            s.popUpPrefab = WindowRig.Plain(description: "Chest");
            var r = node.AddComponent<ShowRandomGuiPopUp>();
            r.popUpPrefabs = [WindowRig.Plain(description: "LevelUp"), WindowRig.Plain(description: "Bonus")];
            // Replaces the random choice with the last index: of two templates it picks 1, which
            // is "Bonus".
            r.pick = n => n - 1;
            return (s, r);
        });
        Assert.Equal("Chest", Rig.Run(show.ShowPopUp)!.description);
        // The test never assigns this field; the button has found the scene's manager by itself.
        Assert.Same(_w.Gui, show.guiController);
        Assert.Equal("Bonus", Rig.Run(random.ShowRandomPopUp)!.description);
        Assert.Equal(["Chest", "Bonus"], Rig.Run(() => _w.Gui.GetAllPopUps()).Select(p => p.description));

        // With no templates left the call returns null instead of asking for an index.
        random.popUpPrefabs.Clear();
        Assert.Null(Rig.Run(random.ShowRandomPopUp));
    }

    [Fact]
    public void The_slide_show_moves_a_page_a_time_both_ways_round_and_by_itself_when_it_scrolls()
    {
        var (slider, slides) = Rig.Run(() =>
        {
            var node = UiFactory.Node(_w.Canvas, "Slides", new Vector2(800, 400));
            var s = node.AddComponent<GuiSlider>();
            s.speed = 3200; // a page in 0.25 s
            s.easeSlide = EaseAnim.EaseLinear;
            s.changeTime = 1;
            // Each slide is as wide as the slider, so the pages start 800 apart at 0, 800 and
            // 1600.
            for (int i = 0; i < 3; i++) s.slides.Add(UiFactory.Node(node, "Slide" + i, new Vector2(800, 400)).AddComponent<GuiSlide>());
            return (s, s.slides.ToList());
        });
        Rig.Step();
        float[] Xs() => slides.Select(s => s.Node.LocalPosition.X).ToArray();
        Assert.Equal([0f, 800, 1600], Xs());
        // The links form a ring, which is what lets paging run past either end.
        Assert.Same(slides[2], slides[0].prevSlide);
        Assert.Same(slides[0], slides[2].nextSlide);

        Rig.Run(slider.ShowNextSlide);
        // A frame is 1/64 s, so at speed 3200 a page moves 50 a frame: 8 frames make 400, and the
        // whole 800 takes 16. The next 10 frames pass that end, and the slides must stop there.
        Rig.Step(8); // halfway
        Assert.Equal([-400f, 400, 1200], Xs());
        Rig.Step(10);
        Assert.Equal([-800f, 0, 800], Xs());
        Assert.Same(slides[1], slider.CurrentSlide);

        Rig.Run(slider.ShowPrevSlide);
        // No frame is stepped between the two calls, yet both must count: page 1 to 0, then 0 to
        // 2. The 40 frames leave room for two moves of 16.
        Rig.Run(slider.ShowPrevSlide); // from the first page round to the last
        Rig.Step(40);
        Assert.Same(slides[2], slider.CurrentSlide);
        Assert.Equal([-1600f, -800, 0], Xs());

        slider.autoScroll = true;
        Assert.True(_w.StepUntil(() => slider.CurrentSlide == slides[0], 1.5f));
        // 40 frames are 0.625 s, enough for the 0.25 s move to settle but less than the 1 s change
        // time, so the next automatic page has not begun.
        Rig.Step(40);
        Assert.Equal([0f, 800, 1600], Xs());
    }
}
