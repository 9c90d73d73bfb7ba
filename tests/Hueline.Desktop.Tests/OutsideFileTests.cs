using Hueline.Desktop.Tests.Support;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;
using Hueline.Tests.Shared;

namespace Hueline.Desktop.Tests;

/// <summary>
/// The game as a program, on files that are not what they should be: a save file or settings file
/// that is no regular file, a data folder it cannot write in.
/// </summary>
[Collection("window")]
public class OutsideFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-outside-").FullName;

    public void Dispose()
    {
        foreach (var d in Directory.GetDirectories(dir)) OddFiles.UndoReadOnly(d);
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "prefs.json", BuildSettings.FileName })
            foreach (var kind in OddFiles.Kinds) cases.Add(file, kind);
        return cases;
    }

    // A named pipe as either file held the game before its window for ever, without a word.
    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_no_regular_file_is_refused_with_one_line_and_the_game_starts(string file, string kind)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string gameDll = null, path;
        if (file == "prefs.json") path = Path.Combine(data, file);
        else
        {
            // The settings file lives beside the program: this case runs a copy of it.
            var copy = CopyOfTheGame(Path.Combine(dir, "game"));
            gameDll = Path.Combine(copy, Path.GetFileName(GameProcess.GameDll));
            path = Path.Combine(copy, file);
            File.Delete(path);
        }
        if (!OddFiles.Plant(kind, path, dir)) return;   // no such thing on this system

        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--seed", "5" }, traceInput: false, gameDll: gameDll);
        Assert.True(game.WaitForScene(SceneCatalog.PrivacyPolicy, 60000), $"the game did not start on {kind} as {file}:\n{game.Stderr}");
        var errors = game.Stderr.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(path, line);
        Assert.Contains(kind == "a folder" ? "folder" : "not a regular file", line);
        Assert.False(game.HasExited, game.Stderr);
    }

    private static string CopyOfTheGame(string to)
    {
        var from = AppContext.BaseDirectory;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "Hueline*"))
            if (!Path.GetFileName(f).StartsWith("Hueline.Desktop.Tests", StringComparison.Ordinal)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        File.Copy(Path.Combine(from, "Raylib-cs.dll"), Path.Combine(to, "Raylib-cs.dll"));
        foreach (var f in Directory.GetFiles(Path.Combine(from, "runtimes"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    // The only word of a failed save was the system's "Could not find a part of the path".
    [DriverFact]
    public void A_save_that_fails_names_its_real_cause_a_data_home_that_is_a_file() => SaveFailsAndNamesItsCause("XDG_DATA_HOME points to a file");

    [ReadOnlyFolderFact]
    public void A_save_that_fails_names_its_real_cause_a_read_only_folder() => SaveFailsAndNamesItsCause("the data folder is read-only");

    private void SaveFailsAndNamesItsCause(string cause)
    {
        var args = new List<string> { "--size", "540x960", "--seed", "5" };
        var env = new Dictionary<string, string>();
        string expected;
        if (cause.StartsWith("XDG"))
        {
            var file = Path.Combine(dir, "share");
            File.WriteAllText(file, "a file, not a folder");
            env["XDG_DATA_HOME"] = file;
            expected = $"XDG_DATA_HOME points to a file ({file}), not a folder";
        }
        else
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            Assert.True(OddFiles.MakeReadOnly(data), "the folder could not be made read-only");
            args.AddRange(new[] { "--data-dir", data });
            expected = $"the folder {data} is read-only";
        }
        var accept = SceneLayout.Of(SceneCatalog.PrivacyPolicy, "AcceptButton");

        using var game = GameProcess.Start(args, env);
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
        driver.Press(accept.centreX, accept.centreY, "AcceptButton");
        var line = game.WaitForLine("could not be written", 0);
        Assert.True(line != null, game.Stderr);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("part of the path", line);
        // Play goes on from memory.
        Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
    }
}

/// <summary>A driven window test on a folder made read-only: skipped, saying why, where this system cannot make one.</summary>
public sealed class ReadOnlyFolderFactAttribute : DriverFactAttribute
{
    public ReadOnlyFolderFactAttribute() : base(OddFiles.WhyNoReadOnlyFolder) { }
}
