using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Art;

namespace Hueline.Game.Shell;

/// <summary>An image in one of the scheme's colours: a square's colour code, or the gift bar.</summary>
public sealed class SchemeTint : Component, IFollowSettings
{
    public const int GiftBar = 5;
    /// <summary>0 to 4: the square colour of that code; <see cref="GiftBar"/>: the bars' fill.</summary>
    public int role;

    public static Color ColourOf(int role) => role == GiftBar ? Palette.GiftBar : Palette.Squares[role];

    public void SettingsChanged()
    {
        var img = gameObject.GetComponent<Image>();
        // The alpha is the image's own (faded dots, animated fades).
        if (img != null) img.color = ColourOf(role).WithAlpha(img.color.a);
    }
}

/// <summary>A button pressed by an action's keys, with the caption that names the key.</summary>
public sealed class BoundKey : Component, IFollowSettings
{
    public int action;
    // Optional (the pause button names no key), so not a scene reference.
    private Text caption;
    private float captionSize = 26f;

    /// <summary>Names the key on a caption, at its size for a short name (a longer one gets a smaller size).</summary>
    public void ShowOn(Text text)
    {
        caption = text;
        captionSize = text.fontSize;
    }

    public void SettingsChanged()
    {
        var b = gameObject.GetComponent<Button>();
        if (b != null) b.hotkeys = GameSettings.HotkeysOf(action);
        if (caption == null) return;
        string name = GameSettings.KeyName(action);
        caption.text = name;
        caption.fontSize = name.Length <= 3 ? captionSize : captionSize * 0.75f;
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref caption);
    }
}

/// <summary>A line of text that names the colours' keys ("Keys 1 to 5 ..." with the defaults).</summary>
public sealed class ColourKeysLine : Component, IFollowSettings
{
    public string before = "Keys ", after = " press the colours.";

    public static string Keys()
    {
        var names = Enumerable.Range(0, 5).Select(GameSettings.KeyName).ToArray();
        return string.Concat(names) == "12345" ? "1 to 5" : string.Join(" ", names);
    }

    public void SettingsChanged()
    {
        var t = gameObject.GetComponent<Text>();
        if (t != null) t.text = before + Keys() + after;
    }
}
