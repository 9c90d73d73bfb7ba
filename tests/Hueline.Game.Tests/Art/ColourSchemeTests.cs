/*
 * Measures how far apart the squares of a colour scheme look to four kinds of sight, and how well
 * they stand out from the board. A colour goes through Seen (8-bit rounding, linear light,
 * optional deficiency matrix) and Lab, and De2000 then gives the distance for a pair; Contrast
 * takes the shorter way from Seen through Luminance. LeastDistance keeps the closest pair,
 * Distances repeats that for each sight, and the tests hold the results against thresholds.
 */
using Hueline.Engine.Ui;
using Hueline.Game.Art;

namespace Hueline.Game.Tests;

/// <summary>
/// The colour-blind safe scheme, measured: colour-vision deficiencies simulated with the matrices
/// of Machado, Oliveira and Fernandes (2009) at full severity on linear sRGB, and the distance
/// between two colours as CIEDE2000 in CIELAB (D65 white).
/// </summary>
public class ColourSchemeTests
{
    /// <summary>
    /// Order matters: the check below stops at the first sight that fails, and a test expects that
    /// to be protanopia. A null matrix means no simulation.
    /// </summary>
    private static readonly (string name, double[,] m)[] Sights =
    {
        ("normal", null),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    };

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    // Colours are compared as their 8-bit values, as they are drawn.
    private static double[] Rgb(Color c) => new[] { Math.Round(c.r * 255) / 255, Math.Round(c.g * 255) / 255, Math.Round(c.b * 255) / 255 };

    private static double[] Seen(Color c, double[,] m)
    {
        var l = Rgb(c).Select(Linear).ToArray();
        if (m == null) return l;
        var o = new double[3];
        // The matrices have negative entries and rows that can pass 1, so a strong colour may
        // leave the displayable range; clamping brings it back before Lab.
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0, 1);
        return o;
    }

    private static (double L, double a, double b) Lab(double[] l)
    {
        // Each row adds up to the white point divided out below, so white (1, 1, 1) comes out as L
        // 100 with a and b at 0.
        double x = 0.4124564 * l[0] + 0.3575761 * l[1] + 0.1804375 * l[2];
        double y = 0.2126729 * l[0] + 0.7151522 * l[1] + 0.0721750 * l[2];
        double z = 0.0193339 * l[0] + 0.1191920 * l[1] + 0.9503041 * l[2];
        // Near black the cube root gives way to a straight line. Black gives F(0) = 16 / 116,
        // which makes L exactly 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x / 0.95047), fy = F(y / 1.0), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double Rad(double deg) => deg * Math.PI / 180;

    private static double De2000((double L, double a, double b) p, (double L, double a, double b) q)
    {
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b), cb = (c1 + c2) / 2;
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cb, 7) / (Math.Pow(cb, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.a, a2 = (1 + g) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        // Atan2 answers from -180 to 180; adding 360 and taking the remainder gives 0 up to 360. A
        // colour without chroma has no hue and gets 0.
        double h1 = c1p == 0 ? 0 : (Math.Atan2(p.b, a1) * 180 / Math.PI + 360) % 360;
        double h2 = c2p == 0 ? 0 : (Math.Atan2(q.b, a2) * 180 / Math.PI + 360) % 360;
        double dL = q.L - p.L, dC = c2p - c1p, dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            // Takes the short way round the hue circle: from 350 to 20 the difference is -330,
            // which becomes 30.
            if (dh > 180) dh -= 360; else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lb = (p.L + q.L) / 2, cbp = (c1p + c2p) / 2, hb;
        // With one colour grey its hue is 0, so the sum is simply the other colour's hue.
        if (c1p * c2p == 0) hb = h1 + h2;
        else
        {
            hb = (h1 + h2) / 2;
            // The plain mean of hues 350 and 20 is 185, on the far side of the circle; turning it
            // by 180 gives 5, midway on the short arc.
            if (Math.Abs(h1 - h2) > 180) hb += hb < 180 ? 180 : -180;
        }
        double t = 1 - 0.17 * Math.Cos(Rad(hb - 30)) + 0.24 * Math.Cos(Rad(2 * hb)) + 0.32 * Math.Cos(Rad(3 * hb + 6)) - 0.20 * Math.Cos(Rad(4 * hb - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hb - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cbp, 7) / (Math.Pow(cbp, 7) + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * (lb - 50) * (lb - 50) / Math.Sqrt(20 + (lb - 50) * (lb - 50));
        double sc = 1 + 0.045 * cbp, sh = 1 + 0.015 * cbp * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    /// <summary>The least distance between any two of the colours, as seen with the given sight.</summary>
    private static double LeastDistance(Color[] colours, double[,] m)
    {
        // Compares each pair once. With fewer than two colours there is no pair and the result
        // stays at double.MaxValue, which passes any minimum.
        var labs = colours.Select(c => Lab(Seen(c, m))).ToArray();
        double least = double.MaxValue;
        for (int i = 0; i < labs.Length; i++)
            for (int j = i + 1; j < labs.Length; j++) least = Math.Min(least, De2000(labs[i], labs[j]));
        return least;
    }

    private static double Luminance(Color c)
    {
        var l = Seen(c, null);
        return 0.2126 * l[0] + 0.7152 * l[1] + 0.0722 * l[2];
    }

    private static double Contrast(Color a, Color b)
    {
        // The lighter colour goes on top, so the order of the arguments does not matter. The ratio
        // runs from 1 for equal luminance to 1.05 / 0.05 = 21 for white on black.
        double x = Luminance(a), y = Luminance(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    private static Dictionary<string, double> Distances(ColourScheme s)
        => Sights.ToDictionary(v => v.name, v => LeastDistance(s.squares, v.m));

    [Fact]
    public void The_measure_gives_the_figures_known_for_both_schemes()
    {
        // Known answers, so a slip in the simulation or the distance shows here first.
        var standard = Distances(Palette.Standard);
        // The last argument is the number of decimals compared, so these hold to one decimal
        // place.
        Assert.Equal(25.7, standard["normal"], 1);
        Assert.Equal(9.1, standard["protanopia"], 1);
        Assert.Equal(2.7, standard["deuteranopia"], 1);
        var safe = Distances(Palette.ColourBlindSafe);
        Assert.Equal(31.2, safe["normal"], 1);
        Assert.Equal(24.7, safe["protanopia"], 1);
        Assert.Equal(24.7, safe["deuteranopia"], 1);
        Assert.Equal(24.8, safe["tritanopia"], 1);
        double[] contrasts = Palette.ColourBlindSafe.squares.Select(c => Math.Round(Contrast(c, Palette.Background), 2)).ToArray();
        Assert.Equal(new[] { 3.58, 3.02, 14.53, 7.84, 10.55 }, contrasts);
    }

    /// <summary>
    /// Distances are checked before contrast and the first failure ends the check, so the reason
    /// names one problem only. On success the reason is null.
    /// </summary>
    public static bool SafeForColourBlindPlayers(ColourScheme s, out string why)
    {
        foreach (var (name, d) in Distances(s))
            if (d < 20) { why = $"{name}: two colours only {d:0.0} apart"; return false; }
        foreach (var c in s.squares)
            if (Contrast(c, Palette.Background) < 3) { why = $"{c} is below 3:1 against the board"; return false; }
        why = null;
        return true;
    }

    [Fact]
    public void The_safe_scheme_keeps_its_colours_apart_under_every_sight_and_the_standard_one_does_not()
    {
        Assert.True(SafeForColourBlindPlayers(Palette.ColourBlindSafe, out var why), why);
        // Today's colours: blue and purple run together for red-blind and green-blind players.
        Assert.False(SafeForColourBlindPlayers(Palette.Standard, out why));
        // Normal sight passes at 25.7, so the first to fall under 20 is protanopia at 9.1,
        // although deuteranopia is lower still at 2.7.
        Assert.StartsWith("protanopia", why);
    }

    [Fact]
    public void The_high_contrast_scheme_is_bright_against_the_board_and_far_apart()
    {
        foreach (var c in Palette.HighContrast.squares) Assert.True(Contrast(c, Palette.Background) >= 6, $"{c}: {Contrast(c, Palette.Background):0.00}");
        // Only normal sight is measured here, since the matrix is null; this scheme is not held to
        // the colour-blind limits.
        Assert.True(LeastDistance(Palette.HighContrast.squares, null) > 35);
        Assert.True(Contrast(Palette.HighContrast.bar, Palette.BackgroundDeep) >= 7);
    }
}
