using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Hueline.Desktop.Rendering;
using Hueline.Desktop.Tests.Support;
using Hueline.Desktop.Window;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>What the game keeps in memory: fonts, the managed heap's budget, the C heap's large blocks.</summary>
[Collection("window")]
public class MemoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-memory-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DisplayFact]
    public void The_first_screen_loads_printable_ascii_fonts_without_glyph_copies_and_a_small_gen0_budget()
    {
        using var game = GameProcess.Start(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "540x960", "--seed", "3" },
            new Dictionary<string, string> { [WindowHost.TraceMemoryVariable] = "0.2" }, traceInput: false);
        Assert.True(game.WaitForScene("PrivacyPolicyScene"), game.Stderr);

        // The screen's texts load their sizes over its first frames; wait for a line that has them.
        Match m = null;
        int mark = 0;
        for (int tries = 0; tries < 100 && (m == null || int.Parse(m.Groups["sizes"].Value) == 0); tries++)
        {
            var line = game.WaitForLine("Memory: ", mark);
            Assert.True(line != null, "No memory line was logged:\n" + game.Stderr);
            mark = game.LogMark;
            m = Regex.Match(line, @"gen0 budget (?<budget>[\d.]+).*fonts (?<sizes>\d+) sizes, (?<glyphs>\d+) glyphs, [\d.]+ MiB of atlases, (?<images>[\d.]+) MiB of glyph images");
            Assert.True(m.Success, "The memory line is not as expected: " + line);
        }
        int sizes = int.Parse(m.Groups["sizes"].Value);
        Assert.True(sizes > 0, "No font size was loaded:\n" + game.Stderr);

        // The game's texts are ASCII: no size needs the accented letters and symbols.
        Assert.Equal(sizes * FontCache.AsciiCount, int.Parse(m.Groups["glyphs"].Value));
        // Text is drawn from the atlases; raylib's copies of the glyphs' pixels are not kept.
        Assert.Equal(0.0, double.Parse(m.Groups["images"].Value, CultureInfo.InvariantCulture));
        // The first collection comes after a few MiB, not the 16 MiB a large cache would allow.
        Assert.InRange(double.Parse(m.Groups["budget"].Value, CultureInfo.InvariantCulture), 0.1, 4.0);
    }

    [DriverFact]
    public void Sizes_no_text_has_drawn_for_a_while_are_dropped()
    {
        using var game = GameProcess.Start(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "540x960", "--seed", "3" },
            new Dictionary<string, string> { [WindowHost.TraceMemoryVariable] = "0.5" });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
        var accept = SceneLayout.Of(SceneCatalog.PrivacyPolicy, "AcceptButton");
        driver.Press(accept.centreX, accept.centreY, "AcceptButton");
        Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr);   // the intro moves on by itself

        // The policy's and the intro's sizes that the menu does not use go once they have been idle
        // long enough; the window keeps its size, so nothing else drops them.
        int most = 0, mark = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < FontCache.IdleSeconds * 3)
        {
            var line = game.WaitForLine("Memory: ", mark);
            Assert.True(line != null, "No memory line was logged:\n" + game.Stderr);
            mark = game.LogMark;
            int sizes = int.Parse(Regex.Match(line, @"fonts (\d+) sizes").Groups[1].Value);
            if (sizes < most) return;
            most = Math.Max(most, sizes);
        }
        Assert.Fail($"The fonts held {most} sizes and dropped none in {clock.Elapsed.TotalSeconds:0} s:\n{game.Stderr}");
    }

    [Theory]
    [InlineData("PLAY", false)]
    [InlineData("Level 12\nBest: 40 ~", false)]
    [InlineData("Café", true)]
    [InlineData("Wait…", true)]
    [InlineData("★ 3", true)]
    public void A_text_needs_the_whole_glyph_set_only_for_characters_past_printable_ascii(string text, bool whole)
        => Assert.Equal(whole, FontCache.NeedsWholeSet(text));

    [Fact]
    public void A_large_block_gets_pages_of_its_own_even_after_a_larger_one_was_freed()
    {
        if (!OperatingSystem.IsLinux()) return;   // glibc's malloc only
        Assert.True(CHeap.MapLargeBlocks(), "malloc did not take the setting");
        const int MiB = 1024 * 1024;
        // By default freeing a 16 MiB block raises the bound for pages of one's own to 16 MiB;
        // the next 8 MiB block would then come from the heap and stay there once freed.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(16 * MiB));
        long before = CHeap.MappedBytes();
        var block = Marshal.AllocHGlobal(8 * MiB);   // malloc
        try { Assert.True(CHeap.MappedBytes() - before >= 8 * MiB, "The 8 MiB block came from the heap."); }
        finally { Marshal.FreeHGlobal(block); }
    }
}
