using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;
using Hueline.Engine;

namespace Hueline.Desktop.Rendering;

/// <summary>
/// Finds a TrueType font for the game's text: the file named in the settings, else the system's
/// default sans font (fontconfig where there is one), else a few well-known files.
/// </summary>
public static class FontLocator
{
    public const string SettingName = "fontFile";

    /// <summary>The font file named by "fontFile" in the settings file beside the executable, if any.</summary>
    public static string ConfiguredFile(string settingsFolder, LogSink log)
    {
        var path = Path.Combine(settingsFolder, Hueline.Game.Shell.BuildSettings.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadText(path, Hueline.Game.Shell.BuildSettings.MaxFileBytes, "a settings file"));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(SettingName, out var p))
            {
                if (p.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(p.GetString()))
                    return Path.GetFullPath(p.GetString()!, settingsFolder);
                log.Error($"The setting {SettingName} in {path} is not a file path; the system font is used.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Fonts larger than this are not read: the largest families ship under a few tens of megabytes.</summary>
    public const long MaxFontBytes = 64L << 20;

    /// <summary>Whether raylib can load the file as a scalable font without coming to harm.</summary>
    public static bool Usable(string file) => Problem(file, out _) == null;

    /// <summary>
    /// Null when the file can be handed to raylib, with its bytes (the ones checked: those are the
    /// ones to rasterise); else why it cannot, for the log.
    /// </summary>
    public static string Problem(string file, out byte[] bytes)
    {
        bytes = null;
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return "it is missing";
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (ext != ".ttf" && ext != ".otf") return "it is not a .ttf or .otf file";
        // Opening a named pipe waits for a writer that may never come, and a device may never end.
        var kind = BoundedFile.NotRegularReason(file);
        if (kind != null) return kind;
        try
        {
            using var f = BoundedFile.OpenRegular(file);
            if (f.Length > MaxFontBytes) return $"it holds more than {MaxFontBytes} bytes, more than any font";
            var data = new byte[f.Length];
            f.ReadExactly(data);
            if (!LooksLikeFont(data)) return "it does not hold a font (or its table directory is damaged)";
            var damage = FontCheck.Problem(data, FontCache.GameCodepoints);
            if (damage != null) return "it is damaged: " + damage;
            bytes = data;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "it cannot be read: " + e.Message; }
    }

    /// <summary>Whether a file holds a single TrueType or OpenType font whose table directory stays inside it.</summary>
    public static bool LooksLikeFont(string file)
    {
        if (BoundedFile.NotRegularReason(file) != null) return false;
        try
        {
            using var f = BoundedFile.OpenRegular(file);
            var start = new byte[(int)Math.Min(f.Length, 12 + 16 * 200)];
            f.ReadExactly(start);
            return LooksLikeFont(start, f.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Whether the bytes (the start of a file of the given length) hold a single TrueType or OpenType
    /// font whose table directory stays inside the file. The font library trusts that directory and
    /// reads wherever it points, so a file of anything else would bring the whole game down instead
    /// of being refused.
    /// </summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> start, long length = -1)
    {
        if (length < 0) length = start.Length;
        if (length < 12 || start.Length < 12) return false;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(start);
        // TrueType (1.0 or 'true') or OpenType with CFF outlines ('OTTO'); collections are not read at their start.
        if (tag != 0x00010000 && tag != 0x74727565 && tag != 0x4F54544F) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(start[4..]);
        if (tables < 1 || tables > 200 || length < 12 + 16L * tables || start.Length < 12 + 16 * tables) return false;
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var rec = start.Slice(12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), size = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + size > length) return false;
            found.Add(System.Text.Encoding.ASCII.GetString(rec[..4]));
        }
        bool outlines = (found.Contains("glyf") && found.Contains("loca")) || found.Contains("CFF ");
        return outlines && found.Contains("cmap") && found.Contains("head") && found.Contains("hhea") && found.Contains("hmtx") && found.Contains("maxp");
    }

    /// <summary>
    /// The regular and bold files to use; either may be null when nothing fits. Each font turned away
    /// is named in one line with the reason. The bytes of the fonts chosen go into read when given.
    /// </summary>
    public static (string regular, string bold) Find(string configured, LogSink log, IDictionary<string, byte[]> read = null)
    {
        var refused = new HashSet<string>(StringComparer.Ordinal);
        string Take(string file, bool named)
        {
            if (string.IsNullOrEmpty(file)) return null;
            if (read != null && read.ContainsKey(file)) return file;
            if (refused.Contains(file)) return null;
            // A well-known file this system lacks is no news; one that is there and broken is.
            if (!named && !File.Exists(file)) return null;
            var problem = Problem(file, out var bytes);
            if (problem == null)
            {
                if (read != null) read[file] = bytes;
                return file;
            }
            refused.Add(file);
            log.Error(named && file == configured
                ? $"The font file {file} named by {SettingName} cannot be used: {problem}; the system font is used."
                : $"The system font {file} cannot be used: {problem}; another font is used.");
            return null;
        }
        string First(string[] files)
        {
            foreach (var f in files) if (Take(f, named: false) is { } ok) return ok;
            return null;
        }

        string regular = configured != null ? Take(configured, named: true) : null;
        regular ??= Take(FontConfig("sans-serif"), named: false) ?? First(RegularCandidates);
        string bold = configured != null && regular == configured ? configured
            : Take(FontConfig("sans-serif:bold"), named: false) ?? First(BoldCandidates) ?? regular;
        return (regular, bold);
    }

    private static string FontConfig(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        WindowsFont("segoeui.ttf"),
        WindowsFont("arial.ttf"),
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        WindowsFont("segoeuib.ttf"),
        WindowsFont("arialbd.ttf"),
    };

    // Windows need not live on C:, so its fonts folder is asked for; elsewhere there is none (null is skipped).
    private static string WindowsFont(string file)
    {
        if (!OperatingSystem.IsWindows()) return null;
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        return string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, file);
    }
}
