using System.Runtime.InteropServices;

namespace Hueline.Desktop.Tests.Support;

/// <summary>What the native build needs from the machine, and why its tests are skipped without it.</summary>
public static class NativeBuildNeeds
{
    public const string Rid = "linux-x64";

    /// <summary>
    /// The C compiler the publish links with: null when plain clang is on the search path (the
    /// publish finds it itself), else a versioned one (clang-14) to name to it.
    /// </summary>
    public static string VersionedClang { get; } = FindVersionedClang();

    /// <summary>Null when the native build can be made here; else why its tests are skipped.</summary>
    public static string Missing { get; } = FindMissing();

    private static IEnumerable<string> SearchPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);

    private static bool HasClang() => SearchPath().Any(d => File.Exists(Path.Combine(d, "clang")));

    private static string FindVersionedClang()
    {
        if (HasClang()) return null;
        return SearchPath().Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d, "clang-*"))
            .Select(Path.GetFileName)
            .Where(n => n!.Length > "clang-".Length && n["clang-".Length..].All(char.IsAsciiDigit))
            .OrderByDescending(n => int.Parse(n!["clang-".Length..]))
            .FirstOrDefault();
    }

    private static string FindMissing()
    {
        // The ahead-of-time compiler builds for the system it runs on; Windows and macOS builds are made on their own systems.
        if (RuntimeInformation.RuntimeIdentifier != Rid)
            return $"The native build is made and tested on {Rid}; this is {RuntimeInformation.RuntimeIdentifier}.";
        if (!HasClang() && VersionedClang == null)
            return "No clang on PATH: the native build links with it (Debian: apt-get install clang).";
        return null;
    }
}

/// <summary>A test of the native build: skipped, saying why, where it cannot be made.</summary>
public sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute() { Skip = NativeBuildNeeds.Missing; }
}

/// <summary>A test that drives the native build's window: skipped, saying why, without the compiler, a display or xdotool.</summary>
public sealed class NativeDriverFactAttribute : FactAttribute
{
    public NativeDriverFactAttribute() { Skip = NativeBuildNeeds.Missing ?? WindowTestNeeds.NoDriver; }
}

/// <summary>
/// The game published for Linux x64 as players get it, compiled to native code: once for all the
/// tests of a class. Built from scratch in a folder of its own (not the projects' obj folders), so
/// every warning of the compilers is printed again.
/// </summary>
public sealed class NativePublish : IDisposable
{
    public string Folder { get; }
    public string Problem { get; }
    public string Output { get; } = "";
    private readonly string artifacts;

    public string Executable => Path.Combine(Folder, "Hueline");

    public NativePublish()
    {
        Folder = Directory.CreateTempSubdirectory("hueline-native-").FullName;
        if (NativeBuildNeeds.Missing != null) { Problem = NativeBuildNeeds.Missing; return; }
        artifacts = Directory.CreateTempSubdirectory("hueline-native-build-").FullName;
        var args = new List<string> { "publish", "-c", "Release", "-r", NativeBuildNeeds.Rid, "--artifacts-path", artifacts };
        if (NativeBuildNeeds.VersionedClang is { } clang) args.Add("-p:CppCompilerAndLinker=" + clang);
        (Problem, Output) = BuiltGame.Run(args.ToArray(), Folder);
    }

    public void Dispose()
    {
        foreach (var d in new[] { Folder, artifacts })
            try { if (d != null) Directory.Delete(d, true); } catch (IOException) { }
    }
}
