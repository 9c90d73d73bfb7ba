/*
 * Puts a damaged prefs.json into a data folder, starts the real game on it and drives its window
 * past the policy screen, which makes the game save. It then checks the fresh save, the single
 * file set aside and the single error line. The damaged file must be written before the process
 * starts, and each later check relies on the wait before it. These tests need a display and
 * xdotool, and are skipped without them.
 */
using System.Text;
using Hueline.Desktop.Tests.Support;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>The game started on a broken save file: it starts, saves afresh, and keeps the broken one aside.</summary>
[Collection("window")]
public class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees another's save or set-aside file.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-save-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Cases are passed by name, which keeps 50 MB of bytes out of the test's parameters. Each name
    /// needs an arm in Content, or the case fails with an ArgumentException.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "empty", "truncated", "not JSON", "wrong types", "an integer beyond 32 bits",
        "a float beyond single range", "a negative float beyond single range", "50 MB of noise",
    };

    /// <summary>
    /// The number cases are valid JSON whose values don't fit: 4294967296 is 2^32, while an int
    /// ends at 2147483647; 1e308 and -1e39 fit a double, but a float ends near 3.4e38 either way.
    /// </summary>
    private static byte[] Content(string kind) => kind switch
    {
        "empty" => Array.Empty<byte>(),
        "truncated" => Encoding.UTF8.GetBytes("{ \"ints\": { \"policy\": 1, \"level\": 4"),
        "not JSON" => Encoding.UTF8.GetBytes("level=4\npolicy=1\n"),
        "wrong types" => Encoding.UTF8.GetBytes("{ \"ints\": { \"policy\": \"yes\" }, \"floats\": [] }"),
        "an integer beyond 32 bits" => Encoding.UTF8.GetBytes("{ \"ints\": { \"policy\": 1, \"bomb\": 4294967296 } }"),
        "a float beyond single range" => Encoding.UTF8.GetBytes("{ \"ints\": { \"policy\": 1 }, \"floats\": { \"l5\": 1e308 } }"),
        "a negative float beyond single range" => Encoding.UTF8.GetBytes("{ \"ints\": { \"policy\": 1 }, \"floats\": { \"l5\": -1e39 } }"),
        "50 MB of noise" => Noise(50 << 20),
        _ => throw new ArgumentException(kind),
    };

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same noise in every run, so a failure can be repeated.
        new Random(50).NextBytes(bytes);
        return bytes;
    }

    [DriverTheory]
    [MemberData(nameof(Kinds))]
    public void On_a_broken_save_file_the_game_starts_saves_and_keeps_the_original_aside(string kind)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        var content = Content(kind);
        File.WriteAllBytes(prefs, content);
        var accept = SceneLayout.Of(SceneCatalog.PrivacyPolicy, "AcceptButton");

        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--seed", "5" });
        var driver = new WindowDriver(game, 540, 960);
        // The file's "policy" is not taken: the game starts from its defaults, on the policy screen.
        Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
        driver.Press(accept.centreX, accept.centreY, "AcceptButton");
        Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);

        // The first save made a fresh file.
        Assert.True(WaitFor(() => File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"policy\": 1")), game.Stderr);
        var aside = Assert.Single(Directory.GetFiles(data, "prefs.json.unreadable-*"));
        // The file set aside must equal the damaged one byte for byte, so a player's data could
        // still be recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var errors = game.Stderr.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(prefs, line);
        Assert.Contains(aside, line);
        Assert.False(game.HasExited, game.Stderr);
    }

    /// <summary>
    /// Asks about every 50 ms until the condition holds, and gives false once the time is up. An
    /// IOException counts as "not yet"; any other exception ends the test.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, int timeoutMs = 30000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            try { if (condition()) return true; }
            catch (IOException) { }   // caught between the game's write and its rename
            Thread.Sleep(50);
        }
        return false;
    }
}
