using Hueline.Engine.Ui;

namespace Hueline.Game.Art;

/// <summary>The game's colours, in one place so every scene looks like the same game.</summary>
public static class Palette
{
    public static readonly Color Background = Color.Rgb(0x1B1F3B);
    public static readonly Color BackgroundDeep = Color.Rgb(0x12152B);
    public static readonly Color Panel = Color.Rgb(0x2A3060);
    public static readonly Color PanelLight = Color.Rgb(0x3A4280);
    public static readonly Color Dim = new(0.04f, 0.05f, 0.1f, 0.78f);
    public static readonly Color Text = Color.Rgb(0xF4F1E8);
    public static readonly Color TextSoft = Color.Rgb(0xB8BCD8);
    public static readonly Color Accent = Color.Rgb(0xFFC83D);
    public static readonly Color Good = Color.Rgb(0x3DD68C);
    public static readonly Color Bad = Color.Rgb(0xFF5A5F);
    public static readonly Color Button = Color.Rgb(0x4C5BD4);
    public static readonly Color ButtonSoft = Color.Rgb(0x394390);
    public static readonly Color Grey = new(0.42f, 0.44f, 0.5f, 0.82f);
    public static readonly Color Link = Color.Rgb(0x7FB2FF);

    // The five square colours of the standard scheme, by colour code.
    public static readonly Color Red = Color.Rgb(0xF0464B);
    public static readonly Color Blue = Color.Rgb(0x3C8CF0);
    public static readonly Color Yellow = Color.Rgb(0xFFD23C);
    public static readonly Color Green = Color.Rgb(0x3CC86E);
    public static readonly Color Purple = Color.Rgb(0xA05AE6);

    public static readonly ColourScheme Standard = new("STANDARD", new[] { Red, Blue, Yellow, Green, Purple }, Accent);

    /// <summary>
    /// Five colours that stay apart for players with any of the three common colour-vision
    /// deficiencies (a test measures them), each at least 3:1 against the board.
    /// </summary>
    public static readonly ColourScheme ColourBlindSafe = new("COLOUR-BLIND SAFE",
        new[] { Color.Rgb(0xE23100), Color.Rgb(0x005BFF), Color.Rgb(0xEDFF3E), Color.Rgb(0x55C99F), Color.Rgb(0xFCBCFF) }, Accent);

    /// <summary>Bright, saturated colours, each at least 6:1 against the board, and a white gift bar.</summary>
    public static readonly ColourScheme HighContrast = new("HIGH CONTRAST",
        new[] { Color.Rgb(0xFF7755), Color.Rgb(0x77CCFF), Color.Rgb(0xFFCC00), Color.Rgb(0x11DD88), Color.Rgb(0xEE77FF) }, Text);

    /// <summary>The schemes in the order the settings offer them; the stored scheme is an index here.</summary>
    public static readonly ColourScheme[] Schemes = { Standard, ColourBlindSafe, HighContrast };

    /// <summary>The scheme in use; set through the settings, which recolour what is on screen.</summary>
    public static ColourScheme Scheme { get; private set; } = Standard;

    public static void Use(ColourScheme scheme) => Scheme = scheme ?? Standard;

    /// <summary>The five square colours of the scheme in use, by colour code.</summary>
    public static Color[] Squares => Scheme.squares;

    /// <summary>The fill of the gift cards' bars in the scheme in use.</summary>
    public static Color GiftBar => Scheme.bar;
    /// <summary>Each colour also has a symbol of its own, so no one needs to tell colours apart.</summary>
    public static readonly Shape[] Symbols = { Shape.Circle, Shape.Rect, Shape.Triangle, Shape.Diamond, Shape.Star };
    public static readonly string[] Tags = { "red", "blue", "yellow", "green", "purple" };
}

/// <summary>A set of the five square colours, with the gift bars' fill that goes with them.</summary>
public sealed class ColourScheme
{
    public readonly string name;
    public readonly Color[] squares;
    public readonly Color bar;

    public ColourScheme(string name, Color[] squares, Color bar)
    {
        this.name = name;
        this.squares = squares;
        this.bar = bar;
    }

    public override string ToString() => name;
}
