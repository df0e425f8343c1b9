/*
 * Checks that a sound panel brings the saved sound, music and volume settings to its listeners and
 * to an on/off button. Each case writes the preferences first, then opens a scene holding the
 * sound master, one button and the panel, and steps a frame before looking at the results. The
 * button's sprite and caption must agree with its own switch, and a tap must leave the sprite as
 * it was.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class SoundPanelTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    // pk_soundon, pk_musicon, which button | shows on
    [InlineData("1", "0", SoundOrMusic.Sound, true)]
    [InlineData("1", "0", SoundOrMusic.Music, false)]
    [InlineData("0", "1", SoundOrMusic.Sound, false)]
    [InlineData("0", "1", SoundOrMusic.Music, true)]
    public void The_panel_shows_the_kit_players_switches(string soundKey, string musicKey, SoundOrMusic which, bool shownOn)
    {
        // Saved before the scene opens, since the values are expected to be loaded by the end of
        // its first step. The two switches differ in every row, so a button reading the other
        // one's key would show the wrong sprite.
        _game.Prefs.SetString("pk_soundon", soundKey);
        _game.Prefs.SetString("pk_musicon", musicKey);
        _game.Prefs.SetString("pk_volume", "0.5");
        Sprite S(string name) => new(_game.Host.Renderer.CreateTexture(2, 2, new byte[16], name), name);
        var on = S("on");
        var off = S("off");
        var loaded = new List<string>();

        _game.Open(scene =>
        {
            scene.Add(new Node("SoundMaster")).AddComponent<SoundMaster>();
            var canvas = UiFactory.Canvas(scene);
            var button = UiFactory.Button(canvas, "Switch", "", new Vector2(200, 100));
            var behaviour = button.Node.AddComponent<GUIMusicSoundButtonBehavior>();
            behaviour.soundOrMusic = which;
            behaviour.buttonSpriteOn = on;
            behaviour.buttonSpriteOff = off;
            behaviour.text = button.Node.GetComponentInChildren<Text>(includeInactive: true);
            behaviour.textOn = "ON";
            behaviour.textOff = "OFF";
            var panel = canvas.AddComponent<SoundGUIController>();
            // The invariant culture keeps the decimal point, so the expected "volume 0.5" also
            // holds on a machine that writes 0,5.
            panel.LoadVolumeEvent.AddListener(v => loaded.Add("volume " + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            panel.LoadSoundOnEvent.AddListener(v => loaded.Add("sound " + v));
            panel.LoadMusicOnEvent.AddListener(v => loaded.Add("music " + v));
        });
        _game.Host.Step();

        var shown = _game.Host.Require("Switch").GetComponent<Image>()!.Sprite;
        Assert.Same(shownOn ? on : off, shown);
        Assert.Equal(shownOn ? "ON" : "OFF", _game.Host.Text("Switch"));
        Assert.Equal(["volume 0.5", "sound " + (soundKey == "1"), "music " + (musicKey == "1")], loaded);

        // nothing in this program turns the kit's switches: a press leaves them as they are
        _game.Host.Tap("Switch");
        Assert.Same(shownOn ? on : off, _game.Host.Require("Switch").GetComponent<Image>()!.Sprite);
    }
}
