using System.Security.Cryptography;
using Hueline.Desktop.Rendering;
using Hueline.Desktop.Services;
using Hueline.Desktop.Window;
using Hueline.Engine;
using Hueline.Engine.Replays;

namespace Hueline.Desktop;

/// <summary>
/// --replay: plays a recording back on a copy of its starting save file in a temporary folder of
/// its own (never the player's data folder), in a window or, with --headless, without one as fast
/// as it goes, and prints the final save file's hash.
/// </summary>
public static class ReplayRun
{
    /// <summary>What the line printed at the end starts with.</summary>
    public const string ResultPrefix = "Replay: ";

    public static int Play(DesktopOptions options, TextWriter output, Action<LogLine> writeLog)
    {
        var log = new LogSink { writer = writeLog };
        Stream file;
        try { file = new FileStream(options.replay, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"The replay {options.replay} cannot be read: {e.Message}");
            return 1;
        }
        using var reader = ReplayReader.Open(file, DesktopOptions.Version, out var problem);
        if (reader == null)
        {
            log.Error($"The replay {options.replay} cannot be played: {problem}.");
            return 1;
        }
        var header = reader.header;
        var recorded = DesktopOptions.Parse(header.OptionWords(), TextWriter.Null, TextWriter.Null, out _);
        if (recorded == null)
        {
            log.Error($"The replay {options.replay} cannot be played: its options ({string.Join(' ', header.OptionWords())}) are not this version's.");
            return 1;
        }
        if (!options.headless)
        {
            var noDisplay = WindowHost.DisplayProblem();
            if (noDisplay != null) { log.Error(noDisplay + " (--headless plays a replay without one)"); return 1; }
        }

        var dir = Path.Combine(Path.GetTempPath(), "hueline-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var runtime = Prepare(header, recorded, dir, log);
            var player = new ReplayPlayer(reader, runtime);
            log.Info($"Replaying {options.replay}: seed {header.seed}, options \"{string.Join(' ', header.OptionWords())}\", on a copy of its save file in {dir}");
            if (options.headless) player.PlayToEnd();
            else if (!PlayInWindow(runtime, player, recorded, log)) return 1;

            if (player.problem != null) log.Error($"The replay {options.replay} is broken after frame {player.frames}: {player.problem}; it was played up to there.");
            else if (!player.finished) log.Info($"The replay window was closed at frame {player.frames}, before the recording's end.");
            else if (!player.complete) log.Info($"The replay {options.replay} ends at frame {player.frames} without its end line (the run was stopped there); it was played up to there.");
            output.WriteLine(ResultPrefix + player.frames + " frames, save file " + SaveHash(runtime.store.path));
            output.Flush();
            return player.problem == null ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A run set up as the recorded one began, in a folder of its own.</summary>
    internal static Runtime Prepare(ReplayHeader header, DesktopOptions recorded, string dir, LogSink log)
    {
        ReplayHeader.PlaceStartFile(Path.Combine(dir, PreferenceStore.FileName), header.save);
        ReplayHeader.PlaceStartFile(Path.Combine(dir, Hueline.Game.Shell.BuildSettings.FileName), header.settings);
        // A copy to be thrown away: saves are replaced as the game's are, without waiting for the disk.
        var store = new PreferenceStore(dir, log) { flushToDisk = false };
        var runtime = new Runtime(store, header.seed, new DesktopPlatform(recorded.offline, new LinkOpener(log, LinkOpener.CurrentOs)));
        // The run's lines go to the replay's log; its own writer is the same.
        runtime.log.writer = log.writer;
        Hueline.Game.Shell.BuildSettings.LoadFrom(dir, runtime.log);
        Program.InstallServices(runtime, dir, runtime.log, recorded);
        Hueline.Game.GameApp.Boot(runtime);
        return runtime;
    }

    private static bool PlayInWindow(Runtime runtime, ReplayPlayer player, DesktopOptions recorded, LogSink log)
    {
        var settings = new WindowSettings { size = recorded.size, fullscreen = recorded.fullscreen };
        WindowHost.QuietLibraryLog(log);
        using var host = new WindowHost(settings, log);
        if (!host.Open()) return false;
        IconImage.SetWindowIcon(Hueline.Game.Art.AppIcon.Rgba(IconImage.WindowSize), IconImage.WindowSize);
        host.Run(runtime, stepFrame: _ => player.StepFrame());
        return true;
    }

    /// <summary>The SHA-256 of a file in lower-case hex, or "none" when there is no file.</summary>
    public static string SaveHash(string path)
    {
        if (!File.Exists(path)) return "none";
        using var fs = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(fs));
    }
}
