/*
 * Presses Ctrl+V and Ctrl+C in a text field while the clipboard handed to the rig and the host's
 * own hold different texts, so the outcome tells which of the two was used.
 */
using System.Numerics;
using Casino.Engine.Input;
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.Tests.Screens;

namespace Casino.Game.Tests.App;

/// <summary>The program's clipboard is the one the game's text fields paste from and copy to, not the host's own.</summary>
public sealed class DeviceClipboardTests
{
    [Fact]
    public void Text_fields_paste_from_and_copy_to_the_clipboard_the_program_hands_the_game()
    {
        var device = new MemoryClipboard { Text = "from the device" };
        using var rig = new GameRig(clipboard: device);
        rig.Host.Clipboard.Text = "host's own";
        var canvas = UiFactory.Canvas(rig.Current);
        var field = UiFactory.InputField(canvas, "Field", "type here", new Vector2(600, 80));
        rig.Host.Step();

        // The tap comes first so that the field receives the key presses.
        rig.Host.Tap("Field");
        rig.Host.PressKey(Key.V, control: true);
        Assert.Equal("from the device", field.Text);

        field.Text = "copied";
        rig.Host.PressKey(Key.C, control: true);
        Assert.Equal("copied", device.Text);
        // Still the text set at the start, so the copy did not go to both.
        Assert.Equal("host's own", rig.Host.Clipboard.Text);
    }
}
