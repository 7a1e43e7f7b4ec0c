using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// The runner's sounds, synthesised once per process: a bright two-note chime for a coin, a
/// springy rising chirp for a jump and a gentle falling tune for the end of a run.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> CoinClip = new(() => Tune("Coin", [(988, 0.07f), (1319, 0.16f)], 0.5f));
    private static readonly Lazy<AudioClip> JumpClip = new(() => Sweep("Jump", 330, 880, 0.18f, 0.45f));
    private static readonly Lazy<AudioClip> GameOverClip = new(() => Tune("GameOver", [(784, 0.18f), (659, 0.18f), (523, 0.18f), (392, 0.45f)], 0.45f));

    public static AudioClip Coin => CoinClip.Value;

    public static AudioClip Jump => JumpClip.Value;

    public static AudioClip GameOver => GameOverClip.Value;

    /// <summary>Notes one after another, each a soft bell: a sine with a quiet octave, quick attack, gliding fade.</summary>
    private static AudioClip Tune(string name, (float Hertz, float Seconds)[] notes, float loudness)
    {
        var samples = new List<float>();
        foreach (var (hertz, seconds) in notes)
        {
            var count = (int)(seconds * SampleRate);
            for (var i = 0; i < count; i++)
            {
                var t = (float)i / SampleRate;
                var envelope = MathF.Min(1, t / 0.005f) * MathF.Exp(-4f * t / seconds);
                var tone = (MathF.Sin(2 * MathF.PI * hertz * t) * 0.8f) + (MathF.Sin(4 * MathF.PI * hertz * t) * 0.2f);
                samples.Add(tone * envelope * loudness);
            }
        }
        return new AudioClip(name, SampleRate, [.. samples]);
    }

    /// <summary>A tone whose pitch glides from one frequency to another, fading out at the end.</summary>
    private static AudioClip Sweep(string name, float fromHertz, float toHertz, float seconds, float loudness)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new float[count];
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var progress = (float)i / count;
            phase += 2 * MathF.PI * (fromHertz + ((toHertz - fromHertz) * progress)) / SampleRate;
            var envelope = MathF.Min(1, i / (0.004f * SampleRate)) * (1 - progress);
            samples[i] = MathF.Sin(phase) * envelope * loudness;
        }
        return new AudioClip(name, SampleRate, samples);
    }
}
