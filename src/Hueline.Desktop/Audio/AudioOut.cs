using Hueline.Engine;
using Hueline.Engine.Audio;
using Raylib_cs;

namespace Hueline.Desktop.Audio;

/// <summary>
/// Plays what the engine's audio sources say. Each clip becomes one raylib sound; each source plays
/// through an alias of it, so two sources can sound the same clip at once. Without a device the
/// game goes on silently.
/// </summary>
public sealed class AudioOut : IDisposable
{
    private sealed class Voice
    {
        public AudioClip clip;
        public Sound sound;
        public int version = int.MinValue;
        public bool playing, paused;
        public float volume = -1f;
        public long seen;
    }

    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private long frame;
    public bool ready { get; }

    public AudioOut(LogSink log)
    {
        // Looking for a device that is not there is not the player's business: the game's line says it.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("No audio device could be opened; the game runs without sound.");
    }

    public unsafe void Update(Runtime rt)
    {
        if (!ready) return;
        frame++;
        var sources = rt.AudioSources;
        for (int i = 0; i < sources.Count; i++) Mirror(sources[i]);
        if (voices.Count > sources.Count) Sweep();
    }

    private void Mirror(AudioSource src)
    {
        if (!voices.TryGetValue(src, out var v))
        {
            v = new Voice();
            voices[src] = v;
        }
        v.seen = frame;
        if (!ReferenceEquals(v.clip, src.clip))
        {
            Release(v);
            v.clip = src.clip;
            v.version = int.MinValue;
            v.volume = -1f;
            if (v.clip != null) v.sound = Raylib.LoadSoundAlias(SoundOf(v.clip));
        }
        if (v.clip == null || !Raylib.IsSoundValid(v.sound)) return;

        float vol = src.effectiveVolume;
        if (vol != v.volume) { Raylib.SetSoundVolume(v.sound, vol); v.volume = vol; }

        if (src.isPlaying)
        {
            if (src.startVersion != v.version)
            {
                Raylib.PlaySound(v.sound);
                v.version = src.startVersion;
                v.playing = true;
                v.paused = false;
            }
            else if (v.paused)
            {
                Raylib.ResumeSound(v.sound);
                v.paused = false;
            }
            else if (src.loop && v.playing && !Raylib.IsSoundPlaying(v.sound))
            {
                Raylib.PlaySound(v.sound);   // a raylib sound does not loop by itself
            }
        }
        else if (src.isPaused)
        {
            if (v.playing && !v.paused) { Raylib.PauseSound(v.sound); v.paused = true; }
        }
        else if (v.playing)
        {
            Raylib.StopSound(v.sound);
            v.playing = false;
            v.paused = false;
            v.version = src.startVersion;
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        fixed (short* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)Math.Max(1, clip.sampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave);   // copies the samples
        }
        clips[clip] = s;
        return s;
    }

    // Sources of a scene that is gone: stop their voices and free the aliases.
    private void Sweep()
    {
        foreach (var (src, v) in voices)
            if (v.seen != frame) gone.Add(src);
        for (int i = 0; i < gone.Count; i++)
        {
            Release(voices[gone[i]]);
            voices.Remove(gone[i]);
        }
        gone.Clear();
    }

    private static void Release(Voice v)
    {
        if (v.clip == null) return;
        if (Raylib.IsSoundValid(v.sound))
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
        v.sound = default;
        v.playing = v.paused = false;
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
