/*
 * Computes short sound clips from sine tones, pitch sweeps and seeded noise. TryMake looks in a
 * static cache and runs Make on a miss; Make picks a recipe by name, the recipe mixes its layers
 * into a Buffer, and Finish limits the peak and fades the ends. Layers add to the samples already
 * there, so they may overlap freely, but Finish must come last because it rescales the same array
 * in place. Noise seeds and pitches are fixed, so a clip comes out the same on every run.
 */
using System.Collections.Concurrent;

namespace Velmora.Desktop.Sound;

/// <summary>
/// The game's sound clips, synthesized on first use: mono, 44100 samples per second, floats in [-1, 1].
/// Clips: Click, BuySom, OffSound, ErrorSound, coinUp, Contract, clicktabs, rouletteclick, rouletteclick2,
/// winroulet, loseroulet, bet, openwin; and for the case strip: tick, drop (plus rareDrop, levelUp).
/// </summary>
public static class SoundBook
{
    /// <summary>
    /// Start times and lengths in seconds become sample counts through this rate, with fractions
    /// cut off: 0.05 s is 2205 samples.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Each name here needs a matching case in Make, spelled with the same capitals, or TryMake
    /// returns false for it.
    /// </summary>
    public static readonly string[] Clips =
    [
        "Click", "BuySom", "OffSound", "ErrorSound", "coinUp", "Contract", "clicktabs", "rouletteclick",
        "rouletteclick2", "winroulet", "loseroulet", "bet", "openwin", "tick", "drop", "rareDrop", "levelUp",
    ];

    /// <summary>
    /// Unknown names are stored as null. Two threads asking for a new clip at once may both
    /// synthesize it, but one result is kept and both would be equal.
    /// </summary>
    private static readonly ConcurrentDictionary<string, float[]?> Cache = new(StringComparer.Ordinal);

    public static bool TryMake(string clip, out float[] mono44100)
    {
        // GetOrAdd throws on a null key, so a null name is replaced first.
        var made = Cache.GetOrAdd(clip ?? "", Make);
        // The caller gets a copy, so changing the samples cannot spoil the cached clip.
        mono44100 = made is null ? [] : (float[])made.Clone();
        return made is not null;
    }

    private static float[]? Make(string clip)
    {
        var s = clip switch
        {
            "Click" => Click(),
            "clicktabs" => Tabs(),
            "BuySom" => Buy(),
            "OffSound" => Off(),
            "ErrorSound" => Error(),
            "coinUp" => Coin(),
            "Contract" => Contract(),
            "rouletteclick" => Tick(3100, 0.022f, 0.55f),
            "rouletteclick2" => Tick(2500, 0.022f, 0.5f),
            "tick" => Tick(3600, 0.016f, 0.5f),
            "winroulet" => Win(),
            "loseroulet" => Lose(),
            "bet" => Bet(),
            "openwin" => OpenWindow(),
            "drop" => Drop(false),
            "rareDrop" => Drop(true),
            "levelUp" => LevelUp(),
            _ => null,
        };
        if (s is null) return null;
        // A clip peaking at 1.0 is scaled by 0.8, while one peaking at 0.45 keeps its level.
        return s.Finish(0.8f);
    }

    // ---- the clips ---------------------------------------------------------

    private static Buffer Click()
    {
        // A buffer must outlast its latest layer, here 0.04 s within 0.05 s. The synthesis loops
        // stop at the buffer's end, which would cut a longer layer off before its release.
        var b = new Buffer(0.05f);
        b.Tone(0, 1900, 0.04f, 0.45f, attack: 0.001f, decay: 0.010f, harmonics: [1, 0.3f]);
        b.Noise(0, 0.006f, 0.18f, decay: 0.002f, seed: 1);
        return b;
    }

    private static Buffer Tabs()
    {
        var b = new Buffer(0.07f);
        b.Tone(0, 1250, 0.05f, 0.4f, attack: 0.001f, decay: 0.012f);
        // Enters 18 ms in, while the first tone is still fading, so the two are heard as one
        // rising double tap.
        b.Tone(0.018f, 1650, 0.04f, 0.3f, attack: 0.001f, decay: 0.010f);
        return b;
    }

    private static Buffer Buy()
    {
        var b = new Buffer(0.75f);
        b.Noise(0, 0.05f, 0.25f, decay: 0.02f, seed: 2, bright: true);
        b.Tone(0.04f, 1318.5f, 0.6f, 0.35f, attack: 0.002f, decay: 0.18f, harmonics: [1, 0.45f, 0.2f, 0.12f]);
        b.Tone(0.12f, 1760f, 0.6f, 0.35f, attack: 0.002f, decay: 0.22f, harmonics: [1, 0.4f, 0.18f, 0.1f]);
        return b;
    }

    private static Buffer Off()
    {
        var b = new Buffer(0.16f);
        b.Sweep(0, 0.13f, 880, 420, 0.4f, attack: 0.003f, decay: 0.06f);
        return b;
    }

    private static Buffer Error()
    {
        var b = new Buffer(0.32f);
        // Entry h is the strength of harmonic h + 1. The zeros drop the even harmonics, and 1,
        // 1/3, 1/5, 1/7 approximate a square wave, which gives the buzz.
        float[] square = [1, 0, 0.33f, 0, 0.2f, 0, 0.14f];
        b.Tone(0, 233, 0.11f, 0.26f, attack: 0.004f, decay: 0.09f, harmonics: square, hold: 0.07f);
        b.Tone(0.15f, 196, 0.15f, 0.26f, attack: 0.004f, decay: 0.1f, harmonics: square, hold: 0.09f);
        return b;
    }

    private static Buffer Coin()
    {
        var b = new Buffer(0.5f);
        float[] bright = [1, 0, 0.3f, 0, 0.15f];
        b.Tone(0, 987.8f, 0.07f, 0.3f, attack: 0.001f, decay: 0.05f, harmonics: bright, hold: 0.05f);
        b.Tone(0.07f, 1318.5f, 0.42f, 0.3f, attack: 0.001f, decay: 0.16f, harmonics: bright);
        return b;
    }

    private static Buffer Contract()
    {
        var b = new Buffer(1.05f);
        float[] notes = [523.3f, 659.3f, 784f, 1046.5f, 1318.5f];
        // Notes enter 75 ms apart and ring over each other; the last starts at 0.3 s and ends at
        // 1.0 s, inside the buffer.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.075f, notes[i], 0.7f, 0.22f, attack: 0.004f, decay: 0.25f, harmonics: [1, 0.35f, 0.1f]);
        b.Sweep(0, 0.5f, 300, 1400, 0.08f, attack: 0.2f, decay: 0.2f);
        // The remainder scatters the pitches without a random generator: 2000, 2373, 2746, 3119,
        // 3492, then back to 2365 Hz.
        for (int i = 0; i < 10; i++)
            b.Tone(0.35f + i * 0.05f, 2000 + (i * 373 % 1500), 0.12f, 0.05f, attack: 0.002f, decay: 0.05f);
        return b;
    }

    private static Buffer Tick(float freq, float len, float level)
    {
        var b = new Buffer(len + 0.01f);
        // With the decay at a quarter of the length, the tone has fallen to about 2 % by its end,
        // whatever length is passed.
        b.Tone(0, freq, len, level, attack: 0.0005f, decay: len / 4, harmonics: [1, 0.25f]);
        // Seeding from the pitch gives ticks of different pitch different noise.
        b.Noise(0, 0.004f, level * 0.45f, decay: 0.0015f, seed: (int)freq);
        return b;
    }

    private static Buffer Win()
    {
        var b = new Buffer(1.2f);
        float[] run = [523.3f, 659.3f, 784f];
        for (int i = 0; i < run.Length; i++)
            b.Tone(i * 0.09f, run[i], 0.16f, 0.25f, attack: 0.004f, decay: 0.08f, harmonics: [1, 0.5f, 0.25f], hold: 0.06f);
        // The chord starts at 0.3 s, before the run's last note ends at 0.34 s, so there is no gap
        // between them.
        foreach (var f in new[] { 523.3f, 659.3f, 784f, 1046.5f })
            b.Tone(0.3f, f, 0.85f, 0.16f, attack: 0.01f, decay: 0.35f, harmonics: [1, 0.5f, 0.25f, 0.1f], vibrato: 5);
        return b;
    }

    private static Buffer Lose()
    {
        var b = new Buffer(1.15f);
        float[] notes = [392f, 370f, 349.2f];
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.24f, notes[i], 0.22f, 0.25f, attack: 0.01f, decay: 0.12f, harmonics: [1, 0.5f, 0.2f], hold: 0.1f);
        // Starts just after the third note ends at 0.70 s and finishes at 1.12 s, within the
        // buffer.
        b.Sweep(0.72f, 0.4f, 330, 300, 0.25f, attack: 0.01f, decay: 0.2f, vibrato: 6);
        return b;
    }

    private static Buffer Bet()
    {
        var b = new Buffer(0.14f);
        b.Noise(0, 0.012f, 0.5f, decay: 0.004f, seed: 7, bright: true);
        b.Tone(0, 1850, 0.06f, 0.4f, attack: 0.0005f, decay: 0.02f);
        // The second knock comes 50 ms after the first, with another seed so that its noise is not
        // an exact repeat.
        b.Noise(0.05f, 0.012f, 0.45f, decay: 0.004f, seed: 8, bright: true);
        b.Tone(0.05f, 2150, 0.06f, 0.36f, attack: 0.0005f, decay: 0.02f);
        return b;
    }

    private static Buffer OpenWindow()
    {
        var b = new Buffer(0.28f);
        // The 60 ms attack makes the noise swell instead of strike.
        b.Noise(0, 0.22f, 0.12f, decay: 0.08f, seed: 9, attack: 0.06f);
        b.Sweep(0.02f, 0.2f, 420, 920, 0.3f, attack: 0.01f, decay: 0.08f);
        return b;
    }

    private static Buffer Drop(bool rare)
    {
        var b = new Buffer(rare ? 1.6f : 0.9f);
        b.Noise(0, 0.3f, 0.1f, decay: 0.12f, seed: 11, attack: 0.01f);
        // The rare chord has five notes instead of three, so each is played at a lower level to
        // keep the sum in bounds before Finish.
        float[] chord = rare ? [392f, 493.9f, 587.3f, 784f, 987.8f] : [523.3f, 659.3f, 784f];
        foreach (var f in chord)
            b.Tone(0.02f, f, rare ? 1.4f : 0.8f, rare ? 0.16f : 0.22f, attack: 0.01f, decay: rare ? 0.5f : 0.28f, harmonics: [1, 0.4f, 0.15f], vibrato: rare ? 4 : 0);
        // Fourteen short high tones, 60 ms apart, lie over the chord; the last ends at 1.12 s,
        // before the chord does at 1.42 s.
        if (rare)
            for (int i = 0; i < 14; i++)
                b.Tone(0.2f + i * 0.06f, 1800 + (i * 431 % 1800), 0.14f, 0.05f, attack: 0.002f, decay: 0.06f);
        return b;
    }

    private static Buffer LevelUp()
    {
        var b = new Buffer(1.3f);
        float[] notes = [392f, 523.3f, 659.3f, 784f];
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.1f, notes[i], 0.2f, 0.22f, attack: 0.004f, decay: 0.1f, harmonics: [1, 0, 0.3f, 0, 0.15f], hold: 0.07f);
        // The chord enters at 0.42 s, under the last step of the run, which lasts until 0.5 s.
        foreach (var f in new[] { 784f, 987.8f, 1174.7f, 1568f })
            b.Tone(0.42f, f, 0.8f, 0.13f, attack: 0.01f, decay: 0.3f, harmonics: [1, 0.3f, 0.1f], vibrato: 5);
        return b;
    }

    // ---- synthesis ---------------------------------------------------------

    private sealed class Buffer(float seconds)
    {
        private readonly float[] data = new float[(int)(seconds * Rate)];

        /// <summary>A note: attack, optional hold, then an exponential decay with time constant <paramref name="decay"/>.</summary>
        public void Tone(float start, float freq, float length, float level, float attack, float decay,
                         float[]? harmonics = null, float hold = 0, float vibrato = 0)
        {
            harmonics ??= [1];
            int s0 = (int)(start * Rate), n = (int)(length * Rate);
            double phase = 0;
            for (int i = 0; i < n && s0 + i < data.Length; i++)
            {
                float t = i / (float)Rate;
                float env = Envelope(t, length, attack, hold, decay);
                // Vibrato is the wobble rate in hertz; its depth is fixed at 0.6 %, about 4.7 Hz
                // either way on a 784 Hz note.
                double f = freq * (1 + (vibrato > 0 ? 0.006 * Math.Sin(2 * Math.PI * vibrato * t) : 0));
                // Phase is summed sample by sample, because computing it from the time would make
                // the wave jump whenever the frequency changes.
                phase += 2 * Math.PI * f / Rate;
                double v = 0;
                // Harmonics from about 20 kHz up are left out, since those above half the sample
                // rate would fold back as false lower tones.
                for (int h = 0; h < harmonics.Length; h++)
                    if (harmonics[h] != 0 && freq * (h + 1) < Rate / 2.2) v += harmonics[h] * Math.Sin(phase * (h + 1));
                data[s0 + i] += (float)(v * env * level);
            }
        }

        /// <summary>A glide from one pitch to another.</summary>
        public void Sweep(float start, float length, float from, float to, float level, float attack, float decay, float vibrato = 0)
        {
            int s0 = (int)(start * Rate), n = (int)(length * Rate);
            double phase = 0;
            for (int i = 0; i < n && s0 + i < data.Length; i++)
            {
                float t = i / (float)Rate, u = t / length;
                // The glide covers equal ratios in equal times, as pitch is heard: halfway from
                // 880 to 420 Hz it is at about 608, not 650. Both pitches must be above zero.
                double f = from * Math.Pow(to / from, u) * (1 + (vibrato > 0 ? 0.01 * Math.Sin(2 * Math.PI * vibrato * t) : 0));
                phase += 2 * Math.PI * f / Rate;
                float env = Envelope(t, length, attack, 0, decay);
                // A second harmonic at quarter strength is added, so the peak can go somewhat
                // above the given level.
                data[s0 + i] += (float)(Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)) * env * level;
            }
        }

        /// <summary>Seeded noise; "bright" takes the difference of neighbours, leaving the hiss without the rumble.</summary>
        public void Noise(float start, float length, float level, float decay, int seed, bool bright = false, float attack = 0.0005f)
        {
            // The multiplier spreads small seeds over 32 bits. A xorshift state of zero would stay
            // zero, and the added 1 keeps seed 0 from that.
            uint x = (uint)seed * 2654435761u + 1;
            int s0 = (int)(start * Rate), n = (int)(length * Rate);
            float prev = 0, low = 0;
            for (int i = 0; i < n && s0 + i < data.Length; i++)
            {
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                // The top 24 bits divided by 2^23, less one, give a value from -1 up to just below
                // 1.
                float w = (x >> 8) / 8388608f - 1f;
                float v;
                // Halving the difference keeps it within -1 to 1. The other branch moves 35 % of
                // the way to each new value, which softens the high end.
                if (bright) { v = (w - prev) * 0.5f; prev = w; }
                else { low += (w - low) * 0.35f; v = low; }
                float t = i / (float)Rate;
                data[s0 + i] += v * Envelope(t, length, attack, 0, decay) * level;
            }
        }

        private static float Envelope(float t, float length, float attack, float hold, float decay)
        {
            float a = attack > 0 ? Math.Min(1, t / attack) : 1;
            // Full level through attack and hold, then a fall to 37 % after each decay time: with
            // attack 0.002 and decay 0.18, that point comes at 0.182 s. The lower limit on decay
            // prevents division by zero.
            float d = t < attack + hold ? 1 : MathF.Exp(-(t - attack - hold) / Math.Max(decay, 1e-4f));
            // a short release so nothing ends with a click
            float tail = Math.Clamp((length - t) / 0.004f, 0, 1);
            return a * d * tail;
        }

        /// <summary>Scales down (never up beyond the design) so the peak stays under <paramref name="peak"/>, and fades both ends.</summary>
        public float[] Finish(float peak)
        {
            float max = 0;
            foreach (var v in data) max = Math.Max(max, Math.Abs(v));
            // A silent buffer has a peak of 0 and takes the factor 1, so nothing is divided by
            // zero.
            float g = max > peak ? peak / max : 1;
            // 88 samples are about 2 ms; a very short clip fades over half its length at most.
            int fade = Math.Min(data.Length / 2, 88);
            for (int i = 0; i < data.Length; i++)
            {
                float e = 1;
                if (i < 4) e = i / 4f;
                // The last sample lands on exactly 0. Taking the smaller factor lets the two fades
                // overlap in a tiny clip.
                if (i >= data.Length - fade) e = Math.Min(e, (data.Length - 1 - i) / (float)fade);
                data[i] = Math.Clamp(data[i] * g * e, -1f, 1f);
            }
            // This is the buffer's own array, so a second call would fade the ends again.
            return data;
        }
    }
}
