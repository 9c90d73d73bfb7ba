/*
 * Guards the names under which progress is saved by comparing the keys found in the code with a
 * list written out here, so adding, dropping or renaming a key fails until the list agrees.
 */
using System.Reflection;
using Hueline.Game.Level;
using Hueline.Game.Shell;

namespace Hueline.Game.Tests.Shell;

public class SaveKeyTests
{
    /// <summary>
    /// Reads the public static fields by reflection. An array is spread into its keys; anything
    /// else is cast, so a field of another type throws. Each gift card adds two keys.
    /// </summary>
    private static IEnumerable<SaveKey> Table() =>
        typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .SelectMany(f => f.GetValue(null) is SaveKey[] keys ? keys : new[] { (SaveKey)f.GetValue(null) })
            .Concat(GiftCards.All.SelectMany(c => new SaveKey[] { c.taken, c.bar }));

    [Fact]
    public void The_key_table_keeps_the_names_saves_of_today_hold_each_once_and_explained()
    {
        var names = Table().Select(k => k.name).ToList();
        // The file's names as stored files have them; renaming one would lose the player's progress.
        var onDisk = new[]
        {
            "policy", "first", "level", "bomb", "soundon", "shop", "gamefirstopen", "thumb", "incount",
            "trunlocked", "trfirstopen", "trincount", "highscore", "giftheart", "askreview",
            "volume", "rumble", "scheme", "pace", "assisthighscore",
            "bindred", "bindblue", "bindyellow", "bindgreen", "bindpurple", "bindbomb", "bindpause",
        }.Concat(GiftCards.All.SelectMany(c => new[] { "got" + c.tag, c.tag }));
        // Sorting both sides makes order irrelevant, but a missing or extra name still fails.
        Assert.Equal(onDisk.OrderBy(n => n), names.OrderBy(n => n));
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(Table(), k => Assert.False(string.IsNullOrWhiteSpace(k.meaning)));
    }
}
