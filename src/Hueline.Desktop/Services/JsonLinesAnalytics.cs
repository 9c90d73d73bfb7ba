using System.Globalization;
using System.Text;
using System.Text.Json;
using Hueline.Engine;
using Hueline.Engine.Services;

namespace Hueline.Desktop.Services;

/// <summary>
/// The desktop's analytics: every event becomes one JSON line in analytics.jsonl in the data
/// folder. A write that fails is logged once and never stops the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly LogSink log;
    private readonly object gate = new();
    private bool failureLogged;
    public string path { get; }

    public JsonLinesAnalytics(string folder, LogSink log)
    {
        this.log = log;
        path = Path.Combine(folder, FileName);
    }

    /// <summary>Where an event's time comes from: the run's clock, so a replay of the run writes the same times.</summary>
    public Func<DateTime> clock = () => DateTime.UtcNow;

    public void LogEvent(string name) => LogEvent(name, clock());

    public object DefaultApp => this;

    /// <summary>All analytics needs is a data folder it can write to; the check runs off the frame loop.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(CheckFolder);

    public DependencyStatus CheckFolder()
    {
        var folder = Path.GetDirectoryName(path)!;
        var probe = Path.Combine(folder, ".analytics-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    }

    public void LogEvent(string name, DateTime utc)
    {
        var line = FormatLine(name, utc);
        // Services may call back from other threads; one writer at a time keeps lines whole.
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (failureLogged) return;
                failureLogged = true;
                log.Error($"Analytics events could not be written to {path}: {e.Message} (further failures are not logged).");
            }
        }
    }

    public static string FormatLine(string name, DateTime utc)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
