using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hueline.Engine;

/// <summary>
/// The save file: integers and floats under string keys, kept apart, in one JSON file.
/// Every change is written through at once by an atomic replace (temporary file, flush to
/// disk, rename), so the file on disk is always either the old or the new one.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    // Top-level entries of the file this version does not know, written back as they were.
    private readonly Dictionary<string, JsonNode> extras = new(StringComparer.Ordinal);
    private readonly LogSink log;
    private bool writeFailureLogged;

    /// <summary>
    /// Whether a save waits until the file and its folder are on disk. The game's store always does;
    /// a headless run of the frame loop (tests, the bench) turns it off: the file is still replaced
    /// atomically at every change, but a power cut there loses nothing worth two disk flushes a save.
    /// </summary>
    public bool flushToDisk = true;

    public string path { get; }
    public string folder { get; }
    /// <summary>Where an unreadable file was moved, when one was found at start.</summary>
    public string setAsidePath { get; private set; }

    public PreferenceStore(string folder, LogSink log)
    {
        this.folder = folder;
        this.log = log;
        path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The user data folder of the platform (XDG on Linux, Application Support on macOS, AppData on Windows).</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Hueline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "Hueline");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "hueline");
        return System.IO.Path.Combine(home, ".local", "share", "hueline");
    }

    // ------------------------------------------------------------ the six operations

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        ints.Remove(key);
        floats[key] = value;
        Save();
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    public void DeleteKey(string key)
    {
        bool a = ints.Remove(key), b = floats.Remove(key);
        if (a || b) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        Save();
    }

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;

    // ------------------------------------------------------------ file

    private void Load()
    {
        RemoveLeftovers();
        if (Directory.Exists(path))
        {
            // Taking a folder for "no save yet" would lose the whole run's progress at the next start.
            log.Error($"The save file {path} is a folder, not a file; the game starts from its defaults, keeps this run's progress in memory only and will not write over it.");
            writeFailureLogged = true;
            blockedWrites = true;
            return;
        }
        if (!File.Exists(path)) return;
        string problem;
        try
        {
            problem = Parse(ReadText());
        }
        catch (IOException e) { problem = e.Message; }
        catch (UnauthorizedAccessException e) { problem = e.Message; }
        if (problem == null) return;

        ints.Clear(); floats.Clear(); extras.Clear();
        var aside = AsideName();
        try
        {
            File.Move(path, aside, overwrite: false);
            setAsidePath = aside;
            log.Error($"The save file {path} could not be read ({problem}); it was kept as {aside} and the game starts from an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The save file {path} could not be read ({problem}) nor moved aside to {aside} ({e.Message}); the game starts from an empty store and will not write over it.");
            writeFailureLogged = true;
            blockedWrites = true;
        }
    }

    /// <summary>A save file is a few hundred bytes; anything this large is not one, and is not read whole.</summary>
    public const long MaxFileBytes = 1 << 20;

    // Reads at most a little past the limit, so neither a huge file nor a device that never ends
    // holds the game up at start.
    private string ReadText()
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > MaxFileBytes) throw new IOException($"the file holds more than {MaxFileBytes} bytes, far more than a save file");
        }
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    // Temporary files are named after their writer's process id: one whose writer is gone was left
    // by a killed game and will never be renamed. A live writer's file and any other file stay.
    private void RemoveLeftovers()
    {
        string[] names;
        try
        {
            if (!Directory.Exists(folder)) return;
            names = Directory.GetFiles(folder, FileName + ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var name in names)
        {
            if (!TryWriterId(System.IO.Path.GetFileName(name), out int pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            try { File.Delete(name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The writer's process id in a temporary file's name ("prefs.json.1234.tmp"), if it is one of ours.</summary>
    public static bool TryWriterId(string fileName, out int pid)
    {
        pid = 0;
        const string suffix = ".tmp";
        var prefix = FileName + ".";
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || !fileName.EndsWith(suffix, StringComparison.Ordinal)) return false;
        var digits = fileName.AsSpan(prefix.Length, fileName.Length - prefix.Length - suffix.Length);
        // Written as the writer writes them: no sign, no leading zero.
        if (digits.Length == 0 || digits.Length > 10 || digits[0] == '0') return false;
        foreach (var c in digits) if (c < '0' || c > '9') return false;
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out pid) && pid > 0;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }          // no such process
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; }   // it exists, we may not look: leave its file
    }

    private bool blockedWrites;

    private string AsideName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = path + ".unreadable-" + stamp;
        var name = baseName;
        for (int i = 2; File.Exists(name); i++) name = baseName + "-" + i;
        return name;
    }

    /// <summary>Reads the file's text; returns null when it is good, else what is wrong with it.</summary>
    private string Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "the file is empty";
        JsonNode root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
        if (root is not JsonObject obj) return "the top level is not an object";
        try { return ReadEntries(obj); }
        catch (ArgumentException) { return "a name appears twice in one object"; }   // duplicates surface only when enumerated
    }

    private string ReadEntries(JsonObject obj)
    {
        foreach (var (name, node) in obj)
        {
            if (name == "ints")
            {
                if (node is not JsonObject io) return "\"ints\" is not an object";
                foreach (var (k, v) in io)
                {
                    if (v is not JsonValue jv || !jv.TryGetValue<int>(out var iv))
                    {
                        if (v is JsonValue dv && dv.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                            iv = (int)d;
                        else return $"the value of \"{k}\" is not a 32-bit integer";
                    }
                    ints[k] = iv;
                }
            }
            else if (name == "floats")
            {
                if (node is not JsonObject fo) return "\"floats\" is not an object";
                foreach (var (k, v) in fo)
                {
                    if (v is not JsonValue jv || !jv.TryGetValue<double>(out var d))
                        return $"the value of \"{k}\" is not a number";
                    // A value past single precision would become infinity, which no save can write back.
                    float f = (float)d;
                    if (!float.IsFinite(f)) return $"the value of \"{k}\" is beyond the range of a float";
                    floats[k] = f;
                }
            }
            else if (node != null) extras[name] = node.DeepClone();
        }
        foreach (var k in floats.Keys) if (ints.ContainsKey(k)) return $"\"{k}\" is both an integer and a float";
        return null;
    }

    private string Serialize()
    {
        var root = new JsonObject();
        var io = new JsonObject();
        foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) io[k] = v;
        var fo = new JsonObject();
        foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal)) fo[k] = v;
        root["ints"] = io;
        root["floats"] = fo;
        foreach (var (k, v) in extras) root[k] = v.DeepClone();
        return root.ToJsonString(WriteOptions);
    }

    // Made once: options build their own caches, which is most of a save's cost when made anew.
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private void Save()
    {
        if (blockedWrites) return;
        // One temporary file per process, so two copies of the game never write into each other's.
        var tmp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = Encoding.UTF8.GetBytes(Serialize());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk);
            }
            File.Move(tmp, path, overwrite: true);
            writeFailureLogged = false;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the game goes on with the values in memory: say so once until a
            // write succeeds again.
            if (!writeFailureLogged) log.Error($"The save file {path} could not be written: {e.Message}");
            writeFailureLogged = true;
            return;
        }
        // The rename is on disk only once the folder's entries are.
        if (flushToDisk && !FolderFlush.TryFlush(folder, out var problem) && !folderFlushFailureLogged)
        {
            folderFlushFailureLogged = true;
            log.Error($"The folder {folder} could not be flushed after a save ({problem}); a power cut could undo the last save.");
        }
    }

    private bool folderFlushFailureLogged;
}
