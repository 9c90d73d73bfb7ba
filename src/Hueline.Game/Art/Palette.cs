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

    // The five square colours, by colour code.
    public static readonly Color Red = Color.Rgb(0xF0464B);
    public static readonly Color Blue = Color.Rgb(0x3C8CF0);
    public static readonly Color Yellow = Color.Rgb(0xFFD23C);
    public static readonly Color Green = Color.Rgb(0x3CC86E);
    public static readonly Color Purple = Color.Rgb(0xA05AE6);

    public static readonly Color[] Squares = { Red, Blue, Yellow, Green, Purple };
    /// <summary>Each colour also has a symbol of its own, so no one needs to tell colours apart.</summary>
    public static readonly Shape[] Symbols = { Shape.Circle, Shape.Rect, Shape.Triangle, Shape.Diamond, Shape.Star };
    public static readonly string[] Tags = { "red", "blue", "yellow", "green", "purple" };
}
