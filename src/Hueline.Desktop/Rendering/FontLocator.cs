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

    /// <summary>Whether raylib can load the file as a scalable font.</summary>
    public static bool Usable(string file)
    {
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return false;
        var ext = Path.GetExtension(file).ToLowerInvariant();
        return (ext == ".ttf" || ext == ".otf") && LooksLikeFont(file);
    }

    /// <summary>
    /// Whether a file holds a single TrueType or OpenType font whose table directory stays inside
    /// the file. The font library trusts that directory and reads wherever it points, so a file of
    /// anything else would bring the whole game down instead of being refused.
    /// </summary>
    public static bool LooksLikeFont(string file)
    {
        try
        {
            using var f = File.OpenRead(file);
            long length = f.Length;
            Span<byte> head = stackalloc byte[12];
            if (length < 12 || f.Read(head) != 12) return false;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(head);
            // TrueType (1.0 or 'true') or OpenType with CFF outlines ('OTTO'); collections are not read at their start.
            if (tag != 0x00010000 && tag != 0x74727565 && tag != 0x4F54544F) return false;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
            if (tables < 1 || tables > 200 || length < 12 + 16L * tables) return false;
            var dir = new byte[16 * tables];
            if (f.Read(dir) != dir.Length) return false;
            var found = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < tables; i++)
            {
                var rec = dir.AsSpan(16 * i, 16);
                long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), size = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
                if (offset + size > length) return false;
                found.Add(System.Text.Encoding.ASCII.GetString(rec[..4]));
            }
            bool outlines = (found.Contains("glyf") && found.Contains("loca")) || found.Contains("CFF ");
            return outlines && found.Contains("cmap") && found.Contains("head") && found.Contains("hhea") && found.Contains("hmtx") && found.Contains("maxp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The regular and bold files to use; either may be null when nothing fits.</summary>
    public static (string regular, string bold) Find(string configured, LogSink log)
    {
        string regular = null, bold = null;
        if (configured != null)
        {
            if (Usable(configured)) regular = configured;
            else log.Error($"The font file {configured} named by {SettingName} cannot be used (missing, not .ttf/.otf, or not a font inside); the system font is used.");
        }
        regular ??= FontConfig("sans-serif") ?? FirstUsable(RegularCandidates);
        bold = configured != null && regular == configured ? configured
            : FontConfig("sans-serif:bold") ?? FirstUsable(BoldCandidates) ?? regular;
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
            return p.ExitCode == 0 && Usable(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    private static string FirstUsable(string[] files)
    {
        foreach (var f in files) if (Usable(f)) return f;
        return null;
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
