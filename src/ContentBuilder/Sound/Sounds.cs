/*
 * Synthesizes sound effects and a music loop as WAV bytes, one float sample at a time. Each public
 * method makes its own Buffer, mixes layers into it through Bell, Noise, Clack or its own
 * oscillator loop, and hands the result to the encoder. Effects leave through Finish, which fades
 * the tail; the music goes to Wav.Encode directly. Helpers only add to the buffer, so layers may
 * overlap freely. Noise takes its samples from an Rng passed by the caller, so the order of calls
 * sharing one Rng decides which random values each layer gets.
 */
namespace Casino.ContentBuilder;

/// <summary>Short effects and the looping lounge tune, synthesized from oscillators, envelopes and seeded noise.</summary>
internal static partial class Sounds
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;

    private const float Tau = MathF.PI * 2;

    /// <summary>A mixing buffer; when looping, whatever runs past the end wraps to the start so the loop has no seam.</summary>
    private sealed class Buffer(int rate, float seconds, bool loop = false)
    {
        public readonly int Rate = rate;
        public readonly float[] Data = new float[(int)Math.Round(rate * seconds)];

        /// <summary>
        /// The double modulo also brings negative indexes into range: with 10 samples, -3 % 10 is
        /// -3, plus 10 gives 7. Without looping, samples outside the buffer are dropped, so callers
        /// may let a tail run past the end.
        /// </summary>
        public void Add(int index, float value)
        {
            if (loop)
                Data[((index % Data.Length) + Data.Length) % Data.Length] += value;
            else if (index >= 0 && index < Data.Length)
                Data[index] += value;
        }

        /// <summary>
        /// Converts seconds to a sample count or index, so 0.01 s at 44100 Hz is 441 samples.
        /// </summary>
        public int At(float seconds) => (int)Math.Round(seconds * Rate);
    }

    /// <summary>Fades the last 10 ms so that a cut-off partial never ends in a click, then encodes.</summary>
    private static byte[] Finish(Buffer b, float peak = 0.85f)
    {
        // The Min keeps the fade inside a buffer shorter than 10 ms. Counting back from the end, i
        // = 0 silences the last sample, and at 441 samples i = 440 leaves its sample at 440/441 of
        // its level.
        var fade = Math.Min(b.Data.Length, b.At(0.01f));
        for (var i = 0; i < fade; i++)
            b.Data[b.Data.Length - 1 - i] *= i / (float)fade;
        return Wav.Encode(b.Data, b.Rate, peak);
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: each step of 12 doubles the frequency, so 81
    /// gives 880 Hz and 57 gives 220 Hz.
    /// </summary>
    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A struck tone: partials with their own decays, a short attack.</summary>
    private static void Bell(Buffer b, float start, float freq, float gain, float decay, (float Ratio, float Amp, float Decay)[] partials, float length = -1)
    {
        // Without a positive length the tone runs for six decay times, where a partial with decay
        // factor 1 has fallen to e^-6, about 0.25% of its level.
        var n = b.At(length > 0 ? length : decay * 6);
        var s0 = b.At(start);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            // A linear 4 ms rise from zero avoids a click at the onset; at 1 ms the factor is
            // 0.25.
            var attack = Math.Min(1f, t / 0.004f);
            var v = 0f;
            foreach (var (ratio, amp, d) in partials)
                v += amp * MathF.Sin(Tau * freq * ratio * t) * MathF.Exp(-t / (decay * d));
            b.Add(s0 + i, gain * attack * v);
        }
    }

    /// <summary>
    /// Each entry is frequency ratio, amplitude and a factor on the tone's decay. Higher partials
    /// die sooner: with a decay of 0.2 s, the second one uses 0.6 * 0.2 = 0.12 s.
    /// </summary>
    private static readonly (float, float, float)[] BellPartials = [(1f, 1f, 1f), (2f, 0.4f, 0.6f), (3.01f, 0.22f, 0.4f), (4.2f, 0.12f, 0.25f)];
    private static readonly (float, float, float)[] PluckPartials = [(1f, 1f, 1f), (2f, 0.25f, 0.5f), (3f, 0.08f, 0.3f)];

    /// <summary>
    /// White noise through a one-pole low-pass, then a one-pole high-pass. Both settings are
    /// per-sample coefficients, not frequencies: lowpass 1 lets the noise through unchanged, and
    /// highpass 0 skips the second stage. The envelope receives seconds since this burst began. One
    /// random value is drawn per sample, even for samples the buffer drops, so a new length shifts
    /// the random values of later layers.
    /// </summary>
    private static void Noise(Buffer b, Rng rng, float start, float length, float gain, Func<float, float> envelope, float highpass = 0f, float lowpass = 1f)
    {
        var n = b.At(length);
        var s0 = b.At(start);
        float lp = 0, prevIn = 0, hp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            var x = (float)(rng.NextDouble() * 2 - 1);
            lp += lowpass * (x - lp);
            // The high-pass follows the change in the low-passed signal, so prevIn must be updated
            // after this line, not before. A larger coefficient forgets faster and removes more of
            // the low end.
            hp = highpass > 0 ? (1 - highpass) * (hp + lp - prevIn) : lp;
            prevIn = lp;
            b.Add(s0 + i, gain * envelope(t) * hp);
        }
    }

    /// <summary>
    /// Two very short tones an octave apart, 1900 and 950 Hz, give the click its pitch, and a noise
    /// burst with a 2.5 ms decay gives it its edge.
    /// </summary>
    public static byte[] ButtonClick()
    {
        var b = new Buffer(EffectRate, 0.09f);
        var rng = new Rng(101);
        Bell(b, 0, 1900, 0.7f, 0.012f, [(1f, 1f, 1f), (1.5f, 0.5f, 0.7f)], 0.08f);
        Bell(b, 0, 950, 0.35f, 0.02f, [(1f, 1f, 1f)], 0.08f);
        Noise(b, rng, 0, 0.02f, 0.45f, t => MathF.Exp(-t / 0.0025f), highpass: 0.3f);
        return Finish(b);
    }

    /// <summary>
    /// One chip hitting another: a noise tick plus a ring of inharmonic partials. gain scales both
    /// parts, so a quieter hit keeps its colour. The ring lasts 0.15 s, which callers must leave
    /// room for if it is not to be cut.
    /// </summary>
    private static void Clack(Buffer b, Rng rng, float start, float gain)
    {
        Noise(b, rng, start, 0.03f, gain * 0.8f, t => MathF.Exp(-t / 0.004f), highpass: 0.5f);
        Bell(b, start, 3150, gain * 0.5f, 0.03f, [(1f, 1f, 1f), (1.49f, 0.6f, 0.7f), (1.97f, 0.4f, 0.5f)], 0.15f);
    }

    /// <summary>
    /// The gaps shrink from 65 to 45 to 30 ms while the gain falls, like a chip settling after its
    /// drop. The last ring ends at 0.29 s, inside the 0.32 s buffer.
    /// </summary>
    public static byte[] ChipDrop()
    {
        var b = new Buffer(EffectRate, 0.32f);
        var rng = new Rng(202);
        Clack(b, rng, 0f, 1f);
        Clack(b, rng, 0.065f, 0.5f);
        Clack(b, rng, 0.11f, 0.28f);
        Clack(b, rng, 0.14f, 0.12f);
        return Finish(b);
    }

    public static byte[] CardFlip()
    {
        var b = new Buffer(EffectRate, 0.2f);
        var rng = new Rng(303);
        // A swish whose brightness rises, then the card's light slap on the felt.
        var n = b.At(0.13f);
        float low = 0, band = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            // The filter centre climbs from 1200 to 6200 Hz over the swish. f turns it into the
            // coefficient of a state variable filter, about 0.17 at the start and 0.85 at the end.
            var cutoff = 1200 + 5000 * (t / 0.13f);
            var f = 2 * MathF.Sin(MathF.PI * cutoff / b.Rate);
            var x = (float)(rng.NextDouble() * 2 - 1);
            // The order matters: low takes the previous band, high is the remainder after low and
            // the damping term, and band then takes high. low and band carry over between samples.
            low += f * band;
            var high = x - low - 0.6f * band;
            band += f * high;
            // Half a sine opens and closes the swish from silence, and the second factor rises
            // from 0.6 to 1 to push the weight towards the end.
            var env = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.13f)) * (0.6f + 0.4f * t / 0.13f);
            b.Add(i, 0.9f * env * band);
        }
        // The slap starts at 0.115 s, 15 ms before the swish ends, so the two join without a gap.
        Noise(b, rng, 0.115f, 0.05f, 0.7f, t => MathF.Exp(-t / 0.008f), highpass: 0.2f, lowpass: 0.5f);
        Bell(b, 0.115f, 170, 0.4f, 0.02f, [(1f, 1f, 1f)], 0.08f);
        return Finish(b);
    }

    public static byte[] PlaceBet()
    {
        var b = new Buffer(EffectRate, 0.9f);
        var rng = new Rng(404);
        var n = b.At(0.16f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            var freq = 520 + 760 * (t / 0.16f) * (t / 0.16f);
            // Phase is summed sample by sample because the pitch moves, from 520 to 1280 Hz.
            // Computing sin(Tau * freq * t) with a changing freq would bend the pitch further than
            // intended.
            phase += Tau * freq / b.Rate;
            var env = MathF.Sin(MathF.PI * t / 0.16f);
            b.Add(i, 0.35f * env * (MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase)));
        }
        Clack(b, rng, 0.02f, 0.5f);
        // Both bells start as the sweep closes and end at 0.9 s, exactly the buffer's length.
        Bell(b, 0.15f, Note(88), 0.6f, 0.22f, BellPartials, 0.75f);
        Bell(b, 0.15f, Note(81), 0.35f, 0.25f, BellPartials, 0.75f);
        return Finish(b);
    }

    public static byte[] StopBet()
    {
        var b = new Buffer(EffectRate, 1.0f);
        var rng = new Rng(505);
        // The second note is seven semitones below the first, and the falling step marks the
        // close. It starts at 0.22 s together with a dull noise thud and a 110 Hz thump.
        Bell(b, 0, Note(79), 0.6f, 0.2f, BellPartials, 0.6f);
        Bell(b, 0.22f, Note(72), 0.7f, 0.28f, BellPartials, 0.78f);
        Noise(b, rng, 0.22f, 0.08f, 0.35f, t => MathF.Exp(-t / 0.012f), lowpass: 0.15f);
        Bell(b, 0.22f, 110, 0.45f, 0.06f, [(1f, 1f, 1f)], 0.3f);
        return Finish(b);
    }

    public static byte[] Win()
    {
        var b = new Buffer(EffectRate, 1.9f);
        var rng = new Rng(606);
        // Five rising notes start 85 ms apart, the last at 0.34 s, and still ring when the chord
        // enters at 0.45 s.
        int[] arp = [72, 76, 79, 84, 88];
        for (var i = 0; i < arp.Length; i++)
            Bell(b, i * 0.085f, Note(arp[i]), 0.5f, 0.18f, BellPartials, 0.6f);
        // The held chord, with a slow shimmer.
        var start = b.At(0.45f);
        var n = b.At(1.4f);
        int[] chord = [84, 88, 91, 96];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            var env = Math.Min(1f, t / 0.02f) * MathF.Exp(-t / 0.45f);
            var vib = 1 + 0.004f * MathF.Sin(Tau * 5.5f * t);
            var v = 0f;
            foreach (var m in chord)
            {
                var f = Note(m) * vib;
                v += MathF.Sin(Tau * f * t) + 0.25f * MathF.Sin(Tau * 2 * f * t);
            }
            b.Add(start + i, 0.18f * env * v);
        }
        // Eighteen faint pings scattered over the chord. Time, pitch and gain are drawn in that
        // order, so reordering these expressions changes the sound.
        for (var i = 0; i < 18; i++)
        {
            var at = 0.4f + (float)rng.NextDouble() * 1.1f;
            Bell(b, at, 2600 + (float)rng.NextDouble() * 3000, 0.08f + 0.06f * (float)rng.NextDouble(), 0.05f, [(1f, 1f, 1f)], 0.25f);
        }
        Clack(b, rng, 0.45f, 0.4f);
        Clack(b, rng, 0.5f, 0.3f);
        return Finish(b);
    }

    public static byte[] Lose()
    {
        var b = new Buffer(EffectRate, 1.5f);
        (int Midi, float Start, float Length)[] notes = [(67, 0f, 0.26f), (66, 0.27f, 0.26f), (65, 0.54f, 0.26f), (64, 0.81f, 0.65f)];
        foreach (var (midi, start, length) in notes)
        {
            var s0 = b.At(start);
            var n = b.At(length);
            var phase = 0f;
            // The closing note is recognized by its pitch, so changing 64 in the list means
            // changing it here too, or the bend and vibrato vanish.
            var last = midi == 64;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)b.Rate;
                var bend = last ? 1 - 0.03f * Math.Min(1f, t / length) : 1f;
                var vib = last ? 1 + 0.012f * MathF.Sin(Tau * 6f * t) : 1f;
                // Notes sound an octave below the listed numbers. On the last one bend lowers the
                // pitch by 3%, about half a semitone, and both bend and vibrato act on the phase
                // step so the wave stays continuous.
                phase += Tau * Note(midi - 12) * bend * vib / b.Rate;
                // A 20 ms rise and 60 ms fall bring each note to near silence, so the short gaps
                // between notes do not click.
                var env = Math.Min(1f, t / 0.02f) * Math.Min(1f, (length - t) / 0.06f);
                // A muted-brass colour: a few odd and even harmonics, the wah opening then closing.
                var wah = 0.5f + 0.5f * MathF.Sin(MathF.PI * Math.Min(1f, t / length));
                var v = MathF.Sin(phase) + wah * (0.5f * MathF.Sin(2 * phase) + 0.3f * MathF.Sin(3 * phase) + 0.15f * MathF.Sin(4 * phase));
                b.Add(s0 + i, 0.4f * env * v);
            }
        }
        return Finish(b, 0.75f);
    }

    /// <summary>A 10-second lounge loop at 96 beats a minute: soft seventh chords, bass, a bell arpeggio and brushed percussion.</summary>
    public static byte[] BackgroundMusic()
    {
        const float beat = 60f / 96f;
        const int bars = 4;
        // 16 beats of 0.625 s make exactly 10 s. The length must stay a whole number of bars, or
        // wrapped tails would land off the beat.
        var b = new Buffer(MusicRate, bars * 4 * beat, loop: true);
        var rng = new Rng(707);
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 65]];
        // Runs parallel to chords, one entry per bar; both need at least as many entries as bars.
        int[] roots = [36, 33, 29, 31];

        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = bar * 4 * beat;
            Pad(b, barStart, 4 * beat, chords[bar]);
            // The bass plays the root on beat one, the fifth (+7) on beat three and the octave
            // (+12) half a beat before the next bar.
            Pluck(b, barStart, Note(roots[bar]), 0.5f, 0.5f);
            Pluck(b, barStart + 2 * beat, Note(roots[bar] + 7), 0.4f, 0.45f);
            Pluck(b, barStart + 3.5f * beat, Note(roots[bar] + 12), 0.3f, 0.3f);

            // Indexes into the bar's four chord notes, up and back down, one step every half beat,
            // and each is played an octave above the pad.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (var step = 0; step < 8; step++)
            {
                var midi = chords[bar][order[step]] + 12;
                Bell(b, barStart + step * beat / 2, Note(midi), 0.09f, 0.22f, PluckPartials, 1.2f);
            }
            for (var q = 0; q < 4; q++)
            {
                var t = barStart + q * beat;
                if (q % 2 == 0)
                    Kick(b, t);
                else
                    Noise(b, rng, t, 0.18f, 0.12f, x => MathF.Exp(-x / 0.05f), highpass: 0.2f, lowpass: 0.35f);
                Noise(b, rng, t, 0.05f, 0.05f, x => MathF.Exp(-x / 0.012f), highpass: 0.85f);
                Noise(b, rng, t + beat / 2, 0.06f, 0.08f, x => MathF.Exp(-x / 0.018f), highpass: 0.85f);
            }
        }
        // Soften the top end once for the whole mix: each pass runs over the loop twice so the filter state wraps too.
        var data = b.Data;
        float state = 0;
        // The first pass only warms up the filter state; the second starts from the loop's end
        // value and writes. A single pass would start from zero and leave a step where the loop
        // restarts.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < data.Length; i++)
            {
                state += 0.55f * (data[i] - state);
                if (pass == 1)
                    data[i] = state;
            }
        // Skips Finish on purpose, since its fade to zero would leave an audible dip at the loop
        // point.
        return Wav.Encode(data, b.Rate, 0.7f);
    }

    private static void Pad(Buffer b, float start, float length, int[] chord)
    {
        var s0 = b.At(start);
        // The extra 0.6 s lets a chord die away beneath the next one; the last bar's tail wraps
        // into the first.
        var n = b.At(length + 0.6f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            var env = Math.Min(1f, t / 0.25f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.18f));
            var v = 0f;
            foreach (var m in chord)
            {
                var f = Note(m);
                // The copy detuned by 0.4% beats slowly against the main tone and thickens the
                // pad.
                v += MathF.Sin(Tau * f * t) + MathF.Sin(Tau * f * 1.004f * t) * 0.6f + 0.15f * MathF.Sin(Tau * 2 * f * t);
            }
            // Uses time since the start of the tune, so the swell runs on across chords. 0.4 Hz
            // makes four whole cycles in 10 s and so meets itself at the loop point.
            var tremolo = 0.85f + 0.15f * MathF.Sin(Tau * 0.4f * (start + t));
            b.Add(s0 + i, 0.035f * env * tremolo * v);
        }
    }

    private static void Pluck(Buffer b, float start, float freq, float gain, float decay)
    {
        var s0 = b.At(start);
        // Four decay times, where the level is down to about 2%. Unlike Bell, all three harmonics
        // share one decay.
        var n = b.At(decay * 4);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            var env = Math.Min(1f, t / 0.006f) * MathF.Exp(-t / decay);
            var v = MathF.Sin(Tau * freq * t) + 0.3f * MathF.Sin(Tau * 2 * freq * t) + 0.1f * MathF.Sin(Tau * 3 * freq * t);
            b.Add(s0 + i, gain * 0.6f * env * v);
        }
    }

    private static void Kick(Buffer b, float start)
    {
        var s0 = b.At(start);
        var n = b.At(0.3f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)b.Rate;
            // The pitch falls from 125 Hz towards 45 Hz within a few tens of milliseconds, which
            // is what makes the thump.
            var freq = 45 + 80 * MathF.Exp(-t / 0.03f);
            phase += Tau * freq / b.Rate;
            b.Add(s0 + i, 0.35f * MathF.Exp(-t / 0.09f) * MathF.Sin(phase));
        }
    }
}
