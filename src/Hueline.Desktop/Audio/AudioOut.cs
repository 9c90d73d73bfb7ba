using Hueline.Engine;
using Hueline.Engine.Audio;
using Raylib_cs;

namespace Hueline.Desktop.Audio;

/// <summary>
/// Plays what the engine's audio sources say. Each clip becomes one raylib sound; each source plays
/// through an alias of it, so two sources can sound the same clip at once. Without a device the
/// game goes on silently. After a moment with nothing sounding the device is closed (see
/// <see cref="DeviceRest"/>); the sounds stay loaded, and the next one opens it again before it plays.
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
    // Aliases of sources that went while the device rested: freed once it is open again.
    private readonly List<Sound> parked = new();
    private readonly DeviceRest rest = new();
    private readonly LogSink log;
    private long frame;
    private uint deviceRate;
    public bool ready { get; private set; }
    /// <summary>Whether the device is closed for a rest in a silence.</summary>
    public bool resting => rest.resting;
    /// <summary>How many times the device was opened again after a rest.</summary>
    public int wakes { get; private set; }

    public AudioOut(LogSink log)
    {
        this.log = log;
        // Looking for a device that is not there is not the player's business: the game's line says it.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("No audio device could be opened; the game runs without sound.");
        else deviceRate = DeviceRate();
    }

    public void Update(Runtime rt)
    {
        if (!ready) return;
        frame++;
        var sources = rt.AudioSources;
        bool sounding = false;
        for (int i = 0; i < sources.Count && !sounding; i++) sounding = sources[i].isPlaying;

        var change = rest.Step(sounding, rt.realTime);
        if (change == DeviceRest.Change.Wake && !Wake()) return;
        if (rest.resting && change != DeviceRest.Change.Rest)
        {
            // Nothing reaches raylib while its device is closed: what changed is mirrored on waking.
            ForgetGone(sources);
            return;
        }
        for (int i = 0; i < sources.Count; i++) Mirror(sources[i]);
        if (voices.Count > sources.Count) Sweep();
        if (change == DeviceRest.Change.Rest) Raylib.CloseAudioDevice();
    }

    // Opens the device again; paused and loaded sounds are kept by raylib meanwhile.
    private bool Wake()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            ready = false;
            log.Info("The audio device could not be opened again; the game goes on without sound.");
            return false;
        }
        wakes++;
        for (int i = 0; i < parked.Count; i++) UnloadAlias(parked[i]);
        parked.Clear();
        // Sounds were converted to the device's rate when loaded; a device that comes back at
        // another rate (the system's output changed meanwhile) needs them made again.
        uint rate = DeviceRate();
        if (rate != deviceRate)
        {
            log.Info($"The audio device came back at {rate} Hz instead of {deviceRate} Hz; the sounds are made again.");
            deviceRate = rate;
            foreach (var v in voices.Values)
            {
                Release(v);
                v.clip = null;
            }
            foreach (var s in clips.Values) Raylib.UnloadSound(s);
            clips.Clear();
        }
        return true;
    }

    // The rate raylib converts sounds to for the open device.
    private static unsafe uint DeviceRate()
    {
        short one = 0;
        var probe = Raylib.LoadSoundFromWave(new Wave { SampleCount = 1, SampleRate = 22050, SampleSize = 16, Channels = 1, Data = &one });
        uint rate = probe.Stream.SampleRate;
        Raylib.UnloadSound(probe);
        return rate;
    }

    // While the device rests: the voices of sources that are gone let go of them, their aliases kept for later.
    private void ForgetGone(IReadOnlyList<AudioSource> sources)
    {
        int seen = 0;
        for (int i = 0; i < sources.Count; i++)
            if (voices.TryGetValue(sources[i], out var v)) { v.seen = frame; seen++; }
        if (seen == voices.Count) return;
        foreach (var (src, v) in voices)
            if (v.seen != frame) gone.Add(src);
        for (int i = 0; i < gone.Count; i++)
        {
            var v = voices[gone[i]];
            if (v.clip != null && Raylib.IsSoundValid(v.sound)) parked.Add(v.sound);
            voices.Remove(gone[i]);
        }
        gone.Clear();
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
        if (Raylib.IsSoundValid(v.sound)) UnloadAlias(v.sound);
        v.sound = default;
        v.playing = v.paused = false;
    }

    private static void UnloadAlias(Sound s)
    {
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    public void Dispose()
    {
        // A resting device is closed already; what it held goes with the process.
        if (!ready || rest.resting) return;
        for (int i = 0; i < parked.Count; i++) UnloadAlias(parked[i]);
        parked.Clear();
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
