/*
 * Covers spending a bomb in a level round and showing the stock that is left. Space sets off the
 * blast, which must count as a completed row, win the level if that row was the last one needed,
 * and lower the stored "bomb" value. The last test opens the scene over different stored values
 * and then adds bombs, checking that the bomb control and its empty counterpart are never shown
 * together.
 */
using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class BombTests
{
    [Fact]
    public void A_level_blast_counts_the_row_shakes_the_pad_and_shows_the_stock_on_the_end_panels()
    {
        using var g = new TestGame(seed: 12);
        Round.Seed(g.host, 9, bombs: 3);
        Round.Level.StartPlaying(g.host);
        var fake = FakePlatform.Install();
        g.host.Step(3);
        // One square is answered first, so the blast falls in the middle of a row and must still
        // count it once.
        Round.Level.PressRight(g.host);
        g.host.PressKey(Key.Space);
        Assert.Equal(1, GameManager.countInt);
        Assert.Equal(1, fake.medium);
        // 3 bombs less the one used; the end panels' text carries a leading space.
        Assert.Equal(" 2", Round.TextOf(g.host, "WinPanel/Card/Bombs"));
        Assert.Equal(" 2", Round.TextOf(g.host, "LosePanel/Card/Bombs"));
    }

    [Fact]
    public void A_blast_that_completes_the_target_row_wins_the_level()
    {
        using var g = new TestGame(seed: 13);
        Round.Seed(g.host, 1, bombs: 1);
        Round.Level.StartPlaying(g.host);
        // Level 1 needs five rows, so the blast has to supply the fifth.
        for (int r = 0; r < 4; r++) Round.Level.CompleteRow(g.host);
        var gm = g.host.Get<GameManager>("Logic");
        // The bomb button is not ready straight after a completed row, and the key press must wait
        // for it.
        Assert.True(g.host.StepUntil(() => gm.bombBtn.interactable, 2f));
        g.host.PressKey(Key.Space);
        Assert.True(g.host.Find("WinPanel").IsActiveSelf);
        Assert.Equal(2, g.host.store.GetInt("level"));
        Assert.Equal(0, g.host.store.GetInt("bomb"));
        // The swap to the empty control is read one frame after the last bomb went.
        g.host.Step();
        Assert.False(g.host.Find("GameBomb").IsActiveSelf);
        Assert.True(g.host.Find("GameNoBomb").IsActiveSelf);
    }

    // stored "bomb" (null: absent), text shown on the board, bomb control shown
    [Theory]
    [InlineData(null, "0", false)]
    [InlineData(0, "0", false)]
    [InlineData(-4, "0", false)]
    [InlineData(7, "7", true)]
    public void The_stock_is_shown_from_the_first_frame_and_an_empty_or_negative_one_hides_the_bomb(int? stored, string text, bool shown)
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        if (stored.HasValue) g.host.store.SetInt("bomb", stored.Value);
        else g.host.store.DeleteKey("bomb");
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(text, Round.TextOf(g.host, "IngameBombs"));
        Assert.Equal(text, Round.TextOf(g.host, "WinPanel/Card/Bombs"));
        Assert.Equal(shown, g.host.Find("GameBomb").IsActiveSelf);
        Assert.Equal(!shown, g.host.Find("GameNoBomb").IsActiveSelf);
        Assert.Equal(stored ?? 0, g.host.store.GetInt("bomb")); // nothing is written until a bomb is used

        var bomb = g.host.Get<Bomb>("Game");
        bomb.AddBombs(5);
        g.host.Step();
        // A negative stock counts as empty when bombs are added: -4 becomes 5, not 1, while 7
        // becomes 12.
        Assert.Equal((stored is > 0 ? stored.Value : 0) + 5, g.host.store.GetInt("bomb"));
        Assert.True(g.host.Find("GameBomb").IsActiveSelf);
        Assert.False(g.host.Find("GameNoBomb").IsActiveSelf);
    }
}
