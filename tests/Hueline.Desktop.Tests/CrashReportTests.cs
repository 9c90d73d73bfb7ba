using Hueline.Desktop.Tests.Support;

namespace Hueline.Desktop.Tests;

/// <summary>An error nothing handles, made on purpose through the test switch, in the main thread and in another.</summary>
[Collection("window")]
public class CrashReportTests
{
    [DisplayTheory]
    [InlineData("frame", "main")]
    [InlineData("thread", "crash test")]
    public void An_unhandled_error_stops_the_game_with_a_crash_report_named_in_one_line(string where, string thread)
    {
        var dir = Directory.CreateTempSubdirectory("hueline-crash-").FullName;
        try
        {
            var (code, _, stderr) = GameProcess.Run(new[] { "--data-dir", dir, "--size", "360x640" },
                new Dictionary<string, string> { [CrashReport.TestVariable] = where });
            Assert.True(code == CrashReport.ExitCode, $"exit {code}:\n{stderr}");
            var report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
            var errors = stderr.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
            Assert.Contains(report, Assert.Single(errors));
            Assert.DoesNotContain("Unhandled exception", stderr);

            var text = File.ReadAllText(report);
            Assert.Matches(@"Time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d", text);
            Assert.Contains("Version: " + DesktopOptions.Version, text);
            Assert.Contains("Thread: " + thread, text);
            Assert.Contains("System.InvalidOperationException: A crash asked for by " + CrashReport.TestVariable + ",\non purpose", text);
            var recent = text[text.IndexOf("Last log lines:", StringComparison.Ordinal)..];
            Assert.Contains("[info] Scene: PrivacyPolicyScene", recent);

            // The run's replay lies beside the report, whose last line says how to play it back; played
            // headless, it reaches the frame the game stopped after, with the save file as it was then.
            var replay = Path.ChangeExtension(report, ".replay");
            Assert.True(File.Exists(replay), string.Join(", ", Directory.GetFiles(dir)));
            var last = text.TrimEnd().Split('\n')[^1];
            Assert.Contains("--replay \"" + replay + "\"", last);
            var (playCode, stdout, playErr) = GameProcess.Run(new[] { "--replay", replay, "--headless" }, new Dictionary<string, string> { ["DISPLAY"] = null });
            Assert.True(playCode == 0, $"exit {playCode}:\n{playErr}");
            Assert.Matches(@"^Replay: [1-9]\d* frames, save file " + ReplayRun.SaveHash(Path.Combine(dir, "prefs.json")) + "$", stdout.Trim());
            Assert.Contains("without its end line", playErr);
        }
        finally { Directory.Delete(dir, true); }
    }
}
