using System.Diagnostics;

namespace Hueline.Desktop.Tests.Support;

/// <summary>
/// Builds or publishes the game into a folder of its own for a test, as a player's build is made;
/// the folder goes when the fixture is disposed.
/// </summary>
public abstract class BuiltGame : IDisposable
{
    public string Folder { get; }
    /// <summary>Null when the build succeeded; else its exit status and output.</summary>
    public string Problem { get; }

    /// <summary>What the build printed, warnings included.</summary>
    public string Output { get; }

    protected BuiltGame(params string[] verbAndOptions)
    {
        Folder = Directory.CreateTempSubdirectory("hueline-built-").FullName;
        (Problem, Output) = Run(verbAndOptions, Folder);
    }

    /// <summary>Runs dotnet VERB on the game's project into a folder: null and the output, or what went wrong.</summary>
    public static (string problem, string output) Run(string[] verbAndOptions, string folder)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } d && File.Exists(d) ? d : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(verbAndOptions[0]);
        psi.ArgumentList.Add(Repo.File("src", "Hueline.Desktop", "Hueline.Desktop.csproj"));
        foreach (var a in verbAndOptions.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "-o", folder, "--nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(600_000)) { p.Kill(entireProcessTree: true); return ("the build took over 10 minutes", output.IsCompleted ? output.Result + error : error); }
        var all = output.Result + error;
        return (p.ExitCode == 0 ? null : $"dotnet {string.Join(' ', verbAndOptions)} exited with {p.ExitCode}:\n{all}", all);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>The game built as Release, the configuration of every build for players.</summary>
public sealed class ReleaseBuild : BuiltGame
{
    public ReleaseBuild() : base("build", "-c", "Release") { }
}

/// <summary>The game published for Apple silicon Macs (the runtime pack comes through NuGet).</summary>
public sealed class MacPublish : BuiltGame
{
    public MacPublish() : base("publish", "-c", "Release", "-r", "osx-arm64") { }
}
