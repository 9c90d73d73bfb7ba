using System.Diagnostics;

namespace Hueline.Bench;

/// <summary>Starting the real game, built beside the bench, as a process of its own.</summary>
public static class GameProcessStart
{
    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string NoDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? null : "skipped: no display";

    /// <summary>The game with these arguments, its output redirected.</summary>
    public static ProcessStartInfo With(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } d && File.Exists(d) ? d : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hueline.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
