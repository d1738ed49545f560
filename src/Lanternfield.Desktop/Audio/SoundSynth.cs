using Lanternfield.Game.Fx;

namespace Lanternfield.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes, so the game ships no audio files.
/// Every sound fills exactly the clip's length; the game times voices by that length.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    // Edges ramp over a few milliseconds so no sound starts or ends with a click.
    private const float EdgeSeconds = 0.004f;

    public static float[] Render(string name, float length)
    {
        int n = Math.Max(1, (int)(length * SampleRate));
        var s = new float[n];
        var random = new Random(name.Length * 7919 + n);
        float peak = 0.7f;
        switch (name)
        {
            case FarmSounds.Swing: Whoosh(s, random, 500f, 3500f); break;
            case FarmSounds.Collect: Glide(s, 880f, 1320f, 30f); break;
            case FarmSounds.Sell: Notes(s, [660f, 990f], 0.09f, 18f); break;
            case FarmSounds.Coin: Chime(s); break;
            case FarmSounds.Upgrade: Notes(s, [523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, 9f); break;
            case FarmSounds.Torch: Torch(s, random); break;
            case FarmSounds.Truck: Engine(s, random); peak = 0.6f; break;
            case FarmSounds.Ambient: Wind(s, random); peak = 0.3f; break;
            default: Glide(s, 600f, 600f, 20f); break;
        }
        Normalize(s, peak);
        if (name != FarmSounds.Ambient) Edges(s);
        return s;
    }

    private static void Whoosh(float[] s, Random random, float lowHz, float highHz)
    {
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float env = MathF.Pow(MathF.Sin(MathF.PI * t), 2f);
            float cutoff = lowHz + (highHz - lowHz) * MathF.Sin(MathF.PI * t);
            low += OnePole(cutoff) * (Noise(random) - low);
            s[i] = low * env;
        }
    }

    private static void Glide(float[] s, float fromHz, float toHz, float decay)
    {
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = i / (float)s.Length;
            phase += MathF.Tau * (fromHz + (toHz - fromHz) * MathF.Min(1f, k * 3f)) / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-decay * t);
        }
    }

    private static void Notes(float[] s, float[] notes, float step, float decay)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            int note = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - note * step;
            float phase = (notes[note] * t) % 1f;
            float triangle = 4f * MathF.Abs(phase - 0.5f) - 1f;
            s[i] = triangle * MathF.Exp(-decay * local) * (1f - 0.3f * t / (s.Length / (float)SampleRate));
        }
    }

    private static void Chime(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = Bell(t, 987.77f);
            if (t > 0.07f) v += Bell(t - 0.07f, 1318.5f);
            s[i] = v;
        }
    }

    private static float Bell(float t, float hz) =>
        (MathF.Sin(MathF.Tau * hz * t) + 0.35f * MathF.Sin(MathF.Tau * hz * 2.76f * t) * MathF.Exp(-20f * t)) * MathF.Exp(-7f * t);

    private static void Torch(float[] s, Random random)
    {
        Whoosh(s, random, 200f, 1200f);
        for (int pop = 0; pop < 7; pop++)
        {
            int at = random.Next(s.Length);
            for (int j = 0; j < 220 && at + j < s.Length; j++)
                s[at + j] += Noise(random) * 0.8f * MathF.Exp(-j / 40f);
        }
    }

    private static void Engine(float[] s, Random random)
    {
        float low = 0f;
        float length = s.Length / (float)SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hz = 52f + 18f * MathF.Min(1f, t / length * 1.5f);
            float saw = 2f * ((hz * t) % 1f) - 1f;
            float throb = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 9f * t);
            low += OnePole(300f) * (Noise(random) - low);
            float env = MathF.Min(1f, t / 0.15f) * MathF.Min(1f, (length - t) / 0.4f);
            s[i] = (saw * 0.7f + low * 0.6f) * throb * env;
        }
    }

    /// <summary>Slow gusts of low noise; the tail is faded into the head so the loop has no seam.</summary>
    private static void Wind(float[] s, Random random)
    {
        int fade = Math.Min(s.Length / 4, SampleRate / 2);
        var raw = new float[s.Length + fade];
        float low = 0f, lower = 0f;
        float length = s.Length / (float)SampleRate;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            float gust = 0.6f + 0.4f * MathF.Sin(MathF.Tau * t / length * 2f) * MathF.Sin(MathF.Tau * t / length * 3f + 1f);
            low += OnePole(700f * gust) * (Noise(random) - low);
            lower += OnePole(250f) * (low - lower);
            raw[i] = lower * gust;
        }
        Array.Copy(raw, s, s.Length);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] = raw[s.Length + i] * (1f - k) + raw[i] * k;
        }
    }

    private static float OnePole(float cutoffHz) => 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);

    private static float Noise(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static void Edges(float[] s)
    {
        int edge = Math.Min(s.Length / 2, (int)(EdgeSeconds * SampleRate));
        for (int i = 0; i < edge; i++)
        {
            float k = i / (float)edge;
            s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
    }
}
