using Hueline.Engine;

namespace Hueline.Game.Shell;

/// <summary>
/// One key of the save file: its name on disk, its default while it is absent, and what it means.
/// Every read and write of the save goes through one of these, so a key is spelt in one place.
/// </summary>
public abstract class SaveKey
{
    public readonly string name;
    public readonly string meaning;

    protected SaveKey(string name, string meaning)
    {
        this.name = name;
        this.meaning = meaning;
    }

    public bool Has => Prefs.HasKey(name);
    public void Delete() => Prefs.DeleteKey(name);
    public override string ToString() => name;
}

/// <summary>A whole-number key.</summary>
public sealed class IntKey : SaveKey
{
    public readonly int defaultValue;

    public IntKey(string name, int defaultValue, string meaning) : base(name, meaning) { this.defaultValue = defaultValue; }

    public int Get() => Prefs.HasKey(name) ? Prefs.GetInt(name) : defaultValue;
    public void Set(int value) => Prefs.SetInt(name, value);
}

/// <summary>A fractional key.</summary>
public sealed class FloatKey : SaveKey
{
    public readonly float defaultValue;

    public FloatKey(string name, float defaultValue, string meaning) : base(name, meaning) { this.defaultValue = defaultValue; }

    public float Get() => Prefs.HasKey(name) ? Prefs.GetFloat(name) : defaultValue;
    public void Set(float value) => Prefs.SetFloat(name, value);
}

/// <summary>A mark stored as the whole number 1: set once, read as set only when it holds 1.</summary>
public sealed class FlagKey : SaveKey
{
    public FlagKey(string name, string meaning) : base(name, meaning) { }

    /// <summary>True when the key holds 1 (a key that is merely present may hold something else).</summary>
    public bool IsSet => Prefs.GetInt(name) == 1;
    public void Mark() => Prefs.SetInt(name, 1);
    /// <summary>Stores 0: present but not set.</summary>
    public void Clear() => Prefs.SetInt(name, 0);
}

/// <summary>
/// The save file's keys: name on disk, type, default, meaning. A new key is added here; the gift
/// cards' own keys come from their table (<see cref="Level.GiftCards"/>).
/// </summary>
public static class SaveKeys
{
    public static readonly FlagKey policyAccepted = new("policy", "the privacy notice was accepted; the game opens past it");
    public static readonly FlagKey firstOpen = new("first", "the first start is done and the starting bombs were given");
    public static readonly IntKey level = new("level", 0, "the level the player is on (absent: level 1)");
    public static readonly IntKey bombs = new("bomb", 0, "the bomb stock; one below zero counts as empty");
    public static readonly IntKey soundOn = new("soundon", 1, "1 with the sound on, 0 with it off");
    public static readonly FlagKey openShop = new("shop", "the main menu opens on the shop (buy bombs from a round)");
    public static readonly FlagKey bombInfoShown = new("gamefirstopen", "the bombs explanation was closed once");
    public static readonly FlagKey thumbInfoShown = new("thumb", "the start-at-the-arrow explanation was closed once");
    public static readonly IntKey levelStarts = new("incount", 0, "level starts since the last full-screen advert");
    public static readonly FlagKey timerunUnlocked = new("trunlocked", "the time run is open (level 20 won or the run played)");
    public static readonly FlagKey timerunExplained = new("trfirstopen", "the time run's explanation was closed once");
    public static readonly IntKey timerunStarts = new("trincount", 0, "time-run starts since the last full-screen advert");
    public static readonly IntKey highscore = new("highscore", 0, "the best time-run score");
    public static readonly IntKey giftHearts = new("giftheart", 0, "time runs still to start with a gift heart");
    public static readonly FlagKey reviewAsked = new("askreview", "the rating request for a high score was made once");

    // The settings screen's choices (the sound switch above is one of them).
    public static readonly IntKey volume = new("volume", 100, "the sound volume in percent, 0 to 100 in steps of 10");
    public static readonly IntKey rumble = new("rumble", 1, "1 with gamepad rumble on, 0 with it off");
    public static readonly IntKey scheme = new("scheme", 0, "the colour scheme: 0 standard, 1 colour-blind safe, 2 high contrast");
    public static readonly IntKey pace = new("pace", 100, "the round clocks' pace in percent: 100, 75 or 50");
    public static readonly IntKey assistHighscore = new("assisthighscore", 0, "the best time-run score played below full pace");

    /// <summary>The key bound to each action, in <see cref="KeyBindings.Actions"/> order (absent: the default key).</summary>
    public static readonly IntKey[] bindings = KeyBindings.Actions
        .Select(a => new IntKey("bind" + a.tag, 0, "the key bound to " + a.caption + ", as its place in the bindable keys' table"))
        .ToArray();

    /// <summary>Wipes the whole save (the quit menu's reset).</summary>
    public static void DeleteAll() => Prefs.DeleteAll();
}
