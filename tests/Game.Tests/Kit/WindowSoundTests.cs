/*
 * Counts the clips a recording audio device has played as a window opens and closes. The
 * constructor supplies the click clip and turns sound and music on; the test then adds the audio
 * objects and a window manager, shows a window whose sound flags come from the row, and closes it.
 * Counts add up over the whole run, so the second number of a row includes the opening click.
 */
using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Tests.Audio;
using Casino.Game.Tests.Screens;
using Casino.Game.Ui.Audio;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class WindowSoundTests : IDisposable
{
    private readonly SoundingDevice _device = new();
    private readonly GameRig _rig;

    public WindowSoundTests()
    {
        _rig = new GameRig(_device, install: false);
        _rig.Content.Add("Login-Home", "Audio/button-click.wav", GameRig.Wav());
        _rig.Prefs.SetString("sound", "on");
        _rig.Prefs.SetString("music", "on");
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    // window has its own clip, open with sound, close with sound | clicks heard after open, after close
    [InlineData(false, true, true, 1, 2)]
    [InlineData(true, true, true, 1, 2)]  // a window's own clip plays as the app's click, as every plain clip does
    [InlineData(false, false, true, 0, 1)]
    [InlineData(true, true, false, 1, 1)]
    [InlineData(false, false, false, 0, 0)]
    public void A_window_sounds_as_it_opens_and_closes_only_when_asked(bool ownClip, bool openSound, bool closeSound, int afterOpen, int afterClose)
    {
        _rig.Current.Add(new Node("AudioManager")).AddComponent<AudioManager>();
        _rig.Current.Add(new Node("SoundMaster")).AddComponent<SoundMaster>();
        var canvas = UiFactory.Canvas(_rig.Current);
        var gui = canvas.AddComponent<GuiController>();
        _rig.Host.Step();
        // A wave different from the click, loaded under its own name, so that playing it directly
        // would show up in the recorder.
        var clip = ownClip ? AudioClip.Load("Audio/open.wav", GameRig.Wav(3), _device, loop: false) : null;
        var template = WindowRig.Plain(made: w =>
        {
            // The flags are set while the template builds the window, before the manager opens it,
            // so the opening already sees them.
            w.openClip = w.closeClip = clip;
            w.playOpen = openSound;
            w.playClose = closeSound;
        });

        var window = _rig.Host.Invoke(() => gui.ShowPopUp(template))!;
        // Read with no frame stepped in between: the click belongs to the start of the fade, not
        // its end. The count after closing is taken the same way.
        Assert.Equal(afterOpen, _device.Recorder.Played.Count(p => p == "Audio/button-click.wav"));
        Assert.True(_rig.Host.RunUntil(() => window.IsVisible, 1));
        _rig.Host.Invoke(() => window.CloseWindow());
        Assert.Equal(afterClose, _device.Recorder.Played.Count(p => p == "Audio/button-click.wav"));
        Assert.DoesNotContain("Audio/open.wav", _device.Recorder.Played);
        Assert.True(_rig.Host.RunUntil(() => !window.Node.IsAlive(), 1));
    }
}
