/*
 * Renders the game's audio from formulas and writes it as WAV files. WriteAll drives everything:
 * it calls a maker for each sound, passes the samples through Finish for level and fades, and lets
 * Save write the file and record its path. A maker allocates a buffer of fixed length and layers
 * generated parts (Tone, Noise, Pluck, Kick) into it with Mix, which adds without limiting, so
 * gains inside a maker set just the balance between layers. Random parts draw from an Rng with a
 * fixed seed, which keeps repeated runs alike.
 */
namespace MergeDefense.AssetGen;

/// <summary>
/// Synthesizes every sound: short bright effects, four attack sounds and the two looping music tracks.
/// Output is WAV, 22050 Hz, mono, 16-bit, normalised to a peak of -1.5 dBFS. Effects start and end at
/// silence; the music is rendered into a ring, so a note that rings past the end continues at the start
/// and the loop point has no seam.
/// </summary>
internal static class Sounds
{
    /// <summary>
    /// Sets buffer lengths, phase steps and the WAV header alike. Half of it, 11025 Hz, must stay
    /// above MaxPartialHz.
    /// </summary>
    public const int Rate = 22050;
    /// <summary>
    /// Default for Finish, a peak of about 0.841 of full scale. Attacks pass -6 (about 0.50) and
    /// music -3 (about 0.71) instead.
    /// </summary>
    private const double PeakDb = -1.5;
    private const double MaxPartialHz = 9000;

    /// <summary>
    /// The folder dir must exist before the call, since the effects are saved before any directory
    /// is created here.
    /// </summary>
    public static void WriteAll(string dir, List<string> written)
    {
        var effects = new (string Name, Func<float[]> Make)[]
        {
            ("click", Click), ("sunflower", Buy), ("merge", Merge), ("turntable", Turntable), ("alarm", Alarm),
            ("warning", Warning), ("get", Get), ("success", Success), ("fail", Fail), ("levelup", LevelUp),
            ("skill", Skill), ("money", Money), ("sell", Sell), ("reward", Reward), ("lose", Lose),
        };
        foreach (var (name, make) in effects) Save(Path.Combine(dir, name + ".wav"), Finish(make(), fade: true), written);
        var attacks = new (string Name, Func<float[]> Make)[] { ("attack_1", Attack1), ("attack_2", Attack2), ("attack_3", Attack3), ("attack_4", Attack4) };
        var attackDir = Path.Combine(dir, "attackAudio");
        Directory.CreateDirectory(attackDir);
        foreach (var (name, make) in attacks) Save(Path.Combine(attackDir, name + ".wav"), Finish(make(), fade: true, peakDb: -6), written);
        // Music goes without fades, because a fade at both ends would leave a dip at the loop
        // point.
        Save(Path.Combine(dir, "login.wav"), Finish(Music(login: true), fade: false, peakDb: -3), written);
        Save(Path.Combine(dir, "main.wav"), Finish(Music(login: false), fade: false, peakDb: -3), written);
    }

    // ---- building blocks -------------------------------------------------------------------------

    private static int N(double seconds) => (int)Math.Round(seconds * Rate);
    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the frequency, so 81 gives 880 Hz.
    /// </summary>
    private static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="at"/>; with wrap the
    /// part past the end continues at the start (ring), otherwise it is cut.</summary>
    private static void Mix(float[] dst, float[] src, int at, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            // With a ring of 10 and at = 8, four samples land on 8, 9, 0 and 1; without wrap the
            // last two are dropped. at must not be negative.
            if (wrap) j %= dst.Length;
            else if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>A tone with partials (relative frequency, amplitude), an attack and an exponential decay.</summary>
    private static float[] Tone(double freq, double seconds, (double Mul, double Amp)[] partials, double attack = 0.004, double decay = 4, double sweepTo = 0, double vibrato = 0)
    {
        int n = N(seconds);
        var o = new float[n];
        // Each partial keeps a running phase, so a frequency that changes through sweep or vibrato
        // bends the wave without jumps, which would be heard as clicks.
        var phase = new double[partials.Length];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // The sweep covers equal pitch intervals in equal times: from 300 to 1200 Hz it passes
            // 600 at the midpoint. A sweepTo of 0 keeps the pitch fixed.
            double f = sweepTo > 0 ? freq * Math.Pow(sweepTo / freq, t / seconds) : freq;
            // The vibrato argument is the wobble's speed in Hz; its depth is fixed at 1.2 percent,
            // about a fifth of a semitone.
            if (vibrato > 0) f *= 1 + 0.012 * Math.Sin(Math.Tau * vibrato * t);
            // The decay already runs during the attack, so a slow attack never reaches full level:
            // 0.25 s with decay 0.6 tops out near 0.86. attack must be above zero, or the first
            // sample becomes 0 / 0.
            double env = Math.Min(1, t / attack) * Math.Exp(-decay * t);
            double s = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                // partials near or above half the sample rate would fold back as harsh noise
                if (f * partials[p].Mul > MaxPartialHz) continue;
                // Reached just for partials under the limit. For note 96 (2093 Hz) with Bell, the
                // 4.2 partial at about 8791 Hz sounds and the 5.4 one at about 11302 Hz is left
                // out.
                phase[p] += Math.Tau * f * partials[p].Mul / Rate;
                s += Math.Sin(phase[p]) * partials[p].Amp;
            }
            o[i] = (float)(s * env);
        }
        return o;
    }

    /// <summary>
    /// Pairs of frequency multiple and amplitude. The multiples 4.2 and 5.4 are not whole numbers,
    /// which gives the metallic colour. The amplitudes add up to 1.81, so a tone may exceed 1 until
    /// Finish scales it.
    /// </summary>
    private static readonly (double, double)[] Bell = { (1, 1), (2, 0.45), (3, 0.18), (4.2, 0.12), (5.4, 0.06) };
    private static readonly (double, double)[] Sine = { (1, 1) };
    private static readonly (double, double)[] Soft = { (1, 1), (2, 0.25), (3, 0.08) };
    private static readonly (double, double)[] Brass = { (1, 1), (2, 0.6), (3, 0.4), (4, 0.25), (5, 0.15), (6, 0.08) };

    /// <summary>Deterministic white noise in -1..1.</summary>
    private static float[] Noise(double seconds, ulong seed, double decay, double lowpass = 1)
    {
        var rng = new Rng(seed);
        int n = N(seconds);
        var o = new float[n];
        double y = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double x = rng.Float() * 2 - 1;
            // One-pole smoothing: at lowpass 1 the noise passes unchanged, while smaller values
            // follow it more slowly and give a duller, quieter sound.
            y += (x - y) * lowpass;
            o[i] = (float)(y * Math.Min(1, t / 0.002) * Math.Exp(-decay * t));
        }
        return o;
    }

    /// <summary>A plucked string (a short delay line with averaging).</summary>
    private static float[] Pluck(double freq, double seconds, ulong seed, double damping = 0.996)
    {
        var rng = new Rng(seed);
        // The ring length sets the pitch and must be whole, so pitch is approximate: 196 Hz asks
        // for 112.5 samples, gets 112 and sounds at about 196.9 Hz. The floor of 2 leaves each
        // sample a neighbour to average with.
        int period = Math.Max(2, (int)Math.Round(Rate / freq));
        var ring = new double[period];
        for (int i = 0; i < period; i++) ring[i] = rng.Float() * 2 - 1;
        // soften the initial burst so the attack is a pluck, not a hiss
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < period; i++) ring[i] = (ring[i] + ring[(i + 1) % period]) * 0.5;
        int n = N(seconds);
        var o = new float[n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            int next = (k + 1) % period;
            double v = ring[k];
            // Each trip round the ring smooths and weakens the wave, so high harmonics die first.
            // Short rings are passed more often, which makes high notes fade sooner.
            ring[k] = (ring[k] + ring[next]) * 0.5 * damping;
            k = next;
            double t = (double)i / Rate;
            o[i] = (float)(v * Math.Min(1, t / 0.002));
        }
        return o;
    }

    private static float[] Kick(double seconds = 0.28)
    {
        int n = N(seconds);
        var o = new float[n];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // The pitch drops from 140 Hz towards 45 Hz and is near 51 Hz after 0.1 s; this fast
            // fall makes the thump.
            double f = 45 + 95 * Math.Exp(-t * 28);
            ph += Math.Tau * f / Rate;
            o[i] = (float)(Math.Sin(ph) * Math.Min(1, t / 0.002) * Math.Exp(-t * 11));
        }
        return o;
    }

    /// <summary>Normalises to the peak, removes any offset, and gives effects a short fade at both ends.</summary>
    private static float[] Finish(float[] s, bool fade, double peakDb = PeakDb)
    {
        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= Math.Max(1, s.Length);
        // The mean is subtracted just from unfaded buffers, the music. Faded effects keep theirs.
        // The array is changed in place and returned.
        if (!fade) for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        if (fade)
        {
            // The fades last 66 and 441 samples, capped at a quarter and a third of the buffer so
            // they cannot overlap in a very short sound.
            int fi = Math.Min(s.Length / 4, N(0.003)), fo = Math.Min(s.Length / 3, N(0.02));
            for (int i = 0; i < fi; i++) s[i] *= (float)i / fi;
            for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= (float)i / fo;
        }
        float peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        // The peak is taken after offset and fades, so the final level is exact. A silent or empty
        // buffer skips the scaling and its division by zero.
        if (peak > 0)
        {
            float g = (float)(Math.Pow(10, peakDb / 20) / peak);
            for (int i = 0; i < s.Length; i++) s[i] *= g;
        }
        return s;
    }

    private static void Save(string path, float[] s, List<string> written)
    {
        int dataBytes = s.Length * 2;
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        // The u8 literals write bare bytes, whereas a string would get a length prefix and spoil
        // the header. The size 36 + dataBytes counts everything after the first 8 bytes.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        // The casts to short matter, because BinaryWriter picks the field width from the argument
        // type: PCM format 1, one channel, then rate, bytes per second, bytes per sample and bits
        // per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var v in s) w.Write((short)Math.Clamp(Math.Round(v * 32767.0), -32767, 32767));
        written.Add(path);
    }

    // ---- effects ---------------------------------------------------------------------------------

    private static float[] Click()
    {
        var o = new float[N(0.07)];
        Mix(o, Tone(1500, 0.07, Soft, attack: 0.001, decay: 60, sweepTo: 900), 0);
        Mix(o, Noise(0.02, 1, 200, 0.5), 0, 0.25f);
        return o;
    }

    /// <summary>
    /// Two bell notes seven semitones apart, the second 80 ms later and louder, over a quick rising
    /// blip.
    /// </summary>
    private static float[] Buy()
    {
        var o = new float[N(0.45)];
        Mix(o, Tone(Midi(84), 0.3, Bell, decay: 12), 0, 0.8f);
        Mix(o, Tone(Midi(91), 0.35, Bell, decay: 10), N(0.08));
        Mix(o, Tone(300, 0.08, Sine, attack: 0.001, decay: 40, sweepTo: 700), 0, 0.5f);
        return o;
    }

    private static float[] Merge()
    {
        var o = new float[N(0.7)];
        Mix(o, Tone(300, 0.25, Soft, attack: 0.05, decay: 4, sweepTo: 1200), 0, 0.45f);
        double[] notes = { 72, 76, 79, 84 };
        // The last note starts at 0.27 s and would end at 0.72 s, so Mix cuts it at the buffer's
        // 0.7 s.
        for (int i = 0; i < notes.Length; i++) Mix(o, Tone(Midi(notes[i]), 0.45, Bell, decay: 8), N(0.12 + i * 0.05), 0.6f);
        Mix(o, Noise(0.3, 2, 12, 0.9), N(0.12), 0.06f);
        return o;
    }

    private static float[] Turntable()
    {
        // ticks that slow down as the wheel loses speed
        var o = new float[N(3.2)];
        double t = 0, gap = 0.045;
        int k = 0;
        while (t < 3.0)
        {
            Mix(o, Tone(2200 - (k % 2) * 300, 0.03, Soft, attack: 0.0005, decay: 150), N(t), 0.7f);
            Mix(o, Noise(0.012, (ulong)(10 + k), 300, 0.6), N(t), 0.2f);
            // Each gap is 4.5 percent longer than the one before, so tick k starts at 1.045^k - 1
            // seconds. That makes 32 ticks, the last at about 2.91 s, well inside the 3.2 s
            // buffer.
            t += gap; gap *= 1.045; k++;
        }
        return o;
    }

    /// <summary>
    /// Three high-low pairs, 0.42 s apart; each pair lasts 0.4 s, leaving a 20 ms gap.
    /// </summary>
    private static float[] Alarm()
    {
        var o = new float[N(1.35)];
        for (int i = 0; i < 3; i++)
        {
            Mix(o, Tone(880, 0.2, Brass, attack: 0.01, decay: 2), N(i * 0.42), 0.5f);
            Mix(o, Tone(660, 0.2, Brass, attack: 0.01, decay: 2), N(i * 0.42 + 0.2), 0.5f);
        }
        return o;
    }

    private static float[] Warning()
    {
        var o = new float[N(0.6)];
        Mix(o, Tone(440, 0.18, Brass, attack: 0.005, decay: 6), 0, 0.5f);
        Mix(o, Tone(440, 0.25, Brass, attack: 0.005, decay: 6), N(0.25), 0.5f);
        return o;
    }

    private static float[] Get()
    {
        var o = new float[N(0.5)];
        Mix(o, Tone(Midi(83), 0.3, Bell, decay: 12), 0, 0.8f);
        Mix(o, Tone(Midi(88), 0.4, Bell, decay: 9), N(0.08));
        return o;
    }

    private static float[] Success()
    {
        var o = new float[N(1.3)];
        double[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) Mix(o, Tone(Midi(notes[i]), i == 3 ? 0.9 : 0.35, Brass, attack: 0.01, decay: i == 3 ? 2.5 : 6), N(i * 0.12), 0.5f);
        // The bell enters at 0.36 s, together with the fourth, held note (3 * 0.12) and an octave
        // above it.
        Mix(o, Tone(Midi(96), 0.8, Bell, decay: 4), N(0.36), 0.25f);
        return o;
    }

    private static float[] Fail()
    {
        var o = new float[N(1.2)];
        double[] notes = { 67, 66, 65 };
        for (int i = 0; i < notes.Length; i++) Mix(o, Tone(Midi(notes[i]), 0.3, Brass, attack: 0.02, decay: 3), N(i * 0.25), 0.5f);
        // The last step down starts at 0.75 s and is cut at 1.2 s, 0.15 s before its own end.
        Mix(o, Tone(Midi(64), 0.6, Brass, attack: 0.02, decay: 2.5, vibrato: 6), N(0.75), 0.5f);
        return o;
    }

    private static float[] LevelUp()
    {
        var o = new float[N(1.1)];
        double[] notes = { 67, 71, 74, 79, 83 };
        for (int i = 0; i < notes.Length; i++) Mix(o, Tone(Midi(notes[i]), 0.5, Bell, decay: 5), N(i * 0.08), 0.55f);
        Mix(o, Tone(Midi(86), 0.7, Bell, decay: 3.5), N(0.42), 0.45f);
        Mix(o, Noise(0.6, 3, 5, 0.95), N(0.4), 0.04f);
        return o;
    }

    private static float[] Skill()
    {
        var o = new float[N(0.7)];
        Mix(o, Tone(400, 0.5, Soft, attack: 0.08, decay: 3, sweepTo: 1600), 0, 0.4f);
        // Five notes climb by whole tones from 88 to 96 while the sweep beneath them is still
        // rising.
        for (int i = 0; i < 5; i++) Mix(o, Tone(Midi(88 + i * 2), 0.2, Bell, decay: 14), N(0.2 + i * 0.06), 0.3f);
        return o;
    }

    private static float[] Money()
    {
        var o = new float[N(0.6)];
        double[] notes = { 88, 91, 86, 93, 90 };
        for (int i = 0; i < notes.Length; i++) Mix(o, Tone(Midi(notes[i]), 0.25, Bell, decay: 14), N(i * 0.06), 0.45f);
        return o;
    }

    private static float[] Sell()
    {
        var o = new float[N(0.45)];
        Mix(o, Noise(0.05, 4, 60, 0.7), 0, 0.4f);
        Mix(o, Tone(Midi(88), 0.35, Bell, decay: 8), N(0.06), 0.7f);
        Mix(o, Tone(Midi(93), 0.3, Bell, decay: 9), N(0.09), 0.45f);
        return o;
    }

    private static float[] Reward()
    {
        var o = new float[N(1.6)];
        (double Note, double At, double Len)[] tune = { (72, 0, 0.15), (72, 0.15, 0.15), (72, 0.3, 0.15), (76, 0.45, 0.3), (79, 0.75, 0.15), (84, 0.9, 0.6) };
        // The extra 0.1 s lets each note ring into the next. The last one ends at 1.6 s, exactly
        // the buffer length.
        foreach (var (note, at, len) in tune) Mix(o, Tone(Midi(note), len + 0.1, Brass, attack: 0.01, decay: 3), N(at), 0.5f);
        foreach (var n in new double[] { 60, 64, 67 }) Mix(o, Tone(Midi(n), 0.7, Soft, attack: 0.02, decay: 2.5), N(0.9), 0.25f);
        return o;
    }

    private static float[] Lose()
    {
        var o = new float[N(1.6)];
        (double Note, double At, double Len)[] tune = { (67, 0, 0.25), (63, 0.3, 0.25), (60, 0.6, 0.25), (55, 0.9, 0.6) };
        foreach (var (note, at, len) in tune) Mix(o, Tone(Midi(note), len + 0.1, Soft, attack: 0.02, decay: 2.5, vibrato: 5), N(at), 0.5f);
        // This low minor chord enters with the tune's last note at 0.9 s.
        foreach (var n in new double[] { 48, 51, 55 }) Mix(o, Tone(Midi(n), 0.7, Soft, attack: 0.05, decay: 2), N(0.9), 0.2f);
        return o;
    }

    // ---- attack sounds (short and soft: many units fire at once) ----------------------------------

    private static float[] Attack1() // bow twang
    {
        var o = new float[N(0.18)];
        // Damping of 0.985 is stronger than the default; over the roughly 35 ring cycles in 0.18 s
        // it alone brings the level down to about 0.59.
        Mix(o, Pluck(196, 0.18, 5, 0.985), 0, 0.6f);
        Mix(o, Noise(0.05, 6, 50, 0.3), N(0.01), 0.2f);
        return o;
    }

    private static float[] Attack2() // fire whoosh
    {
        var o = new float[N(0.28)];
        // The low lowpass value keeps mainly the deep part of the noise, and the tone below falls
        // an octave under it.
        Mix(o, Noise(0.28, 7, 9, 0.15), 0, 0.8f);
        Mix(o, Tone(180, 0.25, Soft, attack: 0.01, decay: 10, sweepTo: 90), 0, 0.4f);
        return o;
    }

    private static float[] Attack3() // magic zap
    {
        var o = new float[N(0.25)];
        Mix(o, Tone(1400, 0.22, Bell, attack: 0.002, decay: 14, sweepTo: 500), 0, 0.5f);
        Mix(o, Tone(2100, 0.18, Sine, attack: 0.002, decay: 18, sweepTo: 800), 0, 0.25f);
        return o;
    }

    private static float[] Attack4() // lightning crack
    {
        var o = new float[N(0.25)];
        Mix(o, Noise(0.22, 8, 18, 0.8), 0, 0.6f);
        Mix(o, Tone(2600, 0.12, Sine, attack: 0.001, decay: 30, sweepTo: 1200), 0, 0.3f);
        Mix(o, Tone(90, 0.2, Soft, attack: 0.002, decay: 14), 0, 0.4f);
        return o;
    }

    // ---- music -----------------------------------------------------------------------------------

    /// <summary>
    /// A light looping tune at 120 bpm: pad chords, a bouncing bass, a plucked melody drawn from the chord
    /// notes and soft drums. The boot track is 12 bars (24 s), the main track 16 bars (32 s).
    /// </summary>
    private static float[] Music(bool login)
    {
        const double beat = 0.5;
        int bars = login ? 12 : 16;
        // The buffer holds whole bars and nothing more, because what rings past the end is wrapped
        // by Mix. A bar is 2 s, or 44100 samples.
        var o = new float[N(bars * 4 * beat)];
        // chords as MIDI roots with a major/minor flag; the progression repeats
        (int Root, bool Minor)[] prog = login
            ? new[] { (65, false), (67, false), (64, true), (69, true) }        // F G Em Am
            : new[] { (60, false), (67, false), (69, true), (65, false) };      // C G Am F
        var rng = new Rng(login ? 101UL : 202UL);
        for (int bar = 0; bar < bars; bar++)
        {
            // 12 and 16 bars are three and four passes of the progression, so the loop restarts on
            // its first chord. Other bar counts should stay multiples of four.
            var (root, minor) = prog[bar % prog.Length];
            int third = minor ? 3 : 4;
            int[] chord = { root, root + third, root + 7 };
            int barStart = N(bar * 4 * beat);
            // pad: the chord held for the bar
            foreach (var n in chord) Mix(o, Tone(Midi(n - 12), 4 * beat + 0.3, Soft, attack: 0.25, decay: 0.6), barStart, 0.07f, wrap: true);
            // bass: root on every beat, fifth on the off-beats
            for (int b = 0; b < 8; b++)
            {
                // Two octaves below the chord: root 60 gives 36 on the beat and 43 between beats.
                int note = (b % 2 == 0 ? root : root + 7) - 24;
                Mix(o, Pluck(Midi(note), 0.4, (ulong)(bar * 16 + b), 0.994), barStart + N(b * beat / 2), 0.22f, wrap: true);
            }
            // melody: eighth-note steps over chord and pentatonic neighbours, with rests
            int[] scale = { 0, 2, 4, 7, 9 };
            int prev = chord[rng.Int(0, 3)] + 12;
            for (int step = 0; step < 8; step++)
            {
                // Rests are drawn first and leave prev as it was. The tune depends on the order of
                // the draws from rng, so one added or removed changes the melody after it.
                if (rng.Float() < (login ? 0.4f : 0.3f)) continue;
                int note;
                if (step % 2 == 0) note = chord[rng.Int(0, 3)] + 12;
                else
                {
                    int baseKey = login ? 65 : 60;
                    note = baseKey + 12 + scale[rng.Int(0, scale.Length)];
                    // Limits leaps on the odd steps: from 72, a drawn 81 is nine semitones away
                    // and becomes 74. Chord notes on even steps are not limited.
                    if (Math.Abs(note - prev) > 7) note = prev + (note > prev ? 2 : -2);
                }
                prev = note;
                // The seed differs for each bar and step, so repeated notes do not share the same
                // string noise.
                var tone = login ? Tone(Midi(note), 0.5, Bell, attack: 0.004, decay: 6) : Pluck(Midi(note), 0.45, (ulong)(1000 + bar * 8 + step), 0.997);
                Mix(o, tone, barStart + N(step * beat / 2), login ? 0.16f : 0.22f, wrap: true);
            }
            // drums: kick on 1 and 3, snare on 2 and 4 (main only), hats on the eighths
            for (int b = 0; b < 4; b++)
            {
                int at = barStart + N(b * beat);
                if (b % 2 == 0) Mix(o, Kick(), at, login ? 0.3f : 0.45f, wrap: true);
                else if (!login) Mix(o, Noise(0.16, (ulong)(3000 + bar * 4 + b), 22, 0.6), at, 0.12f, wrap: true);
            }
            // Hats between the beats are louder (0.05) than those on them (0.035), which gives the
            // rhythm its lift.
            for (int e = 0; e < 8; e++)
                Mix(o, Noise(0.04, (ulong)(5000 + bar * 8 + e), 90, 0.95), barStart + N(e * beat / 2), e % 2 == 0 ? 0.035f : 0.05f, wrap: true);
        }
        return o;
    }
}
