using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Engine.Input;
using Hueline.Engine.Services;
using Hueline.Game.Art;

namespace Hueline.Game.Shell;

/// <summary>Something on screen that shows a setting: refreshed whenever a setting changes.</summary>
public interface IFollowSettings
{
    void SettingsChanged();
}

/// <summary>
/// The player's settings as the game runs with them: read from the save file at start, changed
/// by the settings screen, each stored and applied at once (the volume and the rumble switch in
/// the engine, the scheme and the keys on whatever the running scene shows).
/// </summary>
public static class GameSettings
{
    public const int VolumeStep = 10;
    public static readonly int[] Paces = { 100, 75, 50 };

    public static int volume = 100;
    public static bool rumble = true;
    public static int scheme;
    /// <summary>The round clocks' pace in percent; the clocks read it every frame.</summary>
    public static int pace = 100;
    public static Key[] keys = KeyBindings.Actions.Select(a => a.defaultKey).ToArray();

    /// <summary>What the round clocks multiply their step by.</summary>
    public static float paceFactor => pace / 100f;
    /// <summary>Below full pace, a time run's score counts towards the assisted best.</summary>
    public static bool assisted => pace < 100;
    public static bool soundOn => SaveKeys.soundOn.Get() == 1;

    /// <summary>Reads the stored settings (a value the screen could not have stored is refused in one line) and applies them.</summary>
    public static void Load()
    {
        volume = Checked(SaveKeys.volume, v => v >= 0 && v <= 100 && v % VolumeStep == 0);
        rumble = Checked(SaveKeys.rumble, v => v == 0 || v == 1) == 1;
        scheme = Checked(SaveKeys.scheme, v => v >= 0 && v < Palette.Schemes.Length);
        pace = Checked(SaveKeys.pace, v => Array.IndexOf(Paces, v) >= 0);
        keys = KeyBindings.Actions.Select(a => a.defaultKey).ToArray();
        var taken = new HashSet<Key>();
        for (int i = 0; i < keys.Length; i++)
        {
            var key = SaveKeys.bindings[i];
            if (!key.Has) continue;
            int v = key.Get();
            var k = v >= 1 && v <= KeyBindings.Bindable.Length ? KeyBindings.Bindable[v - 1] : Key.None;
            if (k == Key.None) { Log.Error($"The saved key for {KeyBindings.Actions[i].caption} ({v}) is not a key that can be bound; the default is used."); continue; }
            keys[i] = k;
        }
        // Two actions on one key cannot come from the screen (it swaps); the defaults are safer than a guess.
        foreach (var k in keys)
            if (!taken.Add(k))
            {
                Log.Error("The saved keys bind two actions to " + KeyBindings.Name(k) + "; the default keys are used.");
                keys = KeyBindings.Actions.Select(a => a.defaultKey).ToArray();
                break;
            }
        ApplyToEngine();
    }

    private static int Checked(IntKey key, Func<int, bool> ok)
    {
        int v = key.Get();
        if (ok(v)) return v;
        Log.Error($"The saved setting \"{key.name}\" ({v}) is out of range; the default ({key.defaultValue}) is used.");
        return key.defaultValue;
    }

    private static void ApplyToEngine()
    {
        AudioListener.volume = volume / 100f;
        Platform.hapticsOn = rumble;
        Palette.Use(Palette.Schemes[scheme]);
    }

    public static void SetVolume(int percent)
    {
        volume = Math.Clamp(percent / VolumeStep * VolumeStep, 0, 100);
        SaveKeys.volume.Set(volume);
        Changed();
    }

    public static void SetSound(bool on)
    {
        SaveKeys.soundOn.Set(on ? 1 : 0);
        Board.RoundSounds.isSoundOn = on;
        Changed();
    }

    public static void SetRumble(bool on)
    {
        rumble = on;
        SaveKeys.rumble.Set(on ? 1 : 0);
        Changed();
    }

    public static void SetScheme(int index)
    {
        scheme = ((index % Palette.Schemes.Length) + Palette.Schemes.Length) % Palette.Schemes.Length;
        SaveKeys.scheme.Set(scheme);
        var chosen = Palette.Schemes[scheme];
        App.SetWindowIcon(size => AppIcon.Rgba(size, chosen));
        Changed();
    }

    public static void SetPace(int percent)
    {
        if (Array.IndexOf(Paces, percent) < 0) return;
        pace = percent;
        SaveKeys.pace.Set(pace);
        Changed();
    }

    /// <summary>
    /// Binds a key to an action; an action that had the key takes this action's old key in
    /// exchange. False, changing nothing, for a key that cannot be bound.
    /// </summary>
    public static bool Bind(int action, Key key, out int swappedWith)
    {
        swappedWith = -1;
        if (!KeyBindings.CanBind(key)) return false;
        int other = Array.IndexOf(keys, key);
        if (other == action) return true;
        if (other >= 0)
        {
            keys[other] = keys[action];
            swappedWith = other;
        }
        keys[action] = key;
        StoreKeys();
        Changed();
        return true;
    }

    public static void DefaultKeys()
    {
        keys = KeyBindings.Actions.Select(a => a.defaultKey).ToArray();
        foreach (var k in SaveKeys.bindings) k.Delete();
        Changed();
    }

    private static void StoreKeys()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == KeyBindings.Actions[i].defaultKey) SaveKeys.bindings[i].Delete();
            else SaveKeys.bindings[i].Set(Array.IndexOf(KeyBindings.Bindable, keys[i]) + 1);
        }
    }

    /// <summary>The keys that press an action's button: its key, the key's digit twin unless that is bound elsewhere, and its pad button.</summary>
    public static Key[] HotkeysOf(int action)
    {
        var k = keys[action];
        var twin = KeyBindings.Twin(k);
        var pad = KeyBindings.Actions[action].padKey;
        return twin != Key.None && Array.IndexOf(keys, twin) < 0 ? new[] { k, twin, pad } : new[] { k, pad };
    }

    public static string KeyName(int action) => KeyBindings.Name(keys[action]);

    // Applies the settings to the engine and to every object of the running scene that shows one,
    // hidden ones and templates included, so copies made later follow too.
    private static void Changed()
    {
        ApplyToEngine();
        var roots = Runtime.Current.Roots;
        for (int i = 0; i < roots.Count; i++) Refresh(roots[i]);
    }

    private static void Refresh(GameObject o)
    {
        foreach (var f in o.GetComponents<IFollowSettings>()) f.SettingsChanged();
        for (int i = 0; i < o.childCount; i++) Refresh(o.GetChild(i));
    }
}
