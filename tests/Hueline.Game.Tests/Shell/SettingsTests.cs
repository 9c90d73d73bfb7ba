/*
 * Writes a settings file into a temporary folder, loads it through BuildSettings and compares the
 * resulting static values and the log with what each row expects. Those values outlive the test,
 * so a new TestGame is started before the load and another in the finally block. A row names the
 * key whose error must be logged, or null for a clean load.
 */
using Hueline.Engine;
using Hueline.Game.Shell;

namespace Hueline.Game.Tests.Shell;

/// <summary>The settings file beside the executable: each entry is checked as it is read.</summary>
[Collection("game")]
public class SettingsTests
{
    [Theory]
    [InlineData("{\"reviewUrl\": \"https://shop.example/rate\", \"adLoadSeconds\": 1.5}", "https://shop.example/rate", 1.5f, null)]
    [InlineData("{\"reviewUrl\": \"javascript:alert(1)\"}", BuildSettings.DefaultReviewUrl, 0.5f, "reviewUrl")]
    [InlineData("{\"reviewUrl\": 7, \"adLoadSeconds\": -1}", BuildSettings.DefaultReviewUrl, 0.5f, "reviewUrl")]
    [InlineData("{\"adLoadSeconds\": \"soon\"}", BuildSettings.DefaultReviewUrl, 0.5f, "adLoadSeconds")]
    [InlineData("{\"adLoadSeconds\": 99}", BuildSettings.DefaultReviewUrl, 0.5f, "adLoadSeconds")]
    public void Review_link_and_advert_load_time_are_read_and_bad_values_keep_the_default(string json, string url, float seconds, string complaint)
    {
        using var g = new TestGame(); // a fresh run: the settings start from their defaults
        var dir = Directory.CreateTempSubdirectory("hueline-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, BuildSettings.FileName), json);
            var log = new LogSink();
            BuildSettings.LoadFrom(dir, log);
            Assert.Equal(url, BuildSettings.reviewUrl);
            Assert.Equal(seconds, BuildSettings.adLoadSeconds);
            Assert.Equal(BuildSettings.DefaultPolicyUrl, BuildSettings.policyUrl);
            // Without a complaint the log must be empty. Otherwise one matching error is enough:
            // the row with two bad entries names only reviewUrl, though both values must fall back
            // to their defaults.
            if (complaint == null) Assert.Empty(log.Lines);
            else Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains(complaint));
        }
        finally
        {
            Directory.Delete(dir, true);
            new TestGame().Dispose(); // leave the defaults behind for the next test
        }
    }
}
