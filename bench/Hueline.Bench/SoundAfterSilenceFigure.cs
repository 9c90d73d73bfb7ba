using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hueline.Desktop.Audio;
using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Engine.Hosting;
using Raylib_cs;

namespace Hueline.Bench;

/// <summary>
/// The first sound after a silence long enough for the sound device to rest: how long the frame's
/// sound update takes (it opens the device again) and how long from that update to the first of
/// the sound's samples reaching raylib's mix, read by a processor on the mixed output. Target:
/// within one frame (16.7 ms). Needs a sound device (the null one does).
/// </summary>
public sealed unsafe class SoundAfterSilenceFigure : IFigure
{
    public string Name => "sound after silence";
    private const int Tries = 10;

    private static long heardAt;   // Stopwatch ticks of the first non-silent mix, 0 before

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Mixed(void* buffer, uint frames)
    {
        if (Volatile.Read(ref heardAt) != 0) return;
        var f = (float*)buffer;
        for (uint i = 0; i < frames * 2; i++)
            if (f[i] != 0f) { Volatile.Write(ref heardAt, Stopwatch.GetTimestamp()); return; }
    }

    public string Run()
    {
        var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
        AudioSource src = null;
        try
        {
            var host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () =>
            {
                src = new GameObject("Voice").AddComponent<AudioSource>();
                src.clip = Hueline.Game.Art.Sounds.Correct;
            }));
            host.LoadScene("S");
            using var audio = new AudioOut(host.runtime.log);
            if (!audio.ready) return "skipped: no sound device (set ALSA_CONFIG_PATH to a null device's configuration)";
            Raylib.AttachAudioMixedProcessor(&Mixed);
            var update = new List<double>();
            var heard = new List<double>();
            int lost = 0;
            for (int i = 0; i < Tries; i++)
            {
                // Silence until the device rests.
                for (int f = 0; f < 600 && !audio.resting; f++) { host.Step(); audio.Update(host.runtime); }
                if (!audio.resting) return "failed: the device did not rest in ten seconds of silence";
                Thread.Sleep(100);
                Volatile.Write(ref heardAt, 0);
                src.Play();
                host.Step();
                long t0 = Stopwatch.GetTimestamp();
                audio.Update(host.runtime);
                long t1 = Stopwatch.GetTimestamp();
                update.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                var wait = Stopwatch.StartNew();
                while (Volatile.Read(ref heardAt) == 0 && wait.ElapsedMilliseconds < 200) Thread.Yield();
                long h = Volatile.Read(ref heardAt);
                if (h == 0) lost++;
                else heard.Add(Stopwatch.GetElapsedTime(t0, h).TotalMilliseconds);
                // Let it play out.
                for (int f = 0; f < 30; f++) { host.Step(); audio.Update(host.runtime); }
            }
            Raylib.DetachAudioMixedProcessor(&Mixed);
            update.Sort();
            heard.Sort();
            string h2 = heard.Count > 0 ? $"first samples mixed {heard[heard.Count / 2]:0.00} ms after the update began (max {heard[^1]:0.00})" : "never heard";
            return $"{Tries} sounds after a rest: the update that opens the device {update[update.Count / 2]:0.00} ms (max {update[^1]:0.00}); {h2}; {lost} lost; {audio.wakes} wakes (target: within 16.7 ms)";
        }
        finally { Directory.Delete(dir, true); }
    }
}
