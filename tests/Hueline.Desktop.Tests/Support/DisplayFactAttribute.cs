namespace Hueline.Desktop.Tests.Support;

/// <summary>What the real-window tests need from the machine, and why a test is skipped without it.</summary>
public static class WindowTestNeeds
{
    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Null when a window can be opened here; else why the test is skipped.</summary>
    public static string NoWindow =>
        HasDisplay ? null : "No display (DISPLAY is not set): run the tests under xvfb-run to include the real-window tests.";

    /// <summary>Null when a window can be opened and driven with xdotool; else why the test is skipped.</summary>
    public static string NoDriver => NoWindow ?? MissingTool("xdotool", Environment.GetEnvironmentVariable("PATH"));

    /// <summary>Null when the program is on the search path; else why a test that needs it is skipped.</summary>
    public static string MissingTool(string program, string searchPath)
    {
        foreach (var d in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(d, program)) || File.Exists(Path.Combine(d, program + ".exe"))) return null;
        return $"{program} was not found on PATH: the tests that click and type into the game's window need it (Debian: apt-get install {program}).";
    }
}

/// <summary>A test that opens a real window: skipped, saying why, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() { Skip = WindowTestNeeds.NoWindow; }
}

/// <summary>A table of cases, each opening a real window: skipped, saying why, where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() { Skip = WindowTestNeeds.NoWindow; }
}

/// <summary>A test that opens a real window and drives it with xdotool: skipped, saying why, without either.</summary>
public class DriverFactAttribute : FactAttribute
{
    public DriverFactAttribute() { Skip = WindowTestNeeds.NoDriver; }

    /// <summary>For a driven test with a need of its own: its reason counts once the window can be driven.</summary>
    protected DriverFactAttribute(Func<string> alsoNeeded) { Skip = WindowTestNeeds.NoDriver ?? alsoNeeded(); }
}

/// <summary>A table of cases, each opening a real window driven with xdotool: skipped, saying why, without either.</summary>
public sealed class DriverTheoryAttribute : TheoryAttribute
{
    public DriverTheoryAttribute() { Skip = WindowTestNeeds.NoDriver; }
}

/// <summary>Real-window tests take turns: each one starts a game process with its own window.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection { }
