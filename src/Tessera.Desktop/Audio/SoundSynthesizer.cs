namespace Tessera.Desktop.Audio;

/// <summary>
/// Makes every sound of the game in plain C#: short tones, chirps and noise bursts with envelopes, and a soft
/// looping chord progression for the music. 16-bit mono at 44.1 kHz. The noise is a hash of the sample index,
/// not a random source, so the sounds are the same on every run and the game's random numbers stay untouched.
/// </summary>
public static class SoundSynthesizer
{
    public const int SampleRate = 44100;

    public const string MusicId = "music";

    /// <summary>Peak of the effects and of the music, as a share of full scale.</summary>
    public const float EffectPeak = 0.8f;

    public const float MusicPeak = 0.35f;

    public static readonly IReadOnlyList<string> EffectIds =
    [
        "block_selected", "block_place", "block_miss", "destroy_square", "destroy_hexa", "explosion", "gameOver", "Button",
        "newBest", "bomb_blast",
    ];

    /// <summary>Peak of the bomb's blast, louder than the other effects.</summary>
    public const float BlastPeak = 0.94f;

    /// <summary>The effects, then the music.</summary>
    public static readonly IReadOnlyList<string> AllIds = [.. EffectIds, MusicId];

    /// <summary>The samples of a sound; false for an id it does not make.</summary>
    public static bool TryCreate(string id, out short[] samples)
    {
        float[]? signal = id switch
        {
            "block_selected" => BlockSelected(),
            "block_place" => BlockPlace(),
            "block_miss" => BlockMiss(),
            "destroy_square" => DestroySquare(),
            "destroy_hexa" => DestroyHexa(),
            "explosion" => Explosion(),
            "gameOver" => GameOver(),
            "Button" => Button(),
            "newBest" => NewBest(),
            "bomb_blast" => BombBlast(),
            MusicId => Music(),
            _ => null,
        };

        if (signal == null)
        {
            samples = [];
            return false;
        }

        samples = ToPcm(signal, id switch
        {
            MusicId => MusicPeak,
            "bomb_blast" => BlastPeak,
            _ => EffectPeak,
        });
        return true;
    }

    private static float[] BlockSelected()
    {
        var s = Buffer(0.09f);
        Chirp(s, 0f, 0.09f, 520f, 880f, 1f, attack: 0.003f, decay: 0.03f, harmonic: 0.3f);
        return s;
    }

    private static float[] BlockPlace()
    {
        var s = Buffer(0.16f);
        Chirp(s, 0f, 0.16f, 190f, 90f, 1f, attack: 0.002f, decay: 0.045f, harmonic: 0.15f);
        Noise(s, 0f, 0.02f, 0.35f, attack: 0.0005f, decay: 0.004f, smoothing: 0.35f, seed: 11);
        Chirp(s, 0f, 0.03f, 1400f, 1400f, 0.15f, attack: 0.001f, decay: 0.008f);
        return s;
    }

    private static float[] BlockMiss()
    {
        var s = Buffer(0.24f);
        Chirp(s, 0f, 0.24f, 330f, 190f, 1f, attack: 0.006f, decay: 0.08f, harmonic: 0.25f, triangle: true);
        return s;
    }

    private static float[] DestroySquare()
    {
        var s = Buffer(0.45f);
        Noise(s, 0f, 0.18f, 0.22f, attack: 0.002f, decay: 0.05f, smoothing: 0.9f, seed: 23, highPass: true);
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (int i = 0; i < notes.Length; i++)
        {
            Chirp(s, i * 0.045f, 0.3f, notes[i], notes[i], 0.55f, attack: 0.002f, decay: 0.09f, harmonic: 0.2f);
        }

        return s;
    }

    private static float[] DestroyHexa()
    {
        var s = Buffer(0.55f);
        Noise(s, 0f, 0.2f, 0.15f, attack: 0.003f, decay: 0.06f, smoothing: 0.92f, seed: 37, highPass: true);

        // A glassy bell: a few inharmonic partials that fade at their own pace.
        float[] ratios = [1f, 2.76f, 5.4f];
        float[] levels = [0.7f, 0.35f, 0.18f];
        for (int i = 0; i < ratios.Length; i++)
        {
            Chirp(s, 0f, 0.5f, 880f * ratios[i], 880f * ratios[i], levels[i], attack: 0.002f, decay: 0.14f / (i + 1));
            Chirp(s, 0.07f, 0.45f, 1175f * ratios[i], 1175f * ratios[i], levels[i] * 0.7f, attack: 0.002f, decay: 0.12f / (i + 1));
        }

        return s;
    }

    private static float[] Explosion()
    {
        var s = Buffer(0.9f);
        Noise(s, 0f, 0.9f, 1f, attack: 0.004f, decay: 0.22f, smoothing: 0.96f, seed: 41);
        Chirp(s, 0f, 0.6f, 90f, 40f, 0.8f, attack: 0.003f, decay: 0.18f);
        return s;
    }

    /// <summary>A rising major arpeggio with a bright last note.</summary>
    private static float[] NewBest()
    {
        var s = Buffer(0.9f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.09f;
            Chirp(s, start, i == 3 ? 0.55f : 0.14f, notes[i], notes[i], 0.7f, attack: 0.004f, decay: i == 3 ? 0.25f : 0.06f, harmonic: 0.35f, triangle: true);
        }

        return s;
    }

    /// <summary>A dense roar over a falling low tone, held near full strength longer than the explosion.</summary>
    private static float[] BombBlast()
    {
        var s = Buffer(0.95f);
        Noise(s, 0f, 0.95f, 1f, attack: 0.004f, decay: 0.9f, smoothing: 0.93f, seed: 61);
        Chirp(s, 0f, 0.95f, 80f, 32f, 0.8f, attack: 0.004f, decay: 0.8f);
        return s;
    }

    private static float[] GameOver()
    {
        var s = Buffer(1.35f);
        float[] notes = [392f, 329.63f, 261.63f];
        float[] starts = [0f, 0.26f, 0.52f];
        float[] lengths = [0.3f, 0.3f, 0.8f];
        for (int i = 0; i < notes.Length; i++)
        {
            Chirp(s, starts[i], lengths[i], notes[i], notes[i] * 0.985f, 0.8f, attack: 0.01f, decay: i == 2 ? 0.35f : 0.12f, harmonic: 0.3f, triangle: true);
        }

        return s;
    }

    private static float[] Button()
    {
        var s = Buffer(0.05f);
        Chirp(s, 0f, 0.05f, 1250f, 1150f, 1f, attack: 0.001f, decay: 0.012f);
        Noise(s, 0f, 0.006f, 0.2f, attack: 0.0003f, decay: 0.002f, smoothing: 0.2f, seed: 53);
        return s;
    }

    /// <summary>Four soft chords of two seconds, each fading into the next; the last fades into the first.</summary>
    private static float[] Music()
    {
        const float chordSeconds = 2f;
        float[][] chords =
        [
            [261.63f, 329.63f, 392f],
            [220f, 261.63f, 329.63f],
            [174.61f, 220f, 261.63f],
            [196f, 246.94f, 293.66f],
        ];
        var s = Buffer(chordSeconds * chords.Length);
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * chordSeconds;
            foreach (float f in chords[c])
            {
                Pad(s, start, chordSeconds + 0.9f, f, 0.22f);
                Pad(s, start, chordSeconds + 0.9f, f * 1.003f, 0.12f);
            }

            Pad(s, start, chordSeconds + 0.6f, chords[c][0] * 0.5f, 0.25f);

            // A quiet bell arpeggio over the chord, one note a half second.
            for (int n = 0; n < 4; n++)
            {
                float note = chords[c][n % 3] * 2f;
                Chirp(s, start + n * 0.5f, 0.9f, note, note, 0.08f, attack: 0.004f, decay: 0.25f, wrap: true);
            }
        }

        return s;
    }

    /// <summary>A slow sine swell with a gentle second partial; what runs past the end wraps to the start.</summary>
    private static void Pad(float[] s, float start, float duration, float frequency, float level)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        float attack = 0.5f;
        float release = 0.9f;
        double phase = 0;
        double step = 2 * Math.PI * frequency / SampleRate;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, (duration - t) / release);
            env = env * env * (3f - 2f * env);
            float v = (float)(Math.Sin(phase) + 0.2 * Math.Sin(2 * phase));
            s[(first + i) % s.Length] += v * level * env;
            phase += step;
        }
    }

    private static void Chirp(float[] s, float start, float duration, float fromHz, float toHz, float level,
        float attack, float decay, float harmonic = 0f, bool triangle = false, bool wrap = false)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= s.Length)
            {
                if (!wrap)
                {
                    break;
                }

                index %= s.Length;
            }

            float t = i / (float)SampleRate;
            float progress = i / (float)count;

            // Exponential glide, so a chirp sounds even across octaves.
            double frequency = fromHz * Math.Pow(toHz / fromHz, progress);
            phase += 2 * Math.PI * frequency / SampleRate;
            double wave = triangle ? 2 / Math.PI * Math.Asin(Math.Sin(phase)) : Math.Sin(phase);
            wave += harmonic * Math.Sin(2 * phase);
            s[index] += (float)wave * level * Envelope(t, duration, attack, decay);
        }
    }

    private static void Noise(float[] s, float start, float duration, float level, float attack, float decay,
        float smoothing, uint seed, bool highPass = false)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(duration * SampleRate), s.Length - first);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float white = Hash(seed * 0x9E3779B9u + (uint)i);

            // One-pole low-pass; the high-pass is what the low-pass leaves.
            low += (1f - smoothing) * (white - low);
            float v = highPass ? white - low : low / MathF.Max(0.15f, 1f - smoothing) * 0.5f;
            s[first + i] += v * level * Envelope(t, duration, attack, decay);
        }
    }

    /// <summary>A linear attack, an exponential decay, and a short fade so the sound ends at silence.</summary>
    private static float Envelope(float t, float duration, float attack, float decay)
    {
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float fall = MathF.Exp(-MathF.Max(0f, t - attack) / decay);
        float tail = MathF.Min(1f, (duration - t) / MathF.Min(0.01f, duration * 0.2f));
        return rise * fall * MathF.Max(0f, tail);
    }

    private static float Hash(uint n)
    {
        n ^= n >> 16;
        n *= 0x7FEB352Du;
        n ^= n >> 15;
        n *= 0x846CA68Bu;
        n ^= n >> 16;
        return n / (float)uint.MaxValue * 2f - 1f;
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static short[] ToPcm(float[] signal, float peak)
    {
        float max = 0f;
        foreach (float v in signal)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        float gain = max > 0f ? peak / max : 0f;
        var pcm = new short[signal.Length];
        for (int i = 0; i < signal.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(signal[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        }

        return pcm;
    }
}
