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
            saveFailure = SaveFailure.SaveFileIsAFolder;
            return;
        }
        if (!File.Exists(path)) return;
        var linkTarget = new FileInfo(path).LinkTarget;
        string problem;
        try
        {
            problem = Parse(ReadText());
        }
        catch (IOException e) { problem = e.Message; }
        catch (UnauthorizedAccessException e) { problem = e.Message; }
        if (problem == null)
        {
            replacedLink = linkTarget;
            return;
        }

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
            var (kind, cause) = Diagnose(e);
            log.Error($"The save file {path} could not be read ({problem}) nor moved aside to {aside} ({cause}); the game starts from an empty store and will not write over it.");
            writeFailureLogged = true;
            blockedWrites = true;
            saveFailure = kind;
        }
    }

    /// <summary>A save file is a few hundred bytes; anything this large is not one, and is not read whole.</summary>
    public const long MaxFileBytes = 1 << 20;

    private string ReadText() => BoundedFile.ReadText(path, MaxFileBytes, "a save file");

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

    /// <summary>
    /// The writer's process id in a temporary file's name, if it is one of ours: "prefs.json.1234.0123456789abcdef.tmp",
    /// or "prefs.json.1234.tmp" as earlier versions named it.
    /// </summary>
    public static bool TryWriterId(string fileName, out int pid)
    {
        pid = 0;
        const string suffix = ".tmp";
        var prefix = FileName + ".";
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || !fileName.EndsWith(suffix, StringComparison.Ordinal)
            || fileName.Length < prefix.Length + suffix.Length) return false;
        var middle = fileName.AsSpan(prefix.Length, fileName.Length - prefix.Length - suffix.Length);
        var digits = middle;
        int dot = middle.IndexOf('.');
        if (dot >= 0)
        {
            digits = middle[..dot];
            var tag = middle[(dot + 1)..];
            if (tag.Length != TagLength) return false;
            foreach (var c in tag) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        // Written as the writer writes them: no sign, no leading zero.
        if (digits.Length == 0 || digits.Length > 10 || digits[0] == '0') return false;
        foreach (var c in digits) if (c < '0' || c > '9') return false;
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out pid) && pid > 0;
    }

    private const int TagLength = 16;

    /// <summary>
    /// A temporary file's name for this process: its id, so a killed run's file can be told and
    /// removed, and a random tag, so no one can plant a link or a file at the name beforehand.
    /// </summary>
    private string TempName()
        => path + "." + Environment.ProcessId + "." + System.Security.Cryptography.RandomNumberGenerator.GetHexString(TagLength, lowercase: true) + ".tmp";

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
        // Made anew each time and never opened if it exists: a link or file at the name is refused, not followed.
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Replace(path, TempName(), Encoding.UTF8.GetBytes(Serialize()), flushToDisk);
            writeFailureLogged = false;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the game goes on with the values in memory: say so once until a
            // write succeeds again, naming the cause the player can act on.
            var (kind, cause) = Diagnose(e);
            if (saveFailure == SaveFailure.None) saveFailure = kind;
            if (!writeFailureLogged) log.Error($"The save file {path} could not be written: {cause}; this run's progress is kept in memory only.");
            writeFailureLogged = true;
            return;
        }
        if (replacedLink != null)
        {
            // The rename replaces the link itself: the game never writes outside its data folder.
            log.Info($"The save file {path} was a link to {replacedLink}; it is now a plain file holding the saved values, and {replacedLink} is left as it was.");
            replacedLink = null;
        }
        // The rename is on disk only once the folder's entries are.
        if (flushToDisk && !FolderFlush.TryFlush(folder, out var problem) && !folderFlushFailureLogged)
        {
            folderFlushFailureLogged = true;
            log.Error($"The folder {folder} could not be flushed after a save ({problem}); a power cut could undo the last save.");
        }
    }

    private bool folderFlushFailureLogged;
    // Where the save file pointed when it was a link at start, until the first save replaces it.
    private string replacedLink;

    // ------------------------------------------------------------ why a save failed

    /// <summary>
    /// Why this run's progress could not be saved, the first time it could not; None while every
    /// save has gone through. It stays set for the run: a host shows it once, not at every save.
    /// </summary>
    public SaveFailure saveFailure { get; private set; }

    private (SaveFailure kind, string cause) Diagnose(Exception e) => WhyWriteFailed(e, folder, XdgDataHome());

    /// <summary>
    /// Why a write into a folder failed, in words a player can act on rather than the system's
    /// message: what stands in the way, a full disk, a read-only folder. xdgDataHome is given when
    /// that variable placed the folder, so a cause it made is named after it.
    /// </summary>
    public static (SaveFailure kind, string cause) WhyWriteFailed(Exception e, string folder, string xdgDataHome = null)
    {
        var blocker = NonFolderOnTheWay(folder);
        if (blocker != null)
        {
            var xdg = xdgDataHome;
            string cause;
            if (xdg != null && SamePath(xdg, blocker)) cause = $"XDG_DATA_HOME points to a file ({blocker}), not a folder";
            else if (xdg != null && IsInside(xdg, blocker)) cause = $"XDG_DATA_HOME ({xdg}) lies under {blocker}, which is a file, not a folder";
            else cause = $"{blocker} is a file, not a folder, so the data folder {folder} cannot be made there";
            return (SaveFailure.FileInPlaceOfFolder, cause);
        }
        if (IsDiskFull(e.HResult)) return (SaveFailure.DiskFull, $"the disk holding {folder} is full");
        if (e.HResult == EROFS) return (SaveFailure.ReadOnly, $"the disk holding {folder} is mounted read-only");
        if (e is UnauthorizedAccessException)
            return (SaveFailure.ReadOnly, $"the folder {NearestExisting(folder)} is read-only: this user may not write in it");
        return (SaveFailure.Other, e.Message);
    }

    // The first of the folder and its parents that exists but is not a folder.
    private static string NonFolderOnTheWay(string dir)
    {
        for (var p = System.IO.Path.TrimEndingDirectorySeparator(dir); !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static string NearestExisting(string dir)
    {
        for (var p = System.IO.Path.TrimEndingDirectorySeparator(dir); !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
            if (Directory.Exists(p)) return p;
        return dir;
    }

    // XDG_DATA_HOME, when it is what placed this store's folder.
    private string XdgDataHome()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg)) return null;
        return SamePath(folder, DefaultFolder()) ? xdg : null;
    }

    private static bool SamePath(string a, string b)
        => string.Equals(Normal(a), Normal(b), StringComparison.Ordinal);

    private static bool IsInside(string inner, string outer)
        => Normal(inner).StartsWith(Normal(outer) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string Normal(string p) => System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(p));

    private const int EROFS = 30;

    private static bool IsDiskFull(int code)
    {
        if (OperatingSystem.IsWindows()) return code == unchecked((int)0x80070070) || code == unchecked((int)0x80070027);
        const int ENOSPC = 28;
        int EDQUOT = OperatingSystem.IsMacOS() ? 69 : 122;
        return code == ENOSPC || code == EDQUOT;
    }
}

/// <summary>Why the game's progress could not be saved.</summary>
public enum SaveFailure
{
    None,
    /// <summary>No room left on the disk (or in the user's quota).</summary>
    DiskFull,
    /// <summary>The folder or its disk does not let the game write.</summary>
    ReadOnly,
    /// <summary>A file stands where the data folder, or one of its parents, should be.</summary>
    FileInPlaceOfFolder,
    /// <summary>A folder stands where the save file should be.</summary>
    SaveFileIsAFolder,
    /// <summary>Anything else; the log line gives the system's words.</summary>
    Other,
}
