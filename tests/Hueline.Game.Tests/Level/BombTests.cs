using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class BombTests
{
    [Fact]
    public void The_first_bomb_is_ready_just_after_play_begins_and_a_blast_answers_the_rest_of_the_row()
    {
        using var g = new TestGame(seed: 12);
        LevelRound.Seed(g.host, 9, bombs: 3);
        LevelRound.StartPlaying(g.host);
        var fake = FakePlatform.Install();
        var gm = g.host.Get<GameManager>("Logic");
        g.host.Step(3); // 0.05 s of play
        Assert.True(gm.bombBtn.interactable);
        Assert.True(gm.bombImg.IsActiveSelf);
        Assert.True(gm.bombParticles.IsActiveSelf);

        var row = GameManager.mainRow;
        LevelRound.PressRight(g.host);
        g.host.PressKey(Key.Space);
        Assert.All(row, sq => Assert.True(sq.GetChild(GameManager.GREY).IsActiveSelf));
        Assert.All(row, sq => Assert.False(sq.GetChild(GameManager.ERROR).IsActiveSelf));
        Assert.Equal(1, GameManager.countInt);
        Assert.Equal(1, fake.medium);
        Assert.Equal(1, SoundHandler.explosion.playCount);
        Assert.Equal(2, g.host.store.GetInt("bomb"));
        Assert.Equal(" 2", LevelRound.TextOf(g.host, "IngameBombs"));
        Assert.Equal(" 2", LevelRound.TextOf(g.host, "WinPanel/Card/Bombs"));
        Assert.Equal(" 2", LevelRound.TextOf(g.host, "LosePanel/Card/Bombs"));
        Assert.False(gm.bombBtn.interactable);
        Assert.False(gm.bombImg.IsActiveSelf);

        // The meter fills again in one second of play at the first speed.
        g.host.StepSeconds(0.9f);
        Assert.False(gm.bombBtn.interactable);
        Assert.True(g.host.StepUntil(() => gm.bombBtn.interactable, 0.2f));
    }

    // blasts made, charge per second afterwards
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0.4f)]
    [InlineData(4, 0.4f)]
    [InlineData(5, 0.3f)]
    [InlineData(7, 0.15f)]
    [InlineData(10, 0.1f)]
    [InlineData(15, 0.05f)]
    public void Blasts_slow_the_meter_down_at_set_counts(int blasts, float perSecond)
    {
        using var g = new TestGame(seed: blasts);
        LevelRound.Seed(g.host, 87, bombs: 50); // 20 rows to win
        LevelRound.StartPlaying(g.host);
        var gm = g.host.Get<GameManager>("Logic");
        for (int i = 0; i < blasts; i++)
        {
            gm.bombFill.fillAmount = 1f; // skip the wait; the press still goes through the button
            gm.bombBtn.interactable = true;
            Assert.True(g.host.Click("BombButton"));
            Assert.True(g.host.StepUntil(() => GameManager.allowClick, 1f));
        }
        Assert.Equal(blasts, GameManager.bombClickCount);
        Assert.Equal(perSecond, gm.ADD_FILL);
        float before = gm.bombFill.fillAmount;
        g.host.StepSeconds(0.5f);
        Assert.InRange(gm.bombFill.fillAmount, before + perSecond * 0.5f - 0.003f, before + perSecond * 0.5f + 0.003f);
        Assert.Equal(50 - blasts, g.host.store.GetInt("bomb"));
    }

    [Fact]
    public void A_blast_that_completes_the_target_row_wins_the_level()
    {
        using var g = new TestGame(seed: 13);
        LevelRound.Seed(g.host, 1, bombs: 1);
        LevelRound.StartPlaying(g.host);
        for (int r = 0; r < 4; r++) LevelRound.CompleteRow(g.host);
        var gm = g.host.Get<GameManager>("Logic");
        Assert.True(g.host.StepUntil(() => gm.bombBtn.interactable, 2f));
        g.host.PressKey(Key.Space);
        Assert.True(g.host.Find("WinPanel").IsActiveSelf);
        Assert.Equal(2, g.host.store.GetInt("level"));
        Assert.Equal(0, g.host.store.GetInt("bomb"));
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
        LevelRound.Seed(g.host, 5);
        if (stored.HasValue) g.host.store.SetInt("bomb", stored.Value);
        else g.host.store.DeleteKey("bomb");
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(text, LevelRound.TextOf(g.host, "IngameBombs"));
        Assert.Equal(text, LevelRound.TextOf(g.host, "WinPanel/Card/Bombs"));
        Assert.Equal(shown, g.host.Find("GameBomb").IsActiveSelf);
        Assert.Equal(!shown, g.host.Find("GameNoBomb").IsActiveSelf);
        Assert.Equal(stored ?? 0, g.host.store.GetInt("bomb")); // nothing is written until a bomb is used

        var bomb = g.host.Get<Bomb>("Game");
        bomb.AddBombs(5);
        g.host.Step();
        Assert.Equal((stored is > 0 ? stored.Value : 0) + 5, g.host.store.GetInt("bomb"));
        Assert.True(g.host.Find("GameBomb").IsActiveSelf);
        Assert.False(g.host.Find("GameNoBomb").IsActiveSelf);
    }

    [Fact]
    public void A_wrong_press_neither_empties_nor_slows_the_meter()
    {
        using var g = new TestGame(seed: 14);
        LevelRound.Seed(g.host, 5);
        LevelRound.StartPlaying(g.host);
        var gm = g.host.Get<GameManager>("Logic");
        g.host.Step(3);
        LevelRound.PressWrong(g.host);
        Assert.Equal(1f, gm.bombFill.fillAmount);
        Assert.Equal(1f, gm.ADD_FILL);
        Assert.False(g.host.Click("BombButton")); // covered during the row change
        g.host.StepSeconds(0.4f);
        Assert.True(g.host.Click("BombButton"));
    }
}
