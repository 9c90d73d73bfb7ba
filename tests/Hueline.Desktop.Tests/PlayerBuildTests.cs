/*
 * Inspects finished builds on disk, which the class fixtures supply as a folder plus a Problem
 * text that is null when the build succeeded. Each test asserts on Problem first, so a failed
 * build is reported with its own message instead of as a missing file. The release tests read the
 * source paths out of the symbol files and then crash the built game on purpose to read its
 * report. The macOS test reads the bundle's property list and follows the names in it to the
 * program and the icon, then checks the binaries against the system version it asks for.
 */
using System.Reflection.Metadata;
using System.Xml.Linq;
using Hueline.Desktop.Install;
using Hueline.Desktop.Tests.Support;

namespace Hueline.Desktop.Tests;

/// <summary>
/// A build for players names its sources from the repository's root, so neither its symbol files
/// nor a crash report's stack trace show a folder of the machine that built it.
/// </summary>
[Collection("window")]   // a build loads the machine: not beside the window tests
public class ReleaseSourcePathTests : IClassFixture<ReleaseBuild>
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test but hands all of them the same
    /// fixture, so both tests look at one build.
    /// </summary>
    private readonly ReleaseBuild build;
    public ReleaseSourcePathTests(ReleaseBuild build) { this.build = build; }

    [Fact]
    public void The_symbol_files_name_no_folder_of_the_build_machine()
    {
        Assert.True(build.Problem == null, build.Problem);
        foreach (var name in new[] { "Hueline", "Hueline.Game", "Hueline.Engine" })
        {
            // A portable PDB lists every source document by the path the compiler recorded, so the
            // paths can be read directly without running the program.
            using var stream = File.OpenRead(Path.Combine(build.Folder, name + ".pdb"));
            using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
            var reader = provider.GetMetadataReader();
            var documents = reader.Documents.Select(d => reader.GetString(reader.GetDocument(d).Name)).ToList();
            // Guards the loop below, which would pass without checking anything if the list were
            // empty or held none of the project's own sources.
            Assert.Contains(documents, d => d.EndsWith("/Program.cs", StringComparison.Ordinal) || d.Contains("/src/" + name + "/", StringComparison.Ordinal));
            foreach (var d in documents)
            {
                // "/_/" stands where the repository's root folder would be, as in
                // /_/src/Hueline.Desktop/Program.cs. The second check also catches the real root
                // further inside a path, which the prefix alone would let through.
                Assert.StartsWith("/_/", d);
                Assert.DoesNotContain(Repo.Root, d);
            }
        }
    }

    [DisplayFact]
    public void A_crash_report_of_a_release_build_names_sources_from_the_repository_root()
    {
        Assert.True(build.Problem == null, build.Problem);
        var dir = Directory.CreateTempSubdirectory("hueline-crash-").FullName;
        try
        {
            // The environment variable makes the game crash by itself, and the temporary folder
            // serves as its data folder, which is where the report is looked for afterwards.
            var (code, _, stderr) = GameProcess.Run(new[] { "--data-dir", dir, "--size", "360x640" },
                new Dictionary<string, string> { [CrashReport.TestVariable] = "frame" }, gameDll: Path.Combine(build.Folder, "Hueline.dll"));
            // The crash has an exit code of its own, so a game that stopped for another reason
            // fails here with its log rather than at the missing report.
            Assert.True(code == CrashReport.ExitCode, $"exit {code}:\n{stderr}");
            var text = File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "crash-*.txt")));
            // The text stops before the line number, which changes whenever Program.cs is edited.
            // Assert.Single above also requires that one crash leaves exactly one report.
            Assert.Contains("Program.Main(String[] args) in /_/src/Hueline.Desktop/Program.cs:line ", text);
            Assert.DoesNotContain(Repo.Root, text);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>A macOS publish is an app bundle that Finder opens and shows with the game's icon.</summary>
[Collection("window")]
public class MacBundleTests : IClassFixture<MacPublish>
{
    private readonly MacPublish publish;
    public MacBundleTests(MacPublish publish) { this.publish = publish; }

    /// <summary>
    /// Reads the top dictionary of a property list, whose children alternate between a key and its
    /// value, hence the step of two. Booleans are empty elements, so their name serves as the
    /// value: a key followed by &lt;true/&gt; is stored as "true". Other values are stored as their
    /// text.
    /// </summary>
    private static Dictionary<string, string> PlistFields(string path)
    {
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var fields = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var value = dict[i + 1];
            fields[dict[i].Value] = value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value;
        }
        return fields;
    }

    [Fact]
    public void The_publish_is_a_bundle_with_its_description_program_and_icon()
    {
        Assert.True(publish.Problem == null, publish.Problem);
        // Everything published lives inside the bundle; nothing is left beside it.
        Assert.Equal(new[] { "Hueline.app" }, Directory.GetFileSystemEntries(publish.Folder).Select(Path.GetFileName));
        var contents = Path.Combine(publish.Folder, "Hueline.app", "Contents");
        var macos = Path.Combine(contents, "MacOS");

        var plist = PlistFields(Path.Combine(contents, "Info.plist"));
        Assert.Equal("Hueline", plist["CFBundleName"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        // A reverse domain name: a first part in lower case, then at least one more part after a
        // dot.
        Assert.Matches(@"^[a-z][a-z0-9-]*(\.[A-Za-z0-9-]+)+$", plist["CFBundleIdentifier"]);
        Assert.Equal(DesktopOptions.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(DesktopOptions.Version, plist["CFBundleVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);

        // The program's name comes from the property list, since that entry is what macOS uses to
        // find what to start; a file under any other name would not help.
        var program = Path.Combine(macos, plist["CFBundleExecutable"]);
        Assert.True(File.Exists(program), "the bundle's executable is missing: " + program);
        // Without the execute bit the file would be present and still could not be started.
        Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), program + " cannot be executed");
        foreach (var beside in new[] { "Hueline.dll", "libraylib.dylib", "libcoreclr.dylib", Hueline.Game.Shell.BuildSettings.FileName })
            Assert.True(File.Exists(Path.Combine(macos, beside)), beside + " is missing beside the executable");

        var icon = Path.Combine(contents, "Resources", plist["CFBundleIconFile"]);
        // Compared byte for byte with the icon in the sources, so a stale or damaged copy fails as
        // well as a missing one.
        Assert.Equal(File.ReadAllBytes(Repo.File("src", "Hueline.Desktop", "Install", IconFiles.IcnsFile)), File.ReadAllBytes(icon));

        // The system the bundle asks for is one every binary inside runs on, and each binary is
        // signed (Apple silicon runs no unsigned code; ad hoc is enough).
        var asked = Version.Parse(plist["LSMinimumSystemVersion"]);
        // Version.Parse leaves Build at -1 when only two parts are given, and -1 sorts below 0.
        // Without the Math.Max, a binary that needs 15.0.0 would count as above a bundle minimum
        // of 15.0.
        var minimum = new Version(asked.Major, asked.Minor, Math.Max(0, asked.Build));   // 15.0 is 15.0.0
        var binaries = Directory.GetFiles(macos).Where(MachO.Is).ToList();
        // Shows that the filter found real binaries; with an empty list the loop below would check
        // nothing.
        Assert.Contains(binaries, b => Path.GetFileName(b) == "libraylib.dylib");
        foreach (var b in binaries)
        {
            var m = MachO.Read(b);
            Assert.True(m.signed, Path.GetFileName(b) + " carries no code signature");
            // A binary whose minimum version could not be read fails too, rather than passing as
            // one without a limit.
            Assert.True(m.minimumMacOS != null && m.minimumMacOS <= minimum,
                $"{Path.GetFileName(b)} needs macOS {m.minimumMacOS}, above the bundle's minimum {minimum}");
        }
    }
}
