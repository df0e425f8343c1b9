/*
 * Drives whole UI screens through the headless host with taps, typing and drags addressed by node
 * path, then reads the text that results. SignIn registers and loads a small login screen that
 * several tests share in shape, each on a fresh host. The other tests check the services the host
 * puts on its world and run the demo scene from start to end.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Input;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Tests.Ui;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Hosts;

public sealed class HeadlessHostUiTests
{
    private static HeadlessHost SignIn(out List<string> log)
    {
        var host = new HeadlessHost();
        // A lambda cannot capture an out parameter, so the listener writes to this local list,
        // which is the same object the caller receives.
        var seen = new List<string>();
        log = seen;
        host.World.Scenes.Register("LoginRegister", s =>
        {
            var canvas = UiFactory.Canvas(s);
            var panel = UiFactory.Panel(canvas, "loginpanel", new Vector2(800, 600)).Node;
            var mobile = UiFactory.InputField(panel, "MobileInputfield", "Mobile", new Vector2(600, 80), new Vector2(0, 100), ContentType.PhoneNumber);
            mobile.CharacterLimit = 10;
            UiFactory.InputField(panel, "PasswordInputfield", "Password", new Vector2(600, 80), new Vector2(0, 0), ContentType.Password);
            var status = UiFactory.Text(panel, "Status", "", new Vector2(600, 50), new Vector2(0, -200));
            UiFactory.Button(panel, "Login", "LOGIN", new Vector2(300, 80), new Vector2(0, -100))
                .OnClick.AddListener(() => { seen.Add("login " + mobile.Text); status.Value = "Signing in…"; });
            var hidden = UiFactory.Panel(canvas, "otp_panel", new Vector2(400, 300)).Node;
            // Stays inactive so that tests can tell finding a node from seeing it.
            hidden.SetActive(false);
        });
        host.World.Scenes.LoadScene("LoginRegister");
        host.Step(2);
        return host;
    }

    [Fact]
    public void Tap_type_and_text_drive_a_screen_by_node_path()
    {
        using var host = SignIn(out var log);
        host.Tap("Canvas/loginpanel/MobileInputfield");
        // The phone field drops the letters, leaving 9876543210999, and the limit of 10 then cuts
        // that to 9876543210.
        host.Type("98765abc43210999");
        // Typing goes to the field tapped last, so each Type call relies on the Tap before it. A
        // bare name is enough where a full path is not needed.
        host.Tap("PasswordInputfield");
        host.Type("hunter2");
        host.Tap("Login");
        Assert.Equal(["login 9876543210"], log);
        Assert.Equal("9876543210", host.Text("MobileInputfield"));
        Assert.Equal("hunter2", host.Text("PasswordInputfield"));
        // The field itself reports the real value; its child text node holds what is drawn, one
        // bullet for each of the 7 characters.
        Assert.Equal("•••••••", host.Text("PasswordInputfield/Text"));
        Assert.Equal("Signing in…", host.Text("loginpanel/Status"));
        Assert.Equal("LOGIN", host.Text("Login"));
    }

    [Fact]
    public void Find_node_takes_root_paths_partial_paths_and_names_in_both_scenes()
    {
        using var host = SignIn(out _);
        Assert.Equal("Login", host.FindNode("Canvas/loginpanel/Login")?.Name);
        Assert.Equal("Login", host.FindNode("loginpanel/Login")?.Name);
        Assert.Equal("otp_panel", host.FindNode("otp_panel")?.Name); // inactive ones too
        Assert.Equal("Toast", host.FindNode("ToastCanvas/Toast")?.Name); // the persistent scene
        Assert.Null(host.FindNode("Canvas/nope"));
        Assert.Null(host.FindNode("nope"));
        // FindNode answers null for an unknown node, but acting on one throws and names the path,
        // so a mistyped path in a test cannot pass silently.
        var e = Assert.Throws<InvalidOperationException>(() => host.Tap("nope"));
        Assert.Contains("nope", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Is_visible_means_active_not_faded_out_and_not_scaled_to_nothing()
    {
        using var host = SignIn(out _);
        Assert.True(host.IsVisible("Login"));
        Assert.False(host.IsVisible("otp_panel"));
        Assert.False(host.IsVisible("missing"));

        var panel = host.Require("loginpanel");
        // The group sits on the parent, so visibility has to take the ancestors into account and
        // not just the button itself.
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        Assert.False(host.IsVisible("Login"));
        // Any alpha above zero counts as visible here, even one that is barely noticeable.
        group.Alpha = 0.01f;
        Assert.True(host.IsVisible("Login"));

        panel.LocalScale = Vector3.Zero; // a popup before its open animation
        Assert.False(host.IsVisible("Login"));
    }

    [Fact]
    public void The_host_registers_the_ui_services_on_its_world()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // Same instance, not just same type: code that resolves a service from the world must
        // reach the object a test controls through the host.
        Assert.Same(host.Renderer, w.GetService<IRenderer>());
        Assert.Same(host.Input, w.GetService<IInputSource>());
        Assert.Same(host.Screen, w.GetService<IScreen>());
        Assert.Same(host.Clipboard, w.GetService<IClipboard>());
        Assert.Same(host.Events, w.GetService<EventSystem>());
        Assert.NotNull(w.GetService<IToastService>());
        Assert.NotNull(w.GetService<LayoutSystem>());
    }

    [Fact]
    public void The_demo_scene_works_headless()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("Demo", UiDemo.Build);
        host.World.Scenes.LoadScene("Demo");
        host.Step(2);
        Assert.Equal(UiDemo.Money, host.Text("Balance"));

        host.Tap("BetButton");
        host.Tap("BetButton");
        Assert.Equal("Bets: 2", host.Text("Status"));
        Assert.StartsWith("Bet placed", host.Toasts.Current, StringComparison.Ordinal);
        // Tapping the disabled button must leave the count at 2 and must not throw.
        host.Tap("Disabled");
        Assert.Equal("Bets: 2", host.Text("Status"));

        host.Tap("Mobile");
        host.Type("123"); // already at its limit of 10
        Assert.Equal("9876543210", host.Text("Mobile"));

        // Dragging the handle 280 units right of the slider's centre takes it to its maximum, and
        // the label follows.
        host.Drag("Volume/Handle Slide Area/Handle", HeadlessHost.CenterOf(host.Require("Volume")) + new Vector2(280, 0));
        Assert.Equal("Volume 100", host.Text("VolumeText"));

        host.Tap("Terms");
        // The toggle starts on, so a single tap turns it off.
        Assert.False(host.Require("Terms").GetComponent<Toggle>()!.IsOn);

        // Glyphs are counted from a drawn frame, so drawing is switched on before the last step.
        host.DrawFrames = true;
        host.Step();
        Assert.True(host.Renderer.Stats.Glyphs > 100);
    }
}
