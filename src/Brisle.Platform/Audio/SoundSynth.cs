namespace Brisle.Platform.Audio;

/// <summary>
/// The game's five sound effects, made by code: short, soft and free of clicks (every note has an attack
/// and a decay envelope).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    // C major: C5, E5, G5, C6.
    private static readonly float[] WinNotes = { 523.25f, 659.25f, 783.99f, 1046.5f };

    /// <summary>A card picked up: a short rising paper flick.</summary>
    public static AudioClip CardOn() => Make("card on", 0.09f, (t, d) => Noise(t, 3, 6000) * Env(t, d, 0.004f) * 0.4f + Tone(t, 880 + 900 * t / d) * Env(t, d, 0.003f) * 0.12f);

    /// <summary>A card let go: a soft low tap.</summary>
    public static AudioClip CardOff() => Make("card off", 0.08f, (t, d) => Noise(t, 5, 1500) * Env(t, d, 0.002f) * 0.35f + Tone(t, 330 - 120 * t / d) * Env(t, d, 0.002f) * 0.2f);

    /// <summary>A card drawn: a brushed swish.</summary>
    public static AudioClip CardDraw() => Make("card draw", 0.16f, (t, d) => Noise(t, 2, 4000) * Env(t, d, 0.03f) * 0.35f * (0.6f + 0.4f * MathF.Sin(60 * t)));

    /// <summary>A row dealt: a quick run of five ticks.</summary>
    public static AudioClip Deal() => Make("deal", 0.32f, (t, d) =>
    {
        float step = d / 5f;
        float local = t % step;
        return Noise(t, 7, 3000) * Env(local, step, 0.002f) * 0.35f + Tone(t, 620 + 40 * MathF.Floor(t / step)) * Env(local, step, 0.002f) * 0.1f;
    });

    /// <summary>The game won: a bright rising major arpeggio.</summary>
    public static AudioClip Win() => Make("win", 1.1f, (t, d) =>
    {
        float sum = 0;
        for (int i = 0; i < WinNotes.Length; i++)
        {
            float start = i * 0.14f;
            if (t < start) continue;
            float lt = t - start;
            float env = Env(lt, d - start, 0.01f);
            sum += (Tone(lt, WinNotes[i]) + 0.3f * Tone(lt, WinNotes[i] * 2)) * env * 0.16f;
        }
        return sum;
    });

    private static AudioClip Make(string name, float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = Math.Clamp(wave(i / (float)SampleRate, seconds), -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    private static float Tone(float t, float hz) => MathF.Sin(2 * MathF.PI * hz * t);

    // Noise whose energy lies below about half of rate: values of a fixed hash (not a random generator, so the
    // sounds are the same every run) at that rate, joined smoothly. Unfiltered noise up to the top of the
    // hearing range sounds like hiss rather than paper.
    private static float Noise(float t, int seed, float rate)
    {
        float p = t * rate;
        float i = MathF.Floor(p);
        float f = p - i;
        float a = Hash((uint)i, seed), b = Hash((uint)i + 1, seed);
        return a + (b - a) * f * f * (3 - 2 * f);
    }

    private static float Hash(uint n, int seed)
    {
        uint x = n * 747796405u + (uint)seed * 2891336453u;
        x ^= x >> 17;
        x *= 0xed5ad4bbu;
        x ^= x >> 11;
        return (x & 0xFFFF) / 32767.5f - 1f;
    }

    // Linear attack, then an exponential decay that reaches silence at the end.
    private static float Env(float t, float length, float attack)
    {
        if (t < 0 || t >= length) return 0;
        float a = t < attack ? t / attack : 1f;
        float decay = MathF.Exp(-5f * t / length) * (1f - t / length);
        return a * decay;
    }
}
