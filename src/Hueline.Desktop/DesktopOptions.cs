using System.Globalization;
using System.Reflection;
using Hueline.Desktop.Services;

namespace Hueline.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string dataDir;
    public bool windowed;
    public bool fullscreen;
    /// <summary>Window size in pixels; null lets the host pick one that fits the monitor.</summary>
    public (int width, int height)? size;
    public int? seed;
    public bool offline;
    public string screenshot;
    public Hueline.Game.Ads.House.HouseAdFailure adFailure;
    /// <summary>With --desktop-entry (Linux only): the folder to write the desktop entry and its icon into.</summary>
    public string desktopEntry;
    /// <summary>With --record: the file the run is recorded into as it happens.</summary>
    public string record;
    /// <summary>With --replay: the recording to play back; with --headless, without a window.</summary>
    public string replay;
    public bool headless;
    /// <summary>The options given that shape play, each as its words: a replay's header holds them and replays them.</summary>
    public readonly List<string[]> playWords = new();

    public const int MinSide = 90;
    public const int MaxSide = 16384;

    public static string Version =>
        typeof(DesktopOptions).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    // One row per option: its name, the name of its value (null for a switch), its help line, and
    // what it does to the options (a problem text when the value is bad). A small table of our own:
    // the window opens only after the command line is read, so reading it must cost next to nothing.
    // A rule with an OS applies there only; elsewhere its name is an unknown option and the help leaves it out.
    // A rule that shapes play is written into every recording and read back from it by --replay.
    private sealed record OptionRule(string name, string valueName, string description, Func<DesktopOptions, string, string> apply, DesktopOs? only = null, bool shapesPlay = false);

    private static readonly OptionRule[] Rules =
    {
        new("--data-dir", "PATH", "Folder for the save file and analytics (default: the user data folder)",
            (o, v) => FullPath("--data-dir", v, p => o.dataDir = p)),
        new("--windowed", null, "Start in a window", (o, _) => { o.windowed = true; return null; }, shapesPlay: true),
        new("--fullscreen", null, "Start full screen", (o, _) => { o.fullscreen = true; return null; }, shapesPlay: true),
        new("--size", "WxH", "Window size in pixels, e.g. 540x960 (kept on the monitor and at least 180x320)", (o, v) =>
        {
            if (!TryParseSize(v, out var w, out var h, out var problem)) return problem;
            o.size = (w, h);
            return null;
        }, shapesPlay: true),
        new("--seed", "N", "Seed of the random generator (default: from the clock)", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return $"--seed wants a whole number, not \"{v}\".";
            o.seed = n;
            return null;
        }),
        new("--offline", null, "Behave as if there were no network", (o, _) => { o.offline = true; return null; }, shapesPlay: true),
        new("--screenshot", "PATH", "Write the canvas as a PNG after the first frames, then exit",
            (o, v) => FullPath("--screenshot", v, p => o.screenshot = p)),
        new("--ad-failure", "none|load|show|open", "Make every advert fail: load (no fill), show (cannot be shown) or open (fails to open)",
            (o, v) =>
            {
                if (!TryParseAdFailure(v, out var f)) return $"--ad-failure wants none, load, show or open, not \"{v}\".";
                o.adFailure = f;
                return null;
            }, shapesPlay: true),
        new("--desktop-entry", "DIR", "Write a desktop entry (hueline.desktop) and its icon (hueline.png) that start this copy of the game into DIR, then exit",
            (o, v) => FullPath("--desktop-entry", v, p => o.desktopEntry = p), DesktopOs.Linux),
        new("--record", "FILE", "Record the game into FILE as it is played, to play it back with --replay",
            (o, v) => FullPath("--record", v, p => o.record = p)),
        new("--replay", "FILE", "Play a recording back, frame for frame, on a copy of its save file; prints the final save file's SHA-256",
            (o, v) => FullPath("--replay", v, p => o.replay = p)),
        new("--headless", null, "With --replay: play it without a window, as fast as the machine allows", (o, _) => { o.headless = true; return null; }),
    };

    /// <summary>The options a replay may be given: the rest come from the recording.</summary>
    private static readonly string[] ReplayOwn = { "--replay", "--headless" };

    private static OptionRule[] RulesFor(DesktopOs os) => Array.FindAll(Rules, r => r.only == null || r.only == os);

    private static readonly string[] HelpNames = { "--help", "-h", "-?" };

    /// <summary>
    /// Parses the command line. Returns the options to run with, or null with the exit code to stop
    /// with: 0 after --help or --version, 2 after a bad option (the problem and the usage go to error).
    /// Values follow their option as the next word or after '=' (--size=540x960).
    /// </summary>
    public static DesktopOptions Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
        => Parse(args, output, error, out exitCode, LinkOpener.CurrentOs);

    /// <summary>As <see cref="Parse(string[], TextWriter, TextWriter, out int)"/>, with the options of <paramref name="os"/>.</summary>
    public static DesktopOptions Parse(string[] args, TextWriter output, TextWriter error, out int exitCode, DesktopOs os)
    {
        exitCode = 0;
        var rules = RulesFor(os);
        var o = new DesktopOptions();
        var problems = new List<string>();
        var given = new List<string>();
        bool help = false, version = false;
        for (int i = 0; i < args.Length; i++)
        {
            var word = args[i];
            if (Array.IndexOf(HelpNames, word) >= 0) { help = true; continue; }
            if (word == "--version") { version = true; continue; }
            int eq = word.StartsWith("--", StringComparison.Ordinal) ? word.IndexOf('=') : -1;
            var name = eq > 0 ? word[..eq] : word;
            var rule = Array.Find(rules, r => r.name == name);
            if (rule == null)
            {
                problems.Add($"Unrecognized command or argument '{word}'.");
                continue;
            }
            string value = null;
            if (rule.valueName != null)
            {
                if (eq > 0) value = word[(eq + 1)..];
                else if (i + 1 < args.Length && !IsOptionName(args[i + 1], rules)) value = args[++i];
                else { problems.Add($"Required argument missing for option: '{rule.name}'."); continue; }
            }
            else if (eq > 0) { problems.Add($"The option '{rule.name}' takes no value ('{word}')."); continue; }
            var problem = rule.apply(o, value);
            if (problem != null) problems.Add(problem);
            else if (rule.shapesPlay) o.playWords.Add(value == null ? new[] { rule.name } : new[] { rule.name, value });
            given.Add(rule.name);
        }
        if (o.windowed && o.fullscreen) problems.Add("--windowed and --fullscreen cannot be used together.");
        if (o.replay != null)
        {
            foreach (var g in given)
                if (Array.IndexOf(ReplayOwn, g) < 0) problems.Add($"{g} cannot be used with --replay: a replay plays with the options it was recorded with.");
        }
        else if (o.headless) problems.Add("--headless plays a recording: use it with --replay FILE.");

        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine(p);
            error.WriteLine();
            WriteHelp(error, rules);
            exitCode = 2;
            return null;
        }
        if (help) { WriteHelp(output, rules); return null; }
        if (version) { output.WriteLine("Hueline " + Version); return null; }
        return o;
    }

    private static bool IsOptionName(string word, OptionRule[] rules)
        => Array.IndexOf(HelpNames, word) >= 0 || word == "--version"
            || Array.Exists(rules, r => word == r.name || word.StartsWith(r.name + "=", StringComparison.Ordinal));

    private static string FullPath(string option, string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return $"{option} wants a path, not an empty one.";
        try { set(Path.GetFullPath(value)); return null; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} wants a usable path, not \"{value}\": {e.Message}";
        }
    }

    private static void WriteHelp(TextWriter to, OptionRule[] rules)
    {
        var rows = rules.Select(r => (left: r.valueName == null ? r.name : $"{r.name} <{r.valueName}>", r.description)).ToList();
        rows.Add(("--version", "Show version information"));
        rows.Add(("-?, -h, --help", "Show help and usage information"));
        int width = rows.Max(r => r.left.Length) + 2;
        to.WriteLine("Description:");
        to.WriteLine("  Hueline, a casual colour-matching game.");
        to.WriteLine();
        to.WriteLine("Usage:");
        to.WriteLine("  Hueline [options]");
        to.WriteLine();
        to.WriteLine("Options:");
        foreach (var (left, description) in rows) to.WriteLine("  " + left.PadRight(width) + description);
    }

    private static bool TryParseAdFailure(string text, out Hueline.Game.Ads.House.HouseAdFailure failure)
    {
        switch ((text ?? "").Trim().ToLowerInvariant())
        {
            case "none": failure = Hueline.Game.Ads.House.HouseAdFailure.None; return true;
            case "load": failure = Hueline.Game.Ads.House.HouseAdFailure.Load; return true;
            case "show": failure = Hueline.Game.Ads.House.HouseAdFailure.Show; return true;
            case "open": failure = Hueline.Game.Ads.House.HouseAdFailure.Open; return true;
        }
        failure = Hueline.Game.Ads.House.HouseAdFailure.None;
        return false;
    }

    /// <summary>Reads "WxH" in pixels, each side within sensible bounds.</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string problem)
    {
        width = height = 0;
        problem = null;
        var parts = (text ?? "").Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            problem = $"--size wants WIDTHxHEIGHT in pixels, such as 540x960, not \"{text}\".";
            return false;
        }
        if (width < MinSide || height < MinSide || width > MaxSide || height > MaxSide)
        {
            problem = $"--size {text}: each side must be between {MinSide} and {MaxSide} pixels.";
            return false;
        }
        return true;
    }
}
