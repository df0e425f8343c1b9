/*
 * Checks which sounds a rummy table plays while dealing and drawing, by counting clips on a
 * recording audio device. The test registers the clips and starts an AudioManager before loading a
 * table scene with a scripted session. It then activates the hand, waits for the deal to end and
 * draws one card.
 */
using Casino.Engine.Core;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;
using Casino.Game.Tests.Audio;
using Casino.Game.Tests.Screens;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tests.Rummy.Hand;

public sealed class HandSoundTests
{
    [Theory]
    [InlineData(RummyVariant.Point, 13, 1)]
    [InlineData(RummyVariant.Pool, 13, 1)]
    [InlineData(RummyVariant.Deal, 0, 0)]
    public void Dealing_flips_a_card_sound_each_and_a_draw_clicks_except_on_the_deal_table(RummyVariant variant, int flips, int clicks)
    {
        var device = new SoundingDevice();
        using var rig = new GameRig(device, install: false);
        rig.Content.Add(GameArt.Rummy, "Audio/card-flip.mp3", GameRig.Wav());
        rig.Content.Add(GameArt.Rummy, "Audio/button-click.wav", GameRig.Wav(1));
        rig.Prefs.SetString("sound", "on");
        rig.Prefs.SetString("music", "");
        rig.Current.Add(new Node("AudioManager")).AddComponent<AudioManager>();
        rig.Host.Step();

        var session = new ScriptedSession { joker = "rs_7" };
        session.Dealt.AddRange(HandRig.MixedDeal);
        RummyHandParts? parts = null;
        rig.World.Scenes.Register("Table", scene => parts = RummyHandLayout.Add(scene, variant, session));
        rig.World.Scenes.LoadScene("Table");
        // The scene callback fills parts, so the hand can't be touched until the load has run.
        Assert.True(rig.Host.RunUntil(() => parts != null, 5));
        rig.Host.Invoke(() => parts!.Hand.Node.SetActive(true));
        Assert.True(rig.Host.RunUntil(() => parts!.Hand.canplay, 10));
        // Thirteen flips match the thirteen cards in MixedDeal, one each.
        Assert.Equal(flips, device.Recorder.Played.Count(p => p == "Audio/card-flip.mp3"));

        session.askedCard = "bp_5";
        rig.Host.Invoke(() => parts!.Hand.InatntiateSingleCard(RummyHand.ClosedDeckName));
        rig.Host.StepSeconds(0.7f);
        Assert.Equal(14, parts!.Hand.spawnedCards.Count);
        // Counts clicks since the start, so a value of one also proves the deal itself made none.
        Assert.Equal(clicks, device.Recorder.Played.Count(p => p == "Audio/button-click.wav"));
    }
}
