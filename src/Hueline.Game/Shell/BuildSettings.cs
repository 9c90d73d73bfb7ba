using System.Text.Json;
using Hueline.Engine;

namespace Hueline.Game.Shell;

/// <summary>
/// The maker's values that belong to the build, not to a scene: read from the settings file beside
/// the executable, each falling back to its default when the file or the entry is missing or bad.
/// </summary>
public static class BuildSettings
{
    public const string FileName = "hueline.settings.json";
    public const string DefaultPolicyUrl = "https://hueline.example/privacy";

    /// <summary>The privacy policy page, opened in the system browser.</summary>
    public static string policyUrl = DefaultPolicyUrl;

    public const string DefaultReviewUrl = "https://hueline.example/review";

    /// <summary>The page the rating dialog's Rate opens.</summary>
    public static string reviewUrl = DefaultReviewUrl;

    /// <summary>Real seconds a house advert takes to load.</summary>
    public static float adLoadSeconds = 0.5f;
    public const float MaxAdLoadSeconds = 10f;

    /// <summary>The second ad network's game identifiers, one per phone build; other platforms use the first.</summary>
    public static string androidGameId = "hueline-android";
    public static string iOSGameId = "hueline-ios";

    /// <summary>The advert units of the maker's advertising account: one full-screen, one rewarded (shared by both offers).</summary>
    public static string interstitialAdUnitId = "hueline-interstitial";
    public static string rewardedAdUnitId = "hueline-rewarded";

    /// <summary>A settings file is a few lines; a larger one is refused unread.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Reads the settings file in a folder; problems are logged and the defaults kept.</summary>
    public static void LoadFrom(string folder, LogSink log)
    {
        var path = Path.Combine(folder, FileName);
        // A folder of that name is refused, not taken for "no settings".
        if (!Path.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadText(path, MaxFileBytes, "a settings file"));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"The settings file {path} does not hold an object; the defaults are used.");
                return;
            }
            policyUrl = WebLink(doc.RootElement, "policyUrl", policyUrl, path, log);
            reviewUrl = WebLink(doc.RootElement, "reviewUrl", reviewUrl, path, log);
            if (doc.RootElement.TryGetProperty("adLoadSeconds", out var secs))
            {
                if (secs.ValueKind == JsonValueKind.Number && secs.TryGetDouble(out var v) && v >= 0 && v <= MaxAdLoadSeconds)
                    adLoadSeconds = (float)v;
                else log.Error($"The setting adLoadSeconds in {path} is not a number of seconds from 0 to {MaxAdLoadSeconds}; the default is used.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings file {path} could not be read ({e.Message}); the defaults are used.");
        }
    }

    private static string WebLink(JsonElement root, string name, string current, string path, LogSink log)
    {
        if (!root.TryGetProperty(name, out var p)) return current;
        var url = p.ValueKind == JsonValueKind.String ? p.GetString() : null;
        if (App.IsWebLink(url, out _)) return url.Trim();
        log.Error($"The setting {name} in {path} is not an absolute http or https link; the default is used.");
        return current;
    }
}
