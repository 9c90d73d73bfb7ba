namespace Hueline.Desktop.Tests.Support;

/// <summary>A test that opens a real window: skipped, saying why, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
            Skip = "No display (DISPLAY is not set): run the tests under xvfb-run to include the real-window tests.";
    }

    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>Real-window tests take turns: each one starts a game process with its own window.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection { }
