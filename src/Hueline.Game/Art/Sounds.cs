using Hueline.Engine;
using Hueline.Engine.Audio;

namespace Hueline.Game.Art;

/// <summary>
/// Every sound of the game, synthesized here: tones with envelopes, chords and filtered noise.
/// Clips are made once per process and shared; they never change.
/// </summary>
[KeepAcrossRuns]
public static class Sounds
{
    public const int Rate = 22050;

    private static AudioClip error, correct, explosion, win, lose, tick, beep, go, fullBomb, heart, gift;

    /// <summary>Wrong tap: a short low buzz that drops.</summary>
    public static AudioClip Error => error ??= Make("error", 0.28f, (t, d) =>
        Square(t, 150 - 50 * t / d) * 0.35f * Env(t, d, 0.005f, 0.2f));

    /// <summary>Completed row: two bright notes going up.</summary>
    public static AudioClip Correct => correct ??= Make("correct", 0.3f, (t, d) =>
        Note(t, 0, 0.12f, 880) + Note(t, 0.09f, 0.21f, 1318.5f));

    /// <summary>The bomb: a noise burst with a low thump, darkening as it fades.</summary>
    public static AudioClip Explosion => explosion ??= MakeNoise("explosion", 0.9f, 0.45f, 0.18f);

    /// <summary>Level won: a rising major arpeggio ending on a held chord.</summary>
    public static AudioClip Win => win ??= Make("win", 1.1f, (t, d) =>
        Note(t, 0, 0.18f, 523.25f) + Note(t, 0.14f, 0.18f, 659.25f) + Note(t, 0.28f, 0.18f, 783.99f)
        + (Note(t, 0.42f, 0.68f, 1046.5f) + Note(t, 0.42f, 0.68f, 783.99f) * 0.6f) * 0.8f);

    /// <summary>Level lost: three falling notes.</summary>
    public static AudioClip Lose => lose ??= Make("lose", 1.0f, (t, d) =>
        Note(t, 0, 0.3f, 392f, 0.5f) + Note(t, 0.28f, 0.3f, 349.23f, 0.5f) + Note(t, 0.56f, 0.44f, 293.66f, 0.5f));

    /// <summary>The clock's last seconds: a tick and a tock per second, looped.</summary>
    public static AudioClip Tick => tick ??= Make("tick", 1.0f, (t, d) =>
        Click(t, 0f, 2200f) + Click(t, 0.5f, 1500f) * 0.8f);

    /// <summary>The count-in's "ready" beep.</summary>
    public static AudioClip Beep => beep ??= Make("beep", 0.16f, (t, d) => Note(t, 0, 0.16f, 660f, 0.5f));

    /// <summary>The count-in's "go": a higher, longer beep.</summary>
    public static AudioClip Go => go ??= Make("go", 0.32f, (t, d) => Note(t, 0, 0.32f, 990f, 0.55f));

    /// <summary>The bomb is ready: a quick sparkling rise.</summary>
    public static AudioClip FullBomb => fullBomb ??= Make("fullbomb", 0.35f, (t, d) =>
        Sine(t, 600 + 1400 * t / d) * 0.3f * Env(t, d, 0.01f, 0.25f));

    /// <summary>A heart gift: a soft two-note chime.</summary>
    public static AudioClip Heart => heart ??= Make("heart", 0.5f, (t, d) =>
        Note(t, 0, 0.25f, 698.46f, 0.4f) + Note(t, 0.15f, 0.35f, 880f, 0.4f));

    /// <summary>A bomb gift landing: a short thump with a bright tail.</summary>
    public static AudioClip Gift => gift ??= Make("gift", 0.45f, (t, d) =>
        Sine(t, 90 - 40 * t / d) * 0.5f * Env(t, 0.2f, 0.002f, 0.15f) + Note(t, 0.08f, 0.37f, 1174.66f, 0.3f));

    // ---------------------------------------------------------------- building blocks

    private static AudioClip Make(string name, float seconds, Func<float, float, float> f)
    {
        int n = (int)(seconds * Rate);
        var s = new short[n];
        for (int i = 0; i < n; i++) s[i] = ToPcm(f(i / (float)Rate, seconds));
        return new AudioClip(name, Rate, s);
    }

    // Noise through a one-pole low-pass whose cut falls over time, over a decaying sine thump.
    private static AudioClip MakeNoise(string name, float seconds, float noiseLevel, float thumpLevel)
    {
        int n = (int)(seconds * Rate);
        var s = new short[n];
        uint state = 0x9E3779B9u;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            float k = 0.5f * MathF.Exp(-t * 5f) + 0.03f;
            lp += k * (white - lp);
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 4.5f);
            float thump = Sine(t, 70f - 30f * t) * MathF.Exp(-t * 7f);
            s[i] = ToPcm(lp * env * noiseLevel * 2.2f + thump * thumpLevel * 2f);
        }
        return new AudioClip(name, Rate, s);
    }

    private static float Sine(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);
    private static float Square(float t, float hz) => Sine(t, hz) >= 0 ? 1f : -1f;

    // Attack, then an exponential-ish fall to silence at the end.
    private static float Env(float t, float d, float attack, float release)
    {
        if (t < 0 || t > d) return 0f;
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float r = MathF.Min(1f, (d - t) / release);
        return a * r * r;
    }

    // A bell-like note: a sine with a little of its octave, starting at `at` and lasting `len`.
    private static float Note(float t, float at, float len, float hz, float level = 0.35f)
    {
        float u = t - at;
        if (u < 0 || u > len) return 0f;
        float e = MathF.Min(1f, u / 0.006f) * MathF.Exp(-u * 5f) * MathF.Min(1f, (len - u) / 0.03f);
        return (Sine(u, hz) + 0.25f * Sine(u, hz * 2f)) * e * level;
    }

    private static float Click(float t, float at, float hz)
    {
        float u = t - at;
        if (u < 0 || u > 0.03f) return 0f;
        return Sine(u, hz) * MathF.Exp(-u * 180f) * 0.6f;
    }

    private static short ToPcm(float v)
    {
        if (v > 1f) v = 1f;
        if (v < -1f) v = -1f;
        return (short)(v * 30000f);
    }
}
