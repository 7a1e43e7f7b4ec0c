using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// A few seconds of sound built up from soft synthesised voices laid one over another: bells for tunes,
/// chirps, meows, a quack, splashes and patter. Noise comes from a seeded generator, so the same page
/// always sounds the same.
/// </summary>
internal sealed class SoundMixer
{
    /// <summary>How loud the peak of every finished clip is: soft, well below full scale, and the same for every page.</summary>
    public const float Peak = 0.6f;

    private readonly float[] samples;
    private readonly Random random;

    public SoundMixer(int sampleRate, float seconds, int seed)
    {
        SampleRate = sampleRate;
        samples = new float[(int)(seconds * sampleRate)];
        random = new Random(seed);
    }

    public int SampleRate { get; }

    public float Seconds => (float)samples.Length / SampleRate;

    /// <summary>The frequency of a note counted in semitones from the A above middle C.</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2, semitones / 12f);

    /// <summary>A soft bell: a sine with a quiet octave and fifth, a quick attack and a long fade.</summary>
    public SoundMixer Bell(float at, float hertz, float seconds, float loudness)
    {
        Voice(at, seconds, (t, _) =>
        {
            var envelope = MathF.Min(1, t / 0.006f) * MathF.Exp(-3.2f * t / seconds);
            var tone = (Sine(hertz, t) * 0.75f) + (Sine(hertz * 2, t) * 0.18f * MathF.Exp(-6 * t)) + (Sine(hertz * 3, t) * 0.07f * MathF.Exp(-9 * t));
            return tone * envelope * loudness;
        });
        return this;
    }

    /// <summary>A tune of bells: each note is (semitones from A4, beats); a rest is <see cref="int.MinValue"/>.</summary>
    public SoundMixer Tune(float at, float beat, float loudness, params (int Note, float Beats)[] notes)
    {
        var time = at;
        foreach (var (note, beats) in notes)
        {
            if (note != int.MinValue)
            {
                Bell(time, Note(note), MathF.Max(beats * beat * 1.6f, 0.25f), loudness);
            }
            time += beats * beat;
        }
        return this;
    }

    /// <summary>A round, breathy note with a slow swell, for the lullaby.</summary>
    public SoundMixer Hum(float at, float hertz, float seconds, float loudness)
    {
        Voice(at, seconds, (t, _) =>
        {
            var envelope = MathF.Sin(MathF.PI * MathF.Min(1, t / seconds)) * MathF.Min(1, t / 0.08f);
            var wobble = 1 + (0.004f * MathF.Sin(2 * MathF.PI * 5 * t));
            return ((Sine(hertz * wobble, t) * 0.85f) + (Sine(hertz * 2 * wobble, t) * 0.15f)) * envelope * loudness;
        });
        return this;
    }

    /// <summary>A bright horn note: a stack of harmonics with a little vibrato, for the fanfare.</summary>
    public SoundMixer Horn(float at, float hertz, float seconds, float loudness)
    {
        Voice(at, seconds, (t, _) =>
        {
            var envelope = MathF.Min(1, t / 0.03f) * MathF.Min(1, (seconds - t) / 0.08f) * (0.8f + (0.2f * MathF.Exp(-4 * t)));
            var f = hertz * (1 + (0.006f * MathF.Sin(2 * MathF.PI * 5.5f * t) * MathF.Min(1, t / 0.2f)));
            var tone = 0f;
            for (var k = 1; k <= 6; k++)
            {
                tone += Sine(f * k, t) / (k * 1.3f);
            }
            return tone * 0.45f * envelope * loudness;
        });
        return this;
    }

    /// <summary>A bird's chirp: a quick rising and falling whistle.</summary>
    public SoundMixer Chirp(float at, float hertz, float seconds, float loudness)
    {
        var phase = 0f;
        Voice(at, seconds, (t, dt) =>
        {
            var x = t / seconds;
            var f = hertz * (1 + (0.35f * MathF.Sin(MathF.PI * x)) + (0.06f * MathF.Sin(2 * MathF.PI * 38 * t)));
            phase += 2 * MathF.PI * f * dt;
            return MathF.Sin(phase) * MathF.Sin(MathF.PI * x) * loudness;
        });
        return this;
    }

    /// <summary>
    /// A cat's "meow": the pitch rises and falls while the voice opens from a closed "m" to a bright "a" and
    /// rounds to an "o". A kitten is high and short; a mother cat lower and longer.
    /// </summary>
    public SoundMixer Meow(float at, float hertz, float seconds, float loudness)
    {
        var phase = 0f;
        Voice(at, seconds, (t, dt) =>
        {
            var x = t / seconds;
            var f = hertz * (0.85f + (0.45f * MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f)))) * (1 + (0.01f * MathF.Sin(2 * MathF.PI * 6 * t)));
            phase += 2 * MathF.PI * f * dt;
            // Sin(pi) comes out a hair below zero, and a fractional power of that is not a number.
            var open = MathF.Max(0, MathF.Sin(MathF.PI * MathF.Min(1, x * 1.3f)));
            var tone = 0f;
            for (var k = 1; k <= 7; k++)
            {
                // Higher harmonics only while the mouth is open.
                var weight = k == 1 ? 1 : MathF.Pow(open, 1 + (k * 0.4f)) * (1.2f / k);
                tone += MathF.Sin(phase * k) * weight;
            }
            var envelope = MathF.Min(1, x / 0.08f) * MathF.Min(1, (1 - x) / 0.25f);
            return tone * 0.4f * envelope * loudness;
        });
        return this;
    }

    /// <summary>A duck's quack: a nasal buzz that drops in pitch, short and round.</summary>
    public SoundMixer Quack(float at, float hertz, float loudness)
    {
        const float Seconds = 0.22f;
        var phase = 0f;
        var low = 0f;
        Voice(at, Seconds, (t, dt) =>
        {
            var x = t / Seconds;
            var f = hertz * (1.15f - (0.35f * x));
            phase += f * dt;
            // A narrow pulse is reedy; smoothing it keeps it soft.
            var pulse = (phase % 1) < 0.22f ? 1f : -0.28f;
            low += (pulse - low) * 0.35f;
            var envelope = MathF.Min(1, x / 0.06f) * MathF.Pow(1 - x, 1.5f);
            return low * 0.5f * envelope * loudness;
        });
        return this;
    }

    /// <summary>A splash: a burst of softened noise, with a bubbly pitch drop for a fish diving in.</summary>
    public SoundMixer Splash(float at, float seconds, float loudness)
    {
        var low = 0f;
        var phase = 0f;
        Voice(at, seconds, (t, dt) =>
        {
            var x = t / seconds;
            low += ((NextNoise() - low) * 0.25f);
            phase += 2 * MathF.PI * (900 - (600 * MathF.Min(1, x * 3))) * dt;
            var bloop = MathF.Sin(phase) * MathF.Exp(-10 * t) * 0.6f;
            var envelope = MathF.Min(1, t / 0.01f) * MathF.Exp(-5 * x);
            return ((low * 0.9f * envelope) + bloop) * loudness;
        });
        return this;
    }

    /// <summary>A stream or soft rain behind everything: smooth noise that swells and settles.</summary>
    public SoundMixer Murmur(float at, float seconds, float loudness, float brightness)
    {
        var low = 0f;
        Voice(at, seconds, (t, _) =>
        {
            low += (NextNoise() - low) * brightness;
            var envelope = MathF.Min(1, t / 0.4f) * MathF.Min(1, (seconds - t) / 0.5f) * (0.8f + (0.2f * MathF.Sin(2 * MathF.PI * 0.7f * t)));
            return low * envelope * loudness;
        });
        return this;
    }

    /// <summary>Raindrops pattering: many tiny taps at seeded moments across the clip.</summary>
    public SoundMixer Patter(float from, float to, int drops, float loudness)
    {
        for (var i = 0; i < drops; i++)
        {
            var at = from + ((float)random.NextDouble() * (to - from));
            var hertz = 1800 + ((float)random.NextDouble() * 2600);
            var level = loudness * (0.4f + ((float)random.NextDouble() * 0.6f));
            Voice(at, 0.035f, (t, _) => ((Sine(hertz, t) * 0.6f) + (NextNoise() * 0.4f)) * MathF.Exp(-120 * t) * level);
        }
        return this;
    }

    /// <summary>Twinkles: high little bells scattered over a stretch of time.</summary>
    public SoundMixer Twinkles(float from, float to, int count, int lowest, float loudness)
    {
        int[] scale = { 0, 2, 4, 7, 9, 12, 14, 16, 19 };
        for (var i = 0; i < count; i++)
        {
            var at = from + ((to - from) * (i + ((float)random.NextDouble() * 0.6f)) / count);
            var note = lowest + scale[random.Next(scale.Length)];
            Bell(at, Note(note), 0.5f, loudness * (0.6f + ((float)random.NextDouble() * 0.4f)));
        }
        return this;
    }

    /// <summary>A rich chime: partials that do not sit on the harmonic series, as a struck metal bar.</summary>
    public SoundMixer Chime(float at, float hertz, float seconds, float loudness)
    {
        float[] partials = { 1, 2.76f, 5.4f, 8.93f };
        float[] levels = { 1, 0.45f, 0.22f, 0.1f };
        Voice(at, seconds, (t, _) =>
        {
            var tone = 0f;
            for (var k = 0; k < partials.Length; k++)
            {
                tone += Sine(hertz * partials[k], t) * levels[k] * MathF.Exp(-(2.5f + (k * 2)) * t / seconds * 2);
            }
            return tone * 0.55f * MathF.Min(1, t / 0.003f) * loudness;
        });
        return this;
    }

    /// <summary>A contented purr: a low rumble pulsing about twenty-five times a second.</summary>
    public SoundMixer Purr(float at, float seconds, float loudness)
    {
        var low = 0f;
        Voice(at, seconds, (t, _) =>
        {
            low += (NextNoise() - low) * 0.05f;
            var pulse = 0.5f + (0.5f * MathF.Sin(2 * MathF.PI * 24 * t));
            var breath = 0.6f + (0.4f * MathF.Sin(2 * MathF.PI * 0.8f * t));
            var envelope = MathF.Min(1, t / 0.3f) * MathF.Min(1, (seconds - t) / 0.4f);
            return ((low * 3) + (Sine(48, t) * 0.3f)) * pulse * breath * envelope * loudness;
        });
        return this;
    }

    /// <summary>The finished clip: brought to <see cref="Peak"/>, with its ends faded so it starts and stops without a click.</summary>
    public AudioClip ToClip(string name)
    {
        var loudest = samples.Length == 0 ? 0 : samples.Max(MathF.Abs);
        var gain = loudest > 0 ? Peak / loudest : 1;
        var fade = Math.Min(samples.Length / 2, (int)(0.25f * SampleRate));
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var edge = Math.Min(1f, Math.Min(i / (float)Math.Max(1, (int)(0.005f * SampleRate)), (samples.Length - 1 - i) / (float)Math.Max(1, fade)));
            result[i] = Math.Clamp(samples[i] * gain * edge, -Peak, Peak);
        }
        return new AudioClip(name, SampleRate, result);
    }

    private static float Sine(float hertz, float t) => MathF.Sin(2 * MathF.PI * hertz * t);

    private float NextNoise() => ((float)random.NextDouble() * 2) - 1;

    /// <summary>Adds a voice from <paramref name="at"/> for <paramref name="seconds"/>; the function gets the time into the voice and the step.</summary>
    private void Voice(float at, float seconds, Func<float, float, float> sample)
    {
        var start = (int)(at * SampleRate);
        var count = (int)(seconds * SampleRate);
        var dt = 1f / SampleRate;
        for (var i = 0; i < count; i++)
        {
            var index = start + i;
            if (index < 0)
            {
                continue;
            }
            if (index >= samples.Length)
            {
                break;
            }
            samples[index] += sample(i * dt, dt);
        }
    }
}
