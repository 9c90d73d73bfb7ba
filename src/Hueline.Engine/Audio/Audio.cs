namespace Hueline.Engine.Audio;

/// <summary>Mono 16-bit PCM made in code.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int sampleRate;
    public readonly short[] samples;
    public AudioClip(string name, int sampleRate, short[] samples)
    {
        this.name = name;
        this.sampleRate = sampleRate;
        this.samples = samples;
    }
    public float length => sampleRate > 0 ? samples.Length / (float)sampleRate : 0f;
}

/// <summary>
/// A playing voice. Its position runs on real time whether or not anything is heard; the window's
/// audio output follows these fields, and headless runs simply advance them.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public bool loop;
    public bool mute;
    public float volume = 1f;
    /// <summary>Starts the clip when the object is shown (and when created shown).</summary>
    public bool playOnEnable;

    private float position;
    private bool playing;
    private bool paused;
    /// <summary>Counts starts from the top and seeks, so an output can tell a restart from a resume.</summary>
    public int startVersion { get; private set; }
    public int playCount { get; private set; }

    public bool isPlaying => playing && !paused;

    /// <summary>The volume heard: none when muted, else the source's volume times the master volume.</summary>
    public float effectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f) * AudioListener.volume;
    public bool isPaused => paused;

    /// <summary>Playback position in seconds; setting it seeks.</summary>
    public float time
    {
        get => position;
        set
        {
            float len = clip?.length ?? 0f;
            position = value < 0f ? 0f : value > len ? len : value;
            startVersion++;
        }
    }

    public void Play()
    {
        position = 0f;
        playing = clip != null;
        paused = false;
        startVersion++;
        playCount++;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0f;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause()
    {
        paused = false;
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        if (playing) Stop();
    }

    internal void Advance(float realStep)
    {
        if (!playing || paused || clip == null) return;
        position += realStep;
        float len = clip.length;
        if (position >= len)
        {
            if (loop && len > 0f) position %= len;
            else { playing = false; position = 0f; }
        }
    }
}

/// <summary>The listener's master volume: every source is heard at its own volume times this.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => Runtime.Current.masterVolume;
        set => Runtime.Current.masterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }
}
