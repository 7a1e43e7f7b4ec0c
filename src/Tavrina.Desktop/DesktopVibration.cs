using System.Numerics;
using Raylib_cs;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop;

/// <summary>
/// The desktop's stand-in for the phone's vibration: the screen shakes for a moment and a short
/// buzz plays (when the machine has a sound device).
/// </summary>
internal sealed class DesktopVibration : IVibration, IDisposable
{
    private const float ShakeSeconds = 0.3f;
    private const float ShakePixels = 9f;
    private const int SampleRate = 22050;

    private Sound buzz;
    private bool hasSound;
    private double shakeUntil;

    /// <summary>Whether the buzz can play; the window opens the sound device before this is first asked.</summary>
    public void LoadSound()
    {
        if (hasSound || !Raylib.IsAudioDeviceReady())
        {
            return;
        }
        var wave = Raylib.LoadWaveFromMemory(".wav", BuzzWav());
        buzz = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        hasSound = true;
    }

    public void Vibrate()
    {
        shakeUntil = Raylib.GetTime() + ShakeSeconds;
        if (hasSound)
        {
            Raylib.PlaySound(buzz);
        }
    }

    /// <summary>How far the picture is pushed aside this frame.</summary>
    public Vector2 ShakeOffset()
    {
        var left = shakeUntil - Raylib.GetTime();
        if (left <= 0)
        {
            return Vector2.Zero;
        }
        var strength = (float)(left / ShakeSeconds) * ShakePixels;
        var t = (float)Raylib.GetTime() * 60f;
        return new Vector2(MathF.Sin(t * 2.3f) * strength, MathF.Cos(t * 3.1f) * strength * 0.5f);
    }

    public void Dispose()
    {
        if (hasSound)
        {
            Raylib.UnloadSound(buzz);
            hasSound = false;
        }
    }

    /// <summary>A fifth of a second of a low, fading hum as a 16-bit mono WAV file.</summary>
    private static byte[] BuzzWav()
    {
        var samples = new float[SampleRate / 5];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var fade = 1f - ((float)i / samples.Length);
            var hum = (MathF.Sin(2 * MathF.PI * 150 * t) * 0.7f) + (MathF.Sin(2 * MathF.PI * 300 * t) * 0.3f);
            samples[i] = hum * fade * (9000f / short.MaxValue);
        }
        return new AudioClip("Buzz", SampleRate, samples).ToWav();
    }
}
