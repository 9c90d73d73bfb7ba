using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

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
    /// <summary>With --desktop-entry: the folder to write the Linux desktop entry and its icon into.</summary>
    public string desktopEntry;

    public const int MinSide = 90;
    public const int MaxSide = 16384;

    public static string Version =>
        typeof(DesktopOptions).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    /// <summary>
    /// Parses the command line. Returns the options to run with, or null with the exit code to stop
    /// with: 0 after --help or --version, 2 after a bad option (the problem and the usage go to error).
    /// </summary>
    public static DesktopOptions Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var dataDir = new Option<string>("--data-dir") { HelpName = "PATH", Description = "Folder for the save file and analytics (default: the user data folder)" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen" };
        var size = new Option<(int, int)?>("--size")
        {
            HelpName = "WxH",
            Description = "Window size in pixels, e.g. 540x960",
            CustomParser = ParseSize,
        };
        var seed = new Option<int?>("--seed") { HelpName = "N", Description = "Seed of the random generator (default: from the clock)" };
        var offline = new Option<bool>("--offline") { Description = "Behave as if there were no network" };
        var screenshot = new Option<string>("--screenshot")
        {
            HelpName = "PATH",
            Description = "Write the canvas as a PNG after the first frames, then exit",
        };

        var adFailure = new Option<Hueline.Game.Ads.House.HouseAdFailure>("--ad-failure")
        {
            HelpName = "none|load|show|open",
            Description = "Make every advert fail: load (no fill), show (cannot be shown) or open (fails to open)",
            CustomParser = ParseAdFailure,
        };
        var desktopEntry = new Option<string>("--desktop-entry")
        {
            HelpName = "DIR",
            Description = "Write a desktop entry (hueline.desktop) and its icon (hueline.png) that start this copy of the game into DIR, then exit",
        };

        var root = new RootCommand("Hueline, a casual colour-matching game.")
        {
            dataDir, windowed, fullscreen, size, seed, offline, screenshot, adFailure, desktopEntry,
        };
        root.Validators.Add(r =>
        {
            if (r.GetResult(windowed) != null && r.GetResult(fullscreen) != null && r.GetValue(windowed) && r.GetValue(fullscreen))
                r.AddError("--windowed and --fullscreen cannot be used together.");
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine();
            WriteHelp(root, error);
            exitCode = 2;
            return null;
        }
        if (result.Action is HelpAction)
        {
            WriteHelp(root, output);
            return null;
        }
        foreach (var o in root.Options)
            if (o is VersionOption v && result.GetResult(v) != null)
            {
                output.WriteLine("Hueline " + Version);
                return null;
            }

        return new DesktopOptions
        {
            dataDir = result.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : null,
            windowed = result.GetValue(windowed),
            fullscreen = result.GetValue(fullscreen),
            size = result.GetValue(size),
            seed = result.GetValue(seed),
            offline = result.GetValue(offline),
            screenshot = result.GetValue(screenshot) is { } s ? Path.GetFullPath(s) : null,
            adFailure = result.GetValue(adFailure),
            desktopEntry = result.GetValue(desktopEntry) is { } de ? Path.GetFullPath(de) : null,
        };
    }

    private static void WriteHelp(RootCommand root, TextWriter to)
    {
        var help = root.Parse("--help");
        help.Invoke(new InvocationConfiguration { Output = to, Error = to });
    }

    private static Hueline.Game.Ads.House.HouseAdFailure ParseAdFailure(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        switch (text.Trim().ToLowerInvariant())
        {
            case "none": return Hueline.Game.Ads.House.HouseAdFailure.None;
            case "load": return Hueline.Game.Ads.House.HouseAdFailure.Load;
            case "show": return Hueline.Game.Ads.House.HouseAdFailure.Show;
            case "open": return Hueline.Game.Ads.House.HouseAdFailure.Open;
        }
        r.AddError($"--ad-failure wants none, load, show or open, not \"{text}\".");
        return Hueline.Game.Ads.House.HouseAdFailure.None;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (TryParseSize(text, out var w, out var h, out var problem)) return (w, h);
        r.AddError(problem);
        return null;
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
