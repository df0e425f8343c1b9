/*
 * Synthesizes further effects as WAV bytes, built on the Buffer, Bell, Noise, Clack, Note and
 * Finish helpers of the same class. Each public method creates its own Buffer and Rng, adds its
 * layers and returns through Finish. Steady tones compute their phase from time, while moving
 * pitches add up a phase sample by sample. BandPass, Saw and Envelope supply the extra building
 * blocks for voices and engines. Since layers of one effect share an Rng, inserting or reordering
 * calls changes the random values that later layers receive.
 */
namespace Casino.ContentBuilder;

// The rest of the game's effects: small interface ticks, the shared table highlights, and one
// signature sound per table (plane, dragon and tiger, coin, wheel, dice, slot reels, racing car).
internal static partial class Sounds
{
    /// <summary>
    /// The ratios are not whole multiples, so the partials do not fuse into one clear note and the
    /// tone sounds like metal. WoodPartials has fewer and lower ones for a duller knock.
    /// </summary>
    private static readonly (float, float, float)[] MetalPartials = [(1f, 1f, 1f), (2.76f, 0.5f, 0.6f), (5.4f, 0.25f, 0.4f), (8.93f, 0.12f, 0.3f)];
    private static readonly (float, float, float)[] WoodPartials = [(1f, 1f, 1f), (2.3f, 0.5f, 0.6f), (3.7f, 0.2f, 0.4f)];

    /// <summary>A two-pole resonant band-pass (state variable form); <c>damping</c> 2 is flat, small values ring.</summary>
    private sealed class BandPass(float damping)
    {
        /// <summary>
        /// Filter memory carried from sample to sample. Each sound source needs its own instance,
        /// and Step must be called once per sample in time order.
        /// </summary>
        private float _low, _band;

        public float Step(float x, float cutoff, int rate)
        {
            // Limiting the cutoff to a sixth of the rate, 7350 Hz at 44100, keeps f at or below 1,
            // because this recursion grows without bound when f gets too large.
            var f = 2 * MathF.Sin(MathF.PI * Math.Min(cutoff, rate / 6f) / rate);
            _low += f * _band;
            var high = x - _low - damping * _band;
            _band += f * high;
            return _band;
        }
    }

    /// <summary>A band-limited sawtooth from its first harmonics.</summary>
    private static float Saw(float phase, int harmonics)
    {
        // Harmonic k has amplitude 1/k. The highest frequency is harmonics times the pitch and
        // must stay below half the sample rate: 14 harmonics at 260 Hz reach only 3640 Hz.
        var v = 0f;
        for (var k = 1; k <= harmonics; k++)
            v += MathF.Sin(k * phase) / k;
        return v;
    }

    /// <summary>
    /// Linear rise, hold and linear fall, with t counted from 0. For length 2.4, attack 0.25 and
    /// release 0.4, it gives 0.5 at 0.125 s, 1 in the middle and 0.5 again at 2.2 s. The clamp
    /// holds it at zero after the end.
    /// </summary>
    private static float Envelope(float t, float length, float attack, float release) =>
        Math.Min(1f, t / attack) * Math.Clamp((length - t) / release, 0f, 1f);

    public static byte[] InputClick()
    {
        var b = new Buffer(EffectRate, 0.06f);
        var rng = new Rng(808);
        // The tone stops at 0.05 s, just where Finish begins its 10 ms fade, so the fade does not
        // shorten it.
        Bell(b, 0, 2600, 0.5f, 0.006f, [(1f, 1f, 1f), (1.7f, 0.4f, 0.6f)], 0.05f);
        Noise(b, rng, 0, 0.012f, 0.35f, t => MathF.Exp(-t / 0.002f), highpass: 0.4f);
        return Finish(b);
    }

    /// <summary>One tick and one tock of a clock, a second in all.</summary>
    public static byte[] Ticking()
    {
        var b = new Buffer(EffectRate, 1.0f);
        var rng = new Rng(909);
        // The two strokes sit half a second apart in a one-second buffer, so playing it back to
        // back keeps an even beat. The second is lower and softer, which tells tock from tick.
        foreach (var (at, pitch, gain) in new[] { (0f, 3400f, 1f), (0.5f, 2500f, 0.8f) })
        {
            Noise(b, rng, at, 0.015f, 0.6f * gain, t => MathF.Exp(-t / 0.002f), highpass: 0.6f);
            Bell(b, at, pitch, 0.5f * gain, 0.01f, [(1f, 1f, 1f), (2.3f, 0.5f, 0.5f), (3.9f, 0.3f, 0.3f)], 0.08f);
            // A tone two octaves below the stroke, 850 Hz for the tick and 625 Hz for the tock,
            // gives it some body.
            Bell(b, at, pitch / 4, 0.25f * gain, 0.02f, [(1f, 1f, 1f)], 0.1f);
        }
        return Finish(b);
    }

    /// <summary>A quick rising sparkle settling on a bright chord.</summary>
    public static byte[] HighlightWin()
    {
        var b = new Buffer(EffectRate, 1.3f);
        var rng = new Rng(1010);
        int[] run = [79, 83, 86, 91, 95, 98];
        // Six notes start 50 ms apart, the last at 0.25 s. The chord at 0.32 s repeats the top
        // three, so the run seems to come to rest on them.
        for (var i = 0; i < run.Length; i++)
            Bell(b, i * 0.05f, Note(run[i]), 0.45f, 0.12f, BellPartials, 0.5f);
        foreach (var (midi, gain) in new[] { (91, 0.5f), (95, 0.35f), (98, 0.3f) })
            Bell(b, 0.32f, Note(midi), gain, 0.3f, BellPartials, 0.95f);
        // Pings start between 0.3 and 1.1 s and last 0.2 s, so the latest ends with the 1.3 s
        // buffer. Raising either range would cut some off.
        for (var i = 0; i < 12; i++)
        {
            var at = 0.3f + rng.Range(0, 0.8f);
            Bell(b, at, rng.Range(3000, 6500), rng.Range(0.06f, 0.11f), 0.04f, [(1f, 1f, 1f)], 0.2f);
        }
        return Finish(b);
    }

    /// <summary>Chips sliding off the table to the winners: a cascade of clacks with a few coin rings.</summary>
    public static byte[] CoinDistribute()
    {
        var b = new Buffer(EffectRate, 1.4f);
        var rng = new Rng(1111);
        var at = 0f;
        var gain = 0.9f;
        // Each clack follows the last by 50 to 90 ms, and the ceiling on its gain falls by 7% a
        // time, from 0.9 to about 0.3 at the sixteenth. The last may start as late as 1.35 s; the
        // buffer then drops its tail and Finish fades the cut.
        for (var i = 0; i < 16; i++)
        {
            Clack(b, rng, at, gain * rng.Range(0.6f, 1f));
            at += rng.Range(0.05f, 0.09f);
            gain *= 0.93f;
        }
        for (var i = 0; i < 6; i++)
            Bell(b, rng.Range(0.05f, 0.95f), rng.Range(4200, 6000), 0.12f, 0.06f, [(1f, 1f, 1f), (1.34f, 0.6f, 0.7f), (2.1f, 0.3f, 0.5f)], 0.3f);
        return Finish(b);
    }

    /// <summary>Jet engines spooling up: a rumble, a rising whine and a roar that brightens.</summary>
    public static byte[] PlaneTakeOff()
    {
        const float length = 2.4f;
        var b = new Buffer(EffectRate, length);
        var rng = new Rng(1212);
        float lp = 0, lp2 = 0, whine = 0, rumble = 0;
        for (var i = 0; i < b.Data.Length; i++)
        {
            var t = i / (float)b.Rate;
            var u = t / length;
            var swell = Envelope(t, length, 0.25f, 0.4f) * (0.35f + 0.65f * u);
            // A smoothing coefficient, not a frequency. It goes from 0.03 to 0.28 and, being
            // quadratic, opens mostly in the second half.
            var cutoff = 0.03f + 0.25f * u * u;
            lp += cutoff * ((float)(rng.NextDouble() * 2 - 1) - lp);
            // A second pass through the same low-pass steepens the cut. It also takes away level,
            // which the factor 2.2 below makes up for.
            lp2 += cutoff * (lp - lp2);
            // The whine climbs from 700 to 2200 Hz and the rumble from 55 to 100 Hz; both sum
            // their phase so that the rise stays smooth.
            whine += Tau * (700 + 1500 * u * u) / b.Rate;
            rumble += Tau * (55 + 45 * u) / b.Rate;
            var v = 2.2f * lp2 + 0.12f * u * MathF.Sin(whine) + 0.3f * MathF.Sin(rumble) * (0.6f + 0.4f * MathF.Sin(Tau * 7 * t));
            b.Add(i, swell * v);
        }
        return Finish(b);
    }

    /// <summary>An explosion: a noise burst that darkens, a deep thump, crackles and falling debris.</summary>
    public static byte[] PlaneCrash()
    {
        var b = new Buffer(EffectRate, 1.8f);
        var rng = new Rng(1313);
        float lp = 0, lp2 = 0, phase = 0;
        for (var i = 0; i < b.Data.Length; i++)
        {
            var t = i / (float)b.Rate;
            var env = Math.Min(1f, t / 0.005f) * MathF.Exp(-t / 0.35f);
            // Falls from 0.52 towards 0.02, so the blast starts bright and is soon left with its
            // low end.
            var cutoff = 0.02f + 0.5f * MathF.Exp(-t / 0.08f);
            lp += cutoff * ((float)(rng.NextDouble() * 2 - 1) - lp);
            lp2 += cutoff * (lp - lp2);
            // The thump drops from 110 Hz towards 40 Hz. It has its own decay of 0.25 s, separate
            // from the noise envelope.
            phase += Tau * (40 + 70 * MathF.Exp(-t / 0.05f)) / b.Rate;
            b.Add(i, 1.6f * env * lp2 + 0.8f * MathF.Exp(-t / 0.25f) * MathF.Sin(phase));
        }
        // Crackles start between 0.05 and 1.35 s, and later ones are quieter: the gain is about
        // 0.145 at the earliest and 0.015 at the latest. The divisor 1.5 has to stay above the
        // latest start, or the gain would turn negative.
        for (var i = 0; i < 40; i++)
        {
            var at = 0.05f + rng.Range(0, 1.3f);
            Noise(b, rng, at, 0.01f, 0.15f * (1 - at / 1.5f), x => MathF.Exp(-x / 0.002f), highpass: 0.5f);
        }
        for (var i = 0; i < 6; i++)
            Bell(b, 0.2f + rng.Range(0, 1f), rng.Range(800, 2800), 0.08f, 0.05f, MetalPartials, 0.25f);
        return Finish(b);
    }

    /// <summary>
    /// A voiced roar: a sawtooth voice through a moving formant, with a growl (fast tremolo) and breath.
    /// </summary>
    private static void Roar(Buffer b, Rng rng, float length, float pitchFrom, float pitchPeak, float pitchTo,
        float formant, float growlRate, float growlDepth, float breath, float attack)
    {
        // Voice and breath have separate filters because each must keep its own history. Output
        // always starts at the buffer's first sample, so a caller that wants a delayed roar
        // renders it elsewhere and copies it.
        var voice = new BandPass(0.5f);
        var air = new BandPass(0.8f);
        var phase = 0f;
        var n = b.At(length);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            var u = t / length;
            // Up to the peak in the first third, then down to the end pitch.
            var pitch = u < 0.33f ? pitchFrom + (pitchPeak - pitchFrom) * (u / 0.33f) : pitchPeak + (pitchTo - pitchPeak) * ((u - 0.33f) / 0.67f);
            // A slow 3% wobble plus up to 2% random change per sample roughens the pitch so that
            // it does not sound like a steady oscillator.
            var jitter = 1 + 0.03f * MathF.Sin(Tau * 5.3f * t) + 0.02f * (float)(rng.NextDouble() * 2 - 1);
            phase += Tau * pitch * jitter / b.Rate;
            // Swings between 1 - growlDepth and 1, so a depth of 0.45 moves the level between 0.55
            // and 1 and a depth of 0 turns the growl off.
            var growl = 1 - growlDepth + growlDepth * (0.5f + 0.5f * MathF.Sin(Tau * growlRate * t));
            var saw = Saw(phase, 14);
            // The formant moves from 0.8 of its value up to 1.2 halfway and back, like a mouth
            // opening and closing: 650 gives 520, 780 and 520 Hz.
            var f = formant * (0.8f + 0.4f * MathF.Sin(MathF.PI * u));
            var v = 0.7f * voice.Step(saw, f, b.Rate) + 0.12f * saw;
            // Breath noise goes through the second filter, tuned 1.8 times higher, so it sits
            // above the voice.
            v += breath * air.Step((float)(rng.NextDouble() * 2 - 1), f * 1.8f, b.Rate);
            b.Add(i, Envelope(t, length, attack, 0.3f) * growl * v);
        }
    }

    public static byte[] DragonShout()
    {
        var b = new Buffer(EffectRate, 1.5f);
        var rng = new Rng(1414);
        Roar(b, rng, 1.45f, 85, 130, 70, 650, 33, 0.45f, 0.5f, 0.08f);
        // The second layer doubles the pitch and formant of the first. Sharing the growl rate of
        // 33 makes both pulse together as one throat.
        Roar(b, rng, 1.45f, 170, 260, 140, 1300, 33, 0.3f, 0.2f, 0.1f);
        return Finish(b);
    }

    public static byte[] TigerAttack()
    {
        var b = new Buffer(EffectRate, 1.3f);
        var rng = new Rng(1515);
        // The swipe first: a short noise sweep that brightens.
        var swipe = new BandPass(1.2f);
        var n = b.At(0.16f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            var v = swipe.Step((float)(rng.NextDouble() * 2 - 1), 800 + 5000 * (t / 0.16f), b.Rate);
            b.Add(i, 0.8f * MathF.Sin(MathF.PI * t / 0.16f) * v);
        }
        // Roar can only write from sample 0, so it gets a buffer of its own and is mixed in 0.12 s
        // later, over the last 40 ms of the swipe.
        var roar = new Buffer(EffectRate, 1.3f);
        Roar(roar, rng, 1.15f, 150, 170, 90, 900, 28, 0.6f, 0.9f, 0.04f);
        var offset = b.At(0.12f);
        // The bound keeps i + offset inside b, and i stays inside roar because both buffers have
        // the same length. The roar is copied raw, so Finish treats the whole mix once.
        for (var i = 0; i + offset < b.Data.Length; i++)
            b.Add(i + offset, roar.Data[i]);
        return Finish(b);
    }

    /// <summary>A flicked coin: its ring, the flutter while it spins, and the clink when it lands.</summary>
    public static byte[] CoinFlip()
    {
        var b = new Buffer(EffectRate, 1.15f);
        var rng = new Rng(1616);
        Bell(b, 0, 1800, 0.5f, 0.25f, MetalPartials, 0.9f);
        float flutter = 0;
        var s0 = b.At(0.05f);
        var n = b.At(0.7f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            var u = t / 0.7f;
            // The flutter slows from 22 to 8 turns a second while its tone stays at 3600 Hz, an
            // octave above the ring's 1800.
            flutter += Tau * (22 - 14 * u) / b.Rate;
            var am = 0.5f + 0.5f * MathF.Sin(flutter);
            // The last factor closes the flutter over its final 50 ms, so it is silent by 0.75 s,
            // before the clink at 0.82 s.
            b.Add(s0 + i, 0.15f * am * MathF.Sin(Tau * 3600 * t) * MathF.Exp(-t / 0.5f) * Math.Min(1f, (0.7f - t) / 0.05f));
        }
        Bell(b, 0.82f, 2600, 0.5f, 0.04f, [(1f, 1f, 1f), (1.52f, 0.7f, 0.6f), (2.3f, 0.4f, 0.4f)], 0.25f);
        Noise(b, rng, 0.82f, 0.015f, 0.3f, t => MathF.Exp(-t / 0.003f), highpass: 0.4f);
        Bell(b, 0.93f, 2900, 0.2f, 0.03f, [(1f, 1f, 1f), (1.52f, 0.7f, 0.6f)], 0.2f);
        return Finish(b);
    }

    /// <summary>A prize wheel's pointer ticking over the pegs, slowing down.</summary>
    public static byte[] SpinWheel()
    {
        const float length = 2.4f;
        var b = new Buffer(EffectRate, length);
        var rng = new Rng(1717);
        var at = 0f;
        // Stops 0.1 s before the end so that the last tick, at most 50 ms long, finishes before
        // the fade in Finish.
        while (at < length - 0.1f)
        {
            Noise(b, rng, at, 0.008f, 0.6f, t => MathF.Exp(-t / 0.0015f), highpass: 0.5f);
            Bell(b, at, 2200, 0.35f, 0.008f, [(1f, 1f, 1f), (2.7f, 0.4f, 0.5f)], 0.04f);
            Bell(b, at, 540, 0.2f, 0.015f, [(1f, 1f, 1f)], 0.05f);
            var u = at / (length - 0.1f);
            // The gap to the next tick grows from 35 ms at the start to nearly 225 ms at the end;
            // halfway it is about 0.035 + 0.19 * 0.354 = 0.102 s. The constant term also
            // guarantees that the loop ends.
            at += 0.035f + 0.19f * MathF.Pow(u, 1.5f);
        }
        // The air of the turning wheel, fading as it slows.
        Noise(b, rng, 0, length, 0.12f, t => (1 - t / length) * Math.Min(1f, t / 0.1f), lowpass: 0.05f);
        return Finish(b);
    }

    /// <summary>
    /// Each hit draws its own pitch between 900 and 1600 Hz, so repeated knocks do not sound like
    /// one copied sample.
    /// </summary>
    private static void WoodHit(Buffer b, Rng rng, float at, float gain)
    {
        Noise(b, rng, at, 0.01f, 0.5f * gain, t => MathF.Exp(-t / 0.0025f), highpass: 0.3f);
        Bell(b, at, rng.Range(900, 1600), 0.6f * gain, 0.015f, WoodPartials, 0.08f);
    }

    /// <summary>Dice rattled in a cup, then tumbling out onto the table.</summary>
    public static byte[] DicePlay()
    {
        var b = new Buffer(EffectRate, 1.3f);
        var rng = new Rng(1818);
        for (var i = 0; i < 18; i++)
            WoodHit(b, rng, rng.Range(0, 0.7f), rng.Range(0.3f, 0.7f));
        // After a short pause the dice land with gaps of 130, 100 and 60 ms and falling gain, as
        // bounces do. The 160 Hz tone adds the weight of the table.
        foreach (var (at, gain) in new[] { (0.85f, 1f), (0.98f, 0.6f), (1.08f, 0.35f), (1.14f, 0.15f) })
        {
            WoodHit(b, rng, at, gain);
            Bell(b, at, 160, 0.3f * gain, 0.03f, [(1f, 1f, 1f)], 0.1f);
        }
        return Finish(b);
    }

    /// <summary>Slot reels whirring: symbols clicking past over the hum of the motor.</summary>
    public static byte[] SlotReelSpin()
    {
        const float length = 2.0f;
        var b = new Buffer(EffectRate, length);
        var rng = new Rng(1919);
        // Clicks are gathered here without an envelope so that one envelope can shape them
        // together with the hum.
        var body = new Buffer(EffectRate, length);
        // One click every 30 ms, about 33 a second. Their random gain keeps the steady rate from
        // sounding mechanical.
        for (var at = 0f; at < length; at += 0.03f)
        {
            Noise(body, rng, at, 0.006f, rng.Range(0.35f, 0.5f), t => MathF.Exp(-t / 0.0012f), highpass: 0.6f);
            Bell(body, at, 1700, 0.15f, 0.006f, [(1f, 1f, 1f)], 0.02f);
        }
        for (var i = 0; i < body.Data.Length; i++)
        {
            var t = i / (float)body.Rate;
            var hum = 0.12f * MathF.Sin(Tau * 110 * t) + 0.06f * MathF.Sin(Tau * 220 * t);
            b.Add(i, Envelope(t, length, 0.1f, 0.15f) * (body.Data[i] + hum));
        }
        // Noise applies its own envelope, so the rush of air goes straight into b with the same
        // shape as the rest.
        Noise(b, rng, 0, length, 0.08f, t => Envelope(t, length, 0.1f, 0.15f), lowpass: 0.1f);
        return Finish(b);
    }

    /// <summary>A racing engine revving up through a gear change, with tyre noise.</summary>
    public static byte[] RacingCar()
    {
        const float length = 2.4f;
        var b = new Buffer(EffectRate, length);
        var rng = new Rng(2020);
        var body = new BandPass(0.7f);
        float phase = 0, lp = 0;
        for (var i = 0; i < b.Data.Length; i++)
        {
            var t = i / (float)b.Rate;
            // First gear to 0.9 s, the shift drops the revs, second gear climbs again.
            var rpm = t < 0.9f ? 70 + 110 * (t / 0.9f) : t < 1.0f ? 180 - 60 * ((t - 0.9f) / 0.1f) : 120 + 90 * Math.Min(1f, (t - 1f) / 1.0f);
            // Despite its name, rpm is used as cycles per second: 70 to 180 in first gear, down to
            // 120 in the shift, then up to 210 by 2 s and held.
            phase += Tau * rpm / b.Rate;
            // Pulses at half the engine's pitch. This relies on phase never being wrapped, since
            // wrapping it at Tau would make sin(phase / 2) jump.
            var firing = 0.75f + 0.25f * MathF.Sin(phase / 2);
            var engine = Saw(phase, 10) * firing;
            // The resonance stays at four times the pitch, so the engine's colour rises with the
            // revs.
            var v = 0.45f * engine + 0.6f * body.Step(engine, rpm * 4, b.Rate);
            lp += 0.08f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            // The tyre noise grows steadily from 0.3 of its level to the full level at the end.
            v += 0.5f * lp * (0.3f + 0.7f * t / length);
            b.Add(i, Envelope(t, length, 0.1f, 0.4f) * v);
        }
        return Finish(b);
    }
}
