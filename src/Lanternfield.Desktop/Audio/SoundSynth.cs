/*
 * Computes a clip's samples as mono floats from its name and length. Render picks a generator by
 * name, which fills the whole array at whatever loudness falls out; Normalize then scales the
 * result to the chosen peak, and Edges ramps the ends of sounds that don't loop. Levels inside a
 * generator therefore set only the balance between its parts. Randomness comes from a generator
 * seeded per call and there is no shared mutable state, so calls can run in parallel and the same
 * name and length give the same sound.
 */
using Lanternfield.Game.Fx;

namespace Lanternfield.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes, so the game ships no audio files.
/// Every sound fills exactly the clip's length; the game times voices by that length.
/// </summary>
internal static class SoundSynth
{
    /// <summary>
    /// Samples per second. The backend passes this same constant to the WAV encoder; a different
    /// rate there would change pitch and duration.
    /// </summary>
    public const int SampleRate = 44100;

    // Edges ramp over a few milliseconds so no sound starts or ends with a click.
    private const float EdgeSeconds = 0.004f;

    public static float[] Render(string name, float length)
    {
        // A length of 0.5 s gives 22050 samples; zero or less still gives one, so the array is
        // never empty.
        int n = Math.Max(1, (int)(length * SampleRate));
        var s = new float[n];
        // A fixed seed makes the noise repeatable. Adding, removing or reordering random draws in
        // a generator changes how its sound comes out.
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
            case FarmSounds.Ambient: Meadow(s, random); peak = 0.3f; break;
            case FarmSounds.NightAmbient: NightAir(s, random); peak = 0.3f; break;
            case FarmSounds.Hit: Rustle(s, random); peak = 0.55f; break;
            case FarmSounds.Chop: Thunk(s, random, 150f, 0.9f); break;
            case FarmSounds.Fell: Crash(s, random); break;
            case FarmSounds.Honk: Horn(s); peak = 0.5f; break;
            case FarmSounds.Step: Thunk(s, random, 90f, 0.2f); peak = 0.35f; break;
            // A name without a case gets a short steady beep, not silence or an exception.
            default: Glide(s, 600f, 600f, 20f); break;
        }
        Normalize(s, peak);
        // Looping sounds skip the ramps, which would be heard as a dip at every repeat.
        if (!FarmSounds.Loops(name)) Edges(s);
        return s;
    }

    /// <summary>
    /// Noise through a low-pass filter whose cutoff rises from lowHz to highHz at the middle and
    /// falls back, under a squared-sine swell. It overwrites s.
    /// </summary>
    private static void Whoosh(float[] s, Random random, float lowHz, float highHz)
    {
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float env = MathF.Pow(MathF.Sin(MathF.PI * t), 2f);
            float cutoff = lowHz + (highHz - lowHz) * MathF.Sin(MathF.PI * t);
            // One-pole low-pass filter: low moves a fraction of the way towards each new noise
            // value. The other generators filter the same way, with low carried from sample to
            // sample.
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
            // The phase is summed step by step so that a changing pitch never makes the wave jump.
            // The glide is over after a third of the clip: from 880 to 1320 Hz it passes 1100 Hz
            // at one sixth.
            phase += MathF.Tau * (fromHz + (toHz - fromHz) * MathF.Min(1f, k * 3f)) / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-decay * t);
        }
    }

    private static void Notes(float[] s, float[] notes, float step, float decay)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The last note rings on to the end. With two notes and a step of 0.09, t = 0.2 gives
            // index 2, capped to 1, and local = 0.11 s into that note.
            int note = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - note * step;
            float phase = (notes[note] * t) % 1f;
            // Maps phase 0, 0.25 and 0.5 to 1, 0 and -1: a triangle wave.
            float triangle = 4f * MathF.Abs(phase - 0.5f) - 1f;
            // Each note decays from its own start, while the last factor lowers the whole tune
            // gradually to 70 percent.
            s[i] = triangle * MathF.Exp(-decay * local) * (1f - 0.3f * t / (s.Length / (float)SampleRate));
        }
    }

    private static void Chime(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = Bell(t, 987.77f);
            // The second, higher bell joins after 70 ms and overlaps the first, which is still
            // ringing.
            if (t > 0.07f) v += Bell(t - 0.07f, 1318.5f);
            s[i] = v;
        }
    }

    /// <summary>
    /// A sine plus an overtone at 2.76 times its pitch. Not being a whole multiple, it sounds
    /// metallic, and its extra decay leaves a plainer tone behind the strike.
    /// </summary>
    private static float Bell(float t, float hz) =>
        (MathF.Sin(MathF.Tau * hz * t) + 0.35f * MathF.Sin(MathF.Tau * hz * 2.76f * t) * MathF.Exp(-20f * t)) * MathF.Exp(-7f * t);

    private static void Torch(float[] s, Random random)
    {
        // Has to come first: Whoosh assigns the samples, and the pops below are added on top.
        Whoosh(s, random, 200f, 1200f);
        for (int pop = 0; pop < 7; pop++)
        {
            int at = random.Next(s.Length);
            // A pop lasts 220 samples, about 5 ms, and is cut short if it would run past the end.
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
            // Fades in over 0.15 s and out over the last 0.4 s; in a clip shorter than 0.55 s the
            // two overlap and multiply.
            float env = MathF.Min(1f, t / 0.15f) * MathF.Min(1f, (length - t) / 0.4f);
            s[i] = (saw * 0.7f + low * 0.6f) * throb * env;
        }
    }

    /// <summary>Slow gusts of low noise; the tail is faded into the head so the loop has no seam.</summary>
    private static void Wind(float[] s, Random random)
    {
        // Half a second of overlap, or a quarter of a short clip. Under four samples it is 0 and
        // the blend below is skipped, so nothing divides by it.
        int fade = Math.Min(s.Length / 4, SampleRate / 2);
        var raw = new float[s.Length + fade];
        float low = 0f, lower = 0f;
        float length = s.Length / (float)SampleRate;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The sines make two and three whole turns per clip, so the gust has the same strength
            // at both ends of the loop. It stays between 0.2 and 1, which keeps the cutoff between
            // 140 and 700 Hz.
            float gust = 0.6f + 0.4f * MathF.Sin(MathF.Tau * t / length * 2f) * MathF.Sin(MathF.Tau * t / length * 3f + 1f);
            low += OnePole(700f * gust) * (Noise(random) - low);
            lower += OnePole(250f) * (low - lower);
            raw[i] = lower * gust;
        }
        Array.Copy(raw, s, s.Length);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            // The first sample becomes raw[s.Length], the one that follows the loop's last sample,
            // so the repeat carries straight on; by the end of the fade the head is its own noise
            // again.
            s[i] = raw[s.Length + i] * (1f - k) + raw[i] * k;
        }
    }

    /// <summary>A snip and a rustle of leaves: band-passed noise with a fast attack.</summary>
    private static void Rustle(float[] s, Random random)
    {
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            low += OnePole(4200f) * (Noise(random) - low);
            lower += OnePole(900f) * (low - lower);
            float crackle = random.NextDouble() < 0.004 ? Noise(random) * 2f : 0f;
            // Subtracting the 900 Hz low-pass from the 4200 Hz one leaves the band between them.
            s[i] = ((low - lower) + crackle) * MathF.Exp(-22f * t) * MathF.Min(1f, t / 0.003f);
        }
    }

    /// <summary>
    /// A dull knock: a falling sine body under a short burst of low-passed noise. The axe in wood at
    /// <paramref name="bodyHz"/>, a footstep on grass lower and with less noise.
    /// </summary>
    private static void Thunk(float[] s, Random random, float bodyHz, float noise)
    {
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch starts at 2.5 times bodyHz and falls quickly to it: 375 Hz down to 150 for
            // the axe.
            float hz = bodyHz * (1f + 1.5f * MathF.Exp(-40f * t));
            phase += MathF.Tau * hz / SampleRate;
            low += OnePole(1800f) * (Noise(random) - low);
            s[i] = MathF.Sin(phase) * MathF.Exp(-18f * t) + low * noise * MathF.Exp(-45f * t);
        }
    }

    /// <summary>A tree going down: a creak, a cracking rattle, then a deep thud.</summary>
    private static void Crash(float[] s, Random random)
    {
        float low = 0f, phase = 0f;
        float length = s.Length / (float)SampleRate;
        float thudAt = length * 0.45f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            if (t < thudAt)
            {
                float creakHz = 180f + 90f * MathF.Sin(MathF.Tau * 3f * t);
                // The sign of a sine is a harsh square wave. Its swell returns to zero at thudAt,
                // so the creak is gone when the thud begins.
                float creak = MathF.Sign(MathF.Sin(MathF.Tau * creakHz * t)) * 0.25f * MathF.Sin(MathF.PI * t / thudAt);
                // The chance of a crack grows from 0 to 2 percent per sample, so the rattle
                // thickens towards the fall.
                float crack = random.NextDouble() < 0.02 * (t / thudAt) ? Noise(random) * 1.5f : 0f;
                v = creak + crack;
            }
            else
            {
                float k = t - thudAt;
                // phase and low are first changed here, so the thud starts near zero; its pitch
                // drops from 115 towards 55 Hz.
                phase += MathF.Tau * (55f + 60f * MathF.Exp(-12f * k)) / SampleRate;
                low += OnePole(500f) * (Noise(random) - low);
                v = (MathF.Sin(phase) + low * 1.2f) * MathF.Exp(-6f * k);
            }
            s[i] = v;
        }
    }

    /// <summary>Two short beeps of a small truck's horn: two detuned square-ish tones, softened.</summary>
    private static void Horn(float[] s)
    {
        float length = s.Length / (float)SampleRate;
        float beep = length * 0.4f;
        float smooth = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // In a 1 s clip beep is 0.4: the first beep runs from 0 to 0.4 s, and the second
            // starts at 0.5 s with local counting from 0 again.
            float local = t < beep ? t : t - beep * 1.25f;
            bool on = t < beep || (t > beep * 1.25f && t < beep * 2.35f);
            float env = on ? MathF.Min(1f, local / 0.01f) * MathF.Min(1f, (beep - local) / 0.02f) : 0f;
            // Tanh flattens the tops of the sine, giving a nearly square wave with rounded
            // corners.
            float a = MathF.Tanh(3f * MathF.Sin(MathF.Tau * 392f * t));
            float b = MathF.Tanh(3f * MathF.Sin(MathF.Tau * 494f * t));
            smooth += OnePole(2500f) * ((a + b) * 0.5f - smooth);
            // The second window stays on until 0.94 of the clip, but its envelope reaches zero at
            // 0.9 and is negative after that; the floor at 0 keeps that stretch silent.
            s[i] = smooth * MathF.Max(0f, env);
        }
    }

    /// <summary>A quiet day: soft wind with, now and then, a two-note bird call.</summary>
    private static void Meadow(float[] s, Random random)
    {
        // Wind assigns the samples, so it runs before the calls are added.
        Wind(s, random);
        float length = s.Length / (float)SampleRate;
        for (int call = 0; call < 4; call++)
        {
            // Spreads the calls over the clip with up to 0.6 s of scatter. At 9.5 s they start
            // from 0.5, 2.5, 4.5 and 6.5, and the last is over by 7.32 s, clear of the loop's
            // seam.
            float at = 0.5f + call * (length - 1.5f) / 4f + (float)random.NextDouble() * 0.6f;
            float hz = 2600f + (float)random.NextDouble() * 900f;
            for (int note = 0; note < 2; note++)
            {
                float start = at + note * 0.13f;
                for (int i = 0; i < (int)(0.09f * SampleRate); i++)
                {
                    int j = (int)(start * SampleRate) + i;
                    if (j >= s.Length) break;
                    float t = i / (float)SampleRate;
                    float f = hz * (note == 0 ? 1f : 0.84f) * (1f + 0.15f * MathF.Sin(MathF.Tau * 30f * t));
                    // The half-sine envelope starts and ends each note at zero, so notes don't
                    // click.
                    s[j] += 0.06f * MathF.Sin(MathF.Tau * f * t) * MathF.Sin(MathF.PI * t / 0.09f);
                }
            }
        }
    }

    /// <summary>Night: lower, stiller wind and a steady chirp of crickets.</summary>
    private static void NightAir(float[] s, Random random)
    {
        Wind(s, random);
        // Scaled before the crickets are added, so this shifts the balance towards them.
        for (int i = 0; i < s.Length; i++) s[i] *= 0.6f;
        float length = s.Length / (float)SampleRate;
        // Whole chirp periods per loop so the crickets meet themselves at the seam.
        float period = length / MathF.Round(length / 0.55f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float inChirp = t % period;
            if (inChirp > 0.12f) continue;
            // Keeping only the positive half of a 50 Hz sine splits each 0.12 s chirp into six
            // pulses.
            float pulse = MathF.Max(0f, MathF.Sin(MathF.Tau * 50f * inChirp));
            s[i] += 0.05f * MathF.Sin(MathF.Tau * 4400f * t) * pulse * MathF.Sin(MathF.PI * inChirp / 0.12f);
        }
    }

    /// <summary>
    /// The share of the gap a one-pole filter closes per sample: about 0.069 at 500 Hz. It lies
    /// between 0 and 1 for a positive cutoff, so the filter cannot run away.
    /// </summary>
    private static float OnePole(float cutoffHz) => 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);

    private static float Noise(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        // Pure silence has no peak to scale by, and dividing by it would fill the clip with
        // invalid numbers.
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static void Edges(float[] s)
    {
        // 176 samples at each end, or half of a very short clip so that the two ramps never
        // overlap. The first and last samples become exactly 0.
        int edge = Math.Min(s.Length / 2, (int)(EdgeSeconds * SampleRate));
        for (int i = 0; i < edge; i++)
        {
            float k = i / (float)edge;
            s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
    }
}
