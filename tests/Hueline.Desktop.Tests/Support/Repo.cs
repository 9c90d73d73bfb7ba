/*
 * Finds the nearest folder at or above the running tests' base directory that holds Hueline.sln,
 * keeps it as Root, and builds paths beneath it.
 */
namespace Hueline.Desktop.Tests.Support;

/// <summary>The repository the tests were built from (the folder holding Hueline.sln).</summary>
public static class Repo
{
    public static string Root { get; } = Find();

    public static string File(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());

    private static string Find()
    {
        // System.IO.File is spelled out because plain File means this class's method.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (System.IO.File.Exists(Path.Combine(d.FullName, "Hueline.sln"))) return d.FullName;
        throw new InvalidOperationException("Hueline.sln was not found above " + AppContext.BaseDirectory);
    }
}
