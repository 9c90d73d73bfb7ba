namespace Hueline.Engine;

/// <summary>Frame timing of the running application.</summary>
public static class Time
{
    /// <summary>Game-time step of this frame (the real step times the time scale).</summary>
    public static float deltaTime => Runtime.Current.deltaTime;
    /// <summary>Real step of this frame, clamped after a stall.</summary>
    public static float unscaledDeltaTime => Runtime.Current.unscaledDeltaTime;
    /// <summary>0 freezes game time; real-time waits still run.</summary>
    public static float timeScale
    {
        get => Runtime.Current.timeScale;
        set => Runtime.Current.timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
    public static double time => Runtime.Current.gameTime;
    public static double unscaledTime => Runtime.Current.realTime;
    public static long frameCount => Runtime.Current.frameCount;
}

/// <summary>Scene loading by name.</summary>
public static class Scenes
{
    /// <summary>Replaces the running scene at the start of the next frame.</summary>
    public static void Load(string name) => Runtime.Current.LoadScene(name);
    /// <summary>Builds the scene in the background; it takes over once allowed and ready.</summary>
    public static SceneLoad LoadAsync(string name) => Runtime.Current.LoadSceneAsync(name);
    public static string ActiveName => Runtime.Current.activeScene;
}

/// <summary>The preference store of the running application.</summary>
public static class Prefs
{
    public static int GetInt(string key) => Runtime.Current.store.GetInt(key);
    public static float GetFloat(string key) => Runtime.Current.store.GetFloat(key);
    public static void SetInt(string key, int value) => Runtime.Current.store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Runtime.Current.store.SetFloat(key, value);
    public static bool HasKey(string key) => Runtime.Current.store.HasKey(key);
    public static void DeleteKey(string key) => Runtime.Current.store.DeleteKey(key);
    public static void DeleteAll() => Runtime.Current.store.DeleteAll();
    /// <summary>Why progress could not be saved in this run, from the first time it could not; None while it could.</summary>
    public static SaveFailure failure => Runtime.Current.store.saveFailure;
}

/// <summary>The one seeded generator.</summary>
public static class Rand
{
    /// <summary>Integer in [a, b); a when a equals b.</summary>
    public static int Range(int a, int b) => Runtime.Current.random.Range(a, b);
    /// <summary>Float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => Runtime.Current.random.Range(a, b);
}

public static class Log
{
    public static void Info(string text) => Runtime.Current.log.Info(text);
    public static void Error(string text) => Runtime.Current.log.Error(text);
}

public enum PlatformKind { Desktop, Headless, Android, IPhone }

/// <summary>What the host provides outside the engine: the browser, the network check, the machine kind.</summary>
public interface IPlatform
{
    bool IsNetworkReachable { get; }
    /// <summary>Opens an absolute http or https link in the system browser; false when it could not.</summary>
    bool OpenBrowser(Uri link);
    PlatformKind Kind { get; }
}

public sealed class NullPlatform : IPlatform
{
    public bool reachable = true;
    /// <summary>False makes every browser open fail, as on a machine without one.</summary>
    public bool browserWorks = true;
    public PlatformKind kind = PlatformKind.Headless;
    public readonly List<Uri> opened = new();
    public bool IsNetworkReachable => reachable;
    public bool OpenBrowser(Uri link)
    {
        if (!browserWorks) return false;
        opened.Add(link);
        return true;
    }
    public PlatformKind Kind => kind;
}

/// <summary>The application as a whole.</summary>
public static class App
{
    public static void Quit() => Runtime.Current.quitRequested = true;
    public static bool hasFocus => Runtime.Current.hasFocus;
    public static int targetFrameRate { get => Runtime.Current.targetFrameRate; set => Runtime.Current.targetFrameRate = value; }
    /// <summary>0 turns vertical sync off.</summary>
    public static int vSyncCount { get => Runtime.Current.vSyncCount; set => Runtime.Current.vSyncCount = value; }
    public static bool isNetworkReachable => Runtime.Current.platform.IsNetworkReachable;
    public static PlatformKind platform => Runtime.Current.platform.Kind;

    /// <summary>Full screen on or off; setting it asks the host, which toggles as F11 does.</summary>
    public static bool fullScreen
    {
        get => Runtime.Current.fullScreen;
        set
        {
            Runtime.Current.fullScreen = value;
            Runtime.Current.fullScreenAsked = true;
        }
    }

    /// <summary>Gives the window a new icon, drawn by <paramref name="draw"/> at the size the host wants.</summary>
    public static void SetWindowIcon(Func<int, byte[]> draw)
    {
        Runtime.Current.windowIcon = draw;
        Runtime.Current.windowIconVersion++;
    }

    /// <summary>
    /// Opens a link in the system browser. Only absolute http and https links are opened;
    /// anything else is refused with a log line.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebLink(url, out var uri))
        {
            Log.Error("Refused to open a link that is not an absolute http or https address: \"" + url + "\"");
            return false;
        }
        bool ok = Runtime.Current.platform.OpenBrowser(uri);
        if (!ok) Log.Error("The browser could not be opened for " + uri.AbsoluteUri);
        return ok;
    }

    public static bool IsWebLink(string url, out Uri uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
